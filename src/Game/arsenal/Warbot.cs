using System.Collections;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>
/// A robot helper standing beside the base: it appears on its placement point (growing over
/// 0.2 s, a pop to 1.2, then full size), fights until its time is used up, rises away and goes
/// back to its kind's pool. Warbots have no health and are never attacked.
/// </summary>
public abstract class Warbot : Component
{
    /// <summary>Degrees per second a warbot's body turns toward what it aims at.</summary>
    public const float TurnSpeed = 20f;

    public const float GrowSeconds = 0.2f;

    /// <summary>The warbot kinds. Saved as these numbers in the deck: never renumber them.</summary>
    public enum Type
    {
        MGBot = 0,
        BazokaBot = 1,
        ElectricBot = 2,
        MedicBot = 3,
        LaserBot = 4,
        AcidBot = 5,
    }

    public enum State
    {
        None = 0,
        Getin = 1,
        GetOut = 2,
        Fighting = 3,
    }

    public Type TypeOfBot;

    protected Vector3 mTargetPos;

    private float mRemaingTime;
    private Routine? mStateRoutine;

    public State CurrentSate { get; private set; }

    public float RemainingTime => mRemaingTime;

    public Vector3 TargetPosition => mTargetPos;

    /// <summary>Shows the warbot on its point for <paramref name="time"/> seconds of game time.</summary>
    public void Generate(Vector3 targetPos, float time)
    {
        mTargetPos = targetPos;
        Transform.Position = targetPos;
        GameObject.SetActive(true);
        mRemaingTime = time;
        ChangeState(State.Getin);
    }

    public void ChangeState(State state)
    {
        CurrentSate = state;
        OnStateChange(state);
        switch (state)
        {
            case State.None:
                StopStateRoutine();
                WarbotGPManager.Instance?.BackToPool(this);
                break;
            case State.Getin:
                StopStateRoutine();
                mStateRoutine = StartRoutine(GettingIn());
                break;
            case State.GetOut:
                StopStateRoutine();
                mStateRoutine = StartRoutine(GettingOut());
                break;
        }
    }

    protected abstract void OnStateChange(State state);

    protected override void OnUpdate()
    {
        if (CurrentSate == State.None)
        {
            return;
        }

        mRemaingTime -= Clock.DeltaTime;
        if (mRemaingTime <= 0f && CurrentSate != State.GetOut)
        {
            ChangeState(State.GetOut);
        }

        var toward = mTargetPos - Transform.Position;
        toward.Y = 0f;
        if (toward.LengthSquared() > 1e-6f)
        {
            var wanted = MathUtil.LookRotation(toward, Vector3.UnitY);
            Transform.Rotation = ArsenalMath.RotateTowards(Transform.Rotation, wanted, TurnSpeed * Clock.DeltaTime);
        }
    }

    private IEnumerator GettingIn()
    {
        var elapsed = 0f;
        Transform.LocalScale = Vector3.Zero;
        while (elapsed < GrowSeconds)
        {
            Transform.LocalScale = new Vector3(elapsed / GrowSeconds);
            yield return null;
            elapsed += Clock.DeltaTime;
        }

        Transform.LocalScale = new Vector3(1.2f);
        yield return Wait.Seconds(0.02f);
        Transform.LocalScale = Vector3.One;
        mStateRoutine = null;
        ChangeState(State.Fighting);
    }

    private IEnumerator GettingOut()
    {
        yield return Wait.Seconds(0.02f);
        var elapsed = 0f;
        while (elapsed < GrowSeconds)
        {
            Transform.Position += Transform.Up * (1f / 3f);
            yield return null;
            elapsed += Clock.DeltaTime;
        }

        mStateRoutine = null;
        ChangeState(State.None);
        Transform.LocalScale = Vector3.One;
    }

    private void StopStateRoutine()
    {
        if (mStateRoutine != null)
        {
            StopRoutine(mStateRoutine);
            mStateRoutine = null;
        }
    }
}

/// <summary>
/// A warbot that shoots: volleys at its own fire rate (the battle's fire-rate boost does not
/// apply), aimed at the front-most enemy or, with none, straight ahead; every bullet carries the
/// roster's damage for its kind and level and the weapon's effect.
/// </summary>
/// <remarks>
/// The waits are a deadline on the game clock, as the guns keep theirs, so a warbot fighting all
/// battle makes no garbage: one wait ends at most per frame and each runs on from the last.
/// </remarks>
public sealed class ShooterWarbot : Warbot
{
    /// <summary>The muzzle: bullets leave from its position along its facing.</summary>
    public Transform? Rifeling;

    public Bullet? Bullet;

    /// <summary>Shown at every bullet (optional).</summary>
    public GameObject? FireVfx;

    public string? ShootSound;

    public float ShootVolume = 0.12f;

    /// <summary>Shown exactly while it fights (optional).</summary>
    public GameObject? ShootingObject;

