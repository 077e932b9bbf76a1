using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>
/// An armoured carrier: an ordinary enemy from whose roof doors a gunner and a rocket launcher pop
/// out in turn. Each figure comes out as soon as it is in reach (the gunner at the carrier's
/// shooting depth, the rocket launcher at the far line) and then every
/// <see cref="ReloadSeconds"/> while it stays in reach, never while an EMP lasts on the carrier.
/// </summary>
/// <remarks>
/// A pop-up takes a free door at random: door open, 0.3 s; figure out, 1 s; one shot (2 for the
/// gunner, 6 for a rocket), 1.5 s; figure back, 0.2 s; door closed and free again, all in game
/// time. It runs as a countdown in the frame update, not a routine, so a carrier makes no garbage
/// every ten seconds. With every door in use the pop-up waits for the next frame.
/// </remarks>
public sealed class EnemyArmouredCarrier : NormalEnemy
{
    public const float ReloadSeconds = 10f;
    public const float GunnerDamage = 2f;
    public const float RocketDamage = 6f;

    /// <summary>How long each step of a pop-up lasts: door opening, figure rising, after the shot, figure lowering.</summary>
    public static readonly float[] PopUpSteps = [0.3f, 1f, 1.5f, 0.2f];

    /// <summary>One door per pose; two at least, since both figures may be out at once.</summary>
    public CarrierHatch[] DoorsAnimator = [];

    public Transform[] Poses = [];

    public CarrierCrew? Gunner;

    public CarrierCrew? RocketLauncher;

    /// <summary>The muzzle flash of the gunner (a pooled effect template).</summary>
    public GameObject? GunEffect;

    public AudioClip? RocketSound;

    public AudioClip? GunSound;

    public Transform? RocketRifeling;

    public Transform? GunRifeling;

    public EnemyBullet? RocketBullet;

    public EnemyBullet? GunBullet;

    private bool[] UsedIndex = [];
    private float mReloadOfRocket = ReloadSeconds;
    private float mReloadOfGunner = ReloadSeconds;
    private PopUp mRocketLuncherStarted;
    private PopUp mGunnerStarted;
    private AudioSource? mAudio;

    /// <summary>Whether the figure is in a pop-up.</summary>
    public bool GunnerBusy => mGunnerStarted.Step > 0;

    public bool RocketLauncherBusy => mRocketLuncherStarted.Step > 0;

    /// <summary>The door each figure uses, or −1.</summary>
    public int GunnerDoor => mGunnerStarted.Step > 0 ? mGunnerStarted.Door : -1;

    public int RocketLauncherDoor => mRocketLuncherStarted.Step > 0 ? mRocketLuncherStarted.Door : -1;

    public int DoorsInUse
    {
        get
        {
            var count = 0;
            foreach (var used in UsedIndex)
            {
                count += used ? 1 : 0;
            }

            return count;
        }
    }

    public override void Generate(Transform startPosition, Number health, RewardsBag reward, EnemyInitializeType initType)
    {
        mAudio ??= GetComponent<AudioSource>();
        if (UsedIndex.Length != DoorsAnimator.Length)
        {
            UsedIndex = new bool[DoorsAnimator.Length];
        }

        ResetCrew();
        base.Generate(startPosition, health, reward, initType);
    }

    protected override void RemoveEnemy()
    {
        ResetCrew();
        base.RemoveEnemy();
    }

    protected override void Updating()
    {
        base.Updating();
        if (!IsAlive)
        {
            return;
        }

        var dt = Clock.DeltaTime;
        var z = Transform.Position.Z;
        var farLine = EnemyManager.Instance?.AttackZone[0] ?? 100;
        if (z <= ShootingDistance)
        {
            mReloadOfGunner += dt;
        }

        if (z <= farLine)
        {
            mReloadOfRocket += dt;
        }

        Advance(ref mRocketLuncherStarted, RocketLauncher, dt, rocket: true);
        Advance(ref mGunnerStarted, Gunner, dt, rocket: false);
        if (EnemyAttackEffect.IsAnyEmpAvailable())
        {
            return;
        }

        if (mReloadOfRocket > ReloadSeconds && TryStart(ref mRocketLuncherStarted, RocketLauncher))
        {
            mReloadOfRocket = 0f;
        }

        if (mReloadOfGunner > ReloadSeconds && TryStart(ref mGunnerStarted, Gunner))
        {
            mReloadOfGunner = 0f;
        }
    }

    private bool TryStart(ref PopUp popUp, CarrierCrew? figure)
    {
        if (popUp.Step > 0 || figure == null)
        {
            return false;
        }

        var free = 0;
        foreach (var used in UsedIndex)
        {
            free += used ? 0 : 1;
        }

        if (free == 0)
        {
            return false;
        }

        var pick = GameRandom.Range(0, free);
        var door = -1;
        for (var i = 0; i < UsedIndex.Length; i++)
        {
            if (!UsedIndex[i] && pick-- == 0)
            {
                door = i;
                break;
            }
        }

        UsedIndex[door] = true;
        if (door < Poses.Length)
        {
            // The figure stands where the door's pose is; poses and figures share the hull as parent,
            // so no child list grows when a figure changes doors.
            var pose = Poses[door];
            figure.Transform.LocalPosition = pose.LocalPosition;
            figure.Transform.LocalRotation = pose.LocalRotation;
        }

        figure.GameObject.SetActive(true);
        figure.IsOut = false;
        DoorsAnimator[door].IsOpen = true;
        popUp = new PopUp { Door = door, Step = 1, Left = PopUpSteps[0] };
        return true;
    }

