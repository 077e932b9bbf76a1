using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game;

public delegate void EnetgyRefillCallBack();

/// <summary>
/// The stamina that stages and uncharged perks cost. It refills one point per
/// <see cref="RefilTime"/> up to <see cref="MaxEnergy"/>, also while the game is closed, and can be
/// bought with gems, won or watched for. Rewards and purchases may take it above the maximum; at or
/// above the maximum no refill timer runs, and at most one runs at any time.
/// </summary>
/// <remarks>
/// "Now" comes from a clock that never runs backwards: the later of the wall clock and the start
/// reading plus the monotonic time since, the start reading being the later of the wall clock and
/// the saved period start. A clock turned back thus grants nothing, neither then nor when it is put
/// right; a clock moved forward while the game is closed still counts.
/// </remarks>
public sealed class EnergyManager : Component, IDataClient, IMenuEnergy
{
    /// <summary>The name of the energy's object; the save store files this client's map under it, so it never changes.</summary>
    public const string ObjectName = "EnergyManager";

    public const string TimerTitle = "Energy";
    public const string NotEnoughEn = "Not Enough Energy";
    public const string NotEnoughFa = "انرژي شما کم است";
    public const string ReminderTitleEn = "⚡⚡Energy⚡⚡";
    public const string ReminderTitleFa = "⚡⚡انرژی⚡⚡";
    public const string ReminderTextEn = "Your Energy is full";
    public const string ReminderTextFa = "انرژی شما پر شده است";

    private const string Client = "EnergyManager";
    private const string EnergyKey = "energy";
    private const string TimeKey = "enrgyTime";

    private static EnergyManager? mInstance;

    private int mTamperCurrentEnergy;
    private StopWatch? mRefilTimer;
    private DateTime mLastOpenTime = DateTime.MinValue;
    private GameManager? mGameManager;
    private bool mBonusBound;

    // The clock that never runs backwards: its start reading and the monotonic count then.
    private bool mClockStarted;
    private DateTime mClockStart;
    private long mClockStartMilliseconds;

    static EnergyManager()
    {
        ResetStatics();
        ProgressionStatics.Register(ResetStatics);
    }

    /// <summary>Raised after every change of the amount.</summary>
    public static event EnergyChangedCallBack? OnEnergyChanged;

    /// <summary>Raised when a spend failed for lack of energy.</summary>
    public static event NotEnoughEnergyCallBack? OnEnergyLow;

    /// <summary>Raised after a refill bought with gems.</summary>
    public static event EnetgyRefillCallBack? OnEnergyRefilled;

    event EnergyChangedCallBack? IMenuEnergy.OnEnergyChanged
    {
        add => OnEnergyChanged += value;
        remove => OnEnergyChanged -= value;
    }

    event NotEnoughEnergyCallBack? IMenuEnergy.OnEnergyLow
    {
        add => OnEnergyLow += value;
        remove => OnEnergyLow -= value;
    }

    /// <summary>The single instance: the one held, the first found in the loaded scenes, or a new lasting one.</summary>
    public static EnergyManager Instance
    {
        get
        {
            if (mInstance is { IsDestroyed: false } held && held.GameObject.IsLive && held.GameObject.Host == EngineHost.CurrentOrNull)
            {
                return held;
            }

            var found = GameObject.FindObjectOfType<EnergyManager>();
            if (found != null)
            {
                mInstance = found;
                return found;
            }

            var carrier = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(carrier);
            return carrier.AddComponent<EnergyManager>();
        }
    }

    /// <summary>Seconds of one refill period; every timer uses it cut to whole seconds, at least 1.</summary>
    public float RefilTime { get; set; } = EnergyContent.Shipped.RefilTime;

    public int BaseEnergy { get; set; } = EnergyContent.Shipped.BaseEnergy;

    /// <summary>The authored cost shown when no stage is selected; the play button reads the stage's own cost.</summary>
    public int LevelEnergy { get; set; } = EnergyContent.Shipped.LevelEnergy;

    public int VideoEnergy { get; set; } = EnergyContent.Shipped.VideoEnergy;

    public int EnegyGemCost { get; set; } = EnergyContent.Shipped.EnegyGemCost;

    /// <summary>The <c>AdditionalEnergy</c> bonus of warbots and gadgets, cut to a whole number.</summary>
    public static int BonusEnergy => (int)Math.Clamp(BonuseStatManager.Amount(BonusStatType.AdditionalEnergy), 0f, 1_000_000f);

    public int MaxEnergy => BaseEnergy + BonusEnergy;

    public int CurrentEnergy => SecureInt.Decrypt(mTamperCurrentEnergy);

    /// <summary>Seconds left on the refill timer; 0 when none runs.</summary>
    public float RemainingTime => mRefilTimer is { IsRunning: true } timer ? timer.RemainingSeconds : 0f;

