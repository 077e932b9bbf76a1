using System.Collections;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

// The thirteen kinds. L is the level, B the base duration. Every stat text is the number and its
// suffix; the numbers follow the kind's own table of levels.

/// <summary>Freezes every enemy for the duration: B, one second more per level above 1.</summary>
public sealed class FreezeEnemyPerk() : Perk(PerksType.FreezeEnemy)
{
    public override float PerkDuration() => Level <= 0 ? BaseDuration : BaseDuration + (Level - 1);

    public override string CurrentStat() => Text(PerkDuration()) + "s";

    public override string NextStat() => Text(BaseDuration + Level) + "s";

    public override string EnglishDescription() => Format("Freezes all enemies for {0} s", Text(PerkDuration()));

    public override string FarsiDescription() => Format("براي مدت {0} ثانیه تمامي دشمنان را فريز میکند و متوقفشان مي کند", Text(PerkDuration()));

    protected override IEnumerator Activate()
    {
        AttackAll(0, 0, AttackEffect.Freeze, PerkDuration(), 1f, emp: true, bulletDestroyed: false);
        yield break;
    }
}

/// <summary>Sets the battle's fire-rate boost to P % (30 at level 0, L + 20 from level 1) for B seconds.</summary>
public sealed class FireRateBoostPerk() : Perk(PerksType.FireRateBoost)
{
    public int Boost => Level <= 0 ? 30 : Level + 20;

    public override float PerkDuration() => BaseDuration;

    public override string CurrentStat() => Text(Boost) + "%";

    public override string NextStat() => Text(Level + 21) + "%";

    public override string EnglishDescription() => Format("Guns fire rate increased by {0}% for {1}s", Text(Boost), Text(PerkDuration()));

    public override string FarsiDescription() => Format("براي مدت {0} ثانیه نرخ آتش تفنگها {1}٪ افزایش ميابد", Text(PerkDuration()), Text(Boost));

    protected override IEnumerator Activate()
    {
        GamePlayManager.Instance?.ChangeFirerateBoost(Boost);
        yield break;
    }

    protected override void DeActivate() => ActiveBattle?.ChangeFirerateBoost(0);
}

/// <summary>Raises the battle's gold boost by as many percent as the perk lasts seconds, and takes the same back at the end.</summary>
public sealed class GoldBoostPerk() : Perk(PerksType.GoldBoost)
{
    private float mAdded;

    public override float PerkDuration() => Level <= 0 ? BaseDuration : BaseDuration + (3 * (Level - 1));

    public override string CurrentStat() => Text(PerkDuration()) + "s";

    public override string NextStat() => Text(BaseDuration + (3 * Level)) + "s";

    public override string EnglishDescription() => Format("For {0}s earn double coin from destroyed enemies", Text(PerkDuration()));

    public override string FarsiDescription() => Format("براي مدت {0} ثانیه ميزان سکه بدست امده از دشمنان را دو برابر ميکند", Text(PerkDuration()));

    protected override IEnumerator Activate()
    {
        // What was added is kept, so the end takes back exactly that even if the level changed meanwhile.
        var battle = GamePlayManager.Instance;
        mAdded = battle == null ? 0f : PerkDuration();
        battle?.ChangeGoldBoost(mAdded);
        yield break;
    }

    protected override void DeActivate()
    {
        ActiveBattle?.ChangeGoldBoost(-mAdded);
        mAdded = 0f;
    }
}

/// <summary>Sets the battle's damage boost to P % (40 at level 0, 5 L + 35 from level 1) for B seconds.</summary>
public sealed class PowerBoostPerk() : Perk(PerksType.PowerBoost)
{
    public int Boost => Level <= 0 ? 40 : (5 * Level) + 35;

    public override float PerkDuration() => BaseDuration;

    public override string CurrentStat() => Text(Boost) + "%";

    public override string NextStat() => Text((5 * Level) + 40) + "%";

    public override string EnglishDescription() => Format("Guns damage increased by {0}% for {1}s", Text(Boost), Text(PerkDuration()));

    public override string FarsiDescription() => Format("براي مدت {0} ثانیه قدرت تفنگها {1}٪ افزایش ميابد", Text(PerkDuration()), Text(Boost));

    protected override IEnumerator Activate()
    {
        GamePlayManager.Instance?.ChangeDamageBoost(Boost);
        yield break;
    }

    protected override void DeActivate() => ActiveBattle?.ChangeDamageBoost(0);
}

/// <summary>Deals P % of the stage's health (30 at level 0, 5 L + 25 from level 1) to every enemy and clears the enemy bullets.</summary>
public sealed class AtomeBombPerk() : Perk(PerksType.AtomeBomb)
{
    public int Percent => Level <= 0 ? 30 : (5 * Level) + 25;

