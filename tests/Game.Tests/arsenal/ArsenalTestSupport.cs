using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Time;
using BoltBarrage.Game.Tests.battle;

namespace BoltBarrage.Game.Tests.arsenal;

/// <summary>
/// A host whose active scene is the game scene, with an enemy manager and its pool, a camera and,
/// when asked, the real arsenal built from a small gun list. No battle controller unless a test
/// adds one (switched off, so it never tries to start the game flow).
/// </summary>
internal sealed class ArsenalScope : IDisposable
{
    public const float Frame = 1f / 50f;

    public ArsenalScope(int width = 1280, int height = 720)
    {
        Host = new EngineHost(new EngineHostOptions
        {
            RandomSeed = 11,
            WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        Host.Scenes.Register(nameof(Scenes.Game), static _ => { });
        Host.Scenes.LoadScene(nameof(Scenes.Game));
        BattleLinks.Quests = Quests;
        new GameObject(nameof(EnemyPool)).AddComponent<EnemyPool>();
        Enemies = new GameObject(nameof(EnemyManager)).AddComponent<EnemyManager>();
        var cameraObject = new GameObject("Camera") { Tag = RenderWorld.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 14f, -20f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 95f));
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 48f;
    }

    public EngineHost Host { get; }

    public RecordingBattleQuests Quests { get; } = new();

    public EnemyManager Enemies { get; }

    public Camera Camera { get; }

    public GunManager? Guns { get; private set; }

    /// <summary>The crosshair's ray at the moment: from the camera through the middle of the screen.</summary>
    public Ray CentreRay => Camera.ScreenPointToRay(new Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f));

    /// <summary>Builds the real arsenal (rig, guns, slots, crosshair, touch area) from these guns.</summary>
    public GunManager Arm(params GunDefinition[] guns)
    {
        var content = new GunContent { Guns = guns, Slots = new GunSlotLayout() };
        var records = guns.Select(g => g.CreateBasicData(TestGuns.LevelOf(g))).ToArray();
        Guns = ArsenalScene.Build(StageFixtures.Layout, Camera, content, records);
        Host.Frame(Frame);
        return Guns;
    }

    /// <summary>A battle controller that is never started: its boosts and events work, its game flow does not run.</summary>
    public GamePlayManager Battle()
    {
        var battle = new GameObject(nameof(GamePlayManager)).AddComponent<GamePlayManager>();
        battle.Enabled = false;
        return battle;
    }

    /// <summary>An enemy on the field at a point (a ground enemy stands on the ground), with a box collider of this size.</summary>
    public Enemy Enemy(Vector3 at, double health = 1000, EnemyMovementType movement = EnemyMovementType.Grounded, float size = 2f)
    {
        var spawn = new GameObject("Spawn").Transform;
        spawn.Position = at;
        var enemy = Enemies.CreatNewEnemy(Template(movement, size), new RewardsBag(), new Number(health, 0), spawn, EnemyInitializeType.Normal);
        enemy.Transform.Position = at;
        GameObject.Destroy(spawn.GameObject);
        return enemy;
    }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            Host.Frame(Frame);
        }
    }

    public void Dispose() => Host.Dispose();

    private static readonly Dictionary<(EnemyMovementType, float), Enemy> sTemplates = [];

    private static Enemy Template(EnemyMovementType movement, float size)
    {
        if (!sTemplates.TryGetValue((movement, size), out var template))
        {
            var root = GameObject.CreateTemplate("Target " + movement + " " + size.ToString(System.Globalization.CultureInfo.InvariantCulture));
            root.Tag = EnemyTemplates.EnemyTag;
            template = root.AddComponent<Enemy>();
            template.MovementType = movement;
            root.AddComponent<BoxCollider>().Size = new Vector3(size);
            sTemplates[(movement, size)] = template;
        }

        return template;
    }
}

/// <summary>Small gun definitions for the rules under test.</summary>
internal static class TestGuns
{
    // The level each gun is armed at; owned levels are the collection's, not the content's.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GunDefinition, object> sLevels = new();

    public static int LevelOf(GunDefinition gun) => sLevels.TryGetValue(gun, out var level) ? (int)level : 1;

    public static GunDefinition MainGun(float fireRate = 8f, double baseDps = 10, int level = 1, float speed = 200f) => WithLevel(new()
    {
        Name = "Main",
        Type = GunType.MG,
        BaseDps = baseDps,
        Combat = new GunData { AimType = AimingType.Manual, BaseFireRate = fireRate, BulletSpeed = speed, Range = 300f },
        Bullet = new GunBulletLook { Type = BulletType.MainGun },
    }, level);

    private static GunDefinition WithLevel(GunDefinition gun, int level)
    {
        sLevels.AddOrUpdate(gun, level);
        return gun;
    }

    public static GunDefinition Side(
        GunType type,
        AlignType slot = AlignType.Right,
        AimingType aim = AimingType.LockToTarget,
        EnemyTypeCanAttack targets = EnemyTypeCanAttack.Both,
        float fireRate = 1f,
        int bulletsPerShot = 1,
        double baseDps = 10,
        int level = 1,
        float speed = 100f,
        float range = 300f,
        BulletType bullet = BulletType.Normal,
        float aoe = 0f,
        int ricochets = 0,
        AttackEffect effect = AttackEffect.Nothing,
        float effectDuration = 0f,
        float speedReduction = 0f,
        bool emp = false,
        float effectDps = 0f,
        bool portal = false) => WithLevel(new()
        {
            Name = type.ToString(),
            Type = type,
            BaseDps = baseDps,
            Slot = slot,
            Combat = new GunData
            {
                AimType = aim,
                EnemyAttackType = targets,
                BaseFireRate = fireRate,
                BulletPerShot = bulletsPerShot,
                BulletSpeed = speed,
                Range = range,
                AOE = aoe,
                RicochetNumber = ricochets,
                EffectType = effect,
                EffectDuration = effectDuration,
                SpeedReduction = speedReduction,
                EMP = emp,
                EffectDPSMultiplier = effectDps,
            },
            Bullet = new GunBulletLook { Type = bullet, Portal = portal },
        }, level);
}
