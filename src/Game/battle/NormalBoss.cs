using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The boss of a map: it walks to the middle line and stops <see cref="StopingAndShootingDistance"/>
/// short of it, fires its guns from there and its rocket launchers from the far line, and while it
/// still advances it keeps spawning units of <see cref="SpawnEnemy"/>, each paid with a hundredth
/// of the coins the boss still holds. It ignores EMP.
/// </summary>
/// <remarks>
/// Its enemy guns are sorted once by the tag of their bullet: "EnemyRocket" bullets make rocket
/// launchers, anything else a gun. Without a unit to spawn or with a spawn rate of 0 or less it
/// spawns nothing and keeps all its coins.
/// </remarks>
public sealed class NormalBoss : MovingEnemy
{
    public const float SpawningObjectSeconds = 2f;
    public const float RocketDamage = 8f;

    /// <summary>The damage all its guns together deal a second; each gun's share is a whole number.</summary>
    public const int GunDamageTotal = 9;

    public EnemyInitializeType initializeType;

    /// <summary>The unit template it spawns; set from its authored data (the map's unit) when it spawns.</summary>
    public Enemy? SpawnEnemy;

    /// <summary>Spawns per second while it advances.</summary>
    public float SpawnRate;

    /// <summary>Where units appear.</summary>
    public Transform? SpawnTransform;

    /// <summary>The burst shown at each spawn (a pooled effect template).</summary>
    public GameObject? Effect;

    /// <summary>Shown for two seconds at each spawn (optional).</summary>
    public GameObject? SpawningObject;

    public float StopingAndShootingDistance;

    private readonly List<EnemyGun> mGuns = [];
    private readonly List<EnemyGun> mRocketLaunchers = [];
    private readonly List<EnemyGun> mFound = [];
    private bool mGunsSorted;
    private float mLastSpawnTime;
    private bool mChitlerShow;
    private float mRocketShootingDistance;
    private float mSpawningShownLeft;

    public IReadOnlyList<EnemyGun> Guns => mGuns;

    public IReadOnlyList<EnemyGun> RocketLaunchers => mRocketLaunchers;

    /// <summary>The depth at or below which it stands and fires its guns.</summary>
    public float StopDepth => Target.Z + StopingAndShootingDistance;

    public float RocketShootingDistance => mRocketShootingDistance;

    public override void Generate(Transform startPosition, Number health, RewardsBag reward, EnemyInitializeType initType)
    {
        SpawningObject?.SetActive(false);
        mSpawningShownLeft = 0f;
        if (!mGunsSorted)
        {
            mGunsSorted = true;
            GameObject.GetComponentsInChildren(mFound, includeInactive: true);
            foreach (var gun in mFound)
            {
                var rocket = gun.Bullet != null && gun.Bullet.GameObject.CompareTag(EnemyBulletData.RocketTag);
                (rocket ? mRocketLaunchers : mGuns).Add(gun);
            }

            mFound.Clear();
        }

        if (Data?.Boss?.SpawnEnemy is { } unit)
        {
            SpawnEnemy = EnemyTemplates.Of(unit);
        }

        mLastSpawnTime = 0f;
        mChitlerShow = false;
        base.Generate(startPosition, health, reward, initType);

        var zone = EnemyManager.Instance?.AttackZone ?? [100, 50, -2];
        mRocketShootingDistance = zone[0];
        if (Navigator != null)
        {
            Navigator.StoppingDistance = StopingAndShootingDistance;
        }

        SetTarget(new Vector3(0f, 0f, zone[1]));
        foreach (var launcher in mRocketLaunchers)
        {
            launcher.Reload(RocketDamage * launcher.DamageShare);
        }

        // Rocket launchers only: no guns to share the damage among.
        if (mGuns.Count > 0)
        {
            var share = GunDamageTotal / mGuns.Count;
            foreach (var gun in mGuns)
            {
                gun.Reload(share / gun.FireRate * gun.DamageShare);
            }
        }
    }

    public void ChangeGunsShootingState(bool shoot) => Switch(mGuns, shoot);

    public void ChangeRocketlaunchersShootingState(bool shoot) => Switch(mRocketLaunchers, shoot);

    /// <summary>Runs the spawn timer by <paramref name="elapsedTime"/> while <paramref name="spawn"/>; a spawn resets it.</summary>
    public void ChangeSpawningState(float elapsedTime, bool spawn)
    {
        if (!spawn || !(SpawnRate > 0f) || SpawnEnemy == null)
        {
            return;
        }

        if (mLastSpawnTime > 1f / SpawnRate)
        {
            mLastSpawnTime = 0f;
            Spawn();
        }
        else
        {
            mLastSpawnTime += elapsedTime;
        }
    }

    protected override void Alive() => GamePlayManager.BossIncoming();

    protected override void RemoveEnemy()
    {
        ChangeGunsShootingState(false);
        ChangeRocketlaunchersShootingState(false);
        mSpawningShownLeft = 0f;
        SpawningObject?.SetActive(false);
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
        var stop = StopDepth;
        var standing = z <= stop;
        if (standing && LiveState != AliveState.Stop)
        {
            ChangeAliveState(AliveState.Stop);
        }
        else if (!standing && LiveState != AliveState.Move)
        {
            ChangeAliveState(AliveState.Move);
        }

        ChangeGunsShootingState(standing);
        ChangeRocketlaunchersShootingState(z <= mRocketShootingDistance);
        ChangeSpawningState(dt, !standing);

        if (mSpawningShownLeft > 0f)
        {
            mSpawningShownLeft -= dt;
            if (mSpawningShownLeft <= 0f)
            {
                SpawningObject?.SetActive(false);
            }
        }

        if (!mChitlerShow && CurrentHealthValue < MaxHealthValue / 3d)
        {
            mChitlerShow = true;
            BattleLinks.Feedback.ShowCaracter(IncomingType.Chitler);
        }
    }

    private void Spawn()
    {
        var manager = EnemyManager.Instance;
        if (manager == null || SpawnEnemy == null)
        {
            return;
        }

        var at = SpawnTransform ?? Transform;
        var reward = new RewardsBag();
        reward.AddReward(RewardType.Coin, SharCoinReward());
        manager.CreatNewEnemy(SpawnEnemy, reward, new Number(MaxHealthValue / 100d, 0), at, initializeType);
        if (SpawningObject != null)
        {
            SpawningObject.SetActive(true);
            mSpawningShownLeft = SpawningObjectSeconds;
        }

        if (Effect != null)
        {
            ArsenalEffects.Genrate(Effect, at.Position, Quaternion.Identity);
        }
    }

    private static void Switch(List<EnemyGun> guns, bool shoot)
    {
        foreach (var gun in guns)
        {
            if (shoot)
            {
                gun.Shoot();
            }
            else
            {
                gun.StopShooting();
            }
        }
    }
}
