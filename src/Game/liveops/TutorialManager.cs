using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

public enum TutrialPhase
{
    Welcome = 0,
    Shooting = 1,
    UpgradMG = 2,
    GamePlayPerks = 3,
    BuyNewGun = 4,
    PerkPanel = 5,
    GadgetUpgrade = 6,
}

public delegate void TuteralPhaseFinished(TutrialPhase phase);

/// <summary>What a step does for the player when its highlighted control is tapped.</summary>
public enum TutorialStepAction
{
    None,
    StartGame,
    OpenGunsPanel,
    UpgradeMainGun,
    OpenHomePanel,
    BuyMiniGunner,
    OpenPerkSlot,
    ClosePerkInfo,
    OpenGadgetsPanel,
    OpenAllDamageInfo,
    UpgradeGadget,
    CloseGadgetInfo,
}

/// <summary>The steps' actions: every step not listed here waits for a tap anywhere.</summary>
public static class TutorialsAction
{
    public static TutorialStepAction ReturnMyAction(TutrialPhase phase, int step) => (phase, step) switch
    {
        (TutrialPhase.Welcome, 1) => TutorialStepAction.StartGame,
        (TutrialPhase.UpgradMG, 1) => TutorialStepAction.OpenGunsPanel,
        (TutrialPhase.UpgradMG, 2) => TutorialStepAction.UpgradeMainGun,
        (TutrialPhase.UpgradMG, 3) => TutorialStepAction.OpenHomePanel,
        (TutrialPhase.UpgradMG, 4) => TutorialStepAction.StartGame,
        (TutrialPhase.BuyNewGun, 1) => TutorialStepAction.OpenGunsPanel,
        (TutrialPhase.BuyNewGun, 2) => TutorialStepAction.BuyMiniGunner,
        // The perk window has to be open for its close to be taught.
        (TutrialPhase.PerkPanel, 1) => TutorialStepAction.OpenPerkSlot,
        (TutrialPhase.PerkPanel, 3) => TutorialStepAction.ClosePerkInfo,
        (TutrialPhase.GadgetUpgrade, 0) => TutorialStepAction.OpenGadgetsPanel,
        (TutrialPhase.GadgetUpgrade, 1) => TutorialStepAction.OpenAllDamageInfo,
        (TutrialPhase.GadgetUpgrade, 2) => TutorialStepAction.UpgradeGadget,
        (TutrialPhase.GadgetUpgrade, 3) => TutorialStepAction.CloseGadgetInfo,
        _ => TutorialStepAction.None,
    };

    /// <summary>How many steps a phase must have so that every action of its table has a step.</summary>
    public static int StepsNeeded(TutrialPhase phase) => phase switch
    {
        TutrialPhase.Welcome => 2,
        TutrialPhase.UpgradMG => 5,
        TutrialPhase.BuyNewGun => 3,
        TutrialPhase.PerkPanel => 4,
        TutrialPhase.GadgetUpgrade => 4,
        _ => 1,
    };
}

/// <summary>One step of a phase.</summary>
public sealed class TutorialData
{
    public string EnDialog { get; init; } = string.Empty;

    public string FaDialog { get; init; } = string.Empty;

    /// <summary>Widget id of the control the highlight sits on; empty for none.</summary>
    public string Target { get; init; } = string.Empty;

    public string animationClip { get; init; } = "Pulse";

    public TutorialStepAction Functonality { get; private set; }

    public TutrialPhase Phase { get; private set; }

    public int Index { get; private set; }

    public void SetData(int index, TutrialPhase phase)
    {
        Index = index;
        Phase = phase;
        Functonality = TutorialsAction.ReturnMyAction(phase, index);
    }
}

/// <summary>
/// One phase at run time. A phase pausing the game holds the bonus time factor at 0 from its first
/// step until it finishes or is cut short (<see cref="Abort"/>), and always gives it back.
/// </summary>
public sealed class TutorialPhase
{
    private readonly TutorialManager mManager;

    public TutorialPhase(TutorialManager manager, TutorialPhaseRecord record)
    {
        mManager = manager;
        Phase = record.Phase;
        GamePaused = record.GamePaused;
        datas = record.Steps;
    }

