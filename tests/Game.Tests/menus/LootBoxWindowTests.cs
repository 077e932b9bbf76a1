/*
 * Drives the loot box window inside a real menu booted headless, with time advanced by hand, and
 * compares what the player sees with what the managers hold. A box reaches the window either from
 * the AvailableLootBoxManager queue or straight from LootBoxManager.OpenBox. Frames and taps then
 * carry the window through Opening, WaitForClick, Finish and Close. The cards are credited around
 * the moment the box opens, not as they are revealed, so a window that closes early costs the
 * player nothing.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.menus;

public sealed class LootBoxWindowTests
{
    private static (MenuGame Game, MUIManager Menu) Game()
    {
        var game = new MenuGame();
        var menu = game.RunToMenu();
        // RunToMenu returns as soon as the menu's handlers are bound; the extra half second lets
        // the opening routine move on before a test touches anything. The caller owns the returned
        // game and must dispose it.
        game.Seconds(0.5f);
        return (game, menu);
    }

    /// <summary>
    /// Looked up on each access rather than cached, so a test that reloads the menu reads whatever
    /// window UIManager holds at that moment.
    /// </summary>
    private static UILootBoxWindow Window => UIManager.Instance.LootBoxWindow!;

    [Fact]
    public void The_box_button_shows_the_last_box_and_the_count_above_one_and_opens_the_last()
    {
        var (game, menu) = Game();
        using var _ = game;
        var button = menu.HomePanel.LootBoxReward;
        var queue = AvailableLootBoxManager.Instance!;
        Assert.False(MenuGame.Shown(button.ClaimButton));
        Assert.False(MenuGame.Shown(button.UnClaimedNumberField));

        queue.AddLootBox(lootBoxType.Rare, 1);
        Assert.True(MenuGame.Shown(button.ClaimButton));
        Assert.False(MenuGame.Shown(button.UnClaimedNumberField));
        queue.AddLootBox(lootBoxType.CommonRobotBox, 1);
        Assert.Equal(("2", LootBoxManager.LootBoxIcon(lootBoxType.CommonRobotBox)), (button.UnClaimedNumberText.Text, button.LastUnclaimedChest.Icon));

        game.Click(button.ClaimButton);
        // The queue is claimed from its end: the robot box added second is gone and the rare one
        // still waits.
        Assert.Equal([lootBoxType.Rare], queue.UnClaimedLootBox);
        Assert.Equal(lootBoxType.CommonRobotBox, Window.CurrentLootBox!.TypeOfBox);
        // The card is already owned here, although only the two frames of the click have run and
        // the window has not revealed it yet.
        Assert.Equal(1, WarBotManager.Instance!.GetWarBotData(Warbot.Type.MGBot)!.CardNumber);
    }

    [Fact]
    public void A_box_fades_in_shows_its_first_card_a_second_later_then_one_per_tap_or_five_seconds_and_closes()
    {
        var (game, _) = Game();
        using var __ = game;
        GameServices.Player.Stage = 81;
        WidgetManager.Instance!.GetWidgetData(WidgetType.OfflineCoin)!.SetCard(1);
        var box = LootBoxManager.OpenBox(lootBoxType.Epic);
        var entries = box.RemainingCards;
        Assert.Equal(3, entries);
        var window = Window;
        Assert.Equal(LootBoxState.Opening, window.CurrentState);
        Assert.Equal(3, window.Cards.Count);

        // Ten physics steps of fading in, then a second.
        game.Seconds(0.2f + 0.9f);
        Assert.Equal(0, window.ShownCards);
        // 1.1 s have passed, short of the 0.2 s fade plus 1 s wait; this step brings the total to
        // 1.25 s, just past the 1.2 s mark.
        game.Seconds(0.15f);
        Assert.Equal(1, window.ShownCards);
        Assert.Equal(LootBoxState.WaitForClick, window.CurrentState);
        Assert.Equal(WidgetType.AllDamage, window.Cards[0].WidgetData!.Type);
        // Counts the cards still hidden: 3 in the box less the 1 shown.
        Assert.Equal(UILootBoxWindow.CardsLeftEn + "2", window.CardCount.Text);

        window.On_Click();
        Assert.Equal(2, window.ShownCards);

        // The hint after 3 s without a tap, the next card after 5 s.
        game.Seconds(3.1f);
        Assert.True(window.TapText.Active);
        // 3.1 s and 2 s make 5.1 s since the tap, so the third card comes by itself, and with none
        // left to show the state moves on to Finish.
        game.Seconds(2f);
        Assert.Equal((3, LootBoxState.Finish), (window.ShownCards, window.CurrentState));
        Assert.True(window.Cards.All(static c => c.Active));

        // The same tap that reveals a card in WaitForClick closes the window in Finish.
        // CurrentState changes at once, while IsOpen drops only after the closing time has run.
        window.On_Click();
        Assert.Equal(LootBoxState.Close, window.CurrentState);
        game.Seconds(0.2f);
        Assert.False(window.IsOpen);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.False(LootBoxManager.Instance!.LootCamera.ActiveSelf);
    }

    [Fact]
    public void A_box_with_no_cards_left_to_give_goes_straight_to_its_end()
    {
        var (game, _) = Game();
        using var __ = game;
        foreach (var robot in WarBotManager.Instance!.Robots)
        {
            // With each robot at its card limit, a robot box has nothing left to give.
            robot.ChangeCardNumber(robot.MaxCard);
        }

        // The pools must be refilled after the card counts change and before the box is opened,
        // since the box draws its cards from them.
        CardPicker.Instance!.FillPools();
        var box = LootBoxManager.OpenBox(lootBoxType.RareRobotBox);
        Assert.Equal(0, box.RemainingCards);
        // 1.5 s is past the 1.2 s at which a first card would have appeared, so zero shown cards
        // means the step was skipped, not merely late.
        game.Seconds(1.5f);
        Assert.Equal((0, LootBoxState.Finish), (Window.ShownCards, Window.CurrentState));
        Window.On_Click();
        game.Seconds(0.2f);
        Assert.False(Window.IsOpen);
    }

    [Theory]
    [InlineData(Language.En, "LVL 2")]
    [InlineData(Language.Fa, "سطح 2")]
    public void A_card_shows_its_level_cards_owned_over_needed_the_amount_and_up_when_enough(Language language, string level)
    {
        using var game = new MenuGame(language);
        game.RunToMenu();
        var magazine = WidgetManager.Instance!.GetWidgetData(WidgetType.Magazine)!;
        magazine.SetLevel(2, true);
        magazine.SetCard(7);
        var card = new UILootBoxCard();
        card.Show(new SelectedCard { typeOfGadget = WidgetType.Magazine, CardAmount = 3 });

        // Show only displays the prize: the owned count stays at 7 and does not become 10 with the
        // 3 cards on offer. Up is set because 7 covers the 6 needed.
        Assert.Equal((level, "7/6", "x3"), (card.LevelText.Text, card.CardClaimedText.Text, card.CardNumber.Text));
        Assert.Equal((true, false, true, false), (card.GadgetFrame.Active, card.WarbotFrame.Active, card.Up, card.LockLayout.Active));

        // Reuses the same card object, so whatever the gadget left behind, such as its level text,
        // frame and up mark, has to be cleared by the second call.
        card.Show(new SelectedCard { IsBotbox = true, warBotType = Warbot.Type.LaserBot, CardAmount = 1 });
        Assert.Equal((string.Empty, "0/1", "x1"), (card.LevelText.Text, card.CardClaimedText.Text, card.CardNumber.Text));
        Assert.Equal((false, true, false, true), (card.GadgetFrame.Active, card.WarbotFrame.Active, card.Up, card.LockLayout.Active));
    }

    [Fact]
    public void A_menu_gone_while_a_box_is_shown_closes_the_window_and_keeps_the_cards()
    {
        var (game, menu) = Game();
        using var _ = game;
        AvailableLootBoxManager.Instance!.AddLootBox(lootBoxType.CommonRobotBox, 1);
        AvailableLootBoxManager.Instance!.ClaimLast();
        // 0.3 s is after the fade but before the first card at 1.2 s, so the menu goes away with
        // the card still unrevealed.
        game.Seconds(0.3f);
        Assert.True(Window.IsOpen);

        GameServices.Language.ChangeLanguage(Language.Fa);
        // The old menu is passed in so that the wait ends on its replacement and not on the one
        // about to be unloaded.
        game.RunToMenu(menu);
        game.Seconds(0.2f);
        Assert.False(Window.IsOpen);
        Assert.Empty(AvailableLootBoxManager.Instance!.UnClaimedLootBox);
        // Exactly 1: the interrupted reveal neither lost the card nor paid it a second time.
        Assert.Equal(1, WarBotManager.Instance!.GetWarBotData(Warbot.Type.MGBot)!.CardNumber);
    }
}
