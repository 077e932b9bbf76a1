using System.Collections.Concurrent;
using System.Text;

namespace BoltBarrage.Game.Tests.services;

/// <summary>A server on 127.0.0.1 giving one answer to every path, noting the paths asked for.</summary>
internal sealed class VersionServer : IDisposable
{
    private readonly FeedServer mServer = new();

    public VersionServer(int status, byte[] body) => mServer.Fallback = (status, body);

    public VersionServer(int status, string body)
        : this(status, Encoding.UTF8.GetBytes(body))
    {
    }

    public string Host => mServer.Host;

    public ConcurrentQueue<string> Paths => mServer.Paths;

    public void Dispose() => mServer.Dispose();
}