    /// <summary>The running refill timer, if any.</summary>
    public StopWatch? RefilTimer => mRefilTimer is { IsRunning: true } timer ? timer : null;

    /// <summary>The start of the refill period running at the last save (from the save data).</summary>
    public DateTime LastOpenTime => mLastOpenTime;

    /// <summary>The later of the wall clock and the start reading plus the monotonic time since: it never goes back.</summary>
    public DateTime Now
    {
        get
        {
            var wall = WallClock.LocalNow;
            if (EngineHost.CurrentOrNull is null)
            {
                return wall;
            }

            if (!mClockStarted)
            {
                StartClock();
            }

            var steady = mClockStart.AddMilliseconds(Clock.Milliseconds - mClockStartMilliseconds);
            return steady > wall ? steady : wall;
        }
    }

    /// <summary>The refill period in whole seconds, at least 1.</summary>
    private int Period => (int)Math.Clamp(MathF.Floor(RefilTime), 1f, int.MaxValue);

    /// <summary>Spends the amount when there is enough and returns true; otherwise tells the player and returns false.</summary>
    public bool UseEnergy(int amount)
    {
        if (amount < 0)
        {
            Log.ef("[EnergyManager] Refused to spend {0} energy", amount);
            return false;
        }

        if (CurrentEnergy < amount)
        {
            NotEnoughEnergy();
            return false;
        }

        ChangeEnergy(CurrentEnergy - amount);
        var quests = BattleLinks.Quests;
        quests.SetQuestDatail(QuestType.UseEnergy, amount);
        quests.SetQuestDatail(QuestType.UseEnergyInAMatch, amount);
        return true;
    }

    /// <summary>Adds a positive amount, uncapped (rewards and purchases may pass the maximum); anything else does nothing.</summary>
    public void AddEnergy(int amount)
    {
        if (amount > 0)
        {
            ChangeEnergy((int)Math.Min(int.MaxValue, (long)CurrentEnergy + amount));
        }
    }

    /// <summary>Sets the energy to an absolute amount (at least 0), starts or stops the refill timer and announces the change.</summary>
    public void ChangeEnergy(int amount)
    {
        if (amount < 0)
        {
            Log.ef("[EnergyManager] Refused to set the energy to {0}; using 0", amount);
            amount = 0;
        }

        var previous = CurrentEnergy;
        mTamperCurrentEnergy = SecureInt.Encrypt(amount);
        if (amount >= MaxEnergy)
        {
            StopTimer();
        }

        CheckForNextEnergy();
        OnEnergyChanged?.Invoke(previous, amount);
    }

    public void Reload() => ChangeEnergy(MaxEnergy);

    /// <summary>
    /// Buys the missing energy with gems and returns true. At or above the maximum there is nothing
    /// to buy: false, and nothing changes. When the gems do not cover it the wallet says so.
    /// </summary>
    public bool ReFill()
    {
        var missing = MaxEnergy - CurrentEnergy;
        if (missing <= 0)
        {
            return false;
        }

        if (!Player.Pay(EnergyCost(missing)))
        {
            return false;
        }

        ChangeEnergy(MaxEnergy);
        OnEnergyRefilled?.Invoke();
        return true;
    }

    /// <summary>The gems <paramref name="amount"/> energy costs.</summary>
    public Currency EnergyCost(int amount) =>
        Currency.GemSack((int)Math.Clamp((long)amount * EnegyGemCost, 0L, int.MaxValue));

    /// <summary>The alert, a reminder for when the tank will be full, and <see cref="OnEnergyLow"/>.</summary>
    public void NotEnoughEnergy()
    {
        ProgressionLinks.Alerts.ShowDialogAlert(NotEnoughEn, NotEnoughFa);

        // Whole minutes, rounded up, so the reminder never comes before the tank is full.
        var seconds = (long)Period * (MaxEnergy - CurrentEnergy);
        if (seconds > 0)
        {
            var minutes = (int)Math.Min(int.MaxValue, (seconds + 59) / 60);
            var persian = GameServices.IsPersian;
            GameServices.Notifications.SendNotification(
                persian ? ReminderTitleFa : ReminderTitleEn,
                persian ? ReminderTextFa : ReminderTextEn,
                minutes);
        }

        OnEnergyLow?.Invoke();
    }

    /// <summary>Starts the refill timer when the tank is below the maximum and none runs.</summary>
    public void CheckForNextEnergy()
    {
        if (CurrentEnergy >= MaxEnergy)
        {
            return;
        }

        if (mRefilTimer is { IsRunning: true } && mRefilTimer.RemainingSeconds > 0f)
        {
            return;
        }

        StartTimer(Period);
    }

