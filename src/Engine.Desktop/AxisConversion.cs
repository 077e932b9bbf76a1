using System.Numerics;

namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// The engine's axes (+x right, +y up, +z forward) are left-handed; the window's are right-handed.
/// Mirroring x at the boundary maps one onto the other: points get x negated, and a placement T
/// becomes M·T·M with M = diag(−1, 1, 1), which keeps a shape's winding, so face culling still
/// works. Matrices handed to the window are in its column-vector layout.
/// </summary>
internal static class AxisConversion
{
    public static Vector3 ToWindow(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    /// <summary>
    /// An engine placement (row vectors, translation in the last row) as the window's model matrix:
    /// the mirrored matrix, transposed. The last row comes out as (0, 0, 0, 1) for any affine placement.
    /// </summary>
    public static Matrix4x4 ToWindowModel(in Matrix4x4 m) => new(
        m.M11, -m.M21, -m.M31, -m.M41,
        -m.M12, m.M22, m.M32, m.M42,
        -m.M13, m.M23, m.M33, m.M43,
        -m.M14, m.M24, m.M34, m.M44);

    /// <summary>
    /// Like <see cref="ToWindowModel"/>, with the colour and the unlit flag carried in the unused last
    /// row; the instanced shader reads them from there and puts (0, 0, 0, 1) back.
    /// </summary>
    public static Matrix4x4 ToPackedInstance(in Matrix4x4 m, Vector4 color, bool unlit) => new(
        m.M11, -m.M21, -m.M31, -m.M41,
        -m.M12, m.M22, m.M32, m.M42,
        -m.M13, m.M23, m.M33, m.M43,
        color.X, color.Y, color.Z, color.W + (unlit ? 2f : 0f));
}
