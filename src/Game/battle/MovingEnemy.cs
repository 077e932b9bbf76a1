using System.Collections;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Navigation;

namespace BoltBarrage.Game;

/// <summary>
/// An enemy that moves toward the base on its navigation agent: it drives or flies in (or comes
/// down by parachute), runs faster while far off when it is a fast starter, stands still while the
/// battle is not being played, and slows under lasting effects and the speed bonus.
/// </summary>
public class MovingEnemy : Enemy
{
    public enum AliveState
    {
        Move = 0,
        Stop = 1,
    }

    /// <summary>The path length over which a fast starter's extra speed fades out.</summary>
    private const float FastStartDistance = 175f;

    private const float ParachuteSinkSpeed = 4f;
    private const float StoppedTurnSpeed = 50f;

    private bool mHasFastStart;
    private float mFirstDistance;
    private NavAgent? mNavigator;
    private Parachute? mParachute;
    private bool mMovingInit;
    private bool mParachuting;
    private float mMovementSpeed;
    private bool mHalted;

    /// <summary>The destination point.</summary>
    public Vector3 Target { get; private set; }

    public AliveState LiveState { get; private set; }

    /// <summary>Whether it has come to a halt at its line (its agent arrived, or it stopped).</summary>
    public bool IsHalted => mHalted;

    /// <summary>The navigation agent, found on the first spawn.</summary>
    public NavAgent? Navigator => mNavigator;

    /// <summary>Whether it is still coming down under its parachute.</summary>
    public bool IsParachuting => mParachuting;

    public float MovementSpeed => mMovementSpeed;

    public override void Generate(Transform startPosition, Number health, RewardsBag reward, EnemyInitializeType initType)
    {
        ArgumentNullException.ThrowIfNull(startPosition);
        if (!mMovingInit)
        {
            mMovingInit = true;
            mParachute = GetComponentInChildren<Parachute>(includeInactive: true);
            mNavigator = GetComponent<NavAgent>();
        }

        if (initType == EnemyInitializeType.Parachute && mParachute == null)
        {
            initType = EnemyInitializeType.Normal;
        }

        base.Generate(startPosition, health, reward, initType);

        mParachute?.Hide();
        mParachuting = initType == EnemyInitializeType.Parachute;
        var height = mParachuting || MovementType == EnemyMovementType.Arial ? startPosition.Position.Y : 0f;
        mMovementSpeed = CalculateSpeed();
        LiveState = AliveState.Move;
        mHalted = false;
        mFirstDistance = FastStartDistance;
        if (mNavigator != null)
        {
            mNavigator.BaseOffset = height;
            mNavigator.Speed = mMovementSpeed;
            mNavigator.Acceleration = ArmorType == EnemyArmorType.Boss ? 8f : 100f;
            mNavigator.IsStopped = false;
            mNavigator.Warp(Transform.Position);
        }

        SetHeight(height);
        if (mParachuting)
        {
            // Sunk step by step in the physics step rather than by a routine, so an arrival makes no garbage.
            mParachute?.Release();
        }
    }

    /// <summary>The speed before slowing, by attack type and armour; marks the fast starters.</summary>
    public float CalculateSpeed()
    {
        var a = (int)ArmorType;
        mHasFastStart = AttackType is EnemyAttackType.Gunner or EnemyAttackType.RocketLuncher or EnemyAttackType.Mixed;
        return AttackType switch
        {
            EnemyAttackType.Demolotion or EnemyAttackType.Bomber => 18 - (3 * a),
            EnemyAttackType.Gunner => 14 - (2 * a),
            EnemyAttackType.Boss => 3,
            _ => 7 - a,
        };
    }

    /// <summary>Sets where it goes and turns it to face there.</summary>
    public void SetTarget(Vector3 pos)
    {
        Target = pos;
        mNavigator?.SetDestination(pos);
        var p = Transform.Position;
        var flat = new Vector3(pos.X - p.X, 0f, pos.Z - p.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        }
    }

    public void ChangeAliveState(AliveState state)
    {
        if (state == AliveState.Move)
        {
            Move();
        }
        else
        {
            Stop();
        }
    }

    protected virtual void Move()
    {
        LiveState = AliveState.Move;
        if (mNavigator != null)
        {
            mNavigator.IsStopped = false;
        }
    }

    protected virtual void Stop()
    {
        LiveState = AliveState.Stop;
        if (mNavigator != null)
        {
            mNavigator.IsStopped = true;
        }
    }

