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
/// Stand-in sinks: a battle runs while the battle scene "Game" is active; every call is kept as a
/// line of text (operation and arguments) until the real managers take over. The gadget collection
/// and warbot roster open with the player's level.
/// </summary>
public sealed class RecordingRewardSinks : IRewardSinks
{
    /// <summary>The name of the battle scene.</summary>
    public const string BattleSceneName = "Game";

    private readonly List<string> mCalls = [];

    public IReadOnlyList<string> Calls => mCalls;

    public bool IsInBattle => string.Equals(
        EngineHost.CurrentOrNull?.Scenes.ActiveScene.Name, BattleSceneName, StringComparison.Ordinal);

    public bool IsGadgetCollectionLocked => LevelUpManager.Instance?.GadgetsIslocked ?? false;

    public bool IsWarbotRosterLocked => LevelUpManager.Instance?.WarbotIslocked ?? false;

    public void AddBattleReward(RewardType type, int count) => Note("AddBattleReward {0} {1}", type, count);

    public void AddBattleCoin(Number amount) => Note("AddBattleCoin {0}", Number.Serialize(amount));

    public void RepairBaseByPercentOfMaxHealth(int percent) => Note("RepairBase {0}", percent);

    public void AddQuestStars(int count) => Note("AddQuestStars {0}", count);


    public void AddLootBox(lootBoxType kind, int count) => Note("AddLootBox {0} {1}", kind, count);

    private void Note(string format, params object[] args) =>
        mCalls.Add(string.Format(CultureInfo.InvariantCulture, format, args));
}
