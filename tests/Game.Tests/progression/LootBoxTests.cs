/*
 * Tests what loot boxes contain, how they are queued, opened and saved, and what opening credits
 * to the player. Each test builds a LootScope, which starts a profile, then gadgets and warbots,
 * then the card picker and queue, and fills the picker's pools last. Cards flow from the pools
 * through CardPicker.SelectCards into a box, and opening that box credits them to the gadget or
 * warbot data. The pools are a snapshot, so a test that changes card counts calls FillPools again
 * before it draws. Draws are random, so some tests repeat over a range of seeds and assert only
 * what must hold for each one.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.progression;

/// <summary>A profile with the shipped gadgets and warbots, a card picker and the box queue.</summary>
internal sealed class LootScope : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the engine host already exists when the
    /// constructor creates its game objects. Disposing this scope disposes that host, which is the
    /// only cleanup LootScope does.
    /// </summary>
    private readonly ProfileScope mProfile = new();

    /// <summary>
    /// The stage is set first because box sizes depend on it. FillPools comes last because it needs
    /// the gadgets and warbots to be loaded; tests that alter their card counts afterwards must
    /// fill the pools again.
    /// </summary>
    public LootScope(int stage = 1)
    {
        mProfile.Player.StageNumber = stage;
        Widgets = GadgetCollectionTests.Collection();
        Warbots = new GameObject(WarBotManager.ObjectName).AddComponent<WarBotManager>();
        Warbots.LoadDefaults();
        Warbots.Startup();
        Picker = new GameObject(CardPicker.ObjectName).AddComponent<CardPicker>();
        Queue = new GameObject(AvailableLootBoxManager.ObjectName).AddComponent<AvailableLootBoxManager>();
        Queue.LoadDefaults();
        Queue.Startup();
        Picker.FillPools();
    }

    public EngineHost Host => mProfile.Host;

    public WidgetManager Widgets { get; }

    public WarBotManager Warbots { get; }

    public CardPicker Picker { get; }

    public AvailableLootBoxManager Queue { get; }

    public WarBotData Bot(Warbot.Type type) => Warbots.GetWarBotData(type)!;

    public WidgetData Gadget(WidgetType type) => Widgets.GetWidgetData(type)!;

    /// <summary>
    /// Adds up cards, not entries: one SelectedCard can stand for several cards of one kind, so
    /// nine cards may be just two entries.
    /// </summary>
    public static int Total(List<SelectedCard> cards) => cards.Sum(static c => c.CardAmount);

    public void Dispose() => mProfile.Dispose();
}

[Collection("Statics")]
public class LootBoxTests
{
    /// <summary>
    /// Chests grow by half their stage 1 size per forty stages: Common goes 2, 3, 4, 5 and Epic 14,
    /// 21, 28, 35. Robot boxes grow more slowly: the rare one stays at 3 until stage 121 gives 4,
    /// and the common one stays at 1.
    /// </summary>
    [Theory]
    [InlineData(lootBoxType.Common, 2, 3, 4, 5)]
    [InlineData(lootBoxType.Rare, 6, 9, 12, 15)]
    [InlineData(lootBoxType.Epic, 14, 21, 28, 35)]
    [InlineData(lootBoxType.Legendry, 20, 30, 40, 50)]
    [InlineData(lootBoxType.CommonRobotBox, 1, 1, 1, 1)]
    [InlineData(lootBoxType.RareRobotBox, 3, 3, 3, 4)]
    public void A_box_holds_half_as_many_cards_again_every_forty_stages(lootBoxType type, int at1, int at41, int at81, int at121)
    {
        using var scope = new LootScope();
        var info = LootBoxManager.GetLootBoxInfo(type);
        var counts = new List<int>();
        // The same info object is read after each stage change, so FinalCardNumber has to be
        // worked out from the current stage on every read. The stages are the first ones of each
        // forty-stage step.
        foreach (var stage in new[] { 1, 41, 81, 121 })
        {
            GameServices.Player.Stage = stage;
            counts.Add(info.FinalCardNumber);
        }

        Assert.Equal([at1, at41, at81, at121], counts);
        // This relies on the enum order: the robot boxes must come after the four chests, or the
        // comparison would class a chest as a warbox.
        Assert.Equal(type >= lootBoxType.CommonRobotBox, info.IsWarbox);
    }

    [Fact]
    public void A_common_chest_for_a_new_player_holds_one_offline_coin_and_one_hand_of_power_card()
    {
        using var scope = new LootScope();
        var cards = scope.Picker.SelectCards(lootBoxType.Common);

        // A common chest at stage 1 holds two cards, and both are fixed here, so no seed is
        // needed. Order matters: the offline coin is expected first and the hand of power second.
        Assert.Equal(
            [(WidgetType.OfflineCoin, 1), (WidgetType.AllDamage, 1)],
            cards.Select(static c => (c.typeOfGadget, c.CardAmount)));
        Assert.All(cards, static c => Assert.False(c.IsBotbox));
    }

    [Fact]
    public void A_rare_chest_at_stage_50_starts_with_the_hand_of_power_and_spreads_nine_cards_over_two_kinds()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            using var scope = new LootScope(stage: 50);
            // Seeding follows the setup, so the drawing starts from the given seed whatever the
            // setup may have drawn before.
            GameRandom.InitState(seed);
            // Owning one offline coin card stops the chest from starting with that gadget, as it
            // does for a new player. The hand of power is then expected at index 0.
            scope.Gadget(WidgetType.OfflineCoin).SetCard(1);
            var cards = scope.Picker.SelectCards(lootBoxType.Rare);

            Assert.Equal(9, LootScope.Total(cards));
            Assert.Equal(WidgetType.AllDamage, cards[0].typeOfGadget);
            // Two draws may land on the same gadget, so one entry is valid as well as two. The
            // next assertion makes sure such a repeat is merged into one entry and not listed
            // twice. The total of 9 is the rare size from stage 41 on.
            Assert.InRange(cards.Count, 1, 2);
            Assert.Equal(cards.Count, cards.Select(static c => c.typeOfGadget).Distinct().Count());
        }
    }

    [Fact]
    public void Robot_boxes_give_the_machine_gun_bot_until_it_has_a_card_then_any_kind_of_the_pool()
    {
        var seen = new HashSet<Warbot.Type>();
        for (var seed = 0; seed < 30; seed++)
        {
            using var scope = new LootScope();
            GameRandom.InitState(seed);
            // SelectCards only chooses cards and credits nothing to the bot, so the test itself
            // has to unlock it below. Until then the result is the machine-gun bot for every seed.
            var first = scope.Picker.SelectCards(lootBoxType.CommonRobotBox);
            Assert.Equal([(Warbot.Type.MGBot, 1)], first.Select(static c => (c.warBotType, c.CardAmount)));

            // The unlock is done by raising the rank to Private, not by adding a card. After that
            // the same box may yield other kinds of the pool.
            scope.Bot(Warbot.Type.MGBot).ChangeRank(Rank.Private);
            var later = Assert.Single(scope.Picker.SelectCards(lootBoxType.CommonRobotBox));
            Assert.True(later.IsBotbox);
            seen.Add(later.warBotType);
        }

        // One draw proves nothing about variety, so the kinds are gathered over 30 seeds and at
        // least three different ones must have come out.
        Assert.True(seen.Count > 2, "an unlocked machine-gun bot lets other kinds come out");
    }

    [Fact]
    public void A_rare_robot_box_draws_two_kinds_and_its_third_card_repeats_one_of_them()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            using var scope = new LootScope();
            GameRandom.InitState(seed);
            scope.Bot(Warbot.Type.MGBot).ChangeRank(Rank.Private);
            // Three cards come from at most two kinds, so at least one kind repeats. With the
            // machine-gun bot already unlocked, the draw is not forced to that bot.
            var cards = scope.Picker.SelectCards(lootBoxType.RareRobotBox);

            Assert.Equal(3, LootScope.Total(cards));
            Assert.InRange(cards.Count, 1, 2);
            Assert.Equal(cards.Count, cards.Select(static c => c.warBotType).Distinct().Count());
        }
    }

    [Fact]
    public void A_warbot_kind_whose_pool_runs_out_leaves_it_and_the_first_kind_left_is_drawn_instead()
    {
        using var scope = new LootScope();
        // The count is read once before the loop because each pick takes a card out of the pool;
        // reading it in the loop condition would end the loop halfway.
        var left = scope.Picker.WarbotCardsLeft(Warbot.Type.MGBot);
        for (var i = 0; i < left; i++)
        {
            Assert.Equal(Warbot.Type.MGBot, scope.Picker.PickAWarbotCard(Warbot.Type.MGBot)!.warBotType);
        }

        Assert.DoesNotContain(Warbot.Type.MGBot, scope.Picker.WarbotPool);
        var next = scope.Picker.PickAWarbotCard(Warbot.Type.MGBot)!;
        // The machine-gun bot stands at index 0 of Robots, so once it is gone the first kind left
        // is the one at index 1. Reordering the default robots would change this expectation.
        Assert.Equal(scope.Warbots.Robots[1].TypeOfRobot, next.warBotType);
    }

    [Fact]
    public void Dry_pools_give_fewer_cards_and_an_empty_robot_pool_an_empty_box()
    {
        using var scope = new LootScope(stage: 200);
        foreach (var data in scope.Widgets.WidgetsData)
        {
            // CardCanPick is what a gadget can still receive, so adding it to the cards already
            // held leaves nothing to draw. The robots are brought to MaxCard for the same purpose.
            data.SetCard(data.CardCanPick + data.CardNumber);
        }

        foreach (var robot in scope.Warbots.Robots)
        {
            robot.ChangeCardNumber(robot.MaxCard);
        }

        // The constructor filled the pools while cards were still available. Without this refill
        // the chest would draw from the old counts.
        scope.Picker.FillPools();
        var chest = scope.Picker.SelectCards(lootBoxType.Legendry);
        // The hand of power is handed out even with every pool dry, so a chest still has one card.
        // A robot box has no such guaranteed card and comes back empty.
        Assert.Equal([(WidgetType.AllDamage, 1)], chest.Select(static c => (c.typeOfGadget, c.CardAmount)));
        Assert.Empty(scope.Picker.SelectCards(lootBoxType.RareRobotBox));

        // One gadget with two cards left: a big chest stops when they are gone.
        var magazine = scope.Gadget(WidgetType.Magazine);
        magazine.SetCard(magazine.CardNumber - 2);
        scope.Picker.FillPools();
        var cards = scope.Picker.SelectCards(lootBoxType.Legendry);
        // One guaranteed hand of power card plus the two magazine cards make three, far below the
        // 20 or more a Legendry chest asks for. The draw must end there and not loop for the
        // missing cards.
        Assert.Equal(3, LootScope.Total(cards));
        Assert.Equal(0, scope.Picker.WidgetCardsLeft(WidgetType.Magazine));
    }

    [Fact]
    public void Opening_credits_the_cards_at_once_and_announces_the_box_even_without_a_presentation_stage()
    {
        using var scope = new LootScope();
        var opened = new List<lootBoxType>();
        LootBoxManager.OnLootBoxOpend += box => opened.Add(box.TypeOfBox);
        scope.Queue.AddLootBox(lootBoxType.Common, 1);
        scope.Queue.AddLootBox(lootBoxType.CommonRobotBox, 1);

        // ClaimLast takes the box added last, so the robot box opens and the common chest stays in
        // the queue.
        var box = scope.Queue.ClaimLast()!;

        Assert.Equal([lootBoxType.CommonRobotBox], opened);
        // The card is on the bot before Collect is called. Collect only hands out the entries for
        // showing, one per call, and returns null when none remain, so it must not credit anything
        // again.
        Assert.Equal(1, scope.Bot(Warbot.Type.MGBot).CardNumber);
        Assert.Equal([lootBoxType.Common], scope.Queue.UnClaimedLootBox);
        Assert.Equal(1, box.RemainingCards);
        Assert.Equal(Warbot.Type.MGBot, box.Collect()!.warBotType);
        Assert.Null(box.Collect());
        box.Close();

        scope.Queue.ClaimLast();
        // The same two cards that a new player's common chest selects, now credited to the
        // gadgets.
        Assert.Equal((1, 1), (scope.Gadget(WidgetType.OfflineCoin).CardNumber, scope.Gadget(WidgetType.AllDamage).CardNumber));
        Assert.Empty(scope.Queue.UnClaimedLootBox);

        // Nothing waiting, or a kind the queue does not hold: nothing happens.
        Assert.Null(scope.Queue.ClaimLast());
        Assert.Null(scope.Queue.Claim(lootBoxType.Epic));
        Assert.Equal(2, opened.Count);
    }

    [Fact]
    public void The_stage_shows_the_first_card_drawn_first_and_its_camera_while_a_box_is_open()
    {
        using var scope = new LootScope(stage: 41);
        scope.Gadget(WidgetType.OfflineCoin).SetCard(1);
        var stage = new GameObject("Menu").AddComponent<LootBoxManager>();
        // A frame is run so that the new component goes through its startup before the camera is
        // checked.
        scope.Host.Frame(1f / 60f);
        Assert.False(stage.LootCamera.ActiveSelf);

        var box = LootBoxManager.OpenBox(lootBoxType.Common);
        Assert.Contains(box, stage.Boxes);
        Assert.True(stage.LootCamera.ActiveSelf);
        Assert.Equal(3, LootScope.Total([.. box.SelectedCards]));
        // RemainingCards counts entries, not cards: the three cards of this chest can be fewer
        // entries, so the count is taken from the box instead of being written as 3.
        var entries = box.RemainingCards;
        Assert.Equal(WidgetType.AllDamage, box.Collect()!.typeOfGadget);
        Assert.Equal(entries - 1, box.RemainingCards);
        Assert.Equal(LootBox.ClickTrigger, TriggerSet(box));

        box.Close();
        stage.LootVeiwed();
        Assert.False(stage.LootCamera.ActiveSelf);
        Assert.False(box.GameObject.ActiveSelf);

        // Returns the trigger's name when it is set and an empty string otherwise, so a failed
        // assertion names the trigger that was expected.
        static string TriggerSet(LootBox box) => box.Animator.GetTrigger(LootBox.ClickTrigger) ? LootBox.ClickTrigger : string.Empty;
    }

    [Fact]
    public void The_queue_is_saved_and_reloaded_in_order_and_bad_entries_are_dropped()
    {
        using var scope = new LootScope();
        scope.Queue.AddLootBox(lootBoxType.Rare, 1);
        scope.Queue.AddLootBox(lootBoxType.CommonRobotBox, 1);
        var saved = new Dictionary<string, object?>();
        scope.Queue.SaveData(ref saved);

        var raised = 0;
        // Subscribed after the two boxes were added, so the count of 2 comes only from loading and
        // starting up, once per restored box.
        AvailableLootBoxManager.OnLootBoxAvalable += () => raised++;
        scope.Queue.LoadData(new Version(1, 0, 0), saved);
        scope.Queue.Startup();
        Assert.Equal([lootBoxType.Rare, lootBoxType.CommonRobotBox], scope.Queue.UnClaimedLootBox);
        Assert.Equal(2, raised);
        Assert.Equal(lootBoxType.CommonRobotBox, scope.Queue.ClaimLast()!.TypeOfBox);

        // Only 3 and 5 name a box kind. 6 lies above the enum, -1 below it and "x" is no number;
        // each is dropped without losing its neighbours or their order. The result has two boxes,
        // so loading replaces the queue and does not append to it.
        scope.Queue.LoadData(new Version(1, 0, 0), new() { [AvailableLootBoxManager.LootsKey] = new List<object?> { 3, 6, -1, "x", 5 } });
        scope.Queue.Startup();
        Assert.Equal([lootBoxType.Legendry, lootBoxType.RareRobotBox], scope.Queue.UnClaimedLootBox);
    }

    [Fact]
    public void A_box_reward_claimed_in_the_menu_joins_the_queue()
    {
        using var scope = new LootScope();
        // No battle scene is active, so the claim goes straight to the queue. The reward type is
        // translated to its box kind on the way, for example EpicLoot to Epic.
        new Reward(RewardType.EpicLoot, 1).Claim(System.Numerics.Vector3.Zero, withDrop: false);
        new Reward(RewardType.RareRobotBox, 1).Claim(System.Numerics.Vector3.Zero, withDrop: false);
        Assert.Equal([lootBoxType.Epic, lootBoxType.RareRobotBox], scope.Queue.UnClaimedLootBox);
    }

    [Fact]
    public void Maxed_gadgets_and_warbots_still_receive_the_cards_a_box_hands_them()
    {
        using var scope = new LootScope();
        var power = scope.Gadget(WidgetType.AllDamage);
        power.SetLevel(power.MaxLevel, true);
        power.SetCard(power.CardCanPick + power.CardNumber);
        scope.Gadget(WidgetType.OfflineCoin).SetCard(1);
        // Refilled after the hand of power is at its top level and has no cards left to pick, so
        // its card below can only come from the guaranteed one.
        scope.Picker.FillPools();
        var before = power.CardNumber;

        var box = LootBoxManager.OpenBox(lootBoxType.Common);
        // An opened box keeps the hand of power as its last entry, whereas SelectCards returns it
        // first when the offline coin is owned.
        Assert.Equal(WidgetType.AllDamage, box.SelectedCards[^1].typeOfGadget);
        Assert.Equal(before + 1, power.CardNumber);

        var gunner = scope.Bot(Warbot.Type.MGBot);
        gunner.ChangeRank(Rank.General);
        scope.Warbots.AddCardToWarbot(Warbot.Type.MGBot, 3);
        // The bot begins with no cards, so all three are counted even at the rank of General.
        Assert.Equal(3, gunner.CardNumber);
    }
}
