using System.Numerics;

namespace BoltBarrage.Game;

/// <summary>A warbot's rank; the first evolve unlocks it. Saved as these numbers: never renumber them.</summary>
public enum Rank
{
    Lock = 0,
    Private = 1,
    corporal = 2,
    Sergeant = 3,
    Lieutenant = 4,
    Captain = 5,
    Colonel = 6,
    General = 7,
}

/// <summary>How rare a warbot is; shown in the menus and used to order them.</summary>
public enum Rairity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendry = 3,
}

/// <summary>A warbot's weapon, as authored.</summary>
public sealed class RobotGunData
{
    public EnemyTypeCanAttack EnemyAttackType = EnemyTypeCanAttack.Both;

    public AimingType AimType = AimingType.LockToTarget;

    /// <summary>Radius of the area hit; 0 for none.</summary>
    public float AOE;

    /// <summary>Volleys per second; always above 0 (checked when the roster loads).</summary>
    public float FireRate = 1f;

    public float BulletSpeed = 100f;

    public float Range = 200f;

    public float Accuracy = 1f;

    /// <summary>Bullets a volley; always 1 or more (checked when the roster loads).</summary>
    public int BulletPerShot = 1;

    public int RickochetNumber;

    public AttackEffect EffectType;

    public float EffectDuration;

    public float SpeedReduction;

    public bool EMP;

    /// <summary>Effect damage per second given to the bullet as it stands (not a share of any damage).</summary>
    public float EffectDPSMultiplier;
}

public delegate void WarbotCallback();

/// <summary>
/// One warbot of the roster: its authored tuning and what the player has of it (cards, rank,
/// level, whether it is in the deck). An equipped warbot holds exactly rank × <see cref="BaseHP"/>
/// of the base's added health and the bonuses of its ranks from <see cref="Rank.Sergeant"/> up in
/// the bonus registry; it keeps a note of what it added, so unequipping removes exactly that.
/// </summary>
public sealed class WarBotData
{
    /// <summary>Cards from <see cref="Rank.Lock"/> to <see cref="Rank.General"/>: 3^0 + … + 3^6.</summary>
    public const int MaxCardNumber = 1093;

    /// <summary>Coins a level costs per damage per second it adds.</summary>
    public const double UpgradeCostFactor = 40.0;

    public const int UpgradeStars = 30;

    public const int EvolveStarsPerRank = 50;

    private WarbotCallback? mEvolveCallback;
    private WarbotCallback? mUpgradeCallback;
    private WarbotCallback? mCardNumberChangeCallBack;
    private int mMaxCard;

    // What this warbot put into the registry while equipped, taken out again on unequip.
    private float mAddedHealth;
    private readonly List<BonusStat> mEnabledStats = [];

    public Warbot.Type TypeOfRobot { get; init; }

    public Rairity TypeOfRarity { get; init; }

    /// <summary>The picture the menus draw (one of the interface's icon names).</summary>
    public string Icon { get; init; } = string.Empty;

    public required Number BaseDps { get; init; }

    public required Number UnlockCost { get; init; }

    public int BaseHP { get; init; }

    /// <summary>Entry i is the bonus of rank i + 3 (<see cref="Rank.Sergeant"/> and up); an entry may be empty.</summary>
    public IReadOnlyList<BonusStat?> Stats { get; init; } = [];

    public required RobotGunData GunData { get; init; }

    public bool IsEquiped { get; private set; }

    public int CardNumber { get; private set; }

    public Rank CurrentRank { get; private set; }

    public int Level { get; private set; } = 1;

    public int MaxCard
    {
        get
        {
            if (mMaxCard == 0)
            {
                var total = 0;
                for (var rank = Rank.Private; rank <= Rank.General; rank++)
                {
                    total += CardNeedForRanks(rank);
                }

                mMaxCard = total;
            }

            return mMaxCard;
        }
    }

    /// <summary>Cards a box may still give this warbot.</summary>
    public int CardCanPick => MaxCard - CardNumber;

    public bool IsLocked => CurrentRank == Rank.Lock;

