namespace BoltBarrage.Game.Tests;

/// <summary>Keeps every notification asked for, for tests of the parts that schedule them.</summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    public List<(string Title, string Dialoge, int Minute)> Sent { get; } = [];

    public void SendNotification(string title, string dialoge, int minute) => Sent.Add((title, dialoge, minute));
}
