/*
 * Turns a number into bar geometry and, for the slider, pointer positions back into a number.
 * Slider writes, whether from properties or from a drag through SetFromPointer and
 * NormalizedValue, end in SetValue, which limits the number, stores it and requests layout.
 * ArrangeChildren then derives the handle and fill rects from NormalizedValue, so the parts hold
 * no value of their own. The progress bar works differently: its value lives in its Fill image as
 * a fill amount, and the rect of that image does not depend on it.
 */
using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// A horizontal slider: a track, a fill from the start to the value and a handle. Pressing
/// anywhere on it jumps the handle there and dragging follows the pointer. Runs from the right in
/// a mirrored right-to-left layout.
/// </summary>
public class UiSlider : UiSelectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private Vector2 handleSize = new(56f, 56f);
    private float trackThickness = 16f;

    public UiSlider()
    {
        // The slider's own rect is only the touch area.
        Color = UiColor.Clear;
        Size = new Vector2(400f, 64f);
        Track = Add(new UiImage { Name = "Track", Color = new UiColor(60, 66, 82), CornerRadius = 8f, RaycastTarget = false });
        Fill = Add(new UiImage { Name = "Fill", Color = new UiColor(255, 196, 64), CornerRadius = 8f, RaycastTarget = false });
        Handle = Add(new UiImage { Name = "Handle", CornerRadius = 28f, RaycastTarget = false });
        // State tints go to the handle, because a tint on the slider's own transparent image would
        // not show.
        TintTarget = Handle;
    }

    public UiImage Track { get; }

    public UiImage Fill { get; }

    public UiImage Handle { get; }

    public event Action<float>? OnValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            SetValue(this.value, notify: true);
            // SetValue requests layout only when the value changes, but a new bound moves the
            // handle regardless: 5 sits halfway in 0..10 and a quarter along in 0..20.
            MarkLayoutDirty();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            SetValue(this.value, notify: true);
            MarkLayoutDirty();
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            SetValue(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    public float NormalizedValue
    {
        // An empty or reversed range reads as 0, which also avoids dividing by zero.
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + (Math.Clamp(value, 0f, 1f) * (maxValue - minValue));
    }

    public Vector2 HandleSize
    {
        get => handleSize;
        set => Set(ref handleSize, value);
    }

    public float TrackThickness
    {
        get => trackThickness;
        set => Set(ref trackThickness, value);
    }

    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, notify: false);

    /// <summary>
    /// Turns off the press handling inherited from UiSelectable; a press arrives as a drag that
    /// starts at once.
    /// </summary>
    protected internal override bool HandlesPress => false;

    protected internal override bool HandlesDrag => true;

    protected internal override bool DragStartsOnPress => true;

    protected internal override void OnDragStart(Vector2 pressPoint, Vector2 point) => SetFromPointer(point);

    protected internal override void OnDragMove(Vector2 point) => SetFromPointer(point);

    protected internal override void ArrangeChildren()
    {
        var r = LocalRect;
        // The handle's centre travels between points half a handle inside each end, so the handle
        // stays within the rect. With X 0, width 400, handle 56 and a value at 0.25, the centre is
        // 28 + 0.25 * 344 = 114; mirrored it is 286 and the fill runs from there to 400.
        float travelStart = r.X + (handleSize.X * 0.5f);
        float travelLength = MathF.Max(0f, r.Width - handleSize.X);
        float t = IsMirrored ? 1f - NormalizedValue : NormalizedValue;
        float handleX = travelStart + (t * travelLength);
        float centerY = r.Y + (r.Height * 0.5f);
        float trackY = centerY - (trackThickness * 0.5f);

        for (int i = 0; i < ChildCount; i++)
        {
            var child = GetChild(i);
            if (child == Track)
            {
                PlaceChild(Track, new UiRect(r.X, trackY, r.Width, trackThickness));
            }
            else if (child == Fill)
            {
                var fill = IsMirrored
                    ? UiRect.FromEdges(handleX, trackY, r.Right, trackY + trackThickness)
                    : UiRect.FromEdges(r.X, trackY, handleX, trackY + trackThickness);
                PlaceChild(Fill, fill);
            }
            else if (child == Handle)
            {
                PlaceChild(Handle, new UiRect(handleX - (handleSize.X * 0.5f), centerY - (handleSize.Y * 0.5f), handleSize.X, handleSize.Y));
            }
            else
            {
                // Children added by callers keep their own anchors.
                ArrangeChildByAnchors(child);
            }
        }
    }

    private void SetFromPointer(Vector2 point)
    {
        var r = Rect;
        // Rect includes the widget's scale but handleSize does not, so the handle is scaled before
        // the two are combined. This inverts the travel used in ArrangeChildren: at scale 1 and
        // width 400, a pointer 200 from the left gives (200 - 28) / 344 = 0.5.
        float handle = handleSize.X * mapScale;
        float length = r.Width - handle;
        float t = length > 0f ? Math.Clamp((point.X - r.X - (handle * 0.5f)) / length, 0f, 1f) : 0f;
        NormalizedValue = IsMirrored ? 1f - t : t;
    }

    private void SetValue(float newValue, bool notify)
    {
        // Bounds set one at a time may cross for a while, and Math.Clamp throws when its minimum
        // exceeds its maximum, so they are sorted first.
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        float v = Math.Clamp(newValue, lo, hi);
        if (wholeNumbers)
        {
            // Midpoints move away from zero, so 2.5 becomes 3 rather than the 2 of the default
            // rounding.
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
        }

        if (v.Equals(value))
        {
            return;
        }

        value = v;
        MarkLayoutDirty();
        if (notify)
        {
            // Raised after the value is stored, so a handler reading Value sees the new one.
            OnValueChanged?.Invoke(v);
        }
    }
}

/// <summary>A bar that fills from the start by <see cref="Value"/> (0..1): health, wave progress, loading.</summary>
public class UiProgressBar : UiImage
{
    public UiProgressBar()
    {
        Color = new UiColor(30, 34, 46);
        CornerRadius = 12f;
        Size = new Vector2(400f, 32f);
        RaycastTarget = false;
        Fill = Add(new UiImage
        {
            Name = "Fill",
            Color = new UiColor(96, 220, 120),
            CornerRadius = 10f,
            FillMethod = UiFillMethod.Horizontal,
            RaycastTarget = false,
        });
        Fill.Stretch(3f, 3f, 3f, 3f);
    }

    public UiImage Fill { get; }

    public float Value
    {
        get => Fill.FillAmount;
        set => Fill.FillAmount = Math.Clamp(value, 0f, 1f);
    }

    public UiColor FillColor
    {
        get => Fill.Color;
        set => Fill.Color = value;
    }

    public UiColor BackgroundColor
    {
        get => Color;
        set => Color = value;
    }

    /// <summary>
    /// IsMirrored reads each widget's own flag, so the fill needs a copy to run from the right
    /// along with the bar.
    /// </summary>
    protected override void OnMirrorInRightToLeftChanged() => Fill.MirrorInRightToLeft = MirrorInRightToLeft;
}
