namespace BoltBarrage.Engine.Rendering;

/// <summary>
/// How finely the window draws the 3D scene: the size of the picture it is drawn at before being
/// scaled to the window (0 × 0: the window's own size) and a level from 0 (plainest) to 2 (full),
/// which decides extras such as fog. The game sets it; the window reads it every frame. The
/// interface is always drawn at the window's size.
/// </summary>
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
