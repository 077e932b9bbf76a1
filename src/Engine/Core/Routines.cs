using System.Collections;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Engine;

/// <summary>
/// What a routine may yield. Every wait is immutable: a routine keeps its own deadline, so one
/// wait object may be cached and yielded by many routines. Yielding <c>null</c> waits one frame;
/// yielding another <see cref="Routine"/> waits for it to end; yielding an <see cref="IEnumerator"/>
/// runs it as a nested routine.
/// </summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction()
    {
    }
}

public static class Wait
{
    /// <summary>The same as yielding null.</summary>
    public static readonly object? NextFrame;

    /// <summary>Resumes after the frame's updates and drawing, before the next frame.</summary>
    public static readonly WaitInstruction EndOfFrame = new EndOfFrameWait();

    /// <summary>Resumes after the next physics step.</summary>
    public static readonly WaitInstruction PhysicsStep = new PhysicsStepWait();

    /// <summary>Seconds of game time: scaled by the time scale and frozen while it is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => new GameSecondsWait(seconds);

    /// <summary>Seconds of real time, independent of the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new RealSecondsWait(seconds);

    /// <summary>Resumes in the first frame in which the condition holds.</summary>
    public static WaitInstruction Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    /// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
    public static WaitInstruction While(Func<bool> condition) => new ConditionWait(condition, expected: false);
}

internal sealed class EndOfFrameWait : WaitInstruction
{
}

internal sealed class PhysicsStepWait : WaitInstruction
{
}

internal sealed class GameSecondsWait(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

internal sealed class RealSecondsWait(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;
}

internal sealed class ConditionWait(Func<bool> condition, bool expected) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;

    public bool Expected { get; } = expected;
}

/// <summary>A running routine, owned by a component; it stops when the owner is disabled or destroyed.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        Frame,
        EndOfFrame,
        PhysicsStep,
        GameSeconds,
        RealSeconds,
        Condition,
        Routine,
    }

    private readonly Stack<IEnumerator> mStack = new();
    private readonly RoutineScheduler mScheduler;
    private List<Routine>? mWaiters;

    internal Routine(RoutineScheduler scheduler, Component? owner, IEnumerator body)
    {
        mScheduler = scheduler;
        Owner = owner;
        mStack.Push(body);
    }

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when it ended by <see cref="Stop"/> (or its owner going away) rather than by finishing.</summary>
    public bool WasStopped { get; private set; }

    internal WaitKind Kind;
    internal long WaitFrame;
    internal double Deadline;
    internal ConditionWait? Condition;
    internal Routine? Awaited;

    // Where the last timed wait ended, so a following wait starts there and no leftover time is lost.
    private double mGameAnchor = double.NaN;
    private double mRealAnchor = double.NaN;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        WasStopped = true;
        Finish();
    }

    private void Finish()
    {
        IsDone = true;
        Kind = WaitKind.None;
        mStack.Clear();
        Owner?.Routines?.Remove(this);
        mScheduler.Forget(this);
        if (mWaiters != null)
        {
            var waiters = mWaiters;
            mWaiters = null;
            foreach (var w in waiters)
            {
                if (!w.IsDone && w.Awaited == this)
                {
                    w.Awaited = null;
                    w.Step(anchorGame: double.NaN, anchorReal: double.NaN);
                }
            }
        }
    }

    /// <summary>Advances the routine to its next wait; the anchors carry a finished timed wait's deadline.</summary>
    internal void Step(double anchorGame, double anchorReal)
    {
        if (IsDone)
        {
            return;
        }

        mGameAnchor = anchorGame;
        mRealAnchor = anchorReal;
        Kind = WaitKind.None;
        while (mStack.Count > 0)
        {
            var top = mStack.Peek();
            bool moved;
            try
            {
                if (AllocationLedger.Enabled)
                {
                    AllocationLedger.Begin();
                    try
                    {
                        moved = top.MoveNext();
                    }
                    finally
                    {
                        AllocationLedger.End(top.GetType(), "MoveNext");
                    }
                }
                else
                {
                    moved = top.MoveNext();
                }
            }
            catch (Exception ex)
            {
                EngineLog.Error($"[Routine] {Owner?.GetType().Name ?? "routine"} on '{Owner?.Name}' failed: {ex}");
                WasStopped = true;
                Finish();
                return;
            }

            if (IsDone)
            {
                return;
            }

            if (!moved)
            {
                mStack.Pop();
                continue;
            }

            if (Schedule(top.Current))
            {
                return;
            }
        }

        Finish();
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine should go on at once.</summary>
    private bool Schedule(object? yielded)
    {
        var clock = mScheduler.Clock;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.Frame;
                WaitFrame = clock.FrameCount;
                mScheduler.Add(this, Kind);
                return true;
            case EndOfFrameWait:
                Kind = WaitKind.EndOfFrame;
                WaitFrame = clock.FrameCount;
                mScheduler.Add(this, Kind);
                return true;
            case PhysicsStepWait:
                Kind = WaitKind.PhysicsStep;
                WaitFrame = clock.PhysicsStepCount;
                mScheduler.Add(this, Kind);
                return true;
            case GameSecondsWait g:
                Kind = WaitKind.GameSeconds;
                WaitFrame = clock.FrameCount;
                Deadline = (double.IsNaN(mGameAnchor) ? clock.Time : mGameAnchor) + Math.Max(0f, g.Seconds);
                mGameAnchor = double.NaN;
                mScheduler.Add(this, Kind);
                return true;
            case RealSecondsWait r:
                Kind = WaitKind.RealSeconds;
                WaitFrame = clock.FrameCount;
                Deadline = (double.IsNaN(mRealAnchor) ? clock.RealTime : mRealAnchor) + Math.Max(0f, r.Seconds);
                mRealAnchor = double.NaN;
                mScheduler.Add(this, Kind);
                return true;
            case ConditionWait c:
                bool holds;
                try
                {
                    holds = c.Condition() == c.Expected;
                }
                catch (Exception ex)
                {
                    EngineLog.Error($"[Routine] condition failed: {ex.Message}");
                    holds = true;
                }

                if (holds)
                {
                    return false;
                }

                Kind = WaitKind.Condition;
                Condition = c;
                mScheduler.Add(this, Kind);
                return true;
            case Routine other:
                if (other.IsDone || other == this)
                {
                    return false;
                }

                Kind = WaitKind.Routine;
                Awaited = other;
                (other.mWaiters ??= []).Add(this);
                return true;
            case IEnumerator nested:
                mStack.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as null does.
                Kind = WaitKind.Frame;
                WaitFrame = clock.FrameCount;
                mScheduler.Add(this, Kind);
                return true;
        }
    }
}

