/*
 * Boots the whole game headless in a throwaway profile folder and drives its development tools
 * through their own click handlers: the debug panel, the statistics, the ad and purchase buttons
 * and the play tests. DebugGame's constructor stops at the menu with its handlers bound, and
 * IntoBattle carries on from there to a running battle. The tests then act on static singletons
 * such as DebugPanel.Instance, so these are valid only while a DebugGame lives. Clocks are stepped
 * by hand, so game time passes only when a test runs frames on the Host, and a test must do so
 * before it reads anything that takes time.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.debug;

/// <summary>The whole game headless with the development tools, from the menu.</summary>
internal sealed class DebugGame : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the folder already exists when
    /// SettledProfile fills it.
    /// </summary>
    private readonly string mFolder = Directory.CreateTempSubdirectory("bb-debug-").FullName;

    public DebugGame()
    {
        Host = NewHost();
        // The profile must be settled before Install, because the game starts up with the saved
        // settings and the tutorial switch as it finds them.
        var paths = SettledProfile(mFolder);
        StandardGame.Install(Host, paths);
        // An active menu scene is not enough: its buttons answer only once the handlers are bound.
        // The property pattern also covers the frames in which MUIManager.Instance is still null.
        Assert.True(Host.RunUntil(() => Scenes.MainMenu.IsActive() && MUIManager.Instance is { HandlersBound: true }, 10f));
        Host.RunFrames(2);
    }

    /// <summary>A host on hand-stepped clocks that rethrows, as every development-tool test wants.</summary>
    public static EngineHost NewHost(int seed = 12345) => new(new EngineHostOptions
    {
        WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local)),
        MonotonicClock = new ManualMonotonicClock(),
        RethrowExceptions = true,
        RandomSeed = seed,
    });

    /// <summary>A profile folder whose settings are already chosen, with the first-visit tutorial off:
    /// it would take the test's taps and hold its clock.</summary>
    public static DataPaths SettledProfile(string folder)
    {
        // The store is local and only the paths are returned, so the setting reaches the game
        // through what Save leaves in the folder. Without the Save the game would see an unsettled
        // profile.
        var paths = new DataPaths(folder);
        paths.EnsureRoot();
        var store = new KeyValueStore(paths);
        store.SetInt(Setting.SettingSetKey, 1);
        store.Save();
        // This switch is static, not part of the profile, so it also holds for games booted later
        // in the process until something sets it again.
        TutorialManager.PhasesEnabled = false;
        return paths;
    }

    public EngineHost Host { get; }

    /// <summary>
    /// Read from the static on each call and never null-checked, so use it only while the game that
    /// made the panel is alive.
    /// </summary>
    public DebugPanel Panel => DebugPanel.Instance!;

    /// <summary>A recording ad layer in place of the game's, for the ad buttons.</summary>
    public StandInAdService UseRecordingAds()
    {
        // Replaces the service in the static GameServices, so call it before pressing an ad
        // button. The test keeps the returned object to raise availability and to read what was
        // prepared and shown.
        var ads = new StandInAdService();
        GameServices.Ads = ads;
        return ads;
    }

    /// <summary>
    /// Starts from the menu, since it goes through MainMenuManger, and returns only once the state
    /// is Play, so callers can act on the battle at once. It fails the test if Play takes longer
    /// than 15 seconds.
    /// </summary>
    public GamePlayManager IntoBattle()
    {
        Assert.True(MainMenuManger.Instance!.StartGame());
        Assert.True(Host.RunUntil(() => GamePlayManager.Instance?.CurrentGameState == GameState.Play, 15f));
        return GamePlayManager.Instance!;
    }

    /// <summary>
    /// Gives the English texts of the open boxes in the manager's order, and an empty array when
    /// none is open. The cast holds only while the dialog service is the game's own
    /// UIDialogBoxManager.
    /// </summary>
    public string[] OpenDialogTexts() =>
        [.. ((UIDialogBoxManager)GameServices.DialogBox).DialogBoxes.Where(d => d.IsOpen).Select(d => d.EnDialogText.Text)];

    public void Dispose()
    {
        // The host goes first, so that the game has shut down before its profile folder is deleted
        // from under it.
        Host.Dispose();
        TestFolder.Delete(mFolder);
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because each
/// boots a game into the same static singletons.
/// </summary>
[Collection("Statics")]
public sealed class DebugToolTests
{
    [Fact]
    public void Development_builds_carry_the_tools_and_the_game_starts_them()
    {
        Assert.True(DevelopmentBuild.IsOn);
        using var game = new DebugGame();
        Assert.NotNull(DebugPanel.Instance);
        Assert.NotNull(GameStat.Instance);
        Assert.IsType<StatSaver>(LiveOpsLinks.Statistics);
        Assert.False(game.Panel.ButtonWindow.Active);
        Assert.True(game.Panel.DebugButton.Active);

        // Development builds skip the tutorial: every phase is finished once the save has loaded.
        var phases = TutorialManager.Instance!.TutorialPhasesData.Values;
        // Assert.All passes on an empty collection, so this line keeps the next one from proving
        // nothing.
        Assert.NotEmpty(phases);
        Assert.All(phases, phase => Assert.True(phase.mFinished));
        Assert.Null(TutorialManager.Instance.mCurrenPhase);
    }

    [Fact]
    public void The_menu_buttons_change_the_stage_never_below_1_grant_and_test_ads()
    {
        using var game = new DebugGame();
        var ads = game.UseRecordingAds();
        var panel = game.Panel;
        panel.OpenWindow_OnClick();
        Assert.True(panel.ButtonWindow.Active);
        Assert.False(panel.DebugButton.Active);
        // Opening the window is itself what prepares the interstitial; no ad button has been
        // pressed yet.
        Assert.Contains(AdZoneType.Interstitial, ads.Prepared);

        // True steps down and false steps up. A new profile is at stage 1, so the step down is
        // held at 1, and the two steps up then give 3.
        panel.ChangeStage_OnClick(true);
        Assert.Equal(1, GameServices.Player.Stage);
        panel.ChangeStage_OnClick(false);
        panel.ChangeStage_OnClick(false);
        Assert.Equal(3, GameServices.Player.Stage);
        Assert.Equal("Stage 3", panel.StageNumber.Text);

        // The drop-down: one entry per gadget in the manager's order, then "Cancel", which does nothing.
        var gadgets = WidgetManager.Instance!.WidgetsData;
        Assert.Equal(gadgets.Count + 1, panel.WidgetDropDone.Options.Count);
        Assert.Equal(DebugPanel.CancelOption, panel.WidgetDropDone.Options[^1]);
        // ToArray copies the numbers now. A lazy query would be read again after the change and
        // would compare the cards with themselves.
        var cards = gadgets.Select(g => g.CardNumber).ToArray();
        // Options count from zero, so with 8 gadgets the entries 0 to 7 are gadgets and index 8 is
        // "Cancel".
        panel.ValueChange(gadgets.Count);
        Assert.Equal(cards, gadgets.Select(g => g.CardNumber));
        panel.ValueChange(1);
        Assert.Equal(cards[1] + 1, gadgets[1].CardNumber);

        // The frames run before the count is read give the granted gems time to arrive.
        var gems = Player.Gems.Gems;
        panel.AddGem_OnClick(100);
        game.Host.RunFrames(120);
        Assert.Equal(gems + 100, Player.Gems.Gems);

        // Pressed first with no ad available, which must open no dialog. Only after the
        // availability is raised does the same button show the ad and report it.
        panel.Add_Test();
        Assert.Empty(game.OpenDialogTexts());
        ads.RaiseAdAvailable(AdZoneType.Interstitial);
        panel.Add_Test();
        Assert.Equal([AdZoneType.Interstitial], ads.Shown);
        Assert.Equal(["Add Played"], game.OpenDialogTexts());

        // The purchase test asks the build's market for the shop's test product.
        panel.IAP_Test();
        // The market's question is looked for after two frames, not straight after the press.
        game.Host.RunFrames(2);
        Assert.True(UIManager.Instance.MarketConfirm.IsAsking);
        Assert.Contains("SetDesignEvent IAP_Requested_" + ShopManager.Instance!.TestIap.Key + " \"\"", AnalyticsProbe.Current.Log.Calls);

        panel.CloseWindow_OnClick();
        Assert.False(panel.ButtonWindow.Active);
        Assert.True(panel.DebugButton.Active);

        // Hiding asks first, so the panel stays active until OK is pressed. The last open box is
        // taken because the "Add Played" box was opened earlier and is not closed by this test.
        panel.Hide_OnClick();
        Assert.True(panel.IsActived);
        ((UIDialogBoxManager)GameServices.DialogBox).DialogBoxes.Last(d => d.IsOpen).Ok_OnClick();
        Assert.False(panel.IsActived);
    }

    // The button stands above the menu's footer, the raised tab of the open panel included, at any size.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(720, 1280)]
    [InlineData(2340, 1080)]
    public void The_debug_button_keeps_clear_of_the_footer(int width, int height)
    {
        using var game = new DebugGame();
        var canvas = Engine.UI.InterfaceService.Of(game.Host).Canvas;
        canvas.SetScreenSize(width, height);
        // The frames let the game react to the new size, and EnsureLayout then brings the
        // rectangles up to date before they are measured.
        game.Host.RunFrames(30);
        canvas.EnsureLayout();
        var menu = MUIManager.Instance!;
        // Each open panel raises a different footer tab, so the button is measured against the
        // whole footer again for each.
        foreach (var panel in new[] { Panels.Shop, Panels.Warbots, Panels.Home })
        {
            menu.ChanagePanel(panel);
            game.Host.RunFrames(30);
            canvas.EnsureLayout();
            var button = game.Panel.DebugButton.Rect;
            foreach (var tab in menu.FooterButtons)
            {
                var r = tab.Rect;
                // Two rectangles overlap when each starts before the other ends on both axes. The
                // comparisons are strict, so touching is allowed: a button ending at 100 beside a
                // tab starting at 100 passes.
                var overlap = button.X < r.Right && r.X < button.Right && button.Y < r.Bottom && r.Y < button.Bottom;
                Assert.False(overlap, $"DEBUG {button} overlaps {tab.Id} {r} with {panel} open");
            }
        }
    }

    // The overlay draws above every window: the button steps aside while one is open, so it neither
    // covers the window nor takes the taps meant for it, and comes back once the window closes.
    [Fact]
    public void The_debug_button_keeps_under_open_windows()
    {
        using var game = new DebugGame();
        var canvas = Engine.UI.InterfaceService.Of(game.Host).Canvas;
        var button = game.Panel.DebugButton;
        // Taken while the button is showing, so that the same point can be tested again when the
        // button is hidden.
        var centre = button.Rect.Center;
        Assert.Same(button, canvas.HitTest(centre));

        UIManager.Instance.OpenSettingWindow();
        game.Host.RunFrames(30);
        Assert.False(button.IsActiveInHierarchy);
        // Whatever lies at that point now is accepted, as long as the tap no longer goes to the
        // button.
        Assert.NotSame(button, canvas.HitTest(centre));

        UIManager.Instance.SettingWindow!.CloseWindow();
        game.Host.RunFrames(2);
        Assert.True(button.IsActiveInHierarchy);
        Assert.Same(button, canvas.HitTest(centre));

        // The battle's perk bar stands at the bottom like a window: the button keeps out of it too.
        game.IntoBattle();
        var perks = GUIManager.Instance!.PerkWindow;
        perks.OpenWindow();
        game.Host.RunFrames(2);
        Assert.False(button.IsActiveInHierarchy);
        perks.CloseWindow();
        game.Host.RunFrames(2);
        Assert.True(button.IsActiveInHierarchy);
    }

    // The stage buttons act on the open menu: its header, the play button's cost and the boss marker follow at once.
    [Fact]
    public void The_stage_buttons_refresh_the_menu_header_and_the_home_panel()
    {
        using var game = new DebugGame();
        var menu = MUIManager.Instance!;
        // The header's prefix depends on the language, so the expected text is built the same way
        // for either.
        var prefix = GameServices.IsPersian ? MUIManager.StageFaText : MUIManager.StageEnText;
        // Stage 9 shows no boss marker and stage 10 does, so one step up and one step down test
        // the marker both ways.
        GameManager.Instance!.ChangeStage(9);
        game.Host.RunFrames(2);
        Assert.Equal(prefix + "9", menu.LevelText.Text);
        Assert.False(menu.HomePanel.BossLevel.Active);

        var panel = game.Panel;
        panel.OpenWindow_OnClick();
        panel.ChangeStage_OnClick(false);
        game.Host.RunFrames(2);
        Assert.Equal(prefix + "10", menu.LevelText.Text);
        Assert.True(menu.HomePanel.BossLevel.Active);
        // Read after the step, so it is the cost of stage 10 and not the one shown before.
        var cost = MainMenuManger.SelectedStageEnergy;
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.HomePanel.EnergyAmount.Text);

        panel.ChangeStage_OnClick(true);
        game.Host.RunFrames(2);
        Assert.Equal(prefix + "9", menu.LevelText.Text);
        Assert.False(menu.HomePanel.BossLevel.Active);
    }

    [Fact]
    public void In_battle_the_stage_stays_the_attack_takes_a_tenth_and_the_helpers_show_the_statistics()
    {
        using var game = new DebugGame();
        var battle = game.IntoBattle();
        var panel = game.Panel;
        var stat = GameStat.Instance!;
        Assert.True(stat.IsShown);

        // The same press that raises the stage in the menu must leave it at 1 during a battle.
        panel.ChangeStage_OnClick(false);
        Assert.Equal(1, GameServices.Player.Stage);

        var before = (double)battle.BaseCurrentHealth;
        panel.Attack_OnClick();
        // The blow is a tenth of the full HQHealth, not of what is left: with 200 it takes 20 at
        // any current health. The comparison is to three decimals.
        Assert.Equal(before - ((double)GamePlayManager.HQHealth / 10d), (double)battle.BaseCurrentHealth, 3);

        panel.OpenWindow_OnClick();
        Assert.False(panel.FpsText.Active);
        // The helpers are one toggle over two displays. The statistics already show in battle, so
        // the first press adds the frame rate and leaves them on, and the second press hides both.
        panel.ShowHelper_OnClick();
        Assert.True(panel.HelpersActived);
        Assert.True(panel.FpsText.Active);
        Assert.True(stat.IsShown);
        game.Host.RunFrames(30);
        // The timing figures vary from run to run, so only their form is matched; the quality and
        // the screen size must match exactly.
        Assert.Matches(@"^\d+\.\d ms \(\d+ fps\) Graphic Quality = " + ResolutionManager.CurrenGraphicQuality + " Screen Size =1280x720$", panel.FpsText.Text);
        panel.ShowHelper_OnClick();
        Assert.False(stat.IsShown);
        Assert.False(panel.FpsText.Active);

        // Shown, the statistics keep under a window (the last chance, the end menu) like the DEBUG button.
        panel.ShowHelper_OnClick();
        // A bare window on the canvas's stack is enough to hide the texts. IsShown stays true
        // meanwhile, because it holds the player's choice and not what is visible at the moment.
        var window = new Engine.UI.UiWindow();
        Engine.UI.InterfaceService.Of(game.Host).Canvas.Windows.Push(window);
        game.Host.RunFrames(2);
        Assert.True(stat.IsShown);
        Assert.False(stat.CurentWaveHealth.IsActiveInHierarchy);
        Engine.UI.InterfaceService.Of(game.Host).Canvas.Windows.Close(window);
        game.Host.RunFrames(2);
        Assert.True(stat.CurentWaveHealth.IsActiveInHierarchy);
    }

    [Fact]
    public void The_statistics_panel_shows_the_battle_in_its_designed_texts()
    {
        using var game = new DebugGame();
        game.IntoBattle();
        game.Host.RunFrames(120);
        var stat = GameStat.Instance!;
        // Refreshing by hand, with no frames run afterwards, keeps the texts and the values they
        // are compared with from the same moment.
        stat.Refresh();

        Assert.StartsWith("DPS: ", stat.DpsText.Text, StringComparison.Ordinal);
        Assert.True(GameStat.TotalDps > 0);
        Assert.StartsWith("Time Elasped: ", stat.ElapsedTime.Text, StringComparison.Ordinal);
        // The clock runs from the battle's announcement, through its opening, not from the first shot.
        Assert.InRange(GameStat.Elapsed, 2f, 10f);
        // The labels are compared letter for letter as the panel spells them, so changing one
        // there means changing it here.
        Assert.Equal("Enemies HP: " + Number.ToString(GameStat.EnemyCurrentHealth), stat.CurentWaveHealth.Text);
        Assert.Equal("Stgae Gold: " + ProgressionLinks.StageCoins.NormalStageCoin(1), stat.WaveGoldText.Text);
        Assert.Equal("Stage Health: " + GamePlayManager.Instance!.StageDatas!.StageHealth, stat.WaveHealth.Text);
    }

    [Fact]
    public void Energy_gains_are_counted_with_their_times_and_stored_as_mantissa_and_power()
    {
        using var game = new DebugGame();
        var saver = StatSaver.Instance;
        var energy = EnergyManager.Instance;
        // Energy is emptied first, so both rewards of 3 have room to be gained.
        energy.UseEnergy(energy.CurrentEnergy);
        // Time moves only with frames, so the frames between the two claims are what makes the
        // second time later than the first.
        game.Host.RunFrames(30);

        new Reward(RewardType.Energy, 3).Claim(System.Numerics.Vector3.Zero, withDrop: false);
        game.Host.RunFrames(30);
        new Reward(RewardType.Energy, 3).Claim(System.Numerics.Vector3.Zero, withDrop: false);

        var stat = saver.GetStat("Get Energy")!;
        Assert.Equal(6, stat.AmountValue);
        Assert.Equal(2, stat.Times.Count);
        Assert.True(stat.Times[1] > stat.Times[0]);
        var store = game.Host.GetService<KeyValueStore>()!;
        // A statistic is stored under its name plus "1" for the mantissa and "2" for the power of
        // ten. Here 3 + 3 = 6 is kept as 6 and 0; below, 1.5 million is kept as 1.5 and 6.
        Assert.Equal(6f, store.GetFloat("Get Energy1"));
        Assert.Equal(0, store.GetInt("Get Energy2"));

        saver.AddOrSaveStat("Big", new Number(1.5, 6));
        Assert.Equal(1.5f, store.GetFloat("Big1"));
        Assert.Equal(6, store.GetInt("Big2"));
    }
}

[Collection("Statics")]
public sealed class PlayTestTests
{
    [Fact]
    public void Fast_forward_runs_the_battle_four_times_faster_and_puts_it_back()
    {
        using var game = new DebugGame();
        var tests = game.Panel.Tests;

        // Started from the menu, the test is refused: no case becomes active and the time scale
        // stays at 1.
        tests.StartTest(new FastForwrdTest());
        Assert.Null(tests.ActiveTestCase);
        Assert.Equal(1f, TimeConroler.mBonusTimeScale);

        game.IntoBattle();
        var test = new FastForwrdTest();
        tests.StartTest(test);
        game.Host.RunFrames(2);
        Assert.Same(test, tests.ActiveTestCase);
        Assert.Equal(4f, TimeConroler.mBonusTimeScale);
        // No frames run after the stop, so the scale must be back at 1 by the time the call
        // returns.
        tests.StopActiveTest();
        Assert.Equal(1f, TimeConroler.mBonusTimeScale);
        Assert.Null(tests.ActiveTestCase);
    }

    [Fact]
    public void The_play_test_wins_stage_1_on_its_own_and_continues_once_into_the_menu()
    {
        using var game = new DebugGame();

        // One star short of level 2, so the win's stars bring a level-up for the menu routine.
        var stars = 0;
        // Stops at the largest count that is still below level 2. If level 2 began at 10 stars,
        // the loop would end at 9, because LevelOfStars(10) is already 2.
        while (LevelUpManager.LevelOfStars(stars + 1) < 2)
        {
            stars++;
        }

        // AddStars takes a difference, so stars the player already has are subtracted.
        Player.AddStars(stars - Player.Stars);
        var test = new PlayTest();
        game.Panel.Tests.StartTest(test);

        // Nothing here presses play: the running PlayTest must start the battle itself.
        Assert.True(game.Host.RunUntil(() => GamePlayManager.Instance?.CurrentGameState == GameState.Play, 40f));
        game.Host.RunFrames(2);
        Assert.True(GunManager.Instance!.IsAutoAiming);
        // Waiting for either result lets a lost battle fail at the next line instead of using up
        // all 600 seconds.
        Assert.True(game.Host.RunUntil(() => GamePlayManager.Instance?.CurrentGameState is GameState.Win or GameState.Loss, 600f));
        Assert.Equal(GameState.Win, GamePlayManager.Instance!.CurrentGameState);
        Assert.True(game.Host.RunUntil(() => Scenes.MainMenu.IsActive(), 30f));

        Assert.Equal(1, test.ContinuesPressed);
        Assert.Equal(1, test.BattlesStarted);
        Assert.Equal(2, GameServices.Player.Stage);

        // Back in the menu the level-up window comes up and its claim button is pressed once.
        Assert.True(game.Host.RunUntil(() => test.LevelUpsClaimed == 1, 20f));
        Assert.Equal(2, LevelUpManager.Level);

        game.Panel.Tests.StopActiveTest();
        game.Host.RunFrames(2);
        Assert.False(test.IsActived);
        Assert.Null(game.Panel.Tests.ActiveTestCase);
    }
}
