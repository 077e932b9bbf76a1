/*
 * Plays real battles on small stages and checks what enemies do: where they stop, when they fire,
 * what they pay, and how damage, effects, parachutes, bombs, bullets and wrecks behave. A typical
 * test builds enemy data with BattleData, wraps it in a BattleFixture, runs to play, takes the
 * enemies from the field in stream order and then steps time. Time is part of the expectations, so
 * many checks come in pairs just before and just after a moment. A second class covers allocation
 * during busy frames and the sound of moving machines.
 */
using System.Numerics;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game.Tests.battle;

public sealed class EnemyBehaviourTests
{
    /// <summary>
    /// NaN is not equal even to itself, so this value has to be tested with float.IsNaN and never
    /// with ==.
    /// </summary>
    private const float Never = float.NaN;

    /// <summary>
    /// Attack, armour, movement; then where it stops: its agent's stopping distance from the
    /// destination (NaN for strikers, which reach it), the depth it opens fire at (NaN: never), the
    /// damage it deals the base on arrival and whether it pays for that.
    /// </summary>
    public static TheoryData<EnemyAttackType, EnemyArmorType, EnemyMovementType, float, float, int, bool> Lines => new()
    {
        { EnemyAttackType.Gunner, EnemyArmorType.wick, EnemyMovementType.Grounded, 50f, 50f, 0, false },
        { EnemyAttackType.Gunner, EnemyArmorType.Heavy, EnemyMovementType.Arial, 70f, 70f, 0, false },
        { EnemyAttackType.RocketLuncher, EnemyArmorType.Normal, EnemyMovementType.Grounded, 60f, 100f, 0, false },
        { EnemyAttackType.RocketLuncher, EnemyArmorType.wick, EnemyMovementType.Arial, 50f, 100f, 0, false },
        { EnemyAttackType.Mixed, EnemyArmorType.Heavy, EnemyMovementType.Grounded, 70f, Never, 0, false },
        { EnemyAttackType.Demolotion, EnemyArmorType.wick, EnemyMovementType.Grounded, Never, Never, 10, true },
        { EnemyAttackType.Demolotion, EnemyArmorType.Heavy, EnemyMovementType.Arial, Never, Never, 40, true },
        { EnemyAttackType.Bomber, EnemyArmorType.Normal, EnemyMovementType.Arial, Never, Never, 25, false },
    };

