#if DEVELOPMENT_BUILD
using System.Collections;
using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

public delegate void TestFinished();

/// <summary>One automated test of the running game.</summary>
public interface ITestCase
{
    /// <summary>The scene fixture the test needs; none for the tests here.</summary>
    string? GetFixture();

    IEnumerator Start(TestFinished finished);

    void Stop();
}

/// <summary>Runs one test at a time on a lasting object, forgetting it when it finishes or is stopped.</summary>
public sealed class TestManager
{
    private Routine? mRoutine;

    public ITestCase? ActiveTestCase { get; private set; }

    public void StartTest(ITestCase testCase)
    {
        ArgumentNullException.ThrowIfNull(testCase);
        StopActiveTest();
        ActiveTestCase = testCase;
        mRoutine = Runner().StartRoutine(testCase.Start(() =>
        {
            if (ReferenceEquals(ActiveTestCase, testCase))
            {
                ActiveTestCase = null;
                mRoutine = null;
            }
        }));
    }

    public void StopActiveTest()
    {
        var test = ActiveTestCase;
        ActiveTestCase = null;
        test?.Stop();

        // The play test ends by its mark alone; the other routines finish on their next step.
        mRoutine = null;
    }

    private static TestRunner Runner()
    {
        var found = GameObject.FindObjectOfType<TestRunner>();
        if (found is not null)
        {
            return found;
        }

        var carrier = new GameObject(nameof(TestRunner));
        GameObject.DontDestroyOnLoad(carrier);
        return carrier.AddComponent<TestRunner>();
    }
}

/// <summary>The lasting object the tests' routines run on.</summary>
public sealed class TestRunner : Component
{
}

/// <summary>Four times faster in the battle until it ends or the test is stopped; outside a battle it ends at once.</summary>
public sealed class FastForwrdTest : ITestCase
{
    public const float Bonus = 4f;

    private bool mStopped;

    public string? GetFixture() => null;

    public IEnumerator Start(TestFinished finished)
    {
        if (!Scenes.Game.IsActive())
        {
            TimeConroler.ChangeTimeScaleBonus(1f);
            finished();
            yield break;
        }

        TimeConroler.ChangeTimeScaleBonus(Bonus);
        while (!mStopped && Scenes.Game.IsActive())
        {
            yield return Wait.PhysicsStep;
        }

        TimeConroler.ChangeTimeScaleBonus(1f);
        finished();
    }

    public void Stop()
    {
        mStopped = true;
        TimeConroler.ChangeTimeScaleBonus(1f);
    }
}

/// <summary>The guns aim on their own in the battle until it ends or the test is stopped, and crates are collected.</summary>
public sealed class AutoAimingTest : ITestCase
{
    private bool mStopped;

    public string? GetFixture() => null;

    public IEnumerator Start(TestFinished finished)
    {
        if (!Scenes.Game.IsActive())
        {
            GunManager.ChangeAimingMode(false);
            finished();
            yield break;
        }

        GunManager.ChangeAimingMode(true);
        while (!mStopped && Scenes.Game.IsActive())
        {
            PlayTest.CollectCrate();
            yield return Wait.PhysicsStep;
        }

        GunManager.ChangeAimingMode(false);
        finished();
    }

    public void Stop()
    {
        mStopped = true;
        GunManager.ChangeAimingMode(false);
    }
}

/// <summary>
/// Plays the game on its own: in the menu it tops up energy, opens a waiting box, claims what is
/// complete, upgrades warbots, gadgets and guns, takes level-up rewards and starts the selected
/// stage; in the battle it aims automatically, collects crates and presses continue once at the
/// end. A lost stage is simply played again.
/// </summary>
public sealed class PlayTest : ITestCase
{
    private bool mIsActived;
    private bool mIsInit;
    private bool mContinueClicked;
    private bool mTryGetLevelUpReward;
    private PlayTestDriver? mDriver;

    public bool IsActived => mIsActived;

    /// <summary>Battles started by the test.</summary>
    public int BattlesStarted { get; private set; }

    /// <summary>Level-up rewards claimed through their window.</summary>
    public int LevelUpsClaimed { get; private set; }

    /// <summary>Times the end menu's continue was pressed.</summary>
    public int ContinuesPressed { get; private set; }

    public string? GetFixture() => null;

    public IEnumerator Start(TestFinished finished)
    {
        if (!mIsInit)
        {
            mIsInit = true;
            GameManager.OnScensChanged += OnScensChanged;
            LevelUpManager.OnLevelUp += OnLevelUp;
        }

        mIsActived = true;
        mDriver = GameObject.FindObjectOfType<PlayTestDriver>() ?? NewDriver();
        mDriver.Test = this;
        OnScensChanged(Scenes.Game.IsActive() ? Scenes.Game : Scenes.MainMenu);
        while (mIsActived)
        {
            yield return null;
        }

        GameManager.OnScensChanged -= OnScensChanged;
        LevelUpManager.OnLevelUp -= OnLevelUp;
        mIsInit = false;
        GunManager.ChangeAimingMode(false);
        finished();
    }

    public void Stop() => mIsActived = false;

    /// <summary>Collects the first crate falling on the field, if any.</summary>
    public static void CollectCrate()
    {
        if (GameObject.FindObjectOfType<Crate>() is { State: CrateState.Drop } crate)
        {
            crate.On_Collect();
        }
    }

