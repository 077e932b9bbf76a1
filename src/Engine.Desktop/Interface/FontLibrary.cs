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
/// <remarks>
/// Emoji (the text layer's emoji slots) come from a third, monochrome font, tinted like the text
/// around them. Its atlases hold only the emoji drawn so far: a new one is added the first time a
/// text with it is measured, which every text is before it is drawn. Without the emoji font, or
/// for an emoji it lacks, the replacement box is drawn, one per emoji.
/// </remarks>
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
    private readonly EmojiFace? emoji;
    private bool disposed;

    /// <param name="emojiPath">The emoji font, or null to draw a box for each emoji.</param>
    public FontLibrary(string regularPath, string boldPath, string? emojiPath = null)
    {
        ArgumentNullException.ThrowIfNull(regularPath);
        ArgumentNullException.ThrowIfNull(boldPath);
        regular = new Face(regularPath);
        bold = new Face(boldPath);
        emoji = emojiPath == null ? null : new EmojiFace(emojiPath);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Fonts are GPU textures: open the window before making the font library.");
        }
    }

    /// <summary>Em sizes, in pixels, that atlases are made at. Larger text scales the largest one up.</summary>
    public static ReadOnlySpan<float> AtlasSizes => sAtlasSizes;

    /// <summary>The folder the build copies the shipped fonts to.</summary>
    public static string ShippedFontFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>The emoji font shipped beside the text fonts.</summary>
    public static string ShippedEmojiFont => Path.Combine(ShippedFontFolder, "NotoEmoji-Regular.ttf");

    /// <summary>Vazirmatn Regular and Bold, and the emoji font, from the output folder.</summary>
    public static FontLibrary LoadShipped() =>
        new(Path.Combine(ShippedFontFolder, "Vazirmatn-Regular.ttf"), Path.Combine(ShippedFontFolder, "Vazirmatn-Bold.ttf"), ShippedEmojiFont);

    /// <summary>True when the emoji font is there and has a glyph for the emoji of this slot.</summary>
    public bool DrawsEmoji(int slot) => emoji != null && GlyphCoverage.IsEmojiSlot(slot) && emoji.Has(slot - GlyphCoverage.FirstEmojiSlot);

    /// <summary>Emoji the emoji atlases hold so far.</summary>
    public int EmojiInAtlas => emoji?.UsedCount ?? 0;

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
        float emojiAdvance = 0f;
        foreach (char c in drawableText)
        {
            if (DrawsEmoji(c))
            {
                emojiAdvance += EmojiAdvance(c, emPixels);
                continue;
            }

            int index = GlyphIndexOf(c);
            if (!sIsMark[index])
            {
                advance += atlas[index].Advance;
            }
        }

        return (advance * (emPixels / atlas.EmPixels)) + emojiAdvance;
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            regular.Dispose();
            bold.Dispose();
            emoji?.Dispose();
        }
    }

    /// <summary>The emoji's advance in pixels at an em size.</summary>
    internal float EmojiAdvance(int slot, float emPixels)
    {
        FontAtlas atlas = EmojiAtlas(slot, emPixels, out int index);
        return atlas[index].Advance * (emPixels / atlas.EmPixels);
    }

    /// <summary>The emoji atlas for a size and the emoji's index in it (check <see cref="DrawsEmoji"/> first).</summary>
    internal FontAtlas EmojiAtlas(int slot, float emPixels, out int index)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return emoji!.Get(slot - GlyphCoverage.FirstEmojiSlot, AtlasSizeIndexFor(emPixels), out index);
    }

    /// <summary>How far down to move the pen so an emoji stands on the text's baseline, in ems.</summary>
    internal float EmojiDropInEms => emoji == null ? 0f : regular.Metrics.AscentInEms - emoji.Metrics.AscentInEms;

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

    /// <summary>The emoji font: which emoji it has, the ones drawn so far, and their atlases.</summary>
    private sealed class EmojiFace : IDisposable
    {
        // Atlases replaced by a bigger set stay alive a while: glyphs drawn from them this frame are still queued.
        private const int KeptRetired = 32;

        private readonly string path;
        private readonly bool[] inFont;
        private readonly int[] atlasIndex;
        private readonly List<int> used = [];
        private readonly FontAtlas?[] atlases = new FontAtlas?[sAtlasSizes.Length];
        private readonly Queue<FontAtlas> retired = new();
        private readonly int[] fillers;
        private int[] usedCodePoints = [];

        public EmojiFace(string path)
        {
            if (!File.Exists(path))
            {
                throw new FileNotFoundException("Font file not found: " + path, path);
            }

            this.path = path;
            Metrics = FontFileMetrics.Read(path);
            HashSet<int> mapped = TrueTypeCmap.ReadMappedCodePoints(path);
            ReadOnlySpan<int> all = GlyphCoverage.EmojiCodePoints;
            inFont = new bool[all.Length];
            atlasIndex = new int[all.Length];
            for (int i = 0; i < all.Length; i++)
            {
                inFont[i] = mapped.Contains(all[i]);
                atlasIndex[i] = -1;
            }

            int last = all[^1];
            fillers = [.. mapped.Where(c => c > last).Order()];
        }

        public FontFileMetrics Metrics { get; }

        public int UsedCount => used.Count;

        public bool Has(int emojiIndex) => (uint)emojiIndex < (uint)inFont.Length && inFont[emojiIndex];

        public FontAtlas Get(int emojiIndex, int sizeIndex, out int index)
        {
            if (atlasIndex[emojiIndex] < 0)
            {
                Add(GlyphCoverage.EmojiCodePoints[emojiIndex]);
            }

            index = atlasIndex[emojiIndex];
            return atlases[sizeIndex] ??= LoadQuietly(sizeIndex);
        }

        // A filler the loader drops is no news for the console.
        private FontAtlas LoadQuietly(int sizeIndex)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                return FontAtlas.Load(path, Metrics, sAtlasSizes[sizeIndex], usedCodePoints);
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }

        public void Dispose()
        {
            Retire();
            while (retired.Count > 0)
            {
                retired.Dequeue().Dispose();
            }
        }

        private void Add(int codePoint)
        {
            int at = used.BinarySearch(codePoint);
            used.Insert(~at, codePoint);

            // The atlas loader sizes its texture from the glyphs' widths and packs them in rows; for
            // a few wide glyphs the rows waste so much that the last one is dropped without a word.
            // As many glyphs again after ours (code points above every emoji we draw, so the order
            // holds) give it the room; if any are dropped, it is those.
            int fill = Math.Min(fillers.Length, used.Count + 4);
            usedCodePoints = [.. used, .. fillers.AsSpan(0, fill)];
            ReadOnlySpan<int> all = GlyphCoverage.EmojiCodePoints;
            for (int i = 0; i < used.Count; i++)
            {
                atlasIndex[all.BinarySearch(used[i])] = i;
            }

            Retire();
        }

        private void Retire()
        {
            for (int i = 0; i < atlases.Length; i++)
            {
                if (atlases[i] is { } atlas)
                {
                    retired.Enqueue(atlas);
                    atlases[i] = null;
                }
            }

            while (retired.Count > KeptRetired)
            {
                retired.Dequeue().Dispose();
            }
        }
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
