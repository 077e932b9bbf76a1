using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>The game as the program starts it: every saved-data client in its fixed save order.</summary>
public static class StandardGame
{
    public static GameBootOptions CreateOptions() => new()
    {
        AddDataClients = AddDataClients,
    };

    public static void Install(EngineHost host, DataPaths paths) => GameBoot.Install(host, paths, CreateOptions());

    // The names are the keys of every snapshot: never rename them.
    private static IEnumerable<GameObject> AddDataClients(GameObject root)
    {
        var player = new GameObject(Player.ObjectName);
        player.Transform.SetParent(root.Transform);
        player.AddComponent<Player>();
        yield return player;
    }
}
