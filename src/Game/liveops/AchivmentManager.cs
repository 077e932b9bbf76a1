/*
 * Turns game events into achievement progress and saves that progress. Handlers look up an
 * achievement with Find and either Add to it or set it with Change; the achievement then calls
 * back into the static AchivmentAvailable or AchivmentClaimed here, which raise the events for
 * listeners. OnCreated fills the list and registers the manager with BattleLinks, while OnStart
 * delays the game event subscriptions until the game has started. Subscribe then brings the
 * counters that mirror current state up to date, and OnDestroyed undoes all of these
 * registrations.
 */
using System.Runtime.CompilerServices;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public delegate void AchivmentCallBack(Achivment achivment);

public delegate void AchivmentClaimCallBack(Achivment achivment, AchivmentPhase phase);

/// <summary>
/// The 31 achievements, one per <see cref="AchivmnetType"/>, counted over the whole career from the
/// game's events. Counted types only grow; set types follow what they measure (stage, level, guns,
/// gadgets). Every change that leaves a phase claimable announces it, loading included.
/// </summary>
public sealed class AchivmentManager : Component, IDataClient, IBattleAchievements
{
    /// <summary>The name of the manager's object; the save store files this client under it, so it never changes.</summary>
    public const string ObjectName = "AchivmentManager";

    private const string Client = "AchivmentManager";

    /// <summary>
    /// GetNames orders names by value, and the enum runs from 0 without gaps, so a type's number is
    /// its index both here and in mByType. A gap in the enum would break that match.
    /// </summary>
    private static readonly string[] sTypeNames = Enum.GetNames<AchivmnetType>();
    /// <summary>
    /// Handlers are held per engine host rather than in plain static fields. The StrongBox supplies
    /// a writable field for the event accessors to add to and remove from.
    /// </summary>
    private static readonly PerHost<StrongBox<AchivmentCallBack?>> sAvailable = new(static () => new());
    private static readonly PerHost<StrongBox<AchivmentClaimCallBack?>> sClaimed = new(static () => new());

    private static AchivmentManager? mInstance;

    /// <summary>
    /// Lookup table by type number for Find; a slot stays null when the list has no achievement of
    /// that type.
    /// </summary>
    private readonly Achivment?[] mByType = new Achivment?[sTypeNames.Length];
    private Achivment[] mAchivments = [];
    /// <summary>
    /// What BattleLinks held before this manager took its place; kept only to be put back on
    /// destruction, as no calls are forwarded to it.
    /// </summary>
    private IBattleAchievements? mPrevious;
    /// <summary>
    /// Set only while waiting for the game to start.
    /// </summary>
    private GameManager? mWatchedGameManager;
    /// <summary>
    /// The game manager whose stage event was subscribed to, remembered so that the handler is
    /// removed from that same object.
    /// </summary>
    private GameManager? mStageSource;
    private bool mSubscribed;

    /// <summary>A change left an achievement's current phase claimable.</summary>
    public static event AchivmentCallBack? OnAchimentAvailable
    {
        add => sAvailable.Value.Value += value;
        remove => sAvailable.Value.Value -= value;
    }

    /// <summary>A phase was claimed.</summary>
    public static event AchivmentClaimCallBack? OnAchivementClaimed
    {
        add => sClaimed.Value.Value += value;
        remove => sClaimed.Value.Value -= value;
    }

