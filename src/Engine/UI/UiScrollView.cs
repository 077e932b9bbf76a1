using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// A clipped viewport over a larger content widget. Dragging moves the content with the finger,
/// keeps moving with inertia after release and springs back when pulled past an end. The wheel
/// scrolls too. <see cref="ScrollOffset"/> is how far the content has moved from its start
/// (0 = top / start edge, growing towards the end).
/// </summary>
public sealed class UiScrollView : Widget
{
    private Widget content;
    private bool vertical = true;
    private bool horizontal;
    private Vector2 offset;
    private Vector2 velocity;
    private Vector2 previousOffset;
    private Vector2 dragStartOffset;
    private Vector2 dragStartPoint;
    private bool dragging;

    public UiScrollView()
    {
        RaycastTarget = true;
        Size = new Vector2(600f, 800f);
        Viewport = Add(new Widget { Name = "Viewport", ClipChildren = true });
        Viewport.Stretch();
        content = Viewport.Add(new Widget { Name = "Content" });
        ApplyContentAnchors();
    }

    /// <summary>The clipping area; the content's parent.</summary>
    public Widget Viewport { get; }

    /// <summary>
    /// The scrolled widget. Assigning replaces it and anchors it to the start of the scroll axes;
    /// a layout with <see cref="Widget.FitContentHeight"/> makes a list that grows with its items.
    /// </summary>
    public Widget Content
    {
        get => content;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == content)
            {
                return;
            }

