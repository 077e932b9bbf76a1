using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace BoltBarrage.Game.Tests.services;

/// <summary>The whole game killed at random moments between the Buy of the market's window and the end of the grant.</summary>
public sealed class PurchaseCrashTests
{
    private const int Runs = 10;

    private static string ProbePath =>
        typeof(PurchaseCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PurchaseCrashProbe").Value!;

    [Fact]
    public void After_a_kill_anywhere_between_buy_and_grant_a_restart_and_restore_hold_exactly_one_grant()
    {
        var random = new Random(20261225);
        var granted = 0;
        for (var run = 0; run < Runs; run++)
        {
            var folder = Directory.CreateTempSubdirectory("bb-purchase-crash-").FullName;
            try
            {
                // Every other run on the market whose library answers from its own thread.
                var market = run % 2 == 0 ? "CafeBazaar" : "Charkhooneh";
                File.WriteAllText(Path.Combine(folder, ServicesSettings.FileName), "{ \"market\": \"" + market + "\" }");
                // Killed from the moment the window's Buy was pressed up to well past the grant.
                var delay = random.Next(0, 120);
                var (start, buyLines, finished) = Run(folder, "buy", TimeSpan.FromMilliseconds(delay));
                Assert.True(buyLines.Contains("confirmed"), market + ":\n" + string.Join("\n", buyLines));
                if (finished)
                {
                    granted++;
                }

                var (_, restoreLines, _) = Run(folder, "restore", null);
                Assert.True(
                    restoreLines.Contains("gems " + (start + 100).ToString(CultureInfo.InvariantCulture) + " unconsumed 0"),
                    market + " after a kill at " + delay + " ms:\n" + string.Join("\n", buyLines) + "\n--\n" + string.Join("\n", restoreLines));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        // Some runs were cut off before their grant: the restore alone made them whole.
        Assert.InRange(granted, 0, Runs - 1);
    }

    // Starts the probe; with a kill delay, kills it that long after "confirmed". Returns the start
    // gems, the output and whether the run reached its end.
    private static (int Start, List<string> Lines, bool Finished) Run(string folder, string mode, TimeSpan? kill)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "exec", ProbePath, "--data-dir", folder, mode })
        {
            start.ArgumentList.Add(argument);
        }

        var lines = new List<string>();
        using var confirmed = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (lines)
            {
                lines.Add(e.Data);
            }

            if (e.Data == "confirmed")
            {
                confirmed.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    lines.Add("stderr: " + e.Data);
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (kill is { } delay && confirmed.Wait(TimeSpan.FromSeconds(60)))
        {
            Thread.Sleep(delay);
            process.Kill(entireProcessTree: true);
        }

        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        List<string> copy;
        lock (lines)
        {
            copy = [.. lines];
        }

        var startLine = copy.FirstOrDefault(l => l.StartsWith("start ", StringComparison.Ordinal));
        var gems = startLine is null ? 0 : int.Parse(startLine["start ".Length..], CultureInfo.InvariantCulture);
        return (gems, copy, copy.Exists(l => l.StartsWith("granted ", StringComparison.Ordinal)));
    }
}
