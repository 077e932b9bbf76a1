using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>One entry of a stage's stream of enemies.</summary>
public sealed class EnemyInfo
{
    public required EnemyData Enemy;

    /// <summary>Its starting and maximum health.</summary>
    public required Number Health;

    /// <summary>What killing it pays.</summary>
    public required RewardsBag Reward;

    public EnemyInitializeType TypeOfInit;

    public override string ToString() => Enemy.Name + " " + Health + (TypeOfInit == EnemyInitializeType.Parachute ? " (parachute)" : string.Empty);
}

/// <summary>A stage: its stream of enemies in release order, its scenery and what it costs.</summary>
public class Stage : IStageData
{
    public enum Type
    {
        Normal = 0,
        Special = 1,
    }

    /// <summary>Pay for finishing the stage; none for generated stages.</summary>
    public RewardsBag? StageReward;

    public List<EnemyInfo> EnemyInfos = [];

    public BackGround? BackGroundOfStage;

    /// <summary>The name of its picture; none for generated stages.</summary>
    public string? Icon;

    /// <summary>The template of its foreground.</summary>
    public GameObject? ForGroundOfStage;

    /// <summary>Energy needed to start it.</summary>
    public int EnergyCosume = 1;

    public Type TypeOfStage;

    public string StageName = string.Empty;

    private Number? mStageHealth;

    /// <summary>The health of all its enemies together, worked out when first asked and kept from then on.</summary>
    public Number StageHealth => mStageHealth ??= SumHealth(EnemyInfos);

    public virtual bool IsBossStage
    {
        get
        {
            foreach (var info in EnemyInfos)
            {
                if (info.Enemy.ArmorType == EnemyArmorType.Boss)
                {
                    return true;
                }
            }

            return false;
        }
    }

    private static Number SumHealth(List<EnemyInfo> infos)
    {
        var sum = Number.Zero;
        foreach (var info in infos)
        {
            sum = StageTotal.Add(sum, info.Health);
        }

        return sum;
    }
}

/// <summary>One stage slot of a map: the roster its enemies are drawn from.</summary>
public sealed class StageInfo
{
    public Stage.Type StageType;

    public required IReadOnlyList<EnemyData> AvailableEnemy;
}

/// <summary>A themed block of ten stages: its scenery, its boss and the roster of each stage.</summary>
public sealed class Map
{
    public const int StagesPerMap = 10;

    public required string Name;

    public required EnemyData Boss;

    /// <summary>The unit the boss keeps spawning, or none.</summary>
    public EnemyData? EnemySpawnedByBoss;

    public required BackGround BackGround;

    /// <summary>The template of the foreground.</summary>
    public required GameObject ForGround;

    /// <summary>Ten rosters, for the 1st to the 10th stage of the block.</summary>
    public required IReadOnlyList<StageInfo> StagesData;

    public TerrainType Terrain => BackGround.Terrain;

    public override string ToString() => Name;
}
