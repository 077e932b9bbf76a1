/*
 * Clicks through the menu's settings, language, credits, feedback and rate-us windows and checks
 * what is shown, what sounds, and what reaches the key-value file. Many tests start from OpenMenu,
 * which returns a game already at the menu with a recording audio device attached; the caller
 * disposes the game. Stored values are read back through a second KeyValueStore over the game's
 * folder, so the check does not lean on the game's own instance. Windows are reached through the
 * static UIManager.Instance, which therefore has to be read while that game is alive.
 */
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game.Tests.menus;

public sealed class SettingWindowTests
{
    /// <summary>
    /// The backend is replaced before RunToMenu, so music that starts on the way to the menu is
    /// recorded too; the music test looks for that voice. The method returns only once input is
    /// free, because the tests click straight away.
    /// </summary>
    private static (MenuGame Game, NullAudioBackend Device) OpenMenu()
    {
        var game = new MenuGame();
        var device = new NullAudioBackend();
        AudioSystem.Of(game.Host).Backend = device;
        game.RunToMenu();
        game.RunUntilInputFree();
        return (game, device);
    }

    /// <summary>
    /// Counts the click voices whose volume was above zero, or those that were not. A click played
    /// while sound is off is still recorded with volume 0, so asking for both counts tells "played
    /// but muted" from "not played at all".
    /// </summary>
    private static int Clicks(NullAudioBackend device, bool audible) =>
        device.Played.Count(v => v.Clip.Name == SoundNames.Click && (v.Volume > 0f) == audible);

    [Fact]
    public void Opening_shows_the_settings_without_a_click_or_a_write()
    {
        var (game, device) = OpenMenu();
        using var _ = game;
        // Drops the sounds of the start-up, so the later counts cover only the opening of the
        // window.
        device.Clear();
        var store = game.Host.GetService<KeyValueStore>()!;
        // Music is turned off while sound stays on, so a window that mixed up its two toggles
        // would fail the check below.
        Setting.Instance!.ChangeSensitvityPrecent(0.8f);
        Setting.Instance.ChangeMusic(false);
        // Taken after the two changes above, whose own writes must not count. Any difference found
        // later comes from opening the window.
        var file = File.ReadAllBytes(store.FilePath);

        game.Click("menu.settings");
        var window = UIManager.Instance.SettingWindow!;

        Assert.True(window.IsOpen);
        Assert.Equal((false, true, 0.8f), (window.MusicToggle.IsOn, window.SoundToggle.IsOn, window.SenseSlider.Value));
        Assert.Equal("Ver " + ApplicationVersion.Text, game.Text("settings.version"));
        Assert.Equal(window.SelectedColor, window.QualityText[(int)GraphicQuality.High].Color);
        // Both counts are added because a muted click would be wrong here as well.
        Assert.Equal(0, Clicks(device, audible: true) + Clicks(device, audible: false));
        Assert.Equal(file, File.ReadAllBytes(store.FilePath));
    }

    [Fact]
    public void The_music_toggle_clicks_first_and_the_sound_toggle_changes_first()
    {
        var (game, device) = OpenMenu();
        using var _ = game;
        // Single also demands that the menu music started exactly once. The voice's Id is kept so
        // that its present level can be asked for later, whatever its level was at the start.
        var music = device.Played.Single(v => v.Clip.Name == SoundNames.MenuMusic);
        Assert.Equal(AudioMixer.DecibelsToLinear(-13f), device.LevelOf(music.Id).Volume, 4);
        game.Click("menu.settings");

        // Music off: the click is heard, then the music group falls silent.
        game.Click("settings.music");
        // The pairs are (audible, muted) and run up over the whole test, since the device is not
        // cleared in between.
        Assert.Equal((1, 0), (Clicks(device, audible: true), Clicks(device, audible: false)));
        Assert.Equal(-80f, AudioSystem.Of(game.Host).Mixer.GetDecibels(AudioGroup.Music));
        // By the usual amplitude rule -80 dB would leave 0.0001 of the volume, but the music has
        // to read exactly 0.
        Assert.Equal(0f, device.LevelOf(music.Id).Volume);

        // Sound off is silent; sound on clicks again.
        game.Click("settings.sound");
        // The setting changes before the click plays, so this click falls under the new state:
        // muted when switching off, and audible when switching on again, which gives (2, 1) after
        // the next press.
        Assert.Equal((1, 1), (Clicks(device, audible: true), Clicks(device, audible: false)));
        game.Click("settings.sound");
        Assert.Equal((2, 1), (Clicks(device, audible: true), Clicks(device, audible: false)));

        // Music was pressed once and stays off, stored as 0; sound was pressed twice and is on
        // again, stored as 1.
        var saved = new KeyValueStore(new DataPaths(game.Folder));
        Assert.Equal((0, 1), (saved.GetInt(Setting.MusicKey), saved.GetInt(Setting.SoundKey)));
    }

