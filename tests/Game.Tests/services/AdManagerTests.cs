/*
 * Checks the ad manager: daily limits per zone, choice between providers, the one result a shown
 * ad may give, native banners, and the ad settings file. RecordingProvider plays the ad network: a
 * test loads an ad through it, asks the manager to show it, then ends it by hand. StartGame()
 * builds a host, a key-value store and the manager; calling it again acts as a restart, since the
 * folder, clock and providers stay the same while host and store are new. Views are counted when
 * an ad is shown, and rewards are given when it ends. AdTablesTests covers the shipped tables and
 * their overrides without a host.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.services;

/// <summary>A provider the test drives by hand: it records what it is asked and reports what the test says.</summary>
internal sealed class RecordingProvider(AdProviders type, AdPlatform platform = AdPlatform.AndroidOnly) : AdProviderControler
{
    public List<AdZoneType> Requested { get; } = [];

    public List<VideoAdInfo> Shown { get; } = [];

    public int Inits { get; private set; }

    public override void Init()
    {
        Inits++;
        // Ready at once, so the manager can send it requests as soon as it has been initialized.
        SetIsInit(true);
    }

    /// <summary>
    /// Notes the request and loads nothing; an ad becomes available when the test calls Load.
    /// </summary>
    public override void RequestVideoAd(AdZoneType type) => Requested.Add(type);

    public VideoAdInfo Load(AdZoneType zone, string response = "")
    {
        var info = new VideoAdInfo(type, zone, response);
        // Reports the ad to the manager as a network does when one has arrived, whether or not it
        // was requested.
        AdManager.Instance.VideoAdAvailable(info);
        return info;
    }

    public override void ShowNativeBanner(AdZoneType type)
    {
    }

    public override void HideStandardBanner(AdZoneType type)
    {
    }

    public override void ShowStandardBanner(BannerType bannerType, AdZoneType type, BannerPosition position)
    {
    }

    /// <summary>
    /// The ad stays open until the test calls End, which leaves room to test what happens in
    /// between.
    /// </summary>
    public override void ShowVideo(VideoAdInfo adInfo) => Shown.Add(adInfo);

    /// <summary>Ends the last shown ad, as the network would, with a fresh record.</summary>
    public void End(bool rewarded)
    {
        // Needs at least one shown ad, or the index throws. The entry is not removed, so calling
        // End again repeats the end of the same ad.
        var last = Shown[^1];
        // Zone and response id are copied into a new object, so the manager cannot rely on getting
        // back the instance it showed.
        var ended = new VideoAdInfo(type, last.ZoneType, last.ResponseID);
        ended.SetReward(rewarded);
        AdManager.Instance.ShowCallBack(ended);
    }

    public override AdProviders ControlerProviderType() => type;

    public override AdPlatform ControlerPlatformeType() => platform;
}

[Collection("Statics")]
public sealed class AdManagerTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("bb-ads-").FullName;
    /// <summary>
    /// Starts at 20:00 local time, four hours before midnight, so +3 hours stays on the same date
    /// and +5 hours crosses into the next.
    /// </summary>
    private readonly ManualWallClock mClock = new(new DateTime(2026, 3, 1, 20, 0, 0, DateTimeKind.Local));
    /// <summary>
    /// Providers, clock and counters belong to the test and live on through a restart made by
    /// StartGame.
    /// </summary>
    private readonly RecordingProvider mTapsell = new(AdProviders.TapsellPlus);
    private readonly RecordingProvider mAdivery = new(AdProviders.Adivery);
    private readonly List<AdZoneType> mWatched = [];
    private EngineHost mHost = null!;
    private KeyValueStore mStore = null!;
    private int mSucceeded;
    private int mFailed;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each begins with its own folder and a
    /// started game.
    /// </summary>
    public AdManagerTests() => StartGame();

    private AdManager Ads => AdManager.Instance;

    public void Dispose()
    {
        // The host goes first, because its store works on files in the folder deleted next.
        mHost.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    [Fact]
    public void Seven_free_gem_views_fill_the_day_and_an_eighth_request_calls_nothing()
    {
        for (var i = 0; i < 7; i++)
        {
            // Showing an ad uses it up, so each round needs a fresh one.
            mTapsell.Load(AdZoneType.FreeGem);
            Show(AdZoneType.FreeGem);
            mTapsell.End(rewarded: true);
        }

        Assert.Equal(7, mSucceeded);
        Assert.Equal(0, Ads.RemainingAddForZoneType(AdZoneType.FreeGem));
        // An ad is loaded and ready, so the spent limit is the one thing that makes it
        // unavailable.
        mTapsell.Load(AdZoneType.FreeGem);
        Assert.False(Ads.AdVideoAvailable(AdZoneType.FreeGem));
        Show(AdZoneType.FreeGem);
        Assert.Equal(7, mTapsell.Shown.Count);
        Assert.Equal(7, mSucceeded);
        // The count is stored under the zone's name.
        Assert.Equal(7, mStore.GetInt("FreeGem"));

        // At the limit nobody is even asked to load.
        Ads.PrepareAdd(AdZoneType.FreeGem);
        Assert.DoesNotContain(AdZoneType.FreeGem, mTapsell.Requested);
    }

    [Theory]
    [InlineData(3, false, 2)] // later the same evening, running
    [InlineData(3, true, 2)] // the same date after a restart
    [InlineData(5, false, 0)] // past midnight while running
    [InlineData(5, true, 0)] // the next date after a restart
    [InlineData(-30, false, 2)] // the clock turned back a day
    [InlineData(-30, true, 2)]
    public void Daily_counts_follow_the_calendar_date_of_the_last_view(int hoursLater, bool restart, int countLater)
    {
        // Two of the three daily GetEnergy views are used, so a count that is kept leaves 1 and a
        // reset leaves 3.
        for (var i = 0; i < 2; i++)
        {
            mTapsell.Load(AdZoneType.GetEnergy);
            Show(AdZoneType.GetEnergy);
            mTapsell.End(rewarded: true);
        }

        // From 20:00 the clock reads 23:00, 01:00 on the next date, or 14:00 on the date before.
        // Just the step to a later date clears the counts; an earlier date keeps them, so turning
        // the clock back wins no extra views.
        mClock.Advance(TimeSpan.FromHours(hoursLater));
        if (restart)
        {
            StartGame();
        }

        Assert.Equal(countLater, Ads.Watched(AdZoneType.GetEnergy));
        Assert.Equal(3 - countLater, Ads.RemainingAddForZoneType(AdZoneType.GetEnergy));

        // The next view counts from there, and a new date writes zeros for every zone.
        mTapsell.Load(AdZoneType.FreeGem);
        Show(AdZoneType.FreeGem);
        // Read from the store, not from the manager: a view in another zone must also write the
        // right number for this one.
        Assert.Equal(countLater, mStore.GetInt("GetEnergy"));
        Assert.Equal(1, mStore.GetInt("FreeGem"));

        // Setting a turned-back clock right again resets nothing either.
        mClock.Advance(TimeSpan.FromHours(-hoursLater));
        // In the −30 rows the clock has now moved forward past midnight again, after a view on the
        // earlier date, and the 2 views must still count.
        Assert.Equal(countLater, Ads.Watched(AdZoneType.GetEnergy));
    }

    [Theory]
    [InlineData(KeyValueKind.Int, 4)]
    [InlineData(KeyValueKind.Int, -1)]
    [InlineData(KeyValueKind.String, 1)]
    public void A_stored_count_outside_the_limit_counts_as_none_with_a_log_line(KeyValueKind kind, int value)
    {
        // The last view is stamped as now, so a change of date cannot be what clears the count.
        mStore.SetInt(AdManager.VideoWatchedTimeKey, TimeStamp.ToEpochTime(mClock.LocalNow));
        if (kind == KeyValueKind.Int)
        {
            mStore.SetInt("LastChance", value);
        }
        else
        {
            // The text "1" would be a fine count, but it is stored as a string, and the wrong kind
            // is enough to reject it.
            mStore.SetString("LastChance", "1");
        }

        // A good count beside the bad one, to show that the damage stays within its own zone.
        mStore.SetInt("DoubleCoin", 2);
        // StartGame opens a new store on the same folder, so unsaved values would not reach it.
        mStore.Save();
        // The log may already hold such lines from earlier rows, so the test looks for growth and
        // not for mere presence.
        var before = LogCapture.LinesContaining("view count of LastChance").Length;
        StartGame();

        Assert.Equal(0, Ads.Watched(AdZoneType.LastChance));
        Assert.Equal(2, Ads.Watched(AdZoneType.DoubleCoin));
        Assert.True(LogCapture.LinesContaining("view count of LastChance").Length > before);
    }

    [Fact]
    public void A_view_time_that_is_not_a_whole_number_counts_as_now()
    {
        mStore.SetString(AdManager.VideoWatchedTimeKey, "yesterday");
        mStore.SetInt("QuestStar", 2);
        mStore.Save();
        StartGame();

        // With the time read as now, the stored views belong to today and stay. Read as long ago,
        // they would have been cleared.
        Assert.Equal(2, Ads.Watched(AdZoneType.QuestStar));
        Assert.NotEmpty(LogCapture.LinesContaining("\"VideoWatchedTime\" is not a whole number"));
    }

    [Fact]
    public void The_priority_order_picks_the_show_and_each_provider_keeps_only_its_newest_ad()
    {
        // Adivery loads first on purpose: if loading order decided, it would win the first show.
        mAdivery.Load(AdZoneType.DoubleCoin);
        mTapsell.Load(AdZoneType.DoubleCoin, "first");
        mTapsell.Load(AdZoneType.DoubleCoin, "second");
        // Three loads leave two ads, because "second" replaces "first" from the same provider.
        Assert.Equal(2, Ads.AvailableVideoAds.Count);

        Show(AdZoneType.DoubleCoin);
        Assert.Equal("second", Assert.Single(mTapsell.Shown).ResponseID);
        Assert.Empty(mAdivery.Shown);
        mTapsell.End(rewarded: true);

        // The shown ad is gone; the other network's ad stays and is next.
        Show(AdZoneType.DoubleCoin);
        Assert.Single(mAdivery.Shown);
        // True means that the first argument comes after the second in priority, as the shows
        // above confirm: TapsellPlus is used before Adivery.
        Assert.True(AdManagerExtentions.CompairProrty(AdProviders.Adivery, AdProviders.TapsellPlus));
        Assert.False(AdManagerExtentions.CompairProrty(AdProviders.TapsellPlus, AdProviders.Adivery));
    }

    [Theory]
    [InlineData(AdZoneType.LastChance, true, 1, 0, 1)]
    [InlineData(AdZoneType.LastChance, false, 0, 1, 0)]
    [InlineData(AdZoneType.Interstitial, true, 0, 0, 0)]
    [InlineData(AdZoneType.Interstitial, false, 0, 0, 0)]
    public void An_ad_ends_with_at_most_one_action_and_a_repeated_end_grants_nothing(AdZoneType zone, bool rewarded, int succeeded, int failed, int watched)
    {
        mTapsell.Load(zone);
        Show(zone);
        // The view counts as soon as the ad is shown, before it is known whether it was watched to
        // the end.
        Assert.Equal(1, Ads.Watched(zone));
        mTapsell.End(rewarded);
        mTapsell.End(rewarded);
        // The last repeat claims the opposite result, which would expose a manager that guards
        // each action on its own and not the ad as a whole.
        mTapsell.End(!rewarded);

        // An interstitial runs neither action and is not announced as watched, however it ends.
        // For the other zone, the watched event goes with a rewarded end.
        Assert.Equal((succeeded, failed, watched), (mSucceeded, mFailed, mWatched.Count));
        Assert.False(Ads.AdVideoAvailable(zone));
    }

    [Fact]
    public void A_later_request_gets_its_own_end_and_never_an_earlier_one()
    {
        mTapsell.Load(AdZoneType.GetEnergy);
        // Each zone is filled by a different provider, so the two ends can be sent separately and
        // in any order.
        mAdivery.Load(AdZoneType.QuestStar);
        Show(AdZoneType.GetEnergy);
        var lateSucceeded = 0;
        Ads.ShowAdd(AdZoneType.QuestStar, () => lateSucceeded++, null);

        // The first ad's end arrives after the second request: it is only dropped.
        mTapsell.End(rewarded: true);
        Assert.Equal((0, 0), (mSucceeded, lateSucceeded));
        mAdivery.End(rewarded: true);
        Assert.Equal(1, lateSucceeded);
        // The dropped end is not announced as watched either.
        Assert.Equal([AdZoneType.QuestStar], mWatched);
    }

    [Fact]
    public void Loading_asks_every_ready_provider_and_says_a_video_is_needed()
    {
        var needed = new List<AdZoneType>();
        Ads.onVideoNeeded += needed.Add;
        Ads.PrepareAdd(AdZoneType.QuestStar);

        Assert.Equal([AdZoneType.QuestStar], mTapsell.Requested);
        Assert.Equal([AdZoneType.QuestStar], mAdivery.Requested);
        // Two providers were asked, yet the need for a video is announced once.
        Assert.Equal([AdZoneType.QuestStar], needed);
    }

    [Theory]
    [InlineData(AdRunPlatform.Editor, true)]
    [InlineData(AdRunPlatform.Android, false)]
    public void The_placeholder_runs_only_in_the_development_environment_and_grants_at_once_unreported(AdRunPlatform platform, bool dummy)
    {
        var placeholder = new DummyControler();
        var tapsell = new RecordingProvider(AdProviders.TapsellPlus);
        // Replaces the providers that StartGame registered. Both kinds are offered, and the
        // platform decides which one is kept.
        Ads.Initialize([tapsell, placeholder], platform);

        Assert.Equal(dummy ? [AdProviders.Dummy] : [AdProviders.TapsellPlus], Ads.Providers.Select(p => p.ProviderType));
        Ads.PrepareAdd(AdZoneType.GetEnergy);
        Assert.Equal(dummy, Ads.AdVideoAvailable(AdZoneType.GetEnergy));
        if (dummy)
        {
            Show(AdZoneType.GetEnergy);
            // Nothing called an end here: the placeholder grants the reward during the show
            // itself, and the watched event stays silent.
            Assert.Equal(1, mSucceeded);
            Assert.Empty(mWatched);
        }
    }

    [Fact]
    public void Native_banners_are_listed_once_chosen_by_zone_and_removed_after_the_notice()
    {
        var deleted = new List<string>();
        // Looks the banner up while the event is running, so the recorded text tells whether
        // removal had already happened. Listeners must still find it in the list.
        Ads.OnNativeDeleted += native => deleted.Add(native.Title + (Ads.AvailableNativeBanners.Contains(native) ? " listed" : " gone"));
        var clicks = 0;
        var banner = new NativeBannerInfo(AdProviders.Adivery, AdZoneType.MenuNativeBanner, "t", "d", "go", null, null, null, () => clicks++);
        Ads.SetNativeBanner(banner);
        // Adding the same banner again must not create a second entry.
        Ads.SetNativeBanner(banner);

        Assert.Single(Ads.AvailableNativeBanners);
        Assert.Null(Ads.GetNativeBanner(AdZoneType.GameNativeBanner));
        // The game reaches it through its ads slot.
        Assert.Same(banner, GameServices.Ads.GetNativeBanner(AdZoneType.MenuNativeBanner));
        banner.Native_OnClick();
        Assert.Equal((1, "t listed"), (clicks, Assert.Single(deleted)));
        Assert.False(Ads.NativeBannerAvailable(AdZoneType.MenuNativeBanner));
    }

    /// <summary>
    /// Counts the result in fields, so a test can tell success, failure and no result apart.
    /// </summary>
    private void Show(AdZoneType zone) => Ads.ShowAdd(zone, () => mSucceeded++, () => mFailed++);

    // A start of the game: a new host reads the stored counts again.
    private void StartGame()
    {
        // Null on the first call, which comes from the constructor.
        mHost?.Dispose();
        mHost = new EngineHost(new EngineHostOptions
        {
            WallClock = mClock,
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        var paths = new DataPaths(mFolder);
        // A new store on the same folder sees what was saved to disk, not what the former store
        // held in memory.
        mStore = new KeyValueStore(paths);
        mHost.SetService(paths);
        mHost.SetService(mStore);
        AdContent.Current = AdContent.Shipped;
        // Comes after the services are set, since the stored counts are read from the store as the
        // game starts.
        Ads.Initialize([mTapsell, mAdivery], AdRunPlatform.Android);
        Ads.OnVideoWatched += mWatched.Add;
    }
}

public sealed class AdTablesTests
{
    [Fact]
    public void The_shipped_ids_keep_the_shared_id_so_a_quest_star_ad_comes_back_as_last_chance()
    {
        var content = AdContent.Shipped;
        // LastChance and QuestStar share one id here, so a lookup from id to zone cannot tell them
        // apart. Code that needs the requested zone has to remember it and not derive it from the
        // id.
        Assert.Equal(content.TapsellPlusZones[AdZoneType.LastChance], content.TapsellPlusZones[AdZoneType.QuestStar]);
        Assert.Equal(8, content.AdiveryZones.Values.Distinct().Count());
        Assert.Equal(7, content.TapsellPlusZones.Values.Distinct().Count());
    }

    [Theory]
    [InlineData("""{ "developmentEnvironment": true, "ads": { "platform": "Android" } }""", AdRunPlatform.Editor, null)]
    [InlineData("""{ "ads": { "platform": "IOS" } }""", AdRunPlatform.IOS, null)]
    [InlineData("""{ "ads": { "platform": "Editor" } }""", null, "ads.platform")]
    [InlineData("""{ "ads": { "adiveryZones": { "FreeGem": "not-a-guid" } } }""", null, "ads.adiveryZones.FreeGem")]
    [InlineData("""{ "ads": { "fill": { "Adivery": { "GetEnergy": "sometimes" } } } }""", null, "ads.fill.Adivery.GetEnergy")]
    [InlineData("""{ "ads": { "videoSeconds": 0 } }""", null, "ads.videoSeconds")]
    public void Ad_settings_override_the_shipped_ones_and_a_wrong_field_is_named(string json, AdRunPlatform? platform, string? badField)
    {
        var folder = Directory.CreateTempSubdirectory("bb-adsettings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, AdContent.FileName), json);
            if (badField is null)
            {
                // In the first row the development flag wins over the named platform and gives
                // Editor. Writing Editor as the platform is itself rejected, as the third row
                // shows.
                Assert.Equal(platform, AdContent.Load(folder, AdContent.Shipped).Platform);
            }
            else
            {
                var error = Assert.Throws<ContentException>(() => AdContent.Load(folder, AdContent.Shipped));
                // The message must give the full path of the wrong field, so that the setting can
                // be found in the file.
                Assert.Contains(badField, error.Message, StringComparison.Ordinal);
                // The rejected id itself must stay out of the message. Rows without that text pass
                // this check trivially.
                Assert.DoesNotContain("not-a-guid", error.Message, StringComparison.Ordinal);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
