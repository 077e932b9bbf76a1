using System.Numerics;
using System.Runtime.CompilerServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// Builds the player's side of the battle scene: the gun manager on the base, the movable rig on
/// the turret with the main gun, the aim point and the camera riding on it, the side guns on their
/// screen-anchored slots at both edges, the crosshair in the middle of the screen and the touch
/// area that turns the rig.
/// </summary>
public static class ArsenalScene
{
    public const string RigName = "MoveAbleGun";
    public const string TargetName = "Target";
    public const string SideGunsName = "GunArrengments";

    /// <summary>Where the rig turns, relative to the base's foot: on the turret ring.</summary>
    public static readonly Vector3 RigOffset = new(0f, 5.95f, -1.5f);

    /// <summary>
    /// Makes the arsenal in the active scene around the camera; returns the gun manager. The guns
    /// read the run's ownership records (or <paramref name="records"/>, for guns of other content).
    /// </summary>
    public static GunManager Build(BattleLayout layout, Camera camera, GunContent? content = null, IReadOnlyList<GunBasicData>? records = null)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(camera);
        content ??= GunContent.Shipped;

        BattleLayers.Apply(Physics.World);

        var root = new GameObject(nameof(GunManager));
        root.Transform.Position = layout.BasePosition;

        var rig = new GameObject(RigName);
        rig.Transform.SetParent(root.Transform, keepWorldPosition: false);
        rig.Transform.LocalPosition = RigOffset;
        camera.Transform.SetParent(rig.Transform, keepWorldPosition: true);

        var target = new GameObject(TargetName);
        target.Transform.SetParent(rig.Transform, keepWorldPosition: false);
        target.Transform.LocalPosition = GunManager.RestingTarget;

        Gun? mainGun = null;
        var sides = new GameObject(SideGunsName);
        sides.Transform.SetParent(rig.Transform, keepWorldPosition: false);
        var rights = 0;
        var lefts = 0;
        foreach (var definition in content.Guns)
        {
            if (definition.IsMainGun)
            {
                mainGun = BuildMainGun(rig.Transform, definition);
                continue;
            }

            var order = definition.Slot == AlignType.Right ? rights++ : lefts++;
            BuildSideGun(sides.Transform, definition, camera, content.Slots, order);
        }

        // Made after its slots, so it finds them all when it is created.
        sides.AddComponent<GunArrengments>();

        var manager = root.AddComponent<GunManager>();
        manager.MoveAbleGun = rig.Transform;
        manager.Target = target.Transform;
        manager.GunCamera = camera;
        manager.MainGun = mainGun;
        manager.UnlockOrder = Records(content, records);

