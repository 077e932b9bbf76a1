/*
 * Tests how NotificationManager stores, fires, drops and restores scheduled notifications, and how
 * it hands them to the desktop. Boot starts a game on the test's folder, and calling it again acts
 * as a restart, because the folder and the wall clock carry over. Run moves that clock and the
 * frames together, then waits in real time for answers still under way. The desktop is null, a
 * recorder, a service without a usable bus, or a real connection to a private dbus-daemon on which
 * FakeNotificationService answers. Results are read from the manager's schedule, from the
 * receiving side and from captured log lines.
 */
using System.Diagnostics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Platform;
using BoltBarrage.Engine.Time;
using Tmds.DBus.Protocol;

namespace BoltBarrage.Game.Tests.liveops;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the manager
/// is installed and the log is read through static members.
/// </summary>
[Collection("Statics")]
public sealed class NotificationManagerTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Local);
    /// <summary>
    /// xUnit creates the class anew for each test, so a folder is shared by the boots of one test
    /// and by no other test.
    /// </summary>
    private readonly string mFolder = Directory.CreateTempSubdirectory("bb-notify-").FullName;
    private EngineHost? mHost;

    /// <summary>
    /// Belongs to the test and not to a host, so time added between two boots counts as time the
    /// game was closed.
    /// </summary>
    public ManualWallClock Wall { get; } = new(Start);

    public void Dispose()
    {
        // The host goes first, so the game is no longer running when its folder is deleted.
        mHost?.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    /// <summary>
    /// Ends the running game, if there is one, and starts another on the same folder and clock. The
    /// schedule file is the only way notifications get from one to the next.
    /// </summary>
    private NotificationManager Boot(IDesktopNotificationService? desktop)
    {
        // Only the reading of the property matters; it comes before the host so that lines logged
        // during start-up are captured as well.
        _ = LogCapture.Sink;
        mHost?.Dispose();
        mHost = new EngineHost(new EngineHostOptions { WallClock = Wall, MonotonicClock = new ManualMonotonicClock(), RethrowExceptions = true });
        return NotificationManager.Install(mFolder, desktop);
    }

    /// <summary>Runs frames of 0.1 s (wall clock too) until nothing is on its way to the desktop (waiting up to <paramref name="answerSeconds"/> for it).</summary>
    private void Run(double seconds, NotificationManager manager, double answerSeconds = 10)
    {
        // Rounded up, so a fraction of a step still gives a frame: 0.1 s is 1 frame, 2 s is 20.
        // The clock moves before the frame, which therefore sees the new time.
        for (var i = 0; i < (int)Math.Ceiling(seconds * 10); i++)
        {
            Wall.Advance(TimeSpan.FromSeconds(0.1));
            mHost!.Frame(0.1f);
        }

        // The answers arrive in real time, so a Stopwatch measures the wait and not the manual
        // clock. Frames of zero length let the manager take them in without game time passing.
        // Running out of time raises nothing here; callers see it in what they check next.
        var waited = Stopwatch.StartNew();
        while (manager.InFlight > 0 && waited.Elapsed < TimeSpan.FromSeconds(answerSeconds))
        {
            Thread.Sleep(10);
            mHost!.Frame(0f);
        }
    }

    [Fact]
    public void Each_title_gets_one_channel_and_every_call_one_more_notification_which_a_restart_keeps()
    {
        var manager = Boot(null);
        // The manual clock stands still during the calls, so the fire times are exact: 25 minutes
        // is now + 1500 seconds, 40 is now + 2400 and 600 is now + 36000.
        var now = TimeStamp.NowFromEpoch;

        manager.SendNotification("⚡⚡Energy⚡⚡", "Your Energy is full", 25);
        manager.SendNotification("⚡⚡Energy⚡⚡", "انرژی شما پر شده است", 40);
        manager.SendNotification("🎁🎊Gift🎁🎊", "Your Daily Gift Is Ready", 600);

        // Three calls with two titles make two channels. The id is "Chanel " and the title, and
        // the name and description each put a word in front of that whole id.
        Assert.Equal(
            [
                ("Chanel ⚡⚡Energy⚡⚡", "ChannelChanel ⚡⚡Energy⚡⚡", "notificationsChanel ⚡⚡Energy⚡⚡", 3),
                ("Chanel 🎁🎊Gift🎁🎊", "ChannelChanel 🎁🎊Gift🎁🎊", "notificationsChanel 🎁🎊Gift🎁🎊", 3),
            ],
            manager.Channels.Select(c => (c.Id, c.Name, c.Description, c.Importance)));

        // The texts are those of the moment of the call: a later language switch does not touch them.
        var restarted = Boot(null);
        Assert.Equal(
            [
                ("Chanel ⚡⚡Energy⚡⚡", "⚡⚡Energy⚡⚡", "Your Energy is full", now + 1500),
                ("Chanel ⚡⚡Energy⚡⚡", "⚡⚡Energy⚡⚡", "انرژی شما پر شده است", now + 2400),
                ("Chanel 🎁🎊Gift🎁🎊", "🎁🎊Gift🎁🎊", "Your Daily Gift Is Ready", now + 36000),
            ],
            restarted.Pending.Select(p => (p.Channel, p.Title, p.Text, p.FireAt)));
        Assert.All(restarted.Pending, p => Assert.Equal(("small_icon", "large_icon"), (p.SmallIcon, p.LargeIcon)));
        // Channels come back from the folder too, since nothing was sent after the restart.
        Assert.Equal(2, restarted.Channels.Count);
    }

    [Fact]
    public void A_due_notification_goes_to_the_desktop_once_and_leaves_the_schedule_and_zero_minutes_fires_at_once()
    {
        var desktop = new RecordingDesktop();
        var manager = Boot(desktop);
        // "Later" falls due at 120 s. The runs below stop at 0.1 s, 119.1 s and 121.1 s, so they
        // look just before and just after that moment.
        manager.SendNotification("Later", "in two minutes", 2);
        manager.SendNotification("Now", "at once", 0);

        Run(0.1, manager);
        Assert.Equal(["Now"], desktop.Shown.Select(n => n.Title));
        Assert.Equal(["Later"], manager.Pending.Select(p => p.Title));

        Run(119, manager);
        Assert.Equal(["Now"], desktop.Shown.Select(n => n.Title));
        Run(2, manager);
        Assert.Equal(["Now", "Later"], desktop.Shown.Select(n => n.Title));
        Assert.Empty(manager.Pending);
        // Starting again reads the file, which proves the shown entries also left the saved
        // schedule and not only the one in memory.
        Assert.Empty(Boot(null).Pending);

        var shown = desktop.Shown[1];
        Assert.Equal(("Bolt Barrage", "in two minutes"), (shown.AppName, shown.Text));
        Assert.True(File.Exists(shown.IconPath) && File.Exists(shown.ImagePath), "the icon files are there");
    }

    [Fact]
    public void Notifications_due_while_the_game_was_closed_are_dropped_at_start_with_one_line()
    {
        var manager = Boot(null);
        manager.SendNotification("Dropped-while-closed", "a", 5);
        manager.SendNotification("Dropped-while-closed", "b", 6);
        manager.SendNotification("Kept-after-restart", "c", 60);

        // Only the clock moves and no frame runs, as when the game is closed. The entries at 5 and
        // 6 minutes are now past, and the one at 60 has 50 minutes left.
        Wall.Advance(TimeSpan.FromMinutes(10));
        var desktop = new RecordingDesktop();
        var restarted = Boot(desktop);
        // Frames are run before the checks, so an overdue entry that was shown late would be
        // caught.
        Run(2, restarted);

        Assert.Equal(["Kept-after-restart"], restarted.Pending.Select(p => p.Title));
        Assert.Empty(desktop.Shown);
        Assert.Single(LogCapture.LinesContaining("2 notifications fell due while the game was closed"));
    }

    [Fact]
    public void A_broken_schedule_file_is_kept_aside_and_the_game_goes_on_with_none()
    {
        // No manager has run in this folder yet, so the test has to make the subfolder itself.
        Directory.CreateDirectory(Path.Combine(mFolder, NotificationManager.FolderName));
        var path = Path.Combine(mFolder, NotificationManager.FolderName, NotificationManager.ScheduleFileName);
        // JSON that breaks off in the middle, as a half-written file would.
        File.WriteAllText(path, "{ \"pending\": [ {\"title\": ");

        var manager = Boot(null);
        manager.SendNotification("After-broken-file", "x", 1);

        Assert.Single(LogCapture.LinesContaining(path + " does not read"));
        Assert.Equal("{ \"pending\": [ {\"title\": ", File.ReadAllText(path + ".broken"));
        // The new entry is read back by another start, so a readable schedule has taken the place
        // of the broken one.
        Assert.Equal(["After-broken-file"], Boot(null).Pending.Select(p => p.Title));
    }

    /// <summary>
    /// A null address gives a service with no bus to try; the other row has an address whose socket
    /// does not exist, so connecting fails.
    /// </summary>
    [Theory]
    [InlineData(null, "no session bus")]
    [InlineData("unix:path=/nonexistent/bolt-barrage-bus", "the session bus is not reachable")]
    public void Without_a_bus_the_notification_is_written_to_the_log(string? address, string reason)
    {
        var manager = Boot(new FreedesktopNotificationService(address));
        // Captured lines are looked up by title, so each row uses its own and cannot match the
        // line of the other.
        var title = "No-bus-" + (address is null ? "unset" : "missing");
        manager.SendNotification(title, "still told", 0);

        Run(0.1, manager);

        var line = Assert.Single(LogCapture.LinesContaining("\"" + title + "\": still told (not shown on the desktop: " + reason));
        Assert.Equal(Engine.Diagnostics.LogLevel.Info, line.Level);
        // A notification that could not be shown still leaves the schedule, so it is not tried
        // again.
        Assert.Empty(manager.Pending);
    }

    [DBusFact]
    public async Task A_due_notification_reaches_the_notification_service_on_the_session_bus_and_a_refusal_is_logged()
    {
        // Disposal runs in reverse order: the service closes its connection before the daemon is
        // stopped.
        using var bus = PrivateBus.Start();
        using var service = await FakeNotificationService.StartAsync(bus.Address);

        // The bus and the service answer before the game asks. The game's 5 s patience is for a
        // player's desktop; a first run here (cold code, every other test running) can take longer.
        var manager = Boot(new FreedesktopNotificationService(bus.Address, TimeSpan.FromSeconds(60)));

        manager.SendNotification("🔫Bolt Barrage🔫", " 📦💰⚡Get back and claim your reward📦💰⚡", 0);
        // Longer than the 60 s the service may wait, so a timeout is reported by the game itself
        // before the test gives up.
        Run(0.1, manager, answerSeconds: 70);

        // This check and the next come before Calls is indexed, so a failure shows what happened
        // instead of an index error.
        Assert.True(manager.InFlight == 0, "no answer from the session bus in 70 s");
        var told = string.Join(" | ", LogCapture.LinesContaining("[Notification]").Select(l => l.Message));
        Assert.True(service.Calls.Count == 1, "the service saw " + service.Calls.Count + " calls; the game logged: " + told);
        var call = service.Calls[0];
        Assert.Equal(("Bolt Barrage", "🔫Bolt Barrage🔫", " 📦💰⚡Get back and claim your reward📦💰⚡"), (call.AppName, call.Summary, call.Body));
        // The icon is passed as a path inside this run's folder, so only its end can be fixed.
        Assert.EndsWith("small_icon.svg", call.Icon, StringComparison.Ordinal);
        Assert.Single(LogCapture.LinesContaining("Shown \"🔫Bolt Barrage🔫\""));

        // The same service now answers with an error. The log must carry the error's name, and the
        // entry must still leave the schedule.
        service.Refuse = true;
        manager.SendNotification("Refused-by-service", "x", 0);
        Run(0.1, manager, answerSeconds: 70);
        Assert.Single(LogCapture.LinesContaining("\"Refused-by-service\": x (not shown on the desktop: the notification service refused: org.freedesktop.DBus.Error.Failed"));
        Assert.Empty(manager.Pending);
    }

    /// <summary>
    /// Answers every request at once with success and a running id (1 for the first), so nothing
    /// stays in flight. The lock keeps list and id in step if calls come from another thread.
    /// </summary>
    private sealed class RecordingDesktop : IDesktopNotificationService
    {
        public List<DesktopNotification> Shown { get; } = [];

        public Task<DesktopNotificationResult> ShowAsync(DesktopNotification notification)
        {
            lock (Shown)
            {
                Shown.Add(notification);
                return Task.FromResult(new DesktopNotificationResult(true, (uint)Shown.Count, string.Empty));
            }
        }
    }
}

