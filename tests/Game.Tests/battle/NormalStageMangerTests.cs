/*
 * Checks the stage manager against the content it ships with: template lookups by enemy type, the
 * way stage numbers map to maps and bosses, the coin rule it registers, and the look a background
 * applies. Three tests reach the manager through a BattleScope; the coin test builds a bare
 * EngineHost, because it must see ProgressionLinks before the manager exists.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.battle;

public class NormalStageMangerTests
{
    [Theory]
    [InlineData(EnemyType.KingTank, true, "KingTank")]
    [InlineData(EnemyType.Chinook, true, "Chinook")]
    [InlineData(EnemyType.jeep, false, "Jeep")]
    [InlineData(EnemyType.GunnerDrone, false, "GunnerDrone")]
    [InlineData(EnemyType.Tank, true, null)]
    [InlineData(EnemyType.Navy, false, null)]
    public void Type_lookups_give_the_first_template_of_the_kind_only_in_the_asked_armour_class(EnemyType type, bool boss, string? expected)
    {
        using var scope = new BattleScope();
        // The captured log may already hold such lines, so the test counts them first and later
        // compares the difference.
        var mark = LogCapture.LinesContaining("This Enemy Not Available").Length;

        var found = boss ? scope.Stages.GetBossWithType(type) : scope.Stages.GetEnemyWithType(type);

        Assert.Equal(expected, found?.Name);
        // A failed lookup returns null and logs exactly one line; a hit logs none.
        Assert.Equal(mark + (expected == null ? 1 : 0), LogCapture.LinesContaining("This Enemy Not Available").Length);
    }

    [Fact]
    public void Shipped_stages_run_through_the_maps_in_blocks_of_ten_with_each_map_boss_and_its_unit()
    {
        using var scope = new BattleScope();
        var maps = scope.Stages.Maps;

        // Two rounds over the maps make the index wrap: with block equal to maps.Count, the first
        // map must come back. Block 0 covers stages 1 and 10, block 1 stages 11 and 20.
        for (var block = 0; block < maps.Count * 2; block++)
        {
            var map = maps[block % maps.Count];
            var first = scope.Stages.DataOfStage((block * 10) + 1);
            var last = scope.Stages.DataOfStage((block * 10) + 10);

            Assert.Same(map.BackGround, first.BackGroundOfStage);
            Assert.False(first.IsBossStage);
            Assert.All(first.EnemyInfos, info => Assert.Contains(info.Enemy, map.StagesData[0].AvailableEnemy));
            Assert.True(last.IsBossStage);
            Assert.Same(map.Boss, last.EnemyInfos[^1].Enemy);
            // The unit hangs on the boss template's own data, not on the stage, so it is read from
            // map.Boss.
            Assert.Same(map.EnemySpawnedByBoss, map.Boss.Boss!.SpawnEnemy);
            Assert.All(last.EnemyInfos[..^1], info => Assert.Contains(info.Enemy, map.StagesData[9].AvailableEnemy));
        }

        Assert.Equal(scope.Stages.BackGrounds.Select(static b => b.Name), scope.Stages.NameOfBackgrounds());
        Assert.Equal(scope.Stages.Forgrounds.Select(static f => f.Name), scope.Stages.NameOfForgrounds());
        Assert.Equal(maps.Count, scope.Stages.NameOfBackgrounds().Length);
    }

    [Fact]
    public void The_manager_puts_its_own_stage_coins_behind_rewards_counted_in_stages()
    {
        using var host = new EngineHost(new EngineHostOptions { RethrowExceptions = true });
        Assert.IsType<StandardStageCoins>(ProgressionLinks.StageCoins);

        // Reading Instance is the step under test: it swaps StandardStageCoins for
        // GeneratedStageCoins. The value itself is not needed.
        _ = NormalStageManger.Instance;

        // The single-precision rule: 1.035 × 10 is 10.349999 there.
        Assert.Equal(10.349999f, (float)(double)ProgressionLinks.StageCoins.NormalStageCoin(2));
        Assert.IsType<GeneratedStageCoins>(ProgressionLinks.StageCoins);
    }

    [Fact]
    public void A_background_that_becomes_active_sets_the_light_fog_and_terrain()
    {
        using var scope = new BattleScope();
        var space = scope.Stages.Maps.First(static m => m.Terrain == TerrainType.Space).BackGround;
        Assert.Equal(FogMode.Off, StageLook.Fog);

        // No frame is run afterwards, so the look has to be applied during Instantiate itself.
        GameObject.Instantiate(space.GameObject);

        Assert.Equal(
            (space.AmbientLight, FogMode.ExponentialSquared, space.FogColor, space.FogDencity, TerrainType.Space),
            (StageLook.AmbientLight, StageLook.Fog, StageLook.FogColor, StageLook.FogDensity, StageLook.Terrain));
    }
}
