/*
 * House ads are served in two stages, downloading and showing, which meet only in the two public
 * lists. Init or a request starts a feed routine on a lasting carrier object; it fetches the JSON,
 * filters the entries, loads their pictures one after another and hands the finished list to a
 * callback, which fills the public list and raises the downloaded flag. The request and show
 * methods read those lists without waiting, so an ad asked for before the download ends is not
 * served by that call. Interstitials go to the overlay component, which comes back to BannerSize
 * and ButtonSize for its layout; natives go to AdManager.
 */
using System.Collections;
using System.Text.Json;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Net;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The maker's own ads: two feeds on the web host list interstitials and native banners, which
/// this provider downloads with their pictures and serves first, ahead of the ad networks. It
/// never serves rewarded zones and has no standard banners.
/// </summary>
/// <remarks>
/// Downloaded content is not trusted: an entry missing a member, with a link the game may not
/// open, or an interstitial whose banner picture did not arrive is left out; texts are cut to
/// their caps; pictures are size-capped, PNG only, decoded on the main thread. One download per
/// feed runs at a time; a failed one leaves the feed not downloaded, so the next request
/// retries, and a downloaded feed is never fetched again in the run. Without a web host in the
/// services file nothing is fetched (said once in the log).
/// </remarks>
public sealed class ZephalAdsControler : AdProviderControler
{
    public const string InterstialPath = "/ZephalAds/ZephalInterstialBanners.json";
    public const string NativePath = "/ZephalAds/ZephalNativeBanners.json";
    public const string NoBannerLog = "Zephal Add Not Support Banner Ads";
    /// <summary>
    /// Caps the accepted entries of one feed, not the entries looked at: one that is left out does
    /// not use up a place.
    /// </summary>
    public const int MaxEntries = 20;
    public const int MaxTitle = 40;
    public const int MaxDescription = 160;
    public const int MaxButtonText = 24;
    /// <summary>
    /// 262,144 bytes for the JSON alone; pictures have their own cap, FeedPictureMaxBytes, from the
    /// service settings.
    /// </summary>
    public const long MaxFeedBytes = 256 * 1024;
    /// <summary>
    /// A pixel count, not a side length: 6,760,000 in all. It is handed to the PNG decoder, apart
    /// from the byte cap on the download, because a small file can unpack to a very large picture.
    /// </summary>
    public const long MaxPicturePixels = 2600L * 2600L;

    private static readonly PerHost<ZephalAdsControler> sInstance = new(static () => new ZephalAdsControler());

    /// <summary>
    /// Each feed has a pair of flags: downloaded is set by the success callback and stays set,
    /// running is set before the routine starts and cleared in its finally block. A new download
    /// needs both to be false.
    /// </summary>
    private bool mIsNatveDownloaded;
    private bool mIsBannerDowloaded;
    private bool mNativeRunning;
    private bool mBannerRunning;
    /// <summary>
    /// Init asks for both feeds and later requests ask again, so without this flag the missing host
    /// would be logged on each try.
    /// </summary>
    private bool mToldNoHost;
    private ZephalDownloads? mRunner;
    private UIZephalInterstialBanner? mBanner;

    public static ZephalAdsControler Instance => sInstance.Value;

    public List<NativeBannerInfo> OurNativeBanners { get; } = [];

    public List<InterstialBannerInfo> InterstialBanners { get; } = [];

    public bool IsNativeDownloaded => mIsNatveDownloaded;

    public bool IsBannerDownloaded => mIsBannerDowloaded;

    /// <summary>Whether a download of that feed is running now.</summary>
    public bool IsDownloading => mNativeRunning || mBannerRunning;

    /// <summary>The web host, package and picture cap; the data folder's services file unless set first.</summary>
    public ServicesContent? Services { get; set; }

    /// <summary>
    /// The path constants begin with a slash, so the host is joined as it stands. The package name
    /// is not part of the address; it only serves to drop the game's own entry from the feed.
    /// </summary>
    public string NativeBannerURL => Host.Length == 0 ? string.Empty : Host + NativePath;

    public string InterstialBannerURL => Host.Length == 0 ? string.Empty : Host + InterstialPath;

    /// <summary>The overlay, once an interstitial was shown.</summary>
    public UIZephalInterstialBanner? Overlay => mBanner is { IsDestroyed: false } ? mBanner : null;

