using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The look of a stage's far scenery. When it becomes active (the battle places it, the menu shows
/// it) it sets the scene's light and fog and the battlefield's terrain in <see cref="StageLook"/>.
/// </summary>
public sealed class BackGround : Component
{
    public TerrainType Terrain;

    public SceneColor AmbientLight = SceneColor.White;

    public SceneColor FogColor = SceneColor.White;

    /// <summary>Density of the exponential-squared fog.</summary>
    public float FogDencity;

    /// <summary>Drawing hint: the colour of the battlefield's floor.</summary>
    public SceneColor GroundColor = SceneColor.White;

    /// <summary>Drawing hint: the colour behind everything.</summary>
    public SceneColor SkyColor = SceneColor.White;

    protected override void OnEnabled()
    {
        StageLook.Apply(this);
        FxManager.Instance?.SetTerrainType(Terrain);
    }
}

public enum FogMode
{
    Off = 0,
    ExponentialSquared = 1,
}

/// <summary>
/// The scene's current light, fog and battlefield terrain, set by the active background and read
/// by the drawing and the effects (decals on water, mines that float). A new host starts it clean.
/// </summary>
public static class StageLook
{
    static StageLook() => EngineHost.HostStarted += static _ => Reset();

    /// <summary>Raised after a background changed the look.</summary>
    public static event Action? OnStageLookChanged;

    public static SceneColor AmbientLight { get; private set; } = SceneColor.White;

    public static FogMode Fog { get; private set; }

    public static SceneColor FogColor { get; private set; } = SceneColor.White;

    public static float FogDensity { get; private set; }

    public static TerrainType Terrain { get; private set; }

    /// <summary>The background that set the look last, or none.</summary>
    public static BackGround? Source { get; private set; }

    public static void Apply(BackGround background)
    {
        ArgumentNullException.ThrowIfNull(background);
        AmbientLight = background.AmbientLight;
        Fog = FogMode.ExponentialSquared;
        FogColor = background.FogColor;
        FogDensity = background.FogDencity;
        Terrain = background.Terrain;
        Source = background;
        OnStageLookChanged?.Invoke();
    }

    private static void Reset()
    {
        AmbientLight = SceneColor.White;
        Fog = FogMode.Off;
        FogColor = SceneColor.White;
        FogDensity = 0f;
        Terrain = TerrainType.Land;
        Source = null;
        OnStageLookChanged = null;
    }
}

/// <summary>The scenery in front of the base (walls, sandbags, rocks); only drawing hints for now.</summary>
public sealed class ForGround : Component
{
    public SceneColor Color = SceneColor.White;
}
