using System.Globalization;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>
/// The one place that reports to the two analytics back ends: the class-wide helpers other parts
/// call, and the handlers that turn the game's events into reports (bound by <see cref="AnalyticsRunner"/>).
/// Event names are the game's fixed texts and enumerator names, letter for letter: dashboards
/// count them by name. Nothing is shown to the player and nothing is kept in the save.
/// </summary>
public sealed class Analytics : IAnalytics, IBattleAnalytics
{
    private static readonly PerHost<Analytics> sCurrent = new(static () => new Analytics(new MemoryAnalyticsSink()));

    public Analytics(IAnalyticsSink sink)
    {
        Sink = sink ?? throw new ArgumentNullException(nameof(sink));
    }

    /// <summary>The reporter of this host: a memory-only one until <see cref="Install"/> sets the event log.</summary>
    public static Analytics Current => sCurrent.Value;

    public IAnalyticsSink Sink { get; }

    /// <summary>Makes the reporter on the data folder's event log and puts it in every analytics slot.</summary>
    public static Analytics Install(EngineHost host, DataPaths paths, ServicesContent services)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(services);
        var sink = new EventLogAnalyticsSink(
            Path.Combine(paths.Root, EventLogAnalyticsSink.FolderName), host.WallClock, services.EventLogMaxBytes, services.EventLogKeptFiles);
        var analytics = new Analytics(sink);
        sCurrent.Value = analytics;
        GameServices.Analytics = analytics;
        BattleLinks.Analytics = analytics;

        // Starting the typed back end: the keys go to it and nowhere else.
        var keyed = services.TypedEventsGameKey.Length > 0 && services.TypedEventsSecretKey.Length > 0;
        Log.df(
            "[Analytics] Events go to {0} ({1}; typed back end {2}, named back end {3})",
            sink.FilePath,
            services.ToString(),
            keyed ? "keyed" : "without keys",
            services.NamedEventsApiKey.Length > 0 ? "keyed" : "without a key");

