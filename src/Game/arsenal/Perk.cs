using System.Collections;
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Time;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// One perk kind: bought (level 1 or more), levelled with coins and fired in battle, spending a
/// stored charge. It stays active for its duration (a stopwatch in running time ends it) or until
/// the scene changes; ending it undoes its boost on the battle it was fired in, never on a later one.
/// </summary>
/// <remarks>
/// A perk that is active cannot be used again, so two uses never overlap and an undo always
/// returns a boost to the value it had before. Saved per perk: "ChargedCount" and "Level".
/// </remarks>
public abstract class Perk : Component, IDataClient
{
    private const string Client = "Perk";

    private readonly PerksType mType;
    private readonly StopWatchCallBack mWatchFinished;
    private int mEnergyNeed = SecureInt.Zero;
    private int mLevel = SecureInt.Zero;
    private int mCharges = SecureInt.Zero;
    private PerkState mState;
    private DateTime mActiveDateTime;
    private StopWatch? mWatch;
    private GamePlayManager? mBattle;
    private Routine? mRoutine;

    protected Perk(PerksType type)
    {
        mType = type;
        mWatchFinished = OnWatchFinished;
    }

    /// <summary>The energy price of one use when no charge is stored.</summary>
    public int EnergyNeed
    {
        get => SecureInt.Decrypt(mEnergyNeed);
        set => mEnergyNeed = SecureInt.Encrypt(value);
    }

    /// <summary>The icon's name.</summary>
    public string PerkSprite { get; set; } = UiIcons.Star;

    public UiColor PerkColor { get; set; } = UiColor.White;

    public float BaseDuration { get; set; }

    /// <summary>Above 0: the perk is sold for this many gems.</summary>
    public int BuyGemCost { get; set; }

    /// <summary>The coin price when it is not sold for gems.</summary>
    public Number BuyCoinCost { get; set; } = Number.Zero;

    /// <summary>Entry k is the coin price of going from level k + 1 to k + 2.</summary>
    public Number[] LevelUpCost { get; set; } = [];

    /// <summary>The clip played when the perk is fired, if any.</summary>
    public string? SFX { get; set; }

    public int MaxLevel => LevelUpCost.Length + 1;

    public int Level => SecureInt.Decrypt(mLevel);

    /// <summary>Not owned.</summary>
    public bool IsLocked => Level <= 0;

    public bool IsGemUnlock => BuyGemCost > 0;

    public float Duration => PerkDuration();

    public string CurrentStatDescription => CurrentStat();

    public string NextStatDescription => NextStat();

    public string Description => GameServices.IsPersian ? FarsiDescription() : EnglishDescription();

    /// <summary>Seconds of wall clock left of the current use; 0 when not active.</summary>
    public float RemainingTime
    {
        get
        {
            if (!IsActive)
            {
                return 0f;
            }

            // A clock turned back never makes a use last longer than its duration.
            var duration = PerkDuration();
            var passed = (float)(WallClock.LocalNow - mActiveDateTime).TotalSeconds;
            return Math.Clamp(duration - Math.Max(passed, 0f), 0f, duration);
        }
    }

    public PerksType Type => mType;

    public PerkState State => mState;

    public bool IsActive => mState == PerkState.Activated;

    public int ChargeCount => SecureInt.Decrypt(mCharges);

    /// <summary>The kind's name in the current language.</summary>
    public string DisplayName => mType.Name();

    /// <summary>The running use's stopwatch, if any.</summary>
    public StopWatch? Watch => mWatch;

    /// <summary>The battle the current use was fired in, while it is still running.</summary>
    protected GamePlayManager? ActiveBattle =>
        mBattle != null && !mBattle.IsDestroyed && ReferenceEquals(mBattle, GamePlayManager.Instance) ? mBattle : null;

    /// <summary>The stage's total health, 0 outside a battle.</summary>
    protected static double StageHealth => GamePlayManager.Instance?.StageDatas?.StageHealth is { } health ? (double)health : 0d;

