using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// The shape of content/guns.json as written. As with the other content files every field is
// optional here, so that a missing one is reported with its file, entry and field; enumerations
// are read as names; fields nobody reads are refused.
//
// guns.json
//   slots: distance (pixels from the screen edge), depth (units in front of the camera), lowest
//     (height of the lowest slot as a fraction of the screen, from the bottom)
//   guns[] (in unlock order; MG first, LaserGun present): name, type (GunType, each at most once,
//     not None), baseDps (>= 0), gunBaseCost? (> 0, default 250: the coin price), buyWithGem?,
//     gemCost (whole, > 0, for a gem gun), buyWithIAP? (store only; not with buyWithGem; neither
//     for the MG), enDescription, faDescription, icon (a GunIcons name), aim
//     (AimingType; Manual for the MG), targets? (EnemyTypeCanAttack), fireRate (> 0),
//     bulletsPerShot? (whole, >= 1), bulletSpeed (> 0), range? (> 0), accuracy? (0 to 1),
//     aoe? (>= 0), effect? (AttackEffect), effectDuration? (>= 0), speedReduction? (0 to 1),
//     emp?, effectDpsMultiplier? (>= 0), ricochets? (whole, >= 0), color?, sound? (a clip name),
//     slot (Left or Right for side guns; none for the MG),
//     bullet: type (BulletType; MainGun exactly for the MG), size?, color?, portal?

internal sealed class GunsFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public SlotsEntry? Slots { get; set; }

    public List<GunFileEntry?>? Guns { get; set; }
}

internal sealed class SlotsEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float? Distance { get; set; }

    public float? Depth { get; set; }

    public float? Lowest { get; set; }
}

internal sealed class GunFileEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Name { get; set; }

    public string? Type { get; set; }

    public float? GunBaseCost { get; set; }

    public bool? BuyWithGem { get; set; }

    public float? GemCost { get; set; }

    public bool? BuyWithIAP { get; set; }

    public string? EnDescription { get; set; }

    public string? FaDescription { get; set; }

    public string? Icon { get; set; }

    public float? BaseDps { get; set; }

    public string? Aim { get; set; }

    public string? Targets { get; set; }

    public float? FireRate { get; set; }

    public float? BulletsPerShot { get; set; }

    public float? BulletSpeed { get; set; }

    public float? Range { get; set; }

    public float? Accuracy { get; set; }

    public float? Aoe { get; set; }

    public string? Effect { get; set; }

    public float? EffectDuration { get; set; }

    public float? SpeedReduction { get; set; }

    public bool? Emp { get; set; }

    public float? EffectDpsMultiplier { get; set; }

    public float? Ricochets { get; set; }

    public string? Color { get; set; }

    public string? Sound { get; set; }

    public string? Slot { get; set; }

    public GunFileBulletEntry? Bullet { get; set; }
}

internal sealed class GunFileBulletEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Type { get; set; }

    public float[]? Size { get; set; }

    public string? Color { get; set; }

    public bool? Portal { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(GunsFile))]
internal sealed partial class GunJsonContext : JsonSerializerContext
{
}
