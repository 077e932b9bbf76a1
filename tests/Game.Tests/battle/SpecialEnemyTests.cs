/*
 * Drives the three enemy kinds that do more than advance and shoot, through whole battles in a
 * BattleFixture. The helpers build small templates, a test puts them into a stage, runs to play
 * and takes the enemies from battle.Field in stage order. From there it steps time and reads depth
 * (Z falls as an enemy advances), gun states, bullets and rewards. Most timing checks come in
 * pairs, one just before and one just after the moment something is due.
 */
using System.Numerics;

namespace BoltBarrage.Game.Tests.battle;

/// <summary>Bosses that spawn units, bomber planes that strafe, carriers whose crew pops out.</summary>
public sealed class SpecialEnemyTests
{
    private static readonly EnemyBulletData Rocket = new() { Name = "TestRocket", Kind = EnemyBulletKind.Rocket, Speed = 60f };
    /// <summary>
    /// Shared by the three template builders, so each template gets a name of its own; Interlocked
    /// keeps that true if tests run in parallel.
    /// </summary>
    private static int sCount;

    /// <summary>
    /// With the defaults the boss has no guns, rockets or unit, which makes it a harmless second
    /// enemy for the plane and carrier tests.
    /// </summary>
    private static EnemyData Boss(int guns = 0, float gunRate = 1f, int rockets = 0, float spawnRate = 0f, EnemyData? unit = null, float stop = 0f)
    {
        var list = new List<EnemyGunData>();
        for (var i = 0; i < guns; i++)
        {
            list.Add(new EnemyGunData { Bullet = BattleData.Shell, FireRate = gunRate, Muzzles = [new Vector3(0f, 2f, 3f)] });
        }

        for (var i = 0; i < rockets; i++)
        {
            // One launcher has two muzzles but remains one entry in the list, so the launcher
            // count equals the rockets argument.
            list.Add(new EnemyGunData { Bullet = Rocket, FireRate = 0.5f, Muzzles = [new Vector3(-1f, 3f, 0f), new Vector3(1f, 3f, 0f)] });
        }

        return new EnemyData
        {
            Name = "TestBoss." + Interlocked.Increment(ref sCount),
            EnemyType = EnemyType.KingTank,
            ArmorType = EnemyArmorType.Boss,
            AttackType = EnemyAttackType.Boss,
            Guns = list,
            Size = new Vector3(4f, 3f, 6f),
            Boss = new BossData { SpawnRate = spawnRate, StopingAndShootingDistance = stop, SpawnEnemy = unit },
        };
    }

    private static EnemyData Carrier(int doors = 2) => new()
    {
        Name = "TestCarrier." + Interlocked.Increment(ref sCount),
        EnemyType = EnemyType.ArmouredCarrier,
        ArmorType = EnemyArmorType.Heavy,
        AttackType = EnemyAttackType.Mixed,
        Size = new Vector3(3f, 2.8f, 7f),
        Carrier = new CarrierData { Doors = doors, GunBullet = BattleData.Shell, RocketBullet = Rocket },
    };

    private static EnemyData Bomber() => new()
    {
        Name = "TestBomber." + Interlocked.Increment(ref sCount),
        EnemyType = EnemyType.BomberPlane,
        ArmorType = EnemyArmorType.Normal,
        AttackType = EnemyAttackType.Bomber,
        MovementType = EnemyMovementType.Arial,
        Guns = [new EnemyGunData { Bullet = BattleData.Shell, FireRate = 2f, Muzzles = [new Vector3(0f, 0f, -2f)] }],
        Size = new Vector3(6f, 1.5f, 5f),
    };

    /// <summary>
    /// The recorder belongs to BattleData and outlives a single test, so a test has to clear its
    /// log before it counts calls.
    /// </summary>
    private static RecordingBattleFeedback Feedback => BattleData.Feedback;

