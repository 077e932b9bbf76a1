using System.Globalization;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The managers a claimed reward lands in when it does not go into the wallet: the battle's
/// pending rewards and base, quests and the box collection (energy goes to the energy manager).
/// </summary>
public interface IRewardSinks
{
    /// <summary>Whether a battle is running (the battle scene is active); rewards then wait in the battle's pending rewards.</summary>
    bool IsInBattle { get; }

    /// <summary>Adds to the running battle's pending rewards, paid out when the battle ends.</summary>
    void AddBattleReward(RewardType type, int count);

    /// <summary>Adds coins to the running battle's pending rewards.</summary>
    void AddBattleCoin(Number amount);

    /// <summary>The same from a plain value; the battle's own sink takes it without making a number object per kill.</summary>
    void AddBattleCoinValue(double amount) => AddBattleCoin(new Number(amount, 0));

    /// <summary>Repairs the base by a percentage of its maximum health.</summary>
    void RepairBaseByPercentOfMaxHealth(int percent);

    /// <summary>Adds stars to the current quest sequence.</summary>
    void AddQuestStars(int count);


    void AddLootBox(lootBoxType kind, int count);

    /// <summary>Whether the gadget collection is still locked (chests are hidden until it opens).</summary>
    bool IsGadgetCollectionLocked { get; }

    /// <summary>Whether the warbot roster is still locked (robot boxes are hidden until it opens).</summary>
    bool IsWarbotRosterLocked { get; }
}

/// <summary>
/// Where a reward ends that no manager took: before the battle, the quests or the box collection
/// have installed their sinks. It is lost, so each one is logged. The gadget collection and warbot
/// roster open with the player's level.
/// </summary>
internal sealed class UnownedRewardSinks : IRewardSinks
{
    public bool IsInBattle => string.Equals(
        EngineHost.CurrentOrNull?.Scenes.ActiveScene.Name, "Game", StringComparison.Ordinal);

    public bool IsGadgetCollectionLocked => LevelUpManager.Instance?.GadgetsIslocked ?? false;

    public bool IsWarbotRosterLocked => LevelUpManager.Instance?.WarbotIslocked ?? false;

    public void AddBattleReward(RewardType type, int count) => Lost("{0} x{1} for the battle", type, count);

    public void AddBattleCoin(Number amount) => Lost("{0} battle coins", Number.Serialize(amount));

    public void RepairBaseByPercentOfMaxHealth(int percent) => Lost("a {0} % repair of the base", percent);

    public void AddQuestStars(int count) => Lost("{0} quest stars", count);

    public void AddLootBox(lootBoxType kind, int count) => Lost("{0} x{1} loot box", kind, count);

    private static void Lost(string format, params object[] args) =>
        Log.ef("[Reward] Nothing takes " + format + " now: it is lost", args);
}
