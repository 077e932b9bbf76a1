/*
 * Tests achievements from counting to saving. Game events reach the manager, which raises the
 * amounts of the matching achievements; each has three phases that are claimed in order and pay
 * gems. Amounts and claims are separate: reaching a goal makes a phase claimable, but only a claim
 * moves on to the next. Each test works in an AchievementScope, whose indexer finds an achievement
 * by type, and some replace the shipped list through SetAchivments. The last tests cover the save
 * format, the window's order and the names in both languages.
 */
using BoltBarrage.Engine;
using System.Numerics;

namespace BoltBarrage.Game.Tests.liveops;

public sealed class AchievementTests
{
    /// <summary>
    /// Phases pay 2, 4 and 8 gems, so the sum paid tells which ones were claimed.
    /// </summary>
    private static Achivment Kills(double first = 10, double second = 50, double third = 100) => new(
        AchivmnetType.KillEnemies, new AchivmentPhase(first, 2), new AchivmentPhase(second, 4), new AchivmentPhase(third, 8));

    [Fact]
    public void Sixty_kills_against_10_50_100_make_two_phases_claimable_one_after_the_other_then_show_60_of_100()
    {
        using var scope = new AchievementScope();
        var kills = Kills();
        scope.Manager.SetAchivments([kills]);
        var gems = Player.Gems.GemAmount;
        var claimed = new List<AchivmentPhase>();
        AchivmentManager.OnAchivementClaimed += (_, phase) => claimed.Add(phase);

        // 60 passes the goals of 10 and 50 at once, yet the current phase stays the first until it
        // is claimed, and progress reads 60/10.
        kills.Change(60);
        Assert.Same(kills.FirstPhase, kills.CurrentPhase());
        Assert.True(kills.IsClaimable);
        Assert.Equal("60/10", kills.ProgressAmount);

        Assert.True(kills.Claim(Vector3.Zero));
        Assert.Same(kills.SecondPhase, kills.CurrentPhase());
        Assert.True(kills.IsClaimable);

        Assert.True(kills.Claim(Vector3.Zero));
        Assert.Same(kills.ThirdPhase, kills.CurrentPhase());
        Assert.Equal("60/100", kills.ProgressAmount);
        Assert.Equal(0.6f, kills.Progress, 5);
        // The third phase needs 100, so the claim is refused and pays nothing.
        Assert.False(kills.Claim(Vector3.Zero));

        // 2 + 4 from the first two phases; the 8 of the third must be missing.
        Assert.Equal(gems + 6, Player.Gems.GemAmount);
        Assert.Equal([kills.FirstPhase, kills.SecondPhase], claimed);
        Assert.False(kills.IsCompleted());
    }

    [Fact]
    public void A_claimable_phase_is_announced_at_every_change_until_it_is_claimed_and_a_completed_one_never()
    {
        using var scope = new AchievementScope();
        var kills = Kills(1, 2, 3);
        scope.Manager.SetAchivments([kills]);
        var announced = 0;
        AchivmentManager.OnAchimentAvailable += _ => announced++;

        kills.Add(1);
        kills.Add(1);
        // One announcement per change: the first phase, unclaimed, is announced again at the
        // second Add.
        Assert.Equal(2, announced);
        Assert.True(scope.Manager.AnyAchimentAvalable());

        // At 2 of 1, 2, 3 the first two phases pay once each; a third claim finds phase 3 unreached.
        var gems = Player.Gems.GemAmount;
        Assert.True(kills.Claim(Vector3.Zero));
        Assert.True(kills.Claim(Vector3.Zero));
        Assert.False(kills.Claim(Vector3.Zero));
        Assert.Equal(gems + 6, Player.Gems.GemAmount);

        // The amount rises to 7, past the last goal of 3, so the final claim succeeds and
        // completes the achievement.
        kills.Add(5);
        Assert.True(kills.Claim(Vector3.Zero));
        Assert.False(kills.Claim(Vector3.Zero));
        // Taken after completion, so that only the next Add could raise the count.
        var before = announced;
        kills.Add(1);
        Assert.Equal(before, announced);
        Assert.True(kills.IsCompleted());
        Assert.False(scope.Manager.AnyAchimentAvalable());
    }

    /// <summary>
    /// Kinds with the counters they raise. A boss tank counts as a boss and not as a tank, and a
    /// Chinook only toward the total. The expected types must stand in enum order, because the test
    /// sorts what it finds.
    /// </summary>
    public static TheoryData<EnemyType, EnemyArmorType, AchivmnetType[]> KillsByKind => new()
    {
        { EnemyType.Tank, EnemyArmorType.Boss, [AchivmnetType.KillEnemies, AchivmnetType.KillBosses] },
        { EnemyType.Tank, EnemyArmorType.Heavy, [AchivmnetType.KillEnemies, AchivmnetType.KillTank] },
        { EnemyType.Walking_UFO, EnemyArmorType.Normal, [AchivmnetType.KillEnemies, AchivmnetType.KillWalkingUFO] },
        { EnemyType.HeliCopter, EnemyArmorType.wick, [AchivmnetType.KillEnemies, AchivmnetType.KillHelicopter] },
        { EnemyType.Chinook, EnemyArmorType.Normal, [AchivmnetType.KillEnemies] },
    };

