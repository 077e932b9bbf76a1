using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;

namespace BoltBarrage.Game;

/// <summary>
/// The combat effects the guns and bullets show (muzzle flashes, impacts, area hits): pooled
/// copies of effect templates, each of which times itself out and goes back to the pool.
/// </summary>
public static class ArsenalEffects
{
    /// <summary>Shows a copy of the effect template at a point with its own length.</summary>
    public static GameObject? Genrate(GameObject effect, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(effect);
        var host = EngineHost.CurrentOrNull;
        return host == null || host.IsDisposed ? null : ObjectPool.Of(host).Get(effect, position, rotation);
    }

    /// <summary>
    /// An area hit: shown for half a second at the point, scaled by the radius; every enemy whose
    /// collider touches it in that time takes the damage once, without the battle's damage boost.
    /// </summary>
    public static AreaBlast? MakeExplosionRadius(float radius, Number damage, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(damage);
        var shown = Genrate(AreaBlast.Template, position, Quaternion.Identity);
        var blast = shown?.GetComponent<AreaBlast>();
        blast?.Begin(radius, damage);
        return blast;
    }
}
