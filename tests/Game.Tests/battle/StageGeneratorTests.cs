/*
 * Pins down the arithmetic that turns a stage number into a list of enemies with health, coins and
 * stars. Small made-up maps from StageFixtures replace the shipped content, so that the expected
 * numbers can be worked out by hand. Some tests go through DataOfStage, which picks the map and
 * roster from the number; others call CreateNormalSatge with both given. A stage has a weight
 * target of 10 plus its number, at most 90, and enemies weighing 1 (wick), 2 (Normal) or 3 (Heavy)
 * are drawn until it is reached.
 */
using BoltBarrage.Engine.Diagnostics;
using static BoltBarrage.Game.Tests.battle.StageFixtures;

namespace BoltBarrage.Game.Tests.battle;

public class StageGeneratorTests
{
    /// <summary>
    /// Four maps whose rosters each hold one template named after its map and slot: the 2nd stage
    /// of a block draws Normal armour, the 10th Heavy, the others wick; so counts and shares are
    /// known without knowing the draws.
    /// </summary>
    private static GameContent FourMaps()
    {
        var maps = new Map[4];
        for (var m = 0; m < maps.Length; m++)
        {
            // The lambda captures a variable, not its value. Without this copy a roster built
            // after the loop moved on would carry the wrong map number in its names.
            var map = m;
            maps[m] = Map("M" + m, Boss("Boss" + m), Enemy("Unit" + m), slot => Roster(Enemy(
                "M" + map + "S" + slot,
                slot == 1 ? EnemyArmorType.Normal : slot == 9 ? EnemyArmorType.Heavy : EnemyArmorType.wick)));
        }

        return Content(maps);
    }

    // Stage, map, roster slot, ordinary enemies drawn, health each, boss health (0: no boss),
    // coins each, boss coins, stars each, boss stars. Health and coins are the single-precision
    // results of total × weight ÷ (weight drawn) and total × weight ÷ target; stage 1000's health
    // no longer fits single precision and is the same formula in double.
    public static TheoryData<int, int, int, int, double, double, double, double, int, int> GeneratedStages => new()
    {
        // 65 ÷ 11 = 5.909 shared by 11 wick; 10 coins by 11; 110 ÷ 11 = 10 stars.
        { 1, 0, 0, 11, 0.5371901f, 0, 0.90909094f, 0, 10, 0 },

        // Target 12 is six Normal; 220 ÷ 12 = 18.3 stars.
        { 2, 0, 1, 6, 1.1808333f, 0, 1.7249999f, 0, 18, 0 },
        { 9, 0, 8, 19, 2.272221f, 0, 0.69305724f, 0, 6, 0 },

        // Target 20 overshoots to 21 with seven Heavy; 330 ÷ 20 = 16.5 stars, halves to even: 16.
        { 10, 0, 9, 7, 10.083793f, 33.61264f, 2.0443454f, 6.8144846f, 16, 55 },
        { 11, 1, 0, 21, 7.3275566f, 0, 0.6717135f, 0, 5, 0 },

        // Map (33 ÷ 10) mod 4 = 3; 110 ÷ 44 = 2.5 stars, halves to even: 2.
        { 34, 3, 3, 44, 25.382566f, 0, 0.7072588f, 0, 2, 0 },

        // The target stops at 90: thirty Heavy; 330 ÷ 90 = 3.67 stars, the boss's 1100 ÷ 90 = 12.2.
        { 100, 1, 9, 30, 10990.481f, 36634.938f, 10.04551f, 33.48503f, 4, 12 },
        { 1000, 3, 9, 30, 5.307176664582112e+37, 1.7690588881940373e+38, 2.8072054e+14f, 9.3573506e+14f, 4, 12 },
    };

