/*
 * Tests the cross-promotion feed, which downloads a list of interstitials and a list of natives,
 * drops unfit entries, loads pictures and offers the rest through AdManager. FeedScope joins a
 * bare host, a local server, the feed and a recording URL launcher; a typical test sets the
 * server's answers, calls Start, then Settle, and only then asserts. The feed, AdManager and
 * ServiceLinks are static, so each scope gives the feed its services and launcher anew. The last
 * class runs the whole game, where a feed native becomes a gift on the home panel and a purchase
 * registers a gift code.
 */
using System.Diagnostics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.services;

/// <summary>A bare host of a given screen size whose feed provider reads a server of the test's own on 127.0.0.1.</summary>
internal sealed class FeedScope : IDisposable
{
    /// <summary>
    /// The package name the feed runs under; a list entry with this Key is the game itself and gets
    /// dropped.
    /// </summary>
    public const string Own = "com.boltbarrage.game";

    /// <summary>
    /// The default screen is portrait, which decides the interstitial picture that is fetched. The
    /// picture cap is in bytes, and a test lowers it to make a picture too large.
    /// </summary>
    public FeedScope(int width = 720, int height = 1280, long pictureCap = 400_000)
    {
        // Made first, because its address goes into the feed's services below.
        Server = new FeedServer();
        Folder = Directory.CreateTempSubdirectory("bb-feed-").FullName;
        Host = new EngineHost(new EngineHostOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RandomSeed = 5,
            RethrowExceptions = true,
        });
        Host.SetService(new KeyValueStore(Path.Combine(Folder, KeyValueStore.DefaultFileName)));
        Feed = ZephalAdsControler.Instance;
        Feed.Services = new ServicesContent { WebHost = Server.Host, PackageName = Own, FeedPictureMaxBytes = pictureCap };
        Launcher = new RecordingUrlLauncher();
        // Replaces the opener, so a pressed link is recorded in Opened and can be asserted.
        ServiceLinks.Urls = Launcher;
    }

    public FeedServer Server { get; }

    public string Folder { get; }

    public EngineHost Host { get; }

    public ZephalAdsControler Feed { get; }

    public RecordingUrlLauncher Launcher { get; }

    public UiCanvas Canvas => InterfaceService.Of(Host).Canvas;

    /// <summary>Starts the ad layer with the feed alone, as on the phone: both downloads begin.</summary>
    public void Start() => AdManager.Instance.Initialize([Feed], AdRunPlatform.Android);

    /// <summary>Steps frames until <paramref name="done"/> holds; bounded in real time, since the answers come from other threads.</summary>
    public bool Until(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the first frame, so one that already holds costs no
        // frame. On a timeout the result is false, and the caller has to assert it, as Settle
        // does.
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                return false;
            }

            Host.Frame(1f / 60f);
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Lets every running download end.</summary>
    public void Settle() => Assert.True(Until(() => !Feed.IsDownloading));

    /// <summary>
    /// Builds one list entry. The "@" before each picture path stands for the server's address,
    /// which Interstitials fills in: "@/p.png" becomes the host followed by "/p.png". An "@" in the
    /// key or link would be replaced as well, so they must not hold one.
    /// </summary>
    public static string Banner(string key, string url = "https://market.example/app", string portrait = "/p.png", string landscape = "/l.png", string button = "/b.png") =>
        "{ \"Key\": \"" + key + "\", \"ButtonURL\": \"@" + button + "\", \"PortraitBannerURL\": \"@" + portrait + "\", \"LandScapeBannerURL\": \"@" + landscape + "\", \"URL\": \"" + url + "\" }";

    /// <summary>
    /// With no entries it serves a valid list of length zero, which is not the same as a broken
    /// feed. Call it before the download starts.
    /// </summary>
    public void Interstitials(params string[] entries) =>
        Server.Set(ZephalAdsControler.InterstialPath, ("{ \"Banners\": [ " + string.Join(", ", entries) + " ] }").Replace("@", Server.Host, StringComparison.Ordinal));

    public void Dispose()
    {
        // The host stops before the server its feed reads from.
        Host.Dispose();
        Server.Dispose();
    }
}

