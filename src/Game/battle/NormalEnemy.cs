using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// An ordinary enemy: it heads for its battle line by its attack type, opens fire at its shooting
/// depth, and strikers throw themselves (or their bombs) at the base when they arrive.
/// </summary>
/// <remarks>
/// Bosses and bomber planes have kinds of their own (<see cref="NormalBoss"/>,
/// <see cref="BomberPlane"/>); the armoured carrier builds on this one. Other bombers (airships)
/// hand their bomb to the bomb dropper at the near line like the bomber plane, without strafing.
/// </remarks>
public class NormalEnemy : MovingEnemy
{
    /// <summary>How far a flyer's tail may reach past the near line (the camera sits well behind it).</summary>
    public const float TailPastNearLine = 7f;

    private readonly List<EnemyGun> mGuns = [];
    private bool mGunsCollected;
    private float mShootingDistance;

    /// <summary>The depth at which it opens fire.</summary>
    public float ShootingDistance => mShootingDistance;

    public IReadOnlyList<EnemyGun> Guns => mGuns;

    public override void Generate(Transform startPosition, Number health, RewardsBag reward, EnemyInitializeType initType)
    {
        if (!mGunsCollected)
        {
            mGunsCollected = true;
            GameObject.GetComponentsInChildren(mGuns, includeInactive: true);
        }

        base.Generate(startPosition, health, reward, initType);
        SetDestinationAndShootingDepth();
        if (IsShooter)
        {
            LoadGuns();
        }
    }

    /// <summary>Starts or stops every gun.</summary>
    public void ChangeShootingState(bool Shoot)
    {
        foreach (var gun in mGuns)
        {
            if (Shoot)
            {
                gun.Shoot();
            }
            else
            {
                gun.StopShooting();
            }
        }
    }

    /// <summary>The damage one shot of <paramref name="gun"/> deals, by attack type and armour.</summary>
    public float ShotDamage(EnemyGun gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        var a = (int)ArmorType;
        return AttackType switch
        {
            EnemyAttackType.RocketLuncher or EnemyAttackType.Mixed => 6f,

            // The gunner's guns together deal about max(3a − 3, 1) a second; the share is whole.
            EnemyAttackType.Gunner => (Math.Max((3 * a) - 3, 1) / Math.Max(1, mGuns.Count)) / gun.FireRate,
            _ => 0f,
        };
    }

    public override void PushBack()
    {
        base.PushBack();
        ChangeShootingState(false);
    }

    protected override void RemoveEnemy()
    {
        // Whatever its kind, nothing fires once it has left the field.
        ChangeShootingState(false);
        base.RemoveEnemy();
    }

    protected override void Updating()
    {
        base.Updating();
        if (!IsAlive)
        {
            return;
        }

        var depth = Transform.Position.Z;
        if (depth <= Target.Z)
        {
            MovementCheck();
            if (!IsAlive)
            {
                return;
            }
        }

        if (depth <= mShootingDistance)
        {
            ShootingCheck();
        }
    }

    private void SetDestinationAndShootingDepth()
    {
        var zone = EnemyManager.Instance?.AttackZone ?? [100, 50, -2];
        int far = zone[0], middle = zone[1], near = zone[2];
        var a = (int)ArmorType;
        float destination;
        float? stopping = null;
        switch (AttackType)
        {
            case EnemyAttackType.RocketLuncher:
                destination = near;
                mShootingDistance = far;
                stopping = middle + (10 * a) - 10;
                break;
            case EnemyAttackType.Gunner:
            case EnemyAttackType.Mixed:
                destination = near;
                mShootingDistance = middle + (10 * a) - 10;
                stopping = mShootingDistance;
                break;
            default:
                destination = near;
                mShootingDistance = near;
                break;
        }

        float x;
        if (ArmorType == EnemyArmorType.Boss)
        {
            x = 0f;
        }
        else if (destination < 0)
        {
            x = GameRandom.Range(-10, 10);
        }
        else
        {
            x = GameRandom.Range(-15, 15);
            destination += GameRandom.Range(-7, 7);
        }

        // A flyer's centre goes to its line, so a long airship's tail would sweep over the camera
        // behind the base: its tail may pass the near line by a few units, no more.
        if (MovementType == EnemyMovementType.Arial && GetComponent<Collider>() is { } body)
        {
            destination = MathF.Max(destination, near + (body.Bounds.Size.Z * 0.5f) - TailPastNearLine);
        }

        if (stopping is { } distance && Navigator != null)
        {
            Navigator.StoppingDistance = distance;
        }

        SetTarget(new Vector3(x, 0f, destination));
    }

    private void LoadGuns()
    {
        foreach (var gun in mGuns)
        {
            gun.Reload(ShotDamage(gun) * gun.DamageShare);
        }
    }

    // At its destination: a striker hits the base, anyone else stands and keeps firing.
    private void MovementCheck()
    {
        switch (AttackType)
        {
            case EnemyAttackType.Demolotion:
            case EnemyAttackType.Bomber:
                Strike();
                break;
            default:
                if (LiveState != AliveState.Stop)
                {
                    ChangeAliveState(AliveState.Stop);
                }

                break;
        }
    }

    private void Strike()
    {
        var damage = (15 * (int)ArmorType) - 5;
        switch (AttackType)
        {
            case EnemyAttackType.Bomber:
                // The bomb falls on its own; the plane leaves without dying, so it pays nothing.
                EnemyBombDroper.Instance?.DropBomb(damage);
                ChangeEnemyState(EnemyState.BackInPool);
                break;
            case EnemyAttackType.Demolotion:
                // The hit lands before the striker dies, so a lethal hit is a loss even when the
                // striker was the last enemy on the field.
                GamePlayManager.BaseGetDamage((double)damage);
                ChangeEnemyState(EnemyState.Killed);
                break;
        }
    }

    private void ShootingCheck()
    {
        if (EnemyAttackEffect.IsAnyEmpAvailable())
        {
            ChangeShootingState(false);
        }
        else if (IsShooter)
        {
            ChangeShootingState(true);
        }
    }
}
