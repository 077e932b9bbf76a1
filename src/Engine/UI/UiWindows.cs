namespace BoltBarrage.Engine.UI;

/// <summary>
/// A modal window: while open, a dim backdrop covers the canvas under it and takes every press
/// meant for what lies below. Position and size it like any widget (centred by default).
/// </summary>
public class UiWindow : UiPanel
{
    public UiWindow()
    {
        Size = new System.Numerics.Vector2(1200f, 760f);
    }

    public UiColor BackdropColor { get; set; } = new(0, 0, 0, 160);

    internal WindowHost? Host { get; set; }

    /// <summary>A click on the backdrop closes the window (a tap outside a dialog).</summary>
    public bool CloseOnBackdropClick { get; set; }

    public bool IsOpen => Host?.Parent != null;

    public event Action<UiWindow>? OnClosed;

    internal void RaiseClosed() => OnClosed?.Invoke(this);
}

/// <summary>The open windows, bottom to top. Only the top one receives input.</summary>
public sealed class UiWindowStack
{
    private readonly List<UiWindow> windows = [];
    private readonly UiCanvas canvas;
    private readonly Widget layer;

    internal UiWindowStack(UiCanvas canvas, Widget layer)
    {
        this.canvas = canvas;
        this.layer = layer;
    }

    public int Count => windows.Count;

    public UiWindow? Top => windows.Count == 0 ? null : windows[^1];

    public UiWindow this[int index] => windows[index];

    public bool Contains(UiWindow window) => windows.Contains(window);

    /// <summary>Opens the window on top (or brings an open one to the top).</summary>
    public void Push(UiWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (Top == window)
        {
            return;
        }

        windows.Remove(window);
        window.Host ??= new WindowHost(this, window);
        if (window.Parent != window.Host)
        {
            window.Host.Add(window);
        }

        layer.Add(window.Host);
        windows.Add(window);

        // Typing must not go on in a field the new window now covers.
        if (canvas.FocusedInput is { } focused && !focused.IsDescendantOf(window.Host))
        {
            focused.EndEdit();
        }
    }

    /// <summary>Closes the top window; returns it, or null when none was open.</summary>
    public UiWindow? Pop()
    {
        var top = Top;
        if (top != null)
        {
            Close(top);
        }

        return top;
    }

    /// <summary>Closes a window wherever it is in the stack.</summary>
    public bool Close(UiWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (!windows.Remove(window))
        {
            return false;
        }

        window.Host?.RemoveFromParent();
        window.RaiseClosed();
        return true;
    }

    public void CloseAll()
    {
        while (windows.Count > 0)
        {
            Close(windows[^1]);
        }
    }
}

/// <summary>Full-canvas holder of one window and its backdrop, so the backdrop sits right under its window.</summary>
internal sealed class WindowHost : Widget
{
    public WindowHost(UiWindowStack stack, UiWindow window)
    {
        Name = "WindowHost";
        Stretch();
        Add(new WindowBackdrop(stack, window)).Stretch();
    }
}

internal sealed class WindowBackdrop : UiImage
{
    private readonly UiWindowStack stack;
    private readonly UiWindow window;

    public WindowBackdrop(UiWindowStack stack, UiWindow window)
    {
        this.stack = stack;
        this.window = window;
        Name = "Backdrop";
    }

    protected internal override bool HandlesPress => true;

    protected internal override void OnPointerUp(System.Numerics.Vector2 point, bool click)
    {
        if (click && window.CloseOnBackdropClick)
        {
            stack.Close(window);
        }
    }

    protected internal override void Draw(UiDrawList list, float alpha, bool interactable)
    {
        // The dim fades in and out with its window.
        Color = window.BackdropColor;
        base.Draw(list, alpha * window.Opacity * (window.Group?.Alpha ?? 1f), interactable);
    }
}
