using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

public enum CrateState
{
    Drop = 0,
    Collect = 1,
    Wait = 2,
}

/// <summary>
/// A supply crate falling under its parachute. Shot by the main gun it smashes open and pays its
/// reward; reaching the ground unshot it only bursts. Either way it acts once per drop: a second
/// bullet in the same step finds it done and neither pays nor bursts it again.
/// </summary>
public sealed class Crate : Component, ICrate
{
    /// <summary>Fall speed in units a second.</summary>
    public float Speed = 1f;

    /// <summary>The collider bullets and the crosshair see, tagged "Crate".</summary>
    public Collider? DetectioCollider;

    /// <summary>The burst shown where it breaks (a pooled effect template).</summary>
    public ParticleFX? ExplosionEffect;

    public Parachute? Chute;

    private readonly Reward mReward = new();
    private Vector3 mStartTransform;
    private CrateState mState = CrateState.Wait;

    public CrateState State => mState;

    /// <summary>What it pays when shot; refilled on every drop.</summary>
    public Reward Reward => mReward;

    public Vector3 DropPoint => mStartTransform;

    /// <summary>Sets the crate falling from <paramref name="dropPosition"/> with a copy of <paramref name="reward"/>.</summary>
    public void Generate(Vector3 dropPosition, Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        mReward.Type = reward.Type;
        mReward.Count = reward.Count;
        mReward.mCoinAmount = reward.mCoinAmount;
        mStartTransform = dropPosition;
        ChangeState(CrateState.Drop);
    }

    /// <summary>A main-gun bullet hit it: it pays its reward once and bursts.</summary>
    public void On_Collect()
    {
        if (mState != CrateState.Drop)
        {
            return;
        }

        ChangeState(CrateState.Collect);
    }

    public void ChangeState(CrateState state)
    {
        mState = state;
        switch (state)
        {
            case CrateState.Drop:
                Drop();
                break;
            case CrateState.Collect:
                Collect();
                break;
            case CrateState.Wait:
                Burst();
                break;
        }
    }

    private void Drop()
    {
        Transform.Position = mStartTransform;
        GameObject.SetActive(true);
        if (DetectioCollider != null)
        {
            DetectioCollider.Enabled = true;
        }

        Chute?.Release();
    }

    private void Collect()
    {
        BattleLinks.Sounds.Play(BattleSound.CrateSmash);
        var camera = GunManager.Instance?.GunCamera ?? Camera.Main;
        var onScreen = camera == null ? Vector3.Zero : camera.WorldToScreenPoint(Transform.Position);
        mReward.Claim(new Vector3(onScreen.X, onScreen.Y, 0f), withDrop: true);
        BattleLinks.Quests.SetQuestDatail(QuestType.GetDroppinBox, 1);
        BattleLinks.Quests.SetQuestDatail(QuestType.GetDropingBoxInAMatch, 1);
        ChangeState(CrateState.Wait);
    }

    private void Burst()
    {
        if (DetectioCollider != null)
        {
            DetectioCollider.Enabled = false;
        }

        if (GameObject.ActiveSelf && ExplosionEffect != null)
        {
            ArsenalEffects.Genrate(ExplosionEffect, Transform.Position);
        }

        Chute?.Hide();
        GameObject.SetActive(false);
        Transform.Position = mStartTransform;
        CrateManager.NextCrate(this);
    }

    protected override void OnPhysicsStep()
    {
        if (mState != CrateState.Drop)
        {
            return;
        }

        var p = Transform.LocalPosition;
        var y = p.Y - (Speed * Clock.DeltaTime);
        if (y > 0f)
        {
            Transform.LocalPosition = p with { Y = y };
            return;
        }

        Transform.LocalPosition = p with { Y = 0f };
        ChangeState(CrateState.Wait);
    }
}

/// <summary>
/// Drops a supply crate every <see cref="BaseSpawnTime"/> seconds while the battle is played (or
/// the perk window is open): a weighted draw of its reward, a random point 40 units up over the
/// field in front of the base. Idle crates wait on a stack, emptied when the manager goes.
/// </summary>
public sealed class CrateManager : Component
{
    public const float DropHeight = 40f;
    public const float LongestInterval = 30f;
    public const float ShortestInterval = 5f;

    private static readonly Stack<Crate> sIdle = new();
    private static CrateManager? sInstance;

    /// <summary>The crate template every crate is a copy of.</summary>
    public GameObject? CrateTemplate;

    private readonly Reward mNext = new();
    private float mLastDropTime;
    private double mFullHealth = double.NaN;
    private int mCoinStage = -1;
    private double mCoinShare;

    static CrateManager() => EngineHost.HostStarted += static _ =>
    {
        sIdle.Clear();
        sInstance = null;
    };

    public static CrateManager? Instance =>
        sInstance != null && !sInstance.IsDestroyed && sInstance.GameObject.Host == EngineHost.CurrentOrNull ? sInstance : null;

    /// <summary>Idle crates waiting for the next drop.</summary>
    public static int IdleCount => sIdle.Count;

