/*
 * Opens the shop panel and checks its row of deals: the special offer banner, the free gift, the
 * daily offer and the video card. Each test opens the panel through the menu tab, presses a card
 * as a player would, then compares the card's layouts and texts with the wallet, the deal's state
 * and any toast or dialog. The video test swaps in a scripted ad service and moves a manual clock,
 * so loading, watching and cool-down happen exactly when the test says.
 */
using BoltBarrage.Engine.Time;
using BoltBarrage.Engine.UI;
using BoltBarrage.Game.Tests.services;

namespace BoltBarrage.Game.Tests.menus;

public sealed class DealRowTests
{
    /// <summary>
    /// Clicks the shop tab by its id, lets one second pass, then picks the panel with the same enum
    /// value as its index, so the tab and the panel must agree on Panels.Shop.
    /// </summary>
    private static MUIShopPanel Open(ShopGame shop)
    {
        shop.Game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Shop));
        shop.Game.Seconds(1f);
        return (MUIShopPanel)shop.Game.Menu.MenuPanels[(int)Panels.Shop];
    }

    /// <summary>The texts of the toasts on screen now.</summary>
    private static List<string> Toasts(ShopGame shop)
    {
        var texts = new List<string>();
        Collect(shop.Game.Canvas.Overlay, texts);
        return texts;

        static void Collect(Widget widget, List<string> texts)
        {
            // An inactive widget ends the search along its branch, so an alert under a hidden
            // parent is not reported even if it is still in the tree.
            if (!widget.Active)
            {
                return;
            }

            if (widget is UIAlert alert)
            {
                // An alert is taken as a whole and its children are not searched, so each one adds
                // a single text.
                texts.Add(alert.AlertText.Text);
                return;
            }

            for (var i = 0; i < widget.ChildCount; i++)
            {
                Collect(widget.GetChild(i), texts);
            }
        }
    }

    /// <summary>
    /// The same checks run for a market with a store and one without; only the banner's visibility
    /// should differ, while the daily deals show in both.
    /// </summary>
    [Theory]
    [InlineData("CafeBazaar", true)]
    [InlineData("SibApp", false)]
    public void The_banner_shows_the_offer_on_sale_while_the_store_is_open(string market, bool store)
    {
        using var shop = new ShopGame(market);
        var panel = Open(shop);
        var offer = SpecialOfferManager.Instance!.CurrentOffer!;
        Assert.Equal(store, MenuGame.Shown(panel.SpecialOffer));
        Assert.True(MenuGame.Shown(panel.DailyDealsParent));
        if (!store)
        {
            // With no store there is no banner to read or buy from, so this case ends once its
            // absence is checked.
            return;
        }

        var banner = panel.SpecialOffer;
        Assert.Equal([true, true, true, false], banner.RewardCards.Select(c => c.Active));
        // A plus sign stands between neighbouring rewards: three active cards need two pluses, and
        // the third stays off.
        Assert.Equal([true, true, false], banner.Pluses.Select(p => p.Active));
        Assert.Equal(("Starter Pack", offer.CostText, offer.RealCostText, "3d:00h"), (banner.Title.Text, banner.CostText.Text, banner.RealCostText.Text, banner.Timer.Text));

        // Pressed, it asks the market; bought, it goes.
        shop.Game.Click(banner);
        shop.Frames(2);
        Assert.True(shop.Confirm.IsAsking);
        shop.Game.Click("market.confirm.buy");
        Assert.True(shop.WaitFor(() => SpecialOfferManager.Instance.CurrentOffer is null));
        // The offer is cleared first; two frames then let the panel react before the banner is
        // checked.
        shop.Frames(2);
        Assert.False(MenuGame.Shown(banner));
    }

    [Fact]
    public void The_free_gift_card_pays_once_and_then_says_it_was_claimed()
    {
        using var shop = new ShopGame();
        var panel = Open(shop);
        var card = panel.FreeGiftCard!;
        var gift = DailyDealManager.Instance!.CurrentFree!;
        Assert.False(MenuGame.Shown(card.ClaimedLayout));
        var coins = (double)Player.Coins.Coins;
        // Counting and listening both begin before the press, so the save and the notice observed
        // below belong to the claim.
        var saves = shop.Game.CountSaves();
        var notices = new List<string>();
        RewardShowingManager.OnRewardShowCallBack += (_, text) => notices.Add(text);

        card.Press();
        shop.Game.Seconds(2f);
        Assert.Equal(DailyContentState.Claimed, gift.State);
        Assert.True((double)Player.Coins.Coins > coins);
        Assert.True(MenuGame.Shown(card.ClaimedLayout));
        Assert.NotEmpty(saves);
        // Comparing with a one-item list demands exactly one notice, carrying the gift's own
        // title.
        Assert.Equal([gift.Title()], notices);

        // Taken after the first payout, so the second press must leave the balance exactly here
        // and answer with a toast instead.
        var paid = (double)Player.Coins.Coins;
        card.Press();
        shop.Game.Seconds(1f);
        Assert.Equal(paid, (double)Player.Coins.Coins);
        Assert.Contains(MUIFreeGift.AlreadyClaimedEn, Toasts(shop));
    }

    [Fact]
    public void The_daily_offer_card_shows_both_prices_and_buys_once_with_enough_gems()
    {
        using var shop = new ShopGame();
        var panel = Open(shop);
        var card = panel.DailyOfferCard!;
        var offer = DailyDealManager.Instance!.CurrentOffer!;
        // The numbers are formatted with the invariant culture so the result does not depend on
        // the machine's locale.
        Assert.Equal(("-20%", offer.OfferCost.ToString(System.Globalization.CultureInfo.InvariantCulture), offer.RealCost.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (card.DiscountText.Text, card.OfferCost.Text, card.RealCost.Text));

        // Paying out the whole balance leaves zero gems, so the first press must fail and leave
        // the offer unclaimed.
        Player.Pay(Currency.GemSack(Player.Gems.GemAmount));
        card.Press();
        Assert.Equal(DailyContentState.Uncailmed, offer.State);
        Assert.False(MenuGame.Shown(card.BoughtLayout));

        // Three gems more than the price are added: the purchase leaves 3, and the repeated press
        // must leave 3 as well.
        Player.AddCredit(Currency.GemSack(offer.OfferCost + 3));
        card.Press();
        Assert.Equal(3, Player.Gems.GemAmount);
        Assert.Equal(DailyContentState.Claimed, offer.State);
        Assert.True(MenuGame.Shown(card.BoughtLayout));
        card.Press();
        Assert.Equal(3, Player.Gems.GemAmount);
        Assert.Contains(DailyOffer.AlreadyBoughtEn, Toasts(shop));
    }

    [Fact]
    public void The_video_card_goes_through_its_four_states()
    {
        using var shop = new ShopGame();
        var ads = new ScriptedAds();
        // The scripted service goes in before the panel is opened, so the card starts from its
        // no-video state.
        GameServices.Ads = ads;
        var panel = Open(shop);
        var card = panel.VideoCard!;
        var clock = (ManualWallClock)shop.Game.Host.WallClock;
        var deals = DailyDealManager.Instance!;
        Assert.Equal(("+5", "5"), (card.TitleText.Text, card.RemainingText.Text));

        // No video ready: the veil, and a press asks for one.
        Assert.Equal(GiftAdState.NoAd, card.AdState);
        Assert.True(MenuGame.Shown(card.NoAdLayout));
        // Earlier requests are dropped so that a FreeGem entry found afterwards can only come from
        // this press.
        ads.Prepared.Clear();
        card.Press();
        Assert.Contains(MUIShopVideo.NoAdEn, Toasts(shop));
        Assert.Contains(AdZoneType.FreeGem, ads.Prepared);

        // A video arrives and is watched: five gems and the cool-down.
        ads.MakeReady();
        Assert.Equal(GiftAdState.Available, card.AdState);
        var gems = Player.Gems.GemAmount;
        card.Press();
        shop.Game.Seconds(2f);
        Assert.Equal(gems + 5, Player.Gems.GemAmount);
        Assert.Equal(GiftAdState.WaitForNext, card.AdState);
        Assert.True(MenuGame.Shown(card.TimerLayout));
        // The cool-down starts at 30 seconds, and the count falls from 5 to 4 only because the
        // video was paid.
        Assert.Equal("30\"", card.TimerText.Text);
        Assert.Equal("4", card.RemainingText.Text);
        card.Press();
        Assert.Contains(MUIShopVideo.WaitEn, Toasts(shop));
        // Moving the clock by the whole cool-down makes the card available again once frames have
        // run.
        clock.Advance(TimeSpan.FromSeconds(30));
        shop.Frames(2);
        Assert.Equal(GiftAdState.Available, card.AdState);

        // A video left early pays nothing and says why.
        ads.Finish = false;
        card.Press();
        Assert.Equal(gems + 5, Player.Gems.GemAmount);
        Assert.Contains(MUIShopVideo.NoRewardEn, shop.Dialogs);
        UIManager.Instance.DialogBox.CloseAll();
        ads.Finish = true;

        // Starts at 1 because one video is already paid. With five a day, four more presses
        // follow, giving 5 + 4 × 5 = 25 gems.
        for (var i = 1; i < deals.VideoForDay; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(30));
            shop.Frames(2);
            card.Press();
        }

        shop.Game.Seconds(2f);
        Assert.Equal(gems + 25, Player.Gems.GemAmount);
        Assert.Equal(GiftAdState.Unavailable, card.AdState);
        Assert.True(MenuGame.Shown(card.UnavailableLayout));
        card.Press();
        Assert.Contains(MUIShopVideo.EnoughEn, shop.Dialogs);
    }

    /// <summary>An ad layer whose free-gem video is ready when told and is watched to the end or left early.</summary>
    private sealed class ScriptedAds : IAdService
    {
        /// <summary>
        /// Once set it stays true, so one MakeReady serves every later video in the test.
        /// </summary>
        private bool mReady;

        public event VideoWatchedCallBack? OnVideoWatched;

        public event AdAvailableCallBack? OnAdAvailable;

        public bool Finish { get; set; } = true;

        public List<AdZoneType> Prepared { get; } = [];

        public void MakeReady()
        {
            // Set before the event is raised, so a listener that asks for availability at once
            // gets true.
            mReady = true;
            OnAdAvailable?.Invoke(AdZoneType.FreeGem);
        }

        public bool AdVideoAvailable(AdZoneType type) => mReady && type == AdZoneType.FreeGem;

        /// <summary>
        /// Only records the request; a video becomes ready through MakeReady alone.
        /// </summary>
        public void PrepareAdd(AdZoneType type) => Prepared.Add(type);

        /// <summary>
        /// A fixed 7, different from the 5 and 4 the card shows, so the card's count cannot be
        /// coming from here.
        /// </summary>
        public int RemainingAddForZoneType(AdZoneType type) => 7;

        public void ShowAdd(AdZoneType type, Action? succesedCallback, Action? failCallBack)
        {
            // Runs entirely inside the call: the watched event comes first, whichever way the
            // video ends, then exactly one of the two callbacks, chosen by Finish.
            OnVideoWatched?.Invoke(type);
            (Finish ? succesedCallback : failCallBack)?.Invoke();
        }
    }
}
