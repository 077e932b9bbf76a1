/*
 * Checks the reward window, which shows the contents of a RewardsBag as cards and pays them out
 * one by one, and the level-up window, which works through a queue of pending level-ups. The tests
 * step time between the reveal, the claim and the payments, and compare Player's balances at each
 * point. Two of them reload the menu by changing the language, to show that neither unpaid rewards
 * nor unclaimed level-ups are lost with a window.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.menus;

public sealed class RewardWindowTests
{
    /// <summary>
    /// Builds a bag of equal gem rewards, worth gems times rewards in all: Bag(4, 3) holds 12.
    /// </summary>
    private static RewardsBag Bag(int gems, int rewards)
    {
        var bag = new RewardsBag();
        for (var i = 0; i < rewards; i++)
        {
            bag.Rewards.Add(new Reward(RewardType.Gem, gems));
        }

        return bag;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(7, 2)]
    public void The_frame_grows_a_row_for_every_three_rewards_and_an_empty_bag_keeps_its_height(int rewards, int extraRows)
    {
        // Three cards fill a row, and the first row is part of the base size. Seven rewards need
        // three rows, so two are added.
        Assert.Equal(
            UIRewardWindow.FirstSize.Y + (extraRows * (UIRewardWindow.CellSize.Y + UIRewardWindow.CellSpacing.Y)),
            UIRewardWindow.HeightFor(rewards));
    }

    [Fact]
    public void The_cards_show_a_tenth_apart_and_a_claim_pays_once_a_second_apart_then_closes()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        game.Seconds(0.5f);
        var gems = Player.Gems.GemAmount;
        var order = new List<string>();
        var bag = new RewardsBag([new Reward(RewardType.Gem, 5), new Reward(RewardType.Energy, 3), new Reward(RewardType.Gem, 7), new Reward(RewardType.Star, 20)]);
        // The callback writes to the same list as the gem event, which lets the test prove that it
        // runs before the first payment.
        menu.OpenRewardWindow(bag, () => order.Add("action"));
        Player.OnGemChanged += (_, now) => order.Add("gems " + now.GemAmount);
        var window = menu.RewardWindow;
        Assert.Equal(UIRewardWindow.HeightFor(4), window.Size.Y);
        Assert.False(window.ClaimButtom.Active);

        game.Seconds(0.25f);
        // The first card comes after a tenth of a second, not at once, so two are out at 0.25. The
        // claim button waits for the last card.
        Assert.Equal(2, window.RewardCards.Count(static c => c.Active));
        game.Seconds(0.3f);
        Assert.Equal(4, window.RewardCards.Count(static c => c.Active));
        Assert.True(window.ClaimButtom.Active);

        window.Claim_OnClick();
        // A second press during the payout must not start another one.
        window.Claim_OnClick();
        Assert.Equal(["action", "gems " + (gems + 5)], order);
        game.Seconds(0.9f);
        Assert.Equal(1, window.Claimed);
        game.Seconds(0.2f);
        Assert.Equal(2, window.Claimed);
        // Payments fall at 0, 1, 2 and 3 seconds after the claim, so 3.2 seconds in all four are
        // made and the window has closed.
        game.Seconds(2.1f);
        Assert.Equal(["action", "gems " + (gems + 5), "gems " + (gems + 12)], order);
        Assert.Equal(20, Player.Stars);
        Assert.False(window.IsOpen);

        window.Claim_OnClick();
        Assert.Equal(gems + 12, Player.Gems.GemAmount);
    }

    [Fact]
    public void A_window_torn_down_while_paying_pays_the_rest_at_once()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        game.Seconds(0.5f);
        var gems = Player.Gems.GemAmount;
        menu.OpenRewardWindow(Bag(4, 3), null);
        game.Seconds(0.5f);
        menu.RewardWindow.Claim_OnClick();
        // The first reward is paid at the press itself; the other two, 8 gems, are still due when
        // the menu is torn down.
        Assert.Equal(gems + 4, Player.Gems.GemAmount);

        GameServices.Language.ChangeLanguage(Language.Fa);
        game.RunToMenu(menu);
        Assert.Equal(gems + 12, Player.Gems.GemAmount);
        // The variable still refers to the old menu, whose window must have closed itself.
        Assert.False(menu.RewardWindow.IsOpen);
    }

    [Fact]
    public void Level_ups_wait_in_the_level_up_window_one_at_a_time_and_leave_the_queue_when_claimed()
    {
        using var game = new MenuGame();
        var menu = game.RunToMenu();
        game.Seconds(0.5f);
        // The stars needed to pass level 1 and then level 2, so two level-ups are queued before
        // either is claimed.
        Player.AddStars(LevelUpManager.StarsForlevel(1));
        Player.AddStars(LevelUpManager.StarsForlevel(2));
        var levels = LevelUpManager.Instance!;
        var window = menu.LevelUpWindow;
        Assert.Equal([2, 3], levels.PendingLevelUps.Select(static p => p.Level));
        Assert.Equal((2, 1), (window.ShownLevel, window.SoundsPlayed));

        game.Seconds(0.3f);
        window.ClaimButtom.Press();
        // The claimed level leaves the queue at once, while the window for level 3 follows a
        // moment later.
        Assert.Equal([3], levels.PendingLevelUps.Select(static p => p.Level));
        game.Seconds(0.5f);
        Assert.Equal((3, 2), (window.ShownLevel, window.SoundsPlayed));

        // Closed by a reload before its claim, the level-up is still waiting and shows again.
        GameServices.Language.ChangeLanguage(Language.Fa);
        var next = game.RunToMenu(menu);
        game.Seconds(0.5f);
        Assert.Equal([3], levels.PendingLevelUps.Select(static p => p.Level));
        Assert.True(next.LevelUpWindow.IsOpen);
    }
}
