using System.Runtime.InteropServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage;

/// <summary>
/// Ctrl+C and a polite kill end the run the way closing the window does: the game saves, the log
/// is flushed, the program exits. A second Ctrl+C, for a run that no longer answers, ends it at
/// once, after flushing the log.
/// </summary>
internal sealed class InterruptHandler : IDisposable
{
    private readonly PosixSignalRegistration? mTerminate;
    private int mInterrupts;

    public InterruptHandler()
    {
        Console.CancelKeyPress += OnCancelKeyPress;
        if (!OperatingSystem.IsWindows())
        {
            mTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
        }
    }

    /// <summary>The running game's host, once there is one.</summary>
    public EngineHost? Host { get; set; }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        mTerminate?.Dispose();
    }

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e) =>
        e.Cancel = Interrupted("Ctrl+C");

    private void OnTerminate(PosixSignalContext context) => context.Cancel = Interrupted("a request to end");

    /// <returns>True when the run ends on its own; false to let the process end now.</returns>
    private bool Interrupted(string what)
    {
        var host = Host;
        if (Interlocked.Increment(ref mInterrupts) > 1 || host is null)
        {
            EngineLog.Info($"[Program] Stopped at once by {what}");
            Program.FlushLog();
            return false;
        }

        EngineLog.Info($"[Program] Quitting on {what}: saving first");
        Program.FlushLog();
        host.RequestQuitFromAnyThread();
        return true;
    }
}