    /// <summary>The bonuses this warbot holds in the registry now (empty while unequipped).</summary>
    public IReadOnlyList<BonusStat> EnabledStats => mEnabledStats;

    /// <summary>0 for <see cref="Rank.Lock"/>, else 3^(rank − 1).</summary>
    public static int CardNeedForRanks(Rank rank)
    {
        if (rank <= Rank.Lock)
        {
            return 0;
        }

        var need = 1;
        for (var i = 1; i < (int)rank; i++)
        {
            need *= 3;
        }

        return need;
    }

    public static int MaxLevel(Rank rank) => (int)rank * 10;

    /// <summary>Cards the next evolve needs: 3^rank.</summary>
    public int CardsForNextRank => CardNeedForRanks(CurrentRank + 1);

    public bool IsMaxRank => CurrentRank >= Rank.General;

    /// <summary>0 while the warbot's own level is 0 or less, else rank × <see cref="BaseHP"/>.</summary>
    public int HP(int level, Rank rank) => Level <= 0 ? 0 : (int)rank * BaseHP;

    /// <summary>
    /// Damage per second at a level: base × (1.075^(level − 1) + 0.25 × (current level − 1)); the
    /// second term reads the warbot's own level, whatever level is asked for.
    /// </summary>
    public Number DPS(int level) => new(DpsValue(level), 0);

    /// <summary>Damage of one bullet, with the registry's damage bonus.</summary>
    public Number Damage => new(DamageValue, 0);

    /// <summary>Damage of one bullet as a plain value, for the battle's shots (no number object per shot).</summary>
    public double DamageValue
    {
        get
        {
            var rate = GunData.FireRate > 0f ? GunData.FireRate : 1f;
            var bullets = Math.Max(1, GunData.BulletPerShot);
            return DpsValue(Level) / rate / bullets * (1.0 + BonuseStatManager.Amount(BonusStatType.DamageAmplifire));
        }
    }

    // The power is taken in single precision, as the rest of the game's growth curves are.
    private double DpsValue(int level) =>
        level <= 0 ? 0d : (double)BaseDps * (MathF.Pow(1.075f, level - 1) + (0.25 * (Level - 1)));

    /// <summary>Coins for a level: 40 × the damage per second it adds, rounded up to whole coins as every price is.</summary>
    public Currency UpgradeCost(int level)
    {
        var cost = ((double)DPS(level) - (double)DPS(level - 1)) * UpgradeCostFactor;
        return Currency.CoinSack(new Number(Math.Ceiling(Math.Max(0d, cost) - 1e-9), 0));
    }

    /// <summary>Coins for reaching <paramref name="rank"/>: <see cref="UnlockCost"/> × rank.</summary>
    public Currency EvolveCost(Rank rank) => Currency.CoinSack(new Number(Math.Ceiling(((double)UnlockCost * (int)rank) - 1e-9), 0));

    /// <summary>Unlocked, below the rank's level cap, and the coins cover the next level.</summary>
    public bool CheckForUpgrade() =>
        !IsLocked && Level < (int)CurrentRank * 10 && Player.Coins.Covers(UpgradeCost(Level + 1));

    /// <summary>Whether the cards held cover the next rank (never at the top rank).</summary>
    public bool HasCardsForEvolve => !IsMaxRank && CardNumber >= CardsForNextRank;

    /// <summary>Raises the level by one, paid in coins, within the rank's cap; 30 stars fly from <paramref name="pos"/>.</summary>
    public bool Upgrade(Vector3 pos)
    {
        if (Level >= (int)CurrentRank * 10)
        {
            return false;
        }

        if (!Player.Pay(UpgradeCost(Level + 1)))
        {
            return false;
        }

        Level++;
        mUpgradeCallback?.Invoke();
        if (IsEquiped)
        {
            // No change of the total: the registry announces it, so the base's readers refresh.
            BonuseStatManager.AddBonusStat(BonusStatType.AditionalHealth, 0f);
        }

        new Reward(RewardType.Star, UpgradeStars).Claim(pos, withDrop: true);
        return true;
    }

