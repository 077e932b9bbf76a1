/*
 * Drives the menu's gadget tab through a simulated game and checks card order, locking, upgrades,
 * deck slots, offline coins and listener clean-up. Apart from the plain sorting test, each test
 * starts a MenuGame, runs it to the menu and then clicks widgets or calls the managers directly.
 * Results are read from two sides: the texts and active flags of the widgets, and the static state
 * behind them in WidgetManager, DeckManager and Player. RunToMenu has to come before those
 * managers are used, and ReachGadgetLevel before a test that needs the gadget features open.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.menus;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests change static state such
/// as Player and WidgetManager.Instance, so a parallel run with another class of the collection
/// would mix their values.
/// </summary>
[Collection("Statics")]
public class GadgetPanelTests
{
    /// <summary>
    /// Builds gadget data with no game running. The cap of 10 stays well above the levels 0 to 2
    /// used by the sorting test.
    /// </summary>
    private static WidgetData Make(WidgetType type, int level, int cards)
    {
        var data = new GadgetDefinition { Type = type, MaxLevel = 10 }.CreateData();
        data.Level = level;
        data.SetCard(cards);
        return data;
    }

    /// <summary>
    /// Takes a player from level 1 to the gadget unlock level by paying in the stars of each level
    /// in between. It counts from level 1, so call it on a fresh game that has reached the menu.
    /// </summary>
    private static void ReachGadgetLevel(MenuGame game)
    {
        var stars = 0;
        // The unlock level itself is left out: with an unlock level of 3, the sum would be the
        // stars of levels 1 and 2.
        for (var l = 1; l < WidgetManager.WidgetUnlockLevel; l++)
        {
            stars += LevelUpManager.StarsForlevel(l);
        }

        Player.AddStars(stars);

        // The level-up window waits for its claim.
        game.ClaimLevelUps();
    }

    /// <summary>
    /// Opens the tab by its footer button, as a player would. The cast depends on MenuPanels being
    /// indexed by the Panels values.
    /// </summary>
    private static MUIGadgetPanel OpenPanel(MenuGame game, MUIManager menu)
    {
        game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Gadgets));
        return (MUIGadgetPanel)menu.MenuPanels[(int)Panels.Gadgets];
    }

    [Fact]
    public void Cards_go_by_level_then_cards_held_ties_keeping_the_collection_order()
    {
        // Level decides first, so b (level 2) leads. At level 1, c with 4 cards passes a with
        // none. At level 0, d and e both hold 2 cards and keep their input order, which needs a
        // stable sort, and f with no cards comes last.
        var a = Make(WidgetType.BaseSheild, 1, 0);
        var b = Make(WidgetType.Magazine, 2, 0);
        var c = Make(WidgetType.GemBird, 1, 4);
        var d = Make(WidgetType.Health, 0, 2);
        var e = Make(WidgetType.Energy, 0, 2);
        var f = Make(WidgetType.MoreBox, 0, 0);
        Assert.Equal([b, c, a, d, e, f], MUIGadgetPanel.DisplayOrder([a, b, c, d, e, f]));
    }

    [Fact]
    public void The_panel_is_covered_until_the_level_and_a_card_then_unlocks_from_the_window_for_five_coins()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        var panel = OpenPanel(game, menu);
        Assert.Equal(15, panel.Cards.Count);
        Assert.True(MenuGame.Shown(panel.LockOverlay));
        Assert.Equal("LEVEL " + WidgetManager.WidgetUnlockLevel, panel.LockOverlay.ShownLevelText);
        // Fifteen cards in rows of three give 5 rows, each as high as a cell plus its spacing,
        // with the top padding added once.
        Assert.Equal(Math.Ceiling(15 / 3.0) * (MUIGadgetPanel.CellSize.Y + MUIGadgetPanel.RowSpacing) + MUIGadgetPanel.TopPadding, panel.GridHeight, 3);

        ReachGadgetLevel(game);
        var collection = WidgetManager.Instance!;
        // One card is enough to bring Magazine to the front of the panel, which is why Cards[0] is
        // read next.
        collection.AddCardToWidget(WidgetType.Magazine, 1, false);
        Assert.False(MenuGame.Shown(panel.LockOverlay));
        var card = panel.Cards[0];
        Assert.Equal(WidgetType.Magazine, card.Data!.Type);
        // Still at level 0, the card has no level text and shows its disable object, while "1/1"
        // and both upgrade signs say that the unlock can be bought.
        Assert.Equal((string.Empty, true, "1/1", true, true), (card.LevelText.Text, card.DisableObject.Active, card.CardClaimedText.Text, card.UpgradeAvalable.Active, card.ArrowUp));

        game.Click(card);
        var window = menu.GadgetInfo!;
        Assert.True(window.IsShown);
        Assert.Equal("MAGAZINE (LOCKED)", window.NameTextEn.Text);
        Assert.Equal(("Current Stat : 0%", "Next Stat : 1%", "5"), (window.CurrentStatEn.Text, window.NextStatEn.Text, window.CoinCost.Text));
        Assert.True(window.UnlockLayout.Active);
        Assert.False(window.UpgradeLayout.Active);
        Assert.True(window.Lockoverlay.Active);

        Player.AddCredit(Currency.CoinSack(100));
        // Read after the credit, so that the later difference of 5 is the price alone.
        var coins = (double)Player.Coins.Coins;
        game.Click(window.UpgradeButton);
        var magazine = collection.GetWidgetData(WidgetType.Magazine)!;
        // The unlock turns the single held card into level 1, leaving 0 cards; the button's parent
        // is therefore expected to be hidden below.
        Assert.Equal((1, 0), (magazine.Level, magazine.CardNumber));
        Assert.Equal(coins - 5, (double)Player.Coins.Coins, 3);
        Assert.Equal("MAGAZINE (LVL 1)", window.NameTextEn.Text);
        Assert.False(window.UpgradeButton.Parent!.Active);
        Assert.Equal("LVL 1", panel.Cards[0].LevelText.Text);
        // The bonus of 0.01 is the 1% that the window promised as the next stat.
        Assert.Equal(0.01f, BonuseStatManager.Amount(BonusStatType.FireRateAmplifier), 5);
    }

    [Fact]
    public void At_the_level_cap_the_card_shows_max_and_the_badges_and_upgrade_are_gone()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        ReachGadgetLevel(game);
        var collection = WidgetManager.Instance!;
        var hand = collection.GetWidgetData(WidgetType.AllDamage)!;
        // The cap is reached before the cards are added, so the 50 cards have no level left to pay
        // for and must not light the footer badge.
        hand.SetLevel(hand.MaxLevel, false);
        collection.AddCardToWidget(WidgetType.AllDamage, 50, false);
        var footer = menu.FooterButtons[(int)Panels.Gadgets];
        Assert.False(footer.Notification.Active);

        // A gadget below its cap does light the badge, which proves that the silence before came
        // from the cap.
        collection.AddCardToWidget(WidgetType.GemBird, 1, false);
        Assert.True(footer.Notification.Active);

        var panel = OpenPanel(game, menu);
        // Looked up by its data because the sorted position of the card is not what this test is
        // about.
        var card = panel.Cards.First(c => c.Data == hand);
        Assert.Equal(("Max", 1f, false, false), (card.CardClaimedText.Text, card.CardSlider.Value, card.UpArrow.Active, card.UpgradeAvalable.Active));
        game.Click(card);
        var window = menu.GadgetInfo!;
        Assert.Equal((string.Empty, false), (window.NextStatEn.Text, window.UpgradeButton.Parent!.Active));
    }

    [Fact]
    public void A_slot_is_bought_after_the_question_only_with_the_gems_and_a_filled_slot_empties_when_pressed()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        ReachGadgetLevel(game);
        var panel = OpenPanel(game, menu);
        var deck = DeckManager.Instance!;
        var slot = panel.DeckRow.Slots[3];
        Assert.Equal(("Stage 5", "10", true, true), (slot.StageText.Text, slot.GemText.Text, slot.BuyLayout.Active, slot.Lock));
        // Slots are offered one at a time: slot 4 shows no purchase until slot 3 is open, as
        // checked again after the purchase.
        Assert.False(panel.DeckRow.Slots[4].BuyLayout.Active);

        var gems = Player.Gems.Gems;
        // Spends the whole gem balance, so the first OK meets an empty wallet and has to leave the
        // slot locked.
        Player.Pay(CurrencyType.Gem, gems);
        game.Click(slot);
        game.Click("dialog.ok");
        Assert.True(slot.Lock);

        // 25 gems minus the price of 10 leaves the 15 checked below and again after the next slot.
        Player.AddCredit(Currency.GemSack(25));
        game.Click(slot);
        game.Click("dialog.ok");
        Assert.False(slot.Lock);
        Assert.Equal(15, Player.Gems.Gems);
        Assert.True(panel.DeckRow.Slots[4].BuyLayout.Active);

        // The slot opened by its stage while the question was up: OK pays nothing.
        var next = panel.DeckRow.Slots[4];
        game.Click(next);
        deck.StageUnlock(10);
        game.Click("dialog.ok");
        Assert.Equal((false, 15), (next.Lock, Player.Gems.Gems));

        var shield = WidgetManager.Instance!.GetWidgetData(WidgetType.BaseSheild)!;
        Assert.Same(shield, deck.Decks[0].Card);
        // Pressing a filled slot has to clear both the deck entry and the icon drawn for it.
        game.Click(panel.DeckRow.Slots[0]);
        Assert.True(deck.Decks[0].IsEmpty);
        Assert.False(panel.DeckRow.Slots[0].IconeOfWidget.Active);
    }

    [Fact]
    public void The_offline_coins_wait_on_the_home_panel_and_are_paid_once_when_claimed_in_the_reward_window()
    {
        // Both runs share this folder, and the test owns it so that the save outlives the first
        // game.
        var folder = Directory.CreateTempSubdirectory("bb-offline-").FullName;
        try
        {
            // The block disposes the first game before the second one starts and loads its save.
            using (var first = new MenuGame(folder: folder))
            {
                first.RunToMenu();
                WidgetManager.Instance!.GetWidgetData(WidgetType.OfflineCoin)!.SetLevel(1, false);
                first.Manager.SaveGame();
            }

            using var game = new MenuGame(folder: folder);
            ((ManualWallClock)WallClock.Current).Advance(TimeSpan.FromHours(2));
            // The clock has already moved two hours when the game runs to the menu, so the absence
            // is counted on the way there.
            var menu = game.RunToMenu();
            var button = menu.HomePanel.OfflineGold;
            Assert.True(MenuGame.Shown(button));
            Assert.Equal("8", button.CoinAmount.Text);

            var coins = (double)Player.Coins.Coins;
            game.Click(button);
            Assert.False(button.Active);
            var window = menu.RewardWindow;
            Assert.True(window.IsOpen);
            // Time passes with the window open to show that opening it pays nothing; the coins
            // stay available until the claim.
            game.Seconds(0.5f);
            Assert.Equal(coins, (double)Player.Coins.Coins, 3);
            Assert.True(WidgetManager.Instance!.OfflineGoldAvailable);

            game.Click(window.ClaimButtom);
            game.Seconds(2f);
            Assert.Equal(coins + 8, (double)Player.Coins.Coins, 3);
            Assert.False(WidgetManager.Instance!.OfflineGoldAvailable);
            Assert.False(window.IsOpen);
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_panel_and_the_home_panel_let_go_of_the_collection_when_the_menu_goes()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        OpenPanel(game, menu);
        // Listeners must exist first, or finding none after the scene change would prove nothing.
        Assert.NotEmpty(MenuGame.Listeners(typeof(WidgetManager), nameof(WidgetManager.OnWidgetCardChanged)));
        Assert.NotEmpty(MenuGame.Listeners(typeof(DeckManager), nameof(DeckManager.OnDeckCardChanged)));

        GameManager.Instance!.ChangeScene(Scenes.Game);
        game.Host.Scenes.LoadScene(nameof(Scenes.Game));
        game.Seconds(0.5f);
        // Other objects may go on listening to the collection, so only the two panels are ruled
        // out here; the deck event must have no listeners left.
        Assert.DoesNotContain(MenuGame.Listeners(typeof(WidgetManager), nameof(WidgetManager.OnWidgetCardChanged)), l => l is MUIGadgetPanel or MUIHomePanel);
        Assert.Empty(MenuGame.Listeners(typeof(DeckManager), nameof(DeckManager.OnDeckCardChanged)));
    }

    [Fact]
    public void The_debug_wallet_hands_every_gadget_its_cards_once_and_they_fill_the_open_slots()
    {
        using var game = new MenuGame();
        // Installed before the run to the menu, so the cards are already dealt when the collection
        // is read.
        DebugWallet.Install(0, -1, gadgetCards: 2);
        game.RunToMenu();
        Assert.All(WidgetManager.Instance!.WidgetsData, g => Assert.Equal(2, g.CardNumber));
        // Only the first three slots are checked, as the fourth starts locked on a new game.
        Assert.All(DeckManager.Instance!.Decks.Take(3), d => Assert.False(d.IsEmpty));
    }

    [Fact]
    public void Levelling_the_energy_gadget_grows_the_tank_and_its_window_reads_the_tank()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        // The base size is taken before levelling, so the test holds for any starting tank: level
        // 2 adds 2, and the next level is announced as 3 above the base.
        var tank = game.Energy.MaxEnergy;
        var energy = WidgetManager.Instance!.GetWidgetData(WidgetType.Energy)!;
        energy.SetLevel(2, false);
        Assert.Equal(tank + 2, game.Energy.MaxEnergy);

        menu.OpenGadgetInfo(energy);
        Assert.Equal("Current Stat : " + (tank + 2), menu.GadgetInfo!.CurrentStatEn.Text);
        Assert.Equal("Next Stat : " + (tank + 3), menu.GadgetInfo.NextStatEn.Text);
    }
}
