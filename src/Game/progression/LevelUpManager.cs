using System.Globalization;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public delegate void LevelChnageCallBack(Reward reward);

public delegate void XpBarChangeCallBack();

/// <summary>A level reached whose reward has not been handed to the player yet.</summary>
public sealed record PendingLevelUp(int Level, Reward Reward);

/// <summary>
/// Turns the star total into the player's level, one reward per level reached. The level is never
/// saved: it is worked out from the loaded stars when the game starts (without a reward) and again
/// after every change of the stars, so it can never disagree with them.
/// </summary>
/// <remarks>
/// Several levels passed by one change raise one <see cref="OnLevelUp"/>, with the last level's
/// reward. Every reward handed out is a copy of the authored one and waits, first in first out, in
/// <see cref="PendingLevelUps"/> (saved) until the menu claims it, so a later level-up never
/// replaces one that was not claimed yet.
/// </remarks>
public sealed class LevelUpManager : Component, IDataClient
{
    /// <summary>The carrier's name, this client's key in every snapshot: never rename it.</summary>
    public const string ObjectName = "LevelUpManager";

    public const string PendingKey = "PendingLevelUps";

    private const string Client = "LevelUpManager";

    private static LevelUpManager? mInstance;
    private static int mLevel;
    private static int mRemainingStars;

    private readonly Queue<PendingLevelUp> mPending = new();
    private int mCalculatedStars;
    private bool mIsLevelCalculated;
    private int mGadgetUnlockLevel;
    private int mWarbotUnlockLevel;
    private readonly GameStartWatch mGameStart = new();
    private bool mStarsBound;

    static LevelUpManager()
    {
        ResetStatics();
        ProgressionStatics.Register(ResetStatics);
    }

    /// <summary>The level rose; carries the reward of the new level.</summary>
    public static event LevelChnageCallBack? OnLevelUp;

    /// <summary>The experience bar must be redrawn.</summary>
    public static event XpBarChangeCallBack? OnXpBarChanged;

    /// <summary>Entry k is the reward for reaching level k + 2.</summary>
    public Reward[] LevelRewards { get; set; } = [.. LevelContent.Shipped.LevelRewards];

    /// <summary>Drawn at random for the levels past <see cref="LevelRewards"/>.</summary>
    public Reward[] EndlessRewards { get; set; } = [.. LevelContent.Shipped.EndlessRewards];

