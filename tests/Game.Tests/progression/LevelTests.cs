/*
 * Checks how stars become levels, which reward each level brings, and how rewards wait, are saved
 * and are handed out in the menu. Most tests build a LevelUpManager with Levels and run one frame,
 * in which it works out the level from the stars already present without paying for it. Stars
 * added later raise OnLevelUp and queue a pending reward. The menu tests run a whole MenuGame, and
 * the last ones load the level file itself.
 */
using BoltBarrage.Engine;
using BoltBarrage.Game.Tests.menus;

namespace BoltBarrage.Game.Tests.progression;

/// <summary>
/// The level, the stars and OnLevelUp are static, so tests that use them have to run one after
/// another, which the shared xUnit collection ensures.
/// </summary>
[Collection("Statics")]
public class LevelTests
{
    /// <summary>
    /// The positions matter to the tests. Index 0 is paid on reaching level 2, so these ten cover
    /// levels 2 to 11, and the chest at index 4 and the robot box at index 6 set the unlock levels.
    /// </summary>
    private static Reward[] TenRewards() =>
    [
        new Reward(RewardType.Gem, 10), new Reward(RewardType.Coin, 2), new Reward(RewardType.Energy, 5),
        new Reward(RewardType.Gem, 40), new Reward(RewardType.CommonLoot, 1), new Reward(RewardType.Gem, 6),
        new Reward(RewardType.CommonRobotBox, 1), new Reward(RewardType.Gem, 8), new Reward(RewardType.Gem, 9),
        new Reward(RewardType.Gem, 11),
    ];

    /// <summary>
    /// Without arguments it takes the ten rewards above and three endless ones. The manager starts
    /// only with the next frame, so a test can still set Player.Stars after this call and have them
    /// count as saved stars.
    /// </summary>
    private static LevelUpManager Levels(Reward[]? rewards = null, Reward[]? endless = null)
    {
        var levels = new GameObject(LevelUpManager.ObjectName).AddComponent<LevelUpManager>();
        levels.LevelRewards = rewards ?? TenRewards();
        levels.EndlessRewards = endless ?? [new Reward(RewardType.Gem, 1), new Reward(RewardType.Energy, 2), new Reward(RewardType.Coin, 3)];
        return levels;
    }

    // A run that starts with these stars in the save: the level, the bar, and no reward.
    [Theory]
    [InlineData(0, 1, 0, 450)]
    [InlineData(449, 1, 449, 450)]
    [InlineData(450, 2, 0, 500)]
    [InlineData(1000, 3, 50, 550)]
    [InlineData(1500, 4, 0, 600)]
    public void The_star_total_gives_the_level_and_the_bar_without_a_reward(int stars, int level, int remaining, int next)
    {
        using var scope = new ProfileScope();
        Player.Stars = stars;
        Levels();
        // The handler is in place before the first frame, so the zero below shows that starting up
        // raises nothing, even with stars worth several levels.
        var raised = 0;
        LevelUpManager.OnLevelUp += _ => raised++;
        scope.Host.RunFrames(1);

        // Level n needs 400 + 50 × n stars, so level 2 starts at 450, level 3 at 950 and level 4
        // at 1500. With 1000 stars that is level 3 with 50 of 550.
        Assert.Equal((level, remaining, next), (LevelUpManager.Level, LevelUpManager.RemainingStars, LevelUpManager.NextLevelStars));
        Assert.Equal(0, raised);
        Assert.Equal(level, LevelUpManager.LevelOfStars(stars));
        Assert.Equal(LevelUpManager.StarsAtLevelStart(level), stars - remaining);
    }

    [Theory]
    [InlineData(449, 1, 2, 0)]
    [InlineData(950, 1150, 5, 3)]
    public void A_star_change_raises_one_level_up_with_a_copy_of_the_last_levels_reward(int start, int added, int level, int rewardIndex)
    {
        using var scope = new ProfileScope();
        Player.Stars = start;
        var levels = Levels();
        scope.Host.RunFrames(1);
        var rewards = new List<Reward>();
        LevelUpManager.OnLevelUp += rewards.Add;

        // In the second case 950 + 1150 = 2100 is the start of level 5. Levels 4 and 5 are passed
        // in one step, yet only level 5's reward, at index 3, is raised.
        Player.AddStars(added);

        var reward = Assert.Single(rewards);
        var authored = levels.LevelRewards[rewardIndex];
        Assert.NotSame(authored, reward);
        Assert.Equal((authored.Type, authored.Count), (reward.Type, reward.Count));
        Assert.Equal(level, LevelUpManager.Level);
        Assert.Equal(0, LevelUpManager.RemainingStars);

        // Claiming the copy leaves the authored reward as it was.
        reward.Count = 999;
        Assert.Equal(authored.Count, levels.LevelRewards[rewardIndex].Count);
    }