    [Theory]
    [MemberData(nameof(KillsByKind))]
    public void A_kill_counts_toward_all_enemies_and_bosses_or_its_own_kind(EnemyType kind, EnemyArmorType armor, AchivmnetType[] counted)
    {
        using var scope = new AchievementScope();

        // Written with its namespace because plain Kills means the helper method of this class.
        scope.Manager.OnEnemyDied(liveops.Kills.Of(kind, armor));

        // Keeps only the kill counters that moved, so any counter raised by mistake shows up as an
        // extra entry.
        Assert.Equal(counted, scope.Manager.Achivments.Where(a => a.Amount > 0 && IsKillType(a.Type)).Select(a => a.Type).Order());
    }

    [Fact]
    public void Coins_count_only_when_they_rise_and_a_perk_counts_toward_its_own_kind_only_for_five_kinds()
    {
        using var scope = new AchievementScope();

        Player.AddCredit(Currency.CoinSack(500));
        // Spending must not lower the counter: it stays at 500 although 300 are paid again.
        Player.Pay(CurrencyType.Coin, new Number(300, 0));
        // Emp raises only the general perk counter, while GoldBoost raises its own as well, giving
        // 2 and 1.
        scope.Manager.OnPerkActivated(PerksType.Emp);
        scope.Manager.OnPerkActivated(PerksType.GoldBoost);

        Assert.Equal(500, scope[AchivmnetType.GetCoin].Amount);
        Assert.Equal(2, scope[AchivmnetType.PerkUsed].Amount);
        Assert.Equal(1, scope[AchivmnetType.CoinMultiplierUse].Amount);
        // The other four kinds with their own counter must not have moved.
        Assert.All(
            new[] { AchivmnetType.FreezeEnemyUse, AchivmnetType.AtomicBombUse, AchivmnetType.DamgeBoostUse, AchivmnetType.FireRateBoostUse },
            t => Assert.Equal(0, scope[t].Amount));
    }

    [Fact]
    public void The_set_counters_follow_guns_gadgets_stage_and_level()
    {
        using var scope = new AchievementScope();
        var guns = new GameObject(GunCollection.ObjectName).AddComponent<GunCollection>();
        guns.Build(TestGunContent(3));
        // Levels 3, 1 and 0: the gun at level 0 does not count as unlocked, so GunUnlock is 2.
        guns.UnlockOrder[0].ChangeLevel(3, true);
        guns.UnlockOrder[1].ChangeLevel(1, true);
        guns.UnlockOrder[2].ChangeLevel(0, true);
        scope.Counts.OwnedGadgets = 4;

        scope.Manager.OnGunUpgraded();
        scope.Manager.OnGadgetCardChanged();
        // The first argument, 12, is the one that ends up in the PassStage counter.
        scope.Manager.OnStageUnlock(12, 11);
        // No manager method is called for the level; gaining stars has to reach the ReachLevel
        // counter by itself.
        Player.AddStars(2000);

        Assert.Equal(3, scope[AchivmnetType.GunUpgrades].Amount);
        Assert.Equal(2, scope[AchivmnetType.GunUnlock].Amount);
        Assert.Equal(4, scope[AchivmnetType.GetGadgets].Amount);
        Assert.Equal(12, scope[AchivmnetType.PassStage].Amount);
        // Makes sure the level really rose, so the comparison below is not just two starting
        // values.
        Assert.True(LevelUpManager.Level > 1);
        Assert.Equal(LevelUpManager.Level, scope[AchivmnetType.ReachLevel].Amount);
    }

    [Fact]
    public void Boxes_count_toward_all_boxes_and_the_four_chest_kinds()
    {
        using var scope = new AchievementScope();

        scope.Manager.OnLootBoxOpened(lootBoxType.Epic);
        // A RareRobotBox counts as a box opened but not as a rare chest.
        scope.Manager.OnLootBoxOpened(lootBoxType.RareRobotBox);

        Assert.Equal(2, scope[AchivmnetType.OpenLootBoxes].Amount);
        Assert.Equal(1, scope[AchivmnetType.OpenEpicLootBoxeses].Amount);
        Assert.Equal(0, scope[AchivmnetType.OpenRareLootBoxeses].Amount);
    }

