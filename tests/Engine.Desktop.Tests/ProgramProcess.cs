using System.Diagnostics;

namespace BoltBarrage.Engine.Desktop.Tests;

/// <summary>Runs the built program as a child process, so a native crash fails a test instead of the test run.</summary>
public static class ProgramProcess
{
    private static readonly Lazy<string?> sXvfbRun = new(() => FindOnPath("xvfb-run"));

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "BoltBarrage.dll");

    public static bool CanOpenWindows => sXvfbRun.Value != null;

    public const string NoXvfbReason = "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri); window tests skipped";

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Runs the program under a fresh virtual display.</summary>
    public static Result RunInWindow(string workingDirectory, params string[] args) =>
        RunInWindow(workingDirectory, null, args);

    /// <summary>Runs the program under a fresh virtual display with extra environment variables.</summary>
    public static Result RunInWindow(string workingDirectory, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var arguments = new List<string> { "-a", "-s", "-screen 0 1280x720x24", "dotnet", ProgramPath };
        arguments.AddRange(args);
        return Run(sXvfbRun.Value!, arguments, workingDirectory, removeDisplay: false, environment);
    }

    /// <summary>Runs the program with no display in its environment.</summary>
    public static Result RunWithoutDisplay(string workingDirectory, params string[] args) =>
        RunWithoutDisplay(workingDirectory, null, args);

    /// <summary>Runs the program with no display in its environment and extra environment variables.</summary>
    public static Result RunWithoutDisplay(string workingDirectory, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var arguments = new List<string> { ProgramPath };
        arguments.AddRange(args);
        return Run("dotnet", arguments, workingDirectory, removeDisplay: true, environment);
    }

    /// <summary>Starts the program with no display and leaves it running; the caller reads its output and ends it.</summary>
    public static Process StartWithoutDisplay(string workingDirectory, params string[] args)
    {
        var arguments = new List<string> { ProgramPath };
        arguments.AddRange(args);
        return Process.Start(StartInfo("dotnet", arguments, workingDirectory, removeDisplay: true, environment: null))!;
    }

    private static Result Run(string file, List<string> arguments, string workingDirectory, bool removeDisplay, IReadOnlyDictionary<string, string>? environment)
    {
        using var process = Process.Start(StartInfo(file, arguments, workingDirectory, removeDisplay, environment))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', arguments)} did not finish in 3 minutes");
        }

        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    private static ProcessStartInfo StartInfo(string file, List<string> arguments, string workingDirectory, bool removeDisplay, IReadOnlyDictionary<string, string>? environment)
    {
        var info = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }

        if (removeDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }

        return info;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (folder.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

/// <summary>A test that needs a virtual display; skipped, saying why, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!ProgramProcess.CanOpenWindows)
        {
            Skip = ProgramProcess.NoXvfbReason;
        }
    }
}