    public TutrialPhase Phase { get; }

    public bool GamePaused { get; }

    public IReadOnlyList<TutorialData> datas { get; }

    public int mCurrentStep { get; private set; } = -1;

    public bool mStarted { get; private set; }

    public bool mFinished { get; private set; }

    public TutorialPhase StartPhase()
    {
        if (mStarted)
        {
            return this;
        }

        mStarted = true;
        mCurrentStep = 0;
        if (GamePaused)
        {
            TimeConroler.ChangeTimeScaleBonus(0f);
        }

        ShowStep();
        return this;
    }

    public void CheckForNext()
    {
        if (mCurrentStep + 1 < datas.Count)
        {
            mCurrentStep++;
            ShowStep();
            return;
        }

        Finish();
        mManager.PhaseFinished();
    }

    public void Finish()
    {
        RestoreClock();
        SetPhaseFinish(true);
    }

    /// <summary>Cut short by another phase or a scene change: the clock comes back, the phase stays unfinished.</summary>
    public void Abort()
    {
        RestoreClock();
        mCurrentStep = -1;
    }

    public void SetPhaseFinish(bool finish) => mFinished = finish;

    private void RestoreClock()
    {
        if (GamePaused && mCurrentStep >= 0)
        {
            TimeConroler.ChangeTimeScaleBonus(1f);
        }
    }

    private void ShowStep()
    {
        var step = datas[mCurrentStep];
        step.SetData(mCurrentStep, Phase);
        mManager.StartAToturial(step, GamePaused);
    }
}

/// <summary>
/// Leads a new player through the phases. Lives for the whole run; a finished phase is saved
/// under its name (1) and never shown again; an unfinished one starts from its first step at its
/// next trigger. At most one phase runs; a phase already started in this run is not restarted.
/// </summary>
public sealed class TutorialManager : Component, IDataClient
{
    public const string ObjectName = "TutorialManager";

    private static readonly PerHost<Holder> sHolder = new(static () => new Holder());
    private readonly Dictionary<TutrialPhase, TutorialPhase> mPhases = [];
    private bool mSubscribed;
    private bool mActing;
    private TutrialPhase? mOffered;
    private Scenes mScene = Scenes.InInitializer;

    public static event TuteralPhaseFinished? OnTutorialFinished
    {
        add => sHolder.Value.Finished += value;
        remove => sHolder.Value.Finished -= value;
    }

    public static TutorialManager? Instance => sHolder.Value.Manager;

    /// <summary>
    /// False in this host: triggers start nothing. Tests of other parts switch it off so the overlay
    /// does not take their taps; a new host starts with it on.
    /// </summary>
    public static bool PhasesEnabled
    {
        get => sHolder.Value.Enabled;
        set => sHolder.Value.Enabled = value;
    }

    /// <summary>The authored phases; the shipped ones unless a test sets others before start.</summary>
    public TutorialContent Content { get; set; } = TutorialContent.Shipped;

    public IReadOnlyDictionary<TutrialPhase, TutorialPhase> TutorialPhasesData => mPhases;

    public TutorialPhase? mCurrenPhase { get; private set; }

    /// <summary>The overlay, made when the first step is shown.</summary>
    public Tutorial? Overlay { get; private set; }

