using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// A node of the interface tree, placed by anchors inside its parent. Anchors and pivot are fractions of the
/// parent rect in UI space (0,0 = top left, 1,1 = bottom right); positions and sizes are canvas
/// units with y pointing down. <see cref="Size"/> adds to the stretched size when the anchors are
/// apart, so anchors 0..1 with size (-40, -40) is the parent inset by 20 on each side.
/// </summary>
public class Widget
{
    private readonly List<Widget> children = [];
    private bool mRaising;
    private bool active = true;
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 size = new(100f, 100f);
    private float scale = 1f;
    private bool mirrorInRightToLeft;
    private bool clipChildren;
    private bool ignoreLayout;
    private bool fitContentWidth;
    private bool fitContentHeight;

    // Results of the last layout pass. localRect is in the parent's unscaled frame; canvas = offset + scale * local.
    internal UiRect localRect;
    internal Vector2 mapOffset;
    internal float mapScale = 1f;

    /// <summary>Stable name that tests and the tutorial highlight look up with <see cref="UiCanvas.FindById"/>.</summary>
    public string? Id { get; set; }

    /// <summary>Free-form name for debugging.</summary>
    public string? Name { get; set; }

    public UiCanvas? Canvas { get; private set; }

    public Widget? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>The children in draw order. Per-frame code should use <see cref="ChildCount"/> and <see cref="GetChild"/>.</summary>
    public IReadOnlyList<Widget> Children => children;

    public Widget GetChild(int index) => children[index];

    /// <summary>An inactive widget and its subtree are neither laid out, drawn nor hit.</summary>
    public bool Active
    {
        get => active;
        set => Set(ref active, value);
    }

