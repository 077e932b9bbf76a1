using BoltBarrage.Game;

namespace BoltBarrage.Game.Tests;

/// <summary>
/// Reads back what the host's analytics reporter sent, in the shapes the older tests check: the
/// typed design events as "SetDesignEvent name \"\"" lines, the battle results and the errors.
/// </summary>
public sealed class AnalyticsProbe
{
    public static AnalyticsProbe Current => new();

    public static IReadOnlyList<AnalyticsRecord> Records => Analytics.Current.Sink switch
    {
        MemoryAnalyticsSink memory => [.. memory.Records],
        EventLogAnalyticsSink log => [.. log.Recent],
        RecordingAnalyticsSink recording => recording.Records,
        _ => [],
    };

    public ProbeLog Log { get; } = new();

    public List<(bool IsWon, int StageNumber)> ProgressEvents =>
        [.. Records.Where(r => r.Kind == "progression" && r.Status != "start")
            .Select(r => (r.Status == "complete", int.Parse(r.Name["Stage ".Length..], System.Globalization.CultureInfo.InvariantCulture)))];

    public List<(string Message, AnalyticsErrorSeverity Severity)> ErrorEvents =>
        [.. Records.Where(r => r.Kind == "error").Select(r => (r.Name, Enum.Parse<AnalyticsErrorSeverity>(r.Status!)))];

    public sealed class ProbeLog
    {
        public IReadOnlyList<string> Calls =>
            [.. Records.Where(r => r.BackEnd == AnalyticsBackEnd.Typed && r.Kind == "design").Select(r => "SetDesignEvent " + r.Name + " \"\"")];
    }
}

/// <summary>Keeps every record, for the tests of the reporter itself.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    public List<AnalyticsRecord> Records { get; } = [];

    public int Flushes { get; private set; }

    public void Send(AnalyticsRecord record) => Records.Add(record);

    public void Flush(bool wait) => Flushes++;

    /// <summary>The records as short texts, in order.</summary>
    public List<string> Texts => [.. Records.Select(r => r.ToString())];
}

/// <summary>Removes a test's data folder; the game's event log may still be writing its last lines, so a busy folder is tried again.</summary>
internal static class TestFolder
{
    public static void Delete(string folder)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }

                return;
            }
            catch (IOException) when (attempt < 5)
            {
                Thread.Sleep(50);
            }
            catch (IOException)
            {
                return;
            }
        }
    }
}
