/*
 * Plays user actions on interactive widgets through UiTestPointer and checks their state, events
 * and geometry afterwards. The covered behaviour runs from scrolling and sliders to input fields,
 * dropdowns and toggle groups. Input advances the canvas frame by frame, while rectangles are
 * refreshed by EnsureLayout or a draw list, so the tests call one of these before they read new
 * positions. ListFixture supplies the scrolling list shared by several tests, and each test
 * creates its own canvas.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

public class UiWidgetBehaviourTests
{
    /// <summary>A 600 × 800 list at (100, 100) of twenty 100-tall buttons: content 2000 tall, 1200 to scroll.</summary>
    private sealed class ListFixture
    {
        public ListFixture()
        {
            Scroll = Canvas.Add(new UiScrollView());
            Scroll.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(600f, 800f));
            Items = new UiVerticalLayout { ControlChildWidth = true, FitContentHeight = true };
            Scroll.Content = Items;
            for (int i = 0; i < 20; i++)
            {
                AddItem();
            }

            Pointer = new UiTestPointer(Canvas);
            // Runs after the items are added, so tests can read rectangles and aim at them
            // straight away.
            Canvas.EnsureLayout();
        }

        public UiCanvas Canvas { get; } = new();

        public UiScrollView Scroll { get; }

        public UiVerticalLayout Items { get; }

        public List<int> Clicks { get; } = [];

        public UiTestPointer Pointer { get; }

        public UiButton AddItem()
        {
            // Taken before the add, the count equals the new item's index. Being local to the
            // call, it gives each click handler its own number.
            int index = Items.ChildCount;
            var item = Items.Add(new UiButton { Size = new Vector2(0f, 100f) });
            item.OnClick += () => Clicks.Add(index);
            return item;
        }
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_instead_of_clicking_and_it_coasts_after_release()
    {
        var f = new ListFixture();
        // Content of 20 × 100 minus the viewport's 800 leaves 1200; there is nothing to scroll
        // sideways.
        Assert.Equal(new Vector2(0f, 1200f), f.Scroll.MaxScrollOffset);

        var onThird = f.Items.GetChild(3).Rect.Center;
        f.Pointer.Press(onThird);

        // Past the threshold the press becomes a scroll; from there the content follows the finger exactly.
        f.Pointer.MoveTo(onThird - new Vector2(0f, 30f));
        Assert.True(f.Scroll.IsDragging);
        // Once scrolling takes over, the button loses the press, which is why the release below
        // records no click.
        Assert.Null(f.Canvas.PressedWidget);
        f.Pointer.DragTo(onThird - new Vector2(0f, 230f), 10);
        // The first 30 units only start the drag, so a finger 230 away from the press has scrolled
        // 230 - 30 = 200.
        Assert.Equal(200f, f.Scroll.ScrollOffset.Y, 3);
        f.Canvas.EnsureLayout();
        Assert.Equal(onThird.Y - 200f, f.Items.GetChild(3).Rect.Center.Y, 3);

        f.Pointer.Release();
        Assert.Empty(f.Clicks);

        // Inertia carries it on, slows down and stops inside the range.
        f.Pointer.Idle(5);
        float coasting = f.Scroll.ScrollOffset.Y;
        Assert.True(coasting > 230f, $"expected it to keep moving, was {coasting}");
        // Four seconds of frames are enough for the speed to reach exactly zero, with the offset
        // no smaller than it was while coasting.
        f.Pointer.Idle(240);
        Assert.Equal(Vector2.Zero, f.Scroll.Velocity);
        Assert.InRange(f.Scroll.ScrollOffset.Y, coasting, 1200f);

        // A plain tap on an item still clicks it.
        f.Pointer.Tap(f.Items.GetChild(9));
        Assert.Equal([9], f.Clicks);
    }

    [Fact]
    public void Pulling_past_the_top_stretches_and_springs_back_and_the_wheel_scrolls()
    {
        var f = new ListFixture();
        var start = new Vector2(400f, 300f);
        f.Pointer.Press(start);
        // Ten steps of 40 each: the first one starts the drag, and the other nine pull the
        // content. Negative offsets lie above the top.
        f.Pointer.DragTo(start + new Vector2(0f, 400f), 10);

        // Rubber band: it gives, but by less than half of the 360 the finger moved once dragging.
        float pulled = f.Scroll.ScrollOffset.Y;
        Assert.InRange(pulled, -180f, -50f);
        f.Pointer.Release();
        f.Pointer.Idle(60);
        // An exact zero after one second means the spring settles on the edge instead of only
        // approaching it.
        Assert.Equal(0f, f.Scroll.ScrollOffset.Y);

        f.Pointer.MoveTo(start);
        Assert.True(f.Pointer.Wheel(-2f));
        // One notch scrolls 80 units, and a negative delta moves down the list.
        Assert.Equal(160f, f.Scroll.ScrollOffset.Y);
        Assert.Equal(160f / 1200f, f.Scroll.NormalizedPosition.Y, 4);
        f.Pointer.Wheel(100f);
        // A hundred notches up would go far past the top, but the wheel stops at the edge and does
        // not stretch like a drag.
        Assert.Equal(0f, f.Scroll.ScrollOffset.Y);

        // The content grows with its items, and so does the range.
        for (int i = 0; i < 5; i++)
        {
            f.AddItem();
        }

        f.Pointer.Idle();
        // Twenty-five items make 2500 of content, less the viewport's 800. The idle frame before
        // this lets the canvas take in the new items.
        Assert.Equal(1700f, f.Scroll.MaxScrollOffset.Y);
        f.Scroll.NormalizedPosition = Vector2.One;
        Assert.Equal(1700f, f.Scroll.ScrollOffset.Y);

        // Items scrolled out of the viewport cannot be hit through the clip.
        f.Canvas.EnsureLayout();
        // The viewport starts at y 100. With the list at its end, items do lie at y 50, so without
        // clipping one of them would be hit.
        Assert.Null(f.Canvas.HitTest(new Vector2(400f, 50f)));
    }

    [Fact]
    public void A_horizontal_list_in_right_to_left_starts_at_the_right_and_follows_the_finger()
    {
        var canvas = new UiCanvas { RightToLeft = true };
        var scroll = canvas.Add(new UiScrollView { Horizontal = true, Vertical = false, MirrorInRightToLeft = true });
        scroll.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(800f, 200f));
        var row = new UiHorizontalLayout { FitContentWidth = true, ControlChildHeight = true };
        scroll.Content = row;
        var cards = new UiButton[10];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = row.Add(new UiButton { Size = new Vector2(200f, 0f) });
        }

        var pointer = new UiTestPointer(canvas);
        canvas.EnsureLayout();
        // On the 2340-wide canvas the mirrored view starts at 2340 - 100 - 800 = 1440. Its right
        // edge is 2240, so the first card, 200 wide, starts at 2040.
        Assert.Equal(new UiRect(1440f, 100f, 800f, 200f), scroll.Rect);
        Assert.Equal(new Vector2(1200f, 0f), scroll.MaxScrollOffset);
        Assert.Equal(new UiRect(2040f, 100f, 200f, 200f), cards[0].Rect);

        // Later cards are to the left: dragging right reveals them.
        var start = new Vector2(1600f, 200f);
        pointer.Press(start);
        pointer.MoveTo(start + new Vector2(30f, 0f));
        pointer.DragTo(start + new Vector2(330f, 0f), 6);
        // The offset grows away from the start of the list, here to the left, so dragging right
        // raises it: 330 minus the first 30 that began the drag.
        Assert.Equal(300f, scroll.ScrollOffset.X, 3);
        canvas.EnsureLayout();
        Assert.Equal(2340f, cards[0].Rect.X, 3);
        // Without this, coasting after the release would add to the offset and blur the wheel's
        // exact step from 300 to 380.
        scroll.Inertia = false;
        pointer.Release();
        pointer.Wheel(-1f);
        Assert.Equal(380f, scroll.ScrollOffset.X, 3);
    }

    [Fact]
    public void Slider_follows_the_pointer_in_whole_steps_even_inside_a_list()
    {
        var f = new ListFixture();
        var slider = f.Items.Add(new UiSlider { MinValue = 0f, MaxValue = 10f, WholeNumbers = true, Size = new Vector2(0f, 64f) });
        // The slider is already a child, so Insert moves it to the front. The whole list shifts
        // down and the slider takes the top of the viewport.
        f.Items.Insert(0, slider);
        var changes = new List<float>();
        slider.OnValueChanged += changes.Add;
        f.Canvas.EnsureLayout();

        // 600 wide with a 56 handle: the handle centre travels from x 128 to 672.
        Assert.Equal(new UiRect(100f, 100f, 600f, 64f), slider.Rect);
        float y = slider.Rect.Center.Y;
        // A third of the way along the 544 of travel is 3.3 on the 0 to 10 range, which rounds to
        // 3.
        f.Pointer.Press(new Vector2(128f + (544f * 0.33f), y));
        Assert.Equal(3f, slider.Value);
        Assert.Equal(UiSelectableState.Pressed, slider.State);

        // Dragging diagonally moves the handle, not the list.
        f.Pointer.DragTo(new Vector2(900f, y + 150f), 8);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(0f, f.Scroll.ScrollOffset.Y);
        f.Canvas.EnsureLayout();
        Assert.Equal(672f, slider.Handle.Rect.Center.X, 3);
        f.Pointer.DragTo(new Vector2(50f, y), 4);
        f.Pointer.Release();
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, changes[^1]);
        Assert.Equal(10f, changes.Max());
        // Each reported value must already be a whole number, so rounding happens before the event
        // and not in a later read.
        Assert.All(changes, v => Assert.Equal(MathF.Round(v), v));

        // Mirrored in right to left, the start is on the right.
        f.Canvas.RightToLeft = true;
        slider.MirrorInRightToLeft = true;
        f.Canvas.EnsureLayout();
        // The pointer is at x 240. Measured from the right end of the travel that is (672 - 240) /
        // 544 = 0.79, so 7.9 rounds to 8.
        f.Pointer.Tap(new Vector2(slider.Rect.X + 140f, y));
        Assert.Equal(8f, slider.Value);
    }

    [Fact]
    public void Code_field_takes_six_filtered_upper_case_characters()
    {
        var canvas = new UiCanvas();
        var field = canvas.Add(new UiInputField
        {
            CharacterLimit = 6,
            ContentType = UiContentType.Alphanumeric,
            Uppercase = true,
            Placeholder = "Invite code",
        });
        var elsewhere = canvas.Add(new UiButton());
        elsewhere.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        var pointer = new UiTestPointer(canvas);
        var values = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged += values.Add;
        field.OnEndEdit += ended.Add;
        canvas.EnsureLayout();
        Assert.Equal("Invite code", field.Label.Text);

        // The field has no focus yet, so typed characters must not reach it.
        pointer.Type("ignored");
        Assert.Equal(string.Empty, field.Text);

        pointer.Tap(field);
        Assert.True(field.IsFocused);
        Assert.Same(field, canvas.FocusedInput);

        pointer.Type("ab-1");
        pointer.Type("2cd9x");
        Assert.Equal("AB12CD", field.Text);
        // One event is raised per frame of typing, not per character. The first frame drops the
        // dash; the second has room for three more, so 9 and x are lost.
        Assert.Equal(["AB1", "AB12CD"], values);
        Assert.Equal("AB12CD", field.Label.Text);

        pointer.Key(UiKeys.Backspace);
        pointer.Type("z");
        Assert.Equal("AB12CZ", field.Text);

        // The caret sits after the text and blinks on unscaled time.
        var list = new UiDrawList();
        canvas.BuildDrawList(list);
        Assert.Equal(1f, field.Caret.Opacity);
        // Six characters at 0.55 of the font size of 40 take 132 units from the label's left edge.
        Assert.Equal(field.Label.Rect.X + (6 * 0.55f * 40f), field.Caret.Rect.Center.X, 2);
        // Thirty-six frames are 0.6 seconds, which lands in the hidden half of the blink.
        pointer.Idle(36);
        canvas.BuildDrawList(list);
        Assert.Equal(0f, field.Caret.Opacity);

        pointer.Key(UiKeys.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["AB12CZ"], ended);
        pointer.Type("Q");
        Assert.Equal("AB12CZ", field.Text);

        // Escape puts back what was there on focus; a press elsewhere ends editing and keeps the text.
        pointer.Tap(field);
        pointer.Key(UiKeys.Backspace);
        pointer.Key(UiKeys.Escape);
        Assert.Equal("AB12CZ", field.Text);
        pointer.Tap(field);
        pointer.Key(UiKeys.Backspace);
        pointer.Tap(elsewhere);
        Assert.False(field.IsFocused);
        // Each way of leaving the field raises OnEndEdit once: Enter, then Escape with the
        // restored text, then the outside press with the shortened text.
        Assert.Equal(["AB12CZ", "AB12CZ", "AB12C"], ended);

        // A field in a window that closes mid-edit stops editing, and takes focus again when reopened.
        var dialog = new UiWindow();
        var playerName = dialog.Add(new UiInputField());
        canvas.Windows.Push(dialog);
        canvas.EnsureLayout();
        pointer.Tap(playerName);
        canvas.Windows.Pop();
        Assert.False(playerName.IsFocused);
        Assert.Null(canvas.FocusedInput);
        canvas.Windows.Push(dialog);
        pointer.Tap(playerName);
        pointer.Type("Sara");
        Assert.Equal("Sara", playerName.Text);
    }

    /// <summary>
    /// A minus counts only at the front, so the second one is dropped. The limit applies to
    /// characters that pass the filter: spaces and the exclamation mark use none of the four.
    /// Standard text keeps spaces but loses the tab.
    /// </summary>
    [Theory]
    [InlineData(UiContentType.Integer, 0, "-12a-3", "-123")]
    [InlineData(UiContentType.Integer, 0, "۱۲۰", "120")] // Persian digits
    [InlineData(UiContentType.Alphanumeric, 4, "a b!c2de", "abc2")]
    [InlineData(UiContentType.Standard, 0, "Bolt\tBarrage 2", "BoltBarrage 2")]
    public void Field_filters_assigned_and_typed_text_alike(UiContentType type, int limit, string input, string expected)
    {
        var canvas = new UiCanvas();
        var field = canvas.Add(new UiInputField { ContentType = type, CharacterLimit = limit });
        field.Text = input;
        Assert.Equal(expected, field.Text);

        field.Text = string.Empty;
        // Focus is given in code, with no tap. Type sends a hover frame and no press, so the focus
        // stays.
        field.Focus();
        var pointer = new UiTestPointer(canvas);
        pointer.Type(input);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Dropdown_opens_above_windows_picks_on_click_and_closes_on_outside_press()
    {
        var canvas = new UiCanvas();
        var window = new UiWindow();
        var difficulty = window.Add(new UiDropdown { Id = "difficulty" });
        difficulty.SetOptions(["Easy", "Normal", "Hard"]);
        var underList = window.Add(new UiButton());
        underList.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 320f), new Vector2(480f, 80f));
        int underClicks = 0;
        underList.OnClick += () => underClicks++;
        canvas.Windows.Push(window);
        var picked = new List<int>();
        difficulty.OnValueChanged += picked.Add;
        var pointer = new UiTestPointer(canvas);
        canvas.EnsureLayout();
        Assert.Equal("Easy", difficulty.Caption.Text);

        pointer.Tap(difficulty);
        Assert.True(difficulty.IsOpen);
        // Option ids are built from the dropdown's own Id and a zero-based index, so option2 is
        // the third entry.
        var hard = canvas.FindById("difficulty.option2");
        Assert.NotNull(hard);
        // The options have only just appeared and need a layout before their rectangles mean
        // anything.
        canvas.EnsureLayout();
        // Two options of 80 come before this one, below a gap of 4 under the dropdown.
        Assert.Equal(difficulty.Rect.Bottom + (2 * 80f) + 4f, hard.Rect.Y, 3);

        // The list is the last thing drawn, after the window it belongs to.
        var list = new UiDrawList();
        canvas.BuildDrawList(list);
        int windowIndex = IndexOfRect(list, window.Rect);
        int optionIndex = IndexOfRect(list, hard.Rect);
        // Commands are drawn in list order, so a higher index means on top.
        Assert.True(windowIndex >= 0 && optionIndex > windowIndex);

        pointer.Tap(hard);
        Assert.False(difficulty.IsOpen);
        Assert.Equal(2, difficulty.Value);
        Assert.Equal("Hard", difficulty.Caption.Text);
        Assert.Equal([2], picked);

        // Open again and press outside: closes, nothing picked, the button under the press is not clicked.
        pointer.Tap(difficulty);
        Assert.True(difficulty.IsOpen);
        pointer.Tap(underList);
        Assert.False(difficulty.IsOpen);
        // The first outside press is used up by closing the list. The next tap on the same button,
        // with the list closed, does click it.
        Assert.Equal(0, underClicks);
        Assert.Equal([2], picked);
        pointer.Tap(underList);
        Assert.Equal(1, underClicks);

        // Closing the window takes the open list with it.
        pointer.Tap(difficulty);
        canvas.Windows.Pop();
        Assert.False(difficulty.IsOpen);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        var canvas = new UiCanvas();
        var group = new UiToggleGroup();
        var tabs = new UiToggle[3];
        var events = new List<string>();
        for (int i = 0; i < tabs.Length; i++)
        {
            // A for loop shares one variable between its closures; without this copy each handler
            // would report 3.
            int index = i;
            // The first toggle is turned on before the handlers are attached, so events holds only
            // what the taps cause.
            tabs[i] = canvas.Add(new UiToggle { ToggleGroup = group, IsOn = i == 0 });
            tabs[i].Place(Vector2.Zero, new Vector2(i * 200f, 0f), new Vector2(180f, 80f));
            tabs[i].OnValueChanged += on => events.Add($"{index}:{on}");
        }

        var pointer = new UiTestPointer(canvas);
        canvas.EnsureLayout();

        pointer.Tap(tabs[2]);
        Assert.Equal([false, false, true], tabs.Select(t => t.IsOn));
        // Sorting the events leaves open whether the old toggle goes off before the new one comes
        // on.
        Assert.Equal(["0:False", "2:True"], events.Order());
        Assert.True(tabs[2].Checkmark.Active);

        pointer.Tap(tabs[2]);
        // Tapping the toggle that is on changes nothing, since the group would otherwise have none
        // on; AllowSwitchOff below lifts that rule.
        Assert.True(tabs[2].IsOn);
        Assert.Same(tabs[2], group.ActiveToggle);

        group.AllowSwitchOff = true;
        pointer.Tap(tabs[2]);
        Assert.Null(group.ActiveToggle);
    }

    /// <summary>
    /// Finds the first filled rectangle with exactly these bounds, or returns -1 if there is none.
    /// It compares floats without tolerance, so the rectangle must come from the same layout as the
    /// draw list.
    /// </summary>
    private static int IndexOfRect(UiDrawList list, UiRect rect)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == UiDrawCommandKind.Rect && list[i].Rect == rect)
            {
                return i;
            }
        }

        return -1;
    }
}
