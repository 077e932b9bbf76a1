/*
 * Checks the geometry of the shop at several screen sizes and in both languages: the special
 * offer's banner and window, the gem packs and their struck-out old prices. Each test opens the
 * panel through OpenAt and then compares laid-out rectangles, mostly with AssertApart and
 * AssertInside. The rectangles are valid only after EnsureLayout, so a step that moves or opens
 * something has to be followed by it before anything is measured.
 */
using BoltBarrage.Engine.UI;
using BoltBarrage.Game.Tests.services;

namespace BoltBarrage.Game.Tests.menus;

public sealed class ShopLayoutTests
{
    /// <summary>
    /// The size is set after the panel has opened, so the tests also cover an open shop adapting to
    /// a new screen. The second of waiting lets the opening slide end, and the three frames let the
    /// panel react to the size before the layout is forced.
    /// </summary>
    private static MUIShopPanel OpenAt(ShopGame shop, int width, int height)
    {
        shop.Game.Click("menu.tab." + MUIFooterButton.IdOf(Panels.Shop));
        shop.Game.Seconds(1f);
        shop.Game.Canvas.SetScreenSize(width, height);
        shop.Frames(3);
        shop.Game.Canvas.EnsureLayout();
        return (MUIShopPanel)shop.Game.Menu.MenuPanels[(int)Panels.Shop];
    }

    /// <summary>
    /// Both rectangles go into the message, so a failure shows how far the two pieces run into each
    /// other.
    /// </summary>
    private static void AssertApart(string what, UiRect a, string other, UiRect b) =>
        Assert.False(a.Overlaps(b), $"{what} {a} overlaps {other} {b}");

    /// <summary>
    /// Each edge may stick out by up to half a unit, which absorbs rounding in the layout.
    /// </summary>
    private static void AssertInside(string what, UiRect inner, UiRect outer) =>
        Assert.True(
            inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f,
            $"{what} {inner} leaves {outer}");

    // On 4:3 and tall screens the reward cards do not fit between the texts and the price: they take a row
    // of their own, and the banner grows. Wide screens keep the one row.
    [Theory]
    [InlineData(800, 600, Language.En, true)]
    [InlineData(1024, 768, Language.Fa, true)]
    [InlineData(720, 1280, Language.Fa, true)]
    [InlineData(1280, 800, Language.En, true)]
    [InlineData(1280, 720, Language.Fa, false)]
    [InlineData(2340, 1080, Language.En, false)]
    public void The_special_offers_price_and_texts_keep_off_its_cards(int width, int height, Language language, bool stacked)
    {
        using var shop = new ShopGame(language: language);
        var panel = OpenAt(shop, width, height);
        var banner = panel.SpecialOffer;
        Assert.True(MenuGame.Shown(banner));
        // The rows place the switch between 1280x800 (ratio 1.6, stacked) and 1280x720 (about
        // 1.78, one row). The height must follow the same choice, to one decimal.
        Assert.Equal(stacked, banner.Stacked);
        Assert.Equal(stacked ? UISpecialOffer.StackedHeight : UISpecialOffer.Height, banner.Rect.Height, 1);

        // The button is measured as the parent of its price text. The order counts: the check
        // after the loops takes entry 0 as the buy button and entry 2 as the title.
        var pieces = new (string Name, UiRect Rect)[]
        {
            ("buy button", banner.CostText.Parent!.Rect),
            ("old price", banner.RealCostText.Rect),
            ("title", banner.Title.Rect),
            ("timer", banner.Timer.Rect),
        };
        var cards = banner.RewardCards.Where(MenuGame.Shown).ToList();
        // Without this count the loop below would pass on a banner that shows no cards at all.
        Assert.Equal(3, cards.Count);
        foreach (var card in cards)
        {
            AssertInside("card", card.Rect, banner.Rect);
            foreach (var (name, rect) in pieces)
            {
                AssertApart(name, rect, "card", card.Rect);
            }
        }

        foreach (var (name, rect) in pieces)
        {
            AssertInside(name, rect, banner.Rect);
        }

        // The pieces are otherwise compared only with the cards, so this pair needs a check of its
        // own.
        AssertApart("buy button", pieces[0].Rect, "title", pieces[2].Rect);

        // The groups under the banner move down with it.
        Assert.True(panel.DailyDealsHeader.Rect.Y >= banner.Rect.Bottom, $"deals header at {panel.DailyDealsHeader.Rect.Y}, banner ends at {banner.Rect.Bottom}");
    }

