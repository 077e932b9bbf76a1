using System.Collections.Concurrent;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Game.Tests;

public class LogTests
{
    [Fact]
    public void Information_and_errors_reach_the_engine_log_at_their_levels()
    {
        _ = LogCapture.Sink;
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

        Log.df("{0} {1} {2}", tag, 1.5, -2);

        Assert.Contains((LogLevel.Info, tag + " 1.5 -2"), LogCapture.LinesContaining(tag));
    }

    [Fact]
    public void Lines_also_go_to_the_screen_sink_when_one_is_set()
    {
        var tag = Guid.NewGuid().ToString("N");
        // Tests in other classes log at the same time, from other threads.
        var seen = new ConcurrentQueue<string>();
        Log.ScreenSink = seen.Enqueue;
        try
        {
            Log.d("a " + tag);
            Log.e("b " + tag);
            Log.d(null);
        }
        finally
        {
            Log.ScreenSink = null;
        }

        Log.d("after " + tag);

        Assert.Equal(["a " + tag, "b " + tag, "null"], seen.Where(line => line.Contains(tag, StringComparison.Ordinal) || line == "null"));
    }
}
