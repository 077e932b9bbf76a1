/*
 * Checks how a draw list turns the visuals of a render world into shapes to draw. MakeVisual puts
 * parts on a new object, and Build gathers them into opaque lists, one per mesh kind, and one
 * transparent list sorted far to near. With a camera given, the build also culls by view, measures
 * depth and picks a level of detail; a quality setting can drop more shapes and coarsen meshes.
 * Culled shapes are counted apart from those dropped for detail, and the tests read both counts.
 */
using System.Numerics;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Tests.Core;

namespace BoltBarrage.Engine.Tests.Rendering;

public class ShapeDrawListTests
{
    private static readonly ColorRgba Red = new(200, 40, 40);

    /// <summary>
    /// The visual is returned so that a test can still change its alpha, tint, visibility or
    /// rotation before building.
    /// </summary>
    private static ShapeVisual MakeVisual(Vector3 position, params ShapePart[] parts)
    {
        var obj = new GameObject("Shape");
        obj.Transform.Position = position;
        var visual = obj.AddComponent<ShapeVisual>();
        foreach (var part in parts)
        {
            visual.AddPart(part);
        }

        return visual;
    }

    /// <summary>
    /// Uses a fresh list on each call, so counts from an earlier build cannot leak in. Without a
    /// camera nothing is left out for lying outside a view.
    /// </summary>
    private static ShapeDrawList Build(EngineHost host, Camera? camera = null)
    {
        var list = new ShapeDrawList();
        list.Build(RenderWorld.Of(host), camera);
        return list;
    }

    [Fact]
    public void Parts_are_placed_by_their_offset_rotation_and_size_under_the_object()
    {
        using var host = TestHost.Create();
        var visual = MakeVisual(new Vector3(10f, 0f, 0f),
            new ShapePart(ShapeKind.Box, new Vector3(1f, 2f, 1f), Red, new Vector3(0f, 0f, 3f)) { Rotation = MathUtil.FromEulerDegrees(90f, 0f, 0f) });
        // Turned after the part was added, so the build has to combine the current object rotation
        // with the part's own.
        visual.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);

        var box = Assert.Single(Build(host).Opaque(MeshKind.Box).ToArray());

