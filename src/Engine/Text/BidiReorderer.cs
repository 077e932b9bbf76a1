namespace BoltBarrage.Engine.Text;

/// <summary>
/// Puts one line of mixed Persian and English into visual order, the order a renderer draws from
/// left to right. This is a deliberately small bidirectional algorithm for UI strings: no
/// embeddings, overrides or isolates, and direction marks are not honoured (the shaper drops them).
/// <list type="bullet">
/// <item>Letters are strong: Arabic script (and presentation forms) right to left, other letters
/// left to right.</item>
/// <item>Digits, European or Persian, always read left to right. In a right-to-left paragraph they
/// side with Latin text, so "LVL 3", "1.23 K" and "5h:03m" stay whole. In a left-to-right paragraph
/// a number after Persian text sides with the Persian, so a Persian phrase inside English keeps its
/// word order.</item>
/// <item>A separator ('.', ',', ':', '/', Persian comma and separators) between two digits is part of
/// the number: "1,234", "12:05", "1.5".</item>
/// <item>Other characters are neutral: a stretch of them between two sides of the same direction
/// takes that direction, otherwise the paragraph's. So '؟' or '!' ending a Persian sentence lands on
/// the left.</item>
/// <item>Brackets and guillemets are mirrored where they end up right to left.</item>
/// <item>A combining mark stays after the letter it sits on, also in right-to-left runs, so a
/// renderer can draw it over the previous glyph.</item>
/// </list>
/// An instance keeps its scratch buffers, so reordering allocates only when a longer line than any
/// before comes along. Not thread-safe.
/// </summary>
public sealed class BidiReorderer
{
    private const byte LeftSide = 0;
    private const byte RightSide = 1;
    private const byte Undecided = 255;

    private CharClass[] mClasses = [];
    private byte[] mLevels = [];
    private int[] mOrder = [];

    private enum CharClass : byte
    {
        Neutral,
        Left,
        Right,
        Number,
        Separator,
        Mark,
    }

    /// <summary>The direction of the first letter in <paramref name="text"/>; left to right if it has none.</summary>
    public static TextDirection DetectDirection(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            switch (Classify(c))
            {
                case CharClass.Left:
                    return TextDirection.LeftToRight;
                case CharClass.Right:
                    return TextDirection.RightToLeft;
            }
        }

