using System.Numerics;

namespace BoltBarrage.Engine.Rendering;

public enum FogMode
{
    None,

    /// <summary>No fog before <see cref="SceneLook.FogStart"/>, full fog from <see cref="SceneLook.FogEnd"/>.</summary>
    Linear,

    /// <summary>Fog amount 1 − e^(−density·distance).</summary>
    Exponential,

    /// <summary>Fog amount 1 − e^(−(density·distance)²).</summary>
    ExponentialSquared,
}

/// <summary>
/// The light, fog and sky of a scene (one per scene; the first enabled one counts). Plain data the
/// window reads each frame.
/// </summary>
public sealed class SceneLook : Component
{
    private Vector3 mSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    /// <summary>Used when the scene has no look of its own.</summary>
    public static SceneLook Defaults { get; } = new();

    /// <summary>Light from the upper half of the sky on surfaces facing up.</summary>
    public ColorRgba AmbientColor { get; set; } = new(110, 120, 140);

    /// <summary>Light bounced off the ground, on surfaces facing down; sides get a mix.</summary>
    public ColorRgba GroundColor { get; set; } = new(70, 60, 50);

    /// <summary>The way the sunlight travels (pointing down from the sun); stored normalised.</summary>
    public Vector3 SunDirection
    {
        get => mSunDirection;
        set => mSunDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : -Vector3.UnitY;
    }

    public ColorRgba SunColor { get; set; } = new(255, 244, 225);

    /// <summary>Scales the sun colour (above 1 for a harsh light).</summary>
    public float SunIntensity { get; set; } = 1f;

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public ColorRgba FogColor { get; set; } = new(190, 205, 220);

    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 160f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The sky high above; it blends into the fog colour at the horizon. Also the clear colour.</summary>
    public ColorRgba SkyColor { get; set; } = new(120, 165, 215);

    /// <summary>How much of the fog colour a point at <paramref name="distance"/> takes (0 none, 1 all).</summary>
    public float FogAmount(float distance)
    {
        distance = MathF.Max(0f, distance);
        switch (FogMode)
        {
            case FogMode.Linear:
                var span = FogEnd - FogStart;
                return span <= 1e-6f ? (distance >= FogEnd ? 1f : 0f) : Math.Clamp((distance - FogStart) / span, 0f, 1f);
            case FogMode.Exponential:
                return 1f - MathF.Exp(-FogDensity * distance);
            case FogMode.ExponentialSquared:
                var x = FogDensity * distance;
                return 1f - MathF.Exp(-x * x);
            default:
                return 0f;
        }
    }

    protected internal override void OnEnabled() => RenderWorld.For(this)?.Add(this);

    protected internal override void OnDisabled() => RenderWorld.For(this)?.Remove(this);
}
