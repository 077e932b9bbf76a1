/*
 * Checks the parts of a battle that deal with many objects at once: which layers collide, area
 * blasts, reuse of pooled enemies, and the search for the front-most enemy. The tests run in an
 * ArsenalScope, which supplies the host, guns and enemy manager they use. BattleScaleTests sets up
 * small scenes with known outcomes. NearestEnemyTests instead compares EnemyManager.NearestEnemy
 * with ByTheRule, a plain scan of the same field, while enemies move, leave and arrive.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Game.Tests.arsenal;

namespace BoltBarrage.Game.Tests.battle;

/// <summary>The battle's layers, area blasts on big crowds, and the enemy pool's lookups.</summary>
public class BattleScaleTests
{
    // A trigger ball on the first layer over a solid ball on the second: is the pair reported?
    [Theory]
    [InlineData(BattleLayers.EnemyBullet, BattleLayers.Default, false)]
    [InlineData(BattleLayers.EnemyBullet, BattleLayers.EnemyBullet, false)]
    [InlineData(BattleLayers.PlayerBullet, BattleLayers.Default, true)]
    [InlineData(BattleLayers.MainGunBullet, BattleLayers.Default, true)]
    [InlineData(BattleLayers.MainGunBullet, BattleLayers.EnemyBullet, true)]
    [InlineData(BattleLayers.EnemyBullet, BattleLayers.MainGunBullet, true)]
    [InlineData(BattleLayers.PlayerBullet, BattleLayers.EnemyBullet, false)]
    [InlineData(BattleLayers.PlayerBullet, BattleLayers.PlayerBullet, false)]
    [InlineData(BattleLayers.PlayerBullet, BattleLayers.MainGunBullet, false)]
    [InlineData(BattleLayers.MainGunBullet, BattleLayers.MainGunBullet, false)]
    public void The_collision_matrix_reports_only_pairs_someone_listens_to(int triggerLayer, int otherLayer, bool reported)
    {
        using var scope = new ArsenalScope();
        scope.Arm(TestGuns.MainGun());
        Ball("trigger", triggerLayer, trigger: true);
        // The second ball is solid only on the default layer; on a bullet layer it is a trigger
        // too, so those rows test two triggers against each other.
        Ball("other", otherLayer, trigger: otherLayer != BattleLayers.Default);

        scope.Host.Frame(ArsenalScope.Frame);

        // Both balls share one position and so overlap fully, which leaves the layers alone to
        // decide between one contact and none.
        Assert.Equal(reported ? 1 : 0, Physics.World.ContactCount);
    }

    [Fact]
    public void Bullets_and_enemy_shots_are_built_on_their_layers_and_the_main_gun_still_downs_a_rocket()
    {
        using var scope = new ArsenalScope();
        scope.Arm(TestGuns.MainGun(speed: 100f), TestGuns.Side(GunType.SawGun));
        Assert.Equal(BattleLayers.MainGunBullet, scope.Guns!.MainGun!.BulletPrfab!.GameObject.Layer);
        Assert.Equal(BattleLayers.PlayerBullet, scope.Guns.GetGunWithType(GunType.SawGun)!.BulletPrfab!.GameObject.Layer);
        // The rocket comes from the shipped content, and First throws if no enemy gun there fires
        // a bullet with the rocket tag.
        var rocketData = GameContent.Shipped.Enemies.SelectMany(e => e.Guns).Select(g => g.Bullet).First(b => b.Tag == EnemyBulletData.RocketTag);
        var rocketTemplate = EnemyTemplates.Of(rocketData);
        Assert.Equal(BattleLayers.EnemyBullet, rocketTemplate.GameObject.Layer);

        // A rocket resting in front of a main-gun shot that holds the crosshair's target.
        var enemy = scope.Enemy(new Vector3(0f, 0f, 80f));
        var muzzle = new GameObject("Muzzle").Transform;
        muzzle.Position = new Vector3(0f, 5f, 30f);
        var rocket = scope.Enemies.CreatNewEnemyBullet(rocketTemplate, new Number(5, 0), muzzle);
        // Without speed the rocket stays at depth 30, between the shot's start at 20 and the
        // target at 60.
        rocket.Speed = 0f;
        scope.Guns.SetTarget(new Vector3(0f, 5f, 60f));
        var main = scope.Guns.MainGun;
        main.GunProperty.SetData(main);
        var shot = BulletManager.AccuredBullet(main.BulletPrfab!);
        // One transform serves as both muzzles: it stood at depth 30 to place the rocket and now
        // moves back to 20 for the shot.
        muzzle.Position = new Vector3(0f, 5f, 20f);
        shot.Shoot(main.GunProperty, muzzle);

        scope.Run(0.3f);

        // The shot must destroy the rocket in its path, and the enemy standing behind at depth 80
        // must keep its full health.
        Assert.False(rocket.IsAlive);
        Assert.Equal(1000, enemy.CurrentHealthValue);
    }

    [Fact]
    public void An_area_blast_hits_every_enemy_of_a_crowd_of_200_once()
    {
        using var scope = new ArsenalScope();
        var crowd = new List<Enemy>();
        for (var x = 0; x < 20; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                // Centres the grid on the blast at depth 100 with steps of 1.2. The corners lie
                // 11.4 across and 5.4 deep from the centre, about 12.6 away and so inside the
                // radius of 16; the enemy at 40 across is well outside.
                crowd.Add(scope.Enemy(new Vector3((x - 9.5f) * 1.2f, 0f, 100f + ((z - 4.5f) * 1.2f)), size: 1f));
            }
        }

        var outside = scope.Enemy(new Vector3(40f, 0f, 100f), size: 1f);
        var blast = ArsenalEffects.MakeExplosionRadius(16f, new Number(7, 0), new Vector3(0f, 0f, 100f));
        Assert.NotNull(blast);

        // Runs past the blast's whole lifetime, so that a second hit on the same enemy would have
        // time to show.
        scope.Run(AreaBlast.Seconds + 0.2f);

        // One hit of 7 leaves 993; an enemy hit twice would stand at 986.
        Assert.All(crowd, e => Assert.Equal(1000 - 7, e.CurrentHealthValue, 6));
        Assert.Equal(1000, outside.CurrentHealthValue);
    }

    [Fact]
    public void The_pool_hands_out_the_last_idle_copy_of_the_asked_template_once()
    {
        using var scope = new ArsenalScope();
        var tank = Template("Tank");
        var jeep = Template("Jeep");
        var tanks = Enumerable.Range(0, 3).Select(_ => EnemyPool.NextEnemy(tank)).ToList();
        var aJeep = EnemyPool.NextEnemy(jeep);
        foreach (var enemy in tanks)
        {
            EnemyPool.JobsDone(enemy);
        }

        EnemyPool.JobsDone(aJeep);
        // This copy was already handed back in the loop. The repeat must not enter it twice, so
        // the pool counts 3 tanks and 1 jeep, not 5 copies.
        EnemyPool.JobsDone(tanks[2]);
        Assert.Equal(4, EnemyPool.FreeEnemies);

        // A copy destroyed while idle is passed over.
        GameObject.Destroy(tanks[1].GameObject);
        // The frame lets the destruction take effect before the pool is asked again.
        scope.Host.Frame(ArsenalScope.Frame);

        // The jeep must come out although tanks are idle too, since copies are kept apart by
        // template. The tanks then come back last in, first out: number 2, then 0, with the
        // destroyed 1 skipped.
        Assert.Same(aJeep, EnemyPool.NextEnemy(jeep));
        Assert.Same(tanks[2], EnemyPool.NextEnemy(tank));
        Assert.Same(tanks[0], EnemyPool.NextEnemy(tank));
        // No idle tank is left, so a new copy is made, named like the others. The free count of 0
        // shows that the destroyed copy is no longer counted either.
        var fresh = EnemyPool.NextEnemy(tank);
        Assert.DoesNotContain(fresh, tanks);
        Assert.Equal(tanks[0].GameObject.Name, fresh.GameObject.Name);
        Assert.Equal(0, EnemyPool.FreeEnemies);
    }

    private static Enemy Template(string name)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = EnemyTemplates.EnemyTag;
        var enemy = root.AddComponent<Enemy>();
        root.AddComponent<BoxCollider>();
        return enemy;
    }

    private static void Ball(string name, int layer, bool trigger)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(30f, 40f, 300f);
        var ball = go.AddComponent<SphereCollider>();
        ball.IsTrigger = trigger;
    }
}

/// <summary>The front-most query against the rule written out plainly, on a field that keeps moving.</summary>
public class NearestEnemyTests
{
    /// <summary>
    /// The reference answer: a scan in list order that returns the enemy with the smallest depth
    /// from the start, or null if none qualifies. Depth is signed, so an enemy behind the start has
    /// a negative depth and beats those ahead of it.
    /// </summary>
    private static Enemy? ByTheRule(IReadOnlyList<Enemy> field, float start, EnemyTypeCanAttack type, List<Enemy>? except)
    {
        Enemy? nearest = null;
        var bound = 1_000_000_000f;
        foreach (var enemy in field)
        {
            var kind = type switch
            {
                EnemyTypeCanAttack.Both => true,
                EnemyTypeCanAttack.Land => enemy.MovementType == EnemyMovementType.Grounded,
                EnemyTypeCanAttack.Air => enemy.MovementType == EnemyMovementType.Arial,
                _ => false,
            };
            if (!kind || enemy.OutOfRange || (except != null && except.Contains(enemy)))
            {
                continue;
            }

            var depth = enemy.Transform.Position.Z - start;
            // The strict comparison lets the earlier enemy in the list win a tie. The depth is a
            // float already reduced by the start, so ties include depths that differ only below
            // its precision.
            if (depth < bound)
            {
                bound = depth;
                nearest = enemy;
            }
        }

        return nearest;
    }

    [Fact]
    public void The_front_most_enemy_is_the_one_the_rule_names_with_and_without_hit_lists()
    {
        using var scope = new ArsenalScope();
        // The fixed seed repeats the same field and moves on each run, so a mismatch can be
        // reproduced.
        var random = new Random(23);
        var field = new List<Enemy>();
        for (var i = 0; i < 80; i++)
        {
            // Whole depths make ties; a few stand inside the base's line and are out of range.
            var z = i % 7 == 0 ? 40f : random.Next(i % 5 == 0 ? 5 : 12, 200);
            var movement = i % 3 == 0 ? EnemyMovementType.Arial : EnemyMovementType.Grounded;
            field.Add(scope.Enemy(new Vector3(random.Next(-60, 60), movement == EnemyMovementType.Arial ? 20f : 0f, z), movement: movement));
        }

        // Two depths a hair apart, the nearer spawned later: from far behind they round to one depth,
        // and then the one spawned first wins.
        var first = scope.Enemy(new Vector3(30f, 0f, MathF.BitIncrement(11f)));
        var second = scope.Enemy(new Vector3(-30f, 0f, 11f));
        field.Add(first);
        field.Add(second);

        var start = new GameObject("Muzzle").Transform;
        start.Position = new Vector3(0f, 0f, -1000.3f);
        // At about 1011.3 neighbouring floats are roughly 0.00006 apart, while the two enemies
        // differ by about 0.000001, so their depths come out equal. Measured from 0 they would
        // stay distinct and the second would win.
        Assert.Same(first, ByTheRule(scope.Enemies.EnemiesInWarfare, start.Position.Z, EnemyTypeCanAttack.Land, null));
        // The cast picks the overload, because a bare null would fit the hit list and the armour
        // list alike.
        Assert.Same(first, EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Land, (List<Enemy>?)null));
        Assert.Same(first, EnemyManager.NearestEnemy(start, EnemyTypeCanAttack.Land, (List<Enemy>?)null));
        var hitList = new List<Enemy>();
        var armour = new List<EnemyArmorType> { EnemyArmorType.Boss };
        // Gives the armour filter something to exclude.
        field[5].ArmorType = EnemyArmorType.Boss;
        var checks = 0;
        for (var round = 0; round < 60; round++)
        {
            // Some enemies move, one leaves and a new one comes now and then, and the hit list grows.
            for (var m = 0; m < 5; m++)
            {
                var enemy = field[random.Next(field.Count)];
                // Steps run from -20 to 4, so the field drifts towards the base and changes both
                // its order and who is in range.
                enemy.Transform.Position += new Vector3(0f, 0f, random.Next(-20, 5));
            }

            if (round % 10 == 9)
            {
                // The enemy leaves the battle's list but stays in this local one, so it can still
                // be moved or land in the hit list. That is why the reference scan reads the live
                // list and not this one.
                var gone = field[random.Next(field.Count)];
                scope.Enemies.RemoveEnemyFromWarfareEnemies(gone);
                field.Add(scope.Enemy(new Vector3(0f, 0f, 40f)));
            }

            hitList.Add(field[random.Next(field.Count)]);
            // Clearing after the add means these rounds ask with an empty hit list, which must act
            // like none at all.
            if (round % 15 == 14)
            {
                hitList.Clear();
            }

            // Several questions between moves: the first and the later ones are answered differently inside.
            for (var q = 0; q < 6; q++)
            {
                // Covers a start at the origin, the far one where close depths merge, and random
                // ones from -29.9 to 59.1, which leave some enemies behind the start.
                start.Position = new Vector3(0f, 5f, q switch { 0 => 0f, 1 => -1000.3f, _ => random.Next(-30, 60) + 0.1f });
                foreach (var type in new[] { EnemyTypeCanAttack.Both, EnemyTypeCanAttack.Land, EnemyTypeCanAttack.Air })
                {
                    var live = scope.Enemies.EnemiesInWarfare;
                    Assert.Same(ByTheRule(live, start.Position.Z, type, null), EnemyManager.NearestEnemy(start, type, (List<Enemy>?)null));
                    Assert.Same(ByTheRule(live, start.Position.Z, type, hitList), EnemyManager.NearestEnemy(start, type, hitList));
                    // The armour overload takes kinds instead of enemies, so the reference gets
                    // the bosses now on the field as its exclusion list.
                    var bosses = live.Where(e => e.ArmorType == EnemyArmorType.Boss).ToList();
                    Assert.Same(ByTheRule(live, start.Position.Z, type, bosses), EnemyManager.NearestEnemy(start, type, armour));
                    checks++;
                }
            }
        }

        // 60 rounds of 6 starts and 3 types make 1080 checks; the bound catches loops that have
        // been cut down until they compare little.
        Assert.True(checks > 1000);
    }
}
