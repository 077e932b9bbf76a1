/*
 * Checks how the in-battle perk window shows energy, sells a refill for gems, and reacts when a
 * perk costs more energy than there is. Each test gets its battle from OpenPerks, which fixes
 * level, energy and gems before play starts and returns with the window taking input. The tests
 * then act through clicks or EnergyManager and read the result from the window's widgets, the
 * player's gems and the toasts.
 */
using BoltBarrage.Game.Tests.battle;
using BoltBarrage.Game.Tests.menus;

namespace BoltBarrage.Game.Tests.hud;

public class PerkWindowEnergyTests
{
    /// <summary>A battle at level 3 with the perk window open and fully shown.</summary>
    private static HudBattle OpenPerks(int energy, int gems = 0)
    {
        // Level and energy are set in the beforeBattle callback, so the battle starts with them
        // already in place.
        var battle = new HudBattle(HudStages.Quiet(), gems: gems, beforeBattle: () =>
        {
            BattleLinks.PlayerLevel = new FixedPlayerLevel(3);
            EnergyManager.Instance.ChangeEnergy(energy);
        });
        battle.RunToPlay();
        // Letting go of the touch brings the window up; 0.3 s later it must take input, or the
        // clicks in the tests would mean nothing.
        battle.Pilot.Touch(false);
        battle.Seconds(0.3f);
        Assert.True(battle.Hud.PerkWindow.TakesInput);
        return battle;
    }

    /// <summary>
    /// The fill is 0.3 + 0.0059 per point: 15 points give 0.3885 and 25 give 0.4475. The refill
    /// tops up to 20 at one gem a point, so 15 costs 5 and 0 costs 20, while 20 and 25 offer none.
    /// </summary>
    [Theory]
    [InlineData(20, 0.418f, "20", false, false, "")]
    [InlineData(15, 0.3885f, "15", true, false, "5")]
    [InlineData(0, 0.3f, null, true, true, "20")]
    [InlineData(25, 0.4475f, "25", false, false, "")]
    public void The_window_shows_the_real_energy_and_prices_the_missing_points(
        int energy, float fill, string? count, bool refill, bool noEnergy, string price)
    {
        using var battle = OpenPerks(energy);
        var perks = battle.Hud.PerkWindow;

        Assert.Equal(fill, perks.EnergySlider.FillAmount, 4);
        // At zero energy the count is hidden and the no-energy mark takes its place, hence the
        // null in that row.
        Assert.Equal(count is not null, HudBattle.Shown(perks.CountObject));
        if (count is not null)
        {
            Assert.Equal(count, battle.Text("hud.perks.energy"));
        }

        Assert.Equal(noEnergy, HudBattle.Shown(perks.NoEnergyObject));
        Assert.Equal(refill, HudBattle.Shown(perks.RefilEnergy));
        if (refill)
        {
            Assert.Equal(price, battle.Text("hud.perks.refill.gems"));
            Assert.True(HudBattle.Shown(perks.NextEnergyTimer));
            // Minutes must read 04 or 05, with seconds in two digits, so the test need not know
            // the exact moment it reads the timer.
            Assert.Matches("^0[45]':[0-9]{2}\"$", perks.NextEnergyTimer.Text);
        }
        else
        {
            Assert.False(HudBattle.Shown(perks.NextEnergyTimer));
        }
    }

    [Fact]
    public void The_refill_button_buys_the_missing_energy_and_goes()
    {
        // From 12 to 20 are 8 points, exactly the 8 gems held, so the wallet must end at 0.
        using var battle = OpenPerks(12, gems: 8);

        battle.Click("hud.perks.refill");

        Assert.Equal(20, EnergyManager.Instance.CurrentEnergy);
        Assert.Equal(0, Player.Gems.GemAmount);
        Assert.Equal("20", battle.Text("hud.perks.energy"));
        Assert.False(battle.Shown("hud.perks.refill"));
        Assert.False(battle.Shown("hud.perks.energy.timer"));
    }

    [Fact]
    public void A_refill_the_gems_do_not_cover_changes_nothing_and_the_wallet_says_so()
    {
        // One gem short of the price of 8: neither energy nor gems may move, and the button stays.
        using var battle = OpenPerks(12, gems: 7);

        battle.Click("hud.perks.refill");

        Assert.Equal(12, EnergyManager.Instance.CurrentEnergy);
        Assert.Equal(7, Player.Gems.GemAmount);
        Assert.Contains("Not Enough Gem", battle.Toasts());
        Assert.True(battle.Shown("hud.perks.refill"));
    }

    [Fact]
    public void A_perk_that_cannot_be_paid_beats_the_refill_button_and_says_so_for_a_second()
    {
        using var battle = OpenPerks(2);
        var perks = battle.Hud.PerkWindow;

        Assert.False(EnergyManager.Instance.UseEnergy(3));
        Assert.True(perks.Beat);
        Assert.True(perks.ShowsNoEnergy);
        Assert.True(HudBattle.Shown(perks.NotEnoughEnergy));
        battle.Seconds(0.6f);

        // Asked again while showing, it does not start over.
        Assert.False(EnergyManager.Instance.UseEnergy(3));
        // 1.1 s after the first ask but only 0.5 s after the second: had the second restarted the
        // beat, it would still be running here.
        battle.Seconds(0.5f);

        Assert.False(perks.Beat);
        Assert.False(HudBattle.Shown(perks.NotEnoughEnergy));
        Assert.Equal(1f, perks.RefilEnergy.Scale);
        Assert.Contains(EnergyManager.NotEnoughEn, battle.Toasts());
    }

    [Fact]
    public void A_point_gained_in_battle_shows_at_once_and_the_window_lets_go_of_the_energy_when_the_battle_ends()
    {
        using var battle = OpenPerks(19);
        var perks = battle.Hud.PerkWindow;

        // Waits out the time to the next point, plus a margin, so that 19 becomes 20 while the
        // window is open.
        battle.Seconds(EnergyManager.Instance.RemainingTime + 0.5f);
        Assert.Equal("20", battle.Text("hud.perks.energy"));

        // Proves the window was listening, so that its absence after the scene change means it
        // really unsubscribed.
        Assert.Contains(perks, MenuGame.Listeners(typeof(EnergyManager), "OnEnergyChanged"));
        Scenes.MainMenu.Load(loadAsync: false, hasLoading: false);
        battle.Seconds(0.1f);
        Assert.DoesNotContain(perks, MenuGame.Listeners(typeof(EnergyManager), "OnEnergyChanged"));
        Assert.DoesNotContain(perks, MenuGame.Listeners(typeof(EnergyManager), "OnEnergyLow"));
    }
}
