using Tmds.DBus.Protocol;

namespace BoltBarrage.Engine.Platform;

/// <summary>One notification as the desktop shows it.</summary>
public sealed record DesktopNotification(string AppName, string Title, string Text, string IconPath, string ImagePath);

/// <summary>What became of a notification handed to the desktop: shown (with the id the service gave), or why not.</summary>
public readonly record struct DesktopNotificationResult(bool Shown, uint Id, string Reason)
{
    public static DesktopNotificationResult Refused(string reason) => new(false, 0, reason);
}

/// <summary>Shows notifications on the desktop; every failure comes back as a result, never as an exception.</summary>
public interface IDesktopNotificationService
{
    Task<DesktopNotificationResult> ShowAsync(DesktopNotification notification);
}

/// <summary>
/// The freedesktop notification service on the session bus (<c>org.freedesktop.Notifications</c>,
/// <c>Notify</c>). A connection is made per call: notifications are rare, and a bus that came or
/// went since the last one is then simply found or missed.
/// </summary>
public sealed class FreedesktopNotificationService : IDesktopNotificationService
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";
    public const string SessionBusVariable = "DBUS_SESSION_BUS_ADDRESS";

    private readonly string? mAddress;
    private readonly TimeSpan mTimeout;

    /// <param name="address">The bus address; null or empty means no session bus.</param>
    public FreedesktopNotificationService(string? address, TimeSpan? timeout = null)
    {
        mAddress = address;
        mTimeout = timeout ?? TimeSpan.FromSeconds(5);
    }

    /// <summary>The session bus named by the environment, as the desktop session sets it.</summary>
    public static FreedesktopNotificationService ForSession() => new(Environment.GetEnvironmentVariable(SessionBusVariable));

    public async Task<DesktopNotificationResult> ShowAsync(DesktopNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (string.IsNullOrWhiteSpace(mAddress))
        {
            return DesktopNotificationResult.Refused("no session bus (" + SessionBusVariable + " is not set)");
        }

        using var cancel = new CancellationTokenSource(mTimeout);
        try
        {
            using var connection = new DBusConnection(new DBusConnectionOptions(mAddress) { AutoConnect = false });
            await connection.ConnectAsync().AsTask().WaitAsync(cancel.Token).ConfigureAwait(false);
            var id = await connection.CallMethodAsync(CreateNotify(connection, notification), static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(cancel.Token).ConfigureAwait(false);
            return new DesktopNotificationResult(true, id, string.Empty);
        }
        catch (OperationCanceledException)
        {
            return DesktopNotificationResult.Refused("the notification service did not answer within " + mTimeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        catch (DBusErrorReplyException ex)
        {
            return DesktopNotificationResult.Refused("the notification service refused: " + ex.ErrorName + " " + ex.ErrorMessage);
        }
#pragma warning disable CA1031 // A desktop that cannot show a notification must never stop the game.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            return DesktopNotificationResult.Refused("the session bus is not reachable: " + ex.Message);
        }
    }

    private static MessageBuffer CreateNotify(DBusConnection connection, DesktopNotification notification)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(notification.AppName);
        writer.WriteUInt32(0);
        writer.WriteString(notification.IconPath);
        writer.WriteString(notification.Title);
        writer.WriteString(notification.Text);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("image-path");
        writer.WriteVariant(VariantValue.String(notification.ImagePath));
        writer.WriteDictionaryEnd(hints);
        // -1: the service's own display time.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}