    /// <summary>
    /// The first read loads the settings and keeps them in Services, so a caller that wants other
    /// settings must assign Services before anything here asks for the host. With no current host,
    /// null is passed as the data paths.
    /// </summary>
    private ServicesContent Settings => Services ??= ServicesContent.ForDataFolder(EngineHost.CurrentOrNull?.GetService<DataPaths>());

    private string Host => Settings.WebHost;

    /// <summary>Opens a feed's link through the game's opener: web pages and the markets' links only.</summary>
    public static bool OpenLink(string url)
    {
        // The feed routines already leave out entries with a refused link, but this method is
        // public and takes any string, so the check is made again right before opening.
        if (!UrlPolicy.IsAllowed(url))
        {
            Log.ef("[ZephalAdsControler] The link {0} is not a web or market address: it is not opened", url ?? string.Empty);
            return false;
        }

        return ServiceLinks.Urls.Open(url);
    }

    public override void Init()
    {
        // The provider counts as initialised at once, before either feed has arrived; readiness of
        // the content is told by the downloaded flags instead.
        SetIsInit(true);
        GetInterstialBanners();
        GetNativeBanners();
    }

    public override void RequestVideoAd(AdZoneType type)
    {
        // A request that comes too early only starts the download, or does nothing if one is
        // running, and reports no ad. Availability is announced by a later request, since the
        // success callback does not call AdManager.
        if (!mIsBannerDowloaded)
        {
            GetInterstialBanners();
            return;
        }

        // The list can be empty although the feed is downloaded, when no entry was accepted or the
        // entries were removed since; nothing is announced then.
        if (!AdManagerExtentions.IsRewarded(type) && InterstialBanners.Count > 0)
        {
            AdManager.Instance.VideoAdAvailable(new VideoAdInfo(AdProviders.Zephal, type, string.Empty));
        }
    }

    /// <summary>Shows one interstitial of the list, chosen at random, and ends the ad at once: it gives no reward.</summary>
    public override void ShowVideo(VideoAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        if (adInfo.IsRewarded)
        {
            return;
        }

        if (InterstialBanners.Count > 0)
        {
            var pick = EngineHost.Current.Random.Range(0, InterstialBanners.Count);
            OverlayOrNew().Generate(InterstialBanners[pick]);
        }

        // Runs right after the overlay is opened, not when it closes, and also when the list was
        // empty and nothing was shown. Rewarded ads have returned above and do not reach it.
        AdManager.Instance.ShowCallBack(adInfo);
    }

    /// <summary>Hands one of the feed's natives to the ad layer for the zone; the same record serves every zone.</summary>
    public override void ShowNativeBanner(AdZoneType type)
    {
        if (!mIsNatveDownloaded)
        {
            GetNativeBanners();
        }

        // A download started just above fills the list only when its routine succeeds, so the
        // first call usually ends here and a later one finds the natives.
        if (OurNativeBanners.Count == 0)
        {
            return;
        }

        var native = OurNativeBanners[EngineHost.Current.Random.Range(0, OurNativeBanners.Count)];
        // The entry was built with a fixed zone, so the zone asked for has to be written before
        // the hand-over.
        native.AdProvider = AdProviders.Zephal;
        native.ZoneType = type;
        AdManager.Instance.SetNativeBanner(native);
    }

    public override void HideStandardBanner(AdZoneType type) => Log.d(NoBannerLog);

    public override void ShowStandardBanner(BannerType bannerType, AdZoneType type, BannerPosition position) => Log.d(NoBannerLog);

    public override AdProviders ControlerProviderType() => AdProviders.Zephal;

    public override AdPlatform ControlerPlatformeType() => AdPlatform.AndroidOnly;

    /// <summary>
    /// Removing the last entry leaves the feed marked as downloaded, so it is not fetched again and
    /// RequestVideoAd announces nothing more from it.
    /// </summary>
    public void RemoveInterstialBanner(InterstialBannerInfo info) => InterstialBanners.Remove(info);