    /// <summary>The level manager of the running host: the one held, else the first found in the loaded scenes.</summary>
    public static LevelUpManager? Instance
    {
        get
        {
            if (!IsHeld(mInstance))
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<LevelUpManager>(includeInactive: true);
            }

            return mInstance;
        }
    }

    /// <summary>
    /// The player's level. The first read in a run works it out; without a level manager (a battle
    /// started on its own) it is worked out from the star total each time.
    /// </summary>
    public static int Level
    {
        get
        {
            var manager = Instance;
            if (manager is null)
            {
                return LevelOfStars(Player.Stars);
            }

            if (!manager.mIsLevelCalculated)
            {
                manager.mIsLevelCalculated = true;
                manager.SetData(true);
            }

            return SecureInt.Decrypt(mLevel);
        }

        set => mLevel = SecureInt.Encrypt(value);
    }

    /// <summary>The size of the current level's bar.</summary>
    public static int NextLevelStars => StarsForlevel(Level);

    /// <summary>Stars gathered inside the current level.</summary>
    public static int RemainingStars
    {
        get
        {
            if (Instance is null)
            {
                return Player.Stars - StarsAtLevelStart(LevelOfStars(Player.Stars));
            }

            _ = Level;
            return mRemainingStars;
        }
    }

    /// <summary>The level-ups whose rewards wait for the menu, oldest first.</summary>
    public IReadOnlyCollection<PendingLevelUp> PendingLevelUps => mPending;

    /// <summary>The level at which the gadget collection opens; 0 when no reward is a common chest.</summary>
    public int GadgetUnlockLevel => UnlockLevel(RewardType.CommonLoot, ref mGadgetUnlockLevel);

    /// <summary>The level at which the warbot roster opens; 0 when no reward is a common robot box.</summary>
    public int WarbotUnlockLevel => UnlockLevel(RewardType.CommonRobotBox, ref mWarbotUnlockLevel);

    public bool GadgetsIslocked => Level < GadgetUnlockLevel;

    public bool WarbotIslocked => Level < WarbotUnlockLevel;

    /// <summary>Stars needed to pass from <paramref name="level"/> to the next level.</summary>
    public static int StarsForlevel(int level) => (50 * level) + 400;

    /// <summary>The level a star total gives, counted from level 1.</summary>
    public static int LevelOfStars(int stars)
    {
        var level = 1;
        long available = stars;
        while (available >= StarsForlevel(level))
        {
            available -= StarsForlevel(level);
            level++;
        }

        return level;
    }

    /// <summary>The star total at which a level begins: 25 n² + 375 n − 400.</summary>
    public static int StarsAtLevelStart(int level) =>
        (int)Math.Min(int.MaxValue, (25L * level * level) + (375L * level) - 400L);

    /// <summary>
    /// Works the level out from the stars not yet used up by the levels passed. After a change of
    /// the stars (<paramref name="Initialize"/> false) a rise hands out the new level's reward.
    /// </summary>
    public void SetData(bool Initialize)
    {
        var stars = Player.Stars;

        // The current level is read before counting, so the counting starts where the last one ended.
        var current = SecureInt.Decrypt(mLevel);
        var level = current;
        long available = (long)stars - mCalculatedStars;
        while (available >= StarsForlevel(level))
        {
            var step = StarsForlevel(level);
            available -= step;
            mCalculatedStars += step;
            level++;
        }

        if (level > current)
        {
            Level = level;
            if (!Initialize)
            {
                var reward = GetNextLevelReward(level);
                mPending.Enqueue(new PendingLevelUp(level, reward));
                OnLevelUp?.Invoke(reward);
            }
        }

        mRemainingStars = stars - mCalculatedStars;
        OnXpBarChanged?.Invoke();
    }

    /// <summary>A copy of the reward for reaching <paramref name="level"/>: the authored entry, or a random endless one past the list.</summary>
    public Reward GetNextLevelReward(int level)
    {
        var index = level - 2;
        if (index >= 0 && index < LevelRewards.Length)
        {
            return Copy(LevelRewards[index]);
        }

        if (EndlessRewards.Length == 0)
        {
            Log.ef("[LevelUpManager] No endless rewards for level {0}", level);
            return new Reward(RewardType.Star, 0);
        }

        return Copy(EndlessRewards[GameRandom.Range(0, EndlessRewards.Length)]);
    }

    /// <summary>Takes the oldest waiting level-up, once its reward is being handed out.</summary>
    public bool TryTakePending(out PendingLevelUp pending) => mPending.TryDequeue(out pending!);

    public void LoadDefaults() => mPending.Clear();

    /// <summary>Reads the waiting rewards; an entry that cannot be read is logged and dropped, the others load.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        mPending.Clear();

        // Absent in saves made before rewards could wait: nothing is pending.
        if (!data.TryGetValue(PendingKey, out var raw) || raw is null)
        {
            return;
        }

        if (raw is not List<object?> list)
        {
            Log.ef("[{0}] Saved key \"{1}\" is not a list; no level reward is pending", Client, PendingKey);
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Dictionary<string, object?> entry
                && SavedValues.TryReadInt(entry, Client, "Level", out var level)
                && SavedValues.TryReadInt(entry, Client, "Type", out var type)
                && SavedValues.TryReadInt(entry, Client, "Count", out var count)
                && Enum.IsDefined((RewardType)type)
                && count >= 0)
            {
                var reward = new Reward { Type = (RewardType)type, Count = count };
                if (SavedValues.TryReadString(entry, Client, "Coin", out var coin))
                {
                    var amount = Number.Deserialize(coin);
                    reward.mCoinAmount = Currency.IsRefusedAmount(amount) ? 0 : amount;
                }

                mPending.Enqueue(new PendingLevelUp(level, reward));
            }
            else
            {
                Log.ef("[{0}] Saved level reward {1} cannot be read; dropped", Client, i.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        var list = new List<object?>(mPending.Count);
        foreach (var pending in mPending)
        {
            list.Add(new Dictionary<string, object?>
            {
                ["Level"] = pending.Level,
                ["Type"] = (int)pending.Reward.Type,
                ["Count"] = pending.Reward.Count,
                ["Coin"] = Number.Serialize(pending.Reward.mCoinAmount),
            });
        }

        data[PendingKey] = list;
    }

    public void Startup()
    {
    }

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }

        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnStart()
    {
        mGameStart.Begin(OnGameStarted, withoutGameManager: true);
    }

    protected override void OnDestroyed()
    {
        mGameStart.End();

        if (mStarsBound)
        {
            mStarsBound = false;
            Player.OnStarChanged -= OnStarChanged;
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    // The loaded stars give the level from level 1 without a reward, whatever an earlier read
    // worked out before the save was loaded; only then do star changes count as level-ups.
    private void OnGameStarted()
    {
        Level = 1;
        mCalculatedStars = 0;
        mIsLevelCalculated = true;
        SetData(true);
        if (!mStarsBound)
        {
            mStarsBound = true;
            Player.OnStarChanged += OnStarChanged;
        }
    }

    private void OnStarChanged(int prevStars, int newStars) => SetData(false);

    private int UnlockLevel(RewardType type, ref int cached)
    {
        if (cached != 0)
        {
            return cached;
        }

        for (var i = 0; i < LevelRewards.Length; i++)
        {
            if (LevelRewards[i].Type == type)
            {
                cached = i + 1;
                return cached;
            }
        }

        return 0;
    }

    private static Reward Copy(Reward authored) => new()
    {
        Type = authored.Type,
        Count = authored.Count,
        mCoinAmount = authored.mCoinAmount,
    };

    private static void ResetStatics()
    {
        mInstance = null;
        mLevel = SecureInt.One;
        mRemainingStars = 0;
        OnLevelUp = null;
        OnXpBarChanged = null;
    }

    private static bool IsHeld(LevelUpManager? manager) =>
        manager is not null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;
}

/// <summary>The level as the header's bar and the battle read it, straight from the level manager.</summary>
public sealed class LevelUpReadout : ILevelProgress, IPlayerLevel
{
    public int Level => LevelUpManager.Level;

    public int RemainingStars => LevelUpManager.RemainingStars;

    public int NextLevelStars => LevelUpManager.NextLevelStars;
}
