using System.Globalization;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Engine.Storage;

/// <summary>The kind of value held under a key.</summary>
public enum KeyValueKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>
/// The persistent settings store: int, float and string values under case-sensitive keys, kept in
/// one file. It also holds the game's save snapshots, so it is written so that it is never lost.
/// </summary>
/// <remarks>
/// <para>
/// Each key holds one value of one type; setting another type replaces it, and reading a key as a
/// type it does not hold gives the default. Changes stay in memory until <see cref="Save"/>; the
/// host calls it on quit and window close when <see cref="IsDirty"/>.
/// </para>
/// <para>
/// Files, next to <see cref="FilePath"/> (format: see <see cref="KeyValueFile"/>):
/// <c>settings.kv</c> the current generation; <c>settings.kv.bak</c> the one before it;
/// <c>*.tmp</c> half-done writes (ignored and removed); <c>settings.kv.corrupt-&lt;n&gt;</c> damaged
/// files moved aside for a human to look at (the newest <see cref="KeptCorruptFiles"/> of each
/// file are kept, numbered upwards, the older ones deleted).
/// </para>
/// <para>
/// Saving: the current file, if it checks out, is copied durably to the backup; then the new
/// content goes to a temporary file, is flushed to disk, renamed over the current file, and the
/// folder is flushed. The current file exists and is whole at every moment. Loading: a damaged
/// current file is moved aside with an error in the log and the backup is used; a missing one is
/// simply empty. One lock guards everything, so any thread may call it.
/// </para>
/// </remarks>
public sealed class KeyValueStore
{
    public const string DefaultFileName = "settings.kv";
    public const string BackupSuffix = ".bak";
    public const string CorruptSuffix = ".corrupt-";

    /// <summary>How many damaged files moved aside are kept per file.</summary>
    public const int KeptCorruptFiles = 3;

    private readonly object mLock = new();
    private readonly ILogSink? mLog;
    private Dictionary<string, KeyValueEntry> mEntries = new(StringComparer.Ordinal);
    private bool mDirty;

    /// <summary>Opens the store at <paramref name="filePath"/>, loading it (or its backup) if present.</summary>
    /// <param name="log">Where load and save problems go; <see cref="EngineLog"/> when null.</param>
    public KeyValueStore(string filePath, ILogSink? log = null)
        : this(filePath, log, new DurableFileWriter())
    {
    }

