using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// An explosion area: a trigger ball that, for as long as it shows, hurts each enemy whose
/// collider enters it once (no damage boost, no lasting effect). <see cref="SetData"/> forgets the
/// enemies hit before, so a pooled copy starts clean every time it is used.
/// </summary>
public sealed class Explotion : Component
{
    public const float Seconds = 0.8f;

    private static GameObject? sTemplate;

    public Number DamageNumber = Number.Zero;

    private List<Enemy> mHitedEnemies = [];
    private float mLeft;
    private ShapeVisual? mVisual;

    /// <summary>The pooled template every explosion area is a copy of: a ball of radius 1 that the radius scales.</summary>
    public static GameObject Template => sTemplate ??= BuildTemplate();

    public IReadOnlyList<Enemy> HitedEnemies => mHitedEnemies;

    /// <summary>An explosion area of the radius at a point, from the pool.</summary>
    public static Explotion? Make(Vector3 position, Number damage, float radius)
    {
        ArgumentNullException.ThrowIfNull(damage);
        var shown = ArsenalEffects.Genrate(Template, position, Quaternion.Identity);
        var area = shown?.GetComponent<Explotion>();
        area?.SetData(damage, radius);
        return area;
    }

    public void SetData(Number damage, float radius)
    {
        ArgumentNullException.ThrowIfNull(damage);
        mHitedEnemies.Clear();
        DamageNumber = damage;
        var r = float.IsFinite(radius) ? MathF.Max(0f, radius) : 0f;
        Transform.LocalScale = new Vector3(r);
        mLeft = Seconds;
        mVisual ??= GetComponent<ShapeVisual>();
        if (mVisual != null)
        {
            mVisual.Alpha = 1f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (mLeft <= 0f || !other.CompareTag(EnemyTemplates.EnemyTag))
        {
            return;
        }

        var enemy = other.GetComponent<Enemy>();
        if (enemy == null || !enemy.IsAlive || mHitedEnemies.Contains(enemy))
        {
            return;
        }

        mHitedEnemies.Add(enemy);
        enemy.GetDamage(DamageNumber, AttackEffect.Nothing);
    }

    protected override void OnUpdate()
    {
        if (mLeft <= 0f)
        {
            return;
        }

        mLeft -= Clock.DeltaTime;
        if (mVisual != null)
        {
            mVisual.Alpha = MathF.Max(0f, mLeft / Seconds);
        }

        if (mLeft <= 0f)
        {
            mHitedEnemies.Clear();
            ObjectPool.Current.Release(GameObject);
        }
    }

    protected override void OnCopied(Component original)
    {
        mHitedEnemies = [];
        mVisual = null;
    }

    private static GameObject BuildTemplate()
    {
        var root = GameObject.CreateTemplate(nameof(Explotion));
        var collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 1f;
        var look = root.AddComponent<ShapeVisual>();
        look.AddPart(ShapePart.Sphere(2f, new ColorRgba(255, 120, 40, 110)) with { Unlit = true });
        look.AddPart(ShapePart.Sphere(1.2f, new ColorRgba(255, 230, 150, 200)) with { Unlit = true });
        root.AddComponent<Explotion>();
        return root;
    }
}
