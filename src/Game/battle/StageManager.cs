using System.Globalization;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The rules that turn a stage number into a stage: its totals, its name, and the random stream of
/// enemies drawn from a roster until their weights reach a target that grows with the stage.
/// </summary>
public static class StageManager
{
    /// <summary>Stars a stage pays in all, shared by weight.</summary>
    private const int StageStars = 110;

    /// <summary>The weight target stops growing here.</summary>
    private const int WeightTargetCap = 80;

    /// <summary>Grounded enemies may come in by parachute from this stage on.</summary>
    private const int FirstParachuteStage = 41;

    /// <summary>A stage number below 1 (a damaged save, a debug button) is stage 1.</summary>
    internal static int StageNumberOf(int number) => number < 1 ? 1 : number;

    /// <summary>The combined weight the stage's ordinary enemies must reach.</summary>
    internal static int EnemyWeightTarget(int number) => Math.Min(WeightTargetCap, StageNumberOf(number)) + 10;

    internal static StageTotal HealthTotal(int number)
    {
        number = StageNumberOf(number);
        var divisor = 12 - Math.Min(11, number);
        var single = (float)Math.Pow(1.09f, number - 1) * 65f / divisor;
        var inDouble = Math.Pow(1.09, number - 1) * 65.0 / divisor;
        var log10 = ((number - 1d) * Math.Log10(1.09)) + Math.Log10(65.0 / divisor);
        return new StageTotal(single, inDouble, log10);
    }

    internal static StageTotal CoinTotal(int number)
    {
        number = StageNumberOf(number);
        var single = (float)Math.Pow(1.035f, number - 1) * 10f;
        var inDouble = Math.Pow(1.035, number - 1) * 10.0;
        var log10 = ((number - 1d) * Math.Log10(1.035)) + 1.0;
        return new StageTotal(single, inDouble, log10);
    }

    /// <summary>The health of all of a stage's ordinary enemies together: 1.09^(n−1) × 65 ÷ (12 − min(11, n)).</summary>
    public static Number NormalStageHealth(int number) => HealthTotal(number).Value;

    /// <summary>The coins a stage's ordinary enemies pay together, about: 1.035^(n−1) × 10.</summary>
    public static Number NormalStageCoin(int number) => CoinTotal(number).Value;

    public static string NormalStageName(int number)
    {
        var text = StageNumberOf(number).ToString(CultureInfo.InvariantCulture);
        return ProgressionLinks.Language.IsPersian ? "مرحله" + text : "Stage " + text;
    }

    /// <summary>A newly drawn stage of that number from the roster and scenery of its map; every tenth stage ends with the map's boss.</summary>
    public static Stage CreateNormalSatge(int number, StageInfo info, Map map)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(map);
        number = StageNumberOf(number);
        var hasBoss = number % Map.StagesPerMap == 0;
        return new Stage
        {
            TypeOfStage = Stage.Type.Normal,
            StageName = NormalStageName(number),
            EnergyCosume = 1,
            BackGroundOfStage = map.BackGround,
            ForGroundOfStage = map.ForGround,
            StageReward = null,
            Icon = null,
            EnemyInfos = CreateEnemies(
                number,
                info,
                EnemyWeightTarget(number),
                hasBoss ? map.Boss : null,
                hasBoss ? map.EnemySpawnedByBoss : null),
        };
    }

    /// <summary>
    /// Draws enemies at random from the roster until their weights reach <paramref name="number"/>,
    /// appends the boss when there is one, and shares the stage's health (by the weight drawn) and
    /// its coins and stars (by the target) among them all.
    /// </summary>
    public static List<EnemyInfo> CreateEnemies(int stageNumber, StageInfo info, int number, EnemyData? boss, EnemyData? spawnedBossUnit)
    {
        ArgumentNullException.ThrowIfNull(info);
        stageNumber = StageNumberOf(stageNumber);
        number = Math.Max(1, number);
        var roster = info.AvailableEnemy;
        var drawn = new List<(EnemyData Enemy, EnemyInitializeType Init)>();
        var weight = 0;
        if (roster.Count == 0)
        {
            // Loading refuses such rosters; a hand-made one must not hang the game.
            Log.ef("[StageManager] Stage {0} has an empty roster", stageNumber);
        }
        else
        {
            while (weight < number)
            {
                var enemy = roster[GameRandom.Range(0, roster.Count)];
                var init = EnemyInitializeType.Normal;
                if (stageNumber >= FirstParachuteStage && enemy.CanEnterByParachute)
                {
                    init = (EnemyInitializeType)GameRandom.Range(0, 2);
                }

                drawn.Add((enemy, init));
                weight += enemy.Weight;
            }
        }

        if (boss != null)
        {
            if (spawnedBossUnit != null && boss.Boss != null)
            {
                boss.Boss.SpawnEnemy = spawnedBossUnit;
            }

            drawn.Add((boss, EnemyInitializeType.Normal));
        }

        // Health is shared by the weight actually drawn, so the ordinary enemies hold exactly the
        // stage's health and a boss comes on top; coins and stars by the target, so a stage that
        // overshoots pays a little more.
        var healthDivisor = Math.Max(1, weight);
        var health = HealthTotal(stageNumber);
        var coins = CoinTotal(stageNumber);
        var infos = new List<EnemyInfo>(drawn.Count);
        foreach (var (enemy, init) in drawn)
        {
            var w = enemy.Weight;
            var reward = new RewardsBag();
            reward.AddReward(RewardType.Coin, coins.Share(w, number));
            reward.AddReward(RewardType.Star, Rounding.HalfToEven(MathF.Max(1f, (float)(w * StageStars) / number)));
            infos.Add(new EnemyInfo
            {
                Enemy = enemy,
                Health = health.Share(w, healthDivisor),
                Reward = reward,
                TypeOfInit = init,
            });
        }

        return infos;
    }
}