        BuildCrosshair(camera);
        BuildTouchArea();
        return manager;
    }

    // The run's records themselves, so a gun unlocked during the battle shows at once; with every
    // gun lent a level the battle works on copies, so nothing lent is ever saved.
    private static GunBasicData[] Records(GunContent content, IReadOnlyList<GunBasicData>? given)
    {
        var lent = ArsenalLinks.EveryGunLevel;
        var collection = given == null && ReferenceEquals(content, GunContent.Shipped) ? GunCollection.Instance : null;
        var unlock = new GunBasicData[content.Guns.Count];
        for (var i = 0; i < unlock.Length; i++)
        {
            var definition = content.Guns[i];
            var record = Find(given, definition.Type) ?? collection?.DataOf(definition.Type) ?? definition.CreateBasicData(definition.IsMainGun ? 1 : 0);
            if (lent > 0 && record.Level < lent)
            {
                record = record.Clone();
                record.mLevel = lent;
            }

            unlock[i] = record;
        }

        return unlock;
    }

    private static GunBasicData? Find(IReadOnlyList<GunBasicData>? records, GunType type)
    {
        if (records == null)
        {
            return null;
        }

        foreach (var record in records)
        {
            if (record.Type == type)
            {
                return record;
            }
        }

        return null;
    }

    private static Gun BuildMainGun(Transform rig, GunDefinition definition)
    {
        var body = new GameObject(definition.Type.ToString());
        body.Transform.SetParent(rig, keepWorldPosition: false);
        var steel = Color(definition.Color);
        var dark = ColorRgba.Lerp(steel, ColorRgba.Black, 0.45f);
        var look = body.AddComponent<ShapeVisual>();
        look.AddPart(ShapePart.Box(new Vector3(2.4f, 1.1f, 2.6f), steel));
        look.AddPart(ShapePart.Box(new Vector3(2.6f, 0.22f, 2.8f), dark, new Vector3(0f, 0.6f, 0f)));

        // The muzzle sits at the barrel's tip and the barrel hangs behind it, so turning the muzzle
        // turns the barrel and bullets leave from its end.
        var muzzle = new GameObject("Rifling");
        muzzle.Transform.SetParent(body.Transform, keepWorldPosition: false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.1f, 4.95f);
        var barrel = muzzle.AddComponent<ShapeVisual>();
        barrel.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(0.45f, 4.5f, 0.45f), dark, new Vector3(0f, 0f, -2.25f)) { Rotation = AlongZ });
        barrel.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(0.65f, 0.5f, 0.65f), steel, new Vector3(0f, 0f, -0.25f)) { Rotation = AlongZ });
        barrel.AddPart(ShapePart.Sphere(0.5f, new ColorRgba(255, 220, 120)) with { Unlit = true });

        var shell = new GameObject("ShellObject");
        shell.Transform.SetParent(muzzle.Transform, keepWorldPosition: false);
        shell.AddComponent<ShapeVisual>().AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(0.7f, 0.22f, 0.7f), Glow(definition.Bullet.Color, 200), new Vector3(0f, 0f, -1.4f)) { Rotation = AlongZ, Unlit = true });
        shell.SetActive(false);

        var gun = body.AddComponent<Gun>();
        Configure(gun, definition, muzzle.Transform, shell, mainGun: true);
        return gun;
    }

    private static void BuildSideGun(Transform sides, GunDefinition definition, Camera camera, GunSlotLayout slots, int order)
    {
        var body = new GameObject(definition.Type.ToString());
        body.Transform.SetParent(sides, keepWorldPosition: false);

        // The start point for the slot: in front of the camera at the lowest slot's height; the
        // order only sorts the slots of one side, the layout then stacks them by its own step.
        var start = camera.ViewportToWorld(new Vector3(0.5f, slots.Lowest + (order * 0.001f), slots.Depth));
        body.Transform.LocalPosition = sides.InverseTransformPoint(start);

        var color = Color(definition.Color);
        var dark = ColorRgba.Lerp(color, ColorRgba.Black, 0.5f);
        var look = body.AddComponent<ShapeVisual>();
        look.AddPart(ShapePart.Cylinder(0.1f, 0.02f, dark, new Vector3(0f, -0.035f, 0f)));
        look.AddPart(ShapePart.Box(new Vector3(0.075f, 0.045f, 0.08f), color));

        var muzzle = new GameObject("Rifling");
        muzzle.Transform.SetParent(body.Transform, keepWorldPosition: false);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.005f, 0.11f);
        var barrel = muzzle.AddComponent<ShapeVisual>();
        var width = Math.Clamp(definition.Bullet.Size.X * 0.1f, 0.014f, 0.035f);
        barrel.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(width, 0.08f, width), dark, new Vector3(0f, 0f, -0.04f)) { Rotation = AlongZ });

        var shell = new GameObject("ShellObject");
        shell.Transform.SetParent(body.Transform, keepWorldPosition: false);
        shell.AddComponent<ShapeVisual>().AddPart(ShapePart.Sphere(0.022f, Glow(definition.Bullet.Color, 255), new Vector3(0f, 0.032f, -0.02f)) with { Unlit = true });
        shell.SetActive(false);

        var slot = body.AddComponent<AlignObjectToScreen>();
        slot.AlignTo = definition.Slot;
        slot.Distance = slots.Distance;
        slot.ScreenCamera = camera;

        var gun = body.AddComponent<Gun>();
        Configure(gun, definition, muzzle.Transform, shell, mainGun: false);
    }

    private static void Configure(Gun gun, GunDefinition definition, Transform muzzle, GameObject shell, bool mainGun)
    {
        gun.typeOfGun = definition.Type;
        gun.GunProperty = definition.Combat.Clone();
        gun.Rifling = muzzle;
        gun.BulletPrfab = ArsenalTemplates.BulletOf(definition);
        gun.FireVfx = ArsenalTemplates.FlashOf(definition);
        gun.GunShootSound = definition.Sound;
        gun.GunShootVolume = mainGun ? 0.3f : 0.12f;
        gun.ShellObject = shell;
    }

    private static void BuildCrosshair(Camera camera)
    {
        var carrier = new GameObject("Crosshair");
        var target = carrier.AddComponent<GUITarget>();
        target.RayCamera = camera;
        var view = carrier.AddComponent<UiView>();
        view.View = GUITarget.BuildView(target);
    }

    private static void BuildTouchArea()
    {
        var carrier = new GameObject("TouchArea");
        var hints = new Widget { Name = "Hints", RaycastTarget = false };
        hints.Stretch();
        var play = hints.Add(Hint("DRAG TO AIM", "برای نشانه‌گیری بکشید"));
        var perk = hints.Add(Hint("DRAG TO FIGHT ON", "برای ادامه‌ی نبرد بکشید"));
        var controls = carrier.AddComponent<GUIControler>();
        controls.PlayHint = play;
        controls.PerkHint = perk;
        carrier.AddComponent<UiView>().View = hints;
    }

    private static LanguageText Hint(string english, string persian)
    {
        var text = new LanguageText(english, persian)
        {
            FontSize = UiPalette.BodySize,
            Bold = true,
            Color = UiPalette.Text,
            OutlineColor = UiPalette.TextOutline,
            OutlineWidth = UiPalette.TextOutlineWidth,
            HorizontalAlignment = UiTextAlign.Center,
            RaycastTarget = false,
            Active = false,
        };
        text.Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1000f, 60f));
        text.Pivot = new Vector2(0.5f);
        return text;
    }

    private static readonly Quaternion AlongZ = MathUtil.FromEulerDegrees(90f, 0f, 0f);

    internal static ColorRgba Color(SceneColor c) => ColorRgba.FromFloats(c.R, c.G, c.B, c.A);

    internal static ColorRgba Glow(SceneColor c, byte alpha) => ColorRgba.FromFloats(c.R, c.G, c.B) with { A = alpha };
}

