using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Resets the class-wide state of the progression classes whenever a new engine host becomes
/// current, so a new run (and every test) starts from a clean wallet. A class registers its reset
/// from its static constructor; a class first used after the host started is fresh anyway.
/// </summary>
internal static class ProgressionStatics
{
    private static readonly object sLock = new();
    private static readonly List<Action> sResets = [];

    static ProgressionStatics() => EngineHost.HostStarted += OnHostStarted;

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (sLock)
        {
            sResets.Add(reset);
        }
    }

    /// <summary>Stops the resets, for a tool that keeps one wallet across several hosts.</summary>
    public static void Detach() => EngineHost.HostStarted -= OnHostStarted;

    private static void OnHostStarted(EngineHost host)
    {
        Action[] resets;
        lock (sLock)
        {
            resets = [.. sResets];
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
