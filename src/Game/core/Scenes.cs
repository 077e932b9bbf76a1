using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>The game's scenes; each scene is registered under exactly the value's name.</summary>
public enum Scenes
{
    Game = 0,
    MainMenu = 1,
    Login = 2,
    InInitializer = 3,
}

public static class ScenesExtensions
{
    // The names once: asking an enum for its name makes a new string every time, and some ask every frame.
    private static readonly string[] sNames = Enum.GetNames<Scenes>();
    private static readonly Scenes[] sValues = Enum.GetValues<Scenes>();

    /// <summary>True when the active scene is this one.</summary>
    public static bool IsActive(this Scenes scene) =>
        string.Equals(EngineHost.Current.Scenes.ActiveScene.Name, NameOf(scene), StringComparison.Ordinal);

    /// <summary>The scene's registered name, without making a string.</summary>
    public static string NameOf(Scenes scene)
    {
        for (var i = 0; i < sValues.Length; i++)
        {
            if (sValues[i] == scene)
            {
                return sNames[i];
            }
        }

        return scene.ToString();
    }

    /// <summary>
    /// Loads the scene in place of the current ones: at once (returning null), or in the background,
    /// then with the loading overlay when <paramref name="hasLoading"/> is set.
    /// </summary>
    public static SceneLoadOperation? Load(this Scenes scene, bool loadAsync, bool hasLoading)
    {
        var scenes = EngineHost.Current.Scenes;
        if (!loadAsync)
        {
            scenes.LoadScene(scene.ToString());
            return null;
        }

        var operation = scenes.LoadSceneAsync(scene.ToString());
        if (hasLoading)
        {
            Loading.Instance.Show(operation, LoadingType.Loading);
        }

        return operation;
    }
}
