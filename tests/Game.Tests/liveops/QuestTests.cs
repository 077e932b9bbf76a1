/*
 * Exercises the daily quests: drawing, progress, claiming, star phases, turnover at the end of the
 * day, skipping, locking and descriptions. Most tests open a QuestScope, report progress through
 * SetQuestDatail or one of the manager's On handlers, and read the result from the quests and the
 * current sequence. Rewards and prices show up in static Player balances, so several tests take a
 * balance first and compare against it. The scope's clock is set by hand, which lets a test cross
 * midnight exactly.
 */
using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.liveops;

public sealed class QuestTests
{
    [Fact]
    public void Every_days_draw_from_the_shipped_pool_holds_two_easy_two_normal_and_one_hard_quest_of_five_types()
    {
        // The draw depends on the seed, so forty seeds are tried to make a rule that holds only by
        // luck show itself.
        for (var seed = 1; seed <= 40; seed++)
        {
            using var scope = new QuestScope(QuestContent.Shipped.Quests, seed);
            var quests = scope.Manager.GenerateNewQuestList();

            // The comparison is ordered, so the list must run from easy to hard and not merely
            // hold the right counts.
            Assert.Equal(
                [Hardness.Easy, Hardness.Easy, Hardness.Normal, Hardness.Normal, Hardness.Hard],
                quests.Select(q => q.HardnessOfQuest));
            Assert.Equal(5, quests.Select(q => q.TypeOfQuest).Distinct().Count());
            Assert.All(quests, q => Assert.True(q.Amount == 0 && !q.Claimed));
            Assert.All(quests, q => Assert.Contains(q, scope.Manager.Sequences));
        }
    }

    [Fact]
    public void A_finished_quest_is_announced_at_every_report_until_it_is_claimed_and_stays_at_its_goal()
    {
        using var scope = new QuestScope();
        var finished = new List<Quest>();
        QuestManager.OnQuestFinished += finished.Add;
        var kill = scope.Quest(QuestType.KillEnemy);
        // Leaves the quest one short of its goal of 20, so the next single kill finishes it.
        kill.ChangeAmount(19);

        scope.Manager.OnEnemyDied(Kills.Of(EnemyType.Tank));
        Assert.Equal([kill], finished);
        Assert.Equal(20, kill.Amount);

        // A kill past the goal leaves the amount at 20 but raises the event again, so the list now
        // holds the same quest twice.
        scope.Manager.OnEnemyDied(Kills.Of(EnemyType.Tank));
        Assert.Equal([kill, kill], finished);
        Assert.Equal(20, kill.Amount);
        Assert.True(scope.Sequence.IsAnyUnClaimedQuestAvailable());

        Assert.True(kill.Claim(Vector3.Zero));
        // The second claim returns false and adds nothing, which is why the star count below
        // equals a single EasyStars.
        Assert.False(kill.Claim(Vector3.Zero));
        // With the quest claimed, a further kill is silent: the count stays at the 2 announcements
        // made before the claim.
        scope.Manager.OnEnemyDied(Kills.Of(EnemyType.Tank));
        Assert.Equal(2, finished.Count);
        Assert.Equal(Quest.EasyStars, scope.Sequence.StarAmount);
        Assert.False(scope.Sequence.IsAnyUnClaimedQuestAvailable());
    }

    [Fact]
    public void An_unfinished_quest_cannot_be_claimed()
    {
        using var scope = new QuestScope();
        var boss = scope.Quest(QuestType.KillBoss);

        Assert.False(boss.Claim(Vector3.Zero));
        Assert.False(boss.Claimed);
        Assert.Equal(0, scope.Sequence.StarAmount);
    }