    public override void PushBack()
    {
        if (!IsAlive)
        {
            return;
        }

        var effects = BattleLinks.Effects;
        effects.GenratePortal(Transform.Position, true);
        var height = mNavigator?.BaseOffset ?? Transform.Position.Y;
        var back = new Vector3(StartPosition.X, height, StartPosition.Z);
        Transform.Position = back;
        mNavigator?.Warp(back);
        ClearOutOfRange();
        effects.GenratePortal(back, false);
        Move();
    }

    protected override void RemoveEnemy()
    {
        if (mNavigator != null)
        {
            mNavigator.BaseOffset = 0f;
        }

        mParachuting = false;
        mParachute?.Hide();
        base.RemoveEnemy();
    }

    protected override void Updating()
    {
        if (!IsAlive)
        {
            return;
        }

        var dt = Clock.DeltaTime;
        var frozen = IsFrozen;
        if (MovementType == EnemyMovementType.Arial && LiveState == AliveState.Move && !frozen && mNavigator != null)
        {
            var gunner = AttackType == EnemyAttackType.Gunner;
            var cruising = gunner ? 7f : 12f;
            var rate = gunner ? 4f : 1.5f;

            // Toward the cruising height without overshooting, so a flyer that got there stays level.
            SetHeight(MathUtil.MoveTowards(mNavigator.BaseOffset, cruising, rate * dt));
        }

        if (LiveState == AliveState.Stop && !frozen)
        {
            TurnToBase(dt);
        }

        UpdateSpeed();
        UpdateHalt();
    }

    // Shooters halt where their agent stops short of the line; strikers only by dying. A halt plays
    // the kind's halting cue, which lets the movement loop die out; moving off again (pushed back
    // to the spawn) starts it anew.
    private void UpdateHalt()
    {
        var halted = LiveState == AliveState.Stop || (mNavigator != null && mNavigator.HasArrived);
        if (halted == mHalted)
        {
            return;
        }

        mHalted = halted;
        if (halted)
        {
            PlaySound(StopSound);
        }
        else if (!IsMovingSoundPlaying)
        {
            PlaySound(MovingSound);
        }
    }

    private void UpdateSpeed()
    {
        if (mNavigator == null)
        {
            return;
        }

        var battle = GamePlayManager.Instance;
        var playing = battle != null && battle.CurrentGameState is GameState.Play or GameState.ShowPerks;
        var speed = mMovementSpeed * (1f - EnemyAttackEffect.SpeedReduction()) * (playing ? 1f : 0f);
        if (mHasFastStart)
        {
            speed *= Math.Clamp(mNavigator.RemainingDistance * 3f / mFirstDistance, 1f, 3f);
        }

        speed *= battle?.SpeedReduction ?? 1f;
        mNavigator.Speed = speed;
    }

    // A stopped enemy turns, on the spot, to face the base's foreground.
    private void TurnToBase(float dt)
    {
        var anchor = GamePlayManager.Instance?.ForGroundPos;
        if (anchor == null)
        {
            return;
        }

        var p = Transform.Position;
        var a = anchor.Position;
        var dx = a.X - p.X;
        var dz = a.Z - p.Z;
        if ((dx * dx) + (dz * dz) < 1e-6f)
        {
            return;
        }

        var forward = Transform.Forward;
        var current = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        var wanted = MathF.Atan2(dx, dz) * MathUtil.Rad2Deg;
        var delta = MathUtil.Wrap180(wanted - current);
        var step = StoppedTurnSpeed * dt;
        var yaw = MathF.Abs(delta) <= step ? wanted : current + (MathF.Sign(delta) * step);
        Transform.Rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
    }

    private void SetHeight(float height)
    {
        if (mNavigator != null)
        {
            mNavigator.BaseOffset = height;
        }

        var p = Transform.Position;
        if (p.Y != height)
        {
            Transform.Position = new Vector3(p.X, height, p.Z);
        }
    }

    /// <summary>The sinking of a parachuted enemy, one physics step at a time, until it stands on the ground.</summary>
    protected override void OnPhysicsStep()
    {
        if (!mParachuting || !IsAlive)
        {
            return;
        }

        if (mNavigator != null && mNavigator.BaseOffset > 0f)
        {
            SetHeight(MathF.Max(0f, mNavigator.BaseOffset - (ParachuteSinkSpeed * GameClock.PhysicsStepSeconds)));
            if (mNavigator.BaseOffset > 0f)
            {
                return;
            }
        }

        mParachuting = false;
        mParachute?.Landing();
    }
}
