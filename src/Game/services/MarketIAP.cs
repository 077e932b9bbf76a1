using System.Collections.Concurrent;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>One market's adapter under the purchase broker; unavailable until its billing says otherwise.</summary>
public abstract class MarketIAP : Component
{
    private bool mIsIAPAvailable;

    public Markets MarketType { get; protected init; }

    public bool IsIAPAvailable => mIsIAPAvailable;

    public void ChangeAvalablity(bool isAvailable) => mIsIAPAvailable = isAvailable;

    public abstract void Init();

    public abstract void GetIapInventoryInfo();

    public abstract void Restore();

    public abstract void PurchaseProduct(IAPInfo info);

    /// <summary>"subs" is a subscription; anything else a consumable.</summary>
    public static IAPType GetIAPType(string? type) =>
        string.Equals(type, "subs", StringComparison.Ordinal) ? IAPType.Subscription : IAPType.Consumable;

    /// <summary>The state numbers of the main-thread markets: 0 to 2 as they are, any other a cancel.</summary>
    public static PurchaseState GetState(int state) => state is >= 0 and <= 2 ? (PurchaseState)state : PurchaseState.Canceled;

    /// <summary>The digits of a price text: Persian digits count, ASCII ones and everything else are dropped.</summary>
    public static int ParsePrice(string? text) => ParseDigits(text, ascii: false);

    /// <summary>Every digit of a title, ASCII or Persian, wherever it stands: "2 x 500 Gems" gives 2500.</summary>
    public static int ParseAmount(string? text) => ParseDigits(text, ascii: true);

    // None gives 0; so does a number too long for an int, rather than an exception.
    private static int ParseDigits(string? text, bool ascii)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        long value = 0;
        var any = false;
        foreach (var c in text)
        {
            int digit;
            if (c is >= '\u06F0' and <= '\u06F9')
            {
                digit = c - '\u06F0';
            }
            else if (ascii && char.IsAsciiDigit(c))
            {
                digit = c - '0';
            }
            else
            {
                continue;
            }

            any = true;
            value = (value * 10) + digit;
            if (value > int.MaxValue)
            {
                return 0;
            }
        }

        return any ? (int)value : 0;
    }

    protected static IAPInfo InfoOf(SkuDetail detail, int priceDivisor) => new(
        detail.ProductId,
        ParsePrice(detail.Price) / priceDivisor,
        ParseAmount(detail.Title),
        GetIAPType(detail.Type),
        detail.Title,
        detail.Description);
}

/// <summary>
/// The adapter of a market whose billing posts its notifications to the main thread. Consumes in
/// flight are tracked per product, so an inventory that lists a purchase again while its consume
/// is still out does not ask for a second one.
/// </summary>
public abstract class MainThreadMarketIAP : MarketIAP
{
    private readonly HashSet<string> mConsuming = new(StringComparer.Ordinal);
    private IMarketBilling? mBilling;
    private bool mBound;

    /// <summary>The market's public key for the application, handed to the billing unchanged.</summary>
    public string PublicKey { get; set; } = string.Empty;

    public List<string> mSku { get; } = [];

    public IMarketBilling? Billing
    {
        get => mBilling;
        set
        {
            Unbind();
            mBilling = value;
        }
    }

    /// <summary>What the market's price number is divided by to give toman.</summary>
    protected abstract int PriceDivisor { get; }

    public bool IsConsuming(string productId) => mConsuming.Contains(productId);

    public void Configure(ServicesSettings settings, IMarketBilling billing)
    {
        ArgumentNullException.ThrowIfNull(settings);
        PublicKey = settings.PublicKey;
        Billing = billing;
    }

    public override void Init()
    {
        mSku.Clear();
        foreach (var info in IAPManager.Instance!.Infos)
        {
            mSku.Add(info.ProductId);
        }

        if (mBilling is null)
        {
            Log.ef("[{0}] No billing to start", GetType().Name);
            return;
        }

        Bind();
        mBilling.Init(PublicKey);
    }

    public override void GetIapInventoryInfo() => mBilling?.QuerySkuDetails([.. mSku]);

    public override void Restore() => mBilling?.QueryInventory([.. mSku]);

