using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Pools;

namespace BoltBarrage.Game;

/// <summary>
/// A land mine on a mine spot. Dropped unarmed, it arms one second of real time after it lands;
/// the first enemy to touch it then sets it off: an area hit of <see cref="Radius"/> dealing a
/// twentieth of the stage's health to each enemy inside once (no damage boost). A mine goes off
/// once per drop, however many enemies touch it in the same step, and then frees its spot.
/// </summary>
public sealed class Mine : Component
{
    public const float ArmSeconds = 1f;
    public const float Radius = 8f;
    public const float StageHealthShare = 0.05f;
    public const float EffectSeconds = 1f;

    /// <summary>The float shown over a mine on water.</summary>
    public GameObject? MineTube;

    /// <summary>What is drawn of the mine itself.</summary>
    public GameObject? Body;

    /// <summary>The burst of its explosion (a pooled effect template) and the splash on water.</summary>
    public ParticleFX? ExplosionEffect;

    public ParticleFX? WaterSplash;

    private Collider? mCollider;
    private TerrainType mTypeOfTerrian;
    private float mArmLeft;
    private bool mExploded;

    /// <summary>The mine spot it lies on (kept with the mine so its explosion frees that spot), or −1.</summary>
    public int Spot { get; internal set; } = -1;

    public bool IsArmed => !mExploded && mCollider != null && mCollider.Enabled;

    public bool Exploded => mExploded;

    public TerrainType TypeOfTerrian => mTypeOfTerrian;

    /// <summary>Lays the mine at <paramref name="position"/>, unarmed for <see cref="ArmSeconds"/>.</summary>
    public void Drop(Vector3 position, TerrainType typeOfSurface)
    {
        mCollider ??= GetComponent<Collider>();
        if (mCollider != null)
        {
            mCollider.Enabled = false;
        }

        mExploded = false;
        mTypeOfTerrian = typeOfSurface;
        GameObject.SetActive(true);
        Body?.SetActive(true);
        MineTube?.SetActive(typeOfSurface == TerrainType.Water);
        Transform.Position = position;
        BattleLinks.Sounds.Play(BattleSound.MineSet);
        mArmLeft = ArmSeconds;
    }

    /// <summary>Blows up once: the area hit, its effects, and the mine goes back with its spot freed.</summary>
    public void Explode()
    {
        if (mExploded)
        {
            return;
        }

        mExploded = true;
        if (mCollider != null)
        {
            mCollider.Enabled = false;
        }

        Body?.SetActive(false);
        MineTube?.SetActive(false);
        var at = Transform.Position;
        var stageHealth = GamePlayManager.Instance?.StageDatas?.StageHealth;
        var damage = stageHealth == null ? Number.Zero : new Number((double)stageHealth * StageHealthShare, 0);
        ArsenalEffects.MakeExplosionRadius(Radius, damage, at);
        if (ExplosionEffect != null)
        {
            ArsenalEffects.Genrate(ExplosionEffect, at, EffectSeconds);
        }

        if (mTypeOfTerrian == TerrainType.Water && WaterSplash != null)
        {
            ArsenalEffects.Genrate(WaterSplash, at, EffectSeconds);
        }

        BattleLinks.Sounds.Play(BattleSound.MineExplosion);
        var manager = MineManager.Instance;
        if (manager != null)
        {
            manager.MineDestroyed(this);
        }
        else
        {
            ObjectPool.Current.Release(GameObject);
        }
    }

    protected override void OnUpdate()
    {
        if (mArmLeft <= 0f || mExploded)
        {
            return;
        }

        // Real time, so a slowed battle does not keep a mine unarmed longer.
        mArmLeft -= Clock.UnscaledDeltaTime;
        if (mArmLeft <= 0f && mCollider != null)
        {
            mCollider.Enabled = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsArmed || !other.CompareTag(EnemyTemplates.EnemyTag))
        {
            return;
        }

        var enemy = other.GetComponent<Enemy>();
        if (enemy != null && enemy.IsAlive)
        {
            Explode();
        }
    }

    protected override void OnCopied(Component original)
    {
        mCollider = null;
        Spot = -1;
    }
}

/// <summary>
/// Lays land mines on the battlefield's mine spots, nearest to the point (0, 0, 25) first, one
/// every 0.3 s of real time, and takes them back when they go off. A spot stays taken until its
/// mine explodes; with every spot taken a request shows "No more mine available" and lays none.
/// Called by the land-mine perk, the minefield gadget and, at the start, the starting-mines bonus.
/// </summary>
public sealed class MineManager : Component
{
    public const float LayingSeconds = 0.3f;
    public const string FullEnglish = "No more mine available";
    public const string FullPersian = "مین بیش از این موجود نیست";

    /// <summary>Mines are laid nearest to this point first.</summary>
    public static readonly Vector3 LayingCentre = new(0f, 0f, 25f);

    private static MineManager? sInstance;

    /// <summary>The mine template every mine is a copy of.</summary>
    public GameObject? MineTemplate;

