/*
 * Builds the warbot menu from code and keeps it in step with WarBotManager and Player through
 * their static events. Opening the panel runs Initialize, which makes one card per roster entry
 * and subscribes, and then Refresh, which sorts the roster again and hands entry i to card i, so a
 * card is a position in the grid and not a fixed warbot. Presses go the other way: cards and slots
 * call the roster, the warbot data or the menu, and do not redraw themselves but wait for the
 * panel's next Refresh. Leaving the canvas unsubscribes and drops the cards, so the next open
 * starts over.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The warbots panel: the three deck slots on top and a card per warbot below, three to a row,
/// ordered by rank, then cards held, then rarity. All rules are the roster's; the panel shows them
/// and calls them. It follows the wallet and every roster change while it is on the menu, and the
/// lock cover stays over it until the roster opens.
/// </summary>
public sealed class MUIWarbotPanel : MUIPanel
{
    public const int Columns = 3;
    public static readonly Vector2 CellSize = new(580f, 330f);
    public const float RowSpacing = 26f;
    public const float ColumnSpacing = 30f;
    public const float TopPadding = 20f;
    public const float DeckHeight = 250f;

    /// <summary>
    /// Kept as a function so the menu is looked up at each press; while it returns null, pressing a
    /// picture does nothing.
    /// </summary>
    private readonly Func<MUIManager?> mMenu;
    /// <summary>
    /// Filled by Initialize and emptied when the panel leaves its canvas. After a Refresh, index i
    /// here matches index i of mWarbotDtatas.
    /// </summary>
    private readonly List<MUIWarbotButton> mCards = [];
    /// <summary>
    /// Made once in the constructor and kept for the panel's whole life, unlike the cards.
    /// </summary>
    private readonly UIWarbotSlot[] mSlots = new UIWarbotSlot[WarBotManager.DeckSlotNumber];
    private readonly UiGridLayout mGridLayout;
    /// <summary>
    /// The panel's own sorted copy, refilled on each Refresh; the roster's list keeps its order.
    /// </summary>
    private readonly List<WarBotData> mWarbotDtatas = [];
    private UIPanelLock? mLockOverlay;
    /// <summary>
    /// True exactly while the static events are subscribed and the cards exist; both are set up and
    /// torn down together with this flag.
    /// </summary>
    private bool mInitialized;

    public MUIWarbotPanel(Func<MUIManager?> menu)
        : base(Panels.Warbots)
    {
        mMenu = menu ?? throw new ArgumentNullException(nameof(menu));

        var deck = Add(new UiPanel
        {
            Id = Id + ".deck",
            Color = new UiColor(12, 18, 34, 210),
            CornerRadius = 36f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
        });
        deck.AnchorMin = new Vector2(0.5f, 0f);
        deck.AnchorMax = new Vector2(0.5f, 0f);
        deck.Pivot = new Vector2(0.5f, 0f);
        deck.AnchoredPosition = new Vector2(0f, 18f);
        // The strip is 220 high and starts at 18, so it ends at 238, 12 short of the scroll view
        // that begins at DeckHeight (250).
        deck.Size = new Vector2(1180f, DeckHeight - 30f);
        var title = deck.Add(MenuStyle.Label("DECK", "جایگاه ها", UiPalette.BodySize, bold: true, UiPalette.Accent));
        title.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(260f, 70f));
        title.Pivot = new Vector2(0f, 0.5f);
        title.MirrorInRightToLeft = true;
        var slots = deck.Add(new UiHorizontalLayout { Name = "Slots", Spacing = 40f, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true });
        // The left inset of 300 starts the slots where the title ends: offset 40 plus width 260.
        slots.Stretch(300f, 10f, 40f, 10f);
        for (var i = 0; i < mSlots.Length; i++)
        {
            mSlots[i] = slots.Add(new UIWarbotSlot(i, OpenInfo));
        }

        var scroll = Add(new UiScrollView { Id = Id + ".scroll", Vertical = true, Horizontal = false });
        scroll.Stretch(0f, DeckHeight, 0f, 0f);
        mGridLayout = new UiGridLayout
        {
            Id = Id + ".grid",
            ColumnCount = Columns,
            CellSize = CellSize,
            Spacing = new Vector2(ColumnSpacing, RowSpacing),
            Padding = new UiPadding(0f, TopPadding, 0f, 30f),
            ChildAlignment = UiAlignment.Top,
            MirrorInRightToLeft = true,
        };
        scroll.Content = mGridLayout;
    }

    public IReadOnlyList<MUIWarbotButton> Cards => mCards;

    public IReadOnlyList<UIWarbotSlot> Slots => mSlots;

    /// <summary>
    /// The first read creates the cover and adds it as a child, so it comes after the deck and
    /// scroll view from the constructor. Later reads return the same one.
    /// </summary>
    public UIPanelLock LockOverlay => mLockOverlay ??= Add(new UIPanelLock(Id + ".lock"));

    /// <summary>The grid's height: whole rows (of three where they fit), plus the top padding.</summary>
    public float GridHeight => mGridLayout.Size.Y;

    /// <summary>
    /// Read from the grid and not from Columns, because fitting to a narrow width can change it.
    /// </summary>
    public int ColumnCount => mGridLayout.ColumnCount;

    public bool Initialized => mInitialized;

    /// <summary>Rank first (highest first), then cards held (most first), then rarity (commonest first); ties keep the roster's order.</summary>
    public static List<WarBotData> DisplayOrder(IReadOnlyList<WarBotData> roster)
    {
        // Example: ranks 2, 3, 3 holding 9, 4, 7 cards come out as rank 3 with 7, rank 3 with 4,
        // then rank 2 with 9. The result is a new list, so the caller may change it freely.
        ArgumentNullException.ThrowIfNull(roster);
        // OrderBy is stable: ties keep the roster's order.
        return [.. roster.OrderByDescending(static r => r.CurrentRank).ThenByDescending(static r => r.CardNumber).ThenBy(static r => r.TypeOfRarity)];
    }

    /// <summary>
    /// Division rounded up: 6 cards give 2 rows, 7 give 2 + 1 = 3, and 0 give 0. It counts with the
    /// full Columns, not with a narrowed grid.
    /// </summary>
    public static int RowsFor(int count) => (count / Columns) + (count % Columns == 0 ? 0 : 1);

    /// <summary>
    /// Without a roster both calls return early and the panel stays uninitialized, so the next open
    /// tries again.
    /// </summary>
    public override void OnOpen()
    {
        if (!mInitialized)
        {
            Initialize();
        }

        Refresh();
    }

    public override void OnClose()
    {
    }

    public void Initialize()
    {
        var roster = WarBotManager.Instance;
        // The flag check keeps a second call from subscribing each handler twice and adding a
        // second set of cards.
        if (mInitialized || roster is null)
        {
            return;
        }

        mInitialized = true;
        mWarbotDtatas.Clear();
        mWarbotDtatas.AddRange(DisplayOrder(roster.Robots));
        // The slots must be filled here, because the slot event reports only later changes and
        // Refresh redraws the slots without assigning warbots to them.
        ShowDeck(roster.EquipedWarbot);
        // These events are static and hold on to the panel until it unsubscribes. Each
        // subscription added here needs its counterpart in OnCanvasChanged.
        Player.OnCoinChanged += OnCoinChanged;
        WarBotManager.OnWarbotCarNumberChanged += OnWarBotDataChanged;
        WarBotManager.OnWarbotEvolved += OnWarBotDataChanged;
        WarBotManager.OnWarbotUpgrade += OnWarBotDataChanged;
        WarBotManager.OnWarbotSlotChanged += OnWarbotSlotChanged;
        // Only the number of entries matters here; the cards stay without data until Refresh calls
        // SetData on them.
        foreach (var _ in mWarbotDtatas)
        {
            mCards.Add(mGridLayout.Add(new MUIWarbotButton(OpenInfo)));
        }
    }

    /// <summary>
    /// Repaints everything from the roster's current state. The open and each bound event end here,
    /// and before Initialize has succeeded it does nothing.
    /// </summary>
    public void Refresh()
    {
        var roster = WarBotManager.Instance;
        if (!mInitialized || roster is null)
        {
            return;
        }

        // Sorted afresh each time, since a new rank or card count can move a warbot to another
        // place in the grid.
        mWarbotDtatas.Clear();
        mWarbotDtatas.AddRange(DisplayOrder(roster.Robots));
        for (var i = 0; i < mCards.Count; i++)
        {
            // The one-to-one index relies on the roster keeping the entry count it had when
            // Initialize made the cards.
            mCards[i].SetData(mWarbotDtatas[i]);
        }

        foreach (var slot in mSlots)
        {
            slot.Refresh();
        }

        FitGrid();
        // The lock state is read again on each Refresh; the first pass also creates the cover.
        LockOverlay.SetLock(WarBotManager.IsLocked, WarBotManager.WarbotsUnlockLevel);
    }

    // Three to a row where they fit; a narrower screen wraps them.
    protected override void ArrangeChildren()
    {
        // Fitted before the base pass, so that the children are arranged with a grid that already
        // suits the current width.
        FitGrid();
        base.ArrangeChildren();
    }

    private void FitGrid() => MenuGrid.Fit(mGridLayout, Rect.Width, Columns, TopPadding);

    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        // A null Canvas means the panel was taken off the menu. The flag check skips the teardown
        // when nothing was bound.
        if (Canvas is null && mInitialized)
        {
            // The panel's bindings go with it; a menu built again binds afresh.
            mInitialized = false;
            Player.OnCoinChanged -= OnCoinChanged;
            WarBotManager.OnWarbotCarNumberChanged -= OnWarBotDataChanged;
            WarBotManager.OnWarbotEvolved -= OnWarBotDataChanged;
            WarBotManager.OnWarbotUpgrade -= OnWarBotDataChanged;
            WarBotManager.OnWarbotSlotChanged -= OnWarbotSlotChanged;
            foreach (var card in mCards)
            {
                // The grid outlives this teardown, so cards left in it would stand beside the new
                // set made by the next Initialize.
                card.Parent?.Remove(card);
            }

            // Cleared only after the loop, because a list must not change while it is being
            // enumerated.
            mCards.Clear();
        }
    }

    private void OpenInfo(WarBotData data) => mMenu()?.OpenWarbotInfo(data);

    private void ShowDeck(IReadOnlyList<WarBotData> deck)
    {
        for (var i = 0; i < mSlots.Length; i++)
        {
            // Slots past the end of the deck are set to null and show as empty: with two warbots
            // equipped, slots 0 and 1 are filled and slot 2 is cleared.
            mSlots[i].SetWarbot(i < deck.Count ? deck[i] : null);
        }
    }

    /// <summary>
    /// The amounts are ignored; the cards read the wallet themselves to decide whether the buy
    /// highlight shows.
    /// </summary>
    private void OnCoinChanged(Currency prevCredit, Currency newCredit) => Refresh();

    /// <summary>
    /// Refreshes all cards and not just the changed one, because the change may reorder the grid.
    /// </summary>
    private void OnWarBotDataChanged(WarBotData data) => Refresh();

    private void OnWarbotSlotChanged(IReadOnlyList<WarBotData> slots)
    {
        // The slots get their new warbots first; the Refresh after it is still needed for the
        // cards, whose equip and remove buttons depend on IsEquiped.
        ShowDeck(slots);
        Refresh();
    }
}

/// <summary>What the warbot cards, slots and the information window draw alike.</summary>
internal static class WarbotLook
{
    /// <summary>
    /// A kind with no entry in the shipped content falls back to white instead of failing.
    /// </summary>
    public static UiColor ColorOf(Warbot.Type type) => Lift(WarbotContent.Shipped.Find(type)?.Color ?? SceneColor.White);

    /// <summary>
    /// Converts the rank's float channels to bytes without the lightening that ColorOf applies, so
    /// frames keep the exact rank colour.
    /// </summary>
    public static UiColor RankColor(Rank rank)
    {
        var color = rank.RankColor();
        return new UiColor(ToByte(color.R), ToByte(color.G), ToByte(color.B));
    }

    /// <summary>
    /// Ends in a space, so the number can be appended directly. The language is read on each call,
    /// so a switch shows at the next Refresh.
    /// </summary>
    public static string LevelPrefix => GameServices.IsPersian ? "سطح " : "LVL ";

    /// <summary>Cards held over the cards the next rank needs; a warbot at the top rank shows its held cards alone.</summary>
    public static (float Fill, string Text, bool Ready) Cards(WarBotData data)
    {
        var need = data.CardsForNextRank;
        var held = data.CardNumber;
        // Testing need here also keeps the division below from dividing by zero. The bar is drawn
        // full but not ready, so the arrow stays hidden.
        if (data.IsMaxRank || need <= 0)
        {
            return (1f, held.ToString(CultureInfo.InvariantCulture), false);
        }

        // 7 held of 20 gives 0.35, "7/20" and not ready; 25 of 20 gives a fill clamped to 1, the
        // unclamped text "25/20" and ready.
        return (Math.Clamp((float)held / need, 0f, 1f), held.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture), held >= need);
    }

    /// <summary>
    /// Squeezes each channel from 0..1 into 0.4..1, so dark kinds stay visible on the dark card: 0
    /// becomes 102 and 1 stays 255.
    /// </summary>
    private static UiColor Lift(SceneColor color) => new(ToByte((color.R * 0.6f) + 0.4f), ToByte((color.G * 0.6f) + 0.4f), ToByte((color.B * 0.6f) + 0.4f));

    /// <summary>
    /// Clamped before the cast, because a bare cast to byte would wrap: 1.2 gives 306, which
    /// becomes 255 and not 50.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}

/// <summary>
/// One warbot on the panel: picture in its kind's colour on a frame in its rank's colour, the rank
/// number, the lock while locked, the card bar with the "Up" arrow, the level, and the buy, equip
/// or remove button. Its picture opens the information window of an unlocked warbot.
/// </summary>
public sealed class MUIWarbotButton : Widget
{
    private const float PopSeconds = 0.35f;

    private readonly Action<WarBotData> mOpenInfo;
    /// <summary>
    /// Null until the first SetData; the press handlers do nothing while it is.
    /// </summary>
    private WarBotData? mData;

    /// <summary>
    /// Builds the parts that look the same for each warbot. Ids, texts, colours that depend on data
    /// and the choice of visible parts all wait for SetData.
    /// </summary>
    public MUIWarbotButton(Action<WarBotData> openInfo)
    {
        mOpenInfo = openInfo;
        Name = "WarbotCard";
        Add(new UiPanel
        {
            Name = "Back",
            Color = UiPalette.Panel,
            CornerRadius = 30f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
        }).Stretch();

        BuyHighligt = Add(new UiImage
        {
            Name = "BuyHighlight",
            Color = new UiColor(62, 186, 104, 38),
            CornerRadius = 30f,
            OutlineColor = UiPalette.Confirm,
            OutlineWidth = 6f,
            RaycastTarget = false,
        });
        BuyHighligt.Stretch();

        InfoButton = Add(new MenuButton { Name = "Info", Color = new UiColor(10, 16, 30, 210), CornerRadius = 26f, MirrorInRightToLeft = true, Pressed = Info_OnClick });
        InfoButton.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(220f, 290f));
        InfoButton.Pivot = new Vector2(0f, 0.5f);
        ColorizePart = InfoButton.Add(new UiImage { Name = "RankFrame", CornerRadius = 26f, Color = UiColor.White, OutlineWidth = 6f, RaycastTarget = false });
        ColorizePart.Stretch();
        // The fill is made fully transparent so that only the outline remains, which SetData tints
        // in the rank's colour.
        ColorizePart.Color = new UiColor(0, 0, 0, 0);
        IconeImage = InfoButton.Add(new UiImage { Name = "Icon", Icon = UiIcons.Robot, RaycastTarget = false });
        IconeImage.Stretch(26f, 40f, 26f, 56f);
        var badge = InfoButton.Add(new UiImage { Name = "RankBadge", CornerRadius = 28f, Color = new UiColor(8, 12, 24, 230), RaycastTarget = false });
        badge.Place(new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(56f, 56f));
        RankBadge = badge;
        Rank = badge.Add(new UiText { Name = "Rank", FontSize = 36f, Bold = true, HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.LeftToRight, RaycastTarget = false });
        Rank.Stretch();
        // Takes no raycasts and only dims the picture; refusing a locked warbot is the job of
        // Info_OnClick.
        Lockoverlay = InfoButton.Add(new UiImage { Name = "Lock", Color = new UiColor(6, 10, 20, 160), CornerRadius = 26f, RaycastTarget = false });
        Lockoverlay.Stretch();
        Lockoverlay.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.Text, 0f)).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));

        NameText = Add(new UiText
        {
            Name = "Name",
            FontSize = 40f,
            MinFontSize = 26f,
            AutoShrink = true,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Start,
            MirrorInRightToLeft = true,
        });
        // The text column starts at 262: the picture ends at 20 + 220 = 240, plus a gap of 22.
        NameText.Place(Vector2.Zero, new Vector2(262f, 22f), new Vector2(250f, 54f));
        LevelText = Add(new UiText
        {
            Name = "Level",
            FontSize = UiPalette.SmallSize - 4f,
            Bold = true,
            Color = UiPalette.StarColor,
            HorizontalAlignment = UiTextAlign.Start,
            MirrorInRightToLeft = true,
        });
        LevelText.Place(Vector2.Zero, new Vector2(262f, 78f), new Vector2(250f, 44f));

        UpgradeNotificaton = Add(new UiImage { Name = "UpgradeBadge", Color = UiPalette.Danger, CornerRadius = 22f, OutlineColor = UiColor.White, OutlineWidth = 3f, RaycastTarget = false, MirrorInRightToLeft = true });
        UpgradeNotificaton.Place(new Vector2(1f, 0f), new Vector2(-18f, 18f), new Vector2(44f, 44f));
        UpgradeNotificaton.Pivot = new Vector2(1f, 0f);
        UpgradeNotificaton.Add(new UiText { Text = "!", FontSize = 32f, Bold = true, HorizontalAlignment = UiTextAlign.Center, RaycastTarget = false }).Stretch();

        CardAmounSlider = Add(new UiProgressBar
        {
            Name = "Cards",
            Color = new UiColor(8, 12, 24, 220),
            CornerRadius = 18f,
            FillColor = new UiColor(80, 150, 255),
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        CardAmounSlider.Fill.CornerRadius = 16f;
        CardAmounSlider.Place(Vector2.Zero, new Vector2(262f, 134f), new Vector2(290f, 46f));
        // Fixed left to right, so "held/needed" is not turned round in Persian.
        CardAmount = CardAmounSlider.Add(new UiText { Name = "CardText", FontSize = 30f, Bold = true, HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.LeftToRight, RaycastTarget = false });
        CardAmount.Stretch();
        EvolveReadyLayout = CardAmounSlider.Add(new UiImage { Name = "Ready", Color = new UiColor(62, 186, 104, 90), CornerRadius = 18f, OutlineColor = UiPalette.Confirm, OutlineWidth = 3f, RaycastTarget = false });
        // Negative insets make the ready frame reach 4 units past the bar on each side.
        EvolveReadyLayout.Stretch(-4f, -4f, -4f, -4f);
        EvolveArrow = CardAmounSlider.Add(new UiImage { Name = "Up", Icon = UiIcons.ArrowUp, Color = UiPalette.Confirm, RaycastTarget = false, MirrorInRightToLeft = true });
        EvolveArrow.Place(new Vector2(1f, 0.5f), new Vector2(26f, 0f), new Vector2(48f, 48f));

        BuyButton = Add(new MenuButton { Name = "Buy", Color = UiPalette.Accent, CornerRadius = 28f, OutlineColor = UiPalette.AccentEdge, OutlineWidth = 3f, MirrorInRightToLeft = true, Pressed = Evolve_Onclick });
        BuyButton.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(290f, 112f));
        BuyButton.Pivot = new Vector2(1f, 1f);
        BuyButton.Add(MenuStyle.Label("UNLOCK", "باز کردن", 30f, bold: true, UiPalette.AccentText)).Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(260f, 40f));
        var price = BuyButton.Add(new UiHorizontalLayout { Name = "Price", Spacing = 8f, ChildAlignment = UiAlignment.Center });
        price.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(270f, 56f));
        price.Pivot = new Vector2(0.5f, 1f);
        price.Add(MenuStyle.Icon(UiIcons.Coin, UiColor.White, 44f));
        CostText = price.Add(new UiText { Name = "Cost", FontSize = 40f, Bold = true, Color = UiPalette.AccentText, FitContentWidth = true, Direction = UiTextDirection.LeftToRight, Size = new Vector2(0f, 54f) });

        // Shares the bottom corner with BuyButton and UnEquipButton; SetData decides which of them
        // is active, so their conditions must not overlap.
        EquipButton = Add(MenuStyle.Button(string.Empty, UiPalette.Confirm, "EQUIP", "استفاده", new Vector2(290f, 100f), 38f));
        EquipButton.Name = "Equip";
        EquipButton.MirrorInRightToLeft = true;
        EquipButton.Place(new Vector2(1f, 1f), new Vector2(-20f, -24f), new Vector2(290f, 100f));
        EquipButton.Pivot = new Vector2(1f, 1f);
        EquipButton.Pressed = Equip_OnClick;
        UnEquipButton = Add(MenuStyle.Button(string.Empty, UiPalette.Danger, "REMOVE", "برداشتن", new Vector2(290f, 100f), 38f));
        UnEquipButton.Name = "Unequip";
        UnEquipButton.MirrorInRightToLeft = true;
        UnEquipButton.Place(new Vector2(1f, 1f), new Vector2(-20f, -24f), new Vector2(290f, 100f));
        UnEquipButton.Pivot = new Vector2(1f, 1f);
        UnEquipButton.Pressed = Unequip_OnClick;
    }

    public UiImage IconeImage { get; }

    public UiText NameText { get; }

    public UiText LevelText { get; }

    public UiText CostText { get; }

    public MenuButton BuyButton { get; }

    public MenuButton EquipButton { get; }

    public MenuButton UnEquipButton { get; }

    public MenuButton InfoButton { get; }

    public UiImage UpgradeNotificaton { get; }

    public UiProgressBar CardAmounSlider { get; }

    public UiText CardAmount { get; }

    /// <summary>The arrow's "Up": set while the cards cover the next rank.</summary>
    public bool EvolveArrowUp { get; private set; }

    public UiImage EvolveArrow { get; }

    public UiImage EvolveReadyLayout { get; }

    public UiImage Lockoverlay { get; }

    /// <summary>The frame tinted in the rank's colour.</summary>
    public UiImage ColorizePart { get; }

    public UiImage RankBadge { get; }

    public UiText Rank { get; }

    public UiImage BuyHighligt { get; }

    /// <summary>The text of the last refusal of an equip or remove.</summary>
    public string error { get; private set; } = string.Empty;

    public WarBotData? Data => mData;

    /// <summary>
    /// Repaints the card for the given warbot. It runs on each panel Refresh and may receive a
    /// different warbot than last time, so it has to set each part that depends on the data, hidden
    /// ones included.
    /// </summary>
    public void SetData(WarBotData data)
    {
        mData = data ?? throw new ArgumentNullException(nameof(data));
        var kind = data.TypeOfRobot.ToString();
        // Ids follow the warbot's kind and not the grid position, so an id still leads to the same
        // warbot after a new sort.
        Id = "menu.warbots.card." + kind;
        BuyButton.Id = Id + ".buy";
        EquipButton.Id = Id + ".equip";
        UnEquipButton.Id = Id + ".unequip";
        InfoButton.Id = Id + ".info";

        var locked = data.IsLocked;
        IconeImage.Color = WarbotLook.ColorOf(data.TypeOfRobot);
        NameText.Text = data.TypeOfRobot.Name();
        Lockoverlay.Active = locked;
        UpgradeNotificaton.Active = data.CheckForUpgrade();
        // A locked warbot needs at least one card before it can be bought; with none held, the buy
        // button stays hidden.
        BuyButton.Active = locked && data.CardNumber >= 1;
        // Lit only when the button shows and the wallet covers the step to the next rank, the same
        // cost that CostText displays.
        BuyHighligt.Active = BuyButton.Active && Player.Coins.Covers(data.EvolveCost(data.CurrentRank + 1));
        var (fill, text, ready) = WarbotLook.Cards(data);
        CardAmounSlider.Value = fill;
        CardAmount.Text = text;
        EvolveArrowUp = ready;
        EvolveArrow.Active = ready;
        EvolveReadyLayout.Active = ready;
        LevelText.Text = locked ? string.Empty : WarbotLook.LevelPrefix + data.Level.ToString(CultureInfo.InvariantCulture);
        CostText.Text = data.EvolveCost(data.CurrentRank + 1).Coins.ToString();
        // Being locked rules out Equip, and being equipped swaps it for Remove.
        EquipButton.Active = !locked && !data.IsEquiped;
        UnEquipButton.Active = data.IsEquiped;
        var rankColor = WarbotLook.RankColor(data.CurrentRank);
        ColorizePart.OutlineColor = rankColor;
        RankBadge.OutlineColor = rankColor;
        RankBadge.OutlineWidth = 3f;
        Rank.Color = rankColor;
        // The numeral is the enum's underlying value, so renumbering Rank changes what players
        // see.
        Rank.Text = ((int)data.CurrentRank).ToString(CultureInfo.InvariantCulture);
    }

    public void Info_OnClick()
    {
        // The pattern covers both a card without data and a locked warbot; in either case the
        // press is ignored.
        if (mData is { IsLocked: false } data)
        {
            mOpenInfo(data);
        }
    }

    /// <summary>Evolves (unlocks) with stars flying from the picture; on success the card pops and the warbot joins the deck when it can.</summary>
    public void Evolve_Onclick()
    {
        if (mData is not { } data || WarBotManager.Instance is not { } roster)
        {
            return;
        }

        // The picture's screen position is passed as the place the stars fly from. If Evolve
        // returns false, the card neither pops nor touches the deck.
        if (data.Evolve(MenuStyle.ScreenPointOf(IconeImage)))
        {
            // Jumps to 112% and eases back to 1 in 0.35 seconds. OutBack dips slightly below 1
            // before settling, and unscaled time keeps the pop running while game time is slowed
            // or stopped.
            Scale = 1.12f;
            Tween.Float(() => Scale, value => Scale = value, 1f, PopSeconds).SetEase(Ease.OutBack).SetUnscaledTime();
            // A refusal is discarded here, unlike in Equip_OnClick: the unlock stands and the
            // warbot just stays out of the deck, with no alert.
            roster.AddWarbotToDeck(data, out _);
        }
    }

    public void Equip_OnClick()
    {
        // The conditions run left to right, so the roster is called only when both data and roster
        // exist, and the body runs only on a refusal. Success needs no code here, as the roster's
        // slot event redraws the panel.
        if (mData is { } data && WarBotManager.Instance is { } roster && !roster.AddWarbotToDeck(data, out var refusal))
        {
            // Holds the latest refusal; a later success does not clear it.
            error = refusal;
            Alert.Show(refusal, refusal, AlertType.Dialog);
        }
    }

    public void Unequip_OnClick()
    {
        // Same shape as Equip_OnClick: only a refusal reaches the body.
        if (mData is { } data && WarBotManager.Instance is { } roster && !roster.RemoveWarbotFromDeck(data, out var refusal))
        {
            error = refusal;
            Alert.Show(refusal, refusal, AlertType.Dialog);
        }
    }
}

/// <summary>One deck slot: the equipped warbot's picture, or an empty socket. Pressing a filled one opens its information window.</summary>
public sealed class UIWarbotSlot : Widget
{
    private readonly Action<WarBotData> mOpenInfo;
    /// <summary>
    /// Kept between calls so that Refresh can read the warbot's current rank again without asking
    /// the roster.
    /// </summary>
    private WarBotData? mData;

    /// <summary>
    /// The index serves only to build the button's id; which warbot the slot shows is decided by
    /// the panel's ShowDeck.
    /// </summary>
    public UIWarbotSlot(int index, Action<WarBotData> openInfo)
    {
        mOpenInfo = openInfo;
        Name = "WarbotSlot";
        Size = new Vector2(180f, 180f);
        Button = Add(new MenuButton
        {
            Id = "menu.warbots.slot." + index.ToString(CultureInfo.InvariantCulture),
            Color = new UiColor(24, 32, 54, 240),
            CornerRadius = 90f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 4f,
            Pressed = OnClick,
        });
        Button.Stretch();
        // The plus is never switched off; Refresh toggles only the icon that is added after it.
        Button.Add(new UiText { Name = "Empty", Text = "+", FontSize = 80f, Color = new UiColor(255, 255, 255, 50), HorizontalAlignment = UiTextAlign.Center, RaycastTarget = false }).Stretch();
        Icon = Button.Add(new UiImage { Name = "Icon", Icon = UiIcons.Robot, RaycastTarget = false });
        Icon.Stretch(32f, 28f, 32f, 36f);
    }

    public MenuButton Button { get; }

    public UiImage Icon { get; }

    public WarBotData? Data => mData;

    /// <summary>
    /// Null empties the slot. It repaints at once, so callers need no Refresh of their own.
    /// </summary>
    public void SetWarbot(WarBotData? data)
    {
        mData = data;
        Refresh();
    }

    /// <summary>
    /// Safe to repeat: it draws from the stored warbot alone, which is how a rank change reaches
    /// the slot's outline.
    /// </summary>
    public void Refresh()
    {
        Icon.Active = mData is not null;
        Button.OutlineColor = mData is { } data ? WarbotLook.RankColor(data.CurrentRank) : UiPalette.PanelEdge;
        // An empty slot keeps its old icon colour, which does not show because the icon is
        // inactive.
        if (mData is { } shown)
        {
            Icon.Color = WarbotLook.ColorOf(shown.TypeOfRobot);
        }
    }

    public void OnClick()
    {
        // An empty slot ignores the press.
        if (mData is { } data)
        {
            mOpenInfo(data);
        }
    }
}

/// <summary>
/// The cover over a menu panel that opens at a level: a lock, the English or Persian description
/// and the level in a star, shown only while the panel is locked.
/// </summary>
public sealed class UIPanelLock : Widget
{
    /// <summary>
    /// One level text per language; SetLock writes both and shows only the row for the current one.
    /// </summary>
    private readonly UiText mEnText;
    private readonly UiText mFatext;

    public UIPanelLock(string id)
    {
        Id = id;
        Name = "PanelLock";
        Stretch();
        // The dim image fills the cover and takes raycasts, so presses do not reach the panel
        // underneath.
        Add(new UiImage { Name = "Dim", Color = new UiColor(4, 8, 18, 215), RaycastTarget = true }).Stretch();
        var card = Add(MenuStyle.Card(id + ".card", 44f).At(0.5f, 0.5f, Vector2.Zero, new Vector2(1000f, 520f)));
        card.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.Accent, 0f)).At(0.5f, 0f, new Vector2(0f, 110f), new Vector2(150f, 150f));
        // Placed at the same spot as the Persian text below; SetLock keeps just one of the two
        // active.
        EnDescription = card.Add(new UiText { Text = "Reach this level to open it", FontSize = UiPalette.BodySize, Color = UiPalette.TextMuted, HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.LeftToRight }
            .At(0.5f, 0f, new Vector2(0f, 250f), new Vector2(900f, 70f)));
        FaDescription = card.Add(new UiText { Text = "برای باز شدن به این سطح برسید", FontSize = UiPalette.BodySize, Color = UiPalette.TextMuted, HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.RightToLeft }
            .At(0.5f, 0f, new Vector2(0f, 250f), new Vector2(900f, 70f)));
        EnStars = card.Add(Star(out mEnText, "LEVEL "));
        FaStars = card.Add(Star(out mFatext, "سطح "));
    }

    public Widget EnDescription { get; }

    public Widget FaDescription { get; }

    public Widget EnStars { get; }

    public Widget FaStars { get; }

    /// <summary>
    /// Picks the language at the time of the call. Before the first SetLock it returns the bare
    /// prefix without a number.
    /// </summary>
    public string ShownLevelText => GameServices.IsPersian ? mFatext.Text : mEnText.Text;

    /// <summary>
    /// Texts and language are updated even when isLocked is false, so the cover is already right if
    /// it shows later. Level 5 gives "LEVEL 5" in the English row.
    /// </summary>
    public void SetLock(bool isLocked, int unlockLevel)
    {
        var level = unlockLevel.ToString(CultureInfo.InvariantCulture);
        mEnText.Text = "LEVEL " + level;
        mFatext.Text = "سطح " + level;
        var persian = GameServices.IsPersian;
        EnDescription.Active = !persian;
        EnStars.Active = !persian;
        FaDescription.Active = persian;
        FaStars.Active = persian;
        Active = isLocked;
    }

    /// <summary>
    /// Builds a star with a text beside it and hands the text back through the out parameter,
    /// because SetLock must rewrite it later while the row itself is only shown or hidden.
    /// </summary>
    private static Widget Star(out UiText text, string prefix)
    {
        var row = new UiHorizontalLayout { Name = "Stars", Spacing = 16f, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true }
            .At(0.5f, 0f, new Vector2(0f, 370f), new Vector2(600f, 100f));
        row.Add(MenuStyle.Icon(UiIcons.Star, UiColor.White, 86f));
        text = row.Add(new UiText { Text = prefix, FontSize = UiPalette.HeadingSize, Bold = true, Color = UiPalette.StarColor, FitContentWidth = true, Size = new Vector2(0f, 90f) });
        return row;
    }
}