    [Fact]
    public void The_graphics_button_goes_high_low_medium_high_each_kept_as_a_choice_by_hand()
    {
        var (game, _) = OpenMenu();
        using var __ = game;
        game.Click("menu.settings");
        var window = UIManager.Instance.SettingWindow!;
        var seen = new List<(GraphicQuality, int)>();

        // Three presses make one full turn. The store is reopened in each round, so every choice
        // has to be written at once and not only at the end.
        for (var i = 0; i < 3; i++)
        {
            game.Click("settings.graphics");
            var stored = new KeyValueStore(new DataPaths(game.Folder));
            Assert.Equal(1, stored.GetInt(ResolutionManager.ManualGraphicKey));
            Assert.Equal(window.SelectedColor, window.QualityText[(int)ResolutionManager.CurrenGraphicQuality].Color);
            seen.Add((ResolutionManager.CurrenGraphicQuality, stored.GetInt(ResolutionManager.QualityKey)));
        }

        // The stored numbers are 0 for High, 1 for Medium and 2 for low, so the cycle writes 2, 1,
        // 0.
        Assert.Equal([(GraphicQuality.low, 2), (GraphicQuality.Medium, 1), (GraphicQuality.High, 0)], seen);
        // Once the quality is chosen by hand, the manager must have stopped watching.
        Assert.False(TheResolutionManager().Watching);
    }

    [Fact]
    public void The_language_window_closes_both_windows_and_credits_and_feedback_open()
    {
        var (game, _) = OpenMenu();
        using var __ = game;
        game.Click("menu.settings");
        game.Click("settings.language");
        Assert.True(UIManager.Instance.LanguageWindow!.IsOpen);

        game.Click("language.en");

        // The condition is true if either window is open, so the assertion needs both closed. That
        // is also why the settings are opened again before going on.
        Assert.False(UIManager.Instance.LanguageWindow.IsOpen || UIManager.Instance.SettingWindow!.IsOpen);
        game.Click("menu.settings");
        game.Click("settings.credits");
        Assert.True(UIManager.Instance.CreditWindow!.IsOpen);
        UIManager.Instance.CreditWindow.CloseWindow();
        game.Click("settings.feedback");
        // The expected address is built from the current market and package name, so the test
        // holds for whichever market the game runs with. Comparing whole lists also proves that
        // nothing else was opened.
        Assert.Equal([MarketManager.RateUsUrl(MarketManager.Instance!.CurrentMarket, MarketManager.Instance.PackageName)], ((RecordingUrlLauncher)ServiceLinks.Urls).Opened);
    }

