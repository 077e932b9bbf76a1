namespace BoltBarrage.Engine;

/// <summary>
/// Game and real time of the running host. Game time is scaled by <see cref="TimeScale"/> and
/// frozen at 0; real time is the sum of the unscaled frame times.
/// </summary>
public sealed class GameClock
{
    /// <summary>The fixed physics step, in seconds of game time.</summary>
    public const float PhysicsStepSeconds = 0.02f;

    /// <summary>A frame longer than this is cut down, so a stall does not run dozens of physics steps.</summary>
    public const float MaximumFrameSeconds = 1f / 3f;

    private float mTimeScale = 1f;

    public float TimeScale
    {
        get => mTimeScale;
        set => mTimeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds of game time since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Game time of the current frame (or the physics step time inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStepSeconds * (mTimeScale > 0f ? 1f : 0f) : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of real time since the host started.</summary>
    public double RealTime { get; private set; }

    public double PhysicsTime { get; private set; }

    public long FrameCount { get; private set; }

    public long PhysicsStepCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal double PhysicsAccumulator;

    internal void BeginFrame(float realDeltaSeconds)
    {
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0f)
        {
            realDeltaSeconds = 0f;
        }

        UnscaledDeltaTime = realDeltaSeconds;
        RealTime += realDeltaSeconds;
        var clamped = Math.Min(realDeltaSeconds, MaximumFrameSeconds);
        FrameDeltaTime = clamped * mTimeScale;
        Time += FrameDeltaTime;
        PhysicsAccumulator += FrameDeltaTime;
        FrameCount++;
    }

    internal void AdvancePhysics()
    {
        PhysicsAccumulator -= PhysicsStepSeconds;
        PhysicsTime += PhysicsStepSeconds;
        PhysicsStepCount++;
    }
}

/// <summary>Static view of the current host's clock, for game code that reads the time.</summary>
public static class Clock
{
    private static GameClock Current => EngineHost.Current.Clock;

    public static float DeltaTime => Current.DeltaTime;

    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;

    public static float Time => (float)Current.Time;

    public static float RealTimeSinceStartup => (float)Current.RealTime;

    public static float FixedDeltaTime => GameClock.PhysicsStepSeconds;

    public static long FrameCount => Current.FrameCount;

    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }

    /// <summary>The monotonic millisecond counter (keeps running while paused).</summary>
    public static long Milliseconds => EngineHost.Current.MonotonicClock.Milliseconds;
}
