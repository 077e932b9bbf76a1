/*
 * Holds the products on sale, sends purchase requests to IAPManager and grants what the market
 * reports back. Build makes the objects and hands over the catalogue; Startup, called after the
 * saved data is loaded, subscribes to the broker's events, registers the products and asks for
 * their details. A request leaves through BuyInApp and returns as an event that runs Claim, which
 * picks the product, grants it, tells the listeners and saves the game. The ids of granted
 * consumable orders are kept in a set and a list that must hold the same ids, and they travel with
 * the save through LoadData and SaveData.
 */
using System.Globalization;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>
/// Raised once the request has been handed to the broker; it says nothing about whether the
/// purchase succeeds.
/// </summary>
public delegate void IAPRequestCallBack(IAP iap);

/// <summary>
/// Raised after the product is granted and before the game is saved.
/// </summary>
public delegate void IAPClaimedCallBack(IAP iap);

public delegate void ShopItemPurchesedCallBack(ShopContent content);

/// <summary>
/// The shop's catalogue and the grant of what a purchase buys. A consumable purchase is granted
/// once per market order: the granted order ids are saved with the goods, and the game is saved
/// inside the notification that granted them, before the market is told it may forget the
/// purchase. Lasts the whole run, so a purchase made after any number of menu visits is granted
/// by one shop only.
/// </summary>
public sealed class ShopManager : Component, IDataClient, IGunStore
{
    public const string ObjectName = "ShopManager";
    /// <summary>
    /// The name the ids are saved under. With another name, LoadData would find no ids in existing
    /// saves, and an order reported again would be granted again.
    /// </summary>
    public const string GrantedOrdersKey = "GrantedOrders";

    /// <summary>
    /// A cache that can outlive its object or its host, so read it through Instance, which checks
    /// both.
    /// </summary>
    private static ShopManager? mInstance;

    /// <summary>
    /// Answers whether an order was granted. Change it together with mGrantedOrder, the list of the
    /// same ids.
    /// </summary>
    private readonly HashSet<string> mGrantedOrders = new(StringComparer.Ordinal);
    /// <summary>
    /// The ids in the order they were granted, which is the order SaveData writes.
    /// </summary>
    private readonly List<string> mGrantedOrder = [];
    /// <summary>
    /// Stops a second Startup and tells OnDestroyed whether there are handlers to remove.
    /// </summary>
    private bool mStarted;

    /// <summary>
    /// Registers the reset before the first use of the class, as static events would otherwise keep
    /// their handlers from one run to the next.
    /// </summary>
    static ShopManager() => ProgressionStatics.Register(ResetStatics);

    public static event IAPRequestCallBack? OnIAPRequest;

    public static event IAPClaimedCallBack? OnIAPClaimed;

    public static event ShopItemPurchesedCallBack? OnShopItemPurchesed;

