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

        if (options.Help)
        {
            Console.WriteLine(ProgramOptions.Usage);
            return 0;
        }

        if (options.DataDirectory != null)
        {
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

        if (options.RenderBenchmark)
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

        Action<EngineHost> gameStarter = options.Demo ? DemoScene.Start : host => StartGame(host, options);

        // A battle booted straight away says on the console how it goes.
        Action<EngineHost> starter = gameStarter;
        if (options.Battle != null)
        {
            starter = host =>
            {
                gameStarter(host);
                BattleLog.Attach();
            };
        }

        var seed = options.Seed ?? new EngineHostOptions().RandomSeed;
        if (options.Headless)
        {
            var result = HeadlessRunner.Run(options.Frames, seed, starter);
            BattleLog.Detach();
            return result;
        }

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
    /// Boots the game on a fresh host, with the log file in the game's data folder; with --battle it
    /// goes straight into that stage (a debug data folder unless --data-dir names one).
    /// </summary>
    private static void StartGame(EngineHost host, ProgramOptions options)
    {
        var folder = options.Battle != null ? options.DataDirectory ?? DebugDataDirectory : options.DataDirectory;
        var paths = new DataPaths(folder);
        paths.EnsureLogsFolder();
        EngineLog.AddSink(new FileLogSink(paths.LogFile, host.WallClock));
        EngineLog.Info($"[Program] Data folder: {paths.Root}");
        ArsenalLinks.EveryGunLevel = options.AllGuns ? 1 : 0;
        if (options.Gems > 0)
        {
            DebugGems.Give(options.Gems);
        }

        if (options.Stars > 0 || options.Coins > 0)
        {
            DebugProgress.Give(options.Stars, options.Coins);
        }

        if (options.Battle is { } stage)
        {
            DebugLaunch.IntoBattle(host, paths.Root, stage);
            return;
        }

        StandardGame.Install(host, paths);
    }

    private static readonly BattleStateLog BattleLog = new(Console.Out);

    /// <summary>Where debug battles keep their data when no folder is given.</summary>
    internal static string DebugDataDirectory => Path.Combine(Path.GetTempPath(), "bolt-barrage-debug");

    /// <summary>Checks the authored content before a game starts; a broken file is named with its entry and field.</summary>
    private static bool ContentIsSound()
    {
        try
        {
            _ = GameContent.Shipped;
            _ = GunContent.Shipped;
            _ = UpgradeContent.Shipped;
            _ = LevelContent.Shipped;
            _ = PerkContent.Shipped;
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
        var count = SoundLibrary.Default.Clips.Count;
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"[Sound] Synthesised {count} clips in {watch.ElapsedMilliseconds} ms"));
    }
}
