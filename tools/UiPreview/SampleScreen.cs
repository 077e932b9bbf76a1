/*
 * Fills a UiCanvas with a fixed set of widgets so that a rendered picture of them can be checked.
 * Build is the way in: it sets the reading direction, adds the header, settings and tower panels,
 * pushes the dialog when asked, then runs layout, scrolls the tower list and runs layout again.
 * Visible words come mostly from the PreviewLanguage passed down to each builder. The id strings
 * tie the builders to ReportedIds, so an id changed in one place must change in the other.
 * Positions are offsets from an anchor, with y growing downward.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Tools.UiPreview;

/// <summary>
/// Builds the sample interface: a header with currencies, a settings panel with every kind of
/// control, a scrolling grid of tower cards and, optionally, the exit dialog. Widgets that the
/// screenshot checks look for carry ids.
/// </summary>
internal static class SampleScreen
{
    /// <summary>
    /// Components are red, green, blue and alpha, so a panel at alpha 220 still lets a little of
    /// the background show through.
    /// </summary>
    public static readonly UiColor PanelColor = new(18, 24, 38, 220);
    public static readonly UiColor PanelOutline = new(255, 255, 255, 34);
    public static readonly UiColor CardColor = new(40, 52, 80, 255);
    public static readonly UiColor AccentColor = new(255, 148, 36, 255);
    public static readonly UiColor SecondaryColor = new(36, 172, 255, 255);
    public static readonly UiColor DangerColor = new(238, 72, 64, 255);
    public static readonly UiColor PillColor = new(8, 12, 22, 190);
    public static readonly UiColor MutedText = new(178, 192, 220, 255);

    /// <summary>Ids of the widgets whose pixel rects the preview writes beside each screenshot.</summary>
    public static readonly string[] MarkedIds =
    [
        "header", "title", "coin-icon", "coin-count", "coin-caption", "gem-icon", "gem-count", "energy-icon", "energy-count",
        "settings", "sweep-square", "sweep-round", "button-play", "button-shop", "button-locked", "toggle", "slider", "progress", "code-field", "dropdown",
        "glyph-check", "towers-title", "tower-scroll", "tower-card-1", "tower-card-10", "dialog", "dialog-title", "dialog-question", "dialog-note",
        "dialog-yes", "dialog-no", "dialog-close",
    ];

    /// <summary>Every id the preview reports, the icon row included.</summary>
    public static IEnumerable<string> ReportedIds()
    {
        // Runs lazily as the caller enumerates. The list does not depend on what was built: the
        // dialog ids are returned even when Build had withDialog false, and "coin-caption" even
        // when the language has no caption, so a lookup by these ids can find no widget.
        foreach (string id in MarkedIds)
        {
            yield return id;
        }

        // The "icon-" prefix must match the one BuildSettings gives its icon row. It also keeps
        // these ids apart from the header's, which put the word last, as in "coin-icon".
        foreach (string name in AllIcons)
        {
            yield return "icon-" + name;
        }
    }

    /// <summary>
    /// Adds to whatever the canvas already holds and clears nothing first, so a second call on the
    /// same canvas would leave two widgets for each id. Call it once per fresh canvas.
    /// </summary>
    public static void Build(UiCanvas canvas, PreviewLanguage words, bool withDialog)
    {
        // Set before anything is built or laid out, because the widgets marked MirrorInRightToLeft
        // depend on it for their side of the screen.
        canvas.RightToLeft = words.RightToLeft;
        BuildHeader(canvas, words);
        BuildSettings(canvas, words);
        BuildTowers(canvas, words);
        if (withDialog)
        {
            canvas.Windows.Push(BuildDialog(words));
        }

        // This first pass gives the scroll view and its grid their sizes before an offset is
        // applied to them.
        canvas.Layout();

        // Scroll a little so the first row of cards is cut by the clip.
        if (canvas.FindById("tower-scroll") is UiScrollView scroll)
        {
            // The grid is 1016 high (four rows of 236 and three gaps of 24) in a view 756 high
            // (896 less 112 and 28), so the offset can go up to 260 and 96 is well inside. The
            // first row keeps 140 of its 236 units, and the fourth, starting at 780 - 96 = 684,
            // shows only its top 72. Cards 1 and 10 are thus clipped at opposite edges.
            scroll.ScrollOffset = new Vector2(0f, 96f);
        }

        // The second pass makes the cards' final rects reflect the new offset; without it they
        // could be read at their unscrolled places.
        canvas.Layout();
    }

    private static void BuildHeader(UiCanvas canvas, PreviewLanguage words)
    {
        var header = canvas.Add(new UiPanel { Id = "header", Color = PanelColor, OutlineColor = PanelOutline, OutlineWidth = 2f, CornerRadius = 30f });
        // Anchors at both ends of the top edge stretch the header with the canvas, so Size.X is a
        // difference, not a width: -48 leaves 24 on each side. It spans 20 to 136 vertically, and
        // the two panels below start at 160.
        header.AnchorMin = new Vector2(0f, 0f);
        header.AnchorMax = new Vector2(1f, 0f);
        header.Pivot = new Vector2(0.5f, 0f);
        header.Size = new Vector2(-48f, 116f);
        header.AnchoredPosition = new Vector2(0f, 20f);
        header.MirrorInRightToLeft = true;

        var title = header.Add(new UiText(words.Title) { Id = "title", FontSize = 54f, Bold = true, MirrorInRightToLeft = true });
        title.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(560f, 90f));

        var row = header.Add(new UiHorizontalLayout
        {
            Spacing = 18f,
            ChildAlignment = UiAlignment.Right,
            MirrorInRightToLeft = true,
        });
        row.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(1300f, 84f));

        AddCurrency(row, "coin", UiIcons.Coin, "120", 230f);
        // An empty caption adds no pill at all, so the row closes up instead of showing a blank
        // gap. The caption must not be null, since its Length is read.
        if (words.CoinCaption.Length > 0)
        {
            // A corner radius of 42 is half the height of 84, which rounds the ends into full half
            // circles. A change of height needs a matching radius.
            var caption = row.Add(new UiPanel { Color = PillColor, CornerRadius = 42f, Size = new Vector2(230f, 84f), MirrorInRightToLeft = true });
            var text = caption.Add(new UiText(words.CoinCaption) { Id = "coin-caption", FontSize = 40f, Bold = true, HorizontalAlignment = UiTextAlign.Center });
            text.Stretch(16f, 0f, 16f, 0f);
        }

        AddCurrency(row, "gem", UiIcons.Gem, "1.23 K", 260f);
        AddCurrency(row, "energy", UiIcons.Energy, "25", 190f);

        var settings = row.Add(new UiButton { Id = "settings", Color = new UiColor(52, 64, 96), CornerRadius = 42f, Size = new Vector2(84f, 84f) });
        // The gear ignores pointer hits so that they reach the button beneath it.
        settings.Add(new UiImage { Icon = UiIcons.Gear, RaycastTarget = false }).Stretch(14f, 14f, 14f, 14f);
    }

    private static void AddCurrency(UiHorizontalLayout row, string id, string icon, string count, float width)
    {
        var pill = row.Add(new UiPanel { Color = PillColor, CornerRadius = 42f, Size = new Vector2(width, 84f), MirrorInRightToLeft = true });
        var image = pill.Add(new UiImage { Id = id + "-icon", Icon = icon, RaycastTarget = false, MirrorInRightToLeft = true });
        image.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(68f, 68f));
        var text = pill.Add(new UiText(count) { Id = id + "-count", FontSize = 42f, Bold = true, MirrorInRightToLeft = true });
        // The count stretches with its pill: its width is the pill's less 110, starting 92 from
        // the left. For the 230 wide coin pill that is 120, from 92 to 212, which clears the icon
        // (10 to 78) and leaves 18 at the far end. A narrower pill takes the loss wholly from the
        // text, as with energy: 190 - 110 = 80.
        text.AnchorMin = new Vector2(0f, 0f);
        text.AnchorMax = new Vector2(1f, 1f);
        text.Pivot = new Vector2(0f, 0.5f);
        text.Size = new Vector2(-110f, 0f);
        text.AnchoredPosition = new Vector2(92f, 0f);
    }

    private static void BuildSettings(UiCanvas canvas, PreviewLanguage words)
    {
        var panel = canvas.Add(new UiPanel { Color = PanelColor, OutlineColor = PanelOutline, OutlineWidth = 2f, CornerRadius = 30f, MirrorInRightToLeft = true });
        panel.Place(new Vector2(0f, 0f), new Vector2(24f, 160f), new Vector2(840f, 896f));

        // The rows have little room to grow. Their heights add up to 664 and the seven gaps to
        // 140, making 804 of the 824 left inside the padding. Across, 760 is available, and a 250
        // caption, a 24 gap and a 480 control use 754.
        var column = panel.Add(new UiVerticalLayout
        {
            Padding = new UiPadding(40f, 36f, 40f, 36f),
            Spacing = 20f,
            ControlChildWidth = true,
            MirrorInRightToLeft = true,
        });
        column.Stretch();

        var buttons = column.Add(Row(112f));
        buttons.Spacing = 22f;
        AddButton(buttons, "button-play", words.Play, AccentColor, UiIcons.Play);
        AddButton(buttons, "button-shop", words.Shop, SecondaryColor, null);
        var locked = AddButton(buttons, "button-locked", words.Locked, AccentColor, UiIcons.Lock);
        // Disabled after creation, so the preview also shows how a button with the same accent
        // colour as Play looks when it cannot be pressed.
        locked.Interactable = false;

        var toggleRow = column.Add(Row(84f));
        var toggle = toggleRow.Add(new UiToggle
        {
            Id = "toggle",
            Color = new UiColor(30, 38, 58),
            OutlineColor = new UiColor(96, 120, 170),
            OutlineWidth = 3f,
            CornerRadius = 16f,
            Size = new Vector2(76f, 76f),
        });
        toggle.Checkmark.Color = new UiColor(110, 230, 120);
        toggle.IsOn = true;
        toggleRow.Add(Caption(words.Music, 400f));

        var sliderRow = column.Add(Row(84f));
        sliderRow.Add(Caption(words.Volume, 250f));
        var slider = sliderRow.Add(new UiSlider { Id = "slider", Size = new Vector2(480f, 72f), MirrorInRightToLeft = true });
        slider.Value = 0.62f;

        var progressRow = column.Add(Row(84f));
        progressRow.Add(Caption(words.Wave, 250f));
        var progress = progressRow.Add(new UiProgressBar
        {
            Id = "progress",
            Size = new Vector2(480f, 40f),
            CornerRadius = 20f,
            MirrorInRightToLeft = true,
            Value = 0.65f,
            FillColor = new UiColor(96, 220, 120),
            BackgroundColor = new UiColor(6, 10, 18, 230),
            OutlineColor = new UiColor(255, 255, 255, 30),
            OutlineWidth = 2f,
        });
        progress.Fill.CornerRadius = 17f;

        var codeRow = column.Add(Row(92f));
        codeRow.Add(Caption(words.CodeCaption, 250f));
        var field = codeRow.Add(new UiInputField
        {
            Id = "code-field",
            Size = new Vector2(480f, 92f),
            ContentType = UiContentType.Alphanumeric,
            Uppercase = true,
            CharacterLimit = 6,
            Placeholder = words.CodePlaceholder,
            MirrorInRightToLeft = true,
        });
        field.Label.FontSize = 44f;
        field.Label.Bold = true;
        // The six lower-case characters exactly fill CharacterLimit and give Uppercase something
        // to act on. The text is assigned after the initializer, so those settings are already in
        // place.
        field.Text = "ab12cd";

        var dropdownRow = column.Add(Row(92f));
        dropdownRow.Add(Caption(words.Quality, 250f));
        var dropdown = dropdownRow.Add(new UiDropdown { Id = "dropdown", Size = new Vector2(480f, 92f), MirrorInRightToLeft = true });
        dropdown.SetOptions(words.QualityOptions);

        var glyphRow = column.Add(Row(60f));
        // This caption is picked by reading direction and not taken from words, so any
        // right-to-left language gets the Persian text. It uses size 32, not the default 38, to
        // fit the same 250 width.
        glyphRow.Add(Caption(words.RightToLeft ? "نویسه‌ی ناموجود:" : "Missing glyph:", 250f, 32f));
        var glyph = glyphRow.Add(new UiText("\u2605") { Id = "glyph-check", FontSize = 44f, Size = new Vector2(80f, 60f), HorizontalAlignment = UiTextAlign.Center });
        glyph.Color = UiColor.White;

        // Every icon, a name nobody draws, and the two kinds of cooldown sweep.
        var icons = column.Add(Row(56f));
        // The row holds 14 icons and two sweeps, 16 items of 40. With gaps of 6 they take 640 + 90
        // = 730 of the 760 available; the default gap of 24 from Row would need 1000. Adding a
        // name to AllIcons costs 46 more, which no longer fits.
        icons.Spacing = 6f;
        foreach (string name in AllIcons)
        {
            icons.Add(new UiImage { Id = "icon-" + name, Icon = name, Size = new Vector2(40f, 40f), RaycastTarget = false });
        }

        var square = icons.Add(new UiImage { Id = "sweep-square", Color = new UiColor(70, 96, 150), CornerRadius = 8f, Size = new Vector2(40f, 40f) });
        var squareSweep = square.Add(new UiImage { Color = new UiColor(0, 0, 0, 190), FillMethod = UiFillMethod.Radial, FillAmount = 0.35f, RaycastTarget = false });
        squareSweep.Stretch();
        var round = icons.Add(new UiImage { Id = "sweep-round", Color = new UiColor(70, 96, 150), CornerRadius = 20f, Size = new Vector2(40f, 40f) });
        // The sweep repeats its parent's radius of 20, half of 40, so that it is a circle like the
        // disc it covers.
        var roundSweep = round.Add(new UiImage { Color = new UiColor(255, 230, 120), CornerRadius = 20f, FillMethod = UiFillMethod.Radial, FillAmount = 0.7f, RaycastTarget = false });
        roundSweep.Stretch();
    }

    /// <summary>The icon names the renderer knows, then one it does not.</summary>
    public static readonly string[] AllIcons =
    [
        UiIcons.Coin, UiIcons.Gem, UiIcons.Energy, UiIcons.Star, UiIcons.Gear, UiIcons.Lock, UiIcons.Play, UiIcons.Close,
        UiIcons.Back, UiIcons.Check, UiIcons.Heart, UiIcons.Shield, UiIcons.ChevronDown, "no-such-icon",
    ];

    /// <summary>
    /// The width is 0 because the settings column has ControlChildWidth on and sets it. In a parent
    /// that does not, the row would need a width of its own. Callers may override Spacing
    /// afterwards, as the button and icon rows do.
    /// </summary>
    private static UiHorizontalLayout Row(float height) => new()
    {
        Size = new Vector2(0f, height),
        Spacing = 24f,
        ChildAlignment = UiAlignment.Left,
        MirrorInRightToLeft = true,
    };

    /// <summary>
    /// AutoShrink lets a long translation drop from the given size to no less than 24, so the width
    /// can stay fixed and the controls beside the captions line up from row to row.
    /// </summary>
    private static UiText Caption(string text, float width, float size = 38f) => new(text)
    {
        FontSize = size,
        Color = MutedText,
        Size = new Vector2(width, 84f),
        AutoShrink = true,
        MinFontSize = 24f,
    };

    /// <summary>
    /// With a null icon the label keeps the placement AddLabel gave it. The button is returned so
    /// that the caller can change its state, as is done for the locked one.
    /// </summary>
    private static UiButton AddButton(UiHorizontalLayout row, string id, string label, UiColor color, string? icon)
    {
        var button = row.Add(new UiButton
        {
            Id = id,
            Color = color,
            CornerRadius = 26f,
            OutlineColor = new UiColor(255, 255, 255, 70),
            OutlineWidth = 3f,
            Size = new Vector2(232f, 108f),
            MirrorInRightToLeft = true,
        });
        var text = button.AddLabel(label, 42f);
        text.Bold = true;
        if (icon != null)
        {
            var image = button.Add(new UiImage { Icon = icon, RaycastTarget = false, MirrorInRightToLeft = true });
            image.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(46f, 46f));
            // The icon covers 18 to 64, so the label starts at 70 and ends 14 before the far edge,
            // leaving 148 of the 232 width for text. The label is mirrored too, because its uneven
            // margins must swap sides together with the icon.
            text.Stretch(70f, 4f, 14f, 4f);
            text.MirrorInRightToLeft = true;
        }

        return button;
    }

    private static void BuildTowers(UiCanvas canvas, PreviewLanguage words)
    {
        var panel = canvas.Add(new UiPanel { Color = PanelColor, OutlineColor = PanelOutline, OutlineWidth = 2f, CornerRadius = 30f, MirrorInRightToLeft = true });
        // Hangs from the right edge, while the settings panel hangs from the left. With margins
        // the two need 24 + 840 + 1008 + 24 = 1896 units of canvas width before they overlap.
        panel.Place(new Vector2(1f, 0f), new Vector2(-24f, 160f), new Vector2(1008f, 896f));

        var title = panel.Add(new UiText(words.Towers) { Id = "towers-title", FontSize = 46f, Bold = true, MirrorInRightToLeft = true });
        title.Place(new Vector2(0f, 0f), new Vector2(40f, 20f), new Vector2(700f, 80f));

        var scroll = panel.Add(new UiScrollView { Id = "tower-scroll", MirrorInRightToLeft = true });
        // The top inset of 112 clears the title, which ends at 100.
        scroll.Stretch(24f, 112f, 24f, 28f);
        // The columns fill the view exactly: 1008 less the insets of 24 is 960, less the padding
        // of 12 on each side is 936, and three cells of 296 with two gaps of 24 are also 936.
        // Change the cell width, spacing or panel width together. FitContentHeight lets the grid
        // grow past the view, which gives it something to scroll.
        var grid = new UiGridLayout
        {
            CellSize = new Vector2(296f, 236f),
            Spacing = new Vector2(24f, 24f),
            ColumnCount = 3,
            Padding = new UiPadding(12f, 0f, 12f, 0f),
            FitContentHeight = true,
        };
        scroll.Content = grid;

        for (int i = 0; i < 12; i++)
        {
            // Five unlocked cards fill the first row and two places of the second, so both looks
            // appear side by side in one row.
            bool unlocked = i < 5;
            var card = grid.Add(new UiPanel
            {
                Id = "tower-card-" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Color = unlocked ? CardColor : new UiColor(30, 36, 52, 255),
                CornerRadius = 22f,
                OutlineColor = unlocked ? new UiColor(255, 196, 80, 120) : new UiColor(255, 255, 255, 26),
                OutlineWidth = 3f,
                MirrorInRightToLeft = true,
            });
            var icon = card.Add(new UiImage { Icon = unlocked ? UiIcons.Star : UiIcons.Lock, RaycastTarget = false });
            icon.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(92f, 92f));
            // Digits is indexed from 0 to 11, so each language must supply at least twelve
            // entries, the first being the label of tower 1. The card's id uses plain invariant
            // digits instead, so it is the same in every language.
            var name = card.Add(new UiText(words.TowerName + " " + words.Digits[i]) { FontSize = 38f, Bold = true, HorizontalAlignment = UiTextAlign.Center });
            name.Place(new Vector2(0.5f, 0f), new Vector2(0f, 114f), new Vector2(270f, 52f));
            var coin = card.Add(new UiImage { Icon = UiIcons.Coin, RaycastTarget = false, MirrorInRightToLeft = true });
            coin.Place(new Vector2(0.5f, 1f), new Vector2(-52f, -16f), new Vector2(44f, 44f));
            var price = card.Add(new UiText(((i + 1) * 250).ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                FontSize = 34f,
                Color = new UiColor(255, 214, 110),
                HorizontalAlignment = UiTextAlign.Start,
                MirrorInRightToLeft = true,
            });
            price.Place(new Vector2(0.5f, 1f), new Vector2(-24f, -12f), new Vector2(120f, 52f));
            // Overrides the pivot after Place, so that the box grows rightward from its left edge,
            // 24 left of the card's centre. The coin ends 30 left of centre, which leaves a gap of
            // 6; a centred box of 120 would begin at -84 and cover the coin.
            price.Pivot = new Vector2(0f, 1f);
        }
    }

    /// <summary>
    /// Only builds the window and returns it; Build puts it on the canvas's window stack. The parts
    /// are stacked by hand in a height of 620: band 6 to 110, question 148 to 244, note 272 to 422,
    /// buttons 464 to 576. A taller part means moving those below it.
    /// </summary>
    private static UiWindow BuildDialog(PreviewLanguage words)
    {
        var window = new UiWindow
        {
            Id = "dialog",
            Color = new UiColor(22, 28, 46, 250),
            OutlineColor = new UiColor(255, 255, 255, 46),
            OutlineWidth = 3f,
            CornerRadius = 36f,
            Size = new Vector2(1120f, 620f),
            MirrorInRightToLeft = true,
        };

        var band = window.Add(new UiImage { Color = new UiColor(255, 255, 255, 14), CornerRadius = 36f, RaycastTarget = false });
        band.AnchorMin = new Vector2(0f, 0f);
        band.AnchorMax = new Vector2(1f, 0f);
        band.Pivot = new Vector2(0.5f, 0f);
        // As in the header, the negative width is a difference: the band is 1120 - 12 = 1108 wide,
        // which keeps it 6 inside the window on the left, right and top, clear of the outline.
        band.Size = new Vector2(-12f, 104f);
        band.AnchoredPosition = new Vector2(0f, 6f);

        var title = window.Add(new UiText(words.DialogTitle) { Id = "dialog-title", FontSize = 46f, Bold = true, Color = MutedText, MirrorInRightToLeft = true });
        title.Place(new Vector2(0f, 0f), new Vector2(48f, 18f), new Vector2(600f, 80f));

        var close = window.Add(new UiButton { Id = "dialog-close", Icon = UiIcons.Close, Color = new UiColor(230, 236, 250), MirrorInRightToLeft = true });
        close.Place(new Vector2(1f, 0f), new Vector2(-30f, 24f), new Vector2(68f, 68f));

        var question = window.Add(new UiText(words.DialogQuestion)
        {
            Id = "dialog-question",
            FontSize = 60f,
            Bold = true,
            HorizontalAlignment = UiTextAlign.Center,
        });
        question.Place(new Vector2(0.5f, 0f), new Vector2(0f, 148f), new Vector2(1040f, 96f));

        var note = window.Add(new UiText(words.DialogNote)
        {
            Id = "dialog-note",
            FontSize = 38f,
            Wrap = true,
            Color = MutedText,
            HorizontalAlignment = UiTextAlign.Start,
            VerticalAlignment = UiVerticalAlign.Top,
        });
        note.Place(new Vector2(0.5f, 0f), new Vector2(0f, 272f), new Vector2(960f, 150f));

        var buttons = window.Add(new UiHorizontalLayout { Spacing = 40f, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true });
        // Measured up from the bottom edge. The two buttons and their gap take 320 + 40 + 320 =
        // 680 of the 900 width and are centred in it.
        buttons.Place(new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(900f, 112f));
        var yes = buttons.Add(new UiButton { Id = "dialog-yes", Color = DangerColor, CornerRadius = 28f, OutlineColor = new UiColor(255, 255, 255, 70), OutlineWidth = 3f, Size = new Vector2(320f, 112f) });
        yes.AddLabel(words.Yes, 46f).Bold = true;
        var no = buttons.Add(new UiButton { Id = "dialog-no", Color = new UiColor(64, 82, 120), CornerRadius = 28f, OutlineColor = new UiColor(255, 255, 255, 60), OutlineWidth = 3f, Size = new Vector2(320f, 112f) });
        no.AddLabel(words.No, 46f).Bold = true;
        return window;
    }
}