    [Theory]
    [MemberData(nameof(GeneratedStages))]
    public void A_stage_number_picks_its_map_roster_and_boss_and_shares_the_totals_by_weight(
        int stageNumber, int mapIndex, int slot, int count, double health, double bossHealth, double coins, double bossCoins, int stars, int bossStars)
    {
        var content = FourMaps();
        using var scope = new BattleScope(content);
        var map = content.Maps[mapIndex];

        var stage = scope.Stages.DataOfStage(stageNumber);

        // A boss health of 0 in the table marks a stage without a boss; otherwise the boss is one
        // extra entry at the end.
        var hasBoss = bossHealth > 0;
        Assert.Equal(count + (hasBoss ? 1 : 0), stage.EnemyInfos.Count);
        var ordinary = hasBoss ? stage.EnemyInfos[..^1] : stage.EnemyInfos;
        Assert.All(ordinary, info =>
        {
            Assert.Equal("M" + mapIndex + "S" + slot, info.Enemy.Name);
            // Health is shared by the weight drawn: stage 10 draws 21, so a Heavy gets 3 ÷ 21 of
            // the total and the boss, with weight 10, gets 10 ÷ 21.
            Same(health, info.Health);
            // Coins are shared by the target instead, 20 for stage 10, so an overshoot in the draw
            // does not lower the pay of each enemy.
            SameCoins(coins, info);
            Assert.Equal(stars, Stars(info));
        });

        Assert.Equal(hasBoss, stage.IsBossStage);
        if (hasBoss)
        {
            var boss = stage.EnemyInfos[^1];
            Assert.Same(map.Boss, boss.Enemy);
            Assert.Same(map.EnemySpawnedByBoss, map.Boss.Boss!.SpawnEnemy);
            Same(bossHealth, boss.Health);
            SameCoins(bossCoins, boss);
            Assert.Equal(bossStars, Stars(boss));
        }

        Assert.Equal(("Stage " + stageNumber, Stage.Type.Normal, 1), (stage.StageName, stage.TypeOfStage, stage.EnergyCosume));
        Assert.Same(map.BackGround, stage.BackGroundOfStage);
        Assert.Same(map.ForGround, stage.ForGroundOfStage);
        Assert.Null(stage.StageReward);
        Assert.Null(stage.Icon);
    }

    [Fact]
    public void A_boss_stage_of_heavy_enemies_gives_each_three_thirtieths_and_the_boss_ten()
    {
        using var scope = new BattleScope();
        var map = MapOf(Enemy("Heavy", EnemyArmorType.Heavy));

        // Stage number, roster and map are passed separately, so the caller has to choose index 9,
        // the tenth roster.
        var stage = StageManager.CreateNormalSatge(20, map.StagesData[9], map);

        // Target 30: ten Heavy reach it exactly, then the boss.
        Assert.Equal(11, stage.EnemyInfos.Count);
        // 334.20816 × 3 ÷ 30 = 33.42 for each Heavy, and × 10 ÷ 30 = 111.40 for the boss.
        Assert.All(stage.EnemyInfos[..10], info => Same(33.42082f, info.Health));
        Same(111.40272f, stage.EnemyInfos[10].Health);
        Assert.Equal(334.20816f, (float)(double)StageManager.NormalStageHealth(20));

        // The ordinary enemies hold the stage's health and the boss 10 ÷ 30 of it on top.
        Assert.Equal(334.20816 * 40 / 30, (double)stage.StageHealth, 1e-3);
    }

    [Fact]
    public void A_draw_that_overshoots_the_target_shares_health_by_what_was_drawn_and_pays_by_the_target()
    {
        using var scope = new BattleScope();
        var map = MapOf(Enemy("Heavy", EnemyArmorType.Heavy));

        var stage = StageManager.CreateNormalSatge(1, map.StagesData[0], map);

        // Four Heavy weigh 12 against a target of 11.
        Assert.Equal(4, stage.EnemyInfos.Count);
        Assert.All(stage.EnemyInfos, info =>
        {
            // The health 65 ÷ 11 = 5.909 is divided by the 12 drawn: × 3 ÷ 12 = 1.477. Coins and
            // stars use the target: 10 × 3 ÷ 11 = 2.727 and 110 × 3 ÷ 11 = 30.
            Same(1.4772726f, info.Health);
            SameCoins(2.7272727f, info);
            Assert.Equal(30, Stars(info));
        });
        // Dividing by the weight drawn makes the four shares add up to the stage total again,
        // despite the overshoot.
        Assert.Equal(5.909091f, (float)(double)stage.StageHealth, 1e-5f);
    }

