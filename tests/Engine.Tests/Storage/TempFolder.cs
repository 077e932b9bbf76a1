namespace BoltBarrage.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed again at the end of the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("bb-storage-").FullName;
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try
        {
            // Does not follow symbolic links, so links the tests made to other temp folders are safe.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Lets the first <c>limit</c> bytes through, then fails as a process killed mid-write would stop.</summary>
internal sealed class CrashingStream(Stream inner, long limit) : Stream
{
    private long mWritten;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => mWritten;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        int allowed = (int)Math.Min(buffer.Length, limit - mWritten);
        inner.Write(buffer[..allowed]);
        inner.Flush();
        mWritten += allowed;
        if (allowed < buffer.Length)
        {
            throw new IOException("simulated crash mid-write");
        }
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
