using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Time;
using BoltBarrage.Engine.UI;
using BoltBarrage.Game.Tests.battle;

namespace BoltBarrage.Game.Tests.hud;

/// <summary>An ad layer of one zone whose videos end only when the test says so: it keeps the last request's actions.</summary>
internal sealed class HeldAdService : IAdService
{
    private Action? mSuccess;
    private Action? mFail;

    public event VideoWatchedCallBack? OnVideoWatched;

    public event AdAvailableCallBack? OnAdAvailable;

    public AdZoneType Zone { get; set; } = AdZoneType.LastChance;

    public bool Available { get; set; }

    public int Shows { get; private set; }

    public int Remaining { get; set; } = 3;

    public List<AdZoneType> Prepared { get; } = [];

    public bool AdVideoAvailable(AdZoneType type) => Available && type == Zone;

    public void PrepareAdd(AdZoneType type) => Prepared.Add(type);

    public int RemainingAddForZoneType(AdZoneType type) => type == Zone ? Remaining : 0;

    /// <summary>An ad of the zone has loaded.</summary>
    public void Load()
    {
        Available = true;
        OnAdAvailable?.Invoke(Zone);
    }

    public void ShowAdd(AdZoneType type, Action? succesedCallback, Action? failCallBack)
    {
        if (!AdVideoAvailable(type))
        {
            return;
        }

        Shows++;
        mSuccess = succesedCallback;
        mFail = failCallBack;
    }

    /// <summary>The video was watched to the end.</summary>
    public void Complete()
    {
        Available = false;
        mSuccess?.Invoke();
        OnVideoWatched?.Invoke(Zone);
    }

    /// <summary>The video was cut short.</summary>
    public void Fail()
    {
        Available = false;
        mFail?.Invoke();
    }
}

/// <summary>A crosshair of the guns as the HUD sees it: it notes every request.</summary>
internal sealed class NotedTarget : IGUITarget
{
    public List<bool> Shown { get; } = [];

    public void ShowTarget(bool show) => Shown.Add(show);
}

/// <summary>
/// A battle with its HUD on a fresh host: a game manager without a save store, the stage given,
/// the game scene built on the fixtures' layout with the HUD, and the menu stand-in to go to.
/// </summary>
internal sealed class HudBattle : IDisposable
{
    public const float Frame = 1f / 60f;

