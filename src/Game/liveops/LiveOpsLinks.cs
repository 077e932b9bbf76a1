namespace BoltBarrage.Game;

/// <summary>Whether quests are still locked: they open together with the gadget collection, at a player level.</summary>
public interface IQuestLock
{
    bool IsLocked { get; }
}

/// <summary>The play statistics that tuning reads: counters of meta-game events by name.</summary>
public interface IPlayStatistics
{
    /// <summary>Adds <paramref name="value"/> to the counter named <paramref name="Key"/>.</summary>
    void AddOrSaveStat(string Key, double value);
}

/// <summary>The owned guns and gadgets, for the achievements that are set rather than counted.</summary>
public interface IAchievementCounts
{
    /// <summary>The level of every gun, in the guns' unlock order (0 for a gun not owned).</summary>
    IReadOnlyList<int> GunLevels { get; }

    /// <summary>How many gadgets have a level above 0.</summary>
    int OwnedGadgets { get; }
}

/// <summary>
/// Where quests and achievements reach parts of the game that are not written yet. Each slot starts
/// with the stand-in beside it and the real manager replaces it when it is created; a new engine
/// host puts the stand-ins back.
/// </summary>
public static class LiveOpsLinks
{
    private static readonly PerHost<IQuestLock> sQuestLock = new(static () => new StandInQuestLock());
    private static readonly PerHost<IPlayStatistics> sStatistics = new(static () => new StandInPlayStatistics());
    private static readonly PerHost<IAchievementCounts> sAchievementCounts = new(static () => new StandInAchievementCounts());

    public static IQuestLock QuestLock
    {
        get => sQuestLock.Value;
        set => sQuestLock.Value = value;
    }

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
}

/// <summary>Until the levels gate them, quests are open from the first visit; a test can lock them.</summary>
public sealed class StandInQuestLock : IQuestLock
{
    public bool IsLocked { get; set; }
}

/// <summary>Keeps the totals in memory until the statistics recorder exists; nothing is written.</summary>
public sealed class StandInPlayStatistics : IPlayStatistics
{
    private readonly Dictionary<string, double> mTotals = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, double> Totals => mTotals;

    public void AddOrSaveStat(string Key, double value)
    {
        ArgumentNullException.ThrowIfNull(Key);
        mTotals[Key] = mTotals.GetValueOrDefault(Key) + value;
    }
}

/// <summary>The guns at their authored levels (what a fresh profile owns), no gadgets.</summary>
public sealed class StandInAchievementCounts : IAchievementCounts
{
    private int[]? mGunLevels;

    public IReadOnlyList<int> GunLevels
    {
        get => mGunLevels ??= AuthoredGunLevels();
        set => mGunLevels = [.. value];
    }

    public int OwnedGadgets { get; set; }

    private static int[] AuthoredGunLevels()
    {
        var guns = GunContent.Shipped.Guns;
        var levels = new int[guns.Count];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = guns[i].Level;
        }

        return levels;
    }
}
