/*
 * Keeps one replaceable active scene beside a persistent one, and swaps the active one by
 * destroying its roots and running a registered builder. LoadScene and LoadSceneAsync both check
 * the name first and both end in Activate, either directly or through EndOfFrame, which drives the
 * queued and counted loads. Builders must therefore be registered before a load is asked for. The
 * finders walk the object trees of the active scene first and then the persistent one.
 */
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Engine;

/// <summary>
/// Scenes registered by name with a builder that makes their objects. Loading replaces the
/// current scene (objects marked to survive stay in the persistent scene). A load asked for during
/// a frame happens at the end of that frame, so nothing is destroyed under a running update.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost mHost;
    private readonly Dictionary<string, Action<Scene>> mBuilders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> mLoading = [];
    /// <summary>
    /// Null when nothing is queued. It holds a single name, so the last LoadScene call within a
    /// frame wins.
    /// </summary>
    private string? mPendingLoad;

    /// <summary>
    /// Both scenes exist from the start, so the finders have something to walk before the first
    /// load.
    /// </summary>
    internal SceneManager(EngineHost host)
    {
        mHost = host;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("Persistent");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene changes.</summary>
    public Scene PersistentScene { get; }

    /// <summary>How many frames a background load takes before it activates (a stand-in for I/O).</summary>
    public int BackgroundLoadFrames { get; set; } = 6;

    /// <summary>Raised after a scene was built and became the active scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Registering a name again replaces its builder; a scene already built is left as it is.
    /// </summary>
    public void Register(string name, Action<Scene> builder) => mBuilders[name] = builder;

    public bool IsRegistered(string name) => mBuilders.ContainsKey(name);

    /// <summary>Loads a scene at once (at the end of the current frame when called during one).</summary>
    public void LoadScene(string name)
    {
        EnsureRegistered(name);
        if (mHost.InFrame)
        {
            mPendingLoad = name;
        }
        else
        {
            Activate(name);
        }
    }

    /// <summary>
    /// Only queues the operation: the builder runs later, inside EndOfFrame. The frame count is
    /// read here, so changing BackgroundLoadFrames afterwards does not affect this load, and the
    /// operation raises a count below 1 to 1.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        EnsureRegistered(name);
        var op = new SceneLoadOperation(name, BackgroundLoadFrames);
        mLoading.Add(op);
        return op;
    }

    private void EnsureRegistered(string name)
    {
        if (!mBuilders.ContainsKey(name))
        {
            throw new InvalidOperationException($"Scene '{name}' is not registered.");
        }
    }

    /// <summary>Called by the host at the end of each frame.</summary>
    internal void EndOfFrame()
    {
        // With 6 frames, progress grows by 0.15 a call and reaches 0.9 on the sixth, where the
        // last loop below may activate the scene in that same call. A load held back by
        // AllowSceneActivation stays at 0.9.
        for (var i = 0; i < mLoading.Count; i++)
        {
            var op = mLoading[i];
            if (op.FramesDone < op.TotalFrames)
            {
                op.FramesDone++;
                op.Progress = 0.9f * op.FramesDone / op.TotalFrames;
            }
        }

        if (mPendingLoad != null)
        {
            var name = mPendingLoad;
            // Cleared before activating, so a load queued by the builder or a SceneLoaded handler
            // is kept for the next call instead of being wiped.
            mPendingLoad = null;
            Activate(name);
        }

        for (var i = 0; i < mLoading.Count; i++)
        {
            var op = mLoading[i];
            if (op.FramesDone >= op.TotalFrames && op.AllowSceneActivation)
            {
                // Taken out before the builder and handlers run, as they may add loads to this
                // list. The break below means the shifted indexes are not used.
                mLoading.RemoveAt(i);
                Activate(op.SceneName);
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
                // One activation per frame: a second finished load waits for the next frame.
                break;
            }
        }
    }

    private void Activate(string name)
    {
        var old = ActiveScene;
        old.IsLoaded = false;
        // RootObjects exposes the live list, and removing a root during a foreach over it would
        // throw, so the loop runs over a copy.
        var roots = old.RootObjects.ToArray();
        foreach (var root in roots)
        {
            mHost.DestroyImmediate(root);
        }

        var scene = new Scene(name);
        // Set before the builder runs, so a lookup made while building searches the new scene and
        // not the emptied one.
        ActiveScene = scene;
        EngineLog.Info($"[Scenes] Loading {name}");
        mBuilders[name](scene);
        SceneLoaded?.Invoke(scene);
    }

    // ---- Finding --------------------------------------------------------------------------

    internal GameObject? FindByName(string name, bool includeInactive)
    {
        return FindIn(ActiveScene, name, includeInactive, byTag: false) ?? FindIn(PersistentScene, name, includeInactive, byTag: false);
    }

    internal GameObject? FindByTag(string tag, bool includeInactive)
    {
        return FindIn(ActiveScene, tag, includeInactive, byTag: true) ?? FindIn(PersistentScene, tag, includeInactive, byTag: true);
    }

    /// <summary>
    /// Matches are appended; whatever the caller already had in the list stays.
    /// </summary>
    internal void FindAllByTag(string tag, List<GameObject> results, bool includeInactive)
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                CollectByTag(root, tag, results, includeInactive);
            }
        }
    }

    internal T? FindComponent<T>(bool includeInactive)
        where T : class
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal void FindComponents<T>(List<T> results, bool includeInactive)
        where T : class
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>
    /// Lazy: ActiveScene is read when enumeration starts, not when the method is called. The order
    /// decides which scene's match FindComponent returns.
    /// </summary>
    public IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    private static GameObject? FindIn(Scene scene, string key, bool includeInactive, bool byTag)
    {
        foreach (var root in scene.RootObjects)
        {
            var found = FindIn(root, key, includeInactive, byTag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first, parent before children, so the first match in sibling order wins even if a
    /// later sibling matches nearer the root.
    /// </summary>
    private static GameObject? FindIn(GameObject obj, string key, bool includeInactive, bool byTag)
    {
        // Skips the whole branch, since a child cannot be active in the hierarchy under an
        // inactive parent.
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return null;
        }

        if (string.Equals(byTag ? obj.Tag : obj.Name, key, StringComparison.Ordinal))
        {
            return obj;
        }

        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.GameObject, key, includeInactive, byTag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectByTag(GameObject obj, string tag, List<GameObject> results, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.CompareTag(tag))
        {
            results.Add(obj);
        }

        // Goes on below a match, so tagged objects nested in one another are all collected,
        // parents first.
        foreach (var child in obj.Transform.Children)
        {
            CollectByTag(child.GameObject, tag, results, includeInactive);
        }
    }
}
