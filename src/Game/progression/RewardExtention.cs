/*
 * Builds the short text shown for a reward, in Persian or English as the language setting says.
 * Title words coins, gems and energy itself and asks BoxName about the other types.
 */
using System.Globalization;

namespace BoltBarrage.Game;

/// <summary>Display texts of rewards in the current language.</summary>
public static class RewardExtention
{
    /// <summary>"30 Coin", "5 Gems", "Botbox", "3 Botbox"...: the parts joined by one blank.</summary>
    public static string Title(this Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var persian = ProgressionLinks.Language.IsPersian;
        // Invariant formatting keeps the digits the same whatever the system's culture.
        var count = reward.Count.ToString(CultureInfo.InvariantCulture);
        switch (reward.Type)
        {
            case RewardType.Coin:
                // Coins carry their amount in CoinAmount, so Count plays no part here.
                return reward.CoinAmount.ToString() + " " + (persian ? "سکه" : "Coin");
            case RewardType.Gem:
                return count + " " + (persian ? "الماس" : "Gems");
            case RewardType.Energy:
                return count + " " + (persian ? "انرژي" : "Energy");
        }

        var boxName = BoxName(reward.Type, persian);
        // Types without a box name, such as Heal or Star, show the bare number: a Star reward with
        // Count 3 gives "3".
        if (boxName == null)
        {
            return count;
        }

        return reward.Count == 1 ? boxName : count + " " + boxName;
    }

    private static string? BoxName(RewardType type, bool persian) => type switch
    {
        RewardType.CommonRobotBox => persian ? "بات باکس" : "Botbox",
        RewardType.RareRobotBox => persian ? "بات باکس مرغوب" : "Golden Botbox",
        RewardType.CommonLoot => persian ? "صندوق معمولی" : "Common Chest",
        RewardType.RareLoot => persian ? "صندوق کم یاب" : "Rare Chest",
        RewardType.EpicLoot => persian ? "صندوق نایاب" : "Epic Chest",
        RewardType.LegendryLoot => persian ? "صندوق افسانه اي" : "Legendry Chest",
        _ => null,
    };
}