    /// <summary>
    /// Each row gives the button, the stored rate flag and the logged events. "No" stores 1 without
    /// opening the store page, "rate" stores 1 and opens it once, and "later" stores 0 and opens
    /// nothing, yet still has LikeGame because it is reached through "yes".
    /// </summary>
    [Theory]
    [InlineData("rate.no", 1, new[] { "UnLikeGame" })]
    [InlineData("rate.rate", 1, new[] { "LikeGame" })]
    [InlineData("rate.later", 0, new[] { "LikeGame" })]
    public void The_rate_us_answers(string answer, int rateAfter, string[] events)
    {
        var (game, _) = OpenMenu();
        using var __ = game;
        var designEvents = new List<string>();
        var analytics = new RecordingDesign(designEvents);
        // The link is replaced before the window opens, so every design event of this run lands in
        // the list.
        BattleLinks.Analytics = analytics;
        UIManager.Instance.OpenRateWindow();
        var window = UIManager.Instance.RateWindow!;
        Assert.True(window.QuestionFrame.Active && !window.RateFrame.Active);
        // The "no" button belongs to the question frame. The other two answers are on the rate
        // frame, which shows only after "yes".
        if (answer != "rate.no")
        {
            game.Click("rate.yes");
            Assert.True(window.RateFrame.Active && !window.QuestionFrame.Active);
        }

        game.Click(answer);

        Assert.False(window.IsOpen);
        Assert.Equal(events, designEvents);
        var opened = ((RecordingUrlLauncher)ServiceLinks.Urls).Opened;
        Assert.Equal(answer == "rate.rate" ? 1 : 0, opened.Count);
        Assert.Equal(rateAfter, new KeyValueStore(new DataPaths(game.Folder)).GetInt(UIRateUsWindow.RateKey));
    }

    /// <summary>
    /// With the same loaded player, the first check creates no window, the second opens it, and the
    /// third leaves it closed because it was already opened in this run.
    /// </summary>
    [Fact]
    public void Every_third_game_asks_once_a_run_and_never_once_rated()
    {
        var (game, _) = OpenMenu();
        using var __ = game;
        Player.Instance.LoadData(new Version(1, 0), new Dictionary<string, object?> { ["Stage"] = 6, ["GamePlayed"] = 6 });
        var ui = UIManager.Instance;

        ui.CheckForAdsAndOtherContets();
        Assert.Null(ui.RateWindow);
        ui.CheckForAdsAndOtherContets();
        Assert.True(ui.RateWindow!.IsOpen);
        ui.RateWindow.NotNow_OnClick();
        ui.CheckForAdsAndOtherContets();
        Assert.False(ui.RateWindow.IsOpen);

        // The bare rule, case by case: 9 games is a multiple of three and asks, 9 when already
        // rated does not, 0 is refused although it divides by three, and 7 does not divide.
        Assert.True(UIManager.ShouldAskToRate(9, openedThisRun: false, rated: false));
        Assert.False(UIManager.ShouldAskToRate(9, openedThisRun: false, rated: true));
        Assert.False(UIManager.ShouldAskToRate(0, openedThisRun: false, rated: false));
        Assert.False(UIManager.ShouldAskToRate(7, openedThisRun: false, rated: false));
    }

    private static ResolutionManager TheResolutionManager() => BoltBarrage.Engine.GameObject.FindObjectOfType<ResolutionManager>()!;

    /// <summary>
    /// Keeps the event names in the order they arrive and drops their values. The list belongs to
    /// the test, which compares it afterwards.
    /// </summary>
    private sealed class RecordingDesign(List<string> events) : IBattleAnalytics
    {
        public void SetDesignEvent(string eventName, string value) => events.Add(eventName);
    }

    // The row of four buttons keeps to the window's margins (those of the rows above it), in both languages.
    [Theory]
    [InlineData(Language.En)]
    [InlineData(Language.Fa)]
    public void The_button_row_keeps_inside_the_windows_margins(Language language)
    {
        using var game = new MenuGame(language);
        game.RunToMenu();
        game.RunUntilInputFree();
        game.Click("menu.settings");
        // The frames let the window's opening run on, and EnsureLayout then brings the rectangles
        // up to date before they are read.
        game.Host.RunFrames(60);
        game.Canvas.EnsureLayout();
        var window = UIManager.Instance.SettingWindow!.Rect;
        // The margin is 80 units on a window 1400 wide and scales with it: a window 700 wide gets
        // 40. Half a unit of rounding is allowed on each side below.
        var margin = 80f * window.Width / 1400f;
        foreach (var id in new[] { "settings.language", "settings.credits", "settings.feedback", "settings.giftcode" })
        {
            var button = game.Find(id).Rect;
            Assert.True(button.X >= window.X + margin - 0.5f && button.Right <= window.Right - margin + 0.5f, $"{id} {button} leaves the margins of {window}");
        }
    }
}
