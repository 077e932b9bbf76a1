using System.Runtime.CompilerServices;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

public delegate void GameStartedCallBack();

public delegate void ScensChangedCallBack(Scenes scenes);

public delegate void StageChangedCallBack(int currentSelected, int lastSelected);

/// <summary>
/// The one component that lives for the whole run. It starts in the login scene, loads the save
/// into every data client and announces <see cref="OnGameStarted"/>; it decides when the game
/// saves, keeps the selected stage and the last battle's reward, times the interstitial ads and
/// asks before the back key ends the game.
/// </summary>
/// <remarks>
/// Components that need the loaded data subscribe to <see cref="OnGameStarted"/> when they start,
/// so in the login scene they are made before the game manager. Nothing is saved before the save
/// was loaded: a save made earlier would put the defaults on top of the player's progress.
/// </remarks>
public sealed class GameManager : Component
{
    public const int DefaultSaveDataQuota = DataStore.DefaultSnapshotQuota;

    internal const string ExitQuestionEn = "ARE YOU SURE TO EXIT?";
    internal const string ExitQuestionFa = "آیا مایل به خروج هستید؟";

    private const int ReturnReminderMinutes = 10080;
    private const int OfflineCoinReminderMinutes = 4320;
    private const string ReturnTitleEn = "🔫Bolt Barrage🔫";
    private const string ReturnTextEn = " 📦💰⚡Get back and claim your reward📦💰⚡";
    private const string ReturnTitleFa = "🔫بارانتیر🔫";
    private const string ReturnTextFa = " 📦💰⚡ کلی جایزه در انتظار شماست 📦💰⚡";
    private const string CoinTitleEn = "💰💰 Coin";
    private const string CoinTitleFa = "💰💰 سکه ";
    private const string CoinTextEn = "🔥🔥Your reach max coin capacity🔥🔥";
    private const string CoinTextFa = "مخزن سکه شما پر شده است🔥🔥";
    internal const string NotSavingEn = "YOUR PROGRESS IS NOT BEING SAVED: THE GAME'S DATA FOLDER CANNOT BE WRITTEN.";
    internal const string NotSavingFa = "پیشرفت شما ذخیره نمی‌شود: پوشه‌ی داده‌های بازی قابل نوشتن نیست.";

    private static readonly PerHost<StrongBox<ScensChangedCallBack?>> sScensChanged = new(static () => new());
    private static GameManager? mInstance;

    private float mTimeForVideo = 360f;
    private float mElapsedTime;
    private DataStore? mDataStore;
    private IStageData? mSelectedStage;
    private IGameReward? mLastReward;
    private IAdService? mAds;
    private bool mGameStarted;
    private bool mSavingNoticeShown;

    /// <summary>Raised once, when the save has been loaded into every client.</summary>
    public event GameStartedCallBack? OnGameStarted;

    /// <summary>Raised when the selected stage changes (also when the menu selects the same one again).</summary>
    public event StageChangedCallBack? OnStageChanged;

    /// <summary>Raised when a scene announces itself with <see cref="ChangeScene"/>.</summary>
    public static event ScensChangedCallBack? OnScensChanged
    {
        add => sScensChanged.Value.Value += value;
        remove => sScensChanged.Value.Value -= value;
    }

