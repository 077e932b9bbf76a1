/*
 * Shows one warbot's state and passes the player's choices on to the warbot's data and the roster.
 * OpenWindow stores the data, fills in what depends on the type alone, hands out the bonuses and
 * then calls Refresh, which rewrites everything that can change while the window is open. The
 * equip, remove, evolve and upgrade handlers call Refresh again after a success, so the screen is
 * read back from the data and not adjusted by hand. Each UIWarbotBonusStats icon reports its press
 * to the window, which opens the bonus box and remembers the choice in mSelectedBonus; icon index
 * i stands for rank i + 3 throughout.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The information window of one warbot: picture, name, rank, level, damage and health, its cards,
/// the rank bonuses (each opening a box with its text and the rank it needs) and the equip, remove,
/// evolve and upgrade buttons with their prices. Every button calls the roster and refreshes.
/// </summary>
public sealed class MUIWarbotInfoWindow : UIWindow
{
    /// <summary>
    /// Takes the place of the level while the warbot is locked.
    /// </summary>
    public const string Unleveled = "-----";

    /// <summary>
    /// Filled once in the constructor, with each icon's Index equal to its place in the list, so
    /// mSelectedBonus can be used to index it directly.
    /// </summary>
    private readonly List<UIWarbotBonusStats> mBonuses = [];
    /// <summary>
    /// Null until the first OpenWindow with data. Refresh and the handlers that need a warbot do
    /// nothing before that.
    /// </summary>
    private WarBotData? mData;
    /// <summary>
    /// Index of the bonus whose box is open, or -1 when none is.
    /// </summary>
    private int mSelectedBonus = -1;

    public MUIWarbotInfoWindow()
    {
        Id = "menu.warbotinfo";
        Size = new Vector2(1560f, 940f);

        var frame = Add(new UiImage { Name = "IconFrame", Color = new UiColor(10, 16, 30, 220), CornerRadius = 36f, OutlineWidth = 8f, RaycastTarget = false, MirrorInRightToLeft = true });
        frame.Place(Vector2.Zero, new Vector2(60f, 60f), new Vector2(400f, 440f));
        // The outline gets its colour in Refresh, because it follows the rank and the rank can
        // change while the window is open.
        ColorizePart = frame;
        IconImage = frame.Add(new UiImage { Name = "Icon", Icon = UiIcons.Robot, RaycastTarget = false });
        IconImage.Stretch(40f, 50f, 40f, 70f);
        LockOverlay = frame.Add(new UiImage { Name = "Lock", Color = new UiColor(6, 10, 20, 160), CornerRadius = 36f, RaycastTarget = false });
        LockOverlay.Stretch();
        LockOverlay.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.Text, 0f)).At(0.5f, 0.5f, Vector2.Zero, new Vector2(120f, 120f));

        CardNumberSlider = Add(new UiProgressBar
        {
            Name = "Cards",
            Color = new UiColor(8, 12, 24, 220),
            CornerRadius = 20f,
            FillColor = new UiColor(80, 150, 255),
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        CardNumberSlider.Fill.CornerRadius = 18f;
        CardNumberSlider.Place(Vector2.Zero, new Vector2(60f, 524f), new Vector2(400f, 56f));
        CardNumberText = CardNumberSlider.Add(new UiText { Name = "CardText", FontSize = 34f, Bold = true, HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.LeftToRight, RaycastTarget = false });
        CardNumberText.Stretch();
        // Negative insets make the highlight reach 4 units beyond the bar on each side, so it
        // frames the bar.
        SliderHighLight = CardNumberSlider.Add(new UiImage { Name = "Ready", Color = new UiColor(62, 186, 104, 90), CornerRadius = 20f, OutlineColor = UiPalette.Confirm, OutlineWidth = 3f, RaycastTarget = false });
        SliderHighLight.Stretch(-4f, -4f, -4f, -4f);
        ArrowAnimator = CardNumberSlider.Add(new UiImage { Name = "Up", Icon = UiIcons.ArrowUp, Color = UiPalette.Confirm, RaycastTarget = false, MirrorInRightToLeft = true });
        ArrowAnimator.Place(new Vector2(1f, 0.5f), new Vector2(34f, 0f), new Vector2(56f, 56f));

        // The column sets the width of its children, which is why Line creates its texts with a
        // width of 0.
        var column = Add(new UiVerticalLayout { Name = "Texts", Spacing = 10f, ControlChildWidth = true, ChildAlignment = UiAlignment.TopLeft, MirrorInRightToLeft = true });
        column.Place(Vector2.Zero, new Vector2(520f, 50f), new Vector2(900f, 470f));
        Name = Line(column, "name", UiPalette.TitleSize, true, UiPalette.Text, 84f);
        RarityType = Line(column, "rank", UiPalette.BodySize, true, UiPalette.Accent, 54f);
        Level = Line(column, "level", UiPalette.BodySize, true, UiPalette.StarColor, 54f);
        Description = Line(column, "description", UiPalette.SmallSize, false, UiPalette.TextMuted, 110f);
        Description.Wrap = true;
        Damage = Line(column, "damage", UiPalette.BodySize, true, UiPalette.Text, 54f);
        Health = Line(column, "health", UiPalette.BodySize, true, UiPalette.EnergyColor, 54f);

        var bonuses = Add(new UiHorizontalLayout { Name = "Bonuses", Spacing = 24f, ChildAlignment = UiAlignment.Left, MirrorInRightToLeft = true });
        bonuses.Place(Vector2.Zero, new Vector2(520f, 540f), new Vector2(900f, 120f));
        // Always five icons, for ranks 3 to 7, however many bonuses the warbot has; those without
        // a bonus are shown locked.
        for (var i = 0; i < 5; i++)
        {
            mBonuses.Add(bonuses.Add(new UIWarbotBonusStats(i)));
        }

        var buttons = Add(new UiHorizontalLayout { Name = "Buttons", Spacing = 36f, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true });
        buttons.AnchorMin = new Vector2(0f, 1f);
        buttons.AnchorMax = Vector2.One;
        buttons.Pivot = new Vector2(0.5f, 1f);
        buttons.AnchoredPosition = new Vector2(0f, -40f);
        // The anchors span the window's width, so -80 is taken off it: 1560 leaves a row of 1480.
        buttons.Size = new Vector2(-80f, 170f);

        EquipButton = buttons.Add(MenuStyle.Button("menu.warbotinfo.equip", UiPalette.Confirm, "EQUIP", "استفاده", new Vector2(320f, 140f), 46f));
        EquipButton.Pressed = Equip_OnClick;
        UnEquipeButton = buttons.Add(MenuStyle.Button("menu.warbotinfo.unequip", UiPalette.Danger, "REMOVE", "برداشتن", new Vector2(320f, 140f), 46f));
        UnEquipeButton.Pressed = UnEquip_OnClick;
        (UpgradeButton, CostOfUpgrad, UpgradeHighLight) = PriceButton(buttons, "menu.warbotinfo.upgrade", "UPGRADE", "ارتقا", Upgrade_OnClick);
        (EvolvButton, CostOfEvolve, EvolveHighlight) = PriceButton(buttons, "menu.warbotinfo.evolve", "EVOLVE", "ترفیع", Evolve_OnClick);

        // The box is itself a button, so pressing it closes it. It begins at 300 and is 230 high,
        // ending at 530: it covers the lower texts but leaves the icon row at 540 free for another
        // choice.
        BonusWindow = Add(new MenuButton { Id = "menu.warbotinfo.bonus", Color = new UiColor(12, 18, 34, 255), CornerRadius = 30f, OutlineColor = UiPalette.Accent, OutlineWidth = 4f, Pressed = Window_OnClick });
        BonusWindow.Place(Vector2.Zero, new Vector2(520f, 300f), new Vector2(900f, 230f));
        DescriptioOfBonus = BonusWindow.Add(new UiText { Name = "BonusText", FontSize = UiPalette.BodySize, Bold = true, HorizontalAlignment = UiTextAlign.Center, Wrap = true, RaycastTarget = false });
        DescriptioOfBonus.Stretch(30f, 24f, 30f, 100f);
        RankRequiermentOfBonus = BonusWindow.Add(new UiText { Name = "BonusRank", FontSize = UiPalette.BodySize, Bold = true, HorizontalAlignment = UiTextAlign.Center, RaycastTarget = false });
        RankRequiermentOfBonus.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(840f, 60f));
        RankRequiermentOfBonus.Pivot = new Vector2(0.5f, 1f);
        BonusWindow.Active = false;

        AddCloseButton("menu.warbotinfo.close");
    }

    /// <summary>The warbot's picture (the window's own image is its card).</summary>
    public UiImage IconImage { get; }

    /// <summary>The frame tinted in the rank's colour.</summary>
    public UiImage ColorizePart { get; }

    /// <summary>
    /// Hides the string Name inherited from the widget. On a variable of this type Name is the text
    /// on screen, while through a base type it is still the widget's own name.
    /// </summary>
    public new UiText Name { get; }

    public UiText CardNumberText { get; }

    public UiProgressBar CardNumberSlider { get; }

    public UiImage SliderHighLight { get; }

    /// <summary>The "Up" arrow, shown while the cards cover the next rank.</summary>
    public UiImage ArrowAnimator { get; }

    public UiText RarityType { get; }

    public UiText Level { get; }

    public UiText Damage { get; }

    public UiText Health { get; }

    public UiText Description { get; }

    public UiImage LockOverlay { get; }

    public MenuButton EquipButton { get; }

    public MenuButton UnEquipeButton { get; }

    public MenuButton UpgradeButton { get; }

    public MenuButton EvolvButton { get; }

    public UiText CostOfUpgrad { get; }

    public UiText CostOfEvolve { get; }

    public UiImage EvolveHighlight { get; }

    public UiImage UpgradeHighLight { get; }

    public MenuButton BonusWindow { get; }

    public UiText DescriptioOfBonus { get; }

    public UiText RankRequiermentOfBonus { get; }

    public IReadOnlyList<UIWarbotBonusStats> Bonuses => mBonuses;

    public WarBotData? Data => mData;

    /// <summary>The text of the last refusal of an equip or remove.</summary>
    public string error { get; private set; } = string.Empty;

    public void OpenWindow(WarBotData data)
    {
        // Null is refused before anything on the window changes.
        mData = data ?? throw new ArgumentNullException(nameof(data));
        OpenWindow();
        // Colour, description and name depend only on the warbot's type, so they are set here once
        // and left out of Refresh.
        IconImage.Color = WarbotLook.ColorOf(data.TypeOfRobot);
        Description.Text = data.TypeOfRobot.Description();
        Name.Text = data.TypeOfRobot.Name();
        for (var i = 0; i < mBonuses.Count; i++)
        {
            // An icon past the end of Stats is given null, which clears what the previous warbot
            // left there: with 3 bonuses, icons 3 and 4 are emptied. This must come before
            // Refresh, because SetLock looks at the bonus stored here.
            mBonuses[i].SetBonus(i < data.Stats.Count ? data.Stats[i] : null, this);
            mBonuses[i].SetSelect(false);
        }

        // The window object is reused, so a choice made for the previous warbot has to be dropped.
        mSelectedBonus = -1;
        BonusWindow.Active = false;
        Refresh();
    }

    /// <summary>
    /// Reads everything anew from the data and the player's coins, so it may be called at any time
    /// and any number of times.
    /// </summary>
    public void Refresh()
    {
        if (mData is not { } data)
        {
            return;
        }

        var coins = Player.Coins;
        var locked = data.IsLocked;
        // The prices are those of the next step: a warbot at level 4 shows the cost of level 5.
        var evolveCost = data.EvolveCost(data.CurrentRank + 1);
        var upgradeCost = data.UpgradeCost(data.Level + 1);
        // At the highest rank there is no next one to pay for, so the price alone must not light
        // the button. The upgrade highlight needs no such test, because its holder is hidden once
        // the level reaches its cap.
        EvolveHighlight.Active = !data.IsMaxRank && coins.Covers(evolveCost);
        UpgradeHighLight.Active = coins.Covers(upgradeCost);
        LockOverlay.Active = locked;
        CostOfUpgrad.Text = upgradeCost.Coins.ToString();
        CostOfEvolve.Text = evolveCost.Coins.ToString();
        // Equip and remove exclude each other, and a locked warbot gets neither.
        EquipButton.Active = !locked && !data.IsEquiped;
        UnEquipeButton.Active = !locked && data.IsEquiped;
        // Each price button stands in a holder with its highlight; both go when the button does.
        EvolvButton.Parent!.Active = data.HasCardsForEvolve;
        // The level cap belongs to the current rank, so at the cap the button goes away. The
        // evolve button above asks only for enough cards; coins affect its highlight, not its
        // presence. Parent is the holder made by PriceButton, hence the null-forgiving mark.
        UpgradeButton.Parent!.Active = !locked && data.Level < WarBotData.MaxLevel(data.CurrentRank);
        var persian = GameServices.IsPersian;
        // Damage is computed from the level alone, health from the level and the rank.
        Damage.Text = (persian ? "قدرت : " : "Damage : ") + data.DPS(data.Level).ToString();
        Health.Text = (persian ? "سلامت : " : "Health : ") + data.HP(data.Level, data.CurrentRank).ToString(CultureInfo.InvariantCulture);
        // One helper supplies the bar's fill, its text and the ready flag, so the arrow and the
        // highlight always agree.
        var (fill, text, ready) = WarbotLook.Cards(data);
        CardNumberText.Text = text;
        CardNumberSlider.Value = fill;
        ArrowAnimator.Active = ready;
        SliderHighLight.Active = ready;
        RarityType.Text = data.CurrentRank.Name();
        var rankColor = WarbotLook.RankColor(data.CurrentRank);
        ColorizePart.OutlineColor = rankColor;
        RarityType.Color = rankColor;
        // Level 4 with a cap of 10 reads as the prefix followed by "4/10".
        Level.Text = locked
            ? Unleveled
            : WarbotLook.LevelPrefix + data.Level.ToString(CultureInfo.InvariantCulture) + "/" + WarBotData.MaxLevel(data.CurrentRank).ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < mBonuses.Count; i++)
        {
            // At rank 5 the limit is 5 - 3 = 2, so icons 0 to 2 open and 3 and 4 stay locked.
            // Below rank 3 the limit is negative and all five are locked.
            mBonuses[i].SetLock((int)data.CurrentRank - 3 < i);
        }
    }

    public void Equip_OnClick()
    {
        if (mData is not { } data || WarBotManager.Instance is not { } roster)
        {
            return;
        }

        // The roster decides whether the warbot may join and gives the reason when it may not. The
        // same refusal is passed for both text arguments of the alert, and is kept in error, which
        // a later success doesn't clear.
        if (roster.AddWarbotToDeck(data, out var refusal))
        {
            Refresh();
        }
        else
        {
            error = refusal;
            Alert.Show(refusal, refusal, AlertType.Dialog);
        }
    }

    public void UnEquip_OnClick()
    {
        if (mData is not { } data || WarBotManager.Instance is not { } roster)
        {
            return;
        }

        // Follows the same course as equipping: the display is refreshed on success, and on
        // refusal left alone while the reason is stored and shown.
        if (roster.RemoveWarbotFromDeck(data, out var refusal))
        {
            Refresh();
        }
        else
        {
            error = refusal;
            Alert.Show(refusal, refusal, AlertType.Dialog);
        }
    }

    public void Evolve_OnClick()
    {
        // Comparing with true covers two cases at once: no warbot gives null and a refused step
        // gives false, and neither refreshes. The data object does the paying and the change; the
        // window only supplies the screen position of the picture.
        if (mData?.Evolve(MenuStyle.ScreenPointOf(IconImage)) == true)
        {
            Refresh();
        }
    }

    public void Upgrade_OnClick()
    {
        // Works like evolving: Upgrade reports whether the level was raised, and only then are the
        // prices, level and buttons read again.
        if (mData?.Upgrade(MenuStyle.ScreenPointOf(IconImage)) == true)
        {
            Refresh();
        }
    }

    /// <summary>Highlights the icon and opens the box with the bonus of rank index + 3 and that rank's name in its colour.</summary>
    public void OpenStatBonusWindow(UIWarbotBonusStats bonus)
    {
        ArgumentNullException.ThrowIfNull(bonus);
        if (mData is not { } data)
        {
            return;
        }

        // Setting every icon, not just the pressed one, takes the highlight off an earlier choice
        // when the player goes from one bonus straight to another.
        foreach (var other in mBonuses)
        {
            other.SetSelect(ReferenceEquals(other, bonus));
        }

        mSelectedBonus = bonus.Index;
        // The same offset of 3 as in the lock test of Refresh; the two must change together or the
        // box would name a different rank than the one that unlocks the icon.
        var rank = (Rank)(bonus.Index + 3);
        // A rank without a bonus leaves the text empty, but the box still opens and names the
        // rank.
        DescriptioOfBonus.Text = data.GetBonusByRank(rank)?.Description() ?? string.Empty;
        RankRequiermentOfBonus.Text = rank.Name();
        RankRequiermentOfBonus.Color = WarbotLook.RankColor(rank);
        BonusWindow.Active = true;
    }

    public int SelectedBonus => mSelectedBonus;

    public void Window_OnClick()
    {
        BonusWindow.Active = false;
        // The range check covers a call while nothing is chosen, when the index is -1.
        if (mSelectedBonus >= 0 && mSelectedBonus < mBonuses.Count)
        {
            mBonuses[mSelectedBonus].SetSelect(false);
        }

        mSelectedBonus = -1;
    }

    /// <summary>
    /// Text too long for its line may shrink to 60 percent of its size, so a size of 50 goes down
    /// to 30 at the least.
    /// </summary>
    private static UiText Line(Widget column, string id, float size, bool bold, UiColor color, float height) => column.Add(new UiText
    {
        Id = "menu.warbotinfo." + id,
        FontSize = size,
        MinFontSize = size * 0.6f,
        AutoShrink = true,
        Bold = bold,
        Color = color,
        HorizontalAlignment = UiTextAlign.Start,
        MirrorInRightToLeft = true,
        Size = new Vector2(0f, height),
    });

    /// <summary>
    /// Builds a button inside a holder together with its highlight, and returns the parts that
    /// Refresh changes. Hiding the holder removes both from the row at once, so no highlight is
    /// left standing without its button.
    /// </summary>
    private static (MenuButton Button, UiText Cost, UiImage Highlight) PriceButton(Widget row, string id, string EnText, string FaText, Action pressed)
    {
        var holder = row.Add(new Widget { Name = id, Size = new Vector2(380f, 150f) });
        var highlight = holder.Add(new UiImage { Name = "HighLight", Color = new UiColor(62, 186, 104, 60), CornerRadius = 40f, OutlineColor = UiPalette.Confirm, OutlineWidth = 6f, RaycastTarget = false });
        // Reaches 12 units past the holder on every side, so that a rim shows around the button:
        // 380 by 150 becomes 404 by 174.
        highlight.Stretch(-12f, -12f, -12f, -12f);
        var button = holder.Add(new MenuButton { Id = id, Color = UiPalette.Accent, CornerRadius = 34f, OutlineColor = UiPalette.AccentEdge, OutlineWidth = 3f, Pressed = pressed });
        button.Stretch();
        button.Add(MenuStyle.Label(EnText, FaText, 38f, bold: true, UiPalette.AccentText)).Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(340f, 50f));
        var price = button.Add(new UiHorizontalLayout { Name = "Price", Spacing = 10f, ChildAlignment = UiAlignment.Center });
        price.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(340f, 64f));
        price.Pivot = new Vector2(0.5f, 1f);
        price.Add(MenuStyle.Icon(UiIcons.Coin, UiColor.White, 50f));
        // The width follows the digits, so the layout can centre the coin and the number as one
        // group.
        var cost = price.Add(new UiText { Id = id + ".cost", FontSize = 44f, Bold = true, Color = UiPalette.AccentText, FitContentWidth = true, Direction = UiTextDirection.LeftToRight, Size = new Vector2(0f, 60f) });

        return (button, cost, highlight);
    }
}

/// <summary>One rank-bonus icon of the information window: its picture, a highlight when chosen and a lock below its rank.</summary>
public sealed class UIWarbotBonusStats : Widget
{
    /// <summary>
    /// Null until SetBonus is called; a press before that does nothing.
    /// </summary>
    private MUIWarbotInfoWindow? mWindow;

    public UIWarbotBonusStats(int index)
    {
        Index = index;
        Name = "BonusStat";
        Size = new Vector2(120f, 120f);
        Button = Add(new MenuButton
        {
            Id = "menu.warbotinfo.bonus." + index.ToString(CultureInfo.InvariantCulture),
            Color = new UiColor(24, 32, 54, 240),
            CornerRadius = 30f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 3f,
            Pressed = OnClick,
        });
        Button.Stretch();
        HighLight = Button.Add(new UiImage { Name = "HighLight", Color = new UiColor(255, 178, 36, 50), CornerRadius = 30f, OutlineColor = UiPalette.Accent, OutlineWidth = 5f, RaycastTarget = false });
        HighLight.Stretch(-6f, -6f, -6f, -6f);
        Icon = Button.Add(new UiImage { Name = "Icon", RaycastTarget = false });
        Icon.Stretch(22f, 22f, 22f, 22f);
        // Covers the picture but takes no presses, so a locked icon can still be pressed to read
        // its bonus and the rank it needs.
        LockLayout = Button.Add(new UiImage { Name = "Lock", Color = new UiColor(6, 10, 20, 180), CornerRadius = 30f, RaycastTarget = false });
        LockLayout.Stretch();
        LockLayout.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.TextMuted, 0f)).Stretch(32f, 30f, 32f, 34f);
    }

    public int Index { get; }

    public MenuButton Button { get; }

    public UiImage Icon { get; }

    public UiImage HighLight { get; }

    public UiImage LockLayout { get; }

    public BonusStat? Stat { get; private set; }

    public bool IsLocked => LockLayout.Active;

    /// <summary>
    /// Called for each icon whenever the window opens for a warbot. With no bonus the picture is
    /// hidden, and the lock follows only at the next SetLock, so that call has to come after this
    /// one.
    /// </summary>
    public void SetBonus(BonusStat? stat, MUIWarbotInfoWindow window)
    {
        Stat = stat;
        mWindow = window;
        Icon.Icon = stat?.Icon;
        Icon.Active = stat is not null;
    }

    /// <summary>
    /// Changes the highlight alone; which bonus counts as chosen is kept by the window.
    /// </summary>
    public void SetSelect(bool select) => HighLight.Active = select;

    /// <summary>Locked below its rank, and always while the roster has no bonus for it.</summary>
    public void SetLock(bool isLock) => LockLayout.Active = isLock || Stat is null;

    public void OnClick() => mWindow?.OpenStatBonusWindow(this);
}