    /// <summary>
    /// The shop of the current host, or null when there is no host or no shop in it. A cached shop
    /// that is destroyed or belongs to another host is looked up anew.
    /// </summary>
    public static ShopManager? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<ShopManager>();
            }

            return mInstance;
        }
    }

    public TestIAP TestIap { get; private set; } = new();

    public NormalIAP[] GemPackIAP { get; private set; } = [];

    public GunIAP[] GunPackIAP { get; private set; } = [];

    public SpeciallOfferIAP[] SpecialOffersIAP { get; private set; } = [];

    public ShopContent[] ShopContents { get; private set; } = [];

    /// <summary>
    /// A live view of the set, not a copy: it changes as orders are claimed or a save is loaded.
    /// </summary>
    public IReadOnlyCollection<string> GrantedOrders => mGrantedOrders;

    public bool IsIapAvailbale => IAPManager.Instance?.IsIapAvailbale ?? false;

    /// <summary>
    /// Makes the shop, its broker, the four adapters and, on a desk, the local market they talk
    /// to, under <paramref name="parent"/>; returns the shop's object, which carries saved data.
    /// </summary>
    public static GameObject Build(Transform parent, ServicesSettings settings, ShopCatalogue catalogue, DataPaths paths)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(paths);
        var shopObject = new GameObject(ObjectName);
        shopObject.Transform.SetParent(parent);
        var shop = shopObject.AddComponent<ShopManager>();
        // Startup builds the market's product list from these arrays, so they must be in place
        // before it runs.
        shop.Use(catalogue);

        var brokerObject = new GameObject(IAPManager.ObjectName);
        brokerObject.Transform.SetParent(shopObject.Transform);
        var broker = brokerObject.AddComponent<IAPManager>();
        broker.IsDevelopmentEnvironment = settings.DevelopmentEnvironment;
        // Made before the adapters because they are handed it as their market or billing.
        var market = brokerObject.AddComponent<LocalMarket>();
        market.Setup(settings, Path.Combine(paths.Root, LocalMarket.LedgerFileName));

        Adapter<CafeBazarIAP>(brokerObject).Configure(settings, market);
        Adapter<MyketIAP>(brokerObject).Configure(settings, market);
        // This adapter takes its settings and the market through separate properties instead of
        // Configure.
        var threaded = Adapter<CharkhoonehIAP>(brokerObject);
        threaded.CharkhoonehSku = settings.CharkhoonehSku;
        threaded.mPublicKey = settings.CharkhoonehPublicKey;
        threaded.mSecretkey01 = settings.CharkhoonehSecretKey01;
        threaded.MsecretKey02 = settings.CharkhoonehSecretKey02;
        threaded.Billing = market;
        Adapter<GooglePlay>(brokerObject);
        return shopObject;
    }

    /// <summary>Takes the catalogue's products (before the shop starts).</summary>
    public void Use(ShopCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        // The arrays are shared with the catalogue, so a price or amount set later by
        // OnIapInfoChanges changes the catalogue's own products.
        TestIap = catalogue.TestIap;
        GemPackIAP = catalogue.GemPackIAP;
        GunPackIAP = catalogue.GunPackIAP;
        SpecialOffersIAP = catalogue.SpecialOffersIAP;
        ShopContents = catalogue.ShopContents;
    }

    /// <summary>
    /// Ids are compared by exact characters, case included; null when no pack has the id.
    /// </summary>
    public NormalIAP? GetGemPackWithKey(string key)
    {
        foreach (var pack in GemPackIAP)
        {
            if (string.Equals(pack.Key, key, StringComparison.Ordinal))
            {
                return pack;
            }
        }

        return null;
    }

    public SpeciallOfferIAP? GetSpecialPackWithKey(string key)
    {
        foreach (var offer in SpecialOffersIAP)
        {
            if (string.Equals(offer.Key, key, StringComparison.Ordinal))
            {
                return offer;
            }
        }

        return null;
    }

    /// <summary>
    /// ShopCatalogue.Load refuses two products for one gun, so the first match is the sole one.
    /// Null means the gun has no store product.
    /// </summary>
    public GunIAP? GetGunIAP(GunType gun)
    {
        foreach (var product in GunPackIAP)
        {
            if (product.TypeOfGun == gun)
            {
                return product;
            }
        }

        return null;
    }

    /// <summary>
    /// A new list each time, so a caller may reorder or shorten it without touching ShopContents;
    /// the items in it are shared.
    /// </summary>
    public List<ShopContent> PopulatedShopItem() => [.. ShopContents];

    /// <summary>A random item that is not locked, for the daily offer; -1 when every item is locked.</summary>
    public int IndexOfDailyOffer(UniformRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // Holds positions in ShopContents, not items, so the result can index that array directly.
        // With four items of which 1 and 3 are locked, it holds 0 and 2, and drawing position 1
        // returns 2.
        var open = new List<int>();
        for (var i = 0; i < ShopContents.Length; i++)
        {
            if (!ShopContents[i].IsLock())
            {
                open.Add(i);
            }
        }

        return open.Count == 0 ? -1 : open[random.Range(0, open.Count)];
    }

    /// <summary>Asks the market for the product; what it grants comes back through <see cref="Claim"/>.</summary>
    public void BuyInApp(IAP iap)
    {
        ArgumentNullException.ThrowIfNull(iap);
        var broker = IAPManager.Instance;
        if (broker is null)
        {
            Log.e("[ShopManager] No purchase broker");
            return;
        }

        broker.BuyInApp(new IAPInfo(iap.Key, iap.Cost, 1, IAPType.Consumable, string.Empty, string.Empty));
        // Follows the broker call, so a market that answers within that call has its purchase
        // claimed before this event. With no broker the event is not raised.
        OnIAPRequest?.Invoke(iap);
    }

    /// <summary>
    /// Takes no gems and gives nothing by itself: the exchange is left to the event's handlers.
    /// </summary>
    public void BuyShopContent(ShopContent content) => OnShopItemPurchesed?.Invoke(content);

    /// <summary>
    /// Grants a completed purchase: an offer's rewards, a gem pack, a gun, or the test product for
    /// an id that matches nothing. A consumable order granted before grants nothing again.
    /// </summary>
    public void Claim(IAPPurchesInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        // Add tests and records the id in one step. When order "A1" arrives twice, the second Add
        // returns false and the method leaves without a grant, an event or a save. Purchases of
        // another type, or with an empty order id, skip this test and are granted at each call.
        if (info.Type == IAPType.Consumable && info.OrderId.Length > 0 && !mGrantedOrders.Add(info.OrderId))
        {
            Log.df("[ShopManager] Order of {0} was granted before; not again", info.ProductId);
            return;
        }

        // The same condition as above, so the list gains exactly the ids the set has just gained.
        if (info.Type == IAPType.Consumable && info.OrderId.Length > 0)
        {
            mGrantedOrder.Add(info.OrderId);
        }

        // The lookups below replace this default in turn, and a later match wins: offer over gun,
        // gun over gem pack, gem pack over test product. The order matters if two lists share an
        // id.
        IAP target = TestIap;
        if (GetGemPackWithKey(info.ProductId) is { } pack)
        {
            target = pack;
        }

        foreach (var product in GunPackIAP)
        {
            if (string.Equals(product.Key, info.ProductId, StringComparison.Ordinal))
            {
                target = product;
                break;
            }
        }

        if (GetSpecialPackWithKey(info.ProductId) is { } offer)
        {
            // An offer gets this call in addition to the Claim below that all products get.
            offer.ClaimSpeciald();
            target = offer;
        }

        target.Claim();
        Log.df("[ShopManager] Granted {0}", target);
        // Listeners run before the save below, so whatever they change in the game's state can go
        // into that same save.
        OnIAPClaimed?.Invoke(target);

        // Saved inside the notification: the market forgets the purchase only once this returns.
        GameManager.Instance?.SaveGame();
    }

    // Only purchased subscriptions are claimed; the list itself goes out whole.
    public void OnSubcriptionAvailable(List<IAPPurchesInfo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        // Claim remembers the orders of consumables alone, so a subscription is granted again at
        // each call that lists it as purchased.
        foreach (var info in list)
        {
            if (info.PurchaseState == PurchaseState.Purchased)
            {
                Claim(info);
            }
        }
    }

    /// <summary>The market's numbers replace the catalogue's, except where it gave none (0 or less).</summary>
    public void OnIapInfoChanges(List<IAPInfo> Infos)
    {
        ArgumentNullException.ThrowIfNull(Infos);
        // Amount and price are judged separately: an amount of 0 with a price of 5000 changes just
        // the price. A pack the market did not list keeps its figures.
        foreach (var pack in GemPackIAP)
        {
            if (Find(Infos, pack.Key) is { } info)
            {
                if (info.Amount > 0)
                {
                    pack.SetNewAmount(info.Amount);
                }

                if (info.Price > 0)
                {
                    pack.SetPrice(info.Price);
                }
            }
        }

        foreach (var product in GunPackIAP)
        {
            // Guns have no amount to update, so the pattern asks for a listed product with a
            // usable price.
            if (Find(Infos, product.Key) is { Price: > 0 } info)
            {
                product.SetPrice(info.Price);
            }
        }
    }

    string IGunStore.CostText(GunType type) => GetGunIAP(type)?.CostText ?? string.Empty;

    void IGunStore.PurchaseGun(GunType type)
    {
        if (GetGunIAP(type) is { } product)
        {
            product.Buy();
        }
        else
        {
            Log.ef("[ShopManager] {0} has no store product", type);
        }
    }

    /// <summary>
    /// Clears both collections together; an id left in the set alone would block an order that the
    /// save no longer lists.
    /// </summary>
    public void LoadDefaults()
    {
        mGrantedOrders.Clear();
        mGrantedOrder.Clear();
    }

    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Empties the collections first, so ids from an earlier save do not mix with this one, and
        // a save without the key leaves none.
        LoadDefaults();
        if (!data.TryGetValue(GrantedOrdersKey, out var raw) || raw is null)
        {
            return;
        }

        if (raw is not List<object?> list)
        {
            Log.ef("[ShopManager] Saved key \"{0}\" is not a list; no order is known as granted", GrantedOrdersKey);
            return;
        }

        foreach (var item in list)
        {
            // Skips entries that are not text, are empty or are repeated: "A", 5, "", "A", "B"
            // loads as "A", "B".
            if (item is string id && id.Length > 0 && mGrantedOrders.Add(id))
            {
                mGrantedOrder.Add(id);
            }
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        // Must be a list of object?, since LoadData tests for exactly that type; a List<string>
        // would fail the test and the ids would be dropped.
        var list = new List<object?>(mGrantedOrder.Count);
        foreach (var id in mGrantedOrder)
        {
            list.Add(id);
        }

        data[GrantedOrdersKey] = list;
    }

    /// <summary>Once the save is in: masks the numbers, starts the market and asks for its product details.</summary>
    public void Startup()
    {
        // A second run would subscribe the handlers twice, and each purchase event would then call
        // Claim twice.
        if (mStarted)
        {
            return;
        }

        mStarted = true;
        foreach (var pack in GemPackIAP)
        {
            pack.SetBasicData();
        }

        foreach (var item in ShopContents)
        {
            item.SetData();
        }

        // The third argument is the amount: 1 for the test product and guns, the pack's own amount
        // for gems, and 0 for offers, whose rewards say what they give.
        var requests = new List<IAPInfo> { new(TestIap.Key, TestIap.Cost, 1, TestIap.TypeOfConsume, string.Empty, string.Empty) };
        foreach (var product in GunPackIAP)
        {
            requests.Add(new IAPInfo(product.Key, product.Cost, 1, product.TypeOfConsume, string.Empty, string.Empty));
        }

        foreach (var pack in GemPackIAP)
        {
            requests.Add(new IAPInfo(pack.Key, pack.Cost, pack.Amount, pack.TypeOfConsume, string.Empty, string.Empty));
        }

        foreach (var offer in SpecialOffersIAP)
        {
            requests.Add(new IAPInfo(offer.Key, offer.Cost, 0, offer.TypeOfConsume, string.Empty, string.Empty));
        }

        // Subscribed before Init and the inventory request, so an answer that comes during those
        // calls is not lost.
        IAPManager.OnIapInfoChanges += OnIapInfoChanges;
        IAPManager.OnIapConsumed += Claim;
        IAPManager.OnSubcriptionAvailable += OnSubcriptionAvailable;
        var broker = IAPManager.Instance;
        if (broker is null)
        {
            Log.e("[ShopManager] No purchase broker: store purchases are unavailable");
            return;
        }

        broker.Init(requests);
        broker.GetIapInventoryInfo();
    }

    /// <summary>
    /// The first live shop of a host stays the instance; a second one made in the same host does
    /// not replace it.
    /// </summary>
    protected override void OnCreated()
    {
        if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != GameObject.Host)
        {
            mInstance = this;
        }
    }

    protected override void OnDestroyed()
    {
        if (mStarted)
        {
            // The events are static and would keep a destroyed shop in memory and still granting
            // purchases beside its successor.
            IAPManager.OnIapInfoChanges -= OnIapInfoChanges;
            IAPManager.OnIapConsumed -= Claim;
            IAPManager.OnSubcriptionAvailable -= OnSubcriptionAvailable;
        }

        // A shop that was not the cached instance must not clear the one that is.
        if (mInstance == this)
        {
            mInstance = null;
        }
    }

    private static T Adapter<T>(GameObject broker)
        where T : MarketIAP, new() => broker.AddComponent<T>();

    /// <summary>
    /// The first entry with exactly this id, or null when the market sent none.
    /// </summary>
    private static IAPInfo? Find(List<IAPInfo> infos, string key)
    {
        foreach (var info in infos)
        {
            if (string.Equals(info.ProductId, key, StringComparison.Ordinal))
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>
    /// Drops the handlers and the cached shop. It has to be in this class, as an event can be set
    /// to null only from inside the type that declares it.
    /// </summary>
    private static void ResetStatics()
    {
        OnIAPRequest = null;
        OnIAPClaimed = null;
        OnShopItemPurchesed = null;
        mInstance = null;
    }

    internal static string Count(int count) => count.ToString(CultureInfo.InvariantCulture);
}
