/*
 * Checks the gun tab: which guns it lists and in what order, what each card and the information
 * window show, and how purchases reach the wallet, the footer badge and the save. Two tests call
 * the static helpers RowsFor and Listed of MUIGunPanel on plain values, while the others start a
 * MenuGame and run it to the menu first. Guns and money live in static state (GunCollection,
 * Player), so a test credits the player and then reads the widgets, which follow through events.
 * The last test makes sure those event subscriptions end with the menu.
 */
namespace BoltBarrage.Game.Tests.menus;

public sealed class GunPanelTests
{
    [Fact]
    public void The_panel_lists_coin_guns_in_unlock_order_then_the_others_by_gem_price_without_store_guns()
    {
        // A market without billing here: store purchases are unavailable.
        using var game = new MenuGame(services: "{ \"market\": \"SibApp\" }");
        var menu = game.RunToMenu();
        var panel = (MUIGunPanel)menu.MenuPanels[(int)Panels.Guns];
        var order = GunCollection.Instance.UnlockOrder;

        var shown = panel.Cards.Select(c => c.GunOfCard!.typeOfGun).ToArray();
        // The expected order is rebuilt from the collection's own unlock order, so new guns or
        // prices need no change here. Store guns fall in neither group: coin guns exclude them,
        // and gem guns must have BuyWithGem set.
        var coinGuns = order.Where(g => !g.BuyWithGem && !g.BuyWithIAP).Select(g => g.Type);
        var gemGuns = order.Where(g => g.BuyWithGem).OrderBy(g => g.GemCost).Select(g => g.Type);
        Assert.Equal(coinGuns.Concat(gemGuns), shown);
        Assert.DoesNotContain(GunType.PortalGun, shown);
        Assert.Equal(GunType.MG, shown[0]);

        // Whole rows of three, the last one partly filled, and the padding.
        var rows = MUIGunPanel.RowsFor(shown.Length);
        // RowsFor already rounds up, so a partly filled last row counts with its full height.
        Assert.Equal(((MUIGunPanel.CellSize.Y + MUIGunPanel.RowSpacing) * rows) + MUIGunPanel.TopPadding + MUIGunPanel.BottomPadding, panel.GridHeight);
    }

    /// <summary>
    /// The division rounds up: 7 cards need 3 rows, 6 fill exactly 2, and an empty list takes no
    /// row at all.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(6, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Cards_fill_rows_of_three(int cards, int rows) => Assert.Equal(rows, MUIGunPanel.RowsFor(cards));

    [Fact]
    public void Equal_gem_prices_keep_their_unlock_order_and_store_guns_come_back_with_the_store()
    {
        // A price above 0 makes a gem gun, the store flag a store gun, and neither of them a coin
        // gun.
        GunBasicData Gun(GunType type, int gems = 0, bool store = false) => new() { Type = type, BuyWithGem = gems > 0, GemCost = gems, BuyWithIAP = store };
        GunBasicData[] order =
        [
            Gun(GunType.MG), Gun(GunType.Bazooka, 50), Gun(GunType.Sniper), Gun(GunType.SawGun, 20), Gun(GunType.PortalGun, store: true),
            Gun(GunType.Cannon), Gun(GunType.EMPGun, 20), Gun(GunType.AcidGun),
        ];

        // The coin guns MG, Sniper, Cannon and AcidGun come first in unlock order. SawGun and
        // EMPGun both cost 20 and keep their order, Bazooka at 50 comes last, and PortalGun is
        // left out while the store is unavailable.
        Assert.Equal(
            [GunType.MG, GunType.Sniper, GunType.Cannon, GunType.AcidGun, GunType.SawGun, GunType.EMPGun, GunType.Bazooka],
            MUIGunPanel.Listed(order, storeAvailable: false).Select(g => g.Type));
        Assert.Contains(GunType.PortalGun, MUIGunPanel.Listed(order, storeAvailable: true).Select(g => g.Type));
    }

