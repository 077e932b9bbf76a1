/*
 * Plays the daily gift, the discounted shop offer, the free-gem video and the welcome-back reward
 * through simulated runs of the game. A test builds a DealScope at a chosen local time, acts on
 * its Deals manager and often calls Restart, which saves, ends the host and starts another from
 * that save at a new time. What must carry over between runs is therefore seen through the saved
 * map. Further tests take the price rule, the weighted draw, the video cool-down and the tuning
 * file one at a time.
 */
using System.Globalization;
using System.Numerics;

namespace BoltBarrage.Game.Tests.liveops;

public sealed class DailyDealTests
{
    /// <summary>
    /// AssumeLocal gives the result the Local kind, the same as DealScope.Start, so the dates in
    /// the rows are calendar days on the local clock. ParseExact throws on another layout, which
    /// makes a mistyped row fail instead of being read as a different time.
    /// </summary>
    private static DateTime At(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);

    [Fact]
    public void A_first_start_has_the_first_gift_a_shop_item_at_twenty_percent_off_and_no_welcome_back()
    {
        // Stage 30 is well past the stage-three limit of the welcome-back reward, so the null
        // BackReward below comes from this being a first start and not from a low stage.
        using var scope = new DealScope(stage: 30);

        // Same compares references: a new player gets the first entry of the list itself, not a
        // drawn one.
        Assert.Same(scope.Deals.Gifts[0], scope.Deals.CurrentFree);
        Assert.Equal(DailyContentState.Uncailmed, scope.Deals.CurrentFree!.State);
        var offer = scope.Deals.CurrentOffer!;
        Assert.Contains(offer.ShopItem, scope.Shop.ShopContents);
        Assert.Equal(0.2f, offer.OfferAmount);
        Assert.Equal(DailyContentState.Uncailmed, offer.State);
        Assert.Null(scope.Deals.BackReward);
        Assert.Equal(scope.Deals.VideoForDay, scope.Deals.RemainingAds);

        var saved = scope.Saved(DailyDealManager.ObjectName);
        // The keys are sorted because a dictionary promises no order, and the whole list is
        // compared, so adding, dropping or renaming a saved field fails here. The expected names
        // must stay in ordinal order.
        Assert.Equal(
            ["AddShown", "FreeIndex", "FreeState", "HasBackReward", "LastEpochTime", "OfferAmount", "OfferIndex", "OfferState"],
            saved.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(TimeStamp.ToEpochTime(DealScope.Start), saved["LastEpochTime"]);
        // States are saved as the enum's number, so renumbering DailyContentState would change
        // what existing saves mean.
        Assert.Equal((int)DailyContentState.Uncailmed, saved["FreeState"]);
        Assert.Equal(false, saved["HasBackReward"]);
    }

    [Theory]
    [InlineData("2026-03-01 23:59:00", "2026-03-02 00:01:00", true)] // one minute after midnight
    [InlineData("2026-03-01 00:30:00", "2026-03-01 23:30:00", false)] // 23 hours later, the same day
    [InlineData("2026-12-31 20:00:00", "2027-01-01 09:00:00", true)] // December to January
    [InlineData("2027-03-05 10:00:00", "2026-03-06 10:00:00", false)] // a year back, a later day of the year
    [InlineData("2026-03-05 10:00:00", "2026-03-01 10:00:00", false)] // the clock turned back
    public void The_deals_change_only_on_a_later_calendar_date_and_the_saved_date_never_moves_back(string first, string next, bool newDay)
    {
        using var scope = new DealScope(At(first));
        // The gift, the offer and one video are all used up here, so that after the restart each
        // of them shows by itself whether the day was renewed.
        scope.Deals.CurrentFree!.Claim(Vector3.Zero, withDrop: false);
        // Buy returns false and leaves the offer open when the wallet is short, so the gems have
        // to come first.
        Player.AddCredit(Currency.GemSack(1000));
        Assert.True(scope.Deals.CurrentOffer!.Buy(Vector3.Zero));
        scope.Deals.ClaimVideoAdReward();

        using var later = scope.Restart(At(next));

        var expected = newDay ? DailyContentState.Uncailmed : DailyContentState.Claimed;
        Assert.Equal(expected, later.Deals.CurrentFree!.State);
        Assert.Equal(expected, later.Deals.CurrentOffer!.State);
        // On the same day the one watched video still counts, leaving VideoForDay - 1; a new day
        // gives the full number back.
        Assert.Equal(later.Deals.VideoForDay - (newDay ? 0 : 1), later.Deals.RemainingAds);
        Assert.InRange(later.Deals.CurrentOffer.OfferAmount, 0.2f, 0.4f);
        // The later of the two times must be the one in the save. For the row going from
        // 2027-03-05 to 2026-03-06 that is 2027-03-05, though the second run started a year
        // earlier.
        var kept = At(first) > At(next) ? At(first) : At(next);
        Assert.Equal(TimeStamp.ToEpochTime(kept), later.Saved(DailyDealManager.ObjectName)["LastEpochTime"]);
    }

    /// <summary>
    /// Days are counted between calendar dates, not in elapsed hours. From 1 March 10:00 to 7 March
    /// 09:00 is an hour short of six full days, yet it counts as six and brings the reward; 6 March
    /// 23:00 counts as five, which is not more than five.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01 10:00:00", "2026-03-07 09:00:00", 4, true)] // six days
    [InlineData("2026-03-01 10:00:00", "2026-03-06 23:00:00", 4, false)] // five days
    [InlineData("2026-12-28 10:00:00", "2027-01-04 10:00:00", 4, true)] // December to January, seven days
    [InlineData("2026-03-01 10:00:00", "2026-03-20 10:00:00", 3, false)] // not past stage 3
    [InlineData("2026-03-20 10:00:00", "2026-03-01 10:00:00", 4, false)] // the clock turned back
    public void The_welcome_back_reward_waits_after_more_than_five_whole_days_past_stage_three(string first, string next, int stage, bool back)
    {
        using var scope = new DealScope(At(first), stage: stage);
        using var later = scope.Restart(At(next));
        Assert.Equal(back, later.Deals.BackReward is not null);
    }

    [Fact]
    public void The_welcome_back_reward_is_kept_until_taken_and_is_coins_energy_and_gems_while_the_gadgets_are_locked()
    {
        // The level manager is what locks the gadgets here. Restart does not carry it over, so
        // each run that needs the lock passes levels again.
        using var scope = new DealScope(At("2026-03-01 10:00:00"), stage: 10, levels: true);
        using var back = scope.Restart(At("2026-03-10 10:00:00"), levels: true);
        Assert.Equal(
            [(RewardType.Coin, 4), (RewardType.Energy, 10), (RewardType.Gem, 20)],
            back.Deals.BackReward!.Rewards.Select(r => (r.Type, r.Count)));

        // Not taken: it waits at the next start too, even on the same day.
        using var again = back.Restart(At("2026-03-10 12:00:00"), levels: true);
        Assert.NotNull(again.Deals.BackReward);
        again.Deals.UseBackReward();
        Assert.Null(again.Deals.BackReward);
        Assert.Contains("SetDesignEvent " + DailyDealManager.BackRewardEvent + " \"\"", AnalyticsProbe.Current.Log.Calls);

        // An hour later on the same day no new absence has built up, so a reward could come only
        // from the save. Null shows that taking it was stored.
        using var taken = again.Restart(At("2026-03-10 13:00:00"));
        Assert.Null(taken.Deals.BackReward);
    }

    [Fact]
    public void A_clock_turned_forward_then_back_gives_no_second_gift_video_count_or_welcome_back()
    {
        using var scope = new DealScope(At("2026-03-01 10:00:00"), stage: 10);
        scope.Deals.CurrentFree!.Claim(Vector3.Zero, withDrop: false);
        // Nineteen days ahead and past stage three, this run renews the deals and adds a
        // welcome-back reward. Everything is taken again, so that anything handed out twice after
        // the clock goes back would show.
        using var ahead = scope.Restart(At("2026-03-20 10:00:00"));
        Assert.NotNull(ahead.Deals.BackReward);
        ahead.Deals.UseBackReward();
        ahead.Deals.CurrentFree!.Claim(Vector3.Zero, withDrop: false);
        ahead.Deals.ClaimVideoAdReward();

        // 2 March is later than the first run but earlier than the saved 20 March. The start must
        // compare with the latest date seen, so the gift stays claimed and one video stays spent.
        using var back = ahead.Restart(At("2026-03-02 10:00:00"));
        Assert.Null(back.Deals.BackReward);
        Assert.Equal(DailyContentState.Claimed, back.Deals.CurrentFree!.State);
        Assert.Equal(back.Deals.VideoForDay - 1, back.Deals.RemainingAds);

        // The day after the latest date seen brings the next deals.
        using var next = back.Restart(At("2026-03-21 08:00:00"));
        Assert.Equal(DailyContentState.Uncailmed, next.Deals.CurrentFree!.State);
    }

    /// <summary>
    /// The price is cost × (1 - offer) in single precision, cut toward zero and held at 0 or above:
    /// 100 at 0.25 gives 75, and -50 at 0.2 would be -40 but gives 0. Rounding to the nearest gem
    /// would turn the 66 row into 67.
    /// </summary>
    [Theory]
    [InlineData(100, 0.25f, 75)]
    [InlineData(100, 0.33f, 66)] // 0.67 × 100 in single precision is just below 67
    [InlineData(100, 0.2f, 80)]
    [InlineData(450, 0.4f, 270)]
    [InlineData(-50, 0.2f, 0)] // never a negative price
    public void The_offer_cost_is_the_discounted_cost_cut_toward_zero(int cost, float offer, int expected)
    {
        Assert.Equal(expected, DailyOffer.OfferCostOf(cost, offer));
        using var scope = new DealScope();
        // An offer object must show the same price as the static function, so the two cannot drift
        // apart.
        Assert.Equal(expected, new DailyOffer(new ShopContent(RewardType.Gem, 1, cost, "gem"), offer, DailyContentState.Uncailmed).OfferCost);
    }

    /// <summary>
    /// A value above the range becomes 0.4 and one below it 0.2, while 0.3 passes unchanged. The
    /// save holds a double and OfferAmount is a float, hence the comparison to five decimals.
    /// </summary>
    [Theory]
    [InlineData(0.9, 0.4f)]
    [InlineData(-1.0, 0.2f)]
    [InlineData(0.3, 0.3f)]
    public void A_saved_discount_is_kept_within_twenty_to_forty_percent(double saved, float loaded)
    {
        using var scope = new DealScope();
        var save = scope.Save();
        save[DailyDealManager.ObjectName]["OfferAmount"] = saved;
        // Ended by hand so that the first host is gone before the next one starts. The using
        // statement disposes the scope again at the end of the test, so Dispose has to bear a
        // second call.
        scope.Dispose();
        // One hour after Start is still the same date, so no new offer is due and the discount
        // checked is the one from the save.
        using var next = new DealScope(DealScope.Start.AddHours(1), save);
        Assert.Equal(loaded, next.Deals.CurrentOffer!.OfferAmount, 5);
    }

    [Fact]
    public void Saved_indices_outside_the_lists_are_drawn_again_and_keep_their_saved_state()
    {
        using var scope = new DealScope();
        var save = scope.Save();
        var deals = save[DailyDealManager.ObjectName];
        // One index is too large and the other negative, so both ends of the range check are
        // tried.
        deals["FreeIndex"] = 99;
        deals["OfferIndex"] = -3;
        // Both deals are saved as taken: drawing a new index on the same day must not open a
        // second gift or offer.
        deals["FreeState"] = (int)DailyContentState.Claimed;
        deals["OfferState"] = (int)DailyContentState.Claimed;
        scope.Dispose();

        using var next = new DealScope(DealScope.Start.AddHours(1), save);
        Assert.InRange(next.Deals.FreeIndex, 0, next.Deals.Gifts.Count - 1);
        Assert.InRange(next.Deals.OfferIndex, 0, next.Shop.ShopContents.Length - 1);
        Assert.Equal(DailyContentState.Claimed, next.Deals.CurrentFree!.State);
        Assert.Equal(DailyContentState.Claimed, next.Deals.CurrentOffer!.State);
    }

    [Fact]
    public void A_new_day_with_every_item_locked_keeps_the_previous_offer_item()
    {
        // The whole stock is loot boxes, which cannot be drawn while the gadgets are locked. Each
        // call builds a new array, so the two runs share no item objects.
        static ShopContent[] Boxes() => [new(RewardType.CommonLoot, 1, 30, "chest"), new(RewardType.RareLoot, 1, 80, "chest"), new(RewardType.EpicLoot, 1, 200, "chest")];
        using var scope = new DealScope(levels: true, items: Boxes());
        // Guards the setup: with the gadgets open the boxes could be drawn, and the test would no
        // longer reach the case with nothing to choose from.
        Assert.True(ProgressionLinks.RewardSinks.IsGadgetCollectionLocked);
        var index = scope.Deals.OfferIndex;
        // The items are passed again because Restart would otherwise go back to the shipped shop
        // contents, where the saved index means another item. The new day still reopens the offer,
        // though its item stays.
        using var next = scope.Restart(DealScope.Start.AddDays(1), levels: true, items: Boxes());
        Assert.Equal(index, next.Deals.OfferIndex);
        Assert.Equal(DailyContentState.Uncailmed, next.Deals.CurrentOffer!.State);
    }

    [Fact]
    public void Buying_the_offer_pays_the_discounted_gems_once_and_without_gems_changes_nothing()
    {
        using var scope = new DealScope();
        var claims = new List<DailyOffer>();
        // The event is static, so it also reports the offer built by hand below, which is not the
        // manager's current one.
        DailyDealManager.OnDailyOfferDealClaimed += claims.Add;
        var offer = new DailyOffer(scope.Shop.ShopContents[1], 0.25f, DailyContentState.Uncailmed);
        var coins = (double)Player.Coins.Coins;
        // Paying exactly the present balance empties the gem wallet, whatever amount the player
        // starts with.
        Player.Pay(Currency.GemSack(Player.Gems.GemAmount));

        // Too few gems: the wallet says so, the offer stays open.
        Assert.False(offer.Buy(Vector3.Zero));
        Assert.Equal(DailyContentState.Uncailmed, offer.State);
        Assert.Equal(coins, (double)Player.Coins.Coins);
        Assert.Empty(claims);

        Player.AddCredit(Currency.GemSack(100));
        Assert.True(offer.Buy(Vector3.Zero));
        // The item lists at 100 gems, so a 25 percent discount leaves 75 to pay and 25 in the
        // wallet.
        Assert.Equal(100 - 75, Player.Gems.GemAmount);
        Assert.True((double)Player.Coins.Coins > coins);
        Assert.Equal(DailyContentState.Claimed, offer.State);
        Assert.Equal([offer], claims);

        // A second purchase is turned down for its state and not for lack of gems: the 25 gems
        // stay, the already-bought alert is the last one shown, and no further claim is reported.
        Assert.False(offer.Buy(Vector3.Zero));
        Assert.Equal(25, Player.Gems.GemAmount);
        Assert.Equal(DailyOffer.AlreadyBoughtEn, scope.Alerts.Shown[^1].English);
        Assert.Single(claims);
    }

    /// <summary>
    /// The delay is the time to the next midnight in whole minutes, rounded up: 23:59:30 leaves 30
    /// seconds and gives 1, not 0. At exactly 00:00 the wait is the full day of 1440 minutes.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01 22:00:00", 120)]
    [InlineData("2026-03-01 23:59:30", 1)]
    [InlineData("2026-03-01 00:00:00", 1440)]
    public void Claiming_the_gift_marks_it_taken_and_reminds_when_the_next_day_begins(string now, int minutes)
    {
        using var scope = new DealScope(At(now));
        var claimed = new List<DailyFree>();
        DailyDealManager.OnDailyFreeClaimed += claimed.Add;
        var gift = scope.Deals.CurrentFree!;

        gift.Claim(Vector3.Zero, withDrop: false);

        Assert.Equal(DailyContentState.Claimed, gift.State);
        Assert.Equal([(DailyFree.NotificationTitleEn, DailyFree.NotificationTextEn, minutes)], scope.Notifications.Sent);
        Assert.Equal([gift], claimed);
        // Saved takes a new save at this moment, so it shows that the claim reached the fields the
        // manager stores.
        Assert.Equal((int)DailyContentState.Claimed, scope.Saved(DailyDealManager.ObjectName)["FreeState"]);
    }

    [Fact]
    public void Gifts_are_drawn_by_weight_and_never_with_no_chance_or_locked()
    {
        // Chances become whole-number weights a hundred times as large, so 10, 1, 0 and 10 give
        // 1000, 100, 0 and 1000.
        using var scope = new DealScope(gifts: [new(RewardType.Coin, 1, 10f), new(RewardType.Gem, 1, 1f), new(RewardType.Energy, 1, 0f), new(RewardType.RareLoot, 1, 10f)]);
        var deals = scope.Deals;
        Assert.Equal([1000, 100, 0, 1000], deals.Gifts.Select(g => g.Weight));

        // No level manager: the boxes are open.
        var counts = new int[4];
        // The weights add up to 2100, so 21000 draws should give about 10000, 1000, 0 and 10000.
        // The ratio to the second gift is then near 10, and the bounds of 8.5 and 11.5 leave room
        // for chance.
        for (var i = 0; i < 21000; i++)
        {
            counts[deals.RandomGift()]++;
        }

        Assert.Equal(0, counts[2]);
        Assert.InRange(counts[0] / (double)counts[1], 8.5, 11.5);
        Assert.InRange(counts[3] / (double)counts[1], 8.5, 11.5);
        scope.Dispose();

        // With the gadgets locked the box is never drawn; with only locked or chanceless gifts, the first.
        using var locked = new DealScope(levels: true, gifts: [new(RewardType.Coin, 1, 0f), new(RewardType.Gem, 1, 1f), new(RewardType.RareLoot, 1, 10f)]);
        Assert.True(ProgressionLinks.RewardSinks.IsGadgetCollectionLocked);
        // Index 0 has no chance and index 2 is a locked box, which leaves index 1 as the sole
        // candidate for all 500 draws.
        Assert.All(Enumerable.Range(0, 500).Select(_ => locked.Deals.RandomGift()), i => Assert.Equal(1, i));
        // With that gift gone nothing can be drawn, and index 0 is returned despite its zero
        // weight. This fits the tuning rule, tested further down, that the first gift may not be a
        // loot box.
        locked.Deals.Gifts.RemoveAt(1);
        Assert.Equal(0, locked.Deals.RandomGift());
    }

    [Fact]
    public void The_free_gem_video_waits_thirty_seconds_between_views_and_ends_after_five()
    {
        using var scope = new DealScope();
        var deals = scope.Deals;
        var gems = Player.Gems.GemAmount;
        Assert.Equal(GiftAdState.NoAd, deals.CheckAdReward());
        scope.Ads.Available.Add(AdZoneType.FreeGem);
        Assert.Equal(GiftAdState.Available, deals.CheckAdReward());

        var claimed = new List<DailyFree>();
        DailyDealManager.OnDailyFreeClaimed += claimed.Add;
        deals.ClaimVideoAdReward();
        Assert.Equal(gems + 5, Player.Gems.GemAmount);
        // A video is reported through the same event as the daily gift, as a DailyFree of 5 gems,
        // so listeners hear both kinds of claim.
        Assert.Equal([(RewardType.Gem, 5)], claimed.Select(c => (c.Type, c.Count)));
        Assert.Equal(GiftAdState.WaitForNext, deals.CheckAdReward());
        Assert.Equal(30f, deals.RemainingTimeForNextVideo());
        // At 29 seconds the wait still holds and at exactly 30 it is over, so the limit itself
        // counts as enough.
        scope.Clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal(GiftAdState.WaitForNext, deals.CheckAdReward());
        scope.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(GiftAdState.Available, deals.CheckAdReward());

        // A clock turned back never makes the wait longer than the cool-down.
        deals.ClaimVideoAdReward();
        // Two hours back makes the elapsed time -7200 seconds, which uncapped would ask for a wait
        // of 7230. The result must stay at 30.
        scope.Clock.Advance(TimeSpan.FromHours(-2));
        Assert.Equal(30f, deals.RemainingTimeForNextVideo());
        scope.Clock.Advance(TimeSpan.FromHours(2));

        // Two videos have been claimed already, so the rounds for 2, 3 and 4 bring the count to
        // five. Moving the clock first keeps each claim clear of the cool-down.
        for (var i = 2; i < 5; i++)
        {
            scope.Clock.Advance(TimeSpan.FromSeconds(30));
            deals.ClaimVideoAdReward();
        }

        // The cool-down has run out and an ad is still on hand, so Unavailable can come only from
        // the spent count. Five views at 5 gems make the 25 checked below.
        scope.Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(0, deals.RemainingAds);
        Assert.Equal(GiftAdState.Unavailable, deals.CheckAdReward());
        Assert.Equal(gems + 25, Player.Gems.GemAmount);

        // The count is saved; the cool-down is not.
        using var next = scope.Restart(DealScope.Start.AddHours(1));
        // The new scope was given no ad, yet the answer is Unavailable and not NoAd, so the spent
        // count takes precedence over a missing ad.
        Assert.Equal(GiftAdState.Unavailable, next.Deals.CheckAdReward());
    }

    [Fact]
    public void The_shipped_tuning_loads_and_a_broken_file_names_the_entry_and_field()
    {
        var shipped = DealContent.Shipped;
        Assert.Equal((5, 5, 30f), (shipped.VideoForDay, shipped.GemAmountForVideo, shipped.TimeForNextAdd));
        // Null means that the type is no loot box. The first gift is the fallback of the draw, so
        // it must be one that cannot be locked.
        Assert.Null(Reward.LootBoxKindOf(shipped.Gifts[0].Type));

        var folder = Directory.CreateTempSubdirectory("bb-deals-").FullName;
        try
        {
            // Several faults sit in one file on purpose: the loader has to gather them all into a
            // single exception instead of stopping at the first. The misspelt field "cont" counts
            // twice, once as unknown and once because count is then missing.
            File.WriteAllText(Path.Combine(folder, DealContent.FileName), """
                { "videoForDay": 0, "gemAmountForVideo": 5, "timeForNextAdd": 30,
                  "gifts": [ { "type": "RareLoot", "count": 1, "chance": 1 }, { "type": "Heal", "count": 1, "chance": -2 }, { "type": "Gem", "cont": 1, "chance": 1 } ] }
                """);
            var errors = Assert.Throws<ContentException>(() => DealContent.Load(folder)).Message;
            Assert.Contains("content/deals.json: videoForDay: must be a whole number from 1", errors, StringComparison.Ordinal);
            Assert.Contains("content/deals.json: gifts[0].type: the first gift", errors, StringComparison.Ordinal);
            Assert.Contains("content/deals.json: gifts[1].type: \"Heal\" cannot be a free gift", errors, StringComparison.Ordinal);
            Assert.Contains("content/deals.json: gifts[1].chance: must be at least 0", errors, StringComparison.Ordinal);
            Assert.Contains("content/deals.json: gifts[2].cont: unknown field", errors, StringComparison.Ordinal);
            Assert.Contains("content/deals.json: gifts[2].count: missing", errors, StringComparison.Ordinal);
        }
        finally
        {
            // In a finally block so that the folder goes even when an assertion fails; recursive
            // because it still holds the file.
            Directory.Delete(folder, recursive: true);
        }
    }
}
