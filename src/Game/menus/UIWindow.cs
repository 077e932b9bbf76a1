using System.Numerics;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The base of every pop-up window: a modal card over a dim backdrop on the canvas's window stack,
/// popping in when it opens. A window larger than the screen (a 4:3 or tall one) is shown smaller,
/// whole. Derived windows extend opening and closing.
/// </summary>
public class UIWindow : UiWindow
{
    private const float PopSeconds = 0.18f;

    // Room kept between a shrunk window and the screen's edges, in canvas units.
    private const float EdgeMargin = 30f;

    private float mPop = 1f;
    private float mFit = 1f;

    public UIWindow()
    {
        Color = new UiColor(20, 27, 46);
        CornerRadius = 44f;
        OutlineColor = new UiColor(255, 255, 255, 40);
        OutlineWidth = 3f;
        BackdropColor = new UiColor(0, 0, 0, 170);
    }

    public bool IsShown => IsOpen;

    /// <summary>How much of its designed size the window is shown at, so that it fits the screen (1 where it does).</summary>
    public float FitScale => mFit;

    /// <summary>The scale at which a window of <paramref name="size"/> fits a screen of <paramref name="screen"/> canvas units, at most 1.</summary>
    public static float FitFor(Vector2 size, Vector2 screen) =>
        size.X <= 0f || size.Y <= 0f || screen.X <= 0f || screen.Y <= 0f
            ? 1f
            : Math.Min(1f, Math.Min((screen.X - (2f * EdgeMargin)) / size.X, (screen.Y - (2f * EdgeMargin)) / size.Y));

    /// <summary>Whether the back key closes this window when it is on top; the battle's offers and its end keep the key.</summary>
    public virtual bool ClosesOnBack => true;

    /// <summary>Opens the window on top of the others (an open one comes to the top without popping again).</summary>
    public virtual void OpenWindow()
    {
        var windows = Interface.Canvas.Windows;
        if (IsOpen)
        {
            windows.Push(this);
            return;
        }

        windows.Push(this);
        SoundManager.PlayOpenWindow();
        mFit = FitFor(Size, Interface.Canvas.CanvasSize);
        SetPop(0.86f);
        Opacity = 0f;
        Tween.Float(() => mPop, SetPop, 1f, PopSeconds).SetEase(Ease.OutBack).SetUnscaledTime();
        Tween.Opacity(() => Opacity, value => Opacity = value, 1f, PopSeconds * 0.6f).SetUnscaledTime();
    }

    public virtual void CloseWindow()
    {
        // Only a window that was open sounds: closing every dialog of the pool must not click once per box.
        if (IsOpen)
        {
            Interface.Canvas.Windows.Close(this);
            SoundManager.PlayCloseWindow();
        }

        SetPop(1f);
        Opacity = 1f;
    }

    // The screen may have changed size since the window opened; its children follow the new scale in the next layout.
    protected override void ArrangeChildren()
    {
        if (Parent is { } host)
        {
            mFit = FitFor(Size, host.Rect.Size);
        }

        var scale = mPop * mFit;
        if (Scale != scale)
        {
            Scale = scale;
        }

        base.ArrangeChildren();
    }

    private void SetPop(float value)
    {
        mPop = value;
        Scale = value * mFit;
    }

    /// <summary>A close button in the window's top end corner.</summary>
    protected MenuButton AddCloseButton(string id)
    {
        var close = Add(MenuStyle.IconButton(id, UiIcons.Close, 96f, UiPalette.Danger).At(1f, 0f, new Vector2(-24f, 24f), new Vector2(96f, 96f)));
        close.Pivot = new Vector2(1f, 0f);
        close.MirrorInRightToLeft = true;
        close.Pressed = CloseWindow;
        return close;
    }
}

/// <summary>
/// The two-language message window: the text of the current language, OK, and for a question a
/// cancel button. OK runs the action it was shown with and closes; cancel only closes.
/// </summary>
public sealed class UIDialogBox : UIWindow
{
    private Action? mPostAction;

