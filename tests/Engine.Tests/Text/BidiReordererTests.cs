using BoltBarrage.Engine.Text;
using static BoltBarrage.Engine.Tests.Text.TextTestHelpers;

namespace BoltBarrage.Engine.Tests.Text;

// Expected strings are in visual order, the order the renderer draws from left to right; Arabic
// letters are escaped so an editor's own reordering cannot disguise them.
public class BidiReordererTests
{
    [Theory]
    // The game's own lines.
    [InlineData(TextDirection.Auto, "آیا مایل به خروج هستید؟", "\u061F\u062F\u06CC\u062A\u0633\u0647 \u062C\u0648\u0631\u062E \u0647\u0628 \u0644\u06CC\u0627\u0645 \u0627\u06CC\u0622")]
    [InlineData(TextDirection.Auto, "۱۲۰ سکه", "\u0647\u06A9\u0633 \u06F1\u06F2\u06F0")]
    [InlineData(TextDirection.Auto, "120 سکه", "\u0647\u06A9\u0633 120")]
    [InlineData(TextDirection.Auto, "سطح 5", "5 \u062D\u0637\u0633")]
    [InlineData(TextDirection.Auto, "مرحله 12", "12 \u0647\u0644\u062D\u0631\u0645")]
    [InlineData(TextDirection.Auto, "زمان: 5h:03m", "5h:03m :\u0646\u0627\u0645\u0632")]
    // Latin and number runs inside right-to-left text keep their reading order.
    [InlineData(TextDirection.RightToLeft, "LVL 3", "LVL 3")]
    [InlineData(TextDirection.RightToLeft, "STAGE 12", "STAGE 12")]
    [InlineData(TextDirection.RightToLeft, "1.23 K", "1.23 K")]
    [InlineData(TextDirection.RightToLeft, "x2", "x2")]
    [InlineData(TextDirection.Auto, "سطح LVL 3 تمام شد", "\u062F\u0634 \u0645\u0627\u0645\u062A LVL 3 \u062D\u0637\u0633")]
    [InlineData(TextDirection.Auto, "سرعت x1.5", "x1.5 \u062A\u0639\u0631\u0633")]
    // Numbers with separators stay whole, also with Persian digits and separators.
    [InlineData(TextDirection.Auto, "سکه: 1,234", "1,234 :\u0647\u06A9\u0633")]
    [InlineData(TextDirection.Auto, "ساعت 12:05", "12:05 \u062A\u0639\u0627\u0633")]
    [InlineData(TextDirection.Auto, "قیمت ۱٬۲۳۴", "\u06F1\u066C\u06F2\u06F3\u06F4 \u062A\u0645\u06CC\u0642")]
    [InlineData(TextDirection.Auto, "موج ۳/۱۰", "\u06F3/\u06F1\u06F0 \u062C\u0648\u0645")]
    [InlineData(TextDirection.Auto, "۱۰ / ۲۰ سکه", "\u0647\u06A9\u0633 \u06F1\u06F0 / \u06F2\u06F0")]
    // Neutrals at the end of a Persian sentence take the paragraph direction and end up on the left.
    [InlineData(TextDirection.Auto, "برنده شدی!", "!\u06CC\u062F\u0634 \u0647\u062F\u0646\u0631\u0628")]
    [InlineData(TextDirection.Auto, "تخفیف ۵۰٪", "\u066A\u06F5\u06F0 \u0641\u06CC\u0641\u062E\u062A")]
    // Brackets mirror where they run right to left, and only there.
    [InlineData(TextDirection.Auto, "سکه (۱۲۰)", "(\u06F1\u06F2\u06F0) \u0647\u06A9\u0633")]
    [InlineData(TextDirection.Auto, "«شروع»", "\u00AB\u0639\u0648\u0631\u0634\u00BB")]
    [InlineData(TextDirection.Auto, "[ویژه] x2", "x2 [\u0647\u0698\u06CC\u0648]")]
    [InlineData(TextDirection.Auto, "سطح <۵>", "<\u06F5> \u062D\u0637\u0633")]
    [InlineData(TextDirection.Auto, "Coins (سکه)", "Coins (\u0647\u06A9\u0633)")]
    // Left-to-right paragraphs: a Persian phrase with numbers keeps its own word order.
    [InlineData(TextDirection.Auto, "Reward: ۱۲۰", "Reward: ۱۲۰")]
    [InlineData(TextDirection.Auto, "Say سطح 5 از 10 now", "Say 10 \u0632\u0627 5 \u062D\u0637\u0633 now")]
    // A mark stays after the letter it sits on.
    [InlineData(TextDirection.Auto, "سَب", "\u0628\u0633\u064E")]
    public void ReordersLines(TextDirection direction, string logical, string visual) =>
        Assert.Equal(Hex(visual), Hex(BidiReorderer.ReorderLine(logical, direction)));

    [Theory]
    [InlineData("۱۲۰ سکه", TextDirection.RightToLeft)]
    [InlineData("(سکه) LVL", TextDirection.RightToLeft)]
    [InlineData("5 LVL سطح", TextDirection.LeftToRight)]
    [InlineData("۱۲۰ / 5", TextDirection.LeftToRight)] // nothing strong: left to right
    [InlineData("", TextDirection.LeftToRight)]
    public void DetectsDirectionFromTheFirstLetter(string text, TextDirection expected) =>
        Assert.Equal(expected, BidiReorderer.DetectDirection(text));

    [Theory]
    // Shaping and reordering together: presentation forms in drawing order.
    [InlineData("آیا مایل به خروج هستید؟",
        "061F FEAA FBFF FE98 FEB4 FEEB 0020 FE9D FEED FEAE FEA7 0020 FEEA FE91 0020 FEDE FBFE FE8E FEE3 0020 FE8E FBFE FE81")]
    [InlineData("۱۲۰ سکه", "FEEA FB91 FEB3 0020 06F1 06F2 06F0")]
    [InlineData("زمان: 5h:03m", "0035 0068 003A 0030 0033 006D 0020 003A FEE5 FE8E FEE3 FEAF")]
    [InlineData("سلام!", "0021 FEE1 FEFC FEB3")]
    public void ShapesThenReorders(string logical, string expected) =>
        Assert.Equal(expected, Hex(TextLayout.ToVisual(logical)));
}
