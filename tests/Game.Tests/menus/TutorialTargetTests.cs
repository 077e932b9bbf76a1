/*
 * Checks that the shipped tutorial fits the menu and battle screens. Two tests gather the widget
 * ids its steps point at and look them up on the canvas. The third plays one menu phase at a time:
 * it marks the other phases finished, sets off the wanted one through Trigger, then at each step
 * waits for the overlay, measures the highlight with the help of InSight and Drawn, taps, and lets
 * Expect check the result. The tutorial manager and its finished event are static, so the order of
 * set-up and clean-up matters.
 */
namespace BoltBarrage.Game.Tests.menus;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel with each other. These tests go
/// through static state such as TutorialManager.Instance and PhasesEnabled, which a test running
/// beside them could change.
/// </summary>
[Collection("Statics")]
public sealed class TutorialTargetTests
{
    [Fact]
    public void The_highlighted_controls_of_the_menu_steps_are_on_their_panels()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        var targets = TutorialContent.Shipped.Phases.SelectMany(p => p.Steps).Select(s => s.Target).Where(t => t.StartsWith("menu.", StringComparison.Ordinal)).Distinct().ToList();

        // A set, so a control seen on several panels counts once. The comparison at the end works
        // both ways: a missing target fails it, and so does a perk control that already shows at
        // this level.
        var found = new HashSet<string>();
        // Adds the targets that are shown at this moment. It is called again after each change of
        // tab, because a control of one panel need not be on screen while another is open.
        void Look()
        {
            game.Canvas.EnsureLayout();
            foreach (var target in targets)
            {
                if (game.Canvas.FindById(target) is { } widget && MenuGame.Shown(widget))
                {
                    found.Add(target);
                }
            }
        }

