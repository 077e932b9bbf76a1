/*
 * Checks what the game reports as analytics and how those records reach the disk. AnalyticsTests
 * puts a recording sink behind the reporter, triggers game actions and compares the records as
 * text, in order. EventLogTests uses the file sink instead, where Send only buffers and Flush
 * hands the lines to a writer, so a test must flush with wait before it reads a file. The reporter
 * is reached through static members, so both classes share the "Statics" collection.
 */
using System.Numerics;
using System.Text.Json;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.services;

[Collection("Statics")]
public sealed class AnalyticsTests
{
    /// <summary>
    /// Builds a host with fixed clocks and one reporter wired into each place the game reaches it
    /// from. The caller owns the returned host and must dispose it, which the tests do through a
    /// using variable.
    /// </summary>
    private static (EngineHost Host, RecordingAnalyticsSink Sink, Analytics Analytics) Start()
    {
        var host = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        var sink = new RecordingAnalyticsSink();
        var analytics = new Analytics(sink);
        GameServices.Analytics = analytics;
        BattleLinks.Analytics = analytics;
        // The runner is a component, so tests that depend on what it observes run a frame before
        // they trigger anything.
        new GameObject(nameof(AnalyticsRunner)).AddComponent<AnalyticsRunner>().Analytics = analytics;
        return (host, sink, analytics);
    }

    [Fact]
    public void A_won_battle_reports_its_progression_then_the_stage_and_the_result_and_a_loss_says_fail()
    {
        var (host, sink, _) = Start();
        using var _h = host;

        Analytics.SetProgressEvent(true, 12);
        Analytics.SetProgressEvent(false, 13);

        // A progression goes to the typed back end only, while each design event is sent twice,
        // typed first and then as a named event. One battle therefore makes five records, and two
        // battles make ten.
        Assert.Equal(
            [
                "typed progression Stage 12 status=complete",
                "typed design Stage_12Played", "named event Stage_12Played",
                "typed design Battle_Won", "named event Battle_Won",
                "typed progression Stage 13 status=fail",
                "typed design Stage_13Played", "named event Stage_13Played",
                "typed design Battle_Fail", "named event Battle_Fail",
            ],
            sink.Texts);
    }

    [Fact]
    public void Gem_changes_are_sources_or_sinks_of_the_difference()
    {
        var (host, sink, _) = Start();
        using var _h = host;
        var player = new GameObject(Player.ObjectName).AddComponent<Player>();
        player.LoadDefaults();
        host.RunFrames(1);
        // Credits the difference to 10, so the balance is 10 whatever the defaults hold; a default
        // of 4 would credit 6.
        Player.AddCredit(Currency.GemSack(10 - Player.Gems.Gems));
        // Drops the records of the setup, so that only the two changes below remain.
        sink.Records.Clear();

        // The balance goes 10, 7, 12, but the records carry the steps 3 and 5; the direction is
        // told by sink or source, never by a negative amount.
        Assert.True(Player.Pay(Currency.GemSack(3)));
        Player.AddCredit(Currency.GemSack(5));

        Assert.Equal(
            [
                "typed resource Gem status=sink currency=Gem amount=3 itemType=Gem itemId=Gem",
                "typed resource Gem status=source currency=Gem amount=5 itemType=Gem itemId=Gem",
            ],
            sink.Texts);
    }

    [Fact]
    public void A_claimed_purchase_reports_design_business_and_revenue_in_rials()
    {
        var (host, sink, analytics) = Start();
        using var _h = host;

        analytics.OnIAPRequest("gem_pack_2");
        // The price is multiplied by ten on its way out: 45000 goes in and 450000 IRR is reported.
        // The typed back end gets a business record and the named one a revenue record for the
        // same purchase.
        analytics.OnIAPClaimed("gem_pack_2", 45000, "Consumable");

        Assert.Equal(
            [
                "typed design IAP_Requested_gem_pack_2", "named event IAP_Requested_gem_pack_2",
                "typed design IAPBoughtgem_pack_2", "named event IAPBoughtgem_pack_2",
                "typed business gem_pack_2 currency=IRR amount=450000 itemType=Consumable itemId=gem_pack_2 cartType=",
                "named revenue gem_pack_2 currency=IRR amount=450000",
            ],
            sink.Texts);
    }

