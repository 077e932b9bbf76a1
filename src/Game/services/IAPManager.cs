/*
 * Carries a purchase request from the shop to one market adapter and brings the answer back
 * through static events. Init has to run first: until it has picked an adapter that reports itself
 * available, buying and restoring end in a dialog and inventory requests are dropped, unless the
 * development flag is set. Adapters answer by calling the public On methods, which store the
 * lists, raise the events or show a fixed message. The events belong to the type and not to an
 * instance, so subscribers stay attached when the manager object is replaced, until ResetStatics
 * drops them.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public delegate void IapInfoChangesCallBack(List<IAPInfo> Infos);

public delegate void IapConsumedCallBack(IAPPurchesInfo info);

public delegate void SubcriptionAvailableCallBack(List<IAPPurchesInfo> SsbscibtionsPurchesed);

/// <summary>
/// The broker between the shop and the build's market adapter, chosen once in <see cref="Init"/>.
/// It turns the adapter's results into the shop's events and the player's messages; a market's
/// own error text is logged, never shown.
/// </summary>
public sealed class IAPManager : Component
{
    public const string ObjectName = "IAPManager";
    public const string NotAvailableEn = "Market is not available";
    public const string NotAvailableFa = "مارکت در دسترس نیست";
    public const string PurchaseFailedEn = "Purchase failds";
    public const string PurchaseFailedFa = "خرید ناموفق";
    public const string ConsumeFailedEn = "connect to internet and Restore your purchase";
    public const string ConsumeFailedFa = "به اينترنت متصل شويد و خريد خود را بازگرداني کنيد";
    public const string NothingToRestoreEn = "Nothing to restore";
    public const string NothingToRestoreFa = "خريدي براي شما ثبت نشده است";

    private static IAPManager? mInstance;

    private readonly List<MarketIAP> mMarketsIap = [];
    private MarketIAP? mCurrentMarket;
    private List<IAPPurchesInfo> mSubscibtionsPurchesed = [];
    private List<IAPInfo> mInfos = [];

    /// <summary>
    /// Runs before the first event subscription or instance, so the reset is registered before
    /// there is any static state to clear.
    /// </summary>
    static IAPManager() => ProgressionStatics.Register(ResetStatics);

    public static event IapInfoChangesCallBack? OnIapInfoChanges;

    public static event IapConsumedCallBack? OnIapConsumed;

    public static event SubcriptionAvailableCallBack? OnSubcriptionAvailable;

    public static IAPManager? Instance
    {
        get
        {
            // The cached manager counts only while it is alive and belongs to the current host;
            // otherwise it is looked up again, and with no host the answer is null.
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<IAPManager>();
            }

            return mInstance;
        }
    }

    /// <summary>The game runs on a desk without any market: purchases complete at once.</summary>
    public bool IsDevelopmentEnvironment { get; set; }

    public List<IAPInfo> Infos => mInfos;

    public List<IAPPurchesInfo> SubscibtionsPurchesed => mSubscibtionsPurchesed;

    public MarketIAP? CurrentMarket => mCurrentMarket;

    public bool IsIapAvailbale => IsDevelopmentEnvironment || mCurrentMarket is { IsIAPAvailable: true };

    /// <summary>Keeps the request list and starts the adapter of the build's market (none: purchases stay unavailable).</summary>
    public void Init(List<IAPInfo> iAPInfos)
    {
        ArgumentNullException.ThrowIfNull(iAPInfos);
        mInfos = iAPInfos;
        mMarketsIap.Clear();
        GameObject.GetComponentsInChildren(mMarketsIap, false);
        var market = MarketManager.Instance?.CurrentMarket ?? Markets.CafeBazaar;
        // Cleared before the search, so a repeated Init that finds no match does not keep the
        // earlier adapter.
        mCurrentMarket = null;
        foreach (var adapter in mMarketsIap)
        {
            if (adapter.MarketType == market)
            {
                mCurrentMarket = adapter;
                break;
            }
        }

        if (mCurrentMarket is null)
        {
            Log.ef("[IAPManager] No billing for the market {0}: store purchases are unavailable", market);
            return;
        }

        mCurrentMarket.Init();
    }

    public void BuyInApp(IAPInfo iap)
    {
        ArgumentNullException.ThrowIfNull(iap);
        if (IsDevelopmentEnvironment)
        {
            // Takes the same path as a market's answer, so the state check and the event still
            // apply. The type is Consumable whatever the request said, and the order id is empty.
            OnIAPConsume(new IAPPurchesInfo(iap.ProductId, PurchaseState.Purchased, IAPType.Consumable, string.Empty));
            return;
        }

        if (mCurrentMarket is { IsIAPAvailable: true } market)
        {
            market.PurchaseProduct(iap);
        }
        else
        {
            ShowDialog(NotAvailableEn, NotAvailableFa);
        }
    }

    public void GetIapInventoryInfo()
    {
        if (!IsDevelopmentEnvironment && mCurrentMarket is { IsIAPAvailable: true } market)
        {
            market.GetIapInventoryInfo();
        }
    }

    public void Restore()
    {
        if (IsDevelopmentEnvironment)
        {
            return;
        }

        if (mCurrentMarket is not { IsIAPAvailable: true } market)
        {
            ShowDialog(NotAvailableEn, NotAvailableFa);
            return;
        }

        // Shown before the adapter is called, because an answer given within the call would
        // otherwise hide the indicator before it appears. The adapter has to end in
        // OnRestorSucceeded or OnRestorFailed, which take it down.
        Loading.Instance.Show(null, LoadingType.Conecting);
        market.Restore();
    }

    public void OnGetIapInfosSucceeded(List<IAPInfo> infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        // Replaces the request list from Init before the event is raised, so a handler reading
        // Infos sees the market's list.
        mInfos = infos;
        OnIapInfoChanges?.Invoke(infos);
    }

    // A failed details query is silent: the catalogue keeps its own prices.
    public void OnGetIapInfosFailed(string message) => Log.df("[IAPManager] Product details failed: {0}", message);

    public void OnRestorSucceeded(List<IAPPurchesInfo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Loading.Instance.DoNotShow();
        if (list.Count == 0)
        {
            ShowDialog(NothingToRestoreEn, NothingToRestoreFa);
            return;
        }

        var subscriptions = new List<IAPPurchesInfo>();
        foreach (var info in list)
        {
            if (info.Type == IAPType.Subscription)
            {
                subscriptions.Add(info);
            }
        }

        mSubscibtionsPurchesed = subscriptions;
        // Raised even when no subscription was found: two consumables and one subscription give a
        // list of one, two consumables alone an empty list. Other purchases are not granted here.
        OnSubcriptionAvailable?.Invoke(subscriptions);
    }

    public void OnRestorFailed(string message)
    {
        Loading.Instance.DoNotShow();
        Log.df("[IAPManager] Inventory failed: {0}", message);
    }

    /// <summary>A consumed purchase: granted only in the purchased state.</summary>
    public void OnIAPConsume(IAPPurchesInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.PurchaseState != PurchaseState.Purchased)
        {
            Log.df("[IAPManager] Consumed {0} is not a purchase; nothing is granted", info);
            return;
        }

        // Order ids are not compared here, so a purchase reported twice raises the event twice.
        OnIapConsumed?.Invoke(info);
    }

    /// <summary>
    /// Nothing has been granted at this point, since only OnIAPConsume raises the consumed event;
    /// the message therefore sends the player to Restore.
    /// </summary>
    public void OnConsumeFailed(string message)
    {
        Log.df("[IAPManager] Consume failed: {0}", message);
        ShowDialog(ConsumeFailedEn, ConsumeFailedFa);
    }

    public void OnPurchesedFailed(string message)
    {
        Log.df("[IAPManager] Purchase failed: {0}", message);
        ShowDialog(PurchaseFailedEn, PurchaseFailedFa);
    }

    protected override void OnCreated()
    {
        // The first live manager of a host keeps the slot; a second one on the same host does not
        // displace it.
        if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != GameObject.Host)
        {
            mInstance = this;
        }
    }

    protected override void OnDestroyed()
    {
        // Destroying a manager that is not the cached one leaves the cache alone.
        if (mInstance == this)
        {
            mInstance = null;
        }
    }

    /// <summary>
    /// Drops the subscribers of all three events, so listeners must subscribe again after a reset.
    /// </summary>
    private static void ResetStatics()
    {
        OnIapInfoChanges = null;
        OnIapConsumed = null;
        OnSubcriptionAvailable = null;
        mInstance = null;
    }

    private static void ShowDialog(string en, string fa) => GameServices.DialogBox.Show(DialogType.Dialog, en, fa, null);
}