/// <summary>
/// Each test here works on a FeedScope of its own, except the theory on BannerSize, which is plain
/// arithmetic and needs no host.
/// </summary>
public sealed class ZephalAdsTests
{
    /// <summary>
    /// The portrait picture is 90 wide and the landscape one 160, so the width of the loaded banner
    /// tells which was taken. The request counts show that the other orientation is not fetched,
    /// and that the game's own entry is dropped before its pictures are asked for.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, "/p.png")]
    [InlineData(1280, 720, "/l.png")]
    public void The_games_own_entry_is_removed_and_banners_are_fetched_for_the_screens_orientation(int width, int height, string banner)
    {
        using var scope = new FeedScope(width, height);
        scope.Server.Set("/p.png", FeedServer.Png(90, 160));
        scope.Server.Set("/l.png", FeedServer.Png(160, 90));
        scope.Server.Set("/b.png", FeedServer.Png(40, 20));
        scope.Server.Set("/own.png", FeedServer.Png(10, 10));
        scope.Interstitials(FeedScope.Banner(FeedScope.Own, portrait: "/own.png", landscape: "/own.png"), FeedScope.Banner("com.other.game"));
        scope.Start();
        scope.Settle();

        Assert.True(scope.Feed.IsBannerDownloaded);
        var info = Assert.Single(scope.Feed.InterstialBanners);
        Assert.Equal(banner == "/p.png" ? 90 : 160, info.Banner!.Width);
        Assert.Equal(40, info.Button!.Width);
        Assert.Equal(1, scope.Server.Asked(banner));
        Assert.Equal(0, scope.Server.Asked(banner == "/p.png" ? "/l.png" : "/p.png"));
        Assert.Equal(0, scope.Server.Asked("/own.png"));
    }

    [Fact]
    public void An_interstitial_is_served_first_shown_over_everything_closable_after_a_second_and_a_press_opens_its_link_once()
    {
        using var scope = new FeedScope();
        scope.Server.Set("/p.png", FeedServer.Png(1080, 2400));
        scope.Server.Set("/b.png", FeedServer.Png(600, 200));
        scope.Interstitials(FeedScope.Banner("com.other.game", url: "bazaar://details?id=com.other.game"));
        // Offers an ad for whatever zone it is asked, so the interstitial has two providers to
        // choose from and the feed must win by its place in the order.
        var network = new StandInNetwork();
        AdManager.Instance.Initialize([scope.Feed, network], AdRunPlatform.Android);
        scope.Settle();

        // Rewarded zones are never the feed's; an interstitial is, ahead of the network's.
        AdManager.Instance.PrepareAdd(AdZoneType.FreeGem);
        AdManager.Instance.PrepareAdd(AdZoneType.Interstitial);
        Assert.DoesNotContain(AdManager.Instance.AvailableVideoAds, ad => ad.Provider == AdProviders.Zephal && ad.ZoneType == AdZoneType.FreeGem);
        Assert.Contains(AdManager.Instance.AvailableVideoAds, ad => ad.Provider == AdProviders.Zephal && ad.ZoneType == AdZoneType.Interstitial);
        // The network's Shown list stays empty, which proves that the feed's ad was taken. The
        // shown ad also leaves the available list, so a further one needs a new PrepareAdd.
        AdManager.Instance.ShowAdd(AdZoneType.Interstitial, null, null);
        Assert.Empty(network.Shown);
        var overlay = scope.Feed.Overlay!;
        Assert.True(overlay.IsShown);
        Assert.DoesNotContain(AdManager.Instance.AvailableVideoAds, ad => ad.Provider == AdProviders.Zephal);

        // 1080 x 2400 on a 720 x 1280 portrait screen: 576 x 1280; the button at half the width.
        scope.Canvas.EnsureLayout();
        // Rects are in canvas units, and the scale turns them into screen pixels. The banner
        // shrinks by 1280 / 2400, so 1080 becomes 576. The button takes half the 720 of the
        // screen, not half the banner, and keeps its 3 to 1 shape: 360 by 120.
        var scale = scope.Canvas.Scale;
        Assert.Equal(576f, overlay.mBanner.Rect.Width * scale, 1);
        Assert.Equal(1280f, overlay.mBanner.Rect.Height * scale, 1);
        Assert.Equal(360f, overlay.mDownloadButton.Rect.Width * scale, 1);
        Assert.Equal(120f, overlay.mDownloadButton.Rect.Height * scale, 1);
        Assert.Equal(new UiColor(0, 0, 0, 217), overlay.mFrameRect.Color);

        Assert.False(overlay.mClosButton.Active);
        // At 60 frames a second, 50 frames are about 0.83 s and the 12 more make about 1.03 s, so
        // the two checks stand on either side of the one second wait.
        scope.Host.RunFrames(50);
        Assert.False(overlay.mClosButton.Active);
        scope.Host.RunFrames(12);
        Assert.True(overlay.mClosButton.Active);
        Assert.Equal("✖", ((UiText)overlay.mClosButton.GetChild(0)).Text);

        // A press on the banner does three things: it hides the overlay, opens the link, and
        // removes the entry from the feed's list.
        overlay.mBanner.Press();
        Assert.False(overlay.IsShown);
        Assert.Equal(["bazaar://details?id=com.other.game"], scope.Launcher.Opened);
        Assert.Empty(scope.Feed.InterstialBanners);

        // Pressed once, it is gone until the next run: no more interstitials from the feed.
        AdManager.Instance.PrepareAdd(AdZoneType.Interstitial);
        Assert.DoesNotContain(AdManager.Instance.AvailableVideoAds, ad => ad.Provider == AdProviders.Zephal);
    }