    /// <summary>
    /// Claiming the hard quest takes the sequence from 0 to 20 stars, which reaches the first phase
    /// and pays coins. The second scope then loads those 20 stars and must treat that phase as
    /// already paid.
    /// </summary>
    [Fact]
    public void A_hard_quest_pays_20_stars_and_the_coin_phase_once_also_after_a_restart_with_the_stars_saved()
    {
        Dictionary<string, object?> saved;
        double coins;
        using (var scope = new QuestScope())
        {
            scope.Manager.SetQuestDatail(QuestType.KillBoss, 1);
            Assert.True(scope.Quest(QuestType.KillBoss).Claim(Vector3.Zero));

            Assert.Equal(Quest.HardStars, scope.Sequence.StarAmount);
            Assert.Equal(PhaseClaimed.PhaseOneClaimed, scope.Sequence.ClaimedPhase);
            coins = (double)Player.Coins.Coins;
            Assert.True(coins > 0);
            saved = scope.Saved();
        }

        using (var scope = new QuestScope(start: false))
        {
            scope.Manager.LoadData(new Version(1, 0, 0), saved);
            scope.Manager.Startup();
            Assert.Equal(20, scope.Sequence.StarAmount);
            Assert.Equal(PhaseClaimed.PhaseOneClaimed, scope.Sequence.ClaimedPhase);
            Assert.True(scope.Quest(QuestType.KillBoss).Claimed);

            // Going from 20 to 25 stars passes the first phase mark a second time in a new run.
            // The coin balance stays 0 because the phase was restored as claimed along with the
            // stars.
            scope.Sequence.AddStar(5);
            Assert.Equal(0.0, (double)Player.Coins.Coins);
            Assert.Equal(25, scope.Sequence.StarAmount);
        }
    }

    [Fact]
    public void Stars_stop_at_50_and_each_phase_reward_is_given_once_in_order()
    {
        using var scope = new QuestScope();
        var updates = 0;
        scope.Sequence.OnSequenceUpdated += () => updates++;
        // A player starts with some gems, so the reward is checked as a difference and not as a
        // total.
        var gems = Player.Gems.GemAmount;

        // The total goes 45, then 90 cut to 50, then 60 cut to 50. The update event still comes
        // for the calls that hit the limit, giving 3 updates, while the gem and loot box rewards
        // are each given once.
        scope.Sequence.AddStar(45);
        scope.Sequence.AddStar(45);
        scope.Sequence.AddStar(10);

        Assert.Equal(50, scope.Sequence.StarAmount);
        Assert.Equal(PhaseClaimed.PhaseThreeClaimed, scope.Sequence.ClaimedPhase);
        Assert.Equal(gems + 5, Player.Gems.GemAmount);
        Assert.Equal(["AddLootBox Common 1"], scope.Sinks.Calls);
        Assert.Equal(3, updates);
        var presentation = (InstantRewardPresentation)ProgressionLinks.RewardPresentation;
        // The drops are listed in the order they were shown, so this also proves that the phases
        // pay in sequence and that none pays twice.
        Assert.Equal([RewardType.Coin, RewardType.Gem, RewardType.CommonLoot], presentation.Drops.Select(d => d.Type));
    }

    [Fact]
    public void Back_in_the_menu_an_unfinished_in_a_battle_quest_starts_again_and_a_finished_one_keeps_its_progress()
    {
        using var scope = new QuestScope();
        // A real GameManager changes the scene, so the reset has to reach the quest manager
        // through its own link to scene changes. The test never calls the manager for it.
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        var inMatch = scope.Quest(QuestType.GetCoinInAMatch);
        var career = scope.Quest(QuestType.KillEnemy);

        // 300 coins fall short of this quest's goal, so the return to the menu sets it back to 0.
        // The later 500 reach the goal and survive. KillEnemy keeps its 5 although it is
        // unfinished too, because it is not bound to one battle.
        scope.Manager.SetQuestDatail(QuestType.GetCoinInAMatch, 300);
        scope.Manager.SetQuestDatail(QuestType.KillEnemy, 5);
        manager.ChangeScene(Scenes.MainMenu);
        Assert.Equal(0, inMatch.Amount);
        Assert.Equal(5, career.Amount);

        scope.Manager.SetQuestDatail(QuestType.GetCoinInAMatch, 500);
        manager.ChangeScene(Scenes.MainMenu);
        Assert.Equal(500, inMatch.Amount);
    }

    /// <summary>
    /// With 0 seconds past, exactly 24 hours have gone and the remaining time is 0, which still
    /// counts as running. One second more makes it -1 and the sequence is replaced.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_sequence_lasts_exactly_24_hours_from_its_midnight_and_the_report_that_ends_it_counts_on_the_new_one(int secondsPast, bool replaced)
    {
        using var scope = new QuestScope();
        var first = scope.Sequence;
        scope.Sequence.AddStar(10);
        scope.Quest(QuestType.KillEnemy).ChangeAmount(4);
        var ended = new List<QuestSequence>();
        QuestManager.OnQuestSequenceFinished += ended.Add;
        Assert.Equal(new DateTime(2026, 3, 1), first.StartTime);

        scope.Clock.LocalNow = new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Local).AddSeconds(secondsPast);
        Assert.Equal(-secondsPast, first.RemainingTime());
        // Moving the clock alone replaces nothing here; this report triggers the check. The old
        // sequence would go from 4 to 5, while a new one starts at 0 and reads 1, so the
        // replacement has to happen before the report is counted.
        scope.Manager.SetQuestDatail(QuestType.KillEnemy, 1);

