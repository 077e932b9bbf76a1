using System.Globalization;

namespace BoltBarrage.Game;

/// <summary>
/// The big value of coins, damage and health: a single-precision mantissa times a power of ten
/// that is a multiple of three. Callers compute in double and convert back; a Number is replaced,
/// never changed in place.
/// </summary>
[Serializable]
public class Number
{
    /// <summary>The signed mantissa; in [1, 1000) in magnitude for every value the constructor makes (0 for zero).</summary>
    public float SerializedRealPart;

    /// <summary>The power of ten, a multiple of three; negative below 1, and -3 for zero.</summary>
    public int SerializedOrderPart;

    private static readonly double[] PowersOfTenPositive = BuildPowers(1);
    private static readonly double[] PowersOfTenNegative = BuildPowers(-1);
    private static readonly Dictionary<int, NumberPostFix> mSuffixes = BuildSuffixes();
    private static readonly Dictionary<int, string> sSuffixNames = BuildSuffixNames();

    /// <summary>Room for any text <see cref="Format(double, Span{char})"/> writes.</summary>
    public const int MaxFormattedLength = 48;

    /// <summary>Zero, for serialisers and authored data, which then set the two fields.</summary>
    public Number()
        : this(0, 0)
    {
    }

    public Number(double real, int power)
    {
        Normalise(real, power, out SerializedRealPart, out SerializedOrderPart);
    }

    private static void Normalise(double real, int power, out float mantissaOut, out int orderOut)
    {
        var a = Math.Abs(real);
        var b = 0;
        if (a == 0)
        {
            power = 0;
        }
        else if (a > 1)
        {
            var c = 0;
            while (c < 307 && a > PowersOfTenPositive[c])
            {
                c++;
            }

            b = c;
            a *= PowersOfTenNegative[c];
        }
        else if (a < 1)
        {
            var c = 0;
            while (c < 307 && a < PowersOfTenNegative[c])
            {
                c++;
            }

            b = -c;
            a *= PowersOfTenPositive[c];
        }

        var s = power + b;
        var q = s / 3;
        var r = s - (3 * q);
        a *= r > 0 ? PowersOfTenPositive[r] : PowersOfTenNegative[-r];

        var order = 3 * q;
        if (a < 1)
        {
            a *= 1000;
            order -= 3;
        }

        var mantissa = (float)(real < 0 ? -a : a);

        // Rounding to single precision (or a power table one ulp off) can carry 999.99... up to
        // 1000; move that into the order so 10^171 prints "1.000000 e171", never "1000 ZZ".
        if (float.IsFinite(mantissa) && Math.Abs(mantissa) >= 1000f)
        {
            mantissa /= 1000f;
            order += 3;
        }

        mantissaOut = mantissa;
        orderOut = order;
    }

    public static Number Zero => new(0, 0);

    /// <summary>Takes a new value in place: for a scratch number that is handed on and read at once, never kept.</summary>
    internal void Assign(double value)
    {
        Normalise(value, 0, out var real, out var order);
        SerializedRealPart = real;
        SerializedOrderPart = order;
    }

    /// <summary>The mantissa with at most two decimals, cut rather than rounded.</summary>
    public string RealPartString => GetThreeDigitRealString(SerializedRealPart);

    public static implicit operator Number(double value) => new(value, 0);

    public static implicit operator double(Number number)
    {
        ArgumentNullException.ThrowIfNull(number);
        return ExtractDouble(number.SerializedRealPart, number.SerializedOrderPart);
    }

    public static string ToString(double value) => new Number(value, 0).ToString();

    /// <summary>The saved form: the mantissa (up to 7 significant digits), a comma and the order.</summary>
    public static string Serialize(double value)
    {
        var number = new Number(value, 0);
        return number.SerializedRealPart.ToString("G7", CultureInfo.InvariantCulture)
            + ","
            + number.SerializedOrderPart.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the saved form back; a bad token is logged and reads as 0.</summary>
    public static double Deserialize(string? token)
    {
        if (token is null)
        {
            Log.e("[Number] Deserialize failed: the token is null");
            return 0;
        }

        var comma = token.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0)
        {
            Log.ef("[Number] Deserialize failed: no comma in \"{0}\"", token);
            return 0;
        }

        var next = token.IndexOf(',', comma + 1);
        var orderText = next < 0 ? token.AsSpan(comma + 1) : token.AsSpan(comma + 1, next - comma - 1);
        if (!double.TryParse(token.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out var real)
            || !int.TryParse(orderText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var order))
        {
            Log.ef("[Number] Deserialize failed: \"{0}\" is not a mantissa and an order", token);
            return 0;
        }

        return real * Math.Pow(10, order);
    }

