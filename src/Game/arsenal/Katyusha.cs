using System.Collections;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>
/// The base's rocket battery, fired by the missile perk. A salvo raises the launcher (0.3 s of
/// real time), then fires one rocket every 0.2 s of game time from its muzzles in turn, with no
/// target so the rockets take the gun's aim point, and lowers it again (0.3 s of real time).
/// </summary>
/// <remarks>
/// Each rocket gets its own copy of the salvo's values and a hit list of its own, so no rocket
/// flies through an enemy because another one hit it. A salvo asked for while one is under way
/// runs beside it rather than being lost.
/// </remarks>
public sealed class Katyusha : Component
{
    public const float WindUpSeconds = 0.3f;
    public const float RocketSeconds = 0.2f;

    private static readonly WaitInstruction sWindUp = Wait.RealSeconds(WindUpSeconds);
    private static readonly WaitInstruction sBetweenRockets = Wait.Seconds(RocketSeconds);
    private static Katyusha? sInstance;

    /// <summary>The muzzle points, used in turn.</summary>
    public Transform[] Rifeling = [];

    /// <summary>The rocket the missile perk fires when it names none of its own.</summary>
    public Bullet? Rocket;

    private LauncherRack? mAnimator;
    private int mSalvos;
    private int mNextMuzzle;

    static Katyusha() => EngineHost.HostStarted += static _ => sInstance = null;

    /// <summary>The battery of the running battle, or none; the perk looks it up in every battle.</summary>
    public static Katyusha? Instance =>
        sInstance != null && !sInstance.IsDestroyed && sInstance.GameObject.Host == EngineHost.CurrentOrNull ? sInstance : null;

    public bool IsShooting => mSalvos > 0;

    /// <summary>Rockets fired since the battle began.</summary>
    public int Fired { get; private set; }

    /// <summary>Fires <paramref name="bulletNumber"/> rockets of the template with the salvo's values.</summary>
    public void Shoot(int bulletNumber, Bullet bullet, BulletProperty bulProp, AudioClip? shootSound)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        ArgumentNullException.ThrowIfNull(bulProp);
        if (bulletNumber <= 0)
        {
            return;
        }

        mSalvos++;
        SetShoot(true);
        StartRoutine(Salvo(bulletNumber, bullet, bulProp, shootSound));
    }

    protected override void OnCreated()
    {
        if (Instance == null)
        {
            sInstance = this;
        }
    }

    protected override void OnStart()
    {
        mAnimator = GetComponentInChildren<LauncherRack>(includeInactive: true);
        mSalvos = 0;
        SetShoot(false);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    private IEnumerator Salvo(int count, Bullet template, BulletProperty values, AudioClip? sound)
    {
        // The salvo's own copy: the perk may build the next one from the same record meanwhile.
        var salvo = new BulletProperty();
        salvo.CopyFrom(values);
        yield return sWindUp;
        for (var i = 0; i < count; i++)
        {
            if (Rifeling.Length > 0)
            {
                var rocket = BulletManager.AccuredBullet(template);
                var muzzle = Rifeling[mNextMuzzle];
                salvo.HitedEnemies = null;
                rocket.Shoot(salvo, muzzle, null);
                Fired++;
                mNextMuzzle = (mNextMuzzle + 1) % Rifeling.Length;
                if (sound != null && EngineHost.CurrentOrNull is { IsDisposed: false } host)
                {
                    AudioSystem.Of(host).PlayOneShot(sound, 0.6f);
                }
            }

            yield return sBetweenRockets;
        }

        if (mSalvos == 1)
        {
            SetShoot(false);
        }

        yield return sWindUp;
        mSalvos--;
    }

    private void SetShoot(bool on)
    {
        mAnimator ??= GetComponentInChildren<LauncherRack>(includeInactive: true);
        if (mAnimator != null)
        {
            mAnimator.Shoot = on;
        }
    }
}

/// <summary>The battery's rack of tubes: it tilts up to fire while "Shoot" is on and settles after.</summary>
public sealed class LauncherRack : Component
{
    private const float RaisedDegrees = -28f;
    private const float DegreesPerSecond = 120f;

    private float mAngle;

    public bool Shoot { get; set; }

    protected override void OnUpdate()
    {
        var wanted = Shoot ? RaisedDegrees : 0f;
        if (mAngle == wanted)
        {
            return;
        }

        // Real time, like the battery's wind-up.
        mAngle = MathUtil.MoveTowards(mAngle, wanted, DegreesPerSecond * Clock.UnscaledDeltaTime);
        Transform.LocalRotation = MathUtil.FromEulerDegrees(mAngle, 0f, 0f);
    }
}
