using System.Collections;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>
/// One gun of an enemy: while told to shoot it fires an enemy bullet every 1 ÷ <see cref="FireRate"/>
/// seconds of game time from its muzzles in turn. Its damage per shot is loaded by its enemy.
/// </summary>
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
    private Routine? mShooting;
    private int mLastRifflingInt;
    private AudioSource? mAudioSource;
    private WaitInstruction? mInterval;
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

        mShooting = StartRoutine(Firing());
    }

    /// <summary>Stops firing; harmless when it is not firing.</summary>
    public void StopShooting()
    {
        StopRoutine(mShooting);
        mShooting = null;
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
    }

    protected override void OnDisabled()
    {
        // The engine stopped the routine with the object; the next spawn starts firing afresh.
        mShoot = false;
        mShooting = null;
        HideFlash();
    }

    private IEnumerator Firing()
    {
        mShoot = true;
        mInterval ??= Wait.Seconds(1f / MathF.Max(0.01f, FireRate));
        while (mShoot)
        {
            yield return mInterval;
            if (!mShoot)
            {
                yield break;
            }

            HideFlash();
            Fire();
        }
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
