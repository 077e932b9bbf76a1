/*
 * Builds a pop-up whose texts, card slots and buy button are created once in the constructor and
 * refilled for each offer. OpenWindow(special) stores the offer, fills the widgets, subscribes to
 * the shop's claim event and only then opens the window. While it is open, Tick refreshes the
 * countdown through UpdateTimer, and the buy button passes the press on to the stored offer. The
 * subscription ends when the window closes or leaves its canvas, with mBound keeping the two ends
 * paired.
 */
using System.Numerics;
using BoltBarrage.Engine.Time;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The pop-up for the special offer on sale: its title, one card per reward with the reward's
/// title, the price before and after the discount, the time left and the buy button. Any claimed
/// purchase closes it while it holds an offer.
/// </summary>
public sealed class UISpecialOfferWindow : UIWindow
{
    public const string TimerEn = "Remaning Time ";
    public const string TimerFa = "زمان باقیمانده ";
    public const int CardSlots = 4;

    private readonly List<UIRewardCard> mRewardCards = [];
    /// <summary>
    /// Null until the first OpenWindow(special); closing does not clear it, so it keeps the last
    /// offer.
    /// </summary>
    private SpeciallOfferIAP? mSpecial;
    /// <summary>
    /// True exactly while OnIAPClaimed is subscribed, so the window holds at most one subscription.
    /// </summary>
    private bool mBound;
    /// <summary>
    /// Read once per OpenWindow(special), so the timer's prefix keeps that language until the next
    /// such call.
    /// </summary>
    private bool mPersian;
    /// <summary>
    /// The whole second last written to Timer. -1 forces a write, because the time left is clamped
    /// to zero or more.
    /// </summary>
    private int mShownSecond = -1;

