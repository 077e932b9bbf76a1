/*
 * Drives real battles through BattleFixture, a frame or a stretch of seconds at a time, and checks
 * when enemies enter, which one a targeting query picks, and what a kill sets off. A test usually
 * builds a stage from BattleData entries, calls RunToPlay to release it, then reads the field, the
 * game state and the enemy manager. Entries come out in stage order, so an index into the field
 * identifies an enemy until a kill shifts the ones behind it. The two recorders are installed in
 * the static links and can share one event list, which turns the order of effects, callbacks and
 * payments into something a test can compare. SpawnFrames measures the gaps between entries for
 * the timing tests.
 */
using System.Numerics;

namespace BoltBarrage.Game.Tests.battle;

/// <summary>Writes the effects asked for into a shared list of events.</summary>
internal sealed class RecordingEffects(List<string> events) : IBattleEffects
{
    public void CreatDestroyedEnemies(Enemy enemy) => events.Add("wreck " + enemy.ArmorType);

    public void CreatExplotionForEnemy(Vector3 pos, EnemyArmorType armorType) => events.Add("explode " + armorType);

    public void GenratePortal(Vector3 pos, bool isIn) => events.Add(isIn ? "portal in" : "portal out");
}

/// <summary>Writes the battle pay into a shared list of events and passes it on.</summary>
internal sealed class RecordingSinks(IRewardSinks inner, List<string> events) : IRewardSinks
{
    public bool IsInBattle => inner.IsInBattle;

    public bool IsGadgetCollectionLocked => inner.IsGadgetCollectionLocked;

    public bool IsWarbotRosterLocked => inner.IsWarbotRosterLocked;

    /// <summary>
    /// Notes the payment before passing it on, so anything the inner sink sets off is listed after
    /// it.
    /// </summary>
    public void AddBattleReward(RewardType type, int count)
    {
        events.Add("pay " + type + " " + count);
        inner.AddBattleReward(type, count);
    }

    public void AddBattleCoin(Number amount)
    {
        // The cast to double fixes the text, so 40 coins are listed as "pay coins 40" however
        // Number prints itself.
        events.Add("pay coins " + (double)amount);
        inner.AddBattleCoin(amount);
    }

    public void RepairBaseByPercentOfMaxHealth(int percent) => inner.RepairBaseByPercentOfMaxHealth(percent);

    public void AddQuestStars(int count) => inner.AddQuestStars(count);


    public void AddLootBox(lootBoxType kind, int count) => inner.AddLootBox(kind, count);
}

public sealed class EnemyManagerTests
{
    /// <summary>The frames at which the field grew, counted from the frame the stage was released.</summary>
    private static List<int> SpawnFrames(BattleFixture battle, int enemies)
    {
        battle.RunToPlay();
        // The first enemy is already out when play starts, so it counts as frame 0 and the loop
        // looks only for the later ones.
        var frames = new List<int> { 0 };
        Assert.Single(battle.Field);
        // Gives up after 599 frames instead of hanging when an enemy never comes. The list is then
        // short, which is why callers check its count before reading gaps.
        for (var frame = 1; frame < 600 && frames.Count < enemies; frame++)
        {
            var before = battle.Field.Length;
            battle.Frames(1);
            // Compares sizes around a single frame, so two enemies entering in the same frame
            // would give one entry, not two.
            if (battle.Field.Length > before)
            {
                frames.Add(frame);
            }
        }

        return frames;
    }

    [Fact]
    public void Three_light_enemies_come_at_once_after_a_second_and_a_frame_later_and_only_the_last_kill_wins()
    {
        using var battle = new BattleFixture(BattleData.StageOf(BattleData.Enemy(), 3));

        var frames = SpawnFrames(battle, 3);

        Assert.Equal(3, frames.Count);
        // One second is 60 frames here, with one frame of slack for rounding in the summed time.
        Assert.InRange(frames[1], 60, 61);
        Assert.Equal(frames[1] + 1, frames[2]);
        // Kills the last entry, then the first. The field closes up after each kill, so the final
        // Field[0] is the enemy that entered second.
        battle.Field[2].GetDamage(100, AttackEffect.Nothing);
        battle.Field[0].GetDamage(100, AttackEffect.Nothing);
        Assert.Equal(GameState.Play, battle.State);
        battle.Field[0].GetDamage(100, AttackEffect.Nothing);
        Assert.Equal(GameState.Win, battle.State);
        Assert.True(battle.Enemies.StageCleared());
    }

