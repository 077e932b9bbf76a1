using System.Globalization;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Game.Tests;

/// <summary>Sets the current culture for one test and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo mPrevious = CultureInfo.CurrentCulture;

    public CultureScope(string name)
    {
        CultureInfo.CurrentCulture = new CultureInfo(name);

        // Guard against a host without culture data, where every culture formats like the invariant one.
        Assert.NotEqual(
            CultureInfo.InvariantCulture.NumberFormat.NumberDecimalSeparator + CultureInfo.InvariantCulture.NumberFormat.NegativeSign,
            CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator + CultureInfo.CurrentCulture.NumberFormat.NegativeSign);
    }

    public void Dispose() => CultureInfo.CurrentCulture = mPrevious;
}

/// <summary>
/// One memory sink added to the engine log for the whole test run. Tests run in parallel, so
/// each looks only for lines carrying a text of its own.
/// </summary>
internal static class LogCapture
{
    public static MemoryLogSink Sink { get; } = Install();

    public static (LogLevel Level, string Message)[] LinesContaining(string text) =>
        Sink.Lines.Where(line => line.Message.Contains(text, StringComparison.Ordinal)).ToArray();

    private static MemoryLogSink Install()
    {
        var sink = new MemoryLogSink();
        EngineLog.AddSink(sink);
        return sink;
    }
}
