using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.Rendering;

namespace BoltBarrage.Game;

/// <summary>One effect template with its pool, found by the template's name.</summary>
public sealed class FxControler
{
    public required string Name { get; init; }

    public required ParticleFX FX { get; init; }

    public required Pool FXPool { get; init; }

    // The copies shown last, oldest first from the cursor on, each with the showing it was given.
    private ParticleFX?[] mShown = [];
    private int[] mShowings = [];
    private int mCursor;

    /// <summary>
    /// At most this many copies show at once (0: as many as are shown); one more takes over the
    /// oldest, so a burst of kills never makes new copies in play.
    /// </summary>
    public int MaxShown => mShown.Length;

    internal void LimitShown(int max)
    {
        if (max > mShown.Length)
        {
            Array.Resize(ref mShown, max);
            Array.Resize(ref mShowings, max);
        }
    }

    /// <summary>The oldest copy when every one the limit allows is still showing it; else none.</summary>
    internal ParticleFX? TakeOver()
    {
        if (mShown.Length == 0)
        {
            return null;
        }

        var oldest = mShown[mCursor];
        return oldest != null && !oldest.IsDestroyed && oldest.IsShowing && oldest.Showings == mShowings[mCursor] ? oldest : null;
    }

    internal void Shown(ParticleFX fx)
    {
        if (mShown.Length == 0)
        {
            return;
        }

        mShown[mCursor] = fx;
        mShowings[mCursor] = fx.Showings;
        mCursor = (mCursor + 1) % mShown.Length;
    }
}

/// <summary>
/// The battle's combat effects: one pool per effect template, explosions chosen by armour, decals
/// by the battlefield's terrain, the view kicked on a kill, portals, the perks' blasts. It lives
/// as long as the battle scene and is the battle's effects link while it does.
/// </summary>
public sealed class FxManager : Component, IBattleEffects
{
    /// <summary>Where the atomic bomb and the EMP blast go off, in the middle of the field.</summary>
    public static readonly Vector3 PerkBlastPoint = new(0f, 2.6f, 80f);

    /// <summary>An explosion nearer than this beyond the foreground point shakes the screen as well.</summary>
    public const float NearExplosionDepth = 15f;

    public const float WreckSeconds = 5f;

    /// <summary>At most this many of each kill's explosions (of an armour, or the bang) and of the wrecks' clouds show at once.</summary>
    public const int MaxKillBursts = 40;

    /// <summary>At most this many scorch marks of a ground show at once (they last for seconds).</summary>
    public const int MaxDecals = 64;

    private static FxManager? sInstance;

    private readonly List<FxControler> mControlers = [];
    private readonly Dictionary<string, FxControler> mByName = new(StringComparer.Ordinal);
    private IBattleEffects? mPrevious;
    private bool mSubscribed;

    public ParticleFX GroundDecal { get; set; } = FxTemplates.GroundDecal;

    public ParticleFX WaterDecal { get; set; } = FxTemplates.WaterDecal;

    public ParticleFX AtomicBomb { get; set; } = FxTemplates.AtomicBomb;

    public ParticleFX BangEffect { get; set; } = FxTemplates.BangEffect;

    public ParticleFX BossExplotion { get; set; } = FxTemplates.BossExplotion;

    public ParticleFX BigExplosion { get; set; } = FxTemplates.BigExplosion;

    public ParticleFX NormalExplosion { get; set; } = FxTemplates.NormalExplosion;

    public ParticleFX SmallExplotion { get; set; } = FxTemplates.SmallExplotion;

    public ParticleFX AcidRain { get; set; } = FxTemplates.AcidRain;

    public ParticleFX EMP { get; set; } = FxTemplates.EMP;

    public ParticleFX MineExplosion { get; set; } = FxTemplates.MineExplosion;

    public ParticleFX PortalIn { get; set; } = FxTemplates.PortalIn;

