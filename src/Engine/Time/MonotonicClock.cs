using System.Diagnostics;

namespace BoltBarrage.Engine.Time;

/// <summary>A monotonic millisecond counter that keeps running while the game is paused or in the background.</summary>
public interface IMonotonicClock
{
    long Milliseconds { get; }
}

public sealed class SystemMonotonicClock : IMonotonicClock
{
    private readonly Stopwatch mWatch = Stopwatch.StartNew();

    public long Milliseconds => mWatch.ElapsedMilliseconds;
}

/// <summary>A monotonic clock that tests and the headless host advance by hand.</summary>
public sealed class ManualMonotonicClock : IMonotonicClock
{
    public long Milliseconds { get; set; }

    public void Advance(double seconds) => Milliseconds += (long)Math.Round(seconds * 1000.0);
}
