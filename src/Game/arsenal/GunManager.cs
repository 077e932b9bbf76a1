using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

public delegate void GunUpgradeCallBack(Gun gun);

public delegate void GunUpgradeAvailableCallBack(Gun gun);

/// <summary>
/// The player's guns in battle: binds every gun under it to its ownership record, lays out the
/// side guns, holds the shared aim point that the crosshair moves and the main gun and its bullets
/// follow, turns the movable rig (the main gun and the view with it), and starts and stops the side
/// guns for the battle controller (it is the battle's <see cref="IBattleGuns"/>).
/// </summary>
public sealed class GunManager : Component, IBattleGuns
{
    /// <summary>Where the aim point rests, ahead of the rig, while no target is held.</summary>
    public static readonly Vector3 RestingTarget = new(0f, 0f, 200f);

    private static GunManager? sInstance;

    /// <summary>Every gun in the order guns unlock; the position is a gun's index.</summary>
    public GunBasicData[] UnlockOrder = [];

    /// <summary>The rig the drag turns: the main gun and the camera ride on it.</summary>
    public Transform? MoveAbleGun;

    /// <summary>The shared aim point; a child of the rig, resting at <see cref="RestingTarget"/>.</summary>
    public Transform? Target;

    /// <summary>The camera that shows the guns; the crosshair casts its ray from it.</summary>
    public Camera? GunCamera;

    /// <summary>Degrees per second of the auto-aim mode.</summary>
    public float GunRotationSpeed = 50f;

    public Gun? MainGun;

    /// <summary>Pools are sized for this multiple of the rates they are sized at, so a boost that creeps up does not resize them every time.</summary>
    public const float PoolHeadroom = 1.5f;

    /// <summary>A slow bullet is counted as flying no longer than this.</summary>
    public const float MaximumFlightSeconds = 10f;

    private readonly List<Gun> mGuns = [];
    private readonly Dictionary<GameObject, float> mPoolSizes = new(ReferenceEqualityComparer.Instance);
    private bool mIsAutoAiming;
    private bool mInTarget;
    private GunArrengments? mArrengment;
    private GameManager? mWatchedGameManager;
    private IBattleGuns? mPreviousGuns;
    private bool mBound;

    static GunManager() => EngineHost.HostStarted += static _ =>
    {
        sInstance = null;
        OnGunUpgrade = null;
        OnUpgradeAvailable = null;
    };

    /// <summary>A gun was bought, levelled or unlocked.</summary>
    public static event GunUpgradeCallBack? OnGunUpgrade;

    /// <summary>The player can now pay the next level or the purchase of the gun.</summary>
    public static event GunUpgradeAvailableCallBack? OnUpgradeAvailable;

    /// <summary>The gun manager of the running battle, or none.</summary>
    public static GunManager? Instance => IsHeld(sInstance) ? sInstance : null;

    /// <summary>Every gun under the manager, hidden ones included (filled when the guns are bound).</summary>
    public IReadOnlyList<Gun> Guns => mGuns;

    /// <summary>True while the crosshair holds a target.</summary>
    public bool InTarget => mInTarget;

    public bool IsAutoAiming => mIsAutoAiming;

    /// <summary>Holds a target: moves the aim point there and starts the main gun if it is not shooting.</summary>
    public Transform? SetTarget(Vector3 point)
    {
        mInTarget = true;
        if (Target != null)
        {
            Target.Position = point;
        }

        if (MainGun != null && !MainGun.IsShooting)
        {
            MainGun.StartShooting();
        }

        return Target;
    }

    /// <summary>Lets the target go: the aim point rests again and the main gun stops.</summary>
    public Transform? ResetTarget()
    {
        mInTarget = false;
        if (Target != null)
        {
            Target.LocalPosition = RestingTarget;
        }

        if (MainGun != null && MainGun.IsShooting)
        {
            MainGun.StopShooting();
        }

        return Target;
    }

