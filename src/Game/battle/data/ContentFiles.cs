using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// The shapes of the content files as written. Every field is optional here so that a missing one
// is reported by the validation with its file, entry and field; enumerations are read as names
// there too, so a misspelt one names the values it could have been; fields nobody reads are
// collected in Unknown and refused, so a misspelt field name is not silently ignored.
//
// Points and sizes are [x, y, z]; colours "#RRGGBB" or "#RRGGBBAA"; enumerations by member name.
//
// enemies.json
//   bullets[]: name, kind (EnemyBulletKind), speed > 0, explodes?, shape?, size?, color?
//   enemies[]: name, type (EnemyType), armor (EnemyArmorType), movement (EnemyMovementType),
//     attack (EnemyAttackType), acceptedTerrain[] (TerrainType), size, stoppingDistance? (0 for
//     strikers), parachute?, shape?, color?,
//     guns[]? (one at least for shooters): bullet, fireRate > 0, damageShare? > 0, muzzles[]?,
//     boss (exactly on Boss armour): spawnRate, stopingAndShootingDistance, initializeType?, spawnPoint?,
//     carrier (exactly on ArmouredCarrier): doors >= 2, gunBullet, rocketBullet.
// maps.json
//   backgrounds[]: name, terrain, groundColor, skyColor, ambientLight, fogColor, fogDensity
//   foregrounds[]: name, color?
//   maps[] (one at least): name, background, foreground, boss, enemySpawnedByBoss? (required
//     when the boss spawns), stages[] (exactly ten): type? (Stage.Type), enemies[] (non-empty;
//     no bosses; each accepts the background's terrain).
// battlefield.json
//   battleLines: far > middle > near, near below 0 and not in front of the base's front;
//   spawnPoints[] (two at least) and bossSpawnPoint beyond the far line; runAwayPoints[] (one at
//   least); base: position, size; foregroundAnchor.

internal sealed class EnemiesFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public List<BulletEntry?>? Bullets { get; set; }

    public List<EnemyEntry?>? Enemies { get; set; }
}

internal sealed class BulletEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Name { get; set; }

    public string? Kind { get; set; }

    public float? Speed { get; set; }

    public bool? Explodes { get; set; }

    public string? Shape { get; set; }

    public float[]? Size { get; set; }

    public string? Color { get; set; }
}

internal sealed class EnemyEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Name { get; set; }

    public string? Type { get; set; }

    public string? Armor { get; set; }

    public string? Movement { get; set; }

    public string? Attack { get; set; }

    public List<string?>? AcceptedTerrain { get; set; }

    public float? StoppingDistance { get; set; }

    public List<GunEntry?>? Guns { get; set; }

    public bool? Parachute { get; set; }

    public string? MovingSound { get; set; }

    public string? StopSound { get; set; }

    public string? Shape { get; set; }

    public float[]? Size { get; set; }

    public string? Color { get; set; }

    public BossEntry? Boss { get; set; }

    public CarrierEntry? Carrier { get; set; }
}

internal sealed class GunEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Bullet { get; set; }

    public float? FireRate { get; set; }

    public float? DamageShare { get; set; }

    public List<float[]?>? Muzzles { get; set; }
}

internal sealed class BossEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float? SpawnRate { get; set; }

    public float? StopingAndShootingDistance { get; set; }

    public string? InitializeType { get; set; }

    public float[]? SpawnPoint { get; set; }
}

internal sealed class CarrierEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public int? Doors { get; set; }

    public string? GunBullet { get; set; }

    public string? RocketBullet { get; set; }
}

internal sealed class MapsFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public List<BackgroundEntry?>? Backgrounds { get; set; }

    public List<ForegroundEntry?>? Foregrounds { get; set; }

    public List<MapEntry?>? Maps { get; set; }
}

internal sealed class BackgroundEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Name { get; set; }

    public string? Terrain { get; set; }

    public string? GroundColor { get; set; }

    public string? SkyColor { get; set; }

    public string? AmbientLight { get; set; }

    public string? FogColor { get; set; }

    public float? FogDensity { get; set; }
}

internal sealed class ForegroundEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Name { get; set; }

    public string? Color { get; set; }
}

internal sealed class MapEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Name { get; set; }

    public string? Background { get; set; }

    public string? Foreground { get; set; }

    public string? Boss { get; set; }

    public string? EnemySpawnedByBoss { get; set; }

    public List<StageEntry?>? Stages { get; set; }
}

internal sealed class StageEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Type { get; set; }

    public List<string?>? Enemies { get; set; }
}

internal sealed class BattlefieldFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public BattleLinesEntry? BattleLines { get; set; }

    public List<float[]?>? SpawnPoints { get; set; }

    public float[]? BossSpawnPoint { get; set; }

    public List<float[]?>? RunAwayPoints { get; set; }

    public BaseEntry? Base { get; set; }

    public float[]? ForegroundAnchor { get; set; }
}

internal sealed class BattleLinesEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public int? Far { get; set; }

    public int? Middle { get; set; }

    public int? Near { get; set; }
}

internal sealed class BaseEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float[]? Position { get; set; }

    public float[]? Size { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(EnemiesFile))]
[JsonSerializable(typeof(MapsFile))]
[JsonSerializable(typeof(BattlefieldFile))]
internal sealed partial class ContentJsonContext : JsonSerializerContext
{
}
