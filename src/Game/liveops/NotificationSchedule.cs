using System.Text.Json;
using System.Text.Json.Serialization;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>A notification channel: one per distinct title.</summary>
public sealed class NotificationChannel
{
    public string Id { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public string Description { get; set; } = string.Empty;

    public int Importance { get; set; }
}

/// <summary>A notification waiting for its time; <see cref="FireAt"/> is local wall-clock seconds since 1970.</summary>
public sealed class PendingNotification
{
    public string Channel { get; set; } = string.Empty;

    public string Title { get; set; } = string.Empty;

    public string Text { get; set; } = string.Empty;

    public string SmallIcon { get; set; } = string.Empty;

    public string LargeIcon { get; set; } = string.Empty;

    public int FireAt { get; set; }
}

/// <summary>The channels and the pending notifications, as the schedule file holds them.</summary>
public sealed class NotificationSchedule
{
    public List<NotificationChannel> Channels { get; set; } = [];

    public List<PendingNotification> Pending { get; set; } = [];

    /// <summary>Reads a schedule file; a missing file is an empty schedule.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="JsonException">The file holds no schedule.</exception>
    public static NotificationSchedule Read(string path)
    {
        if (!File.Exists(path))
        {
            return new NotificationSchedule();
        }

        var schedule = JsonSerializer.Deserialize(File.ReadAllBytes(path), NotificationJsonContext.Default.NotificationSchedule)
            ?? throw new JsonException("the file holds null");
        schedule.Channels ??= [];
        schedule.Pending ??= [];
        if (schedule.Channels.Any(c => c is null || string.IsNullOrEmpty(c.Id)) || schedule.Pending.Any(p => p is null || p.Channel is null || p.Title is null || p.Text is null))
        {
            throw new JsonException("a channel without an identifier or a notification without its channel, title or text");
        }

        return schedule;
    }

    /// <summary>Replaces the file whole, so a kill mid-write leaves the old or the new schedule.</summary>
    public void Write(string path) => DurableFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, NotificationJsonContext.Default.NotificationSchedule));
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(NotificationSchedule))]
internal sealed partial class NotificationJsonContext : JsonSerializerContext
{
}
