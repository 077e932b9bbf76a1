using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

public delegate void GiftClaimedCallBack(Gift gift);

/// <summary>One native banner offered for a small reward on the home panel.</summary>
public sealed class Gift
{
    public Gift(NativeBannerInfo information, Reward? rewardOfGift)
    {
        Information = information ?? throw new ArgumentNullException(nameof(information));
        RewardOfGift = rewardOfGift;
    }

    public NativeBannerInfo Information { get; }

    public Reward? RewardOfGift { get; }

    /// <summary>Pays the reward flying from <paramref name="pos"/>, then remembers the banner as claimed.</summary>
    public void Claim(Vector3 pos)
    {
        RewardOfGift?.Claim(pos, withDrop: true);
        GiftManager.CliamGift(this);
    }
}

/// <summary>
/// The gift on offer on the home panel: the maker's own promotions first, each until it is
/// claimed once (its link is kept as "ClaimedGiftUrl" + i in the settings store), then whatever
/// native banner the ad layer delivers. At most one gift is on offer; the offer is not saved.
/// </summary>
public sealed class GiftManager : Component
{
    public const string ObjectName = "GiftManager";
    public const string ClaimedKeyPrefix = "ClaimedGiftUrl";
    public const int MaxClaimedKeys = 10000;

    private static readonly PerHost<StrongBox<GiftClaimedCallBack?>> sGiftClaimed = new(static () => new());
    private static GiftManager? mInstance;

    private AdManager? mAds;

    /// <summary>The one instance, if one was made on this host.</summary>
    public static GiftManager? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<GiftManager>(includeInactive: true);
            }

            return mInstance;
        }
    }

    /// <summary>Raised when a gift was claimed; the home panel hides its button, the reward presentation shows it.</summary>
    public static event GiftClaimedCallBack? OnGiftClaimed
    {
        add => sGiftClaimed.Value.Value += value;
        remove => sGiftClaimed.Value.Value -= value;
    }

    /// <summary>The maker's own promotions; the shipped ones unless a test sets others first.</summary>
    public IReadOnlyList<Promotion> Defalults { get; set; } = [];

    /// <summary>Links of the gifts claimed so far.</summary>
    public List<string> URLOfNatives { get; } = [];

    public Gift? CurrentGift { get; private set; }

    /// <summary>
    /// Offers the first configured promotion not claimed yet, for a gem; with all of them claimed,
    /// asks the ad layer for a menu native banner. Nothing while a gift is on offer.
    /// </summary>
    public void CheckToCreateGift()
    {
        if (CurrentGift is not null)
        {
            return;
        }

        foreach (var promotion in Defalults)
        {
            if (!URLOfNatives.Contains(promotion.URL))
            {
                CurrentGift = new Gift(promotion.ToBanner(GameServices.IsPersian), new Reward(RewardType.Gem, 1));
                return;
            }
        }

        (mAds ?? AdManager.Instance).RequestNativeBanner(AdZoneType.MenuNativeBanner);
    }

    /// <summary>Remembers the gift's link, writes every claimed link again, announces the claim and ends the offer.</summary>
    public static void CliamGift(Gift gift)
    {
        ArgumentNullException.ThrowIfNull(gift);
        var manager = Instance;
        if (manager is not null)
        {
            manager.URLOfNatives.Add(gift.Information.URL);
            var store = Store;
            if (store is not null)
            {
                for (var i = 0; i < manager.URLOfNatives.Count; i++)
                {
                    store.SetString(ClaimedKeyPrefix + i.ToString(CultureInfo.InvariantCulture), manager.URLOfNatives[i]);
                }

                // The reward was credited as it was claimed: saved with the link, a kill can
                // neither keep the link without the reward nor offer the promotion again.
                GameManager.Instance?.SaveGame();
                store.Save();
            }
        }

        sGiftClaimed.Value.Value?.Invoke(gift);
        if (manager is not null && ReferenceEquals(manager.CurrentGift, gift))
        {
            manager.CurrentGift = null;
        }
    }

    protected override void OnCreated()
    {
        mInstance = this;
        if (Defalults.Count == 0)
        {
            Defalults = PromotionContent.Shipped.Defalults;
        }
    }

    protected override void OnStart()
    {
        var store = Store;
        if (store is not null)
        {
            for (var i = 0; i < MaxClaimedKeys; i++)
            {
                var key = ClaimedKeyPrefix + i.ToString(CultureInfo.InvariantCulture);
                if (store.HasKey(key))
                {
                    URLOfNatives.Add(store.GetString(key));
                }
            }
        }

        mAds = AdManager.Instance;
        mAds.OnNativeAvailable += OnNativeAvailable;
    }

    protected override void OnDestroyed()
    {
        if (mAds is not null)
        {
            mAds.OnNativeAvailable -= OnNativeAvailable;
            mAds = null;
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private static KeyValueStore? Store => EngineHost.CurrentOrNull?.GetService<KeyValueStore>();

    // The feed's own banners give a gem; a network's, a third of a normal stage's coins. Their
    // links are not compared with the claimed ones: an ad may well come again.
    private void OnNativeAvailable(NativeBannerInfo info)
    {
        if (CurrentGift is not null)
        {
            return;
        }

        var reward = info.AdProvider == AdProviders.Zephal
            ? new Reward(RewardType.Gem, 1)
            : new Reward(RewardType.Coin, (double)ProgressionLinks.StageCoins.NormalStageCoin(GameServices.Player.Stage) / 3d);
        CurrentGift = new Gift(info, reward);
    }
}