    // ---- The boss ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(3, 2f, 1, 1.5f)]
    [InlineData(2, 2f, 2, 2f)]
    [InlineData(1, 0.5f, 0, 18f)]
    [InlineData(0, 1f, 2, float.NaN)]
    public void A_boss_shares_nine_among_its_guns_and_loads_each_rocket_launcher_with_eight(int guns, float rate, int rockets, float perShot)
    {
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(Boss(guns, rate, rockets), 1e6)));
        battle.RunToPlay();
        var boss = Assert.IsType<NormalBoss>(battle.Field[0]);

        Assert.Equal(guns, boss.Guns.Count);
        Assert.Equal(rockets, boss.RocketLaunchers.Count);
        // Nine is split by guns, then by fire rate: 9 ÷ 3 ÷ 2 = 1.5 and 9 ÷ 1 ÷ 0.5 = 18. For two
        // guns the expected 2 fits a whole share of 4, not 4.5, divided by 2. In the row without
        // guns the list is empty, so NaN is never compared.
        Assert.All(boss.Guns, gun => Assert.Equal(perShot, gun.Damage, 5));
        Assert.All(boss.RocketLaunchers, launcher => Assert.Equal(8, launcher.Damage));
    }

    [Fact]
    public void A_boss_fires_rockets_from_the_far_line_spawns_units_while_it_advances_and_stands_and_fires_its_guns_short_of_the_middle_line()
    {
        var unit = BattleData.Enemy(EnemyAttackType.Gunner);
        var data = Boss(guns: 1, rockets: 1, spawnRate: 0.25f, unit: unit, stop: 15f);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(data, 1e4, coins: 1000)));
        // The boss fires for many seconds here, and the battle must not end before it has reached
        // its stop.
        battle.Invulnerable();
        battle.RunToPlay();
        var boss = (NormalBoss)battle.Field[0];
        // The stopping distance of 15 is added to the middle line at depth 50.
        Assert.Equal(65f, boss.StopDepth);
        Assert.False(boss.SpawningObject!.ActiveSelf);

        // NaN stands for not seen yet, so only the first frame of shooting is recorded.
        var rocketsFrom = float.NaN;
        var gunsFrom = float.NaN;
        var spawnTimes = new List<float>();
        var gateShown = new List<float>();
        var time = 0f;
        var units = 0;
        const float Step = 1f / 30f;
        // The time limit makes a boss that never stops fail at the Stop check below instead of
        // hanging the run.
        while (boss.LiveState == MovingEnemy.AliveState.Move && time < 80f)
        {
            battle.Host.Frame(Step);
            time += Step;
            var z = boss.Transform.Position.Z;
            if (float.IsNaN(rocketsFrom) && boss.RocketLaunchers[0].IsShooting)
            {
                rocketsFrom = z;
            }

            if (float.IsNaN(gunsFrom) && boss.Guns[0].IsShooting)
            {
                gunsFrom = z;
            }

            // Units the main gun has shot down still count as spawned.
            var spawned = battle.Field.Length - 1 + battle.Enemies.EnemyKilled.Count;
            // The boss itself is taken off the field count. The sum does not drop when a unit is
            // shot, as the unit moves from one count to the other.
            if (spawned > units)
            {
                units = spawned;
                spawnTimes.Add(time);
                Assert.True(boss.SpawningObject.ActiveSelf);
            }

            if (boss.SpawningObject.ActiveSelf)
            {
                gateShown.Add(time);
            }
        }

        Assert.Equal(MovingEnemy.AliveState.Stop, boss.LiveState);
        // Depth is read after the frame has moved the boss, about 0.1 at 3 units a second, so the
        // value lies slightly past the line.
        Assert.InRange(rocketsFrom, 99f, 100f);
        Assert.InRange(gunsFrom, 64.5f, 65f);
        Assert.False(boss.Guns[0].IsShooting && boss.Transform.Position.Z > 65f);

        // 125 units of road at 3 a second: about 41.7 s, a spawn each 4 s and a frame.
        Assert.InRange(spawnTimes.Count, 9, 10);
        for (var i = 1; i < spawnTimes.Count; i++)
        {
            // A rate of 0.25 a second means 4 s between spawns; the extra tenth allows for the
            // frame in which the timer runs out.
            Assert.InRange(spawnTimes[i] - spawnTimes[i - 1], 4f, 4.1f);
        }

        // The gate stays lit for two seconds after each spawn.
        Assert.InRange(gateShown.Count(t => t >= spawnTimes[0] && t < spawnTimes[0] + 2.5f) * Step, 1.95f, 2.05f);

        // Standing, it spawns no more and keeps firing.
        battle.Run(12f);
        Assert.Equal(units, battle.Field.Length - 1 + battle.Enemies.EnemyKilled.Count);
        Assert.True(boss.Guns[0].IsShooting);
        Assert.True(boss.RocketLaunchers[0].IsShooting);
    }

    [Fact]
    public void Each_unit_takes_a_hundredth_of_the_coins_the_boss_still_holds_and_a_hundredth_of_its_health()
    {
        var unit = BattleData.Enemy(EnemyAttackType.Gunner);
        var data = Boss(spawnRate: 0.25f, unit: unit, stop: 15f);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(data, 5000, coins: 1000, stars: 3)));
        battle.Invulnerable();
        battle.RunToPlay();
        var boss = (NormalBoss)battle.Field[0];
        // With 4 s between spawns, two units need a little over 8 s.
        Assert.True(battle.RunUntil(() => battle.Field.Length == 3, 10f));

        var (first, second) = (battle.Field[1], battle.Field[2]);
        Assert.Equal(unit.Name, first.GameObject.Name);
        // The first unit takes 1% of 1000, which is 10 and leaves 990; the second takes 1% of
        // that, 9.9, and leaves 980.1. Stars stay with the boss.
        Assert.Equal(10, first.Reward.GetAReward(RewardType.Coin)!.mCoinAmount, 6);
        Assert.Equal(9.9, second.Reward.GetAReward(RewardType.Coin)!.mCoinAmount, 6);
        Assert.Null(first.Reward.GetAReward(RewardType.Star));
        Assert.Equal(1000 * 0.99 * 0.99, boss.Reward.GetAReward(RewardType.Coin)!.mCoinAmount, 3);
        Assert.Equal(3, boss.Reward.GetAReward(RewardType.Star)!.Count);
        // A hundredth of the boss's 5000.
        Assert.All([first, second], u => Assert.Equal(50, u.MaxHealthValue));

        // Its death kills its units too, and the boss pays what it kept.
        boss.GetDamage(1e9, AttackEffect.Nothing);
        Assert.Empty(battle.Field);
        // 980.1 + 10 + 9.9 = 1000: spawning moves coins from the boss to its units but does not
        // create any.
        Assert.Equal(1000 * 0.99 * 0.99 + 10 + 9.9, (double)battle.Battle.RewardOfGame.Coin, 2);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(0.25f, false)]
    public void A_boss_with_nothing_to_spawn_or_no_spawn_rate_spawns_nothing_and_keeps_its_coins(float rate, bool withUnit)
    {
        // The first two rows have a unit but no usable rate, the third a rate but no unit; either
        // lack alone must stop the spawning.
        var data = Boss(spawnRate: rate, unit: withUnit ? BattleData.Enemy() : null);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(data, 5000, coins: 1000)));
        battle.RunToPlay();
        // Long enough for several spawns at a rate of 0.25, so an empty result is not just a
        // matter of waiting.
        battle.Run(20f);

        var boss = Assert.Single(battle.Field);
        Assert.Equal(1000, boss.Reward.GetAReward(RewardType.Coin)!.mCoinAmount);
    }

    [Fact]
    public void The_boss_speaker_shows_once_when_the_health_first_drops_below_a_third_and_the_boss_ignores_emp()
    {
        var data = Boss(guns: 1, rockets: 1);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(data, 900)));
        battle.Invulnerable();
        battle.RunToPlay();
        var boss = (NormalBoss)battle.Field[0];
        // Drops whatever was shown while the battle started, so the list below holds only calls
        // caused by the damage.
        Feedback.Log.Clear();

        // 900 − 599 = 301, just above the third of 300. The next 2 bring it to 299 and show the
        // speaker; the 100 after that leave 199 and must not show it again.
        boss.GetDamage(599, AttackEffect.Nothing);
        battle.Frames(2);
        Assert.Empty(Feedback.Log.Calls);
        boss.GetDamage(2, AttackEffect.Nothing);
        battle.Frames(2);
        boss.GetDamage(100, AttackEffect.Nothing);
        battle.Frames(2);
        Assert.Equal(["ShowCaracter Chitler"], Feedback.Log.Calls);

        Assert.True(battle.RunUntil(() => boss.RocketLaunchers[0].IsShooting, 40f));
        // The EMP would last 5 s, so three frames later it would still silence an enemy that obeys
        // it.
        boss.GetAttack(0, 0, AttackEffect.Emp, 5f, 0f, true);
        battle.Frames(3);
        Assert.True(boss.RocketLaunchers[0].IsShooting);
    }

    // ---- The bomber plane ---------------------------------------------------------------------------

    [Fact]
    public void A_bomber_plane_strafes_between_the_far_and_the_middle_line_falls_silent_under_emp_and_leaves_unpaid_after_its_bomb()
    {
        // An unarmed boss with a million health keeps the battle going after the plane has left,
        // and adds no damage of its own to the count at the end.
        var keeper = Boss();
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(Bomber(), 1000, coins: 5), BattleData.Info(keeper, 1e6)));
        battle.RunToPlay();
        var plane = Assert.IsType<BomberPlane>(battle.Field[0]);
        Assert.Equal(StageFixtures.Layout.NearLine, plane.Target.Z);
        Assert.InRange(plane.Target.X, -10f, 9f);
        Assert.Equal(6, plane.Guns[0].Damage);

        var firing = new List<float>();
        var empDone = false;
        var silentUnderEmp = true;
        while (plane.IsAlive)
        {
            battle.Host.Frame(1f / 60f);
            var z = plane.Transform.Position.Z;
            if (plane.Guns[0].IsShooting)
            {
                firing.Add(z);
            }

            // Checked before the EMP is given in the same pass, so the frame of the hit itself is
            // not judged.
            if (empDone && plane.EnemyAttackEffect.IsAnyEmpAvailable() && plane.Guns[0].IsShooting)
            {
                silentUnderEmp = false;
            }

            // The flag gives the EMP once, on the first frame below depth 80; the plane then flies
            // on without firing for half a second.
            if (!empDone && z < 80f)
            {
                empDone = true;
                plane.GetAttack(0, 0, AttackEffect.Emp, 0.5f, 0f, true);
            }
        }

        Assert.True(silentUnderEmp);
        Assert.InRange(firing.Max(), 99f, 100f);
        Assert.InRange(firing.Min(), 49.5f, 51f);
        Assert.Contains(firing, z => z < 70f);
        // The silent stretch begins just below 80, where the EMP hit. Only the part from 79 to 74
        // is checked, which leaves room for the frame at either end, and the line above shows that
        // firing resumes below 70.
        Assert.DoesNotContain(firing, z => z is < 79f and > 74f);

        Assert.False(plane.Guns[0].IsShooting);
        Assert.Equal(EnemyState.BackInPool, plane.State);
        // A plane that has dropped its bomb goes back to the pool without counting as a kill,
        // hence no coins although it carried 5.
        Assert.Empty(battle.Enemies.EnemyKilled);
        // Gives shots still under way time to land before the health is read.
        battle.Run(1.05f);

        // The bomb's 25 and the strafing's shots of 6.
        var lost = 200 - battle.Health;
        // From 200, a bomb and five shots lose 25 + 5 × 6 = 55. More than 25 is required, so at
        // least one strafing shot must have hit.
        Assert.True(lost > 25 && (lost - 25) % 6 == 0, "lost " + lost);
        Assert.Equal(0, (double)battle.Battle.RewardOfGame.Coin);
    }

    // ---- The armoured carrier -------------------------------------------------------------------------

    [Fact]
    public void A_carrier_pops_its_rocket_launcher_out_at_the_far_line_and_its_gunner_at_its_shooting_depth_each_through_its_own_door()
    {
        var keeper = Boss();
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(Carrier(), 1e6), BattleData.Info(keeper, 1e6)));
        battle.Invulnerable();
        battle.RunToPlay();
        var carrier = Assert.IsType<EnemyArmouredCarrier>(battle.Field[0]);
        Assert.Equal(70f, carrier.ShootingDistance);

        Assert.True(battle.RunUntil(() => carrier.RocketLauncherBusy, 40f));
        Assert.InRange(carrier.Transform.Position.Z, 98f, 100f);
        // The door is noted while the launcher is busy, because the checks after it has gone back
        // in still need the index.
        var door = carrier.RocketLauncherDoor;
        var launcher = carrier.RocketLauncher!;
        Assert.True(carrier.DoorsAnimator[door].IsOpen);
        // The door opens first; the launcher waits behind it at the door's pose.
        Assert.False(launcher.IsOut);
        Assert.Equal(carrier.Poses[door].Position, launcher.Transform.Position);

        // Door open, 0.3 s; out, 1 s; one rocket of 6; 1.5 s; back in, 0.2 s; door shut.
        var bullets = battle.Enemies.BulletInWarFare.Count;
        // Elapsed time goes 0.25, 0.35, 1.25, 1.35, 2.75, 2.85, 3.05 s. The changes are due at 0.3
        // (out), 1.3 (rocket), 2.8 (in) and 3.0 (door shut), so each falls between two checks.
        battle.Run(0.25f);
        Assert.False(launcher.IsOut);
        battle.Run(0.1f);
        Assert.True(launcher.IsOut);
        battle.Run(0.9f);
        Assert.Equal(bullets, battle.Enemies.BulletInWarFare.Count);
        battle.Run(0.1f);
        var rocket = battle.Enemies.BulletInWarFare[^1];
        Assert.Equal(bullets + 1, battle.Enemies.BulletInWarFare.Count);
        Assert.Equal(6, rocket.Damage);
        battle.Run(1.4f);
        Assert.True(launcher.IsOut);
        battle.Run(0.1f);
        Assert.False(launcher.IsOut);
        Assert.True(carrier.DoorsAnimator[door].IsOpen);
        battle.Run(0.2f);
        Assert.False(carrier.DoorsAnimator[door].IsOpen);
        Assert.False(carrier.RocketLauncherBusy);

        // The gunner comes out at depth 70 (sooner or later, by the carrier's speed), through the other door.
        Assert.True(battle.RunUntil(() => carrier.GunnerBusy, 40f));
        Assert.InRange(carrier.Transform.Position.Z, 68f, 70f);
        // If the launcher is idle it holds no door, and −2 is used as a value no door index can
        // equal.
        Assert.NotEqual(carrier.RocketLauncherBusy ? carrier.RocketLauncherDoor : -2, carrier.GunnerDoor);
        // Past the 0.3 s for the door and the 1 s outside, so the last bullet is the gunner's,
        // worth 2 and not the rocket's 6.
        battle.Run(1.35f);
        Assert.Equal(2, battle.Enemies.BulletInWarFare[^1].Damage);
    }

    [Fact]
    public void A_carrier_pops_up_every_ten_seconds_in_reach_and_nothing_while_an_emp_lasts()
    {
        var keeper = Boss();
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(Carrier(), 1e6), BattleData.Info(keeper, 1e6)));
        battle.Invulnerable();
        battle.RunToPlay();
        var carrier = (EnemyArmouredCarrier)battle.Field[0];
        // Stops just before the far line at 100, so the EMP is already active when the launcher
        // falls due.
        Assert.True(battle.RunUntil(() => carrier.Transform.Position.Z < 100.5f, 40f));
        carrier.GetAttack(0, 0, AttackEffect.Emp, 3f, 0f, true);
        battle.Run(2.9f);
        Assert.False(carrier.RocketLauncherBusy);
        // 2.9 s have passed of the 3 s EMP, so the launcher has to start within the next 0.2 s:
        // the turn is held back, not skipped.
        Assert.True(battle.RunUntil(() => carrier.RocketLauncherBusy, 0.2f));

        // Done after 3 s; the next one 10 s after the first.
        battle.Run(9.9f);
        // Counted from the start of the first pop-up: still idle at 9.9 s, busy again at 10.05 s.
        Assert.False(carrier.RocketLauncherBusy);
        battle.Run(0.15f);
        Assert.True(carrier.RocketLauncherBusy);
    }

    [Fact]
    public void A_carrier_without_a_free_door_tries_again_the_next_frame_and_a_removed_carrier_shuts_everything()
    {
        var keeper = Boss();
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(Carrier(doors: 1), 1e6), BattleData.Info(keeper, 1e6)));
        battle.Invulnerable();
        battle.RunToPlay();
        var carrier = (EnemyArmouredCarrier)battle.Field[0];

        // The rocket launcher holds the one door; the gunner, due at 70, waits for it.
        Assert.True(battle.RunUntil(() => carrier.RocketLauncherBusy, 40f));
        // Moves the carrier past depth 70 while the launcher still holds the door, so that the
        // gunner becomes due in that time.
        carrier.Transform.Position = carrier.Transform.Position with { Z = 69f };
        // The navigator keeps its own position, so it is warped along with the transform.
        carrier.Navigator!.Warp(carrier.Transform.Position);
        battle.Frames(2);
        Assert.False(carrier.GunnerBusy);
        Assert.True(battle.RunUntil(() => !carrier.RocketLauncherBusy, 3.1f));
        // One frame is enough, since the gunner asks again each frame and does not wait out
        // another ten seconds.
        battle.Frames(1);
        Assert.True(carrier.GunnerBusy);
        Assert.Equal(0, carrier.GunnerDoor);

        // After 0.5 s the door is open and the gunner is out, so the removal has something to
        // shut.
        battle.Run(0.5f);
        carrier.GetDamage(1e9, AttackEffect.Nothing);
        Assert.Equal(0, carrier.DoorsInUse);
        Assert.False(carrier.GunnerBusy);
        Assert.False(carrier.DoorsAnimator[0].IsOpen);
        Assert.False(carrier.Gunner!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_removed_boss_or_bomber_stops_every_gun()
    {
        var data = Boss(guns: 2, rockets: 1, stop: 15f);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(Bomber(), 1000), BattleData.Info(data, 1e6)));
        battle.Invulnerable();
        battle.RunToPlay();
        var plane = (BomberPlane)battle.Field[0];
        // Both enemies must be on the field and the plane firing, otherwise the silence after its
        // death would prove nothing.
        Assert.True(battle.RunUntil(() => battle.Field.Length == 2 && plane.Guns[0].IsShooting, 20f));
        var boss = (NormalBoss)battle.Field[1];
        // Depth 60 is inside both ranges, the rockets' 100 and the guns' 50 + 15 = 65, so every
        // weapon of the boss fires.
        boss.Transform.Position = new Vector3(0f, 0f, 60f);
        boss.Navigator!.Warp(boss.Transform.Position);
        battle.Frames(2);
        Assert.All(boss.Guns.Concat(boss.RocketLaunchers), gun => Assert.True(gun.IsShooting));

        plane.GetDamage(1e9, AttackEffect.Nothing);
        // No frame is run after the damage, so the guns must stop within the call that removes the
        // enemy.
        Assert.False(plane.Guns[0].IsShooting);
        boss.GetDamage(1e9, AttackEffect.Nothing);
        Assert.All(boss.Guns.Concat(boss.RocketLaunchers), gun => Assert.False(gun.IsShooting));
    }
}