    [Fact]
    public void Designed_names_are_built_letter_for_letter()
    {
        var (host, sink, analytics) = Start();
        using var _h = host;
        // The stage number is read when the Game scene is announced, giving the "Stage 7" start
        // checked below.
        GameServices.Player.Stage = 7;

        analytics.OnShopItemPurchesed(RewardType.Coin, "25K");
        // An empty amount leaves out its whole part of the name: "25K" gives Coin_25Kx_Buy, but
        // here the result is RareLoot_Buy, with no stray separator or x.
        analytics.OnShopItemPurchesed(RewardType.RareLoot, string.Empty);
        analytics.OnVideoNeeded(AdZoneType.DoubleCoin);
        analytics.OnVideoWatched(AdZoneType.GetEnergy);
        analytics.OnTutorialFinished("FirstBattle");
        var ads = new StandInAdService();
        GameServices.Ads = ads;
        // The frame comes after the ad service is set and before its event is raised, so that
        // running components can pick up the new service first.
        host.RunFrames(1);
        ads.RaiseVideoWatched(AdZoneType.FreeGem);
        // Four scenes give three names: InInitializer reports nothing, and Game is reported as
        // Battle.
        foreach (var scene in new[] { Scenes.InInitializer, Scenes.Login, Scenes.MainMenu, Scenes.Game })
        {
            analytics.OnScensChanged(scene);
        }

        Assert.Equal(
            [
                "Coin_25Kx_Buy", "RareLoot_Buy", "DoubleCoin_Prepare", "GetEnergy_Show", "FirstBattle_Finished", "FreeGem_Show",
                "Login_Start", "MainMenu_Start", "Battle_Start",
            ],
            sink.Records.Where(r => r.BackEnd == AnalyticsBackEnd.Typed && r.Kind == "design").Select(r => r.Name));
        Assert.Contains("typed progression Stage 7 status=start", sink.Texts);
        // Names are compared above for the typed back end only; the equal counts show that the
        // named one got as many events.
        Assert.Equal(
            sink.Records.Count(r => r.Kind == "design"),
            sink.Records.Count(r => r.BackEnd == AnalyticsBackEnd.Named && r.Kind == "event"));
    }

    [Fact]
    public void A_perk_bought_and_then_upgraded()
    {
        var (host, sink, _) = Start();
        using var _h = host;
        var player = new GameObject(Player.ObjectName).AddComponent<Player>();
        player.LoadDefaults();
        PerkManager.Build(null, PerkContent.Shipped);
        // The perks and the player both exist before this frame, and the purchases come after it.
        host.RunFrames(1);
        var perk = PerkManager.Instance!.GetPerk(PerksType.FireRateBoost)!;
        // Both currencies are credited generously, so that a price cannot make Buy or Upgrade
        // return false.
        Player.AddCredit(Currency.GemSack(100_000));
        Player.AddCredit(Currency.CoinSack(new Number(1, 12)));

        Assert.True(perk.Buy(Vector3.Zero));
        Assert.True(perk.Upgrade(Vector3.Zero));

        // The credits and payments send resource records too; the filter keeps only the design
        // names.
        var design = sink.Records.Where(r => r.BackEnd == AnalyticsBackEnd.Typed && r.Kind == "design").Select(r => r.Name).ToList();
        Assert.Equal(["FireRateBoost_Bought", "FireRateBoost_Upgrade"], design);
    }

    [Fact]
    public void A_gem_pack_bought_in_the_shop_is_requested_bought_and_paid_for_in_rials()
    {
        using var shop = new ShopGame();
        var pack = shop.Shop.GemPackIAP[0];
        // Marks where the purchase begins, so that records sent while the shop was starting are
        // skipped below.
        var start = AnalyticsProbe.Records.Count;

        shop.BuyPack(0);

        var sent = AnalyticsProbe.Records.Skip(start).Select(r => r.ToString()).ToList();
        Assert.Contains("typed design IAP_Requested_" + pack.Key, sent);
        Assert.Contains("typed design IAPBought" + pack.Key, sent);
        // Formats the tenfold cost with the invariant culture, as the records do; a culture with
        // another decimal sign must not change the expected text.
        var rials = (pack.Cost * 10d).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("typed business " + pack.Key + " currency=IRR amount=" + rials + " itemType=" + pack.ModelOfIAP + " itemId=" + pack.Key + " cartType=", sent);
        Assert.Contains("named revenue " + pack.Key + " currency=IRR amount=" + rials, sent);
        Assert.Contains(sent, t => t.StartsWith("typed resource Gem status=source", StringComparison.Ordinal));
        // IndexOf returns -1 for a missing line, which would let this comparison pass; the
        // Contains checks above rule that out.
        Assert.True(sent.IndexOf("typed design IAP_Requested_" + pack.Key) < sent.IndexOf("typed design IAPBought" + pack.Key));
    }

    [Fact]
    public void A_failed_save_load_is_a_critical_error_event()
    {
        var (host, sink, _) = Start();
        using var _h = host;

        Analytics.SetErrorEvent("[DataStore] Load failed from a with exception b", AnalyticsErrorSeverity.Critical);

        // An error is one typed record with no named twin. Its status is the name of the severity,
        // which AnalyticsProbe parses back into the enum.
        Assert.Equal(["typed error [DataStore] Load failed from a with exception b status=Critical"], sink.Texts);
    }
}

