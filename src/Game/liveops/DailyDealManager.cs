using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game;

/// <summary>
/// The shop's daily deals: a free gift drawn by weight, one shop item 20 to 40 % off, a few
/// free-gem videos, and the welcome-back reward. The deals change only at start-up, and only when
/// the calendar date (year included) is later than the saved one; the saved date never moves back,
/// so a clock turned back and forth hands out no second gift, offer, video count or welcome-back.
/// A game left running over midnight keeps yesterday's deals until the next start.
/// </summary>
public sealed class DailyDealManager : Component, IDataClient
{
    /// <summary>The name of the manager's object; the save store files this client under it, so it never changes.</summary>
    public const string ObjectName = "DailyDealManager";

    public const string BackRewardEvent = "Get_Back_Reward";

    /// <summary>A return after more than this many whole days brings the welcome-back reward.</summary>
    public const int BackRewardDays = 5;

    /// <summary>Only players past this stage get the welcome-back reward.</summary>
    public const int BackRewardStage = 3;

    private const string Client = "DailyDealManager";

    private static DailyDealManager? mInstance;

    private DateTime? mLastTimeWatchVideo;
    private DateTime mLastTimeShowed;
    private int mAdShown;
    private DailyFree? mCurrentFree;
    private DailyOffer? mCurrentOffer;
    private GiftAdState mAdState = GiftAdState.NoAd;
    private int mCurrentDailyFreeIndex;
    private DailyContentState mCurrenDailyFreeState = DailyContentState.Uncailmed;
    private int mCurrentDailyOfferIndex;
    private float mCurrenDaulyOfferAmount = DailyOffer.MinOffer;
    private DailyContentState mCurrenDailyOfferState = DailyContentState.Uncailmed;
    private bool mIsBackRewardAvailable;

    static DailyDealManager() => ProgressionStatics.Register(ResetStatics);

    /// <summary>A free gift or a free-gem video was claimed; the argument describes what was given.</summary>
    public static event DailyFreeClaimedCallBack? OnDailyFreeClaimed;

    public static event DailyOfferDealClaimedCallBack? OnDailyOfferDealClaimed;

