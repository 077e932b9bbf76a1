using BoltBarrage.Engine.Diagnostics;
using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// The interface of one scene: the widget tree, the modal windows, the overlay for open lists,
/// input routing and the draw list. Screens are designed for 2340 × 1080 and scale to match the
/// screen height, so the canvas is always 1080 units tall and as wide as the aspect ratio allows.
/// </summary>
public sealed class UiCanvas
{
    public const float ReferenceWidth = 2340f;
    public const float ReferenceHeight = 1080f;

    /// <summary>The narrowest canvas the layouts are made for (4:3 at the reference height).</summary>
    public const float MinimumWidth = 1440f;

    private readonly Widget windowLayer;
    private readonly List<Widget> tickers = [];
    private Widget[] tickSnapshot = new Widget[16];
    private bool layoutDirty = true;

    // Widgets whose own layout changed since the last pass, when nothing called for a whole one:
    // on a battle screen hundreds of pointers move every frame and the rest of the tree stands still.
    private List<Widget> queuedLayouts = [];
    private List<Widget> queuedSwap = [];
    private int attachedWidgets;
    private bool rightToLeft;

    // Pointer state between frames.
    private Widget? pressTarget;
    private Widget? dragTarget;
    private Widget? hoverTarget;
    private bool dragging;
    private bool pressOver;
    private bool pointerCaptured;
    private bool pressStartedOutside;
    private bool releasedLastFrame;
    private Vector2 pressPoint;

    public UiCanvas(int screenWidth = (int)ReferenceWidth, int screenHeight = (int)ReferenceHeight)
    {
        Root = CreateLayer("Root");
        windowLayer = CreateLayer("Windows");
        Overlay = CreateLayer("Overlay");
        Windows = new UiWindowStack(this, windowLayer);
        SetScreenSize(screenWidth, screenHeight);
    }

    /// <summary>The scene's own widgets, drawn first.</summary>
    public Widget Root { get; }

    /// <summary>Modal windows, drawn above <see cref="Root"/>; each blocks everything under it.</summary>
    public UiWindowStack Windows { get; }

    /// <summary>Drawn above everything, modals included: open dropdown lists, tutorial highlights.</summary>
    public Widget Overlay { get; }

