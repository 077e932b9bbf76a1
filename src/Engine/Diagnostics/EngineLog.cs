namespace BoltBarrage.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}

/// <summary>Where log lines go. Information and error lines are kept apart by their level.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's log: information and error levels, sent to every installed sink.</summary>
public static class EngineLog
{
    private static readonly object sLock = new();
    private static ILogSink[] sSinks = [new ConsoleLogSink()];

    /// <summary>Replaces the sinks (the host installs console and file sinks; tests may capture).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (sLock)
        {
            sSinks = sinks;
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (sLock)
        {
            sSinks = [.. sSinks, sink];
        }
    }

    /// <summary>Takes a sink out again (the host does this before it disposes its file sink).</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        lock (sLock)
        {
            int index = Array.IndexOf(sSinks, sink);
            if (index < 0)
            {
                return false;
            }

            sSinks = [.. sSinks[..index], .. sSinks[(index + 1)..]];
            return true;
        }
    }

    /// <summary>The sinks installed now (a copy).</summary>
    public static IReadOnlyList<ILogSink> Sinks
    {
        get
        {
            lock (sLock)
            {
                return sSinks.ToArray();
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (sLock)
        {
            sinks = sSinks;
        }

        foreach (var sink in sinks)
        {
            sink.Write(level, message);
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public ConsoleLogSink()
    {
    }

    /// <param name="quiet">Drop information lines and print errors only (keeps test output readable).</param>
    public ConsoleLogSink(bool quiet) => Quiet = quiet;

    /// <summary>When set, information lines are dropped; errors still go to standard error.</summary>
    public bool Quiet { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            Console.Error.WriteLine("[error] " + message);
        }
        else if (!Quiet)
        {
            Console.Out.WriteLine(message);
        }
    }
}

/// <summary>Keeps lines in memory; tests use it to check what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object mLock = new();
    private readonly List<(LogLevel Level, string Message)> mLines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (mLock)
            {
                return mLines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (mLock)
        {
            mLines.Add((level, message));
        }
    }

    public void Clear()
    {
        lock (mLock)
        {
            mLines.Clear();
        }
    }
}
