using System.Numerics;

namespace BoltBarrage.Engine.Pools;

/// <summary>
/// Idle copies of templates, kept per host so bullets, enemies and effects are reused instead of
/// made and destroyed. Copies are stacked by their template's name. A copy taken from the pool is
/// moved and activated in place (its components see disable and enable, not destroy and create);
/// a released copy is deactivated and stacked again. Copies destroyed meanwhile (a scene change)
/// are skipped and forgotten.
/// </summary>
public sealed class ObjectPool
{
    private readonly Dictionary<string, Stack<GameObject>> mIdle = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, PoolState> mStates = [];
    private readonly List<GameObject> mForget = [];
    private readonly Dictionary<string, int> mCopies = new(StringComparer.Ordinal);

    private sealed class PoolState(string key)
    {
        public string Key { get; } = key;

        public bool Idle { get; set; }
    }

    private ObjectPool(EngineHost host)
    {
        host.Scenes.SceneLoaded += _ => ForgetDestroyed();
    }

    public static ObjectPool Of(EngineHost host)
    {
        var pool = host.GetService<ObjectPool>();
        if (pool == null)
        {
            pool = new ObjectPool(host);
            host.SetService(pool);
        }

        return pool;
    }

    /// <summary>The current host's pool.</summary>
    public static ObjectPool Current => Of(EngineHost.Current);

    /// <summary>Idle copies waiting for a template's name.</summary>
    public int IdleCount(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return mIdle.TryGetValue(template.Name, out var stack) ? stack.Count : 0;
    }

    /// <summary>Copies the pool knows of, idle or in use.</summary>
    public int TrackedCount => mStates.Count;

    /// <summary>An active copy of <paramref name="template"/> at the pose: an idle one reused, or a new one.</summary>
    public GameObject Get(GameObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var stack = StackFor(template.Name);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (obj.IsDestroyed || !mStates.TryGetValue(obj, out var state))
            {
                mStates.Remove(obj);
                continue;
            }

            state.Idle = false;
            obj.Transform.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
            return obj;
        }

        var copy = GameObject.Instantiate(template, position, rotation);
        copy.SetActive(true);
        mStates[copy] = new PoolState(template.Name);
        MakeRoom(stack, template.Name);
        return copy;
    }

    /// <summary>Deactivates a copy and stacks it for reuse; releasing an idle copy again does nothing.</summary>
    public void Release(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            mStates.Remove(obj);
            return;
        }

        if (!mStates.TryGetValue(obj, out var state))
        {
            // Made elsewhere: it joins the stack of its own name.
            state = new PoolState(obj.Name);
            mStates[obj] = state;
            MakeRoom(StackFor(obj.Name), obj.Name);
        }
        else if (state.Idle)
        {
            return;
        }

        state.Idle = true;
        obj.SetActive(false);
        StackFor(state.Key).Push(obj);
    }

    public bool IsIdle(GameObject obj) => mStates.TryGetValue(obj, out var state) && state.Idle;

    /// <summary>Makes inactive copies until <paramref name="count"/> wait for the template.</summary>
    public void Prewarm(GameObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var stack = StackFor(template.Name);
        // Copy a template while it is switched off, so the copies wake only when first taken.
        var wasActive = template.ActiveSelf;
        if (template.IsTemplate)
        {
            template.SetActive(false);
        }

        try
        {
            while (stack.Count < count)
            {
                var copy = GameObject.Instantiate(template);
                mStates[copy] = new PoolState(template.Name) { Idle = true };
                copy.SetActive(false);
                MakeRoom(stack, template.Name);
                stack.Push(copy);
            }
        }
        finally
        {
            template.SetActive(wasActive);
        }
    }

    /// <summary>Destroys every idle copy and forgets all copies (those in use stay where they are).</summary>
    public void Clear()
    {
        foreach (var stack in mIdle.Values)
        {
            while (stack.Count > 0)
            {
                GameObject.Destroy(stack.Pop());
            }
        }

        mStates.Clear();
        mCopies.Clear();
    }

    // The stack can hold every copy of its name, so all of them coming back at once (which may
    // happen long after the last copy was made) never grows it in the middle of play.
    private void MakeRoom(Stack<GameObject> stack, string key)
    {
        var copies = mCopies.GetValueOrDefault(key) + 1;
        mCopies[key] = copies;
        stack.EnsureCapacity(copies);
    }

    private Stack<GameObject> StackFor(string key)
    {
        if (!mIdle.TryGetValue(key, out var stack))
        {
            stack = new Stack<GameObject>();
            mIdle[key] = stack;
        }

        return stack;
    }

    private void ForgetDestroyed()
    {
        foreach (var obj in mStates.Keys)
        {
            if (obj.IsDestroyed)
            {
                mForget.Add(obj);
            }
        }

        foreach (var obj in mForget)
        {
            mStates.Remove(obj);
        }

        mForget.Clear();
        foreach (var stack in mIdle.Values)
        {
            if (stack.Any(static o => o.IsDestroyed))
            {
                Rebuild(stack);
            }
        }
    }

    private static void Rebuild(Stack<GameObject> stack)
    {
        var survivors = stack.Where(static o => !o.IsDestroyed).Reverse().ToArray();
        stack.Clear();
        foreach (var o in survivors)
        {
            stack.Push(o);
        }
    }
}
