using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Platform;
using BoltBarrage.Engine.Storage;

namespace BoltBarrage.Game;

/// <summary>
/// The one component that talks to the platform's notifications. Every call of
/// <see cref="SendNotification"/> schedules one more notification (nothing is replaced); each
/// distinct title gets its own channel. The schedule lives in a file of the data folder, written
/// whole on every change, so it survives a restart; notifications that fell due while the game was
/// closed are dropped at start. While the game runs the schedule is looked at once a second of real
/// time, and a due notification leaves it and goes to the desktop off the main thread; the result
/// comes back to the main thread and is logged. Nothing here ever stops the game.
/// </summary>
public sealed class NotificationManager : Component, ILocalNotifications
{
    public const string FolderName = "notifications";
    public const string ScheduleFileName = "schedule.json";
    public const string SmallIcon = "small_icon";
    public const string LargeIcon = "large_icon";
    public const int ChannelImportance = 3;
    public const float CheckSeconds = 1f;
    public const string AppName = "Bolt Barrage";

    /// <summary>The services.json field that picks the service: "desktop" (the session bus, else the log) or "log".</summary>
    public const string ServiceSettingName = "notificationService";

    private static readonly PerHost<Holder> sInstance = new(static () => new Holder());

    private readonly ConcurrentQueue<(PendingNotification Notification, DesktopNotificationResult Result)> mResults = new();
    private NotificationSchedule mSchedule = new();
    private string? mFolder;
    private float mSinceCheck;
    private int mInFlight;
    private bool mWriteFailedLogged;

    /// <summary>The manager of this host, or null before <see cref="Install"/>.</summary>
    public static NotificationManager? Instance => sInstance.Value.Manager;

    /// <summary>Where due notifications go; null writes them to the log only.</summary>
    public IDesktopNotificationService? Desktop { get; set; }

    public IReadOnlyList<NotificationChannel> Channels => mSchedule.Channels;

    public IReadOnlyList<PendingNotification> Pending => mSchedule.Pending;

    /// <summary>Notifications handed to the desktop whose answer has not been logged yet.</summary>
    public int InFlight => Volatile.Read(ref mInFlight) + mResults.Count;

    public string? ScheduleFile => mFolder is null ? null : Path.Combine(mFolder, ScheduleFileName);

    /// <summary>Makes the manager on the data folder's schedule and puts it in the notifications slot.</summary>
    public static NotificationManager Install(string? dataFolder, IDesktopNotificationService? desktop)
    {
        var holder = new GameObject(nameof(NotificationManager));
        GameObject.DontDestroyOnLoad(holder);
        var manager = holder.AddComponent<NotificationManager>();
        manager.Desktop = desktop;
        manager.Open(dataFolder is null ? null : Path.Combine(dataFolder, FolderName));
        sInstance.Value.Manager = manager;
        GameServices.Notifications = manager;
        return manager;
    }

    /// <summary>The service the data folder's (or else the shipped) services.json asks for.</summary>
    public static IDesktopNotificationService? ServiceFromSetting(DataPaths? paths)
    {
        var setting = ReadSetting(paths?.Root) ?? ReadSetting(GameContent.ShippedFolder) ?? "desktop";
        switch (setting)
        {
            case "desktop":
                return FreedesktopNotificationService.ForSession();
            case "log":
                Log.df("[Notification] Notifications are written to the log only ({0} is \"log\")", ServiceSettingName);
                return null;
            default:
                Log.ef("[Notification] {0}: {1} must be \"desktop\" or \"log\", found \"{2}\"; the desktop is used", ServicesContent.FileName, ServiceSettingName, setting);
                return FreedesktopNotificationService.ForSession();
        }
    }

    public void SendNotification(string title, string dialoge, int minute)
    {
        title ??= string.Empty;
        dialoge ??= string.Empty;
        var identifier = "Chanel " + title;
        if (!HasChannel(identifier))
        {
            mSchedule.Channels.Add(new NotificationChannel
            {
                Id = identifier,
                Name = "Channel" + identifier,
                Description = "notifications" + identifier,
                Importance = ChannelImportance,
            });
        }

        var fireAt = (int)Math.Clamp((long)TimeStamp.NowFromEpoch + (minute * 60L), int.MinValue, int.MaxValue);
        mSchedule.Pending.Add(new PendingNotification
        {
            Channel = identifier,
            Title = title,
            Text = dialoge,
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            FireAt = fireAt,
        });
        Save();
        Log.df("[Notification] \"{0}\" scheduled in {1} minutes on \"{2}\"", title, minute, identifier);

        // A delay of 0 fires at once, not at the next once-a-second look.
        if (minute <= 0)
        {
            mSinceCheck = CheckSeconds;
        }
    }

