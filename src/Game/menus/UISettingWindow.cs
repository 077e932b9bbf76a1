using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The settings window as far as the settings exist: the language, each choice written in its own
/// language, and the version. Choosing a language closes the window (a new one reloads the menu).
/// </summary>
public sealed class UISettingWindow : UIWindow
{
    private readonly MenuButton mEnglish;
    private readonly MenuButton mPersian;

    public UISettingWindow()
    {
        Id = "settings.window";
        Size = new Vector2(1160f, 720f);

        Add(MenuStyle.Label("SETTINGS", "تنظیمات", UiPalette.TitleSize, bold: true)
            .At(0.5f, 0f, new Vector2(0f, 90f), new Vector2(800f, 100f))).Id = "settings.title";
        AddCloseButton("settings.close");

        Add(new UiImage { Name = "Rule", Color = UiPalette.PanelEdge, RaycastTarget = false }
            .At(0.5f, 0f, new Vector2(0f, 170f), new Vector2(1000f, 3f)));

        var languageLabel = Add(MenuStyle.Label("LANGUAGE", "زبان", UiPalette.BodySize, bold: true, UiPalette.TextMuted)
            .At(0.5f, 0f, new Vector2(0f, 240f), new Vector2(1000f, 60f)));
        languageLabel.Id = "settings.language.label";

        var choices = Add(new UiHorizontalLayout
        {
            Name = "Languages",
            Spacing = 40f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        }.At(0.5f, 0f, new Vector2(0f, 370f), new Vector2(1000f, 150f)));
        mEnglish = choices.Add(MakeChoice("settings.language.en", "ENGLISH"));
        mEnglish.Pressed = ChooseEnglish;
        mPersian = choices.Add(MakeChoice("settings.language.fa", "فارسی"));
        mPersian.Pressed = ChoosePersian;

        Version = Add(new UiText("Ver " + ApplicationVersion.Text)
        {
            Id = "settings.version",
            FontSize = UiPalette.SmallSize,
            Color = UiPalette.TextMuted,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        }.At(0.5f, 1f, new Vector2(0f, -70f), new Vector2(800f, 50f)));
    }

    public UiText Version { get; }

    public void Open()
    {
        var persian = GameServices.IsPersian;
        Mark(mEnglish, !persian);
        Mark(mPersian, persian);
        OpenWindow();
    }

    private static MenuButton MakeChoice(string id, string name)
    {
        var button = new MenuButton
        {
            Id = id,
            CornerRadius = 36f,
            OutlineWidth = 4f,
            Size = new Vector2(420f, 140f),
        };
        var label = button.Add(new UiText(name)
        {
            Name = "Label",
            FontSize = 52f,
            Bold = true,
            HorizontalAlignment = UiTextAlign.Center,
        });
        label.Stretch(16f, 4f, 16f, 4f);
        return button;
    }

    private static void Mark(MenuButton button, bool chosen)
    {
        button.Color = chosen ? UiPalette.Accent : UiPalette.PanelRaised;
        button.OutlineColor = chosen ? UiPalette.AccentEdge : UiPalette.PanelEdge;
        var label = (UiText)button.GetChild(0);
        label.Color = chosen ? UiPalette.AccentText : UiPalette.Text;
    }

    private void ChooseEnglish() => Choose(Language.En);

    private void ChoosePersian() => Choose(Language.Fa);

    private void Choose(Language language)
    {
        CloseWindow();
        GameServices.Language.ChangeLanguage(language);
    }
}
