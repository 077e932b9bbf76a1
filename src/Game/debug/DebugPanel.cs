#if DEVELOPMENT_BUILD
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The makers' shortcuts in development builds: a collapsed button that opens a window of buttons
/// (stage, currencies, a loot box, an ad and a purchase test, hurting the base, the helpers, the
/// play tests), a gadget drop-down that hands the chosen gadget a card, and the frame-rate line.
/// It outlives scene changes; hiding it lasts until the next start.
/// </summary>
public sealed class DebugPanel : Component
{
    public const string CancelOption = "Cancel";
    public const string HideQuestionEn = "Are You Sure You Want To Hide Adebug Panel?";
    public const string HideQuestionFa = "آیا مایل به حذف دیباگ هستید؟";

    private static DebugPanel? sInstance;

    private readonly List<WidgetType> mDropDownTypes = [];
    private float mDeltaTime;
    private bool mHelpersActived;
    private bool mStageBound;
    private bool mDropDownFromManager;
    private bool mTutorialMarked;
    private GraphicQuality mQualityShown;
    private string mQualityName = string.Empty;
    private Widget mRoot = null!;
    private Widget mButtonHolder = null!;
    private string mFpsShown = string.Empty;

    public static DebugPanel? Instance => sInstance is { IsDestroyed: false } panel && panel.GameObject.Host == EngineHost.CurrentOrNull ? panel : null;

    public MenuButton DebugButton { get; private set; } = null!;

    public UiPanel ButtonWindow { get; private set; } = null!;

    public UiText FpsText { get; private set; } = null!;

    public UiDropdown WidgetDropDone { get; private set; } = null!;

    public UiText StageNumber { get; private set; } = null!;

    public UiText TestState { get; private set; } = null!;

    public WidgetType mWidgetType { get; private set; } = WidgetType.Health;

    public bool HelpersActived => mHelpersActived;

    /// <summary>Whether the panel is shown at all (hiding it asks first).</summary>
    public bool IsActived => mRoot.Active;

    public TestManager Tests { get; } = new();

    public void Hide_OnClick() =>
        GameServices.DialogBox.Show(DialogType.Question, HideQuestionEn, HideQuestionFa, () => mRoot.Active = false);

    public void ChangeStage_OnClick(bool IsDown)
    {
        if (Scenes.Game.IsActive())
        {
            Alert.Show("Unavailable In Game Play", "در بازی این کار امکان پذیر نیست", AlertType.Alert);
            return;
        }

        var manager = GameManager.Instance;
        if (manager is null)
        {
            return;
        }

        var stage = GameServices.Player.Stage + (IsDown ? -1 : 1);
        manager.ChangeStage(Math.Max(1, stage));
    }

    public void OpenWindow_OnClick()
    {
        ButtonWindow.Active = true;
        DebugButton.Active = false;
        GameServices.Ads.PrepareAdd(AdZoneType.Interstitial);
        ShowStage(GameServices.Player.Stage);
    }

    public void CloseWindow_OnClick()
    {
        ButtonWindow.Active = false;
        DebugButton.Active = true;
    }

    public void AddStar_OnClick(int amount) => new Reward(RewardType.Star, amount).Claim(MenuStyle.ScreenPointOf(ButtonWindow), withDrop: true);

    /// <summary>Buys the shop's test product through the build's market.</summary>
    public void IAP_Test()
    {
        if (ShopManager.Instance is { } shop)
        {
            shop.TestIap.Buy();
            return;
        }

        Log.df("[DebugPanel] No shop in this game: the test product cannot be bought");
        Alert.Show("No Shop: The Test Product Cannot Be Bought", "فروشگاه در دسترس نیست", AlertType.Alert);
    }

    /// <summary>
    /// Shows an interstitial when one is ready. An interstitial has no end of its own to report,
    /// so once it was shown the dialog says it played; a failure says it was cancelled.
    /// </summary>
    public void Add_Test()
    {
        var ads = GameServices.Ads;
        if (!ads.AdVideoAvailable(AdZoneType.Interstitial))
        {
            Alert.Show("Add Unavailable", "تبلیغ موجود نیست", AlertType.Alert);
            return;
        }

        var failed = false;
        ads.ShowAdd(AdZoneType.Interstitial, null, () => failed = true);
        if (failed)
        {
            GameServices.DialogBox.Show(DialogType.Dialog, "Add Canceled", "تبلیغ کنسل شد", null);
        }
        else
        {
            GameServices.DialogBox.Show(DialogType.Dialog, "Add Played", "تبلیغ پخش شد", null);
        }
    }

