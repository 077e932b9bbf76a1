namespace BoltBarrage.Engine;

/// <summary>A loaded scene: the root objects that were built for it.</summary>
public sealed class Scene
{
    private readonly List<GameObject> mRoots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => mRoots;

    internal void AddRoot(GameObject obj)
    {
        if (!mRoots.Contains(obj))
        {
            mRoots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => mRoots.Remove(obj);

    public override string ToString() => Name;
}

/// <summary>A scene loading in the background; its progress is polled each frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int frames)
    {
        SceneName = sceneName;
        TotalFrames = Math.Max(1, frames);
    }

    public string SceneName { get; }

    internal int TotalFrames { get; }

    internal int FramesDone { get; set; }

    /// <summary>0 to 0.9 while loading, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 until it is set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
