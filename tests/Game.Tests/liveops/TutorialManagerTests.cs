/*
 * Drives the tutorial manager and its overlay on an engine host whose time moves only when a test
 * runs frames. A test starts a phase directly or through a scene change or gun offer, taps through
 * its steps, and checks the current phase, the finished event and the save. Finished flags pass
 * from one manager to another through Saved and Make, which stands for a new run. The second class
 * checks that the shipped tutorial content is complete and that broken content is reported
 * precisely.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.liveops;

/// <summary>
/// These tests change static state such as the finished event, the time scale and GameServices.
/// xUnit does not run classes of one collection in parallel, which keeps them from disturbing one
/// another.
/// </summary>
[Collection("Statics")]
public sealed class TutorialManagerTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, so two frames make the 0.1 s a word takes.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly EngineHost mHost;
    private readonly List<TutrialPhase> mFinished = [];

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own host, manager
    /// and empty list of finished phases. Exceptions thrown inside the engine are rethrown, so they
    /// fail the test instead of passing unseen.
    /// </summary>
    public TutorialManagerTests()
    {
        mHost = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        _ = LogCapture.Sink;
        Manager = Make();
        TutorialManager.OnTutorialFinished += OnFinished;
    }

    private TutorialManager Manager { get; set; }

    private Tutorial Overlay => Manager.Overlay!;

    public void Dispose()
    {
        // The event is static and outlives the test. A handler left on it would keep this instance
        // alive and collect phases finished by later tests.
        TutorialManager.OnTutorialFinished -= OnFinished;
        mHost.Dispose();
    }

    private void OnFinished(TutrialPhase phase) => mFinished.Add(phase);

    /// <summary>
    /// Null and an empty dictionary take different paths: null loads the defaults, while an empty
    /// dictionary goes through LoadData as a save without keys.
    /// </summary>
    private static TutorialManager Make(Dictionary<string, object?>? saved = null)
    {
        var manager = new GameObject(TutorialManager.ObjectName).AddComponent<TutorialManager>();
        if (saved is null)
        {
            manager.LoadDefaults();
        }
        else
        {
            manager.LoadData(new Version(1, 0, 0), saved);
        }

        return manager;
    }

    private void Run(float seconds)
    {
        // The 0.001 keeps rounding in the float sum from adding a frame. Run(0.1f) runs at 0 and
        // 0.05 and stops, which is 2 frames, and Run(0.45f) runs 9.
        for (var t = 0f; t < seconds - 0.001f; t += Frame)
        {
            mHost.Frame(Frame);
        }
    }

    /// <summary>Taps each step away as soon as it takes taps, through the highlight when it has an action.</summary>
    private void PassStep()
    {
        // Taps are ignored until the overlay is ready, so the frames run until then, and the test
        // fails if that takes more than 10 s.
        Assert.True(mHost.RunUntil(() => Overlay.mSkipReady, 10f, Frame));
        if (Overlay.mAction == TutorialStepAction.None)
        {
            Overlay.On_Click();
        }
        else
        {
            Overlay.HighLight_OnClick();
        }
    }

    private Dictionary<string, object?> Saved()
    {
        var data = new Dictionary<string, object?>();
        Manager.SaveData(ref data);
        return data;
    }

    [Theory]
    [InlineData(Language.En, "Welcome, commander! Enemies are coming for our base.")]
    [InlineData(Language.Fa, "خوش آمدی فرمانده! دشمنان به سمت پایگاه ما می‌آیند.")]
    public void The_first_menu_visit_opens_Welcome_in_the_current_language_once_a_run_and_not_after_two_games(Language language, string dialog)
    {
        ((StandInLanguageSetting)GameServices.Language).CurrentLanguage = language;
        new GameObject(Player.ObjectName).AddComponent<Player>().LoadDefaults();

        Manager.OnScensChanged(Scenes.MainMenu);

        Assert.Equal(TutrialPhase.Welcome, Manager.mCurrenPhase?.Phase);
        Assert.Equal(dialog, language == Language.En ? Overlay.EnText.Text : Overlay.FaText.Text);
        Assert.Equal((language == Language.En, language == Language.Fa), (Overlay.EnText.Active, Overlay.FaText.Active));
        Assert.True(Overlay.SkipOverLay.Active);
        Assert.False(Overlay.PauseObject.Active);

        // One step is passed but the phase is not finished, so its saved flag cannot be what keeps
        // it shut on the second menu visit. That leaves the limit of one opening in a run.
        PassStep();
        Manager.OnScensChanged(Scenes.Game);
        Manager.OnScensChanged(Scenes.MainMenu);
        Assert.Null(Manager.mCurrenPhase);

        // This manager has not opened Welcome yet and its save has no finished flag, so the 2
        // games played are what hold the phase back.
        var played = Make(new Dictionary<string, object?>());
        var player = new GameObject(Player.ObjectName).AddComponent<Player>();
        player.LoadData(new Version(1, 0, 0), new Dictionary<string, object?> { ["GamePlayed"] = 2 });
        // Makes sure that the newer player has become the shared one, or the manager would read
        // the games played from the first.
        Assert.Same(player, Player.Instance);
        played.OnScensChanged(Scenes.MainMenu);
        Assert.Null(played.mCurrenPhase);
    }

    [Fact]
    public void Taps_count_only_from_half_a_second_after_the_last_word_and_the_talking_indicator_toggles_per_word()
    {
        // The double space must not count as a word. With five words the indicator would still be
        // showing at 0.4 s.
        var steps = new TutorialData[] { new() { EnDialog = "one two  three four", FaDialog = "یک دو سه چهار" } };
        Manager.UseContent(new TutorialContent { Phases = [new TutorialPhaseRecord(TutrialPhase.Shooting, false, steps)] });
        Manager.StartPhase(TutrialPhase.Shooting);

        // Every 0.1 s a word toggles the indicator; after the fourth (at 0.4 s) it is hidden.
        var shown = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            mHost.Frame(Frame);
            shown.Add(Overlay.MouseObject.Active);
        }

        // Frames end at 0.05, 0.10 and so on. The indicator starts on, goes off at 0.10, on at
        // 0.20 and off at 0.30. The fourth word at 0.40 would turn it on, but the dialog is
        // complete, so it stays off.
        Assert.Equal([true, false, false, true, true, false, false, false], shown);

        // The last word came at 0.4 s, so taps count from 0.9 s. This run ends at 0.85 s, where
        // the tap is ignored, and the next ends at 0.95 s, where it finishes the single step.
        Run(0.45f);
        Overlay.On_Click();
        Assert.Equal(0, Manager.mCurrenPhase?.mCurrentStep);
        Assert.Empty(mFinished);

        Run(0.1f);
        Overlay.On_Click();
        Assert.Equal([TutrialPhase.Shooting], mFinished);
    }

    [Fact]
    public void An_action_step_ignores_the_catcher_and_runs_its_action_once_from_the_highlight()
    {
        var actions = new List<TutorialStepAction>();
        Manager.OnActionRun += actions.Add;
        Manager.StartPhase(TutrialPhase.Welcome);
        // Welcome's first step has no action and is tapped away here. The second one, which starts
        // the game, is the step under test.
        PassStep();

        Assert.True(mHost.RunUntil(() => Overlay.mSkipReady, 10f, Frame));

        // The catcher still covers the screen, so nothing but the highlight takes a tap.
        Assert.True(Overlay.SkipOverLay.Active);

        // No menu here, so no PLAY button: the step takes its tap on the dialog instead of standing stuck.
        Overlay.Canvas!.EnsureLayout();
        var box = Overlay.Box.Rect;
        var around = Overlay.HighLight.Rect;
        // With no button to point at, the highlight frames the dialog box, so it has to reach past
        // the box on all four sides.
        Assert.True(Overlay.HighLight.Active && around.X < box.X && around.Right > box.Right && around.Y < box.Y && around.Bottom > box.Bottom);
        Overlay.On_Click();
        Assert.Equal(1, Manager.mCurrenPhase?.mCurrentStep);

        Overlay.HighLight_OnClick();
        // The first tap already finished the phase, so the repeated one must neither run the
        // action nor raise the event again.
        Overlay.HighLight_OnClick();
        Assert.Equal([TutorialStepAction.StartGame], actions);
        Assert.Equal([TutrialPhase.Welcome], mFinished);
    }

    [Fact]
    public void A_finished_phase_raises_the_event_once_is_saved_as_one_and_never_starts_again()
    {
        Manager.StartPhase(TutrialPhase.Welcome);
        PassStep();
        PassStep();
        // The phase is finished, so this start is ignored within the same run. The manager built
        // from the save below shows that the flag holds in the next run too.
        Manager.StartPhase(TutrialPhase.Welcome);

        Assert.Equal([TutrialPhase.Welcome], mFinished);
        Assert.Null(Manager.mCurrenPhase);
        var saved = Saved();
        Assert.Equal(1, saved["Welcome"]);
        Assert.Equal(0, saved["Shooting"]);
        // One key for each of the seven phases: unfinished ones are written as 0 instead of being
        // left out.
        Assert.Equal(7, saved.Count);

        var next = Make(saved);
        next.StartPhase(TutrialPhase.Welcome);
        Assert.Null(next.mCurrenPhase);
    }

    [Fact]
    public void An_unfinished_phase_starts_from_its_first_step_at_the_next_trigger_and_a_started_one_is_not_restarted()
    {
        Manager.StartPhase(TutrialPhase.UpgradMG);
        PassStep();
        // Starting the phase that is already running must leave it at step 1 and not throw the
        // player back to step 0.
        Manager.StartPhase(TutrialPhase.UpgradMG);
        Assert.Equal(1, Manager.mCurrenPhase?.mCurrentStep);

        // Closed mid-phase: the save says 0, and the next run starts it over.
        var next = Make(Saved());
        next.StartPhase(TutrialPhase.UpgradMG);
        Assert.Equal(0, next.mCurrenPhase?.mCurrentStep);
    }

    [Fact]
    public void An_unknown_saved_key_is_logged_and_ignored_and_the_other_flags_are_kept()
    {
        // Phase names are matched with their case, so "welcome" is as unknown as
        // "FirstBattleTutorial" and does not mark Welcome as finished. The valid Shooting key
        // beside them still loads.
        var next = Make(new Dictionary<string, object?> { ["Shooting"] = 1, ["FirstBattleTutorial"] = 1, ["welcome"] = 1 });

        Assert.True(next.TutorialPhasesData[TutrialPhase.Shooting].mFinished);
        Assert.False(next.TutorialPhasesData[TutrialPhase.Welcome].mFinished);
        Assert.Single(LogCapture.LinesContaining("Saved key \"FirstBattleTutorial\" names no phase"));
        Assert.Single(LogCapture.LinesContaining("Saved key \"welcome\" names no phase"));
    }

    [Fact]
    public void A_paused_phase_holds_the_clock_from_its_first_step_to_its_last_and_gives_it_back_when_cut_short()
    {
        Manager.StartPhase(TutrialPhase.Shooting);
        Assert.True(Overlay.PauseObject.Active);
        Assert.Equal(0f, TimeConroler.mBonusTimeScale);
        // The time scale has to stay 0 between the two steps; letting go after each step would let
        // the battle move while the player reads.
        PassStep();
        Assert.Equal(0f, TimeConroler.mBonusTimeScale);
        PassStep();
        Assert.Equal(1f, TimeConroler.mBonusTimeScale);
        Assert.Equal([TutrialPhase.Shooting], mFinished);

        // Superseded by another phase, then cut by a scene change: the clock runs again each time.
        Manager.StartPhase(TutrialPhase.GamePlayPerks);
        Assert.Equal(0f, TimeConroler.mBonusTimeScale);
        // UpgradMG does not pause the game, so the clock can only be running again if the phase it
        // replaced gave it back.
        Manager.StartPhase(TutrialPhase.UpgradMG);
        Assert.Equal(1f, TimeConroler.mBonusTimeScale);
        Assert.Equal(TutrialPhase.UpgradMG, Manager.mCurrenPhase?.Phase);

        var cut = Make();
        cut.StartPhase(TutrialPhase.GamePlayPerks);
        // At stage one the scene change would open Shooting, which pauses as well, and the scale
        // would read 0 for another reason.
        GameServices.Player.Stage = 2;
        cut.OnScensChanged(Scenes.Game);
        Assert.Equal(1f, TimeConroler.mBonusTimeScale);
        Assert.Null(cut.mCurrenPhase);
    }

    [Theory]
    [InlineData(1, TutrialPhase.Shooting)]
    [InlineData(2, null)]
    public void Entering_a_battle_opens_Shooting_at_stage_one_only(int stage, TutrialPhase? expected)
    {
        GameServices.Player.Stage = stage;
        Manager.OnScensChanged(Scenes.Game);
        Assert.Equal(expected, Manager.mCurrenPhase?.Phase);
    }

    [Theory]
    [InlineData(GunType.MG, Scenes.MainMenu, TutrialPhase.UpgradMG)]
    [InlineData(GunType.MiniGunner, Scenes.MainMenu, TutrialPhase.BuyNewGun)]
    [InlineData(GunType.AcidGun, Scenes.MainMenu, null)]
    [InlineData(GunType.MG, Scenes.Game, null)]
    public void An_affordable_gun_in_the_menu_opens_its_phase_and_any_other_gun_or_scene_nothing(GunType type, Scenes scene, TutrialPhase? expected)
    {
        // Welcome and Shooting are behind the player, so the scene change itself starts nothing.
        var manager = Make(new Dictionary<string, object?> { ["Welcome"] = 1, ["Shooting"] = 1 });
        // Keeps the scene change from opening Shooting, so a phase found at the end can only come
        // from the gun.
        GameServices.Player.Stage = 2;
        manager.OnScensChanged(scene);
        var gun = new GameObject("Gun").AddComponent<Gun>();
        gun.typeOfGun = type;

        manager.OnUpgradeAvailable(gun);
        // The offer is looked at after a frame has run, since the phase need not be open as soon
        // as the call returns.
        mHost.Frame(Frame);

        Assert.Equal(expected, manager.mCurrenPhase?.Phase);
    }

    [Fact]
    public void A_menu_offer_waits_while_another_phase_runs_and_comes_again_at_its_next_trigger()
    {
        var manager = Make(new Dictionary<string, object?> { ["Welcome"] = 1, ["Shooting"] = 1 });
        GameServices.Player.Stage = 2;
        manager.OnScensChanged(Scenes.MainMenu);
        var mg = new GameObject("Gun").AddComponent<Gun>();
        mg.typeOfGun = GunType.MG;
        var mini = new GameObject("Gun").AddComponent<Gun>();
        mini.typeOfGun = GunType.MiniGunner;

        // Both guns are offered before the frame runs and the first one wins. The repeated offer
        // after it must neither replace the running phase nor move its step.
        manager.OnUpgradeAvailable(mg);
        manager.OnUpgradeAvailable(mini);
        mHost.Frame(Frame);
        manager.OnUpgradeAvailable(mini);
        mHost.Frame(Frame);
        Assert.Equal((TutrialPhase.UpgradMG, 0), (manager.mCurrenPhase?.Phase, manager.mCurrenPhase?.mCurrentStep));

        // Finish sets the flag and PhaseFinished frees the manager for another phase. The earlier
        // offers were not queued, so the gun has to be offered again before BuyNewGun opens.
        manager.TutorialPhasesData[TutrialPhase.UpgradMG].Finish();
        manager.PhaseFinished();
        manager.OnUpgradeAvailable(mini);
        mHost.Frame(Frame);
        Assert.Equal(TutrialPhase.BuyNewGun, manager.mCurrenPhase?.Phase);
    }

    [Fact]
    public void A_phase_without_a_record_logs_and_starts_nothing()
    {
        // With an empty list no phase has a record, so the start must end in a log line and no
        // current phase instead of an exception.
        Manager.UseContent(new TutorialContent { Phases = [] });
        Manager.StartPhase(TutrialPhase.PerkPanel);
        Assert.Null(Manager.mCurrenPhase);
        Assert.NotEmpty(LogCapture.LinesContaining("No phase record for PerkPanel"));
    }
}

public sealed class TutorialContentTests
{
    [Fact]
    public void The_shipped_phases_are_all_there_with_the_steps_their_actions_need()
    {
        var phases = TutorialContent.Shipped.Phases;
        // Comparing the sorted phases with all enum values catches a missing phase and a duplicate
        // alike.
        Assert.Equal(Enum.GetValues<TutrialPhase>(), phases.Select(p => p.Phase).Order());
        // Here the order of the content matters, since the first four records are compared as they
        // stand.
        Assert.Equal(
            [(TutrialPhase.Welcome, false), (TutrialPhase.Shooting, true), (TutrialPhase.UpgradMG, false), (TutrialPhase.GamePlayPerks, true)],
            phases.Take(4).Select(p => (p.Phase, p.GamePaused)));
    }

    /// <summary>
    /// Each text breaks one rule, and the expected message gives the path to the spot. A misspelt
    /// phase name cannot serve as a label, so that row is reported by position, as phases[0].
    /// </summary>
    [Theory]
    [InlineData("""{ "phases": [ { "phase": "Welcome", "gamePaused": false, "datas": [ { "enDialog": "a", "faDialog": "b" } ] } ] }""",
        "phases[Welcome].datas: needs at least 2 steps")]
    [InlineData("""{ "phases": [ { "phase": "Shooting", "gamePaused": true, "datas": [ { "enDialog": "a" } ] } ] }""",
        "phases[Shooting].datas[0].faDialog: missing")]
    [InlineData("""{ "phases": [ { "phase": "Welcome", "gamePaused": false, "datas": [ { "enDialog": "a", "faDialog": "b" }, { "enDialog": "a", "faDialog": "b" } ] } ] }""",
        "phases[Welcome].datas[1].target: an action step needs the widget id")]
    [InlineData("""{ "phases": [ { "phase": "Shooting", "gamePaused": true, "datas": [ { "enDialog": "a", "faDialog": "b", "animationClip": "Spin" } ] } ] }""",
        "phases[Shooting].datas[0].animationClip: must be Pulse or Swipe")]
    [InlineData("""{ "phases": [ { "phase": "Shooting", "datas": [ { "enDialog": "a", "faDialog": "b" } ] } ] }""",
        "phases[Shooting].gamePaused: missing")]
    [InlineData("""{ "phases": [ { "phase": "Shoting", "gamePaused": true, "datas": [] } ] }""",
        "phases[0].phase")]
    public void A_broken_file_names_the_phase_the_step_and_the_field(string json, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("bb-tutorial-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, TutorialContent.FileName), json);
            var error = Assert.Throws<ContentException>(() => TutorialContent.Load(folder));
            Assert.Contains(error.Errors, e => e.Contains("tutorial.json: " + expected, StringComparison.Ordinal));
            // The same text also lacks other phases, so finding this second message shows that the
            // loader gathers its errors and does not stop at the first.
            Assert.Contains(error.Errors, e => e.Contains("no entry for GadgetUpgrade", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
