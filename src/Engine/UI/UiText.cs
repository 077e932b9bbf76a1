using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// Horizontal text alignment. Start and End follow the text direction (Start is right in a
/// right-to-left paragraph); draw commands only ever carry Left, Center or Right.
/// </summary>
public enum UiTextAlign : byte
{
    Start,
    Center,
    End,
    Left,
    Right,
}

public enum UiVerticalAlign : byte
{
    Top,
    Middle,
    Bottom,
}

public enum UiTextDirection : byte
{
    /// <summary>The first strong letter decides; text with none (numbers) follows the canvas.</summary>
    Auto,
    LeftToRight,
    RightToLeft,
}

/// <summary>
/// A label. Shaping and bidirectional ordering happen in the backend's text layer; this widget
/// carries the logical string, the base direction and the resolved alignment.
/// </summary>
public class UiText : Widget
{
    // The content is either a string, or (set from characters) a buffer made into a string only
    // when someone reads Text: a counter can change every frame without making garbage.
    private string? text = string.Empty;
    private char[] chars = [];
    private int charCount;
    private float fontSize = 32f;
    private bool bold;
    private bool wrap;
    private bool autoShrink;
    private float minFontSize = 16f;
    private UiTextAlign horizontalAlignment = UiTextAlign.Start;
    private UiVerticalAlign verticalAlignment = UiVerticalAlign.Middle;
    private UiTextDirection direction;
    private bool directionCacheValid;
    private bool directionCacheRtl;
    private bool directionCacheStrong;

    public UiText()
    {
    }

    public UiText(string text)
    {
        this.text = text ?? string.Empty;
    }

    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set
        {
            value ??= string.Empty;
            if (!ReferenceEquals(text, value) && !Content.SequenceEqual(value))
            {
                text = value;
                ContentChanged();
            }
            else
            {
                text = value;
            }
        }
    }

    /// <summary>The text as characters, whichever way it was set.</summary>
    public ReadOnlySpan<char> Content => text != null ? text.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>Sets the text from characters (formatted into a buffer, say); allocates nothing once the buffer is big enough.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Content))
        {
            return;
        }

        if (chars.Length < value.Length)
        {
            chars = new char[Math.Max(16, Math.Max(value.Length, chars.Length * 2))];
        }

        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
        ContentChanged();
    }

    private void ContentChanged()
    {
        directionCacheValid = false;
        MarkLayoutDirty();
    }

    /// <summary>Size in canvas units; the largest size when <see cref="AutoShrink"/> is on.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

    public bool Bold
    {
        get => bold;
        set => Set(ref bold, value);
    }

    /// <summary>A ring of this colour around every glyph (with <see cref="OutlineWidth"/>), so light text reads on light ground.</summary>
    public UiColor OutlineColor { get; set; }

    /// <summary>Width of the ring around the glyphs in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    /// <summary>Shrink from <see cref="FontSize"/> down to <see cref="MinFontSize"/> until the text fits the rect.</summary>
    public bool AutoShrink
    {
        get => autoShrink;
        set => Set(ref autoShrink, value);
    }

    public float MinFontSize
    {
        get => minFontSize;
        set => Set(ref minFontSize, value);
    }

    public UiColor Color { get; set; } = UiColor.White;

    // Alignment and direction place the caret of an input field, so they count as layout.
    public UiTextAlign HorizontalAlignment
    {
        get => horizontalAlignment;
        set => Set(ref horizontalAlignment, value);
    }

    public UiVerticalAlign VerticalAlignment
    {
        get => verticalAlignment;
        set => Set(ref verticalAlignment, value);
    }

    public UiTextDirection Direction
    {
        get => direction;
        set => Set(ref direction, value);
    }

    /// <summary>The size chosen by the last layout (differs from <see cref="FontSize"/> only when shrunk).</summary>
    public float ResolvedFontSize { get; private set; } = 32f;

    public bool IsRightToLeft => direction switch
    {
        UiTextDirection.RightToLeft => true,
        UiTextDirection.LeftToRight => false,
        _ => DetectRightToLeft(),
    };

    /// <summary>The alignment as a side: Left, Center or Right.</summary>
    public UiTextAlign ResolvedAlignment => horizontalAlignment switch
    {
        UiTextAlign.Start => IsRightToLeft ? UiTextAlign.Right : UiTextAlign.Left,
        UiTextAlign.End => IsRightToLeft ? UiTextAlign.Left : UiTextAlign.Right,
        _ => horizontalAlignment,
    };

    protected internal override Vector2 GetPreferredSize(float availableWidth)
    {
        var measurer = Canvas?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        float wrapWidth = !wrap ? float.PositiveInfinity : float.IsFinite(availableWidth) ? availableWidth : Size.X;
        return measurer.Measure(Content, fontSize, bold, wrapWidth);
    }

    protected internal override void ArrangeChildren()
    {
        ResolvedFontSize = autoShrink && !Content.IsEmpty ? FitFontSize() : fontSize;
        base.ArrangeChildren();
    }

    protected internal override void Draw(UiDrawList list, float alpha, bool interactable)
    {
        if (Content.IsEmpty)
        {
            return;
        }

        var color = Color.MultiplyAlpha(alpha);
        if (color.A == 0)
        {
            return;
        }

        var outline = OutlineWidth > 0f ? OutlineColor.MultiplyAlpha(alpha) : default;
        list.AddText(Rect, Text, ResolvedFontSize * mapScale, color, bold, ResolvedAlignment, verticalAlignment, wrap, IsRightToLeft, outline, OutlineWidth > 0f ? OutlineWidth * mapScale : 0f);
    }

    private float FitFontSize()
    {
        float max = fontSize;
        float min = MathF.Min(minFontSize, max);
        if (Fits(max))
        {
            return max;
        }

        // Measured size grows with font size, so bisect; a quarter unit is finer than anyone sees.
        float lo = min;
        float hi = max;
        while (hi - lo > 0.25f)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private bool Fits(float size)
    {
        var measurer = Canvas?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        var r = localRect;
        var m = measurer.Measure(Content, size, bold, wrap ? r.Width : float.PositiveInfinity);
        return m.X <= r.Width + 0.01f && m.Y <= r.Height + 0.01f;
    }

    private bool DetectRightToLeft()
    {
        if (!directionCacheValid)
        {
            directionCacheValid = true;
            directionCacheStrong = TryFirstStrongDirection(Content, out directionCacheRtl);
        }

        return directionCacheStrong ? directionCacheRtl : Canvas is { RightToLeft: true };
    }

    /// <summary>Finds the first letter with a direction: Hebrew and Arabic script blocks are right to left.</summary>
    internal static bool TryFirstStrongDirection(ReadOnlySpan<char> s, out bool rightToLeft)
    {
        foreach (char c in s)
        {
            if ((c >= '\u0590' && c <= '\u08FF') || (c >= '\uFB1D' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFF'))
            {
                if (char.IsLetter(c))
                {
                    rightToLeft = true;
                    return true;
                }

                continue;
            }

            if (char.IsLetter(c))
            {
                rightToLeft = false;
                return true;
            }
        }

        rightToLeft = false;
        return false;
    }
}