    public static AchivmentManager? Instance
    {
        get
        {
            // The cached manager may be destroyed or belong to an earlier host, so it is checked
            // on each read and searched for again when it no longer holds. Without a current host
            // the result is null.
            if (!IsHeld(mInstance))
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<AchivmentManager>();
            }

            return mInstance;
        }
    }

    /// <summary>Every achievement, in authored order.</summary>
    public IReadOnlyList<Achivment> Achivments => mAchivments;

    /// <summary>Replaces the achievements (a test's own list); one per type is expected.</summary>
    public void SetAchivments(IEnumerable<Achivment> achivments)
    {
        ArgumentNullException.ThrowIfNull(achivments);
        mAchivments = [.. achivments];
        Array.Clear(mByType);
        foreach (var achivment in mAchivments)
        {
            var index = (int)achivment.Type;
            if (index >= 0 && index < mByType.Length)
            {
                // If a type occurs twice, the later one receives the counts, though both stay in
                // the list and are saved under the same keys.
                mByType[index] = achivment;
            }
        }
    }

    public Achivment? Find(AchivmnetType type)
    {
        var index = (int)type;
        return index >= 0 && index < mByType.Length ? mByType[index] : null;
    }

    /// <summary>
    /// Called by Achivment.Change on every change while a phase is waiting to be claimed, so
    /// listeners can hear of the same phase many times.
    /// </summary>
    public static void AchivmentAvailable(Achivment achivment) => sAvailable.Value.Value?.Invoke(achivment);

    /// <summary>
    /// Called by Achivment.Claim after the phase is marked and its gems are paid. Listeners get the
    /// paid phase as an argument because CurrentPhase may already have moved on to the next one.
    /// </summary>
    public static void AchivmentClaimed(Achivment achivment, AchivmentPhase phase) => sClaimed.Value.Value?.Invoke(achivment, phase);

    /// <summary>Whether some achievement that is not completed has its current phase reached.</summary>
    public bool AnyAchimentAvalable()
    {
        foreach (var achivment in mAchivments)
        {
            // A fully claimed achievement stays on its third phase with progress 1, so progress
            // alone would report it as available forever.
            if (!achivment.IsCompleted() && achivment.Progress >= 1f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The window's order, top first: unfinished achievements, the closest to claimable at the top,
    /// then the completed ones. It is the reverse of the list sorted by progress (ascending, stable)
    /// and then, keeping that order, completed before unfinished.
    /// </summary>
    public List<Achivment> WindowOrder()
    {
        var indexed = new List<(Achivment Item, int Index)>(mAchivments.Length);
        for (var i = 0; i < mAchivments.Length; i++)
        {
            indexed.Add((mAchivments[i], i));
        }

        // List.Sort is not stable, so the index breaks ties. For A at 0.2, B and C both at 1 and a
        // completed D, the sort gives D, A, B, C and the reversal below gives C, B, A, D.
        indexed.Sort(static (a, b) =>
        {
            var byCompletion = b.Item.IsCompleted().CompareTo(a.Item.IsCompleted());
            if (byCompletion != 0)
            {
                return byCompletion;
            }

            var byProgress = a.Item.Progress.CompareTo(b.Item.Progress);
            return byProgress != 0 ? byProgress : a.Index.CompareTo(b.Index);
        });
        var order = new List<Achivment>(indexed.Count);
        for (var i = indexed.Count - 1; i >= 0; i--)
        {
            order.Add(indexed[i].Item);
        }

        return order;
    }

    // ---- Counters -----------------------------------------------------------------------------

    /// <summary>Called by the enemy manager for every kill, before its own kill event.</summary>
    public void OnEnemyDied(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        Find(AchivmnetType.KillEnemies)?.Add(1);
        if (enemy.ArmorType == EnemyArmorType.Boss)
        {
            Find(AchivmnetType.KillBosses)?.Add(1);
            // A boss counts as an enemy and as a boss only: a boss of type Tank does not raise
            // KillTank.
            return;
        }

        AchivmnetType? kind = enemy.EnemyType switch
        {
            EnemyType.ArmoredCar => AchivmnetType.KillArmoredCar,
            EnemyType.jeep => AchivmnetType.Killjeep,
            EnemyType.BattleShip => AchivmnetType.KillBattleShip,
            EnemyType.BomberPlane => AchivmnetType.KillBomberPlane,
            EnemyType.FastBoat => AchivmnetType.KillFastBoat,
            EnemyType.HoverCraft => AchivmnetType.KillHoverCraft,
            EnemyType.OldFighter => AchivmnetType.KillOldFighter,
            EnemyType.Tank => AchivmnetType.KillTank,
            EnemyType.UFO => AchivmnetType.KillUFO,
            EnemyType.Walking_UFO => AchivmnetType.KillWalkingUFO,
            EnemyType.Zeplins => AchivmnetType.KillZepline,
            EnemyType.HeliCopter => AchivmnetType.KillHelicopter,
            _ => null,
        };
        if (kind is { } type)
        {
            Find(type)?.Add(1);
        }
    }

    /// <summary>
    /// Sets the counter to the current stage instead of adding, so repeated events for one stage do
    /// no harm; lastStage is not used.
    /// </summary>
    public void OnStageUnlock(int currentStage, int lastStage) => Find(AchivmnetType.PassStage)?.Change(currentStage);

    /// <summary>A perk was activated: every kind counts toward <see cref="AchivmnetType.PerkUsed"/>, five kinds also on their own.</summary>
    public void OnPerkActivated(PerksType type)
    {
        Find(AchivmnetType.PerkUsed)?.Add(1);
        AchivmnetType? own = type switch
        {
            PerksType.FreezeEnemy => AchivmnetType.FreezeEnemyUse,
            PerksType.FireRateBoost => AchivmnetType.FireRateBoostUse,
            PerksType.GoldBoost => AchivmnetType.CoinMultiplierUse,
            PerksType.PowerBoost => AchivmnetType.DamgeBoostUse,
            PerksType.AtomeBomb => AchivmnetType.AtomicBombUse,
            _ => null,
        };
        if (own is { } kind)
        {
            Find(kind)?.Add(1);
        }
    }

    /// <summary>A gun was bought or upgraded: both gun counters follow the owned levels.</summary>
    public void OnGunUpgraded()
    {
        // Falls back to an empty list when no gun collection exists yet.
        var guns = GunCollection.Existing?.UnlockOrder ?? [];
        var sum = 0L;
        var unlocked = 0;
        for (var i = 0; i < guns.Length; i++)
        {
            sum += guns[i].Level;
            if (guns[i].Level > 0)
            {
                unlocked++;
            }
        }

        // Both values are recomputed from the owned levels, so calling this again counts nothing
        // twice. Levels 3, 2 and 0 sum to 5 and give 4 upgrades and 2 unlocked guns.
        Find(AchivmnetType.GunUpgrades)?.Change(sum - 1);
        Find(AchivmnetType.GunUnlock)?.Change(unlocked);
    }

    /// <summary>
    /// Adapts the event's box argument to the public method, which needs only the kind.
    /// </summary>
    private void OnLootBoxOpend(LootBox box) => OnLootBoxOpened(box.TypeOfBox);

    public void OnLootBoxOpened(lootBoxType kind)
    {
        Find(AchivmnetType.OpenLootBoxes)?.Add(1);
        AchivmnetType? own = kind switch
        {
            lootBoxType.Common => AchivmnetType.OpenCommonLootBoxes,
            lootBoxType.Rare => AchivmnetType.OpenRareLootBoxeses,
            lootBoxType.Epic => AchivmnetType.OpenEpicLootBoxeses,
            lootBoxType.Legendry => AchivmnetType.OpenLegendryLootBoxeses,
            _ => null,
        };
        if (own is { } type)
        {
            Find(type)?.Add(1);
        }
    }

    public void OnGadgetCardChanged() => Find(AchivmnetType.GetGadgets)?.Change(LiveOpsLinks.AchievementCounts.OwnedGadgets);

    /// <summary>A star change or a level-up: the level achievement follows the player's level.</summary>
    public void OnLevelChanged() => Find(AchivmnetType.ReachLevel)?.Change(LevelUpManager.Level);

    // ---- Saved data ---------------------------------------------------------------------------

    public void LoadDefaults()
    {
        foreach (var achivment in mAchivments)
        {
            for (var p = 0; p < 3; p++)
            {
                achivment.Phase(p).ChangeClaim(false);
            }

            // With goals above 0 this puts progress at 0, so a reset announces nothing.
            achivment.Change(0);
        }
    }

    /// <summary>Reads each key only if present; the flags first, so the amount announces only what is still to claim.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var achivment in mAchivments)
        {
            var name = NameOf(achivment.Type);
            for (var p = 0; p < 3; p++)
            {
                var key = PhaseKey(name, p);
                // A missing or unreadable flag becomes false instead of keeping the old value, so
                // loading replaces the earlier claims completely.
                var claimed = SavedValues.Has(data, key) && SavedValues.TryReadBool(data, Client, key, out var flag) && flag;
                achivment.Phase(p).ChangeClaim(claimed);
            }

            var amount = 0.0;
            if (SavedValues.Has(data, name) && SavedValues.TryReadString(data, Client, name, out var text))
            {
                amount = Number.Deserialize(text);
            }

            // Runs even without a saved amount, setting 0 so that no count from before the load
            // survives.
            achivment.Change(amount);
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        foreach (var achivment in mAchivments)
        {
            var name = NameOf(achivment.Type);
            // An achievement takes four entries: for KillTank the amount under "KillTank" and the
            // flags under "KillTankP01", "KillTankP02" and "KillTankP03". LoadData builds its keys
            // with the same two helpers, so both sides must change together.
            data[name] = Number.Serialize(achivment.Amount);
            for (var p = 0; p < 3; p++)
            {
                data[PhaseKey(name, p)] = achivment.Phase(p).Claimed;
            }
        }
    }

    public void Startup()
    {
    }

    protected override void OnCreated()
    {
        // A manager that is still valid keeps the static slot; a second one does not displace it
        // here.
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }

        // A list given through SetAchivments before creation is kept. Otherwise the shipped
        // content is read, and a content error surfaces here as an exception.
        if (mAchivments.Length == 0)
        {
            var list = new List<Achivment>();
            foreach (var definition in AchievementContent.Shipped.Achievements)
            {
                list.Add(definition.CreateAchivment());
            }

            SetAchivments(list);
        }

        mPrevious = BattleLinks.Achievements;
        BattleLinks.Achievements = this;
    }

    protected override void OnStart()
    {
        var game = GameManager.Instance;
        // Subscribes at once when there is no game manager or the game is already running.
        // Otherwise it waits for the start, so coins gained before then do not reach GetCoin.
        if (game is null || game.GameStarted)
        {
            Subscribe(game);
            return;
        }

        mWatchedGameManager = game;
        game.OnGameStarted += OnGameStarted;
    }

    protected override void OnDestroyed()
    {
        // Covers destruction while still waiting for the game to start, when none of the other
        // events has been subscribed to.
        if (mWatchedGameManager is not null)
        {
            mWatchedGameManager.OnGameStarted -= OnGameStarted;
            mWatchedGameManager = null;
        }

        if (mSubscribed)
        {
            mSubscribed = false;
            Player.OnCoinChanged -= OnCoinChanged;
            Player.OnStarChanged -= OnStarChanged;
            LevelUpManager.OnLevelUp -= OnLevelUp;
            GunManager.OnGunUpgrade -= OnGunUpgrade;
            LootBoxManager.OnLootBoxOpend -= OnLootBoxOpend;
            if (mStageSource is not null)
            {
                mStageSource.OnStageChanged -= OnStageUnlock;
                mStageSource = null;
            }
        }

        // Restores the previous holder only if this manager is still registered, so a later
        // replacement is not overwritten.
        if (ReferenceEquals(BattleLinks.Achievements, this) && mPrevious is not null)
        {
            BattleLinks.Achievements = mPrevious;
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private static string NameOf(AchivmnetType type)
    {
        var index = (int)type;
        // A value outside the enum falls back to its number as text, for example "40".
        return index >= 0 && index < sTypeNames.Length ? sTypeNames[index] : type.ToString();
    }

    /// <summary>
    /// Any phase other than 0 and 1 counts as the third, matching Achivment.Phase.
    /// </summary>
    private static string PhaseKey(string name, int phase) => name + (phase switch
    {
        0 => "P01",
        1 => "P02",
        _ => "P03",
    });

    private static bool IsHeld(AchivmentManager? manager) =>
        manager is not null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;

    private void OnGameStarted()
    {
        var game = mWatchedGameManager;
        if (game is not null)
        {
            // Detaches first, so that the start is handled once and OnDestroyed has no handler
            // left to remove.
            game.OnGameStarted -= OnGameStarted;
            mWatchedGameManager = null;
        }

        Subscribe(game);
    }

    private void Subscribe(GameManager? game)
    {
        // Guards against a second set of handlers, which would count each coin gain and each loot
        // box twice.
        if (mSubscribed)
        {
            return;
        }

        mSubscribed = true;
        Player.OnCoinChanged += OnCoinChanged;
        Player.OnStarChanged += OnStarChanged;
        LevelUpManager.OnLevelUp += OnLevelUp;
        GunManager.OnGunUpgrade += OnGunUpgrade;
        LootBoxManager.OnLootBoxOpend += OnLootBoxOpend;
        if (game is not null)
        {
            mStageSource = game;
            game.OnStageChanged += OnStageUnlock;
        }

        // The set counters catch up with what happened before they were listening.
        Find(AchivmnetType.PassStage)?.Change(GameServices.Player.Stage);
        // These three set values from current state instead of adding, so catching up is
        // repeatable. Each may announce an achievement that is already claimable.
        OnGunUpgraded();
        OnGadgetCardChanged();
        OnLevelChanged();
    }

    // Spending never lowers what was earned.
    private void OnCoinChanged(Currency prevCredit, Currency newCredit)
    {
        // Going from 500 to 650 coins adds 150, while going from 650 to 400 gives -250 and is
        // ignored.
        var rise = (double)newCredit.Coins - (double)prevCredit.Coins;
        if (rise > 0)
        {
            Find(AchivmnetType.GetCoin)?.Add(rise);
        }
    }

    private void OnStarChanged(int prevStars, int newStars) => OnLevelChanged();

    private void OnLevelUp(Reward reward) => OnLevelChanged();

    private void OnGunUpgrade(Gun gun) => OnGunUpgraded();
}
