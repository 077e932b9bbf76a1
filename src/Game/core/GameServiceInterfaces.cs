namespace BoltBarrage.Game;

// The game flow and the save store call into parts of the game written elsewhere. Each of those
// parts is reached through one of these small interfaces, held in a slot of GameServices with a
// plain default until the real component registers itself (see GameServices for how).

/// <summary>The player's progress as the game flow needs it; the player profile implements it.</summary>
public interface IPlayerProgress
{
    /// <summary>The stage the player plays next (1 for a new player).</summary>
    int Stage { get; set; }
}

/// <summary>The data of one stage, as the stage generator makes it; the stage type implements it.</summary>
public interface IStageData
{
}

/// <summary>Makes the data of a stage from its number; the normal stage generator implements it.</summary>
public interface IStageSource
{
    /// <summary>A newly generated stage: every selection draws a new mix.</summary>
    IStageData DataOfStage(int stageNumber);
}

/// <summary>What a finished battle pays out; the battle's reward bag implements it.</summary>
public interface IGameReward
{
}

/// <summary>The offline coin gadget, for the reminder that its store is full.</summary>
public interface IOfflineCoins
{
    /// <summary>The level of the gadget of type <c>OfflineCoin</c> (0 when not owned).</summary>
    int OfflineCoinLevel { get; }

    /// <summary>The coins the gadget pays for <paramref name="minute"/> minutes away.</summary>
    double GetOfflineGold(int minute);
}

public delegate void LanguageChangedCallBack(Language language);

/// <summary>The language setting.</summary>
public interface ILanguageSetting
{
    Language CurrentLanguage { get; }

    /// <summary>Raised after the language changed, so open texts switch at once.</summary>
    event LanguageChangedCallBack? OnLanguageChanged;

    /// <summary>Switches the language; choosing the one in use does nothing.</summary>
    void ChangeLanguage(Language language);
}

/// <summary>The market this build is published on.</summary>
public interface IMarketInfo
{
    /// <summary>The market's enumerator name, as the version check expects it.</summary>
    string CurrentMarketName { get; }
}

/// <summary>The game-analytics events the core sends.</summary>
public interface IAnalytics
{
    void SetProgressEvent(bool IsWon, int stageNumber);

    void SetErrorEvent(string message, AnalyticsErrorSeverity severity);
}

/// <summary>Local notifications of the operating system.</summary>
public interface ILocalNotifications
{
    /// <summary>Schedules one more notification, <paramref name="minute"/> minutes from now.</summary>
    void SendNotification(string title, string dialoge, int minute);
}

public delegate void VideoWatchedCallBack(AdZoneType type);

public delegate void AdAvailableCallBack(AdZoneType availableType);

/// <summary>The ad layer as the game flow uses it.</summary>
public interface IAdService
{
    /// <summary>Raised when an ad of any zone was watched.</summary>
    event VideoWatchedCallBack? OnVideoWatched;

    /// <summary>Raised when an ad of the zone became ready to show.</summary>
    event AdAvailableCallBack? OnAdAvailable;

    bool AdVideoAvailable(AdZoneType type);

    /// <summary>Asks for an ad of the zone to be loaded; screens ask whenever they open or refresh.</summary>
    void PrepareAdd(AdZoneType type);

    /// <summary>How many more ads of the zone may be watched today.</summary>
    int RemainingAddForZoneType(AdZoneType type);

    /// <summary>Shows an ad of the zone; either action may be none.</summary>
    void ShowAdd(AdZoneType type, Action? succesedCallback, Action? failCallBack);

    /// <summary>Whether today's views of the zone are below its daily limit.</summary>
    bool AdVideoAvailableForToday(AdZoneType type) => RemainingAddForZoneType(type) > 0;

    // Loading requests, native and standard banners: the game's ad layer has them; a test double
    // that does not care may leave them out.

    /// <summary>Raised when loading was asked for a zone.</summary>
    event VideoNeededCallBack? onVideoNeeded
    {
        add { }
        remove { }
    }

    /// <summary>Raised when a native ad arrived.</summary>
    event NativeBannerCallBack? OnNativeAvailable
    {
        add { }
        remove { }
    }

    /// <summary>Raised when a native ad was used, before it leaves the list.</summary>
    event NativeBannerCallBack? OnNativeDeleted
    {
        add { }
        remove { }
    }

    void RequestNativeBanner(AdZoneType type)
    {
    }

    bool NativeBannerAvailable(AdZoneType type) => false;

    /// <summary>One of the zone's native ads; none when it has none.</summary>
    NativeBannerInfo? GetNativeBanner(AdZoneType zoneType) => null;

    void DeleteNativeBanner(NativeBannerInfo native)
    {
    }

    void ShowStandardBanner(AdZoneType type, BannerType bannerType, BannerPosition position)
    {
    }

    void HideStandardBanner(AdZoneType type)
    {
    }
}

/// <summary>The check for a newer version of the game.</summary>
public interface IVersionCheck
{
    void CheckForUpdate(string market);
}

/// <summary>The shared two-language dialog box.</summary>
public interface IDialogBox
{
    /// <summary>Opens a dialog; OK runs <paramref name="okClickAction"/> (if any) and closes it.</summary>
    void Show(DialogType type, string EnText, string FaText, Action? okClickAction);
}

/// <summary>Where a text is shown (an on-screen label); the interface widgets implement it.</summary>
public interface ITextSink
{
    void SetText(string text);
}

/// <summary>A progress bar from 0 to 1.</summary>
public interface IProgressBar
{
    float Value { get; set; }
}
