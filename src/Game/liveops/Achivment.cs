using System.Numerics;

namespace BoltBarrage.Game;

/// <summary>What an achievement counts; saved keys are these names, so they never change.</summary>
public enum AchivmnetType
{
    KillEnemies = 0,
    KillBosses = 1,
    KillArmoredCar = 2,
    Killjeep = 3,
    KillBattleShip = 4,
    GunUpgrades = 5,
    PassStage = 6,
    GunUnlock = 7,
    GetCoin = 8,
    FreezeEnemyUse = 9,
    AtomicBombUse = 10,
    CoinMultiplierUse = 11,
    DamgeBoostUse = 12,
    FireRateBoostUse = 13,
    ReachLevel = 14,
    GetGadgets = 15,
    OpenLootBoxes = 16,
    OpenCommonLootBoxes = 17,
    OpenRareLootBoxeses = 18,
    OpenEpicLootBoxeses = 19,
    OpenLegendryLootBoxeses = 20,
    PerkUsed = 21,
    KillBomberPlane = 22,
    KillFastBoat = 23,
    KillHoverCraft = 24,
    KillOldFighter = 25,
    KillTank = 26,
    KillUFO = 27,
    KillWalkingUFO = 28,
    KillZepline = 29,
    KillHelicopter = 30,
}

/// <summary>One of an achievement's three steps: a goal and the gems it pays once.</summary>
[Serializable]
public sealed class AchivmentPhase
{
    private bool mCalimed;

    public AchivmentPhase()
    {
    }

    public AchivmentPhase(double goalAmount, int rewardAmount)
    {
        GoalAmount = goalAmount;
        RewardAmount = rewardAmount;
    }

    public double GoalAmount { get; init; } = 10;

    public int RewardAmount { get; init; } = 2;

    public bool Claimed => mCalimed;

    public void ChangeClaim(bool claim) => mCalimed = claim;
}

/// <summary>
/// A career-long goal in three phases. A phase becomes current only once the one before is
/// claimed; the amount keeps counting past the goals, so a phase passed long ago is claimable as
/// soon as it becomes current. Each phase pays once.
/// </summary>
[Serializable]
public sealed class Achivment
{
    // Name and description texts by type: English name, Persian name, English description before and
    // after the goal, Persian description before and after the goal.
    private static readonly (string EnName, string FaName, string EnBefore, string EnAfter, string FaBefore, string FaAfter)[] sTexts =
    [
        ("Kill Em All", "بکش بکش", "Destroy ", " Enemies", string.Empty, " دشمن رو نابود کن"),
        ("Who Is The Boss", "رییس کیه", "Destroy ", " Bosses", string.Empty, " رییس رو نابود کن"),
        ("Armor Boom", "زره شکن", "Destroy ", " Armord Cars", string.Empty, " ماشین زرهی رو نابود کن"),
        ("Jeep Crusher", "جیپ کش", "Destroy ", " Jeeps", string.Empty, "  جیپ رو نابود کن"),
        ("Ship Or Sheep", "کشتی افکن", "Destroy ", " Battle Ships", string.Empty, " کشتی جنگی رو نابود کن"),
        ("Upgarde Master", "استاد ارتقا", "Uprade Guns More Than ", " Times", string.Empty, " بار تفنگ هارو ارتقا بده"),
        ("Pioneer", "خط شکن", "Pass Level ", string.Empty, "رسیدن به مرحله ", string.Empty),
        ("Gunner", "تفنگدار", "Unlock More Than ", " Guns", string.Empty, " تفنگ رو آزاد کن"),
        ("Reach", "پولدار", "Get More Than ", " Coins", string.Empty, " سکه بدست بیاور"),
        ("Winter", "زمستان", "Use Freeze Enemy ", " Times", string.Empty, " بار از فریز دشمنان استفاده کن"),
        ("Boom", "بوم", "Use Atomic Bomb ", " Times", string.Empty, " بار از بمب اتم استفاده کن"),
        ("Calculator", "ماشین حساب", "Use Coin Multiplier ", " Times", string.Empty, " بار از افزایش سکه استفاده کن"),
        ("Power", "قدرت", "Use More Power ", " Times", string.Empty, " بار از افزایش قدرت استفاده کن"),
        ("Speed", "سرعت", "Use More Fire Rate ", " Times", string.Empty, " بار از افزایش نرخ آتش استفاده کن"),
        ("Progress", "پیشرفت", "Reach level ", string.Empty, "رسیدن به سطح ", string.Empty),
        ("Gadget Master", "کارآمد", "Get More Than ", " Gadgets", "بدست آوردن ", " گجت"),
        ("Loot Lover", "جعبه باز", "Open More Than ", " Chests", "باز کردن ", " صندوق"),
        ("Common lover", "عادي باز", "Open ", " Common Chests", "باز کردن ", " صندوق معمولي"),
        ("Rare Lover", "کمیاب باز", "Open ", " Rare Chests", "باز کردن ", " صندوق کمیاب"),
        ("Epic Lover", "نایاب باز", "Open ", " Epic Chests", "باز کردن ", " صندوق نایاب"),
        ("legend Lover", "افسانه باز", "Open ", " Legondry Chests", "باز کردن ", " صندوق افسانه اي"),
        ("Power Full", "قدرتمند", "Use Perks ", " Times", string.Empty, " بار از قدرتی ها استفاده کن"),
        ("No More Bomb", "بمب ممنوع", "Destroy ", " Bomber Planes", string.Empty, " بمب افکن رو نابود کن"),
        ("Fast Az Turtle", "تندرو بی تندرو", "Destroy ", " Fast Boats", string.Empty, " قایق تندرو رو نابود کن"),
        ("How Ever", "هاورکرفت باي باي", "Destroy ", " Hovercrafts", string.Empty, " هاور کرافت رو نابود کن"),
        ("Old Is Old", "ملخ بی ملخ", "Destroy ", " Old Fighters", string.Empty, " هواپیما ملخی رو نابود کن"),
        ("Tank Destroyer", "تانک کش", "Destroy ", " Tanks", string.Empty, " تانک رو نابود کن"),
        ("Buy UFO", "سفینه چیست", "Destroy ", " UFOs", string.Empty, " سفینه رو نابود کن"),
        ("Reboot", "ربات سفینه اي", "Destroy ", " Robot UFOs", string.Empty, " سفینه روبات رو نابود کن"),
        ("Zeppelin Fall", "زپلین انداز", "Destroy ", " Zeppelins", string.Empty, " زپلین رو نابود کن"),
        ("Chopper Flied", "هلی کوپتر پر", "Destroy ", " Helicopter", string.Empty, " هلی کوپتر رو نابود کن"),
    ];

