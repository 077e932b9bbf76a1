/*
 * Checks the command list that a canvas builds from its widget tree: the order and contents of the
 * commands, which command hides everything before it, and that rebuilding the list does not
 * allocate. Each test builds widgets, lets the canvas lay them out, fills a UiDrawList with
 * BuildDrawList and reads the commands by index, so the order in which widgets are added decides
 * the expected positions. The same list is passed to successive builds, each of which replaces its
 * contents. The allocation test takes its load from BusyScene, whose scripted input repeats after
 * a fixed number of frames.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

public class UiDrawListTests
{
    [Fact]
    public void Commands_come_parents_first_with_nested_clips_culling_faded_colours_and_modals_last()
    {
        // Widgets are placed in canvas units, 2340 by 1080 for this screen, so a bar at y = 600 is
        // still visible although the screen is only 540 pixels high.
        var canvas = new UiCanvas(1170, 540);
        var hud = canvas.Add(new UiPanel { Color = new UiColor(10, 20, 30), Group = new UiGroup { Alpha = 0.5f } });
        hud.Place(Vector2.Zero, Vector2.Zero, new Vector2(400f, 200f));
        var coin = hud.Add(new UiImage { Icon = UiIcons.Coin, Color = new UiColor(255, 200, 0) });
        var gold = hud.Add(new UiText("1250") { Opacity = 0.5f, Bold = true });

        var shop = canvas.Add(new UiPanel { ClipChildren = true });
        shop.Place(Vector2.Zero, new Vector2(500f, 0f), new Vector2(700f, 500f));
        var scroll = shop.Add(new UiScrollView());
        scroll.Place(Vector2.Zero, new Vector2(0f, 100f), new Vector2(700f, 600f));
        // Ten items of height 100 make content 1000 high in a view of 600, which leaves enough to
        // scroll by 250 later on.
        var items = new UiVerticalLayout { ControlChildWidth = true, FitContentHeight = true };
        scroll.Content = items;
        for (int i = 0; i < 10; i++)
        {
            items.Add(new UiButton { Size = new Vector2(0f, 100f) });
        }

        var health = canvas.Add(new UiProgressBar { Value = 0.25f });
        health.Place(Vector2.Zero, new Vector2(0f, 600f), new Vector2(406f, 32f));
        var play = canvas.Add(new UiButton { Color = new UiColor(200, 100, 50) });
        play.Place(Vector2.Zero, new Vector2(0f, 300f), new Vector2(200f, 100f));

        var list = new UiDrawList();
        var pointer = new UiTestPointer(canvas);
        // The press point comes from play.Rect, which holds its final place only after layout has
        // run.
        canvas.EnsureLayout();
        pointer.Press(play.Rect.Center);
        canvas.BuildDrawList(list);
        // The play button is the last widget added and no window is open yet, so its rectangle is
        // the last command. Adding a widget after it would break this lookup.
        var pressed = list.Commands[^1];
        Assert.Equal(play.Rect, pressed.Rect);
        Assert.Equal(play.Color * play.PressedTint, pressed.Color);
        pointer.Release();
        canvas.BuildDrawList(list);
        Assert.Equal(play.Color, list.Commands[^1].Color);

        var window = new UiWindow { Size = new Vector2(800f, 400f) };
        canvas.Windows.Push(window);
        canvas.BuildDrawList(list);

        // Screen pixels are half of canvas units here; the renderer gets the factor with the list.
        Assert.Equal(0.5f, list.Scale);
        Assert.Equal(new Vector2(2340f, 1080f), list.CanvasSize);

        // The indexes used further down follow this sequence of 17 commands: 0 to 2 are the hud, 3
        // to 11 the shop, 12 and 13 the health bar, 14 the play button, 15 and 16 the window.
        var kinds = new List<UiDrawCommandKind>();
        foreach (var c in list.Commands)
        {
            kinds.Add(c.Kind);
        }

        UiDrawCommandKind[] expected =
        [
            UiDrawCommandKind.Rect, UiDrawCommandKind.Icon, UiDrawCommandKind.Text, // hud
            UiDrawCommandKind.Rect, UiDrawCommandKind.PushClip, UiDrawCommandKind.PushClip, // shop, its clip, the list's
            UiDrawCommandKind.Rect, UiDrawCommandKind.Rect, UiDrawCommandKind.Rect, UiDrawCommandKind.Rect, // four visible items
            UiDrawCommandKind.PopClip, UiDrawCommandKind.PopClip,
            UiDrawCommandKind.Rect, UiDrawCommandKind.Fill, // health bar
            UiDrawCommandKind.Rect, // play
            UiDrawCommandKind.Rect, UiDrawCommandKind.Rect, // backdrop, window
        ];
        Assert.Equal(expected, kinds);

        // Group alpha and widget opacity multiply. The hud panel gets 255 * 0.5 = 127.5, rounded
        // to 128, and the text in it gets 255 * 0.5 * 0.5 = 63.75, rounded to 64.
        var c0 = list[0];
        Assert.Equal(128, c0.Color.A);
        Assert.Equal(coin.Rect, list[1].Rect);
        Assert.Equal(UiIcons.Coin, list[1].Icon);
        var text = list[2];
        Assert.Equal(("1250", 64, true), (text.Text, (int)text.Color.A, text.Bold));
        Assert.Equal(gold.Rect, text.Rect);

        Assert.Equal(new UiRect(500f, 0f, 700f, 500f), list[4].Rect);
        // A nested clip is cut to the one around it: the scroll view spans y 100 to 700, but the
        // shop ends at 500, so 400 of its 600 units remain. The fourth item starts at 400 and just
        // fits; the fifth would start at 500 and is culled.
        Assert.Equal(new UiRect(500f, 100f, 700f, 400f), list[5].Rect);
        Assert.Equal(new UiRect(500f, 400f, 700f, 100f), list[9].Rect);
        // A PopClip command carries the clip that applies after it. The first returns to the
        // shop's clip, the second leaves no clip active.
        Assert.True(list[10].ClipActive);
        Assert.Equal(list[4].Rect, list[10].Rect);
        Assert.False(list[11].ClipActive);

        // The fill lies 3 units inside the bar on each side: a width of 406 - 6 = 400 at value
        // 0.25 gives 100, and the height is 32 - 6 = 26.
        var fill = list[13];
        Assert.Equal(UiFillMethod.Horizontal, fill.FillMethod);
        Assert.Equal(new UiRect(3f, 603f, 100f, 26f), fill.FilledRect());

        Assert.Equal(new UiRect(0f, 0f, 2340f, 1080f), list[15].Rect);
        Assert.Equal(window.BackdropColor, list[15].Color);
        Assert.Equal(window.Rect, list[16].Rect);

        // Scrolling brings culled items in and pushes others out; fading the window fades its dim too.
        scroll.ScrollOffset = new Vector2(0f, 250f);
        window.Opacity = 0.5f;
        canvas.BuildDrawList(list);
        // At offset 250 the item tops lie at -150, -50, 50 and so on. The clip shows y 100 to 500,
        // so the third item (50 to 150) through the seventh (450 to 550) are at least partly
        // visible: five instead of four.
        Assert.Equal(17 + 1, list.Count);
        // The window's backdrop and body are the last two commands, so the backdrop is second from
        // the end.
        Assert.Equal(80, list[^2].Color.A);

        // A mirrored bar fills from the right.
        canvas.RightToLeft = true;
        health.MirrorInRightToLeft = true;
        canvas.BuildDrawList(list);
        // Without this flag the loop would also pass if the list held no fill command at all.
        bool found = false;
        foreach (var c in list.Commands)
        {
            if (c.Kind == UiDrawCommandKind.Fill)
            {
                found = true;
                Assert.True(c.FillReversed);
                // Measured from the fill's own right edge, so the check does not depend on where
                // the bar is placed. The filled part is still 100 wide.
                Assert.Equal(c.Rect.Right - 100f, c.FilledRect().X, 3);
            }
        }

        Assert.True(found);
    }

    [Theory]
    [InlineData(255, 0f, false, true)]   // an opaque backdrop hides what is under it
    [InlineData(254, 0f, false, false)]  // see-through: the scene shows
    [InlineData(255, 8f, false, false)]  // round corners let the corners show
    [InlineData(255, 0f, true, false)]   // inside a clip
    public void Only_an_opaque_full_screen_rect_outside_any_clip_covers_what_was_drawn_before(byte alpha, float corners, bool clipped, bool covers)
    {
        var canvas = new UiCanvas(1280, 720);
        var below = canvas.Add(new UiImage { Color = new UiColor(200, 0, 0) });
        below.Place(Vector2.Zero, Vector2.Zero, new Vector2(300f, 300f));
        // The holder is transparent and fills the screen, so its clip cuts nothing away. The
        // clipped case shows that an active clip alone is enough to rule out a cover.
        var holder = canvas.Add(new UiPanel { ClipChildren = clipped, Color = new UiColor(0, 0, 0, 0) });
        holder.Stretch();
        var backdrop = holder.Add(new UiImage { Color = new UiColor(11, 16, 29, alpha), CornerRadius = corners });
        backdrop.Stretch();
        var above = canvas.Add(new UiImage { Color = new UiColor(0, 200, 0) });
        above.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));

        var list = new UiDrawList();
        canvas.BuildDrawList(list);
        if (covers)
        {
            // CoverIndex is the position of the covering command, or -1 if there is none. The
            // commands before it stay in the list, which is why the index is above zero here, with
            // the red image ahead of it.
            Assert.Equal(backdrop.Rect, list[list.CoverIndex].Rect);
            Assert.Equal(above.Rect, list.Commands[^1].Rect);
            Assert.True(list.CoverIndex > 0);
        }
        else
        {
            Assert.Equal(-1, list.CoverIndex);
        }

        // Clearing must reset the index too, or it would point into a list that no longer has that
        // command.
        list.Clear();
        Assert.Equal(-1, list.CoverIndex);
    }

    [Fact]
    public void Steady_state_update_and_draw_allocate_nothing()
    {
        var scene = new BusyScene();
        var list = new UiDrawList();
        // Two full cycles as warm-up let buffers and caches grow to the size the script needs, so
        // that only repeated work is measured afterwards.
        for (int frame = 0; frame < 2 * BusyScene.CycleFrames; frame++)
        {
            scene.RunFrame(frame);
            scene.Canvas.BuildDrawList(list);
        }

        // The counter covers this thread alone, so tests running in parallel on other threads do
        // not disturb it. Nothing that allocates may be put between the two readings, asserts
        // included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 3 * BusyScene.CycleFrames; frame++)
        {
            scene.RunFrame(frame);
            scene.Canvas.BuildDrawList(list);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);

        // The script really exercised the widgets.
        Assert.True(scene.Clicks > 0 && scene.SliderChanges > 0 && scene.ScrollChanges > 0);
        Assert.True(list.Count > 20);
    }

    /// <summary>A right-to-left screen with every kind of widget, driven through a repeating script of input.</summary>
    private sealed class BusyScene
    {
        /// <summary>
        /// Both loops in the test run whole multiples of this length and start at step 0, so the
        /// measured frames repeat steps already seen in the warm-up.
        /// </summary>
        public const int CycleFrames = 240;

        private readonly UiTestPointer pointer;
        private readonly UiScrollView scroll;
        private readonly UiSlider slider;
        private readonly UiButton button;
        private readonly UiToggle toggle;
        private readonly UiInputField field;
        private readonly UiProgressBar bar;
        private readonly UiWindow window;

        public BusyScene()
        {
            Canvas = new UiCanvas(2400, 1080) { RightToLeft = true };
            var top = Canvas.Add(new UiHorizontalLayout { MirrorInRightToLeft = true, Spacing = 12f, ControlChildHeight = true });
            top.Place(Vector2.Zero, new Vector2(20f, 20f), new Vector2(1200f, 100f));
            top.Add(new UiImage { Icon = UiIcons.Gem, Size = new Vector2(80f, 0f) });
            top.Add(new UiText("۱۲۵۰ سکه") { AutoShrink = true, Size = new Vector2(200f, 0f) });
            button = top.Add(new UiButton { Size = new Vector2(200f, 0f) });
            button.AddLabel("بازی");
            button.OnClick += () => Clicks++;
            toggle = top.Add(new UiToggle { Size = new Vector2(100f, 0f) });
            bar = top.Add(new UiProgressBar { Size = new Vector2(300f, 0f), MirrorInRightToLeft = true });

            scroll = Canvas.Add(new UiScrollView { MirrorInRightToLeft = true });
            scroll.Place(Vector2.Zero, new Vector2(20f, 150f), new Vector2(700f, 800f));
            var grid = new UiGridLayout { CellSize = new Vector2(220f, 220f), Spacing = new Vector2(10f, 10f), FitContentHeight = true };
            scroll.Content = grid;
            for (int i = 0; i < 30; i++)
            {
                var card = grid.Add(new UiButton { CornerRadius = 16f });
                card.Add(new UiImage { Icon = UiIcons.Star, RaycastTarget = false }).Stretch(40f, 20f, 40f, 80f);
                card.AddLabel("کارت").Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200f, 60f));
            }

            scroll.OnValueChanged += _ => ScrollChanges++;

            window = new UiWindow { Size = new Vector2(900f, 700f), Scale = 0.2f };
            slider = window.Add(new UiSlider { MinValue = 0f, MaxValue = 100f });
            slider.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(600f, 64f));
            slider.OnValueChanged += _ => SliderChanges++;
            field = window.Add(new UiInputField { CharacterLimit = 6, Text = "AB12CD" });
            field.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(500f, 88f));
            window.Add(new UiDropdown()).SetOptions(["آسان", "عادی", "سخت"]);
            // The script expects the window to be open at step 0. The constructor sets this up for
            // the first cycle, and the last step of each cycle does so for the next.
            Canvas.Windows.Push(window);
            pointer = new UiTestPointer(Canvas);
        }

        public UiCanvas Canvas { get; }

        public int Clicks { get; private set; }

        public int SliderChanges { get; private set; }

        public int ScrollChanges { get; private set; }

        public void RunFrame(int frame)
        {
            int f = frame % CycleFrames;

            // The window pops in over the first frames of each cycle, relaying out every frame.
            window.Scale = MathF.Min(1f, 0.2f + (f * 0.05f));
            bar.Value = f / (float)CycleFrames;
            // Layout has to run after the scale change and before the rectangles below are read,
            // or the pointer would aim at the previous frame's positions.
            Canvas.EnsureLayout();
            var sliderLeft = new Vector2(slider.Rect.X + 40f, slider.Rect.Center.Y);
            var sliderRight = new Vector2(slider.Rect.Right - 40f, slider.Rect.Center.Y);
            var listStart = new Vector2(scroll.Rect.Center.X, scroll.Rect.Bottom - 100f);

            // Steps without a case of their own fall to the default, which still gives the canvas
            // an idle pointer frame.
            switch (f)
            {
                case 20:
                    pointer.Press(sliderLeft);
                    break;
                case < 40 and > 20:
                    // Steps 21 to 39 move from 5% to 95% of the way between the two points. By
                    // then the window has stopped growing: its scale reaches 1 at step 16.
                    pointer.MoveTo(Vector2.Lerp(sliderLeft, sliderRight, (f - 20) / 20f));
                    break;
                case 40:
                    pointer.Release();
                    break;
                case 50:
                    pointer.Tap(field);
                    break;
                case 60:
                    // The window is modal and blocks what is under it, so it must be gone before
                    // the script reaches the list, the button and the toggle.
                    Canvas.Windows.Pop();
                    pointer.Idle();
                    break;
                case 70:
                    pointer.Press(listStart);
                    break;
                case < 110 and > 70:
                    // The pointer moves up 15 units a frame, from 15 at step 71 to 585 at step
                    // 109, which drags the list along.
                    pointer.MoveTo(listStart - new Vector2(0f, (f - 70) * 15f));
                    break;
                case 110:
                    pointer.Release();
                    break;
                case 150:
                    pointer.MoveTo(scroll.Rect.Center);
                    pointer.Wheel(-1f);
                    break;
                case 160:
                    pointer.Tap(button);
                    pointer.Tap(toggle);
                    break;
                case 200:
                    // Back to the top, so that every cycle scrolls from the same position.
                    scroll.ScrollOffset = Vector2.Zero;
                    pointer.MoveTo(button.Rect.Center);
                    break;
                case CycleFrames - 1:
                    Canvas.Windows.Push(window);
                    pointer.Idle();
                    break;
                default:
                    pointer.Idle();
                    break;
            }
        }
    }
}
