using System.Globalization;

namespace BoltBarrage;

/// <summary>The program's command line, checked before anything starts.</summary>
public sealed class ProgramOptions
{
    public const string Usage = """
        Usage: BoltBarrage [options]

          --headless          run without a window (no display needed)
          --demo              show the shape demo scene instead of the game
          --frames N          stop after N frames (1/60 s each when headless or recording)
          --data-dir DIR      keep settings, saves and logs in DIR
          --seed N            seed the game's random numbers
          --size WxH          window size in pixels (default 1280x720)
          --screenshot FILE   save a PNG of the window after --after seconds, then exit
          --after S           when to take the --screenshot (default 1)
          --script FILE       play timed input from FILE, then exit; see below
          --no-instancing     draw every shape on its own (to compare with batched drawing)
          --bench render      time drawing many shapes against a bare drawing loop, then exit
          --help              show this text

        A script has one event a line, "SECONDS ACTION [ARGS]", with positions in window pixels
        from the top-left: down X Y | move X Y | up [X Y] | key escape|back|backspace|enter|tab|left|right|delete
        | type TEXT | screenshot FILE | quit. Lines starting with # are comments.
        """;

    public bool Help { get; private init; }

    public bool Headless { get; private init; }

    public int? Frames { get; private init; }

    public string? DataDirectory { get; private init; }

    public int? Seed { get; private init; }

    public int Width { get; private init; } = 1280;

    public int Height { get; private init; } = 720;

    public string? ScreenshotPath { get; private init; }

    public float ScreenshotAfterSeconds { get; private init; } = 1f;

    public string? ScriptPath { get; private init; }

    public bool Instancing { get; private init; } = true;

    public bool RenderBenchmark { get; private init; }

    /// <summary>Show the shape demo (the window tests use it) instead of the game.</summary>
    public bool Demo { get; private init; }

    /// <summary>Reads the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var help = false;
        var headless = false;
        var instancing = true;
        var bench = false;
        var demo = false;
        int? frames = null;
        int? seed = null;
        var width = 1280;
        var height = 720;
        string? dataDir = null;
        string? screenshot = null;
        string? script = null;
        float? after = null;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{arg} needs a value.");
                }

                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    case "--help" or "-h":
                        help = true;
                        break;
                    case "--headless":
                        headless = true;
                        break;
                    case "--demo":
                        demo = true;
                        break;
                    case "--no-instancing":
                        instancing = false;
                        break;
                    case "--frames":
                        frames = PositiveInt(arg, Value());
                        break;
                    case "--seed":
                        var seedText = Value();
                        seed = int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
                            ? s
                            : throw new ArgumentException($"--seed expects a whole number, got '{seedText}'.");
                        break;
                    case "--data-dir":
                        dataDir = Value();
                        break;
                    case "--size":
                        (width, height) = Size(Value());
                        break;
                    case "--screenshot":
                        screenshot = Value();
                        break;
                    case "--after":
                        var afterText = Value();
                        after = float.TryParse(afterText, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) && float.IsFinite(a) && a >= 0f
                            ? a
                            : throw new ArgumentException($"--after expects seconds (0 or more), got '{afterText}'.");
                        break;
                    case "--script":
                        script = Value();
                        break;
                    case "--bench":
                        var what = Value();
                        bench = what == "render" ? true : throw new ArgumentException($"--bench knows only 'render', got '{what}'.");
                        break;
                    default:
                        throw new ArgumentException($"Unknown option '{arg}'.");
                }
            }
            catch (ArgumentException ex)
            {
                error = ex.Message;
                return null;
            }
        }

        error = Conflicts(headless, bench, screenshot, script, after, frames);
        if (error.Length > 0)
        {
            return null;
        }

        return new ProgramOptions
        {
            Help = help,
            Headless = headless,
            Frames = frames,
            DataDirectory = dataDir,
            Seed = seed,
            Width = width,
            Height = height,
            ScreenshotPath = screenshot,
            ScreenshotAfterSeconds = after ?? 1f,
            ScriptPath = script,
            Instancing = instancing,
            RenderBenchmark = bench,
            Demo = demo,
        };
    }

    private static string Conflicts(bool headless, bool bench, string? screenshot, string? script, float? after, int? frames)
    {
        if (headless && (screenshot != null || script != null || bench))
        {
            return "--headless has no window: it cannot take --screenshot, --script or --bench.";
        }

        if (after != null && screenshot == null)
        {
            return "--after says when to take a --screenshot, but none was asked for.";
        }

        if (bench && (screenshot != null || script != null || frames != null))
        {
            return "--bench render runs on its own; leave out --screenshot, --script and --frames.";
        }

        if (script != null && !File.Exists(script))
        {
            return $"--script: no such file '{script}'.";
        }

        return "";
    }

    private static int PositiveInt(string flag, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"{flag} expects a whole number above 0, got '{text}'.");

    private static (int Width, int Height) Size(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w >= 320 && h >= 180 && w <= 8192 && h <= 8192)
        {
            return (w, h);
        }

        throw new ArgumentException($"--size expects WIDTHxHEIGHT between 320x180 and 8192x8192, got '{text}'.");
    }
}
