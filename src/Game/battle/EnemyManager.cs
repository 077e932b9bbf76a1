using System.Collections;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

public delegate void EnemyKilledCallBack(Enemy enemy);

/// <summary>
/// Owns everything hostile on the battlefield: releases the stage's stream one enemy at a time,
/// paced by the crowd and the weight of the enemy just sent, keeps the living enemies and the enemy
/// bullets in flight, answers the targeting queries, applies area attacks, announces every kill and
/// wins the battle when the stream and the field are both empty.
/// </summary>
public sealed class EnemyManager : Component
{
    private const float NoBound = 1_000_000_000f;

    // Pauses after a spawn by the armour's weight w: w × 0.5 + 0.5 seconds of game time.
    private static readonly WaitInstruction sAfterWick = Wait.Seconds(1f);
    private static readonly WaitInstruction sAfterNormal = Wait.Seconds(1.5f);
    private static readonly WaitInstruction sAfterHeavy = Wait.Seconds(2f);
    private static readonly WaitInstruction sAfterBoss = Wait.Seconds(5.5f);

    private static readonly List<Enemy> sExcepted = [];
    private static EnemyManager? sInstance;

    /// <summary>The tint of an enemy's body while it flashes from a hit.</summary>
    public ColorRgba EnemyHitMaterial = new(255, 255, 255);

    /// <summary>Where ordinary enemies appear; two or more, since the one used last is skipped.</summary>
    public Transform[] SpawnPoints = [];

    public Transform? BossSpawnPoint;

    public Transform[] RunAwayPoints = [];

    /// <summary>The battle lines as depths: [0] far, [1] middle, [2] near.</summary>
    public int[] AttackZone = [100, 50, -2];

    /// <summary>Debug markers of the far and middle lines.</summary>
    public GameObject[] ZoneObject = [];

    private readonly Queue<EnemyInfo> mEnemyQueue = new();
    // Sized for a long stage, so booking a kill does not grow the list mid-battle.
    private readonly List<Enemy> mEnemyKilled = new(512);
    private readonly List<EnemyBullet> mBulletInWarFare = [];
    private readonly List<Enemy> mEnemiesInWarfare = [];
    private readonly List<EnemyBullet> mBulletSnapshot = [];

    // Area attacks can nest (a boss dying in one kills everything again), so each depth walks its own copy.
    private readonly List<List<Enemy>> mSnapshots = [];
    private int mSnapshotDepth;
    private int mLastSpawanedPointIndex = -1;
    private bool mStageReleased;

    // The field by depth for the front-most queries, valid while no enemy moved, came or went.
    private readonly MoveWatch mFieldMoves = new();
    private DepthEntry[] mByDepth = new DepthEntry[64];
    private int mByDepthCount;
    private long mByDepthVersion = -1;
    private bool mByDepthValid;
    private bool mFieldChanged = true;
    private int mQueriesSinceMove;

    static EnemyManager() => EngineHost.HostStarted += static _ => ResetStatics();

    /// <summary>Raised for each kill, after the quests and achievements were told.</summary>
    public static event EnemyKilledCallBack? OnEnemyKilled;

    /// <summary>The manager of the game scene, found on first use; none outside a battle.</summary>
    public static EnemyManager? Instance
    {
        get
        {
            if (!IsHeld(sInstance))
            {
                sInstance = EngineHost.CurrentOrNull == null ? null : GameObject.FindObjectOfType<EnemyManager>();
            }

            return sInstance;
        }
    }

    /// <summary>Every enemy killed in this battle, in order.</summary>
    public IReadOnlyList<Enemy> EnemyKilled => mEnemyKilled;

    public IReadOnlyList<EnemyBullet> BulletInWarFare => mBulletInWarFare;

    /// <summary>The enemies on the field, in spawn order.</summary>
    public IReadOnlyList<Enemy> EnemiesInWarfare => mEnemiesInWarfare;

    /// <summary>Enemies still waiting to be released.</summary>
    public int QueuedCount => mEnemyQueue.Count;

