using System.Collections;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public delegate void GamePlayStateChangeCallBack(GameState state, GameReward rewrd);

public delegate void BaseHealthChangeCallBack(Number currentHealth, Number lastHealth);

public delegate void SheildChangeCallBack(int currentSheild, int lastSheild);

public delegate void BaseHealedCallBack(Number healAmount, bool IsItHPReg);

public delegate void BossIncomingCallBack();

/// <summary>
/// Runs one battle in the game scene: walks it through its states, holds the base's health and
/// shields, applies the battle-wide boosts, releases the stage's enemies to the enemy manager,
/// grants the one revival, collects what the battle pays and hands it to the game manager when the
/// player leaves. Everything else in the battle reads its state and listens to its events.
/// </summary>
/// <remarks>
/// A battle that has ended stays ended: from <see cref="GameState.Win"/> and
/// <see cref="GameState.Quit"/> no state can be entered, and from <see cref="GameState.Loss"/> only
/// the revival returns to <see cref="GameState.Play"/>. A win counts only while the stage is being
/// played after its release, so neither the opening nor a lost battle can turn into one.
/// </remarks>
public sealed class GamePlayManager : Component
{
    private static GamePlayManager? sInstance;

    /// <summary>Where the stage's foreground is placed; enemy shots aim near it.</summary>
    public Transform? ForGroundPos;

    /// <summary>Where the stage's background is placed.</summary>
    public Transform? BackGroundPos;

    /// <summary>Whether the guns have been told to shoot.</summary>
    public bool IsShooting;

    private readonly GameReward mGameReward = new();
    private bool mStageReleased;
    private bool mGamePlayStarted;
    private GameState mGameState;
    private bool mLastChanceUsed;
    private float mDamageBoost;
    private int mSheild;
    private float mGamePlayGoldBoost;
    private float mGameplayFirerateBoost;
    private Stage? mStageDatas;
    private Number mBaseCurrentHealth = Number.Zero;
    private bool mWiningStart;

    private bool mSetUp;
    private bool mOpeningEnds;
    private bool mReviving;
    private bool mQuitHandled;
    private BattleRewardSinks? mSinks;
    private IRewardSinks? mPreviousSinks;

    static GamePlayManager() => EngineHost.HostStarted += static _ => ResetStatics();

    /// <summary>Raised after every state change, with the state entered.</summary>
    public static event GamePlayStateChangeCallBack? OnGamePlayStateChange;

    /// <summary>Raised after every change of the base's health.</summary>
    public static event BaseHealthChangeCallBack? OnBaseHealthChanged;

    /// <summary>Raised after every change of the shield count.</summary>
    public static event SheildChangeCallBack? OnSheildChanged;

    /// <summary>Raised after a repair, with the full amount asked for (also when the health was capped).</summary>
    public static event BaseHealedCallBack? OnBaseHealed;

    /// <summary>Raised when a boss enters the field.</summary>
    public static event BossIncomingCallBack? OnBossIncoming;

    /// <summary>The controller of the running battle, or none outside the game scene.</summary>
    public static GamePlayManager? Instance => IsHeld(sInstance) ? sInstance : null;

    public GameReward RewardOfGame => mGameReward;

    public GameState CurrentGameState => mGameState;

    public bool LastChanceUsed => mLastChanceUsed;

    /// <summary>The stage being played; none before the battle was set up.</summary>
    public Stage? StageDatas => mStageDatas;

    public Number BaseCurrentHealth => mBaseCurrentHealth;

    public bool WinningStart => mWiningStart;

    /// <summary>Whether the stage's enemies have been handed to the enemy manager.</summary>
    public bool StageReleased => mStageReleased;

    /// <summary>The copy of the stage's background placed at <see cref="BackGroundPos"/>.</summary>
    public GameObject? PlacedBackGround { get; private set; }

    /// <summary>The copy of the stage's foreground placed at <see cref="ForGroundPos"/>.</summary>
    public GameObject? PlacedForGround { get; private set; }

    /// <summary>The factor on the damage enemies take from the player's shots.</summary>
    public float DamageBoost => 1f + mDamageBoost;

    /// <summary>The factor on the coins the battle pays.</summary>
    public float GoldBoost => (1f + BonuseStatManager.Amount(BonusStatType.CoinMultiplier)) * (1f + mGamePlayGoldBoost);

    /// <summary>The factor on the enemies' speed.</summary>
    public float SpeedReduction => 1f - BonuseStatManager.Amount(BonusStatType.EnemySpeedReduction);

