/*
 * Specifies Number, a value held as a float mantissa and a power of ten, with the order normally a
 * multiple of three. The tests follow a value through construction, display text, the saved
 * "mantissa,order" form and the conversions back to double. Others set the two parts by hand to
 * reach pairs that the constructor would not produce. Bad saved text must give zero and one error
 * line, which is counted through LogCapture. Allocation, rounding at the edge of 1000 and
 * independence from the culture are checked as well.
 */
using System.Globalization;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Game.Tests;

public class NumberTests
{
    /// <summary>
    /// The columns are input, mantissa, order, display and saved text. For 1234 the mantissa is
    /// 1.234 and the order 3; the display cuts to 1.23 K while the save keeps 1.234,3. Values below
    /// 1 use negative orders but are displayed as plain decimals, so 0.25 is 250 with order -3.
    /// Beyond ZZ, order 168, there is no suffix and the exponent is printed.
    /// </summary>
    [Theory]
    [InlineData(999.0, 999f, 0, "999", "999,0")]
    [InlineData(1000.0, 1f, 3, "1 K", "1,3")]
    [InlineData(1999.999, 1.999999f, 3, "1.99 K", "1.999999,3")]
    [InlineData(1234.0, 1.234f, 3, "1.23 K", "1.234,3")]
    [InlineData(-1234.0, -1.234f, 3, "-1.23 K", "-1.234,3")]
    [InlineData(-2500.0, -2.5f, 3, "-2.5 K", "-2.5,3")]
    [InlineData(2_500_000.0, 2.5f, 6, "2.5 M", "2.5,6")]
    [InlineData(100.0, 100f, 0, "100", "100,0")]
    [InlineData(1.0, 1f, 0, "1", "1,0")]
    [InlineData(7.0, 7f, 0, "7", "7,0")]
    [InlineData(0.0, 0f, -3, "0", "0,-3")]
    [InlineData(0.5, 500f, -3, "0.5", "500,-3")]
    [InlineData(0.25, 250f, -3, "0.25", "250,-3")]
    [InlineData(0.05, 50f, -3, "0.05", "50,-3")]
    [InlineData(0.001, 1f, -3, "0", "1,-3")]
    [InlineData(0.0005, 500f, -6, "0", "500,-6")]
    [InlineData(1e15, 1f, 15, "1 aa", "1,15")]
    [InlineData(1e168, 1f, 168, "1 ZZ", "1,168")]
    [InlineData(1e171, 1f, 171, "1.000000 e171", "1,171")]
    [InlineData(1.5e171, 1.5f, 171, "1.500000 e171", "1.5,171")]
    [InlineData(1_234_567_891.0, 1.2345679f, 9, "1.23 B", "1.234568,9")]
    // Mantissas a float cannot hold exactly still print their own digits.
    [InlineData(1050.0, 1.05f, 3, "1.05 K", "1.05,3")]
    [InlineData(2300.0, 2.3f, 3, "2.3 K", "2.3,3")]
    [InlineData(0.29, 290f, -3, "0.29", "290,-3")]
    // Mantissas that round up to 1000 in single precision move into the next order.
    [InlineData(999.99999, 1f, 3, "1 K", "1,3")]
    [InlineData(-999.99999, -1f, 3, "-1 K", "-1,3")]
    [InlineData(999_999.99, 1f, 6, "1 M", "1,6")]
    [InlineData(0.99999999, 1f, 0, "1", "1,0")]
    public void Normalises_prints_and_saves(double value, float mantissa, int order, string display, string saved)
    {
        var number = new Number(value, 0);

        Assert.Equal(mantissa, number.SerializedRealPart);
        Assert.Equal(order, number.SerializedOrderPart);
        Assert.Equal(display, number.ToString());
        Assert.Equal(display, Number.ToString(value));
        var buffer = new char[Number.MaxFormattedLength];
        // Format returns how many characters it wrote, so just that part of the buffer is
        // compared.
        Assert.Equal(display, new string(buffer, 0, Number.Format(value, buffer)));
        Assert.Equal(saved, Number.Serialize(value));
    }

