/*
 * Checks Enums.ValuesOf and Enums.Parse on an enum declared out of numeric order, and on
 * NumberPostFix, where names can differ by case alone.
 */
namespace BoltBarrage.Game.Tests;

public class EnumsTests
{
    /// <summary>
    /// Declared as 7, -2, 0, so neither declaration order nor an unsigned sort, which puts -2 last,
    /// gives the expected -2, 0, 7.
    /// </summary>
    public enum Shuffled
    {
        Third = 7,
        First = -2,
        Second = 0,
    }

    [Fact]
    public void Values_come_in_order_of_their_integers()
    {
        Assert.Equal([Shuffled.First, Shuffled.Second, Shuffled.Third], Enums.ValuesOf<Shuffled>());

        var suffixes = Enums.ValuesOf<NumberPostFix>();
        Assert.Equal(NumberPostFix.Units, suffixes[0]);
        Assert.Equal(NumberPostFix.ZZ, suffixes[^1]);
    }

    [Theory]
    [InlineData("First", Shuffled.First)]
    [InlineData("Third", Shuffled.Third)]
    public void Parse_finds_an_exact_name(string name, Shuffled expected)
    {
        Assert.Equal(expected, Enums.Parse<Shuffled>(name));
    }

    [Fact]
    public void Parse_tells_names_apart_by_case()
    {
        Assert.Equal(NumberPostFix.aa, Enums.Parse<NumberPostFix>("aa"));
        Assert.Equal(NumberPostFix.AA, Enums.Parse<NumberPostFix>("AA"));
    }

    /// <summary>
    /// The framework's own Enum.Parse would take "7", "-2", the padded names and the comma list.
    /// Assert.Throws matches the exact type, so a derived exception fails here too.
    /// </summary>
    [Theory]
    [InlineData("first")]
    [InlineData("Fourth")]
    [InlineData("7")]
    [InlineData("-2")]
    [InlineData("")]
    [InlineData(" First")]
    [InlineData("First ")]
    [InlineData("First,Second")]
    public void Parse_refuses_anything_but_a_name(string text)
    {
        Assert.Throws<ArgumentException>(() => Enums.Parse<Shuffled>(text));
    }

    [Fact]
    public void Parse_refuses_null()
    {
        Assert.Throws<ArgumentNullException>(() => Enums.Parse<Shuffled>(null!));
    }
}
