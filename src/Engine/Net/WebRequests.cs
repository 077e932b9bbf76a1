using System.Globalization;
using System.Net;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Engine.Net;

/// <summary>Limits for one request.</summary>
public sealed record WebRequestOptions
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>For the whole request: connecting, headers and body.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>Largest body accepted; a bigger one fails the request.</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;
}

/// <summary>
/// Fetches text and pictures over HTTP(S) in the background. <see cref="Get"/> returns at once with
/// a <see cref="WebRequest"/> that the main thread polls each frame. Nothing here throws on the
/// caller's thread: every problem ends as a failed request with an <see cref="WebRequest.Error"/>.
/// </summary>
/// <remarks>
/// Only http and https URLs are fetched; redirects are followed up to five times. The body is read
/// in chunks and the request fails as soon as it passes the size cap, whether or not the server
/// sent a length. Any status outside 200–299 is a failure (the body is not read). Disposing the
/// service cancels everything still running.
/// </remarks>
public sealed class WebRequests : IDisposable
{
    private const int ChunkSize = 16 * 1024;

    private readonly HttpClient mClient;
    private readonly CancellationTokenSource mShutdown = new();
    private readonly ILogSink? mLog;
    private int mDisposed;

    /// <param name="defaults">Limits used when a request gives none.</param>
    /// <param name="handler">The HTTP handler (tests may pass their own); disposed with the service.</param>
    /// <param name="log">Where failures are noted (information level); <see cref="EngineLog"/> when null.</param>
    public WebRequests(WebRequestOptions? defaults = null, HttpMessageHandler? handler = null, ILogSink? log = null)
    {
        Defaults = defaults ?? new WebRequestOptions();
        mLog = log;
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            // Decompressed bytes count against the cap, so a small packed body cannot swell unchecked.
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = Defaults.Timeout,
        };
        // Each request has its own time-out; the client's would cut long downloads the game allowed.
        mClient = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        mClient.DefaultRequestHeaders.UserAgent.ParseAdd(EngineInfo.GameName + "/1.0");
    }

    public WebRequestOptions Defaults { get; }

    /// <summary>The host's shared requests service, made with the default limits on first use.</summary>
    public static WebRequests Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var requests = host.GetService<WebRequests>();
        if (requests is null)
        {
            requests = new WebRequests();
            host.SetService(requests);
        }

        return requests;
    }

    /// <summary>Starts a GET. Never throws; a bad URL gives a request that has already failed.</summary>
    public WebRequest Get(string url, WebRequestOptions? options = null)
    {
        options ??= Defaults;
        var request = new WebRequest(url ?? string.Empty);
        if (Volatile.Read(ref mDisposed) != 0)
        {
            request.TryFinish(WebRequest.Outcome.Failed(WebRequestFailure.Cancelled, 0, "the web service is shut down"));
            return request;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.TryFinish(WebRequest.Outcome.Failed(WebRequestFailure.InvalidRequest, 0, "not an http or https URL"));
            return request;
        }

        if (options.Timeout <= TimeSpan.Zero || options.MaxBytes < 0)
        {
            request.TryFinish(WebRequest.Outcome.Failed(WebRequestFailure.InvalidRequest, 0, "time-out must be positive and the size cap not negative"));
            return request;
        }

        try
        {
            request.Start(mShutdown.Token);
        }
        catch (ObjectDisposedException)
        {
            request.TryFinish(WebRequest.Outcome.Failed(WebRequestFailure.Cancelled, 0, "the web service is shut down"));
            return request;
        }

        // Task.Run keeps even the synchronous start of the send (DNS, connect set-up) off the caller's thread.
        request.Completion = Task.Run(() => RunAsync(request, uri, options));
        return request;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref mDisposed, 1) != 0)
        {
            return;
        }

        mShutdown.Cancel();
        mClient.Dispose();
        mShutdown.Dispose();
    }

    private async Task RunAsync(WebRequest request, Uri uri, WebRequestOptions options)
    {
        WebRequest.Outcome outcome;
        CancellationToken token = request.Token;
        try
        {
            request.CancelAfter(options.Timeout);
            outcome = await FetchAsync(uri, options.MaxBytes, token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException || token.IsCancellationRequested)
        {
            // The stream may report a cancelled read as an I/O error; the token tells what happened.
            outcome = request.WasCancelled || mShutdown.IsCancellationRequested || ex is ObjectDisposedException
                ? WebRequest.Outcome.Failed(WebRequestFailure.Cancelled, 0, "cancelled")
                : WebRequest.Outcome.Failed(
                    WebRequestFailure.Timeout, 0, "timed out after " + Seconds(options.Timeout) + " s");
        }
        catch (Exception ex)
        {
            // Anything at all ends the request: a fault here must never reach the game.
            outcome = WebRequest.Outcome.Failed(WebRequestFailure.Network, 0, "network error: " + Innermost(ex).Message);
        }

        if (request.TryFinish(outcome) && !outcome.Succeeded)
        {
            LogTarget.Info(mLog, "web request " + request.Url + " failed: " + outcome.Error);
        }

        request.ReleaseToken();
    }

    private async Task<WebRequest.Outcome> FetchAsync(Uri uri, long maxBytes, CancellationToken token)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        using HttpResponseMessage response = await mClient
            .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token)
            .ConfigureAwait(false);
        int status = (int)response.StatusCode;
        if (!response.IsSuccessStatusCode)
        {
            string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? string.Empty : " " + response.ReasonPhrase;
            return WebRequest.Outcome.Failed(
                WebRequestFailure.HttpStatus, status, string.Create(CultureInfo.InvariantCulture, $"HTTP {status}{reason}"));
        }

        long? declared = response.Content.Headers.ContentLength;
        if (declared > maxBytes)
        {
            return TooLarge(status, maxBytes);
        }

        string? charset = response.Content.Headers.ContentType?.CharSet;
        await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream(declared is > 0 and <= int.MaxValue ? (int)declared : 0);
        byte[] chunk = new byte[ChunkSize];
        while (true)
        {
            int read = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            if (buffer.Length + read > maxBytes)
            {
                return TooLarge(status, maxBytes);
            }

            buffer.Write(chunk, 0, read);
        }

        return WebRequest.Outcome.Success(status, buffer.ToArray(), charset);
    }

    private static WebRequest.Outcome TooLarge(int status, long maxBytes) =>
        WebRequest.Outcome.Failed(
            WebRequestFailure.TooLarge,
            status,
            string.Create(CultureInfo.InvariantCulture, $"the response is larger than the cap of {maxBytes} bytes"));

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);

    private static Exception Innermost(Exception ex)
    {
        while (ex.InnerException is not null)
        {
            ex = ex.InnerException;
        }

        return ex;
    }
}