    /// <summary>Takes the authored values.</summary>
    public void Configure(PerkDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        EnergyNeed = definition.EnergyNeed;
        BaseDuration = definition.BaseDuration;
        BuyGemCost = definition.BuyGemCost;
        BuyCoinCost = new Number(definition.BuyCoinCost, 0);
        var costs = new Number[definition.LevelUpCost.Count];
        for (var i = 0; i < costs.Length; i++)
        {
            costs[i] = new Number(definition.LevelUpCost[i], 0);
        }

        LevelUpCost = costs;
        PerkSprite = definition.Icon;
        PerkColor = definition.Color;
        SFX = definition.Sfx;
    }

    /// <summary>
    /// Whether a use now would do nothing (the minefield with every spot taken); such a perk says so
    /// to the player itself, and neither a charge nor energy is spent on it.
    /// </summary>
    public virtual bool RefusesUse() => false;

    /// <summary>Fires the perk with a stored charge; an active perk or one without a charge only logs.</summary>
    public void Use()
    {
        if (IsActive)
        {
            Log.e("[Perk] Can not use an active perk: " + mType.ToString());
            return;
        }

        if (RefusesUse())
        {
            return;
        }

        if (ChargeCount > 0)
        {
            mCharges = SecureInt.Encrypt(ChargeCount - 1);
            ChangeState(PerkState.Activated);
            ActivatePerk();
            return;
        }

        Log.e("[Perk] No charges for " + mType.ToString());
    }

    /// <summary>On activation starts the stopwatch that ends the use; stopping cancels it.</summary>
    public void ChangeState(PerkState newState)
    {
        mState = newState;
        if (newState == PerkState.Activated)
        {
            mWatch?.Cancel();
            mWatch = new StopWatch("Perk: " + mType.ToString(), (int)PerkDuration(), mWatchFinished);
            mActiveDateTime = WallClock.LocalNow;
        }
        else
        {
            // An old use's watch must never end a later one.
            mWatch?.Cancel();
            mWatch = null;
        }
    }

    public void ActivatePerk()
    {
        mBattle = GamePlayManager.Instance;
        mRoutine = StartRoutine(Activate());
        PerkManager.PerkActive(this);
    }

    public void StopUsing()
    {
        if (!IsActive)
        {
            Log.e("[Perk] Can not stop a stopped perk: " + mType.ToString());
            return;
        }

        ChangeState(PerkState.DeActivated);
        StopRoutine(mRoutine);
        mRoutine = null;
        PerkManager.PerkDeActive(this);
        DeActivate();
        mBattle = null;
    }

    /// <summary>Adds charges; announced unless they were bought for a use right away.</summary>
    public void Charge(int count, bool IsUsed)
    {
        mCharges = SecureInt.Encrypt((int)Math.Clamp((long)ChargeCount + count, 0, int.MaxValue));
        if (!IsUsed)
        {
            PerkManager.PerkCharged(this);
        }
    }

    public int GetEnergy() => EnergyNeed;

    public Number CostForNextUpgrade()
    {
        var level = Level;
        return level > 0 && level <= LevelUpCost.Length ? LevelUpCost[level - 1] : Number.Zero;
    }

    public bool CheckForUpgrade()
    {
        var level = Level;
        var can = level > 0 && level < MaxLevel && Player.Coins.Covers(CostForNextUpgrade());
        if (can)
        {
            PerkManager.PerkUpgardeAvailable();
        }

        return can;
    }

    public bool CheckForBuy()
    {
        var can = IsLocked
            && (BuyGemCost > 0 ? Player.Gems.Covers(Currency.GemSack(BuyGemCost)) : Player.Coins.Covers(BuyCoinCost));
        if (can)
        {
            PerkManager.PerkBuyAvailable();
        }

        return can;
    }

    /// <summary>Pays the next level in coins; 30 stars fly from <paramref name="starPosition"/>. Only for an owned perk below its top level.</summary>
    public bool Upgrade(Vector3 starPosition)
    {
        var level = Level;
        if (level <= 0 || level >= MaxLevel)
        {
            Log.ef("[Perk] {0} cannot be upgraded at level {1} of {2}", mType, level, MaxLevel);
            return false;
        }

        if (!Player.Pay(Currency.CoinSack(CostForNextUpgrade())))
        {
            return false;
        }

        ChangeLevel(level + 1);
        PlayUpgradeSound();
        new Reward(RewardType.Star, 30).Claim(starPosition, withDrop: true);
        return true;
    }

