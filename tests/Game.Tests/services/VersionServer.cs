using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BoltBarrage.Game.Tests.services;

/// <summary>A one-answer-per-connection HTTP server on 127.0.0.1 that notes the paths asked for.</summary>
internal sealed class VersionServer : IDisposable
{
    private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource mStop = new();
    private readonly Task mLoop;

    public VersionServer(int status, byte[] body)
    {
        Status = status;
        Body = body;
        mListener.Start();
        Port = ((IPEndPoint)mListener.LocalEndpoint).Port;
        mLoop = Task.Run(AcceptAsync);
    }

    public VersionServer(int status, string body)
        : this(status, Encoding.UTF8.GetBytes(body))
    {
    }

    public int Port { get; }

    public string Host => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int Status { get; }

    public byte[] Body { get; }

    public ConcurrentQueue<string> Paths { get; } = new();

    public void Dispose()
    {
        mStop.Cancel();
        mListener.Stop();
        try
        {
            mLoop.Wait(2000);
        }
        catch (AggregateException)
        {
            // The loop ends by its listener being stopped.
        }

        mStop.Dispose();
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
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync()))
            {
            }

            var parts = first.Split(' ');
            Paths.Enqueue(parts.Length > 1 ? parts[1] : string.Empty);
            var head = "HTTP/1.1 " + Status.ToString(System.Globalization.CultureInfo.InvariantCulture) + " X\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: "
                + Body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(Body);
            await stream.FlushAsync();
        }
    }
}
