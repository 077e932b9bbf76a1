namespace BoltBarrage.Game;

/// <summary>
/// What the battle needs of a gun's ownership record: which gun it is, its damage per second at
/// level 1 and its level (0 or less: not owned, so the gun is hidden). Buying, upgrading and
/// saving the level belong to the progression and are added there.
/// </summary>
public sealed class GunBasicData
{
    /// <summary>Internal name.</summary>
    public string Name = "";

    public GunType Type;

    /// <summary>Damage per second at level 1, the base of the damage formula.</summary>
    public Number GunBaseDPS = new(15, 0);

    /// <summary>0 or less: not owned; 1 and more: owned at that level.</summary>
    public int mLevel;

    public int Level => mLevel;
}
