using System.Numerics;

namespace BoltBarrage.Game;

/// <summary>
/// One real-money product of the catalogue. <see cref="Cost"/> is in toman and is replaced by the
/// market's price when one arrives. A product is granted through <see cref="Claim"/> only, which
/// the shop calls once per market order.
/// </summary>
public abstract class IAP
{
    public const string IrrSuffix = " IRR";
    public const string TomanSuffix = " تومان ";

    protected IAP(IAPModel model) => ModelOfIAP = model;

    /// <summary>The product id at the market.</summary>
    public string Key { get; init; } = string.Empty;

    public IAPType TypeOfConsume { get; init; }

    public int Cost { get; private set; }

    /// <summary>Registered in the gift-code store when the product is claimed; empty for none.</summary>
    public string GiftCod { get; init; } = string.Empty;

    /// <summary>The advertised discount in percent, 0 to 99.</summary>
    public int BonusAmount { get; init; }

    public IAPModel ModelOfIAP { get; }

    /// <summary>The price before the advertised discount, in whole thousands of toman.</summary>
    public int RealCost => RealBase * 1000;

    public string CostText => GameServices.IsPersian
        ? MathHelper.NumberSpilit(Cost) + TomanSuffix
        : MathHelper.GetCostWithDots(Cost * 10f) + IrrSuffix;

    public string RealCostText => GameServices.IsPersian
        ? MathHelper.NumberSpilit(RealBase * 1000) + TomanSuffix
        : MathHelper.GetCostWithDots(RealBase * 10000f) + IrrSuffix;

    private int RealBase => (int)((long)Cost * 100 / (100 - Math.Clamp(BonusAmount, 0, 99)) / 1000);

    public void SetPrice(int price) => Cost = price;

    /// <summary>Asks the market for the product.</summary>
    public void Buy() => ShopManager.Instance?.BuyInApp(this);

    /// <summary>Grants the goods, then registers the product's gift code.</summary>
    public void Claim()
    {
        OnClaimed();
        OnBought();
    }

    public abstract void OnClaimed();

    /// <summary>Registers the gift code; runs when the purchase is claimed, not when Buy is pressed.</summary>
    public abstract void OnBought();

    protected void RegisterGift(RewardsBag bag)
    {
        if (GiftCod.Length > 0)
        {
            ServiceLinks.GiftCodes.RegisterGiftCode(GiftCod, bag);
        }
    }

    public override string ToString() => ModelOfIAP + " " + Key;
}

/// <summary>A gem pack: the gems it gives are the number in the market's title once that has arrived.</summary>
public sealed class NormalIAP : IAP
{
    private int mAmount;
    private bool mMasked;

    public NormalIAP()
        : base(IAPModel.GemPack)
    {
    }

    public bool MostPupular { get; init; }

    public string Icone { get; init; } = BoltBarrage.Engine.UI.UiIcons.Gem;

    /// <summary>The gems of the pack.</summary>
    public int Amount
    {
        get => mMasked ? SecureInt.Decrypt(mAmount) : mAmount;
        init => mAmount = value;
    }

    /// <summary>Holds the amount masked from here on.</summary>
    public void SetBasicData()
    {
        if (!mMasked)
        {
            mAmount = SecureInt.Encrypt(mAmount);
            mMasked = true;
        }
    }

    public void SetNewAmount(int amount) => mAmount = mMasked ? SecureInt.Encrypt(amount) : amount;

    public override void OnClaimed() => new Reward(RewardType.Gem, Amount).Claim(Vector3.Zero, withDrop: true);

    public override void OnBought() => RegisterGift(new RewardsBag(new Reward(RewardType.Gem, Amount)));
}

/// <summary>A gun sold only for money; claiming it gives level 1 to a gun not owned yet.</summary>
public sealed class GunIAP : IAP
{
    public GunIAP()
        : base(IAPModel.Gun)
    {
    }

    public GunType TypeOfGun { get; init; }

    public override void OnClaimed()
    {
        var gun = GunCollection.Existing?.DataOf(TypeOfGun);
        if (gun is { Level: <= 0 })
        {
            gun.ChangeLevel(1, false);
        }
    }

    public override void OnBought()
    {
        if (TypeOfGun == GunType.LaserGun)
        {
            RegisterGift(new RewardsBag(new Reward(RewardType.LaserGun, 1)));
        }
    }
}

/// <summary>A timed offer: the shop claims its rewards itself (see <see cref="ClaimSpeciald"/>).</summary>
public sealed class SpeciallOfferIAP : IAP
{
    public const int DefaultAvailableTime = 259200;

    public SpeciallOfferIAP()
        : base(IAPModel.Special)
    {
    }

    public string EnglishName { get; init; } = string.Empty;

    public string FarsiName { get; init; } = string.Empty;

    public int AvailableTime { get; init; } = DefaultAvailableTime;

    public DateTime StartTime { get; private set; }

    public IReadOnlyList<Reward> Rewards { get; init; } = [];

    public string Title => GameServices.IsPersian ? FarsiName : EnglishName;

    /// <summary>Seconds left of the offer on the local clock; negative once it is over.</summary>
    public double RemainingTime(DateTime now) => AvailableTime - (now - StartTime).TotalSeconds;

    public SpeciallOfferIAP StartSpecial(DateTime satrtTime)
    {
        StartTime = satrtTime;
        return this;
    }

    /// <summary>Claims every reward in order, each flying to its counter.</summary>
    public void ClaimSpeciald()
    {
        foreach (var reward in Rewards)
        {
            reward.Claim(Vector3.Zero, withDrop: true);
        }
    }

    public override void OnClaimed()
    {
    }

    public override void OnBought() => RegisterGift(new RewardsBag([.. Rewards]));
}

/// <summary>The product that proves the purchase path end to end; also what an unknown product id claims.</summary>
public sealed class TestIAP : IAP
{
    public const string WorkedEn = "Your Test Is Work Correctly";
    public const string WorkedFa = "تست شما درست عمل کرد";

    public TestIAP()
        : base(IAPModel.Test)
    {
    }

    public override void OnClaimed() => GameServices.DialogBox.Show(DialogType.Dialog, WorkedEn, WorkedFa, null);

    public override void OnBought()
    {
    }
}

/// <summary>A shop item bought with gems; the reward it derives from says what it gives.</summary>
public sealed class ShopContent : Reward
{
    private int mCost;
    private bool mMasked;

    public ShopContent()
        : base(RewardType.Coin, 1)
    {
    }

    public ShopContent(RewardType type, int count, int cost, string icone)
        : base(type, count)
    {
        mCost = cost;
        Icone = icone;
    }

    public string Icone { get; init; } = string.Empty;

    public int GetCost() => mMasked ? SecureInt.Decrypt(mCost) : mCost;

    /// <summary>Holds the cost masked from here on.</summary>
    public void SetData()
    {
        if (!mMasked)
        {
            mCost = SecureInt.Encrypt(mCost);
            mMasked = true;
        }
    }

    /// <summary>
    /// Pays the gems and claims the item; a box bought this way opens at once from the queue of
    /// owned boxes. Too few gems: the wallet says so and nothing else happens.
    /// </summary>
    public bool Buy()
    {
        if (!Player.Pay(Currency.GemSack(GetCost())))
        {
            return false;
        }

        Claim(Vector3.Zero, withDrop: true);
        ShopManager.Instance?.BuyShopContent(this);
        if (IslootBox)
        {
            AvailableLootBoxManager.Instance?.ClaimLast();
        }

        return true;
    }
}