    public HudBattle(Stage stage, Action? beforeBattle = null, Language language = Language.En, int gems = 0)
    {
        Host = new EngineHost(new EngineHostOptions
        {
            RandomSeed = 2024,
            WallClock = new ManualWallClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local)),
            MonotonicClock = new ManualMonotonicClock(),
            RethrowExceptions = true,
        });
        GameServices.Stages = new FixedStages(stage);
        GameServices.Ads = Ads;
        BattleLinks.Quests = Quests;
        GameServices.Language = new StandInLanguageSetting { CurrentLanguage = language };
        Host.Scenes.Register(nameof(Scenes.Game), _ =>
        {
            Battle = BattleScene.Build(StageFixtures.Layout);
            Effects = GUIEffectManager.Create();
            Indicators = GUIEnemyIndicatorManager.Create();
            Signs = GUIPerkAndAbilitySignManager.Create();
            Notices = GUIRewardManager.Create();
            Hud = GUIManager.Create();
        });
        Host.Scenes.Register(nameof(Scenes.MainMenu), _ => new GameObject("MainMenu").AddComponent<MenuStandIn>());
        Host.Scenes.Register(nameof(Scenes.Login), _ => { });
        Manager = new GameObject("GameManager").AddComponent<GameManager>();

        // The game-wide dialogs and toasts, as the game has them from its first screen on.
        UIManager.Create();
        Host.Frame(Frame);
        Manager.ChangeStage(1);
        if (gems > 0)
        {
            Player.AddCredit(Currency.GemSack(gems));
        }

        beforeBattle?.Invoke();
        Host.Scenes.LoadScene(nameof(Scenes.Game));
        Host.Frame(Frame);
    }

    public EngineHost Host { get; }

    public HeldAdService Ads { get; } = new();

    public GameManager Manager { get; }

    public GamePlayManager Battle { get; private set; } = null!;

    public GUIManager Hud { get; private set; } = null!;

    public GUIEffectManager Effects { get; private set; } = null!;

    public GUIEnemyIndicatorManager Indicators { get; private set; } = null!;

    public GUIPerkAndAbilitySignManager Signs { get; private set; } = null!;

    public GUIRewardManager Notices { get; private set; } = null!;

    public GameState State => Battle.CurrentGameState;

    public UiCanvas Canvas => Interface.Canvas;

    public RecordingBattleQuests Quests { get; } = new();

    public AnalyticsProbe Analytics => AnalyticsProbe.Current;

    /// <summary>The texts of the toasts on screen now, oldest first.</summary>
    public List<string> Toasts()
    {
        var texts = new List<string>();
        Collect(Canvas.Overlay, texts);
        return texts;
    }

    public void Seconds(float seconds, float frame = Frame) => Host.RunFrames((int)MathF.Ceiling((seconds / frame) - 0.001f), frame);

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, seconds, Frame);

    public void RunToPlay() => Assert.True(RunUntil(() => State == GameState.Play, 6f), "the opening never ended");

    /// <summary>Takes the base's health away in one hit, with no shield to absorb it.</summary>
    public void Lose() => GamePlayManager.BaseGetDamage(1_000_000, IsBoss: false);

    public Widget Find(string id) => Assert.IsAssignableFrom<Widget>(Canvas.FindById(id));

    public string Text(string id) => Assert.IsAssignableFrom<UiText>(Canvas.FindById(id)).Text;

    public BattleAutopilot Pilot => BattleAutopilot.Attach();

    /// <summary>Kills the front-most enemy once one is on the field.</summary>
    public void KillOne()
    {
        Assert.True(RunUntil(() => EnemyManager.Instance!.EnemiesInWarfare.Count > 0, 10f), "no enemy came");
        Assert.NotNull(Pilot.Hit(new Number(1_000_000, 0)));
    }

    public bool Shown(string id) => Canvas.FindById(id) is { } widget && Shown(widget);

    public static bool Shown(Widget widget) => widget.Canvas is not null && widget.IsActiveInHierarchy;

    /// <summary>Presses and releases the pointer over the middle of the widget, as a finger would.</summary>
    public void Click(string id)
    {
        var widget = Find(id);
        Canvas.EnsureLayout();
        Assert.True(Shown(widget), id + " is not on screen");
        var centre = widget.Rect.Center * Canvas.Scale;
        var screen = new Vector2(centre.X, Host.Screen.Height - centre.Y);
        Host.Input.SetPointer(true, screen);
        Host.Frame(Frame);
        Host.Input.SetPointer(false, screen);
        Host.Frame(Frame);
    }

    public void Dispose() => Host.Dispose();

    private static void Collect(Widget widget, List<string> texts)
    {
        if (!widget.Active)
        {
            return;
        }

        if (widget is UIAlert alert)
        {
            texts.Add(alert.AlertText.Text);
            return;
        }

        for (var i = 0; i < widget.ChildCount; i++)
        {
            Collect(widget.GetChild(i), texts);
        }
    }
}

internal static class HudStages
{
    /// <summary>Enemies that neither shoot nor reach the base while a test looks at the HUD.</summary>
    public static Stage Quiet(int count = 3, double coins = 5, int gems = 0)
    {
        var enemy = BattleData.Enemy(EnemyAttackType.Gunner, guns: 0);
        var infos = new EnemyInfo[count];
        for (var i = 0; i < count; i++)
        {
            infos[i] = BattleData.Info(enemy, health: 10, coins: coins, stars: 2);
            if (gems > 0)
            {
                infos[i].Reward.AddReward(RewardType.Gem, gems);
            }
        }

        return BattleData.Stage(infos);
    }
}
