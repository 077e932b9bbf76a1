using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

/// <summary>
/// The level rewards from content/levels.json, checked when they load: an empty endless list or a
/// reward with a bad type or count stops the start with the file, the entry and the field named.
/// </summary>
public sealed class LevelContent
{
    public const string FileName = "levels.json";

    private static readonly Lazy<LevelContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    /// <summary>Entry k is the reward for reaching level k + 2.</summary>
    public required IReadOnlyList<Reward> LevelRewards { get; init; }

    /// <summary>Drawn at random for the levels past <see cref="LevelRewards"/>; never empty.</summary>
    public required IReadOnlyList<Reward> EndlessRewards { get; init; }

    public static LevelContent Shipped => sShipped.Value;

    /// <exception cref="ContentException">The file is missing, unreadable or holds a bad reward.</exception>
    public static LevelContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, LevelJsonContext.Default.LevelsFile);
        var levelRewards = new List<Reward>();
        var endlessRewards = new List<Reward>();
        if (file != null)
        {
            check.Unknown(string.Empty, file.Unknown);
            ReadRewards(check, "levelRewards", file.LevelRewards, levelRewards, mayBeEmpty: true);
            ReadRewards(check, "endlessRewards", file.EndlessRewards, endlessRewards, mayBeEmpty: false);
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new LevelContent { LevelRewards = levelRewards, EndlessRewards = endlessRewards };
    }

    /// <summary>Reads a list of authored rewards (also used by other catalogues of rewards).</summary>
    internal static void ReadRewards(ContentCheck check, string path, List<RewardEntry?>? entries, List<Reward> rewards, bool mayBeEmpty)
    {
        if (entries == null)
        {
            check.Error(path, "missing");
            return;
        }

        if (entries.Count == 0 && !mayBeEmpty)
        {
            // Levels past the list draw from here: an empty list would leave them without a reward.
            check.Error(path, "empty: the levels past the list draw their reward from it");
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var reward = ReadReward(check, ContentCheck.Index(path, i), entries[i]);
            if (reward != null)
            {
                rewards.Add(reward);
            }
        }
    }

    private static Reward? ReadReward(ContentCheck check, string path, RewardEntry? entry)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        check.Unknown(path, entry.Unknown);
        var typeOk = check.Enum(ContentCheck.Join(path, "type"), entry.Type, required: true, RewardType.Coin, out var type);
        var countPath = ContentCheck.Join(path, "count");
        if (entry.Count is not { } count)
        {
            check.Error(countPath, "missing");
            return null;
        }

        if (!float.IsFinite(count) || count != MathF.Floor(count) || count < 1f || count > 1_000_000f)
        {
            check.Error(countPath, "must be a whole number from 1 to 1000000, found " + count.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        if (!typeOk)
        {
            return null;
        }

        if (count != 1f && (Reward.LootBoxKindOf(type) != null || type == RewardType.LaserGun))
        {
            check.Error(countPath, type + " is a single item: its count must be 1, found " + count.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        return new Reward(type, (int)count);
    }
}

// levels.json
//   levelRewards[]: type (RewardType), count (whole, 1 or more; 1 for a box or the laser gun)
//   endlessRewards[] (one at least): the same
internal sealed class LevelsFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public List<RewardEntry?>? LevelRewards { get; set; }

    public List<RewardEntry?>? EndlessRewards { get; set; }
}

internal sealed class RewardEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Type { get; set; }

    public float? Count { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelsFile))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
