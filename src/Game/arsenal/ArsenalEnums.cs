namespace BoltBarrage.Game;

/// <summary>Every gun of the game. The names are the keys of saved gun levels: never rename them.</summary>
public enum GunType
{
    /// <summary>The main gun, aimed by the player; every other kind is a side gun.</summary>
    MG = 0,
    AcidGun = 1,
    FreezeGun = 2,
    WaveGun = 3,
    TeslaTower = 4,
    EMPGun = 5,
    BashBoltTower = 6,
    HandOfCyborg = 7,
    HomingMissleRight = 8,
    HomingMissleLeft = 9,
    Sniper = 10,
    MiniGunner = 11,
    None = 12,
    Cannon = 13,
    GatlingGun = 14,
    Bazooka = 15,
    Grenadelauncher = 16,
    LaserGun = 17,
    AntiAircraft = 18,
    CrossBow = 19,
    SawGun = 20,
    PortalGun = 21,
    MagicStick = 22,
    PlasmaGun = 23,
}

/// <summary>How a gun turns toward what it shoots at, every frame while it shoots.</summary>
public enum AimingType
{
    /// <summary>The muzzle looks straight at the shared aim point.</summary>
    Manual = 0,

    /// <summary>The body turns toward the front-most enemy at a few degrees per second.</summary>
    Automatic = 1,

    /// <summary>The muzzle looks straight at the front-most enemy.</summary>
    LockToTarget = 2,

    /// <summary>Nothing is turned.</summary>
    FreeAim = 3,

    /// <summary>The muzzle looks at the front-most enemy and the body follows slowly.</summary>
    AutomaticAndLock = 4,
}

/// <summary>How a bullet flies and whether its first hit ends it.</summary>
public enum BulletType
{
    /// <summary>Straight; ends at the first hit.</summary>
    Normal = 0,

    /// <summary>Turns toward the enemy it chases at up to 70 degrees a second; ends at the first hit.</summary>
    HitSeek = 1,

    /// <summary>Straight, through every enemy on its way.</summary>
    PassedEnemy = 2,

    /// <summary>Faces its target every step while the target is there; ends at the first hit.</summary>
    Induction = 3,

    /// <summary>Straight and growing sideways by 1 a second, through every enemy on its way.</summary>
    Wave = 4,

    /// <summary>
    /// The main gun's: faces the shared aim point while the crosshair holds a target and vanishes
    /// when it is lost; also hits crates and enemy rockets.
    /// </summary>
    MainGun = 5,
}

/// <summary>The screen edge a side-gun slot keeps its distance from.</summary>
public enum AlignType
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
    none = 4,
}
