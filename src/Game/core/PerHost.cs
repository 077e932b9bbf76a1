using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// A class-wide value that every new engine host starts afresh: tests make one host after another
/// and must not see what an earlier one left behind. The value is made on first use per host.
/// </summary>
internal sealed class PerHost<T> : IDisposable
    where T : class
{
    private readonly Func<T> mFactory;
    private readonly object mLock = new();
    private T? mValue;

    public PerHost(Func<T> factory)
    {
        mFactory = factory ?? throw new ArgumentNullException(nameof(factory));
        EngineHost.HostStarted += OnHostStarted;
    }

    public T Value
    {
        get
        {
            // Read every frame by the battle: once made, the value is handed out without the lock.
            var value = Volatile.Read(ref mValue);
            if (value != null)
            {
                return value;
            }

            lock (mLock)
            {
                return mValue ??= mFactory();
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (mLock)
            {
                mValue = value;
            }
        }
    }

    public void Dispose() => EngineHost.HostStarted -= OnHostStarted;

    private void OnHostStarted(EngineHost host)
    {
        lock (mLock)
        {
            mValue = null;
        }
    }
}