    /// <summary>
    /// Pays the price (gems when it has a gem price, else coins) and owns the perk at level 1,
    /// putting it in the first free slot; 60 stars fly from <paramref name="starPosition"/>. An owned
    /// perk is not bought again (that would reset its level), nor one that is coming soon.
    /// </summary>
    public bool Buy(Vector3 starPosition)
    {
        if (!IsLocked)
        {
            Log.ef("[Perk] {0} is owned already at level {1}", mType, Level);
            return false;
        }

        var paid = BuyGemCost > 0
            ? Player.Pay(Currency.GemSack(BuyGemCost))
            : Player.Pay(Currency.CoinSack(BuyCoinCost));
        if (!paid)
        {
            return false;
        }

        ChangeLevel(1);
        PlayUpgradeSound();
        new Reward(RewardType.Star, 60).Claim(starPosition, withDrop: true);
        var slots = PerkSlotManager.Instance;
        if (slots != null && slots.SlotAvalable())
        {
            slots.SetInASlot(this);
        }

        return true;
    }

    public void ChangeLevel(int amount)
    {
        mLevel = SecureInt.Encrypt(amount);
        PerkManager.PerkUpgrade(this);
    }

    public void LoadDefaults()
    {
        mCharges = SecureInt.Zero;
        mLevel = SecureInt.Encrypt(DefaultLevel);
    }

    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var charges = SavedValues.TryReadInt(data, Client, "ChargedCount", out var c) ? c : 0;
        if (charges < 0)
        {
            Log.ef("[Perk] Saved charges {0} of {1} below 0; using 0", charges, mType);
            charges = 0;
        }

        var level = SavedValues.TryReadInt(data, Client, "Level", out var l) ? l : DefaultLevel;
        var clamped = Math.Clamp(level, 0, MaxLevel);
        if (clamped != level)
        {
            Log.ef("[Perk] Saved level {0} of {1} lies outside 0 to {2}; using {3}", level, mType, MaxLevel, clamped);
        }

        mCharges = SecureInt.Encrypt(charges);
        mLevel = SecureInt.Encrypt(clamped);
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        data["ChargedCount"] = ChargeCount;
        data["Level"] = Level;
    }

    public void Startup()
    {
    }

    public override string ToString() => mType.ToString();

    /// <summary>The routine started on activation.</summary>
    protected abstract IEnumerator Activate();

    /// <summary>Undoes the activation when the use ends; kinds without an undo keep their effects.</summary>
    protected virtual void DeActivate()
    {
    }

    public abstract string CurrentStat();

    public abstract string NextStat();

    public abstract float PerkDuration();

    public abstract string EnglishDescription();

    public abstract string FarsiDescription();

    protected static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    protected static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected static string Format(string format, object arg0) => string.Format(CultureInfo.InvariantCulture, format, arg0);

    protected static string Format(string format, object arg0, object arg1) => string.Format(CultureInfo.InvariantCulture, format, arg0, arg1);

    /// <summary>The suffix of a stat text in the current language.</summary>
    protected static string Suffix(string english, string persian) => GameServices.IsPersian ? persian : english;

    /// <summary>Every living enemy, bosses included.</summary>
    protected static void AttackAll(double damage, double dps, AttackEffect effect, float effectTime, float speedReduction, bool emp, bool bulletDestroyed) =>
        EnemyManager.Instance?.AttacktoAllEnemy(new Number(damage, 0), new Number(dps, 0), false, effect, effectTime, speedReduction, emp, bulletDestroyed);

    /// <summary>Plays the shop's upgrade sound.</summary>
    internal static void PlayUpgradeSound() => UpgradeSound.Play();

    private int DefaultLevel => BuyGemCost <= 0 && (double)BuyCoinCost <= 0 ? 1 : 0;

    private void OnWatchFinished(StopWatch watch)
    {
        if (ReferenceEquals(watch, mWatch))
        {
            StopUsing();
        }
    }
}
