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
}
