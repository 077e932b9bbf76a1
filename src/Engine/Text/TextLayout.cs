namespace BoltBarrage.Engine.Text;

/// <summary>
/// Entry points of the text layer: logical Persian or English in, drawable lines out. Wrapping
/// works on the logical text; each line is then shaped into presentation forms, stripped of
/// characters the atlas lacks, and put in visual order. Widgets keep a <see cref="ShapedText"/>
/// and call its <see cref="ShapedText.Update"/> each frame instead of calling
/// <see cref="Layout"/>, which allocates.
/// </summary>
public static class TextLayout
{
    /// <summary>Lays out <paramref name="text"/> into a new <see cref="ShapedText"/>.</summary>
    public static ShapedText Layout(
        string text,
        float maxWidth,
        TextMeasure measure,
        float fontSize = 1f,
        TextDirection direction = TextDirection.Auto)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shaped = new ShapedText(measure);
        shaped.Update(text, maxWidth, fontSize, direction);
        return shaped;
    }

    /// <summary>One line, no wrapping: shaped, atlas-safe and in visual order. Allocates.</summary>
    public static string ToVisual(string line, TextDirection direction = TextDirection.Auto)
    {
        ArgumentNullException.ThrowIfNull(line);
        char[] shaped = new char[line.Length];
        int length = ArabicShaper.Shape(line, shaped);
        length = GlyphCoverage.ReplaceUnsupported(shaped.AsSpan(0, length), shaped);
        char[] visual = new char[length];
        new BidiReorderer().Reorder(shaped.AsSpan(0, length), visual, direction);
        return new string(visual);
    }
}
