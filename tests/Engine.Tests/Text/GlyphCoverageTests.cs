/*
 * Checks that the shipped fonts, the Arabic shaper, the atlas table and the text layout agree on
 * which characters can be drawn. The fonts must map every atlas code point and the shaper must
 * emit only atlas characters, so together these two tests show that shaped letters have glyphs.
 * The others pin down what happens to characters the atlas lacks, and that the range and
 * required-set views match the same table. Only the font test reads files, from the repository's
 * source tree.
 */
using BoltBarrage.Engine.Desktop.Interface;
using BoltBarrage.Engine.Text;
using static BoltBarrage.Engine.Tests.Text.TextTestHelpers;

namespace BoltBarrage.Engine.Tests.Text;

public class GlyphCoverageTests
{
    private const string FontFolder = "src/Engine.Desktop/assets/fonts";

    [Theory]
    [InlineData("Vazirmatn-Regular.ttf")]
    [InlineData("Vazirmatn-Bold.ttf")]
    public void ShippedFontMapsEveryAtlasCodePoint(string fileName)
    {
        HashSet<int> mapped = TrueTypeCmap.ReadMappedCodePoints(Path.Combine(RepositoryRoot(), FontFolder, fileName));

        // Collected instead of asserted one by one, so a single failure names every missing code
        // point.
        var missing = new List<string>();
        foreach (int codePoint in GlyphCoverage.AtlasCodePoints)
        {
            if (!mapped.Contains(codePoint))
            {
                missing.Add(codePoint.ToString("X4"));
            }
        }

        Assert.True(missing.Count == 0, fileName + " lacks " + string.Join(' ', missing));
        Assert.True(File.Exists(Path.Combine(RepositoryRoot(), FontFolder, "OFL.txt")), "the font licence ships beside the fonts");
    }

    [Fact]
    public void EveryFormTheShaperEmitsIsInTheAtlas()
    {
        // Tatweel on either side forces each letter through its isolated, final, initial and medial forms.
        var outside = new List<string>();
        foreach (char letter in ArabicShaper.ShapedLetters)
        {
            // The last two contexts put a lam before the letter, so an alef also yields its
            // ligatures: U+0627 gives FEFB alone and FEFC after a tatweel.
            foreach (string context in new[] { "{0}", "\u0640{0}", "{0}\u0640", "\u0640{0}\u0640", "\u0644{0}", "\u0640\u0644{0}" })
            {
                string shaped = ArabicShaper.Shape(string.Format(context, letter));
                foreach (char c in shaped)
                {
                    if (!GlyphCoverage.IsSupported(c))
                    {
                        // Reports the unshaped input in hex, so a failure shows which letter and
                        // neighbours produced the character.
                        outside.Add(((int)c).ToString("X4") + " from " + Hex(context.Replace("{0}", letter.ToString())));
                    }
                }
            }
        }

        Assert.Empty(outside);
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('«', true)]
    [InlineData('\u06CC', true)] // Farsi yeh
    [InlineData('\u06F5', true)] // Persian five
    [InlineData('\u066A', true)] // Arabic percent
    [InlineData('\u061F', true)] // Arabic question mark
    [InlineData('\uFEFB', true)] // lam-alef
    [InlineData('\uFFFD', true)]
    [InlineData('\uFBA4', false)] // isolated heh with yeh above: the font has none, the shaper never emits it
    [InlineData('\u0679', false)] // Urdu tteh: not a Persian letter
    [InlineData('\u4E00', false)]
    [InlineData('\n', false)]
    public void KnowsWhichCharactersTheAtlasHolds(char c, bool supported) =>
        Assert.Equal(supported, GlyphCoverage.IsSupported(c));

    [Theory]
    [InlineData("Boss \U0001D11E", "Boss \uFFFD")] // a surrogate pair becomes one replacement
    [InlineData("Boss \U0001F409\uFE0F\u26A1", "Boss \uE2CF\uE0A1")] // an emoji becomes its slot, its variation selector goes
    [InlineData("\u0679\u4E00", "\uFFFD\uFFFD")]
    [InlineData("a\tb", "a b")]
    public void ReplacesWhatTheAtlasLacks(string text, string expected) =>
        Assert.Equal(expected, TextLayout.ToVisual(text, TextDirection.LeftToRight));

    [Fact]
    public void ReplacesALoneSurrogate()
    {
        // Built in code: theory data does not carry a lone surrogate through intact.
        string text = new(['\uD800', 'x', '\uDC00']);
        // Each lone half gets its own replacement, whereas a valid pair becomes a single one.
        Assert.Equal("\uFFFDx\uFFFD", TextLayout.ToVisual(text, TextDirection.LeftToRight));
    }

    [Fact]
    public void AtlasRangesCoverExactlyTheAtlasCodePoints()
    {
        var fromRanges = new List<int>();
        foreach (CodePointRange range in GlyphCoverage.AtlasRanges)
        {
            // Last is inclusive; stopping before it would drop the end of each range.
            for (int c = range.First; c <= range.Last; c++)
            {
                fromRanges.Add(c);
            }
        }

        // Compares order as well as content, so a gap, an overlap that repeats a code point, or
        // ranges out of sequence all fail.
        Assert.Equal(GlyphCoverage.AtlasCodePoints.ToArray(), fromRanges);
    }

    [Fact]
    public void RequiredCodePointsAreTheDrawnForms()
    {
        HashSet<int> required = GlyphCoverage.GetRequiredCodePoints("سکه (۱۲۰)\n\U0001F409\U0001D11E");

        // Letters count in their shaped forms, not as typed. The newline needs no glyph, the emoji
        // counts as its slot, and U+1D11E, which the atlas lacks, counts as the replacement.
        int[] expected = [0xFEB3, 0xFB91, 0xFEEA, ' ', '(', ')', 0x06F1, 0x06F2, 0x06F0, GlyphCoverage.EmojiSlotOf(0x1F409), GlyphCoverage.Replacement];
        // A HashSet has no defined order, so both sides are sorted before comparing.
        Assert.Equal(expected.Order(), required.Order());
    }
}
