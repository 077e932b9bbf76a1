using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

public delegate void EnemyDamagedCallBack(Number damage, AttackEffect effect);

/// <summary>
/// One enemy on the battlefield: its kind, health, lasting effects and what its death pays. Every
/// enemy is a copy of a template, taken from the pool and set up by <see cref="Generate"/>; the
/// kinds that move and fight build on this class.
/// </summary>
public class Enemy : Component
{
    /// <summary>Closer than this depth an enemy is too near the base to be targeted.</summary>
    public const float OutOfRangeDepth = 10f;

    /// <summary>Above this height an enemy counts as in the air.</summary>
    public const float InAirHeight = 0.5f;

    // Long enough to be seen among the shots (a few frames are lost in the crowd).
    private const float HitFlashSeconds = 0.1f;
    private const float HitGrowth = 0.1f;

    /// <summary>The level of an enemy's own sounds within <see cref="LoudDistance"/> of the base.</summary>
    public const float MovingSoundVolume = 0.5f;

    public const float LoudDistance = 40f;

    public EnemyType EnemyType;

    public EnemyAttackType AttackType;

    public TerrainType[] AcceptedTerrain = [TerrainType.Land];

    public EnemyArmorType ArmorType = EnemyArmorType.Normal;

    public EnemyMovementType MovementType = EnemyMovementType.Grounded;

    /// <summary>The point the HUD's off-screen indicator follows; the enemy itself when not set.</summary>
    public Transform? IndictorTransform;

    /// <summary>The body: what is drawn, flashes when hit and is copied into the wreck.</summary>
    public GameObject? EnemyMesh;

    public ShapeVisual? MeshRenderer;

    /// <summary>The looping sound while it moves; none for silent kinds.</summary>
    public AudioClip? MovingSound;

    /// <summary>Played once as it halts at its line; its movement loop then dies out. None for kinds that idle on.</summary>
    public AudioClip? StopSound;

    public GameObject? FreezeObject;

    public GameObject? PosionObject;

    public GameObject? BashObject;

    public GameObject? EmpObject;

    /// <summary>The authored template this copy was made from, if any.</summary>
    public EnemyData? Data;

    private RewardsBag mReward = new();
    private Quaternion mStartMeshRotation = Quaternion.Identity;
    private Vector3 mStartMeshScale = Vector3.One;
    private Collider? mColider;
    private AudioSource? mAudioSource;
    private bool mInit;
    private Vector3 mStartPosition;
    private float mElapsedTimeForDps;
    private EnemyEffect mEnemyAttackedEffect = new();
    private bool mOutOfRange;
    private double mMaxHealth;
    private double mCurrentHealth;
    private float mFlashLeft;

    // A tick's damage handed to the damage listeners; they read it at once and keep nothing.
    private readonly Number mTickDamage = new();

    /// <summary>Raised after every damage, the killing blow included. The damage is read at once, never kept.</summary>
    public event EnemyDamagedCallBack? OnDamaged;

    public EnemyState State { get; private set; } = EnemyState.BackInPool;

    /// <summary>Too close to the base to be targeted: nearer than depth 10, until it is back beyond that depth.</summary>
    public bool OutOfRange => mOutOfRange || Transform.Position.Z < OutOfRangeDepth;

    public Number MaxHealth => new(mMaxHealth, 0);

    public Number CurrentHealth => new(mCurrentHealth, 0);

    /// <summary>The current health without making a number, for per-frame readers.</summary>
    public double CurrentHealthValue => mCurrentHealth;

    public double MaxHealthValue => mMaxHealth;

    public EnemyEffect EnemyAttackEffect => mEnemyAttackedEffect;

    /// <summary>What its death pays.</summary>
    public RewardsBag Reward => mReward;

    /// <summary>The spawn point a push-back returns it to.</summary>
    public Vector3 StartPosition => mStartPosition;

    public bool IsAlive => State == EnemyState.Alive;

    /// <summary>How often this copy has been sent into the field; a pooled copy sent out again counts anew.</summary>
    public int Uses { get; private set; }

    /// <summary>Kinds that fire their guns at their shooting depth.</summary>
    public bool IsShooter => AttackType is EnemyAttackType.RocketLuncher or EnemyAttackType.Gunner or EnemyAttackType.Boss;

    public bool IsInAir => Transform.Position.Y > InAirHeight;

    /// <summary>Whether the body is showing its hit flash.</summary>
    public bool IsFlashing => mFlashLeft > 0f;

