/*
 * Reads the authored upgrades from JSON and turns them into checked, read-only definitions. Load
 * parses the file into nullable entry objects, and Read then tests each entry and copies the good
 * ones over. Problems gather in one error list shared with the ContentCheck, and Load throws them
 * together at the end, so a caller gets either a complete set or an exception. UpgradeManger.Build
 * makes its level data from the result.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>One lasting upgrade as authored in content/upgrades.json.</summary>
public sealed class UpgradeDefinition
{
    public UpgradeType Type { get; init; }

    public required string IconeSprite { get; init; }

    public required string DescriptionEn { get; init; }

    public required string DescriptionFa { get; init; }
}

/// <summary>
/// The lasting upgrades from content/upgrades.json: every upgrade type exactly once, each with
/// an icon and both descriptions; a broken entry stops the start with file, entry and field.
/// </summary>
public sealed class UpgradeContent
{
    public const string FileName = "upgrades.json";

    /// <summary>The pictures an upgrade can show.</summary>
    public static readonly string[] Icons =
        [UiIcons.Star, UiIcons.Shield, UiIcons.Heart, UiIcons.Energy, UiIcons.Coin, UiIcons.Gear, UiIcons.Gem];

    /// <summary>
    /// The file is read on first use of Shipped and kept. Lazy also keeps an exception thrown by
    /// Load, so after a failure each later access throws it again without rereading the file.
    /// </summary>
    private static readonly Lazy<UpgradeContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    /// <summary>
    /// Keeps the order of the file, which UpgradeManger.Build carries over into its own array.
    /// </summary>
    public required IReadOnlyList<UpgradeDefinition> Upgrades { get; init; }

    public static UpgradeContent Shipped => sShipped.Value;

    /// <exception cref="ContentException">The file is missing, unreadable or contradictory.</exception>
    public static UpgradeContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, UpgradeJsonContext.Default.UpgradesFile);
        var upgrades = new List<UpgradeDefinition>();
        if (file != null)
        {
            check.Unknown(string.Empty, file.Unknown);
            Read(check, file.Upgrades, upgrades);
        }

        // Checked only after the whole file is read, so one exception names the faults of several
        // entries at once.
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new UpgradeContent { Upgrades = upgrades };
    }

    private static void Read(ContentCheck check, List<UpgradeFileEntry?>? entries, List<UpgradeDefinition> upgrades)
    {
        if (entries == null)
        {
            check.Error("upgrades", "missing");
            return;
        }

        // Maps each type to the index of the first entry that used it, for the duplicate message
        // and for the completeness check after the loop.
        var seen = new Dictionary<UpgradeType, int>();
        for (var i = 0; i < entries.Count; i++)
        {
            var path = ContentCheck.Index("upgrades", i);
            var entry = entries[i];
            if (entry == null)
            {
                check.Error(path, "missing");
                continue;
            }

            // The error count before this entry's checks; if it is unchanged after them, the entry
            // is sound and may be added.
            var before = check.ErrorCount;
            check.Unknown(path, entry.Unknown);
            var typePath = ContentCheck.Join(path, "type");
            if (check.Enum(typePath, entry.Type, required: true, UpgradeType.Damage, out var type))
            {
                // If entries 0 and 3 are both Damage, the error is placed on entry 3 and points
                // back to entry 0.
                if (seen.TryGetValue(type, out var first))
                {
                    check.Error(typePath, type + " is already the type of " + ContentCheck.Index("upgrades", first));
                }
                else
                {
                    // Recorded even if the icon or a text turns out bad, so that entry's type is
                    // not reported as absent as well.
                    seen[type] = i;
                }
            }

            var iconPath = ContentCheck.Join(path, "icon");
            // The comparison with Icons is exact, including upper and lower case.
            if (entry.Icon == null)
            {
                check.Error(iconPath, "missing");
            }
            else if (Array.IndexOf(Icons, entry.Icon) < 0)
            {
                check.Error(iconPath, "\"" + entry.Icon + "\" is not one of " + string.Join(", ", Icons));
            }

            Text(check, ContentCheck.Join(path, "descriptionEn"), entry.DescriptionEn);
            Text(check, ContentCheck.Join(path, "descriptionFa"), entry.DescriptionFa);
            if (check.ErrorCount == before)
            {
                // The null-forgiving marks hold because a null icon or description has already
                // raised the error count.
                upgrades.Add(new UpgradeDefinition
                {
                    Type = type,
                    IconeSprite = entry.Icon!,
                    DescriptionEn = entry.DescriptionEn!,
                    DescriptionFa = entry.DescriptionFa!,
                });
            }
        }

        // A new UpgradeType member needs a record in the JSON too, or loading fails here. An empty
        // list gives one error per type.
        foreach (var type in Enum.GetValues<UpgradeType>())
        {
            if (!seen.ContainsKey(type))
            {
                check.Error("upgrades", "no upgrade of type " + type + ": every upgrade type has one record");
            }
        }
    }

    /// <summary>
    /// Tells an absent text from one that is empty or only blanks; both are errors.
    /// </summary>
    private static void Text(ContentCheck check, string path, string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            check.Error(path, value == null ? "missing" : "empty");
        }
    }
}

// upgrades.json
//   upgrades[] (every UpgradeType exactly once): type (UpgradeType), icon (one of
//     UpgradeContent.Icons), descriptionEn, descriptionFa
internal sealed class UpgradesFile
{
    /// <summary>
    /// Collects properties that match no member, which Load passes to check.Unknown.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>
    /// Elements are nullable because a JSON null in the array arrives as a null entry, which Read
    /// reports by its index.
    /// </summary>
    public List<UpgradeFileEntry?>? Upgrades { get; set; }
}

internal sealed class UpgradeFileEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>
    /// Kept as text so that check.Enum converts it and a wrong name is reported with its path.
    /// </summary>
    public string? Type { get; set; }

    public string? Icon { get; set; }

    public string? DescriptionEn { get; set; }

    public string? DescriptionFa { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(UpgradesFile))]
internal sealed partial class UpgradeJsonContext : JsonSerializerContext
{
}
