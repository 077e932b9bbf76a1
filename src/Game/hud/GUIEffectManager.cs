using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// One full-screen effect: a tinted frame (and a word or icon for some) that fades in by 0.2 every
/// 0.1 s of real time, holds, and fades out by 0.1 every 0.01 s. Starting one that is running
/// only shows its flash again; it is not restarted. Stepping is done in the widget's tick, so a
/// flash per hit makes no garbage.
/// </summary>
public sealed class GUIEffect : Widget
{
    private const float InStep = 0.2f;
    private const float InWait = 0.1f;
    private const float OutStep = 0.1f;
    private const float OutWait = 0.01f;

    private enum Phase
    {
        Idle,
        FadeIn,
        Hold,
        FadeOut,
    }

    // A 16:9 screen's width in canvas units: on a narrower window the frame keeps its share of the width
    // (the canvas there is as tall as on a wide one, so its edge would stay as many units thick).
    private const float WideCanvasWidth = 1920f;

    private readonly float mEdge;
    private Phase mPhase;
    private float mHold;
    private float mWait;

    public GUIEffect(string id, UiColor tint, float edge, Widget? flashObject = null)
    {
        Id = id;
        Name = id;
        RaycastTarget = false;
        Stretch();
        mEdge = edge;
        Frame = Add(new UiImage
        {
            Name = "Frame",
            Color = tint.WithAlpha((byte)(tint.A / 5)),
            OutlineColor = tint,
            OutlineWidth = edge,
            RaycastTarget = false,
        });
        Frame.Stretch(-4f, -4f, -4f, -4f);
        if (flashObject != null)
        {
            FlashObject = Add(flashObject);
            FlashObject.Active = false;
        }

        Opacity = 0f;
        Active = false;
    }

    public UiImage Frame { get; }

    /// <summary>Shown again at every start (may be absent).</summary>
    public Widget? FlashObject { get; }

    public bool mEffectStarted => mPhase != Phase.Idle;

    /// <summary>How often the effect began (a running one starting again does not count).</summary>
    public int Starts { get; private set; }

    /// <summary>The hold of the last start, in seconds of real time.</summary>
    public float HoldSeconds { get; private set; }

    protected override bool NeedsTick => true;

    protected override void ArrangeChildren()
    {
        Frame.OutlineWidth = mEdge * MathF.Min(1f, Rect.Width / WideCanvasWidth);
        base.ArrangeChildren();
    }

    public void StartEffect(float time)
    {
        if (FlashObject != null)
        {
            FlashObject.Active = true;
        }

        if (mPhase != Phase.Idle)
        {
            return;
        }

        Starts++;
        Active = true;
        mHold = MathF.Max(0f, time);
        HoldSeconds = mHold;
        mPhase = Phase.FadeIn;
        mWait = 0f;
    }

    /// <summary>Ends at once (the battle scene going).</summary>
    public void Stop()
    {
        mPhase = Phase.Idle;
        Opacity = 0f;
        Active = false;
        if (FlashObject != null)
        {
            FlashObject.Active = false;
        }
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        switch (mPhase)
        {
            case Phase.FadeIn:
                mWait -= unscaledDeltaTime;
                if (mWait > 0f)
                {
                    return;
                }

                if (Opacity < 1f)
                {
                    Opacity = MathF.Min(1f, Opacity + InStep);
                    mWait += InWait;
                    return;
                }

                mPhase = Phase.Hold;
                break;
            case Phase.Hold:
                mHold -= unscaledDeltaTime;
                if (mHold <= 0f)
                {
                    mPhase = Phase.FadeOut;
                    mWait = 0f;
                }

                break;
            case Phase.FadeOut:
                mWait -= unscaledDeltaTime;
                while (mWait <= 0f && Opacity > 0f)
                {
                    Opacity = MathF.Max(0f, Opacity - OutStep);
                    mWait += OutWait;
                }

                if (Opacity <= 0f)
                {
                    Stop();
                }

                break;
        }
    }
}