    protected override void OnCreated()
    {
        sHolder.Value.Manager = this;
        Build();
    }

    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager is not null)
        {
            manager.OnGameStarted += OnGameStarted;
            if (manager.GameStarted)
            {
                OnGameStarted();
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.OnGameStarted -= OnGameStarted;
        }

        if (mSubscribed)
        {
            GameManager.OnScensChanged -= OnScensChanged;
            GunManager.OnUpgradeAvailable -= OnUpgradeAvailable;
            GamePlayManager.OnGamePlayStateChange -= OnGamePlayStateChange;
        }

        Overlay?.RemoveFromParent();
    }

    public void StartPhase(TutrialPhase tutrialPhase)
    {
        if (!sHolder.Value.Enabled)
        {
            return;
        }

        if (!mPhases.TryGetValue(tutrialPhase, out var phase))
        {
            Log.ef("[TutorialManager] No phase record for {0}; nothing started", tutrialPhase);
            return;
        }

        if (phase.mFinished || phase.mStarted)
        {
            return;
        }

        // A paused phase that gives way gives the clock back first.
        mCurrenPhase?.Abort();
        mCurrenPhase = phase;
        phase.StartPhase();
    }

    public void TutorialPassed() => mCurrenPhase?.CheckForNext();

    /// <summary>
    /// For the loot-box window's close: the gadget phase while <c>AllDamage</c> is still at level 0
    /// and the gadgets panel is open to the player (before that the lesson would unlock a gadget
    /// through a locked panel).
    /// </summary>
    public void CheckGadgetUpgradeTutorial()
    {
        if (!WidgetManager.IsLocked && WidgetManager.Instance?.GetWidgetData(WidgetType.AllDamage) is { Level: 0 })
        {
            Offer(TutrialPhase.GadgetUpgrade);
        }
    }

    /// <summary>For the home panel's opening: the perk panel phase once perks are unlocked.</summary>
    public void Check_PerkPanelTutorial()
    {
        if (!PerkManager.IsLock)
        {
            Offer(TutrialPhase.PerkPanel);
        }
    }

    /// <summary>
    /// The menu's offers (a gun, the perk panel, a gadget) start their phase only in the menu and
    /// only while no phase runs: a step's own action (an upgrade changing the coins, the home panel
    /// opening) must not cut the lesson it belongs to. An offer passed over comes again at its next
    /// trigger. An accepted one waits until no window is open (a level-up or a reward window
    /// would stand between the lesson and the controls it points at).
    /// </summary>
    private void Offer(TutrialPhase phase)
    {
        if (mScene != Scenes.MainMenu || mCurrenPhase is not null || mActing || mOffered is not null || !sHolder.Value.Enabled)
        {
            return;
        }

        if (mPhases.TryGetValue(phase, out var record) && !record.mFinished && !record.mStarted)
        {
            mOffered = phase;
        }
    }

    /// <summary>The menu offer waiting for the windows to close, if any.</summary>
    public TutrialPhase? OfferedPhase => mOffered;

    protected override void OnUpdate()
    {
        if (mOffered is not { } phase)
        {
            return;
        }

        if (mScene != Scenes.MainMenu || mCurrenPhase is not null)
        {
            mOffered = null;
            return;
        }

        if (InterfaceService.Of(GameObject.Host ?? EngineHost.Current).Canvas.Windows.Count > 0)
        {
            return;
        }

        mOffered = null;
        StartPhase(phase);
    }

    public void StartAToturial(TutorialData data, bool paused)
    {
        if (Overlay is null)
        {
            Overlay = new Tutorial(this);
            InterfaceService.Of(GameObject.Host ?? EngineHost.Current).Canvas.Overlay.Add(Overlay);
        }

        Overlay.SetData(data, paused);
    }

    public void PhaseFinished()
    {
        var phase = mCurrenPhase;
        mCurrenPhase = null;

        // Also when finished from outside (the development build's skip), not by its last tap.
        Overlay?.Hide();
        if (phase is not null)
        {
            sHolder.Value.Finished?.Invoke(phase.Phase);
        }
    }

    /// <summary>Raised with every step action run, before it acts.</summary>
    public event Action<TutorialStepAction>? OnActionRun;

    /// <summary>Runs the action of a step whose highlighted control was tapped.</summary>
    public void RunAction(TutorialStepAction action)
    {
        OnActionRun?.Invoke(action);
        mActing = true;
        try
        {
            Act(action);
        }
        finally
        {
            mActing = false;
        }
    }

    private void Act(TutorialStepAction action)
    {
        var menu = MUIManager.Instance;
        switch (action)
        {
            case TutorialStepAction.None:
                break;
            case TutorialStepAction.StartGame:
                MUIManager.Instance?.Start_OnClick();
                break;
            case TutorialStepAction.OpenGunsPanel:
                MUIManager.Instance?.ChanagePanel(Panels.Guns);
                break;
            case TutorialStepAction.OpenHomePanel:
                MUIManager.Instance?.ChanagePanel(Panels.Home);
                break;
            case TutorialStepAction.UpgradeMainGun:
                PressGunCard(GunType.MG);
                break;
            case TutorialStepAction.BuyMiniGunner:
                PressGunCard(GunType.MiniGunner);
                break;
            case TutorialStepAction.OpenPerkSlot:
                OpenFirstPerkSlot(menu);
                break;
            case TutorialStepAction.ClosePerkInfo:
                menu?.PerkWindow?.CloseWindow();
                break;
            case TutorialStepAction.OpenGadgetsPanel:
                menu?.ChanagePanel(Panels.Gadgets);
                break;
            case TutorialStepAction.OpenAllDamageInfo:
                if (menu is not null && WidgetManager.Instance?.GetWidgetData(WidgetType.AllDamage) is { } hand)
                {
                    menu.OpenGadgetInfo(hand);
                }

                break;
            case TutorialStepAction.UpgradeGadget:
                // The window's own button: the cards, the coins and the alerts are the usual ones.
                menu?.GadgetInfo?.Upgrade_OnClick();
                break;
            case TutorialStepAction.CloseGadgetInfo:
                menu?.GadgetInfo?.CloseWindow();
                break;
        }
    }

    // The first open slot's own button, as the player's tap would press it (it also clears its badge).
    private void OpenFirstPerkSlot(MUIManager? menu)
    {
        var slots = PerkSlotManager.Instance?.Slots ?? [];
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].IsLocked)
            {
                continue;
            }

            var canvas = InterfaceService.Of(GameObject.Host ?? EngineHost.Current).Canvas;
            if (canvas.FindById("menu.perks.slot." + i.ToString(CultureInfo.InvariantCulture)) is MenuButton button)
            {
                button.Press();
            }
            else
            {
                menu?.OpenPerkWindow(slots[i]);
            }

            return;
        }

        Log.ef("[TutorialManager] No open perk slot to show");
    }

    // The card's own button does the buying, so the price, the stars and the checks are the usual ones.
    private void PressGunCard(GunType type)
    {
        var canvas = InterfaceService.Of(GameObject.Host ?? EngineHost.Current).Canvas;
        if (canvas.FindById("menu.guns.card." + type) is MUIGunCard card)
        {
            card.Upgrade_OnClick();
        }
        else
        {
            Log.ef("[TutorialManager] No gun card of {0} to press", type);
        }
    }

    public void LoadDefaults()
    {
        foreach (var phase in mPhases.Values)
        {
            phase.SetPhaseFinish(false);
        }
    }

    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LoadDefaults();
        foreach (var key in data.Keys)
        {
            if (!Enum.TryParse<TutrialPhase>(key, ignoreCase: false, out var named) || !mPhases.TryGetValue(named, out var phase) || !Enum.IsDefined(named) || key != named.ToString())
            {
                Log.ef("[TutorialManager] Saved key \"{0}\" names no phase; ignored", key);
                continue;
            }

            if (SavedValues.TryReadInt(data, ObjectName, key, out var value))
            {
                phase.SetPhaseFinish(value == 1);
            }
        }
    }

    public void SaveData(ref Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var phase in mPhases.Values)
        {
            data[phase.Phase.ToString()] = phase.mFinished ? 1 : 0;
        }
    }

    public void Startup()
    {
    }

    private void Build()
    {
        mPhases.Clear();
        foreach (var record in Content.Phases)
        {
            mPhases[record.Phase] = new TutorialPhase(this, record);
        }
    }

    /// <summary>Replaces the authored phases (tests); only before any phase has started.</summary>
    public void UseContent(TutorialContent content)
    {
        Content = content;
        Build();
    }

    private void OnGameStarted()
    {
        if (mSubscribed)
        {
            return;
        }

        mSubscribed = true;
        GameManager.OnScensChanged += OnScensChanged;
        GunManager.OnUpgradeAvailable += OnUpgradeAvailable;
    }

    /// <summary>A gun's next level became affordable: only the menu offers the gun phases.</summary>
    internal void OnUpgradeAvailable(Gun gun)
    {
        if (gun is null)
        {
            return;
        }

        if (gun.typeOfGun == GunType.MG)
        {
            Offer(TutrialPhase.UpgradMG);
        }
        else if (gun.typeOfGun == GunType.MiniGunner && gun.Locked)
        {
            Offer(TutrialPhase.BuyNewGun);
        }
    }

    // The menu checks its guns while it is built, before it announces itself; what is affordable
    // on arrival is looked at again once it is the menu.
    private static void CheckGunsOnArrival()
    {
        var guns = GunCollection.Existing;
        guns?.GetGunWithType(GunType.MG)?.CheckForUpgarde();
        guns?.GetGunWithType(GunType.MiniGunner)?.CheckForUpgarde();
    }

    internal void OnScensChanged(Scenes scenes)
    {
        mScene = scenes;
        // A scene change cuts the running phase: its overlay and its hold on the clock go with the scene.
        if (mCurrenPhase is { } running && !running.mFinished)
        {
            running.Abort();
            mCurrenPhase = null;
            Overlay?.Hide();
        }

        if (scenes == Scenes.Game)
        {
            GamePlayManager.OnGamePlayStateChange -= OnGamePlayStateChange;
            GamePlayManager.OnGamePlayStateChange += OnGamePlayStateChange;
            if (GameServices.Player.Stage == 1)
            {
                StartPhase(TutrialPhase.Shooting);
            }

            return;
        }

        GamePlayManager.OnGamePlayStateChange -= OnGamePlayStateChange;
        if (scenes != Scenes.MainMenu)
        {
            return;
        }

        if (Player.Instance.GamePlayed <= 1)
        {
            StartPhase(TutrialPhase.Welcome);
        }

        if (mCurrenPhase is null)
        {
            CheckGunsOnArrival();
        }
    }

    private void OnGamePlayStateChange(GameState state, GameReward rewrd)
    {
        if (state == GameState.ShowPerks)
        {
            StartPhase(TutrialPhase.GamePlayPerks);
        }
    }

    private sealed class Holder
    {
        public TutorialManager? Manager { get; set; }

        public TuteralPhaseFinished? Finished { get; set; }

        public bool Enabled { get; set; } = true;
    }
}

