/*
 * Checks ShapeMath.SegmentNearBox, the test of a capsule against a turned box, by comparing it
 * with a slow distance search over thousands of random cases. Box builds the shape, Sampled
 * measures the distance through ShapeMath.BoxDistanceSquared, and the test compares the two
 * answers. The comparison therefore relies on the point-to-box distance being right.
 */
using System.Numerics;

namespace BoltBarrage.Engine.Tests.Physics;

public class ShapeMathTests
{
    /// <summary>
    /// The axes are the rotated unit vectors, so they stay perpendicular and of length 1, and the
    /// half extents are measured along them.
    /// </summary>
    private static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half) => new()
    {
        Kind = ColliderShapeKind.Box,
        Center = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        HalfExtents = half,
    };

    /// <summary>The least distance from the segment to the box, by walking the segment in fine steps.</summary>
    private static float Sampled(in WorldShape box, Vector3 a, Vector3 b)
    {
        // Samples can only overestimate the true minimum, by at most half a step. The longest
        // segment drawn is about 87 units, so that is 87 / 8000 = 0.011, inside the 0.02 band the
        // test skips.
        var best = float.MaxValue;
        for (var i = 0; i <= 4000; i++)
        {
            best = MathF.Min(best, ShapeMath.BoxDistanceSquared(box, Vector3.Lerp(a, b, i / 4000f)));
        }

        return MathF.Sqrt(best);
    }

    [Fact]
    public void A_capsule_meets_a_turned_box_exactly_when_its_core_comes_within_its_radius()
    {
        // The fixed seed makes a failing case come back on the next run.
        var random = new Random(3);
        float R(float min, float max) => min + ((float)random.NextDouble() * (max - min));
        var (met, missed) = (0, 0);
        for (var i = 0; i < 3000; i++)
        {
            var box = Box(
                new Vector3(R(-50f, 50f), R(0f, 10f), R(0f, 200f)),
                Quaternion.CreateFromYawPitchRoll(R(0f, 6.3f), R(-0.5f, 0.5f), R(-0.5f, 0.5f)),
                new Vector3(R(0.2f, 12f), R(0.2f, 6f), R(0.2f, 25f)));

            // Ends near the box, most of them short like a shot's step, some long and reaching across it.
            var a = box.Center + (box.HalfExtents * new Vector3(R(-2f, 2f), R(-2f, 2f), R(-2f, 2f))) + new Vector3(R(-3f, 3f));
            var b = a + (i % 4 == 0 ? new Vector3(R(-60f, 60f), R(-20f, 20f), R(-60f, 60f)) : new Vector3(R(-2f, 2f), R(-2f, 2f), R(-4f, 4f)));
            var radius = R(0f, 3f);
            var distance = Sampled(box, a, b);
            if (MathF.Abs(distance - radius) < 0.02f)
            {
                // Too close to call by sampling.
                continue;
            }

            var expected = distance <= radius;
            Assert.Equal(expected, ShapeMath.SegmentNearBox(box, a, b, radius));
            if (expected)
            {
                met++;
            }
            else
            {
                missed++;
            }
        }

        // Guards against a change of ranges that would leave nearly all cases on one side and
        // prove little.
        Assert.True(met > 300 && missed > 300, $"both answers should come up often ({met} met, {missed} missed)");
    }
}
