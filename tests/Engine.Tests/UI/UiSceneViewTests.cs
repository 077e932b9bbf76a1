/*
 * Checks that a UiSceneView puts its camera's picture into the draw list in widget order, and
 * drops out when it has no active camera. The view sits between two panels, so its command must
 * land between their rectangles. Building the draw list also sets the camera's aspect from the
 * view's shape, which is tested last by clearing the override.
 */
using System.Numerics;
using BoltBarrage.Engine.Rendering;
using BoltBarrage.Engine.Tests.Core;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

public class UiSceneViewTests
{
    [Fact]
    public void A_view_draws_its_camera_between_the_widgets_around_it_only_while_the_camera_is_on()
    {
        using var host = TestHost.Create();
        // This 16:9 size is what the camera's aspect returns to at the end.
        host.Screen.Resize(1280, 720);
        var carrier = new GameObject("Stage camera");
        var camera = carrier.AddComponent<Camera>();
        var canvas = new UiCanvas(1920, 1080);
        var back = canvas.Add(new UiPanel());
        back.Place(Vector2.Zero, Vector2.Zero, new Vector2(1000f, 600f));
        var view = back.Add(new UiSceneView { Camera = camera });
        view.Place(Vector2.Zero, new Vector2(100f, 50f), new Vector2(800f, 200f));
        var front = back.Add(new UiPanel());
        front.Place(Vector2.Zero, new Vector2(0f, 200f), new Vector2(300f, 300f));
        back.Opacity = 0.5f;

        var list = new UiDrawList();
        canvas.BuildDrawList(list);
        var kinds = new List<UiDrawCommandKind>();
        foreach (var command in list.Commands)
        {
            kinds.Add(command.Kind);
        }

        Assert.Equal([UiDrawCommandKind.Rect, UiDrawCommandKind.SceneView, UiDrawCommandKind.Rect], kinds);
        var drawn = list.Commands[1];
        Assert.Same(camera, drawn.Camera);
        Assert.Equal(view.Rect, drawn.Rect);
        // The parent's opacity reaches the view: half of 255, rounded up, is 128.
        Assert.Equal(128, drawn.Color.A);

        // The camera now fills a 4:1 picture: a point at the view's right edge projects to its edge.
        Assert.Equal(4f, camera.Aspect, 3);
        var edge = camera.ViewportToWorld(new Vector3(1f, 0.5f, 10f));
        Assert.Equal(1f, camera.WorldToViewportPoint(edge).X, 3);
        // At depth 10 the half height is 10 × TanHalfFieldOfView, and the 800 × 200 view makes the
        // half width four times that.
        Assert.Equal(10f * camera.TanHalfFieldOfView * 4f, edge.X, 2);

        carrier.SetActive(false);
        canvas.BuildDrawList(list);
        Assert.Equal(2, list.Count);
        carrier.SetActive(true);
        view.Camera = null;
        canvas.BuildDrawList(list);
        Assert.Equal(2, list.Count);

        camera.AspectOverride = 0f;
        Assert.Equal(1280f / 720f, camera.Aspect, 3);
    }
}
