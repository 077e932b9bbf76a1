namespace BoltBarrage.Game;

/// <summary>The state of a battle. The HUD, the guns and saved statistics read these numbers.</summary>
public enum GameState
{
    /// <summary>The stage is being set up; the opening runs.</summary>
    Start = 0,

    /// <summary>The player is touching the screen and the gun fires.</summary>
    Play = 1,

    /// <summary>The player has lifted the finger; the perk bar is shown.</summary>
    ShowPerks = 2,

    /// <summary>All enemies are gone.</summary>
    Win = 3,

    /// <summary>The base's health reached 0.</summary>
    Loss = 4,

    /// <summary>The player left from the pause menu.</summary>
    Quit = 5,
}

/// <summary>
/// Everything a battle has paid so far: kill rewards, stage rewards and doubled coins, in one bag
/// that the menu pays out after the battle.
/// </summary>
public sealed class GameReward : IGameReward, IClaimableReward
{
    public RewardsBag mBag = new();

    /// <summary>The coins of the bag's coin reward; 0 when there is none.</summary>
    public Number Coin => CoinValue;

    /// <summary><see cref="Coin"/> as a plain value, for the header that follows every kill.</summary>
    internal double CoinValue
    {
        get
        {
            var coin = mBag.GetAReward(RewardType.Coin);

            // An entry with no explicit amount and no count is worth nothing; asking its stage
            // value would reach for the player profile for no reason.
            if (coin == null || (coin.mCoinAmount <= 0 && coin.Count == 0))
            {
                return 0;
            }

            return coin.CoinValue;
        }
    }

    /// <summary>The count of the bag's gem reward; 0 when there is none.</summary>
    public int Gem => mBag.GetAReward(RewardType.Gem)?.Count ?? 0;

    public void AddCoin(Number amount)
    {
        ArgumentNullException.ThrowIfNull(amount);
        mBag.AddReward(RewardType.Coin, amount);
    }

    internal void AddCoinValue(double amount) => mBag.AddRewardValue(RewardType.Coin, amount);

    public void AddReward(RewardType reward, int amount) => mBag.AddReward(reward, amount);

    /// <summary>Adds the coins once more, so the coin reward doubles (the end menu's ad).</summary>
    public void DoubleCoin() => AddCoin(Coin);

    /// <summary>The bag itself, for the menu to claim reward by reward.</summary>
    public RewardsBag ClaimReward() => mBag;
}
