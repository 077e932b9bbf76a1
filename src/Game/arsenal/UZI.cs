using System.Collections;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// The machine gun the Uzi perk puts in the soldier's hands: it grows in, fires at the main gun's
/// level rate (no battle boost) with the main gun's damage per bullet at the front-most enemy of
/// the main gun's class for the perk's time, then shrinks away and the soldier's hand comes back.
/// A scene change to anything but the battle switches it off at once.
/// </summary>
public sealed class UZI : Component
{
    public const float TurnSpeed = 20f;

    public enum State
    {
        Disable = 0,
        Getin = 1,
        GetOut = 2,
        Shooting = 3,
    }

    public Transform? Rifeling;

    /// <summary>The visible gun.</summary>
    public GameObject? UziObject;

    public Bullet? Bullet;

    public GameObject? FireVfx;

    public string? ShootSound;

    public float ShootVolume = 0.2f;

    // Thin tracers: they leave right beside the camera.
    private static readonly GunDefinition Shot = new()
    {
        Name = "Uzi",
        Type = GunType.None,
        TemplateName = "Uzi",
        Combat = new GunData { BaseFireRate = 8f, BulletSpeed = 170f, Range = 230f },
        Bullet = new GunBulletLook { Type = BulletType.Normal, Size = new Vector3(0.14f, 0.14f, 1.6f), Color = new SceneColor(1f, 0.91f, 0.54f) },
    };

    private readonly BulletProperty mProperty = new();
    private GunData? mGunData;
    private Animator? mAnimator;
    private float mRemaingTime;
    private float mSinceShot;
    private Quaternion mBaseRotation = Quaternion.Identity;
    private bool mIsInit;
    private bool mSubscribed;
    private static UZI? sInstance;
    private Routine? mRoutine;
    private double mShownDamage = double.NaN;

    public State CurrentSate { get; private set; }

    /// <summary>The gun of the running battle, if any.</summary>
    public static UZI? Instance => sInstance is { IsDestroyed: false } uzi && uzi.GameObject.Host == EngineHost.CurrentOrNull ? uzi : null;

    public float RemainingTime => mRemaingTime;

    /// <summary>Bullets fired since the battle began.</summary>
    public int ShotsFired { get; private set; }

    public BulletProperty Property => mProperty;

    /// <summary>Puts the gun in the soldier's hands for <paramref name="time"/> seconds of game time.</summary>
    public void Enable(float time)
    {
        Initialize();
        CharacterManager.Instance?.SetLeftHandActive(false);
        Transform.LocalRotation = mBaseRotation;
        mSinceShot = 0f;
        if (mGunData == null && GunManager.Instance?.MainGun is { } mainGun)
        {
            mGunData = mainGun.GunProperty;
        }

        if (GunManager.Instance?.MainGun is { } main)
        {
            mGunData?.SetData(main);
        }

        UziObject?.SetActive(true);
        CurrentSate = State.Getin;
        Restart(GettingIn());
        mRemaingTime = time;
    }

    protected override void OnCreated() => sInstance = this;

    protected override void OnStart() => Initialize();

