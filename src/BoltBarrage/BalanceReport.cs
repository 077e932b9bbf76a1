/*
 * Plays stages without a window, at a fixed 1/60 s step, and turns the results into balance.csv
 * and balance.png. Run makes a temporary profile folder, builds a host on manual clocks, installs
 * the game over that folder and steps frames until the menu is ready. It then steps the BalanceRun
 * frame by frame; the run gathers a row per finished stage, and Write turns those rows into the
 * two files. The order matters: the setting is saved before the game is installed, and the run
 * starts only after the menu has bound its handlers.
 */
using System.Globalization;
using System.Text;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Engine.Time;
using BoltBarrage.Game;

namespace BoltBarrage;

/// <summary>
/// Plays a range of stages headless with the play test from a fresh profile, then writes one CSV
/// line per stage and a plot of the time to win and the base health left.
/// </summary>
internal static class BalanceReport
{
    private const float FrameSeconds = 1f / 60f;

    // A stage that neither ends nor moves on in an hour of game time stops the run.
    private const int FramesPerStageCap = 60 * 60 * 60;

    /// <summary>
    /// Returns 2 when the build is not a development one, 1 when the menu does not open, and 0 once
    /// the results are written. The build check comes before the folder is made, so a refused run
    /// leaves nothing on disk.
    /// </summary>
    public static int Run(ProgramOptions options)
    {
        if (!DevelopmentBuild.IsOn)
        {
            Console.Error.WriteLine("--balance-report needs a development build (Debug, or -p:DevelopmentBuild=true).");
            return 2;
        }

        var folder = DataPaths.CreatePrivateFolder("bolt-barrage-balance-");
        try
        {
            Directory.CreateDirectory(options.BalanceOut);
            // Starts at a fixed moment and is advanced by the loop below in step with the frames,
            // so the result does not hang on the day or speed of the machine.
            var wall = new ManualWallClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Local));
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it was using.
            using var host = new EngineHost(new EngineHostOptions
            {
                WallClock = wall,
                RandomSeed = options.Seed ?? new EngineHostOptions().RandomSeed,
                MonotonicClock = new ManualMonotonicClock(),
            });
            var paths = new DataPaths(folder);
            paths.EnsureRoot();
            var store = new KeyValueStore(paths);
            store.SetInt(Setting.SettingSetKey, 1);
            store.Save();
            StandardGame.Install(host, paths);
            if (!host.RunUntil(() => Scenes.MainMenu.IsActive() && MUIManager.Instance is { HandlersBound: true }, 30f, FrameSeconds))
            {
                Console.Error.WriteLine("The menu did not open.");
                return 1;
            }

            var run = BalanceRun.Start(options.BalanceFrom, options.BalanceTo)!;
            var frames = 0;
            var rows = 0;
            while (!run.Done)
            {
                host.Frame(FrameSeconds);
                wall.Advance(TimeSpan.FromSeconds(FrameSeconds));
                frames++;
                // A new row means a stage has finished. The frame count starts again here, which
                // makes the cap below apply to a single stage and not to the whole run.
                if (run.Rows.Count != rows)
                {
                    rows = run.Rows.Count;
                    frames = 0;
                    var row = run.Rows[^1];
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stage {row.Stage}: {(row.Won ? "won" : "lost")} after {row.Attempts} attempt(s), {row.SecondsToWin:0.0} s, base {row.BaseHealthLeftPercent:0} %"));
                }

                // The cap is 216,000 frames, or 3,600 s at 1/60 s each. Leaving the loop this way
                // still writes the rows gathered so far.
                if (frames > FramesPerStageCap)
                {
                    Console.Error.WriteLine("A stage took over an hour of game time: the run stops here.");
                    break;
                }
            }

            Write(run.Rows, options.BalanceOut);
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A last write of the event log; the folder is a temporary one.
            }
        }
    }

    private static void Write(IReadOnlyList<BalanceRow> rows, string outFolder)
    {
        // The column order must match the values appended in the loop below.
        var csv = new StringBuilder("stage,result,attempts,seconds_to_win,base_health_left_percent,coins,level,main_gun_level\n");
        foreach (var row in rows)
        {
            // The invariant culture keeps the decimal point: 12.5 written as "12,5" would split
            // into two columns.
            csv.Append(string.Create(
                CultureInfo.InvariantCulture,
                $"{row.Stage},{(row.Won ? "won" : "lost")},{row.Attempts},{row.SecondsToWin:0.0},{row.BaseHealthLeftPercent:0.0},{row.Coins:0},{row.Level},{row.MainGunLevel}\n"));
        }

        var csvPath = Path.Combine(outFolder, "balance.csv");
        File.WriteAllText(csvPath, csv.ToString());

        var plot = new ScottPlot.Plot();
        // Both curves take their x and y values from this one array, so the points stay paired.
        // Lost stages are left out and get their own marks at height 0.
        var won = rows.Where(r => r.Won).ToArray();
        var stages = won.Select(r => (double)r.Stage).ToArray();
        var time = plot.Add.Scatter(stages, won.Select(r => r.SecondsToWin).ToArray());
        time.LegendText = "time to win (game s)";
        var health = plot.Add.Scatter(stages, won.Select(r => r.BaseHealthLeftPercent).ToArray());
        health.LegendText = "base health left (%)";
        var lost = rows.Where(r => !r.Won).Select(r => (double)r.Stage).ToArray();
        // With no lost stage the series is skipped, so the legend has no empty "lost" entry.
        if (lost.Length > 0)
        {
            var marks = plot.Add.Scatter(lost, lost.Select(_ => 0d).ToArray());
            marks.LegendText = "lost";
            marks.LineWidth = 0;
            marks.MarkerSize = 10;
        }

        plot.Title("Balance: stages played by the play test");
        plot.XLabel("stage");
        plot.ShowLegend();
        var pngPath = Path.Combine(outFolder, "balance.png");
        plot.SavePng(pngPath, 1400, 700);
        Console.WriteLine("Wrote " + csvPath + " and " + pngPath);
    }
}
