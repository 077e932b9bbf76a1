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
    private static readonly Dictionary<EnemyArmorType, GameObject> sExplosions = [];
    private static GameObject? sPortal;

    public float Duration = 0.6f;

    public float StartScale = 0.4f;

    public float EndScale = 1.6f;

    /// <summary>Returned to the engine's pool when done; otherwise it only hides.</summary>
    public bool Pooled = true;

    private float mElapsed;
    private ShapeVisual? mVisual;
    private float mRadius;

    /// <summary>The explosion of a killed enemy of that armour, at a point.</summary>
    public static void Explosion(Vector3 pos, EnemyArmorType armor)
    {
        if (!sExplosions.TryGetValue(armor, out var template))
        {
            var size = armor switch
            {
                EnemyArmorType.wick => 4f,
                EnemyArmorType.Normal => 6f,
                EnemyArmorType.Heavy => 9f,
                _ => 16f,
            };
            template = Template("Explosion." + armor, size, 0.7f, new ColorRgba(255, 170, 60, 230), new ColorRgba(255, 236, 150, 255));
            sExplosions[armor] = template;
        }

        Show(template, pos);
    }

    /// <summary>A portal where an enemy leaves or arrives.</summary>
    public static void Portal(Vector3 pos)
    {
        sPortal ??= Template("Portal", 7f, 0.8f, new ColorRgba(150, 90, 255, 170), new ColorRgba(220, 190, 255, 230));
        Show(sPortal, pos);
    }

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

    private static GameObject Template(string name, float size, float duration, ColorRgba outer, ColorRgba inner) =>
        Make(name, size, duration, outer, inner, pooled: true);

    private static void Show(GameObject template, Vector3 pos)
    {
        var host = EngineHost.CurrentOrNull;
        if (host == null || host.IsDisposed)
        {
            return;
        }

        ObjectPool.Of(host).Get(template, pos, Quaternion.Identity);
    }
}
