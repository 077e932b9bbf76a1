/*
 * Accepts TCP connections on a loopback port and speaks just enough HTTP/1.1 for a client to fetch
 * one body per connection. The constructor starts the listener and leaves AcceptAsync running in
 * the background; each accepted client goes to its own ServeAsync task, which notes the path,
 * picks an answer, writes it and closes. The test and the serving tasks touch the answer table and
 * the path log at the same time, so both are concurrent collections. Disposing the server ends the
 * accept loop.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BoltBarrage.Game.Tests.services;

/// <summary>
/// An HTTP server on 127.0.0.1 answering each path with what the test put there (a status and a
/// body, or a queue of answers used in turn); an unknown path gets <see cref="Fallback"/>, a 404
/// unless set. It notes every path asked.
/// </summary>
internal sealed class FeedServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource mStop = new();
    /// <summary>
    /// Keys are matched ordinally against the request target as sent, query included: "/a" and
    /// "/a?x=1" are two entries.
    /// </summary>
    private readonly ConcurrentDictionary<string, ConcurrentQueue<(int Status, byte[] Body)>> mAnswers = new(StringComparer.Ordinal);
    private readonly Task mLoop;

    public FeedServer()
    {
        mListener.Start();
        // Read after Start, because the real port is not known before it. There is no trailing
        // slash, so the paths given to Set begin with one.
        Host = "http://127.0.0.1:" + ((IPEndPoint)mListener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        mLoop = Task.Run(AcceptAsync);
    }

    public string Host { get; }

    public ConcurrentQueue<string> Paths { get; } = new();

    public int Asked(string path) => Paths.Count(p => p == path);

    /// <summary>The answer to any path without one of its own.</summary>
    public (int Status, byte[] Body) Fallback { get; set; } = (404, Encoding.ASCII.GetBytes("not here"));

    /// <summary>Answers the path with these, in turn; the last one stays.</summary>
    public void Set(string path, params (int Status, byte[] Body)[] answers) => mAnswers[path] = new ConcurrentQueue<(int, byte[])>(answers);

    /// <summary>
    /// As the single entry of its queue this answer is repeated for every request, and it replaces
    /// whatever the path had before.
    /// </summary>
    public void Set(string path, string json) => Set(path, (200, Encoding.UTF8.GetBytes(json)));

    public void Set(string path, byte[] body) => Set(path, (200, body));

    /// <summary>A PNG of one colour, written plainly (no filters), for pictures of a given size.</summary>
    public static byte[] Png(int width, int height, byte r = 200, byte g = 80, byte b = 40)
    {
        // One filter byte leads each row of three-byte pixels: 2 by 2 takes (2 * 3 + 1) * 2 = 14
        // bytes. The filter bytes keep their initial zero, which means no filter.
        var raw = new byte[(width * 3 + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * (width * 3 + 1);
            for (var x = 0; x < width; x++)
            {
                raw[row + 1 + x * 3] = r;
                raw[row + 2 + x * 3] = g;
                raw[row + 3 + x * 3] = b;
            }
        }

        using var packed = new MemoryStream();
        // Disposing the compressor writes its last data, so this block must end before packed is
        // read.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public void Dispose()
    {
        // Cancelling first makes the pending accept fail, so the loop returns and the wait below
        // is short. The token source goes last because the loop still reads it.
        mStop.Cancel();
        mListener.Stop();
        try
        {
            mLoop.Wait(2000);
        }
        catch (AggregateException)
        {
        }

        mStop.Dispose();
    }

    // The decoder reads no checksums, so they are left zero.
    private static void Chunk(Stream png, string type, byte[] body)
    {
        // The length counts the body alone, not the type or the checksum, so IEND writes 0.
        var length = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        png.Write(length);
        png.Write(Encoding.ASCII.GetBytes(type));
        png.Write(body);
        png.Write(new byte[4]);
    }

    private async Task AcceptAsync()
    {
        while (!mStop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await mListener.AcceptTcpClientAsync(mStop.Token);
            }
            catch (Exception)
            {
                // A cancel, a stopped listener or another failed accept ends the loop, and the
                // task still completes normally.
                return;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
            var first = await reader.ReadLineAsync() ?? string.Empty;
            // Headers are read and dropped up to the blank line; a closed connection gives null
            // and ends the loop too.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
            {
            }

            var parts = first.Split(' ');
            // "GET /a?b=1 HTTP/1.1" gives "/a?b=1"; a line without a space gives an empty path,
            // which is still noted.
            var path = parts.Length > 1 ? parts[1] : string.Empty;
            Paths.Enqueue(path);
            var answer = Fallback;
            if (mAnswers.TryGetValue(path, out var queue))
            {
                // Two answers, 503 then 200, come out as 503, 200, 200: the last is only peeked
                // at.
                if (queue.Count > 1)
                {
                    queue.TryDequeue(out answer);
                }
                else
                {
                    queue.TryPeek(out answer);
                }
            }

            var head = "HTTP/1.1 " + answer.Status.ToString(CultureInfo.InvariantCulture) + " X\r\nContent-Length: "
                + answer.Body.Length.ToString(CultureInfo.InvariantCulture) + "\r\nConnection: close\r\n\r\n";
            try
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(answer.Body);
                await stream.FlushAsync();
            }
            catch (IOException)
            {
                // The game may drop a picture past its cap halfway.
            }
        }
    }
}
