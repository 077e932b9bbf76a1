using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

/// <summary>How the land mines look.</summary>
public sealed class MineLook
{
    public float Diameter { get; init; } = 1.6f;

    public SceneColor Color { get; init; } = new(0.24f, 0.25f, 0.22f);

    /// <summary>The small lamp that shows a mine is armed.</summary>
    public SceneColor LightColor { get; init; } = new(1f, 0.25f, 0.19f);

    /// <summary>The float shown over a mine laid on water.</summary>
    public SceneColor FloatColor { get; init; } = new(0.95f, 0.76f, 0.19f);
}

/// <summary>How the supply crates look and fall.</summary>
public sealed class CrateLook
{
    /// <summary>Units per second it falls; above 0.</summary>
    public float Speed { get; init; } = 1f;

    public Vector3 Size { get; init; } = new(2.2f, 2.2f, 2.2f);

    public SceneColor Color { get; init; } = new(0.66f, 0.45f, 0.23f);

    public SceneColor BandColor { get; init; } = new(0.29f, 0.21f, 0.13f);
}

/// <summary>The base's rocket battery and the rockets of its salvos.</summary>
public sealed class RocketBatteryLook
{
    /// <summary>Where it stands, in world axes.</summary>
    public Vector3 Position { get; init; }

    /// <summary>Muzzle points in its own axes, used in turn; at least one.</summary>
    public required IReadOnlyList<Vector3> Muzzles { get; init; }

    public float RocketSpeed { get; init; } = 50f;

    public Vector3 RocketSize { get; init; } = new(0.45f, 0.45f, 2.2f);

    public SceneColor RocketColor { get; init; } = SceneColor.White;
}

/// <summary>
/// The battlefield's own objects as authored in content/field.json: the spots mines are laid on
/// (at least one), the mine and crate looks and the base's rocket battery (at least one muzzle).
/// Loaded and checked once, like the other content files.
/// </summary>
public sealed class FieldContent
{
    public const string FileName = "field.json";

    private static readonly Lazy<FieldContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    /// <summary>The mine spots in world axes, in file order.</summary>
    public required IReadOnlyList<Vector3> MineSpots { get; init; }

    public required MineLook Mine { get; init; }

    public required CrateLook Crate { get; init; }

    public required RocketBatteryLook RocketBattery { get; init; }

    public static FieldContent Shipped => sShipped.Value;