    [Fact]
    public void Past_the_list_a_level_draws_from_the_endless_rewards_with_the_seeded_generator()
    {
        using var scope = new ProfileScope();
        var levels = Levels();
        // Level 12 would need index 10, one past the ten rewards, so it is the first level to draw
        // from the endless list. Starting one star below it makes the next star the level-up.
        Player.Stars = LevelUpManager.StarsAtLevelStart(12) - 1;
        scope.Host.RunFrames(1);
        // Works out the expected entry with the first draw of a new generator of the same seed.
        // Another draw taken from the game's generator before the level-up could pick a different
        // reward.
        var expected = levels.EndlessRewards[new UniformRandom(12345).Range(0, levels.EndlessRewards.Length)];
        var rewards = new List<Reward>();
        LevelUpManager.OnLevelUp += rewards.Add;

        Player.AddStars(1);

        Assert.Equal(12, LevelUpManager.Level);
        var reward = Assert.Single(rewards);
        Assert.Equal((expected.Type, expected.Count), (reward.Type, reward.Count));
    }

    [Fact]
    public void Unlock_levels_follow_the_first_common_chest_and_robot_box()
    {
        using var scope = new ProfileScope();
        Player.Stars = LevelUpManager.StarsAtLevelStart(4);
        var levels = Levels();
        scope.Host.RunFrames(1);
        // The unlock level is the position of the first such box counted from 1: index 4 gives 5
        // and index 6 gives 7.
        Assert.Equal((5, 7), (levels.GadgetUnlockLevel, levels.WarbotUnlockLevel));

        Assert.True(levels.GadgetsIslocked);
        // Adds the 600 stars of level 4, which lands exactly on level 5. That reaches the gadget
        // level but not the robots' level 7.
        Player.AddStars(LevelUpManager.StarsForlevel(4));
        Assert.False(levels.GadgetsIslocked);
        Assert.True(levels.WarbotIslocked);

        // No box among the rewards: nothing is locked, and the answer is not kept.
        var none = Levels([new Reward(RewardType.Gem, 1)]);
        Assert.Equal(0, none.GadgetUnlockLevel);
        none.LevelRewards = [new Reward(RewardType.Gem, 1), new Reward(RewardType.CommonLoot, 1)];
        // The same manager is asked twice: the first answer of 0 must not stop it from finding the
        // chest at index 1 once the list has changed.
        Assert.Equal(2, none.GadgetUnlockLevel);
    }

    [Fact]
    public void Level_rewards_wait_first_in_first_out_and_survive_a_save()
    {
        using var scope = new ProfileScope();
        var levels = Levels();
        scope.Host.RunFrames(1);
        // Two separate additions reach levels 2 and 3 in turn, so each queues its own reward; a
        // single addition of 950 would raise one level-up only.
        Player.AddStars(450);
        Player.AddStars(500);

        Assert.Equal([2, 3], levels.PendingLevelUps.Select(p => p.Level));
        var data = new Dictionary<string, object?>();
        levels.SaveData(ref data);
        // Passing through JSON text shows that the queue survives with the value types of a real
        // save file.
        var reloaded = JSONConvert.ToDictionary(JSONConvert.ToJson(data, indent: false));

        var again = Levels();
        again.LoadData(new Version(1, 0), reloaded);
        Assert.True(again.TryTakePending(out var first));
        Assert.True(again.TryTakePending(out var second));
        Assert.False(again.TryTakePending(out _));
        Assert.Equal((2, RewardType.Gem, 10), (first.Level, first.Reward.Type, first.Reward.Count));
        Assert.Equal((3, RewardType.Coin, 2), (second.Level, second.Reward.Type, second.Reward.Count));

        // A save without the entry has nothing waiting.
        again.LoadData(new Version(1, 0), []);
        Assert.Empty(again.PendingLevelUps);
    }

