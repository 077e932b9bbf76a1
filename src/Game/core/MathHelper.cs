using System.Globalization;
using System.Text;

namespace BoltBarrage.Game;

/// <summary>Time and price texts of the user interface. Digits, separators and signs never follow the player's culture.</summary>
public static class MathHelper
{
    /// <summary>1:02':05" with hours, 02':05" with minutes, 5" with seconds only.</summary>
    public static string GetTimeString(float totalSeconds)
    {
        Split(totalSeconds, out var hours, out var minutes, out var seconds);
        if (hours > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}':{2:00}\"", hours, minutes, seconds);
        }

        if (minutes > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}':{1:00}\"", minutes, seconds);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}\"", seconds);
    }

    /// <summary>1:02:05 with hours, 2:5 with minutes (unpadded), 5 with seconds only.</summary>
    public static string GetTimeStringWithoutTicks(float totalSeconds)
    {
        Split(totalSeconds, out var hours, out var minutes, out var seconds);
        if (hours > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", hours, minutes, seconds);
        }

        if (minutes > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", minutes, seconds);
        }

        return seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The two largest units: 1d:01h, 1h:02m, 2m or 5s.</summary>
    public static string GetTimeStringWithDaysAndHours(float totalSeconds)
    {
        var t = totalSeconds;
        var days = 0;
        if (t >= 86400f)
        {
            days = (int)(t / 86400f);
            t %= 86400f;
        }

        Split(t, out var hours, out var minutes, out var seconds);
        if (days > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}d:{1:00}h", days, hours);
        }

        if (hours > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}h:{1:00}m", hours, minutes);
        }

        if (minutes > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}m", minutes);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}s", seconds);
    }

    /// <summary>
    /// The float in its 7-significant-digit form with commas between groups of three digits of
    /// the integer part: -1234.5 gives -1,234.5 and 1e10 gives 10,000,000,000 (never exponent form).
    /// </summary>
    public static string GetCostWithDots(float cost) =>
        GroupIntegerDigits(ExpandExponent(cost.ToString("G7", CultureInfo.InvariantCulture)));

    /// <summary>The integer with commas between groups of three digits: 1234567 gives 1,234,567.</summary>
    public static string NumberSpilit(int worth) =>
        GroupIntegerDigits(worth.ToString(CultureInfo.InvariantCulture));

    // Single precision, as the timers that call this keep their seconds.
    private static void Split(float totalSeconds, out int hours, out int minutes, out int seconds)
    {
        var t = totalSeconds;
        hours = 0;
        minutes = 0;
        if (t >= 3600f)
        {
            hours = (int)(t / 3600f);
            t %= 3600f;
        }

        if (t >= 60f)
        {
            minutes = (int)(t / 60f);
            t %= 60f;
        }

        seconds = (int)t;
    }

    /// <summary>Writes "d.dddE±xx" out in plain digits; other texts come back unchanged.</summary>
    private static string ExpandExponent(string text)
    {
        var e = text.IndexOf('E', StringComparison.Ordinal);
        if (e < 0)
        {
            return text;
        }

        var exponent = int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var negative = text[0] == '-';
        var mantissa = text.AsSpan(negative ? 1 : 0, e - (negative ? 1 : 0));
        var digits = new StringBuilder(mantissa.Length);
        var point = mantissa.Length;
        foreach (var ch in mantissa)
        {
            if (ch == '.')
            {
                point = digits.Length;
            }
            else
            {
                digits.Append(ch);
            }
        }

        // Where the decimal point lands once the exponent is applied.
        var integerLength = point + exponent;
        var result = new StringBuilder(digits.Length + Math.Abs(exponent) + 3);
        if (negative)
        {
            result.Append('-');
        }

        if (integerLength <= 0)
        {
            result.Append("0.").Append('0', -integerLength).Append(digits);
        }
        else if (integerLength >= digits.Length)
        {
            result.Append(digits).Append('0', integerLength - digits.Length);
        }
        else
        {
            result.Append(digits.ToString(0, integerLength)).Append('.').Append(digits.ToString(integerLength, digits.Length - integerLength));
        }

        return result.ToString();
    }

    /// <summary>Commas between groups of three in the leading run of digits; a sign and a decimal part are kept as they are.</summary>
    private static string GroupIntegerDigits(string text)
    {
        var start = text.Length > 0 && text[0] == '-' ? 1 : 0;
        var end = start;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
        {
            end++;
        }

        var count = end - start;
        if (count <= 3)
        {
            return text;
        }

        var result = new StringBuilder(text.Length + (count / 3));
        result.Append(text, 0, start);
        for (var i = start; i < end; i++)
        {
            if (i > start && (end - i) % 3 == 0)
            {
                result.Append(',');
            }

            result.Append(text[i]);
        }

        result.Append(text, end, text.Length - end);
        return result.ToString();
    }
}