    /// <summary>
    /// Height is fitted first, then width, and nothing is enlarged. For 700 by 1500 the factor is
    /// 1280 / 1500, giving 597.33 by 1280, which already fits in width. For 1500 by 600 the height
    /// is fine and the width gives 720 / 1500 = 0.48, so 600 becomes 288. A 400 by 300 picture
    /// stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 576f, 1280f)]
    [InlineData(1500, 600, 720f, 288f)]
    [InlineData(400, 300, 400f, 300f)]
    [InlineData(700, 1500, 597.33f, 1280f)]
    public void Banners_fit_a_720_by_1280_screen_height_first_then_width(int width, int height, float expectedWidth, float expectedHeight)
    {
        var (w, h) = ZephalAdsControler.BannerSize(width, height, 720, 1280);
        Assert.Equal(expectedWidth, w, 1);
        Assert.Equal(expectedHeight, h, 1);
    }

    [Fact]
    public void A_wide_banner_served_by_the_local_server_is_shown_at_720_by_288()
    {
        using var scope = new FeedScope();
        scope.Server.Set("/p.png", FeedServer.Png(1500, 600));
        scope.Server.Set("/b.png", FeedServer.Png(100, 50));
        scope.Interstitials(FeedScope.Banner("com.other.game"));
        scope.Start();
        scope.Settle();
        // Goes to the feed directly, past AdManager, so only the way from the downloaded picture
        // to the laid out overlay is tested.
        scope.Feed.ShowVideo(new VideoAdInfo(AdProviders.Zephal, AdZoneType.Interstitial, string.Empty));
        scope.Canvas.EnsureLayout();
        var banner = scope.Feed.Overlay!.mBanner.Rect;
        Assert.Equal((720f, 288f), (MathF.Round(banner.Width * scope.Canvas.Scale), MathF.Round(banner.Height * scope.Canvas.Scale)));

        // The close button hides the overlay and opens nothing.
        scope.Host.RunFrames(70);
        // The 70 frames above outlast the wait in which the close button is inactive.
        scope.Feed.Overlay.mClosButton.Press();
        Assert.False(scope.Feed.Overlay.IsShown);
        Assert.Empty(scope.Launcher.Opened);
    }