    /// <summary>The centre of its collider, or its position without one: where guns and bullets aim.</summary>
    public Vector3 EnemyCenter
    {
        get
        {
            var collider = mColider ?? GetComponent<Collider>();
            return collider != null ? collider.Bounds.Center : Transform.Position;
        }
    }

    // ---- Spawning -------------------------------------------------------------------------

    /// <summary>Sets the copy up at a spawn point with its health and pay, and brings it onto the field.</summary>
    public virtual void Generate(Transform startPosition, Number health, RewardsBag reward, EnemyInitializeType initType)
    {
        ArgumentNullException.ThrowIfNull(startPosition);
        ArgumentNullException.ThrowIfNull(health);
        ArgumentNullException.ThrowIfNull(reward);
        if (!mInit)
        {
            mInit = true;
            mColider = GetComponent<Collider>();
            mAudioSource = GetComponent<AudioSource>();
            if (EnemyMesh != null)
            {
                mStartMeshRotation = EnemyMesh.Transform.LocalRotation;
                mStartMeshScale = EnemyMesh.Transform.LocalScale;
            }
        }

        mOutOfRange = false;
        mReward = reward;
        mStartPosition = startPosition.Position;
        Transform.Position = new Vector3(mStartPosition.X, 0f, mStartPosition.Z);
        Transform.Rotation = startPosition.Rotation;
        EndFlash();
        if (EnemyMesh != null)
        {
            EnemyMesh.Transform.LocalRotation = mStartMeshRotation;
        }

        mMaxHealth = health;
        mCurrentHealth = mMaxHealth;
        if (mColider != null)
        {
            mColider.Enabled = true;
        }

        GameObject.SetActive(true);
        EnemyMesh?.SetActive(true);
        Uses++;
        BattleLinks.Indicators.RequestIndicator(this);
        mEnemyAttackedEffect.RemoveAllAddOn();
        mElapsedTimeForDps = 0f;
        State = EnemyState.Alive;
        Alive();
        if (mAudioSource != null)
        {
            // Copies of one kind drift apart in pitch a little, so a column does not drone in unison.
            mAudioSource.Pitch = 1f + (0.06f * MathF.Sin((mStartPosition.X * 12.9898f) + (Uses * 78.233f)));
            mAudioSource.Volume = Loudness();
        }

        PlaySound(MovingSound);
    }

    /// <summary>
    /// Plays a clip on the enemy's own source: its <see cref="MovingSound"/> becomes the source's
    /// loop and starts; any other clip plays once over it and the loop stops wrapping, so the
    /// movement sound dies out at the end of its pass.
    /// </summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip == null || mAudioSource == null)
        {
            return;
        }

