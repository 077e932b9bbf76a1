using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

// The home panel's quest and achievement buttons and their badges.
public sealed partial class MUIHomePanel
{
    private bool mLiveOpsBound;

    public MenuButton QuestButton { get; private set; } = null!;

    public MenuButton AchivmentButton { get; private set; } = null!;

    public UINotification QuestNotification { get; private set; } = null!;

    public UINotification AchivmentNotification { get; private set; } = null!;

    /// <summary>Follows quests and achievements while the menu runs; the quest badge starts as the day's quests stand.</summary>
    public void BindLiveOps()
    {
        if (mLiveOpsBound)
        {
            return;
        }

        mLiveOpsBound = true;
        AchivmentManager.OnAchimentAvailable += OnAchimentAvailable;
        QuestManager.OnQuestFinished += OnQuestFinished;
        QuestManager.OnQuestSequenceFinished += OnQuestSequenceFinished;
        LevelUpManager.OnLevelUp += OnLevelUp;
        BindPromotion();
        if (QuestManager.Instance?.CurrentSequence?.IsAnyUnClaimedQuestAvailable() == true)
        {
            QuestNotification.Show(NotificationType.ReadyToUnlock);
        }

        // An achievement that became claimable while loading announced it before the menu listened.
        if (AchivmentManager.Instance?.AnyAchimentAvalable() == true)
        {
            AchivmentNotification.Show(NotificationType.ReadyToUnlock);
        }

        RefreshLiveOpsButtons();
    }

    public void ReleaseLiveOps()
    {
        if (!mLiveOpsBound)
        {
            return;
        }

        mLiveOpsBound = false;
        AchivmentManager.OnAchimentAvailable -= OnAchimentAvailable;
        QuestManager.OnQuestFinished -= OnQuestFinished;
        QuestManager.OnQuestSequenceFinished -= OnQuestSequenceFinished;
        LevelUpManager.OnLevelUp -= OnLevelUp;
        ReleasePromotion();
    }

    /// <summary>The quest button shows once quests are open.</summary>
    public void RefreshLiveOpsButtons() => QuestButton.Active = !QuestManager.IsLocked;

    public void QuestButton_OnClick()
    {
        QuestNotification.DontShow();
        MUIManager.Instance?.OpenQuestWindow();
    }

    public void AchivmentButton_OnClick()
    {
        MUIManager.Instance?.OpenAchvmentWindow();
        AchivmentNotification.DontShow();
    }

    private void BuildLiveOpsButtons()
    {
        var column = Add(new UiVerticalLayout
        {
            Name = "LiveOps",
            Spacing = 36f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        // On the end side: the perk slots take the start side's corner.
        mLiveOpsColumn = column;
        PlaceLiveOpsColumn(keepAbove: null);

        QuestButton = column.Add(SideButton("menu.quests", UiIcons.Scroll, "QUESTS", "ماموریت ها", out var questBadge));
        QuestNotification = questBadge;
        QuestButton.Pressed = QuestButton_OnClick;
        AchivmentButton = column.Add(SideButton("menu.achievements", UiIcons.Trophy, "ACHIEVEMENTS", "دستاوردها", out var achievementBadge));
        AchivmentNotification = achievementBadge;
        AchivmentButton.Pressed = AchivmentButton_OnClick;
    }

    /// <summary>The quests and achievements buttons, one over the other on the end side.</summary>
    public Widget LiveOpsColumn => mLiveOpsColumn!;

    // Beside the play button the column stands centred; where the play button moved under it (4:3 and
    // tall screens, with the perk row on the other side) it hangs from the top, as small as it must be
    // to end above the button.
    private void PlaceLiveOpsColumn(float? keepAbove)
    {
        var column = mLiveOpsColumn!;
        if (keepAbove is not { } bottom)
        {
            column.Place(new Vector2(1f, 0.5f), new Vector2(-LiveOpsEdge, LiveOpsRaise), LiveOpsSize);
            column.Pivot = new Vector2(1f, 0.5f);
            column.Scale = 1f;
            return;
        }

        column.Place(new Vector2(1f, 0f), new Vector2(-LiveOpsEdge, RowGap), LiveOpsSize);
        column.Pivot = new Vector2(1f, 0f);
        column.Scale = Math.Clamp((bottom - RowGap) / LiveOpsSize.Y, 0.5f, 1f);
    }

    private static MenuButton SideButton(string id, string icon, string EnName, string FaName, out UINotification badge)
    {
        var button = new MenuButton
        {
            Id = id,
            Color = UiPalette.PanelRaised,
            CornerRadius = 40f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 3f,
            Size = new Vector2(SideButtonSize, SideButtonSize),
        };
        button.Add(MenuStyle.Icon(icon, UiColor.White, 130f).At(0.5f, 0f, new Vector2(0f, 95f), new Vector2(130f, 130f)));
        var label = button.Add(MenuStyle.Label(EnName, FaName, UiPalette.SmallSize, bold: true));
        label.AutoShrink = true;
        label.MinFontSize = 22f;
        label.Place(new Vector2(0.5f, 1f), new Vector2(0f, -38f), new Vector2(220f, 50f));
        badge = button.Add(new UINotification(id + ".badge") { MirrorInRightToLeft = true });
        badge.Place(new Vector2(1f, 0f), new Vector2(-18f, 18f), new Vector2(64f, 64f));
        badge.Pivot = new Vector2(0.5f);
        return button;
    }

    private void OnAchimentAvailable(Achivment achivment) => AchivmentNotification.Show(NotificationType.ReadyToUnlock);

    private void OnQuestFinished(Quest quest) => ShowQuestBadge();

    private void OnQuestSequenceFinished(QuestSequence sequence) => ShowQuestBadge();

    // The level that opens the gadgets opens the quests too, possibly while the panel shows.
    private void OnLevelUp(Reward reward) => RefreshLiveOpsButtons();

    private void ShowQuestBadge()
    {
        if (MUIManager.Instance?.IsQuestWindowOpen != true)
        {
            QuestNotification.Show(NotificationType.ReadyToUnlock);
        }
    }
}
