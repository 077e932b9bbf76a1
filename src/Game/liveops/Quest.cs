using System.Numerics;

namespace BoltBarrage.Game;

/// <summary>How hard a quest is; it sets the quest stars the quest is worth.</summary>
public enum Hardness
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

/// <summary>
/// One quest of the pool. The pool's entries are the very objects a day's sequence holds, reused
/// day after day: a draw sets their progress back to nothing. <see cref="Amount"/> stays between 0
/// and <see cref="Goal"/>; a quest is claimed at most once and only when finished.
/// </summary>
[Serializable]
public sealed class Quest
{
    public const int EasyStars = 5;
    public const int NormalStars = 10;
    public const int HardStars = 20;

    private Reward? mReward;
    private double mAmount;

    public Quest(QuestType typeOfQuest, double goal, double amount)
    {
        TypeOfQuest = typeOfQuest;
        Goal = goal;
        ChangeAmount(amount);
    }

    public Quest(QuestType typeOfQuest, double goal, Hardness hardness)
        : this(typeOfQuest, goal, 0d)
    {
        HardnessOfQuest = hardness;
    }

    public QuestType TypeOfQuest { get; }

    public double Goal { get; }

    public Hardness HardnessOfQuest { get; init; }

    /// <summary>Progress toward <see cref="Goal"/>.</summary>
    public double Amount => mAmount;

    public bool Claimed { get; private set; }

    /// <summary>The quest stars it is worth: 5 easy, 10 normal, 20 hard.</summary>
    public Reward StarReward => mReward ??= new Reward(RewardType.QuestStar, HardnessOfQuest switch
    {
        Hardness.Hard => HardStars,
        Hardness.Normal => NormalStars,
        _ => EasyStars,
    });

    /// <summary>The gem price of a skip.</summary>
    public int GemCost => QuestManager.QuestSkipGemAmount;

    /// <summary>Counted within one battle and started afresh after every battle that did not finish it.</summary>
    public bool mIsAMatchQuest => QuestManager.IsInAGameType(TypeOfQuest);

    public bool Finished => mAmount >= Goal;

    /// <summary>
    /// Takes the star reward, flying from <paramref name="pos"/>. Only a finished quest that was not
    /// claimed yet pays; any other call does nothing and returns false.
    /// </summary>
    public bool Claim(Vector3 pos)
    {
        if (!Finished || Claimed)
        {
            return false;
        }

        Claimed = true;
        StarReward.Claim(pos, withDrop: true);
        return true;
    }

    public void SetClaim(bool claimed) => Claimed = claimed;

    /// <summary>Sets the progress, kept between 0 and the goal.</summary>
    public void ChangeAmount(double amount) => mAmount = Clamp(amount);

    public void AddAmount(double amount) => mAmount = Clamp(mAmount + amount);

    /// <summary>
    /// Finishes the quest for <see cref="GemCost"/> gems. A sequence that has run out is replaced
    /// first, and nothing is charged for a quest that no longer needs it (replaced, finished or
    /// claimed). The wallet shows its own alert when the gems do not cover the price. The analytics
    /// event is sent either way. Returns whether gems were paid.
    /// </summary>
    public bool Skip()
    {
        var manager = QuestManager.Instance;
        manager?.CheckSeqIsFinished();
        var paid = false;
        var current = manager is null || manager.CurrentSequence is not { } sequence || sequence.Contains(this);
        if (current && !Finished && !Claimed && Player.Pay(CurrencyType.Gem, GemCost))
        {
            paid = true;
            mAmount = Goal > 0 ? Goal : 0;
        }

        BattleLinks.Analytics.SetDesignEvent("QuestSkiped", string.Empty);
        return paid;
    }

    /// <summary>An unfinished in-a-battle quest goes back to 0.</summary>
    public void CheckToReset()
    {
        if (mIsAMatchQuest && !Finished)
        {
            mAmount = 0;
        }
    }

    public override string ToString() => TypeOfQuest + " " + HardnessOfQuest;

    private double Clamp(double amount)
    {
        if (double.IsNaN(amount))
        {
            return 0;
        }

        return Math.Min(Math.Max(amount, 0), Math.Max(Goal, 0));
    }
}
