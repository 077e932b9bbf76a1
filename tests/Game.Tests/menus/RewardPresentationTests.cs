/*
 * Checks how rewards are presented in the menu: icons that fly to their counters, counters that
 * climb, notices that queue up, and the amounts and pictures on reward cards. A recurring rule is
 * that the reward is booked when it is claimed and the animation merely shows it, so a lost or
 * finished flight changes no balance. Time matters throughout: tests advance the game by exact
 * frames or fractions of a second and read the display between steps. Notice tests listen to
 * RewardShowingManager's callback; one of them uses a shop and another a battle in place of the
 * menu.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game.Tests.menus;

/// <summary>
/// Timings are checked just before and just after each change, so altering a duration in the
/// display code means working through the sums again.
/// </summary>
public sealed class RewardPresentationTests
{
    private static MUIManager Menu(MenuGame game)
    {
        var menu = game.RunToMenu();
        game.Seconds(0.5f);
        return menu;
    }

    /// <summary>
    /// GetFlying fills a list it is handed; this wraps it so each call gives a fresh snapshot of
    /// the icons in the air.
    /// </summary>
    private static List<UIDropItem> Flying(MUIManager menu)
    {
        var icons = new List<UIDropItem>();
        menu.Presentation.GetFlying(icons);
        return icons;
    }

    [Theory]
    [InlineData(3, new[] { 1, 1, 1 })]
    [InlineData(12, new[] { 1, 1, 1, 1, 8 })]
    [InlineData(1, new[] { 1 })]
    public void Gems_fly_as_one_icon_per_gem_up_to_five_the_last_carrying_the_rest(int gems, int[] shares)
    {
        using var game = new MenuGame();
        var menu = Menu(game);
        var from = new Vector3(400f, 300f, 0f);
        // The withDrop flag is what sends icons out, starting from the given screen point.
        new Reward(RewardType.Gem, gems).Claim(from, withDrop: true);

        var icons = Flying(menu);
        // Shares add up to the reward: 12 gems fly as four icons of 1 and a last one of 8.
        Assert.Equal(shares, icons.Select(static i => i.Share));
        // The icons leave in reverse order over 0.3 seconds. With three icons the waits are 0.3,
        // 0.2 and 0.1, so the last in the list goes first.
        Assert.Equal(
            Enumerable.Range(0, shares.Length).Select(i => 0.3f / shares.Length * (shares.Length - i)),
            icons.Select(static i => i.WaitTime));

        // The first starts on the drop point, the others within 20 of it.
        var start = menu.ScreenToCanvas(from);
        Assert.Equal(start, icons[0].AnchoredPosition);
        // The scatter is up to 20 on each axis, which makes the furthest corner 20 times the
        // square root of 2, about 28.3; the extra 0.01 absorbs rounding.
        Assert.All(icons.Skip(1), i => Assert.InRange(Vector2.Distance(start, i.AnchoredPosition), 0f, 20f * MathF.Sqrt(2f) + 0.01f));
    }

    [Fact]
    public void Coins_always_send_five_icons_the_last_carrying_the_rest()
    {
        using var game = new MenuGame();
        var menu = Menu(game);
        new Reward(RewardType.Coin, new Number(40, 0)).Claim(new Vector3(300f, 300f, 0f), withDrop: true);
        // 40 coins give four icons of 1 and one of 36.
        Assert.Equal([1, 1, 1, 1, 36], Flying(menu).Select(static i => i.Share));
    }

    [Fact]
    public void The_gem_counter_counts_a_twentieth_of_the_way_for_sixteen_steps_then_shows_the_amount()
    {
        using var game = new MenuGame();
        var menu = Menu(game);
        var counter = menu.GemCounter;
        // Passing false sets the value at once, which gives the climb a known start of 0.
        counter.Change(0, false);
        counter.Change(1000, true);
        var seen = new List<string>();
        for (var i = 0; i < 17; i++)
        {
            // A frame as long as one step moves the counter exactly one step.
            game.Host.Frame(UICurrencyCounter.StepSeconds);
            seen.Add(counter.AmountText.Text);
        }

        // Each step covers a twentieth of what is left, and the text cuts the fraction: 50, then
        // 97.5 shown as 97, then 142.6 and 185.5. The exact value has to be kept between steps, as
        // going on from the cut 97 would give 184 in the fourth.
        Assert.Equal(["50", "97", "142", "185"], seen.Take(4));
        // Steps 15, 16 and 17. After 16 steps the counter is still at 559, and the next one jumps
        // to the full amount, as ever smaller steps would never arrive.
        Assert.Equal(["536", "559", "1000"], seen.Skip(14));
    }

    [Fact]
    public void Box_rewards_fly_to_the_box_button_on_the_home_panel_and_to_the_shop_button_elsewhere()
    {
        using var game = new MenuGame();
        var menu = Menu(game);
        Assert.Equal(MenuStyle.ScreenPointOf(menu.HomePanel.LootBoxReward), menu.LootBoxDestination());
        new Reward(RewardType.RareLoot, 1).Claim(new Vector3(300f, 300f, 0f), withDrop: true);
        var box = Assert.IsType<UILootBoxDrop>(Assert.Single(Flying(menu)));
        Assert.Equal(UiIcons.BoxRare, box.mIcon);
        // The box is in the unclaimed list as soon as the reward is claimed, while its icon is
        // still flying.
        Assert.Equal([lootBoxType.Rare], AvailableLootBoxManager.Instance!.UnClaimedLootBox);

        // The icon only moves the display: the counters stay as they are when it lands.
        game.Seconds(2f);
        Assert.Equal(0, menu.Presentation.FlyingCount);
        Assert.Equal("2", menu.GemCounter.AmountText.Text);

        // The box button sits on the home panel, so on another panel the icon heads for the shop
        // button in the footer.
        menu.ChanagePanel(Panels.Guns);
        Assert.Equal(MenuStyle.ScreenPointOf(menu.FooterButtons[(int)Panels.Shop]), menu.LootBoxDestination());
    }

    [Fact]
    public void Every_reward_type_has_its_picture_and_the_boxes_their_own()
    {
        // The flag asks for the large picture; for coins it picks between two different images.
        Assert.Equal(RewardShowingManager.LargeCoimAmount, RewardShowingManager.GetRewardImage(RewardType.Coin, true));
        Assert.Equal(RewardShowingManager.SecondCoinImage, RewardShowingManager.GetRewardImage(RewardType.Coin, false));
        Assert.Equal(UiIcons.BoxRare, RewardShowingManager.GetRewardImage(RewardType.RareLoot, false));
        Assert.Equal(UiIcons.BotBoxCommon, RewardShowingManager.GetRewardImage(RewardType.CommonRobotBox, false));
        Assert.Equal(RewardShowingManager.BaseRepair, RewardShowingManager.GetRewardImage(RewardType.Heal, false));
        // A value outside the enum falls back to the coin picture instead of failing.
        Assert.Equal(RewardShowingManager.CoinImage, RewardShowingManager.GetRewardImage((RewardType)99, false));
    }

    [Fact]
    public void Notices_show_one_after_another_each_up_to_three_seconds_and_a_tap_ends_one()
    {
        using var game = new MenuGame();
        var menu = Menu(game);
        var notice = menu.BigReward;
        RewardShowingManager.ShowReward(UiIcons.Gem, "50");
        RewardShowingManager.ShowReward(UiIcons.Coin, "100");
        RewardShowingManager.ShowReward(UiIcons.Heart, string.Empty);

        // The first notice shows at once and the other two wait their turn.
        Assert.Equal((1, 2), (notice.ShownCount, notice.Waiting));
        Assert.Equal((UiIcons.Gem, "50"), (notice.Picture.Icon, notice.TextRow.Text));

        // Half a second of fading in, three of holding, a fifth of fading out.
        game.Seconds(3.4f);
        Assert.Equal(1, notice.ShownCount);
        // At 3.4 seconds the first notice is still holding. It is gone after 0.5 + 3 + 0.2 = 3.7,
        // so by 3.8 the second has taken its place.
        game.Seconds(0.4f);
        Assert.Equal((2, UiIcons.Coin), (notice.ShownCount, notice.Picture.Icon));

        // Gets the second notice past its half second of fading in, so the tap lands during the
        // hold.
        game.Seconds(0.6f);
        game.Click(notice.TapArea);
        // A tap skips the rest of the hold but not the fade of 0.2 seconds, so 0.3 is enough to
        // reach the third notice.
        game.Seconds(0.3f);
        Assert.Equal((3, UiIcons.Heart), (notice.ShownCount, notice.Picture.Icon));
        // An empty text switches the row off and leaves the picture on its own.
        Assert.False(notice.TextRow.Active);

        game.Seconds(4f);
        Assert.False(notice.InProgress);
        Assert.False(notice.Active);
    }

    [Fact]
    public void A_charged_perk_raises_a_notice_in_the_menu_and_a_bought_charge_used_at_once_none()
    {
        using var game = new MenuGame();
        var menu = Menu(game);
        var notices = new List<(string, string)>();
        RewardShowingManager.OnRewardShowCallBack += (image, amount) => notices.Add((image, amount));
        var perk = PerkManager.Instance!.GetPerk(PerksType.Health)!;

        perk.Charge(1, IsUsed: false);
        // A charge that is used on the spot never reaches the player's stock as far as the display
        // goes, so it stays silent.
        perk.Charge(1, IsUsed: true);

        Assert.Equal([(perk.PerkSprite, "1")], notices);
        Assert.Equal(1, menu.BigReward.ShownCount);
    }

    [Fact]
    public void A_delivered_gem_pack_and_a_bought_coin_item_raise_notices_and_a_box_item_none()
    {
        using var shop = new BoltBarrage.Game.Tests.services.ShopGame();
        var notices = new List<(string, string)>();
        RewardShowingManager.OnRewardShowCallBack += (image, amount) => notices.Add((image, amount));
        var pack = shop.Shop.GemPackIAP[0];
        var coins = shop.Shop.ShopContents.First(c => c.Type == RewardType.Coin);
        var box = shop.Shop.ShopContents.First(c => c.Type != RewardType.Coin);

        shop.BuyPack(0);
        // The pack is delivered some time after the purchase, so the test waits for its notice;
        // that also fixes the order in the list below.
        Assert.True(shop.WaitFor(() => notices.Count > 0));
        shop.Shop.BuyShopContent(coins);
        shop.Shop.BuyShopContent(box);

        Assert.Equal(
            [(RewardShowingManager.GemImage, pack.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)), (RewardShowingManager.CoinImage, coins.Title())],
            notices);
    }

    [Fact]
    public void A_repair_in_battle_raises_a_notice_and_regeneration_none()
    {
        using var battle = new BoltBarrage.Game.Tests.hud.HudBattle(BoltBarrage.Game.Tests.hud.HudStages.Quiet());
        // A battle has no menu to bring the notice manager, so the test creates it and runs one
        // frame to let it start.
        new GameObject(RewardShowingManager.ObjectName).AddComponent<RewardShowingManager>();
        battle.Host.Frame(1f / 60f);
        var notices = new List<(string, string)>();
        RewardShowingManager.OnRewardShowCallBack += (image, amount) => notices.Add((image, amount));

        // Regeneration goes through the same repair call, and the flag is what keeps it from
        // raising a notice.
        GamePlayManager.BaseRepair(new Number(5, 0), isItHpReg: true);
        GamePlayManager.BaseRepair(new Number(40, 0), isItHpReg: false);

        Assert.Equal([(RewardShowingManager.BaseRepair, "40")], notices);
    }

    [Fact]
    public void Quest_stars_count_when_claimed_so_a_menu_gone_while_they_fly_loses_none()
    {
        using var game = new MenuGame();
        var menu = Menu(game);
        var before = QuestManager.Instance!.CurrentSequence!.StarAmount;
        new Reward(RewardType.QuestStar, 3).Claim(new Vector3(300f, 300f, 0f), withDrop: true);
        Assert.Equal(before + 3, QuestManager.Instance!.CurrentSequence!.StarAmount);

        // Changing the language rebuilds the menu while the icons are in the air.
        GameServices.Language.ChangeLanguage(Language.Fa);
        game.RunToMenu(menu);
        // The stars are neither lost with the old menu nor paid a second time by the new one.
        Assert.Equal(before + 3, QuestManager.Instance!.CurrentSequence!.StarAmount);
    }

    [Fact]
    public void A_plain_counter_climbs_a_fifth_of_the_way_and_shows_a_fall_at_once()
    {
        using var game = new MenuGame();
        var menu = Menu(game);
        var counter = menu.View.Add(new UICounter { TypeText = "x" });
        counter.Change(10, false);
        Assert.Equal("x10", counter.Text);

        // The step is a fifth of the whole distance, 50 / 5 = 10, and stays the same size, unlike
        // the gem counter, whose steps shrink.
        counter.Change(60, true);
        var seen = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            game.Host.Frame(UICounter.StepSeconds);
            seen.Add(counter.Text);
        }

        Assert.Equal(["x20", "x30", "x40", "x50", "x60", "x60"], seen);
        Assert.False(counter.IsCounting);

        // A lower value is shown at once even though counting was asked for.
        counter.Change(5, true);
        Assert.Equal("x5", counter.Text);
    }

    [Fact]
    public void An_auto_hiding_counter_shows_on_a_change_holds_then_fades_and_a_new_change_brings_it_back()
    {
        using var game = new MenuGame();
        var menu = Menu(game);
        var counter = menu.View.Add(new UICurrencyCounter(CurrencyType.Gem, "test.counter", UiIcons.Gem, UiPalette.GemColor) { AutoHide = true });
        Assert.Equal((0f, false), (counter.Opacity, counter.IsShown));

        counter.Change(5, false);
        game.Host.Frame(0.1f);
        Assert.Equal(1f, counter.Opacity);
        // One second after the change the counter is still fully shown; at 1.2 it is fading and by
        // 1.7 it is gone.
        game.Seconds(0.9f);
        Assert.Equal(1f, counter.Opacity);
        game.Seconds(0.2f);
        Assert.True(counter.Opacity < 1f);
        game.Seconds(0.5f);
        Assert.Equal((0f, false), (counter.Opacity, counter.IsShown));

        counter.Change(6, false);
        game.Seconds(1.1f);
        // Comes 1.1 seconds after the first change and starts the hold again. Without that the
        // counter would be fading or gone 0.3 seconds later.
        counter.Change(7, false);
        game.Seconds(0.3f);
        Assert.Equal((1f, true), (counter.Opacity, counter.IsShown));
    }

    [Theory]
    [InlineData(RewardType.Coin, 0, "", "250")]
    [InlineData(RewardType.Gem, 12, "", "12")]
    [InlineData(RewardType.LaserGun, 1, "", "")]
    [InlineData(RewardType.Gem, 12, "FREE", "FREE")]
    public void A_reward_display_shows_special_text_or_coins_or_the_count_and_nothing_for_the_laser_gun(RewardType type, int count, string special, string shown)
    {
        using var game = new MenuGame();
        Menu(game);
        // Coins carry their amount as a Number, so the count of 0 in the coin case is ignored and
        // the display reads 250.
        var reward = type == RewardType.Coin ? new Reward(type, new Number(250, 0)) : new Reward(type, count);
        var content = new UIRewardContent("test.reward", 40f, 30f);
        content.ShowAndSetData(true, reward, special);
        var card = new UIRewardCard();
        card.ShowAndSetData(true, reward, special);

        // Both widgets must agree on the text. Special text wins over the count, as FREE does over
        // 12.
        Assert.Equal((shown, shown), (content.Amount.Text, card.AmounText.Text));
        Assert.Equal(RewardShowingManager.GetRewardImage(type, true), card.Icon.Icon);
    }
}
