/*
 * Keeps a shop card in step with the daily deal manager and runs the exchange of a watched video
 * for gems. Refresh asks DailyDealManager for the state, stores it in AdState and picks the veil
 * to show; OnPressed and Tick then act on that stored state. Joining a canvas subscribes to the ad
 * service and requests a first video, and leaving it unsubscribes. A press on an available video
 * sets mVideoShowing and hands two callbacks to the ad service. The first to answer clears the
 * flag, and the success callback claims the reward.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The free-gem video card: a few videos a day for a few gems each, with a cool-down between them.
/// It shows the videos left, the cool-down while it runs, a veil while no video is ready and
/// another once the day's videos are watched; a video pays only when watched to the end.
/// </summary>
public sealed class MUIShopVideo : DealCard
{
    public const string WaitEn = "Wait For Next";
    public const string WaitFa = "موجود نیست";
    public const string NoAdEn = "Ads isn’t available now";
    public const string NoAdFa = "ویدیوي براي مشاهده موجود نیست";
    public const string EnoughEn = "You have watched enough ads video today, please try it tomorrow";
    public const string EnoughFa = "شما تمامي ویدیوي هاي امروز را مشاهده کرده اید،براي مشاهده بیشتر فردا تلاش کنید";
    public const string NoRewardEn = "There is no reward because you are not watching video";
    public const string NoRewardFa = "شما ویدیو را کامل مشاهده نکرده اید پس جایزه اي دریافت نمي کنید";

    // While waiting, a missing video is asked for at most this often rather than every frame.
    private const float LoadRequestSeconds = 1f;

    /// <summary>
    /// The service the handlers are attached to, null while unbound. It is kept so that Unbind
    /// detaches from the same object even if GameServices.Ads has changed since.
    /// </summary>
    private IAdService? mAds;
    /// <summary>
    /// True from the press that starts a video until its first answer; both callbacks ignore an
    /// answer that finds it false.
    /// </summary>
    private bool mVideoShowing;
    /// <summary>
    /// Starts at -1, which a count clamped to 0 or more cannot equal, so the first Refresh with a
    /// manager writes the text.
    /// </summary>
    private int mShownRemaining = -1;
    private int mShownSecond = -1;
    private float mSinceLoadRequest;

    public MUIShopVideo(string id)
        : base(id, "FREE GEMS", "الماس رایگان", UiPalette.GemColor)
    {
        IconImage.Icon = UiIcons.Play;
        IconImage.Color = UiPalette.GemColor;
        Footer.Color = UiPalette.Accent;
        Footer.Add(MenuStyle.Label("WATCH", "تماشا", 46f, bold: true, UiPalette.AccentText)).Stretch(10f, 4f, 10f, 4f);
        TitleText.Place(new Vector2(0.5f, 1f), new Vector2(-36f, -140f), new Vector2(120f, 60f));
        TitleText.HorizontalAlignment = UiTextAlign.End;
        // Keeps the plus sign in front of the number when the menu runs right to left.
        TitleText.Direction = UiTextDirection.LeftToRight;
        TitleText.Color = UiPalette.GemColor;
        Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 52f).At(0.5f, 1f, new Vector2(56f, -140f), new Vector2(52f, 52f)));

        var left = Add(new UiPanel { Id = id + ".left", Color = UiPalette.PanelRaised, CornerRadius = 20f, RaycastTarget = false, MirrorInRightToLeft = true }
            .At(1f, 0f, new Vector2(-70f, 130f), new Vector2(110f, 64f)));
        RemainingText = left.Add(FooterText(id + ".remaining", 36f));
        RemainingText.Stretch(6f, 2f, 6f, 2f);

        TimerLayout = Veil(id + ".wait", "NEXT VIDEO IN", "ویدیوی بعدی تا", null);
        // Shifts the veil's first child to make room for the timer: the offsets are 90 apart and
        // half the two heights is 45 + 30 = 75, which leaves a gap of 15.
        TimerLayout.GetChild(0).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(380f, 60f));
        TimerText = TimerLayout.Add(FooterText(id + ".timer", 64f).At(0.5f, 0.5f, new Vector2(0f, 30f), new Vector2(300f, 90f)));
        TimerText.Color = UiPalette.Accent;
        NoAdLayout = Veil(id + ".noad", "NO VIDEO RIGHT NOW", "فعلا ویدیویی موجود نیست", null);
        UnavailableLayout = Veil(id + ".done", "ALL WATCHED\nCOME BACK TOMORROW", "همه دیده شد\nفردا برگردید", UiIcons.Check);
    }

    public UiText RemainingText { get; }

    public UiText TimerText { get; }

    public UiPanel TimerLayout { get; }

    public UiPanel NoAdLayout { get; }

    public UiPanel UnavailableLayout { get; }

    /// <summary>
    /// The state as of the last Refresh. Until the first one it is NoAd, so a press would request a
    /// video rather than try to show one.
    /// </summary>
    public GiftAdState AdState { get; private set; } = GiftAdState.NoAd;

    protected override bool NeedsTick => true;

    public override void Refresh()
    {
        // Without a manager there is no state to show, so the card hides and AdState keeps its
        // last value.
        if (DailyDealManager.Instance is not { } deals)
        {
            Active = false;
            return;
        }

        AdState = deals.CheckAdReward();
        var remaining = Math.Max(0, deals.RemainingAds);
        if (remaining != mShownRemaining)
        {
            mShownRemaining = remaining;
            RemainingText.Text = remaining.ToString(CultureInfo.InvariantCulture);
        }

        UnavailableLayout.Active = AdState == GiftAdState.Unavailable;
        TimerLayout.Active = AdState == GiftAdState.WaitForNext;
        NoAdLayout.Active = AdState == GiftAdState.NoAd;
        if (AdState == GiftAdState.WaitForNext)
        {
            ShowTimer(deals.RemainingTimeForNextVideo());
        }
    }

    protected override void OnPressed()
    {
        switch (AdState)
        {
            case GiftAdState.Available:
                // Flag and loading screen come before ShowAdd, so an answer given during the call
                // still passes the callbacks' guard and can take the loading screen down.
                mVideoShowing = true;
                Loading.Instance.Show(null, LoadingType.Conecting);
                GameServices.Ads.ShowAdd(AdZoneType.FreeGem, OnVideoSucceeded, OnVideoFailed);
                break;
            case GiftAdState.WaitForNext:
                ProgressionLinks.Alerts.ShowDialogAlert(WaitEn, WaitFa);
                break;
            case GiftAdState.NoAd:
                ProgressionLinks.Alerts.ShowDialogAlert(NoAdEn, NoAdFa);
                GameServices.Ads.PrepareAdd(AdZoneType.FreeGem);
                break;
            // Covers Unavailable, when the day's videos are used up.
            default:
                GameServices.DialogBox.Show(DialogType.Dialog, EnoughEn, EnoughFa, null);
                break;
        }

        Refresh();
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        base.Tick(unscaledDeltaTime);
        // NoAd is not polled here; the card leaves that state through a Refresh from a press or
        // from one of the ad service's events.
        if (!IsActiveInHierarchy || AdState == GiftAdState.NoAd || DailyDealManager.Instance is not { } deals)
        {
            return;
        }

        if (AdState == GiftAdState.WaitForNext)
        {
            mSinceLoadRequest += unscaledDeltaTime;
            // The counter keeps running while a video is ready, so if that video goes missing the
            // next request can go out at once; each request starts the count again from 0.
            if (mSinceLoadRequest >= LoadRequestSeconds && !GameServices.Ads.AdVideoAvailable(AdZoneType.FreeGem))
            {
                mSinceLoadRequest = 0f;
                GameServices.Ads.PrepareAdd(AdZoneType.FreeGem);
            }

            ShowTimer(deals.RemainingTimeForNextVideo());
        }

        Refresh();
    }

    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        if (Canvas is null)
        {
            Unbind();
            return;
        }

        // A move straight from one canvas to another finds mAds set and skips this, so the
        // handlers are not attached twice.
        if (mAds is null)
        {
            mAds = GameServices.Ads;
            mAds.OnVideoWatched += OnVideoWatched;
            mAds.OnAdAvailable += OnAdAvailable;
            if (DailyDealManager.Instance is { } deals)
            {
                TitleText.Text = "+" + deals.GemAmountForVideo.ToString(CultureInfo.InvariantCulture);
            }

            Refresh();
            // Requested after subscribing, so that an OnAdAvailable raised during the call reaches
            // the card.
            mAds.PrepareAdd(AdZoneType.FreeGem);
        }
    }

    private void Unbind()
    {
        if (mAds is not null)
        {
            mAds.OnVideoWatched -= OnVideoWatched;
            mAds.OnAdAvailable -= OnAdAvailable;
            mAds = null;
        }
    }

    private void ShowTimer(float seconds)
    {
        // Rounds up, so 0.3 seconds left still reads as 1 and the display reaches 0 when the time
        // is used up. The text is rebuilt when the whole second changes, not on each tick.
        var second = (int)MathF.Ceiling(seconds);
        if (second != mShownSecond)
        {
            mShownSecond = second;
            TimerText.Text = MathHelper.GetTimeString(second);
        }
    }

    private void OnVideoWatched(AdZoneType type)
    {
        if (type == AdZoneType.FreeGem)
        {
            Refresh();
        }
    }

    private void OnAdAvailable(AdZoneType type)
    {
        if (type == AdZoneType.FreeGem)
        {
            Refresh();
        }
    }

    // An ad layer that answers twice for one video pays once.
    private void OnVideoSucceeded()
    {
        if (!mVideoShowing)
        {
            return;
        }

        // Cleared before anything else, so a later success or failure for the same video returns
        // at the guard and cannot claim again.
        mVideoShowing = false;
        Loading.Instance.DoNotShow();
        GameServices.Ads.PrepareAdd(AdZoneType.FreeGem);
        // Claimed before Refresh, so the state and the count read there come after the claim.
        DailyDealManager.Instance?.ClaimVideoAdReward();
        Refresh();
    }

    private void OnVideoFailed()
    {
        if (!mVideoShowing)
        {
            return;
        }

        // Ends this video without a claim; a success reported after this point is ignored.
        mVideoShowing = false;
        Loading.Instance.DoNotShow();
        GameServices.DialogBox.Show(DialogType.Dialog, NoRewardEn, NoRewardFa, null);
        GameServices.Ads.PrepareAdd(AdZoneType.FreeGem);
        Refresh();
    }
}
