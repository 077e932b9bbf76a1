namespace BoltBarrage.Game;

/// <summary>The kinds of battle perk, in the order of the perk table; saved slots and quests rely on the numbers.</summary>
public enum PerksType
{
    FreezeEnemy = 0,
    FireRateBoost = 1,
    GoldBoost = 2,
    PowerBoost = 3,
    AtomeBomb = 4,
    Health = 5,
    AcidRain = 6,
    AddShield = 7,
    MisslesRush = 8,
    Emp = 9,
    LandMine = 10,
    Uzi = 11,
    PortalAll = 12,
}
