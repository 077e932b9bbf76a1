/*
 * Loads the starting gift codes from giftcodes.json and defines what a valid code looks like. Load
 * checks each entry's code, type and count, gathers the errors in one list and either throws them
 * together or returns the codes in file order. GiftCodeManager takes Shipped when no other content
 * was set, and applies IsCode to the codes it stores and reads back.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// giftcodes.json: firstGifts[] of { code (six of a-z and 0-9, no two alike), type (a RewardType
// name), count (whole, 1 to 1000000) }. Fields nobody reads are refused.
internal sealed class GiftCodesFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>
    /// Null when the property is absent, which Load refuses; an empty array passes and gives no
    /// starting codes.
    /// </summary>
    public List<GiftCodeFileEntry?>? FirstGifts { get; set; }
}

internal sealed class GiftCodeFileEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Code { get; set; }

    public string? Type { get; set; }

    /// <summary>
    /// A float holds whole numbers exactly well beyond 1000000, so the later cast to int loses
    /// nothing for an accepted count.
    /// </summary>
    public float? Count { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GiftCodesFile))]
internal sealed partial class GiftCodesJsonContext : JsonSerializerContext
{
}

/// <summary>The gift codes every install starts with, from content/giftcodes.json, in file order.</summary>
public sealed class GiftCodeContent
{
    public const string FileName = "giftcodes.json";

    /// <summary>
    /// The file is read at the first use of Shipped; a failed load is remembered and thrown again
    /// on later uses.
    /// </summary>
    private static readonly Lazy<GiftCodeContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    public required IReadOnlyList<(string Code, RewardType Type, int Count)> FirstGifts { get; init; }

    public static GiftCodeContent Shipped => sShipped.Value;

    /// <summary>Six characters, each a lower-case ASCII letter or a digit: the only codes the store keeps.</summary>
    public static bool IsCode(string? code)
    {
        // Upper case is refused, so "ABC123" fails and "abc123" passes; GiftCodeManager
        // lower-cases its input before asking. It also uses the code itself as a settings key, and
        // its own keys such as "CNumber" contain capitals, so they cannot match.
        if (code is null || code.Length != 6)
        {
            return false;
        }

        foreach (var c in code)
        {
            if (!char.IsAsciiDigit(c) && !char.IsAsciiLetterLower(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <exception cref="ContentException">The file is missing, unreadable or an entry is wrong.</exception>
    public static GiftCodeContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, GiftCodesJsonContext.Default.GiftCodesFile);
        if (file == null)
        {
            throw new ContentException(errors);
        }

        check.Unknown(string.Empty, file.Unknown);
        var gifts = new List<(string, RewardType, int)>();
        // Ordinal comparison is enough because only codes that passed IsCode, and so are lower
        // case, are added. A code counts as seen even if its type or count is then refused.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (file.FirstGifts is null)
        {
            check.Error("firstGifts", "missing");
        }
        else
        {
            for (var i = 0; i < file.FirstGifts.Count; i++)
            {
                var path = ContentCheck.Index("firstGifts", i);
                var entry = file.FirstGifts[i];
                if (entry is null)
                {
                    check.Error(path, "missing");
                    continue;
                }

                check.Unknown(path, entry.Unknown);
                // Turns false at any problem but does not stop the entry, so a bad code, type and
                // count are all reported in one run.
                var fine = true;
                if (!IsCode(entry.Code))
                {
                    check.Error(ContentCheck.Join(path, "code"), entry.Code is null ? "missing" : "\"" + entry.Code + "\" is not six lower-case letters or digits");
                    fine = false;
                }
                else if (!seen.Add(entry.Code!))
                {
                    check.Error(ContentCheck.Join(path, "code"), "\"" + entry.Code + "\" is listed twice");
                    fine = false;
                }

                // The &= always evaluates its right side, so the type is checked, and assigned,
                // even after a bad code.
                fine &= check.Enum(ContentCheck.Join(path, "type"), entry.Type, required: true, RewardType.Coin, out var type);
                var count = 0;
                if (check.Number(ContentCheck.Join(path, "count"), entry.Count, null, 1f, exclusive: false, out var value))
                {
                    // Number has already applied the lower bound of 1; 2.5 fails here because its
                    // floor is 2.
                    if (value != MathF.Floor(value) || value > 1_000_000f)
                    {
                        check.Error(ContentCheck.Join(path, "count"), "must be a whole number up to 1000000, found " + value.ToString(CultureInfo.InvariantCulture));
                        fine = false;
                    }

                    // Also runs for a count just refused, but that result is dropped because fine
                    // is false.
                    count = (int)value;
                }
                else
                {
                    fine = false;
                }

                if (fine)
                {
                    gifts.Add((entry.Code!, type, count));
                }
            }
        }

        // Thrown only after the whole list was read, so a partly valid file yields no codes at
        // all.
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new GiftCodeContent { FirstGifts = gifts };
    }
}
