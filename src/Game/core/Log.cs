using System.Globalization;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Game;

/// <summary>The game's logging: information and error lines go to the engine's log.</summary>
public static class Log
{
    /// <summary>Receives every line too when set; the on-screen log list hooks in here.</summary>
    internal static Action<string>? ScreenSink { get; set; }

    public static void d(object? log)
    {
        var text = TextOf(log);
        EngineLog.Info(text);
        ScreenSink?.Invoke(text);
    }

    public static void e(object? log)
    {
        var text = TextOf(log);
        EngineLog.Error(text);
        ScreenSink?.Invoke(text);
    }

    public static void df(string format, params object?[] args) =>
        d(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void ef(string format, params object?[] args) =>
        e(string.Format(CultureInfo.InvariantCulture, format, args));

    private static string TextOf(object? log) =>
        log is null ? "null" : Convert.ToString(log, CultureInfo.InvariantCulture) ?? string.Empty;
}
