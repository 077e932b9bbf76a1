/*
 * Loads the tutorial's phases from JSON and checks them before the game uses them. The file
 * classes keep values nullable, so Load can tell an absent value from a given one and report it.
 * Load gathers problems in one list while it builds the records, and throws them together at the
 * end, so records come back only when that list is empty. TutorialManager builds its run-time
 * phases from the result, by default from Shipped.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

internal sealed class TutorialFile
{
    /// <summary>
    /// The serializer puts JSON properties that match no member here, and Load passes them to the
    /// check together with their place in the file.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>
    /// Elements are nullable because a JSON null in the array arrives as a null entry, which Load
    /// reports as empty.
    /// </summary>
    public List<TutorialPhaseFile?>? Phases { get; set; }
}

internal sealed class TutorialPhaseFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Phase { get; set; }

    /// <summary>
    /// Nullable so that a left-out value is reported instead of passing as false.
    /// </summary>
    public bool? GamePaused { get; set; }

    public List<TutorialStepFile?>? Datas { get; set; }
}

internal sealed class TutorialStepFile
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? EnDialog { get; set; }

    public string? FaDialog { get; set; }

    public string? Target { get; set; }

    public string? AnimationClip { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(TutorialFile))]
internal sealed partial class TutorialJsonContext : JsonSerializerContext
{
}

/// <summary>
/// The authored phases of content/tutorial.json: every phase once, each with at least the steps its
/// actions need, every step with both dialogs. Errors name the phase, the step and the field.
/// </summary>
public sealed class TutorialContent
{
    public const string FileName = "tutorial.json";

    /// <summary>The highlight animations the overlay knows.</summary>
    public static readonly string[] Clips = ["Pulse", "Swipe"];

    /// <summary>
    /// The first read of Shipped runs the load. Lazy also keeps an exception thrown there, so later
    /// reads throw it again without reading the folder anew.
    /// </summary>
    private static readonly Lazy<TutorialContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    public static TutorialContent Shipped => sShipped.Value;

    public IReadOnlyList<TutorialPhaseRecord> Phases { get; init; } = [];

    /// <exception cref="ContentException">The file is missing, unreadable or incomplete.</exception>
    public static TutorialContent Load(string folder)
    {
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(folder, TutorialJsonContext.Default.TutorialFile);
        if (file == null)
        {
            throw new ContentException(errors);
        }

        check.Unknown(string.Empty, file.Unknown);
        var phases = new List<TutorialPhaseRecord>();
        var seen = new HashSet<TutrialPhase>();
        // With no list, the loop has nothing to do, so the report holds the missing list and then
        // each of the seven phases without an entry.
        var list = file.Phases ?? [];
        if (file.Phases is null)
        {
            check.Error("phases", "missing");
        }

        for (var i = 0; i < list.Count; i++)
        {
            var path = ContentCheck.Index("phases", i);
            var entry = list[i];
            if (entry is null)
            {
                check.Error(path, "empty");
                continue;
            }

            check.Unknown(path, entry.Unknown);
            // An entry skipped here never reaches the seen set, so its phase is also reported
            // below as having no entry, unless another entry names it.
            if (!check.Enum(ContentCheck.Join(path, "phase"), entry.Phase, true, TutrialPhase.Welcome, out TutrialPhase phase))
            {
                continue;
            }

            // From here on errors name the phase instead of the position, for example
            // phases[UpgradMG].
            path = "phases[" + phase + "]";
            if (!seen.Add(phase))
            {
                check.Error(path, "listed twice");
                continue;
            }

            if (entry.GamePaused is null)
            {
                check.Error(ContentCheck.Join(path, "gamePaused"), "missing");
            }

            var steps = new List<TutorialData>();
            var datas = entry.Datas ?? [];
            var needed = TutorialsAction.StepsNeeded(phase);
            // At least one step is required even without actions, because starting a phase shows
            // step 0 at once. UpgradMG has its last action at index 4 and so needs 5 steps.
            if (datas.Count < Math.Max(1, needed))
            {
                check.Error(ContentCheck.Join(path, "datas"), "needs at least " + Math.Max(1, needed).ToString(System.Globalization.CultureInfo.InvariantCulture) + " steps for its actions, found " + datas.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            for (var s = 0; s < datas.Count; s++)
            {
                var stepPath = ContentCheck.Index(ContentCheck.Join(path, "datas"), s);
                var step = datas[s];
                if (step is null)
                {
                    check.Error(stepPath, "empty");
                    // Skipping would shift the later steps down by one, but the error stops the
                    // load, so in returned records a step's list position equals the index its
                    // action is looked up by.
                    continue;
                }

                check.Unknown(stepPath, step.Unknown);
                if (string.IsNullOrWhiteSpace(step.EnDialog))
                {
                    check.Error(ContentCheck.Join(stepPath, "enDialog"), "missing");
                }

                if (string.IsNullOrWhiteSpace(step.FaDialog))
                {
                    check.Error(ContentCheck.Join(stepPath, "faDialog"), "missing");
                }

                // A left-out clip counts as Pulse; the comparison is case-sensitive, so "pulse" is
                // an error.
                var clip = step.AnimationClip ?? "Pulse";
                if (Array.IndexOf(Clips, clip) < 0)
                {
                    check.Error(ContentCheck.Join(stepPath, "animationClip"), "must be " + string.Join(" or ", Clips) + ", found \"" + clip + "\"");
                }

                var target = step.Target ?? string.Empty;
                // The action depends on phase and position: Welcome step 1 starts the game and
                // needs a target, while step 0 may go without.
                if (TutorialsAction.ReturnMyAction(phase, s) != TutorialStepAction.None && target.Length == 0)
                {
                    check.Error(ContentCheck.Join(stepPath, "target"), "an action step needs the widget id of its control");
                }

                steps.Add(new TutorialData
                {
                    EnDialog = step.EnDialog ?? string.Empty,
                    FaDialog = step.FaDialog ?? string.Empty,
                    Target = target,
                    animationClip = clip,
                });
            }

            // The fallback to false never reaches a caller, since a missing value was already
            // reported.
            phases.Add(new TutorialPhaseRecord(phase, entry.GamePaused ?? false, steps));
        }

        // Walks the enum itself, so a phase added there needs an entry in the file before the load
        // succeeds again.
        foreach (var phase in Enum.GetValues<TutrialPhase>())
        {
            if (!seen.Contains(phase))
            {
                check.Error("phases", "no entry for " + phase);
            }
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new TutorialContent { Phases = phases };
    }
}

/// <summary>One phase as authored.</summary>
public sealed record TutorialPhaseRecord(TutrialPhase Phase, bool GamePaused, IReadOnlyList<TutorialData> Steps);