    // A long airship's centre stops short of the near line, so its tail never reaches the camera behind the base.
    [Theory]
    [InlineData(EnemyMovementType.Arial, 40f)]
    [InlineData(EnemyMovementType.Arial, 3f)]
    [InlineData(EnemyMovementType.Grounded, 40f)]
    public void A_long_flyers_tail_stays_clear_of_the_camera(EnemyMovementType movement, float length)
    {
        var data = BattleData.Enemy(EnemyAttackType.Bomber, EnemyArmorType.wick, movement, size: new Vector3(4f, 4f, length));
        // The keeper has a million health, so the stage cannot end while the bomber is being
        // looked at.
        var keeper = BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(data, 1000), BattleData.Info(keeper, 1e6)));
        battle.RunToPlay();
        // The field follows the order of the stage's entries, so index 0 is the bomber.
        var copy = (NormalEnemy)battle.Field[0];

        // The target is where the centre will stop, so half the body's depth is taken off to get
        // the tail.
        var tail = copy.Target.Z - (copy.GetComponent<BoltBarrage.Engine.Collider>()!.Bounds.Size.Z / 2f);
        var near = StageFixtures.Layout.NearLine;
        // Only a flyer whose half length exceeds the allowed overhang is held back. The short
        // flyer and the equally long ground enemy both aim at the near line exactly.
        if (movement == EnemyMovementType.Arial && length > 2f * NormalEnemy.TailPastNearLine)
        {
            // The body's box was measured before it turned to face its line.
            Assert.InRange(tail, near - NormalEnemy.TailPastNearLine - 0.5f, near - NormalEnemy.TailPastNearLine + 0.5f);
        }
        else
        {
            Assert.Equal(near, copy.Target.Z);
        }
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_kind_stops_fires_or_strikes_at_its_battle_line(
        EnemyAttackType attack, EnemyArmorType armor, EnemyMovementType movement, float stopDistance, float shootingDepth, int strike, bool pays)
    {
        var shooter = attack is EnemyAttackType.Gunner or EnemyAttackType.RocketLuncher or EnemyAttackType.Boss or EnemyAttackType.Mixed;
        // Strikers get no guns. The slow rate of one shot in two seconds still shows when firing
        // starts, because the test watches the gun's shooting flag and not its bullets.
        var enemy = BattleData.Enemy(attack, armor, movement, guns: shooter ? 1 : 0, fireRate: 0.5f);

        // A boss far behind keeps the battle going once the striker has gone.
        var keeper = BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(enemy, 1000, coins: 4), BattleData.Info(keeper, 1e6)));
        // The base stays vulnerable in the strike rows, because those measure what the arrival
        // costs it.
        if (strike == 0)
        {
            battle.Invulnerable();
        }

        battle.RunToPlay();
        var copy = (NormalEnemy)battle.Field[0];
        var target = copy.Target;
        var firedAt = float.NaN;
        // At most 60 seconds of game time, and fewer when the enemy leaves the field, as strikers
        // do.
        for (var i = 0; i < 1800 && copy.IsAlive; i++)
        {
            battle.Host.Frame(1f / 30f);
            // Keeps the depth of the first frame on which the gun is shooting; later frames do not
            // overwrite it.
            if (float.IsNaN(firedAt) && copy.Guns.Count > 0 && copy.Guns[0].IsShooting)
            {
                firedAt = copy.Transform.Position.Z;
            }
        }

        if (strike > 0)
        {
            Assert.Equal(EnemyState.BackInPool, copy.State);
            Assert.Equal(pays ? 4 : 0, (double)battle.Battle.RewardOfGame.Coin);
            // A striker that pays hurts the base on the spot: wick demolition leaves 190 of 200.
            // The bomber leaves 200 for now, because its bomb is still falling.
            Assert.Equal(pays ? 200 - strike : 200, battle.Health);
            // Just over a second, enough for a dropped bomb to land. After it the bomber row is
            // down to 175, and the rows already charged have not been charged again.
            battle.Run(1.05f);
            Assert.Equal(200 - strike, battle.Health);
            Assert.Equal(StageFixtures.Layout.NearLine, target.Z);
            // An arrival that pays counts as a kill, and the bomber's does not.
            Assert.Equal(pays ? 1 : 0, battle.Enemies.EnemyKilled.Count);
            return;
        }

        Assert.True(copy.IsAlive);
        var position = copy.Transform.Position;
        // Height is left out, because a flyer halts above its destination and its height would
        // lengthen the distance.
        var planar = Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(target.X, target.Z));
        Assert.Equal(stopDistance, planar, 2);
        Assert.Equal(attack == EnemyAttackType.Boss ? StageFixtures.Layout.MiddleLine : StageFixtures.Layout.NearLine, target.Z);
        Assert.True(copy.Navigator!.HasArrived);
        Assert.Equal(Vector3.Zero, copy.Navigator.Velocity);
        if (float.IsNaN(shootingDepth))
        {
            Assert.True(float.IsNaN(firedAt));
        }
        else
        {
            // Firing may start up to two units late, since the enemy moves on between frames. A
            // wick gunner halts near 48 and fires from 50, so its whole window lies just before
            // the halt.
            Assert.InRange(firedAt, shootingDepth - 2f, shootingDepth);
        }

        // Height depends on the attack: gunners come down to 7 and the other flyers that halt stay
        // at 12.
        if (movement == EnemyMovementType.Arial)
        {
            Assert.Equal(attack == EnemyAttackType.Gunner ? 7f : 12f, position.Y, 3);
        }
    }

    /// <summary>
    /// The last number is the damage of one shot from one gun. Two heavy guns at rate 2 deal 1.5
    /// each, while four at the same rate deal 0.5 each, so adding guns weakens the single shot.
    /// </summary>
    [Theory]
    [InlineData(EnemyAttackType.Gunner, EnemyArmorType.Heavy, 2, 2f, 1.5f)]
    [InlineData(EnemyAttackType.Gunner, EnemyArmorType.Heavy, 4, 2f, 0.5f)]
    [InlineData(EnemyAttackType.Gunner, EnemyArmorType.wick, 1, 4f, 0.25f)]
    [InlineData(EnemyAttackType.Gunner, EnemyArmorType.Normal, 2, 1f, 1f)]
    [InlineData(EnemyAttackType.RocketLuncher, EnemyArmorType.Heavy, 2, 0.4f, 6f)]
    public void Guns_are_loaded_by_attack_type_and_armour(EnemyAttackType attack, EnemyArmorType armor, int guns, float fireRate, float perShot)
    {
        var enemy = BattleData.Enemy(attack, armor, guns: guns, fireRate: fireRate);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(enemy)));
        battle.RunToPlay();

        var copy = (NormalEnemy)battle.Field[0];

        Assert.Equal(guns, copy.Guns.Count);
        Assert.All(copy.Guns, gun => Assert.Equal(perShot, gun.Damage, 5));
    }

    [Fact]
    public void Striking_damage_grows_with_armour_and_a_mixed_enemy_never_loads_its_guns()
    {
        var mixed = BattleData.Enemy(EnemyAttackType.Mixed, EnemyArmorType.Heavy, guns: 1);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(mixed)));
        battle.RunToPlay();
        var copy = (NormalEnemy)battle.Field[0];

        // The gun's own damage stays 0 even though the enemy can work out a shot of 6 for it,
        // which shows that loading is a separate step.
        Assert.Equal(0, copy.Guns[0].Damage);
        Assert.Equal(6f, copy.ShotDamage(copy.Guns[0]));
    }

    [Fact]
    public void A_bullet_is_boosted_flashes_the_body_for_a_moment_and_leaves_its_effect()
    {
        var enemy = BattleData.Enemy();
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(enemy, 100)));
        battle.RunToPlay();
        // A boost of 50 adds half: the bullet's 10 becomes 15, and 100 health drops to 85.
        battle.Battle.ChangeDamageBoost(50);
        var copy = battle.Field[0];

        copy.GetAttack(new BulletProperty { Damage = 10, EffectType = AttackEffect.Bash, EffectDuration = 0.5f });

        Assert.Equal(85, copy.CurrentHealthValue);
        Assert.True(copy.IsFlashing);
        Assert.NotNull(copy.MeshRenderer!.TintOverride);
        Assert.True(copy.EnemyAttackEffect.IsEffectAvailable(AttackEffect.Bash));
        // Long enough to be seen among the shots, short enough to be a flash.
        battle.Frames(5);
        Assert.True(copy.IsFlashing);
        battle.Frames(2);
        Assert.False(copy.IsFlashing);
        Assert.Null(copy.MeshRenderer.TintOverride);
        Assert.True(copy.BashObject!.ActiveSelf);
        // The effect lasts 0.5 s and seven frames have gone by already, so this run carries well
        // past its end.
        battle.Run(0.5f);
        Assert.False(copy.BashObject.ActiveSelf);

        // This overload takes exactly 20 although the boost is still set: 85 becomes 65.
        copy.GetAttack(20, 0, AttackEffect.Nothing, 0f, 0f, false);
        Assert.Equal(65, copy.CurrentHealthValue);
    }

    /// <summary>When (seconds after the call) and how much health the enemy lost, tick by tick.</summary>
    private static List<(double At, double Lost)> PoisonTicks(BattleFixture battle, Enemy enemy, float seconds)
    {
        // Health is compared after each frame, and a change is noted with the time passed since
        // the call. A recorded time can therefore be up to one frame late, which the ranges in the
        // callers allow for. Two losses within one frame would merge into one entry.
        var drops = new List<(double, double)>();
        var last = enemy.CurrentHealthValue;
        var start = battle.Host.Clock.Time;
        for (var i = 0; i < seconds * 60; i++)
        {
            battle.Frames(1);
            if (enemy.CurrentHealthValue != last)
            {
                drops.Add((battle.Host.Clock.Time - start, last - enemy.CurrentHealthValue));
                last = enemy.CurrentHealthValue;
            }
        }

        return drops;
    }

    [Fact]
    public void Poison_ticks_once_a_second_and_a_stronger_poison_on_top_raises_the_tick_for_the_time_left()
    {
        var enemy = BattleData.Enemy();
        using var battle = new BattleFixture(BattleData.StageOf(enemy, 2, health: 100));
        battle.Invulnerable();
        battle.RunToPlay();
        // The second enemy enters after the first; this wait makes sure both are on the field
        // before they are taken from it.
        battle.Run(1.1f);
        var (first, second) = (battle.Field[0], battle.Field[1]);

        first.GetAttack(0, 5, AttackEffect.Poison, 3f, 0f, false);
        // Three seconds of poison give two ticks, at 1 s and 2 s, and none at 3 s when it ends.
        // Watching for four seconds would show a third.
        var ticks = PoisonTicks(battle, first, 4f);
        Assert.Equal([5d, 5d], ticks.Select(t => t.Lost));
        Assert.InRange(ticks[0].At, 1.0, 1.05);
        Assert.InRange(ticks[1].At, 2.0, 2.1);
        Assert.False(first.PosionObject!.ActiveSelf);

        second.GetAttack(0, 5, AttackEffect.Poison, 3f, 0f, false);
        battle.Run(0.5f);
        Assert.True(second.PosionObject!.ActiveSelf);
        // The stronger poison asks for one second only, yet the time left from the first one
        // stands. The ticks also keep their beat: at 1 s and 2 s after the first poison, which is
        // 0.5 s and 1.5 s after measuring starts. Both take 8.
        second.GetAttack(0, 8, AttackEffect.Poison, 1f, 0f, false);
        ticks = PoisonTicks(battle, second, 3f);
        Assert.Equal([8d, 8d], ticks.Select(t => t.Lost));
        Assert.InRange(ticks[0].At, 0.5, 0.55);
        Assert.InRange(ticks[1].At, 1.5, 1.6);
    }

    [Fact]
    public void Slowing_effects_keep_their_first_value_and_add_up_to_standing_still()
    {
        // Strikers do not halt at a line on the way, so a change in depth measures their speed.
        var enemy = BattleData.Enemy(EnemyAttackType.Demolotion);
        using var battle = new BattleFixture(BattleData.StageOf(enemy, 2));
        battle.RunToPlay();
        battle.Run(1.1f);
        var (first, second) = (battle.Field[0], battle.Field[1]);

        first.GetAttack(0, 0, AttackEffect.Freeze, 5f, 0.6f, false);
        // A second freeze of 0.7 does not replace the running 0.6, as the first assertion below
        // shows.
        first.GetAttack(0, 0, AttackEffect.Freeze, 5f, 0.7f, false);
        second.GetAttack(0, 0, AttackEffect.Freeze, 5f, 0.6f, false);
        // Different effects do add up: 0.6 and 0.5 make 1.1, which is held at 1, and so the speed
        // becomes 0 and not negative.
        second.GetAttack(0, 0, AttackEffect.Poison, 5f, 0.5f, false);
        var before = (first.Transform.Position.Z, second.Transform.Position.Z);
        battle.Run(1f);

        Assert.Equal(0.6f, first.EnemyAttackEffect.SpeedReduction(), 5);
        Assert.Equal(1f, second.EnemyAttackEffect.SpeedReduction());
        Assert.Equal(0f, ((MovingEnemy)second).Navigator!.Speed);
        Assert.Equal(before.Item2, second.Transform.Position.Z);
        var moved = before.Item1 - first.Transform.Position.Z;
        // The enemy covers 15 units a second at full speed. With 0.6 taken away it covers 6 in the
        // second measured, and 5.4 to 6.6 is accepted.
        Assert.InRange(moved, 0.4f * 15f * 0.9f, 0.4f * 15f * 1.1f);
    }

    [Fact]
    public void A_frozen_flyer_holds_its_height()
    {
        var flyer = BattleData.Enemy(movement: EnemyMovementType.Arial);
        using var battle = new BattleFixture(BattleData.StageOf(flyer, 1));
        battle.Invulnerable();
        battle.RunToPlay();
        var copy = battle.Field[0];
        battle.Run(0.3f);
        var sinking = copy.Transform.Position.Y;
        // The range shows the flyer below its spawn height of 10 and still on its way down, so
        // holding its height means something in the next step.
        Assert.InRange(sinking, 7.5f, 9.5f);

        copy.GetAttack(0, 0, AttackEffect.Freeze, 1f, 0.3f, false);
        battle.Run(0.8f);
        // The height must not change at all, although the freeze takes just 0.3 of the speed:
        // descent stops altogether instead of slowing.
        Assert.Equal(sinking, copy.Transform.Position.Y);
        // By now 1.8 s have passed since a freeze of 1 s, so the flyer must have begun to sink
        // again.
        battle.Run(1f);
        Assert.True(copy.Transform.Position.Y < sinking);
    }

    [Fact]
    public void An_emp_silences_the_guns_until_it_ends()
    {
        var shooter = BattleData.Enemy(EnemyAttackType.RocketLuncher, EnemyArmorType.Normal, guns: 2);
        using var battle = new BattleFixture(BattleData.StageOf(shooter, 1));
        battle.Invulnerable();
        battle.RunToPlay();
        var copy = (NormalEnemy)battle.Field[0];
        // Waits for real firing first; otherwise silent guns would prove nothing about the effect.
        Assert.True(battle.RunUntil(() => copy.Guns[0].IsShooting, 20f));

        copy.GetAttack(0, 0, AttackEffect.Emp, 2f, 0f, true);
        // The guns fall silent on the next frame, not inside the call itself.
        battle.Frames(1);
        Assert.All(copy.Guns, gun => Assert.False(gun.IsShooting));
        Assert.True(copy.EmpObject!.ActiveSelf);
        battle.Run(1.5f);
        Assert.All(copy.Guns, gun => Assert.False(gun.IsShooting));

        // The checks fall at about 1.5 s and 2.1 s, on either side of the effect's 2 s. Shooting
        // must resume by itself, with no new order from the test.
        battle.Run(0.6f);
        Assert.All(copy.Guns, gun => Assert.True(gun.IsShooting));
        Assert.False(copy.EmpObject.ActiveSelf);
    }

    [Theory]
    [InlineData(GameState.ShowPerks, true)]
    [InlineData(GameState.Loss, false)]
    [InlineData(GameState.Win, false)]
    public void Enemies_move_while_the_stage_is_played_and_stand_still_once_it_is_over(GameState state, bool moves)
    {
        var enemy = BattleData.Enemy();
        var watched = BattleData.Enemy();
        // The player level is linked before the battle starts, since this fixture runs without a
        // level manager.
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(enemy), BattleData.Info(watched)), beforeBattle: () => BattleLinks.PlayerLevel = new FixedPlayerLevel(5));
        battle.RunToPlay();
        battle.Run(1.1f);
        var copy = battle.Field[1];
        // Each state is reached in its own way: letting go of the touch opens the perks, 1000
        // damage exceeds the 200 health of the base and loses, and the win is set directly.
        switch (state)
        {
            case GameState.ShowPerks:
                battle.Battle.ChangeTouchState(false);
                break;
            case GameState.Loss:
                GamePlayManager.BaseGetDamage(1000, IsBoss: false);
                break;
            default:
                battle.Battle.ChangeGameState(GameState.Win);
                break;
        }

        Assert.Equal(state, battle.State);
        // One frame lets enemies react to the new state before the starting position is taken.
        battle.Frames(1);
        var before = copy.Transform.Position;
        battle.Run(1f);

        Assert.Equal(moves, copy.Transform.Position != before);
    }

    [Fact]
    public void A_parachuter_comes_down_under_its_canopy_and_one_without_a_parachute_drives_in()
    {
        var chuter = BattleData.Enemy(parachute: true);
        // Both entries ask for a parachute start, but this enemy has no canopy, so the request
        // must give way to driving in at ground level.
        var driver = BattleData.Enemy();
        var stage = BattleData.Stage(BattleData.Info(chuter, init: EnemyInitializeType.Parachute), BattleData.Info(driver, init: EnemyInitializeType.Parachute));
        using var battle = new BattleFixture(stage);
        battle.RunToPlay();
        var falling = (MovingEnemy)battle.Field[0];
        var canopy = falling.GetComponentInChildren<Parachute>(includeInactive: true)!;

        Assert.True(falling.IsParachuting);
        Assert.True(canopy.IsOpen);
        Assert.Equal(10f, falling.Transform.Position.Y, 3);
        battle.Run(1f);
        var driving = (MovingEnemy)battle.Field[1];
        // From 10 down to about 6 in one second means a fall of 4 units a second, which puts the
        // landing at 2.5 s.
        Assert.InRange(falling.Transform.Position.Y, 5.8f, 6.2f);
        Assert.False(driving.IsParachuting);
        Assert.Equal(0f, driving.Transform.Position.Y);

        // Down after 2.5 s; the canopy folds away over the next 4 s of game time.
        battle.Run(1.6f);
        Assert.Equal(0f, falling.Transform.Position.Y);
        Assert.False(falling.IsParachuting);
        Assert.True(canopy.IsFolding);
        var folded = canopy.Transform.LocalScale.Y;
        Assert.True(folded < 1f);
        // This ends at 6.4 s, just before the canopy has folded at 6.5 s; the 0.2 s that follow
        // carry it past that moment.
        battle.Run(3.8f);
        Assert.True(canopy.IsOpen);
        Assert.True(canopy.Transform.LocalScale.Y < folded);
        battle.Run(0.2f);
        Assert.False(canopy.IsOpen);
    }

    [Fact]
    public void Bombs_dropped_together_land_one_second_apart()
    {
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss), 1e6)));
        battle.RunToPlay();
        var dropper = EnemyBombDroper.Instance!;

        // Both bombs are dropped on the same frame, so the gap between the hits must come from the
        // dropper's queue. The first takes 25 at 1 s and the second 40 at 2 s, leaving 175 and
        // then 135.
        dropper.DropABomb(25);
        dropper.DropABomb(40);
        battle.Run(0.95f);
        Assert.Equal(200, battle.Health);
        battle.Run(0.1f);
        Assert.Equal(175, battle.Health);
        battle.Run(0.9f);
        Assert.Equal(175, battle.Health);
        battle.Run(0.1f);
        Assert.Equal(135, battle.Health);
        Assert.Equal(0, dropper.Pending);
    }

    [Fact]
    public void Enemy_shots_hit_the_base_on_arrival_are_reused_and_those_in_flight_at_a_win_do_no_harm()
    {
        var shooter = BattleData.Enemy(EnemyAttackType.RocketLuncher, EnemyArmorType.Normal, guns: 1, fireRate: 4f);
        using var battle = new BattleFixture(BattleData.StageOf(shooter, 1, health: 50));
        battle.RunToPlay();
        var copy = (NormalEnemy)battle.Field[0];
        Assert.True(battle.RunUntil(() => battle.Health < 200, 30f));
        // One shot of 6 has landed. From here the loss has to stay a multiple of 6, or some shot
        // was counted in part.
        Assert.Equal(194, battle.Health);
        battle.Run(3f);
        Assert.Equal(0, (200 - battle.Health) % 6);
        // At four shots a second, three seconds make about 12 shots. Fewer bullets than that in
        // the pool and in flight together show that spent ones are used again.
        Assert.True(EnemyPool.FreeBullets + battle.Enemies.BulletInWarFare.Count < 12);
        // A bullet has to be in the air at the moment of the win, or the rest of the test would
        // check nothing.
        Assert.True(battle.RunUntil(() => battle.Enemies.BulletInWarFare.Count > 0, 1f));
        var flying = battle.Enemies.BulletInWarFare[0];
        var health = battle.Health;

        // The only enemy dies with 1000 damage against 50 health, which wins the stage while the
        // bullet is still on its way.
        copy.GetDamage(1000, AttackEffect.Nothing);
        battle.Run(1f);

        Assert.Equal(GameState.Win, battle.State);
        Assert.False(flying.IsAlive);
        Assert.Empty(battle.Enemies.BulletInWarFare);
        Assert.Equal(health, battle.Health);
    }

    [Fact]
    public void Only_an_enemy_shot_down_in_the_air_leaves_a_falling_wreck_that_explodes_on_the_ground_and_is_reused()
    {
        var flyer = BattleData.Enemy(movement: EnemyMovementType.Arial, type: EnemyType.OldFighter);
        var walker = BattleData.Enemy();
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(flyer), BattleData.Info(walker), BattleData.Info(walker)));
        battle.Invulnerable();
        battle.RunToPlay();
        battle.Run(1.1f);
        var (air, ground) = (battle.Field[0], battle.Field[1]);
        // Clears out the calls logged during the approach, so that the list below holds just the
        // two deaths.
        battle.Effects.Log.Clear();

        air.GetDamage(100, AttackEffect.Nothing);
        ground.GetDamage(100, AttackEffect.Nothing);

        // The flyer asks for a wreck and gets no explosion yet. The walker explodes where it
        // stands.
        Assert.Equal(["CreatDestroyedEnemies " + air.Name, "CreatExplotionForEnemy wick"], battle.Effects.Log.Calls);
        var wreck = Assert.Single(FindAll<EnemyDestroyer>());
        Assert.Same(air, wreck.Enemy);
        Assert.NotNull(wreck.Mesh);
        Assert.NotEmpty(wreck.Mesh!.GetComponent<ShapeVisual>()!.Parts);
        var height = wreck.Transform.Position.Y;
        battle.Run(0.2f);
        Assert.True(wreck.Transform.Position.Y < height);
        // The wreck drifts towards greater depth, away from the base, while it falls.
        Assert.True(wreck.Transform.Position.Z > wreck.FirstPosition.Z);
        Assert.True(battle.RunUntil(() => wreck.Landed, 3f));
        // The explosion withheld at the kill comes now, as the newest call in the log.
        Assert.Equal("CreatExplotionForEnemy wick", battle.Effects.Log.Calls[^1]);
        battle.Frames(2);

        // Landed, it hides and waits for the next wreck of its kind, burnt body and all.
        Assert.False(wreck.GameObject.ActiveSelf);
        Assert.Equal(1, EnemyDestroyer.IdleCount);
        var mesh = wreck.Mesh;
        var again = EnemyDestroyer.Show(air);
        // The same object comes back with its mesh, reset to the flyer's position and no longer
        // landed, and the idle store is empty again.
        Assert.Same(wreck, again);
        Assert.Same(mesh, again.Mesh);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.False(again.Landed);
        Assert.Equal(air.Transform.Position, again.Transform.Position);
        Assert.Equal(0, EnemyDestroyer.IdleCount);
    }

    [Fact]
    public void Fliers_of_one_kind_shot_down_together_leave_as_many_wrecks_as_fall_at_once_the_newest_taking_over_the_oldest()
    {
        var flyer = BattleData.Enemy(movement: EnemyMovementType.Arial, type: EnemyType.HeliCopter);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(flyer), BattleData.Info(flyer)));
        battle.Invulnerable();
        battle.RunToPlay();
        battle.Run(1.1f);
        var air = battle.Field[0];

        // The battle stocked a wreck for each flier of its stream.
        Assert.Equal(2, EnemyDestroyer.IdleCount);
        var host = BoltBarrage.Engine.EngineHost.Current;
        // The counter is read before and after, so the two calls must be served from the two
        // stocked wrecks without copying a template.
        var copies = host.CopiesMade;
        EnemyDestroyer.Show(air);
        EnemyDestroyer.Show(air);
        Assert.Equal(0, host.CopiesMade - copies);

        var shown = new List<EnemyDestroyer>();
        // Ten more than the limit, on top of the two already falling, so the oldest wrecks have to
        // be taken over.
        for (var i = 0; i < EnemyDestroyer.MaxFallingOfAKind + 10; i++)
        {
            shown.Add(EnemyDestroyer.Show(air));
        }

        Assert.Equal(EnemyDestroyer.MaxFallingOfAKind, FindAll<EnemyDestroyer>().Count);
        // After the first ten, exactly as many calls remain as there are wrecks, and each must
        // have got a different one.
        Assert.Equal(EnemyDestroyer.MaxFallingOfAKind, shown.Skip(10).Distinct().Count());
        // Take-over runs in a fixed circle: once the limit is reached, the wreck handed out first
        // comes round again.
        Assert.Same(shown[0], shown[EnemyDestroyer.MaxFallingOfAKind]);
        copies = host.CopiesMade;
        EnemyDestroyer.Show(air);
        Assert.Equal(0, host.CopiesMade - copies);
    }

    [Fact]
    public void Giving_up_a_coin_share_takes_a_hundredth_of_what_is_left_and_keeps_the_rest_of_the_bag()
    {
        var boss = BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss);
        var info = BattleData.Info(boss, 1000, coins: 200, stars: 7);
        using var battle = new BattleFixture(BattleData.Stage(info));
        battle.RunToPlay();
        var copy = battle.Field[0];

        // The first share is a hundredth of 200, which is 2 and leaves 198. The second is a
        // hundredth of that, 1.98, and leaves 196.02.
        var first = copy.SharCoinReward();
        var second = copy.SharCoinReward();

        Assert.Equal(2, (double)first, 5);
        Assert.Equal(1.98, (double)second, 5);
        Assert.Equal(200 * 0.99 * 0.99, copy.Reward.GetAReward(RewardType.Coin)!.mCoinAmount, 4);
        Assert.Equal(7, copy.Reward.GetAReward(RewardType.Star)!.Count);
        // The stage entry still pays 200, so the enemy on the field must be drawing on a bag of
        // its own.
        Assert.Equal(200, info.Reward.GetAReward(RewardType.Coin)!.mCoinAmount);
    }

    private static List<T> FindAll<T>()
        where T : class
    {
        // The engine's search fills a list that the caller supplies; a new one is made here so
        // that results from two searches do not mix.
        var found = new List<T>();
        BoltBarrage.Engine.GameObject.FindObjectsOfType(found);
        return found;
    }
}

