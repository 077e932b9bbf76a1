namespace BoltBarrage.Engine.Time;

/// <summary>The local wall clock of the machine, behind an interface so tests can set it.</summary>
public interface IWallClock
{
    DateTime LocalNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A wall clock that only moves when told to; used by tests and the headless host.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start) => LocalNow = start;

    public DateTime LocalNow { get; set; }

    public void Advance(TimeSpan by) => LocalNow += by;
}

/// <summary>
/// A wall clock that runs with a monotonic clock from a starting moment: recorded runs step their
/// monotonic clock by a fixed amount a frame, and countdowns shown in wall-clock time must follow it.
/// </summary>
public sealed class MonotonicWallClock : IWallClock
{
    private readonly DateTime mStart;
    private readonly IMonotonicClock mMonotonic;
    private readonly long mStartMilliseconds;

    public MonotonicWallClock(DateTime start, IMonotonicClock monotonic)
    {
        mStart = start;
        mMonotonic = monotonic ?? throw new ArgumentNullException(nameof(monotonic));
        mStartMilliseconds = monotonic.Milliseconds;
    }

    public DateTime LocalNow => mStart.AddMilliseconds(mMonotonic.Milliseconds - mStartMilliseconds);
}

/// <summary>
/// The wall clock the game reads. The running host installs its own clock here; game code never
/// reads <see cref="DateTime.Now"/> itself.
/// </summary>
public static class WallClock
{
    private static IWallClock sCurrent = new SystemWallClock();

    public static IWallClock Current
    {
        get => sCurrent;
        set => sCurrent = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime LocalNow => sCurrent.LocalNow;
}
