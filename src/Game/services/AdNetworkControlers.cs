/*
 * Connects two ad SDKs to the common provider interface, so the ad layer can request and show ads
 * without knowing which network serves them. A request turns a zone into the network's placement
 * id; when the SDK reports a load, the id is turned back into a zone and handed to AdManager as a
 * VideoAdInfo. AdManager later passes such an info to ShowVideo, and the outcome returns through
 * ShowCallBack. The first controller gets callbacks with each call and carries the response id
 * inside the info. The second has one listener for everything, so it remembers which placement is
 * being shown to tell a failed show from a failed load.
 */
namespace BoltBarrage.Game;

/// <summary>The first ad network: ready once its SDK reports a good start; ads are shown by response id.</summary>
public sealed class TapsellPlusControler(TapsellPlusShape sdk) : AdProviderControler
{
    /// <summary>
    /// IsInit changes only when the SDK calls back, not when this method returns. A failed start
    /// sets it to false and discards the message.
    /// </summary>
    public override void Init() =>
        sdk.Initialize(AdManagerExtentions.Key(AdProviders.TapsellPlus), () => SetIsInit(true), _ => SetIsInit(false));

    public override void RequestVideoAd(AdZoneType type)
    {
        var zoneId = AdManagerExtentions.ZoneID(type, AdProviders.TapsellPlus);
        if (AdManagerExtentions.IsRewarded(type))
        {
            sdk.RequestRewardedVideo(zoneId, OnResponse, OnError);
        }
        else
        {
            sdk.RequestInterstitial(zoneId, OnResponse, OnError);
        }
    }

    public override void ShowVideo(VideoAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var manager = AdManager.Instance;
        if (adInfo.IsRewarded)
        {
            // Shared by the callbacks below so that a granted ad is reported once: the grant
            // reports immediately, and the close that follows sees true and stays silent. A close
            // without a grant reports the ad itself, with the reward set to false.
            var rewarded = false;
            sdk.ShowRewardedVideo(
                adInfo.ResponseID,
                static () => { },
                () =>
                {
                    rewarded = true;
                    adInfo.SetReward(true);
                    manager.ShowCallBack(adInfo);
                },
                () =>
                {
                    adInfo.SetReward(rewarded);
                    if (!rewarded)
                    {
                        manager.ShowCallBack(adInfo);
                    }
                },
                message => ShowFailed(adInfo, message));
        }
        else
        {
            sdk.ShowInterstitial(
                adInfo.ResponseID,
                static () => { },
                () =>
                {
                    // The outcome is set before the report, because ShowCallBack receives this
                    // same object.
                    adInfo.SetReward(false);
                    manager.ShowCallBack(adInfo);
                },
                message => ShowFailed(adInfo, message));
        }
    }

    public override void ShowNativeBanner(AdZoneType type)
    {
        // Two steps: the request yields a response, and showing that response yields the texts and
        // images for AdManager. Either step can fail, which is only logged, and SetNativeBanner is
        // then not called. A click goes back to the SDK with the ad's response id.
        sdk.RequestNativeBanner(
            AdManagerExtentions.ZoneID(type, AdProviders.TapsellPlus),
            response => sdk.ShowNativeBanner(
                response,
                ad => AdManager.Instance.SetNativeBanner(new NativeBannerInfo(AdProviders.TapsellPlus, type, ad.Title, ad.Description, ad.CallToActionText,
                    ad.PortraitBannerImage, ad.LandscapeBannerImage, ad.Icon, () => sdk.NativeBannerClicked(ad.ResponseId))),
                OnError),
            OnError);
    }

    public override void ShowStandardBanner(BannerType bannerType, AdZoneType type, BannerPosition position)
    {
        // TopRight, for example, becomes vertical 1 and horizontal 4.
        var (vertical, horizontal) = Gravity(position);
        sdk.ShowStandardBanner(AdManagerExtentions.ZoneID(type, AdProviders.TapsellPlus), bannerType, vertical, horizontal);
    }

