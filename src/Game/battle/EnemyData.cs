using System.Numerics;

namespace BoltBarrage.Game;

/// <summary>Rough body shapes the window draws enemies and bullets with.</summary>
public enum BodyShape
{
    Box = 0,
    Wedge = 1,
    Cylinder = 2,
    Capsule = 3,
    Sphere = 4,
    Disc = 5,
}

/// <summary>What an enemy bullet is; rockets are told apart because bosses fire them from the far line.</summary>
public enum EnemyBulletKind
{
    Shell = 0,
    Rocket = 1,
    Laser = 2,
    Plasma = 3,
}

/// <summary>One enemy bullet template, as authored in content/enemies.json.</summary>
public sealed class EnemyBulletData
{
    /// <summary>The tag of rocket bullets; a boss sorts its guns into rocket launchers by it.</summary>
    public const string RocketTag = "EnemyRocket";

    public const string BulletTag = "EnemyBullet";

    /// <summary>Unique among the bullets; pools file their copies under it.</summary>
    public required string Name { get; init; }

    public EnemyBulletKind Kind { get; init; }

    /// <summary>Units per second along its heading.</summary>
    public float Speed { get; init; } = 60f;

    /// <summary>Shows an explosion for two seconds when it ends instead of vanishing.</summary>
    public bool Explodes { get; init; }

    public BodyShape Shape { get; init; } = BodyShape.Capsule;

    public Vector3 Size { get; init; } = new(0.2f, 0.2f, 0.8f);

    public SceneColor Color { get; init; } = SceneColor.White;

    public string Tag => Kind == EnemyBulletKind.Rocket ? RocketTag : BulletTag;

    public override string ToString() => Name;
}

/// <summary>One gun of an enemy template.</summary>
public sealed class EnemyGunData
{
    public required EnemyBulletData Bullet { get; init; }

    /// <summary>Shots per second; always above 0 (the gun waits 1 ÷ this between shots).</summary>
    public float FireRate { get; init; } = 1f;

    /// <summary>
    /// Scales the damage per shot that the battle rules give this gun; 1 keeps the rules' value.
    /// Lets a decorative extra barrel be tuned down without changing the rules for everyone.
    /// </summary>
    public float DamageShare { get; init; } = 1f;

    /// <summary>Muzzle points in the enemy's own axes; shots go round them in turn, so there is at least one.</summary>
    public IReadOnlyList<Vector3> Muzzles { get; init; } = [Vector3.Zero];
}

/// <summary>What only a boss template has.</summary>
public sealed class BossData
{
    /// <summary>Units spawned per second while the boss advances; 0 spawns none.</summary>
    public float SpawnRate { get; init; }

    /// <summary>How far before its destination on the middle line it stops and opens fire.</summary>
    public float StopingAndShootingDistance { get; init; }

    /// <summary>How the units it spawns enter the field.</summary>
    public EnemyInitializeType initializeType { get; init; }

    /// <summary>Where spawned units appear, in the boss's own axes.</summary>
    public Vector3 SpawnPoint { get; init; }

    /// <summary>
    /// The unit it keeps spawning. Not authored on the boss: the stage generator sets it from the
    /// map each time it puts this boss into a stage.
    /// </summary>
    public EnemyData? SpawnEnemy { get; set; }
}

/// <summary>The armoured carrier's pop-up crew.</summary>
public sealed class CarrierData
{
    /// <summary>Doors the gunner and the rocket launcher pop out of; at least two, since both may be out at once.</summary>
    public int Doors { get; init; } = 2;

    public required EnemyBulletData GunBullet { get; init; }

    public required EnemyBulletData RocketBullet { get; init; }
}

/// <summary>
/// One enemy template, as authored in content/enemies.json: its kind and the tuning the enemy
/// component reads when a copy spawns. Values the battle rules derive from the kind (speed,
/// cruising height, the stop of shooters) are properties here rather than authored, so the data
/// cannot contradict the rules.
/// </summary>
public sealed class EnemyData
{
    /// <summary>Unique among the enemies; rosters name it and pools file copies under it.</summary>
    public required string Name { get; init; }

    public EnemyType EnemyType { get; init; }

    public EnemyAttackType AttackType { get; init; }

    public EnemyArmorType ArmorType { get; init; } = EnemyArmorType.Normal;

