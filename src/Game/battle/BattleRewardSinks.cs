namespace BoltBarrage.Game;

/// <summary>
/// Makes the running battle the receiver of rewards claimed in battle: coins, gems, stars, energy
/// and boxes go into its <see cref="GameReward"/>, heals repair the base. Everything that does not
/// belong to the battle goes on to the sinks that were installed before it.
/// </summary>
public sealed class BattleRewardSinks : IRewardSinks
{
    private readonly GamePlayManager mBattle;
    private readonly IRewardSinks mOthers;

    public BattleRewardSinks(GamePlayManager battle, IRewardSinks others)
    {
        mBattle = battle ?? throw new ArgumentNullException(nameof(battle));
        mOthers = others ?? throw new ArgumentNullException(nameof(others));
    }

    public bool IsInBattle => !mBattle.IsDestroyed && mBattle.GameObject.IsLive;

    public bool IsGadgetCollectionLocked => mOthers.IsGadgetCollectionLocked;

    public bool IsWarbotRosterLocked => mOthers.IsWarbotRosterLocked;

    public void AddBattleReward(RewardType type, int count) => mBattle.AddReward(type, count);

    public void AddBattleCoin(Number amount) => mBattle.AddCoin(amount);

    public void AddBattleCoinValue(double amount) => mBattle.AddCoin(amount);

    public void RepairBaseByPercentOfMaxHealth(int percent) => GamePlayManager.BaseRepairWithPrecentOfMaxHP(percent, false);

    public void AddQuestStars(int count) => mOthers.AddQuestStars(count);

    public void AddLootBox(lootBoxType kind, int count) => mOthers.AddLootBox(kind, count);
}
