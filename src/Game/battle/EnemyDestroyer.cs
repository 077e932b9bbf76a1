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

    private Enemy? mEnemy;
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

    /// <summary>Makes a wreck of the enemy in the active scene.</summary>
    public static EnemyDestroyer Show(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        var wreck = new GameObject("EnemiesDestroyer").AddComponent<EnemyDestroyer>();
        wreck.Generate(enemy);
        return wreck;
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
        Transform.Rotation = enemy.Transform.Rotation;
        Transform.Position = mFirstPosition;
        Transform.LocalScale = enemy.Transform.LossyScale;
        if (mMesh != null)
        {
            GameObject.Destroy(mMesh);
            mMesh = null;
        }

        if (enemy.EnemyMesh is { } body)
        {
            mMesh = GameObject.Instantiate(body, Transform);
            mMesh.Transform.LocalPosition = Vector3.Zero;
            mMesh.Transform.LocalRotation = body.Transform.LocalRotation;
            mMesh.Transform.LocalScale = body.Transform.LocalScale;
            mMesh.SetActive(true);
            Scorch(mMesh);
        }

        mElapsedTime = 0f;
        mTime = Lifetime;
    }

    protected override void OnUpdate()
    {
        mElapsedTime += Clock.DeltaTime;
        if (mElapsedTime >= mTime)
        {
            GameObject.Destroy(GameObject);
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