    public EnemyMovementType MovementType { get; init; } = EnemyMovementType.Grounded;

    /// <summary>The terrains it can fight on; a map's rosters only hold enemies that accept its terrain.</summary>
    public IReadOnlyList<TerrainType> AcceptedTerrain { get; init; } = [TerrainType.Land];

    /// <summary>
    /// The navigation agent's stopping distance for kinds that do not stop by the battle lines
    /// (strikers, which must reach the line and so have 0, and boss-type ordinary enemies).
    /// </summary>
    public float StoppingDistance { get; init; }

    public IReadOnlyList<EnemyGunData> Guns { get; init; } = [];

    /// <summary>Carries a parachute, so it can be dropped in; enemies without one drive in instead.</summary>
    public bool HasParachute { get; init; }

    /// <summary>The synthesised loop it plays while it moves, if any.</summary>
    public string? MovingSound { get; init; }

    /// <summary>The one-shot it plays when it halts at its line, if any; its movement loop then dies out.</summary>
    public string? StopSound { get; init; }

    public BodyShape Shape { get; init; } = BodyShape.Box;

    /// <summary>Width, height and length of the body, for drawing and the collider.</summary>
    public Vector3 Size { get; init; } = Vector3.One;

    public SceneColor Color { get; init; } = SceneColor.White;

    /// <summary>Set exactly on boss-armour templates.</summary>
    public BossData? Boss { get; init; }

    /// <summary>Set exactly on armoured carriers.</summary>
    public CarrierData? Carrier { get; init; }

    /// <summary>Its share of a stage: the armour value.</summary>
    public int Weight => (int)ArmorType;

    /// <summary>Kinds that open fire with their guns when they reach their shooting depth.</summary>
    public bool IsShooter => AttackType is EnemyAttackType.RocketLuncher or EnemyAttackType.Gunner or EnemyAttackType.Boss;

    /// <summary>Kinds that throw themselves (or their bombs) at the base when they reach the near line.</summary>
    public bool IsStriker => AttackType is EnemyAttackType.Demolotion or EnemyAttackType.Bomber;

    /// <summary>Ground enemies that never fight in space can be dropped in by parachute on later stages.</summary>
    public bool CanEnterByParachute => MovementType == EnemyMovementType.Grounded && !AcceptsTerrain(TerrainType.Space);

    /// <summary>Its moving speed before slowing effects: faster for lighter armour, slowest for bosses.</summary>
    public float MovementSpeed
    {
        get
        {
            var a = Weight;
            return AttackType switch
            {
                EnemyAttackType.Demolotion or EnemyAttackType.Bomber => 18 - (3 * a),
                EnemyAttackType.Gunner => 14 - (2 * a),
                EnemyAttackType.Boss => 3,
                _ => 7 - a,
            };
        }
    }

    /// <summary>Shooters that run up to three times faster while still far from their destination.</summary>
    public bool HasFastStart => AttackType is EnemyAttackType.Gunner or EnemyAttackType.RocketLuncher or EnemyAttackType.Mixed;

    /// <summary>The height a flying enemy climbs or sinks to; 0 on the ground.</summary>
    public float CruisingHeight => MovementType != EnemyMovementType.Arial ? 0f
        : AttackType == EnemyAttackType.Gunner ? 7f : 12f;

    public bool AcceptsTerrain(TerrainType terrain)
    {
        foreach (var accepted in AcceptedTerrain)
        {
            if (accepted == terrain)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The depth at which a shooter opens fire on the given battle lines, or the near line for the
    /// others (which strike there or never fire).
    /// </summary>
    public float ShootingDepth(BattleLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return AttackType switch
        {
            EnemyAttackType.RocketLuncher or EnemyAttackType.Boss => layout.FarLine,
            EnemyAttackType.Gunner or EnemyAttackType.Mixed => layout.MiddleLine + (10 * Weight) - 10,
            _ => layout.NearLine,
        };
    }

    /// <summary>The navigation agent's stopping distance on the given battle lines.</summary>
    public float StoppingDistanceOn(BattleLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return AttackType switch
        {
            EnemyAttackType.RocketLuncher or EnemyAttackType.Gunner or EnemyAttackType.Mixed => layout.MiddleLine + (10 * Weight) - 10,
            _ => StoppingDistance,
        };
    }

    public override string ToString() => Name;
}
