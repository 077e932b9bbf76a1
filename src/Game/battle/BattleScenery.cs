/*
 * Builds the look of a battle out of simple coloured shapes. DressBackground and DressForeground
 * add to an object that is already placed, while BuildBase makes a new object and returns it; none
 * of the three needs another to run first. Background props go into named children made by Part,
 * each with its own ShapeVisual, and cover goes straight onto the foreground object's visual. Prop
 * positions come from a generator seeded with the placed object's name and passed on to the
 * terrain method. Adding, removing or reordering a draw therefore moves the props drawn after it.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// What the battlefield looks like around the enemies: the ground and far scenery of a stage's
/// background, the line of cover its foreground puts in front of the base, and the base itself.
/// Built from the authored colours and terrain; the layout of props is the same every battle.
/// </summary>
public static class BattleScenery
{
    public const string GroundName = "Ground";
    public const string BaseName = "Base";
    public const string BaseTag = "Base";

    private static readonly Quaternion Flat = Quaternion.Identity;

    /// <summary>How far in front of the foreground anchor the cover stands, so the gun sees it over the base's front.</summary>
    private const float Depth = 10f;

    /// <summary>Adds the ground and far scenery to a placed background copy.</summary>
    public static void DressBackground(GameObject placed)
    {
        ArgumentNullException.ThrowIfNull(placed);
        var background = placed.GetComponent<BackGround>();
        if (background == null)
        {
            // An object without a BackGround component gets neither ground nor props, and the
            // caller is not told.
            return;
        }

        var ground = Color(background.GroundColor);
        // Seeding from the name gives two backgrounds of different names different layouts, and
        // renaming one rearranges its props.
        var random = new UniformRandom(StableSeed(placed.Name));
        var floor = Part(placed, GroundName, Vector3.Zero);
        floor.AddPart(ShapePart.Plane(1400f, 1400f, ground, new Vector3(0f, 0f, 200f)));

        // Bands across the field give the eye a measure of depth as enemies come closer.
        for (var z = 20f; z < 420f; z += 40f)
        {
            // The 0.01 lift keeps the band from flickering against the floor plane, which lies at
            // height 0.
            floor.AddPart(ShapePart.Plane(1400f, 20f, ColorRgba.Lerp(ground, ColorRgba.Black, 0.05f), new Vector3(0f, 0.01f, z)));
        }

        switch (background.Terrain)
        {
            case TerrainType.Water:
                // The ground colour doubles as the water colour, so the floor plane laid above
                // becomes the sea surface.
                Sea(placed, ground, random);
                break;
            case TerrainType.Space:
                Moon(placed, ground, Color(background.SkyColor), random);
                break;
            // Terrains other than Water and Space share the hills.
            default:
                Hills(placed, ground, random);
                break;
        }
    }

    /// <summary>Adds the cover in front of the base to a placed foreground copy standing at <paramref name="anchor"/>.</summary>
    public static void DressForeground(GameObject placed, Vector3 anchor)
    {
        ArgumentNullException.ThrowIfNull(placed);
        var color = placed.GetComponent<ForGround>() is { } foreground ? Color(foreground.Color) : new ColorRgba(160, 140, 100);
        // Parts are appended to a visual that is already there, so dressing the same copy twice
        // doubles its cover.
        var look = placed.GetComponent<ShapeVisual>() ?? placed.AddComponent<ShapeVisual>();
        // Parts are placed relative to the object, which stands at the anchor, so minus the
        // anchor's height is world height 0. With the anchor at y = 3, floor is -3 and a part at
        // floor + 1.5 ends up at 1.5 in the world.
        var floor = -anchor.Y;
        var dark = ColorRgba.Lerp(color, ColorRgba.Black, 0.3f);
        var name = placed.Name;
        // The name picks the kind of cover, with case mattering. Dome is tested first and returns,
        // so it wins over Wall or Bunker in the same name; a name with none of these gets the low
        // rows of capsules.
        if (name.Contains("Dome", StringComparison.Ordinal))
        {
            // A see-through shield wall standing in front of the base.
            look.AddPart(ShapePart.Box(new Vector3(40f, 3f, 0.3f), color with { A = Math.Min(color.A, (byte)60) }, new Vector3(0f, floor + 1.5f, Depth)) with { Unlit = true });
            look.AddPart(ShapePart.Box(new Vector3(40f, 0.2f, 0.4f), color with { A = 230 }, new Vector3(0f, floor + 3f, Depth)) with { Unlit = true });
            for (var x = -20f; x <= 20f; x += 5f)
            {
                // Posts are 3.2 high and centred at 1.6, so they stand on the floor and rise 0.2
                // above the shield. Alpha is forced to 255 to keep them solid when the foreground
                // colour is translucent.
                look.AddPart(ShapePart.Box(new Vector3(0.4f, 3.2f, 0.4f), dark with { A = 255 }, new Vector3(x, floor + 1.6f, Depth)));
            }

            return;
        }

        var wall = name.Contains("Wall", StringComparison.Ordinal) || name.Contains("Bunker", StringComparison.Ordinal);
        // Both steps end at x = 17: ten blocks at a step of 4, or sixteen capsule columns at 2.4.
        // Blocks 3.6 wide leave gaps of 0.4.
        for (var x = -19f; x <= 19f; x += wall ? 4f : 2.4f)
        {
            if (wall)
            {
                look.AddPart(ShapePart.Box(new Vector3(3.6f, 2.2f, 1.4f), color, new Vector3(x, floor + 1.1f, Depth)));
                look.AddPart(ShapePart.Box(new Vector3(3.7f, 0.3f, 1.5f), dark, new Vector3(x, floor + 2.3f, Depth)));
            }
            else
            {
                // The upper row is shifted by 1.2, half the column step, so it bridges the joints
                // of the lower one. Rows are 0.6 apart but 0.75 thick, so they sink into each
                // other a little.
                foreach (var (y, shift) in new[] { (0.35f, 0f), (0.95f, 1.2f) })
                {
                    var at = new Vector3(x + shift, floor + y, Depth);
                    // The quarter turn about Z lays the upright capsule along X, its 2.2 length
                    // across the field.
                    look.AddPart(new ShapePart(ShapeKind.Capsule, new Vector3(0.75f, 2.2f, 0.75f), color, at) { Rotation = MathUtil.FromEulerDegrees(0f, 0f, 90f) });
                }
            }
        }
    }

    /// <summary>The base: a concrete bunker with a gun turret, two towers and a low front, with a collider of the layout's size.</summary>
    public static GameObject BuildBase(BattleLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var size = layout.BaseSize;
        var root = new GameObject(BaseName) { Tag = BaseTag };
        root.Transform.Position = layout.BasePosition;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = size;
        // Lifting the centre by half the height puts the collider's bottom at the base position,
        // the level the hull also starts from.
        collider.Center = new Vector3(0f, size.Y / 2f, 0f);

        var look = root.AddComponent<ShapeVisual>();
        var concrete = new ColorRgba(138, 140, 134);
        var dark = new ColorRgba(70, 72, 70);
        var steel = new ColorRgba(88, 102, 112);
        var front = size.Z / 2f;
        // The hull takes half of the layout's height; the towers below reach 85% of it.
        var low = size.Y * 0.5f;

        look.AddPart(ShapePart.Box(new Vector3(size.X, low, size.Z), concrete, new Vector3(0f, low / 2f, 0f)));
        look.AddPart(ShapePart.Box(new Vector3(size.X + 0.6f, 0.5f, size.Z + 0.6f), dark, new Vector3(0f, low + 0.25f, 0f)));
        look.AddPart(ShapePart.Box(new Vector3(size.X * 0.9f, 0.5f, 0.2f), new ColorRgba(30, 30, 34), new Vector3(0f, low * 0.55f, front + 0.05f)));
        // Five lights, from -0.4 to 0.4 of the width. The limit is 0.41 so that rounding in the
        // repeated additions can't drop the last one.
        for (var x = -size.X * 0.4f; x <= size.X * 0.41f; x += size.X * 0.2f)
        {
            // The slit's face ends at front + 0.15 and the light's at front + 0.17, so the light
            // stays visible in front of it.
            look.AddPart(ShapePart.Box(new Vector3(1.4f, 0.35f, 0.1f), new ColorRgba(255, 196, 90), new Vector3(x, low * 0.55f, front + 0.12f)) with { Unlit = true });
        }

        foreach (var side in new[] { -1f, 1f })
        {
            // The inset of 2.2 is half a tower's width, which puts its outer side flush with the
            // hull.
            var x = side * ((size.X / 2f) - 2.2f);
            look.AddPart(ShapePart.Box(new Vector3(4.4f, size.Y * 0.85f, 4.4f), concrete, new Vector3(x, size.Y * 0.425f, -size.Z * 0.1f)));
            look.AddPart(ShapePart.Box(new Vector3(4.8f, 0.45f, 4.8f), dark, new Vector3(x, size.Y * 0.85f + 0.22f, -size.Z * 0.1f)));
            look.AddPart(ShapePart.Sphere(0.7f, new ColorRgba(255, 70, 50), new Vector3(x, size.Y * 0.85f + 0.8f, -size.Z * 0.1f)) with { Unlit = true });
        }

        // The turret ring; the main gun that turns on it is the arsenal's (see ArsenalScene).
        var ring = low + 0.5f;
        // The ring stands on the deck slab, whose top is at low + 0.5; raising it by 0.45, half
        // its height, rests its underside there.
        look.AddPart(ShapePart.Cylinder(4.2f, 0.9f, steel, new Vector3(0f, ring + 0.45f, -size.Z * 0.15f)));
        return root;
    }

    // ---- Terrains -------------------------------------------------------------------------------

    private static void Hills(GameObject placed, ColorRgba ground, UniformRandom random)
    {
        var near = Part(placed, "Dunes", Vector3.Zero);
        for (var i = 0; i < 46; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Starting at 55 keeps the middle open: the widest mound is 42 * 1.6 = 67.2 across, so
            // its inner edge stays about 21 from the centre line. Centres lie at height 0, so the
            // lower half is buried.
            var x = side * random.Range(55f, 260f);
            var z = random.Range(-20f, 420f);
            var r = random.Range(14f, 42f);
            var tone = ColorRgba.Lerp(ground, i % 3 == 0 ? ColorRgba.White : ColorRgba.Black, random.Range(0.04f, 0.16f));
            near.AddPart(new ShapePart(ShapeKind.Sphere, new Vector3(r * 1.6f, r * 0.45f, r), tone, new Vector3(x, 0f, z)));
        }

        for (var i = 0; i < 10; i++)
        {
            var x = random.Range(-40f, 40f);
            var z = random.Range(30f, 160f);
            var side = i % 2 == 0 ? -1f : 1f;
            // The draw of -40 to 40 shrinks to -12 to 12 around 32, so these rocks stand 20 to 44
            // out on alternating sides.
            near.AddPart(new ShapePart(ShapeKind.Sphere, new Vector3(3f, 1.2f, 2.4f), ColorRgba.Lerp(ground, ColorRgba.Black, 0.3f), new Vector3(side * (32f + x * 0.3f), 0.3f, z)));
        }

        var far = Part(placed, "Ridge", Vector3.Zero);
        var rock = ColorRgba.Lerp(ground, new ColorRgba(110, 104, 98), 0.5f);
        for (var i = 0; i < 14; i++)
        {
            var x = -420f + (i * 62f) + random.Range(-20f, 20f);
            var h = random.Range(70f, 140f);
            far.AddPart(ShapePart.Cone(h * 1.6f, h, rock, new Vector3(x, h / 2f, 560f + random.Range(0f, 80f))));
            // The cap is 0.32h high and centred at 0.84h, so it spans 0.68h to h and its tip is
            // level with the peak's.
            far.AddPart(ShapePart.Cone(h * 0.5f, h * 0.32f, ColorRgba.Lerp(rock, ColorRgba.White, 0.7f), new Vector3(x, h * 0.84f, 558f)));
        }
    }

    private static void Sea(GameObject placed, ColorRgba water, UniformRandom random)
    {
        var quay = Part(placed, "Quay", Vector3.Zero);
        quay.AddPart(ShapePart.Box(new Vector3(120f, 1.2f, 50f), new ColorRgba(120, 118, 112), new Vector3(0f, 0.5f, -24f)));
        // The stripe covers z = 0.2 to 1, just inside the quay's seaward edge at z = 1.
        quay.AddPart(ShapePart.Box(new Vector3(120f, 0.3f, 0.8f), new ColorRgba(230, 200, 60), new Vector3(0f, 1.2f, 0.6f)) with { Unlit = true });

        var waves = Part(placed, "Waves", Vector3.Zero);
        var crest = ColorRgba.Lerp(water, ColorRgba.White, 0.25f);
        for (var i = 0; i < 70; i++)
        {
            var x = random.Range(-160f, 160f);
            var z = random.Range(10f, 400f);
            // The crests' undersides are at 0.025, clear of the depth bands at 0.01.
            waves.AddPart(ShapePart.Box(new Vector3(random.Range(4f, 12f), 0.05f, 0.5f), crest, new Vector3(x, 0.05f, z)));
        }

        var far = Part(placed, "Cliffs", Vector3.Zero);
        var cliff = new ColorRgba(82, 88, 92);
        for (var i = 0; i < 9; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var h = random.Range(30f, 80f);
            far.AddPart(new ShapePart(ShapeKind.Sphere, new Vector3(h * 2.4f, h, h * 1.6f), cliff, new Vector3(side * random.Range(90f, 300f), 0f, random.Range(250f, 600f))));
        }

        for (var i = 0; i < 8; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Markers alternate sides every 24 units from z = 20 to 188, at least 30 from the
            // centre line.
            var at = new Vector3(side * random.Range(30f, 50f), 0f, 20f + (i * 24f));
            far.AddPart(ShapePart.Cylinder(1.2f, 2.4f, new ColorRgba(220, 70, 50), at + new Vector3(0f, 1f, 0f)));
            far.AddPart(ShapePart.Sphere(0.5f, new ColorRgba(255, 240, 160), at + new Vector3(0f, 2.5f, 0f)) with { Unlit = true });
        }
    }

    private static void Moon(GameObject placed, ColorRgba ground, ColorRgba sky, UniformRandom random)
    {
        var craters = Part(placed, "Craters", Vector3.Zero);
        var rim = ColorRgba.Lerp(ground, ColorRgba.White, 0.15f);
        var pit = ColorRgba.Lerp(ground, ColorRgba.Black, 0.35f);
        for (var i = 0; i < 40; i++)
        {
            var x = random.Range(-220f, 220f);
            if (MathF.Abs(x) < 30f)
            {
                // Pushes a crater out of the middle on its own side: x = 10 becomes 40 and -5
                // becomes -35. Sign gives 0 for 0, so exactly 0 is treated as positive and becomes
                // 30.
                x += MathF.Sign(x == 0f ? 1f : x) * 30f;
            }

            var z = random.Range(-10f, 450f);
            var r = random.Range(6f, 30f);
            craters.AddPart(ShapePart.Cylinder(r, 0.8f, rim, new Vector3(x, 0.2f, z)));
            // The pit's top is at 0.7 and the rim's at 0.6, so the narrower pit hides the middle
            // of the rim disc and leaves a ring.
            craters.AddPart(ShapePart.Cylinder(r * 0.8f, 0.9f, pit, new Vector3(x, 0.25f, z)));
        }

        var heavens = Part(placed, "Sky", Vector3.Zero);
        heavens.AddPart(ShapePart.Sphere(260f, new ColorRgba(90, 140, 220), new Vector3(-420f, 260f, 900f)) with { Unlit = true });
        // Slightly smaller but moved 15 nearer the field, the green ball breaks through the blue
        // one on the near side and shows as a patch on it.
        heavens.AddPart(ShapePart.Sphere(250f, new ColorRgba(60, 170, 110), new Vector3(-428f, 266f, 885f)) with { Unlit = true });
        for (var i = 0; i < 90; i++)
        {
            var at = new Vector3(random.Range(-900f, 900f), random.Range(90f, 600f), random.Range(700f, 950f));
            heavens.AddPart(ShapePart.Sphere(random.Range(1.5f, 4f), ColorRgba.Lerp(sky, ColorRgba.White, 0.9f)) with { Unlit = true, Offset = at });
        }
    }

    // ---- Helpers --------------------------------------------------------------------------------

    private static ShapeVisual Part(GameObject parent, string name, Vector3 at)
    {
        var child = new GameObject(name);
        // The world position is not kept, so the child follows the placed copy and callers give
        // part positions relative to it. A new child is made on each call, even when one of that
        // name exists.
        child.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        child.Transform.LocalPosition = at;
        child.Transform.LocalRotation = Flat;
        return child.AddComponent<ShapeVisual>();
    }

    internal static ColorRgba Color(SceneColor c) => ColorRgba.FromFloats(c.R, c.G, c.B, c.A);

    // The same seed for the same scenery in every run (string hashes change between processes).
    private static int StableSeed(string text)
    {
        var hash = 17;
        foreach (var c in text)
        {
            // Multiplying before adding makes letter order count: "AB" gives 18418 and "BA" 18448.
            // Overflow on long names wraps instead of throwing, and a negative result is passed on
            // as the seed.
            hash = unchecked((hash * 31) + c);
        }

        return hash;
    }
}
