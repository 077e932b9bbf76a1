using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

public class UiInputRoutingTests
{
    public enum Overlap
    {
        TopSiblingWins,
        InactiveTopIsSkipped,
        NonBlockingGroupLetsThrough,
        NonInteractableGroupSwallows,
        DisabledButtonSwallows,
        TextOnTopPassesThrough,
    }

    /// <summary>Two buttons overlapping at one point; the later sibling is on top.</summary>
    private sealed class OverlapFixture
    {
        public OverlapFixture()
        {
            Lower = Canvas.Add(new UiButton { Id = "lower" });
            Lower.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 200f));
            Lower.OnClick += () => Clicks.Add("lower");

            UpperFrame = Canvas.Add(new Widget());
            UpperFrame.Place(Vector2.Zero, new Vector2(200f, 150f), new Vector2(300f, 200f));
            Upper = UpperFrame.Add(new UiButton { Id = "upper" });
            Upper.Stretch();
            Upper.OnClick += () => Clicks.Add("upper");
            Pointer = new UiTestPointer(Canvas);
        }

        public UiCanvas Canvas { get; } = new();

        public UiButton Lower { get; }

        public Widget UpperFrame { get; }

        public UiButton Upper { get; }

        public List<string> Clicks { get; } = [];

        public UiTestPointer Pointer { get; }

        public static Vector2 OverlapPoint => new(250f, 200f);
    }

    [Theory]
    [InlineData(Overlap.TopSiblingWins, "upper", true)]
    [InlineData(Overlap.InactiveTopIsSkipped, "lower", true)]
    [InlineData(Overlap.NonBlockingGroupLetsThrough, "lower", true)]
    [InlineData(Overlap.NonInteractableGroupSwallows, null, false)]
    [InlineData(Overlap.DisabledButtonSwallows, null, false)]
    [InlineData(Overlap.TextOnTopPassesThrough, "upper", true)]
    public void A_tap_goes_to_the_topmost_target_that_takes_it(Overlap setup, string? expectedClick, bool overInteractive)
    {
        var f = new OverlapFixture();
        switch (setup)
        {
            case Overlap.InactiveTopIsSkipped:
                f.UpperFrame.Active = false;
                break;
            case Overlap.NonBlockingGroupLetsThrough:
                f.UpperFrame.Group = new UiGroup { BlocksInput = false };
                break;
            case Overlap.NonInteractableGroupSwallows:
                f.UpperFrame.Group = new UiGroup { Interactable = false };
                break;
            case Overlap.DisabledButtonSwallows:
                f.Upper.Interactable = false;
                break;
            case Overlap.TextOnTopPassesThrough:
                var label = f.Canvas.Add(new UiText("Tap to start"));
                label.Place(Vector2.Zero, new Vector2(0f, 0f), new Vector2(1000f, 1000f));
                break;
        }

        f.Pointer.MoveTo(OverlapFixture.OverlapPoint);
        Assert.Equal(overInteractive, f.Canvas.IsPointerOverInteractive);

        f.Pointer.Press(OverlapFixture.OverlapPoint);
        bool consumedOnRelease = f.Pointer.Release();

        Assert.Equal(expectedClick == null ? [] : [expectedClick], f.Clicks);

        // Whatever happened, the touch was on the interface and must not reach the battlefield.
        Assert.True(consumedOnRelease);
        Assert.True(f.Canvas.PointerCapturedByUi);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_enabled_button()
    {
        var f = new OverlapFixture();
        var onLower = new Vector2(150f, 120f);
        var onUpper = new Vector2(450f, 300f);

        // Press on one, release on the other: nobody clicks.
        f.Pointer.Press(onLower);
        Assert.Equal(UiSelectableState.Pressed, f.Lower.State);
        f.Pointer.DragTo(onUpper, 5);
        Assert.Equal(UiSelectableState.Normal, f.Lower.State);
        Assert.Equal(UiSelectableState.Normal, f.Upper.State);
        f.Pointer.Release();
        Assert.Empty(f.Clicks);

        // Sliding off and back on before release still clicks, once.
        f.Pointer.Press(onLower);
        f.Pointer.DragTo(onUpper, 3);
        f.Pointer.DragTo(onLower, 3);
        Assert.Equal(UiSelectableState.Pressed, f.Lower.State);
        f.Pointer.Release();
        Assert.Equal(["lower"], f.Clicks);

        // A mouse resting on the button highlights it; a lifted finger at the same spot does not.
        f.Pointer.MoveTo(onLower);
        Assert.Equal(UiSelectableState.Highlighted, f.Lower.State);
        f.Canvas.Update(new UiPointerInput { Position = onLower, IsTouch = true }, UiTestPointer.FrameTime);
        Assert.Equal(UiSelectableState.Normal, f.Lower.State);
        Assert.False(f.Canvas.IsPointerOverUi);

        // The button goes away (or is disabled) mid-press: no click.
        f.Pointer.Press(onLower);
        f.Lower.Interactable = false;
        f.Pointer.Release();
        f.Lower.Interactable = true;
        f.Pointer.Press(onLower);
        f.Lower.Active = false;
        f.Pointer.Release();
        Assert.Equal(["lower"], f.Clicks);
    }

    [Fact]
    public void A_drag_that_starts_on_the_world_stays_with_the_world()
    {
        var f = new OverlapFixture();
        var empty = new Vector2(1500f, 800f);

        Assert.False(f.Pointer.Press(empty));
        Assert.False(f.Canvas.PointerCapturedByUi);

        // Sweeping the camera across the button neither presses it nor hands the drag to the UI.
        f.Pointer.DragTo(new Vector2(150f, 120f), 6);
        Assert.False(f.Canvas.PointerConsumed);
        Assert.Equal(UiSelectableState.Normal, f.Lower.State);
        Assert.False(f.Pointer.Release());
        Assert.Empty(f.Clicks);

        // Next press on the button is the UI's from the first frame.
        Assert.True(f.Pointer.Press(new Vector2(150f, 120f)));
        Assert.True(f.Canvas.PointerCapturedByUi);
        f.Pointer.DragTo(empty, 6);
        Assert.True(f.Canvas.PointerConsumed);
        f.Pointer.Release();
        f.Pointer.MoveTo(empty);
        Assert.False(f.Canvas.PointerCapturedByUi);
        Assert.False(f.Canvas.PointerConsumed);
    }

    [Fact]
    public void Modal_windows_block_what_is_under_them_and_stack()
    {
        var f = new OverlapFixture();
        var settings = new UiWindow { Id = "settings", Size = new Vector2(800f, 600f) };
        var sound = settings.Add(new UiButton());
        sound.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 220f), new Vector2(200f, 100f));
        int soundClicks = 0;
        sound.OnClick += () => soundClicks++;

        var confirm = new UiWindow { Size = new Vector2(400f, 300f) };
        var closed = new List<UiWindow>();
        settings.OnClosed += closed.Add;
        confirm.OnClosed += closed.Add;

        f.Canvas.Windows.Push(settings);
        f.Canvas.EnsureLayout();
        var soundPoint = sound.Rect.Center;

        // The scene button under the dim backdrop is out of reach, yet the tap is the UI's.
        Assert.True(f.Pointer.Press(OverlapFixture.OverlapPoint));
        f.Pointer.Release();
        Assert.Empty(f.Clicks);

        f.Pointer.Tap(soundPoint);
        Assert.Equal(1, soundClicks);

        // A confirm dialog on top, clear of the sound button: settings are now under a backdrop too.
        f.Canvas.Windows.Push(confirm);
        f.Pointer.Tap(soundPoint);
        Assert.Equal(1, soundClicks);
        Assert.Same(confirm, f.Canvas.Windows.Top);

        // With tap-outside-to-close, a tap outside closes only the dialog; settings work again.
        confirm.CloseOnBackdropClick = true;
        f.Pointer.Tap(new Vector2(100f, 100f));
        Assert.Equal([confirm], closed);
        Assert.Same(settings, f.Canvas.Windows.Top);
        f.Pointer.Tap(soundPoint);
        Assert.Equal(2, soundClicks);

        // The settings window does not close on backdrop taps; popping it returns input to the scene.
        f.Pointer.Tap(new Vector2(100f, 100f));
        Assert.Equal(1, f.Canvas.Windows.Count);
        Assert.Same(settings, f.Canvas.Windows.Pop());
        f.Pointer.Tap(OverlapFixture.OverlapPoint);
        Assert.Equal(["upper"], f.Clicks);
        Assert.Equal([confirm, settings], closed);
        Assert.NotNull(f.Canvas.FindById("lower"));
        Assert.Null(f.Canvas.FindById("settings"));
    }
}
