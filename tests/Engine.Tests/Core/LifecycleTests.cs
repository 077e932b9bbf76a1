/*
 * Drives an engine host by hand, frame by frame, and checks which component hooks run and when,
 * along with physics stepping, copying and lookup of objects. A test creates its host before any
 * GameObject, attaches probe components, then calls Frame with a chosen length in seconds. The
 * Journaled probes write "label.hook" into a list that the test owns, so comparing that list
 * checks order as well as presence. Clearing it partway drops the setup hooks from the comparison.
 */
namespace BoltBarrage.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Attaches a Journaled that records from its very first hook. The journal has to be handed
    /// over through Next before AddComponent, because the constructor picks it up there and the
    /// created and enabled hooks can run inside that call. Without a given object, a new one named
    /// after the label is made.
    /// </summary>
    private static Journaled Make(List<string> journal, string label, GameObject? on = null)
    {
        var go = on ?? new GameObject(label);
        Journaled.Next(journal, label);
        return go.AddComponent<Journaled>();
    }

    [Fact]
    public void OneFrameRunsHooksInTheDocumentedOrder()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        Make(journal, "a");
        host.Frame(0.02f);
        Assert.Equal(["a.created", "a.enabled", "a.start", "a.physics", "a.update", "a.late"], journal);
    }

    [Fact]
    public void ComponentsStartInCreationOrderBeforeAnyUpdate()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        Make(journal, "listener");
        Make(journal, "manager");
        // Created and enabled have already been written by Make, so only the frame's own hooks
        // remain to compare.
        journal.Clear();
        // A frame of 0.001 s is shorter than the 0.02 s physics step, which keeps physics entries
        // out of the expected list.
        host.Frame(0.001f);
        Assert.Equal(["listener.start", "manager.start", "listener.update", "manager.update", "listener.late", "manager.late"], journal);
    }

    [Fact]
    public void DestroyDuringUpdateIsDeferredToTheEndOfTheFrame()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var victim = Make(journal, "victim");
        // Made after the victim, so its update comes second and the victim has already updated
        // when Destroy is called.
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.Target = victim.GameObject;
        host.Frame(0.001f);
        // The victim still updates in this frame (it comes first), then is disabled and destroyed at the end.
        Assert.Contains("victim.update", journal);
        Assert.Equal("victim.destroyed", journal[^1]);
        Assert.Equal("victim.disabled", journal[^2]);
        Assert.True(victim.GameObject.IsDestroyed);
        journal.Clear();
        // The killer is still alive and calls Destroy on the same target again; that must neither
        // throw nor journal a second round of hooks.
        host.Frame(0.001f);
        Assert.Empty(journal);
    }

    private sealed class Killer : Component
    {
        public GameObject? Target;

        protected internal override void OnUpdate() => GameObject.Destroy(Target);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingDoesNotStartAgain()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        Make(journal, "c", child);
        // Lets the child get its start hook before the journal is cleared, so a second start after
        // reactivation would show up in the list.
        host.Frame(0.001f);
        journal.Clear();
        parent.SetActive(false);
        // The inactive child adds nothing here: the expected list has no update between disabled
        // and enabled.
        host.Frame(0.001f);
        parent.SetActive(true);
        host.Frame(0.001f);
        Assert.Equal(["c.disabled", "c.enabled", "c.update", "c.late"], journal);
    }

    [Fact]
    public void InactiveObjectIsCreatedOnlyWhenFirstActivated()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var go = new GameObject("sleeper");
        go.SetActive(false);
        var c = go.AddComponent<Journaled>();
        // Setting the journal after AddComponent is early enough only because the object is
        // inactive. On an active one, created and enabled would already have run with no journal
        // to write to.
        c.Journal = journal;
        c.Label = "s";
        host.Frame(0.001f);
        Assert.Empty(journal);
        go.SetActive(true);
        host.Frame(0.001f);
        Assert.Equal(["s.created", "s.enabled", "s.start", "s.update", "s.late"], journal);
    }

    [Fact]
    public void FocusAndQuitReachActiveComponents()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        Make(journal, "a");
        journal.Clear();
        // The program hears of focus changes too (it flushes its log), after the components have saved.
        host.FocusChanged += focused => journal.Add(focused ? "host.focus" : "host.blur");
        host.SetFocus(false);
        host.SetFocus(true);
        host.Quit();
        Assert.Equal(["a.blur", "host.blur", "a.focus", "host.focus", "a.quit"], journal);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void AQuitAskedFromAnotherThreadRunsTheQuitHooksOnTheNextFrame()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        Make(journal, "a");
        host.Frame(0.01f);
        journal.Clear();

        var asker = new Thread(host.RequestQuitFromAnyThread);
        asker.Start();
        // Join guarantees that the request has been made before the asserts, so the empty journal
        // shows that asking alone runs no hook.
        asker.Join();
        Assert.Empty(journal);
        Assert.False(host.QuitRequested);

        host.Frame(0.01f);
        // Index 0 matters: quit must come ahead of the update that a normal frame would have
        // journaled first.
        Assert.Equal("a.quit", journal[0]);
        Assert.True(host.QuitRequested);
    }

    /// <summary>
    /// Steps are whole multiples of 0.02 s of scaled time: 0.05 s holds 2 with 0.01 s left over,
    /// and 0.1 s at half speed is again 0.05 s, so 2. Five seconds would hold 250, but the expected
    /// 16 shows that a long frame is capped.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.1f, 0.5f, 2)]
    [InlineData(0.1f, 0f, 0)]
    [InlineData(5f, 1f, 16)]
    public void PhysicsStepsPerFrameFollowGameTime(float frame, float scale, int expectedSteps)
    {
        using var host = TestHost.Create();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        host.Clock.TimeScale = scale;
        host.Frame(frame);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void LeftoverPhysicsTimeCarriesToTheNextFrame()
    {
        using var host = TestHost.Create();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        // Sixty frames make 1 s, or 50 steps; 49 is accepted because float rounding can leave the
        // last step just short. A single frame of about 0.0167 s is under one step, so without
        // carrying time over the count would stay 0.
        host.RunFrames(60, 1f / 60f);
        Assert.InRange(counter.Steps, 49, 50);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void OnPhysicsStep() => Steps++;
    }

    [Fact]
    public void InstantiateCopiesHierarchyAndRemapsInternalReferences()
    {
        using var host = TestHost.Create();
        var template = GameObject.CreateTemplate("bullet");
        var head = GameObject.CreateTemplate("head");
        head.Transform.SetParent(template.Transform);
        head.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        var link = template.AddComponent<Linker>();
        link.Head = head.Transform;
        link.Values.Add(3);

        var copy = GameObject.Instantiate(template);
        var copyLink = copy.GetComponent<Linker>()!;
        Assert.NotSame(link, copyLink);
        // The copied field must point at the copy's own head, not at the template's, which is what
        // it held before copying.
        Assert.Same(copy.Transform.GetChild(0), copyLink.Head);
        Assert.NotSame(link.Values, copyLink.Values);
        Assert.Equal([3], copyLink.Values);
        Assert.True(copyLink.WasCreated);
        // The template's component never gets its created hook; only the instance does.
        Assert.False(link.WasCreated);
        Assert.Equal("bullet", copy.Name);
        // The copy's root sits at the origin, so the head's local height of 1 is also its world
        // height.
        Assert.Equal(1f, copy.Transform.GetChild(0).Position.Y, 5);
    }

    private sealed class Linker : Component
    {
        public Transform? Head;
        public List<int> Values = [];
        public bool WasCreated;

        protected internal override void OnCreated() => WasCreated = true;

        /// <summary>
        /// Builds a new list from the original's items, so adding to one component's list leaves
        /// the other's alone.
        /// </summary>
        protected internal override void OnCopied(Component original) => Values = [.. ((Linker)original).Values];
    }

    [Fact]
    public void FindSeesInactiveObjectsOnlyWhenAsked()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("root");
        var child = new GameObject("hidden") { Tag = "Enemy" };
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<StepCounter>();
        child.SetActive(false);
        // By default the inactive child is missed both by name and by component type; the flag
        // below brings it back for the type search.
        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(GameObject.FindObjectOfType<StepCounter>());
        Assert.NotNull(GameObject.FindObjectOfType<StepCounter>(includeInactive: true));
        child.SetActive(true);
        Assert.Same(child, GameObject.FindWithTag("Enemy"));
    }
}
