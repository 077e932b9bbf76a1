/*
 * Exercises the menu's perk slot row and the perk window it opens, together with the buy, equip
 * and unlock paths behind them. Tests boot a MenuGame, put stars, gems and perk levels in place,
 * press the same buttons a player would, then read back both the widgets and the state held by
 * Player, PerkManager and the slots. Most start from Level3, since the row stays hidden below that
 * level. The two badge tests differ: they stop the boot at GameStarted, because the badges are
 * chosen when the row starts.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.menus;

/// <summary>
/// A new game holds 2 gems, so the balances expected here are the top-up plus 2, less the price:
/// 100 added and 40 spent leaves 62.
/// </summary>
public sealed class PerkMenuTests
{
    /// <summary>A menu for a level-3 player.</summary>
    private static MenuGame Level3(Language language = Language.En)
    {
        // The menu has to be up before stars are added, as the level-ups they cause open windows
        // there. A new player has no stars, so adding the amount at which level 3 starts lands
        // exactly on it. The caller disposes the returned game.
        var game = new MenuGame(language);
        game.RunToMenu();
        Player.AddStars(LevelUpManager.StarsAtLevelStart(3));

        // The level-up windows are claimed.
        game.ClaimLevelUps();
        return game;
    }

    /// <summary>
    /// Looks the perk up in the running game, so it works once the PerkManager exists; the same
    /// object comes back each time, which the Same assertions rely on.
    /// </summary>
    private static Perk Perk(PerksType type) => PerkManager.Instance!.GetPerk(type)!;

    /// <summary>
    /// Takes the last open box, which matters when two questions are open at the same time. Throws
    /// if none is open.
    /// </summary>
    private static UIDialogBox OpenDialog() =>
        ((UIDialogBoxManager)GameServices.DialogBox).DialogBoxes.Last(box => box.IsOpen);

    [Fact]
    public void The_slot_row_shows_from_level_3_with_each_slots_perk_lock_and_price()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        var row = game.Menu.PerkRow;
        Assert.False(MenuGame.Shown(row));

        // The row is already built and hidden, so this shows that it reacts to the level change
        // itself, without a reload of the menu.
        Player.AddStars(LevelUpManager.StarsAtLevelStart(3));
        Assert.True(MenuGame.Shown(row));
        game.Slots.Slots[1].SetPerk(Perk(PerksType.Health));

        // Slots 0 to 2 are open from the start and slots 3 and 4 are locked; the disc below
        // appears just on slot 1, the one holding a perk.
        Assert.Equal([false, false, false, true, true], row.SlotButtons.Select(b => b.LockLayout.Active));
        Assert.Equal([false, true, false, false, false], row.SlotButtons.Select(b => b.Disc.Active));
        Assert.Equal(UiIconsOf(PerksType.Health), row.SlotButtons[1].PerkIcon.Icon);
        Assert.Equal("60", row.SlotButtons[3].SlotCost.Text);
    }

    /// <summary>
    /// Reads the icon from the shipped content rather than from the row, so the expected value does
    /// not depend on the widget under test.
    /// </summary>
    private static string UiIconsOf(PerksType type) => PerkContent.Shipped.Find(type)!.Icon;

    [Fact]
    public void The_window_for_an_empty_slot_selects_the_first_perk_shows_owned_perks_first_and_hides_those_in_other_slots()
    {
        using var game = Level3();
        // Raising PowerBoost from unowned puts it among the owned perks, so it sorts ahead of
        // FireRateBoost, which stays unowned.
        Perk(PerksType.PowerBoost).ChangeLevel(2);
        game.Slots.Slots[1].SetPerk(Perk(PerksType.Health));

        game.Click("menu.perks.slot.0");
        var window = game.Menu.PerkWindow!;

        Assert.True(window.IsShown);
        Assert.Same(Perk(PerksType.FreezeEnemy), window.SelectedPerk);
        Assert.Equal(
            [PerksType.FreezeEnemy, PerksType.PowerBoost, PerksType.Health, PerksType.FireRateBoost, PerksType.GoldBoost],
            window.DisplayOrder.Take(5).Select(p => p.Type));
        // The third entry is Health. It keeps its place in the order but its selector is off,
        // because it already sits in slot 1 and this window belongs to slot 0.
        Assert.Equal([true, true, false, true, true], window.Selectors.Take(5).Select(s => s.Active));
        Assert.Equal([true, false, false, false, false], window.Selectors.Take(5).Select(s => s.SelectedPerk.Active));
        Assert.Equal(13, window.Selectors.Count);
        // Three rows of cells with their spacing, plus padding at the top and the bottom.
        Assert.Equal(((MUIPerkInfo.RowSpacing + MUIPerkInfo.CellHeight) * 3) + (2 * MUIPerkInfo.GridPadding), window.GridHeight);

        // The slot's own perk comes first and selected, and shows although it sits in a slot.
        window.CloseWindow();
        game.Click("menu.perks.slot.1");
        Assert.Same(Perk(PerksType.Health), window.SelectedPerk);
        Assert.Equal(PerksType.Health, window.DisplayOrder[0].Type);
        Assert.True(window.Selectors[0].Active);
    }

    [Fact]
    public void The_window_shows_name_description_level_and_only_the_buttons_that_apply()
    {
        using var game = Level3();
        Player.AddCredit(Currency.GemSack(100));
        game.Click("menu.perks.slot.0");
        var window = game.Menu.PerkWindow!;

        // Owned, not slotted, not at the top level: equip and upgrade.
        Assert.Equal(("Freeze All", "LVL 1", "Freezes all enemies for 5 s"), (window.NameFa.Text, window.LevelFa.Text, window.DescriptionFa.Text));
        Assert.Equal((true, false, true), (window.EquipButton.Active, window.BuyButton.Active, window.UpgradeButton.Active));
        Assert.Equal("400", window.UpgradCostText.Text);

        // Not owned, sold for gems: buy with the gem price, nothing else.
        window.SetSelectedPerk(Perk(PerksType.AtomeBomb));
        Assert.Equal(("Lock", "40"), (window.LevelFa.Text, window.BuyCostText.Text));
        Assert.Equal((false, true, false), (window.EquipButton.Active, window.BuyButton.Active, window.UpgradeButton.Active));
        Assert.True(window.GemIcon.Active);
        Assert.False(window.CoinIcon.Active);
        Assert.True(window.BuyHighLight.Active);

        // At the top level there is nothing to upgrade; the machine gun is sold like the others.
        Perk(PerksType.FreezeEnemy).ChangeLevel(5);
        window.SetSelectedPerk(Perk(PerksType.FreezeEnemy));
        Assert.False(window.UpgradeButton.Active);
        window.SetSelectedPerk(Perk(PerksType.Uzi));
        Assert.True(window.BuyButton.Active);
    }

    [Fact]
    public void Buying_in_the_window_slots_the_perk_and_equip_puts_an_owned_one_in_the_windows_slot()
    {
        using var game = Level3();
        Player.AddCredit(Currency.GemSack(100));
        game.Slots.Slots[0].SetPerk(Perk(PerksType.FreezeEnemy));
        game.Click("menu.perks.slot.1");
        var window = game.Menu.PerkWindow!;

        window.SetSelectedPerk(Perk(PerksType.AtomeBomb));
        game.Click("menu.perkinfo.buy");
        // Buying does two things in one press: the perk goes from level 0 to 1 and lands in slot
        // 1, the slot the window was opened for.
        Assert.Equal(1, Perk(PerksType.AtomeBomb).Level);
        Assert.Same(Perk(PerksType.AtomeBomb), game.Slots.Slots[1].PerkInSlot);
        // 2 gems at the start plus 100 added, less the price of 40.
        Assert.Equal(62, Player.Gems.GemAmount);

        // Health is owned and free: equip replaces what the slot held and closes the window.
        window.SetSelectedPerk(Perk(PerksType.Health));
        game.Click("menu.perkinfo.equip");
        Assert.Same(Perk(PerksType.Health), game.Slots.Slots[1].PerkInSlot);
        Assert.False(window.IsShown);
    }

    [Fact]
    public void A_locked_slot_is_bought_after_the_question_and_never_paid_twice()
    {
        using var game = Level3();
        var analytics = AnalyticsProbe.Current;

        // Without the gems: the alert, no question.
        game.Click("menu.perks.slot.3");
        Assert.Equal("Not Enough Gem", game.Text("alert.text"));
        Assert.DoesNotContain(((UIDialogBoxManager)GameServices.DialogBox).DialogBoxes, box => box.IsOpen);

        Player.AddCredit(Currency.GemSack(200));
        game.Seconds(0.3f);
        // The button is pressed twice before either question is answered, which leaves two open
        // boxes asking about the same slot.
        game.Menu.PerkRow.SlotButtons[3].Press();
        var first = OpenDialog();
        game.Menu.PerkRow.SlotButtons[3].Press();
        var second = OpenDialog();
        Assert.NotSame(first, second);
        Assert.Equal("Do you want to buy this slot for 60 Gems ?", first.ShownText.Text);

        first.Ok_OnClick();
        // The second answer finds the slot already open and must not charge again: 202 less 60 is
        // 142, where a double payment would leave 82.
        second.Ok_OnClick();

        Assert.False(game.Slots.Slots[3].IsLocked);
        Assert.Equal(142, Player.Gems.GemAmount);
        Assert.Single(analytics.Log.Calls, c => c == "SetDesignEvent Buy A Slot \"\"");
        Assert.False(game.Menu.PerkRow.SlotButtons[3].LockLayout.Active);
    }

    [Fact]
    public void Answering_ok_after_the_gems_ran_short_leaves_the_slot_locked()
    {
        using var game = Level3();
        Player.AddCredit(Currency.GemSack(150));
        game.Menu.PerkRow.SlotButtons[4].Press();
        var question = OpenDialog();
        // Spends gems while the question is open: 152 less 100 leaves 52, too few for the slot.
        Assert.True(Player.Pay(CurrencyType.Gem, 100));

        // The balance has to be checked when the answer comes, not just when the question opens;
        // otherwise the slot would open here.
        question.Ok_OnClick();

        Assert.True(game.Slots.Slots[4].IsLocked);
        Assert.Equal(52, Player.Gems.GemAmount);
    }

    [Fact]
    public void Persian_texts_of_the_window_and_the_question()
    {
        using var game = Level3(Language.Fa);
        Player.AddCredit(Currency.GemSack(100));
        game.Menu.PerkRow.SlotButtons[0].Press();
        var window = game.Menu.PerkWindow!;

        Assert.Equal(("فریز دشمنان", "سطح 1"), (window.NameFa.Text, window.LevelFa.Text));
        window.SetSelectedPerk(Perk(PerksType.AtomeBomb));
        Assert.Equal("قفل", window.LevelFa.Text);
        window.CloseWindow();

        game.Menu.PerkRow.SlotButtons[3].Press();
        Assert.Equal("مي خواهید جایگاه را به قیمت 60 الماس بخرید؟", OpenDialog().ShownText.Text);
    }

    // More owned perks than open slots: one open slot shows the unlock badge when the row starts.
    [Fact]
    public void The_row_starts_with_an_unlock_badge_when_more_perks_are_owned_than_slots_are_open()
    {
        using var game = new MenuGame();
        // Stops once the managers exist but before the menu is built, so the perk levels set below
        // are in place when the row picks its badge.
        Assert.True(game.Host.RunUntil(() => GameManager.Instance is { GameStarted: true }, 10f));
        foreach (var type in new[] { PerksType.FireRateBoost, PerksType.GoldBoost })
        {
            Perk(type).ChangeLevel(1);
        }

        var menu = game.RunToMenu();

        // FreezeEnemy and Health are owned from the start, so with the two added there are four
        // owned perks for three open slots.
        var badges = menu.PerkRow.SlotButtons.Select(b => b.Badge.CurrentNotification).ToArray();
        Assert.Single(badges, n => n == NotificationType.Unlock);
        // Any open slot may carry the badge, so the test accepts index 0, 1 or 2; a missing badge
        // gives -1 and fails.
        Assert.Contains(Array.IndexOf(badges, NotificationType.Unlock), new[] { 0, 1, 2 });
    }

    // A perk that can be bought now puts the ready-to-unlock badge on an open slot; with none open, on the first.
    [Fact]
    public void With_no_open_slot_the_ready_to_unlock_badge_goes_on_the_first_slot()
    {
        using var game = new MenuGame();
        Assert.True(game.Host.RunUntil(() => GameManager.Instance is { GameStarted: true }, 10f));
        // Enough coins to make a perk affordable, which is what the ready-to-unlock badge reports.
        Player.AddCredit(Currency.CoinSack(new Number(5000, 0)));
        foreach (var slot in game.Slots.Slots)
        {
            slot.SetUnlock(true);
        }

        // Nothing owned, so no unlock badge takes the place first.
        Perk(PerksType.FreezeEnemy).ChangeLevel(0);
        Perk(PerksType.Health).ChangeLevel(0);

        var menu = game.RunToMenu();

        Assert.Equal(NotificationType.ReadyToUnlock, menu.PerkRow.SlotButtons[0].Badge.CurrentNotification);
        // The badge goes on one slot alone, so the rest must show none.
        Assert.All(menu.PerkRow.SlotButtons.Skip(1), b => Assert.Equal(NotificationType.None, b.Badge.CurrentNotification));
    }
}
