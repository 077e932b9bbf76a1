/*
 * Checks when a transform counts as moved and how its world matrix is composed. The first test
 * watches a child through a version number while its parent is set to old and then new values; the
 * second compares matrices built from random parts. Both compare exactly, so a change in the order
 * of the arithmetic can break them.
 */
using System.Numerics;

namespace BoltBarrage.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void Giving_a_transform_what_it_has_moves_nothing_and_a_real_change_moves_it_and_its_children()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        child.SetParent(parent, keepWorldPosition: false);
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        parent.Position = new Vector3(1f, 2f, 3f);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        parent.LocalScale = new Vector3(2f);
        var watch = new MoveWatch();
        // Only the child is watched, so the parent's changes have to reach it through the
        // hierarchy to be noticed.
        watch.Add(child);
        var start = watch.Version;
        var before = child.Position;

        // Read after each set, so a move would show at once.
        parent.Position = parent.Position;
        _ = child.Position;
        parent.LocalRotation = parent.LocalRotation;
        _ = child.Position;
        parent.LocalScale = new Vector3(2f);
        _ = child.Position;
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        Assert.Equal(start, watch.Version);
        Assert.Equal(before, child.Position);

        // The parent has no parent itself, so its move of 1 along Z shifts the child by exactly 1;
        // its scale of 2 and its turn don't affect that.
        parent.Position = new Vector3(1f, 2f, 4f);
        Assert.NotEqual(start, watch.Version);
        Assert.Equal(before + Vector3.UnitZ, child.Position);
    }

    [Fact]
    public void The_world_matrix_is_exactly_scale_then_turn_then_place()
    {
        using var host = TestHost.Create();
        var random = new Random(7);
        // Maps a draw from 0 up to 1 onto -range up to range: 0.75 with range 5 gives 2.5. Scales
        // can therefore be negative too.
        float Next(float range) => (float)((random.NextDouble() * 2d) - 1d) * range;
        var transform = new GameObject("t").Transform;
        for (var i = 0; i < 200; i++)
        {
            var scale = new Vector3(Next(5f), Next(5f), Next(5f));
            var rotation = Quaternion.Normalize(new Quaternion(Next(1f), Next(1f), Next(1f), Next(1f)));
            var position = new Vector3(Next(500f), Next(500f), Next(500f));
            transform.LocalScale = scale;
            transform.LocalRotation = rotation;
            transform.LocalPosition = position;
            // With row vectors the leftmost matrix applies first. The rotation is read back, so
            // the expected value uses what the transform actually holds.
            var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(transform.LocalRotation) * Matrix4x4.CreateTranslation(position);
            Assert.Equal(expected, transform.LocalToWorld);
        }
    }
}
