using System.Numerics;

namespace BoltBarrage.Engine;

/// <summary>
/// Position, rotation and scale of a game object, local to its parent.
/// World axes: +x right, +y up, +z forward (away from the base, toward the enemies). Rotations
/// follow the same hand: a positive turn about +y turns +z toward +x (to the right), a positive
/// turn about +x turns +z downward. The window backend converts to its own axes when drawing.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> mChildren = [];
    private Vector3 mLocalPosition;
    private Quaternion mLocalRotation = Quaternion.Identity;
    private Vector3 mLocalScale = Vector3.One;
    private Matrix4x4 mWorldMatrix = Matrix4x4.Identity;
    private Quaternion mWorldRotation = Quaternion.Identity;
    private bool mWorldDirty = true;
    private long mWorldVersion;

    // Stamps are unique across all transforms, so a cache keyed by a stamp can never match a copy's transform.
    private static long sNextWorldVersion;

    /// <summary>The first of this transform's colliders that are in a physics world; each hears when the transform moves.</summary>
    internal Collider? FirstCollider;

    /// <summary>Hears when this transform's world place changes, if set.</summary>
    internal MoveWatch? Watch;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => mChildren.Count;

    public Transform GetChild(int index) => mChildren[index];

    public IReadOnlyList<Transform> Children => mChildren;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    // Setting what is already there moves nothing: an enemy standing at its line is placed again
    // every frame, and a move would send its colliders back through the physics world's grid.
    public Vector3 LocalPosition
    {
        get => mLocalPosition;
        set
        {
            if (value == mLocalPosition)
            {
                return;
            }

            mLocalPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => mLocalRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (rotation == mLocalRotation)
            {
                return;
            }

            mLocalRotation = rotation;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => mLocalScale;
        set
        {
            if (value == mLocalScale)
            {
                return;
            }

            mLocalScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about x, yaw about y, roll about z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(mLocalRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return mWorldMatrix;
        }
    }

    /// <summary>Changes whenever the world matrix is recomputed; lets colliders cache their world shape.</summary>
    internal long WorldVersion
    {
        get
        {
            UpdateWorld();
            return mWorldVersion;
        }
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return mWorldMatrix.Translation;
        }
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return mWorldRotation;
        }
        set
        {
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>The scale of the whole chain, ignoring rotation skew.</summary>
    public Vector3 LossyScale => Parent == null ? mLocalScale : Parent.LossyScale * mLocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own child.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        Parent?.mChildren.Remove(this);
        Parent = parent;
        parent?.mChildren.Add(this);
        if (keepWorldPosition)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }

        MarkDirty();
        GameObject.OnParentChanged();
    }

    public int SiblingIndex => Parent == null ? -1 : Parent.mChildren.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        Parent.mChildren.Remove(this);
        Parent.mChildren.Insert(Math.Clamp(index, 0, Parent.mChildren.Count), this);
    }

    public Transform? Find(string name)
    {
        foreach (var child in mChildren)
        {
            if (string.Equals(child.GameObject.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns so that +z points at the target, keeping +y as close to <paramref name="up"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var direction = target - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(direction, up ?? Vector3.UnitY);
    }

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = mLocalRotation * MathUtil.FromEulerDegrees(eulerDegrees);

    private void MarkDirty()
    {
        if (mWorldDirty)
        {
            return;
        }

        mWorldDirty = true;
        for (var c = FirstCollider; c != null; c = c.NextOnTransform)
        {
            c.NoteMoved();
        }

        Watch?.Changed();
        foreach (var child in mChildren)
        {
            child.MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!mWorldDirty)
        {
            return;
        }

        // Scale, turn and place in one go: the same numbers as multiplying the three matrices,
        // whose other terms are all products with zero, without two full matrix products.
        var local = Matrix4x4.CreateFromQuaternion(mLocalRotation);
        var scale = mLocalScale;
        local.M11 *= scale.X;
        local.M12 *= scale.X;
        local.M13 *= scale.X;
        local.M21 *= scale.Y;
        local.M22 *= scale.Y;
        local.M23 *= scale.Y;
        local.M31 *= scale.Z;
        local.M32 *= scale.Z;
        local.M33 *= scale.Z;
        local.M41 = mLocalPosition.X;
        local.M42 = mLocalPosition.Y;
        local.M43 = mLocalPosition.Z;
        if (Parent == null)
        {
            mWorldMatrix = local;
            mWorldRotation = mLocalRotation;
        }
        else
        {
            mWorldMatrix = local * Parent.LocalToWorld;
            mWorldRotation = Quaternion.Normalize(Parent.Rotation * mLocalRotation);
        }

        mWorldDirty = false;
        mWorldVersion = ++sNextWorldVersion;
    }

    internal void SetParentForCopy(Transform parent)
    {
        Parent = parent;
        parent.mChildren.Add(this);
        MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.mChildren.Remove(this);
        Parent = null;
    }

    internal void CopyLocalFrom(Transform other)
    {
        mLocalPosition = other.mLocalPosition;
        mLocalRotation = other.mLocalRotation;
        mLocalScale = other.mLocalScale;
        MarkDirty();
    }
}
