/*
 * Checks how ProgramOptions.Parse turns command-line arguments into settings, calling it directly
 * without starting the program. An accepted line gives an options object and an empty error, while
 * a refused one gives null and a reason. The first test covers values, combinations and defaults;
 * the second pairs each bad line with the start of its message.
 */
namespace BoltBarrage.Engine.Desktop.Tests;

public class ProgramOptionsTests
{
    [Fact]
    public void Flags_and_their_values_are_read()
    {
        // The seed of -7 shows that a leading minus does not stop a value from being read, whereas
        // a following --flag does, as the "--frames", "--headless" case below expects.
        var options = ProgramOptions.Parse(
            ["--frames", "120", "--seed", "-7", "--data-dir", "d", "--size", "2340x1080", "--screenshot", "a.png", "--after", "2.5", "--no-instancing"],
            out var error)!;

        // Comes first because options is null when the line is refused; this assertion then shows
        // the reason before any property is touched.
        Assert.Equal("", error);
        Assert.Equal(120, options.Frames);
        Assert.Equal(-7, options.Seed);
        Assert.Equal("d", options.DataDirectory);
        Assert.Equal((2340, 1080), (options.Width, options.Height));
        Assert.Equal("a.png", options.ScreenshotPath);
        // 2.5 has an exact float form, so plain equality works; the same holds for 12.5 below.
        Assert.Equal(2.5f, options.ScreenshotAfterSeconds);
        Assert.False(options.Instancing);
        Assert.False(options.Headless);
        Assert.True(ProgramOptions.Parse(["--bench", "render"], out _)!.RenderBenchmark);
        Assert.True(ProgramOptions.Parse(["--headless", "--frames", "3"], out _)!.Headless);

        var bench = ProgramOptions.Parse(["--bench", "battle", "--stage", "50", "--seconds", "12.5"], out _)!;
        // One --bench flag feeds two properties, so the test checks that battle sets its own and
        // leaves the render one off.
        Assert.Equal((true, false, 50, 12.5f), (bench.BattleBenchmark, bench.RenderBenchmark, bench.BenchStage, bench.BenchSeconds));
        Assert.False(bench.BenchWhereAllocated);
        Assert.True(ProgramOptions.Parse(["--bench", "battle", "--where-allocated"], out _)!.BenchWhereAllocated);
        var battle = ProgramOptions.Parse(["--battle", "7", "--all-guns", "--frames", "600"], out _)!;
        Assert.Equal((7, true, 600), (battle.Battle, battle.AllGuns, battle.Frames));
        // Switches that were not given must stay off, even when a related one such as --all-guns
        // is on.
        Assert.Equal((false, false), (battle.SturdyBase, battle.AutoAim));
        var watched = ProgramOptions.Parse(["--battle", "5", "--sturdy-base", "--auto-aim"], out _)!;
        Assert.Equal((5, true, true), (watched.Battle, watched.SturdyBase, watched.AutoAim));
        var wallet = ProgramOptions.Parse(["--gems", "40", "--energy", "0", "--stars", "950", "--gadget-cards", "3"], out _)!;
        // Zero is a valid amount for --energy, while --gems has to be above 0.
        Assert.Equal((40, 0, 950, 3), (wallet.Gems, wallet.Energy, wallet.Stars, wallet.GadgetCards));
        // These come from the first line, which named no amounts. Energy defaults to -1, so
        // leaving it out differs from asking for 0.
        Assert.Equal((0, -1, 0), (options.Gems, options.Energy, options.Stars));
    }

    /// <summary>
    /// The first string of each row is the expected start of the message, and the rest become args.
    /// The rows cover unknown flags, missing values, values out of range or malformed, and flags
    /// that are valid alone but not together or not without a partner. A new rule in Parse needs a
    /// row here with its wording.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--fast'", "--fast")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames expects a whole number above 0, got '0'", "--frames", "0")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--seed expects a whole number, got '1.5'", "--seed", "1.5")]
    [InlineData("--after expects seconds", "--screenshot", "a.png", "--after", "-1")]
    [InlineData("--size expects WIDTHxHEIGHT", "--size", "big")]
    [InlineData("--bench knows 'render' and 'battle', got 'audio'", "--bench", "audio")]
    [InlineData("--battle expects a whole number above 0, got '0'", "--battle", "0")]
    [InlineData("--seconds expects seconds above 0, got '0'", "--bench", "battle", "--seconds", "0")]
    [InlineData("--stage and --seconds belong to --bench battle", "--stage", "5")]
    [InlineData("--bench battle runs on its own", "--bench", "battle", "--battle", "3")]
    [InlineData("--bench battle runs on its own", "--bench", "battle", "--headless")]
    [InlineData("--battle boots the game into a stage", "--battle", "3", "--demo")]
    [InlineData("--headless has no window", "--headless", "--screenshot", "a.png")]
    [InlineData("--after says when to take a --screenshot", "--after", "2")]
    [InlineData("--script: no such file", "--script", "/no/such/script.txt")]
    [InlineData("--where-allocated belongs to --bench battle", "--where-allocated")]
    [InlineData("--gems expects a whole number above 0, got '-5'", "--gems", "-5")]
    [InlineData("--energy expects a whole number of at least 0, got '-1'", "--energy", "-1")]
    public void Mistakes_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.Null(ProgramOptions.Parse(args, out var error));
        // Only the beginning is compared, so a message may go on with details such as the path of
        // a missing script.
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }
}