/// <summary>
/// The tutorial's overlay, above everything: the dialog in the current language, the highlight
/// over the control to press, a catcher of taps (the highlight alone takes them on action steps), the pause and
/// talking indicators. Taps count only from half a second after the talking has stopped.
/// </summary>
public sealed class Tutorial : Widget
{
    public const float WordSeconds = 0.1f;
    public const float ReadySeconds = 0.5f;

    private static readonly UiColor CatcherDim = new(0, 0, 0, 90);
    private static readonly UiColor CatcherClear = new(0, 0, 0, 0);

    private readonly TutorialManager mManager;
    private int mWordsLeft;
    private float mTimer;
    private bool mTalking;
    private float mPulse;
    private bool mScrolled;

    public Tutorial(TutorialManager manager)
    {
        mManager = manager;
        Id = "tutorial";
        Name = nameof(Tutorial);
        Stretch();
        RaycastTarget = false;

        SkipOverLay = Add(new UiButton { Id = "tutorial.skip", Name = "SkipOverLay", Color = CatcherDim });
        SkipOverLay.Stretch();
        SkipOverLay.OnClick += On_Click;

        HighLight = Add(new UiButton
        {
            Id = "tutorial.highlight",
            Name = "HighLight",
            // Clear inside: the control shows through as it is.
            Color = new UiColor(255, 255, 255, 0),

            // White: the controls it points at are often the accent colour themselves.
            OutlineColor = UiColor.White,
            OutlineWidth = 8f,
            CornerRadius = 24f,
        });
        HighLight.OnClick += HighLight_OnClick;

        Box = Add(new UiPanel { Name = "Dialog", Color = new UiColor(10, 14, 28, 230), CornerRadius = 30f, OutlineColor = UiPalette.Accent, OutlineWidth = 4f, RaycastTarget = false });
        EnText = Box.Add(new UiText { Id = "tutorial.en", Name = "EnText", FontSize = 50f, Color = UiPalette.Text, HorizontalAlignment = UiTextAlign.Left, RaycastTarget = false });
        EnText.Stretch(150f, 20f, 40f, 20f);
        EnText.Wrap = true;
        EnText.AutoShrink = true;
        EnText.MinFontSize = 34f;
        FaText = Box.Add(new UiText { Id = "tutorial.fa", Name = "FaText", FontSize = 50f, Color = UiPalette.Text, HorizontalAlignment = UiTextAlign.Right, RaycastTarget = false });
        FaText.Stretch(40f, 20f, 150f, 20f);
        FaText.Wrap = true;
        FaText.AutoShrink = true;
        FaText.MinFontSize = 34f;
        MouseObject = Box.Add(new UiImage { Id = "tutorial.talking", Name = "MouseObject", Color = UiPalette.Accent, CornerRadius = 30f, RaycastTarget = false });
        MouseObject.Place(new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(60f, 60f));
        PauseObject = Box.Add(new UiText { Id = "tutorial.paused", Name = "PauseObject", Text = "II", FontSize = 80f, Bold = true, Color = UiPalette.Accent, RaycastTarget = false });
        PlaceBox(atBottom: false);
        Active = false;
    }

