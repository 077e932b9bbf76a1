namespace BoltBarrage.Engine.Tests.Core;

/// <summary>
/// Per-frame calls go to the live components only, yet in the order a walk over every component
/// ever made would give: creation order, whatever came and went in between.
/// </summary>
public class CallOrderTests
{
    private sealed class Ticker : Component
    {
        public List<string>? Journal;
        public Action? During;

        protected internal override void OnUpdate()
        {
            Journal!.Add(GameObject.Name);
            During?.Invoke();
        }

        protected internal override void OnLateUpdate() => Journal!.Add(GameObject.Name + "'");
    }

    private static Ticker Make(string name, List<string> journal)
    {
        var ticker = new GameObject(name).AddComponent<Ticker>();
        ticker.Journal = journal;
        return ticker;
    }

    private static List<string> Frame(EngineHost host, List<string> journal)
    {
        journal.Clear();
        host.Frame(1f / 60f);
        return [.. journal];
    }

    [Fact]
    public void Copies_that_come_back_from_a_pool_are_called_in_creation_order()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var all = Enumerable.Range(0, 8).Select(i => Make(i.ToString(System.Globalization.CultureInfo.InvariantCulture), journal)).ToList();
        Frame(host, journal);

        foreach (var t in all)
        {
            t.GameObject.SetActive(false);
        }

        Assert.Empty(Frame(host, journal));

        // Back in a shuffled order, one disabled and enabled again, one destroyed.
        foreach (var i in new[] { 5, 1, 7, 3, 0 })
        {
            all[i].GameObject.SetActive(true);
        }

        all[3].Enabled = false;
        all[3].Enabled = true;
        GameObject.Destroy(all[7].GameObject);
        Assert.Equal(["0", "1", "3", "5", "0'", "1'", "3'", "5'"], Frame(host, journal));
        all[6].GameObject.SetActive(true);
        Assert.Equal(["0", "1", "3", "5", "6", "0'", "1'", "3'", "5'", "6'"], Frame(host, journal));
    }

    [Fact]
    public void Changes_made_during_a_walk_reach_it_as_they_would_in_a_walk_over_everything()
    {
        using var host = TestHost.Create();
        var journal = new List<string>();
        var early = Make("early", journal);
        var first = Make("first", journal);
        var stopped = Make("stopped", journal);
        var late = Make("late", journal);
        Frame(host, journal);
        early.GameObject.SetActive(false);
        late.GameObject.SetActive(false);
        Frame(host, journal);

        Ticker? made = null;
        first.During = () =>
        {
            first.During = null;
            early.GameObject.SetActive(true);   // behind the walk: next frame
            late.GameObject.SetActive(true);    // ahead of it: this frame
            stopped.GameObject.SetActive(false);
            made = Make("made", journal);       // waits for its start
        };

        // The late walk comes after the updates: it meets both.
        Assert.Equal(["first", "late", "early'", "first'", "late'"], Frame(host, journal));
        Assert.Equal(["early", "first", "late", "made", "early'", "first'", "late'", "made'"], Frame(host, journal));
        Assert.NotNull(made);
    }
    private sealed class Toggler : Component
    {
        public int Index;
        public List<int>? Journal;
        public Toggler[]? All;
        public int[]? Targets;

        protected internal override void OnUpdate()
        {
            Journal!.Add(Index);
            var target = Targets![Index];
            if (target >= 0)
            {
                var other = All![target].GameObject;
                other.SetActive(!other.ActiveSelf);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_comings_and_goings_are_called_as_a_walk_over_every_copy_would_call_them(int seed)
    {
        // A model walks every copy in creation order and calls the active ones; each call may
        // switch another copy (behind the walk, ahead of it, or itself) on or off.
        const int Count = 300;
        using var host = TestHost.Create();
        var random = new Random(seed);
        var journal = new List<int>();
        var targets = new int[Count];
        var all = new Toggler[Count];
        for (var i = 0; i < Count; i++)
        {
            all[i] = new GameObject("t").AddComponent<Toggler>();
            all[i].Index = i;
            all[i].Journal = journal;
            all[i].All = all;
            all[i].Targets = targets;
        }

        // Every copy has started before the comings and goings begin.
        Array.Fill(targets, -1);
        host.Frame(1f / 60f);
        var active = Enumerable.Repeat(true, Count).ToArray();
        for (var frame = 0; frame < 40; frame++)
        {
            for (var i = 0; i < Count; i++)
            {
                targets[i] = random.NextDouble() < 0.3 ? random.Next(Count) : -1;
                if (random.NextDouble() < 0.15)
                {
                    active[i] = !active[i];
                    all[i].GameObject.SetActive(active[i]);
                }
            }

            var expected = new List<int>();
            for (var i = 0; i < Count; i++)
            {
                if (active[i])
                {
                    expected.Add(i);
                    if (targets[i] >= 0)
                    {
                        active[targets[i]] = !active[targets[i]];
                    }
                }
            }

            journal.Clear();
            host.Frame(1f / 60f);
            Assert.Equal(expected, journal);
        }
    }
}