    public override float PerkDuration() => BaseDuration;

    public override string CurrentStat() => Text(Percent) + Suffix("% Stage Health", "% جان مرحله");

    public override string NextStat() => Text((5 * Level) + 30) + Suffix("% Stage Health", "% جان مرحله");

    public override string EnglishDescription() => Format("launch an atomic bomb and deals {0}% stage health", Text(Percent));

    public override string FarsiDescription() => Format("بمب اتم بر سر دشمنان مي اندازید با قدرتي برابر با {0}٪ جان مرحله", Text(Percent));

    protected override IEnumerator Activate()
    {
        AttackAll(StageHealth * Percent / 100d, 0, AttackEffect.Nothing, 0f, 0f, emp: false, bulletDestroyed: true);
        yield break;
    }
}

/// <summary>Repairs the base by 60 plus 5 a level above 1.</summary>
public sealed class HealthPerk() : Perk(PerksType.Health)
{
    public int Amount => 60 + (5 * Math.Max(0, Level - 1));

    public override float PerkDuration() => BaseDuration;

    public override string CurrentStat() => Text(Amount);

    public override string NextStat() => Text(60 + (5 * Math.Max(0, Level)));

    public override string EnglishDescription() => Format("Heal you hitpoint for {0}", Text(Amount));

    public override string FarsiDescription() => Format("مقر شما را {0} عدد تعمیر مي کند", Text(Amount));

    protected override IEnumerator Activate()
    {
        GamePlayManager.BaseRepair(new Number(Amount, 0), false);
        yield break;
    }
}

/// <summary>Poisons and slows every enemy each frame while it lasts, at a 500th of the stage's health a second.</summary>
public sealed class AcidRainPerk() : Perk(PerksType.AcidRain)
{
    public override float PerkDuration() => BaseDuration + (2 * Math.Max(0, Level - 1));

    public override string CurrentStat() => Text(PerkDuration()) + "s";

    public override string NextStat() => Text(BaseDuration + (2 * Math.Max(0, Level))) + "s";

    public override string EnglishDescription() => Format("Rain acid on enemies for {0}s", Text(PerkDuration()));

    public override string FarsiDescription() => Format("دشمنان را براي مدت {0} ثانیه اسیدي مي کند", Text(PerkDuration()));

    protected override IEnumerator Activate()
    {
        // The amounts are made once: the loop runs every frame.
        var damage = Number.Zero;
        var dps = new Number(StageHealth / 500d, 0);
        while (RemainingTime > 0f)
        {
            EnemyManager.Instance?.AttacktoAllEnemy(damage, dps, false, AttackEffect.Poison, RemainingTime, 0.5f, false, false);
            yield return null;
        }
    }
}

/// <summary>Adds max(1, L) + 1 shields to the base.</summary>
public sealed class AddShieldPerk() : Perk(PerksType.AddShield)
{
    public int Count => Math.Max(1, Level) + 1;

    public override float PerkDuration() => BaseDuration;

    public override string CurrentStat() => Text(Count) + Suffix(" Shield", " سپر");

    public override string NextStat() => Text(Math.Max(1, Level + 1) + 1) + Suffix(" Shield", " سپر");

    public override string EnglishDescription() => Format("Added {0} shield to you", Text(Count));

    public override string FarsiDescription() => Format("به شما {0} سپر دفایي اضافه مي کند", Text(Count));

    protected override IEnumerator Activate()
    {
        GamePlayManager.Instance?.ChangeSheildNumber(Count);
        yield break;
    }
}

/// <summary>The rocket battery fires max(1, L) + 2 rockets, each dealing 6 % of the stage's health.</summary>
public sealed class MisslesRushPerk() : Perk(PerksType.MisslesRush)
{
    public int Count => Math.Max(1, Level) + 2;


    public override float PerkDuration() => BaseDuration;

    public override string CurrentStat() => Text(Count) + Suffix(" Missles", " موشک");

    public override string NextStat() => Text(Math.Max(1, Level + 1) + 2) + Suffix(" Missles", " موشک");

    public override string EnglishDescription() => Format("Shoot {0} deadly missle to enemies", Text(Count));

    public override string FarsiDescription() => Format("شلیک {0} موشک نابودگر به دشمنان", Text(Count));

    /// <summary>The salvo's values: no effect, no area, no ricochet; the battery gives each rocket its own copy and hit list.</summary>
    public BulletProperty SalvoProperty() => new()
    {
        Damage = new Number(StageHealth * 0.06, 0),
        BulletSpeed = 50f,
        Range = 1000f,
        Accuracy = 1f,
        EffectType = AttackEffect.Nothing,
        AOE = 0f,
        RicochetRemaning = 0,
    };