    /// <summary>The seconds between drops: 30 shortened by the crate bonus, 5 at the least.</summary>
    public static float BaseSpawnTime => MathF.Max(ShortestInterval, (1f - BonuseStatManager.Amount(BonusStatType.BoxSpawnReductionPrecent)) * LongestInterval);

    public float LastDropTime => mLastDropTime;

    /// <summary>Drops a crate now and starts the wait for the next.</summary>
    public Crate DropChest()
    {
        mLastDropTime = 0f;
        var type = TypeOfReward();
        mNext.Type = type;
        mNext.Count = getAmontOfReward(type);
        mNext.mCoinAmount = type == RewardType.Coin ? StageCoinShare() : 0d;
        var crate = TakeCrate();
        crate.Generate(NextDropPos(), mNext);
        return crate;
    }

    /// <summary>
    /// A weighted draw over the kinds a crate can carry: each kind counts as many entries as its
    /// weight, in table order, and one entry is drawn uniformly.
    /// </summary>
    public static RewardType TypeOfReward()
    {
        var hurt = BaseIsHurt();
        var sinks = ProgressionLinks.RewardSinks;
        var total = 0;
        foreach (var (_, weight) in Weights(hurt, sinks))
        {
            total += weight;
        }

        var draw = GameRandom.Range(0, total);
        foreach (var (type, weight) in Weights(hurt, sinks))
        {
            if (draw < weight)
            {
                return type;
            }

            draw -= weight;
        }

        return RewardType.Coin;
    }

    /// <summary>How many of a kind a crate carries; a coin crate carries its coins as an amount instead.</summary>
    public static int getAmontOfReward(RewardType type) => type switch
    {
        RewardType.Gem => 1,
        RewardType.Heal => 30,
        RewardType.CommonRobotBox => 1,
        RewardType.Star => 10,
        RewardType.Energy => 1,
        RewardType.CommonLoot => 1,
        _ => 0,
    };

    /// <summary>A point 40 up over the field in front of the base: x a whole number from −15 to 14, z from 4 to 14.</summary>
    public static Vector3 NextDropPos() => new(GameRandom.Range(-15, 15), DropHeight, GameRandom.Range(4, 15));

    /// <summary>Takes back a crate that has burst.</summary>
    public static void NextCrate(Crate crate)
    {
        ArgumentNullException.ThrowIfNull(crate);
        if (!sIdle.Contains(crate))
        {
            sIdle.Push(crate);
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

        sIdle.Clear();
    }

    protected override void OnUpdate()
    {
        var battle = GamePlayManager.Instance;
        if (battle == null || battle.CurrentGameState is not (GameState.Play or GameState.ShowPerks))
        {
            return;
        }

        if (mLastDropTime >= BaseSpawnTime)
        {
            DropChest();
        }
        else
        {
            mLastDropTime += Clock.DeltaTime;
        }
    }

    // The base's full health and the stage's coins are worked out once a battle: both make a new
    // number every time they are asked, and a crate every few seconds must not make garbage.
    private static bool BaseIsHurt()
    {
        var battle = GamePlayManager.Instance;
        if (battle == null)
        {
            return false;
        }

        var manager = Instance;
        var full = manager?.mFullHealth ?? double.NaN;
        if (double.IsNaN(full))
        {
            full = (double)GamePlayManager.HQHealth;
            if (manager != null)
            {
                manager.mFullHealth = full;
            }
        }

        return (double)battle.BaseCurrentHealth < full;
    }

    private double StageCoinShare()
    {
        var stage = Player.Instance.StageNumber;
        if (stage != mCoinStage)
        {
            mCoinStage = stage;
            mCoinShare = (double)ProgressionLinks.StageCoins.NormalStageCoin(stage) / 10d;
        }

        return mCoinShare;
    }

    private Crate TakeCrate()
    {
        while (sIdle.Count > 0)
        {
            var idle = sIdle.Pop();
            if (!idle.IsDestroyed && !idle.GameObject.IsDestroyed)
            {
                return idle;
            }
        }

        var copy = GameObject.Instantiate(CrateTemplate ?? throw new InvalidOperationException("[CrateManager] No crate template"), Transform);
        copy.SetActive(false);
        return copy.GetComponent<Crate>()!;
    }

    private static WeightTable Weights(bool hurt, IRewardSinks sinks) => new(hurt, sinks);

    // The table as a struct enumerator: a crate every few seconds must not make garbage.
    private readonly struct WeightTable(bool hurt, IRewardSinks sinks)
    {
        public Enumerator GetEnumerator() => new(hurt, sinks);

        public struct Enumerator(bool hurt, IRewardSinks sinks)
        {
            private int mIndex = -1;

            public readonly (RewardType Type, int Weight) Current => mIndex switch
            {
                0 => (RewardType.Coin, 110),
                1 => (RewardType.Energy, 5),
                2 => (RewardType.Star, 8),
                3 => (RewardType.Gem, 10),
                4 => (RewardType.Heal, hurt ? 30 : 0),
                5 => (RewardType.CommonLoot, sinks.IsGadgetCollectionLocked ? 0 : 5),
                _ => (RewardType.CommonRobotBox, sinks.IsWarbotRosterLocked ? 0 : 2),
            };

            public bool MoveNext() => ++mIndex < 7;
        }
    }
}