    protected override void OnUpdate()
    {
        while (mResults.TryDequeue(out var done))
        {
            Report(done.Notification, done.Result);
        }

        mSinceCheck += Clock.UnscaledDeltaTime;
        if (mSinceCheck < CheckSeconds)
        {
            return;
        }

        mSinceCheck = 0f;
        FireDue();
    }

    private bool HasChannel(string identifier)
    {
        foreach (var channel in mSchedule.Channels)
        {
            if (channel.Id == identifier)
            {
                return true;
            }
        }

        return false;
    }

    private void Open(string? folder)
    {
        mFolder = folder;
        if (folder is null)
        {
            return;
        }

        var path = Path.Combine(folder, ScheduleFileName);
        try
        {
            mSchedule = NotificationSchedule.Read(path);
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            // Kept aside for a person to look at; the game goes on with an empty schedule.
            var aside = path + ".broken";
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                aside = "(not moved: " + moveEx.Message + ")";
            }

            Log.ef("[Notification] The schedule {0} does not read ({1}); kept as {2}, starting with none", path, ex.Message, aside);
            mSchedule = new NotificationSchedule();
        }

        var now = TimeStamp.NowFromEpoch;
        var dropped = mSchedule.Pending.RemoveAll(p => p.FireAt <= now);
        if (dropped > 0)
        {
            Log.df("[Notification] {0} notifications fell due while the game was closed; dropped", dropped);
            Save();
        }

        WriteIcons(folder);
    }

    private void FireDue()
    {
        var now = TimeStamp.NowFromEpoch;
        var changed = false;
        for (var i = 0; i < mSchedule.Pending.Count;)
        {
            var due = mSchedule.Pending[i];
            if (due.FireAt > now)
            {
                i++;
                continue;
            }

            mSchedule.Pending.RemoveAt(i);
            changed = true;
            Show(due);
        }

        if (changed)
        {
            Save();
        }
    }

    private void Show(PendingNotification due)
    {
        var desktop = Desktop;
        if (desktop is null)
        {
            Report(due, DesktopNotificationResult.Refused("no desktop service is used"));
            return;
        }

        var shown = new DesktopNotification(AppName, due.Title, due.Text, IconPath(due.SmallIcon), IconPath(due.LargeIcon));
        Interlocked.Increment(ref mInFlight);
        _ = Task.Run(async () =>
        {
            DesktopNotificationResult result;
            try
            {
                result = await desktop.ShowAsync(shown).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // Whatever the service does, the answer is a log line.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                result = DesktopNotificationResult.Refused(ex.Message);
            }

            mResults.Enqueue((due, result));
            Interlocked.Decrement(ref mInFlight);
        });
    }

    private static void Report(PendingNotification due, DesktopNotificationResult result)
    {
        if (result.Shown)
        {
            Log.df("[Notification] Shown \"{0}\": {1} (desktop id {2})", due.Title, due.Text, result.Id);
        }
        else
        {
            Log.df("[Notification] \"{0}\": {1} (not shown on the desktop: {2})", due.Title, due.Text, result.Reason);
        }
    }

    private void Save()
    {
        var path = ScheduleFile;
        if (path is null)
        {
            return;
        }

        try
        {
            mSchedule.Write(path);
            mWriteFailedLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!mWriteFailedLogged)
            {
                mWriteFailedLogged = true;
                Log.ef("[Notification] The schedule {0} was not written ({1}); it is kept for this run only", path, ex.Message);
            }
        }
    }

    private string IconPath(string icon) => mFolder is null ? string.Empty : Path.Combine(mFolder, icon + ".svg");

    // The desktop wants icon files; the game draws its own rather than shipping pictures.
    private void WriteIcons(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (icon, size) in new[] { (SmallIcon, 24), (LargeIcon, 96) })
            {
                var path = IconPath(icon);
                if (!File.Exists(path))
                {
                    DurableFile.Write(path, Encoding.UTF8.GetBytes(IconSvg(size)));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.ef("[Notification] The icons were not written to {0} ({1}); notifications go without them", folder, ex.Message);
        }
    }

    private static string IconSvg(int size) => string.Create(
        CultureInfo.InvariantCulture,
        $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="{size}" height="{size}" viewBox="0 0 64 64">
          <rect width="64" height="64" rx="12" fill="#1d2a3a"/>
          <polygon points="36,4 14,36 30,36 24,60 50,26 34,26" fill="#ffc83d"/>
        </svg>
        """);

    private static string? ReadSetting(string? folder)
    {
        if (folder is null)
        {
            return null;
        }

        var path = Path.Combine(folder, ServicesContent.FileName);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(ServiceSettingName, out var value)
                && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.ef("[Notification] {0} does not read ({1}); the desktop is used", path, ex.Message);
            return null;
        }
    }

    private sealed class Holder
    {
        public NotificationManager? Manager { get; set; }
    }
}
