using System.Diagnostics;
using BoltBarrage.Engine.Rendering;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// The bare loop a game frame is measured against: the last frame's shapes drawn again and again
/// straight from its instance lists (the same meshes, levels of detail, shader and triangles),
/// with nothing else of ours in the frame. Filled in by the window when its run ends.
/// </summary>
public sealed class BareReplay
{
    private const int WarmUpFrames = 30;

    /// <summary>Timed frames of the bare loop.</summary>
    public int Frames { get; init; } = 300;

    public double MeanMilliseconds { get; private set; }

    /// <summary>What the last game frame drew: shapes, draw calls and triangles.</summary>
    public int Shapes { get; private set; }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public bool Done { get; private set; }

    internal void Run(EngineHost host, SceneRenderer renderer)
    {
        var world = RenderWorld.Of(host);
        var camera = world.MainCamera;
        if (camera == null)
        {
            return;
        }

        Shapes = renderer.LastShapeCount;
        DrawCalls = renderer.LastDrawCalls;
        Triangles = renderer.LastTriangles;
        var total = 0.0;
        var last = Stopwatch.GetTimestamp();
        for (var frame = 0; frame < WarmUpFrames + Frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            renderer.DrawLastAgain(camera, world.Look);
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (frame >= WarmUpFrames)
            {
                total += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            }

            last = now;
        }

        MeanMilliseconds = total / Frames;
        Done = true;
    }
}