    public override string ToString()
    {
        Span<char> buffer = stackalloc char[MaxFormattedLength];
        return new string(buffer[..Format(buffer)]);
    }

    /// <summary>
    /// Writes what <see cref="ToString(double)"/> returns into <paramref name="destination"/> (at
    /// least <see cref="MaxFormattedLength"/> long) without allocating, and returns its length:
    /// counters on screen change many times a second.
    /// </summary>
    public static int Format(double value, Span<char> destination)
    {
        Normalise(value, 0, out var real, out var order);
        return Format(real, order, destination);
    }

    private int Format(Span<char> destination) => Format(SerializedRealPart, SerializedOrderPart, destination);

    private static int Format(float real, int order, Span<char> destination)
    {
        if (order < -3)
        {
            destination[0] = '0';
            return 1;
        }

        if (order == 0)
        {
            return WriteThreeDigitReal(real, destination);
        }

        if (order == -3)
        {
            return WriteThreeDigitReal(ExtractDouble(real, -3), destination);
        }

        if (sSuffixNames.TryGetValue(order, out var suffix))
        {
            var length = WriteThreeDigitReal(real, destination);
            destination[length++] = ' ';
            suffix.AsSpan().CopyTo(destination[length..]);
            return length + suffix.Length;
        }

        real.TryFormat(destination, out var written, "0.000000", CultureInfo.InvariantCulture);
        destination[written++] = ' ';
        destination[written++] = 'e';
        order.TryFormat(destination[written..], out var orderWritten, default, CultureInfo.InvariantCulture);
        return written + orderWritten;
    }

    private static double ExtractDouble(float real, int order)
    {
        if (order == 0)
        {
            return real;
        }

        if (order <= -PowersOfTenNegative.Length)
        {
            return 0;
        }

        if (order >= PowersOfTenPositive.Length)
        {
            return real * PowersOfTenPositive[^1];
        }

        return order < 0 ? real * PowersOfTenNegative[-order] : real * PowersOfTenPositive[order];
    }

    private static string GetThreeDigitRealString(double value)
    {
        Span<char> buffer = stackalloc char[MaxFormattedLength];
        return new string(buffer[..WriteThreeDigitReal(value, buffer)]);
    }

    private static int WriteThreeDigitReal(double value, Span<char> destination)
    {
        // Seven significant digits, the precision the mantissa has: with more, the float's noise
        // shows and the cut turns 1.05 (1.0499999523) into "1.04".
        value.TryFormat(destination, out var length, "G7", CultureInfo.InvariantCulture);
        var text = destination[..length];
        var d = text.IndexOf('.');

        // Exponent forms only come from hand-set pairs; cutting their digits would eat the exponent.
        if (d < 0 || text.Contains('E'))
        {
            return length;
        }

        var i = Math.Min(length - 1, d + 2);
        while (i > d && text[i] == '0')
        {
            i--;
        }

        return i == d ? d : i + 1;
    }

    private static double[] BuildPowers(int sign)
    {
        var powers = new double[308];
        for (var i = 0; i < powers.Length; i++)
        {
            powers[i] = Math.Pow(10, sign * i);
        }

        return powers;
    }

    private static Dictionary<int, string> BuildSuffixNames()
    {
        var names = new Dictionary<int, string>();
        foreach (var suffix in Enum.GetValues<NumberPostFix>())
        {
            names[(int)suffix] = suffix.ToString();
        }

        return names;
    }

    private static Dictionary<int, NumberPostFix> BuildSuffixes()
    {
        var suffixes = new Dictionary<int, NumberPostFix>();
        foreach (var suffix in Enum.GetValues<NumberPostFix>())
        {
            suffixes[(int)suffix] = suffix;
        }

        return suffixes;
    }
}