    public IUiTextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    public Vector2 CanvasSize { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    /// <summary>Persian layout: widgets marked to mirror are flipped and start-aligned text goes right.</summary>
    public bool RightToLeft
    {
        get => rightToLeft;
        set
        {
            if (rightToLeft != value)
            {
                rightToLeft = value;
                layoutDirty = true;
            }
        }
    }

    /// <summary>How far (canvas units) a press inside a scroll view may move before it becomes a scroll.</summary>
    public float DragThreshold { get; set; } = 20f;

    /// <summary>Seconds of unscaled time seen by <see cref="Update"/>; drives caret blinking.</summary>
    public float UnscaledTime { get; private set; }

    public UiInputField? FocusedInput { get; private set; }

    /// <summary>Pointer position in canvas units at the last update.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer is over something the interface draws and blocks with.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The pointer is over an enabled button, slider, field or scroll view.</summary>
    public bool IsPointerOverInteractive { get; private set; }

    /// <summary>
    /// The current press began on the interface (true up to and including its release frame), so the
    /// game must not treat it as a world tap or camera drag.
    /// </summary>
    public bool PointerCapturedByUi => pointerCaptured;

    /// <summary>The interface used the pointer this frame; the value <see cref="Update"/> returned.</summary>
    public bool PointerConsumed { get; private set; }

    /// <summary>The widget that got the current press, if any.</summary>
    public Widget? PressedWidget => pressTarget;

    public Widget? HoveredWidget => hoverTarget;

    public bool IsLayoutDirty => layoutDirty || queuedLayouts.Count > 0;

    public void SetScreenSize(int widthPx, int heightPx)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(widthPx, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(heightPx, 1);
        var newSize = new Vector2(widthPx, heightPx);
        if (newSize == ScreenSize)
        {
            return;
        }

        ScreenSize = newSize;
        // Scaled to the height, unless that leaves the canvas narrower than the layouts allow (a tall
        // window): then to the width, and the canvas grows taller instead, so nothing overlaps or leaves the sides.
        Scale = Math.Min(heightPx / ReferenceHeight, widthPx / MinimumWidth);
        CanvasSize = new Vector2(widthPx / Scale, heightPx / Scale);
        layoutDirty = true;
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / Scale;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * Scale;

    public UiRect CanvasToScreen(UiRect canvasRect) => canvasRect.Scaled(Scale);

    public T Add<T>(T widget)
        where T : Widget => Root.Add(widget);

    public void InvalidateLayout() => layoutDirty = true;

    /// <summary>Notes that this widget's own layout values (or its children) changed.</summary>
    internal void InvalidateLayout(Widget widget)
    {
        if (layoutDirty || widget.LayoutQueued)
        {
            return;
        }

        widget.LayoutQueued = true;
        queuedLayouts.Add(widget);
    }

    /// <summary>Computes every active widget's rect. Runs by itself when something changed.</summary>
    public void Layout()
    {
        layoutDirty = false;
        ClearQueuedLayouts();
        var full = new UiRect(0f, 0f, CanvasSize.X, CanvasSize.Y);
        Root.LayoutAt(full, Vector2.Zero, 1f);
        windowLayer.LayoutAt(full, Vector2.Zero, 1f);
        Overlay.LayoutAt(full, Vector2.Zero, 1f);
    }

    public void EnsureLayout()
    {
        if (layoutDirty)
        {
            Layout();
            return;
        }

        if (queuedLayouts.Count > 0)
        {
            LayoutQueued();
        }
    }

    // Lays out again only the subtrees that changed, each from where its parent placed it last.
    // A parent that sizes or places its children itself (a layout group, a text) is laid out with
    // them, and so on up; a change that reaches a layer lays out everything, as a whole pass would.
    // Widgets marked during these layouts wait for the next pass, as after a whole one.
    private void LayoutQueued()
    {
        (queuedLayouts, queuedSwap) = (queuedSwap, queuedLayouts);
        var queued = queuedSwap;
        for (int i = 0; i < queued.Count; i++)
        {
            var widget = queued[i];
            widget.LayoutQueued = false;
            if (widget.Canvas != this)
            {
                continue;
            }

            while (widget.Parent is { } parent && !parent.ArrangesByAnchors)
            {
                widget = parent;
            }

            if (widget.Parent == null)
            {
                // One of the layers (or a widget directly on one that arranges its own): all of it.
                for (int j = i + 1; j < queued.Count; j++)
                {
                    queued[j].LayoutQueued = false;
                }

                queued.Clear();
                Layout();
                return;
            }

            if (widget.IsActiveInHierarchy)
            {
                widget.Parent.RelayoutChild(widget);
            }
        }

        queued.Clear();
    }

    private void ClearQueuedLayouts()
    {
        for (int i = 0; i < queuedLayouts.Count; i++)
        {
            queuedLayouts[i].LayoutQueued = false;
        }

        queuedLayouts.Clear();
    }

    /// <summary>
    /// Routes one frame of input and advances animations. Returns true when the interface used the
    /// pointer, so the game should ignore it this frame.
    /// </summary>
    public bool Update(in UiPointerInput input, float unscaledDeltaTime)
    {
        float dt = MathF.Max(0f, unscaledDeltaTime);
        UnscaledTime += dt;
        if (releasedLastFrame)
        {
            releasedLastFrame = false;
            pointerCaptured = false;
            pressStartedOutside = false;
        }

        EnsureLayout();
        var point = ScreenToCanvas(input.Position);
        PointerPosition = point;
        bool fingerLifted = input.IsTouch && !input.Down && !input.Held && !input.Up;
        var hit = fingerLifted ? null : HitTest(point);
        FindHandlers(hit, out var pressUnder, out var dragUnder);

        if (input.Down)
        {
            BeginPress(point, hit, pressUnder, dragUnder);
        }

        if (pointerCaptured && dragTarget != null && !input.Down)
        {
            if (dragging)
            {
                dragTarget.OnDragMove(point);
            }
            else if (Vector2.Distance(point, pressPoint) > DragThreshold)
            {
                // The finger is moving the list, not pressing the button it started on.
                pressTarget?.OnPointerUp(point, click: false);
                pressTarget = null;
                dragging = true;
                dragTarget.OnDragStart(pressPoint, point);
            }
        }

        pressOver = pressTarget != null && pressUnder == pressTarget;

        if (input.Up)
        {
            EndPress(point);
        }

        bool wheelUsed = false;
        if (input.WheelDelta != 0f && hit != null)
        {
            for (var w = hit; w != null; w = w.Parent)
            {
                if (w.HandlesWheel && IsInteractable(w) && w.OnWheel(input.WheelDelta))
                {
                    wheelUsed = true;
                    break;
                }
            }
        }

        var focused = FocusedInput;
        if (focused != null)
        {
            if (!focused.IsActiveInHierarchy)
            {
                focused.EndEdit();
            }
            else
            {
                focused.ProcessTyping(input);
            }
        }

        TickWidgets(dt);

        hoverTarget = pressUnder ?? dragUnder;
        IsPointerOverUi = hit != null;
        IsPointerOverInteractive = hoverTarget != null && IsInteractable(hoverTarget);
        PointerConsumed = pointerCaptured || wheelUsed || (hit != null && !pressStartedOutside);
        return PointerConsumed;
    }

    /// <summary>Fills <paramref name="list"/> in draw order: scene, windows bottom to top, overlay.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        EnsureLayout();
        list.Begin(Scale, CanvasSize);
        DrawTree(Root, list, 1f, true);
        DrawTree(windowLayer, list, 1f, true);
        DrawTree(Overlay, list, 1f, true);
    }

    /// <summary>The topmost raycast target under a canvas point, or null.</summary>
    public Widget? HitTest(Vector2 canvasPoint)
    {
        EnsureLayout();
        return HitTestTree(Overlay, canvasPoint) ?? HitTestTree(windowLayer, canvasPoint) ?? HitTestTree(Root, canvasPoint);
    }

    /// <summary>First widget with the id, depth first through scene, windows and overlay, active or not.</summary>
    public Widget? FindById(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return FindIn(Root, id) ?? FindIn(windowLayer, id) ?? FindIn(Overlay, id);
    }

    /// <summary>Whether presses reach the widget: it and every group above it are enabled.</summary>
    public static bool IsInteractable(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (widget is UiSelectable { Interactable: false })
        {
            return false;
        }

        for (var w = widget; w != null; w = w.Parent)
        {
            if (w.Group is { Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    internal UiSelectableState StateOf(UiSelectable selectable, bool interactable)
    {
        if (!interactable)
        {
            return UiSelectableState.Disabled;
        }

        if (pressTarget == selectable)
        {
            return pressOver ? UiSelectableState.Pressed : UiSelectableState.Normal;
        }

        if (dragging && dragTarget == selectable)
        {
            return UiSelectableState.Pressed;
        }

        // No hover highlight while any press is going on, a camera drag over the HUD included.
        bool idle = !pointerCaptured && !pressStartedOutside;
        return idle && hoverTarget == selectable ? UiSelectableState.Highlighted : UiSelectableState.Normal;
    }

    internal void SetFocus(UiInputField field)
    {
        if (FocusedInput == field)
        {
            return;
        }

        FocusedInput?.EndEdit();
        FocusedInput = field;
    }

    internal void ClearFocus(UiInputField field)
    {
        if (FocusedInput == field)
        {
            FocusedInput = null;
        }
    }

    /// <summary>Tab order: the next active, enabled input field after <paramref name="from"/> in tree order.</summary>
    internal UiInputField? NextInputField(UiInputField from)
    {
        UiInputField? first = null;
        bool seen = false;
        UiInputField? next = null;
        FindNextField(Root, from, ref first, ref seen, ref next);
        FindNextField(windowLayer, from, ref first, ref seen, ref next);
        FindNextField(Overlay, from, ref first, ref seen, ref next);
        return next ?? (first != from ? first : null);
    }

    internal void OnWidgetAttached(Widget widget)
    {
        layoutDirty = true;

        // Room to queue every widget on the canvas, made as they join rather than in play.
        if (++attachedWidgets > queuedLayouts.Capacity)
        {
            var room = Math.Max(attachedWidgets, queuedLayouts.Capacity * 2);
            queuedLayouts.Capacity = room;
            queuedSwap.Capacity = room;
        }

        if (widget.NeedsTick)
        {
            tickers.Add(widget);
        }
    }

    internal void OnWidgetDetached(Widget widget)
    {
        layoutDirty = true;
        attachedWidgets--;
        if (widget.NeedsTick)
        {
            tickers.Remove(widget);
        }

        if (pressTarget == widget)
        {
            pressTarget = null;
        }

        if (dragTarget == widget)
        {
            dragTarget = null;
            dragging = false;
        }

        if (hoverTarget == widget)
        {
            hoverTarget = null;
        }

        if (FocusedInput == widget)
        {
            FocusedInput = null;
        }
    }

    private Widget CreateLayer(string name)
    {
        var layer = new Widget { Name = name };
        layer.Stretch();
        layer.AttachTo(this);
        return layer;
    }

    private void BeginPress(Vector2 point, Widget? hit, Widget? pressUnder, Widget? dragUnder)
    {
        if (pointerCaptured)
        {
            // A missed release from the backend: finish the old press without a click.
            CancelPress(point);
        }

        if (FocusedInput != null && pressUnder != FocusedInput)
        {
            FocusedInput.EndEdit();
        }

        pressPoint = point;
        dragging = false;
        pressTarget = null;
        dragTarget = null;
        if (hit == null)
        {
            pointerCaptured = false;
            pressStartedOutside = true;
            return;
        }

        pointerCaptured = true;
        pressStartedOutside = false;
        if (dragUnder != null && dragUnder.DragStartsOnPress)
        {
            if (IsInteractable(dragUnder))
            {
                dragTarget = dragUnder;
                dragging = true;
                dragUnder.OnDragStart(point, point);
            }

            return;
        }

        if (pressUnder != null && IsInteractable(pressUnder))
        {
            pressTarget = pressUnder;
            pressUnder.OnPointerDown(point);
        }

        if (dragUnder != null && IsInteractable(dragUnder))
        {
            dragTarget = dragUnder;
        }
    }

    private void EndPress(Vector2 point)
    {
        if (pointerCaptured)
        {
            if (dragging && dragTarget != null)
            {
                dragTarget.OnDragEnd(point);
            }
            else if (pressTarget != null)
            {
                var target = pressTarget;
                bool click = pressOver && target.Canvas == this && target.IsActiveInHierarchy && IsInteractable(target);
                pressTarget = null;
                target.OnPointerUp(point, click);
            }
        }

        pressTarget = null;
        dragTarget = null;
        dragging = false;
        pressOver = false;
        releasedLastFrame = true;
    }

    private void CancelPress(Vector2 point)
    {
        if (dragging)
        {
            dragTarget?.OnDragEnd(point);
        }
        else
        {
            pressTarget?.OnPointerUp(point, click: false);
        }

        pressTarget = null;
        dragTarget = null;
        dragging = false;
    }

    /// <summary>
    /// Walks up from the hit widget: the first press or drag handler decides. A slider takes the
    /// whole gesture; a button takes the press and the scroll view above it may take a drag later.
    /// </summary>
    private static void FindHandlers(Widget? hit, out Widget? press, out Widget? drag)
    {
        press = null;
        drag = null;
        for (var w = hit; w != null; w = w.Parent)
        {
            if (press == null)
            {
                if (w.HandlesDrag && w.DragStartsOnPress)
                {
                    drag = w;
                    return;
                }

                if (w.HandlesPress)
                {
                    press = w;
                    continue;
                }
            }

            if (w.HandlesDrag && !w.DragStartsOnPress)
            {
                drag = w;
                return;
            }
        }
    }

    private void TickWidgets(float dt)
    {
        // Ticks may open or close lists, which adds or removes tickers; iterate over a copy.
        int count = tickers.Count;
        if (tickSnapshot.Length < count)
        {
            Array.Resize(ref tickSnapshot, Math.Max(count, tickSnapshot.Length * 2));
        }

        tickers.CopyTo(tickSnapshot);
        for (int i = 0; i < count; i++)
        {
            var w = tickSnapshot[i];
            tickSnapshot[i] = null!;
            if (w.Canvas == this && w.IsActiveInHierarchy)
            {
                if (AllocationLedger.Enabled)
                {
                    AllocationLedger.Begin();
                    try
                    {
                        w.Tick(dt);
                    }
                    finally
                    {
                        AllocationLedger.End(w.GetType(), "Tick");
                    }
                }
                else
                {
                    w.Tick(dt);
                }
            }
        }
    }

    private static Widget? HitTestTree(Widget w, Vector2 p)
    {
        if (!w.Active || w.Group is { BlocksInput: false })
        {
            return null;
        }

        bool inside = w.Rect.Contains(p);
        if (w.ClipChildren && !inside)
        {
            return null;
        }

        for (int i = w.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTestTree(w.GetChild(i), p);
            if (hit != null)
            {
                return hit;
            }
        }

        return w.RaycastTarget && inside ? w : null;
    }

    private static void DrawTree(Widget w, UiDrawList list, float parentAlpha, bool parentInteractable)
    {
        if (!w.Active)
        {
            return;
        }

        var group = w.Group;
        float alpha = parentAlpha * w.Opacity * (group?.Alpha ?? 1f);
        if (alpha <= 0f)
        {
            return;
        }

        bool interactable = parentInteractable && (group?.Interactable ?? true);
        bool culled = list.HasClip && !list.CurrentClip.Overlaps(w.Rect);
        if (!culled)
        {
            w.Draw(list, alpha, interactable);
        }

        if (w.ChildCount == 0)
        {
            return;
        }

        if (w.ClipChildren)
        {
            if (culled)
            {
                return;
            }

            list.PushClip(w.Rect);
        }

        for (int i = 0; i < w.ChildCount; i++)
        {
            DrawTree(w.GetChild(i), list, alpha, interactable);
        }

        if (w.ClipChildren)
        {
            list.PopClip();
        }
    }

    private static Widget? FindIn(Widget w, string id)
    {
        if (string.Equals(w.Id, id, StringComparison.Ordinal))
        {
            return w;
        }

        for (int i = 0; i < w.ChildCount; i++)
        {
            var found = FindIn(w.GetChild(i), id);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void FindNextField(Widget w, UiInputField from, ref UiInputField? first, ref bool seen, ref UiInputField? next)
    {
        if (next != null || !w.Active)
        {
            return;
        }

        if (w is UiInputField field && IsInteractable(field))
        {
            if (field == from)
            {
                seen = true;
            }
            else if (seen)
            {
                next = field;
                return;
            }
            else
            {
                first ??= field;
            }
        }

        for (int i = 0; i < w.ChildCount; i++)
        {
            FindNextField(w.GetChild(i), from, ref first, ref seen, ref next);
        }
    }
}
