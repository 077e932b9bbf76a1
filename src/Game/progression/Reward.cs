using System.Numerics;

namespace BoltBarrage.Game;

/// <summary>
/// Something the game hands out: stages, quests, achievements, shop items, gifts, deals and enemies
/// describe what they give with these. <see cref="Claim"/> is the one place a reward takes effect.
/// </summary>
[Serializable]
public class Reward
{
    /// <summary>
    /// How many (gems, stars, energy, boxes, quest stars, heal percentage). For a coin reward without
    /// an explicit amount: how many times the stage's normal coin reward.
    /// </summary>
    public int Count;

    /// <summary>The explicit coin amount of a coin reward; 0 means not set.</summary>
    public double mCoinAmount;

    public RewardType Type;

    /// <summary>Empty, for rewards authored as configured values.</summary>
    public Reward()
    {
    }

    /// <summary>A counted reward; a box or the laser gun always counts 1.</summary>
    public Reward(RewardType type, int count)
    {
        Type = type;
        Count = IsCounted(type) ? count : 1;
    }

    /// <summary>An explicit coin amount for a coin reward; for any other type the amount, truncated, is the count.</summary>
    public Reward(RewardType type, Number coin)
    {
        ArgumentNullException.ThrowIfNull(coin);
        Type = type;
        if (type == RewardType.Coin)
        {
            mCoinAmount = coin;
        }
        else
        {
            Count = TruncateToInt(coin);
        }
    }

    /// <summary>The coins it is worth: the explicit amount, else <see cref="Count"/> normal stage rewards at the player's stage.</summary>
    public Number CoinAmount => CoinValue;

    /// <summary><see cref="CoinAmount"/> as a plain value, for paths that run on every kill.</summary>
    internal double CoinValue => mCoinAmount > 0
        ? mCoinAmount
        : Count * (double)ProgressionLinks.StageCoins.NormalStageCoin(Player.Instance.StageNumber);

    public bool IslootBox => LootBoxKindOf(Type).HasValue;

    /// <summary>Adds to the explicit amount of a coin reward; other types are left unchanged.</summary>
    public void AddCoinAmount(Number amount)
    {
        ArgumentNullException.ThrowIfNull(amount);
        AddCoinValue(amount);
    }

    internal void AddCoinValue(double amount)
    {
        if (Type == RewardType.Coin)
        {
            mCoinAmount += amount;
        }
    }

    /// <summary>Whether the player cannot use this yet (boxes of a collection that is still locked); shops hide such rewards.</summary>
    public bool IsLock() => Type switch
    {
        RewardType.CommonLoot or RewardType.RareLoot or RewardType.EpicLoot or RewardType.LegendryLoot
            => ProgressionLinks.RewardSinks.IsGadgetCollectionLocked,
        RewardType.CommonRobotBox or RewardType.RareRobotBox => ProgressionLinks.RewardSinks.IsWarbotRosterLocked,
        _ => false,
    };

    /// <summary>The name of the picture for this type.</summary>
    public string? Icon(bool isLargeIcone) => ProgressionLinks.RewardPresentation.GetRewardImage(Type, isLargeIcone);

    /// <summary>
    /// Grants the reward. In battle it goes into the battle's pending rewards instead of the wallet.
    /// With <paramref name="withDrop"/> it is first shown flying from <paramref name="pos"/> (from the
    /// interface when that is the zero vector) to its counter.
    /// </summary>
    public void Claim(Vector3 pos, bool withDrop)
    {
        var presentation = ProgressionLinks.RewardPresentation;
        var sinks = ProgressionLinks.RewardSinks;
        if (pos == Vector3.Zero)
        {
            pos = presentation.DropOrigin;
        }

        var inBattle = sinks.IsInBattle;
        switch (Type)
        {
            case RewardType.Coin:
                DropIfAsked(presentation, pos, withDrop, inBattle);
                if (inBattle)
                {
                    sinks.AddBattleCoinValue(CoinValue);
                }
                else
                {
                    Player.AddCredit(Currency.CoinSack(CoinAmount));
                }

                break;

            case RewardType.Gem:
                DropIfAsked(presentation, pos, withDrop, inBattle);
                if (inBattle)
                {
                    sinks.AddBattleReward(RewardType.Gem, Count);
                }
                else
                {
                    Player.AddCredit(Currency.GemSack(Count));
                }

                break;

            case RewardType.Heal:
                if (inBattle)
                {
                    sinks.RepairBaseByPercentOfMaxHealth(Count);
                }

                break;

            case RewardType.QuestStar:
                // Counted at once: the flying stars only move the display, so a menu torn down while
                // they fly (a battle started at once) loses none of them.
                sinks.AddQuestStars(Count);
                DropIfAsked(presentation, pos, withDrop, inBattle);
                break;

            case RewardType.Star:
                DropIfAsked(presentation, pos, withDrop, inBattle);
                if (inBattle)
                {
                    sinks.AddBattleReward(RewardType.Star, Count);
                }
                else
                {
                    Player.AddStars(Count);
                }

                break;

            case RewardType.Energy:
                DropIfAsked(presentation, pos, withDrop, inBattle);
                if (inBattle)
                {
                    sinks.AddBattleReward(RewardType.Energy, Count);
                }
                else
                {
                    EnergyManager.Instance.AddEnergy(Count);
                }

                break;

            case RewardType.LaserGun:
                var laser = GunCollection.Instance.DataOf(GunType.LaserGun);
                if (laser is { Level: <= 0 })
                {
                    laser.ChangeLevel(1, false);
                }

                break;

            default:
                if (LootBoxKindOf(Type) is { } kind)
                {
                    DropIfAsked(presentation, pos, withDrop, inBattle);
                    if (inBattle)
                    {
                        sinks.AddBattleReward(Type, Count);
                    }
                    else
                    {
                        sinks.AddLootBox(kind, Count);
                    }
                }
                else
                {
                    Log.ef("[Reward] Claim of an unknown reward type {0}", (int)Type);
                }

                break;
        }

        OnClaime();
    }

    /// <summary>Called at the end of every <see cref="Claim"/>; subclasses hook their own follow-up here.</summary>
    protected virtual void OnClaime()
    {
    }

    /// <summary>The box kind a box reward hands out; null for rewards that are not boxes.</summary>
    public static lootBoxType? LootBoxKindOf(RewardType type) => type switch
    {
        RewardType.CommonRobotBox => lootBoxType.CommonRobotBox,
        RewardType.RareRobotBox => lootBoxType.RareRobotBox,
        RewardType.CommonLoot => lootBoxType.Common,
        RewardType.RareLoot => lootBoxType.Rare,
        RewardType.EpicLoot => lootBoxType.Epic,
        RewardType.LegendryLoot => lootBoxType.Legendry,
        _ => null,
    };

    /// <summary>Types whose count is kept as given; the others are single items.</summary>
    private static bool IsCounted(RewardType type) => type is RewardType.Coin or RewardType.Gem or RewardType.Heal
        or RewardType.QuestStar or RewardType.Star or RewardType.Energy;

    private static int TruncateToInt(double value)
    {
        if (double.IsNaN(value))
        {
            return 0;
        }

        return (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);
    }

    private void DropIfAsked(IRewardPresentation presentation, Vector3 pos, bool withDrop, bool inBattle)
    {
        if (withDrop)
        {
            presentation.DropReward(this, pos, inBattle, null);
        }
    }
}
