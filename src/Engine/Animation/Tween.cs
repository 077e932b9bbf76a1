using System.Numerics;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Engine.Animation;

/// <summary>
/// One timed change of a position, a local scale or a float (opacity and the like), run by the
/// host's <see cref="TweenSystem"/>. The start value is read when the tween starts (after its
/// delay), the end value is set exactly when it completes, then the completion callback runs.
/// A tween whose object is destroyed stops silently, without the callback.
/// </summary>
public sealed class Tween
{
    private enum TargetKind
    {
        Position,
        LocalScale,
        Float,
    }

    private readonly TargetKind mKind;
    private readonly Transform? mTransform;
    private readonly Func<float>? mGetter;
    private readonly Action<float>? mSetter;
    private readonly GameObject? mOwner;
    private readonly bool mClamp01;
    private Vector3 mFrom;
    private Vector3 mTo;
    private float mFromValue;
    private float mToValue;
    private float mDelayLeft;
    private float mElapsed;
    private bool mStarted;
    private Action? mCompleted;

    private Tween(TargetKind kind, Transform? transform, Vector3 to, float duration)
    {
        mKind = kind;
        mTransform = transform;
        mOwner = transform?.GameObject;
        mTo = to;
        Duration = MathF.Max(0f, duration);
    }

    private Tween(Func<float> getter, Action<float> setter, float to, float duration, GameObject? owner, bool clamp01)
    {
        mKind = TargetKind.Float;
        mGetter = getter;
        mSetter = setter;
        mToValue = to;
        mOwner = owner;
        mClamp01 = clamp01;
        Duration = MathF.Max(0f, duration);
    }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public float Delay { get; private set; }

    /// <summary>Runs on real time, so it keeps going while the game is paused.</summary>
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>Still running (or waiting out its delay).</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Linear progress in [0, 1], before easing.</summary>
    public float Progress => Duration <= 0f ? (mStarted ? 1f : 0f) : Math.Clamp(mElapsed / Duration, 0f, 1f);

    /// <summary>The object the tween belongs to (destroying it stops the tween).</summary>
    public GameObject? Owner => mOwner;

    // ---- Making (on the current host) ----------------------------------------------------

    public static Tween Position(Transform target, Vector3 to, float duration) =>
        TweenSystem.Current.Add(new Tween(TargetKind.Position, target ?? throw new ArgumentNullException(nameof(target)), to, duration));

    public static Tween LocalScale(Transform target, Vector3 to, float duration) =>
        TweenSystem.Current.Add(new Tween(TargetKind.LocalScale, target ?? throw new ArgumentNullException(nameof(target)), to, duration));

    /// <summary>Any float through a getter and setter; <paramref name="owner"/> being destroyed stops it.</summary>
    public static Tween Float(Func<float> getter, Action<float> setter, float to, float duration, GameObject? owner = null) =>
        TweenSystem.Current.Add(new Tween(getter ?? throw new ArgumentNullException(nameof(getter)), setter ?? throw new ArgumentNullException(nameof(setter)), to, duration, owner, clamp01: false));

    /// <summary>An opacity, kept within [0, 1] even by easings that overshoot.</summary>
    public static Tween Opacity(Func<float> getter, Action<float> setter, float to, float duration, GameObject? owner = null) =>
        TweenSystem.Current.Add(new Tween(getter ?? throw new ArgumentNullException(nameof(getter)), setter ?? throw new ArgumentNullException(nameof(setter)), Math.Clamp(to, 0f, 1f), duration, owner, clamp01: true));

    // ---- Settings (chainable) ------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!mStarted)
        {
            Delay = MathF.Max(0f, seconds);
            mDelayLeft = Delay;
        }

