#if DEVELOPMENT_BUILD
using BoltBarrage.Engine;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>One counter of the recorder: its total and when each addition came (seconds from the recorder's start).</summary>
public sealed class Stat
{
    // Enough for a long session; beyond it the amount still counts but no more times are kept, so
    // a counter of kills never grows without end.
    public const int MaxTimes = 4096;

    public Stat(string typeName)
    {
        TypeName = typeName;
        MantissaKey = typeName + "1";
        PowerKey = typeName + "2";
    }

    public string TypeName { get; }

    /// <summary>The total; kept as a plain number so adding to it costs nothing in a battle.</summary>
    public double AmountValue { get; internal set; }

    public Number Amount => new(AmountValue, 0);

    public List<float> Times { get; } = new(1024);

    internal string MantissaKey { get; }

    internal string PowerKey { get; }
}

/// <summary>
/// Records counters of meta-game events with their times, for tuning: energy gained ("Get Energy"),
/// energy running out ("EnergyLow"), warbot upgrades and evolutions (by the warbot's name), and
/// what quests and gadgets report. Each total is also stored in the settings store as Key + "1"
/// (mantissa) and Key + "2" (power of ten). Only development builds have it.
/// </summary>
public sealed class StatSaver : Component, IPlayStatistics
{
    private static StatSaver? mInstance;

    private readonly Dictionary<string, Stat> mStats = new(StringComparer.Ordinal);
    private bool mBound;

    /// <summary>Seconds since the recorder started.</summary>
    public float TimeSpawned { get; private set; }

    public List<Stat> States { get; } = [];

    /// <summary>The totals by key.</summary>
    public IReadOnlyDictionary<string, double> Totals
    {
        get
        {
            var totals = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var stat in States)
            {
                totals[stat.TypeName] = stat.AmountValue;
            }

            return totals;
        }
    }

    public static StatSaver Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = GameObject.FindObjectOfType<StatSaver>();
                if (mInstance is null)
                {
                    var carrier = new GameObject(nameof(StatSaver));
                    GameObject.DontDestroyOnLoad(carrier);
                    mInstance = carrier.AddComponent<StatSaver>();
                }
            }

            return mInstance;
        }
    }

    public Stat? GetStat(string key) => mStats.GetValueOrDefault(key);

    public void AddOrSaveStat(string Key, Number value)
    {
        ArgumentNullException.ThrowIfNull(value);
        AddOrSaveStat(Key, (double)value);
    }

    public void AddOrSaveStat(string Key, double value)
    {
        ArgumentNullException.ThrowIfNull(Key);
        if (!mStats.TryGetValue(Key, out var stat))
        {
            stat = new Stat(Key);
            mStats.Add(Key, stat);
            States.Add(stat);
        }

        stat.AmountValue += value;
        if (stat.Times.Count < Stat.MaxTimes)
        {
            stat.Times.Add(TimeSpawned);
        }

        if (EngineHost.CurrentOrNull?.GetService<KeyValueStore>() is { } store)
        {
            Split(stat.AmountValue, out var mantissa, out var power);
            store.SetFloat(stat.MantissaKey, mantissa);
            store.SetInt(stat.PowerKey, power);
        }
    }

    /// <summary>The mantissa in [1, 1000) and the power of ten (a multiple of 3) of a total, as a big number is saved.</summary>
    public static void Split(double value, out float mantissa, out int power)
    {
        power = 0;
        if (value == 0d || !double.IsFinite(value))
        {
            mantissa = 0f;
            return;
        }

        var magnitude = Math.Abs(value);
        while (magnitude >= 1000d)
        {
            magnitude /= 1000d;
            power += 3;
        }

        while (magnitude < 1d && power > 0)
        {
            magnitude *= 1000d;
            power -= 3;
        }

        mantissa = (float)(value < 0 ? -magnitude : magnitude);
    }

    protected override void OnCreated()
    {
        mInstance ??= this;
        LiveOpsLinks.Statistics = this;
    }

    protected override void OnStart()
    {
        EnergyManager.OnEnergyChanged += OnEnergyChanged;
        EnergyManager.OnEnergyLow += OnEnergyLow;
        WarBotManager.OnWarbotUpgrade += OnWarbotChanged;
        WarBotManager.OnWarbotEvolved += OnWarbotChanged;
        mBound = true;
    }

    protected override void OnUpdate() => TimeSpawned += Clock.UnscaledDeltaTime;

    protected override void OnDestroyed()
    {
        if (mBound)
        {
            EnergyManager.OnEnergyChanged -= OnEnergyChanged;
            EnergyManager.OnEnergyLow -= OnEnergyLow;
            WarBotManager.OnWarbotUpgrade -= OnWarbotChanged;
            WarBotManager.OnWarbotEvolved -= OnWarbotChanged;
            mBound = false;
        }
    }

    private void OnEnergyChanged(int LastEnrgy, int CurrentEnergy)
    {
        if (CurrentEnergy > LastEnrgy)
        {
            AddOrSaveStat("Get Energy", (double)(CurrentEnergy - LastEnrgy));
        }
    }

    private void OnEnergyLow() => AddOrSaveStat("EnergyLow", 1d);

    private void OnWarbotChanged(WarBotData warBot) => AddOrSaveStat(warBot.TypeOfRobot.ToString(), 1d);
}
#endif