/// <summary>
/// The templates the guns copy: one bullet, one muzzle flash and one impact per authored gun,
/// built the first time they are asked for and kept as long as the gun's entry lives.
/// </summary>
public static class ArsenalTemplates
{
    private static readonly ConditionalWeakTable<GunDefinition, Bullet> sBullets = new();
    private static readonly ConditionalWeakTable<GunDefinition, GameObject> sFlashes = new();
    private static readonly ConditionalWeakTable<GunDefinition, GameObject> sImpacts = new();
    private static readonly Quaternion AlongZ = MathUtil.FromEulerDegrees(90f, 0f, 0f);

    public static Bullet BulletOf(GunDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return sBullets.GetValue(definition, static d => BuildBullet(d));
    }

    public static GameObject FlashOf(GunDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return sFlashes.GetValue(definition, static d =>
        {
            var size = d.IsMainGun ? 3f : 0.07f;
            var glow = d.Bullet.Color;
            return TracerLook.Burst(FxTemplates.Burst("Flash." + d.TemplateName, size, 0.07f, TracerLook.Glow(glow), TracerLook.Core(glow)).GameObject, glow, size);
        });
    }

    public static GameObject ImpactOf(GunDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return sImpacts.GetValue(definition, static d =>
        {
            var size = d.IsMainGun ? 5f : 3f;
            var glow = d.Bullet.Color;
            return TracerLook.Burst(FxTemplates.Burst("Impact." + d.TemplateName, size, 0.35f, TracerLook.Glow(glow), TracerLook.Core(glow)).GameObject, glow, size);
        });
    }

    /// <summary>
    /// A bullet: a glowing tracer along +z, and a trigger capsule that reaches back over one
    /// physics step of its flight, so a fast bullet cannot step over a thin enemy between steps.
    /// </summary>
    private static Bullet BuildBullet(GunDefinition definition)
    {
        var look = definition.Bullet;
        var root = GameObject.CreateTemplate("Bullet." + definition.TemplateName);
        root.Layer = BattleLayers.LayerOf(look.Type);
        Bullet bullet = look.Portal ? root.AddComponent<PortalBullet>() : root.AddComponent<Bullet>();
        bullet.Type = look.Type;
        bullet.HitFX = ImpactOf(definition);
        bullet.GrowDistance = definition.IsMainGun ? 0f : 30f;

        var radius = MathF.Max(0.35f, MathF.Max(look.Size.X, look.Size.Y) * 0.5f);
        var stepLength = definition.Combat.BulletSpeed * GameClock.PhysicsStepSeconds;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.IsTrigger = true;
        collider.Axis = CapsuleAxis.Z;
        collider.Radius = radius;
        collider.Height = stepLength + (2f * radius);
        collider.Center = new Vector3(0f, 0f, -stepLength * 0.5f);

        var body = GameObject.CreateTemplate("BulletObject");
        body.Transform.SetParent(root.Transform, keepWorldPosition: false);
        var visual = body.AddComponent<ShapeVisual>();
        var size = look.Size;
        // A bright core over a dark edge, so the shot reads on light sand and snow as on a night sky.
        visual.AddPart(new ShapePart(ShapeKind.Capsule, new Vector3(size.X, size.Z, size.Y), TracerLook.Core(look.Color), new Vector3(0f, 0f, -size.Z * 0.5f)) { Rotation = AlongZ, Unlit = true });
        visual.AddPart(new ShapePart(
            ShapeKind.Capsule,
            new Vector3(size.X * TracerLook.EdgeWidth, size.Z * TracerLook.EdgeLength, size.Y * TracerLook.EdgeWidth),
            TracerLook.Edge(look.Color),
            new Vector3(0f, -size.Y * TracerLook.EdgeDrop, -size.Z * 0.55f)) { Rotation = AlongZ, Unlit = true });
        if (look.Type != BulletType.Wave)
        {
            visual.AddPart(ShapePart.Sphere(MathF.Max(size.X, size.Y) * 1.5f, TracerLook.Glow(look.Color) with { A = 90 }) with { Unlit = true });
        }
        bullet.BulletObject = body;
        return bullet;
    }
}
