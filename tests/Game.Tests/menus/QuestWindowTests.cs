/*
 * Covers the daily quest window and the home panel buttons that lead to quests and achievements.
 * In the window tests, Menu boots a game with quests unlocked and an ad service under the test's
 * control, and Day supplies a fixed set of five quests. Tests then move quest progress, claims,
 * stars or the clock and compare the window's lines, chests and texts with the quest sequence
 * behind them. The home panel tests boot their own game and follow a button or badge from hidden
 * to shown and back.
 */
using System.Numerics;
using BoltBarrage.Engine.Time;
using BoltBarrage.Game.Tests.hud;

namespace BoltBarrage.Game.Tests.menus;

/// <summary>
/// The tests in this class that use Day refer to its quests by position, so its order is part of
/// what they expect.
/// </summary>
public sealed class QuestWindowTests
{
    // Coin quests add up coins in floating point: the line shows whole units, never 49.999237060546875/2000.
    [Theory]
    [InlineData(49.999237060546875, 2000d, "50/2000")]
    [InlineData(10.71, 50d, "10/50")]
    [InlineData(1999.6, 2000d, "1999/2000")]
    [InlineData(0d, 2d, "0/2")]
    [InlineData(double.NaN, 30d, "0/30")]
    public void A_quest_line_shows_its_progress_in_whole_units(double amount, double goal, string shown)
    {
        // Neither plain rounding nor plain cutting gives these results. 49.99924 is less than a
        // thousandth short of 50 and shows as 50, while 1999.6 is cut to 1999, so a quest still
        // short of its goal does not read as finished. A NaN amount reads as 0.
        Assert.Equal(shown, UIQuestLine.ProgressText(amount, goal));
    }

    /// <summary>The booted menu with quests open, a day's sequence of the given quests and an ad layer the test holds.</summary>
    private static (MenuGame Game, QuestManager Quests, HeldAdService Ads) Menu(Language language = Language.En, params Quest[] quests)
    {
        // The ad service is swapped in before the menu runs, so the menu works with the one the
        // test holds. The level is set directly afterwards, which opens quests without earning
        // stars. With no quests passed, the sequence the game made for itself stays in use.
        var game = new MenuGame(language);
        var ads = new HeldAdService { Zone = AdZoneType.QuestStar };
        GameServices.Ads = ads;
        game.RunToMenu();
        game.RunUntilInputFree();
        LevelUpManager.Level = LevelUpManager.Instance!.GadgetUnlockLevel;
        var manager = QuestManager.Instance!;
        if (quests.Length > 0)
        {
            // Dates the sequence today, so that it counts as the current day's, and starts it with
            // no stars.
            manager.SetSequence([.. quests], WallClock.LocalNow.Date, 0);
        }

        return (game, manager, ads);
    }

    /// <summary>
    /// Two easy, two normal and one hard quest. The tests show an easy claim paying 5 stars and the
    /// hard one 20.
    /// </summary>
    private static Quest[] Day() =>
    [
        new(QuestType.KillEnemy, 20, Hardness.Easy),
        new(QuestType.GetCoin, 100, Hardness.Easy),
        new(QuestType.WinTheGame, 2, Hardness.Normal),
        new(QuestType.PlayBattle, 3, Hardness.Normal),
        new(QuestType.KillBoss, 1, Hardness.Hard),
    ];

