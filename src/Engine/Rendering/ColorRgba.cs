/*
 * Holds a colour as four bytes and converts it to and from 0–1 floats and hex text. Float channels
 * come in through ToByte, which clamps and rounds, and go out divided by 255, so a byte survives
 * the round trip. Tinting and blending work on the stored bytes and return a new value.
 */
using System.Globalization;
using System.Numerics;

namespace BoltBarrage.Engine.Rendering;

/// <summary>An 8-bit-per-channel colour with alpha, as drawn by the window.</summary>
public readonly record struct ColorRgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly ColorRgba White = new(255, 255, 255);
    public static readonly ColorRgba Black = new(0, 0, 0);
    public static readonly ColorRgba Transparent = new(0, 0, 0, 0);

    /// <summary>From 0–1 channels; values outside are clamped.</summary>
    public static ColorRgba FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>From "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static ColorRgba FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // The length is checked too, since TryParse alone would accept shorter text such as FFF.
        if ((s.Length != 6 && s.Length != 8)
            || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        }

        if (s.Length == 6)
        {
            // Six digits carry no alpha, so the channels move up a byte and opaque fills the gap:
            // FF8000 becomes FF8000FF.
            value = (value << 8) | 0xFF;
        }

        return new ColorRgba((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
    }

    public float RedF => R / 255f;

    public float GreenF => G / 255f;

    public float BlueF => B / 255f;

    public float AlphaF => A / 255f;

    public Vector4 ToVector4() => new(RedF, GreenF, BlueF, AlphaF);

    public Vector3 ToVector3() => new(RedF, GreenF, BlueF);

    public ColorRgba WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Channel-wise product (tinting).</summary>
    public ColorRgba Multiply(ColorRgba other) =>
        new((byte)((R * other.R + 127) / 255), (byte)((G * other.G + 127) / 255), (byte)((B * other.B + 127) / 255), (byte)((A * other.A + 127) / 255));

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t)
    {
        // A t outside 0–1 could push a channel past a byte. From 0 to 255, 0.25 gives 63.75,
        // stored as 64.
        t = Math.Clamp(t, 0f, 1f);
        return new ColorRgba(
            (byte)MathF.Round(a.R + ((b.R - a.R) * t)),
            (byte)MathF.Round(a.G + ((b.G - a.G) * t)),
            (byte)MathF.Round(a.B + ((b.B - a.B) * t)),
            (byte)MathF.Round(a.A + ((b.A - a.A) * t)));
    }

    /// <summary>
    /// Writes all eight digits, alpha last, so FromHex can read the text back.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");

    /// <summary>
    /// NaN is replaced first because Clamp would let it through. 0.5 gives 127.5, which rounds to
    /// the even 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
}
