using System.Collections;
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The menu's interface: the header with the counters, the stage and the settings button, the five
/// panels and the footer that switches them, and the opening routine that pays out the last
/// battle's reward. Every handler it binds is unbound when it is destroyed, wherever the opening
/// routine was; a pay-out cut off then is finished at once and saved.
/// </summary>
public sealed partial class MUIManager : Component
{
    public const float HeaderHeight = 150f;
    public const float FooterHeight = 196f;
    public const float ClaimSpacing = 0.1f;
    public const float AfterClaimWait = 1.5f;
    public const string StageEnText = "STAGE ";
    public const string StageFaText = "مرحله ";

    private static MUIManager? mInstance;

    private readonly MUIFooterButton[] mToggles = new MUIFooterButton[5];
    private readonly MUIPanel[] mMenuPanels = new MUIPanel[5];
    private Panels mCurrentPanel = Panels.Home;
    private bool mInitialized;
    private bool mHandlersBound;
    private bool mRewardsUnsaved;
    private List<Reward>? mPendingRewards;
    private int mNextReward;
    private int mShownStage = -1;
    private GameManager? mStageSource;
    private bool mShownPersian;
    private ILanguageSetting? mLanguage;
    private IMenuEnergy? mEnergy;
    private MenuRewardPresentation? mPresentation;
    private UiCanvas? mCanvas;
    private MUIGunInfo? mGunInfo;
    private MUIPerkInfo? mPerkWindow;
    private UIQuestWindow? mQuestWindow;
    private UIAchivmentWindow? mAchivmentsWindow;
    private UIRewardWindow? mRewardWindow;
    private UILevelUpWindow? mLevelUpWindow;
    private MUIGiftCode? mGiftCodeWindow;

