namespace BoltBarrage.Game;

/// <summary>
/// Which market the build is published on, from the services settings; never changed while the
/// game runs. It fills <see cref="GameServices.Market"/>, so the language default and the version
/// check read the same market.
/// </summary>
public sealed class MarketManager : IMarketInfo
{
    public MarketManager(ServicesSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        CurrentMarket = settings.Market;
    }

    /// <summary>The market of the game running on the current host, when the shop is installed.</summary>
    public static MarketManager? Instance => GameServices.Market as MarketManager;

    public Markets CurrentMarket { get; }

    public string CurrentMarketName => CurrentMarket.ToString();

    public ServicesSettings Settings { get; }

    public string PackageName => Settings.PackageName;

    /// <summary>Makes the manager of the settings and puts it in the market slot.</summary>
    public static MarketManager Install(ServicesSettings settings)
    {
        var manager = new MarketManager(settings);
        GameServices.Market = manager;
        Log.df("[MarketManager] {0}", settings);
        return manager;
    }

    /// <summary>The address of the application's page at <paramref name="market"/>; empty for a market without one.</summary>
    public static string RateUsUrl(Markets market, string packageName) => market switch
    {
        Markets.CafeBazaar => "bazaar://details?id=" + packageName,
        Markets.GooglePlay => "market://details?id=" + packageName,
        Markets.Myket => "myket://comment?id=" + packageName,
        Markets.IranApps => "iranapps://app/" + packageName + "?a=comment&r=5",
        Markets.Charkhooneh => "jhoobin://comment?q=" + packageName,
        _ => string.Empty,
    };

    /// <summary>Opens the market's page of the game, where the player can rate it.</summary>
    public void OpenRateUs()
    {
        var url = RateUsUrl(CurrentMarket, PackageName);
        if (url.Length > 0)
        {
            ServiceLinks.Urls.Open(url);
        }
    }
}
