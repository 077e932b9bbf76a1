/*
 * Drives the ad manager and the two network controllers through whole ad lives: load, show, watch,
 * close. Nothing in the local network moves by itself. Start picks the content and one controller,
 * and then each Network.Tick lets pending starts, loads and videos advance, so a test must tick
 * between asking for an ad and looking for it. The manager, the local network and
 * AdContent.Current are static state, which is why the class belongs to the "Statics" collection.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.services;

[Collection("Statics")]
public sealed class AdNetworkTests : IDisposable
{
    private readonly EngineHost mHost;
    /// <summary>
    /// xUnit builds a new instance for each test case, so both counters start at zero in every row
    /// of a theory.
    /// </summary>
    private int mSucceeded;
    private int mFailed;

    public AdNetworkTests()
    {
        // The value is discarded, so the property is read only for its effect; several tests below
        // search the captured lines.
        _ = LogCapture.Sink;
        mHost = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
    }

    private static LocalAdNetwork Network => LocalAdNetwork.Instance;

    private static AdManager Ads => AdManager.Instance;

    public void Dispose() => mHost.Dispose();

    [Theory]
    [InlineData(AdProviders.TapsellPlus, 15f, true, 1, 0)] // watched to the end, then closed
    [InlineData(AdProviders.TapsellPlus, 5f, true, 0, 1)] // closed early
    [InlineData(AdProviders.Adivery, 15f, true, 1, 0)]
    [InlineData(AdProviders.Adivery, 5f, true, 0, 1)]
    [InlineData(AdProviders.TapsellPlus, 0f, false, 0, 1)] // the ad fails to show
    [InlineData(AdProviders.Adivery, 0f, false, 0, 1)]
    public void A_rewarded_video_grants_once_only_when_watched_to_the_end(AdProviders network, float watched, bool shows, int succeeded, int failed)
    {
        // ShowError still lets the load succeed, as the single available ad below proves for every
        // row. The failure comes only at ShowAdd, which then leaves Current null.
        Start(network, shows ? AdFill.Fill : AdFill.ShowError);
        Ads.PrepareAdd(AdZoneType.GetEnergy);
        Network.Tick(1f);
        Assert.Equal(network, Assert.Single(Ads.AvailableVideoAds).Provider);

        Ads.ShowAdd(AdZoneType.GetEnergy, () => mSucceeded++, () => mFailed++);
        Assert.Equal(shows, Network.Current is not null);
        if (shows)
        {
            // Game time stands still while the video is on screen and must run again after the
            // close.
            Assert.Equal(0f, mHost.Clock.TimeScale);
            // Ticks once per whole unit: 15f gives 15 ticks and earns the reward, 5f gives 5 and
            // counts as closed early.
            for (var i = 0; i < watched; i++)
            {
                Network.Tick(1f);
            }

            Assert.True(Network.Close());
            // The second close finds nothing to close. The totals compared below therefore also
            // show that it ran no callback again.
            Assert.False(Network.Close());
            Assert.Equal(1f, mHost.Clock.TimeScale);
        }

        Assert.Equal((succeeded, failed), (mSucceeded, mFailed));
        // The ad is used up whatever the outcome, even when it failed to show.
        Assert.Empty(Ads.AvailableVideoAds);
    }

    [Fact]
    public void The_first_network_rewards_while_the_video_is_still_on_screen()
    {
        Start(AdProviders.TapsellPlus, AdFill.Fill);
        Ads.PrepareAdd(AdZoneType.LastChance);
        Network.Tick(1f);
        Ads.ShowAdd(AdZoneType.LastChance, () => mSucceeded++, () => mFailed++);
        Network.Tick(15f);
        // The reward has arrived although Close was never called, so the callback can run while
        // the game is still paused behind the video.
        Assert.Equal(1, mSucceeded);
        Assert.NotNull(Network.Current);
    }

    [Theory]
    [InlineData(AdProviders.TapsellPlus)]
    [InlineData(AdProviders.Adivery)]
    public void An_interstitial_closes_only_after_its_wait_and_runs_no_action(AdProviders network)
    {
        Start(network, AdFill.Fill);
        Ads.PrepareAdd(AdZoneType.Interstitial);
        Network.Tick(1f);
        Ads.ShowAdd(AdZoneType.Interstitial, () => mSucceeded++, () => mFailed++);

        // The second network reports an interstitial as ended as soon as it shows.
        Assert.Equal(network == AdProviders.Adivery, Ads.AvailableVideoAds.Count == 0);
        // Right after showing, the close is refused; two units later it is accepted. A refused
        // close must leave the ad on screen, or the later one would return false.
        Assert.False(Network.Close());
        Network.Tick(2f);
        Assert.True(Network.Close());
        Assert.Equal((0, 0), (mSucceeded, mFailed));
        Assert.Empty(Ads.AvailableVideoAds);
    }

    [Theory]
    [InlineData(AdFill.NoFill, "Error No ad")]
    [InlineData(AdFill.LoadError, "Error Network error")]
    public void A_failed_load_is_logged_and_leaves_the_zone_without_an_ad(AdFill fill, string log)
    {
        Start(AdProviders.TapsellPlus, fill);
        Ads.PrepareAdd(AdZoneType.DoubleCoin);
        Network.Tick(1f);
        Assert.False(Ads.AdVideoAvailable(AdZoneType.DoubleCoin));
        Assert.NotEmpty(LogCapture.LinesContaining(log));
    }

    [Fact]
    public void A_quest_star_ad_of_the_first_network_is_kept_as_a_last_chance_ad()
    {
        Start(AdProviders.TapsellPlus, AdFill.Fill);
        Ads.PrepareAdd(AdZoneType.QuestStar);
        Network.Tick(1f);
        // The request names QuestStar, but the loaded ad is listed under LastChance, so code
        // asking for QuestStar finds nothing from this network.
        Assert.False(Ads.AdVideoAvailable(AdZoneType.QuestStar));
        Assert.True(Ads.AdVideoAvailable(AdZoneType.LastChance));
    }

    [Fact]
    public void A_failed_start_leaves_the_first_network_out_of_every_request()
    {
        // Built by hand because Start asserts that the controller did initialize, which must not
        // happen here.
        AdContent.Current = new AdContent { TapsellPlusZones = AdContent.Shipped.TapsellPlusZones, AdiveryZones = AdContent.Shipped.AdiveryZones, TapsellPlusStartFails = true };
        var tapsell = new TapsellPlusControler(Network.FirstShape);
        Ads.Initialize([tapsell], AdRunPlatform.Android);
        Network.Tick(1f);
        Assert.False(tapsell.IsInit);
        // Preparing a zone with no started network must neither throw nor leave an ad behind.
        Ads.PrepareAdd(AdZoneType.GetEnergy);
        Network.Tick(1f);
        Assert.Empty(Ads.AvailableVideoAds);
    }

    [Theory]
    [InlineData(AdProviders.TapsellPlus)]
    [InlineData(AdProviders.Adivery)]
    public void A_native_ad_arrives_with_its_texts_and_a_click_counts_and_removes_it(AdProviders network)
    {
        Start(network, AdFill.Fill);
        Ads.RequestNativeBanner(AdZoneType.MenuNativeBanner);
        Network.Tick(1f);
        var native = Ads.GetNativeBanner(AdZoneType.MenuNativeBanner);
        Assert.NotNull(native);
        Assert.Equal(network, native.AdProvider);
        Assert.NotEmpty(native.Title);
        Assert.NotNull(native.IconImage);
        native.Native_OnClick();
        // The click takes the ad out of the zone, so another one has to be requested before the
        // zone can show a native ad again.
        Assert.False(Ads.NativeBannerAvailable(AdZoneType.MenuNativeBanner));
        if (network == AdProviders.TapsellPlus)
        {
            Assert.Single(Network.FirstShape.Clicks);
        }
    }

    [Theory]
    [InlineData(AdProviders.TapsellPlus, BannerPosition.TopRight, true)]
    [InlineData(AdProviders.Adivery, BannerPosition.TopRight, true)]
    [InlineData(AdProviders.TapsellPlus, (BannerPosition)42, false)]
    [InlineData(AdProviders.Adivery, BannerPosition.DownLeft, false)]
    public void A_standard_banner_is_drawn_where_its_codes_say_and_goes_on_hide(AdProviders network, BannerPosition position, bool top)
    {
        Start(network, AdFill.Fill);
        var driver = LocalAdDriver.Create();
        Ads.ShowStandardBanner(AdZoneType.GameNativeBanner, BannerType.BANNER_320x50, position);
        // The banner's state is checked only after a frame, both for showing and for hiding.
        mHost.RunFrames(1);
        Assert.True(driver.Banner!.Active);
        // An anchor of 0 is the top edge and 1 the bottom, so the cast value 42 ends up at the
        // bottom.
        Assert.Equal(top ? 0f : 1f, driver.Banner.AnchorMin.Y);
        Ads.HideStandardBanner(AdZoneType.GameNativeBanner);
        mHost.RunFrames(1);
        Assert.False(driver.Banner.Active);
    }

    [Theory]
    [InlineData(BannerPosition.TopRight, 1, 4, 0)]
    [InlineData((BannerPosition)42, 2, 5, 1)]
    [InlineData(BannerPosition.DownLeft, 2, 3, 1)]
    [InlineData(BannerPosition.Top, 1, 5, 0)]
    public void Banner_positions_become_each_network_s_codes(BannerPosition position, int vertical, int horizontal, int code)
    {
        // The first network gets a vertical and a horizontal code, the second a single one.
        // TopRight and Top differ for the first, (1, 4) against (1, 5), but both become 0 for the
        // second.
        Assert.Equal((vertical, horizontal), TapsellPlusControler.Gravity(position));
        Assert.Equal(code, AdiveryControler.Position(position));
    }

    [Fact]
    public void A_notification_for_an_unknown_placement_is_logged_and_dropped()
    {
        var adivery = new AdiveryControler(Network.SecondShape);
        Ads.Initialize([adivery], AdRunPlatform.Android);
        // Both notifications carry an id that matches no zone; they must pass without an exception
        // and without adding an ad.
        adivery.OnRewardedAdLoaded("ffffffff-ffff-ffff-ffff-ffffffffffff");
        adivery.OnRewardedAdClosed("ffffffff-ffff-ffff-ffff-ffffffffffff", true);
        Assert.Empty(Ads.AvailableVideoAds);
        Assert.NotEmpty(LogCapture.LinesContaining("names a placement the game does not have"));
    }

    [Fact]
    public void No_key_or_placement_id_reaches_the_log()
    {
        // A failing load makes the controller write to the log while it holds the real keys and
        // zone ids; Install below adds the manager's own setup path.
        Start(AdProviders.TapsellPlus, AdFill.LoadError);
        Ads.PrepareAdd(AdZoneType.FreeGem);
        Network.Tick(1f);
        AdManager.Install(AdContent.Shipped);
        var content = AdContent.Shipped;
        Assert.Empty(LogCapture.LinesContaining(content.TapsellPlusKey));
        Assert.Empty(LogCapture.LinesContaining(content.AdiveryKey));
        Assert.Empty(LogCapture.LinesContaining(content.TapsellPlusZones[AdZoneType.FreeGem]));
    }

    /// <summary>
    /// Leaves one initialized controller ready for requests. The content has to be current before
    /// the controller is created and initialized, and the last assertion stops a test early if the
    /// network did not come up.
    /// </summary>
    private void Start(AdProviders network, AdFill fill)
    {
        var shipped = AdContent.Shipped;
        AdContent.Current = new AdContent
        {
            TapsellPlusKey = shipped.TapsellPlusKey,
            AdiveryKey = shipped.AdiveryKey,
            TapsellPlusZones = shipped.TapsellPlusZones,
            AdiveryZones = shipped.AdiveryZones,
            Fill = Enum.GetValues<AdZoneType>().ToDictionary(zone => (network, zone), _ => fill),
        };
        AdProviderControler controler = network == AdProviders.TapsellPlus
            ? new TapsellPlusControler(Network.FirstShape)
            : new AdiveryControler(Network.SecondShape);
        Ads.Initialize([controler], AdRunPlatform.Android);
        // Initialization completes on a tick, not inside Initialize.
        Network.Tick(1f);
        Assert.True(controler.IsInit);
    }
}
