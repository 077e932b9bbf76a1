/*
 * Boots the whole game headless on a temporary folder and drives it frame by frame through login,
 * menu and battle. BootedGame wires a manual clock, recording doubles and a log sink into the
 * host. The tests then run frames, press keys or change the client's value, and read the outcome
 * from those recorders. The manager, the service slots and the log are reached through static
 * members, so a test that boots twice disposes the first game before it starts the second. Saves
 * pass from one boot to the next only through the shared folder.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.core;

/// <summary>Subscribes to the game's start when it starts, as the quests and the energy do.</summary>
internal sealed class GameStartedRecorder : Component
{
    /// <summary>
    /// Keeps the very manager that was subscribed to, so OnDestroyed detaches from that one
    /// whatever GameManager.Instance returns by then. It stays null if OnStart never ran.
    /// </summary>
    private GameManager? mManager;

    /// <summary>
    /// BootedGame swaps in its own list, so scene loads and the game's start form one sequence
    /// whose order can be compared.
    /// </summary>
    public List<string> Events { get; set; } = [];

    /// <summary>
    /// Set after creation, because the client is made in a later boot callback than this recorder.
    /// </summary>
    public FakeClient? Client { get; set; }

    protected override void OnStart()
    {
        Events.Add("subscriber started");
        mManager = GameManager.Instance;
        mManager!.OnGameStarted += GameStarted;
    }

    protected override void OnDestroyed()
    {
        if (mManager is not null)
        {
            mManager.OnGameStarted -= GameStarted;
        }
    }

    /// <summary>
    /// The client's calls are joined at the moment of the event. "game started after defaults
    /// startup" therefore proves that both calls came before the announcement.
    /// </summary>
    private void GameStarted() => Events.Add("game started after " + string.Join(" ", Client?.Calls ?? []));
}

/// <summary>
/// Keeps each value written instead of only the last, so a test can check how the bar moved. Before
/// the first write it reads 0.
/// </summary>
internal sealed class RecordingBar : IProgressBar
{
    public List<float> Values { get; } = [];

    public float Value
    {
        get => Values.Count == 0 ? 0f : Values[^1];
        set => Values.Add(value);
    }
}

/// <summary>
/// Carries no data: the battle test follows it by reference from EndGame to the menu.
/// </summary>
internal sealed class TestReward : IGameReward
{
}

/// <summary>The game booted headless on a data folder, with one saved client called "Player".</summary>
internal sealed class BootedGame : IDisposable
{
    /// <summary>
    /// The order of the steps matters: the host comes first, then the doubles and recorders, then
    /// beforeBoot, and Install last, since booting already uses all of them.
    /// </summary>
    public BootedGame(string root, DateTime now, int saveDataQuota = GameManager.DefaultSaveDataQuota, Action? beforeBoot = null)
    {
        Clock = new ManualWallClock(now);
        Host = new EngineHost(new EngineHostOptions { WallClock = Clock, RethrowExceptions = true });
        // Must follow the creation of the host, which fills the slots with fresh doubles and would
        // replace these.
        GameServices.Notifications = Notifications;
        GameServices.Ads = Ads;
        EngineLog.AddSink(Log);
        // Subscribed before Install so that the first scene, InInitializer, is recorded too.
        Host.Scenes.SceneLoaded += scene => Events.Add("scene " + scene.Name);
        // Runs when the slots already hold this host's doubles but nothing has booted, so a stage
        // or language set here is in place when the start reads it.
        beforeBoot?.Invoke();
        GameBoot.Install(Host, new DataPaths(root), new GameBootOptions
        {
            SaveDataQuota = saveDataQuota,
            AddLoginComponents = _ =>
            {
                var recorder = new GameObject("Quests").AddComponent<GameStartedRecorder>();
                recorder.Events = Events;
                Recorder = recorder;
            },
            AddDataClients = persistent =>
            {
                var carrier = new GameObject("Player");
                // Placed under the persistent object so that the client outlives the login scene.
                carrier.Transform.SetParent(persistent.Transform);
                Client = carrier.AddComponent<FakeClient>();
                if (Recorder is not null)
                {
                    Recorder.Client = Client;
                }

                return [carrier];
            },
        });
    }

    public ManualWallClock Clock { get; }

    public EngineHost Host { get; }

    public MemoryLogSink Log { get; } = new();

    public List<string> Events { get; } = [];

    public GameStartedRecorder? Recorder { get; private set; }

    /// <summary>
    /// Null until the boot has called AddDataClients, so a test runs the game to its start or to
    /// the menu before using it.
    /// </summary>
    public FakeClient Client { get; private set; } = null!;

    /// <summary>
    /// Read afresh on each access; it gives null before the login has made a manager, as the
    /// null-forgiving mark checks nothing at run time.
    /// </summary>
    public GameManager Manager => GameManager.Instance!;

    public StandInDialogBox Dialogs => (StandInDialogBox)GameServices.DialogBox;

    public StandInAdService Ads { get; } = new();

    public RecordingNotifications Notifications { get; } = new();

    public StandInPlayerProgress Player => (StandInPlayerProgress)GameServices.Player;

    /// <summary>
    /// Filters the log anew on each read, so an array taken earlier does not grow with later
    /// errors.
    /// </summary>
    public string[] Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();

    /// <summary>
    /// Comparing with true makes a manager that does not exist yet count as not started, so the
    /// wait goes on instead of failing on null.
    /// </summary>
    public void RunUntilStarted() => Assert.True(Host.RunUntil(() => GameManager.Instance?.GameStarted == true, 2f));

    /// <summary>Runs until the menu is open and has announced itself.</summary>
    public void RunToMenu()
    {
        Assert.True(Host.RunUntil(() => Scenes.MainMenu.IsActive(), 5f));
        Host.RunFrames(1);
    }

    /// <summary>Opens the battle and lets it announce itself.</summary>
    public void EnterBattle()
    {
        Scenes.Game.Load(loadAsync: false, hasLoading: false);
        Host.RunFrames(1);
        Assert.True(Scenes.Game.IsActive());
    }

    /// <summary>
    /// The returned list keeps growing as saves happen, and holds only those made after this call.
    /// The data store must already exist, so call it once the game has started.
    /// </summary>
    public List<DataSnapshot> CountSaves()
    {
        var saves = new List<DataSnapshot>();
        GameManager.DataStore!.OnSaved += saves.Add;
        return saves;
    }

    public void Dispose()
    {
        // The log is static, so a sink left in place would collect the next game's lines. What the
        // host logs while it is disposed is no longer recorded.
        EngineLog.RemoveSink(Log);
        Host.Dispose();
    }
}

public class GameFlowTests : IDisposable
{
    private static readonly DateTime Now = new(2024, 3, 15, 9, 30, 0);

    private readonly TempFolder mFolder = new();

    public void Dispose() => mFolder.Dispose();

    /// <summary>
    /// Reads Root, then Player, then Value from the snapshot's JSON. The last cast unboxes, so it
    /// throws if the number was parsed as anything but an int.
    /// </summary>
    private static int SavedValue(DataSnapshot snapshot)
    {
        var root = (Dictionary<string, object?>)JSONConvert.ToDictionary(snapshot.Contents!)["Root"]!;
        return (int)((Dictionary<string, object?>)root["Player"]!)["Value"]!;
    }

    [Fact]
    public void Start_up_goes_through_the_login_loads_the_save_before_announcing_the_start_and_opens_the_menu()
    {
        // The inner block ends the first game before the second boots on the same folder, so 17
        // can only come back from disk.
        using (var game = new BootedGame(mFolder.Root, Now))
        {
            game.Host.RunFrames(1);
            Assert.True(Scenes.Login.IsActive());
            var bar = new RecordingBar();
            // The bar can be attached only after the first frame, when the login scene and its
            // LoginManager exist.
            GameObject.FindObjectOfType<LoginManager>()!.LoadingSlider = bar;

            game.RunToMenu();

            Assert.Equal(
                ["scene InInitializer", "scene Login", "subscriber started", "game started after defaults startup", "scene MainMenu"],
                game.Events);
            // The first value is checked apart from the rest, which may start again from 0 but
            // must not fall after that.
            Assert.Equal(0.01f, bar.Values[0]);
            Assert.All(bar.Values.Skip(1), v => Assert.InRange(v, 0f, 0.9f));
            // Sorting leaves the sequence unchanged only if it never falls; equal neighbours are
            // allowed.
            Assert.Equal(bar.Values.Skip(1).Order(), bar.Values.Skip(1));
            Assert.Contains(bar.Values, v => v > 0.5f);
            Assert.Equal("CafeBazaar", VersionControler.Instance.CheckedMarket);
            Assert.Equal(1, game.Ads.SubscriberCount);

            // The manager and the saved clients outlive the login scene.
            Assert.Same(game.Host.Scenes.PersistentScene, game.Manager.GameObject.Scene);
            Assert.Same(game.Host.Scenes.PersistentScene, game.Client.GameObject.Scene);
            Assert.Empty(game.Errors);

            game.Client.Value = 17;
            game.Manager.SaveGame();
        }

        using var again = new BootedGame(mFolder.Root, Now.AddMinutes(1));
        again.RunToMenu();
        Assert.Equal(17, again.Client.Value);
        // With a save present the client gets "load" where the first boot gave it "defaults".
        Assert.Equal(["load", "startup"], again.Client.Calls);
    }

    /// <summary>
    /// Each text both selects the damage done below and names the case when an assertion fails.
    /// </summary>
    public static TheoryData<string> OddStarts => ["the end of the calendar", "a lone surrogate in the list", "a lone surrogate in the newest snapshot", "the save folder a file"];

    [Theory]
    [MemberData(nameof(OddStarts))]
    public void Start_up_reaches_the_menu_and_saves_whatever_the_clock_or_the_store_holds(string what)
    {
        // At DateTime.MaxValue adding any time at all throws, so date arithmetic during start-up
        // or saving is put to the test.
        var now = what == "the end of the calendar" ? DateTime.MaxValue : Now;
        using (var game = new BootedGame(mFolder.Root, now))
        {
            game.RunToMenu();
            game.Client.Value = 5;
            game.Manager.SaveGame();
            // The clock goes back a millisecond, so the second save is made at an earlier time
            // than the first. The value 6 must still win on the next start: the later save counts,
            // not the later time.
            game.Clock.LocalNow = now.AddMilliseconds(-1);
            game.Client.Value = 6;
            game.Manager.SaveGame();
        }

        // Opened after the game is disposed and saved before the next boot, so the damage is what
        // the second game reads.
        var settings = new KeyValueStore(new DataPaths(mFolder.Root));
        var names = JSONConvert.Parse<string[]>(settings.GetString(DataStore.SnapshotListKey));
        switch (what)
        {
            case "a lone surrogate in the list":
                // The JSON escape is well formed, but it stands for half of a surrogate pair,
                // which is not valid text on its own.
                settings.SetString(DataStore.SnapshotListKey, "[\"\\ud800\"]");
                break;
            case "a lone surrogate in the newest snapshot":
                // The last name in the list belongs to the save holding 6. With that one
                // unreadable, the start must fall back to the one before it, holding 5.
                settings.SetString(names[^1], "{\"Version\":\"1.0.0\",\"Root\":{\"Player\":{\"Value\":\"\\ud800\"}}}");
                break;
            case "the save folder a file":
                Directory.Delete(Path.Combine(mFolder.Root, DataStore.SaveFolderName), recursive: true);
                // A file under the folder's name means nothing can be created beneath it.
                File.WriteAllText(Path.Combine(mFolder.Root, DataStore.SaveFolderName), "x");
                break;
        }

        Assert.True(settings.Save());
        using var again = new BootedGame(mFolder.Root, now);
        again.RunToMenu();
        // Written as a comparison inside Assert.True so that the failure message can carry the
        // case.
        Assert.True((what == "a lone surrogate in the newest snapshot" ? 5 : 6) == again.Client.Value, what);
        again.Client.Value = 7;
        again.Manager.SaveGame();
        Assert.Contains(again.Errors, e => e.StartsWith("[DataStore]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("the data folder takes no file")]
    [InlineData("the settings file is a folder")]
    public void A_data_folder_that_cannot_be_written_never_stops_the_game_which_says_once_that_it_is_not_saving(string what)
    {
        // Running as the superuser, permissions stop nothing: a folder where a file must go stops the write as surely.
        var blocked = what == "the settings file is a folder" ? "settings.kv" : ".write-check.tmp";
        Directory.CreateDirectory(Path.Combine(mFolder.Root, blocked));
        using var game = new BootedGame(mFolder.Root, Now);
        game.RunToMenu();

        // Several failing saves, followed by entering the battle, which saves as well, must still
        // lead to a single notice.
        for (var i = 0; i < 3; i++)
        {
            game.Client.Value = i;
            game.Manager.SaveGame();
        }

        game.EnterBattle();
        var notice = Assert.Single(game.Dialogs.Shown, d => d.EnText == GameManager.NotSavingEn);
        Assert.Equal(GameManager.NotSavingFa, notice.FaText);
        Assert.NotNull(GameManager.DataStore!.SavingProblem);
        Assert.Contains(game.Errors, e => e.Contains(mFolder.Root, StringComparison.Ordinal));
        // Reads as an implication: only the first case demands that no file was left. The blocking
        // folder does not count, because GetFiles lists files alone.
        Assert.True(what != "the data folder takes no file" || Directory.GetFiles(mFolder.Root).Length == 0, "a save was tried in a folder that takes none");
    }

    [Fact]
    public void The_game_saves_on_focus_changes_outside_the_login_scene_on_entering_a_battle_and_on_quit()
    {
        using var game = new BootedGame(mFolder.Root, Now);
        game.RunUntilStarted();
        Assert.True(Scenes.Login.IsActive());
        var saves = game.CountSaves();

        game.Host.SetFocus(false);
        game.Host.SetFocus(true);
        // Losing and regaining focus in the login scene saves nothing, even though the game has
        // already started.
        Assert.Empty(saves);

        game.RunToMenu();
        // The value changes before each trigger, so the saved numbers tell which one fired: 1 for
        // focus lost, 2 for focus gained, 3 for the battle, 4 for quitting. Opening the menu must
        // not save either, or an extra entry would appear.
        game.Client.Value = 1;
        game.Host.SetFocus(false);
        game.Client.Value = 2;
        game.Host.SetFocus(true);
        game.Client.Value = 3;
        game.EnterBattle();
        game.Client.Value = 4;
        game.Host.Quit();

        Assert.Equal([1, 2, 3, 4], saves.Select(SavedValue));
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void The_back_key_asks_before_quitting_and_its_ok_saves_and_quits()
    {
        using var game = new BootedGame(mFolder.Root, Now);
        game.RunToMenu();
        var coins = (StandInOfflineCoins)GameServices.OfflineCoins;
        coins.OfflineCoinLevel = 2;
        coins.CoinsPerMinute = 1.5;
        var saves = game.CountSaves();
        game.Client.Value = 7;

        // The back button and the Escape key each ask once. The additional frame at the end shows
        // that a press is not answered again on the next frame.
        game.Host.Input.PressBack();
        game.Host.RunFrames(1);
        game.Host.Input.PressKey(InputKeys.Escape);
        game.Host.RunFrames(1);
        game.Host.RunFrames(1);

        Assert.Equal(2, game.Dialogs.Shown.Count);
        var question = game.Dialogs.Shown[0];
        Assert.Equal(DialogType.Question, question.Type);
        Assert.Equal("ARE YOU SURE TO EXIT?", question.EnText);
        Assert.Equal("آیا مایل به خروج هستید؟", question.FaText);
        Assert.False(game.Host.QuitRequested);
        Assert.Empty(saves);

        // Until OK is pressed nothing has been saved and no quit requested; the dialog's action
        // does both.
        game.Dialogs.PressOk(0);

        Assert.True(game.Host.QuitRequested);
        Assert.Equal([7], saves.Select(SavedValue));
        // The double yields 1.5 coins a minute, so 4320 minutes (three days) give 6480, shown as
        // 6.48 K.
        Assert.Equal([("💰💰 Coin", "6.48 K🔥🔥Your reach max coin capacity🔥🔥", 4320)], game.Notifications.Sent);
    }

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 5)]
    public void Ending_a_battle_selects_the_next_stage_after_a_win_and_the_menu_takes_the_reward(bool won, int next)
    {
        // Set before the boot so that the battle is fought at stage 5.
        using var game = new BootedGame(mFolder.Root, Now, beforeBoot: () => ((StandInPlayerProgress)GameServices.Player).Stage = 5);
        game.RunToMenu();
        game.EnterBattle();
        var changes = new List<(int Current, int Last)>();
        game.Manager.OnStageChanged += (current, last) => changes.Add((current, last));
        var scenes = new List<Scenes>();
        ScensChangedCallBack onScene = scenes.Add;
        GameManager.OnScensChanged += onScene;
        var reward = new TestReward();

        game.Manager.EndGame(reward, IsWin: won);

        // A win announces 5 to 6 at once inside EndGame, while a loss announces nothing yet.
        Assert.Equal(won ? new[] { (6, 5) } : [], changes);
        Assert.Equal([(won, 5)], AnalyticsProbe.Current.ProgressEvents);
        Assert.Same(reward, game.Manager.LastReward);
        Assert.True(Loading.Instance.Actived);
        Assert.True(Loading.Instance.BlocksInput);

        game.RunToMenu();

        // The menu selects the stage again and announces it even when the number is the same: (6,
        // 6) after a win, (5, 5) after a loss.
        Assert.Equal(won ? new[] { (6, 5), (6, 6) } : [(5, 5)], changes);
        Assert.Equal([Scenes.MainMenu], scenes);
        GameManager.OnScensChanged -= onScene;
        // StandInStage is a record, so a new instance with the same number counts as equal.
        Assert.Equal<IStageData?>(new StandInStage(next), game.Manager.SelectedStage);
        Assert.Same(reward, GameObject.FindObjectOfType<MainMenuManger>()!.ClaimedReward);
        // The menu takes the reward over and clears it from the manager, so it cannot be claimed a
        // second time.
        Assert.Null(game.Manager.LastReward);
        Assert.True(game.Host.RunUntil(() => !Loading.Instance.BlocksInput, 3f));
        Assert.Equal(0f, Loading.Instance.Opacity);
    }

    [Fact]
    public void An_interstitial_needs_strictly_more_than_six_minutes_since_the_last_ad()
    {
        using var game = new BootedGame(mFolder.Root, Now);
        game.RunToMenu();
        game.Ads.Available.Add(AdZoneType.Interstitial);
        // A watched video of another zone also starts the six-minute wait.
        game.Ads.RaiseVideoWatched(AdZoneType.FreeGem);

        // Quarter seconds add up exactly: after 1440 frames exactly 360 s have passed.
        game.Host.RunFrames(1440, 0.25f);
        Assert.False(game.Manager.ShowIntertialVideo());

        // One more quarter second makes 360.25 s, the first moment past the limit.
        game.Host.RunFrames(1, 0.25f);
        Assert.True(game.Manager.ShowIntertialVideo());
        Assert.Equal([AdZoneType.Interstitial], game.Ads.Shown);
        // The interstitial just shown restarts the wait itself.
        Assert.False(game.Manager.ShowIntertialVideo());

        // 1500 frames are 375 s, long enough on their own, but the video watched after them starts
        // the wait again.
        game.Host.RunFrames(1500, 0.25f);
        game.Ads.RaiseVideoWatched(AdZoneType.DoubleCoin);
        Assert.False(game.Manager.ShowIntertialVideo());

        // Here the time is sufficient, and only the lack of an available ad stops it.
        game.Host.RunFrames(1500, 0.25f);
        game.Ads.Available.Clear();
        Assert.False(game.Manager.ShowIntertialVideo());
    }

    /// <summary>
    /// A refused quota must leave a working limit in force: of seven stored saves the newest five
    /// remain, and the latest is loaded.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_quota_below_one_is_refused_and_never_purges_every_save(int quota)
    {
        var settings = new KeyValueStore(new DataPaths(mFolder.Root));
        var names = new List<string>();
        for (var i = 0; i < 7; i++)
        {
            // The names run from 08:00 to 08:06 on the day of Now, with values 0 to 6, so all lie
            // before the game's clock and the last one is the newest.
            var name = "1.0.0,2024031508" + i.ToString("00") + "00";
            settings.SetString(name, "{\"Version\":\"1.0.0\",\"Root\":{\"Player\":{\"Value\":" + i + "}}}");
            names.Add(name);
        }

        settings.SetString(DataStore.SnapshotListKey, JSONConvert.ToJson(names));
        settings.Save();

        using var game = new BootedGame(mFolder.Root, Now, saveDataQuota: quota);
        game.RunToMenu();

        Assert.Single(game.Errors, e => e.StartsWith("[GameManager] SaveDataQuota " + quota.ToString(System.Globalization.CultureInfo.InvariantCulture) + " refused", StringComparison.Ordinal));
        Assert.Equal(6, game.Client.Value);
        Assert.Equal(names[2..], GameManager.DataStore!.GetSnapshots(sortOnDate: false).Select(s => s.SnapshotName));
    }

    /// <summary>
    /// The result is (200 + added) * (1 + factor), rounded. For 10 and 0.25 that is 210 * 1.25 =
    /// 262.5, which goes to the even 262; 201.5 goes up to 202 and 200.5 down to 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 200)]
    [InlineData(0.5f, 0f, 200)]
    [InlineData(1.5f, 0f, 202)]
    [InlineData(100f, 0.5f, 450)]
    [InlineData(10f, 0.25f, 262)]
    public void Base_health_is_two_hundred_plus_bonuses_rounded_half_to_even(float added, float factor, double health)
    {
        using var game = new BootedGame(mFolder.Root, Now);
        game.RunUntilStarted();
        // The bonuses change after the start, so the health read below must take in their current
        // values.
        BonuseStatManager.ChangeBonusStat(BonusStatType.AditionalHealth, added);
        BonuseStatManager.ChangeBonusStat(BonusStatType.HealthAmplifire, factor);
        Assert.Equal(health, (double)game.Manager.HQHealth);
    }

    [Theory]
    [InlineData(3, Language.En, null)]
    [InlineData(4, Language.En, "🔫Bolt Barrage🔫")]
    [InlineData(4, Language.Fa, "🔫بارانتیر🔫")]
    public void From_stage_four_on_a_return_reminder_is_set_a_week_ahead(int stage, Language language, string? title)
    {
        // The reminder is sent during the start itself, so stage and language have to be set
        // before the boot.
        using var game = new BootedGame(mFolder.Root, Now, beforeBoot: () =>
        {
            ((StandInPlayerProgress)GameServices.Player).Stage = stage;
            ((StandInLanguageSetting)GameServices.Language).CurrentLanguage = language;
        });
        game.RunUntilStarted();

        if (title is null)
        {
            Assert.Empty(game.Notifications.Sent);
        }
        else
        {
            var sent = Assert.Single(game.Notifications.Sent);
            Assert.Equal(title, sent.Title);
            // 7 days * 24 hours * 60 minutes = 10080.
            Assert.Equal(10080, sent.Minute);
            Assert.StartsWith(" 📦💰⚡", sent.Dialoge, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_scene_opened_without_a_game_manager_goes_to_the_login_and_the_login_again_makes_no_second_one()
    {
        using var game = new BootedGame(mFolder.Root, Now);
        // Loaded before any frame has run, so no manager exists yet and the menu must send the
        // player to the login.
        game.Host.Scenes.LoadScene(nameof(Scenes.MainMenu));
        game.Host.RunFrames(1);
        Assert.True(Scenes.Login.IsActive());
        game.RunToMenu();

        // Now the manager from the first login is still alive in the persistent scene; the second
        // login must keep it and must not announce the start again.
        Scenes.Login.Load(loadAsync: false, hasLoading: false);
        game.RunToMenu();

        var managers = new List<GameManager>();
        GameObject.FindObjectsOfType(managers);
        Assert.Single(managers);
        Assert.Single(game.Events, e => e.StartsWith("game started", StringComparison.Ordinal));
    }

    /// <summary>
    /// Opacity starts at 0.3 on Show and gains 0.3 a frame, so it reads 0.9 after two frames and
    /// then stops at 1. Fading out is slower: about half is left after five frames, and nothing
    /// after fifteen.
    /// </summary>
    [Fact]
    public void The_connecting_overlay_fades_in_stays_until_told_and_fades_out()
    {
        using var game = new BootedGame(mFolder.Root, Now);
        game.RunToMenu();
        var overlay = Loading.Instance;
        overlay.ConectingLayout = new GameObject("Conecting");
        overlay.LoadingLayout = new GameObject("Loading layout");

        overlay.Show(null, LoadingType.Conecting);

        Assert.True(overlay.ConectingLayout.ActiveSelf);
        Assert.False(overlay.LoadingLayout.ActiveSelf);
        Assert.True(overlay.BlocksInput);
        // Compared to four decimals, because repeated float additions do not land exactly on 0.3
        // or 0.9.
        Assert.Equal(0.3f, overlay.Opacity, 4);
        game.Host.RunFrames(2);
        Assert.Equal(0.9f, overlay.Opacity, 4);
        game.Host.RunFrames(30);
        Assert.Equal(1f, overlay.Opacity);
        Assert.True(overlay.Actived);

        overlay.DoNotShow();
        game.Host.RunFrames(5);
        Assert.InRange(overlay.Opacity, 0.4f, 0.6f);
        // Input stays blocked while the overlay is still partly visible, and is released once the
        // opacity reaches 0.
        Assert.True(overlay.BlocksInput);
        game.Host.RunFrames(10);
        Assert.Equal(0f, overlay.Opacity);
        Assert.False(overlay.BlocksInput);
    }

    [Fact]
    public void Class_wide_events_and_stand_ins_start_clean_with_every_host()
    {
        var heard = new List<Scenes>();
        ScensChangedCallBack onScene = heard.Add;
        using (var first = new BootedGame(mFolder.Root, Now))
        {
            first.RunToMenu();
            // Left subscribed on purpose when the first game is disposed: the second game's scene
            // changes must not reach this handler.
            GameManager.OnScensChanged += onScene;
            first.Player.Stage = 9;
            first.Dialogs.Show(DialogType.Dialog, "a", "b", null);
        }

        using var second = new BootedGame(mFolder.Root, Now);
        second.RunToMenu();

        Assert.Empty(heard);
        // Stage 9 and the shown dialog belonged to the first host's doubles; the new host gets
        // fresh ones, with stage 1 and no dialogs.
        Assert.Equal(1, second.Player.Stage);
        Assert.Empty(second.Dialogs.Shown);
        GameManager.OnScensChanged -= onScene;
    }
}
