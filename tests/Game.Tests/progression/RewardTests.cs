/*
 * Tests how rewards are built, collected in a bag, valued, titled and locked. RewardTests needs no
 * profile, as it checks counts, amounts and box kinds that follow from the reward alone.
 * RewardProfileTests depends on the player's stage, stars and the current language, which are
 * shared statics, so it runs in the "Statics" collection and opens a ProfileScope for each test.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.progression;

public class RewardTests
{
    [Theory]
    [InlineData(RewardType.Coin, 5)]
    [InlineData(RewardType.Gem, 5)]
    [InlineData(RewardType.Heal, 5)]
    [InlineData(RewardType.QuestStar, 5)]
    [InlineData(RewardType.Star, 5)]
    [InlineData(RewardType.Energy, 5)]
    [InlineData(RewardType.CommonRobotBox, 1)]
    [InlineData(RewardType.RareRobotBox, 1)]
    [InlineData(RewardType.LaserGun, 1)]
    [InlineData(RewardType.CommonLoot, 1)]
    [InlineData(RewardType.RareLoot, 1)]
    [InlineData(RewardType.EpicLoot, 1)]
    [InlineData(RewardType.LegendryLoot, 1)]
    public void Boxes_and_the_laser_gun_count_one_whatever_they_are_given(RewardType type, int expectedCount)
    {
        // Each row passes 5; boxes and the laser gun come out as 1. A coin reward built from a
        // count keeps that count and leaves mCoinAmount at 0, as its worth is worked out later
        // from the stage.
        var reward = new Reward(type, 5);
        Assert.Equal((type, expectedCount, 0.0), (reward.Type, reward.Count, reward.mCoinAmount));
    }

    /// <summary>
    /// Fractions are cut towards zero, so 7.9 gives 7 and -2.7 gives -2. An amount too large for an
    /// int stops at int.MaxValue. Unlike the constructor with a whole count, this one leaves a box
    /// at 3.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Coin, 2.5, 0, 2.5)]
    [InlineData(RewardType.Gem, 7.9, 7, 0.0)]
    [InlineData(RewardType.Star, -2.7, -2, 0.0)]
    [InlineData(RewardType.CommonLoot, 3.0, 3, 0.0)]
    [InlineData(RewardType.Energy, 1e12, int.MaxValue, 0.0)]
    public void An_amount_is_the_coins_of_a_coin_reward_and_the_truncated_count_of_others(
        RewardType type, double amount, int count, double coins)
    {
        var reward = new Reward(type, new Number(amount, 0));
        Assert.Equal(count, reward.Count);
        Assert.Equal(coins, reward.mCoinAmount, 5);
    }

    [Fact]
    public void Boxes_are_exactly_the_six_box_kinds_and_map_to_their_loot_box()
    {
        // GetValues returns the kinds in the order of their enum values, so the expected list must
        // follow the enum order. A new reward type that counts as a loot box fails this test until
        // it is listed.
        var boxes = Enum.GetValues<RewardType>()
            .Where(static t => new Reward(t, 1).IslootBox)
            .Select(static t => (t, Reward.LootBoxKindOf(t)))
            .ToArray();

        Assert.Equal(
            [
                (RewardType.CommonRobotBox, lootBoxType.CommonRobotBox),
                (RewardType.RareRobotBox, lootBoxType.RareRobotBox),
                (RewardType.CommonLoot, lootBoxType.Common),
                (RewardType.RareLoot, lootBoxType.Rare),
                (RewardType.EpicLoot, lootBoxType.Epic),
                (RewardType.LegendryLoot, (lootBoxType?)lootBoxType.Legendry),
            ],
            boxes);
    }

    [Fact]
    public void A_bag_keeps_one_entry_per_type_and_adds_into_it()
    {
        var bag = new RewardsBag();
        // The first add creates the entry through the reward's constructor, which reduces 5 chests
        // to 1. The second adds its 5 to that entry directly, so the bag ends with 6.
        bag.AddReward(RewardType.CommonLoot, 5);
        bag.AddReward(RewardType.CommonLoot, 5);
        bag.AddReward(RewardType.Gem, 4);
        // An amount added to an existing gem entry changes neither its count nor its coins: the
        // gems end at 4 + 3 = 7. For coins the amounts do add up, 10 + 2.5 = 12.5, while the count
        // stays 0.
        bag.AddReward(RewardType.Gem, new Number(100, 0));
        bag.AddReward(RewardType.Coin, new Number(10, 0));
        bag.AddReward(RewardType.Coin, new Number(2.5, 0));
        bag.AddReward(RewardType.Gem, 3);

        Assert.Equal(
            [(RewardType.CommonLoot, 6, 0.0), (RewardType.Gem, 7, 0.0), (RewardType.Coin, 0, 12.5)],
            bag.Rewards.Select(static r => (r.Type, r.Count, r.mCoinAmount)));
        Assert.Same(bag.Rewards[1], bag.GetAReward(RewardType.Gem));
        Assert.Null(bag.GetAReward(RewardType.Star));
    }

    [Fact]
    public void A_bag_built_from_a_list_uses_that_list_as_it_is()
    {
        // The list is kept by reference with its two gem entries unmerged, so adding through the
        // bag changes the caller's list. The 10 goes to the first match, giving 11 and 2.
        var list = new List<Reward> { new(RewardType.Gem, 1), new(RewardType.Gem, 2) };
        var bag = new RewardsBag(list);
        bag.AddReward(RewardType.Gem, 10);

        Assert.Same(list, bag.Rewards);
        Assert.Equal([11, 2], list.Select(static r => r.Count));
        Assert.Single(new RewardsBag(new Reward(RewardType.Star, 3)).Rewards);
    }
}

[Collection("Statics")]
public class RewardProfileTests
{
    [Fact]
    public void A_coin_reward_from_a_count_is_worth_that_many_normal_stage_rewards_at_the_players_stage()
    {
        using var scope = new ProfileScope();
        var counted = new Reward(RewardType.Coin, 3);
        // One counted coin is worth 10 at stage 1, so three make 30.
        Assert.Equal(30, (double)counted.CoinAmount, 4);

        scope.Player.StageNumber = 11;
        // The same object is read again after the stage changed, so the worth is computed on each
        // read. It grows by 3.5 percent per stage: ten stages up, 30 becomes about 42.3. A reward
        // given an explicit amount, as below, keeps it at any stage.
        Assert.Equal(3 * 10 * Math.Pow(1.035, 10), (double)counted.CoinAmount, 4);

        Assert.Equal(7, (double)new Reward(RewardType.Coin, new Number(7, 0)).CoinAmount, 4);
    }

    /// <summary>
    /// A single box shows just its name and a number appears from two on, while gems and energy
    /// show the number too. Heal and Star have no word of their own and read as plain digits in
    /// both languages.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Coin, 3, "30 Coin", "30 سکه")]
    [InlineData(RewardType.Gem, 5, "5 Gems", "5 الماس")]
    [InlineData(RewardType.Energy, 12, "12 Energy", "12 انرژي")]
    [InlineData(RewardType.CommonRobotBox, 1, "Botbox", "بات باکس")]
    [InlineData(RewardType.CommonRobotBox, 3, "3 Botbox", "3 بات باکس")]
    [InlineData(RewardType.RareRobotBox, 1, "Golden Botbox", "بات باکس مرغوب")]
    [InlineData(RewardType.CommonLoot, 1, "Common Chest", "صندوق معمولی")]
    [InlineData(RewardType.RareLoot, 2, "2 Rare Chest", "2 صندوق کم یاب")]
    [InlineData(RewardType.EpicLoot, 1, "Epic Chest", "صندوق نایاب")]
    [InlineData(RewardType.LegendryLoot, 1, "Legendry Chest", "صندوق افسانه اي")]
    [InlineData(RewardType.Heal, 20, "20", "20")]
    [InlineData(RewardType.Star, 1500, "1500", "1500")]
    public void Titles_read_in_the_current_language(RewardType type, int count, string english, string persian)
    {
        using var scope = new ProfileScope();
        // The culture is Persian from the start although the first title must be English: the
        // language comes from ProgressionLinks.Language, not from the culture.
        using var culture = new CultureScope("fa-IR");
        // Count is set after construction because the constructor would turn 3 boxes into 1.
        var reward = new Reward(type, 1) { Count = count };

        var inEnglish = reward.Title();
        // Switched while the same reward is kept, so the title must be put together on each call
        // and not stored.
        ProgressionLinks.Language = new Persian();
        var inPersian = reward.Title();

        Assert.Equal((english, persian), (inEnglish, inPersian));
    }

    [Fact]
    public void A_coin_title_shows_the_big_number_text()
    {
        using var scope = new ProfileScope();
        // The number is 1.5 times 10 to the 6th, shown shortened with M.
        Assert.Equal("1.5 M Coin", new Reward(RewardType.Coin, new Number(1.5, 6)).Title());
    }

    // The chests open one level before the level whose reward is the first common chest (index 4,
    // level 5), the robot boxes one level before the first common robot box (index 5, level 6).
    [Theory]
    [InlineData(1500, "CommonRobotBox RareRobotBox CommonLoot RareLoot EpicLoot LegendryLoot")]
    [InlineData(2100, "CommonRobotBox RareRobotBox")]
    [InlineData(2750, "")]
    public void Boxes_of_a_locked_collection_are_locked(int stars, string locked)
    {
        using var scope = new ProfileScope();
        var levels = new GameObject(LevelUpManager.ObjectName).AddComponent<LevelUpManager>();
        levels.LevelRewards =
        [
            new Reward(RewardType.Gem, 1), new Reward(RewardType.Gem, 1), new Reward(RewardType.Gem, 1), new Reward(RewardType.Gem, 1),
            new Reward(RewardType.CommonLoot, 1), new Reward(RewardType.CommonRobotBox, 1),
        ];
        // The stars decide the level reached. With 1500 all six boxes are locked, 2100 opens the
        // four chests but not the robot boxes, and 2750 opens everything. Reward types that are
        // not boxes must not be listed as locked at any of them.
        Player.Stars = stars;

        // The query runs only when string.Join reads it below, so the stars and level rewards must
        // be in place until then.
        var lockedTypes = Enum.GetValues<RewardType>().Where(static t => new Reward(t, 1).IsLock());

        Assert.Equal(locked, string.Join(" ", lockedTypes));
    }

    private sealed class Persian : IGameLanguage
    {
        public bool IsPersian => true;
    }
}
