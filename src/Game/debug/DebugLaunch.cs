using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>
/// Starts the standard game and goes straight into a battle: once the menu runs it selects the
/// stage and loads the game scene, and puts a <see cref="BattleAutopilot"/> into every battle.
/// For looking at battles in the window and for headless soak runs.
/// </summary>
public static class DebugLaunch
{
    /// <summary>How the private data folders of battles started without a data folder begin.</summary>
    public const string PrivateFolderPrefix = "bolt-barrage-battle-";

    /// <summary>Boots the game on <paramref name="dataDir"/> (a new private folder when none) and enters stage <paramref name="stage"/>.</summary>
    public static void IntoBattle(EngineHost host, string? dataDir, int stage, bool autoPlay = false, bool keepPlaying = false, bool sturdyBase = false, bool autoAim = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        dataDir ??= DataPaths.CreatePrivateFolder(PrivateFolderPrefix);
        StandardGame.Install(host, new DataPaths(dataDir));
        var driver = new GameObject(nameof(DebugLaunch));
        GameObject.DontDestroyOnLoad(driver);
        var launcher = driver.AddComponent<DebugLaunchDriver>();
        launcher.Stage = stage;
        launcher.AutoPlay = autoPlay;
        launcher.KeepPlaying = keepPlaying;
        launcher.SturdyBase = sturdyBase;
        launcher.AutoAim = autoAim;
    }
}

/// <summary>Waits for the menu, then opens the battle; with <see cref="KeepPlaying"/> it opens the next one after each.</summary>
public sealed class DebugLaunchDriver : Component
{
    public int Stage = 1;

    public bool AutoPlay;

    public bool KeepPlaying;

    /// <summary>The base is repaired at once after every hit, so a battle can be watched to its boss.</summary>
    public bool SturdyBase;

    /// <summary>The guns aim on their own in every battle, so a battle can be watched without a hand on the aim.</summary>
    public bool AutoAim;

    private bool mLaunched;
    private GamePlayManager? mPiloted;

    protected override void OnUpdate()
    {
        var manager = GameManager.Instance;
        if (manager == null || !manager.GameStarted)
        {
            return;
        }

        if (Scenes.MainMenu.IsActive() && (!mLaunched || KeepPlaying) && !Loading.Instance.Actived)
        {
            if (!mLaunched)
            {
                manager.ChangeStage(Stage);
            }

            mLaunched = true;
            Scenes.Game.Load(loadAsync: false, hasLoading: false);
            return;
        }

        var battle = GamePlayManager.Instance;
        if (battle != null && !ReferenceEquals(battle, mPiloted))
        {
            mPiloted = battle;
            var pilot = BattleAutopilot.Attach();
            pilot.AutoPlay = AutoPlay;
            pilot.SturdyBase = SturdyBase;
        }

        // The guns' manager may come a frame after the battle; the mode holds until the scene goes.
        if (AutoAim && battle != null && GunManager.Instance is { IsAutoAiming: false })
        {
            GunManager.ChangeAimingMode(true);
        }
    }
}
