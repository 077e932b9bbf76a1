#if DEVELOPMENT_BUILD
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The battle statistics panel of development builds: damage per second, the battle's clock, the
/// health left on the field and the stage's totals. It shows itself when a battle announces
/// itself and restarts its clock; the debug panel's helper switch hides and shows it.
/// </summary>
public sealed class GameStat : Component
{
    // The texts are rebuilt a few times a second, not every frame: they are for reading.
    public const float RefreshSeconds = 0.25f;

    private static double mTotalDps;
    private static double mEnemyCurrentHealth;
    private static float mElapsedTime;
    private static GameStat? sInstance;

    private float mSinceRefresh = RefreshSeconds;
    private UiPanel mPanel = null!;
    private Widget mHolder = null!;

    public static GameStat? Instance => sInstance is { IsDestroyed: false } stat && stat.GameObject.Host == EngineHost.CurrentOrNull ? stat : null;

    public UiText DpsText { get; private set; } = null!;

    public UiText ElapsedTime { get; private set; } = null!;

    public UiText CurentWaveHealth { get; private set; } = null!;

    public UiText WaveGoldText { get; private set; } = null!;

    public UiText WaveHealth { get; private set; } = null!;

    public bool IsShown => mPanel.Active;

    public static double TotalDps => mTotalDps;

    public static double EnemyCurrentHealth => mEnemyCurrentHealth;

    public static float Elapsed => mElapsedTime;

    /// <summary>Shows the panel and restarts its clock.</summary>
    public static void Initialize()
    {
        mElapsedTime = 0f;
        mTotalDps = 0d;
        mEnemyCurrentHealth = 0d;
        Show(true);
        if (Instance is { } stat)
        {
            stat.mSinceRefresh = RefreshSeconds;
        }
    }

    public static void Show(bool show)
    {
        if (Instance is { } stat)
        {
            stat.mPanel.Active = show;
        }
    }

    /// <summary>The five texts, from the values of this moment.</summary>
    public void Refresh()
    {
        var stageCoins = ProgressionLinks.StageCoins.NormalStageCoin(GameServices.Player.Stage);
        var stageHealth = GamePlayManager.Instance?.StageDatas?.StageHealth ?? Number.Zero;
        DpsText.Text = "DPS: " + Number.ToString(mTotalDps);
        ElapsedTime.Text = "Time Elasped: " + MathHelper.GetTimeString(mElapsedTime);
        CurentWaveHealth.Text = "Enemies HP: " + Number.ToString(mEnemyCurrentHealth);
        WaveGoldText.Text = "Stgae Gold: " + stageCoins;
        WaveHealth.Text = "Stage Health: " + stageHealth;
    }

    protected override void OnCreated()
    {
        sInstance = this;
        mPanel = new UiPanel
        {
            Id = "gamestat",
            Color = new UiColor(0, 0, 0, 150),
            CornerRadius = 16f,
            RaycastTarget = false,
        };
        mPanel.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(620f, 310f));
        mPanel.Pivot = new Vector2(0f, 0.5f);
        var lines = mPanel.Add(new UiVerticalLayout { Name = "Lines", Spacing = 4f, ChildAlignment = UiAlignment.Top });
        lines.Stretch(20f, 14f, 20f, 14f);
        DpsText = lines.Add(Line("gamestat.dps"));
        ElapsedTime = lines.Add(Line("gamestat.time"));
        CurentWaveHealth = lines.Add(Line("gamestat.enemies"));
        WaveGoldText = lines.Add(Line("gamestat.gold"));
        WaveHealth = lines.Add(Line("gamestat.health"));
        mPanel.Active = false;

        // Like the DEBUG button, the panel steps aside while a window is open (the last chance, the
        // end menu), which the overlay would otherwise cover.
        mHolder = new Widget { Id = "gamestat.holder", RaycastTarget = false };
        mHolder.Stretch();
        mHolder.Add(mPanel);
        var view = GameObject.AddComponent<UiView>();
        view.Layer = UiLayer.Overlay;
        view.View = mHolder;
    }

    protected override void OnStart() => GameManager.OnScensChanged += OnScensChanged;

    protected override void OnDestroyed()
    {
        GameManager.OnScensChanged -= OnScensChanged;
        if (ReferenceEquals(sInstance, this))
        {
            sInstance = null;
        }
    }

    protected override void OnUpdate()
    {
        mHolder.Active = InterfaceService.Of(GameObject.Host ?? EngineHost.Current).Canvas.Windows.Count == 0;
        if (!Scenes.Game.IsActive())
        {
            return;
        }

        mElapsedTime += Clock.DeltaTime;
        var health = 0d;
        if (EnemyManager.Instance is { } enemies)
        {
            var field = enemies.EnemiesInWarfare;
            for (var i = 0; i < field.Count; i++)
            {
                health += field[i].CurrentHealthValue;
            }
        }

        mEnemyCurrentHealth = health;
        var boost = GamePlayManager.Instance?.DamageBoost ?? 1f;
        mTotalDps = GunManager.TotalGunDps() * boost * (1d + BonuseStatManager.Amount(BonusStatType.DamageAmplifire));

        if (!mPanel.Active)
        {
            return;
        }

        mSinceRefresh += Clock.UnscaledDeltaTime;
        if (mSinceRefresh >= RefreshSeconds)
        {
            mSinceRefresh = 0f;
            Refresh();
        }
    }

    private void OnScensChanged(Scenes scenes)
    {
        if (scenes == Scenes.Game)
        {
            Initialize();
        }
        else
        {
            Show(false);
        }
    }

    private static UiText Line(string id) => new()
    {
        Id = id,
        FontSize = 40f,
        Bold = true,
        Color = UiColor.White,
        Direction = UiTextDirection.LeftToRight,
        HorizontalAlignment = UiTextAlign.Start,
        Size = new Vector2(580f, 52f),
        AutoShrink = true,
    };
}
#endif