    internal KeyValueStore(string filePath, ILogSink? log, DurableFileWriter writer)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        mLog = log;
        Writer = writer;
        Load();
    }

    /// <summary>Opens the store in the data folder (<see cref="DataPaths.SettingsFile"/>).</summary>
    public KeyValueStore(DataPaths paths, ILogSink? log = null)
        : this((paths ?? throw new ArgumentNullException(nameof(paths))).SettingsFile, log)
    {
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + BackupSuffix;

    /// <summary>True when there are changes <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty
    {
        get
        {
            lock (mLock)
            {
                return mDirty;
            }
        }
    }

    /// <summary>Number of keys held.</summary>
    public int Count
    {
        get
        {
            lock (mLock)
            {
                return mEntries.Count;
            }
        }
    }

    /// <summary>The keys held, in ordinal order (a copy).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (mLock)
            {
                string[] keys = [.. mEntries.Keys];
                Array.Sort(keys, StringComparer.Ordinal);
                return keys;
            }
        }
    }

    internal DurableFileWriter Writer { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock)
        {
            return mEntries.TryGetValue(key, out KeyValueEntry e) && e.Kind == KeyValueKind.Int ? e.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock)
        {
            return mEntries.TryGetValue(key, out KeyValueEntry e) && e.Kind == KeyValueKind.Float ? e.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock)
        {
            return mEntries.TryGetValue(key, out KeyValueEntry e) && e.Kind == KeyValueKind.String ? e.String! : defaultValue;
        }
    }

    /// <summary>The type held under <paramref name="key"/>, or null when there is none.</summary>
    public KeyValueKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock)
        {
            return mEntries.TryGetValue(key, out KeyValueEntry e) ? e.Kind : null;
        }
    }

    public void SetInt(string key, int value) => Set(key, KeyValueEntry.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, KeyValueEntry.OfFloat(value));

    /// <exception cref="ArgumentException">The text holds a lone surrogate, which cannot be stored as UTF-8.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsWellFormed(value))
        {
            throw new ArgumentException("text with a lone surrogate cannot be stored", nameof(value));
        }

        Set(key, KeyValueEntry.OfString(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock)
        {
            return mEntries.ContainsKey(key);
        }
    }

    /// <returns>True when the key was there.</returns>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock)
        {
            bool removed = mEntries.Remove(key);
            mDirty |= removed;
            return removed;
        }
    }

    public void DeleteAll()
    {
        lock (mLock)
        {
            if (mEntries.Count > 0)
            {
                mEntries.Clear();
                mDirty = true;
            }
        }
    }

    /// <summary>
    /// Writes the changes to disk (see the class remarks for how). Does nothing when nothing changed.
    /// Never throws for I/O problems: they are logged as errors, the store stays dirty and the old
    /// file stays as it was.
    /// </summary>
    /// <returns>True when the content on disk now matches the store.</returns>
    public bool Save()
    {
        lock (mLock)
        {
            if (!mDirty)
            {
                return true;
            }

            try
            {
                byte[] bytes = KeyValueFile.Encode(mEntries);
                KeepBackupOfCurrent();
                Writer.Write(FilePath, bytes);
                mDirty = false;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                LogTarget.Error(mLog, "could not save " + FilePath + ": " + ex.Message);
                return false;
            }
        }
    }

    private void Set(string key, KeyValueEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (mLock)
        {
            if (mEntries.TryGetValue(key, out KeyValueEntry old) && old.SameAs(entry))
            {
                return;
            }

            mEntries[key] = entry;
            mDirty = true;
        }
    }

    /// <summary>Makes the file about to be replaced the backup, but only when it is whole.</summary>
    private void KeepBackupOfCurrent()
    {
        byte[] current;
        try
        {
            current = File.ReadAllBytes(FilePath);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (DirectoryNotFoundException)
        {
            return;
        }

        // A read error other than "not there" propagates and stops the save: replacing a file we
        // cannot read could throw away the only copy.
        if (KeyValueFile.TryCheck(current, out _, out string problem))
        {
            Writer.Write(BackupPath, current);
        }
        else
        {
            // Damaged since it was loaded; the backup is older but whole, so it stays.
            MoveAside(FilePath, problem);
        }
    }

    private void Load()
    {
        RemoveStaleTemp(FilePath);
        RemoveStaleTemp(BackupPath);

        LoadResult main = TryLoad(FilePath, out Dictionary<string, KeyValueEntry> entries);
        if (main == LoadResult.Loaded)
        {
            mEntries = entries;
            return;
        }

        LoadResult backup = TryLoad(BackupPath, out entries);
        if (backup == LoadResult.Loaded)
        {
            mEntries = entries;
            // Written back on the next save, so the current file is whole again.
            mDirty = true;
            LogTarget.Error(
                mLog,
                (main == LoadResult.Missing ? FilePath + " is missing" : FilePath + " was unusable")
                + "; restored the previous generation from " + BackupPath);
            return;
        }

        if (main == LoadResult.Damaged || backup == LoadResult.Damaged)
        {
            LogTarget.Error(mLog, "no usable copy of " + FilePath + " found; starting empty");
        }
    }

    private enum LoadResult
    {
        Missing,
        Loaded,
        Damaged,
    }

    private LoadResult TryLoad(string path, out Dictionary<string, KeyValueEntry> entries)
    {
        entries = [];
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return LoadResult.Missing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left in place: it may be fine once the disk or the permissions are.
            LogTarget.Error(mLog, "could not read " + path + ": " + ex.Message);
            return LoadResult.Damaged;
        }

        if (KeyValueFile.TryDecode(bytes, out entries, out string problem))
        {
            return LoadResult.Loaded;
        }

        MoveAside(path, problem);
        return LoadResult.Damaged;
    }

    /// <summary>Renames a damaged file to <c>&lt;path&gt;.corrupt-&lt;n&gt;</c>, n above every one there, and drops the oldest beyond the kept few.</summary>
    private void MoveAside(string path, string problem)
    {
        var existing = CorruptFilesOf(path);
        int next = existing.Count == 0 ? 1 : existing[^1].Number + 1;
        for (int n = next; n < int.MaxValue; n++)
        {
            string target = path + CorruptSuffix + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                LogTarget.Error(mLog, path + " is damaged (" + problem + "); moved it to " + target);
                RemoveOldCorruptFiles(path);
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Someone took the name meanwhile; try the next.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                LogTarget.Error(mLog, path + " is damaged (" + problem + ") and could not be moved aside: " + ex.Message);
                return;
            }
        }

        LogTarget.Error(mLog, path + " is damaged (" + problem + "); no free name to move it aside");
    }

    /// <summary>The damaged copies of <paramref name="path"/> moved aside, lowest number first.</summary>
    private static List<(int Number, string File)> CorruptFilesOf(string path)
    {
        var found = new List<(int Number, string File)>();
        string? folder = Path.GetDirectoryName(path);
        string prefix = Path.GetFileName(path) + CorruptSuffix;
        if (string.IsNullOrEmpty(folder))
        {
            return found;
        }

        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                string number = Path.GetFileName(file)[prefix.Length..];
                if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                    && string.Equals(n.ToString(CultureInfo.InvariantCulture), number, StringComparison.Ordinal))
                {
                    found.Add((n, file));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return found;
        }

        found.Sort(static (a, b) => a.Number.CompareTo(b.Number));
        return found;
    }

    private void RemoveOldCorruptFiles(string path)
    {
        var existing = CorruptFilesOf(path);
        for (int i = 0; i < existing.Count - KeptCorruptFiles; i++)
        {
            try
            {
                File.Delete(existing[i].File);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                LogTarget.Info(mLog, "could not remove " + existing[i].File + ": " + ex.Message);
            }
        }
    }

    private void RemoveStaleTemp(string path)
    {
        string temp = DurableFileWriter.TempPathFor(path);
        try
        {
            File.Delete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LogTarget.Info(mLog, "could not remove " + temp + ": " + ex.Message);
        }
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }
}
