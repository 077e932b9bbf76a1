using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>
/// One gun on the base: the main gun (<see cref="GunType.MG"/>) that the crosshair starts and
/// stops, or a side gun that the gun manager starts for the whole battle. While it shoots it fires
/// volleys at its fire rate (boosts read afresh before every wait) and turns toward its target
/// every frame by its aiming type.
/// </summary>
/// <remarks>
/// The shooting keeps its waits as a deadline on the game clock rather than as a routine, so the
/// main gun, which starts and stops whenever the crosshair finds or loses a target, makes no
/// garbage. It behaves as the routine would: at most one wait ends per frame, never in the frame it
/// began, and each wait runs on from the end of the one before, so no time is lost between volleys;
/// but never more than one frame's worth behind, so a slow-down never brings a catch-up burst.
/// </remarks>
public class Gun : Component
{
    /// <summary>Degrees per second an automatic body turns.</summary>
    public const float AutomaticTurnSpeed = 10f;

    /// <summary>The laser's automatic body turns faster.</summary>
    public const float LaserTurnSpeed = 30f;

    /// <summary>Degrees per second the body follows while the muzzle is locked on.</summary>
    public const float LockedBodyTurnSpeed = 5f;

    /// <summary>Stars for buying a gun.</summary>
    public const int UnlockStars = 60;

    /// <summary>Stars for each level after that.</summary>
    public const int UpgradeStars = 5;

    public GunType typeOfGun;

    /// <summary>The combat record; <see cref="GunData.SetData"/> fills its derived values.</summary>
    public GunData GunProperty = new();

    /// <summary>The muzzle: bullets leave from its position along its facing.</summary>
    public Transform? Rifling;

    /// <summary>The template the bullet pool copies.</summary>
    public Bullet? BulletPrfab;

    /// <summary>The muzzle flash shown at every bullet (optional).</summary>
    public GameObject? FireVfx;

    /// <summary>The clip played at every bullet (optional).</summary>
    public string? GunShootSound;

    public float GunShootVolume = 0.35f;

    /// <summary>Told "Shoot" at every bullet (optional).</summary>
    public Animator? GunAnimator;

    /// <summary>Shown exactly while the gun shoots (optional).</summary>
    public GameObject? ShellObject;

    private Quaternion mBaseLocalRotation = Quaternion.Identity;
    private int mIndexOfGun = -1;
    private bool mIsShooting;
    private GunBasicData? mBasicData;

    // The shooting's place: waiting for the interval between volleys or for the gap after a bullet.
    private bool mInVolley;
    private int mFiredInVolley;
    private float mVolleyElapsed;
    private double mWaitEnds;
    private long mWaitFrame;

    // What was left of the wait when the gun last stopped (NaN: nothing pending).
    private double mWaitLeft = double.NaN;

    /// <summary>The fire rate the bullet and effect pools were last sized for (see <see cref="GunManager.SizePoolsForFireRates"/>).</summary>
    public float PoolsSizedForRate { get; internal set; }

    public int IndexOfGun => mIndexOfGun;

    public bool IsShooting => mIsShooting;

    public GunBasicData? BasicData => mBasicData;

    public bool IsMainGun => typeOfGun == GunType.MG;

    /// <summary>True when the gun is not owned (level 0 or less, or no record).</summary>
    public bool Locked => (mBasicData?.Level ?? 0) <= 0;

    /// <summary>Volleys per second now: the level's rate times the battle's fire-rate boost.</summary>
    public float FireRate => GunProperty.FireRate * (GamePlayManager.Instance?.FirerateBoost ?? 1f);

    /// <summary>Damage per second at the current level, with the damage bonuses.</summary>
    public double Dps => GetDpsWithLevel(mBasicData?.Level ?? 0) * (1d + DamageAmplifire());

    public double NextDps => GetDpsWithLevel((mBasicData?.Level ?? 0) + 1) * (1d + DamageAmplifire());

    /// <summary>
    /// Damage per second at a level, before bonuses: the main gun grows by 3.5 % a level plus a
    /// flat 0.2, the others by 3.5 % a level plus a tenth of their base per level.
    /// </summary>
    public double GetDpsWithLevel(int level)
    {
        if (level <= 0)
        {
            return 0d;
        }

        var p = level - 1;
        var b = mBasicData == null ? 0d : (double)mBasicData.GunBaseDPS;
        return IsMainGun ? (b * Math.Pow(1.035, p)) + (0.2 * p) : ((0.1 * p) + Math.Pow(1.035, p)) * b;
    }

