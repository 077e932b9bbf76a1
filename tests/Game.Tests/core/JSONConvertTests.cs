/*
 * Pins down how JSONConvert moves between JSON text and loosely typed maps, where a value's
 * runtime type matters as much as its content. Reading is checked first: literals become int,
 * float, string, bool, null, list or dictionary, and text outside those rules raises a
 * JsonException. Writing is then checked by a round trip through ToJson and ToDictionary under
 * foreign cultures, and by values that ToJson must refuse with an ArgumentException. The last test
 * covers layout and the typed Parse. The tests share no state, and the culture is changed inside a
 * scope.
 */
using System.Text.Json;

namespace BoltBarrage.Game.Tests.core;

public class JSONConvertTests
{
    [Fact]
    public void Each_json_value_reads_as_the_type_the_clients_expect()
    {
        // A number with a fraction or an exponent becomes a float even when it is whole, so 1e3
        // reads as 1000f, while 7 reads as an int.
        var map = JSONConvert.ToDictionary("""
            {"i": 7, "min": -2147483648, "max": 2147483647, "f": 1.5, "e": 1e3, "s": "1.234,3",
             "t": true, "no": false, "n": null, "date": "2024-03-15T09:30:07", "day": "2024-03-15",
             "a": [1, 2.5, "x", [true]], "o": {"k": {"deep": -1}}}
            """);

        Assert.Equal(7, Assert.IsType<int>(map["i"]));
        Assert.Equal(int.MinValue, map["min"]);
        Assert.Equal(int.MaxValue, map["max"]);
        Assert.Equal(1.5f, Assert.IsType<float>(map["f"]));
        Assert.Equal(1000f, Assert.IsType<float>(map["e"]));
        Assert.Equal("1.234,3", map["s"]);
        Assert.Equal(true, map["t"]);
        Assert.Equal(false, map["no"]);
        Assert.True(map.ContainsKey("n") && map["n"] is null);
        // A string shaped like an ISO date or date-time comes back as null with its key kept,
        // while "1.234,3", the form Number saves, stays a string.
        Assert.Null(map["date"]);
        Assert.Null(map["day"]);
        var list = Assert.IsType<List<object?>>(map["a"]);
        Assert.Equal([1, 2.5f, "x", new List<object?> { true }], list);
        var inner = Assert.IsType<Dictionary<string, object?>>(map["o"]);
        Assert.Equal(-1, Assert.IsType<Dictionary<string, object?>>(inner["k"])["deep"]);
    }

    /// <summary>
    /// Refused are empty or malformed text, roots other than an object, a trailing comma and a
    /// second document. Range counts at any depth: 2147483648 is int.MaxValue + 1, and 1e39 exceeds
    /// the float limit of about 3.4e38. ThrowsAny also accepts exceptions derived from
    /// JsonException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("{\"big\": 2147483648}")]
    [InlineData("{\"small\": [-2147483649]}")]
    [InlineData("{\"huge\": 1e39}")]
    [InlineData("{\"a\": 1,}")]
    [InlineData("{\"a\": 1} {}")]
    public void Text_that_is_not_an_object_within_range_fails_the_whole_read(string text) =>
        Assert.ThrowsAny<JsonException>(() => JSONConvert.ToDictionary(text));

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void Floats_are_written_so_they_read_back_as_floats_in_any_culture(string culture)
    {
        // German writes a decimal comma, so a writer that followed the culture would give 3,0,
        // which is not a JSON number.
        using var scope = new CultureScope(culture);
        var map = new Dictionary<string, object?>
        {
            ["three"] = 3f,
            ["threeDouble"] = 3.0,
            ["big"] = 1e20f,
            ["half"] = -0.5f,
            ["tenMillion"] = 1e7f,
            ["decimal"] = 2.25m,
            ["count"] = 3,
            ["long"] = 12L,
            ["nested"] = new Dictionary<string, object?> { ["list"] = new List<object?> { 1f, 2 } },
            ["array"] = new[] { 4, 5 },
        };

        var text = JSONConvert.ToJson(map, indent: false);
        // The ".0" carries the type: written as plain 3, the value would read back as an int and
        // fail the IsType checks below.
        Assert.Contains("\"three\":3.0", text, StringComparison.Ordinal);
        Assert.Contains("\"half\":-0.5", text, StringComparison.Ordinal);

        var back = JSONConvert.ToDictionary(text);
        Assert.Equal(3f, Assert.IsType<float>(back["three"]));
        Assert.Equal(3f, Assert.IsType<float>(back["threeDouble"]));
        Assert.Equal(1e20f, Assert.IsType<float>(back["big"]));
        Assert.Equal(1e7f, Assert.IsType<float>(back["tenMillion"]));
        Assert.Equal(2.25f, Assert.IsType<float>(back["decimal"]));
        Assert.Equal(3, Assert.IsType<int>(back["count"]));
        // A long that fits 32 bits may be written, but its width is lost: 12L returns as an int,
        // as doubles and decimals return as floats.
        Assert.Equal(12, Assert.IsType<int>(back["long"]));
        Assert.Equal([1f, 2], Assert.IsType<List<object?>>(Assert.IsType<Dictionary<string, object?>>(back["nested"])["list"]));
        Assert.Equal([4, 5], Assert.IsType<List<object?>>(back["array"]));
    }

    /// <summary>
    /// Each value here has no faithful way back: 1L &lt;&lt; 40 and uint.MaxValue exceed int, 1e300
    /// exceeds float, JSON has no NaN or infinity, and a lone surrogate is not valid text.
    /// </summary>
    public static TheoryData<string, object?> Unwritable => new()
    {
        { "64-bit integer", 1L << 40 },
        { "unsigned beyond 32 bits", uint.MaxValue },
        { "not a number", double.NaN },
        { "infinite float", float.PositiveInfinity },
        { "double beyond a float", 1e300 },
        { "broken surrogate", "a\ud800b" },
        { "enum", DayOfWeek.Monday },
        { "unknown type", new Version(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void Values_that_would_not_read_back_are_refused(string what, object? value)
    {
        var map = new Dictionary<string, object?> { ["v"] = value };
        var error = Assert.Throws<ArgumentException>(() => JSONConvert.ToJson(map, indent: true));
        // The case name is used just as the failure text, to tell which row broke.
        Assert.False(string.IsNullOrEmpty(error.Message), what);
    }

    [Fact]
    public void Snapshots_are_indented_and_the_name_list_is_compact()
    {
        var map = new Dictionary<string, object?> { ["Version"] = "1.0.0", ["Root"] = new Dictionary<string, object?>() };
        Assert.Contains('\n', JSONConvert.ToJson(map, indent: true));
        // The exact comparison also fixes the key order, here the order of insertion.
        Assert.Equal("{\"Version\":\"1.0.0\",\"Root\":{}}", JSONConvert.ToJson(map, indent: false));
        Assert.Equal("[\"1.0.0,20240315093007\",\"1.0.0,20240315093008\"]", JSONConvert.ToJson(new[] { "1.0.0,20240315093007", "1.0.0,20240315093008" }));
        Assert.Equal(["a", "b"], JSONConvert.Parse<List<string>>("[\"a\",\"b\"]"));
        Assert.ThrowsAny<JsonException>(() => JSONConvert.Parse<List<string>>("{ }"));
        // A null literal must throw too, so a caller of Parse gets a list or an exception.
        Assert.ThrowsAny<JsonException>(() => JSONConvert.Parse<List<string>>("null"));
    }
}
