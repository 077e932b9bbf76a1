/*
 * Reads the settings JSON into a nullable, all-float SettingFile, checks each value, and only then
 * builds the SettingContent that callers see. Load passes one error list through every check, so a
 * single ContentException can report several bad fields. Shipped runs Load on the shipped folder
 * at first use and keeps the result.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// settings.json: minSensitivity (> 0), maxSensitivity (> minSensitivity), maxHeightSize (whole,
// 240 to 4320), timeToChangeQualityAuto (whole seconds, >= 1). Fields nobody reads are refused.
internal sealed class SettingFile
{
    /// <summary>
    /// Keys that match no property here land in this dictionary; Load hands it to the check so a
    /// misspelled name does not go unnoticed.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float? MinSensitivity { get; set; }

    public float? MaxSensitivity { get; set; }

    /// <summary>
    /// Nullable, so a missing field differs from 0, and float, so 720.5 gets through parsing and is
    /// reported by Whole under its field name.
    /// </summary>
    public float? MaxHeightSize { get; set; }

    public float? TimeToChangeQualityAuto { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(SettingFile))]
internal sealed partial class SettingJsonContext : JsonSerializerContext
{
}

/// <summary>The sensitivity range and the graphics tuning from content/settings.json, checked when it loads.</summary>
public sealed class SettingContent
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Lazy also caches an exception from Load, so after a failed first read each later access
    /// throws it again without rereading the file.
    /// </summary>
    private static readonly Lazy<SettingContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    /// <summary>
    /// Load sets all four properties, so these defaults show only in an instance built directly.
    /// </summary>
    public float MinSensitivity { get; init; } = 0.5f;

    public float MaxSensitivity { get; init; } = 2f;

    public int MaxHeightSize { get; init; } = 720;

    public int TimeToChangeQualityAuto { get; init; } = 10;

    public static SettingContent Shipped => sShipped.Value;

    /// <exception cref="ContentException">The file is missing, unreadable or out of range.</exception>
    public static SettingContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, SettingJsonContext.Default.SettingFile);
        if (file == null)
        {
            throw new ContentException(errors);
        }

        check.Unknown(string.Empty, file.Unknown);
        check.Number("minSensitivity", file.MinSensitivity, null, 0f, exclusive: true, out var min);
        if (check.Number("maxSensitivity", file.MaxSensitivity, null, 0f, exclusive: true, out var max) && max <= min)
        {
            check.Error("maxSensitivity", "must be above minSensitivity (" + min.ToString(CultureInfo.InvariantCulture) + "), found " + max.ToString(CultureInfo.InvariantCulture));
        }

        var height = Whole(check, "maxHeightSize", file.MaxHeightSize, 240, 4320);
        // The upper limit is 3600 seconds: 3600 passes, 3601 is an error.
        var slowSeconds = Whole(check, "timeToChangeQualityAuto", file.TimeToChangeQualityAuto, 1, 3600);
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new SettingContent
        {
            MinSensitivity = min,
            MaxSensitivity = max,
            MaxHeightSize = height,
            TimeToChangeQualityAuto = slowSeconds,
        };
    }

    private static int Whole(ContentCheck check, string path, float? value, int minimum, int maximum)
    {
        if (!check.Number(path, value, null, minimum, exclusive: false, out var number))
        {
            return minimum;
        }

        // With a maximum of 4320, 720.5 fails because its floor is 720, and 4321 fails as too
        // large.
        if (number != MathF.Floor(number) || number > maximum)
        {
            check.Error(path, "must be a whole number up to " + maximum.ToString(CultureInfo.InvariantCulture) + ", found " + number.ToString(CultureInfo.InvariantCulture));
            // Only a filler so that Load can go on to check the remaining fields.
            return minimum;
        }

        return (int)number;
    }
}
