/*
 * Tests how the player profile starts, is saved to a key and value map, and is loaded back. Coins,
 * gems and stars are static on Player while stage and start count belong to the instance, so each
 * test works inside its own ProfileScope and reads the values before that scope ends. The round
 * trip passes the saved map through JSON in between, because that changes number types. The damage
 * tests spoil one key at a time and check that the other keys still load.
 */
namespace BoltBarrage.Game.Tests.progression;

[Collection("Statics")]
public class PlayerSaveTests
{
    private static readonly Version Version = new(1, 0);

    [Fact]
    public void A_fresh_profile_has_two_gems_stage_one_and_counts_its_first_start()
    {
        using var scope = new ProfileScope();
        scope.Player.Startup();

        // In order: coins as text, gems, stars, stage and start count. The single Startup call
        // above accounts for the last 1.
        Assert.Equal(
            ("0", 2, 0, 1, 1),
            (Player.Coins.Coins.ToString(), Player.Gems.Gems, Player.Stars, scope.Player.StageNumber, scope.Player.GamePlayed));
    }

    [Fact]
    public void A_saved_profile_reloads_the_same_in_a_new_run_whatever_the_culture()
    {
        Dictionary<string, object?> saved;
        string shownBefore;
        using (var first = new ProfileScope())
        {
            // German writes a comma as the decimal separator and the second run is Persian, so
            // coin text that followed the culture would be misread. The scope ends with this
            // block, before the Persian one is set.
            using var culture = new CultureScope("de-DE");
            Player.AddCredit(Currency.CoinSack(1234567));
            Player.AddCredit(Currency.GemSack(55));
            Player.AddStars(321);
            first.Player.StageNumber = 42;
            // Startup adds one to GamePlayed per call and defaults were loaded once, so seven
            // calls give 7.
            for (var i = 0; i < 7; i++)
            {
                first.Player.Startup();
            }

            // The text is taken now because the wallet is static: the next ProfileScope replaces
            // what Player.Coins and Player.Gems return.
            shownBefore = Show(first.Player);
            saved = new Dictionary<string, object?>();
            first.Player.SaveData(ref saved);
        }

        // The coin text is a mantissa, a comma and a power of ten: 1.234567 times 10 to the 6th is
        // 1234567. The dot must stay a dot under the German culture.
        Assert.Equal("1.234567,6", saved["Coins"]);
        var reloaded = JsonRoundTrip.Of(saved);

        // Defaults are skipped so that the values shown below can only come from LoadData.
        using var second = new ProfileScope(loadDefaults: false);
        using var persian = new CultureScope("fa-IR");
        second.Player.LoadData(Version, reloaded);

        // The gems are the 2 of a fresh profile plus the 55 added. The coins are shown rounded, so
        // the later comparison of the two saved maps is what proves that no digits were lost.
        Assert.Equal("1.23 M Coin | 57 Gem | 321 | 42 | 7", shownBefore);
        Assert.Equal(shownBefore, Show(second.Player));
        Assert.Empty(second.Errors());
        var resaved = new Dictionary<string, object?>();
        second.Player.SaveData(ref resaved);
        Assert.Equal(saved, resaved);
    }

    /// <summary>A key to damage, what to put there (Missing removes it), and the value that key then loads as.</summary>
    public static TheoryData<string, object?, string, bool> DamagedKeys => new()
    {
        { "Coins", Missing, "0 Coin", true },
        { "Coins", 5000, "0 Coin", true },
        { "Coins", "lots of coins", "0 Coin", true },
        { "Coins", "-5,3", "0 Coin", true },
        { "Gems", Missing, "2 Gem", true },
        { "Gems", "57", "2 Gem", true },
        { "Gems", -3, "2 Gem", true },
        { "Gems", 57.0f, "57 Gem", false },
        { "Stars", null, "0", true },
        { "Stars", true, "0", true },
        { "Stars", 320.5f, "320", false },
        { "Stage", "42", "1", true },
        { "Stage", 0, "1", true },
        { "Stage", 41.5f, "42", false },
        { "Stage", 1e20f, "1", true },
        { "GamePlayed", Missing, "0", true },
        { "GamePlayed", new List<object?> { 7 }, "0", true },
        { "GamePlayed", 7.0, "7", false },
        { "GamePlayed", 7L, "7", false },
    };

