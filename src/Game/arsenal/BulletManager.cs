using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;

namespace BoltBarrage.Game;

/// <summary>
/// Where bullets come from and go back to: one <see cref="BulletPool"/> per bullet template, kept
/// on the manager's object in the loaded scene. Any template gets its pool on first use, without
/// set-up; the map is emptied with the object when the scene goes.
/// </summary>
public static class BulletManager
{
    private sealed class Pools
    {
        public GameObject? Holder;

        // Keyed by the template itself, so a lookup in flight builds no name.
        public readonly Dictionary<Bullet, BulletPool> ByTemplate = new(ReferenceEqualityComparer.Instance);
    }

    private static readonly PerHost<Pools> sPools = new(static () => new Pools());

    /// <summary>
    /// An active copy from the pool of <paramref name="template"/>'s own template (a live bullet
    /// passed here stands for the template it was copied from), ready to be shot.
    /// </summary>
    public static Bullet AccuredBullet(Bullet template) => PoolOf(template).NextBullet(null);

    /// <summary>The pool of a template (or of the template a live bullet was copied from), made on first demand.</summary>
    public static BulletPool PoolOf(Bullet template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var source = template.Template;
        var pools = sPools.Value;
        if (pools.Holder == null || pools.Holder.IsDestroyed)
        {
            pools.ByTemplate.Clear();
            pools.Holder = new GameObject(nameof(BulletManager));
        }

        if (!pools.ByTemplate.TryGetValue(source, out var pool))
        {
            pool = pools.Holder.AddComponent<BulletPool>();
            pool.Template = source;
            pools.ByTemplate[source] = pool;
        }

        return pool;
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
