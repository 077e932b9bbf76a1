using System.Globalization;
using System.Numerics;

namespace BoltBarrage.Game;

/// <summary>Whether a daily deal was taken today. Saved as these numbers.</summary>
public enum DailyContentState
{
    Claimed = 0,
    Uncailmed = 1,
}

/// <summary>What the free-gem video card can do now.</summary>
public enum GiftAdState
{
    Available = 0,
    WaitForNext = 1,
    NoAd = 2,
    Unavailable = 3,
}

public delegate void DailyFreeClaimedCallBack(DailyFree dailyFree);

public delegate void DailyOfferDealClaimedCallBack(DailyOffer offer);

/// <summary>
/// One possible free gift of the day: the reward it derives from is what it gives. Claiming it
/// marks it taken, schedules the reminder for the next day's gift and tells the deals' listeners.
/// </summary>
public sealed class DailyFree : Reward
{
    public const string NotificationTitleEn = "🎁🎊Gift🎁🎊";
    public const string NotificationTitleFa = "🎁🎊هدیه🎁🎊";
    public const string NotificationTextEn = "Your Daily Gift Is Ready";
    public const string NotificationTextFa = "هدیه روزانه شما آماده است";
    public const float DefaultChance = 10f;

    public DailyFree()
        : base(RewardType.Coin, 1)
    {
    }

    public DailyFree(RewardType type, int count, float chance = DefaultChance)
        : base(type, count)
    {
        Chance = chance;
    }

    public DailyContentState State { get; private set; } = DailyContentState.Uncailmed;

    /// <summary>The gift's weight in the day's draw.</summary>
    public float Chance { get; init; } = DefaultChance;

    /// <summary>How many entries the gift takes in the draw: every whole j from 0 with j &lt; Chance × 100.</summary>
    public int Weight
    {
        get
        {
            var limit = Chance * 100f;
            return limit > 0f && float.IsFinite(limit) ? (int)MathF.Ceiling(limit) : 0;
        }
    }

    public void SetData(DailyContentState state) => State = state;

    protected override void OnClaime()
    {
        State = DailyContentState.Claimed;
        var persian = GameServices.IsPersian;
        GameServices.Notifications.SendNotification(
            persian ? NotificationTitleFa : NotificationTitleEn,
            persian ? NotificationTextFa : NotificationTextEn,
            DailyDealManager.MinutesUntil(DailyDealManager.SecondsToNextDay(BoltBarrage.Engine.Time.WallClock.LocalNow)));
        DailyDealManager.ADailyClaimed(this);
    }
}

/// <summary>Today's discounted shop item, bought once a day with gems at 20 to 40 % off.</summary>
public sealed class DailyOffer
{
    public const string AlreadyBoughtEn = "Already Bought";
    public const string AlreadyBoughtFa = "قبلا خریداري شده";
    public const float MinOffer = 0.2f;
    public const float MaxOffer = 0.4f;

    private readonly float mOffemrAmount;
    private DailyContentState mState;

    public DailyOffer(ShopContent content, float offer, DailyContentState state)
    {
        ShopItem = content ?? throw new ArgumentNullException(nameof(content));
        mOffemrAmount = ClampOffer(offer);
        mState = state;
    }

    public ShopContent ShopItem { get; }

    public float OfferAmount => mOffemrAmount;

    /// <summary>The item's gem cost without the discount.</summary>
    public int RealCost => ShopItem.GetCost();

    /// <summary>The discounted gem cost, never below 0.</summary>
    public int OfferCost => OfferCostOf(RealCost, mOffemrAmount);

    public string Icon => ShopItem.Icone;

    public bool IsCoin => ShopItem.Type == RewardType.Coin;

    /// <summary>A box's name, the count of other items, or the coins a coin item gives.</summary>
    public string Title => IsCoin
        ? ShopItem.CoinAmount.ToString()
        : ShopItem.IslootBox ? ShopItem.Title() : ShopItem.Count.ToString(CultureInfo.InvariantCulture);

    public DailyContentState State => mState;

    /// <summary>Cost × (1 − discount) in single precision, cut toward zero: 100 at 0.33 is 66.</summary>
    public static int OfferCostOf(int cost, float offer)
    {
        var value = cost * (1f - offer);
        return value > 0f ? (int)value : 0;
    }

    /// <summary>A saved or drawn discount outside 0.2 to 0.4 (or not a number) is brought back into it.</summary>
    public static float ClampOffer(float offer) => float.IsNaN(offer) ? MinOffer : Math.Clamp(offer, MinOffer, MaxOffer);

    /// <summary>
    /// Pays the discounted gems and hands the item over, flying from <paramref name="pos"/>; once
    /// bought it only says so. Too few gems: the wallet tells the player and nothing else happens.
    /// </summary>
    public bool Buy(Vector3 pos)
    {
        if (mState == DailyContentState.Claimed)
        {
            ProgressionLinks.Alerts.ShowDialogAlert(AlreadyBoughtEn, AlreadyBoughtFa);
            return false;
        }

        if (!Player.Pay(Currency.GemSack(OfferCost)))
        {
            return false;
        }

        ShopItem.Claim(pos, withDrop: true);
        if (ShopItem.IslootBox)
        {
            AvailableLootBoxManager.Instance?.ClaimLast();
        }

        mState = DailyContentState.Claimed;
        DailyDealManager.AOfferCalimed(this);
        return true;
    }
}
