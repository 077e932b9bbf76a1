using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// The shapes of content/quests.json and content/achievements.json as written. Every field is
// optional here so that a missing one is reported with its file, entry and field; enumerations are
// read as names; fields nobody reads are refused.
//
// quests.json
//   quests[] (append only: saves hold indices into this list): typeOfQuest (QuestType), goal (> 0),
//     hardnessOfQuest (Hardness)
//
// achievements.json
//   achievements[] (one per AchivmnetType; the order is the window's order among equals):
//     type (AchivmnetType), icon? (an icon name), phases[3] of { goal (> 0, rising), reward (whole gems, >= 1) }

internal sealed class QuestsFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public List<QuestFileEntry?>? Quests { get; set; }
}

internal sealed class QuestFileEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? TypeOfQuest { get; set; }

    public double? Goal { get; set; }

    public string? HardnessOfQuest { get; set; }
}

internal sealed class AchievementsFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public List<AchievementFileEntry?>? Achievements { get; set; }
}

internal sealed class AchievementFileEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Type { get; set; }

    public string? Icon { get; set; }

    public List<AchievementPhaseEntry?>? Phases { get; set; }
}

internal sealed class AchievementPhaseEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public double? Goal { get; set; }

    public double? Reward { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(QuestsFile))]
[JsonSerializable(typeof(AchievementsFile))]
internal sealed partial class LiveOpsJsonContext : JsonSerializerContext
{
}