    /// <summary>Whether the release routine is running.</summary>
    public bool IsReleasing => mStageReleased;

    // ---- Releasing and spawning ---------------------------------------------------------------

    /// <summary>Queues an entry of the stage; the first one starts the release.</summary>
    public void AddEnemyToQueue(EnemyInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        mEnemyQueue.Enqueue(info);
        if (!mStageReleased)
        {
            StartRoutine(Releasing());
        }
    }

    /// <summary>Brings a copy of the template onto the field at the spawn point given, or at a random one other than the last.</summary>
    public Enemy CreatNewEnemy(Enemy template, RewardsBag reward, Number health, Transform? spawnTransform, EnemyInitializeType initType)
    {
        ArgumentNullException.ThrowIfNull(template);
        var enemy = EnemyPool.NextEnemy(template);
        var at = spawnTransform ?? NextSpawnPoint();
        enemy.Generate(at, health, reward, initType);
        mEnemiesInWarfare.Add(enemy);
        mFieldMoves.Add(enemy.Transform);
        mFieldChanged = true;
        return enemy;
    }

    /// <summary>Fires a bullet of the template from the transform.</summary>
    public EnemyBullet CreatNewEnemyBullet(EnemyBullet template, Number damage, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(damage);
        return CreatNewEnemyBullet(template, (double)damage, transform);
    }

    internal EnemyBullet CreatNewEnemyBullet(EnemyBullet template, double damage, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(transform);
        var bullet = EnemyPool.NextBullet(template);
        bullet.Generate(damage, transform.Position, transform.Rotation);
        mBulletInWarFare.Add(bullet);
        return bullet;
    }

    private IEnumerator Releasing()
    {
        mStageReleased = true;
        while (mEnemyQueue.Count > 0)
        {
            var info = mEnemyQueue.Dequeue();
            var boss = info.Enemy.ArmorType == EnemyArmorType.Boss;
            var enemy = CreatNewEnemy(EnemyTemplates.Of(info.Enemy), info.Reward, info.Health, boss ? BossSpawnPoint : null, info.TypeOfInit);

            // A crowd, or the last of the stream, gets the pause of the enemy's weight; otherwise the next comes next frame.
            if (mEnemiesInWarfare.Count > 2 || mEnemyQueue.Count == 0)
            {
                yield return PauseAfter(enemy.ArmorType);
            }
            else
            {
                yield return null;
            }
        }

        mStageReleased = false;
        CheckStageIsClear();
    }

    private static WaitInstruction PauseAfter(EnemyArmorType armor) => armor switch
    {
        EnemyArmorType.wick => sAfterWick,
        EnemyArmorType.Heavy => sAfterHeavy,
        EnemyArmorType.Boss => sAfterBoss,
        _ => sAfterNormal,
    };

    private Transform NextSpawnPoint()
    {
        if (SpawnPoints.Length == 0)
        {
            return Transform;
        }

        if (SpawnPoints.Length == 1)
        {
            mLastSpawanedPointIndex = 0;
            return SpawnPoints[0];
        }

        // One draw among the others: skip over the point used last.
        int index;
        if (mLastSpawanedPointIndex < 0)
        {
            index = GameRandom.Range(0, SpawnPoints.Length);
        }
        else
        {
            index = GameRandom.Range(0, SpawnPoints.Length - 1);
            if (index >= mLastSpawanedPointIndex)
            {
                index++;
            }
        }

        mLastSpawanedPointIndex = index;
        return SpawnPoints[index];
    }

    // ---- The end of the battle --------------------------------------------------------------

    /// <summary>Queue and field both empty.</summary>
    public bool StageCleared() => mEnemyQueue.Count == 0 && mEnemiesInWarfare.Count == 0;

    /// <summary>
    /// Wins the battle when the stream and the field are empty while the released stage is being
    /// played; the enemy bullets still flying vanish first. Returns whether it won.
    /// </summary>
    public bool CheckStageIsClear()
    {
        var battle = GamePlayManager.Instance;
        if (!StageCleared() || battle == null || battle.CurrentGameState == GameState.Win || !battle.MayWin)
        {
            return false;
        }

        DestroyAllBullets();
        battle.ChangeGameState(GameState.Win);
        return battle.CurrentGameState == GameState.Win;
    }

