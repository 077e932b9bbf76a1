using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// A shot of the player's side. Launched from a muzzle with a gun's record, it flies every physics
/// step (straight or steering by its <see cref="Type"/>), hits enemies through its trigger
/// collider, carries the gun's damage and lasting effect or bursts into an area hit, may jump on
/// to further enemies, and ends at its range or its first hit. A retiring bullet keeps its end
/// effect on screen for a second before it goes back to its pool.
/// </summary>
/// <remarks>
/// An end asked for during a step (by the range or a hit) is carried out at the start of the next
/// step, so a bullet that reaches its range flies one step more. Contacts can only ask for the end,
/// never take it back: a bullet that hit an enemy cannot fly on through it because something else
/// touched it in the same step.
/// </remarks>
public class Bullet : Component
{
    public const string CrateTag = "Crate";

    /// <summary>Degrees per second a seeking bullet turns.</summary>
    public const float SeekTurnSpeed = 70f;

    /// <summary>Seconds of game time a retiring bullet stays out (hidden, its end effect showing).</summary>
    public const float RetireSeconds = 1f;

    public BulletType Type;

    /// <summary>The effect shown where the bullet ends (optional).</summary>
    public GameObject? HitFX;

    /// <summary>The visible part, hidden while the bullet retires.</summary>
    public GameObject? BulletObject;

    /// <summary>
    /// Over this many units of its flight the visible part grows from a tenth to its full size, so a
    /// shot leaving a side gun right in front of the camera does not fill the screen; 0 draws it
    /// full size at once.
    /// </summary>
    public float GrowDistance;

    private const float FirstSize = 0.1f;

    private static int sActive;
    private static int sRetiring;

    private BulletProperty mProperty = new();
    private Transform? mTarget;
    private Enemy? mTargetEnemy;
    private Enemy? mSeekEnemy;
    private bool mDestroyed;
    private bool mSpent;
    private Collider? mCollider;
    private float mTravelled;
    private bool mDieCoroutinStarted;
    private float mRetireLeft;
    private Vector3 mScale = Vector3.One;
    private Vector3 mObjectScale = Vector3.One;
    private Vector3 mGrowth;
    private Bullet? mTemplate;
    private Quaternion mHeading = Quaternion.Identity;

    static Bullet() => EngineHost.HostStarted += static _ => (sActive, sRetiring) = (0, 0);

    /// <summary>Bullets out of their pool: flying or retiring.</summary>
    public static int ActiveCount => sActive;

    /// <summary>Bullets in flight (out of their pool and not retiring).</summary>
    public static int FlyingCount => sActive - sRetiring;

    public BulletProperty Property => mProperty;

    /// <summary>Its end was asked for; it is carried out at the start of the next step.</summary>
    public bool Destroyed => mDestroyed;

    /// <summary>Retiring: hidden and harmless, back in its pool a second later.</summary>
    public bool Retiring => mDieCoroutinStarted;

    public float Travelled => mTravelled;

    public Transform? Target => mTarget;

    /// <summary>
    /// Where the bullet flies next step. The object itself faces the way it moved last, so its
    /// collider lies along the path it just swept even when it steers.
    /// </summary>
    public Quaternion Heading => mHeading;

    /// <summary>The enemy a seeking bullet chases.</summary>
    public Enemy? SeekEnemy => mSeekEnemy;

    /// <summary>The template whose pool this copy belongs to; ricochets come from the same pool.</summary>
    public Bullet Template
    {
        get => mTemplate ?? this;
        internal set => mTemplate = value;
    }

    // Waves and piercing shots go on after a hit, so their hit lists get long.
    private bool PassesThrough => Type is BulletType.Wave or BulletType.PassedEnemy;