    /// <summary>How far it shoots and where it aims without an enemy.</summary>
    public float Range = 200f;

    private readonly BulletProperty mProperty = new();
    private WarBotData? mWarBotData;
    private RobotGunData? mGunData;
    private Animator? mAnimator;
    private bool mIsInit;
    private bool mIsShooting;
    private bool mInVolley;
    private int mFiredInVolley;
    private float mVolleyElapsed;
    private double mWaitEnds;
    private long mWaitFrame;
    private double mShownDamage = double.NaN;

    public bool IsShooting => mIsShooting;

    /// <summary>Bullets fired since it was made.</summary>
    public int ShotsFired { get; private set; }

    public WarBotData? WarBotData => mWarBotData;

    /// <summary>What the next bullet carries (refilled before every volley).</summary>
    public BulletProperty Property => mProperty;

    protected override void OnStateChange(State state)
    {
        if (!mIsInit)
        {
            mIsInit = true;
            mAnimator = GameObject.GetComponentInChildren<Animator>(includeInactive: true);
            mWarBotData = WarBotManager.Instance?.GetWarBotData(TypeOfBot);
            mGunData = mWarBotData?.GunData;
            StockShots();
        }

        mIsShooting = state == State.Fighting;
        if (mIsShooting)
        {
            var clock = EngineHost.Current.Clock;
            mInVolley = false;
            mWaitEnds = clock.Time;
            mWaitFrame = clock.FrameCount;
            WaitInterval();
        }
        else
        {
            ShootingObject?.SetActive(false);
        }
    }

    protected override void OnDisabled()
    {
        mIsShooting = false;
        ShootingObject?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!mIsShooting || mGunData == null)
        {
            return;
        }

        var clock = EngineHost.Current.Clock;
        if (clock.FrameCount <= mWaitFrame || clock.Time < mWaitEnds)
        {
            return;
        }

        mWaitFrame = clock.FrameCount;
        if (!mInVolley)
        {
            mInVolley = true;
            mFiredInVolley = 0;
            mVolleyElapsed = 0f;
            if (ShootingObject != null && !ShootingObject.ActiveSelf)
            {
                ShootingObject.SetActive(true);
            }

            Aim();
        }
        else
        {
            mVolleyElapsed += GunData.VolleyGapSeconds;
        }

        var count = Math.Max(1, mGunData.BulletPerShot);
        if (mFiredInVolley < count)
        {
            mFiredInVolley++;
            ShootBullet();
            if (count >= 2)
            {
                mWaitEnds += GunData.VolleyGapSeconds;
                return;
            }
        }

        mInVolley = false;
        WaitInterval();
    }

    /// <summary>Chooses the volley's aim point: the front-most enemy's centre, else straight ahead at its range.</summary>
    private void Aim()
    {
        var muzzle = Rifeling ?? Transform;
        var data = mGunData!;
        var fallback = data.AimType == AimingType.Manual && GunManager.Instance?.Target is { } target
            ? target.Position
            : muzzle.Position + new Vector3(0f, 0f, Range);
        var enemy = EnemyManager.NearestEnemy(Transform, EnemyTypeCanAttack.Both, ArsenalMath.NoneExcepted);
        var point = enemy != null ? enemy.EnemyCenter : fallback;
        mTargetPos = point;
        switch (data.AimType)
        {
            case AimingType.Manual:
                muzzle.LookAt(fallback);
                break;
            case AimingType.LockToTarget:
            case AimingType.AutomaticAndLock:
                muzzle.LookAt(point);
                break;
        }
    }

    // Its bullets and their effects wait in the pools before it first fires, on top of the guns'.
    private void StockShots()
    {
        var data = mGunData;
        if (data == null || Bullet == null || !float.IsFinite(data.FireRate) || data.FireRate <= 0f)
        {
            return;
        }

        var sizes = new Dictionary<GameObject, float>(ReferenceEqualityComparer.Instance);
        float narrow = 0f, wide = 0f;
        GunManager.AddShooter(sizes, Bullet, FireVfx, data.FireRate * GunManager.PoolHeadroom, data.BulletPerShot, data.RickochetNumber, data.BulletSpeed, Range, data.AOE, ref narrow, ref wide);
        GunManager.StockShots(sizes, narrow, wide, onTop: true);
    }

    private void WaitInterval()
    {
        var rate = mGunData?.FireRate ?? 0f;
        var wait = rate > 0f && float.IsFinite(rate) ? (1f / rate) - mVolleyElapsed : 0f;
        mWaitEnds += wait > 0f ? wait : 0f;
        mVolleyElapsed = 0f;
    }

    /// <summary>Fills the shot from the roster record and launches a pooled bullet without a target.</summary>
    private void ShootBullet()
    {
        var data = mGunData!;
        var muzzle = Rifeling ?? Transform;
        if (ShootSound != null && GameObject.Host is { } host)
        {
            AudioSystem.Of(host).PlayOneShot(ShootSound, ShootVolume);
        }

        // A level or bonus does not change inside a battle: the number is made again only when it does.
        var damage = mWarBotData?.DamageValue ?? 0d;
        if (damage != mShownDamage)
        {
            mShownDamage = damage;
            mProperty.Damage = new Number(damage, 0);
            mProperty.EffectDPS = new Number(data.EffectDPSMultiplier, 0);
        }

        mProperty.BulletSpeed = data.BulletSpeed;
        mProperty.Range = Range;
        mProperty.Accuracy = 1f;
        mProperty.EffectType = data.EffectType;
        mProperty.EffectDuration = data.EffectDuration;
        mProperty.SpeedReduction = data.SpeedReduction;
        mProperty.EMP = data.EMP;
        mProperty.AOE = data.AOE;
        mProperty.RicochetRemaning = data.RickochetNumber;
        mProperty.HitedEnemies = null;
        ShotsFired++;
        if (Bullet != null)
        {
            BulletManager.AccuredBullet(Bullet).Shoot(mProperty, muzzle, null);
        }

        mAnimator?.SetTrigger("Shoot");
        if (FireVfx != null)
        {
            ArsenalEffects.Genrate(FireVfx, muzzle.Position, muzzle.Rotation);
        }
    }
}

