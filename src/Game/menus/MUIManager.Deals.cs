namespace BoltBarrage.Game;

/// <summary>The menu's share of the daily deals and the special offer.</summary>
public sealed partial class MUIManager
{
    public const string BackRewardEn = "Welcome back, commander! A gift for your return";
    public const string BackRewardFa = "خوش برگشتی فرمانده! هدیه ای برای بازگشت شما";

    private UISpecialOfferWindow? mSpecialOfferWindow;

    public UISpecialOfferWindow? SpecialOfferWindow => mSpecialOfferWindow;

    /// <summary>Opens the special-offer window (made the first time it is needed) with the offer.</summary>
    public void OpenSpecialOfferWindow(SpeciallOfferIAP special)
    {
        mSpecialOfferWindow ??= new UISpecialOfferWindow();
        mSpecialOfferWindow.OpenWindow(special);
    }

    /// <summary>The shop's badges: an unclaimed free gift, or a free-gem video ready now.</summary>
    private void ShowDealBadges()
    {
        if (DailyDealManager.Instance is not { } deals)
        {
            return;
        }

        if (deals.CurrentFree is { State: DailyContentState.Uncailmed })
        {
            ShowNotificationInFooter(NotificationType.GiftAlert, Panels.Shop);
        }

        if (deals.RemainingAds > 0 && deals.RemainingTimeForNextVideo() <= 0f)
        {
            ShowNotificationInFooter(NotificationType.VideoAlert, Panels.Shop);
        }
    }

    /// <summary>The welcome-back reward waits in the reward window; it is gone once claimed, and the game saves when it is paid.</summary>
    private void OpenBackReward()
    {
        if (DailyDealManager.Instance is not { BackReward: { } bag } deals)
        {
            return;
        }

        OpenRewardWindow(bag, deals.UseBackReward, BackRewardEn, BackRewardFa);
        RewardWindow.OnClaimFinished = static () => GameManager.Instance?.SaveGame();
    }
}