    /// <summary>The factor on the guns' fire rate.</summary>
    public float FirerateBoost => (1f + mGameplayFirerateBoost) * (1f + BonuseStatManager.Amount(BonusStatType.FireRateAmplifier));

    /// <summary>
    /// Shields left: those added in battle plus the bonus shields. The bonus counts from the start,
    /// and hits use it up by driving the battle's own count below zero.
    /// </summary>
    public int Sheild => mSheild + (int)BonuseStatManager.Amount(BonusStatType.AdditnalShield);

    /// <summary>The base's full health, as the game manager works it out.</summary>
    public static Number HQHealth => GameManager.Instance?.HQHealth ?? new Number(200, 0);

    /// <summary>Whether an empty field would win now: the stage is out and still being played.</summary>
    internal bool MayWin => mStageReleased && mGameState is GameState.Play or GameState.ShowPerks;

    // ---- Operations of the running battle, callable from anywhere ---------------------------

    /// <summary>A hit on the base: a shield takes all of it, otherwise the health does. Only while the stage is played.</summary>
    public static void BaseGetDamage(Number damage, bool IsBoss)
    {
        ArgumentNullException.ThrowIfNull(damage);
        Instance?.TakeDamage(damage);
    }

    /// <summary>The same, without making a number for every shot that lands.</summary>
    internal static void BaseGetDamage(double damage) => Instance?.TakeDamage(damage);

    public static void BossIncoming()
    {
        BattleLinks.Sounds.Play(BattleSound.BossIncoming);
        OnBossIncoming?.Invoke();
    }

    /// <summary>Repairs the base by a percentage of its full health.</summary>
    public static void BaseRepairWithPrecentOfMaxHP(float Precent, bool isItHpReg) =>
        BaseRepair(new Number((double)HQHealth * Precent / 100.0, 0), isItHpReg);

    /// <summary>Repairs the base, at most to its full health; works in every state.</summary>
    public static void BaseRepair(Number amount, bool isItHpReg)
    {
        ArgumentNullException.ThrowIfNull(amount);
        var manager = Instance;
        if (manager == null)
        {
            return;
        }

        manager.HealthUpdate(amount);
        if (!isItHpReg)
        {
            BattleLinks.Sounds.Play(BattleSound.Heal);
        }

        OnBaseHealed?.Invoke(amount, isItHpReg);
    }

    // ---- State machine ----------------------------------------------------------------------

    public void ChangeGameState(GameState state)
    {
        if (!MayEnter(state))
        {
            Log.df("[GamePlayManager] {0} cannot follow {1}; ignored", state, mGameState);
            return;
        }

        mGameState = state;
        switch (state)
        {
            case GameState.Start:
                StartGame();
                break;
            case GameState.Play:
                Play();
                break;
            case GameState.ShowPerks:
                BattleLinks.Character.ChangeState(CharacterState.Perk);
                break;
            case GameState.Win:
                Win();
                break;
            case GameState.Loss:
                BattleLinks.Quests.SetQuestDatail(QuestType.LoseTheGame, 1);
                EndGame(false);
                break;
            case GameState.Quit:
                EndGame(false);
                break;
        }

        // A change made during the work has raised its own event already; this one is the last word.
        mGameState = state;
        OnGamePlayStateChange?.Invoke(state, mGameReward);
    }

    /// <summary>The finger touched (enters play) or was lifted (shows the perks once they are unlocked).</summary>
    public void ChangeTouchState(bool touched)
    {
        if (mGameState is GameState.Start or GameState.Win or GameState.Loss or GameState.Quit)
        {
            return;
        }

        if (touched)
        {
            ChangeGameState(GameState.Play);
        }
        else if (BattleLinks.PlayerLevel.Level >= 3)
        {
            ChangeGameState(GameState.ShowPerks);
        }
    }

    /// <summary>The one revival of a lost battle: half the health back, every enemy but a boss gone, play on.</summary>
    public void LastChance()
    {
        if (mGameState != GameState.Loss || mLastChanceUsed)
        {
            Log.df("[GamePlayManager] Last chance refused in {0} (used: {1})", mGameState, mLastChanceUsed);
            return;
        }

        BattleLinks.Analytics.SetDesignEvent("Last_Chance_Used", string.Empty);
        Loading.Instance.DoNotShow();
        BaseRepairWithPrecentOfMaxHP(50f, false);
        mReviving = true;
        try
        {
            ChangeGameState(GameState.Play);
        }
        finally
        {
            mReviving = false;
        }

        EnemyManager.Instance?.KillAllEnemy(true);
        mLastChanceUsed = true;
        BattleLinks.Feedback.ShowCaracter(IncomingType.AngrySoldier);
    }

