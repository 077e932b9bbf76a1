/*
 * Builds the settings window once in its constructor, with each control wired to a handler, and
 * refreshes it from the stored settings when Open is called. Changes flow the other way: a toggle
 * or slider raises its handler, which passes the value to Setting, while the graphics button steps
 * ResolutionManager to another quality. The toggles and quality names show their state through
 * colour, so code that changes a value must also recolour it. Setting and MUIManager may be
 * absent, and the paths that use them then skip the call. Use Open rather than OpenWindow, because
 * OpenWindow alone leaves the controls as they last were.
 */
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The settings window: music and sound switches, the aim's sensitivity, the graphics quality
/// and the way to the language and credits windows, with the version at the foot. Opening it
/// only shows the current settings: it plays no click and writes nothing.
/// </summary>
public sealed class UISettingWindow : UIWindow
{
    public static readonly UiColor DefaultSelectedColor = UiPalette.Accent;

    /// <summary>
    /// The order is a contract with GraphicQuality: entry 0 belongs to High, 1 to Medium and 2 to
    /// low, because ColourQualities compares a name's index with the enum's number. Reordering the
    /// names would highlight the wrong one.
    /// </summary>
    private static readonly (string En, string Fa)[] QualityNames = [("HIGH", "بالا"), ("MEDIUM", "متوسط"), ("LOW", "پایین")];

