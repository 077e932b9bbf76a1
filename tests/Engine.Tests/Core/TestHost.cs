using BoltBarrage.Engine.Time;

namespace BoltBarrage.Engine.Tests.Core;

internal static class TestHost
{
    public static EngineHost Create(int seed = 1) => new(new EngineHostOptions
    {
        WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
        MonotonicClock = new ManualMonotonicClock(),
        RandomSeed = seed,
        RethrowExceptions = true,
    });
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal class Journaled : Component
{
    [ThreadStatic]
    private static (List<string> Journal, string Label)? sNext;

    public List<string>? Journal;
    public string Label = "";

    /// <summary>Takes the journal handed over by <see cref="Next"/>, so even the hooks that run inside AddComponent are written down.</summary>
    public Journaled()
    {
        if (sNext is { } next)
        {
            Journal = next.Journal;
            Label = next.Label;
            sNext = null;
        }
    }

    /// <summary>The journal and label the next Journaled made takes.</summary>
    public static void Next(List<string> journal, string label) => sNext = (journal, label);

    private void Note(string what) => Journal?.Add(Label + "." + what);

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnUpdate() => Note("update");

    protected internal override void OnPhysicsStep() => Note("physics");

    protected internal override void OnLateUpdate() => Note("late");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");

    protected internal override void OnFocusChanged(bool hasFocus) => Note(hasFocus ? "focus" : "blur");

    protected internal override void OnQuit() => Note("quit");
}