    public UISpecialOfferWindow()
    {
        Id = "special.window";
        Size = new Vector2(1500f, 940f);
        AddCloseButton("special.close");

        Add(MenuStyle.Label("SPECIAL OFFER", "پیشنهاد ویژه", UiPalette.SmallSize, bold: true, UiPalette.Accent)
            .At(0.5f, 0f, new Vector2(0f, 60f), new Vector2(800f, 60f))).Id = "special.window.kind";
        Title = Add(new UiText
        {
            Id = "special.window.title",
            FontSize = UiPalette.TitleSize,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        }.At(0.5f, 0f, new Vector2(0f, 130f), new Vector2(1100f, 90f)));

        var row = Add(new UiHorizontalLayout
        {
            Name = "Rewards",
            Spacing = 40f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        // Insets are left, top, right, bottom. Of the 1500 by 940 window this leaves 1380 by 400,
        // and four cards with three gaps need 4 × 300 + 3 × 40 = 1320 by 340.
        row.Stretch(60f, 210f, 60f, 330f);
        for (var i = 0; i < CardSlots; i++)
        {
            var card = row.Add(new UIRewardCard());
            card.Size = new Vector2(300f, 340f);
            card.Active = false;
            mRewardCards.Add(card);
        }

        Timer = Add(new UiText
        {
            Id = "special.window.timer",
            FontSize = UiPalette.BodySize,
            Bold = true,
            Color = UiPalette.Warning,
            HorizontalAlignment = UiTextAlign.Center,
        }.At(0.5f, 1f, new Vector2(0f, -290f), new Vector2(1000f, 60f)));

        RealCost = Add(new UiText
        {
            Id = "special.window.realcost",
            FontSize = UiPalette.BodySize,
            Color = UiPalette.TextMuted,
            HorizontalAlignment = UiTextAlign.Center,
            FitContentWidth = true,
        }.At(0.5f, 1f, new Vector2(0f, -220f), new Vector2(0f, 60f)));

        // As long as the old price is, whatever its length.
        RealCostStrike = RealCost.Add(new UiImage { Name = "Strike", Color = UiPalette.Warning, RaycastTarget = false });
        RealCostStrike.AnchorMin = new Vector2(0f, 0.5f);
        RealCostStrike.AnchorMax = new Vector2(1f, 0.5f);
        RealCostStrike.Size = new Vector2(20f, 5f);

        BuyButton = Add(MenuStyle.Button("special.window.buy", UiPalette.Confirm, string.Empty, string.Empty, new Vector2(560f, 130f))
            .At(0.5f, 1f, new Vector2(0f, -100f), new Vector2(560f, 130f)));
        // Must come before Cost is added to matter only for the button's own first child; Cost
        // then serves as its caption.
        BuyButton.GetChild(0).Active = false;
        Cost = BuyButton.Add(new UiText
        {
            Id = "special.window.cost",
            FontSize = UiPalette.ButtonSize,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        });
        Cost.Stretch(20f, 6f, 20f, 6f);
        BuyButton.Pressed = Buy_OnClick;
    }

    public UiText Title { get; }

    public UiText Timer { get; }

    public UiText Cost { get; }

    public UiText RealCost { get; }

    public UiImage RealCostStrike { get; }

    public MenuButton BuyButton { get; }

    public IReadOnlyList<UIRewardCard> RewardCards => mRewardCards;

    public SpeciallOfferIAP? Special => mSpecial;

    /// <summary>Shows the offer's texts and one card per reward; the other cards are hidden.</summary>
    public void OpenWindow(SpeciallOfferIAP special)
    {
        // A null offer throws before any state changes, so the previous offer stays in place.
        mSpecial = special ?? throw new ArgumentNullException(nameof(special));
        mPersian = GameServices.IsPersian;
        Cost.Text = special.CostText;
        RealCost.Text = special.RealCostText;
        Title.Text = special.Title;
        var rewards = special.Rewards;
        for (var i = 0; i < mRewardCards.Count; i++)
        {
            // With two rewards, slots 0 and 1 get them, while slots 2 and 3 get null and false,
            // which also clears cards left from a longer offer.
            var reward = i < rewards.Count ? rewards[i] : null;
            mRewardCards[i].ShowAndSetData(reward is not null, reward, reward?.Title());
        }

        if (rewards.Count > mRewardCards.Count)
        {
            Log.ef("[UISpecialOfferWindow] {0} has {1} rewards; {2} are shown", special.Key, rewards.Count, mRewardCards.Count);
        }

        // Without this reset, a new offer with the same second left, or a changed language, would
        // keep the old timer text.
        mShownSecond = -1;
        UpdateTimer();
        // Opening again without closing first must not subscribe twice.
        if (!mBound)
        {
            mBound = true;
            ShopManager.OnIAPClaimed += OnIAPClaimed;
        }

        OpenWindow();
    }

    public override void CloseWindow()
    {
        Unbind();
        base.CloseWindow();
    }

    public void Buy_OnClick() => mSpecial?.Buy();

    protected override bool NeedsTick => true;

    protected override void Tick(float unscaledDeltaTime)
    {
        base.Tick(unscaledDeltaTime);
        if (IsOpen)
        {
            UpdateTimer();
        }
    }

    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        // Covers removal from the canvas without CloseWindow; otherwise the static event would
        // keep a reference to this window.
        if (Canvas is null)
        {
            Unbind();
        }
    }

    private void Unbind()
    {
        if (mBound)
        {
            mBound = false;
            ShopManager.OnIAPClaimed -= OnIAPClaimed;
        }
    }

    private void OnIAPClaimed(IAP iap)
    {
        if (mSpecial is not null)
        {
            CloseWindow();
        }
    }

    private void UpdateTimer()
    {
        if (mSpecial is not { } special)
        {
            return;
        }

        // An expired offer counts as 0, and the cast drops the fraction: 59.9 gives 59, so the
        // text is rebuilt only when the whole second changes.
        var left = (float)Math.Max(0.0, special.RemainingTime(WallClock.LocalNow));
        var second = (int)left;
        if (second == mShownSecond)
        {
            return;
        }

        mShownSecond = second;
        Timer.Text = (mPersian ? TimerFa : TimerEn) + MathHelper.GetTimeStringWithDaysAndHours(left);
    }
}