    /// <summary>The game manager of the running host: the one held, else the first found in the loaded scenes.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (!IsHeld(mInstance))
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<GameManager>();
            }

            return mInstance;
        }
    }

    /// <summary>The save store of the game manager, if there is one.</summary>
    public static DataStore? DataStore => Instance?.mDataStore;

    /// <summary>How many snapshots are kept; a value below 1 is refused at start and the default is kept.</summary>
    public int SaveDataQuota { get; set; } = DefaultSaveDataQuota;

    /// <summary>Least seconds between two interstitial ads.</summary>
    public float TimeForVideo
    {
        get => mTimeForVideo;
        set => mTimeForVideo = value;
    }

    /// <summary>True once the save was loaded and <see cref="OnGameStarted"/> raised.</summary>
    public bool GameStarted => mGameStarted;

    public IStageData? SelectedStage => mSelectedStage;

    public IGameReward? LastReward => mLastReward;

    /// <summary>The base's health: (200 + added health) × (1 + health factor), rounded half to even.</summary>
    public Number HQHealth
    {
        get
        {
            var added = (double)BonuseStatManager.Amount(BonusStatType.AditionalHealth);
            var factor = (double)BonuseStatManager.Amount(BonusStatType.HealthAmplifire);
            var health = (added + 200.0) * (factor + 1.0);
            return new Number(Math.Round(health, MidpointRounding.ToEven), 0);
        }
    }

    /// <summary>Selects a stage: the player's stage becomes it and a new stage is generated for it.</summary>
    public void ChangeStage(int StageNumber)
    {
        var player = GameServices.Player;
        var lastSelected = player.Stage;
        player.Stage = StageNumber;
        mSelectedStage = GameServices.Stages.DataOfStage(StageNumber);
        OnStageChanged?.Invoke(StageNumber, lastSelected);
    }

    /// <summary>Hands over the last battle's reward once; later calls give none until the next battle ends.</summary>
    public IGameReward? ClaimReward()
    {
        var reward = mLastReward;
        mLastReward = null;
        return reward;
    }

    /// <summary>Each scene announces itself when it starts: the battle saves first, the menu selects the stage again.</summary>
    public void ChangeScene(Scenes scene)
    {
        if (scene == Scenes.Game)
        {
            SaveGame();
        }
        else if (scene == Scenes.MainMenu)
        {
            ChangeStage(GameServices.Player.Stage);
        }

        sScensChanged.Value.Value?.Invoke(scene);
    }

    /// <summary>The battle is over: report it, select the next stage after a win, keep the reward and go to the menu.</summary>
    public void EndGame(IGameReward reward, bool IsWin)
    {
        var stage = GameServices.Player.Stage;
        GameServices.Analytics.SetProgressEvent(IsWin, stage);
        if (IsWin)
        {
            ChangeStage(stage + 1);
        }

        mLastReward = reward;
        Scenes.MainMenu.Load(loadAsync: true, hasLoading: true);
    }

    /// <summary>Writes a snapshot, once the save was loaded and when there is a store.</summary>
    public void SaveGame()
    {
        if (mDataStore is not null && mGameStarted)
        {
            mDataStore.Save();
            NoticeSavingProblem();
        }
    }

    /// <summary>Shows an interstitial when more than <see cref="TimeForVideo"/> seconds passed since the last ad and one is ready.</summary>
    public bool ShowIntertialVideo()
    {
        var ads = GameServices.Ads;
        if (mElapsedTime > mTimeForVideo && ads.AdVideoAvailable(AdZoneType.Interstitial))
        {
            mElapsedTime = 0f;
            ads.ShowAdd(AdZoneType.Interstitial, null, null);
            return true;
        }

        return false;
    }

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }
    }

    protected override void OnStart()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        mDataStore = GameObject.FindObjectOfType<DataStore>();

        var quota = SaveDataQuota;
        if (quota <= 0)
        {
            Log.ef("[GameManager] SaveDataQuota {0} refused: at least one snapshot must be kept; keeping {1}", quota, DefaultSaveDataQuota);
            quota = DefaultSaveDataQuota;
            SaveDataQuota = quota;
        }

        mAds = GameServices.Ads;
        mAds.OnVideoWatched += OnVideoWatched;
        GameServices.VersionCheck.CheckForUpdate(GameServices.Market.CurrentMarketName);

        if (mDataStore is null)
        {
            Log.e("[GameManager] No save store in the scenes: the game starts from defaults and is not saved");
            DataLoaded();
            return;
        }

        mDataStore.SnapshotQuota = quota;
        mDataStore.PopulateSnapshots();
        mDataStore.OnSnapshotsPopulated += SelectSnapshot;
    }

    protected override void OnUpdate()
    {
        mElapsedTime += Clock.DeltaTime;
        var input = GameObject.Host!.Input;
        if (input.BackPressed || (input.KeysPressed & InputKeys.Escape) != 0)
        {
            Back();
        }
    }

    /// <summary>
    /// The back key closes the window on top (settings, a dialog, the exit question itself), so a
    /// second press answers the question with no; with no window open it asks whether to quit.
    /// </summary>
    private void Back()
    {
        var windows = InterfaceService.Of(GameObject.Host!).Canvas.Windows;
        if (windows.Top is { } top)
        {
            if (top is UIWindow { ClosesOnBack: true } window)
            {
                window.CloseWindow();
            }
            else if (top is not UIWindow)
            {
                windows.Close(top);
            }

            return;
        }

        GameServices.DialogBox.Show(DialogType.Question, ExitQuestionEn, ExitQuestionFa, QuitGame);
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (Scenes.Login.IsActive())
        {
            return;
        }

        if (hasFocus)
        {
            // Another run may have saved meanwhile; save on top of what is there now.
            mDataStore?.PopulateSnapshots();
        }

        SaveGame();
    }

    protected override void OnQuit()
    {
        SaveGame();
        var offlineCoins = GameServices.OfflineCoins;
        if (offlineCoins.OfflineCoinLevel > 1)
        {
            var persian = GameServices.IsPersian;
            var coins = Number.ToString(offlineCoins.GetOfflineGold(OfflineCoinReminderMinutes));
            GameServices.Notifications.SendNotification(
                persian ? CoinTitleFa : CoinTitleEn,
                coins + (persian ? CoinTextFa : CoinTextEn),
                OfflineCoinReminderMinutes);
        }
    }

    protected override void OnDestroyed()
    {
        if (mAds is not null)
        {
            mAds.OnVideoWatched -= OnVideoWatched;
            mAds = null;
        }

        if (mDataStore is not null)
        {
            mDataStore.OnSnapshotsPopulated -= SelectSnapshot;
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private void SelectSnapshot()
    {
        if (mGameStarted || mDataStore is null)
        {
            return;
        }

        var chosen = mDataStore.ChooseSnapshot(SaveDataQuota);
        mDataStore.Load(chosen, startupAfterLoad: true);
        DataLoaded();
    }

    private void DataLoaded()
    {
        if (GameServices.Player.Stage > 3)
        {
            var persian = GameServices.IsPersian;
            GameServices.Notifications.SendNotification(
                persian ? ReturnTitleFa : ReturnTitleEn,
                persian ? ReturnTextFa : ReturnTextEn,
                ReturnReminderMinutes);
        }

        mGameStarted = true;
        OnGameStarted?.Invoke();
        NoticeSavingProblem();
    }

    /// <summary>Tells the player once per run that nothing is kept; the log says why.</summary>
    private void NoticeSavingProblem()
    {
        if (mSavingNoticeShown || mDataStore?.SavingProblem is null)
        {
            return;
        }

        mSavingNoticeShown = true;
        GameServices.DialogBox.Show(DialogType.Dialog, NotSavingEn, NotSavingFa, null);
    }

    private void OnVideoWatched(AdZoneType type) => mElapsedTime = 0f;

    private void QuitGame() => (GameObject.Host ?? EngineHost.Current).Quit();

    private static bool IsHeld(GameManager? manager) =>
        manager is not null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;
}