    /// <summary>Does nothing: kept for the layout of the window.</summary>
    public void Force_test()
    {
    }

    /// <summary>The gadget chosen in the drop-down receives one card; "Cancel" does nothing.</summary>
    public void ValueChange(int index)
    {
        if (index < 0 || index >= mDropDownTypes.Count)
        {
            return;
        }

        mWidgetType = mDropDownTypes[index];
        WidgetManager.Instance?.AddCardToWidget(mWidgetType, 1, false);
    }

    public void OpenLootBox_OnClick() => LootBoxManager.OpenBox(lootBoxType.Common);

    public void AddPerk_OnClick() => new Reward(RewardType.Energy, 3).Claim(MenuStyle.ScreenPointOf(ButtonWindow), withDrop: true);

    public void AddCoin_OnClick() =>
        new Reward(RewardType.Coin, ProgressionLinks.StageCoins.NormalStageCoin(GameServices.Player.Stage)).Claim(MenuStyle.ScreenPointOf(ButtonWindow), withDrop: true);

    /// <summary>Gems, as the button says (the worth is a gem count).</summary>
    public void AddGem_OnClick(int worth) => new Reward(RewardType.Gem, worth).Claim(MenuStyle.ScreenPointOf(ButtonWindow), withDrop: true);

    public void Attack_OnClick()
    {
        Alert.Show("You Attack Your Base :D", "حمله به خودت می کنی", AlertType.Alert);
        if (Scenes.Game.IsActive() && GamePlayManager.Instance is not null)
        {
            GamePlayManager.BaseGetDamage(new Number((double)GamePlayManager.HQHealth / 10d, 0), false);
        }
    }

    /// <summary>Toggles the battle-line markers, the statistics panel and the frame-rate line.</summary>
    public void ShowHelper_OnClick() => SetHelpers(!mHelpersActived);

    protected override void OnCreated()
    {
        sInstance = this;
        mRoot = new Widget { Id = "debug", Name = "DebugPanel" };
        mRoot.Stretch();
        mRoot.RaycastTarget = false;

        // The button sits in a holder that steps aside while a game window is open: the overlay draws
        // above every window, and the button must neither cover a window nor take its taps.
        mButtonHolder = mRoot.Add(new Widget { Id = "debug.button.holder", RaycastTarget = false });
        mButtonHolder.Stretch();
        DebugButton = mButtonHolder.Add(MenuStyle.Button("debug.open", new UiColor(120, 60, 160), "DEBUG", "دیباگ", new Vector2(220f, 90f), 40f));
        DebugButton.AnchorMin = DebugButton.AnchorMax = new Vector2(0f, 1f);
        DebugButton.Pivot = new Vector2(0f, 1f);
        DebugButton.AnchoredPosition = new Vector2(24f, -210f);
        DebugButton.Pressed = OpenWindow_OnClick;

        ButtonWindow = mRoot.Add(new UiPanel { Id = "debug.window", Color = new UiColor(16, 18, 30, 235), CornerRadius = 24f });
        ButtonWindow.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(1180f, 1000f));
        ButtonWindow.Pivot = new Vector2(1f, 0.5f);
        // The statistics panel keeps the start side in both languages; the window keeps clear of it.
        ButtonWindow.MirrorInRightToLeft = false;
        BuildWindow(ButtonWindow);
        ButtonWindow.Active = false;

