/*
 * Runs purchases from the Buy press to the grant in a whole ShopGame, with a local market whose
 * faults can be switched on. A normal purchase passes through the confirm window, an unconsumed
 * ledger entry, the grant with its save, and last the consumed mark. The tests stop or bend that
 * path at different points and compare gems, ledger, dialogs and the request and claimed events.
 * Answers arrive over frames, so most checks come after Frames has run. Gems are compared with a
 * count read at the start, not with fixed totals.
 */
using BoltBarrage.Game.Tests.core;
using BoltBarrage.Game.Tests.menus;

namespace BoltBarrage.Game.Tests.services;

public sealed class ShopPurchaseTests
{
    [Fact]
    public void A_confirmed_purchase_is_written_to_the_ledger_granted_saved_with_its_order_and_only_then_consumed()
    {
        using var shop = new ShopGame();
        var pack = shop.Shop.GemPackIAP[1];
        var gems = Player.Gems.GemAmount;
        var saves = shop.Game.CountSaves();
        var consumedAtSave = new List<bool>();
        // Subscribed before the purchase, so it catches the ledger's state at the very moment of
        // each save. Single also demands that the order is already in the ledger by then.
        GameManager.DataStore!.OnSaved += _ => consumedAtSave.Add(shop.Market.Ledger.Single().Consumed);

        pack.Buy();
        shop.Frames(2);
        Assert.Equal("۵۵۰ جم", shop.Confirm.ProductText.Text);
        Assert.Equal("۴۵۰٬۰۰۰ ریال", shop.Confirm.PriceText.Text);
        // Opening the window records nothing; the entry appears only once its own buy button is
        // pressed.
        Assert.Empty(shop.Market.Ledger);
        shop.Game.Click("market.confirm.buy");

        // Written before anyone hears of it, unconsumed, in the purchased state.
        var written = Assert.Single(shop.Market.Ledger);
        // State 0 is the number the adapter reads as Purchased.
        Assert.Equal((pack.Key, 0, false), (written.ProductId, written.State, written.Consumed));
        Assert.Equal(gems, Player.Gems.GemAmount);

        shop.Frames(10);
        Assert.Equal(gems + 550, Player.Gems.GemAmount);
        Assert.Equal(["request " + pack.Key, "claimed " + pack.Key], shop.Events);
        Assert.Contains(written.OrderId, shop.Shop.GrantedOrders);
        Assert.True(shop.Market.Ledger.Single().Consumed);

        // The save came inside the consume notification, before the ledger marked it consumed.
        Assert.Equal([false], consumedAtSave.Take(1));
        // The order id must be in the first save after the purchase, because a later restore knows
        // by it that the grant was already made.
        Assert.Contains("\"" + ShopManager.GrantedOrdersKey + "\"", saves[0].Contents, StringComparison.Ordinal);
        Assert.Contains(written.OrderId, saves[0].Contents, StringComparison.Ordinal);
        Assert.Empty(shop.Dialogs);
    }

    [Fact]
    public void A_store_gun_goes_through_the_market_and_its_grant_gives_level_one_once()
    {
        using var shop = new ShopGame("Myket");
        Assert.True(ProgressionLinks.GunStore.IsIapAvailbale);
        var product = shop.Shop.GetGunIAP(GunType.PortalGun)!;
        Assert.Equal(product.CostText, ProgressionLinks.GunStore.CostText(GunType.PortalGun));
        var gun = GunCollection.Instance.DataOf(GunType.PortalGun)!;

        // The upgrade returns false because nothing is owned yet: for a gun sold for money it only
        // opens the market's window, and the level comes with the claim.
        Assert.False(gun.Upgrade(gun.CostForUpgrade(new Number(1, 0))));
        shop.Frames(2);
        Assert.Equal("۶۰٬۰۰۰ تومان", shop.Confirm.PriceText.Text);
        shop.Game.Click("market.confirm.buy");
        shop.Frames(10);

        Assert.Equal(1, gun.Level);
        Assert.Equal(["request " + product.Key, "claimed " + product.Key], shop.Events);
    }

