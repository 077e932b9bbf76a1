/*
 * Drives the real menu and shop through test games to check the daily gifts, the welcome-back
 * reward and the special offer. Each test builds its own MenuGame or ShopGame, reaches the
 * managers through their static Instance properties, and compares what the widgets show with the
 * wallet and deal state. Managers, clock and widgets are shared within a test, so steps build on
 * each other: a claim or a clock change must come before the visit or frames that should reflect
 * it.
 */
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;
using BoltBarrage.Game.Tests.services;

namespace BoltBarrage.Game.Tests.menus;

public sealed class DealMenuTests
{
    private static NotificationType ShopBadge(MenuGame game) => game.Menu.FooterButtons[(int)Panels.Shop].Notification.CurrentNotification;

    [Fact]
    public void The_menu_badges_the_shop_for_an_unclaimed_gift_and_then_for_a_ready_video()
    {
        // The using declaration keeps one game alive for the whole test, so all three badge checks
        // run against the same deal state.
        using var game = new MenuGame();
        game.RunToMenu();
        Assert.Equal(NotificationType.GiftAlert, ShopBadge(game));

        // The gift taken, the next visit of the menu badges the video instead.
        DailyDealManager.Instance!.CurrentFree!.Claim(System.Numerics.Vector3.Zero, withDrop: false);
        // The old badge is cleared by hand before the menu is initialized again, so the VideoAlert
        // below has to come from the new visit and cannot be left over from the gift.
        game.Menu.FooterButtons[(int)Panels.Shop].DontShow();
        game.Menu.Initalize(null);
        game.Host.RunFrames(2);
        Assert.Equal(NotificationType.VideoAlert, ShopBadge(game));

        // Every video of the day watched: no badge.
        var deals = DailyDealManager.Instance;
        // The clock moves on by the full cool-down before each claim, the first included, so no
        // claim in the loop is made early and the day's whole allowance is used.
        for (var i = 0; i < deals.VideoForDay; i++)
        {
            ((ManualWallClock)game.Host.WallClock).Advance(TimeSpan.FromSeconds(deals.TimeForNextAdd));
            deals.ClaimVideoAdReward();
        }

        game.Menu.FooterButtons[(int)Panels.Shop].DontShow();
        game.Menu.Initalize(null);
        game.Host.RunFrames(2);
        Assert.Equal(NotificationType.None, ShopBadge(game));
    }

    [Fact]
    public void A_player_back_after_a_week_finds_the_welcome_back_window_and_claiming_it_is_kept()
    {
        // Both games run on this one folder, which is how the second finds the progress saved by
        // the first.
        var folder = Directory.CreateTempSubdirectory("bb-deals-menu-").FullName;
        try
        {
            var store = new KeyValueStore(new DataPaths(folder));
            // Settings are written and saved before any game starts; the English text compared
            // below depends on the stored language.
            store.SetInt(Setting.SettingSetKey, 1);
            store.SetInt(Setting.LanguageKey, (int)Language.En);
            store.Save();
            using (var first = new MenuGame(folder: folder))
            {
                first.RunToMenu();
                Assert.False(first.Menu.RewardWindow.IsOpen);
                // The stage is raised before the explicit save, and the first game is disposed at
                // the end of this block, before the second opens the same folder.
                GameServices.Player.Stage = 12;
                first.Manager.SaveGame();
            }

            // Declared inside the try block, this game is disposed before the finally block
            // deletes its folder. Its clock is set before RunToMenu so the later day is already in
            // force when the menu comes up.
            using var back = new MenuGame(folder: folder);
            ((ManualWallClock)back.Host.WallClock).LocalNow = new DateTime(2026, 3, 8, 9, 0, 0, DateTimeKind.Local);
            back.RunToMenu();
            back.Host.RunFrames(2);
            var window = back.Menu.RewardWindow;
            Assert.True(window.IsOpen);
            Assert.Equal(MUIManager.BackRewardEn, window.EnDescrition.Text);
            var gems = Player.Gems.GemAmount;
            // The claim button is not active straight after opening, so the test waits up to five
            // seconds for it; the gem count is taken before the press.
            Assert.True(back.Host.RunUntil(() => window.ClaimButtom.IsActiveInHierarchy, 5f));
            window.ClaimButtom.Press();
            Assert.True(back.Host.RunUntil(() => !window.IsOpen, 10f));
            Assert.Equal(gems + 20, Player.Gems.GemAmount);
            Assert.Null(DailyDealManager.Instance!.BackReward);
        }
        finally
        {
            // The event log may still be closing its file, as in every menu test's own folder.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void The_special_offer_pops_up_once_a_run_after_the_first_visit_and_a_purchase_closes_it()
    {
        using var shop = new ShopGame();
        GameServices.Player.Stage = 10;
        var ui = UIManager.Instance;
        var offer = SpecialOfferManager.Instance!.CurrentOffer!;
        // The stage is set to 10 before the offer is read, and the offer must be the very object
        // listed first in the shop, not an equal copy.
        Assert.Same(shop.Shop.SpecialOffersIAP[0], offer);

        // The first counted visit never pops anything up.
        ui.CheckForAdsAndOtherContets();
        Assert.Null(shop.Game.Menu.SpecialOfferWindow);
        // This second call is the one that opens the window. The third, made after closing it,
        // must leave it shut, so one run gives one pop-up.
        ui.CheckForAdsAndOtherContets();
        var window = shop.Game.Menu.SpecialOfferWindow!;
        Assert.True(window.IsOpen);
        Assert.Equal("Starter Pack", window.Title.Text);
        // Four card slots exist and this pack fills three, so the last one stays inactive.
        Assert.Equal([true, true, true, false], window.RewardCards.Select(c => c.Active));
        Assert.Equal("300 Gems", window.RewardCards[0].AmounText.Text);
        Assert.Equal(UISpecialOfferWindow.TimerEn + "3d:00h", window.Timer.Text);
        Assert.Equal((offer.CostText, offer.RealCostText), (window.Cost.Text, window.RealCost.Text));

        window.CloseWindow();
        ui.CheckForAdsAndOtherContets();
        Assert.False(window.IsOpen);

        // Bought through the market: the window goes, and so does the offer.
        shop.Game.Menu.OpenSpecialOfferWindow(offer);
        // The offer is reopened directly because the automatic pop-up is used up. The gem count is
        // read before buying, and the same window object is expected to serve again.
        var gems = Player.Gems.GemAmount;
        shop.Game.Click(window.BuyButton);
        shop.Frames(2);
        Assert.True(shop.Confirm.IsAsking);
        shop.Game.Click("market.confirm.buy");
        Assert.True(shop.WaitFor(() => !window.IsOpen));
        Assert.Null(SpecialOfferManager.Instance.CurrentOffer);
        // The gems are checked only after three more seconds, then must have grown by the 300
        // promised on the first card.
        shop.Game.Seconds(3f);
        Assert.Equal(gems + 300, Player.Gems.GemAmount);
    }
}
