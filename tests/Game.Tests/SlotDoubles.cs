using System.Globalization;
using System.Runtime.CompilerServices;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Every test host starts with recording doubles in the slots whose defaults would only log, so a
/// test can read what the game asked of them. They go in after the slots' own reset on each new
/// host: the slots' classes are made first, so their reset handlers run before this one.
/// </summary>
internal static class SlotDoubles
{
    [ModuleInitializer]
    internal static void Install()
    {
        RuntimeHelpers.RunClassConstructor(typeof(GameServices).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(ProgressionLinks).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(LiveOpsLinks).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(ServiceLinks).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(BattleLinks).TypeHandle);
        EngineHost.HostStarted += _ => Fill();
        Fill();
    }

    private static void Fill()
    {
        GameServices.Player = new StandInPlayerProgress();
        GameServices.Stages = new StandInStageSource();
        GameServices.OfflineCoins = new StandInOfflineCoins();
        GameServices.Language = new StandInLanguageSetting();
        GameServices.DialogBox = new StandInDialogBox();
        ProgressionLinks.Alerts = new RecordingPlayerAlerts();
        ProgressionLinks.RewardSinks = new RecordingRewardSinks();
        LiveOpsLinks.AchievementCounts = new StandInAchievementCounts();
        ServiceLinks.Urls = new RecordingUrlLauncher();
        BattleLinks.Guns = new StandInBattleGuns();
        BattleLinks.Character = new StandInBattleCharacter();
    }
}

/// <summary>Logs and keeps each alert for a test to read.</summary>
public sealed class RecordingPlayerAlerts : IPlayerAlerts
{
    private readonly List<(string English, string Persian)> mShown = [];

    public IReadOnlyList<(string English, string Persian)> Shown => mShown;

    public void ShowDialogAlert(string englishText, string persianText)
    {
        mShown.Add((englishText, persianText));
        Log.df("[Alert] {0}", englishText);
    }
}

/// <summary>
/// Recording sinks: a battle runs while the battle scene "Game" is active; every call is kept as a
/// line of text (operation and arguments) for a test to read. The gadget collection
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

/// <summary>A settable count of owned gadgets.</summary>
public sealed class StandInAchievementCounts : IAchievementCounts
{
    public int OwnedGadgets { get; set; }
}

/// <summary>Keeps every address asked for and reports it opened.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        Opened.Add(url);
        Log.df("[MarketManager] Would open {0}", url);
        return true;
    }
}
