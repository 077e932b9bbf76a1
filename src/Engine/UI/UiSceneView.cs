using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Engine.UI;

/// <summary>
/// A part of the interface that shows what a camera sees: a small 3D stage composed between the
/// widgets drawn before it and those drawn over it. The camera's aspect follows the view's rect.
/// Draws nothing while the camera is missing or switched off; lets the pointer through.
/// </summary>
public sealed class UiSceneView : Widget
{
    public UiSceneView()
    {
        RaycastTarget = false;
    }

    public Camera? Camera { get; set; }

    /// <summary>Whether the view draws this frame: a live camera and something to see through.</summary>
    public bool Showing => Camera is { IsDestroyed: false, IsActiveAndEnabled: true } && Rect.Width > 0f && Rect.Height > 0f;

    protected internal override void Draw(UiDrawList list, float alpha, bool interactable)
    {
        var camera = Camera;
        var opacity = Math.Clamp(alpha, 0f, 1f);
        if (!Showing || opacity <= 0f)
        {
            return;
        }

        // The camera fills this rect, not the screen: its projection must match the rect's shape.
        camera!.AspectOverride = Rect.Width / Rect.Height;
        list.AddSceneView(Rect, camera, UiColor.White.MultiplyAlpha(opacity));
    }
}
