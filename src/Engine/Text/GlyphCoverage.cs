namespace BoltBarrage.Engine.Text;

/// <summary>An inclusive range of code points.</summary>
public readonly record struct CodePointRange(int First, int Last)
{
    public bool Contains(int codePoint) => codePoint >= First && codePoint <= Last;
}

/// <summary>
/// The exact set of characters the game draws: the font atlas is built from
/// <see cref="AtlasCodePoints"/>, and text passes through <see cref="ReplaceUnsupported"/> before
/// drawing, so a character we have no glyph for shows as the replacement box instead of whatever
/// glyph the renderer falls back to (which could read as a wrong letter).
/// </summary>
/// <remarks>
/// Emoji (<see cref="EmojiCodePoints"/>, many outside the basic plane) are drawn from an emoji
/// font. So that the layout can keep "one character, one glyph" and a pair can never be split by
/// wrapping or reordering, <see cref="ReplaceUnsupported"/> turns each emoji, pair or not, into one
/// private-use character, its slot (<see cref="EmojiSlotOf"/>); slots are neutral to the
/// reordering, as emoji are. A variation selector after an emoji is dropped.
/// </remarks>
public static class GlyphCoverage
{
    public const char Replacement = '\uFFFD';

    // Characters the text layer may hand the renderer, besides the shaper's presentation forms.
    private static readonly CodePointRange[] sBaseRanges =
    [
        new(0x0020, 0x007E), // Basic Latin
        new(0x00A0, 0x00FF), // Latin-1 punctuation, symbols and letters
        new(0x2013, 0x2014), // en and em dash
        new(0x2018, 0x2019), // single quotes
        new(0x201C, 0x201D), // double quotes
        new(0x2022, 0x2022), // bullet
        new(0x2026, 0x2026), // ellipsis
        new(0x2039, 0x203A), // single guillemets
        new(0x060C, 0x060C), // Arabic comma
        new(0x061B, 0x061B), // Arabic semicolon
        new(0x061F, 0x061F), // Arabic question mark
        new(0x0621, 0x063A), // hamza .. ghain
        new(0x0640, 0x0652), // tatweel, feh .. yeh, harakat
        new(0x0660, 0x066C), // Arabic-Indic digits, percent, decimal and thousands separators
        new(0x0670, 0x0670), // superscript alef
        new(0x067E, 0x067E), // peh
        new(0x0686, 0x0686), // tcheh
        new(0x0698, 0x0698), // jeh
        new(0x06A9, 0x06A9), // keheh
        new(0x06AF, 0x06AF), // gaf
        new(0x06C0, 0x06C0), // heh with yeh above
        new(0x06CC, 0x06CC), // Farsi yeh
        new(0x06F0, 0x06F9), // Persian digits
        new(Replacement, Replacement),
    ];

    /// <summary>The first private-use character that stands for an emoji in laid-out text.</summary>
    public const char FirstEmojiSlot = '\uE000';

    private const char EmojiPresentation = '\uFE0F';
    private const char TextPresentation = '\uFE0E';

    // The emoji blocks the game's texts draw from.
    private static readonly CodePointRange[] sEmojiRanges =
    [
        new(0x2600, 0x27BF), // miscellaneous symbols, dingbats (sun, lightning, check marks)
        new(0x2B50, 0x2B55), // stars and circles
        new(0x1F300, 0x1F64F), // pictographs and faces
        new(0x1F680, 0x1F6FF), // transport and map symbols
        new(0x1F900, 0x1F9FF), // supplemental symbols and pictographs
    ];

    private static readonly int[] sEmoji = BuildEmoji();

    private static readonly int[] sAtlas = BuildAtlas();
    private static readonly CodePointRange[] sAtlasRanges = BuildRanges(sAtlas);
    private static readonly ulong[] sSupported = BuildBitmap(sAtlas);

    /// <summary>Every code point the atlas must hold, sorted, including <see cref="Replacement"/>.</summary>
    public static ReadOnlySpan<int> AtlasCodePoints => sAtlas;

    /// <summary><see cref="AtlasCodePoints"/> as merged ranges.</summary>
    public static IReadOnlyList<CodePointRange> AtlasRanges => sAtlasRanges;

    public static bool IsSupported(int codePoint) =>
        codePoint is >= 0 and <= 0xFFFF && (sSupported[codePoint >> 6] & (1UL << (codePoint & 63))) != 0;

    /// <summary>Every emoji the emoji font may draw, sorted; the slot of the i-th is <see cref="FirstEmojiSlot"/> + i.</summary>
    public static ReadOnlySpan<int> EmojiCodePoints => sEmoji;

