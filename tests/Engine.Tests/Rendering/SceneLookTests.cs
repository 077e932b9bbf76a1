/*
 * Checks two pieces of look data by worked values: how much fog covers a given distance in each
 * mode, and how hex text becomes a colour.
 */
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Engine.Tests.Rendering;

public class SceneLookTests
{
    [Theory]
    [InlineData(FogMode.None, 500f, 0f)]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 200f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.632f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.632f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.221f)]
    public void Fog_amount_follows_its_mode(FogMode mode, float distance, float expected)
    {
        // Linear at 60 gives (60 - 20) / (100 - 20) = 0.5 and is clamped to 0 and 1 outside that
        // range. Exponential at 100 gives 1 - e^-1 ≈ 0.632.
        var look = new SceneLook { FogMode = mode, FogStart = 20f, FogEnd = 100f, FogDensity = 0.01f };

        Assert.Equal(expected, look.FogAmount(distance), 3);
    }

    /// <summary>
    /// The leading # is optional, and six digits mean full alpha.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("102030C0", 16, 32, 48, 192)]
    public void Colours_read_from_hex(string hex, int r, int g, int b, int a) =>
        Assert.Equal(new ColorRgba((byte)r, (byte)g, (byte)b, (byte)a), ColorRgba.FromHex(hex));

    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => ColorRgba.FromHex(hex));
}
