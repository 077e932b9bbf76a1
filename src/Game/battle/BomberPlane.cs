using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// A bomber plane: it flies to a point on the near line, strafing the base with its guns while it
/// is between the far and the middle line (not under EMP), drops a bomb of 15a − 5 (a its armour
/// value) there and leaves the field without dying, so it pays nothing.
/// </summary>
public sealed class BomberPlane : MovingEnemy
{
    public const float GunDamage = 6f;

    private readonly List<EnemyGun> mGuns = [];
    private bool mGunsCollected;
    private float mShootingStartPos;
    private float mShootingEndPos;

    public IReadOnlyList<EnemyGun> Guns => mGuns;

    public float ShootingStartPos => mShootingStartPos;

    public float ShootingEndPos => mShootingEndPos;

    /// <summary>The bomb it drops on arrival.</summary>
    public int BombDamage => (15 * (int)ArmorType) - 5;

    public override void Generate(Transform startPosition, Number health, RewardsBag reward, EnemyInitializeType initType)
    {
        if (!mGunsCollected)
        {
            mGunsCollected = true;
            GameObject.GetComponentsInChildren(mGuns, includeInactive: true);
        }

        base.Generate(startPosition, health, reward, initType);
        var zone = EnemyManager.Instance?.AttackZone ?? [100, 50, -2];
        SetTarget(new Vector3(GameRandom.Range(-10, 10), 0f, zone[2]));
        mShootingStartPos = zone[0];
        mShootingEndPos = zone[1];
        foreach (var gun in mGuns)
        {
            gun.Reload(GunDamage * gun.DamageShare);
        }
    }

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

    public override void PushBack()
    {
        base.PushBack();

        // Sent back beyond the far line it would stop there anyway; stopping now keeps it quiet meanwhile.
        ChangeShootingState(false);
    }

    protected override void RemoveEnemy()
    {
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

        var z = Transform.Position.Z;
        if (z <= Target.Z)
        {
            EnemyBombDroper.Instance?.DropBomb(BombDamage);
            ChangeEnemyState(EnemyState.BackInPool);
            return;
        }

        ChangeShootingState(z <= mShootingStartPos && z > mShootingEndPos && !EnemyAttackEffect.IsAnyEmpAvailable());
    }
}
