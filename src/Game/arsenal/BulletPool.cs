using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;

namespace BoltBarrage.Game;

/// <summary>
/// The idle bullets of one template, on the host's object pool: the bullet manager keeps one per
/// template on its own object, made on first demand. Copies are reused last in, first out and are
/// never destroyed during a battle.
/// </summary>
public sealed class BulletPool : Component
{
    /// <summary>What new bullets are copied from.</summary>
    public Bullet? Template;

    public int IdleCount => Template == null ? 0 : ObjectPool.Of(Host).IdleCount(Template.GameObject);

    private EngineHost Host => GameObject.Host ?? EngineHost.Current;

    /// <summary>An idle bullet, or a new copy of the template when none waits; active and ready to be shot.</summary>
    public Bullet NextBullet(Transform? parent)
    {
        var template = Template ?? throw new InvalidOperationException($"[BulletPool] '{GameObject.Name}' has no template.");
        var at = parent?.Position ?? Vector3.Zero;
        var copy = ObjectPool.Of(Host).Get(template.GameObject, at, Quaternion.Identity);
        var bullet = copy.GetComponent<Bullet>()
            ?? throw new InvalidOperationException($"[BulletPool] The template '{template.Name}' has no bullet component.");
        bullet.Template = template;
        return bullet;
    }

    public void BackToPool(Bullet bullet)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        ObjectPool.Of(Host).Release(bullet.GameObject);
    }

    /// <summary>Makes idle bullets until <paramref name="count"/> wait.</summary>
    public void Prewarm(int count)
    {
        if (Template != null && count > 0)
        {
            ObjectPool.Of(Host).Prewarm(Template.GameObject, count);
        }
    }
}
