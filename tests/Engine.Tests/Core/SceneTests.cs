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
        host.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        var op = host.Scenes.LoadSceneAsync("B");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            host.Frame(0.016f);
            progress.Add(op.Progress);
            Assert.True(progress.Count < 100);
        }

        Assert.True(progress.Count > 2);
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(["B"], loaded);
        Assert.Equal("B", host.Scenes.ActiveScene.Name);
        Assert.Null(GameObject.Find("a-thing"));
        Assert.NotNull(GameObject.Find("b-thing"));
        Assert.Same(keeper, GameObject.Find("keeper"));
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
        protected internal override void OnUpdate() => EngineHost.Current.Scenes.LoadScene("Next");
    }

    [Fact]
    public void RandomRangesExcludeTheUpperBoundAndRepeatWithTheSeed()
    {
        using var host = TestHost.Create(seed: 7);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray();
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        GameRandom.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 3)).ToArray());
        Assert.Equal(5, GameRandom.Range(5, 5));
    }

    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(4.5000001, 5)]
    public void HalvesRoundToTheEvenNeighbour(double value, int expected) => Assert.Equal(expected, Rounding.HalfToEven(value));
}