/// <summary>The event log on disk: JSON lines, written on flush, rotated at its size, never holding a key.</summary>
[Collection("Statics")]
public sealed class EventLogTests : IDisposable
{
    /// <summary>
    /// Each test gets its own folder, so files left by one cannot change the counts of another.
    /// </summary>
    private readonly string mFolder = Directory.CreateTempSubdirectory("events-").FullName;

    public void Dispose() => TestFolder.Delete(mFolder);

    [Fact]
    public void Lines_wait_for_a_flush_then_read_back_as_json_with_time_backend_kind_and_fields()
    {
        var clock = new ManualWallClock(new DateTime(2026, 3, 1, 9, 30, 5, DateTimeKind.Local));
        // The limit of 1 << 20, or 1,048,576, is far above four short lines, so no rotation can
        // split them.
        var sink = new EventLogAnalyticsSink(mFolder, clock, 1 << 20, 3);
        var analytics = new Analytics(sink);

        // The quotes in the id check the escaping: written raw, they would break the line as JSON.
        analytics.OnIAPClaimed("pack \"1\"", 45000, "Consumable");
        // Sending alone must not touch the disk; the file appears only with the flush.
        Assert.False(File.Exists(sink.FilePath));
        sink.Flush(wait: true);

        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(4, lines.Length);
        // One claim writes typed design, named event, typed business and named revenue in that
        // order, so index 2 is the business line and index 3 the revenue line.
        using var business = JsonDocument.Parse(lines[2]);
        var root = business.RootElement;
        Assert.Equal("2026-03-01T09:30:05.000", root.GetProperty("time").GetString());
        Assert.Equal("typed", root.GetProperty("sdk").GetString());
        Assert.Equal("business", root.GetProperty("kind").GetString());
        Assert.Equal("pack \"1\"", root.GetProperty("itemId").GetString());
        Assert.Equal(450000, root.GetProperty("amount").GetDouble());
        Assert.Equal("named", JsonDocument.Parse(lines[3]).RootElement.GetProperty("sdk").GetString());
    }

    [Fact]
    public void A_warm_flush_makes_no_garbage_on_the_game_thread_and_every_line_still_reaches_the_file_in_order()
    {
        var sink = new EventLogAnalyticsSink(mFolder, new ManualWallClock(new DateTime(2026, 3, 1)), 1 << 20, 2);
        // The records are built before anything is measured, so that their own allocations stay
        // out of the count.
        var records = Enumerable.Range(0, 50)
            .Select(i => new AnalyticsRecord(AnalyticsBackEnd.Typed, "design", "Event" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)))
            .ToArray();

        // Warm: a whole round handed over at once, twice, sizes both of the writer's buffers for
        // any backlog a round can leave.
        for (var warm = 0; warm < 2; warm++)
        {
            foreach (var record in records)
            {
                sink.Send(record);
            }

            sink.Flush(wait: true);
        }

        // Measured: flushes while the writer may still be busy with the one before, as in a battle.
        long allocated = 0;
        foreach (var record in records)
        {
            sink.Send(record);
            // The counter covers the current thread only. Work on the writer's thread is not
            // counted, and neither is Send, which runs before the first reading.
            var before = GC.GetAllocatedBytesForCurrentThread();
            sink.Flush(wait: false);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Waits for the backlog of the unwaited flushes; reading earlier could miss the last
        // lines.
        sink.Flush(wait: true);
        Assert.Equal(0, allocated);
        // Two warm rounds and the measured one make 150 lines, and comparing whole sequences
        // catches a lost, doubled or swapped line.
        Assert.Equal(records.Concat(records).Concat(records).Select(r => r.Name), File.ReadAllLines(sink.FilePath).Select(Name));
    }