    private readonly List<Transform> mMinePose = [];
    private readonly List<bool> mUsedTransform = [];
    private readonly Queue<int> mToLay = new();
    private readonly List<Mine> mLaid = [];
    private bool mCollected;
    private float mLayLeft;

    static MineManager() => EngineHost.HostStarted += static _ => sInstance = null;

    /// <summary>The manager of the running battle, or none.</summary>
    public static MineManager? Instance =>
        sInstance != null && !sInstance.IsDestroyed && sInstance.GameObject.Host == EngineHost.CurrentOrNull ? sInstance : null;

    public int SpotCount
    {
        get
        {
            CollectSpots();
            return mMinePose.Count;
        }
    }

    /// <summary>Spots neither holding a mine nor waiting for one.</summary>
    public int FreeSpots
    {
        get
        {
            CollectSpots();
            var free = 0;
            foreach (var used in mUsedTransform)
            {
                free += used ? 0 : 1;
            }

            return free;
        }
    }

    /// <summary>Mines lying on the field now (armed or not).</summary>
    public IReadOnlyList<Mine> Laid => mLaid;

    /// <summary>Mines asked for and not laid yet.</summary>
    public int Pending => mToLay.Count;

    public IReadOnlyList<Transform> Spots
    {
        get
        {
            CollectSpots();
            return mMinePose;
        }
    }

    /// <summary>Whether the spot holds a mine or waits for one.</summary>
    public bool IsTaken(int spot) => spot >= 0 && spot < mUsedTransform.Count && mUsedTransform[spot];

    /// <summary>
    /// Lays up to <paramref name="number"/> mines on the free spots nearest to (0, 0, 25), the first
    /// at once and the others 0.3 s of real time apart; returns how many it lays. With every spot
    /// taken it shows the alert and lays none.
    /// </summary>
    public int GenerateMines(int number)
    {
        CollectSpots();
        if (number <= 0)
        {
            return 0;
        }

        var free = FreeSpots;
        if (free == 0)
        {
            Alert.Show(FullEnglish, FullPersian, AlertType.Alert);
            return 0;
        }

        var count = Math.Min(number, free);
        for (var i = 0; i < count; i++)
        {
            var nearest = -1;
            var best = float.PositiveInfinity;
            for (var s = 0; s < mMinePose.Count; s++)
            {
                if (mUsedTransform[s])
                {
                    continue;
                }

                var distance = Vector3.DistanceSquared(mMinePose[s].Position, LayingCentre);
                if (distance < best)
                {
                    best = distance;
                    nearest = s;
                }
            }

            mUsedTransform[nearest] = true;
            mToLay.Enqueue(nearest);
        }

        if (mLayLeft <= 0f)
        {
            LayNext();
        }

        return count;
    }

    /// <summary>Takes a mine from the pool and lays it at the position on the battlefield's terrain.</summary>
    public Mine? MakeMine(Vector3 position) => MakeMine(position, -1);

    /// <summary>A mine went off: its spot is free again and it goes back to the pool.</summary>
    public void MineDestroyed(Mine mine)
    {
        ArgumentNullException.ThrowIfNull(mine);
        if (mine.Spot >= 0 && mine.Spot < mUsedTransform.Count)
        {
            mUsedTransform[mine.Spot] = false;
        }

        mine.Spot = -1;
        mLaid.Remove(mine);
        ObjectPool.Current.Release(mine.GameObject);
    }

    protected override void OnCreated()
    {
        if (Instance == null)
        {
            sInstance = this;
        }
    }

    protected override void OnStart()
    {
        var starting = (int)BonuseStatManager.Amount(BonusStatType.AddINitialandlMine);
        if (starting > 0)
        {
            GenerateMines(starting);
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    protected override void OnUpdate()
    {
        if (mLayLeft <= 0f)
        {
            return;
        }

        mLayLeft -= Clock.UnscaledDeltaTime;
        if (mLayLeft <= 0f)
        {
            LayNext();
        }
    }

    private void LayNext()
    {
        mLayLeft = 0f;
        if (mToLay.Count == 0)
        {
            return;
        }

        var spot = mToLay.Dequeue();
        MakeMine(mMinePose[spot].Position, spot);
        mLayLeft = LayingSeconds;
    }

    private Mine? MakeMine(Vector3 position, int spot)
    {
        if (MineTemplate == null)
        {
            return null;
        }

        var copy = ObjectPool.Current.Get(MineTemplate, position, Quaternion.Identity);
        var mine = copy.GetComponent<Mine>();
        if (mine == null)
        {
            return null;
        }

        mine.Spot = spot;
        mine.Drop(position, FxManager.Instance?.TerrainType ?? StageLook.Terrain);
        mLaid.Add(mine);
        return mine;
    }

    // The spots are every transform under the manager, in hierarchy order, gathered on first use.
    private void CollectSpots()
    {
        if (mCollected)
        {
            return;
        }

        mCollected = true;
        Collect(Transform);
    }

    private void Collect(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            mMinePose.Add(child);
            mUsedTransform.Add(false);
            Collect(child);
        }
    }
}
