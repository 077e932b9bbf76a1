/*
 * Shows the achievements as a scrolling grid of cards and lets the player claim their gems. The
 * first OpenWindow runs Build, which makes the cards and subscribes to claims; Refresh then takes
 * the order from AchivmentManager and fills card i with entry i. Cards are therefore slots, and
 * one card may show another achievement after a reorder. A click on a claim button goes through
 * Claim_OnClick to the achievement, and the claimed event leads back to the window's Refresh.
 * Release ends the subscription, and a later OpenWindow sets it up again.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>One achievement of the window: picture, name, task, progress, three stars, the phase's gems and its claim.</summary>
public sealed class UIAchivmentCard : UiPanel
{
    /// <summary>
    /// One star for each of the phases 0 to 2; the length here and the two loops that count to 3
    /// must change together.
    /// </summary>
    private readonly UiImage[] mStars = new UiImage[3];
    /// <summary>
    /// Null until the first SetData; the window replaces it whenever the order is filled in again.
    /// </summary>
    private Achivment? mAchivment;

    public UIAchivmentCard(string id)
    {
        Id = id;
        Color = UiPalette.PanelRaised;
        CornerRadius = 30f;
        OutlineColor = UiPalette.PanelEdge;
        OutlineWidth = 2f;
        RaycastTarget = false;

        var badge = Add(new UiImage
        {
            Name = "Badge",
            Color = new UiColor(20, 28, 48, 255),
            CornerRadius = 60f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 4f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        // A 120 unit square with a corner radius of 60 comes out as a circle. The icon stretched
        // inside it with 22 at each side is 76 wide.
        badge.Place(Vector2.Zero, new Vector2(24f, 24f), new Vector2(120f, 120f));
        AchivmentIcon = badge.Add(MenuStyle.Icon(UiIcons.Trophy, UiColor.White, 0f));
        AchivmentIcon.Stretch(22f, 22f, 22f, 22f);

        TitleText = Add(Text(id + ".name", UiPalette.HeadingSize * 0.8f, bold: true));
        // The text column starts at 164, which is the badge's 24 + 120 plus a gap of 20, and ends
        // at 524, inside the 545 of the window's cell. The bar below uses the same column.
        TitleText.Place(Vector2.Zero, new Vector2(164f, 20f), new Vector2(360f, 62f));
        DescriptionText = Add(Text(id + ".description", UiPalette.SmallSize * 0.85f, bold: false));
        DescriptionText.Color = UiPalette.TextMuted;
        DescriptionText.Wrap = true;
        DescriptionText.Place(Vector2.Zero, new Vector2(164f, 84f), new Vector2(360f, 70f));

        var stars = Add(new UiHorizontalLayout { Name = "Stars", Spacing = 6f, MirrorInRightToLeft = true });
        stars.Place(Vector2.Zero, new Vector2(24f, 156f), new Vector2(130f, 40f));
        for (var i = 0; i < 3; i++)
        {
            mStars[i] = stars.Add(MenuStyle.Icon(UiIcons.Star, UiColor.White, 38f));
        }

        ProgressSlider = Add(new UiProgressBar { Id = id + ".bar", FillColor = UiPalette.Accent, CornerRadius = 18f, MirrorInRightToLeft = true });
        ProgressSlider.Fill.CornerRadius = 15f;
        ProgressSlider.Place(Vector2.Zero, new Vector2(164f, 160f), new Vector2(360f, 44f));
        ProgressNumber = Add(new UiText
        {
            Id = id + ".amount",
            FontSize = UiPalette.SmallSize * 0.8f,
            Bold = true,
            // A dark ring keeps the white figures readable where the bright fill runs under them.
            OutlineColor = UiPalette.TextOutline,
            OutlineWidth = UiPalette.TextOutlineWidth,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            MirrorInRightToLeft = true,
        });
        // Same place and size as the bar, so the figures lie over it. The text is a child of the
        // card, not of the bar, so hiding the bar does not hide it.
        ProgressNumber.Place(Vector2.Zero, new Vector2(164f, 160f), new Vector2(360f, 44f));

        var reward = Add(new UIRewardContent(id + ".reward", 52f, UiPalette.BodySize, UiAlignment.Left));
        reward.Place(Vector2.Zero, new Vector2(24f, 224f), new Vector2(200f, 56f));
        // The gem icon doubles as the point that Claim_OnClick hands to the claim.
        GemPosition = reward.Icon;
        GemPosition.Icon = UiIcons.Gem;
        RewardText = reward.Amount;
        RewardText.Color = UiPalette.GemColor;

        ClaimButton = Add(MenuStyle.Button(id + ".claim", UiPalette.Confirm, "CLAIM", "دریافت", new Vector2(250f, 70f), UiPalette.BodySize));
        ClaimButton.Place(new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(250f, 70f));
        // With pivot and anchor both in the lower right corner, the offset puts the button's own
        // corner 24 in from the card's right edge and 18 above its bottom.
        ClaimButton.Pivot = new Vector2(1f, 1f);
        ClaimButton.MirrorInRightToLeft = true;
        ClaimButton.Pressed = Claim_OnClick;

        CompleteLayout = Add(new UiPanel
        {
            Id = id + ".complete",
            Color = new UiColor(16, 60, 36, 190),
            CornerRadius = 30f,
            OutlineColor = UiPalette.Confirm,
            OutlineWidth = 3f,
            RaycastTarget = false,
        });
        CompleteLayout.Stretch();
        CompleteLayout.Add(MenuStyle.Icon(UiIcons.Check, UiPalette.Confirm, 90f).At(1f, 1f, new Vector2(-80f, -60f), new Vector2(90f, 90f)));
        // Hidden until Refresh finds the achievement completed, so a card without data does not
        // look finished.
        CompleteLayout.Active = false;
    }

    /// <summary>The achievement's picture.</summary>
    public UiImage AchivmentIcon { get; }

    public UiText TitleText { get; }

    public UiProgressBar ProgressSlider { get; }

    public UiText DescriptionText { get; }

    public UiText RewardText { get; }

    public UiText ProgressNumber { get; }

    public MenuButton ClaimButton { get; }

    public UiPanel CompleteLayout { get; }

    public UiImage GemPosition { get; }

    public IReadOnlyList<UiImage> Stars => mStars;

    public Achivment? Achivment => mAchivment;

    public void SetData(Achivment achivment)
    {
        // Null throws before the assignment, so the card keeps the achievement it had.
        mAchivment = achivment ?? throw new ArgumentNullException(nameof(achivment));
        Refresh();
    }

    /// <summary>
    /// Reads the achievement's present state into the widgets; nothing is cached, so it has to run
    /// again after a change. Before the first SetData it does nothing.
    /// </summary>
    public void Refresh()
    {
        if (mAchivment is not { } achivment)
        {
            return;
        }

        var phase = achivment.CurrentPhase();
        AchivmentIcon.Icon = achivment.Icon ?? UiIcons.Trophy;
        TitleText.Text = achivment.Name();
        DescriptionText.Text = achivment.Description();
        // The bar goes once the current phase is claimed; the number and the reward are still
        // written below.
        ProgressSlider.Active = !phase.Claimed;
        ProgressSlider.Value = achivment.Progress;
        ProgressNumber.Text = achivment.ProgressAmount;
        RewardText.Text = phase.RewardAmount.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < 3; i++)
        {
            // White marks a claimed phase and grey an open one: with just phase 0 claimed, the
            // first star is white and the other two are grey.
            mStars[i].Color = achivment.Phase(i).Claimed ? UiColor.White : new UiColor(80, 88, 110, 255);
        }

        ClaimButton.Active = achivment.IsClaimable;
        CompleteLayout.Active = achivment.IsCompleted();
        OutlineColor = achivment.IsClaimable ? UiPalette.Accent : UiPalette.PanelEdge;
    }

    public void Claim_OnClick()
    {
        // The gem's screen point is taken before the card is refreshed.
        mAchivment?.Claim(UIQuestWindow.ScreenPoint(GemPosition));
        // Draws whatever achievement the card holds by now, which can be a different one if the
        // claim made the window refill its cards.
        Refresh();
    }

    private static UiText Text(string id, float size, bool bold) => new()
    {
        Id = id,
        FontSize = size,
        MinFontSize = 22f,
        Bold = bold,
        AutoShrink = true,
        HorizontalAlignment = UiTextAlign.Start,
        MirrorInRightToLeft = true,
    };
}

/// <summary>
/// The achievement window: a scrolling grid with one card per achievement. Every time it is shown
/// and after every claim it goes back to the top and lists unfinished achievements first, the
/// closest to claimable at the top, and completed ones at the bottom.
/// </summary>
public sealed class UIAchivmentWindow : UIWindow
{
    /// <summary>
    /// Three cells and two gaps take 3 × 545 + 2 × 24 = 1683, which fits the 1700 left of the
    /// window's 1780 after 40 at each side. Check that sum before changing a cell, the spacing or
    /// the column count.
    /// </summary>
    public static readonly Vector2 CellSize = new(545f, 300f);
    public const float Spacing = 24f;
    public const float TopPadding = 12f;
    public const int Columns = 3;

    /// <summary>
    /// The list grows in Build and does not shrink; the index is a place in the window, not the
    /// identity of an achievement.
    /// </summary>
    private readonly List<UIAchivmentCard> mItems = [];
    private List<Achivment> mOrder = [];
    /// <summary>
    /// True from Build to Release, the time in which OnClaimed is subscribed.
    /// </summary>
    private bool IsInit;

    public UIAchivmentWindow()
    {
        Id = "achievement.window";
        Size = new Vector2(1780f, 1040f);
        Add(MenuStyle.Label("ACHIEVEMENTS", "دستاوردها", UiPalette.TitleSize, bold: true)
            .At(0.5f, 0f, new Vector2(0f, 70f), new Vector2(1000f, 90f))).Id = "achievement.title";
        AddCloseButton("achievement.close");

        Scroll = Add(new UiScrollView { Id = "achievement.scroll", MirrorInRightToLeft = true });
        // The title is centred at 70 and is 90 high, so it ends at 115; starting the list at 140
        // keeps it clear of the title.
        Scroll.Stretch(40f, 140f, 40f, 40f);
        ContentParent = new UiGridLayout
        {
            Name = "Grid",
            CellSize = CellSize,
            Spacing = new Vector2(Spacing, Spacing),
            ColumnCount = Columns,
            Padding = new UiPadding(0f, TopPadding, 0f, 0f),
            ChildAlignment = UiAlignment.Top,
            MirrorInRightToLeft = true,
        };
        Scroll.Content = ContentParent;
    }

    public UiScrollView Scroll { get; }

    public UiGridLayout ContentParent { get; }

    public IReadOnlyList<UIAchivmentCard> Items => mItems;

    /// <summary>The achievements in window order, top first.</summary>
    public IReadOnlyList<Achivment> Order => mOrder;

    public override void OpenWindow()
    {
        base.OpenWindow();
        if (!IsInit)
        {
            // Has to come before Refresh, which fills existing cards and makes none.
            Build();
        }

        Refresh();
    }

    /// <summary>Lets go of the achievement events; the menu calls it when it goes.</summary>
    public void Release()
    {
        if (IsInit)
        {
            // The cards stay. Clearing the flag lets the next OpenWindow run Build again, which
            // subscribes anew and adds just the cards still missing.
            IsInit = false;
            AchivmentManager.OnAchivementClaimed -= OnClaimed;
        }
    }

    public void Refresh()
    {
        Scroll.ScrollOffset = Vector2.Zero;
        var manager = AchivmentManager.Instance;
        // Without a manager the order is empty, and the loop below then hides the cards.
        mOrder = manager?.WindowOrder() ?? [];
        for (var i = 0; i < mItems.Count; i++)
        {
            // A card past the end of the order is hidden, not removed, and keeps its old data
            // until a later order reaches it.
            mItems[i].Active = i < mOrder.Count;
            if (i < mOrder.Count)
            {
                mItems[i].SetData(mOrder[i]);
            }
        }
    }

    private void Build()
    {
        IsInit = true;
        var manager = AchivmentManager.Instance;
        var count = manager?.Achivments.Count ?? 0;
        // Counts from the cards already there, so a second Build does not double them. The number
        // in the id is the slot, starting at 0.
        while (mItems.Count < count)
        {
            mItems.Add(ContentParent.Add(new UIAchivmentCard("achievement.card." + mItems.Count.ToString(CultureInfo.InvariantCulture))));
        }

        // Rounds up to whole rows: 7 achievements give (7 + 2) / 3 = 3 rows and a height of 324 ×
        // 3 + 12 = 984. With none there are 0 rows and just the top padding remains.
        var rows = (count + Columns - 1) / Columns;
        ContentParent.Size = new Vector2(0f, ((CellSize.Y + Spacing) * rows) + TopPadding);
        // The event is static and holds on to the window until Release unsubscribes it.
        AchivmentManager.OnAchivementClaimed += OnClaimed;
    }

    /// <summary>
    /// Refreshes the whole window and not just the claimed card, because a claim can change the
    /// order.
    /// </summary>
    private void OnClaimed(Achivment achivment, AchivmentPhase phase) => Refresh();
}
