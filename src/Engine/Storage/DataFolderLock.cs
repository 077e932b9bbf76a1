namespace BoltBarrage.Engine.Storage;

/// <summary>
/// Keeps a second run of the game off a data folder while one is using it: a lock file in the
/// folder, held open and locked for as long as the run lives. The operating system drops the lock
/// when the process ends however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream mFile;

    private DataFolderLock(FileStream file) => mFile = file;

    public string Path => mFile.Name;

    /// <summary>The outcome of <see cref="TryAcquire"/>.</summary>
    public enum Outcome
    {
        Acquired,

        /// <summary>Another run holds the folder.</summary>
        Held,

        /// <summary>The lock file cannot be made (the folder cannot be written); nothing is saved there anyway.</summary>
        Unavailable,
    }

    /// <summary>Locks <paramref name="folder"/> (which must exist) for this run.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? folderLock, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folderLock = null;
        problem = string.Empty;
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive lock on the open file that no other process can share.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.SetLength(0);
            file.Write(pid);
            file.Flush();
            folderLock = new DataFolderLock(file);
            return Outcome.Acquired;
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = ex.Message;
            return Outcome.Unavailable;
        }
        catch (IOException ex) when (File.Exists(path) && !Directory.Exists(path))
        {
            problem = ex.Message;
            return Outcome.Held;
        }
        catch (IOException ex)
        {
            problem = ex.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => mFile.Dispose();
}