    public void DestroyAllBullets()
    {
        mBulletSnapshot.Clear();
        mBulletSnapshot.AddRange(mBulletInWarFare);
        foreach (var bullet in mBulletSnapshot)
        {
            if (bullet.IsAlive)
            {
                bullet.Destroy();
            }
        }

        mBulletSnapshot.Clear();
    }

    // ---- Targeting ----------------------------------------------------------------------------

    /// <summary>
    /// The enemy of the kind asked for that is closest to the start by depth (not by distance: the
    /// one nearest the base line wins even off to the side), skipping those in the list and those
    /// too close to the base. Of two at the same depth the one spawned first wins.
    /// </summary>
    public static Enemy? NearestEnemy(Transform startTransform, EnemyTypeCanAttack enemyType, List<Enemy>? exceptList)
    {
        ArgumentNullException.ThrowIfNull(startTransform);
        var manager = Instance;
        if (manager == null)
        {
            return null;
        }

        return manager.FrontMost(startTransform.Position.Z, enemyType, exceptList);
    }

    /// <summary>The nearest enemy whose armour is not in the list (the portal perk passes Boss).</summary>
    public static Enemy? NearestEnemy(Transform startTransform, EnemyTypeCanAttack enemyType, List<EnemyArmorType> exceptList)
    {
        ArgumentNullException.ThrowIfNull(exceptList);
        var manager = Instance;
        if (manager == null)
        {
            return null;
        }

        manager.CheckStageIsClear();
        sExcepted.Clear();
        foreach (var enemy in manager.mEnemiesInWarfare)
        {
            if (exceptList.Contains(enemy.ArmorType))
            {
                sExcepted.Add(enemy);
            }
        }

        var nearest = NearestEnemy(startTransform, enemyType, sExcepted);
        sExcepted.Clear();
        return nearest;
    }

    /// <summary>
    /// The front-most query. While no enemy moves the field is kept sorted by depth and the walk
    /// stops at the first enemy that qualifies (and any others at exactly its depth, where the one
    /// spawned first wins); right after a move the first query scans the field as it is, since
    /// sorting pays only for the second.
    /// </summary>
    private Enemy? FrontMost(float start, EnemyTypeCanAttack enemyType, List<Enemy>? exceptList)
    {
        if (mFieldMoves.Version != mByDepthVersion)
        {
            mByDepthVersion = mFieldMoves.Version;
            mByDepthValid = false;
            mQueriesSinceMove = 0;
        }

        if (!mByDepthValid)
        {
            if (++mQueriesSinceMove < 2 || mEnemiesInWarfare.Count < 8)
            {
                return Scan(start, enemyType, exceptList);
            }

            SortByDepth();
        }

        Enemy? nearest = null;
        var bound = NoBound;
        var nearestIndex = int.MaxValue;
        for (var i = 0; i < mByDepthCount; i++)
        {
            ref readonly var entry = ref mByDepth[i];
            var depth = entry.Depth - start;
            if (float.IsNaN(depth))
            {
                continue;
            }

            // Sorted by depth, so once past the best (or the bound) nothing later can win.
            if (nearest == null ? !(depth < bound) : depth > bound)
            {
                break;
            }

            var enemy = entry.Enemy;
            if (entry.Index > nearestIndex || !CanAttack(enemy, enemyType) || enemy.OutOfRange || (exceptList != null && exceptList.Contains(enemy)))
            {
                continue;
            }

            nearest = enemy;
            bound = depth;
            nearestIndex = entry.Index;
        }

        return nearest;
    }

