namespace BoltBarrage.Engine.Text;

/// <summary>
/// Measures shaped text (presentation forms, logical order) at a font size. The layout measures
/// lines before reordering them, so the width must not depend on character order, which holds for
/// an atlas renderer that adds up advances. Combining marks (<see cref="ArabicShaper.IsCombiningMark"/>)
/// follow the glyph they sit on; a renderer draws them over that glyph without advancing, and the
/// measure should count them as zero width.
/// </summary>
public delegate float TextMeasure(ReadOnlySpan<char> shapedText, float fontSize);

/// <summary>One laid-out line: its width as measured, its paragraph's direction and alignment.</summary>
public readonly struct ShapedLine
{
    internal ShapedLine(int start, int length, float width, TextDirection direction)
    {
        Start = start;
        Length = length;
        Width = width;
        Direction = direction;
    }

    /// <summary>Number of glyphs on the line.</summary>
    public int Length { get; }

    public float Width { get; }

    /// <summary>The direction of the paragraph the line belongs to.</summary>
    public TextDirection Direction { get; }

    public TextAlignment Alignment => Direction == TextDirection.RightToLeft ? TextAlignment.Right : TextAlignment.Left;

    // Offset of the line in the owner's glyph buffer.
    internal int Start { get; }
}

/// <summary>
/// A laid-out block of text kept between frames. A widget calls <see cref="Update"/> every frame;
/// it rebuilds only when the text, the width, the font size or the direction changed, and even a
/// rebuild reuses its buffers, so a label that stays the same costs a comparison and allocates
/// nothing. Lines are in top-to-bottom order, each line's characters in visual (left-to-right
/// drawing) order, one glyph per character.
/// </summary>
public sealed class ShapedText
{
    private readonly TextMeasure mMeasure;
    private readonly BidiReorderer mBidi = new();

    private char[] mSource = [];
    private int mSourceLength;
    private char[] mScratch = [];
    private char[] mVisual = [];
    private int[] mCodePoints = [];
    private int mVisualLength;
    private ShapedLine[] mLines = new ShapedLine[4];
    private int mLineCount;
    private bool mValid;

    public ShapedText(TextMeasure measure)
    {
        mMeasure = measure ?? throw new ArgumentNullException(nameof(measure));
    }

    public ReadOnlySpan<char> SourceText => mSource.AsSpan(0, mSourceLength);

    /// <summary>The wrap width; zero, negative or infinite means lines break only at newlines.</summary>
    public float MaxWidth { get; private set; }

    public float FontSize { get; private set; }

    /// <summary>The direction asked for, possibly <see cref="TextDirection.Auto"/>.</summary>
    public TextDirection RequestedDirection { get; private set; }

    /// <summary>The direction of the first paragraph, never <see cref="TextDirection.Auto"/>.</summary>
    public TextDirection Direction { get; private set; } = TextDirection.LeftToRight;

    public TextAlignment Alignment => Direction == TextDirection.RightToLeft ? TextAlignment.Right : TextAlignment.Left;

    /// <summary>The widest line's width.</summary>
    public float Width { get; private set; }

    public int LineCount => mLineCount;

    public ReadOnlySpan<ShapedLine> Lines => mLines.AsSpan(0, mLineCount);

    /// <summary>The characters of a line in drawing order; each is one glyph of the atlas.</summary>
    public ReadOnlySpan<char> GetLineText(int line)
    {
        ShapedLine shaped = GetLine(line);
        return mVisual.AsSpan(shaped.Start, shaped.Length);
    }

    /// <summary>The same characters as code points, for renderers that draw from an int array.</summary>
    public ReadOnlySpan<int> GetLineCodePoints(int line)
    {
        ShapedLine shaped = GetLine(line);
        return mCodePoints.AsSpan(shaped.Start, shaped.Length);
    }

