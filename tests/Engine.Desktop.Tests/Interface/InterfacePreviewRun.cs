/*
 * Produces the pictures that the interface screenshot tests examine. The constructor finds or
 * builds the preview program, runs it under xvfb-run into a fresh temporary folder and loads each
 * PNG with the JSON beside it; Dispose deletes the folder. A failed run does not throw there: its
 * exit code and output are kept, and the indexer fails the test that asks for a shot. The
 * attributes at the end skip tests where xvfb-run is absent, using the same check as the
 * constructor.
 */
using System.Diagnostics;
using System.Text.Json;

namespace BoltBarrage.Engine.Desktop.Tests.Interface;

/// <summary>
/// Runs the interface preview once under a virtual display and keeps its screenshots and the pixel
/// rects of the widgets it marked. The preview is a child process, so a native crash in drawing
/// fails these tests instead of the test run.
/// </summary>
public sealed class InterfacePreviewRun : IDisposable
{
    /// <summary>
    /// Filled after a successful run and left empty otherwise.
    /// </summary>
    private readonly Dictionary<string, Shot> shots = new(StringComparer.Ordinal);

    public InterfacePreviewRun()
    {
        // Without a virtual display nothing is started: Folder stays null and ExitCode stays -1.
        if (!XvfbFactAttribute.CanOpenWindows)
        {
            return;
        }

        Folder = Path.Combine(Path.GetTempPath(), "ui-preview-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        string preview = EnsurePreviewBuilt();
        // The -a option lets xvfb-run pick a free display number, so another display in use does
        // not get in the way. The screen size is the frame size the tests expect.
        var (exitCode, output) = Run(XvfbFactAttribute.XvfbRun!, Folder, "-a", "-s", "-screen 0 1280x720x24", "dotnet", preview, "--out", Folder);
        Output = output;
        ExitCode = exitCode;
        // Returns instead of throwing, so that each test reports the preview's output through the
        // indexer.
        if (exitCode != 0)
        {
            return;
        }

        // Each name needs both a .png and a .json file; a new shot must be written by the preview
        // and listed here. Clone frees the element from the lifetime of its document.
        foreach (string name in new[] { "screen-en", "dialog-en", "screen-fa", "dialog-fa", "emoji", "batch-end", "screen-en-direct", "dialog-en-direct", "dialog-fa-direct" })
        {
            shots[name] = new Shot(
                ScreenshotImage.Load(Path.Combine(Folder, name + ".png")),
                JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, name + ".json"))).RootElement.Clone());
        }

        Churn = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "churn.json"))).RootElement.Clone();
    }

    public string? Folder { get; }

    /// <summary>
    /// The value -1 stands for no run and also for a run that was stopped for taking too long.
    /// </summary>
    public int ExitCode { get; } = -1;

    public string Output { get; } = string.Empty;

    /// <summary>
    /// Has no exit code check of its own and stays undefined after a failed run, so ask the indexer
    /// for a shot first to get a readable failure.
    /// </summary>
    public JsonElement Churn { get; }

    public Shot this[string name]
    {
        get
        {
            Assert.True(ExitCode == 0, "the preview failed (exit " + ExitCode + "):\n" + Output);
            return shots[name];
        }
    }

    public void Dispose()
    {
        if (Folder != null && Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    /// <summary>The preview built beside this test build (same configuration); built here if it is not.</summary>
    private static string EnsurePreviewBuilt()
    {
        // The test's output path ends in configuration and framework, such as bin/Release/
        // followed by the framework's name. The last two folder names are reused to find the
        // preview's matching build.
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testBin.Name;
        string configuration = testBin.Parent!.Name;
        string root = RepositoryRoot();
        string project = Path.Combine(root, "tools", "UiPreview");
        string dll = Path.Combine(project, "bin", configuration, framework, "UiPreview.dll");
        // A dll that is present is used as it is. The build uses the same configuration, so its
        // result lands at the path worked out above.
        if (!File.Exists(dll))
        {
            var (code, output) = Run("dotnet", root, "build", project, "-c", configuration, "--nologo", "-v", "quiet");
            Assert.True(code == 0, "could not build the preview:\n" + output);
        }

        return dll;
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. The parent of
    /// the drive's root is null, which ends the search with an exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "BoltBarrage.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("BoltBarrage.slnx not found above " + AppContext.BaseDirectory);
    }

    private static (int ExitCode, string Output) Run(string file, string workingDirectory, params string[] arguments)
    {
        var info = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so the screen setting with its spaces
        // reaches xvfb-run whole.
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        // Both streams are read while the child runs. If one were left unread, its pipe could fill
        // up, and the child would block and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Kills the whole tree because xvfb-run starts the display server and the preview as
            // its own children, which could outlive it.
            process.Kill(entireProcessTree: true);
            return (-1, file + " did not finish in 3 minutes");
        }

        // Result waits until each stream has ended. Errors come after all normal output, not
        // interleaved by time.
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>One screenshot and the widget rects (pixels) the preview wrote beside it.</summary>
    public sealed class Shot
    {
        private readonly JsonElement info;

        internal Shot(ScreenshotImage image, JsonElement info)
        {
            Image = image;
            this.info = info;
        }

        internal ScreenshotImage Image { get; }

        public JsonElement Info => info;

        /// <summary>
        /// The JSON array holds x, y, width and height in that order. An unknown id fails with its
        /// name rather than a bare missing-key error.
        /// </summary>
        internal PixelRect Rect(string id)
        {
            Assert.True(info.GetProperty("rects").TryGetProperty(id, out JsonElement r), "the preview marked no widget " + id);
            return new PixelRect(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
        }

        /// <summary>
        /// The JSON array holds red, green and blue as whole numbers that must fit a byte.
        /// </summary>
        internal Rgb Color(string name)
        {
            JsonElement c = info.GetProperty("colors").GetProperty(name);
            return new Rgb((byte)c[0].GetInt32(), (byte)c[1].GetInt32(), (byte)c[2].GetInt32());
        }
    }
}

/// <summary>
/// A rect in screenshot pixels that may have fractions; callers choose how to round it.
/// </summary>
internal readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public float CenterX => X + (Width * 0.5f);

    public float CenterY => Y + (Height * 0.5f);

    /// <summary>The rect shrunk by a margin on every side, in whole pixels inside it.</summary>
    public (int Left, int Top, int Right, int Bottom) Inner(float margin) =>
        ((int)MathF.Ceiling(X + margin), (int)MathF.Ceiling(Y + margin), (int)MathF.Floor(Right - margin), (int)MathF.Floor(Bottom - margin));
}

/// <summary>A test that needs a virtual display; skipped, saying why, where there is none.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// Looked up once per process and shared by both attributes and the fixture; null means not
    /// found.
    /// </summary>
    internal static readonly string? XvfbRun = FindOnPath("xvfb-run");

    /// <summary>
    /// xUnit reads Skip from the attribute, so setting it here decides before the test body runs.
    /// </summary>
    public XvfbFactAttribute()
    {
        if (!CanOpenWindows)
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri); interface screenshot tests skipped";
        }
    }

    internal static bool CanOpenWindows => XvfbRun != null;

    private static string? FindOnPath(string name)
    {
        // Tries the folders in PATH order and takes the first hit. An unset PATH and empty entries
        // find nothing.
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, name)))
            {
                return Path.Combine(folder, name);
            }
        }

        return null;
    }
}

/// <summary>A table of cases that needs a virtual display; skipped, saying why, where there is none.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Repeats the check of the fact attribute because xUnit expects a theory's attribute to derive
    /// from TheoryAttribute.
    /// </summary>
    public XvfbTheoryAttribute()
    {
        if (!XvfbFactAttribute.CanOpenWindows)
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri); interface screenshot tests skipped";
        }
    }
}
