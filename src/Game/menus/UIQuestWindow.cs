/*
 * Shows the daily quests with their star rewards and lets the player claim them. UIQuestWindow is
 * the root: OpenWindow fetches the current QuestSequence, Bind subscribes Refresh to its updates,
 * and Refresh copies its state into the star bar, the UIGiftContent chests and the UIQuestLine
 * rows, with UIRewardContent drawing the amounts. Presses go the other way, from a row to its
 * Quest or from the video button to the ad service. Quest progress lives in the sequence and its
 * quests, not in the widgets, so Refresh can be repeated while a sequence is bound. CloseWindow
 * unbinds it.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>A reward's picture with its amount as text.</summary>
public sealed class UIRewardContent : Widget
{
    /// <summary>
    /// The amount's box starts with no width and fits itself to its text, so the row can centre
    /// picture and figures together. The text is fixed left to right, which keeps figures such as
    /// "+5" in order when the row is mirrored.
    /// </summary>
    public UIRewardContent(string id, float iconSize, float fontSize, UiAlignment alignment = UiAlignment.Center)
    {
        Id = id;
        MirrorInRightToLeft = true;
        var row = Add(new UiHorizontalLayout
        {
            Name = "Row",
            Spacing = 10f,
            ChildAlignment = alignment,
            MirrorInRightToLeft = true,
        });
        row.Stretch();
        Icon = row.Add(MenuStyle.Icon(UiIcons.Star, UiColor.White, iconSize));
        Amount = row.Add(new UiText
        {
            Id = id + ".text",
            FontSize = fontSize,
            Bold = true,
            Color = UiPalette.Text,
            Direction = UiTextDirection.LeftToRight,
            FitContentWidth = true,
            Size = new Vector2(0f, iconSize),
        });
    }

    public UiImage Icon { get; }

    public UiText Amount { get; }

    public Reward? Reward { get; private set; }

    /// <summary>
    /// Shows or hides itself; with a reward, the amount is <paramref name="specialText"/> when given,
    /// else the coins of a coin reward, nothing for the laser gun, the count for the rest.
    /// </summary>
    public void ShowAndSetData(bool show, Reward? reward, string? specialText = null, bool isClamed = false, bool isBigIcon = false)
    {
        // Visibility is set even without a reward; in that case the picture, amount and opacity of
        // the last reward stay as they were.
        Active = show;
        if (reward is null)
        {
            return;
        }

        // An empty special text counts as none given, so it falls through to the amount chosen by
        // reward type.
        var amount = !string.IsNullOrEmpty(specialText) ? specialText : reward.Type switch
        {
            RewardType.Coin => reward.CoinAmount.ToString(),
            RewardType.LaserGun => string.Empty,
            _ => reward.Count.ToString(CultureInfo.InvariantCulture),
        };
        SetData(reward, amount, isBigIcon);
        // Half opacity marks a claimed reward. SetData does not touch opacity, so a direct call to
        // it keeps whatever was set here last.
        Opacity = isClamed ? 0.5f : 1f;
    }

    /// <summary>Shows the reward: its picture and <paramref name="text"/>, or its count when none is given.</summary>
    public void SetData(Reward reward, string? text = null, bool largeIcon = false)
    {
        ArgumentNullException.ThrowIfNull(reward);
        Reward = reward;
        Icon.Icon = reward.Icon(largeIcon) ?? UiIcons.Star;
        // Only null falls back to the count. An empty string is kept, which is how the laser gun
        // gets a picture with no number.
        var amount = text ?? reward.Count.ToString(CultureInfo.InvariantCulture);
        if (!string.Equals(Amount.Text, amount, StringComparison.Ordinal))
        {
            Amount.Text = amount;
        }
    }
}

/// <summary>
/// A phase-reward chest of the star bar: closed until its phase is given, then open with a check.
/// Opening as it happens plays the gift sound.
/// </summary>
public sealed class UIGiftContent : Widget
{
    private readonly UiImage mChest;

    public UIGiftContent(string id)
    {
        Id = id;
        Size = new Vector2(128f, 128f);
        SelectObject = Add(new UiImage { Name = "Select", Color = new UiColor(255, 214, 88, 70), CornerRadius = 64f, RaycastTarget = false });
        SelectObject.Stretch(-10f, -10f, -10f, -10f);
        SelectObject.Active = false;
        mChest = Add(MenuStyle.Icon(UiIcons.Chest, UiColor.White, 0f));
        mChest.Id = id + ".chest";
        mChest.Stretch();
        ClaimedObject = Add(MenuStyle.Icon(UiIcons.Check, UiPalette.Confirm, 52f).At(1f, 1f, new Vector2(-10f, -10f), new Vector2(52f, 52f)));
        ClaimedObject.Id = id + ".claimed";
        ClaimedObject.Active = false;
        TitleText = Add(new UiText
        {
            Name = "Title",
            FontSize = UiPalette.SmallSize,
            Bold = true,
            HorizontalAlignment = UiTextAlign.Center,
        }.At(0.5f, 0f, new Vector2(0f, -24f), new Vector2(300f, 44f)));
    }

    public UiImage SelectObject { get; }

    public UiImage ClaimedObject { get; }

    public UiText TitleText { get; }

    /// <summary>
    /// The reward last given to SetData; null until then.
    /// </summary>
    public Reward? mReward { get; private set; }

    /// <summary>Whether the chest shows open.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>How often it was opened as it happened (with the sound).</summary>
    public int OpenCount { get; private set; }

    /// <summary>
    /// Puts the chest in a known state without sound, animation or a change to OpenCount. Claim is
    /// for the moment the state changes; the window's Refresh calls Claim first and then this,
    /// which confirms the same open state.
    /// </summary>
    public void SetData(Reward reward, bool isClaimed, bool isSelected, string title)
    {
        mReward = reward ?? throw new ArgumentNullException(nameof(reward));
        IsOpen = isClaimed;
        mChest.Icon = isClaimed ? UiIcons.ChestOpen : UiIcons.Chest;
        SelectObject.Active = isSelected;
        TitleText.Text = title ?? string.Empty;
        ClaimedObject.Active = isClaimed;
    }

    /// <summary>The chest opens now, with the gift sound.</summary>
    public void Claim()
    {
        OpenCount++;
        SoundManager.Instance?.PlayOpenGift();

        IsOpen = true;
        mChest.Icon = UiIcons.ChestOpen;
        SelectObject.Active = false;
        ClaimedObject.Active = true;
        // The chest jumps to 1.25 times its size and shrinks back to 1 in 0.35 seconds, on
        // unscaled time so that a changed game speed does not affect it.
        Scale = 1.25f;
        BoltBarrage.Engine.Animation.Tween.Float(() => Scale, value => Scale = value, 1f, 0.35f).SetUnscaledTime();
    }
}

/// <summary>One quest of the window: its task, progress, star reward and claim button, covered once claimed.</summary>
public sealed class UIQuestLine : UiPanel
{
    private Quest? mQuest;
    /// <summary>
    /// Needed by Skip_OnClick, which refreshes the whole window and not just this line.
    /// </summary>
    private UIQuestWindow? mWindow;

    /// <summary>
    /// Builds the line's parts once, without a quest; SetData binds one later. The parts sit at
    /// fixed offsets from the start edge: description 32 to 732, bar 760 to 1190, reward 1220 to
    /// 1370. The buttons hang on the opposite edge, so a change to one width means checking its
    /// neighbours.
    /// </summary>
    public UIQuestLine(string id, UIQuestWindow window)
    {
        Id = id;
        mWindow = window;
        Color = UiPalette.PanelRaised;
        CornerRadius = 24f;
        OutlineColor = UiPalette.PanelEdge;
        OutlineWidth = 2f;
        RaycastTarget = false;
        Size = new Vector2(0f, 100f);

        Description = Add(new UiText
        {
            Id = id + ".description",
            FontSize = UiPalette.BodySize,
            MinFontSize = 26f,
            Bold = true,
            AutoShrink = true,
            HorizontalAlignment = UiTextAlign.Start,
            MirrorInRightToLeft = true,
        });
        Description.Place(new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(700f, 80f));
        Description.Pivot = new Vector2(0f, 0.5f);

        mSlider = Add(new UiProgressBar { Id = id + ".bar", FillColor = UiPalette.StarColor, MirrorInRightToLeft = true, CornerRadius = 20f });
        mSlider.Fill.CornerRadius = 17f;
        mSlider.Place(new Vector2(0f, 0.5f), new Vector2(760f, 0f), new Vector2(430f, 52f));
        mSlider.Pivot = new Vector2(0f, 0.5f);
        mSliderNumber = mSlider.Add(new UiText
        {
            Id = id + ".bar.text",
            FontSize = UiPalette.SmallSize * 0.85f,
            Bold = true,
            // A dark ring keeps the white figures readable where the bright fill runs under them.
            OutlineColor = UiPalette.TextOutline,
            OutlineWidth = UiPalette.TextOutlineWidth,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        mSliderNumber.Stretch();

        mReward = Add(new UIRewardContent(id + ".reward", 56f, UiPalette.BodySize));
        mReward.Place(new Vector2(0f, 0.5f), new Vector2(1220f, 0f), new Vector2(150f, 70f));
        mReward.Pivot = new Vector2(0f, 0.5f);

        HighLightButton = Add(MenuStyle.Button(id + ".claim", UiPalette.Confirm, "CLAIM", "دریافت", new Vector2(270f, 80f)));
        HighLightButton.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(270f, 80f));
        HighLightButton.Pivot = new Vector2(1f, 0.5f);
        HighLightButton.MirrorInRightToLeft = true;
        HighLightButton.Pressed = Claim_OnClick;

        // Takes the same place and size as the claim button, so only one of the two can be visible
        // at a time.
        SkipButton = Add(MenuStyle.Button(id + ".skip", UiPalette.GemColor, string.Empty, string.Empty, new Vector2(270f, 80f)));
        SkipButton.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(270f, 80f));
        SkipButton.Pivot = new Vector2(1f, 0.5f);
        SkipButton.MirrorInRightToLeft = true;
        // Hides the first child that MenuStyle.Button put in, making room for the gem and its cost
        // added below. This relies on that child being at index 0.
        SkipButton.GetChild(0).Active = false;
        SkipButton.Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 52f).At(0.5f, 0.5f, new Vector2(-44f, 0f), new Vector2(52f, 52f)));
        GemCost = SkipButton.Add(new UiText
        {
            Id = id + ".skip.cost",
            FontSize = UiPalette.BodySize,
            Bold = true,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        }.At(0.5f, 0.5f, new Vector2(30f, 0f), new Vector2(100f, 70f)));
        SkipButton.Pressed = Skip_OnClick;

        // Once claimed the line is covered: the task stays readable, the bar and buttons go.
        CompleteLayot = Add(new UiPanel
        {
            Id = id + ".complete",
            Color = new UiColor(16, 60, 36, 200),
            CornerRadius = 24f,
            OutlineColor = UiPalette.Confirm,
            OutlineWidth = 3f,
            RaycastTarget = false,
        });
        CompleteLayot.Stretch();
        var done = CompleteLayot.Add(new Widget { Name = "Done", MirrorInRightToLeft = true });
        done.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(300f, 80f));
        done.Pivot = new Vector2(1f, 0.5f);
        var check = done.Add(MenuStyle.Icon(UiIcons.Check, UiPalette.Confirm, 64f).At(0f, 0.5f, new Vector2(32f, 0f), new Vector2(64f, 64f)));
        check.MirrorInRightToLeft = true;
        var doneText = done.Add(MenuStyle.Label("COMPLETED", "انجام شد", UiPalette.BodySize, bold: true, UiPalette.Confirm));
        doneText.AutoShrink = true;
        // Leaves 72 units free at the start for the 64-unit check mark.
        doneText.Stretch(72f, 0f, 0f, 0f);
        doneText.MirrorInRightToLeft = true;
        CompleteLayot.Active = false;
    }

    public UiText Description { get; }

    public UiText GemCost { get; }

    public UiPanel CompleteLayot { get; }

    public MenuButton HighLightButton { get; }

    public MenuButton SkipButton { get; }

    public UiProgressBar mSlider { get; }

    public UiText mSliderNumber { get; }

    public UIRewardContent mReward { get; }

    public Quest? Quest => mQuest;

    /// <summary>
    /// Binds the line to a quest. The description and the star reward are written only here, while
    /// Refresh updates what changes as the quest goes on; a different quest therefore has to come
    /// in through this method.
    /// </summary>
    public void SetData(Quest quest)
    {
        mQuest = quest ?? throw new ArgumentNullException(nameof(quest));
        Description.Text = QuestExtention.Description(quest);
        SkipButton.Active = false;
        mReward.SetData(quest.StarReward);
        Refresh();
    }

    /// <summary>
    /// "amount/goal" in whole units: coin amounts add up in floating point (49.9992… for 50), and a
    /// fraction of a coin or a kill means nothing to the player.
    /// </summary>
    public static string ProgressText(double amount, double goal) =>
        Whole(amount).ToString("0", CultureInfo.InvariantCulture) + "/" + Whole(goal).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds down after adding 0.001 to absorb floating-point error: 49.9992 becomes 50.0002 and
    /// shows 50, while 49.9 still shows 49. Negative values show 0, and so do NaN and infinity.
    /// </summary>
    private static double Whole(double value) => double.IsFinite(value) ? Math.Max(0d, Math.Floor(value + 0.001)) : 0d;

    /// <summary>
    /// Copies the bound quest's progress and state into the line; does nothing before SetData. A
    /// quest passes through three looks: in progress, finished (claim button and highlight colours)
    /// and claimed (cover shown; bar, reward and button hidden).
    /// </summary>
    public void Refresh()
    {
        if (mQuest is not { } quest)
        {
            return;
        }

        // A goal of zero or less counts as full, which also avoids dividing by zero. The bar uses
        // the exact amount, not the whole number shown in the text.
        mSlider.Value = quest.Goal > 0 ? (float)(quest.Amount / quest.Goal) : 1f;
        var number = ProgressText(quest.Amount, quest.Goal);
        if (!string.Equals(mSliderNumber.Text, number, StringComparison.Ordinal))
        {
            mSliderNumber.Text = number;
        }

        CompleteLayot.Active = quest.Claimed;
        mSlider.Active = !quest.Claimed;
        mReward.Active = !quest.Claimed;
        HighLightButton.Active = quest.Finished && !quest.Claimed;
        GemCost.Text = quest.GemCost.ToString(CultureInfo.InvariantCulture);
        Color = quest.Finished && !quest.Claimed ? new UiColor(60, 66, 34, 240) : UiPalette.PanelRaised;
        OutlineColor = quest.Finished && !quest.Claimed ? UiPalette.StarColor : UiPalette.PanelEdge;
    }

    /// <summary>
    /// Only a finished, unclaimed quest is claimed, so a press that comes too early or a second
    /// time changes nothing but still brings the line up to date.
    /// </summary>
    public void Claim_OnClick()
    {
        if (mQuest is { Finished: true, Claimed: false } quest)
        {
            // The start point is read from the reward's icon before the claim, while the icon is
            // still showing; the refresh below hides it once the quest is claimed.
            quest.Claim(UIQuestWindow.ScreenPoint(mReward.Icon));
        }

        Refresh();
    }

    public void Skip_OnClick()
    {
        mQuest?.Skip();
        // Goes through the window so that the star bar and the chests are updated along with this
        // line.
        mWindow?.Refresh();
    }
}

/// <summary>
/// The quest window: the day's star bar with its three phase chests, one line per quest, a video
/// for a few more stars and the time left. Opening it replaces a sequence that ran out; phase
/// rewards given while it shows are presented once each, never again on a later opening.
/// </summary>
public sealed class UIQuestWindow : UIWindow
{
    public const string OpenEventName = "QuestWindowOpen";
    public const string TimeEnText = "Complete tasks in ";
    public const string TimeFaText = "زمان اتمام ماموریت ها ";
    /// <summary>
    /// Height in the star area, measured down from its top, that the row is built around. The bar's
    /// middle lies at 168 - 55 = 113, the chests start at 168 - 200 = -32 and end at 96, and the
    /// threshold figures start at 168, below the bar.
    /// </summary>
    public const float ChestRow = 168f;

    private readonly List<UIQuestLine> mLines = [];
    /// <summary>
    /// Never cleared, so it covers all openings of this window object.
    /// </summary>
    private readonly List<Reward> mPresented = [];
    private QuestSequence? mSequence;
    /// <summary>
    /// The phase up to which rewards have been dealt with on screen. PhaseClaimed is used as a
    /// number here: a value of n means that the rewards at index 0 to n - 1 are given.
    /// </summary>
    private PhaseClaimed mLastPhase;
    /// <summary>
    /// True for Persian. Read at each opening and used for the time text, so a language change
    /// shows there from the next opening.
    /// </summary>
    private bool mlanguage;
    /// <summary>
    /// True from the start of a video until its first answer; later answers are ignored.
    /// </summary>
    private bool mVideoShowing;
    /// <summary>
    /// The seconds currently written in the time text. The minimum value can't match a real
    /// reading, which is never below 0, so it forces the next tick to write the text.
    /// </summary>
    private int mShownSeconds = int.MinValue;
    /// <summary>
    /// Seconds the banner still has to show; zero or less means no countdown is running.
    /// </summary>
    private float mBannerLeft;

    /// <summary>
    /// Builds all widgets once, with no sequence. Texts and positions that depend on the sequence
    /// are filled in by OpenWindow, Refresh and Tick.
    /// </summary>
    public UIQuestWindow()
    {
        Id = "quest.window";
        Size = new Vector2(1780f, 1040f);

        Add(MenuStyle.Label("DAILY QUESTS", "ماموریت های روزانه", UiPalette.TitleSize, bold: true)
            .At(0.5f, 0f, new Vector2(0f, 70f), new Vector2(1000f, 90f))).Id = "quest.title";
        AddCloseButton("quest.close");

        // The star bar: a star at its start, the three chests above their thresholds, the count inside.
        var bar = Add(new Widget { Name = "Stars", MirrorInRightToLeft = true });
        bar.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1600f, 200f));
        bar.Pivot = new Vector2(0.5f, 0f);
        StarIcon = bar.Add(MenuStyle.Icon(UiIcons.Star, UiColor.White, 110f));
        StarIcon.Id = "quest.star";
        StarIcon.Place(new Vector2(0f, 0f), new Vector2(0f, ChestRow - 55f), new Vector2(110f, 110f));
        StarIcon.Pivot = new Vector2(0f, 0.5f);
        StarIcon.MirrorInRightToLeft = true;
        StarAmountSlider = bar.Add(new UiProgressBar
        {
            Id = "quest.stars",
            FillColor = UiPalette.StarColor,
            CornerRadius = 26f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            MirrorInRightToLeft = true,
        });
        StarAmountSlider.Fill.CornerRadius = 22f;
        // The offset of 130 and the width of 1420 are read back in Refresh to place the chests, so
        // moving or resizing the bar moves them along with it.
        StarAmountSlider.Place(new Vector2(0f, 0f), new Vector2(130f, ChestRow - 55f), new Vector2(1420f, 60f));
        StarAmountSlider.Pivot = new Vector2(0f, 0.5f);
        mSliderText = StarAmountSlider.Add(new UiText
        {
            Id = "quest.stars.text",
            FontSize = UiPalette.BodySize,
            Bold = true,
            OutlineColor = UiPalette.TextOutline,
            OutlineWidth = UiPalette.TextOutlineWidth,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        mSliderText.Stretch();

        // Index i in both arrays belongs to phase reward i of the sequence, and Refresh relies on
        // that match.
        Rewards = new UIGiftContent[3];
        PhaseStarNeeded = new UIRewardContent[3];
        for (var i = 0; i < 3; i++)
        {
            // Placed along the bar by their thresholds once the sequence is known.
            Rewards[i] = bar.Add(new UIGiftContent("quest.chest." + i.ToString(CultureInfo.InvariantCulture)) { MirrorInRightToLeft = true });
            PhaseStarNeeded[i] = bar.Add(new UIRewardContent("quest.threshold." + i.ToString(CultureInfo.InvariantCulture), 36f, UiPalette.SmallSize));
        }

        var lines = Add(new UiVerticalLayout
        {
            Name = "Lines",
            Spacing = 10f,
            ControlChildWidth = true,
            MirrorInRightToLeft = true,
        });
        lines.Stretch(40f, 370f, 40f, 150f);
        // The number of lines is fixed here; Refresh hides those the sequence has no quest for.
        for (var i = 0; i < QuestManager.QuestsPerDay; i++)
        {
            mLines.Add(lines.Add(new UIQuestLine("quest.line." + i.ToString(CultureInfo.InvariantCulture), this)));
        }

        TimeText = Add(new UiText
        {
            Id = "quest.time",
            FontSize = UiPalette.BodySize,
            Bold = true,
            Color = UiPalette.TextMuted,
            HorizontalAlignment = UiTextAlign.Start,
            MirrorInRightToLeft = true,
        });
        TimeText.Place(new Vector2(0f, 1f), new Vector2(60f, -75f), new Vector2(1000f, 80f));
        TimeText.Pivot = new Vector2(0f, 0.5f);

        VideoButton = Add(new MenuButton
        {
            Id = "quest.video",
            Color = UiPalette.Accent,
            CornerRadius = 36f,
            OutlineColor = UiPalette.AccentEdge,
            OutlineWidth = 4f,
            MirrorInRightToLeft = true,
            Pressed = Video_OnClick,
        });
        VideoButton.Place(new Vector2(1f, 1f), new Vector2(-60f, -75f), new Vector2(380f, 110f));
        VideoButton.Pivot = new Vector2(1f, 0.5f);
        var play = VideoButton.Add(MenuStyle.Icon(UiIcons.Play, UiPalette.AccentText, 64f).At(0f, 0.5f, new Vector2(70f, 0f), new Vector2(64f, 64f)));
        play.MirrorInRightToLeft = true;
        mVideoAmountReward = VideoButton.Add(new UIRewardContent("quest.video.reward", 64f, 56f));
        mVideoAmountReward.Amount.Color = UiPalette.AccentText;
        mVideoAmountReward.Place(new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(220f, 90f));
        mVideoAmountReward.Pivot = new Vector2(0f, 0.5f);

        // A phase reward given while the window shows is presented here, big, for a moment.
        Banner = Add(new UiPanel
        {
            Id = "quest.banner",
            Color = new UiColor(20, 27, 46, 245),
            CornerRadius = 40f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 5f,
            RaycastTarget = false,
        }.At(0.5f, 0.5f, new Vector2(0f, 40f), new Vector2(760f, 420f)));
        BannerIcon = Banner.Add(MenuStyle.Icon(UiIcons.Chest, UiColor.White, 200f).At(0.5f, 0f, new Vector2(0f, 150f), new Vector2(200f, 200f)));
        BannerTitle = Banner.Add(new UiText
        {
            Id = "quest.banner.title",
            FontSize = UiPalette.HeadingSize,
            Bold = true,
            HorizontalAlignment = UiTextAlign.Center,
        }.At(0.5f, 1f, new Vector2(0f, -90f), new Vector2(700f, 90f)));
        Banner.Active = false;
    }

    public UiProgressBar StarAmountSlider { get; }

    public UiImage StarIcon { get; }

    public UIGiftContent[] Rewards { get; }

    public UIRewardContent[] PhaseStarNeeded { get; }

    public MenuButton VideoButton { get; }

    public UiText TimeText { get; }

    public UiPanel Banner { get; }

    public UiImage BannerIcon { get; }

    public UiText BannerTitle { get; }

    public IReadOnlyList<UIQuestLine> Lines => mLines;

    /// <summary>The phase rewards presented while the window was open, in order.</summary>
    public IReadOnlyList<Reward> Presented => mPresented;

    public QuestSequence? Sequence => mSequence;

    public UIRewardContent mVideoAmountReward { get; }

    public UiText mSliderText { get; }

    protected override bool NeedsTick => true;

    /// <summary>
    /// Order matters: a sequence that ran out is replaced first, then the current one is bound,
    /// then Refresh draws it. Without a QuestManager no sequence is bound, and Refresh and the time
    /// text leave the widgets as they are.
    /// </summary>
    public override void OpenWindow()
    {
        var manager = QuestManager.Instance;
        manager?.CheckSeqIsFinished();
        base.OpenWindow();
        mlanguage = GameServices.IsPersian;
        GameServices.Ads.PrepareAdd(AdZoneType.QuestStar);
        Bind(manager?.CurrentSequence);
        if (mSequence is { } sequence)
        {
            mVideoAmountReward.SetData(new Reward(RewardType.QuestStar, sequence.StarOfVideo), "+" + sequence.StarOfVideo.ToString(CultureInfo.InvariantCulture));
        }

        // Makes the next tick write the time text even if the seconds match those of the last
        // opening, since the language may have changed.
        mShownSeconds = int.MinValue;
        Refresh();
        BattleLinks.Analytics.SetDesignEvent(OpenEventName, string.Empty);
    }

    public override void CloseWindow()
    {
        // Ends the subscription, so updates that arrive while the window is closed neither redraw
        // it nor present a reward.
        Bind(null);
        Banner.Active = false;
        base.CloseWindow();
    }

    /// <summary>
    /// Redraws everything from the bound sequence. Called on opening, on each update of the
    /// sequence and after a skip; returns at once when none is bound.
    /// </summary>
    public void Refresh()
    {
        if (mSequence is not { } sequence)
        {
            return;
        }

        // Presents the phases given since the last refresh. If the last phase was 1 and the
        // sequence now stands at 3, the rewards at index 1 and 2 are presented and their chests
        // opened.
        for (var i = (int)mLastPhase; i < (int)sequence.ClaimedPhase && i < sequence.mRewards.Count; i++)
        {
            Present(sequence.mRewards[i]);
            Rewards[i].Claim();
        }

        // The last phase's threshold is the full length of the bar, so the list of thresholds must
        // not be empty. The text beside it counts against MaxStars instead.
        var max = sequence.mPhaseStarAmount[^1].Count;
        StarAmountSlider.Value = max > 0 ? sequence.StarAmount / (float)max : 0f;
        var stars = sequence.StarAmount.ToString(CultureInfo.InvariantCulture) + "/" + sequence.MaxStars.ToString(CultureInfo.InvariantCulture);
        if (!string.Equals(mSliderText.Text, stars, StringComparison.Ordinal))
        {
            mSliderText.Text = stars;
        }

        // The video gives only stars, so its button is disabled once the maximum is reached.
        VideoButton.Interactable = sequence.StarAmount < sequence.MaxStars;
        for (var k = 0; k < mLines.Count; k++)
        {
            mLines[k].Active = k < sequence.Quests.Count;
            if (k < sequence.Quests.Count)
            {
                // A line is bound again only when its quest is a different object or its
                // description is still empty; otherwise updating its progress is enough.
                if (!ReferenceEquals(mLines[k].Quest, sequence.Quests[k]) || mLines[k].Description.Text.Length == 0)
                {
                    mLines[k].SetData(sequence.Quests[k]);
                }
                else
                {
                    mLines[k].Refresh();
                }
            }
        }

        for (var i = 0; i < Rewards.Length && i < sequence.mRewards.Count; i++)
        {
            var threshold = sequence.mPhaseStarAmount[i];
            // Places each chest at its threshold's share of the bar. With a last threshold of 100,
            // a threshold of 50 gives 0.5 and x = 130 + 1420 * 0.5 = 840; the 128-wide chest then
            // starts at 776 and the 120-wide figure at 780, both centred on 840. When the last
            // threshold is 0, they all sit at the bar's end.
            var along = max > 0 ? threshold.Count / (float)max : 1f;
            var x = StarAmountSlider.AnchoredPosition.X + (StarAmountSlider.Size.X * along);
            Rewards[i].Place(new Vector2(0f, 0f), new Vector2(x - 64f, ChestRow - 200f), new Vector2(128f, 128f));
            Rewards[i].Pivot = Vector2.Zero;
            Rewards[i].SetData(sequence.mRewards[i], i < (int)sequence.ClaimedPhase, false, string.Empty);
            PhaseStarNeeded[i].Place(new Vector2(0f, 0f), new Vector2(x - 60f, ChestRow), new Vector2(120f, 50f));
            PhaseStarNeeded[i].Pivot = Vector2.Zero;
            PhaseStarNeeded[i].SetData(threshold);
        }

        // Moved forward only after the loop at the top has used the old value; the next refresh
        // starts from here, so no phase is presented twice.
        mLastPhase = sequence.ClaimedPhase;
    }

    public void Video_OnClick()
    {
        var ads = GameServices.Ads;
        if (!ads.AdVideoAvailable(AdZoneType.QuestStar))
        {
            Alert.Show(UIEnergyWindow.AdNotLoadedEn, UIEnergyWindow.AdNotLoadedFa, AlertType.Dialog);
            return;
        }

        // Set before the call, so that an answer given while ShowAdd is still running is accepted.
        mVideoShowing = true;
        ads.ShowAdd(AdZoneType.QuestStar, VideoWatched, VideoSkipped);
    }

    /// <summary>The widget's middle in engine screen pixels (y up), where a flying reward starts or lands.</summary>
    public static Vector3 ScreenPoint(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        // A widget that is not on a canvas is measured against the interface's shared one.
        var canvas = widget.Canvas ?? Interface.Canvas;
        // Layout has to be up to date before Rect is read, or a widget just moved or shown could
        // give an old position.
        canvas.EnsureLayout();
        // Canvas units are scaled to pixels, then y is flipped. At scale 0.5 on a screen 540
        // pixels high, a middle at (400, 300) becomes (200, 150) and is returned as (200, 390, 0).
        var centre = widget.Rect.Center * canvas.Scale;
        return new Vector3(centre.X, canvas.ScreenSize.Y - centre.Y, 0f);
    }

    /// <summary>
    /// Runs the banner's countdown first, so it goes on even with no sequence bound, and then the
    /// time left. Both use real time, independent of the game's speed.
    /// </summary>
    protected override void Tick(float unscaledDeltaTime)
    {
        base.Tick(unscaledDeltaTime);
        if (mBannerLeft > 0f)
        {
            mBannerLeft -= unscaledDeltaTime;
            if (mBannerLeft <= 0f)
            {
                Banner.Active = false;
            }
        }

        if (mSequence is not { } sequence || !IsOpen)
        {
            return;
        }

        // The text changes once a second at most, so it is made only then.
        var seconds = Math.Max(0, sequence.RemainingTime());
        // A sequence that runs out while the window is open stays at 0 here; it is replaced at the
        // next opening.
        if (seconds != mShownSeconds)
        {
            mShownSeconds = seconds;
            TimeText.Text = (mlanguage ? TimeFaText : TimeEnText) + MathHelper.GetTimeStringWithDaysAndHours(seconds);
        }
    }

    /// <summary>
    /// There is one banner for all rewards: when several are given in one refresh, each replaces
    /// the one before and restarts the 2 seconds, so the last stays visible while Presented lists
    /// them all.
    /// </summary>
    private void Present(Reward reward)
    {
        mPresented.Add(reward);
        BannerIcon.Icon = reward.Icon(isLargeIcone: true) ?? (reward.IslootBox ? UiIcons.Chest : UiIcons.Star);
        BannerTitle.Text = reward.Title();
        Banner.Active = true;
        mBannerLeft = 2f;
    }

    /// <summary>
    /// Swaps the sequence the window listens to; null just lets go. The old subscription is dropped
    /// first, so binding the same sequence again never makes Refresh run twice per update.
    /// </summary>
    private void Bind(QuestSequence? sequence)
    {
        if (mSequence is not null)
        {
            mSequence.OnSequenceUpdated -= Refresh;
        }

        mSequence = sequence;
        if (sequence is not null)
        {
            // Starting from the phase already reached keeps rewards given before this opening from
            // being presented as new.
            mLastPhase = sequence.ClaimedPhase;
            sequence.OnSequenceUpdated += Refresh;
        }
    }

    // An ad layer that answers twice for one video pays once.
    private void VideoWatched()
    {
        if (!mVideoShowing)
        {
            return;
        }

        // Cleared before the claim, so a second answer arriving during it finds the video already
        // settled.
        mVideoShowing = false;
        // The stars go to the player only while a sequence is bound, and the amount comes from the
        // one bound now.
        if (mSequence is { } sequence)
        {
            new Reward(RewardType.QuestStar, sequence.StarOfVideo).Claim(ScreenPoint(mVideoAmountReward.Icon), withDrop: true);
        }
    }

    /// <summary>
    /// Shares the flag with VideoWatched: whichever answer comes first settles the video, so a skip
    /// reported after a full view shows no message.
    /// </summary>
    private void VideoSkipped()
    {
        if (!mVideoShowing)
        {
            return;
        }

        mVideoShowing = false;
        GameServices.DialogBox.Show(DialogType.Dialog, UIEnergyWindow.NoRewardEn, UIEnergyWindow.NoRewardFa, null);
    }
}
