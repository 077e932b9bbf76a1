using System.Text.Json;

namespace BoltBarrage.Game;

/// <summary>One market's entry of the version file.</summary>
public sealed class MarketVersion
{
    public MarketVersion(string type, string versionOfMarket)
    {
        MarketType = type ?? string.Empty;
        VersionOfMarket = versionOfMarket ?? string.Empty;
    }

    public string MarketType { get; }

    public string VersionOfMarket { get; }
}

/// <summary>The version file: the version each market offers. Member names are case-sensitive.</summary>
public sealed class MarketsVersion
{
    public List<MarketVersion> Versions { get; } = [];

    /// <summary>The version the market offers; the installed one for a market the file does not list.</summary>
    public string GetVersion(string type)
    {
        foreach (var version in Versions)
        {
            if (string.Equals(version.MarketType, type, StringComparison.Ordinal))
            {
                return version.VersionOfMarket;
            }
        }

        return ApplicationVersion.Text;
    }

    /// <summary>
    /// Reads a version file. Anything that is not an object with a "Versions" list of objects whose
    /// members, where present, are texts is refused with the reason: it then counts as no answer.
    /// </summary>
    public static bool TryParse(string? text, out MarketsVersion versions, out string problem)
    {
        versions = new MarketsVersion();
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "empty";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("Versions", out var list))
            {
                problem = "no \"Versions\" list";
                return false;
            }

            if (list.ValueKind != JsonValueKind.Array)
            {
                problem = "\"Versions\" is not a list";
                return false;
            }

            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !TryText(entry, "MarketType", out var type)
                    || !TryText(entry, "VersionOfMarket", out var version))
                {
                    problem = "an entry of \"Versions\" is not an object of texts";
                    return false;
                }

                versions.Versions.Add(new MarketVersion(type, version));
            }

            return true;
        }
        catch (JsonException ex)
        {
            problem = "not JSON: " + ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Whether <paramref name="offered"/> is newer than <paramref name="installed"/>. It never
    /// throws: each run of digits is a number (a run of any length, compared as digits), other
    /// characters only separate them, and a number one side lacks counts as 0. Positions are
    /// those of the offered version; equal texts are never newer.
    /// </summary>
    public static bool IsNewer(string? offered, string? installed)
    {
        offered ??= string.Empty;
        installed ??= string.Empty;
        if (string.Equals(offered, installed, StringComparison.Ordinal))
        {
            return false;
        }

        var offeredAt = 0;
        var installedAt = 0;
        while (NextNumber(offered, ref offeredAt, out var offeredNumber))
        {
            if (!NextNumber(installed, ref installedAt, out var installedNumber))
            {
                installedNumber = "0".AsSpan();
            }

            var order = CompareDigits(offeredNumber, installedNumber);
            if (order != 0)
            {
                return order > 0;
            }
        }

        return false;
    }

    private static bool TryText(JsonElement entry, string name, out string value)
    {
        value = string.Empty;
        if (!entry.TryGetProperty(name, out var member))
        {
            return true;
        }

        if (member.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        value = member.GetString() ?? string.Empty;
        return true;
    }

    // The next run of ASCII digits from at, skipping anything else; false when none is left.
    private static bool NextNumber(string text, ref int at, out ReadOnlySpan<char> number)
    {
        while (at < text.Length && !char.IsAsciiDigit(text[at]))
        {
            at++;
        }

        var start = at;
        while (at < text.Length && char.IsAsciiDigit(text[at]))
        {
            at++;
        }

        number = text.AsSpan(start, at - start);
        return number.Length > 0;
    }

    private static int CompareDigits(ReadOnlySpan<char> left, ReadOnlySpan<char> right)
    {
        left = left.TrimStart('0');
        right = right.TrimStart('0');
        if (left.Length != right.Length)
        {
            return left.Length.CompareTo(right.Length);
        }

        return left.SequenceCompareTo(right);
    }
}
