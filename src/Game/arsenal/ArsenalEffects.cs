using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;

namespace BoltBarrage.Game;

/// <summary>
/// The combat effects the guns, bullets, gadgets, mines and crates show (muzzle flashes, impacts,
/// blasts, area hits): pooled copies of effect templates, each of which times itself out and goes
/// back to the pool. Effects go through the battle's <see cref="FxManager"/> while there is one.
/// </summary>
public static class ArsenalEffects
{
    /// <summary>Shows a copy of the effect template at a point, turned as given, with its own length.</summary>
    public static GameObject? Genrate(GameObject effect, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (effect.GetComponent<ParticleFX>() is { } fx)
        {
            var shown = Genrate(fx, position);
            if (shown != null && !fx.RandomRotation)
            {
                shown.Transform.Rotation = rotation;
            }

            return shown?.GameObject;
        }

        var host = EngineHost.CurrentOrNull;
        return host == null || host.IsDisposed ? null : ObjectPool.Of(host).Get(effect, position, rotation);
    }

    /// <summary>Shows a copy of the effect at a point; a duration above 0 holds for this showing only.</summary>
    public static ParticleFX? Genrate(ParticleFX effect, Vector3 position, float duration = 0f)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (FxManager.Instance is { } manager)
        {
            return manager.Genrate(effect, position, duration);
        }

        var host = EngineHost.CurrentOrNull;
        if (host == null || host.IsDisposed)
        {
            return null;
        }

        var shown = ObjectPool.Of(host).Get(effect.GameObject, position, Quaternion.Identity).GetComponent<ParticleFX>()!;
        shown.Show(position, duration);
        return shown;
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