    public ParticleFX PortalOut { get; set; } = FxTemplates.PortalOut;

    public ParticleFX GemBird { get; set; } = FxTemplates.GemBird;

    public ParticleFX CrateExplotion { get; set; } = FxTemplates.CrateExplotion;

    public ParticleFX EnergyBall { get; set; } = FxTemplates.EnergyBall;

    public ParticleFX EnemiesDestroyer { get; set; } = FxTemplates.EnemiesDestroyer;

    /// <summary>The battlefield's terrain, set by its background when it is enabled.</summary>
    public TerrainType TerrainType { get; private set; }

    public IReadOnlyList<FxControler> Controlers => mControlers;

    /// <summary>The effects manager of the running battle, if any.</summary>
    public static FxManager? Instance =>
        sInstance is { IsDestroyed: false } manager && manager.GameObject.Host == EngineHost.CurrentOrNull ? manager : null;

    /// <summary>Shows a copy of the template at a point; a duration above 0 holds for this showing only.</summary>
    public ParticleFX Genrate(ParticleFX fX, Vector3 pos, float duration = 0f)
    {
        var controler = Prepare(fX);
        var effect = controler.TakeOver() ?? controler.FXPool.New().GetComponent<ParticleFX>()!;
        effect.Show(pos, duration);
        controler.Shown(effect);
        return effect;
    }

    /// <summary>
    /// The controller of a template, made on its first use, with at least <paramref name="copies"/>
    /// idle copies: done before the battle is played, so showing an effect then makes nothing new.
    /// </summary>
    public FxControler Prepare(ParticleFX fX, int copies = 0)
    {
        ArgumentNullException.ThrowIfNull(fX);
        var name = fX.GameObject.Name;
        if (!mByName.TryGetValue(name, out var controler))
        {
            var carrier = new GameObject("Pool." + name);
            carrier.Transform.SetParent(Transform, keepWorldPosition: false);
            controler = new FxControler { Name = name, FX = fX, FXPool = carrier.AddComponent<Pool>().SetData(fX.GameObject) };
            mControlers.Add(controler);
            mByName[name] = controler;
        }

        controler.FXPool.Prewarm(copies);
        return controler;
    }

    public void BackToPool(ParticleFX fx)
    {
        ArgumentNullException.ThrowIfNull(fx);
        if (fx.GameObject.IsTemplate)
        {
            return;
        }

        // The engine's pool knows which template a copy came from.
        Engine.Pools.ObjectPool.Of(GameObject.Host ?? EngineHost.Current).Release(fx.GameObject);
    }

    /// <summary>The area burst: every enemy its sphere touches takes the damage once.</summary>
    public AreaBlast? MakeExplosionRadius(float radius, Number damage, Vector3 pos) => ArsenalEffects.MakeExplosionRadius(radius, damage, pos);

    /// <summary>
    /// Idle copies for what <paramref name="kills"/> enemies dying together show, so no kill in play
    /// copies an effect: <paramref name="byArmour"/> of them by armour (wick, normal, heavy), each
    /// with its explosion or else the bang and a scorch mark of this ground, and the clouds of the
    /// <paramref name="inAir"/> that die in the air; never more than are shown at once.
    /// </summary>
    public void StockForKills(float kills, ReadOnlySpan<float> byArmour, float inAir)
    {
        ParticleFX[] explosions = [SmallExplotion, NormalExplosion, BigExplosion];
        for (var i = 0; i < explosions.Length && i < byArmour.Length; i++)
        {
            Stock(explosions[i], byArmour[i]);
        }

        Stock(BangEffect, kills);
        Stock(TerrainType == TerrainType.Water ? WaterDecal : GroundDecal, kills);
        Stock(EnemiesDestroyer, inAir);
    }

    private void Stock(ParticleFX fx, float count)
    {
        var controler = Prepare(fx);
        var copies = (int)MathF.Ceiling(MathF.Max(0f, count));
        controler.FXPool.Prewarm(controler.MaxShown > 0 ? Math.Min(copies, controler.MaxShown) : copies);
    }

