using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The battle's interface and its hub: the header, the opening, the perk bar, the last-chance
/// offer and the end menu. It follows the battle controller's events and the wallet's gems,
/// shows the crosshair only while the stage is played, and receives the coins and gems that kills
/// drop. Everything it binds is unbound, and every window it opened is closed, when it goes.
/// </summary>
public sealed class GUIManager : Component
{
    private static GUIManager? mInstance;

    private readonly Action mShowDefeat;
    private GUIRewardDrops? mDrops;
    private UiCanvas? mCanvas;
    private ILanguageSetting? mLanguage;
    private bool mHandlersBound;
    private bool mPlayedOnce;
    private bool mSawState;
    private bool mCountersDirty;
    private GameReward? mReward;

    public GUIManager() => mShowDefeat = ShowDefeat;

    /// <summary>The HUD of the running battle, if any.</summary>
    public static GUIManager? Instance => IsHeld(mInstance) ? mInstance : null;

    public Widget View { get; private set; } = null!;

    public GUIHeader Header { get; private set; } = null!;

    public GUIStartOverlay StartOverlay { get; private set; } = null!;

    public GUIPerkWindow PerkWindow { get; private set; } = null!;

    /// <summary>The pop-up speaker and its portrait and speech bubble.</summary>
    public CharacterIncoming Speaker { get; private set; } = null!;

    public GUICharacterIncoming SpeakerView { get; private set; } = null!;

    public GUILastChance LastChnaceWindow { get; private set; } = null!;

    public GUIEndGameMenu EndWindow { get; private set; } = null!;

    /// <summary>The guns' crosshair (or the stand-in that hides the crosshair's widget).</summary>
    public static IGUITarget Target => HudLinks.Target;

    public GUIRewardDrops RewardDrops => mDrops!;

    public bool HandlersBound => mHandlersBound;

    /// <summary>Makes the HUD on an object of its own in the active scene.</summary>
    public static GUIManager Create() => new GameObject(nameof(GUIManager)).AddComponent<GUIManager>();

    /// <summary>Where a dropped reward flies to, in engine screen pixels (y up); the zero vector when it has no counter here.</summary>
    public Vector3 RewardPositon(RewardType type)
    {
        Widget? target = type switch
        {
            RewardType.Coin => Header.CoinCounter.Icon,
            RewardType.Gem => Header.GemCounter.Icon,
            _ => null,
        };
        if (target == null || mCanvas == null || !target.IsActiveInHierarchy || target.Canvas != mCanvas)
        {
            return Vector3.Zero;
        }

        mCanvas.EnsureLayout();
        var centre = target.Rect.Center * mCanvas.Scale;
        return new Vector3(centre.X, mCanvas.ScreenSize.Y - centre.Y, 0f);
    }

    /// <summary>The coin counter counts to the battle's coins.</summary>
    public void UpdateCoin()
    {
        var battle = GamePlayManager.Instance;
        if (battle != null)
        {
            Header.UpdateCoins(battle.RewardOfGame.CoinValue);
        }
    }

    /// <summary>The gem counter counts to the player's gems and those the battle has paid.</summary>
    public void UpdateGem()
    {
        var battle = GamePlayManager.Instance;
        Header.UpdateGems(Player.Gems.GemAmount + (battle?.RewardOfGame.Gem ?? 0));
    }

    /// <summary>
    /// A dropped reward arrived: its counter is brought up to date after the frame's work, since the
    /// battle books a kill's pay only after its drop has started.
    /// </summary>
    public void RewardsClaimAction(RewardType type)
    {
        if (type is RewardType.Coin or RewardType.Gem)
        {
            mCountersDirty = true;
        }
    }

    /// <summary>The perk bar is open exactly while the perks are shown.</summary>
    public void ShowPauseWindow(GameState state)
    {
        if (state == GameState.ShowPerks)
        {
            PerkWindow.OpenWindow();
        }
        else
        {
            PerkWindow.CloseWindow();
        }
    }

    protected override void OnCreated()
    {
        if (!IsHeld(mInstance))
        {
            mInstance = this;
        }

        var host = GameObject.Host ?? EngineHost.Current;
        mCanvas = InterfaceService.Of(host).Canvas;
        mCanvas.RightToLeft = GameServices.IsPersian;
        View = Build(out var drops);
        mDrops = new GUIRewardDrops(this, drops);
        var view = GameObject.GetComponent<UiView>() ?? GameObject.AddComponent<UiView>();
        view.View = View;

        // Bound when made, not when started: the battle enters its first state when it starts,
        // which may come before this component's own start.
        BindHandlers();
    }

    protected override void OnStart()
    {
        var battle = GamePlayManager.Instance;
        if (battle == null)
        {
            return;
        }

        Header.UpdateHealthBar(battle.BaseCurrentHealth);
        Header.HealthSlider.SetAtOnce(Header.TargetFill);
        Header.UpdateCoins(battle.RewardOfGame.Coin, counting: false);
        if (!mSawState && battle.StageDatas != null)
        {
            OnGamePlayStateChange(battle.CurrentGameState, battle.RewardOfGame);
        }
    }