        // The object's quarter turn carries the part's +z offset to +x. The part's own pitch lays its
        // tall side along the object's +z first, which the object's turn then points along +x.
        AssertNear(new Vector3(13f, 0f, 0f), Vector3.Transform(Vector3.Zero, box.World));
        // TransformNormal ignores translation, so this is the mesh's unit y axis after scale and
        // rotation: the length 2 is the part's y size.
        AssertNear(new Vector3(2f, 0f, 0f), Vector3.TransformNormal(Vector3.UnitY, box.World));
        Assert.Equal(Red, box.Color);
    }

    [Fact]
    public void A_capsule_is_a_shaft_and_two_caps()
    {
        using var host = TestHost.Create();
        MakeVisual(new Vector3(0f, 5f, 0f), ShapePart.Capsule(1f, 3f, Red));

        var list = Build(host);
        var shaft = Assert.Single(list.Opaque(MeshKind.Cylinder).ToArray());
        var caps = list.Opaque(MeshKind.Sphere).ToArray();

        // A height of 3 less two cap radii of 0.5 leaves a shaft of 2, which puts the cap centres
        // at 5 ± 1.
        Assert.Equal(2f, Vector3.TransformNormal(Vector3.UnitY, shaft.World).Y, 4);
        Assert.Equal(2, caps.Length);
        // Sorted so that the test does not depend on which cap is added first.
        var capHeights = caps.Select(c => c.World.Translation.Y).Order().ToArray();
        Assert.Equal(4f, capHeights[0], 4);
        Assert.Equal(6f, capHeights[1], 4);
        // Caps plus shaft span exactly the capsule's height (5 ± 1.5).
        Assert.Equal(3.5f, capHeights[0] - (Vector3.TransformNormal(Vector3.UnitY, caps[0].World).Y / 2f), 4);
    }

    [Fact]
    public void Hidden_inactive_and_faded_out_visuals_are_left_out()
    {
        using var host = TestHost.Create();
        // Each of these five visuals has exactly one reason to be left out, so a count above 1
        // means that one of the rules has stopped working.
        MakeVisual(Vector3.Zero, ShapePart.Sphere(1f, Red)).Visible = false;
        MakeVisual(Vector3.Zero, ShapePart.Sphere(1f, Red)).Alpha = 0f;
        MakeVisual(Vector3.Zero, ShapePart.Sphere(1f, Red)).Enabled = false;
        MakeVisual(Vector3.Zero, ShapePart.Sphere(1f, Red)).GameObject.SetActive(false);
        MakeVisual(Vector3.Zero, ShapePart.Sphere(1f, Red with { A = 0 }));
        var shown = MakeVisual(Vector3.Zero, ShapePart.Sphere(1f, Red));

        Assert.Equal(1, Build(host).TotalCount);

        GameObject.Destroy(shown.GameObject);
        // No frame runs in between: a destroyed object must be gone from the very next build.
        Assert.Equal(0, Build(host).TotalCount);
    }

    [Fact]
    public void Tint_and_fade_change_colours_and_see_through_shapes_come_far_to_near()
    {
        using var host = TestHost.Create();
        var cameraObject = new GameObject("Camera") { Tag = RenderWorld.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // The nearer box is created first, so creation order would give near to far and only real
        // sorting passes.
        var near = MakeVisual(new Vector3(0f, 0f, 5f), ShapePart.Box(Vector3.One, Red));
        var far = MakeVisual(new Vector3(0f, 0f, 30f), ShapePart.Box(Vector3.One, Red));
        var tinted = MakeVisual(new Vector3(0f, 0f, 10f), ShapePart.Box(Vector3.One, Red) with { Unlit = true });
        near.Alpha = 0.5f;
        far.Alpha = 0.25f;
        // The override replaces the part's colour. White is opaque, so this box stays out of the
        // transparent list.
        tinted.TintOverride = ColorRgba.White;

        var list = Build(host, camera);

        var opaque = Assert.Single(list.Opaque(MeshKind.Box).ToArray());
        Assert.Equal(ColorRgba.White, opaque.Color);
        Assert.True(opaque.Unlit);
        var clear = list.Transparent.ToArray();
        Assert.Equal(2, clear.Length);
        Assert.Equal(30f, clear[0].Depth, 3);
        Assert.Equal(5f, clear[1].Depth, 3);
        // Half of 255 is 127.5, which rounds up to 128. Fading changes the alpha and leaves red as
        // it was.
        Assert.Equal(128, clear[1].Color.A);
        Assert.Equal(Red.R, clear[1].Color.R);
    }

    [Fact]
    public void Shapes_outside_the_cameras_view_are_culled()
    {
        using var host = TestHost.Create();
        // The camera has no main tag; the build uses the camera it is handed.
        var camera = new GameObject("Camera").AddComponent<Camera>();
        MakeVisual(new Vector3(0f, 0f, 10f), ShapePart.Sphere(1f, Red));
        MakeVisual(new Vector3(0f, 0f, -10f), ShapePart.Sphere(1f, Red));
        MakeVisual(new Vector3(500f, 0f, 10f), ShapePart.Sphere(1f, Red));

        var list = Build(host, camera);

        Assert.Equal(1, list.TotalCount);
        Assert.Equal(2, list.CulledCount);
    }

    /// <summary>
    /// With the sheet counted in, level 1 draws 256 see-through shapes and level 0 draws 96, which
    /// leaves 255 and 95 puffs. Level 2 keeps them all.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 300, 0)]
    [InlineData(1, 1, 255, 1)]
    [InlineData(0, 1, 95, 1)]
    public void Lower_quality_levels_leave_out_distant_specks_and_far_effects_and_take_coarser_meshes(
        int level, int specksLeftOut, int puffsDrawn, int bigSphereLod)
    {
        using var host = TestHost.Create();
        var camera = new GameObject("Camera").AddComponent<Camera>();

        // A solid speck under 1.5 pixels across, a sphere some 60 pixels across, a big see-through
        // sheet far off, and 300 puffs from near to far (about 1080 / depth pixels across: 4 at depth 270, 8 at 135).
        MakeVisual(new Vector3(0f, 0f, 400f), ShapePart.Sphere(0.5f, Red));
        MakeVisual(new Vector3(3f, 0f, 60f), ShapePart.Sphere(6f, Red));
        // The sheet is the farthest see-through shape but covers a large part of the screen, so a
        // rule that went by distance alone would wrongly drop it.
        var sheet = MakeVisual(new Vector3(0f, 0f, 500f), ShapePart.Box(new Vector3(400f, 200f, 1f), Red));
        sheet.Alpha = 0.5f;
        for (var i = 0; i < 300; i++)
        {
            // Depth rises by one per puff, from 10 to 309, so a puff can be told by its depth
            // alone.
            MakeVisual(new Vector3(((i % 10) - 5) * 0.5f, 0f, 10f + i), ShapePart.Sphere(1f, Red)).Alpha = 0.5f;
        }

        var quality = new RenderQuality { Level = level };
        var list = new ShapeDrawList();
        list.Build(RenderWorld.Of(host), camera, quality);

        var spheres = list.Opaque(MeshKind.Sphere).ToArray();
        Assert.Equal(2 - specksLeftOut, spheres.Length);
        // The big sphere is the one solid nearer than depth 100, so this holds whether or not the
        // speck was drawn.
        Assert.Equal(bigSphereLod, spheres.Single(static s => s.Depth < 100f).Lod);

        // The sheet always stays and counts toward the level's most; the puffs that go are the farthest.
        var clear = list.Transparent.ToArray();
        Assert.Single(clear, static c => c.Depth > 450f);
        var puffs = clear.Where(static c => c.Depth < 450f).Select(static c => c.Depth).ToArray();
        Assert.Equal(puffsDrawn, puffs.Length);
        // For 95 puffs the expected depths run from 104 down to 10, which checks both which puffs
        // survive and their far-to-near order.
        Assert.Equal(Enumerable.Range(10, puffsDrawn).Reverse().Select(static d => (float)d), puffs.Select(static d => MathF.Round(d)));
        // 303 is two solid spheres, the sheet and 300 puffs. At level 0, one sphere and 96
        // see-through shapes are drawn, so 206 must be counted as dropped for detail.
        Assert.Equal(303 - spheres.Length - clear.Length, list.DetailCulledCount);
    }

    [Fact]
    public void Rebuilding_a_frame_allocates_nothing()
    {
        using var host = TestHost.Create();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        for (var i = 0; i < 600; i++)
        {
            var visual = MakeVisual(new Vector3(i % 20, 0f, 5f + (i / 20)), ShapePart.Capsule(0.5f, 1.5f, Red), ShapePart.Box(Vector3.One, Red));
            // Every third visual is see-through, so the measured build also has a long transparent
            // list to sort.
            if (i % 3 == 0)
            {
                visual.Alpha = 0.5f;
            }
        }

        var list = new ShapeDrawList();
        var world = RenderWorld.Of(host);
        // The first build lets the list grow its buffers; the second, on the same world, must fit
        // in them.
        list.Build(world, camera);
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Build(world, camera);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty pass: a build that culled nearly everything would allocate
        // nothing either.
        Assert.True(list.TotalCount > 1000);
    }

    [Fact]
    public void A_copied_visual_keeps_its_own_parts()
    {
        using var host = TestHost.Create();
        var template = MakeVisual(Vector3.Zero, ShapePart.Sphere(1f, Red));

        var copy = GameObject.Instantiate(template.GameObject).GetComponent<ShapeVisual>()!;
        // Changing the copy's part must not reach the template, which it would if both shared one
        // part list.
        copy.SetPart(0, ShapePart.Sphere(1f, ColorRgba.White));

        Assert.Equal(Red, template.Parts[0].Color);
        Assert.Equal(2, Build(host).Opaque(MeshKind.Sphere).Length);
    }

    /// <summary>
    /// The limits belong to the finer side: exactly 48 pixels is still level 0 and exactly 12 still
    /// level 1. NaN and infinity fall back to the finest mesh.
    /// </summary>
    [Theory]
    [InlineData(400f, 0)]
    [InlineData(48f, 0)]
    [InlineData(47.9f, 1)]
    [InlineData(12f, 1)]
    [InlineData(11.9f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void The_level_of_detail_follows_the_pixels_a_shape_covers(float pixels, int level) =>
        Assert.Equal(level, ShapeLod.For(pixels));

    // On a 720-pixel-high screen at 60 degrees a unit at depth 1 covers 720 / (2 tan 30°) ≈ 623.5 pixels.
    [Theory]
    [InlineData(ShapeKind.Sphere, 1f, 10f, 0)]
    [InlineData(ShapeKind.Sphere, 1f, 20f, 1)]
    [InlineData(ShapeKind.Sphere, 1f, 60f, 2)]
    [InlineData(ShapeKind.Cylinder, 0.2f, 10f, 1)]
    [InlineData(ShapeKind.Cone, 0.05f, 10f, 2)]
    [InlineData(ShapeKind.Box, 0.05f, 60f, 0)]
    public void Round_shapes_take_coarser_meshes_as_they_shrink_on_screen(ShapeKind kind, float size, float depth, int level)
    {
        using var host = TestHost.Create();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FarClip = 500f;
        // A sphere of size 1 covers about 62 pixels at depth 10, 31 at 20 and 10 at 60, hence
        // levels 0, 1 and 2. The box stays at 0 even when it covers less than a pixel.
        MakeVisual(new Vector3(0f, 0f, depth), new ShapePart(kind, new Vector3(size), Red));

        var list = Build(host, camera);
        // Opaque shapes are stored by mesh kind, so the part's kind must be mapped to the list
        // that holds it.
        var mesh = kind switch { ShapeKind.Sphere => MeshKind.Sphere, ShapeKind.Cylinder => MeshKind.Cylinder, ShapeKind.Cone => MeshKind.Cone, _ => MeshKind.Box };

        Assert.Equal(level, Assert.Single(list.Opaque(mesh).ToArray()).Lod);
    }

    /// <summary>
    /// Compares by distance because rotations leave small float errors in each component.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
