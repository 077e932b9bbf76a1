using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.progression;

/// <summary>
/// A host with a profile and an energy manager of 20 points refilling one per 300 s, gem cost 1,
/// on a wall clock and a monotonic clock the test moves. <see cref="Reopen"/> starts the next run
/// of the game from what this one saved, the wall clock moved as the test says.
/// </summary>
internal sealed class EnergyScope : IDisposable
{
    public const int Period = 300;
    public static readonly DateTime Start = new(2026, 4, 10, 8, 0, 0, DateTimeKind.Local);

    public EnergyScope(DateTime? now = null)
    {
        Wall = new ManualWallClock(now ?? Start);
        Monotonic = new ManualMonotonicClock();
        Host = new EngineHost(new EngineHostOptions { WallClock = Wall, MonotonicClock = Monotonic, RethrowExceptions = true });
        GameServices.Notifications = Notifications;
        BattleLinks.Quests = Quests;
        Player = new GameObject(Player.ObjectName).AddComponent<Player>();
        Player.LoadDefaults();
        Energy = new GameObject(EnergyManager.ObjectName).AddComponent<EnergyManager>();
        Energy.RefilTime = Period;
        Energy.BaseEnergy = 20;
        Energy.EnegyGemCost = 1;
        Energy.LoadDefaults();
        EnergyManager.OnEnergyChanged += (last, current) => Changes.Add((last, current));
        EnergyManager.OnEnergyLow += () => Lows++;
    }

    public ManualWallClock Wall { get; }

    public ManualMonotonicClock Monotonic { get; }

    public EngineHost Host { get; }

    public Player Player { get; }

    public EnergyManager Energy { get; }

    public List<(int Last, int Current)> Changes { get; } = [];

    public int Lows { get; private set; }

    public RecordingPlayerAlerts Alerts => (RecordingPlayerAlerts)ProgressionLinks.Alerts;

    public RecordingNotifications Notifications { get; } = new();

    public RecordingBattleQuests Quests { get; } = new();

    /// <summary>Game time passes: the host runs frames, wall and monotonic clocks move together.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds * 10);
        for (var i = 0; i < frames; i++)
        {
            Wall.Advance(TimeSpan.FromSeconds(0.1));
            Host.Frame(0.1f);
        }
    }

    public Dictionary<string, object?> Save()
    {
        var data = new Dictionary<string, object?>();
        Energy.SaveData(ref data);
        return JsonRoundTrip.Of(data);
    }

    /// <summary>The game is closed with this save and opened again <paramref name="closedFor"/> later on the wall clock.</summary>
    public static EnergyScope Reopen(Dictionary<string, object?> saved, DateTime wallNow, Action<EnergyScope>? beforeLoad = null)
    {
        var next = new EnergyScope(wallNow);
        beforeLoad?.Invoke(next);
        next.Energy.LoadData(new Version(1, 0), saved);
        next.Energy.CatchUp();
        next.Changes.Clear();
        return next;
    }

    public void Dispose() => Host.Dispose();
}