    [Fact]
    public void Cancel_is_a_failed_purchase_and_writes_nothing()
    {
        using var shop = new ShopGame("Myket");
        var gems = Player.Gems.GemAmount;
        shop.BuyPack(0, confirm: false);

        Assert.Empty(shop.Market.Ledger);
        Assert.Equal(gems, Player.Gems.GemAmount);
        Assert.Equal([IAPManager.PurchaseFailedEn], shop.Dialogs);
        // A request without a claim is the mark of a purchase that did not go through.
        Assert.Equal(["request " + shop.Shop.GemPackIAP[0].Key], shop.Events);
    }

    [Fact]
    public void A_failed_consume_keeps_the_purchase_for_the_restore_which_grants_it_once()
    {
        using var shop = new ShopGame();
        var gems = Player.Gems.GemAmount;
        // With the consume failing there is no grant, since gems are given only when the consume
        // is reported back.
        shop.Market.Faults.FailConsume = true;
        shop.BuyPack(0);

        Assert.Equal([IAPManager.ConsumeFailedEn], shop.Dialogs);
        Assert.Equal(gems, Player.Gems.GemAmount);
        // The entry stays unconsumed, and that is what the restore below looks for.
        Assert.False(shop.Market.Ledger.Single().Consumed);

        shop.Market.Faults.FailConsume = false;
        shop.Broker.Restore();
        // Checked before any frame runs: the overlay must be up as soon as the restore is asked,
        // and gone after the answer.
        Assert.True(Loading.Instance.Actived);
        shop.Frames(10);
        Assert.False(Loading.Instance.Actived);
        Assert.Equal(gems + 100, Player.Gems.GemAmount);
        Assert.True(shop.Market.Ledger.Single().Consumed);

        // Nothing is left: the next restore says so and grants nothing.
        shop.Broker.Restore();
        shop.Frames(10);
        Assert.Equal(gems + 100, Player.Gems.GemAmount);
        Assert.Contains(IAPManager.NothingToRestoreEn, shop.Dialogs);
    }

    [Fact]
    public void Empty_and_failed_restores_hide_the_overlay_and_only_the_empty_one_says_so()
    {
        using var shop = new ShopGame();
        shop.Broker.Restore();
        shop.Frames(5);
        Assert.False(Loading.Instance.Actived);
        Assert.Equal([IAPManager.NothingToRestoreEn], shop.Dialogs);

        // The notice is closed first, so the empty list below proves that the failed restore added
        // none.
        UIManager.Instance.DialogBox.DialogBoxes[0].CloseWindow();
        shop.Market.Faults.FailInventory = true;
        shop.Broker.Restore();
        Assert.True(Loading.Instance.Actived);
        shop.Frames(5);
        Assert.False(Loading.Instance.Actived);
        Assert.Empty(shop.Dialogs);
    }

    [Theory]
    [InlineData("GooglePlay")]
    [InlineData("SibApp")]
    public void Without_billing_buy_and_restore_say_the_market_is_not_available_and_grant_nothing(string market)
    {
        using var shop = new ShopGame(market);
        Assert.False(shop.Broker.IsIapAvailbale);
        var pack = shop.Shop.GemPackIAP[2];
        pack.Buy();
        shop.Frames(3);

        Assert.False(shop.Confirm.IsAsking);
        Assert.Equal([IAPManager.NotAvailableEn], shop.Dialogs);
        // The request event is raised even when no market can answer it, so it says nothing about
        // success.
        Assert.Equal(["request " + pack.Key], shop.Events);

        // The gift code belongs to a claimed purchase, not to a press of Buy.
        Assert.Empty(shop.Gifts.Registered);
        shop.Broker.Restore();
        // The first notice is still listed from the Buy; the second is the restore's, shown
        // without waiting a frame.
        Assert.Equal([IAPManager.NotAvailableEn, IAPManager.NotAvailableEn], shop.Dialogs);
    }

    [Fact]
    public void In_the_development_environment_a_buy_is_granted_at_once_with_its_gift_code_and_no_market_is_asked()
    {
        using var shop = new ShopGame(development: true);
        var pack = shop.Shop.GemPackIAP[2];
        var gems = Player.Gems.GemAmount;

        pack.Buy();

        // No frames have run since the Buy, so the whole grant happens inside that call.
        Assert.Equal(gems + 1300, Player.Gems.GemAmount);
        // The claim comes before the request here, the reverse of a market purchase, because the
        // grant is finished before Buy announces the request.
        Assert.Equal(["claimed " + pack.Key, "request " + pack.Key], shop.Events);
        var gift = Assert.Single(shop.Gifts.Registered);
        Assert.Equal(("gem13k", RewardType.Gem, 1300), (gift.Code, gift.Bag.Rewards.Single().Type, gift.Bag.Rewards.Single().Count));
        Assert.False(shop.Confirm.IsAsking);
        Assert.Empty(shop.Market.Ledger);
    }

