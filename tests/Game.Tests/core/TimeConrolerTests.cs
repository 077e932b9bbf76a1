/*
 * Checks how TimeConroler sets the host's time scale from the battle state and a bonus factor.
 * Tests raise GamePlayManager's state event directly and read the scale from the host clock. The
 * result is the scale of the state times the bonus; a win keeps running for two real seconds
 * before it freezes. The factors are static, so they outlive the component unless its destruction
 * resets them.
 */
using System.Reflection;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.core;

public class TimeConrolerTests
{
    private const float Frame = 1f / 60f;

    private static EngineHost NewHost(out TimeConroler clock)
    {
        var host = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        clock = new GameObject(nameof(TimeConroler)).AddComponent<TimeConroler>();
        // This frame lets the new component start up before a test raises a state.
        host.Frame(Frame);
        return host;
    }

    // The battle's own rules decide which state may follow which; the clock answers every state.
    private static void Raise(GameState state)
    {
        // Only the declaring class can raise an event, so the delegate is read from the event's
        // private backing field, which shares its name. With no subscribers the field is null and
        // the call does nothing.
        var field = typeof(GamePlayManager).GetField(nameof(GamePlayManager.OnGamePlayStateChange), BindingFlags.NonPublic | BindingFlags.Static)!;
        ((GamePlayStateChangeCallBack?)field.GetValue(null))?.Invoke(state, new GameReward());
    }

    [Theory]
    [InlineData(GameState.Start, 1f, 1f, 1f)]
    [InlineData(GameState.Play, 1f, 1f, 1f)]
    [InlineData(GameState.ShowPerks, 1f, 1f, 1f)]
    [InlineData(GameState.Loss, 1f, 0f, 0f)]
    [InlineData(GameState.Quit, 1f, 0f, 0f)]
    [InlineData(GameState.Win, 1f, 1f, 0f)]
    [InlineData(GameState.Play, 0.5f, 0.5f, 0.5f)]
    [InlineData(GameState.Win, 0.5f, 0.5f, 0f)]
    [InlineData(GameState.Play, 0f, 0f, 0f)]
    public void The_scale_follows_the_state_times_the_bonus(GameState state, float bonus, float atOnce, float afterTwoSeconds)
    {
        using var host = NewHost(out _);
        TimeConroler.ChangeTimeScaleBonus(bonus);

        Raise(state);
        Assert.Equal(atOnce, host.Clock.TimeScale);
        // At 60 frames a second, 100 frames are 1.67 seconds, before the win freeze is due; the 30
        // that follow make 2.17, after it.
        host.RunFrames(100);
        Assert.Equal(atOnce, host.Clock.TimeScale);
        host.RunFrames(30);

        Assert.Equal(afterTwoSeconds, host.Clock.TimeScale);
    }

    [Fact]
    public void A_win_runs_two_seconds_of_real_time_even_when_the_game_runs_slow()
    {
        using var host = NewHost(out _);
        TimeConroler.ChangeTimeScaleBonus(0.25f);
        Raise(GameState.Win);
        var gameTime = host.Clock.Time;

        host.RunFrames(110);
        Assert.Equal(0.25f, host.Clock.TimeScale);
        host.RunFrames(15);

        Assert.Equal(0f, host.Clock.TimeScale);
        // Two real seconds at a scale of 0.25 are 0.5 seconds of game time. A delay counted in
        // game time would take eight real seconds, and the scale would not be 0 yet.
        Assert.InRange(host.Clock.Time - gameTime, 0.45, 0.55);

        // The bonus restored by the tutorial does not wake a frozen battle.
        TimeConroler.ChangeTimeScaleBonus(1f);
        // The state's scale is 0 after the freeze, and 1 * 0 stays 0.
        Assert.Equal(0f, host.Clock.TimeScale);
    }

    [Fact]
    public void A_pending_win_freeze_is_dropped_when_play_resumes()
    {
        using var host = NewHost(out _);
        Raise(GameState.Win);
        host.RunFrames(60);

        Raise(GameState.Play);
        // The win was one second old when play resumed; three more seconds pass the moment at
        // which its freeze would have come.
        host.RunFrames(180);

        Assert.Equal(1f, host.Clock.TimeScale);
    }

    [Fact]
    public void When_the_clock_goes_time_runs_again_and_a_pending_freeze_never_comes()
    {
        using var host = NewHost(out var clock);
        TimeConroler.ChangeTimeScaleBonus(0f);
        Raise(GameState.Win);
        host.RunFrames(30);

        GameObject.Destroy(clock.GameObject);
        host.RunFrames(200);

        // Both factors must return to 1: the bonus was 0 and a win freeze was pending, and either
        // one would leave time stopped.
        Assert.Equal(1f, host.Clock.TimeScale);
        Assert.Equal(1f, TimeConroler.mTimeScale);
        Assert.Equal(1f, TimeConroler.mBonusTimeScale);

        // Gone, it no longer answers the battle.
        Raise(GameState.Loss);
        Assert.Equal(1f, host.Clock.TimeScale);
    }
}
