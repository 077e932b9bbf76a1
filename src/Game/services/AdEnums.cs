namespace BoltBarrage.Game;

/// <summary>The sources of ads; the numbers are the ones the ad layer has always used.</summary>
public enum AdProviders
{
    Dummy = 0,
    Tapsell = 1,
    SabaSell = 2,
    RikaAd = 3,
    Tapligh = 4,
    TapsellPlus = 5,
    Adivery = 6,
    Zephal = 7,
}

/// <summary>Where a provider runs; the running platform keeps only the providers that suit it.</summary>
public enum AdPlatform
{
    BothAndroidAndIOS = 0,
    AndroidOnly = 1,
    IOSOnly = 2,
    Editor = 3,
}

public enum BannerType
{
    BANNER_320x50 = 1,
    BANNER_320x100 = 2,
    BANNER_250x250 = 3,
    BANNER_300x250 = 4,
    BANNER_468x60 = 5,
    BANNER_728x90 = 6,
}

public enum BannerPosition
{
    Center = 0,
    Down = 1,
    Top = 2,
    Left = 3,
    Right = 4,
    TopRight = 5,
    TopLeft = 6,
    DownLeft = 7,
    DownRight = 8,
}

public delegate void VideoNeededCallBack(AdZoneType type);

public delegate void NativeBannerCallBack(NativeBannerInfo info);

/// <summary>One loaded ad that can be shown: a rewarded video or an interstitial.</summary>
public sealed class VideoAdInfo
{
    public VideoAdInfo(AdProviders provider, AdZoneType zoneType, string responsID)
    {
        Provider = provider;
        ZoneType = zoneType;
        ResponseID = responsID ?? string.Empty;
        IsRewarded = AdManagerExtentions.IsRewarded(zoneType);
    }

    public AdProviders Provider { get; }

    public bool IsRewarded { get; }

    /// <summary>Whether the player earned the reward; false until the network says so.</summary>
    public bool HasReward { get; private set; }

    public AdZoneType ZoneType { get; }

    /// <summary>The network's handle of the loaded ad; empty for networks that need none.</summary>
    public string ResponseID { get; }

    public void SetReward(bool hasReward) => HasReward = hasReward;

    public override string ToString() => Provider + " " + ZoneType;
}

/// <summary>A picture for a native ad: a generated image described by its two colours and a pattern seed, or a downloaded one.</summary>
public sealed record AdPicture(UiColorCode Top, UiColorCode Bottom, int Seed)
{
    /// <summary>A picture downloaded and decoded; when set it is shown instead of the generated one.</summary>
    public BoltBarrage.Engine.UI.UiPicture? Image { get; init; }

    /// <summary>A downloaded picture.</summary>
    public static AdPicture Of(BoltBarrage.Engine.UI.UiPicture image) => new(default, default, 0) { Image = image };
}

/// <summary>A colour as plain bytes, so the ad layer does not depend on the interface.</summary>
public readonly record struct UiColorCode(byte R, byte G, byte B);

/// <summary>One loaded native ad, laid out by the game itself.</summary>
public sealed class NativeBannerInfo
{
    private readonly Action? mNativeClickAction;

    public NativeBannerInfo(AdProviders provider, AdZoneType zoneType, string title, string description, string callToActionText,
        AdPicture? portraitBannerImage, AdPicture? landscapeBannerImage, AdPicture? iconImage, Action? nativeClickAction)
    {
        AdProvider = provider;
        ZoneType = zoneType;
        Title = title ?? string.Empty;
        Description = description ?? string.Empty;
        CallToActionText = callToActionText ?? string.Empty;
        PortraitBannerImage = portraitBannerImage;
        LandscapeBannerImage = landscapeBannerImage;
        IconImage = iconImage;
        mNativeClickAction = nativeClickAction;
        URL = "bazaar://details?id=" + AdContent.Current.PackageName;
    }

    /// <summary>Set by the feed, which hands the same record out for each zone that asks.</summary>
    public AdProviders AdProvider { get; set; }

    public AdZoneType ZoneType { get; set; }

    public string Title { get; }

    public string Description { get; }

    public string CallToActionText { get; }

    public AdPicture? PortraitBannerImage { get; }

    public AdPicture? LandscapeBannerImage { get; }

    public AdPicture? IconImage { get; }

    /// <summary>Where a click on the game's own feed leads.</summary>
    public string URL { get; set; }

    /// <summary>The network records the click and opens its target; a feed banner opens <see cref="URL"/>.</summary>
    public void Native_OnClick()
    {
        if (AdProvider == AdProviders.Zephal)
        {
            if (AdManager.Instance.OpenUrl is { } open)
            {
                open(URL);
            }
            else
            {
                ZephalAdsControler.OpenLink(URL);
            }
        }
        else
        {
            mNativeClickAction?.Invoke();
        }

        AdManager.Instance.DeleteNativeBanner(this);
    }
}
