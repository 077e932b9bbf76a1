/*
 * Checks what the quest manager writes to a save and how it rebuilds a quest sequence from one.
 * Data comes either from a running QuestScope through Saved or from a hand-written dictionary, and
 * is then given to LoadData on a manager built with start: false. Startup follows LoadData, and
 * the assertions read the sequence after both have run, so they pin the combined result. Bad
 * entries must cost no more than their own value.
 */
namespace BoltBarrage.Game.Tests.liveops;

public sealed class QuestSaveTests
{
    private static readonly Version V1 = new(1, 0, 0);

    [Fact]
    public void The_save_holds_exactly_the_start_the_stars_and_index_progress_and_flag_of_each_quest()
    {
        using var scope = new QuestScope();
        // Progress of 20 meets this quest's goal, so the Claim that follows is accepted and pays
        // the 5 stars asserted below.
        scope.Manager.SetQuestDatail(QuestType.KillEnemy, 20);
        scope.Quest(QuestType.KillEnemy).Claim(System.Numerics.Vector3.Zero);
        scope.Manager.SetQuestDatail(QuestType.GetCoinInAMatch, 12.5);

        var saved = scope.Saved();

        // Two fixed keys plus three for each of the five slots makes 17. Both key lists are sorted
        // before comparing, so the test fails on an extra or missing key but not on dictionary
        // order.
        var expected = new List<string> { "QuestTime", "QuestSequenceStars" };
        for (var i = 0; i < 5; i++)
        {
            expected.AddRange(["Quest" + i, "QuestAmount" + i, "QuestClaimed" + i]);
        }

        Assert.Equal(expected.Order(), saved.Keys.Order());
        Assert.Equal(TimeStamp.ToEpochTime(new DateTime(2026, 3, 1)), saved["QuestTime"]);
        Assert.Equal(5, saved["QuestSequenceStars"]);
        // The slot a quest lands in is not fixed, so the test finds it by its saved pool index,
        // which is 0 for KillEnemy.
        var kill = Enumerable.Range(0, 5).Single(i => (int)saved["Quest" + i]! == 0);
        Assert.Equal(20.0, saved["QuestAmount" + kill]);
        Assert.Equal(true, saved["QuestClaimed" + kill]);
        Assert.Equal([0, 1, 2, 3, 4], Enumerable.Range(0, 5).Select(i => (int)saved["Quest" + i]!).Order());
    }

    /// <summary>
    /// The rows tell a date comparison from its near misses: one second past midnight already ends
    /// the sequence, an earlier date keeps it, and the same month and day in another year does not
    /// count as the same day.
    /// </summary>
    public static TheoryData<string, DateTime, bool> StartUpDays => new()
    {
        { "the same day", new DateTime(2026, 3, 1, 23, 59, 0), true },
        { "the next day", new DateTime(2026, 3, 2, 0, 0, 1), false },
        { "a clock turned back", new DateTime(2026, 2, 27, 9, 0, 0), true },
        { "the same date a year later", new DateTime(2027, 3, 1, 10, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(StartUpDays))]
    public void Start_up_keeps_the_saved_sequence_unless_a_later_calendar_day_has_come(string when, DateTime now, bool kept)
    {
        Dictionary<string, object?> saved;
        using (var scope = new QuestScope())
        {
            scope.Manager.SetQuestDatail(QuestType.KillEnemy, 7);
            // A star count other than 0 is needed here, or a kept sequence and a replaced one
            // would look alike in the star check.
            scope.Sequence.AddStar(16);
            saved = scope.Saved();
        }

        using (var scope = new QuestScope(start: false, now: now))
        {
            scope.Manager.LoadData(V1, saved);
            scope.Manager.Startup();

            Assert.True(kept == (scope.Quest(QuestType.KillEnemy).Amount == 7), when);
            Assert.Equal(kept ? 16 : 0, scope.Sequence.StarAmount);
            Assert.Equal(kept ? new DateTime(2026, 3, 1) : now.Date, scope.Sequence.StartTime);
        }
    }

    [Fact]
    public void A_bad_or_repeated_saved_index_is_dropped_and_a_new_list_keeps_the_saved_start_and_stars()
    {
        using var scope = new QuestScope(start: false);
        // Index 99 lies outside the pool of 5 and the second 0 repeats slot 0, so 0, 3 and 4 are
        // the usable indexes. Three quests are too few, yet five must come out, with the saved
        // start and stars untouched.
        var data = new Dictionary<string, object?>
        {
            ["QuestTime"] = TimeStamp.ToEpochTime(new DateTime(2026, 3, 1)),
            ["QuestSequenceStars"] = 35,
            ["Quest0"] = 0, ["QuestAmount0"] = 4.0, ["QuestClaimed0"] = false,
            ["Quest1"] = 99, ["Quest2"] = 0, ["Quest3"] = 3, ["Quest4"] = 4,
        };
        // The sink also holds lines logged earlier, so the count taken here lets the test read
        // just what this load logs.
        var mark = LogCapture.Sink.Lines.Count;

        scope.Manager.LoadData(V1, data);
        scope.Manager.Startup();

        Assert.Equal(5, scope.Sequence.Quests.Count);
        Assert.Equal(35, scope.Sequence.StarAmount);
        Assert.Equal(PhaseClaimed.PhaseTwoClaimed, scope.Sequence.ClaimedPhase);
        Assert.Equal(new DateTime(2026, 3, 1), scope.Sequence.StartTime);
        // The 35 saved stars restore phase two as claimed, but restoring must not pay the phase
        // rewards again.
        Assert.Equal(0.0, (double)Player.Coins.Coins);
        var lines = LogCapture.Sink.Lines.Skip(mark).Select(l => l.Message).Where(m => m.StartsWith("[QuestManager]", StringComparison.Ordinal)).ToArray();
        Assert.Contains(lines, l => l.Contains("\"Quest1\" names quest 99 of a pool of 5", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"Quest2\" names quest 0 again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mistyped_key_gets_its_own_default_and_the_rest_keeps_its_saved_values()
    {
        using var scope = new QuestScope(start: false);
        var data = new Dictionary<string, object?>
        {
            ["QuestTime"] = TimeStamp.ToEpochTime(new DateTime(2026, 3, 1)),
            ["QuestSequenceStars"] = "many",
        };
        // Slots 0 and 1 carry one wrong type each: text for an amount and the integer 1 for a
        // flag. The flag is not converted to true but falls back to false, and slot 2 shows that
        // its neighbours still load 1.0.
        for (var i = 0; i < 5; i++)
        {
            data["Quest" + i] = i;
            data["QuestAmount" + i] = i == 0 ? "lots" : 1.0;
            data["QuestClaimed" + i] = i == 1 ? 1 : false;
        }

        scope.Manager.LoadData(V1, data);
        scope.Manager.Startup();

        Assert.Equal(0, scope.Sequence.StarAmount);
        Assert.Equal(0, scope.Manager.Sequences[0].Amount);
        Assert.Equal(1, scope.Manager.Sequences[2].Amount);
        Assert.False(scope.Manager.Sequences[1].Claimed);
        // A saved index is a position in the manager's Sequences, and the loaded list holds that
        // same object rather than a copy.
        Assert.Same(scope.Manager.Sequences[4], scope.Sequence.Quests[4]);
    }
}
