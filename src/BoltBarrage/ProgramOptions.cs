/*
 * Turns the argument list into one read-only options object, or into a message saying what is
 * wrong. Parse works in two passes: a loop reads each option into a local variable, then a chain
 * of checks rejects combinations that do not belong together. Values that were not given stay null
 * until the object is built, so the checks can tell an absent option from one given its default
 * value. The first mistake found is the one reported, and a null result goes with a non-empty
 * error.
 */
using System.Globalization;

namespace BoltBarrage;

/// <summary>The program's command line, checked before anything starts.</summary>
public sealed class ProgramOptions
{
    /// <summary>
    /// Main prints this to standard output for --help and to standard error after a mistake. The
    /// defaults quoted in it are plain text, so a changed default has to be changed here, in the
    /// property and in Parse.
    /// </summary>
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
          --bench render      time drawing many shapes against a bare drawing loop, then exit;
                              with --battle N: time the real battle view instead (a finger held
                              down sweeping the aim) against a bare loop drawing its last frame
          --bench battle      run a battle without a window with a player sweeping the aim, keep
                              the field full, and print the simulation's frame times, what is
                              alive and the bytes allocated per frame, then exit
          --stage N           the stage of --bench battle (default 100)
          --seconds S         seconds of battle --bench battle measures after its warm-up (default 30)
          --where-allocated   with --bench battle: also list the hooks and routines that allocated
          --enemies N         the field size --bench battle keeps (default 120)
          --bullets N         with --bench battle: tune the fire-rate boost in the warm-up until
                              about N of the player's bullets fly (default: a fixed +2000 %)
          --warm-up S         seconds of game time --bench battle plays before it measures (default 300)
          --warbots           with --bench battle: three warbots fight beside the base
          --battle N          boot straight into stage N (with --data-dir, if given)
          --all-guns          own every gun at level 1 or more in the battles of this run
          --sturdy-base       with --battle: the base is repaired at once after every hit, to watch a battle through
          --auto-aim          with --battle: the guns aim on their own in every battle, as the debug panel's AUTO AIM does
          --gems N            add N gems to the wallet once the save has loaded (to try purchases)
          --energy N          set the energy to N once the save has loaded (to try the low-energy answers)
          --stars N           add N stars once the save has loaded (950 reach level 3, where perks unlock)
          --coins N           add N coins once the save has loaded (to try buying and upgrading)
          --gadget-cards N    hand N cards to every gadget once the save has loaded (saved too)
          --loot-boxes K,K..  queue unopened boxes of the kinds 0-5 (chests 0-3, robot boxes 4, 5) once
                              the save has loaded, for the home panel's box button (saved too)
          --ad-gap S          seconds of game time between interstitials after battles (default 360)
          --balance-report    (development builds) play stages headless with the play test and write
                              balance.csv and balance.png to --out (default the current folder)
          --from N, --to N    the stages of --balance-report (default 1 to 200)
          --out DIR           where --balance-report writes
          --help              show this text

