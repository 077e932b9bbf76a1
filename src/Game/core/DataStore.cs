using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game;

public delegate void SnapshotsPopulatedCallBack();

public delegate void SavedCallBack(DataSnapshot snapshot);

/// <summary>
/// The save store: collects every registered data client into one snapshot document, writes it to
/// the settings store and as an encrypted file to the save folder, keeps the list of snapshot
/// names under <see cref="SnapshotListKey"/>, and loads one chosen snapshot back into all clients.
/// </summary>
/// <remarks>
/// <para>The name list only ever holds the snapshots the store knows of: a name that is malformed,
/// listed twice, too old, failed or purged leaves it, and each save adds its own name and trims the
/// list to <see cref="SnapshotQuota"/>, deleting what it trims. So neither the list nor the settings
/// store grows however long the game runs.</para>
/// <para>Snapshots stamped more than <see cref="FutureTolerance"/> after the clock (the clock was
/// turned back) are kept aside, not deleted: <see cref="ChooseSnapshot"/> uses them only when no
/// other snapshot passes. The tolerance covers a daylight-saving fall-back, and a save made while
/// the newest snapshot lies within it takes that snapshot's stamp, so save order and stamp order
/// never disagree.</para>
/// </remarks>
public sealed class DataStore : Component
{
    public const string VersionKey = "Version";
    public const string RootKey = "Root";
    public const string SnapshotListKey = "SavedSnapShots";
    public const string SaveFolderName = "DataStore";
    public const char DefaultKeyPadding = '#';
    public const int DefaultSnapshotQuota = 5;

    /// <summary>Snapshots of older versions are dropped when listed.</summary>
    public static readonly Version OldestListedVersion = new(1, 0, 0);

    /// <summary>One daylight-saving shift.</summary>
    public static readonly TimeSpan DefaultFutureTolerance = TimeSpan.FromHours(1);

    private readonly List<DataSnapshot> mSnapshots = [];
    private readonly List<DataSnapshot> mFutureSnapshots = [];
    private readonly List<SnapshotsPopulatedCallBack> mOnSnapshotsPopulated = [];
    private readonly List<IDataClient> mFailedValidators = [];
    private bool mSnapshotsPopulated;
    private Dictionary<string, object?>? mLastLoadedData;
    private bool mShutDown;
    private char mKeyPadding = DefaultKeyPadding;
    private int mSnapshotQuota = DefaultSnapshotQuota;
    private TimeSpan mFutureTolerance = DefaultFutureTolerance;

    /// <summary>Raised with the new snapshot after each save that reached the disk.</summary>
    public event SavedCallBack? OnSaved;