    /// <summary>The menu of the loaded scene, if any.</summary>
    public static MUIManager? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<MUIManager>();
            }

            return mInstance;
        }
    }

    public Widget View { get; private set; } = null!;

    /// <summary>"STAGE " or its Persian form, followed by the player's stage.</summary>
    public UiText LevelText { get; private set; } = null!;

    public UICurrencyCounter CoinCounter { get; private set; } = null!;

    public UICurrencyCounter GemCounter { get; private set; } = null!;

    public MUILevelBar LevelBar { get; private set; } = null!;

    public UIEnergyBar EnergyBar { get; private set; } = null!;

    public MenuButton SettingsButton { get; private set; } = null!;

    public MUIHomePanel HomePanel { get; private set; } = null!;

    public MenuButton PlayButton => HomePanel.PlayButton;

    public MenuRewardPresentation Presentation => mPresentation!;

    /// <summary>The big notices of rewards received outside a claim.</summary>
    public UIBigReward BigReward { get; private set; } = null!;

    /// <summary>The reward window, made when first asked for.</summary>
    public UIRewardWindow RewardWindow => mRewardWindow ??= new UIRewardWindow();

    /// <summary>The level-up window, made when first asked for.</summary>
    public UILevelUpWindow LevelUpWindow => mLevelUpWindow ??= new UILevelUpWindow();

    /// <summary>Opens the reward window with the bag; <paramref name="claimAction"/> runs first when it is claimed.</summary>
    public void OpenRewardWindow(RewardsBag reward, Action? claimAction, string? EnText = null, string? FaText = null) =>
        RewardWindow.OpenWindow(reward, claimAction, this, EnText, FaText);

    /// <summary>The gift-code window, made when first asked for.</summary>
    public MUIGiftCode GiftCodeWindow => mGiftCodeWindow ??= new MUIGiftCode();

    /// <summary>Opened by the settings window's gift-code button.</summary>
    public void OpenGiftCodeWindow() => GiftCodeWindow.Open(this);

    /// <summary>
    /// Where box icons fly: the home panel's box button, or the shop's footer button while another
    /// panel is open (engine screen pixels).
    /// </summary>
    public Vector3 LootBoxDestination()
    {
        Widget target = mCurrentPanel == Panels.Home ? HomePanel.LootBoxReward : mToggles[(int)Panels.Shop];
        return MenuStyle.ScreenPointOf(target);
    }

    public Panels CurrentPanel => mCurrentPanel;

    /// <summary>True once the opening routine has paid out and saved.</summary>
    public bool Initialized => mInitialized;

    public bool HandlersBound => mHandlersBound;

    public IReadOnlyList<MUIFooterButton> FooterButtons => mToggles;

    public IReadOnlyList<MUIPanel> MenuPanels => mMenuPanels;

    /// <summary>Runs the opening routine with the last battle's reward (none after a start or a language change).</summary>
    public Routine Initalize(IGameReward? reward) => StartRoutine(Initalizing(reward));

    /// <summary>
    /// The opening routine: the stage text, the handlers, the counters as they are, the home panel;
    /// then each reward of the battle is claimed flying from the middle of the screen, 0.1 s apart,
    /// and 1.5 s after the last the play button comes back and the game is saved.
    /// </summary>
    public IEnumerator Initalizing(IGameReward? reward)
    {
        RefreshStageText();
        BindHandlers();
        UpdateCoin(false);
        UpdateGems(false);
        UpdateLevelBar();
        RefreshEnergy();
        ChanagePanel(Panels.Home);
        WarBotManager.Instance?.CheckWarbotUpgradeAvailable();
        ShowDealBadges();
        OpenBackReward();

        if (reward is not null)
        {
            EnablePlayButton(false);
            mPendingRewards = TakeRewards(reward);
            mNextReward = 0;
            mRewardsUnsaved = mPendingRewards.Count > 0;
            var origin = mPresentation!.DropOrigin;
            while (mNextReward < mPendingRewards.Count)
            {
                mPendingRewards[mNextReward++].Claim(origin, withDrop: true);
                yield return Wait.RealSeconds(ClaimSpacing);
            }

            mPendingRewards = null;
            yield return Wait.RealSeconds(AfterClaimWait);
            EnablePlayButton(true);
            mRewardsUnsaved = false;
            GameManager.Instance?.SaveGame();
        }

        mInitialized = true;
        ClaimLevelUps();

        // The game-wide interface decides on pop-ups; a menu opened without one has none.
        UIManager.Existing?.CheckForAdsAndOtherContets();
    }

    public void ChanagePanel(Panels panel)
    {
        var index = (int)panel;
        if (index < 0 || index >= mMenuPanels.Length)
        {
            Log.ef("[MUIManager] No panel {0}", index);
            return;
        }

        mCurrentPanel = panel;
        SoundManager.PlayChangePage();
        BattleLinks.Analytics.SetDesignEvent(panel + "_Opened", string.Empty);
        mToggles[index].ChangeValue(true);
        for (var i = 0; i < mMenuPanels.Length; i++)
        {
            mMenuPanels[i].ChangeOpenOrClose(i == index);
        }

        for (var i = 0; i < mToggles.Length; i++)
        {
            if (i != index)
            {
                mToggles[i].ChangeValue(false);
            }
        }
    }

    public void OpenShopPanel() => ChanagePanel(Panels.Shop);

    /// <summary>Opens the information window of a warbot (made the first time it is needed).</summary>
    public void OpenWarbotInfo(WarBotData data)
    {
        WarbotInfo ??= new MUIWarbotInfoWindow();
        WarbotInfo.OpenWindow(data);
    }

    public MUIWarbotInfoWindow? WarbotInfo { get; private set; }

    public void OpenGadgetInfo(WidgetData data)
    {
        GadgetInfo ??= new MUIGadgetInfoWindow();
        GadgetInfo.OpenWindow(data);
    }

    public MUIGadgetInfoWindow? GadgetInfo { get; private set; }

    /// <summary>Opens the information window of a gun (made the first time it is needed).</summary>
    public void OpenGunInfo(Gun gun)
    {
        mGunInfo ??= new MUIGunInfo();
        mGunInfo.OpenInfoWindow(gun);
    }

    public MUIGunInfo? GunInfo => mGunInfo;

    /// <summary>The row of perk slots on the home panel.</summary>
    public MUIPerks PerkRow { get; private set; } = null!;

    public MUIPerkInfo? PerkWindow => mPerkWindow;

    /// <summary>Opens the perk window for a slot (made the first time it is needed).</summary>
    public void OpenPerkWindow(PerkSlot slot)
    {
        mPerkWindow ??= new MUIPerkInfo();
        mPerkWindow.Open(slot);
    }

    /// <summary>Puts a badge on a footer button; a request for the open panel is ignored.</summary>
    public void ShowNotificationInFooter(NotificationType type, Panels panel)
    {
        var index = (int)panel;
        if (panel == mCurrentPanel || index < 0 || index >= mToggles.Length)
        {
            return;
        }

        mToggles[index].ShowNotification(type);
    }

    public void Start_OnClick()
    {
        if (MainMenuManger.Instance?.StartGame() == true)
        {
            SoundManager.PlayStartGame();
            EnablePlayButton(false);
        }
    }

    public void Setting_Onclick() => UIManager.Instance.OpenSettingWindow();

    public void OpenEnergyWindow() => UIManager.Instance.OpenEnergyWindow();

    /// <summary>The quest window, made when first asked for.</summary>
    public UIQuestWindow QuestWindow => mQuestWindow ??= new UIQuestWindow();

    public bool IsQuestWindowOpen => mQuestWindow is { IsOpen: true };

    public void OpenQuestWindow() => QuestWindow.OpenWindow();

    /// <summary>The achievement window, made when first asked for.</summary>
    public UIAchivmentWindow AchivmentsWindow => mAchivmentsWindow ??= new UIAchivmentWindow();

    public void OpenAchvmentWindow() => AchivmentsWindow.OpenWindow();

    public void UpdateCoin(bool counting) => CoinCounter.Change(Player.Coins.Coins, counting);

    public void UpdateGems(bool counting) => GemCounter.Change(Player.Gems.GemAmount, counting);

    public void UpdateLevelBar() => LevelBar.Refresh();

    public void RefreshEnergy()
    {
        EnergyBar.Refresh();
        EnergyBar.Active = true;
        HomePanel.RefreshEnergyCost();
    }

    public void EnablePlayButton(bool enable) => PlayButton.Interactable = enable;

    /// <summary>Where a flying reward of the type lands, in engine screen pixels; the zero vector when it has no counter here.</summary>
    public Vector3 RewardPositon(RewardType reward)
    {
        Widget? target = reward switch
        {
            RewardType.Coin => CoinCounter.Icon,
            RewardType.Gem => GemCounter.Icon,
            RewardType.Star => LevelBar.Star,
            RewardType.Energy => EnergyBar.Icon,
            RewardType.QuestStar => IsQuestWindowOpen ? mQuestWindow!.StarIcon : null,
            _ => null,
        };
        if (target is null || mCanvas is null)
        {
            return Vector3.Zero;
        }

        mCanvas.EnsureLayout();
        var centre = target.Rect.Center * mCanvas.Scale;
        return new Vector3(centre.X, mCanvas.ScreenSize.Y - centre.Y, 0f);
    }

    /// <summary>An engine screen point (pixels, y up) as a canvas point (y down).</summary>
    public Vector2 ScreenToCanvas(Vector3 screen)
    {
        var canvas = mCanvas ?? Interface.Canvas;
        return new Vector2(screen.X, canvas.ScreenSize.Y - screen.Y) / canvas.Scale;
    }

    /// <summary>A flying reward landed: its counter shows the new amount.</summary>
    public void RewardsClaimAction(RewardType type, int intWorth)
    {
        switch (type)
        {
            case RewardType.Coin:
                UpdateCoin(true);
                break;
            case RewardType.Gem:
                UpdateGems(true);
                break;
            case RewardType.Star:
                UpdateLevelBar();
                break;
            case RewardType.Energy:
                RefreshEnergy();
                break;
        }
    }

    protected override void OnCreated()
    {
        mInstance = this;
        mCanvas = InterfaceService.Of(GameObject.Host ?? EngineHost.Current).Canvas;
        mCanvas.RightToLeft = GameServices.IsPersian;
        View = Build();

        // Flying rewards pass over the windows too: energy bought in the energy window flies from it to the header.
        var drops = View.GetChild(View.ChildCount - 1);
        drops.RemoveFromParent();
        var dropsCarrier = new GameObject("MenuDrops");
        dropsCarrier.Transform.SetParent(GameObject.Transform);
        var dropsView = dropsCarrier.AddComponent<UiView>();
        dropsView.Layer = UiLayer.Overlay;
        dropsView.View = drops;
        BigReward = drops.Add(new UIBigReward());
        mPresentation = new MenuRewardPresentation(this, drops, (GameObject.Host ?? EngineHost.Current).Random);
        var view = GameObject.GetComponent<UiView>() ?? GameObject.AddComponent<UiView>();
        view.View = View;
    }

    protected override void OnDestroyed()
    {
        // Cut off during the pay-out (a language reload, a scene change), the menu pays the rest
        // at once and saves: the battle's reward was handed over once and must not be lost.
        if (mPendingRewards is not null)
        {
            while (mNextReward < mPendingRewards.Count)
            {
                mPendingRewards[mNextReward++].Claim(Vector3.Zero, withDrop: false);
            }

            mPendingRewards = null;
        }

        // A reward window cut off while paying pays the rest at once.
        mRewardWindow?.TearDown();
        mLevelUpWindow?.TearDown();
        mSpecialOfferWindow?.CloseWindow();
        BigReward?.Clear();
        UnbindHandlers();
        mPerkWindow?.CloseWindow();
        mGiftCodeWindow?.CloseWindow();
        mQuestWindow?.CloseWindow();
        mAchivmentsWindow?.CloseWindow();
        mAchivmentsWindow?.Release();
        mPresentation?.CancelAll();
        if (mRewardsUnsaved)
        {
            mRewardsUnsaved = false;
            GameManager.Instance?.SaveGame();
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private static List<Reward> TakeRewards(IGameReward reward)
    {
        if (reward is IClaimableReward claimable)
        {
            return claimable.ClaimReward()?.Rewards ?? [];
        }

        Log.ef("[MUIManager] The last battle's reward {0} hands over no rewards", reward.GetType().Name);
        return [];
    }

    private void BindHandlers()
    {
        if (mHandlersBound)
        {
            return;
        }

        mHandlersBound = true;
        Player.OnCoinChanged += OnCoinChanged;
        Player.OnGemChanged += OnGemChanged;
        WarBotManager.OnWarbotUnlockAvailable += OnWarbotUnlockAvailable;
        WarBotManager.OnWarbotUpgardeOrEvolveAvalable += OnWarbotUpgardeOrEvolveAvalable;
        GunManager.OnUpgradeAvailable += OnUpgradeAvailable;
        mEnergy = MenuLinks.Energy;
        mEnergy.OnEnergyChanged += OnEnergyChanged;
        mEnergy.OnEnergyLow += OnEnergyLow;
        mLanguage = GameServices.Language;
        mLanguage.OnLanguageChanged += OnLanguageChanged;
        LevelUpManager.OnLevelUp += OnLevelUp;
        PerkRow.Init();
        HomePanel.BindLiveOps();
        RewardShowingManager.OnRewardShowCallBack += OnRewardShow;
        HomePanel.BindGadgets();
        ProgressionLinks.RewardPresentation = mPresentation!;
        mStageSource = GameManager.Instance;
        if (mStageSource is not null)
        {
            mStageSource.OnStageChanged += OnStageChanged;
        }
    }

    private void UnbindHandlers()
    {
        if (!mHandlersBound)
        {
            return;
        }

        mHandlersBound = false;
        Player.OnCoinChanged -= OnCoinChanged;
        Player.OnGemChanged -= OnGemChanged;
        WarBotManager.OnWarbotUnlockAvailable -= OnWarbotUnlockAvailable;
        WarBotManager.OnWarbotUpgardeOrEvolveAvalable -= OnWarbotUpgardeOrEvolveAvalable;
        GunManager.OnUpgradeAvailable -= OnUpgradeAvailable;
        LevelUpManager.OnLevelUp -= OnLevelUp;
        PerkRow.Unbind();
        HomePanel.ReleaseLiveOps();
        RewardShowingManager.OnRewardShowCallBack -= OnRewardShow;
        HomePanel.ReleaseGadgets();
        if (mStageSource is not null)
        {
            mStageSource.OnStageChanged -= OnStageChanged;
            mStageSource = null;
        }

        if (mEnergy is not null)
        {
            mEnergy.OnEnergyChanged -= OnEnergyChanged;
            mEnergy.OnEnergyLow -= OnEnergyLow;
            mEnergy = null;
        }

        if (mLanguage is not null)
        {
            mLanguage.OnLanguageChanged -= OnLanguageChanged;
            mLanguage = null;
        }

        if (ReferenceEquals(ProgressionLinks.RewardPresentation, mPresentation))
        {
            ProgressionLinks.RewardPresentation = RewardShowingManager.Presentation;
        }
    }

    private void OnRewardShow(string Image, string amount) => BigReward.Add(amount, Image);

    // Gains reach the counters with the flying icons; a spend shows at once.
    private void OnCoinChanged(Currency prevCredit, Currency newCredit)
    {
        if ((double)newCredit.Coins < (double)prevCredit.Coins)
        {
            UpdateCoin(true);
        }

        WarBotManager.Instance?.CheckWarbotUpgradeAvailable();
    }

    private void OnWarbotUnlockAvailable() => ShowNotificationInFooter(NotificationType.ReadyToUnlock, Panels.Warbots);

    private void OnWarbotUpgardeOrEvolveAvalable() => ShowNotificationInFooter(NotificationType.Upgrade, Panels.Warbots);

    private void OnUpgradeAvailable(Gun gun) =>
        ShowNotificationInFooter(gun.Locked ? NotificationType.ReadyToUnlock : NotificationType.Upgrade, Panels.Guns);

    private void OnGemChanged(Currency prevCredit, Currency newCredit)
    {
        if (newCredit.GemAmount < prevCredit.GemAmount)
        {
            UpdateGems(true);
        }
    }

    // Energy arriving as flying icons shows when they land; every other change (a spend, a refill
    // period ending) shows at once.
    private void OnEnergyChanged(int LastEnrgy, int CurrentEnergy)
    {
        if (CurrentEnergy < LastEnrgy || mPresentation is null || !mPresentation.IsFlying(RewardType.Energy))
        {
            RefreshEnergy();
        }
    }

    // The energy manager has shown its alert; the bar shakes and the window offers more.
    private void OnEnergyLow()
    {
        RefreshEnergy();
        EnergyBar.ShowAlert();
        OpenEnergyWindow();
    }

    // A level reached while the menu is up shows once the battle's pay-out is done.
    private void OnLevelUp(Reward reward)
    {
        if (mInitialized)
        {
            ClaimLevelUps();
        }
    }

    /// <summary>
    /// Shows the oldest waiting level-up in the level-up window, one at a time. It leaves the
    /// queue only when claimed, and the game saves once it is paid, so none is handed out twice
    /// or lost to a menu closed before the claim.
    /// </summary>
    private void ClaimLevelUps()
    {
        var levels = LevelUpManager.Instance;
        if (levels is null || levels.PendingLevelUps.Count == 0 || LevelUpWindow.IsOpen)
        {
            return;
        }

        PendingLevelUp? next = null;
        foreach (var pending in levels.PendingLevelUps)
        {
            next = pending;
            break;
        }

        LevelUpWindow.OnClaimFinished = OnLevelUpClaimed;
        LevelUpWindow.OpenWindow(next!, () => levels.TryTakePending(out _), this);
    }

    private void OnLevelUpClaimed()
    {
        GameManager.Instance?.SaveGame();
        ClaimLevelUps();
    }

    private void OnLanguageChanged(Language language)
    {
        if (mCanvas is not null)
        {
            mCanvas.RightToLeft = language == Language.Fa;
        }

        RefreshStageText();
    }

    // A stage chosen while the menu is open (the debug tools' stage buttons) shows at once, with its cost and boss mark.
    private void OnStageChanged(int currentSelected, int lastSelected)
    {
        RefreshStageText();
        HomePanel.RefreshStage();
    }

    private void RefreshStageText()
    {
        var stage = GameServices.Player.Stage;
        var persian = GameServices.IsPersian;
        if (stage == mShownStage && persian == mShownPersian)
        {
            return;
        }

        mShownStage = stage;
        mShownPersian = persian;
        LevelText.Text = (persian ? StageFaText : StageEnText) + stage.ToString(CultureInfo.InvariantCulture);
    }

    private void FooterButton_OnClick(Panels panel)
    {
        ChanagePanel(panel);
        mToggles[(int)panel].DontShow();
    }

    private Widget Build()
    {
        var root = new Widget { Name = "MainMenu", Id = "menu.root" };
        root.Stretch();
        root.Add(UiPalette.MakeBackdrop());

        var panels = root.Add(new Widget { Name = "Panels" });
        panels.Stretch(0f, HeaderHeight, 0f, FooterHeight);
        HomePanel = new MUIHomePanel(Start_OnClick);

        // The perk slots sit on the home panel beside the play button, on the start side.
        PerkRow = HomePanel.Add(new MUIPerks(OpenPerkWindow));
        PerkRow.Place(new Vector2(0f, 1f), new Vector2(24f, -86f), new Vector2(600f, 172f));
        PerkRow.Pivot = new Vector2(0f, 1f);
        PerkRow.MirrorInRightToLeft = true;
        PerkRow.Active = false;
        HomePanel.StartSideRow = PerkRow;
        mMenuPanels[(int)Panels.Shop] = new MUIShopPanel();
        mMenuPanels[(int)Panels.Gadgets] = new MUIGadgetPanel(() => this);
        mMenuPanels[(int)Panels.Home] = HomePanel;
        mMenuPanels[(int)Panels.Warbots] = new MUIWarbotPanel(() => this);
        mMenuPanels[(int)Panels.Guns] = new MUIGunPanel(() => this);
        foreach (var panel in mMenuPanels)
        {
            panels.Add(panel);
        }

        root.Add(BuildHeader());
        root.Add(BuildFooter());

        // Flying rewards pass over everything else of the menu.
        var drops = root.Add(new Widget { Name = "Drops" });
        drops.Stretch();
        return root;
    }

    /// <summary>The narrowest bar the header's pieces fit side by side on, in canvas units.</summary>
    public const float HeaderDesignWidth = 1920f;

    private Widget BuildHeader()
    {
        var header = new Widget { Id = "menu.header", Name = "Header" };
        header.AnchorMin = Vector2.Zero;
        header.AnchorMax = new Vector2(1f, 0f);
        header.Pivot = new Vector2(0.5f, 0f);
        header.Size = new Vector2(0f, HeaderHeight);

        var strip = header.Add(new UiImage { Name = "Strip", Color = new UiColor(6, 10, 20, 170), RaycastTarget = false });
        strip.Stretch();
        var edge = header.Add(new UiImage { Name = "Edge", Color = UiPalette.PanelEdge, RaycastTarget = false });
        edge.AnchorMin = new Vector2(0f, 1f);
        edge.AnchorMax = Vector2.One;
        edge.Pivot = new Vector2(0.5f, 1f);
        edge.Size = new Vector2(0f, 2f);

        // The pieces sit on a bar laid out for a wide screen, shrunk as a whole on a narrower one.
        var bar = header.Add(new FitToWidth(HeaderDesignWidth, HeaderHeight) { Name = "Bar" });

        LevelBar = bar.Add(new MUILevelBar());
        LevelBar.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(340f, 112f));
        LevelBar.Pivot = new Vector2(0f, 0.5f);

        EnergyBar = bar.Add(new UIEnergyBar());
        EnergyBar.Pressed = OpenEnergyWindow;
        EnergyBar.Place(new Vector2(0f, 0.5f), new Vector2(404f, 0f), new Vector2(300f, 84f));
        EnergyBar.Pivot = new Vector2(0f, 0.5f);

        var ribbon = bar.Add(new UiPanel
        {
            Id = "menu.stage.ribbon",
            Color = UiPalette.PanelRaised,
            CornerRadius = 44f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 4f,
            RaycastTarget = false,
        }.At(0.5f, 0.5f, Vector2.Zero, new Vector2(400f, 104f)));
        LevelText = ribbon.Add(new UiText
        {
            Id = "menu.stage",
            FontSize = 64f,
            MinFontSize = 36f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        });
        LevelText.Stretch(24f, 4f, 24f, 4f);

        SettingsButton = bar.Add(MenuStyle.IconButton("menu.settings", UiIcons.Gear, 104f, UiPalette.PanelRaised));
        SettingsButton.Place(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(104f, 104f));
        SettingsButton.Pivot = new Vector2(1f, 0.5f);
        SettingsButton.MirrorInRightToLeft = true;
        SettingsButton.Pressed = Setting_Onclick;

        GemCounter = bar.Add(new UICurrencyCounter(CurrencyType.Gem, "menu.gems", UiIcons.Gem, UiPalette.GemColor));
        GemCounter.Place(new Vector2(1f, 0.5f), new Vector2(-160f, 0f), new Vector2(270f, 84f));
        GemCounter.Pivot = new Vector2(1f, 0.5f);
        GemCounter.CountingSound = true;

        CoinCounter = bar.Add(new UICurrencyCounter(CurrencyType.Coin, "menu.coins", UiIcons.Coin, UiPalette.CoinColor));
        CoinCounter.Place(new Vector2(1f, 0.5f), new Vector2(-450f, 0f), new Vector2(290f, 84f));
        CoinCounter.Pivot = new Vector2(1f, 0.5f);
        CoinCounter.CountingSound = true;
        return header;
    }

    private Widget BuildFooter()
    {
        var footer = new Widget { Id = "menu.footer", Name = "Footer" };
        footer.AnchorMin = new Vector2(0f, 1f);
        footer.AnchorMax = Vector2.One;
        footer.Pivot = new Vector2(0.5f, 1f);
        footer.Size = new Vector2(0f, FooterHeight);

        var strip = footer.Add(new UiImage { Name = "Strip", Color = new UiColor(6, 10, 20, 200), RaycastTarget = false });
        strip.Stretch(0f, 30f, 0f, 0f);
        var edge = footer.Add(new UiImage { Name = "Edge", Color = UiPalette.PanelEdge, RaycastTarget = false });
        edge.AnchorMin = Vector2.Zero;
        edge.AnchorMax = new Vector2(1f, 0f);
        edge.Pivot = new Vector2(0.5f, 0f);
        edge.AnchoredPosition = new Vector2(0f, 30f);
        edge.Size = new Vector2(0f, 2f);

        var tabs = footer.Add(new UiHorizontalLayout
        {
            Name = "Tabs",
            Spacing = 18f,
            ControlChildWidth = true,
            ExpandChildren = true,
            ChildAlignment = UiAlignment.Bottom,
            MirrorInRightToLeft = true,
        });
        tabs.Stretch(24f, 40f, 24f, 16f);
        AddTab(tabs, Panels.Shop, UiIcons.Bag, "SHOP", "فروشگاه");
        AddTab(tabs, Panels.Gadgets, UiIcons.Chip, "GADGETS", "ابزارها");
        AddTab(tabs, Panels.Home, UiIcons.Shield, "HOME", "خانه");
        AddTab(tabs, Panels.Guns, UiIcons.Crosshair, "GUNS", "سلاح ها");
        AddTab(tabs, Panels.Warbots, UiIcons.Robot, "WARBOTS", "ربات ها");
        return footer;
    }

    private void AddTab(Widget tabs, Panels panel, string icon, string EnName, string FaName)
    {
        var button = tabs.Add(new MUIFooterButton(panel, icon, EnName, FaName));
        button.Pressed = () => FooterButton_OnClick(panel);
        mToggles[(int)panel] = button;
    }
}
