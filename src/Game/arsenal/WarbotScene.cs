using System.Numerics;
using System.Runtime.CompilerServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// Puts the warbots' side of the battle into the scene: the manager beside the base with its
/// placement points, and one template per authored warbot kind, built from shapes the first time
/// they are asked for.
/// </summary>
public static class WarbotScene
{
    private static readonly ConditionalWeakTable<WarbotDefinition, ShooterWarbot> sTemplates = new();
    private static readonly ConditionalWeakTable<WarbotDefinition, GameObject> sFlashes = new();
    private static readonly Quaternion AlongZ = MathUtil.FromEulerDegrees(90f, 0f, 0f);

    public static WarbotGPManager Build(BattleLayout layout, WarbotContent? content = null)
    {
        ArgumentNullException.ThrowIfNull(layout);
        content ??= WarBotManager.Instance?.Content ?? WarbotContent.Shipped;
        var root = new GameObject(nameof(WarbotGPManager));
        root.Transform.Position = layout.BasePosition;
        for (var i = 0; i < content.Placement.Count; i++)
        {
            var point = new GameObject("Point" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            point.Transform.SetParent(root.Transform, keepWorldPosition: false);
            point.Transform.LocalPosition = content.Placement[i];
        }

        var manager = root.AddComponent<WarbotGPManager>();

        // The Uzi perk's gun waits in the soldier's arms, with the mini gunner's shots.
        if (CharacterManager.Instance is { } soldier)
        {
            UZI.Build(soldier, content.Find(Warbot.Type.MGBot));
        }

        foreach (var robot in content.Robots)
        {
            manager.Bots.Add(TemplateOf(robot));
        }

        return manager;
    }

    public static ShooterWarbot TemplateOf(WarbotDefinition robot)
    {
        ArgumentNullException.ThrowIfNull(robot);
        return sTemplates.GetValue(robot, static r => BuildTemplate(r));
    }

    /// <summary>
    /// The warbot's bullet. It stands on the field, so its shots are full size from the muzzle on
    /// (a side gun's grow as they leave the camera).
    /// </summary>
    public static Bullet BulletOf(WarbotDefinition robot)
    {
        ArgumentNullException.ThrowIfNull(robot);
        var bullet = ArsenalTemplates.BulletOf(robot.Shot);
        bullet.GrowDistance = 0f;
        return bullet;
    }

    /// <summary>The muzzle flash of a warbot's shot, field-sized.</summary>
    public static GameObject FlashOf(WarbotDefinition robot)
    {
        ArgumentNullException.ThrowIfNull(robot);
        return sFlashes.GetValue(robot, static r =>
        {
            var flash = r.Bullet.Color;
            return FxTemplates.Burst("Flash.Warbot" + r.Type, 1.4f, 0.07f, ColorRgba.FromFloats(flash.R, flash.G, flash.B, 0.85f), new ColorRgba(255, 250, 225)).GameObject;
        });
    }

    /// <summary>A walker about four units tall: two legs, a body in the kind's colour, a head with a lit visor and the weapon on its right.</summary>
    private static ShooterWarbot BuildTemplate(WarbotDefinition robot)
    {
        var root = GameObject.CreateTemplate("Warbot." + robot.Type);
        var color = ArsenalScene.Color(robot.Color);
        var dark = ColorRgba.Lerp(color, ColorRgba.Black, 0.5f);
        var glow = ArsenalScene.Glow(robot.Bullet.Color, 255);
        var body = root.AddComponent<ShapeVisual>();
        body.AddPart(ShapePart.Box(new Vector3(0.6f, 1.6f, 0.7f), dark, new Vector3(-0.55f, 0.8f, 0f)));
        body.AddPart(ShapePart.Box(new Vector3(0.6f, 1.6f, 0.7f), dark, new Vector3(0.55f, 0.8f, 0f)));
        body.AddPart(ShapePart.Box(new Vector3(2f, 1.5f, 1.3f), color, new Vector3(0f, 2.3f, 0f)));
        body.AddPart(ShapePart.Box(new Vector3(1.1f, 0.85f, 1f), color, new Vector3(0f, 3.5f, 0f)));
        body.AddPart(ShapePart.Box(new Vector3(0.8f, 0.25f, 0.1f), glow, new Vector3(0f, 3.55f, 0.52f)) with { Unlit = true });
        body.AddPart(ShapePart.Box(new Vector3(0.35f, 1.1f, 0.4f), dark, new Vector3(-1.2f, 2.2f, 0f)));

        var muzzle = GameObject.CreateTemplate("Rifeling");
        muzzle.Transform.SetParent(root.Transform, keepWorldPosition: false);
        muzzle.Transform.LocalPosition = new Vector3(1.3f, 2.4f, 1.6f);
        var barrel = muzzle.AddComponent<ShapeVisual>();
        barrel.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(0.35f, 1.8f, 0.35f), dark, new Vector3(0f, 0f, -0.9f)) { Rotation = AlongZ });
        barrel.AddPart(ShapePart.Box(new Vector3(0.5f, 0.6f, 0.8f), color, new Vector3(0f, 0f, -1.7f)));

        var shooting = GameObject.CreateTemplate("ShootingObject");
        shooting.Transform.SetParent(muzzle.Transform, keepWorldPosition: false);
        shooting.AddComponent<ShapeVisual>().AddPart(ShapePart.Sphere(0.3f, glow) with { Unlit = true });
        shooting.SetActive(false);

        var shooter = root.AddComponent<ShooterWarbot>();
        shooter.TypeOfBot = robot.Type;
        shooter.Rifeling = muzzle.Transform;
        shooter.Bullet = BulletOf(robot);
        shooter.FireVfx = FlashOf(robot);
        shooter.ShootSound = robot.Sound;
        shooter.ShootingObject = shooting;
        shooter.Range = robot.Gun.Range;
        return shooter;
    }
}
