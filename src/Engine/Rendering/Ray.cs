using System.Numerics;

namespace BoltBarrage.Engine.Rendering;

/// <summary>A half-line in world space; the direction is always of unit length.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        Direction = length > 1e-12f ? direction / length : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>Distance along the ray to the horizontal plane at <paramref name="height"/>, or null when it never gets there.</summary>
    public float? IntersectHorizontalPlane(float height)
    {
        if (MathF.Abs(Direction.Y) < 1e-8f)
        {
            return null;
        }

        var t = (height - Origin.Y) / Direction.Y;
        return t >= 0f ? t : null;
    }

    public override string ToString() => FormattableString.Invariant($"Ray({Origin} → {Direction})");
}
