using System.Globalization;

namespace BoltBarrage.Game;

/// <summary>The bonuses warbots and gadgets add to. The values are part of saved rosters and content: never renumber them.</summary>
public enum BonusStatType
{
    DamageAmplifire = 0,
    FireRateAmplifier = 1,
    AditionalHealth = 2,
    HPPrecentRegenerationPerSecond = 3,
    BoxSpawnReductionPrecent = 4,
    AdditionalEnergy = 5,
    CoinMultiplier = 6,
    AdditnalShield = 7,
    EnemySpeedReduction = 8,
    StarAmplifire = 9,
    AddINitialandlMine = 10,
    HealthAmplifire = 11,
    MainGunDamageAmplifier = 12,
}

public delegate void BonusStateChanegeCallBack(BonusStatType type, float amount);

/// <summary>One bonus a warbot rank or a gadget gives.</summary>
public sealed class BonusStat
{
    public BonusStatType TypeOFStat { get; init; }

    public float Amount { get; init; }

    /// <summary>The icon the menus draw for it (one of the interface's icon names).</summary>
    public string Icon { get; init; } = string.Empty;

    public void Enable() => BonuseStatManager.AddBonusStat(TypeOFStat, Amount);

    public void Disable() => BonuseStatManager.RemoveBonusStat(TypeOFStat, Amount);

    public string Description() => BonuseStatManager.Discription(TypeOFStat, Amount);
}

/// <summary>
/// The process-wide table of additive bonuses: equipped warbots and the gadgets of the deck add to
/// it and take away exactly what they added; the base, the guns, the energy and the battle read the
/// totals. It is never saved (the deck rebuilds it at every start), a total never goes below 0, and
/// every new host starts with an empty table and no listeners.
/// </summary>
public static class BonuseStatManager
{
    private static readonly int TypeCount = Enum.GetValues<BonusStatType>().Length;
    private static float[] sBonusStats = new float[TypeCount];

    static BonuseStatManager()
    {
        ProgressionStatics.Register(static () =>
        {
            sBonusStats = new float[TypeCount];
            OnBonuseStatChanged = null;
        });
    }

    /// <summary>Raised after every change with the type's new total.</summary>
    public static event BonusStateChanegeCallBack? OnBonuseStatChanged;

    /// <summary>The total of a type, 0 when it was never touched (or is no type at all).</summary>
    public static float Amount(BonusStatType type)
    {
        var index = (int)type;
        return index >= 0 && index < sBonusStats.Length ? sBonusStats[index] : 0f;
    }

    public static void AddBonusStat(BonusStatType type, float amount) => ChangeBonusStat(type, Amount(type) + amount);

    public static void RemoveBonusStat(BonusStatType type, float amount) => ChangeBonusStat(type, Amount(type) - amount);

    /// <summary>Stores max(0, <paramref name="stat"/>) and announces the stored total.</summary>
    public static void ChangeBonusStat(BonusStatType type, float stat)
    {
        var index = (int)type;
        if (index < 0 || index >= sBonusStats.Length)
        {
            Log.ef("[BonuseStatManager] No bonus of type {0}", index);
            return;
        }

        var stored = float.IsNaN(stat) ? 0f : MathF.Max(0f, stat);
        sBonusStats[index] = stored;
        OnBonuseStatChanged?.Invoke(type, stored);
    }

    /// <summary>
    /// The bonus as the player reads it, in the current language. The kinds shown with a percent
    /// sign hold fractions (0.1 = 10 %) and are written as percents, so "+%10" rather than "+%0.1".
    /// </summary>
    public static string Discription(BonusStatType type, float amount)
    {
        var (english, persian) = type switch
        {
            BonusStatType.DamageAmplifire => ("All Damage +%{0}", "قدرت اسلحه ها +٪{0}"),
            BonusStatType.FireRateAmplifier => ("Fire rate +%{0}", "نرخ آتش اسلحه ها +٪{0}"),
            BonusStatType.AditionalHealth => ("Base hitpoint +{0}", "سلامت مقر +{0}"),
            BonusStatType.HPPrecentRegenerationPerSecond => ("+{0}% HP regeneration", "شفابخشی +٪{0}"),
            BonusStatType.BoxSpawnReductionPrecent => ("Parachute box spawn +%{0}", "افزایش جعبه هاي پرنده +٪{0}"),
            BonusStatType.AdditionalEnergy => ("Energy +{0}", "انرژي +{0}"),
            BonusStatType.CoinMultiplier => ("Coin gain +%{0}", " سکه بدست آمده +٪{0}"),
            BonusStatType.AdditnalShield => ("Initial sheild +{0}", "سپر دفاعی +{0}"),
            BonusStatType.EnemySpeedReduction => ("Reduce enemy speed -%{0}", "کاهش سرعت دشمنان -٪{0}"),
            BonusStatType.StarAmplifire => ("Stars gain +%{0}", "ستاره بدست آمده +٪{0}"),
            BonusStatType.AddINitialandlMine => ("Initial land mine +{0}", "مین ابتدایي +{0}"),
            BonusStatType.HealthAmplifire => ("Base hitpoint +%{0}", "سلامت مقر +٪{0}"),
            BonusStatType.MainGunDamageAmplifier => ("Main gun damage +%{0}", "قدرت مسلسل اصلی +٪{0}"),
            _ => ("Nothing", "هیچ"),
        };
        var text = GameServices.IsPersian ? persian : english;
        var shown = IsFraction(type) ? Math.Round(amount * 100.0, 2) : Math.Round(amount, 2);
        return string.Format(CultureInfo.InvariantCulture, text, shown);
    }

    /// <summary>Whether the kind's total is a fraction its readers multiply by (all but counts and the regeneration percent).</summary>
    public static bool IsFraction(BonusStatType type) => type is not (BonusStatType.AditionalHealth
        or BonusStatType.HPPrecentRegenerationPerSecond or BonusStatType.AdditionalEnergy
        or BonusStatType.AdditnalShield or BonusStatType.AddINitialandlMine);
}
