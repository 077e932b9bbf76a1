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
/// background writer on <see cref="Flush"/>; past the size limit the file is rotated (events.1.log
/// is the newest old one) keeping a few. A file that cannot be written is logged once and the
/// buffer dropped: analytics never stops the game.
/// </summary>
/// <remarks>
/// The flush runs every few seconds in the middle of a battle, so once warm it makes no garbage:
/// the buffered bytes are copied into a hand-over buffer the writer swaps with its own, and the
/// writer is this object queued on the thread pool (never a closure or a task per flush). One
/// writer at a time keeps the chunks in the order they were sent.
/// </remarks>
public sealed class EventLogAnalyticsSink : IAnalyticsSink, IThreadPoolWorkItem
{
    public const string FolderName = "analytics";
    public const string FileName = "events.log";

    /// <summary>How long a waiting flush (quit) waits for the writer at most.</summary>
    public const int WaitMilliseconds = 10_000;

    private const int WaitStepMilliseconds = 100;

    private readonly object mGate = new();
    private readonly IWallClock mClock;
    private readonly long mMaxBytes;
    private readonly int mKeptFiles;
    private readonly string mFilePath;
    private readonly ArrayBufferWriter<byte> mBuffer = new(4096);
    private readonly MemoryAnalyticsSink mRecent = new();
    private readonly Utf8JsonWriter mJson;

    // Guarded by mGate: what is handed over and not yet taken, and how far the writer has come.
    private ArrayBufferWriter<byte> mHandedOver = new(4096);
    private long mHandOvers;
    private long mWritten;
    private bool mWriterQueued;

    // The writer's own buffer, touched only by the writer while it runs.
    private ArrayBufferWriter<byte> mWriting = new(4096);
    private bool mFailureLogged;

    public EventLogAnalyticsSink(string folder, IWallClock clock, long maxBytes, int keptFiles)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(clock);
        Folder = folder;
        mFilePath = Path.Combine(folder, FileName);
        mClock = clock;
        mMaxBytes = Math.Max(ServicesContent.MinimumEventLogBytes, maxBytes);
        mKeptFiles = Math.Clamp(keptFiles, 0, 20);
        mJson = new Utf8JsonWriter(mBuffer);
    }

    public string Folder { get; }

    public string FilePath => mFilePath;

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
        Span<char> time = stackalloc char[32];
        mClock.LocalNow.TryFormat(time, out var timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture);

        var json = mJson;
        json.Reset(mBuffer);
        json.WriteStartObject();
        json.WriteString("time", time[..timeLength]);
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
        json.Flush();
        mBuffer.Write("\n"u8);
    }

    public void Flush(bool wait)
    {
        long target;
        lock (mGate)
        {
            if (mBuffer.WrittenCount > 0)
            {
                mHandedOver.Write(mBuffer.WrittenSpan);
                mHandOvers++;
                if (!mWriterQueued)
                {
                    mWriterQueued = true;
                    ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
                }
            }

            target = mHandOvers;
        }

        mBuffer.Clear();
        if (wait)
        {
            lock (mGate)
            {
                // Bounded, so a stuck disk never keeps the game from closing: every write wakes
                // this up, and only waits that pass without one count against the limit.
                var idleWaits = 0;
                while (mWritten < target)
                {
                    if (!Monitor.Wait(mGate, WaitStepMilliseconds) && ++idleWaits * WaitStepMilliseconds >= WaitMilliseconds)
                    {
                        Log.ef("[Analytics] The event log {0} was not written within {1} ms; going on without it", mFilePath, WaitMilliseconds);
                        break;
                    }
                }
            }
        }
    }

    /// <summary>The writer: takes what was handed over until nothing is left.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            long upTo;
            lock (mGate)
            {
                if (mHandedOver.WrittenCount == 0)
                {
                    mWriterQueued = false;
                    return;
                }

                (mHandedOver, mWriting) = (mWriting, mHandedOver);
                upTo = mHandOvers;
            }

            try
            {
                Write(mWriting.WrittenSpan);
            }
            finally
            {
                // Even after a failure: a quit waiting for these bytes must not wait forever.
                mWriting.Clear();
                lock (mGate)
                {
                    mWritten = upTo;
                    Monitor.PulseAll(mGate);
                }
            }
        }
    }

    private void Write(ReadOnlySpan<byte> chunk)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var length = File.Exists(mFilePath) ? new FileInfo(mFilePath).Length : 0L;
            while (!chunk.IsEmpty)
            {
                // Whole lines, as many as the file still takes: several flushes may arrive at once.
                var part = WholeLinesWithin(chunk, mMaxBytes - length);
                if (part == 0)
                {
                    if (length > 0)
                    {
                        Rotate(mFilePath);
                        length = 0;
                        continue;
                    }

                    // A single line longer than the limit still goes in, on a file of its own.
                    var end = chunk.IndexOf((byte)'\n');
                    part = end < 0 ? chunk.Length : end + 1;
                }

                using (var file = new FileStream(mFilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
                {
                    file.Write(chunk[..part]);
                }

                length += part;
                chunk = chunk[part..];
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (!mFailureLogged)
            {
                mFailureLogged = true;
                Log.ef("[Analytics] The event log {0} cannot be written, events are dropped: {1}", FilePath, ex.Message);
            }
        }
    }

    private static int WholeLinesWithin(ReadOnlySpan<byte> chunk, long room)
    {
        if (room <= 0)
        {
            return 0;
        }

        if (chunk.Length <= room)
        {
            return chunk.Length;
        }

        return chunk[..(int)room].LastIndexOf((byte)'\n') + 1;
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
