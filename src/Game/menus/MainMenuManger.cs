using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The menu scene's controller: it announces the scene, hands the last battle's reward to the
/// menu's opening routine and starts a battle from the play button, once per visit.
/// Opened without a game manager, it sends the player through the login scene instead.
/// </summary>
public sealed class MainMenuManger : Component
{
    private static MainMenuManger? mInstance;

    private bool mStarting;

    public static MainMenuManger? Instance
    {
        get
        {
            if (mInstance is null || mInstance.IsDestroyed || mInstance.GameObject.Host != EngineHost.CurrentOrNull)
            {
                mInstance = EngineHost.CurrentOrNull is null ? null : GameObject.FindObjectOfType<MainMenuManger>();
            }

            return mInstance;
        }
    }

    /// <summary>The reward taken from the game manager when the scene started.</summary>
    public IGameReward? ClaimedReward { get; private set; }

    /// <summary>What the selected stage costs to play: its own cost, or the authored one before a stage is selected.</summary>
    public static int SelectedStageEnergy =>
        GameManager.Instance?.SelectedStage is Stage stage ? stage.EnergyCosume : MenuLinks.Energy.LevelEnergy;

    /// <summary>True once the play button has started loading the battle.</summary>
    public bool Starting => mStarting;

    /// <summary>
    /// Spends the stage's energy, loads the battle, fills the free perk slots and counts the battle for quests. Refused for want
    /// of energy, or when a battle is already loading: a second press while the scene loads does nothing.
    /// </summary>
    public bool StartGame()
    {
        if (mStarting)
        {
            return false;
        }

        if (!MenuLinks.Energy.UseEnergy(SelectedStageEnergy))
        {
            return false;
        }

        mStarting = true;
        Scenes.Game.Load(loadAsync: true, hasLoading: true);
        MenuLinks.Perks.FillFreeSlots();
        BattleLinks.Quests.SetQuestDatail(QuestType.PlayBattle, 1);
        return true;
    }

    protected override void OnCreated() => mInstance = this;

    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            Scenes.Login.Load(loadAsync: false, hasLoading: false);
            return;
        }

        GameServices.Ads.PrepareAdd(AdZoneType.Interstitial);
        manager.ChangeScene(Scenes.MainMenu);
        ClaimedReward = manager.ClaimReward();
        var menu = GetComponent<MUIManager>() ?? MUIManager.Instance;
        if (menu is null)
        {
            Log.e("[MainMenuManger] No menu in the menu scene: the reward stays unpaid");
            return;
        }

        menu.Initalize(ClaimedReward);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(mInstance, this))
        {
            mInstance = null;
        }
    }
}
