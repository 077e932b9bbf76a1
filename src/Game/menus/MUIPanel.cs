using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>One of the menu's full-screen panels; the menu opens exactly one at a time.</summary>
public abstract class MUIPanel : Widget
{
    protected MUIPanel(Panels panelType)
    {
        this.panelType = panelType;
        Id = "menu.panel." + MUIFooterButton.IdOf(panelType);
        Stretch();
    }

    public Panels panelType { get; }

    public bool IsOpened => Active;

    /// <summary>Shows or hides the panel, then lets it react.</summary>
    public void ChangeOpenOrClose(bool IsOpened)
    {
        Active = IsOpened;
        if (IsOpened)
        {
            OnOpen();
        }
        else
        {
            OnClose();
        }
    }

    public abstract void OnOpen();

    public abstract void OnClose();
}

/// <summary>
/// Holds the place of a panel that is not built yet: a card saying so plainly, in both languages,
/// rather than a screen that pretends to work.
/// </summary>
public sealed class ComingSoonPanel : MUIPanel
{
    public ComingSoonPanel(Panels panelType, string icon, string EnName, string FaName)
        : base(panelType)
    {
        var card = Add(MenuStyle.Card(Id + ".card", 44f).At(0.5f, 0.5f, new Vector2(0f, -10f), new Vector2(1180f, 560f)));
        var badge = card.Add(new UiImage
        {
            Name = "Badge",
            Color = UiPalette.PanelRaised,
            CornerRadius = 90f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 6f,
            RaycastTarget = false,
        }.At(0.5f, 0f, new Vector2(0f, 20f), new Vector2(180f, 180f)));
        badge.Add(MenuStyle.Icon(icon, UiPalette.Accent, 0f)).Stretch(38f, 38f, 38f, 38f);

        card.Add(MenuStyle.Label(EnName, FaName, UiPalette.TitleSize, bold: true)
            .At(0.5f, 0f, new Vector2(0f, 240f), new Vector2(1000f, 90f)));
        var soon = card.Add(MenuStyle.Label("COMING SOON", "به زودی", UiPalette.HeadingSize, bold: true, UiPalette.Accent)
            .At(0.5f, 0f, new Vector2(0f, 340f), new Vector2(1000f, 80f)));
        soon.Id = Id + ".soon";
        var body = card.Add(MenuStyle.Label(
            "This part of the base is still being built.",
            "این بخش از پایگاه هنوز در حال ساخت است.",
            UiPalette.BodySize,
            color: UiPalette.TextMuted).At(0.5f, 0f, new Vector2(0f, 440f), new Vector2(1060f, 70f)));
        body.Wrap = true;
        body.AutoShrink = true;
    }

    public override void OnOpen()
    {
    }

    public override void OnClose()
    {
    }
}

/// <summary>
/// The home panel: the base's emblem, the coming battle and the big play button. The energy a
/// stage costs shows on the button, hidden while stages cost nothing.
/// </summary>
public sealed partial class MUIHomePanel : MUIPanel
{
    private readonly Widget mCaption;
    private int mShownEnergy = -1;

