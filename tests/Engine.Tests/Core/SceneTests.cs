/*
 * Checks scene loading, the order of root objects, seeded random numbers and rounding. Scenes are
 * registered under a name with a callback that fills them, and are then loaded directly, in the
 * background, or from inside a component's update. The tests judge the outcome through the active
 * scene and through lookups by name.
 */
namespace BoltBarrage.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void BackgroundLoadReportsProgressThenReplacesTheSceneKeepingSurvivors()
    {
        using var host = TestHost.Create();
        host.Scenes.Register("A", _ => new GameObject("a-thing"));
        host.Scenes.Register("B", _ => new GameObject("b-thing"));
        host.Scenes.LoadScene("A");
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var loaded = new List<string>();
        // Subscribed after scene A has loaded, so the list should hold B alone.
        host.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        var op = host.Scenes.LoadSceneAsync("B");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            host.Frame(0.016f);
            progress.Add(op.Progress);
            // Keeps a load that never completes from looping forever; the test fails at 100 frames
            // instead.
            Assert.True(progress.Count < 100);
        }

        Assert.True(progress.Count > 2);
        // Comparing with the sorted copy proves that progress never goes backwards, while equal
        // neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(["B"], loaded);
        Assert.Equal("B", host.Scenes.ActiveScene.Name);
        Assert.Null(GameObject.Find("a-thing"));
        Assert.NotNull(GameObject.Find("b-thing"));
        Assert.Same(keeper, GameObject.Find("keeper"));
    }

    [Fact]
    public void Roots_keep_the_order_they_came_in_as_objects_come_go_and_change_parents()
    {
        using var host = TestHost.Create();
        var template = GameObject.CreateTemplate("copy");
        // Starts as an ordinary object and stops being a root once it is parented to the template.
        new GameObject("inner").Transform.SetParent(template.Transform);
        var a = new GameObject("twin");
        var b = new GameObject("b");
        var copy = GameObject.Instantiate(template);
        var c = new GameObject("twin");
        string Roots() => string.Join(" ", host.Scenes.ActiveScene.RootObjects.Select(r => r.Name));

        // A copy's children are never roots; the first of two namesakes is the one found.
        Assert.Equal("twin b copy twin", Roots());
        Assert.Same(a, GameObject.Find("twin"));

        b.Transform.SetParent(c.Transform);
        Assert.Equal("twin copy twin", Roots());
        b.Transform.SetParent(null);
        // The repeated call must change nothing: b went to the end of the roots on the first one
        // and may not be listed twice.
        b.Transform.SetParent(null);
        // Outside a frame the destroyed object leaves the roots at once, so no Frame call is
        // needed before the check.
        GameObject.Destroy(a);
        Assert.Equal("copy twin b", Roots());
        Assert.Same(c, GameObject.Find("twin"));
        Assert.NotNull(copy.Transform.Find("inner"));
    }

    [Fact]
    public void LoadDuringAFrameHappensAtItsEnd()
    {
        using var host = TestHost.Create();
        host.Scenes.Register("Next", _ => new GameObject("next-thing"));
        var loader = new GameObject("loader").AddComponent<Loader>();
        host.Frame(0.01f);
        Assert.True(loader.IsDestroyed);
        Assert.Equal("Next", host.Scenes.ActiveScene.Name);
    }

    private sealed class Loader : Component
    {
        /// <summary>
        /// Asks for the load while components are still updating. The load destroys this loader, so
        /// it doesn't ask again on later frames.
        /// </summary>
        protected internal override void OnUpdate() => EngineHost.Current.Scenes.LoadScene("Next");
    }

    [Fact]
    public void RandomRangesExcludeTheUpperBoundAndRepeatWithTheSeed()
    {
        using var host = TestHost.Create(seed: 7);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        // Restarting with the seed the host was created with must replay the same 50 numbers.
        GameRandom.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray());
        // An empty range gives back its lower bound instead of throwing.
        Assert.Equal(5, GameRandom.Range(5, 5));
    }

    /// <summary>
    /// 2.5 goes down to 2 and 3.5 up to 4, the even neighbour each time. 4.5000001 is past the
    /// half, so it goes to the nearest number, 5.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(4.5000001, 5)]
    public void HalvesRoundToTheEvenNeighbour(double value, int expected) => Assert.Equal(expected, Rounding.HalfToEven(value));
}
