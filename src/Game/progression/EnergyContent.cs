using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// energy.json: refilTime (seconds of one refill period, >= 1; timers use it cut to whole seconds),
// baseEnergy (whole, >= 1: the tank without bonuses, also the pack the energy window sells),
// levelEnergy? (whole, >= 0), videoEnergy (whole, >= 1: what one video gives),
// enegyGemCost (whole, >= 1: gems per point). Fields nobody reads are refused.
internal sealed class EnergyFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float? RefilTime { get; set; }

    public float? BaseEnergy { get; set; }

    public float? LevelEnergy { get; set; }

    public float? VideoEnergy { get; set; }

    public float? EnegyGemCost { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(EnergyFile))]
internal sealed partial class EnergyJsonContext : JsonSerializerContext
{
}

/// <summary>
/// The energy tuning from content/energy.json, checked when it loads: a refill period or a tank
/// below 1 stops the start with the file and the field named.
/// </summary>
public sealed class EnergyContent
{
    public const string FileName = "energy.json";

    private static readonly Lazy<EnergyContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    public float RefilTime { get; init; } = 300f;

    public int BaseEnergy { get; init; } = 20;

    public int LevelEnergy { get; init; } = 5;

    public int VideoEnergy { get; init; } = 5;

    public int EnegyGemCost { get; init; } = 1;

    /// <summary>The energy shipped with the game, loaded on first use.</summary>
    public static EnergyContent Shipped => sShipped.Value;

    /// <summary>Loads and checks energy.json of <paramref name="contentFolder"/>.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable or out of range.</exception>
    public static EnergyContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, EnergyJsonContext.Default.EnergyFile);
        if (file == null)
        {
            throw new ContentException(errors);
        }

        check.Unknown(string.Empty, file.Unknown);
        check.Number("refilTime", file.RefilTime, null, 1f, exclusive: false, out var refilTime);
        var baseEnergy = Whole(check, "baseEnergy", file.BaseEnergy, null, 1);
        var levelEnergy = Whole(check, "levelEnergy", file.LevelEnergy, 5, 0);
        var videoEnergy = Whole(check, "videoEnergy", file.VideoEnergy, null, 1);
        var gemCost = Whole(check, "enegyGemCost", file.EnegyGemCost, null, 1);
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new EnergyContent
        {
            RefilTime = refilTime,
            BaseEnergy = baseEnergy,
            LevelEnergy = levelEnergy,
            VideoEnergy = videoEnergy,
            EnegyGemCost = gemCost,
        };
    }

    private static int Whole(ContentCheck check, string path, float? value, int? fallback, int minimum)
    {
        if (!check.Number(path, value, fallback, minimum, exclusive: false, out var number))
        {
            return fallback ?? minimum;
        }

        if (number != MathF.Floor(number) || number > 1_000_000f)
        {
            check.Error(path, "must be a whole number up to 1000000, found " + number.ToString(CultureInfo.InvariantCulture));
            return fallback ?? minimum;
        }

        return (int)number;
    }
}
