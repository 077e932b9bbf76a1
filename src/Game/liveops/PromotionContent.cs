/*
 * Turns promotions.json into a list of checked promotions that can be shown as native banners. The
 * nullable entry classes take the JSON as written, and PromotionContent.Load goes through them
 * entry by entry, with Text and Picture checking the fields. Problems gather in one error list
 * shared with ContentCheck, and Load throws them together at the end, so a caller gets either a
 * wholly valid list or an exception. Shipped does this once, on first use, for the shipped content
 * folder.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// promotions.json: defalults[] of { url (an address the game may open, no two alike), title,
// titleFa (1-40 characters), description, descriptionFa (up to 160), callToAction,
// callToActionFa (1-24), icon { top, bottom (#RRGGBB), seed }, landscape? (the same) }.
internal sealed class PromotionsFile
{
    /// <summary>
    /// Collects the JSON fields that match no property here, so Load can pass them to the check
    /// along with their path.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>
    /// The list and its elements are nullable because the JSON may leave the list out or hold null
    /// inside it; Load reports the two cases separately.
    /// </summary>
    public List<PromotionFileEntry?>? Defalults { get; set; }
}

/// <summary>
/// Fields are nullable so that an absent one differs from an empty one: a description of "" is
/// accepted, while one left out is reported as missing.
/// </summary>
internal sealed class PromotionFileEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Url { get; set; }

    public string? Title { get; set; }

    public string? TitleFa { get; set; }

    public string? Description { get; set; }

    public string? DescriptionFa { get; set; }

    public string? CallToAction { get; set; }

    public string? CallToActionFa { get; set; }

    public PromotionPictureEntry? Icon { get; set; }

    public PromotionPictureEntry? Landscape { get; set; }
}

internal sealed class PromotionPictureEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Top { get; set; }

    public string? Bottom { get; set; }

    /// <summary>
    /// Optional: a missing seed becomes 0 in Picture without an error.
    /// </summary>
    public int? Seed { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(PromotionsFile))]
internal sealed partial class PromotionsJsonContext : JsonSerializerContext
{
}

/// <summary>One configured promotion in both languages.</summary>
public sealed record Promotion(
    string URL,
    (string En, string Fa) Title,
    (string En, string Fa) Description,
    (string En, string Fa) CallToAction,
    AdPicture Icon,
    AdPicture? Landscape)
{
    /// <summary>The promotion as a native banner of the maker's own, in the language of the moment.</summary>
    public NativeBannerInfo ToBanner(bool persian) => new(
        AdProviders.Zephal,
        AdZoneType.MenuNativeBanner,
        persian ? Title.Fa : Title.En,
        persian ? Description.Fa : Description.En,
        persian ? CallToAction.Fa : CallToAction.En,
        Landscape,
        Landscape,
        Icon,
        null)
    {
        URL = URL,
    };
}

/// <summary>The maker's own promotions from content/promotions.json, in offer order.</summary>
public sealed class PromotionContent
{
    public const string FileName = "promotions.json";
    /// <summary>
    /// This limit and the two below count UTF-16 units of the text as written, spaces at the ends
    /// included.
    /// </summary>
    public const int MaxTitle = 40;
    public const int MaxDescription = 160;
    public const int MaxCallToAction = 24;

    /// <summary>
    /// Lazy remembers a failure too: if the first load throws, later reads of Shipped throw the
    /// same exception without reading the file again.
    /// </summary>
    private static readonly Lazy<PromotionContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    /// <summary>
    /// Keeps the order of the file; an empty list in the file is valid and gives an empty list
    /// here.
    /// </summary>
    public required IReadOnlyList<Promotion> Defalults { get; init; }

    public static PromotionContent Shipped => sShipped.Value;

    /// <exception cref="ContentException">The file is missing, unreadable or an entry is wrong.</exception>
    public static PromotionContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, PromotionsJsonContext.Default.PromotionsFile);
        if (file == null)
        {
            // With no file object there is nothing more to check, so the errors gathered so far
            // are thrown at once.
            throw new ContentException(errors);
        }

        check.Unknown(string.Empty, file.Unknown);
        var list = new List<Promotion>();
        // Compared ordinally, so two addresses that differ just in letter case count as different.
        var urls = new HashSet<string>(StringComparer.Ordinal);
        if (file.Defalults is null)
        {
            // The loop below then runs zero times, and the throw at the end carries this error.
            check.Error("defalults", "missing");
        }

        for (var i = 0; i < (file.Defalults?.Count ?? 0); i++)
        {
            var path = ContentCheck.Index("defalults", i);
            var entry = file.Defalults![i];
            if (entry is null)
            {
                check.Error(path, "missing");
                continue;
            }

            // The count before this entry's checks. If it is unchanged afterwards the entry had no
            // errors, which is what lets entry.Url and icon be used as non-null below.
            var before = check.ErrorCount;
            check.Unknown(path, entry.Unknown);
            if (!UrlPolicy.IsAllowed(entry.Url))
            {
                check.Error(ContentCheck.Join(path, "url"), entry.Url is null ? "missing" : "\"" + entry.Url + "\" is not an http, https or market address");
            }
            else if (!urls.Add(entry.Url!))
            {
                check.Error(ContentCheck.Join(path, "url"), "\"" + entry.Url + "\" is listed twice");
            }

            var title = (Text(check, path, "title", entry.Title, 1, MaxTitle), Text(check, path, "titleFa", entry.TitleFa, 1, MaxTitle));
            // A minimum of 0 allows an empty description, but null is still an error.
            var description = (Text(check, path, "description", entry.Description, 0, MaxDescription), Text(check, path, "descriptionFa", entry.DescriptionFa, 0, MaxDescription));
            var action = (Text(check, path, "callToAction", entry.CallToAction, 1, MaxCallToAction), Text(check, path, "callToActionFa", entry.CallToActionFa, 1, MaxCallToAction));
            var icon = Picture(check, ContentCheck.Join(path, "icon"), entry.Icon, required: true);
            // A missing landscape is fine and stays null; one that is present must have both
            // colours valid.
            var landscape = Picture(check, ContentCheck.Join(path, "landscape"), entry.Landscape, required: false);
            if (check.ErrorCount == before)
            {
                list.Add(new Promotion(entry.Url!, title, description, action, icon!, landscape));
            }
        }

        // Checked after the loop, so one failed load names the problems of all entries instead of
        // stopping at the first.
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new PromotionContent { Defalults = list };
    }

    /// <summary>
    /// Reports a bad text but still returns a string, so the remaining fields get checked; the
    /// result is used when the entry has no errors.
    /// </summary>
    private static string Text(ContentCheck check, string path, string field, string? value, int min, int max)
    {
        var at = ContentCheck.Join(path, field);
        if (value is null)
        {
            check.Error(at, "missing");
            return string.Empty;
        }

        // The minimum applies to the trimmed text and the maximum to the untrimmed: three spaces
        // fail a minimum of 1, and 38 letters with 3 trailing spaces make 41 and fail a maximum of
        // 40.
        if (value.Trim().Length < min || value.Length > max)
        {
            check.Error(at, min > 0 ? "must be 1 to " + max.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters" : "must be at most " + max.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters");
        }

        return value;
    }

    /// <summary>
    /// Null means either an absent picture or a wrong colour; Load tells them apart by the error
    /// count, not by the result.
    /// </summary>
    private static AdPicture? Picture(ContentCheck check, string path, PromotionPictureEntry? entry, bool required)
    {
        if (entry is null)
        {
            if (required)
            {
                check.Error(path, "missing");
            }

            return null;
        }

        check.Unknown(path, entry.Unknown);
        var fine = check.Color(ContentCheck.Join(path, "top"), entry.Top, required: true, out var top);
        // The compound assignment does not short-circuit, so the bottom colour is checked even
        // when the top one is wrong.
        fine &= check.Color(ContentCheck.Join(path, "bottom"), entry.Bottom, required: true, out var bottom);
        return fine ? new AdPicture(Code(top), Code(bottom), entry.Seed ?? 0) : null;
    }

    /// <summary>
    /// Scales channels from the range 0 to 1 up to 0 to 255. Rounding keeps a product just under a
    /// whole number from dropping by one; 0.5 gives 127.5, which rounds to the even 128.
    /// </summary>
    private static UiColorCode Code(SceneColor color) =>
        new((byte)MathF.Round(color.R * 255f), (byte)MathF.Round(color.G * 255f), (byte)MathF.Round(color.B * 255f));
}