/// <summary>
/// Both tests run a battle well beyond its start: one to measure the memory that steady frames
/// take, the other to follow a machine's sound through driving, pausing, halting and driving off
/// again.
/// </summary>
public sealed class BattleFrameCostTests
{
    [Fact]
    public void Frames_of_a_battle_in_full_swing_allocate_nothing_once_warmed_up()
    {
        var gunner = BattleData.Enemy(EnemyAttackType.Gunner, EnemyArmorType.wick, guns: 1, fireRate: 3f);
        var flyer = BattleData.Enemy(EnemyAttackType.RocketLuncher, EnemyArmorType.Normal, EnemyMovementType.Arial, guns: 2, fireRate: 2f);
        var heavy = BattleData.Enemy(EnemyAttackType.Mixed, EnemyArmorType.Heavy);
        var stage = BattleData.Stage(BattleData.Info(gunner), BattleData.Info(flyer), BattleData.Info(heavy), BattleData.Info(gunner), BattleData.Info(flyer));
        using var battle = new BattleFixture(stage);
        battle.Invulnerable();
        battle.RunToPlay();
        // A freeze of 60 s outlasts the warm-up and the measurement, so the frames that are
        // counted include a running effect.
        battle.Field[0].GetAttack(0, 0, AttackEffect.Freeze, 60f, 0.3f, false);
        // Long enough for the five to arrive and for pools and lists to reach their working size.
        // Growth during the measured frames would count as allocation.
        battle.Run(25f);
        Assert.Equal(5, battle.Field.Length);
        Assert.All(battle.Field, enemy => Assert.True(((MovingEnemy)enemy).Navigator!.HasArrived || enemy.AttackType == EnemyAttackType.Mixed));

        var shields = battle.Battle.Sheild;
        // The counter covers this thread alone, so it sees the battle because the frames run
        // inside the call to Run. Keep anything that allocates, asserts included, out of the space
        // between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        battle.Run(4f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: a battle in which nobody fired would allocate nothing
        // either.
        Assert.True(battle.Battle.Sheild < shields - 10, "the enemies kept firing at the base meanwhile");
    }

