using System.Text;

namespace BoltBarrage.Engine.Net;

/// <summary>Why a request failed.</summary>
public enum WebRequestFailure
{
    None,

    /// <summary>Not an http(s) URL, or limits that make no sense.</summary>
    InvalidRequest,
    Network,
    Timeout,
    HttpStatus,
    TooLarge,
    Cancelled,
}

/// <summary>
/// One request started by <see cref="WebRequests.Get"/>. Poll <see cref="IsDone"/> each frame; once
/// it is true the other properties are final. Until then they read as not finished (no error,
/// status 0, no body). Safe to read from any thread.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly Task sFinished = Task.CompletedTask;

    private Outcome? mOutcome;
    private CancellationTokenSource? mCancel;
    private string? mText;
    private int mCancelled;

    internal WebRequest(string url)
    {
        Url = url;
        Completion = sFinished;
    }

    public string Url { get; }

    /// <summary>True once the request has succeeded, failed or been cancelled.</summary>
    public bool IsDone => Volatile.Read(ref mOutcome) is not null;

    public bool Succeeded => Volatile.Read(ref mOutcome)?.Succeeded ?? false;

    /// <summary>Why it failed, or null while running and after success.</summary>
    public string? Error => Volatile.Read(ref mOutcome)?.Error;

    public WebRequestFailure Failure => Volatile.Read(ref mOutcome)?.Failure ?? WebRequestFailure.None;

    /// <summary>The HTTP status received, or 0 when none was (still running, network error, time-out).</summary>
    public int StatusCode => Volatile.Read(ref mOutcome)?.StatusCode ?? 0;

    /// <summary>The body, when it succeeded.</summary>
    public byte[]? Bytes => Volatile.Read(ref mOutcome)?.Bytes;

    /// <summary>
    /// The body as text, when it succeeded: decoded with the charset the server named, else UTF-8,
    /// without a byte order mark. Decoded on first read.
    /// </summary>
    public string? Text
    {
        get
        {
            Outcome? outcome = Volatile.Read(ref mOutcome);
            if (outcome?.Bytes is null)
            {
                return null;
            }

            return mText ??= Decode(outcome.Bytes, outcome.Charset);
        }
    }

    /// <summary>Finishes when the request does; it never faults. For code that can wait (tools, tests).</summary>
    public Task Completion { get; internal set; }

    internal CancellationToken Token => mCancel?.Token ?? CancellationToken.None;

    internal bool WasCancelled => Volatile.Read(ref mCancelled) != 0;

    /// <summary>Stops the request; it is done (failed, <see cref="WebRequestFailure.Cancelled"/>) at once. Harmless when already done.</summary>
    public void Cancel()
    {
        Interlocked.Exchange(ref mCancelled, 1);
        if (TryFinish(Outcome.Failed(WebRequestFailure.Cancelled, 0, "cancelled")))
        {
            try
            {
                Volatile.Read(ref mCancel)?.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // Finished and released meanwhile; nothing to stop.
            }
        }
    }

    public void Dispose() => Cancel();

    internal void Start(CancellationToken shutdown)
    {
        mCancel = CancellationTokenSource.CreateLinkedTokenSource(shutdown);
    }

    internal void CancelAfter(TimeSpan timeout) => mCancel?.CancelAfter(timeout);

    /// <summary>Sets the outcome unless one is set already.</summary>
    internal bool TryFinish(Outcome outcome) => Interlocked.CompareExchange(ref mOutcome, outcome, null) is null;

    internal void ReleaseToken()
    {
        CancellationTokenSource? cancel = Interlocked.Exchange(ref mCancel, null);
        cancel?.Dispose();
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
                // Unknown charset: UTF-8 is the best guess on the web.
            }
        }

        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble))
        {
            span = span[preamble.Length..];
        }

        return encoding.GetString(span);
    }

    internal sealed record Outcome(bool Succeeded, WebRequestFailure Failure, int StatusCode, string? Error, byte[]? Bytes, string? Charset)
    {
        public static Outcome Success(int status, byte[] bytes, string? charset) =>
            new(true, WebRequestFailure.None, status, null, bytes, charset);

        public static Outcome Failed(WebRequestFailure failure, int status, string error) =>
            new(false, failure, status, error, null, null);
    }
}
