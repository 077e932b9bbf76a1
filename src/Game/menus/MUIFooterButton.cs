using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// A footer badge. It keeps a shown <see cref="NotificationType.Unlock"/>,
/// <see cref="NotificationType.ReadyToUnlock"/> or <see cref="NotificationType.GiftAlert"/> until it
/// is hidden; a shown <see cref="NotificationType.Upgrade"/> or <see cref="NotificationType.VideoAlert"/>
/// gives way to the next request.
/// </summary>
public sealed class UINotification : UiImage
{
    /// <summary>The sign per <see cref="NotificationType"/>: an icon or a glyph on a coloured disc.</summary>
    private static readonly (string? Icon, string? Glyph, UiColor Color)[] Signs =
    [
        (UiIcons.Star, null, new UiColor(255, 196, 40)),
        (null, "+", new UiColor(62, 186, 104)),
        (null, "!", new UiColor(255, 140, 30)),
        (UiIcons.Heart, null, new UiColor(236, 72, 120)),
        (UiIcons.Play, null, new UiColor(70, 150, 255)),
    ];

    private readonly UiImage mSignIcon;
    private readonly UiText mSignGlyph;
    private NotificationType mCurrentNotification = NotificationType.None;

    public UINotification(string id)
    {
        Id = id;
        CornerRadius = 30f;
        OutlineColor = UiColor.White;
        OutlineWidth = 4f;
        RaycastTarget = false;
        Size = new Vector2(60f, 60f);
        mSignIcon = Add(new UiImage { Name = "Sign", Color = UiColor.White, RaycastTarget = false });
        mSignIcon.Stretch(12f, 12f, 12f, 12f);
        mSignGlyph = Add(new UiText
        {
            Name = "Glyph",
            FontSize = 44f,
            Bold = true,
            Color = UiColor.White,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        mSignGlyph.Stretch();
        DontShow();
    }

    public NotificationType CurrentNotification => mCurrentNotification;

    public void Show(NotificationType type)
    {
        if (type == NotificationType.None)
        {
            DontShow();
            return;
        }

        if (mCurrentNotification is NotificationType.Unlock or NotificationType.ReadyToUnlock or NotificationType.GiftAlert)
        {
            return;
        }

        mCurrentNotification = type;
        var sign = Signs[(int)type];
        Color = sign.Color;
        mSignIcon.Active = sign.Icon is not null;
        mSignIcon.Icon = sign.Icon;
        mSignGlyph.Active = sign.Glyph is not null;
        mSignGlyph.Text = sign.Glyph ?? string.Empty;
        Active = true;
    }

    public void DontShow()
    {
        mCurrentNotification = NotificationType.None;
        Active = false;
    }
}

/// <summary>One of the five footer tabs: an icon and a name; the selected one stands taller in the accent colour.</summary>
public sealed class MUIFooterButton : MenuButton
{
    private const float IdleHeight = 150f;
    private const float SelectedHeight = 182f;

    private readonly UiImage mIcon;
    private readonly LanguageText mLabel;
    private bool mActived;

    public MUIFooterButton(Panels panelsType, string icon, string EnName, string FaName)
    {
        this.panelsType = panelsType;
        Id = "menu.tab." + IdOf(panelsType);
        CornerRadius = 30f;
        OutlineColor = UiPalette.PanelEdge;
        OutlineWidth = 2f;
        Size = new Vector2(0f, IdleHeight);
        mIcon = Add(new UiImage { Name = "Icon", Icon = icon, RaycastTarget = false });
        mIcon.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(76f, 76f));
        mLabel = Add(new LanguageText(EnName, FaName)
        {
            Name = "Label",
            FontSize = 44f,
            MinFontSize = 28f,
            Bold = true,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        });
        mLabel.AnchorMin = new Vector2(0f, 1f);
        mLabel.AnchorMax = new Vector2(1f, 1f);
        mLabel.Pivot = new Vector2(0.5f, 1f);
        mLabel.AnchoredPosition = new Vector2(0f, -10f);
        mLabel.Size = new Vector2(-24f, 54f);
        Notification = Add(new UINotification(Id + ".badge") { MirrorInRightToLeft = true });
        // Centred just inside the top end corner, so it overhangs the tab a little.
        Notification.Place(new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(60f, 60f));
        Notification.Pivot = new Vector2(0.5f);
        ChangeValue(false);
    }

    public Panels panelsType { get; }

    /// <summary>The badge; footer buttons always have one here.</summary>
    public UINotification Notification { get; }

    public bool IsSelected => mActived;

    public static string IdOf(Panels panel) => panel switch
    {
        Panels.Shop => "shop",
        Panels.Gadgets => "gadgets",
        Panels.Home => "home",
        Panels.Guns => "guns",
        _ => "warbots",
    };

    /// <summary>Selects or deselects the tab.</summary>
    public void ChangeValue(bool value)
    {
        mActived = value;
        Color = value ? UiPalette.Accent : UiPalette.PanelRaised;
        OutlineColor = value ? UiPalette.AccentEdge : UiPalette.PanelEdge;
        mIcon.Color = value ? UiPalette.AccentText : UiPalette.TextMuted;
        mLabel.Color = value ? UiPalette.AccentText : UiPalette.TextMuted;
        Size = new Vector2(0f, value ? SelectedHeight : IdleHeight);
    }

    public void ShowNotification(NotificationType type) => Notification.Show(type);

    /// <summary>Hides the badge (a visit to the panel has seen it).</summary>
    public void DontShow() => Notification.DontShow();
}