    /// <summary>The plain walk over the field in spawn order.</summary>
    private Enemy? Scan(float start, EnemyTypeCanAttack enemyType, List<Enemy>? exceptList)
    {
        Enemy? nearest = null;
        var bound = NoBound;
        foreach (var enemy in mEnemiesInWarfare)
        {
            if (!CanAttack(enemy, enemyType) || (exceptList != null && exceptList.Contains(enemy)) || enemy.OutOfRange)
            {
                continue;
            }

            var depth = enemy.Transform.Position.Z - start;
            if (depth < bound)
            {
                bound = depth;
                nearest = enemy;
            }
        }

        return nearest;
    }

    private void SortByDepth()
    {
        var field = mEnemiesInWarfare;
        if (mFieldChanged || mByDepthCount != field.Count)
        {
            if (mByDepth.Length < field.Count)
            {
                mByDepth = new DepthEntry[Math.Max(field.Count, mByDepth.Length * 2)];
            }

            Array.Clear(mByDepth, field.Count, mByDepthCount > field.Count ? mByDepthCount - field.Count : 0);
            for (var i = 0; i < field.Count; i++)
            {
                mByDepth[i] = new DepthEntry(field[i].Transform.Position.Z, i, field[i]);
            }

            mByDepthCount = field.Count;
            mFieldChanged = false;
            mByDepth.AsSpan(0, mByDepthCount).Sort(sByDepth);
        }
        else
        {
            // The same enemies moved a little: the last order is nearly right.
            for (var i = 0; i < mByDepthCount; i++)
            {
                ref var entry = ref mByDepth[i];
                entry.Depth = entry.Enemy.Transform.Position.Z;
            }

            for (var i = 1; i < mByDepthCount; i++)
            {
                var entry = mByDepth[i];
                var j = i - 1;
                while (j >= 0 && Compare(mByDepth[j], entry) > 0)
                {
                    mByDepth[j + 1] = mByDepth[j];
                    j--;
                }

                mByDepth[j + 1] = entry;
            }
        }

        mByDepthValid = true;
    }

    private static readonly Comparison<DepthEntry> sByDepth = static (a, b) => Compare(a, b);

    // NaN depths sort first (and are skipped); equal depths keep spawn order.
    private static int Compare(in DepthEntry a, in DepthEntry b)
    {
        var order = a.Depth.CompareTo(b.Depth);
        return order != 0 ? order : a.Index.CompareTo(b.Index);
    }

    private struct DepthEntry(float depth, int index, Enemy enemy)
    {
        public float Depth = depth;
        public readonly int Index = index;
        public readonly Enemy Enemy = enemy;
    }

    private static bool CanAttack(Enemy enemy, EnemyTypeCanAttack type) => type switch
    {
        EnemyTypeCanAttack.Both => true,
        EnemyTypeCanAttack.Land => enemy.MovementType == EnemyMovementType.Grounded,
        EnemyTypeCanAttack.Air => enemy.MovementType == EnemyMovementType.Arial,
        _ => false,
    };

    // ---- Area attacks -------------------------------------------------------------------------

    /// <summary>Attacks every enemy on the field (bosses left out when asked), the last spawned first.</summary>
    public void AttacktoAllEnemy(Number damage, Number dps, bool exceptBoss, AttackEffect effect, float effectTime, float speedReduction, bool emp, bool bulletDestroyed)
    {
        ArgumentNullException.ThrowIfNull(damage);
        ArgumentNullException.ThrowIfNull(dps);
        if (mSnapshots.Count == mSnapshotDepth)
        {
            mSnapshots.Add([]);
        }

        var snapshot = mSnapshots[mSnapshotDepth++];
        try
        {
            snapshot.Clear();
            foreach (var enemy in mEnemiesInWarfare)
            {
                if (!exceptBoss || enemy.ArmorType != EnemyArmorType.Boss)
                {
                    snapshot.Add(enemy);
                }
            }

            for (var i = snapshot.Count - 1; i >= 0; i--)
            {
                var enemy = snapshot[i];
                if (enemy.IsAlive)
                {
                    enemy.GetAttack(damage, dps, effect, effectTime, speedReduction, emp);
                }
            }
        }
        finally
        {
            snapshot.Clear();
            mSnapshotDepth--;
        }

        if (bulletDestroyed)
        {
            DestroyAllBullets();
        }
    }