    /// <summary>Starts the interstitial download unless the feed is downloaded or being downloaded.</summary>
    public void GetInterstialBanners()
    {
        // HasHost comes last because it may write to the log: a feed that is already downloaded or
        // running does not get that far.
        if (mIsBannerDowloaded || mBannerRunning || !HasHost())
        {
            return;
        }

        // Set before the routine starts, so that a second request made while the first is waiting
        // for the network is turned away.
        mBannerRunning = true;
        Runner().StartRoutine(CheckingInterstialBanners(
            Settings.PackageName,
            error =>
            {
                mIsBannerDowloaded = false;
                Log.df("[ZephalAdsControler] The interstitial feed did not download: {0}", error);
            },
            banners =>
            {
                // An empty result also counts as downloaded. The list is refilled rather than
                // replaced, as the property has no setter and callers may hold the list itself.
                mIsBannerDowloaded = true;
                InterstialBanners.Clear();
                InterstialBanners.AddRange(banners);
            }));
    }

    /// <summary>Starts the native download unless the feed is downloaded or being downloaded.</summary>
    public void GetNativeBanners()
    {
        if (mIsNatveDownloaded || mNativeRunning || !HasHost())
        {
            return;
        }

        mNativeRunning = true;
        Runner().StartRoutine(CheckingNativeBanners(
            Settings.PackageName,
            error =>
            {
                mIsNatveDownloaded = false;
                Log.df("[ZephalAdsControler] The native feed did not download: {0}", error);
            },
            natives =>
            {
                mIsNatveDownloaded = true;
                OurNativeBanners.Clear();
                OurNativeBanners.AddRange(natives);
            }));
    }

    public IEnumerator CheckingInterstialBanners(string appIdentifier, Action<string> OnError, Action<List<InterstialBannerInfo>> OnSuccess)
    {
        // The outer block has only a finally, since C# allows no yield return inside a try that
        // has a catch. The JSON catch therefore wraps just the parsing, where nothing is yielded.
        try
        {
            var screen = EngineHost.Current.Screen;
            // The cast matters: 1920 by 1080 gives 1.78, while whole-number division would give 1
            // and count as portrait. A square screen is portrait. The choice is made once, so
            // turning the screen later does not change the pictures already chosen.
            var landscape = (float)screen.Width / screen.Height > 1f;
            var feed = Requests().Get(InterstialBannerURL, new WebRequestOptions { MaxBytes = MaxFeedBytes });
            while (!feed.IsDone)
            {
                yield return Wait.NextFrame;
            }

            if (!feed.Succeeded)
            {
                OnError(feed.Error ?? "failed");
                yield break;
            }

            ZephalInterstialBanners? parsed;
            try
            {
                parsed = JsonSerializer.Deserialize(feed.Text!, ZephalJsonContext.Default.ZephalInterstialBanners);
            }
            catch (JsonException ex)
            {
                OnError("not a feed: " + ex.Message);
                yield break;
            }

            // JSON that parses can still hold no list: the text null gives no object and an empty
            // object leaves Banners null. Both are failures and can be retried, unlike an empty
            // list, which is a success.
            if (parsed?.Banners is null)
            {
                OnError("not a feed: no \"Banners\"");
                yield break;
            }

            var entries = parsed.Banners;
            // Keeps the game from advertising itself: the first entry whose Key equals the package
            // name is dropped. The numbers in the log lines below count after this removal, so
            // entry 5 of the file is logged as 4 if the own entry stood before it.
            var own = entries.FindIndex(e => e?.Key == appIdentifier);
            if (own >= 0)
            {
                entries.RemoveAt(own);
            }

            var result = new List<InterstialBannerInfo>();
            for (var i = 0; i < entries.Count && result.Count < MaxEntries; i++)
            {
                var entry = entries[i];
                if (entry is null || entry.Key is null || entry.ButtonURL is null || entry.PortraitBannerURL is null
                    || entry.LandScapeBannerURL is null || entry.URL is null)
                {
                    Log.ef("[ZephalAdsControler] Interstitial {0} of the feed lacks a member: it is left out", i);
                    continue;
                }

                // Checked before the pictures are fetched, so a refused entry costs no download.
                if (!UrlPolicy.IsAllowed(entry.URL))
                {
                    Log.ef("[ZephalAdsControler] Interstitial {0} links to {1}, not a web or market address: it is left out", i, entry.URL);
                    continue;
                }

                var banner = new PictureFetch(landscape ? entry.LandScapeBannerURL : entry.PortraitBannerURL);
                // Picture is read straight after this line, so the code relies on the routine
                // runner finishing the nested enumerator before it resumes this one. Pictures thus
                // load one at a time.
                yield return banner.Run(this);
                if (banner.Picture is null)
                {
                    Log.ef("[ZephalAdsControler] Interstitial {0} has no banner picture ({1}): it is left out", i, banner.Problem);
                    continue;
                }

                var button = new PictureFetch(entry.ButtonURL);
                yield return button.Run(this);
                // Only the banner picture is required. If the button's download fails, a null goes
                // in and the overlay hides its download button, though the ButtonURL member itself
                // must be present.
                result.Add(new InterstialBannerInfo(banner.Picture, button.Picture, entry.URL));
            }

            // Called once with the complete list, so the public list is never seen half filled
            // while pictures are still loading.
            OnSuccess(result);
        }
        finally
        {
            // Reached on success, on each yield break and on an exception. Were the flag left set,
            // GetInterstialBanners would refuse to start again.
            mBannerRunning = false;
        }
    }

