using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Turns the bombs of bombers into damage to the base: each falls for one second of game time, in
/// the order dropped, so two bombs dropped together land a second apart and none is lost.
/// </summary>
/// <remarks>
/// The fall is a countdown in the frame update, not a routine, so a bomb makes no garbage.
/// </remarks>
public sealed class EnemyBombDroper : Component
{
    public const float FallSeconds = 1f;

    private static EnemyBombDroper? sInstance;

    private readonly Queue<double> mEnemyDamage = new();
    private bool mInProgress;
    private float mFallLeft;

    static EnemyBombDroper() => EngineHost.HostStarted += static _ => sInstance = null;

    public static EnemyBombDroper? Instance =>
        sInstance != null && !sInstance.IsDestroyed && sInstance.GameObject.Host == EngineHost.CurrentOrNull ? sInstance : null;

    /// <summary>Bombs still to land (the one falling included).</summary>
    public int Pending => mEnemyDamage.Count;

    public void DropABomb(Number damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        DropBomb((double)damage);
    }

    /// <summary>The same without a number object for every bomb.</summary>
    internal void DropBomb(double damage)
    {
        mEnemyDamage.Enqueue(damage);
        if (!mInProgress)
        {
            StartFalling();
        }
    }

    protected override void OnCreated()
    {
        if (Instance == null)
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

    protected override void OnDisabled() => mInProgress = false;

    protected override void OnUpdate()
    {
        if (!mInProgress)
        {
            return;
        }

        mFallLeft -= Clock.DeltaTime;
        if (mFallLeft > 0f)
        {
            return;
        }

        BattleLinks.Sounds.Play(BattleSound.BombExplosion);
        GamePlayManager.BaseGetDamage(mEnemyDamage.Dequeue());
        BattleLinks.Feedback.NearEnemyExplode();
        mInProgress = false;
        if (mEnemyDamage.Count > 0)
        {
            StartFalling();
        }
    }

    private void StartFalling()
    {
        mInProgress = true;
        mFallLeft = FallSeconds;
        BattleLinks.Sounds.Play(BattleSound.BombDropping);
    }
}
