namespace BoltBarrage.Game;

/// <summary>The store's side of guns sold only for real money; the shop implements it.</summary>
public interface IGunStore
{
    /// <summary>Whether store purchases can be made at all on this device.</summary>
    bool IsIapAvailbale { get; }

    /// <summary>The price text of the store product of the gun (empty when it has none).</summary>
    string CostText(GunType type);

    /// <summary>Starts the purchase; a confirmed one gives the gun level 1.</summary>
    void PurchaseGun(GunType type);
}

/// <summary>Perks that upgrades charge for free; the perk manager implements it.</summary>
public interface IPerkCharges
{
    /// <summary>Gives one free charge to the perk tied to <paramref name="upgrade"/>.</summary>
    void GiveFreeCharge(UpgradeType upgrade);
}

/// <summary>
/// The store until the shop exists: purchases are not available, so store guns are not offered;
/// asked anyway, it tells the player so and sells nothing. Each request is kept.
/// </summary>
public sealed class UnavailableGunStore : IGunStore
{
    private readonly List<GunType> mRequests = [];

    public IReadOnlyList<GunType> Requests => mRequests;

    public bool IsIapAvailbale => false;

    public string CostText(GunType type) => string.Empty;

    public void PurchaseGun(GunType type)
    {
        mRequests.Add(type);
        Log.df("[GunStore] No store purchases here: {0} is not sold", type);
        ProgressionLinks.Alerts.ShowDialogAlert("Store Is Not Available", "فروشگاه در دسترس نیست");
    }
}
