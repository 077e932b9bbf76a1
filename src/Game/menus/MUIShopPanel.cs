/*
 * Lays the shop out as one scrolling column and keeps it in step with the store, the offers and
 * the clock. The constructor builds the fixed groups; the first OnOpen calls Initialize to fill
 * them with cards from the managers, and each opening then calls Refresh. Refresh decides which
 * groups show, has Stack size and place the visible ones, and redraws the cards, so visibility
 * must be settled before stacking. Between openings, Tick advances the countdown and stacks again
 * when the width changes, while static events from the store and box managers trigger redraws.
 * Those events are bound once, guarded by mBound, and released when the panel leaves its canvas.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The shop panel: one scrolling page with the restore button and the countdown to the next day
/// on top, the special offer's banner (while store purchases are available and an offer is on
/// sale), the daily deals, the gem packs sold for money (only while store purchases are available), and the
/// gem-priced coin and box items (the boxes only once the gadgets are open). It is built at its
/// first opening and slides in on that opening only; its handlers are bound while it is on the
/// menu's canvas.
/// </summary>
public sealed class MUIShopPanel : MUIPanel
{
    public const float SlideSeconds = 0.7f;
    /// <summary>
    /// The gap above each group in the column; CardSpacing is the gap between cards inside a grid.
    /// </summary>
    public const float Spacing = 24f;
    public const int Columns = 4;
    public const int DealColumns = 3;
    public static readonly Vector2 CardSize = new(420f, 400f);
    public const float CardSpacing = 30f;
    public const float HeaderHeight = 80f;
    public const float TopBarHeight = 120f;
    public const string TimerEn = "Change In : ";
    public const string TimerFa = "تغییر در : ";

    private readonly List<MUIShopCard> mIaps = [];
    private readonly List<MUIShopCard> mShopContents = [];
    private readonly Widget mScrollContent;
    /// <summary>
    /// Set at the first opening and not reset in this class, so later openings show the content in
    /// place at once.
    /// </summary>
    private bool mIsScrolingDown;
    /// <summary>
    /// True once Initialize has run. It also holds back binding in OnCanvasChanged and stacking in
    /// Tick until then.
    /// </summary>
    private bool mIsInit;
    /// <summary>
    /// Keeps Bind and Unbind in pairs. Subscribing twice to the static events would run each
    /// handler twice, and one Unbind would leave a subscription behind.
    /// </summary>
    private bool mBound;
    /// <summary>
    /// The whole second now on display. A countdown is never negative, so -1 matches no real value
    /// and forces the next write.
    /// </summary>
    private int mShownSecond = -1;
    /// <summary>
    /// The width used by the last Stack, which Tick compares with the current one.
    /// </summary>
    private float mStackedWidth;
    private Tween? mSlide;

    public MUIShopPanel()
        : base(Panels.Shop)
    {
        var scroll = Add(new UiScrollView { Id = Id + ".scroll", Vertical = true, Horizontal = false });
        scroll.Stretch(0f, 0f, 0f, 0f);
        Scroll = scroll;
        // The holder is what the scroll view moves; AllContentParent inside it is what the opening
        // slide moves. Keeping them apart lets the slide change its position without disturbing
        // the scroll position.
        mScrollContent = new Widget { Name = "Holder" };
        scroll.Content = mScrollContent;
        AllContentParent = mScrollContent.Add(new Widget { Id = Id + ".content", Name = "AllContent" });
        AllContentParent.AnchorMin = new Vector2(0f, 0f);
        AllContentParent.AnchorMax = new Vector2(1f, 0f);
        AllContentParent.Pivot = new Vector2(0.5f, 0f);

        // The order of the Add calls from here on is the order of the groups on the page, because
        // Stack walks the children by index.
        TopBar = AllContentParent.Add(new Widget { Id = Id + ".top", Name = "TopBar", MirrorInRightToLeft = true });
        TopBar.Size = new Vector2(0f, TopBarHeight);
        RestoreButton = TopBar.Add(MenuStyle.Button(Id + ".restore", UiPalette.PanelRaised, "RESTORE PURCHASES", "بازیابی خریدها", new Vector2(560f, 96f), UiPalette.SmallSize)
            .At(0f, 0.5f, new Vector2(40f, 0f), new Vector2(560f, 96f)));
        RestoreButton.Pivot = new Vector2(0f, 0.5f);
        RestoreButton.MirrorInRightToLeft = true;
        RestoreButton.Pressed = Restore_OnClick;
        // One text for each reading direction. UpdateTimer fills both and OnOpen shows the one for
        // the current language.
        EnTimer = TopBar.Add(TimerText(Id + ".timer.en", UiTextDirection.LeftToRight));
        FaTimer = TopBar.Add(TimerText(Id + ".timer.fa", UiTextDirection.RightToLeft));

        SpecialOffer = AllContentParent.Add(new UISpecialOffer(Id + ".special"));
        DailyDealsHeader = AllContentParent.Add(Header(Id + ".deals.header", "DAILY DEALS", "پیشنهادهای روزانه", UiIcons.Star, UiPalette.Confirm));
        DailyDealsParent = AllContentParent.Add(Grid(Id + ".deals"));
        DailyDealsParent.ColumnCount = DealColumns;
        GemsHeader = AllContentParent.Add(Header(Id + ".gems.header", "GEMS", "الماس", UiIcons.Gem, UiPalette.GemColor));
        GemsParent = AllContentParent.Add(Grid(Id + ".gems"));
        CoinsHeader = AllContentParent.Add(Header(Id + ".coins.header", "COINS", "سکه", UiIcons.Coin, UiPalette.CoinColor));
        CoinsParent = AllContentParent.Add(Grid(Id + ".coins"));
        LootBoxHeader = AllContentParent.Add(Header(Id + ".boxes.header", "BOXES", "جعبه ها", UiIcons.Chest, UiPalette.Accent));
        BoxesParent = AllContentParent.Add(Grid(Id + ".boxes"));

        ContentInfo = new UIContentInfo();
    }

    public UiScrollView Scroll { get; }

    /// <summary>The scrolling content, laid out top to bottom.</summary>
    public Widget AllContentParent { get; }

    public Widget TopBar { get; }

    public MenuButton RestoreButton { get; }

    public UiText EnTimer { get; }

    public UiText FaTimer { get; }

    /// <summary>The banner of the special offer on sale, shown while store purchases are available.</summary>
    public UISpecialOffer SpecialOffer { get; }

    public Widget DailyDealsHeader { get; }

    /// <summary>The free gift, the daily offer and the free-gem video.</summary>
    public UiGridLayout DailyDealsParent { get; }

    /// <summary>
    /// Stays null when there was no DailyDealManager at initialization; Refresh takes that as the
    /// sign to hide the whole group of deals.
    /// </summary>
    public MUIFreeGift? FreeGiftCard { get; private set; }

    public MUIDailyOfferCard? DailyOfferCard { get; private set; }

    public MUIShopVideo? VideoCard { get; private set; }

    public Widget GemsHeader { get; }

    public UiGridLayout GemsParent { get; }

    public Widget CoinsHeader { get; }

    public UiGridLayout CoinsParent { get; }

    public Widget LootBoxHeader { get; }

    public UiGridLayout BoxesParent { get; }

    public UIContentInfo ContentInfo { get; }

    public IReadOnlyList<MUIShopCard> GemCards => mIaps;

    public IReadOnlyList<MUIShopCard> ItemCards => mShopContents;

    public bool IsInit => mIsInit;

    /// <summary>Whether the opening slide was played in this menu visit.</summary>
    public bool IsScrolingDown => mIsScrolingDown;

    /// <summary>How far the content is above its place, in canvas units (0 once the slide is over).</summary>
    public float SlideOffset => -AllContentParent.AnchoredPosition.Y;

    /// <summary>
    /// The countdown and the check for a changed width both run in Tick.
    /// </summary>
    protected override bool NeedsTick => true;

    /// <summary>
    /// The order counts: the cards must exist and the current offer must be checked before Refresh
    /// reads them, and SlideIn starts from the ContentHeight that Refresh computes through Stack.
    /// </summary>
    public override void OnOpen()
    {
        if (!mIsInit)
        {
            Initialize();
        }

        SpecialOfferManager.Instance?.CheckCurrentSpecialTime();
        IAPManager.Instance?.GetIapInventoryInfo();
        var persian = GameServices.IsPersian;
        EnTimer.Active = !persian;
        FaTimer.Active = persian;
        // Forces the timer texts to be written even if the second is the one last shown.
        mShownSecond = -1;
        UpdateTimer();
        Refresh();
        if (!mIsScrolingDown)
        {
            mIsScrolingDown = true;
            SlideIn();
        }
    }

    /// <summary>
    /// Nothing is undone on closing: the cards are kept for the next opening, and the handlers stay
    /// bound until the panel leaves its canvas.
    /// </summary>
    public override void OnClose()
    {
    }

    /// <summary>
    /// Runs its body once. The managers present at that moment decide which cards exist; a missing
    /// manager leaves its cards out, and later calls return early.
    /// </summary>
    public void Initialize()
    {
        if (mIsInit)
        {
            return;
        }

        var shop = ShopManager.Instance;
        if (shop is not null)
        {
            foreach (var pack in shop.GemPackIAP)
            {
                // The id takes the list's count before the card is added, so the packs are
                // numbered from 0.
                var card = GemsParent.Add(new MUIShopCard(Id + ".gem." + mIaps.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), this));
                card.Genrate(pack);
                mIaps.Add(card);
            }

            foreach (var item in shop.PopulatedShopItem())
            {
                // Whatever isn't a coin item goes to the boxes. Numbering runs across both grids:
                // a coin, a box and a coin become item 0, 1 and 2.
                var parent = item.Type == RewardType.Coin ? CoinsParent : BoxesParent;
                var card = parent.Add(new MUIShopCard(Id + ".item." + mShopContents.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), this));
                card.Genrate(item);
                mShopContents.Add(card);
            }
        }

        if (DailyDealManager.Instance is not null)
        {
            FreeGiftCard = DailyDealsParent.Add(new MUIFreeGift(Id + ".deals.gift"));
            DailyOfferCard = DailyDealsParent.Add(new MUIDailyOfferCard(Id + ".deals.offer"));
            VideoCard = DailyDealsParent.Add(new MUIShopVideo(Id + ".deals.video"));
        }

        mIsInit = true;
        // A panel placed on its canvas before this point was passed over by OnCanvasChanged,
        // because mIsInit was still false, so the first binding has to be made here.
        Bind();
    }

    /// <summary>Shows the groups that apply now, stacks them and refreshes every card.</summary>
    public void Refresh()
    {
        // A missing purchase manager counts as a store that isn't available, which hides the gem
        // packs and the banner.
        var store = IAPManager.Instance?.IsIapAvailbale ?? false;
        var boxes = !ProgressionLinks.RewardSinks.IsGadgetCollectionLocked;
        LootBoxHeader.Active = boxes;
        BoxesParent.Active = boxes;
        GemsHeader.Active = store;
        GemsParent.Active = store;
        var special = SpecialOfferManager.Instance?.CurrentOffer;
        SpecialOffer.Active = store && special is not null;
        if (special is not null)
        {
            SpecialOffer.SetData(special);
        }

        var deals = FreeGiftCard is not null;
        DailyDealsHeader.Active = deals;
        DailyDealsParent.Active = deals;
        // Must follow the Active settings above, since Stack gives hidden groups neither a place
        // nor a gap.
        Stack();
        RefreshShopContent();
    }

    public float ContentHeight { get; private set; }

    /// <summary>Sizes the banner and the grids for the panel's width and lays the groups out top to bottom.</summary>
    public void Stack()
    {
        // Before the first layout the panel's own width is 0, so the canvas width stands in. With
        // no canvas either, the width is 0 and ColumnsFor answers with the full number of columns.
        var width = Rect.Width > 0f ? Rect.Width : Canvas?.CanvasSize.X ?? 0f;
        mStackedWidth = width;
        // The banner and the grids get their heights first, because the loop below places each
        // group by the heights of those above it.
        SpecialOffer.FitTo(width);
        // At a width of 1300, ColumnsFor computes (1300 + 30) / 450 = 2.95 and so 2 columns; the
        // added 30 is there because the last card needs no gap after it. The deals take the
        // smaller of that and 3.
        SizeGrid(DailyDealsParent, Math.Min(DealColumns, ColumnsFor(width)));
        SizeGrid(GemsParent, ColumnsFor(width));
        SizeGrid(CoinsParent, ColumnsFor(width));
        SizeGrid(BoxesParent, ColumnsFor(width));

        // y is the bottom edge of the last group placed. A top bar 120 high goes to 24 and leaves
        // y at 144; a header 80 high then goes to 168 and leaves y at 248, which matches
        // ContentHeight for two groups: 2 * 24 + 200.
        var y = 0f;
        var visible = 0;
        for (var i = 0; i < AllContentParent.ChildCount; i++)
        {
            var child = AllContentParent.GetChild(i);
            if (!child.Active)
            {
                continue;
            }

            child.AnchorMin = new Vector2(0f, 0f);
            child.AnchorMax = new Vector2(1f, 0f);
            child.Pivot = new Vector2(0.5f, 0f);
            child.AnchoredPosition = new Vector2(0f, y + Spacing);
            // The anchors span the parent's width, so an X size of 0 means exactly as wide as the
            // parent.
            child.Size = new Vector2(0f, child.Size.Y);
            y += child.Size.Y + Spacing;
            visible++;
        }

        // Spacing for each visible child plus their heights.
        ContentHeight = (Spacing * visible) + Heights();
        AllContentParent.Size = new Vector2(0f, ContentHeight);
        // One more gap leaves a margin below the last group at the end of the scroll.
        mScrollContent.Size = new Vector2(0f, ContentHeight + Spacing);
    }

    /// <summary>
    /// Redraws the cards without changing which groups show or where they stand; Refresh does that.
    /// The three deal cards may be null, the lists merely empty.
    /// </summary>
    public void RefreshShopContent()
    {
        FreeGiftCard?.Refresh();
        DailyOfferCard?.Refresh();
        VideoCard?.Refresh();
        foreach (var card in mIaps)
        {
            card.Refresh();
        }

        foreach (var card in mShopContents)
        {
            card.Refresh();
        }
    }

    public void OpenContntInfo(ShopContent content) => ContentInfo.Open(content);

    public void Restore_OnClick() => IAPManager.Instance?.Restore();

    /// <summary>Seconds from now to the next local midnight, when the daily deals change.</summary>
    public static float RemainingTimeToNextDay(DateTime now) => (float)(now.Date.AddDays(1) - now).TotalSeconds;

    protected override void Tick(float unscaledDeltaTime)
    {
        base.Tick(unscaledDeltaTime);
        if (Active)
        {
            UpdateTimer();

            // A window resized (or first laid out) since: the rows of cards and the banner follow its width.
            if (mIsInit && Rect.Width > 0f && Rect.Width != mStackedWidth)
            {
                // Exact comparison of the two widths is enough, because Stack stores the very
                // value it read. This also corrects a first stacking that was done with the canvas
                // width.
                Stack();
            }
        }
    }

    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        // Leaving the canvas releases the static events, which would otherwise keep calling this
        // panel and hold it in memory. Coming back binds them again, but only once the cards
        // exist.
        if (Canvas is null)
        {
            Unbind();
            mSlide?.Kill();
        }
        else if (mIsInit)
        {
            Bind();
        }
    }

    /// <summary>
    /// Sums the heights of the visible groups alone; Stack adds the gaps.
    /// </summary>
    private float Heights()
    {
        var sum = 0f;
        for (var i = 0; i < AllContentParent.ChildCount; i++)
        {
            var child = AllContentParent.GetChild(i);
            if (child.Active)
            {
                sum += child.Size.Y;
            }
        }

        return sum;
    }

    private void SlideIn()
    {
        // Linear from one content height above its place down to it, exactly there at the end.
        var start = ContentHeight;
        AllContentParent.AnchoredPosition = new Vector2(0f, -start);
        mSlide?.Kill();
        var elapsed = 0f;
        // The tween runs a number from 0 to SlideSeconds in SlideSeconds with linear easing, so
        // the value is simply the seconds elapsed. Unscaled time keeps it independent of the
        // game's time scale.
        mSlide = Tween.Float(
            () => elapsed,
            value =>
            {
                elapsed = value;
                // With a start of 2100, halfway at 0.35 s gives -(0.35 / 0.7) * 2100 = -1050. From
                // 0.7 s on, the explicit 0 rules out any rounding remainder.
                var y = value >= SlideSeconds ? 0f : -(SlideSeconds - value) / SlideSeconds * start;
                AllContentParent.AnchoredPosition = new Vector2(0f, y);
            },
            SlideSeconds,
            SlideSeconds).SetEase(Ease.Linear).SetUnscaledTime();
    }

    private void UpdateTimer()
    {
        var now = EngineHost.CurrentOrNull?.WallClock?.LocalNow;
        // Without a running host or a clock the texts stay as they are.
        if (now is null)
        {
            return;
        }

        var left = RemainingTimeToNextDay(now.Value);
        var second = (int)left;
        // Tick calls this far more often than once a second; the texts are rebuilt only when the
        // whole second changes. At 22:30:00 there are 5400 seconds left, and the next write comes
        // when that falls to 5399.
        if (second == mShownSecond)
        {
            return;
        }

        mShownSecond = second;
        var time = MathHelper.GetTimeStringWithoutTicks(left);
        EnTimer.Text = TimerEn + time;
        FaTimer.Text = TimerFa + time;
    }

    private void Bind()
    {
        if (mBound)
        {
            return;
        }

        mBound = true;
        IAPManager.OnIapInfoChanges += OnIapInfoChanges;
        ShopManager.OnIAPClaimed += OnIAPClaimed;
        AvailableLootBoxManager.OnLootBoxAvalable += OnLootBoxAvalable;
    }

    private void Unbind()
    {
        if (!mBound)
        {
            return;
        }

        mBound = false;
        IAPManager.OnIapInfoChanges -= OnIapInfoChanges;
        ShopManager.OnIAPClaimed -= OnIAPClaimed;
        AvailableLootBoxManager.OnLootBoxAvalable -= OnLootBoxAvalable;
    }

    /// <summary>
    /// Store information concerns the packs sold for money, so only their cards are redrawn. The
    /// list isn't read, since each card takes its texts from its own pack.
    /// </summary>
    private void OnIapInfoChanges(List<IAPInfo> Infos)
    {
        foreach (var card in mIaps)
        {
            card.Refresh();
        }
    }

    /// <summary>
    /// A full Refresh rather than the cards alone, because the current offer is read again and the
    /// groups may need stacking anew.
    /// </summary>
    private void OnIAPClaimed(IAP iap) => Refresh();

    private void OnLootBoxAvalable() => RefreshShopContent();

    /// <summary>As many columns as the width holds (at most <see cref="Columns"/>); the grid is as tall as its rows.</summary>
    public static int ColumnsFor(float width) =>
        width > 0f ? Math.Clamp((int)((width + CardSpacing) / (CardSize.X + CardSpacing)), 1, Columns) : Columns;

    private static void SizeGrid(UiGridLayout grid, int columns)
    {
        grid.ColumnCount = columns;
        var count = 0;
        for (var i = 0; i < grid.ChildCount; i++)
        {
            if (grid.GetChild(i).Active)
            {
                count++;
            }
        }

        // Rounds up: 5 cards in 4 columns give (5 + 3) / 4 = 2 rows, and a height of 2 * 400 + 30
        // = 830. An empty grid has 0 rows and is given height 0 explicitly, as the formula would
        // yield -30. Columns must be at least 1, which ColumnsFor guarantees.
        var rows = (count + columns - 1) / columns;
        grid.Size = new Vector2(0f, rows == 0 ? 0f : (rows * CardSize.Y) + ((rows - 1) * CardSpacing));
    }

    private static UiText TimerText(string id, UiTextDirection direction)
    {
        var text = new UiText
        {
            Id = id,
            FontSize = UiPalette.BodySize,
            Bold = true,
            Color = UiPalette.Accent,
            HorizontalAlignment = UiTextAlign.End,
            Direction = direction,
            MirrorInRightToLeft = true,
        }.At(1f, 0.5f, new Vector2(-40f, 0f), new Vector2(700f, 80f));
        // With the pivot on the right edge, the 700-unit box reaches leftwards from 40 units
        // inside the bar.
        text.Pivot = new Vector2(1f, 0.5f);
        text.MirrorInRightToLeft = true;
        return text;
    }

    private static Widget Header(string id, string en, string fa, string icon, UiColor color)
    {
        var header = new Widget { Id = id, Name = "Header", MirrorInRightToLeft = true };
        header.Size = new Vector2(0f, HeaderHeight);
        var image = header.Add(MenuStyle.Icon(icon, color, 64f).At(0f, 0.5f, new Vector2(60f, 0f), new Vector2(64f, 64f)));
        image.MirrorInRightToLeft = true;
        var label = header.Add(MenuStyle.Label(en, fa, UiPalette.HeadingSize, bold: true, color).At(0f, 0.5f, new Vector2(140f, 0f), new Vector2(800f, 70f)));
        // With the pivot on the left edge the label starts at 140, just past the icon, whatever
        // its width.
        label.Pivot = new Vector2(0f, 0.5f);
        label.HorizontalAlignment = UiTextAlign.Start;
        label.MirrorInRightToLeft = true;
        return header;
    }

    /// <summary>
    /// Sets only the cell size and gaps; the number of columns and the height are worked out again
    /// by SizeGrid at each Stack.
    /// </summary>
    private static UiGridLayout Grid(string id) => new()
    {
        Id = id,
        ColumnCount = Columns,
        CellSize = CardSize,
        Spacing = new Vector2(CardSpacing, CardSpacing),
        ChildAlignment = UiAlignment.Top,
        MirrorInRightToLeft = true,
    };
}
