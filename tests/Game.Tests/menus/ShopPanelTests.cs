/*
 * Tests what the shop panel does: which groups it shows, how it slides in, its countdown, its
 * texts, and what buying does to gems, coins and boxes. Each panel test creates a ShopGame, opens
 * the shop tab with Open and then presses cards or calls their handlers. Player and the managers
 * are reached through statics, so balances are read just before a step and compared as
 * differences. Open does not wait for the slide, and tests that need a settled panel let a second
 * pass first.
 */
using BoltBarrage.Game.Tests.services;

namespace BoltBarrage.Game.Tests.menus;

public sealed class ShopPanelTests
{
    /// <summary>
    /// Returns right after the click, while the content may still be sliding in. The slide test
    /// depends on this to catch the first offset.
    /// </summary>
    private static MUIShopPanel Open(ShopGame shop)
    {
        shop.Game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Shop));
        return (MUIShopPanel)shop.Game.Menu.MenuPanels[(int)Panels.Shop];
    }

    [Theory]
    [InlineData("CafeBazaar", true)]
    [InlineData("SibApp", false)]
    public void Groups_show_by_the_store_and_the_gadgets_and_the_height_follows_them(string market, bool store)
    {
        using var shop = new ShopGame(market);
        var panel = Open(shop);

        Assert.Equal(store, MenuGame.Shown(panel.GemsParent) && MenuGame.Shown(panel.GemsHeader));
        // The market decides whether gem packs are sold: four cards with a store, none without.
        // The coins below are shown in both cases.
        Assert.Equal(store ? 4 : 0, panel.GemCards.Count(MenuGame.Shown));
        Assert.False(MenuGame.Shown(panel.BoxesParent));
        Assert.False(MenuGame.Shown(panel.LootBoxHeader));
        Assert.True(MenuGame.Shown(panel.CoinsParent));

        // Spacing for each visible child plus their heights.
        var visible = Enumerable.Range(0, panel.AllContentParent.ChildCount).Select(panel.AllContentParent.GetChild).Where(c => c.Active).ToList();
        // Spacing is counted once for each visible child, not once for each gap: eight children
        // add eight spacings.
        Assert.Equal((MUIShopPanel.Spacing * visible.Count) + visible.Sum(c => c.Size.Y), panel.ContentHeight, 3);
        // The top bar, the daily deals (header and row), the coins (header and grid); with the
        // store also the special offer's banner and the gems.
        Assert.Equal(store ? 8 : 5, visible.Count);

        // Open the gadgets: the boxes come in.
        var stars = 0;
        // Adds up the stars of every level below the one that unlocks gadgets. If that were level
        // 4, levels 1, 2 and 3 would count.
        for (var l = 1; l < LevelUpManager.Instance!.GadgetUnlockLevel; l++)
        {
            stars += LevelUpManager.StarsForlevel(l);
        }

        Player.AddStars(stars);
        shop.Game.ClaimLevelUps();
        // The level-ups have to be claimed first; the refresh then lets the panel read the new
        // level.
        panel.Refresh();
        Assert.True(MenuGame.Shown(panel.BoxesParent));
        // Two more children than before: the boxes' header and their row.
        Assert.Equal(visible.Count + 2, Enumerable.Range(0, panel.AllContentParent.ChildCount).Count(i => panel.AllContentParent.GetChild(i).Active));
    }

    [Fact]
    public void The_content_slides_in_over_seven_tenths_of_a_second_on_the_first_opening_only_and_the_countdown_reads_to_midnight()
    {
        using var shop = new ShopGame();
        var panel = Open(shop);
        var height = panel.ContentHeight;
        // Hardly any time has passed since the click, so at least nine tenths of the content's
        // height is still to go.
        Assert.InRange(panel.SlideOffset, height * 0.9f, height);
        shop.Game.Seconds(0.35f);
        // 0.35 s is half of the 0.7 s slide, so about half the height remains. The next wait
        // brings the total to 0.75 s, past the end, where the offset must be exactly 0.
        Assert.InRange(panel.SlideOffset, height * 0.4f, height * 0.6f);
        shop.Game.Seconds(0.4f);
        Assert.Equal(0f, panel.SlideOffset);

        // The menu's clock reads 10:00 in the morning.
        Assert.Equal(MUIShopPanel.TimerEn + "14:00:00", panel.EnTimer.Text);
        Assert.False(MenuGame.Shown(panel.FaTimer));

        shop.Game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Home));
        Open(shop);
        // No time passes after this second opening, so an offset of 0 means that no slide was
        // started.
        Assert.Equal(0f, panel.SlideOffset);
        // From 10:00 to midnight is 14 hours, or 50,400 seconds.
        Assert.Equal(14 * 3600f, MUIShopPanel.RemainingTimeToNextDay(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local)));
    }

    [Fact]
    public void A_gem_pack_card_shows_its_prices_and_a_press_asks_the_market()
    {
        using var shop = new ShopGame();
        var panel = Open(shop);
        shop.Game.Seconds(1f);
        var card = panel.GemCards[1];
        // The second pack sells 550 gems for 450,000 in place of 500,000, a tenth off. The first
        // pack has no discount, so its bonus layout must stay hidden.
        Assert.Equal(("550", "450,000 IRR", "500,000 IRR"), (card.TitleText.Text, card.CostText.Text, card.BonusText));
        Assert.True(MenuGame.Shown(card.BonusLayout));
        Assert.False(MenuGame.Shown(card.GemCost));
        Assert.False(MenuGame.Shown(panel.GemCards[0].BonusLayout));
        Assert.True(MenuGame.Shown(panel.GemCards[2].MostPopular));

        // Below the fold: pressed as a scrolled-to finger would.
        card.Press();
        shop.Frames(2);
        Assert.True(shop.Confirm.IsAsking);
        shop.Game.Click("market.confirm.buy");
        // The balance is read after the buy click and before the frames run, so the test expects
        // the gems to arrive in the frames after the confirmation.
        var gems = Player.Gems.GemAmount;
        shop.Frames(10);
        Assert.Equal(gems + 550, Player.Gems.GemAmount);
    }

    [Fact]
    public void An_item_opens_its_window_whose_buy_pays_gems_and_too_few_gems_buy_nothing()
    {
        using var shop = new ShopGame();
        var panel = Open(shop);
        shop.Game.Seconds(1f);
        var card = panel.ItemCards[0];
        var item = card.Content!;
        var purchased = new List<ShopContent>();
        // Collects each purchase the shop announces, so the list shows both that a refused one is
        // not reported and that a paid one is reported once.
        ShopManager.OnShopItemPurchesed += purchased.Add;

        // Below the fold: pressed as a scrolled-to finger would.
        card.Press();
        Assert.True(panel.ContentInfo.IsShown);
        Assert.Equal("Get More Coin For Buy Guns Or Perks", panel.ContentInfo.DescriptionEn.Text);
        Assert.False(MenuGame.Shown(panel.ContentInfo.DescriptionFA));
        Assert.Equal("Coin " + item.Title(), panel.ContentInfo.Title.Text);
        Assert.Equal("20", panel.ContentInfo.GemCost.Text);

        // Two gems do not cover it: the wallet says so, nothing is given, the window closes.
        var coins = (double)Player.Coins.Coins;
        var gems = Player.Gems.GemAmount;
        // Guards the setting of the test: with 20 gems or more the refusal below would not happen.
        Assert.True(gems < 20);
        shop.Game.Click("shop.info.buy");
        Assert.False(panel.ContentInfo.IsShown);
        Assert.Equal((gems, coins), (Player.Gems.GemAmount, (double)Player.Coins.Coins));
        Assert.Empty(purchased);

        Player.AddCredit(Currency.GemSack(100));
        card.Press();
        shop.Game.Click("shop.info.buy");
        // The 100 gems added less the price of 20 leave 80 more than at the start.
        Assert.Equal(gems + 80, Player.Gems.GemAmount);
        Assert.True((double)Player.Coins.Coins > coins);
        // Holding only this one item also proves that the refused attempt was never announced.
        Assert.Equal([item], purchased);
    }

    [Fact]
    public void A_box_card_opens_an_owned_box_first_and_a_locked_one_only_says_so()
    {
        using var shop = new ShopGame();
        var panel = Open(shop);
        shop.Game.Seconds(1f);
        var rare = panel.ItemCards.First(c => c.Content!.Type == RewardType.RareLoot);

        // Locked gadgets: the lock overlay, and a press shows the alert and nothing else.
        Assert.True(rare.LockOverLay.Active);
        // The handler is called directly. While the gadgets are locked it must end at the alert,
        // before the info window.
        rare.Buy_OnClick();
        Assert.Equal([MUIShopCard.LockedEn], shop.Dialogs);
        Assert.False(panel.ContentInfo.IsShown);

        var boxes = AvailableLootBoxManager.Instance!;
        // The boxes are added while the gadgets are still locked; their count is checked on the
        // card after the unlocking and the refresh.
        boxes.AddLootBox(lootBoxType.Rare, 2);
        var stars = 0;
        for (var l = 1; l < LevelUpManager.Instance!.GadgetUnlockLevel; l++)
        {
            stars += LevelUpManager.StarsForlevel(l);
        }

        Player.AddStars(stars);
        shop.Game.ClaimLevelUps();
        panel.Refresh();
        Assert.False(rare.LockOverLay.Active);
        Assert.Equal("2" + MUIShopCard.AvailableEn, rare.LootBoxCountText);
        Assert.Equal("x" + LootBoxManager.lootsInfo[lootBoxType.Rare].FinalCardNumber, rare.CardAmountText);

        var gems = Player.Gems.GemAmount;
        // With two boxes owned, the press uses one of them: no gems are spent, no window asks, and
        // the count falls from 2 to 1.
        rare.Buy_OnClick();
        Assert.Equal(gems, Player.Gems.GemAmount);
        Assert.False(panel.ContentInfo.IsShown);
        Assert.Equal("1" + MUIShopCard.AvailableEn, rare.LootBoxCountText);
        // The manager's own list must agree with the card, with exactly one rare box left.
        Assert.Single(boxes.UnClaimedLootBox, k => k == lootBoxType.Rare);
    }

    [Fact]
    public void In_persian_the_texts_are_the_persian_ones()
    {
        using var shop = new ShopGame(language: Language.Fa);
        var panel = Open(shop);
        shop.Game.Seconds(1f);
        // The same pack reads 450,000 IRR in English. In Persian the price is given in toman, a
        // tenth of that number: 45,000.
        Assert.Equal("45,000" + IAP.TomanSuffix, panel.GemCards[1].CostText.Text);
        Assert.Equal("50,000" + IAP.TomanSuffix, panel.GemCards[1].BonusText);
        // Only the label is compared, because the time after it changes.
        Assert.StartsWith(MUIShopPanel.TimerFa, panel.FaTimer.Text, StringComparison.Ordinal);
        Assert.True(MenuGame.Shown(panel.FaTimer));

        panel.ItemCards[0].Press();
        Assert.Equal("با خرید سکه تفنگها و ابزار بیشتري را بخرید", panel.ContentInfo.DescriptionFA.Text);
        Assert.StartsWith(" سکه ", panel.ContentInfo.Title.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives a reward type, the language and the expected text, with {0} where the number
    /// of cards goes.
    /// </summary>
    [Theory]
    [InlineData(RewardType.RareRobotBox, false, "This Chest Contains {0} Warbot Cards")]
    [InlineData(RewardType.EpicLoot, false, "This Chest Contains {0} Gadget Cards")]
    [InlineData(RewardType.Energy, false, "Get enery to use more perks in battles")]
    [InlineData(RewardType.CommonRobotBox, true, "با خرید این جعبه شما {0} کارت ربات جنگی بدست می آورید")]
    [InlineData(RewardType.Energy, true, "انرژي بخرید تا از قدرت دهنده هاي بیشتري استفاده کنید")]
    public void Item_descriptions_follow_the_reward_type(RewardType type, bool persian, string text)
    {
        using var shop = new ShopGame();
        var cards = MUIShopCard.CardsOf(type).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The number comes from CardsOf, so the test does not fix how many cards a box holds. The
        // energy texts have no {0}, and formatting leaves them as they are.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, cards), UIContentInfo.DescriptionOf(new ShopContent(type, 1, 10, string.Empty), persian));
    }
}
