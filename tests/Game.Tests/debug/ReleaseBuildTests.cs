using System.Diagnostics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace BoltBarrage.Game.Tests.debug;

/// <summary>
/// The player's build carries none of the makers' tools: the game library is built in Release into
/// a folder of its own and its types are read from the file.
/// </summary>
public sealed class ReleaseBuildTests : IDisposable
{
    // The tools a release build must not carry, and (to show the reading finds types at all) the
    // debug flags' helpers, which every build keeps.
    private static readonly string[] sDevelopmentOnly =
        ["DebugPanel", "GameStat", "StatSaver", "TestManager", "ITestCase", "PlayTest", "FastForwrdTest", "AutoAimingTest", "TestRunner", "BalanceRunDriver"];

    private static readonly string[] sEveryBuild = ["DevelopmentBuild", "DebugLaunch", "BattleAutopilot", "DebugWallet", "GameManager"];

    private readonly string mArtifacts = Directory.CreateTempSubdirectory("bb-release-").FullName;

    public void Dispose() => TestFolder.Delete(mArtifacts);

    [Fact]
    public void A_release_build_has_no_debug_panel_statistics_or_test_runner_and_a_development_build_has_them()
    {
        // The tests run on a development build: each name below is a real type there.
        var here = typeof(GameManager).Assembly;
        Assert.All(sDevelopmentOnly.Concat(sEveryBuild), name => Assert.NotNull(here.GetType("BoltBarrage.Game." + name)));
        Assert.Null(here.GetType("BoltBarrage.Game." + "NoPlayStatistics"));

        var library = BuildRelease();
        var types = TypeNames(library);

        Assert.All(sEveryBuild, name => Assert.Contains(name, types));
        Assert.All(sDevelopmentOnly, name => Assert.DoesNotContain(name, types));
        Assert.Contains("NoPlayStatistics", types);
    }

    private string BuildRelease()
    {
        var project = Path.Combine(RepositoryRoot(), "src", "Game", "Game.csproj");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "build", project, "-c", "Release", "--artifacts-path", mArtifacts, "-v", "q", "-nologo", "-nodeReuse:false" })
        {
            start.ArgumentList.Add(argument);
        }

        // The test run's own settings for child processes would steer this build.
        start.Environment.Remove("MSBuildExtensionsPath");
        start.Environment.Remove("MSBUILD_EXE_PATH");
        start.Environment.Remove("MSBuildSDKsPath");
        using var build = Process.Start(start)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEndAsync();
        Assert.True(build.WaitForExit(TimeSpan.FromMinutes(4)), "the release build did not finish in 4 minutes");
        Assert.True(build.ExitCode == 0, "the release build failed:\n" + output.Result + errors.Result);

        var library = Directory.GetFiles(Path.Combine(mArtifacts, "bin"), "BoltBarrage.Game.dll", SearchOption.AllDirectories)
            .Single(p => p.Contains("release", StringComparison.OrdinalIgnoreCase));
        return library;
    }

    private static HashSet<string> TypeNames(string library)
    {
        using var file = File.OpenRead(library);
        using var pe = new PEReader(file);
        var metadata = pe.GetMetadataReader();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var handle in metadata.TypeDefinitions)
        {
            names.Add(metadata.GetString(metadata.GetTypeDefinition(handle).Name));
        }

        return names;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BoltBarrage.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("BoltBarrage.slnx not found above " + AppContext.BaseDirectory);
    }
}
