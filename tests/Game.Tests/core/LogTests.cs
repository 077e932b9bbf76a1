/*
 * Checks the static Log calls along two paths: to the engine log, read back through LogCapture,
 * and to the on-screen list of a Log component. The first two tests mark their lines with a fresh
 * tag and look up just those. The third needs an EngineHost, because it creates a component and
 * changes scene.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Game.Tests;

public class LogTests
{
    [Fact]
    public void Information_and_errors_reach_the_engine_log_at_their_levels()
    {
        // The property is read for its effect alone, ahead of the first log call.
        _ = LogCapture.Sink;
        // A random tag keeps lines logged by other tests out of the comparison.
        var tag = Guid.NewGuid().ToString("N");

        Log.d("info " + tag);
        Log.e("error " + tag);
        Log.df("[Perk] {0} info {1}", 3, tag);
        Log.ef("[DataStore] Load failed from {0} with exception {1}", tag, "boom");

        Assert.Equal(
            [
                (LogLevel.Info, "info " + tag),
                (LogLevel.Error, "error " + tag),
                (LogLevel.Info, "[Perk] 3 info " + tag),
                (LogLevel.Error, "[DataStore] Load failed from " + tag + " with exception boom"),
            ],
            LogCapture.LinesContaining(tag));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void Formatted_lines_use_the_invariant_culture(string culture)
    {
        _ = LogCapture.Sink;
        var tag = Guid.NewGuid().ToString("N");
        using var scope = new CultureScope(culture);

        // Under de-DE a culture-bound format would print 1,5 here.
        Log.df("{0} {1} {2}", tag, 1.5, -2);

        Assert.Contains((LogLevel.Info, tag + " 1.5 -2"), LogCapture.LinesContaining(tag));
    }

    private sealed class TextCapture : ITextSink
    {
        public List<string> Texts { get; } = [];

        public void SetText(string text) => Texts.Add(text);
    }

    [Fact]
    public void The_on_screen_list_keeps_the_last_lines_once_a_log_component_with_an_output_exists()
    {
        using var host = new EngineHost();
        Log.d("before any log component");
        // Logging must work without a component and must not create one.
        Assert.False(Log.InstanceAcquired);

        var log = new GameObject("Log").AddComponent<Log>();
        Assert.Same(log, Log.Instance);
        Log.d("no output yet");
        Assert.Empty(log.Lines);

        var output = new TextCapture();
        log.OutputText = output;
        log.LogLimit = 3;
        Log.d("one");
        Log.e("two");
        Log.df("{0}", 3.5);
        Log.d(null);

        // Four lines against a limit of three push out "one", and a null message is kept as the
        // text null.
        Assert.Equal(["two", "3.5", "null"], log.Lines);
        Assert.Equal("two\n3.5\nnull\n", output.Texts[^1]);
        // The output gets the whole list again after each line, so the first text holds one line
        // and the last holds three.
        Assert.Equal("one\n", output.Texts[0]);

        // It outlives the scene it was made in.
        host.Scenes.Register("Next", _ => { });
        host.Scenes.LoadScene("Next");
        Assert.Same(log, Log.Instance);
    }
}