    [Fact]
    public void An_enemy_loops_its_moving_sound_on_its_own_source_and_halting_lets_it_die_out_after_one_cue()
    {
        var enemy = BattleData.Enemy(EnemyAttackType.Gunner, guns: 1, movingSound: SoundNames.MoveEngine, stopSound: SoundNames.StopBrake);
        var keeper = BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(enemy, 1000), BattleData.Info(keeper, 1e6)));
        var device = new NullAudioBackend();
        // The recording device is set before play starts, so the first engine voice is caught.
        AudioSystem.Of(battle.Host).Backend = device;
        battle.Invulnerable();
        battle.RunToPlay();
        var copy = (NormalEnemy)battle.Field[0];
        // Reads the device's list anew on each call, so later calls include voices that have
        // started since.
        AudioVoice[] Voices(string clip) => [.. device.Played.Where(v => v.Clip.Name == clip)];

        var engine = Assert.Single(Voices(SoundNames.MoveEngine));
        Assert.True(engine.Loop && copy.IsMovingSoundPlaying);
        Assert.Empty(Voices(SoundNames.StopBrake));

        // A stopped battle (the pause menu) mutes the machines; running on brings them back.
        battle.Host.Clock.TimeScale = 0f;
        battle.Frames(2);
        // The voice is muted but not stopped. The same voice must be audible again below, with no
        // second start.
        Assert.Equal(0f, device.LevelOf(engine.Id).Volume);
        battle.Host.Clock.TimeScale = 1f;
        battle.Frames(2);
        Assert.True(device.LevelOf(engine.Id).Volume > 0f);

        Assert.True(battle.RunUntil(() => copy.IsHalted, 60f));
        var brake = Assert.Single(Voices(SoundNames.StopBrake));
        Assert.False(brake.Loop);

        // The engine plays out the pass it is in (two seconds at most), then stops.
        battle.Host.RunFrames(130, 1f / 60f);
        Assert.Contains(engine.Id, device.Stopped);
        Assert.False(copy.IsMovingSoundPlaying);
        Assert.Single(Voices(SoundNames.StopBrake));

        // Sent back to its spawn, it drives off again with its engine running.
        copy.PushBack();
        battle.Frames(1);
        Assert.False(copy.IsHalted);
        // Two in all: the voice that stopped at the halt and a new one for the second drive.
        Assert.Equal(2, Voices(SoundNames.MoveEngine).Length);
        Assert.True(copy.IsMovingSoundPlaying);
    }
}
