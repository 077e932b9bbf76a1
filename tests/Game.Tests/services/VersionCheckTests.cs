/*
 * Tests the update check from version strings up to the update window. The first class steps a
 * bare host: Check points VersionControler at a local server, starts the check and runs frames
 * until OnUpdateChecked has added a result to mChecks. The fetched text is kept in the store, and
 * that kept copy decides when no usable answer comes. The second class starts the whole game on
 * such a server and follows a newer version to the window and its button. Both classes share the
 * Statics collection, so xUnit runs them one after another, as the code under test is reached
 * through static members.
 */
using System.Diagnostics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.services;

[Collection("Statics")]
public sealed class VersionCheckTests : IDisposable
{
    private const string Package = "com.boltbarrage.test";
    /// <summary>
    /// An update shows only for CafeBazaar here: its 1.0.1 is above the running build, while
    /// Myket's 0.9.0 is not the market the tests ask for.
    /// </summary>
    private const string NewerInBazaar = """{ "Versions": [ { "MarketType": "Myket", "VersionOfMarket": "0.9.0" }, { "MarketType": "CafeBazaar", "VersionOfMarket": "1.0.1" } ] }""";

    private readonly string mFolder = Directory.CreateTempSubdirectory("bb-version-").FullName;
    private readonly EngineHost mHost;
    private readonly KeyValueStore mStore;
    /// <summary>
    /// Gains one entry per finished check, in order, so its length also tells Check that an answer
    /// has come.
    /// </summary>
    private readonly List<bool> mChecks = [];