    public UISettingWindow()
    {
        Id = "settings.window";
        Size = new Vector2(1400f, 1000f);

        Add(MenuStyle.Label("SETTINGS", "تنظیمات", UiPalette.TitleSize, bold: true)
            .At(0.5f, 0f, new Vector2(0f, 80f), new Vector2(900f, 100f))).Id = "settings.title";
        AddCloseButton("settings.close");
        Add(new UiImage { Name = "Rule", Color = UiPalette.PanelEdge, RaycastTarget = false }
            .At(0.5f, 0f, new Vector2(0f, 150f), new Vector2(1240f, 3f)));

        AddRowLabel("settings.music.label", "MUSIC", "موسیقی", 240f);
        MusicToggle = Add(MakeToggle("settings.music", 240f));
        MusicToggle.OnValueChanged += Music_OnValueChanged;

        AddRowLabel("settings.sound.label", "SOUND", "صدا", 360f);
        SoundToggle = Add(MakeToggle("settings.sound", 360f));
        SoundToggle.OnValueChanged += Sound_OnValueChanged;

        AddRowLabel("settings.sens.label", "AIM SENSITIVITY", "حساسیت نشانه‌گیری", 480f);
        SenseSlider = Add(new UiSlider
        {
            Id = "settings.sens",
            MinValue = 0f,
            MaxValue = 1f,
            TrackThickness = 20f,
            HandleSize = new Vector2(64f, 64f),
            MirrorInRightToLeft = true,
        });
        // Anchor and pivot are both the top right corner, so the slider's right edge stands 80
        // units inside the window. On a width of 1400 it spans 700 to 1320, clear of the label,
        // which ends at 640.
        SenseSlider.Place(new Vector2(1f, 0f), new Vector2(-80f, 450f), new Vector2(620f, 64f));
        SenseSlider.Pivot = new Vector2(1f, 0f);
        SenseSlider.OnValueChanged += Sens_OnValueChanged;

        AddRowLabel("settings.graphics.label", "GRAPHICS", "گرافیک", 620f);
        var graphics = Add(MenuStyle.Button("settings.graphics", UiPalette.PanelRaised, "CHANGE", "تغییر", new Vector2(240f, 96f), UiPalette.BodySize));
        graphics.Place(new Vector2(1f, 0f), new Vector2(-80f, 580f), new Vector2(240f, 96f));
        graphics.Pivot = new Vector2(1f, 0f);
        graphics.MirrorInRightToLeft = true;
        graphics.Pressed = Graphic_OnClick;
        var qualities = Add(new UiHorizontalLayout
        {
            Name = "Qualities",
            Spacing = 24f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        // The offset of -350 leaves 30 units beside the CHANGE button, which takes 80 to 320 from
        // the right edge. The width of 560 holds three names of 170 and two gaps of 24, 558 in
        // all.
        qualities.Place(new Vector2(1f, 0f), new Vector2(-350f, 580f), new Vector2(560f, 96f));
        qualities.Pivot = new Vector2(1f, 0f);
        QualityText = new LanguageText[QualityNames.Length];
        for (var i = 0; i < QualityNames.Length; i++)
        {
            var text = qualities.Add(new LanguageText(QualityNames[i].En, QualityNames[i].Fa)
            {
                Id = "settings.quality." + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                FontSize = UiPalette.BodySize,
                Bold = true,
                HorizontalAlignment = UiTextAlign.Center,
                AutoShrink = true,
                Size = new Vector2(170f, 80f),
            });
            QualityText[i] = text;
        }

        var buttons = Add(new UiHorizontalLayout
        {
            Name = "Buttons",
            Spacing = 40f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        }.At(0.5f, 0f, new Vector2(0f, 800f), new Vector2(1240f, 120f)));
        var language = buttons.Add(MenuStyle.Button("settings.language", UiPalette.Confirm, "LANGUAGE", "زبان", ButtonSize));
        language.Pressed = Language_OnClick;
        var credits = buttons.Add(MenuStyle.Button("settings.credits", UiPalette.PanelRaised, "CREDITS", "سازندگان", ButtonSize));
        credits.Pressed = Credit_OnClick;
        var feedback = buttons.Add(MenuStyle.Button("settings.feedback", UiPalette.PanelRaised, "FEEDBACK", "نظر شما", ButtonSize));
        feedback.Pressed = FeedBack_OnClick;
        // Kept in a property, unlike its three neighbours, because Open switches its visibility.
        GiftCodeButton = buttons.Add(MenuStyle.Button("settings.giftcode", UiPalette.PanelRaised, "GIFT CODE", "کد هدیه", ButtonSize));
        GiftCodeButton.Pressed = GiftCode_OnClick;

        Version = Add(new UiText("Ver " + ApplicationVersion.Text)
        {
            Id = "settings.version",
            FontSize = UiPalette.SmallSize,
            Color = UiPalette.TextMuted,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        }.At(0.5f, 1f, new Vector2(0f, -50f), new Vector2(800f, 50f)));
    }

    // Four across with their spacing fill the content width (the window less its margins) exactly.
    private static readonly Vector2 ButtonSize = new(280f, 110f);

    public UiSlider SenseSlider { get; }

    /// <summary>Shown in the menu only, where the reward window that pays a code lives.</summary>
    public MenuButton GiftCodeButton { get; }

    public UiToggle MusicToggle { get; }

    public UiToggle SoundToggle { get; }

    public UiText Version { get; }

    /// <summary>The three quality names, indexed by <see cref="GraphicQuality"/>.</summary>
    public LanguageText[] QualityText { get; }

    /// <summary>
    /// A new colour shows only when the names are next coloured, by Open or by a press of the
    /// graphics button.
    /// </summary>
    public UiColor SelectedColor { get; set; } = DefaultSelectedColor;

    /// <summary>
    /// Can be called while the window is already open: OpenWindow then brings it to the top and the
    /// values below are read again. Without a Setting the toggles and the slider keep what they
    /// last showed.
    /// </summary>
    public void Open()
    {
        OpenWindow();
        Version.Text = "Ver " + ApplicationVersion.Text;
        var setting = Setting.Instance;
        if (setting != null)
        {
            // Without notifying: showing the settings must not click or store anything.
            MusicToggle.SetIsOnWithoutNotify(setting.Music);
            SoundToggle.SetIsOnWithoutNotify(setting.Sound);
            SenseSlider.SetValueWithoutNotify(setting.SensitivityPrecent);
        }

        // Checked at each opening, since the same window can be shown with or without the menu's
        // manager.
        GiftCodeButton.Active = MUIManager.Instance is not null;
        // Setting the toggles without notifying also skips the handlers that recolour them, so the
        // colours are brought up to date by hand.
        ShowToggle(MusicToggle);
        ShowToggle(SoundToggle);
        ColourQualities(ResolutionManager.CurrenGraphicQuality);
    }

    /// <summary>
    /// Runs after the toggle has taken its new state, which ShowToggle reads back from IsOn.
    /// Without a Setting the switch still clicks and changes colour, but nothing is stored.
    /// </summary>
    public void Music_OnValueChanged(bool on)
    {
        SoundManager.PlayButtonClick();
        Setting.Instance?.ChangeMusic(on);
        ShowToggle(MusicToggle);
    }

    // The click comes after the change, so switching sound off is silent and switching it on clicks.
    public void Sound_OnValueChanged(bool on)
    {
        Setting.Instance?.ChangeSound(on);
        SoundManager.PlayButtonClick();
        ShowToggle(SoundToggle);
    }

    /// <summary>
    /// Receives a value within the slider's range of 0 to 1 and hands it on unscaled. Open does not
    /// come through here, as it sets the slider without notifying.
    /// </summary>
    public void Sens_OnValueChanged(float value) => Setting.Instance?.ChangeSensitvityPrecent(value);

    /// <summary>High → low → Medium → High, each kept as the player's own choice.</summary>
    public void Graphic_OnClick()
    {
        SoundManager.PlayButtonClick();
        var next = NextQuality(ResolutionManager.CurrenGraphicQuality);
        ResolutionManager.SetGraphic(next, Manual: true);
        // Coloured from the value just requested, not read back from ResolutionManager.
        ColourQualities(next);
    }

    /// <summary>
    /// Steps down through the enum's numbers: low (2) gives Medium (1), and Medium gives High (0).
    /// High needs its own case because 0 - 1 would be -1, which has no name in the row. A quality
    /// added after low would also need the wrap target changed.
    /// </summary>
    public static GraphicQuality NextQuality(GraphicQuality current) =>
        current == GraphicQuality.High ? GraphicQuality.low : (GraphicQuality)((int)current - 1);

    public void Language_OnClick() => UIManager.Instance.OpenLanguageWindow();

    public void Credit_OnClick() => UIManager.Instance.OpenCreditWindow();

    /// <summary>
    /// The click plays even when there is no menu manager; only the opening of the window depends
    /// on it.
    /// </summary>
    public void GiftCode_OnClick()
    {
        SoundManager.PlayButtonClick();
        MUIManager.Instance?.OpenGiftCodeWindow();
    }

    /// <summary>The market's page of the game, where the player can leave a comment.</summary>
    public void FeedBack_OnClick() => UIRateUsWindow.OpenMarketPage();

    /// <summary>
    /// Recolours the whole row, so the earlier selection returns to white without being remembered.
    /// </summary>
    private void ColourQualities(GraphicQuality selected)
    {
        for (var i = 0; i < QualityText.Length; i++)
        {
            QualityText[i].Color = i == (int)selected ? SelectedColor : UiColor.White;
        }
    }

    /// <summary>
    /// Takes y as the middle of the row: the label is 90 high and starts at y - 45, so the music
    /// row at 240 covers 195 to 285. MakeToggle uses the same arithmetic, which keeps a switch
    /// level with its label.
    /// </summary>
    private void AddRowLabel(string id, string en, string fa, float y)
    {
        var label = Add(new LanguageText(en, fa)
        {
            Id = id,
            FontSize = UiPalette.HeadingSize * 0.8f,
            Bold = true,
            HorizontalAlignment = UiTextAlign.Start,
            AutoShrink = true,
            MirrorInRightToLeft = true,
        });
        label.Place(new Vector2(0f, 0f), new Vector2(80f, y - 45f), new Vector2(560f, 90f));
    }

    /// <summary>
    /// Colours the toggle before returning it, so it matches its state before any handler is
    /// attached or Open has run.
    /// </summary>
    private static UiToggle MakeToggle(string id, float y)
    {
        var toggle = new UiToggle
        {
            Id = id,
            CornerRadius = 44f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 3f,
            MirrorInRightToLeft = true,
        };
        toggle.Place(new Vector2(1f, 0f), new Vector2(-80f, y - 45f), new Vector2(200f, 90f));
        toggle.Pivot = new Vector2(1f, 0f);
        toggle.Checkmark.Color = UiPalette.AccentText;
        toggle.Checkmark.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        toggle.Checkmark.Pivot = new Vector2(0.5f);
        ShowToggle(toggle);
        return toggle;
    }

    /// <summary>
    /// Must be called after each change of IsOn, because the colour is not bound to the state.
    /// </summary>
    private static void ShowToggle(UiToggle toggle) => toggle.Color = toggle.IsOn ? UiPalette.Confirm : UiPalette.PanelRaised;
}
