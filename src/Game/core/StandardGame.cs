using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>The game as the program starts it: every saved-data client in its fixed save order.</summary>
public static class StandardGame
{
    public static GameBootOptions CreateOptions() => new()
    {
        AddDataClients = AddDataClients,
    };

    /// <summary>Checks the authored content first, so a broken file stops the start with its name, not a battle later.</summary>
    public static void Install(EngineHost host, DataPaths paths)
    {
        _ = GameContent.Shipped;
        // Scene loads are instant here; three quarters of a second lets the player see the login
        // screen and its bar instead of a flash.
        host.Scenes.BackgroundLoadFrames = 45;
        _ = GunContent.Shipped;
        _ = UpgradeContent.Shipped;
        _ = EnergyContent.Shipped;
        _ = LevelContent.Shipped;
        _ = WarbotContent.Shipped;
        _ = GadgetContent.Shipped;
        _ = QuestContent.Shipped;
        _ = AchievementContent.Shipped;
        _ = PerkContent.Shipped;
        _ = SettingContent.Shipped;
        _ = ServicesContent.Shipped;
        _ = TutorialContent.Shipped;
        _ = AdContent.Shipped;
        _ = DealContent.Shipped;
        _ = GiftCodeContent.Shipped;
        _ = PromotionContent.Shipped;

        // The market decides the first language, so it is known before the settings load.
        var market = ServicesSettings.ForDataFolder(paths.Root);
        MarketManager.Install(market);
        var catalogue = ShopCatalogue.LoadShipped();
        GameBoot.Install(host, paths, new GameBootOptions
        {
            AddDataClients = root => AddDataClients(root).Append(ShopManager.Build(root.Transform, market, catalogue, paths)),
        });

        // Both are there before the login screen starts: its logo follows the language, and the
        // back key's question needs the dialog box from the first screen on.
        Setting.Install(host);
        SoundManager.Create();
        MusicManager.Create();
        ResolutionManager.Create(SettingContent.Shipped);
        UIManager.Create();

        var services = ServicesContent.ForDataFolder(paths);
        Analytics.Install(host, paths, services);
        NotificationManager.Install(paths.Root, NotificationManager.ServiceFromSetting(paths));
        VersionControler.Instance.Services = services;
        GameServices.VersionCheck = VersionControler.Instance;
        ZephalAdsControler.Instance.Services = services;
        AdManager.Install(AdContent.ForDataFolder(paths));
        DevelopmentBuild.Install(host);
    }

    // The names are the keys of every snapshot: never rename them.
    private static IEnumerable<GameObject> AddDataClients(GameObject root)
    {
        // Not saved, but lasting like the clients: the game manager asks it for every selected stage.
        var stages = new GameObject(nameof(NormalStageManger));
        stages.Transform.SetParent(root.Transform);
        GameServices.Stages = stages.AddComponent<NormalStageManger>();

        // Not saved either: the pictures of the rewards and the notices of rewards given outside a claim.
        var showing = new GameObject(RewardShowingManager.ObjectName);
        showing.Transform.SetParent(root.Transform);
        showing.AddComponent<RewardShowingManager>();

        var player = new GameObject(Player.ObjectName);
        player.Transform.SetParent(root.Transform);
        player.AddComponent<Player>();
        yield return player;

        var guns = new GameObject(GunCollection.ObjectName);
        guns.Transform.SetParent(root.Transform);
        guns.AddComponent<GunCollection>();
        yield return guns;

        var upgrades = new GameObject(UpgradeManger.ObjectName);
        upgrades.Transform.SetParent(root.Transform);
        upgrades.AddComponent<UpgradeManger>();
        yield return upgrades;

        var energy = new GameObject(EnergyManager.ObjectName);
        energy.Transform.SetParent(root.Transform);
        energy.AddComponent<EnergyManager>();
        yield return energy;

        var levels = new GameObject(LevelUpManager.ObjectName);
        levels.Transform.SetParent(root.Transform);
        levels.AddComponent<LevelUpManager>();
        yield return levels;

        var warbots = new GameObject(WarBotManager.ObjectName);
        warbots.Transform.SetParent(root.Transform);
        warbots.AddComponent<WarBotManager>();
        yield return warbots;

        var widgets = new GameObject(WidgetManager.ObjectName);
        widgets.Transform.SetParent(root.Transform);
        widgets.AddComponent<WidgetManager>();
        yield return widgets;

        var deck = new GameObject(DeckManager.ObjectName);
        deck.Transform.SetParent(root.Transform);
        deck.AddComponent<DeckManager>();
        yield return deck;

        var loots = new GameObject(AvailableLootBoxManager.ObjectName);
        loots.Transform.SetParent(root.Transform);
        loots.AddComponent<AvailableLootBoxManager>();
        yield return loots;

        // Not saved: it fills its pools from the collections once the game has started.
        var picker = new GameObject(CardPicker.ObjectName);
        picker.Transform.SetParent(root.Transform);
        picker.AddComponent<CardPicker>();

        // Not saved either: the gift codes live in the settings store, read once the game has started.
        var giftCodes = new GameObject(GiftCodeManager.ObjectName);
        giftCodes.Transform.SetParent(root.Transform);
        giftCodes.AddComponent<GiftCodeManager>();

        // Not saved: the claimed promotions' links live in the settings store.
        var gifts = new GameObject(GiftManager.ObjectName);
        gifts.Transform.SetParent(root.Transform);
        gifts.AddComponent<GiftManager>();

        var quests = new GameObject(QuestManager.ObjectName);
        quests.Transform.SetParent(root.Transform);
        quests.AddComponent<QuestManager>();
        yield return quests;

        var achivments = new GameObject(AchivmentManager.ObjectName);
        achivments.Transform.SetParent(root.Transform);
        achivments.AddComponent<AchivmentManager>();
        yield return achivments;

        // Each perk saves under its kind's name; the slots load after them and take them back.
        foreach (var perk in PerkManager.Build(root.Transform, PerkContent.Shipped))
        {
            yield return perk;
        }

        var slots = new GameObject(PerkSlotManager.ObjectName);
        slots.Transform.SetParent(root.Transform);
        slots.AddComponent<PerkSlotManager>();
        yield return slots;

        var tutorial = new GameObject(TutorialManager.ObjectName);
        tutorial.Transform.SetParent(root.Transform);
        tutorial.AddComponent<TutorialManager>();
        yield return tutorial;

        var deals = new GameObject(DailyDealManager.ObjectName);
        deals.Transform.SetParent(root.Transform);
        deals.AddComponent<DailyDealManager>();
        yield return deals;

        var specials = new GameObject(SpecialOfferManager.ObjectName);
        specials.Transform.SetParent(root.Transform);
        specials.AddComponent<SpecialOfferManager>();
        yield return specials;
    }
}