    [Fact]
    public void A_failed_feed_stays_not_downloaded_and_the_next_request_retries()
    {
        using var scope = new FeedScope();
        scope.Server.Set("/p.png", FeedServer.Png(90, 160));
        scope.Server.Set("/b.png", FeedServer.Png(40, 20));
        var good = ("{ \"Banners\": [ " + FeedScope.Banner("com.other.game") + " ] }").Replace("@", scope.Server.Host, StringComparison.Ordinal);
        // Two answers for one path: the first request gets the 500, the next one the good list.
        scope.Server.Set(ZephalAdsControler.InterstialPath, (500, "oops"u8.ToArray()), (200, System.Text.Encoding.UTF8.GetBytes(good)));
        scope.Start();
        scope.Settle();
        Assert.False(scope.Feed.IsBannerDownloaded);
        // This request starts the retry but cannot be served by it yet, since the download needs
        // frames to finish. That is why the ad is still missing on the next line and PrepareAdd is
        // called again after Settle.
        AdManager.Instance.PrepareAdd(AdZoneType.Interstitial);
        Assert.False(AdManager.Instance.AdVideoAvailable(AdZoneType.Interstitial));

        scope.Settle();
        Assert.True(scope.Feed.IsBannerDownloaded);
        AdManager.Instance.PrepareAdd(AdZoneType.Interstitial);
        Assert.True(AdManager.Instance.AdVideoAvailable(AdZoneType.Interstitial));

        // A downloaded feed is not fetched again in the run.
        AdManager.Instance.PrepareAdd(AdZoneType.Interstitial);
        scope.Settle();
        // The failed request and the retry make two; the later PrepareAdd calls add none.
        Assert.Equal(2, scope.Server.Asked(ZephalAdsControler.InterstialPath));
    }

    /// <summary>
    /// The rows are JSON cut short, a list at the root, an object without the expected member, and
    /// a path with no answer set.
    /// </summary>
    [Theory]
    [InlineData(200, "{ \"Banners\": [ { \"Key\": ")]
    [InlineData(200, "[1, 2, 3]")]
    [InlineData(200, "{ \"Other\": [] }")]
    [InlineData(404, "")]
    public void A_feed_that_is_not_there_or_not_a_feed_gives_nothing(int status, string body)
    {
        using var scope = new FeedScope();
        if (status == 200)
        {
            scope.Server.Set(ZephalAdsControler.InterstialPath, body);
            // The natives use another member name, so the cut-off row is renamed to break in the
            // same place. The other bodies do not contain "Banners" and pass unchanged.
            scope.Server.Set(ZephalAdsControler.NativePath, body.Replace("Banners", "NativeZephalBanners", StringComparison.Ordinal));
        }

        scope.Start();
        scope.Settle();
        // A broken list counts as not downloaded, so a later request may try again. A valid but
        // empty list counts as downloaded.
        Assert.False(scope.Feed.IsBannerDownloaded);
        Assert.False(scope.Feed.IsNativeDownloaded);
        Assert.Empty(scope.Feed.InterstialBanners);
        Assert.Empty(scope.Feed.OurNativeBanners);
    }

    [Fact]
    public void Entries_without_a_member_a_banner_picture_or_an_allowed_link_are_left_out_and_an_oversized_button_is_no_button()
    {
        using var scope = new FeedScope(pictureCap: 20_000);
        scope.Server.Set("/p.png", FeedServer.Png(90, 160));
        scope.Server.Set("/b.png", FeedServer.Png(40, 20));
        // 50,000 bytes against a cap of 20,000. The fixed seed gives the same bytes on each run.
        var noise = new byte[50_000];
        new Random(1).NextBytes(noise);
        scope.Server.Set("/huge.png", noise);
        scope.Server.Set("/text.png", "not a picture"u8.ToArray());
        // The first six entries each fail for one reason: a file link, a script link, missing
        // picture members, a picture that is not there, one over the cap, and one that is not an
        // image. The last two must survive.
        scope.Interstitials(
            FeedScope.Banner("a.file", url: "file:///etc/passwd"),
            FeedScope.Banner("a.script", url: "javascript:alert(1)"),
            "{ \"Key\": \"a.short\", \"URL\": \"https://x.example\" }",
            FeedScope.Banner("a.missing", portrait: "/gone.png"),
            FeedScope.Banner("a.huge", portrait: "/huge.png"),
            FeedScope.Banner("a.text", portrait: "/text.png"),
            FeedScope.Banner("a.bigbutton", url: "https://ok.example/1", button: "/huge.png"),
            FeedScope.Banner("a.good", url: "https://ok.example/2"));
        scope.Start();
        scope.Settle();

        Assert.True(scope.Feed.IsBannerDownloaded);
        // Survivors keep their order in the list. The button is optional: too large a picture
        // costs the entry its button, while too large a banner costs the whole entry.
        Assert.Equal(["https://ok.example/1", "https://ok.example/2"], scope.Feed.InterstialBanners.Select(b => b.URL));
        Assert.Null(scope.Feed.InterstialBanners[0].Button);
        Assert.NotNull(scope.Feed.InterstialBanners[1].Button);

        // Nothing but web and market addresses reaches the opener, whatever asks.
        Assert.False(ZephalAdsControler.OpenLink("file:///etc/passwd"));
        // A banner object made by hand skips the filter on the list, so this shows that the link
        // is checked again at the click.
        new InterstialBannerInfo(null, null, "file:///etc/passwd").OnClick();
        Assert.Empty(scope.Launcher.Opened);
    }

