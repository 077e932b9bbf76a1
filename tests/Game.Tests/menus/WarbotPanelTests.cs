/*
 * Checks the warbot panel from its sorting rule up to its buttons. One test sorts hand-made robots
 * without a running game. The others start a menu game, raise stars, cards, coins or rank through
 * the managers and the robot's data, and then read the result off the cards, the slots and the
 * information window.
 */
namespace BoltBarrage.Game.Tests.menus;

/// <summary>
/// Shares a collection with other tests that use static managers, so that they do not run at the
/// same time.
/// </summary>
[Collection("Statics")]
public class WarbotPanelTests
{
    /// <summary>
    /// Builds a robot that differs from the others only in what the sorting looks at; the remaining
    /// numbers are the same for each.
    /// </summary>
    private static WarBotData Make(Warbot.Type type, Rairity rarity, Rank rank, int cards)
    {
        var data = new WarbotDefinition { Type = type, Rarity = rarity, BaseDps = 5, UnlockCost = 10, BaseHP = 5, Gun = new RobotGunData() }.CreateData();
        data.ChangeRank(rank);
        data.ChangeCardNumber(cards);
        return data;
    }

    [Fact]
    public void Cards_go_by_rank_then_cards_held_then_the_commoner_first_ties_keeping_the_roster_order()
    {
        var rareFew = Make(Warbot.Type.BazokaBot, Rairity.Rare, Rank.Private, 1);
        var epicMany = Make(Warbot.Type.MedicBot, Rairity.Epic, Rank.Private, 2);
        var commonFew = Make(Warbot.Type.MGBot, Rairity.Common, Rank.Private, 1);
        var sergeant = Make(Warbot.Type.LaserBot, Rairity.Legendry, Rank.Sergeant, 0);
        var lockedA = Make(Warbot.Type.AcidBot, Rairity.Epic, Rank.Lock, 0);
        var lockedB = Make(Warbot.Type.ElectricBot, Rairity.Epic, Rank.Lock, 0);

        // The sergeant leads with no cards at all, because rank counts first. Among the privates
        // two cards beat one, and at one card each the common robot precedes the rare one. The two
        // locked epics tie and keep their input order.
        var order = MUIWarbotPanel.DisplayOrder([rareFew, lockedA, epicMany, commonFew, lockedB, sergeant]);

        Assert.Equal([sergeant, epicMany, commonFew, rareFew, lockedA, lockedB], order);
        // Seven cards need a third row and six fill two, which matches three cards to a row.
        Assert.Equal((3, 2), (MUIWarbotPanel.RowsFor(7), MUIWarbotPanel.RowsFor(6)));
    }

    [Fact]
    public void The_panel_shows_the_roster_with_its_cover_while_locked_and_buys_equips_and_opens_the_window_when_open()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        var roster = WarBotManager.Instance!;
        game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Warbots));
        var panel = (MUIWarbotPanel)menu.MenuPanels[(int)Panels.Warbots];

        Assert.Equal(6, panel.Cards.Count);
        Assert.True(WarBotManager.IsLocked);
        Assert.True(MenuGame.Shown(panel.LockOverlay));
        Assert.Equal("LEVEL " + WarBotManager.WarbotsUnlockLevel, panel.LockOverlay.ShownLevelText);

        // Open the roster: enough stars for its level.
        var level = WarBotManager.WarbotsUnlockLevel;
        var stars = 0;
        // Adds up the stars of each level below the target: to reach level 4 it would sum levels
        // 1, 2 and 3.
        for (var l = 1; l < level; l++)
        {
            stars += LevelUpManager.StarsForlevel(l);
        }

        Player.AddStars(stars);
        game.ClaimLevelUps();
        Assert.False(WarBotManager.IsLocked);
        var gunner = roster.GetWarBotData(Warbot.Type.MGBot)!;
        var card = panel.Cards.First(c => c.Data == gunner);
        Assert.False(card.BuyButton.Active);
        // While the robot has neither card nor rank, its info click opens nothing, so the window
        // is still null.
        card.Info_OnClick();
        Assert.Null(menu.WarbotInfo);

        var badges = new List<string>();
        WarBotManager.OnWarbotUnlockAvailable += () => badges.Add("unlock");
        roster.AddCardToWarbot(Warbot.Type.MGBot, 1);
        Player.AddCredit(Currency.CoinSack(gunner.UnlockCost));
        // By the time both the card and the coins are in, the unlock has been announced exactly
        // once.
        Assert.Equal(["unlock"], badges);
        panel.Refresh();
        Assert.False(MenuGame.Shown(panel.LockOverlay));
        // Looked up again by its data, so the test does not rely on the same widget still showing
        // this robot.
        card = panel.Cards.First(c => c.Data == gunner);
        Assert.True(card.BuyButton.Active);
        Assert.True(card.BuyHighligt.Active);

        game.Click(card.BuyButton);
        // One purchase does three things: it gives the first rank, equips the robot and fills the
        // first slot.
        Assert.Equal(Rank.Private, gunner.CurrentRank);
        Assert.Equal([gunner], roster.EquipedWarbot);
        Assert.Equal(gunner, panel.Slots[0].Data);
        card = panel.Cards.First(c => c.Data == gunner);
        Assert.Equal("LVL 1", card.LevelText.Text);
        Assert.True(card.UnEquipButton.Active);

        game.Click(card.InfoButton);
        var window = menu.WarbotInfo!;
        Assert.True(window.IsShown);
        Assert.Equal("Mini Gunner", window.Name.Text);
        Assert.Equal("Private", window.RarityType.Text);
        Assert.Equal("LVL 1/10", window.Level.Text);
        Assert.True(window.UnEquipeButton.Active);
        Assert.All(window.Bonuses, b => Assert.True(b.IsLocked));

        // Unequipping from the window must reach the roster, the panel's slot and the window's own
        // buttons alike.
        window.UnEquip_OnClick();
        Assert.Empty(roster.EquipedWarbot);
        Assert.Null(panel.Slots[0].Data);
        Assert.True(window.EquipButton.Active);
    }

    [Theory]
    [InlineData(Rank.Sergeant, 1)]
    [InlineData(Rank.Lieutenant, 2)]
    [InlineData(Rank.Captain, 3)]
    public void Bonus_icons_open_one_a_rank_from_sergeant_and_their_box_names_the_rank(Rank rank, int open)
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        var data = WarBotManager.Instance!.GetWarBotData(Warbot.Type.MedicBot)!;
        data.ChangeRank(rank);
        menu.OpenWarbotInfo(data);
        var window = menu.WarbotInfo!;

        Assert.Equal(open, window.Bonuses.Count(b => !b.IsLocked));
        // The first bonus is named after Sergeant in all three cases, even for a captain: the box
        // tells the rank that opens the bonus, not the robot's present one.
        window.OpenStatBonusWindow(window.Bonuses[0]);
        Assert.True(window.BonusWindow.Active);
        Assert.Equal("Sergeant", window.RankRequiermentOfBonus.Text);
        Assert.Equal(data.Stats[0]!.Description(), window.DescriptioOfBonus.Text);
        window.Window_OnClick();
        Assert.False(window.BonusWindow.Active);
        Assert.False(window.Bonuses[0].HighLight.Active);
    }
}
