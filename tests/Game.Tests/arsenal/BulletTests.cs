/*
 * Checks how a bullet flies, ends, damages, ricochets and returns to its pool. Each test opens an
 * ArsenalScope, arms it with a main gun and often one side gun, and takes a live bullet through
 * Launch. From there it either advances frames, so that flight and physics run by themselves, or
 * calls Contact directly, so that the order of touches is fixed. Arm has to come before Launch,
 * because Launch looks the gun up in the scope's GunManager. Pool and active counts are static on
 * BulletManager and Bullet, so tests compare them with a reading taken after the shot.
 */
using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.arsenal;

public class BulletTests
{
    /// <summary>
    /// Works out at 0.02 s here: at speed 50 a single step covers the 1 unit asserted as Travelled.
    /// </summary>
    private const float Step = GameClock.PhysicsStepSeconds;

    // One physics step of each kind of flight, from a muzzle at (0, 5, 0) facing down the field,
    // with an enemy ahead and off to the right.
    [Theory]
    [InlineData(BulletType.Normal)]
    [InlineData(BulletType.PassedEnemy)]
    [InlineData(BulletType.Induction)]
    [InlineData(BulletType.HitSeek)]
    [InlineData(BulletType.Wave)]
    public void A_bullet_flies_a_step_at_a_time_by_its_kind(BulletType type)
    {
        using var scope = new ArsenalScope();
        scope.Arm(TestGuns.MainGun(), TestGuns.Side(GunType.Cannon, bullet: type, speed: 50f));
        var enemy = scope.Enemy(new Vector3(40f, 5f, 100f));
        var (bullet, muzzle) = Launch(scope, GunType.Cannon);

        scope.Host.Frame(Step);

        // 50 units a second for 0.02 s puts the bullet at (0, 5, 1), whatever its kind. Even the
        // steering kinds go straight on this step, because steering changes only the heading that
        // the next step will use.
        var expected = muzzle.Position + (Vector3.UnitZ * 50f * Step);
        Assert.True(Vector3.Distance(expected, bullet.Transform.Position) < 1e-4f, $"at {bullet.Transform.Position}");
        Assert.Equal(1f, bullet.Travelled, 4);
        // It faces the way it moved; where it steers shows in its heading for the next step.
        Assert.Equal(Vector3.UnitZ, bullet.Transform.Forward);
        // The heading is kept apart from the transform's rotation, so the two can differ between
        // steps: Forward above still shows the old direction while this may already point
        // elsewhere.
        var heading = Vector3.Transform(Vector3.UnitZ, bullet.Heading);
        var towardEnemy = Vector3.Normalize(enemy.EnemyCenter - bullet.Transform.Position);
        switch (type)
        {
            // Induction turns all the way at once: after a single step its heading is already on
            // the enemy's centre, within about a degree.
            case BulletType.Induction:
                Assert.True(Vector3.Dot(heading, towardEnemy) > 0.9999f);
                break;
            case BulletType.HitSeek:
                // The first step picks the front-most enemy; the turning starts on the next, 70° a second at most.
                Assert.Same(enemy, bullet.SeekEnemy);
                Assert.Equal(Vector3.UnitZ, heading);
                // The enemy is about 22° off to the side, so the turn rate is what limits this
                // step: 70° a second for 0.02 s gives 1.4°.
                scope.Host.Frame(Step);
                heading = Vector3.Transform(Vector3.UnitZ, bullet.Heading);
                Assert.Equal(70f * Step, MathF.Acos(Vector3.Dot(Vector3.UnitZ, heading)) * MathUtil.Rad2Deg, 2);
                break;
            case BulletType.Wave:
                // A wave widens by one unit a second in width and height, here from 1 to 1.02,
                // while its length stays 1.
                Assert.Equal(new Vector3(1f + Step, 1f + Step, 1f), bullet.Transform.LocalScale);
                Assert.Equal(Vector3.UnitZ, heading);
                break;
            default:
                Assert.Equal(Vector3.UnitZ, heading);
                break;
        }
    }

