using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Desktop;
using BoltBarrage.Engine.Time;

namespace BoltBarrage;

/// <summary>
/// Runs the game without a window: fixed 1/60 s frames, as fast as they compute. An input script
/// is played on the same clock as in the window, on a 1280x720 screen (or <c>--size</c>); its
/// screenshot lines are passed over with a line each, and the run ends after its last event.
/// </summary>
public static class HeadlessRunner
{
    public static int Run(int? frames, int seed, Action<EngineHost> startGame, InputScript? script = null, int width = 1280, int height = 720)
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            RandomSeed = seed,
            MonotonicClock = new ManualMonotonicClock(),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        startGame(host);
        var next = 0;
        var pointer = new ScriptPointer();
        for (var i = 0; frames == null || i < frames; i++)
        {
            if (script != null)
            {
                // Events apply before the frame that reaches their time, as in the window.
                var now = i / 60.0;
                while (next < script.Events.Count && script.Events[next].Time <= now + 1e-6)
                {
                    Feed(host, script.Events[next++], pointer);
                }
            }

            host.Frame(1f / 60f);
            if (host.QuitRequested)
            {
                return 0;
            }

            if (script != null && next >= script.Events.Count)
            {
                break;
            }
        }

        host.Quit();
        return 0;
    }

    private static void Feed(EngineHost host, ScriptEvent e, ScriptPointer pointer)
    {
        if (pointer.Apply(host, e, host.Screen.Height))
        {
            return;
        }

        switch (e.Action)
        {
            case ScriptAction.Screenshot:
                Console.WriteLine($"[Headless] No window: the screenshot {e.Text} (line {e.Line}) is not taken");
                break;
            case ScriptAction.Quit:
                host.Quit();
                break;
        }
    }
}
