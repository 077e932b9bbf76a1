/*
 * Assembles a game run for the deal tests in a fixed order: host and services, player, optional
 * level manager, shop, then the deal managers. The player and both deal managers are loaded from
 * the save or given defaults before the first Startup call, so starting works on restored state.
 * GameServices is static and is set anew by each scope, so a scope should be disposed before the
 * next one is built, as Restart does.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.liveops;

/// <summary>
/// A fresh host on a settable clock with a profile, the shipped shop catalogue and both deal
/// managers, started from a given save (none: a new player). <see cref="Restart"/> saves and
/// starts a new host from that save at another time, as the next run of the game would.
/// </summary>
internal sealed class DealScope : IDisposable
{
    /// <summary>
    /// Ten in the morning leaves room to add an hour and still be on the same date, which several
    /// tests depend on.
    /// </summary>
    public static readonly DateTime Start = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Local);

    public DealScope(DateTime? now = null, Dictionary<string, Dictionary<string, object?>>? save = null, int stage = 1, bool levels = false, int seed = 11, IEnumerable<DealGift>? gifts = null, ShopContent[]? items = null)
    {
        Clock = new ManualWallClock(now ?? Start);
        Host = new EngineHost(new EngineHostOptions
        {
            WallClock = Clock,
            MonotonicClock = new ManualMonotonicClock(),
            RandomSeed = seed,
            RethrowExceptions = true,
        });
        Notifications = new RecordingNotifications();
        GameServices.Notifications = Notifications;
        Ads = new StandInAdService();
        GameServices.Ads = Ads;
        Player = new GameObject(Player.ObjectName).AddComponent<Player>();
        Load(Player, save);
        // Runs after loading, which would otherwise overwrite it, and can only raise the stage:
        // with 10 in the save, asking for 4 leaves 10.
        Player.StageNumber = Math.Max(stage, Player.StageNumber);
        // Without this manager loot boxes count as open, so a test about locked gadgets must ask
        // for it.
        if (levels)
        {
            var manager = new GameObject(LevelUpManager.ObjectName).AddComponent<LevelUpManager>();
            manager.LoadDefaults();
        }

        Shop = new GameObject(ShopManager.ObjectName).AddComponent<ShopManager>();
        var catalogue = ShopCatalogue.LoadShipped();
        // Test items replace the shop contents alone; the other lists still come from the shipped
        // catalogue.
        Shop.Use(items is null ? catalogue : new ShopCatalogue
        {
            TestIap = catalogue.TestIap,
            GemPackIAP = catalogue.GemPackIAP,
            GunPackIAP = catalogue.GunPackIAP,
            SpecialOffersIAP = catalogue.SpecialOffersIAP,
            ShopContents = items,
        });
        Deals = new GameObject(DailyDealManager.ObjectName).AddComponent<DailyDealManager>();
        // The gift list has to be in place before Load and Startup, since a saved gift index
        // refers to a position in it.
        if (gifts is not null)
        {
            Deals.Use(new DealContent { Gifts = [.. gifts] });
        }

        Specials = new GameObject(SpecialOfferManager.ObjectName).AddComponent<SpecialOfferManager>();
        Load(Deals, save);
        Load(Specials, save);
        Player.Startup();
        Deals.Startup();
        Specials.Startup();
    }

    public ManualWallClock Clock { get; }

    public EngineHost Host { get; }

    public RecordingNotifications Notifications { get; }

    public StandInAdService Ads { get; }

    public Player Player { get; }

    public ShopManager Shop { get; }

    public DailyDealManager Deals { get; }

    public SpecialOfferManager Specials { get; }

    public RecordingPlayerAlerts Alerts => (RecordingPlayerAlerts)ProgressionLinks.Alerts;

    /// <summary>Every client's saved map, as the next run would load it.</summary>
    public Dictionary<string, Dictionary<string, object?>> Save()
    {
        var all = new Dictionary<string, Dictionary<string, object?>>();
        // The keys are the object names that Load looks up again. A name that differed would not
        // fail but would quietly start that client from its defaults.
        foreach (var (name, client) in new (string, IDataClient)[] { (Player.ObjectName, Player), (DailyDealManager.ObjectName, Deals), (SpecialOfferManager.ObjectName, Specials) })
        {
            var data = new Dictionary<string, object?>();
            client.SaveData(ref data);
            all[name] = data;
        }

        return all;
    }

    public Dictionary<string, object?> Saved(string client) => Save()[client];

    /// <summary>Saves, ends this host and starts the next run at <paramref name="now"/>.</summary>
    public DealScope Restart(DateTime now, int? stage = null, bool levels = false, ShopContent[]? items = null)
    {
        // The save and the stage are read before Dispose ends the host they come from. The seed
        // and a custom gift list are not passed on, so the next run uses the defaults for both.
        var save = Save();
        var current = Player.StageNumber;
        Dispose();
        return new DealScope(now, save, stage ?? current, levels, items: items);
    }

    public void Dispose() => Host.Dispose();

    private static void Load(IDataClient client, Dictionary<string, Dictionary<string, object?>>? save)
    {
        var name = ((Component)client).GameObject.Name;
        if (save is not null && save.TryGetValue(name, out var data))
        {
            client.LoadData(new Version(1, 0), data);
        }
        else
        {
            // A client without an entry starts as for a new player, even if others have one.
            client.LoadDefaults();
        }
    }
}
