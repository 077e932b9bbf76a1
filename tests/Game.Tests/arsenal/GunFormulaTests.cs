namespace BoltBarrage.Game.Tests.arsenal;

public class GunFormulaTests
{
    // Damage per second of a level, the derived fire rate, and the damage one bullet carries.
    [Theory]
    [InlineData(true, 10, 1, 8f, 1, 0f, 0f, 10.0, 8.0)]
    [InlineData(true, 10, 11, 8f, 1, 0f, 0f, 16.105987606, 8.08)]          // 10 × 1.035^10 + 0.2 × 10
    [InlineData(false, 15, 3, 2f, 3, 0f, 0f, 19.068375, 2.004)]          // (0.1 × 2 + 1.035^2) × 15
    [InlineData(false, 15, 0, 2f, 1, 0f, 0f, 0.0, 1.998)]                // not owned: no damage
    [InlineData(true, 10, 1, 8f, 1, 0.1f, 0.2f, 13.0, 8.0)]              // the main gun takes both bonuses
    [InlineData(false, 10, 1, 1f, 1, 0.1f, 0.2f, 11.0, 1.0)]             // a side gun only the general one
    public void A_level_gives_its_damage_fire_rate_and_damage_per_bullet(
        bool main, double baseDps, int level, float baseRate, int bullets, float damageBonus, float mainBonus, double dps, double rate)
    {
        using var scope = new ArsenalScope();
        BonuseStatManager.ChangeBonusStat(BonusStatType.DamageAmplifire, damageBonus);
        BonuseStatManager.ChangeBonusStat(BonusStatType.MainGunDamageAmplifier, mainBonus);
        var definition = main
            ? TestGuns.MainGun(baseRate, baseDps, level)
            : TestGuns.Side(GunType.Cannon, fireRate: baseRate, bulletsPerShot: bullets, baseDps: baseDps, level: level);
        var manager = scope.Arm(definition);
        var gun = manager.GetGunWithType(definition.Type)!;

        gun.GunProperty.SetData(gun);

        Assert.Equal(dps, gun.Dps, 6);
        Assert.Equal(rate, gun.GunProperty.FireRate, 4);
        var perBullet = dps == 0 ? 0 : dps / rate / bullets;
        Assert.Equal(perBullet, (double)gun.GunProperty.Damage, 3);
    }

    [Fact]
    public void The_battle_boosts_raise_the_fire_rate_and_the_damage_a_hit_does()
    {
        using var scope = new ArsenalScope();
        var battle = scope.Battle();
        BonuseStatManager.ChangeBonusStat(BonusStatType.FireRateAmplifier, 0.2f);
        var gun = scope.Arm(TestGuns.Side(GunType.Sniper, fireRate: 2f, baseDps: 10)).GetGunWithType(GunType.Sniper)!;
        gun.GunProperty.SetData(gun);

        battle.ChangeFirerateBoost(50f);
        Assert.Equal(2f * 1.5f * 1.2f, gun.FireRate, 4);
        battle.ChangeFirerateBoost(0f);
        Assert.Equal(2f * 1.2f, gun.FireRate, 4);

        // The damage boost is the enemy's to apply, per hit: the record's damage does not change.
        battle.ChangeDamageBoost(100f);
        var enemy = scope.Enemy(new System.Numerics.Vector3(0f, 0f, 60f), health: 100);
        var shot = new BulletProperty();
        shot.CopyFrom(gun.GunProperty);
        enemy.GetAttack(shot);
        Assert.Equal(5.0, (double)gun.GunProperty.Damage, 4);
        Assert.Equal(100 - (5.0 * 2), enemy.CurrentHealthValue, 3);
    }