/// <summary>Keeps the waiting routines of one host in lists by what they wait for.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> mFrame = [];
    private readonly List<Routine> mEndOfFrame = [];
    private readonly List<Routine> mPhysics = [];
    private readonly List<Routine> mSwap = [];

    internal RoutineScheduler(GameClock clock) => Clock = clock;

    internal GameClock Clock { get; }

    internal int WaitingCount => mFrame.Count + mEndOfFrame.Count + mPhysics.Count;

    internal Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, owner, body);
        if (owner != null)
        {
            if (!owner.IsActiveAndEnabled)
            {
                EngineLog.Error($"[Routine] cannot start a routine on inactive '{owner.Name}' ({owner.GetType().Name})");
                routine.Stop();
                return routine;
            }

            (owner.Routines ??= []).Add(routine);
        }

        routine.Step(double.NaN, double.NaN);
        return routine;
    }

    internal void Add(Routine routine, Routine.WaitKind kind)
    {
        switch (kind)
        {
            case Routine.WaitKind.EndOfFrame:
                mEndOfFrame.Add(routine);
                break;
            case Routine.WaitKind.PhysicsStep:
                mPhysics.Add(routine);
                break;
            default:
                mFrame.Add(routine);
                break;
        }
    }

    internal void Forget(Routine routine)
    {
        // Stopped routines are skipped and dropped when their list is next walked.
    }

    /// <summary>Resumes routines that wait for a frame, for time or for a condition (after the frame's updates).</summary>
    internal void RunFramePass()
    {
        Drain(mFrame, static (r, clock) => r.Kind switch
        {
            Routine.WaitKind.Frame => clock.FrameCount > r.WaitFrame,
            Routine.WaitKind.GameSeconds => clock.FrameCount > r.WaitFrame && clock.Time >= r.Deadline,
            Routine.WaitKind.RealSeconds => clock.FrameCount > r.WaitFrame && clock.RealTime >= r.Deadline,
            Routine.WaitKind.Condition => ConditionHolds(r),
            _ => false,
        });
    }

    internal void RunEndOfFramePass() =>
        Drain(mEndOfFrame, static (r, clock) => r.Kind == Routine.WaitKind.EndOfFrame);

    internal void RunPhysicsPass() =>
        Drain(mPhysics, static (r, clock) => r.Kind == Routine.WaitKind.PhysicsStep && clock.PhysicsStepCount > r.WaitFrame);

    private static bool ConditionHolds(Routine r)
    {
        try
        {
            return r.Condition!.Condition() == r.Condition.Expected;
        }
        catch (Exception ex)
        {
            EngineLog.Error($"[Routine] condition failed: {ex.Message}");
            return true;
        }
    }

    private void Drain(List<Routine> list, Func<Routine, GameClock, bool> ready)
    {
        if (list.Count == 0)
        {
            return;
        }

        // Walk a copy so routines that wait again during this pass land in the fresh list.
        mSwap.Clear();
        mSwap.AddRange(list);
        list.Clear();
        for (var i = 0; i < mSwap.Count; i++)
        {
            var r = mSwap[i];
            if (r.IsDone)
            {
                continue;
            }

            if (!ready(r, Clock))
            {
                list.Add(r);
                continue;
            }

            var kind = r.Kind;
            var anchorGame = kind == Routine.WaitKind.GameSeconds ? r.Deadline : double.NaN;
            var anchorReal = kind == Routine.WaitKind.RealSeconds ? r.Deadline : double.NaN;
            r.Step(anchorGame, anchorReal);
        }

        mSwap.Clear();
    }

    internal void StopAll()
    {
        foreach (var r in mFrame.ToArray())
        {
            r.Stop();
        }

        foreach (var r in mEndOfFrame.ToArray())
        {
            r.Stop();
        }

        foreach (var r in mPhysics.ToArray())
        {
            r.Stop();
        }

        mFrame.Clear();
        mEndOfFrame.Clear();
        mPhysics.Clear();
    }
}
