using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public delegate void StopWatchCallBack(StopWatch watch);

/// <summary>
/// A countdown in wall-clock seconds, independent of the battle's time scale: it keeps counting
/// while the game is paused or in the background and catches up when it comes back. It starts
/// running when made and raises <see cref="OnFinished"/> exactly once, when its time reaches 0,
/// unless it was cancelled first.
/// </summary>
public sealed class StopWatch
{
    private readonly string mTitle;
    private float mRemaining;

    /// <param name="title">A label for logs.</param>
    /// <param name="duration">Whole seconds to count down, when <paramref name="remaining"/> is −1.</param>
    /// <param name="callback">The <see cref="OnFinished"/> handler, if any.</param>
    /// <param name="remaining">Seconds left, for a timer that continues from saved data; −1 for the full duration.</param>
    public StopWatch(string title, int duration, StopWatchCallBack? callback, float remaining = -1f)
    {
        mTitle = title ?? string.Empty;
        var start = remaining == -1f ? duration : remaining;
        mRemaining = SecureFloat.Encrypt(float.IsFinite(start) ? Math.Max(start, 0f) : 0f);
        if (callback is not null)
        {
            OnFinished += callback;
        }

        StopwatchManager.AddWatch(this);
    }

    /// <summary>Raised after each update that leaves time.</summary>
    public event StopWatchCallBack? OnProgress;

    /// <summary>Raised once, when the time reaches 0.</summary>
    public event StopWatchCallBack? OnFinished;

    public float RemainingSeconds => SecureFloat.Decrypt(mRemaining);

    public string Title => mTitle;

    public string RemainingTimeStr => MathHelper.GetTimeString(RemainingSeconds);

    /// <summary>True until it finished or was cancelled.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>Seconds of the monotonic clock since <paramref name="prevTicks"/> (milliseconds).</summary>
    public static float TimeDiffInSecs(long prevTicks) => (Clock.Milliseconds - prevTicks) * 0.001f;

    /// <summary>Stops the countdown without raising <see cref="OnFinished"/>.</summary>
    public void Cancel() => StopwatchManager.RemoveWatch(this);

    public override string ToString() => mTitle + ": " + RemainingTimeStr;

    /// <summary>Counts <paramref name="passed"/> seconds off; the manager calls it once per update.</summary>
    internal void Advance(float passed)
    {
        var left = Math.Max(RemainingSeconds - passed, 0f);
        mRemaining = SecureFloat.Encrypt(left);
        if (left > 0f)
        {
            OnProgress?.Invoke(this);
            return;
        }

        Cancel();
        OnFinished?.Invoke(this);
    }
}

/// <summary>
/// Runs every <see cref="StopWatch"/> from the monotonic millisecond clock, once per frame. It
/// lives on a lasting object of its own, made with the first watch, so countdowns survive scene
/// changes. While the application is paused nothing is counted; the first update after the pause
/// hands every watch the whole time spent paused.
/// </summary>
public sealed class StopwatchManager : Component
{
    private static readonly PerHost<List<StopWatch>> sWatches = new(static () => []);
    private static StopwatchManager? mInstance;

    // The watches of one update; a watch made or cancelled by a handler during the pass does not
    // disturb the others.
    private readonly List<StopWatch> mPass = [];
    private long mLastUpdate = -1;
    private bool mApplicationPaused;

    /// <summary>The running watches, in the order they started.</summary>
    public static IReadOnlyList<StopWatch> Watches => mWatches;

    private static List<StopWatch> mWatches => sWatches.Value;

    public static void AddWatch(StopWatch watch)
    {
        ArgumentNullException.ThrowIfNull(watch);
        if (watch.IsRunning)
        {
            return;
        }

        EnsureManager();
        watch.IsRunning = true;
        mWatches.Add(watch);
    }

    public static void RemoveWatch(StopWatch watch)
    {
        ArgumentNullException.ThrowIfNull(watch);
        if (watch.IsRunning)
        {
            watch.IsRunning = false;
            mWatches.Remove(watch);
        }
    }

    /// <summary>What the platform reports: while paused the watches are not counted.</summary>
    public void OnApplicationPause(bool pause) => mApplicationPaused = pause;

    protected override void OnCreated()
    {
        mInstance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnUpdate()
    {
        if (mApplicationPaused)
        {
            return;
        }

        var now = Clock.Milliseconds;
        if (mLastUpdate == -1)
        {
            mLastUpdate = now;
        }

        var passed = (now - mLastUpdate) * 0.001f;
        mLastUpdate = now;

        mPass.Clear();
        mPass.AddRange(mWatches);
        for (var i = 0; i < mPass.Count; i++)
        {
            var watch = mPass[i];
            if (watch.IsRunning)
            {
                watch.Advance(passed);
            }
        }

        mPass.Clear();
    }

    protected override void OnFocusChanged(bool hasFocus) => OnApplicationPause(!hasFocus);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private static void EnsureManager()
    {
        var host = EngineHost.CurrentOrNull;
        if (host is null)
        {
            return;
        }

        if (mInstance is { IsDestroyed: false } held && held.GameObject.Host == host)
        {
            return;
        }

        mInstance = GameObject.FindObjectOfType<StopwatchManager>()
            ?? new GameObject(nameof(StopwatchManager)).AddComponent<StopwatchManager>();
    }
}