    [Fact]
    public void A_heavy_enemy_spawned_into_a_crowd_holds_the_next_back_for_two_seconds()
    {
        var light = BattleData.Enemy();
        var heavy = BattleData.Enemy(armor: EnemyArmorType.Heavy);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(light), BattleData.Info(light), BattleData.Info(heavy), BattleData.Info(light)));
        battle.Invulnerable();

        var frames = SpawnFrames(battle, 4);

        Assert.Equal(4, frames.Count);
        Assert.Equal(frames[1] + 1, frames[2]);
        // The heavy enemy is entry 2, so the gap to entry 3 is the wait it causes: two seconds at
        // 60 frames each, give or take one frame.
        Assert.InRange(frames[3] - frames[2], 120, 121);
    }

    [Fact]
    public void Killing_the_last_enemy_on_the_field_while_more_are_queued_does_not_win()
    {
        var enemy = BattleData.Enemy();
        using var battle = new BattleFixture(BattleData.StageOf(enemy, 2));
        battle.RunToPlay();

        battle.Field[0].GetDamage(100, AttackEffect.Nothing);
        // Half a second is short of the one-second wait, so the field is empty while one enemy is
        // still queued. The further 0.6 seconds bring the total to 1.1 and let it in.
        battle.Run(0.5f);

        Assert.Equal(GameState.Play, battle.State);
        Assert.Empty(battle.Field);
        Assert.Equal(1, battle.Enemies.QueuedCount);
        battle.Run(0.6f);
        Assert.Single(battle.Field);
    }

    [Fact]
    public void The_nearest_enemy_is_the_one_closest_by_depth_of_the_kind_asked_for()
    {
        var ground = BattleData.Enemy();
        var air = BattleData.Enemy(movement: EnemyMovementType.Arial);
        var boss = BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(ground), BattleData.Info(ground), BattleData.Info(air), BattleData.Info(ground), BattleData.Info(boss, 1000)));
        battle.Invulnerable();
        battle.RunToPlay();
        Assert.True(battle.RunUntil(() => battle.Field.Length == 5, 10f));
        var field = battle.Field;
        // Names follow the stage order above: two ground enemies, the flyer, a third ground enemy,
        // then the boss.
        var (first, second, flyer, third, big) = (field[0], field[1], field[2], field[3], field[4]);
        // Stops the enemy first so that it does not walk off its spot when a frame is run, and
        // keeps its height.
        void Place(Enemy enemy, float x, float z)
        {
            ((MovingEnemy)enemy).ChangeAliveState(MovingEnemy.AliveState.Stop);
            enemy.Transform.Position = new Vector3(x, enemy.Transform.Position.Y, z);
        }

        Place(first, -30f, 60f);
        Place(second, 5f, 60f);
        Place(flyer, 40f, 45f);
        Place(third, 0f, 9f);
        Place(big, 0f, 30f);
        // This frame marks the third enemy as out of range at depth 9. It is then moved to depth
        // 20 with no further frame, so the mark stays. It is now the nearest by depth, and the
        // queries below must still pass over it.
        battle.Frames(1);
        Place(third, 0f, 20f);
        var start = battle.Battle.ForGroundPos!;

        // The boss at depth 30 beats the flyer at 45. The cast on null picks the overload that
        // excludes listed enemies rather than armor types.
        Assert.Same(big, EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Both, (List<Enemy>?)null));
        Assert.Same(big, EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Land, (List<Enemy>?)null));
        Assert.Same(flyer, EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Both, [EnemyArmorType.Boss]));
        // With the boss excluded, two ground enemies tie at depth 60. The first wins although it
        // stands far to the side at x = -30 and the second at x = 5, so sideways distance does not
        // count and the earlier entry takes the tie.
        Assert.Same(first, EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Land, [EnemyArmorType.Boss]));
        Assert.Same(second, EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Land, [first, big]));
        Assert.Same(flyer, EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Air, (List<Enemy>?)null));
        // A value outside the named kinds matches no enemy and gives null rather than falling back
        // to some default.
        Assert.Null(EnemyManager.NearestEnemy(start, (EnemyTypeCanAttack)7, (List<Enemy>?)null));

        flyer.GetDamage(100, AttackEffect.Nothing);
        Assert.Null(EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Air, (List<Enemy>?)null));
        Assert.True(third.IsAlive);
        // Shows that the third enemy was skipped because of its range mark and not because it had
        // died.
        Assert.True(third.OutOfRange);
    }

    // Side guns, homing shots, ricochets and auto-aim all pick through the nearest-enemy query, so
    // an enemy that came too near and was sent back must be found again.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enemy_sent_back_beyond_the_near_line_is_a_target_again(bool byPushBack)
    {
        using var battle = new BattleFixture(BattleData.StageOf(BattleData.Enemy(), 1));
        battle.Invulnerable();
        battle.RunToPlay();
        Assert.True(battle.RunUntil(() => battle.Field.Length == 1, 10f));
        var enemy = (MovingEnemy)battle.Field[0];
        var start = battle.Battle.ForGroundPos!;
        enemy.Transform.Position = new Vector3(0f, enemy.Transform.Position.Y, 8f);
        battle.Frames(1);
        Assert.True(enemy.OutOfRange);
        Assert.Null(EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Both, (List<Enemy>?)null));

        if (byPushBack)
        {
            // No frame is run on this path, so the push back itself has to clear the range mark.
            // The other path only moves the enemy, and needs a frame for the mark to be worked out
            // again.
            enemy.PushBack();
        }
        else
        {
            enemy.ChangeAliveState(MovingEnemy.AliveState.Stop);
            enemy.Transform.Position = new Vector3(0f, enemy.Transform.Position.Y, 40f);
            battle.Frames(1);
        }

        Assert.False(enemy.OutOfRange);
        Assert.Same(enemy, EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Both, (List<Enemy>?)null));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Killing_everything_spares_and_pushes_back_a_boss_only_when_asked(bool exceptBoss)
    {
        var grunt = BattleData.Enemy(movement: EnemyMovementType.Arial);
        var boss = BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(boss, 5000), BattleData.Info(grunt), BattleData.Info(grunt)));
        battle.Invulnerable();
        battle.RunToPlay();
        battle.Run(6f);
        var big = battle.Field.Single(e => e.ArmorType == EnemyArmorType.Boss);
        var events = new List<string>();
        // Installed after all three have entered, so the list holds only what the mass kill
        // causes.
        BattleLinks.Effects = new RecordingEffects(events);

        battle.Enemies.KillAllEnemy(exceptBoss);

        if (exceptBoss)
        {
            Assert.Equal([big], battle.Field);
            Assert.Equal(GameState.Play, battle.State);
            Assert.Equal(StageFixtures.Layout.BossSpawnPoint.Z, big.Transform.Position.Z, 3);
            // Both grunts are wrecked before the boss goes through its pair of portals, in first
            // and out second.
            Assert.Equal(["wreck wick", "wreck wick", "portal in", "portal out"], events);
        }
        else
        {
            Assert.Empty(battle.Field);
            Assert.Equal(GameState.Win, battle.State);
            // The boss is counted among the kills as well when it is not spared.
            Assert.Equal(3, battle.Enemies.EnemyKilled.Count);
        }
    }

    [Fact]
    public void A_kill_leaves_its_wreck_then_is_announced_then_pays_then_a_boss_takes_the_field_with_it_then_it_leaves_and_the_battle_is_won()
    {
        var escort = BattleData.Enemy(movement: EnemyMovementType.Arial);
        var boss = BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss);
        var stage = BattleData.Stage(BattleData.Info(escort, coins: 3, stars: 2), BattleData.Info(boss, 500, coins: 40, stars: 9));
        using var battle = new BattleFixture(stage);
        battle.RunToPlay();
        battle.Run(1.5f);
        Assert.Equal(2, battle.Field.Length);
        var events = new List<string>();
        BattleLinks.Effects = new RecordingEffects(events);
        // Wraps the sink already in place, so payments still reach the battle and the coin total
        // at the end can be checked.
        ProgressionLinks.RewardSinks = new RecordingSinks(ProgressionLinks.RewardSinks, events);
        // The count is read when the callback runs, which shows whether the dead enemy is still
        // listed at that moment.
        EnemyKilledCallBack onKilled = enemy => events.Add("killed " + enemy.ArmorType + " with " + battle.Enemies.EnemiesInWarfare.Count + " on the field");
        GamePlayStateChangeCallBack onState = (state, _) => events.Add(state + " with " + battle.Enemies.EnemiesInWarfare.Count + " on the field");
        EnemyManager.OnEnemyKilled += onKilled;
        GamePlayManager.OnGamePlayStateChange += onState;

        battle.Field[1].GetDamage(1000, AttackEffect.Nothing);

        // Both events are static, so handlers left on would go on writing during later battles.
        // They come off before the asserts so that a failed one cannot leave them behind.
        EnemyManager.OnEnemyKilled -= onKilled;
        GamePlayManager.OnGamePlayStateChange -= onState;
        Assert.Equal(
            [
                "explode Boss", "killed Boss with 2 on the field", "pay coins 40", "pay Star 9",
                "wreck wick", "killed wick with 2 on the field", "pay coins 3", "pay Star 2",
                "Win with 0 on the field",
            ],
            events);
        Assert.Equal(
            ["OnEnemyDied " + boss.Name, "OnEnemyDied " + escort.Name],
            battle.Achievements.Log.Calls);
        // 40 for the boss and 3 for the escort that fell with it.
        Assert.Equal(43, (double)battle.Battle.RewardOfGame.Coin);
    }

    [Fact]
    public void A_kill_pays_and_counts_once_whatever_hits_the_wreck_afterwards()
    {
        var enemy = BattleData.Enemy();
        // The second entry keeps the battle in play after the first kill, so the later hits do not
        // land in a battle already won.
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(enemy, coins: 5), BattleData.Info(enemy)));
        battle.RunToPlay();
        var target = battle.Field[0];
        var damaged = 0;
        EnemyDamagedCallBack onDamaged = (_, _) => damaged++;
        target.OnDamaged += onDamaged;

        target.GetDamage(100, AttackEffect.Nothing);
        target.GetDamage(100, AttackEffect.Nothing);
        target.GetAttack(new BulletProperty { Damage = 100 });
        // Tries to poison the wreck. The effect must not take hold, and the half second run below
        // gives any leftover poison time to do damage before the counts are read.
        target.GetAttack(100, 5, AttackEffect.Poison, 3f, 0f, false);
        Assert.Equal(EnemyState.BackInPool, target.State);
        Assert.False(target.EnemyAttackEffect.IsAnyAttackAvailable());
        battle.Run(0.5f);

        target.OnDamaged -= onDamaged;
        Assert.Equal(1, damaged);
        Assert.Single(battle.Enemies.EnemyKilled);
        Assert.Equal(5, (double)battle.Battle.RewardOfGame.Coin);
    }

    [Fact]
    public void A_striker_that_is_the_last_enemy_and_lands_a_lethal_hit_loses_the_battle_rather_than_winning_it()
    {
        var striker = BattleData.Enemy(EnemyAttackType.Demolotion);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(striker, coins: 2)));
        battle.RunToPlay();
        // Wears the base down beforehand so that the striker's single hit is enough to bring it to
        // zero.
        GamePlayManager.BaseGetDamage(195, IsBoss: false);

        Assert.True(battle.RunUntil(() => battle.Field.Length == 0, 30f));

        Assert.Equal(GameState.Loss, battle.State);
        Assert.Equal(0, battle.Health);
        // The striker's own end still pays as a kill, although the battle is lost.
        Assert.Equal(2, (double)battle.Battle.RewardOfGame.Coin);
        // The field is empty and the stage had only this one enemy, yet a lost battle does not
        // count as cleared.
        Assert.False(battle.Enemies.CheckStageIsClear());
    }

    [Fact]
    public void A_reused_enemy_starts_fresh_at_its_spawn_point()
    {
        var enemy = BattleData.Enemy(EnemyAttackType.RocketLuncher, EnemyArmorType.Normal, guns: 1);
        using var battle = new BattleFixture(BattleData.StageOf(enemy, 2, health: 20));
        battle.Invulnerable();
        battle.RunToPlay();
        var first = (NormalEnemy)battle.Field[0];
        battle.Run(0.5f);
        // From here to the gun check, the enemy is given everything a reused one must not keep:
        // lost health, a freeze that outlasts the test, a firing gun and a position inside the
        // near line.
        first.GetAttack(5, 0, AttackEffect.Freeze, 10f, 0.5f, false);
        first.ChangeShootingState(true);
        first.Transform.Position = new Vector3(0f, 0f, 9f);
        battle.Frames(1);
        Assert.True(first.OutOfRange);
        Assert.True(first.Guns[0].IsShooting);

        first.GetDamage(100, AttackEffect.Nothing);
        Assert.False(first.Guns[0].IsShooting);

        // Idle beside the copy the battle stocked for its second entry; the last one back goes out first.
        Assert.Equal(2, EnemyPool.FreeEnemies);
        Assert.Empty(battle.Field);
        // With the half second before, this makes 1.7 seconds, past the one-second wait for the
        // second entry.
        battle.Run(1.2f);

        var second = (NormalEnemy)battle.Field.Single();
        // It is the same object, so the checks that follow prove a reset and not merely a new
        // enemy.
        Assert.Same(first, second);
        Assert.Equal(EnemyState.Alive, second.State);
        Assert.Equal(20, second.CurrentHealthValue);
        Assert.False(second.EnemyAttackEffect.IsAnyAttackAvailable());
        Assert.False(second.Guns[0].IsShooting);
        // It was left at depth 9, so a depth beyond 150 means it was put back at its entry point.
        Assert.True(second.Transform.Position.Z > 150f);
        Assert.False(second.OutOfRange);
        Assert.Equal(MovingEnemy.AliveState.Move, second.LiveState);
    }
}
