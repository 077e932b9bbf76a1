namespace BoltBarrage.Engine.Rendering;

/// <summary>
/// How finely the window draws the 3D scene: the size of the picture it is drawn at before being
/// scaled to the window (0 × 0: the window's own size) and a level from 0 (plainest) to 2 (full).
/// The game sets it; the window reads it every frame. The interface is always drawn at the
/// window's size.
/// </summary>
/// <remarks>
/// What the levels change, from 2 down to 0:
/// <list type="bullet">
/// <item>fog: drawn at 2 and 1, left out at 0;</item>
/// <item>distant detail: shapes under 1.5 (level 1) or 3 (level 0) pixels across are not drawn;</item>
/// <item>round shapes: their coarser meshes are taken sooner (as if 0.65 or 0.4 times their size on screen);</item>
/// <item>effects (every see-through shape: flashes, smoke, glows, scorch marks): those under 4 or
/// 8 pixels across are left out, and at most 256 or 96 are drawn, the farthest small ones going
/// first; shapes a quarter of the screen high or more are always drawn.</item>
/// <item>edge smoothing: the window's multisampling reaches only a scene drawn straight to the
/// window (a target no smaller than the window), so the scaled-up pictures of the lower levels are
/// drawn without it.</item>
/// </list>
/// </remarks>
public sealed class RenderQuality
{
    public const int LowestLevel = 0;
    public const int HighestLevel = 2;

    private int mLevel = HighestLevel;

    public static RenderQuality Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var quality = host.GetService<RenderQuality>();
        if (quality == null)
        {
            quality = new RenderQuality();
            host.SetService(quality);
        }

        return quality;
    }

    public int Level
    {
        get => mLevel;
        set => mLevel = Math.Clamp(value, LowestLevel, HighestLevel);
    }

    /// <summary>Whether the scene's fog is drawn.</summary>
    public bool Fog => mLevel > LowestLevel;

    /// <summary>Solid shapes smaller than this many pixels across are not drawn.</summary>
    public float SmallestPixels => mLevel switch { 0 => 3f, 1 => 1.5f, _ => 0f };

    /// <summary>See-through shapes smaller than this many pixels across are not drawn.</summary>
    public float SmallestSeeThroughPixels => mLevel switch { 0 => 8f, 1 => 4f, _ => 0f };

    /// <summary>The most see-through shapes drawn in a frame (large ones always are).</summary>
    public int MostSeeThrough => mLevel switch { 0 => 96, 1 => 256, _ => int.MaxValue };

    /// <summary>Round shapes pick their mesh as if this much of their size on screen.</summary>
    public float DetailScale => mLevel switch { 0 => 0.4f, 1 => 0.65f, _ => 1f };

    /// <summary>Width of the scene's picture in pixels; 0 draws at the window's size.</summary>
    public int TargetWidth { get; private set; }

    public int TargetHeight { get; private set; }

    /// <summary>Draws the scene at <paramref name="width"/> × <paramref name="height"/>; either below 1 means the window's size.</summary>
    public void SetTarget(int width, int height)
    {
        if (width < 1 || height < 1)
        {
            TargetWidth = 0;
            TargetHeight = 0;
            return;
        }

        TargetWidth = width;
        TargetHeight = height;
    }
}