    [Fact]
    public void Claims_by_product_id_an_unknown_id_claims_the_test_product_and_a_shared_id_claims_the_offer()
    {
        using var shop = new ShopGame();
        var gems = Player.Gems.GemAmount;

        shop.Shop.Claim(new IAPPurchesInfo("no_such_product", PurchaseState.Purchased, IAPType.Consumable, "order-1"));
        Assert.Equal([TestIAP.WorkedEn], shop.Dialogs);
        Assert.Equal(["claimed " + shop.Shop.TestIap.Key], shop.Events);

        // An offer sharing the id of a gem pack: its rewards are claimed, the pack gives nothing.
        var pack = shop.Shop.GemPackIAP[0];
        // Seven gems differ from the pack's 100, so the total shows which of the two products was
        // claimed.
        var offer = new SpeciallOfferIAP { Key = pack.Key, EnglishName = "Both", FarsiName = "هر دو", Rewards = [new Reward(RewardType.Gem, 7)] };
        // Swaps the catalogue for one that differs only in its offers.
        shop.Shop.Use(new ShopCatalogue
        {
            TestIap = shop.Shop.TestIap,
            GemPackIAP = shop.Shop.GemPackIAP,
            GunPackIAP = shop.Shop.GunPackIAP,
            SpecialOffersIAP = [offer],
            ShopContents = shop.Shop.ShopContents,
        });
        // Drops the earlier test-product claim, so the next check sees one event.
        shop.Events.Clear();
        shop.Shop.Claim(new IAPPurchesInfo(pack.Key, PurchaseState.Purchased, IAPType.Consumable, "order-2"));
        Assert.Equal(gems + 7, Player.Gems.GemAmount);
        Assert.Equal(["claimed " + pack.Key], shop.Events);
        // A new order id, so the offer pays a second time: 7 + 7 = 14 by the end.
        Assert.Same(offer, ClaimedTarget(shop, () => shop.Shop.Claim(new IAPPurchesInfo(pack.Key, PurchaseState.Purchased, IAPType.Consumable, "order-3"))));

        // The same order again grants nothing.
        shop.Shop.Claim(new IAPPurchesInfo(pack.Key, PurchaseState.Purchased, IAPType.Consumable, "order-3"));
        // Still 14, because order-3 was granted just above and its id is remembered.
        Assert.Equal(gems + 14, Player.Gems.GemAmount);
    }

    [Fact]
    public void Restored_subscriptions_are_claimed_in_order_on_every_restore_and_only_when_purchased()
    {
        using var shop = new ShopGame();
        var subscriptions = new List<List<IAPPurchesInfo>>();
        IAPManager.OnSubcriptionAvailable += subscriptions.Add;
        var a = shop.Shop.GemPackIAP[0];
        var b = shop.Shop.GemPackIAP[1];
        // The list mixes a valid pair in reverse catalogue order, a cancelled subscription and a
        // consumable, so order, state and type are tested together.
        List<IAPPurchesInfo> found =
        [
            new(b.Key, PurchaseState.Purchased, IAPType.Subscription, "s-b"),
            new(a.Key, PurchaseState.Canceled, IAPType.Subscription, "s-x"),
            new("consumable", PurchaseState.Purchased, IAPType.Consumable, "c-1"),
            new(a.Key, PurchaseState.Purchased, IAPType.Subscription, "s-a"),
        ];

        shop.Broker.OnRestorSucceeded(found);
        // The same list again: subscriptions are claimed on each restore, so the order id does not
        // hold them back as it does a consumable.
        shop.Broker.OnRestorSucceeded(found);

        Assert.Equal(["claimed " + b.Key, "claimed " + a.Key, "claimed " + b.Key, "claimed " + a.Key], shop.Events);
        // The event passes on every subscription found, the cancelled one included; the state is
        // checked only when claiming.
        Assert.All(subscriptions, list => Assert.Equal(["s-b", "s-x", "s-a"], list.Select(s => s.OrderId)));
        // Three after two restores, not six: the stored list is replaced and not added to.
        Assert.Equal(3, shop.Broker.SubscibtionsPurchesed.Count);
    }

