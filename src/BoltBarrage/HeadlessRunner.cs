using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage;

/// <summary>Runs the game without a window: fixed 1/60 s frames, as fast as they compute.</summary>
public static class HeadlessRunner
{
    public static int Run(int? frames, int seed, Action<EngineHost> startGame)
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            RandomSeed = seed,
            MonotonicClock = new ManualMonotonicClock(),
        });
        startGame(host);
        for (var i = 0; frames == null || i < frames; i++)
        {
            host.Frame(1f / 60f);
            if (host.QuitRequested)
            {
                return 0;
            }
        }

        host.Quit();
        return 0;
    }
}
