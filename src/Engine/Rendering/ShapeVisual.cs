using System.Numerics;

namespace BoltBarrage.Engine.Rendering;

/// <summary>The primitive shapes the window knows how to draw.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>
/// One primitive of a <see cref="ShapeVisual"/>, placed relative to its object. <see cref="Size"/> is
/// the full extent along each local axis: a box's edges, a sphere's diameters, a cylinder's, cone's
/// or capsule's (diameter, height, diameter) standing on +y, a plane's (width, unused, length)
/// facing +y. Cylinders, cones and capsules are centred on their offset.
/// </summary>
public readonly record struct ShapePart
{
    private readonly Quaternion mRotation;

    public ShapePart(ShapeKind kind, Vector3 size, ColorRgba color, Vector3 offset = default)
    {
        Kind = kind;
        Size = size;
        Color = color;
        Offset = offset;
        mRotation = Quaternion.Identity;
    }

    public ShapeKind Kind { get; init; }

    public Vector3 Offset { get; init; }

    /// <summary>Rotation relative to the object; a default (all zero) value means none.</summary>
    public Quaternion Rotation
    {
        get => mRotation == default ? Quaternion.Identity : mRotation;
        init => mRotation = value == default ? Quaternion.Identity : Quaternion.Normalize(value);
    }

    public Vector3 Size { get; init; }

    public ColorRgba Color { get; init; }

    /// <summary>Glows: drawn at its own colour whatever the light (fog still covers it).</summary>
    public bool Unlit { get; init; }

    public static ShapePart Box(Vector3 size, ColorRgba color, Vector3 offset = default) => new(ShapeKind.Box, size, color, offset);

    public static ShapePart Sphere(float diameter, ColorRgba color, Vector3 offset = default) =>
        new(ShapeKind.Sphere, new Vector3(diameter), color, offset);

    public static ShapePart Cylinder(float diameter, float height, ColorRgba color, Vector3 offset = default) =>
        new(ShapeKind.Cylinder, new Vector3(diameter, height, diameter), color, offset);

    public static ShapePart Capsule(float diameter, float height, ColorRgba color, Vector3 offset = default) =>
        new(ShapeKind.Capsule, new Vector3(diameter, height, diameter), color, offset);

    public static ShapePart Cone(float diameter, float height, ColorRgba color, Vector3 offset = default) =>
        new(ShapeKind.Cone, new Vector3(diameter, height, diameter), color, offset);

    public static ShapePart Plane(float width, float length, ColorRgba color, Vector3 offset = default) =>
        new(ShapeKind.Plane, new Vector3(width, 1f, length), color, offset);

    /// <summary>The part's matrix relative to its object (scale, then rotation, then offset).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);
}

/// <summary>
/// How an object looks: a few coloured primitives drawn at its transform. Plain data: the window
/// reads it each frame and never changes it.
/// </summary>
public sealed class ShapeVisual : Component
{
    private List<ShapePart> mParts = [];
    private float mAlpha = 1f;

    public IReadOnlyList<ShapePart> Parts => mParts;

    public bool Visible { get; set; } = true;

    /// <summary>When set, every part is drawn in this colour instead of its own (a hit flash, a frozen look).</summary>
    public ColorRgba? TintOverride { get; set; }

    /// <summary>Multiplies every part's opacity, for fading in and out; 0 draws nothing.</summary>
    public float Alpha
    {
        get => mAlpha;
        set => mAlpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Index in the render world's list while enabled, -1 otherwise.</summary>
    internal int RenderIndex = -1;

    public ShapeVisual AddPart(ShapePart part)
    {
        mParts.Add(part);
        return this;
    }

    public void SetPart(int index, ShapePart part) => mParts[index] = part;

    public void RemovePart(int index) => mParts.RemoveAt(index);

    public void ClearParts() => mParts.Clear();

    protected internal override void OnEnabled() => RenderWorld.For(this)?.Add(this);

    protected internal override void OnDisabled() => RenderWorld.For(this)?.Remove(this);

    protected internal override void OnCopied(Component original)
    {
        // A copy gets its own part list, so recolouring one enemy leaves its template alone.
        mParts = [.. ((ShapeVisual)original).mParts];
        RenderIndex = -1;
    }
}
