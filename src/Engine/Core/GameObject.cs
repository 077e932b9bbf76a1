/*
 * Holds a named object's components, its tag, layer and active state, and its place in a scene,
 * and copies whole object trees. Added components go through Attach, which registers them with the
 * host; a template has no host, so its components stay unregistered. Active state is cached per
 * object and pushed down the tree when a flag or parent changes. Copying runs in fixed steps:
 * clone the tree, point references at the copies, set parent and place, and only then register
 * with the host. Destruction of hosted objects is queued on the host.
 */
using BoltBarrage.Engine.Diagnostics;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace BoltBarrage.Engine;

/// <summary>
/// A named object in a scene (or a template outside any scene) that carries components.
/// Objects made with <c>new GameObject(name)</c> go into the host's active scene; templates made
/// with <see cref="CreateTemplate"/> are never updated and serve only to be copied.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Fields per component type that may hold object references, filled on first copy by
    /// RemapReferences. Threads racing on a new type may both scan it, but they find the same
    /// fields.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> sReferenceFields = new();
    private readonly List<Component> mComponents = [];
    private bool mActiveSelf = true;
    /// <summary>
    /// Cached result of this object's own flag combined with its parents' state. Code that changes
    /// mActiveSelf or the parent must refresh it, or the queries below answer with old state.
    /// </summary>
    private bool mActiveInHierarchy = true;

    public GameObject(string name)
        : this(name, EngineHost.CurrentOrNull, template: false)
    {
    }

    /// <summary>
    /// CloneTree passes root as false for child copies, which then get a scene but stay out of its
    /// root list.
    /// </summary>
    private GameObject(string name, EngineHost? host, bool template, bool root = true)
    {
        Name = name;
        Transform = new Transform(this);
        // Without a host there is no scene to join, so even new GameObject(name) yields a template
        // when no host is current.
        IsTemplate = template || host == null;
        if (!IsTemplate)
        {
            Host = host;
            Scene = host!.Scenes.ActiveScene;
            if (root)
            {
                Scene.AddRoot(this);
            }
        }
    }

    /// <summary>An object outside any scene, kept to be copied (its components get no lifecycle calls).</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    private int mLayer;

    /// <summary>The object's layer (0..31); its colliders in a physics world are placed again when it changes.</summary>
    public int Layer
    {
        get => mLayer;
        set
        {
            if (mLayer == value)
            {
                return;
            }

            mLayer = value;
            // Colliders on this transform form a linked list, so the walk needs no search through
            // the components.
            for (var c = Transform.FirstCollider; c != null; c = c.NextOnTransform)
            {
                c.NoteMoved();
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>
    /// Null for templates, and null again once MarkDestroyed has run.
    /// </summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate { get; }

    public bool IsDestroyed { get; private set; }

    internal bool PendingDestroy;

    /// <summary>The host whose scenes hold this object (none for templates).</summary>
    public EngineHost? Host { get; private set; }

    /// <summary>In a loaded scene and not destroyed.</summary>
    public bool IsLive => !IsTemplate && !IsDestroyed && Scene != null;

    public bool ActiveSelf => mActiveSelf;

    /// <summary>
    /// A destroyed object reads as inactive even though its cached flag is left as it was.
    /// </summary>
    public bool ActiveInHierarchy => mActiveInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => mComponents;

    /// <summary>
    /// Ordinal comparison is case-sensitive: "Enemy" does not match "enemy".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>
    /// For types known only at run time. The type needs a public parameterless constructor, or
    /// CreateInstance throws before anything is attached.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        // Owner and list entry are set before Register, so the host receives a component that can
        // already reach its object and siblings.
        component.GameObject = this;
        mComponents.Add(component);
        Host?.Register(component);
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface, since the test is a
    /// plain type check; components flagged as destroyed are passed over.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in mComponents)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The ! only quiets the compiler: component is null whenever this returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to results without clearing it, so a caller that reuses a list must clear it first.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in mComponents)
        {
            if (c is T t && !c.Destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// Searches depth first, this object before its children. An inactive object ends its branch at
    /// once, because everything below it is inactive too.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        // Own matches come before those of the children, and all levels append to the same list.
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts at this object itself, then climbs to the root. Active state is not looked at.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (mActiveSelf == active)
        {
            return;
        }

        mActiveSelf = active;
        UpdateActiveInHierarchy();
    }

    /// <summary>
    /// Brings root list, scene and active state in line with the new parent. A parent in another
    /// scene pulls the whole tree over; no parent makes the object a root of its current scene; any
    /// other parent only takes it off the root list.
    /// </summary>
    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.GameObject;
        if (parent != null && !IsTemplate && parent.Scene != Scene && parent.Scene != null)
        {
            // Must come before SetSceneRecursive, which overwrites Scene; afterwards the removal
            // would go to the new scene and leave a stale root in the old one.
            Scene?.RemoveRoot(this);
            SetSceneRecursive(parent.Scene);
        }
        else if (parent == null && Scene != null)
        {
            Scene.AddRoot(this);
        }
        else if (parent != null)
        {
            Scene?.RemoveRoot(this);
        }

        UpdateActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        // Set first because IsLive below reads it.
        Scene = scene;
        if (Host != null && IsLive)
        {
            // Moving into a scene can make its components callable.
            for (var i = 0; i < mComponents.Count; i++)
            {
                Host.ListIfCallable(mComponents[i]);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>
    /// Recomputes the cached state and passes a change down. With the parent switched off, a child
    /// whose own flag is true goes from true to false, while a child already off stays false.
    /// </summary>
    private void UpdateActiveInHierarchy()
    {
        var parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        var now = mActiveSelf && parentActive;
        // Children depend only on this value, so if it is unchanged the whole branch below can be
        // skipped.
        if (now == mActiveInHierarchy)
        {
            return;
        }

        // Stored before the calls below, since the children read it through ActiveInHierarchy when
        // they recompute theirs.
        mActiveInHierarchy = now;
        if (Host != null && IsLive)
        {
            for (var i = 0; i < mComponents.Count; i++)
            {
                // The index loop copes with a component list that grows during these calls, where
                // foreach would throw.
                Host.RefreshEnabledState(mComponents[i]);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.UpdateActiveInHierarchy();
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Scene = null;
    }

    internal void RemoveComponent(Component component) => mComponents.Remove(component);

    public override string ToString() => Name;

    // ---- Static services -------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        // A template has no host and so no queue to wait in; it is flagged at once.
        if (obj.Host == null)
        {
            obj.IsDestroyed = true;
            return;
        }

        obj.Host.QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed)
        {
            return;
        }

        var host = component.GameObject.Host;
        if (host == null)
        {
            component.Destroyed = true;
            // Takes effect immediately for a template, so do not call this while enumerating its
            // Components.
            component.GameObject.RemoveComponent(component);
            return;
        }

        host.QueueDestroy(component);
    }

    /// <summary>Keeps the object (a root) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Any object of a tree may be passed; its root is moved, and the children go along.
        var root = obj.Transform.Root.GameObject;
        // Templates and destroyed roots have no scene to leave, so the call does nothing.
        if (root.Host == null || root.Scene == null)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        var persistent = root.Host.Scenes.PersistentScene;
        root.SetSceneRecursive(persistent);
        persistent.AddRoot(root);
    }

    /// <summary>
    /// Without a position or rotation the copy keeps the original's local values, which then count
    /// relative to the given parent.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Instantiate(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(original, parent, position, rotation);

    private static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (AllocationLedger.Enabled)
        {
            // Copies are where pools grow; counted apart from the hooks that asked for them.
            AllocationLedger.Begin();
            // The finally keeps Begin and End paired even when the copy throws.
            try
            {
                return InstantiateCore(original, parent, position, rotation);
            }
            finally
            {
                AllocationLedger.End(typeof(GameObject), nameof(Instantiate));
            }
        }

        return InstantiateCore(original, parent, position, rotation);
    }

    private static GameObject InstantiateCore(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // The copy belongs to the current host, not the original's, which is why a template
        // without a host can be copied.
        var host = EngineHost.Current;
        host.CopiesMade++;
        // Maps each original to its copy by identity, so an Equals override on a component cannot
        // merge two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The whole tree is cloned before any remapping, because a component may refer to one in a
        // branch cloned later.
        var copy = CloneTree(original, host, map, root: true);
        // Remap references between the copied components before anyone sees the copy.
        foreach (var pair in map)
        {
            if (pair.Value is Component clone)
            {
                RemapReferences(clone, map);
                // At this point the clone's own references are remapped, but those of clones later
                // in the map are not yet.
                clone.OnCopied((Component)pair.Key);
            }
        }

        if (parent != null)
        {
            copy.Transform.SetParent(parent, keepWorldPosition: false);
        }

        // Place is applied after parenting, so SetParent cannot shift it.
        if (position.HasValue)
        {
            copy.Transform.Position = position.Value;
        }

        if (rotation.HasValue)
        {
            copy.Transform.Rotation = rotation.Value;
        }

        // Last, so the host first meets the components with references, parent and place already
        // set.
        copy.RegisterTree();
        return copy;
    }

    private static GameObject CloneTree(GameObject source, EngineHost host, Dictionary<object, object> map, bool root)
    {
        var copy = new GameObject(source.Name, host, template: false, root)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            mActiveSelf = source.mActiveSelf,
        };
        // Provisional: the parent is not considered until RegisterTree recomputes it.
        copy.mActiveInHierarchy = copy.mActiveSelf;
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.mComponents)
        {
            if (c.Destroyed)
            {
                continue;
            }

            var cc = c.CloneShallow();
            cc.GameObject = copy;
            // Added directly rather than through Attach, which would register the clone before its
            // references are remapped.
            copy.mComponents.Add(cc);
            map[c] = cc;
        }

        foreach (var child in source.Transform.Children)
        {
            // A child copy is never a root, not even for a moment.
            var childCopy = CloneTree(child.GameObject, host, map, root: false);
            childCopy.Transform.SetParentForCopy(copy.Transform);
        }

        return copy;
    }

    /// <summary>
    /// Goes from parent to child, as each object's active state needs its parent's finished one,
    /// and sets that state before registering the object's components.
    /// </summary>
    private void RegisterTree()
    {
        UpdateActiveInHierarchyQuiet();
        foreach (var c in mComponents)
        {
            Host!.Register(c);
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.RegisterTree();
        }
    }

    /// <summary>
    /// Sets the flag without notifying the host or visiting children: the components are not
    /// registered yet, and RegisterTree does the descent.
    /// </summary>
    private void UpdateActiveInHierarchyQuiet()
    {
        var parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        mActiveInHierarchy = mActiveSelf && parentActive;
    }

    /// <summary>
    /// Points references inside the copied tree at the copies and leaves those to outside objects
    /// alone. If A was copied to B and X lies outside, an array [A, X] becomes [B, X].
    /// </summary>
    private static void RemapReferences(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in sReferenceFields.GetOrAdd(clone.GetType(), FindReferenceFields))
        {
            var value = field.GetValue(clone);
            if (value == null)
            {
                continue;
            }

            if (map.TryGetValue(value, out var mapped))
            {
                field.SetValue(clone, mapped);
            }
            else if (value is System.Collections.IList list && field.FieldType.IsGenericType && !field.FieldType.IsArray)
            {
                // The shallow clone may share its list with the original, so it gets its own even
                // when no item changes; otherwise adding to one would alter the other.
                var fresh = (System.Collections.IList)Activator.CreateInstance(field.FieldType)!;
                foreach (var item in list)
                {
                    fresh.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                }

                field.SetValue(clone, fresh);
            }
            else if (value is Array array)
            {
                // Cloning the array keeps its element type and length, so only mapped slots need
                // writing.
                var fresh = (Array)array.Clone();
                for (var i = 0; i < fresh.Length; i++)
                {
                    var item = fresh.GetValue(i);
                    if (item != null && map.TryGetValue(item, out var m))
                    {
                        fresh.SetValue(m, i);
                    }
                }

                field.SetValue(clone, fresh);
            }
        }
    }

    private static FieldInfo[] FindReferenceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Climbs the base types because GetFields omits their private fields; DeclaredOnly stops
        // inherited ones from appearing twice. It ends before Component, whose GameObject link
        // CloneTree sets itself.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsObjectReference(f.FieldType))
                {
                    fields.Add(f);
                }
                else if (f.FieldType.IsArray && IsObjectReference(f.FieldType.GetElementType()!))
                {
                    // Looks one level deep: an array of components counts, an array of such arrays
                    // does not.
                    fields.Add(f);
                }
                else if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)
                    && IsObjectReference(f.FieldType.GetGenericArguments()[0]))
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }

    /// <summary>
    /// Judges the declared type, not the value held, so a field typed as an interface is not picked
    /// even if it holds a component.
    /// </summary>
    private static bool IsObjectReference(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineHost.Current.Scenes.FindByName(name, includeInactive: false);

    public static GameObject? FindWithTag(string tag) => EngineHost.Current.Scenes.FindByTag(tag, includeInactive: false);

    /// <summary>
    /// Hands results straight to the scene search without clearing it here.
    /// </summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) =>
        EngineHost.Current.Scenes.FindAllByTag(tag, results, includeInactive: false);

    /// <summary>
    /// Unlike the name and tag lookups, the caller can choose to include inactive objects.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => EngineHost.Current.Scenes.FindComponent<T>(includeInactive);

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class => EngineHost.Current.Scenes.FindComponents(results, includeInactive);
}
