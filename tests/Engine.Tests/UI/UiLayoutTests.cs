/*
 * Checks where widgets end up, in canvas units, for anchors, scaling, right to left, grids, lists
 * and self-sizing text. Each test builds a small tree on its own UiCanvas, runs Layout or
 * BuildDrawList, and compares Rect values with numbers worked out by hand. A default canvas is
 * 2340 × 1080 units here, which the expected positions rely on. Rectangles are in absolute canvas
 * coordinates, so Relative subtracts the parent's corner where a test cares about the place inside
 * a container.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Each component may differ by less than 0.01, which absorbs float rounding; the message
    /// prints the whole rectangle because a bare boolean would not show which part was off.
    /// </summary>
    private static void AssertRect(UiRect actual, float x, float y, float width, float height)
    {
        Assert.True(
            MathF.Abs(actual.X - x) < 0.01f && MathF.Abs(actual.Y - y) < 0.01f &&
            MathF.Abs(actual.Width - width) < 0.01f && MathF.Abs(actual.Height - height) < 0.01f,
            $"expected ({x}, {y}, {width} x {height}) but was {actual}");
    }

    /// <summary>
    /// Only the corner is shifted by the parent's position; width and height stay as laid out.
    /// </summary>
    private static UiRect Relative(Widget child, Widget parent) =>
        new(child.Rect.X - parent.Rect.X, child.Rect.Y - parent.Rect.Y, child.Rect.Width, child.Rect.Height);

    [Theory]
    [InlineData(2340, 1080, 2340f)] // the reference phone
    [InlineData(1280, 720, 1920f)] // a 16:9 desktop window
    [InlineData(2048, 1536, 1440f)] // a 4:3 tablet: narrower canvas, same height
    public void Anchored_and_stretched_rects_follow_the_canvas_width_at_a_fixed_height(int screenW, int screenH, float canvasW)
    {
        // The scale comes from the height: 720 / 1080 is 0.667, and 1280 / 0.667 gives a canvas
        // 1920 units wide.
        var canvas = new UiCanvas(screenW, screenH);
        Assert.Equal(screenH / 1080f, canvas.Scale, 4);
        Assert.Equal(new Vector2(canvasW, 1080f), canvas.CanvasSize);

        var bottomBar = canvas.Add(new UiPanel());
        bottomBar.AnchorMin = new Vector2(0f, 1f);
        bottomBar.AnchorMax = new Vector2(1f, 1f);
        bottomBar.Pivot = new Vector2(0.5f, 1f);
        bottomBar.AnchoredPosition = new Vector2(0f, -20f);
        // With the anchors a full width apart, Size.X is added to that span, so -80 leaves 40 free
        // on each side. The anchors share one height, so Size.Y is the plain height: the bottom
        // pivot sits at 1080 - 20 = 1060 and the top at 900.
        bottomBar.Size = new Vector2(-80f, 160f);

        var page = canvas.Add(new UiPanel());
        // The four numbers are insets from the parent's edges: width loses 100 + 100 and height 50
        // + 50, leaving 980.
        page.Stretch(100f, 50f, 100f, 50f);
        var card = page.Add(new UiImage { AnchoredPosition = new Vector2(10f, 0f), Size = new Vector2(200f, 100f) });

        // The currency counter sits over the page corner, so it is added last (drawn and hit on top).
        var coins = canvas.Add(new UiButton());
        // Place pins the widget by the same corner it is anchored to: the right edge sits 40
        // inside the canvas, so x is canvasW - 40 - 300.
        coins.Place(new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(300f, 90f));

        canvas.Layout();

        AssertRect(coins.Rect, canvasW - 340f, 30f, 300f, 90f);
        AssertRect(bottomBar.Rect, 40f, 900f, canvasW - 80f, 160f);
        AssertRect(page.Rect, 100f, 50f, canvasW - 200f, 980f);
        // The card is centred by default: half the canvas width, plus the offset of 10, minus half
        // its own width of 100, gives -90. Vertically it is 540 - 50 = 490.
        AssertRect(card.Rect, (canvasW / 2f) - 90f, 490f, 200f, 100f);

        // A touch at the button's pixel position lands on it.
        var screenPoint = canvas.CanvasToScreen(coins.Rect.Center);
        Assert.Same(coins, canvas.HitTest(canvas.ScreenToCanvas(screenPoint)));
    }

    // A window narrower than 4:3 (a phone held upright, a square window) keeps the layouts' narrowest
    // width and grows taller instead, so bars anchored to the sides and the bottom stay on screen.
    [Theory]
    [InlineData(720, 1280, 0.5f, 2560f)]
    [InlineData(1000, 1000, 1000f / 1440f, 1440f)]
    public void A_window_narrower_than_four_to_three_scales_to_its_width_and_grows_taller(int screenW, int screenH, float scale, float canvasH)
    {
        // Here the scale comes from the width: 720 / 1440 is 0.5, and 1280 / 0.5 gives a height of
        // 2560.
        var canvas = new UiCanvas(screenW, screenH);
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(1440f, canvas.CanvasSize.X, 2);
        Assert.Equal(canvasH, canvas.CanvasSize.Y, 1);

        var bottomBar = canvas.Add(new UiPanel());
        bottomBar.AnchorMin = new Vector2(0f, 1f);
        bottomBar.AnchorMax = new Vector2(1f, 1f);
        bottomBar.Pivot = new Vector2(0.5f, 1f);
        bottomBar.Size = new Vector2(0f, 160f);
        canvas.Layout();

        // Converting back to pixels checks scale and canvas size together: if they disagreed, the
        // bar would miss the window's right or bottom edge.
        var onScreen = canvas.CanvasToScreen(bottomBar.Rect);
        Assert.Equal(screenW, onScreen.Width, 1);
        Assert.Equal(screenH, onScreen.Y + onScreen.Height, 1);
    }

    [Fact]
    public void Scale_shrinks_a_window_and_its_children_about_its_pivot()
    {
        var canvas = new UiCanvas();
        // The window is centred at (1170, 540). At half scale it covers 500 × 300, so its corner
        // is (1170 - 250, 540 - 150) = (920, 390).
        var window = canvas.Add(new UiPanel { Size = new Vector2(1000f, 600f), Scale = 0.5f });
        var close = window.Add(new UiButton());
        close.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        var title = window.Add(new UiText("Shop") { FontSize = 40f });

        var list = new UiDrawList();
        // No Layout call comes first, so the rectangles read below depend on BuildDrawList laying
        // out the canvas.
        canvas.BuildDrawList(list);

        AssertRect(window.Rect, 920f, 390f, 500f, 300f);
        AssertRect(close.Rect, 920f, 390f, 50f, 50f);
        Assert.Same(close, canvas.HitTest(new Vector2(930f, 400f)));
        // This point lies outside the shrunk window but inside the 1000 × 600 it would cover
        // unscaled, so hit testing must use the scaled rectangle.
        Assert.Null(canvas.HitTest(new Vector2(890f, 380f)));
        // The title was added last, so its command closes the list; its font size is 40 × 0.5.
        var text = list.Commands[^1];
        Assert.Equal(UiDrawCommandKind.Text, text.Kind);
        Assert.Equal(20f, text.FontSize);
        Assert.Equal(title.Rect, text.Rect);
    }

    [Fact]
    public void Right_to_left_mirrors_marked_widgets_and_reverses_rows()
    {
        var canvas = new UiCanvas();
        var back = canvas.Add(new UiButton { MirrorInRightToLeft = true });
        back.Place(Vector2.Zero, new Vector2(40f, 30f), new Vector2(200f, 80f));
        var unmarked = canvas.Add(new UiButton());
        unmarked.Place(Vector2.Zero, new Vector2(40f, 30f), new Vector2(200f, 80f));
        var sidebar = canvas.Add(new UiPanel { MirrorInRightToLeft = true });
        // The insets differ on purpose, 100 left and 300 right, so that mirroring shows: the panel
        // moves from x 100 to x 300 with its width of 1940 unchanged.
        sidebar.Stretch(100f, 0f, 300f, 0f);

        var row = canvas.Add(new UiHorizontalLayout { MirrorInRightToLeft = true, Spacing = 10f, Padding = new UiPadding(20f, 0f, 0f, 0f) });
        row.Place(Vector2.Zero, new Vector2(0f, 200f), new Vector2(1000f, 100f));
        var first = row.Add(new UiImage { Size = new Vector2(100f, 100f) });
        var second = row.Add(new UiImage { Size = new Vector2(200f, 100f) });
        var third = row.Add(new UiImage { Size = new Vector2(300f, 100f) });

        var persian = canvas.Add(new UiText("سلام"));
        var english = canvas.Add(new UiText("Play"));
        var number = canvas.Add(new UiText("1250"));

        canvas.Layout();
        AssertRect(back.Rect, 40f, 30f, 200f, 80f);
        // Left to right, the row starts after the padding of 20, and each child follows the
        // previous width plus 10: 20, then 20 + 100 + 10 = 130, then 130 + 200 + 10 = 340.
        Assert.Equal(new[] { 20f, 130f, 340f }, new[] { first.Rect.X, second.Rect.X, third.Rect.X });
        Assert.Equal(UiTextAlign.Right, persian.ResolvedAlignment);
        // Digits alone have no direction of their own, so the number follows the canvas: left
        // here, right once RightToLeft is set. The Persian and English labels keep their side in
        // both.
        Assert.Equal(UiTextAlign.Left, number.ResolvedAlignment);

        // No explicit Layout(): switching direction must re-layout by itself.
        canvas.RightToLeft = true;
        canvas.BuildDrawList(new UiDrawList());

        // A mirrored x is the canvas width minus the old x and the width: 2340 - 40 - 200 = 2100.
        AssertRect(back.Rect, 2100f, 30f, 200f, 80f);
        AssertRect(unmarked.Rect, 40f, 30f, 200f, 80f);
        AssertRect(sidebar.Rect, 300f, 0f, 1940f, 1080f);
        AssertRect(row.Rect, 1340f, 200f, 1000f, 100f);
        // The left padding now counts from the row's right edge: 2340 - 20 - 100 = 2220, then 2220
        // - 10 - 200 = 2010, then 2010 - 10 - 300 = 1700.
        Assert.Equal(new[] { 2220f, 2010f, 1700f }, new[] { first.Rect.X, second.Rect.X, third.Rect.X });
        Assert.True(persian.IsRightToLeft);
        Assert.Equal(UiTextAlign.Right, persian.ResolvedAlignment);
        Assert.Equal(UiTextAlign.Left, english.ResolvedAlignment);
        Assert.Equal(UiTextAlign.Right, number.ResolvedAlignment);
    }

    /// <summary>
    /// Seven cells in three columns put cell 4 in row 1, column 1, and cell 6 in row 2, column 0.
    /// From the left that is x 10 + 220 = 230 and y 10 + 180 = 190. From the right, column 0 starts
    /// at 700 - 10 - 200 = 490 and column 1 at 270.
    /// </summary>
    [Theory]
    [InlineData(3, UiAlignment.TopLeft, false, 230f, 190f, 10f, 370f)]
    [InlineData(0, UiAlignment.TopLeft, false, 230f, 190f, 10f, 370f)] // as many columns as fit: also 3
    [InlineData(3, UiAlignment.Top, false, 250f, 190f, 30f, 370f)] // block of 640 centred in 680
    [InlineData(3, UiAlignment.TopLeft, true, 270f, 190f, 490f, 370f)] // right to left: rows start at the right
    public void Grid_places_cells_in_rows_and_grows_to_fit(int columns, UiAlignment alignment, bool rightToLeft, float x4, float y4, float x6, float y6)
    {
        var canvas = new UiCanvas { RightToLeft = rightToLeft };
        var grid = canvas.Add(new UiGridLayout
        {
            MirrorInRightToLeft = true,
            Padding = new UiPadding(10f),
            CellSize = new Vector2(200f, 150f),
            Spacing = new Vector2(20f, 30f),
            ColumnCount = columns,
            ChildAlignment = alignment,
            FitContentHeight = true,
        });
        // The height of 0 is a placeholder that FitContentHeight replaces: three rows, two gaps
        // and the padding make 530.
        grid.Place(Vector2.Zero, Vector2.Zero, new Vector2(700f, 0f));
        var cells = new UiImage[7];
        for (int i = 0; i < cells.Length; i++)
        {
            // The 5 × 5 size must not survive: the grid gives its children CellSize.
            cells[i] = grid.Add(new UiImage { Size = new Vector2(5f, 5f) });
        }

        canvas.Layout();

        Assert.Equal(10f + (3 * 150f) + (2 * 30f) + 10f, grid.Rect.Height);
        AssertRect(Relative(cells[4], grid), x4, y4, 200f, 150f);
        AssertRect(Relative(cells[6], grid), x6, y6, 200f, 150f);

        // Hidden cells leave no gap.
        cells[0].Active = false;
        canvas.Layout();
        // With six visible cells, cell 5 takes the slot cell 4 had, and the grid drops to two
        // rows, 350 tall.
        AssertRect(Relative(cells[5], grid), x4, y4, 200f, 150f);
        Assert.Equal(10f + (2 * 150f) + 30f + 10f, grid.Rect.Height);
    }

    [Fact]
    public void Vertical_list_sizes_children_and_a_label_shrinks_to_fit()
    {
        var canvas = new UiCanvas();
        var column = canvas.Add(new UiVerticalLayout
        {
            Spacing = 8f,
            Padding = new UiPadding(16f),
            ControlChildWidth = true,
            FitContentHeight = true,
            ChildAlignment = UiAlignment.Top,
        });
        // The width of 400 minus 16 of padding on each side gives the children 368, whatever width
        // they asked for; the height is left to the content.
        column.Place(Vector2.Zero, Vector2.Zero, new Vector2(400f, 0f));
        var header = column.Add(new UiText("Upgrades") { FontSize = 40f, FitContentHeight = true });
        var button = column.Add(new UiButton { Size = new Vector2(50f, 100f) });
        // IgnoreLayout keeps the badge out of the stack: it is placed by its own anchor at 400 -
        // 30 = 370, ignores the padding, and adds nothing to the column's height.
        var badge = column.Add(new UiImage { IgnoreLayout = true });
        badge.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(30f, 30f));

        var longName = canvas.Add(new UiText("Plasma Bolt Barrage Mk II") { FontSize = 40f, MinFontSize = 10f, AutoShrink = true });
        longName.Place(Vector2.Zero, new Vector2(0f, 600f), new Vector2(300f, 60f));
        var tooLong = canvas.Add(new UiText(new string('W', 200)) { FontSize = 40f, MinFontSize = 18f, AutoShrink = true });
        tooLong.Place(Vector2.Zero, new Vector2(0f, 700f), new Vector2(300f, 60f));

        canvas.Layout();

        // Header height comes from the measurer: one line at 40 is 48 tall.
        AssertRect(header.Rect, 16f, 16f, 368f, 48f);
        AssertRect(button.Rect, 16f, 72f, 368f, 100f);
        Assert.Equal(16f + 48f + 8f + 100f + 16f, column.Rect.Height);
        AssertRect(badge.Rect, 370f, 0f, 30f, 30f);

        // 25 characters at 0.55 × size must fit in 300: size ≤ 21.8.
        Assert.InRange(longName.ResolvedFontSize, 21.5f, 21.82f);
        // At the minimum size the text would still need 200 × 0.55 × 18 = 1980 units, so shrinking
        // stops at MinFontSize and the text is left too wide.
        Assert.Equal(18f, tooLong.ResolvedFontSize);

        longName.Text = "Bolt";
        canvas.Layout();
        // The size is worked out again from FontSize, not from the last shrunk value: four
        // characters at 40 need only 88 of the 300.
        Assert.Equal(40f, longName.ResolvedFontSize);
    }

    [Fact]
    public void A_label_set_from_characters_lays_out_and_reads_like_one_set_from_a_string()
    {
        var canvas = new UiCanvas();
        var label = canvas.Add(new UiText("12") { FontSize = 40f, MinFontSize = 10f, AutoShrink = true });
        label.Place(Vector2.Zero, Vector2.Zero, new Vector2(300f, 60f));
        char[] buffer = "Plasma Bolt Barrage Mk II".ToCharArray();

        label.SetText(buffer);
        canvas.Layout();

        Assert.Equal("Plasma Bolt Barrage Mk II", label.Text);
        Assert.InRange(label.ResolvedFontSize, 21.5f, 21.82f);

        // Persian characters turn the label right to left, whichever way they came in.
        label.SetText("سکه ۱۲".AsSpan());
        Assert.True(label.IsRightToLeft);
        label.Text = "Bolt";
        Assert.False(label.IsRightToLeft);

        // Changing a counter's characters makes no string until someone asks for the text.
        label.SetText("1000".AsSpan());
        // Setting a four-digit text and laying it out once keeps first-use allocations out of the
        // measured loop, whose numbers are also four digits long.
        canvas.Layout();
        Span<char> digits = stackalloc char[8];
        // This counter covers the current thread alone, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1001; i < 1100; i++)
        {
            i.TryFormat(digits, out var length, default, System.Globalization.CultureInfo.InvariantCulture);
            // One stack buffer is reused for each number, and the slice passes just the digits
            // written, so the test itself allocates nothing on the heap.
            label.SetText(digits[..length]);
            canvas.Layout();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1099", label.Text);
        Assert.Equal(40f, label.ResolvedFontSize);
    }
}
