using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>
/// How the player's shots are drawn so they read on every map, from white snow to a black sky: a
/// core near white, over an edge that is the gun's colour taken most of the way to black, and a
/// faint glow of the colour itself. One of core and edge stands out from any ground or sky.
/// </summary>
public static class TracerLook
{
    /// <summary>The edge is this much wider than the core (it shows on both sides).</summary>
    public const float EdgeWidth = 1.7f;

    public const float EdgeLength = 1.12f;

    /// <summary>The edge sits this many core heights lower, so from the gun's view it shows beneath the core.</summary>
    public const float EdgeDrop = 0.55f;

    private const float CoreWhiteness = 0.55f;
    private const float EdgeDarkness = 0.22f;

    public static ColorRgba Core(SceneColor color) =>
        ColorRgba.Lerp(ArsenalScene.Color(color with { A = 1f }), ColorRgba.White, CoreWhiteness);

    public static ColorRgba Edge(SceneColor color) =>
        ColorRgba.FromFloats(color.R * EdgeDarkness, color.G * EdgeDarkness, color.B * EdgeDarkness);

    public static ColorRgba Glow(SceneColor color) => ColorRgba.FromFloats(color.R, color.G, color.B, 0.35f);

    /// <summary>Adds the dark edge under a burst's bright centre (a muzzle flash, an impact).</summary>
    public static GameObject Burst(GameObject burst, SceneColor color, float size)
    {
        ArgumentNullException.ThrowIfNull(burst);
        var visual = burst.GetComponent<ShapeVisual>();
        // Lower and further from the gun than the core, so the core stays in front of it and the
        // edge shows as a dark rim beneath.
        visual?.AddPart(ShapePart.Sphere(size * 0.5f, Edge(color), new Vector3(0f, -size * 0.2f, size * 0.15f)) with { Unlit = true });
        return burst;
    }
}
