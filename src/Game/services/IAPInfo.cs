namespace BoltBarrage.Game;

/// <summary>A product as the market describes it, and as the shop asks for it. <see cref="Price"/> is in toman.</summary>
public sealed class IAPInfo(string productId, int price, int amount, IAPType type, string title, string description)
{
    public string Title { get; } = title ?? string.Empty;

    public int Price { get; } = price;

    public IAPType Type { get; } = type;

    public string Description { get; } = description ?? string.Empty;

    public string ProductId { get; } = productId ?? string.Empty;

    public int Amount { get; } = amount;
}

/// <summary>
/// One purchase as a market adapter reports it. <see cref="OrderId"/> is what makes a grant
/// happen once: the adapters fill it with the market's order id (empty only for the instant
/// purchases of the development environment).
/// </summary>
public sealed class IAPPurchesInfo(
    string productId,
    PurchaseState state,
    IAPType type,
    string packageName,
    long purchaseTime,
    string purchaseToken,
    string signature,
    string developerPayload,
    string orderId)
{
    public IAPPurchesInfo(string productId, PurchaseState state, IAPType type, string orderId)
        : this(productId, state, type, string.Empty, 0, string.Empty, string.Empty, string.Empty, orderId)
    {
    }

    public string PackageName { get; } = packageName ?? string.Empty;

    public string OrderId { get; } = orderId ?? string.Empty;

    public string ProductId { get; } = productId ?? string.Empty;

    public string DeveloperPayload { get; } = developerPayload ?? string.Empty;

    public IAPType Type { get; } = type;

    public long PurchaseTime { get; } = purchaseTime;

    public PurchaseState PurchaseState { get; } = state;

    public string PurchaseToken { get; } = purchaseToken ?? string.Empty;

    public string Signature { get; } = signature ?? string.Empty;

    public override string ToString() => ProductId + " (" + PurchaseState + ", " + Type + (OrderId.Length > 0 ? ", order " + OrderId : string.Empty) + ")";
}