    /// <summary>Starts every shown side gun; the main gun follows the crosshair instead.</summary>
    public void StartShooting()
    {
        // The battle has begun: its whole stream may come to be on the field at once.
        if (GamePlayManager.Instance?.StageDatas is { } stage && EnemyManager.Instance is { } enemies && enemies.AttackZone.Length > 0)
        {
            EnemyShotPools.SizeFor(stage.EnemyInfos, stage.EnemyInfos.Count, enemies.AttackZone[0]);
        }

        SizePoolsForFireRates();
        for (var i = 0; i < mGuns.Count; i++)
        {
            var gun = mGuns[i];
            if (gun != MainGun && gun.GameObject.ActiveInHierarchy)
            {
                gun.StartShooting();
            }
        }
    }

    public void StopShooting()
    {
        for (var i = 0; i < mGuns.Count; i++)
        {
            var gun = mGuns[i];
            if (gun != MainGun && gun.GameObject.ActiveInHierarchy)
            {
                gun.StopShooting();
            }
        }
    }

    /// <summary>
    /// Makes sure the bullet and effect pools hold what the shown guns can have out at once, so no
    /// frame in play copies a template: per gun its shots a second times how long each one lasts (its
    /// flight over the whole range and its retirement, each ricochet a shot of its own), and likewise
    /// its muzzle flashes, impacts and area hits. Sized when the guns first shoot and again whenever a
    /// boost lifts a rate above what the pools were sized for, then with room to spare.
    /// <paramref name="extraShotsPerSecond"/> are shots every gun sends besides its own rhythm (a
    /// benchmark's load).
    /// </summary>
    public void SizePoolsForFireRates(float extraShotsPerSecond = 0f)
    {
        extraShotsPerSecond = float.IsFinite(extraShotsPerSecond) ? MathF.Max(0f, extraShotsPerSecond) : 0f;
        var needed = false;
        for (var i = 0; i < mGuns.Count; i++)
        {
            var gun = mGuns[i];
            if (gun.GameObject.ActiveInHierarchy && gun.FireRate + extraShotsPerSecond > gun.PoolsSizedForRate)
            {
                needed = true;
                break;
            }
        }

        if (!needed)
        {
            return;
        }

        mPoolSizes.Clear();
        var narrowLists = 0f;
        var wideLists = 0f;
        for (var i = 0; i < mGuns.Count; i++)
        {
            var gun = mGuns[i];
            if (!gun.GameObject.ActiveInHierarchy || gun.BulletPrfab == null)
            {
                continue;
            }

            var rate = gun.FireRate + extraShotsPerSecond;
            if (!float.IsFinite(rate) || rate <= 0f)
            {
                continue;
            }

            rate *= PoolHeadroom;
            gun.PoolsSizedForRate = rate;
            var data = gun.GunProperty;
            AddShooter(mPoolSizes, gun.BulletPrfab.Template, gun.FireVfx, rate, data.BulletPerShot, data.RicochetNumber, data.BulletSpeed, data.Range, data.AOE, ref narrowLists, ref wideLists);
        }

        StockShots(mPoolSizes, narrowLists, wideLists, onTop: false);
    }

    /// <summary>
    /// Adds to <paramref name="sizes"/> what one shooter's shots at <paramref name="rate"/> a second
    /// can have out at once: its bullets over their flight and retirement (each ricochet a shot of
    /// its own), their impacts, its muzzle flashes and area hits; and the hit lists they hold.
    /// </summary>
    internal static void AddShooter(Dictionary<GameObject, float> sizes, Bullet bullet, GameObject? fireVfx, float rate, int bulletPerShot, int ricochets, float speed, float range, float aoe, ref float narrowLists, ref float wideLists)
    {
        var shots = rate * Math.Max(1, bulletPerShot) * (1 + Math.Max(0, ricochets));
        var flight = speed > 0f ? range / speed : 0f;
        var frames = 2f * GameClock.PhysicsStepSeconds;
        var inFlight = shots * (Math.Min(flight, MaximumFlightSeconds) + Bullet.RetireSeconds + frames);
        Add(sizes, bullet.GameObject, inFlight);
        if (bullet.Type is BulletType.Wave or BulletType.PassedEnemy)
        {
            wideLists += inFlight;
        }
        else
        {
            narrowLists += inFlight;
        }

        if (bullet.HitFX != null)
        {
            // Shots in flight may all end at once (a crowd, the range), so an impact is counted
            // for every one of them, not only for those ending in the impact's own time.
            Add(sizes, bullet.HitFX, inFlight + (shots * LastingSeconds(bullet.HitFX)));
        }

        if (fireVfx != null)
        {
            Add(sizes, fireVfx, rate * Math.Max(1, bulletPerShot) * (LastingSeconds(fireVfx) + frames));
        }

        if (aoe > 0f)
        {
            Add(sizes, AreaBlast.Template, inFlight + (shots * AreaBlast.Seconds));
        }
    }

