using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// The looks of the combat effects, built from shapes once per run: fireballs with a hot core and
/// a dark smoke edge, flat scorch marks and foam rings, expanding shock rings, portals, clouds and
/// glows. Every template is a <see cref="ParticleFX"/> with its own lifetime.
/// </summary>
public static class FxTemplates
{
    private static readonly Lazy<ParticleFX> sGroundDecal = new(static () => Decal("Fx.GroundDecal", 6f, new ColorRgba(40, 30, 22, 170), new ColorRgba(20, 16, 12, 210), 8f));
    private static readonly Lazy<ParticleFX> sWaterDecal = new(static () => Decal("Fx.WaterDecal", 6.5f, new ColorRgba(220, 240, 255, 150), new ColorRgba(120, 180, 230, 120), 4f));
    private static readonly Lazy<ParticleFX> sAtomicBomb = new(static () => Fireball("Fx.AtomicBomb", 70f, 2.2f, new ColorRgba(255, 250, 220, 235), new ColorRgba(255, 200, 90, 255), new ColorRgba(120, 90, 70, 150)));
    private static readonly Lazy<ParticleFX> sBang = new(static () => Fireball("Fx.Bang", 5f, 0.45f, new ColorRgba(255, 255, 245, 240), new ColorRgba(255, 230, 140, 255), new ColorRgba(70, 64, 60, 170)));
    private static readonly Lazy<ParticleFX> sBoss = new(static () => Fireball("Fx.BossExplosion", 24f, 1.5f, new ColorRgba(255, 150, 50, 230), new ColorRgba(255, 240, 170, 255), new ColorRgba(60, 48, 40, 190)));
    private static readonly Lazy<ParticleFX> sBig = new(static () => Fireball("Fx.BigExplosion", 13f, 0.95f, new ColorRgba(255, 150, 50, 230), new ColorRgba(255, 236, 150, 255), new ColorRgba(60, 50, 44, 180)));
    private static readonly Lazy<ParticleFX> sNormal = new(static () => Fireball("Fx.NormalExplosion", 8f, 0.75f, new ColorRgba(255, 160, 60, 230), new ColorRgba(255, 236, 150, 255), new ColorRgba(64, 54, 46, 170)));
    private static readonly Lazy<ParticleFX> sSmall = new(static () => Fireball("Fx.SmallExplosion", 5f, 0.55f, new ColorRgba(255, 170, 70, 230), new ColorRgba(255, 240, 170, 255), new ColorRgba(70, 60, 52, 160)));
    private static readonly Lazy<ParticleFX> sAcidRain = new(static () => AcidRainLook());
    private static readonly Lazy<ParticleFX> sEmp = new(static () => Ring("Fx.EMP", 120f, 1.6f, new ColorRgba(90, 230, 255, 200), new ColorRgba(220, 250, 255, 230)));
    private static readonly Lazy<ParticleFX> sMine = new(static () => Fireball("Fx.MineExplosion", 10f, 0.8f, new ColorRgba(255, 140, 40, 230), new ColorRgba(255, 236, 160, 255), new ColorRgba(70, 56, 44, 180)));
    private static readonly Lazy<ParticleFX> sPortalIn = new(static () => Portal("Fx.PortalIn", FxStyle.Burst));
    private static readonly Lazy<ParticleFX> sPortalOut = new(static () => Portal("Fx.PortalOut", FxStyle.Shrink));
    private static readonly Lazy<ParticleFX> sGemBird = new(static () => Glow("Fx.GemBird", 3f, 1f, new ColorRgba(110, 230, 255, 200), new ColorRgba(240, 255, 255, 255)));
    private static readonly Lazy<ParticleFX> sCrate = new(static () => Fireball("Fx.CrateExplosion", 4.5f, 0.5f, new ColorRgba(220, 170, 90, 220), new ColorRgba(255, 240, 200, 255), new ColorRgba(110, 80, 50, 180)));
    private static readonly Lazy<ParticleFX> sEnergyBall = new(static () => Glow("Fx.EnergyBall", 3.5f, 1f, new ColorRgba(150, 236, 92, 210), new ColorRgba(240, 255, 200, 255)));
    private static readonly Lazy<ParticleFX> sSplash = new(static () => Splash());
    private static readonly Lazy<ParticleFX> sDestroyer = new(static () => Cloud("Fx.EnemiesDestroyer", 9f, FxManager.WreckSeconds, new ColorRgba(58, 54, 52, 170), new ColorRgba(90, 84, 78, 140)));

