using System.Globalization;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game;

/// <summary>
/// The game's stored times: whole seconds of the local wall clock since 1970-01-01 00:00. Stamps
/// are only ever compared with each other, so the time zone is never looked at.
/// </summary>
public static class TimeStamp
{
    public static readonly DateTime EPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Seconds of local wall-clock time since 1970 (from <see cref="WallClock"/>).</summary>
    public static int NowFromEpoch => ToEpochTime(WallClock.LocalNow);

    /// <summary>Whole seconds from <see cref="EPOCH"/> to the clock reading of t, cut toward zero.</summary>
    public static int ToEpochTime(DateTime dateTime)
    {
        // Ticks ignore the kind, so a local and a universal reading of the same clock face agree.
        var seconds = (dateTime.Ticks - EPOCH.Ticks) / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    public static DateTime FromEpochTime(int epochSeconds) => EPOCH.AddSeconds(epochSeconds);

    /// <summary>Reads a stamp saved as text; text that is no number raises <see cref="FormatException"/>.</summary>
    public static DateTime FromEpochTime(string epochSeconds)
    {
        ArgumentNullException.ThrowIfNull(epochSeconds);

        // Double, not float: a float is 128 s coarse at today's stamps.
        if (!double.TryParse(epochSeconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !double.IsFinite(seconds))
        {
            throw new FormatException("[TimeStamp] \"" + epochSeconds + "\" is not a number of seconds");
        }

        return EPOCH.AddSeconds(seconds);
    }
}