/// <summary>
/// Brings the deck's warbots onto the field on the battle's first <see cref="GameState.Play"/>,
/// each from its kind's pool onto the next placement point (the children of this object, in
/// order; a warbot past the last point reuses the last one).
/// </summary>
public sealed class WarbotGPManager : Component
{
    /// <summary>In effect the whole battle.</summary>
    public const float BattleLong = 4_000_000f;

    private static WarbotGPManager? sInstance;

    private readonly Dictionary<Warbot.Type, Pool> mPools = [];
    private readonly List<Transform> mPoints = [];
    private int mLastIndex;
    private bool mGenerated;
    private bool mSubscribed;

    /// <summary>One template per kind.</summary>
    public List<Warbot> Bots { get; } = [];

    public static WarbotGPManager? Instance
    {
        get
        {
            if (sInstance is null || sInstance.IsDestroyed || sInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                sInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<WarbotGPManager>();
            }

            return sInstance;
        }
    }

    public bool Generated => mGenerated;

    /// <summary>The warbots brought in, in order (those still on the field).</summary>
    public List<Warbot> Fielded { get; } = [];

    /// <summary>Takes a warbot of the kind from its pool onto the next point for <paramref name="duration"/> seconds.</summary>
    public Warbot? GenerateWarbot(Warbot.Type type, float duration)
    {
        if (!mPools.TryGetValue(type, out var pool))
        {
            Warbot? template = null;
            foreach (var bot in Bots)
            {
                if (bot.TypeOfBot == type)
                {
                    template = bot;
                    break;
                }
            }

            if (template == null)
            {
                Log.ef("[WarbotGPManager] No warbot template of kind {0}", type);
                return null;
            }

            var carrier = new GameObject("Pool." + type);
            carrier.Transform.SetParent(Transform, keepWorldPosition: false);
            pool = carrier.AddComponent<Pool>().SetData(template.GameObject);
            mPools[type] = pool;
        }

        var copy = pool.New().GetComponent<Warbot>()!;
        copy.Generate(GetNewPosition(), duration);
        Fielded.Add(copy);
        return copy;
    }

    /// <summary>The next placement point; past the last one the last is used again.</summary>
    public Vector3 GetNewPosition()
    {
        if (mPoints.Count == 0)
        {
            return Transform.Position;
        }

        if (mLastIndex < mPoints.Count)
        {
            mLastIndex++;
        }

        return mPoints[mLastIndex - 1].Position;
    }

    public void BackToPool(Warbot bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        Fielded.Remove(bot);
        if (mPools.TryGetValue(bot.TypeOfBot, out var pool) && !bot.GameObject.IsTemplate)
        {
            pool.BackToPool(bot.GameObject);
        }
    }

    protected override void OnCreated()
    {
        sInstance = this;
        GamePlayManager.OnGamePlayStateChange += OnGamePlayStateChange;
        mSubscribed = true;
    }

    protected override void OnStart()
    {
        mPoints.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.Name.StartsWith("Point", StringComparison.Ordinal))
            {
                mPoints.Add(child);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (mSubscribed)
        {
            GamePlayManager.OnGamePlayStateChange -= OnGamePlayStateChange;
            mSubscribed = false;
        }

        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    private void OnGamePlayStateChange(GameState state, GameReward reward)
    {
        if (state != GameState.Play || mGenerated)
        {
            return;
        }

        mGenerated = true;
        var roster = WarBotManager.Instance;
        if (roster == null)
        {
            return;
        }

        foreach (var data in roster.EquipedWarbot)
        {
            GenerateWarbot(data.TypeOfRobot, BattleLong);
        }
    }
}
