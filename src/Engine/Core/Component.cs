using System.Collections;

namespace BoltBarrage.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
///
/// Lifecycle, in order, each called by the host on the main thread:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the component first exists on an active object in a scene.</item>
/// <item><see cref="OnEnabled"/>: whenever it becomes active and enabled.</item>
/// <item><see cref="OnStart"/>: once, before its first frame or physics update; components start in creation order.</item>
/// <item><see cref="OnPhysicsStep"/>: every fixed physics step (0.02 s of game time), then trigger contacts.</item>
/// <item><see cref="OnUpdate"/>: every frame; then routines waiting for a frame or for time resume.</item>
/// <item><see cref="OnLateUpdate"/>: every frame after all updates.</item>
/// <item><see cref="OnTriggerEnter"/> / <see cref="OnTriggerExit"/>: contacts found in a physics step.</item>
/// <item><see cref="OnFocusChanged"/>, <see cref="OnQuit"/>: when the window gains or loses focus, and before the program ends.</item>
/// <item><see cref="OnDisabled"/>: whenever it stops being active and enabled (its routines stop).</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which it (or its object) was destroyed.</item>
/// </list>
/// A component overrides only the hooks it uses; the host calls only overridden frame hooks.
/// </summary>
public abstract class Component
{
    private bool mEnabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>Creation order across the host; starts and updates follow it.</summary>
    internal long Sequence;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool PendingStart;
    internal List<Routine>? Routines;

    // Which of the host's per-frame call lists this kind of component belongs to, and is on now.
    internal byte CallKinds;
    internal byte Listed;

    public bool Enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value)
            {
                return;
            }

            mEnabled = value;
            GameObject?.Host?.RefreshEnabledState(this);
        }
    }

    /// <summary>Whether the component is enabled on an object that is active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => mEnabled && !Destroyed && GameObject != null && GameObject.ActiveInHierarchy && GameObject.IsLive;

    public bool IsDestroyed => Destroyed;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it runs at once until its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var host = GameObject.Host ?? EngineHost.Current;
        return host.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines == null)
        {
            return;
        }

        for (var i = Routines.Count - 1; i >= 0; i--)
        {
            Routines[i].Stop();
        }

        Routines.Clear();
    }

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnFocusChanged(bool hasFocus)
    {
    }

    protected internal virtual void OnQuit()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Called on a copy right after <see cref="GameObject.Instantiate(GameObject, Transform?)"/> copied its
    /// fields. References to objects inside the copied hierarchy are already remapped; override to
    /// copy mutable collections the copy must not share with its template.
    /// </summary>
    protected internal virtual void OnCopied(Component original)
    {
    }

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.GameObject = null!;
        copy.Sequence = 0;
        copy.Created = false;
        copy.Started = false;
        copy.EnabledCalled = false;
        copy.Destroyed = false;
        copy.PendingStart = false;
        copy.Routines = null;
        copy.CallKinds = 0;
        copy.Listed = 0;
        return copy;
    }
}