    /// <summary>The price of the next step: the purchase of a locked gun, else 40 coins for each damage per second the next level adds.</summary>
    public Currency CostOfUpgrade()
    {
        if (mBasicData == null)
        {
            return Currency.None;
        }

        var level = mBasicData.Level;
        return mBasicData.CostForUpgrade(new Number(GetDpsWithLevel(level + 1) - GetDpsWithLevel(level), 0));
    }

    /// <summary>
    /// Buys or levels the gun; on success stars fly from <paramref name="pos"/> (engine screen
    /// pixels): 60 for a purchase, 5 for a level, and the upgrade sound plays. A locked store gun
    /// goes to the store instead and returns false.
    /// </summary>
    public bool Upgrade(Vector3 pos)
    {
        if (mBasicData == null)
        {
            return false;
        }

        var unlock = Locked;
        if (!mBasicData.Upgrade(CostOfUpgrade()))
        {
            return false;
        }

        new Reward(RewardType.Star, unlock ? UnlockStars : UpgradeStars).Claim(pos, withDrop: true);
        UpgradeSound.Play();
        return true;
    }

    /// <summary>
    /// Whether the wallet that pays the next step (gems for a locked gem gun, else coins) covers
    /// it; when it does, the gun manager hears that an upgrade is available. A locked store gun is
    /// never reported.
    /// </summary>
    public bool CheckForUpgarde()
    {
        if (mBasicData == null || (Locked && mBasicData.BuyWithIAP))
        {
            return false;
        }

        var cost = CostOfUpgrade();
        var wallet = cost.Type == CurrencyType.Gem ? Player.Gems : Player.Coins;
        if (!wallet.Covers(cost))
        {
            return false;
        }

        GunManager.UpgradeAvailable(this);
        return true;
    }

    public float DamageAmplifire()
    {
        var all = BonuseStatManager.Amount(BonusStatType.DamageAmplifire);
        return IsMainGun ? all + BonuseStatManager.Amount(BonusStatType.MainGunDamageAmplifier) : all;
    }

    /// <summary>Binds the ownership record; the gun is shown only while it is owned.</summary>
    public void SetBasicData(GunBasicData basicData, int index)
    {
        ArgumentNullException.ThrowIfNull(basicData);
        mBasicData = basicData;
        mIndexOfGun = index;
        GameObject.SetActive(basicData.Level > 0);
    }

    public void Refresh()
    {
        GameObject.SetActive(!Locked);
        GunProperty.SetData(this);
    }

    /// <summary>
    /// Starts shooting (only in the game scene): the first volley comes one interval later, or,
    /// when the gun was stopped while it waited, once the rest of that wait has passed. The
    /// crosshair's lock can come and go every few frames (a shaking camera over an enemy's edge):
    /// were each start to wait a whole interval again, the gun would never fire at all.
    /// </summary>
    public void StartShooting()
    {
        if (!ArsenalScenes.InGame)
        {
            return;
        }

        GunProperty.SetData(this);
        var resumed = !mIsShooting && mWaitLeft >= 0d;
        mIsShooting = true;
        mInVolley = false;
        mFiredInVolley = 0;
        mVolleyElapsed = 0f;
        var clock = EngineHost.Current.Clock;
        mWaitEnds = clock.Time;
        mWaitFrame = clock.FrameCount;
        var rate = FireRate;
        if (resumed && HasFireRate(rate))
        {
            mWaitEnds += Math.Min(mWaitLeft, 1d / rate);
        }
        else
        {
            WaitInterval();
        }

        mWaitLeft = double.NaN;
    }

    public void StopShooting()
    {
        if (mIsShooting && EngineHost.CurrentOrNull is { } host)
        {
            mWaitLeft = Math.Max(0d, mWaitEnds - host.Clock.Time);
        }

        mIsShooting = false;
        mInVolley = false;
        ShellObject?.SetActive(false);
        if (!IsMainGun)
        {
            // The main gun keeps its aim for the next start; a side gun goes back to rest.
            Transform.LocalRotation = mBaseLocalRotation;
        }
    }

    protected override void OnCreated()
    {
        mBaseLocalRotation = Transform.LocalRotation;
        StopShooting();
    }

    protected override void OnDisabled() => StopShooting();

