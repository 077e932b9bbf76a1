using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>What the game's start-up is given to make, beyond the scenes' own objects.</summary>
public sealed class GameBootOptions
{
    /// <summary>
    /// Makes, in the login scene and before the game manager, the components that subscribe to
    /// <see cref="GameManager.OnGameStarted"/> when they start (creation order is start order).
    /// </summary>
    public Action<Scene>? AddLoginComponents { get; init; }

    /// <summary>
    /// Makes the objects that carry saved data, as children of the given lasting object so they
    /// survive scene changes with the game manager, and returns them in save order. Their names
    /// are their keys in every snapshot.
    /// </summary>
    public Func<GameObject, IEnumerable<GameObject>>? AddDataClients { get; init; }

    public int SaveDataQuota { get; init; } = GameManager.DefaultSaveDataQuota;
}

/// <summary>
/// Starts the game on a host: the settings store and data paths as the host's services, the four
/// scenes, and the first of them. The program calls it once, after making the host.
/// </summary>
public static class GameBoot
{
    public const string GameManagerObjectName = "GameManager";

    public static void Install(EngineHost host, DataPaths paths, GameBootOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(paths);
        options ??= new GameBootOptions();

        try
        {
            paths.EnsureRoot();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The save store finds out too and the game goes on without saving.
            Log.ef("[GameBoot] The data folder {0} cannot be made: {1}", paths.Root, ex.Message);
        }

        var settings = host.GetService<KeyValueStore>();
        if (settings is null || !string.Equals(settings.FilePath, Path.GetFullPath(paths.SettingsFile), StringComparison.Ordinal))
        {
            settings = new KeyValueStore(paths);
        }

        host.SetService(paths);
        host.SetService(settings);

        var scenes = host.Scenes;
        scenes.Register(nameof(Scenes.InInitializer), BuildInitializer);
        scenes.Register(nameof(Scenes.Login), scene => BuildLogin(scene, options));
        scenes.Register(nameof(Scenes.MainMenu), BuildMainMenu);
        scenes.Register(nameof(Scenes.Game), BuildGame);
        scenes.LoadScene(nameof(Scenes.InInitializer));
    }

    private static void BuildInitializer(Scene scene) =>
        new GameObject("Initializer").AddComponent<InitializerManager>();

    private static void BuildLogin(Scene scene, GameBootOptions options)
    {
        var login = new GameObject("Login");
        login.AddComponent<LoginManager>();
        login.AddComponent<LoginScreen>();

        // Opened again later (a scene run without a game manager comes here), the lasting game
        // manager is still there and has loaded the save: only the login screen is made.
        if (GameManager.Instance is not null)
        {
            return;
        }

        options.AddLoginComponents?.Invoke(scene);

        var root = new GameObject(GameManagerObjectName);
        var nodes = new List<DataClientInfo>();
        foreach (var carrier in options.AddDataClients?.Invoke(root) ?? [])
        {
            nodes.Add(new DataClientInfo(carrier));
        }

        var store = root.AddComponent<DataStore>();
        store.Nodes = [.. nodes];
        var manager = root.AddComponent<GameManager>();
        manager.SaveDataQuota = options.SaveDataQuota;
    }

    private static void BuildMainMenu(Scene scene)
    {
        var menu = new GameObject("MainMenu");
        menu.AddComponent<MUIManager>();
        menu.AddComponent<MainMenuManger>();
        var loots = new GameObject(LootBoxManager.ObjectName);
        loots.Transform.SetParent(menu.Transform);
        loots.AddComponent<LootBoxManager>();
    }

    private static void BuildGame(Scene scene) => BattleScene.Build(scene);
}
