/*
 * Checks the conversion between dates and whole seconds since the start of 1970. ToEpochTime
 * counts the clock face as it stands, without shifting by time zone, and FromEpochTime accepts a
 * number or its text. Text is read independently of the current culture. The test of the current
 * time swaps the shared WallClock.Current and must put it back.
 */
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game.Tests;

public class TimeStampTests
{
    /// <summary>
    /// The three 2001 rows differ only in Kind and give the same count. Fractions are cut toward
    /// zero: 1.9 seconds give 1, and -1.9 give -1 where rounding down would give -2. The 2038 row
    /// is the last second an int can hold.
    /// </summary>
    public static TheoryData<DateTime, int> Readings => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), 0 },
        { new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc), 1_000_000_000 },
        { new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Local), 1_000_000_000 },
        { new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Unspecified), 1_000_000_000 },
        { new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc), -1 },
        { new DateTime(1970, 1, 1, 0, 0, 1, 900, DateTimeKind.Utc), 1 },
        { new DateTime(1969, 12, 31, 23, 59, 58, 100, DateTimeKind.Utc), -1 },
        { new DateTime(2038, 1, 19, 3, 14, 7, DateTimeKind.Utc), int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Counts_whole_seconds_of_the_clock_face(DateTime reading, int seconds)
    {
        Assert.Equal(seconds, TimeStamp.ToEpochTime(reading));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(1_700_000_123)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Stamps_round_trip_through_dates_and_text(int seconds)
    {
        Assert.Equal(seconds, TimeStamp.ToEpochTime(TimeStamp.FromEpochTime(seconds)));
        Assert.Equal(seconds, TimeStamp.ToEpochTime(TimeStamp.FromEpochTime(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Epoch_is_midnight_1970_universal()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0), TimeStamp.EPOCH);
        // DateTime equality ignores Kind, so the check above would pass for a local value too.
        Assert.Equal(DateTimeKind.Utc, TimeStamp.EPOCH.Kind);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void Text_stamps_read_the_same_in_every_culture(string culture)
    {
        using var scope = new CultureScope(culture);

        // German uses the point to group digits, so a parse that followed the culture could read
        // 12.5 as 125.
        Assert.Equal(TimeStamp.EPOCH.AddMilliseconds(12_500), TimeStamp.FromEpochTime("12.5"));
        Assert.Equal(TimeStamp.EPOCH.AddSeconds(-3), TimeStamp.FromEpochTime("-3"));
        Assert.Equal(TimeStamp.EPOCH.AddSeconds(1000), TimeStamp.FromEpochTime("1e3"));
    }

    /// <summary>
    /// The comma must not be skipped as a group separator, which would turn 12,5 into 125. NaN and
    /// Infinity can be parsed as doubles but name no date, so they count as bad format too.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("12,5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void Text_that_is_no_number_is_refused(string text)
    {
        Assert.Throws<FormatException>(() => TimeStamp.FromEpochTime(text));
    }

    [Fact]
    public void Now_is_the_local_wall_clock_reading()
    {
        var previous = WallClock.Current;
        try
        {
            var clock = new ManualWallClock(new DateTime(2024, 3, 1, 12, 0, 5, DateTimeKind.Local));
            WallClock.Current = clock;
            // This is the count for 12:00:05 read as it stands, so the result does not depend on
            // the time zone of the machine.
            Assert.Equal(1_709_294_405, TimeStamp.NowFromEpoch);

            clock.Advance(TimeSpan.FromSeconds(90.5));
            // After 90.5 seconds the clock shows 12:01:35.5; the half second is cut off and the
            // stamp grows by 90.
            Assert.Equal(1_709_294_495, TimeStamp.NowFromEpoch);
        }
        finally
        {
            WallClock.Current = previous;
        }
    }
}