    /// <summary>Hands the battle's pay to the game manager, which leaves for the menu. Acts once.</summary>
    public void QuitGame()
    {
        if (mQuitHandled)
        {
            return;
        }

        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.e("[GamePlayManager] QuitGame without a game manager");
            return;
        }

        mQuitHandled = true;
        manager.EndGame(mGameReward, mGameState == GameState.Win);
    }

    // ---- Boosts, shields and pay ------------------------------------------------------------

    /// <summary>Sets the damage boost in percent; 0 ends it.</summary>
    public void ChangeDamageBoost(float boostPrecent) => mDamageBoost = boostPrecent / 100f;

    /// <summary>Sets the fire-rate boost in percent; 0 ends it.</summary>
    public void ChangeFirerateBoost(float boostPrecent) => mGameplayFirerateBoost = boostPrecent / 100f;

    /// <summary>Adds to the gold boost in percent (a negative value takes it back), so gold sources stack.</summary>
    public void ChangeGoldBoost(float boostPrecent) => mGamePlayGoldBoost += boostPrecent / 100f;

    public void ChangeSheildNumber(int amount)
    {
        var before = Sheild;
        mSheild += amount;
        OnSheildChanged?.Invoke(Sheild, before);
    }

    /// <summary>Pays into the battle's reward: coins boosted by the gold boost, stars by the star bonus.</summary>
    public void AddReward(RewardType type, int amount)
    {
        if (type == RewardType.Coin)
        {
            AddCoin(new Number(amount, 0));
            return;
        }

        var factor = type == RewardType.Star ? 1f + BonuseStatManager.Amount(BonusStatType.StarAmplifire) : 1f;
        mGameReward.AddReward(type, Rounding.HalfToEven(amount * factor));
    }

    public void AddCoin(Number amount)
    {
        ArgumentNullException.ThrowIfNull(amount);
        AddCoin((double)amount);
    }

    /// <summary>The same from a plain value: a kill pays without making number objects.</summary>
    internal void AddCoin(double amount)
    {
        mGameReward.AddCoinValue(amount * GoldBoost);
        BattleLinks.Quests.SetQuestDatail(QuestType.GetCoinInAMatch, amount);
    }

    // ---- Lifecycle --------------------------------------------------------------------------

    protected override void OnCreated()
    {
        if (!IsHeld(sInstance))
        {
            sInstance = this;
        }

        // Claimed kill rewards, stage rewards and heals land here while the battle runs.
        mPreviousSinks = ProgressionLinks.RewardSinks;
        mSinks = new BattleRewardSinks(this, mPreviousSinks);
        ProgressionLinks.RewardSinks = mSinks;
    }

    protected override void OnStart()
    {
        if (GameManager.Instance == null)
        {
            // Opened without the game flow around it: start the game properly.
            Scenes.Login.Load(loadAsync: false, hasLoading: false);
            return;
        }

        ChangeGameState(GameState.Start);
    }

    protected override void OnDestroyed()
    {
        if (mSinks != null && ReferenceEquals(ProgressionLinks.RewardSinks, mSinks) && mPreviousSinks != null)
        {
            ProgressionLinks.RewardSinks = mPreviousSinks;
        }

        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    // ---- The states' work -------------------------------------------------------------------

    private bool MayEnter(GameState state) => mGameState switch
    {
        GameState.Start => state switch
        {
            GameState.Start => !mSetUp,
            GameState.Play => mOpeningEnds,
            GameState.Quit => mSetUp,
            _ => false,
        },
        GameState.Play or GameState.ShowPerks => state != GameState.Start && (state != GameState.Win || mStageReleased),
        GameState.Loss => state == GameState.Play && mReviving,
        _ => false,
    };

    private void StartGame()
    {
        mSetUp = true;
        BattleLinks.Character.ChangeState(CharacterState.Rest);
        HealthUpdate(HQHealth);
        ProcessStage();
        GameManager.Instance?.ChangeScene(Scenes.Game);
        if (!mGamePlayStarted)
        {
            StartRoutine(StartToPlay());
        }
    }

    /// <summary>Takes the selected stage and places its scenery.</summary>
    public void ProcessStage()
    {
        var selected = GameManager.Instance?.SelectedStage;
        mStageDatas = selected as Stage;
        if (mStageDatas == null)
        {
            Log.df("[GamePlayManager] The selected stage ({0}) is not a generated stage; the battle has no enemies", selected?.ToString() ?? "none");
            mStageDatas = new Stage { StageName = "Empty" };
        }

        if (mStageDatas.ForGroundOfStage is { } foreground && ForGroundPos != null)
        {
            PlacedForGround = GameObject.Instantiate(foreground, ForGroundPos.Position, ForGroundPos.Rotation);
            BattleScenery.DressForeground(PlacedForGround, ForGroundPos.Position);
        }

        if (mStageDatas.BackGroundOfStage is { } background && BackGroundPos != null)
        {
            PlacedBackGround = GameObject.Instantiate(background.GameObject, BackGroundPos.Position, BackGroundPos.Rotation);
            BattleScenery.DressBackground(PlacedBackGround);
        }
    }

    private IEnumerator StartToPlay()
    {
        mGamePlayStarted = true;
        yield return Wait.Seconds(1f);
        BattleLinks.Character.ChangeState(CharacterState.Shooting);
        yield return Wait.Seconds(3f);
        mOpeningEnds = true;
        try
        {
            ChangeGameState(GameState.Play);
        }
        finally
        {
            mOpeningEnds = false;
        }
    }

    private void Play()
    {
        BattleLinks.Character.ChangeState(CharacterState.Shooting);
        if (!IsShooting)
        {
            IsShooting = true;
            BattleLinks.Guns.StartShooting();
            BattleLinks.Sounds.Play(BattleSound.BattleStart);
        }

        if (!mStageReleased)
        {
            // Its whole stream may come to be on the field at once: stocked for that before it comes.
            if (mStageDatas != null)
            {
                BattleStock.SizeFor(mStageDatas.EnemyInfos, mStageDatas.EnemyInfos.Count);
            }

            ReleaseStage();
        }
    }

    /// <summary>Hands every enemy of the stage, in order, to the enemy manager's queue.</summary>
    public void ReleaseStage()
    {
        mStageReleased = true;
        var manager = EnemyManager.Instance;
        if (manager == null || mStageDatas == null)
        {
            Log.e("[GamePlayManager] No enemy manager in the scene: the stage cannot be released");
            return;
        }

        foreach (var info in mStageDatas.EnemyInfos)
        {
            manager.AddEnemyToQueue(info);
        }
    }

    private void Win()
    {
        BattleLinks.Quests.SetQuestDatail(QuestType.WinTheGame, 1);
        StartRoutine(Winning());
    }

    // Real time, so slow motion at the end of a battle does not hold the end menu back.
    private IEnumerator Winning()
    {
        mWiningStart = true;
        BattleLinks.Sounds.Play(BattleSound.Win);
        yield return Wait.RealSeconds(2f);
        BattleLinks.Feedback.ShowWin();
        EndGame(true);
    }

    private void EndGame(bool win)
    {
        CalculateStageRewards();
        if (IsShooting)
        {
            BattleLinks.Guns.StopShooting();
            IsShooting = false;
        }
    }

    private void CalculateStageRewards()
    {
        if (mStageDatas?.StageReward is not { } bag)
        {
            return;
        }

        foreach (var reward in bag.Rewards)
        {
            AddReward(reward.Type, reward.Count);
        }
    }

    private void TakeDamage(double damage)
    {
        if (mGameState is not (GameState.Play or GameState.ShowPerks))
        {
            return;
        }

        if (Sheild > 0)
        {
            ChangeSheildNumber(-1);
            return;
        }

        HealthUpdate(-damage);
    }

    private void HealthUpdate(double changes)
    {
        var lastHealth = mBaseCurrentHealth;
        var health = (double)lastHealth + changes;
        if (health <= 0)
        {
            // A repair of nothing at 0 health must not lose the battle a second time.
            if (mGameState != GameState.Loss)
            {
                ChangeGameState(GameState.Loss);
            }

            health = 0;
        }

        var max = (double)HQHealth;
        if (health > max)
        {
            health = max;
        }

        mBaseCurrentHealth = new Number(health, 0);
        OnBaseHealthChanged?.Invoke(mBaseCurrentHealth, lastHealth);
    }

    private static bool IsHeld(GamePlayManager? manager) =>
        manager != null && !manager.IsDestroyed && manager.GameObject.Host == EngineHost.CurrentOrNull && EngineHost.CurrentOrNull != null;

    private static void ResetStatics()
    {
        sInstance = null;
        OnGamePlayStateChange = null;
        OnBaseHealthChanged = null;
        OnSheildChanged = null;
        OnBaseHealed = null;
        OnBossIncoming = null;
    }
}
