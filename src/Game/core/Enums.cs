namespace BoltBarrage.Game;

/// <summary>Helpers over enumerations whose names are saved or authored.</summary>
public static class Enums
{
    /// <summary>Every value of T, ordered by its (signed) integer value.</summary>
    public static T[] ValuesOf<T>()
        where T : struct, Enum
    {
        // The runtime orders by the unsigned bit pattern, which puts negative values last.
        var values = Enum.GetValues<T>();
        Array.Sort(values, Comparer<T>.Default);
        return values;
    }

    /// <summary>
    /// The value of T whose name is exactly <paramref name="value"/> (case-sensitive). Numbers,
    /// blanks and comma lists are refused: a saved key must name a member.
    /// </summary>
    public static T Parse<T>(string value)
        where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(value);
        var names = Enum.GetNames<T>();
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], value, StringComparison.Ordinal))
            {
                return Enum.GetValues<T>()[i];
            }
        }

        throw new ArgumentException(
            "\"" + value + "\" is not a name of " + typeof(T).Name, nameof(value));
    }
}