    /// <summary>Loads and checks field.json of <paramref name="contentFolder"/>.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable or contradictory.</exception>
    public static FieldContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, FieldJsonContext.Default.FieldFile);
        if (file == null)
        {
            throw new ContentException(errors);
        }

        check.Unknown(string.Empty, file.Unknown);
        var spots = new List<Vector3>();
        if (file.MineSpots == null || file.MineSpots.Count == 0)
        {
            check.Error("mineSpots", file.MineSpots == null ? "missing" : "needs at least one mine spot, or no mine could ever be laid");
        }
        else
        {
            for (var i = 0; i < file.MineSpots.Count; i++)
            {
                if (check.Vector(ContentCheck.Index("mineSpots", i), file.MineSpots[i], null, out var spot))
                {
                    spots.Add(spot);
                }
            }
        }

        var mine = ReadMine(check, file.Mine);
        var crate = ReadCrate(check, file.Crate);
        var battery = ReadBattery(check, file.RocketBattery);
        if (errors.Count > 0 || battery == null)
        {
            throw new ContentException(errors);
        }

        return new FieldContent { MineSpots = spots, Mine = mine, Crate = crate, RocketBattery = battery };
    }

    private static MineLook ReadMine(ContentCheck check, MineEntry? entry)
    {
        if (entry == null)
        {
            check.Error("mine", "missing");
            return new MineLook();
        }

        check.Unknown("mine", entry.Unknown);
        check.Number("mine.diameter", entry.Diameter, 1.6f, 0f, exclusive: true, out var diameter);
        check.Color("mine.color", entry.Color, required: false, out var color);
        check.Color("mine.lightColor", entry.LightColor, required: false, out var light);
        check.Color("mine.floatColor", entry.FloatColor, required: false, out var buoy);
        return new MineLook
        {
            Diameter = diameter,
            Color = entry.Color == null ? new MineLook().Color : color,
            LightColor = entry.LightColor == null ? new MineLook().LightColor : light,
            FloatColor = entry.FloatColor == null ? new MineLook().FloatColor : buoy,
        };
    }

    private static CrateLook ReadCrate(ContentCheck check, CrateEntry? entry)
    {
        if (entry == null)
        {
            check.Error("crate", "missing");
            return new CrateLook();
        }

        check.Unknown("crate", entry.Unknown);
        check.Number("crate.speed", entry.Speed, 1f, 0f, exclusive: true, out var speed);
        check.Size("crate.size", entry.Size, new CrateLook().Size, out var size);
        check.Color("crate.color", entry.Color, required: false, out var color);
        check.Color("crate.bandColor", entry.BandColor, required: false, out var band);
        return new CrateLook
        {
            Speed = speed,
            Size = size,
            Color = entry.Color == null ? new CrateLook().Color : color,
            BandColor = entry.BandColor == null ? new CrateLook().BandColor : band,
        };
    }

    private static RocketBatteryLook? ReadBattery(ContentCheck check, BatteryEntry? entry)
    {
        if (entry == null)
        {
            check.Error("rocketBattery", "missing");
            return null;
        }

        check.Unknown("rocketBattery", entry.Unknown);
        check.Vector("rocketBattery.position", entry.Position, null, out var position);
        var muzzles = new List<Vector3>();
        if (entry.Muzzles == null || entry.Muzzles.Count == 0)
        {
            check.Error("rocketBattery.muzzles", entry.Muzzles == null ? "missing" : "the battery needs at least one muzzle to fire from");
        }
        else
        {
            for (var i = 0; i < entry.Muzzles.Count; i++)
            {
                if (check.Vector(ContentCheck.Index("rocketBattery.muzzles", i), entry.Muzzles[i], null, out var muzzle))
                {
                    muzzles.Add(muzzle);
                }
            }
        }

        var rocket = entry.Rocket;
        var speed = 50f;
        var size = new Vector3(0.45f, 0.45f, 2.2f);
        var color = SceneColor.White;
        if (rocket == null)
        {
            check.Error("rocketBattery.rocket", "missing");
        }
        else
        {
            check.Unknown("rocketBattery.rocket", rocket.Unknown);
            check.Number("rocketBattery.rocket.speed", rocket.Speed, null, 0f, exclusive: true, out speed);
            check.Size("rocketBattery.rocket.size", rocket.Size, size, out size);
            check.Color("rocketBattery.rocket.color", rocket.Color, required: false, out color);
        }

        return new RocketBatteryLook { Position = position, Muzzles = muzzles, RocketSpeed = speed, RocketSize = size, RocketColor = color };
    }
}

// The shape of content/field.json as written; every field optional so the check can name what is
// missing, unknown fields refused.
//
// field.json
//   mineSpots[] (one at least): [x, y, z] in world axes
//   mine: diameter? (> 0), color?, lightColor?, floatColor?
//   crate: speed? (> 0, units a second), size?, color?, bandColor?
//   rocketBattery: position, muzzles[] (one at least, in the battery's axes),
//     rocket: speed (> 0), size?, color?

internal sealed class FieldFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public List<float[]?>? MineSpots { get; set; }

    public MineEntry? Mine { get; set; }

    public CrateEntry? Crate { get; set; }

    public BatteryEntry? RocketBattery { get; set; }
}

internal sealed class MineEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float? Diameter { get; set; }

    public string? Color { get; set; }

    public string? LightColor { get; set; }

    public string? FloatColor { get; set; }
}

internal sealed class CrateEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float? Speed { get; set; }

    public float[]? Size { get; set; }

    public string? Color { get; set; }

    public string? BandColor { get; set; }
}

internal sealed class BatteryEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float[]? Position { get; set; }

    public List<float[]?>? Muzzles { get; set; }

    public RocketEntry? Rocket { get; set; }
}

internal sealed class RocketEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float? Speed { get; set; }

    public float[]? Size { get; set; }

    public string? Color { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(FieldFile))]
internal sealed partial class FieldJsonContext : JsonSerializerContext
{
}
