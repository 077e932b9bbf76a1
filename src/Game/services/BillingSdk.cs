namespace BoltBarrage.Game;

// What the game passes to a market's billing and what it reads back. On a device each market's
// own library sits behind these; on a desk the local market answers them (see LocalMarket).

/// <summary>A product as a market lists it: its price text is the market's own (digits, currency word).</summary>
public sealed record SkuDetail(string ProductId, string Title, string Price, string Description, string Type);

/// <summary>A purchase as a market keeps it; <see cref="PurchaseState"/> is the market's state number.</summary>
public sealed record MarketPurchase(string OrderId, string ProductId, int PurchaseState, string ItemType);

/// <summary>The outcome of a call to the market whose library reports results this way.</summary>
public sealed record BillingResult(bool IsSuccess, string Message);

/// <summary>The purchases an inventory query found, by (prefixed) product id.</summary>
public sealed class BillingInventory(IReadOnlyDictionary<string, MarketPurchase> purchases)
{
    public bool HasPurchase(string sku) => purchases.ContainsKey(sku);

    public MarketPurchase? GetPurchase(string sku) => purchases.GetValueOrDefault(sku);
}

/// <summary>
/// The billing of the markets that post their notifications to the main thread, one event per
/// notification.
/// </summary>
public interface IMarketBilling
{
    event Action? BillingSupported;

    event Action<string>? BillingNotSupported;

    event Action<MarketPurchase>? PurchaseSucceeded;

    event Action<string>? PurchaseFailed;

    event Action<MarketPurchase>? ConsumeSucceeded;

    event Action<string>? ConsumeFailed;

    event Action<List<SkuDetail>>? SkuDetailsSucceeded;

    event Action<string>? SkuDetailsFailed;

    event Action<List<MarketPurchase>, List<SkuDetail>>? InventorySucceeded;

    event Action<string>? InventoryFailed;

    void Init(string publicKey);

    void QuerySkuDetails(string[] productIds);

    void QueryInventory(string[] productIds);

    void PurchaseProduct(string productId);

    void ConsumeProduct(string productId);
}

/// <summary>
/// The billing library that answers through callbacks from a thread of its own. Its purchase
/// screen takes the foreground; <see cref="ForegroundReturned"/> says when the game has it back
/// (on a device that is the application's own focus change).
/// </summary>
public interface IThreadedBilling
{
    event Action? ForegroundReturned;

    void Init(string publicKey, string secretKey1, string secretKey2, bool enableDebug, Action<BillingResult> setupFinished);

    void QueryInventory(string[] skus, Action<BillingResult, BillingInventory?> finished);

    void LaunchPurchase(string sku, string payload, Action<BillingResult, MarketPurchase?> finished);

    void LaunchSubscriptionPurchase(string sku, string payload, Action<BillingResult, MarketPurchase?> finished);

    void ConsumePurchase(MarketPurchase purchase, Action<BillingResult, MarketPurchase?> finished);
}