    /// <summary>True for a character that stands for an emoji in laid-out text.</summary>
    public static bool IsEmojiSlot(int c) => c >= FirstEmojiSlot && c < FirstEmojiSlot + sEmoji.Length;

    /// <summary>The slot of an emoji code point, or -1 when it is none of <see cref="EmojiCodePoints"/>.</summary>
    public static int EmojiSlotOf(int codePoint)
    {
        if (codePoint < sEmoji[0] || codePoint > sEmoji[^1])
        {
            return -1;
        }

        int index = Array.BinarySearch(sEmoji, codePoint);
        return index < 0 ? -1 : FirstEmojiSlot + index;
    }

    /// <summary>The emoji a slot stands for.</summary>
    public static int EmojiOfSlot(int slot)
    {
        if (!IsEmojiSlot(slot))
        {
            throw new ArgumentOutOfRangeException(nameof(slot), "not an emoji slot");
        }

        return sEmoji[slot - FirstEmojiSlot];
    }

    /// <summary>The code point itself if the atlas has it, a space for a tab, else <see cref="Replacement"/>.</summary>
    public static int ToSupported(int codePoint)
    {
        if (codePoint == '\t')
        {
            return ' ';
        }

        return IsSupported(codePoint) ? codePoint : Replacement;
    }

    /// <summary>
    /// Copies <paramref name="text"/> into <paramref name="output"/> with every emoji turned into
    /// its slot and every other character the atlas lacks replaced; a surrogate pair becomes one
    /// character either way. Returns the length written, which is never more than the input's, so
    /// the output may be the input buffer itself.
    /// </summary>
    public static int ReplaceUnsupported(ReadOnlySpan<char> text, Span<char> output)
    {
        if (output.Length < text.Length)
        {
            throw new ArgumentException("The output must be at least as long as the input.", nameof(output));
        }

        int written = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int codePoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codePoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else if (c is EmojiPresentation or TextPresentation && written > 0 && IsEmojiSlot(output[written - 1]))
            {
                // Asks for the emoji form of what is already an emoji.
                continue;
            }

            int slot = IsSupported(codePoint) ? -1 : EmojiSlotOf(codePoint);
            output[written++] = slot >= 0 ? (char)slot : (char)ToSupported(codePoint);
        }

        return written;
    }

    /// <summary>Adds the code points of drawable text (as it comes out of the layout) to <paramref name="into"/>.</summary>
    public static void AddRenderedCodePoints(ReadOnlySpan<char> renderedText, ISet<int> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (char c in renderedText)
        {
            into.Add(c);
        }
    }

    /// <summary>
    /// The code points needed to draw <paramref name="logicalText"/> in either direction: its shaped
    /// forms, mirrored brackets, emoji slots, and the replacement for anything unsupported.
    /// </summary>
    public static HashSet<int> GetRequiredCodePoints(string logicalText)
    {
        ArgumentNullException.ThrowIfNull(logicalText);
        char[] buffer = new char[logicalText.Length];
        int length = ArabicShaper.Shape(logicalText, buffer);

        length = ReplaceUnsupported(buffer.AsSpan(0, length), buffer);
        var required = new HashSet<int>();
        foreach (char c in buffer.AsSpan(0, length))
        {
            // Line breaks split the text into lines; they are never drawn.
            if (c is '\n' or '\r')
            {
                continue;
            }

            required.Add(c);
            required.Add(BidiReorderer.Mirror(c));
        }

        return required;
    }

    private static int[] BuildEmoji()
    {
        var emoji = new List<int>();
        foreach (CodePointRange range in sEmojiRanges)
        {
            for (int c = range.First; c <= range.Last; c++)
            {
                emoji.Add(c);
            }
        }

        return [.. emoji];
    }

    private static int[] BuildAtlas()
    {
        var codePoints = new SortedSet<int>();
        foreach (CodePointRange range in sBaseRanges)
        {
            for (int c = range.First; c <= range.Last; c++)
            {
                codePoints.Add(c);
            }
        }

        foreach (char form in ArabicShaper.EmittedForms)
        {
            codePoints.Add(form);
        }

        return [.. codePoints];
    }

    private static CodePointRange[] BuildRanges(int[] sorted)
    {
        var ranges = new List<CodePointRange>();
        int start = 0;
        for (int i = 1; i <= sorted.Length; i++)
        {
            if (i == sorted.Length || sorted[i] != sorted[i - 1] + 1)
            {
                ranges.Add(new CodePointRange(sorted[start], sorted[i - 1]));
                start = i;
            }
        }

        return [.. ranges];
    }

    private static ulong[] BuildBitmap(int[] codePoints)
    {
        var bits = new ulong[0x10000 / 64];
        foreach (int c in codePoints)
        {
            bits[c >> 6] |= 1UL << (c & 63);
        }

        return bits;
    }
}
