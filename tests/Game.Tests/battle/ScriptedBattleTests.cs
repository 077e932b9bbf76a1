/*
 * Plays one whole battle through the installed game: main menu, stage 1, win, and back to the menu
 * with the reward. Manual clocks and a temporary data folder keep the run apart from real time and
 * from saved progress. Each step needs the state the one before it left, so the waits between
 * scenes cannot be reordered.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.battle;

public sealed class ScriptedBattleTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so no earlier save can change the starting
    /// stage.
    /// </summary>
    private readonly string mFolder = Path.Combine(Path.GetTempPath(), "bb-battle-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which would hide the real failure of a test
        // that stopped before anything was saved. The host is a local of the test, so it is
        // already disposed here.
        if (Directory.Exists(mFolder))
        {
            Directory.Delete(mFolder, recursive: true);
        }
    }

    [Fact]
    public void A_battle_played_from_the_menu_to_a_win_pays_its_kills_into_the_menu_and_selects_the_next_stage()
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        // The first-visit tutorial would take this test's taps and hold its clock.
        TutorialManager.PhasesEnabled = false;
        StandardGame.Install(host, new DataPaths(mFolder));
        Assert.True(host.RunUntil(() => Scenes.MainMenu.IsActive(), 10f));
        host.RunFrames(2);
        var manager = GameManager.Instance!;
        manager.ChangeStage(1);
        var stage = Assert.IsType<Stage>(manager.SelectedStage);
        // The load is asynchronous, so GamePlayManager.Instance may still be null; the wait below
        // allows for that.
        Scenes.Game.Load(loadAsync: true, hasLoading: true);

        Assert.True(host.RunUntil(() => GamePlayManager.Instance?.CurrentGameState == GameState.Play, 10f));
        var battle = GamePlayManager.Instance!;
        Assert.NotNull(battle.PlacedBackGround);
        Assert.NotNull(battle.PlacedForGround);
        Assert.Same(battle.PlacedBackGround!.GetComponent<BackGround>(), StageLook.Source);
        var look = GameObject.FindObjectOfType<BoltBarrage.Engine.Rendering.SceneLook>()!;
        Assert.Equal(stage.BackGroundOfStage!.FogDencity, look.FogDensity);
        Assert.NotNull(BoltBarrage.Engine.Rendering.Camera.Main);
        var pilot = BattleAutopilot.Attach();
        Assert.True(host.RunUntil(() => EnemyManager.Instance!.EnemiesInWarfare.Count >= 2, 5f));
        Assert.Equal(4, pilot.FeedHits(4, 0.01));
        GamePlayManager.BaseGetDamage(60, IsBoss: false);
        pilot.Repair(10);
        Assert.Equal(160, (double)battle.BaseCurrentHealth);

        // The condition does the killing: each check calls KillAll before it reads the state, so
        // enemies that arrive later are caught too.
        Assert.True(host.RunUntil(() => pilot.KillAll() >= 0 && battle.CurrentGameState == GameState.Win, 60f));
        var enemies = EnemyManager.Instance!;
        Assert.Equal(stage.EnemyInfos.Count, enemies.EnemyKilled.Count);
        // The expected pay is summed from the stage's own entries, which keeps the test
        // independent of the enemies drawn.
        var coins = stage.EnemyInfos.Sum(info => info.Reward.GetAReward(RewardType.Coin)!.mCoinAmount);
        var stars = stage.EnemyInfos.Sum(info => info.Reward.GetAReward(RewardType.Star)!.Count);
        Assert.Equal(coins, (double)battle.RewardOfGame.Coin, 4);
        Assert.Equal(stars, battle.RewardOfGame.mBag.GetAReward(RewardType.Star)!.Count);
        host.RunFrames(130);
        Assert.Equal(1, GUIEffectManager.Instance!.WinEffect.Starts);

        pilot.Continue();
        pilot.Continue();
        Assert.True(host.RunUntil(() => Scenes.MainMenu.IsActive(), 5f));
        host.RunFrames(2);

        var menu = MainMenuManger.Instance!;
        // The menu must hold the very reward object the battle filled, not an equal one.
        Assert.Same(battle.RewardOfGame, menu.ClaimedReward);
        Assert.Equal(2, Player.Instance.StageNumber);
        Assert.Equal(StageManager.NormalStageName(2), Assert.IsType<Stage>(manager.SelectedStage).StageName);
        Assert.Equal([(true, 1)], AnalyticsProbe.Current.ProgressEvents);
        Assert.IsType<QuestStarSinks>(ProgressionLinks.RewardSinks);
    }
}
