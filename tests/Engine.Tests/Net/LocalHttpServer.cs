using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BoltBarrage.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 responder on 127.0.0.1 with a free port. Raw sockets rather than a framework
/// server, so tests control exactly what goes on the wire: missing lengths, stalls, early closes.
/// Every connection gets one response and is closed.
/// </summary>
internal sealed class LocalHttpServer : IAsyncDisposable
{
    private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
    private readonly Func<string, NetworkStream, CancellationToken, Task> mRespond;
    private readonly CancellationTokenSource mStop = new();
    private readonly Task mLoop;
    private int mRequests;

    /// <param name="respond">Writes the whole response for a request path.</param>
    public LocalHttpServer(Func<string, NetworkStream, CancellationToken, Task> respond)
    {
        mRespond = respond;
        mListener.Start();
        Port = ((IPEndPoint)mListener.LocalEndpoint).Port;
        mLoop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    public int RequestCount => Volatile.Read(ref mRequests);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static async Task WriteAsync(NetworkStream stream, string head, byte[]? body, CancellationToken token)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n") + "\r\n"), token);
        if (body is not null)
        {
            await stream.WriteAsync(body, token);
        }

        await stream.FlushAsync(token);
    }

    public async ValueTask DisposeAsync()
    {
        mStop.Cancel();
        mListener.Stop();
        try
        {
            await mLoop;
        }
        catch (Exception)
        {
            // The loop ends by its listener being stopped.
        }

        mStop.Dispose();
    }

    private async Task AcceptLoopAsync()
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
                return;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string path = await ReadRequestPathAsync(stream, mStop.Token);
                Interlocked.Increment(ref mRequests);
                await mRespond(path, stream, mStop.Token);
            }
            catch (Exception)
            {
                // The client went away (time-out, cap, cancel): that is what those tests do.
            }
        }
    }

    private static async Task<string> ReadRequestPathAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                throw new IOException("client closed before the request ended");
            }

            head.Append((char)one[0]);
        }

        // "GET /path HTTP/1.1"
        return head.ToString().Split(' ')[1];
    }
}