    public UiButton SkipOverLay { get; }

    public UiButton HighLight { get; }

    public UiPanel Box { get; }

    /// <summary>The dialog sits low on the screen while the control to press is where it would sit up top.</summary>
    public bool BoxAtBottom { get; private set; }

    public UiText EnText { get; }

    public UiText FaText { get; }

    public UiImage MouseObject { get; }

    public UiText PauseObject { get; }

    public TutorialStepAction mAction { get; private set; }

    public TutorialData? mData { get; private set; }

    public bool mSkipReady { get; private set; }

    protected override bool NeedsTick => true;

    public void SetData(TutorialData data, bool paused)
    {
        ArgumentNullException.ThrowIfNull(data);
        mData = data;
        PauseObject.Active = paused;
        mSkipReady = false;
        mAction = data.Functonality;
        // The catcher stays over the screen on action steps too, clear there, so the highlighted
        // control is the only one a tap reaches (a settings window opened under the lesson hid it).
        SkipOverLay.Active = true;
        SkipOverLay.Color = mAction == TutorialStepAction.None ? CatcherDim : CatcherClear;
        var persian = GameServices.IsPersian;
        EnText.Active = !persian;
        FaText.Active = persian;
        EnText.Text = data.EnDialog;
        FaText.Text = data.FaDialog;
        Active = true;
        mPulse = 0f;
        mScrolled = false;
        PlaceBox(atBottom: false);
        PlaceHighlight();

        // Talking: the indicator toggles once per word of the shown text.
        mWordsLeft = (persian ? data.FaDialog : data.EnDialog).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Length;
        mTalking = true;
        mTimer = 0f;
        MouseObject.Active = true;
    }

