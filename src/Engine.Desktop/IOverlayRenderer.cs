namespace BoltBarrage.Engine.Desktop;

/// <summary>
/// Draws on top of the 3D scene in screen pixels (the interface, debug text). The window calls
/// every overlay in order after the 3D pass, inside the same frame; an overlay only reads state.
/// </summary>
public interface IOverlayRenderer
{
    void Draw(EngineHost host, int width, int height);
}
