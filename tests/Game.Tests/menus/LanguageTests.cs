/*
 * Checks how the language is chosen, switched and kept. The restart test plays two games over one
 * data folder: RunAndSwitch starts in English, changes to Persian by the settings window and
 * watches the menu mirror, then AssertRestartedInPersian starts again without naming a language.
 * The market test installs the game on a bare EngineHost and reads the stored settings back. In
 * both, services.json must be written before the first start, as the market in it decides the
 * first language.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game.Tests.menus;

public sealed class LanguageTests
{
    [Fact]
    public void Switching_to_persian_mirrors_the_menu_rebuilds_its_texts_and_outlives_a_restart()
    {
        // The folder is the test's own: the first run must not delete it before the restart reads it.
        var folder = Directory.CreateTempSubdirectory("bb-lang-restart-").FullName;
        // The order matters: the second helper only finds Persian because the first one stored it
        // in the same folder.
        try
        {
            RunAndSwitch(folder);
            AssertRestartedInPersian(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void RunAndSwitch(string folder)
    {
        // The English-first market: the first start is in English.
        File.WriteAllText(Path.Combine(folder, ServicesSettings.FileName), "{ \"market\": \"GooglePlay\" }");
        using (var game = new MenuGame(Language.En, folder))
        {
            var menu = game.RunToMenu();
            var width = game.Canvas.CanvasSize.X;
            // In English the coin counter sits in the right half; after the switch it has to be in
            // the left half.
            Assert.True(menu.CoinCounter.Rect.Center.X > width / 2);

            game.Click("menu.settings");
            Assert.True(UIManager.Instance.SettingWindow!.IsOpen);
            Assert.Equal("Ver " + ApplicationVersion.Text, game.Text("settings.version"));
            game.Click("settings.language");
            game.Click("language.fa");

            // Open texts switch at once, before the reload lands.
            Assert.True(game.Canvas.RightToLeft);
            Assert.Equal("مرحله 1", game.Text("menu.stage"));
            Assert.Equal("خانه", ((LanguageText)game.Find("menu.tab.home").GetChild(1)).Text);
            Assert.False(UIManager.Instance.SettingWindow.IsOpen);
            Assert.False(UIManager.Instance.LanguageWindow!.IsOpen);
            // The choice is already stored at this point, before the menu has reloaded.
            Assert.Equal((int)Language.Fa, game.Host.GetService<KeyValueStore>()!.GetInt(Setting.LanguageKey));

            // Passing the old menu makes the run wait for its replacement, so the checks below
            // read the rebuilt one.
            var reloaded = game.RunToMenu(menu);
            game.Canvas.EnsureLayout();
            Assert.Equal("مرحله 1", game.Text("menu.stage"));
            Assert.Equal("بازی", game.Text("menu.play.label"));
            Assert.True(reloaded.CoinCounter.Rect.Center.X < width / 2);
            Assert.True(reloaded.LevelBar.Rect.Center.X > width / 2);
            // In a mirrored footer the first tab, the shop, lies to the right of the last one.
            Assert.True(game.Find("menu.tab.shop").Rect.X > game.Find("menu.tab.warbots").Rect.X);

            // Choosing the language in use closes the window and reloads nothing.
            game.RunUntilInputFree();
            game.Click("menu.settings");
            game.Click("settings.language");
            game.Click("language.fa");
            // Leaves time for a reload to happen, so that finding the same menu object afterwards
            // shows there was none.
            game.Seconds(0.5f);
            Assert.Same(reloaded, MUIManager.Instance);
            Assert.False(UIManager.Instance.SettingWindow.IsOpen);
            Assert.False(UIManager.Instance.LanguageWindow!.IsOpen);
            game.Host.Quit();
        }
    }

    private static void AssertRestartedInPersian(string folder)
    {
        // No language is given, so it has to come from the store.
        using var again = new MenuGame(folder: folder);
        again.Host.RunUntil(() => Scenes.Login.IsActive(), 1f);
        // One more frame after the login scene becomes active, before its widgets are looked up.
        again.Host.RunFrames(1);
        Assert.Equal(Language.Fa, GameServices.Language.CurrentLanguage);
        Assert.True(MenuGame.Shown(again.Find("login.logo.fa")));
        Assert.False(MenuGame.Shown(again.Find("login.logo.en")));
        Assert.Equal("Ver " + ApplicationVersion.Text, again.Text("login.version"));
        Assert.True(again.Canvas.RightToLeft);
        var bar = again.Find<Engine.UI.UiProgressBar>("login.progress");
        // The progress bar has to pass half within 5 seconds, which shows that loading moves on
        // under the restored language.
        Assert.True(again.Host.RunUntil(() => bar.Value > 0.5f, 5f));
        again.RunToMenu();
        Assert.Equal("مرحله 1", again.Text("menu.stage"));
    }

    /// <summary>
    /// One row for each market, with the language that a first start there must pick.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", Language.En)]
    [InlineData("CafeBazaar", Language.Fa)]
    [InlineData("Myket", Language.Fa)]
    public void The_first_start_takes_the_language_of_the_market_and_stores_the_settings(string market, Language expected)
    {
        var folder = Directory.CreateTempSubdirectory("bb-lang-").FullName;
        try
        {
            using var host = new EngineHost();
            // The build's market, as a services.json in the data folder sets it.
            File.WriteAllText(Path.Combine(folder, ServicesSettings.FileName), "{ \"market\": \"" + market + "\" }");
            var paths = new DataPaths(folder);
            // The first-visit tutorial would take this test's taps and hold its clock.
            TutorialManager.PhasesEnabled = false;
            StandardGame.Install(host, paths);

            Assert.Equal(expected, GameServices.Language.CurrentLanguage);
            // A second store opened on the same paths sees what the installation wrote to disk,
            // not just values held in memory.
            var store = new KeyValueStore(paths);
            Assert.Equal(1, store.GetInt(Setting.SettingSetKey));
            Assert.Equal((int)expected, store.GetInt(Setting.LanguageKey));
            Assert.Equal(1, store.GetInt(Setting.SoundKey));
            Assert.Equal(1, store.GetInt(Setting.MusicKey));
            Assert.Equal(0.35f, store.GetFloat(Setting.SensitivityKey));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
