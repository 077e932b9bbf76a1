using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>
/// The player's device settings, kept in the key-value settings store so they survive a loss of
/// progress. For now it holds the interface language; sound, music and sensitivity keep their
/// first-start values in the store until the settings window that changes them is written.
/// </summary>
public sealed class Setting : ILanguageSetting
{
    public const string SettingSetKey = "SettingSet";
    public const string LanguageKey = "Language";
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    public const string SensitivityKey = "Sens";

    /// <summary>Frames a second the window draws at most where vertical sync does not hold it (0: no cap).</summary>
    public const string FrameCapKey = "FrameCap";
    public const float DefaultSensitivityPrecent = 0.35f;

    /// <summary>The one market whose players get English first; the others sell to Persian speakers.</summary>
    public const string EnglishMarketName = "GooglePlay";

    private readonly KeyValueStore mStore;
    private Language mCurrentLanguage;
    private int mFrameCap = FramePacing.DefaultCap;

    /// <summary>Reads the settings, storing the defaults on the very first start.</summary>
    public Setting(KeyValueStore store, string marketName)
    {
        mStore = store ?? throw new ArgumentNullException(nameof(store));
        var defaultLanguage = DefaultLanguageFor(marketName);
        if (store.GetInt(SettingSetKey) != 1)
        {
            // Sound and music are stored as on, so the later settings window reads them as on.
            store.SetInt(SoundKey, 1);
            store.SetInt(MusicKey, 1);
            store.SetInt(LanguageKey, (int)defaultLanguage);
            store.SetFloat(SensitivityKey, DefaultSensitivityPrecent);
            store.SetInt(SettingSetKey, 1);
            store.Save();
            mCurrentLanguage = defaultLanguage;
            return;
        }

        var cap = store.GetInt(FrameCapKey, FramePacing.DefaultCap);
        if (!FramePacing.IsValid(cap))
        {
            Log.ef("[Setting] Stored frame cap {0} is not 0 or {1} to {2}; using {3}", cap, FramePacing.LowestCap, FramePacing.HighestCap, FramePacing.DefaultCap);
            cap = FramePacing.DefaultCap;
        }

        mFrameCap = cap;
        var stored = store.GetInt(LanguageKey, (int)defaultLanguage);
        if (stored != (int)Language.En && stored != (int)Language.Fa)
        {
            Log.ef("[Setting] Stored language {0} is unknown; using {1}", stored, defaultLanguage);
            stored = (int)defaultLanguage;
        }

        mCurrentLanguage = (Language)stored;
    }

    public event LanguageChangedCallBack? OnLanguageChanged;

    public Language CurrentLanguage => mCurrentLanguage;

    /// <summary>The window's frame cap where vertical sync does not hold it (0: none).</summary>
    public int FrameCap => mFrameCap;

    /// <summary>Makes the setting from the host's settings store and puts it in the language slot.</summary>
    public static Setting Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var store = host.GetService<KeyValueStore>()
            ?? throw new InvalidOperationException("[Setting] The host has no settings store; install the game first");
        var setting = new Setting(store, GameServices.Market.CurrentMarketName);
        GameServices.Language = setting;
        FramePacing.Of(host).Cap = setting.FrameCap;
        return setting;
    }

    /// <summary>Stores a new frame cap (0, or 15 to 1000 frames a second) and applies it to the host's window.</summary>
    public void ChangeFrameCap(EngineHost host, int cap)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!FramePacing.IsValid(cap))
        {
            Log.ef("[Setting] A frame cap of {0} is not 0 or {1} to {2}; keeping {3}", cap, FramePacing.LowestCap, FramePacing.HighestCap, mFrameCap);
            return;
        }

        mFrameCap = cap;
        mStore.SetInt(FrameCapKey, cap);
        mStore.Save();
        FramePacing.Of(host).Cap = cap;
    }

    public static Language DefaultLanguageFor(string marketName) =>
        string.Equals(marketName, EnglishMarketName, StringComparison.Ordinal) ? Language.En : Language.Fa;

    /// <summary>
    /// Stores the new language and reloads the menu behind the loading overlay, so every text is
    /// built again in it; open texts switch at once through <see cref="OnLanguageChanged"/>.
    /// </summary>
    public void ChangeLanguage(Language language)
    {
        if (language == mCurrentLanguage)
        {
            return;
        }

        mStore.SetInt(LanguageKey, (int)language);
        mStore.Save();
        Scenes.MainMenu.Load(loadAsync: true, hasLoading: true);
        mCurrentLanguage = language;
        OnLanguageChanged?.Invoke(language);
    }
}