    [Fact]
    public void Opened_after_midnight_the_window_shows_the_new_days_quests_and_the_time_left()
    {
        var (game, quests, _) = Menu();
        // A deconstructed tuple cannot be declared with using, so this second name for the same
        // game is what disposes it at the end of the test.
        using var _game = game;
        var yesterday = quests.CurrentSequence!;

        ((ManualWallClock)WallClock.Current).LocalNow = new DateTime(2026, 3, 2, 0, 0, 30, DateTimeKind.Local);
        // The clock now reads half a minute past midnight, while the sequence in use was made the
        // day before.
        game.Menu.OpenQuestWindow();
        game.Host.Frame(MenuGame.Frame);

        var window = game.Menu.QuestWindow;
        Assert.NotSame(yesterday, window.Sequence);
        Assert.Same(quests.CurrentSequence, window.Sequence);
        Assert.Equal(window.Sequence!.Quests.Select(q => q.Description()), window.Lines.Select(l => l.Description.Text));
        // 23 hours, 59 minutes and 30 seconds remain, and the seconds are cut off.
        Assert.Equal("Complete tasks in 23h:59m", window.TimeText.Text);
        Assert.Equal("0/50", game.Text("quest.stars.text"));
        // Opening the window logs one quest event, and the change of day adds none.
        Assert.Equal(["SetDesignEvent QuestWindowOpen \"\""], AnalyticsProbe.Current.Log.Calls.Where(c => c.Contains("Quest", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_claimed_line_is_covered_a_finished_one_offers_its_claim_and_the_stars_fly_to_the_bar()
    {
        var (game, quests, _) = Menu(Language.En, Day());
        using var _game = game;
        var day = quests.CurrentSequence!;
        // Sets up the three states a line can show: quest 0 finished and claimed, quest 1 finished
        // but unclaimed, quest 2 halfway at 1 of 2.
        day.Quests[0].ChangeAmount(20);
        day.Quests[1].ChangeAmount(100);
        day.Quests[2].ChangeAmount(1);
        day.Quests[0].Claim(Vector3.Zero);
        // With the window closed there is no star bar to fly to, so the position is zero; once it
        // is open, the same call returns the bar's place.
        Assert.Equal(Vector3.Zero, game.Menu.RewardPositon(RewardType.QuestStar));

        game.Menu.OpenQuestWindow();
        game.Host.Frame(MenuGame.Frame);
        var lines = game.Menu.QuestWindow.Lines;

        Assert.True(MenuGame.Shown(lines[0].CompleteLayot));
        Assert.False(MenuGame.Shown(lines[0].mSlider));
        Assert.True(MenuGame.Shown(lines[1].HighLightButton));
        Assert.False(MenuGame.Shown(lines[2].HighLightButton));
        Assert.Equal("1/2", lines[2].mSliderNumber.Text);
        Assert.Equal(0.5f, lines[2].mSlider.Value);
        Assert.All(lines, l => Assert.False(MenuGame.Shown(l.SkipButton)));
        Assert.Equal(QuestWindowTestsStarBar(game), game.Menu.RewardPositon(RewardType.QuestStar));

        game.Click(lines[1].HighLightButton);
        Assert.True(day.Quests[1].Claimed);
        // Two easy claims at 5 stars each. The total is already complete while the icons are still
        // in the air, as the flight is display and not payment.
        Assert.Equal(10, day.StarAmount);
        Assert.Equal("10/50", game.Text("quest.stars.text"));
        Assert.True(MenuGame.Shown(lines[1].CompleteLayot));
        Assert.True(game.Menu.Presentation.FlyingCount > 0);

        // Calls the handler directly although the button is hidden: an unfinished quest must
        // refuse the claim by itself.
        lines[2].Claim_OnClick();
        Assert.False(day.Quests[2].Claimed);
        Assert.Equal(10, day.StarAmount);
    }

    [Fact]
    public void Phase_rewards_given_while_the_window_shows_are_presented_once_and_open_their_chests_once()
    {
        var (game, quests, ads) = Menu(Language.En, Day());
        using var _game = game;
        var day = quests.CurrentSequence!;
        day.Quests[4].ChangeAmount(1);
        game.Menu.OpenQuestWindow();
        var window = game.Menu.QuestWindow;

        // The hard quest brings 20 stars, enough for the first chest and not for the second.
        window.Lines[4].Claim_OnClick();
        Assert.Equal([RewardType.Coin], window.Presented.Select(r => r.Type));
        Assert.True(window.Rewards[0].IsOpen);
        Assert.Equal(1, window.Rewards[0].OpenCount);
        Assert.False(window.Rewards[1].IsOpen);

        ads.Load();
        window.Video_OnClick();
        ads.Complete();
        // A repeated completion of the same ad must not pay again: 20 plus one reward of 5 is 25.
        ads.Complete();
        Assert.Equal(25, day.StarAmount);
        ads.Load();
        window.Video_OnClick();
        ads.Complete();
        Assert.Equal(30, day.StarAmount);
        Assert.Equal([RewardType.Coin, RewardType.Gem], window.Presented.Select(r => r.Type));

        window.CloseWindow();
        // Brings the stars from 30 to 50 while the window is closed, which reaches the last chest.
        day.AddStar(20);
        game.Menu.OpenQuestWindow();
        Assert.Equal([RewardType.Coin, RewardType.Gem], window.Presented.Select(r => r.Type));
        Assert.All(window.Rewards, chest => Assert.True(chest.IsOpen));
        // The third chest is open but was never played open, since its reward was given while the
        // window was closed; reopening does not replay the first two either.
        Assert.Equal([1, 1, 0], window.Rewards.Select(chest => chest.OpenCount));
        Assert.Equal("50/50", game.Text("quest.stars.text"));
        // At 50 of 50 there is nothing left to earn from a video.
        Assert.False(window.VideoButton.Interactable);
    }

    [Fact]
    public void The_video_asks_for_an_ad_and_says_so_when_none_is_ready_or_it_was_cut_short()
    {
        var (game, quests, ads) = Menu(Language.En, Day());
        using var _game = game;
        game.Menu.OpenQuestWindow();
        var window = game.Menu.QuestWindow;
        Assert.Contains(AdZoneType.QuestStar, ads.Prepared);
        Assert.Equal("+5", window.mVideoAmountReward.Amount.Text);
        Assert.True(window.VideoButton.Interactable);

        // No ad has been loaded yet, so this gives a toast and no dialog.
        window.Video_OnClick();
        Assert.Equal("Ad not loaded", game.Find<UIAlert>("alert.toast").AlertText.Text);

        ads.Load();
        window.Video_OnClick();
        // An ad that was started but cut short pays no stars and explains itself in a dialog, with
        // the same text as the energy window.
        ads.Fail();
        Assert.Equal(0, quests.CurrentSequence!.StarAmount);
        var dialog = Assert.Single(UIManager.Instance.DialogBox.DialogBoxes, d => d.IsOpen);
        Assert.Equal(UIEnergyWindow.NoRewardEn, dialog.ShownText.Text);
    }

    [Fact]
    public void The_persian_window_reads_the_time_in_persian()
    {
        var (game, _, _) = Menu(Language.Fa, Day());
        using var _game = game;
        game.Menu.OpenQuestWindow();
        game.Host.Frame(MenuGame.Frame);

        // 14 hours left until midnight puts the test clock at ten in the morning.
        Assert.Equal("زمان اتمام ماموریت ها 14h:00m", game.Text("quest.time"));
        Assert.Equal("20 دشمن را نابود کنید", game.Text("quest.line.0.description"));
    }

    /// <summary>
    /// Works out the bar's position from the icon when asked, so it has to be called while the
    /// window is laid out.
    /// </summary>
    private static Vector3 QuestWindowTestsStarBar(MenuGame game) => UIQuestWindow.ScreenPoint(game.Menu.QuestWindow.StarIcon);
}

/// <summary>
/// Home panel buttons and badges: a badge appears when something can be claimed and goes out when
/// its window is opened.
/// </summary>
public sealed class HomePanelLiveOpsTests
{
    [Fact]
    public void The_quest_button_waits_for_the_gadget_level_and_its_badge_follows_finished_quests_outside_the_window()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        game.RunUntilInputFree();
        var home = game.Menu.HomePanel;
        Assert.True(QuestManager.IsLocked);
        Assert.False(MenuGame.Shown(home.QuestButton));
        Assert.True(MenuGame.Shown(home.AchivmentButton));

        // Reaching the level while the panel shows opens the button at once.
        Player.AddStars(LevelUpManager.StarsAtLevelStart(LevelUpManager.Instance!.GadgetUnlockLevel));
        Assert.False(QuestManager.IsLocked);
        Assert.True(MenuGame.Shown(home.QuestButton));
        // Clears the level-up windows before the test goes on to click the quest button.
        game.ClaimLevelUps();
        Assert.False(MenuGame.Shown(home.QuestNotification));

        var quests = QuestManager.Instance!;
        // A single quest with a goal of 1, so one reported win finishes it.
        quests.SetSequence([new Quest(QuestType.WinTheGame, 1, Hardness.Easy)], WallClock.LocalNow.Date, 0);
        quests.SetQuestDatail(QuestType.WinTheGame, 1);
        Assert.True(MenuGame.Shown(home.QuestNotification));

        game.Click(home.QuestButton);
        Assert.False(MenuGame.Shown(home.QuestNotification));
        Assert.True(game.Menu.IsQuestWindowOpen);
        // Further progress while the window is open must not bring the badge back, since the
        // player is already looking at the quests.
        quests.SetQuestDatail(QuestType.WinTheGame, 1);
        Assert.False(MenuGame.Shown(home.QuestNotification));
    }

    [Fact]
    public void The_achievement_badge_shows_what_became_claimable_and_the_window_lists_it_first_until_it_is_claimed()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        game.RunUntilInputFree();
        var home = game.Menu.HomePanel;
        var achivments = AchivmentManager.Instance!;
        var tanks = achivments.Find(AchivmnetType.KillTank)!;
        Assert.False(MenuGame.Shown(home.AchivmentNotification));

        tanks.Change(tanks.FirstPhase.GoalAmount);
        Assert.True(MenuGame.Shown(home.AchivmentNotification));

        game.Click(home.AchivmentButton);
        Assert.False(MenuGame.Shown(home.AchivmentNotification));
        var window = game.Menu.AchivmentsWindow;
        Assert.True(window.IsShown);
        // The window has one card for each achievement, claimable or not.
        Assert.Equal(achivments.Achivments.Count, window.Items.Count);
        var top = window.Items[0];
        Assert.Same(tanks, top.Achivment);
        Assert.True(MenuGame.Shown(top.ClaimButton));
        Assert.Equal("10/10", top.ProgressNumber.Text);
        Assert.Equal("Tank Destroyer", top.TitleText.Text);
        var gems = Player.Gems.GemAmount;

        top.Claim_OnClick();
        Assert.Equal(gems + tanks.FirstPhase.RewardAmount, Player.Gems.GemAmount);
        Assert.NotSame(tanks, window.Items[0].Achivment);
        // Claiming reorders the cards, so the card is found by its achievement and not by its old
        // index.
        var card = window.Items.Single(c => c.Achivment == tanks);
        Assert.False(MenuGame.Shown(card.ClaimButton));
        // Progress carries over to the next phase: the 10 tanks that met the first goal now count
        // towards 100.
        Assert.Equal("10/100", card.ProgressNumber.Text);
        Assert.Equal(UiColorOf(true), card.Stars[0].Color);
    }

    /// <summary>
    /// White marks a claimed star, and the dark grey one that is still to be earned.
    /// </summary>
    private static Engine.UI.UiColor UiColorOf(bool claimed) => claimed ? Engine.UI.UiColor.White : new Engine.UI.UiColor(80, 88, 110, 255);
}
