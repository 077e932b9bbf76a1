using System.Numerics;
using BoltBarrage.Engine.Time;

namespace BoltBarrage.Game;

/// <summary>Which of a sequence's phase rewards were already given.</summary>
public enum PhaseClaimed
{
    Unclaimed = 0,
    PhaseOneClaimed = 1,
    PhaseTwoClaimed = 2,
    PhaseThreeClaimed = 3,
}

public delegate void SequenceUpdate();

/// <summary>
/// A day's five quests and the star bar they fill. The sequence runs for 24 hours from the start
/// of its day. Stars stay between 0 and <see cref="MaxStars"/>; each phase reward is given once, in
/// order, when the stars reach its threshold, and a sequence restored with stars already past a
/// threshold counts that phase as given.
/// </summary>
public sealed class QuestSequence
{
    public const int DefaultAvailableTime = 86400;
    public const int DefaultStarOfVideo = 5;

    private readonly List<Quest> mQuests;
    private readonly List<Reward> mRewardList;
    private readonly List<Reward> mPhaseStarList;
    private int mEncriptedStarAmount;

    public QuestSequence(IEnumerable<Quest> quests, DateTime startTime, int starCount)
    {
        ArgumentNullException.ThrowIfNull(quests);
        mQuests = [.. quests];
        StartTime = startTime;
        mRewardList =
        [
            new Reward(RewardType.Coin, 1),
            new Reward(RewardType.Gem, 5),
            new Reward(RewardType.CommonLoot, 1),
        ];
        mPhaseStarList =
        [
            new Reward(RewardType.QuestStar, 15),
            new Reward(RewardType.QuestStar, 30),
            new Reward(RewardType.QuestStar, 50),
        ];
        var stars = Math.Clamp(starCount, 0, MaxStars);
        mEncriptedStarAmount = SecureInt.Encrypt(stars);
        ClaimedPhase = stars >= mPhaseStarList[2].Count ? PhaseClaimed.PhaseThreeClaimed
            : stars >= mPhaseStarList[1].Count ? PhaseClaimed.PhaseTwoClaimed
            : stars >= mPhaseStarList[0].Count ? PhaseClaimed.PhaseOneClaimed
            : PhaseClaimed.Unclaimed;
    }

    /// <summary>Raised after the stars changed.</summary>
    public event SequenceUpdate? OnSequenceUpdated;

    /// <summary>Seconds the sequence runs from <see cref="StartTime"/>.</summary>
    public int AvailableTime { get; } = DefaultAvailableTime;

    public IReadOnlyList<Quest> Quests => mQuests;

    /// <summary>The phase rewards: the stage's coin reward, 5 gems, a common chest.</summary>
    public IReadOnlyList<Reward> mRewards => mRewardList;

    /// <summary>The phase thresholds as quest-star rewards: 15, 30, 50.</summary>
    public IReadOnlyList<Reward> mPhaseStarAmount => mPhaseStarList;

    /// <summary>Quest stars for one watched video.</summary>
    public int StarOfVideo { get; } = DefaultStarOfVideo;

    /// <summary>The midnight the sequence's day began.</summary>
    public DateTime StartTime { get; }

    public PhaseClaimed ClaimedPhase { get; private set; }

    public int MaxStars => 50;

    public int StarAmount
    {
        get => SecureInt.Decrypt(mEncriptedStarAmount);
        set => mEncriptedStarAmount = SecureInt.Encrypt(value);
    }

    public bool Contains(Quest quest) => mQuests.Contains(quest);

    /// <summary>Whole seconds left; negative once the day is over.</summary>
    public int RemainingTime()
    {
        var elapsed = Math.Floor((WallClock.LocalNow - StartTime).TotalSeconds);
        return (int)Math.Clamp(AvailableTime - elapsed, int.MinValue, int.MaxValue);
    }

    public bool IsFinished() => RemainingTime() < 0;

    public void AddStar(int amount)
    {
        StarAmount = (int)Math.Min(Math.Max((long)StarAmount + amount, 0), MaxStars);
        CheckToClaimRewards();
        OnSequenceUpdated?.Invoke();
    }

    /// <summary>Gives, in order, every phase reward whose threshold the stars have reached and that was not given yet.</summary>
    public void CheckToClaimRewards()
    {
        var stars = StarAmount;
        if (stars < mPhaseStarList[0].Count)
        {
            return;
        }

        if (ClaimedPhase <= PhaseClaimed.Unclaimed)
        {
            ClaimedPhase = PhaseClaimed.PhaseOneClaimed;
            mRewardList[0].Claim(Vector3.Zero, withDrop: true);
        }

        if (stars < mPhaseStarList[1].Count)
        {
            return;
        }

        if (ClaimedPhase <= PhaseClaimed.PhaseOneClaimed)
        {
            ClaimedPhase = PhaseClaimed.PhaseTwoClaimed;
            mRewardList[1].Claim(Vector3.Zero, withDrop: true);
        }

        if (stars < mPhaseStarList[2].Count || ClaimedPhase > PhaseClaimed.PhaseTwoClaimed)
        {
            return;
        }

        ClaimedPhase = PhaseClaimed.PhaseThreeClaimed;
        mRewardList[2].Claim(Vector3.Zero, withDrop: true);
    }

    /// <summary>Whether some quest is finished and waits to be claimed.</summary>
    public bool IsAnyUnClaimedQuestAvailable()
    {
        foreach (var quest in mQuests)
        {
            if (quest.Finished && !quest.Claimed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every unfinished in-a-battle quest goes back to 0.</summary>
    public void CheckToReset()
    {
        foreach (var quest in mQuests)
        {
            quest.CheckToReset();
        }
    }
}
