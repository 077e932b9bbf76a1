/*
 * Follows a special offer through its life: picked by CheckSpecialOffer, saved with its key and
 * start time, brought back in the next run, and cleared when its time is up or it is bought.
 * DealScope supplies the manager, the shop and a clock moved by hand, and Restart builds the
 * following run from the current save. A call to CheckSpecialOffer that clears an expired offer
 * does not pick another, so the tests call it again to get the next one.
 */
namespace BoltBarrage.Game.Tests.liveops;

public sealed class SpecialOfferTests
{
    [Fact]
    public void A_beginner_gets_the_first_offer_which_is_saved_with_its_start_and_runs_out_after_its_time()
    {
        using var scope = new DealScope();
        scope.Specials.CheckSpecialOffer();
        var offer = scope.Specials.CurrentOffer!;
        Assert.Same(scope.Shop.SpecialOffersIAP[0], offer);
        Assert.Equal(DealScope.Start, offer.StartTime);
        Assert.Equal(
            (offer.Key, TimeStamp.ToEpochTime(DealScope.Start)),
            ((string)scope.Saved(SpecialOfferManager.ObjectName)["SpecialKey"]!, (int)scope.Saved(SpecialOfferManager.ObjectName)["SpecialTime"]!));

        // The next run has it back with the saved start, however many games were played since.
        using var next = scope.Restart(DealScope.Start.AddDays(2));
        Assert.Same(next.Shop.SpecialOffersIAP[0], next.Specials.CurrentOffer);
        Assert.Equal(DealScope.Start, next.Specials.CurrentOffer!.StartTime);
        // The offer lasts 3 days. The restart is 2 days after its start, so one day of 86400
        // seconds is left, and the one-day advance below brings that to exactly 0, which already
        // counts as run out.
        Assert.Equal(86400.0, next.Specials.RemainingTime, 3);

        // Run out at a data load: cleared, and no new one until the next load.
        next.Clock.Advance(TimeSpan.FromDays(1));
        next.Specials.CheckSpecialOffer();
        Assert.Null(next.Specials.CurrentOffer);
        Assert.Equal(string.Empty, next.Saved(SpecialOfferManager.ObjectName)["SpecialKey"]);
        next.Specials.CheckSpecialOffer();
        Assert.Same(next.Shop.SpecialOffersIAP[1], next.Specials.CurrentOffer);

        // The shop's opening check only clears.
        next.Clock.Advance(TimeSpan.FromDays(3));
        next.Specials.CheckCurrentSpecialTime();
        Assert.Null(next.Specials.CurrentOffer);
        next.Specials.CheckCurrentSpecialTime();
        Assert.Null(next.Specials.CurrentOffer);
    }

    [Fact]
    public void Later_offers_wait_for_the_gadgets_and_come_from_the_second_one_on()
    {
        using var first = new DealScope(levels: true);
        using var second = first.Restart(DealScope.Start.AddDays(1), levels: true);
        // The restarted run counts as a further game, so the beginner's first offer no longer
        // applies and the gadget lock decides.
        Assert.True(second.Player.GamePlayed > 1);
        second.Specials.CheckSpecialOffer();
        Assert.Null(second.Specials.CurrentOffer);

        LevelUpManager.Level = LevelUpManager.Instance!.GadgetUnlockLevel;
        Assert.False(ProgressionLinks.RewardSinks.IsGadgetCollectionLocked);
        // Twenty rounds give a wrong pick of the first offer repeated chances to appear. Four days
        // exceed an offer's time, so the second check in a round clears it and the next round
        // starts with none.
        for (var i = 0; i < 20; i++)
        {
            second.Specials.CheckSpecialOffer();
            Assert.Contains(second.Specials.CurrentOffer, second.Shop.SpecialOffersIAP[1..]);
            second.Clock.Advance(TimeSpan.FromDays(4));
            second.Specials.CheckSpecialOffer();
            Assert.Null(second.Specials.CurrentOffer);
        }

        // With a single offer configured, a later player gets none.
        second.Shop.Use(new ShopCatalogue { TestIap = second.Shop.TestIap, GemPackIAP = [], GunPackIAP = [], SpecialOffersIAP = [second.Shop.SpecialOffersIAP[0]], ShopContents = [] });
        second.Specials.CheckSpecialOffer();
        Assert.Null(second.Specials.CurrentOffer);
    }

    [Fact]
    public void A_saved_key_no_offer_has_means_no_offer()
    {
        using var scope = new DealScope();
        var save = scope.Save();
        // Replaces the key and leaves the saved start time alone, so the load finds a time that
        // belongs to no known offer.
        save[SpecialOfferManager.ObjectName]["SpecialKey"] = "gone_offer";
        // The first run has to end before the next scope is built. The using declaration disposes
        // this scope again at the end, so Dispose must accept a second call.
        scope.Dispose();
        using var next = new DealScope(DealScope.Start, save);
        Assert.Null(next.Specials.CurrentOffer);
    }

    [Fact]
    public void Buying_the_offer_grants_its_rewards_once_and_clears_it()
    {
        using var scope = new DealScope();
        scope.Specials.CheckSpecialOffer();
        var offer = scope.Specials.CurrentOffer!;
        // An offer may hold several gem rewards, so the expected gain is their sum.
        var gems = offer.Rewards.Where(r => r.Type == RewardType.Gem).Sum(r => r.Count);

        // Another product bought leaves the offer on sale.
        scope.Shop.Claim(new IAPPurchesInfo(scope.Shop.GemPackIAP[0].Key, PurchaseState.Purchased, IAPType.Consumable, "order-1"));
        Assert.Same(offer, scope.Specials.CurrentOffer);

        var before = Player.Gems.GemAmount;
        var purchase = new IAPPurchesInfo(offer.Key, PurchaseState.Purchased, IAPType.Consumable, "order-2");
        // The same order is claimed twice, as when a store reports a purchase again. The gem
        // balance may rise by one set of rewards only.
        scope.Shop.Claim(purchase);
        scope.Shop.Claim(purchase);
        Assert.Equal(before + gems, Player.Gems.GemAmount);
        Assert.Null(scope.Specials.CurrentOffer);
    }
}
