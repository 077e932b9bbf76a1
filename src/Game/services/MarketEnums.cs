namespace BoltBarrage.Game;

// The values are stored and compared as these integers: never renumber them.

/// <summary>The markets a build can be published on; one per build.</summary>
public enum Markets : int
{
    CafeBazaar = 0,
    GooglePlay = 1,
    Myket = 2,
    IranApps = 3,
    Charkhooneh = 4,
    SibApp = 5,
    AppStore = 6,
}

public enum IAPModel : int
{
    GemPack = 0,
    Gun = 1,
    Special = 2,
    Test = 3,
}

public enum IAPType : int
{
    Consumable = 0,
    Subscription = 1,
}

public enum PurchaseState : int
{
    Purchased = 0,
    Canceled = 1,
    Refunded = 2,
}
