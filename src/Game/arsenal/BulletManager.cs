using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;

namespace BoltBarrage.Game;

/// <summary>
/// Where bullets come from and go back to: the host's object pool, one stack per bullet template.
/// Any template gets its stack on first use, without set-up; copies are reused last in, first out
/// and never destroyed during a battle.
/// </summary>
public static class BulletManager
{
    /// <summary>
    /// An active copy from the pool of <paramref name="template"/>'s own template (a live bullet
    /// passed here stands for the template it was copied from), ready to be shot.
    /// </summary>
    public static Bullet AccuredBullet(Bullet template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var source = template.Template;
        var copy = ObjectPool.Current.Get(source.GameObject, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var bullet = copy.GetComponent<Bullet>()
            ?? throw new InvalidOperationException($"[BulletManager] The template '{source.Name}' has no bullet component.");
        bullet.Template = source;
        return bullet;
    }

    /// <summary>Takes a finished bullet back into its template's pool.</summary>
    public static void JobsDone(Bullet bullet)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        if (bullet.GameObject.IsTemplate)
        {
            return;
        }

        ObjectPool.Current.Release(bullet.GameObject);
    }

    /// <summary>Idle copies waiting in the pool of a template.</summary>
    public static int IdleCount(Bullet template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return ObjectPool.Current.IdleCount(template.Template.GameObject);
    }
}