    [Fact]
    public void Natives_are_downloaded_with_their_pictures_capped_texts_and_handed_on_for_the_zone_asked()
    {
        using var scope = new FeedScope();
        scope.Server.Set("/np.png", FeedServer.Png(60, 100));
        scope.Server.Set("/nl.png", FeedServer.Png(100, 60));
        scope.Server.Set("/ni.png", FeedServer.Png(32, 32));
        // Makes a native with a description of 400 characters, above the cap, an icon path that is
        // not served, and a member the feed does not know. None of these may cost the entry its
        // place.
        string Native(string key, string url, string title) =>
            "{ \"Key\": \"" + key + "\", \"Title\": \"" + title + "\", \"Description\": \"" + new string('d', 400) + "\", \"ButtonText\": \"Install\", \"Url\": \"" + url
            + "\", \"UrlOfPortrait\": \"@/np.png\", \"UrlOfLandscape\": \"@/nl.png\", \"UrlOfIcon\": \"@/gone.png\", \"Extra\": 1 }";
        // Three entries: the game's own key, an ftp link that is not allowed, and a good one with
        // a title of 90 characters. Only the third is kept.
        var body = "{ \"NativeZephalBanners\": [ " + Native(FeedScope.Own, "https://own.example", "Us") + ", " + Native("b", "ftp://x.example/y", "Bad") + ", "
            + Native("c", "https://market.example/c", new string('T', 90)) + " ] }";
        scope.Server.Set(ZephalAdsControler.NativePath, body.Replace("@", scope.Server.Host, StringComparison.Ordinal));
        scope.Start();
        scope.Settle();

        var native = Assert.Single(scope.Feed.OurNativeBanners);
        Assert.Equal("https://market.example/c", native.URL);
        // Texts that are too long are cut to exactly the cap, and the entry stays.
        Assert.Equal(ZephalAdsControler.MaxTitle, native.Title.Length);
        Assert.Equal(ZephalAdsControler.MaxDescription, native.Description.Length);
        // Unlike interstitials, a native loads both orientations whatever the screen is. Its icon
        // is optional and stays null when it cannot be fetched.
        Assert.Equal(60, native.PortraitBannerImage!.Image!.Width);
        Assert.Equal(100, native.LandscapeBannerImage!.Image!.Width);
        Assert.Null(native.IconImage);

        NativeBannerInfo? handed = null;
        AdManager.Instance.OnNativeAvailable += info => handed = info;
        // The event is raised within this call, as no frame runs before the assert. The feed hands
        // on the very object from its list, marked with the provider and the zone asked for.
        AdManager.Instance.RequestNativeBanner(AdZoneType.MenuNativeBanner);
        Assert.Same(native, handed);
        Assert.Equal((AdProviders.Zephal, AdZoneType.MenuNativeBanner), (handed!.AdProvider, handed.ZoneType));

        native.Native_OnClick();
        Assert.Equal(["https://market.example/c"], scope.Launcher.Opened);
    }

    [Fact]
    public void One_download_per_feed_runs_at_a_time()
    {
        using var scope = new FeedScope();
        scope.Interstitials();
        // The three requests come before any frame runs, so the second and third meet a download
        // still under way and must not start their own.
        scope.Feed.GetInterstialBanners();
        scope.Feed.GetInterstialBanners();
        scope.Feed.RequestVideoAd(AdZoneType.Interstitial);
        scope.Settle();
        Assert.Equal(1, scope.Server.Asked(ZephalAdsControler.InterstialPath));
        Assert.True(scope.Feed.IsBannerDownloaded);
        Assert.Empty(scope.Feed.InterstialBanners);
    }