    public MUIHomePanel(Action play)
        : base(Panels.Home)
    {
        ArgumentNullException.ThrowIfNull(play);

        // The base's emblem: rings around a shield, the thing the player defends.
        var emblem = Add(new Widget { Id = "menu.home.emblem", Name = "Emblem" }.At(0.5f, 0.5f, new Vector2(0f, -150f), new Vector2(EmblemSize, EmblemSize)));
        emblem.Add(new UiImage { Color = new UiColor(255, 178, 36, 28), CornerRadius = 190f, RaycastTarget = false }).Stretch();
        emblem.Add(new UiImage
        {
            Color = new UiColor(20, 28, 48, 230),
            CornerRadius = 146f,
            OutlineColor = new UiColor(255, 178, 36, 150),
            OutlineWidth = 6f,
            RaycastTarget = false,
        }).Stretch(44f, 44f, 44f, 44f);
        emblem.Add(MenuStyle.Icon(UiIcons.Shield, new UiColor(120, 170, 255), 0f)).Stretch(104f, 100f, 104f, 108f);

        var caption = Add(MenuStyle.Label("NEXT BATTLE", "نبرد بعدی", UiPalette.BodySize, bold: true, UiPalette.TextMuted)
            .At(0.5f, 1f, new Vector2(0f, -272f), new Vector2(800f, 60f)));
        caption.Id = "menu.home.caption";
        mCaption = caption;

        PlayButton = Add(new MenuButton
        {
            Id = "menu.play",
            Color = UiPalette.Accent,
            CornerRadius = 48f,
            OutlineColor = UiPalette.AccentEdge,
            OutlineWidth = 5f,
            Pressed = play,
        }.At(0.5f, 1f, new Vector2(0f, -150f), new Vector2(600f, 176f)));
        var content = PlayButton.Add(new UiHorizontalLayout
        {
            Name = "Content",
            Spacing = 26f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        content.Stretch(20f, 0f, 20f, 0f);
        content.Add(MenuStyle.Icon(UiIcons.Play, UiPalette.AccentText, 84f));
        var label = content.Add(new LanguageText("PLAY", "بازی")
        {
            Id = "menu.play.label",
            FontSize = 76f,
            Bold = true,
            Color = UiPalette.AccentText,
            FitContentWidth = true,
            Size = new Vector2(0f, 120f),
        });
        label.HorizontalAlignment = UiTextAlign.Center;

        EnergyLayout = PlayButton.Add(new UiPanel
        {
            Id = "menu.play.energy",
            Color = new UiColor(16, 22, 38, 240),
            CornerRadius = 28f,
            OutlineColor = UiPalette.EnergyColor,
            OutlineWidth = 3f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        EnergyLayout.Place(new Vector2(1f, 0f), new Vector2(20f, -24f), new Vector2(150f, 64f));
        EnergyLayout.Pivot = new Vector2(1f, 0f);
        EnergyLayout.Add(MenuStyle.Icon(UiIcons.Energy, UiPalette.EnergyColor, 48f).At(0f, 0.5f, new Vector2(36f, 0f), new Vector2(48f, 48f)));
        EnergyAmount = EnergyLayout.Add(new UiText
        {
            Id = "menu.play.energy.text",
            FontSize = UiPalette.SmallSize,
            Bold = true,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        EnergyAmount.Stretch(60f, 0f, 8f, 0f);
        EnergyLayout.Active = false;

        // Beside the caption of the coming battle: a boss waits at its end.
        BossLevel = Add(new MenuButton
        {
            Id = "menu.home.boss",
            Color = new UiColor(120, 28, 36, 240),
            CornerRadius = 36f,
            OutlineColor = UiPalette.Warning,
            OutlineWidth = 4f,
            Pressed = ShowBossWarning,
            MirrorInRightToLeft = true,
        }.At(0.5f, 1f, new Vector2(0f, -356f), new Vector2(300f, 84f)));
        var boss = BossLevel.Add(new UiHorizontalLayout { Name = "Content", Spacing = 14f, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true });
        boss.Stretch(16f, 0f, 16f, 0f);
        boss.Add(MenuStyle.Icon(UiIcons.Skull, UiColor.White, 56f));
        boss.Add(new LanguageText("BOSS", "رییس")
        {
            Id = "menu.home.boss.label",
            FontSize = UiPalette.BodySize,
            Bold = true,
            Color = UiPalette.Text,
            FitContentWidth = true,
            Size = new Vector2(0f, 70f),
        });
        BossLevel.Active = false;

        BuildLiveOpsButtons();
        BuildRewardButtons();
        BuildOfflineGold();
        BuildPromotion();
    }

    public const string BossWarningEn = "Next Stage Is A Hard One Because You Will Face With Boss Be Carefull";
    public const string BossWarningFa = "مرحله بعدي سخت خواهد بود چون شما با رییس مبارزه خواهید کرد پس مراقب باشید";

    /// <summary>The boss-stage marker: shown while the selected stage ends with a boss; a press explains it.</summary>
    public MenuButton BossLevel { get; }

    public MenuButton PlayButton { get; }

    public UiPanel EnergyLayout { get; }

    public UiText EnergyAmount { get; }

    public override void OnOpen()
    {
        RefreshEnergyCost();
        RefreshLiveOpsButtons();
        RefreshRewardButtons();
        RefreshGadgets();
        RefreshPromotion();
        RefreshStage();
        TutorialManager.Instance?.Check_PerkPanelTutorial();
    }

    private static void ShowBossWarning() => GameServices.DialogBox.Show(DialogType.Dialog, BossWarningEn, BossWarningFa, null);

    public override void OnClose()
    {
    }

    /// <summary>The row kept at the bottom on the start side (the perk slots); the play button keeps clear of it.</summary>
    public Widget? StartSideRow { get; set; }

    public const float RowGap = 24f;

    private const float LiveOpsEdge = 70f;
    private const float LiveOpsRaise = -40f;
    private const float SideButtonSize = 240f;
    private const float EmblemSize = 380f;
    private const float PromotionOffset = 300f;
    private static readonly Vector2 PromotionSize = new(180f, 200f);
    private static readonly Vector2 LiveOpsSize = new(260f, 560f);
    private Widget? mLiveOpsColumn;

    // On a narrow screen (4:3) the centred play button would run into the perk row: it and the texts above it
    // move toward the end side just far enough, never past the panel's edge.
    protected override void ArrangeChildren()
    {
        var shift = 0f;
        if (StartSideRow is { Active: true } row)
        {
            var width = Rect.Width;
            var rowEnd = row.AnchoredPosition.X + row.Size.X + RowGap;
            var playStart = (width / 2f) - (PlayButton.Size.X / 2f);
            shift = Math.Clamp(rowEnd - playStart, 0f, Math.Max(0f, (width / 2f) - (PlayButton.Size.X / 2f) - RowGap));
            if (Canvas?.RightToLeft == true)
            {
                shift = -shift;
            }
        }

        // The play button moved that far toward the end side may run under the quests and achievements.
        var playEnd = (Rect.Width / 2f) + Math.Abs(shift) + (PlayButton.Size.X / 2f);
        var playTop = Rect.Height + PlayButton.AnchoredPosition.Y - (PlayButton.Size.Y / 2f);
        var columnBottom = (Rect.Height / 2f) + LiveOpsRaise + (LiveOpsSize.Y / 2f);
        var underColumn = mLiveOpsColumn is not null && playEnd + RowGap > Rect.Width - LiveOpsEdge - LiveOpsSize.X && columnBottom + RowGap > playTop;
        PlaceLiveOpsColumn(underColumn ? playTop - RowGap : null);
        PlacePromotion();

        PlayButton.AnchoredPosition = PlayButton.AnchoredPosition with { X = shift };
        mCaption.AnchoredPosition = mCaption.AnchoredPosition with { X = shift };
        BossLevel.AnchoredPosition = BossLevel.AnchoredPosition with { X = shift };
        base.ArrangeChildren();
    }

    /// <summary>What depends on the selected stage: its energy cost and the boss marker.</summary>
    public void RefreshStage()
    {
        RefreshEnergyCost();
        BossLevel.Active = GameManager.Instance?.SelectedStage is Stage { IsBossStage: true };
    }

    /// <summary>Shows what the next stage costs, with its layout hidden while that is nothing.</summary>
    public void RefreshEnergyCost()
    {
        var cost = MainMenuManger.SelectedStageEnergy;
        EnergyLayout.Active = cost > 0;
        if (cost != mShownEnergy)
        {
            mShownEnergy = cost;
            EnergyAmount.Text = cost.ToString(CultureInfo.InvariantCulture);
        }
    }
}
