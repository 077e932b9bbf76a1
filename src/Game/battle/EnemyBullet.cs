using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// A shot of an enemy gun: it flies at the base's foreground (a little off to the side and up or
/// down), turning toward it, and damages the base when it gets there. Ended early (a win, an area
/// attack) it does no damage. Copies are pooled by the template's name.
/// </summary>
public sealed class EnemyBullet : Component
{
    private const float TurnSpeed = 100f;
    /// <summary>How long the explosion of a shot shows, in real time.</summary>
    public const float ExplosionSeconds = 2f;

    /// <summary>Units per second along its heading.</summary>
    public float Speed = 60f;

    /// <summary>Shown for two seconds of real time where it ends (optional).</summary>
    public GameObject? ExplosionEffect;

    /// <summary>What is drawn while it flies; hidden while it explodes.</summary>
    public GameObject? Body;

    private double mDamage;
    private Vector3 mTarget;
    private Collider? mCollider;
    private bool mIsAlive;
    private float mExplosionLeft;

    public bool IsAlive => mIsAlive;

    public double Damage => mDamage;

    /// <summary>The point it flies to.</summary>
    public Vector3 Target => mTarget;

    /// <summary>Starts it from the transform's position and heading with its damage.</summary>
    public void Generate(Number damage, Transform spawnTransform)
    {
        ArgumentNullException.ThrowIfNull(damage);
        ArgumentNullException.ThrowIfNull(spawnTransform);
        Generate((double)damage, spawnTransform.Position, spawnTransform.Rotation);
    }

    internal void Generate(double damage, Vector3 position, Quaternion rotation)
    {
        mCollider ??= GetComponent<Collider>();
        if (mCollider != null)
        {
            mCollider.Enabled = true;
        }

        GameObject.SetActive(true);
        mIsAlive = true;
        mDamage = damage;
        mExplosionLeft = 0f;
        var anchor = GamePlayManager.Instance?.ForGroundPos?.Position ?? Vector3.Zero;
        mTarget = anchor + new Vector3(GameRandom.Range(-7, 7), GameRandom.Range(-5, 5), 0f);
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Ends it where it is, without damage.</summary>
    public void Destroy()
    {
        if (!mIsAlive)
        {
            return;
        }

        mCollider ??= GetComponent<Collider>();
        if (mCollider != null)
        {
            mCollider.Enabled = false;
        }

        EnemyManager.Instance?.RemoveBulletFromWarfareBullet(this);
        mIsAlive = false;
        if (ExplosionEffect != null)
        {
            Body?.SetActive(false);
            ExplosionEffect.SetActive(true);
            ExplosionEffect.GetComponent<ParticleFX>()?.Show(Transform.Position, 0f);
            mExplosionLeft = ExplosionSeconds;
        }
        else
        {
            Finish();
        }
    }

    /// <summary>Ends it now and damages the base.</summary>
    public void Attack()
    {
        var damage = mDamage;
        Destroy();
        GamePlayManager.BaseGetDamage(damage);
    }

    protected override void OnPhysicsStep()
    {
        if (!mIsAlive)
        {
            return;
        }

        var position = Transform.Position;
        if (position.Z <= mTarget.Z)
        {
            Attack();
            return;
        }

        var dt = Clock.DeltaTime;
        var rotation = Transform.Rotation;
        position += Vector3.Transform(Vector3.UnitZ, rotation) * (Speed * dt);
        var toTarget = mTarget - position;
        if (toTarget.LengthSquared() > 1e-8f)
        {
            var wanted = MathUtil.LookRotation(toTarget, Vector3.UnitY);
            var angle = AngleBetween(rotation, wanted);
            var step = TurnSpeed * dt;
            rotation = angle <= step ? wanted : Quaternion.Slerp(rotation, wanted, step / angle);
        }

        Transform.SetPositionAndRotation(position, rotation);
    }

    // The explosion lasts in real time, so slow motion does not keep it on screen.
    protected override void OnUpdate()
    {
        if (mExplosionLeft <= 0f)
        {
            return;
        }

        mExplosionLeft -= Clock.UnscaledDeltaTime;
        if (mExplosionLeft <= 0f)
        {
            Finish();
        }
    }

    private void Finish()
    {
        mExplosionLeft = 0f;
        GameObject.SetActive(false);
        Body?.SetActive(true);
        ExplosionEffect?.SetActive(false);
        EnemyPool.JobsDone(this);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}
