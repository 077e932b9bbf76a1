namespace BoltBarrage.Game;

/// <summary>
/// One gun's ownership record: how it is bought (coins, gems or only in the store), what the
/// purchase costs, its damage per second at level 1 and its level (0 or less: not owned, so the
/// gun is hidden). A record lives for the whole run; the battle and the menu read the same one.
/// </summary>
public sealed class GunBasicData
{
    public const int CoinsPerDps = 40;

    /// <summary>Internal name.</summary>
    public string Name = "";

    public GunType Type;

    /// <summary>The picture shown in the menus.</summary>
    public string Icon = "";

    /// <summary>Bought with <see cref="GemCost"/> gems instead of coins.</summary>
    public bool BuyWithGem;

    public int GemCost;

    /// <summary>Bought only through a store purchase.</summary>
    public bool BuyWithIAP;

    /// <summary>The coin price of the purchase when neither flag is set.</summary>
    public Number GunBaseCost = new(250, 0);

    /// <summary>Damage per second at level 1, the base of the damage formula.</summary>
    public Number GunBaseDPS = new(15, 0);

    public string EnDescription = "";

    public string FaDescription = "";

    /// <summary>0 or less: not owned; 1 and more: owned at that level.</summary>
    public int mLevel;

    public int Level => mLevel;

    /// <summary>
    /// The price of the next step: for an owned gun 40 coins for each damage per second the next
    /// level adds (<paramref name="dps"/>); for a locked one the gem price of a gem gun, else the
    /// coin price of the purchase.
    /// </summary>
    public Currency CostForUpgrade(Number dps)
    {
        ArgumentNullException.ThrowIfNull(dps);
        if (mLevel > 0)
        {
            return Currency.CoinSack(new Number((double)dps * CoinsPerDps, 0));
        }

        return BuyWithGem ? Currency.GemSack(GemCost) : Currency.CoinSack(GunBaseCost);
    }

    /// <summary>
    /// Buys or levels the gun with <paramref name="Cost"/>: a locked store gun goes to the store
    /// and pays nothing; otherwise the wallet pays (its alert tells a player who cannot) and the
    /// level rises by one. Returns whether the level rose.
    /// </summary>
    public bool Upgrade(Currency Cost)
    {
        ArgumentNullException.ThrowIfNull(Cost);
        if (mLevel <= 0 && BuyWithIAP)
        {
            ProgressionLinks.GunStore.PurchaseGun(Type);
            return false;
        }

        if (!Player.Pay(Cost))
        {
            return false;
        }

        // A level below 0 counts as not owned: paying buys level 1, not level 0.
        mLevel = Math.Max(mLevel, 0) + 1;
        GunManager.GunUpgrade(Type);
        return true;
    }

    /// <summary>Sets the level; unless it is the load setting it up, the change is announced.</summary>
    public void ChangeLevel(int level, bool isInitializ)
    {
        mLevel = level;
        if (!isInitializ)
        {
            GunManager.GunUpgrade(Type);
        }
    }

    public GunBasicData Clone() => (GunBasicData)MemberwiseClone();

    public override string ToString() => Name;
}
