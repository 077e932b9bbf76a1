namespace BoltBarrage.Game;

/// <summary>One source of ads behind the ad layer; it reports back through <see cref="AdManager"/>.</summary>
public abstract class AdProviderControler
{
    /// <summary>The provider finished starting and may be asked for ads.</summary>
    public bool IsInit { get; private set; }

    public AdPlatform Platform => ControlerPlatformeType();

    public AdProviders ProviderType => ControlerProviderType();

    public void SetIsInit(bool init) => IsInit = init;

    public abstract void Init();

    public abstract void RequestVideoAd(AdZoneType type);

    public abstract void ShowNativeBanner(AdZoneType type);

    public abstract void HideStandardBanner(AdZoneType type);

    public abstract void ShowStandardBanner(BannerType bannerType, AdZoneType type, BannerPosition position);

    public abstract void ShowVideo(VideoAdInfo adInfo);

    public abstract AdProviders ControlerProviderType();

    public abstract AdPlatform ControlerPlatformeType();
}

/// <summary>The development environment's provider: every rewarded ad is granted at once.</summary>
public sealed class DummyControler : AdProviderControler
{
    public const string NoBannerLog = "Dummy Add Not Support Banner Ads";

    public override void Init() => SetIsInit(true);

    /// <summary>Rewarded zones get an ad at once; the others only while the game's own feed has an interstitial.</summary>
    public override void RequestVideoAd(AdZoneType type)
    {
        if (!AdManagerExtentions.IsRewarded(type))
        {
            var feed = ZephalAdsControler.Instance;
            feed.GetInterstialBanners();
            if (feed.InterstialBanners.Count == 0)
            {
                return;
            }
        }

        AdManager.Instance.VideoAdAvailable(new VideoAdInfo(AdProviders.Dummy, type, string.Empty));
    }

    public override void ShowNativeBanner(AdZoneType type) => ZephalAdsControler.Instance.ShowNativeBanner(type);

    public override void HideStandardBanner(AdZoneType type) => Log.d(NoBannerLog);

    public override void ShowStandardBanner(BannerType bannerType, AdZoneType type, BannerPosition position) => Log.d(NoBannerLog);

    public override void ShowVideo(VideoAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        if (!adInfo.IsRewarded)
        {
            ZephalAdsControler.Instance.ShowVideo(adInfo);
            return;
        }

        adInfo.SetReward(true);
        AdManager.Instance.ShowCallBack(adInfo);
    }

    public override AdProviders ControlerProviderType() => AdProviders.Dummy;

    public override AdPlatform ControlerPlatformeType() => AdPlatform.Editor;
}