    public override void PurchaseProduct(IAPInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        mBilling?.PurchaseProduct(info.ProductId);
    }

    protected override void OnDestroyed() => Unbind();

    private void Bind()
    {
        if (mBound || mBilling is null)
        {
            return;
        }

        mBound = true;
        mBilling.BillingSupported += OnBillingSupported;
        mBilling.BillingNotSupported += OnBillingNotSupported;
        mBilling.PurchaseSucceeded += purchaseSucceededEvent;
        mBilling.PurchaseFailed += OnPurchaseFailed;
        mBilling.ConsumeSucceeded += OnConsumeSucceeded;
        mBilling.ConsumeFailed += OnConsumeFailed;
        mBilling.SkuDetailsSucceeded += querySkuDetailsSucceededEvent;
        mBilling.SkuDetailsFailed += OnSkuDetailsFailed;
        mBilling.InventorySucceeded += queryInventorySucceededEvent;
        mBilling.InventoryFailed += OnInventoryFailed;
    }

    private void Unbind()
    {
        if (!mBound || mBilling is null)
        {
            return;
        }

        mBound = false;
        mBilling.BillingSupported -= OnBillingSupported;
        mBilling.BillingNotSupported -= OnBillingNotSupported;
        mBilling.PurchaseSucceeded -= purchaseSucceededEvent;
        mBilling.PurchaseFailed -= OnPurchaseFailed;
        mBilling.ConsumeSucceeded -= OnConsumeSucceeded;
        mBilling.ConsumeFailed -= OnConsumeFailed;
        mBilling.SkuDetailsSucceeded -= querySkuDetailsSucceededEvent;
        mBilling.SkuDetailsFailed -= OnSkuDetailsFailed;
        mBilling.InventorySucceeded -= queryInventorySucceededEvent;
        mBilling.InventoryFailed -= OnInventoryFailed;
    }

    private void OnBillingSupported() => ChangeAvalablity(true);

    private void OnBillingNotSupported(string message) => ChangeAvalablity(false);

    private void purchaseSucceededEvent(MarketPurchase purchase) => Restore();

    private void OnPurchaseFailed(string message) => IAPManager.Instance?.OnPurchesedFailed(message);

    private void OnConsumeSucceeded(MarketPurchase purchase)
    {
        mConsuming.Remove(purchase.ProductId);
        IAPManager.Instance?.OnIAPConsume(new IAPPurchesInfo(purchase.ProductId, GetState(purchase.PurchaseState), IAPType.Consumable, purchase.OrderId));
    }

    private void OnConsumeFailed(string message)
    {
        // The billing does not say which product failed; each pending one may be asked again.
        mConsuming.Clear();
        IAPManager.Instance?.OnConsumeFailed(message);
    }

    private void querySkuDetailsSucceededEvent(List<SkuDetail> details)
    {
        var infos = new List<IAPInfo>(details.Count);
        foreach (var detail in details)
        {
            infos.Add(InfoOf(detail, PriceDivisor));
        }

        IAPManager.Instance?.OnGetIapInfosSucceeded(infos);
    }

    private void OnSkuDetailsFailed(string message) => IAPManager.Instance?.OnGetIapInfosFailed(message);

    private void queryInventorySucceededEvent(List<MarketPurchase> purchases, List<SkuDetail> details)
    {
        var list = new List<IAPPurchesInfo>(purchases.Count);
        foreach (var purchase in purchases)
        {
            var type = IAPType.Consumable;
            foreach (var detail in details)
            {
                if (string.Equals(detail.ProductId, purchase.ProductId, StringComparison.Ordinal))
                {
                    type = GetIAPType(detail.Type);
                    break;
                }
            }

            list.Add(new IAPPurchesInfo(purchase.ProductId, GetState(purchase.PurchaseState), type, purchase.OrderId));
            if (type == IAPType.Consumable && mConsuming.Add(purchase.ProductId))
            {
                mBilling?.ConsumeProduct(purchase.ProductId);
            }
        }

        IAPManager.Instance?.OnRestorSucceeded(list);
        querySkuDetailsSucceededEvent(details);
    }

