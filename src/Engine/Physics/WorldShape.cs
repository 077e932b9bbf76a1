using System.Numerics;

namespace BoltBarrage.Engine;

internal enum ColliderShapeKind : byte
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>A collider's shape in world space, rebuilt only when its transform or settings change.</summary>
internal struct WorldShape
{
    public ColliderShapeKind Kind;

    /// <summary>Sphere and box centre; capsule midpoint.</summary>
    public Vector3 Center;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Ends of the capsule's core segment (the same point when the capsule is a sphere).</summary>
    public Vector3 SegmentA;
    public Vector3 SegmentB;

    /// <summary>Box axes (unit length) and half sizes along them.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    /// <summary>World-aligned bounds.</summary>
    public Vector3 Min;
    public Vector3 Max;
}
