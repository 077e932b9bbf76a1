/*
 * Turns the gadget catalogue in JSON into checked, init-only definitions. Load parses the text
 * into nullable file classes through the generated JSON context, then converts the two deck
 * numbers and the entries, with one ContentCheck collecting problems in a shared list. Nothing is
 * thrown at the first bad field: conversion goes on with placeholder values, and a non-empty list
 * at the end becomes one ContentException, so placeholders never reach a caller. Shipped runs Load
 * on first use and keeps the result.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// Members are nullable so that an omitted field differs from a written zero. Numbers are float
/// rather than int so that 2.5 gets through the parser and Whole can report it with its path.
/// </summary>
internal sealed class GadgetsFile
{
    /// <summary>
    /// Collects properties that match no member. Matching is case-sensitive on the camelCase name,
    /// so "Gadgets" with a capital lands here and leaves the list null.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public float? HowManyDeckAvailable { get; set; }

    public float? HowManyUnlockAtFirst { get; set; }

    public List<GadgetFileEntry?>? Gadgets { get; set; }
}

internal sealed class GadgetFileEntry
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Type { get; set; }

    public float? MaxLevel { get; set; }

    public string? Icon { get; set; }

    public string? Color { get; set; }

    public string? EnDescription { get; set; }

    public string? FaDescription { get; set; }

    public float[]? Position { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GadgetsFile))]
internal sealed partial class GadgetJsonContext : JsonSerializerContext
{
}

/// <summary>One gadget as authored: its level cap, picture, descriptions and place in the battle view.</summary>
public sealed class GadgetDefinition
{
    public WidgetType Type { get; init; }

    public int MaxLevel { get; init; }

    public string Icon { get; init; } = UiIcons.Gear;

    public SceneColor Color { get; init; } = SceneColor.White;

    public string EnDescription { get; init; } = string.Empty;

    public string FaDescription { get; init; } = string.Empty;

    /// <summary>Where the gadget stands in battle, from the base's foot.</summary>
    public Vector3 Position { get; init; }

    /// <summary>A fresh record with nothing of the player's: level 0, no cards.</summary>
    public WidgetData CreateData() => new()
    {
        name = Type.ToString(),
        Type = Type,
        Image = Icon,
        Color = Color,
        EnDescription = EnDescription,
        FaDescription = FaDescription,
        MaxLevel = MaxLevel,
    };
}

/// <summary>
/// The gadget collection of content/gadgets.json: every gadget but <see cref="WidgetType.None"/>
/// exactly once, in display order, and the deck's size. A broken entry stops the start with the
/// file, the entry and the field named.
/// </summary>
public sealed class GadgetContent
{
    public const string FileName = "gadgets.json";

    /// <summary>
    /// Lazy defers Load until after sIcons below is assigned; calling Load directly here would find
    /// sIcons still null. A failed load is cached too: later reads rethrow the same exception
    /// without reading the file again.
    /// </summary>
    private static readonly Lazy<GadgetContent> sShipped = new(() => Load(GameContent.ShippedFolder));
    private static readonly HashSet<string> sIcons = IconNames();

    public required IReadOnlyList<GadgetDefinition> Gadgets { get; init; }

    /// <summary>
    /// Load passes the same 15, and 3 for the next property, as its own fallbacks; change both
    /// places together.
    /// </summary>
    public int HowManyDeckAvailable { get; init; } = 15;

    public int HowManyUnlockAtFirst { get; init; } = 3;

    public static GadgetContent Shipped => sShipped.Value;

    /// <summary>
    /// Returns null for WidgetType.None, since loading refuses an entry of that type.
    /// </summary>
    public GadgetDefinition? Find(WidgetType type)
    {
        foreach (var gadget in Gadgets)
        {
            if (gadget.Type == type)
            {
                return gadget;
            }
        }

        return null;
    }

    /// <exception cref="ContentException">The file is missing, unreadable or contradictory.</exception>
    public static GadgetContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, GadgetJsonContext.Default.GadgetsFile);
        if (file == null)
        {
            throw new ContentException(errors);
        }

        check.Unknown(string.Empty, file.Unknown);
        var slots = Whole(check, "howManyDeckAvailable", file.HowManyDeckAvailable, 15, 1);
        var free = Whole(check, "howManyUnlockAtFirst", file.HowManyUnlockAtFirst, 3, 0);
        // Equal numbers pass; 8 free of 5 slots is an error. A rejected value takes part as its
        // fallback: 2.5 slots is reported and then compared as 15.
        if (free > slots)
        {
            check.Error("howManyUnlockAtFirst", "opens more slots (" + free + ") than the deck has (" + slots + ")");
        }

        var gadgets = new List<GadgetDefinition>();
        ReadGadgets(check, file.Gadgets, gadgets);
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new GadgetContent { Gadgets = gadgets, HowManyDeckAvailable = slots, HowManyUnlockAtFirst = free };
    }

    private static void ReadGadgets(ContentCheck check, List<GadgetFileEntry?>? entries, List<GadgetDefinition> gadgets)
    {
        if (entries == null)
        {
            check.Error("gadgets", "missing");
            return;
        }

        // Maps each accepted type to its entry index, so a duplicate's message can point to the
        // first holder. Rejected entries are not recorded.
        var seen = new Dictionary<WidgetType, int>();
        for (var i = 0; i < entries.Count; i++)
        {
            var path = ContentCheck.Index("gadgets", i);
            var entry = entries[i];
            if (entry == null)
            {
                check.Error(path, "missing");
                continue;
            }

            // Comparing against this count tells whether this entry added errors, whatever earlier
            // entries did.
            var before = check.ErrorCount;
            check.Unknown(path, entry.Unknown);
            var typePath = ContentCheck.Join(path, "type");
            check.Enum(typePath, entry.Type, required: true, WidgetType.None, out var type);
            // None is also the fallback given to Enum, so the unchanged count is needed to tell an
            // authored None from a type already reported as bad.
            if (check.ErrorCount == before && type == WidgetType.None)
            {
                check.Error(typePath, "None is no gadget");
            }
            else if (check.ErrorCount == before && seen.TryGetValue(type, out var first))
            {
                check.Error(typePath, type + " is already the type of " + ContentCheck.Index("gadgets", first));
            }

            var maxLevel = Whole(check, ContentCheck.Join(path, "maxLevel"), entry.MaxLevel, null, 1);
            var icon = entry.Icon ?? UiIcons.Gear;
            // The match is ordinal and against the constant's value, not its C# name. An omitted
            // icon becomes Gear.
            if (!sIcons.Contains(icon))
            {
                check.Error(ContentCheck.Join(path, "icon"), "\"" + icon + "\" is not an icon of the interface");
            }

            check.Color(ContentCheck.Join(path, "color"), entry.Color, required: false, out var color);
            Text(check, ContentCheck.Join(path, "enDescription"), entry.EnDescription);
            Text(check, ContentCheck.Join(path, "faDescription"), entry.FaDescription);
            check.Vector(ContentCheck.Join(path, "position"), entry.Position, null, out var position);
            // Past this point both descriptions are non-null, because Text records an error for
            // null; the null-forgiving operators below rely on that.
            if (check.ErrorCount != before)
            {
                continue;
            }

            seen[type] = i;
            gadgets.Add(new GadgetDefinition
            {
                Type = type,
                MaxLevel = maxLevel,
                Icon = icon,
                Color = entry.Color == null ? SceneColor.White : color,
                EnDescription = entry.EnDescription!,
                FaDescription = entry.FaDescription!,
                Position = position,
            });
        }

        // Runs its check only while no error exists, since a rejected entry would otherwise look
        // like a missing type. For the same reason it reports just the first absent type. A new
        // WidgetType member therefore needs an entry before the content loads.
        foreach (var type in Enum.GetValues<WidgetType>())
        {
            if (type != WidgetType.None && !seen.ContainsKey(type) && check.ErrorCount == 0)
            {
                check.Error("gadgets", "has no entry of type " + type);
            }
        }
    }

    private static void Text(ContentCheck check, string path, string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            check.Error(path, value == null ? "missing" : "empty");
        }
    }

    /// <summary>
    /// Returns a usable int even after recording an error: the fallback, or the minimum when there
    /// is none. Callers must look at the error count, not the result, to learn of failure.
    /// </summary>
    private static int Whole(ContentCheck check, string path, float? value, int? fallback, int minimum)
    {
        if (!check.Number(path, value, fallback, minimum, exclusive: false, out var number))
        {
            return fallback ?? minimum;
        }

        // 1000 passes, 1001 and 2.5 do not. NaN fails as well, because it is unequal to its own
        // floor, so the cast below is exact.
        if (number != MathF.Floor(number) || number > 1000f)
        {
            check.Error(path, "must be a whole number up to 1000, found " + number.ToString(CultureInfo.InvariantCulture));
            return fallback ?? minimum;
        }

        return (int)number;
    }

    private static HashSet<string> IconNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in typeof(UiIcons).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // IsLiteral keeps only const fields, as GetRawConstantValue throws for others. A new
            // public string const in UiIcons is accepted as an icon without a change here; a
            // static readonly one is not.
            if (field.IsLiteral && field.GetRawConstantValue() is string name)
            {
                names.Add(name);
            }
        }

        return names;
    }
}