    /// <summary>
    /// Makes the idle copies and hit lists that <see cref="AddShooter"/> counted, and empties
    /// <paramref name="sizes"/>: that many idle, or (<paramref name="onTop"/>, for a shooter joining
    /// others whose shots share templates) that many more than are idle now.
    /// </summary>
    internal static void StockShots(Dictionary<GameObject, float> sizes, float narrowLists, float wideLists, bool onTop)
    {
        var pool = Engine.Pools.ObjectPool.Current;
        var effects = FxManager.Instance;
        foreach (var (template, count) in sizes)
        {
            pool.Prewarm(template, (onTop ? pool.IdleCount(template) : 0) + (int)MathF.Ceiling(count) + 2);
            if (effects != null && template.GetComponent<ParticleFX>() is { } fx)
            {
                effects.Prepare(fx);
            }
        }

        sizes.Clear();

        // Every shot in flight holds a hit list (its ricochets share it).
        HitList.Reserve(wide: false, (onTop ? HitList.FreeCount(wide: false) : 0) + (int)MathF.Ceiling(narrowLists) + 2);
        HitList.Reserve(wide: true, (onTop ? HitList.FreeCount(wide: true) : 0) + (int)MathF.Ceiling(wideLists) + 2);
    }

    private static void Add(Dictionary<GameObject, float> sizes, GameObject template, float count) =>
        sizes[template] = sizes.GetValueOrDefault(template) + count;

    private static float LastingSeconds(GameObject effect) =>
        effect.GetComponent<ParticleFX>() is { } fx ? fx.Time : 1f;

    /// <summary>Sets the world angles of the rig (pitch, yaw, roll in degrees).</summary>
    public void ChangeRotation(Vector3 angles)
    {
        if (MoveAbleGun != null)
        {
            MoveAbleGun.EulerAngles = angles;
        }
    }

    /// <summary>Lets the guns aim by themselves (the play-test tools) or gives the aim back to the player.</summary>
    public static void ChangeAimingMode(bool auto)
    {
        var manager = Instance;
        if (manager != null)
        {
            manager.mIsAutoAiming = auto;
        }
    }

