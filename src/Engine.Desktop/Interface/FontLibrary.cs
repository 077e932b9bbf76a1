using BoltBarrage.Engine.Text;
using Raylib_cs;

namespace BoltBarrage.Engine.Desktop.Interface;

/// <summary>
/// The interface's two fonts, regular and bold, as bitmap atlases of the text layer's code points
/// (<see cref="GlyphCoverage.AtlasCodePoints"/>: Latin plus Persian presentation forms). Each
/// weight is rasterised at a ladder of em sizes about a tenth apart, each one on first use, and
/// text takes the nearest atlas at or above its size and scales it down a little, so it stays
/// sharp from small captions to titles. Sizes here are ems in pixels: the size the interface asks
/// for is the font's em, and a line is <see cref="LineSpacing"/> ems tall.
/// Needs an open window (the atlases are GPU textures).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const float LineSpacing = 1.2f;

    private const float OpticalDrop = 0.06f;

    private static readonly float[] sAtlasSizes =
        [12f, 14f, 16f, 18f, 20f, 22f, 24f, 27f, 30f, 33f, 36f, 40f, 44f, 48f, 53f, 58f, 64f, 70f, 77f, 85f, 94f, 104f, 115f, 128f];

    private static readonly int[] sCodePoints = GlyphCoverage.AtlasCodePoints.ToArray();
    private static readonly ushort[] sGlyphIndex = BuildGlyphIndex();
    private static readonly bool[] sIsMark = BuildMarkTable();
    private static readonly int sReplacementIndex = sGlyphIndex[GlyphCoverage.Replacement] - 1;

    private readonly Face regular;
    private readonly Face bold;
    private bool disposed;

    public FontLibrary(string regularPath, string boldPath)
    {
        ArgumentNullException.ThrowIfNull(regularPath);
        ArgumentNullException.ThrowIfNull(boldPath);
        regular = new Face(regularPath);
        bold = new Face(boldPath);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Fonts are GPU textures: open the window before making the font library.");
        }
    }

    /// <summary>Em sizes, in pixels, that atlases are made at. Larger text scales the largest one up.</summary>
    public static ReadOnlySpan<float> AtlasSizes => sAtlasSizes;

    /// <summary>The folder the build copies the shipped fonts to.</summary>
    public static string ShippedFontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Vazirmatn Regular and Bold from the output folder.</summary>
    public static FontLibrary LoadShipped() =>
        new(Path.Combine(ShippedFontFolder, "Vazirmatn-Regular.ttf"), Path.Combine(ShippedFontFolder, "Vazirmatn-Bold.ttf"));

    /// <summary>Atlases made so far, both weights together.</summary>
    public int LoadedAtlasCount => regular.LoadedCount + bold.LoadedCount;

    /// <summary>Height of the ascent above the baseline, in ems.</summary>
    public float AscentInEms => regular.Metrics.AscentInEms;

    public float DescentInEms => regular.Metrics.DescentInEms;

    /// <summary>
    /// From the top of a line box of <see cref="LineSpacing"/> ems to the font's ascent line, in ems
    /// (negative: above the box). The font's ascent and descent are centred on the box, then the text
    /// drops a little, since Latin capitals sit high in that span and would look lifted in a button.
    /// </summary>
    public float AscentLineInLineBox => ((LineSpacing - AscentInEms - DescentInEms) * 0.5f) + OpticalDrop;

    /// <summary>Index of the atlas <see cref="GetAtlas"/> picks for a size.</summary>
    public static int AtlasSizeIndexFor(float emPixels)
    {
        // A hair of tolerance so a size that is an atlas size up to float noise uses that atlas.
        float wanted = emPixels * 0.998f;
        for (int i = 0; i < sAtlasSizes.Length; i++)
        {
            if (sAtlasSizes[i] >= wanted)
            {
                return i;
            }
        }

        return sAtlasSizes.Length - 1;
    }

    /// <summary>Makes the atlas for a size now instead of on the first frame that draws it.</summary>
    public void Preload(float emPixels, bool boldWeight)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        _ = GetAtlas(boldWeight, emPixels);
    }

    /// <summary>
    /// The width in pixels of drawable text (shaped, atlas-safe, any order) at an em size: the sum of
    /// advances, combining marks counting nothing since they sit on the glyph before them.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> drawableText, float emPixels, bool boldWeight)
    {
        if (drawableText.IsEmpty || !(emPixels > 0f))
        {
            return 0f;
        }

        FontAtlas atlas = GetAtlas(boldWeight, emPixels);
        float advance = 0f;
        foreach (char c in drawableText)
        {
            int index = GlyphIndexOf(c);
            if (!sIsMark[index])
            {
                advance += atlas[index].Advance;
            }
        }

        return advance * (emPixels / atlas.EmPixels);
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            regular.Dispose();
            bold.Dispose();
        }
    }

    /// <summary>The atlas index of a code point; the replacement glyph's for anything the atlas lacks.</summary>
    internal static int GlyphIndexOf(int codePoint)
    {
        if ((uint)codePoint < (uint)sGlyphIndex.Length)
        {
            int stored = sGlyphIndex[codePoint];
            if (stored != 0)
            {
                return stored - 1;
            }
        }

        return sReplacementIndex;
    }

    internal static bool IsMark(int glyphIndex) => sIsMark[glyphIndex];

    internal FontAtlas GetAtlas(bool boldWeight, float emPixels)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return (boldWeight ? bold : regular).Get(AtlasSizeIndexFor(emPixels));
    }

    private static ushort[] BuildGlyphIndex()
    {
        var table = new ushort[0x10000];
        for (int i = 0; i < sCodePoints.Length; i++)
        {
            if (sCodePoints[i] < table.Length)
            {
                table[sCodePoints[i]] = checked((ushort)(i + 1));
            }
        }

        return table;
    }

    private static bool[] BuildMarkTable()
    {
        var marks = new bool[sCodePoints.Length];
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i] = sCodePoints[i] <= char.MaxValue && ArabicShaper.IsCombiningMark((char)sCodePoints[i]);
        }

        return marks;
    }

    /// <summary>One weight: its file, metrics and the atlases made so far.</summary>
    private sealed class Face : IDisposable
    {
        private readonly string path;
        private readonly FontAtlas?[] atlases = new FontAtlas?[sAtlasSizes.Length];

        public Face(string path)
        {
            if (!File.Exists(path))
            {
                throw new FileNotFoundException("Font file not found: " + path, path);
            }

            this.path = path;
            Metrics = FontFileMetrics.Read(path);
        }

        public FontFileMetrics Metrics { get; }

        public int LoadedCount
        {
            get
            {
                int count = 0;
                foreach (FontAtlas? atlas in atlases)
                {
                    if (atlas != null)
                    {
                        count++;
                    }
                }

                return count;
            }
        }

        public FontAtlas Get(int sizeIndex) =>
            atlases[sizeIndex] ??= FontAtlas.Load(path, Metrics, sAtlasSizes[sizeIndex], sCodePoints);

        public void Dispose()
        {
            for (int i = 0; i < atlases.Length; i++)
            {
                atlases[i]?.Dispose();
                atlases[i] = null;
            }
        }
    }
}