/// <summary>
/// Flakes of gold and colour drifting down the whole screen, each at its own pace and sway, for
/// as long as it is shown. Moved in place every tick, so it makes no garbage.
/// </summary>
public sealed class Confetti : Widget
{
    private const int Count = 56;

    private static readonly UiColor[] sColours =
    [
        new(255, 205, 60), new(255, 90, 90), new(90, 220, 255), new(120, 235, 120), new(255, 250, 235), new(230, 110, 255),
    ];

    private readonly UiImage[] mFlakes = new UiImage[Count];
    private readonly float[] mSpeed = new float[Count];
    private readonly float[] mStart = new float[Count];
    private float mTime;

    public Confetti()
    {
        Name = "Confetti";
        RaycastTarget = false;
        Stretch();
        for (var i = 0; i < Count; i++)
        {
            // A fixed scatter: the same shower every win, nothing drawn from the battle's generator.
            var across = ((i * 37) % 100) / 100f;
            var tall = i % 3 == 0;
            var flake = Add(new UiImage { Name = "Flake", Color = sColours[i % sColours.Length], CornerRadius = 2f, RaycastTarget = false });
            flake.Place(new Vector2(across, 0f), Vector2.Zero, tall ? new Vector2(14f, 30f) : new Vector2(22f, 16f));
            mFlakes[i] = flake;
            mSpeed[i] = 120f + ((i * 53) % 140);
            mStart[i] = (i * 97) % 900;
        }
    }

    protected override bool NeedsTick => true;

    protected override void Tick(float unscaledDeltaTime)
    {
        if (!IsActiveInHierarchy)
        {
            mTime = 0f;
            return;
        }

        mTime += unscaledDeltaTime;
        var fall = MathF.Max(Rect.Height, 100f) + 60f;
        for (var i = 0; i < Count; i++)
        {
            var y = ((mStart[i] + (mTime * mSpeed[i])) % fall) - 30f;
            var sway = MathF.Sin((mTime * 1.7f) + i) * 24f;
            mFlakes[i].AnchoredPosition = new Vector2(sway, y);
        }
    }
}

/// <summary>
/// The battle's full-screen effects and their triggers: blood on a loss of health or shields, heal
/// and regeneration, the boss coming and reaching the base, the win, an explosion near the base,
/// the soldier speaking (at most once a battle, on a coin toss), and the perks' overlays. It is
/// the battle's feedback link while it lives.
/// </summary>
public sealed class GUIEffectManager : Component, IBattleFeedback
{
    private static GUIEffectManager? sInstance;

    private IBattleFeedback? mPrevious;
    private bool mBound;
    private bool mCharacterInCome;

    public GUIEffect BloodScreenEffect { get; private set; } = null!;

    public GUIEffect FreezePerkEffect { get; private set; } = null!;

    public GUIEffect AtomicBomb { get; private set; } = null!;

    public GUIEffect FireRateBoost { get; private set; } = null!;

    public GUIEffect PowerBoost { get; private set; } = null!;

    public GUIEffect GoldBoost { get; private set; } = null!;

    public GUIEffect Heal { get; private set; } = null!;

    public GUIEffect HpRegen { get; private set; } = null!;

    public GUIEffect BossIncoming { get; private set; } = null!;

    public GUIEffect NearExplotion { get; private set; } = null!;

    public GUIEffect CharacterIncoming { get; private set; } = null!;

    public GUIEffect BossReach { get; private set; } = null!;

    public GUIEffect AcidRain { get; private set; } = null!;

    public GUIEffect AddShiled { get; private set; } = null!;

    public GUIEffect EMPPerk { get; private set; } = null!;

    public GUIEffect WinEffect { get; private set; } = null!;

    /// <summary>Whether the soldier has appeared in this battle.</summary>
    public bool CharacterInCome => mCharacterInCome;

    public Widget View { get; private set; } = null!;

    /// <summary>The effects drawn over the whole interface, windows included (the win's shower).</summary>
    public Widget TopView { get; private set; } = null!;

