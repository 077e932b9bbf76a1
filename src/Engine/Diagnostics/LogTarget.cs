namespace BoltBarrage.Engine.Diagnostics;

/// <summary>
/// Engine services take an optional sink so tests can capture their lines without touching the
/// shared <see cref="EngineLog"/>; without one they report to <see cref="EngineLog"/>.
/// </summary>
internal static class LogTarget
{
    public static void Info(ILogSink? sink, string message) => Write(sink, LogLevel.Info, message);

    public static void Error(ILogSink? sink, string message) => Write(sink, LogLevel.Error, message);

    private static void Write(ILogSink? sink, LogLevel level, string message)
    {
        if (sink is null)
        {
            EngineLog.Write(level, message);
        }
        else
        {
            sink.Write(level, message);
        }
    }
}