        A script has one event a line, "SECONDS ACTION [ARGS]", with positions in window pixels
        from the top-left: down X Y | move X Y | up [X Y] | key escape|back|backspace|enter|tab|left|right|delete
        | type TEXT | screenshot FILE | quit. Lines starting with # are comments.
        """;

    public bool Help { get; private init; }

    /// <summary>Play the stages headless with the play test and write the balance report.</summary>
    public bool BalanceReport { get; private init; }

    /// <summary>
    /// Parse sets this property explicitly, so the initialiser counts only for an object made
    /// without it. The same holds for the other defaults below.
    /// </summary>
    public int BalanceFrom { get; private init; } = 1;

    public int BalanceTo { get; private init; } = 200;

    public string BalanceOut { get; private init; } = ".";

    /// <summary>
    /// Cannot be combined with --screenshot or either --bench, so Run may test it first without
    /// hiding another mode.
    /// </summary>
    public bool Headless { get; private init; }

    /// <summary>
    /// Null sets no limit: a headless run then goes on until its script has played out or the game
    /// asks to quit.
    /// </summary>
    public int? Frames { get; private init; }

    /// <summary>
    /// Null leaves the choice to Main, which passes null on to DataPaths for a normal game and
    /// makes a private folder for --battle.
    /// </summary>
    public string? DataDirectory { get; private init; }

    public int? Seed { get; private init; }

    /// <summary>
    /// Between 320 and 8192 when it comes from --size; the headless runner uses it as its screen
    /// width too.
    /// </summary>
    public int Width { get; private init; } = 1280;

    /// <summary>
    /// Between 180 and 8192 when it comes from --size.
    /// </summary>
    public int Height { get; private init; } = 720;

    public string? ScreenshotPath { get; private init; }

    /// <summary>
    /// Parse refuses --after without --screenshot, so a value other than the default implies that a
    /// screenshot was asked for.
    /// </summary>
    public float ScreenshotAfterSeconds { get; private init; } = 1f;

    /// <summary>
    /// The file existed when the options were checked; its contents are read only in Run, which
    /// reports a format error with code 2.
    /// </summary>
    public string? ScriptPath { get; private init; }

    public bool Instancing { get; private init; } = true;

    /// <summary>
    /// Set by --bench render. Battle decides what is timed: null means the shape drawing, a stage
    /// number means that stage's real view.
    /// </summary>
    public bool RenderBenchmark { get; private init; }

    /// <summary>
    /// Set by --bench battle, and not together with RenderBenchmark, because one --bench value sets
    /// both flags.
    /// </summary>
    public bool BattleBenchmark { get; private init; }

    /// <summary>The stage of the battle benchmark.</summary>
    public int BenchStage { get; private init; } = 100;

    /// <summary>Seconds of battle the battle benchmark measures.</summary>
    public float BenchSeconds { get; private init; } = 30f;

    /// <summary>The enemies the battle benchmark keeps on the field.</summary>
    public int BenchEnemies { get; private init; } = 120;

    /// <summary>The player's bullets in flight the battle benchmark tunes its fire boost to, if any.</summary>
    public int? BenchBullets { get; private init; }

    /// <summary>With --bench battle: the first three warbots of the roster are unlocked and fight.</summary>
    public bool BenchWarbots { get; private init; }

    /// <summary>Seconds of game time the battle benchmark plays before it measures.</summary>
    public float BenchWarmUpSeconds { get; private init; } = 300f;

    /// <summary>The battle benchmark also says which hooks and routines allocated.</summary>
    public bool BenchWhereAllocated { get; private init; }

    /// <summary>The stage to boot straight into, if any.</summary>
    public int? Battle { get; private init; }

    /// <summary>Every gun is owned (at level 1 at least) in this run's battles.</summary>
    public bool AllGuns { get; private init; }

    /// <summary>The base of a --battle run is repaired at once after every hit.</summary>
    public bool SturdyBase { get; private init; }

    /// <summary>The guns of a --battle run aim on their own.</summary>
    public bool AutoAim { get; private init; }

    /// <summary>Gems added once the save has loaded; 0 for none.</summary>
    public int Gems { get; private init; }

    /// <summary>The energy set once the save has loaded; -1 to leave it.</summary>
    public int Energy { get; private init; } = -1;

    /// <summary>Stars added once the save has loaded; 0 for none.</summary>
    public int Stars { get; private init; }

    /// <summary>Coins added once the save has loaded; 0 for none.</summary>
    public int Coins { get; private init; }

    /// <summary>Cards handed to every gadget once the save has loaded; 0 for none.</summary>
    public int GadgetCards { get; private init; }

    /// <summary>Box kinds (0–5) queued once the save has loaded; empty for none.</summary>
    public IReadOnlyList<int> LootBoxes { get; private init; } = [];

    /// <summary>Seconds of game time between interstitials; null for the game's own.</summary>
    public float? AdGap { get; private init; }

    /// <summary>Show the shape demo (the window tests use it) instead of the game.</summary>
    public bool Demo { get; private init; }

    /// <summary>Reads the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        // Empty means no mistake so far; the checks after the loop build on that.
        error = "";
        var help = false;
        var balance = false;
        // Nullable although there is a default, so that --from 1 without --balance-report can
        // still be rejected. The same goes for the other nullable values whose defaults are filled
        // in at the end.
        int? balanceFrom = null;
        int? balanceTo = null;
        string? balanceOut = null;
        var headless = false;
        var instancing = true;
        var bench = false;
        var battleBench = false;
        var demo = false;
        var allGuns = false;
        var sturdyBase = false;
        var autoAim = false;
        var gems = 0;
        // Stands for "not given". The parser for --energy accepts no sign, so a user cannot enter
        // this value.
        var energy = -1;
        var stars = 0;
        var coins = 0;
        var gadgetCards = 0;
        // Repeated --loot-boxes add to this list, whereas repeating an option with a single value
        // keeps the last one.
        var lootBoxes = new List<int>();
        float? adGap = null;
        var whereAllocated = false;
        int? stage = null;
        float? seconds = null;
        int? benchEnemies = null;
        int? benchBullets = null;
        var benchWarbots = false;
        float? warmUp = null;
        int? battle = null;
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
            // Takes the argument after the current option and moves the loop's own i past it, so
            // it must be called just once per value. Anything starting with two dashes counts as
            // the next option: "--data-dir --headless" fails with "--data-dir needs a value." A
            // single dash is let through, which is what allows "--seed -5".
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{arg} needs a value.");
                }

                return args[++i];
            }

            // Value, PositiveInt, Size and the cases below report a mistake by throwing
            // ArgumentException. The catch turns it into the error text, so the first bad argument
            // ends the parsing and later ones are not looked at.
            try
            {
                switch (arg)
                {
                    case "--balance-report":
                        balance = true;
                        break;
                    case "--from":
                        balanceFrom = PositiveInt(arg, Value());
                        break;
                    case "--to":
                        balanceTo = PositiveInt(arg, Value());
                        break;
                    case "--out":
                        balanceOut = Value();
                        break;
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
                        // Negative seeds are allowed, unlike the counts that go through
                        // PositiveInt. A number too large for an int fails to parse and gets the
                        // same message.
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
                        // The invariant culture keeps "1.5" meaning one and a half on any system.
                        // The finite test is needed because "Infinity" parses as a float and would
                        // pass the >= 0 test.
                        after = float.TryParse(afterText, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) && float.IsFinite(a) && a >= 0f
                            ? a
                            : throw new ArgumentException($"--after expects seconds (0 or more), got '{afterText}'.");
                        break;
                    case "--script":
                        script = Value();
                        break;
                    case "--bench":
                        var what = Value();
                        // Both flags are written each time, so in "--bench render --bench battle"
                        // the last one wins and they cannot both be true.
                        bench = what == "render";
                        battleBench = what == "battle";
                        if (!bench && !battleBench)
                        {
                            throw new ArgumentException($"--bench knows 'render' and 'battle', got '{what}'.");
                        }

                        break;
                    case "--stage":
                        stage = PositiveInt(arg, Value());
                        break;
                    case "--seconds":
                        var secondsText = Value();
                        // Zero is refused here, unlike for --warm-up, because there would be no
                        // battle time to measure.
                        seconds = float.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) && float.IsFinite(sec) && sec > 0f
                            ? sec
                            : throw new ArgumentException($"--seconds expects seconds above 0, got '{secondsText}'.");
                        break;
                    case "--enemies":
                        benchEnemies = PositiveInt(arg, Value());
                        break;
                    case "--bullets":
                        benchBullets = PositiveInt(arg, Value());
                        break;
                    case "--warbots":
                        benchWarbots = true;
                        break;
                    case "--warm-up":
                        var warmText = Value();
                        // Zero is accepted and asks for no warm-up.
                        warmUp = float.TryParse(warmText, NumberStyles.Float, CultureInfo.InvariantCulture, out var warm) && float.IsFinite(warm) && warm >= 0f
                            ? warm
                            : throw new ArgumentException($"--warm-up expects seconds (0 or more), got '{warmText}'.");
                        break;
                    case "--ad-gap":
                        var gapText = Value();
                        // Zero is accepted. Null still means the option was absent, and StartGame
                        // then leaves the game's gap alone.
                        adGap = float.TryParse(gapText, NumberStyles.Float, CultureInfo.InvariantCulture, out var gap) && float.IsFinite(gap) && gap >= 0f
                            ? gap
                            : throw new ArgumentException($"--ad-gap expects seconds (0 or more), got '{gapText}'.");
                        break;
                    case "--battle":
                        battle = PositiveInt(arg, Value());
                        break;
                    case "--all-guns":
                        allGuns = true;
                        break;
                    case "--sturdy-base":
                        sturdyBase = true;
                        break;
                    case "--auto-aim":
                        autoAim = true;
                        break;
                    case "--gems":
                        gems = PositiveInt(arg, Value());
                        break;
                    case "--stars":
                        stars = PositiveInt(arg, Value());
                        break;
                    case "--coins":
                        coins = PositiveInt(arg, Value());
                        break;
                    case "--gadget-cards":
                        gadgetCards = PositiveInt(arg, Value());
                        break;
                    case "--loot-boxes":
                        var boxesText = Value();
                        // Splitting "0,5,2" gives three boxes in that order. An empty piece, as in
                        // "1,,2" or a trailing comma, fails to parse and rejects the whole option.
                        foreach (var kind in boxesText.Split(','))
                        {
                            // NumberStyles.None refuses signs and spaces, so only the upper limit
                            // needs a test: "5" passes, while "6", "-1" and " 2" do not.
                            lootBoxes.Add(int.TryParse(kind, NumberStyles.None, CultureInfo.InvariantCulture, out var k) && k <= 5
                                ? k
                                : throw new ArgumentException($"--loot-boxes expects box kinds 0 to 5 separated by commas, got '{boxesText}'."));
                        }

                        break;
                    case "--energy":
                        var energyText = Value();
                        // NumberStyles.None lets only digits through, so "0" is valid and "-1" is
                        // an error rather than a hidden way to say "not given".
                        energy = int.TryParse(energyText, NumberStyles.None, CultureInfo.InvariantCulture, out var e)
                            ? e
                            : throw new ArgumentException($"--energy expects a whole number of at least 0, got '{energyText}'.");
                        break;
                    case "--where-allocated":
                        whereAllocated = true;
                        break;
                    default:
                        // Matching is exact and case-sensitive, and a stray word without dashes
                        // ends up here too.
                        throw new ArgumentException($"Unknown option '{arg}'.");
                }
            }
            catch (ArgumentException ex)
            {
                // Whatever was read so far is dropped, including boxes already added to the list.
                error = ex.Message;
                return null;
            }
        }

        // From here on each check runs only while the error is still empty, so the earliest
        // conflict is not overwritten by a later one.
        error = Conflicts(headless, bench, screenshot, script, after, frames);
        if (error.Length == 0 && whereAllocated && !battleBench)
        {
            error = "--where-allocated belongs to --bench battle.";
        }

        // Tests whether the options were given, not their values, so "--enemies 120" is refused
        // without --bench battle even though 120 is the default.
        if (error.Length == 0 && !battleBench && (benchEnemies != null || benchBullets != null || warmUp != null || benchWarbots))
        {
            error = "--enemies, --bullets, --warm-up and --warbots belong to --bench battle.";
        }

        if (error.Length == 0)
        {
            // Comes after the general conflicts, so a missing script file is reported before a
            // battle option that does not fit.
            error = BattleConflicts(headless, bench, battleBench, demo, battle, stage, seconds, screenshot, script, frames);
        }

        if (error.Length == 0 && !balance && (balanceFrom != null || balanceTo != null || balanceOut != null))
        {
            error = "--from, --to and --out belong to --balance-report.";
        }

        // The defaults are filled in before comparing, so one end given alone is checked against
        // the other's default: "--from 250" fails because 250 is above 200, while "--from 250 --to
        // 300" passes.
        if (error.Length == 0 && (balanceFrom ?? 1) > (balanceTo ?? 200))
        {
            error = "--from must not be above --to.";
        }

        if (error.Length > 0)
        {
            return null;
        }

        // The defaults are applied only now, once the checks no longer need to know what was
        // given.
        return new ProgramOptions
        {
            Help = help,
            BalanceReport = balance,
            BalanceFrom = balanceFrom ?? 1,
            BalanceTo = balanceTo ?? 200,
            BalanceOut = balanceOut ?? ".",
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
            BattleBenchmark = battleBench,
            BenchStage = stage ?? 100,
            BenchSeconds = seconds ?? 30f,
            BenchEnemies = benchEnemies ?? 120,
            BenchBullets = benchBullets,
            BenchWarbots = benchWarbots,
            BenchWarmUpSeconds = warmUp ?? 300f,
            Battle = battle,
            AllGuns = allGuns,
            SturdyBase = sturdyBase,
            AutoAim = autoAim,
            Gems = gems,
            Energy = energy,
            Stars = stars,
            Coins = coins,
            GadgetCards = gadgetCards,
            LootBoxes = lootBoxes,
            AdGap = adGap,
            BenchWhereAllocated = whereAllocated,
            Demo = demo,
        };
    }

    /// <summary>
    /// Checks the options for window, script and render benchmark against each other and returns
    /// the first conflict, or an empty string. The bench flag here is the render benchmark only;
    /// --bench battle is dealt with in BattleConflicts.
    /// </summary>
    private static string Conflicts(bool headless, bool bench, string? screenshot, string? script, float? after, int? frames)
    {
        if (headless && (screenshot != null || bench))
        {
            return "--headless has no window: it cannot take --screenshot or --bench.";
        }

        // The null test catches even "--after 1", which equals the default but has no screenshot
        // to apply to.
        if (after != null && screenshot == null)
        {
            return "--after says when to take a --screenshot, but none was asked for.";
        }

        // This also holds when --battle turns the run into a timing of the battle view.
        if (bench && (screenshot != null || script != null || frames != null))
        {
            return "--bench render runs on its own; leave out --screenshot, --script and --frames.";
        }

        // Left until last so that wrong combinations are reported before the disk is consulted. A
        // folder does not count as a file, so naming one gives this message too.
        if (script != null && !File.Exists(script))
        {
            return $"--script: no such file '{script}'.";
        }

        return "";
    }

    /// <summary>
    /// Checks the options tied to stages and to the battle benchmark, with the same convention as
    /// Conflicts: the first problem's text, or an empty string.
    /// </summary>
    private static string BattleConflicts(
        bool headless, bool renderBench, bool battleBench, bool demo, int? battle, int? stage, float? seconds, string? screenshot, string? script, int? frames)
    {
        // Main hands over to this benchmark before it calls Run, which is where frames, scripts,
        // screenshots and a booted stage take effect, so such options are refused rather than
        // silently ignored.
        if (battleBench && (headless || screenshot != null || script != null || frames != null || battle != null || demo))
        {
            return "--bench battle runs on its own without a window; leave out --headless, --screenshot, --script, --frames, --battle and --demo.";
        }

        // The message points to --battle because "--stage 5" is easily taken for the way to play
        // stage 5.
        if (!battleBench && (stage != null || seconds != null))
        {
            return "--stage and --seconds belong to --bench battle; to play a stage use --battle N.";
        }

        // Run picks the demo scene over the game's start, so the stage would not be loaded.
        if (battle != null && demo)
        {
            return "--battle boots the game into a stage; it cannot go with --demo.";
        }

        return "";
    }

    /// <summary>
    /// Parses a count of at least 1 and names the option in the error. "12" gives 12; "0", "-3",
    /// "2.5" and a number beyond the int range such as "99999999999" all throw, since TryParse
    /// returns false on overflow instead of wrapping.
    /// </summary>
    private static int PositiveInt(string flag, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"{flag} expects a whole number above 0, got '{text}'.");

    /// <summary>
    /// Reads a size such as "1280x720", with a small or capital x. The text must split into exactly
    /// two parts, so "1280" and "1x2x3" are both refused.
    /// </summary>
    private static (int Width, int Height) Size(string text)
    {
        var parts = text.Split('x', 'X');
        // Both numbers are parsed before their ranges are tested, and the lower limits also rule
        // out zero and negative sizes. For instance "320x180" passes, while "319x180" and
        // "8193x720" fall through to the exception.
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
