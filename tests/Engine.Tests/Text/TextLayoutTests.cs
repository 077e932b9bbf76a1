using BoltBarrage.Engine.Text;
using static BoltBarrage.Engine.Tests.Text.TextTestHelpers;

namespace BoltBarrage.Engine.Tests.Text;

public class TextLayoutTests
{
    // Every glyph is one unit wide (times the font size), like a monospaced atlas.
    private static readonly TextMeasure sOneUnitPerGlyph = static (text, fontSize) => text.Length * fontSize;

    private static string[] VisualLines(ShapedText text)
    {
        var lines = new string[text.LineCount];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = Hex(text.GetLineText(i));
        }

        return lines;
    }

    [Fact]
    public void WrapsBeforeReorderingSoTheFirstWordsStayOnTheFirstLine()
    {
        // Word widths 3, 4, 2, 4, 6: "آیا مایل به" is 11 wide, adding "خروج" would make 16.
        ShapedText text = TextLayout.Layout("آیا مایل به خروج هستید؟", 12f, sOneUnitPerGlyph);

        Assert.Equal(
            [Hex(TextLayout.ToVisual("آیا مایل به")), Hex(TextLayout.ToVisual("خروج هستید؟"))],
            VisualLines(text));
        Assert.Equal([11f, 11f], text.Lines.ToArray().Select(line => line.Width));
        Assert.All(text.Lines.ToArray(), line => Assert.Equal(TextAlignment.Right, line.Alignment));
        Assert.Equal(TextDirection.RightToLeft, text.Direction);
        Assert.Equal(TextAlignment.Right, text.Alignment);
        Assert.Equal(11f, text.Width);
    }

    [Theory]
    [InlineData(" 📦💰⚡ کلی جایزه در انتظار شماست 📦💰⚡", 1000f)]
    [InlineData(" 📦💰⚡ کلی جایزه در انتظار شماست 📦💰⚡", 4f)]
    [InlineData("🔫بارانتیر🔫", 2f)]
    [InlineData("💰💰 سکه ", 1f)]
    [InlineData("مخزن سکه شما پر شده است🔥🔥", 3f)]
    [InlineData("❤️ 👍🏽", 1f)]
    public void EmojiKeepOneGlyphEachThroughShapingWrappingAndReordering(string text, float width)
    {
        ShapedText layout = TextLayout.Layout(text, width, sOneUnitPerGlyph, 1f, TextDirection.RightToLeft);
        var glyphs = new List<char>();
        for (int line = 0; line < layout.LineCount; line++)
        {
            glyphs.AddRange(layout.GetLineText(line).ToArray());
        }

        int[] written = [.. text.EnumerateRunes().Select(r => r.Value).Where(c => GlyphCoverage.EmojiSlotOf(c) >= 0)];
        int[] drawn = [.. glyphs.Where(c => GlyphCoverage.IsEmojiSlot(c)).Select(c => GlyphCoverage.EmojiOfSlot(c))];
        Assert.Equal(written.Order(), drawn.Order());
        Assert.DoesNotContain(glyphs, c => char.IsSurrogate(c) || c == '\uFE0F' || c == GlyphCoverage.Replacement);
    }

    [Fact]
    public void EmojiRunRightToLeftLikeTheNeutralsTheyAre()
    {
        string visual = TextLayout.ToVisual("سلام 📦💰", TextDirection.RightToLeft);

        Assert.Equal(GlyphCoverage.EmojiSlotOf(0x1F4B0), visual[0]);
        Assert.Equal(GlyphCoverage.EmojiSlotOf(0x1F4E6), visual[1]);
        Assert.Equal(' ', visual[2]);
        Assert.Equal(TextLayout.ToVisual("سلام", TextDirection.RightToLeft), visual[3..]);

        // A character outside the basic plane that no font of ours has is one box, in either direction.
        Assert.Equal("\uFFFD\uFFFD", TextLayout.ToVisual("\U0001D11E\U0001D11E", TextDirection.RightToLeft));
        // Reordering raw text never splits a pair either.
        Assert.EndsWith("\U0001F4E6", BidiReorderer.ReorderLine("\U0001F4E6 سلام", TextDirection.RightToLeft), StringComparison.Ordinal);
    }

    [Fact]
    public void MeasuresShapedText()
    {
        // "سلام" is four letters but three glyphs (lam-alef): each word just fits a width of 3.
        ShapedText text = TextLayout.Layout("سلام سلام", 3f, sOneUnitPerGlyph);

        Assert.Equal(["FEE1 FEFC FEB3", "FEE1 FEFC FEB3"], VisualLines(text));
    }

    [Theory]
    // A word wider than the line is cut between characters; each piece is shaped on its own.
    [InlineData("ABCDEFG", 3f, new[] { "0041 0042 0043", "0044 0045 0046", "0047" })]
    // Never inside lam-alef, never between a letter and its mark.
    [InlineData("سلام", 1f, new[] { "FEB1", "FEFB", "FEE1" })]
    [InlineData("بَب", 1f, new[] { "FE8F 064E", "FE8F" })]
    // Spaces where a line breaks are dropped from both lines.
    [InlineData("one   two", 3f, new[] { "006F 006E 0065", "0074 0077 006F" })]
    // Hard newlines always break; an empty paragraph is an empty line.
    [InlineData("a\n\nb", 100f, new[] { "0061", "", "0062" })]
    [InlineData("a\r\nb", 100f, new[] { "0061", "0062" })]
    [InlineData("", 100f, new string[0])]
    // A width of zero means no wrapping at all.
    [InlineData("one two three", 0f, new[] { "006F 006E 0065 0020 0074 0077 006F 0020 0074 0068 0072 0065 0065" })]
    public void BreaksLines(string logical, float maxWidth, string[] expected) =>
        Assert.Equal(expected, VisualLines(TextLayout.Layout(logical, maxWidth, sOneUnitPerGlyph)));

    [Fact]
    public void EachParagraphTakesItsOwnDirection()
    {
        ShapedText text = TextLayout.Layout("Quit?\nخروج", 100f, sOneUnitPerGlyph);

        Assert.Equal(
            [(TextDirection.LeftToRight, TextAlignment.Left), (TextDirection.RightToLeft, TextAlignment.Right)],
            text.Lines.ToArray().Select(line => (line.Direction, line.Alignment)));
        Assert.Equal(TextDirection.LeftToRight, text.Direction);
        Assert.Equal("FE9D FEED FEAE FEA7", Hex(text.GetLineText(1)));
        Assert.Equal(text.GetLineText(1).ToArray().Select(c => (int)c), text.GetLineCodePoints(1).ToArray());
    }

    [Fact]
    public void FontSizeReachesTheMeasure()
    {
        ShapedText text = TextLayout.Layout("LVL 3", 100f, sOneUnitPerGlyph, fontSize: 10f);

        Assert.Equal(50f, text.Lines[0].Width);
        Assert.Equal(["004C 0056 004C", "0033"], VisualLines(TextLayout.Layout("LVL 3", 40f, sOneUnitPerGlyph, fontSize: 10f)));
    }

    [Fact]
    public void RebuildsOnlyWhenSomethingItDependsOnChanged()
    {
        int measured = 0;
        var text = new ShapedText((span, size) =>
        {
            measured++;
            return span.Length * size;
        });

        Assert.True(text.Update("سطح 5", 100f, 1f));
        int afterFirst = measured;
        Assert.False(text.Update(new string("سطح 5".ToCharArray()), 100f, 1f)); // equal text, other instance
        Assert.Equal(afterFirst, measured);

        Assert.True(text.Update("سطح 6", 100f, 1f));
        Assert.True(text.Update("سطح 6", 50f, 1f));
        Assert.True(text.Update("سطح 6", 50f, 2f));
        Assert.True(text.Update("سطح 6", 50f, 2f, TextDirection.LeftToRight));
        Assert.Equal(TextAlignment.Left, text.Lines[0].Alignment);

        text.Invalidate();
        Assert.True(text.Update("سطح 6", 50f, 2f, TextDirection.LeftToRight));
    }

    [Fact]
    public void UpdatingAWarmTextAllocatesNothing()
    {
        // A HUD counter: the same label most frames, a new value now and then.
        var text = new ShapedText(sOneUnitPerGlyph);
        string[] labels = ["سکه: 120 (x2) ای‌بابا", "سکه: 121 (x2) ای‌بابا", "Coins: 121 (x2)"];
        foreach (string label in labels)
        {
            text.Update(label, 8f, 1f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 300; frame++)
        {
            text.Update(labels[frame / 10 % labels.Length], 8f, 1f);
            for (int line = 0; line < text.LineCount; line++)
            {
                _ = text.GetLineCodePoints(line);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