    /// <summary>
    /// A marker recognised by reference, so a row can tell a removed key from a key whose value is
    /// null. DamagedKeys builds its rows on each read, after static initialization, so this field
    /// may be declared below it.
    /// </summary>
    private static readonly object Missing = new();

    /// <summary>
    /// Numbers of another type are accepted and halves round to the even neighbour: 320.5 gives 320
    /// and 41.5 gives 42. Text in a number key, negative gems, stage 0 and 1e20, which does not fit
    /// an int, fall back to the default and log an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedKeys))]
    public void A_damaged_key_gets_its_own_default_and_the_others_keep_their_saved_values(
        string key, object? value, string loadsAs, bool logged)
    {
        var map = new Dictionary<string, object?>
        {
            ["Coins"] = "1.234567,6",
            ["Gems"] = 57,
            ["Stars"] = 321,
            ["Stage"] = 42,
            ["GamePlayed"] = 7,
        };
        var expected = new Dictionary<string, string>
        {
            ["Coins"] = "1.23 M Coin",
            ["Gems"] = "57 Gem",
            ["Stars"] = "321",
            ["Stage"] = "42",
            ["GamePlayed"] = "7",
        };
        if (ReferenceEquals(value, Missing))
        {
            map.Remove(key);
        }
        else
        {
            map[key] = value;
        }

        expected[key] = loadsAs;

        using var scope = new ProfileScope(loadDefaults: false);
        scope.Player.LoadData(Version, map);

        Assert.Equal(
            string.Join(" | ", expected["Coins"], expected["Gems"], expected["Stars"], expected["Stage"], expected["GamePlayed"]),
            Show(scope.Player));
        // A bad coin text may be reported by the number reader without the profile's prefix, so
        // the text is passed on to find lines quoting it. For other values the cast gives null and
        // only prefixed lines count.
        Assert.Equal(logged, scope.Errors(value as string).Length > 0);
    }

    [Fact]
    public void Loading_masks_stars_and_stage_in_memory()
    {
        using var scope = new ProfileScope(loadDefaults: false);
        scope.Player.LoadData(Version, new Dictionary<string, object?>
        {
            ["Coins"] = "0,-3", ["Gems"] = 1, ["Stars"] = 321, ["Stage"] = 42, ["GamePlayed"] = 0,
        });

        // Both static and instance flags are needed: mStars is static and read with null,
        // mStageNumber belongs to the player. The names are plain strings, so renaming a field
        // breaks this test at run time, not at compile time.
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance;
        Assert.NotEqual(321, (int)typeof(Player).GetField("mStars", flags)!.GetValue(null)!);
        Assert.NotEqual(42, (int)typeof(Player).GetField("mStageNumber", flags)!.GetValue(scope.Player)!);
        // The properties must undo the masking and return the loaded numbers.
        Assert.Equal((321, 42), (Player.Stars, scope.Player.StageNumber));
    }

    /// <summary>
    /// The whole numbers are formatted invariantly so that the culture of a test cannot alter them.
    /// The coins and gems use their own ToString, whose independence from the culture is part of
    /// what is tested.
    /// </summary>
    private static string Show(Player player) => string.Join(
        " | ",
        Player.Coins.ToString(),
        Player.Gems.ToString(),
        Player.Stars.ToString(System.Globalization.CultureInfo.InvariantCulture),
        player.StageNumber.ToString(System.Globalization.CultureInfo.InvariantCulture),
        player.GamePlayed.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