        return TextDirection.LeftToRight;
    }

    /// <summary>The glyph a bracket-like character shows when it runs right to left.</summary>
    public static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        '\u2039' => '\u203A',
        '\u203A' => '\u2039',
        _ => c,
    };

    /// <summary>Allocating convenience for tools and tests.</summary>
    public static string ReorderLine(string logical, TextDirection direction = TextDirection.Auto)
    {
        ArgumentNullException.ThrowIfNull(logical);
        char[] visual = new char[logical.Length];
        new BidiReorderer().Reorder(logical, visual, direction);
        return new string(visual);
    }

    /// <summary>
    /// Writes <paramref name="logical"/> in visual order into <paramref name="visual"/> (same length,
    /// must not overlap the input) and returns the paragraph direction used.
    /// </summary>
    public TextDirection Reorder(ReadOnlySpan<char> logical, Span<char> visual, TextDirection direction)
    {
        if (visual.Length < logical.Length)
        {
            throw new ArgumentException("The output must be at least as long as the input.", nameof(visual));
        }

        TextDirection paragraph = direction == TextDirection.Auto ? DetectDirection(logical) : direction;
        int n = logical.Length;
        EnsureCapacity(n);
        Span<CharClass> classes = mClasses.AsSpan(0, n);
        Span<byte> levels = mLevels.AsSpan(0, n);
        Span<int> order = mOrder.AsSpan(0, n);

        ClassifyLine(logical, classes);
        ResolveLevels(classes, levels, paragraph == TextDirection.RightToLeft);

        for (int i = 0; i < n; i++)
        {
            order[i] = i;
        }

        ReverseByLevels(levels, order);

        for (int k = 0; k < n; k++)
        {
            char c = logical[order[k]];
            visual[k] = (levels[k] & 1) == 1 ? Mirror(c) : c;
        }

        KeepMarksAfterBase(visual[..n], levels);
        KeepPairsInOrder(visual[..n]);
        return paragraph;
    }

    /// <summary>A reversed run puts a pair's low half first; put each pair back as it was written.</summary>
    private static void KeepPairsInOrder(Span<char> visual)
    {
        for (int k = 0; k + 1 < visual.Length; k++)
        {
            if (char.IsLowSurrogate(visual[k]) && char.IsHighSurrogate(visual[k + 1]))
            {
                (visual[k], visual[k + 1]) = (visual[k + 1], visual[k]);
                k++;
            }
        }
    }

    private static CharClass Classify(char c)
    {
        if (c < 0x80)
        {
            if (char.IsAsciiLetter(c))
            {
                return CharClass.Left;
            }

            if (char.IsAsciiDigit(c))
            {
                return CharClass.Number;
            }

            return c is ',' or '.' or ':' or '/' ? CharClass.Separator : CharClass.Neutral;
        }

        if (c is (>= '\u0660' and <= '\u0669') or (>= '\u06F0' and <= '\u06F9'))
        {
            return CharClass.Number;
        }

        // Arabic comma, decimal separator and thousands separator.
        if (c is '\u060C' or '\u066B' or '\u066C')
        {
            return CharClass.Separator;
        }

        if (ArabicShaper.IsCombiningMark(c))
        {
            return CharClass.Mark;
        }

        // Per mille, per ten thousand and percent signs of the Arabic block are not letters.
        if (c is '\u0609' or '\u060A' or '\u066A' or '\uFD3E' or '\uFD3F')
        {
            return CharClass.Neutral;
        }

        if (c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFE'))
        {
            return CharClass.Right;
        }

        return char.IsLetter(c) ? CharClass.Left : CharClass.Neutral;
    }

    private static void ClassifyLine(ReadOnlySpan<char> logical, Span<CharClass> classes)
    {
        int n = logical.Length;
        for (int i = 0; i < n; i++)
        {
            CharClass cls = Classify(logical[i]);
            // A mark reads in the direction of whatever it sits on.
            if (cls == CharClass.Mark)
            {
                cls = i > 0 ? classes[i - 1] : CharClass.Neutral;
            }

            classes[i] = cls;
        }

        for (int i = 1; i < n - 1; i++)
        {
            if (classes[i] == CharClass.Separator && classes[i - 1] == CharClass.Number && classes[i + 1] == CharClass.Number)
            {
                classes[i] = CharClass.Number;
            }
        }
    }

    private static void ResolveLevels(ReadOnlySpan<CharClass> classes, Span<byte> levels, bool rightToLeft)
    {
        int n = classes.Length;
        byte paragraphSide = rightToLeft ? RightSide : LeftSide;

        // First pass: which side each strong letter or number stands on; neutrals wait.
        byte lastLetterSide = paragraphSide;
        for (int i = 0; i < n; i++)
        {
            switch (classes[i])
            {
                case CharClass.Left:
                    levels[i] = lastLetterSide = LeftSide;
                    break;
                case CharClass.Right:
                    levels[i] = lastLetterSide = RightSide;
                    break;
                case CharClass.Number:
                    levels[i] = rightToLeft ? LeftSide : lastLetterSide;
                    break;
                default:
                    levels[i] = Undecided;
                    break;
            }
        }

        // Second pass: each stretch of neutrals joins its neighbours if they agree.
        for (int i = 0; i < n;)
        {
            if (levels[i] != Undecided)
            {
                i++;
                continue;
            }

            int start = i;
            while (i < n && levels[i] == Undecided)
            {
                i++;
            }

            byte before = start > 0 ? levels[start - 1] : paragraphSide;
            byte after = i < n ? levels[i] : paragraphSide;
            levels[start..i].Fill(before == after ? before : paragraphSide);
        }

        // Third pass: sides become embedding levels. Numbers always read left to right, so inside
        // right-to-left text they sit one level above it.
        for (int i = 0; i < n; i++)
        {
            bool rightSide = levels[i] == RightSide;
            if (classes[i] == CharClass.Number)
            {
                levels[i] = (byte)(rightToLeft || rightSide ? 2 : 0);
            }
            else if (rightToLeft)
            {
                levels[i] = (byte)(rightSide ? 1 : 2);
            }
            else
            {
                levels[i] = (byte)(rightSide ? 1 : 0);
            }
        }
    }

    // From the highest level down to 1, reverse every stretch at or above that level. The levels
    // are permuted along with the order, so afterwards they are the levels of the visual positions.
    private static void ReverseByLevels(Span<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        byte highest = 0;
        foreach (byte level in levels)
        {
            highest = Math.Max(highest, level);
        }

        for (int level = highest; level >= 1; level--)
        {
            for (int k = 0; k < n;)
            {
                if (levels[k] < level)
                {
                    k++;
                    continue;
                }

                int start = k;
                while (k < n && levels[k] >= level)
                {
                    k++;
                }

                order[start..k].Reverse();
                levels[start..k].Reverse();
            }
        }
    }

    // Reversal puts a letter's marks before it; swap each such cluster back to letter-then-marks.
    private static void KeepMarksAfterBase(Span<char> visual, ReadOnlySpan<byte> levels)
    {
        int n = visual.Length;
        for (int k = 0; k < n; k++)
        {
            if ((levels[k] & 1) == 0 || !ArabicShaper.IsCombiningMark(visual[k]))
            {
                continue;
            }

            int last = k;
            while (last + 1 < n && levels[last + 1] == levels[k] && ArabicShaper.IsCombiningMark(visual[last + 1]))
            {
                last++;
            }

            if (last + 1 < n && levels[last + 1] == levels[k])
            {
                visual[k..(last + 2)].Reverse();
            }

            k = last + 1;
        }
    }

    private void EnsureCapacity(int length)
    {
        if (mClasses.Length >= length)
        {
            return;
        }

        int size = Math.Max(length, mClasses.Length * 2);
        mClasses = new CharClass[size];
        mLevels = new byte[size];
        mOrder = new int[size];
    }
}
