namespace BoltBarrage.Engine.Storage;

/// <summary>The points of a durable write at which tests can make it fail.</summary>
internal enum DurableWriteStep
{
    /// <summary>The temporary file is written and flushed to disk, not yet renamed.</summary>
    TempFlushed,

    /// <summary>The temporary file has been renamed over the target; the folder is not yet flushed.</summary>
    Renamed,
}

/// <summary>
/// Replaces a file so that, whatever happens, the path holds either the old or the new bytes,
/// complete: write <c>&lt;path&gt;.tmp</c>, flush it to disk, rename it over the path, flush the folder.
/// </summary>
/// <remarks>
/// A failed write leaves its temporary file behind, as a killed process would; the next write
/// truncates it and readers ignore it. The test hooks let tests fail a write at any point.
/// </remarks>
internal sealed class DurableFileWriter
{
    public const string TempSuffix = ".tmp";

    /// <summary>Test hook: wraps the stream the temporary file is written through (given the target path).</summary>
    public Func<string, Stream, Stream>? WrapTempStream { get; set; }

    /// <summary>Test hook: called after each step; throwing from it fails the write there.</summary>
    public Action<DurableWriteStep, string>? AfterStep { get; set; }

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <exception cref="IOException">The write failed; the old file (if any) is untouched or already replaced whole.</exception>
    public void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? throw new IOException("no folder for " + fullPath);
        Directory.CreateDirectory(folder);
        string tempPath = TempPathFor(fullPath);

        using (var file = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            Stream target = WrapTempStream?.Invoke(fullPath, file) ?? file;
            target.Write(bytes);
            target.Flush();
            // Flush(true) reaches the disk (fsync), not just the OS cache.
            file.Flush(flushToDisk: true);
        }

        AfterStep?.Invoke(DurableWriteStep.TempFlushed, fullPath);
        File.Move(tempPath, fullPath, overwrite: true);
        AfterStep?.Invoke(DurableWriteStep.Renamed, fullPath);
        FolderSync.TryFlush(folder);
    }
}

/// <summary>Whole-file replacement that a crash or a full disk never leaves half written.</summary>
public static class DurableFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> through a temporary file and a rename.</summary>
    /// <exception cref="IOException">The write failed; the old file (if any) is still whole.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => new DurableFileWriter().Write(path, bytes);

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TempPathFor(string path) => DurableFileWriter.TempPathFor(path);
}
