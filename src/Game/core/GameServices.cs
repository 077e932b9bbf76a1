namespace BoltBarrage.Game;

/// <summary>
/// One slot per interface for the parts of the game that the core calls but that are built
/// elsewhere. Every slot starts with a plain default (a new player, English, no dialog on screen);
/// the real component replaces it by setting the slot when it is created (for example the
/// player profile sets <see cref="Player"/> to itself). A new engine host empties every slot, so
/// each host, and each test, starts afresh.
/// </summary>
public static class GameServices
{
    private static readonly PerHost<IPlayerProgress> sPlayer = new(static () => new NewPlayerProgress());
    private static readonly PerHost<IStageSource> sStages = new(static () => new NumberedStageSource());
    private static readonly PerHost<IOfflineCoins> sOfflineCoins = new(static () => new NoOfflineCoins());
    private static readonly PerHost<ILanguageSetting> sLanguage = new(static () => new DefaultLanguage());
    private static readonly PerHost<IMarketInfo> sMarket = new(static () => new MarketManager(new ServicesSettings()));
    private static readonly PerHost<IAnalytics> sAnalytics = new(static () => Game.Analytics.Current);
    private static readonly PerHost<ILocalNotifications> sNotifications = new(static () => NotificationManager.Install(null, null));
    private static readonly PerHost<IAdService> sAds = new(static () => AdManager.Instance);
    private static readonly PerHost<IVersionCheck> sVersionCheck = new(static () => VersionControler.Instance);
    private static readonly PerHost<IDialogBox> sDialogBox = new(static () => new LoggedDialogBox());

    public static IPlayerProgress Player
    {
        get => sPlayer.Value;
        set => sPlayer.Value = value;
    }

    public static IStageSource Stages
    {
        get => sStages.Value;
        set => sStages.Value = value;
    }

    public static IOfflineCoins OfflineCoins
    {
        get => sOfflineCoins.Value;
        set => sOfflineCoins.Value = value;
    }

    public static ILanguageSetting Language
    {
        get => sLanguage.Value;
        set => sLanguage.Value = value;
    }

    public static IMarketInfo Market
    {
        get => sMarket.Value;
        set => sMarket.Value = value;
    }

    public static IAnalytics Analytics
    {
        get => sAnalytics.Value;
        set => sAnalytics.Value = value;
    }

    public static ILocalNotifications Notifications
    {
        get => sNotifications.Value;
        set => sNotifications.Value = value;
    }

    public static IAdService Ads
    {
        get => sAds.Value;
        set => sAds.Value = value;
    }

    public static IVersionCheck VersionCheck
    {
        get => sVersionCheck.Value;
        set => sVersionCheck.Value = value;
    }

    public static IDialogBox DialogBox
    {
        get => sDialogBox.Value;
        set => sDialogBox.Value = value;
    }

    /// <summary>True when the current language is Persian.</summary>
    public static bool IsPersian => Language.CurrentLanguage == Game.Language.Fa;
}