    /// <summary>
    /// The SDK's hide call takes no zone, so the argument has no effect here.
    /// </summary>
    public override void HideStandardBanner(AdZoneType type) => sdk.HideStandardBanner();

    /// <summary>The SDK's gravity codes (1 top, 2 bottom, 3 left, 4 right, 5 centre): first up or down, then left or right.</summary>
    public static (int Vertical, int Horizontal) Gravity(BannerPosition position) => position switch
    {
        BannerPosition.Center => (5, 5),
        BannerPosition.Down => (2, 5),
        BannerPosition.Top => (1, 5),
        BannerPosition.Left => (5, 3),
        BannerPosition.Right => (5, 4),
        BannerPosition.TopRight => (1, 4),
        BannerPosition.TopLeft => (1, 3),
        BannerPosition.DownLeft => (2, 3),
        BannerPosition.DownRight => (2, 4),
        _ => (2, 5),
    };

    public override AdProviders ControlerProviderType() => AdProviders.TapsellPlus;

    public override AdPlatform ControlerPlatformeType() => AdPlatform.AndroidOnly;

    /// <summary>
    /// The response id must travel in the info, since ShowVideo has nothing else to name the loaded
    /// ad by. If two zones share a placement id, the load is reported for the lower zone, whichever
    /// one was requested.
    /// </summary>
    private static void OnResponse(string zoneId, string responseId)
    {
        if (AdManagerExtentions.AdType(zoneId, AdProviders.TapsellPlus) is not { } zone)
        {
            Log.e("[AdManager] A loaded ad names a placement the game does not have: it is dropped");
            return;
        }

        AdManager.Instance.VideoAdAvailable(new VideoAdInfo(AdProviders.TapsellPlus, zone, responseId));
    }

    /// <summary>
    /// Serves failed requests and native banners: AdManager is not told, so a zone whose load
    /// failed simply never becomes available from that request.
    /// </summary>
    private static void OnError(string message) => Log.d("Error " + message);

    /// <summary>
    /// A failed show must still reach ShowCallBack, with no reward, or AdManager would never hear
    /// that this ad ended.
    /// </summary>
    private static void ShowFailed(VideoAdInfo adInfo, string message)
    {
        adInfo.SetReward(false);
        AdManager.Instance.ShowCallBack(adInfo);
        Log.d("Error " + message);
    }
}

/// <summary>The second ad network: ready at once; its one listener reports loads, ends and errors by placement id.</summary>
public sealed class AdiveryControler(AdiveryShape sdk) : AdProviderControler, IAdiveryListener
{
    private readonly Dictionary<AdZoneType, AdiveryBanner> mBanners = [];
    private readonly Dictionary<AdZoneType, AdiveryNativeAd> mNatives = [];
    /// <summary>
    /// Placement of the ad whose end is still awaited, null when there is none. It is set by
    /// ShowVideo and cleared by whichever end arrives first.
    /// </summary>
    private string? mShowingPlacement;

    public override void Init()
    {
        sdk.Configure(AdManagerExtentions.Key(AdProviders.Adivery));
        // Registered before the controller counts as ready, so that loads and errors of the first
        // requests have a receiver.
        sdk.AddListener(this);
        SetIsInit(true);
    }

    public override void RequestVideoAd(AdZoneType type)
    {
        var placement = AdManagerExtentions.ZoneID(type, AdProviders.Adivery);
        if (AdManagerExtentions.IsRewarded(type))
        {
            sdk.PrepareRewardedAd(placement);
        }
        else
        {
            sdk.PrepareInterstitialAd(placement);
        }
    }

    public override void ShowVideo(VideoAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var placement = AdManagerExtentions.ZoneID(adInfo.ZoneType, AdProviders.Adivery);
        // Set before Show, because OnError may run inside that call. In that case it clears the
        // field and reports the end, and the check below then fails, so an interstitial is not
        // reported twice. A rewarded ad leaves the field set until it closes or fails.
        mShowingPlacement = placement;
        sdk.Show(placement);
        if (!adInfo.IsRewarded && mShowingPlacement == placement)
        {
            // The network reports no end for an interstitial: it counts as ended once shown.
            mShowingPlacement = null;
            AdManager.Instance.ShowCallBack(adInfo);
        }
    }

