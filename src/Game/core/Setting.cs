using System.Runtime.CompilerServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>
/// The player's device settings, kept in the key-value settings store so they survive a loss of
/// progress: sound, music, aiming sensitivity and the interface language. Sound and music act
/// through the mixer's two groups (effects 0 / −80 dB, music −13 / −80 dB), so every player of
/// sounds simply plays and the switch decides what is heard. A stored value that makes no sense
/// is replaced by its default with one log line; nothing is lost.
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
    public const float SoundOnDecibels = 0f;
    public const float MusicOnDecibels = -13f;
    public const float OffDecibels = -80f;

    /// <summary>The one market whose players get English first; the others sell to Persian speakers.</summary>
    public const string EnglishMarketName = "GooglePlay";

    private static readonly PerHost<StrongBox<Setting?>> sInstance = new(static () => new());

    private readonly KeyValueStore mStore;
    private readonly AudioMixer? mMixer;
    private Language mCurrentLanguage;
    private int mFrameCap = FramePacing.DefaultCap;
    private bool mMusic = true;
    private bool mSound = true;
    private float mSensitivityPrecent = DefaultSensitivityPrecent;

    /// <summary>Reads the settings, storing the defaults on the very first start.</summary>
    public Setting(KeyValueStore store, string marketName)
        : this(store, marketName, null, SettingContent.Shipped)
    {
    }

    /// <summary>Reads the settings and sets <paramref name="mixer"/> from them (none: nothing to set).</summary>
    public Setting(KeyValueStore store, string marketName, AudioMixer? mixer, SettingContent tuning)
    {
        mStore = store ?? throw new ArgumentNullException(nameof(store));
        ArgumentNullException.ThrowIfNull(tuning);
        mMixer = mixer;
        MinSensitivity = tuning.MinSensitivity;
        MaxSensitivity = tuning.MaxSensitivity;
        var defaultLanguage = DefaultLanguageFor(marketName);
        if (store.GetInt(SettingSetKey) != 1)
        {
            ApplySound(true);
            ApplyMusic(true);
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
        ApplySound(store.GetInt(SoundKey, 1) != 0);
        ApplyMusic(store.GetInt(MusicKey, 1) != 0);
        mSensitivityPrecent = ReadSensitivity(store);
        var stored = store.GetInt(LanguageKey, (int)defaultLanguage);
        if (stored != (int)Language.En && stored != (int)Language.Fa)
        {
            Log.ef("[Setting] Stored language {0} is unknown; using {1}", stored, defaultLanguage);
            stored = (int)defaultLanguage;
        }

        mCurrentLanguage = (Language)stored;
    }

    /// <summary>The setting of the running host, once installed.</summary>
    public static Setting? Instance => sInstance.Value.Value;

    public float MinSensitivity { get; }

    public float MaxSensitivity { get; }

    /// <summary>What the aim multiplies a drag by: the slider's place between the two ends of the range.</summary>
    public float Sensitivity => MinSensitivity + ((MaxSensitivity - MinSensitivity) * mSensitivityPrecent);

    /// <summary>The sensitivity at <paramref name="precent"/> of the slider under <paramref name="tuning"/>'s range.</summary>
    public static float SensitivityFor(SettingContent tuning, float precent)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        return tuning.MinSensitivity + ((tuning.MaxSensitivity - tuning.MinSensitivity) * precent);
    }

    public bool Music => mMusic;

    public bool Sound => mSound;

    public float SensitivityPrecent => mSensitivityPrecent;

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
        var setting = new Setting(store, GameServices.Market.CurrentMarketName, AudioSystem.Of(host).Mixer, SettingContent.Shipped);
        GameServices.Language = setting;
        sInstance.Value.Value = setting;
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

    public void ChangeSound(bool On)
    {
        ApplySound(On);
        mStore.SetInt(SoundKey, On ? 1 : 0);
        mStore.Save();
    }

    public void ChangeMusic(bool On)
    {
        ApplyMusic(On);
        mStore.SetInt(MusicKey, On ? 1 : 0);
        mStore.Save();
    }

    /// <summary>Stores a new place on the sensitivity slider; one outside 0 … 1 is clamped first.</summary>
    public void ChangeSensitvityPrecent(float Precent)
    {
        var clamped = float.IsNaN(Precent) ? DefaultSensitivityPrecent : Math.Clamp(Precent, 0f, 1f);
        mStore.SetFloat(SensitivityKey, clamped);
        mStore.Save();
        mSensitivityPrecent = clamped;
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

    private static float ReadSensitivity(KeyValueStore store)
    {
        var stored = store.GetFloat(SensitivityKey, float.NaN);
        if (float.IsNaN(stored))
        {
            Log.ef("[Setting] Stored sensitivity is not a number; using {0}", DefaultSensitivityPrecent);
            return DefaultSensitivityPrecent;
        }

        if (stored is < 0f or > 1f)
        {
            var clamped = Math.Clamp(stored, 0f, 1f);
            Log.ef("[Setting] Stored sensitivity {0} is outside 0 to 1; using {1}", stored, clamped);
            return clamped;
        }

        return stored;
    }

    private void ApplySound(bool on)
    {
        mSound = on;
        mMixer?.SetDecibels(AudioGroup.Effects, on ? SoundOnDecibels : OffDecibels);
    }

    private void ApplyMusic(bool on)
    {
        mMusic = on;
        mMixer?.SetDecibels(AudioGroup.Music, on ? MusicOnDecibels : OffDecibels);
    }
}