    public IEnumerator CheckingNativeBanners(string appIdentifier, Action<string> OnError, Action<List<NativeBannerInfo>> OnSuccess)
    {
        try
        {
            var feed = Requests().Get(NativeBannerURL, new WebRequestOptions { MaxBytes = MaxFeedBytes });
            while (!feed.IsDone)
            {
                yield return Wait.NextFrame;
            }

            if (!feed.Succeeded)
            {
                OnError(feed.Error ?? "failed");
                yield break;
            }

            ZephalNativeBanners? parsed;
            try
            {
                parsed = JsonSerializer.Deserialize(feed.Text!, ZephalJsonContext.Default.ZephalNativeBanners);
            }
            catch (JsonException ex)
            {
                OnError("not a feed: " + ex.Message);
                yield break;
            }

            if (parsed?.NativeZephalBanners is null)
            {
                OnError("not a feed: no \"NativeZephalBanners\"");
                yield break;
            }

            var entries = parsed.NativeZephalBanners;
            var own = entries.FindIndex(e => e?.Key == appIdentifier);
            if (own >= 0)
            {
                entries.RemoveAt(own);
            }

            var result = new List<NativeBannerInfo>();
            for (var i = 0; i < entries.Count && result.Count < MaxEntries; i++)
            {
                var entry = entries[i];
                if (entry is null || entry.Key is null || entry.Description is null || entry.Title is null || entry.ButtonText is null
                    || entry.Url is null || entry.UrlOfPortrait is null || entry.UrlOfLandscape is null || entry.UrlOfIcon is null)
                {
                    Log.ef("[ZephalAdsControler] Native {0} of the feed lacks a member: it is left out", i);
                    continue;
                }

                if (!UrlPolicy.IsAllowed(entry.Url))
                {
                    Log.ef("[ZephalAdsControler] Native {0} links to {1}, not a web or market address: it is left out", i, entry.Url);
                    continue;
                }

                // Both orientations are fetched, so the screen is not measured here as it is for
                // interstitials. A picture that fails becomes null and the entry is still kept,
                // without a log line.
                var portrait = new PictureFetch(entry.UrlOfPortrait);
                yield return portrait.Run(this);
                var landscapePicture = new PictureFetch(entry.UrlOfLandscape);
                yield return landscapePicture.Run(this);
                var icon = new PictureFetch(entry.UrlOfIcon);
                yield return icon.Run(this);
                var url = entry.Url;
                // FreeGem only fills the constructor; ShowNativeBanner puts the real zone in. The
                // link is opened through OpenLink, which checks it once more at the press.
                result.Add(new NativeBannerInfo(
                    AdProviders.Zephal,
                    AdZoneType.FreeGem,
                    Cut(entry.Title, MaxTitle),
                    Cut(entry.Description, MaxDescription),
                    Cut(entry.ButtonText, MaxButtonText),
                    PictureOf(portrait),
                    PictureOf(landscapePicture),
                    PictureOf(icon),
                    () => OpenLink(url))
                {
                    URL = url,
                });
            }

            OnSuccess(result);
        }
        finally
        {
            mNativeRunning = false;
        }
    }

