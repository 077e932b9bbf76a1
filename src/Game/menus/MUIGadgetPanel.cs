/*
 * Shows the gadget collection as a sorted grid of cards under a row of deck slots. Opening the
 * panel builds the cards once, has the deck row build and bind itself, and then refills everything
 * from the current data. Afterwards static events from the collection, the wallet and the deck
 * trigger the same full refreshes, so widgets hold no game state that could drift. The panel and
 * the deck row each drop their event handlers when they leave the canvas and must be opened or
 * built again to resume. Presses go the other way: a card opens the information window, a slot
 * changes its deck.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The gadgets panel: the deck row on top and a card per gadget below, three to a row, ordered by
/// level, then cards held. All rules are the collection's and the deck's; the panel shows them. It
/// follows the collection and the wallet once built, and the lock cover stays over it until the
/// collection opens.
/// </summary>
public sealed class MUIGadgetPanel : MUIPanel
{
    /// <summary>
    /// The most columns FitGrid asks for. Three cells of 560 with two gaps of 30 need a width of
    /// 1740.
    /// </summary>
    public const int Columns = 3;
    public static readonly Vector2 CellSize = new(560f, 250f);
    public const float RowSpacing = 24f;
    public const float TopPadding = 20f;
    /// <summary>
    /// The strip kept free above the scroll view. The deck row starts at 14 and is 246 high, so it
    /// ends at 260 and leaves 10 before the cards.
    /// </summary>
    public const float DeckHeight = 270f;

    /// <summary>
    /// Asked at each press rather than once, so the panel can be built before the menu exists.
    /// </summary>
    private readonly Func<MUIManager?> mMenu;
    /// <summary>
    /// Runs parallel to mGadgets: after Refresh, card i shows gadget i. The widgets keep their
    /// places in the grid and only their data moves.
    /// </summary>
    private readonly List<MUIWidgetCard> mCard = [];
    private readonly List<WidgetData> mGadgets = [];
    private readonly UiGridLayout gridLayout;
    private UIPanelLock? mLockOverlay;
    /// <summary>
    /// True while the cards exist and the three event handlers are attached. It guards against
    /// subscribing twice, and it is reset when the panel leaves the canvas.
    /// </summary>
    private bool mIsInit;

    public MUIGadgetPanel(Func<MUIManager?> menu)
        : base(Panels.Gadgets)
    {
        mMenu = menu ?? throw new ArgumentNullException(nameof(menu));
        DeckRow = Add(new MUIDeckManager());
        DeckRow.AnchorMin = new Vector2(0f, 0f);
        DeckRow.AnchorMax = new Vector2(1f, 0f);
        DeckRow.Pivot = new Vector2(0.5f, 0f);
        DeckRow.AnchoredPosition = new Vector2(0f, 14f);
        // The anchors span the panel's width, so the negative width means 60 less than the panel,
        // not a size of its own.
        DeckRow.Size = new Vector2(-60f, DeckHeight - 24f);

        var scroll = Add(new UiScrollView { Id = Id + ".scroll", Vertical = true, Horizontal = false });
        scroll.Stretch(0f, DeckHeight, 0f, 0f);
        gridLayout = new UiGridLayout
        {
            Id = Id + ".grid",
            ColumnCount = Columns,
            CellSize = CellSize,
            Spacing = new Vector2(30f, RowSpacing),
            Padding = new UiPadding(0f, TopPadding, 0f, 30f),
            ChildAlignment = UiAlignment.Top,
            MirrorInRightToLeft = true,
        };
        scroll.Content = gridLayout;
    }

    public MUIDeckManager DeckRow { get; }

    public IReadOnlyList<MUIWidgetCard> Cards => mCard;

    /// <summary>
    /// Made on first use, normally by the first Refresh, and so added after the deck row and the
    /// scroll view, which it has to cover.
    /// </summary>
    public UIPanelLock LockOverlay => mLockOverlay ??= Add(new UIPanelLock(Id + ".lock"));

    public float GridHeight => gridLayout.Size.Y;

    public int ColumnCount => gridLayout.ColumnCount;

    public bool Initialized => mIsInit;

    /// <summary>Level first (highest first), then cards held (most first); ties keep the collection's order.</summary>
    public static List<WidgetData> DisplayOrder(IReadOnlyList<WidgetData> collection)
    {
        // Returns a new list and leaves the collection's own order alone. For example, level 2
        // with 5 cards, level 3 with 1 and level 2 with 9 come out as level 3, then level 2 with
        // 9, then level 2 with 5.
        ArgumentNullException.ThrowIfNull(collection);
        // OrderBy is stable: ties keep the collection's order.
        return [.. collection.OrderByDescending(static w => w.Level).ThenByDescending(static w => w.CardNumber)];
    }

    public override void OnOpen()
    {
        // Initialize may have found no collection on an earlier opening, in which case the flag is
        // still false and this opening tries again.
        if (!mIsInit)
        {
            Initialize();
        }

        // Runs on each opening because the deck may not have been built the last time; once the
        // slots exist it only rebinds if needed and refreshes them.
        DeckRow.Build();
        Refresh();
    }

    /// <summary>
    /// Closing releases nothing: the cards stay and keep following the events until the panel
    /// leaves the canvas.
    /// </summary>
    public override void OnClose()
    {
    }

    /// <summary>
    /// Attaches the handlers and makes one blank card per gadget. The cards show nothing of a
    /// gadget until Refresh runs, so a direct caller has to follow with it. Without a collection it
    /// returns with the flag unset.
    /// </summary>
    public void Initialize()
    {
        var collection = WidgetManager.Instance;
        if (mIsInit || collection is null)
        {
            return;
        }

        mIsInit = true;
        mGadgets.Clear();
        mGadgets.AddRange(DisplayOrder(collection.WidgetsData));
        WidgetManager.OnWidgetCardChanged += OnWidgetChanged;
        WidgetManager.OnWidgetLevelChanged += OnWidgetChanged;
        Player.OnCoinChanged += OnCoinChanged;
        foreach (var _ in mGadgets)
        {
            mCard.Add(gridLayout.Add(new MUIWidgetCard(OpenInfo)));
        }
    }

    /// <summary>
    /// Sorts again and hands each card its gadget, so after an upgrade a card may show a different
    /// gadget than before. No cards are added or removed here: the collection must hold at least as
    /// many gadgets as when Initialize counted them, or the index runs past the list.
    /// </summary>
    public void Refresh()
    {
        var collection = WidgetManager.Instance;
        if (!mIsInit || collection is null)
        {
            return;
        }

        mGadgets.Clear();
        mGadgets.AddRange(DisplayOrder(collection.WidgetsData));
        for (var i = 0; i < mCard.Count; i++)
        {
            mCard[i].SetData(mGadgets[i]);
        }

        FitGrid();
        LockOverlay.SetLock(WidgetManager.IsLocked, WidgetManager.WidgetUnlockLevel);
    }

    // Three to a row where they fit; a narrower screen wraps them.
    protected override void ArrangeChildren()
    {
        // The grid is fitted before the base arranges the children, so that they are laid out with
        // the column count for the present width.
        FitGrid();
        base.ArrangeChildren();
    }

    private void FitGrid() => MenuGrid.Fit(gridLayout, Rect.Width, Columns, TopPadding);

    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        // The events are static and would keep a removed panel alive and refreshing. A move
        // straight to another canvas leaves Canvas set and keeps everything as it is.
        if (Canvas is null && mIsInit)
        {
            mIsInit = false;
            WidgetManager.OnWidgetCardChanged -= OnWidgetChanged;
            WidgetManager.OnWidgetLevelChanged -= OnWidgetChanged;
            Player.OnCoinChanged -= OnCoinChanged;
            foreach (var card in mCard)
            {
                // The cards must leave the grid as well as the list, or the next Initialize would
                // add a second set beside them.
                card.Parent?.Remove(card);
            }

            mCard.Clear();
        }
    }

    /// <summary>
    /// With no menu to ask, the press is ignored.
    /// </summary>
    private void OpenInfo(WidgetData data) => mMenu()?.OpenGadgetInfo(data);

    /// <summary>
    /// Neither argument is used: one changed level or card count can alter the order, so all the
    /// cards are refilled.
    /// </summary>
    private void OnWidgetChanged(WidgetData widgetData, bool initialize) => Refresh();

    private void OnCoinChanged(Currency prevCredit, Currency newCredit) => Refresh();
}

/// <summary>What the gadget cards, slots and the information window show alike.</summary>
internal static class GadgetLook
{
    /// <summary>
    /// Only red, green and blue are read from the gadget's colour; its alpha is not passed on.
    /// </summary>
    public static UiColor ColorOf(WidgetData data) => new(ToByte(data.Color.R), ToByte(data.Color.G), ToByte(data.Color.B));

    /// <summary>
    /// Looked up at each call, so after a language switch a card shows the new prefix from its next
    /// SetData.
    /// </summary>
    public static string LevelPrefix => GameServices.IsPersian ? "سطح " : "LVL ";

    /// <summary>"Max" at the cap with a full bar, else cards over the next level's need.</summary>
    public static (float Fill, string Text) Cards(WidgetData data)
    {
        // Tested first, so the need of a level beyond the cap is never asked for.
        if (data.isMaxLevel)
        {
            return (1f, GameServices.IsPersian ? "نهایت" : "Max");
        }

        var need = data.CardForNextLevel();
        // The cast comes before the division, so 5 of 20 gives 0.25 instead of a whole-number
        // zero. Surplus cards are clamped in the bar only: 30 of 20 fills it to 1 while the text
        // still reads "30/20".
        return (Math.Clamp((float)data.CardNumber / need, 0f, 1f),
            data.CardNumber.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut the fraction off: 0.999 gives 254.7 and
    /// becomes 255. Values outside 0 to 1 are held at the ends, so 1.2 gives 306 and becomes 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}

/// <summary>One gadget on the panel: picture, the upgrade badge, the level, the cover while not owned, the card bar and the "Up" arrow. A press opens its information window.</summary>
public sealed class MUIWidgetCard : MenuButton
{
    private readonly Action<WidgetData> mOpenInfo;
    /// <summary>
    /// Null between construction and the first SetData; a press in that time does nothing.
    /// </summary>
    private WidgetData? mData;

    public MUIWidgetCard(Action<WidgetData> openInfo)
    {
        mOpenInfo = openInfo;
        Name = "GadgetCard";
        Color = UiPalette.Panel;
        CornerRadius = 30f;
        OutlineColor = UiPalette.PanelEdge;
        OutlineWidth = 2f;
        Pressed = Card_OnClick;

        // One set of pieces serves both languages: those placed off centre are marked to mirror in
        // Persian, unlike the information window, which builds two layouts.
        var frame = Add(new UiImage { Name = "Frame", Color = new UiColor(10, 16, 30, 210), CornerRadius = 26f, RaycastTarget = false, MirrorInRightToLeft = true });
        frame.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(210f, 210f));
        frame.Pivot = new Vector2(0f, 0.5f);
        CardIcon = frame.Add(new UiImage { Name = "Icon", Icon = UiIcons.Gear, RaycastTarget = false });
        CardIcon.Stretch(34f, 34f, 34f, 34f);
        DisableObject = frame.Add(new UiImage { Name = "Cover", Color = new UiColor(6, 10, 20, 170), CornerRadius = 26f, RaycastTarget = false });
        DisableObject.Stretch();
        DisableObject.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.Text, 0f)).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));

        NameText = Add(new UiText { Name = "Name", FontSize = 36f, MinFontSize = 22f, AutoShrink = true, Bold = true, Color = UiPalette.Text, HorizontalAlignment = UiTextAlign.Start, MirrorInRightToLeft = true, RaycastTarget = false });
        // The name ends at 248 + 238 = 486. On a 560 wide card the badge begins at 500, so a long
        // name shrinks instead of running under it.
        NameText.Place(Vector2.Zero, new Vector2(248f, 24f), new Vector2(238f, 52f));
        LevelText = Add(new UiText { Name = "Level", FontSize = UiPalette.SmallSize - 4f, Bold = true, Color = UiPalette.StarColor, HorizontalAlignment = UiTextAlign.Start, MirrorInRightToLeft = true, RaycastTarget = false });
        LevelText.Place(Vector2.Zero, new Vector2(248f, 82f), new Vector2(290f, 44f));

        UpgradeAvalable = Add(new UiImage { Name = "UpgradeBadge", Color = UiPalette.Danger, CornerRadius = 22f, OutlineColor = UiColor.White, OutlineWidth = 3f, RaycastTarget = false, MirrorInRightToLeft = true });
        UpgradeAvalable.Place(new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(44f, 44f));
        UpgradeAvalable.Pivot = new Vector2(1f, 0f);
        UpgradeAvalable.Add(new UiText { Text = "!", FontSize = 32f, Bold = true, HorizontalAlignment = UiTextAlign.Center, RaycastTarget = false }).Stretch();

        CardSlider = Add(new UiProgressBar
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
        CardSlider.Fill.CornerRadius = 16f;
        CardSlider.Place(Vector2.Zero, new Vector2(248f, 150f), new Vector2(230f, 48f));
        CardClaimedText = CardSlider.Add(new UiText { Name = "CardText", FontSize = 30f, Bold = true, HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.LeftToRight, RaycastTarget = false });
        CardClaimedText.Stretch();
        UpArrow = CardSlider.Add(new UiImage { Name = "Up", Icon = UiIcons.ArrowUp, Color = UiPalette.Confirm, RaycastTarget = false, MirrorInRightToLeft = true });
        UpArrow.Place(new Vector2(1f, 0.5f), new Vector2(30f, 0f), new Vector2(48f, 48f));
    }

    public UiImage CardIcon { get; }

    public UiImage UpgradeAvalable { get; }

    public UiText NameText { get; }

    public UiText LevelText { get; }

    public UiImage DisableObject { get; }

    public UiText CardClaimedText { get; }

    public UiProgressBar CardSlider { get; }

    public UiImage UpArrow { get; }

    /// <summary>The arrow animator's "Up": set while an upgrade card is there.</summary>
    public bool ArrowUp { get; private set; }

    public WidgetData? Data => mData;

    /// <summary>
    /// Overwrites all that depends on the gadget, because the panel gives the same card another
    /// gadget when the order changes. Anything new that varies by gadget has to be set here for
    /// both outcomes, or the previous gadget's look remains.
    /// </summary>
    public void SetData(WidgetData data)
    {
        mData = data ?? throw new ArgumentNullException(nameof(data));
        // The id follows the gadget's type, not the card's place, so after a new sort the same id
        // may belong to another card widget.
        Id = "menu.gadgets.card." + data.Type;
        CardIcon.Icon = data.Image;
        CardIcon.Color = GadgetLook.ColorOf(data);
        NameText.Text = data.Name;
        UpgradeAvalable.Active = data.CanUpgrade;
        LevelText.Text = data.Level > 0 ? GadgetLook.LevelPrefix + data.Level.ToString(CultureInfo.InvariantCulture) : string.Empty;
        DisableObject.Active = data.Level <= 0;
        var (fill, text) = GadgetLook.Cards(data);
        CardClaimedText.Text = text;
        CardSlider.Value = fill;
        // The arrow is hidden only at the top level. Below it, a missing upgrade card merely dims
        // the arrow, whereas the information window hides its arrow in that case.
        UpArrow.Active = !data.isMaxLevel;
        ArrowUp = data.UpgradeCardAvalable;
        UpArrow.Color = ArrowUp ? UiPalette.Confirm : new UiColor(255, 255, 255, 60);
    }

    public void Card_OnClick()
    {
        if (mData is { } data)
        {
            mOpenInfo(data);
        }
    }
}

/// <summary>The deck row: one slot per deck slot, following every change of the deck while the menu shows it.</summary>
public sealed class MUIDeckManager : UiPanel
{
    public static readonly Vector2 SlotSize = new(108f, 170f);
    public const float Spacing = 11f;
    public const float RowMargin = 20f;

    /// <summary>
    /// Filled once by the first successful Build and kept when the row leaves the canvas; only the
    /// event handlers are dropped then.
    /// </summary>
    private readonly List<MUIDeckSlot> mSlots = [];
    private readonly UiHorizontalLayout ContentsParrent;
    private bool mBound;

    public MUIDeckManager()
    {
        Id = "menu.gadgets.deck";
        Color = new UiColor(12, 18, 34, 210);
        CornerRadius = 36f;
        OutlineColor = UiPalette.PanelEdge;
        OutlineWidth = 2f;
        RaycastTarget = false;
        ContentsParrent = Add(new UiHorizontalLayout { Name = "Slots", Spacing = Spacing, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true });
        // One slot's size for now; Build widens the row once it knows how many slots there are.
        ContentsParrent.At(0.5f, 0.5f, Vector2.Zero, SlotSize);
    }

    // Fifteen slots are wider than a 4:3 or tall screen: the row shrinks to fit rather than losing its ends.
    protected override void ArrangeChildren()
    {
        var room = Rect.Width - (2f * RowMargin);
        var width = ContentsParrent.Size.X;
        // Fifteen slots make a row of 15 * 119 + 32 = 1817. In a panel 1500 wide the room is 1460,
        // so the scale is about 0.8. The row's Size stays unscaled, so repeated passes do not
        // compound, and a panel without width yet gives 1.
        var scale = room > 0f && width > room ? room / width : 1f;
        if (ContentsParrent.Scale != scale)
        {
            ContentsParrent.Scale = scale;
        }

        base.ArrangeChildren();
    }

    public IReadOnlyList<MUIDeckSlot> Slots => mSlots;

    /// <summary>The row of slots, shown smaller where the screen is narrower than the whole row.</summary>
    public Widget SlotRow => ContentsParrent;

    /// <summary>Makes the slots once the deck exists and binds the deck's events.</summary>
    public void Build()
    {
        var deck = DeckManager.Instance;
        // Nothing is marked as done on this path, so a later Build can still make the slots and
        // bind the events.
        if (deck is null || !deck.IsBuilt)
        {
            return;
        }

        if (mSlots.Count == 0)
        {
            foreach (var slot in deck.Decks)
            {
                mSlots.Add(ContentsParrent.Add(new MUIDeckSlot(slot)));
            }

            // One cell per slot and the padding at both ends, one cell high.
            ContentsParrent.Size = new Vector2(((SlotSize.X + Spacing) * mSlots.Count) + 32f, SlotSize.Y);
        }

        // Separate from the slot check because after a return to a canvas the slots are still
        // there while the handlers are gone. The flag also keeps a repeated Build from subscribing
        // twice.
        if (!mBound)
        {
            mBound = true;
            DeckManager.OnDeckCardChanged += OnDeckChanged;
            DeckManager.OnDeckEmpty += OnDeckChanged;
            DeckManager.OnDeckUnlockWithGem += OnDeckChanged;
            DeckManager.OnDeckUnlockWithoutGem += OnDeckChanged;
        }

        // Catches up with changes made to the deck while no handler was attached.
        RefreshAll();
    }

    public void RefreshAll()
    {
        foreach (var slot in mSlots)
        {
            slot.Refresh();
        }
    }

    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        // Balances the four subscriptions in Build; the static events would otherwise go on
        // calling a row that is no longer shown.
        if (Canvas is null && mBound)
        {
            mBound = false;
            DeckManager.OnDeckCardChanged -= OnDeckChanged;
            DeckManager.OnDeckEmpty -= OnDeckChanged;
            DeckManager.OnDeckUnlockWithGem -= OnDeckChanged;
            DeckManager.OnDeckUnlockWithoutGem -= OnDeckChanged;
        }
    }

    /// <summary>
    /// Serves all four deck events and redraws every slot without looking up which deck changed.
    /// </summary>
    private void OnDeckChanged(Deck deck) => RefreshAll();
}

/// <summary>
/// One deck slot: the stage that opens it and its gem price while it can be bought, the lock while
/// locked, the gadget's picture while it holds one. A press on a buyable slot asks before paying;
/// a press on a filled slot empties it.
/// </summary>
public sealed class MUIDeckSlot : MenuButton
{
    public const string QuestionEn = "Are you sure to unlock this Slot?";
    public const string QuestionFa = "آیا می خواهید این جایگاه را باز کنید؟";

    public MUIDeckSlot(Deck deck)
    {
        mDeckData = deck ?? throw new ArgumentNullException(nameof(deck));
        Id = "menu.gadgets.slot." + deck.DeckNumber.ToString(CultureInfo.InvariantCulture);
        Size = MUIDeckManager.SlotSize;
        Color = new UiColor(24, 32, 54, 240);
        CornerRadius = 28f;
        OutlineColor = UiPalette.PanelEdge;
        OutlineWidth = 3f;
        Pressed = Card_OnClick;
        // Nothing switches this sign off. It shows through on an open, empty slot, and the picture
        // or the lock cover added after it lies on top otherwise.
        Add(new UiText { Name = "Empty", Text = "+", FontSize = 70f, Color = new UiColor(255, 255, 255, 40), HorizontalAlignment = UiTextAlign.Center, RaycastTarget = false }).Stretch();
        IconeOfWidget = Add(new UiImage { Name = "Icon", Icon = UiIcons.Gear, RaycastTarget = false });
        IconeOfWidget.Stretch(18f, 34f, 18f, 34f);
        LockOverlay = Add(new UiImage { Name = "Lock", Color = new UiColor(6, 10, 20, 190), CornerRadius = 28f, RaycastTarget = false });
        LockOverlay.Stretch();
        LockOverlay.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.TextMuted, 0f)).At(0.5f, 0f, new Vector2(0f, 40f), new Vector2(50f, 50f));
        StageText = LockOverlay.Add(new UiText { Name = "Stage", FontSize = 24f, Bold = true, Color = UiPalette.Text, HorizontalAlignment = UiTextAlign.Center, AutoShrink = true, MinFontSize = 14f, RaycastTarget = false }
            .At(0.5f, 0f, new Vector2(0f, 90f), new Vector2(100f, 32f)));
        BuyLayout = LockOverlay.Add(new UiHorizontalLayout { Name = "Buy", Spacing = 4f, ChildAlignment = UiAlignment.Center }
            .At(0.5f, 1f, new Vector2(0f, -22f), new Vector2(104f, 34f)));
        BuyLayout.Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 26f));
        GemText = BuyLayout.Add(new UiText { Name = "Gems", FontSize = 24f, Bold = true, Color = UiPalette.Text, FitContentWidth = true, Direction = UiTextDirection.LeftToRight, Size = new Vector2(0f, 34f), RaycastTarget = false });
        // Comes last because it writes to the widgets made above; the slot is then right before
        // the row's first RefreshAll.
        Refresh();
    }

    /// <summary>
    /// Fixed for the slot's lifetime. The slot copies none of its state: Lock and IsEmpty read it
    /// directly, while the widgets follow only at Refresh.
    /// </summary>
    private readonly Deck mDeckData;

    public UiText StageText { get; }

    public UiText GemText { get; }

    public Widget BuyLayout { get; }

    public UiImage LockOverlay { get; }

    public UiImage IconeOfWidget { get; }

    public Deck DeckData => mDeckData;

    public bool Lock => mDeckData.Lock;

    public bool IsEmpty => mDeckData.IsEmpty;

    public void Refresh()
    {
        var stage = mDeckData.StageToUnlock.ToString(CultureInfo.InvariantCulture);
        StageText.Text = GameServices.IsPersian ? " مرحله " + stage : "Stage " + stage;
        GemText.Text = mDeckData.GemCost.ToString(CultureInfo.InvariantCulture);
        // The price sits inside the lock cover. A locked, buyable slot shows cover, stage and
        // price; a locked one that cannot be bought shows cover and stage; an open one shows none
        // of them.
        BuyLayout.Active = mDeckData.Lock && mDeckData.UnLockable;
        LockOverlay.Active = mDeckData.Lock;
        IconeOfWidget.Active = mDeckData.Card is not null;
        // An emptied slot keeps its last picture and tint, unseen because the icon was just made
        // inactive; the outline is what returns to the plain edge colour.
        if (mDeckData.Card is { } card)
        {
            IconeOfWidget.Icon = card.Image;
            IconeOfWidget.Color = GadgetLook.ColorOf(card);
        }

        OutlineColor = mDeckData.Card is { } held ? GadgetLook.ColorOf(held) : UiPalette.PanelEdge;
    }

    public void Card_OnClick()
    {
        if (mDeckData.Lock && mDeckData.UnLockable)
        {
            // Only asks. No gems are taken here; the payment is in BuyConfirmed, which is handed
            // over as the answer to run.
            GameServices.DialogBox.Show(DialogType.Question, QuestionEn, QuestionFa, BuyConfirmed);
        }

        if (!mDeckData.IsEmpty)
        {
            // Emptying needs no confirmation, and the slot redraws itself without relying on the
            // deck's events being bound.
            mDeckData.Empty();
            Refresh();
        }
    }

    /// <summary>The question's OK: the slot may have opened by its stage while the question was up, so it is asked again.</summary>
    public void BuyConfirmed()
    {
        if (!mDeckData.Lock)
        {
            return;
        }

        // The slot is unlocked only when the payment succeeds. If Pay returns false it stays
        // locked, and the Refresh below runs in either case.
        if (Player.Pay(CurrencyType.Gem, mDeckData.GemCost))
        {
            mDeckData.Unlock(true, false);
        }

        Refresh();
    }
}
