/*
 * Builds one reusable window in its constructor and refills it for whichever gadget is opened.
 * Both language columns are made once and filled together; opening only decides which one is
 * active and which side the icon frame takes. Control enters at OpenWindow(WidgetData), which
 * stores the gadget, sets what depends on the gadget and the language, and ends in Refresh, where
 * the level, card and coin dependent parts are written. A press on the button asks the gadget
 * itself to upgrade and runs Refresh again on success, so no prices or level rules are kept here.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The information window of one gadget: picture, name with its level, the description, the
/// current and next statistics, the cards and the unlock or upgrade button with its coins. The
/// English and the Persian layouts are built apart; the icon frame sits on the far side of the text.
/// </summary>
public sealed class MUIGadgetInfoWindow : UIWindow
{
    /// <summary>
    /// Null until the first OpenWindow(WidgetData); until then Refresh returns at once and the
    /// button does nothing. Nothing here clears it, so it stays the last gadget shown.
    /// </summary>
    private WidgetData? mData;
    /// <summary>
    /// Read once per opening. Refresh does not look at it, so after a language switch the columns
    /// and the frame change sides only at the next OpenWindow(WidgetData).
    /// </summary>
    private Language currentLanguage;

    public MUIGadgetInfoWindow()
    {
        Id = "menu.gadgetinfo";
        Size = new Vector2(1500f, 860f);

        IconFrame = Add(new UiImage { Name = "IconFrame", Color = new UiColor(10, 16, 30, 220), CornerRadius = 36f, OutlineWidth = 8f, RaycastTarget = false });
        IconImage = IconFrame.Add(new UiImage { Name = "Icon", Icon = UiIcons.Gear, RaycastTarget = false });
        IconImage.Stretch(60f, 60f, 60f, 60f);
        Lockoverlay = IconFrame.Add(new UiImage { Name = "Lock", Color = new UiColor(6, 10, 20, 160), CornerRadius = 36f, RaycastTarget = false });
        Lockoverlay.Stretch();
        Lockoverlay.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.Text, 0f)).At(0.5f, 0.5f, Vector2.Zero, new Vector2(120f, 120f));

        UpgradeSlider = IconFrame.Add(new UiProgressBar
        {
            Name = "Cards",
            Color = new UiColor(8, 12, 24, 220),
            CornerRadius = 20f,
            FillColor = new UiColor(80, 150, 255),
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
        });
        UpgradeSlider.Fill.CornerRadius = 18f;
        // Anchored to the frame's bottom edge with a positive offset, the bar hangs below the
        // frame and follows it when PlaceIconFrame changes sides.
        UpgradeSlider.Place(new Vector2(0.5f, 1f), new Vector2(0f, 62f), new Vector2(360f, 56f));
        // Left to right in both languages, so that "15/20" keeps the cards held before the cards
        // needed in Persian too.
        CardNumber = UpgradeSlider.Add(new UiText { Name = "CardText", FontSize = 34f, Bold = true, HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.LeftToRight, RaycastTarget = false });
        CardNumber.Stretch();
        UpgradeCardAvailabel = UpgradeSlider.Add(new UiImage { Name = "Ready", Color = new UiColor(62, 186, 104, 90), CornerRadius = 20f, OutlineColor = UiPalette.Confirm, OutlineWidth = 3f, RaycastTarget = false });
        // Negative insets grow the marker past its parent: 4 on each side makes 368 by 64 around
        // the 360 by 56 bar.
        UpgradeCardAvailabel.Stretch(-4f, -4f, -4f, -4f);
        UpArrow = UpgradeSlider.Add(new UiImage { Name = "Up", Icon = UiIcons.ArrowUp, Color = UiPalette.Confirm, RaycastTarget = false });
        UpArrow.Place(new Vector2(0f, 0.5f), new Vector2(-34f, 0f), new Vector2(56f, 56f));

        (EnLayout, NameTextEn, DescriptonTextEn, CurrentStatEn, NextStatEn) = Layout("en", UiTextDirection.LeftToRight, UiTextAlign.Start);
        (FaLayout, NameTextFa, DescriptonTextFa, CurrentStatFa, NextStatFa) = Layout("fa", UiTextDirection.RightToLeft, UiTextAlign.Start);

        // The highlight and the button share this holder, so Refresh can show or hide both by
        // switching the holder alone.
        var buttons = Add(new Widget { Name = "Buttons" });
        buttons.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(420f, 160f));
        buttons.Pivot = new Vector2(0.5f, 1f);
        UpgradeAvailable = buttons.Add(new UiImage { Name = "HighLight", Color = new UiColor(62, 186, 104, 60), CornerRadius = 40f, OutlineColor = UiPalette.Confirm, OutlineWidth = 6f, RaycastTarget = false });
        UpgradeAvailable.Stretch(-12f, -12f, -12f, -12f);
        UpgradeButton = buttons.Add(new MenuButton { Id = "menu.gadgetinfo.upgrade", Color = UiPalette.Accent, CornerRadius = 34f, OutlineColor = UiPalette.AccentEdge, OutlineWidth = 3f, Pressed = Upgrade_OnClick });
        UpgradeButton.Stretch();
        // This label and UpgradeLayout occupy the same spot; Refresh keeps exactly one of them
        // active, chosen by whether the level is above zero.
        UnlockLayout = UpgradeButton.Add(MenuStyle.Label("UNLOCK", "باز کردن", 38f, bold: true, UiPalette.AccentText));
        UnlockLayout.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(380f, 50f));
        UpgradeLayout = UpgradeButton.Add(MenuStyle.Label("UPGRADE", "ارتقا", 38f, bold: true, UiPalette.AccentText));
        UpgradeLayout.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(380f, 50f));
        var price = UpgradeButton.Add(new UiHorizontalLayout { Name = "Price", Spacing = 10f, ChildAlignment = UiAlignment.Center });
        price.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(380f, 64f));
        price.Pivot = new Vector2(0.5f, 1f);
        price.Add(MenuStyle.Icon(UiIcons.Coin, UiColor.White, 50f));
        CoinCost = price.Add(new UiText { Id = "menu.gadgetinfo.cost", FontSize = 44f, Bold = true, Color = UiPalette.AccentText, FitContentWidth = true, Direction = UiTextDirection.LeftToRight, Size = new Vector2(0f, 60f) });

        AddCloseButton("menu.gadgetinfo.close");
        // Gives the frame a place before the first opening; OpenWindow(WidgetData) repeats it
        // because the language may have changed since.
        PlaceIconFrame(GameServices.Language.CurrentLanguage);
    }

    public Widget EnLayout { get; }

    public Widget FaLayout { get; }

    public UiText DescriptonTextEn { get; }

    public UiText DescriptonTextFa { get; }

    public UiImage IconImage { get; }

    public UiImage IconFrame { get; }

    public UiImage Lockoverlay { get; }

    public UiImage UpArrow { get; }

    public UiProgressBar UpgradeSlider { get; }

    public UiImage UpgradeCardAvailabel { get; }

    public UiText CardNumber { get; }

    public UiText NameTextEn { get; }

    public UiText NameTextFa { get; }

    public UiText CurrentStatEn { get; }

    public UiText CurrentStatFa { get; }

    public UiText NextStatEn { get; }

    public UiText NextStatFa { get; }

    public UiText CoinCost { get; }

    public MenuButton UpgradeButton { get; }

    /// <summary>The button's highlight: the coins cover the next level.</summary>
    public UiImage UpgradeAvailable { get; }

    public Widget UnlockLayout { get; }

    public Widget UpgradeLayout { get; }

    public WidgetData? Data => mData;

    /// <summary>
    /// A null card throws before mData changes, so the earlier gadget stays in place. Otherwise the
    /// gadget is stored first, because Refresh at the end reads it from mData.
    /// </summary>
    public void OpenWindow(WidgetData card)
    {
        mData = card ?? throw new ArgumentNullException(nameof(card));
        OpenWindow();
        currentLanguage = GameServices.Language.CurrentLanguage;
        PlaceIconFrame(currentLanguage);
        var persian = currentLanguage == Language.Fa;
        EnLayout.Active = !persian;
        FaLayout.Active = persian;
        // The descriptions, picture and colour are set only here, not in Refresh, so an upgrade
        // made while the window is open leaves them as they were.
        DescriptonTextEn.Text = card.EnDescription;
        DescriptonTextFa.Text = card.FaDescription;
        IconImage.Icon = card.Image;
        IconImage.Color = GadgetLook.ColorOf(card);
        IconFrame.OutlineColor = GadgetLook.ColorOf(card);
        Refresh();
    }

    /// <summary>
    /// Rewrites what an upgrade can change, in both languages, so the active column is right
    /// whichever it is. Call it again after the gadget's level or cards or the player's coins
    /// change, since the window subscribes to no events itself.
    /// </summary>
    public void Refresh()
    {
        if (mData is not { } data)
        {
            return;
        }

        var level = data.Level;
        var max = data.isMaxLevel;
        Lockoverlay.Active = level <= 0;
        UpArrow.Active = !max && data.UpgradeCardAvalable;
        // With 15 cards of 20 needed this gives a fill of 0.75 and "15/20"; at the top level it
        // gives a full bar and the word for the maximum.
        var (fill, text) = GadgetLook.Cards(data);
        UpgradeSlider.Value = fill;
        CardNumber.Text = text;
        UpgradeCardAvailabel.Active = data.CanUpgrade;
        var levelText = level.ToString(CultureInfo.InvariantCulture);
        // At level 3 the Persian title carries the level and the English one reads "(LVL 3)". At
        // level 0 Persian shows the bare name, while English adds "(LOCKED)".
        NameTextFa.Text = level > 0 ? data.Name + "  سطح " + levelText : data.Name;
        NameTextEn.Text = data.Name + " (" + (level > 0 ? "LVL " + levelText : "LOCKED") + ")";
        // The widget may be null, in which case both statistics become empty strings and only
        // their captions remain.
        var widget = data.WidgetOfData;
        var current = widget?.CurrentStatDescription ?? string.Empty;
        var next = max ? string.Empty : widget?.NextStatDescription ?? string.Empty;
        CurrentStatEn.Text = "Current Stat : " + current;
        CurrentStatFa.Text = "قدرت فعلي : " + current;
        NextStatEn.Text = max ? string.Empty : "Next Stat : " + next;
        NextStatFa.Text = max ? string.Empty : "قدرت بعدي : " + next;
        // The price is for the level being bought: a gadget at level 3 asks for the cost of level
        // 4, and a locked one at level 0 for the cost of level 1.
        var cost = data.CostOfUpgrade(level + 1);
        CoinCost.Text = cost.ToString();
        // Switches the whole holder, which the constructor made the button's parent, so the
        // highlight disappears with the button even when the coins would cover the cost.
        UpgradeButton.Parent!.Active = data.CanUpgrade;
        UpgradeAvailable.Active = Player.Coins.Covers(Currency.CoinSack(cost));
        UnlockLayout.Active = level <= 0;
        UpgradeLayout.Active = level > 0;
    }

    public void Upgrade_OnClick()
    {
        // Upgarde receives the icon's place on the screen. With no gadget the result is null,
        // which is not equal to true, so only a successful upgrade redraws the window.
        if (mData?.Upgarde(MenuStyle.ScreenPointOf(IconImage)) == true)
        {
            Refresh();
        }
    }

    /// <summary>English puts the picture at the top right, Persian at the top left, the same distance in.</summary>
    private void PlaceIconFrame(Language language)
    {
        const float Inset = 60f;
        var persian = language == Language.Fa;
        // One corner serves as both anchors and the pivot, so the offset is measured from the
        // frame's own corner and only its horizontal sign differs by language. In the 1500 wide
        // window the English frame spans 1020 to 1440, clear of the text column that ends at 960.
        var corner = persian ? new Vector2(0f, 0f) : new Vector2(1f, 0f);
        IconFrame.AnchorMin = corner;
        IconFrame.AnchorMax = corner;
        IconFrame.Pivot = corner;
        IconFrame.AnchoredPosition = new Vector2(persian ? Inset : -Inset, Inset + 50f);
        IconFrame.Size = new Vector2(420f, 420f);
    }

    /// <summary>
    /// Builds one language's column and returns its text lines for the constructor to store. Both
    /// calls pass the same Start alignment, so the direction has to tell which side the text begins
    /// on.
    /// </summary>
    private (Widget Layout, UiText Name, UiText Description, UiText Current, UiText Next) Layout(string id, UiTextDirection direction, UiTextAlign align)
    {
        var persian = direction == UiTextDirection.RightToLeft;
        var column = Add(new UiVerticalLayout { Name = persian ? "FaLayout" : "EnLayout", Spacing = 14f, ControlChildWidth = true, ChildAlignment = UiAlignment.TopLeft });
        column.Place(new Vector2(persian ? 1f : 0f, 0f), new Vector2(persian ? -60f : 60f, 60f), new Vector2(900f, 560f));
        column.Pivot = new Vector2(persian ? 1f : 0f, 0f);
        // Lines are stacked in the order they are added. Their width is left at zero for the
        // column to control, and the font may shrink to 60 percent. The heights 90, 180, 64 and 64
        // with three gaps of 14 make 440, inside the column's 560.
        UiText Line(string name, float size, bool bold, UiColor color, float height) => column.Add(new UiText
        {
            Id = "menu.gadgetinfo." + id + "." + name,
            FontSize = size,
            MinFontSize = size * 0.6f,
            AutoShrink = true,
            Bold = bold,
            Color = color,
            HorizontalAlignment = align,
            Direction = direction,
            Size = new Vector2(0f, height),
        });
        var title = Line("name", UiPalette.TitleSize, true, UiPalette.Text, 90f);
        var description = Line("description", UiPalette.BodySize, false, UiPalette.TextMuted, 180f);
        description.Wrap = true;
        var current = Line("current", UiPalette.BodySize, true, UiPalette.Accent, 64f);
        var next = Line("next", UiPalette.BodySize, true, UiPalette.Confirm, 64f);
        return (column, title, description, current, next);
    }
}