    public static GUIEffectManager? Instance =>
        sInstance is { IsDestroyed: false } manager && manager.GameObject.Host == EngineHost.CurrentOrNull ? manager : null;

    public static GUIEffectManager Create()
    {
        var carrier = new GameObject(nameof(GUIEffectManager));
        return carrier.AddComponent<GUIEffectManager>();
    }

    public void ShowWin() => WinEffect.StartEffect(20f);

    public void ShowBossReached() => BossReach.StartEffect(3f);

    public void NearEnemyExplode() => NearExplotion.StartEffect(0.1f);

    /// <summary>
    /// The soldier pops up with the line of <paramref name="type"/>: once a battle at most, and
    /// each time he is asked only if a draw from {0, 1} comes up 1.
    /// </summary>
    public void ShowCaracter(IncomingType type)
    {
        if (mCharacterInCome || GameRandom.Range(0, 2) != 1)
        {
            return;
        }

        var speaker = GUIManager.Instance?.Speaker;
        if (speaker == null || speaker.IsDestroyed)
        {
            return;
        }

        mCharacterInCome = true;
        speaker.StartSpeak(type);
        CharacterIncoming.StartEffect(2f);
    }

    protected override void OnCreated()
    {
        sInstance = this;
        View = Build();
        var view = GameObject.AddComponent<UiView>();
        view.View = View;
        TopView = new Widget { Name = "Effects over the interface", Id = "hud.effects.top", RaycastTarget = false };
        TopView.Stretch();
        WinEffect = TopView.Add(new GUIEffect("hud.effect.win", new UiColor(255, 210, 70, 90), 24f, new Confetti()));

        // Over the windows as well: the end menu opens with the win, and the shower falls over it.
        var top = new GameObject("Effects over the interface");
        top.Transform.SetParent(Transform, keepWorldPosition: false);
        var topView = top.AddComponent<UiView>();
        topView.Layer = UiLayer.Overlay;
        topView.View = TopView;
        mPrevious = BattleLinks.Feedback;
        BattleLinks.Feedback = this;
        Bind();
    }

