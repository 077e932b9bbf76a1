namespace BoltBarrage.Game;

/// <summary>Where an enemy is in its life.</summary>
public enum EnemyState
{
    Alive = 0,

    /// <summary>Its health reached 0: it pays and leaves a wreck or an explosion.</summary>
    Killed = 1,

    /// <summary>Off the field and inactive, waiting in the pool.</summary>
    BackInPool = 2,
}

/// <summary>What a hit leaves on an enemy for a while.</summary>
public enum AttackEffect
{
    Nothing = 0,
    Bash = 1,

    /// <summary>Silences the enemy's guns while it lasts.</summary>
    Emp = 2,
    Poison = 3,
    Freeze = 4,
}

/// <summary>Which enemies a targeting query may return.</summary>
public enum EnemyTypeCanAttack
{
    /// <summary>Ground enemies only.</summary>
    Land = 0,

    /// <summary>Air enemies only.</summary>
    Air = 1,
    Both = 2,
}

/// <summary>The look of a player's shot as an enemy takes it: its damage and the lasting effect it leaves.</summary>
public sealed partial class BulletProperty
{
    public Number Damage = Number.Zero;

    public AttackEffect EffectType;

    /// <summary>Seconds the effect lasts.</summary>
    public float EffectDuration;

    /// <summary>Damage per tick (one a second) while the effect lasts.</summary>
    public Number EffectDPS = Number.Zero;

    /// <summary>Slowing while the effect lasts, as a fraction of the speed.</summary>
    public float SpeedReduction;

    public bool EMP;
}
