/*
 * Drives the interface through a test host: scene builders attach widgets with UiView, and the
 * test sets the pointer and steps frames by hand. One test follows a press and release to a
 * button's click and to the flag that says the interface used the pointer. The other checks that
 * loading a second scene detaches the first scene's panel from the canvas root.
 */
using System.Numerics;
using BoltBarrage.Engine.Tests.Core;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

public class InterfaceServiceTests
{
    [Fact]
    public void HostPointerReachesAButtonAndIsMarkedAsUsedByTheInterface()
    {
        using var host = TestHost.Create();
        host.Scenes.Register("Menu", _ =>
        {
            var button = new UiButton();
            button.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 200));
            new GameObject("menu").AddComponent<UiView>().View = button;
            // A component, so the test can find it with FindObjectOfType after the load, outside
            // the builder's scope.
            var clicks = new GameObject("counter").AddComponent<ClickCounter>();
            button.OnClick += clicks.Count;
        });
        host.Scenes.LoadScene("Menu");
        var counter = GameObject.FindObjectOfType<ClickCounter>()!;

        // Top-left corner of the canvas is near the top of the screen: engine y is high there.
        var top = new Vector2(50, host.Screen.Height - 50);
        // The click needs both frames: one sees the pointer down, the next sees it up at the same
        // point.
        host.Input.SetPointer(true, top);
        host.Frame(0.016f);
        Assert.True(host.Input.PointerOverInterface);
        host.Input.SetPointer(false, top);
        host.Frame(0.016f);
        Assert.Equal(1, counter.Clicks);

        // The bottom of the screen has no widget: the pointer is gameplay's.
        var bottom = new Vector2(50, 50);
        host.Input.SetPointer(true, bottom);
        host.Frame(0.016f);
        Assert.False(host.Input.PointerOverInterface);
    }

    [Fact]
    public void ASceneInterfaceLeavesWithItsScene()
    {
        using var host = TestHost.Create();
        var panel = new UiPanel();
        host.Scenes.Register("A", _ => new GameObject("a").AddComponent<UiView>().View = panel);
        // B builds nothing, so the null parent below can only come from A's view being taken down.
        host.Scenes.Register("B", _ => { });
        host.Scenes.LoadScene("A");
        Assert.Same(Interface.Canvas.Root, panel.Parent);
        host.Scenes.LoadScene("B");
        Assert.Null(panel.Parent);
    }

    private sealed class ClickCounter : Component
    {
        public int Clicks;

        public void Count() => Clicks++;
    }
}
