using BoltBarrage.Engine.Text;
using static BoltBarrage.Engine.Tests.Text.TextTestHelpers;

namespace BoltBarrage.Engine.Tests.Text;

public class ArabicShaperTests
{
    [Theory]
    // Words from the game's own strings.
    [InlineData("سکه", "FEB3 FB91 FEEA")]
    [InlineData("خروج", "FEA7 FEAE FEED FE9D")] // reh and waw do not join the next letter
    [InlineData("هستید", "FEEB FEB4 FE98 FBFF FEAA")]
    [InlineData("پیچ", "FB58 FBFF FB7B")]
    [InlineData("گژ", "FB94 FB8B")]
    [InlineData("ژ", "FB8A")]
    [InlineData("درود", "FEA9 FEAD FEED FEA9")] // right-joining letters only: all isolated
    [InlineData("وزیر", "FEED FEAF FBFE FEAE")]
    [InlineData("مهم", "FEE3 FEEC FEE2")]
    [InlineData("ه", "FEE9")]
    // Alef forms, teh marbuta, hamza.
    [InlineData("آب", "FE81 FE8F")]
    [InlineData("بآ بأ بإ با", "FE91 FE82 0020 FE91 FE84 0020 FE91 FE88 0020 FE91 FE8E")]
    [InlineData("ة بة", "FE93 0020 FE91 FE94")]
    [InlineData("شیء", "FEB7 FBFD FE80")]
    [InlineData("مؤمن", "FEE3 FE86 FEE3 FEE6")]
    [InlineData("بئر", "FE91 FE8C FEAE")]
    // Heh with yeh above: the font has only its final presentation form, isolated stays the base letter.
    [InlineData("خانۀ", "FEA7 FE8E FEE7 FBA5")]
    [InlineData("ۀ", "06C0")]
    // Lam-alef ligatures, isolated and final.
    [InlineData("لا", "FEFB")]
    [InlineData("لآ لأ لإ", "FEF5 0020 FEF7 0020 FEF9")]
    [InlineData("سلام", "FEB3 FEFC FEE1")]
    [InlineData("بلآ", "FE91 FEF6")]
    // Digits and Latin pass through and break joining.
    [InlineData("سطح ۵", "FEB3 FEC4 FEA2 0020 06F5")]
    [InlineData("x2 سکه", "0078 0032 0020 FEB3 FB91 FEEA")]
    [InlineData("ب1ب", "FE8F 0031 FE8F")]
    public void ShapesWords(string logical, string expected) =>
        Assert.Equal(expected, Hex(ArabicShaper.Shape(logical)));

    [Theory]
    // Farsi yeh U+06CC and Arabic yeh U+064A each keep their own forms.
    [InlineData("ی", "FBFC")]
    [InlineData("بی", "FE91 FBFD")]
    [InlineData("یب", "FBFE FE90")]
    [InlineData("بیب", "FE91 FBFF FE90")]
    [InlineData("ي", "FEF1")]
    [InlineData("بي", "FE91 FEF2")]
    [InlineData("يب", "FEF3 FE90")]
    [InlineData("بيب", "FE91 FEF4 FE90")]
    [InlineData("علی علي", "FECB FEE0 FBFD 0020 FECB FEE0 FEF2")]
    public void KeepsYehVariantsApart(string logical, string expected) =>
        Assert.Equal(expected, Hex(ArabicShaper.Shape(logical)));

    [Theory]
    // ZWNJ (half-space) breaks the join and is dropped; without it the word joins through.
    [InlineData("می\u200Cخواهم", "FEE3 FBFD FEA7 FEEE FE8D FEEB FEE2")]
    [InlineData("میخواهم", "FEE3 FBFF FEA8 FEEE FE8D FEEB FEE2")]
    [InlineData("ل\u200Cا", "FEDD FE8D")] // no ligature across a ZWNJ
    // ZWJ forces a join on its side and is dropped.
    [InlineData("ه\u200D", "FEEB")]
    [InlineData("\u200Dه", "FEEA")]
    // Tatweel joins and is kept, it is a visible stroke.
    [InlineData("بـ", "FE91 0640")]
    // Harakat are transparent: they stay after their letter and do not break joining.
    [InlineData("بَب", "FE91 064E FE90")]
    [InlineData("بّا", "FE91 0651 FE8E")]
    [InlineData("لَا", "FEFB 064E")]
    [InlineData("بٰب", "FE91 0670 FE90")]
    // Direction marks and other invisible format characters are dropped.
    [InlineData("\u200Fسکه\u200E", "FEB3 FB91 FEEA")]
    public void HandlesJoinControlsAndMarks(string logical, string expected) =>
        Assert.Equal(expected, Hex(ArabicShaper.Shape(logical)));

    [Fact]
    public void RejectsAnOutputShorterThanTheInput()
    {
        var output = new char[2];
        Assert.Throws<ArgumentException>(() => ArabicShaper.Shape("سکه", output));
    }
}