    public override void ShowNativeBanner(AdZoneType type)
    {
        if (!mNatives.TryGetValue(type, out var native))
        {
            native = sdk.CreateNativeAd(AdManagerExtentions.ZoneID(type, AdProviders.Adivery));
            // Subscribed once, when the zone's ad object is created; subscribing on each show
            // would send the banner to AdManager several times per load. The texts are read when
            // the load finishes, and the one image serves as both portrait and landscape.
            native.OnLoaded += () => AdManager.Instance.SetNativeBanner(new NativeBannerInfo(AdProviders.Adivery, type, native.Headline, native.Description,
                native.CallToAction, native.Image, native.Image, native.Icon, native.RecordClick));
            mNatives[type] = native;
        }

        native.Load();
    }

    public override void ShowStandardBanner(BannerType bannerType, AdZoneType type, BannerPosition position)
    {
        if (!mBanners.TryGetValue(type, out var banner))
        {
            // Kept per zone so that HideStandardBanner can find it again. Only the three top
            // positions map to 0; Left, Right and Center go to the bottom like the Down ones.
            banner = sdk.CreateBanner(AdManagerExtentions.ZoneID(type, AdProviders.Adivery), 0, Position(position));
            mBanners[type] = banner;
        }

        banner.Load();
    }

    public override void HideStandardBanner(AdZoneType type)
    {
        if (mBanners.TryGetValue(type, out var banner))
        {
            banner.Hide();
        }
    }

    /// <summary>The SDK's position code: 0 top, 1 bottom.</summary>
    public static int Position(BannerPosition position) =>
        position is BannerPosition.Top or BannerPosition.TopRight or BannerPosition.TopLeft ? 0 : 1;

    public override AdProviders ControlerProviderType() => AdProviders.Adivery;

    public override AdPlatform ControlerPlatformeType() => AdPlatform.AndroidOnly;

    public void OnError(string placementId, string reason)
    {
        Log.d("placement: " + placementId + " error: " + reason);
        // The placement is compared first, so an error for any other placement, such as a failed
        // load, is only logged and ends no show.
        if (placementId == mShowingPlacement && Zone(placementId) is { } zone)
        {
            // The ad being shown failed: it ends without reward.
            mShowingPlacement = null;
            AdManager.Instance.ShowCallBack(new VideoAdInfo(AdProviders.Adivery, zone, string.Empty));
        }
    }

    public void OnInterstitialAdLoaded(string placementId) => Loaded(placementId);

    public void OnRewardedAdLoaded(string placementId) => Loaded(placementId);

    public void OnRewardedAdClosed(string placementId, bool isRewarded)
    {
        if (Zone(placementId) is not { } zone)
        {
            return;
        }

        // Clearing the field keeps a later load error of the same placement from being taken for a
        // failed show and reported as a second end.
        if (placementId == mShowingPlacement)
        {
            mShowingPlacement = null;
        }

        var info = new VideoAdInfo(AdProviders.Adivery, zone, string.Empty);
        info.SetReward(isRewarded);
        AdManager.Instance.ShowCallBack(info);
    }

    /// <summary>
    /// Turns a placement id from the listener back into a zone. Null means the id is unknown and
    /// already logged, so callers just stop.
    /// </summary>
    private static AdZoneType? Zone(string placementId)
    {
        var zone = AdManagerExtentions.AdType(placementId, AdProviders.Adivery);
        if (zone is null)
        {
            Log.e("[AdManager] A notification names a placement the game does not have: it is dropped");
        }

        return zone;
    }

    private static void Loaded(string placementId)
    {
        if (Zone(placementId) is { } zone)
        {
            // The response id stays empty because this network shows ads by placement, which
            // ShowVideo looks up again from the zone.
            AdManager.Instance.VideoAdAvailable(new VideoAdInfo(AdProviders.Adivery, zone, string.Empty));
        }
    }
}
