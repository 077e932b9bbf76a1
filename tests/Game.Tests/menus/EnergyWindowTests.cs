/*
 * Checks energy from the menu's side: the bar and its refill countdown, the window that sells a
 * pack or pays for a video, the cost of playing and a larger tank. Tests change energy through the
 * game's energy object or by clicking widgets, let frames or seconds pass, then read the texts
 * back by id. Prices, ads and stages are replaced through shared services, so the order matters:
 * the window keeps what it read at its first opening, and a swapped service must be in place
 * before the screen that uses it.
 */
using BoltBarrage.Game.Tests.battle;
using BoltBarrage.Game.Tests.hud;

namespace BoltBarrage.Game.Tests.menus;

public class EnergyWindowTests
{
    /// <summary>
    /// Looked up anew on each use, so a test reads the probe that is current at that moment.
    /// </summary>
    private static AnalyticsProbe Analytics => AnalyticsProbe.Current;

    [Fact]
    public void The_bar_counts_down_to_the_next_point_and_shows_a_point_gained_at_once()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        Assert.False(MenuGame.Shown(menu.EnergyBar.RefilText));

        // Energy starts full at 20, with no countdown shown; spending 5 leaves 15/20 and starts a
        // five-minute refill.
        game.Energy.UseEnergy(5);
        game.Seconds(0.1f);
        Assert.Equal("15/20", game.Text("menu.energy.text"));
        Assert.True(MenuGame.Shown(menu.EnergyBar.RefilText));
        Assert.Equal("05':00\"", game.Text("menu.energy.refill"));

        game.Seconds(61f);
        // About 61 seconds into 300 leaves just under four minutes; either second is accepted
        // because the frame steps need not land exactly on one.
        Assert.Matches("^03':5[89]\"$", game.Text("menu.energy.refill"));

