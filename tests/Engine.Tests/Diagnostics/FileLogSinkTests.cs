/*
 * Checks the file log sink's line format, flushing, rotation, locking and behaviour after
 * disposal, and the shared engine log that passes lines on to several sinks. The sink tests write
 * below a temporary folder and read the file back, either after disposing the sink or through a
 * shared handle while it is still open. The engine log tests change process-wide state, so they
 * run in a collection of their own and put the earlier sinks back.
 */
using System.Text.RegularExpressions;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Tests.Storage;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder mFolder = new();

    /// <summary>
    /// The logs folder does not exist at first, so in most tests the sink has to create it.
    /// </summary>
    private string LogPath => mFolder["logs/game.log"];

    public void Dispose() => mFolder.Dispose();

    [Fact]
    public void EveryLineCarriesItsLevelAndTheInjectedClocksTime()
    {
        var clock = new ManualWallClock(new DateTime(2031, 2, 3, 4, 5, 6, 789));
        using (var sink = new FileLogSink(LogPath, clock))
        {
            sink.Write(LogLevel.Info, "wave 3 started");
            clock.Advance(TimeSpan.FromSeconds(1));
            // A multi-line error must not leave lines that read as information.
            sink.Write(LogLevel.Error, "save failed\r\n  at Save()\n  at Quit()\n");
        }

        // Both \r\n and \n split a message, every piece gets the full prefix, and the final
        // newline adds no empty line.
        Assert.Equal(
            [
                "2031-02-03 04:05:06.789 [info] wave 3 started",
                "2031-02-03 04:05:07.789 [error] save failed",
                "2031-02-03 04:05:07.789 [error]   at Save()",
                "2031-02-03 04:05:07.789 [error]   at Quit()",
            ],
            File.ReadAllLines(LogPath));
    }

    [Fact]
    public void InformationLinesReachTheFileWithinTheFlushIntervalWithoutAnyFlushCall()
    {
        using var sink = new FileLogSink(LogPath, flushInterval: TimeSpan.FromMilliseconds(100));
        sink.Write(LogLevel.Info, "wave 3 started");

        // Polls for up to 5 s instead of sleeping for the 100 ms interval once, so a slow machine
        // doesn't fail the test.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        string text;
        do
        {
            Thread.Sleep(50);
            // The sink still has the file open for writing, so the reader must share write access.
            using var reader = new StreamReader(new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            text = reader.ReadToEnd();
        }
        while (text.Length == 0 && DateTime.UtcNow < deadline);

        Assert.Equal("[info] wave 3 started\n", text);
    }

    [Fact]
    public void ErrorsReachTheFileAtOnceWithoutAClockLinesHaveNoTime()
    {
        using var sink = new FileLogSink(LogPath);
        sink.Write(LogLevel.Info, "buffered");
        sink.Write(LogLevel.Error, "crash ahead");

        // Read while the sink is still open, as after a crash.
        Assert.Equal(["[info] buffered", "[error] crash ahead"], ReadShared());
    }

    [Fact]
    public void LargeLogIsRotatedAtStartAndWhileRunningAndAnOldOneAppendedOtherwise()
    {
        // WriteAllText doesn't create folders, so this has to come first.
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllText(LogPath, "[info] small old session\n");
        // The old line takes 25 bytes and the new one 16, well under 100, so the file is appended
        // to.
        using (var sink = new FileLogSink(LogPath, maxBytes: 100))
        {
            sink.Write(LogLevel.Info, "appended");
        }

        Assert.Equal(["[info] small old session", "[info] appended"], File.ReadAllLines(LogPath));

        File.WriteAllText(LogPath, new string('x', 150) + "\n");
        // The file now holds 151 bytes, so opening the sink moves it to ".1" and starts an empty
        // log.
        using (var sink = new FileLogSink(LogPath, maxBytes: 100))
        {
            Assert.StartsWith("xxx", File.ReadAllText(LogPath + ".1"), StringComparison.Ordinal);
            Assert.Equal(0, new FileInfo(LogPath).Length);
            for (int i = 0; i < 10; i++)
            {
                sink.Write(LogLevel.Info, "line " + i + " padding padding");
            }
        }

        Assert.InRange(new FileInfo(LogPath).Length, 1, 100);
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, 100);
        Assert.EndsWith("[info] line 9 padding padding", File.ReadAllLines(LogPath)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        using (var sink = new FileLogSink(LogPath))
        {
            Parallel.For(0, 8, thread =>
            {
                for (int i = 0; i < 500; i++)
                {
                    // Mixing levels puts lines that are written out at once among buffered ones
                    // while 8 loops run in parallel.
                    sink.Write(i % 7 == 0 ? LogLevel.Error : LogLevel.Info, $"thread {thread} line {i} " + new string('-', 40));
                }
            });
        }

        string[] lines = File.ReadAllLines(LogPath);
        Assert.Equal(8 * 500, lines.Length);
        Assert.All(lines, l => Assert.Matches(new Regex(@"^\[(info|error)\] thread \d line \d+ -{40}$"), l));
        // From 0 to 499 there are 72 multiples of 7 (0 to 497), hence 72 errors in each of the 8
        // loops.
        Assert.Equal(8 * 72, lines.Count(l => l.StartsWith("[error]", StringComparison.Ordinal)));
    }

    [Fact]
    public void WritingAfterDisposeIsIgnored()
    {
        var sink = new FileLogSink(LogPath);
        sink.Dispose();

        sink.Write(LogLevel.Error, "late");
        sink.Flush();

        // Reading would throw if the file were missing, so this also shows that opening the sink
        // creates it.
        Assert.Empty(File.ReadAllText(LogPath));
    }

    /// <summary>
    /// Reads the log while the sink still holds it open. The split drops empty pieces, such as the
    /// one after the last newline.
    /// </summary>
    private string[] ReadShared()
    {
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}

/// <summary>
/// Holds no code: it only names the collection and keeps it from running in parallel with others.
/// </summary>
[CollectionDefinition(nameof(SharedEngineLog), DisableParallelization = true)]
public sealed class SharedEngineLog;

/// <summary>Touches the process-wide log, so it runs alone.</summary>
[Collection(nameof(SharedEngineLog))]
public sealed class EngineLogSinksTests : IDisposable
{
    private readonly TempFolder mFolder = new();
    /// <summary>
    /// Read when the test object is constructed, before the test replaces the sinks, so that
    /// Dispose can restore them.
    /// </summary>
    private readonly IReadOnlyList<ILogSink> mBefore = EngineLog.Sinks;

    public void Dispose()
    {
        // Restored before the folder is deleted, so the shared log no longer points at a sink
        // writing there.
        EngineLog.SetSinks([.. mBefore]);
        mFolder.Dispose();
    }

    [Fact]
    public void ConsoleAndFileSinksBothReceiveLinesUntilTheFileSinkIsRemoved()
    {
        var memory = new MemoryLogSink();
        using var file = new FileLogSink(mFolder["game.log"]);
        EngineLog.SetSinks(new ConsoleLogSink(quiet: true), file);
        EngineLog.AddSink(memory);

        EngineLog.Info("hello");
        EngineLog.Error("oops");
        Assert.True(EngineLog.RemoveSink(file));
        // A sink that is already gone is reported as false, not as an error.
        Assert.False(EngineLog.RemoveSink(file));
        EngineLog.Error("after removal");
        // Flushing after the last message means that a line wrongly sent to the removed sink would
        // show in the file.
        file.Flush();

        Assert.Equal(2, EngineLog.Sinks.Count);
        Assert.Equal(["[info] hello", "[error] oops"], File.ReadAllLines(mFolder["game.log"]));
        // The memory sink stayed attached, so it also has the line written after the removal.
        Assert.Equal(3, memory.Lines.Count);
    }
}
