using System.Numerics;

namespace BoltBarrage.Engine.UI;

public enum UiContentType : byte
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>ASCII letters and digits, for codes; Persian and Arabic digits are accepted as ASCII digits.</summary>
    Alphanumeric,

    /// <summary>Digits with an optional leading minus.</summary>
    Integer,
}

/// <summary>
/// A one-line text field. A click focuses it; while focused it takes the typed characters from
/// the pointer input, Backspace deletes, Enter confirms, Escape restores the text it had when
/// focused, Tab moves to the next field. The caret blinks on unscaled time.
/// </summary>
public class UiInputField : UiSelectable
{
    public const float CaretBlinkPeriod = 1.06f;

    private char[] buffer = new char[16];
    private int length;
    private string text = string.Empty;
    private string textAtFocus = string.Empty;
    private string placeholder = string.Empty;
    private int characterLimit;
    private UiColor textColor = UiColor.White;
    private UiColor placeholderColor = new(255, 255, 255, 110);
    private float focusTime;

    public UiInputField()
    {
        Color = new UiColor(16, 20, 30);
        CornerRadius = 12f;
        OutlineColor = new UiColor(90, 100, 130);
        OutlineWidth = 2f;
        Size = new Vector2(480f, 88f);
        Label = Add(new UiText { Name = "Label", FontSize = 40f });
        Label.Stretch(20f, 6f, 20f, 6f);
        Caret = Add(new UiImage { Name = "Caret", RaycastTarget = false, Opacity = 0f });
        RefreshLabel();
    }

    /// <summary>Shows the text, or the placeholder while the text is empty.</summary>
    public UiText Label { get; }

    public UiImage Caret { get; }

    public float CaretWidth { get; set; } = 3f;

    public event Action<string>? OnValueChanged;

    /// <summary>Raised when editing ends: Enter, Escape, Tab, a press elsewhere, or <see cref="EndEdit"/>.</summary>
    public event Action<string>? OnEndEdit;

    public bool IsFocused { get; private set; }