    protected override void OnLateUpdate()
    {
        if (mCountersDirty)
        {
            mCountersDirty = false;
            UpdateCoin();
            UpdateGem();
        }
    }

    protected override void OnDestroyed()
    {
        UnbindHandlers();
        mDrops?.CancelAll();
        Header.CloseQuestion();
        LastChnaceWindow.Close();
        EndWindow.CloseWindow();
        PerkWindow.CloseWindow();
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private void BindHandlers()
    {
        if (mHandlersBound)
        {
            return;
        }

        mHandlersBound = true;
        Player.OnGemChanged += OnGemChanged;
        GamePlayManager.OnBaseHealthChanged += OnBaseHealthChanged;
        GamePlayManager.OnSheildChanged += OnSheildChanged;
        GamePlayManager.OnGamePlayStateChange += OnGamePlayStateChange;
        mLanguage = GameServices.Language;
        mLanguage.OnLanguageChanged += OnLanguageChanged;
        ProgressionLinks.RewardPresentation = mDrops!;
        PerkWindow.PerkBar.Bind();

        Header.UpdateSheild(GamePlayManager.Instance?.Sheild ?? 0);
        Header.UpdateGems(Player.Gems.GemAmount, counting: false);
    }

    private void UnbindHandlers()
    {
        if (!mHandlersBound)
        {
            return;
        }

        mHandlersBound = false;
        Player.OnGemChanged -= OnGemChanged;
        GamePlayManager.OnBaseHealthChanged -= OnBaseHealthChanged;
        GamePlayManager.OnSheildChanged -= OnSheildChanged;
        GamePlayManager.OnGamePlayStateChange -= OnGamePlayStateChange;
        PerkWindow.PerkBar.Unbind();
        if (mLanguage != null)
        {
            mLanguage.OnLanguageChanged -= OnLanguageChanged;
            mLanguage = null;
        }

        if (ReferenceEquals(ProgressionLinks.RewardPresentation, mDrops))
        {
            ProgressionLinks.RewardPresentation = RewardShowingManager.Presentation;
        }
    }

    // Spending shows at once; gems won arrive with their drop.
    private void OnGemChanged(Currency prevCredit, Currency newCredit)
    {
        LastChnaceWindow.ShowAffordable();
        if (newCredit.GemAmount < prevCredit.GemAmount)
        {
            UpdateGem();
        }
    }

    private void OnBaseHealthChanged(Number currentHealth, Number lastHealth) => Header.UpdateHealthBar(currentHealth);

    private void OnSheildChanged(int currentSheild, int lastSheild) => Header.UpdateSheild(currentSheild);

    private void OnGamePlayStateChange(GameState state, GameReward rewrd)
    {
        mSawState = true;
        mReward = rewrd;
        Header.Showquit(GUIHeader.MayQuit(state));
        HudLinks.ShowTarget(state == GameState.Play);

        switch (state)
        {
            case GameState.Start:
                StartOverlay.ShowReady();
                break;
            case GameState.Play:
                if (!mPlayedOnce)
                {
                    mPlayedOnce = true;
                    StartOverlay.ShowGo();
                }

                break;
            case GameState.Win:
            case GameState.Quit:
                StartOverlay.Hide();
                UpdateCoin();
                EndWindow.ShowState(state, rewrd);
                break;
            case GameState.Loss:
                StartOverlay.Hide();
                if (GamePlayManager.Instance?.LastChanceUsed ?? true)
                {
                    ShowDefeat();
                }
                else
                {
                    LastChnaceWindow.Open(mShowDefeat);
                }

                break;
        }

        ShowPauseWindow(state);
    }

    private void ShowDefeat()
    {
        var reward = mReward ?? GamePlayManager.Instance?.RewardOfGame;
        if (reward != null)
        {
            EndWindow.ShowState(GameState.Loss, reward);
        }
    }

    private void OnLanguageChanged(Language language)
    {
        if (mCanvas != null)
        {
            mCanvas.RightToLeft = language == Language.Fa;
        }
    }

    private Widget Build(out Widget drops)
    {
        var root = new Widget { Name = "BattleHud", Id = "hud.root" };
        root.Stretch();

        StartOverlay = root.Add(new GUIStartOverlay());
        PerkWindow = root.Add(new GUIPerkWindow());
        Speaker = GameObject.GetComponent<CharacterIncoming>() ?? GameObject.AddComponent<CharacterIncoming>();
        SpeakerView = root.Add(new GUICharacterIncoming(Speaker));
        Header = root.Add(new GUIHeader());

        // Drops fly over everything else of the HUD; the windows stay above them.
        drops = root.Add(new Widget { Name = "Drops" });
        drops.Stretch();

        LastChnaceWindow = new GUILastChance();
        EndWindow = new GUIEndGameMenu();
        return root;
    }

    private static bool IsHeld(GUIManager? manager) =>
        manager != null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull != null;
}
