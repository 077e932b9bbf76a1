/*
 * Starts the built program as a child process with no display and judges it from outside: by its
 * exit code, its captured output and error text, and the files it leaves on disk. Two tests pass
 * --headless and expect a normal run; the other two leave it out and expect a refusal with a
 * readable message. Each call blocks until the child has ended, so the assertions read complete
 * output.
 */
namespace BoltBarrage.Engine.Desktop.Tests;

/// <summary>Runs of the built program that need no display.</summary>
public class ProgramRunTests
{
    private static readonly string WorkFolder = Path.GetTempPath();

    [Fact]
    public void Headless_runs_its_frames_without_any_display()
    {
        var run = ProgramProcess.RunWithoutDisplay(WorkFolder, "--headless", "--demo", "--frames", "30", "--seed", "4");

        // The child's error text is the failure message, so a non-zero exit shows its cause in the
        // test report.
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Loading Demo", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_game_boots_to_the_menu_and_saves_in_its_data_folder()
    {
        // A new GUID in the name keeps files of an earlier run from satisfying the checks below.
        // Nothing creates the folder here; the program has to.
        var data = Path.Combine(Path.GetTempPath(), "bb-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = ProgramProcess.RunWithoutDisplay(WorkFolder, "--headless", "--frames", "120", "--data-dir", data);

            Assert.True(run.ExitCode == 0, run.Errors);
            Assert.Contains("Loading MainMenu", run.Output, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(data, "settings.kv")), "the settings store was not written");
            Assert.True(File.Exists(Path.Combine(data, "logs", "game.log")), "no log file");
        }
        finally
        {
            // The folder is missing if the program failed early, and deleting a missing folder
            // would throw and hide the assertion that failed.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void Without_a_display_the_window_explains_and_exits_instead_of_crashing()
    {
        var run = ProgramProcess.RunWithoutDisplay(WorkFolder, "--frames", "5");

        Assert.Equal(DesktopWindow.NoDisplayExitCode, run.ExitCode);
        Assert.Contains("No display", run.Errors, StringComparison.Ordinal);
        Assert.Contains("--headless", run.Errors, StringComparison.Ordinal);
        // The .NET runtime writes "Unhandled exception" to the error stream when an exception
        // escapes, so this tells a deliberate exit from a crash.
        Assert.DoesNotContain("Unhandled", run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--fly")]
    public void A_bad_command_line_prints_why_and_the_usage_and_exits_with_2(params string[] args)
    {
        var run = ProgramProcess.RunWithoutDisplay(WorkFolder, args);

        Assert.Equal(2, run.ExitCode);
        // For "--frames zero" the first argument is the option, so the message must name --frames
        // and not just the bad value.
        Assert.Contains(args[0], run.Errors, StringComparison.Ordinal);
        Assert.Contains("Usage:", run.Errors, StringComparison.Ordinal);
    }
}
