/*
 * Checks how pools lend out copies of a template and take them back, first on a plain object pool
 * and then on the bullet pools that BulletManager keeps. A copy goes out active and returns
 * inactive, and waits there for the next request. Both tests need an ArsenalScope before they
 * create anything.
 */
using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.arsenal;

public class PoolTests
{
    [Fact]
    public void A_pool_hands_out_idle_copies_last_in_first_out_and_makes_new_ones_only_when_empty()
    {
        using var scope = new ArsenalScope();
        var template = GameObject.CreateTemplate("Spark");
        var owner = new GameObject("Effects");
        owner.Transform.Position = new Vector3(3f, 0f, 7f);
        var pool = owner.AddComponent<Pool>().SetData(template);

        var first = pool.New();
        var second = pool.New();
        Assert.NotSame(first, second);
        Assert.True(first.ActiveSelf);
        Assert.Equal(owner.Transform.Position, first.Transform.Position);

        // Handed back first, so it lies beneath the second one and must come out after it.
        pool.BackToPool(first);
        pool.BackToPool(second);
        Assert.False(first.ActiveSelf);
        Assert.Equal(2, pool.IdleCount);
        Assert.Same(second, pool.New());
        Assert.Same(first, pool.New());
        Assert.Equal(0, pool.IdleCount);
    }

    // One bullet pool per template on the manager's object; ricochets (a live bullet as the
    // template) come from the pool of the template it was copied from.
    [Fact]
    public void The_bullet_manager_keeps_one_bullet_pool_per_template()
    {
        using var scope = new ArsenalScope();
        var guns = scope.Arm(TestGuns.MainGun(), TestGuns.Side(GunType.Cannon));
        var template = guns.GetGunWithType(GunType.Cannon)!.BulletPrfab!;

        var pool = BulletManager.PoolOf(template);
        var shot = BulletManager.AccuredBullet(template);
        // A live bullet leads to its template's pool, so asking with a copy must not start a new
        // pool.
        Assert.Same(pool, BulletManager.PoolOf(shot));
        Assert.Same(template, shot.Template);
        Assert.IsType<BulletPool>(pool);
        Assert.NotSame(pool, BulletManager.PoolOf(guns.GetGunWithType(GunType.MG)!.BulletPrfab!));

        pool.BackToPool(shot);
        Assert.Equal(1, pool.IdleCount);
        // The returned bullet itself must come back, not a fresh copy.
        Assert.Same(shot, pool.NextBullet(null));
    }
}
