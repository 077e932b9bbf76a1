using System.Runtime.InteropServices;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// Sends what native libraries write straight to standard error (the sound library's device
/// probing, say) to nowhere while a block runs, so the console holds only the game's own lines.
/// Unix only; elsewhere it does nothing.
/// </summary>
internal static partial class QuietNativeOutput
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (OperatingSystem.IsWindows())
        {
            action();
            return;
        }

        Console.Error.Flush();
        var saved = Dup(StandardError);
        var nowhere = saved < 0 ? -1 : Open("/dev/null", WriteOnly);
        if (nowhere < 0 || Dup2(nowhere, StandardError) < 0)
        {
            CloseIfOpen(nowhere);
            CloseIfOpen(saved);
            action();
            return;
        }

        try
        {
            action();
        }
        finally
        {
            Dup2(saved, StandardError);
            CloseIfOpen(nowhere);
            CloseIfOpen(saved);
        }
    }

    private static void CloseIfOpen(int descriptor)
    {
        if (descriptor >= 0)
        {
            Close(descriptor);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int descriptor);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