    /// <summary>
    /// Launches the bullet from a muzzle with a gun's record and a new hit list, at the front-most
    /// enemy of the gun's class (or the shared aim point when there is none).
    /// </summary>
    public void Shoot(GunData property, Transform rifleing)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(rifleing);
        mProperty.CopyFrom(property);
        mProperty.HitedEnemies?.Release();
        mProperty.HitedEnemies = HitList.Take(PassesThrough);
        var target = EnemyManager.NearestEnemy(rifleing, property.EnemyAttackType, ArsenalMath.NoneExcepted);
        Launch(rifleing.Position, rifleing.Rotation, target?.Transform);
    }

    /// <summary>Launches the bullet with a shot's values (sharing its hit list, if it has one) at a target.</summary>
    public void Shoot(BulletProperty property, Transform rifleing, Transform? target)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(rifleing);
        Shoot(property, rifleing.Position, rifleing.Rotation, target);
    }

    private void Shoot(BulletProperty property, Vector3 position, Quaternion rotation, Transform? target)
    {
        var shared = property.HitedEnemies;
        mProperty.CopyFrom(property);
        mProperty.HitedEnemies?.Release();
        mProperty.HitedEnemies = shared != null ? shared.Share() : HitList.Take(PassesThrough);
        Launch(position, rotation, target);
    }

    /// <summary>Called on every contact that is processed; nothing in a plain bullet.</summary>
    public virtual void Hit(GameObject hitedObject)
    {
    }

    private void Launch(Vector3 position, Quaternion rotation, Transform? target)
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        mTravelled = 0f;
        mDieCoroutinStarted = false;
        mRetireLeft = 0f;
        mCollider ??= GetComponent<Collider>();
        if (mCollider != null)
        {
            mCollider.Enabled = true;
        }

        mTarget = target ?? GunManager.Instance?.Target;
        mTargetEnemy = target?.GameObject.GetComponent<Enemy>();
        mSeekEnemy = null;
        mDestroyed = false;
        mSpent = false;

        // Spread: three turns about the bullet's own axes, each of up to 1 − accuracy degrees,
        // always to the positive side.
        var spread = 1f - mProperty.Accuracy;
        if (spread > 0f)
        {
            var x = GameRandom.Range(0f, spread);
            var y = GameRandom.Range(0f, spread);
            var z = GameRandom.Range(0f, spread);
            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathUtil.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathUtil.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathUtil.Deg2Rad);
        }

        Transform.SetPositionAndRotation(position, rotation);
        mHeading = rotation;
        BulletObject?.SetActive(true);
        mGrowth = Vector3.Zero;
        ShowSize();
    }

    protected override void OnCreated()
    {
        mScale = Transform.LocalScale;
        if (BulletObject != null)
        {
            mObjectScale = BulletObject.Transform.LocalScale;
        }
    }

    protected override void OnEnabled() => sActive++;

    protected override void OnDisabled()
    {
        sActive--;
        if (mDieCoroutinStarted)
        {
            sRetiring--;
            mDieCoroutinStarted = false;
        }
    }

    protected override void OnDestroyed()
    {
        mProperty.HitedEnemies?.Release();
        mProperty.HitedEnemies = null;
    }

    protected override void OnPhysicsStep()
    {
        var dt = Clock.DeltaTime;
        if (mDieCoroutinStarted)
        {
            mRetireLeft -= dt;
            if (mRetireLeft <= 1e-4f)
            {
                Finish();
            }

            return;
        }

        if (mDestroyed)
        {
            Destroy(withDecal: true);
            return;
        }

        var transform = Transform;
        var moved = mHeading;
        var rotation = moved;
        var step = mProperty.BulletSpeed * dt;
        var position = transform.Position + (Vector3.Transform(Vector3.UnitZ, moved) * step);
        mTravelled += step;
        if (mTravelled >= mProperty.Range)
        {
            mDestroyed = true;
        }

        if (mTravelled - step < GrowDistance)
        {
            ShowSize();
        }

        switch (Type)
        {
            case BulletType.HitSeek:
                if (mSeekEnemy != null && mSeekEnemy.IsAlive)
                {
                    rotation = Turned(rotation, mSeekEnemy.EnemyCenter - position, SeekTurnSpeed * dt);
                }
                else
                {
                    // The front-most enemy; the turning starts next step.
                    mSeekEnemy = EnemyManager.NearestEnemy(transform, EnemyTypeCanAttack.Both, ArsenalMath.NoneExcepted);
                }

                break;
            case BulletType.Induction:
                if (mTarget != null && mTarget.GameObject.ActiveInHierarchy)
                {
                    // An enemy is faced at its middle, not at its feet, so the shot meets its body.
                    var at = mTargetEnemy != null && mTargetEnemy.IsAlive ? mTargetEnemy.EnemyCenter : mTarget.Position;
                    rotation = Turned(rotation, at - position, 360f);
                }

                break;
            case BulletType.Wave:
                ScaleBullet(dt);
                break;
            case BulletType.MainGun:
                var manager = GunManager.Instance;
                if (manager == null || !manager.InTarget || manager.Target == null)
                {
                    transform.Position = position;
                    Destroy(withDecal: false);
                    return;
                }

                rotation = Turned(rotation, manager.Target.Position - position, 360f);
                break;
        }

        mHeading = rotation;
        transform.SetPositionAndRotation(position, moved);
    }

    protected override void OnTriggerEnter(Collider other) => Contact(other);

    /// <summary>Another collider entered the bullet's trigger.</summary>
    internal void Contact(Collider other)
    {
        // Spent by a hit earlier in this step: the bullet stops at what it hit first, it does not
        // go on through a crowd it happens to overlap in the same step.
        if (mDieCoroutinStarted || mSpent || !IsActiveAndEnabled)
        {
            return;
        }

        var hit = false;
        var hits = mProperty.HitedEnemies;
        if (other.CompareTag(EnemyTemplates.EnemyTag))
        {
            var enemy = other.GetComponent<Enemy>();
            if (enemy == null || (hits != null && hits.Contains(enemy)))
            {
                // Already hit by this shot or one of its ricochets: as if it never touched.
                return;
            }

            if (mProperty.AOE <= 0f)
            {
                enemy.GetAttack(mProperty);
            }
            else
            {
                ArsenalEffects.MakeExplosionRadius(mProperty.AOE, mProperty.Damage, Transform.Position);
            }

            hits?.Add(enemy);
            CheckForRichochet();
            hit = true;
        }
        else if (Type == BulletType.MainGun)
        {
            if (other.CompareTag(CrateTag))
            {
                other.GetComponent<ICrate>()?.On_Collect();
                hit = true;
            }
            else if (other.CompareTag(EnemyBulletData.RocketTag))
            {
                other.GetComponent<EnemyBullet>()?.Destroy();
                BattleLinks.Quests.SetQuestDatail(QuestType.DestroyRocket, 1);
                BattleLinks.Quests.SetQuestDatail(QuestType.DestroyRocketInAMatch, 1);
                hit = true;
            }
        }

        Hit(other.GameObject);
        if (hit && !PassesThrough)
        {
            mDestroyed = true;
            mSpent = true;
        }
    }

    protected override void OnCopied(Component original)
    {
        // A copy starts with no shot of its own; its template is whatever it was copied from.
        mTemplate = ((Bullet)original).Template;
        mCollider = null;
        mTarget = null;
        mTargetEnemy = null;
        mSeekEnemy = null;
        mProperty = new BulletProperty();
    }

    /// <summary>Ends the flight once: hides the bullet, shows its end effect when asked, and retires it for a second.</summary>
    public void Destroy(bool withDecal)
    {
        if (mDieCoroutinStarted)
        {
            return;
        }

        mDieCoroutinStarted = true;
        sRetiring++;
        mRetireLeft = RetireSeconds;
        mDestroyed = true;
        if (mCollider != null)
        {
            mCollider.Enabled = false;
        }

        BulletObject?.SetActive(false);
        if (withDecal && HitFX != null)
        {
            ArsenalEffects.Genrate(HitFX, Transform.Position, Quaternion.Identity);
        }
    }

    /// <summary>A wave grows sideways by 1 a second, the bullet and its visible part alike; its length stays.</summary>
    private void ScaleBullet(float dt)
    {
        mGrowth += new Vector3(dt, dt, 0f);
        Transform.LocalScale = mScale + mGrowth;
        ShowSize();
    }

    private void ShowSize()
    {
        if (BulletObject == null)
        {
            return;
        }

        var near = GrowDistance > 0f ? Math.Clamp(mTravelled / GrowDistance, FirstSize, 1f) : 1f;
        BulletObject.Transform.LocalScale = (mObjectScale + mGrowth) * near;
    }

    private void CheckForRichochet()
    {
        var hits = mProperty.HitedEnemies;
        if (mProperty.RicochetRemaning <= 0 || hits == null)
        {
            return;
        }

        var next = EnemyManager.NearestEnemy(Transform, EnemyTypeCanAttack.Both, hits);
        if (next == null)
        {
            return;
        }

        // From the template's pool, never a copy of this bullet: a grown wave must not pass its
        // size on, and the pools must not nest copies of copies.
        var ricochet = BulletManager.AccuredBullet(Template);
        var property = ricochet.mProperty;
        property.CopyFrom(mProperty);
        property.Damage = RicochetDamage.Half(mProperty.Damage);
        property.RicochetRemaning = mProperty.RicochetRemaning - 1;
        property.HitedEnemies?.Release();
        property.HitedEnemies = hits.Share();
        ricochet.Launch(Transform.Position, Transform.Rotation, next.Transform);
    }

    private void Finish()
    {
        mRetireLeft = 0f;
        mProperty.HitedEnemies?.Release();
        mProperty.HitedEnemies = null;
        mTarget = null;
        mTargetEnemy = null;
        mSeekEnemy = null;
        mGrowth = Vector3.Zero;
        Transform.LocalScale = mScale;
        if (BulletObject != null)
        {
            BulletObject.Transform.LocalScale = mObjectScale;
            BulletObject.SetActive(true);
        }

        Transform.LocalPosition = Vector3.Zero;
        BulletManager.JobsDone(this);
    }

    private static Quaternion Turned(Quaternion rotation, Vector3 toward, float maxDegrees)
    {
        if (toward.LengthSquared() < 1e-8f)
        {
            return rotation;
        }

        var wanted = MathUtil.LookRotation(toward, Vector3.UnitY);
        return ArsenalMath.RotateTowards(rotation, wanted, maxDegrees);
    }
}

/// <summary>
/// Half the damage of the shot a ricochet comes from. A gun's shots share one damage Number, so
/// the halves are kept per Number and a ricochet makes none once the battle is warm.
/// </summary>
internal static class RicochetDamage
{
    private const int Limit = 256;
    private static readonly Dictionary<Number, Number> sHalves = new(ReferenceEqualityComparer.Instance);

    static RicochetDamage() => EngineHost.HostStarted += static _ => sHalves.Clear();

    public static Number Half(Number damage)
    {
        if (sHalves.TryGetValue(damage, out var half))
        {
            return half;
        }

        if (sHalves.Count >= Limit)
        {
            sHalves.Clear();
        }

        half = new Number((double)damage * 0.5, 0);
        sHalves[damage] = half;
        return half;
    }
}
