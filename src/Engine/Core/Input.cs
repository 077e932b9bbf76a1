using System.Numerics;

namespace BoltBarrage.Engine;

/// <summary>
/// The one pointer (finger or mouse) and the back key, fed by the window or by tests.
/// Positions are screen pixels with the origin at the bottom-left and y growing upward; the window
/// converts its own top-left coordinates when it feeds them.
/// </summary>
public sealed class InputState
{
    private bool mFedHeld;
    private Vector2 mFedPosition;
    private bool mFedBack;
    private bool mWasHeld;
    private float mFedWheel;
    private readonly List<char> mFedChars = [];
    private readonly List<char> mChars = [];
    private InputKeys mFedKeys;

    public bool PointerDown { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool BackPressed { get; private set; }

    public float WheelDelta { get; private set; }

    /// <summary>Characters typed this frame (for focused text fields).</summary>
    public IReadOnlyList<char> TypedCharacters => mChars;

    public InputKeys KeysPressed { get; private set; }

    /// <summary>Set by the interface when it took this frame's pointer (a press on a button, a drag of a slider).</summary>
    public bool PointerOverInterface { get; set; }

    // ---- Feeding (window or test) -------------------------------------------------------

    public void SetPointer(bool held, Vector2 position)
    {
        mFedHeld = held;
        mFedPosition = position;
    }

    public void MovePointer(Vector2 position) => mFedPosition = position;

    public void PressBack() => mFedBack = true;

    public void AddWheel(float amount) => mFedWheel += amount;

    public void TypeCharacter(char c) => mFedChars.Add(c);

    public void PressKey(InputKeys key) => mFedKeys |= key;

    internal void BeginFrame()
    {
        PointerOverInterface = false;
        PointerDelta = mFedPosition - PointerPosition;
        if (!mWasHeld && mFedHeld)
        {
            // A fresh press has no movement of its own.
            PointerDelta = Vector2.Zero;
        }

        PointerPosition = mFedPosition;
        PointerDown = mFedHeld && !mWasHeld;
        PointerUp = !mFedHeld && mWasHeld;
        PointerHeld = mFedHeld;
        mWasHeld = mFedHeld;
        BackPressed = mFedBack;
        mFedBack = false;
        WheelDelta = mFedWheel;
        mFedWheel = 0;
        mChars.Clear();
        mChars.AddRange(mFedChars);
        mFedChars.Clear();
        KeysPressed = mFedKeys;
        mFedKeys = InputKeys.None;
    }

    internal void EndFrame()
    {
    }
}

[Flags]
public enum InputKeys
{
    None = 0,
    Backspace = 1,
    Enter = 2,
    Escape = 4,
    Tab = 8,
    Left = 16,
    Right = 32,
    Delete = 64,
}

/// <summary>Size of the window (or the headless screen) in pixels.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height) => Resize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public event Action<int, int>? Resized;

    /// <summary>A minimised window reports 0; the screen never becomes smaller than one pixel.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }
}

/// <summary>Static view of the current host's input, for game code.</summary>
public static class Input
{
    private static InputState Current => EngineHost.Current.Input;

    public static bool PointerDown => Current.PointerDown;

    public static bool PointerHeld => Current.PointerHeld;

    public static bool PointerUp => Current.PointerUp;

    public static Vector2 PointerPosition => Current.PointerPosition;

    public static Vector2 PointerDelta => Current.PointerDelta;

    public static bool BackPressed => Current.BackPressed;

    public static bool PointerOverInterface => Current.PointerOverInterface;
}

public static class Screen
{
    public static int Width => EngineHost.Current.Screen.Width;

    public static int Height => EngineHost.Current.Screen.Height;
}