    public static ParticleFX GroundDecal => sGroundDecal.Value;

    public static ParticleFX WaterDecal => sWaterDecal.Value;

    public static ParticleFX AtomicBomb => sAtomicBomb.Value;

    public static ParticleFX BangEffect => sBang.Value;

    public static ParticleFX BossExplotion => sBoss.Value;

    public static ParticleFX BigExplosion => sBig.Value;

    public static ParticleFX NormalExplosion => sNormal.Value;

    public static ParticleFX SmallExplotion => sSmall.Value;

    public static ParticleFX AcidRain => sAcidRain.Value;

    public static ParticleFX EMP => sEmp.Value;

    public static ParticleFX MineExplosion => sMine.Value;

    public static ParticleFX PortalIn => sPortalIn.Value;

    public static ParticleFX PortalOut => sPortalOut.Value;

    public static ParticleFX GemBird => sGemBird.Value;

    public static ParticleFX CrateExplotion => sCrate.Value;

    public static ParticleFX EnergyBall => sEnergyBall.Value;

    public static ParticleFX EnemiesDestroyer => sDestroyer.Value;

    /// <summary>The spray over a mine that goes off on water, shown with its explosion.</summary>
    public static ParticleFX WaterSplash => sSplash.Value;

    /// <summary>
    /// A quick glowing ball that swells from small to large and fades: muzzle flashes, hit sparks,
    /// a boss's spawning flash. Kept upright so a flash can take its muzzle's turn.
    /// </summary>
    public static ParticleFX Burst(string name, float size, float time, ColorRgba outer, ColorRgba inner)
    {
        var fx = Make(name, time, FxStyle.Burst, 0.4f, 1.6f, randomRotation: false, out var visual);
        visual.AddPart(ShapePart.Sphere(size, outer) with { Unlit = true });
        visual.AddPart(ShapePart.Sphere(size * 0.55f, inner) with { Unlit = true });
        return fx;
    }

    private static ParticleFX Make(string name, float time, FxStyle style, float startScale, float endScale, bool randomRotation, out ShapeVisual visual)
    {
        var root = GameObject.CreateTemplate(name);
        visual = root.AddComponent<ShapeVisual>();
        var fx = root.AddComponent<ParticleFX>();
        fx.Time = time;
        fx.Style = style;
        fx.StartScale = startScale;
        fx.EndScale = endScale;
        fx.RandomRotation = randomRotation;
        return fx;
    }

    /// <summary>
    /// A fireball: an orange body with a white-hot heart that bulges out of it, and smoke puffs
    /// rising above and behind, so from any side the fire stays in front of its smoke.
    /// </summary>
    private static ParticleFX Fireball(string name, float size, float time, ColorRgba body, ColorRgba core, ColorRgba smoke)
    {
        var fx = Make(name, time, FxStyle.Burst, 0.3f, 1f, randomRotation: false, out var visual);
        var lift = new Vector3(0f, size * 0.3f, 0f);
        visual.AddPart(ShapePart.Sphere(size * 0.75f, smoke, lift + new Vector3(size * 0.2f, size * 0.55f, size * 0.35f)) with { Unlit = true });
        visual.AddPart(ShapePart.Sphere(size * 0.6f, smoke, lift + new Vector3(-size * 0.3f, size * 0.45f, size * 0.3f)) with { Unlit = true });
        visual.AddPart(ShapePart.Sphere(size, body, lift) with { Unlit = true });
        visual.AddPart(ShapePart.Sphere(size * 0.6f, core, lift + new Vector3(0f, -size * 0.05f, -size * 0.3f)) with { Unlit = true });
        return fx;
    }

    /// <summary>A mark lying flat on the ground: a dark ring around a darker middle.</summary>
    private static ParticleFX Decal(string name, float size, ColorRgba outer, ColorRgba inner, float time)
    {
        var fx = Make(name, time, FxStyle.Decal, 1f, 1f, randomRotation: true, out var visual);
        visual.AddPart(ShapePart.Cylinder(size, 0.04f, outer));
        visual.AddPart(ShapePart.Cylinder(size * 0.55f, 0.05f, inner, new Vector3(0f, 0.01f, 0f)));
        return fx;
    }