        if (ReferenceEquals(clip, MovingSound))
        {
            mAudioSource.Clip = clip;
            mAudioSource.Loop = true;
            mAudioSource.Play();
        }
        else
        {
            mAudioSource.PlayOneShot(clip);
            mAudioSource.Loop = false;
        }
    }

    /// <summary>Whether its own source plays its movement loop.</summary>
    public bool IsMovingSoundPlaying => mAudioSource is { IsPlaying: true } source && source.Clip == MovingSound && MovingSound != null;

    // Full level near the base, falling off with distance, so the nearest machines stand out.
    private float Loudness()
    {
        var distance = Transform.Position.Length();
        return MovingSoundVolume * Math.Clamp(LoudDistance / Math.Max(distance, 1f), 0.1f, 1f);
    }

    /// <summary>Runs when it becomes alive; nothing in the base.</summary>
    protected virtual void Alive()
    {
    }

    // ---- Taking damage --------------------------------------------------------------------

    /// <summary>A player's bullet hit it: boosted damage, a hit flash, and the bullet's lasting effect.</summary>
    public void GetAttack(BulletProperty data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsAlive)
        {
            return;
        }

        var boost = GamePlayManager.Instance?.DamageBoost ?? 1f;
        StartFlash();
        mEnemyAttackedEffect.Register(data.EffectDuration, data.EffectType, data.EffectDPS, data.SpeedReduction, data.EMP);
        Damage((double)data.Damage * boost, data.EffectType, null);
    }

    /// <summary>An area attack: its lasting effect, and its damage when there is any; no boost and no flash.</summary>
    public void GetAttack(Number damage, Number dps, AttackEffect effect, float effectTime, float speedReduction, bool Emp)
    {
        ArgumentNullException.ThrowIfNull(damage);
        ArgumentNullException.ThrowIfNull(dps);
        if (!IsAlive)
        {
            return;
        }

        mEnemyAttackedEffect.Register(effectTime, effect, dps, speedReduction, Emp);
        if ((double)damage > 0)
        {
            Damage(damage, effect, damage);
        }
    }

    /// <summary>Takes damage; at 0 health it dies. Damage to an enemy that is no longer alive is ignored.</summary>
    public void GetDamage(Number damage, AttackEffect effect)
    {
        ArgumentNullException.ThrowIfNull(damage);
        Damage(damage, effect, damage);
    }

    private void Damage(double damage, AttackEffect effect, Number? asNumber)
    {
        // A kill pays and counts once: a second blow in the same frame finds it dead.
        if (!IsAlive)
        {
            return;
        }

        var health = mCurrentHealth - damage;
        mCurrentHealth = health > 0 ? health : 0;
        if (mCurrentHealth == 0)
        {
            State = EnemyState.Killed;
            Kill();
        }

        if (OnDamaged is { } damaged)
        {
            if (asNumber is null)
            {
                mTickDamage.Assign(damage);
                asNumber = mTickDamage;
            }

            damaged(asNumber, effect);
        }
    }

    // ---- State changes --------------------------------------------------------------------

    public void ChangeEnemyState(EnemyState state)
    {
        State = state;
        switch (state)
        {
            case EnemyState.Alive:
                Alive();
                break;
            case EnemyState.Killed:
                Kill();
                break;
            case EnemyState.BackInPool:
                Destroy();
                break;
        }
    }

    /// <summary>Returns it to where it entered; nothing in the base.</summary>
    public virtual void PushBack()
    {
    }

    /// <summary>Back beyond the near line at once (a push-back), not only from the next frame.</summary>
    protected void ClearOutOfRange() => mOutOfRange = Transform.Position.Z < OutOfRangeDepth;

    /// <summary>
    /// Gives up a hundredth of its coins (a boss's share for each unit it spawns): its bag becomes a
    /// copy with the coins reduced, and the share is returned.
    /// </summary>
    public Number SharCoinReward()
    {
        var coin = mReward.GetAReward(RewardType.Coin);
        var coins = coin == null ? 0d : (double)coin.CoinAmount;
        var share = coins / 100d;
        var copy = new RewardsBag();
        foreach (var reward in mReward.Rewards)
        {
            if (reward.Type == RewardType.Coin)
            {
                copy.Rewards.Add(new Reward(RewardType.Coin, new Number(coins - share, 0)));
            }
            else
            {
                copy.Rewards.Add(new Reward { Type = reward.Type, Count = reward.Count, mCoinAmount = reward.mCoinAmount });
            }
        }

        mReward = copy;
        return new Number(share, 0);
    }

    // ---- Death and removal ----------------------------------------------------------------

    private void Kill()
    {
        EndFlash();

        // Only what flies leaves a falling wreck; on the ground it blows up where it stands.
        var effects = BattleLinks.Effects;
        if (IsInAir)
        {
            effects.CreatDestroyedEnemies(this);
        }
        else
        {
            effects.CreatExplotionForEnemy(Transform.Position, ArmorType);
        }

        var manager = EnemyManager.Instance;
        manager?.AnEnemyKilled(this);
        ClaimRewards();
        if (ArmorType == EnemyArmorType.Boss)
        {
            manager?.KillAllEnemy(false);
        }

        State = EnemyState.BackInPool;
        Destroy();
    }

    private void ClaimRewards()
    {
        var at = EnemyCenter;
        var camera = Camera.Main;
        var onScreen = camera == null ? Vector3.Zero : camera.WorldToScreenPoint(at);
        var pos = new Vector3(onScreen.X, onScreen.Y, 0f);
        var rewards = mReward.Rewards;
        for (var i = 0; i < rewards.Count; i++)
        {
            rewards[i].Claim(pos, rewards[i].Type != RewardType.Star);
        }
    }

    private void Destroy()
    {
        RemoveEnemy();
        GameObject.SetActive(false);
        EnemyPool.JobsDone(this);
    }

    /// <summary>Takes it off the field: effects end, health 0, collider off, routines stopped. May win the battle.</summary>
    protected virtual void RemoveEnemy()
    {
        mEnemyAttackedEffect.RemoveAllAddOn();
        mCurrentHealth = 0;
        if (mColider != null)
        {
            mColider.Enabled = false;
        }

        StopAllRoutines();
        mAudioSource?.Stop();
        EndFlash();
        ShowEffectVisuals(alive: false);
        EnemyManager.Instance?.RemoveEnemyFromWarfareEnemies(this);
    }

    // ---- Every frame ----------------------------------------------------------------------

    protected sealed override void OnUpdate()
    {
        var alive = IsAlive;
        ShowEffectVisuals(alive);
        UpdateFlash();
        if (!alive)
        {
            return;
        }

        // The mark follows the enemy both ways: one pushed back beyond the line is a target again.
        mOutOfRange = Transform.Position.Z < OutOfRangeDepth;

        if (mAudioSource != null && MovingSound != null)
        {
            // A stopped battle (pause menu, perk window, an ad) silences the machines until it runs on.
            var loudness = Clock.TimeScale > 0f ? Loudness() : 0f;
            if (MathF.Abs(loudness - mAudioSource.Volume) > 0.01f)
            {
                mAudioSource.Volume = loudness;
            }
        }

        var effects = mEnemyAttackedEffect;
        if (effects.IsAnyAttackAvailable())
        {
            var dt = Clock.DeltaTime;
            var dps = effects.DPS();
            if (dps > 0)
            {
                if (mElapsedTimeForDps >= 1f)
                {
                    mElapsedTimeForDps = 0f;
                    Damage(dps, effects.IsEffectAvailable(AttackEffect.Poison) ? AttackEffect.Poison : AttackEffect.Bash, null);
                    if (!IsAlive)
                    {
                        return;
                    }
                }
                else
                {
                    mElapsedTimeForDps += dt;
                }
            }
            else
            {
                mElapsedTimeForDps = 0f;
            }

            effects.Update(dt);
        }

        Updating();
    }

    /// <summary>The kind's own work every frame, after the effects; only called while alive.</summary>
    protected virtual void Updating()
    {
    }

    /// <summary>Whether a freeze lasts on it.</summary>
    protected bool IsFrozen => mEnemyAttackedEffect.IsEffectAvailable(AttackEffect.Freeze);

    private ShapeVisual? mFreezeVisual;
    private ShapeVisual? mPoisonVisual;

    private void ShowEffectVisuals(bool alive)
    {
        var effects = mEnemyAttackedEffect;
        FreezeObject?.SetActive(alive && effects.IsEffectAvailable(AttackEffect.Freeze));
        PosionObject?.SetActive(alive && effects.IsEffectAvailable(AttackEffect.Poison));
        BashObject?.SetActive(alive && effects.IsEffectAvailable(AttackEffect.Bash));
        EmpObject?.SetActive(alive && effects.IsEffectAvailable(AttackEffect.Emp));
        FadeNearTheCamera(FreezeObject, ref mFreezeVisual);
        FadeNearTheCamera(PosionObject, ref mPoisonVisual);
    }

    // An ice block or cloud round a big enemy at the base would wrap the camera in colour.
    private static void FadeNearTheCamera(GameObject? effect, ref ShapeVisual? visual)
    {
        if (effect == null || !effect.ActiveSelf)
        {
            return;
        }

        visual ??= effect.GetComponent<ShapeVisual>();
        var camera = Camera.Main;
        if (visual == null || camera == null || visual.Parts.Count == 0)
        {
            return;
        }

        var part = visual.Parts[0];
        var size = part.Size * effect.Transform.LossyScale.X;
        var radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
        visual.Alpha = camera.NearFade(effect.Transform.TransformPoint(part.Offset), radius);
    }

    // The flash runs in real time, so it shows in slow motion too.
    private void StartFlash()
    {
        BattleLinks.Sounds.Play(BattleSound.EnemyHit);
        if (mFlashLeft <= 0f && EnemyMesh != null)
        {
            EnemyMesh.Transform.LocalScale = mStartMeshScale + new Vector3(HitGrowth);
            if (MeshRenderer != null)
            {
                MeshRenderer.TintOverride = EnemyManager.Instance?.EnemyHitMaterial ?? ColorRgba.White;
            }
        }

        mFlashLeft = HitFlashSeconds;
    }

    private void UpdateFlash()
    {
        if (mFlashLeft <= 0f)
        {
            return;
        }

        mFlashLeft -= Clock.UnscaledDeltaTime;
        if (mFlashLeft <= 0f)
        {
            EndFlash();
        }
    }

    private void EndFlash()
    {
        mFlashLeft = 0f;
        if (EnemyMesh != null && mInit)
        {
            EnemyMesh.Transform.LocalScale = mStartMeshScale;
        }

        if (MeshRenderer != null)
        {
            MeshRenderer.TintOverride = null;
        }
    }

    protected override void OnCopied(Component original)
    {
        // A copy has its own effects and pay; the template's must never be shared.
        mEnemyAttackedEffect = new EnemyEffect();
        mReward = new RewardsBag();
        OnDamaged = null;
        mInit = false;
        mFreezeVisual = null;
        mPoisonVisual = null;
    }
}
