/*
 * Offers two language buttons and highlights the one in use. Open colours both through Mark each
 * time, so the highlight is as fresh as the last opening. A press goes through Choose, which
 * changes the language first and then closes this window and the settings window.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The language chooser, each choice written in its own language. Either choice closes this
/// window and the settings window; a new language reloads the menu, the one in use changes nothing.
/// </summary>
public sealed class UILanguageSelect : UIWindow
{
    private readonly MenuButton mEnglish;
    private readonly MenuButton mPersian;

    public UILanguageSelect()
    {
        Id = "language.window";
        Size = new Vector2(1160f, 620f);
        Add(MenuStyle.Label("LANGUAGE", "زبان", UiPalette.TitleSize, bold: true)
            .At(0.5f, 0f, new Vector2(0f, 90f), new Vector2(800f, 100f))).Id = "language.title";
        AddCloseButton("language.close");
        Add(new UiImage { Name = "Rule", Color = UiPalette.PanelEdge, RaycastTarget = false }
            .At(0.5f, 0f, new Vector2(0f, 170f), new Vector2(1000f, 3f)));

        var choices = Add(new UiHorizontalLayout
        {
            Name = "Languages",
            Spacing = 40f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        }.At(0.5f, 0f, new Vector2(0f, 360f), new Vector2(1000f, 150f)));
        mEnglish = choices.Add(MakeChoice("language.en", "ENGLISH"));
        mEnglish.Pressed = English_OnClick;
        mPersian = choices.Add(MakeChoice("language.fa", "فارسی"));
        mPersian.Pressed = Persian_OnClick;
    }

    public void Open()
    {
        // Read at each opening, because the language may have changed since the last one. Exactly
        // one button is marked.
        var persian = GameServices.IsPersian;
        Mark(mEnglish, !persian);
        Mark(mPersian, persian);
        OpenWindow();
    }

    public void English_OnClick() => Choose(Language.En);

    public void Persian_OnClick() => Choose(Language.Fa);

    private void Choose(Language language)
    {
        GameServices.Language.ChangeLanguage(language);
        CloseWindow();
        // Existing may be null when there is no menu manager; then only this window closes.
        UIManager.Existing?.CloseSettingWindow();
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
        // Must stay the button's first child, since Mark finds it by index. The label's colour is
        // not set here: Open sets it through Mark before the window shows.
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
        // The cast relies on MakeChoice adding the label first; another kind of widget in that
        // place would throw.
        var label = (UiText)button.GetChild(0);
        label.Color = chosen ? UiPalette.AccentText : UiPalette.Text;
    }
}
