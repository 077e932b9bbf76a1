namespace BoltBarrage.Engine;

/// <summary>A loaded scene: the root objects that were built for it.</summary>
public sealed class Scene
{
    private readonly List<GameObject> mRoots = [];

    // Whether an object is a root here, without a search: a big battle keeps a hundred thousand
    // pooled copies at the root, and every copy made asks.
    private readonly HashSet<GameObject> mRootSet = new(ReferenceEqualityComparer.Instance);

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => mRoots;

    internal void AddRoot(GameObject obj)
    {
        if (mRootSet.Add(obj))
        {
            mRoots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (!mRootSet.Remove(obj))
        {
            return;
        }

        // From the end: what leaves the root is most often what was made last.
        var roots = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mRoots);
        for (var i = roots.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(roots[i], obj))
            {
                mRoots.RemoveAt(i);
                return;
            }
        }
    }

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
