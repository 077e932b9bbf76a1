using System.Numerics;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// The host's one interface canvas: it follows the screen size, takes the frame's pointer before
/// the updates run, and tells gameplay when the interface used the pointer.
/// </summary>
public sealed class InterfaceService
{
    private readonly EngineHost mHost;
    private readonly UiTextInputBuffer mTyped = new(64);

    private InterfaceService(EngineHost host)
    {
        mHost = host;
        Canvas = new UiCanvas(host.Screen.Width, host.Screen.Height);
        host.Screen.Resized += (w, h) => Canvas.SetScreenSize(w, h);
        host.AddPreUpdateHook(RouteInput);
    }

    public UiCanvas Canvas { get; }

    /// <summary>The canvas of a host, made on first use.</summary>
    public static InterfaceService Of(EngineHost host)
    {
        var service = host.GetService<InterfaceService>();
        if (service == null)
        {
            service = new InterfaceService(host);
            host.SetService(service);
        }

        return service;
    }

    private void RouteInput()
    {
        var input = mHost.Input;
        mTyped.Clear();
        for (var i = 0; i < input.TypedCharacters.Count; i++)
        {
            mTyped.Append(input.TypedCharacters[i]);
        }

        var keys = UiKeys.None;
        if ((input.KeysPressed & InputKeys.Backspace) != 0)
        {
            keys |= UiKeys.Backspace;
        }

        if ((input.KeysPressed & InputKeys.Enter) != 0)
        {
            keys |= UiKeys.Enter;
        }

        if ((input.KeysPressed & InputKeys.Tab) != 0)
        {
            keys |= UiKeys.Tab;
        }

        if (input.BackPressed)
        {
            keys |= UiKeys.Escape;
        }

        // The engine's screen has y up; the interface's has y down.
        var position = new Vector2(input.PointerPosition.X, mHost.Screen.Height - input.PointerPosition.Y);
        var pointer = new UiPointerInput
        {
            Position = position,
            Down = input.PointerDown,
            Held = input.PointerHeld,
            Up = input.PointerUp,
            WheelDelta = input.WheelDelta,
            Keys = keys,
            TypedText = mTyped,
        };
        var used = Canvas.Update(pointer, mHost.Clock.UnscaledDeltaTime);
        input.PointerOverInterface = used || Canvas.PointerCapturedByUi;
    }
}

/// <summary>Static view of the current host's interface canvas.</summary>
public static class Interface
{
    public static UiCanvas Canvas => InterfaceService.Of(EngineHost.Current).Canvas;
}

/// <summary>Where a <see cref="UiView"/> hangs its widgets.</summary>
public enum UiLayer
{
    Scene,
    Overlay,
}

/// <summary>
/// Shows a widget tree while the component is active and enabled, so a scene's interface leaves
/// with its scene.
/// </summary>
public class UiView : Component
{
    private Widget? mView;

    /// <summary>The widgets shown; setting it on an enabled view shows them at once.</summary>
    public Widget? View
    {
        get => mView;
        set
        {
            if (mView == value)
            {
                return;
            }

            mView?.RemoveFromParent();
            mView = value;
            if (IsActiveAndEnabled)
            {
                Attach();
            }
        }
    }

    public UiLayer Layer { get; set; } = UiLayer.Scene;

    protected internal override void OnEnabled() => Attach();

    protected internal override void OnDisabled() => mView?.RemoveFromParent();

    private void Attach()
    {
        if (mView == null || mView.Parent != null)
        {
            return;
        }

        var canvas = InterfaceService.Of(GameObject.Host ?? EngineHost.Current).Canvas;
        (Layer == UiLayer.Overlay ? canvas.Overlay : canvas.Root).Add(mView);
    }
}