    public void On_Click()
    {
        // On action steps the catcher only swallows the tap; the highlight alone moves those on.
        if (mSkipReady && mAction == TutorialStepAction.None)
        {
            Skip();
        }
    }

    public void HighLight_OnClick()
    {
        if (!mSkipReady)
        {
            return;
        }

        var action = mAction;
        mAction = TutorialStepAction.None;
        var phase = mManager.mCurrenPhase;
        mManager.RunAction(action);

        // Only the step's own phase moves on; one the action cut short is gone already.
        if (ReferenceEquals(mManager.mCurrenPhase, phase))
        {
            Skip();
        }
    }

    public void Skip()
    {
        mSkipReady = false;
        Hide();
        mManager.TutorialPassed();
    }

    public void Hide()
    {
        Active = false;
        PauseObject.Active = false;
        MouseObject.Active = false;
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        mPulse += unscaledDeltaTime;
        PlaceHighlight();
        if (mSkipReady)
        {
            return;
        }

        mTimer += unscaledDeltaTime;
        if (mTalking)
        {
            while (mTimer >= WordSeconds && mWordsLeft > 0)
            {
                mTimer -= WordSeconds;
                mWordsLeft--;
                MouseObject.Active = !MouseObject.Active;
            }

            if (mWordsLeft == 0)
            {
                mTalking = false;
                MouseObject.Active = false;
            }

            return;
        }

        if (mTimer >= ReadySeconds)
        {
            mSkipReady = true;
        }
    }

