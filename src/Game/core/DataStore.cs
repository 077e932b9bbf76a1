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
/// <para>Snapshots are ordered by when they were written, which is the order of the list (each
/// save appends), never by their stamps: a clock set wrong, another time zone or a daylight-saving
/// shift cannot make an older save look newer or throw a newer one away. The stamps stay the
/// names, and a new name never repeats one in the store (the stamp steps on a second).</para>
/// <para>The settings store holds the copy that is read back; the encrypted file copy is written
/// beside it atomically, and a failure to write it is logged without dropping the save.</para>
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

    private readonly List<DataSnapshot> mSnapshots = [];
    private readonly List<SnapshotsPopulatedCallBack> mOnSnapshotsPopulated = [];
    private readonly List<IDataClient> mFailedValidators = [];
    private bool mSnapshotsPopulated;
    private Dictionary<string, object?>? mLastLoadedData;
    private bool mShutDown;
    private char mKeyPadding = DefaultKeyPadding;
    private int mSnapshotQuota = DefaultSnapshotQuota;
    private bool mSaveFolderReported;
    private bool mDataFolderChecked;
    private bool mSavingDisabled;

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

    public bool SnapshotsPopulated => mSnapshotsPopulated;

    /// <summary>Why progress is not being kept (the data folder cannot be written), once found; null while saving works.</summary>
    public string? SavingProblem { get; private set; }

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
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.ef("[DataStore] The save folder {0} cannot be made again: {1}", folder, ex.Message);
            }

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
        CheckDataFolder();
        EnsureSaveFolder();
        mSnapshots.Clear();

        var names = ReadNameList(out var listState);
        var changed = false;
        if (!HasUsableName(names) && RebuildNameList(listState) is { Count: > 0 } rebuilt)
        {
            names = rebuilt;
            changed = true;
        }
        else if (listState == NameListState.Absent)
        {
            Log.d("[DataStore] No snapshot list yet: a first start");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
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

    /// <summary>
    /// A copy of the snapshots found by the last listing (and saved since), in the order they were
    /// written; with <paramref name="sortOnDate"/>, the last written first.
    /// </summary>
    /// <remarks>The write order stands in for the date: stamps follow the clock, which may have been wrong.</remarks>
    public DataSnapshot[] GetSnapshots(bool sortOnDate)
    {
        DataSnapshot[] copy = [.. mSnapshots];
        if (sortOnDate)
        {
            Array.Reverse(copy);
        }

        return copy;
    }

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
    /// Picks the snapshot to start from: the last written one that passes its test, after purging
    /// those beyond <paramref name="quota"/> (the earliest written) and every one that fails. Null
    /// when nothing passes.
    /// </summary>
    public DataSnapshot? ChooseSnapshot(int quota)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(quota);
        var newestFirst = GetSnapshots(sortOnDate: true);

        // Beyond the quota, earliest first; they stay in the array and fail when reached.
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

    /// <summary>Deletes both copies of a snapshot and takes its name off the stored list.</summary>
    public void PurgeSnapshot(DataSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        snapshot.Purge();
        var name = snapshot.SnapshotName;
        mSnapshots.RemoveAll(s => string.Equals(s.SnapshotName, name, StringComparison.Ordinal));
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

        if (mSavingDisabled)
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
            snapshot.WriteEntry();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.e("[DataStore] Exception while writing contents to file: " + ex.Message);
            return;
        }

        // The copy that is read back is the settings store's; a file copy that cannot be written
        // (a full disk, the save folder taken by a file) costs only the copy.
        try
        {
            snapshot.WriteFile();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.e("[DataStore] Exception while writing contents to file: " + snapshot.LocalAddress + ": " + ex.Message);
        }

        mSnapshots.Add(snapshot);
        var trimmed = TrimToQuota();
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
            SavingProblem ??= "the settings store " + settings.FilePath + " cannot be written";
            return;
        }

        foreach (var old in trimmed)
        {
            old.Purge();
        }

        RemoveUnlistedCopies();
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

    // InvalidOperationException: text the JSON reader refuses, such as a lone surrogate escape.
    private static bool IsReadFailure(Exception ex) =>
        ex is JsonException or InvalidDataException or ArgumentException or FormatException or OverflowException or InvalidOperationException;

    private static void ReportLoadFailure(DataSnapshot snapshot, Exception ex)
    {
        var message = string.Format(
            CultureInfo.InvariantCulture, "[DataStore] Load failed from {0} with exception {1}", snapshot.LocalAddress, ex.Message);
        Log.e(message);
        GameServices.Analytics.SetErrorEvent(message, AnalyticsErrorSeverity.Critical);
    }

    private static void FlushSettings()
    {
        if (!Settings.Save())
        {
            Log.e("[DataStore] The snapshot list could not be written");
        }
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

    private enum NameListState
    {
        Absent,
        Unreadable,
        Read,
    }

    /// <summary>The stored names; an entry that is no text comes back as null and is dropped by the caller.</summary>
    private static List<string?> ReadNameList(out NameListState state)
    {
        var settings = Settings;
        if (settings.KindOf(SnapshotListKey) is null)
        {
            state = NameListState.Absent;
            return [];
        }

        var text = settings.GetString(SnapshotListKey, "{ }");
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

            state = NameListState.Read;
            return names;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: text the reader refuses, such as a lone surrogate escape.
            Log.e("[DataStore] Could not read the snapshot list: " + ex.Message);
            state = NameListState.Unreadable;
            return [];
        }
    }

    private static bool HasUsableName(List<string?> names)
    {
        foreach (var name in names)
        {
            if (TryParseName(name, out _, out _))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The names of the snapshot entries in the settings store, for a list that is lost or lists
    /// none of them, in the best guess of the write order that is left: the times the file copies
    /// were written when every entry has one, else the stamps.
    /// </summary>
    private static List<string?>? RebuildNameList(NameListState listState)
    {
        var folder = SaveFolderOf(Paths);
        var found = new List<(string Name, DateTime Stamp, DateTime Written)>();
        var allCopied = true;
        foreach (var key in Settings.Keys)
        {
            if (TryParseName(key, out _, out var stamp) && Settings.KindOf(key) == KeyValueKind.String)
            {
                var written = DateTime.MinValue;
                try
                {
                    var copy = new FileInfo(Path.Combine(folder, key + DataSnapshot.FileExtension));
                    if (copy.Exists)
                    {
                        written = copy.LastWriteTimeUtc;
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }

                allCopied &= written != DateTime.MinValue;
                found.Add((key, stamp, written));
            }
        }

        if (found.Count == 0)
        {
            return null;
        }

        found.Sort((a, b) =>
        {
            var order = allCopied ? a.Written.CompareTo(b.Written) : 0;
            order = order != 0 ? order : a.Stamp.CompareTo(b.Stamp);
            return order != 0 ? order : string.CompareOrdinal(a.Name, b.Name);
        });
        var names = new List<string?>(found.Count);
        foreach (var (name, _, _) in found)
        {
            names.Add(name);
        }

        var why = listState switch
        {
            NameListState.Absent => "is missing",
            NameListState.Unreadable => "could not be read",
            _ => "lists none of them",
        };
        Log.ef("[DataStore] The snapshot list {0}; rebuilt it from the {1} snapshots in the store", why, names.Count);
        return names;
    }

    private void WriteNameList()
    {
        var names = new List<string>(mSnapshots.Count);
        foreach (var snapshot in mSnapshots)
        {
            names.Add(snapshot.SnapshotName);
        }

        Settings.SetString(SnapshotListKey, JSONConvert.ToJson(names));
    }

    /// <summary>
    /// The clock to the second, stepped on a second at a time past every name in the store, so a
    /// save never overwrites another (two saves in one second, a clock turned back). At the end of
    /// the calendar, where it cannot step on, it steps back instead.
    /// </summary>
    private DateTime NextStamp()
    {
        var now = WallClock.LocalNow;
        var stamp = new DateTime(now.Ticks - (now.Ticks % TimeSpan.TicksPerSecond), now.Kind);
        var step = TimeSpan.FromSeconds(1);
        var reported = false;
        while (NameTaken(stamp))
        {
            if (stamp.Ticks + step.Ticks > DateTime.MaxValue.Ticks)
            {
                step = -step;
                if (!reported)
                {
                    Log.ef("[DataStore] The clock reads {0}, the end of the calendar: this save is stamped earlier", now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                    reported = true;
                }
            }

            stamp = stamp.Add(step);
        }

        return stamp;
    }

    private bool NameTaken(DateTime stamp)
    {
        var name = ApplicationVersion.Value + "," + stamp.ToString(DataSnapshot.StampFormat, CultureInfo.InvariantCulture);
        if (Settings.HasKey(name))
        {
            return true;
        }

        foreach (var snapshot in mSnapshots)
        {
            if (string.Equals(snapshot.SnapshotName, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes the earliest written snapshots beyond the quota off the list (the last one, just saved, stays).</summary>
    private List<DataSnapshot> TrimToQuota()
    {
        var trimmed = new List<DataSnapshot>();
        while (mSnapshots.Count > mSnapshotQuota)
        {
            trimmed.Add(mSnapshots[0]);
            mSnapshots.RemoveAt(0);
        }

        return trimmed;
    }

    /// <summary>
    /// Finds out once whether the data folder takes a file at all; when it does not, the game
    /// goes on without saving (each save would fail the same way) and says why once.
    /// </summary>
    private void CheckDataFolder()
    {
        if (mDataFolderChecked)
        {
            return;
        }

        mDataFolderChecked = true;
        var root = Paths.Root;
        var probe = Path.Combine(root, ".write-check");
        try
        {
            DurableFile.Write(probe, []);
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            mSavingDisabled = true;
            SavingProblem = "the data folder " + root + " cannot be written";
            Log.ef("[DataStore] The data folder {0} cannot be written ({1}): the game goes on without saving", root, ex.Message);
        }
    }

    /// <summary>Creates the save folder; a folder that cannot be made is reported once, and only the file copies go.</summary>
    private void EnsureSaveFolder()
    {
        try
        {
            _ = SavePath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!mSaveFolderReported)
            {
                mSaveFolderReported = true;
                Log.ef("[DataStore] The save folder {0} cannot be made ({1}); saves go on without their file copies", SaveFolderOf(Paths), ex.Message);
            }
        }
    }

    /// <summary>Deletes file copies of snapshots the list no longer names (left by a failed delete or a lost list).</summary>
    private void RemoveUnlistedCopies()
    {
        var folder = SaveFolderOf(Paths);
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*" + DataSnapshot.FileExtension);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var snapshot in mSnapshots)
        {
            listed.Add(snapshot.SnapshotName + DataSnapshot.FileExtension);
        }

        foreach (var file in files)
        {
            TryDelete(DurableFile.TempPathFor(file));
            var name = Path.GetFileName(file);
            if (listed.Contains(name) || !TryParseName(name[..^DataSnapshot.FileExtension.Length], out _, out _))
            {
                continue;
            }

            TryDelete(file);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Tried again after the next save.
        }
    }

    private DataSnapshot NewSnapshot(Version version, DateTime stamp, string? contents) =>
        new(version, stamp, contents, Settings, SaveFolderOf(Paths), mKeyPadding);
}
