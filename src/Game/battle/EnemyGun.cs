using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>
/// One gun of an enemy: while told to shoot it fires an enemy bullet every 1 ÷ <see cref="FireRate"/>
/// seconds of game time from its muzzles in turn. Its damage per shot is loaded by its enemy.
/// </summary>
/// <remarks>
/// The rhythm is a countdown in the frame update rather than a routine: guns stop and start on
/// every EMP and every spawn, and a routine would be a new object each time.
/// </remarks>
public sealed class EnemyGun : Component
{
    private const float FlashSeconds = 0.06f;

    /// <summary>Shots per second; above 0.</summary>
    public float FireRate = 1f;

    /// <summary>The bullet template it fires.</summary>
    public EnemyBullet? Bullet;

    /// <summary>The muzzle points, used in turn.</summary>
    public Transform[] RifellingPos = [];

    /// <summary>A flash shown briefly at each shot (optional).</summary>
    public GameObject? ShootingEffect;

    public AudioClip? ShootingSound;

    public float ShootingVolume = 0.3f;

    /// <summary>The share of the rules' damage per shot this gun deals (1 keeps the rules' value).</summary>
    public float DamageShare = 1f;

    private bool mShoot;
    private double mDamage;
    private float mUntilShot;
    private int mLastRifflingInt;
    private AudioSource? mAudioSource;
    private float mFlashLeft;

    public bool IsShooting => mShoot;

    /// <summary>The damage each shot deals.</summary>
    public double Damage => mDamage;

    /// <summary>Starts firing; a gun already firing keeps its rhythm.</summary>
    public void Shoot()
    {
        if (mShoot || !IsActiveAndEnabled)
        {
            return;
        }

        // The first shot comes one interval after the order, like every later one.
        mShoot = true;
        mUntilShot = Interval;
    }

    /// <summary>Stops firing; harmless when it is not firing.</summary>
    public void StopShooting()
    {
        mShoot = false;
    }

    /// <summary>Sets the damage per shot.</summary>
    public void Reload(float damage)
    {
        mDamage = damage;
        HideFlash();
    }

    /// <summary>The muzzle after the one used last, wrapping round.</summary>
    public int NextRiflingPosNumber()
    {
        if (RifellingPos.Length == 0)
        {
            return 0;
        }

        mLastRifflingInt = (mLastRifflingInt + 1) % RifellingPos.Length;
        return mLastRifflingInt;
    }

    protected override void OnStart()
    {
        mAudioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    private float Interval => 1f / MathF.Max(0.01f, FireRate);

    protected override void OnUpdate()
    {
        if (mFlashLeft > 0f)
        {
            mFlashLeft -= Clock.DeltaTime;
            if (mFlashLeft <= 0f)
            {
                HideFlash();
            }
        }

        if (mShoot)
        {
            // Leftover time carries into the next interval, so a slow frame does not slow the rhythm.
            mUntilShot -= Clock.DeltaTime;
            while (mShoot && mUntilShot <= 0f)
            {
                mUntilShot += Interval;
                HideFlash();
                Fire();
            }
        }
    }

    protected override void OnDisabled()
    {
        // The next spawn starts firing afresh.
        mShoot = false;
        HideFlash();
    }

    private void Fire()
    {
        var manager = EnemyManager.Instance;
        if (Bullet != null && manager != null && RifellingPos.Length > 0)
        {
            manager.CreatNewEnemyBullet(Bullet, mDamage, RifellingPos[NextRiflingPosNumber()]);
        }

        if (ShootingSound != null && mAudioSource != null)
        {
            mAudioSource.PlayOneShot(ShootingSound, ShootingVolume);
        }

        if (ShootingEffect != null)
        {
            ShootingEffect.SetActive(true);
            mFlashLeft = FlashSeconds;
        }
    }

    private void HideFlash()
    {
        mFlashLeft = 0f;
        ShootingEffect?.SetActive(false);
    }
}
