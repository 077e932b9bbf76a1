using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Idle enemies and enemy bullets of the game scene, reused by their template's name (a copy keeps
/// its template's name). New copies are made under the pool's own object, so they go with the
/// scene. Both free lists empty when the pool is destroyed and on every new host.
/// </summary>
/// <remarks>
/// Every enemy kind is reused, not only the plain base kind: all the kinds that spawn build on the
/// base, so a pool of the base kind alone would never reuse an enemy, and a long stage would keep
/// every finished copy until the scene ends.
/// </remarks>
public sealed class EnemyPool : Component
{
    // Idle copies by their template's name, each kind last in first out; the sets say what is idle,
    // so taking one back and finding one are both constant time however big the pool grows.
    private static readonly FreeList<Enemy> mEnemyReadyToInstatiate = new();
    private static readonly FreeList<EnemyBullet> mBulletReadyToInstantite = new();
    private static Transform? mTransform;

    static EnemyPool() => EngineHost.HostStarted += static _ => Clear();

    public static int FreeEnemies => mEnemyReadyToInstatiate.Count;

    public static int FreeBullets => mBulletReadyToInstantite.Count;

    /// <summary>An idle copy of the template, or a new one; it is active but not yet set up.</summary>
    public static Enemy NextEnemy(Enemy template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (mEnemyReadyToInstatiate.TryTake(template.GameObject.Name, out var idle))
        {
            return idle;
        }

        var copy = GameObject.Instantiate(template.GameObject, Place());
        return copy.GetComponent<Enemy>()!;
    }

    /// <summary>Makes idle copies of the template until <paramref name="count"/> wait: done before the battle is played.</summary>
    public static void Stock(Enemy template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var name = template.GameObject.Name;
        mEnemyReadyToInstatiate.Reserve(name, count);
        for (var i = mEnemyReadyToInstatiate.CountOf(name); i < count; i++)
        {
            var copy = GameObject.Instantiate(template.GameObject, Place());
            copy.SetActive(false);
            JobsDone(copy.GetComponent<Enemy>()!);
        }
    }

    /// <summary>An idle copy of the bullet template, or a new one.</summary>
    public static EnemyBullet NextBullet(EnemyBullet template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (mBulletReadyToInstantite.TryTake(template.GameObject.Name, out var idle))
        {
            return idle;
        }

        var copy = GameObject.Instantiate(template.GameObject, Place());
        return copy.GetComponent<EnemyBullet>()!;
    }

    /// <summary>Takes back a finished enemy or bullet (once: a second return of the same copy is ignored).</summary>
    public static void JobsDone(Component obj)
    {
        switch (obj)
        {
            case Enemy enemy:
                mEnemyReadyToInstatiate.Put(enemy);
                break;
            case EnemyBullet bullet:
                mBulletReadyToInstantite.Put(bullet);
                break;
        }
    }

    protected override void OnCreated()
    {
        mTransform = Transform;
    }

    protected override void OnDestroyed()
    {
        Clear();
    }

    private static Transform? Place() =>
        mTransform != null && !mTransform.GameObject.IsDestroyed && mTransform.GameObject.Host == EngineHost.CurrentOrNull ? mTransform : null;

    private static void Clear()
    {
        mEnemyReadyToInstatiate.Clear();
        mBulletReadyToInstantite.Clear();
        mTransform = null;
    }

    /// <summary>Idle copies kept by object name.</summary>
    private sealed class FreeList<T>
        where T : Component
    {
        private readonly Dictionary<string, Stack<T>> mByName = new(StringComparer.Ordinal);
        private readonly HashSet<T> mIdle = new(ReferenceEqualityComparer.Instance);

        public int Count => mIdle.Count;

        public int CountOf(string name) => mByName.TryGetValue(name, out var stack) ? stack.Count : 0;

        /// <summary>Room for this many more idle copies of the name, so taking them back grows nothing.</summary>
        public void Reserve(string name, int count)
        {
            if (!mByName.TryGetValue(name, out var stack))
            {
                stack = new Stack<T>();
                mByName[name] = stack;
            }

            stack.EnsureCapacity(count);
            mIdle.EnsureCapacity(mIdle.Count + count);
        }

        public void Put(T item)
        {
            if (!mIdle.Add(item))
            {
                return;
            }

            var name = item.GameObject.Name;
            if (!mByName.TryGetValue(name, out var stack))
            {
                stack = new Stack<T>();
                mByName[name] = stack;
            }

            stack.Push(item);
        }

        public bool TryTake(string name, out T item)
        {
            if (mByName.TryGetValue(name, out var stack))
            {
                while (stack.Count > 0)
                {
                    var idle = stack.Pop();
                    mIdle.Remove(idle);

                    // A copy destroyed while idle (its scene went) is dropped, not handed out.
                    if (!idle.IsDestroyed && !idle.GameObject.IsDestroyed)
                    {
                        item = idle;
                        return true;
                    }
                }
            }

            item = null!;
            return false;
        }

        public void Clear()
        {
            mByName.Clear();
            mIdle.Clear();
        }
    }
}