    /// <summary>Runs the callback at once when the list has been read, else when the next listing ends.</summary>
    public event SnapshotsPopulatedCallBack? OnSnapshotsPopulated
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (mSnapshotsPopulated)
            {
                value();
            }
            else
            {
                mOnSnapshotsPopulated.Add(value);
            }
        }

        remove
        {
            if (value is not null)
            {
                mOnSnapshotsPopulated.Remove(value);
            }
        }
    }

    /// <summary>The registered clients, in the order they are loaded, started and saved.</summary>
    public DataClientInfo[] Nodes { get; set; } = [];

    /// <summary>The character that pads a snapshot's stamp to the 16 characters of its file key.</summary>
    public char KeyPadding
    {
        get => mKeyPadding;
        set => mKeyPadding = value is >= ' ' and <= '~'
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "the key padding must be a printable ASCII character");
    }

    /// <summary>How many snapshots are kept; each save deletes the oldest beyond it.</summary>
    public int SnapshotQuota
    {
        get => mSnapshotQuota;
        set => mSnapshotQuota = value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "at least one snapshot must be kept");
    }

    /// <summary>How far after the clock a snapshot may be stamped and still count as a present one.</summary>
    public TimeSpan FutureTolerance
    {
        get => mFutureTolerance;
        set => mFutureTolerance = value >= TimeSpan.Zero
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "the tolerance cannot be negative");
    }

    public bool SnapshotsPopulated => mSnapshotsPopulated;

    public IDataClient[] Clients
    {
        get
        {
            var clients = new List<IDataClient>(Nodes.Length);
            foreach (var node in Nodes)
            {
                if (node?.Client is { } client)
                {
                    clients.Add(client);
                }
            }

            return [.. clients];
        }
    }

    public IDataClient[] FailedValidators => [.. mFailedValidators];

    /// <summary>The game's save folder: the data folder joined with "DataStore", created when missing.</summary>
    public static string SavePath => Directory.CreateDirectory(SaveFolderOf(Paths)).FullName;

    internal static KeyValueStore Settings =>
        EngineHost.Current.GetService<KeyValueStore>()
        ?? throw new InvalidOperationException("the host has no settings store (GameBoot.Install sets it up)");

    private static DataPaths Paths =>
        EngineHost.Current.GetService<DataPaths>()
        ?? throw new InvalidOperationException("the host has no data paths (GameBoot.Install sets them up)");

    /// <summary>Deletes the save folder with everything in it and makes it again, empty.</summary>
    public static void Purge(bool log)
    {
        var paths = Paths;
        var folder = SaveFolderOf(paths);
        if (TryDeleteSaveFolder(folder, paths))
        {
            Directory.CreateDirectory(folder);
            if (log)
            {
                Log.d("[DataStore] offline player data purged");
            }
        }
    }

    /// <summary>
    /// Deletes <paramref name="folder"/> only when it is the save folder of <paramref name="paths"/>,
    /// and not through a link that leads out of the data folder.
    /// </summary>
    internal static bool TryDeleteSaveFolder(string folder, DataPaths paths)
    {
        var expected = SaveFolderOf(paths);
        var given = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!string.Equals(given, expected, StringComparison.Ordinal))
        {
            Log.ef("[DataStore] Refused to delete {0}: it is not the save folder {1}", folder, expected);
            return false;
        }

        return SafePath.TryDeleteFolder(expected, paths.Root);
    }

    private static string SaveFolderOf(DataPaths paths) =>
        Path.TrimEndingDirectorySeparator(SafePath.Combine(paths.Root, SaveFolderName));

    /// <summary>Reads the snapshot list again, drops the entries that cannot be used, then raises the waiting callbacks.</summary>
    public void PopulateSnapshots()
    {
        mSnapshotsPopulated = false;
        _ = SavePath;
        mSnapshots.Clear();
        mFutureSnapshots.Clear();

        var names = ReadNameList();
        var latestPresent = WallClock.LocalNow + mFutureTolerance;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var changed = false;
        foreach (var name in names)
        {
            if (!TryParseName(name, out var version, out var stamp))
            {
                // Not deleted from the settings store: a key named by a damaged list could be anyone's.
                Log.ef("[DataStore] Dropped the listed name \"{0}\": it is not <version>,<stamp>", name);
                changed = true;
                continue;
            }

            if (!seen.Add(name))
            {
                changed = true;
                continue;
            }

            var snapshot = NewSnapshot(version, stamp, null);
            if (version < OldestListedVersion)
            {
                Log.df("[DataStore] Dropped {0}: its version is older than {1}", snapshot, OldestListedVersion);
                snapshot.Purge();
                changed = true;
            }
            else if (snapshot.TimeStamp > latestPresent)
            {
                mFutureSnapshots.Add(snapshot);
            }
            else
            {
                mSnapshots.Add(snapshot);
            }
        }

        if (changed)
        {
            WriteNameList();
            FlushSettings();
        }

        mSnapshotsPopulated = true;
        var waiting = mOnSnapshotsPopulated.ToArray();
        mOnSnapshotsPopulated.Clear();
        foreach (var callback in waiting)
        {
            callback();
        }
    }

    /// <summary>A copy of the snapshots found by the last listing (and saved since); newest first when sorted.</summary>
    public DataSnapshot[] GetSnapshots(bool sortOnDate) => Sorted(mSnapshots, sortOnDate);

    /// <summary>The listed snapshots stamped after the clock (beyond <see cref="FutureTolerance"/>).</summary>
    public DataSnapshot[] GetFutureSnapshots(bool sortOnDate) => Sorted(mFutureSnapshots, sortOnDate);

    /// <summary>True when the snapshot's contents read as a document with a version and a root object.</summary>
    public bool TestSnapShot(DataSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        try
        {
            mLastLoadedData = ReadDocument(snapshot);
            return true;
        }
        catch (Exception ex) when (IsReadFailure(ex))
        {
            ReportLoadFailure(snapshot, ex);
            return false;
        }
    }

    /// <summary>
    /// Picks the snapshot to start from: the newest of the present ones that passes its test, after
    /// purging those beyond <paramref name="quota"/> and every one that fails. When one passes, the
    /// future ones are purged; when none does, the newest future one that passes is taken instead
    /// of starting from defaults. Null when nothing passes.
    /// </summary>
    public DataSnapshot? ChooseSnapshot(int quota)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(quota);
        var chosen = FirstPassing(GetSnapshots(sortOnDate: true), quota);
        var future = GetFutureSnapshots(sortOnDate: true);
        if (chosen is not null)
        {
            foreach (var snapshot in future)
            {
                Log.df("[DataStore] Purged {0}: it is stamped after the clock", snapshot);
                PurgeSnapshot(snapshot);
            }

            return chosen;
        }

        chosen = FirstPassing(future, quota);
        if (chosen is not null)
        {
            Log.df("[DataStore] No present snapshot passed; starting from {0}, stamped after the clock", chosen);
        }

        return chosen;
    }

    /// <summary>Deletes both copies of a snapshot and takes its name off the stored list.</summary>
    public void PurgeSnapshot(DataSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        snapshot.Purge();
        var name = snapshot.SnapshotName;
        mSnapshots.RemoveAll(s => string.Equals(s.SnapshotName, name, StringComparison.Ordinal));
        mFutureSnapshots.RemoveAll(s => string.Equals(s.SnapshotName, name, StringComparison.Ordinal));
        WriteNameList();
        FlushSettings();
    }

    /// <summary>Fills every client from the snapshot, or gives them their defaults; then starts them when asked.</summary>
    public void Load(DataSnapshot? snapshot, bool startupAfterLoad)
    {
        Dictionary<string, object?>? document = null;
        if (snapshot is not null)
        {
            try
            {
                document = ReadDocument(snapshot);
            }
            catch (Exception ex) when (IsReadFailure(ex))
            {
                ReportLoadFailure(snapshot, ex);
            }
        }

        document ??= EmptyDocument();
        mLastLoadedData = document;
        var version = Version.Parse((string)document[VersionKey]!);
        var root = (Dictionary<string, object?>)document[RootKey]!;

        var loaded = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in root)
        {
            try
            {
                if (value is not Dictionary<string, object?> data)
                {
                    throw new InvalidDataException("Empty data for key " + key);
                }

                var node = FindNode(key);
                if (node is null)
                {
                    Log.ef("[DataStore] A data client with name {0} does not exist in cache", key);
                    continue;
                }

                node.Client!.LoadData(version, data);
                loaded.Add(key);
            }
            catch (Exception ex)
            {
                Log.ef("[DataStore] Exception while loading data client {0}\n{1}", key, ex.Message);
            }
        }

        foreach (var node in Nodes)
        {
            if (node?.Client is not { } client || loaded.Contains(node.Name))
            {
                continue;
            }

            if (root.Count > 0)
            {
                Log.df("[DataStore] No data for client {0}. Loading its default values instead", node.Name);
            }

            try
            {
                client.LoadDefaults();
            }
            catch (Exception ex)
            {
                Log.ef("[DataStore] Client {0} had exception while loading its defaults: {1}", node.Name, ex.Message);
            }
        }

        if (!startupAfterLoad)
        {
            return;
        }

        foreach (var node in Nodes)
        {
            if (node?.Client is not { } client)
            {
                continue;
            }

            try
            {
                client.Startup();
            }
            catch (Exception ex)
            {
                Log.ef("[DataStore] Client {0} had exception while startin up: {1}", node.Name, ex.Message);
            }
        }
    }

    /// <summary>Writes a new snapshot of every client; does nothing after <see cref="ShutDown"/>.</summary>
    public void Save()
    {
        if (mShutDown)
        {
            return;
        }

        if (!mSnapshotsPopulated)
        {
            // The new list would hold only this save and leave the earlier ones behind, unlisted.
            Log.e("[DataStore] Save refused: the snapshots have not been listed yet");
            return;
        }

        var previousRoot = mLastLoadedData?.GetValueOrDefault(RootKey) as Dictionary<string, object?>;
        var root = new Dictionary<string, object?>(StringComparer.Ordinal);
        var document = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [VersionKey] = ApplicationVersion.Text,
            [RootKey] = root,
        };

        foreach (var node in Nodes)
        {
            if (node?.Client is not { } client)
            {
                continue;
            }

            try
            {
                var data = new Dictionary<string, object?>(StringComparer.Ordinal);
                client.SaveData(ref data);
                if (data is null)
                {
                    throw new InvalidDataException("SaveData gave no map back");
                }

                // A value that cannot be written, or would not read back, fails this client only.
                _ = JSONConvert.ToJson(data, indent: false);
                root[node.Name] = data;
            }
            catch (Exception ex)
            {
                if (previousRoot is not null && previousRoot.TryGetValue(node.Name, out var old))
                {
                    root[node.Name] = old;
                    Log.ef("[DataStore] Exception while saving data for client {0}. Reverting to last loaded data.\n{1}", node.Name, ex.Message);
                }
                else
                {
                    Log.ef("[DataStore] Exception while saving data for client {0}. There is no previous data to revert to.\n{1}", node.Name, ex.Message);
                }
            }
        }

        mLastLoadedData = document;

        DataSnapshot snapshot;
        try
        {
            snapshot = NewSnapshot(ApplicationVersion.Value, NextStamp(), JSONConvert.ToJson(document, indent: true));
            snapshot.WriteFile();
            snapshot.WriteEntry();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.e("[DataStore] Exception while writing contents to file: " + ex.Message);
            return;
        }

        var name = snapshot.SnapshotName;
        mSnapshots.RemoveAll(s => string.Equals(s.SnapshotName, name, StringComparison.Ordinal));
        mSnapshots.Add(snapshot);
        var trimmed = TrimToQuota(snapshot);
        var settings = Settings;
        foreach (var old in trimmed)
        {
            settings.DeleteKey(old.SnapshotName);
        }

        // The entry, the list and the trimming reach the disk in one write: a crash keeps all or none.
        WriteNameList();
        if (!settings.Save())
        {
            Log.e("[DataStore] Exception while writing contents to file: the settings store could not be written");
            return;
        }

        foreach (var old in trimmed)
        {
            old.Purge();
        }

        OnSaved?.Invoke(snapshot);
    }

    /// <summary>Runs the validators over the last loaded document; true when none failed.</summary>
    public bool ValidateData()
    {
        var version = new Version(0, 0);
        Dictionary<string, object?>? root = null;
        if (mLastLoadedData is not null)
        {
            if (mLastLoadedData.GetValueOrDefault(VersionKey) is string text && Version.TryParse(text, out var parsed))
            {
                version = parsed;
            }

            root = mLastLoadedData.GetValueOrDefault(RootKey) as Dictionary<string, object?>;
        }

        foreach (var node in Nodes)
        {
            if (node?.Validator is not { } validator)
            {
                continue;
            }

            if (root?.GetValueOrDefault(node.Name) is not Dictionary<string, object?> data || !validator.Validate(version, data))
            {
                mFailedValidators.Add(node.Client!);
            }
        }

        return mFailedValidators.Count == 0;
    }

    /// <summary>
    /// Moves save files left by older builds into the save folder. Only the phone build ever kept
    /// them elsewhere; on this platform the folder has always been the same, so nothing moves.
    /// </summary>
    public void MigrateSnapshots()
    {
    }

    /// <summary>Refuses every later save and deletes the save folder (the settings store keeps its entries).</summary>
    public void ShutDown()
    {
        mShutDown = true;
        Purge(log: true);
    }

    protected override void OnDestroyed()
    {
        mOnSnapshotsPopulated.Clear();
        OnSaved = null;
    }

    /// <summary>Reads <c>&lt;version&gt;,&lt;stamp&gt;</c> as the store writes it, and nothing else.</summary>
    internal static bool TryParseName([NotNullWhen(true)] string? name, out Version version, out DateTime stamp)
    {
        version = new Version(0, 0);
        stamp = default;
        if (name is null)
        {
            return false;
        }

        var comma = name.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0 || name.IndexOf(',', comma + 1) >= 0)
        {
            return false;
        }

        var versionText = name[..comma];
        var stampText = name[(comma + 1)..];

        // Only the form the store prints is accepted, so the name, the key and the file agree.
        if (!Version.TryParse(versionText, out var parsed) || !string.Equals(parsed.ToString(), versionText, StringComparison.Ordinal))
        {
            return false;
        }

        if (stampText.Length != DataSnapshot.StampFormat.Length || !stampText.All(char.IsAsciiDigit)
            || !DateTime.TryParseExact(stampText, DataSnapshot.StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out stamp))
        {
            return false;
        }

        version = parsed;
        return true;
    }

    private static Dictionary<string, object?> EmptyDocument() => new(StringComparer.Ordinal)
    {
        [VersionKey] = "0.0",
        [RootKey] = new Dictionary<string, object?>(StringComparer.Ordinal),
    };

    /// <exception cref="InvalidDataException">There is no entry, or the document lacks its version or root.</exception>
    /// <exception cref="JsonException">The text is not a JSON object the reader takes.</exception>
    private static Dictionary<string, object?> ReadDocument(DataSnapshot snapshot)
    {
        var text = snapshot.Contents ?? throw new InvalidDataException("there is no entry " + snapshot.SnapshotName);
        var document = JSONConvert.ToDictionary(text);
        if (document.GetValueOrDefault(VersionKey) is not string version || !Version.TryParse(version, out _))
        {
            throw new InvalidDataException("the document has no \"" + VersionKey + "\" version text");
        }

        if (document.GetValueOrDefault(RootKey) is not Dictionary<string, object?>)
        {
            throw new InvalidDataException("the document has no \"" + RootKey + "\" object");
        }

        return document;
    }

    private static bool IsReadFailure(Exception ex) =>
        ex is JsonException or InvalidDataException or ArgumentException or FormatException or OverflowException;

    private static void ReportLoadFailure(DataSnapshot snapshot, Exception ex)
    {
        var message = string.Format(
            CultureInfo.InvariantCulture, "[DataStore] Load failed from {0} with exception {1}", snapshot.LocalAddress, ex.Message);
        Log.e(message);
        GameServices.Analytics.SetErrorEvent(message, AnalyticsErrorSeverity.Critical);
    }

    private static DataSnapshot[] Sorted(List<DataSnapshot> snapshots, bool sortOnDate) =>
        sortOnDate ? [.. snapshots.OrderByDescending(s => s.TimeStamp)] : [.. snapshots];

    private static void FlushSettings()
    {
        if (!Settings.Save())
        {
            Log.e("[DataStore] The snapshot list could not be written");
        }
    }

    private DataSnapshot? FirstPassing(DataSnapshot[] newestFirst, int quota)
    {
        // Beyond the quota, oldest first; they stay in the array and fail when reached.
        for (var i = newestFirst.Length - 1; i >= quota; i--)
        {
            PurgeSnapshot(newestFirst[i]);
        }

        foreach (var snapshot in newestFirst)
        {
            if (TestSnapShot(snapshot))
            {
                return snapshot;
            }

            PurgeSnapshot(snapshot);
        }

        return null;
    }

    private DataClientInfo? FindNode(string name)
    {
        foreach (var node in Nodes)
        {
            if (node?.Client is not null && string.Equals(node.Name, name, StringComparison.Ordinal))
            {
                return node;
            }
        }

        return null;
    }

    /// <summary>The stored names; an entry that is no text comes back as null and is dropped by the caller.</summary>
    private List<string?> ReadNameList()
    {
        var text = Settings.GetString(SnapshotListKey, "{ }");
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new JsonException("the list is a " + document.RootElement.ValueKind + ", not an array");
            }

            var names = new List<string?>(document.RootElement.GetArrayLength());
            foreach (var entry in document.RootElement.EnumerateArray())
            {
                names.Add(entry.ValueKind == JsonValueKind.String ? entry.GetString() : null);
            }

            return names;
        }
        catch (JsonException ex)
        {
            Log.e("[DataStore] Could not read the snapshot list: " + ex.Message);
            return [];
        }
    }

    private void WriteNameList()
    {
        var names = new List<string>(mSnapshots.Count + mFutureSnapshots.Count);
        foreach (var snapshot in mSnapshots)
        {
            names.Add(snapshot.SnapshotName);
        }

        foreach (var snapshot in mFutureSnapshots)
        {
            names.Add(snapshot.SnapshotName);
        }

        Settings.SetString(SnapshotListKey, JSONConvert.ToJson(names));
    }

    /// <summary>Now, or the newest snapshot's stamp while that lies ahead within the tolerance.</summary>
    private DateTime NextStamp()
    {
        var now = WallClock.LocalNow;
        var stamp = new DateTime(now.Ticks - (now.Ticks % TimeSpan.TicksPerSecond), now.Kind);
        foreach (var snapshot in mSnapshots)
        {
            if (snapshot.TimeStamp > stamp && snapshot.TimeStamp - now <= mFutureTolerance)
            {
                stamp = snapshot.TimeStamp;
            }
        }

        return stamp;
    }

    /// <summary>Takes the oldest snapshots beyond the quota off the list, never the one just saved.</summary>
    private List<DataSnapshot> TrimToQuota(DataSnapshot keep)
    {
        var trimmed = new List<DataSnapshot>();
        while (mSnapshots.Count > mSnapshotQuota)
        {
            DataSnapshot? oldest = null;
            foreach (var snapshot in mSnapshots)
            {
                if (!ReferenceEquals(snapshot, keep) && (oldest is null || snapshot.TimeStamp < oldest.TimeStamp))
                {
                    oldest = snapshot;
                }
            }

            if (oldest is null)
            {
                break;
            }

            mSnapshots.Remove(oldest);
            trimmed.Add(oldest);
        }

        return trimmed;
    }

    private DataSnapshot NewSnapshot(Version version, DateTime stamp, string? contents) =>
        new(version, stamp, contents, Settings, SavePath, mKeyPadding);
}