    public UIDialogBox()
    {
        Id = "dialog.window";
        Size = new Vector2(1240f, 620f);

        var icon = Add(new UiImage
        {
            Name = "Badge",
            Color = UiPalette.PanelRaised,
            CornerRadius = 60f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 5f,
            RaycastTarget = false,
        }.At(0.5f, 0f, new Vector2(0f, 0f), new Vector2(120f, 120f)));
        icon.Add(MenuStyle.Icon(UiIcons.Shield, UiPalette.Accent, 0f)).Stretch(26f, 24f, 26f, 28f);

        EnDialogText = Add(MakeText("dialog.text.en"));
        FADialogText = Add(MakeText("dialog.text.fa"));

        var buttons = Add(new UiHorizontalLayout
        {
            Name = "Buttons",
            Spacing = 48f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        buttons.AnchorMin = new Vector2(0f, 1f);
        buttons.AnchorMax = new Vector2(1f, 1f);
        buttons.Pivot = new Vector2(0.5f, 1f);
        buttons.AnchoredPosition = new Vector2(0f, -48f);
        buttons.Size = new Vector2(-80f, 140f);

        OkButton = buttons.Add(MenuStyle.Button("dialog.ok", UiPalette.Confirm, "OK", "تایید", new Vector2(380f, 130f), 52f));
        OkButton.Pressed = Ok_OnClick;
        NoButton = buttons.Add(MenuStyle.Button("dialog.cancel", UiPalette.Danger, "CANCEL", "انصراف", new Vector2(380f, 130f), 52f));
        NoButton.Pressed = No_OnClick;
    }

    public UiText EnDialogText { get; }

    public UiText FADialogText { get; }

    public MenuButton OkButton { get; }

    /// <summary>Shown only for questions.</summary>
    public MenuButton NoButton { get; }

    public DialogType Type { get; private set; }

    /// <summary>The text shown now, in the language of the moment the dialog opened.</summary>
    public UiText ShownText => EnDialogText.Active ? EnDialogText : FADialogText;

    public void Show(DialogType type, string EnText, string FaText, Action? okClickAction)
    {
        mPostAction = okClickAction;
        Type = type;
        NoButton.Active = type == DialogType.Question;
        EnDialogText.Text = EnText ?? string.Empty;
        FADialogText.Text = FaText ?? string.Empty;
        var persian = GameServices.IsPersian;
        FADialogText.Active = persian;
        EnDialogText.Active = !persian;
        OpenWindow();
    }

    public void Ok_OnClick()
    {
        var action = mPostAction;
        mPostAction = null;
        try
        {
            action?.Invoke();
        }
        finally
        {
            CloseWindow();
        }
    }

    public void No_OnClick()
    {
        mPostAction = null;
        CloseWindow();
    }

    private static UiText MakeText(string id)
    {
        var text = new UiText
        {
            Id = id,
            FontSize = 48f,
            MinFontSize = 30f,
            Bold = true,
            Color = UiPalette.Text,
            Wrap = true,
            AutoShrink = true,
            HorizontalAlignment = UiTextAlign.Center,
        };
        text.Stretch(70f, 150f, 70f, 210f);
        return text;
    }
}

/// <summary>
/// Hands out dialog boxes: the first one not open, or a new one when all are open, so several
/// dialogs can be up at once. It is the game's dialog box service.
/// </summary>
public sealed class UIDialogBoxManager : IDialogBox
{
    private readonly List<UIDialogBox> mDialogBoxes = [];

    public IReadOnlyList<UIDialogBox> DialogBoxes => mDialogBoxes;

    public void Show(DialogType type, string EnText, string FaText, Action? okClickAction)
    {
        UIDialogBox? box = null;
        for (var i = 0; i < mDialogBoxes.Count; i++)
        {
            if (!mDialogBoxes[i].IsOpen)
            {
                box = mDialogBoxes[i];
                break;
            }
        }

        if (box is null)
        {
            box = new UIDialogBox();
            mDialogBoxes.Add(box);
        }

        box.Show(type, EnText, FaText, okClickAction);
    }

    public void CloseAll()
    {
        for (var i = 0; i < mDialogBoxes.Count; i++)
        {
            mDialogBoxes[i].CloseWindow();
        }
    }
}

/// <summary>The one way the rest of the game asks a two-language question or tells a message.</summary>
public static class DialogBox
{
    public static void Show(DialogType type, string EnText, string FaText, Action? okClickAction) =>
        UIManager.ShowDialog(type, EnText, FaText, okClickAction);
}
