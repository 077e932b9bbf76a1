/*
 * Boots the standard game twice on one profile folder to check that a new player reaches the menu
 * at stage 1, and that the stage and gems outlast a restart. Each Boot makes a new host with its
 * own hand-stepped clocks, and the folder links the two runs.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.flow;

public sealed class StandardBootTests : IDisposable
{
    /// <summary>
    /// Only a path is made here; the folder itself is left for the game to create, which is why
    /// Dispose checks that it exists.
    /// </summary>
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "bb-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(mFolder))
        {
            Directory.Delete(mFolder, recursive: true);
        }
    }

    private EngineHost Boot()
    {
        var host = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
        });
        StandardGame.Install(host, new DataPaths(mFolder));
        return host;
    }

    [Fact]
    public void ANewPlayerReachesTheMenuWithStageOneSelectedAndProgressSurvivesARestart()
    {
        int gems;
        using (var host = Boot())
        {
            Assert.True(host.RunUntil(() => host.Scenes.ActiveScene.Name == nameof(Scenes.MainMenu), 10f));
            host.RunFrames(2);
            Assert.Equal(1, Player.Instance.StageNumber);
            var stage = Assert.IsType<Stage>(GameManager.Instance!.SelectedStage);
            Assert.NotEmpty(stage.EnemyInfos);
            Player.AddCredit(new Currency(CurrencyType.Gem, 7));
            // Read back after the grant, so the test does not depend on how many gems a new player
            // starts with.
            gems = Player.Gems.GemAmount;
            GameManager.Instance.ChangeStage(3);
            host.Quit();
        }

        using (var host = Boot())
        {
            Assert.True(host.RunUntil(() => host.Scenes.ActiveScene.Name == nameof(Scenes.MainMenu), 10f));
            Assert.Equal(3, Player.Instance.StageNumber);
            Assert.Equal(gems, Player.Gems.GemAmount);
        }
    }
}
