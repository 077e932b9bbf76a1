using System.Globalization;
using System.Text;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Engine.Diagnostics;

/// <summary>
/// Writes log lines to a file, one line per message line, each starting with its level marker
/// (<c>[info]</c> or <c>[error]</c>) so the two levels can be told apart with a plain grep.
/// With a clock, every line starts with its local time (<c>yyyy-MM-dd HH:mm:ss.fff</c>).
/// </summary>
/// <remarks>
/// When the file is larger than <see cref="MaxBytes"/> (at start or while running) it is moved to
/// <c>&lt;name&gt;.1</c>, replacing the older one, and a new file is begun, so logs never fill the
/// disk. Errors are flushed to the operating system at once, information lines at the latest
/// <see cref="FlushInterval"/> after they were written (a run that is killed loses at most that
/// much), when the buffer fills, at the next error, on <see cref="Flush"/> or on
/// <see cref="Dispose"/>. Writing never
/// throws: a sink that can no longer write reports that once on standard error and goes quiet.
/// Safe to call from any thread.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>How long an information line may wait in the buffer by default.</summary>
    public static readonly TimeSpan DefaultFlushInterval = TimeSpan.FromSeconds(2);

    private const string InfoMarker = "[info]";
    private const string ErrorMarker = "[error]";

    private readonly object mLock = new();
    private readonly IWallClock? mClock;
    private readonly StringBuilder mLine = new();
    private StreamWriter? mWriter;
    private long mLength;
    private bool mBroken;
    private bool mDisposed;
    private bool mPending;
    private readonly Timer mFlushTimer;

    /// <param name="path">The log file; its folder is created when missing.</param>
    /// <param name="clock">Source of the timestamps; without one lines carry no time.</param>
    /// <param name="maxBytes">Size at which the file is rotated.</param>
    /// <param name="flushInterval">The longest a line waits in the buffer; <see cref="DefaultFlushInterval"/> when null.</param>
    /// <exception cref="IOException">The file cannot be opened (the host decides whether to go on without it).</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public FileLogSink(string path, IWallClock? clock = null, long maxBytes = DefaultMaxBytes, TimeSpan? flushInterval = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        mClock = clock;
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var info = new FileInfo(Path);
        if (info.Exists && info.Length >= maxBytes)
        {
            File.Move(Path, RotatedPath, overwrite: true);
        }

        Open();
        FlushInterval = flushInterval ?? DefaultFlushInterval;
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(FlushInterval, TimeSpan.Zero, nameof(flushInterval));
        mFlushTimer = new Timer(static state => ((FileLogSink)state!).FlushPending(), this, FlushInterval, FlushInterval);
    }

    public string Path { get; }

    public TimeSpan FlushInterval { get; }

    /// <summary>Where the previous, rotated log goes.</summary>
    public string RotatedPath => Path + ".1";

    public long MaxBytes { get; }

    public void Write(LogLevel level, string message)
    {
        lock (mLock)
        {
            if (mDisposed || mBroken || mWriter is null)
            {
                return;
            }

            try
            {
                FormatLines(level, message ?? string.Empty);
                if (mLength + mLine.Length > MaxBytes && mLength > 0)
                {
                    Rotate();
                }

                mWriter.Write(mLine);
                foreach (ReadOnlyMemory<char> chunk in mLine.GetChunks())
                {
                    mLength += Encoding.UTF8.GetByteCount(chunk.Span);
                }

                if (level == LogLevel.Error)
                {
                    mWriter.Flush();
                    mPending = false;
                }
                else
                {
                    mPending = true;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Break(ex);
            }
        }
    }

    /// <summary>Pushes buffered lines to the operating system.</summary>
    public void Flush()
    {
        lock (mLock)
        {
            if (mDisposed || mBroken || mWriter is null)
            {
                return;
            }

            try
            {
                mWriter.Flush();
                mPending = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Break(ex);
            }
        }
    }

    public void Dispose()
    {
        mFlushTimer.Dispose();
        lock (mLock)
        {
            if (mDisposed)
            {
                return;
            }

            mDisposed = true;
            try
            {
                mWriter?.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Nothing sensible left to do with a log that cannot be closed.
            }

            mWriter = null;
        }
    }

    private void FlushPending()
    {
        lock (mLock)
        {
            if (!mPending)
            {
                return;
            }
        }

        Flush();
    }

    private void FormatLines(LogLevel level, string message)
    {
        mLine.Clear();
        string marker = level == LogLevel.Error ? ErrorMarker : InfoMarker;
        string? stamp = mClock?.LocalNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        int start = 0;
        // Every physical line carries the marker, so a multi-line error cannot pass for information.
        while (true)
        {
            int end = message.IndexOfAny(['\r', '\n'], start);
            ReadOnlySpan<char> part = end < 0 ? message.AsSpan(start) : message.AsSpan(start, end - start);
            if (stamp is not null)
            {
                mLine.Append(stamp).Append(' ');
            }

            mLine.Append(marker).Append(' ').Append(part).Append('\n');
            if (end < 0)
            {
                break;
            }

            start = end + 1;
            if (message[end] == '\r' && start < message.Length && message[start] == '\n')
            {
                start++;
            }

            if (start >= message.Length)
            {
                break;
            }
        }
    }

    private void Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        mLength = stream.Length;
        mWriter = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), 8192)
        {
            AutoFlush = false,
            NewLine = "\n",
        };
    }

    private void Rotate()
    {
        mWriter!.Dispose();
        mWriter = null;
        File.Move(Path, RotatedPath, overwrite: true);
        Open();
    }

    private void Break(Exception ex)
    {
        mBroken = true;
        try
        {
            Console.Error.WriteLine("[error] log file " + Path + " stopped: " + ex.Message);
        }
        catch (IOException)
        {
            // Standard error is gone too; stay quiet.
        }
    }
}
