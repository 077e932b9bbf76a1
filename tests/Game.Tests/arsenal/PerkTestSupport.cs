using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.arsenal;

/// <summary>A fresh host with a default profile, the shipped perks (every base duration 10 s unless told) and their slots.</summary>
internal sealed class PerkScope : IDisposable
{
    public const float Frame = 1f / 60f;

    public PerkScope(float? baseDuration = 10f)
    {
        Wall = new ManualWallClock(new DateTime(2026, 4, 1, 12, 0, 0, DateTimeKind.Local));
        Host = new EngineHost(new EngineHostOptions
        {
            WallClock = Wall,
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        Player = new GameObject(Player.ObjectName).AddComponent<Player>();
        Player.LoadDefaults();
        PerkManager.Build(null, PerkContent.Shipped);
        Slots = new GameObject(PerkSlotManager.ObjectName).AddComponent<PerkSlotManager>();
        if (baseDuration is { } duration)
        {
            foreach (var perk in PerkManager.Perks)
            {
                perk.BaseDuration = duration;
            }
        }
    }

    public EngineHost Host { get; }

    public ManualWallClock Wall { get; }

    public Player Player { get; }

    public PerkSlotManager Slots { get; }

    public static Perk Perk(PerksType type) => PerkManager.Instance!.GetPerk(type)!;

    /// <summary>Runs frames until the running time has moved on by the seconds; the wall clock moves with it.</summary>
    public void Seconds(float seconds)
    {
        var end = Host.MonotonicClock.Milliseconds + (long)MathF.Round(seconds * 1000f);
        while (Host.MonotonicClock.Milliseconds < end)
        {
            var before = Host.MonotonicClock.Milliseconds;
            Host.Frame(Frame);
            Wall.Advance(TimeSpan.FromMilliseconds(Host.MonotonicClock.Milliseconds - before));
        }
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>An energy tank for tests: spends what it holds and refuses (raising the low event) beyond it.</summary>
internal sealed class RecordingEnergy(int energy) : IMenuEnergy
{
    public event EnergyChangedCallBack? OnEnergyChanged;

    public event NotEnoughEnergyCallBack? OnEnergyLow;

    public int CurrentEnergy { get; private set; } = energy;

    public int MaxEnergy => 30;

    public float RemainingTime => 0f;

    public int LevelEnergy => 1;

    public int LowEvents { get; private set; }

    public List<int> Spent { get; } = [];

    public bool UseEnergy(int amount)
    {
        if (amount > CurrentEnergy)
        {
            LowEvents++;
            OnEnergyLow?.Invoke();
            return false;
        }

        var last = CurrentEnergy;
        CurrentEnergy -= amount;
        Spent.Add(amount);
        OnEnergyChanged?.Invoke(last, CurrentEnergy);
        return true;
    }
}
