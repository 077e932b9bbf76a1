namespace BoltBarrage.Game;

/// <summary>
/// The combat record of one gun: authored tuning (every field up to <see cref="RicochetNumber"/>)
/// and what <see cref="SetData"/> derives from the gun's level at every start of shooting.
/// </summary>
public sealed class GunData
{
    /// <summary>The time a gun of several bullets a volley waits after each of them.</summary>
    public const float VolleyGapSeconds = 0.2f;

    public EnemyTypeCanAttack EnemyAttackType = EnemyTypeCanAttack.Both;

    public AimingType AimType = AimingType.Manual;

    /// <summary>Radius of the area hit; 0 or less hits one enemy directly.</summary>
    public float AOE;

    /// <summary>Volleys per second at level 1; always above 0 (checked when the guns load).</summary>
    public float BaseFireRate;

    /// <summary>World units per second.</summary>
    public float BulletSpeed;

    /// <summary>How far a bullet flies before it ends; also where a side gun without a target aims.</summary>
    public float Range = 200f;

    /// <summary>1 = no spread; lower values add up to 1 − this many degrees per axis.</summary>
    public float Accuracy = 1f;

    /// <summary>Bullets per volley; always 1 or more (checked when the guns load).</summary>
    public int BulletPerShot = 1;

    public AttackEffect EffectType;

    public float EffectDuration;

    public float SpeedReduction;

    public bool EMP;

    /// <summary>Effect damage per second as a fraction of the gun's damage per second.</summary>
    public float EffectDPSMultiplier;

    public int RicochetNumber;

    private Number mDamage = Number.Zero;
    private Number mEffectDps = Number.Zero;
    private double mDamageSource = double.NaN;
    private double mEffectDpsSource = double.NaN;

    /// <summary>Damage of one bullet (derived).</summary>
    public Number Damage => mDamage;

    /// <summary>Volleys per second at the gun's level, before the battle's boosts (derived).</summary>
    public float FireRate { get; private set; }

    /// <summary>Effect damage per second (derived).</summary>
    public Number EffectDPS => mEffectDps;

    /// <summary>A copy of the authored tuning, without the derived values.</summary>
    public GunData Clone()
    {
        var copy = (GunData)MemberwiseClone();
        copy.mDamage = Number.Zero;
        copy.mEffectDps = Number.Zero;
        copy.mDamageSource = double.NaN;
        copy.mEffectDpsSource = double.NaN;
        copy.FireRate = 0f;
        return copy;
    }

    /// <summary>
    /// Derives the effect damage, the fire rate and the damage of one bullet from the gun's level:
    /// the gun's damage per second is spread over its volleys and their bullets.
    /// </summary>
    public void SetData(Gun gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        var level = gun.BasicData?.Level ?? 0;
        var dps = gun.Dps;
        FireRate = BaseFireRate * (1f + (0.001f * (level - 1)));

        // The same level gives the same numbers, so a gun that starts and stops all battle long
        // keeps its Number objects instead of making new ones at every start.
        Keep(ref mEffectDps, ref mEffectDpsSource, dps * EffectDPSMultiplier);
        var perBullet = FireRate > 0f && BulletPerShot > 0 ? dps / FireRate / BulletPerShot : 0d;
        Keep(ref mDamage, ref mDamageSource, perBullet);
    }

    private static void Keep(ref Number number, ref double source, double value)
    {
        if (value != source)
        {
            source = value;
            number = new Number(value, 0);
        }
    }
}