    /// <summary>An enemy in the air leaves its wreck under a cloud; one on the ground explodes by its armour.</summary>
    public void CreatDestroyedEnemies(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        if (enemy.IsInAir)
        {
            Genrate(EnemiesDestroyer, enemy.Transform.Position, WreckSeconds);
            EnemyDestroyer.Show(enemy);
            return;
        }

        CreatExplotionForEnemy(enemy.Transform.Position, enemy.ArmorType);
    }

    /// <summary>
    /// Four times in five the explosion of the armour, else the bang; then the decal of the
    /// terrain, the view's kick, and the screen's flash when it is close to the base.
    /// </summary>
    public void CreatExplotionForEnemy(Vector3 pos, EnemyArmorType armorType)
    {
        if (GameRandom.Range(0, 5) != 0)
        {
            var explosion = armorType switch
            {
                EnemyArmorType.wick => SmallExplotion,
                EnemyArmorType.Normal => NormalExplosion,
                EnemyArmorType.Heavy => BigExplosion,
                EnemyArmorType.Boss => BossExplotion,
                _ => null,
            };
            if (explosion != null)
            {
                Genrate(explosion, pos);
            }
        }
        else
        {
            Genrate(BangEffect, pos);
        }

        CreatDecal(pos);
        CameraShake.EnemyKilled();
        if (IsNearTheBase(pos))
        {
            BattleLinks.Feedback.NearEnemyExplode();
        }
    }

    /// <summary>Whether a point lies less than <see cref="NearExplosionDepth"/> beyond the battle's foreground point.</summary>
    public static bool IsNearTheBase(Vector3 pos)
    {
        var front = GamePlayManager.Instance?.ForGroundPos;
        return front != null && pos.Z - front.Position.Z < NearExplosionDepth;
    }

    public void CreatDecal(Vector3 pos) =>
        Genrate(TerrainType == TerrainType.Water ? WaterDecal : GroundDecal, new Vector3(pos.X, 0.05f, pos.Z));

    public void GenratePortal(Vector3 pos, bool isIn) => Genrate(isIn ? PortalIn : PortalOut, pos);

    public void ShowBirdShine(Vector3 pos) => Genrate(GemBird, pos);

    public void SetTerrainType(TerrainType type) => TerrainType = type;

    protected override void OnCreated()
    {
        sInstance = this;
        TerrainType = StageLook.Terrain;
        mPrevious = BattleLinks.Effects;
        BattleLinks.Effects = this;

        // Kills show an explosion and a decal each, often several at once; the rest show one at a time.
        ParticleFX[] often = [SmallExplotion, NormalExplosion, BigExplosion, BangEffect, GroundDecal, WaterDecal];
        foreach (var fx in often)
        {
            Prepare(fx, 4).LimitShown(fx == GroundDecal || fx == WaterDecal ? MaxDecals : MaxKillBursts);
        }

        Prepare(EnemiesDestroyer).LimitShown(MaxKillBursts);

        ParticleFX[] seldom = [BossExplotion, AtomicBomb, AcidRain, EMP, MineExplosion, FxTemplates.WaterSplash, PortalIn, PortalOut, GemBird, CrateExplotion, EnergyBall, EnemiesDestroyer];
        foreach (var fx in seldom)
        {
            Prepare(fx, 1);
        }
    }

