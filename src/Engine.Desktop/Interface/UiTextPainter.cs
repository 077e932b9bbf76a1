using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BoltBarrage.Engine.Text;
using BoltBarrage.Engine.UI;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>
/// Draws the text commands of a draw list. Each distinct text (content, pixel size, wrap width,
/// weight, direction) keeps its shaped layout between frames, so a screen that does not change
/// shapes nothing and allocates nothing; layouts unused for a while go back to a pool.
/// </summary>
internal sealed class UiTextPainter
{
    /// <summary>Frames a layout may go unused before it is dropped.</summary>
    public const int KeepFrames = 120;

    private const int SweepInterval = 60;

    private readonly FontLibrary fonts;
    private readonly Dictionary<TextKey, Entry> cache = new(128, TextKeyComparer.Instance);
    private readonly Stack<ShapedText> regularPool = new();
    private readonly Stack<ShapedText> boldPool = new();
    private readonly TextMeasure measureRegular;
    private readonly TextMeasure measureBold;
    private int frame;

    public UiTextPainter(FontLibrary fonts)
    {
        this.fonts = fonts;
        measureRegular = (text, size) => fonts.MeasureWidth(text, size, boldWeight: false);
        measureBold = (text, size) => fonts.MeasureWidth(text, size, boldWeight: true);
    }

    public int CachedCount => cache.Count;

    /// <summary>Layouts made (not found in the cache) since the painter was created.</summary>
    public long LayoutsBuilt { get; private set; }

    public void BeginFrame() => frame++;

    public void EndFrame()
    {
        if (frame % SweepInterval != 0)
        {
            return;
        }

        // Removing during enumeration is allowed for Dictionary and allocates nothing.
        foreach (KeyValuePair<TextKey, Entry> pair in cache)
        {
            if (frame - pair.Value.LastUsed > KeepFrames)
            {
                (pair.Key.Bold ? boldPool : regularPool).Push(pair.Value.Layout);
                cache.Remove(pair.Key);
            }
        }
    }

