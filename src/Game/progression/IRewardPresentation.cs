using System.Numerics;

namespace BoltBarrage.Game;

/// <summary>How rewards are shown: the flying drop to the counters and the reward pictures.</summary>
public interface IRewardPresentation
{
    /// <summary>Where a reward flies from when no position is given (the interface's own position).</summary>
    Vector3 DropOrigin { get; }

    /// <summary>
    /// Animates <paramref name="reward"/> flying from <paramref name="from"/> to its counter. When
    /// <paramref name="onItemArrived"/> is given, each flying item reports its share of the count on
    /// arrival; the shares add up to the reward's count.
    /// </summary>
    void DropReward(Reward reward, Vector3 from, bool inBattle, Action<int>? onItemArrived);

    /// <summary>The name of the picture for a reward type, small or large; null when there is none.</summary>
    string? GetRewardImage(RewardType type, bool isLargeIcone);
}

/// <summary>Stand-in presentation: nothing flies; each drop is kept and its items arrive at once.</summary>
public sealed class InstantRewardPresentation : IRewardPresentation
{
    private readonly List<(RewardType Type, Vector3 From, bool InBattle)> mDrops = [];

    public IReadOnlyList<(RewardType Type, Vector3 From, bool InBattle)> Drops => mDrops;

    public Vector3 DropOrigin { get; set; }

    public void DropReward(Reward reward, Vector3 from, bool inBattle, Action<int>? onItemArrived)
    {
        ArgumentNullException.ThrowIfNull(reward);
        mDrops.Add((reward.Type, from, inBattle));
        onItemArrived?.Invoke(reward.Count);
    }

    public string? GetRewardImage(RewardType type, bool isLargeIcone) => null;
}