    protected override void OnStart()
    {
        PerkManager.OnActivated += OnPerkActivated;
        mSubscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (mSubscribed)
        {
            mSubscribed = false;
            PerkManager.OnActivated -= OnPerkActivated;
        }

        if (ReferenceEquals(BattleLinks.Effects, this) && mPrevious != null)
        {
            BattleLinks.Effects = mPrevious;
        }

        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    private void OnPerkActivated(Perk perk)
    {
        switch (perk.Type)
        {
            case PerksType.AcidRain:
                Genrate(AcidRain, Vector3.Zero, perk.PerkDuration());
                break;
            case PerksType.AtomeBomb:
                Genrate(AtomicBomb, PerkBlastPoint);
                break;
            case PerksType.Emp:
                Genrate(EMP, PerkBlastPoint);
                break;
        }
    }
}

/// <summary>
/// Kicks the view: a short shake when the base's health goes down ("Shack") and a smaller one at
/// every kill ("Kill"). The camera keeps its place on the gun's rig; only a decaying offset is
/// added on top, after everything else has moved.
/// </summary>
public sealed class CameraShake : Component
{
    public const string ShakeTrigger = "Shack";
    public const string KillTrigger = "Kill";

    private static CameraShake? sInstance;

    private Animator? mAnimator;
    private Vector3 mRest;
    private Vector3 mOffset;
    private float mLeft;
    private float mLength;
    private float mStrength;
    private bool mSubscribed;

    public static CameraShake? Instance =>
        sInstance is { IsDestroyed: false } shake && shake.GameObject.Host == EngineHost.CurrentOrNull ? shake : null;

    public Animator? Animator => mAnimator;

    public bool IsShaking => mLeft > 0f;

    public float Strength => mStrength;

    public static void EnemyKilled() => Instance?.Kick(KillTrigger, 0.18f, 0.12f);

    public void Shake() => Kick(ShakeTrigger, 0.45f, 0.3f);

    protected override void OnCreated()
    {
        sInstance = this;
        mAnimator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        mAnimator.AddParameter(ShakeTrigger, AnimatorParameterType.Trigger);
        mAnimator.AddParameter(KillTrigger, AnimatorParameterType.Trigger);
        GameManager.OnScensChanged += OnScensChanged;
        GamePlayManager.OnBaseHealthChanged += OnBaseHealthChanged;
        mSubscribed = true;
    }

    protected override void OnDestroyed()
    {
        GameManager.OnScensChanged -= OnScensChanged;
        if (mSubscribed)
        {
            mSubscribed = false;
            GamePlayManager.OnBaseHealthChanged -= OnBaseHealthChanged;
        }

        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    protected override void OnLateUpdate()
    {
        if (mLeft <= 0f)
        {
            return;
        }

        mLeft -= Clock.UnscaledDeltaTime;
        Transform.LocalPosition -= mOffset;
        if (mLeft <= 0f)
        {
            mOffset = Vector3.Zero;
            mStrength = 0f;
            return;
        }

        var amount = mStrength * (mLeft / mLength);
        mOffset = new Vector3(GameRandom.Range(-amount, amount), GameRandom.Range(-amount, amount), 0f);
        Transform.LocalPosition += mOffset;
    }

    private void Kick(string trigger, float strength, float seconds)
    {
        mAnimator?.SetTrigger(trigger);
        if (mLeft <= 0f)
        {
            mRest = Transform.LocalPosition;
        }

        mStrength = MathF.Max(mStrength * (mLeft / MathF.Max(mLength, 1e-3f)), strength);
        mLength = seconds;
        mLeft = seconds;
    }

    // Only a fall of the base's health shakes the view; a hit taken by a shield does not.
    private void OnBaseHealthChanged(Number newHealth, Number lastHealth)
    {
        if ((double)newHealth < (double)lastHealth)
        {
            Shake();
        }
    }

    private void OnScensChanged(Scenes scenes)
    {
        if (scenes == Scenes.Game && !mSubscribed)
        {
            GamePlayManager.OnBaseHealthChanged += OnBaseHealthChanged;
            mSubscribed = true;
        }
        else if (scenes != Scenes.Game && mSubscribed)
        {
            GamePlayManager.OnBaseHealthChanged -= OnBaseHealthChanged;
            mSubscribed = false;
        }
    }

    public Vector3 RestPosition => mRest;
}
