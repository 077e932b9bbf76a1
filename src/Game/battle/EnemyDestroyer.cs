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

    /// <summary>
    /// At most this many wrecks of one kind fall at once; one more takes over the oldest, so a
    /// burst of kills in the air never makes new wrecks in play.
    /// </summary>
    public const int MaxFallingOfAKind = 24;

    // Idle wrecks by the enemy kind (template name) they were made for; emptied on every new host.
    private static readonly Dictionary<string, Stack<EnemyDestroyer>> sIdle = new(StringComparer.Ordinal);

    // The wrecks of each kind shown last, oldest first from the cursor on, with the showing each was given.
    private static readonly Dictionary<string, FallingWrecks> sFalling = new(StringComparer.Ordinal);

    private sealed class FallingWrecks
    {
        public readonly EnemyDestroyer?[] Shown = new EnemyDestroyer?[MaxFallingOfAKind];
        public readonly int[] Showings = new int[MaxFallingOfAKind];
        public int Cursor;
    }

    private int mShowings;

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
        var kind = enemy.GameObject.Name;
        var falling = FallingOf(kind);
        var wreck = TakeIdle(kind) ?? TakeOver(falling) ?? new GameObject("EnemiesDestroyer").AddComponent<EnemyDestroyer>();
        wreck.Generate(enemy);
        falling.Shown[falling.Cursor] = wreck;
        falling.Showings[falling.Cursor] = wreck.mShowings;
        falling.Cursor = (falling.Cursor + 1) % MaxFallingOfAKind;
        return wreck;
    }

    /// <summary>
    /// Makes idle wrecks of the enemy's kind (each with its burnt body) until <paramref name="count"/>
    /// wait, at most <see cref="MaxFallingOfAKind"/>: done before the battle is played.
    /// </summary>
    public static void Stock(Enemy template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var kind = template.GameObject.Name;
        _ = FallingOf(kind);
        if (!sIdle.TryGetValue(kind, out var idle))
        {
            idle = new Stack<EnemyDestroyer>(MaxFallingOfAKind);
            sIdle[kind] = idle;
        }

        // Wrecks of an earlier battle went with its scene.
        if (idle.Any(static w => w.IsDestroyed || w.GameObject.IsDestroyed))
        {
            var kept = idle.Where(static w => !w.IsDestroyed && !w.GameObject.IsDestroyed).Reverse().ToList();
            idle.Clear();
            kept.ForEach(idle.Push);
        }

        // Room for the stock and for as many again still falling from before it.
        idle.EnsureCapacity(2 * MaxFallingOfAKind);
        for (var i = idle.Count; i < Math.Min(count, MaxFallingOfAKind); i++)
        {
            var wreck = new GameObject("EnemiesDestroyer").AddComponent<EnemyDestroyer>();
            wreck.Generate(template);
            wreck.Retire();
        }
    }

    private static FallingWrecks FallingOf(string kind)
    {
        if (!sFalling.TryGetValue(kind, out var falling))
        {
            falling = new FallingWrecks();
            sFalling[kind] = falling;
        }

        return falling;
    }

    // The oldest wreck of the kind when every one the limit allows is still falling.
    private static EnemyDestroyer? TakeOver(FallingWrecks falling)
    {
        var oldest = falling.Shown[falling.Cursor];
        return oldest != null && !oldest.IsDestroyed && !oldest.GameObject.IsDestroyed && !oldest.mIdle
            && oldest.mShowings == falling.Showings[falling.Cursor] ? oldest : null;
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
        mShowings++;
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

    static EnemyDestroyer() => EngineHost.HostStarted += static _ =>
    {
        sIdle.Clear();
        sFalling.Clear();
    };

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
            idle = new Stack<EnemyDestroyer>(MaxFallingOfAKind);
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
