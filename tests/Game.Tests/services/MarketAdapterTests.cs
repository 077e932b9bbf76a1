/*
 * Checks how market data is turned into the game's own terms, then two purchases in which the
 * timing of the market's answers matters. The conversion tests call static parsers and mappers
 * directly. The address tests cover which page a market opens for rating and which addresses may
 * be opened at all. The last two run a whole ShopGame and compare gems with a count read
 * beforehand, since the player's state is reached through statics.
 */
namespace BoltBarrage.Game.Tests.services;

public sealed class MarketAdapterTests
{
    /// <summary>
    /// The parser joins the Persian digits and skips the separators, so the text gives 120000; the
    /// division by ten is done here, giving 12000. Latin digits count as no price, and a number too
    /// large for an int gives 0 instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData("۱۲۰٬۰۰۰ ریال", 10, 12000)]
    [InlineData("۱۲۰٬۰۰۰ ریال", 1, 120000)]
    [InlineData("120,000 Rial", 10, 0)]
    [InlineData("", 1, 0)]
    [InlineData("۹۹۹۹۹۹۹۹۹۹۹۹ ریال", 1, 0)]
    public void Prices_count_persian_digits_only_and_the_rial_market_divides_by_ten(string text, int divisor, int toman) =>
        Assert.Equal(toman, MarketIAP.ParsePrice(text) / divisor);

    /// <summary>
    /// Digits are joined across the whole title, so "2 x 500" reads as 2500, not 500 or 1000.
    /// Unlike prices, Latin and Persian digits both count; no digits or too many give 0.
    /// </summary>
    [Theory]
    [InlineData("2 x 500 Gems", 2500)]
    [InlineData("۵۵۰ جم", 550)]
    [InlineData("Gems", 0)]
    [InlineData("12345678901234 Gems", 0)]
    public void Amounts_take_every_digit_of_the_title(string title, int amount) => Assert.Equal(amount, MarketIAP.ParseAmount(title));

    /// <summary>
    /// The two adapters read 1 and 2 the opposite way round, so their mappings cannot be shared.
    /// Numbers outside 0 to 2 fall to Canceled, which keeps an unknown state from passing as a
    /// purchase.
    /// </summary>
    [Theory]
    [InlineData(0, PurchaseState.Purchased, PurchaseState.Purchased)]
    [InlineData(1, PurchaseState.Canceled, PurchaseState.Refunded)]
    [InlineData(2, PurchaseState.Refunded, PurchaseState.Canceled)]
    [InlineData(5, PurchaseState.Canceled, PurchaseState.Canceled)]
    [InlineData(-1, PurchaseState.Canceled, PurchaseState.Canceled)]
    public void State_numbers_map_per_market(int number, PurchaseState mainThread, PurchaseState threaded)
    {
        Assert.Equal(mainThread, MarketIAP.GetState(number));
        Assert.Equal(threaded, CharkhoonehIAP.GetStateOfPurchesed(number));
    }

    [Fact]
    public void Types_and_the_prefix_map_both_ways_and_an_id_without_the_prefix_passes_unchanged()
    {
        Assert.Equal(IAPType.Subscription, MarketIAP.GetIAPType("subs"));
        Assert.Equal(IAPType.Consumable, MarketIAP.GetIAPType("inapp"));
        Assert.Equal(IAPType.Consumable, MarketIAP.GetIAPType(null));

        // The prefix is added on the way to the market and taken off on the way back. An id that
        // lacks it must come back whole rather than lose its first characters.
        var adapter = new CharkhoonehIAP { CharkhoonehSku = "pre." };
        Assert.Equal("pre.bb_gems", adapter.GetCharkhoonehSKU("bb_gems"));
        Assert.Equal("bb_gems", adapter.GetGlobalSKU("pre.bb_gems"));
        Assert.Equal("bb_gems", adapter.GetGlobalSKU("bb_gems"));
        Assert.Equal(CharkhoonehIAP.DefaultSku, new CharkhoonehIAP().CharkhoonehSku);
    }

    [Theory]
    [InlineData(Markets.CafeBazaar, "bazaar://details?id=com.bb")]
    [InlineData(Markets.GooglePlay, "market://details?id=com.bb")]
    [InlineData(Markets.Myket, "myket://comment?id=com.bb")]
    [InlineData(Markets.IranApps, "iranapps://app/com.bb?a=comment&r=5")]
    [InlineData(Markets.Charkhooneh, "jhoobin://comment?q=com.bb")]
    [InlineData(Markets.SibApp, "")]
    [InlineData(Markets.AppStore, "")]
    public void Rate_us_opens_the_page_of_the_market_in_use(Markets market, string url)
    {
        using var host = new BoltBarrage.Engine.EngineHost();
        var launcher = new RecordingUrlLauncher();
        // The launcher is a static link, so the recorder has to be in place before OpenRateUs
        // runs.
        ServiceLinks.Urls = launcher;
        new MarketManager(new ServicesSettings { Market = market, PackageName = "com.bb" }).OpenRateUs();
        // For a market without a page the launcher must not be called at all, not even with an
        // empty address.
        Assert.Equal(url.Length == 0 ? [] : [url], launcher.Opened);
    }

