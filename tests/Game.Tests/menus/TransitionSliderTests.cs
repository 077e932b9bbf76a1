/*
 * Checks a slider whose main bar jumps to a new value at once while its second bar trails behind.
 * The host is stepped frame by frame on a manual clock, so the moment the trail moves can be read
 * from the host's real time.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.menus;

public sealed class TransitionSliderTests
{
    [Fact]
    public void Three_changes_within_a_second_move_the_second_bar_once_to_the_last_a_second_after_the_first()
    {
        using var host = new EngineHost(new EngineHostOptions { MonotonicClock = new ManualMonotonicClock(), RethrowExceptions = true });
        var slider = Interface.Canvas.Add(new UITransitionSlider());
        var seen = new List<(double Time, float Value)>();
        var last = slider.Second.Value;

        // Compares the second bar after every frame with the last value seen and logs the time of
        // each move, rounded so that adding up 0.1 leaves no float error.
        void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Frame(0.1f);
                if (slider.Second.Value != last)
                {
                    last = slider.Second.Value;
                    seen.Add((Math.Round(host.Clock.RealTime, 1), last));
                }
            }
        }

        // Game time stopped: the trail still runs on real time.
        host.Clock.TimeScale = 0f;
        slider.ChangeSlider(0.8f);
        Assert.Equal(0.8f, slider.Main.Value);
        Step(3);
        slider.ChangeSlider(0.6f);
        Step(3);
        slider.ChangeSlider(0.5f);
        Assert.Equal(0.5f, slider.Main.Value);
        // The changes fall at 0, 0.3 and 0.6. These ten frames run on to 1.6, so a trail restarted
        // by the last change would be logged at 1.6 instead of 1.0.
        Step(10);

        Assert.Equal([(1.0, 0.5f)], seen);
        Assert.False(slider.InTransition);

        // A later change starts a new trail.
        slider.ChangeSlider(0.2f);
        Step(11);
        Assert.Equal(0.2f, slider.Second.Value);
    }

    [Fact]
    public void A_hidden_slider_starts_no_trail()
    {
        using var host = new EngineHost(new EngineHostOptions { MonotonicClock = new ManualMonotonicClock() });
        var slider = Interface.Canvas.Add(new UITransitionSlider { Active = false });

        slider.ChangeSlider(0.4f);
        host.RunFrames(90);

        // The main bar takes the value while hidden; the second stays at 1 through all 90 frames.
        Assert.Equal((0.4f, 1f, false), (slider.Main.Value, slider.Second.Value, slider.InTransition));
    }
}
