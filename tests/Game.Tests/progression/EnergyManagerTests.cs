/*
 * Exercises the energy tank: spending, timed refill, paying gems for a refill, saving, and
 * catching up on the time the game was closed. Each test opens an EnergyScope with 20 points and a
 * 300 s period, calls the manager, then reads the changes, alerts and notifications the scope
 * recorded. Run moves the wall clock together with the frames, while Wall.Advance moves the wall
 * clock alone and so acts as a changed device clock. Reopen loads a save into a new scope, calls
 * CatchUp and clears the recorded changes.
 */
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Game.Tests.progression;

/// <summary>
/// Timers, bonuses, events and services are static, so sharing one collection keeps these tests
/// from running in parallel with the others in it.
/// </summary>
[Collection("Statics")]
public class EnergyManagerTests
{
    private const int Period = EnergyScope.Period;

    [Fact]
    public void Spending_from_a_full_tank_announces_the_change_reports_quests_and_starts_one_period()
    {
        using var scope = new EnergyScope();

        Assert.True(scope.Energy.UseEnergy(5));

        Assert.Equal(15, scope.Energy.CurrentEnergy);
        Assert.Equal([(20, 15)], scope.Changes);
        // No frame has run since the spend, so the period is still whole and can be compared
        // exactly.
        Assert.Equal(Period, scope.Energy.RemainingTime);
        Assert.Equal(EnergyManager.TimerTitle, scope.Energy.RefilTimer!.Title);
        Assert.Equal(5.0, scope.Quests.Totals[QuestType.UseEnergy]);
        Assert.Equal(5.0, scope.Quests.Totals[QuestType.UseEnergyInAMatch]);
    }

    [Theory]
    [InlineData(Language.En, EnergyManager.ReminderTitleEn, EnergyManager.ReminderTextEn)]
    [InlineData(Language.Fa, EnergyManager.ReminderTitleFa, EnergyManager.ReminderTextFa)]
    public void Spending_more_than_there_is_changes_nothing_alerts_and_reminds_when_the_tank_will_be_full(
        Language language, string title, string text)
    {
        using var scope = new EnergyScope();
        ((StandInLanguageSetting)GameServices.Language).CurrentLanguage = language;
        // This leaves 15, so a spend of 16 is one point too many. The 5 missing points at 300 s
        // each make 1500 s, the 25 minutes expected in the reminder.
        scope.Energy.UseEnergy(5);
        scope.Changes.Clear();

        Assert.False(scope.Energy.UseEnergy(16));

        Assert.Equal(15, scope.Energy.CurrentEnergy);
        Assert.Empty(scope.Changes);
        // The alert carries both languages whatever the setting is; only the notification follows
        // the chosen one.
        Assert.Equal([("Not Enough Energy", "انرژي شما کم است")], scope.Alerts.Shown);
        Assert.Equal([(title, text, 25)], scope.Notifications.Sent);
        Assert.Equal(1, scope.Lows);
        Assert.Equal(5.0, scope.Quests.Totals[QuestType.UseEnergy]);
    }

    [Fact]
    public void The_reminder_rounds_up_to_whole_minutes_and_is_not_sent_when_the_tank_is_full_already()
    {
        using var scope = new EnergyScope();
        scope.Energy.RefilTime = 301.9f;
        // ChangeEnergy sets the value itself, not a difference. One point is then missing, 301.9 s
        // or just over 5 minutes, which rounds up to 6.
        scope.Energy.ChangeEnergy(19);
        Assert.False(scope.Energy.UseEnergy(20));
        Assert.Equal(6, scope.Notifications.Sent.Single().Minute);

        // With 25 of 20 points there is no moment of becoming full to announce, so the refusal
        // still alerts and raises the low event but sends no second reminder.
        scope.Energy.ChangeEnergy(25);
        Assert.False(scope.Energy.UseEnergy(30));

        Assert.Single(scope.Notifications.Sent);
        Assert.Equal(2, scope.Alerts.Shown.Count);
        Assert.Equal(2, scope.Lows);
    }

    [Fact]
    public void A_negative_spend_is_refused_and_logged_and_nothing_happens()
    {
        using var scope = new EnergyScope();
        // The sink is shared and may hold lines from before, so only those written after this mark
        // are searched.
        var mark = LogCapture.Sink.Lines.Count;

        Assert.False(scope.Energy.UseEnergy(-3));

        Assert.Equal(20, scope.Energy.CurrentEnergy);
        Assert.Empty(scope.Changes);
        // A negative amount is not treated as a shortage, so neither the low event nor the alert
        // is raised.
        Assert.Equal(0, scope.Lows);
        Assert.Empty(scope.Alerts.Shown);
        Assert.Contains(LogCapture.Sink.Lines.Skip(mark), l => l.Level == LogLevel.Error && l.Message == "[EnergyManager] Refused to spend -3 energy");
    }