    /// <summary>The banner's size on the screen: its own, fitted first to the screen's height, then to its width.</summary>
    public static (float Width, float Height) BannerSize(float pictureWidth, float pictureHeight, float screenWidth, float screenHeight)
    {
        // Pictures are only ever shrunk, and both steps compute from the picture's own size, so
        // its proportions hold. Example: 3000 by 2400 on a 1080 by 1920 screen becomes 2400 by
        // 1920 after the height step, still too wide, then 1080 by 864.
        float width = pictureWidth, height = pictureHeight;
        if (height > screenHeight)
        {
            height = screenHeight;
            width = pictureWidth * screenHeight / pictureHeight;
        }

        if (width > screenWidth)
        {
            width = screenWidth;
            height = pictureHeight * screenWidth / pictureWidth;
        }

        return (width, height);
    }

    /// <summary>The download button's size: at most a third of the screen's width in landscape, half in portrait.</summary>
    public static (float Width, float Height) ButtonSize(int pictureWidth, int pictureHeight, int screenWidth, int screenHeight)
    {
        // Whole-number division; a square screen takes the half. On 1920 by 1080 the limit is 640,
        // so a button of 800 by 200 becomes 640 by 160, while one of 300 by 100 keeps its size.
        // The height itself is not limited.
        var limit = screenWidth / (screenWidth > screenHeight ? 3 : 2);
        return pictureWidth > limit ? (limit, (float)limit * pictureHeight / pictureWidth) : (pictureWidth, pictureHeight);
    }

    internal static WebRequests Requests() => WebRequests.Of(EngineHost.Current);

    /// <summary>
    /// Counts chars and adds no ellipsis: a title of 45 chars keeps its first 40.
    /// </summary>
    private static string Cut(string text, int max) => text.Length <= max ? text : text[..max];

    private static AdPicture? PictureOf(PictureFetch fetch) => fetch.Picture is { } picture ? AdPicture.Of(picture) : null;

    private bool HasHost()
    {
        if (Host.Length > 0)
        {
            return true;
        }

        if (!mToldNoHost)
        {
            mToldNoHost = true;
            Log.df("[ZephalAdsControler] No web host is set in {0}: the cross-promotion feed of {1} is not fetched", ServicesContent.FileName, Settings.PackageName);
        }

        return false;
    }

    private ZephalDownloads Runner()
    {
        // This provider is created with new and not attached to a game object, so its routines
        // need a component to run on. The carrier outlives scene changes, which keeps a running
        // download from ending with the scene, and a destroyed one is replaced.
        if (mRunner is null || mRunner.IsDestroyed)
        {
            var carrier = new GameObject("ZephalAds");
            GameObject.DontDestroyOnLoad(carrier);
            mRunner = carrier.AddComponent<ZephalDownloads>();
        }

        return mRunner;
    }

    private UIZephalInterstialBanner OverlayOrNew()
    {
        // One overlay is reused for later interstitials; Generate resets its content each time. It
        // is made on first use, so Overlay stays null until then.
        if (mBanner is null || mBanner.IsDestroyed)
        {
            var carrier = new GameObject("InterstialBanner");
            GameObject.DontDestroyOnLoad(carrier);
            mBanner = carrier.AddComponent<UIZephalInterstialBanner>();
        }

        return mBanner;
    }

    /// <summary>One picture of the feed: fetched under the cap, then decoded; a failure leaves no picture.</summary>
    private sealed class PictureFetch(string url)
    {
        /// <summary>
        /// Meaningful only once Run has ended: either this is set, or it is null and Problem holds
        /// the reason.
        /// </summary>
        public UiPicture? Picture { get; private set; }

        public string Problem { get; private set; } = string.Empty;

        public IEnumerator Run(ZephalAdsControler owner)
        {
            var request = Requests().Get(url, new WebRequestOptions { MaxBytes = owner.Settings.FeedPictureMaxBytes });
            while (!request.IsDone)
            {
                yield return Wait.NextFrame;
            }

            if (!request.Succeeded)
            {
                Problem = request.Error ?? "failed";
                yield break;
            }

            // A download that succeeded can still fail here, for data that is not a PNG or exceeds
            // the pixel cap; the caller then sees a null Picture, just as after a network failure.
            if (UiPicture.TryDecodePng(request.Bytes, MaxPicturePixels, out var picture, out var problem))
            {
                Picture = picture;
            }
            else
            {
                Problem = problem;
            }
        }
    }
}

/// <summary>Runs the feed's downloads; it lasts the whole run.</summary>
public sealed class ZephalDownloads : Component
{
}
