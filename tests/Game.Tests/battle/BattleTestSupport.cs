/*
 * Builds the engine host and the hand-made content that the battle tests run on. A test opens a
 * BattleScope, which starts an EngineHost from a seed and manual clocks, and may hand it content
 * put together by StageFixtures. The fixtures nest: enemies go into rosters, rosters into the
 * stage slots of a map, and maps into a GameContent that shares one battle layout. The scope owns
 * its host, so it has to be disposed when the test ends. The assertion helpers compare Number
 * values and read rewards out of generated entries.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.battle;

/// <summary>A fresh host with a fixed seed, so the stage draws are the same every run.</summary>
internal sealed class BattleScope : IDisposable
{
    public const int Seed = 2024;

    public BattleScope(GameContent? content = null, int seed = Seed)
    {
        // Both clocks are manual, so no result hangs on the time of the machine the test runs on.
        Host = new EngineHost(new EngineHostOptions
        {
            RandomSeed = seed,
            WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        // The manager is fetched after the host is built. With null content it keeps whatever
        // content it already has.
        Stages = NormalStageManger.Instance;
        if (content != null)
        {
            Stages.Content = content;
        }
    }

    public EngineHost Host { get; }

    public NormalStageManger Stages { get; }

    public void Dispose() => Host.Dispose();
}

/// <summary>Small hand-made templates, rosters and maps for the generator's rules.</summary>
internal static class StageFixtures
{
    /// <summary>
    /// One instance is shared by all content built here, so a test must not change it. The attack
    /// zone holds the far, middle and near depths in that order: 100, 50 and -2.
    /// </summary>
    public static readonly BattleLayout Layout = new()
    {
        AttackZone = [100, 50, -2],
        SpawnPoints = [new Vector3(-20, 10, 175), new Vector3(20, 10, 175)],
        BossSpawnPoint = new Vector3(0, 12, 190),
        RunAwayPoints = [new Vector3(60, 0, 150)],
        BasePosition = new Vector3(0, 0, -5),
        BaseSize = new Vector3(30, 8, 10),
        ForegroundAnchor = new Vector3(0, 5, 0),
    };

    /// <summary>
    /// Terrains come last as a params list. With none given the enemy accepts Land alone, so a
    /// space enemy has to name its terrain.
    /// </summary>
    public static EnemyData Enemy(
        string name,
        EnemyArmorType armor = EnemyArmorType.wick,
        EnemyMovementType movement = EnemyMovementType.Grounded,
        params TerrainType[] terrains) => new()
        {
            Name = name,
            ArmorType = armor,
            MovementType = movement,
            AttackType = EnemyAttackType.Gunner,
            AcceptedTerrain = terrains.Length == 0 ? [TerrainType.Land] : terrains,
        };

    public static EnemyData Boss(string name) => new()
    {
        Name = name,
        EnemyType = EnemyType.KingTank,
        ArmorType = EnemyArmorType.Boss,
        AttackType = EnemyAttackType.Boss,
        Boss = new BossData { SpawnRate = 0.25f },
    };

    public static StageInfo Roster(params EnemyData[] enemies) => new() { AvailableEnemy = enemies };

    public static Map Map(string name, EnemyData boss, EnemyData? spawned, Func<int, StageInfo> rosterOfSlot)
    {
        var background = GameObject.CreateTemplate(name + " background").AddComponent<BackGround>();
        // Inside this class the bare name Map means the method below, so the constant needs the
        // fully qualified type name.
        var rosters = new StageInfo[global::BoltBarrage.Game.Map.StagesPerMap];
        for (var i = 0; i < rosters.Length; i++)
        {
            rosters[i] = rosterOfSlot(i);
        }

        return new Map
        {
            Name = name,
            Boss = boss,
            EnemySpawnedByBoss = spawned,
            BackGround = background,
            ForGround = GameObject.CreateTemplate(name + " foreground"),
            StagesData = rosters,
        };
    }

    /// <summary>A map whose every stage draws only <paramref name="enemy"/>.</summary>
    public static Map MapOf(EnemyData enemy, EnemyData? boss = null) =>
        Map("Only " + enemy.Name, boss ?? Boss("Boss"), Enemy("Unit"), _ => Roster(enemy));

    public static GameContent Content(params Map[] maps) => new()
    {
        Bullets = [],
        Enemies = [],
        BackGrounds = [],
        ForGrounds = [],
        Maps = maps,
        Layout = Layout,
    };

    /// <summary>Asserts that a value is the Number made from <paramref name="expected"/>, to the last bit.</summary>
    public static void Same(double expected, Number actual)
    {
        // The expected double goes through the Number constructor first, then the two stored parts
        // are compared with no tolerance.
        var want = new Number(expected, 0);
        Assert.Equal((want.SerializedRealPart, want.SerializedOrderPart), (actual.SerializedRealPart, actual.SerializedOrderPart));
    }

    /// <summary>Asserts that an entry pays the coins of the Number made from <paramref name="expected"/>.</summary>
    public static void SameCoins(double expected, EnemyInfo info) => Assert.Equal((double)new Number(expected, 0), Coins(info));

    /// <summary>
    /// The entry must hold a coin reward, since the result is used without a null check.
    /// </summary>
    public static double Coins(EnemyInfo info) => info.Reward.GetAReward(RewardType.Coin)!.mCoinAmount;

    public static int Stars(EnemyInfo info) => info.Reward.GetAReward(RewardType.Star)!.Count;
}

/// <summary>A player level fixed by the test, for battles started without a level manager.</summary>
internal sealed class FixedPlayerLevel(int level) : IPlayerLevel
{
    /// <summary>
    /// Settable, so a test can change the level in the middle of a battle.
    /// </summary>
    public int Level { get; set; } = level;
}
