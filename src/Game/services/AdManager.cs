using System.Globalization;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game;

/// <summary>
/// The ad layer: starts the providers the platform keeps, asks them to load ads per zone, keeps
/// one ad per zone and provider, picks who shows by <see cref="AdManagerExtentions.ProviderOrder"/>,
/// counts views against each zone's daily limit and reports the outcome. One per host, so every
/// host starts clean.
/// </summary>
/// <remarks>
/// Daily counts belong to the local calendar date of the last view: the first view on a later
/// date starts every zone from 0, also while the game runs, and a clock turned back resets nothing.
/// The success or failure action of a request is taken when its ad ends, so at most one of them
/// runs per <see cref="ShowAdd"/>; a late or repeated end only drops the ad from the list.
/// </remarks>
public sealed class AdManager : IAdService
{
    public const string VideoWatchedTimeKey = "VideoWatchedTime";

    private static readonly PerHost<AdManager> sInstance = new(static () => new AdManager());

    private readonly Dictionary<AdZoneType, int> mWatchedAds = [];
    private readonly List<AdProviderControler> mAvailableProviders = [];
    private readonly List<VideoAdInfo> mAvailableVideoAds = [];
    private readonly List<NativeBannerInfo> mAvailableNativeBannerAds = [];
    private readonly KeyValueStore? mStore;
    private DateTime mLastVideoWatched;
    private bool mIsInitialized;
    private Action? mRewardedSuccesedCallBack;
    private Action? mRewardedFailedCallBack;
    private AdZoneType mLastVideoType;
    private VideoAdInfo? mShowing;

    private AdManager()
    {
        mStore = EngineHost.CurrentOrNull?.GetService<KeyValueStore>();
        ReadCounts();
    }

    public event VideoWatchedCallBack? OnVideoWatched;

    public event AdAvailableCallBack? OnAdAvailable;

    public event VideoNeededCallBack? onVideoNeeded;

    public event NativeBannerCallBack? OnNativeAvailable;

    public event NativeBannerCallBack? OnNativeDeleted;

    public static AdManager Instance => sInstance.Value;

    /// <summary>The development environment: the placeholder provider grants, and no view is reported.</summary>
    public bool IsDevelopment { get; private set; }

    public bool IsInitialized => mIsInitialized;

    public IReadOnlyList<AdProviderControler> Providers => mAvailableProviders;

    public IReadOnlyList<VideoAdInfo> AvailableVideoAds => mAvailableVideoAds;

    public IReadOnlyList<NativeBannerInfo> AvailableNativeBanners => mAvailableNativeBannerAds;

    /// <summary>Opens a feed banner's page; the program sets it.</summary>
    public Action<string>? OpenUrl { get; set; }

    /// <summary>The zone of the last show request.</summary>
    public AdZoneType LastVideoType => mLastVideoType;

    /// <summary>Starts the game's providers for the platform of the ad settings and makes this the game's ad layer.</summary>
    public static AdManager Install(AdContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        AdContent.Current = content;
        var manager = Instance;
        GameServices.Ads = manager;
        LocalAdDriver.Create();
        manager.Initialize(CreateProviders(), content.Platform);
        Log.df("[AdManager] Ads: {0}", content);
        return manager;
    }

    /// <summary>The providers under the ad layer, in the order loads are asked of them.</summary>
    public static List<AdProviderControler> CreateProviders()
    {
        var network = LocalAdNetwork.Instance;
        return [ZephalAdsControler.Instance, new TapsellPlusControler(network.FirstShape), new AdiveryControler(network.SecondShape), new DummyControler()];
    }

    /// <summary>
    /// Keeps the providers that suit <paramref name="platform"/>, in the given order, and starts
    /// them. A provider sets its own <see cref="AdProviderControler.IsInit"/>.
    /// </summary>
    public void Initialize(IEnumerable<AdProviderControler> providers, AdRunPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(providers);
        mIsInitialized = true;
        IsDevelopment = platform == AdRunPlatform.Editor;
        mAvailableProviders.Clear();
        foreach (var provider in providers)
        {
            var kept = provider.Platform switch
            {
                AdPlatform.Editor => platform == AdRunPlatform.Editor,
                AdPlatform.AndroidOnly => platform == AdRunPlatform.Android,
                AdPlatform.IOSOnly => platform == AdRunPlatform.IOS,
                _ => platform != AdRunPlatform.Editor,
            };
            if (kept)
            {
                mAvailableProviders.Add(provider);
            }
        }

        if (mAvailableProviders.Count == 0)
        {
            Log.ef("[AdManager] No ad provider serves the platform {0}: no ad will load", platform);
        }

        foreach (var provider in mAvailableProviders)
        {
            provider.Init();
        }

        // The last-chance video is asked for at every change of the battle's state.
        GamePlayManager.OnGamePlayStateChange += (_, _) => PrepareAdd(AdZoneType.LastChance);
    }

