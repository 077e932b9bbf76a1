/*
 * Checks that StopWatch counts down on the host's monotonic clock and calls its finish callback
 * once, in the update that passes its end. A new watch is registered with StopwatchManager, which
 * updates the running ones as the host runs frames and drops those that end. Tests use manual
 * clocks, so time moves only through frames or an explicit Advance.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.core;

public class StopWatchTests
{
    private const float Frame = 1f / 60f;

    private static EngineHost NewHost() => new(new EngineHostOptions
    {
        WallClock = new ManualWallClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Local)),
        MonotonicClock = new ManualMonotonicClock(),
        RethrowExceptions = true,
    });

    // Watches count the monotonic clock, which the host moves by whole milliseconds per frame.
    private static double Seconds(EngineHost host) => host.MonotonicClock.Milliseconds / 1000.0;

    [Fact]
    public void A_full_watch_reports_progress_until_its_time_and_finishes_exactly_once()
    {
        using var host = NewHost();
        var progress = 0;
        var finished = new List<double>();
        var watch = new StopWatch("Ten", 10, _ => finished.Add(Seconds(host)));
        watch.OnProgress += _ => progress++;
        Assert.Equal(10f, watch.RemainingSeconds);
        Assert.Equal("Ten: 10\"", watch.ToString());

        // Stopping just short of ten seconds separates the two phases: no finish so far, and about
        // 600 progress reports at 60 frames a second. The 20 is a limit that ends the run if the
        // condition is never met.
        host.RunUntil(() => Seconds(host) >= 9.99, 20f);
        Assert.Empty(finished);
        Assert.True(progress > 500);
        var progressBefore = progress;

        host.RunFrames(2);
        // Ten more seconds would reveal a second finish or progress reports from a watch that has
        // ended.
        host.RunFrames(600);
        Assert.Single(finished);
        Assert.InRange(finished[0], 10.0, 10.0 + (2 * Frame));
        Assert.Equal(0f, watch.RemainingSeconds);
        Assert.False(watch.IsRunning);
        Assert.Empty(StopwatchManager.Watches);
        Assert.InRange(progress - progressBefore, 0, 2);
    }

    [Fact]
    public void A_watch_restored_with_time_left_ends_after_that_time_not_its_duration()
    {
        using var host = NewHost();
        var finishedAt = -1.0;
        // The limit of 10 seconds below is shorter than the duration of 60, so a watch that
        // ignored its remaining time would leave finishedAt at -1 and fail.
        _ = new StopWatch("Restored", 60, _ => finishedAt = Seconds(host), remaining: 4f);

        host.RunUntil(() => finishedAt >= 0, 10f);

        Assert.InRange(finishedAt, 4.0, 4.0 + (2 * Frame));
    }

    [Fact]
    public void Watches_ending_in_one_frame_all_end_there_and_the_next_watch_still_gets_its_update()
    {
        using var host = NewHost();
        var ended = new List<string>();
        var first = new StopWatch("A", 1, w => ended.Add(w.Title));
        var second = new StopWatch("B", 1, w => ended.Add(w.Title));
        var third = new StopWatch("C", 5, w => ended.Add(w.Title));
        host.Frame(Frame);

        // One long frame takes A and B past their end together, so both are removed during the
        // same update.
        host.Frame(1.2f);

        Assert.Equal(["A", "B"], ended);
        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
        // C has run 1/60 + 1.2 seconds, leaving about 3.78. Had the removal of A and B made the
        // manager skip it, it would still show about 4.98.
        Assert.InRange(third.RemainingSeconds, 3.75f, 3.85f);
        Assert.Equal([third], StopwatchManager.Watches);
    }

    [Fact]
    public void Time_spent_paused_reaches_the_watches_at_the_first_update_after_the_pause()
    {
        using var host = NewHost();
        var finished = 0;
        var watch = new StopWatch("Twenty", 20, _ => finished++);
        host.RunFrames(10);

        host.SetFocus(false);
        var clock = (ManualMonotonicClock)host.MonotonicClock;
        // The clock jumps 30 seconds, well past the watch's 20, but without focus the frames do
        // not update the watch, so it must still be running.
        clock.Advance(30);
        host.RunFrames(3);
        Assert.Equal(0, finished);
        Assert.True(watch.IsRunning);

        host.SetFocus(true);
        // A single frame after focus returns is enough, because the watch catches up with the
        // clock instead of adding up frame lengths.
        host.Frame(Frame);
        Assert.Equal(1, finished);
        Assert.False(watch.IsRunning);
    }

    [Fact]
    public void A_cancelled_watch_never_finishes_and_the_watches_outlive_a_scene_change()
    {
        using var host = NewHost();
        host.Scenes.Register("One", static _ => { });
        host.Scenes.Register("Two", static _ => { });
        host.Scenes.LoadScene("One");
        var finished = new List<string>();
        var cancelled = new StopWatch("Cancelled", 1, w => finished.Add(w.Title));
        _ = new StopWatch("Kept", 2, w => finished.Add(w.Title));
        host.Frame(Frame);

        cancelled.Cancel();
        host.Scenes.LoadScene("Two");
        // At 60 frames a second this is 2.5 seconds, beyond the end of both watches, so only the
        // cancellation can explain why the first title is absent.
        host.RunFrames(150);

        Assert.Equal(["Kept"], finished);
    }
}