    [Fact]
    public void Cards_show_level_price_and_whether_the_wallet_pays_and_a_purchase_flies_stars_and_marks_the_footer()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        // The menu may still hold back input when it first appears, so the test waits before it
        // clicks.
        game.RunUntilInputFree();
        var panel = (MUIGunPanel)menu.MenuPanels[(int)Panels.Guns];
        // Single also fails when a gun is missing from the panel or listed twice.
        MUIGunCard Card(GunType type) => panel.Cards.Single(c => c.GunOfCard!.typeOfGun == type);

        var main = Card(GunType.MG);
        var acid = Card(GunType.AcidGun);
        var emp = Card(GunType.EMPGun);
        // Three starting states: an owned gun with its level, a locked coin gun with its price,
        // and a locked gem gun with the gem icon in place of the coin.
        Assert.Equal(("LVL 1", true, false), (main.LevelText.Text, main.UpgradObject.Active, main.UnlockObject.Active));
        Assert.Equal((string.Empty, "250", true, false), (acid.LevelText.Text, acid.CostText.Text, acid.CoinIcon.Active, acid.GemIcon.Active));
        Assert.Equal(("40", true, false), (emp.CostText.Text, emp.GemIcon.Active, emp.CoinIcon.Active));
        Assert.True(acid.DisableOverlay.Active);
        Assert.False(acid.AvailableLayout.Active);
        var badge = menu.FooterButtons[(int)Panels.Guns].Notification;
        // The badge starts empty, so the sign seen after the credit comes from the coins.
        Assert.Equal(NotificationType.None, badge.CurrentNotification);

        // Coins that pay the purchase light the card and put the unlock sign on the footer.
        Player.AddCredit(Currency.CoinSack(260));
        Assert.True(acid.AvailableLayout.Active);
        Assert.Equal(NotificationType.ReadyToUnlock, badge.CurrentNotification);

        game.Click("menu.tab.guns");
        // Taken before the purchase, because its stars are added later, as the icons land.
        var stars = Player.Stars;
        game.Click(acid.UpgradeButton);
        // 260 coins minus the price of 250 leaves 10, and the gun goes from locked to level 1.
        Assert.Equal(("LVL 1", 10d), (acid.LevelText.Text, (double)Player.Coins.Coins));
        Assert.False(acid.DisableOverlay.Active);
        Assert.True(acid.UpgradObject.Active);
        // A scale other than 1 right after the click shows that the card's purchase animation has
        // started.
        Assert.NotEqual(1f, acid.Scale);

