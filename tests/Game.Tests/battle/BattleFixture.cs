using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.battle;

/// <summary>Gives out one stage, whatever number is asked for.</summary>
internal sealed class FixedStages(Stage stage) : IStageSource
{
    public IStageData DataOfStage(int stageNumber) => stage;
}

/// <summary>
/// A battle on a fresh host: a game manager without a save store, the given stage selected, the game
/// scene built on the fixtures' layout, and the menu scene as the place a finished battle goes to.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public BattleFixture(Stage stage, Action? beforeBattle = null, int seed = 2024)
    {
        Host = new EngineHost(new EngineHostOptions
        {
            RandomSeed = seed,
            WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        Stage = stage;
        GameServices.Stages = new FixedStages(stage);
        BattleLinks.Quests = Quests;
        BattleLinks.Achievements = Achievements;
        BattleLinks.Sounds = Sounds;
        BattleLinks.Feedback = new RecordingBattleFeedback();
        Host.Scenes.Register(nameof(Scenes.Game), _ => Battle = BattleScene.Build(StageFixtures.Layout));
        Host.Scenes.Register(nameof(Scenes.MainMenu), _ => new GameObject("MainMenu").AddComponent<MenuStandIn>());
        Host.Scenes.Register(nameof(Scenes.Login), _ => { });
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Host.Frame(Frame);
        Manager.ChangeStage(1);
        beforeBattle?.Invoke();
        Host.Scenes.LoadScene(nameof(Scenes.Game));

        // The scene's gun manager takes the guns' slot; these tests watch the controller's calls instead.
        BattleLinks.Guns = new StandInBattleGuns();
        Effects = new RecordingBattleEffects(BattleLinks.Effects);
        BattleLinks.Effects = Effects;
        Host.Frame(Frame);
    }

    public EngineHost Host { get; }

    public Stage Stage { get; }

    public GameManager Manager { get; }

    public GamePlayManager Battle { get; private set; } = null!;

    public EnemyManager Enemies => EnemyManager.Instance!;

    public GameState State => Battle.CurrentGameState;

    public double Health => Battle.BaseCurrentHealth;

    public RecordingBattleQuests Quests { get; } = new();

    public RecordingBattleAchievements Achievements { get; } = new();

    public RecordingBattleSounds Sounds { get; } = new();

    public RecordingBattleEffects Effects { get; private set; } = null!;

    public AnalyticsProbe Analytics => AnalyticsProbe.Current;

    public void Run(float seconds, float frame = Frame)
    {
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            Host.Frame(frame);
        }
    }

    public void Frames(int count) => Host.RunFrames(count, Frame);

    /// <summary>Runs through the opening until the stage is being played.</summary>
    public void RunToPlay()
    {
        Assert.True(Host.RunUntil(() => State == GameState.Play, 6f, Frame), "the opening never ended");
    }

    public bool RunUntil(Func<bool> condition, float seconds, float frame = Frame) => Host.RunUntil(condition, seconds, frame);

    /// <summary>The field's enemies, in spawn order.</summary>
    public Enemy[] Field => [.. Enemies.EnemiesInWarfare];

    /// <summary>Keeps every hit on the base away from its health.</summary>
    public void Invulnerable() => BonuseStatManager.ChangeBonusStat(BonusStatType.AdditnalShield, 1_000_000f);

    public void Dispose() => Host.Dispose();
}

/// <summary>Enemy templates, entries and stages made for one test, each with a name of its own.</summary>
internal static class BattleData
{
    private static int sCount;

    public static readonly EnemyBulletData Shell = new() { Name = "TestShell", Speed = 150f };

    public static EnemyData Enemy(
        EnemyAttackType attack = EnemyAttackType.Gunner,
        EnemyArmorType armor = EnemyArmorType.wick,
        EnemyMovementType movement = EnemyMovementType.Grounded,
        int guns = 0,
        float fireRate = 1f,
        EnemyType type = EnemyType.jeep,
        bool parachute = false,
        string name = "Test",
        Vector3? size = null,
        string? movingSound = null,
        string? stopSound = null)
    {
        var gunList = new EnemyGunData[guns];
        for (var i = 0; i < guns; i++)
        {
            gunList[i] = new EnemyGunData { Bullet = Shell, FireRate = fireRate, Muzzles = [new Vector3(0f, 1f, 1f)] };
        }

        return new EnemyData
        {
            Name = name + "." + Interlocked.Increment(ref sCount),
            EnemyType = type,
            AttackType = attack,
            ArmorType = armor,
            MovementType = movement,
            Guns = gunList,
            HasParachute = parachute,
            Size = size ?? new Vector3(2f, 2f, 3f),
            Boss = armor == EnemyArmorType.Boss ? new BossData() : null,
            MovingSound = movingSound,
            StopSound = stopSound,
        };
    }

    public static EnemyInfo Info(EnemyData enemy, double health = 10, double coins = 1, int stars = 1, EnemyInitializeType init = EnemyInitializeType.Normal)
    {
        var reward = new RewardsBag();
        reward.AddReward(RewardType.Coin, new Number(coins, 0));
        reward.AddReward(RewardType.Star, stars);
        return new EnemyInfo { Enemy = enemy, Health = health, Reward = reward, TypeOfInit = init };
    }

    /// <summary>What the battle asked of its feedback (a battle without the HUD's screen effects).</summary>
    public static RecordingBattleFeedback Feedback => (RecordingBattleFeedback)BattleLinks.Feedback;

    public static Stage Stage(params EnemyInfo[] infos) => new() { StageName = "Test", EnemyInfos = [.. infos] };

    /// <summary>A stage of <paramref name="count"/> entries of one template.</summary>
    public static Stage StageOf(EnemyData enemy, int count, double health = 10)
    {
        var infos = new EnemyInfo[count];
        for (var i = 0; i < count; i++)
        {
            infos[i] = Info(enemy, health);
        }

        return Stage(infos);
    }

}

/// <summary>The menu as these tests need it: it announces itself and takes the last battle's reward.</summary>
internal sealed class MenuStandIn : Component
{
    public IGameReward? ClaimedReward { get; private set; }

    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            return;
        }

        manager.ChangeScene(Scenes.MainMenu);
        ClaimedReward = manager.ClaimReward();
    }
}