    private static readonly Vector2 BoxSize = new(1500f, 220f);

    // Over the header or over the footer: the middle of the screen, where most controls are, stays clear.
    private const float BoxInset = 30f;

    // A control further down a list (a gun bought with gems, a gadget not owned yet) is brought into sight.
    private static void ScrollIntoView(Widget target)
    {
        for (var parent = target.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent is not UiScrollView scroll)
            {
                continue;
            }

            const float Margin = 40f;
            var view = scroll.Viewport.Rect;
            var rect = target.Rect;
            var shift = rect.Bottom + Margin > view.Bottom ? rect.Bottom + Margin - view.Bottom
                : rect.Y - Margin < view.Y ? rect.Y - Margin - view.Y
                : 0f;
            if (shift != 0f)
            {
                scroll.ScrollOffset += new Vector2(0f, shift);
            }

            return;
        }
    }

    private static float Covered(UiRect target, UiRect box)
    {
        var shared = target.Intersect(box);
        return shared.IsEmpty ? 0f : shared.Width * shared.Height;
    }

    private void PlaceBox(bool atBottom)
    {
        BoxAtBottom = atBottom;
        Box.Place(new Vector2(0.5f, atBottom ? 1f : 0f), new Vector2(0f, atBottom ? -BoxInset : BoxInset), BoxSize);

        // The pause sign hangs on the side of the dialog that faces the middle.
        PauseObject.Place(new Vector2(0.5f, atBottom ? 0f : 1f), new Vector2(0f, atBottom ? -105f : 105f), new Vector2(120f, 100f));
    }

    private void PlaceHighlight()
    {
        var target = mData is { Target.Length: > 0 } && Canvas is { } canvas ? canvas.FindById(mData.Target) : null;
        if (target is null || !target.IsActiveInHierarchy)
        {
            // An action step whose control is not on screen (a hidden button, a panel not built)
            // takes its tap on the dialog instead, so the lesson never stands stuck.
            target = mAction != TutorialStepAction.None ? Box : null;
        }

        var swipe = mData?.animationClip == "Swipe";
        if (target is null && swipe)
        {
            // A drag lesson before its control shows (the crosshair under "get ready") still
            // shows the drag, in the middle of the screen where the crosshair comes.
            PlaceFrame(new UiRect(Rect.X + (Rect.Width * 0.5f) - 70f, Rect.Y + (Rect.Height * 0.5f) - 70f, 140f, 140f), swipe);
            return;
        }

        if (target is null)
        {
            HighLight.Active = false;
            return;
        }

        if (!ReferenceEquals(target, Box))
        {
            if (!mScrolled && !target.Rect.IsEmpty)
            {
                mScrolled = true;
                ScrollIntoView(target);
            }

            // Never over the control it points at.
            var left = Rect.X + ((Rect.Width - BoxSize.X) * 0.5f);
            var top = new UiRect(left, Rect.Y + BoxInset, BoxSize.X, BoxSize.Y);
            var bottom = new UiRect(left, Rect.Bottom - BoxInset - BoxSize.Y, BoxSize.X, BoxSize.Y);
            PlaceBox(Covered(target.Rect, top) > Covered(target.Rect, bottom));
        }

        PlaceFrame(target.Rect, swipe);
    }

    private void PlaceFrame(UiRect rect, bool swipe)
    {
        // Always clear of the control's own edge, so it never blends into it.
        var grow = swipe ? 14f : 22f + (10f * MathF.Sin(mPulse * 6f));

        // A swipe slides the frame to and fro, the way the finger is to drag.
        var slide = swipe ? 70f * MathF.Sin(mPulse * 2.5f) : 0f;
        HighLight.Active = true;
        HighLight.Place(Vector2.Zero, new Vector2(rect.X - grow + slide, rect.Y - grow), new Vector2(rect.Width + (2 * grow), rect.Height + (2 * grow)));
        HighLight.Pivot = Vector2.Zero;
    }
}