    public bool IsActiveInHierarchy
    {
        get
        {
            for (var w = this; w != null; w = w.Parent)
            {
                if (!w.active)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point of the widget that sits at its anchored position; also the centre of <see cref="Scale"/>.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>The size when the anchors meet; the amount added to the stretched size when they are apart.</summary>
    public Vector2 Size
    {
        get => size;
        set => Set(ref size, value);
    }

    /// <summary>Uniform scale of the widget and its subtree about the pivot, for pop-in animations. Layout ignores it.</summary>
    public float Scale
    {
        get => scale;
        set => Set(ref scale, value);
    }

    /// <summary>Fades this widget and everything below it.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Whether hit testing can stop at this widget. Pointers pass through widgets that are not targets.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Clip the children's drawing and hit testing to this widget's rect.</summary>
    public bool ClipChildren
    {
        get => clipChildren;
        set => Set(ref clipChildren, value);
    }

    /// <summary>Layout groups skip this child and place it by its own anchors instead.</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    /// <summary>Take the width from the content's preferred size (text, layout) rather than from anchors and size.</summary>
    public bool FitContentWidth
    {
        get => fitContentWidth;
        set => Set(ref fitContentWidth, value);
    }

    /// <summary>Take the height from the content's preferred size, so a scroll list grows with its items.</summary>
    public bool FitContentHeight
    {
        get => fitContentHeight;
        set => Set(ref fitContentHeight, value);
    }

    /// <summary>
    /// In a right-to-left canvas, flip this widget horizontally: anchors and pivot x become 1 − x and
    /// the x position is negated; layouts reverse their horizontal order.
    /// </summary>
    public bool MirrorInRightToLeft
    {
        get => mirrorInRightToLeft;
        set
        {
            if (mirrorInRightToLeft != value)
            {
                mirrorInRightToLeft = value;
                MarkLayoutDirty();
                OnMirrorInRightToLeftChanged();
            }
        }
    }

    /// <summary>True when this widget is currently drawn mirrored.</summary>
    public bool IsMirrored => mirrorInRightToLeft && Canvas is { RightToLeft: true };

    /// <summary>Optional subtree-wide alpha, interactability and input blocking.</summary>
    public UiGroup? Group { get; set; }

    /// <summary>The rect in canvas units from the last layout, scale included.</summary>
    public UiRect Rect { get; private set; }

    /// <summary>Anchors at one point of the parent; pivot at the same point, so the position offsets that corner or edge.</summary>
    public void SetAnchor(float x, float y)
    {
        AnchorMin = new Vector2(x, y);
        AnchorMax = new Vector2(x, y);
        Pivot = new Vector2(x, y);
    }

    /// <summary>Anchored at a point of the parent, with an offset and a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 widgetSize)
    {
        SetAnchor(anchor.X, anchor.Y);
        AnchoredPosition = position;
        Size = widgetSize;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    public T Add<T>(T child)
        where T : Widget => Insert(children.Count, child);

    /// <summary>Inserts (or moves) a child at a sibling index; a child of another parent is moved here.</summary>
    public T Insert<T>(int index, T child)
        where T : Widget
    {
        ArgumentNullException.ThrowIfNull(child);
        for (var w = this; w != null; w = w.Parent)
        {
            if (w == child)
            {
                throw new InvalidOperationException("A widget cannot be added below itself.");
            }
        }

        if (child.Parent == this)
        {
            int old = IndexOfChild(child);
            if (old == Math.Clamp(index, 0, children.Count - 1))
            {
                // Already there (a widget brought to the front again): nothing moves.
                return child;
            }

            children.RemoveAt(old);
            index = Math.Clamp(index > old ? index - 1 : index, 0, children.Count);
            children.Insert(index, child);
            MarkLayoutDirty();
            return child;
        }

        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)index, (uint)children.Count, nameof(index));
        child.Parent?.Remove(child);
        children.Insert(index, child);
        child.Parent = this;
        child.AttachTo(Canvas);
        MarkLayoutDirty();
        return child;
    }

    private int IndexOfChild(Widget child)
    {
        // By reference: the list's own search calls Equals on every sibling.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children);
        for (int i = 0; i < span.Length; i++)
        {
            if (ReferenceEquals(span[i], child))
            {
                return i;
            }
        }

        return -1;
    }

    public bool Remove(Widget child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent != this)
        {
            return false;
        }

        children.Remove(child);
        child.Parent = null;
        child.AttachTo(null);
        MarkLayoutDirty();
        return true;
    }

    public void RemoveFromParent() => Parent?.Remove(this);

    public void RemoveAllChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Remove(children[i]);
        }
    }

    public int SiblingIndex
    {
        get => Parent?.IndexOfChild(this) ?? 0;
        set => Parent?.Insert(value, this);
    }

    public void SetAsLastSibling() => Parent?.Insert(Parent.children.Count, this);

    /// <summary>
    /// Brings the given children to the front in the given order (each at its first mention), as
    /// <see cref="SetAsLastSibling"/> on each would, but in one pass over the children instead of
    /// one each. Widgets that are not children of this one are passed over.
    /// </summary>
    public void BringToFront(List<Widget> raised)
    {
        ArgumentNullException.ThrowIfNull(raised);
        var marked = 0;
        foreach (var widget in raised)
        {
            if (widget.Parent == this && !widget.mRaising)
            {
                widget.mRaising = true;
                marked++;
            }
        }

        if (marked == 0)
        {
            return;
        }

        var kept = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.mRaising)
            {
                children[kept++] = child;
            }
        }

        foreach (var widget in raised)
        {
            if (widget.mRaising)
            {
                widget.mRaising = false;
                children[kept++] = widget;
            }
        }

        MarkLayoutDirty();
    }

    public void SetAsFirstSibling() => Parent?.Insert(0, this);

    public bool IsDescendantOf(Widget ancestor)
    {
        for (var w = Parent; w != null; w = w.Parent)
        {
            if (w == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => Id ?? Name ?? GetType().Name;

    /// <summary>Sets a field that affects layout and marks the canvas for a new layout when it changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkLayoutDirty();
        }
    }

    protected void MarkLayoutDirty() => Canvas?.InvalidateLayout(this);

    /// <summary>On the canvas's list of widgets to lay out again.</summary>
    internal bool LayoutQueued;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> sByAnchors = new();

    /// <summary>
    /// Places its children by their own anchors only and wants its own size whatever they are:
    /// a change to one child then moves nothing but that child's subtree.
    /// </summary>
    internal bool ArrangesByAnchors => sByAnchors.GetOrAdd(GetType(), static type =>
    {
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        return type.GetMethod(nameof(ArrangeChildren), Flags, Type.EmptyTypes)?.DeclaringType == typeof(Widget)
            && type.GetMethod(nameof(GetPreferredSize), Flags, [typeof(float)])?.DeclaringType == typeof(Widget);
    });

    /// <summary>Lays one child out again where <see cref="ArrangeChildren"/> put it, from this widget's last layout.</summary>
    internal void RelayoutChild(Widget child) => ArrangeChildByAnchors(child);

    /// <summary>Composite widgets pass the mirroring flag on to their internal parts.</summary>
    protected virtual void OnMirrorInRightToLeftChanged()
    {
    }

    /// <summary>Called after the widget joined or left a canvas (for example to close an open list).</summary>
    protected internal virtual void OnCanvasChanged(UiCanvas? previous)
    {
    }

    // ---- Layout ----

    /// <summary>
    /// The size this widget would like, given the width it will get (infinite when unknown).
    /// A plain widget wants its <see cref="Size"/>.
    /// </summary>
    protected internal virtual Vector2 GetPreferredSize(float availableWidth) => size;

    /// <summary>Places the children once this widget's rect is known. Layout groups override this.</summary>
    protected internal virtual void ArrangeChildren()
    {
        for (int i = 0; i < children.Count; i++)
        {
            ArrangeChildByAnchors(children[i]);
        }
    }

    protected void ArrangeChildByAnchors(Widget child)
    {
        if (child.active)
        {
            PlaceChild(child, AnchoredRectOf(child));
        }
    }

    /// <summary>Lays a child (and its subtree) out at a rect in this widget's unscaled frame.</summary>
    protected void PlaceChild(Widget child, UiRect rect)
    {
        if (child.Parent != this)
        {
            throw new InvalidOperationException("Only children can be placed.");
        }

        if (child.active)
        {
            child.LayoutAt(rect, mapOffset, mapScale);
        }
    }

    /// <summary>This widget's rect from the last layout, in its parent's unscaled frame.</summary>
    protected UiRect LocalRect => localRect;

    /// <summary>The rect the child's anchors, pivot, position and size give inside this widget.</summary>
    protected UiRect AnchoredRectOf(Widget child)
    {
        var p = localRect;
        bool mirrored = child.IsMirrored;
        var aMin = child.anchorMin;
        var aMax = child.anchorMax;
        var piv = child.pivot;
        var pos = child.anchoredPosition;
        if (mirrored)
        {
            (aMin.X, aMax.X) = (1f - aMax.X, 1f - aMin.X);
            piv.X = 1f - piv.X;
            pos.X = -pos.X;
        }

        float x0 = p.X + (aMin.X * p.Width);
        float x1 = p.X + (aMax.X * p.Width);
        float y0 = p.Y + (aMin.Y * p.Height);
        float y1 = p.Y + (aMax.Y * p.Height);

        float w = child.fitContentWidth ? child.GetPreferredSize(float.PositiveInfinity).X : x1 - x0 + child.size.X;
        w = MathF.Max(0f, w);
        float h = child.fitContentHeight ? child.GetPreferredSize(w).Y : y1 - y0 + child.size.Y;
        h = MathF.Max(0f, h);

        float px = x0 + ((x1 - x0) * piv.X) + pos.X;
        float py = y0 + ((y1 - y0) * piv.Y) + pos.Y;
        return new UiRect(px - (piv.X * w), py - (piv.Y * h), w, h);
    }

    internal void LayoutAt(UiRect local, Vector2 parentOffset, float parentScale)
    {
        localRect = local;
        float pivotX = IsMirrored ? 1f - pivot.X : pivot.X;
        var pivotPoint = new Vector2(local.X + (pivotX * local.Width), local.Y + (pivot.Y * local.Height));
        mapScale = parentScale * scale;
        mapOffset = parentOffset + (parentScale * (1f - scale) * pivotPoint);
        Rect = new UiRect(mapOffset + (mapScale * local.Position), mapScale * local.Size);
        ArrangeChildren();
    }

    // ---- Drawing ----

    /// <summary>Emits this widget's own commands (children are drawn by the canvas afterwards).</summary>
    protected internal virtual void Draw(UiDrawList list, float alpha, bool interactable)
    {
    }

    // ---- Input hooks, called by the canvas ----

    /// <summary>Receives press and release; the nearest such widget above the hit one gets them.</summary>
    protected internal virtual bool HandlesPress => false;

    protected internal virtual void OnPointerDown(Vector2 point)
    {
    }

    /// <summary>End of a press; <paramref name="click"/> when released over this widget and still enabled.</summary>
    protected internal virtual void OnPointerUp(Vector2 point, bool click)
    {
    }

    /// <summary>Receives drags. Unless <see cref="DragStartsOnPress"/>, a drag begins past the canvas drag threshold.</summary>
    protected internal virtual bool HandlesDrag => false;

    /// <summary>True for sliders: the drag starts on the press itself and nothing above gets the press.</summary>
    protected internal virtual bool DragStartsOnPress => false;

    protected internal virtual void OnDragStart(Vector2 pressPoint, Vector2 point)
    {
    }

    protected internal virtual void OnDragMove(Vector2 point)
    {
    }

    protected internal virtual void OnDragEnd(Vector2 point)
    {
    }

    protected internal virtual bool HandlesWheel => false;

    /// <summary>Returns true when the wheel was used, so it does not reach outer scroll views.</summary>
    protected internal virtual bool OnWheel(float delta) => false;

    /// <summary>Widgets that animate (scroll inertia, open lists) get <see cref="Tick"/> every canvas update.</summary>
    protected internal virtual bool NeedsTick => false;

    protected internal virtual void Tick(float unscaledDeltaTime)
    {
    }

    // ---- Canvas membership ----

    internal void AttachTo(UiCanvas? canvas)
    {
        if (Canvas == canvas)
        {
            return;
        }

        var previous = Canvas;
        previous?.OnWidgetDetached(this);
        Canvas = canvas;
        canvas?.OnWidgetAttached(this);
        for (int i = 0; i < children.Count; i++)
        {
            children[i].AttachTo(canvas);
        }

        OnCanvasChanged(previous);
    }
}