    protected override IEnumerator Activate()
    {
        BattleLinks.Rockets.ShootRockets(Count, SalvoProperty());
        yield break;
    }
}

/// <summary>Silences and slows every enemy for the duration and clears the enemy bullets.</summary>
public sealed class EmpPerk() : Perk(PerksType.Emp)
{
    public override float PerkDuration() => BaseDuration + Math.Max(0, Level - 1);

    public override string CurrentStat() => Text(PerkDuration()) + "s";

    public override string NextStat() => Text(BaseDuration + Math.Max(0, Level)) + "s";

    public override string EnglishDescription() => Format("Disable enemies guns and slow them for {0}s", Text(PerkDuration()));

    public override string FarsiDescription() => Format("جلوگیري از شلیک دشمنان و کاهش سرعت آنها به مدت {0} پنج ثانیه", Text(PerkDuration()));

    protected override IEnumerator Activate()
    {
        AttackAll(0, 0, AttackEffect.Emp, PerkDuration(), 0.5f, emp: true, bulletDestroyed: true);
        yield break;
    }
}

/// <summary>Lays max(1, L) + 3 mines.</summary>
public sealed class LandMinePerk() : Perk(PerksType.LandMine)
{
    public int Count => Math.Max(1, Level) + 3;


    public override float PerkDuration() => 0f;

    public override string CurrentStat() => Text(Count) + Suffix(" Mine", " عدد");

    public override string NextStat() => Text(Math.Max(1, Level + 1) + 3) + Suffix(" Mine", " عدد");

    public override string EnglishDescription() => Format("Generate {0} mines on lands", Text(Count));

    public override string FarsiDescription() => Format("تعداد {0} مین بوجود مي آورد که با نزدیک شدن دشمنان منفجر مي شوند", Text(Count));

    public override bool RefusesUse()
    {
        if (BattleLinks.Mines.FreeSpots > 0)
        {
            return false;
        }

        Alert.Show(MineManager.FullEnglish, MineManager.FullPersian, AlertType.Alert);
        return true;
    }

    protected override IEnumerator Activate()
    {
        BattleLinks.Mines.GenerateMines(Count);
        yield break;
    }
}

/// <summary>Enables the machine-gun warbot for B seconds, five more a level above 1.</summary>
public sealed class UziPerk() : Perk(PerksType.Uzi)
{
    public override float PerkDuration() => BaseDuration + (5 * Math.Max(0, Level - 1));

    public override string CurrentStat() => Text(PerkDuration()) + "s";

    public override string NextStat() => Text(BaseDuration + (5 * Math.Max(0, Level))) + "s";

    public override string EnglishDescription() => Format("Shoot enemies with main gun power for {0}s", Text(PerkDuration()));

    public override string FarsiDescription() => Format("براي مدت {0} ثانیه با قدرتي برابر با مسلسل اصلی به دشمنان شلیک مي کند", Text(PerkDuration()));

    protected override IEnumerator Activate()
    {
        if (UZI.Instance is { } uzi)
        {
            uzi.Enable(PerkDuration());
        }
        else
        {
            Log.e("[Perk] No machine gun on the field for Uzi");
        }

        yield break;
    }
}

/// <summary>Pushes the front-most enemy that is not a boss back to its entry, max(1, L) + 5 times.</summary>
public sealed class PortalAllPerk() : Perk(PerksType.PortalAll)
{
    private static readonly List<EnemyArmorType> sExceptBoss = [EnemyArmorType.Boss];

    public int Count => Math.Max(1, Level) + 5;

    public override float PerkDuration() => BaseDuration;

    public override string CurrentStat() => Text(Count) + Suffix(" Enemy", " دشمن");

    public override string NextStat() => Text(Math.Max(1, Level + 1) + 5) + Suffix(" Enemy", " دشمن");

    public override string EnglishDescription() => Format("Telepot {0} enemies to start positio except boss", Text(Count));

    public override string FarsiDescription() => Format("تعداد {0} عدد از دشمنان را به ابتداي مسیرشان باز مي گرداند بجز رییس", Text(Count));

    protected override IEnumerator Activate()
    {
        var origin = GamePlayManager.Instance?.Transform;
        for (var i = 0; i < Count && origin != null; i++)
        {
            EnemyManager.NearestEnemy(origin, EnemyTypeCanAttack.Both, sExceptBoss)?.PushBack();
        }

        yield break;
    }
}
