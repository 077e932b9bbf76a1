/*
 * Provides the rectangle and edge padding values that interface geometry is computed with. UiRect
 * stores a corner and a size and derives its edges from them; UiPadding stores four edge amounts,
 * which Inset takes off a rect. Both are immutable, so operations such as Intersect or Scaled
 * return a new value. Constructors accept negative sizes unchanged, and IsEmpty is the test for
 * those.
 */
using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// An axis-aligned rectangle in UI space: origin at the top left, y grows downwards.
/// </summary>
public readonly struct UiRect : IEquatable<UiRect>
{
    public UiRect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public UiRect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public float Left => X;

    public float Top => Y;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public bool IsEmpty => Width <= 0f || Height <= 0f;

    /// <summary>
    /// Edges given in the wrong order aren't swapped: left 10 and right 4 give a width of -6, which
    /// IsEmpty reports.
    /// </summary>
    public static UiRect FromEdges(float left, float top, float right, float bottom) =>
        new(left, top, right - left, bottom - top);

    /// <summary>Left and top edges are inside, right and bottom are not, so touching rects never share a point.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>
    /// The comparisons are strict, so rects that only share an edge, such as 0 to 10 and 10 to 20,
    /// don't overlap.
    /// </summary>
    public bool Overlaps(UiRect other) =>
        other.X < Right && other.Right > X && other.Y < Bottom && other.Bottom > Y;

    /// <summary>The common part of both rects; empty (zero size) when they do not overlap.</summary>
    public UiRect Intersect(UiRect other)
    {
        float left = MathF.Max(X, other.X);
        float top = MathF.Max(Y, other.Y);
        float right = MathF.Min(Right, other.Right);
        float bottom = MathF.Min(Bottom, other.Bottom);
        // Without the clamp, separate rects would give a negative size: 0 to 10 against 20 to 30
        // has left 20 and right 10, so the width becomes 0 instead of -10.
        return new UiRect(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    /// <summary>
    /// The size isn't clamped: a width of 100 with 60 of padding on both sides becomes -20.
    /// </summary>
    public UiRect Inset(UiPadding padding) =>
        new(X + padding.Left, Y + padding.Top, Width - padding.Left - padding.Right, Height - padding.Top - padding.Bottom);

    /// <summary>
    /// Scales about the origin of the space, not the rect's own corner, so the position moves as
    /// well.
    /// </summary>
    public UiRect Scaled(float factor) => new(X * factor, Y * factor, Width * factor, Height * factor);

    /// <summary>
    /// Exact comparison without tolerance. Float Equals treats NaN as equal to NaN, unlike the ==
    /// operator on floats.
    /// </summary>
    public bool Equals(UiRect other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    public override bool Equals(object? obj) => obj is UiRect other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(UiRect left, UiRect right) => left.Equals(right);

    public static bool operator !=(UiRect left, UiRect right) => !left.Equals(right);

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign whatever the system language.
    /// </summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({X}, {Y}, {Width} x {Height})");
}

/// <summary>Space kept free inside a rect, per edge, in canvas units.</summary>
public readonly struct UiPadding : IEquatable<UiPadding>
{
    public UiPadding(float all)
        : this(all, all, all, all)
    {
    }

    /// <summary>
    /// Each amount applies to both opposite edges, so 10 horizontally makes the Horizontal total
    /// 20.
    /// </summary>
    public UiPadding(float horizontal, float vertical)
        : this(horizontal, vertical, horizontal, vertical)
    {
    }

    public UiPadding(float left, float top, float right, float bottom)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
    }

    public float Left { get; }

    public float Top { get; }

    public float Right { get; }

    public float Bottom { get; }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    public bool Equals(UiPadding other) =>
        Left.Equals(other.Left) && Top.Equals(other.Top) && Right.Equals(other.Right) && Bottom.Equals(other.Bottom);

    public override bool Equals(object? obj) => obj is UiPadding other && Equals(other);

    /// <summary>
    /// Must cover the same fields as Equals, so that equal paddings land in the same hash bucket.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Left, Top, Right, Bottom);

    public static bool operator ==(UiPadding left, UiPadding right) => left.Equals(right);

    public static bool operator !=(UiPadding left, UiPadding right) => !left.Equals(right);
}
