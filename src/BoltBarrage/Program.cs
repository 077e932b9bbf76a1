/*
 * Takes the process from its command line to its exit code. Main parses the options, turns away
 * bad input, checks the content, and then either hands over to a benchmark or report, or locks a
 * data folder and calls Run. Run wraps the game's start in one callback and passes it to the
 * headless runner, the battle view benchmark or the window. The log sink is state shared across
 * the run: OpenLog sets it once a host exists, the focus and interrupt handlers flush it, and
 * CloseLog clears it after Run has returned or thrown.
 */
using System.Diagnostics;
using System.Globalization;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Desktop;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Storage;
using BoltBarrage.Game;

namespace BoltBarrage;

public static class Program
{
    /// <summary>
    /// Returns 2 for a command line or data folder that cannot be used, 1 for broken content or a
    /// folder held by another run, and 0 for help; other results come from the branch that ran.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = ProgramOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(ProgramOptions.Usage);
            return 2;
        }

        // Parse has already succeeded here, so a mistake elsewhere on the line wins over --help
        // and ends with code 2.
        if (options.Help)
        {
            Console.WriteLine(ProgramOptions.Usage);
            return 0;
        }

        if (options.DataDirectory != null)
        {
            // Creating the directory would fail on an existing file too; testing first gives a
            // plainer message.
            if (File.Exists(options.DataDirectory))
            {
                Console.Error.WriteLine($"--data-dir: '{options.DataDirectory}' is a file, not a folder");
                return 2;
            }

            try
            {
                Directory.CreateDirectory(options.DataDirectory);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"--data-dir: cannot use '{options.DataDirectory}': {ex.Message}");
                return 2;
            }
        }

        // Without --battle this leaves before sounds and content are loaded. With --battle it goes
        // on, because Run times the real battle view through the normal game start.
        if (options.RenderBenchmark && options.Battle == null)
        {
            return RenderBenchmark.Run(options.Width, options.Height);
        }

        PrepareSounds();
        if (!options.Demo && !ContentIsSound())
        {
            return 1;
        }

        if (options.BattleBenchmark)
        {
            return BattleBenchmark.Run(options);
        }

        if (options.BalanceReport)
        {
            return BalanceReport.Run(options);
        }

        // The game's own data folder, held for this run only; the demo keeps nothing.
        string? privateFolder = null;
        DataPaths? paths = null;
        DataFolderLock? folderLock = null;
        if (!options.Demo)
        {
            var folder = options.DataDirectory;
            // A --battle run without --data-dir gets a folder of its own. Only this branch sets
            // privateFolder, which is what marks a folder for deletion at the end, so one named by
            // --data-dir is kept.
            if (options.Battle != null && folder == null)
            {
                privateFolder = folder = DataPaths.CreatePrivateFolder(DebugLaunch.PrivateFolderPrefix);
            }

            paths = new DataPaths(folder);
            if (!LockDataFolder(paths, out folderLock))
            {
                return 1;
            }
        }

        using var interrupts = new InterruptHandler();
        try
        {
            return Run(options, paths, interrupts);
        }
        finally
        {
            // The order matters: the log file lies inside the data folder, so it is closed first,
            // then the lock is released, and only then is a private folder deleted. An open file
            // could make the deletion fail on Windows.
            CloseLog();
            folderLock?.Dispose();
            if (privateFolder != null)
            {
                TryDeleteFolder(privateFolder);
            }
        }
    }

    private static int Run(ProgramOptions options, DataPaths? paths, InterruptHandler interrupts)
    {
        // Main leaves paths null only for the demo, so the null test mainly lets the lambda use
        // paths as non-null.
        Action<EngineHost> gameStarter = options.Demo || paths == null
            ? DemoScene.Start
            : host => StartGame(host, options, paths);

        // A battle booted straight away says on the console how it goes.
        Action<EngineHost> starter = host =>
        {
            // Set before the game starts, so that Ctrl+C during a slow start already finds a host
            // and asks it to quit instead of ending the process at once.
            interrupts.Host = host;
            host.FocusChanged += FlushLogOnFocusLoss;
            gameStarter(host);
            if (options.Battle != null)
            {
                BattleLog.Attach();
            }
        };

        // Without --seed, the seed is the one a fresh EngineHostOptions carries.
        var seed = options.Seed ?? new EngineHostOptions().RandomSeed;
        InputScript? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = InputScript.Load(options.ScriptPath);
            }
            catch (FormatException ex)
            {
                Console.Error.WriteLine($"--script: {ex.Message}");
                return 2;
            }
        }

        if (options.Headless)
        {
            var result = HeadlessRunner.Run(options.Frames, seed, starter, script, options.Width, options.Height);
            BattleLog.Detach();
            return result;
        }

        // Only a run with --battle gets here with this flag, since Main has already returned for
        // the plain render benchmark.
        if (options.RenderBenchmark)
        {
            return BattleViewBenchmark.Run(options, starter, seed);
        }

        // A battle looked at in the window says at exit how long its frames took.
        var timer = options.Battle != null ? new FrameTimer() : null;
        var code = DesktopWindow.Run(
            new DesktopRunOptions
            {
                Width = options.Width,
                Height = options.Height,
                Seed = seed,
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,
                Script = script,
                Instancing = options.Instancing,
                Overlays = timer != null ? [timer] : [],
            },
            starter);
        BattleLog.Detach();
        timer?.Report(Console.Out);
        return code;
    }

    /// <summary>
    /// Makes the data folder and locks it for this run; false (with the reason on the console)
    /// when another run holds it. A folder that cannot be written is no reason to stop: the game
    /// runs without saving and says so.
    /// </summary>
    private static bool LockDataFolder(DataPaths paths, out DataFolderLock? folderLock)
    {
        // Assigned before the try because the path that plays on without saving returns true with
        // no lock; Main's null-conditional Dispose copes with that.
        folderLock = null;
        try
        {
            paths.EnsureRoot();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Program] The data folder {paths.Root} cannot be made ({ex.Message}): the game runs without saving");
            return true;
        }

        var outcome = DataFolderLock.TryAcquire(paths.Root, out folderLock, out _);
        // Only Held stops the run. Any other outcome lets the game start, whether or not a lock
        // was handed back.
        if (outcome == DataFolderLock.Outcome.Held)
        {
            Console.Error.WriteLine($"Bolt Barrage is already running on the data folder {paths.Root}: close that one first, or give this one another --data-dir.");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Boots the game on a fresh host, with the log file in the game's data folder; with --battle it
    /// goes straight into that stage (a debug data folder unless --data-dir names one).
    /// </summary>
    private static void StartGame(EngineHost host, ProgramOptions options, DataPaths paths)
    {
        // Opened first so that the lines logged below also reach the file.
        OpenLog(paths, host);
        EngineLog.Info($"[Program] Data folder: {paths.Root}");
        ArsenalLinks.EveryGunLevel = options.AllGuns ? 1 : 0;
        // Energy is tested with >= 0 because 0 is a real request, while -1 means leave it alone;
        // for the other amounts 0 means nothing to add.
        if (options.Gems > 0 || options.Energy >= 0 || options.Stars > 0 || options.Coins > 0 || options.GadgetCards > 0)
        {
            DebugWallet.Install(options.Gems, options.Energy, options.Stars, options.Coins, options.GadgetCards);
        }

        if (options.LootBoxes.Count > 0)
        {
            // The 0 and -1 are the values for no gems and unchanged energy, so this call concerns
            // the boxes alone.
            DebugWallet.Install(0, -1, lootBoxes: options.LootBoxes);
        }

        if (options.AdGap is { } adGap)
        {
            // The game manager comes with the login scene: set its gap on every frame until it is there.
            host.AddPreUpdateHook(() =>
            {
                // The hook stays installed, so a gap that differs later in the run is set back to
                // the requested one as well.
                if (GameManager.Instance is { } manager && manager.TimeForVideo != adGap)
                {
                    manager.TimeForVideo = adGap;
                }
            });
        }

        if (options.Battle is { } stage)
        {
            // Returns before the standard install below, so a --battle run gets neither that nor
            // the system URL launcher.
            DebugLaunch.IntoBattle(host, paths.Root, stage, sturdyBase: options.SturdyBase, autoAim: options.AutoAim);
            return;
        }

        StandardGame.Install(host, paths);
        ServiceLinks.Urls = new SystemUrlLauncher();
    }

    private static readonly BattleStateLog BattleLog = new(Console.Out);

    /// <summary>
    /// Null before OpenLog, after CloseLog, in the demo and when the file could not be opened;
    /// those who flush it rely on the null check.
    /// </summary>
    private static FileLogSink? sLogFile;

    /// <summary>The log file in the data folder; one that cannot be written leaves the console log alone, with one line saying why.</summary>
    private static void OpenLog(DataPaths paths, EngineHost host)
    {
        try
        {
            paths.EnsureLogsFolder();
            sLogFile = new FileLogSink(paths.LogFile, host.WallClock);
            EngineLog.AddSink(sLogFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[Program] The log file {paths.LogFile} cannot be written ({ex.Message}): logging to the console only");
        }
    }

    private static void FlushLogOnFocusLoss(bool hasFocus)
    {
        if (!hasFocus)
        {
            sLogFile?.Flush();
        }
    }

    internal static void FlushLog() => sLogFile?.Flush();

    private static void CloseLog()
    {
        if (sLogFile is { } sink)
        {
            // Removed from the log before it is disposed, so that later log lines are not sent to
            // a closed sink. Clearing the field turns a late FlushLog into a no-op.
            EngineLog.RemoveSink(sink);
            sink.Dispose();
            sLogFile = null;
        }
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            // A failure here is only reported, so the exit code of the run stands.
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Program] Could not remove the battle's data folder {folder}: {ex.Message}");
        }
    }

    /// <summary>Checks the authored content before a game starts; a broken file is named with its entry and field.</summary>
    private static bool ContentIsSound()
    {
        try
        {
            // Reading each property is the check itself and the values are dropped. The first one
            // to throw ends the list, so the errors printed come from that one exception.
            _ = GameContent.Shipped;
            _ = GunContent.Shipped;
            _ = FieldContent.Shipped;
            _ = UpgradeContent.Shipped;
            _ = EnergyContent.Shipped;
            _ = LevelContent.Shipped;
            _ = PerkContent.Shipped;
            _ = WarbotContent.Shipped;
            _ = GadgetContent.Shipped;
            _ = QuestContent.Shipped;
            _ = AchievementContent.Shipped;
            _ = TutorialContent.Shipped;
            return true;
        }
        catch (ContentException ex)
        {
            Console.Error.WriteLine("The game's content is broken:");
            foreach (var line in ex.Errors)
            {
                Console.Error.WriteLine("  " + line);
            }

            return false;
        }
    }

    /// <summary>Synthesises the sound set up front, so the first shot of a battle does not stall.</summary>
    private static void PrepareSounds()
    {
        var watch = Stopwatch.StartNew();
        // The stopwatch spans this first use of the library, so the logged time covers building
        // the clips.
        var count = SoundLibrary.Default.Clips.Count;
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"[Sound] Synthesised {count} clips in {watch.ElapsedMilliseconds} ms"));
    }
}