    /// <summary>
    /// Raises the rank by one for 3^rank cards and the next rank's coins (the first evolve unlocks
    /// the warbot); an equipped warbot adds one rank's health and, from Sergeant on, that rank's
    /// bonus. New rank × 50 stars fly from <paramref name="pos"/>.
    /// </summary>
    public bool Evolve(Vector3 pos)
    {
        if (IsMaxRank)
        {
            return false;
        }

        var need = CardsForNextRank;
        if (CardNumber < need)
        {
            return false;
        }

        if (!Player.Pay(EvolveCost(CurrentRank + 1)))
        {
            return false;
        }

        ChangeCardNumber(CardNumber - need);
        CurrentRank++;
        mEvolveCallback?.Invoke();
        if (IsEquiped)
        {
            var health = Level <= 0 ? 0f : BaseHP;
            mAddedHealth += health;
            BonuseStatManager.AddBonusStat(BonusStatType.AditionalHealth, health);
            EnableStat(GetBonusByRank(CurrentRank));
        }

        new Reward(RewardType.Star, (int)CurrentRank * EvolveStarsPerRank).Claim(pos, withDrop: true);
        return true;
    }

    /// <summary>Sets the cards held, kept within 0 … <see cref="MaxCard"/>, and announces them.</summary>
    public void ChangeCardNumber(int amount)
    {
        CardNumber = Math.Clamp(amount, 0, MaxCard);
        mCardNumberChangeCallBack?.Invoke();
    }

    public void AddCard(int amount) => ChangeCardNumber((int)Math.Clamp((long)CardNumber + amount, int.MinValue, int.MaxValue));

    public void ChangeLevel(int level)
    {
        Level = level;
        mUpgradeCallback?.Invoke();
    }

    public void ChangeRank(Rank rank)
    {
        CurrentRank = rank;
        mEvolveCallback?.Invoke();
    }

    /// <summary>
    /// Puts the warbot into the deck or takes it out: its health and rank bonuses go into the
    /// registry, or exactly what it added comes out. Asking for the state it already has does nothing.
    /// </summary>
    public void SetEquiped(bool isEquiped)
    {
        if (isEquiped == IsEquiped)
        {
            return;
        }

        if (isEquiped)
        {
            mAddedHealth = Level <= 0 ? 0f : (int)CurrentRank * BaseHP;
            BonuseStatManager.AddBonusStat(BonusStatType.AditionalHealth, mAddedHealth);
            for (var rank = Rank.Sergeant; rank <= CurrentRank; rank++)
            {
                EnableStat(GetBonusByRank(rank));
            }
        }
        else
        {
            BonuseStatManager.RemoveBonusStat(BonusStatType.AditionalHealth, mAddedHealth);
            mAddedHealth = 0f;
            foreach (var stat in mEnabledStats)
            {
                stat.Disable();
            }

            mEnabledStats.Clear();
        }

        IsEquiped = isEquiped;
    }

    /// <summary>The bonus of a rank (<c>Stats[rank − 3]</c>) when the roster has one, else none.</summary>
    public BonusStat? GetBonusByRank(Rank rank)
    {
        var index = (int)rank - 3;
        return index >= 0 && index < Stats.Count ? Stats[index] : null;
    }

    /// <summary>Start-up: the loaded values and the manager's callbacks, then the deck state.</summary>
    public void SetBasics(WarbotCallback? upgradCallBack, WarbotCallback? evolveCallBack, WarbotCallback? cardNumberChanged, int level, int cardNumber, Rank rank, bool isEquiped)
    {
        ChangeLevel(level);
        ChangeRank(rank);
        CardNumber = Math.Clamp(cardNumber, 0, MaxCard);
        mUpgradeCallback = upgradCallBack;
        mEvolveCallback = evolveCallBack;
        mCardNumberChangeCallBack = cardNumberChanged;
        SetEquiped(isEquiped);
    }

    private void EnableStat(BonusStat? stat)
    {
        if (stat is null)
        {
            return;
        }

        stat.Enable();
        mEnabledStats.Add(stat);
    }
}