    public Gun? GetGunWithType(GunType type)
    {
        for (var i = 0; i < mGuns.Count; i++)
        {
            if (mGuns[i].typeOfGun == type)
            {
                return mGuns[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Announces that the gun of <paramref name="type"/> changed level (the battle's gun while a
    /// battle runs, else the collection's), then shows or hides it by its level, recomputes its
    /// record and lets the side guns close ranks.
    /// </summary>
    public static void GunUpgrade(GunType type)
    {
        var battle = Instance;
        var battleGun = battle?.GetGunWithType(type);
        var collectionGun = GunCollection.Existing?.GetGunWithType(type);
        var gun = battleGun ?? collectionGun;
        if (gun != null)
        {
            OnGunUpgrade?.Invoke(gun);
        }

        collectionGun?.Refresh();
        if (battleGun != null)
        {
            battleGun.Refresh();
            battle!.mArrengment?.SetGuns();
        }
    }

    public static void UpgradeAvailable(Gun gun)
    {
        ArgumentNullException.ThrowIfNull(gun);
        OnUpgradeAvailable?.Invoke(gun);
    }

    /// <summary>The damage per second of every shown gun: the battle's, or the collection's outside a battle.</summary>
    public static double TotalGunDps()
    {
        IReadOnlyList<Gun> guns = Instance?.mGuns ?? (IReadOnlyList<Gun>?)GunCollection.Existing?.Guns ?? [];
        var total = 0d;
        for (var i = 0; i < guns.Count; i++)
        {
            if (guns[i].GameObject.ActiveSelf)
            {
                total += guns[i].Dps;
            }
        }

        return total;
    }

    /// <summary>Gives every gun its record (shown only when owned) and lays out the side guns.</summary>
    public void BindGuns()
    {
        mGuns.Clear();
        GameObject.GetComponentsInChildren(mGuns, includeInactive: true);
        for (var i = 0; i < UnlockOrder.Length; i++)
        {
            GetGunWithType(UnlockOrder[i].Type)?.SetBasicData(UnlockOrder[i], i);
        }

        if (!mBound)
        {
            mBound = true;
            GameManager.OnScensChanged += OnScensChanged;
        }

        mArrengment?.SetGuns();
    }

    protected override void OnCreated()
    {
        if (!IsHeld(sInstance))
        {
            sInstance = this;
        }

        mPreviousGuns = BattleLinks.Guns;
        BattleLinks.Guns = this;
        mArrengment = GetComponentInChildren<GunArrengments>(includeInactive: true);
    }

    protected override void OnStart()
    {
        var game = GameManager.Instance;
        if (game == null || game.GameStarted)
        {
            BindGuns();
            return;
        }

        mWatchedGameManager = game;
        game.OnGameStarted += OnGameStarted;
    }

    protected override void OnDestroyed()
    {
        if (mWatchedGameManager != null)
        {
            mWatchedGameManager.OnGameStarted -= OnGameStarted;
            mWatchedGameManager = null;
        }

        if (mBound)
        {
            mBound = false;
            GameManager.OnScensChanged -= OnScensChanged;
        }

        if (ReferenceEquals(BattleLinks.Guns, this) && mPreviousGuns != null)
        {
            BattleLinks.Guns = mPreviousGuns;
        }

        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    protected override void OnUpdate()
    {
        SizePoolsForFireRates();
        if (!mIsAutoAiming || MoveAbleGun == null)
        {
            return;
        }

        var battle = GamePlayManager.Instance;
        if (battle != null && battle.CurrentGameState == GameState.ShowPerks)
        {
            battle.ChangeGameState(GameState.Play);
        }

        var enemy = EnemyManager.NearestEnemy(Transform, EnemyTypeCanAttack.Both, ArsenalMath.NoneExcepted);
        var point = enemy != null ? enemy.EnemyCenter : Transform.Position + new Vector3(0f, 0f, 200f);
        var toward = point - MoveAbleGun.Position;
        if (toward.LengthSquared() > 1e-8f)
        {
            var wanted = MathUtil.LookRotation(toward, Vector3.UnitY);
            MoveAbleGun.Rotation = ArsenalMath.RotateTowards(MoveAbleGun.Rotation, wanted, GunRotationSpeed * Clock.DeltaTime);
        }
    }

    private void OnGameStarted()
    {
        if (mWatchedGameManager != null)
        {
            mWatchedGameManager.OnGameStarted -= OnGameStarted;
            mWatchedGameManager = null;
        }

        BindGuns();
    }

    // The gun camera shows only in battle, and every scene starts with the rig at rest.
    private void OnScensChanged(Scenes scene)
    {
        if (GunCamera != null)
        {
            GunCamera.Enabled = scene == Scenes.Game;
        }

        if (MoveAbleGun != null)
        {
            MoveAbleGun.EulerAngles = Vector3.Zero;
        }
    }

    private static bool IsHeld(GunManager? manager) =>
        manager != null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull != null;
}
