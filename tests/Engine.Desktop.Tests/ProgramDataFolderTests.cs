/*
 * Runs the program as a separate process and judges it from outside, by exit code, console text
 * and the files it leaves. Each test works under its own temporary folder, mData, which Dispose
 * deletes afterwards. Runs given a frame or time limit are started and then checked once they are
 * over. Two tests start the program without a limit, use WaitForLine to see that it has reached
 * the menu, and must make sure it has ended before the folder goes.
 */
using System.Diagnostics;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Engine.Desktop.Tests;

/// <summary>How the program treats its data folder: odd folders, a second copy, an interrupt, a battle's own folder.</summary>
public sealed class ProgramDataFolderTests : IDisposable
{
    private static readonly string WorkFolder = Path.GetTempPath();

    /// <summary>
    /// xUnit creates a new instance for each test, so this initializer gives each one a fresh
    /// folder.
    /// </summary>
    private readonly string mData = Directory.CreateTempSubdirectory("bb-data-").FullName;

    public void Dispose() => Directory.Delete(mData, recursive: true);

    [Fact]
    public void A_data_dir_that_names_a_file_is_refused_in_plain_words()
    {
        var file = Path.Combine(mData, "a-file");
        File.WriteAllText(file, "x");

        // The frame limit lets the run end by itself even if the bad path were accepted.
        var run = ProgramProcess.RunWithoutDisplay(WorkFolder, "--headless", "--frames", "5", "--data-dir", file);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is a file, not a folder", run.Errors, StringComparison.Ordinal);
        // The refusal must also leave the user's file as it was.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_log_folder_taken_by_a_file_leaves_the_log_on_the_console_with_one_line_and_the_game_still_saves()
    {
        // A file that holds the name logs keeps a folder of that name from being created.
        File.WriteAllText(Path.Combine(mData, "logs"), "not a folder");

        var run = ProgramProcess.RunWithoutDisplay(WorkFolder, "--headless", "--frames", "120", "--data-dir", mData);

        Assert.True(run.ExitCode == 0, run.Errors);
        // Single demands exactly one match, so a warning repeated for each log line would fail
        // too.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("logging to the console only", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled", run.Errors, StringComparison.Ordinal);
        Assert.Contains("Loading MainMenu", run.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(mData, "settings.kv")));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_the_game_is_running_there_and_exits_with_1()
    {
        // No frame limit here: this copy has to stay alive while the second one tries the folder.
        using var first = ProgramProcess.StartWithoutDisplay(WorkFolder, "--headless", "--data-dir", mData);
        try
        {
            // Without this wait the second copy could reach the folder first and the roles would
            // be reversed.
            WaitForLine(first, "Loading MainMenu");

            var second = ProgramProcess.RunWithoutDisplay(WorkFolder, "--headless", "--frames", "5", "--data-dir", mData);

            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already running", second.Errors, StringComparison.Ordinal);
            Assert.Contains(mData, second.Errors, StringComparison.Ordinal);
        }
        finally
        {
            // The first copy does not end by itself. Waiting after the kill matters, as Dispose is
            // about to delete the folder it was using.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    [UnixFact]
    public void Ctrl_c_quits_as_closing_the_window_does_saving_first_and_the_log_file_holds_every_line()
    {
        using var game = ProgramProcess.StartWithoutDisplay(WorkFolder, "--headless", "--data-dir", mData);
        try
        {
            WaitForLine(game, "Loading MainMenu");
            // SIGINT is the signal a terminal sends on Ctrl+C. The wait inside covers only the
            // kill command; the game gets its own time limit below.
            using (var kill = Process.Start("kill", ["-INT", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end on Ctrl+C");
        }
        finally
        {
            // A game left running after a failure would run on for ever, holding what the test run holds.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }

        Assert.Equal(0, game.ExitCode);
        // Read after the exit, so lines written during shutdown are included.
        var log = File.ReadAllText(Path.Combine(mData, "logs", "game.log"));
        Assert.Contains("[Program] Data folder", log, StringComparison.Ordinal);
        Assert.Contains("Loading MainMenu", log, StringComparison.Ordinal);
        Assert.Contains("Quitting on Ctrl+C", log, StringComparison.Ordinal);
        // Opened only now, so it shows what the game had saved by the time it quit.
        var settings = new KeyValueStore(Path.Combine(mData, "settings.kv"));
        Assert.Contains("\"1.", settings.GetString("SavedSnapShots"), StringComparison.Ordinal);
    }

    [UnixFact]
    public void A_battle_without_a_data_dir_keeps_to_a_private_folder_of_its_own_and_never_follows_a_planted_link()
    {
        // Someone else planted links at the names a fixed folder would have had.
        var temp = Directory.CreateDirectory(Path.Combine(mData, "tmp")).FullName;
        var elsewhere = Directory.CreateDirectory(Path.Combine(mData, "elsewhere")).FullName;
        // Both links lead to elsewhere, so anything written through either of them would show up
        // there.
        Directory.CreateSymbolicLink(Path.Combine(temp, "bolt-barrage-debug"), elsewhere);
        Directory.CreateSymbolicLink(Path.Combine(temp, "bolt-barrage-battle-"), elsewhere);

        // On Unix .NET takes its temporary folder from TMPDIR, which steers the child process to
        // the folder with the planted links.
        var run = ProgramProcess.RunWithoutDisplay(
            WorkFolder, new Dictionary<string, string> { ["TMPDIR"] = temp + "/" }, "--headless", "--battle", "1", "--frames", "60");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // Single throws unless exactly one line names the data folder.
        var line = run.Output.Split('\n').Single(l => l.Contains("[Program] Data folder: ", StringComparison.Ordinal));
        // Takes what follows the first colon and space; the 2 skips those two characters.
        var folder = line[(line.IndexOf(": ", StringComparison.Ordinal) + 2)..].Trim();
        // The planted link would pass this prefix check as well, but a link still in place counts
        // as an existing directory and fails the next one.
        Assert.StartsWith(Path.Combine(temp, "bolt-barrage-battle-"), folder, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder), "the battle's private folder outlived the run");
    }

    [UnixFact]
    public void The_battle_benchmark_plays_in_a_private_folder_of_its_own_and_removes_it()
    {
        // The fixed folder it once used, planted as a link by someone else.
        var temp = Directory.CreateDirectory(Path.Combine(mData, "tmp")).FullName;
        var elsewhere = Directory.CreateDirectory(Path.Combine(mData, "elsewhere")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(temp, "bolt-barrage-bench"), elsewhere);

        // One second each of warm-up and measuring keeps the run short; the test is about the
        // folder, not the figures.
        var run = ProgramProcess.RunWithoutDisplay(
            WorkFolder,
            new Dictionary<string, string> { ["TMPDIR"] = temp + "/" },
            "--bench", "battle", "--stage", "1", "--warm-up", "1", "--seconds", "1", "--enemies", "10");

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("[Bench] allocated:", run.Output, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // Nothing left behind, and the planted link neither followed nor taken over.
        Assert.Equal([Path.Combine(temp, "bolt-barrage-bench")], Directory.GetFileSystemEntries(temp));
        // Listing the folder shows only that the name is still there; the target shows that it is
        // still the same link.
        Assert.Equal(elsewhere, new DirectoryInfo(Path.Combine(temp, "bolt-barrage-bench")).LinkTarget);
    }

    /// <summary>
    /// Reads the game's output until a line contains the text, and fails the test if the output
    /// ends or a minute passes first. ReadLine blocks, so the deadline is looked at between lines.
    /// After a match the rest of both streams is read in the background, so callers must not read
    /// them again and should look to the log file instead.
    /// </summary>
    private static void WaitForLine(Process process, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var line = process.StandardOutput.ReadLine();
            // Null means the output was closed, so the error stream can be read to its end for the
            // failure message.
            if (line is null)
            {
                Assert.Fail("the game ended before it printed \"" + text + "\": " + process.StandardError.ReadToEnd());
            }

            if (line.Contains(text, StringComparison.Ordinal))
            {
                // Keep the pipe drained so the game never blocks on a full one.
                _ = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();
                return;
            }
        }

        Assert.Fail("no \"" + text + "\" within a minute");
    }
}
