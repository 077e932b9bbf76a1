using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// The falling wreck of an enemy shot down in the air: a copy of its body that spins by its kind,
/// sinks and drifts away from the base each physics step, and explodes where it reaches the ground.
/// </summary>
public sealed class EnemyDestroyer : Component
{
    private const float Lifetime = 40f;

    // Idle wrecks by the enemy kind (template name) they were made for; emptied on every new host.
    private static readonly Dictionary<string, Stack<EnemyDestroyer>> sIdle = new(StringComparer.Ordinal);

    private Enemy? mEnemy;
    private string mKind = "";
    private bool mIdle;
    private Vector3 mFirstPosition;
    private GameObject? mMesh;
    private float mElapsedTime;
    private float mTime = Lifetime;
    private EnemyType mType;
    private EnemyArmorType mArmor;
    private bool mAirEnemy;
    private bool mLanded;

    /// <summary>The enemy whose wreck this is.</summary>
    public Enemy? Enemy => mEnemy;

    /// <summary>The copy of the enemy's body that falls.</summary>
    public GameObject? Mesh => mMesh;

    public Vector3 FirstPosition => mFirstPosition;

    public bool Landed => mLanded;

    /// <summary>Makes a wreck of the enemy in the active scene, reusing an idle wreck of the same kind.</summary>
    public static EnemyDestroyer Show(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        var wreck = TakeIdle(enemy.GameObject.Name) ?? new GameObject("EnemiesDestroyer").AddComponent<EnemyDestroyer>();
        wreck.Generate(enemy);
        return wreck;
    }

    /// <summary>Wrecks waiting to be reused, of every kind.</summary>
    public static int IdleCount
    {
        get
        {
            var count = 0;
            foreach (var pair in sIdle)
            {
                count += pair.Value.Count;
            }

            return count;
        }
    }

    public void Generate(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        mEnemy = enemy;
        mType = enemy.EnemyType;
        mArmor = enemy.ArmorType;
        mAirEnemy = enemy.MovementType == EnemyMovementType.Arial;
        mFirstPosition = enemy.Transform.Position;
        mLanded = false;
        mIdle = false;
        Transform.Rotation = enemy.Transform.Rotation;
        Transform.Position = mFirstPosition;
        Transform.LocalScale = enemy.Transform.LossyScale;

        // A wreck keeps its burnt body copy between uses; only another kind of enemy needs a new one.
        var kind = enemy.GameObject.Name;
        if (mMesh != null && (mMesh.IsDestroyed || !string.Equals(mKind, kind, StringComparison.Ordinal)))
        {
            GameObject.Destroy(mMesh);
            mMesh = null;
        }

        mKind = kind;
        if (enemy.EnemyMesh is { } body)
        {
            if (mMesh == null)
            {
                mMesh = GameObject.Instantiate(body, Transform);
                Scorch(mMesh);
            }

            mMesh.Transform.LocalPosition = Vector3.Zero;
            mMesh.Transform.LocalRotation = body.Transform.LocalRotation;
            mMesh.Transform.LocalScale = body.Transform.LocalScale;
            mMesh.SetActive(true);
        }
        else if (mMesh != null)
        {
            GameObject.Destroy(mMesh);
            mMesh = null;
        }

        GameObject.SetActive(true);
        mElapsedTime = 0f;
        mTime = Lifetime;
    }

    protected override void OnUpdate()
    {
        mElapsedTime += Clock.DeltaTime;
        if (mElapsedTime >= mTime)
        {
            Retire();
        }
    }

    protected override void OnPhysicsStep() => Falling();

    /// <summary>One step of the fall; on reaching the ground the wreck ends in an explosion.</summary>
    public void Falling()
    {
        if (mLanded || mEnemy == null)
        {
            return;
        }

        var position = Transform.Position;
        if (position.Y >= 0f)
        {
            switch (mType)
            {
                case EnemyType.OldFighter:
                case EnemyType.BomberPlane:
                    Transform.Rotate(new Vector3(0f, 0f, 5f));
                    break;
                case EnemyType.HeliCopter:
                case EnemyType.Jetpack:
                    Transform.Rotate(new Vector3(0f, 2f, 0f));
                    break;
                case EnemyType.Zeplins:
                    Transform.Rotate(new Vector3(0f, 1f, 0f));
                    break;
            }

            Transform.Position = position + new Vector3(0f, mAirEnemy ? -0.35f : -0.5f, 0.2f);
            return;
        }

        mLanded = true;
        mTime = mElapsedTime;
        BattleLinks.Effects.CreatExplotionForEnemy(position, mArmor);
    }

    static EnemyDestroyer() => EngineHost.HostStarted += static _ => sIdle.Clear();

    private static EnemyDestroyer? TakeIdle(string kind)
    {
        if (!sIdle.TryGetValue(kind, out var idle))
        {
            return null;
        }

        while (idle.Count > 0)
        {
            var wreck = idle.Pop();
            if (!wreck.IsDestroyed && !wreck.GameObject.IsDestroyed && wreck.mIdle)
            {
                return wreck;
            }
        }

        return null;
    }

    // Hidden and kept for the next wreck of the same kind, rather than destroyed.
    private void Retire()
    {
        if (mIdle)
        {
            return;
        }

        mIdle = true;
        mEnemy = null;
        GameObject.SetActive(false);
        if (!sIdle.TryGetValue(mKind, out var idle))
        {
            idle = new Stack<EnemyDestroyer>();
            sIdle[mKind] = idle;
        }

        idle.Push(this);
    }

    // The wreck burns: its parts darken, and a fire rides on it.
    private static void Scorch(GameObject body)
    {
        var visuals = new List<ShapeVisual>();
        body.GetComponentsInChildren(visuals, includeInactive: true);
        foreach (var visual in visuals)
        {
            for (var i = 0; i < visual.Parts.Count; i++)
            {
                var part = visual.Parts[i];
                if (!part.Unlit)
                {
                    visual.SetPart(i, part with { Color = ColorRgba.Lerp(part.Color, new ColorRgba(40, 34, 30), 0.55f) });
                }
            }
        }

        var fire = body.GetComponent<ShapeVisual>() ?? body.AddComponent<ShapeVisual>();
        fire.AddPart(ShapePart.Sphere(1.1f, new ColorRgba(255, 140, 40, 220), new Vector3(0f, 0.4f, 0f)) with { Unlit = true });
        fire.AddPart(ShapePart.Sphere(1.8f, new ColorRgba(60, 56, 54, 150), new Vector3(0f, 1.4f, -0.6f)));
    }
}
