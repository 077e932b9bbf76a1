using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;

namespace BoltBarrage.Game;

/// <summary>
/// Idle copies of one template (warbots, damage texts, effects, mines, dropped items), kept on the
/// host's object pool under the template's name, so two pools of one template share their copies.
/// <see cref="New"/> hands out an active copy; the caller positions it and gives it back with
/// <see cref="BackToPool"/>, which deactivates it.
/// </summary>
public sealed class Pool : Component
{
    /// <summary>What new copies are made from.</summary>
    public GameObject? Template;

    public int IdleCount => Template == null ? 0 : ObjectPool.Of(Host).IdleCount(Template);

    private EngineHost Host => GameObject.Host ?? EngineHost.Current;

    public Pool SetData(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
        return this;
    }

    /// <summary>An idle copy, or a new one when none waits; at the pool owner's position.</summary>
    public GameObject New()
    {
        var template = Template ?? throw new InvalidOperationException($"[Pool] '{GameObject.Name}' has no template.");
        return ObjectPool.Of(Host).Get(template, Transform.Position, Quaternion.Identity);
    }

    public void BackToPool(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ObjectPool.Of(Host).Release(obj);
    }

    /// <summary>Makes idle copies until <paramref name="count"/> wait, so a battle never copies in play.</summary>
    public void Prewarm(int count)
    {
        if (Template != null && count > 0)
        {
            ObjectPool.Of(Host).Prewarm(Template, count);
        }
    }
}
