using System.Globalization;
using System.Runtime.CompilerServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game;

public delegate void QuestFinishCallBack(Quest quest);

public delegate void QuestSecuenceChangeCallBack(QuestSequence sequence);

/// <summary>
/// The daily quests: every part of the game reports progress through <see cref="SetQuestDatail"/>,
/// which also feeds the play statistics. A calendar day brings five quests (two easy, two normal,
/// one hard, of five different kinds) drawn from the authored pool. A sequence that has run out
/// is replaced at the next report, skip or window opening, never by a timer; a clock turned back
/// keeps the saved sequence, so it never hands out fresh quests or phase rewards.
/// </summary>
public sealed class QuestManager : Component, IDataClient, IBattleQuests
{
    /// <summary>The name of the manager's object; the save store files this client under it, so it never changes.</summary>
    public const string ObjectName = "QuestManager";

    public const int DefaultQuestSkipGemAmount = 5;
    public const int QuestsPerDay = 5;

    private const string Client = "QuestManager";

    private static readonly QuestType[] mInAGameQuest =
    [
        QuestType.UsePerkInAMatch,
        QuestType.UseEnergyInAMatch,
        QuestType.GetDropingBoxInAMatch,
        QuestType.GetCoinInAMatch,
        QuestType.GetGemInAMatch,
        QuestType.DestroyRocketInAMatch,
    ];

    // The statistics are named after the types; the names are made once, since kills report every frame.
    private static readonly string[] sQuestNames = Enum.GetNames<QuestType>();
    private static readonly string[] sEnemyNames = Enum.GetNames<EnemyType>();

    private static readonly PerHost<StrongBox<QuestFinishCallBack?>> sQuestFinished = new(static () => new());
    private static readonly PerHost<StrongBox<QuestSecuenceChangeCallBack?>> sSequenceFinished = new(static () => new());

    private static QuestManager? mInstance;

    private readonly List<Quest> quests = [];
    private readonly List<double> questAmounts = [];
    private readonly List<bool> qauestClaimed = [];
    private int sequenceStar;
    private DateTime mLastSequenceSatrt;
    private IRewardSinks? mPreviousSinks;
    private QuestStarSinks? mSinks;
    private IBattleQuests? mPreviousQuests;
    private GameManager? mWatchedGameManager;
    private bool mSubscribed;

    /// <summary>A report made an unclaimed quest reach its goal; raised again at every later report while it stays unclaimed.</summary>
    public static event QuestFinishCallBack? OnQuestFinished
    {
        add => sQuestFinished.Value.Value += value;
        remove => sQuestFinished.Value.Value -= value;
    }

    /// <summary>The current sequence has run out and is about to be replaced.</summary>
    public static event QuestSecuenceChangeCallBack? OnQuestSequenceFinished
    {
        add => sSequenceFinished.Value.Value += value;
        remove => sSequenceFinished.Value.Value -= value;
    }

