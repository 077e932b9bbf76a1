using System.Numerics;

namespace BoltBarrage.Engine;

/// <summary>
/// Base of the shapes the physics queries and trigger contacts see. A collider takes part only
/// while it is enabled on an active object; its tag and layer are its object's. Shapes follow the
/// transform's position, rotation and lossy scale, read whenever they are needed.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 mCenter;
    private WorldShape mShape;
    private long mShapeVersion = -1;
    private bool mShapeDirty = true;

    // Only the engine's own shapes derive from this.
    private protected Collider()
    {
    }

    private bool mIsTrigger;

    /// <summary>A trigger reports contacts but is not solid to anything (queries may still see it).</summary>
    public bool IsTrigger
    {
        get => mIsTrigger;
        set
        {
            mIsTrigger = value;
            NoteMoved();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => mCenter;
        set
        {
            mCenter = value;
            InvalidateShape();
        }
    }

    /// <summary>The object's layer (0..31).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>World-aligned bounds of the shape as it is now.</summary>
    public BoundingBox Bounds
    {
        get
        {
            ref readonly var shape = ref Shape;
            return new BoundingBox(shape.Min, shape.Max);
        }
    }

    /// <summary>Whether the collider is in its host's physics world (enabled on an active object).</summary>
    public bool IsInWorld => World != null;

    /// <summary>The point of the solid shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeMath.ClosestPoint(Shape, point);

    internal PhysicsWorld? World;

    /// <summary>Index in the world's collider list while registered.</summary>
    internal int Slot = -1;

    /// <summary>Fresh for every registration, so contacts from before a disable never match the collider again.</summary>
    internal int ContactId;

    // Where the world's grid lists it: the cell range and kind it was placed with.
    internal int GridX0;
    internal int GridZ0;
    internal int GridX1;
    internal int GridZ1;
    internal bool GridTrigger;
    internal int GridLayer;
    internal GridPlace GridPlace;

    /// <summary>The loose bounds it was listed with; the cell range is theirs.</summary>
    internal Vector3 GridMin;
    internal Vector3 GridMax;
    internal float GridMargin;

    /// <summary>For each bucket it is listed in: the bucket, then its place in that bucket's list.</summary>
    internal int[] GridSlots = [];
    internal int GridSlotCount;

    /// <summary>The last grid query that gathered it, so a query counts it once.</summary>
    internal int GridQuery;

    /// <summary>Waiting in the world's list of moved colliders.</summary>
    internal bool MoveNoted;

    /// <summary>The next collider of the same transform that is in a world.</summary>
    internal Collider? NextOnTransform;

    /// <summary>Its transform or its own settings changed: the world places it again before it next answers.</summary>
    internal void NoteMoved()
    {
        if (!MoveNoted && World != null)
        {
            MoveNoted = true;
            World.NoteMoved(this);
        }
    }

    internal ref readonly WorldShape Shape
    {
        get
        {
            var version = Transform.WorldVersion;
            if (mShapeDirty || version != mShapeVersion)
            {
                BuildShape(ref mShape);
                mShapeVersion = version;
                mShapeDirty = false;
            }

            return ref mShape;
        }
    }

    /// <summary>The shape as last built, without checking the transform; only for the step, which has just refreshed it.</summary>
    internal ref readonly WorldShape RefreshedShape => ref mShape;

    private protected abstract void BuildShape(ref WorldShape shape);

    private protected void InvalidateShape()
    {
        mShapeDirty = true;
        NoteMoved();
    }

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    protected internal sealed override void OnEnabled() => PhysicsWorld.Of(GameObject.Host!).Add(this);

    protected internal sealed override void OnDisabled() => World?.Remove(this);

    protected internal override void OnCopied(Component original)
    {
        // A copy of a live collider starts outside any world, with its own shape.
        World = null;
        Slot = -1;
        ContactId = 0;
        GridPlace = GridPlace.None;
        GridSlots = [];
        GridSlotCount = 0;
        GridQuery = 0;
        MoveNoted = false;
        NextOnTransform = null;
        mShapeDirty = true;
    }
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float mRadius = 0.5f;

    public float Radius
    {
        get => mRadius;
        set
        {
            mRadius = MathF.Max(0f, value);
            InvalidateShape();
        }
    }

    private protected override void BuildShape(ref WorldShape shape)
    {
        var transform = Transform;
        var scale = transform.LossyScale;
        shape.Kind = ColliderShapeKind.Sphere;
        shape.Center = transform.TransformPoint(Center);
        shape.Radius = mRadius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        shape.SegmentA = shape.Center;
        shape.SegmentB = shape.Center;
        shape.Min = shape.Center - new Vector3(shape.Radius);
        shape.Max = shape.Center + new Vector3(shape.Radius);
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with the transform and scaled by its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 mSize = Vector3.One;

    public Vector3 Size
    {
        get => mSize;
        set
        {
            mSize = Vector3.Abs(value);
            InvalidateShape();
        }
    }

    private protected override void BuildShape(ref WorldShape shape)
    {
        var transform = Transform;
        var rotation = transform.Rotation;
        shape.Kind = ColliderShapeKind.Box;
        shape.Center = transform.TransformPoint(Center);
        shape.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        shape.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        shape.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        shape.HalfExtents = mSize * 0.5f * Vector3.Abs(transform.LossyScale);
        var reach = (Vector3.Abs(shape.AxisX) * shape.HalfExtents.X)
            + (Vector3.Abs(shape.AxisY) * shape.HalfExtents.Y)
            + (Vector3.Abs(shape.AxisZ) * shape.HalfExtents.Z);
        shape.Min = shape.Center - reach;
        shape.Max = shape.Center + reach;
    }
}

public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule of <see cref="Radius"/> and overall <see cref="Height"/> (end caps included) along a
/// local axis; the height scales with that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float mRadius = 0.5f;
    private float mHeight = 2f;
    private CapsuleAxis mAxis = CapsuleAxis.Y;

    public float Radius
    {
        get => mRadius;
        set
        {
            mRadius = MathF.Max(0f, value);
            InvalidateShape();
        }
    }

    public float Height
    {
        get => mHeight;
        set
        {
            mHeight = MathF.Max(0f, value);
            InvalidateShape();
        }
    }

    public CapsuleAxis Axis
    {
        get => mAxis;
        set
        {
            mAxis = value;
            InvalidateShape();
        }
    }

    private protected override void BuildShape(ref WorldShape shape)
    {
        var transform = Transform;
        var scale = transform.LossyScale;
        Vector3 localAxis;
        float axisScale, radialScale;
        switch (mAxis)
        {
            case CapsuleAxis.X:
                localAxis = Vector3.UnitX;
                axisScale = MathF.Abs(scale.X);
                radialScale = MaxAbs(scale.Y, scale.Z);
                break;
            case CapsuleAxis.Z:
                localAxis = Vector3.UnitZ;
                axisScale = MathF.Abs(scale.Z);
                radialScale = MaxAbs(scale.X, scale.Y);
                break;
            default:
                localAxis = Vector3.UnitY;
                axisScale = MathF.Abs(scale.Y);
                radialScale = MaxAbs(scale.X, scale.Z);
                break;
        }

        shape.Kind = ColliderShapeKind.Capsule;
        shape.Center = transform.TransformPoint(Center);
        shape.Radius = mRadius * radialScale;
        var direction = Vector3.Transform(localAxis, transform.Rotation);
        var halfCore = MathF.Max(0f, (mHeight * axisScale * 0.5f) - shape.Radius);
        shape.SegmentA = shape.Center - (direction * halfCore);
        shape.SegmentB = shape.Center + (direction * halfCore);
        shape.Min = Vector3.Min(shape.SegmentA, shape.SegmentB) - new Vector3(shape.Radius);
        shape.Max = Vector3.Max(shape.SegmentA, shape.SegmentB) + new Vector3(shape.Radius);
    }
}
