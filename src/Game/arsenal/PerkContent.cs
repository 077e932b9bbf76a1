/*
 * Turns perks.json into read-only perk definitions and slot prices. Load deserializes the JSON
 * into nullable entry classes, then passes them through the slot and perk readers, which copy good
 * values into lists. The readers report problems to one shared ContentCheck instead of throwing,
 * so a single run can list several mistakes. Load throws if its error list holds anything, so a
 * partly filled list never reaches a caller. Shipped keeps the result for the game's own content
 * folder.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>One perk as authored in content/perks.json.</summary>
public sealed class PerkDefinition
{
    public PerksType Type { get; init; }

    public int EnergyNeed { get; init; }

    public float BaseDuration { get; init; }

    public int BuyGemCost { get; init; }

    /// <summary>
    /// Parsed as a float and widened to double, as the level prices are, so an authored price keeps
    /// about seven significant digits.
    /// </summary>
    public double BuyCoinCost { get; init; }

    /// <summary>Entry k is the coin price of going from level k + 1 to k + 2.</summary>
    public IReadOnlyList<double> LevelUpCost { get; init; } = [];

    /// <summary>
    /// Holds one of the names in PerkContent's icon list when the definition comes from Load; an
    /// entry without an icon keeps the star.
    /// </summary>
    public string Icon { get; init; } = UiIcons.Star;

    public UiColor Color { get; init; } = UiColor.White;

    /// <summary>The clip played when the perk is fired, if any.</summary>
    public string? Sfx { get; init; }
}

/// <summary>
/// The perks and the perk slots from content/perks.json, checked when they load: every kind once,
/// prices and durations not negative, at least one slot; a broken entry stops the start with the
/// file, the entry and the field named.
/// </summary>
public sealed class PerkContent
{
    public const string FileName = "perks.json";

    /// <summary>
    /// The closed set of icon names that content may use. An icon added to UiIcons is refused in
    /// perks.json until it is listed here too.
    /// </summary>
    private static readonly string[] sIcons =
    [
        UiIcons.Coin, UiIcons.Gem, UiIcons.Energy, UiIcons.Star, UiIcons.Gear, UiIcons.Lock, UiIcons.Play,
        UiIcons.Close, UiIcons.Back, UiIcons.Check, UiIcons.Heart, UiIcons.Shield,
    ];

    /// <summary>
    /// Loads on the first read of Shipped and only once. Lazy also keeps an exception thrown by the
    /// factory, so after a failed load each later read throws the same one again.
    /// </summary>
    private static readonly Lazy<PerkContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    /// <summary>In display order.</summary>
    public required IReadOnlyList<PerkDefinition> Perks { get; init; }

    /// <summary>The gem price of unlocking each slot; the first three start open.</summary>
    public required IReadOnlyList<int> SlotCosts { get; init; }

    public static PerkContent Shipped => sShipped.Value;

    /// <exception cref="ContentException">The file is missing, unreadable or contradictory.</exception>
    public static PerkContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        // The check writes into this same list, which is why the count tested below covers the
        // reading step and both readers.
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, PerkJsonContext.Default.PerksFile);
        var perks = new List<PerkDefinition>();
        var slots = new List<int>();
        if (file != null)
        {
            check.Unknown(string.Empty, file.Unknown);
            ReadSlots(check, file.Slots, slots);
            ReadPerks(check, file.Perks, perks);
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new PerkContent { Perks = perks, SlotCosts = slots };
    }

    /// <summary>
    /// Scans in display order and returns null when the kind is absent. Content built by Load has
    /// an entry for every PerksType, so null can only come from an instance put together another
    /// way.
    /// </summary>
    public PerkDefinition? Find(PerksType type)
    {
        foreach (var perk in Perks)
        {
            if (perk.Type == type)
            {
                return perk;
            }
        }

        return null;
    }

    private static void ReadSlots(ContentCheck check, List<PerkSlotEntry?>? entries, List<int> slots)
    {
        if (entries == null || entries.Count == 0)
        {
            check.Error("slots", entries == null ? "missing" : "no slots: the perk bar needs one at least");
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var path = ContentCheck.Index("slots", i);
            var entry = entries[i];
            if (entry == null)
            {
                check.Error(path, "missing");
                continue;
            }

            check.Unknown(path, entry.Unknown);
            // A rejected price is left out, which would shift later slots down by one. That does
            // no harm because the reported error makes Load throw before the list is used.
            if (Whole(check, ContentCheck.Join(path, "cost"), entry.Cost, 0f, out var cost))
            {
                slots.Add(cost);
            }
        }
    }

    private static void ReadPerks(ContentCheck check, List<PerkEntry?>? entries, List<PerkDefinition> perks)
    {
        if (entries == null)
        {
            check.Error("perks", "missing");
            return;
        }

        // Maps each accepted kind to its index in the file, so a duplicate can name the earlier
        // entry: if perks[0] and perks[4] share a type, the error sits at perks[4].type and points
        // to perks[0].
        var seen = new Dictionary<PerksType, int>();
        for (var i = 0; i < entries.Count; i++)
        {
            var path = ContentCheck.Index("perks", i);
            var perk = ReadPerk(check, path, entries[i]);
            if (perk == null)
            {
                continue;
            }

            if (seen.TryGetValue(perk.Type, out var first))
            {
                check.Error(ContentCheck.Join(path, "type"), perk.Type + " is already the type of " + ContentCheck.Index("perks", first));
                continue;
            }

            seen[perk.Type] = i;
            perks.Add(perk);
        }

        // An entry that failed its checks never enters the map, so the search for absent kinds
        // would also report it as having no entry. It therefore runs only when nothing has gone
        // wrong so far, slots included.
        if (check.ErrorCount > 0)
        {
            return;
        }

        // Walks the enum itself, so a new PerksType member stops the load until perks.json has an
        // entry for it.
        foreach (var type in Enum.GetValues<PerksType>())
        {
            if (!seen.ContainsKey(type))
            {
                check.Error("perks", "no entry for " + type + ": every perk kind is authored once");
            }
        }
    }

    private static PerkDefinition? ReadPerk(ContentCheck check, string path, PerkEntry? entry)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        check.Unknown(path, entry.Unknown);
        // The results are joined with &=, which always evaluates its right side, so one bad field
        // does not hide the next. Values left by a failed check are never used, since the method
        // then returns null.
        var ok = check.Enum(ContentCheck.Join(path, "type"), entry.Type, required: true, PerksType.FreezeEnemy, out var type);
        ok &= Whole(check, ContentCheck.Join(path, "energyNeed"), entry.EnergyNeed, null, out var energy);
        ok &= check.Number(ContentCheck.Join(path, "baseDuration"), entry.BaseDuration, null, 0f, exclusive: false, out var duration);
        ok &= Whole(check, ContentCheck.Join(path, "buyGemCost"), entry.BuyGemCost, 0f, out var gems);
        ok &= check.Number(ContentCheck.Join(path, "buyCoinCost"), entry.BuyCoinCost, 0f, 0f, exclusive: false, out var coins);

        var costs = new List<double>();
        var costsPath = ContentCheck.Join(path, "levelUpCost");
        if (entry.LevelUpCost == null)
        {
            check.Error(costsPath, "missing");
            ok = false;
        }
        else
        {
            // An empty array passes and gives a perk without level prices. A rejected price is
            // still added, but the whole entry is then dropped.
            for (var k = 0; k < entry.LevelUpCost.Length; k++)
            {
                ok &= check.Number(ContentCheck.Index(costsPath, k), entry.LevelUpCost[k], null, 0f, exclusive: true, out var cost);
                costs.Add(cost);
            }
        }

        var icon = UiIcons.Star;
        if (entry.Icon != null)
        {
            // The comparison is exact, including letter case.
            if (Array.IndexOf(sIcons, entry.Icon) >= 0)
            {
                icon = entry.Icon;
            }
            else
            {
                check.Error(ContentCheck.Join(path, "icon"), "\"" + entry.Icon + "\" is not one of " + string.Join(", ", sIcons));
                ok = false;
            }
        }

        ok &= check.Color(ContentCheck.Join(path, "color"), entry.Color, required: false, out var color);
        // The name is looked up during loading, so the sound library must already be able to
        // resolve it at that point.
        if (entry.Sfx != null && !SoundLibrary.Default.TryGet(entry.Sfx, out _))
        {
            check.Error(ContentCheck.Join(path, "sfx"), "\"" + entry.Sfx + "\" is not a sound of the game");
            ok = false;
        }

        if (!ok)
        {
            return null;
        }

        return new PerkDefinition
        {
            Type = type,
            EnergyNeed = energy,
            BaseDuration = duration,
            BuyGemCost = gems,
            BuyCoinCost = coins,
            LevelUpCost = costs,
            Icon = icon,
            Color = entry.Color == null ? UiColor.White : UiColor.FromFloats(color.R, color.G, color.B, color.A),
            Sfx = entry.Sfx,
        };
    }

    /// <summary>
    /// Reads a number of at least 0 and accepts it only if it is whole: 2.5 fails because its floor
    /// is 2, 1000000 passes and 1000001 does not. Up to that limit a float holds every whole number
    /// exactly, so the cast loses nothing. On failure the result is 0 and the error is already
    /// reported.
    /// </summary>
    private static bool Whole(ContentCheck check, string path, float? value, float? fallback, out int result)
    {
        result = 0;
        if (!check.Number(path, value, fallback, 0f, exclusive: false, out var number))
        {
            return false;
        }

        if (number != MathF.Floor(number) || number > 1_000_000f)
        {
            check.Error(path, "must be a whole number up to 1000000, found " + number.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        result = (int)number;
        return true;
    }
}

// perks.json
//   slots[] (one at least): cost (whole gems, >= 0)
//   perks[] (every PerksType once): type, energyNeed (whole, >= 0), baseDuration (>= 0),
//     buyGemCost? (whole, >= 0), buyCoinCost? (>= 0), levelUpCost[] (each > 0), icon?, color?, sfx?
internal sealed class PerksFile
{
    /// <summary>
    /// Collects JSON keys that match no property, so the readers can pass them to the check. A
    /// misspelt key such as "energyneed" lands here instead of vanishing.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public List<PerkSlotEntry?>? Slots { get; set; }

    public List<PerkEntry?>? Perks { get; set; }
}

internal sealed class PerkSlotEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float? Cost { get; set; }
}

/// <summary>
/// Properties are nullable so that an absent key stays distinct from an authored 0: an energyNeed
/// of 0 is valid, while a missing one has no fallback in ReadPerk.
/// </summary>
internal sealed class PerkEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Type { get; set; }

    public float? EnergyNeed { get; set; }

    public float? BaseDuration { get; set; }

    public float? BuyGemCost { get; set; }

    public float? BuyCoinCost { get; set; }

    public float[]? LevelUpCost { get; set; }

    public string? Icon { get; set; }

    public string? Color { get; set; }

    public string? Sfx { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(PerksFile))]
internal sealed partial class PerkJsonContext : JsonSerializerContext
{
}
