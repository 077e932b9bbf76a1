/*
 * Checks how Setting turns stored values into the language, the audio levels and the aim
 * sensitivity, and how SettingContent refuses a broken tuning file. Persistence tests give each
 * Setting a KeyValueStore over a temporary folder; a second store on the same folder plays the
 * part of a restart. The first-start flag decides whether the constructor writes defaults or reads
 * what is there, so tests that plant odd values must set it first. Where audio is not under test,
 * the mixer is null, which the constructor accepts.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game.Tests.core;

public sealed class SettingTests
{
    /// <summary>
    /// Sensitivity is min + (max - min) * percent, so with this range a percent of 0.8 gives 0.5 +
    /// 1.5 * 0.8 = 1.7.
    /// </summary>
    private static readonly SettingContent Tuning = new() { MinSensitivity = 0.5f, MaxSensitivity = 2f };

    [Theory]
    [InlineData("Myket", Language.Fa)]
    [InlineData("CafeBazaar", Language.Fa)]
    [InlineData("GooglePlay", Language.En)]
    public void The_first_start_stores_every_default_and_opens_both_mixers(string market, Language expected)
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(new DataPaths(folder.Root));
        var mixer = new AudioMixer();

        var setting = new Setting(store, market, mixer, Tuning);

        Assert.Equal(expected, setting.CurrentLanguage);
        Assert.True(setting.Sound && setting.Music);
        Assert.Equal(0.35f, setting.SensitivityPrecent);
        Assert.Equal(0.5f + (1.5f * 0.35f), setting.Sensitivity, 5);
        Assert.Equal(0f, mixer.GetDecibels(AudioGroup.Effects));
        Assert.Equal(-13f, mixer.GetDecibels(AudioGroup.Music));
        // A new store on the same folder shows that the defaults reached the disk and not just the
        // memory of the first store.
        var saved = new KeyValueStore(new DataPaths(folder.Root));
        // The fallback of -1 for the language keeps a missing key from passing as the enum member
        // whose value is 0.
        Assert.Equal(
            (1, 1, 1, (int)expected, 0.35f),
            (saved.GetInt("SettingSet"), saved.GetInt("Sound"), saved.GetInt("Music"), saved.GetInt("Language", -1), saved.GetFloat("Sens")));
    }

    [Fact]
    public void A_restart_keeps_sound_and_music_off_and_the_sensitivity_chosen()
    {
        using var folder = new TempFolder();
        var first = new Setting(new KeyValueStore(new DataPaths(folder.Root)), "Myket", new AudioMixer(), Tuning);
        first.ChangeSound(false);
        first.ChangeMusic(false);
        first.ChangeSensitvityPrecent(0.8f);

        // A new mixer carries nothing over from the first Setting, so the -80 decibels below must
        // come from the constructor applying the stored switches.
        var mixer = new AudioMixer();
        var again = new Setting(new KeyValueStore(new DataPaths(folder.Root)), "Myket", mixer, Tuning);

        Assert.False(again.Sound || again.Music);
        Assert.Equal(0.8f, again.SensitivityPrecent);
        Assert.Equal(1.7f, again.Sensitivity, 5);
        Assert.Equal(-80f, mixer.GetDecibels(AudioGroup.Effects));
        Assert.Equal(-80f, mixer.GetDecibels(AudioGroup.Music));

        // Switching music back on restores its own level of -13 decibels, not 0, and must leave
        // the effects group muted.
        again.ChangeMusic(true);
        Assert.Equal(-13f, mixer.GetDecibels(AudioGroup.Music));
        Assert.Equal(-80f, mixer.GetDecibels(AudioGroup.Effects));
    }

    // A stored value that makes no sense is read as the nearest sensible one; nothing is thrown.
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0.35f)]
    [InlineData(0.6f, 0.6f)]
    public void An_odd_stored_sensitivity_is_clamped(float stored, float expected)
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(new DataPaths(folder.Root));
        // Without this flag the constructor would treat the store as a first start and write its
        // defaults over the planted sensitivity.
        store.SetInt(Setting.SettingSetKey, 1);
        store.SetFloat(Setting.SensitivityKey, stored);

        Assert.Equal(expected, new Setting(store, "Myket", null, Tuning).SensitivityPrecent);
    }

    [Fact]
    public void A_sensitivity_stored_as_text_or_a_language_out_of_range_falls_back()
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(new DataPaths(folder.Root));
        store.SetInt(Setting.SettingSetKey, 1);
        store.SetString(Setting.SensitivityKey, "fast");
        store.SetInt(Setting.LanguageKey, 7);

        // Neither the wrongly typed text nor the undefined language 7 may throw. The result equals
        // a first start with the same market name: 0.35 and Fa.
        var setting = new Setting(store, "Myket", null, Tuning);

        Assert.Equal((0.35f, Language.Fa), (setting.SensitivityPrecent, setting.CurrentLanguage));
    }

    [Fact]
    public void Changing_to_the_language_in_use_does_nothing_and_to_the_other_stores_reloads_and_raises_once()
    {
        using var folder = new TempFolder();
        var paths = new DataPaths(folder.Root);
        using var host = new EngineHost(new EngineHostOptions { RethrowExceptions = true });
        var menuLoads = 0;
        // The scene's loader only counts, so menuLoads tells how often the language change
        // reloaded the menu.
        host.Scenes.Register(nameof(Scenes.MainMenu), _ => menuLoads++);
        var store = new KeyValueStore(paths);
        var setting = new Setting(store, "GooglePlay", null, Tuning);
        var raised = new List<Language>();
        setting.OnLanguageChanged += raised.Add;

        // The market name GooglePlay starts in English, so this asks for the language already in
        // use. The frames that follow give a wrongly queued reload time to show up.
        setting.ChangeLanguage(Language.En);
        host.RunFrames(5);
        Assert.Equal(0, menuLoads);
        Assert.Empty(raised);

        setting.ChangeLanguage(Language.Fa);
        // The count is read only after many frames, so a delayed reload is included and a second
        // one would be noticed.
        host.RunFrames(120);

        Assert.Equal([Language.Fa], raised);
        Assert.Equal(1, menuLoads);
        Assert.Equal((int)Language.Fa, new KeyValueStore(paths).GetInt(Setting.LanguageKey));
    }

    [Fact]
    public void The_aim_of_a_battle_uses_the_installed_setting()
    {
        using var folder = new TempFolder();
        var paths = new DataPaths(folder.Root);
        using var host = new EngineHost();
        // Installing the game sets Setting.Instance, which the aim component reads; it must
        // therefore come before the component is used.
        StandardGame.Install(host, paths);
        Setting.Instance!.ChangeSensitvityPrecent(1f);

        var aim = new GameObject("Aim").AddComponent<GUIControler>();

        // A percent of 1 is the upper end of the range, so the aim must report exactly the shipped
        // maximum.
        Assert.Equal(SettingContent.Shipped.MaxSensitivity, aim.Sensitivity);
    }

    /// <summary>
    /// Each row breaks one field. The expected text joins file name, field and reason, and quotes
    /// the offending value; an absent field is reported as missing rather than given a default.
    /// </summary>
    [Theory]
    [InlineData("""{ "minSensitivity": 0, "maxSensitivity": 2, "maxHeightSize": 720, "timeToChangeQualityAuto": 10 }""", "content/settings.json: minSensitivity: must be above 0, found 0")]
    [InlineData("""{ "minSensitivity": 1, "maxSensitivity": 0.5, "maxHeightSize": 720, "timeToChangeQualityAuto": 10 }""", "content/settings.json: maxSensitivity: must be above minSensitivity (1), found 0.5")]
    [InlineData("""{ "minSensitivity": 0.5, "maxSensitivity": 2, "maxHeightSize": 720.5, "timeToChangeQualityAuto": 10 }""", "content/settings.json: maxHeightSize: must be a whole number up to 4320, found 720.5")]
    [InlineData("""{ "minSensitivity": 0.5, "maxSensitivity": 2, "maxHeightSize": 720 }""", "content/settings.json: timeToChangeQualityAuto: missing")]
    public void A_broken_settings_file_names_the_file_and_field(string json, string error)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Root, SettingContent.FileName), json);

        var thrown = Assert.Throws<ContentException>(() => SettingContent.Load(folder.Root));

        // Comparing the whole list also proves that one broken field yields one error, with no
        // follow-up messages.
        Assert.Equal([error], thrown.Errors);
    }
}