        Assert.Equal(replaced, !ReferenceEquals(first, scope.Sequence));
        // The event hands over the sequence that ended, not the one that took its place.
        Assert.Equal(replaced ? [first] : [], ended);
        Assert.Equal(replaced ? 1 : 5, scope.Quest(QuestType.KillEnemy).Amount);
        Assert.Equal(replaced ? 0 : 10, scope.Sequence.StarAmount);
        Assert.Equal(replaced ? new DateTime(2026, 3, 2) : new DateTime(2026, 3, 1), scope.Sequence.StartTime);
    }

    [Fact]
    public void A_skip_finishes_the_quest_for_5_gems_and_is_refused_without_them_and_free_of_charge_for_a_quest_that_needs_none()
    {
        using var scope = new QuestScope();
        // The 6 gems added make 8 with the 2 the player starts with. That pays for one skip at 5
        // and leaves 3, too few for a second.
        Player.AddCredit(Currency.GemSack(6));
        var gems = Player.Gems.GemAmount;
        Assert.Equal(8, gems);
        var win = scope.Quest(QuestType.WinTheGame);
        var boss = scope.Quest(QuestType.KillBoss);

        Assert.True(win.Skip());
        Assert.Equal(gems - 5, Player.Gems.GemAmount);
        Assert.Equal(2, win.Amount);
        // The quest is already at its goal of 2, so this skip is refused before any gem is taken.
        Assert.False(win.Skip());
        Assert.Equal(gems - 5, Player.Gems.GemAmount);

        Assert.False(boss.Skip());
        Assert.Equal(0, boss.Amount);
        // A single alert is expected: the refusal for lack of gems shows one, the refusal for a
        // finished quest shows none.
        Assert.Equal([("Not Enough Gem", "الماس شما کافی نیست")], ((RecordingPlayerAlerts)ProgressionLinks.Alerts).Shown);
        // Three calls to Skip were made and three events are logged, so the refused ones are
        // reported as well.
        Assert.Equal(3, scope.Analytics.Log.Calls.Count(c => c == "SetDesignEvent QuestSkiped \"\""));
    }

    [Fact]
    public void A_skip_after_the_day_ended_replaces_the_sequence_first_and_charges_nothing_for_the_old_quest()
    {
        using var scope = new QuestScope();
        Player.AddCredit(Currency.GemSack(20));
        var gems = Player.Gems.GemAmount;
        var old = new Quest(QuestType.KillEnemy, 20, Hardness.Easy);
        // The sequence starts at midnight of the start date, so a day added to the clock's time of
        // day carries it past the 24 hours.
        scope.Manager.SetSequence([old], QuestScope.Start.Date, 0);

        scope.Clock.Advance(TimeSpan.FromDays(1));
        // Skip has to renew the sequence before it looks at the price. The old quest is then no
        // longer part of the current sequence, so the call returns false with the gems and the
        // amount unchanged.
        Assert.False(old.Skip());

        Assert.Equal(gems, Player.Gems.GemAmount);
        Assert.Equal(0, old.Amount);
        Assert.False(scope.Sequence.Contains(old));
        // The hand-made sequence held one quest, so five show that a regular draw took its place.
        Assert.Equal(5, scope.Sequence.Quests.Count);
    }

    [Fact]
    public void Locked_quests_hear_nothing_but_the_statistics_still_count_every_career_type()
    {
        using var scope = new QuestScope();
        // A new player is below the level that opens the gadgets, and the quests with them.
        new GameObject(LevelUpManager.ObjectName).AddComponent<LevelUpManager>();
        Assert.True(QuestManager.IsLocked);

        scope.Manager.SetQuestDatail(QuestType.KillEnemy, 3);
        scope.Manager.SetQuestDatail(QuestType.GetCoinInAMatch, 40);

        Assert.Equal(0, scope.Quest(QuestType.KillEnemy).Amount);
        Assert.Equal(0, scope.Quest(QuestType.GetCoinInAMatch).Amount);
        // The lock stops the quests but not the statistics. The in-a-match type is not a career
        // type, so it leaves no key at all rather than a 0.
        Assert.Equal(3, scope.Statistics.Totals["KillEnemy"]);
        Assert.False(scope.Statistics.Totals.ContainsKey("GetCoinInAMatch"));
    }

    /// <summary>
    /// The texts are compared character by character, spacing included. The value 42 is no member
    /// of QuestType and must give "Null" in both languages instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(QuestType.KillEnemy, 20, "Destroy 20 enemies", "20 دشمن را نابود کنید")]
    [InlineData(QuestType.LevelUp, 3, "Get level up3 times", "3 ارتقا سطح بدست آورید")]
    [InlineData(QuestType.OpenLootBox, 2, "Open 2 chests ", "2 صندوق باز کنید")]
    [InlineData(QuestType.FreezeEnemyUse, 4, "Use Freeae all 4 times", "4 بار از فریز دشمنان استفاده کنید")]
    [InlineData(QuestType.SpendCoin, 1500.5, "Get Spend 1500.5 coins", "1500.5 سکه خرج کنید")]
    [InlineData((QuestType)42, 1, "Null", "Null")]
    public void Descriptions_read_as_players_know_them_in_both_languages(QuestType type, double goal, string english, string persian)
    {
        // German writes a decimal comma, so 1500.5 would read "1500,5" if the description followed
        // the current culture. The expected text needs a point.
        using var culture = new CultureScope("de-DE");
        var quest = new Quest(type, goal, 0d);

        Assert.Equal(english, quest.Description(persian: false));
        Assert.Equal(persian, quest.Description(persian: true));
    }

    [Fact]
    public void The_manager_reports_what_it_hears_itself()
    {
        using var scope = new QuestScope();
        // One quest for each type with a goal of 1e9 keeps all of them far from finished, so no
        // amount is cut off at its goal.
        var all = Enum.GetValues<QuestType>().Select(t => new Quest(t, 1e9, 0d)).ToList();
        scope.Manager.SetSequence(all, QuestScope.Start.Date, 0);
        double Amount(QuestType type) => all.Single(q => q.TypeOfQuest == type).Amount;
        scope.Host.Frame(1f / 60f);

        // These four calls go to Player and not to the manager, which must pick them up itself.
        // The 4 gems count for both gem types, while the 700 coins do not count for
        // GetCoinInAMatch.
        Player.AddCredit(Currency.CoinSack(700));
        Player.Pay(CurrencyType.Coin, new Number(200, 0));
        Player.AddCredit(Currency.GemSack(4));
        Player.AddStars(9);
        scope.Manager.OnPerkActivated(PerksType.Emp);
        scope.Manager.OnPerkActivated(PerksType.Uzi);
        // Of the reports for levels 1 and 2 one counts as an upgrade. The gun reports for 1 and 3
        // likewise give one GunUpgrade, and the statistics below show one BuyGun.
        scope.Manager.OnPerkUpgraded(1);
        scope.Manager.OnPerkUpgraded(2);
        scope.Manager.OnLootBoxOpened(lootBoxType.CommonRobotBox);
        scope.Manager.OnLootBoxOpened(lootBoxType.Legendry);
        // A level set during initialization is not progress, so the two gadget reports add up to
        // 1.
        scope.Manager.OnGadgetLevelChanged(initialize: true);
        scope.Manager.OnGadgetLevelChanged(initialize: false);
        scope.Manager.OnGunUpgraded(1);
        scope.Manager.OnGunUpgraded(3);
        scope.Manager.OnLevelUp();
        // The flying boss counts for KillEnemy, KillArialEnemy and KillBoss, and the tank for
        // KillEnemy and KillLandEnemy. That gives the 2, 1, 1 and 1 expected below.
        scope.Manager.OnEnemyDied(Kills.Of(EnemyType.Zeplins, EnemyArmorType.Boss, EnemyMovementType.Arial));
        scope.Manager.OnEnemyDied(Kills.Of(EnemyType.Tank));

        // The actual side keeps each type whose amount is not 0, so a report that leaks into an
        // unlisted type fails the test too.
        Assert.Equal(
            new Dictionary<QuestType, double>
            {
                [QuestType.GetCoin] = 700, [QuestType.SpendCoin] = 200, [QuestType.GetGem] = 4, [QuestType.GetGemInAMatch] = 4,
                [QuestType.GetStar] = 9, [QuestType.PerkUse] = 2, [QuestType.UsePerkInAMatch] = 2, [QuestType.EmpUse] = 1,
                [QuestType.PerkUpgrade] = 1, [QuestType.OpenLootBox] = 2, [QuestType.OpenCommonLootBox] = 1,
                [QuestType.OpenLegendryLootBox] = 1, [QuestType.UpgradeGadget] = 1, [QuestType.GunUpgrade] = 1,
                [QuestType.LevelUp] = 1, [QuestType.KillEnemy] = 2, [QuestType.KillArialEnemy] = 1,
                [QuestType.KillLandEnemy] = 1, [QuestType.KillBoss] = 1,
            },
            Enum.GetValues<QuestType>().Where(t => Amount(t) != 0).ToDictionary(t => t, Amount));
        Assert.Equal(1, scope.Statistics.Totals["BuyGun"]);
        Assert.Equal(1, scope.Statistics.Totals["Zeplins"]);
        Assert.Equal(1, scope.Statistics.Totals["Tank"]);
    }

    [Fact]
    public void Kills_and_battle_reports_allocate_nothing_once_warm()
    {
        using var scope = new QuestScope();
        var levels = new GameObject(LevelUpManager.ObjectName).AddComponent<LevelUpManager>();
        // Quests below the unlock level hear no reports, so without this the measurement would
        // miss most of the work.
        LevelUpManager.Level = levels.GadgetUnlockLevel;
        Assert.False(QuestManager.IsLocked);
        var achivments = new GameObject(AchivmentManager.ObjectName).AddComponent<AchivmentManager>();
        achivments.LoadDefaults();
        var tank = Kills.Of(EnemyType.Tank, EnemyArmorType.Boss, EnemyMovementType.Arial);
        // The handlers just add to a counter, because a growing list would allocate and spoil the
        // measurement.
        var finished = 0;
        QuestManager.OnQuestFinished += _ => finished++;
        AchivmentManager.OnAchimentAvailable += _ => finished++;

        void Report()
        {
            scope.Manager.OnEnemyDied(tank);
            achivments.OnEnemyDied(tank);
            scope.Manager.SetQuestDatail(QuestType.GetCoinInAMatch, 3);
            scope.Manager.SetQuestDatail(QuestType.DestroyRocket, 1);
        }

        // The first round runs outside the measurement so that one-time costs, such as compiling
        // the methods, are already paid.
        Report();
        // The counter covers the current thread alone, so work on other threads does not disturb
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Report();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: finished quests or achievements were announced, so the
        // event path ran as well.
        Assert.True(finished > 0);
    }

    [Fact]
    public void The_play_button_counts_a_battle_only_when_one_really_starts()
    {
        using var game = new menus.MenuGame();
        game.RunToMenu();
        var quests = QuestManager.Instance!;
        // The stars at which the unlock level starts are granted, so the player reaches that level
        // and the quests open.
        Player.AddStars(LevelUpManager.StarsAtLevelStart(LevelUpManager.Instance!.GadgetUnlockLevel));
        Assert.False(QuestManager.IsLocked);
        var all = Enum.GetValues<QuestType>().Select(t => new Quest(t, 1e9, 0d)).ToList();
        // The start date must lie within 24 hours of the game's clock. Otherwise the first report
        // would replace this sequence and the quest held in play would stay at 0.
        quests.SetSequence(all, QuestScope.Start.Date, 0);
        var play = all.Single(q => q.TypeOfQuest == QuestType.PlayBattle);

        var energy = game.Energy.CurrentEnergy;
        // Without energy the button must not start a battle, so the click may not count.
        game.Energy.ChangeEnergy(0);
        game.Menu.Start_OnClick();
        Assert.Equal(0, play.Amount);

        game.Energy.ChangeEnergy(energy);
        // The second click arrives when a battle has already been started and must not be counted
        // again.
        game.Menu.Start_OnClick();
        game.Menu.Start_OnClick();
        Assert.Equal(1, play.Amount);
        Assert.Same(quests, BattleLinks.Quests);
        Assert.Same(AchivmentManager.Instance, BattleLinks.Achievements);
    }
}
