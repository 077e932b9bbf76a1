/*
 * Simulates one pointer and keyboard for UI tests by passing a UiPointerInput to UiCanvas.Update,
 * one call per frame. The public actions convert canvas points to screen pixels and end in Step.
 * Position and held carry over between calls, so a later move continues a press as a drag until
 * Release.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

/// <summary>Drives a canvas frame by frame the way the backend does, with points given in canvas units.</summary>
internal sealed class UiTestPointer
{
    /// <summary>
    /// At this step, Idle(60) stands for one second.
    /// </summary>
    public const float FrameTime = 1f / 60f;

    private readonly UiCanvas canvas;
    private bool held;

    public UiTestPointer(UiCanvas canvas)
    {
        this.canvas = canvas;
    }

    public Vector2 Position { get; private set; }

    public UiTextInputBuffer Typed { get; } = new();

    public bool Press(Vector2 canvasPoint)
    {
        Position = canvasPoint;
        held = true;
        return Step(UiPointerInput.Press(canvas.CanvasToScreen(canvasPoint)));
    }

    public bool MoveTo(Vector2 canvasPoint)
    {
        Position = canvasPoint;
        var screen = canvas.CanvasToScreen(canvasPoint);
        return Step(held ? UiPointerInput.Drag(screen) : UiPointerInput.Hover(screen));
    }

    /// <summary>Moves in equal steps, one frame each.</summary>
    public void DragTo(Vector2 canvasPoint, int frames)
    {
        // Kept before the loop, because MoveTo overwrites Position with each step.
        var from = Position;
        for (int i = 1; i <= frames; i++)
        {
            MoveTo(Vector2.Lerp(from, canvasPoint, i / (float)frames));
        }
    }

    public bool Release() => Release(Position);

    public bool Release(Vector2 canvasPoint)
    {
        Position = canvasPoint;
        held = false;
        return Step(UiPointerInput.Release(canvas.CanvasToScreen(canvasPoint)));
    }

    public void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release(canvasPoint);
    }

    /// <summary>
    /// Reads Rect at once, so the canvas must already be laid out.
    /// </summary>
    public void Tap(Widget widget) => Tap(widget.Rect.Center);

    public void Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Repeating the same point lets time pass for inertia, springs and blinking without
            // moving the pointer.
            MoveTo(Position);
        }
    }

    public void Type(string text, UiKeys keys = UiKeys.None)
    {
        Typed.Clear();
        Typed.Append(text);
        var input = held ? UiPointerInput.Drag(canvas.CanvasToScreen(Position)) : UiPointerInput.Hover(canvas.CanvasToScreen(Position));
        input.TypedText = Typed;
        input.Keys = keys;
        Step(input);
        // Typed is a single shared buffer; emptying it after the frame keeps the characters from
        // being carried over.
        Typed.Clear();
    }

    public void Key(UiKeys keys) => Type(string.Empty, keys);

    public bool Wheel(float notches)
    {
        // The wheel frame is sent as a hover, whatever held says.
        var input = UiPointerInput.Hover(canvas.CanvasToScreen(Position));
        input.WheelDelta = notches;
        return Step(input);
    }

    private bool Step(UiPointerInput input) => canvas.Update(input, FrameTime);
}
