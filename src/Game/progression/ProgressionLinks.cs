namespace BoltBarrage.Game;

/// <summary>
/// Where the profile and rewards reach the parts of the game around them. Each link starts as the
/// plain default kept next to its interface, and the owning manager installs the real one when it
/// starts; a new engine host puts the defaults back.
/// </summary>
public static class ProgressionLinks
{
    private static IPlayerAlerts sAlerts = null!;
    private static IRewardSinks sRewardSinks = null!;
    private static IRewardPresentation sRewardPresentation = null!;
    private static IStageCoins sStageCoins = null!;
    private static IGameLanguage sLanguage = null!;
    private static IGunStore sGunStore = null!;
    private static IPerkCharges sPerkCharges = null!;

    static ProgressionLinks()
    {
        Reset();
        ProgressionStatics.Register(Reset);
    }

    public static IPlayerAlerts Alerts
    {
        get => sAlerts;
        set => sAlerts = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IRewardSinks RewardSinks
    {
        get => sRewardSinks;
        set => sRewardSinks = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IRewardPresentation RewardPresentation
    {
        get => sRewardPresentation;
        set => sRewardPresentation = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IStageCoins StageCoins
    {
        get => sStageCoins;
        set => sStageCoins = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IGameLanguage Language
    {
        get => sLanguage;
        set => sLanguage = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IGunStore GunStore
    {
        get => sGunStore;
        set => sGunStore = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IPerkCharges PerkCharges
    {
        get => sPerkCharges;
        set => sPerkCharges = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static void Reset()
    {
        sAlerts = new LoggedPlayerAlerts();
        sRewardSinks = new UnownedRewardSinks();
        sRewardPresentation = new InstantRewardPresentation();
        sStageCoins = new StandardStageCoins();
        sLanguage = new EnglishLanguage();
        sGunStore = new ShopGunStore();
        sPerkCharges = new PerkManagerCharges();
    }
}