    public bool AdVideoAvailableForToday(AdZoneType type) => Watched(type) < AdManagerExtentions.VideoPerDay(type);

    public int RemainingAddForZoneType(AdZoneType type) => AdManagerExtentions.VideoPerDay(type) - Watched(type);

    /// <summary>Views of the zone counted for today.</summary>
    public int Watched(AdZoneType type)
    {
        RollDate();
        return mWatchedAds.GetValueOrDefault(type);
    }

    public void PrepareAdd(AdZoneType type)
    {
        if (!mIsInitialized || !AdVideoAvailableForToday(type))
        {
            return;
        }

        for (var i = 0; i < mAvailableProviders.Count; i++)
        {
            if (mAvailableProviders[i].IsInit)
            {
                mAvailableProviders[i].RequestVideoAd(type);
            }
        }

        onVideoNeeded?.Invoke(type);
    }

    public void VideoAdAvailable(VideoAdInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!AdVideoAvailableForToday(info.ZoneType))
        {
            return;
        }

        var old = mAvailableVideoAds.FindIndex(ad => ad.ZoneType == info.ZoneType && ad.Provider == info.Provider);
        if (old >= 0)
        {
            mAvailableVideoAds.RemoveAt(old);
        }

        mAvailableVideoAds.Add(info);
        OnAdAvailable?.Invoke(info.ZoneType);
    }

    public bool AdVideoAvailable(AdZoneType type)
    {
        if (!AdVideoAvailableForToday(type))
        {
            return false;
        }

        for (var i = 0; i < mAvailableVideoAds.Count; i++)
        {
            if (mAvailableVideoAds[i].ZoneType == type)
            {
                return true;
            }
        }

        return false;
    }

    public void ShowAdd(AdZoneType type, Action? succesedCallback, Action? failCallBack)
    {
        if (!AdVideoAvailable(type))
        {
            return;
        }

        // The entry and its controller are found before the view is counted: an ad whose provider
        // is gone is dropped instead of spending a view on nothing.
        VideoAdInfo? entry = null;
        AdProviderControler? controler = null;
        foreach (var provider in AdManagerExtentions.ProviderOrder)
        {
            entry = mAvailableVideoAds.Find(ad => ad.ZoneType == type && ad.Provider == provider);
            if (entry is not null)
            {
                controler = mAvailableProviders.Find(p => p.ProviderType == provider);
                break;
            }
        }

        if (entry is null || controler is null)
        {
            if (entry is not null)
            {
                Log.ef("[AdManager] No {0} provider is running to show its {1} ad: the ad is dropped", entry.Provider, type);
                mAvailableVideoAds.Remove(entry);
            }

            return;
        }

        WatchAds(type);
        mRewardedSuccesedCallBack = succesedCallback;
        mRewardedFailedCallBack = failCallBack;
        mLastVideoType = type;
        mShowing = entry;
        controler.ShowVideo(entry);
    }

    /// <summary>A shown ad ended: the request's reward or failure action runs once, and the ad leaves the list.</summary>
    public void ShowCallBack(VideoAdInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var current = mShowing is not null && mShowing.Provider == info.Provider && mShowing.ZoneType == info.ZoneType;
        if (current)
        {
            mShowing = null;
            var success = mRewardedSuccesedCallBack;
            var failure = mRewardedFailedCallBack;
            mRewardedSuccesedCallBack = null;
            mRewardedFailedCallBack = null;
            if (info.IsRewarded)
            {
                if (info.HasReward)
                {
                    GetRewarded(success);
                }
                else
                {
                    failure?.Invoke();
                }
            }
        }

        var index = mAvailableVideoAds.FindIndex(ad => ad.Provider == info.Provider && ad.ZoneType == info.ZoneType);
        if (index >= 0)
        {
            mAvailableVideoAds.RemoveAt(index);
        }
    }

    public void RequestNativeBanner(AdZoneType type)
    {
        for (var i = 0; i < mAvailableProviders.Count; i++)
        {
            if (mAvailableProviders[i].IsInit)
            {
                mAvailableProviders[i].ShowNativeBanner(type);
            }
        }
    }

    public void SetNativeBanner(NativeBannerInfo native)
    {
        ArgumentNullException.ThrowIfNull(native);
        if (mAvailableNativeBannerAds.Contains(native))
        {
            return;
        }

        mAvailableNativeBannerAds.Add(native);
        OnNativeAvailable?.Invoke(native);
    }

    public bool NativeBannerAvailable(AdZoneType type) => mAvailableNativeBannerAds.Exists(native => native.ZoneType == type);

    /// <summary>One of the zone's native ads, chosen at random; none when the zone has none.</summary>
    public NativeBannerInfo? GetNativeBanner(AdZoneType zoneType)
    {
        var count = 0;
        foreach (var native in mAvailableNativeBannerAds)
        {
            if (native.ZoneType == zoneType)
            {
                count++;
            }
        }

        if (count == 0)
        {
            return null;
        }

        var pick = EngineHost.CurrentOrNull?.Random.Range(0, count) ?? 0;
        foreach (var native in mAvailableNativeBannerAds)
        {
            if (native.ZoneType == zoneType && pick-- == 0)
            {
                return native;
            }
        }

        return null;
    }

    public void DeleteNativeBanner(NativeBannerInfo native)
    {
        ArgumentNullException.ThrowIfNull(native);
        OnNativeDeleted?.Invoke(native);
        mAvailableNativeBannerAds.Remove(native);
    }

    public void ShowStandardBanner(AdZoneType type, BannerType bannerType, BannerPosition position)
    {
        var ready = mAvailableProviders.FindAll(p => p.IsInit);
        if (ready.Count == 0)
        {
            return;
        }

        var pick = EngineHost.CurrentOrNull?.Random.Range(0, ready.Count) ?? 0;
        ready[pick].ShowStandardBanner(bannerType, type, position);
    }

    public void HideStandardBanner(AdZoneType type)
    {
        for (var i = 0; i < mAvailableProviders.Count; i++)
        {
            if (mAvailableProviders[i].IsInit)
            {
                mAvailableProviders[i].HideStandardBanner(type);
            }
        }
    }

    /// <summary>Counts a view of the zone, before the ad shows and whatever its outcome, and writes it at once.</summary>
    public void WatchAds(AdZoneType type)
    {
        RollDate();
        var now = WallClock.LocalNow;
        if (now.Date > mLastVideoWatched.Date)
        {
            // The first view of a new date: every zone starts again, written so a restart agrees.
            foreach (var zone in Enum.GetValues<AdZoneType>())
            {
                mWatchedAds[zone] = 0;
                mStore?.SetInt(zone.ToString(), 0);
            }
        }

        // A clock turned back does not move the counts' date back: setting it right resets nothing.
        if (now > mLastVideoWatched)
        {
            mLastVideoWatched = now;
        }

        var count = mWatchedAds.GetValueOrDefault(type) + 1;
        mWatchedAds[type] = count;
        if (mStore is not null)
        {
            mStore.SetInt(VideoWatchedTimeKey, TimeStamp.ToEpochTime(mLastVideoWatched));
            mStore.SetInt(type.ToString(), count);
            mStore.Save();
        }
    }

    /// <summary>Runs the reward and, outside the development environment, reports the view.</summary>
    public void GetRewarded() => GetRewarded(null);

    private void GetRewarded(Action? success)
    {
        success?.Invoke();
        if (!IsDevelopment)
        {
            OnVideoWatched?.Invoke(mLastVideoType);
        }
    }

    // In memory only: a later date counts as 0 until a view writes the zeros.
    private void RollDate()
    {
        if (WallClock.LocalNow.Date > mLastVideoWatched.Date && mWatchedAds.Count > 0)
        {
            mWatchedAds.Clear();
        }
    }

    private void ReadCounts()
    {
        var now = WallClock.LocalNow;
        mLastVideoWatched = now;
        if (mStore is null || !mStore.HasKey(VideoWatchedTimeKey))
        {
            mLastVideoWatched = now;
            ReadZones(now);
            return;
        }

        if (mStore.KindOf(VideoWatchedTimeKey) != KeyValueKind.Int)
        {
            Log.ef("[AdManager] \"{0}\" is not a whole number of seconds: the last view time is taken as now", VideoWatchedTimeKey);
        }
        else
        {
            mLastVideoWatched = TimeStamp.FromEpochTime(mStore.GetInt(VideoWatchedTimeKey));
        }

        ReadZones(now);
    }

    private void ReadZones(DateTime now)
    {
        if (mStore is null)
        {
            return;
        }

        var sameDate = now.Date <= mLastVideoWatched.Date;
        foreach (var zone in Enum.GetValues<AdZoneType>())
        {
            var key = zone.ToString();
            if (!mStore.HasKey(key))
            {
                continue;
            }

            var limit = AdManagerExtentions.VideoPerDay(zone);
            var count = mStore.KindOf(key) == KeyValueKind.Int ? mStore.GetInt(key) : -1;
            if (count < 0 || count > limit)
            {
                Log.ef("[AdManager] The stored view count of {0} is not a number from 0 to {1}: it counts as none", key, limit.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            if (sameDate)
            {
                mWatchedAds[zone] = count;
            }
        }
    }
}