    [Fact]
    public void Formatting_into_a_buffer_allocates_nothing()
    {
        var buffer = new char[Number.MaxFormattedLength];
        double[] values = [0, 0.25, 7, 999, 1234, -2500, 2_500_000, 1e15, 1.5e171];
        // This first pass takes the one-time costs, such as static initialisation, out of the
        // measurement below.
        foreach (var value in values)
        {
            Number.Format(value, buffer);
        }

        // The counter belongs to the current thread, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var total = 0;
        foreach (var value in values)
        {
            total += Number.Format(value, buffer);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(total > 0);
    }

    /// <summary>
    /// The value is real * 10^power, brought back into range: 5 with power -1 is 0.5, stored as 500
    /// with order -3. Zero ignores its power and takes order -3.
    /// </summary>
    [Theory]
    [InlineData(1.5, 3, 1.5f, 3)]
    [InlineData(5.0, -1, 500f, -3)]
    [InlineData(0.5, 2, 50f, 0)]
    [InlineData(2.0, -5, 20f, -6)]
    [InlineData(0.0, 99, 0f, -3)]
    public void Constructor_folds_the_power_into_the_order(double real, int power, float mantissa, int order)
    {
        var number = new Number(real, power);

        Assert.Equal(mantissa, number.SerializedRealPart);
        Assert.Equal(order, number.SerializedOrderPart);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(1.5)]
    [InlineData(9.99999999)]
    [InlineData(0.999999999999)]
    [InlineData(1.000000000001)]
    [InlineData(-3.7)]
    public void Every_magnitude_keeps_the_mantissa_in_range(double multiplier)
    {
        for (var k = -300; k <= 300; k++)
        {
            // Parsing gives the double nearest to the power of ten, without the error that
            // repeated multiplication would add.
            var value = multiplier * double.Parse("1e" + k.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            var number = new Number(value, 0);
            var magnitude = Math.Abs(number.SerializedRealPart);

            // The upper limit is strict. 999.999999 becomes 1000 when rounded to a float, so it
            // has to be carried over to 1 in the next order.
            Assert.True(magnitude >= 1f && magnitude < 1000f, $"{value:R} gave mantissa {number.SerializedRealPart:R}");
            Assert.True(number.SerializedOrderPart % 3 == 0, $"{value:R} gave order {number.SerializedOrderPart}");
            // Rounding to a float costs at most about 6e-8 of the value, so the limit of 1e-7
            // leaves room for that one rounding and little more.
            var relativeError = Math.Abs(((double)number - value) / value);
            Assert.True(relativeError < 1e-7, $"{value:R} came back as {(double)number:R}");
        }
    }

    [Fact]
    public void Every_suffix_is_printed_for_its_order()
    {
        foreach (var suffix in Enum.GetValues<NumberPostFix>())
        {
            // Units has no suffix to print; for the others the enum value is the power of ten and
            // the name is the printed text.
            if (suffix == NumberPostFix.Units)
            {
                continue;
            }

            var value = 2.5 * Math.Pow(10, (int)suffix);
            Assert.Equal("2.5 " + suffix, Number.ToString(value));
        }
    }

    /// <summary>
    /// Cutting goes toward zero, so -12.345 gives -12.34 and 999.99963 does not reach 1000. Yet
    /// 1.05f, which is stored slightly below 1.05, must still print 1.05, so cutting its exact
    /// binary value would be wrong.
    /// </summary>
    [Theory]
    [InlineData(999.99963f, "999.99")]
    [InlineData(1.2339999f, "1.23")]
    [InlineData(1.5f, "1.5")]
    [InlineData(7f, "7")]
    [InlineData(1.05f, "1.05")]
    [InlineData(1.001f, "1")]
    [InlineData(-12.345f, "-12.34")]
    public void Real_part_keeps_two_decimals_cut_not_rounded(float mantissa, string expected)
    {
        var number = new Number { SerializedRealPart = mantissa, SerializedOrderPart = 0 };

        Assert.Equal(expected, number.RealPartString);
        Assert.Equal(expected, number.ToString());
    }

    /// <summary>
    /// These pairs skip normalisation. Order 4 has no suffix and prints as an exponent. An order of
    /// 400 is too large for a double and converts as if it were 307, while -400 becomes 0. Display
    /// and value can differ: 5 with order -6 prints 0 but converts to 5e-6.
    /// </summary>
    [Theory]
    [InlineData(2f, 4, "2.000000 e4", 20000.0)]
    [InlineData(1.5f, 400, "1.500000 e400", 1.5e307)]
    [InlineData(1.5f, -400, "0", 0.0)]
    [InlineData(250f, -3, "0.25", 0.25)]
    [InlineData(5f, -6, "0", 5e-6)]
    [InlineData(0.000025f, -3, "2.5E-08", 2.5e-8)]
    public void Hand_set_pairs_print_and_convert(float mantissa, int order, string display, double value)
    {
        var number = new Number { SerializedRealPart = mantissa, SerializedOrderPart = order };

        Assert.Equal(display, number.ToString());
        // The tolerance is relative to the value, which makes the row expecting 0.0 an exact
        // comparison.
        Assert.Equal(value, number, 1e-7 * Math.Abs(value));
    }

    [Fact]
    public void Zero_and_the_default_constructor_are_normalised_zero()
    {
        foreach (var number in new[] { Number.Zero, new Number() })
        {
            Assert.Equal(0f, number.SerializedRealPart);
            // Order -3 is what the constructor gives for a zero value, so the parameterless one
            // must set it too and not leave 0.
            Assert.Equal(-3, number.SerializedOrderPart);
            Assert.Equal("0", number.ToString());
        }

        // Number is a class with settable parts. One shared Zero could be altered by a caller, so
        // each read hands out a new object.
        Assert.NotSame(Number.Zero, Number.Zero);
    }

    [Fact]
    public void Converts_both_ways()
    {
        Number coins = 1500;
        Number half = 0.5f;
        double back = coins;

        Assert.Equal(1500.0, back);
        Assert.Equal(0.5, half, 1e-12);
        Assert.Throws<ArgumentNullException>(() => (double)(Number)null!);
    }

    /// <summary>
    /// Saving keeps about seven digits, so 1,234,567,891 is stored as 1.234568,9 and returns as
    /// 1,234,568,000.
    /// </summary>
    [Theory]
    [InlineData(1_234_567_891.0, 1_234_568_000.0)]
    [InlineData(1234.0, 1234.0)]
    [InlineData(-2500.0, -2500.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 0.5)]
    [InlineData(1.5e171, 1.5e171)]
    public void Saved_form_reads_back(double value, double expected)
    {
        // This tolerance is far finer than a float: reading 1.234 through a float would be off by
        // about 3e-8 and fail.
        Assert.Equal(expected, Number.Deserialize(Number.Serialize(value)), Math.Abs(expected) * 1e-15);
    }

    /// <summary>
    /// Fields after the second are ignored, so the 7 in the last row changes nothing.
    /// </summary>
    [Theory]
    [InlineData("1.5,3", 1500.0)]
    [InlineData("-2.5,3", -2500.0)]
    [InlineData("0,-3", 0.0)]
    [InlineData("1.5,3,7", 1500.0)]
    public void Deserialize_reads_a_mantissa_and_an_order(string token, double expected)
    {
        Assert.Equal(expected, Number.Deserialize(token), 1e-9);
    }

    /// <summary>
    /// Both parts must be present and readable, and the order must be written as a whole number:
    /// 3.0 is refused. A null token is handled like bad text and does not throw.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData("1.5,")]
    [InlineData(",3")]
    [InlineData("x,3")]
    [InlineData("1.5,3.0")]
    [InlineData(null)]
    public void Deserialize_logs_a_bad_token_and_gives_zero(string? token)
    {
        // Only this class reads bad tokens, and its cases run one at a time: one new line each.
        var quoted = token is null ? "null" : "\"" + token + "\"";
        var before = ErrorLinesAbout(quoted);

        Assert.Equal(0.0, Number.Deserialize(token));

        Assert.Equal(before + 1, ErrorLinesAbout(quoted));
    }

    private static int ErrorLinesAbout(string quoted)
    {
        var lines = LogCapture.LinesContaining(quoted);
        // Level and prefix are checked because the text alone is too broad: LogTests also logs the
        // word null, at information level.
        return lines.Count(line => line.Level == LogLevel.Error && line.Message.StartsWith("[Number]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void Player_culture_does_not_reach_texts_or_saves(string culture)
    {
        using var scope = new CultureScope(culture);

        // The comma already separates mantissa and order. With a decimal comma the save would be
        // 1,234,3, which would read as mantissa 1 and order 234, with the 3 ignored.
        Assert.Equal("1.234,3", Number.Serialize(1234));
        Assert.Equal("-2.5,3", Number.Serialize(-2500));
        Assert.Equal("-1.23 K", Number.ToString(-1234.0));
        Assert.Equal("0.25", Number.ToString(0.25));
        Assert.Equal("1.500000 e171", Number.ToString(1.5e171));
        Assert.Equal(1500.0, Number.Deserialize("1.5,3"), 1e-9);
        Assert.Equal(-2500.0, Number.Deserialize("-2.5,3"), 1e-9);
    }
}
