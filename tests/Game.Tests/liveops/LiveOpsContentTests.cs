/*
 * Checks that the shipped quests and achievements load, and that broken ones are refused with an
 * error naming the file, the entry and the field. Each broken case is a JSON text that Load writes
 * into a temporary folder under the name the real loader looks for. The loader must then throw a
 * ContentException, and its Errors list is what the tests compare. Tests that read only element 0
 * allow further errors after it, while those using Single or a whole list also fix how many there
 * are.
 */
namespace BoltBarrage.Game.Tests.liveops;

public sealed class LiveOpsContentTests
{
    [Fact]
    public void The_shipped_pool_and_achievements_load()
    {
        Assert.NotEmpty(QuestContent.Shipped.Quests);
        // The count is exact, so adding or dropping a shipped achievement means changing it here.
        Assert.Equal(31, AchievementContent.Shipped.Achievements.Count);
    }

    [Theory]
    [InlineData("""{ "quests": [ { "typeOfQuest": "KillEnemy", "goal": 0, "hardnessOfQuest": "Easy" } ] }""", "content/quests.json: quests[0].goal: must be above 0, found 0")]
    [InlineData("""{ "quests": [ { "typeOfQuest": "KillAll", "goal": 5, "hardnessOfQuest": "Easy" } ] }""", "content/quests.json: quests[0].typeOfQuest: \"KillAll\" is not one of")]
    [InlineData("""{ "quests": [ { "typeOfQuest": "KillEnemy", "goal": 5, "hardness": "Easy" } ] }""", "content/quests.json: quests[0].hardness: unknown field")]
    [InlineData("""{ "quests": [] }""", "content/quests.json: quests: no quests")]
    public void A_broken_quest_entry_is_named_with_its_field(string json, string error) =>
        Assert.StartsWith(error, LoadQuests(json)[0]);

    [Fact]
    public void A_pool_whose_draw_can_run_out_is_refused()
    {
        // Drawing GetCoin as an easy quest leaves a single normal type for the two normal slots.
        var json = """
            { "quests": [
              { "typeOfQuest": "KillEnemy", "goal": 5, "hardnessOfQuest": "Easy" },
              { "typeOfQuest": "GetCoin", "goal": 5, "hardnessOfQuest": "Easy" },
              { "typeOfQuest": "GetStar", "goal": 5, "hardnessOfQuest": "Easy" },
              { "typeOfQuest": "GetCoin", "goal": 50, "hardnessOfQuest": "Normal" },
              { "typeOfQuest": "WinTheGame", "goal": 5, "hardnessOfQuest": "Normal" },
              { "typeOfQuest": "KillBoss", "goal": 1, "hardnessOfQuest": "Hard" }
            ] }
            """;

        // The failing path: KillEnemy and GetCoin fill the easy slots, WinTheGame takes the first
        // normal slot, and the second finds only GetCoin, whose type is used up.
        var error = Assert.Single(LoadQuests(json));
        Assert.StartsWith("content/quests.json: quests: a day's draw can run out: after drawing KillEnemy, GetCoin, WinTheGame no normal quest", error);
        // In the small pool no type appears under two hardnesses, so an easy draw cannot take a
        // normal quest away and no failing draw is found.
        Assert.Null(QuestContent.FailingDraw(QuestScope.SmallPool));
    }

    /// <summary>
    /// Goals must rise strictly, so 10 after 10 is already refused in the first row. The other rows
    /// cover a fractional reward, a wrong number of phases and an unknown type.
    /// </summary>
    [Theory]
    [InlineData("KillEnemies", """[{ "goal": 10, "reward": 1 }, { "goal": 10, "reward": 1 }, { "goal": 30, "reward": 1 }]""", "achievements[0].phases[1].goal: must be above the goal of the phase before (10)")]
    [InlineData("KillEnemies", """[{ "goal": 10, "reward": 1.5 }, { "goal": 20, "reward": 1 }, { "goal": 30, "reward": 1 }]""", "achievements[0].phases[0].reward: must be a whole number of gems, at least 1, found 1.5")]
    [InlineData("KillEnemies", """[{ "goal": 10, "reward": 1 }]""", "achievements[0].phases: must hold exactly three phases")]
    [InlineData("KillEveryone", """[{ "goal": 10, "reward": 1 }, { "goal": 20, "reward": 1 }, { "goal": 30, "reward": 1 }]""", "achievements[0].type: \"KillEveryone\" is not one of")]
    public void A_broken_achievement_is_named_with_its_field(string type, string phases, string error)
    {
        var json = "{ \"achievements\": [ { \"type\": \"" + type + "\", \"phases\": " + phases + " } ] }";
        Assert.StartsWith("content/achievements.json: " + error, LoadAchievements(json)[0]);
    }

    [Fact]
    public void Every_achievement_type_needs_exactly_one_entry()
    {
        var phases = """[{ "goal": 10, "reward": 1 }, { "goal": 20, "reward": 1 }, { "goal": 30, "reward": 1 }]""";
        var json = "{ \"achievements\": [ { \"type\": \"KillTank\", \"phases\": " + phases + " }, { \"type\": \"KillTank\", \"phases\": " + phases + " } ] }";

        // The later of the two entries gets the blame, and it is the only error: the missing types
        // are not listed while a duplicate stands.
        Assert.Equal(["content/achievements.json: achievements[1].type: KillTank is already the type of achievements[0]"], LoadAchievements(json));
        // All missing types are gathered into one error. This entry has an icon and those above
        // have none, and neither case is complained about.
        var single = Assert.Single(LoadAchievements("{ \"achievements\": [ { \"type\": \"KillTank\", \"icon\": \"target\", \"phases\": " + phases + " } ] }"));
        Assert.StartsWith("content/achievements.json: achievements: no entry for KillEnemies, KillBosses", single);
    }

    private static IReadOnlyList<string> LoadQuests(string json) => Load(QuestContent.FileName, json, QuestContent.Load);

    private static IReadOnlyList<string> LoadAchievements(string json) => Load(AchievementContent.FileName, json, AchievementContent.Load);

    /// <summary>
    /// What the loader returns is of no interest: a load that succeeds makes Throws fail. The
    /// folder is removed in either case.
    /// </summary>
    private static IReadOnlyList<string> Load<T>(string file, string json, Func<string, T> load)
    {
        var folder = Directory.CreateTempSubdirectory("bb-liveops-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, file), json);
            return Assert.Throws<ContentException>(() => load(folder)).Errors;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
