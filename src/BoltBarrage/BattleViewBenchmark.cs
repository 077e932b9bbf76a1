using System.Globalization;
using System.Text;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Desktop;

namespace BoltBarrage;

/// <summary>
/// Times the real battle view in the window: the stage booted straight into, a finger held down
/// sweeping the aim so the guns fire, vsync and the frame cap off, every frame 1/60 s of game time.
/// After a warm-up through the opening, blocks of game frames take turns with blocks of a bare
/// loop drawing the last game frame's shapes (the same triangles and draw calls, nothing else of
/// ours); it prints both, their ratio and the median ratio of neighbouring blocks.
/// </summary>
internal static class BattleViewBenchmark
{
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 600;

    public static int Run(ProgramOptions options, Action<EngineHost> starter, int seed)
    {
        var replay = new BareReplay { WarmUpFrames = WarmUpFrames, BlockFrames = 30 };
        var code = DesktopWindow.Run(
            new DesktopRunOptions
            {
                Width = options.Width,
                Height = options.Height,
                Seed = seed,
                MaxFrames = WarmUpFrames + MeasuredFrames,
                FixedStep = true,
                VSync = false,
                CapFrames = false,
                Instancing = options.Instancing,
                Script = InputScript.Parse(Sweep(options.Width, options.Height), "sweep"),
                Replay = replay,
            },
            starter);
        var output = Console.Out;
        if (!replay.Done || replay.GameMilliseconds <= 0)
        {
            output.WriteLine("[Bench] the battle view could not be timed");
            return code == 0 ? 1 : code;
        }

        var ours = replay.GameMilliseconds;
        var bare = replay.BareMilliseconds;
        output.WriteLine(Invariant($"[Bench] render, battle stage {options.Battle}{(options.AllGuns ? ", every gun" : "")}, {options.Width}x{options.Height}, vsync and cap off: {replay.TimedFrames} game frames after {WarmUpFrames}, in blocks of 30 taking turns with as many bare frames"));
        output.WriteLine(Invariant($"[Bench]   the game's frames: mean {ours:0.00} ms ({1000.0 / ours:0} frames per second), median {replay.GameMedianMilliseconds:0.00} ms, {replay.BytesPerGameFrame:0} managed bytes a frame"));
        output.WriteLine(Invariant($"[Bench]   a bare loop drawing the last game frame's triangles: mean {bare:0.00} ms ({1000.0 / bare:0} frames per second), median {replay.BareMedianMilliseconds:0.00} ms; the last drew {replay.Shapes} shapes, {replay.Triangles} triangles in {replay.DrawCalls} draw calls"));
        output.WriteLine(Invariant($"[Bench]   ratio {ours / bare:0.00} (median of neighbouring blocks {replay.MedianBlockRatio:0.00})"));
        return code;
    }

    /// <summary>A finger down in the middle after the opening, swept slowly across the field.</summary>
    private static string Sweep(int width, int height)
    {
        var script = new StringBuilder();
        script.AppendLine(Invariant($"0.1 down {width / 2} {height / 2}"));
        var seconds = (WarmUpFrames + MeasuredFrames) / 60f;
        for (var t = 0.2f; t < seconds; t += 0.1f)
        {
            var x = (width / 2f) + (MathF.Sin(t * 2f * MathF.PI / 7f) * width * 0.4f);
            var y = (height / 2f) + (MathF.Sin(t * 2f * MathF.PI / 4.3f) * height * 0.12f);
            script.AppendLine(Invariant($"{t:0.00} move {x:0} {y:0}"));
        }

        return script.ToString();
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
