using System.Globalization;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public delegate void ProgresBarChangeCallBack();

/// <summary>
/// The queue of boxes earned and not opened yet, in the order earned, saved as "Loots". Claiming
/// a kind opens the first box of it; the home panel's button opens the last one. Box rewards
/// claimed outside battle land here.
/// </summary>
public sealed class AvailableLootBoxManager : Component, IDataClient
{
    /// <summary>The carrier's name, this client's key in every snapshot: never rename it.</summary>
    public const string ObjectName = "AvailableLootBoxManager";

    public const string LootsKey = "Loots";

    private static AvailableLootBoxManager? mInstance;

    private readonly List<lootBoxType> mUnClaimedLootBox = [];
    private readonly List<lootBoxType> mSavedUnClaimedLoots = [];
    private IRewardSinks? mPreviousSinks;
    private IRewardSinks? mSinks;

    static AvailableLootBoxManager() => ProgressionStatics.Register(static () =>
    {
        mInstance = null;
        OnLootBoxAvalable = null;
    });

    /// <summary>Raised whenever the queue changes.</summary>
    public static event ProgresBarChangeCallBack? OnLootBoxAvalable;

    public static AvailableLootBoxManager? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<AvailableLootBoxManager>(includeInactive: true);
            }

            return mInstance;
        }
    }

    public bool LootBoxAvailable => mUnClaimedLootBox.Count > 0;

    public IReadOnlyList<lootBoxType> UnClaimedLootBox => mUnClaimedLootBox;

    public void AddLootBox(lootBoxType type, int number)
    {
        for (var i = 0; i < number; i++)
        {
            mUnClaimedLootBox.Add(type);
        }

        OnLootBoxAvalable?.Invoke();
    }

    /// <summary>Opens the first waiting box of the kind; a kind the queue does not hold changes nothing.</summary>
    public LootBox? Claim(lootBoxType type)
    {
        var index = mUnClaimedLootBox.IndexOf(type);
        if (index < 0)
        {
            return null;
        }

        // Out of the queue before the cards are credited: a save made while the window steps
        // through them must not hand the box out again.
        mUnClaimedLootBox.RemoveAt(index);
        var box = LootBoxManager.OpenBox(type);
        OnLootBoxAvalable?.Invoke();
        return box;
    }

    /// <summary>Opens the last box of the queue; nothing when it is empty.</summary>
    public LootBox? ClaimLast() => mUnClaimedLootBox.Count == 0 ? null : Claim(mUnClaimedLootBox[^1]);

    public void LoadDefaults()
    {
        mUnClaimedLootBox.Clear();
        mSavedUnClaimedLoots.Clear();
    }

    /// <summary>Reads the saved queue; a value that is no box kind is logged and dropped, the rest load.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LoadDefaults();
        if (!data.TryGetValue(LootsKey, out var raw) || raw is null)
        {
            return;
        }

        if (raw is not List<object?> list)
        {
            Log.ef("[AvailableLootBoxManager] Saved key \"{0}\" is not a list; no box is waiting", LootsKey);
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (TryReadKind(list[i], out var kind))
            {
                mSavedUnClaimedLoots.Add(kind);
            }
            else
            {
                Log.ef(
                    "[AvailableLootBoxManager] Saved box {0} ({1}) is no box kind; dropped",
                    i.ToString(CultureInfo.InvariantCulture),
                    Convert.ToString(list[i], CultureInfo.InvariantCulture) ?? "null");
            }
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        var list = new List<object?>(mUnClaimedLootBox.Count);
        foreach (var kind in mUnClaimedLootBox)
        {
            list.Add((int)kind);
        }

        data[LootsKey] = list;
    }

    public void Startup()
    {
        foreach (var kind in mSavedUnClaimedLoots)
        {
            AddLootBox(kind, 1);
        }

        mSavedUnClaimedLoots.Clear();
    }

    protected override void OnCreated()
    {
        if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != GameObject.Host)
        {
            mInstance = this;
        }

        mPreviousSinks = ProgressionLinks.RewardSinks;
        mSinks = new LootBoxSinks(this, mPreviousSinks);
        ProgressionLinks.RewardSinks = mSinks;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ProgressionLinks.RewardSinks, mSinks) && mPreviousSinks is not null)
        {
            ProgressionLinks.RewardSinks = mPreviousSinks;
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private static bool TryReadKind(object? value, out lootBoxType kind)
    {
        kind = lootBoxType.Common;
        long number;
        switch (value)
        {
            case int i:
                number = i;
                break;
            case long l:
                number = l;
                break;
            case float f when f == MathF.Truncate(f):
                number = (long)f;
                break;
            case double d when d == Math.Truncate(d):
                number = (long)d;
                break;
            default:
                return false;
        }

        if (number < (int)lootBoxType.Common || number > (int)lootBoxType.RareRobotBox)
        {
            return false;
        }

        kind = (lootBoxType)(int)number;
        return true;
    }
}

/// <summary>Makes the box queue the receiver of box rewards claimed outside battle; everything else goes on as before.</summary>
internal sealed class LootBoxSinks(AvailableLootBoxManager boxes, IRewardSinks others) : IRewardSinks
{
    public bool IsInBattle => others.IsInBattle;

    public bool IsGadgetCollectionLocked => others.IsGadgetCollectionLocked;

    public bool IsWarbotRosterLocked => others.IsWarbotRosterLocked;

    public void AddBattleReward(RewardType type, int count) => others.AddBattleReward(type, count);

    public void AddBattleCoin(Number amount) => others.AddBattleCoin(amount);

    public void AddBattleCoinValue(double amount) => others.AddBattleCoinValue(amount);

    public void RepairBaseByPercentOfMaxHealth(int percent) => others.RepairBaseByPercentOfMaxHealth(percent);

    public void AddQuestStars(int count) => others.AddQuestStars(count);

    public void AddLootBox(lootBoxType kind, int count) => boxes.AddLootBox(kind, count);
}
