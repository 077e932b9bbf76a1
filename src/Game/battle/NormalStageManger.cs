using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Turns stage numbers into stages from the maps of the loaded content. The maps follow each
/// other in blocks of ten stages and start over after the last, so the game has no last stage.
/// </summary>
public sealed class NormalStageManger : Singleton<NormalStageManger>, IStageSource
{
    private GameContent? mContent;

    /// <summary>The catalogue the stages are drawn from: the shipped content unless another was set.</summary>
    public GameContent Content
    {
        get => mContent ??= GameContent.Shipped;
        set => mContent = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IReadOnlyList<BackGround> BackGrounds => Content.BackGrounds;

    public IReadOnlyList<GameObject> Forgrounds => Content.ForGrounds;

    /// <summary>Every enemy template of the game.</summary>
    public IReadOnlyList<EnemyData> Enemies => Content.Enemies;

    public IReadOnlyList<Map> Maps => Content.Maps;

    /// <summary>A newly drawn stage: every call draws a new mix.</summary>
    public Stage DataOfStage(int stageNumber)
    {
        stageNumber = StageManager.StageNumberOf(stageNumber);
        var map = MapOfStage(stageNumber);
        return StageManager.CreateNormalSatge(stageNumber, map.StagesData[RosterIndexOfStage(stageNumber)], map);
    }

    IStageData IStageSource.DataOfStage(int stageNumber) => DataOfStage(stageNumber);

    /// <summary>The map of a stage: blocks of ten stages per map, in order, starting over after the last.</summary>
    public Map MapOfStage(int stageNumber) => Maps[MapIndexOfStage(stageNumber, Maps.Count)];

    internal static int MapIndexOfStage(int stageNumber, int mapCount) =>
        (StageManager.StageNumberOf(stageNumber) - 1) / Map.StagesPerMap % mapCount;

    /// <summary>The roster slot of a stage within its map: the 1st to the 10th stage of the block.</summary>
    internal static int RosterIndexOfStage(int stageNumber)
    {
        var slot = StageManager.StageNumberOf(stageNumber) % Map.StagesPerMap;
        return slot == 0 ? Map.StagesPerMap - 1 : slot - 1;
    }

    /// <summary>The first template of that kind, when it is a boss; otherwise none (for tools).</summary>
    public EnemyData? GetBossWithType(EnemyType type) => FirstOfType(type, boss: true);

    /// <summary>The first template of that kind, when it is not a boss; otherwise none (for tools).</summary>
    public EnemyData? GetEnemyWithType(EnemyType type) => FirstOfType(type, boss: false);

    public string[] NameOfBackgrounds()
    {
        var names = new string[BackGrounds.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = BackGrounds[i].Name;
        }

        return names;
    }

    public string[] NameOfForgrounds()
    {
        var names = new string[Forgrounds.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = Forgrounds[i].Name;
        }

        return names;
    }

    protected override void OnCreated()
    {
        // Rewards that pay "so many stages' coins" ask the link; it is reset with every host.
        ProgressionLinks.StageCoins = new GeneratedStageCoins();
    }

    private EnemyData? FirstOfType(EnemyType type, bool boss)
    {
        foreach (var enemy in Enemies)
        {
            if (enemy.EnemyType != type)
            {
                continue;
            }

            if ((enemy.ArmorType == EnemyArmorType.Boss) == boss)
            {
                return enemy;
            }

            break;
        }

        Log.e("This Enemy Not Available");
        return null;
    }
}

/// <summary>Stage coins by the generator's own rule, for rewards counted in stages' coins.</summary>
public sealed class GeneratedStageCoins : IStageCoins
{
    public Number NormalStageCoin(int stageNumber) => StageManager.NormalStageCoin(stageNumber);
}