        // The total passes 301 seconds, just over one refill: one point arrives, the slider stands
        // at 16/20 = 0.8, and the countdown has begun again from five minutes.
        game.Seconds(240f);
        Assert.Equal("16/20", game.Text("menu.energy.text"));
        Assert.InRange(menu.EnergyBar.EnergySlider.Value, 0.79f, 0.81f);
        Assert.StartsWith("04':5", game.Text("menu.energy.refill"), StringComparison.Ordinal);
    }

    [Fact]
    public void Pressing_the_bar_opens_the_window_with_the_pack_and_the_video_offer_veiled_without_ads()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        game.RunUntilInputFree();

        game.Click("menu.energy.press");

        var window = UIManager.Instance.EnergyWindow!;
        Assert.True(window.IsShown);
        Assert.Equal("20", game.Text("energy.buy.cost"));
        Assert.Equal("+20", game.Text("energy.pack.amount"));
        Assert.Equal("+5", game.Text("energy.video.amount"));
        Assert.Equal("3", game.Text("energy.video.remaining"));
        Assert.True(MenuGame.Shown(window.NoAdsLayout));
        // Confirms that the game's default ad service is in use, so the veil and the refusal below
        // are not produced by a test double.
        Assert.IsType<AdManager>(GameServices.Ads);

        // Without an ad network the video button says so and gives nothing.
        game.Click("energy.watch");
        Assert.Equal(UIEnergyWindow.AdNotLoadedEn, game.Text("alert.text"));
        Assert.Equal(20, game.Energy.CurrentEnergy);
    }

    [Fact]
    public void Buying_pays_the_pack_price_and_the_energy_flies_in_even_past_the_maximum()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        game.RunUntilInputFree();
        // The wallet holds 30 after this credit; the pack costs 20, leaving 10, too little for a
        // second one.
        Player.AddCredit(Currency.GemSack(28));
        game.Click("menu.energy.press");

        game.Click("energy.buy");
        Assert.Equal(40, game.Energy.CurrentEnergy);
        Assert.Equal(10, Player.Gems.GemAmount);
        Assert.Contains("SetDesignEvent Buy_Energy \"\"", Analytics.Log.Calls);
        Assert.True(menu.Presentation.IsFlying(RewardType.Energy));
        // The energy is credited at once, yet the bar still reads 20/20 while the reward is flying
        // and catches up only when it lands.
        Assert.Equal("20/20", game.Text("menu.energy.text"));

        game.Seconds(2f);
        Assert.Equal("40/20", game.Text("menu.energy.text"));
        // Energy above the maximum is kept, and no refill countdown is shown while the tank is
        // over full.
        Assert.False(MenuGame.Shown(menu.EnergyBar.RefilText));

        // Ten gems do not cover the next pack: the wallet says so and nothing changes.
        game.Click("energy.buy");
        Assert.Equal("Not Enough Gem", game.Text("alert.text"));
        Assert.Equal(40, game.Energy.CurrentEnergy);
        Assert.Equal(10, Player.Gems.GemAmount);
    }

    [Fact]
    public void The_window_keeps_the_prices_it_read_when_it_first_opened()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        game.RunUntilInputFree();
        Player.AddCredit(Currency.GemSack(98));
        game.Click("menu.energy.press");
        game.Click("energy.close");

        // Changed only after the window has been opened once. The second opening must still show
        // and charge the old values: 100 gems minus 20 leaves 80, and 20 energy plus 20 makes 40.
        game.Energy.EnegyGemCost = 3;
        game.Energy.BaseEnergy = 25;
        game.Energy.VideoEnergy = 9;
        game.Click("menu.energy.press");

        Assert.Equal("20", game.Text("energy.buy.cost"));
        Assert.Equal("+20", game.Text("energy.pack.amount"));
        Assert.Equal("+5", game.Text("energy.video.amount"));
        game.Click("energy.buy");
        Assert.Equal(80, Player.Gems.GemAmount);
        Assert.Equal(40, game.Energy.CurrentEnergy);
    }

    [Fact]
    public void A_watched_video_gives_its_energy_once_and_one_cut_short_gives_nothing_but_a_dialog()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        game.RunUntilInputFree();
        var ads = new HeldAdService { Zone = AdZoneType.GetEnergy, Remaining = 4 };
        GameServices.Ads = ads;
        // Leaves the tank at 3, so the video's 5 points make 8, well below the maximum.
        game.Energy.ChangeEnergy(3);
        game.Click("menu.energy.press");
        var window = UIManager.Instance.EnergyWindow!;
        Assert.True(MenuGame.Shown(window.NoAdsLayout));
        Assert.Equal("4", game.Text("energy.video.remaining"));

        // A video that loads while the window is open lifts the veil.
        ads.Load();
        Assert.False(MenuGame.Shown(window.NoAdsLayout));

        game.Click("energy.watch");
        Assert.Equal(1, ads.Shows);
        // Showing the video pays nothing by itself; the energy waits for its completion.
        Assert.Equal(3, game.Energy.CurrentEnergy);
        ads.Complete();
        // Completion is reported twice on purpose: energy must stop at 8 and the analytics event
        // must appear once.
        ads.Complete();
        Assert.Equal(8, game.Energy.CurrentEnergy);
        Assert.Single(Analytics.Log.Calls, c => c == "SetDesignEvent Watch_Energy_Video \"\"");
        Assert.True(MenuGame.Shown(window.NoAdsLayout));

        // The veil came back after the watched video, so a new one has to load before the button
        // can show it.
        ads.Load();
        game.Click("energy.watch");
        ads.Fail();
        Assert.Equal(8, game.Energy.CurrentEnergy);
        // Single also fails if more than one dialog is open, so the cut-short video must raise
        // exactly one.
        var dialog = UIManager.Instance.DialogBox.DialogBoxes.Single(d => d.IsOpen);
        Assert.Equal(UIEnergyWindow.NoRewardEn, dialog.ShownText.Text);
    }

    [Fact]
    public void The_play_button_spends_and_the_home_panel_shows_the_selected_stages_own_cost()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        game.RunUntilInputFree();
        // The stage list is replaced first, then the stage is selected, and the energy display is
        // refreshed last so that it reads the new stage's cost.
        GameServices.Stages = new FixedStages(new Stage { EnergyCosume = 3 });
        game.Manager.ChangeStage(1);
        menu.RefreshEnergy();

        // Guards the test itself: if the general level cost were also 3, the checks below could
        // not tell which of the two was used.
        Assert.NotEqual(3, game.Energy.LevelEnergy);
        Assert.Equal("3", game.Text("menu.play.energy.text"));
        game.Click("menu.play");

        // The full 20 minus the stage's own 3.
        Assert.Equal(17, game.Energy.CurrentEnergy);
        Assert.True(game.Host.RunUntil(() => Scenes.Game.IsActive(), 3f));
    }

    [Fact]
    public void A_bonus_that_enlarges_the_tank_shows_on_the_bar_and_starts_the_refill()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();

        // The maximum grows from 20 to 25 while the stored energy stays at 20, so a tank that was
        // full is now short and begins to refill.
        BonuseStatManager.AddBonusStat(BonusStatType.AdditionalEnergy, 5f);
        game.Seconds(0.1f);

        Assert.Equal("20/25", game.Text("menu.energy.text"));
        Assert.True(MenuGame.Shown(menu.EnergyBar.RefilText));
        // Rounded to whole seconds, since a tenth of a second has already passed from the 300.
        Assert.Equal(300f, game.Energy.RemainingTime, 0);
    }
}
