using System.Diagnostics;
using BoltBarrage.Engine.Rendering;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// Times the game's frames against a bare loop in the same window, in turns: after the warm-up,
/// a block of game frames, then a block of bare frames that draw the last game frame's shapes
/// again and again straight from its instance lists (the same meshes, levels of detail, shader,
/// draw calls and triangles, and the sky), with nothing else of ours in the frame; then game
/// frames again. Taking turns in one process lets both see the same machine load, and each bare
/// block draws what the game drew a moment before. Every frame is timed from the end of one
/// buffer swap to the end of the next.
/// </summary>
public sealed class BareReplay
{
    private readonly List<double> mGame = new(4096);
    private readonly List<double> mBare = new(4096);
    private readonly List<double> mBlockRatios = new(64);
    private long mLast;
    private int mSeen;
    private int mInBlock;
    private double mBlockGame;
    private long mBytesAtStart;
    private long mBytesTimed;

    /// <summary>Game frames played before any is timed.</summary>
    public int WarmUpFrames { get; init; } = 600;

    /// <summary>Frames in each block of game frames, and in each bare block after it.</summary>
    public int BlockFrames { get; init; } = 30;

    /// <summary>Frames timed of each kind, game and bare.</summary>
    public int TimedFrames => mGame.Count;

    public double GameMilliseconds => Mean(mGame);

    public double BareMilliseconds => Mean(mBare);

    public double GameMedianMilliseconds => Median(mGame);

    public double BareMedianMilliseconds => Median(mBare);

    /// <summary>The median over the pairs of blocks of game time over bare time, each pair seen a moment apart.</summary>
    public double MedianBlockRatio => Median(mBlockRatios);

    /// <summary>Managed bytes allocated by the frame's thread per timed game frame.</summary>
    public double BytesPerGameFrame => mGame.Count == 0 ? 0 : (double)mBytesTimed / mGame.Count;

    /// <summary>What the last bare block drew: shapes, draw calls and triangles.</summary>
    public int Shapes { get; private set; }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public bool Done => mBare.Count > 0;

    /// <summary>Called by the window after each game frame's buffer swap.</summary>
    internal void AfterFrame(EngineHost host, SceneRenderer renderer)
    {
        var now = Stopwatch.GetTimestamp();
        var timed = mSeen++ >= WarmUpFrames && mLast != 0;
        if (timed)
        {
            var frame = Stopwatch.GetElapsedTime(mLast, now).TotalMilliseconds;
            mGame.Add(frame);
            mBlockGame += frame;
            mBytesTimed += GC.GetAllocatedBytesForCurrentThread() - mBytesAtStart;
            mInBlock++;
        }

        mLast = now;
        if (timed && mInBlock == BlockFrames)
        {
            var bare = RunBlock(host, renderer);
            if (bare > 0)
            {
                mBlockRatios.Add(mBlockGame / bare);
            }

            mInBlock = 0;
            mBlockGame = 0;
            mLast = Stopwatch.GetTimestamp();
        }

        mBytesAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Draws the last game frame's shapes for a block; returns the block's total milliseconds.</summary>
    private double RunBlock(EngineHost host, SceneRenderer renderer)
    {
        var world = RenderWorld.Of(host);
        var camera = world.MainCamera;
        if (camera == null)
        {
            return 0;
        }

        Shapes = renderer.LastShapeCount;
        DrawCalls = renderer.LastDrawCalls;
        Triangles = renderer.LastTriangles;
        var total = 0.0;
        var last = Stopwatch.GetTimestamp();
        for (var frame = 0; frame < BlockFrames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            renderer.DrawLastAgain(camera, world.Look);
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            var milliseconds = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            mBare.Add(milliseconds);
            total += milliseconds;
            last = now;
        }

        return total;
    }

    private static double Mean(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sum = 0.0;
        foreach (var value in values)
        {
            sum += value;
        }

        return sum / values.Count;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
