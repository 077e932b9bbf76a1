/*
 * Shows the perks in a grid and lets the player buy, upgrade or equip the selected one. Open takes
 * a slot, sorts the perks, builds the selectors on its first call, hands each one its perk and
 * then selects the one at the front. A press on a selector comes back to the window through
 * SetSelectedPerk, which moves the highlight and refills the details through Refresh. The buttons
 * act on the selected perk; equipping puts it into the slot given to Open and closes the window.
 * Before the first Open there are no selectors and nothing is selected.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The perk window, opened for one slot: a grid of every perk (five a row, owned first, the slot's
/// perk first and selected, perks held by other slots hidden) and the selected perk's name,
/// description, level and its buy, upgrade and equip buttons.
/// </summary>
public sealed class MUIPerkInfo : UIWindow
{
    /// <summary>
    /// Drives the grid's column count, the panel's width and the row count in Open, so those three
    /// stay in step when it changes.
    /// </summary>
    public const int Columns = 5;
    public const float CellWidth = 170f;
    public const float CellHeight = 196f;
    public const float RowSpacing = 20f;
    public const float GridPadding = 16f;
    public const string LockEn = "Lock";
    public const string LockFa = "قفل";
    public const string LevelPrefixEn = "LVL ";
    public const string LevelPrefixFa = "سطح ";

    /// <summary>
    /// Holds one selector per entry of mPerks, at the same index. The first Open creates them;
    /// later calls only hand them other perks.
    /// </summary>
    private readonly List<MUIPerkSelector> mPerkButtons = [];
    private readonly UiGridLayout mGrid;
    /// <summary>
    /// Kept between calls of Open, because the next sort starts from this order and leaves ties as
    /// they were. Open stores a new list instead of sorting in place, so a list read earlier
    /// through DisplayOrder does not change.
    /// </summary>
    private List<Perk> mPerks = [];
    /// <summary>
    /// The slot of the latest Open, and the one Equip_OnClick fills.
    /// </summary>
    private PerkSlot? mSlot;
    private Perk? mPerk;
    private bool mIsInit;

    public MUIPerkInfo()
    {
        Id = "menu.perkinfo";
        Size = new Vector2(1760f, 960f);

        var title = Add(MenuStyle.Label(MUIPerks.TitleEn, MUIPerks.TitleFa, UiPalette.HeadingSize, bold: true, UiPalette.Accent));
        title.Id = "menu.perkinfo.title";
        title.HorizontalAlignment = UiTextAlign.Start;
        title.MirrorInRightToLeft = true;
        title.Place(Vector2.Zero, new Vector2(56f, 30f), new Vector2(700f, 80f));
        AddCloseButton("menu.perkinfo.close");

        PerkParent = Add(new Widget { Name = "PerkParent", MirrorInRightToLeft = true });
        // Five cells of 170, four gaps of 16 and two paddings of 16 make a width of 946. Starting
        // at x 40 the panel ends at 986, just short of the details, which are 720 wide, sit 40
        // from the right edge of 1760 and so begin at 1000.
        PerkParent.Place(Vector2.Zero, new Vector2(40f, 130f), new Vector2((Columns * CellWidth) + ((Columns - 1) * 16f) + (2 * GridPadding), 800f));
        mGrid = PerkParent.Add(new UiGridLayout
        {
            Name = "Grid",
            CellSize = new Vector2(CellWidth, CellHeight),
            Spacing = new Vector2(16f, RowSpacing),
            ColumnCount = Columns,
            Padding = new UiPadding(GridPadding, GridPadding, GridPadding, GridPadding),
        });
        // The anchors span the parent's full width along its top edge, so the grid takes its width
        // from the parent. Open therefore sets a width of 0 and only works out the height.
        mGrid.AnchorMin = Vector2.Zero;
        mGrid.AnchorMax = new Vector2(1f, 0f);
        mGrid.Pivot = new Vector2(0.5f, 0f);

        var details = Add(new Widget { Name = "Details", MirrorInRightToLeft = true });
        details.AnchorMin = new Vector2(1f, 0f);
        details.AnchorMax = Vector2.One;
        details.Pivot = new Vector2(1f, 0.5f);
        details.AnchoredPosition = new Vector2(-40f, 40f);
        // The anchors stretch from top to bottom, so the height is relative to the window: 960
        // less 160 gives 800.
        details.Size = new Vector2(720f, -160f);

        var disc = details.Add(new UiImage { Name = "Disc", CornerRadius = 70f, RaycastTarget = false });
        disc.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(140f, 140f));
        disc.Pivot = new Vector2(0.5f, 0f);
        IconDisc = disc;
        PerkIcon = disc.Add(new UiImage { Name = "Icon", Color = UiPalette.Text, RaycastTarget = false });
        PerkIcon.Stretch(30f, 30f, 30f, 30f);

        // The details are stacked by fixed offsets: name 150 to 222, level 222 to 278, description
        // 282 to 412, buttons from 430. Making one taller means moving those below it.
        NameFa = details.Add(Text("menu.perkinfo.name", UiPalette.HeadingSize, bold: true, UiPalette.Text));
        NameFa.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(700f, 72f));
        NameFa.Pivot = new Vector2(0.5f, 0f);
        LevelFa = details.Add(Text("menu.perkinfo.level", UiPalette.BodySize, bold: true, UiPalette.Accent));
        LevelFa.Place(new Vector2(0.5f, 0f), new Vector2(0f, 222f), new Vector2(700f, 56f));
        LevelFa.Pivot = new Vector2(0.5f, 0f);
        DescriptionFa = details.Add(Text("menu.perkinfo.description", UiPalette.SmallSize, bold: false, UiPalette.TextMuted));
        DescriptionFa.Wrap = true;
        DescriptionFa.AutoShrink = true;
        DescriptionFa.MinFontSize = 24f;
        DescriptionFa.Place(new Vector2(0.5f, 0f), new Vector2(0f, 282f), new Vector2(680f, 130f));
        DescriptionFa.Pivot = new Vector2(0.5f, 0f);

        var buttons = details.Add(new UiVerticalLayout { Name = "Buttons", Spacing = 18f, ChildAlignment = UiAlignment.Top });
        // Three rows of 100 with two gaps of 18 need 336, which just fits the height of 340.
        buttons.Place(new Vector2(0.5f, 0f), new Vector2(0f, 430f), new Vector2(560f, 340f));
        buttons.Pivot = new Vector2(0.5f, 0f);

        (BuyButton, BuyHighLight) = PriceButton(buttons, "menu.perkinfo.buy", UiPalette.Confirm, "BUY", "خرید");
        var buyPrice = BuyButton.Add(new UiHorizontalLayout { Name = "Price", Spacing = 8f, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true });
        // Starts 260 from the left of a 560 wide button, exactly where the label made by
        // PriceButton ends (560 less its right inset of 300), so the two do not overlap.
        buyPrice.Stretch(260f, 0f, 20f, 0f);
        CoinIcon = buyPrice.Add(MenuStyle.Icon(UiIcons.Coin, UiPalette.CoinColor, 52f));
        GemIcon = buyPrice.Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 52f));
        BuyCostText = buyPrice.Add(PriceText("menu.perkinfo.buy.cost"));
        BuyButton.Pressed = Buy_OnClick;

        (UpgradeButton, UpgardeHighLight) = PriceButton(buttons, "menu.perkinfo.upgrade", UiPalette.Accent, "UPGRADE", "ارتقا");
        var upgradePrice = UpgradeButton.Add(new UiHorizontalLayout { Name = "Price", Spacing = 8f, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true });
        upgradePrice.Stretch(260f, 0f, 20f, 0f);
        upgradePrice.Add(MenuStyle.Icon(UiIcons.Coin, UiPalette.CoinColor, 52f));
        UpgradCostText = upgradePrice.Add(PriceText("menu.perkinfo.upgrade.cost"));
        UpgradeButton.Pressed = Upgrade_OnClick;

        EquipButton = buttons.Add(MenuStyle.Button("menu.perkinfo.equip", UiPalette.PanelRaised, "EQUIP", "انتخاب", new Vector2(560f, 100f), 46f));
        EquipButton.Pressed = Equip_OnClick;

    }

    public Widget PerkParent { get; }

    public UiImage IconDisc { get; }

    public UiImage PerkIcon { get; }

    /// <summary>The name in the current language (the field keeps its scene name).</summary>
    public UiText NameFa { get; }

    public UiText LevelFa { get; }

    public UiText DescriptionFa { get; }

    public MenuButton BuyButton { get; }

    public UiImage BuyHighLight { get; }

    public UiText BuyCostText { get; }

    public UiImage CoinIcon { get; }

    public UiImage GemIcon { get; }

    public MenuButton UpgradeButton { get; }

    public UiImage UpgardeHighLight { get; }

    public UiText UpgradCostText { get; }

    public MenuButton EquipButton { get; }

    /// <summary>Stands in for the buy button of a perk whose part of the game is not built yet.</summary>
    public IReadOnlyList<MUIPerkSelector> Selectors => mPerkButtons;

    /// <summary>The perks in display order.</summary>
    public IReadOnlyList<Perk> DisplayOrder => mPerks;

    public Perk? SelectedPerk => mPerk;

    public PerkSlot? Slot => mSlot;

    /// <summary>
    /// Worked out on the first Open only, since the number of selectors does not change afterwards.
    /// </summary>
    public float GridHeight => mGrid.Size.Y;

    public void Open(PerkSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        OpenWindow();
        mSlot = slot;
        var all = PerkManager.Perks;
        // An empty slot falls back to the first perk in the manager's own order, not the first one
        // on display. It is null only when the slot is empty and there are no perks.
        var first = slot.PerkInSlot ?? (all.Count > 0 ? all[0] : null);

        // Both sorts are stable: owned before not owned, then the perk shown first at the front.
        var order = mIsInit ? mPerks : [.. all];
        // With A locked, B and C owned and C in the slot, this sort gives B, C, A and the next one
        // C, B, A.
        order = [.. order.OrderBy(static p => p.IsLocked ? 1 : 0)];
        // Has to run last: it lifts the slot's perk to the front even when that perk is locked.
        order = [.. order.OrderBy(p => ReferenceEquals(p, first) ? 0 : 1)];
        mPerks = order;

        if (!mIsInit)
        {
            mIsInit = true;
            for (var i = 0; i < mPerks.Count; i++)
            {
                mPerkButtons.Add(mGrid.Add(new MUIPerkSelector(i, this)));
            }

            // Rounds up to whole rows: 12 perks give 12 / 5 = 2 plus 1 for the remainder, so 3
            // rows and a height of 216 * 3 + 32 = 680. Ten perks give exactly 2 rows and 464.
            var rows = (mPerks.Count / Columns) + (mPerks.Count % Columns == 0 ? 0 : 1);
            mGrid.Size = new Vector2(0f, ((RowSpacing + CellHeight) * rows) + GridPadding + GridPadding);
        }

        var slots = PerkSlotManager.Instance;
        for (var i = 0; i < mPerkButtons.Count; i++)
        {
            var perk = mPerks[i];
            // The perk shown first stays visible even if a slot holds it, otherwise the slot's own
            // perk would vanish from its window. Without a slot manager nothing is hidden.
            var hidden = slots?.PerkHasSlot(perk) != null && !ReferenceEquals(perk, first);
            mPerkButtons[i].SetPerk(perk, hidden);
        }

        if (first != null)
        {
            // Must follow the loop above, because SetPerk switches every highlight off. It also
            // clears the badge that SetPerk may just have put on this selector.
            SetSelectedPerk(first);
        }
    }

    /// <summary>
    /// Compares perks by reference, so the argument has to be the same instance the selectors hold
    /// for one of them to light up. The details are refilled even if none does.
    /// </summary>
    public void SetSelectedPerk(Perk perk)
    {
        ArgumentNullException.ThrowIfNull(perk);
        mPerk = perk;
        foreach (var selector in mPerkButtons)
        {
            selector.SetHighlight(ReferenceEquals(selector.Perk, perk));
        }

        Refresh();
    }

    /// <summary>
    /// Rereads everything from the perk, so it has to run after any change to it. The lock overlays
    /// of the grid are updated even when no perk is selected; the details are then left alone.
    /// </summary>
    public void Refresh()
    {
        foreach (var selector in mPerkButtons)
        {
            selector.Refresh();
        }

        var perk = mPerk;
        if (perk == null)
        {
            return;
        }

        var persian = GameServices.IsPersian;
        NameFa.Text = perk.Type.Name();
        DescriptionFa.Text = perk.Description;
        UpgradCostText.Text = Number.ToString((double)perk.CostForNextUpgrade());
        // Only says whether the upgrade can be made; whether the highlight may show at all is
        // settled further down, once the button's own state is known.
        UpgardeHighLight.Active = perk.CheckForUpgrade();
        BuyHighLight.Active = perk.CheckForBuy();
        // Level 0 or below reads as the lock word; level 3 reads "LVL 3". The invariant culture
        // keeps the same digits in both languages.
        LevelFa.Text = perk.Level <= 0
            ? (persian ? LockFa : LockEn)
            : (persian ? LevelPrefixFa : LevelPrefixEn) + perk.Level.ToString(CultureInfo.InvariantCulture);

        var owned = !perk.IsLocked;
        // Hidden when any slot already holds the perk, including the slot this window was opened
        // for. Without a slot manager, owning the perk is enough.
        EquipButton.Active = owned && PerkSlotManager.Instance?.PerkHasSlot(perk) == null;
        BuyButton.Active = !owned;
        // The highlight is a sibling of the button, not its child, so hiding the button would
        // leave the glow behind. This line must come after the button's state is set; the upgrade
        // pair below works the same way.
        BuyHighLight.Active &= BuyButton.Active;
        UpgradeButton.Active = owned && perk.Level < perk.MaxLevel;
        UpgardeHighLight.Active &= UpgradeButton.Active;

        // A perk is priced in gems or in coins, not both, so one icon shows and the text takes the
        // matching cost.
        GemIcon.Active = perk.IsGemUnlock;
        CoinIcon.Active = !perk.IsGemUnlock;
        BuyCostText.Text = perk.IsGemUnlock
            ? perk.BuyGemCost.ToString(CultureInfo.InvariantCulture)
            : Number.ToString((double)perk.BuyCoinCost);

        PerkIcon.Icon = perk.PerkSprite;
        IconDisc.Color = perk.PerkColor.WithAlpha(220);
    }

    /// <summary>
    /// Refreshes whether or not the purchase went through, so the details follow the perk's actual
    /// state. With no perk selected, nothing is bought.
    /// </summary>
    public void Buy_OnClick()
    {
        mPerk?.Buy(StarStart());
        Refresh();
    }

    public void Upgrade_OnClick()
    {
        mPerk?.Upgrade(StarStart());
        Refresh();
    }

    /// <summary>
    /// Checks the lock again instead of relying on the button being hidden, since this method is
    /// public. The window closes even when nothing was equipped.
    /// </summary>
    public void Equip_OnClick()
    {
        if (mPerk is { IsLocked: false } perk && mSlot != null)
        {
            mSlot.SetPerk(perk);
        }

        CloseWindow();
    }

    // Stars fly from the buy button, in engine screen pixels (y up).
    private Vector3 StarStart()
    {
        // Without a canvas there is no scale or screen size to convert with, so the origin is
        // used.
        var canvas = Canvas;
        if (canvas == null)
        {
            return Vector3.Zero;
        }

        // Brings the layout up to date first, as the button's rectangle is read right after.
        canvas.EnsureLayout();
        // Scales layout units to pixels, then the next line flips y. With scale 0.5 and a screen
        // 1080 high, a centre of (1000, 400) becomes (500, 200) and then (500, 880).
        var centre = BuyButton.Rect.Center * canvas.Scale;
        return new Vector3(centre.X, canvas.ScreenSize.Y - centre.Y, 0f);
    }

    private static UiText Text(string id, float size, bool bold, UiColor color) => new()
    {
        Id = id,
        FontSize = size,
        Bold = bold,
        Color = color,
        AutoShrink = true,
        HorizontalAlignment = UiTextAlign.Center,
    };

    /// <summary>
    /// The width starts at 0 and follows the content, so the layout can centre icon and number
    /// together. Left to right keeps the number's order in a Persian layout.
    /// </summary>
    private static UiText PriceText(string id) => new()
    {
        Id = id,
        FontSize = 44f,
        Bold = true,
        Color = UiPalette.Text,
        Direction = UiTextDirection.LeftToRight,
        FitContentWidth = true,
        Size = new Vector2(0f, 60f),
    };

    /// <summary>
    /// Wraps the button and its highlight in a holder that takes the row in the layout. Both are
    /// returned because Refresh switches them separately.
    /// </summary>
    private static (MenuButton Button, UiImage HighLight) PriceButton(Widget parent, string id, UiColor color, string en, string fa)
    {
        var holder = parent.Add(new Widget { Name = id, Size = new Vector2(560f, 100f) });
        var highLight = holder.Add(new UiImage
        {
            Name = "HighLight",
            Color = color.WithAlpha(50),
            CornerRadius = 40f,
            OutlineColor = color,
            OutlineWidth = 6f,
            RaycastTarget = false,
        });
        // Negative insets push the highlight 10 past each side of the 560 by 100 holder, so it is
        // 580 by 120 and shows as a rim around the button.
        highLight.Stretch(-10f, -10f, -10f, -10f);
        var button = holder.Add(new MenuButton
        {
            Id = id,
            Color = color,
            CornerRadius = 32f,
            OutlineColor = new UiColor(255, 255, 255, 60),
            OutlineWidth = 3f,
        });
        button.Stretch();
        var label = button.Add(new LanguageText(en, fa)
        {
            Name = "Label",
            FontSize = 46f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Start,
            AutoShrink = true,
            MirrorInRightToLeft = true,
        });
        label.Stretch(34f, 0f, 300f, 0f);
        return (button, highLight);
    }
}

/// <summary>One perk of the perk window's grid: its icon, energy price, lock and badge; pressing selects it.</summary>
public sealed class MUIPerkSelector : MenuButton
{
    private readonly MUIPerkInfo mPerkWindow;
    private readonly UINotification mPerkNotification;
    private bool mNotificationChecked;
    private Perk? mPerk;

    public MUIPerkSelector(int index, MUIPerkInfo window)
    {
        mPerkWindow = window;
        // Must be set before the children, whose ids are built from it: index 3 gives
        // "menu.perkinfo.perk.3" and "menu.perkinfo.perk.3.energy". The index is the place in the
        // grid, so the same id can carry another perk after the next Open.
        Id = "menu.perkinfo.perk." + index.ToString(CultureInfo.InvariantCulture);
        Color = UiPalette.PanelRaised;
        CornerRadius = 26f;
        OutlineColor = UiPalette.PanelEdge;
        OutlineWidth = 3f;

        SelectedPerk = Add(new UiImage { Name = "Selected", Color = UiColor.Clear, CornerRadius = 30f, OutlineColor = UiPalette.Accent, OutlineWidth = 6f, RaycastTarget = false });
        SelectedPerk.Stretch(-6f, -6f, -6f, -6f);

        var disc = Add(new UiImage { Name = "Disc", CornerRadius = 52f, RaycastTarget = false });
        disc.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(104f, 104f));
        disc.Pivot = new Vector2(0.5f, 0f);
        Disc = disc;
        PerkIcon = disc.Add(new UiImage { Name = "Icon", Color = UiPalette.Text, RaycastTarget = false });
        PerkIcon.Stretch(20f, 20f, 20f, 20f);

        var energy = Add(new UiHorizontalLayout { Name = "Energy", Spacing = 4f, ChildAlignment = UiAlignment.Center });
        energy.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(150f, 44f));
        energy.Add(MenuStyle.Icon(UiIcons.Energy, UiPalette.EnergyColor, 34f));
        EnergyAmount = energy.Add(new UiText
        {
            Id = Id + ".energy",
            FontSize = 34f,
            Bold = true,
            Color = UiPalette.Text,
            Direction = UiTextDirection.LeftToRight,
            FitContentWidth = true,
            Size = new Vector2(0f, 44f),
        });

        LockLayout = Add(new UiPanel { Name = "Lock", Color = new UiColor(0, 0, 0, 110), CornerRadius = 26f, RaycastTarget = false });
        LockLayout.Stretch();
        LockLayout.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.TextMuted, 40f).At(0f, 0f, new Vector2(30f, 30f), new Vector2(40f, 40f)));

        mPerkNotification = Add(new UINotification(Id + ".badge") { MirrorInRightToLeft = true });
        mPerkNotification.Place(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(46f, 46f));
        mPerkNotification.Pivot = new Vector2(0.5f);
        Pressed = Select_OnClick;
    }

    public Perk? Perk => mPerk;

    public UiImage Disc { get; }

    public UiImage PerkIcon { get; }

    public UiText EnergyAmount { get; }

    public UiPanel LockLayout { get; }

    /// <summary>The highlight of the selected perk.</summary>
    public UiImage SelectedPerk { get; }

    public UINotification Badge => mPerkNotification;

    /// <summary>
    /// Called for every selector on each Open. Icon, colour and energy are written only here;
    /// Refresh updates just the lock.
    /// </summary>
    public void SetPerk(Perk perk, bool disable)
    {
        ArgumentNullException.ThrowIfNull(perk);
        Active = !disable;
        mPerk = perk;
        PerkIcon.Icon = perk.PerkSprite;
        Disc.Color = perk.PerkColor.WithAlpha(210);
        EnergyAmount.Text = perk.GetEnergy().ToString(CultureInfo.InvariantCulture);
        SetHighlight(false);
        // A hidden selector skips the check, so its single chance for a badge is kept until it
        // shows a perk.
        if (!disable)
        {
            CheckNotification();
        }

        Refresh();
    }

    public void Refresh()
    {
        if (mPerk == null)
        {
            return;
        }

        LockLayout.Active = mPerk.IsLocked;
    }

    /// <summary>
    /// Selecting counts as having seen the badge and clears it. Switching the highlight off leaves
    /// the badge as it is.
    /// </summary>
    public void SetHighlight(bool on)
    {
        SelectedPerk.Active = on;
        if (on)
        {
            mPerkNotification.DontShow();
        }
    }

    /// <summary>
    /// Goes through the window rather than only lighting itself, because the window has to clear
    /// the previous highlight and refill the details.
    /// </summary>
    public void Select_OnClick()
    {
        if (mPerk == null)
        {
            return;
        }

        mPerkWindow.SetSelectedPerk(mPerk);
        SetHighlight(true);
    }

    // Once in the selector's life: buyable now, or upgradable now.
    private void CheckNotification()
    {
        if (mNotificationChecked || mPerk == null)
        {
            return;
        }

        mNotificationChecked = true;
        mPerkNotification.DontShow();
        // Only one badge can apply: a locked perk is tested for buying, an owned one for
        // upgrading. If neither is possible, the badge stays hidden.
        if (mPerk.IsLocked && mPerk.CheckForBuy())
        {
            mPerkNotification.Show(NotificationType.ReadyToUnlock);
        }
        else if (!mPerk.IsLocked && mPerk.CheckForUpgrade())
        {
            mPerkNotification.Show(NotificationType.Upgrade);
        }
    }
}