    public VersionCheckTests()
    {
        mHost = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        // The store and the host share these paths, so a second store opened on mFolder reads what
        // the first one wrote.
        var paths = new DataPaths(mFolder);
        mStore = new KeyValueStore(paths);
        mHost.SetService(paths);
        mHost.SetService(mStore);
        VersionControler.OnUpdateChecked += mChecks.Add;
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer runs when its folder is deleted.
        mHost.Dispose();
        TestFolder.Delete(mFolder);
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10.0 beats 1.9.0 although it sorts lower as text, and 1.007
    /// equals 1.7. Missing parts count as zero. Empty parts are skipped: "1..5" reads as 1.5 and
    /// beats 1.4, where 1.0.5 would not. The thirty-digit row rules out parsing parts into a
    /// fixed-size integer.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", "1.4.1", true)]
    [InlineData("1.3.9", "1.4.0", false)]
    [InlineData("1.10.0", "1.9.0", true)]
    [InlineData("1.4", "1.4.1", false)]
    [InlineData("1.4.0.1", "1.4.0", true)]
    [InlineData("1.4.0", "1.4.0", false)]
    [InlineData("v1.2", "1.0.0", true)]
    [InlineData("1..5", "1.4", true)]
    [InlineData(".1.4.", "1.4", false)]
    [InlineData("", "1.0.0", false)]
    [InlineData("1.0.0", "", true)]
    [InlineData("123456789012345678901234567890.0", "123456789012345678901234567889.9", true)]
    [InlineData("1.007", "1.7", false)]
    public void Versions_compare_as_numbers_and_never_throw(string offered, string installed, bool newer) =>
        Assert.Equal(newer, MarketsVersion.IsNewer(offered, installed));

    [Fact]
    public void A_newer_version_of_the_market_is_fetched_from_the_package_path_and_its_body_kept_as_it_came()
    {
        // Odd spacing and a Persian note: what is kept must be the answer itself, not a rewrite of it.
        var body = "{\n  \"Versions\" : [ { \"MarketType\": \"CafeBazaar\", \"VersionOfMarket\": \"1.0.1\", \"Note\": \"نسخه‌ی تازه\" } ]\n}\n";
        using var server = new VersionServer(200, body);
        var controler = Check(server.Host, "CafeBazaar");

        Assert.Equal(["/" + Package + "/Version.json"], server.Paths);
        Assert.Equal([true], mChecks);
        Assert.True(controler.UpdateAvailble);
        Assert.Equal(body, mStore.GetString(VersionControler.VersionsKey));
        // A fresh store on the same folder has nothing in memory, so this shows that the body
        // reached the disk.
        Assert.Equal(body, new KeyValueStore(new DataPaths(mFolder)).GetString(VersionControler.VersionsKey));
    }

    /// <summary>
    /// An unlisted market gives a finished check with the result false, not a missing result. The
    /// same file still answers true for Myket, whose entry is listed.
    /// </summary>
    [Fact]
    public void A_market_the_file_does_not_list_is_up_to_date()
    {
        using var server = new VersionServer(200, """{ "Versions": [ { "MarketType": "Myket", "VersionOfMarket": "9.0.0" } ] }""");
        var controler = Check(server.Host, "CafeBazaar");

        Assert.Equal([false], mChecks);
        Assert.False(controler.UpdateAvailble);
        Assert.True(controler.IsUpdateAvailble("Myket"));
    }

    /// <summary>
    /// The rows cover text that is not JSON, a list under a wrongly cased name, a market type that
    /// is a number, and two error statuses. In each the kept text must stay as it was and still
    /// give the update.
    /// </summary>
    [Theory]
    [InlineData(200, "<html>maintenance</html>")]
    [InlineData(200, """{ "versions": [] }""")]
    [InlineData(200, """{ "Versions": [ { "MarketType": 3 } ] }""")]
    [InlineData(404, NewerInBazaar)]
    [InlineData(500, "")]
    public void A_broken_answer_or_an_error_status_leaves_the_kept_file_to_decide(int status, string body)
    {
        mStore.SetString(VersionControler.VersionsKey, NewerInBazaar);
        using var server = new VersionServer(status, body);
        var controler = Check(server.Host, "CafeBazaar");

        Assert.Single(server.Paths);
        Assert.Equal(NewerInBazaar, mStore.GetString(VersionControler.VersionsKey));
        Assert.Equal([true], mChecks);
        Assert.True(controler.UpdateAvailble);
    }

    [Fact]
    public void Offline_the_kept_file_decides_and_with_none_kept_there_is_no_update()
    {
        string host;
        // Disposing the server at once leaves an address where nothing answers, which plays the
        // part of being offline.
        using (var gone = new VersionServer(200, "{}"))
        {
            host = gone.Host;
        }

        Check(host, "CafeBazaar");
        mStore.SetString(VersionControler.VersionsKey, NewerInBazaar);
        Check(host, "CafeBazaar");

        Assert.Equal([false, true], mChecks);
    }

    [Fact]
    public void Without_a_web_host_nothing_is_fetched_and_the_log_says_so_once()
    {
        // The log is shared with other tests, so only the lines added after this mark are counted.
        var mark = LogCapture.Sink.Lines.Count;
        var controler = VersionControler.Instance;
        controler.Services = new ServicesContent { PackageName = Package };

        // Called directly and not through Check, because without a host no result is raised and
        // Check would wait out its limit and fail.
        controler.CheckForUpdate("CafeBazaar");
        mHost.RunFrames(10);

        Assert.Empty(mChecks);
        Assert.Equal(string.Empty, controler.RequestedUrl);
        Assert.Single(LogCapture.Sink.Lines.Skip(mark), l => l.Message.Contains("[VersionControler] No web host", StringComparison.Ordinal));
    }

    private VersionControler Check(string host, string market)
    {
        var controler = VersionControler.Instance;
        controler.Services = new ServicesContent { WebHost = host, PackageName = Package };
        // A test may call Check twice, so the wait is for the count to grow past this value, not
        // for a first entry.
        var before = mChecks.Count;
        controler.CheckForUpdate(market);
        var clock = Stopwatch.StartNew();
        // The limit is real time, since the answer comes over a socket while the host's own clocks
        // are manual.
        while (mChecks.Count == before && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            mHost.Frame(1f / 60f);
            Thread.Sleep(2);
        }

        Assert.True(mChecks.Count > before, "the check did not finish");
        return controler;
    }
}

/// <summary>The whole game: a newer version found at start opens the update window in the player's language.</summary>
[Collection("Statics")]
public sealed class UpdateWindowTests
{
    [Theory]
    [InlineData(Language.En)]
    [InlineData(Language.Fa)]
    public void A_newer_version_opens_the_update_window_with_the_message_and_logo_of_the_language(Language language)
    {
        using var server = new VersionServer(200, """
            { "Versions": [ { "MarketType": "GooglePlay", "VersionOfMarket": "1.1.0" }, { "MarketType": "CafeBazaar", "VersionOfMarket": "1.1.0" } ] }
            """);
        var folder = Directory.CreateTempSubdirectory("bb-update-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, ServicesContent.FileName), "{ \"webHost\": \"" + server.Host + "\" }");
            // The language is saved before the game is built on this folder, so that the game
            // starts with it already chosen.
            var store = new KeyValueStore(new DataPaths(folder));
            store.SetInt(Setting.SettingSetKey, 1);
            store.SetInt(Setting.LanguageKey, (int)language);
            store.Save();
            // Declared inside the try, so the game is disposed before the finally block deletes
            // its folder.
            using var game = new menus.MenuGame(folder: folder);
            game.RunToMenu();
            var clock = Stopwatch.StartNew();
            // The pattern also holds while UpdateWindow is still null, so the loop covers both a
            // window not yet made and one not yet open.
            while (UIManager.Instance.UpdateWindow is not { IsOpen: true } && clock.Elapsed < TimeSpan.FromSeconds(15))
            {
                game.Host.Frame(1f / 60f);
                Thread.Sleep(2);
            }

            var window = Assert.IsType<UIUpdateWindow>(UIManager.Instance.UpdateWindow);
            Assert.True(window.IsOpen);
            var persian = language == Language.Fa;
            Assert.Equal(persian, window.FaText.Active);
            Assert.Equal(persian, window.LogoFa.Active);
            Assert.Equal(!persian, window.EnText.Active);
            Assert.Equal(!persian, window.LogoEn.Active);

            // The button opens the game's page at the build's market.
            game.Seconds(0.5f);
            game.Click("update.button");
            Assert.Equal(["bazaar://details?id=com.boltbarrage.game"], ((RecordingUrlLauncher)ServiceLinks.Urls).Opened);
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }
}
