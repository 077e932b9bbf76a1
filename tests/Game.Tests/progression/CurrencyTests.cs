/*
 * Checks the currency value type: how coin and gem amounts are created, added, taken, compared,
 * cloned and printed, and which exact error text answers a mix of the two. Coin amounts are read
 * back as double through Coins and gem amounts as int through Gems, so a test builds its values
 * with CoinSack or GemSack and reads the matching property. Add and Take change the instance they
 * are called on, so the steps inside a test build on the ones before them.
 */
namespace BoltBarrage.Game.Tests.progression;

public class CurrencyTests
{
    /// <summary>
    /// The delegates delay each faulty call until Assert.Throws runs it; called directly, it would
    /// throw while the rows are being built. The arrow in the messages changes its meaning: Add
    /// prints argument-&gt;self, while Take prints self-&gt;argument.
    /// </summary>
    public static TheoryData<string, Func<object>, string> ProgrammingErrors => new()
    {
        { "coin constructor with gems", () => new Currency(CurrencyType.Gem, new Number(5, 0)), "[Currency] Coin constructor is called for type: Gem" },
        { "gem constructor with coins", () => new Currency(CurrencyType.Coin, 5), "[Currency] Not-coin constructor is called for coin" },
        { "coins read from gems", () => Currency.GemSack(3).Coins, "[Currency] Type to access is not the same as type in the currency: Coin->Gem" },
        { "coins added to gems", () => Currency.GemSack(3).Add(new Number(1, 0)), "[Currency] Currency is not of coin type: Gem" },
        { "gems added to coins", () => Currency.CoinSack(3).Add(Currency.GemSack(1)), "[Currency] Amount to add is not of self type: Gem->Coin" },
        { "gems taken from coins", () => Currency.CoinSack(3).Take(Currency.GemSack(1)), "[Currency] Can not take a another type of currency from this one: Coin->Gem" },
        { "gems checked with a number", () => Currency.GemSack(3).Covers(new Number(1, 0)), "[Number] Attempt to check a non-coin amount with a number" },
    };

    [Theory]
    [MemberData(nameof(ProgrammingErrors))]
    public void Mixing_types_fails_with_the_designed_text(string what, Func<object> act, string message)
    {
        var error = Assert.Throws<InvalidOperationException>(act);
        // Comparing by hand lets the failure text carry the row's label and the message that
        // really came.
        Assert.True(message == error.Message, what + ": " + error.Message);
    }

    [Fact]
    public void Coin_arithmetic_goes_through_double_and_compares_by_amount()
    {
        var sack = Currency.CoinSack(1000);
        // Add returns its own instance, so the chain leaves 1000 + 250 + 500 = 1750 in sack
        // itself.
        Assert.Same(sack, sack.Add(new Number(250, 0)).Add(Currency.CoinSack(500)));
        Assert.Equal(1750, (double)sack.Coins);

        Assert.True(sack.Covers(Currency.CoinSack(1750)));
        Assert.False(sack.Covers(Currency.CoinSack(1751)));
        Assert.True(sack.Covers(new Number(1.75, 3)));
        // A check against another type answers false instead of throwing, unlike Add and Take.
        Assert.False(sack.Covers(Currency.GemSack(1)));

        // Taking the exact balance is allowed, but the zero it leaves no longer counts as valid.
        sack.Take(Currency.CoinSack(1750));
        Assert.Equal(0, (double)sack.Coins);
        Assert.False(sack.IsValid);
    }

    [Fact]
    public void No_value_is_taken_below_zero_or_added_a_negative_amount()
    {
        var gems = Currency.GemSack(5);
        // Taking 6 from 5 is refused as a whole; a partial take would leave 0.
        gems.Take(Currency.GemSack(6));
        gems.Add(-1);
        gems.Add(Currency.GemSack(-1));
        gems.Gems = -2;
        Assert.Equal(5, gems.Gems);

        var coins = Currency.CoinSack(5);
        coins.Take(Currency.CoinSack(5.5));
        // Subtracting -1 would raise the balance to 6, and a NaN let in below would spoil every
        // later sum.
        coins.Take(Currency.CoinSack(-1));
        coins.Add(new Number(-0.5, 0));
        coins.Add(double.NaN);
        coins.Coins = -1;
        Assert.Equal(5, (double)coins.Coins);

        // Gems stop at the largest integer instead of wrapping round to a negative amount.
        Assert.Equal(int.MaxValue, Currency.GemSack(int.MaxValue - 1).Add(5).Gems);
    }

    [Fact]
    public void Clones_are_independent_and_gem_amounts_are_masked_in_memory()
    {
        var coins = Currency.CoinSack(100);
        var coinCopy = coins.Clone();
        coins.Add(new Number(1, 0));
        Assert.Equal(100, (double)coinCopy.Coins);
        Assert.Equal(CurrencyType.Coin, coinCopy.Type);

        var gems = Currency.GemSack(7);
        var gemCopy = gems.Clone();
        gems.GemAmount = 9;
        Assert.Equal((CurrencyType.Gem, 7), (gemCopy.Type, gemCopy.Gems));

        // The field is looked up by its name, so renaming mGemAmount breaks this test at run time,
        // not at compile time.
        var field = typeof(Currency).GetField("mGemAmount", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        Assert.NotEqual(9, (int)field.GetValue(gems)!);
    }

    [Theory]
    [InlineData(CurrencyType.Coin, 0.0, false)]
    [InlineData(CurrencyType.Coin, 0.01, true)]
    [InlineData(CurrencyType.Gem, 0.0, false)]
    [InlineData(CurrencyType.Gem, 1.0, true)]
    [InlineData(CurrencyType.Gem, -1.0, false)]
    [InlineData(CurrencyType.None, 4.0, false)]
    public void Only_a_typed_positive_amount_is_valid(CurrencyType type, double amount, bool valid)
    {
        // The coin constructor throws for other types, so None and Gem rows go through the integer
        // one. None with 4 stays invalid for want of a type.
        var value = type == CurrencyType.Coin ? new Currency(type, new Number(amount, 0)) : new Currency(type, (int)amount);
        Assert.Equal(valid, value.IsValid);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    public void Texts_ignore_the_players_culture(string culture)
    {
        // German formatting would print 12,5, so the expected point proves that the current
        // culture is not used.
        using var scope = new CultureScope(culture);

        Assert.Equal("1250 Gem", Currency.GemSack(1250).ToString());
        Assert.Equal("1.5 K Coin", Currency.CoinSack(1500).ToString());
        Assert.Equal("12.5 Coin", Currency.CoinSack(12.5).ToString());
        Assert.Equal("5 Gem", Currency.Join(string.Empty, "5 Gem"));
        Assert.Equal("5 Gem, 1.5 K Coin", Currency.Join("5 Gem", "1.5 K Coin"));

        var error = Assert.Throws<NotImplementedException>(() => Currency.None.ToString());
        Assert.Equal("[Currency] Conversion to string is not supported for None", error.Message);
    }
}