    /// <summary>A flat shock ring that spreads along the ground.</summary>
    private static ParticleFX Ring(string name, float size, float time, ColorRgba edge, ColorRgba glow)
    {
        var fx = Make(name, time, FxStyle.Ring, 0.05f, 1f, randomRotation: false, out var visual);
        visual.AddPart(ShapePart.Cylinder(size, 0.6f, edge) with { Unlit = true });
        visual.AddPart(ShapePart.Cylinder(size * 0.8f, 0.8f, glow with { A = 90 }, new Vector3(0f, 0.05f, 0f)) with { Unlit = true });
        visual.AddPart(ShapePart.Sphere(size * 0.08f, glow) with { Unlit = true });
        return fx;
    }

    /// <summary>An upright purple ring with a bright middle, where an enemy leaves or arrives.</summary>
    private static ParticleFX Portal(string name, FxStyle style)
    {
        var fx = Make(name, 0.8f, style, 0.2f, 1f, randomRotation: false, out var visual);
        var upright = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        visual.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(8f, 0.4f, 8f), new ColorRgba(150, 90, 255, 200), new Vector3(0f, 3f, 0f)) { Rotation = upright, Unlit = true });
        visual.AddPart(new ShapePart(ShapeKind.Cylinder, new Vector3(5.5f, 0.5f, 5.5f), new ColorRgba(230, 210, 255, 230), new Vector3(0f, 3f, 0f)) { Rotation = upright, Unlit = true });
        return fx;
    }

    /// <summary>A soft glow with a bright heart.</summary>
    private static ParticleFX Glow(string name, float size, float time, ColorRgba outer, ColorRgba inner)
    {
        var fx = Make(name, time, FxStyle.Burst, 0.4f, 1.3f, randomRotation: false, out var visual);
        visual.AddPart(ShapePart.Sphere(size, outer) with { Unlit = true });
        visual.AddPart(ShapePart.Sphere(size * 0.45f, inner) with { Unlit = true });
        return fx;
    }

    /// <summary>A lingering cloud of smoke balls.</summary>
    private static ParticleFX Cloud(string name, float size, float time, ColorRgba dark, ColorRgba light)
    {
        var fx = Make(name, time, FxStyle.Cloud, 0.5f, 1.4f, randomRotation: true, out var visual);
        visual.AddPart(ShapePart.Sphere(size, dark, new Vector3(0f, size * 0.3f, 0f)));
        visual.AddPart(ShapePart.Sphere(size * 0.7f, light, new Vector3(size * 0.4f, size * 0.55f, 0f)));
        visual.AddPart(ShapePart.Sphere(size * 0.6f, light, new Vector3(-size * 0.35f, size * 0.6f, size * 0.2f)));
        return fx;
    }

    /// <summary>A column of white water over a ring of foam.</summary>
    private static ParticleFX Splash()
    {
        var fx = Make("Fx.WaterSplash", 1f, FxStyle.Burst, 0.3f, 1.1f, randomRotation: true, out var visual);
        visual.AddPart(ShapePart.Cylinder(9f, 0.3f, new ColorRgba(200, 230, 255, 150), new Vector3(0f, 0.15f, 0f)) with { Unlit = true });
        visual.AddPart(new ShapePart(ShapeKind.Sphere, new Vector3(4f, 9f, 4f), new ColorRgba(170, 215, 255, 170), new Vector3(0f, 4.5f, 0f)) { Unlit = true });
        visual.AddPart(new ShapePart(ShapeKind.Sphere, new Vector3(2.2f, 6f, 2.2f), new ColorRgba(245, 252, 255, 230), new Vector3(0.6f, 5.5f, 0.3f)) { Unlit = true });
        return fx;
    }

    /// <summary>Green drizzle over the whole field: a sheet of haze and falling drops.</summary>
    private static ParticleFX AcidRainLook()
    {
        var fx = Make("Fx.AcidRain", 8f, FxStyle.Decal, 1f, 1f, randomRotation: false, out var visual);
        visual.AddPart(ShapePart.Box(new Vector3(160f, 0.2f, 170f), new ColorRgba(120, 255, 80, 60), new Vector3(0f, 0.3f, 95f)) with { Unlit = true });
        for (var i = 0; i < 36; i++)
        {
            // A fixed scatter, so every shower looks the same and costs nothing to make.
            var x = -70f + ((i * 37) % 140);
            var z = 20f + ((i * 53) % 150);
            var y = 6f + ((i * 11) % 22);
            visual.AddPart(ShapePart.Capsule(0.35f, 3.5f, new ColorRgba(150, 255, 90, 150), new Vector3(x, y, z)) with { Unlit = true });
        }

        return fx;
    }
}