/// <summary>A test that needs dbus-daemon; skipped, saying why, where it is not installed.</summary>
public sealed class DBusFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set while the attribute is being built, so xUnit knows before it runs the test that
    /// there is no daemon.
    /// </summary>
    public DBusFactAttribute()
    {
        if (PrivateBus.DaemonPath is null)
        {
            Skip = "dbus-daemon is not installed (apt-get install dbus); the session bus test skipped";
        }
    }
}

/// <summary>A session bus of the test's own, in a temporary folder; stopped when disposed.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process mDaemon;
    private readonly string mFolder;

    private PrivateBus(Process daemon, string folder, string address)
    {
        mDaemon = daemon;
        mFolder = folder;
        Address = address;
    }

    /// <summary>
    /// Looked up once, when the class is first used; null when neither path exists.
    /// </summary>
    public static string? DaemonPath { get; } = new[] { "/usr/bin/dbus-daemon", "/bin/dbus-daemon" }.FirstOrDefault(File.Exists);

    public string Address { get; }

    /// <summary>
    /// Needs DaemonPath to be set, which DBusFact sees to by skipping the test otherwise. Returns
    /// only when the socket exists, so a client can connect straight away.
    /// </summary>
    public static PrivateBus Start()
    {
        var folder = Directory.CreateTempSubdirectory("bb-bus-").FullName;
        var config = Path.Combine(folder, "session.conf");
        // The socket lies in the temporary folder, apart from the user's own session bus. The
        // policy lets any client own any name, which the fake needs to take the notification
        // service's name.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={folder}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // With --nofork the daemon stays the process started here, so killing it later reaches the
        // right one. Redirecting output requires UseShellExecute to be false.
        var start = new ProcessStartInfo(DaemonPath!, ["--config-file=" + config, "--nofork", "--print-address"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var daemon = Process.Start(start)!;

        // Its complaints are read as they come, so a full pipe never stalls the daemon.
        var complaints = new System.Collections.Concurrent.ConcurrentQueue<string>();
        daemon.ErrorDataReceived += (_, line) =>
        {
            // A null line marks the end of the stream.
            if (line.Data is { } text)
            {
                complaints.Enqueue(text);
            }
        };
        daemon.BeginErrorReadLine();
        // Blocks until the daemon prints its address, or returns null if it exits without printing
        // one.
        var address = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(address))
        {
            // Gives the daemon time to finish, so that its complaints are in the queue for the
            // message.
            daemon.WaitForExit(5000);
            Assert.Fail("dbus-daemon printed no address: " + string.Join(" | ", complaints));
        }


        // The address is printed once the daemon listens; its socket file is there from then on.
        var socket = Path.Combine(folder, "bus");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket) && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
        }

        Assert.True(File.Exists(socket), "dbus-daemon made no socket in 10 s");
        return new PrivateBus(daemon, folder, address!.Trim());
    }

    public void Dispose()
    {
        // An InvalidOperationException from stopping the process is ignored, so the clean-up below
        // still runs.
        try
        {
            mDaemon.Kill();
            mDaemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        mDaemon.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }
}

