/*
 * Shows the player's guns as cards in the menu, with a window for the details of one gun. The
 * panel makes its cards once, in its constructor, and from then on redraws them in place. While
 * the panel is on a canvas, wallet and gun events lead to RefreshAll, and each card reads its gun
 * again. A card's upgrade button calls Gun.Upgrade directly, and its info button asks the menu to
 * open the window. That window listens to no events: it redraws when opened and after an upgrade
 * made with its own button. GunLook gives card and window the same colours and prices.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The guns panel: one card per gun the player can own, three to a row, coin guns first in their
/// unlock order and then the others by gem price. Guns sold only in the store are left out while
/// the store cannot sell. Every card follows the wallet and every gun change while the panel is on
/// the menu, open or not, so the footer badge hears of an affordable gun at once.
/// </summary>
public sealed class MUIGunPanel : MUIPanel
{
    /// <summary>
    /// The number of cards wanted in a row. A full row needs 3 * 580 + 2 * 30 = 1800 units of width
    /// with the cell size and spacing below.
    /// </summary>
    public const int Columns = 3;
    public static readonly Vector2 CellSize = new(580f, 300f);
    public const float RowSpacing = 28f;
    public const float ColumnSpacing = 30f;
    /// <summary>
    /// Both paddings are used twice, in the grid's own Padding and, added up, in FitGrid. Change
    /// them here so that the two places stay equal. Two rows come to 24 + 300 + 28 + 300 + 36 = 688
    /// units.
    /// </summary>
    public const float TopPadding = 24f;
    public const float BottomPadding = 36f;

    /// <summary>
    /// Filled by Build in display order, the same order as the grid's children, and not changed
    /// afterwards.
    /// </summary>
    private readonly List<MUIGunCard> mCards = [];
    private readonly UiGridLayout mGridLayout;
    /// <summary>
    /// A function rather than the menu itself, so the menu is looked up at the moment of a click
    /// and may be absent then.
    /// </summary>
    private readonly Func<MUIManager?> mMenu;
    /// <summary>
    /// True exactly while the event handlers below are attached.
    /// </summary>
    private bool mBound;

    public MUIGunPanel(Func<MUIManager?> menu)
        : base(Panels.Guns)
    {
        // Checked here because the cards receive the same function and store it without a check of
        // their own.
        mMenu = menu ?? throw new ArgumentNullException(nameof(menu));
        var scroll = Add(new UiScrollView { Id = Id + ".scroll", Vertical = true, Horizontal = false });
        scroll.Stretch(0f, 0f, 0f, 0f);
        mGridLayout = new UiGridLayout
        {
            Id = Id + ".grid",
            ColumnCount = Columns,
            CellSize = CellSize,
            Spacing = new Vector2(ColumnSpacing, RowSpacing),
            Padding = new UiPadding(0f, TopPadding, 0f, BottomPadding),
            ChildAlignment = UiAlignment.Top,
            MirrorInRightToLeft = true,
        };
        scroll.Content = mGridLayout;

        // The scroll view gives its content its own setting; the cards run from the right in Persian.
        mGridLayout.MirrorInRightToLeft = true;
        ContentParrent = mGridLayout;
        // Must come last, since it needs both the menu function and the grid. The set of cards is
        // decided here: if the store becomes available later, no card is added or removed.
        Build(GunCollection.Instance);
    }

    /// <summary>The grid that holds the cards.</summary>
    public Widget ContentParrent { get; }

    public IReadOnlyList<MUIGunCard> Cards => mCards;

    /// <summary>The grid's height: whole rows (of three where they fit), plus the padding.</summary>
    public float GridHeight => mGridLayout.Size.Y;

    /// <summary>
    /// Read from the grid and not from Columns, as the two can differ after a fit to a narrow
    /// screen.
    /// </summary>
    public int ColumnCount => mGridLayout.ColumnCount;

    /// <summary>Rows the cards fill: three a row, a partly filled last row counted.</summary>
    public static int RowsFor(int count) => (count / Columns) + (count % Columns == 0 ? 0 : 1);

    /// <summary>
    /// The records in display order: without store purchases the store guns are dropped, then a
    /// stable sort by gem price keeps coin guns (price 0) in their unlock order.
    /// </summary>
    public static List<GunBasicData> Listed(IReadOnlyList<GunBasicData> unlockOrder, bool storeAvailable)
    {
        ArgumentNullException.ThrowIfNull(unlockOrder);
        // A new list, so the caller's unlock order stays as it is.
        var listed = new List<GunBasicData>(unlockOrder.Count);
        foreach (var record in unlockOrder)
        {
            // A record is dropped only if it is a store gun and the store cannot sell. Take four
            // kept records with gem prices 0, 50, 0, 20: the sort below gives first, third,
            // fourth, second, so the two coin guns stay in their unlock order.
            if (storeAvailable || !record.BuyWithIAP)
            {
                listed.Add(record);
            }
        }

        // OrderBy is stable: equal prices keep the unlock order.
        return [.. listed.OrderBy(static record => record.GemCost)];
    }

    /// <summary>
    /// Updates the existing cards without building or sorting anew, so a purchase does not move a
    /// card to another place.
    /// </summary>
    public void RefreshAll()
    {
        foreach (var card in mCards)
        {
            card.RefreshData();
        }
    }

    /// <summary>
    /// Nothing to do on opening or closing: the cards are kept current by the events for as long as
    /// the panel has a canvas, even while it is hidden.
    /// </summary>
    public override void OnOpen()
    {
    }

    public override void OnClose()
    {
    }

    /// <summary>
    /// Ties the subscriptions to the canvas and not to opening. The event sources hold a reference
    /// to this panel until the handlers are removed, so each += here needs its matching -= in the
    /// other branch.
    /// </summary>
    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        // A move straight from one canvas to another enters neither branch and keeps the handlers.
        // Without the flag they would be attached twice, each event would redraw the cards twice,
        // and a single removal would leave one set behind.
        if (Canvas is not null && !mBound)
        {
            mBound = true;
            Player.OnCoinChanged += OnCreditChanged;
            Player.OnGemChanged += OnCreditChanged;
            GunManager.OnGunUpgrade += OnGunUpgrade;
            // Catches up with wallet and gun changes that happened while no handler was attached,
            // including those between the constructor and the first canvas.
            RefreshAll();
        }
        else if (Canvas is null && mBound)
        {
            mBound = false;
            Player.OnCoinChanged -= OnCreditChanged;
            Player.OnGemChanged -= OnCreditChanged;
            GunManager.OnGunUpgrade -= OnGunUpgrade;
        }
    }

    private void Build(GunCollection collection)
    {
        var listed = Listed(collection.UnlockOrder, ProgressionLinks.GunStore.IsIapAvailbale);
        foreach (var record in listed)
        {
            var gun = collection.GetGunWithType(record.Type);
            // A record without a gun object gets no card, so there can be fewer cards than listed
            // records.
            if (gun == null)
            {
                continue;
            }

            var card = mGridLayout.Add(new MUIGunCard(mMenu));
            // SetData also draws the card, so it is complete before any event arrives.
            card.SetData(gun);
            mCards.Add(card);
        }

        // A first fit for the finished set of cards. ArrangeChildren repeats it with the width the
        // panel has at each layout.
        FitGrid();
    }

    // Three to a row where they fit; a narrower screen wraps them.
    protected override void ArrangeChildren()
    {
        // Has to run before the base call, so that the children are arranged by the column count
        // and size just worked out.
        FitGrid();
        base.ArrangeChildren();
    }

    /// <summary>
    /// Passes the panel's current width, the wanted three columns and the vertical padding of 24 +
    /// 36 = 60.
    /// </summary>
    private void FitGrid() => MenuGrid.Fit(mGridLayout, Rect.Width, Columns, TopPadding + BottomPadding);

    /// <summary>
    /// The amounts are ignored: one change of balance can make several guns affordable or too dear,
    /// so every card asks its gun again.
    /// </summary>
    private void OnCreditChanged(Currency prevCredit, Currency newCredit) => RefreshAll();

    private void OnGunUpgrade(Gun gun) => RefreshAll();
}

/// <summary>
/// One gun on the guns panel: its picture, name and level, and a button with the price of the next
/// step (the purchase while it is locked). The card lights up while that step can be paid.
/// </summary>
public sealed class MUIGunCard : Widget
{
    /// <summary>
    /// The information window uses these two prefixes as well. The space at the end separates the
    /// word from the number, as in "LVL 3".
    /// </summary>
    public const string EnLevel = "LVL ";
    public const string FaLevel = "سطح ";
    private const float PopSeconds = 0.35f;

    private readonly Func<MUIManager?> mMenu;
    /// <summary>
    /// Null until SetData is called; the click handlers and RefreshData do nothing until then.
    /// </summary>
    private Gun? mGun;

    /// <summary>
    /// Builds the parts that are the same for every gun. Texts, picture, ids and the choice of
    /// visible parts wait for SetData.
    /// </summary>
    public MUIGunCard(Func<MUIManager?> menu)
    {
        mMenu = menu;
        Name = "GunCard";
        Add(new UiPanel
        {
            Name = "Back",
            Color = UiPalette.Panel,
            CornerRadius = 30f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
        }).Stretch();

        AvailableLayout = Add(new UiImage
        {
            Name = "Available",
            Color = new UiColor(62, 186, 104, 38),
            CornerRadius = 30f,
            OutlineColor = UiPalette.Confirm,
            OutlineWidth = 6f,
            RaycastTarget = false,
        });
        AvailableLayout.Stretch();

        var frame = Add(new UiImage
        {
            Name = "IconFrame",
            Color = new UiColor(10, 16, 30, 200),
            CornerRadius = 26f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        frame.Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(230f, 250f));
        frame.Pivot = new Vector2(0f, 0.5f);
        Icon = frame.Add(new UiImage { Name = "Icon", RaycastTarget = false });
        Icon.Stretch(20f, 30f, 20f, 30f);
        // A child of the icon frame, so it darkens the picture and not the whole card. The lock is
        // its own child, so one Active flag shows or hides both.
        DisableOverlay = frame.Add(new UiImage { Name = "Disabled", Color = new UiColor(6, 10, 20, 150), CornerRadius = 26f, RaycastTarget = false });
        DisableOverlay.Stretch();
        DisableOverlay.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.Text, 0f)).Place(new Vector2(1f, 0f), new Vector2(-12f, 12f), new Vector2(64f, 64f));

        NameText = Add(new UiText
        {
            Name = "Name",
            FontSize = 42f,
            MinFontSize = 28f,
            Bold = true,
            AutoShrink = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Start,
            MirrorInRightToLeft = true,
        });
        NameText.Place(new Vector2(0f, 0f), new Vector2(272f, 26f), new Vector2(200f, 60f));

        LevelText = Add(new UiText
        {
            Name = "Level",
            FontSize = UiPalette.SmallSize,
            Bold = true,
            Color = UiPalette.StarColor,
            HorizontalAlignment = UiTextAlign.Start,
            MirrorInRightToLeft = true,
        });
        LevelText.Place(new Vector2(0f, 0f), new Vector2(272f, 88f), new Vector2(280f, 50f));

        // The id is empty for now because it depends on the gun; SetData fills it in.
        InfoButton = Add(MenuStyle.Button("", UiPalette.PanelRaised, "i", "i", new Vector2(72f, 72f), 44f));
        InfoButton.Name = "Info";
        InfoButton.CornerRadius = 36f;
        InfoButton.MirrorInRightToLeft = true;
        InfoButton.Place(new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(72f, 72f));
        InfoButton.Pressed = Info_OnClick;

        UpgradeButton = Add(new MenuButton
        {
            Name = "Upgrade",
            Color = UiPalette.Accent,
            CornerRadius = 28f,
            OutlineColor = UiPalette.AccentEdge,
            OutlineWidth = 3f,
            MirrorInRightToLeft = true,
            Pressed = Upgrade_OnClick,
        });
        UpgradeButton.Place(new Vector2(1f, 1f), new Vector2(-20f, -22f), new Vector2(288f, 128f));

        // This label and the "UPGRADE" label below share one place on the button. RefreshData
        // activates exactly one of them, by whether the gun is locked.
        UnlockObject = UpgradeButton.Add(MenuStyle.Label("UNLOCK", "خرید", 34f, bold: true, UiPalette.AccentText));
        UnlockObject.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(260f, 46f));
        UnlockObject.Pivot = new Vector2(0.5f, 0f);
        UpgradObject = UpgradeButton.Add(MenuStyle.Label("UPGRADE", "ارتقا", 34f, bold: true, UiPalette.AccentText));
        UpgradObject.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(260f, 46f));
        UpgradObject.Pivot = new Vector2(0.5f, 0f);

        // Holds all four price parts side by side, and GunLook.ShowPrice picks the visible ones:
        // coin icon and cost, gem icon and cost, or the store text alone.
        var price = UpgradeButton.Add(new UiHorizontalLayout
        {
            Name = "Price",
            Spacing = 10f,
            ChildAlignment = UiAlignment.Center,
        });
        price.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(270f, 62f));
        price.Pivot = new Vector2(0.5f, 1f);
        CoinIcon = price.Add(MenuStyle.Icon(UiIcons.Coin, UiColor.White, 50f));
        GemIcon = price.Add(MenuStyle.Icon(UiIcons.Gem, UiColor.White, 50f));
        // The width starts at 0 and follows the text. The fixed left-to-right direction keeps the
        // number in the same order in Persian.
        CostText = price.Add(new UiText
        {
            Name = "Cost",
            FontSize = 44f,
            Bold = true,
            Color = UiPalette.AccentText,
            FitContentWidth = true,
            Direction = UiTextDirection.LeftToRight,
            Size = new Vector2(0f, 60f),
        });
        IAPCost = price.Add(new UiText
        {
            Name = "StoreCost",
            FontSize = 40f,
            Bold = true,
            Color = UiPalette.AccentText,
            FitContentWidth = true,
            Size = new Vector2(0f, 60f),
        });
    }

    public UiImage Icon { get; }

    public UiText NameText { get; }

    public UiText LevelText { get; }

    /// <summary>Shown while the gun is not owned.</summary>
    public Widget UnlockObject { get; }

    /// <summary>Shown while it is owned.</summary>
    public Widget UpgradObject { get; }

    public UiText CostText { get; }

    public UiImage DisableOverlay { get; }

    /// <summary>The look of a card whose button can act now.</summary>
    public UiImage AvailableLayout { get; }

    public UiImage CoinIcon { get; }

    public UiImage GemIcon { get; }

    /// <summary>The price text of a gun sold in the store.</summary>
    public UiText IAPCost { get; }

    public MenuButton UpgradeButton { get; }

    public MenuButton InfoButton { get; }

    public Gun? GunOfCard => mGun;

    /// <summary>
    /// Ties the card to a gun. The card's own id comes first because both button ids are built from
    /// it, and RefreshData comes last because it reads mGun.
    /// </summary>
    public void SetData(Gun gun)
    {
        mGun = gun ?? throw new ArgumentNullException(nameof(gun));
        Id = "menu.guns.card." + gun.typeOfGun;
        UpgradeButton.Id = Id + ".upgrade";
        InfoButton.Id = Id + ".info";
        // A gun without a record gets no picture, and RefreshData then returns before it sets any
        // text.
        Icon.Icon = gun.BasicData?.Icon;
        Icon.Color = GunLook.ColorOf(gun.typeOfGun);
        RefreshData();
    }

    /// <summary>
    /// Reads everything from the gun each time and keeps no copy, so it can be called as often as
    /// needed and in any order with other cards.
    /// </summary>
    public void RefreshData()
    {
        if (mGun?.BasicData is not { } record)
        {
            return;
        }

        var locked = mGun.Locked;
        var persian = GameServices.IsPersian;
        NameText.Text = mGun.typeOfGun.Name();
        // A locked gun has an empty level text here, while the information window writes "LOCKED".
        // The invariant culture keeps the digits the same in both languages.
        LevelText.Text = locked ? string.Empty : (persian ? FaLevel : EnLevel) + record.Level.ToString(CultureInfo.InvariantCulture);
        UnlockObject.Active = locked;
        DisableOverlay.Active = locked;
        UpgradObject.Active = !locked;
        // The store price applies only until the gun is owned. Afterwards a store gun shows the
        // price of its next upgrade like the others.
        var store = locked && record.BuyWithIAP;
        GunLook.ShowPrice(mGun, store, CostText, CoinIcon, GemIcon, IAPCost);
        // A store gun is lit without asking about the wallet, because its price is not in coins or
        // gems. For the rest the gun's own check decides.
        AvailableLayout.Active = store || mGun.CheckForUpgarde();
    }

    /// <summary>
    /// Buying and upgrading take the same path: the gun decides which step is next and reports
    /// success. The card does not redraw itself here; that comes from the panel's wallet and gun
    /// events.
    /// </summary>
    public void Upgrade_OnClick()
    {
        if (mGun == null)
        {
            return;
        }

        if (mGun.Upgrade(GunLook.ScreenPointOf(this)))
        {
            // The card's "Upgrade" pop.
            Scale = 1.12f;
            // Scale is set to 1.12 first because the tween starts from the value it reads. It
            // returns to 1 in 0.35 seconds, dipping slightly below on the way with OutBack, and
            // unscaled time lets it run while the game is paused.
            Tween.Float(() => Scale, value => Scale = value, 1f, PopSeconds).SetEase(Ease.OutBack).SetUnscaledTime();
        }
    }

    public void Info_OnClick()
    {
        if (mGun != null)
        {
            // If there is no menu at the time of the click, nothing opens.
            mMenu()?.OpenGunInfo(mGun);
        }
    }
}

/// <summary>
/// The information window of one gun: its name, level, description, damage now and after the next
/// step, the enemies it hits, and the price with its own upgrade button. It has one layout per
/// language and shows the one of the current language.
/// </summary>
public sealed class MUIGunInfo : UIWindow
{
    public const string EnLocked = "LOCKED";
    public const string FaLocked = "قفل";
    public const string EnCurrent = "Current Damage : ";
    public const string EnNext = "Next Damage : ";
    public const string FaCurrent = "قدرت فعلي : ";
    public const string FaNext = "قدرت بعدي : ";
    /// <summary>
    /// Added to the English damage lines only; the Persian ones end with the number.
    /// </summary>
    public const string DpsSuffix = " dps";

    /// <summary>
    /// Index 0 is the English picture and 1 the Persian one. Upgrade_OnClick picks by the same
    /// numbers, so the order must not change.
    /// </summary>
    private readonly UiImage[] mIcons = new UiImage[2];
    private Gun? mGun;

    /// <summary>
    /// Builds both language layouts at once. The button bar under them is shared, so the price, the
    /// labels and the upgrade button exist once.
    /// </summary>
    public MUIGunInfo()
    {
        Id = "menu.guninfo";
        Size = new Vector2(1500f, 900f);

        EnLayout = Add(new Widget { Name = "EnLayout" });
        // The last inset leaves 230 units at the bottom for the button bar, which needs 160 for
        // its height and 40 for its distance from the edge.
        EnLayout.Stretch(0f, 0f, 0f, 230f);
        FaLayout = Add(new Widget { Name = "FaLayout" });
        FaLayout.Stretch(0f, 0f, 0f, 230f);
        (NameTextEn, LevelTextEn, DescriptonTextEn, CurrentDpsEn, NextDpsEn, EnemyTypeEN, mIcons[0]) = BuildLayout(EnLayout, "en", UiTextAlign.Left, rightToLeft: false);
        (NameTextFa, LevelTextFa, DescriptonTextFa, CurrentDpsFa, NextDpsFa, EnemyTypeFA, mIcons[1]) = BuildLayout(FaLayout, "fa", UiTextAlign.Right, rightToLeft: true);

        var bottom = Add(new Widget { Name = "Bottom" });
        // The anchors span the full width of the bottom edge, so the width in Size is a
        // difference: -80 makes the bar 1500 - 80 = 1420 wide, 40 in from each side.
        bottom.AnchorMin = new Vector2(0f, 1f);
        bottom.AnchorMax = Vector2.One;
        bottom.Pivot = new Vector2(0.5f, 1f);
        bottom.AnchoredPosition = new Vector2(0f, -40f);
        bottom.Size = new Vector2(-80f, 160f);

        var buttons = bottom.Add(new UiHorizontalLayout
        {
            Name = "Buttons",
            Spacing = 60f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        buttons.Stretch();

        OkButton = buttons.Add(MenuStyle.Button("menu.guninfo.ok", UiPalette.PanelRaised, "OK", "تایید", new Vector2(340f, 140f), 52f));
        OkButton.Pressed = CloseWindow;

        // A plain holder, so that the highlight, the button and the dark cover can lie on top of
        // one another. Placed directly in the row, they would be laid out side by side.
        var upgradeHolder = buttons.Add(new Widget { Name = "UpgradeHolder", Size = new Vector2(460f, 150f) });
        HighLight = upgradeHolder.Add(new UiImage
        {
            Name = "HighLight",
            Color = new UiColor(62, 186, 104, 60),
            CornerRadius = 40f,
            OutlineColor = UiPalette.Confirm,
            OutlineWidth = 6f,
            RaycastTarget = false,
        });
        // Negative insets push the highlight 12 units past each edge, 484 by 174 around a holder
        // of 460 by 150, so it shows as a rim around the button.
        HighLight.Stretch(-12f, -12f, -12f, -12f);
        UpgradeButton = upgradeHolder.Add(new MenuButton
        {
            Id = "menu.guninfo.upgrade",
            Color = UiPalette.Accent,
            CornerRadius = 34f,
            OutlineColor = UiPalette.AccentEdge,
            OutlineWidth = 3f,
            Pressed = Upgrade_OnClick,
        });
        UpgradeButton.Stretch();
        UnlockObject = UpgradeButton.Add(MenuStyle.Label("UNLOCK", "خرید", 40f, bold: true, UiPalette.AccentText));
        UnlockObject.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(420f, 54f));
        UnlockObject.Pivot = new Vector2(0.5f, 0f);
        UpgradObject = UpgradeButton.Add(MenuStyle.Label("UPGRADE", "ارتقا", 40f, bold: true, UiPalette.AccentText));
        UpgradObject.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(420f, 54f));
        UpgradObject.Pivot = new Vector2(0.5f, 0f);
        var price = UpgradeButton.Add(new UiHorizontalLayout { Name = "Price", Spacing = 12f, ChildAlignment = UiAlignment.Center });
        price.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(420f, 70f));
        price.Pivot = new Vector2(0.5f, 1f);
        CoinIcon = price.Add(MenuStyle.Icon(UiIcons.Coin, UiColor.White, 56f));
        GemIcon = price.Add(MenuStyle.Icon(UiIcons.Gem, UiColor.White, 56f));
        CostText = price.Add(new UiText
        {
            Id = "menu.guninfo.cost",
            FontSize = 50f,
            Bold = true,
            Color = UiPalette.AccentText,
            FitContentWidth = true,
            Direction = UiTextDirection.LeftToRight,
            Size = new Vector2(0f, 66f),
        });
        IAPCost = price.Add(new UiText
        {
            Id = "menu.guninfo.storecost",
            FontSize = 46f,
            Bold = true,
            Color = UiPalette.AccentText,
            FitContentWidth = true,
            Size = new Vector2(0f, 66f),
        });
        // Covers the button for looks only: it is no raycast target and the button stays enabled,
        // so a press still reaches Upgrade_OnClick and the gun decides.
        UnAvilableUpgrade = upgradeHolder.Add(new UiImage
        {
            Name = "Unavailable",
            Color = new UiColor(10, 14, 24, 130),
            CornerRadius = 34f,
            RaycastTarget = false,
        });
        UnAvilableUpgrade.Stretch();

        AddCloseButton("menu.guninfo.close");
    }

    public Widget EnLayout { get; }

    public Widget FaLayout { get; }

    public UiText NameTextEn { get; }

    public UiText NameTextFa { get; }

    public UiText LevelTextEn { get; }

    public UiText LevelTextFa { get; }

    public UiText DescriptonTextEn { get; }

    public UiText DescriptonTextFa { get; }

    public UiText CurrentDpsEn { get; }

    public UiText CurrentDpsFa { get; }

    public UiText NextDpsEn { get; }

    public UiText NextDpsFa { get; }

    public UiText EnemyTypeEN { get; }

    public UiText EnemyTypeFA { get; }

    /// <summary>One picture per language layout, indexed by the language number.</summary>
    public IReadOnlyList<UiImage> Icons => mIcons;

    public UiImage HighLight { get; }

    public UiText CostText { get; }

    public UiImage GemIcon { get; }

    public UiImage CoinIcon { get; }

    public Widget UnlockObject { get; }

    public Widget UpgradObject { get; }

    public UiImage UnAvilableUpgrade { get; }

    public UiText IAPCost { get; }

    public MenuButton OkButton { get; }

    public MenuButton UpgradeButton { get; }

    public Gun? Gun => mGun;

    /// <summary>
    /// Fills in what stays fixed while the window is open, then calls Refresh for what an upgrade
    /// changes, and opens the window last so that it appears complete.
    /// </summary>
    public void OpenInfoWindow(Gun gun)
    {
        mGun = gun ?? throw new ArgumentNullException(nameof(gun));
        // Comes before the record and the damage are read, so that they are taken from the gun
        // after its own refresh.
        gun.Refresh();
        var record = gun.BasicData;
        EnemyTypeEN.Text = gun.GunProperty.EnemyAttackType.Name(Language.En);
        EnemyTypeFA.Text = gun.GunProperty.EnemyAttackType.Name(Language.Fa);
        var persian = GameServices.IsPersian;
        // Both layouts get their texts, but the visible one is chosen here and not in Refresh, so
        // a change of language shows at the next opening.
        FaLayout.Active = persian;
        EnLayout.Active = !persian;
        DescriptonTextEn.Text = record?.EnDescription ?? string.Empty;
        DescriptonTextFa.Text = record?.FaDescription ?? string.Empty;
        NameTextEn.Text = gun.typeOfGun.Name(Language.En);
        NameTextFa.Text = gun.typeOfGun.Name(Language.Fa);
        foreach (var icon in mIcons)
        {
            icon.Icon = record?.Icon;
            icon.Color = GunLook.ColorOf(gun.typeOfGun);
        }

        Refresh();
        OpenWindow();
    }

    /// <summary>
    /// Sets level, damage, price and button state. It runs on opening and after a successful
    /// upgrade from this window, and needs a gun with a record; otherwise it returns before
    /// changing anything.
    /// </summary>
    public void Refresh()
    {
        if (mGun?.BasicData is not { } record)
        {
            return;
        }

        var locked = mGun.Locked;
        // The same rule as on the card, so both show the same kind of price for a gun.
        var store = locked && record.BuyWithIAP;
        var available = mGun.CheckForUpgarde();
        UnlockObject.Active = locked;
        UpgradObject.Active = !locked;
        HighLight.Active = store || available;
        UnAvilableUpgrade.Active = !available;
        var level = record.Level.ToString(CultureInfo.InvariantCulture);
        // The level number is left out while the gun is locked, and the word for "locked" takes
        // its place.
        LevelTextEn.Text = locked ? EnLocked : MUIGunCard.EnLevel + level;
        LevelTextFa.Text = locked ? FaLocked : MUIGunCard.FaLevel + level;
        var dps = Number.ToString(mGun.Dps);
        var next = Number.ToString(mGun.NextDps);
        // With a damage text of "120" this gives "Current Damage : 120 dps".
        CurrentDpsEn.Text = EnCurrent + dps + DpsSuffix;
        NextDpsEn.Text = EnNext + next + DpsSuffix;
        CurrentDpsFa.Text = FaCurrent + dps;
        NextDpsFa.Text = FaNext + next;
        GunLook.ShowPrice(mGun, store, CostText, CoinIcon, GemIcon, IAPCost);
    }

    public void Upgrade_OnClick()
    {
        if (mGun == null)
        {
            return;
        }

        // The stars need a start point the player can see, so the picture is taken from the layout
        // of the current language; the other layout is inactive.
        var language = GameServices.IsPersian ? 1 : 0;
        if (mGun.Upgrade(GunLook.ScreenPointOf(mIcons[language])))
        {
            // Needed because the window does not listen to the gun events. After a failed upgrade
            // the texts stay as they are.
            Refresh();
        }
    }

    /// <summary>
    /// Builds one language's picture and text column. The parts are returned as a tuple because the
    /// properties have no setter and can be assigned only in the constructor.
    /// </summary>
    private static (UiText Name, UiText Level, UiText Description, UiText Current, UiText Next, UiText Enemies, UiImage Icon) BuildLayout(
        Widget layout, string language, UiTextAlign align, bool rightToLeft)
    {
        // Each layout is drawn for its own language: the Persian one keeps its picture on the right
        // whatever the canvas does.
        var iconX = rightToLeft ? 1f : 0f;
        // The text column takes the edge opposite the picture.
        var textX = rightToLeft ? 0f : 1f;
        var frame = layout.Add(new UiImage
        {
            Name = "IconFrame",
            Color = new UiColor(10, 16, 30, 220),
            CornerRadius = 36f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
        });
        // The offset changes sign with the side so that it points inward from either edge: 60 from
        // the left, -60 from the right.
        frame.Place(new Vector2(iconX, 0f), new Vector2(rightToLeft ? -60f : 60f, 60f), new Vector2(400f, 440f));
        var icon = frame.Add(new UiImage { Name = "Icon", RaycastTarget = false });
        icon.Stretch(40f, 60f, 40f, 60f);

        var column = layout.Add(new UiVerticalLayout
        {
            Name = "Texts",
            Spacing = 14f,
            ControlChildWidth = true,
            ChildAlignment = UiAlignment.TopLeft,
        });
        // Picture and texts fit side by side in the 1500 units: 400 + 940 plus a margin of 60 at
        // each side is 1460, which leaves 40 between them.
        column.Place(new Vector2(textX, 0f), new Vector2(rightToLeft ? 60f : -60f, 60f), new Vector2(940f, 560f));

        UiText Line(string id, float size, bool bold, UiColor color, float height, bool wrap = false)
        {
            // The language at the end keeps the ids of the two layouts apart, as in
            // "menu.guninfo.name.en". Width 0 is enough because the column sets its children's
            // width, and a long text may shrink to 60 percent of its size.
            var text = column.Add(new UiText
            {
                Id = "menu.guninfo." + id + "." + language,
                FontSize = size,
                MinFontSize = size * 0.6f,
                AutoShrink = true,
                Bold = bold,
                Wrap = wrap,
                Color = color,
                HorizontalAlignment = align,
                Direction = rightToLeft ? UiTextDirection.RightToLeft : UiTextDirection.LeftToRight,
                Size = new Vector2(0f, height),
            });
            return text;
        }

        // The order of these calls is the order from top to bottom. The heights add up to 86 + 64
        // + 150 + 3 * 56 = 468, and five gaps of 14 make 538 of the column's 560, so a taller or
        // an extra line needs more room.
        var name = Line("name", UiPalette.TitleSize, true, UiPalette.Text, 86f);
        var level = Line("level", UiPalette.HeadingSize - 8f, true, UiPalette.StarColor, 64f);
        var description = Line("description", UiPalette.BodySize, false, UiPalette.TextMuted, 150f, wrap: true);
        var current = Line("current", UiPalette.BodySize, true, UiPalette.Text, 56f);
        var next = Line("next", UiPalette.BodySize, true, UiPalette.EnergyColor, 56f);
        var enemies = Line("enemies", UiPalette.SmallSize, false, UiPalette.Accent, 56f);
        return (name, level, description, current, next, enemies, icon);
    }
}

/// <summary>What the card and the information window show alike.</summary>
internal static class GunLook
{
    /// <summary>The gun's colour, brightened so its picture stands out on the dark frame.</summary>
    public static UiColor ColorOf(GunType type)
    {
        // A gun type with no shipped content, or with no colour there, is drawn in white.
        var color = GunContent.Shipped.Find(type)?.Color ?? SceneColor.White;
        // Maps 0 to 1 onto 0.4 to 1 before scaling to a byte: 0 becomes 102, 0.25 becomes 140 and
        // 1 becomes 255. The clamp matters for values outside that range, which would otherwise
        // wrap around in the cast.
        static byte Lift(float value) => (byte)Math.Clamp((int)MathF.Round(((value * 0.6f) + 0.4f) * 255f), 0, 255);
        return new UiColor(Lift(color.R), Lift(color.G), Lift(color.B));
    }

    /// <summary>
    /// The price of the next step: the store's price text for a store gun, else the gems as a whole
    /// number for a gem purchase or the coins in the number form, with the icon of that currency.
    /// </summary>
    public static void ShowPrice(Gun gun, bool store, UiText cost, UiImage coinIcon, UiImage gemIcon, UiText storeCost)
    {
        // Exactly one of the two price texts is active, so the row never shows two prices.
        storeCost.Active = store;
        cost.Active = !store;
        if (store)
        {
            coinIcon.Active = false;
            gemIcon.Active = false;
            storeCost.Text = ProgressionLinks.GunStore.CostText(gun.typeOfGun);
            // Returns before the gun is asked for a cost, as the store's text already is the whole
            // price.
            return;
        }

        var price = gun.CostOfUpgrade();
        // Any currency type other than gems is shown with the coin icon and the coin amount.
        var gems = price.Type == CurrencyType.Gem;
        gemIcon.Active = gems;
        coinIcon.Active = !gems;
        cost.Text = gems ? price.Gems.ToString(CultureInfo.InvariantCulture) : price.Coins.ToString();
    }

    /// <summary>The centre of a widget as an engine screen point (pixels, y up), where flying stars start.</summary>
    public static Vector3 ScreenPointOf(Widget widget) => MenuStyle.ScreenPointOf(widget);
}
