using System.Runtime.InteropServices;

namespace BoltBarrage.Engine.Storage;

/// <summary>
/// Flushes a folder's entry list to disk, so that a rename inside it survives a power cut.
/// Done where the OS allows it (Linux, macOS, BSD: open the folder and fsync it); elsewhere, or
/// when the call fails, it does nothing. Never throws.
/// </summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;

    // On glibc the bare name "libc" first finds the libc.so linker script, which cannot be loaded,
    // so Linux asks for the real library by its soname and keeps the bare name for musl and others.
    private static bool sUseGlibcName = OperatingSystem.IsLinux();

    /// <returns>True when the folder was flushed.</returns>
    public static bool TryFlush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return false;
        }

        if (sUseGlibcName)
        {
            try
            {
                return FlushWith(folder, Glibc.Open, Glibc.Fsync, Glibc.Close);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                sUseGlibcName = false;
            }
        }

        try
        {
            return FlushWith(folder, Libc.Open, Libc.Fsync, Libc.Close);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return false;
        }
    }

    private static bool FlushWith(string folder, Func<string, int, int> open, Func<int, int> fsync, Func<int, int> close)
    {
        int fd = open(folder, ReadOnly);
        if (fd < 0)
        {
            return false;
        }

        try
        {
            return fsync(fd) == 0;
        }
        finally
        {
            _ = close(fd);
        }
    }

    private static partial class Glibc
    {
        [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
        public static partial int Fsync(int fd);

        [LibraryImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int fd);
    }

    private static partial class Libc
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int Fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int fd);
    }
}
