using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>A crate the main gun can shoot open.</summary>
public interface ICrate
{
    void On_Collect();
}

/// <summary>
/// The arsenal's slots for parts written elsewhere, each with a plain default that every new host puts
/// back, and the debug switch that lends every gun a level.
/// </summary>
public static class ArsenalLinks
{
    private static int sEveryGunLevel;

    static ArsenalLinks() => EngineHost.HostStarted += static _ => sEveryGunLevel = 0;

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
