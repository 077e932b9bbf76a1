using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game;

/// <summary>Which of the two analytics back ends a record is for.</summary>
public enum AnalyticsBackEnd
{
    /// <summary>Typed events: design, progression, resource, business and error.</summary>
    Typed = 0,

    /// <summary>Plain named events and revenue reports.</summary>
    Named = 1,
}

/// <summary>
/// One call to an analytics back end. <see cref="Kind"/> says which; the other fields are those of
/// the call (null where it has none).
/// </summary>
public sealed record AnalyticsRecord(AnalyticsBackEnd BackEnd, string Kind, string Name)
{
    public string? Status { get; init; }

    public string? Currency { get; init; }

    public double? Amount { get; init; }

    public string? ItemType { get; init; }

    public string? ItemId { get; init; }

    public string? CartType { get; init; }

    /// <summary>A short form for the debug tools and tests: kind, name and the fields that are set.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(BackEnd == AnalyticsBackEnd.Typed ? "typed " : "named ").Append(Kind).Append(' ').Append(Name);
        Append(text, "status", Status);
        Append(text, "currency", Currency);
        if (Amount is { } amount)
        {
            text.Append(" amount=").Append(amount.ToString("R", CultureInfo.InvariantCulture));
        }

        Append(text, "itemType", ItemType);
        Append(text, "itemId", ItemId);
        Append(text, "cartType", CartType);
        return text.ToString();
    }

    private static void Append(StringBuilder text, string field, string? value)
    {
        if (value is not null)
        {
            text.Append(' ').Append(field).Append('=').Append(value);
        }
    }
}

/// <summary>Where the analytics calls go.</summary>
public interface IAnalyticsSink
{
    void Send(AnalyticsRecord record);

    /// <summary>Hands what is buffered to the writer; <paramref name="wait"/> blocks until it is on disk (quit).</summary>
    void Flush(bool wait);
}

/// <summary>
/// Keeps the last calls in memory only: the sink of a game started without a data folder, so the
/// calls can still be seen in the debug tools.
/// </summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    public const int Capacity = 512;

    private readonly Queue<AnalyticsRecord> mRecords = new();

    public IReadOnlyCollection<AnalyticsRecord> Records => mRecords;

    public void Send(AnalyticsRecord record)
    {
        if (mRecords.Count == Capacity)
        {
            mRecords.Dequeue();
        }

        mRecords.Enqueue(record);
    }

    public void Flush(bool wait)
    {
    }
}

/// <summary>
/// The desktop's analytics back ends: every call is one JSON line (time, back end, kind, fields) in
/// analytics/events.log of the data folder. Calls are buffered on the main thread and written by a
/// background task on <see cref="Flush"/>; past the size limit the file is rotated (events.1.log
/// is the newest old one) keeping a few. A file that cannot be written is logged once and the
/// buffer dropped: analytics never stops the game.
/// </summary>
public sealed class EventLogAnalyticsSink : IAnalyticsSink
{
    public const string FolderName = "analytics";
    public const string FileName = "events.log";

    private readonly object mWriteLock = new();
    private readonly IWallClock mClock;
    private readonly long mMaxBytes;
    private readonly int mKeptFiles;
    private readonly ArrayBufferWriter<byte> mBuffer = new(4096);
    private readonly MemoryAnalyticsSink mRecent = new();
    private Task mWriting = Task.CompletedTask;
    private bool mFailureLogged;

    public EventLogAnalyticsSink(string folder, IWallClock clock, long maxBytes, int keptFiles)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(clock);
        Folder = folder;
        mClock = clock;
        mMaxBytes = Math.Max(ServicesContent.MinimumEventLogBytes, maxBytes);
        mKeptFiles = Math.Clamp(keptFiles, 0, 20);
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>The last calls, as the debug tools show them.</summary>
    public IReadOnlyCollection<AnalyticsRecord> Recent => mRecent.Records;

    /// <summary>The bytes waiting for the next flush.</summary>
    public int Pending => mBuffer.WrittenCount;

    public static string RotatedPath(string folder, int index) =>
        Path.Combine(folder, "events." + index.ToString(CultureInfo.InvariantCulture) + ".log");

    public void Send(AnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        mRecent.Send(record);
        using (var json = new Utf8JsonWriter(mBuffer))
        {
            json.WriteStartObject();
            json.WriteString("time", mClock.LocalNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            json.WriteString("sdk", record.BackEnd == AnalyticsBackEnd.Typed ? "typed" : "named");
            json.WriteString("kind", record.Kind);
            json.WriteString("name", record.Name);
            WriteOptional(json, "status", record.Status);
            WriteOptional(json, "currency", record.Currency);
            if (record.Amount is { } amount)
            {
                json.WriteNumber("amount", amount);
            }

            WriteOptional(json, "itemType", record.ItemType);
            WriteOptional(json, "itemId", record.ItemId);
            WriteOptional(json, "cartType", record.CartType);
            json.WriteEndObject();
        }

        mBuffer.Write("\n"u8);
    }

    public void Flush(bool wait)
    {
        if (mBuffer.WrittenCount > 0)
        {
            var chunk = mBuffer.WrittenSpan.ToArray();
            mBuffer.Clear();
            lock (mWriteLock)
            {
                // Chained, so chunks reach the file in the order they were sent.
                mWriting = mWriting.ContinueWith(_ => Write(chunk), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }

        if (wait)
        {
            Task writing;
            lock (mWriteLock)
            {
                writing = mWriting;
            }

            writing.Wait();
        }
    }

    private void Write(byte[] chunk)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var path = FilePath;
            var length = File.Exists(path) ? new FileInfo(path).Length : 0L;
            if (length > 0 && length + chunk.Length > mMaxBytes)
            {
                Rotate(path);
            }

            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(chunk);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!mFailureLogged)
            {
                mFailureLogged = true;
                Log.ef("[Analytics] The event log {0} cannot be written, events are dropped: {1}", FilePath, ex.Message);
            }
        }
    }

    private void Rotate(string path)
    {
        if (mKeptFiles == 0)
        {
            File.Delete(path);
            return;
        }

        var oldest = RotatedPath(Folder, mKeptFiles);
        if (File.Exists(oldest))
        {
            File.Delete(oldest);
        }

        for (var i = mKeptFiles - 1; i >= 1; i--)
        {
            var from = RotatedPath(Folder, i);
            if (File.Exists(from))
            {
                File.Move(from, RotatedPath(Folder, i + 1));
            }
        }

        File.Move(path, RotatedPath(Folder, 1));
    }

    private static void WriteOptional(Utf8JsonWriter json, string name, string? value)
    {
        if (value is not null)
        {
            json.WriteString(name, value);
        }
    }
}
