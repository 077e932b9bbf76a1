using System.Globalization;

namespace BoltBarrage.Game;

/// <summary>One authored quest of the pool.</summary>
public sealed record QuestDefinition(QuestType TypeOfQuest, double Goal, Hardness HardnessOfQuest)
{
    /// <summary>A fresh quest of the pool, with no progress.</summary>
    public Quest CreateQuest() => new(TypeOfQuest, Goal, HardnessOfQuest);
}

/// <summary>
/// The quest pool from content/quests.json. Saves hold indices into it, so it only ever grows at
/// the end. It is refused when some day's draw could run out of quests: every way of drawing two
/// easy, two normal and one hard quest, each removing its type from the rest, must succeed.
/// </summary>
public sealed class QuestContent
{
    public const string FileName = "quests.json";

    private static readonly Lazy<QuestContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    public required IReadOnlyList<QuestDefinition> Quests { get; init; }

    public static QuestContent Shipped => sShipped.Value;

    /// <exception cref="ContentException">The file is missing, unreadable or its pool cannot give a day's quests.</exception>
    public static QuestContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, LiveOpsJsonContext.Default.QuestsFile);
        var quests = new List<QuestDefinition>();
        if (file != null)
        {
            check.Unknown(string.Empty, file.Unknown);
            if (file.Quests == null || file.Quests.Count == 0)
            {
                check.Error("quests", file.Quests == null ? "missing" : "no quests");
            }
            else
            {
                for (var i = 0; i < file.Quests.Count; i++)
                {
                    if (ReadQuest(check, ContentCheck.Index("quests", i), file.Quests[i]) is { } quest)
                    {
                        quests.Add(quest);
                    }
                }

                if (check.ErrorCount == 0 && FailingDraw(quests) is { } problem)
                {
                    check.Error("quests", problem);
                }
            }
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new QuestContent { Quests = quests };
    }

    /// <summary>
    /// Describes a draw that leaves a slot with nothing to draw from, or null when every draw
    /// succeeds. A draw removes whole types, so only the types picked matter, not which entry.
    /// </summary>
    internal static string? FailingDraw(IReadOnlyList<QuestDefinition> pool)
    {
        ulong easy = 0, normal = 0, hard = 0;
        foreach (var quest in pool)
        {
            var bit = 1UL << (int)quest.TypeOfQuest;
            switch (quest.HardnessOfQuest)
            {
                case Hardness.Easy:
                    easy |= bit;
                    break;
                case Hardness.Normal:
                    normal |= bit;
                    break;
                default:
                    hard |= bit;
                    break;
            }
        }

        Span<int> picked = stackalloc int[4];
        return Walk(0, 0UL, picked);

        string? Walk(int slot, ulong removed, Span<int> picked)
        {
            var left = (slot < 2 ? easy : slot < 4 ? normal : hard) & ~removed;
            if (left == 0)
            {
                var hardness = slot < 2 ? "easy" : slot < 4 ? "normal" : "hard";
                var taken = new List<string>();
                for (var i = 0; i < slot; i++)
                {
                    taken.Add(((QuestType)picked[i]).ToString());
                }

                return "a day's draw can run out: after drawing "
                    + (taken.Count == 0 ? "nothing" : string.Join(", ", taken))
                    + " no " + hardness + " quest of another type is left for slot "
                    + (slot + 1).ToString(CultureInfo.InvariantCulture)
                    + " (the pool needs two easy, two normal and one hard quest of distinct types whatever is drawn)";
            }

            if (slot == 4)
            {
                return null;
            }

            for (var type = 0; type < 64; type++)
            {
                var bit = 1UL << type;
                if ((left & bit) == 0)
                {
                    continue;
                }

                picked[slot] = type;
                if (Walk(slot + 1, removed | bit, picked) is { } problem)
                {
                    return problem;
                }
            }

            return null;
        }
    }

    private static QuestDefinition? ReadQuest(ContentCheck check, string path, QuestFileEntry? entry)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        check.Enum(ContentCheck.Join(path, "typeOfQuest"), entry.TypeOfQuest, required: true, QuestType.KillEnemy, out var type);
        check.Enum(ContentCheck.Join(path, "hardnessOfQuest"), entry.HardnessOfQuest, required: true, Hardness.Easy, out var hardness);
        var goalPath = ContentCheck.Join(path, "goal");
        if (entry.Goal is not { } goal)
        {
            check.Error(goalPath, "missing");
        }
        else if (!double.IsFinite(goal) || goal <= 0)
        {
            check.Error(goalPath, "must be above 0, found " + goal.ToString(CultureInfo.InvariantCulture));
        }

        return check.ErrorCount == before ? new QuestDefinition(type, entry.Goal!.Value, hardness) : null;
    }
}