    // Volley times after the start (seconds): one interval first; bullets of a volley 0.2 s apart,
    // the gap after the last counted against the interval; a volley longer than the interval is
    // followed by the next one a frame later. Each bullet leaves in the first frame at or after its
    // time.
    [Theory]
    [InlineData(1, 2f, new[] { 0.5, 1.0, 1.5, 2.0 })]
    [InlineData(3, 1f, new[] { 1.0, 1.2, 1.4, 2.0, 2.2, 2.4 })]
    [InlineData(6, 2f, new[] { 0.5, 0.7, 0.9, 1.1, 1.3, 1.5, 1.71, 1.91 })]
    public void A_gun_fires_its_volleys_on_time(int bullets, float rate, double[] expected)
    {
        using var scope = new ArsenalScope();
        var gun = scope.Arm(TestGuns.Side(GunType.Grenadelauncher, fireRate: rate, bulletsPerShot: bullets, speed: 1f, range: 1000f))
            .GetGunWithType(GunType.Grenadelauncher)!;

        const float frame = 0.01f;
        var start = Engine.Clock.Time;
        gun.StartShooting();
        var times = new List<double>();
        var seen = Bullet.ActiveCount;
        while (times.Count < expected.Length && Engine.Clock.Time - start < 5)
        {
            scope.Host.Frame(frame);
            for (; seen < Bullet.ActiveCount; seen++)
            {
                times.Add(Engine.Clock.Time - start);
            }
        }

        Assert.Equal(expected.Length, times.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(times[i], expected[i] - 1e-4, expected[i] + frame + 1e-4);
        }
    }
    // A gun owes at most one frame's worth of shots: neither a rate above the frame rate that then
    // falls, nor a frame cut short at its limit, is paid back later as a burst.
    [Fact]
    public void A_gun_keeps_its_rhythm_and_never_fires_a_backlog()
    {
        using var scope = new ArsenalScope();
        var battle = scope.Battle();
        var gun = scope.Arm(TestGuns.Side(GunType.Sniper, fireRate: 10f, speed: 1f, range: 1000f)).GetGunWithType(GunType.Sniper)!;
        const float frame = 1f / 60f;
        int ShotsOver(float seconds)
        {
            var before = Bullet.ActiveCount;
            for (var i = 0; i < (int)MathF.Round(seconds / frame); i++)
            {
                scope.Host.Frame(frame);
            }

            return Bullet.ActiveCount - before;
        }

        battle.ChangeFirerateBoost(900f);
        gun.StartShooting();
        Assert.InRange(ShotsOver(2f), 115, 121);
        battle.ChangeFirerateBoost(0f);
        Assert.InRange(ShotsOver(1f), 9, 11);

        scope.Host.Frame(1f);
        Assert.InRange(ShotsOver(1f), 10, 12);
    }

    // The main gun starts and stops with the crosshair's lock. A lock that comes and goes every
    // few frames (a shaking camera over an enemy's edge) keeps the wait it had, so the gun fires in
    // proportion to the time it is locked, and never faster than its rate however it is started.
    [Theory]
    [InlineData(3, 2, 6f, 24, 29)]     // locked 3 frames of 5 at 8/s: 3.6 s locked, about 28 shots
    [InlineData(1, 1, 6f, 20, 25)]     // started every other frame: half the time locked
    [InlineData(600, 0, 6f, 47, 48)]   // held throughout: the plain rate, the first after one interval
    [InlineData(1, 59, 6f, 0, 1)]      // a tap each second: each waits out the rest of the interval
    public void A_flickering_lock_keeps_its_wait_and_never_beats_the_rate(int onFrames, int offFrames, float seconds, int atLeast, int atMost)
    {
        using var scope = new ArsenalScope();
        var gun = scope.Arm(TestGuns.Side(GunType.Sniper, fireRate: 8f, speed: 1f, range: 1000f)).GetGunWithType(GunType.Sniper)!;
        const float frame = 1f / 60f;
        var before = Bullet.ActiveCount;
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
        {
            var locked = i % (onFrames + offFrames) < onFrames;
            if (locked && !gun.IsShooting)
            {
                gun.StartShooting();
            }
            else if (!locked && gun.IsShooting)
            {
                gun.StopShooting();
            }

            scope.Host.Frame(frame);
        }

        var shots = Bullet.ActiveCount - before;
        Assert.InRange(shots, atLeast, atMost);
    }
}
