using System.Text.Json;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Diagnostics;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests.progression;

/// <summary>Tests of the wallet, the profile and claims share class-wide state, so they run one at a time.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}

/// <summary>A fresh host with a profile that has its defaults, and the stand-ins it starts with.</summary>
internal sealed class ProfileScope : IDisposable
{
    private readonly int mLogMark = LogCapture.Sink.Lines.Count;

    public ProfileScope(bool loadDefaults = true)
    {
        Host = new EngineHost(new EngineHostOptions
        {
            WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        Player = new GameObject(Player.ObjectName).AddComponent<Player>();
        if (loadDefaults)
        {
            Player.LoadDefaults();
        }
    }

    public EngineHost Host { get; }

    public Player Player { get; }

    public RecordingPlayerAlerts Alerts => (RecordingPlayerAlerts)ProgressionLinks.Alerts;

    public RecordingRewardSinks Sinks => (RecordingRewardSinks)ProgressionLinks.RewardSinks;

    public InstantRewardPresentation Presentation => (InstantRewardPresentation)ProgressionLinks.RewardPresentation;

    /// <summary>
    /// Error lines of the profile's classes logged since the scope began, and those that quote
    /// <paramref name="quoted"/> (the number reader reports a bad coin text itself). Other tests log
    /// at the same time, so the lines are picked by what they say.
    /// </summary>
    public string[] Errors(string? quoted = null) => LogCapture.Sink.Lines
        .Skip(mLogMark)
        .Where(l => l.Level == LogLevel.Error
            && (l.Message.StartsWith("[Player]", StringComparison.Ordinal)
                || l.Message.StartsWith("[Currency]", StringComparison.Ordinal)
                || (quoted != null && l.Message.Contains("\"" + quoted + "\"", StringComparison.Ordinal))))
        .Select(static l => l.Message)
        .ToArray();

    /// <summary>Makes the battle scene the active one.</summary>
    public void EnterBattle()
    {
        Host.Scenes.Register(RecordingRewardSinks.BattleSceneName, static _ => { });
        Host.Scenes.LoadScene(RecordingRewardSinks.BattleSceneName);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Sends a saved map through JSON text and back, as the save store does: whole numbers come back int, others float.</summary>
internal static class JsonRoundTrip
{
    public static Dictionary<string, object?> Of(Dictionary<string, object?> map)
    {
        var text = JsonSerializer.Serialize(map);
        using var document = JsonDocument.Parse(text);
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            result[property.Name] = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString(),
                JsonValueKind.Number => property.Value.TryGetInt32(out var i) ? i : (object)(float)property.Value.GetDouble(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => null,
            };
        }

        return result;
    }
}
