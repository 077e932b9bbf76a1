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
/// The gun store of the current run: the shop's guns when the shop is there; without a shop
/// (a tool or test that builds no shop) purchases are unavailable and the player is told so.
/// </summary>
public sealed class ShopGunStore : IGunStore
{
    private static IGunStore? Shop => ShopManager.Instance;

    public bool IsIapAvailbale => Shop?.IsIapAvailbale ?? false;

    public string CostText(GunType type) => Shop?.CostText(type) ?? string.Empty;

    public void PurchaseGun(GunType type)
    {
        if (Shop is { } shop)
        {
            shop.PurchaseGun(type);
            return;
        }

        Log.df("[GunStore] No shop in this run: {0} is not sold", type);
        ProgressionLinks.Alerts.ShowDialogAlert(IAPManager.NotAvailableEn, IAPManager.NotAvailableFa);
    }
}