    public static DailyDealManager? Instance
    {
        get
        {
            if (!IsHeld(mInstance))
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<DailyDealManager>();
            }

            return mInstance;
        }
    }

    public int VideoForDay { get; set; } = 5;

    public int GemAmountForVideo { get; set; } = 5;

    public float TimeForNextAdd { get; set; } = 30f;

    /// <summary>The possible free gifts; saves hold indices into this list.</summary>
    public List<DailyFree> Gifts { get; } = [];

    /// <summary>The welcome-back reward waiting to be taken, if any.</summary>
    public RewardsBag? BackReward { get; private set; }

    public DailyFree? CurrentFree => mCurrentFree;

    public DailyOffer? CurrentOffer => mCurrentOffer;

    public GiftAdState AdState => mAdState;

    public int RemainingAds => VideoForDay - mAdShown;

    /// <summary>The last start-up as saved (never later moved back).</summary>
    public DateTime LastTimeShowed => mLastTimeShowed;

    public int FreeIndex => mCurrentDailyFreeIndex;

    public int OfferIndex => mCurrentDailyOfferIndex;

    /// <summary>Takes the tuning and the gifts of an authored file (before the save loads).</summary>
    public void Use(DealContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        VideoForDay = content.VideoForDay;
        GemAmountForVideo = content.GemAmountForVideo;
        TimeForNextAdd = content.TimeForNextAdd;
        Gifts.Clear();
        foreach (var gift in content.Gifts)
        {
            Gifts.Add(gift.CreateGift());
        }
    }

    /// <summary>Seconds from <paramref name="now"/> to the next midnight.</summary>
    public static int SecondsToNextDay(DateTime now) => 86400 - ((now.Hour * 3600) + (now.Minute * 60) + now.Second);

    /// <summary>A delay in whole minutes, rounded up so a reminder is never early (30 s is 1 minute).</summary>
    public static int MinutesUntil(int seconds) => seconds <= 0 ? 0 : (seconds + 59) / 60;

    public int RemainingTimeToNextDay() => SecondsToNextDay(WallClock.LocalNow);

    /// <summary>The cool-down left after the last video; a clock turned back never makes it longer than the cool-down.</summary>
    public float RemainingTimeForNextVideo()
    {
        if (mLastTimeWatchVideo is not { } last)
        {
            return 0f;
        }

        var since = Math.Max(0.0, (WallClock.LocalNow - last).TotalSeconds);
        return (float)Math.Max(TimeForNextAdd - since, 0.0);
    }

    public GiftAdState CheckAdReward()
    {
        if (RemainingAds <= 0)
        {
            mAdState = GiftAdState.Unavailable;
        }
        else if (RemainingTimeForNextVideo() > 0f)
        {
            mAdState = GiftAdState.WaitForNext;
        }
        else
        {
            mAdState = GameServices.Ads.AdVideoAvailable(AdZoneType.FreeGem) ? GiftAdState.Available : GiftAdState.NoAd;
        }

        return mAdState;
    }

    /// <summary>A free-gem video was watched to the end: counts it, starts the cool-down and pays the gems from the screen's middle.</summary>
    public void ClaimVideoAdReward()
    {
        mAdShown++;
        mLastTimeWatchVideo = WallClock.LocalNow;
        var gems = new Reward(RewardType.Gem, GemAmountForVideo);
        gems.Claim(Vector3.Zero, withDrop: true);
        ADailyClaimed(new DailyFree(RewardType.Gem, GemAmountForVideo));
        GameManager.Instance?.SaveGame();
    }

    /// <summary>
    /// The welcome-back reward was taken: it goes, and it is not made again at the next start. The
    /// window that pays it saves once it has paid, so a save in between cannot lose it.
    /// </summary>
    public void UseBackReward()
    {
        if (BackReward is null)
        {
            return;
        }

        BackReward = null;
        BattleLinks.Analytics.SetDesignEvent(BackRewardEvent, string.Empty);
    }

    public static void ADailyClaimed(DailyFree free) => OnDailyFreeClaimed?.Invoke(free);

    public static void AOfferCalimed(DailyOffer dailyOffer) => OnDailyOfferDealClaimed?.Invoke(dailyOffer);

    /// <summary>
    /// Draws a free gift: each gift that is not locked takes <see cref="DailyFree.Weight"/> entries
    /// of a list and one entry is taken at random. With nothing to draw from, the first gift.
    /// </summary>
    public int RandomGift()
    {
        var total = 0;
        for (var i = 0; i < Gifts.Count; i++)
        {
            if (!Gifts[i].IsLock())
            {
                total += Gifts[i].Weight;
            }
        }

        if (total <= 0)
        {
            return 0;
        }

        var pick = Random.Range(0, total);
        for (var i = 0; i < Gifts.Count; i++)
        {
            if (Gifts[i].IsLock())
            {
                continue;
            }

            pick -= Gifts[i].Weight;
            if (pick < 0)
            {
                return i;
            }
        }

        return 0;
    }

    public void LoadDefaults()
    {
        mAdShown = 0;
        mLastTimeShowed = WallClock.LocalNow;
        mCurrentDailyFreeIndex = 0;
        mCurrenDailyFreeState = DailyContentState.Uncailmed;
        var items = ShopItems();
        mCurrentDailyOfferIndex = items.Length == 0 ? 0 : Random.Range(0, items.Length);
        mCurrenDaulyOfferAmount = DailyOffer.MinOffer;
        mCurrenDailyOfferState = DailyContentState.Uncailmed;
        mIsBackRewardAvailable = false;
    }

    /// <summary>Reads each key on its own: a missing or damaged key gets its default, the others keep their saved values.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LoadDefaults();
        if (SavedValues.TryReadInt(data, Client, "FreeIndex", out var free))
        {
            mCurrentDailyFreeIndex = free;
        }

        if (SavedValues.TryReadInt(data, Client, "AddShown", out var shown))
        {
            mAdShown = Math.Max(0, shown);
        }

        if (SavedValues.TryReadInt(data, Client, "LastEpochTime", out var last))
        {
            mLastTimeShowed = TimeStamp.FromEpochTime(last);
        }

        mCurrenDailyFreeState = ReadState(data, "FreeState");
        mCurrenDailyOfferState = ReadState(data, "OfferState");
        if (SavedValues.TryReadInt(data, Client, "OfferIndex", out var offer))
        {
            mCurrentDailyOfferIndex = offer;
        }

        if (SavedValues.TryReadDouble(data, Client, "OfferAmount", out var amount))
        {
            var clamped = DailyOffer.ClampOffer((float)amount);
            if (clamped != (float)amount)
            {
                Log.ef("[DailyDealManager] Saved discount {0} is outside 0.2 to 0.4; {1} is used", amount, clamped);
            }

            mCurrenDaulyOfferAmount = clamped;
        }

        mIsBackRewardAvailable = SavedValues.TryReadBool(data, Client, "HasBackReward", out var back) && back;
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        data["FreeIndex"] = mCurrentDailyFreeIndex;
        data["AddShown"] = mAdShown;
        data["LastEpochTime"] = TimeStamp.ToEpochTime(mLastTimeShowed);
        data["FreeState"] = (int)(mCurrentFree?.State ?? mCurrenDailyFreeState);
        data["OfferState"] = (int)(mCurrentOffer?.State ?? mCurrenDailyOfferState);
        data["OfferIndex"] = mCurrentDailyOfferIndex;
        data["OfferAmount"] = mCurrentOffer?.OfferAmount ?? mCurrenDaulyOfferAmount;
        data["HasBackReward"] = BackReward is not null;
    }

    /// <summary>
    /// The welcome-back reward (saved as waiting, or a return after more than five whole days past
    /// stage 3), then a new day's deals when today's date is later than the saved one, then today's
    /// gift and offer. A saved index outside its list is drawn again and keeps its saved state.
    /// </summary>
    public void Startup()
    {
        var now = WallClock.LocalNow;
        var today = now.Date;
        var last = mLastTimeShowed.Date;
        if (mIsBackRewardAvailable || (GameServices.Player.Stage > BackRewardStage && (today - last).TotalDays > BackRewardDays))
        {
            CreateBackReward();
        }

        var items = ShopItems();
        if (today > last)
        {
            mAdShown = 0;
            mCurrentDailyFreeIndex = RandomGift();
            mCurrenDailyFreeState = DailyContentState.Uncailmed;
            mCurrentDailyOfferIndex = DrawOffer(items, mCurrentDailyOfferIndex);
            mCurrenDailyOfferState = DailyContentState.Uncailmed;
            mCurrenDaulyOfferAmount = DailyOffer.ClampOffer(Random.Range(DailyOffer.MinOffer, DailyOffer.MaxOffer));
        }
        else if (today < last)
        {
            Log.ef("[DailyDealManager] The clock reads {0:yyyy-MM-dd}, before the last start on {1:yyyy-MM-dd}; today's deals stay", now, mLastTimeShowed);
        }

        if (now > mLastTimeShowed)
        {
            mLastTimeShowed = now;
        }

        if (Gifts.Count > 0 && (mCurrentDailyFreeIndex < 0 || mCurrentDailyFreeIndex >= Gifts.Count))
        {
            Log.ef("[DailyDealManager] Saved free gift {0} is not one of the {1} gifts; drawn again", mCurrentDailyFreeIndex, Gifts.Count);
            mCurrentDailyFreeIndex = RandomGift();
        }

        if (items.Length > 0 && (mCurrentDailyOfferIndex < 0 || mCurrentDailyOfferIndex >= items.Length))
        {
            Log.ef("[DailyDealManager] Saved daily offer {0} is not one of the {1} shop items; drawn again", mCurrentDailyOfferIndex, items.Length);
            mCurrentDailyOfferIndex = DrawOffer(items, -1);
        }

        mCurrentOffer = items.Length == 0 ? null : new DailyOffer(items[mCurrentDailyOfferIndex], mCurrenDaulyOfferAmount, mCurrenDailyOfferState);
        mCurrentFree = Gifts.Count == 0 ? null : Gifts[mCurrentDailyFreeIndex];
        mCurrentFree?.SetData(mCurrenDailyFreeState);
        if (mCurrentFree is null || mCurrentOffer is null)
        {
            Log.e("[DailyDealManager] No " + (mCurrentFree is null ? "free gifts" : "shop items") + " to make today's deals from");
        }
    }

    /// <summary>Coins (while the gadgets are locked) or a common box, 10 energy and 20 gems.</summary>
    public void CreateBackReward()
    {
        var bag = new RewardsBag();
        bag.Rewards.Add(ProgressionLinks.RewardSinks.IsGadgetCollectionLocked ? new Reward(RewardType.Coin, 4) : new Reward(RewardType.CommonLoot, 1));
        bag.Rewards.Add(new Reward(RewardType.Energy, 10));
        bag.Rewards.Add(new Reward(RewardType.Gem, 20));
        BackReward = bag;
    }

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }

        if (Gifts.Count == 0)
        {
            Use(DealContent.Shipped);
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private UniformRandom Random => (GameObject?.Host ?? EngineHost.Current).Random;

    private static ShopContent[] ShopItems() => ShopManager.Instance?.ShopContents ?? [];

    /// <summary>A random unlocked item; when every item is locked, the previous one (or, with none, any item).</summary>
    private int DrawOffer(ShopContent[] items, int previous)
    {
        var shop = ShopManager.Instance;
        var index = shop is null ? -1 : shop.IndexOfDailyOffer(Random);
        if (index >= 0)
        {
            return index;
        }

        if (previous >= 0 && previous < items.Length)
        {
            return previous;
        }

        return items.Length == 0 ? 0 : Random.Range(0, items.Length);
    }

    private static DailyContentState ReadState(Dictionary<string, object?> data, string key)
    {
        if (!SavedValues.TryReadInt(data, Client, key, out var value))
        {
            return DailyContentState.Uncailmed;
        }

        if (value is (int)DailyContentState.Claimed or (int)DailyContentState.Uncailmed)
        {
            return (DailyContentState)value;
        }

        Log.ef("[DailyDealManager] Saved key \"{0}\" holds {1}, not a deal state; the deal stays open", key, value);
        return DailyContentState.Uncailmed;
    }

    private static bool IsHeld(DailyDealManager? manager) =>
        manager is not null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;

    private static void ResetStatics()
    {
        OnDailyFreeClaimed = null;
        OnDailyOfferDealClaimed = null;
        mInstance = null;
    }
}