        Look();
        game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Guns));
        Look();
        game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Gadgets));
        Look();

        // The information windows' controls, and the perk row that shows from level 3, are looked for below.
        Assert.Equal(
            targets.Where(t => !t.StartsWith("menu.gadgetinfo.", StringComparison.Ordinal) && !t.StartsWith("menu.perk", StringComparison.Ordinal)).Order(),
            found.Order());
    }

    [Fact]
    public void The_highlighted_controls_of_the_battle_steps_are_on_the_battle_screen()
    {
        using var scope = new BoltBarrage.Game.Tests.arsenal.ArsenalScope();
        scope.Arm(BoltBarrage.Game.Tests.arsenal.TestGuns.MainGun());
        scope.Host.Frame(BoltBarrage.Game.Tests.arsenal.ArsenalScope.Frame);
        var targets = TutorialContent.Shipped.Phases.SelectMany(p => p.Steps).Select(s => s.Target).Where(t => t.StartsWith("hud.", StringComparison.Ordinal)).Distinct().ToList();

        // Assert.All passes on an empty list, so without this line a changed id prefix would leave
        // the test checking nothing.
        Assert.NotEmpty(targets);
        Assert.All(targets, target => Assert.True(BoltBarrage.Engine.UI.Interface.Canvas.FindById(target) is { IsActiveInHierarchy: true }, target));
    }

    /// <summary>
    /// Each menu phase from its trigger to its end, by taps as a player's: at every step the
    /// highlight sits on the control its widget id names (on the screen the earlier steps opened,
    /// information windows included), and each action does what it says.
    /// </summary>
    [Theory]
    [InlineData(TutrialPhase.Welcome, Language.En)]
    [InlineData(TutrialPhase.UpgradMG, Language.En)]
    [InlineData(TutrialPhase.BuyNewGun, Language.Fa)]
    [InlineData(TutrialPhase.PerkPanel, Language.En)]
    [InlineData(TutrialPhase.PerkPanel, Language.Fa)]
    [InlineData(TutrialPhase.GadgetUpgrade, Language.En)]
    [InlineData(TutrialPhase.GadgetUpgrade, Language.Fa)]
    public void A_menu_phase_played_by_taps_highlights_each_steps_control_and_runs_its_actions(TutrialPhase phase, Language language)
    {
        using var game = new MenuGame(language);
        game.RunToMenu();
        game.RunUntilInputFree();
        game.Seconds(0.5f);

        // Development builds mark every phase finished at load; this player has all but one behind them.
        foreach (var other in Enum.GetValues<TutrialPhase>())
        {
            TutorialManager.Instance!.TutorialPhasesData[other].SetPhaseFinish(other != phase);
        }

        TutorialManager.PhasesEnabled = true;
        Trigger(game, phase);
        game.Seconds(0.1f);

        var tutorial = TutorialManager.Instance!;

        Assert.Equal(phase, tutorial.mCurrenPhase?.Phase);
        var overlay = tutorial.Overlay!;
        // Kept from the start, because mCurrenPhase is null once the last step is done and the
        // loop still needs the step count.
        var steps = tutorial.mCurrenPhase!.datas;
        var finished = new List<TutrialPhase>();
        // Collects each phase reported as finished, so the end of the test can tell one report
        // from two, or from a report for another phase.
        TutorialManager.OnTutorialFinished += finished.Add;
        try
        {
            for (var i = 0; i < steps.Count; i++)
            {
                // No tap is made before the overlay reports mSkipReady. The index check after it
                // then catches a tap that moved the lesson by no step, or by more than one.
                Assert.True(game.Host.RunUntil(() => overlay.mSkipReady, 10f), phase + " step " + i + " takes no taps");
                Assert.Equal(i, tutorial.mCurrenPhase?.mCurrentStep);
                var step = steps[i];
                game.Canvas.EnsureLayout();
                // A step with an empty target highlights no control, so there is nothing to
                // measure and only the tap is tested.
                if (step.Target.Length > 0)
                {
                    var target = game.Canvas.FindById(step.Target);
                    Assert.True(target is not null && MenuGame.Shown(target), phase + " step " + i + ": " + step.Target + " is not on screen");
                    Assert.True(MenuGame.Shown(overlay.HighLight), phase + " step " + i + ": no highlight");
                    var around = overlay.HighLight.Rect;
                    var rect = target.Rect;
                    // The highlight must contain the whole control; equal edges pass. A control
                    // from 100 to 200 across needs a highlight that starts at 100 or less and ends
                    // at 200 or more.
                    Assert.True(around.X <= rect.X && around.Y <= rect.Y && around.Right >= rect.Right && around.Bottom >= rect.Bottom, phase + " step " + i + ": the highlight is not over " + step.Target);
                    // Being shown in the widget tree does not prove that anything is painted, so
                    // the draw list is searched as well.
                    Assert.True(Drawn(game, overlay.HighLight.Rect), phase + " step " + i + ": the highlight is not drawn");
                    Assert.True(InSight(game, target), phase + " step " + i + ": " + step.Target + " is scrolled out of sight");
                    Assert.False(overlay.Box.Rect.Overlaps(rect), phase + " step " + i + ": the dialog covers " + step.Target);
                }

                // A step without an action is tapped away on the skip overlay. Any other step must
                // be tapped on its highlight, since that tap runs the action.
                if (step.Functonality == TutorialStepAction.None)
                {
                    Assert.True(MenuGame.Shown(overlay.SkipOverLay));
                    game.Click(overlay.SkipOverLay);
                }
                else
                {
                    // Only the highlighted control takes a tap: the settings button beside it opens nothing.
                    var settings = game.Menu.SettingsButton;
                    // The stray tap is left out where the settings button is hidden or lies under
                    // the highlight, as it would then not be a tap outside the highlight.
                    if (MenuGame.Shown(settings) && !overlay.HighLight.Rect.Overlaps(settings.Rect))
                    {
                        game.Click(settings);
                        game.Seconds(0.3f);
                        Assert.False(UIManager.Instance.SettingWindow is { IsOpen: true }, phase + " step " + i + ": the settings window opened under the lesson");
                        Assert.Equal(i, tutorial.mCurrenPhase?.mCurrentStep);
                    }

                    game.Click(overlay.HighLight);
                }

                // Gives the action time to take effect. Expect has to run before the next step is
                // tapped, since that step may change the panel or close the window being checked.
                game.Seconds(0.3f);
                Expect(game, phase, i);
            }
        }
        finally
        {
            // The event is static and would keep the handler after this game is gone, so it is
            // removed even when an assertion throws. The second method group makes a new delegate,
            // but one equal to the first, so the removal finds it.
            TutorialManager.OnTutorialFinished -= finished.Add;
        }

        Assert.Equal([phase], finished);
        Assert.True(tutorial.TutorialPhasesData[phase].mFinished);
        Assert.Null(tutorial.mCurrenPhase);
    }

    /// <summary>
    /// Climbs from the target through its parents and requires its whole rectangle to lie inside
    /// the viewport of every scroll view on the way, then inside the canvas. A button whose lower
    /// edge is 10 units below its viewport fails, even when that spot is still on the screen.
    /// </summary>
    private static bool InSight(MenuGame game, Engine.UI.Widget target)
    {
        var screen = new Engine.UI.UiRect(0f, 0f, game.Canvas.CanvasSize.X, game.Canvas.CanvasSize.Y);
        var rect = target.Rect;
        bool Inside(Engine.UI.UiRect area) => rect.X >= area.X && rect.Y >= area.Y && rect.Right <= area.Right && rect.Bottom <= area.Bottom;
        for (var parent = target.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent is Engine.UI.UiScrollView scroll && !Inside(scroll.Viewport.Rect))
            {
                return false;
            }
        }

        return Inside(screen);
    }

    /// <summary>
    /// Builds a fresh draw list and looks for a rectangle command with exactly these bounds and an
    /// outline that is not fully transparent. Bounds that differ at all do not match, so pass the
    /// widget's own Rect.
    /// </summary>
    private static bool Drawn(MenuGame game, Engine.UI.UiRect rect)
    {
        var list = new Engine.UI.UiDrawList();
        game.Canvas.BuildDrawList(list);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == Engine.UI.UiDrawCommandKind.Rect && list[i].Rect.Equals(rect) && list[i].OutlineColor.A > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Brings about the event that starts the phase. It runs after the phase flags are set; the
    /// caller then checks that the phase has really become the current one.
    /// </summary>
    private static void Trigger(MenuGame game, TutrialPhase phase)
    {
        switch (phase)
        {
            case TutrialPhase.Welcome:
                // The menu's arrival of a player with at most one game played.
                TutorialManager.Instance!.OnScensChanged(Scenes.MainMenu);
                break;
            case TutrialPhase.UpgradMG:
                // Coins that pay the main gun's next level, in the menu.
                Player.AddCredit(Currency.CoinSack(100000));
                break;
            case TutrialPhase.BuyNewGun:
                Player.AddCredit(Currency.GemSack(500));
                break;
            case TutrialPhase.PerkPanel:
                // Back from the guns to the home panel as level 3 is reached: the level-up
                // window is over the perk row, so the lesson waits for its claim.
                game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Guns));
                Player.AddStars(LevelUpManager.StarsAtLevelStart(3));
                Assert.True(game.Menu.LevelUpWindow.IsOpen);
                game.Menu.ChanagePanel(Panels.Home);
                game.Seconds(0.5f);
                // Offered but not yet current: the phase is held back while the level-up window is
                // open, and the claim on the next line lets it start.
                Assert.Equal((TutrialPhase.PerkPanel, null), (TutorialManager.Instance!.OfferedPhase, TutorialManager.Instance.mCurrenPhase));
                game.ClaimLevelUps();
                break;
            case TutrialPhase.GadgetUpgrade:
                Player.AddStars(LevelUpManager.StarsAtLevelStart(WidgetManager.WidgetUnlockLevel));
                game.ClaimLevelUps();
                // One card is handed out up front, so that the lesson has a gadget to open and
                // upgrade; Expect later looks for this same type at level 1.
                WidgetManager.Instance!.AddCardToWidget(WidgetType.AllDamage, 1, false);

                // A robot box teaches nothing; a chest does, once it is closed.
                TapThroughBox(game, LootBoxManager.OpenBox(lootBoxType.CommonRobotBox));
                Assert.Null(TutorialManager.Instance!.mCurrenPhase);
                TapThroughBox(game, LootBoxManager.OpenBox(lootBoxType.Common));
                break;
        }
    }

    /// <summary>
    /// Taps a loot box through to its end. OpenBox has already run as the argument was evaluated,
    /// so the window read here belongs to a box being opened.
    /// </summary>
    private static void TapThroughBox(MenuGame game, LootBox box)
    {
        var window = UIManager.Instance.LootBoxWindow!;
        Assert.True(game.Host.RunUntil(() => window.CurrentState != LootBoxState.Opening, 5f));
        // At most 20 rounds of 0.3 seconds, about 6 seconds in all. A window that never closes
        // ends the loop and fails the assertion below instead of hanging the test.
        for (var guard = 0; guard < 20 && window.IsOpen; guard++)
        {
            if (window.TapArea.Interactable)
            {
                game.Click(window.TapArea);
            }

            game.Seconds(0.3f);
        }

        Assert.False(window.IsOpen);
        Assert.NotNull(box);
    }

    /// <summary>What the step just tapped away has done.</summary>
    private static void Expect(MenuGame game, TutrialPhase phase, int step)
    {
        var menu = game.Menu;
        var mg = GunCollection.Instance.GetGunWithType(GunType.MG)!;
        // Steps count from 0 and follow the order of the phase's step data, so adding or moving a
        // step there means renumbering the cases here. A pair without a case, such as the first
        // Welcome step, has no result checked.
        switch (phase, step)
        {
            case (TutrialPhase.Welcome, 1):
            case (TutrialPhase.UpgradMG, 4):
                // The play button is blocked as soon as it is tapped, while the battle scene
                // becomes active only later, hence the wait.
                Assert.False(menu.PlayButton.Interactable);
                Assert.True(game.Host.RunUntil(() => Scenes.Game.IsActive(), 10f));
                break;
            case (TutrialPhase.UpgradMG, 1):
            case (TutrialPhase.BuyNewGun, 1):
                Assert.Equal(Panels.Guns, menu.CurrentPanel);
                break;
            case (TutrialPhase.UpgradMG, 2):
                Assert.Equal(2, mg.BasicData!.Level);
                break;
            case (TutrialPhase.UpgradMG, 3):
                Assert.Equal(Panels.Home, menu.CurrentPanel);
                break;
            case (TutrialPhase.BuyNewGun, 2):
                Assert.False(GunCollection.Instance.GetGunWithType(GunType.MiniGunner)!.Locked);
                break;
            case (TutrialPhase.PerkPanel, 1):
                Assert.True(menu.PerkWindow is { IsOpen: true });
                // Compared by reference: the window must hold the manager's own first slot, not
                // merely an equal one.
                Assert.Same(PerkSlotManager.Instance!.Slots[0], menu.PerkWindow.Slot);
                break;
            case (TutrialPhase.PerkPanel, 3):
                Assert.False(menu.PerkWindow!.IsOpen);
                break;
            case (TutrialPhase.GadgetUpgrade, 0):
                Assert.Equal(Panels.Gadgets, menu.CurrentPanel);
                break;
            case (TutrialPhase.GadgetUpgrade, 1):
                Assert.True(menu.GadgetInfo is { IsOpen: true });
                Assert.Equal(WidgetType.AllDamage, menu.GadgetInfo.Data!.Type);
                break;
            case (TutrialPhase.GadgetUpgrade, 2):
                Assert.Equal(1, WidgetManager.Instance!.GetWidgetData(WidgetType.AllDamage)!.Level);
                break;
            case (TutrialPhase.GadgetUpgrade, 3):
                Assert.False(menu.GadgetInfo!.IsOpen);
                break;
        }
    }
}