    public ShapedLine GetLine(int line)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(line);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(line, mLineCount);
        return mLines[line];
    }

    /// <summary>Lays the text out again if anything it depends on changed; returns whether it did.</summary>
    public bool Update(ReadOnlySpan<char> text, float maxWidth, float fontSize, TextDirection direction = TextDirection.Auto)
    {
        if (mValid
            && maxWidth.Equals(MaxWidth)
            && fontSize.Equals(FontSize)
            && direction == RequestedDirection
            && text.SequenceEqual(SourceText))
        {
            return false;
        }

        if (mSource.Length < text.Length)
        {
            int size = Math.Max(text.Length, mSource.Length * 2);
            mSource = new char[size];
            mScratch = new char[size];
            mVisual = new char[size];
            mCodePoints = new int[size];
        }

        text.CopyTo(mSource);
        mSourceLength = text.Length;
        MaxWidth = maxWidth;
        FontSize = fontSize;
        RequestedDirection = direction;
        Rebuild();
        mValid = true;
        return true;
    }

    /// <summary>Forces the next <see cref="Update"/> to rebuild, e.g. after the font changed.</summary>
    public void Invalidate() => mValid = false;

    private bool Wraps => MaxWidth > 0f && float.IsFinite(MaxWidth);

    private void Rebuild()
    {
        mLineCount = 0;
        mVisualLength = 0;
        Width = 0f;
        Direction = RequestedDirection == TextDirection.RightToLeft ? TextDirection.RightToLeft : TextDirection.LeftToRight;

        ReadOnlySpan<char> source = SourceText;
        int start = 0;
        for (int i = 0; i <= source.Length; i++)
        {
            if (i < source.Length && source[i] != '\n' && source[i] != '\r')
            {
                continue;
            }

            // An empty text has no lines; anything else has one line per paragraph at least.
            if (source.Length > 0)
            {
                LayoutParagraph(start, i);
            }

            if (i + 1 < source.Length && source[i] == '\r' && source[i + 1] == '\n')
            {
                i++;
            }

            start = i + 1;
        }

        if (mLineCount > 0)
        {
            Direction = mLines[0].Direction;
        }
    }

    // Greedy wrapping on the logical text, so the first words of a paragraph land on its first
    // line whatever the direction; each finished line is then shaped and reordered on its own.
    private void LayoutParagraph(int start, int end)
    {
        TextDirection direction = RequestedDirection == TextDirection.Auto
            ? BidiReorderer.DetectDirection(mSource.AsSpan(start, end - start))
            : RequestedDirection;

        int position = start;
        bool firstLine = true;
        while (true)
        {
            int lineStart = position;
            if (!firstLine)
            {
                while (lineStart < end && IsBreakingSpace(mSource[lineStart]))
                {
                    lineStart++;
                }

                if (lineStart >= end)
                {
                    return;
                }
            }

            int accepted = -1;
            int cursor = lineStart;
            while (true)
            {
                int wordStart = cursor;
                while (wordStart < end && IsBreakingSpace(mSource[wordStart]))
                {
                    wordStart++;
                }

                if (wordStart >= end)
                {
                    break;
                }

                int wordEnd = wordStart;
                while (wordEnd < end && !IsBreakingSpace(mSource[wordEnd]))
                {
                    wordEnd++;
                }

                if (Fits(lineStart, wordEnd))
                {
                    accepted = cursor = wordEnd;
                    continue;
                }

                if (accepted < 0)
                {
                    accepted = BreakInsideWord(lineStart, wordStart, wordEnd);
                }

                break;
            }

            if (accepted < 0)
            {
                // A blank paragraph still takes a line.
                AddLine(lineStart, lineStart, direction);
                return;
            }

            AddLine(lineStart, accepted, direction);
            position = accepted;
            firstLine = false;
        }
    }

    // A word wider than the whole line is cut between characters, never inside a letter with its
    // marks, a surrogate pair, or a lam-alef ligature. At least one character goes on each line.
    private int BreakInsideWord(int lineStart, int wordStart, int wordEnd)
    {
        int best = NextBreak(wordStart, wordEnd);
        while (best < wordEnd)
        {
            int next = NextBreak(best, wordEnd);
            if (!Fits(lineStart, next))
            {
                break;
            }

            best = next;
        }

        return best;
    }

    private int NextBreak(int index, int end)
    {
        char c = mSource[index++];
        if (char.IsHighSurrogate(c) && index < end && char.IsLowSurrogate(mSource[index]))
        {
            index++;
        }

        if (c == '\u0644')
        {
            int next = index;
            while (next < end && ArabicShaper.GetJoiningType(mSource[next]) == JoiningType.Transparent)
            {
                next++;
            }

            if (next < end && mSource[next] is '\u0622' or '\u0623' or '\u0625' or '\u0627')
            {
                index = next + 1;
            }
        }

        while (index < end && (ArabicShaper.GetJoiningType(mSource[index]) == JoiningType.Transparent
            || mSource[index] == ArabicShaper.ZeroWidthJoiner || mSource[index] == ArabicShaper.ZeroWidthNonJoiner))
        {
            index++;
        }

        return index;
    }

    private bool Fits(int start, int end)
    {
        if (!Wraps)
        {
            return true;
        }

        int length = ShapeIntoScratch(start, end);
        return mMeasure(mScratch.AsSpan(0, length), FontSize) <= MaxWidth;
    }

    private int ShapeIntoScratch(int start, int end)
    {
        int length = ArabicShaper.Shape(mSource.AsSpan(start, end - start), mScratch);
        return GlyphCoverage.ReplaceUnsupported(mScratch.AsSpan(0, length), mScratch);
    }

    private void AddLine(int start, int end, TextDirection direction)
    {
        int length = ShapeIntoScratch(start, end);
        ReadOnlySpan<char> shaped = mScratch.AsSpan(0, length);
        float width = length == 0 ? 0f : mMeasure(shaped, FontSize);

        Span<char> visual = mVisual.AsSpan(mVisualLength, length);
        mBidi.Reorder(shaped, visual, direction);
        for (int i = 0; i < length; i++)
        {
            mCodePoints[mVisualLength + i] = visual[i];
        }

        if (mLineCount == mLines.Length)
        {
            Array.Resize(ref mLines, mLines.Length * 2);
        }

        mLines[mLineCount++] = new ShapedLine(mVisualLength, length, width, direction);
        mVisualLength += length;
        Width = Math.Max(Width, width);
    }

    private static bool IsBreakingSpace(char c) => c is ' ' or '\t';
}
