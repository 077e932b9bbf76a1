/*
 * Checks the camera's conversions between world, viewport, screen and ray, its sphere visibility
 * test, and how Camera.Main is chosen. Each test creates a host, builds cameras through MakeCamera
 * and compares results with geometry worked out by hand. Screen points carry pixels in X and Y,
 * with Y growing upward, and depth along the camera's forward axis in Z. Tests that do not resize
 * the screen expect its centre at (640, 360).
 */
using System.Numerics;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Tests.Core;

namespace BoltBarrage.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default tag makes the camera a candidate for Camera.Main; pass another tag to keep it
    /// out of that choice.
    /// </summary>
    private static Camera MakeCamera(EngineHost host, Vector3 position, Vector3 euler, float fov = 60f, string tag = RenderWorld.MainCameraTag)
    {
        var obj = new GameObject("Camera") { Tag = tag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// The cases mix pitch, yaw and roll with wide, tall and square screens, so a swapped axis or
    /// an inverted aspect ratio shows up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, int, Vector3> RoundTripCases => new()
    {
        // camera position, camera Euler degrees, fov, screen width, height, world point
        { Vector3.Zero, Vector3.Zero, 60f, 1280, 720, new Vector3(0f, 0f, 10f) },
        { Vector3.Zero, Vector3.Zero, 60f, 1280, 720, new Vector3(3f, -2f, 7f) },
        { new Vector3(0f, 12f, -20f), new Vector3(25f, 0f, 0f), 55f, 2340, 1080, new Vector3(-6f, 0f, 30f) },
        { new Vector3(5f, 3f, 1f), new Vector3(-10f, 130f, 15f), 40f, 720, 1280, new Vector3(9f, 4f, -3f) },
        { new Vector3(1f, 2f, 3f), new Vector3(0f, -90f, 0f), 90f, 800, 800, new Vector3(-20f, 2.5f, 4f) },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Screen_point_and_ray_round_trip_through_the_world_point(Vector3 position, Vector3 euler, float fov, int width, int height, Vector3 point)
    {
        using var host = TestHost.Create();
        host.Screen.Resize(width, height);
        var camera = MakeCamera(host, position, euler, fov);

        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product gives the distance along the ray to the spot nearest the point, which
        // holds because the ray's direction has unit length.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        var closest = ray.GetPoint(along);

        Assert.True(screen.Z > 0f);
        Assert.True(along > 0f);
        // The tolerance grows with depth, as float error does: at depth 10 it is 0.011 units.
        Assert.True(Vector3.Distance(closest, point) < 1e-3f * (1f + screen.Z), $"ray misses {point} by {Vector3.Distance(closest, point)}");
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(back, point) < 1e-3f * (1f + screen.Z), $"screen-to-world gave {back} for {point}");
        // Depth is measured along forward, not straight to the point: for (3, -2, 7) seen from the
        // origin it is 7, not about 7.87.
        Assert.Equal(screen.Z, Vector3.Dot(point - position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void Points_land_where_the_axes_say()
    {
        using var host = TestHost.Create();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);

        var ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var right = camera.WorldToScreenPoint(new Vector3(2f, 0f, 10f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 2f, 10f));
        var behind = camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f));

        Assert.Equal(640f, ahead.X, 3);
        Assert.Equal(360f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 4);
        // At 60 degrees, 2 units at depth 10 cover about 125 pixels. The margin of 50 checks the
        // direction without fixing the exact scale.
        Assert.True(right.X > 640f + 50f);
        Assert.Equal(360f, right.Y, 3);
        Assert.True(up.Y > 360f + 50f, "y grows upward from the bottom of the screen");
        Assert.Equal(640f, up.X, 3);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void A_turned_camera_sees_the_world_turned_the_engine_way()
    {
        using var host = TestHost.Create();
        // A positive yaw turns +z toward +x: at 90 degrees the camera looks along +x with −z on its right.
        var camera = MakeCamera(host, Vector3.Zero, new Vector3(0f, 90f, 0f));

        var ahead = camera.WorldToScreenPoint(new Vector3(10f, 0f, 0f));
        var minusZ = camera.WorldToScreenPoint(new Vector3(10f, 0f, -3f));

        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(minusZ.X > 700f);
    }

    [Fact]
    public void The_vertical_field_of_view_is_kept_when_the_screen_changes_shape()
    {
        using var host = TestHost.Create();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero, fov: 60f);
        // Half of 60 degrees is 30, so a height of tan 30° × 10 ≈ 5.77 at depth 10 lies exactly on
        // the top edge, whatever the width.
        var edge = new Vector3(0f, MathF.Tan(30f * MathUtil.Deg2Rad) * 10f, 10f);
        var side = new Vector3(4f, 0f, 10f);
        // Measured before the resize, as the comparison value for the narrower screen.
        var wideSide = camera.WorldToViewportPoint(side).X;

        host.Screen.Resize(720, 1280);

        Assert.Equal(1280f, camera.WorldToScreenPoint(edge).Y, 2);
        Assert.Equal(1f, camera.WorldToViewportPoint(edge).Y, 4);
        // On the wide screen the half-width at depth 10 is about 10.3, which puts x = 4 near 0.70.
        // On the tall one it is about 3.2, which puts the point near 1.12, off the screen.
        Assert.True(camera.WorldToViewportPoint(side).X > wideSide, "a narrower screen shows less to the sides");
        var ray = camera.ViewportPointToRay(new Vector2(0.5f, 1f));
        // For a unit direction, the arcsine of Y is its angle above the horizon.
        Assert.Equal(30f, MathF.Asin(ray.Direction.Y) * MathUtil.Rad2Deg, 3);
    }

    [Fact]
    public void Spheres_outside_the_view_are_not_visible()
    {
        using var host = TestHost.Create();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        camera.FarClip = 100f;

        Assert.True(camera.SphereVisible(new Vector3(0f, 0f, 20f), 1f));
        Assert.False(camera.SphereVisible(new Vector3(0f, 0f, -5f), 1f));
        Assert.False(camera.SphereVisible(new Vector3(0f, 0f, 150f), 1f));
        // At depth 20 the view reaches about 20.5 units to the side, so a centre at 60 with radius
        // 1 is well outside.
        Assert.False(camera.SphereVisible(new Vector3(60f, 0f, 20f), 1f));
        // Partly inside counts: centre just past the right edge, radius reaching back in.
        var edgeX = MathF.Tan(30f * MathUtil.Deg2Rad) * camera.Aspect * 20f;
        Assert.True(camera.SphereVisible(new Vector3(edgeX + 0.5f, 0f, 20f), 1f));
    }

    [Fact]
    public void Main_is_the_oldest_enabled_camera_tagged_main_and_follows_changes()
    {
        using var host = TestHost.Create();
        // Created first on purpose: if age alone decided, this camera would be chosen.
        var untagged = MakeCamera(host, Vector3.Zero, Vector3.Zero, tag: GameObject.Untagged);
        var first = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(host, Vector3.Zero, Vector3.Zero);

        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);

        first.Enabled = true;
        // Enabling it again gives the first camera its place back, so the order follows age and
        // not the latest enabling.
        Assert.Same(first, Camera.Main);

        first.GameObject.Tag = GameObject.Untagged;
        Assert.Same(second, Camera.Main);

        host.Frame(1f / 60f);
        GameObject.Destroy(second.GameObject);
        // A whole frame passes after Destroy, so the check does not depend on the object vanishing
        // at once.
        host.Frame(1f / 60f);
        Assert.Null(Camera.Main);
        Assert.NotNull(untagged);

        using var next = TestHost.Create();
        Assert.Null(Camera.Main);
    }
}
