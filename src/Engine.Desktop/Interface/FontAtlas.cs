using System.Numerics;
using BoltBarrage.Engine.Text;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>Where one glyph sits in an atlas and how it is placed, in the atlas's own pixels.</summary>
internal readonly struct AtlasGlyph
{
    public AtlasGlyph(float advance, float offsetX, float offsetY, Rectangle ink)
    {
        Advance = advance;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Ink = ink;
    }

    public float Advance { get; }

    /// <summary>Left of the ink from the pen position.</summary>
    public float OffsetX { get; }

    /// <summary>Top of the ink from the ascent line.</summary>
    public float OffsetY { get; }

    /// <summary>The ink's rectangle in the atlas texture, without padding.</summary>
    public Rectangle Ink { get; }

    public bool HasInk => Ink.Width > 0f && Ink.Height > 0f;
}

/// <summary>
/// One font rasterised at one size: a texture holding every code point of
/// <see cref="GlyphCoverage.AtlasCodePoints"/>, in that order, and a managed copy of the glyph
/// metrics so drawing and measuring never search the native glyph list.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    private readonly AtlasGlyph[] glyphs;
    private Font font;
    private Dictionary<int, Texture2D>? outlines;

    private FontAtlas(Font font, float emPixels, AtlasGlyph[] glyphs)
    {
        this.font = font;
        this.glyphs = glyphs;
        EmPixels = emPixels;
    }

    /// <summary>The em size, in pixels, the glyphs were rasterised at.</summary>
    public float EmPixels { get; }

    public Texture2D Texture => font.Texture;

    /// <summary>Empty pixels kept around every glyph in the texture, so filtering never reads a neighbour.</summary>
    public float Padding => font.GlyphPadding;

    public bool IsLoaded => font.Texture.Id != 0;

    public ref readonly AtlasGlyph this[int glyphIndex] => ref glyphs[glyphIndex];

    /// <summary>Rasterises <paramref name="path"/> so that one em is <paramref name="emPixels"/> pixels.</summary>
    public static unsafe FontAtlas Load(string path, FontFileMetrics metrics, float emPixels, int[] codePoints)
    {
        // The loader sizes by ascent-to-descent height; round so the em lands close to the size asked for.
        int loadSize = Math.Max(4, (int)MathF.Round(emPixels * metrics.HeightInEms));
        Font font = Raylib.LoadFontEx(path, loadSize, codePoints, codePoints.Length);
        // A file the loader cannot read comes back as its built-in font, which is not ours to unload.
        if (font.Texture.Id == 0 || font.GlyphCount != codePoints.Length || font.Glyphs == null || font.Recs == null)
        {
            throw new InvalidOperationException(
                $"Could not build a {loadSize} px glyph atlas from {path} (got {font.GlyphCount} glyphs of {codePoints.Length}).");
        }

        var glyphs = new AtlasGlyph[codePoints.Length];
        for (int i = 0; i < glyphs.Length; i++)
        {
            GlyphInfo info = font.Glyphs[i];
            if (info.Value != codePoints[i])
            {
                Raylib.UnloadFont(font);
                throw new InvalidOperationException($"The glyph atlas of {path} is not in code point order at {i}.");
            }

            glyphs[i] = new AtlasGlyph(info.AdvanceX, info.OffsetX, info.OffsetY, font.Recs[i]);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        float realEm = loadSize / metrics.HeightInEms;
        return new FontAtlas(font, realEm, glyphs);
    }

    /// <summary>
    /// The atlas with every glyph grown by about <paramref name="radius"/> of its pixels, made on
    /// first use (kept per quarter pixel); false when the ring would not fit in the padding round
    /// each glyph, or the atlas cannot be read back.
    /// </summary>
    public unsafe bool TryGetOutline(float radius, out Texture2D outline)
    {
        outline = default;
        var quarters = (int)MathF.Round(radius * 4f);
        if (quarters <= 0 || radius + 0.5f > font.GlyphPadding || font.Texture.Id == 0)
        {
            return false;
        }

        outlines ??= [];
        if (outlines.TryGetValue(quarters, out outline))
        {
            return outline.Id != 0;
        }

        var image = Raylib.LoadImageFromTexture(font.Texture);
        if (image.Data == null)
        {
            outlines[quarters] = default;
            return false;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int width = image.Width, height = image.Height;
        var rgba = new Span<byte>(image.Data, width * height * 4);
        var coverage = new byte[width * height];
        for (var i = 0; i < coverage.Length; i++)
        {
            coverage[i] = rgba[(i * 4) + 3];
        }

        var grown = GlyphOutline.Grow(coverage, width, height, quarters / 4f);
        for (var i = 0; i < grown.Length; i++)
        {
            rgba[i * 4] = 255;
            rgba[(i * 4) + 1] = 255;
            rgba[(i * 4) + 2] = 255;
            rgba[(i * 4) + 3] = grown[i];
        }

        outline = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(outline, TextureFilter.Bilinear);
        outlines[quarters] = outline;
        return outline.Id != 0;
    }

    /// <summary>Draws one glyph with its pen at <paramref name="pen"/> and the ascent line at pen.Y, scaled by <paramref name="scale"/>.</summary>
    public void DrawGlyph(int glyphIndex, Vector2 pen, float scale, Color color) => DrawGlyph(glyphIndex, pen, scale, color, font.Texture);

    /// <summary>Draws one glyph's place in <paramref name="texture"/>, an atlas of the same layout (its outline).</summary>
    public void DrawGlyph(int glyphIndex, Vector2 pen, float scale, Color color, Texture2D texture)
    {
        ref readonly AtlasGlyph g = ref glyphs[glyphIndex];
        if (!g.HasInk)
        {
            return;
        }

        float pad = font.GlyphPadding;
        var source = new Rectangle(g.Ink.X - pad, g.Ink.Y - pad, g.Ink.Width + (2f * pad), g.Ink.Height + (2f * pad));
        var target = new Rectangle(
            pen.X + ((g.OffsetX - pad) * scale),
            pen.Y + ((g.OffsetY - pad) * scale),
            source.Width * scale,
            source.Height * scale);
        DrawQuad(texture, source, target, color);
    }

    /// <summary>
    /// A textured quad into the immediate-mode batch, the mode chosen before the texture. The
    /// library's own texture drawing sets the texture first; when that step fills the batch right
    /// after a shape of triangles, the batch restarts in the triangles' mode and the quad's mode
    /// change then swaps the texture for the plain white one: the glyph came out as a white box.
    /// </summary>
    internal static void DrawQuad(Texture2D texture, Rectangle source, Rectangle target, Color color)
    {
        if (texture.Id == 0 || texture.Width <= 0 || texture.Height <= 0)
        {
            return;
        }

        float width = texture.Width;
        float height = texture.Height;
        float left = source.X / width;
        float right = (source.X + source.Width) / width;
        float top = source.Y / height;
        float bottom = (source.Y + source.Height) / height;
        if (UiBatch.Current is { } batch)
        {
            batch.Quad(texture.Id, target, left, top, right, bottom, color);
            return;
        }

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(left, top);
        Rlgl.Vertex2f(target.X, target.Y);
        Rlgl.TexCoord2f(left, bottom);
        Rlgl.Vertex2f(target.X, target.Y + target.Height);
        Rlgl.TexCoord2f(right, bottom);
        Rlgl.Vertex2f(target.X + target.Width, target.Y + target.Height);
        Rlgl.TexCoord2f(right, top);
        Rlgl.Vertex2f(target.X + target.Width, target.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (outlines != null)
        {
            foreach (var outline in outlines.Values)
            {
                if (outline.Id != 0)
                {
                    Raylib.UnloadTexture(outline);
                }
            }

            outlines = null;
        }

        if (font.Texture.Id != 0)
        {
            Raylib.UnloadFont(font);
            font = default;
        }
    }
}