    protected override void OnDestroyed()
    {
        Unbind();
        if (ReferenceEquals(BattleLinks.Feedback, this) && mPrevious != null)
        {
            BattleLinks.Feedback = mPrevious;
        }

        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    private void Bind()
    {
        if (mBound)
        {
            return;
        }

        mBound = true;
        GamePlayManager.OnBaseHealthChanged += OnBaseHealthChanged;
        GamePlayManager.OnSheildChanged += OnSheildChanged;
        GamePlayManager.OnBaseHealed += OnBaseHealed;
        GamePlayManager.OnBossIncoming += OnBossIncoming;
        PerkManager.OnActivated += OnPerkActivated;
    }

    private void Unbind()
    {
        if (!mBound)
        {
            return;
        }

        mBound = false;
        GamePlayManager.OnBaseHealthChanged -= OnBaseHealthChanged;
        GamePlayManager.OnSheildChanged -= OnSheildChanged;
        GamePlayManager.OnBaseHealed -= OnBaseHealed;
        GamePlayManager.OnBossIncoming -= OnBossIncoming;
        PerkManager.OnActivated -= OnPerkActivated;
    }

    private void OnBaseHealthChanged(Number currentHealth, Number lastHealth)
    {
        if ((double)currentHealth < (double)lastHealth)
        {
            BloodScreenEffect.StartEffect(0.5f);
        }
    }

    private void OnSheildChanged(int current, int last)
    {
        if (current < last)
        {
            BloodScreenEffect.StartEffect(0.5f);
        }
    }

    private void OnBaseHealed(Number healAmount, bool IsItHPReg)
    {
        if (IsItHPReg)
        {
            HpRegen.StartEffect(0.5f);
        }
        else
        {
            Heal.StartEffect(1f);
        }
    }

    private void OnBossIncoming() => BossIncoming.StartEffect(1.5f);

    private void OnPerkActivated(Perk perk)
    {
        switch (perk.Type)
        {
            case PerksType.FreezeEnemy:
                FreezePerkEffect.StartEffect(perk.PerkDuration());
                ShowCaracter(IncomingType.SpeakSoldier);
                break;
            case PerksType.FireRateBoost:
                FireRateBoost.StartEffect(perk.PerkDuration());
                break;
            case PerksType.GoldBoost:
                GoldBoost.StartEffect(perk.PerkDuration());
                break;
            case PerksType.PowerBoost:
                PowerBoost.StartEffect(perk.PerkDuration());
                ShowCaracter(IncomingType.SpeakSoldier);
                break;
            case PerksType.AtomeBomb:
                AtomicBomb.StartEffect(2f);
                ShowCaracter(IncomingType.SpeakSoldier);
                break;
            case PerksType.AcidRain:
                AcidRain.StartEffect(perk.PerkDuration());
                break;
            case PerksType.AddShield:
                AddShiled.StartEffect(1f);
                break;
            case PerksType.Emp:
                EMPPerk.StartEffect(2f);
                break;
        }
    }

    private Widget Build()
    {
        var root = new Widget { Name = "Effects", Id = "hud.effects", RaycastTarget = false };
        root.Stretch();
        BloodScreenEffect = root.Add(new GUIEffect("hud.effect.blood", new UiColor(200, 20, 20, 190), 90f));
        Heal = root.Add(new GUIEffect("hud.effect.heal", new UiColor(70, 230, 110, 170), 80f));
        HpRegen = root.Add(new GUIEffect("hud.effect.regen", new UiColor(120, 240, 150, 90), 40f));
        BossIncoming = root.Add(new GUIEffect("hud.effect.bossincoming", new UiColor(230, 40, 60, 170), 70f, Banner("BOSS INCOMING", "رئیس در راه است", new UiColor(255, 90, 90))));
        BossReach = root.Add(new GUIEffect("hud.effect.bossreach", new UiColor(230, 40, 60, 200), 110f, Banner("THE BOSS IS AT THE GATE", "رئیس به مقر رسید", new UiColor(255, 90, 90))));
        NearExplotion = root.Add(new GUIEffect("hud.effect.near", new UiColor(255, 230, 180, 150), 200f));
        CharacterIncoming = root.Add(new GUIEffect("hud.effect.character", new UiColor(30, 40, 70, 110), 60f));
        FreezePerkEffect = root.Add(new GUIEffect("hud.effect.freeze", new UiColor(120, 220, 255, 170), 80f));
        FireRateBoost = root.Add(new GUIEffect("hud.effect.firerate", new UiColor(255, 150, 40, 150), 60f));
        PowerBoost = root.Add(new GUIEffect("hud.effect.power", new UiColor(220, 60, 255, 150), 60f));
        GoldBoost = root.Add(new GUIEffect("hud.effect.gold", new UiColor(255, 205, 60, 150), 60f));
        AtomicBomb = root.Add(new GUIEffect("hud.effect.atomic", new UiColor(255, 250, 225, 230), 400f));
        AcidRain = root.Add(new GUIEffect("hud.effect.acid", new UiColor(140, 255, 80, 120), 60f));
        AddShiled = root.Add(new GUIEffect("hud.effect.shield", new UiColor(80, 150, 255, 170), 80f));
        EMPPerk = root.Add(new GUIEffect("hud.effect.emp", new UiColor(90, 230, 255, 190), 140f));
        return root;
    }

    private static Widget Banner(string english, string persian, UiColor color)
    {
        var text = new LanguageText(english, persian)
        {
            FontSize = UiPalette.TitleSize,
            Bold = true,
            Color = color,
            OutlineColor = new UiColor(0, 0, 0, 200),
            OutlineWidth = 4f,
            HorizontalAlignment = UiTextAlign.Center,
            RaycastTarget = false,
        };
        text.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1400f, 110f));
        text.Pivot = new Vector2(0.5f);
        return text;
    }
}
