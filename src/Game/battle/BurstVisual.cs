using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// A short burst (an explosion, a portal, a bullet's blast): it grows and fades out over its
/// lifetime, then goes back to the engine's pool, or just hides when it belongs to something else.
/// </summary>
public sealed class BurstVisual : Component
{
    public float Duration = 0.6f;

    public float StartScale = 0.4f;

    public float EndScale = 1.6f;

    /// <summary>Returned to the engine's pool when done; otherwise it only hides.</summary>
    public bool Pooled = true;

    private float mElapsed;
    private ShapeVisual? mVisual;
    private float mRadius;

    /// <summary>A burst made of an outer and an inner glowing ball, to be added under another object.</summary>
    public static GameObject Make(string name, float size, float duration, ColorRgba outer, ColorRgba inner, bool pooled)
    {
        var burst = GameObject.CreateTemplate(name);
        var visual = burst.AddComponent<ShapeVisual>();
        visual.AddPart(ShapePart.Sphere(size, outer) with { Unlit = true });
        visual.AddPart(ShapePart.Sphere(size * 0.55f, inner) with { Unlit = true });
        var component = burst.AddComponent<BurstVisual>();
        component.Duration = duration;
        component.Pooled = pooled;
        return burst;
    }

    protected override void OnEnabled()
    {
        mElapsed = 0f;
        mVisual ??= GetComponent<ShapeVisual>();
        mRadius = mVisual == null ? 0f : OuterDiameter(mVisual) * 0.5f;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        mElapsed += Clock.DeltaTime;
        var t = Duration <= 0f ? 1f : mElapsed / Duration;
        if (t >= 1f)
        {
            if (Pooled)
            {
                ObjectPool.Current.Release(GameObject);
            }
            else
            {
                GameObject.SetActive(false);
            }

            return;
        }

        Apply(t);
    }

    private void Apply(float t)
    {
        var eased = 1f - ((1f - t) * (1f - t));
        var s = StartScale + ((EndScale - StartScale) * eased);
        Transform.LocalScale = new Vector3(s);
        if (mVisual != null)
        {
            // Hits right in front of the lens (enemies at the base) fade instead of filling the view.
            var camera = Camera.Main;
            var fade = camera == null ? 1f : camera.NearFade(Transform.Position, mRadius * Transform.LossyScale.X);
            mVisual.Alpha = (1f - (t * t)) * fade;
        }
    }

    internal static float OuterDiameter(ShapeVisual visual)
    {
        var parts = visual.Parts;
        var widest = 0f;
        for (var i = 0; i < parts.Count; i++)
        {
            widest = MathF.Max(widest, parts[i].Size.X);
        }

        return widest;
    }
}