    // An early read of the level (before the save is loaded) must not make the loaded stars count
    // as a level-up later: the game's start works the level out again from level 1.
    [Fact]
    public void A_level_read_before_the_save_is_loaded_never_pays_the_levels_of_the_save()
    {
        using var first = new MenuGame();
        first.RunToMenu();
        Player.AddStars(1000);
        first.Manager.SaveGame();
        first.Host.Quit();
        first.Host.Dispose();

        // Runs on the first game's folder and so meets its save with 1000 stars.
        using var game = new MenuGame(folder: first.Folder);
        var raised = 0;
        game.Host.RunFrames(1);
        Assert.Equal(0, Player.Stars);
        // This is the early read itself: the save is not loaded yet, so the answer is level 1. If
        // that value were kept, loading 1000 stars would look like a rise to level 3.
        Assert.Equal(1, LevelUpManager.Level);
        LevelUpManager.OnLevelUp += _ => raised++;

        game.RunToMenu();
        Assert.Equal(3, LevelUpManager.Level);
        // Any star change makes the manager compare levels. From 1000 to 1010 stays in level 3,
        // with 60 stars past its start at 950, so no event may come.
        Player.AddStars(10);

        Assert.Equal(0, raised);
        Assert.Equal(3, LevelUpManager.Level);
        Assert.Equal(60, LevelUpManager.RemainingStars);
    }

    [Fact]
    public void The_menu_hands_out_a_level_reward_in_the_level_up_window_and_saves()
    {
        using var game = new MenuGame();
        game.RunToMenu();
        game.Seconds(0.5f);
        // Taken before the star reward, so the same number proves later that the open window has
        // not paid yet.
        var gems = Player.Gems.GemAmount;
        var saves = game.CountSaves();

        // 450 stars are exactly level 1's need, which brings level 2 and one waiting reward.
        new Reward(RewardType.Star, 450).Claim(System.Numerics.Vector3.Zero, withDrop: true);
        game.Seconds(1f);
        var window = game.Menu.LevelUpWindow;
        Assert.True(window.IsOpen);
        Assert.Equal((2, 1), (window.ShownLevel, window.SoundsPlayed));
        Assert.Equal(gems, Player.Gems.GemAmount);
        // Until the player claims it, the reward stays in the queue and no save is made; claiming
        // then pays it, empties the queue and saves.
        Assert.Single(LevelUpManager.Instance!.PendingLevelUps);
        Assert.Empty(saves);

        game.ClaimLevelUps();
        game.Seconds(2f);

        // Level 2 pays the first entry of the shipped list, and this sum expects that entry to be
        // gems.
        Assert.Equal(gems + LevelContent.Shipped.LevelRewards[0].Count, Player.Gems.GemAmount);
        Assert.Empty(LevelUpManager.Instance!.PendingLevelUps);
        Assert.NotEmpty(saves);
        Assert.Equal("2", game.Text("menu.level.text"));
    }

    [Theory]
    [InlineData("""{ "levelRewards": [], "endlessRewards": [] }""", "content/levels.json: endlessRewards: empty: the levels past the list draw their reward from it")]
    [InlineData("""{ "levelRewards": [ { "type": "Diamond", "count": 1 } ], "endlessRewards": [ { "type": "Gem", "count": 1 } ] }""", "content/levels.json: levelRewards[0].type: \"Diamond\" is not one of")]
    [InlineData("""{ "levelRewards": [ { "type": "Gem", "count": 0 } ], "endlessRewards": [ { "type": "Gem", "count": 1 } ] }""", "content/levels.json: levelRewards[0].count: must be a whole number from 1 to 1000000, found 0")]
    [InlineData("""{ "levelRewards": [], "endlessRewards": [ { "type": "Gem", "count": 2.5 } ] }""", "content/levels.json: endlessRewards[0].count: must be a whole number from 1 to 1000000, found 2.5")]
    [InlineData("""{ "levelRewards": [ { "type": "RareLoot", "count": 3 } ], "endlessRewards": [ { "type": "Gem", "count": 1 } ] }""", "content/levels.json: levelRewards[0].count: RareLoot is a single item: its count must be 1, found 3")]
    [InlineData("""{ "levelRewards": [ { "type": "Gem" } ], "endlessRewards": [ { "type": "Gem", "count": 1 } ] }""", "content/levels.json: levelRewards[0].count: missing")]
    public void A_broken_level_file_is_refused_naming_file_entry_and_field(string text, string error)
    {
        var folder = Directory.CreateTempSubdirectory("bb-levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, LevelContent.FileName), text);
            var refused = Assert.Throws<ContentException>(() => LevelContent.Load(folder));
            // Each broken file must give a single error. Its start alone is compared, because the
            // message for an unknown type goes on with the list of allowed names.
            Assert.StartsWith(error, Assert.Single(refused.Errors), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_level_rewards_load()
    {
        var content = LevelContent.Load(GameContent.ShippedFolder);
        Assert.NotEmpty(content.EndlessRewards);
        // The unlock levels are found by searching the list for these two types. Without them the
        // shipped game would have nothing to lock, so both must be present.
        Assert.Contains(content.LevelRewards, r => r.Type == RewardType.CommonLoot);
        Assert.Contains(content.LevelRewards, r => r.Type == RewardType.CommonRobotBox);
    }
}
