namespace BoltBarrage.Game;

/// <summary>
/// Reads single values out of a saved map as the JSON reader hands them back. Whole numbers may
/// come back as float and the other way round, so both are accepted where a number is expected;
/// anything else (a text where a number belongs, a missing key) is reported and the caller keeps
/// its default for that key alone.
/// </summary>
internal static class SavedValues
{
    /// <summary>A whole number; a fractional one is rounded to the nearest, halves to even.</summary>
    public static bool TryReadInt(Dictionary<string, object?> data, string client, string key, out int value)
    {
        value = 0;
        if (!TryGet(data, client, key, out var raw))
        {
            return false;
        }

        double number;
        switch (raw)
        {
            case int i:
                value = i;
                return true;
            case long l:
                number = l;
                break;
            case float f:
                number = f;
                break;
            case double d:
                number = d;
                break;
            default:
                Mistyped(client, key, raw, "a number");
                return false;
        }

        number = Math.Round(number, MidpointRounding.ToEven);
        if (!double.IsFinite(number) || number < int.MinValue || number > int.MaxValue)
        {
            Log.ef("[{0}] Saved key \"{1}\" is out of range: {2}", client, key, number);
            return false;
        }

        value = (int)number;
        return true;
    }

    /// <summary>Any finite number, whole or not.</summary>
    public static bool TryReadDouble(Dictionary<string, object?> data, string client, string key, out double value)
    {
        value = 0;
        if (!TryGet(data, client, key, out var raw))
        {
            return false;
        }

        switch (raw)
        {
            case int i:
                value = i;
                break;
            case long l:
                value = l;
                break;
            case float f:
                value = f;
                break;
            case double d:
                value = d;
                break;
            default:
                Mistyped(client, key, raw, "a number");
                return false;
        }

        if (!double.IsFinite(value))
        {
            Log.ef("[{0}] Saved key \"{1}\" is not a finite number", client, key);
            value = 0;
            return false;
        }

        return true;
    }

    public static bool TryReadBool(Dictionary<string, object?> data, string client, string key, out bool value)
    {
        value = false;
        if (!TryGet(data, client, key, out var raw))
        {
            return false;
        }

        if (raw is not bool flag)
        {
            Mistyped(client, key, raw, "true or false");
            return false;
        }

        value = flag;
        return true;
    }

    /// <summary>Whether the map holds the key at all (with any value), without logging.</summary>
    public static bool Has(Dictionary<string, object?> data, string key) => data.TryGetValue(key, out var found) && found != null;

    public static bool TryReadString(Dictionary<string, object?> data, string client, string key, out string value)
    {
        value = string.Empty;
        if (!TryGet(data, client, key, out var raw))
        {
            return false;
        }

        if (raw is not string text)
        {
            Mistyped(client, key, raw, "a text");
            return false;
        }

        value = text;
        return true;
    }

    private static bool TryGet(Dictionary<string, object?> data, string client, string key, out object raw)
    {
        if (data.TryGetValue(key, out var found) && found != null)
        {
            raw = found;
            return true;
        }

        raw = null!;
        Log.ef("[{0}] Saved key \"{1}\" is missing", client, key);
        return false;
    }

    private static void Mistyped(string client, string key, object raw, string expected) =>
        Log.ef("[{0}] Saved key \"{1}\" holds a {2} where {3} belongs", client, key, raw.GetType().Name, expected);
}