    [Theory]
    [InlineData(79, 89)]
    [InlineData(80, 90)]
    [InlineData(81, 90)]
    [InlineData(500, 90)]
    [InlineData(int.MaxValue, 90)]
    public void The_weight_target_grows_with_the_stage_until_it_stays_at_ninety(int stageNumber, int wickDrawn)
    {
        using var scope = new BattleScope();
        var map = MapOf(Enemy("Wick"));

        var stage = StageManager.CreateNormalSatge(stageNumber, map.StagesData[0], map);

        // A wick weighs 1, so the number drawn equals the target: 79 + 10 = 89, then 90 from stage
        // 80 on. The int.MaxValue row covers a number to which 10 cannot be added without
        // overflow. Counting by name leaves out a boss.
        Assert.Equal(wickDrawn, stage.EnemyInfos.Count(static info => info.Enemy.Name == "Wick"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void A_stage_number_below_one_is_stage_one(int stageNumber)
    {
        var content = FourMaps();
        using var scope = new BattleScope(content);

        // Zero, −7 and int.MinValue must all be raised to 1 before the map and roster are worked
        // out, or the indexes would be negative.
        var stage = scope.Stages.DataOfStage(stageNumber);

        Assert.Equal("Stage 1", stage.StageName);
        Assert.Equal(11, stage.EnemyInfos.Count);
        Assert.All(stage.EnemyInfos, info => Assert.Equal("M0S0", info.Enemy.Name));
        Same(0.5371901f, stage.EnemyInfos[0].Health);
        // The static totals and the name are called directly too, so they have to apply the same
        // lower limit themselves.
        Assert.Equal((double)StageManager.NormalStageHealth(1), (double)StageManager.NormalStageHealth(stageNumber));
        Assert.Equal((double)StageManager.NormalStageCoin(1), (double)StageManager.NormalStageCoin(stageNumber));
        Assert.Equal("Stage 1", StageManager.NormalStageName(stageNumber));
    }

    // Single precision while it fits (stage 100 differs from the double formula, 329713.44, in
    // the sixth digit); from the first stage it overflows, the same formula in double.
    [Theory]
    [InlineData(100, 329714.44f, 301.3653f)]
    [InlineData(982, 3.375366e+38f, 0)]
    [InlineData(983, 3.6790385145957185e+38, 0)]
    [InlineData(2513, 0, 3.3894052e+38f)]
    [InlineData(2514, 0, 3.5083186298552665e+38)]
    public void Stage_totals_are_single_precision_until_they_overflow_and_double_after(int stageNumber, double health, double coins)
    {
        // A 0 in a row means that this total is not checked there. Health passes the
        // single-precision limit of about 3.4028e38 between stages 982 and 983, coins between 2513
        // and 2514.
        if (health > 0)
        {
            Same(health, StageManager.NormalStageHealth(stageNumber));
        }

        if (coins > 0)
        {
            Same(coins, StageManager.NormalStageCoin(stageNumber));
        }
    }

    [Fact]
    public void Shares_that_overflow_single_precision_are_taken_in_double_and_no_stage_is_the_last()
    {
        using var scope = new BattleScope();
        var map = MapOf(Enemy("Heavy", EnemyArmorType.Heavy));

        // Stage 960's health still fits single precision, but ten times it does not: the boss's
        // share is the double formula while the ordinary shares stay single.
        var stage = StageManager.CreateNormalSatge(960, map.StagesData[9], map);
        // An ordinary share is total × 3 ÷ 90. The boss's needs total × 10, about 5.07e38, which
        // is too large for a float although the result after the division would fit.
        Same(1.6897264e+36f, stage.EnemyInfos[0].Health);
        Same(Math.Pow(1.09, 959) * 65 * 10 / 90, stage.EnemyInfos[^1].Health);

        // The same for the coins of stage 2450.
        stage = StageManager.CreateNormalSatge(2450, map.StagesData[9], map);
        SameCoins(1.29348405e+36f, stage.EnemyInfos[0]);
        SameCoins(Math.Pow(1.035, 2449) * 10 * 10 / 90, stage.EnemyInfos[^1]);

        // Far past the double range the totals are still finite powers of ten.
        var last = StageManager.CreateNormalSatge(int.MaxValue - 7, map.StagesData[9], map);
        var health = StageManager.NormalStageHealth(int.MaxValue - 7);
        // 1.09 to that power has about 0.0374 × 2.147 billion, or roughly 80.4 million, decimal
        // digits, so the check is on the stored power of ten.
        Assert.True(health.SerializedOrderPart > 80_000_000, health.ToString());
        Assert.All(last.EnemyInfos, info => Assert.True(
            float.IsFinite(info.Health.SerializedRealPart) && info.Health.SerializedRealPart > 0f && info.Health.SerializedOrderPart > 80_000_000));
        Assert.Equal(health.SerializedOrderPart, last.StageHealth.SerializedOrderPart);
    }

    [Fact]
    public void Draws_repeat_with_the_seed_and_differ_between_selections_but_pay_the_same_per_weight()
    {
        var a = Enemy("A", EnemyArmorType.wick);
        var b = Enemy("B", EnemyArmorType.Normal);
        var c = Enemy("C", EnemyArmorType.Heavy);
        var content = Content(Map("Mixed", Boss("Boss"), null, _ => Roster(a, b, c)));

        List<Stage> Select(int times)
        {
            // A new scope for each call starts the draws from the same point, while selections
            // inside one scope carry on from each other. That is why the two runs match but the
            // two stages within a run differ.
            using var scope = new BattleScope(content);
            // ToList makes the stages now; a lazy sequence would be run only after the scope had
            // been disposed.
            return Enumerable.Range(0, times).Select(_ => scope.Stages.DataOfStage(55)).ToList();
        }

        // Name and way of arrival together describe a draw, so a change in either one shows.
        static string Mix(Stage stage) => string.Concat(stage.EnemyInfos.Select(static i => i.Enemy.Name + (int)i.TypeOfInit));

        var first = Select(2);
        var again = Select(2);
        Assert.Equal(first.Select(Mix), again.Select(Mix));
        Assert.NotEqual(Mix(first[0]), Mix(first[1]));

        var stageHealth = (double)StageManager.NormalStageHealth(55);
        foreach (var stage in first)
        {
            // Weight drawn reaches the target 65 and passes it by less than the last weight.
            var drawn = stage.EnemyInfos.Sum(static i => i.Enemy.Weight);
            // The target is 55 + 10 = 65. The last draw starts from at most 64 and adds at most 3,
            // so 67 is the limit.
            Assert.InRange(drawn, 65, 67);
            Assert.Equal(stageHealth, stage.EnemyInfos.Sum(static i => (double)i.Health), stageHealth * 1e-6);
            Assert.All(stage.EnemyInfos, info =>
            {
                // Health per unit of weight depends on what this selection drew; coins per weight
                // use the fixed 65, which is why they agree between selections.
                Assert.Equal(stageHealth / drawn, (double)info.Health / info.Enemy.Weight, stageHealth * 1e-6);
                Assert.Equal((double)StageManager.NormalStageCoin(55) / 65, Coins(info) / info.Enemy.Weight, 1e-4);
            });
        }

        // The same weight pays the same in both selections.
        var payByWeight = first.SelectMany(static s => s.EnemyInfos)
            .GroupBy(static i => i.Enemy.Weight, static i => (Coins(i), Stars(i)));
        // Each weight must give just one distinct pair of coins and stars over both stages.
        Assert.All(payByWeight, group => Assert.Single(group.Distinct()));
    }

    [Fact]
    public void Parachutes_come_from_stage_41_and_only_for_ground_enemies_that_never_fight_in_space()
    {
        var ground = Enemy("Ground", EnemyArmorType.wick, EnemyMovementType.Grounded, TerrainType.Land, TerrainType.Water);
        var spaceWalker = Enemy("SpaceWalker", EnemyArmorType.wick, EnemyMovementType.Grounded, TerrainType.Land, TerrainType.Space);
        var flyer = Enemy("Flyer", EnemyArmorType.wick, EnemyMovementType.Arial, TerrainType.Land);
        var map = Map("Mixed", Boss("Boss"), Enemy("Unit"), _ => Roster(ground, spaceWalker, flyer));
        using var scope = new BattleScope();

        // Stage 40 is the last without parachutes; the same roster is used for all the numbers, so
        // only the stage number can make the difference.
        var before = StageManager.CreateNormalSatge(40, map.StagesData[9], map);
        Assert.All(before.EnemyInfos, info => Assert.Equal(EnemyInitializeType.Normal, info.TypeOfInit));

        foreach (var stageNumber in new[] { 41, 90 })
        {
            var stage = StageManager.CreateNormalSatge(stageNumber, map.StagesData[9], map);
            // Collects the distinct ways of arrival for each enemy name, sorted so that the
            // comparison does not depend on the order of the draw.
            var entries = stage.EnemyInfos.GroupBy(static i => i.Enemy.Name).ToDictionary(static g => g.Key, static g => g.Select(static i => i.TypeOfInit).Distinct().Order().ToArray());
            // Both kinds have to occur: a suitable enemy may come by parachute but does not have
            // to.
            Assert.Equal([EnemyInitializeType.Normal, EnemyInitializeType.Parachute], entries["Ground"]);
            Assert.Equal([EnemyInitializeType.Normal], entries["SpaceWalker"]);
            Assert.Equal([EnemyInitializeType.Normal], entries["Flyer"]);
        }

        var bossStage = StageManager.CreateNormalSatge(90, map.StagesData[9], map);
        // The boss is the last entry and arrives normally, even at a stage where parachutes are
        // allowed.
        Assert.Equal(EnemyInitializeType.Normal, bossStage.EnemyInfos[^1].TypeOfInit);
    }

    [Fact]
    public void Stage_health_is_the_sum_of_the_stream_and_kept_once_asked_for()
    {
        using var scope = new BattleScope();
        var map = MapOf(Enemy("Wick"));
        var stage = StageManager.CreateNormalSatge(5, map.StagesData[4], map);

        var health = (double)stage.StageHealth;
        Assert.Equal((double)StageManager.NormalStageHealth(5), health, 1e-4);

        // One enemy fewer would lower a fresh sum, so an unchanged value shows that the first
        // result was kept.
        stage.EnemyInfos.RemoveAt(0);
        Assert.Equal(health, (double)stage.StageHealth);
    }

    [Fact]
    public void An_empty_roster_draws_nothing_and_logs_instead_of_hanging()
    {
        using var scope = new BattleScope();
        var boss = Boss("Boss");
        var mark = LogCapture.LinesContaining("[StageManager] Stage 30 has an empty roster").Length;

        // With no enemies to draw, the weight of 40 can never be reached, so the loop needs a way
        // out of its own.
        var infos = StageManager.CreateEnemies(30, Roster(), 40, boss, null);

        // The boss is still added, so the stage has something to fight.
        Assert.Same(boss, Assert.Single(infos).Enemy);
        Assert.Equal(mark + 1, LogCapture.LinesContaining("[StageManager] Stage 30 has an empty roster").Count(static l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void The_stage_name_follows_the_language()
    {
        using var scope = new BattleScope();
        Assert.Equal("Stage 7", StageManager.NormalStageName(7));

        // The language is looked up at each call, so the change applies at once. The Persian form
        // joins the number to the word without a space.
        ProgressionLinks.Language = new PersianLanguage();
        Assert.Equal("مرحله7", StageManager.NormalStageName(7));
    }

    private sealed class PersianLanguage : IGameLanguage
    {
        public bool IsPersian => true;
    }
}
