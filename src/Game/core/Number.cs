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

    /// <summary>Zero, for serialisers and authored data, which then set the two fields.</summary>
    public Number()
        : this(0, 0)
    {
    }

    public Number(double real, int power)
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

        SerializedRealPart = mantissa;
        SerializedOrderPart = order;
    }

    public static Number Zero => new(0, 0);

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
        var order = SerializedOrderPart;
        if (order < -3)
        {
            return "0";
        }

        if (order == 0)
        {
            return RealPartString;
        }

        if (order == -3)
        {
            return GetThreeDigitRealString(ExtractDouble(SerializedRealPart, -3));
        }

        if (mSuffixes.TryGetValue(order, out var suffix))
        {
            return RealPartString + " " + suffix.ToString();
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:0.000000} e{1}", SerializedRealPart, order);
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
        // Seven significant digits, the precision the mantissa has: with more, the float's noise
        // shows and the cut turns 1.05 (1.0499999523) into "1.04".
        var text = value.ToString("G7", CultureInfo.InvariantCulture);
        var d = text.IndexOf('.', StringComparison.Ordinal);

        // Exponent forms only come from hand-set pairs; cutting their digits would eat the exponent.
        if (d < 0 || text.Contains('E', StringComparison.Ordinal))
        {
            return text;
        }

        var i = Math.Min(text.Length - 1, d + 2);
        while (i > d && text[i] == '0')
        {
            i--;
        }

        return i == d ? text[..d] : text[..(i + 1)];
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