    private void OnInventoryFailed(string message) => IAPManager.Instance?.OnRestorFailed(message);
}

/// <summary>The rial-priced market: its price number is divided by ten.</summary>
public sealed class CafeBazarIAP : MainThreadMarketIAP
{
    public CafeBazarIAP() => MarketType = Markets.CafeBazaar;

    protected override int PriceDivisor => 10;
}

/// <summary>The toman-priced market.</summary>
public sealed class MyketIAP : MainThreadMarketIAP
{
    public MyketIAP() => MarketType = Markets.Myket;

    protected override int PriceDivisor => 1;
}

/// <summary>Has no billing here: never available, and says so to every call.</summary>
public sealed class GooglePlay : MarketIAP
{
    public GooglePlay() => MarketType = Markets.GooglePlay;

    public override void Init() => ChangeAvalablity(false);

    public override void GetIapInventoryInfo()
    {
    }

    public override void Restore() => IAPManager.Instance?.OnRestorFailed("no billing");

    public override void PurchaseProduct(IAPInfo info) => IAPManager.Instance?.OnPurchesedFailed("no billing");
}

/// <summary>
/// The adapter of the market whose library answers from a thread of its own. A purchase result
/// is only recorded there; it is acted on when the game has the foreground back. Inventory and
/// consume results are handed to the main thread and handled on the next frame.
/// </summary>
public sealed class CharkhoonehIAP : MarketIAP
{
    public const string DefaultSku = "Aqlsgmnjai Nm Mi Auogtoncr Aprzyvg Oygy Rgdt";
    public const string PurchaseFailedMessage = "Purchesed Failed";

    private readonly ConcurrentQueue<Action> mMainThread = new();
    private readonly HashSet<string> mConsuming = new(StringComparer.Ordinal);
    private volatile bool mIsPurched;
    private volatile bool mIsPurcheFailed;
    private readonly CancellationTokenSource mGone = new();
    private IThreadedBilling? mBilling;

    public CharkhoonehIAP() => MarketType = Markets.Charkhooneh;

    public string CharkhoonehSku { get; set; } = DefaultSku;

    public List<string> mSku { get; } = [];

    public string mPublicKey { get; set; } = string.Empty;

    public string mSecretkey01 { get; set; } = string.Empty;

    public string MsecretKey02 { get; set; } = string.Empty;

    public bool IsPurched => mIsPurched;

    public bool IsPurcheFailed => mIsPurcheFailed;

    public IThreadedBilling? Billing
    {
        get => mBilling;
        set
        {
            if (mBilling is not null)
            {
                mBilling.ForegroundReturned -= OnForegroundReturned;
            }

            mBilling = value;
            if (mBilling is not null)
            {
                mBilling.ForegroundReturned += OnForegroundReturned;
            }
        }
    }

    /// <summary>Every occurrence of the prefix removed; an id without it passes unchanged.</summary>
    public string GetGlobalSKU(string sku) =>
        CharkhoonehSku.Length == 0 ? sku : sku.Replace(CharkhoonehSku, string.Empty, StringComparison.Ordinal);

    public string GetCharkhoonehSKU(string productId) => CharkhoonehSku + productId;

    /// <summary>0 is a purchase, 1 a refund, anything else a cancel.</summary>
    public static PurchaseState GetStateOfPurchesed(int state) => state switch
    {
        0 => PurchaseState.Purchased,
        1 => PurchaseState.Refunded,
        _ => PurchaseState.Canceled,
    };

    public override void Init()
    {
        mSku.Clear();
        foreach (var info in IAPManager.Instance!.Infos)
        {
            mSku.Add(GetCharkhoonehSKU(info.ProductId));
        }

        if (mBilling is null)
        {
            Log.e("[CharkhoonehIAP] No billing to start");
            return;
        }

        mBilling.Init(mPublicKey, mSecretkey01, MsecretKey02, true, onSetupFinished);
    }

    public override void GetIapInventoryInfo()
    {
    }

    public override void Restore() => mBilling?.QueryInventory([.. mSku], onQueryInventoryFinished);

