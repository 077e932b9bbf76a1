/*
 * Runs WebRequests against a LocalHttpServer on the loopback address and checks what a finished
 * request reports: body, text, status, kind of failure and error. The requested path selects the
 * behaviour: RespondAsync maps it to a full answer, a stall, an endless body or an early close.
 * Most tests start a request with Get, wait in PollLikeFrames until IsDone, and then read the
 * results; the cancelling tests await Completion instead. A new scenario needs its own case in
 * RespondAsync, or it gets the 400 of the default branch.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Net;

namespace BoltBarrage.Engine.Tests.Net;

public sealed class WebRequestsTests : IAsyncLifetime
{
    /// <summary>
    /// The service's body limit, a const because attribute arguments such as InlineData's must be
    /// compile-time constants.
    /// </summary>
    private const long Cap = 1000;

    // Bytes that are not valid UTF-8, to show the body is passed through untouched.
    private static readonly byte[] sPicture = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0xFF, 0x00, 0xC3, 0x28];

    private readonly MemoryLogSink mLog = new();
    private LocalHttpServer mServer = null!;
    private WebRequests mWeb = null!;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own server, service and log,
    /// and RequestCount starts from zero.
    /// </summary>
    public Task InitializeAsync()
    {
        mServer = new LocalHttpServer(RespondAsync);
        mWeb = new WebRequests(
            new WebRequestOptions { Timeout = TimeSpan.FromSeconds(5), MaxBytes = Cap },
            new SocketsHttpHandler { UseProxy = false },
            mLog);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so its requests are cancelled before the server shuts down. One
        // test has disposed the service already, so Dispose must bear a second call.
        mWeb.Dispose();
        await mServer.DisposeAsync();
    }

    [Fact]
    public void TextSucceedsAndIsDecodedWithTheServersCharset()
    {
        WebRequest request = mWeb.Get(mServer.Url("/hello"));

        PollLikeFrames(request);

        Assert.True(request.Succeeded, request.Error);
        Assert.Null(request.Error);
        Assert.Equal(WebRequestFailure.None, request.Failure);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("héllo سلام", request.Text);
    }

    [Fact]
    public void BinaryBodyComesBackByteForByteEvenWithoutAContentLength()
    {
        WebRequest request = mWeb.Get(mServer.Url("/picture"));

        PollLikeFrames(request);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(sPicture, request.Bytes);
    }

    /// <summary>
    /// A body over the cap keeps status 200, since the headers came through. A connection lost in
    /// mid-body reports 0, although the server had sent 200.
    /// </summary>
    [Theory]
    [InlineData("/missing", 404, WebRequestFailure.HttpStatus, "404")]
    [InlineData("/boom", 500, WebRequestFailure.HttpStatus, "500")]
    [InlineData("/big-declared", 200, WebRequestFailure.TooLarge, "cap")]
    [InlineData("/big-undeclared", 200, WebRequestFailure.TooLarge, "cap")]
    [InlineData("/big-chunked", 200, WebRequestFailure.TooLarge, "cap")]
    [InlineData("/hang-up", 0, WebRequestFailure.Network, "network")]
    public void FailuresEndDoneWithAReasonAndNoBody(string path, int status, WebRequestFailure failure, string errorPart)
    {
        WebRequest request = mWeb.Get(mServer.Url(path));

        PollLikeFrames(request);

        Assert.False(request.Succeeded);
        Assert.Equal(failure, request.Failure);
        Assert.Equal(status, request.StatusCode);
        Assert.Contains(errorPart, request.Error, StringComparison.OrdinalIgnoreCase);
        // Part of a body may have arrived before the failure; it must not be shown.
        Assert.Null(request.Bytes);
        Assert.Null(request.Text);
        Assert.Contains(mLog.Lines, l => l.Message.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void BodyExactlyAtTheCapIsAccepted()
    {
        WebRequest request = mWeb.Get(mServer.Url("/at-cap"));

        PollLikeFrames(request);

        Assert.True(request.Succeeded, request.Error);
        // The cap is inclusive: 1000 bytes pass at a limit of 1000.
        Assert.Equal(Cap, request.Bytes!.Length);
    }

    /// <summary>
    /// One path sends nothing and the other stops after 100 of 200 bytes, so the limit has to cover
    /// reading the body as well as waiting for the headers.
    /// </summary>
    [Theory]
    [InlineData("/slow-headers")]
    [InlineData("/slow-body")]
    public void StalledServerTimesOutAtTheRequestsOwnLimit(string path)
    {
        var clock = Stopwatch.StartNew();
        WebRequest request = mWeb.Get(mServer.Url(path), new WebRequestOptions { Timeout = TimeSpan.FromMilliseconds(300), MaxBytes = Cap });

        PollLikeFrames(request);

        Assert.Equal(WebRequestFailure.Timeout, request.Failure);
        Assert.Contains("timed out", request.Error, StringComparison.Ordinal);
        // Well under the server's stall and the service default of 5 s.
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(4));
    }

    [Fact]
    public async Task CancelEndsTheRequestAtOnceAndLaterNewsDoesNotOverwriteIt()
    {
        WebRequest request = mWeb.Get(mServer.Url("/slow-headers"));
        Assert.False(request.IsDone);

        request.Cancel();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestFailure.Cancelled, request.Failure);
        // Waiting for Completion gives late results of the aborted transfer a chance to arrive
        // before the failure is read again.
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(WebRequestFailure.Cancelled, request.Failure);
    }

    [Fact]
    public async Task DisposingTheServiceCancelsWhatIsRunningAndLaterRequestsFailAtOnce()
    {
        WebRequest running = mWeb.Get(mServer.Url("/slow-headers"));

        mWeb.Dispose();

        // The end is awaited here rather than expected as soon as Dispose returns. The late
        // request asks for a path that would otherwise succeed, so its failure comes from the
        // disposal.
        await running.Completion.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(WebRequestFailure.Cancelled, running.Failure);
        WebRequest late = mWeb.Get(mServer.Url("/hello"));
        Assert.True(late.IsDone);
        Assert.Equal(WebRequestFailure.Cancelled, late.Failure);
    }

    [Theory]
    [InlineData(null, 5, Cap)]
    [InlineData("", 5, Cap)]
    [InlineData("not a url", 5, Cap)]
    [InlineData("file:///etc/passwd", 5, Cap)]
    [InlineData("ftp://{server}/hello", 5, Cap)]
    [InlineData("{server}/hello", 5, Cap)]
    // Addresses the server would answer, refused for their options: the count below would see them.
    [InlineData("http://{server}/hello", 0, Cap)]
    [InlineData("http://{server}/hello", -1, Cap)]
    [InlineData("http://{server}/hello", 5, -1L)]
    public void BadRequestsFailAtOnceWithoutThrowingOrTouchingTheNetwork(string? url, int timeoutSeconds, long maxBytes)
    {
        var options = new WebRequestOptions { Timeout = TimeSpan.FromSeconds(timeoutSeconds), MaxBytes = maxBytes };

        // Attributes hold constants, so {server} marks where the run-time address goes. A null url
        // stays null through the ?. and reaches Get as such.
        WebRequest request = mWeb.Get(url?.Replace("{server}", "127.0.0.1:" + mServer.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)!, options);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestFailure.InvalidRequest, request.Failure);
        // Gives a request sent by mistake time to reach the server before the count is read.
        Thread.Sleep(50);
        Assert.Equal(0, mServer.RequestCount);

        // The count does see a request that is let through.
        PollLikeFrames(mWeb.Get(mServer.Url("/hello")));
        // The server counts before it responds, so a finished request is in the count. Exactly 1
        // also rules out a refused one arriving late.
        Assert.Equal(1, mServer.RequestCount);
    }

    /// <summary>What the game does: look once a frame, never block.</summary>
    private static void PollLikeFrames(WebRequest request)
    {
        // The service's 5 s time-out should end a request first; the 10 s here catch one that
        // never ends.
        var limit = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(10), "request never finished");
            Thread.Sleep(16);
        }
    }

    /// <summary>
    /// Called by the server once per connection, after the request has been read. Returning closes
    /// the connection, which is how a body without a length ends. The heads finish with a single \n
    /// because WriteAsync turns it into CRLF and adds the blank line. The token is cancelled when
    /// the server is disposed, which cuts the 30 s stalls short.
    /// </summary>
    private static async Task RespondAsync(string path, NetworkStream stream, CancellationToken token)
    {
        switch (path)
        {
            case "/hello":
            {
                // Latin-1 would garble this; the charset parameter must be honoured.
                byte[] body = Encoding.UTF8.GetBytes("héllo سلام");
                // The length counts bytes, not characters: these 10 characters make 15 bytes in
                // UTF-8.
                await LocalHttpServer.WriteAsync(
                    stream, $"HTTP/1.1 200 OK\nContent-Type: text/plain; charset=utf-8\nContent-Length: {body.Length}\nConnection: close\n", body, token);
                break;
            }

            case "/picture":
                await LocalHttpServer.WriteAsync(stream, "HTTP/1.1 200 OK\nContent-Type: image/png\nConnection: close\n", sPicture, token);
                break;
            case "/missing":
                await LocalHttpServer.WriteAsync(stream, "HTTP/1.1 404 Not Found\nContent-Length: 9\nConnection: close\n", "not found"u8.ToArray(), token);
                break;
            case "/boom":
                await LocalHttpServer.WriteAsync(stream, "HTTP/1.1 500 Internal Server Error\nContent-Length: 0\nConnection: close\n", null, token);
                break;
            case "/at-cap":
                await LocalHttpServer.WriteAsync(stream, $"HTTP/1.1 200 OK\nContent-Length: {Cap}\nConnection: close\n", new byte[Cap], token);
                break;
            case "/big-declared":
                // Only the headers: the declared length alone must be enough to refuse.
                await LocalHttpServer.WriteAsync(stream, "HTTP/1.1 200 OK\nContent-Length: 100000000\nConnection: close\n", null, token);
                // Holding the connection open shows that the refusal comes from the header and not
                // from an early close.
                await Task.Delay(TimeSpan.FromSeconds(30), token);
                break;
            case "/big-undeclared":
                // No length: the body ends when the connection closes, and keeps coming until the client gives up.
                await LocalHttpServer.WriteAsync(stream, "HTTP/1.1 200 OK\nConnection: close\n", null, token);
                await StreamForeverAsync(stream, token, chunked: false);
                break;
            case "/big-chunked":
                await LocalHttpServer.WriteAsync(stream, "HTTP/1.1 200 OK\nTransfer-Encoding: chunked\n", null, token);
                await StreamForeverAsync(stream, token, chunked: true);
                break;
            case "/hang-up":
                // Sends 100 of the 500 promised bytes; returning then closes the connection.
                await LocalHttpServer.WriteAsync(stream, "HTTP/1.1 200 OK\nContent-Length: 500\nConnection: close\n", new byte[100], token);
                break;
            case "/slow-headers":
                await Task.Delay(TimeSpan.FromSeconds(30), token);
                break;
            case "/slow-body":
                await LocalHttpServer.WriteAsync(stream, "HTTP/1.1 200 OK\nContent-Length: 200\nConnection: close\n", new byte[100], token);
                await Task.Delay(TimeSpan.FromSeconds(30), token);
                break;
            // An unknown path still gets an answer, so a mistyped one shows up as an HttpStatus
            // failure instead of a time-out.
            default:
                await LocalHttpServer.WriteAsync(stream, "HTTP/1.1 400 Bad Request\nContent-Length: 0\nConnection: close\n", null, token);
                break;
        }
    }

    /// <summary>
    /// Sends 256 bytes at a time with a short pause, so a cap of 1000 is passed in the fourth piece
    /// (1024). Once the client has left, a write throws, and the server's handler swallows that.
    /// </summary>
    private static async Task StreamForeverAsync(NetworkStream stream, CancellationToken token, bool chunked)
    {
        byte[] piece = new byte[256];
        // Chunk sizes are hexadecimal: 100 is 256, the length of piece, so the two must change
        // together.
        byte[] chunkHead = Encoding.ASCII.GetBytes("100\r\n");
        byte[] chunkTail = "\r\n"u8.ToArray();
        // Bounded so a broken client test cannot spin forever.
        for (int i = 0; i < 100_000 && !token.IsCancellationRequested; i++)
        {
            if (chunked)
            {
                await stream.WriteAsync(chunkHead, token);
            }

            await stream.WriteAsync(piece, token);
            if (chunked)
            {
                await stream.WriteAsync(chunkTail, token);
            }

            await Task.Delay(1, token);
        }
    }
}