    [Fact]
    public void Without_a_web_host_nothing_is_fetched_and_the_log_says_so_once()
    {
        // Reads the sink before the scope is made, so that capture is in place when the feed logs.
        _ = LogCapture.Sink;
        using var scope = new FeedScope();
        // The package name is used by this test alone. The log message contains it, so the search
        // below cannot match lines from other tests.
        scope.Feed.Services = new ServicesContent { WebHost = string.Empty, PackageName = "com.nohost.check" };
        scope.Start();
        scope.Feed.RequestVideoAd(AdZoneType.Interstitial);
        scope.Feed.ShowNativeBanner(AdZoneType.MenuNativeBanner);
        scope.Host.RunFrames(5);
        // The server is running, so an empty list of paths shows that nothing was asked, not that
        // an answer got lost.
        Assert.Empty(scope.Server.Paths);
        Assert.False(scope.Feed.IsDownloading);
        Assert.Single(LogCapture.LinesContaining("the cross-promotion feed of com.nohost.check is not fetched"));
    }

    [Fact]
    public void In_the_development_environment_the_placeholder_hands_interstitials_and_natives_to_the_feed()
    {
        using var scope = new FeedScope();
        scope.Server.Set("/p.png", FeedServer.Png(90, 160));
        scope.Server.Set("/b.png", FeedServer.Png(40, 20));
        scope.Interstitials(FeedScope.Banner("com.other.game"));
        AdManager.Instance.Initialize([scope.Feed, new DummyControler()], AdRunPlatform.Editor);
        // Both providers are passed in, but on the Editor platform only the placeholder is kept.
        // The feed is therefore reached through it, and the interstitial below still ends in the
        // feed's overlay.
        Assert.Equal([AdProviders.Dummy], AdManager.Instance.Providers.Select(p => p.ProviderType));
        AdManager.Instance.PrepareAdd(AdZoneType.Interstitial);
        Assert.False(AdManager.Instance.AdVideoAvailable(AdZoneType.Interstitial));
        scope.Settle();
        AdManager.Instance.PrepareAdd(AdZoneType.Interstitial);
        Assert.True(AdManager.Instance.AdVideoAvailable(AdZoneType.Interstitial));
        AdManager.Instance.ShowAdd(AdZoneType.Interstitial, null, null);
        Assert.True(scope.Feed.Overlay!.IsShown);
    }

    /// <summary>An ad network that always has an interstitial, to see who serves first.</summary>
    private sealed class StandInNetwork : AdProviderControler
    {
        public List<VideoAdInfo> Shown { get; } = [];

        public override void Init() => SetIsInit(true);

        /// <summary>
        /// Answers at once and within the call, so a zone is available as soon as PrepareAdd
        /// returns, without stepping frames.
        /// </summary>
        public override void RequestVideoAd(AdZoneType type) => AdManager.Instance.VideoAdAvailable(new VideoAdInfo(AdProviders.TapsellPlus, type, "x"));

        public override void ShowNativeBanner(AdZoneType type)
        {
        }

        public override void HideStandardBanner(AdZoneType type)
        {
        }

        public override void ShowStandardBanner(BannerType bannerType, AdZoneType type, BannerPosition position)
        {
        }

        public override void ShowVideo(VideoAdInfo adInfo)
        {
            Shown.Add(adInfo);
            // Reports the ad as shown straight away, with no overlay or waiting.
            AdManager.Instance.ShowCallBack(adInfo);
        }

        public override AdProviders ControlerProviderType() => AdProviders.TapsellPlus;

        public override AdPlatform ControlerPlatformeType() => AdPlatform.AndroidOnly;
    }
}

