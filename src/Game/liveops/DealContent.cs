/*
 * Turns deals.json into a DealContent that the rest of the game can read without checking again.
 * Load deserializes into nullable entry classes, then tests the values one by one through a
 * ContentCheck that writes into one shared error list. ReadGift and Whole record a problem and
 * hand back null or a placeholder, so reading goes on and a single ContentException can report
 * several mistakes together. Shipped runs Load on the shipped folder at first use and keeps the
 * result.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// deals.json
//   videoForDay (whole, >= 1), gemAmountForVideo (whole, >= 1), timeForNextAdd (seconds, >= 0),
//   gifts[] (append only: saves hold indices): type (RewardType), count (whole, >= 1), chance (>= 0)

internal sealed class DealsFile
{
    /// <summary>
    /// Properties that match no member land here instead of vanishing, and Load hands them to the
    /// check, so a misspelt name can be noticed.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>
    /// Nullable so that an absent field differs from a written 0, and double so that a value like
    /// 2.5 reaches Whole, which reports it with its path.
    /// </summary>
    public double? VideoForDay { get; set; }

    public double? GemAmountForVideo { get; set; }

    public float? TimeForNextAdd { get; set; }

    /// <summary>
    /// Elements are nullable because the array may hold a literal null, which ReadGift reports
    /// under its index.
    /// </summary>
    public List<DealGiftEntry?>? Gifts { get; set; }
}

internal sealed class DealGiftEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Type { get; set; }

    public double? Count { get; set; }

    public float? Chance { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(DealsFile))]
internal sealed partial class DealsJsonContext : JsonSerializerContext
{
}

/// <summary>One authored free gift: what it gives and its weight in the day's draw.</summary>
public sealed record DealGift(RewardType Type, int Count, float Chance)
{
    public DailyFree CreateGift() => new(Type, Count, Chance);
}

/// <summary>
/// The daily deals' tuning from content/deals.json. The first gift is what the day gets when no
/// other can be drawn, so it is refused when it is of a kind that can be locked (a box).
/// </summary>
public sealed class DealContent
{
    public const string FileName = "deals.json";

    /// <summary>Kinds a free gift may be: what the menu can hand out on its own.</summary>
    private static readonly RewardType[] sGiftTypes =
    [
        RewardType.Coin, RewardType.Gem, RewardType.Energy, RewardType.Star,
        RewardType.CommonLoot, RewardType.RareLoot, RewardType.EpicLoot, RewardType.LegendryLoot,
        RewardType.CommonRobotBox, RewardType.RareRobotBox,
    ];

    private const float MaxChance = 10000f;

    /// <summary>
    /// Lazy also keeps an exception: if the first load fails, later reads of Shipped throw the same
    /// one without reading the file again.
    /// </summary>
    private static readonly Lazy<DealContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    public static DealContent Shipped => sShipped.Value;

    /// <summary>
    /// The defaults here and below only show on an instance built without them; Load sets all four
    /// properties.
    /// </summary>
    public int VideoForDay { get; init; } = 5;

    public int GemAmountForVideo { get; init; } = 5;

    public float TimeForNextAdd { get; init; } = 30f;

    /// <summary>
    /// Holds at least one gift after Load, in file order, but is empty on an instance built without
    /// it.
    /// </summary>
    public IReadOnlyList<DealGift> Gifts { get; init; } = [];

    /// <exception cref="ContentException">The file is missing, unreadable or out of range.</exception>
    public static DealContent Load(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(folder, DealsJsonContext.Default.DealsFile);
        if (file == null)
        {
            throw new ContentException(errors);
        }

        check.Unknown(string.Empty, file.Unknown);
        // A bad value comes back as the minimum, here 1, which never reaches a DealContent because
        // the recorded error makes Load throw further down.
        var videos = Whole(check, "videoForDay", file.VideoForDay, 1, 1000);
        var gems = Whole(check, "gemAmountForVideo", file.GemAmountForVideo, 1, 100000);
        check.Number("timeForNextAdd", file.TimeForNextAdd, null, 0f, exclusive: false, out var wait);
        var gifts = new List<DealGift>();
        if (file.Gifts is null || file.Gifts.Count == 0)
        {
            check.Error("gifts", file.Gifts is null ? "missing" : "no gifts");
        }
        else
        {
            for (var i = 0; i < file.Gifts.Count; i++)
            {
                var path = ContentCheck.Index("gifts", i);
                // A null result means an error was recorded, so skipping the entry cannot shift
                // the indices of a list that gets returned.
                if (ReadGift(check, path, file.Gifts[i]) is { } gift)
                {
                    // Tests the file position, not gifts.Count: if entry 0 was refused, entry 1
                    // must not be judged as the fallback gift.
                    if (i == 0 && Reward.LootBoxKindOf(gift.Type) is not null)
                    {
                        check.Error(ContentCheck.Join(path, "type"), "the first gift is given when no other can be drawn, so it must be a kind that never locks (not a box)");
                    }

                    gifts.Add(gift);
                }
            }
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new DealContent { VideoForDay = videos, GemAmountForVideo = gems, TimeForNextAdd = wait, Gifts = gifts };
    }

    private static DealGift? ReadGift(ContentCheck check, string path, DealGiftEntry? entry)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        // Errors of earlier entries are already in the shared list, so this entry is judged by the
        // difference: 2 before and 2 after gives a gift, 2 before and 3 after gives null.
        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        var typePath = ContentCheck.Join(path, "type");
        // A name can be a valid RewardType and still be refused, since only the kinds in
        // sGiftTypes pass the second test.
        if (check.Enum(typePath, entry.Type, required: true, RewardType.Coin, out var type) && Array.IndexOf(sGiftTypes, type) < 0)
        {
            check.Error(typePath, "\"" + entry.Type + "\" cannot be a free gift; one of " + string.Join(", ", sGiftTypes));
        }

        var count = Whole(check, ContentCheck.Join(path, "count"), entry.Count, 1, 1000000);
        var chancePath = ContentCheck.Join(path, "chance");
        // Number is given only the lower bound of 0, so the upper one is tested here, and only on
        // a value that passed; exactly 10000 is accepted.
        if (check.Number(chancePath, entry.Chance, null, 0f, exclusive: false, out var chance) && chance > MaxChance)
        {
            check.Error(chancePath, "must be at most " + MaxChance.ToString(CultureInfo.InvariantCulture) + ", found " + chance.ToString(CultureInfo.InvariantCulture));
        }

        return check.ErrorCount == before ? new DealGift(type, count, chance) : null;
    }

    private static int Whole(ContentCheck check, string path, double? value, int minimum, int maximum)
    {
        if (value is not { } v)
        {
            check.Error(path, "missing");
            return minimum;
        }

        // With both bounds inside int, the cast below is exact: 3.0 passes as 3, while 3.5 fails
        // because its floor is 3.
        if (!double.IsFinite(v) || v != Math.Floor(v) || v < minimum || v > maximum)
        {
            check.Error(path, "must be a whole number from " + minimum.ToString(CultureInfo.InvariantCulture) + " to "
                + maximum.ToString(CultureInfo.InvariantCulture) + ", found " + v.ToString(CultureInfo.InvariantCulture));
            return minimum;
        }

        return (int)v;
    }
}
