/*
 * Turns an enemy's data into a list of primitive parts on one visual. Build mixes the colours,
 * wraps them with the visual in a Builder, adds the parts shared across kinds (boss band, ground
 * shadow) and then hands over to one routine chosen by enemy type. Those routines read the body
 * size from the Builder and place parts as fractions of it, so a body stretches with its data; the
 * few bare lengths such as 0.14 stay the same at any size. Nothing is kept between calls and
 * nothing clears the visual, so a second Build on the same one would add a second body over the
 * first.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// The drawn bodies of the enemy kinds, from a few primitives within the authored size: the nose
/// points along +z, ground kinds stand on y = 0 and flyers are centred on their position. The hull
/// takes the authored colour tinted toward the attack type's accent, and a glowing accent (lights,
/// stripes, muzzles) carries the attack type on its own, so kinds read apart from the far line.
/// </summary>
internal static class EnemyBodies
{
    /// <summary>
    /// Turns a part's own height axis (y) onto z, so a cylinder's length runs from tail to nose and
    /// a cone points forward. The part's own z then lies along the vertical.
    /// </summary>
    private static readonly Quaternion AlongZ = MathUtil.FromEulerDegrees(90f, 0f, 0f);
    /// <summary>
    /// Lays a cylinder's axis across the body, which is how the wheels stand upright and roll
    /// forward.
    /// </summary>
    private static readonly Quaternion AlongX = MathUtil.FromEulerDegrees(0f, 0f, 90f);
    /// <summary>
    /// Serves both as the colour of tracks, tyres and skids and as the tone that the hull is
    /// darkened toward.
    /// </summary>
    private static readonly ColorRgba Dark = new(46, 46, 44);
    private static readonly ColorRgba Glass = new(120, 190, 230);

    /// <summary>
    /// Needs a visual that holds no body yet, since it only adds parts. The width should be above
    /// zero, because some kinds divide depth by width to stretch a round part.
    /// </summary>
    public static void Build(ShapeVisual look, EnemyData data)
    {
        var s = data.Size;
        var baseColor = ColorRgba.FromFloats(data.Color.R, data.Color.G, data.Color.B);
        var accent = EnemyTemplates.AttackColor(data.AttackType);
        // Only 12% of the way to the accent: a channel of 100 with an accent of 200 becomes 112,
        // so the authored colour still leads.
        var hull = ColorRgba.Lerp(baseColor, accent, 0.12f);
        // Derived from the tinted hull, not from the authored colour, so turrets and cabins keep
        // the same tint while being 45% of the way to the dark tone.
        var shade = ColorRgba.Lerp(hull, Dark, 0.45f);
        var b = new Builder(look, s, hull, shade, accent);
        if (data.ArmorType == EnemyArmorType.Boss)
        {
            // A boss wears its colour in a glowing band, so it stands out of any crowd.
            var grounded = data.MovementType == EnemyMovementType.Grounded;
            // The band is 2% wider and deeper than the body so that it is not buried in the hull.
            // Ground bodies have their middle at half height and flyers at 0: with a height of 4
            // the band sits at y = 2 on a tank and y = 0 on a plane.
            b.Box(new Vector3(s.X * 1.02f, s.Y * 0.06f, s.Z * 1.02f), new Vector3(0f, grounded ? s.Y * 0.5f : 0f, 0f), accent, unlit: true);
        }

        if (data.MovementType == EnemyMovementType.Grounded)
        {
            // A soft shadow under ground kinds sets them on the field.
            look.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(s.X * 1.25f, 0.02f, s.Z * 1.15f), new ColorRgba(20, 16, 12, 90), new Vector3(0f, 0.03f, 0f)));
        }

        // Each case adds a complete body. A new enemy type without a case still gets one from the
        // default branch, built from the shape in its data.
        switch (data.EnemyType)
        {
            case EnemyType.jeep:
                Jeep(b, data.AttackType == EnemyAttackType.Demolotion);
                break;
            case EnemyType.ArmoredCar:
                ArmoredCar(b);
                break;
            case EnemyType.Tank:
            case EnemyType.KingTank:
                Tank(b, data.EnemyType == EnemyType.KingTank);
                break;
            case EnemyType.ArmouredCarrier:
                Carrier(b);
                break;
            case EnemyType.HoverCraft:
                HoverCraft(b);
                break;
            case EnemyType.FastBoat:
                Boat(b, superstructure: 0);
                break;
            case EnemyType.BattleShip:
                Boat(b, superstructure: 2);
                break;
            case EnemyType.Navy:
                Boat(b, superstructure: 3);
                break;
            case EnemyType.OldFighter:
                Plane(b, engines: 0, wingSpan: 1f);
                break;
            case EnemyType.BomberPlane:
                Plane(b, engines: 4, wingSpan: 1f);
                break;
            case EnemyType.HeliCopter:
                Helicopter(b, rotors: 1);
                break;
            case EnemyType.Chinook:
                Helicopter(b, rotors: 2);
                break;
            case EnemyType.Zeplins:
                Zeppelin(b);
                break;
            case EnemyType.Jetpack:
                Jetpack(b);
                break;
            case EnemyType.GunnerDrone:
                Drone(b, data.AttackType == EnemyAttackType.Demolotion);
                break;
            case EnemyType.LandRobot:
                Robot(b, walking: true);
                break;
            case EnemyType.AirRobot:
                Robot(b, walking: false);
                break;
            case EnemyType.UFO:
            case EnemyType.Big_UFO:
                // Here the movement type decides the height of the disc, so the same type can
                // hover around its position or rest on the field.
                Saucer(b, legs: false, data.MovementType == EnemyMovementType.Grounded);
                break;
            case EnemyType.Walking_UFO:
                // With legs the disc height comes from the legs alone, and the grounded argument
                // has no effect.
                Saucer(b, legs: true, grounded: true);
                break;
            default:
                Generic(b, data.Shape, data.MovementType == EnemyMovementType.Grounded);
                break;
        }
    }

    // ---- Ground vehicles ------------------------------------------------------------------------

    private static void Jeep(Builder b, bool ram)
    {
        // Heights stack from the ground: the hull covers 0.17 to 0.59 of the height and the cabin
        // 0.58 to 0.90. The small overlap avoids a gap, so moving one means moving the other.
        var s = b.Size;
        b.Box(new Vector3(s.X, s.Y * 0.42f, s.Z), new Vector3(0f, s.Y * 0.38f, 0f), b.Hull);
        b.Box(new Vector3(s.X * 0.86f, s.Y * 0.32f, s.Z * 0.38f), new Vector3(0f, s.Y * 0.74f, -s.Z * 0.08f), b.Shade);
        // The cabin's front face is at 0.11 of the length (-0.08 plus half of 0.38); the glass is
        // centred at 0.12 so that it shows in front of that face.
        b.Box(new Vector3(s.X * 0.8f, s.Y * 0.2f, 0.08f), new Vector3(0f, s.Y * 0.74f, s.Z * 0.12f), Glass);
        Wheels(b, 2, s.Y * 0.5f, s.X * 0.22f);
        if (ram)
        {
            // The size is in the cone's own axes before it is turned: width, then length, then
            // height. The ram runs from 0.45 to 0.75 of the length, so its root is inside the
            // hull, which ends at 0.5, and the rest juts out ahead.
            b.Cone(new Vector3(s.X * 0.9f, s.Z * 0.3f, s.Y * 0.45f), new Vector3(0f, s.Y * 0.38f, s.Z * 0.6f), b.Accent, AlongZ, unlit: false);
            b.Sphere(s.X * 0.3f, new Vector3(0f, s.Y * 0.98f, -s.Z * 0.05f), b.Accent, unlit: true);
        }
        else
        {
            b.Cylinder(s.X * 0.18f, s.Y * 0.35f, new Vector3(0f, s.Y * 0.95f, s.Z * 0.12f), b.Shade);
            b.Box(new Vector3(0.14f, 0.14f, s.Z * 0.35f), new Vector3(0f, s.Y * 1.05f, s.Z * 0.3f), b.Accent, unlit: true);
        }
    }

    private static void ArmoredCar(Builder b)
    {
        var s = b.Size;
        b.Box(new Vector3(s.X, s.Y * 0.5f, s.Z), new Vector3(0f, s.Y * 0.42f, 0f), b.Hull);
        b.Box(new Vector3(s.X * 0.9f, s.Y * 0.12f, s.Z * 0.3f), new Vector3(0f, s.Y * 0.6f, s.Z * 0.38f), b.Shade);
        Wheels(b, 3, s.Y * 0.42f, s.X * 0.18f);
        b.Box(new Vector3(s.X * 0.6f, s.Y * 0.25f, s.Z * 0.4f), new Vector3(0f, s.Y * 0.8f, -s.Z * 0.05f), b.Shade);

        // A rocket pod of four tubes.
        for (var i = 0; i < 4; i++)
        {
            // The remainder picks the column: i = 0 and 2 give -0.1 of the width, i = 1 and 3 give
            // +0.1.
            var x = ((i % 2) - 0.5f) * s.X * 0.2f;
            // Integer division picks the row: i = 0 and 1 sit at 0.83 of the height, i = 2 and 3
            // at 0.93. Making it a float division would slant the pod.
            var y = s.Y * (0.83f + ((i / 2) * 0.1f));
            b.Cylinder(s.X * 0.14f, s.Z * 0.4f, new Vector3(x, y, s.Z * 0.1f), b.Accent, AlongZ);
        }
    }

    private static void Tank(Builder b, bool king)
    {
        var s = b.Size;
        foreach (var side in new[] { -1f, 1f })
        {
            // Each track is centred at 0.37 of the width and is 0.26 wide, so its outer edge lands
            // exactly on the body's side at 0.5. Its centre height is half its own height, which
            // puts it on the ground.
            b.Box(new Vector3(s.X * 0.26f, s.Y * 0.36f, s.Z), new Vector3(side * s.X * 0.37f, s.Y * 0.18f, 0f), Dark);
        }

        b.Box(new Vector3(s.X * 0.76f, s.Y * 0.34f, s.Z * 0.92f), new Vector3(0f, s.Y * 0.42f, 0f), b.Hull);
        b.Cylinder(s.X * 0.62f, s.Y * 0.3f, new Vector3(0f, s.Y * 0.72f, -s.Z * 0.05f), b.Shade);
        // Sideways offsets as fractions of the width: a pair for the king, a single central barrel
        // otherwise. The loop gives each offset its own barrel and glowing muzzle.
        var barrels = king ? new[] { -0.12f, 0.12f } : new[] { 0f };
        foreach (var x in barrels)
        {
            b.Cylinder(s.Y * 0.12f, s.Z * 0.55f, new Vector3(x * s.X, s.Y * 0.74f, s.Z * 0.4f), b.Shade, AlongZ);
            // The barrel ends at 0.675 of the length (0.4 plus half of 0.55), so the ball at 0.68
            // caps its tip. Change the two lines together.
            b.Sphere(s.Y * 0.14f, new Vector3(x * s.X, s.Y * 0.74f, s.Z * 0.68f), b.Accent, unlit: true);
        }

        if (king)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // The turret's top is at 0.87 of the height; these blocks span 0.82 to 1.02, so
                // they start below that top and rise past it.
                b.Box(new Vector3(s.X * 0.16f, s.Y * 0.2f, s.Z * 0.3f), new Vector3(side * s.X * 0.4f, s.Y * 0.92f, -s.Z * 0.18f), b.Accent);
            }

            b.Box(new Vector3(s.X * 0.9f, s.Y * 0.05f, s.Z * 0.05f), new Vector3(0f, s.Y * 0.6f, s.Z * 0.46f), b.Accent, unlit: true);
        }
        else
        {
            b.Box(new Vector3(s.X * 0.3f, s.Y * 0.06f, s.Z * 0.06f), new Vector3(0f, s.Y * 0.88f, -s.Z * 0.05f), b.Accent, unlit: true);
        }
    }

    /// <summary>
    /// Adds only the fixed hull. The doors and pop-up figures move, so they are components with
    /// transforms of their own and not parts of this body.
    /// </summary>
    private static void Carrier(Builder b)
    {
        var s = b.Size;
        foreach (var side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(s.X * 0.22f, s.Y * 0.3f, s.Z), new Vector3(side * s.X * 0.39f, s.Y * 0.15f, 0f), Dark);
            // The hull's side is at 0.46 of the width, so a stripe centred at 0.5 is outside it
            // and can be seen.
            b.Box(new Vector3(0.1f, s.Y * 0.3f, s.Z * 0.22f), new Vector3(side * s.X * 0.5f, s.Y * 0.55f, 0f), b.Accent, unlit: true);
        }

        b.Box(new Vector3(s.X * 0.92f, s.Y * 0.55f, s.Z * 0.95f), new Vector3(0f, s.Y * 0.5f, 0f), b.Hull);
        b.Box(new Vector3(s.X * 0.8f, s.Y * 0.12f, s.Z * 0.3f), new Vector3(0f, s.Y * 0.65f, s.Z * 0.42f), b.Shade);
        b.Box(new Vector3(s.X * 0.3f, s.Y * 0.15f, s.Z * 0.25f), new Vector3(0f, s.Y * 0.85f, -s.Z * 0.1f), b.Shade);
    }

    private static void HoverCraft(Builder b)
    {
        var s = b.Size;
        // Stretches the round skirt into an oval that fills the footprint: with a width of 3 and a
        // length of 6 the factor is 2, and the depth becomes 3 * 2 = 6.
        b.Cylinder(s.X, s.Y * 0.3f, new Vector3(0f, s.Y * 0.15f, 0f), Dark, scaleZ: s.Z / s.X);
        b.Box(new Vector3(s.X * 0.75f, s.Y * 0.35f, s.Z * 0.7f), new Vector3(0f, s.Y * 0.45f, s.Z * 0.05f), b.Hull);
        b.Box(new Vector3(s.X * 0.5f, s.Y * 0.22f, s.Z * 0.3f), new Vector3(0f, s.Y * 0.72f, s.Z * 0.1f), Glass);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Cylinder(s.Y * 0.5f, s.Z * 0.12f, new Vector3(side * s.X * 0.24f, s.Y * 0.7f, -s.Z * 0.38f), b.Shade, AlongZ);
        }

        b.Box(new Vector3(0.14f, 0.14f, s.Z * 0.3f), new Vector3(0f, s.Y * 0.88f, s.Z * 0.3f), b.Accent, unlit: true);
    }

    /// <summary>
    /// The superstructure argument is the number of deck blocks. Zero means a small boat with one
    /// cabin and a windscreen, without mast or guns.
    /// </summary>
    private static void Boat(Builder b, int superstructure)
    {
        var s = b.Size;
        b.Box(new Vector3(s.X, s.Y * 0.32f, s.Z * 0.72f), new Vector3(0f, s.Y * 0.16f, -s.Z * 0.12f), b.Hull);
        // The hull box ends at 0.24 of the length and the bow cone starts at 0.23, which hides the
        // seam. The cone shares the box's width and height so that the sides run on into the bow.
        b.Cone(new Vector3(s.X, s.Z * 0.3f, s.Y * 0.32f), new Vector3(0f, s.Y * 0.16f, s.Z * 0.38f), b.Hull, AlongZ, unlit: false);
        b.Box(new Vector3(s.X * 1.02f, s.Y * 0.05f, s.Z * 0.72f), new Vector3(0f, s.Y * 0.02f, -s.Z * 0.12f), b.Accent, unlit: true);
        if (superstructure == 0)
        {
            b.Box(new Vector3(s.X * 0.6f, s.Y * 0.3f, s.Z * 0.2f), new Vector3(0f, s.Y * 0.47f, -s.Z * 0.1f), b.Shade);
            b.Box(new Vector3(s.X * 0.55f, s.Y * 0.18f, 0.06f), new Vector3(0f, s.Y * 0.5f, s.Z * 0.0f), Glass);
            return;
        }

        for (var i = 0; i < superstructure; i++)
        {
            // The blocks step forward from the stern: -0.30, -0.12 and +0.06 of the length for i =
            // 0, 1 and 2, while their heights shrink from 0.45 to 0.37 and 0.29.
            var z = -s.Z * (0.3f - (i * 0.18f));
            var h = s.Y * (0.45f - (i * 0.08f));
            // The deck is at 0.32 of the height, so adding half the block's height stands it on
            // the deck whatever that height is. Width and height both fall with i, so many more
            // blocks would drive them to zero and below.
            b.Box(new Vector3(s.X * (0.55f - (i * 0.1f)), h, s.Z * 0.14f), new Vector3(0f, s.Y * 0.32f + (h / 2f), z), b.Shade);
        }

        b.Cylinder(s.X * 0.06f, s.Y * 0.6f, new Vector3(0f, s.Y * 0.95f, -s.Z * 0.25f), Dark);
        foreach (var z in new[] { 0.22f, -0.45f })
        {
            b.Cylinder(s.X * 0.3f, s.Y * 0.12f, new Vector3(0f, s.Y * 0.38f, s.Z * z), b.Shade);
            // The barrel is shifted 0.08 away from midships, so the fore gun points to the bow
            // (0.30) and the aft gun to the stern (-0.53).
            b.Cylinder(s.X * 0.06f, s.Z * 0.14f, new Vector3(0f, s.Y * 0.4f, s.Z * (z + (z > 0 ? 0.08f : -0.08f))), b.Accent, AlongZ);
        }
    }

    // ---- Flyers -----------------------------------------------------------------------------------

    private static void Plane(Builder b, int engines, float wingSpan)
    {
        var s = b.Size;
        b.Capsule(s.Y * 0.55f, s.Z, Vector3.Zero, b.Hull, AlongZ);
        b.Box(new Vector3(s.X * wingSpan, s.Y * 0.08f, s.Z * 0.28f), new Vector3(0f, -s.Y * 0.05f, s.Z * 0.02f), b.Shade);
        b.Box(new Vector3(s.X * 0.38f, s.Y * 0.06f, s.Z * 0.14f), new Vector3(0f, 0f, -s.Z * 0.42f), b.Shade);
        b.Box(new Vector3(0.1f, s.Y * 0.4f, s.Z * 0.16f), new Vector3(0f, s.Y * 0.22f, -s.Z * 0.42f), b.Shade);
        b.Sphere(s.Y * 0.32f, new Vector3(0f, s.Y * 0.18f, s.Z * 0.18f), Glass, unlit: false);
        foreach (var side in new[] { -1f, 1f })
        {
            // These wing-tip marks cover 0.38 to 0.50 of the half-width side, which matches a
            // wingSpan of 1. They do not follow that argument, so a shorter wing would leave them
            // hanging in the air.
            b.Box(new Vector3(s.X * 0.12f, s.Y * 0.06f, s.Z * 0.06f), new Vector3(side * s.X * 0.44f, -s.Y * 0.03f, s.Z * 0.12f), b.Accent, unlit: true);
        }

        if (engines == 0)
        {
            // A see-through disc just ahead of the nose (0.52 against 0.5) stands for the spinning
            // propeller. The return leaves out the wing engines and the glowing belly panel.
            b.Cylinder(s.X * 0.32f, 0.06f, new Vector3(0f, 0f, s.Z * 0.52f), new ColorRgba(200, 200, 200, 120), AlongZ);
            return;
        }

        for (var i = 0; i < engines; i++)
        {
            // Spreads the engines evenly about the centre over 70% of the width: four of them land
            // at about -0.26, -0.09, 0.09 and 0.26.
            var x = (((i + 0.5f) / engines) - 0.5f) * s.X * 0.7f;
            b.Cylinder(s.Y * 0.28f, s.Z * 0.22f, new Vector3(x, -s.Y * 0.12f, s.Z * 0.1f), Dark, AlongZ);
        }

        b.Box(new Vector3(s.X * 0.2f, s.Y * 0.1f, s.Z * 0.2f), new Vector3(0f, -s.Y * 0.3f, -s.Z * 0.05f), b.Accent, unlit: true);
    }

    private static void Helicopter(Builder b, int rotors)
    {
        var s = b.Size;
        var rotorColor = new ColorRgba(60, 60, 60, 150);
        // One rotor gives a cabin with a tail boom and fin; any other count gives the long hull
        // with two rotors.
        if (rotors == 1)
        {
            b.Capsule(s.X * 0.8f, s.Z * 0.55f, new Vector3(0f, 0f, s.Z * 0.15f), b.Hull, AlongZ);
            b.Cylinder(s.X * 0.22f, s.Z * 0.5f, new Vector3(0f, s.Y * 0.08f, -s.Z * 0.25f), b.Shade, AlongZ);
            b.Box(new Vector3(0.1f, s.Y * 0.35f, s.Z * 0.08f), new Vector3(0f, s.Y * 0.22f, -s.Z * 0.48f), b.Shade);
            b.Cylinder(s.Z * 0.95f, 0.06f, new Vector3(0f, s.Y * 0.42f, s.Z * 0.12f), rotorColor);
            b.Sphere(s.X * 0.45f, new Vector3(0f, s.Y * 0.05f, s.Z * 0.38f), Glass, unlit: false);
        }
        else
        {
            b.Capsule(s.X * 0.75f, s.Z, Vector3.Zero, b.Hull, AlongZ);
            foreach (var z in new[] { -0.4f, 0.4f })
            {
                b.Cylinder(s.X * 0.3f, s.Y * 0.3f, new Vector3(0f, s.Y * 0.3f, s.Z * z), b.Shade);
                // Each disc reaches 0.3 of the length to either side of its mast at 0.4, so they
                // cover 0.1 to 0.7 and -0.7 to -0.1 and do not cross at the middle.
                b.Cylinder(s.Z * 0.6f, 0.08f, new Vector3(0f, s.Y * 0.48f, s.Z * z), rotorColor);
            }
        }

        foreach (var side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(0.12f, 0.12f, s.Z * 0.45f), new Vector3(side * s.X * 0.35f, -s.Y * 0.45f, s.Z * 0.05f), Dark);
            b.Box(new Vector3(s.X * 0.28f, s.Y * 0.14f, s.Z * 0.18f), new Vector3(side * s.X * 0.48f, -s.Y * 0.05f, s.Z * 0.12f), b.Accent);
        }
    }

    private static void Zeppelin(Builder b)
    {
        var s = b.Size;
        // The girth comes from the width alone, while the gondola below hangs by the height. With
        // both equal, the hull's underside is at -0.5 and the gondola's top at -0.47, so they
        // join; a much taller size would part them.
        b.Capsule(s.X, s.Z, Vector3.Zero, b.Hull, AlongZ);
        b.Box(new Vector3(s.X * 0.3f, s.Y * 0.16f, s.Z * 0.22f), new Vector3(0f, -s.Y * 0.55f, s.Z * 0.05f), b.Shade);
        b.Box(new Vector3(s.X * 0.3f, s.Y * 0.06f, s.Z * 0.2f), new Vector3(0f, -s.Y * 0.63f, s.Z * 0.05f), b.Accent, unlit: true);
        // This fin and the upright one in the next step cross at the tail. Both are 1.1 times the
        // hull, so their tips stick out past its skin.
        b.Box(new Vector3(s.X * 1.1f, 0.15f, s.Z * 0.1f), new Vector3(0f, 0f, -s.Z * 0.42f), b.Shade);
        b.Box(new Vector3(0.15f, s.Y * 1.1f, s.Z * 0.1f), new Vector3(0f, 0f, -s.Z * 0.42f), b.Shade);
        b.Box(new Vector3(s.X * 1.01f, s.Y * 0.08f, s.Z * 0.06f), new Vector3(0f, 0f, s.Z * 0.1f), b.Accent);
    }

    private static void Jetpack(Builder b)
    {
        var s = b.Size;
        b.Capsule(s.X * 0.55f, s.Y * 0.75f, new Vector3(0f, -s.Y * 0.05f, 0f), b.Hull);
        b.Sphere(s.X * 0.5f, new Vector3(0f, s.Y * 0.38f, 0f), b.Shade, unlit: false);
        b.Box(new Vector3(s.X * 0.7f, s.Y * 0.4f, s.Z * 0.4f), new Vector3(0f, s.Y * 0.05f, -s.Z * 0.45f), Dark);
        foreach (var side in new[] { -1f, 1f })
        {
            // Turned upside down so that the flames point downward. The half turn keeps the cone's
            // length vertical, so the size reads width, height, depth here, unlike the cones laid
            // along z.
            b.Cone(new Vector3(s.X * 0.28f, s.Y * 0.35f, s.X * 0.28f), new Vector3(side * s.X * 0.2f, -s.Y * 0.3f, -s.Z * 0.45f), b.Accent, MathUtil.FromEulerDegrees(180f, 0f, 0f), unlit: true);
        }
    }

    private static void Drone(Builder b, bool kamikaze)
    {
        var s = b.Size;
        b.Cylinder(s.X * 0.6f, s.Y * 0.6f, Vector3.Zero, b.Hull);
        // One pass for each corner, as signs for x and z; each adds an arm and the see-through
        // rotor disc above its end.
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var at = new Vector3(x * s.X * 0.38f, s.Y * 0.1f, z * s.Z * 0.38f);
            b.Part(EnemyTemplates.Strut(Vector3.Zero, at, 0.12f, b.Shade));
            b.Cylinder(s.X * 0.38f, 0.05f, at + new Vector3(0f, s.Y * 0.15f, 0f), new ColorRgba(80, 80, 80, 140));
        }

        b.Sphere(s.Y * 0.5f, new Vector3(0f, -s.Y * 0.25f, s.Z * 0.2f), b.Accent, unlit: true);
        if (kamikaze)
        {
            b.Sphere(s.X * 0.35f, new Vector3(0f, -s.Y * 0.5f, 0f), b.Accent, unlit: false);
        }
    }

    private static void Robot(Builder b, bool walking)
    {
        var s = b.Size;
        // A walker's feet are at y = 0, while a flyer hangs half its height below its position.
        // The torso then comes out at 0.58 of the height for a walker and exactly on the position
        // for a flyer.
        var bottom = walking ? 0f : -s.Y / 2f;
        var torsoY = bottom + (s.Y * (walking ? 0.58f : 0.5f));
        b.Capsule(s.X * 0.6f, s.Y * 0.42f, new Vector3(0f, torsoY, 0f), b.Hull);
        b.Sphere(s.X * 0.36f, new Vector3(0f, torsoY + (s.Y * 0.3f), 0f), b.Shade, unlit: false);
        // Measured by the width, not the height, because the head is a ball of 0.18 widths in
        // radius. At 0.17 in front of its centre the strip sits at the face and shows.
        b.Box(new Vector3(s.X * 0.25f, s.X * 0.07f, 0.05f), new Vector3(0f, torsoY + (s.Y * 0.31f), s.X * 0.17f), b.Accent, unlit: true);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Capsule(s.X * 0.2f, s.Y * 0.35f, new Vector3(side * s.X * 0.45f, torsoY, 0.05f), b.Shade);
            b.Cylinder(s.X * 0.12f, s.Z * 0.5f, new Vector3(side * s.X * 0.45f, torsoY - (s.Y * 0.12f), s.Z * 0.25f), b.Accent, AlongZ);
            if (walking)
            {
                // The legs are 0.42 of the height, centred at 0.21, so they run from the ground to
                // 0.42 and reach into the torso, which starts at 0.37.
                b.Capsule(s.X * 0.24f, s.Y * 0.42f, new Vector3(side * s.X * 0.18f, s.Y * 0.21f, 0f), Dark);
            }
            else
            {
                b.Cone(new Vector3(s.X * 0.3f, s.Y * 0.22f, s.X * 0.3f), new Vector3(side * s.X * 0.2f, bottom + (s.Y * 0.22f), 0f), b.Accent, MathUtil.FromEulerDegrees(180f, 0f, 0f), unlit: true);
            }
        }
    }

    private static void Saucer(Builder b, bool legs, bool grounded)
    {
        var s = b.Size;
        // Legs win over the grounded flag. With a height of 4 the disc is at 2.8 on legs, 2 when
        // resting on the ground and 0 when flying.
        var discY = legs ? s.Y * 0.7f : grounded ? s.Y * 0.5f : 0f;
        // The explicit size replaces the diameter, so the 1 has no effect. A disc on legs is
        // flatter, 0.25 of the height in place of 0.45, which leaves room underneath.
        b.Sphere(1f, new Vector3(0f, discY, 0f), b.Hull, unlit: false, size: new Vector3(s.X, s.Y * (legs ? 0.25f : 0.45f), s.Z));
        b.Sphere(s.X * 0.4f, new Vector3(0f, discY + (s.Y * 0.12f), 0f), Glass with { A = 200 }, unlit: false);
        b.Cylinder(s.X * 1.02f, s.Y * 0.05f, new Vector3(0f, discY, 0f), b.Accent, unlit: true);
        if (!legs)
        {
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            // Three legs a third of a turn apart: the first foot is straight ahead at 0.45 of the
            // length, the other two behind at about 0.39 of the width to either side and 0.225 of
            // the length back.
            var angle = (i * 120f) * MathUtil.Deg2Rad;
            var foot = new Vector3(MathF.Sin(angle) * s.X * 0.45f, 0f, MathF.Cos(angle) * s.Z * 0.45f);
            // The hip is halfway in from the foot and at disc height, so each leg leans outward on
            // its way down.
            var hip = new Vector3(foot.X * 0.5f, discY, foot.Z * 0.5f);
            b.Part(EnemyTemplates.Strut(hip, foot, s.X * 0.08f, b.Shade));
            b.Sphere(s.X * 0.12f, foot, Dark, unlit: false);
        }
    }

    private static void Generic(Builder b, BodyShape shape, bool grounded)
    {
        var s = b.Size;
        var centre = grounded ? new Vector3(0f, s.Y / 2f, 0f) : Vector3.Zero;
        switch (shape)
        {
            case BodyShape.Sphere:
                b.Sphere(1f, centre, b.Hull, unlit: false, size: s);
                break;
            case BodyShape.Capsule:
                // The smaller of width and height is the diameter, so the round hull does not
                // exceed the authored size on either axis.
                b.Capsule(MathF.Min(s.X, s.Y), s.Z, centre, b.Hull, AlongZ);
                break;
            case BodyShape.Cylinder:
                b.Cylinder(s.X, s.Y, centre, b.Hull, scaleZ: s.Z / s.X);
                break;
            default:
                b.Box(s, centre, b.Hull);
                break;
        }

        // Centred on the top edge of the body and toward the nose, so half of it rises above a box
        // and shows which way the enemy faces.
        b.Box(new Vector3(s.X * 0.3f, s.Y * 0.1f, s.Z * 0.1f), centre + new Vector3(0f, s.Y * 0.5f, s.Z * 0.4f), b.Accent, unlit: true);
    }

    private static void Wheels(Builder b, int axles, float diameter, float width)
    {
        var s = b.Size;
        for (var i = 0; i < axles; i++)
        {
            // Spreads the axles over 66% of the length: two give -0.33 and 0.33, three add one at
            // 0. A single axle is handled apart because 0 / 0 would give NaN, and the float cast
            // keeps the middle axle from rounding to the rear.
            var z = axles == 1 ? 0f : ((i / (float)(axles - 1)) - 0.5f) * s.Z * 0.66f;
            foreach (var side in new[] { -1f, 1f })
            {
                // Half the diameter as height rests the wheel on the ground. Pulling it in by 0.4
                // of its width leaves a tenth of that width outside the body, so the tyre's face
                // is not flush with the hull.
                b.Cylinder(diameter, width, new Vector3(side * ((s.X / 2f) - (width * 0.4f)), diameter / 2f, z), Dark, AlongX);
            }
        }
    }

    /// <summary>Adds parts to one visual in the body's colours.</summary>
    private readonly struct Builder(ShapeVisual look, Vector3 size, ColorRgba hull, ColorRgba shade, ColorRgba accent)
    {
        /// <summary>
        /// The Builder is passed by value, but its copies hold the same visual, so parts added by a
        /// helper such as Wheels end up on the same body.
        /// </summary>
        public Vector3 Size { get; } = size;

        public ColorRgba Hull { get; } = hull;

        public ColorRgba Shade { get; } = shade;

        public ColorRgba Accent { get; } = accent;

        /// <summary>
        /// Takes a part that is already made, as the struts of the drone and the walking saucer
        /// are.
        /// </summary>
        public void Part(ShapePart part) => look.AddPart(part);

        public void Box(Vector3 size, Vector3 at, ColorRgba color, bool unlit = false) =>
            look.AddPart(new ShapePart(ShapeKind.Box, size, color, at) { Unlit = unlit });

        /// <summary>
        /// A given size overrides the diameter and turns the ball into an ellipsoid.
        /// </summary>
        public void Sphere(float diameter, Vector3 at, ColorRgba color, bool unlit, Vector3? size = null) =>
            look.AddPart(new ShapePart(ShapeKind.Sphere, size ?? new Vector3(diameter), color, at) { Unlit = unlit });

        /// <summary>
        /// The rotation is nullable because Quaternion.Identity is not a compile-time constant and
        /// cannot be a default value. The scaleZ factor works on the part's own z axis, before any
        /// rotation.
        /// </summary>
        public void Cylinder(float diameter, float height, Vector3 at, ColorRgba color, Quaternion? rotation = null, float scaleZ = 1f, bool unlit = false) =>
            look.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(diameter, height, diameter * scaleZ), color, at) { Rotation = rotation ?? Quaternion.Identity, Unlit = unlit });

        public void Capsule(float diameter, float height, Vector3 at, ColorRgba color, Quaternion? rotation = null) =>
            look.AddPart(new ShapePart(ShapeKind.Capsule, new Vector3(diameter, height, diameter), color, at) { Rotation = rotation ?? Quaternion.Identity });

        /// <summary>
        /// The size is in the cone's own axes with y as its length, so the caller has to order the
        /// three values to suit the rotation it passes.
        /// </summary>
        public void Cone(Vector3 size, Vector3 at, ColorRgba color, Quaternion rotation, bool unlit) =>
            look.AddPart(new ShapePart(ShapeKind.Cone, size, color, at) { Rotation = rotation, Unlit = unlit });
    }
}
