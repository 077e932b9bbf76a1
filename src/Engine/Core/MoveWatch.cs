namespace BoltBarrage.Engine;

/// <summary>
/// A count that goes up whenever one of the watched transforms changes its place in the world
/// (its own change or a parent's), so a cache built from their positions knows when it is stale.
/// A change counts from when the transform's place was last read; read every watched position
/// when building the cache, and any later change shows. A transform has one watch at a time.
/// </summary>
public sealed class MoveWatch
{
    /// <summary>Changes after any watched transform moved, or one was added or taken away.</summary>
    public long Version { get; private set; }

    public void Add(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.Watch = this;
        Version++;
    }

    public void Remove(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.Watch == this)
        {
            transform.Watch = null;
        }

        Version++;
    }

    internal void Changed() => Version++;
}
