/*
 * Simulates an app store's billing on the desktop, with a product list taken from IAPManager and
 * purchases kept in a JSON ledger. Setup comes first, as it sets the market, the id prefix and the
 * ledger path; either Init then loads the products that purchases and price queries need. Calls
 * are queued by Later and run in OnUpdate some frames on, where one billing shape raises events
 * directly and the other hands its callback to a new thread. Both shapes share the ledger, which
 * worker threads also change, so mLock guards it once billing is running.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>Asks the player to confirm a purchase; the local market's own screen.</summary>
public interface IMarketConfirm
{
    /// <summary>
    /// Each answer of true adds a new purchase to the ledger, so an implementation answers once per
    /// Ask.
    /// </summary>
    void Ask(string product, string price, Action<bool> answer);
}

/// <summary>Faults the local market can be told to show, for tests of the paths around it.</summary>
public sealed class LocalMarketFaults
{
    public bool NoBilling { get; set; }

    public bool FailDetails { get; set; }

    public bool FailInventory { get; set; }

    /// <summary>
    /// Refuses consumes in both billing shapes and leaves the ledger entry unconsumed.
    /// </summary>
    public bool FailConsume { get; set; }

    /// <summary>The state number new purchases are written with (0 is a purchase).</summary>
    public int PurchaseStateNumber { get; set; }

    /// <summary>Frames between a call and its answer, 1 at least.</summary>
    public int DelayFrames { get; set; } = 1;
}

/// <summary>
/// The market a desk build talks to, in both billing shapes. Its purchases live in a ledger file
/// in the data folder: a confirmed purchase is written there (durably) before anyone is told of
/// it, and a consume is marked there only after its consume notification has returned, so a
/// game killed anywhere in between finds the purchase again in the next inventory. The keys it
/// is started with are checked for presence only and never logged.
/// </summary>
public sealed class LocalMarket : Component, IMarketBilling, IThreadedBilling
{
    public const string LedgerFileName = "market-ledger.json";
    public const string InApp = "inapp";
    public const string Subs = "subs";

    /// <summary>
    /// Held for each change to mLedger after Setup and for the file write that goes with it, so the
    /// file matches one state of the list.
    /// </summary>
    private readonly object mLock = new();
    private readonly List<(int Due, Action Action)> mQueue = [];
    /// <summary>
    /// Scratch list, emptied and refilled each frame. Actions run from here so that one which calls
    /// Later can add to mQueue without disturbing the loop.
    /// </summary>
    private readonly List<(int Due, Action Action)> mDue = [];
    private readonly List<LedgerEntry> mLedger = [];
    private readonly List<Product> mProducts = [];
    /// <summary>
    /// Messages from worker threads, and from ledger writes on any thread, wait here until OnUpdate
    /// logs them.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> mReports = new();
    private int mFrame;
    /// <summary>
    /// The thread delivering the latest threaded purchase answer; OnUpdate watches it to know when
    /// to raise ForegroundReturned.
    /// </summary>
    private Thread? mForegroundWorker;
    private bool mInitialized;
    /// <summary>
    /// Put before each product id for Charkhooneh and empty for other markets. Callers must pass
    /// ids with the prefix, since lookups compare the full id.
    /// </summary>
    private string mPrefix = string.Empty;
    private Markets mMarket;

    public event Action? BillingSupported;

    public event Action<string>? BillingNotSupported;

    public event Action<MarketPurchase>? PurchaseSucceeded;

    public event Action<string>? PurchaseFailed;

    public event Action<MarketPurchase>? ConsumeSucceeded;

    public event Action<string>? ConsumeFailed;

    public event Action<List<SkuDetail>>? SkuDetailsSucceeded;

    public event Action<string>? SkuDetailsFailed;

    public event Action<List<MarketPurchase>, List<SkuDetail>>? InventorySucceeded;

    public event Action<string>? InventoryFailed;

    /// <summary>
    /// Raised for the threaded purchase calls, once their callback's thread has ended;
    /// PurchaseProduct does not lead to it.
    /// </summary>
    public event Action? ForegroundReturned;

    public LocalMarketFaults Faults { get; } = new();

    /// <summary>Who confirms a purchase; the market's window unless a test answers instead.</summary>
    public IMarketConfirm? Confirm { get; set; }

    public string LedgerPath { get; private set; } = string.Empty;

    /// <summary>A copy of the ledger as it stands.</summary>
    public List<(string OrderId, string ProductId, int State, bool Consumed)> Ledger
    {
        get
        {
            lock (mLock)
            {
                var list = new List<(string, string, int, bool)>(mLedger.Count);
                foreach (var entry in mLedger)
                {
                    list.Add((entry.OrderId, entry.ProductId, entry.State, entry.Consumed));
                }

                return list;
            }
        }
    }

    public void Setup(ServicesSettings settings, string ledgerPath)
    {
        ArgumentNullException.ThrowIfNull(settings);
        mMarket = settings.Market;
        mPrefix = settings.Market == Markets.Charkhooneh ? settings.CharkhoonehSku : string.Empty;
        LedgerPath = ledgerPath ?? throw new ArgumentNullException(nameof(ledgerPath));
        ReadLedger();
    }

    /// <summary>The price text of the market in use for a toman price: rials for the one that counts in rials.</summary>
    public static string PriceText(Markets market, int toman) => market == Markets.CafeBazaar
        ? PersianDigits(((long)toman * 10).ToString("N0", CultureInfo.InvariantCulture)).Replace(",", "٬", StringComparison.Ordinal) + " ریال"
        : PersianDigits(toman.ToString("N0", CultureInfo.InvariantCulture)).Replace(",", "٬", StringComparison.Ordinal) + " تومان";

    /// <summary>
    /// Replaces ASCII digits alone: '7' is 7 past '0' and becomes U+06F7. Commas and letters pass
    /// through, which is why PriceText swaps the thousands separator in a step of its own.
    /// </summary>
    public static string PersianDigits(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            builder.Append(char.IsAsciiDigit(c) ? (char)('\u06F0' + (c - '0')) : c);
        }

        return builder.ToString();
    }

    // Main-thread shape.
    public void Init(string publicKey) => Later(() =>
    {
        // Loaded ahead of the key check, so product details can be answered even after
        // BillingNotSupported.
        LoadProducts();
        if (Faults.NoBilling || string.IsNullOrEmpty(publicKey))
        {
            BillingNotSupported?.Invoke(Faults.NoBilling ? "billing off" : "no public key");
            return;
        }

        BillingSupported?.Invoke();
    });

    /// <summary>
    /// Ids that match no product are left out of the answer, so an unknown id gives a shorter or
    /// empty list and not a failure.
    /// </summary>
    public void QuerySkuDetails(string[] productIds) => Later(() =>
    {
        if (Faults.FailDetails)
        {
            SkuDetailsFailed?.Invoke("details refused");
            return;
        }

        SkuDetailsSucceeded?.Invoke(DetailsOf(productIds));
    });

    public void QueryInventory(string[] productIds) => Later(() =>
    {
        if (Faults.FailInventory)
        {
            InventoryFailed?.Invoke("inventory refused");
            return;
        }

        InventorySucceeded?.Invoke(Unconsumed(productIds), DetailsOf(productIds));
    });

    /// <summary>
    /// A null entry covers both a declined purchase and an unknown product id, so both are reported
    /// as canceled.
    /// </summary>
    public void PurchaseProduct(string productId) => AskToBuy(productId, entry =>
    {
        if (entry is null)
        {
            PurchaseFailed?.Invoke("canceled");
        }
        else
        {
            PurchaseSucceeded?.Invoke(entry.ToPurchase());
        }
    });

    /// <summary>
    /// Works by product id and takes the oldest open entry. With two unconsumed purchases of one
    /// product, it has to be called twice to use up both.
    /// </summary>
    public void ConsumeProduct(string productId) => Later(() =>
    {
        var entry = FirstUnconsumed(productId);
        if (entry is null || Faults.FailConsume)
        {
            ConsumeFailed?.Invoke(entry is null ? "nothing to consume" : "consume refused");
            return;
        }

        // Must stay ahead of MarkConsumed: a subscriber that throws skips the mark, and the
        // purchase is offered again.
        ConsumeSucceeded?.Invoke(entry.ToPurchase());
        MarkConsumed(entry);
    });

    // Threaded shape: every answer comes from a thread of its own.
    public void Init(string publicKey, string secretKey1, string secretKey2, bool enableDebug, Action<BillingResult> setupFinished)
    {
        ArgumentNullException.ThrowIfNull(setupFinished);
        // Decided at the time of the call, whereas the other faults are read when the queued
        // action runs.
        var ready = !Faults.NoBilling && !string.IsNullOrEmpty(publicKey) && !string.IsNullOrEmpty(secretKey1) && !string.IsNullOrEmpty(secretKey2);
        Later(() =>
        {
            LoadProducts();
            OnWorker(() => setupFinished(new BillingResult(ready, ready ? "ready" : "billing off")));
        });
    }

    public void QueryInventory(string[] skus, Action<BillingResult, BillingInventory?> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        Later(() =>
        {
            var fail = Faults.FailInventory;
            var purchases = new Dictionary<string, MarketPurchase>(StringComparer.Ordinal);
            foreach (var purchase in Unconsumed(skus))
            {
                // The inventory holds one purchase per product, and TryAdd keeps the oldest. If
                // LM-a and LM-b are both open for one product, LM-a is reported now and LM-b after
                // LM-a is consumed.
                purchases.TryAdd(purchase.ProductId, purchase);
            }

            OnWorker(() => finished(new BillingResult(!fail, fail ? "inventory refused" : "ok"), fail ? null : new BillingInventory(purchases)));
        });
    }

    public void LaunchPurchase(string sku, string payload, Action<BillingResult, MarketPurchase?> finished) => LaunchThreaded(sku, finished);

    /// <summary>
    /// Shares the path of LaunchPurchase; the type saved in the ledger comes from the product
    /// itself, not from which of the two methods was called.
    /// </summary>
    public void LaunchSubscriptionPurchase(string sku, string payload, Action<BillingResult, MarketPurchase?> finished) => LaunchThreaded(sku, finished);

    /// <summary>
    /// Finds the entry by order id, so the exact purchase passed in is consumed even when the same
    /// product was bought several times.
    /// </summary>
    public void ConsumePurchase(MarketPurchase purchase, Action<BillingResult, MarketPurchase?> finished)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        ArgumentNullException.ThrowIfNull(finished);
        Later(() =>
        {
            var entry = FindOrder(purchase.OrderId);
            if (entry is null || entry.Consumed || Faults.FailConsume)
            {
                OnWorker(() => finished(new BillingResult(false, entry is null || entry.Consumed ? "nothing to consume" : "consume refused"), null));
                return;
            }

            OnWorker(() =>
            {
                // Runs in the same worker action as the mark, so an exception here is caught by
                // OnWorker and MarkConsumed is not reached.
                finished(new BillingResult(true, "ok"), entry.ToPurchase());
                MarkConsumed(entry);
            });
        });
    }

    /// <summary>
    /// Runs due actions, then logs waiting reports, then checks the foreground thread. A purchase
    /// callback that finishes quickly can therefore raise ForegroundReturned in the same frame it
    /// was started.
    /// </summary>
    protected override void OnUpdate()
    {
        mFrame++;
        mDue.Clear();
        for (var i = 0; i < mQueue.Count; i++)
        {
            if (mQueue[i].Due <= mFrame)
            {
                mDue.Add(mQueue[i]);
                // Steps back one index because the next item moves into the freed slot; without it
                // that item would be passed over until the next frame. Call order is kept.
                mQueue.RemoveAt(i--);
            }
        }

        foreach (var (_, action) in mDue)
        {
            action();
        }

        while (mReports.TryDequeue(out var report))
        {
            Log.e(report);
        }

        if (mForegroundWorker is { IsAlive: false })
        {
            // Cleared before the event so that each purchase thread raises it once.
            mForegroundWorker = null;
            ForegroundReturned?.Invoke();
        }
    }

    private void LaunchThreaded(string sku, Action<BillingResult, MarketPurchase?> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);

        // The market's screen has the foreground until the answer has been handed over.
        AskToBuy(sku, entry =>
        {
            // Built here and not through OnWorker because the thread object itself is needed for
            // mForegroundWorker.
            var worker = new Thread(() => finished(
                new BillingResult(entry is not null, entry is null ? "canceled" : "ok"),
                entry?.ToPurchase()))
            {
                IsBackground = true,
                Name = "Local market",
            };
            mForegroundWorker = worker;
            worker.Start();
        });
    }

    /// <summary>
    /// Shared by both billing shapes. It looks up the product, asks for confirmation, records a
    /// confirmed purchase and passes the entry, or null when there is none, to the caller's
    /// continuation.
    /// </summary>
    private void AskToBuy(string productId, Action<LedgerEntry?> answered)
    {
        var product = ProductOf(productId);
        if (product is null)
        {
            // Even the immediate refusal goes through the queue, so a caller never gets its answer
            // inside its own call.
            Later(() => answered(null));
            return;
        }

        var confirm = Confirm ?? UIManager.Instance.MarketConfirm;
        // For 25000 toman the price reads 250,000 rials under CafeBazaar and 25,000 tomans
        // elsewhere, in Persian digits. The rial figure is multiplied as a long, so a large int
        // price cannot overflow.
        confirm.Ask(product.Title, PriceText(mMarket, product.Toman), buy =>
        {
            LedgerEntry? entry = null;
            if (buy)
            {
                entry = new LedgerEntry
                {
                    OrderId = "LM-" + Guid.NewGuid().ToString("N"),
                    ProductId = product.Id,
                    State = Faults.PurchaseStateNumber,
                    Type = product.Type == IAPType.Subscription ? Subs : InApp,
                };
                lock (mLock)
                {
                    mLedger.Add(entry);
                    WriteLedger();
                }
            }

            Later(() => answered(entry));
        });
    }

    /// <summary>
    /// At frame 120 with a delay of 3 the action is due at frame 123. A delay of zero or less
    /// counts as 1, so nothing runs in the frame that queued it.
    /// </summary>
    private void Later(Action action) => mQueue.Add((mFrame + Math.Max(1, Faults.DelayFrames), action));

    // The game's callbacks run here as a library's would; one that throws leaves its purchase as it was.
    private void OnWorker(Action action) => new Thread(() =>
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            mReports.Enqueue("[LocalMarket] A callback did not complete (" + e.GetType().Name + "); the purchase stays unconsumed");
        }
    })
    {
        // A background thread does not keep the process alive, so a callback still running cannot
        // hold up the game's exit.
        IsBackground = true,
        Name = "Local market",
    }.Start();

    /// <summary>
    /// Loads once, whichever Init comes first. IAPManager has to exist by then: the flag is set
    /// before the manager is looked up, so a later Init does not try again.
    /// </summary>
    private void LoadProducts()
    {
        if (mInitialized)
        {
            return;
        }

        mInitialized = true;
        var broker = IAPManager.Instance;
        if (broker is null)
        {
            return;
        }

        foreach (var info in broker.Infos)
        {
            // An amount above 1 is titled as a gem pack with its count; anything else is looked up
            // by name.
            var gems = info.Amount > 1;
            var title = gems
                ? (mMarket == Markets.CafeBazaar ? PersianDigits(ShopManager.Count(info.Amount)) + " جم" : ShopManager.Count(info.Amount) + " Gems")
                : NameOf(info.ProductId);
            // The prefix goes on the stored id only; NameOf above needs the bare id, as the shop's
            // keys are compared with it.
            mProducts.Add(new Product(mPrefix + info.ProductId, title, info.Price, info.Type));
        }
    }

    /// <summary>
    /// Tries the gun packs, then the special packs, and falls back to the product id. A gun without
    /// loaded data is named after its TypeOfGun value.
    /// </summary>
    private static string NameOf(string productId)
    {
        var shop = ShopManager.Instance;
        if (shop is null)
        {
            return productId;
        }

        foreach (var product in shop.GunPackIAP)
        {
            if (string.Equals(product.Key, productId, StringComparison.Ordinal))
            {
                return GunCollection.Existing?.DataOf(product.TypeOfGun)?.Name ?? product.TypeOfGun.ToString();
            }
        }

        return shop.GetSpecialPackWithKey(productId) is { } offer ? offer.EnglishName : productId;
    }

    /// <summary>
    /// Finds nothing until an Init action has loaded the products, so a purchase asked for earlier
    /// is answered as canceled.
    /// </summary>
    private Product? ProductOf(string id)
    {
        foreach (var product in mProducts)
        {
            if (string.Equals(product.Id, id, StringComparison.Ordinal))
            {
                return product;
            }
        }

        return null;
    }

    private List<SkuDetail> DetailsOf(string[] ids)
    {
        var list = new List<SkuDetail>();
        foreach (var id in ids)
        {
            if (ProductOf(id) is { } product)
            {
                list.Add(new SkuDetail(product.Id, product.Title, PriceText(mMarket, product.Toman), string.Empty, product.Type == IAPType.Subscription ? Subs : InApp));
            }
        }

        return list;
    }

    /// <summary>
    /// Returns open entries in ledger order, oldest first, subscriptions included and whatever
    /// their State. It does not consult the product list, and a repeated id in the request does not
    /// repeat a purchase.
    /// </summary>
    private List<MarketPurchase> Unconsumed(string[] ids)
    {
        var wanted = new HashSet<string>(ids, StringComparer.Ordinal);
        var list = new List<MarketPurchase>();
        lock (mLock)
        {
            foreach (var entry in mLedger)
            {
                if (!entry.Consumed && wanted.Contains(entry.ProductId))
                {
                    list.Add(entry.ToPurchase());
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Skips subscriptions, so ConsumeProduct answers "nothing to consume" for them.
    /// </summary>
    private LedgerEntry? FirstUnconsumed(string productId)
    {
        lock (mLock)
        {
            foreach (var entry in mLedger)
            {
                if (!entry.Consumed && entry.Type == InApp && string.Equals(entry.ProductId, productId, StringComparison.Ordinal))
                {
                    return entry;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Returns consumed entries too; the caller has to check Consumed itself.
    /// </summary>
    private LedgerEntry? FindOrder(string orderId)
    {
        lock (mLock)
        {
            foreach (var entry in mLedger)
            {
                if (string.Equals(entry.OrderId, orderId, StringComparison.Ordinal))
                {
                    return entry;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Flag and file change under one lock. The entry stays in the ledger as a consumed record and
    /// is not removed.
    /// </summary>
    private void MarkConsumed(LedgerEntry entry)
    {
        lock (mLock)
        {
            entry.Consumed = true;
            WriteLedger();
        }
    }

    private void ReadLedger()
    {
        mLedger.Clear();
        if (!File.Exists(LedgerPath))
        {
            return;
        }

        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(LedgerPath), LedgerJsonContext.Default.LedgerFile);
            // A file holding JSON null, or a null purchase list, counts as an empty ledger.
            foreach (var entry in file?.Purchases ?? [])
            {
                // Null entries and those without an order id or product id are dropped, and the
                // next write leaves them out of the file.
                if (entry is { OrderId.Length: > 0, ProductId.Length: > 0 })
                {
                    mLedger.Add(entry);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Kept aside rather than overwritten, so no purchase in it is lost for good.
            var aside = LedgerPath + ".broken";
            Log.ef("[LocalMarket] The purchase ledger {0} does not read ({1}); kept as {2}, starting a new one", LedgerPath, e.Message, aside);
            try
            {
                File.Move(LedgerPath, aside, overwrite: true);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.ef("[LocalMarket] {0} cannot be moved aside: {1}", LedgerPath, move.Message);
            }
        }
    }

    /// <summary>
    /// Saves the complete list each time, so a later write also carries a change whose own write
    /// failed. Callers hold mLock, which keeps the list from changing while it is serialized.
    /// </summary>
    private void WriteLedger()
    {
        try
        {
            DurableFile.Write(LedgerPath, JsonSerializer.SerializeToUtf8Bytes(new LedgerFile { Purchases = mLedger }, LedgerJsonContext.Default.LedgerFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // May be a worker's write: logged on the next frame, from the game's thread.
            mReports.Enqueue("[LocalMarket] The purchase ledger " + LedgerPath + " cannot be written: " + e.Message);
        }
    }

    private sealed record Product(string Id, string Title, int Toman, IAPType Type);
}

/// <summary>
/// One saved purchase. The property names, in camel case, are the keys in the ledger file, so
/// renaming one stops existing files from filling it. A missing type reads as in-app and a missing
/// state as 0.
/// </summary>
internal sealed class LedgerEntry
{
    public string OrderId { get; set; } = string.Empty;

    public string ProductId { get; set; } = string.Empty;

    public int State { get; set; }

    public string Type { get; set; } = LocalMarket.InApp;

    public bool Consumed { get; set; }

    /// <summary>
    /// Builds a separate object for callers, without the Consumed flag, so the ledger's own entry
    /// is not handed out.
    /// </summary>
    public MarketPurchase ToPurchase() => new(OrderId, ProductId, State, Type);
}

internal sealed class LedgerFile
{
    /// <summary>
    /// WriteLedger puts the live ledger list here, not a copy.
    /// </summary>
    public List<LedgerEntry> Purchases { get; set; } = [];
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(LedgerFile))]
internal sealed partial class LedgerJsonContext : JsonSerializerContext
{
}
