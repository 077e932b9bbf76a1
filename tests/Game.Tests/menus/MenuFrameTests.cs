/*
 * Exercises the menu's frame: the footer tabs with their panels and badges, and the play button
 * with its energy cost. Each test boots its own game, waits in RunToMenu for the handlers to be
 * bound, then acts through pointer clicks or direct calls and reads the result from widgets found
 * by id. Tabs, panels and footer buttons share one order, that of the Panels enum, which is used
 * as an index throughout. Starting a battle spends energy and fills the free perk slots, while a
 * refused start leaves the slots empty and the menu in place.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.menus;

public sealed class MenuFrameTests
{
    /// <summary>
    /// Must follow the order of the Panels enum, because tests pair the two by position and index
    /// this array with a panel's number. A new panel needs its tab added here too: Zip stops at the
    /// shorter sequence, so a panel without an entry would go unchecked.
    /// </summary>
    private static readonly string[] TabIds = ["menu.tab.shop", "menu.tab.gadgets", "menu.tab.home", "menu.tab.guns", "menu.tab.warbots"];

    [Fact]
    public void A_new_player_opens_on_the_home_panel_and_the_footer_switches_panels()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();

        Assert.Equal("STAGE 1", game.Text("menu.stage"));
        Assert.Equal("0", game.Text("menu.coins.text"));
        Assert.Equal("2", game.Text("menu.gems.text"));
        Assert.Equal("20/20", game.Text("menu.energy.text"));
        Assert.Equal(Panels.Home, menu.CurrentPanel);
        Assert.True(MenuGame.Shown(game.Find("menu.play")));
        Assert.False(game.Canvas.RightToLeft);

        foreach (var (tab, panel) in TabIds.Zip(Enum.GetValues<Panels>()))
        {
            game.Click(tab);

            Assert.Equal(panel, menu.CurrentPanel);
            // Checks the panels that should be hidden as well as the chosen one, so a switch that
            // leaves the previous panel or its button on is caught.
            foreach (var other in Enum.GetValues<Panels>())
            {
                Assert.Equal(other == panel, MenuGame.Shown(menu.MenuPanels[(int)other]));
                Assert.Equal(other == panel, menu.FooterButtons[(int)other].IsSelected);
            }

            if (menu.MenuPanels[(int)panel] is ComingSoonPanel)
            {
                // Panels not built yet say so instead of pretending.
                Assert.Equal("COMING SOON", game.Text("menu.panel." + MUIFooterButton.IdOf(panel) + ".soon"));
            }
        }

        game.Click("menu.tab.home");
        Assert.True(MenuGame.Shown(game.Find("menu.play")));
    }

    [Fact]
    public void Footer_badges_keep_the_important_sign_and_give_way_otherwise()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();

        // The day's unclaimed free gift has badged the shop at the start; seen, it goes.
        Assert.Equal(NotificationType.GiftAlert, game.Find<UINotification>("menu.tab.shop.badge").CurrentNotification);
        // Cleared because a gift outranks a video alert: left in place, it would make the first
        // shop row below end in GiftAlert instead of VideoAlert.
        game.Find<UINotification>("menu.tab.shop.badge").DontShow();
        // The rows are cumulative, each starting from the badge the earlier ones left on that
        // panel. On Warbots, Upgrade gives way to ReadyToUnlock, but a later Unlock does not
        // replace it. The last row asks for a badge on Home, which is the open panel, and gets
        // none.
        var steps = new (NotificationType Request, Panels Panel, NotificationType Shown)[]
        {
            (NotificationType.Unlock, Panels.Guns, NotificationType.Unlock),
            (NotificationType.Upgrade, Panels.Guns, NotificationType.Unlock),
            (NotificationType.Upgrade, Panels.Warbots, NotificationType.Upgrade),
            (NotificationType.ReadyToUnlock, Panels.Warbots, NotificationType.ReadyToUnlock),
            (NotificationType.Unlock, Panels.Warbots, NotificationType.ReadyToUnlock),
            (NotificationType.VideoAlert, Panels.Shop, NotificationType.VideoAlert),
            (NotificationType.GiftAlert, Panels.Shop, NotificationType.GiftAlert),
            (NotificationType.VideoAlert, Panels.Shop, NotificationType.GiftAlert),
            (NotificationType.Upgrade, Panels.Home, NotificationType.None),
        };

        foreach (var (request, panel, shown) in steps)
        {
            menu.ShowNotificationInFooter(request, panel);
            var badge = game.Find<UINotification>(TabIds[(int)panel] + ".badge");
            Assert.Equal(shown, badge.CurrentNotification);
            Assert.Equal(shown != NotificationType.None, MenuGame.Shown(badge));
        }

        // A visit to the panel has seen the badge; while it is open, new requests are ignored.
        game.Click("menu.tab.guns");
        var guns = game.Find<UINotification>("menu.tab.guns.badge");
        Assert.False(MenuGame.Shown(guns));
        menu.ShowNotificationInFooter(NotificationType.Upgrade, Panels.Guns);
        Assert.Equal(NotificationType.None, guns.CurrentNotification);
        // Opening the guns panel clears that panel's badge alone; the shop keeps the gift from the
        // steps above.
        Assert.Equal(NotificationType.GiftAlert, game.Find<UINotification>("menu.tab.shop.badge").CurrentNotification);
    }

    [Fact]
    public void The_play_button_loads_the_battle_once_however_often_it_is_pressed()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        var loads = new List<string>();
        // Subscribed once the menu is up, so its own scene load is not in the list.
        game.Host.Scenes.SceneLoaded += scene => loads.Add(scene.Name);

        // The selected stage's own cost, told apart from the authored one used before a stage is selected.
        ((Stage)GameManager.Instance!.SelectedStage!).EnergyCosume = 3;
        game.Energy.LevelEnergy = 7;

        game.Click("menu.play");
        Assert.True(Loading.Instance.BlocksInput);
        // Three more attempts, each by a different way in: a tap under the loading overlay, a
        // press on the button that skips the pointer, and a call to the handler that skips the
        // button as well.
        game.Click("menu.play");
        menu.PlayButton.Press();
        menu.Start_OnClick();
        Assert.True(game.Host.RunUntil(() => Scenes.Game.IsActive(), 3f));
        // Gives a second, unwanted load time to show up in the list before it is compared.
        game.Seconds(1f);

        Assert.Equal(["Game"], loads);
        // A drop of 3 and not 7 shows that the selected stage's cost was used, and a single drop
        // shows that the repeated presses were not charged.
        Assert.Equal(game.Energy.MaxEnergy - 3, game.Energy.CurrentEnergy);
        // The free perks a new player owns went into the free slots.
        Assert.Equal([PerksType.FreezeEnemy, PerksType.Health], game.Slots.Slots.Where(s => !s.IsEmpty).Select(s => s.PerkInSlot!.Type));
    }

    [Fact]
    public void Play_without_the_energy_stays_in_the_menu_shakes_the_bar_and_offers_energy()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        game.Energy.ChangeEnergy(0);

        game.Click("menu.play");
        game.Seconds(0.5f);

        Assert.True(Scenes.MainMenu.IsActive());
        // The same instance, so the menu was neither left nor reloaded.
        Assert.Same(menu, MUIManager.Instance);
        // A started battle puts the free perks into these slots, so empty ones show that the
        // refusal came before any of that work.
        Assert.All(game.Slots.Slots, slot => Assert.True(slot.IsEmpty));
        Assert.Equal(EnergyManager.NotEnoughEn, game.Text("alert.text"));
        Assert.Equal(1, menu.EnergyBar.AlertCount);
        Assert.True(UIManager.Instance.EnergyWindow!.IsShown);
        Assert.Equal("0/20", game.Text("menu.energy.text"));
        Assert.True(menu.PlayButton.Interactable);

        game.Click("energy.close");
        // One unit is enough for this player's stage, and the same button then starts the battle,
        // so the refusal left nothing locked.
        game.Energy.AddEnergy(1);
        game.Click("menu.play");
        Assert.True(game.Host.RunUntil(() => Scenes.Game.IsActive(), 3f));
    }
}