    /// <summary>
    /// An allowed scheme is not enough: the same kind of address is refused once it holds a space,
    /// a quote or a line break, or has text before the scheme. Letter case in the scheme does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("bazaar://details?id=com.bb", true)]
    [InlineData("iranapps://app/com.bb?a=comment&r=5", true)]
    [InlineData("jhoobin://comment?q=com.bb", true)]
    [InlineData("https://example.org/page", true)]
    [InlineData("HTTP://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\"; rm -rf ~", false)]
    [InlineData("bazaar://details?id=com.bb\n--help", false)]
    [InlineData("-e https://example.org", false)]
    [InlineData("", false)]
    public void Only_web_and_market_addresses_may_be_opened(string url, bool allowed) =>
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));

    [Fact]
    public void The_threaded_market_completes_a_purchase_only_when_the_game_has_the_foreground_back()
    {
        using var shop = new ShopGame("Charkhooneh");
        var adapter = Assert.IsType<CharkhoonehIAP>(shop.Broker.CurrentMarket);

        // Its setup answers from the library's thread.
        Assert.True(shop.WaitFor(() => shop.Broker.IsIapAvailbale));
        var gems = Player.Gems.GemAmount;
        var pack = shop.Shop.GemPackIAP[0];

        // The focus comes back only after the library's thread has answered.
        var states = new List<(bool Granted, bool HasTheOrder)>();
        // Notes, at the instant the focus returns, whether gems were already granted and whether
        // the ledger already holds the order.
        shop.Market.ForegroundReturned += () => states.Add((Player.Gems.GemAmount > gems, shop.Market.Ledger.Count == 1));
        shop.BuyPack(0);
        Assert.True(shop.WaitFor(() => Player.Gems.GemAmount > gems));

        // One entry: the order was written before the focus came back, and the gems came after it.
        Assert.Equal([(false, true)], states);
        // The flag must be down again once handled, or the same answer could be taken for a second
        // purchase.
        Assert.False(adapter.IsPurched);
        Assert.Equal(gems + 100, Player.Gems.GemAmount);
        // The ledger holds the market's prefixed id, while the game's events below carry the plain
        // catalogue key.
        Assert.Equal(CharkhoonehIAP.DefaultSku + pack.Key, shop.Market.Ledger.Single().ProductId);
        Assert.True(shop.WaitFor(() => shop.Market.Ledger.Single().Consumed));
        Assert.Equal(["request " + pack.Key, "claimed " + pack.Key], shop.Events);

        // A cancel is a failure reported at the same moment (once the pack's notice, which takes
        // the taps while it shows, has gone).
        shop.Game.Seconds(4f);
        shop.BuyPack(0, confirm: false);
        Assert.True(shop.WaitFor(() => shop.Dialogs.Length > 0));
        Assert.Equal([IAPManager.PurchaseFailedEn], shop.Dialogs);
        Assert.False(adapter.IsPurcheFailed);
        Assert.Equal(gems + 100, Player.Gems.GemAmount);
    }

    [Fact]
    public void A_consume_asked_twice_while_the_first_is_out_is_asked_once()
    {
        using var shop = new ShopGame();
        var adapter = Assert.IsType<CafeBazarIAP>(shop.Broker.CurrentMarket);
        shop.Market.Faults.DelayFrames = 5;
        // The first consume fails on purpose, which leaves an unconsumed purchase for the restores
        // to find.
        shop.Market.Faults.FailConsume = true;
        shop.BuyPack(0);
        shop.Frames(20);
        shop.Market.Faults.FailConsume = false;
        var gems = Player.Gems.GemAmount;

        // Two restores before either answer: the purchase is listed twice, consumed and granted once.
        shop.Broker.Restore();
        shop.Broker.Restore();
        // Seven frames is past the five-frame delay of the listings but short of the further five
        // of the consume, so the consume is still out here.
        shop.Frames(7);
        Assert.True(adapter.IsConsuming(shop.Shop.GemPackIAP[0].Key));
        shop.Frames(20);
        Assert.Equal(gems + 100, Player.Gems.GemAmount);
        // The first dialog is the failure provoked above; a second one would mean the purchase was
        // consumed twice.
        Assert.DoesNotContain(IAPManager.ConsumeFailedEn, shop.Dialogs.Skip(1));
    }
}