    private double mAmount;

    public Achivment(AchivmnetType type, AchivmentPhase firstPhase, AchivmentPhase secondPhase, AchivmentPhase thirdPhase, string? icon = null)
    {
        Type = type;
        FirstPhase = firstPhase ?? throw new ArgumentNullException(nameof(firstPhase));
        SecondPhase = secondPhase ?? throw new ArgumentNullException(nameof(secondPhase));
        ThirdPhase = thirdPhase ?? throw new ArgumentNullException(nameof(thirdPhase));
        Icon = icon;
    }

    public AchivmnetType Type { get; }

    /// <summary>The picture's name, if any.</summary>
    public string? Icon { get; }

    public AchivmentPhase FirstPhase { get; }

    public AchivmentPhase SecondPhase { get; }

    public AchivmentPhase ThirdPhase { get; }

    /// <summary>The counted amount; it keeps counting past the goals.</summary>
    public double Amount => mAmount;

    /// <summary>How far the current phase is, from 0 to 1.</summary>
    public float Progress
    {
        get
        {
            var goal = CurrentPhase().GoalAmount;
            return goal <= 0 ? 1f : (float)Math.Min(1, mAmount / goal);
        }
    }

    /// <summary>"amount/goal" of the current phase, in the big-number text form.</summary>
    public string ProgressAmount => Number.ToString(mAmount) + "/" + Number.ToString(CurrentPhase().GoalAmount);

    /// <summary>Whether the current phase's goal is reached and its gems not yet taken.</summary>
    public bool IsClaimable => Progress >= 1f && !CurrentPhase().Claimed;

    public AchivmentPhase CurrentPhase()
    {
        if (mAmount < FirstPhase.GoalAmount || !FirstPhase.Claimed)
        {
            return FirstPhase;
        }

        if (mAmount < SecondPhase.GoalAmount || !SecondPhase.Claimed)
        {
            return SecondPhase;
        }

        return ThirdPhase;
    }

    public AchivmentPhase Phase(int index) => index switch
    {
        0 => FirstPhase,
        1 => SecondPhase,
        _ => ThirdPhase,
    };

    public bool IsCompleted() => FirstPhase.Claimed && SecondPhase.Claimed && ThirdPhase.Claimed;

    public void Add(double amount) => Change(mAmount + amount);

    /// <summary>Stores the amount; while the current phase is claimable every change announces it.</summary>
    public void Change(double amount)
    {
        mAmount = double.IsFinite(amount) ? amount : mAmount;
        if (Progress >= 1f && !IsCompleted())
        {
            AchivmentManager.AchivmentAvailable(this);
        }
    }

    /// <summary>
    /// Pays the current phase's gems, flying from <paramref name="pos"/>, and marks it claimed. Only
    /// a reached, unclaimed phase pays; any other call does nothing and returns false.
    /// </summary>
    public bool Claim(Vector3 pos)
    {
        if (Progress < 1f)
        {
            return false;
        }

        var phase = CurrentPhase();
        if (phase.Claimed)
        {
            return false;
        }

        phase.ChangeClaim(true);
        new Reward(RewardType.Gem, phase.RewardAmount).Claim(pos, withDrop: true);
        AchivmentManager.AchivmentClaimed(this, phase);
        return true;
    }

    public string Name() => Name(GameServices.IsPersian);

    public string Name(bool persian)
    {
        var index = (int)Type;
        if (index < 0 || index >= sTexts.Length)
        {
            return string.Empty;
        }

        return persian ? sTexts[index].FaName : sTexts[index].EnName;
    }

    public string Description() => Description(GameServices.IsPersian);

    public string Description(bool persian)
    {
        var index = (int)Type;
        if (index < 0 || index >= sTexts.Length)
        {
            return string.Empty;
        }

        var goal = Number.ToString(CurrentPhase().GoalAmount);
        var texts = sTexts[index];
        return persian ? texts.FaBefore + goal + texts.FaAfter : texts.EnBefore + goal + texts.EnAfter;
    }

    public override string ToString() => Type.ToString();
}
