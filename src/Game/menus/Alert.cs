using System.Collections;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>One toast: a pill with a short message, wide enough for its text.</summary>
public sealed class UIAlert : Widget
{
    private const float SidePadding = 56f;
    private const float MaxWidth = 1700f;

    public UIAlert()
    {
        Id = "alert.toast";
        FitContentWidth = true;
        Size = new Vector2(0f, 112f);
        Background = Add(new UiPanel
        {
            Name = "Pill",
            Color = new UiColor(12, 16, 30, 240),
            CornerRadius = 56f,
            OutlineWidth = 4f,
            RaycastTarget = false,
        });
        Background.Stretch();
        AlertText = Add(new UiText
        {
            Id = "alert.text",
            FontSize = 44f,
            MinFontSize = 28f,
            Bold = true,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        });
        AlertText.Stretch(SidePadding, 0f, SidePadding, 0f);
    }

    public UiPanel Background { get; }

    public UiText AlertText { get; }

    public void SetMessage(string text, UiColor color)
    {
        AlertText.Text = text;
        AlertText.Color = color;
        Background.OutlineColor = color.WithAlpha(150);
    }

    protected override Vector2 GetPreferredSize(float availableWidth)
    {
        var measurer = Canvas?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        var text = measurer.Measure(AlertText.Text, AlertText.FontSize, bold: true, float.PositiveInfinity);
        return new Vector2(MathF.Min(MaxWidth, text.X + (2f * SidePadding)), Size.Y);
    }
}

/// <summary>
/// Short toasts for player-facing problems and news: the text of the current language, white for
/// a message and in the alert colour for a warning, gone after three seconds of real time. Idle
/// toasts wait on a stack and are reused. It is also the wallet's not-enough alert.
/// </summary>
public sealed class Alert : Component, IPlayerAlerts
{
    public const float ShowSeconds = 3f;

    /// <summary>Where toasts start, under the menu's header, in canvas units from the top.</summary>
    public const float ToastTop = 176f;

    /// <summary>The height one toast takes.</summary>
    public const float ToastBand = 130f;

    private const float ToastGap = 16f;

    private readonly Stack<UIAlert> mAlerts = new();
    private UiVerticalLayout? mLayer;

    /// <summary>The colour of <see cref="AlertType.Alert"/> toasts.</summary>
    public UiColor AlertColor { get; set; } = UiPalette.Warning;

    public static Alert Instance => UIManager.Instance.Alerts;

    public static void Show(string EnDialog, string FaDialog, AlertType type) => Instance.ShowAlert(EnDialog, FaDialog, type);

    public UIAlert ShowAlert(string EnDialog, string FaDialog, AlertType type)
    {
        SoundManager.PlayAlert();
        var alert = mAlerts.Count > 0 ? mAlerts.Pop() : mLayer!.Add(new UIAlert());
        PlaceClearOfWindow();
        alert.SetAsLastSibling();
        alert.SetMessage(GameServices.IsPersian ? FaDialog : EnDialog, type == AlertType.Dialog ? UiColor.White : AlertColor);
        alert.Active = true;
        alert.Opacity = 0f;
        Tween.Opacity(() => alert.Opacity, value => alert.Opacity = value, 1f, 0.15f, GameObject).SetUnscaledTime();
        StartRoutine(Hiding(alert));
        return alert;
    }

    void IPlayerAlerts.ShowDialogAlert(string englishText, string persianText) =>
        ShowAlert(englishText, persianText, AlertType.Dialog);

    protected override void OnCreated()
    {
        // Toasts sit under the menu's header, above every window.
        mLayer = new UiVerticalLayout
        {
            Name = "Alerts",
            Spacing = 18f,
            ChildAlignment = UiAlignment.Top,
        };
        mLayer.Place(new Vector2(0.5f, 0f), new Vector2(0f, ToastTop), new Vector2(1800f, 700f));
        var view = GameObject.AddComponent<UiView>();
        view.Layer = UiLayer.Overlay;
        view.View = mLayer;
        ProgressionLinks.Alerts = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(ProgressionLinks.Alerts, this))
        {
            ProgressionLinks.Alerts = new LoggedPlayerAlerts();
        }
    }

    /// <summary>
    /// Toasts go under the header, unless a window is open there: then under the window (or above
    /// it when there is no room below), so a toast never hides the title of what the player reads.
    /// </summary>
    private void PlaceClearOfWindow()
    {
        var layer = mLayer!;
        var canvas = layer.Canvas;
        var top = ToastTop;
        if (canvas?.Windows.Top is { } window && window.IsActiveInHierarchy)
        {
            canvas.EnsureLayout();
            var rect = window.Rect;
            var height = canvas.Root.Rect.Height;
            if (rect.Y < ToastTop + ToastBand && rect.Y + rect.Height > ToastTop)
            {
                var below = rect.Y + rect.Height + ToastGap;
                top = below + ToastBand <= height ? below : MathF.Max(0f, rect.Y - ToastGap - ToastBand);
            }
        }

        if (layer.AnchoredPosition.Y != top)
        {
            layer.AnchoredPosition = new Vector2(0f, top);
        }
    }

    private IEnumerator Hiding(UIAlert alert)
    {
        yield return Wait.RealSeconds(ShowSeconds);
        alert.Active = false;
        mAlerts.Push(alert);
    }
}
