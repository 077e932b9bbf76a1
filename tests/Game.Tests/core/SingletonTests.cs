/*
 * Checks how Singleton finds, creates, caches and forgets its instance. Reading Instance has a
 * side effect, since it creates the component when none exists, so tests ask InstanceAcquired when
 * they only want to look. The cached instance lasts through scene loads but not beyond its host.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Game.Tests.core;

public class SingletonTests
{
    private sealed class Manager : Singleton<Manager>
    {
    }

    [Fact]
    public void MadeOnTheContainerWhenAbsentAndKeptAfterwards()
    {
        using var host = new EngineHost();
        var first = Manager.Instance;
        Assert.Equal("Singleton Container", first.GameObject.Name);
        Assert.Same(first, Manager.Instance);
        Assert.True(Manager.InstanceAcquired);
        host.Scenes.Register("Other", _ => { });
        host.Scenes.LoadScene("Other");
        Assert.Same(first, Manager.Instance);
    }

    [Fact]
    public void PicksTheLastOfTwoAndSaysSoOnce()
    {
        using var host = new EngineHost();
        var sink = new MemoryLogSink();
        EngineLog.AddSink(sink);
        new GameObject("a").AddComponent<Manager>();
        var b = new GameObject("b").AddComponent<Manager>();
        // The first read searches and logs the duplicate; the second must use the cached result,
        // or the warning would appear twice.
        Assert.Same(b, Manager.Instance);
        Assert.Same(b, Manager.Instance);
        Assert.Single(sink.Lines, l => l.Message.Contains("Multiple instances of Manager", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewHostStartsWithoutTheOldInstance()
    {
        Manager old;
        using (new EngineHost())
        {
            old = Manager.Instance;
        }

        using var host = new EngineHost();
        // This has to run before Instance is read, because that read would itself acquire a new
        // one.
        Assert.False(Manager.InstanceAcquired);
        Assert.NotSame(old, Manager.Instance);
    }
}