        var view = GameObject.AddComponent<UiView>();
        view.Layer = UiLayer.Overlay;
        view.View = mRoot;
    }

    protected override void OnStart()
    {
        SetHelpers(false);
        GameManager.OnScensChanged += OnScensChanged;
        if (GameManager.Instance is { } manager)
        {
            mStageBound = true;
            manager.OnStageChanged += OnStageChanged;
        }

    }

    /// <summary>
    /// Development builds skip the tutorial: once the save has loaded, every phase is marked
    /// finished, and one already under way is finished too (its clock comes back).
    /// </summary>
    public bool MarkTutorialFinished()
    {
        if (!mRoot.Active || GameManager.Instance is not { GameStarted: true } || TutorialManager.Instance is not { } tutorial)
        {
            return false;
        }

        tutorial.mCurrenPhase?.Finish();
        foreach (var phase in tutorial.TutorialPhasesData.Values)
        {
            phase.SetPhaseFinish(true);
        }

        tutorial.PhaseFinished();
        return true;
    }

    protected override void OnDestroyed()
    {
        GameManager.OnScensChanged -= OnScensChanged;
        if (mStageBound && GameManager.Instance is { } manager)
        {
            manager.OnStageChanged -= OnStageChanged;
        }

        Tests.StopActiveTest();
        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    protected override void OnUpdate()
    {
        // The battle's perk bar stands at the bottom like a window and, on narrow screens, under the button.
        mButtonHolder.Active = InterfaceService.Of(GameObject.Host ?? EngineHost.Current).Canvas.Windows.Count == 0
            && GUIManager.Instance is not { PerkWindow.IsOpen: true };
        if (!mTutorialMarked)
        {
            mTutorialMarked = MarkTutorialFinished();
        }

        if (!ButtonWindow.Active)
        {
            return;
        }

        mDeltaTime += (Clock.UnscaledDeltaTime - mDeltaTime) * 0.1f;
        if (!FpsText.Active)
        {
            return;
        }

        var line = FpsLine(mDeltaTime, QualityName(ResolutionManager.CurrenGraphicQuality), Screen.Width, Screen.Height);
        if (!string.Equals(line, mFpsShown, StringComparison.Ordinal))
        {
            mFpsShown = line;
            FpsText.Text = line;
        }

        TestState.Text = Tests.ActiveTestCase is { } test ? "Running: " + test.GetType().Name : "No test running";
    }

    /// <summary>The frame-rate line: milliseconds per frame and frames per second, the quality and the screen size.</summary>
    public static string FpsLine(float deltaTime, string quality, int width, int height)
    {
        var ms = deltaTime * 1000f;
        var fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps)
            + " Graphic Quality = " + quality
            + " Screen Size =" + width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
    }

    // Cached: the line is rebuilt each frame the window is open, the quality's name need not be.
    private string QualityName(GraphicQuality quality)
    {
        if (quality != mQualityShown || mQualityName.Length == 0)
        {
            mQualityShown = quality;
            mQualityName = quality.ToString();
        }

        return mQualityName;
    }

    private void SetHelpers(bool on)
    {
        mHelpersActived = on;
        FpsText.Active = on;
        GameStat.Show(on && Scenes.Game.IsActive());
        EnemyManager.Instance?.ShowZones(on);
    }

    private void OnScensChanged(Scenes scene)
    {
        // The game manager comes after the panel: its stage event is joined at the first scene.
        if (!mStageBound && GameManager.Instance is { } manager)
        {
            mStageBound = true;
            manager.OnStageChanged += OnStageChanged;
        }

        if (!mDropDownFromManager)
        {
            FillDropDown();
        }

        ShowStage(GameServices.Player.Stage);
        if (scene == Scenes.Game)
        {
            EnemyManager.Instance?.ShowZones(mHelpersActived);
        }
    }

    private void OnStageChanged(int currentSelected, int lastSelected) => ShowStage(currentSelected);

    private void ShowStage(int stage) => StageNumber.Text = "Stage " + stage.ToString(CultureInfo.InvariantCulture);

    private void BuildWindow(UiPanel window)
    {
        var top = window.Add(new UiHorizontalLayout { Name = "Top", Spacing = 16f, ChildAlignment = UiAlignment.Center });
        top.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(-48f, 96f));
        top.AnchorMin = new Vector2(0f, 0f);
        top.AnchorMax = new Vector2(1f, 0f);
        top.Pivot = new Vector2(0.5f, 0f);
        top.Add(Button("debug.stage.down", "STAGE -", () => ChangeStage_OnClick(true), new Vector2(220f, 88f)));
        StageNumber = top.Add(new UiText("Stage 1") { Id = "debug.stage", FontSize = 44f, Bold = true, Color = UiColor.White, HorizontalAlignment = UiTextAlign.Center, Size = new Vector2(260f, 88f), Direction = UiTextDirection.LeftToRight });
        top.Add(Button("debug.stage.up", "STAGE +", () => ChangeStage_OnClick(false), new Vector2(220f, 88f)));
        top.Add(Button("debug.hide", "HIDE", Hide_OnClick, new Vector2(170f, 88f), UiPalette.Danger));
        top.Add(Button("debug.close", "CLOSE", CloseWindow_OnClick, new Vector2(170f, 88f), UiPalette.Danger));

        var grid = window.Add(new UiGridLayout { Name = "Buttons", CellSize = new Vector2(360f, 90f), Spacing = new Vector2(16f, 14f), ColumnCount = 3 });
        grid.Place(new Vector2(0.5f, 0f), new Vector2(0f, 136f), new Vector2(1112f, 650f));
        grid.Pivot = new Vector2(0.5f, 0f);
        grid.Add(Button("debug.star.100", "+100 STARS", () => AddStar_OnClick(100)));
        grid.Add(Button("debug.star.1000", "+1000 STARS", () => AddStar_OnClick(1000)));
        grid.Add(Button("debug.coin", "+STAGE COINS", AddCoin_OnClick));
        grid.Add(Button("debug.gem.100", "+100 GEMS", () => AddGem_OnClick(100)));
        grid.Add(Button("debug.gem.1000", "+1000 GEMS", () => AddGem_OnClick(1000)));
        grid.Add(Button("debug.energy", "+3 ENERGY", AddPerk_OnClick));
        grid.Add(Button("debug.lootbox", "OPEN BOX", OpenLootBox_OnClick));
        grid.Add(Button("debug.iap", "IAP TEST", IAP_Test));
        grid.Add(Button("debug.ad", "AD TEST", Add_Test));
        grid.Add(Button("debug.attack", "ATTACK BASE", Attack_OnClick));
        grid.Add(Button("debug.helpers", "HELPERS", ShowHelper_OnClick));
        grid.Add(Button("debug.force", "FORCE TEST", Force_test));
        grid.Add(Button("debug.test.play", "PLAY TEST", () => Tests.StartTest(new PlayTest()), null, UiPalette.Confirm));
        grid.Add(Button("debug.test.fast", "FAST FORWARD", () => Tests.StartTest(new FastForwrdTest()), null, UiPalette.Confirm));
        grid.Add(Button("debug.test.aim", "AUTO AIM", () => Tests.StartTest(new AutoAimingTest()), null, UiPalette.Confirm));
        grid.Add(Button("debug.test.stop", "STOP TEST", Tests.StopActiveTest, null, UiPalette.Danger));

        WidgetDropDone = window.Add(new UiDropdown { Id = "debug.gadgets", Size = new Vector2(560f, 88f) });
        WidgetDropDone.Place(new Vector2(0f, 0f), new Vector2(34f, 796f), new Vector2(560f, 88f));
        WidgetDropDone.Pivot = Vector2.Zero;
        FillDropDown();
        WidgetDropDone.OnValueChanged += ValueChange;

        TestState = window.Add(new UiText("No test running") { Id = "debug.test.state", FontSize = 34f, Color = UiPalette.TextMuted, Direction = UiTextDirection.LeftToRight });
        TestState.Place(new Vector2(0f, 0f), new Vector2(620f, 796f), new Vector2(520f, 88f));
        TestState.Pivot = Vector2.Zero;

        FpsText = window.Add(new UiText { Id = "debug.fps", FontSize = 34f, Color = UiColor.White, AutoShrink = true, Direction = UiTextDirection.LeftToRight });
        FpsText.Place(new Vector2(0f, 0f), new Vector2(34f, 900f), new Vector2(1112f, 80f));
        FpsText.Pivot = Vector2.Zero;
    }

    // The gadget manager's order once it is there (the panel starts before it), else the enumeration's.
    private void FillDropDown()
    {
        mDropDownTypes.Clear();
        mDropDownFromManager = WidgetManager.Instance is not null;
        var options = new List<string>();
        foreach (var type in GadgetOrder())
        {
            mDropDownTypes.Add(type);
            options.Add(type.ToString());
        }

        options.Add(CancelOption);
        WidgetDropDone.SetOptions(options);
        WidgetDropDone.SetValueWithoutNotify(options.Count - 1);
    }

    // The gadget manager's order (its data list), or the enumeration's when there is no manager.
    private static IEnumerable<WidgetType> GadgetOrder()
    {
        if (WidgetManager.Instance is { } manager)
        {
            foreach (var data in manager.WidgetsData)
            {
                yield return data.Type;
            }

            yield break;
        }

        foreach (var type in Enum.GetValues<WidgetType>())
        {
            yield return type;
        }
    }

    private static MenuButton Button(string id, string text, Action action, Vector2? size = null, UiColor? color = null)
    {
        var button = MenuStyle.Button(id, color ?? new UiColor(60, 70, 110), text, text, size ?? new Vector2(360f, 92f), 36f);
        button.Pressed = action;
        return button;
    }
}

/// <summary>Starts the development tools: the debug panel, the statistics panel and the recorder.</summary>
public static class DebugTools
{
    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var carrier = new GameObject("DebugTools");
        GameObject.DontDestroyOnLoad(carrier);
        carrier.AddComponent<GameStat>();
        carrier.AddComponent<DebugPanel>();
        _ = StatSaver.Instance;
    }
}
#endif
