namespace BoltBarrage.Engine.Desktop.Tests;

/// <summary>Runs of the built program that need no display.</summary>
public class ProgramRunTests
{
    private static readonly string WorkFolder = Path.GetTempPath();

    [Fact]
    public void Headless_runs_its_frames_without_any_display()
    {
        var run = ProgramProcess.RunWithoutDisplay(WorkFolder, "--headless", "--frames", "30", "--seed", "4");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Loading Demo", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_window_explains_and_exits_instead_of_crashing()
    {
        var run = ProgramProcess.RunWithoutDisplay(WorkFolder, "--frames", "5");

        Assert.Equal(DesktopWindow.NoDisplayExitCode, run.ExitCode);
        Assert.Contains("No display", run.Errors, StringComparison.Ordinal);
        Assert.Contains("--headless", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--fly")]
    public void A_bad_command_line_prints_why_and_the_usage_and_exits_with_2(params string[] args)
    {
        var run = ProgramProcess.RunWithoutDisplay(WorkFolder, args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(args[0], run.Errors, StringComparison.Ordinal);
        Assert.Contains("Usage:", run.Errors, StringComparison.Ordinal);
    }
}
