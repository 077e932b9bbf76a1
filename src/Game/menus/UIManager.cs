using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;

namespace BoltBarrage.Game;

/// <summary>
/// The game-wide interface that outlives every scene: the dialog boxes, the toasts and the
/// settings window, and the choice of what pops up after a battle. When created it becomes the
/// game's dialog box service and the wallet's alerts.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Below this stage nothing pops up after a battle.</summary>
    public const int PopUpStage = 5;

    private static UIManager? mInstance;

    private int mMenuPlayed;
    private bool mRateOpen;
    private bool mSpecialOfferShow;

    /// <summary>The one instance: held, found in the loaded scenes, or made on a lasting object of its own.</summary>
    public static UIManager Instance => Existing ?? Create();

    /// <summary>The instance if there is one, without making one.</summary>
    public static UIManager? Existing
    {
        get
        {
            if (!IsHeld(mInstance))
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<UIManager>(includeInactive: true);
            }

            return mInstance;
        }
    }

    public UIDialogBoxManager DialogBox { get; } = new();

    public Alert Alerts { get; private set; } = null!;

    public UISettingWindow? SettingWindow { get; private set; }

    public UILanguageSelect? LanguageWindow { get; private set; }

    public UICreditWindow? CreditWindow { get; private set; }

    public UIRateUsWindow? RateWindow { get; private set; }

    /// <summary>Whether the rate-us question was opened in this run.</summary>
    public bool RateOpen => mRateOpen;

    /// <summary>Whether the special-offer window was opened after a battle in this run.</summary>
    public bool SpecialOfferShow => mSpecialOfferShow;

    /// <summary>Made at its first opening; it keeps the prices it read then.</summary>
    public UIEnergyWindow? EnergyWindow { get; private set; }

    private UIMarketConfirmWindow? mMarketConfirm;

    /// <summary>The local market's purchase screen, made when first asked for.</summary>
    public UIMarketConfirmWindow MarketConfirm => mMarketConfirm ??= new UIMarketConfirmWindow();

    /// <summary>Steps through the cards of each box opened; made at the first opening.</summary>
    public UILootBoxWindow? LootBoxWindow { get; private set; }

    /// <summary>Menu visits that reached the pop-up check (from stage 5 on) in this run.</summary>
    public int MenuPlayed => mMenuPlayed;

    /// <summary>Made when a check first finds a newer version.</summary>
    public UIUpdateWindow? UpdateWindow { get; private set; }

    public static UIManager Create()
    {
        var carrier = new GameObject(nameof(UIManager));
        GameObject.DontDestroyOnLoad(carrier);
        return carrier.AddComponent<UIManager>();
    }

    public static void ShowDialog(DialogType type, string EnText, string FaText, Action? okClickAction) =>
        Instance.DialogBox.Show(type, EnText, FaText, okClickAction);

    public void OpenSettingWindow()
    {
        SettingWindow ??= new UISettingWindow();
        SettingWindow.Open();
    }

    public void CloseSettingWindow() => SettingWindow?.CloseWindow();

    public void OpenLanguageWindow()
    {
        LanguageWindow ??= new UILanguageSelect();
        LanguageWindow.Open();
    }

    public void OpenCreditWindow()
    {
        CreditWindow ??= new UICreditWindow();
        CreditWindow.OpenWindow();
    }

    public void OpenRateWindow()
    {
        RateWindow ??= new UIRateUsWindow();
        RateWindow.Open();
    }

    /// <summary>Made at its first opening.</summary>
    public UiPromotionWindow? PromotionWindow { get; private set; }

    public void OpenPromotionWindow(Gift gift)
    {
        PromotionWindow ??= new UiPromotionWindow();
        PromotionWindow.Open(gift);
    }

    public void OpenEnergyWindow()
    {
        EnergyWindow ??= new UIEnergyWindow();
        EnergyWindow.Open();
    }

    /// <summary>
    /// After a battle, from stage 5 on: every visit but the first of the run offers the
    /// interstitial; when none shows, every third game played asks once a run whether the player
    /// likes the game, unless the player already rated or said no; then, unless that question is
    /// open, the special offer on sale pops up once a run while store purchases are available.
    /// </summary>
    public void CheckForAdsAndOtherContets()
    {
        if (GameServices.Player.Stage < PopUpStage)
        {
            return;
        }

        if (mMenuPlayed > 0 && GameManager.Instance?.ShowIntertialVideo() != true)
        {
            if (ShouldAskToRate(Player.Instance.GamePlayed, mRateOpen, UIRateUsWindow.Rated))
            {
                mRateOpen = true;
                OpenRateWindow();
            }

            if (RateWindow is not { IsOpen: true } && !mSpecialOfferShow && IAPManager.Instance?.IsIapAvailbale == true
                && SpecialOfferManager.Instance?.CurrentOffer is { } offer && MUIManager.Instance is { } menu)
            {
                mSpecialOfferShow = true;
                menu.OpenSpecialOfferWindow(offer);
            }
        }

        mMenuPlayed++;
    }

    /// <summary>Every third game played, once a run, and never again once the player rated or said no.</summary>
    public static bool ShouldAskToRate(int gamePlayed, bool openedThisRun, bool rated) =>
        gamePlayed != 0 && gamePlayed % 3 == 0 && !openedThisRun && !rated;

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }

        // Windows and toasts start tweens from clicks, inside the interface's input hook: the tween
        // system must be there before, since a hook added while the hooks run would break the frame.
        TweenSystem.Of(GameObject.Host ?? EngineHost.Current);
        GameServices.DialogBox = DialogBox;
        Alerts = GetComponent<Alert>() ?? GameObject.AddComponent<Alert>();
        LootBoxManager.OnLootBoxOpend += OnLootBoxOpend;
        VersionControler.OnUpdateChecked += OnUpdateChecked;
    }

    private void OnLootBoxOpend(LootBox box)
    {
        LootBoxWindow ??= new UILootBoxWindow();
        LootBoxWindow.Open(box);
    }

    protected override void OnDestroyed()
    {
        LootBoxManager.OnLootBoxOpend -= OnLootBoxOpend;
        LootBoxWindow?.CloseWindow();
        VersionControler.OnUpdateChecked -= OnUpdateChecked;
        UpdateWindow?.CloseWindow();
        DialogBox.CloseAll();
        CloseSettingWindow();
        LanguageWindow?.CloseWindow();
        CreditWindow?.CloseWindow();
        RateWindow?.CloseWindow();
        PromotionWindow?.CloseWindow();
        EnergyWindow?.CloseWindow();
        EnergyWindow?.Release();
        if (ReferenceEquals(GameServices.DialogBox, DialogBox))
        {
            GameServices.DialogBox = new LoggedDialogBox();
        }

        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private void OnUpdateChecked(bool check)
    {
        if (check)
        {
            UpdateWindow ??= new UIUpdateWindow();
            UpdateWindow.OpenWindow();
        }
    }

    private static bool IsHeld(UIManager? manager) =>
        manager is not null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull is not null;
}
