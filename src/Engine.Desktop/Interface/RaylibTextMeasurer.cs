using System.Numerics;
using BoltBarrage.Engine.Text;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>
/// Measures interface text with the real fonts, shaped and wrapped exactly as
/// <see cref="UiRenderer"/> will draw it. Widths depend a little on which atlas a size uses, so
/// the measurer works in the canvas's pixels: bound to a canvas it follows that canvas's scale,
/// and a resize re-lays the canvas out with the new scale. Results are canvas units.
/// </summary>
public sealed class RaylibTextMeasurer : IUiTextMeasurer
{
    private readonly FontLibrary fonts;
    private readonly UiCanvas? canvas;
    private readonly ShapedText regularScratch;
    private readonly ShapedText boldScratch;
    private float pixelsPerUnit = 1f;

    public RaylibTextMeasurer(FontLibrary fonts, UiCanvas? canvas = null)
    {
        this.fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        this.canvas = canvas;
        regularScratch = new ShapedText((text, size) => fonts.MeasureWidth(text, size, boldWeight: false));
        boldScratch = new ShapedText((text, size) => fonts.MeasureWidth(text, size, boldWeight: true));
    }

    /// <summary>Screen pixels per canvas unit: the bound canvas's scale, or the value set here.</summary>
    public float PixelsPerUnit
    {
        get => canvas?.Scale ?? pixelsPerUnit;
        set
        {
            if (canvas != null)
            {
                throw new InvalidOperationException("A measurer bound to a canvas takes the canvas's scale.");
            }

            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            pixelsPerUnit = value;
        }
    }

    public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f))
        {
            return Vector2.Zero;
        }

        float scale = PixelsPerUnit;
        float wrapPixels = float.IsFinite(maxWidth) ? MathF.Max(0f, maxWidth * scale) : float.PositiveInfinity;

        // A wrap width of zero would mean "no wrapping" to the layout; the narrowest real width is a hair.
        if (wrapPixels == 0f)
        {
            wrapPixels = 0.001f;
        }

        ShapedText shaped = bold ? boldScratch : regularScratch;
        shaped.Update(text, wrapPixels, fontSize * scale);
        int lines = Math.Max(1, shaped.LineCount);
        return new Vector2(shaped.Width / scale, lines * fontSize * FontLibrary.LineSpacing);
    }
}
