using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.liveops;

/// <summary>
/// A fresh host with a profile and a quest manager on a settable clock, started as a new player
/// would be (defaults, then start-up). Without a pool of its own it uses five quests of five types,
/// so every draw holds all of them.
/// </summary>
internal sealed class QuestScope : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Local);

    public QuestScope(IReadOnlyList<QuestDefinition>? pool = null, int seed = 7, DateTime? now = null, bool start = true)
    {
        Clock = new ManualWallClock(now ?? Start);
        Host = new EngineHost(new EngineHostOptions
        {
            WallClock = Clock,
            MonotonicClock = new ManualMonotonicClock(),
            RandomSeed = seed,
            RethrowExceptions = true,
        });
        Sinks = (RecordingRewardSinks)ProgressionLinks.RewardSinks;
        Player = new GameObject(Player.ObjectName).AddComponent<Player>();
        Player.LoadDefaults();
        Manager = new GameObject(QuestManager.ObjectName).AddComponent<QuestManager>();
        UsePool(pool ?? SmallPool);
        if (start)
        {
            Manager.LoadDefaults();
            Manager.Startup();
        }
    }

    /// <summary>Two easy, two normal and one hard quest, five types.</summary>
    public static QuestDefinition[] SmallPool =>
    [
        new(QuestType.KillEnemy, 20, Hardness.Easy),
        new(QuestType.GetCoin, 100, Hardness.Easy),
        new(QuestType.GetCoinInAMatch, 500, Hardness.Normal),
        new(QuestType.WinTheGame, 2, Hardness.Normal),
        new(QuestType.KillBoss, 1, Hardness.Hard),
    ];

    public ManualWallClock Clock { get; }

    public EngineHost Host { get; }

    public Player Player { get; }

    public QuestManager Manager { get; }

    /// <summary>The sinks under the quest manager's: boxes and the rest land here.</summary>
    public RecordingRewardSinks Sinks { get; }

    public QuestSequence Sequence => Manager.CurrentSequence!;

    public StatSaver Statistics => (StatSaver)LiveOpsLinks.Statistics;

    public AnalyticsProbe Analytics => AnalyticsProbe.Current;

    public Quest Quest(QuestType type) => Sequence.Quests.Single(q => q.TypeOfQuest == type);

    public void UsePool(IEnumerable<QuestDefinition> pool)
    {
        Manager.Sequences.Clear();
        Manager.Sequences.AddRange(pool.Select(static d => d.CreateQuest()));
    }

    /// <summary>What the manager writes to a save.</summary>
    public Dictionary<string, object?> Saved()
    {
        var data = new Dictionary<string, object?>();
        Manager.SaveData(ref data);
        return data;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A fresh host with a profile and the shipped achievements, nothing counted.</summary>
internal sealed class AchievementScope : IDisposable
{
    public AchievementScope()
    {
        Host = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(QuestScope.Start),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        Player = new GameObject(Player.ObjectName).AddComponent<Player>();
        Player.LoadDefaults();
        Manager = new GameObject(AchivmentManager.ObjectName).AddComponent<AchivmentManager>();
        Manager.LoadDefaults();
        Host.Frame(1f / 60f);
    }

    public EngineHost Host { get; }

    public Player Player { get; }

    public AchivmentManager Manager { get; }

    public StandInAchievementCounts Counts => (StandInAchievementCounts)LiveOpsLinks.AchievementCounts;

    public Achivment this[AchivmnetType type] => Manager.Find(type)!;

    public void Dispose() => Host.Dispose();
}

/// <summary>An enemy as a kill report carries it.</summary>
internal static class Kills
{
    public static Enemy Of(EnemyType type, EnemyArmorType armor = EnemyArmorType.Normal, EnemyMovementType movement = EnemyMovementType.Grounded)
    {
        var enemy = new GameObject(type.ToString()).AddComponent<Enemy>();
        enemy.EnemyType = type;
        enemy.ArmorType = armor;
        enemy.MovementType = movement;
        return enemy;
    }
}
