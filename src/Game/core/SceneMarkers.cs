using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Stands in the menu scene until the menu is written: it announces the scene and takes the last
/// battle's reward, as the menu will. Opened without a game manager, it goes to the login scene.
/// </summary>
public sealed class MenuSceneMarker : Component
{
    /// <summary>The reward taken from the game manager when the scene started.</summary>
    public IGameReward? ClaimedReward { get; private set; }

    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            Scenes.Login.Load(loadAsync: false, hasLoading: false);
            return;
        }

        manager.ChangeScene(Scenes.MainMenu);
        ClaimedReward = manager.ClaimReward();
    }
}