        var runner = new GameObject(nameof(AnalyticsRunner));
        GameObject.DontDestroyOnLoad(runner);
        runner.AddComponent<AnalyticsRunner>().Analytics = analytics;
        return analytics;
    }

    /// <summary>A design event of the typed back end and a named event of the same name; <paramref name="type"/> is not used.</summary>
    public static void SetDesignEvent(string name, string type) => BattleLinks.Analytics.SetDesignEvent(name, type);

    public static void SetProgressEvent(bool IsWon, int stageNumber) => GameServices.Analytics.SetProgressEvent(IsWon, stageNumber);

    public static void SetErrorEvent(string message, AnalyticsErrorSeverity severity) => GameServices.Analytics.SetErrorEvent(message, severity);

    void IBattleAnalytics.SetDesignEvent(string eventName, string value) => Design(eventName);

    void IAnalytics.SetProgressEvent(bool IsWon, int stageNumber)
    {
        var n = stageNumber.ToString(CultureInfo.InvariantCulture);
        Sink.Send(new AnalyticsRecord(AnalyticsBackEnd.Typed, "progression", "Stage " + n) { Status = IsWon ? "complete" : "fail" });
        Design("Stage_" + n + "Played");
        Design(IsWon ? "Battle_Won" : "Battle_Fail");
    }

    void IAnalytics.SetErrorEvent(string message, AnalyticsErrorSeverity severity) =>
        Sink.Send(new AnalyticsRecord(AnalyticsBackEnd.Typed, "error", message ?? string.Empty) { Status = severity.ToString() });

    /// <summary>A real-money purchase was asked for.</summary>
    public void OnIAPRequest(string key) => Design("IAP_Requested_" + key);

    /// <summary>
    /// A purchase was granted: the design event, the business event in rials (the price is in
    /// toman, hence × 10) and the revenue report.
    /// </summary>
    public void OnIAPClaimed(string key, long cost, string iapModel)
    {
        Design("IAPBought" + key);
        var rials = cost * 10d;
        Sink.Send(new AnalyticsRecord(AnalyticsBackEnd.Typed, "business", key)
        {
            Currency = "IRR",
            Amount = rials,
            ItemType = iapModel,
            ItemId = key,
            CartType = string.Empty,
        });
        Sink.Send(new AnalyticsRecord(AnalyticsBackEnd.Named, "revenue", key) { Currency = "IRR", Amount = rials });
    }

    public void OnIAPRequest(IAP iap) => OnIAPRequest(iap.Key);

    public void OnIAPClaimed(IAP iap) => OnIAPClaimed(iap.Key, iap.Cost, iap.ModelOfIAP.ToString());

    public void OnShopItemPurchesed(ShopContent content) => OnShopItemPurchesed(content.Type, content.CoinAmount.ToString());

    /// <summary>A gem-priced shop item was bought; a coin item is named by its coin amount text.</summary>
    public void OnShopItemPurchesed(RewardType type, string coinAmountText) =>
        Design(type == RewardType.Coin ? "Coin_" + coinAmountText + "x_Buy" : type + "_Buy");

    /// <summary>The ad layer was asked to load a zone.</summary>
    public void OnVideoNeeded(AdZoneType type) => Design(type + "_Prepare");

    public void OnVideoWatched(AdZoneType type) => Design(type + "_Show");

    /// <summary>A tutorial phase ended, by its phase name.</summary>
    public void OnTutorialFinished(string phaseName) => Design(phaseName + "_Finished");

    public void OnTutorialFinished(TutrialPhase phase) => OnTutorialFinished(phase.ToString());

    public void OnEnergyRefilled() => Design("Energy_Refill");

    public void OnGunUpgrade(Gun gun) => Design(gun.typeOfGun + "_Upgrade");

    public void OnAchivementClaimed(Achivment achivment, AchivmentPhase phase) => Design(achivment.Type.ToString());

    public void OnWarbotEvolved(WarBotData warBot) => Design(warBot.TypeOfRobot + "_Evolved");

    public void OnWarbotUpgrade(WarBotData warBot) => Design(warBot.TypeOfRobot + "_Upgraded");

    public void OnWarbotSlotChanged(IReadOnlyList<WarBotData> slots) => Design("WarbotSlot");

    public void OnPerkActivated(Perk perk) => Design(perk.Type + "_Used");

    public void OnPerkCharged(Perk perk) => Design(perk.Type + "_Charge");

    public void OnPerkUpgraded(Perk perk) => Design(perk.Type + (perk.Level <= 1 ? "_Bought" : "_Upgrade"));

    /// <summary>The scene's start event; the battle also starts the stage's progression.</summary>
    public void OnScensChanged(Scenes scene)
    {
        switch (scene)
        {
            case Scenes.Login:
                Design("Login_Start");
                break;
            case Scenes.MainMenu:
                Design("MainMenu_Start");
                break;
            case Scenes.Game:
                Sink.Send(new AnalyticsRecord(AnalyticsBackEnd.Typed, "progression", "Stage " + GameServices.Player.Stage.ToString(CultureInfo.InvariantCulture))
                {
                    Status = "start",
                });
                Design("Battle_Start");
                break;
        }
    }

    /// <summary>Every gem change: a source when the new amount covers the old one, else a sink, of the difference.</summary>
    public void OnGemChanged(Currency prevCredit, Currency newCredit)
    {
        var before = prevCredit.Gems;
        var after = newCredit.Gems;
        Sink.Send(new AnalyticsRecord(AnalyticsBackEnd.Typed, "resource", "Gem")
        {
            Status = after >= before ? "source" : "sink",
            Currency = "Gem",
            Amount = Math.Abs((long)after - before),
            ItemType = "Gem",
            ItemId = "Gem",
        });
    }

    private void Design(string name)
    {
        Sink.Send(new AnalyticsRecord(AnalyticsBackEnd.Typed, "design", name));
        Sink.Send(new AnalyticsRecord(AnalyticsBackEnd.Named, "event", name));
    }
}

/// <summary>
/// Binds the game's events to <see cref="Analytics"/> for as long as the game runs, and has the
/// sink write its buffer every few seconds, after each save, on focus loss and (waiting) on quit.
/// </summary>
public sealed class AnalyticsRunner : Component
{
    public const float FlushSeconds = 2f;

    private float mSinceFlush;
    private DataStore? mStore;
    private IAdService? mAds;
    private Analytics? mBound;

    public Analytics? Analytics { get; set; }

