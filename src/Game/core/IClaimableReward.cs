namespace BoltBarrage.Game;

/// <summary>
/// A battle's reward as the menu pays it out: the battle's reward type implements it next to
/// <see cref="IGameReward"/>, and the menu claims every reward of the bag, in bag order, when it opens.
/// </summary>
public interface IClaimableReward
{
    /// <summary>The rewards the battle earned, in the order they are paid out.</summary>
    RewardsBag ClaimReward();
}