        // The 60 stars arrive with the flying icons.
        game.Seconds(3f);
        Assert.Equal(stars + 60, Player.Stars);
    }

    [Fact]
    public void The_information_window_tells_a_locked_gem_gun_and_an_owned_gun_in_both_languages()
    {
        foreach (var language in new[] { Language.En, Language.Fa })
        {
            // Declared inside the loop, so each language gets a fresh game and the previous one is
            // disposed first.
            using var game = new MenuGame(language);
            var menu = game.RunToMenu();
            game.RunUntilInputFree();
            game.Click("menu.tab.guns");
            game.Find<MenuButton>("menu.guns.card.EMPGun.info").Press();
            var info = menu.GunInfo!;
            Assert.True(info.IsShown);
            var persian = language == Language.Fa;
            Assert.Equal(persian, info.FaLayout.Active);
            Assert.Equal(!persian, info.EnLayout.Active);
            // The texts of both languages are filled whichever layout is active, so each pass can
            // check both.
            Assert.Equal(("LOCKED", "قفل"), (info.LevelTextEn.Text, info.LevelTextFa.Text));
            Assert.Equal(("EMP Generator", "تفنگ از کار انداز"), (info.NameTextEn.Text, info.NameTextFa.Text));
            Assert.Equal(("40", true, false), (info.CostText.Text, info.GemIcon.Active, info.CoinIcon.Active));
            // A locked gun deals 0 now, and its next damage is that of level 1.
            Assert.Equal(("Current Damage : 0 dps", "قدرت فعلي : 0"), (info.CurrentDpsEn.Text, info.CurrentDpsFa.Text));
            Assert.Equal("Next Damage : 4 dps", info.NextDpsEn.Text);
            Assert.Equal(("Attack To Air And Land Enemy", "به دشمنان هوایی و زمینی شلیک میکند"), (info.EnemyTypeEN.Text, info.EnemyTypeFA.Text));
            Assert.True(info.UnAvilableUpgrade.Active);
            game.Click(info.OkButton);
            Assert.False(info.IsShown);

            game.Find<MenuButton>("menu.guns.card.MG.info").Press();
            Assert.Equal(("LVL 1", "سطح 1"), (info.LevelTextEn.Text, info.LevelTextFa.Text));
            Assert.Equal("Current Damage : 10 dps", info.CurrentDpsEn.Text);
            // The expected number is read from the gun and formatted by Number.ToString, so only
            // the label around it is fixed here.
            Assert.Equal("قدرت بعدي : " + Number.ToString(GunCollection.Instance.GetGunWithType(GunType.MG)!.NextDps), info.NextDpsFa.Text);

            // Its own upgrade button levels the gun when the coins cover it.
            Player.AddCredit(Currency.CoinSack(100));
            // The window stays open over the upgrade and has to refresh its own level text.
            game.Click(info.UpgradeButton);
            Assert.Equal("LVL 2", info.LevelTextEn.Text);
        }
    }

    [Fact]
    public void A_bought_gun_is_still_owned_after_the_game_starts_again()
    {
        using var first = new MenuGame();
        first.RunToMenu();
        // Exactly the price of the gun, so the upgrade can succeed only if a balance equal to the
        // cost is enough.
        Player.AddCredit(Currency.CoinSack(250));
        Assert.True(GunCollection.Instance.GetGunWithType(GunType.AcidGun)!.Upgrade(System.Numerics.Vector3.Zero));
        first.Manager.SaveGame();
        // Only the host is shut down here. The first game itself is disposed at the end of the
        // test, after the second, so that its folder is still there to load from.
        first.Host.Dispose();

        using var again = new MenuGame(folder: first.Folder);
        again.RunToMenu();
        // The bought gun and the starting gun both have to come back at level 1.
        Assert.Equal((1, 1), (GunCollection.Instance.DataOf(GunType.AcidGun)!.Level, GunCollection.Instance.DataOf(GunType.MG)!.Level));
        Assert.Equal(1, ((MUIGunPanel)again.Menu.MenuPanels[(int)Panels.Guns]).Cards[1].GunOfCard!.BasicData!.Level);
    }

    [Fact]
    public void The_panel_lets_go_of_the_wallet_and_the_guns_when_the_menu_goes()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        var panel = menu.MenuPanels[(int)Panels.Guns];
        // Shows that the panel really was subscribed, so its absence after the destruction means
        // something.
        Assert.Contains(panel, MenuGame.Listeners(typeof(GunManager), "OnGunUpgrade"));
        Assert.Contains(panel, MenuGame.Listeners(typeof(Player), "OnCoinChanged"));

        BoltBarrage.Engine.GameObject.Destroy(menu.GameObject);
        // One frame lets the destruction of the menu take effect before the listeners are read
        // again.
        game.Host.Frame(MenuGame.Frame);

        Assert.DoesNotContain(panel, MenuGame.Listeners(typeof(GunManager), "OnGunUpgrade"));
        Assert.DoesNotContain(panel, MenuGame.Listeners(typeof(Player), "OnCoinChanged"));
        Assert.DoesNotContain(panel, MenuGame.Listeners(typeof(Player), "OnGemChanged"));
        Assert.DoesNotContain(menu, MenuGame.Listeners(typeof(GunManager), "OnUpgradeAvailable"));
    }
}
