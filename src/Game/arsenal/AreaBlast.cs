using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// The burst of an area hit: for half a second of game time every enemy whose collider touches
/// the ball of its radius takes its damage once (no damage boost, no lasting effect). Drawn as a
/// glowing ball of that radius that swells a little and fades.
/// </summary>
public sealed class AreaBlast : Component
{
    public const float Seconds = 0.5f;

    private static GameObject? sTemplate;

    // Room for a full field from the start, so a blast in a crowd never grows its lists in play.
    private const int CrowdCapacity = 256;

    private List<Enemy> mDamaged = new(CrowdCapacity);
    private HashSet<Enemy> mDamagedSet = new(CrowdCapacity, ReferenceEqualityComparer.Instance);
    // The colliders of the enemies hit, so the blast's later steps pass over them at once.
    private HashSet<Collider> mHitColliders = new(CrowdCapacity, ReferenceEqualityComparer.Instance);
    // Grows to the largest crowd a blast has met, so every collider in the radius is hit however many.
    private List<Collider> mFound = new(CrowdCapacity);
    private float mRadius;
    private Number mDamage = Number.Zero;
    private float mElapsed;
    private ShapeVisual? mVisual;
    private float mVisualRadius;

    /// <summary>The pooled template every area hit is a copy of.</summary>
    public static GameObject Template => sTemplate ??= BuildTemplate();

    public float Radius => mRadius;

    /// <summary>Enemies this burst has damaged so far.</summary>
    public IReadOnlyList<Enemy> Damaged => mDamaged;

    public bool Running => IsActiveAndEnabled && mElapsed < Seconds;

    /// <summary>Starts the burst where it stands; enemies already inside are hit at once.</summary>
    public void Begin(float radius, Number damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        mRadius = float.IsFinite(radius) ? MathF.Max(0f, radius) : 0f;
        mDamage = damage;
        mElapsed = 0f;
        mDamaged.Clear();
        mDamagedSet.Clear();
        mHitColliders.Clear();
        Transform.LocalScale = new Vector3(mRadius);
        mVisual ??= GetComponent<ShapeVisual>();
        if (mVisual != null)
        {
            mVisual.Alpha = 1f;
            mVisualRadius = ParticleFX.OuterDiameter(mVisual) * 0.5f;
        }

        Touch();
    }

    protected override void OnPhysicsStep()
    {
        if (mElapsed >= Seconds)
        {
            return;
        }

        mElapsed += Clock.DeltaTime;
        if (mElapsed >= Seconds)
        {
            mDamaged.Clear();
            mDamagedSet.Clear();
            mHitColliders.Clear();
            ObjectPool.Current.Release(GameObject);
            return;
        }

        Touch();
    }

    protected override void OnUpdate()
    {
        if (mVisual == null)
        {
            return;
        }

        var t = Math.Clamp(mElapsed / Seconds, 0f, 1f);
        var scale = mRadius * (0.85f + (0.15f * t));
        Transform.LocalScale = new Vector3(scale);

        // A blast at the base, right before the lens, fades rather than filling the view.
        var camera = Camera.Main;
        var fade = camera == null ? 1f : camera.NearFade(Transform.Position, mVisualRadius * scale);
        mVisual.Alpha = (1f - (t * t)) * fade;
    }

    protected override void OnCopied(Component original)
    {
        mDamaged = new(CrowdCapacity);
        mDamagedSet = new(CrowdCapacity, ReferenceEqualityComparer.Instance);
        mHitColliders = new(CrowdCapacity, ReferenceEqualityComparer.Instance);
        mFound = new List<Collider>(CrowdCapacity);
        mVisual = null;
    }

    private void Touch()
    {
        if (mRadius <= 0f)
        {
            return;
        }

        var count = Physics.OverlapSphere(Transform.Position, mRadius, LayerMask.Everything, mFound, TriggerQuery.Ignore);
        for (var i = 0; i < count; i++)
        {
            var other = mFound[i];
            if (mHitColliders.Contains(other) || !other.CompareTag(EnemyTemplates.EnemyTag))
            {
                continue;
            }

            var enemy = other.GetComponent<Enemy>();
            if (enemy == null || !enemy.IsAlive || !mDamagedSet.Add(enemy))
            {
                continue;
            }

            mDamaged.Add(enemy);
            mHitColliders.Add(other);
            enemy.GetDamage(mDamage, AttackEffect.Nothing);
        }

        // Let go of what was found, so a wreck is not kept alive by a pooled blast.
        mFound.Clear();
    }

    private static GameObject BuildTemplate()
    {
        var root = GameObject.CreateTemplate("AreaBlast");
        var look = root.AddComponent<ShapeVisual>();

        // A ball of diameter 2 is the radius 1 that the scale stretches to the blast's radius.
        look.AddPart(ShapePart.Sphere(2f, new ColorRgba(255, 150, 50, 120)) with { Unlit = true });
        look.AddPart(ShapePart.Sphere(1.1f, new ColorRgba(255, 235, 160, 220)) with { Unlit = true });
        root.AddComponent<AreaBlast>();
        return root;
    }
}
