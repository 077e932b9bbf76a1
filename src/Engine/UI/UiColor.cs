namespace BoltBarrage.Engine.UI;

/// <summary>An 8-bit RGBA colour, straight (not premultiplied) alpha.</summary>
public readonly struct UiColor : IEquatable<UiColor>
{
    public UiColor(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public byte R { get; }

    public byte G { get; }

    public byte B { get; }

    public byte A { get; }

    public static UiColor White => new(255, 255, 255);

    public static UiColor Black => new(0, 0, 0);

    public static UiColor Clear => new(0, 0, 0, 0);

    /// <summary>From 0xRRGGBBAA, the way colours are written in our style sheets.</summary>
    public static UiColor FromRgba(uint rgba) =>
        new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    public static UiColor FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public UiColor WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>Scales only the alpha; used to fold group alpha and opacity into a colour.</summary>
    public UiColor MultiplyAlpha(float factor) =>
        factor >= 1f ? this : new UiColor(R, G, B, ToByte(A / 255f * factor));

    /// <summary>Component-wise product, how a tint is applied to a base colour.</summary>
    public static UiColor operator *(UiColor left, UiColor right) =>
        new(Mul(left.R, right.R), Mul(left.G, right.G), Mul(left.B, right.B), Mul(left.A, right.A));

    public bool Equals(UiColor other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is UiColor other && Equals(other);

    public override int GetHashCode() => (R << 24) | (G << 16) | (B << 8) | A;

    public static bool operator ==(UiColor left, UiColor right) => left.Equals(right);

    public static bool operator !=(UiColor left, UiColor right) => !left.Equals(right);

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");

    private static byte Mul(byte a, byte b) => (byte)(((a * b) + 127) / 255);

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