    protected override void OnUpdate()
    {
        if (!mIsShooting)
        {
            return;
        }

        var clock = EngineHost.Current.Clock;
        if (clock.FrameCount <= mWaitFrame || clock.Time < mWaitEnds)
        {
            return;
        }

        mWaitFrame = clock.FrameCount;
        KeepRhythm(clock);
        if (!mInVolley)
        {
            if (!HasFireRate(FireRate))
            {
                // A boost brought the rate to nothing: hold fire and look again next frame.
                return;
            }

            mInVolley = true;
            mFiredInVolley = 0;
            mVolleyElapsed = 0f;
        }
        else
        {
            mVolleyElapsed += GunData.VolleyGapSeconds;
        }

        var count = GunProperty.BulletPerShot;
        if (mFiredInVolley < count)
        {
            mFiredInVolley++;
            FireOne();
            if (!mIsShooting)
            {
                return;
            }

            // Several bullets a volley are 0.2 s apart, the last one included.
            if (count >= 2)
            {
                mWaitEnds += GunData.VolleyGapSeconds;
                return;
            }
        }

        mInVolley = false;
        WaitInterval();
    }

    // The aim follows everything that moved this frame.
    protected override void OnLateUpdate()
    {
        if (!mIsShooting)
        {
            return;
        }

        if (!ArsenalScenes.InGame)
        {
            StopShooting();
            return;
        }

        if (ShellObject != null && !ShellObject.ActiveSelf)
        {
            ShellObject.SetActive(true);
        }

        if (EnemyManager.Instance != null)
        {
            SetTarget(Clock.DeltaTime);
        }
    }

    /// <summary>Turns the gun toward what it shoots at, by its aiming type.</summary>
    public void SetTarget(float deltaTime)
    {
        var muzzle = Rifling ?? Transform;
        var manager = GunManager.Instance;
        var data = GunProperty;
        Vector3 point;
        if (data.AimType == AimingType.Manual)
        {
            point = manager?.Target?.Position ?? (muzzle.Position + new Vector3(0f, 0f, data.Range));
        }
        else
        {
            point = muzzle.Position + new Vector3(0f, 0f, data.Range);
        }

        var enemy = EnemyManager.NearestEnemy(Transform, data.EnemyAttackType, ArsenalMath.NoneExcepted);
        var enemyPoint = enemy != null ? enemy.EnemyCenter : point;
        switch (data.AimType)
        {
            case AimingType.Manual:
                muzzle.LookAt(point);
                break;
            case AimingType.LockToTarget:
                muzzle.LookAt(enemyPoint);
                break;
            case AimingType.Automatic:
                TurnBody(enemyPoint, deltaTime * (typeOfGun == GunType.LaserGun ? LaserTurnSpeed : AutomaticTurnSpeed));
                break;
            case AimingType.AutomaticAndLock:
                muzzle.LookAt(enemyPoint);
                TurnBody(enemyPoint, deltaTime * LockedBodyTurnSpeed);
                break;
        }
    }

    private void TurnBody(Vector3 point, float maxDegrees)
    {
        var toward = point - Transform.Position;
        if (toward.LengthSquared() < 1e-8f)
        {
            return;
        }

        var wanted = MathUtil.LookRotation(toward, Vector3.UnitY);
        Transform.Rotation = ArsenalMath.RotateTowards(Transform.Rotation, wanted, maxDegrees);
    }

    /// <summary>The wait to the next volley: one interval less the volley's own gaps (none when that is not positive).</summary>
    private void WaitInterval()
    {
        var rate = FireRate;
        var wait = HasFireRate(rate) ? (1f / rate) - mVolleyElapsed : 0f;
        mWaitEnds += wait > 0f ? wait : 0f;
        mVolleyElapsed = 0f;
    }

    /// <summary>
    /// A gun faster than the frame rate, or one coming out of a long frame, would otherwise run
    /// behind its deadline and pay the debt back as a burst when it slows down: the next wait
    /// starts at most one frame (or one interval, when that is shorter) before now.
    /// </summary>
    private void KeepRhythm(GameClock clock)
    {
        var rate = FireRate;
        var owed = clock.DeltaTime;
        if (HasFireRate(rate) && 1f / rate < owed)
        {
            owed = 1f / rate;
        }

        var earliest = clock.Time - owed;
        if (mWaitEnds < earliest)
        {
            mWaitEnds = earliest;
        }
    }

    private static bool HasFireRate(float rate) => rate > 0f && float.IsFinite(rate);

    private void FireOne()
    {
        var muzzle = Rifling ?? Transform;
        if (GunShootSound != null)
        {
            var host = GameObject.Host;
            if (host != null)
            {
                AudioSystem.Of(host).PlayOneShot(GunShootSound, GunShootVolume);
            }
        }

        if (BulletPrfab != null)
        {
            BulletManager.AccuredBullet(BulletPrfab).Shoot(GunProperty, muzzle);
        }

        GunAnimator?.SetTrigger("Shoot");
        if (FireVfx != null)
        {
            ArsenalEffects.Genrate(FireVfx, muzzle.Position, muzzle.Rotation);
        }
    }
}