public sealed class FeedInMenuTests
{
    [Fact]
    public void With_every_promotion_claimed_the_home_panel_offers_the_feeds_native_with_its_picture_for_a_gem()
    {
        // Declared before the game, so it is disposed after it and stays up for as long as the
        // game may ask.
        using var server = new FeedServer();
        server.Set("/np.png", FeedServer.Png(60, 100));
        server.Set("/nl.png", FeedServer.Png(100, 60));
        server.Set("/ni.png", FeedServer.Png(32, 32));
        server.Set(ZephalAdsControler.NativePath, ("{ \"NativeZephalBanners\": [ { \"Key\": \"com.other.game\", \"Title\": \"Orbit Keeper\", \"Description\": \"Guard the rings.\", "
            + "\"ButtonText\": \"Install\", \"Url\": \"https://market.example/orbit\", \"UrlOfPortrait\": \"@/np.png\", \"UrlOfLandscape\": \"@/nl.png\", \"UrlOfIcon\": \"@/ni.png\" } ] }")
            .Replace("@", server.Host, StringComparison.Ordinal));
        var folder = Directory.CreateTempSubdirectory("bb-feedmenu-").FullName;
        var store = new KeyValueStore(new DataPaths(folder));
        store.SetInt(Setting.SettingSetKey, 1);
        store.SetInt(Setting.LanguageKey, (int)Language.En);
        // Marks each shipped promotion as claimed by storing its URL under the prefix and its
        // index. With one left unclaimed, the home panel could offer that instead of the feed's
        // native.
        for (var i = 0; i < PromotionContent.Shipped.Defalults.Count; i++)
        {
            store.SetString(GiftManager.ClaimedKeyPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), PromotionContent.Shipped.Defalults[i].URL);
        }

        // Written out before the game opens the same folder with a store of its own.
        store.Save();
        using var game = new menus.MenuGame(Language.En, folder, "{ \"market\": \"CafeBazaar\", \"webHost\": \"" + server.Host + "\" }");
        var menu = game.RunToMenu();
        game.RunUntilInputFree();
        var watch = Stopwatch.StartNew();
        while (!ZephalAdsControler.Instance.IsNativeDownloaded && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Host.Frame(menus.MenuGame.Frame);
            Thread.Sleep(1);
        }

        Assert.True(ZephalAdsControler.Instance.IsNativeDownloaded);
        game.Manager.ChangeStage(9);
        // Leaving Home and coming back opens the panel anew, now that the native and its pictures
        // are there.
        menu.ChanagePanel(Panels.Shop);
        menu.ChanagePanel(Panels.Home);
        game.Seconds(0.5f);
        var button = menu.HomePanel.PromotionBotton;
        Assert.True(menus.MenuGame.Shown(button));
        Assert.Equal("https://market.example/orbit", button.ShownGift!.Information.URL);
        // The width 32 belongs to the icon; the portrait and landscape pictures are 60 and 100
        // wide, so a mix-up would show.
        Assert.Equal(32, button.IconImage.Shown!.Image!.Width);

        // Read before the window is opened, so the difference afterwards is the one gem of this
        // gift.
        var gems = Player.Gems.GemAmount;
        game.Click(button.Button);
        game.Seconds(0.5f);
        Assert.Equal("Orbit Keeper", UIManager.Instance.PromotionWindow!.Title.Text);
        game.Click("promotion.action");
        game.Seconds(2f);
        Assert.Equal(gems + 1, Player.Gems.GemAmount);
        Assert.Equal(3, GiftManager.Instance!.URLOfNatives.Count);
    }

    [Fact]
    public void A_bought_product_registers_its_code_in_the_gift_code_store_and_a_code_already_there_keeps_its_bag()
    {
        using var game = new menus.MenuGame(Language.En, null, "{ \"market\": \"CafeBazaar\", \"developmentEnvironment\": true }");
        game.RunToMenu();
        game.RunUntilInputFree();
        Assert.Same(GiftCodeManager.Instance, ServiceLinks.GiftCodes);
        var pack = ShopManager.Instance!.GemPackIAP[2];
        // Puts a bag of 7 gems under the pack's own code before the purchase, so a purchase that
        // overwrote it would show as another count.
        GiftCodeManager.Instance.AddAGift(pack.GiftCod, new RewardsBag(new Reward(RewardType.Gem, 7)));
        pack.Buy();
        Assert.True(GiftCodeManager.Instance.CheckGift(pack.GiftCod, out var kept));
        Assert.Equal(7, kept!.Rewards.Single().Count);

        // Using the code frees it, so the second purchase can register the pack's real content of
        // 1300 gems. The lookup in upper case shows that codes match whatever their case.
        GiftCodeManager.Instance.GiftUse(pack.GiftCod);
        pack.Buy();
        Assert.True(GiftCodeManager.Instance.CheckGift(pack.GiftCod.ToUpperInvariant(), out var bought));
        Assert.Equal((RewardType.Gem, 1300), (bought!.Rewards.Single().Type, bought.Rewards.Single().Count));
    }
}