    /// <summary>The current text; assigning filters it through the content type, case and limit.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public string Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value ?? string.Empty;
            RefreshLabel();
        }
    }

    /// <summary>Maximum number of characters; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    public UiContentType ContentType { get; set; }

    /// <summary>Typed letters are stored upper case (invite and gift codes).</summary>
    public bool Uppercase { get; set; }

    public UiColor TextColor
    {
        get => textColor;
        set
        {
            textColor = value;
            RefreshLabel();
        }
    }

    public UiColor PlaceholderColor
    {
        get => placeholderColor;
        set
        {
            placeholderColor = value;
            RefreshLabel();
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void Focus()
    {
        if (IsFocused || Canvas == null || !UiCanvas.IsInteractable(this))
        {
            return;
        }

        Canvas.SetFocus(this);
        IsFocused = true;
        textAtFocus = text;
        focusTime = Canvas.UnscaledTime;
    }

    /// <summary>Stops editing and keeps the text.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        Canvas?.ClearFocus(this);
        OnEndEdit?.Invoke(text);
    }

    /// <summary>Stops editing and puts back the text the field had when it was focused.</summary>
    public void CancelEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        SetText(textAtFocus, notify: true);
        EndEdit();
    }

    internal void ProcessTyping(in UiPointerInput input)
    {
        bool changed = false;
        if (input.KeyPressed(UiKeys.Backspace) && length > 0)
        {
            length--;
            if (length > 0 && char.IsLowSurrogate(buffer[length]) && char.IsHighSurrogate(buffer[length - 1]))
            {
                length--;
            }

            changed = true;
        }

        var typed = input.TypedText;
        if (typed != null)
        {
            var chars = typed.AsSpan();
            for (int i = 0; i < chars.Length; i++)
            {
                if (TryAccept(chars[i], length, out char accepted))
                {
                    Append(accepted);
                    changed = true;
                }
            }
        }

        if (changed)
        {
            if (!buffer.AsSpan(0, length).SequenceEqual(text.AsSpan()))
            {
                CommitBuffer(notify: true);
            }

            // Keep the caret solid while typing.
            focusTime = Canvas?.UnscaledTime ?? 0f;
        }

        if (input.KeyPressed(UiKeys.Escape))
        {
            CancelEdit();
        }
        else if (input.KeyPressed(UiKeys.Enter))
        {
            EndEdit();
        }
        else if (input.KeyPressed(UiKeys.Tab))
        {
            var next = Canvas?.NextInputField(this);
            EndEdit();
            next?.Focus();
        }
    }

    protected internal override void OnPointerUp(Vector2 point, bool click)
    {
        if (click)
        {
            Focus();
        }
    }

    protected internal override void OnCanvasChanged(UiCanvas? previous)
    {
        // Leaving the canvas (a window closed over it) ends the edit, so the field can be focused again later.
        if (IsFocused)
        {
            IsFocused = false;
            previous?.ClearFocus(this);
            OnEndEdit?.Invoke(text);
        }
    }

    protected internal override void ArrangeChildren()
    {
        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (child != Caret)
            {
                ArrangeChildByAnchors(child);
            }
        }

        PlaceChild(Caret, CaretRect());
    }

    protected internal override void Draw(UiDrawList list, float alpha, bool interactable)
    {
        bool blinkOn = Canvas != null && ((Canvas.UnscaledTime - focusTime) % CaretBlinkPeriod) < CaretBlinkPeriod * 0.5f;
        Caret.Opacity = IsFocused && blinkOn ? 1f : 0f;
        Caret.Color = textColor;
        base.Draw(list, alpha, interactable);
    }

    private UiRect CaretRect()
    {
        var label = Label.localRect;
        float size = Label.ResolvedFontSize;
        var measurer = Canvas?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        float width = text.Length == 0 ? 0f : MathF.Min(label.Width, measurer.Measure(text, size, Label.Bold, float.PositiveInfinity).X);

        // The caret sits at the logical end of the text, which is its left edge when the text runs right to left.
        bool rtl = Label.IsRightToLeft;
        float start = Label.ResolvedAlignment switch
        {
            UiTextAlign.Right => label.Right - width,
            UiTextAlign.Center => label.X + ((label.Width - width) * 0.5f),
            _ => label.X,
        };
        float x = rtl ? start : start + width;
        float height = MathF.Min(label.Height, size * ApproximateTextMeasurer.LineHeight);
        float y = Label.VerticalAlignment switch
        {
            UiVerticalAlign.Top => label.Y,
            UiVerticalAlign.Bottom => label.Bottom - height,
            _ => label.Y + ((label.Height - height) * 0.5f),
        };
        return new UiRect(x - (CaretWidth * 0.5f), y, CaretWidth, height);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        length = 0;
        foreach (char c in value)
        {
            if (TryAccept(c, length, out char accepted))
            {
                Append(accepted);
            }
        }

        if (!buffer.AsSpan(0, length).SequenceEqual(text.AsSpan()))
        {
            CommitBuffer(notify);
        }
    }

    private void CommitBuffer(bool notify)
    {
        text = new string(buffer, 0, length);
        RefreshLabel();
        if (notify)
        {
            OnValueChanged?.Invoke(text);
        }
    }

    private void Append(char c)
    {
        if (length == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[length++] = c;
    }

    private bool TryAccept(char c, int position, out char accepted)
    {
        accepted = c;
        if (characterLimit > 0 && position >= characterLimit)
        {
            return false;
        }

        if (char.IsControl(c))
        {
            return false;
        }

        if (ContentType != UiContentType.Standard)
        {
            accepted = c = ToAsciiDigit(c);
            bool ok = ContentType == UiContentType.Integer
                ? char.IsAsciiDigit(c) || (c == '-' && position == 0)
                : char.IsAsciiLetterOrDigit(c);
            if (!ok)
            {
                return false;
            }
        }

        if (Uppercase)
        {
            accepted = char.ToUpperInvariant(accepted);
        }

        return true;
    }

    /// <summary>Persian and Arabic-Indic digits count as the same digits in codes and numbers.</summary>
    private static char ToAsciiDigit(char c)
    {
        if (c >= '\u06F0' && c <= '\u06F9')
        {
            return (char)('0' + (c - '\u06F0'));
        }

        if (c >= '\u0660' && c <= '\u0669')
        {
            return (char)('0' + (c - '\u0660'));
        }

        return c;
    }

    private void RefreshLabel()
    {
        bool empty = text.Length == 0;
        Label.Text = empty ? placeholder : text;
        Label.Color = empty ? placeholderColor : textColor;
        MarkLayoutDirty();
    }
}
