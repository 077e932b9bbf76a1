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
    private static readonly List<Enemy> mEnemyReadyToInstatiate = [];
    private static readonly List<EnemyBullet> mBulletReadyToInstantite = [];
    private static Transform? mTransform;

    static EnemyPool() => EngineHost.HostStarted += static _ => Clear();

    public static int FreeEnemies => mEnemyReadyToInstatiate.Count;

    public static int FreeBullets => mBulletReadyToInstantite.Count;

    /// <summary>An idle copy of the template, or a new one; it is active but not yet set up.</summary>
    public static Enemy NextEnemy(Enemy template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var name = template.GameObject.Name;
        for (var i = mEnemyReadyToInstatiate.Count - 1; i >= 0; i--)
        {
            var idle = mEnemyReadyToInstatiate[i];
            if (idle.IsDestroyed || idle.GameObject.IsDestroyed)
            {
                mEnemyReadyToInstatiate.RemoveAt(i);
                continue;
            }

            if (string.Equals(idle.GameObject.Name, name, StringComparison.Ordinal))
            {
                mEnemyReadyToInstatiate.RemoveAt(i);
                return idle;
            }
        }

        var copy = GameObject.Instantiate(template.GameObject, Place());
        return copy.GetComponent<Enemy>()!;
    }

    /// <summary>An idle copy of the bullet template, or a new one.</summary>
    public static EnemyBullet NextBullet(EnemyBullet template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var name = template.GameObject.Name;
        for (var i = mBulletReadyToInstantite.Count - 1; i >= 0; i--)
        {
            var idle = mBulletReadyToInstantite[i];
            if (idle.IsDestroyed || idle.GameObject.IsDestroyed)
            {
                mBulletReadyToInstantite.RemoveAt(i);
                continue;
            }

            if (string.Equals(idle.GameObject.Name, name, StringComparison.Ordinal))
            {
                mBulletReadyToInstantite.RemoveAt(i);
                return idle;
            }
        }

        var copy = GameObject.Instantiate(template.GameObject, Place());
        return copy.GetComponent<EnemyBullet>()!;
    }

    /// <summary>Takes back a finished enemy or bullet.</summary>
    public static void JobsDone(Component obj)
    {
        switch (obj)
        {
            case Enemy enemy when !mEnemyReadyToInstatiate.Contains(enemy):
                mEnemyReadyToInstatiate.Add(enemy);
                break;
            case EnemyBullet bullet when !mBulletReadyToInstantite.Contains(bullet):
                mBulletReadyToInstantite.Add(bullet);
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
}