    // Four gem packs made a row wider than a 4:3 screen, the last one cut off at its edge.
    [Theory]
    [InlineData(800, 600, 3)]
    [InlineData(720, 1280, 3)]
    [InlineData(1280, 720, 4)]
    public void Every_gem_pack_is_on_screen_and_the_coins_follow_below(int width, int height, int columns)
    {
        using var shop = new ShopGame(language: Language.Fa);
        var panel = OpenAt(shop, width, height);
        Assert.Equal(columns, panel.GemsParent.ColumnCount);
        // Only the width of the screen matters, since the shop scrolls. The rectangle therefore
        // reaches from a quarter of the lowest float to a quarter of the highest: start -M/4 plus
        // height M/2 ends at M/4, without overflow.
        var screen = new UiRect(0f, float.MinValue / 4f, shop.Game.Canvas.CanvasSize.X, float.MaxValue / 2f);
        var cards = panel.GemCards.Where(MenuGame.Shown).ToList();
        // Four packs in three columns take two rows, and in four columns one.
        Assert.Equal(4, cards.Count);
        foreach (var card in cards)
        {
            AssertInside("gem card", card.Rect, screen);
            AssertInside("gem card", card.Rect, panel.GemsParent.Rect);
        }

        // The lowest edge of all the cards is used, so a half-filled last row counts too.
        Assert.True(panel.CoinsHeader.Rect.Y >= cards.Max(c => c.Rect.Bottom), "the coins' header runs into the gem cards");
    }

    // A discounted pack shows its old price struck through, clear of the picture and of the price to pay.
    [Theory]
    [InlineData(Language.En)]
    [InlineData(Language.Fa)]
    public void A_discounted_gem_pack_strikes_its_old_price_through(Language language)
    {
        using var shop = new ShopGame(language: language);
        var panel = OpenAt(shop, 1280, 720);
        // The discounted packs are picked by their data, and NotEmpty makes sure the loop has
        // something to check.
        var discounted = panel.GemCards.Where(c => c.Iap!.BonusAmount > 0).ToList();
        Assert.NotEmpty(discounted);
        foreach (var card in discounted)
        {
            var old = card.BonusAmountText.Rect;
            var strike = card.BonusStrike.Rect;
            Assert.True(MenuGame.Shown(card.BonusStrike));
            Assert.NotEqual(string.Empty, card.BonusText);
            // The line must reach both ends of the text; touching the edge exactly is enough.
            Assert.True(strike.X <= old.X && strike.Right >= old.Right, $"the strike {strike} does not cross the old price {old}");
            // The line's centre must lie in the middle 40 percent of the text's height: for a text
            // from 100 to 120 that is 106 to 114.
            Assert.InRange(strike.Center.Y, old.Y + (old.Height * 0.3f), old.Bottom - (old.Height * 0.3f));
            AssertInside("old price", old, card.Rect);
            AssertApart("old price", old, "picture", card.IconeImage.Rect);
            AssertApart("old price", old, "price", card.CostText.Parent!.Rect);
        }
    }

    // Every old price of the shop is crossed out end to end, on the banner, in the offer's window and on the packs.
    [Theory]
    [InlineData(Language.En, 800, 600)]
    [InlineData(Language.Fa, 1280, 720)]
    public void The_special_offers_old_price_is_struck_through_in_the_banner_and_the_window(Language language, int width, int height)
    {
        using var shop = new ShopGame(language: language);
        var panel = OpenAt(shop, width, height);
        var offer = SpecialOfferManager.Instance!.CurrentOffer!;
        // The window opens while the shop panel stays loaded, so the banner and the window can be
        // measured in one loop.
        shop.Game.Menu.OpenSpecialOfferWindow(offer);
        shop.Game.Seconds(0.5f);
        shop.Game.Canvas.EnsureLayout();
        var window = shop.Game.Menu.SpecialOfferWindow!;
        foreach (var (old, strike) in new[] { (panel.SpecialOffer.RealCostText, panel.SpecialOffer.RealCostStrike), (window.RealCost, window.RealCostStrike) })
        {
            // An empty price would be easy to cross out, so the text has to be there first.
            Assert.NotEqual(string.Empty, old.Text);
            Assert.True(strike.Rect.X <= old.Rect.X && strike.Rect.Right >= old.Rect.Right, $"the strike {strike.Rect} does not cross {old.Text} {old.Rect}");
            // The line may be at most 40 units wider than the text, both ends together: a price
            // 120 wide allows 160.
            Assert.True(strike.Rect.Width <= old.Rect.Width + 40f, $"the strike {strike.Rect} runs far past {old.Text} {old.Rect}");
        }

        // The window lays out its own cards, so the old price and the buy button are checked
        // against them separately from the banner.
        foreach (var card in window.RewardCards.Where(MenuGame.Shown))
        {
            AssertApart("old price", window.RealCost.Rect, "card", card.Rect);
            AssertApart("buy button", window.BuyButton.Rect, "card", card.Rect);
        }
    }
}