    [Fact]
    public void The_refill_timer_chains_one_point_per_period_up_to_the_maximum_and_then_stops()
    {
        using var scope = new EnergyScope();
        scope.Energy.UseEnergy(2);

        scope.Run(Period - 1);
        Assert.Equal(18, scope.Energy.CurrentEnergy);
        // This crosses the 300 s boundary by about half a second: one point is added and the next
        // period starts at once, leaving a little under 300 s.
        scope.Run(1.5);
        Assert.Equal(19, scope.Energy.CurrentEnergy);
        Assert.InRange(scope.Energy.RemainingTime, Period - 1f, Period);
        scope.Run(Period);
        Assert.Equal(20, scope.Energy.CurrentEnergy);

        Assert.Equal(0f, scope.Energy.RemainingTime);
        Assert.Null(scope.Energy.RefilTimer);
        // Reaching 20 must leave no stopwatch behind, otherwise a further point could follow.
        Assert.Empty(StopwatchManager.Watches);
        Assert.Equal([(20, 18), (18, 19), (19, 20)], scope.Changes);
    }

    [Fact]
    public void A_period_that_ends_at_the_maximum_adds_nothing_and_only_one_timer_ever_runs()
    {
        using var scope = new EnergyScope();
        scope.Energy.UseEnergy(3);
        scope.Run(100);

        // Spends and gains below the maximum keep the running period.
        scope.Energy.UseEnergy(1);
        // 17 - 1 + 2 gives 18, still below the maximum, so the period begun 100 s ago keeps about
        // 200 s. Restarting it on each change would show 300 here.
        scope.Energy.AddEnergy(2);
        Assert.Single(StopwatchManager.Watches);
        Assert.InRange(scope.Energy.RemainingTime, 199f, 201f);

        // Reaching the maximum another way stops the period; nothing is added when it would have ended.
        scope.Energy.AddEnergy(2);
        Assert.Equal(20, scope.Energy.CurrentEnergy);
        Assert.Empty(StopwatchManager.Watches);
        scope.Run(Period);
        Assert.Equal(20, scope.Energy.CurrentEnergy);

        // A larger tank from a bonus starts a period again.
        scope.Run(0.1);
        BonuseStatManager.AddBonusStat(BonusStatType.AdditionalEnergy, 2.7f);
        // 20 + 2.7 is cut to 22, so the tank is two points short again and a new period begins
        // with the bonus, without any spend.
        Assert.Equal(22, scope.Energy.MaxEnergy);
        Assert.Single(StopwatchManager.Watches);
        scope.Run(Period + 1);
        Assert.Equal(21, scope.Energy.CurrentEnergy);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Adding_nothing_or_a_negative_amount_does_nothing(int amount)
    {
        using var scope = new EnergyScope();
        scope.Energy.ChangeEnergy(10);
        scope.Changes.Clear();

        scope.Energy.AddEnergy(amount);

        Assert.Equal(10, scope.Energy.CurrentEnergy);
        Assert.Empty(scope.Changes);
    }

    [Fact]
    public void Rewards_go_past_the_maximum_and_no_timer_runs_there()
    {
        using var scope = new EnergyScope();
        scope.Energy.AddEnergy(5);

        Assert.Equal(25, scope.Energy.CurrentEnergy);
        Assert.Empty(StopwatchManager.Watches);

        // A closed day holds 288 periods, yet the surplus is neither raised nor cut back to 20.
        using var reopened = EnergyScope.Reopen(scope.Save(), EnergyScope.Start.AddDays(1));
        Assert.Equal(25, reopened.Energy.CurrentEnergy);
        Assert.Empty(StopwatchManager.Watches);
    }

    [Fact]
    public void Refilling_pays_the_missing_points_in_gems_and_fills_the_tank()
    {
        using var scope = new EnergyScope();
        Player.AddCredit(Currency.GemSack(8));
        scope.Energy.ChangeEnergy(12);
        var refills = 0;
        EnergyManager.OnEnergyRefilled += () => refills++;

        // The cost is points times EnegyGemCost, here 8 × 1. The 2 gems left after paying mean the
        // default profile already held 2 before the 8 were added.
        Assert.Equal(8, scope.Energy.EnergyCost(8).GemAmount);
        Assert.True(scope.Energy.ReFill());

        Assert.Equal(20, scope.Energy.CurrentEnergy);
        Assert.Equal(2, Player.Gems.GemAmount);
        Assert.Equal(1, refills);
        Assert.Empty(StopwatchManager.Watches);
    }

    [Theory]
    [InlineData(20, 100, "")]
    [InlineData(23, 100, "")]
    [InlineData(12, 7, "Not Enough Gem")]
    public void A_refill_that_has_nothing_to_buy_or_cannot_be_paid_changes_nothing(int energy, int gems, string alert)
    {
        using var scope = new EnergyScope();
        // The balance is set outright, so gems from the default profile do not count. At 12 points
        // the refill needs 8 gems and 7 fall short, which alerts; at 20 or 23 nothing is missing
        // and the refusal is silent.
        Player.Gems.Gems = gems;
        scope.Energy.ChangeEnergy(energy);
        scope.Changes.Clear();

        Assert.False(scope.Energy.ReFill());

        Assert.Equal(energy, scope.Energy.CurrentEnergy);
        Assert.Equal(gems, Player.Gems.GemAmount);
        Assert.Empty(scope.Changes);
        Assert.Equal(alert, string.Join(",", scope.Alerts.Shown.Select(a => a.English)));
    }

    [Fact]
    public void Saving_keeps_the_energy_and_the_start_of_the_running_period()
    {
        using var scope = new EnergyScope();
        scope.Energy.UseEnergy(5);
        scope.Run(100);

        var saved = scope.Save();

        Assert.Equal(15, saved["energy"]);
        // The save holds the moment the period began, 100 s ago, not the moment of saving; this is
        // what lets a later start count the part already run.
        Assert.Equal(TimeStamp.ToEpochTime(scope.Wall.LocalNow) - 100, saved["enrgyTime"]);

        scope.Energy.Reload();
        // After Reload the saved start is the present moment, so the 100 s are no longer credited.
        Assert.Equal(TimeStamp.ToEpochTime(scope.Wall.LocalNow), scope.Save()["enrgyTime"]);
    }

    /// <summary>
    /// Whole periods become points and the rest goes on running: 2.5 periods are 750 s, so 15 + 2 =
    /// 17 with 150 s left, and 4.99 periods are 1497 s, so 19 with 3 s left. From 5 periods on the
    /// tank is full and no timer is needed.
    /// </summary>
    [Theory]
    [InlineData(2.5, 17, 150)]
    [InlineData(0.9, 15, 30)]
    [InlineData(4.99, 19, 3)]
    [InlineData(5.0, 20, 0)]
    [InlineData(24 * 12, 20, 0)]
    public void Reopened_later_the_closed_periods_are_counted_and_the_running_one_goes_on(double periodsSinceStart, int energy, int left)
    {
        using var scope = new EnergyScope();
        scope.Energy.UseEnergy(5);
        scope.Run(100);
        var saved = scope.Save();
        // The spend started the period 100 s before this save, so the row's periods are measured
        // from there.
        var periodStart = scope.Wall.LocalNow.AddSeconds(-100);

        using var reopened = EnergyScope.Reopen(saved, periodStart.AddSeconds(periodsSinceStart * Period));

        Assert.Equal(energy, reopened.Energy.CurrentEnergy);
        Assert.Equal(left, reopened.Energy.RemainingTime);
        Assert.Equal(left > 0 ? 1 : 0, StopwatchManager.Watches.Count);
        // Half a second past the remaining time brings exactly one more point; a full tank stays
        // at 20.
        reopened.Run(left + 0.5);
        Assert.Equal(Math.Min(20, energy + 1), reopened.Energy.CurrentEnergy);
    }

    [Fact]
    public void A_first_start_finds_a_full_tank_and_changes_nothing()
    {
        using var scope = new EnergyScope();
        scope.Energy.CatchUp();

        Assert.Equal(20, scope.Energy.CurrentEnergy);
        Assert.Empty(StopwatchManager.Watches);
        // Nothing was loaded, so the last open time is still the earliest date. CatchUp must not
        // turn that huge gap into points or a timer.
        Assert.Equal(DateTime.MinValue, scope.Energy.LastOpenTime);
    }

    [Fact]
    public void A_clock_turned_back_while_closed_grants_nothing_then_or_when_it_is_put_right()
    {
        using var scope = new EnergyScope();
        scope.Energy.UseEnergy(5);
        var saved = scope.Save();
        var closedAt = scope.Wall.LocalNow;

        using var reopened = EnergyScope.Reopen(saved, closedAt.AddDays(-1));
        Assert.Equal(15, reopened.Energy.CurrentEnergy);
        Assert.Equal(Period, reopened.Energy.RemainingTime);
        // The manager's own clock does not fall behind the saved time, although the wall clock is
        // a day earlier.
        Assert.True(reopened.Energy.Now >= closedAt);

        // Put right while running: the running period does not jump, and the next start counts
        // from the moment of that save, not a day earlier.
        reopened.Wall.Advance(TimeSpan.FromDays(1));
        reopened.Run(10);
        Assert.Equal(15, reopened.Energy.CurrentEnergy);
        var again = reopened.Save();
        using var third = EnergyScope.Reopen(again, reopened.Wall.LocalNow);
        Assert.Equal(15, third.Energy.CurrentEnergy);
        // Ten seconds have run since the save was loaded, so about 290 s remain. A period start
        // saved a day too early would have filled the tank instead.
        Assert.InRange(third.Energy.RemainingTime, Period - 11, Period - 9);
    }

    [Fact]
    public void A_clock_turned_back_while_running_does_not_stop_the_refill_or_count_twice()
    {
        using var scope = new EnergyScope();
        scope.Energy.UseEnergy(5);
        scope.Run(100);

        scope.Wall.Advance(TimeSpan.FromDays(-1));
        // 400 s have now run since the spend, which is one whole period and so one point, although
        // the wall clock lost a day in between.
        scope.Run(Period);
        Assert.Equal(16, scope.Energy.CurrentEnergy);
        // The manager's time keeps going from where it was, almost a day ahead of the wall.
        Assert.True(scope.Energy.Now > scope.Wall.LocalNow.AddHours(23));

        // The save carries the clock that kept going; reopened with the wall still a day back, nothing is added.
        var saved = scope.Save();
        using var reopened = EnergyScope.Reopen(saved, scope.Wall.LocalNow);
        Assert.Equal(16, reopened.Energy.CurrentEnergy);

        // And when the wall is put right, only the real time closed counts.
        var saved2 = reopened.Save();
        using var later = EnergyScope.Reopen(saved2, scope.Wall.LocalNow.AddDays(1).AddSeconds(Period));
        // The game was closed for 300 s of real time. Even with the 100 s already run in the
        // second period that makes 400 s, so one point is due, not the 288 of a whole day.
        Assert.Equal(17, later.Energy.CurrentEnergy);
    }

    [Fact]
    public void A_clock_moved_forward_while_closed_still_counts()
    {
        using var scope = new EnergyScope();
        scope.Energy.UseEnergy(5);
        var saved = scope.Save();

        // A forward jump cannot be told from time really spent closed, so it is counted: 3 periods
        // give 18 points and the extra 10 s come off the next one.
        using var reopened = EnergyScope.Reopen(saved, scope.Wall.LocalNow.AddSeconds((3 * Period) + 10));

        Assert.Equal(18, reopened.Energy.CurrentEnergy);
        Assert.Equal(Period - 10, reopened.Energy.RemainingTime);
    }

    /// <summary>What the save held, what loads, and what the first catch-up makes of it (the save's time is now).</summary>
    public static TheoryData<object?, object?, int> BrokenSaves => new()
    {
        { -4, "now", 0 },
        { null, "now", 20 },
        { "lots", "now", 20 },
        { 7.6f, "now", 8 },
        // No period start: counted from the earliest date, in 64 bits, the tank fills.
        { 3, null, 20 },
        { 3, "yesterday", 20 },
    };

    [Theory]
    [MemberData(nameof(BrokenSaves))]
    public void A_broken_key_gets_its_own_default_and_the_other_is_kept(object? energy, object? time, int expected)
    {
        using var scope = new EnergyScope();
        var now = TimeStamp.ToEpochTime(scope.Wall.LocalNow);
        var data = new Dictionary<string, object?>();
        // A null in the row leaves the key out of the save altogether; it is not stored as a null
        // value.
        if (energy is not null)
        {
            data["energy"] = energy;
        }

        // "now" is a marker swapped for the scope's clock, which does not exist yet when the rows
        // are built. With no time elapsed, the expected number shows the loaded energy alone, such
        // as 7.6 rounded to 8. Other values are stored as they stand.
        if (time is "now")
        {
            data["enrgyTime"] = now;
        }
        else if (time is not null)
        {
            data["enrgyTime"] = time;
        }

        scope.Energy.LoadData(new Version(1, 0), data);
        // Loading restores the two keys and CatchUp turns the time between them into points, so
        // the order matters: 3 points without a usable start end at 20.
        scope.Energy.CatchUp();

        Assert.Equal(expected, scope.Energy.CurrentEnergy);
    }
}
