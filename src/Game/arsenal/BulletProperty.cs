namespace BoltBarrage.Game;

/// <summary>
/// The flight of a player's shot, beside the damage and effect an enemy reads. Each bullet keeps
/// one of these and refills it on every launch, so shooting makes no garbage; the hit list is the
/// one thing a ricochet shares with the shot it came from.
/// </summary>
public sealed partial class BulletProperty
{
    /// <summary>World units per second.</summary>
    public float BulletSpeed;

    /// <summary>Distance after which the bullet ends.</summary>
    public float Range = 200f;

    /// <summary>1 flies true; lower values turn the launch by up to 1 − this many degrees per axis.</summary>
    public float Accuracy = 1f;

    /// <summary>Radius of the area hit; 0 or less hits one enemy directly.</summary>
    public float AOE;

    /// <summary>Jumps to further enemies still allowed.</summary>
    public int RicochetRemaning;

    /// <summary>Enemies already hit by this shot and every ricochet of it (shared along the chain).</summary>
    public HitList? HitedEnemies;

    /// <summary>Copies every value of <paramref name="other"/> except the hit list.</summary>
    public void CopyFrom(BulletProperty other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Damage = other.Damage;
        EffectType = other.EffectType;
        EffectDuration = other.EffectDuration;
        EffectDPS = other.EffectDPS;
        SpeedReduction = other.SpeedReduction;
        EMP = other.EMP;
        BulletSpeed = other.BulletSpeed;
        Range = other.Range;
        Accuracy = other.Accuracy;
        AOE = other.AOE;
        RicochetRemaning = other.RicochetRemaning;
    }

    /// <summary>Fills the shot from a gun's combat record, with every ricochet the gun allows.</summary>
    public void CopyFrom(GunData gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        Damage = gun.Damage;
        EffectType = gun.EffectType;
        EffectDuration = gun.EffectDuration;
        EffectDPS = gun.EffectDPS;
        SpeedReduction = gun.SpeedReduction;
        EMP = gun.EMP;
        BulletSpeed = gun.BulletSpeed;
        Range = gun.Range;
        Accuracy = gun.Accuracy;
        AOE = gun.AOE;
        RicochetRemaning = gun.RicochetNumber;
    }
}

/// <summary>
/// The enemies one shot and its ricochets have hit. A chain may outlive the bullet that started
/// it, so the list counts the bullets using it and goes back to a per-host free list when the
/// last one lets go.
/// </summary>
public sealed class HitList : List<Enemy>
{
    // Most shots hit one enemy, a passing one may hit the whole field; each kind of list comes back
    // to its own stack so a passing shot never has to grow a small list mid-battle.
    private const int NarrowCapacity = 16;
    private const int WideCapacity = 256;
    private static readonly Stack<HitList> sFree = new();
    private static readonly Stack<HitList> sFreeWide = new();

    // Raised to the field the battle is stocked for, so a shot passing through all of it never grows its list.
    private static int sWideCapacity = WideCapacity;

    static HitList() => Engine.EngineHost.HostStarted += static _ =>
    {
        sFree.Clear();
        sFreeWide.Clear();
        sWideCapacity = WideCapacity;
    };

    private HitList(int capacity)
        : base(capacity)
    {
    }

    /// <summary>Bullets holding the list.</summary>
    public int Users { get; private set; }

    /// <summary>An empty list held by one bullet; <paramref name="wide"/> for a shot that passes through enemies.</summary>
    public static HitList Take(bool wide = false)
    {
        var free = wide ? sFreeWide : sFree;
        var list = free.Count > 0 ? free.Pop() : new HitList(wide ? sWideCapacity : NarrowCapacity);
        if (wide && list.Capacity < sWideCapacity)
        {
            // In flight when the field was announced: only the battle's first shots.
            list.Capacity = sWideCapacity;
        }

        list.Users = 1;
        return list;
    }

    /// <summary>Idle lists of each kind, waiting to be taken.</summary>
    public static int FreeCount(bool wide) => (wide ? sFreeWide : sFree).Count;

    /// <summary>Makes idle lists until <paramref name="count"/> of the kind wait, so shots in play never make one.</summary>
    public static void Reserve(bool wide, int count)
    {
        var free = wide ? sFreeWide : sFree;
        while (free.Count < count)
        {
            free.Push(new HitList(wide ? sWideCapacity : NarrowCapacity));
        }
    }

    /// <summary>Room in every list of a passing shot for a field of this many enemies (the idle lists get it now).</summary>
    public static void ExpectField(int enemies)
    {
        if (enemies <= sWideCapacity)
        {
            return;
        }

        sWideCapacity = enemies;
        foreach (var list in sFreeWide)
        {
            list.Capacity = Math.Max(list.Capacity, enemies);
        }
    }

    /// <summary>Another bullet (a ricochet) holds the list too.</summary>
    public HitList Share()
    {
        Users++;
        return this;
    }

    /// <summary>A bullet lets go; the last one empties the list and files it for reuse.</summary>
    public void Release()
    {
        if (Users <= 0)
        {
            return;
        }

        Users--;
        if (Users == 0)
        {
            Clear();
            (Capacity > NarrowCapacity ? sFreeWide : sFree).Push(this);
        }
    }
}
