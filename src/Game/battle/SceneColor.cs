using System.Globalization;

namespace BoltBarrage.Game;

/// <summary>
/// A colour of the scenery (light, fog, ground, sky) or a drawing hint, with channels in [0, 1].
/// Authored as "#RRGGBB" or "#RRGGBBAA".
/// </summary>
public readonly record struct SceneColor(float R, float G, float B, float A = 1f)
{
    public static SceneColor White => new(1f, 1f, 1f);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA"; anything else gives false.</summary>
    public static bool TryParse(string? text, out SceneColor color)
    {
        color = White;
        if (text is null || (text.Length != 7 && text.Length != 9) || text[0] != '#')
        {
            return false;
        }

        Span<float> channels = [1f, 1f, 1f, 1f];
        for (var i = 0; i * 2 + 1 < text.Length; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + (i * 2), 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            {
                return false;
            }

            channels[i] = value / 255f;
        }

        color = new SceneColor(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    public override string ToString()
    {
        var text = "#" + Hex(R) + Hex(G) + Hex(B);
        return A >= 1f ? text : text + Hex(A);
    }

    private static string Hex(float channel) =>
        ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