    /// <summary>
    /// At speed 100 a step covers 2 units, so a range of 6 is used up on the third step. Destroyed
    /// is set then, but Retiring only follows on the fourth, which is why the two flags are checked
    /// separately.
    /// </summary>
    [Fact]
    public void A_bullet_at_its_range_flies_one_step_more_shows_its_end_and_goes_back_to_its_pool()
    {
        using var scope = new ArsenalScope();
        scope.Arm(TestGuns.MainGun(), TestGuns.Side(GunType.Sniper, speed: 100f, range: 6f));
        var template = scope.Guns!.GetGunWithType(GunType.Sniper)!.BulletPrfab!;
        var (bullet, _) = Launch(scope, GunType.Sniper);
        // The pool was sized for the gun before the shot; the shot is the one taken from it.
        var idle = BulletManager.IdleCount(template);
        // The impact copies already idle before the bullet ends, for the comparison at the bottom
        // of the test.
        var impacts = Engine.Pools.ObjectPool.Current.IdleCount(bullet.HitFX!);

        scope.Host.Frame(Step);
        scope.Host.Frame(Step);
        Assert.False(bullet.Destroyed);
        scope.Host.Frame(Step);
        Assert.True(bullet.Destroyed);
        Assert.False(bullet.Retiring);

        scope.Host.Frame(Step);
        Assert.True(bullet.Retiring);
        // Its end shows: an impact copy where the bullet stopped.
        var bursts = new List<ParticleFX>();
        GameObject.FindObjectsOfType(bursts);
        Assert.Contains(bursts, b => b.GameObject.Name.StartsWith(bullet.HitFX!.Name, StringComparison.Ordinal)
            && Vector3.Distance(b.Transform.Position, bullet.Transform.Position) < 0.01f);
        // While retiring, the bullet can touch nothing and its look is hidden, yet it still counts
        // as active and is not in the pool. Reusing it now would cut short the end it is showing.
        Assert.False(bullet.GetComponent<Collider>()!.Enabled);
        Assert.False(bullet.BulletObject!.ActiveSelf);
        Assert.Equal(1, Bullet.ActiveCount);
        Assert.Equal(idle, BulletManager.IdleCount(template));

        // After RetireSeconds the bullet moves from the active count to the idle count, so its
        // pool holds one more than right after the shot.
        scope.Run(Bullet.RetireSeconds);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(0, Bullet.ActiveCount);
        Assert.Equal(idle + 1, BulletManager.IdleCount(template));
        // The look hidden during retiring has to be switched back on, or the next shot of this
        // copy would be invisible. Asking the pool again then returns this very bullet, which
        // shows it is reused rather than replaced.
        Assert.True(bullet.BulletObject.ActiveSelf);
        Assert.Same(bullet, BulletManager.AccuredBullet(template));
        // If impact copies were idle beforehand, there may not be more of them now; with none idle
        // at the start there is nothing to compare.
        Assert.True(impacts == 0 || Engine.Pools.ObjectPool.Current.IdleCount(bullet.HitFX!) <= impacts);
    }

