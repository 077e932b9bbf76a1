using System.Diagnostics;
using BoltBarrage.Game;

namespace BoltBarrage;

/// <summary>
/// Hands an allowed address to the system's opener as one argument of its own: no shell ever
/// reads it, so nothing in it can become a command. Anything the policy refuses is logged and dropped.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            Log.ef("[MarketManager] Not opened, not an address the game opens: {0}", url);
            return false;
        }

        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }

        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.ef("[MarketManager] {0} could not be opened: {1}", url, ex.Message);
            return false;
        }
    }

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
