/*
 * Checks the conversion from the engine's axes to the window's, which mirrors X and leaves Z
 * alone. The theory places one local point twice, once through the converted matrix multiplied out
 * by hand and once through the engine matrix and then mirrored, and the two must agree. The fact
 * reads single cells of a packed instance to pin down where colour, flag and position are stored.
 */
using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Engine.Desktop.Tests;

public class AxisConversionTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        // position, Euler degrees, scale, local point
        { new Vector3(3f, 1f, 8f), Vector3.Zero, Vector3.One, new Vector3(0.5f, 0.5f, 0.5f) },
        { new Vector3(-4f, 2f, 10f), new Vector3(0f, 90f, 0f), new Vector3(2f, 1f, 1f), new Vector3(1f, 0f, 0f) },
        { new Vector3(1f, -2f, 3f), new Vector3(30f, -45f, 10f), new Vector3(0.5f, 3f, 1.5f), new Vector3(-0.2f, 0.4f, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_placed_point_lands_on_the_mirror_image_of_where_the_engine_puts_it(Vector3 position, Vector3 euler, Vector3 scale, Vector3 local)
    {
        // System.Numerics multiplies row vectors, so this product scales first, then rotates, then
        // moves. Another order would rotate or scale the offset too.
        var engine = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(euler)) * Matrix4x4.CreateTranslation(position);
        var window = AxisConversion.ToWindowModel(engine);

        // The window's matrices multiply column vectors; its meshes are the engine's, mirrored.
        var mirroredLocal = AxisConversion.ToWindow(local);
        // Written out by hand because Vector3.Transform would look for the offset in M41 to M43,
        // while here it sits in M14, M24 and M34.
        var placed = new Vector3(
            (window.M11 * mirroredLocal.X) + (window.M12 * mirroredLocal.Y) + (window.M13 * mirroredLocal.Z) + window.M14,
            (window.M21 * mirroredLocal.X) + (window.M22 * mirroredLocal.Y) + (window.M23 * mirroredLocal.Z) + window.M24,
            (window.M31 * mirroredLocal.X) + (window.M32 * mirroredLocal.Y) + (window.M33 * mirroredLocal.Z) + window.M34);

        var expected = AxisConversion.ToWindow(Vector3.Transform(local, engine));
        Assert.True(Vector3.Distance(expected, placed) < 1e-4f, $"expected {expected}, got {placed}");
        // A transpose leaves the determinant unchanged, so this compares the signs of both
        // matrices.
        Assert.True(Matrix4x4.Transpose(window).GetDeterminant() * engine.GetDeterminant() > 0f, "the mirror pair must keep the winding");
    }

    [Fact]
    public void An_instance_carries_its_colour_and_unlit_flag_in_the_last_row()
    {
        var engine = Matrix4x4.CreateTranslation(5f, 0f, 2f);

        var lit = AxisConversion.ToPackedInstance(engine, new Vector4(0.1f, 0.2f, 0.3f, 0.4f), unlit: false);
        var glowing = AxisConversion.ToPackedInstance(engine, new Vector4(0.1f, 0.2f, 0.3f, 1f), unlit: true);

        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Vector4(lit.M41, lit.M42, lit.M43, lit.M44));
        // With alpha 1 and the unlit flag set M44 reads 3, while the lit instance keeps its plain
        // alpha there.
        Assert.Equal(3f, glowing.M44);
        Assert.Equal(-5f, lit.M14);
        Assert.Equal(2f, lit.M34);
    }
}