    public void Draw(in UiDrawCommand command, float scale)
    {
        string? text = command.Text;
        float size = command.FontSize * scale;
        if (string.IsNullOrEmpty(text) || !(size >= 1f) || command.Color.A == 0)
        {
            return;
        }

        var box = new Rectangle(command.Rect.X * scale, command.Rect.Y * scale, command.Rect.Width * scale, command.Rect.Height * scale);
        float wrapWidth = command.Wrap ? MathF.Max(0.001f, box.Width) : float.PositiveInfinity;
        ShapedText layout = GetLayout(text, size, wrapWidth, command.Bold, command.RightToLeft);
        int lineCount = layout.LineCount;
        if (lineCount == 0)
        {
            return;
        }

        float lineHeight = size * FontLibrary.LineSpacing;
        float blockHeight = lineCount * lineHeight;
        float top = command.VerticalAlignment switch
        {
            UiVerticalAlign.Top => box.Y,
            UiVerticalAlign.Bottom => box.Y + box.Height - blockHeight,
            _ => box.Y + ((box.Height - blockHeight) * 0.5f),
        };

        FontAtlas atlas = fonts.GetAtlas(command.Bold, size);
        float glyphScale = size / atlas.EmPixels;
        float ascentLine = fonts.AscentLineInLineBox * size;
        var color = new Color(command.Color.R, command.Color.G, command.Color.B, command.Color.A);
        UiTextAlign align = ResolveSide(command.HorizontalAlignment, command.RightToLeft);
        float outlinePixels = command.OutlineWidth * scale;
        bool outlined = outlinePixels > 0f && command.OutlineColor.A > 0;
        var outlineColor = new Color(command.OutlineColor.R, command.OutlineColor.G, command.OutlineColor.B, command.OutlineColor.A);

        for (int line = 0; line < lineCount; line++)
        {
            float width = layout.GetLine(line).Width;
            float x = align switch
            {
                UiTextAlign.Right => box.X + box.Width - width,
                UiTextAlign.Center => box.X + ((box.Width - width) * 0.5f),
                _ => box.X,
            };

            // Whole pixels for the line start keep glyphs drawn at their atlas size unfiltered.
            var pen = new Vector2(MathF.Round(x), MathF.Round(top + (line * lineHeight) + ascentLine));
            ReadOnlySpan<int> codePoints = layout.GetLineCodePoints(line);
            if (outlined && !HasEmoji(fonts, codePoints) && atlas.TryGetOutline((outlinePixels / glyphScale) + 0.5f, out Texture2D ring))
            {
                // The ring: each glyph grown by the outline's width (and the half pixel its soft
                // edge reached), under the text. The eight copies it stands for overlap about three
                // deep, so a see-through ring is drawn as dark as they were.
                var ringAlpha = 1f - MathF.Pow(1f - (outlineColor.A / 255f), 3f);
                var ringColor = outlineColor with { A = (byte)MathF.Round(ringAlpha * 255f) };
                DrawLine(fonts, size, atlas, codePoints, pen, glyphScale, ringColor, ring);
            }
            else if (outlined)
            {
                // The ring: the line drawn in the outline colour at eight points around the pen.
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4f;
                    var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outlinePixels;
                    DrawLine(fonts, size, atlas, layout.GetLineCodePoints(line), pen + offset, glyphScale, outlineColor);
                }
            }

            DrawLine(fonts, size, atlas, layout.GetLineCodePoints(line), pen, glyphScale, color);
        }
    }

    /// <summary>
    /// Draws glyphs left to right from the pen. A combining mark does not advance: it is centred
    /// over the ink of the glyph before it (in visual order the mark follows its letter). An emoji
    /// comes from the emoji font, on the same baseline.
    /// </summary>
    internal static void DrawLine(FontLibrary fonts, float emPixels, FontAtlas atlas, ReadOnlySpan<int> codePoints, Vector2 pen, float glyphScale, Color color) =>
        DrawLine(fonts, emPixels, atlas, codePoints, pen, glyphScale, color, atlas.Texture);

    private static bool HasEmoji(FontLibrary fonts, ReadOnlySpan<int> codePoints)
    {
        foreach (int cp in codePoints)
        {
            if (fonts.DrawsEmoji(cp))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>As above, with the glyphs taken from <paramref name="texture"/>, the atlas or its outline.</summary>
    private static void DrawLine(FontLibrary fonts, float emPixels, FontAtlas atlas, ReadOnlySpan<int> codePoints, Vector2 pen, float glyphScale, Color color, Texture2D texture)
    {
        float baseCenter = pen.X;
        for (int i = 0; i < codePoints.Length; i++)
        {
            int cp = codePoints[i];
            if (fonts.DrawsEmoji(cp))
            {
                FontAtlas emojiAtlas = fonts.EmojiAtlas(cp, emPixels, out int emojiIndex);
                float emojiScale = emPixels / emojiAtlas.EmPixels;
                emojiAtlas.DrawGlyph(emojiIndex, new Vector2(pen.X, pen.Y + (fonts.EmojiDropInEms * emPixels)), emojiScale, color);
                float emojiAdvance = emojiAtlas[emojiIndex].Advance * emojiScale;
                baseCenter = pen.X + (emojiAdvance * 0.5f);
                pen.X += emojiAdvance;
                continue;
            }

            int index = FontLibrary.GlyphIndexOf(cp);
            ref readonly AtlasGlyph glyph = ref atlas[index];
            if (FontLibrary.IsMark(index))
            {
                float markX = baseCenter - ((glyph.OffsetX + (glyph.Ink.Width * 0.5f)) * glyphScale);
                atlas.DrawGlyph(index, new Vector2(markX, pen.Y), glyphScale, color, texture);
                continue;
            }

            if (cp != ' ')
            {
                atlas.DrawGlyph(index, pen, glyphScale, color, texture);
            }

            baseCenter = glyph.HasInk
                ? pen.X + ((glyph.OffsetX + (glyph.Ink.Width * 0.5f)) * glyphScale)
                : pen.X + (glyph.Advance * glyphScale * 0.5f);
            pen.X += glyph.Advance * glyphScale;
        }
    }

    private static UiTextAlign ResolveSide(UiTextAlign align, bool rightToLeft) => align switch
    {
        UiTextAlign.Start => rightToLeft ? UiTextAlign.Right : UiTextAlign.Left,
        UiTextAlign.End => rightToLeft ? UiTextAlign.Left : UiTextAlign.Right,
        _ => align,
    };

    private ShapedText GetLayout(string text, float size, float wrapWidth, bool bold, bool rightToLeft)
    {
        var key = new TextKey(text, size, wrapWidth, bold, rightToLeft);
        ref Entry entry = ref CollectionsMarshal.GetValueRefOrNullRef(cache, key);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = frame;
            return entry.Layout;
        }

        Stack<ShapedText> pool = bold ? boldPool : regularPool;
        ShapedText layout = pool.Count > 0 ? pool.Pop() : new ShapedText(bold ? measureBold : measureRegular);
        layout.Update(text, wrapWidth, size, rightToLeft ? TextDirection.RightToLeft : TextDirection.LeftToRight);
        cache.Add(key, new Entry(layout, frame));
        LayoutsBuilt++;
        return layout;
    }

    private readonly record struct TextKey(string Text, float Size, float WrapWidth, bool Bold, bool RightToLeft);

    private struct Entry(ShapedText layout, int lastUsed)
    {
        public ShapedText Layout { get; } = layout;

        public int LastUsed { get; set; } = lastUsed;
    }

    private sealed class TextKeyComparer : IEqualityComparer<TextKey>
    {
        public static readonly TextKeyComparer Instance = new();

        // Labels hand over the same string object frame after frame, so the reference check usually decides.
        public bool Equals(TextKey x, TextKey y) =>
            x.Size.Equals(y.Size)
            && x.WrapWidth.Equals(y.WrapWidth)
            && x.Bold == y.Bold
            && x.RightToLeft == y.RightToLeft
            && (ReferenceEquals(x.Text, y.Text) || string.Equals(x.Text, y.Text, StringComparison.Ordinal));

        public int GetHashCode(TextKey key) =>
            HashCode.Combine(StringComparer.Ordinal.GetHashCode(key.Text), key.Size, key.WrapWidth, key.Bold, key.RightToLeft);
    }
}