    [Fact]
    public void A_main_gun_bullet_vanishes_without_its_end_when_the_crosshair_lets_go()
    {
        using var scope = new ArsenalScope();
        var manager = scope.Arm(TestGuns.MainGun());
        var (bullet, _) = Launch(scope, GunType.MG);
        // With a target set, a main gun bullet steers onto it within one step, which the dot
        // product below checks. This proves the bullet was following the crosshair before the
        // crosshair lets go.
        manager.SetTarget(new Vector3(0f, 5f, 150f));
        scope.Host.Frame(Step);
        Assert.False(bullet.Retiring);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, bullet.Heading), Vector3.Normalize(manager.Target!.Position - bullet.Transform.Position)) > 0.9999f);

        // An unchanged tracked count after the bullet retires means no impact copy was added to
        // the pool, in contrast to a bullet that ends at its range.
        var before = Engine.Pools.ObjectPool.Current.TrackedCount;
        manager.ResetTarget();
        scope.Host.Frame(Step);
        Assert.True(bullet.Retiring);
        Assert.Equal(before, Engine.Pools.ObjectPool.Current.TrackedCount);
    }

    /// <summary>
    /// The burst has a radius of 3 around z 59.5 to 60. With boxes one unit wide, the enemy 2.5 to
    /// the side overlaps it and the one at z 66 does not. The last two start 20 units away and are
    /// moved in later, one during the burst and one after it.
    /// </summary>
    [Fact]
    public void An_area_hit_damages_everything_it_touches_for_half_a_second_once_and_unboosted()
    {
        using var scope = new ArsenalScope();
        var battle = scope.Battle();
        // The boost is in force before the gun fires, so an area hit that wrongly used it would
        // take off more than the plain 40 checked below.
        battle.ChangeDamageBoost(100f);
        scope.Arm(TestGuns.MainGun(), TestGuns.Side(GunType.Bazooka, aoe: 3f, baseDps: 40, fireRate: 1f));
        var struck = scope.Enemy(new Vector3(0f, 0f, 60f), size: 1f);
        var beside = scope.Enemy(new Vector3(2.5f, 0f, 60f), size: 1f);
        var away = scope.Enemy(new Vector3(0f, 0f, 66f), size: 1f);
        var late = scope.Enemy(new Vector3(-20f, 0f, 60f), size: 1f);
        var tooLate = scope.Enemy(new Vector3(20f, 0f, 60f), size: 1f);
        var (bullet, _) = Launch(scope, GunType.Bazooka);
        bullet.Transform.Position = new Vector3(0f, 0f, 59.5f);

        // Calling Contact directly makes the burst start at a known moment, and its first damage
        // is dealt inside this call, before any frame runs.
        bullet.Contact(struck.GetComponent<Collider>()!);

        // The struck enemy takes the burst, not the bullet: no flash, no boost.
        Assert.False(struck.IsFlashing);
        Assert.Equal(1000 - 40, struck.CurrentHealthValue, 6);
        Assert.Equal(1000 - 40, beside.CurrentHealthValue, 6);
        Assert.Equal(1000, away.CurrentHealthValue);

        scope.Run(0.2f);
        // 0.2 s into the burst, so this enemy is still hurt. The struck one stays at 960 although
        // it has been inside all along: the burst remembers whom it has damaged.
        late.Transform.Position = new Vector3(1f, 0f, 61f);
        scope.Run(0.2f);
        Assert.Equal(1000 - 40, late.CurrentHealthValue, 6);
        Assert.Equal(1000 - 40, struck.CurrentHealthValue, 6);

        scope.Run(0.2f);
        // By now 0.6 s have passed and the half second is over, so standing in the same place
        // costs nothing.
        tooLate.Transform.Position = new Vector3(-1f, 0f, 60f);
        scope.Run(0.2f);
        Assert.Equal(1000, tooLate.CurrentHealthValue);
    }

    // A direct hit carries the gun's lasting effect with its time, tick, slowing and EMP.
    [Theory]
    [InlineData(AttackEffect.Poison, 3f, 0f, false, 0.3f)]
    [InlineData(AttackEffect.Freeze, 2f, 0.5f, false, 0f)]
    [InlineData(AttackEffect.Emp, 3f, 0f, true, 0f)]
    [InlineData(AttackEffect.Bash, 1.5f, 0f, false, 0.2f)]
    public void A_hit_leaves_the_guns_effect_on_the_enemy(AttackEffect effect, float duration, float slowing, bool emp, float dpsShare)
    {
        using var scope = new ArsenalScope();
        // A fire rate of 2 keeps two figures apart: a shot does 20 / 2 = 10 damage, while the
        // lasting effect is a share of the full 20. Poison at 0.3 therefore ticks at 6 a second,
        // not 3.
        scope.Arm(TestGuns.MainGun(), TestGuns.Side(
            GunType.AcidGun, baseDps: 20, fireRate: 2f, effect: effect, effectDuration: duration, speedReduction: slowing, emp: emp, effectDps: dpsShare));
        var enemy = scope.Enemy(new Vector3(0f, 0f, 60f));
        var (bullet, _) = Launch(scope, GunType.AcidGun);

        bullet.Contact(enemy.GetComponent<Collider>()!);

        var lasting = Assert.Single(enemy.EnemyAttackEffect.Addons);
        Assert.Equal(effect, lasting.EffectType);
        Assert.Equal(duration, lasting.Duration);
        Assert.Equal(slowing, lasting.SpeedReduction);
        Assert.Equal(emp, lasting.Emp);
        Assert.Equal(20 * dpsShare, lasting.DPS, 4);
        Assert.Equal(1000 - 10, enemy.CurrentHealthValue, 4);
        // A direct hit flashes the enemy, unlike an area hit.
        Assert.True(enemy.IsFlashing);
    }

    /// <summary>
    /// Two ricochets make three bullets in all, each with half the damage of the one before: 100,
    /// 50 and 25. Exact health values also prove that no enemy was hit again, since any repeat
    /// would lower them further.
    /// </summary>
    [Fact]
    public void Ricochets_halve_the_damage_never_hit_an_enemy_twice_and_come_from_the_templates_pool()
    {
        using var scope = new ArsenalScope();
        scope.Arm(TestGuns.MainGun(), TestGuns.Side(GunType.TeslaTower, bullet: BulletType.Induction, baseDps: 100, ricochets: 2, speed: 400f));
        var template = scope.Guns!.GetGunWithType(GunType.TeslaTower)!.BulletPrfab!;
        var first = scope.Enemy(new Vector3(0f, 0f, 40f));
        var second = scope.Enemy(new Vector3(10f, 0f, 60f));
        var third = scope.Enemy(new Vector3(-10f, 0f, 80f));
        var (bullet, _) = Launch(scope, GunType.TeslaTower);
        // Launch has already taken one bullet out, so adding it back gives the pool's size before
        // the shot.
        var idle = BulletManager.IdleCount(template) + 1;
        // Starting one unit short of the first enemy lets real collisions drive the whole chain,
        // with no call to Contact.
        bullet.Transform.Position = new Vector3(0f, 0f, 39f);

        scope.Run(1.5f);

        Assert.Equal(1000 - 100, first.CurrentHealthValue, 6);
        Assert.Equal(1000 - 50, second.CurrentHealthValue, 6);
        Assert.Equal(1000 - 25, third.CurrentHealthValue, 6);
        scope.Run(Bullet.RetireSeconds + 0.5f);
        Assert.Equal(0, Bullet.ActiveCount);
        // Everything comes home to the template's pool. If it held fewer than the three bullets
        // this chain needs, it has grown to three; otherwise its size is unchanged.
        Assert.Equal(Math.Max(idle, 3), BulletManager.IdleCount(template));
    }

    [Fact]
    public void A_ricochet_of_a_grown_wave_starts_at_the_templates_size()
    {
        using var scope = new ArsenalScope();
        scope.Arm(TestGuns.MainGun(), TestGuns.Side(GunType.WaveGun, bullet: BulletType.Wave, ricochets: 1, speed: 10f));
        var template = scope.Guns!.GetGunWithType(GunType.WaveGun)!.BulletPrfab!;
        var enemy = scope.Enemy(new Vector3(0f, 0f, 40f));
        // A second enemy gives the ricochet somewhere to go, because the one already hit is ruled
        // out.
        scope.Enemy(new Vector3(0f, 0f, 80f));
        var (wave, _) = Launch(scope, GunType.WaveGun);
        // In one second the wave grows to about twice its width but flies only 10 units, so it is
        // still well short of the enemy at z 40 and has hit nothing yet.
        scope.Run(1f);
        Assert.True(wave.Transform.LocalScale.X > 1.9f);

        wave.Contact(enemy.GetComponent<Collider>()!);

        var ricochet = FindActive(template, except: wave);
        Assert.Same(template, ricochet.Template);
        Assert.Equal(template.Transform.LocalScale, ricochet.Transform.LocalScale);
        Assert.NotSame(wave.Property.HitedEnemies, null);
        // Both bullets hold the same list of hit enemies, not a copy, so a hit by either rules
        // that enemy out for the whole chain. The check before it makes sure they are not merely
        // both null.
        Assert.Same(wave.Property.HitedEnemies, ricochet.Property.HitedEnemies);
    }

    // Contacts may ask for a bullet's end, never call it off; only hits count, by the bullet's kind.
    // A bullet that ends at its first hit is spent by it: a crowd it touches in the same step takes one hit.
    [Theory]
    [InlineData(BulletType.Normal, "Enemy Base", true, 1)]
    [InlineData(BulletType.Normal, "Enemy Other", true, 1)]
    [InlineData(BulletType.HitSeek, "Other Enemy", true, 1)]
    [InlineData(BulletType.Normal, "Base", false, 0)]
    [InlineData(BulletType.PassedEnemy, "Enemy Other Enemy", false, 2)]
    [InlineData(BulletType.Wave, "Enemy Enemy", false, 1)]
    [InlineData(BulletType.MainGun, "Crate Base", true, 0)]
    [InlineData(BulletType.MainGun, "EnemyRocket", true, 0)]
    [InlineData(BulletType.Normal, "Crate EnemyRocket", false, 0)]
    public void Contacts_only_ever_end_a_bullet(BulletType type, string contacts, bool ended, int enemiesHit)
    {
        using var scope = new ArsenalScope();
        var main = type == BulletType.MainGun;
        scope.Arm(TestGuns.MainGun(), TestGuns.Side(GunType.SawGun, bullet: main ? BulletType.Normal : type));
        // The main gun's bullet comes from the MG; the other kinds are put on the side gun, so one
        // scope serves all rows.
        var (bullet, _) = Launch(scope, main ? GunType.MG : GunType.SawGun);
        var enemy = scope.Enemy(new Vector3(0f, 0f, 60f));
        var other = scope.Enemy(new Vector3(5f, 0f, 60f));
        var crate = new GameObject("Crate") { Tag = Bullet.CrateTag };
        var opened = crate.AddComponent<TestCrate>();
        var rocket = EnemyRocket();
        var wall = new GameObject("Wall") { Tag = BattleScenery.BaseTag };
        var quests = scope.Quests;

        // Contacts are delivered in the order written, with no frame between them, as if they all
        // happened in one physics step. Names after the ending contact therefore test that the
        // bullet stays ended and deals no more damage.
        foreach (var name in contacts.Split(' '))
        {
            // The crate and the wall get their collider only when named, so a row that named
            // either one twice would add a second collider to it.
            var collider = name switch
            {
                "Enemy" => enemy.GetComponent<Collider>()!,
                "Other" => other.GetComponent<Collider>()!,
                "Crate" => crate.AddComponent<SphereCollider>(),
                "EnemyRocket" => rocket.GetComponent<Collider>()!,
                _ => wall.AddComponent<SphereCollider>(),
            };
            bullet.Contact(collider);
        }

        Assert.Equal(ended, bullet.Destroyed);
        // This counts enemies hurt, not hits, so on its own it would miss an enemy damaged twice.
        var hurt = (enemy.CurrentHealthValue < 1000 ? 1 : 0) + (other.CurrentHealthValue < 1000 ? 1 : 0);
        Assert.Equal(enemiesHit, hurt);
        // Closes that gap: no more than one bullet's damage may be missing, even when a row names
        // the same enemy twice, as the Wave and PassedEnemy rows do. The tiny margin is for
        // rounding.
        Assert.True(enemy.CurrentHealthValue >= 1000 - (double)bullet.Property.Damage - 1e-9);
        // Crates and rockets answer only to the main gun; a side gun's bullet passes them without
        // effect and without ending.
        var crateHit = main && contacts.Contains("Crate", StringComparison.Ordinal);
        Assert.Equal(crateHit ? 1 : 0, opened.Collected);
        var rocketHit = main && contacts.Contains("EnemyRocket", StringComparison.Ordinal);
        Assert.Equal(!rocketHit, rocket.GetComponent<EnemyBullet>()!.IsAlive);
        Assert.Equal(rocketHit ? 1 : 0, quests.Totals.GetValueOrDefault(QuestType.DestroyRocket));
        Assert.Equal(rocketHit ? 1 : 0, quests.Totals.GetValueOrDefault(QuestType.DestroyRocketInAMatch));
    }

    /// <summary>
    /// The bullet is of the passing kind, so it survives the boss and can go on to the next enemy.
    /// The boss takes damage like any other but does not use up the portal.
    /// </summary>
    [Fact]
    public void A_portal_bullet_works_on_its_first_enemy_but_not_on_a_boss()
    {
        using var scope = new ArsenalScope();
        scope.Arm(TestGuns.MainGun(), TestGuns.Side(GunType.PortalGun, bullet: BulletType.PassedEnemy, portal: true));
        var boss = scope.Enemy(new Vector3(0f, 0f, 60f));
        boss.ArmorType = EnemyArmorType.Boss;
        var enemy = scope.Enemy(new Vector3(5f, 0f, 60f));
        var (bullet, _) = Launch(scope, GunType.PortalGun);
        var portal = Assert.IsType<PortalBullet>(bullet);

        portal.Contact(boss.GetComponent<Collider>()!);
        Assert.False(portal.PortalWorked);
        portal.Contact(enemy.GetComponent<Collider>()!);
        Assert.True(portal.PortalWorked);
        Assert.True(boss.CurrentHealthValue < 1000 && enemy.CurrentHealthValue < 1000);
    }

    /// <summary>A bullet of the gun shot with its record from a muzzle at (0, 5, 0) facing down the field.</summary>
    internal static (Bullet Bullet, Transform Muzzle) Launch(ArsenalScope scope, GunType type)
    {
        // The order matters: SetData fills the gun's record before Shoot reads it, and the pools
        // are sized before a bullet is taken, so idle counts read afterwards are stable. The gun
        // must already be armed in the scope, or the lookup gives nothing to work with.
        var gun = scope.Guns!.GetGunWithType(type)!;
        gun.GunProperty.SetData(gun);
        // As the battle would before its first shot, so no later frame sizes the pools mid-test.
        scope.Guns.SizePoolsForFireRates();
        var muzzle = new GameObject("Muzzle").Transform;
        muzzle.Position = new Vector3(0f, 5f, 0f);
        var bullet = BulletManager.AccuredBullet(gun.BulletPrfab!);
        bullet.Shoot(gun.GunProperty, muzzle);
        return (bullet, muzzle);
    }

    private static Bullet FindActive(Bullet template, Bullet except)
    {
        var all = new List<Bullet>();
        GameObject.FindObjectsOfType(all);
        // Single throws when there is no such bullet or more than one, so this also checks that
        // exactly one other copy is in flight.
        return all.Single(b => b != except && b.Template == template && b.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A live enemy rocket with a trigger collider. Generate is called here because the tests read
    /// IsAlive afterwards and expect it to stay true unless the main gun hits.
    /// </summary>
    private static GameObject EnemyRocket()
    {
        var rocket = new GameObject("Rocket") { Tag = EnemyBulletData.RocketTag };
        var shot = rocket.AddComponent<EnemyBullet>();
        var collider = rocket.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        shot.Generate(new Number(5, 0), rocket.Transform);
        return rocket;
    }

    /// <summary>
    /// Counts its collections, so a crate collected twice would show up as 2 rather than pass
    /// unnoticed.
    /// </summary>
    private sealed class TestCrate : Component, ICrate
    {
        public int Collected { get; private set; }

        public void On_Collect() => Collected++;
    }
}
