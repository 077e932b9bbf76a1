namespace BoltBarrage.Game;

/// <summary>
/// A list of rewards handed out together (a battle's pay, a deal's contents). Filled through
/// <see cref="AddReward(RewardType, int)"/> it holds at most one entry per type.
/// </summary>
[Serializable]
public class RewardsBag
{
    public List<Reward> mRewards;

    public RewardsBag()
    {
        mRewards = [];
    }

    public RewardsBag(Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        mRewards = [reward];
    }

    /// <summary>Uses the given list itself, as it is.</summary>
    public RewardsBag(List<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        mRewards = rewards;
    }

    public List<Reward> Rewards => mRewards;

    /// <summary>
    /// Adds to the first entry of that type, or appends a new reward. A new box entry counts 1 like
    /// every box reward; later additions add their full amount.
    /// </summary>
    public void AddReward(RewardType reward, int amount)
    {
        var entry = GetAReward(reward);
        if (entry != null)
        {
            entry.Count += amount;
        }
        else
        {
            mRewards.Add(new Reward(reward, amount));
        }
    }

    /// <summary>Adds coins to the first entry of that type (only a coin entry changes), or appends a new reward.</summary>
    public void AddReward(RewardType reward, Number amount)
    {
        ArgumentNullException.ThrowIfNull(amount);
        var entry = GetAReward(reward);
        if (entry != null)
        {
            entry.AddCoinAmount(amount);
        }
        else
        {
            mRewards.Add(new Reward(reward, amount));
        }
    }

    /// <summary>The same from a plain value: only a new entry makes a number object.</summary>
    internal void AddRewardValue(RewardType reward, double amount)
    {
        var entry = GetAReward(reward);
        if (entry != null)
        {
            entry.AddCoinValue(amount);
        }
        else
        {
            mRewards.Add(new Reward(reward, new Number(amount, 0)));
        }
    }

    public Reward? GetAReward(RewardType type)
    {
        foreach (var reward in mRewards)
        {
            if (reward.Type == type)
            {
                return reward;
            }
        }

        return null;
    }
}
