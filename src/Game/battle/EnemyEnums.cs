namespace BoltBarrage.Game;

/// <summary>The kind of an enemy. Achievements, statistics and authored data store these numbers, so they never change.</summary>
public enum EnemyType
{
    jeep = 0,
    ArmoredCar = 1,
    BattleShip = 2,
    BomberPlane = 3,
    FastBoat = 4,
    HoverCraft = 5,
    OldFighter = 6,
    Tank = 7,
    UFO = 8,
    Walking_UFO = 9,
    Zeplins = 10,
    AirRobot = 11,
    Big_UFO = 12,
    Chinook = 13,
    KingTank = 14,
    LandRobot = 15,
    Navy = 16,
    HeliCopter = 17,
    ArmouredCarrier = 18,
    Jetpack = 19,
    GunnerDrone = 20,
}

/// <summary>How an enemy fights: it decides where it stops, when it fires and whether it strikes the base.</summary>
public enum EnemyAttackType
{
    RocketLuncher = 0,
    Gunner = 1,
    Demolotion = 2,
    Bomber = 3,
    Boss = 4,
    Mixed = 5,
}

/// <summary>
/// The armour class of an enemy. The number is also its weight: a stage draws enemies until their
/// weights reach its target, and health, coins and stars are shared by weight.
/// </summary>
public enum EnemyArmorType
{
    wick = 1,
    Normal = 2,
    Heavy = 3,
    Boss = 10,
}

public enum EnemyMovementType
{
    Arial = 0,
    Grounded = 1,
}

/// <summary>The ground a battlefield is made of; an enemy lists the ones it can fight on.</summary>
public enum TerrainType
{
    Land = 0,
    Water = 1,
    Space = 2,
}

/// <summary>How an enemy enters the field.</summary>
public enum EnemyInitializeType
{
    /// <summary>Drives or flies in from its spawn point.</summary>
    Normal = 0,

    /// <summary>Dropped by parachute from its spawn point's height.</summary>
    Parachute = 1,
}