    [Fact]
    public void Past_its_size_the_log_rotates_keeping_the_set_number_of_old_files()
    {
        // The 120 lines below take some 80 characters each, more than three files of 2048 bytes
        // can hold, so the oldest lines have to be dropped.
        var sink = new EventLogAnalyticsSink(mFolder, new ManualWallClock(new DateTime(2026, 3, 1)), 2048, 2);
        for (var round = 0; round < 12; round++)
        {
            for (var i = 0; i < 10; i++)
            {
                sink.Send(new AnalyticsRecord(AnalyticsBackEnd.Typed, "design", "Round" + round.ToString("00", System.Globalization.CultureInfo.InvariantCulture)));
            }

            sink.Flush(wait: false);
        }

        sink.Flush(wait: true);

        // The order of GetFiles is not guaranteed, hence the sort. Exactly three names means the
        // current file plus the two old ones allowed.
        var files = Directory.GetFiles(mFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["events.1.log", "events.2.log", "events.log"], files);
        // The limit holds for every file, so the log must rotate before a write would pass it, not
        // after.
        Assert.All(Directory.GetFiles(mFolder), f => Assert.InRange(new FileInfo(f).Length, 1, 2048));
        // Newest last: the current file ends with the last round, and the old ones come before it in order.
        var current = File.ReadAllLines(sink.FilePath);
        Assert.Contains("Round11", current[^1], StringComparison.Ordinal);
        var older = File.ReadAllLines(EventLogAnalyticsSink.RotatedPath(mFolder, 1));
        var oldest = File.ReadAllLines(EventLogAnalyticsSink.RotatedPath(mFolder, 2));
        // Equality is allowed because the ten lines of a round may be split across two files. The
        // two-digit round numbers make text order match number order: Round09 sorts before
        // Round10.
        Assert.True(string.CompareOrdinal(Name(oldest[^1]), Name(older[0])) <= 0);
        Assert.True(string.CompareOrdinal(Name(older[^1]), Name(current[0])) <= 0);
    }

    [Fact]
    public void The_game_logs_its_events_to_the_data_folder_and_no_key_reaches_any_file()
    {
        var folder = Directory.CreateTempSubdirectory("bb-keys-").FullName;
        try
        {
            // The keys are easily recognized marker texts, and the file must be in place before
            // the game starts on this folder.
            File.WriteAllText(Path.Combine(folder, ServicesContent.FileName), """
                { "typedEventsGameKey": "GAMEKEY7f3a9c", "typedEventsSecretKey": "SECRETKEY51d2e", "namedEventsApiKey": "APIKEY0b8e44", "somethingElse": 1 }
                """);
            var store = new KeyValueStore(new DataPaths(folder));
            store.SetInt(Setting.SettingSetKey, 1);
            // Saved before the game opens the same folder, so that it finds the setting already
            // stored.
            store.Save();
            // The inner block closes the game before the files are read, so the checks below see
            // what quitting has written.
            using (var game = new menus.MenuGame(folder: folder))
            {
                game.RunToMenu();
                game.Click("menu.tab.guns");
                game.Click("menu.tab.home");
                var calls = AnalyticsProbe.Current.Log.Calls.ToList();
                // Each scene announces itself once, the login screen first.
                Assert.Single(calls, c => c == "SetDesignEvent Login_Start \"\"");
                Assert.True(calls.IndexOf("SetDesignEvent Login_Start \"\"") < calls.IndexOf("SetDesignEvent MainMenu_Start \"\""));
                Assert.Contains("SetDesignEvent MainMenu_Start \"\"", calls);
                Assert.Contains("SetDesignEvent Guns_Opened \"\"", calls);
                Assert.Contains("SetDesignEvent Home_Opened \"\"", calls);

                // Quitting writes what is buffered.
                game.Host.Quit();
            }

            var events = File.ReadAllText(Path.Combine(folder, EventLogAnalyticsSink.FolderName, EventLogAnalyticsSink.FileName));
            Assert.Contains("\"name\":\"Guns_Opened\"", events, StringComparison.Ordinal);
            // Searches every file under the folder, saves and logs included, since a key could
            // leak through any of them.
            foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            {
                // The content file is where the keys belong, so it is the one file left out.
                if (Path.GetFileName(file) == ServicesContent.FileName)
                {
                    continue;
                }

                var text = File.ReadAllText(file);
                Assert.DoesNotContain("GAMEKEY7f3a9c", text, StringComparison.Ordinal);
                Assert.DoesNotContain("SECRETKEY51d2e", text, StringComparison.Ordinal);
                Assert.DoesNotContain("APIKEY0b8e44", text, StringComparison.Ordinal);
            }

            // The log lines in memory are searched by only the tail of each marker, so a key
            // printed without its beginning is caught as well.
            Assert.DoesNotContain(LogCapture.Sink.Lines, l => l.Message.Contains("KEY7f3a9c", StringComparison.Ordinal)
                || l.Message.Contains("KEY51d2e", StringComparison.Ordinal) || l.Message.Contains("KEY0b8e44", StringComparison.Ordinal));
        }
        finally
        {
            // Runs after a failed assertion too, so no folder with keys is left behind by a
            // failing test.
            TestFolder.Delete(folder);
        }
    }

    /// <summary>
    /// Reads the event name from one log line. A line that is not valid JSON or has no name throws
    /// and so fails the calling test.
    /// </summary>
    private static string Name(string line)
    {
        using var document = JsonDocument.Parse(line);
        return document.RootElement.GetProperty("name").GetString()!;
    }
}
