/*
 * Builds the battlefield's own objects in two kinds: live ones placed in the active scene, and
 * templates that their managers copy later. Build is the entry point; it makes the mine spots,
 * then the crate manager, then the battery, and hands each component its template once the
 * component exists. Mine and crate templates are made anew on each Build, while the rocket
 * template is kept in static fields and reused for as long as the same look object is passed.
 * Effects come from the shared FxTemplates, so nothing here owns or pools them.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// Builds the battlefield's own objects in the game scene: the mine manager with one child per
/// authored mine spot, the crate manager, and the rocket battery on the base; and the templates
/// they copy (mine, crate under its parachute, battery rocket).
/// </summary>
public static class FieldScene
{
    public const string MinesName = nameof(MineManager);
    public const string CratesName = nameof(CrateManager);
    public const string BatteryName = nameof(Katyusha);

    /// <summary>
    /// A quarter turn about X lays a shape's long Y axis along Z. Parts that use it therefore give
    /// their length as the middle size component.
    /// </summary>
    private static readonly Quaternion AlongZ = MathUtil.FromEulerDegrees(90f, 0f, 0f);

    /// <summary>Makes the objects in the active scene.</summary>
    public static void Build(FieldContent content)
    {
        ArgumentNullException.ThrowIfNull(content);

        var mines = new GameObject(MinesName);
        for (var i = 0; i < content.MineSpots.Count; i++)
        {
            var spot = new GameObject("MineSpot " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            spot.Transform.SetParent(mines.Transform, keepWorldPosition: false);
            spot.Transform.LocalPosition = content.MineSpots[i];
        }

        // The spots are already children when the component is added, but the template is set only
        // afterwards, so code that runs inside AddComponent can see the spots and not the
        // template.
        mines.AddComponent<MineManager>().MineTemplate = MineTemplate(content.Mine);

        var crates = new GameObject(CratesName).AddComponent<CrateManager>();
        crates.CrateTemplate = CrateTemplate(content.Crate);

        BuildBattery(content.RocketBattery);
    }

    // ---- Mines -----------------------------------------------------------------------------------

    private static GameObject MineTemplate(MineLook look)
    {
        var root = GameObject.CreateTemplate("Mine");
        // The radius below takes the full diameter, so the trigger reaches twice as far as the
        // plate: a plate 2 across has its rim 1 from the centre and a trigger of radius 2.
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;

        // An enemy sets it off when it rolls over the mine, not only on a direct hit of the plate.
        trigger.Radius = look.Diameter;
        var mine = root.AddComponent<Mine>();

        var body = Child(root, "Body");
        var visual = body.AddComponent<ShapeVisual>();
        var color = Color(look.Color);
        // Each centre height is chosen so that the parts stack from the ground without gaps. With
        // a diameter of 2 the plate spans 0 to 0.5, the cap 0.48 to 0.72 and the light 0.62 to
        // 0.98. This wider dark disc lies under them.
        visual.AddPart(ShapePart.Cylinder(look.Diameter * 1.3f, 0.06f, new ColorRgba(30, 26, 22, 120), new Vector3(0f, 0.03f, 0f)));
        visual.AddPart(ShapePart.Cylinder(look.Diameter, look.Diameter * 0.25f, color, new Vector3(0f, look.Diameter * 0.125f, 0f)));
        visual.AddPart(ShapePart.Cylinder(look.Diameter * 0.45f, look.Diameter * 0.12f, ColorRgba.Lerp(color, ColorRgba.Black, 0.3f), new Vector3(0f, look.Diameter * 0.3f, 0f)));
        visual.AddPart(ShapePart.Sphere(look.Diameter * 0.18f, Color(look.LightColor), new Vector3(0f, look.Diameter * 0.4f, 0f)) with { Unlit = true });
        mine.Body = body;

        var tube = Child(root, "MineTube");
        var buoy = tube.AddComponent<ShapeVisual>();
        buoy.AddPart(ShapePart.Cylinder(look.Diameter * 0.5f, look.Diameter * 0.9f, Color(look.FloatColor), new Vector3(0f, look.Diameter * 0.45f, 0f)));
        buoy.AddPart(ShapePart.Sphere(look.Diameter * 0.2f, Color(look.LightColor), new Vector3(0f, look.Diameter, 0f)) with { Unlit = true });
        // The template starts with the ground look active and the float inactive; Mine receives
        // both objects.
        tube.SetActive(false);
        mine.MineTube = tube;

        // These are the same template objects FxManager uses by default. It finds pools by
        // template name, so showing them through Genrate shares its prepared copies.
        mine.ExplosionEffect = FxTemplates.MineExplosion;
        mine.WaterSplash = FxTemplates.WaterSplash;
        return root;
    }

    // ---- Crates ----------------------------------------------------------------------------------

    private static GameObject CrateTemplate(CrateLook look)
    {
        var root = GameObject.CreateTemplate("Crate");
        root.Tag = Bullet.CrateTag;
        var collider = root.AddComponent<BoxCollider>();
        // The box is 30 percent larger than the crate but keeps the crate's centre, so it also
        // reaches below the base: a crate 2 high gets a collider from -0.3 to 2.3.
        collider.Size = look.Size * 1.3f;
        collider.Center = new Vector3(0f, look.Size.Y / 2f, 0f);
        var crate = root.AddComponent<Crate>();
        crate.Speed = look.Speed;
        crate.DetectioCollider = collider;
        crate.ExplosionEffect = FxTemplates.CrateExplotion;

        var visual = root.AddComponent<ShapeVisual>();
        var wood = Color(look.Color);
        var band = Color(look.BandColor);
        var s = look.Size;
        visual.AddPart(ShapePart.Box(s, wood, new Vector3(0f, s.Y / 2f, 0f)));
        // The bands are centred at 12 and 88 percent of the height. They are 2 percent wider than
        // the wood so their faces stand clear of it instead of coinciding.
        foreach (var y in new[] { 0.12f, 0.88f })
        {
            visual.AddPart(ShapePart.Box(new Vector3(s.X * 1.02f, s.Y * 0.1f, s.Z * 1.02f), band, new Vector3(0f, s.Y * y, 0f)));
        }

        visual.AddPart(ShapePart.Box(new Vector3(s.X * 0.12f, s.Y * 1.02f, s.Z * 1.02f), band, new Vector3(0f, s.Y / 2f, 0f)));
        // The offset of 0.52 puts this panel ahead of the bands, whose faces end at 0.51 of the
        // depth.
        visual.AddPart(ShapePart.Box(new Vector3(s.X * 0.5f, s.Y * 0.5f, 0.05f), new ColorRgba(255, 214, 40), new Vector3(0f, s.Y / 2f, -s.Z * 0.52f)) with { Unlit = true });

        var chute = Child(root, "Parachute");
        // The origin sits on the crate's lid, so canopy heights count from there and the cords
        // start at zero.
        chute.Transform.LocalPosition = new Vector3(0f, s.Y, 0f);
        crate.Chute = chute.AddComponent<Parachute>();
        var canopy = chute.AddComponent<ShapeVisual>();
        var span = MathF.Max(s.X, s.Z) * 2.4f;
        var height = s.Y * 2.6f;
        canopy.AddPart(new ShapePart(ShapeKind.Sphere, new Vector3(span, span * 0.42f, span), new ColorRgba(240, 240, 232), new Vector3(0f, height, 0f)));
        // The stripe is a second flattened sphere, raised just enough to show through the first:
        // with a span of 5 the canopy tops out 1.05 above its centre and the stripe 1.1.
        canopy.AddPart(new ShapePart(ShapeKind.Sphere, new Vector3(span * 0.5f, span * 0.3f, span * 1.01f), new ColorRgba(60, 150, 90), new Vector3(0f, height + (span * 0.07f), 0f)));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var top = new Vector3(x * span * 0.4f, height - (span * 0.1f), z * span * 0.4f);
            // The signs select one corner each; 0.45 of the side keeps the cord's foot slightly
            // inside the lid's edge.
            var bottom = new Vector3(x * s.X * 0.45f, 0f, z * s.Z * 0.45f);
            canopy.AddPart(EnemyTemplates.Strut(bottom, top, 0.05f, new ColorRgba(60, 60, 60)));
        }

        chute.SetActive(false);
        return root;
    }

    // ---- The rocket battery ----------------------------------------------------------------------

    private static void BuildBattery(RocketBatteryLook look)
    {
        var root = new GameObject(BatteryName);
        root.Transform.Position = look.Position;

        // Close to the camera on its tower: drawn a little smaller than the base's own parts.
        root.Transform.LocalScale = new Vector3(0.7f);
        var mount = root.AddComponent<ShapeVisual>();
        var steel = new ColorRgba(80, 92, 78);
        mount.AddPart(ShapePart.Box(new Vector3(3f, 0.5f, 3f), ColorRgba.Lerp(steel, ColorRgba.Black, 0.4f), new Vector3(0f, 0.25f, 0f)));

        var rack = new GameObject("Rack");
        // Tubes and muzzles hang on the rack, so they follow it when it moves. Muzzle positions
        // are in rack space and shrink with the root's scale: 1 unit apart here is 0.7 in the
        // world.
        rack.Transform.SetParent(root.Transform, keepWorldPosition: false);
        rack.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        rack.AddComponent<LauncherRack>();
        var tubes = rack.AddComponent<ShapeVisual>();
        var muzzles = new Transform[look.Muzzles.Count];
        for (var i = 0; i < muzzles.Length; i++)
        {
            var at = look.Muzzles[i];
            // The tube is 3.2 long and centred 1.6 behind the muzzle, which puts its front end
            // exactly at the muzzle point.
            tubes.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(0.55f, 3.2f, 0.55f), steel, at - new Vector3(0f, 0f, 1.6f)) { Rotation = AlongZ });
            tubes.AddPart(ShapePart.Sphere(0.3f, new ColorRgba(255, 110, 60), at) with { Unlit = true });
            var muzzle = new GameObject("Rifeling " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            muzzle.Transform.SetParent(rack.Transform, keepWorldPosition: false);
            muzzle.Transform.LocalPosition = at;
            muzzles[i] = muzzle.Transform;
        }

        var battery = root.AddComponent<Katyusha>();
        battery.Rifeling = muzzles;
        battery.Rocket = RocketTemplate(look);
    }

    /// <summary>
    /// A cache of one rocket, keyed by the look's identity. A different look object, even with
    /// equal values, builds a new template and replaces the pair.
    /// </summary>
    private static Bullet? sRocket;
    private static RocketBatteryLook? sRocketLook;

    /// <summary>The rocket of the battery's salvos: it turns toward the gun's aim point and bursts on the first enemy.</summary>
    public static Bullet RocketTemplate(RocketBatteryLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        if (sRocket != null && ReferenceEquals(sRocketLook, look))
        {
            return sRocket;
        }

        var root = GameObject.CreateTemplate("Bullet.Katyusha");
        root.Layer = ArsenalLayers.PlayerBullet;
        var bullet = root.AddComponent<Bullet>();
        bullet.Type = BulletType.Induction;
        bullet.HitFX = FxTemplates.MineExplosion.GameObject;
        var radius = MathF.Max(0.4f, MathF.Max(look.RocketSize.X, look.RocketSize.Y) * 0.5f);
        // The capsule trails back over the distance flown in one physics step, so a fast rocket
        // cannot skip an enemy between steps. Twice the radius is added for the round ends. At 1.2
        // units a step and radius 0.4 the height is 2 and the centre -0.6, covering Z from -1.6 to
        // 0.4.
        var stepLength = look.RocketSpeed * GameClock.PhysicsStepSeconds;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.IsTrigger = true;
        collider.Axis = CapsuleAxis.Z;
        collider.Radius = radius;
        collider.Height = stepLength + (2f * radius);
        collider.Center = new Vector3(0f, 0f, -stepLength * 0.5f);

        var body = GameObject.CreateTemplate("BulletObject");
        body.Transform.SetParent(root.Transform, keepWorldPosition: false);
        var visual = body.AddComponent<ShapeVisual>();
        var s = look.RocketSize;
        // The rocket's origin is the front of its tube, with the nose ahead and the flame behind.
        // For a width of 0.5 and length of 2, the tube spans Z -2 to 0, the nose -0.25 to 0.55,
        // and the flame is centred at -2.1.
        visual.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(s.X, s.Z, s.Y), Color(look.RocketColor), new Vector3(0f, 0f, -s.Z * 0.5f)) { Rotation = AlongZ });
        visual.AddPart(new ShapePart(ShapeKind.Cone, new Vector3(s.X, s.X * 1.6f, s.Y), new ColorRgba(200, 50, 40), new Vector3(0f, 0f, s.X * 0.3f)) { Rotation = AlongZ });
        visual.AddPart(ShapePart.Sphere(s.X * 1.8f, new ColorRgba(255, 190, 80, 220), new Vector3(0f, 0f, -s.Z * 1.05f)) with { Unlit = true });
        bullet.BulletObject = body;
        // Both fields are set only after the rocket is complete, so a build that throws leaves the
        // earlier pair in place.
        sRocketLook = look;
        sRocket = bullet;
        return bullet;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        return child;
    }

    private static ColorRgba Color(SceneColor c) => ColorRgba.FromFloats(c.R, c.G, c.B, c.A);
}