            content.RemoveFromParent();
            content = Viewport.Add(value);
            content.MirrorInRightToLeft = MirrorInRightToLeft;
            ApplyContentAnchors();
            ApplyOffset();
        }
    }

    public bool Vertical
    {
        get => vertical;
        set
        {
            vertical = value;
            ApplyContentAnchors();
        }
    }

    public bool Horizontal
    {
        get => horizontal;
        set
        {
            horizontal = value;
            ApplyContentAnchors();
        }
    }

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Allow pulling past the ends, springing back on release; otherwise the offset is clamped.</summary>
    public bool Elastic { get; set; } = true;

    /// <summary>Roughly the time the spring takes to return, in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelSensitivity { get; set; } = 80f;

    public bool IsDragging => dragging;

    public Vector2 Velocity => velocity;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>Largest in-range offset, from the last layout.</summary>
    public Vector2 MaxScrollOffset
    {
        get
        {
            var view = Viewport.localRect;
            var c = content.localRect;
            return new Vector2(
                horizontal ? MathF.Max(0f, c.Width - view.Width) : 0f,
                vertical ? MathF.Max(0f, c.Height - view.Height) : 0f);
        }
    }

    /// <summary>Setting it jumps there (clamped to the range) and stops any motion.</summary>
    public Vector2 ScrollOffset
    {
        get => offset;
        set
        {
            velocity = Vector2.Zero;
            SetOffset(Vector2.Clamp(value, Vector2.Zero, MaxScrollOffset));
        }
    }

    /// <summary>0 at the start (top, or the reading start horizontally) and 1 at the end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxScrollOffset;
            return new Vector2(max.X > 0f ? offset.X / max.X : 0f, max.Y > 0f ? offset.Y / max.Y : 0f);
        }

        set => ScrollOffset = Vector2.Clamp(value, Vector2.Zero, Vector2.One) * MaxScrollOffset;
    }

    protected internal override bool HandlesDrag => true;

    protected internal override bool HandlesWheel => true;

    protected internal override bool NeedsTick => true;

    protected internal override void OnDragStart(Vector2 pressPoint, Vector2 point)
    {
        dragging = true;
        dragStartPoint = point;
        dragStartOffset = offset;
        previousOffset = offset;
        velocity = Vector2.Zero;
    }

    protected internal override void OnDragMove(Vector2 point)
    {
        float toLocal = Viewport.mapScale > 0f ? 1f / Viewport.mapScale : 1f;
        var moved = (point - dragStartPoint) * toLocal;

        // Content follows the finger; in a mirrored list the start is on the right, so x runs the other way.
        float dx = content.IsMirrored ? -moved.X : moved.X;
        var raw = new Vector2(horizontal ? dragStartOffset.X - dx : offset.X, vertical ? dragStartOffset.Y - moved.Y : offset.Y);
        var max = MaxScrollOffset;
        var view = Viewport.localRect.Size;
        if (Elastic)
        {
            raw = new Vector2(RubberBand(raw.X, max.X, view.X), RubberBand(raw.Y, max.Y, view.Y));
        }
        else
        {
            raw = Vector2.Clamp(raw, Vector2.Zero, max);
        }

        SetOffset(raw);
    }

    protected internal override void OnDragEnd(Vector2 point) => dragging = false;

    protected internal override bool OnWheel(float delta)
    {
        var max = MaxScrollOffset;
        var o = offset;
        if (vertical && max.Y > 0f)
        {
            o.Y -= delta * WheelSensitivity;
        }
        else if (horizontal && max.X > 0f)
        {
            o.X -= delta * WheelSensitivity;
        }
        else
        {
            return false;
        }

        velocity = Vector2.Zero;
        SetOffset(Vector2.Clamp(o, Vector2.Zero, max));
        return true;
    }

    protected internal override void Tick(float unscaledDeltaTime)
    {
        float dt = unscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var o = offset;
        if (dragging)
        {
            // Smoothed so the release speed reflects the last few frames, not one jittery sample.
            var instant = (o - previousOffset) / dt;
            velocity = Vector2.Lerp(velocity, instant, MathF.Min(1f, dt * 10f));
        }
        else
        {
            var max = MaxScrollOffset;
            float vx = velocity.X;
            float vy = velocity.Y;
            o.X = Coast(o.X, ref vx, max.X, dt);
            o.Y = Coast(o.Y, ref vy, max.Y, dt);
            velocity = new Vector2(vx, vy);
            SetOffset(o);
        }

        previousOffset = offset;
    }

    protected override void OnMirrorInRightToLeftChanged() => content.MirrorInRightToLeft = MirrorInRightToLeft;

    private float Coast(float position, ref float speed, float max, float dt)
    {
        if (position < 0f || position > max)
        {
            float target = position < 0f ? 0f : max;
            if (!Elastic)
            {
                speed = 0f;
                return target;
            }

            float next = SmoothDamp(position, target, ref speed, Elasticity, dt);
            if (MathF.Abs(next - target) < 0.05f)
            {
                speed = 0f;
                return target;
            }

            return next;
        }

        if (!Inertia || speed == 0f)
        {
            speed = 0f;
            return position;
        }

        speed *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(speed) < 1f)
        {
            speed = 0f;
        }

        float moved = position + (speed * dt);
        if (!Elastic && (moved < 0f || moved > max))
        {
            speed = 0f;
            return Math.Clamp(moved, 0f, max);
        }

        return moved;
    }

    private void SetOffset(Vector2 value)
    {
        if (value == offset)
        {
            return;
        }

        offset = value;
        ApplyOffset();
        OnValueChanged?.Invoke(NormalizedPosition);
    }

    private void ApplyOffset() => content.AnchoredPosition = new Vector2(-offset.X, -offset.Y);

    private void ApplyContentAnchors()
    {
        // Content hangs from the top left of the viewport and stretches across any axis that does not scroll.
        content.Pivot = Vector2.Zero;
        content.AnchorMin = Vector2.Zero;
        var s = content.Size;
        if (horizontal && vertical)
        {
            content.AnchorMax = Vector2.Zero;
        }
        else if (horizontal)
        {
            content.AnchorMax = new Vector2(0f, 1f);
            content.Size = new Vector2(s.X, 0f);
        }
        else
        {
            content.AnchorMax = new Vector2(1f, 0f);
            content.Size = new Vector2(0f, s.Y);
        }
    }

    /// <summary>How far the content goes when pulled <paramref name="value"/> past an end: less and less the further it goes.</summary>
    private static float RubberBand(float value, float max, float viewSize)
    {
        if (viewSize <= 0f)
        {
            return Math.Clamp(value, 0f, max);
        }

        if (value < 0f)
        {
            return -Resist(-value, viewSize);
        }

        return value > max ? max + Resist(value - max, viewSize) : value;

        static float Resist(float overshoot, float view) => (1f - (1f / ((overshoot * 0.55f / view) + 1f))) * view;
    }

    /// <summary>Critically damped spring towards the target, without overshooting it.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (speed + (omega * change)) * dt;
        speed = (speed - (omega * temp)) * decay;
        float result = target + ((change + temp) * decay);
        if ((target - current > 0f) == (result > target))
        {
            speed = 0f;
            return target;
        }

        return result;
    }
}
