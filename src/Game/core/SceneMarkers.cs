using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Stands in the battle scene until the battle is written: it announces the scene (which saves).
/// Opened without a game manager, it goes to the login scene.
/// </summary>
public sealed class BattleSceneMarker : Component
{
    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            Scenes.Login.Load(loadAsync: false, hasLoading: false);
            return;
        }

        manager.ChangeScene(Scenes.Game);
    }
}
