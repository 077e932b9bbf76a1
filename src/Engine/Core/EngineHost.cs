using System.Collections.Concurrent;
using System.Reflection;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Engine;

/// <summary>Settings a host starts with; tests pass fixed clocks and seeds.</summary>
public sealed class EngineHostOptions
{
    public IWallClock? WallClock { get; init; }

    public IMonotonicClock? MonotonicClock { get; init; }

    public int RandomSeed { get; init; } = 12345;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>Rethrow exceptions from component hooks instead of logging them (tests use it to fail fast).</summary>
    public bool RethrowExceptions { get; init; }
}

/// <summary>
/// Runs scenes frame by frame. One host is current at a time; making a new one replaces it, so
/// everything class-wide in the game can be reset per host (see <see cref="HostStarted"/>).
///
/// A frame: starts of new components → physics steps (0.02 s of game time each: physics hooks,
/// trigger contacts, routines waiting for a step) → input and interface → updates → routines
/// waiting for a frame or time → late updates → (drawing by the window) → end of frame: routines
/// waiting for it, deferred destroys, scene loads.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? sCurrent;
    private static readonly ConcurrentDictionary<(Type, string), bool> sOverrides = new();

    private readonly List<Component> mAll = [];
    private readonly CallList mUpdate = new(1);
    private readonly CallList mPhysicsStep = new(2);
    private readonly CallList mLateUpdate = new(4);
    private readonly List<Component> mPendingStart = [];
    private readonly List<Component> mStartSwap = [];
    private readonly List<GameObject> mDestroyQueue = [];
    private readonly List<Component> mComponentDestroyQueue = [];
    private readonly List<Action> mPhysicsHooks = [];
    private readonly List<Action> mPreUpdateHooks = [];
    private readonly List<Action> mEndOfFrameHooks = [];
    private long mSequence;
    private bool mNeedsCompaction;
    private bool mQuitting;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        Options = options;
        WallClock = options.WallClock ?? new SystemWallClock();
        MonotonicClock = options.MonotonicClock ?? new SystemMonotonicClock();
        Clock = new GameClock();
        Random = new UniformRandom(options.RandomSeed);
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        Time.WallClock.Current = WallClock;
        sCurrent?.Dispose();
        sCurrent = this;
        HostStarted?.Invoke(this);
    }

    /// <summary>Raised when a new host becomes current, so class-wide state can start clean.</summary>
    public static event Action<EngineHost>? HostStarted;

    public static EngineHost Current => sCurrent ?? throw new InvalidOperationException("No engine host is running.");

    public static EngineHost? CurrentOrNull => sCurrent;

    public EngineHostOptions Options { get; }

    public IWallClock WallClock { get; }

    public IMonotonicClock MonotonicClock { get; }

    public GameClock Clock { get; }

    public UniformRandom Random { get; }

    internal RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    public ScreenState Screen { get; }

    public bool InFrame { get; private set; }

    /// <summary>Copies made with <see cref="GameObject.Instantiate(GameObject, Transform?)"/> on this host: how a benchmark sees pools grow.</summary>
    public long CopiesMade { get; internal set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Set when the game asked to quit; the window or headless loop ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    private bool mQuitAsked;

    /// <summary>Number of components alive in the loaded scenes (for diagnostics).</summary>
    public int ComponentCount => mAll.Count;

    /// <summary>Runs after the physics hooks of every step (the physics world finds contacts here).</summary>
    public void AddPhysicsStepHook(Action hook) => mPhysicsHooks.Add(hook);

    /// <summary>Runs every frame before the updates (input routing to the interface goes here).</summary>
    public void AddPreUpdateHook(Action hook) => mPreUpdateHooks.Add(hook);

    /// <summary>Runs at the very end of every frame.</summary>
    public void AddEndOfFrameHook(Action hook) => mEndOfFrameHooks.Add(hook);

    /// <summary>Services other engine parts attach to this host (physics world, audio, store...).</summary>
    private readonly Dictionary<Type, object> mServices = [];

    public void SetService<T>(T service)
        where T : class => mServices[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => mServices.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one whole frame of <paramref name="realDeltaSeconds"/> seconds.</summary>
    public void Frame(float realDeltaSeconds)
    {
        BeginFrame(realDeltaSeconds);
        EndFrame();
    }

    /// <summary>Everything of a frame up to the late updates; the window draws between this and <see cref="EndFrame"/>.</summary>
    public void BeginFrame(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (Volatile.Read(ref mQuitAsked))
        {
            Quit();
        }

        InFrame = true;
        if (MonotonicClock is ManualMonotonicClock manual)
        {
            manual.Advance(realDeltaSeconds);
        }

        Clock.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        RunStarts();

        while (Clock.PhysicsAccumulator >= GameClock.PhysicsStepSeconds - 1e-7)
        {
            Clock.InPhysicsStep = true;
            RunStarts();
            Call(mPhysicsStep, CallbackKind.PhysicsStep);
            RunHooks(mPhysicsHooks);

            Clock.AdvancePhysics();
            Routines.RunPhysicsPass();
            Clock.InPhysicsStep = false;
        }

        RunHooks(mPreUpdateHooks);

        RunStarts();
        Call(mUpdate, CallbackKind.Update);
        Routines.RunFramePass();
        Call(mLateUpdate, CallbackKind.LateUpdate);
    }

    public void EndFrame()
    {
        Routines.RunEndOfFramePass();
        ProcessDestroys();
        Scenes.EndOfFrame();
        ProcessDestroys();
        RunHooks(mEndOfFrameHooks);

        Input.EndFrame();
        Compact();
        InFrame = false;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames && !QuitRequested; i++)
        {
            Frame(frameSeconds);
        }
    }

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float frameSeconds = 1f / 60f)
    {
        var frames = (int)Math.Ceiling(maxSeconds / frameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame(frameSeconds);
        }

        return condition();
    }

    /// <summary>Raised after the components heard of a focus change (the program flushes its log on a loss).</summary>
    public event Action<bool>? FocusChanged;

    public void SetFocus(bool hasFocus)
    {
        Broadcast(CallbackKind.Focus, hasFocus);
        FocusChanged?.Invoke(hasFocus);
    }

    /// <summary>
    /// Asks for <see cref="Quit"/> from any thread (a Ctrl+C handler, say): the quit hooks run on
    /// the main thread at the start of the next frame.
    /// </summary>
    public void RequestQuitFromAnyThread() => Volatile.Write(ref mQuitAsked, true);

    /// <summary>Asks the program to end: quit hooks run now, the loop stops after this frame.</summary>
    public void Quit()
    {
        if (mQuitting)
        {
            return;
        }

        mQuitting = true;
        Broadcast(CallbackKind.Quit, false);
        QuitRequested = true;
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Routines.StopAll();
        if (sCurrent == this)
        {
            sCurrent = null;
        }
    }

    // ---- Registration and lifecycle ---------------------------------------------------------

    internal void Register(Component c)
    {
        c.Sequence = ++mSequence;
        mAll.Add(c);
        var type = c.GetType();
        if (Overrides(type, nameof(Component.OnUpdate)))
        {
            c.CallKinds |= mUpdate.Bit;
            mUpdate.Expect();
        }

        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            c.CallKinds |= mPhysicsStep.Bit;
            mPhysicsStep.Expect();
        }

        if (Overrides(type, nameof(Component.OnLateUpdate)))
        {
            c.CallKinds |= mLateUpdate.Bit;
            mLateUpdate.Expect();
        }

        RefreshEnabledState(c);
        ListIfCallable(c);
    }

    /// <summary>Puts a component that may now be called on the frame's call lists of its kind.</summary>
    internal void ListIfCallable(Component c)
    {
        var missing = c.CallKinds & ~c.Listed;
        if (missing == 0 || !c.IsActiveAndEnabled)
        {
            return;
        }

        if ((missing & mUpdate.Bit) != 0)
        {
            mUpdate.Add(c);
        }

        if ((missing & mPhysicsStep.Bit) != 0)
        {
            mPhysicsStep.Add(c);
        }

        if ((missing & mLateUpdate.Bit) != 0)
        {
            mLateUpdate.Add(c);
        }
    }

    /// <summary>Brings a component's created/enabled/disabled calls in line with its object's state.</summary>
    internal void RefreshEnabledState(Component c)
    {
        if (c.Destroyed || c.GameObject == null || !c.GameObject.IsLive)
        {
            return;
        }

        ListIfCallable(c);
        var shouldBeEnabled = c.Enabled && c.GameObject.ActiveInHierarchy;
        if (c.GameObject.ActiveInHierarchy && !c.Created)
        {
            c.Created = true;
            Invoke(c, CallbackKind.Created);
            if (c.Destroyed)
            {
                return;
            }

            shouldBeEnabled = c.Enabled && c.GameObject.ActiveInHierarchy;
        }

        if (shouldBeEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Invoke(c, CallbackKind.Enabled);
            if (!c.Started && !c.PendingStart)
            {
                c.PendingStart = true;
                mPendingStart.Add(c);
            }
        }
        else if (!shouldBeEnabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.StopAllRoutines();
            Invoke(c, CallbackKind.Disabled);
        }
    }

    private void RunStarts()
    {
        // Components made during a start run in the same pass, after those already waiting.
        var guard = 0;
        while (mPendingStart.Count > 0 && guard++ < 64)
        {
            mStartSwap.Clear();
            mStartSwap.AddRange(mPendingStart);
            mPendingStart.Clear();
            for (var i = 0; i < mStartSwap.Count; i++)
            {
                var c = mStartSwap[i];
                if (c.Destroyed || c.Started)
                {
                    c.PendingStart = false;
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    // Starts when it is next enabled.
                    c.PendingStart = false;
                    continue;
                }

                c.PendingStart = false;
                c.Started = true;
                Invoke(c, CallbackKind.Start);
            }
        }

        mStartSwap.Clear();
    }

    internal void QueueDestroy(GameObject obj)
    {
        if (obj.PendingDestroy)
        {
            return;
        }

        obj.PendingDestroy = true;
        if (InFrame)
        {
            mDestroyQueue.Add(obj);
        }
        else
        {
            DestroyImmediate(obj);
        }
    }

    internal void QueueDestroy(Component c)
    {
        if (InFrame)
        {
            mComponentDestroyQueue.Add(c);
        }
        else
        {
            DestroyComponentNow(c);
        }
    }

    private void ProcessDestroys()
    {
        for (var i = 0; i < mComponentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(mComponentDestroyQueue[i]);
        }

        mComponentDestroyQueue.Clear();
        for (var i = 0; i < mDestroyQueue.Count; i++)
        {
            DestroyImmediate(mDestroyQueue[i]);
        }

        mDestroyQueue.Clear();
    }

    /// <summary>Destroys an object and its children now: disabled, then destroyed hooks, children first.</summary>
    internal void DestroyImmediate(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var children = obj.Transform.Children.ToArray();
        foreach (var child in children)
        {
            DestroyImmediate(child.GameObject);
        }

        var components = obj.Components.ToArray();
        foreach (var c in components)
        {
            DestroyComponentNow(c);
        }

        obj.Scene?.RemoveRoot(obj);
        obj.Transform.DetachFromParentForDestroy();
        obj.MarkDestroyed();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.StopAllRoutines();
            Invoke(c, CallbackKind.Disabled);
        }

        c.StopAllRoutines();
        c.Destroyed = true;
        if (c.Created)
        {
            Invoke(c, CallbackKind.Destroyed);
        }

        c.GameObject.RemoveComponent(c);
        mNeedsCompaction = true;
    }

    private void Compact()
    {
        if (!mNeedsCompaction)
        {
            return;
        }

        mNeedsCompaction = false;
        mAll.RemoveAll(static c => c.Destroyed);
    }

    private enum CallbackKind
    {
        Created,
        Enabled,
        Start,
        Update,
        PhysicsStep,
        LateUpdate,
        Focus,
        Quit,
        Disabled,
        Destroyed,
    }

    private void Call(CallList list, CallbackKind kind)
    {
        // Components made during this walk wait for their start: the walk ends where it began.
        var last = mSequence;
        var outer = list.BeginWalk();
        try
        {
            while (list.Next(last, out var c))
            {
                if (!c.Started || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                Invoke(c, kind);
            }
        }
        finally
        {
            list.EndWalk(outer);
        }
    }

    private void Broadcast(CallbackKind kind, bool flag)
    {
        var snapshot = mAll.ToArray();
        foreach (var c in snapshot)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            Invoke(c, kind, flag);
        }
    }

    private void Invoke(Component c, CallbackKind kind, bool flag = false)
    {
        if (AllocationLedger.Enabled)
        {
            AllocationLedger.Begin();
            try
            {
                InvokeGuarded(c, kind, flag);
            }
            finally
            {
                AllocationLedger.End(c.GetType(), KindNames[(int)kind]);
            }

            return;
        }

        InvokeGuarded(c, kind, flag);
    }

    private static readonly string[] KindNames = Enum.GetNames<CallbackKind>();

    private void InvokeGuarded(Component c, CallbackKind kind, bool flag)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Created: c.OnCreated(); break;
                case CallbackKind.Enabled: c.OnEnabled(); break;
                case CallbackKind.Start: c.OnStart(); break;
                case CallbackKind.Update: c.OnUpdate(); break;
                case CallbackKind.PhysicsStep: c.OnPhysicsStep(); break;
                case CallbackKind.LateUpdate: c.OnLateUpdate(); break;
                case CallbackKind.Focus: c.OnFocusChanged(flag); break;
                case CallbackKind.Quit: c.OnQuit(); break;
                case CallbackKind.Disabled: c.OnDisabled(); break;
                case CallbackKind.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            EngineLog.Error($"[{c.GetType().Name}] {kind} failed on '{c.GameObject?.Name}': {ex}");
        }
    }

    internal void InvokeTrigger(Component c, Collider other, bool enter)
    {
        if (AllocationLedger.Enabled)
        {
            AllocationLedger.Begin();
            try
            {
                InvokeTriggerGuarded(c, other, enter);
            }
            finally
            {
                AllocationLedger.End(c.GetType(), enter ? "OnTriggerEnter" : "OnTriggerExit");
            }

            return;
        }

        InvokeTriggerGuarded(c, other, enter);
    }

    private void InvokeTriggerGuarded(Component c, Collider other, bool enter)
    {
        try
        {
            if (enter)
            {
                c.OnTriggerEnter(other);
            }
            else
            {
                c.OnTriggerExit(other);
            }
        }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            EngineLog.Error($"[{c.GetType().Name}] trigger failed on '{c.GameObject?.Name}': {ex}");
        }
    }

    // By index: a hook may add another hook (a service made on first use), which runs from the next frame.
    private void RunHooks(List<Action> hooks)
    {
        var count = hooks.Count;
        for (var i = 0; i < count; i++)
        {
            Guard(hooks[i]);
        }
    }

    private void Guard(Action hook)
    {
        if (AllocationLedger.Enabled)
        {
            AllocationLedger.Begin();
            try
            {
                GuardCore(hook);
            }
            finally
            {
                // The owner's type, not the method: asking a delegate for its method allocates.
                AllocationLedger.End(hook.Target?.GetType() ?? typeof(EngineHost), "frame hook");
            }

            return;
        }

        GuardCore(hook);
    }

    private void GuardCore(Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception ex) when (!Options.RethrowExceptions)
        {
            EngineLog.Error($"[EngineHost] hook failed: {ex}");
        }
    }

    private static bool Overrides(Type type, string method) =>
        sOverrides.GetOrAdd((type, method), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            return m != null && m.DeclaringType != typeof(Component);
        });
}
