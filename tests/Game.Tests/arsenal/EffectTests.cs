/*
 * Checks the battle's visual effects and the damage that goes with some of them: how long a copy
 * shows, which effect a death, mine, crate or perk produces, how many show at once, and when the
 * view shakes. Each test builds a BattleFixture, reaches the managers through their static
 * Instance, triggers an effect and runs the battle for a set time. BattleFixtureCounts then finds
 * the copies showing in the scene by the start of their names. Tests that need a running fight
 * call RunToPlay first, and terrain is set before the effects that depend on it.
 */
using System.Numerics;
using BoltBarrage.Game.Tests.battle;

namespace BoltBarrage.Game.Tests.arsenal;

/// <summary>
/// The tests lean on static managers and pools, so they share a collection, which keeps xUnit from
/// running them in parallel with each other.
/// </summary>
[Collection("Statics")]
public class EffectTests
{
    /// <summary>
    /// A stage with one boss of a billion health, so that no ordinary kill adds effects to those a
    /// test counts.
    /// </summary>
    private static Stage Quiet() => BattleData.Stage(BattleData.Info(BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss), health: 1e9));

    [Fact]
    public void A_showing_lasts_its_own_duration_or_the_templates_and_a_reused_copy_has_the_templates_again()
    {
        using var battle = new BattleFixture(Quiet());
        var fx = FxManager.Instance!;
        var template = fx.NormalExplosion;

        var held = fx.Genrate(template, new Vector3(0f, 0f, 60f), 2f);
        var second = fx.Genrate(template, new Vector3(5f, 0f, 60f));
        Assert.NotSame(held, second);
        Assert.Equal((2f, template.Time), (held.ShowTime, second.ShowTime));

        // Relies on the template's time being clearly under 2 s: the second copy is then over
        // while the held one still shows. The next run brings the total to 2.1 s, just past the
        // held copy's own duration.
        battle.Run(template.Time + 0.1f);
        Assert.False(second.IsShowing);
        Assert.True(held.IsShowing);
        battle.Run(2f - template.Time);
        Assert.False(held.IsShowing);
        Assert.False(held.GameObject.ActiveSelf);

        // The copy comes back from the pool with the template's own lifetime.
        var again = fx.Genrate(template, Vector3.Zero);
        Assert.True(ReferenceEquals(again, held) || ReferenceEquals(again, second));
        Assert.Equal(template.Time, again.ShowTime);
        // Custom durations and reuse do not create extra controllers; the template has one, found
        // by its name.
        Assert.Single(fx.Controlers, c => c.Name == template.GameObject.Name);
    }

    [Theory]
    [InlineData(TerrainType.Land, "Fx.GroundDecal")]
    [InlineData(TerrainType.Water, "Fx.WaterDecal")]
    public void A_ground_death_explodes_by_armour_four_times_in_five_and_leaves_the_terrains_decal(TerrainType terrain, string decal)
    {
        using var battle = new BattleFixture(Quiet());
        var fx = FxManager.Instance!;
        fx.SetTerrainType(terrain);

        // In waves of 20, each wave's explosions gone before the next (fewer than show at once).
        var bangs = 0;
        // Ten waves of 20 give 200 deaths. One in five should be a bang, so about 40 are expected,
        // and the range of 20 to 65 at the end leaves room for chance.
        for (var wave = 0; wave < 10; wave++)
        {
            for (var i = 0; i < 20; i++)
            {
                fx.CreatExplotionForEnemy(new Vector3(0f, 0f, 90f), EnemyArmorType.Heavy);
            }

            // Decals are counted only in the first wave, when none can be left over from an
            // earlier one.
            if (wave == 0)
            {
                Assert.Equal(20, BattleFixtureCounts.Showing(fx, decal));
            }

            Assert.Equal(0, BattleFixtureCounts.Showing(fx, terrain == TerrainType.Water ? "Fx.GroundDecal" : "Fx.WaterDecal"));
            Assert.Equal(0, BattleFixtureCounts.Showing(fx, "Fx.SmallExplosion") + BattleFixtureCounts.Showing(fx, "Fx.NormalExplosion") + BattleFixtureCounts.Showing(fx, "Fx.BossExplosion"));
            var waveBangs = BattleFixtureCounts.Showing(fx, "Fx.Bang");
            // Each death shows exactly one of the two explosions. A sum of 20 in every wave also
            // confirms that the previous wave's have gone.
            Assert.Equal(20, waveBangs + BattleFixtureCounts.Showing(fx, "Fx.BigExplosion"));
            bangs += waveBangs;
            battle.Run(1f);
        }

        Assert.InRange(bangs, 20, 65);
    }

    /// <summary>
    /// Covers three costs in turn: no enemy copied beyond the stocked thirty, no effect copied for
    /// thirty kills, and no memory allocated once the limits are reached.
    /// </summary>
    [Fact]
    public void Stocked_for_its_stream_a_battle_shows_a_burst_of_kills_without_copying_and_past_the_limit_takes_over_the_oldest()
    {
        var heavy = BattleData.Enemy(armor: EnemyArmorType.Heavy);
        using var battle = new BattleFixture(BattleData.StageOf(heavy, 30, health: 1e9));
        battle.Invulnerable();
        battle.RunToPlay();
        var fx = FxManager.Instance!;
        fx.SetTerrainType(TerrainType.Land);
        var at = new Vector3(0f, 0f, 250f);

        // The battle stocked itself for its thirty enemies coming and dying together.
        Assert.Equal(30, EnemyPool.FreeEnemies + battle.Enemies.EnemiesInWarfare.Count);
        // Once all thirty are on the field the pool is empty, so the stock matched the stage
        // exactly.
        Assert.True(battle.RunUntil(() => battle.Enemies.EnemiesInWarfare.Count == 30, 60f));
        Assert.Equal(0, EnemyPool.FreeEnemies);
        var host = BoltBarrage.Engine.EngineHost.Current;
        // Read after the enemies have arrived, so that only copies made for the effects can change
        // it.
        var copies = host.CopiesMade;
        for (var i = 0; i < 30; i++)
        {
            fx.CreatExplotionForEnemy(at, EnemyArmorType.Heavy);
        }

        Assert.Equal(0, host.CopiesMade - copies);
        Assert.Equal(30, BattleFixtureCounts.Showing(fx, "Fx.GroundDecal"));

        // Far more than show at once: the newest show, and a second burst allocates nothing at all.
        for (var burst = 0; burst < 2; burst++)
        {
            // Counts this thread only, so work on other threads cannot disturb the figure.
            // Anything that allocates, such as Showing with its list, must stay outside the
            // measured loop.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                fx.CreatExplotionForEnemy(at, EnemyArmorType.Heavy);
            }

            if (burst == 1)
            {
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }

        // Big explosions and bangs are each held to the burst limit separately. After more than
        // 400 deaths the common kind is sure to be full, while the rarer one is only required to
        // be present and within bounds.
        Assert.Equal(FxManager.MaxDecals, BattleFixtureCounts.Showing(fx, "Fx.GroundDecal"));
        Assert.Equal(FxManager.MaxKillBursts, BattleFixtureCounts.Showing(fx, "Fx.BigExplosion"));
        Assert.InRange(BattleFixtureCounts.Showing(fx, "Fx.Bang"), 1, FxManager.MaxKillBursts);
    }

    [Theory]
    [InlineData(TerrainType.Land, 0)]
    [InlineData(TerrainType.Water, 1)]
    public void A_mine_blast_lasts_a_second_with_a_splash_only_on_water_and_a_crate_bursts_from_the_managers_pools(TerrainType terrain, int splashes)
    {
        using var battle = new BattleFixture(Quiet());
        battle.Invulnerable();
        battle.RunToPlay();
        var fx = FxManager.Instance!;
        // Set before the mine is laid, because the mine is expected to carry this terrain and its
        // splash depends on it.
        fx.SetTerrainType(terrain);
        MineManager.Instance!.GenerateMines(1);
        var mine = MineManager.Instance.Laid[0];
        Assert.Equal(terrain, mine.TypeOfTerrian);

        mine.Explode();
        var blast = BattleFixtureCounts.First(fx, "Fx.MineExplosion");
        Assert.Equal((Mine.EffectSeconds, mine.Transform.Position), (blast.ShowTime, blast.Transform.Position));
        Assert.Equal(splashes, BattleFixtureCounts.Showing(fx, "Fx.WaterSplash"));

        var crate = CrateManager.Instance!.DropChest();
        crate.Generate(new Vector3(-14f, 40f, 5f), new Reward(RewardType.Gem, 1));
        // The crate is due to reach Wait about 40 s after it is generated. Stopping just short and
        // then watching for the change catches its burst while it is still showing.
        battle.Run(39.8f);
        Assert.True(battle.RunUntil(() => crate.State == CrateState.Wait, 0.5f));
        Assert.Equal(1, BattleFixtureCounts.Showing(fx, "Fx.CrateExplosion"));

        // Done, every copy is back in its pool.
        battle.Run(1f);
        Assert.Equal(0, BattleFixtureCounts.Showing(fx, "Fx.MineExplosion") + BattleFixtureCounts.Showing(fx, "Fx.WaterSplash") + BattleFixtureCounts.Showing(fx, "Fx.CrateExplosion"));
        Assert.True(BoltBarrage.Engine.Pools.ObjectPool.Current.IdleCount(FxTemplates.MineExplosion.GameObject) >= 1);
    }

    [Fact]
    public void The_area_burst_hurts_each_enemy_inside_once_over_its_half_second_and_none_outside()
    {
        // Three walkers and a boss. The boss is left out below by its armour, so only the walkers
        // are placed and measured.
        var walker = BattleData.Enemy(EnemyAttackType.Gunner, EnemyArmorType.Normal);
        using var battle = new BattleFixture(BattleData.Stage(BattleData.Info(walker, 1000), BattleData.Info(walker, 1000), BattleData.Info(walker, 1000), BattleData.Info(BattleData.Enemy(EnemyAttackType.Boss, EnemyArmorType.Boss), 1e9)));
        battle.Invulnerable();
        battle.RunToPlay();
        Assert.True(battle.RunUntil(() => battle.Field.Length == 4, 10f));
        var walkers = new List<MovingEnemy>();
        foreach (var enemy in battle.Field)
        {
            if (enemy.ArmorType == EnemyArmorType.Normal && enemy is MovingEnemy moving)
            {
                // Stopping the navigator and freezing with full slowing for 30 s pins the walkers
                // for the whole test. The freeze deals no damage, so their health stays at 1000.
                moving.Navigator!.IsStopped = true;
                moving.GetAttack(0, 0, AttackEffect.Freeze, 30f, 1f, false);
                walkers.Add(moving);
            }
        }

        // Two side by side in the burst, the third well outside it; off to the side, out of the crosshair's line.
        var centre = new Vector3(-20f, 0f, 60f);
        Vector3[] places = [centre + new Vector3(-1.5f, 0f, 0f), centre + new Vector3(1.5f, 0f, 0f), centre + new Vector3(40f, 0f, 0f)];
        for (var i = 0; i < 3; i++)
        {
            // Both the navigator and the transform are moved, so that they agree on where the
            // walker stands.
            walkers[i].Navigator!.Warp(places[i]);
            walkers[i].Transform.Position = places[i];
        }

        // With a radius of 6, the walkers 1.5 to either side are inside and the one 40 away is
        // not.
        var blast = FxManager.Instance!.MakeExplosionRadius(6f, new Number(40, 0), centre)!;
        // Past the middle of the burst both are already recorded as damaged. The second run takes
        // it to 1.6 times its length, and 960 rather than less shows that staying inside did not
        // hurt them again.
        battle.Run(AreaBlast.Seconds * 0.6f);
        Assert.Equal(2, blast.Damaged.Count);
        battle.Run(AreaBlast.Seconds);
        Assert.False(blast.Running);
        Assert.Equal((960d, 960d, 1000d), (walkers[0].CurrentHealthValue, walkers[1].CurrentHealthValue, walkers[2].CurrentHealthValue));
    }

    [Theory]
    [InlineData(PerksType.AtomeBomb, "Fx.AtomicBomb")]
    [InlineData(PerksType.Emp, "Fx.EMP")]
    [InlineData(PerksType.AcidRain, "Fx.AcidRain")]
    public void The_perks_blasts_go_off_mid_field_and_the_acid_rain_lasts_the_perks_time(PerksType type, string name)
    {
        using var battle = new BattleFixture(Quiet());
        battle.RunToPlay();
        var holder = new BoltBarrage.Engine.GameObject("Perk");
        Perk perk = type switch
        {
            PerksType.AtomeBomb => holder.AddComponent<AtomeBombPerk>(),
            PerksType.Emp => holder.AddComponent<EmpPerk>(),
            _ => holder.AddComponent<AcidRainPerk>(),
        };
        // Set before the perk is activated, so the rain can take its time from the perk; the other
        // two keep their template's own time.
        perk.BaseDuration = 7f;
        PerkManager.PerkActive(perk);

        var shown = BattleFixtureCounts.First(FxManager.Instance!, name);
        var rain = type == PerksType.AcidRain;
        Assert.Equal(rain ? Vector3.Zero : FxManager.PerkBlastPoint, shown.Transform.Position);
        Assert.Equal(rain ? perk.PerkDuration() : shown.Time, shown.ShowTime);
    }

    [Theory]
    [InlineData(14.9f, true)]
    [InlineData(15f, false)]
    public void An_explosion_within_fifteen_units_of_the_foreground_flashes_the_screen(float depth, bool near)
    {
        using var battle = new BattleFixture(Quiet());
        // Nearness is measured along z from the foreground point, and the limit itself is
        // excluded: 14.9 counts as near, 15 does not.
        var front = battle.Battle.ForGroundPos!.Position.Z;
        Assert.Equal(near, FxManager.IsNearTheBase(new Vector3(0f, 0f, front + depth)));
    }

    [Fact]
    public void The_view_shakes_when_the_base_loses_health_not_when_a_shield_takes_the_hit()
    {
        using var battle = new BattleFixture(Quiet());
        battle.RunToPlay();
        var shake = CameraShake.Instance!;
        battle.Run(0.5f);
        Assert.False(shake.IsShaking);

        // One shield absorbs one hit, so the first 10 damage leaves the view still and the same
        // hit again reaches the base. No frame runs between a hit and its check: the shake starts
        // within the call.
        battle.Battle.ChangeSheildNumber(1);
        GamePlayManager.BaseGetDamage(10, IsBoss: false);
        Assert.False(shake.IsShaking);

        GamePlayManager.BaseGetDamage(10, IsBoss: false);
        Assert.True(shake.IsShaking);
        Assert.True(shake.Animator!.GetTrigger(CameraShake.ShakeTrigger));
        battle.Run(0.6f);
        Assert.False(shake.IsShaking);
        // The shake must leave the camera exactly where it rested, or repeated hits would make the
        // view drift.
        Assert.Equal(shake.RestPosition, shake.Transform.LocalPosition);
    }
}

/// <summary>
/// Scene-wide lookups by name, used because pooled copies stay in the scene and only those showing
/// should count.
/// </summary>
internal static class BattleFixtureCounts
{
    /// <summary>Copies of a template showing now.</summary>
    public static int Showing(FxManager fx, string name)
    {
        var count = 0;
        var effects = new List<ParticleFX>();
        BoltBarrage.Engine.GameObject.FindObjectsOfType(effects);
        foreach (var effect in effects)
        {
            // Matching by prefix lets a copy's name carry something after the template's. A
            // template whose name begins with another's would be counted under both, so pass names
            // that are not the start of another.
            if (effect.IsShowing && effect.GameObject.Name.StartsWith(name, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The first copy of a template showing now.</summary>
    public static ParticleFX First(FxManager fx, string name)
    {
        var effects = new List<ParticleFX>();
        BoltBarrage.Engine.GameObject.FindObjectsOfType(effects);
        // Throws when no such copy is showing, so a test that calls this also checks that the
        // effect appeared.
        return effects.First(e => e.IsShowing && e.GameObject.Name.StartsWith(name, StringComparison.Ordinal));
    }
}