    /// <summary>Every frame in the battle: crates, and the end menu's continue pressed once.</summary>
    internal void BattleFrame()
    {
        if (!mIsActived)
        {
            return;
        }

        // An ad on the desktop's ad screen waits for its close button: pressed as soon as it
        // shows, a video only once it has paid.
        if (LocalAdNetwork.Instance.Current is { CanClose: true } show && (!show.Rewarded || show.RewardReached))
        {
            LocalAdNetwork.Instance.Close();
        }

        if (!Scenes.Game.IsActive())
        {
            return;
        }

        // The guns may come after the battle announced itself: aiming follows as soon as they are there.
        if (GunManager.Instance is { IsAutoAiming: false })
        {
            GunManager.ChangeAimingMode(true);
        }

        CollectCrate();
        if (!mContinueClicked && GUIManager.Instance?.EndWindow is { } end && end.IsShowing
            && end.ContniueBotton.Active && end.ContniueBotton.IsActiveInHierarchy)
        {
            mContinueClicked = true;
            ContinuesPressed++;
            end.Continue_OnClick();
        }
    }

    private static PlayTestDriver NewDriver()
    {
        var carrier = new GameObject(nameof(PlayTestDriver));
        GameObject.DontDestroyOnLoad(carrier);
        return carrier.AddComponent<PlayTestDriver>();
    }

    private void OnLevelUp(Reward reward) => mTryGetLevelUpReward = true;

    private void OnScensChanged(Scenes scene)
    {
        if (!mIsActived)
        {
            return;
        }

        GunManager.ChangeAimingMode(scene == Scenes.Game);
        if (scene == Scenes.Game)
        {
            mContinueClicked = false;
        }
        else if (scene == Scenes.MainMenu && mDriver is not null)
        {
            mDriver.StartRoutine(MenuRoutine());
        }
    }

    private IEnumerator MenuRoutine()
    {
        while (mIsActived)
        {
            if (EnergyManager.Instance.CurrentEnergy <= 0)
            {
                new Reward(RewardType.Energy, 1).Claim(Vector3.Zero, withDrop: false);
            }

            yield return Wait.Seconds(3f);
            if (!mIsActived)
            {
                yield break;
            }

            if (AvailableLootBoxManager.Instance is { LootBoxAvailable: true } loots)
            {
                loots.ClaimLast();
            }

            yield return Wait.Seconds(2f);
            if (!mIsActived)
            {
                yield break;
            }

            SpendEverything();
            yield return Wait.PhysicsStep;

            // The level-up rewards of the last battle: their window's claim button, pressed once shown.
            var until = Clock.Time + 10f;
            while (Clock.Time < until && mIsActived)
            {
                if (mTryGetLevelUpReward && MUIManager.Instance is { } menu && menu.LevelUpWindow is { IsOpen: true } window
                    && window.ClaimButtom.IsActiveInHierarchy)
                {
                    window.ClaimButtom.Press();
                    LevelUpsClaimed++;
                    mTryGetLevelUpReward = false;
                }

                yield return Wait.PhysicsStep;
            }

            if (!mIsActived)
            {
                yield break;
            }

            if (MainMenuManger.Instance?.StartGame() == true)
            {
                BattlesStarted++;
                yield break;
            }
        }
    }

    private static void SpendEverything()
    {
        if (AchivmentManager.Instance is { } achivments)
        {
            foreach (var achivment in achivments.Achivments)
            {
                while (achivment.IsClaimable && achivment.Claim(Vector3.Zero))
                {
                }
            }
        }

        if (!WarBotManager.IsLocked && WarBotManager.Instance is { } warbots)
        {
            foreach (var warbot in warbots.Robots)
            {
                if (warbot.HasCardsForEvolve && Player.Coins.Covers(warbot.EvolveCost(warbot.CurrentRank + 1)))
                {
                    warbot.Evolve(Vector3.Zero);
                }

                while (warbot.CheckForUpgrade() && warbot.Upgrade(Vector3.Zero))
                {
                }
            }
        }

        if (!WidgetManager.IsLocked && WidgetManager.Instance is { } widgets)
        {
            foreach (var data in widgets.WidgetsData)
            {
                while (data.CanUpgrade && data.Upgarde(Vector3.Zero))
                {
                }
            }
        }

        var guns = new List<Gun>();
        foreach (var gun in GunCollection.Instance.Guns)
        {
            if (gun.BasicData is { BuyWithIAP: false })
            {
                guns.Add(gun);
            }
        }

        guns.Sort(static (a, b) => a.BasicData!.GemCost.CompareTo(b.BasicData!.GemCost));
        foreach (var gun in guns)
        {
            for (var i = 0; i < 100; i++)
            {
                var cost = gun.CostOfUpgrade();
                var wallet = cost.Type == CurrencyType.Gem ? Player.Gems : Player.Coins;
                if (!cost.IsValid || !wallet.Covers(cost) || !gun.Upgrade(Vector3.Zero))
                {
                    break;
                }
            }
        }
    }
}

/// <summary>Gives the play test its frames and routines.</summary>
public sealed class PlayTestDriver : Component
{
    public PlayTest? Test { get; set; }

    protected override void OnUpdate() => Test?.BattleFrame();
}
#endif