    private void Advance(ref PopUp popUp, CarrierCrew? figure, float dt, bool rocket)
    {
        if (popUp.Step == 0)
        {
            return;
        }

        popUp.Left -= dt;
        while (popUp.Step > 0 && popUp.Left <= 0f)
        {
            switch (popUp.Step)
            {
                case 1:
                    if (figure != null)
                    {
                        figure.IsOut = true;
                    }

                    break;
                case 2:
                    Fire(rocket);
                    break;
                case 3:
                    if (figure != null)
                    {
                        figure.IsOut = false;
                    }

                    break;
                default:
                    DoorsAnimator[popUp.Door].IsOpen = false;
                    UsedIndex[popUp.Door] = false;
                    figure?.GameObject.SetActive(false);
                    popUp = default;
                    return;
            }

            popUp.Left += PopUpSteps[popUp.Step];
            popUp.Step++;
        }
    }

    private void Fire(bool rocket)
    {
        var manager = EnemyManager.Instance;
        var muzzle = rocket ? RocketRifeling : GunRifeling;
        var bullet = rocket ? RocketBullet : GunBullet;
        if (manager != null && muzzle != null && bullet != null)
        {
            manager.CreatNewEnemyBullet(bullet, (double)(rocket ? RocketDamage : GunnerDamage), muzzle);
        }

        if (!rocket && GunEffect != null && muzzle != null)
        {
            ArsenalEffects.Genrate(GunEffect, muzzle.Position, muzzle.Rotation);
        }

        var sound = rocket ? RocketSound : GunSound;
        if (sound != null && mAudio != null)
        {
            mAudio.PlayOneShot(sound, 0.5f);
        }
    }

    // Fresh on every spawn and after removal: both counts full, every door shut and free, both figures in.
    private void ResetCrew()
    {
        mReloadOfRocket = ReloadSeconds;
        mReloadOfGunner = ReloadSeconds;
        mRocketLuncherStarted = default;
        mGunnerStarted = default;
        for (var i = 0; i < UsedIndex.Length; i++)
        {
            UsedIndex[i] = false;
        }

        foreach (var door in DoorsAnimator)
        {
            door.IsOpen = false;
        }

        PutAway(Gunner);
        PutAway(RocketLauncher);
    }

    private static void PutAway(CarrierCrew? figure)
    {
        if (figure != null)
        {
            figure.IsOut = false;
            figure.GameObject.SetActive(false);
        }
    }

    private struct PopUp
    {
        /// <summary>0 idle; 1 door opening, 2 figure rising, 3 after the shot, 4 figure lowering.</summary>
        public int Step;
        public int Door;
        public float Left;
    }
}

/// <summary>A door on a carrier's roof: its lid swings open while <see cref="IsOpen"/>.</summary>
public sealed class CarrierHatch : Component
{
    private const float OpenDegrees = 110f;
    private const float DegreesPerSecond = 600f;

    /// <summary>The lid that turns; the door itself when not set.</summary>
    public Transform? Lid;

    private float mAngle;

    public bool IsOpen { get; set; }

    public float Angle => mAngle;

    protected override void OnUpdate()
    {
        var wanted = IsOpen ? OpenDegrees : 0f;
        if (mAngle == wanted)
        {
            return;
        }

        mAngle = MathUtil.MoveTowards(mAngle, wanted, DegreesPerSecond * Clock.DeltaTime);
        (Lid ?? Transform).LocalRotation = MathUtil.FromEulerDegrees(0f, 0f, mAngle);
    }
}

/// <summary>A pop-up figure of a carrier: it rises out of its door while <see cref="IsOut"/> and sinks back after.</summary>
public sealed class CarrierCrew : Component
{
    /// <summary>How far below its door it waits.</summary>
    public float Depth = 1.6f;

    private const float RiseSeconds = 0.35f;

    private float mOut;

    public bool IsOut { get; set; }

    /// <summary>0 in, 1 fully out.</summary>
    public float Raised => mOut;

    protected override void OnEnabled()
    {
        mOut = IsOut ? 1f : 0f;
        Place();
    }

    protected override void OnUpdate()
    {
        var wanted = IsOut ? 1f : 0f;
        if (mOut == wanted)
        {
            return;
        }

        mOut = MathUtil.MoveTowards(mOut, wanted, Clock.DeltaTime / RiseSeconds);
        Place();
    }

    private void Place()
    {
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).LocalPosition = new System.Numerics.Vector3(0f, (mOut - 1f) * Depth, 0f);
        }
    }
}
