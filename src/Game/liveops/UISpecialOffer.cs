using System.Numerics;
using BoltBarrage.Engine.Time;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The shop's banner for the special offer on sale: its title and time left, one card per reward
/// with a plus sign between neighbours, and both prices. Pressing it buys the offer. Where the
/// cards do not fit between the texts and the price in one row (4:3 and tall screens), the banner
/// grows taller and the cards take a row of their own under them.
/// </summary>
public sealed class UISpecialOffer : MenuButton
{
    public const int CardSlots = 4;
    public const float Height = 430f;
    public const float StackedHeight = 680f;
    public const float Margin = 40f;
    public const float Gap = 20f;
    public const float SideWidth = 500f;
    public const float PriceWidth = 440f;

    // The texts' and the price's strip on top of a stacked banner.
    private const float StripHeight = 330f;

    private readonly List<UIRewardCard> mRewards = [];
    private readonly List<Widget> mPluses = [];
    private readonly Widget mSide;
    private readonly Widget mPrice;
    private readonly UiHorizontalLayout mRow;
    private SpeciallOfferIAP? mOffer;
    private int mShownSecond = -1;

    public UISpecialOffer(string id)
    {
        Id = id;
        Name = "SpecialOffer";
        Color = new UiColor(70, 36, 104, 236);
        CornerRadius = 40f;
        OutlineColor = UiPalette.Accent;
        OutlineWidth = 5f;
        Size = new Vector2(0f, Height);
        MirrorInRightToLeft = true;
        Pressed = Buy_OnClick;

        var side = Add(new Widget { Name = "Side", MirrorInRightToLeft = true });
        mSide = side;
        var kind = side.Add(MenuStyle.Label("SPECIAL OFFER", "پیشنهاد ویژه", UiPalette.SmallSize, bold: true, UiPalette.Accent).At(0.5f, 0f, new Vector2(0f, 90f), new Vector2(480f, 56f)));
        kind.HorizontalAlignment = UiTextAlign.Start;
        kind.MirrorInRightToLeft = true;
        Title = side.Add(new UiText
        {
            Id = id + ".title",
            FontSize = UiPalette.TitleSize,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Start,
            AutoShrink = true,
            MirrorInRightToLeft = true,
        }.At(0.5f, 0f, new Vector2(0f, 180f), new Vector2(480f, 100f)));
        Timer = side.Add(new UiText
        {
            Id = id + ".timer",
            FontSize = UiPalette.BodySize,
            Bold = true,
            Color = UiPalette.Warning,
            HorizontalAlignment = UiTextAlign.Start,
            Direction = UiTextDirection.LeftToRight,
            MirrorInRightToLeft = true,
        }.At(0.5f, 0f, new Vector2(0f, 280f), new Vector2(480f, 60f)));

        var row = Add(new UiHorizontalLayout
        {
            Name = "Rewards",
            Spacing = 16f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        mRow = row;
        for (var i = 0; i < CardSlots; i++)
        {
            if (i > 0)
            {
                var plus = row.Add(new UiText { Name = "Plus", Text = "+", FontSize = 96f, Bold = true, Color = UiPalette.Accent, HorizontalAlignment = UiTextAlign.Center, RaycastTarget = false });
                plus.Size = new Vector2(50f, 120f);
                mPluses.Add(plus);
            }

            var card = row.Add(new UIRewardCard());
            card.Size = new Vector2(230f, 280f);
            mRewards.Add(card);
        }

        var price = Add(new Widget { Name = "Price", MirrorInRightToLeft = true });
        mPrice = price;
        RealCostText = price.Add(new UiText
        {
            Id = id + ".realcost",
            FontSize = UiPalette.BodySize,
            Color = UiPalette.TextMuted,
            HorizontalAlignment = UiTextAlign.Center,
            FitContentWidth = true,
        }.At(0.5f, 0.5f, new Vector2(0f, -90f), new Vector2(0f, 60f)));

        // As long as the old price is, whatever its length.
        RealCostStrike = RealCostText.Add(new UiImage { Name = "Strike", Color = UiPalette.Warning, RaycastTarget = false });
        RealCostStrike.AnchorMin = new Vector2(0f, 0.5f);
        RealCostStrike.AnchorMax = new Vector2(1f, 0.5f);
        RealCostStrike.Size = new Vector2(20f, 5f);
        var buy = price.Add(new UiPanel { Name = "Buy", Color = UiPalette.Confirm, CornerRadius = 36f, OutlineColor = new UiColor(255, 255, 255, 60), OutlineWidth = 3f, RaycastTarget = false }
            .At(0.5f, 0.5f, new Vector2(0f, 40f), new Vector2(420f, 130f)));
        CostText = buy.Add(new UiText
        {
            Id = id + ".cost",
            FontSize = UiPalette.ButtonSize,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        });
        CostText.Stretch(16f, 6f, 16f, 6f);
        Arrange(stacked: false);
    }

    public UiText Title { get; }

    public UiText Timer { get; }

    public UiText CostText { get; }

    public UiText RealCostText { get; }

    public UiImage RealCostStrike { get; }

    public IReadOnlyList<UIRewardCard> RewardCards => mRewards;

    public IReadOnlyList<Widget> Pluses => mPluses;

    public SpeciallOfferIAP? Offer => mOffer;

    /// <summary>Whether the cards have a row of their own under the texts and the price.</summary>
    public bool Stacked { get; private set; }

    /// <summary>The width the shown cards and plus signs take side by side.</summary>
    public float RowWidth
    {
        get
        {
            var width = 0f;
            var shown = 0;
            for (var i = 0; i < mRow.ChildCount; i++)
            {
                var child = mRow.GetChild(i);
                if (child.Active)
                {
                    width += child.Size.X;
                    shown++;
                }
            }

            return width + (Math.Max(0, shown - 1) * mRow.Spacing);
        }
    }

    protected override bool NeedsTick => true;

    /// <summary>Fills the banner with the offer: a card per reward (the rest hidden), plus sign i while i &lt; rewards − 1.</summary>
    public void SetData(SpeciallOfferIAP offer)
    {
        mOffer = offer ?? throw new ArgumentNullException(nameof(offer));
        var rewards = offer.Rewards;
        for (var i = 0; i < mRewards.Count; i++)
        {
            var reward = i < rewards.Count ? rewards[i] : null;
            mRewards[i].ShowAndSetData(reward is not null, reward);
        }

        for (var i = 0; i < mPluses.Count; i++)
        {
            mPluses[i].Active = i < rewards.Count - 1;
        }

        Title.Text = offer.Title;
        CostText.Text = offer.CostText;
        RealCostText.Text = offer.RealCostText;
        mShownSecond = -1;
        UpdateTimer();
    }

    /// <summary>Picks the banner's arrangement for this width (canvas units); its height follows.</summary>
    public void FitTo(float width)
    {
        var inOneRow = (2f * Margin) + SideWidth + PriceWidth + (2f * Gap) + RowWidth;
        Arrange(stacked: width > 0f && width < inOneRow);
    }

    public void Buy_OnClick() => mOffer?.Buy();

    protected override void Tick(float unscaledDeltaTime)
    {
        base.Tick(unscaledDeltaTime);
        if (IsActiveInHierarchy)
        {
            UpdateTimer();
        }
    }

    private void Arrange(bool stacked)
    {
        Stacked = stacked;
        Size = new Vector2(Size.X, stacked ? StackedHeight : Height);

        // Side by side, each part spans the banner's height; stacked, the texts and the price share the top strip.
        var top = stacked ? 0f : 1f;
        mSide.AnchorMin = Vector2.Zero;
        mSide.AnchorMax = new Vector2(0f, top);
        mSide.Pivot = new Vector2(0f, stacked ? 0f : 0.5f);
        mSide.AnchoredPosition = new Vector2(Margin, 0f);
        mSide.Size = new Vector2(SideWidth, stacked ? StripHeight : 0f);
        mPrice.AnchorMin = new Vector2(1f, 0f);
        mPrice.AnchorMax = new Vector2(1f, top);
        mPrice.Pivot = new Vector2(1f, stacked ? 0f : 0.5f);
        mPrice.AnchoredPosition = new Vector2(-Margin, 0f);
        mPrice.Size = new Vector2(PriceWidth, stacked ? StripHeight : 0f);
        if (stacked)
        {
            mRow.Stretch(Margin, StripHeight, Margin, Margin);
        }
        else
        {
            mRow.Stretch(Margin + SideWidth + Gap, Margin, Margin + PriceWidth + Gap, Margin);
        }
    }

    private void UpdateTimer()
    {
        if (mOffer is not { } offer)
        {
            return;
        }

        var left = (float)Math.Max(0.0, offer.RemainingTime(WallClock.LocalNow));
        var second = (int)left;
        if (second != mShownSecond)
        {
            mShownSecond = second;
            Timer.Text = MathHelper.GetTimeStringWithDaysAndHours(left);
        }
    }
}
