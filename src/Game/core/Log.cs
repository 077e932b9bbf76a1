using System.Globalization;
using System.Text;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Diagnostics;

namespace BoltBarrage.Game;

/// <summary>
/// The game's logging: information and error lines go to the engine's log and, once a
/// <see cref="Log"/> component exists, to its on-screen list of the last <see cref="LogLimit"/>
/// lines (a debugging aid on a device without a console).
/// </summary>
public sealed class Log : Singleton<Log>, IUndestructible
{
    private readonly List<string> mLogs = [];

    /// <summary>Where the on-screen list is shown; without one, nothing is kept.</summary>
    public ITextSink? OutputText { get; set; }

    public int LogLimit { get; set; } = 20;

    /// <summary>The lines on screen, oldest first (a copy).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (mLogs)
            {
                return [.. mLogs];
            }
        }
    }

    public static void d(object? log)
    {
        var text = TextOf(log);
        EngineLog.Info(text);
        ToScreen(text);
    }

    public static void e(object? log)
    {
        var text = TextOf(log);
        EngineLog.Error(text);
        ToScreen(text);
    }

    public static void df(string format, params object?[] args) =>
        d(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void ef(string format, params object?[] args) =>
        e(string.Format(CultureInfo.InvariantCulture, format, args));

    protected override void OnCreated()
    {
        if (GameObject.Transform.Parent is null)
        {
            GameObject.DontDestroyOnLoad(GameObject);
        }
    }

    private static void ToScreen(string text)
    {
        if (InstanceAcquired)
        {
            Instance.Append(text);
        }
    }

    private void Append(string text)
    {
        var output = OutputText;
        if (output is null)
        {
            return;
        }

        string shown;
        lock (mLogs)
        {
            mLogs.Add(text);
            var excess = mLogs.Count - Math.Max(0, LogLimit);
            if (excess > 0)
            {
                mLogs.RemoveRange(0, excess);
            }

            var builder = new StringBuilder();
            foreach (var line in mLogs)
            {
                builder.Append(line).Append('\n');
            }

            shown = builder.ToString();
        }

        output.SetText(shown);
    }

    private static string TextOf(object? log) =>
        log is null ? "null" : Convert.ToString(log, CultureInfo.InvariantCulture) ?? string.Empty;
}
