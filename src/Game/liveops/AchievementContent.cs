/*
 * Reads the authored achievements, checks them and hands them over as immutable definitions, from
 * which CreateAchivment builds the objects that count during play. Load walks the file's entries,
 * lets Read validate each one, and rejects doubled and missing types. Problems are collected in
 * one error list rather than thrown one by one, so a single ContentException reports all that were
 * found. Shipped wraps Load for the game's own folder and keeps the result for later callers.
 */
using System.Globalization;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>One authored phase of an achievement.</summary>
public sealed record AchievementPhaseDefinition(double Goal, int Reward);

/// <summary>One authored achievement: its type, picture and three phases.</summary>
public sealed record AchievementDefinition(AchivmnetType Type, string? Icon, IReadOnlyList<AchievementPhaseDefinition> Phases)
{
    /// <summary>A fresh achievement: nothing counted, nothing claimed.</summary>
    public Achivment CreateAchivment() => new(
        Type,
        new AchivmentPhase(Phases[0].Goal, Phases[0].Reward),
        new AchivmentPhase(Phases[1].Goal, Phases[1].Reward),
        new AchivmentPhase(Phases[2].Goal, Phases[2].Reward),
        Icon);
}

/// <summary>
/// The achievements from content/achievements.json: exactly one per <see cref="AchivmnetType"/>,
/// each with three rising goals above 0 and whole gem rewards; the file's order is the window's
/// order among achievements that are equally far.
/// </summary>
public sealed class AchievementContent
{
    public const string FileName = "achievements.json";

    /// <summary>The pictures an achievement may name.</summary>
    public static readonly IReadOnlyList<string> KnownIcons =
    [
        UiIcons.Coin, UiIcons.Gem, UiIcons.Energy, UiIcons.Star, UiIcons.Gear, UiIcons.Lock, UiIcons.Play,
        UiIcons.Heart, UiIcons.Shield, UiIcons.Check, UiIcons.Trophy, UiIcons.Chest, UiIcons.Target, UiIcons.Scroll,
    ];

    /// <summary>
    /// Loads on first use and only once. Lazy with a factory also remembers an exception, so after
    /// a failed load every later read of Shipped throws the same one again without rereading the
    /// file.
    /// </summary>
    private static readonly Lazy<AchievementContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    public required IReadOnlyList<AchievementDefinition> Achievements { get; init; }

    public static AchievementContent Shipped => sShipped.Value;

    /// <exception cref="ContentException">The file is missing, unreadable, or an achievement is missing, doubled or malformed.</exception>
    public static AchievementContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        // Shares the errors list, so what the checks report is what the exception at the end
        // carries.
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, LiveOpsJsonContext.Default.AchievementsFile);
        var achievements = new List<AchievementDefinition>();
        if (file != null)
        {
            check.Unknown(string.Empty, file.Unknown);
            if (file.Achievements == null)
            {
                check.Error("achievements", "missing");
            }
            else
            {
                // Maps each accepted type to its index in the file, so that a duplicate can be
                // reported together with the entry that took the type first.
                var seen = new Dictionary<AchivmnetType, int>();
                for (var i = 0; i < file.Achievements.Count; i++)
                {
                    var path = ContentCheck.Index("achievements", i);
                    if (Read(check, path, file.Achievements[i]) is not { } achievement)
                    {
                        // Read has already reported why the entry was refused; going on lets the
                        // remaining entries be checked in the same run.
                        continue;
                    }

                    if (seen.TryGetValue(achievement.Type, out var first))
                    {
                        check.Error(ContentCheck.Join(path, "type"), achievement.Type + " is already the type of " + ContentCheck.Index("achievements", first));
                        continue;
                    }

                    seen[achievement.Type] = i;
                    achievements.Add(achievement);
                }

                // Refused entries never get into seen, so with errors present their types would be
                // reported as missing too. The completeness check therefore runs only on an
                // otherwise faultless list.
                if (check.ErrorCount == 0)
                {
                    var missing = new List<string>();
                    foreach (var type in Enum.GetValues<AchivmnetType>())
                    {
                        if (!seen.ContainsKey(type))
                        {
                            missing.Add(type.ToString());
                        }
                    }

                    if (missing.Count > 0)
                    {
                        check.Error("achievements", "no entry for " + string.Join(", ", missing) + " (every type needs exactly one)");
                    }
                }
            }
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new AchievementContent { Achievements = achievements };
    }

    private static AchievementDefinition? Read(ContentCheck check, string path, AchievementFileEntry? entry)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        // Remembers the error count on entry. Comparing with it at the end tells whether this
        // entry added errors, whatever earlier entries did.
        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        check.Enum(ContentCheck.Join(path, "type"), entry.Type, required: true, AchivmnetType.KillEnemies, out var type);
        // The icon is optional: null passes, while a given name must equal a known one exactly,
        // including case.
        if (entry.Icon != null && !KnownIcons.Contains(entry.Icon))
        {
            check.Error(ContentCheck.Join(path, "icon"), "\"" + entry.Icon + "\" is not one of " + string.Join(", ", KnownIcons));
        }

        var phasesPath = ContentCheck.Join(path, "phases");
        var phases = new List<AchievementPhaseDefinition>();
        // CreateAchivment indexes phases 0 to 2 without checking, so exactly three is a condition
        // for building a definition at all.
        if (entry.Phases == null || entry.Phases.Count != 3)
        {
            check.Error(phasesPath, entry.Phases == null ? "missing" : "must hold exactly three phases");
        }
        else
        {
            // Starts at 0, which the first goal has already been checked to exceed.
            var lastGoal = 0.0;
            for (var p = 0; p < 3; p++)
            {
                var phasePath = ContentCheck.Index(phasesPath, p);
                var phase = entry.Phases[p];
                if (phase == null)
                {
                    check.Error(phasePath, "missing");
                    continue;
                }

                check.Unknown(phasePath, phase.Unknown);
                var goalPath = ContentCheck.Join(phasePath, "goal");
                var rewardPath = ContentCheck.Join(phasePath, "reward");
                if (phase.Goal is not { } goal)
                {
                    check.Error(goalPath, "missing");
                    continue;
                }

                if (!double.IsFinite(goal) || goal <= 0)
                {
                    check.Error(goalPath, "must be above 0, found " + goal.ToString(CultureInfo.InvariantCulture));
                }
                else if (goal <= lastGoal)
                {
                    check.Error(goalPath, "must be above the goal of the phase before (" + lastGoal.ToString(CultureInfo.InvariantCulture) + ")");
                }

                // Keeps the highest goal so far even when this one was refused. Goals of 10, 5 and
                // 7 report both 5 and 7, because each is compared with 10.
                lastGoal = Math.Max(lastGoal, goal);
                if (phase.Reward is not { } reward)
                {
                    check.Error(rewardPath, "missing");
                }
                else if (reward < 1 || reward != Math.Floor(reward) || reward > int.MaxValue)
                {
                    check.Error(rewardPath, "must be a whole number of gems, at least 1, found " + reward.ToString(CultureInfo.InvariantCulture));
                }
                else
                {
                    phases.Add(new AchievementPhaseDefinition(goal, (int)reward));
                }
            }
        }

        // Each path that leaves a phase out of the list also reports an error, so an unchanged
        // count means that all three phases are present.
        return check.ErrorCount == before ? new AchievementDefinition(type, entry.Icon, phases) : null;
    }
}
