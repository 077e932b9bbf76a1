using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The battle's header: the base's health as a sliding bar with "current/max", the shields (only
/// while there are any), the coins won in this battle, the player's gems and the quit button with
/// its question. The health side and the counters swap ends in Persian.
/// </summary>
public sealed class GUIHeader : Widget
{
    public const float HeaderHeight = 150f;
    public const string QuitQuestionEn = "Are you sure?";
    public const string QuitQuestionFa = "مي خواهید خارج شوید؟";

    /// <summary>How fast the bar slides toward a new fill, per second of real time.</summary>

    private static readonly UiColor HealthHigh = new(92, 214, 110);
    private static readonly UiColor HealthMid = new(255, 190, 60);
    private static readonly UiColor HealthLow = new(238, 74, 62);
    private static readonly UiColor HealthTrail = new(255, 244, 214);

    private readonly Action mConfirmQuit;
    private float mTargetFill = 1f;
    private double mShownHealth = double.NaN;
    private double mShownMax = double.NaN;

    public GUIHeader()
    {
        Id = "hud.header";
        Name = "Header";
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1f, 0f);
        Pivot = new Vector2(0.5f, 0f);
        Size = new Vector2(0f, HeaderHeight);
        mConfirmQuit = ConfirmQuit;

        // Laid out for a wide screen and shrunk as a whole on a narrower one, so the health card
        // never runs into the counters.
        var bar = Add(new FitToWidth(MUIManager.HeaderDesignWidth, HeaderHeight) { Name = "Bar" });

        var card = bar.Add(new UiPanel
        {
            Name = "HealthCard",
            Color = UiPalette.Panel,
            CornerRadius = 40f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        card.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(760f, 104f));
        card.Pivot = new Vector2(0f, 0.5f);

        var heart = card.Add(MenuStyle.Icon(UiIcons.Heart, HealthLow, 76f));
        heart.MirrorInRightToLeft = true;
        heart.Place(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(76f, 76f));
        heart.Pivot = new Vector2(0f, 0.5f);

        // The trail behind the bar shows for a second how much a hit took.
        HealthSlider = card.Add(new UITransitionSlider { Id = "hud.health", MirrorInRightToLeft = true });
        HealthSlider.Stretch(108f, 22f, 22f, 22f);
        HealthSlider.Second.Color = new UiColor(8, 12, 24, 220);
        HealthSlider.Second.CornerRadius = 28f;
        HealthSlider.Second.OutlineColor = UiPalette.PanelEdge;
        HealthSlider.Second.OutlineWidth = 2f;
        HealthSlider.Second.FillColor = HealthTrail;
        HealthSlider.Second.Fill.CornerRadius = 24f;
        HealthBar = HealthSlider.Main;
        HealthBar.CornerRadius = 28f;
        HealthBar.FillColor = HealthHigh;
        HealthBar.Fill.CornerRadius = 24f;

        HealthNumber = HealthBar.Add(new UiText("0/0")
        {
            Id = "hud.health.text",
            FontSize = 42f,
            MinFontSize = 28f,
            Bold = true,
            Color = UiPalette.Text,
            OutlineColor = UiPalette.TextOutline,
            OutlineWidth = UiPalette.TextOutlineWidth,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            AutoShrink = true,
        });
        HealthNumber.Stretch(16f, 0f, 16f, 0f);

        SheildBar = bar.Add(new UICurrencyCounter(CurrencyType.None, "hud.shield", UiIcons.Shield, new UiColor(120, 190, 255)));
        SheildBar.Place(new Vector2(0f, 0.5f), new Vector2(812f, 0f), new Vector2(230f, 84f));
        SheildBar.Pivot = new Vector2(0f, 0.5f);
        SheildBar.Active = false;

        QuitObject = bar.Add(MenuStyle.IconButton("hud.quit", UiIcons.Back, 104f, UiPalette.PanelRaised));
        QuitObject.Place(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(104f, 104f));
        QuitObject.Pivot = new Vector2(1f, 0.5f);
        QuitObject.MirrorInRightToLeft = true;
        QuitObject.Pressed = Quit_OnClick;

        GemCounter = bar.Add(new UICurrencyCounter(CurrencyType.Gem, "hud.gems", UiIcons.Gem, UiPalette.GemColor));
        GemCounter.Place(new Vector2(1f, 0.5f), new Vector2(-160f, 0f), new Vector2(270f, 84f));
        GemCounter.Pivot = new Vector2(1f, 0.5f);

        CoinCounter = bar.Add(new UICurrencyCounter(CurrencyType.Coin, "hud.coins", UiIcons.Coin, UiPalette.CoinColor));
        CoinCounter.Place(new Vector2(1f, 0.5f), new Vector2(-450f, 0f), new Vector2(290f, 84f));
        CoinCounter.Pivot = new Vector2(1f, 0.5f);
    }

    /// <summary>The main bar of <see cref="HealthSlider"/>: the health now.</summary>
    public UiProgressBar HealthBar { get; }

    public UITransitionSlider HealthSlider { get; }

    /// <summary>"current/max" of the base's health.</summary>
    public UiText HealthNumber { get; }

    /// <summary>The shield counter; shown only while the base has shields.</summary>
    public UICurrencyCounter SheildBar { get; }

    public UICurrencyCounter CoinCounter { get; }

    public UICurrencyCounter GemCounter { get; }

    public MenuButton QuitObject { get; }

    /// <summary>The quit question; made on the first press.</summary>
    public UIDialogBox? QuitQuestion { get; private set; }

    /// <summary>The fill the bar slides to.</summary>
    public float TargetFill => mTargetFill;

    /// <summary>Bar fill = current ÷ the base's full health; the text shows both, rounded up so a scratch of health is not shown as 0.</summary>
    private readonly char[] mHealthText = new char[(2 * Number.MaxFormattedLength) + 1];

    public void UpdateHealthBar(Number CurrentHealth)
    {
        ArgumentNullException.ThrowIfNull(CurrentHealth);
        var current = Math.Max(0.0, (double)CurrentHealth);
        var max = (double)GamePlayManager.HQHealth;
        mTargetFill = max > 0.0 ? (float)Math.Clamp(current / max, 0.0, 1.0) : 0f;
        HealthBar.FillColor = mTargetFill > 0.5f ? HealthHigh : mTargetFill > 0.25f ? HealthMid : HealthLow;
        HealthSlider.ChangeSlider(mTargetFill);

        current = Math.Ceiling(current);
        max = Math.Ceiling(max);
        if (current != mShownHealth || max != mShownMax)
        {
            mShownHealth = current;
            mShownMax = max;
            // Into the header's own buffer: the base is hit many times a second.
            Span<char> text = mHealthText;
            var length = Number.Format(current, text);
            text[length++] = '/';
            length += Number.Format(max, text[length..]);
            HealthNumber.SetText(text[..length]);
        }
    }

    /// <summary>Shown only above 0, and then the counter counts to the shields left.</summary>
    public void UpdateSheild(int currentSheild)
    {
        var show = currentSheild > 0;
        if (show && !SheildBar.Active)
        {
            SheildBar.Count(0, counting: false);
        }

        SheildBar.Active = show;
        if (show)
        {
            SheildBar.Change(currentSheild, counting: true);
        }
    }

    public void UpdateCoins(Number currentCoin, bool counting = true) => CoinCounter.Change(currentCoin, counting);

    internal void UpdateCoins(double currentCoin, bool counting = true) => CoinCounter.Count(currentCoin, counting);

    public void UpdateGems(int currentGem, bool counting = true) => GemCounter.Change(currentGem, counting);

    public void Showquit(bool show)
    {
        QuitObject.Active = show;
        if (!show)
        {
            CloseQuestion();
        }
    }

    /// <summary>
    /// Asks before leaving, unless the stage is clear already (the win is on its way). Only a
    /// battle being set up or played can be left.
    /// </summary>
    public void Quit_OnClick()
    {
        var battle = GamePlayManager.Instance;
        if (battle == null || !MayQuit(battle.CurrentGameState))
        {
            return;
        }

        if (EnemyManager.Instance?.CheckStageIsClear() == true)
        {
            return;
        }

        if (QuitQuestion == null)
        {
            QuitQuestion = new UIDialogBox { Id = "hud.quit.dialog" };
            QuitQuestion.OkButton.Id = "hud.quit.ok";
            QuitQuestion.NoButton.Id = "hud.quit.cancel";
        }

        QuitQuestion.Show(DialogType.Question, QuitQuestionEn, QuitQuestionFa, mConfirmQuit);
    }

    /// <summary>The question's OK: leaves the battle, unless it has ended meanwhile.</summary>
    public void ConfirmQuit()
    {
        var battle = GamePlayManager.Instance;
        if (battle != null && MayQuit(battle.CurrentGameState))
        {
            battle.ChangeGameState(GameState.Quit);
        }
    }

    public void CloseQuestion()
    {
        if (QuitQuestion is { IsOpen: true })
        {
            QuitQuestion.CloseWindow();
        }
    }

    public static bool MayQuit(GameState state) => state is GameState.Start or GameState.Play or GameState.ShowPerks;

}
