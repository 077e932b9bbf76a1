namespace BoltBarrage.Game;

/// <summary>
/// A stage total (health or coins) and its shares. The rules are single precision, and those
/// values stand exactly while they fit; past the single range the same formula is taken in double,
/// and past the double range as a power of ten, so no stage is the last and no share is infinite.
/// </summary>
internal readonly struct StageTotal
{
    // Both sums go through double up to here; above it a mantissa of 999 would overflow.
    private const int LargestDoubleOrder = 300;

    private readonly float mSingle;
    private readonly double mDouble;
    private readonly double mLog10;

    public StageTotal(float single, double inDouble, double log10)
    {
        mSingle = single;
        mDouble = inDouble;
        mLog10 = log10;
    }

    /// <summary>True while the single-precision value is finite, so the rules' own numbers hold.</summary>
    public bool IsSinglePrecision => float.IsFinite(mSingle);

    public Number Value => float.IsFinite(mSingle) ? new Number(mSingle, 0)
        : double.IsFinite(mDouble) ? new Number(mDouble, 0)
        : FromLog10(mLog10);

    /// <summary>total × weight ÷ divisor, multiplied first as the rules do.</summary>
    public Number Share(int weight, int divisor)
    {
        var single = mSingle * weight / divisor;
        if (float.IsFinite(single))
        {
            return new Number(single, 0);
        }

        var inDouble = mDouble * weight / divisor;
        if (double.IsFinite(inDouble))
        {
            return new Number(inDouble, 0);
        }

        return FromLog10(mLog10 + Math.Log10(weight) - Math.Log10(divisor));
    }

    /// <summary>a + b, also for values beyond the double range.</summary>
    public static Number Add(Number a, Number b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.SerializedOrderPart <= LargestDoubleOrder && b.SerializedOrderPart <= LargestDoubleOrder)
        {
            return (double)a + (double)b;
        }

        var (high, low) = a.SerializedOrderPart >= b.SerializedOrderPart ? (a, b) : (b, a);
        var gap = high.SerializedOrderPart - low.SerializedOrderPart;
        var mantissa = gap > 30
            ? high.SerializedRealPart
            : high.SerializedRealPart + (low.SerializedRealPart * Math.Pow(10, -gap));
        return new Number(mantissa, high.SerializedOrderPart);
    }

    private static Number FromLog10(double log10)
    {
        var order = Math.Floor(log10);
        return new Number(Math.Pow(10, log10 - order), (int)order);
    }
}