    /// <summary>
    /// Counts the refill periods that ended while the game was closed: whole periods from the
    /// saved period start to now, up to the maximum; the rest of the running period goes on.
    /// </summary>
    public void CatchUp()
    {
        StartClock();
        var now = Now;
        var elapsed = Math.Max(0L, (now.Ticks - mLastOpenTime.Ticks) / TimeSpan.TicksPerSecond);
        long period = Period;
        var gained = elapsed / period;
        var current = CurrentEnergy;
        var max = MaxEnergy;
        var amount = current < max ? (int)Math.Min(max, current + gained) : current;
        if (amount < max)
        {
            StartTimer((int)(((gained + 1) * period) - elapsed));
        }

        ChangeEnergy(amount);
    }

    public void LoadDefaults()
    {
        mTamperCurrentEnergy = SecureInt.Encrypt(MaxEnergy);
        mLastOpenTime = DateTime.MinValue;
    }

    /// <summary>Reads each key on its own: a missing or damaged key gets its default; energy below 0 loads as 0.</summary>
    public void LoadData(Version serializationVersion, Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var energy = MaxEnergy;
        if (SavedValues.TryReadInt(data, Client, EnergyKey, out var saved))
        {
            if (saved < 0)
            {
                Log.ef("[EnergyManager] Saved key \"{0}\" holds {1}, below 0; using 0", EnergyKey, saved);
                saved = 0;
            }

            energy = saved;
        }

        mTamperCurrentEnergy = SecureInt.Encrypt(energy);
        mLastOpenTime = DateTime.MinValue;
        if (SavedValues.TryReadInt(data, Client, TimeKey, out var stamp))
        {
            mLastOpenTime = TimeStamp.FromEpochTime(stamp);
        }
    }

    /// <summary>The energy, and the start of the running refill period (now when none runs).</summary>
    public void SaveData(ref Dictionary<string, object?> data)
    {
        data ??= [];
        var now = Now;
        if (mRefilTimer is { IsRunning: true } timer && timer.RemainingSeconds > 0f)
        {
            var done = Math.Max(0, Period - (int)MathF.Floor(timer.RemainingSeconds));
            now = now.AddSeconds(-done);
        }

        data[EnergyKey] = CurrentEnergy;
        data[TimeKey] = TimeStamp.ToEpochTime(now);
    }

    public void Startup()
    {
    }

    protected override void OnCreated()
    {
        if (mInstance is not { IsDestroyed: false } || mInstance.GameObject.Host != GameObject.Host)
        {
            mInstance = this;
        }

        mTamperCurrentEnergy = SecureInt.Encrypt(MaxEnergy);
        StartClock();
    }

    protected override void OnStart()
    {
        SubscribeBonus();
        var manager = GameManager.Instance;
        if (manager is null || manager.GameStarted)
        {
            return;
        }

        mGameManager = manager;
        manager.OnGameStarted += OnGameStarted;
    }

    private void SubscribeBonus()
    {
        if (!mBonusBound)
        {
            mBonusBound = true;
            BonuseStatManager.OnBonuseStatChanged += OnBonuseStatChanged;
        }
    }

    // A larger tank is no longer full: its refill starts.
    private void OnBonuseStatChanged(BonusStatType type, float amount)
    {
        if (type == BonusStatType.AdditionalEnergy)
        {
            CheckForNextEnergy();
        }
    }

    protected override void OnDestroyed()
    {
        if (mBonusBound)
        {
            mBonusBound = false;
            BonuseStatManager.OnBonuseStatChanged -= OnBonuseStatChanged;
        }

        if (mGameManager is not null)
        {
            mGameManager.OnGameStarted -= OnGameStarted;
            mGameManager = null;
        }

        StopTimer();
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }

    private void OnGameStarted() => CatchUp();

    // Started again when the save was loaded: never earlier than the saved period start, nor than it already read.
    private void StartClock()
    {
        var start = mClockStarted ? Now : WallClock.LocalNow;
        if (mLastOpenTime > start)
        {
            start = mLastOpenTime;
        }

        mClockStart = start;
        mClockStartMilliseconds = EngineHost.CurrentOrNull is null ? 0 : Clock.Milliseconds;
        mClockStarted = true;
    }

    private void StartTimer(int seconds)
    {
        StopTimer();
        mRefilTimer = new StopWatch(TimerTitle, Math.Max(1, seconds), OnRefilTimerFinished);
    }

    private void StopTimer()
    {
        mRefilTimer?.Cancel();
        mRefilTimer = null;
    }

    // A period that ends at or above the maximum adds nothing.
    private void OnRefilTimerFinished(StopWatch watch)
    {
        if (!ReferenceEquals(watch, mRefilTimer))
        {
            return;
        }

        mRefilTimer = null;
        if (CurrentEnergy < MaxEnergy)
        {
            ChangeEnergy(CurrentEnergy + 1);
        }
    }

    private static void ResetStatics()
    {
        mInstance = null;
        OnEnergyChanged = null;
        OnEnergyLow = null;
        OnEnergyRefilled = null;
    }
}
