/*
 * Exercises promotion offers in three settings: a whole menu game clicked through as a player
 * would, a bare host holding a GiftManager with a recording ad provider, and the content loader
 * reading a JSON file written on the spot. An offer enters CurrentGift either from
 * CheckToCreateGift, which goes through the promotion list, or from AdManager.SetNativeBanner when
 * an ad network delivers one. CliamGift ends it and, for a listed promotion, puts its link in the
 * key-value store. The managers are reached through static members, so each game or scope has to
 * be built before they are touched.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Game.Tests.menus;

namespace BoltBarrage.Game.Tests.liveops;

public sealed class GiftPromotionTests
{
    [Fact]
    public void From_stage_9_the_home_panel_offers_the_first_promotion_for_a_gem_and_a_claim_pays_and_remembers_it()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        game.RunUntilInputFree();
        var button = menu.HomePanel.PromotionBotton;
        Assert.False(MenuGame.Shown(button));

        var claimed = new List<Gift>();
        GiftManager.OnGiftClaimed += claimed.Add;
        // The stage changes while Home is open, so the test leaves for the shop and comes back
        // before it looks for the button.
        game.Manager.ChangeStage(9);
        menu.ChanagePanel(Panels.Shop);
        menu.ChanagePanel(Panels.Home);
        game.Seconds(0.5f);
        Assert.True(MenuGame.Shown(button));
        // The expected offer is read from the shipped list, so editing the links or texts there
        // does not break this test.
        var first = PromotionContent.Shipped.Defalults[0];
        Assert.Equal(first.URL, button.ShownGift!.Information.URL);
        Assert.Equal("+1", button.mRewardContent.AmountText);

        game.Click(button.Button);
        game.Seconds(0.5f);
        var window = UIManager.Instance.PromotionWindow!;
        Assert.True(window.IsOpen);
        Assert.Equal(first.Title.En, window.Title.Text);
        Assert.Equal(first.CallToAction.En, window.CallToActionText.Text);
        Assert.True(MenuGame.Shown(window.LandscapeBannerImage));
        // The amount is taken just before the click, so the later check is for a gain of one
        // whatever the profile started with.
        var gems = Player.Gems.GemAmount;
        game.Click("promotion.action");
        game.Seconds(2f);

        Assert.False(window.IsOpen);
        Assert.Equal(gems + 1, Player.Gems.GemAmount);
        Assert.False(MenuGame.Shown(button));
        // Single also proves that the event was raised once: a claim announced twice would fail
        // here.
        Assert.Equal(first.URL, Assert.Single(claimed).Information.URL);
        Assert.Null(GiftManager.Instance!.CurrentGift);
        var store = game.Host.GetService<KeyValueStore>()!;
        Assert.Equal(first.URL, store.GetString("ClaimedGiftUrl0"));
        // A clean store means the link is not waiting for a later save, so it would outlast the
        // game closing now.
        Assert.False(store.IsDirty);

        // A visit offers at most once; the next ask offers the next promotion.
        game.Host.RunFrames(2);
        GiftManager.Instance.CheckToCreateGift();
        Assert.Equal(PromotionContent.Shipped.Defalults[1].URL, GiftManager.Instance.CurrentGift!.Information.URL);
        // The event is static and would go on feeding this list after the test. Removing by method
        // group works because two delegates with the same target and method are equal.
        GiftManager.OnGiftClaimed -= claimed.Add;
    }

    [Fact]
    public void Claimed_links_survive_a_restart_and_with_every_promotion_claimed_the_ad_layer_is_asked_for_a_menu_native()
    {
        using var scope = new GiftStoreScope();
        var store = scope.Store;
        // The link has to be stored before the manager's first frame, because by the end of that
        // frame the manager has filled URLOfNatives from the store.
        store.SetString("ClaimedGiftUrl0", PromotionContent.Shipped.Defalults[0].URL);
        var asked = new RecordingProvider();
        AdManager.Instance.Initialize([asked], AdRunPlatform.Android);
        var manager = new GameObject(GiftManager.ObjectName).AddComponent<GiftManager>();
        scope.Host.RunFrames(1);
        Assert.Equal([PromotionContent.Shipped.Defalults[0].URL], manager.URLOfNatives);

        // Entry 0 is already claimed, so the check moves on to entry 1. While a promotion is left,
        // no provider is asked for a native.
        manager.CheckToCreateGift();
        Assert.Equal(PromotionContent.Shipped.Defalults[1].URL, manager.CurrentGift!.Information.URL);
        Assert.Empty(asked.NativeRequests);
        GiftManager.CliamGift(manager.CurrentGift);
        // The number in the key follows the links already held: one was restored under 0, so this
        // one goes under 1.
        Assert.Equal(PromotionContent.Shipped.Defalults[1].URL, store.GetString("ClaimedGiftUrl1"));

        // Both shipped promotions are claimed by now. The recording provider only notes the
        // request and delivers nothing, so CurrentGift stays null. A third shipped promotion would
        // make this step fail.
        manager.CheckToCreateGift();
        Assert.Null(manager.CurrentGift);
        Assert.Equal([AdZoneType.MenuNativeBanner], asked.NativeRequests);
    }

    [Fact]
    public void A_delivered_native_becomes_the_offer_a_gem_for_the_feed_a_third_of_the_stage_coins_for_a_network()
    {
        using var scope = new GiftStoreScope();
        AdManager.Instance.Initialize([new RecordingProvider()], AdRunPlatform.Android);
        var manager = new GameObject(GiftManager.ObjectName).AddComponent<GiftManager>();
        // Emptied before the first frame, so that a delivered native is the only possible source
        // of an offer.
        manager.Defalults = [];
        scope.Host.RunFrames(1);

        var network = Native(AdProviders.Adivery, "https://example.com/a");
        AdManager.Instance.SetNativeBanner(network);
        var gift = manager.CurrentGift!;
        Assert.Same(network, gift.Information);
        Assert.Equal(RewardType.Coin, gift.RewardOfGift!.Type);
        var stageCoins = (double)ProgressionLinks.StageCoins.NormalStageCoin(GameServices.Player.Stage);
        // Compared to three decimals because a third is rarely exact: 100 stage coins would give
        // 33.333.
        Assert.Equal(stageCoins / 3d, (double)gift.RewardOfGift.CoinAmount, 3);

        // One offer at a time: a second native waits for the next chance.
        AdManager.Instance.SetNativeBanner(Native(AdProviders.Zephal, "https://example.com/b"));
        Assert.Same(gift, manager.CurrentGift);

        // A network's native is not remembered against a later one with the same link.
        GiftManager.CliamGift(gift);
        var feed = Native(AdProviders.Zephal, "https://example.com/a");
        AdManager.Instance.SetNativeBanner(feed);
        // The link is the one just claimed from Adivery, yet it is offered again. Only the
        // provider differs, and that turns the reward from coins into one gem.
        Assert.Equal((RewardType.Gem, 1), (manager.CurrentGift!.RewardOfGift!.Type, manager.CurrentGift.RewardOfGift.Count));
    }

    /// <summary>
    /// Each row supplies the start of an entry whose other fields are valid, so the error can only
    /// come from that row's head.
    /// </summary>
    [Theory]
    [InlineData("\"url\": \"file:///etc/passwd\",", "defalults[0].url: \"file:///etc/passwd\" is not an http, https or market address")]
    [InlineData("\"url\": \"javascript:alert(1)\",", "defalults[0].url:")]
    [InlineData("\"url\": \"https://a.example/x\", \"title\": \"A title far longer than forty characters, too long\",", "defalults[0].title: must be 1 to 40 characters")]
    public void Promotions_are_checked_when_they_load(string head, string error)
    {
        var entry = "{ " + head + " \"title\": \"T\", \"titleFa\": \"ت\", \"description\": \"\", \"descriptionFa\": \"\", \"callToAction\": \"GO\", \"callToActionFa\": \"برو\", \"icon\": { \"top\": \"#112233\", \"bottom\": \"#445566\", \"seed\": 1 } }";
        // The third row brings its own title, so the default one is cut out; otherwise the entry
        // would hold the field twice.
        if (head.Contains("\"title\"", StringComparison.Ordinal))
        {
            entry = entry.Replace(" \"title\": \"T\",", string.Empty, StringComparison.Ordinal);
        }

        var folder = Directory.CreateTempSubdirectory("bb-promocontent-").FullName;
        File.WriteAllText(Path.Combine(folder, PromotionContent.FileName), "{ \"defalults\": [ " + entry + " ] }");
        var ex = Assert.Throws<ContentException>(() => PromotionContent.Load(folder));
        // The message must name the file, the entry and the field. The second row stops after the
        // field name, leaving the wording of the reason open.
        Assert.Contains("content/promotions.json: " + error, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_promotions_load()
    {
        var promotions = PromotionContent.Shipped.Defalults;
        Assert.NotEmpty(promotions);
        Assert.All(promotions, p => Assert.True(UrlPolicy.IsAllowed(p.URL)));
    }

    /// <summary>
    /// Only the provider and the link vary, as the tests here turn on those two.
    /// </summary>
    private static NativeBannerInfo Native(AdProviders provider, string url) =>
        new(provider, AdZoneType.MenuNativeBanner, "Title", "Text", "Go", null, null, new AdPicture(new UiColorCode(1, 2, 3), new UiColorCode(4, 5, 6), 1), null) { URL = url };

    /// <summary>
    /// Notes which natives are asked for and never delivers one; tests hand natives to AdManager
    /// themselves.
    /// </summary>
    private sealed class RecordingProvider : AdProviderControler
    {
        public List<AdZoneType> NativeRequests { get; } = [];

        public override void Init() => SetIsInit(true);

        public override void RequestVideoAd(AdZoneType type)
        {
        }

        public override void ShowNativeBanner(AdZoneType type) => NativeRequests.Add(type);

        public override void HideStandardBanner(AdZoneType type)
        {
        }

        public override void ShowStandardBanner(BannerType bannerType, AdZoneType type, BannerPosition position)
        {
        }

        public override void ShowVideo(VideoAdInfo adInfo)
        {
        }

        public override AdProviders ControlerProviderType() => AdProviders.TapsellPlus;

        /// <summary>
        /// Fits the Android run platform that the tests pass to Initialize.
        /// </summary>
        public override AdPlatform ControlerPlatformeType() => AdPlatform.AndroidOnly;
    }
}