    public override void PurchaseProduct(IAPInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var sku = GetCharkhoonehSKU(info.ProductId);
        if (info.Type == IAPType.Subscription)
        {
            mBilling?.LaunchSubscriptionPurchase(sku, string.Empty, onPurchaseFinished);
        }
        else
        {
            mBilling?.LaunchPurchase(sku, string.Empty, onPurchaseFinished);
        }
    }

    /// <summary>Acts on the last purchase result once the game has the foreground back: a success first.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            return;
        }

        if (mIsPurched)
        {
            mIsPurched = false;
            Restore();
        }
        else if (mIsPurcheFailed)
        {
            mIsPurcheFailed = false;
            IAPManager.Instance?.OnPurchesedFailed(PurchaseFailedMessage);
        }
    }

    protected override void OnFocusChanged(bool hasFocus) => OnApplicationFocus(hasFocus);

    private void OnForegroundReturned() => OnApplicationFocus(true);

    protected override void OnUpdate()
    {
        while (mMainThread.TryDequeue(out var action))
        {
            action();
        }
    }

    protected override void OnDestroyed()
    {
        mGone.Cancel();
        Billing = null;
    }

    // May run on the library's thread: only the availability flag is set.
    private void onSetupFinished(BillingResult result) => ChangeAvalablity(result.IsSuccess);

    // Runs on the library's thread: only recorded.
    private void onPurchaseFinished(BillingResult result, MarketPurchase? purchase)
    {
        if (result.IsSuccess)
        {
            mIsPurched = true;
        }
        else
        {
            mIsPurcheFailed = true;
        }
    }

    private void onQueryInventoryFinished(BillingResult result, BillingInventory? inventory) =>
        mMainThread.Enqueue(() => QueryInventoryFinished(result, inventory));

    // The library marks the purchase consumed once this returns, so it waits until the main
    // thread has granted and saved it. A game that goes away first throws instead: the purchase
    // then stays with the market for the next inventory. Nothing here logs: this is not the game's thread.
    private void onConsumeFinished(BillingResult result, MarketPurchase? purchase)
    {
        var handled = new ManualResetEventSlim(false);
        mMainThread.Enqueue(() =>
        {
            try
            {
                ConsumeFinished(result, purchase);
            }
            finally
            {
                handled.Set();
            }
        });
        if (!handled.Wait(ConsumeWait, mGone.Token))
        {
            throw new TimeoutException("the game did not take the consumed purchase");
        }
    }

    public static readonly TimeSpan ConsumeWait = TimeSpan.FromSeconds(30);

    private void QueryInventoryFinished(BillingResult result, BillingInventory? inventory)
    {
        if (!result.IsSuccess)
        {
            IAPManager.Instance?.OnRestorFailed(result.Message);
            return;
        }

        var list = new List<IAPPurchesInfo>();
        if (inventory is not null)
        {
            foreach (var sku in mSku)
            {
                if (!inventory.HasPurchase(sku) || inventory.GetPurchase(sku) is not { } purchase)
                {
                    continue;
                }

                var type = GetIAPType(purchase.ItemType);
                var productId = GetGlobalSKU(purchase.ProductId);
                list.Add(new IAPPurchesInfo(productId, GetStateOfPurchesed(purchase.PurchaseState), type, purchase.OrderId));
                if (type == IAPType.Consumable && mConsuming.Add(productId))
                {
                    mBilling?.ConsumePurchase(purchase, onConsumeFinished);
                }
            }
        }

        IAPManager.Instance?.OnRestorSucceeded(list);
    }

    private void ConsumeFinished(BillingResult result, MarketPurchase? purchase)
    {
        if (!result.IsSuccess)
        {
            mConsuming.Clear();
            IAPManager.Instance?.OnConsumeFailed(result.Message);
            return;
        }

        if (purchase is null)
        {
            return;
        }

        var productId = GetGlobalSKU(purchase.ProductId);
        mConsuming.Remove(productId);

        // The state the market gives the consumed purchase, not a success taken for granted.
        IAPManager.Instance?.OnIAPConsume(new IAPPurchesInfo(productId, GetStateOfPurchesed(purchase.PurchaseState), IAPType.Consumable, purchase.OrderId));
    }
}
