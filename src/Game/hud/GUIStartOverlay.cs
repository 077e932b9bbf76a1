/*
 * Drives the battle's opening sign, one widget with two looks that share the same glow, pill and
 * label. ShowReady puts up a still sign; ShowGo swaps texts and colours and restarts the timer,
 * after which Tick moves the sign and finally calls Hide. Each Show method sets every visual
 * property that the other one or the animation changes, so they can be called in any order.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The opening: "GET READY" while the battle is set up, then a big "GO!" that pops in when the
/// stage is first played and fades away. Runs on real time, so it does not wait on the game clock.
/// </summary>
public sealed class GUIStartOverlay : Widget
{
    public const string ReadyEn = "GET READY";
    public const string ReadyFa = "آماده باشید";
    public const string GoEn = "GO!";
    public const string GoFa = "برو!";

    /// <summary>
    /// The three spans run back to back: the pop ends at 0.25 s, the hold at 0.95 s and the fade at
    /// 1.4 s.
    /// </summary>
    public const float PopSeconds = 0.25f;
    public const float HoldSeconds = 0.7f;
    public const float FadeSeconds = 0.45f;

    private bool mGoing;
    private float mElapsed;

    public GUIStartOverlay()
    {
        Id = "hud.go";
        Name = "StartOverlay";
        this.At(0.5f, 0.42f, Vector2.Zero, new Vector2(900f, 300f));

        Glow = Add(new UiImage { Name = "Glow", Color = UiPalette.Accent.WithAlpha(40), CornerRadius = 150f, RaycastTarget = false });
        Glow.Stretch(60f, 20f, 60f, 20f);
        Pill = Add(new UiPanel
        {
            Name = "Pill",
            Color = new UiColor(10, 14, 28, 210),
            CornerRadius = 110f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 6f,
            RaycastTarget = false,
        });
        Pill.Stretch(110f, 40f, 110f, 40f);
        Label = Pill.Add(new LanguageText(ReadyEn, ReadyFa)
        {
            Id = "hud.go.text",
            FontSize = 96f,
            MinFontSize = 48f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        });
        Label.Stretch(30f, 0f, 30f, 0f);
        Active = false;
    }

    public UiImage Glow { get; }

    public UiPanel Pill { get; }

    public LanguageText Label { get; }

    /// <summary>True from the "GO!" until it has faded.</summary>
    public bool IsGoing => mGoing;

    protected override bool NeedsTick => true;

    public void ShowReady()
    {
        mGoing = false;
        Label.SetTexts(ReadyEn, ReadyFa);
        Label.FontSize = 76f;
        Label.Color = UiPalette.Text;
        Pill.OutlineColor = UiPalette.PanelEdge;
        Glow.Active = false;
        Scale = 1f;
        Opacity = 1f;
        Active = true;
    }

    public void ShowGo()
    {
        mGoing = true;
        mElapsed = 0f;
        Label.SetTexts(GoEn, GoFa);
        Label.FontSize = 150f;
        Label.Color = UiPalette.Accent;
        Pill.OutlineColor = UiPalette.Accent;
        Glow.Active = true;
        Scale = 1.5f;
        Opacity = 0f;
        Active = true;
    }

    public void Hide()
    {
        // Scale and Opacity keep their last animated values here; the next Show call resets them.
        mGoing = false;
        Active = false;
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (!mGoing)
        {
            return;
        }

        mElapsed += unscaledDeltaTime;
        if (mElapsed < PopSeconds)
        {
            var t = mElapsed / PopSeconds;
            // Eases out: t = 0.5 gives 1.5 - 0.5 * 0.5 * 1.5 = 1.125, three quarters of the
            // shrink, and t = 1 would give exactly 1.
            Scale = 1.5f - (0.5f * t * (2f - t));
            Opacity = t;
            return;
        }

        // A long frame can step past the end of the pop, so the scale is settled here.
        Scale = 1f;
        var fading = mElapsed - PopSeconds - HoldSeconds;
        if (fading <= 0f)
        {
            Opacity = 1f;
            return;
        }

        if (fading >= FadeSeconds)
        {
            Hide();
            return;
        }

        // Halfway through the fade, fading = 0.225 gives opacity 0.5 and scale 1.075.
        Opacity = 1f - (fading / FadeSeconds);
        Scale = 1f + (0.15f * fading / FadeSeconds);
    }
}
