/*
 * Fixes the exact texts MathHelper produces for durations, costs and whole numbers. Each theory
 * passes one value to one static method and compares the full string, so padding, separators and
 * rounding are all part of the contract. The last test repeats a few values under German and
 * Persian cultures, which must not change the result.
 */
namespace BoltBarrage.Game.Tests;

public class MathHelperTests
{
    /// <summary>
    /// 3725 is 1 * 3600 + 2 * 60 + 5. Minutes take two digits even when they lead, but leading
    /// hours and lone seconds are not padded. Fractions are cut, so 59.9 gives 59.
    /// </summary>
    [Theory]
    [InlineData(3725f, "1:02':05\"")]
    [InlineData(36000f, "10:00':00\"")]
    [InlineData(125f, "02':05\"")]
    [InlineData(60f, "01':00\"")]
    [InlineData(5f, "5\"")]
    [InlineData(59.9f, "59\"")]
    [InlineData(0f, "0\"")]
    public void Time_with_ticks(float seconds, string expected)
    {
        Assert.Equal(expected, MathHelper.GetTimeString(seconds));
    }

    /// <summary>
    /// Padding depends on the hours here: 3725 gives 1:02:05, but 125 gives 2:5.
    /// </summary>
    [Theory]
    [InlineData(3725f, "1:02:05")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(125f, "2:5")]
    [InlineData(5f, "5")]
    [InlineData(59.9f, "59")]
    public void Time_without_ticks(float seconds, string expected)
    {
        Assert.Equal(expected, MathHelper.GetTimeStringWithoutTicks(seconds));
    }

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, and the minute and second are dropped. Below an hour one
    /// unit remains, cut and not rounded: 3599 gives 59m.
    /// </summary>
    [Theory]
    [InlineData(90000f, "1d:01h")]
    [InlineData(90061f, "1d:01h")]
    [InlineData(86400f, "1d:00h")]
    [InlineData(3725f, "1h:02m")]
    [InlineData(3599f, "59m")]
    [InlineData(125f, "2m")]
    [InlineData(5f, "5s")]
    [InlineData(59.9f, "59s")]
    public void Time_in_the_two_largest_units(float seconds, string expected)
    {
        Assert.Equal(expected, MathHelper.GetTimeStringWithDaysAndHours(seconds));
    }

    /// <summary>
    /// Large and tiny floats must be written out without an exponent, with zeros after the digits a
    /// float prints: float.MaxValue shows 3402823 and then zeros. Digits after the point are not
    /// grouped.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(123f, "123")]
    [InlineData(-123f, "-123")]
    [InlineData(1234f, "1,234")]
    [InlineData(1234567f, "1,234,567")]
    [InlineData(-1234.5f, "-1,234.5")]
    [InlineData(123456.7f, "123,456.7")]
    [InlineData(0.5f, "0.5")]
    [InlineData(1e7f, "10,000,000")]
    [InlineData(1e10f, "10,000,000,000")]
    [InlineData(-1.234568e10f, "-12,345,680,000")]
    [InlineData(1.5e-5f, "0.000015")]
    [InlineData(float.MaxValue, "340,282,300,000,000,000,000,000,000,000,000,000,000")]
    public void Cost_groups_the_integer_digits_only(float cost, string expected)
    {
        Assert.Equal(expected, MathHelper.GetCostWithDots(cost));
    }

    /// <summary>
    /// The sign must not count as a digit, or -123 would become -,123. int.MinValue has no positive
    /// counterpart in an int, so negating it first would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(123, "123")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-123, "-123")]
    [InlineData(-123456, "-123,456")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void Integers_are_grouped_by_three_digits(int worth, string expected)
    {
        Assert.Equal(expected, MathHelper.NumberSpilit(worth));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void Texts_do_not_follow_the_player_culture(string culture)
    {
        // German swaps the two marks, so a culture-bound format would give -1.234,5.
        using var scope = new CultureScope(culture);

        Assert.Equal("-1,234.5", MathHelper.GetCostWithDots(-1234.5f));
        Assert.Equal("10,000,000,000", MathHelper.GetCostWithDots(1e10f));
        Assert.Equal("-1,234,567", MathHelper.NumberSpilit(-1234567));
        Assert.Equal("1:02':05\"", MathHelper.GetTimeString(3725f));
        Assert.Equal("1d:01h", MathHelper.GetTimeStringWithDaysAndHours(90061f));
    }
}
