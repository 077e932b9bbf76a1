/*
 * Offers energy in two ways, for gems and for watching a video, and keeps the video offer in step
 * with the ad layer. Open shows the window, runs Initialize the first time only, then calls
 * Refresh, which both button handlers, both video callbacks and the ad layer's event also call.
 * Initialize subscribes to that event and Release unsubscribes. Both ways of getting energy end in
 * a Reward claimed from the screen position of the amount shown on its card.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The energy window of the menu: a full pack for gems and a few points for a video. The prices
/// and amounts are read once, at the first opening, and kept for the window's life. Bought or
/// watched energy flies from the amount it was bought at.
/// </summary>
public sealed class UIEnergyWindow : UIWindow
{
    public const string BuyEventName = "Buy_Energy";
    public const string VideoEventName = "Watch_Energy_Video";
    public const string NoRewardEn = "There is no rewards because you are not watching video";
    public const string NoRewardFa = "شما ویدیو را کامل مشاهده نکرده اید پس جایزه اي دریافت نمي کنید";
    public const string AdNotLoadedEn = "Ad not loaded";
    public const string AdNotLoadedFa = "تبلیغ آماده نیست";

    /// <summary>
    /// The ad layer whose event this window is subscribed to, or null when it is not. Release needs
    /// this same object to unsubscribe.
    /// </summary>
    private IAdService? mAds;
    private bool mIsInit;
    /// <summary>
    /// True from the start of a video until its first answer. It is what lets VideoWatched and
    /// VideoSkipped tell a first answer from a repeated one.
    /// </summary>
    private bool mVideoShowing;

    public UIEnergyWindow()
    {
        Id = "energy.window";
        Size = new Vector2(1240f, 820f);

        Add(MenuStyle.Label("ENERGY", "انرژی", UiPalette.TitleSize, bold: true)
            .At(0.5f, 0f, new Vector2(0f, 90f), new Vector2(800f, 100f))).Id = "energy.title";
        AddCloseButton("energy.close");

        var cards = Add(new UiHorizontalLayout
        {
            Name = "Offers",
            Spacing = 48f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        // Leaves 1120 by 580 of the 1240 by 820 window. Two cards of 520 with 48 between take 1088
        // by 560, so a wider card or gap needs a wider window.
        cards.Stretch(60f, 180f, 60f, 60f);

        var pack = cards.Add(OfferCard("energy.pack"));
        pack.Add(MenuStyle.Icon(UiIcons.Energy, UiPalette.EnergyColor, 200f).At(0.5f, 0f, new Vector2(0f, 130f), new Vector2(200f, 200f)));
        LargEnergyAmount = pack.Add(AmountText("energy.pack.amount").At(0.5f, 0f, new Vector2(0f, 270f), new Vector2(400f, 80f)));
        BuyButton = pack.Add(MenuStyle.Button("energy.buy", UiPalette.Confirm, string.Empty, string.Empty, new Vector2(380f, 130f))
            .At(0.5f, 1f, new Vector2(0f, -100f), new Vector2(380f, 130f)));
        // Hides the button's first child so that the gem icon and the price can take its place; it
        // must run while that child is still the first.
        BuyButton.GetChild(0).Active = false;
        BuyButton.Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 72f).At(0.5f, 0.5f, new Vector2(-70f, 0f), new Vector2(72f, 72f)));
        GemCost = BuyButton.Add(new UiText
        {
            Id = "energy.buy.cost",
            FontSize = 56f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        }.At(0.5f, 0.5f, new Vector2(40f, 0f), new Vector2(180f, 100f)));
        BuyButton.Pressed = Buy_OnClick;

        var video = cards.Add(OfferCard("energy.video"));
        video.Add(MenuStyle.Icon(UiIcons.Play, UiPalette.Accent, 150f).At(0.5f, 0f, new Vector2(0f, 130f), new Vector2(150f, 150f)));
        SmallEnergyAmount = video.Add(AmountText("energy.video.amount").At(0.5f, 0f, new Vector2(0f, 270f), new Vector2(400f, 80f)));
        var left = video.Add(new Widget { Name = "Remaining", MirrorInRightToLeft = true }.At(0.5f, 0f, new Vector2(0f, 340f), new Vector2(460f, 50f)));
        var leftLabel = left.Add(MenuStyle.Label("VIDEOS LEFT TODAY:", "ویدیوهای باقی مانده امروز:", UiPalette.SmallSize * 0.8f, color: UiPalette.TextMuted));
        leftLabel.HorizontalAlignment = UiTextAlign.End;
        leftLabel.MirrorInRightToLeft = true;
        leftLabel.AutoShrink = true;
        // Keeps 70 free at the end of the row for the count, which is 60 wide, so 10 remain
        // between them.
        leftLabel.Stretch(0f, 0f, 70f, 0f);
        RemainingAdd = left.Add(new UiText
        {
            Id = "energy.video.remaining",
            FontSize = UiPalette.SmallSize,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Start,
            Direction = UiTextDirection.LeftToRight,
            MirrorInRightToLeft = true,
        });
        RemainingAdd.AnchorMin = new Vector2(1f, 0f);
        RemainingAdd.AnchorMax = Vector2.One;
        RemainingAdd.Pivot = new Vector2(1f, 0.5f);
        RemainingAdd.Size = new Vector2(60f, 0f);
        RemainingAdd.MirrorInRightToLeft = true;
        VideoButton = video.Add(MenuStyle.Button("energy.watch", UiPalette.Accent, "WATCH", "تماشا", new Vector2(380f, 130f), textColor: UiPalette.AccentText)
            .At(0.5f, 1f, new Vector2(0f, -100f), new Vector2(380f, 130f)));
        VideoButton.Pressed = Video_OnClick;

        // A veil over the video offer while no video is ready; the button below still answers.
        NoAdsLayout = video.Add(new UiPanel
        {
            Id = "energy.noads",
            Color = new UiColor(8, 12, 24, 190),
            CornerRadius = 36f,
            RaycastTarget = false,
        });
        // Covers the whole video card, while the label below keeps 330 clear at the bottom, where
        // the watch button sits.
        NoAdsLayout.Stretch();
        var noAds = NoAdsLayout.Add(MenuStyle.Label("NO VIDEO RIGHT NOW", "فعلا ویدیویی موجود نیست", UiPalette.BodySize, bold: true, UiPalette.TextMuted));
        noAds.Wrap = true;
        noAds.AutoShrink = true;
        noAds.Stretch(30f, 60f, 30f, 330f);
    }

    public UiText GemCost { get; }

    public UiText RemainingAdd { get; }

    public UiText LargEnergyAmount { get; }

    public UiText SmallEnergyAmount { get; }

    public UiPanel NoAdsLayout { get; }

    public MenuButton BuyButton { get; }

    public MenuButton VideoButton { get; }

    /// <summary>The price of the full pack, fixed at the first opening.</summary>
    public Currency BuyCost { get; private set; } = Currency.GemSack(0);

    /// <summary>
    /// Zero until Initialize copies the base energy into it; BuyCost is the price of exactly this
    /// amount.
    /// </summary>
    public int BuyEnergyAmount { get; private set; }

    public int VideoEnrgyAmount { get; private set; }

    public bool IsInit => mIsInit;

    public void Open()
    {
        OpenWindow();
        if (!mIsInit)
        {
            Initialize();
        }

        // Runs on every opening, since the ad state and the videos left can change between
        // openings while the prices stay fixed.
        Refresh();
    }

    public void Refresh()
    {
        var ads = GameServices.Ads;
        var ready = ads.AdVideoAvailable(AdZoneType.GetEnergy);
        // With no video ready, one is requested and the veil goes up; the layer's availability
        // event later brings control back here to lift it.
        if (!ready)
        {
            ads.PrepareAdd(AdZoneType.GetEnergy);
        }

        RemainingAdd.Text = ads.RemainingAddForZoneType(AdZoneType.GetEnergy).ToString(CultureInfo.InvariantCulture);
        NoAdsLayout.Active = !ready;
    }

    public void Buy_OnClick()
    {
        // Energy is granted and the event logged only when Pay returns true. The price charged is
        // the stored one, so it matches the number on the button.
        if (Player.Pay(BuyCost))
        {
            new Reward(RewardType.Energy, BuyEnergyAmount).Claim(ScreenPoint(LargEnergyAmount), withDrop: true);
            BattleLinks.Analytics.SetDesignEvent(BuyEventName, string.Empty);
        }

        Refresh();
    }

    public void Video_OnClick()
    {
        var ads = GameServices.Ads;
        if (ads.AdVideoAvailable(AdZoneType.GetEnergy))
        {
            // Raised before ShowAdd, because a layer that answers within that call would otherwise
            // find the flag down and its answer would be ignored.
            mVideoShowing = true;
            ads.ShowAdd(AdZoneType.GetEnergy, VideoWatched, VideoSkipped);
        }
        else
        {
            // Reached when no video is ready, as the veil lets taps through to the button.
            Alert.Show(AdNotLoadedEn, AdNotLoadedFa, AlertType.Dialog);
        }

        Refresh();
    }

    /// <summary>Lets go of the ad layer; the game-wide interface calls it when it goes.</summary>
    public void Release()
    {
        // Does nothing before the first opening or on a second call, since mAds is null then.
        if (mAds is not null)
        {
            mAds.OnAdAvailable -= OnAdAvailable;
            mAds = null;
        }
    }

    private void Initialize()
    {
        mIsInit = true;
        var energy = EnergyManager.Instance;
        // The price is asked for the same base energy that is credited below, so cost and amount
        // belong together.
        BuyCost = energy.EnergyCost(energy.BaseEnergy);
        BuyEnergyAmount = energy.BaseEnergy;
        VideoEnrgyAmount = energy.VideoEnergy;
        GemCost.Text = BuyCost.GemAmount.ToString(CultureInfo.InvariantCulture);
        LargEnergyAmount.Text = "+" + BuyEnergyAmount.ToString(CultureInfo.InvariantCulture);
        SmallEnergyAmount.Text = "+" + VideoEnrgyAmount.ToString(CultureInfo.InvariantCulture);
        mAds = GameServices.Ads;
        mAds.OnAdAvailable += OnAdAvailable;
    }

    /// <summary>
    /// The zone is ignored because Refresh asks about the energy zone itself; news of another zone
    /// only costs a recheck.
    /// </summary>
    private void OnAdAvailable(AdZoneType availableType) => Refresh();

    // An ad layer that answers twice for one video pays once.
    private void VideoWatched()
    {
        if (!mVideoShowing)
        {
            return;
        }

        mVideoShowing = false;
        new Reward(RewardType.Energy, VideoEnrgyAmount).Claim(ScreenPoint(SmallEnergyAmount), withDrop: true);
        BattleLinks.Analytics.SetDesignEvent(VideoEventName, string.Empty);
        Refresh();
    }

    private void VideoSkipped()
    {
        // Shares its flag with VideoWatched, so whichever answer comes first counts: a skip
        // reported after a full watch shows no dialog, and a watch reported after a skip pays
        // nothing.
        if (!mVideoShowing)
        {
            return;
        }

        mVideoShowing = false;
        GameServices.DialogBox.Show(DialogType.Dialog, NoRewardEn, NoRewardFa, null);
        Refresh();
    }

    /// <summary>The widget's middle in engine screen pixels (y up), where a flying reward starts.</summary>
    private Vector3 ScreenPoint(Widget widget)
    {
        // Uses the window's own canvas, or the interface's when it has none.
        var canvas = Canvas ?? Interface.Canvas;
        // The layout must be up to date before Rect is read, or the reward could start from an old
        // position.
        canvas.EnsureLayout();
        var centre = widget.Rect.Center * canvas.Scale;
        // Canvas y runs down and engine y runs up, so y is flipped. At scale 0.5 on a screen 1080
        // high, a centre of (960, 400) becomes (480, 200) in pixels and then (480, 880).
        return new Vector3(centre.X, canvas.ScreenSize.Y - centre.Y, 0f);
    }

    private static UiPanel OfferCard(string id) => new()
    {
        Id = id,
        Color = UiPalette.PanelRaised,
        CornerRadius = 36f,
        OutlineColor = UiPalette.PanelEdge,
        OutlineWidth = 2f,
        RaycastTarget = false,
        Size = new Vector2(520f, 560f),
    };

    private static UiText AmountText(string id) => new()
    {
        Id = id,
        FontSize = 64f,
        Bold = true,
        Color = UiPalette.EnergyColor,
        HorizontalAlignment = UiTextAlign.Center,
        Direction = UiTextDirection.LeftToRight,
    };
}