    /// <summary>
    /// The number 1 reads as cancelled, and so do the unknown 5 and -1.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_purchase_in_another_state_is_consumed_but_grants_nothing(int state)
    {
        using var shop = new ShopGame();
        var gems = Player.Gems.GemAmount;
        shop.Market.Faults.PurchaseStateNumber = state;
        shop.BuyPack(0);

        Assert.Equal(gems, Player.Gems.GemAmount);
        // Consumed all the same, so a later restore does not find it as unfinished.
        Assert.True(shop.Market.Ledger.Single().Consumed);
        Assert.Equal(["request " + shop.Shop.GemPackIAP[0].Key], shop.Events);
    }

    [Fact]
    public void Market_prices_and_titles_replace_the_catalogue_only_where_they_hold_a_number()
    {
        using var shop = new ShopGame();
        var pack = shop.Shop.GemPackIAP[0];
        var gun = shop.Shop.GunPackIAP[0];
        // A price or amount of 0 means the market gave no number. The pack therefore keeps its 100
        // gems and 15000, while the gun takes the 70000.
        shop.Broker.OnGetIapInfosSucceeded(
        [
            new IAPInfo(pack.Key, 0, 0, IAPType.Consumable, "Gems", string.Empty),
            new IAPInfo(gun.Key, 70000, 1, IAPType.Consumable, "Portal", string.Empty),
        ]);
        Assert.Equal((100, 15000, 70000), (pack.Amount, pack.Cost, gun.Cost));

        shop.Broker.OnGetIapInfosSucceeded([new IAPInfo(pack.Key, 17000, 120, IAPType.Consumable, "120 Gems", string.Empty)]);
        Assert.Equal((120, 17000), (pack.Amount, pack.Cost));
    }

    [Fact]
    public void A_purchase_after_several_menu_visits_is_granted_once()
    {
        using var shop = new ShopGame();
        // Each visit builds the menu again; a handler left behind by an old menu would show up as
        // a second claim.
        for (var i = 0; i < 3; i++)
        {
            var menu = shop.Game.Menu;
            Scenes.MainMenu.Load(loadAsync: false, hasLoading: false);
            shop.Game.RunToMenu(menu);
        }

        // The purchase is made by clicks, so input has to be free before it starts.
        shop.Game.RunUntilInputFree();
        var gems = Player.Gems.GemAmount;
        shop.BuyPack(0);
        Assert.Equal(gems + 100, Player.Gems.GemAmount);
        Assert.Single(shop.Events, e => e.StartsWith("claimed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_holds_none_of_the_market_keys()
    {
        var settings = ServicesSettings.Load(GameContent.ShippedFolder, null);
        // Both games run to the end and are disposed before the log is searched, so lines written
        // on shutdown count too.
        using (var shop = new ShopGame())
        {
            shop.BuyPack(0);
            shop.Broker.Restore();
            shop.Frames(10);
        }

        using (var shop = new ShopGame("Charkhooneh"))
        {
            shop.BuyPack(1);
            Assert.True(shop.WaitFor(() => shop.Market.Ledger.Single().Consumed));
        }

        string[] keys = [settings.PublicKey, settings.CharkhoonehPublicKey, settings.CharkhoonehSecretKey01, settings.CharkhoonehSecretKey02];
        // Guards the slices below, which need at least 40 characters, and keeps an empty key from
        // making the search meaningless.
        Assert.All(keys, key => Assert.True(key.Length > 100));
        foreach (var key in keys)
        {
            // Looking for the first 40 characters also catches a key that was logged cut short.
            Assert.DoesNotContain(LogCapture.Sink.Lines, line => line.Message.Contains(key[..40], StringComparison.Ordinal));
        }

        Assert.DoesNotContain(keys[0][..40], settings.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the product named by the last claim event raised during the action. The event is
    /// static, so the handler is removed afterwards or it would go on hearing later claims.
    /// </summary>
    private static IAP ClaimedTarget(ShopGame shop, Action claim)
    {
        IAP? target = null;
        void Record(IAP iap) => target = iap;
        ShopManager.OnIAPClaimed += Record;
        claim();
        ShopManager.OnIAPClaimed -= Record;
        return target!;
    }
}
