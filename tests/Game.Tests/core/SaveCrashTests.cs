/*
 * Proves that saves survive a process that dies at an arbitrary moment. A separate probe program
 * loads its state from a folder, then keeps saving a growing counter and reports on its standard
 * output. ProbeRun starts it, gathers its lines on background threads and can kill it. The test
 * kills it again and again on one folder and compares what each run loaded with what the run
 * before had reported. At the end a load-only run and a look into the settings store check the
 * final state and the number of snapshots kept.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game.Tests.core;

public class SaveCrashTests
{
    private const int Kills = 30;

    /// <summary>
    /// The path is read from metadata of the test assembly. Single throws if the key is missing or
    /// given twice.
    /// </summary>
    private static string ProbePath =>
        typeof(SaveCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SaveCrashProbe").Value!;

    /// <summary>One run of the probe: its output lines, collected as they come.</summary>
    private sealed class ProbeRun : IDisposable
    {
        private readonly Process mProcess;
        private readonly List<string> mLines = [];
        /// <summary>
        /// Set by the output handler at the first "saved" line, and waited on by the test thread.
        /// </summary>
        private readonly ManualResetEventSlim mFirstSave = new();

        public ProbeRun(string dataDir, bool loadOnly)
        {
            // The variable names the dotnet host in use, if it is set; otherwise dotnet is looked
            // up on the path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in new[] { "exec", ProbePath, "--data-dir", dataDir })
            {
                // ArgumentList does the quoting, so a folder name with spaces stays one argument.
                start.ArgumentList.Add(argument);
            }

            if (loadOnly)
            {
                start.ArgumentList.Add("--load-only");
            }

            mProcess = new Process { StartInfo = start };
            // Both handlers are attached before the process starts, so no early line is missed. A
            // null Data marks the end of the stream.
            mProcess.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                {
                    return;
                }

                // The handlers run on other threads than the test, so access to the list goes
                // through this lock.
                lock (mLines)
                {
                    mLines.Add(e.Data);
                }

                if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
                {
                    mFirstSave.Set();
                }
            };
            mProcess.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (mLines)
                    {
                        // Both streams share one list, and the prefix lets the test pick out the
                        // errors.
                        mLines.Add("stderr: " + e.Data);
                    }
                }
            };
            mProcess.Start();
            // Both streams have to be drained, or the probe could block on a full pipe.
            mProcess.BeginOutputReadLine();
            mProcess.BeginErrorReadLine();
        }

        public string[] Lines
        {
            get
            {
                lock (mLines)
                {
                    // A copy is returned, so callers can walk it while further lines arrive.
                    return [.. mLines];
                }
            }
        }

        /// <summary>The counter and its echo that the run started from.</summary>
        public (int Counter, int Echo) Loaded
        {
            get
            {
                var line = Lines.FirstOrDefault(l => l.StartsWith("loaded ", StringComparison.Ordinal))
                    ?? throw new InvalidOperationException("the probe loaded nothing:\n" + string.Join("\n", Lines));
                // "loaded 12 12" gives counter 12 and echo 12.
                var parts = line.Split(' ');
                return (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
            }
        }

        /// <summary>The last counter the run reported as saved.</summary>
        public int LastSaved =>
            Lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal))
                .Select(l => int.Parse(l["saved ".Length..], CultureInfo.InvariantCulture))
                .DefaultIfEmpty(-1)
                .Max();

        public bool WaitForFirstSave(TimeSpan timeout) => mFirstSave.Wait(timeout);

        public void Kill()
        {
            mProcess.Kill(entireProcessTree: true);
            WaitForExit();
        }

        public int WaitForExit()
        {
            if (!mProcess.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                // A probe that hangs for 20 seconds is killed, and its exit code then fails a
                // check for zero.
                mProcess.Kill(entireProcessTree: true);
            }

            // Also waits until the output read so far has been handed over.
            mProcess.WaitForExit();
            return mProcess.ExitCode;
        }

        public void Dispose()
        {
            // Reached with a live process when an assertion fails before the kill, so no probe is
            // left running.
            if (!mProcess.HasExited)
            {
                mProcess.Kill(entireProcessTree: true);
                mProcess.WaitForExit();
            }

            mProcess.Dispose();
            mFirstSave.Dispose();
        }
    }

    [Fact]
    public void A_run_killed_while_saving_always_restarts_from_its_last_save_or_the_one_it_was_writing()
    {
        using var folder = new TempFolder();
        // The fixed seed repeats the same waits in each run, though where a kill lands still
        // depends on timing.
        var random = new Random(20240315);
        var lastSaved = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using var run = new ProbeRun(folder.Root, loadOnly: false);
            // Waiting for a first save means that each round makes progress and that the kill
            // falls among later saves.
            Assert.True(run.WaitForFirstSave(TimeSpan.FromSeconds(20)), string.Join("\n", run.Lines));
            // 0 to 59 milliseconds, as the upper bound is excluded.
            Thread.Sleep(random.Next(0, 60));
            run.Kill();

            // Read after Kill, which waits until the remaining output has been handed over.
            var (counter, echo) = run.Loaded;
            // The echo repeats the counter, so a state mixed from two saves would show up as a
            // difference.
            Assert.Equal(counter, echo);
            // One more is allowed because the kill can land after a save is complete but before
            // its line is reported: after "saved 41" the next run may load 41 or 42. The first run
            // may load 0 or 1.
            Assert.InRange(counter, lastSaved, lastSaved + 1);
            // Error output fails the test, except for lines about the snapshot list.
            Assert.DoesNotContain(run.Lines, l => l.StartsWith("stderr:", StringComparison.Ordinal) && !l.Contains("snapshot list", StringComparison.Ordinal));
            lastSaved = run.LastSaved;
            Assert.True(lastSaved > counter);
        }

        using (var check = new ProbeRun(folder.Root, loadOnly: true))
        {
            // This run is not killed: it has to load, end by itself and return 0.
            Assert.Equal(0, check.WaitForExit());
            Assert.InRange(check.Loaded.Counter, lastSaved, lastSaved + 1);
            Assert.Equal(check.Loaded.Counter, check.Loaded.Echo);
        }

        // However often it was killed, the store holds no more than the quota of snapshots.
        var settings = new KeyValueStore(new DataPaths(folder.Root));
        // Snapshot keys are recognised by the comma in their names, as in 1.0.0,20240315093007. At
        // least one must be left to load from.
        Assert.InRange(settings.Keys.Count(k => k.Contains(',', StringComparison.Ordinal)), 1, DataStore.DefaultSnapshotQuota);
        // The stored list of names is held to the same quota as the entries themselves.
        Assert.InRange(JSONConvert.Parse<string[]>(settings.GetString(DataStore.SnapshotListKey)).Length, 1, DataStore.DefaultSnapshotQuota);
    }
}
