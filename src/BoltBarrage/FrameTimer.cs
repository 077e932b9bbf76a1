using System.Diagnostics;
using System.Globalization;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Desktop;

namespace BoltBarrage;

/// <summary>
/// Times the window's frames from one drawing to the next (game, drawing and the buffer swap), and
/// reports them when the run ends. The first frames, which build the scenes, are left out.
/// </summary>
internal sealed class FrameTimer : IOverlayRenderer
{
    private readonly int mSkippedFrames;

    private readonly List<double> mFrameMilliseconds = new(4096);
    private long mLast;
    private int mSeen;

    public void Draw(EngineHost host, int width, int height)
    {
        var now = Stopwatch.GetTimestamp();
        if (mSeen++ > mSkippedFrames && mLast != 0)
        {
            mFrameMilliseconds.Add(Stopwatch.GetElapsedTime(mLast, now).TotalMilliseconds);
        }

        mLast = now;
    }

    /// <summary>Times every frame after the first <paramref name="skippedFrames"/>.</summary>
    public FrameTimer(int skippedFrames = 30) => mSkippedFrames = skippedFrames;

    /// <summary>Mean of the timed frames in milliseconds (0 before any).</summary>
    public double MeanMilliseconds => mFrameMilliseconds.Count == 0 ? 0 : mFrameMilliseconds.Average();

    public void Report(TextWriter output)
    {
        if (mFrameMilliseconds.Count == 0)
        {
            output.WriteLine("[Frames] too few frames to time");
            return;
        }

        var sorted = mFrameMilliseconds.ToArray();
        Array.Sort(sorted);
        var mean = sorted.Average();
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"[Frames] {sorted.Length} frames timed: mean {mean:0.00} ms ({1000.0 / mean:0} fps), median {sorted[sorted.Length / 2]:0.00} ms, 99th percentile {p99:0.00} ms, worst {sorted[^1]:0.00} ms"));
    }
}
