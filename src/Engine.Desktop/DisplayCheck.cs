namespace BoltBarrage.Engine.Desktop;

/// <summary>Finds out, before touching the window library, whether a window can be opened at all.</summary>
public static class DisplayCheck
{
    /// <summary>Why no window can open here, or null when a display looks available.</summary>
    public static string? ProblemOrNull()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            return null;
        }

        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Run with --headless, or under a display server (for example xvfb-run).";
        }

        return null;
    }
}
