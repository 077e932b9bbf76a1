/*
 * Shows a promotional gift in two steps: a button on the home panel, then a window that claims it.
 * UiPromotion.Show stores the gift and fills the button, a press passes that gift to UIManager,
 * and the window's Open fills its own views before opening. Both use AdPictureView for pictures
 * and PromotionRewardView for the reward, and these hide themselves when given null. The button
 * and the window each keep their own reference to the gift, so claiming it in the window does not
 * clear the button; DontShow does that.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>An ad's picture: drawn from its two colours, with one of the game's icons picked by its seed as the pattern.</summary>
public sealed class AdPictureView : Widget
{
    /// <summary>
    /// A picture's seed picks by position, so reordering or extending the list changes the icon
    /// that existing seeds get.
    /// </summary>
    private static readonly string[] Patterns = [UiIcons.Star, UiIcons.Shield, UiIcons.Trophy, UiIcons.Robot, UiIcons.Target, UiIcons.GunMissile, UiIcons.Chest, UiIcons.Heart];

    private readonly UiImage mTop;
    private readonly UiImage mBottom;
    private readonly UiImage mPattern;
    private readonly UiImage mImage;

    public AdPictureView(float cornerRadius)
    {
        Name = "Picture";
        RaycastTarget = false;
        mTop = Add(new UiImage { Name = "Top", CornerRadius = cornerRadius, RaycastTarget = false });
        mTop.Stretch();
        // Added after the full-size top colour and filled to half, so the two colours split the
        // view.
        mBottom = Add(new UiImage { Name = "Bottom", CornerRadius = cornerRadius, RaycastTarget = false, FillMethod = UiFillMethod.Vertical, FillAmount = 0.5f });
        mBottom.Stretch();
        mPattern = Add(new UiImage { Name = "Pattern", Color = new UiColor(255, 255, 255, 200), RaycastTarget = false });
        // The size of 10 by 10 is only a start, here and for the image below; ArrangeChildren sets
        // the real one from the view's own size.
        mPattern.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        mPattern.Pivot = new Vector2(0.5f);
        mImage = Add(new UiImage { Name = "Image", RaycastTarget = false, Active = false });
        mImage.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        mImage.Pivot = new Vector2(0.5f);
    }

    public AdPicture? Shown { get; private set; }

    /// <summary>Shows the picture; none hides the view.</summary>
    public void Show(AdPicture? picture)
    {
        Shown = picture;
        Active = picture is not null;
        if (picture is null)
        {
            return;
        }

        mImage.Picture = picture.Image;
        mImage.Active = picture.Image is not null;
        // Either the image or the drawn pattern is visible, not both. The colours and icon below
        // are set in both cases, but show only without an image.
        mTop.Active = mBottom.Active = mPattern.Active = picture.Image is null;
        mTop.Color = new UiColor(picture.Top.R, picture.Top.G, picture.Top.B);
        mBottom.Color = new UiColor(picture.Bottom.R, picture.Bottom.G, picture.Bottom.B);
        // The cast to uint keeps the index in range for negative seeds, where a signed remainder
        // could be negative. With eight patterns, seed -1 becomes 4294967295, which leaves 7 and
        // picks the heart; seed 10 leaves 2, the trophy.
        mPattern.Icon = Patterns[(int)((uint)picture.Seed % (uint)Patterns.Length)];
    }

    // Sizes first, so this very layout places the children at them.
    protected override void ArrangeChildren()
    {
        // Measured on the shorter side so the icon stays square and inside: a 1000 by 380 view
        // gives 380 * 0.6 = 228.
        var side = MathF.Min(Rect.Width, Rect.Height) * 0.6f;
        mPattern.Size = new Vector2(side, side);

        // A downloaded picture keeps its proportions, as large as the view allows.
        if (mImage.Picture is { } picture && Rect.Width > 0f && Rect.Height > 0f)
        {
            // The smaller ratio wins, so the whole image fits. An image of 800 by 400 in a view of
            // 1000 by 380 has ratios 1.25 and 0.95, and is shown at 760 by 380.
            var fit = MathF.Min(Rect.Width / picture.Width, Rect.Height / picture.Height);
            mImage.Size = new Vector2(picture.Width * fit, picture.Height * fit);
        }

        base.ArrangeChildren();
    }
}

/// <summary>A reward's small icon with its amount, as the promotion button and window show it.</summary>
public sealed class PromotionRewardView : Widget
{
    private readonly UiImage mIcon;
    private readonly UiText mAmount;

    public PromotionRewardView(float height)
    {
        Name = "Reward";
        RaycastTarget = false;
        var row = Add(new UiHorizontalLayout { Name = "Row", Spacing = 8f, ChildAlignment = UiAlignment.Center });
        row.Stretch();
        // Starts with no width and grows with its text, so the row can centre amount and icon
        // together. The fixed direction keeps the plus sign before the digits in Persian too.
        mAmount = row.Add(new UiText
        {
            Name = "Amount",
            FontSize = height * 0.7f,
            Bold = true,
            Color = UiPalette.Text,
            Direction = UiTextDirection.LeftToRight,
            FitContentWidth = true,
            Size = new Vector2(0f, height),
        });
        mIcon = row.Add(MenuStyle.Icon(UiIcons.Gem, UiColor.White, height));
    }

    public string AmountText => mAmount.Text;

    public void Show(Reward? reward)
    {
        Active = reward is not null;
        if (reward is null)
        {
            return;
        }

        // Coins carry their amount in CoinAmount; the other reward types are counted by Count.
        mAmount.Text = "+" + (reward.Type == RewardType.Coin ? reward.CoinAmount.ToString() : reward.Count.ToString(CultureInfo.InvariantCulture));
        // The reward's own icon comes first, and the general picture for its type fills in when it
        // has none.
        mIcon.Icon = reward.Icon(false) ?? RewardShowingManager.GetRewardImage(reward.Type, false);
    }
}

/// <summary>The home panel's promotion button: the banner's icon and the reward; a press opens the promotion window.</summary>
public sealed class UiPromotion : Widget
{
    private Gift? mGift;

    public UiPromotion()
    {
        Name = "Promotion";
        Button = Add(new MenuButton
        {
            Id = "menu.promotion",
            Color = UiPalette.PanelRaised,
            CornerRadius = 36f,
            OutlineColor = UiPalette.GemColor,
            OutlineWidth = 4f,
        });
        Button.Stretch();
        IconImage = Button.Add(new AdPictureView(24f));
        IconImage.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(120f, 120f));
        IconImage.Pivot = new Vector2(0.5f, 0f);
        mRewardContent = Button.Add(new PromotionRewardView(44f));
        mRewardContent.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(160f, 48f));
        mRewardContent.Pivot = new Vector2(0.5f, 1f);
        Button.Pressed = OnClick;
        // Hidden until Show supplies a gift.
        Active = false;
    }

    public MenuButton Button { get; }

    public AdPictureView IconImage { get; }

    public PromotionRewardView mRewardContent { get; }

    public Gift? ShownGift => mGift;

    public void Show(Gift gift)
    {
        // Null throws before anything is changed, so the button keeps what it showed before.
        mGift = gift ?? throw new ArgumentNullException(nameof(gift));
        // Falls back to the landscape picture when there is no icon. With neither, only the
        // picture hides and the button still shows the reward.
        IconImage.Show(gift.Information.IconImage ?? gift.Information.LandscapeBannerImage);
        mRewardContent.Show(gift.RewardOfGift);
        Active = true;
    }

    public void DontShow()
    {
        mGift = null;
        Active = false;
    }

    /// <summary>
    /// Leaves the gift in place, so the button can open the window again until DontShow is called.
    /// </summary>
    public void OnClick()
    {
        if (mGift is not null)
        {
            UIManager.Instance.OpenPromotionWindow(mGift);
        }
    }
}

/// <summary>
/// The promotion window: the banner's title, description, landscape picture and icon, the reward
/// and the banner's call to action on its button, which closes the window and claims the gift
/// with the reward flying from the window. The banner's own link is not opened here.
/// </summary>
public sealed class UiPromotionWindow : UIWindow
{
    /// <summary>
    /// Set by Open and cleared by OnClick. Closing the window with its close button leaves it set,
    /// so ShownGift can still return a gift after the window has gone.
    /// </summary>
    private Gift? mGift;

    public UiPromotionWindow()
    {
        Id = "promotion.window";
        Size = new Vector2(1300f, 900f);
        AddCloseButton("promotion.close");
        IconImage = Add(new AdPictureView(28f));
        IconImage.Place(new Vector2(0f, 0f), new Vector2(70f, 60f), new Vector2(150f, 150f));
        IconImage.MirrorInRightToLeft = true;
        Title = Add(new UiText
        {
            Id = "promotion.title",
            FontSize = UiPalette.HeadingSize,
            Bold = true,
            Color = UiPalette.Accent,
            HorizontalAlignment = UiTextAlign.Start,
            AutoShrink = true,
            MirrorInRightToLeft = true,
        });
        Title.Place(new Vector2(0f, 0f), new Vector2(250f, 70f), new Vector2(860f, 80f));
        Description = Add(new UiText
        {
            Id = "promotion.description",
            FontSize = UiPalette.BodySize,
            Color = UiPalette.TextMuted,
            HorizontalAlignment = UiTextAlign.Start,
            Wrap = true,
            AutoShrink = true,
            MirrorInRightToLeft = true,
        });
        Description.Place(new Vector2(0f, 0f), new Vector2(250f, 150f), new Vector2(960f, 70f));
        LandscapeBannerImage = Add(new AdPictureView(30f));
        LandscapeBannerImage.Place(new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(1000f, 380f));
        LandscapeBannerImage.Pivot = new Vector2(0.5f, 0f);
        mRewardContent = Add(new PromotionRewardView(64f));
        mRewardContent.Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(300f, 70f));
        mRewardContent.Pivot = new Vector2(0.5f, 1f);
        mRewardContent.Id = "promotion.reward";
        ActionButton = Add(MenuStyle.Button("promotion.action", UiPalette.Confirm, string.Empty, string.Empty, new Vector2(460f, 120f))
            .At(0.5f, 1f, new Vector2(0f, -90f), new Vector2(460f, 120f)));
        // Relies on MenuStyle.Button adding its LanguageText as the first child; if that order
        // changed, the cast would fail as the window is constructed.
        CallToActionText = (LanguageText)ActionButton.GetChild(0);
        ActionButton.Pressed = OnClick;
    }

    public UiText Title { get; }

    public UiText Description { get; }

    public LanguageText CallToActionText { get; }

    public AdPictureView LandscapeBannerImage { get; }

    public AdPictureView IconImage { get; }

    public PromotionRewardView mRewardContent { get; }

    public MenuButton ActionButton { get; }

    public Gift? ShownGift => mGift;

    /// <summary>
    /// Fills the views before opening, so the window does not appear with the previous gift's
    /// content. The description must not be null, as its length is read to hide an empty one.
    /// </summary>
    public void Open(Gift gift)
    {
        mGift = gift ?? throw new ArgumentNullException(nameof(gift));
        var info = gift.Information;
        Title.Text = info.Title;
        Description.Text = info.Description;
        Description.Active = info.Description.Length > 0;
        // The banner has a single text, so it is given for both languages.
        CallToActionText.SetTexts(info.CallToActionText, info.CallToActionText);
        LandscapeBannerImage.Show(info.LandscapeBannerImage);
        IconImage.Show(info.IconImage);
        mRewardContent.Show(gift.RewardOfGift);
        OpenWindow();
    }

    public void OnClick()
    {
        var gift = mGift;
        if (gift is null)
        {
            return;
        }

        // Cleared before the rest, so a second press finds no gift and cannot claim it twice.
        mGift = null;
        // Taken while the window is still open, because the reward flies from where its view
        // stands on the screen. The claim comes last, once the window has been closed.
        var from = MenuStyle.ScreenPointOf(mRewardContent);
        SoundManager.PlayButtonClick();
        CloseWindow();
        gift.Claim(from);
    }
}
