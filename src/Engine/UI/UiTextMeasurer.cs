using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// Measures text for layout and auto-shrink. The desktop backend measures with its real fonts and
/// shaping; headless runs use <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface IUiTextMeasurer
{
    /// <summary>
    /// Size in canvas units of <paramref name="text"/> at <paramref name="fontSize"/>, wrapped at
    /// <paramref name="maxWidth"/> (use <see cref="float.PositiveInfinity"/> for a single line).
    /// </summary>
    Vector2 Measure(string text, float fontSize, bool bold, float maxWidth);

    /// <summary>The same for characters not yet made into a string; measurers that can, measure them as they are.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold, float maxWidth) =>
        Measure(new string(text), fontSize, bold, maxWidth);
}

/// <summary>
/// A font-free measurer: every character is a fixed fraction of the font size wide, lines are
/// 1.2 × size tall. Deterministic, so layout tests do not depend on installed fonts.
/// </summary>
public sealed class ApproximateTextMeasurer : IUiTextMeasurer
{
    public const float CharacterWidth = 0.55f;
    public const float BoldCharacterWidth = 0.6f;
    public const float LineHeight = 1.2f;

    public static ApproximateTextMeasurer Instance { get; } = new();

    public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth) =>
        Measure((text ?? string.Empty).AsSpan(), fontSize, bold, maxWidth);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold, float maxWidth)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return Vector2.Zero;
        }

        float charWidth = fontSize * (bold ? BoldCharacterWidth : CharacterWidth);
        int perLine = float.IsFinite(maxWidth) ? Math.Max(1, (int)MathF.Floor((maxWidth + 0.001f) / charWidth)) : int.MaxValue;

        int lines = 0;
        int widest = 0;
        int run = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                run++;
                continue;
            }

            // A segment longer than a line wraps into as many full lines as it needs.
            int segmentLines = run == 0 ? 1 : ((run - 1) / perLine) + 1;
            lines += segmentLines;
            widest = Math.Max(widest, Math.Min(run, perLine));
            run = 0;
        }

        return new Vector2(widest * charWidth, lines * fontSize * LineHeight);
    }
}