    protected override void OnStart()
    {
        var analytics = Analytics ??= Game.Analytics.Current;
        mBound = analytics;
        Player.OnGemChanged += analytics.OnGemChanged;
        EnergyManager.OnEnergyRefilled += analytics.OnEnergyRefilled;
        GunManager.OnGunUpgrade += analytics.OnGunUpgrade;
        AchivmentManager.OnAchivementClaimed += analytics.OnAchivementClaimed;
        WarBotManager.OnWarbotEvolved += analytics.OnWarbotEvolved;
        WarBotManager.OnWarbotUpgrade += analytics.OnWarbotUpgrade;
        WarBotManager.OnWarbotSlotChanged += analytics.OnWarbotSlotChanged;
        PerkManager.OnActivated += analytics.OnPerkActivated;
        PerkManager.OnCharged += analytics.OnPerkCharged;
        PerkManager.OnUpgraded += analytics.OnPerkUpgraded;
        TutorialManager.OnTutorialFinished += analytics.OnTutorialFinished;
        ShopManager.OnIAPRequest += analytics.OnIAPRequest;
        ShopManager.OnIAPClaimed += analytics.OnIAPClaimed;
        ShopManager.OnShopItemPurchesed += analytics.OnShopItemPurchesed;
        GameManager.OnScensChanged += OnScensChanged;
        FollowAds();
    }

    protected override void OnDestroyed()
    {
        var analytics = mBound;
        if (analytics is null)
        {
            return;
        }

        Player.OnGemChanged -= analytics.OnGemChanged;
        EnergyManager.OnEnergyRefilled -= analytics.OnEnergyRefilled;
        GunManager.OnGunUpgrade -= analytics.OnGunUpgrade;
        AchivmentManager.OnAchivementClaimed -= analytics.OnAchivementClaimed;
        WarBotManager.OnWarbotEvolved -= analytics.OnWarbotEvolved;
        WarBotManager.OnWarbotUpgrade -= analytics.OnWarbotUpgrade;
        WarBotManager.OnWarbotSlotChanged -= analytics.OnWarbotSlotChanged;
        PerkManager.OnActivated -= analytics.OnPerkActivated;
        PerkManager.OnCharged -= analytics.OnPerkCharged;
        PerkManager.OnUpgraded -= analytics.OnPerkUpgraded;
        TutorialManager.OnTutorialFinished -= analytics.OnTutorialFinished;
        ShopManager.OnIAPRequest -= analytics.OnIAPRequest;
        ShopManager.OnIAPClaimed -= analytics.OnIAPClaimed;
        ShopManager.OnShopItemPurchesed -= analytics.OnShopItemPurchesed;
        GameManager.OnScensChanged -= OnScensChanged;
        LeaveAds();

        if (mStore is not null)
        {
            mStore.OnSaved -= OnSaved;
        }

        analytics.Sink.Flush(wait: true);
        mBound = null;
    }

    protected override void OnUpdate()
    {
        mSinceFlush += Clock.UnscaledDeltaTime;
        if (mSinceFlush >= FlushSeconds)
        {
            mSinceFlush = 0f;
            mBound?.Sink.Flush(wait: false);
        }
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            mBound?.Sink.Flush(wait: false);
        }
    }

    protected override void OnQuit() => mBound?.Sink.Flush(wait: true);

    private void OnScensChanged(Scenes scene)
    {
        mBound?.OnScensChanged(scene);

        // The ad layer may take its slot after this started: follow it.
        if (mBound is not null && !ReferenceEquals(GameServices.Ads, mAds))
        {
            LeaveAds();
            FollowAds();
        }

        // The save store lives from the login scene on: it is found at the first announcement.
        if (mStore is null && GameObject.FindObjectOfType<DataStore>() is { } store)
        {
            mStore = store;
            store.OnSaved += OnSaved;
        }
    }

    private void FollowAds()
    {
        if (mBound is null)
        {
            return;
        }

        mAds = GameServices.Ads;
        mAds.OnVideoWatched += mBound.OnVideoWatched;
        if (mAds is AdManager manager)
        {
            manager.onVideoNeeded += mBound.OnVideoNeeded;
        }
    }

    private void LeaveAds()
    {
        if (mAds is null || mBound is null)
        {
            return;
        }

        mAds.OnVideoWatched -= mBound.OnVideoWatched;
        if (mAds is AdManager manager)
        {
            manager.onVideoNeeded -= mBound.OnVideoNeeded;
        }

        mAds = null;
    }

    private void OnSaved(DataSnapshot snapshot) => mBound?.Sink.Flush(wait: false);
}