    [Fact]
    public void The_save_holds_each_amount_as_a_big_number_and_three_flags_and_loading_announces_what_is_claimable()
    {
        // Declared outside both scopes, because it carries the save from the first to the second.
        Dictionary<string, object?> saved = [];
        using (var scope = new AchievementScope())
        {
            var kills = scope[AchivmnetType.KillEnemies];
            // Enough for the first two phases. Only the first is claimed, so the second is still
            // claimable when the save is loaded.
            kills.Change(kills.FirstPhase.GoalAmount + kills.SecondPhase.GoalAmount);
            kills.Claim(Vector3.Zero);
            scope.Manager.SaveData(ref saved);

            // 31 achievements with four entries each: the amount under the type's name, and a flag
            // for each of P01 to P03.
            Assert.Equal(31 * 4, saved.Count);
            Assert.Equal(Number.Serialize(kills.Amount), saved["KillEnemies"]);
            Assert.Equal(true, saved["KillEnemiesP01"]);
            Assert.Equal(false, saved["KillEnemiesP02"]);
            Assert.Equal("0,-3", saved["KillBosses"]);
        }

        // The save is altered to try three cases: a valid amount of 60, a missing amount, and a
        // flag that is not a boolean. The last two must load as 0 and unclaimed rather than throw.
        saved["KillBosses"] = "60,0";
        saved.Remove("KillTank");
        saved["KillTankP01"] = "yes";
        using (var scope = new AchievementScope())
        {
            var announced = new List<AchivmnetType>();
            // Subscribed before loading, since the announcements come during LoadData.
            AchivmentManager.OnAchimentAvailable += a => announced.Add(a.Type);
            scope.Manager.LoadData(new Version(1, 0, 0), saved);

            var kills = scope[AchivmnetType.KillEnemies];
            Assert.True(kills.FirstPhase.Claimed);
            Assert.Same(kills.SecondPhase, kills.CurrentPhase());
            Assert.Equal(60, scope[AchivmnetType.KillBosses].Amount);
            Assert.Equal(0, scope[AchivmnetType.KillTank].Amount);
            Assert.False(scope[AchivmnetType.KillTank].FirstPhase.Claimed);
            // Each claimable achievement is announced once; KillTank, at 0, is not.
            Assert.Equal([AchivmnetType.KillEnemies, AchivmnetType.KillBosses], announced);

            var again = new Dictionary<string, object?>();
            scope.Manager.SaveData(ref again);
            Assert.Equal("60,0", again["KillBosses"]);
        }
    }

    [Fact]
    public void The_window_lists_unfinished_achievements_closest_to_claimable_first_and_completed_ones_last()
    {
        using var scope = new AchievementScope();
        // Builds an achievement with goals 10, 20 and 30. The claims are set before the amount, so
        // its current phase is already the right one when the amount changes.
        Achivment Make(AchivmnetType type, double amount, int claimed)
        {
            var achivment = new Achivment(type, new AchivmentPhase(10, 1), new AchivmentPhase(20, 1), new AchivmentPhase(30, 1));
            for (var p = 0; p < claimed; p++)
            {
                achivment.Phase(p).ChangeClaim(true);
            }

            achivment.Change(amount);
            return achivment;
        }

        // Progress counts toward the current phase: ready has 12 of 10, alsoHalf 15 of 20, half 5
        // of 10 and none 0 of 10. Both completed ones go last, 31 of 30 ahead of 30 of 30. The
        // list is passed in another order, so leaving it unsorted would fail.
        var done = Make(AchivmnetType.KillTank, 30, 3);
        var half = Make(AchivmnetType.KillUFO, 5, 0);
        var ready = Make(AchivmnetType.KillBosses, 12, 0);
        var none = Make(AchivmnetType.Killjeep, 0, 0);
        var alsoHalf = Make(AchivmnetType.KillZepline, 15, 1);
        var doneToo = Make(AchivmnetType.GetCoin, 31, 3);
        scope.Manager.SetAchivments([done, half, ready, none, alsoHalf, doneToo]);

        Assert.Equal([ready, alsoHalf, half, none, doneToo, done], scope.Manager.WindowOrder());
    }

    [Fact]
    public void A_new_save_counts_nothing_and_names_every_achievement_in_the_current_language()
    {
        using var scope = new AchievementScope();
        Assert.Equal(31, scope.Manager.Achivments.Count);
        var kills = scope[AchivmnetType.KillEnemies];

        Assert.Equal("Kill Em All", kills.Name(persian: false));
        Assert.Equal("بکش بکش", kills.Name(persian: true));
        Assert.Equal("Destroy 100 Enemies", kills.Description(persian: false));
        Assert.Equal("100 دشمن رو نابود کن", kills.Description(persian: true));
        Assert.Equal("Pass Level 10", scope[AchivmnetType.PassStage].Description(persian: false));
        // A type value without a name gives an empty string, not an exception.
        Assert.Equal(string.Empty, new Achivment((AchivmnetType)31, new(), new(), new()).Name(persian: false));
        Assert.All(scope.Manager.Achivments, a => Assert.False(a.FirstPhase.Claimed || a.SecondPhase.Claimed || a.ThirdPhase.Claimed));
        Assert.All(scope.Manager.Achivments, a => Assert.NotEqual(string.Empty, a.Name(persian: true)));
    }

    /// <summary>
    /// The first guns of the shipped content with the shipped slots, which keeps the collection
    /// small but real.
    /// </summary>
    private static GunContent TestGunContent(int count) => new()
    {
        Guns = [.. GunContent.Shipped.Guns.Take(count)],
        Slots = GunContent.Shipped.Slots,
    };

    /// <summary>
    /// Goes by the enum name, so a new kill counter is seen by the kill test only if its name
    /// starts with "Kill", in that exact case.
    /// </summary>
    private static bool IsKillType(AchivmnetType type) => type.ToString().StartsWith("Kill", StringComparison.Ordinal);
}