/// <summary>Owns the notification service's name on a bus and records every Notify; can be told to refuse.</summary>
internal sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection mConnection;
    /// <summary>
    /// Filled by the connection's handler and read by the test, so both sides take the lock.
    /// </summary>
    private readonly List<(string AppName, string Icon, string Summary, string Body)> mCalls = [];

    private FakeNotificationService(DBusConnection connection) => mConnection = connection;

    public string Path => FreedesktopNotificationService.ObjectPath;

    public bool HandlesChildPaths => false;

    public bool Refuse { get; set; }

    public IReadOnlyList<(string AppName, string Icon, string Summary, string Body)> Calls
    {
        get
        {
            lock (mCalls)
            {
                // A copy, so a call that arrives later does not change a list the test is already
                // looking at.
                return mCalls.ToArray();
            }
        }
    }

    public static async Task<FakeNotificationService> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new FakeNotificationService(connection);
        // The handler is in place before the name is requested, so whoever finds the service under
        // its name also gets an answer.
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(FreedesktopNotificationService.ServiceName, RequestNameOptions.Default);
        return service;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.MemberAsString != "Notify" || request.InterfaceAsString != FreedesktopNotificationService.InterfaceName)
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }

        // Refused before the body is read, so a refused call does not appear in Calls.
        if (Refuse)
        {
            context.ReplyError("org.freedesktop.DBus.Error.Failed", "told to refuse");
            return ValueTask.CompletedTask;
        }

        // The body can only be read in the order of Notify's arguments, so the number between name
        // and icon, the id to replace, is read and dropped. The arguments after the body text are
        // left unread.
        var reader = request.GetBodyReader();
        var appName = reader.ReadString();
        _ = reader.ReadUInt32();
        var icon = reader.ReadString();
        var summary = reader.ReadString();
        var body = reader.ReadString();
        int id;
        lock (mCalls)
        {
            mCalls.Add((appName, icon, summary, body));
            // Taken under the same lock as the add, so each call gets its own id, starting at 1.
            id = mCalls.Count;
        }

        // The reply's signature "u" stands for one unsigned 32-bit number, so exactly that has to
        // be written.
        using var writer = context.CreateReplyWriter("u");
        writer.WriteUInt32((uint)id);
        context.Reply(writer.CreateMessage());
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Closing the connection also gives up the service's name on the bus.
    /// </summary>
    public void Dispose() => mConnection.Dispose();
}