    /// <summary>The quest manager of the running host: the one held, else the first found in the loaded scenes.</summary>
    public static QuestManager? Instance
    {
        get
        {
            if (!IsHeld(mInstance))
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<QuestManager>();
            }

            return mInstance;
        }
    }

    /// <summary>The gem price of a skip, from the manager of the running host.</summary>
    public static int QuestSkipGemAmount => Instance?.SkipGemAmount ?? DefaultQuestSkipGemAmount;

    /// <summary>The in-a-battle types, counted afresh after every battle that did not finish them.</summary>
    public static IReadOnlyList<QuestType> InAGameQuests => mInAGameQuest;

    public int SkipGemAmount { get; set; } = DefaultQuestSkipGemAmount;

    /// <summary>The authored pool; saves hold indices into it.</summary>
    public List<Quest> Sequences { get; } = [];

    public QuestSequence? CurrentSequence { get; private set; }

    /// <summary>The saved start of the sequence, as loaded.</summary>
    public DateTime LastSequenceStart => mLastSequenceSatrt;

    /// <summary>Quests open together with the gadget collection.</summary>
    public static bool IsLocked => LevelUpManager.Instance?.GadgetsIslocked ?? false;

    public static bool IsInAGameType(QuestType type)
    {
        for (var i = 0; i < mInAGameQuest.Length; i++)
        {
            if (mInAGameQuest[i] == type)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The one entry point for progress. The statistics hear every type but the in-a-battle ones;
    /// locked quests hear nothing. A sequence that has run out is replaced first, so the report
    /// counts on the new day's quests.
    /// </summary>
    public void SetQuestDatail(QuestType type, double amount)
    {
        if (!IsInAGameType(type))
        {
            LiveOpsLinks.Statistics.AddOrSaveStat(NameOf(type), amount);
        }

        if (IsLocked)
        {
            return;
        }

        CheckSeqIsFinished();
        var sequence = CurrentSequence;
        if (sequence is null)
        {
            return;
        }

        var list = sequence.Quests;
        for (var i = 0; i < list.Count; i++)
        {
            var quest = list[i];
            if (quest.TypeOfQuest != type)
            {
                continue;
            }

            quest.AddAmount(amount);
            if (!quest.Claimed && quest.Goal <= quest.Amount)
            {
                sQuestFinished.Value.Value?.Invoke(quest);
            }
        }
    }

    /// <summary>Replaces a sequence that has run out with a new draw, starting at today's midnight with no stars.</summary>
    public void CheckSeqIsFinished()
    {
        var sequence = CurrentSequence;
        if (sequence is null || !sequence.IsFinished())
        {
            return;
        }

        sSequenceFinished.Value.Value?.Invoke(sequence);
        SetSequence(GenerateNewQuestList(), WallClock.LocalNow.Date, 0);
    }

    /// <summary>
    /// Draws a day's five quests: two easy, two normal, one hard, each drawn uniformly from what
    /// is left of its hardness, each draw removing its type from all three. The drawn entries start
    /// with no progress and unclaimed.
    /// </summary>
    public List<Quest> GenerateNewQuestList()
    {
        var easy = new List<Quest>();
        var normal = new List<Quest>();
        var hard = new List<Quest>();
        foreach (var quest in Sequences)
        {
            (quest.HardnessOfQuest switch
            {
                Hardness.Easy => easy,
                Hardness.Normal => normal,
                _ => hard,
            }).Add(quest);
        }

        var random = (GameObject?.Host ?? EngineHost.Current).Random;
        var drawn = new List<Quest>(QuestsPerDay);
        for (var slot = 0; slot < QuestsPerDay; slot++)
        {
            var from = slot < 2 ? easy : slot < 4 ? normal : hard;
            if (from.Count == 0)
            {
                // Refused when the pool loads; a pool given by hand may still be short.
                Log.ef("[QuestManager] No quest left to draw for slot {0}", slot + 1);
                continue;
            }

            var quest = from[random.Range(0, from.Count)];
            quest.ChangeAmount(0);
            quest.SetClaim(false);
            drawn.Add(quest);
            var type = quest.TypeOfQuest;
            easy.RemoveAll(q => q.TypeOfQuest == type);
            normal.RemoveAll(q => q.TypeOfQuest == type);
            hard.RemoveAll(q => q.TypeOfQuest == type);
        }

        return drawn;
    }

    public void SetSequence(List<Quest> quests, DateTime startDate, int starAmount) =>
        CurrentSequence = new QuestSequence(quests, startDate, starAmount);

    // ---- The manager's own reports ------------------------------------------------------------

    public void OnEnemyDied(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        SetQuestDatail(QuestType.KillEnemy, 1);
        var kind = (int)enemy.EnemyType;
        LiveOpsLinks.Statistics.AddOrSaveStat(kind >= 0 && kind < sEnemyNames.Length ? sEnemyNames[kind] : enemy.EnemyType.ToString(), 1);
        SetQuestDatail(enemy.MovementType == EnemyMovementType.Arial ? QuestType.KillArialEnemy : QuestType.KillLandEnemy, 1);
        if (enemy.ArmorType == EnemyArmorType.Boss)
        {
            SetQuestDatail(QuestType.KillBoss, 1);
        }
    }

    /// <summary>A perk was activated: the general counts, then the kind's own.</summary>
    public void OnPerkActivated(PerksType type)
    {
        SetQuestDatail(QuestType.PerkUse, 1);
        SetQuestDatail(QuestType.UsePerkInAMatch, 1);
        QuestType? own = type switch
        {
            PerksType.FreezeEnemy => QuestType.FreezeEnemyUse,
            PerksType.FireRateBoost => QuestType.FireRateBoostUse,
            PerksType.GoldBoost => QuestType.CoinMultiplierUse,
            PerksType.PowerBoost => QuestType.DamgeBoostUse,
            PerksType.AtomeBomb => QuestType.AtomicBombUse,
            PerksType.Health => QuestType.HealthPerkUse,
            PerksType.AcidRain => QuestType.AcidRainUse,
            PerksType.AddShield => QuestType.AddShieldUse,
            PerksType.MisslesRush => QuestType.MisslePerkUse,
            PerksType.Emp => QuestType.EmpUse,
            PerksType.LandMine => QuestType.LandMineUse,
            _ => null,
        };
        if (own is { } kind)
        {
            SetQuestDatail(kind, 1);
        }
    }

    /// <summary>A perk reached a new level; only levels above 1 are upgrades.</summary>
    public void OnPerkUpgraded(int level)
    {
        if (level > 1)
        {
            SetQuestDatail(QuestType.PerkUpgrade, 1);
        }
    }

    private void OnLootBoxOpend(LootBox box) => OnLootBoxOpened(box.TypeOfBox);

    public void OnLootBoxOpened(lootBoxType kind)
    {
        SetQuestDatail(QuestType.OpenLootBox, 1);
        SetQuestDatail(
            kind switch
            {
                lootBoxType.Rare => QuestType.OpenRareLootBox,
                lootBoxType.Epic => QuestType.OpenEpicLootBox,
                lootBoxType.Legendry => QuestType.OpenLegendryLootBox,
                _ => QuestType.OpenCommonLootBox,
            },
            1);
    }

    /// <summary>A gadget's level changed; the changes of loading do not count.</summary>
    public void OnGadgetLevelChanged(bool initialize)
    {
        if (!initialize)
        {
            SetQuestDatail(QuestType.UpgradeGadget, 1);
        }
    }

    public void OnLevelUp() => SetQuestDatail(QuestType.LevelUp, 1);

    /// <summary>A gun was bought (level 1: a statistic only) or upgraded.</summary>
    public void OnGunUpgraded(int level)
    {
        if (level > 1)
        {
            SetQuestDatail(QuestType.GunUpgrade, 1);
        }
        else if (level == 1)
        {
            LiveOpsLinks.Statistics.AddOrSaveStat("BuyGun", 1);
        }
    }

    // ---- Saved data ---------------------------------------------------------------------------

    public void LoadDefaults()
    {
        mLastSequenceSatrt = WallClock.LocalNow.Date;
        sequenceStar = 0;
        ClearQueue();
        foreach (var quest in GenerateNewQuestList())
        {
            Queue(quest, 0, false);
        }
    }

    /// <summary>Reads each key on its own: a missing or damaged key gets its default, the others keep their saved values.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        mLastSequenceSatrt = WallClock.LocalNow.Date;
        if (SavedValues.TryReadInt(data, Client, "QuestTime", out var start))
        {
            mLastSequenceSatrt = TimeStamp.FromEpochTime(start);
        }

        sequenceStar = SavedValues.TryReadInt(data, Client, "QuestSequenceStars", out var stars) ? stars : 0;
        ClearQueue();
        var seen = new HashSet<int>();
        for (var i = 0; i < QuestsPerDay; i++)
        {
            var key = "Quest" + i.ToString(CultureInfo.InvariantCulture);
            if (!SavedValues.Has(data, key) || !SavedValues.TryReadInt(data, Client, key, out var index))
            {
                continue;
            }

            if (index < 0 || index >= Sequences.Count)
            {
                Log.ef("[QuestManager] Saved key \"{0}\" names quest {1} of a pool of {2}; dropped", key, index, Sequences.Count);
                continue;
            }

            if (!seen.Add(index))
            {
                Log.ef("[QuestManager] Saved key \"{0}\" names quest {1} again; dropped", key, index);
                continue;
            }

            var suffix = i.ToString(CultureInfo.InvariantCulture);
            var amount = SavedValues.Has(data, "QuestAmount" + suffix)
                && SavedValues.TryReadDouble(data, Client, "QuestAmount" + suffix, out var saved) ? (float)saved : 0f;
            var claimed = SavedValues.Has(data, "QuestClaimed" + suffix)
                && SavedValues.TryReadBool(data, Client, "QuestClaimed" + suffix, out var flag) && flag;
            Queue(Sequences[index], amount, claimed);
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        var sequence = CurrentSequence;
        if (sequence is null)
        {
            return;
        }

        data["QuestTime"] = TimeStamp.ToEpochTime(sequence.StartTime);
        data["QuestSequenceStars"] = sequence.StarAmount;
        for (var i = 0; i < sequence.Quests.Count; i++)
        {
            var quest = sequence.Quests[i];
            var suffix = i.ToString(CultureInfo.InvariantCulture);
            data["Quest" + suffix] = Sequences.IndexOf(quest);
            data["QuestAmount" + suffix] = quest.Amount;
            data["QuestClaimed" + suffix] = quest.Claimed;
        }
    }

    /// <summary>
    /// A later calendar day than the saved start (year included) brings a new sequence; the same
    /// day, or a clock turned back, restores the saved one. A saved list that lost quests to bad
    /// indices is drawn anew but keeps its start and stars, so its phase rewards are not paid twice.
    /// </summary>
    public void Startup()
    {
        var today = WallClock.LocalNow.Date;
        if (today > mLastSequenceSatrt.Date)
        {
            SetSequence(GenerateNewQuestList(), today, 0);
        }
        else if (quests.Count < QuestsPerDay)
        {
            Log.ef("[QuestManager] Only {0} saved quests could be restored; drawing a new list for the same day", quests.Count);
            SetSequence(GenerateNewQuestList(), mLastSequenceSatrt, sequenceStar);
        }
        else
        {
            for (var i = 0; i < quests.Count; i++)
            {
                quests[i].ChangeAmount(questAmounts[i]);
                quests[i].SetClaim(qauestClaimed[i]);
            }

            SetSequence([.. quests], mLastSequenceSatrt, sequenceStar);
        }

        ClearQueue();
    }

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }

        if (Sequences.Count == 0)
        {
            foreach (var definition in QuestContent.Shipped.Quests)
            {
                Sequences.Add(definition.CreateQuest());
            }
        }

        mPreviousQuests = BattleLinks.Quests;
        BattleLinks.Quests = this;
        mPreviousSinks = ProgressionLinks.RewardSinks;
        mSinks = new QuestStarSinks(this, mPreviousSinks);
        ProgressionLinks.RewardSinks = mSinks;
        GameManager.OnScensChanged += OnScensChanged;
    }

    protected override void OnStart()
    {
        var game = GameManager.Instance;
        if (game is null || game.GameStarted)
        {
            Subscribe();
            return;
        }

        mWatchedGameManager = game;
        game.OnGameStarted += OnGameStarted;
    }

    protected override void OnDestroyed()
    {
        GameManager.OnScensChanged -= OnScensChanged;
        if (mWatchedGameManager is not null)
        {
            mWatchedGameManager.OnGameStarted -= OnGameStarted;
            mWatchedGameManager = null;
        }

        if (mSubscribed)
        {
            mSubscribed = false;
            Player.OnCoinChanged -= OnCoinChanged;
            Player.OnGemChanged -= OnGemChanged;
            Player.OnStarChanged -= OnStarChanged;
            LevelUpManager.OnLevelUp -= OnLevelUp;
            GunManager.OnGunUpgrade -= OnGunUpgrade;
            LootBoxManager.OnLootBoxOpend -= OnLootBoxOpend;
        }

        if (ReferenceEquals(BattleLinks.Quests, this) && mPreviousQuests is not null)
        {
            BattleLinks.Quests = mPreviousQuests;
        }

        if (ReferenceEquals(ProgressionLinks.RewardSinks, mSinks) && mPreviousSinks is not null)
        {
            ProgressionLinks.RewardSinks = mPreviousSinks;
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    /// <summary>Quest stars that were claimed (a quest, a video) go to the current sequence.</summary>
    internal void AddQuestStars(int count)
    {
        if (CurrentSequence is { } sequence)
        {
            sequence.AddStar(count);
        }
        else
        {
            Log.ef("[QuestManager] {0} quest stars arrived before the quests were loaded", count);
        }
    }

    private static string NameOf(QuestType type)
    {
        var index = (int)type;
        return index >= 0 && index < sQuestNames.Length ? sQuestNames[index] : type.ToString();
    }

    private static bool IsHeld(QuestManager? manager) =>
        manager is not null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;

    private void OnGameStarted()
    {
        if (mWatchedGameManager is not null)
        {
            mWatchedGameManager.OnGameStarted -= OnGameStarted;
            mWatchedGameManager = null;
        }

        Subscribe();
    }

    private void Subscribe()
    {
        if (mSubscribed)
        {
            return;
        }

        mSubscribed = true;
        Player.OnCoinChanged += OnCoinChanged;
        Player.OnGemChanged += OnGemChanged;
        Player.OnStarChanged += OnStarChanged;
        LevelUpManager.OnLevelUp += OnLevelUp;
        GunManager.OnGunUpgrade += OnGunUpgrade;
        LootBoxManager.OnLootBoxOpend += OnLootBoxOpend;
    }

    private void OnLevelUp(Reward reward) => OnLevelUp();

    private void OnGunUpgrade(Gun gun) => OnGunUpgraded(gun.BasicData?.Level ?? 0);

    private void OnCoinChanged(Currency prevCredit, Currency newCredit)
    {
        var change = (double)newCredit.Coins - (double)prevCredit.Coins;
        if (change > 0)
        {
            SetQuestDatail(QuestType.GetCoin, change);
        }
        else
        {
            SetQuestDatail(QuestType.SpendCoin, -change);
        }
    }

    private void OnGemChanged(Currency prevCredit, Currency newCredit)
    {
        var change = newCredit.GemAmount - prevCredit.GemAmount;
        if (change > 0)
        {
            SetQuestDatail(QuestType.GetGem, change);
            SetQuestDatail(QuestType.GetGemInAMatch, change);
        }
    }

    private void OnStarChanged(int prevStars, int newStars)
    {
        if (newStars > prevStars)
        {
            SetQuestDatail(QuestType.GetStar, newStars - prevStars);
        }
    }

    // Back in the menu after a battle: what an in-a-battle quest counted there does not carry over.
    private void OnScensChanged(Scenes scene)
    {
        if (scene == Scenes.MainMenu)
        {
            CurrentSequence?.CheckToReset();
        }
    }

    private void ClearQueue()
    {
        quests.Clear();
        questAmounts.Clear();
        qauestClaimed.Clear();
    }

    private void Queue(Quest quest, double amount, bool claimed)
    {
        quests.Add(quest);
        questAmounts.Add(amount);
        qauestClaimed.Add(claimed);
    }
}

/// <summary>Makes the quest manager the receiver of claimed quest stars; every other reward goes on as before.</summary>
internal sealed class QuestStarSinks(QuestManager quests, IRewardSinks others) : IRewardSinks
{
    public bool IsInBattle => others.IsInBattle;

    public bool IsGadgetCollectionLocked => others.IsGadgetCollectionLocked;

    public bool IsWarbotRosterLocked => others.IsWarbotRosterLocked;

    public void AddBattleReward(RewardType type, int count) => others.AddBattleReward(type, count);

    public void AddBattleCoin(Number amount) => others.AddBattleCoin(amount);

    public void AddBattleCoinValue(double amount) => others.AddBattleCoinValue(amount);

    public void RepairBaseByPercentOfMaxHealth(int percent) => others.RepairBaseByPercentOfMaxHealth(percent);

    public void AddQuestStars(int count) => quests.AddQuestStars(count);

    public void AddLootBox(lootBoxType kind, int count) => others.AddLootBox(kind, count);
}