    protected override void OnDestroyed()
    {
        if (mSubscribed)
        {
            mSubscribed = false;
            GameManager.OnScensChanged -= OnScensChanged;
        }

        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    protected override void OnUpdate()
    {
        if (CurrentSate == State.Disable)
        {
            return;
        }

        var delta = Clock.DeltaTime;
        mRemaingTime -= delta;
        if (mRemaingTime <= 0f && CurrentSate != State.GetOut)
        {
            CurrentSate = State.GetOut;
            Restart(GettingOut());
        }

        var data = mGunData;
        if (data == null)
        {
            return;
        }

        var muzzle = Rifeling ?? Transform;
        var enemy = EnemyManager.NearestEnemy(Transform, data.EnemyAttackType, ArsenalMath.NoneExcepted);
        var point = enemy != null ? enemy.EnemyCenter : muzzle.Position + new Vector3(0f, 0f, data.Range);
        var toward = point - Transform.Position;
        if (toward.LengthSquared() > 1e-6f)
        {
            var wanted = MathUtil.LookRotation(toward, Vector3.UnitY);
            Transform.Rotation = ArsenalMath.RotateTowards(Transform.Rotation, wanted, TurnSpeed * delta);
        }

        if (CurrentSate == State.Shooting)
        {
            // The time past the interval carries over, so the gun keeps its rate between frames;
            // more than one interval owed (a long frame) is dropped rather than fired as a burst.
            var rate = data.FireRate;
            var interval = rate > 0f ? 1f / rate : float.PositiveInfinity;
            if (mSinceShot >= interval)
            {
                mSinceShot -= interval;
                if (mSinceShot >= interval)
                {
                    mSinceShot = 0f;
                }

                ShootBullet(data, muzzle);
            }

            mSinceShot += delta;
        }
    }

    private void Initialize()
    {
        if (mIsInit)
        {
            return;
        }

        mIsInit = true;
        CurrentSate = State.Disable;
        mAnimator = GameObject.GetComponentInChildren<Animator>(includeInactive: true);
        mBaseRotation = Transform.LocalRotation;
        SwitchOff();
        GameManager.OnScensChanged += OnScensChanged;
        mSubscribed = true;
    }

    private void OnScensChanged(Scenes scenes)
    {
        if (scenes != Scenes.Game && CurrentSate != State.Disable)
        {
            SwitchOff();
        }
    }

    /// <summary>The hand comes back, the gun goes and every routine stops.</summary>
    private void SwitchOff()
    {
        CurrentSate = State.Disable;
        CharacterManager.Instance?.SetLeftHandActive(true);
        UziObject?.SetActive(false);
        StopAllRoutines();
        mRoutine = null;
    }

    private void ShootBullet(GunData data, Transform muzzle)
    {
        if (ShootSound != null && GameObject.Host is { } host)
        {
            AudioSystem.Of(host).PlayOneShot(ShootSound, ShootVolume);
        }

        var damage = (double)data.Damage;
        if (damage != mShownDamage)
        {
            mShownDamage = damage;
            mProperty.Damage = new Number(damage, 0);
        }

        mProperty.BulletSpeed = data.BulletSpeed;
        mProperty.Range = data.Range;
        mProperty.Accuracy = 1f;
        mProperty.EffectType = AttackEffect.Nothing;
        mProperty.EffectDuration = 0f;
        mProperty.SpeedReduction = 0f;
        mProperty.EMP = false;
        mProperty.EffectDPS = Number.Zero;
        mProperty.AOE = 0f;
        mProperty.RicochetRemaning = 0;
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

    private void Restart(IEnumerator routine)
    {
        if (mRoutine != null)
        {
            StopRoutine(mRoutine);
        }

        mRoutine = StartRoutine(routine);
    }

    private IEnumerator GettingIn()
    {
        var elapsed = 0f;
        Transform.LocalScale = Vector3.Zero;
        while (elapsed < Warbot.GrowSeconds)
        {
            Transform.LocalScale = new Vector3(elapsed / Warbot.GrowSeconds);
            yield return null;
            elapsed += Clock.DeltaTime;
        }

        Transform.LocalScale = new Vector3(1.2f);
        yield return Wait.Seconds(0.02f);
        Transform.LocalScale = Vector3.One;
        if (CurrentSate == State.Getin)
        {
            CurrentSate = State.Shooting;
        }

        mRoutine = null;
    }

    private IEnumerator GettingOut()
    {
        Transform.LocalScale = Vector3.One;
        yield return Wait.Seconds(0.02f);
        var elapsed = 0f;
        while (elapsed < Warbot.GrowSeconds)
        {
            Transform.LocalScale = new Vector3(1f - (elapsed / Warbot.GrowSeconds));
            yield return null;
            elapsed += Clock.DeltaTime;
        }

        mRoutine = null;
        SwitchOff();
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The gun at the soldier's hands: a short body with a barrel and a muzzle at its tip. It hangs
    /// from the soldier, not from his arms, so it faces the field whatever pose the arms take.
    /// </summary>
    public static UZI Build(CharacterManager soldier, WarbotDefinition? look)
    {
        ArgumentNullException.ThrowIfNull(soldier);
        var root = new GameObject(nameof(UZI));
        root.Transform.SetParent(soldier.Transform, keepWorldPosition: false);
        root.Transform.LocalPosition = new Vector3(0.3f, 1.35f, 0.45f);

        var gun = new GameObject("UziObject");
        gun.Transform.SetParent(root.Transform, keepWorldPosition: false);
        var steel = new ColorRgba(60, 66, 74);
        var visual = gun.AddComponent<ShapeVisual>();
        visual.AddPart(ShapePart.Box(new Vector3(0.18f, 0.28f, 0.55f), steel));
        visual.AddPart(ShapePart.Box(new Vector3(0.12f, 0.35f, 0.12f), steel, new Vector3(0f, -0.28f, -0.08f)));
        visual.AddPart(ShapePart.Box(new Vector3(0.08f, 0.08f, 0.35f), new ColorRgba(30, 32, 36), new Vector3(0f, 0.06f, 0.42f)));

        var muzzle = new GameObject("Rifeling");
        muzzle.Transform.SetParent(gun.Transform, keepWorldPosition: false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.06f, 0.62f);

        var uzi = root.AddComponent<UZI>();
        uzi.UziObject = gun;
        uzi.Rifeling = muzzle.Transform;
        uzi.Bullet = ArsenalTemplates.BulletOf(Shot);
        uzi.Bullet.GrowDistance = 0f;
        if (look != null)
        {
            uzi.FireVfx = WarbotScene.FlashOf(look);
            uzi.ShootSound = look.Sound;
        }

        return uzi;
    }
}
