using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>The warbot and gadget bonuses on gun damage, as fractions (0.1 = +10 %).</summary>
public interface IGunBonuses
{
    /// <summary>Added to the damage of every gun.</summary>
    float DamageAmplifire { get; }

    /// <summary>Added to the damage of the main gun only, on top of <see cref="DamageAmplifire"/>.</summary>
    float MainGunDamageAmplifier { get; }
}

/// <summary>A crate the main gun can shoot open.</summary>
public interface ICrate
{
    void On_Collect();
}

/// <summary>No warbots, no gadgets: no bonus.</summary>
public sealed class StandInGunBonuses : IGunBonuses
{
    public float DamageAmplifire { get; set; }

    public float MainGunDamageAmplifier { get; set; }
}

/// <summary>
/// The arsenal's slots for parts written elsewhere, each with a stand-in that every new host puts
/// back, and the debug switch that lends every gun a level.
/// </summary>
public static class ArsenalLinks
{
    private static readonly PerHost<IGunBonuses> sBonuses = new(static () => new StandInGunBonuses());
    private static int sEveryGunLevel;

    static ArsenalLinks() => EngineHost.HostStarted += static _ => sEveryGunLevel = 0;

    public static IGunBonuses Bonuses
    {
        get => sBonuses.Value;
        set => sBonuses.Value = value;
    }

    /// <summary>
    /// When above 0, every gun of the next battles is owned at least at this level (benchmarks and
    /// looking at the side guns); 0 leaves the levels as they are.
    /// </summary>
    public static int EveryGunLevel
    {
        get => sEveryGunLevel;
        set => sEveryGunLevel = Math.Max(0, value);
    }
}
