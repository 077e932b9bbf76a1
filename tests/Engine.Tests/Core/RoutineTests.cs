/*
 * Checks when routines resume after each kind of wait, and when they stop. Setup supplies a host
 * and a component to own the routines; a test starts an iterator on that component, runs frames of
 * known length, then looks at what the iterator recorded. Iterators record either the real time of
 * each resume or a word in a log, so both duration and order can be checked. The caller of Setup
 * owns the host and disposes it.
 */
using System.Collections;

namespace BoltBarrage.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
    }

    private static (EngineHost Host, Runner Runner) Setup()
    {
        var host = TestHost.Create();
        var runner = new GameObject("runner").AddComponent<Runner>();
        // Runs one short frame so the runner has been through its start before any routine is
        // added. These 0.001 s also count towards the first physics step.
        host.Frame(0.001f);
        return (host, runner);
    }

    /// <summary>
    /// Yields the same wait object on each pass and notes the real time whenever it resumes. Real
    /// time is used even for game-time waits, so the effect of the time scale becomes measurable.
    /// </summary>
    private static IEnumerator Waits(object? wait, List<float> times, int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            yield return wait;
            times.Add((float)EngineHost.Current.Clock.RealTime);
        }
    }

    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(0.5f, 2.0f)]
    public void GameSecondsFollowTheTimeScale(float scale, float expectedRealSeconds)
    {
        var (host, runner) = Setup();
        using var _ = host;
        host.Clock.TimeScale = scale;
        var start = (float)host.Clock.RealTime;
        var times = new List<float>();
        runner.StartRoutine(Waits(Wait.Seconds(1f), times));
        // Three real seconds in total, enough for the slower case: at scale 0.5 one game second
        // takes 2 real ones. The comparison below is to one decimal place, as a resume can only
        // fall on a frame.
        host.RunFrames(300, 0.01f);
        Assert.Single(times);
        Assert.Equal(expectedRealSeconds, times[0] - start, 1);
    }

    [Fact]
    public void GameSecondsFreezeAtTimeScaleZeroButRealSecondsDoNot()
    {
        var (host, runner) = Setup();
        using var _ = host;
        host.Clock.TimeScale = 0f;
        var game = new List<float>();
        var real = new List<float>();
        runner.StartRoutine(Waits(Wait.Seconds(0.5f), game));
        runner.StartRoutine(Waits(Wait.RealSeconds(0.5f), real));
        // One real second passes, twice what the real wait needs, while game time stands still.
        host.RunFrames(100, 0.01f);
        Assert.Empty(game);
        Assert.Single(real);
    }

    [Fact]
    public void LeftoverTimeIsNotThrownAway()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var times = new List<float>();
        var start = (float)host.Clock.RealTime;
        // Ten waits of 0.1 s with 0.03 s frames: each wait overshoots, but the total stays 1 s.
        runner.StartRoutine(Waits(Wait.Seconds(0.1f), times, 10));
        host.RunFrames(200, 0.03f);
        Assert.Equal(10, times.Count);
        // If each wait began afresh at the frame that ended the last, it would take 4 frames, 0.12
        // s, and ten would take 1.2 s. With the overshoot carried over, the last ends on the first
        // frame at or past 1 s, at about 1.02 s, so the limit is one frame plus a small tolerance.
        Assert.InRange(times[^1] - start, 1.0f, 1.031f);
    }

    [Fact]
    public void NullEndOfFrameAndPhysicsStepWaits()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var log = new List<string>();
        runner.StartRoutine(Sequence(log));
        // StartRoutine runs the iterator up to its first yield at once, before any frame.
        Assert.Equal(["begin"], log);
        host.Frame(0.001f);
        Assert.Equal(["begin", "frame", "end"], log);
        // Only about 0.003 s have built up, short of a 0.02 s physics step, so the routine has to
        // stay parked.
        host.Frame(0.001f);
        Assert.Equal(["begin", "frame", "end"], log);
        host.Frame(0.02f);
        Assert.Equal(["begin", "frame", "end", "physics", "done"], log);
    }

    private static IEnumerator Sequence(List<string> log)
    {
        log.Add("begin");
        yield return null;
        log.Add("frame");
        yield return Wait.EndOfFrame;
        log.Add("end");
        yield return Wait.PhysicsStep;
        log.Add("physics");
        // Yielding an iterator runs it as a nested routine. It has no wait of its own, so "done"
        // is logged in the same frame as "physics".
        yield return Inner(log);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("done");
        yield break;
    }

    [Fact]
    public void WaitUntilAndWaitForAnotherRoutine()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var flag = false;
        var log = new List<string>();
        // The lambda captures the variable, not its value, so the later assignment is seen by the
        // waiting routine.
        var first = runner.StartRoutine(UntilFlag(() => flag, log));
        runner.StartRoutine(AfterOther(first, log));
        host.RunFrames(3);
        Assert.Empty(log);
        flag = true;
        host.Frame(0.01f);
        // Both entries come from a single frame: the routine waiting on the first resumes in the
        // frame in which the first ends.
        Assert.Equal(["flag", "after"], log);
    }

    private static IEnumerator UntilFlag(Func<bool> flag, List<string> log)
    {
        yield return Wait.Until(flag);
        log.Add("flag");
    }

    private static IEnumerator AfterOther(Routine other, List<string> log)
    {
        yield return other;
        log.Add("after");
    }

    [Fact]
    public void RoutinesStopWhenTheOwnerIsDisabledOrDestroyed()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var times = new List<float>();
        var a = runner.StartRoutine(Waits(null, times, 100));
        host.Frame(0.01f);
        runner.Enabled = false;
        // Disabling stops the routine immediately, with no frame in between, and a stopped routine
        // counts as done too.
        Assert.True(a.IsDone);
        Assert.True(a.WasStopped);
        runner.Enabled = true;
        var b = runner.StartRoutine(Waits(null, times, 100));
        GameObject.Destroy(runner.GameObject);
        Assert.True(b.IsDone);
        // Taken after both routines have ended, so any further entry would come from one that kept
        // running.
        var count = times.Count;
        host.RunFrames(5);
        Assert.Equal(count, times.Count);
    }
}
