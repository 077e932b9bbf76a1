using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

public delegate void RewardShowCallBack(string Image, string amount);

/// <summary>
/// Owns the picture of every reward type and routes the notices of rewards received outside the
/// ordinary claim (a perk charged, the base repaired) to whoever shows them: the menu's big
/// notice queue and, in battle, the battle interface.
/// </summary>
public sealed class RewardShowingManager : Component, IRewardPresentation
{
    public const string ObjectName = "RewardShowingManager";

    public const string CoinImage = UiIcons.Coin;
    public const string GemImage = UiIcons.Gem;
    public const string StarImage = UiIcons.Star;
    public const string BaseRepair = UiIcons.Heart;
    public const string SecondCoinImage = UiIcons.Coin;
    public const string LargeCoimAmount = UiIcons.Coin;
    public const string LargeGemAmount = UiIcons.Gem;
    public const string Energy = UiIcons.Energy;
    public const string LaserGun = UiIcons.GunBeam;
    public const string QuestStar = UiIcons.Star;

    private static RewardShowingManager? mInstance;

    private bool mListening;

    static RewardShowingManager() => ProgressionStatics.Register(static () =>
    {
        mInstance = null;
        OnRewardShowCallBack = null;
    });

    /// <summary>A notice with a picture and a text is to be shown.</summary>
    public static event RewardShowCallBack? OnRewardShowCallBack;

    public static RewardShowingManager? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<RewardShowingManager>(includeInactive: true);
            }

            return mInstance;
        }
    }

    /// <summary>The picture of a reward type; box kinds show their box.</summary>
    public static string GetRewardImage(RewardType type, bool isLargeIcone)
    {
        switch (type)
        {
            case RewardType.Coin:
                return isLargeIcone ? LargeCoimAmount : SecondCoinImage;
            case RewardType.Gem:
                return isLargeIcone ? LargeGemAmount : GemImage;
            case RewardType.Heal:
                return BaseRepair;
            case RewardType.QuestStar:
                return QuestStar;
            case RewardType.Star:
                return StarImage;
            case RewardType.Energy:
                return Energy;
            case RewardType.LaserGun:
                return LaserGun;
        }

        return Reward.LootBoxKindOf(type) is { } kind ? LootBoxManager.LootBoxIcon(kind) : CoinImage;
    }

    /// <summary>The presentation while no menu or battle shows rewards: nothing flies, every item lands at once.</summary>
    public static IRewardPresentation Presentation => Instance is { } manager ? manager : new InstantRewardPresentation();

    public System.Numerics.Vector3 DropOrigin
    {
        get
        {
            var screen = (GameObject.Host ?? EngineHost.Current).Screen;
            return new System.Numerics.Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        }
    }

    public void DropReward(Reward reward, System.Numerics.Vector3 from, bool inBattle, Action<int>? onItemArrived)
    {
        ArgumentNullException.ThrowIfNull(reward);
        onItemArrived?.Invoke(reward.Count);
    }

    string? IRewardPresentation.GetRewardImage(RewardType type, bool isLargeIcone) => GetRewardImage(type, isLargeIcone);

    public static void ShowReward(string Image, string amount) => OnRewardShowCallBack?.Invoke(Image, amount ?? string.Empty);

    protected override void OnCreated()
    {
        if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != GameObject.Host)
        {
            mInstance = this;
        }

        if (ProgressionLinks.RewardPresentation is InstantRewardPresentation)
        {
            ProgressionLinks.RewardPresentation = this;
        }
    }

    protected override void OnStart()
    {
        mListening = true;
        ShopManager.OnIAPClaimed += OnIAPClaimed;
        ShopManager.OnShopItemPurchesed += OnShopItemPurchesed;
        PerkManager.OnCharged += OnPerkCharged;
        GamePlayManager.OnBaseHealed += OnBaseHealed;
        GiftManager.OnGiftClaimed += OnGiftClaimed;
        DailyDealManager.OnDailyFreeClaimed += OnDailyFreeClaimed;
        DailyDealManager.OnDailyOfferDealClaimed += OnDailyOfferDealClaimed;
    }

    protected override void OnDestroyed()
    {
        if (mListening)
        {
            mListening = false;
            ShopManager.OnIAPClaimed -= OnIAPClaimed;
            ShopManager.OnShopItemPurchesed -= OnShopItemPurchesed;
            PerkManager.OnCharged -= OnPerkCharged;
            GamePlayManager.OnBaseHealed -= OnBaseHealed;
            GiftManager.OnGiftClaimed -= OnGiftClaimed;
            DailyDealManager.OnDailyFreeClaimed -= OnDailyFreeClaimed;
            DailyDealManager.OnDailyOfferDealClaimed -= OnDailyOfferDealClaimed;
        }

        if (ReferenceEquals(ProgressionLinks.RewardPresentation, this))
        {
            ProgressionLinks.RewardPresentation = new InstantRewardPresentation();
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    // A delivered store purchase: only gem packs get a notice (bundles open their own windows).
    private static void OnIAPClaimed(IAP iap)
    {
        if (iap is NormalIAP { ModelOfIAP: IAPModel.GemPack } pack)
        {
            ShowReward(GemImage, pack.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    // A shop item bought with gems: only coins get a notice, boxes open in their own window.
    private static void OnShopItemPurchesed(ShopContent content)
    {
        if (content.Type == RewardType.Coin)
        {
            ShowReward(CoinImage, content.Title());
        }
    }

    private static void OnPerkCharged(Perk perk) => ShowReward(perk.PerkSprite, "1");

    // The gift's reward, large, with what it gave.
    private static void OnGiftClaimed(Gift gift)
    {
        if (gift.RewardOfGift is { } reward)
        {
            ShowReward(GetRewardImage(reward.Type, true), reward.Type == RewardType.Coin ? reward.CoinAmount.ToString() : reward.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    // The day's free gift or a free-gem video: the small picture and what it gave.
    private static void OnDailyFreeClaimed(DailyFree dailyFree) => ShowReward(GetRewardImage(dailyFree.Type, false), dailyFree.Title());

    // As a bought shop item: only coins get a notice, boxes open in their own window.
    private static void OnDailyOfferDealClaimed(DailyOffer offer)
    {
        if (offer.ShopItem.Type == RewardType.Coin)
        {
            ShowReward(GetRewardImage(RewardType.Coin, false), offer.ShopItem.Title());
        }
    }

    // Regeneration heals a little all the time; only a real repair is worth a notice.
    private static void OnBaseHealed(Number healAmount, bool IsItHPReg)
    {
        if (!IsItHPReg)
        {
            ShowReward(BaseRepair, healAmount.ToString());
        }
    }
}
