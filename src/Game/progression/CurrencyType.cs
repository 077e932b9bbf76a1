namespace BoltBarrage.Game;

/// <summary>The kinds of money. The values index the wallet and are stored by other saved data.</summary>
public enum CurrencyType : int
{
    None = 0,
    Coin = 1,
    Gem = 2,
}