        return this;
    }

    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    /// <summary>Runs once when the tween completes (not when it is killed or its object is destroyed).</summary>
    public Tween OnComplete(Action callback)
    {
        mCompleted += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and runs the callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && !OwnerGone)
        {
            Finish();
            return;
        }

        IsActive = false;
    }

    internal bool Targets(object target) =>
        ReferenceEquals(target, mTransform) || ReferenceEquals(target, mOwner);

    private bool OwnerGone => mOwner != null && mOwner.IsDestroyed;

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its own clock.</summary>
    internal void Advance(float dt)
    {
        if (!IsActive)
        {
            return;
        }

        if (OwnerGone)
        {
            IsActive = false;
            return;
        }

        if (mDelayLeft > 0f)
        {
            mDelayLeft -= dt;
            if (mDelayLeft > 0f)
            {
                return;
            }

            // The part of the frame left after the delay counts toward the tween.
            dt = -mDelayLeft;
            mDelayLeft = 0f;
        }

        if (!mStarted)
        {
            mStarted = true;
            ReadStart();
        }

        mElapsed += dt;
        if (mElapsed >= Duration)
        {
            Finish();
            return;
        }

        Apply(Easing.Evaluate(Ease, mElapsed / Duration));
    }

    private void ReadStart()
    {
        switch (mKind)
        {
            case TargetKind.Position:
                mFrom = mTransform!.Position;
                break;
            case TargetKind.LocalScale:
                mFrom = mTransform!.LocalScale;
                break;
            default:
                mFromValue = mGetter!();
                break;
        }
    }

    private void Apply(float eased)
    {
        switch (mKind)
        {
            case TargetKind.Position:
                mTransform!.Position = mFrom + ((mTo - mFrom) * eased);
                break;
            case TargetKind.LocalScale:
                mTransform!.LocalScale = mFrom + ((mTo - mFrom) * eased);
                break;
            default:
                var value = mFromValue + ((mToValue - mFromValue) * eased);
                mSetter!(mClamp01 ? Math.Clamp(value, 0f, 1f) : value);
                break;
        }
    }

    private void Finish()
    {
        if (!mStarted)
        {
            mStarted = true;
            ReadStart();
        }

        // The end value exactly, not the last eased step.
        switch (mKind)
        {
            case TargetKind.Position:
                mTransform!.Position = mTo;
                break;
            case TargetKind.LocalScale:
                mTransform!.LocalScale = mTo;
                break;
            default:
                mSetter!(mToValue);
                break;
        }

        mElapsed = Duration;
        IsActive = false;
        IsComplete = true;
        var callback = mCompleted;
        mCompleted = null;
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex) when (!(EngineHost.CurrentOrNull?.Options.RethrowExceptions ?? false))
        {
            EngineLog.Error($"[Tween] completion of a tween on '{mOwner?.Name}' failed: {ex}");
        }
    }
}

/// <summary>
/// The running tweens of one host, advanced every frame before the updates; each tween uses game
/// time (frozen while paused) or real time.
/// </summary>
public sealed class TweenSystem
{
    private readonly GameClock mClock;
    private readonly List<Tween> mRunning = [];

    private TweenSystem(EngineHost host) => mClock = host.Clock;

    public static TweenSystem Of(EngineHost host)
    {
        var system = host.GetService<TweenSystem>();
        if (system == null)
        {
            system = new TweenSystem(host);
            host.SetService(system);
            host.AddPreUpdateHook(system.Update);
        }

        return system;
    }

    public static TweenSystem Current => Of(EngineHost.Current);

    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < mRunning.Count; i++)
            {
                if (mRunning[i].IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal Tween Add(Tween tween)
    {
        mRunning.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween on a transform or owned by an object; returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        for (var i = 0; i < mRunning.Count; i++)
        {
            var tween = mRunning[i];
            if (tween.IsActive && tween.Targets(target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void KillAll()
    {
        for (var i = 0; i < mRunning.Count; i++)
        {
            mRunning[i].Kill();
        }

        mRunning.Clear();
    }

    internal void Update()
    {
        // Tweens made by a completion callback wait for the next frame; the count is taken once.
        var count = mRunning.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = mRunning[i];
            tween.Advance(tween.UsesUnscaledTime ? mClock.UnscaledDeltaTime : mClock.FrameDeltaTime);
        }

        var kept = 0;
        for (var i = 0; i < mRunning.Count; i++)
        {
            var tween = mRunning[i];
            if (tween.IsActive)
            {
                mRunning[kept++] = tween;
            }
        }

        mRunning.RemoveRange(kept, mRunning.Count - kept);
    }
}
