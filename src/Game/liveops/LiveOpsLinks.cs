namespace BoltBarrage.Game;

/// <summary>The play statistics that tuning reads: counters of meta-game events by name.</summary>
public interface IPlayStatistics
{
    /// <summary>Adds <paramref name="value"/> to the counter named <paramref name="Key"/>.</summary>
    void AddOrSaveStat(string Key, double value);
}

/// <summary>The owned gadgets, for the achievement that follows them.</summary>
public interface IAchievementCounts
{
    /// <summary>How many gadgets have a level above 0.</summary>
    int OwnedGadgets { get; }
}

/// <summary>
/// Where quests and achievements reach the rest of the game. Each slot starts with the plain
/// default beside it and the real manager replaces it when it is created; a new engine host puts
/// the defaults back.
/// </summary>
public static class LiveOpsLinks
{
    private static readonly PerHost<IPlayStatistics> sStatistics = new(static () => NewStatistics());
    private static readonly PerHost<IAchievementCounts> sAchievementCounts = new(static () => new NoAchievementCounts());

    public static IPlayStatistics Statistics
    {
        get => sStatistics.Value;
        set => sStatistics.Value = value;
    }

    public static IAchievementCounts AchievementCounts
    {
        get => sAchievementCounts.Value;
        set => sAchievementCounts.Value = value;
    }

    // Development builds record the statistics; release builds have no recorder.
#if DEVELOPMENT_BUILD
    private static IPlayStatistics NewStatistics() => StatSaver.Instance;
#else
    private static IPlayStatistics NewStatistics() => new NoPlayStatistics();
#endif
}

/// <summary>Before the gadget collection has loaded, no gadget is owned.</summary>
internal sealed class NoAchievementCounts : IAchievementCounts
{
    public int OwnedGadgets => 0;
}
