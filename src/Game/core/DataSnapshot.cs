using System.Globalization;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>
/// One complete save of every data client, named <c>&lt;version&gt;,&lt;yyyyMMddHHmmss&gt;</c>: the
/// JSON document in the settings store under that name, and an encrypted copy in the save folder.
/// </summary>
public sealed class DataSnapshot
{
    public const string StampFormat = "yyyyMMddHHmmss";
    public const string FileExtension = ".data";

    private readonly DateTime mTimeStamp;
    private readonly Version mVersion;
    private readonly KeyValueStore mSettings;
    private readonly string mFolder;
    private readonly char mKeyPadding;
    private string? mContents;

    /// <summary>A snapshot in the current host's settings store and save folder.</summary>
    public DataSnapshot(Version version, DateTime timestamp, string? contents)
        : this(version, timestamp, contents, DataStore.Settings, DataStore.SavePath, DataStore.DefaultKeyPadding)
    {
    }

    internal DataSnapshot(Version version, DateTime timestamp, string? contents, KeyValueStore settings, string folder, char keyPadding)
    {
        mVersion = version ?? throw new ArgumentNullException(nameof(version));
        mTimeStamp = WholeSeconds(timestamp);
        mContents = contents;
        mSettings = settings ?? throw new ArgumentNullException(nameof(settings));
        mFolder = folder ?? throw new ArgumentNullException(nameof(folder));
        mKeyPadding = keyPadding;
    }

    public string SnapshotName => mVersion + "," + StampText;

    /// <summary>The save time in the 14-digit form of the name.</summary>
    public string StampText => mTimeStamp.ToString(StampFormat, CultureInfo.InvariantCulture);

    /// <summary>The file of the encrypted copy; the name is built from the parsed version and stamp only.</summary>
    public string LocalAddress => SafePath.Combine(mFolder, SnapshotName + FileExtension);

    /// <summary>The document's text, read from the settings store on first use; null when there is none.</summary>
    public string? Contents
    {
        get
        {
            if (mContents is null)
            {
                LoadLocal();
            }

            return mContents;
        }
    }

    public DateTime TimeStamp => mTimeStamp;

    public Version Version => mVersion;

    /// <summary>The key of the file copy: the stamp digits padded to 16 characters.</summary>
    public string SecretKey => Crypt.GenerateKey(StampText, mKeyPadding);

    /// <summary>Writes both copies and flushes the settings store.</summary>
    /// <exception cref="IOException">A copy could not be written.</exception>
    public void SaveLocal()
    {
        WriteFile();
        WriteEntry();
        if (!mSettings.Save())
        {
            throw new IOException("the settings store could not be written");
        }
    }

    /// <summary>Reads the text again from the settings store.</summary>
    public void LoadLocal() =>
        mContents = mSettings.KindOf(SnapshotName) == KeyValueKind.String ? mSettings.GetString(SnapshotName) : null;

    /// <summary>Deletes both copies (the settings store is flushed by the caller); errors are ignored.</summary>
    public void Purge()
    {
        mContents = null;
        try
        {
            File.Delete(LocalAddress);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A copy that cannot be deleted is never read; the next purge of the folder takes it.
        }

        mSettings.DeleteKey(SnapshotName);
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Snapshot version {0} at {1} -> {2}", mVersion, mTimeStamp, SnapshotName);

    internal void WriteFile()
    {
        var text = mContents ?? throw new InvalidOperationException("the snapshot " + SnapshotName + " has no contents to write");
        // Through a temporary file and a rename: a crash mid-write never leaves a torn copy.
        Directory.CreateDirectory(mFolder);
        DurableFile.Write(LocalAddress, Crypt.Encrypt(text, SecretKey));
    }

    internal void WriteEntry()
    {
        var text = mContents ?? throw new InvalidOperationException("the snapshot " + SnapshotName + " has no contents to write");
        mSettings.SetString(SnapshotName, text);
    }

    private static DateTime WholeSeconds(DateTime time) =>
        new(time.Ticks - (time.Ticks % TimeSpan.TicksPerSecond), time.Kind);
}
