using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>Keys the interface reacts to. On the phone, Escape is the system back button.</summary>
[Flags]
public enum UiKeys
{
    None = 0,
    Backspace = 1,
    Enter = 2,
    Escape = 4,
    Tab = 8,
}

/// <summary>
/// One frame of input for the interface: the single pointer (mouse or first touch), the wheel and
/// what was typed. The backend fills a new value each frame; the typed text lives in a reusable buffer.
/// </summary>
public struct UiPointerInput
{
    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool Down { get; set; }

    /// <summary>The pointer is down (also true on the frame it went down).</summary>
    public bool Held { get; set; }

    /// <summary>The pointer was released this frame.</summary>
    public bool Up { get; set; }

    /// <summary>
    /// The pointer is a finger: between touches its position means nothing, so nothing is hovered.
    /// </summary>
    public bool IsTouch { get; set; }

    /// <summary>Wheel notches this frame; positive scrolls towards the start (up or back).</summary>
    public float WheelDelta { get; set; }

    /// <summary>Keys pressed this frame.</summary>
    public UiKeys Keys { get; set; }

    /// <summary>Characters typed this frame, in order; null when nothing was typed.</summary>
    public UiTextInputBuffer? TypedText { get; set; }

    public readonly bool KeyPressed(UiKeys key) => (Keys & key) != 0;

    public static UiPointerInput Hover(Vector2 position) => new() { Position = position };

    public static UiPointerInput Press(Vector2 position) => new() { Position = position, Down = true, Held = true };

    public static UiPointerInput Drag(Vector2 position) => new() { Position = position, Held = true };

    public static UiPointerInput Release(Vector2 position) => new() { Position = position, Up = true };
}

/// <summary>
/// The characters typed during one frame. The backend keeps one instance, clears it at the start
/// of each frame and appends to it, so typing never allocates.
/// </summary>
public sealed class UiTextInputBuffer
{
    private readonly char[] chars;

    public UiTextInputBuffer(int capacity = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        chars = new char[capacity];
    }

    public int Count { get; private set; }

    public int Capacity => chars.Length;

    public char this[int index] =>
        (uint)index < (uint)Count ? chars[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<char> AsSpan() => chars.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Adds a character; returns false (and drops it) when the buffer is full.</summary>
    public bool Append(char c)
    {
        if (Count == chars.Length)
        {
            return false;
        }

        chars[Count++] = c;
        return true;
    }

    public void Append(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (!Append(c))
            {
                return;
            }
        }
    }
}