    /// <summary>Kills everything on the field (a boss is pushed back instead when <paramref name="exceptBoss"/>) and clears the bullets.</summary>
    public void KillAllEnemy(bool exceptBoss)
    {
        var stageHealth = GamePlayManager.Instance?.StageDatas?.StageHealth;
        var damage = stageHealth == null ? 0d : (double)stageHealth * 100_000d;
        if (!(damage > 0))
        {
            // Without a stage to measure by, nothing may survive either.
            damage = 1e300;
        }

        AttacktoAllEnemy(new Number(damage, 0), Number.Zero, exceptBoss, AttackEffect.Nothing, 0f, 0f, false, true);
        if (exceptBoss)
        {
            foreach (var enemy in mEnemiesInWarfare)
            {
                if (enemy.ArmorType == EnemyArmorType.Boss && enemy.IsAlive)
                {
                    enemy.PushBack();
                    break;
                }
            }
        }
    }

    // ---- Kills and departures -----------------------------------------------------------------

    public void AnEnemyKilled(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        BattleLinks.Achievements.OnEnemyDied(enemy);
        BattleLinks.Quests.OnEnemyDied(enemy);
        OnEnemyKilled?.Invoke(enemy);
        mEnemyKilled.Add(enemy);
    }

    /// <summary>
    /// Makes room in the kill list for that many more kills, so booking them grows nothing in play:
    /// for a stream longer than a stage's (the list starts with room for the longest stage).
    /// </summary>
    public void ExpectKills(int more)
    {
        if (more > 0)
        {
            mEnemyKilled.EnsureCapacity(mEnemyKilled.Count + more);
        }
    }

    /// <summary>Room on the field's lists for that many enemies and enemy shots at once, so neither grows in play.</summary>
    public void ExpectOnField(int enemies, int bullets)
    {
        mEnemiesInWarfare.EnsureCapacity(enemies);
        mBulletInWarFare.EnsureCapacity(bullets);
        mBulletSnapshot.EnsureCapacity(bullets);
    }

    /// <summary>An enemy left the field (killed or gone); the battle may be won now.</summary>
    public void RemoveEnemyFromWarfareEnemies(Enemy enemy)
    {
        if (mEnemiesInWarfare.Remove(enemy))
        {
            mFieldMoves.Remove(enemy.Transform);
            mFieldChanged = true;
        }

        CheckStageIsClear();
    }

    public void RemoveBulletFromWarfareBullet(EnemyBullet bullet) => mBulletInWarFare.Remove(bullet);

    /// <summary>One of the run-away points at random.</summary>
    public Vector3 GiveMeRunawayPoint() =>
        RunAwayPoints.Length == 0 ? Vector3.Zero : RunAwayPoints[GameRandom.Range(0, RunAwayPoints.Length)].Position;

    /// <summary>Shows or hides the markers of the far and middle lines.</summary>
    public void ShowZones(bool show)
    {
        for (var i = 0; i < ZoneObject.Length && i < 2; i++)
        {
            var marker = ZoneObject[i];
            marker.SetActive(show);
            var depth = AttackZone[i];
            marker.Transform.Position = new Vector3(0f, 0f, depth);
            marker.Transform.LocalScale = new Vector3((depth + 8.5f) * 140f / 28f, 2f, 1f);
        }
    }

    /// <summary>Empties the stream without releasing the rest (the debug driver's forced win).</summary>
    internal void DropQueue() => mEnemyQueue.Clear();

    protected override void OnCreated()
    {
        if (!IsHeld(sInstance))
        {
            sInstance = this;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    private static bool IsHeld(EnemyManager? manager) =>
        manager != null && !manager.IsDestroyed && manager.GameObject.IsLive && manager.GameObject.Host == EngineHost.CurrentOrNull;

    private static void ResetStatics()
    {
        sInstance = null;
        OnEnemyKilled = null;
        sExcepted.Clear();
    }
}
