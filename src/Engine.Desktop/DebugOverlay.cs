using System.Globalization;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop;

/// <summary>Frame rate and shape counts in the corner, with the built-in font; F3 shows and hides it.</summary>
internal sealed class DebugOverlay(SceneRenderer renderer) : IOverlayRenderer
{
    private readonly char[] mText = new char[96];

    public bool Shown { get; set; }

    public void Draw(EngineHost host, int width, int height)
    {
        if (!Shown)
        {
            return;
        }

        // Formatted into a reused buffer; the string itself is the only per-frame garbage while shown.
        var written = 0;
        var span = mText.AsSpan();
        span[written..].TryWrite(CultureInfo.InvariantCulture, $"{Raylib.GetFPS()} fps  {renderer.LastShapeCount} shapes  {renderer.LastDrawCalls} draws", out written);
        Raylib.DrawRectangle(8, 8, 360, 28, new Color(0, 0, 0, 140));
        Raylib.DrawText(new string(mText, 0, written), 16, 14, 18, Color.White);
    }
}
