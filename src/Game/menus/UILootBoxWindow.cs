/*
 * Shows the cards of an opened box one by one, driven by a state machine in UILootBoxWindow; each
 * UILootBoxCard draws a single card. Open fills the window and enters Opening; Tick fades it in
 * and moves to Showing, and from there taps, or Tick in their place, call On_Click. ShowNext takes
 * a card from the box, hands it to the next free slot and picks the following state by what
 * remains. A last tap enters Close, Tick fades the window out, and Finished hands the box back.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// A box of three goes Opening, Showing, WaitForClick with two left, WaitForClick with one left,
/// Finish, Close. Showing lasts only for the call that enters it, because ShowNext moves on at
/// once.
/// </summary>
public enum LootBoxState
{
    Opening = 0,
    WaitForClick = 1,
    Showing = 2,
    Finish = 3,
    Close = 4,
}

/// <summary>
/// Steps through the cards of an opened box: the box fades in, its first card comes out a second
/// later, each tap (or five seconds without one) brings the next, and the tap after the last
/// closes it. The cards were credited when the box opened; this only shows them.
/// </summary>
public sealed class UILootBoxWindow : UIWindow
{
    public const float ShowDelay = 1f;
    /// <summary>
    /// Seconds without a tap before the hint shows; AutoTapSeconds runs on the same timer, so the
    /// hint is up for about two seconds before the window taps for itself.
    /// </summary>
    public const float HintSeconds = 3f;
    public const float AutoTapSeconds = 5f;
    public const float FadeInPerStep = 0.1f;
    /// <summary>
    /// Three times the fade-in step: opacity goes 1, 0.7, 0.4, 0.1, 0, so the window is gone after
    /// four physics steps.
    /// </summary>
    public const float FadeOutPerStep = 0.3f;
    public const string CardsLeftEn = "CARDS LEFT: ";
    public const string CardsLeftFa = "کارت های باقی مانده: ";
    public static readonly Vector2 CardSize = new(380f, 480f);
    public static readonly Vector2 StageCentre = new(0f, 232f);
    public static readonly Vector2 StageSize = new(1300f, 300f);

    /// <summary>
    /// Slots are added when a box needs more and reused by later boxes, never removed, so there can
    /// be more of them than the current box has cards.
    /// </summary>
    private readonly List<UILootBoxCard> mCards = [];
    private readonly UiHorizontalLayout mCardRow;
    private readonly UiImage mBoxImage;
    private readonly UiImage mBoxGlow;
    private readonly LanguageText mTitle;
    /// <summary>
    /// Not null means the closing work in Finished is still due. Finished clears it first, so a box
    /// is handed back once.
    /// </summary>
    private LootBox? mCurrentLootBox;
    private LootBoxState mCurrentState = LootBoxState.Close;
    /// <summary>
    /// Cards in the box at opening, fixed while it is shown; ShowNext counts slots from it.
    /// </summary>
    private int mMaxCard;
    /// <summary>
    /// Time since the last tap, for the hint and the automatic tap. It stands still during Opening
    /// and Close.
    /// </summary>
    private float mElapsedTime;
    /// <summary>
    /// Time since the last ChangeState, started again when the fade-in is complete. ShowNext sets
    /// the state directly, so the glow's pulse runs on from card to card.
    /// </summary>
    private float mStateTime;
    /// <summary>
    /// Time not yet spent on fade steps; each step takes one physics step out of it.
    /// </summary>
    private float mStepTime;
    /// <summary>
    /// Falls from 1 to 0 in a third of a second after a card comes out, and drives the jump of the
    /// box's picture.
    /// </summary>
    private float mBounce;
    private bool mFadedIn;

    public UILootBoxWindow()
    {
        Id = "loot.window";
        Size = new Vector2(1700f, 960f);
        BackdropColor = new UiColor(0, 0, 0, 200);

        // The whole window takes the taps.
        TapArea = Add(new MenuButton { Id = "loot.window.tap", Color = new UiColor(0, 0, 0, 0), OutlineWidth = 0f, Pressed = On_Click });
        TapArea.Stretch();

        // The box itself, on its stage in front of its own camera, under the title; the cards come out over it.
        StageView = Add(new UiSceneView { Id = "loot.window.stage" }.At(0.5f, 0f, StageCentre, StageSize));
        mTitle = Add(MenuStyle.Label(string.Empty, string.Empty, UiPalette.TitleSize, bold: true, UiPalette.Accent)
            .At(0.5f, 0f, new Vector2(0f, 60f), new Vector2(1200f, 90f)));
        mTitle.Id = "loot.window.title";
        mBoxGlow = Add(new UiImage { Name = "Glow", Color = new UiColor(255, 200, 80, 26), CornerRadius = 170f, OutlineColor = new UiColor(255, 200, 80, 150), OutlineWidth = 5f, RaycastTarget = false }
            .At(0.5f, 0f, new Vector2(0f, 215f), new Vector2(250f, 250f)));
        mBoxImage = Add(new UiImage { Id = "loot.window.box", Color = UiColor.White, RaycastTarget = false }
            .At(0.5f, 0f, new Vector2(0f, 215f), new Vector2(200f, 200f)));

        mCardRow = Add(new UiHorizontalLayout { Name = "Cards", Spacing = 40f, ChildAlignment = UiAlignment.Center, MirrorInRightToLeft = true });
        // Leaves 480 of the window's 960 in height, exactly the height of a card; change it
        // together with CardSize.
        mCardRow.Stretch(40f, 420f, 40f, 60f);
        CardCount = Add(new UICounter
        {
            Id = "loot.window.count",
            FontSize = UiPalette.BodySize,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            ColorAnimation = false,
            RaycastTarget = false,
        }.At(0.5f, 0f, new Vector2(0f, 394f), new Vector2(700f, 52f)));
        TapText = Add(MenuStyle.Label("TAP TO CONTINUE", "برای ادامه ضربه بزنید", UiPalette.BodySize, bold: true, UiPalette.TextMuted)
            .At(0.5f, 1f, new Vector2(0f, -32f), new Vector2(1000f, 56f)));
        TapText.Id = "loot.window.tap.hint";
        TapText.RaycastTarget = false;
        TapText.Active = false;
    }

    public MenuButton TapArea { get; }

    /// <summary>The 3D box; without a stage (a box opened with no menu loaded) the box's picture shows instead.</summary>
    public UiSceneView StageView { get; }

    /// <summary>Cards still in the box.</summary>
    public UICounter CardCount { get; }

    public LanguageText TapText { get; }

    public IReadOnlyList<UILootBoxCard> Cards => mCards;

    public LootBoxState CurrentState => mCurrentState;

    public LootBox? CurrentLootBox => mCurrentLootBox;

    public string BoxPicture => mBoxImage.Icon ?? string.Empty;

    /// <summary>Cards that have come out of the box so far.</summary>
    public int ShownCards { get; private set; }

    protected override bool NeedsTick => true;

    /// <summary>
    /// Any type without a name of its own is called simply a chest.
    /// </summary>
    public static (string En, string Fa) BoxName(lootBoxType type) => type switch
    {
        lootBoxType.Rare => ("RARE CHEST", "صندوق کمیاب"),
        lootBoxType.Epic => ("EPIC CHEST", "صندوق حماسی"),
        lootBoxType.Legendry => ("LEGENDARY CHEST", "صندوق افسانه ای"),
        lootBoxType.CommonRobotBox => ("ROBOT BOX", "جعبه ربات"),
        lootBoxType.RareRobotBox => ("RARE ROBOT BOX", "جعبه ربات کمیاب"),
        _ => ("CHEST", "صندوق"),
    };

    public void Open(LootBox box)
    {
        ArgumentNullException.ThrowIfNull(box);
        mCurrentLootBox = box;
        var (en, fa) = BoxName(box.TypeOfBox);
        mTitle.SetTexts(en, fa);
        mBoxImage.Icon = LootBoxManager.LootBoxIcon(box.TypeOfBox);
        // A box with a LootBoxModel is filmed on the manager's stage. Without the model, or
        // without a manager, stage is null and the flat picture and its glow stand in.
        var stage = box.GetComponent<LootBoxModel>() is not null ? LootBoxManager.Instance : null;
        StageView.Camera = stage?.StageCamera;
        if (StageView.Camera is { } camera)
        {
            // The view is 1300 by 300, so the camera gets an aspect of about 4.33; with another
            // value the box would look stretched.
            camera.AspectOverride = StageSize.X / StageSize.Y;
        }
        mBoxImage.Active = stage is null;
        mBoxGlow.Active = stage is null;
        mMaxCard = box.RemainingCards;
        ShownCards = 0;

        // One slot per entry of this box.
        while (mCards.Count < mMaxCard)
        {
            mCards.Add(mCardRow.Add(new UILootBoxCard()));
        }

        // Hides cards left from an earlier box, including slots this one will not use.
        foreach (var card in mCards)
        {
            card.DontShow();
        }

        CardCount.TypeText = GameServices.IsPersian ? CardsLeftFa : CardsLeftEn;
        CardCount.Change(box.RemainingCards, false);

        // Its own fade-in, not the pop of the other windows.
        Interface.Canvas.Windows.Push(this);
        // The push goes around OpenWindow, so the full scale is set by hand.
        Scale = 1f;
        ChangeState(LootBoxState.Opening);
    }

    /// <summary>A tap: the next card, or after the last one the window closes.</summary>
    public void On_Click()
    {
        // Every tap, real or automatic, restarts the wait for the hint and for the next automatic
        // tap.
        mElapsedTime = 0f;
        // Close has no case, so a tap during the fade-out does nothing.
        switch (mCurrentState)
        {
            case LootBoxState.Opening:
            case LootBoxState.WaitForClick:
            case LootBoxState.Showing:
                ShowNext();
                break;
            case LootBoxState.Finish:
                ChangeState(LootBoxState.Close);
                break;
        }
    }

    /// <summary>
    /// Enters a state and runs its entry work, with the state and step timers at zero. ShowNext
    /// bypasses it for WaitForClick and Finish, which have no entry work.
    /// </summary>
    public void ChangeState(LootBoxState state)
    {
        mCurrentState = state;
        mStateTime = 0f;
        mStepTime = 0f;
        switch (state)
        {
            case LootBoxState.Opening:
                // The tap area is off until the first card comes out, so a tap can't cut the
                // fade-in short.
                TapArea.Interactable = false;
                mElapsedTime = 0f;
                mFadedIn = false;
                Opacity = 0f;
                break;
            case LootBoxState.Showing:
                TapArea.Interactable = true;
                // Brings the first card without a tap; by the time this returns the state is
                // normally WaitForClick or Finish.
                ShowNext();
                break;
            case LootBoxState.Close:
                TapArea.Interactable = false;
                // The cards vanish at once, and only the rest of the window fades.
                foreach (var card in mCards)
                {
                    card.DontShow();
                }

                TapText.Active = false;
                break;
        }
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        base.Tick(unscaledDeltaTime);
        // The menu went (a battle started): the cards were credited at the opening, so the window just goes.
        if (mCurrentLootBox is { IsDestroyed: true })
        {
            // Cleared before closing so that nothing tries to hand back a destroyed box; the
            // tutorial check and the manager's notice in Finished are left out on this path.
            mCurrentLootBox = null;
            mCurrentState = LootBoxState.Close;
            TapText.Active = false;
            if (IsOpen)
            {
                base.CloseWindow();
            }

            // Undoes a fade that was cut off halfway.
            Opacity = 1f;
            return;
        }

        if (!IsOpen && mCurrentState != LootBoxState.Close)
        {
            return;
        }

        mStateTime += unscaledDeltaTime;
        mStepTime += unscaledDeltaTime;
        mBounce = Math.Max(0f, mBounce - (unscaledDeltaTime * 3f));
        // The sine is 0 at both ends of the bounce and 1 in the middle, so the picture swells to
        // 1.18 and returns to 1 without a jump.
        mBoxImage.Scale = 1f + (0.18f * MathF.Sin(mBounce * MathF.PI));
        // Swings between 0.9 and 1.1 about every 2.1 seconds.
        mBoxGlow.Scale = 1f + (0.1f * MathF.Sin(mStateTime * 3f));
        switch (mCurrentState)
        {
            case LootBoxState.Opening:
                // A tenth more opacity every physics step, then a second before the first card.
                while (!mFadedIn && mStepTime >= GameClock.PhysicsStepSeconds)
                {
                    mStepTime -= GameClock.PhysicsStepSeconds;
                    Opacity = Math.Min(1f, Opacity + FadeInPerStep);
                    if (Opacity >= 1f)
                    {
                        mFadedIn = true;
                        // Restarted so that ShowDelay counts from full opacity and not from the
                        // opening.
                        mStateTime = 0f;
                    }
                }

                if (mFadedIn && mStateTime >= ShowDelay)
                {
                    ChangeState(LootBoxState.Showing);
                }

                // Leaves before the tap timer below, so the first card gets its full waiting time.
                return;
            case LootBoxState.Close:
                // The resting state between boxes: closed, with nothing to fade.
                if (!IsOpen)
                {
                    return;
                }

                // Finished closes the window at zero opacity, which also ends the loop.
                while (mStepTime >= GameClock.PhysicsStepSeconds && IsOpen)
                {
                    mStepTime -= GameClock.PhysicsStepSeconds;
                    Opacity = Math.Max(0f, Opacity - FadeOutPerStep);
                    if (Opacity <= 0f)
                    {
                        Finished();
                    }
                }

                return;
        }

        mElapsedTime += unscaledDeltaTime;
        TapText.Active = mElapsedTime > HintSeconds;
        // Acts as a tap in Finish too, so an untouched window goes through all its cards and then
        // closes by itself.
        if (mElapsedTime > AutoTapSeconds)
        {
            On_Click();
        }
    }

    /// <summary>
    /// Closes at once from any state, without the fade. The Close state hides the cards, and
    /// Finished runs if the box has not been handed back yet; during a fade-out it therefore takes
    /// over the remaining work. A second call finds no box and skips it.
    /// </summary>
    public override void CloseWindow()
    {
        base.CloseWindow();
        if (mCurrentState != LootBoxState.Close)
        {
            ChangeState(LootBoxState.Close);
        }

        if (mCurrentLootBox is not null)
        {
            Finished();
        }
    }

    /// <summary>
    /// Takes one card from the box, shows it in its slot and sets the next state. It serves both
    /// the first card, through ChangeState, and each tap.
    /// </summary>
    private void ShowNext()
    {
        var box = mCurrentLootBox;
        if (box is null)
        {
            return;
        }

        var selected = box.Collect();
        // A null card shows nothing and leaves ShownCards alone, but the count and the state below
        // still follow what the box says remains.
        if (selected is not null)
        {
            // Slots fill from the first on: of three cards, two remain after the first is taken,
            // giving 3 - 2 - 1 = 0, and the last gives 2.
            var index = mMaxCard - box.RemainingCards - 1;
            if (index >= 0 && index < mCards.Count)
            {
                mCards[index].Show(selected);
            }

            ShownCards++;
            mBounce = 1f;
        }

        CardCount.Change(box.RemainingCards, false);
        // With cards left the next tap brings another; with none left it closes the window.
        mCurrentState = box.RemainingCards > 0 ? LootBoxState.WaitForClick : LootBoxState.Finish;
    }

    // The box goes back on its stage, which goes dark; the window is gone.
    private void Finished()
    {
        var box = mCurrentLootBox;
        // Cleared before the calls below, so a close that comes back into this window finds no box
        // and can't run this twice.
        mCurrentLootBox = null;
        // Already false when CloseWindow led here, true when the fade-out did.
        if (IsOpen)
        {
            base.CloseWindow();
        }

        Opacity = 1f;
        // A box destroyed in the meantime must not be used, but the steps after this still run for
        // it.
        if (box is not null && !box.IsDestroyed)
        {
            box.Close();
        }

        // Robot boxes hold no gadgets to teach.
        if (box is not null && box.TypeOfBox is not (lootBoxType.CommonRobotBox or lootBoxType.RareRobotBox))
        {
            TutorialManager.Instance?.CheckGadgetUpgradeTutorial();
        }

        // Comes last, when the window is closed and the box is back.
        LootBoxManager.Instance?.LootVeiwed();
    }
}

/// <summary>
/// One card out of a box: the gadget's or warbot's picture on its frame, its level, the cards held
/// over the cards the next step needs, how many came out, the lock while it is locked, and the
/// "Up" arrow once the cards are enough.
/// </summary>
public sealed class UILootBoxCard : Widget
{
    private static readonly UiColor GadgetTint = new(70, 150, 255);
    private static readonly UiColor WarbotTint = new(255, 150, 60);

    /// <summary>
    /// Show sets one of this and mWarbotData and clears the other, so a reused slot never holds
    /// data of both kinds. Both are null when the manager has no data.
    /// </summary>
    private WidgetData? mWidgetData;
    private WarBotData? mWarbotData;
    private int mCardAmount;
    private float mUpTime;

    public UILootBoxCard()
    {
        Name = "LootCard";
        Size = UILootBoxWindow.CardSize;
        Add(new UiPanel { Name = "Back", Color = UiPalette.PanelRaised, CornerRadius = 34f, RaycastTarget = false }).Stretch();
        GadgetFrame = Add(new UiImage { Name = "GadgetFrame", Color = new UiColor(0, 0, 0, 0), OutlineColor = GadgetTint, OutlineWidth = 8f, CornerRadius = 34f, RaycastTarget = false });
        GadgetFrame.Stretch();
        WarbotFrame = Add(new UiImage { Name = "WarbotFrame", Color = new UiColor(0, 0, 0, 0), OutlineColor = WarbotTint, OutlineWidth = 8f, CornerRadius = 34f, RaycastTarget = false });
        WarbotFrame.Stretch();
        NameText = Add(new UiText { Name = "Name", FontSize = 36f, MinFontSize = 22f, AutoShrink = true, Bold = true, HorizontalAlignment = UiTextAlign.Center, RaycastTarget = false });
        // The parts hang from the card's top edge in turn: name 16 to 66, icon 72 to 252, level
        // 262 to 304, bar 310 to 358. The amount sits at the bottom, from 386 to 466 of the card's
        // 480, so moving one part means checking its neighbours.
        NameText.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(340f, 50f));
        NameText.Pivot = new Vector2(0.5f, 0f);
        CardIcon = Add(new UiImage { Name = "Icon", Color = UiColor.White, RaycastTarget = false });
        CardIcon.Place(new Vector2(0.5f, 0f), new Vector2(0f, 72f), new Vector2(180f, 180f));
        CardIcon.Pivot = new Vector2(0.5f, 0f);
        LockLayout = Add(new UiImage { Name = "Lock", Color = new UiColor(6, 10, 20, 150), CornerRadius = 30f, RaycastTarget = false });
        // Slightly larger than the 180 icon and starting 4 above it, so the shade covers the icon
        // on all sides.
        LockLayout.Place(new Vector2(0.5f, 0f), new Vector2(0f, 68f), new Vector2(190f, 190f));
        LockLayout.Pivot = new Vector2(0.5f, 0f);
        LockLayout.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.Text, 0f)).Stretch(60f, 60f, 60f, 60f);
        LevelText = Add(new UiText { Name = "Level", FontSize = 32f, Bold = true, Color = UiPalette.StarColor, HorizontalAlignment = UiTextAlign.Center, RaycastTarget = false, MirrorInRightToLeft = true });
        LevelText.Place(new Vector2(0.5f, 0f), new Vector2(0f, 262f), new Vector2(340f, 42f));
        LevelText.Pivot = new Vector2(0.5f, 0f);
        CardSlider = Add(new UiProgressBar
        {
            Name = "Cards",
            Color = new UiColor(8, 12, 24, 220),
            CornerRadius = 20f,
            FillColor = new UiColor(80, 150, 255),
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        CardSlider.Fill.CornerRadius = 18f;
        CardSlider.Place(new Vector2(0.5f, 0f), new Vector2(0f, 310f), new Vector2(300f, 48f));
        CardSlider.Pivot = new Vector2(0.5f, 0f);
        CardClaimedText = CardSlider.Add(new UiText { Name = "Owned", FontSize = 32f, Bold = true, HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.LeftToRight, RaycastTarget = false });
        CardClaimedText.Stretch();
        LevelUPAvailable = Add(new UiImage { Name = "Up", Icon = UiIcons.ArrowUp, Color = UiPalette.Confirm, RaycastTarget = false, MirrorInRightToLeft = true });
        // Tick bobs the arrow from this same position, so the two places must change together.
        LevelUPAvailable.Place(new Vector2(1f, 0f), new Vector2(-8f, 302f), new Vector2(56f, 56f));
        LevelUPAvailable.Pivot = new Vector2(1f, 0f);
        CardNumber = Add(new UiText { Name = "Amount", FontSize = 56f, Bold = true, Color = UiPalette.Text, HorizontalAlignment = UiTextAlign.Center, Direction = UiTextDirection.LeftToRight, RaycastTarget = false });
        CardNumber.Place(new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(300f, 80f));
        CardNumber.Pivot = new Vector2(0.5f, 1f);
        Active = false;
    }

    public UiImage CardIcon { get; }

    public UiText NameText { get; }

    public UiText LevelText { get; }

    public UiProgressBar CardSlider { get; }

    public UiText CardClaimedText { get; }

    public UiText CardNumber { get; }

    public UiImage LevelUPAvailable { get; }

    public UiImage LockLayout { get; }

    public UiImage GadgetFrame { get; }

    public UiImage WarbotFrame { get; }

    /// <summary>The animator's bool "Up": the cards are enough for the next step.</summary>
    public bool Up { get; private set; }

    public int CardAmount => mCardAmount;

    public WidgetData? WidgetData => mWidgetData;

    public WarBotData? WarbotData => mWarbotData;

    protected override bool NeedsTick => true;

    /// <summary>
    /// Fills the card from a drawn card and the player's present data on that gadget or warbot. It
    /// sets every part for both kinds, because the slot may have shown the other kind before.
    /// </summary>
    public void Show(SelectedCard selected)
    {
        ArgumentNullException.ThrowIfNull(selected);
        Active = true;
        mCardAmount = selected.CardAmount;
        CardNumber.Text = "x" + selected.CardAmount.ToString(CultureInfo.InvariantCulture);
        GadgetFrame.Active = !selected.IsBotbox;
        WarbotFrame.Active = selected.IsBotbox;
        int owned;
        int needed;
        bool locked;
        if (selected.IsBotbox)
        {
            mWidgetData = null;
            mWarbotData = WarBotManager.Instance?.GetWarBotData(selected.warBotType);
            // Missing data and an empty picture name both fall back to the robot icon.
            CardIcon.Icon = mWarbotData?.Icon is { Length: > 0 } icon ? icon : UiIcons.Robot;
            CardIcon.Color = WarbotLook.ColorOf(selected.warBotType);
            NameText.Text = selected.warBotType.Name();
            LevelText.Text = string.Empty;
            owned = mWarbotData?.CardNumber ?? 0;
            needed = mWarbotData?.CardsForNextRank ?? 0;
            // Without data the warbot counts as locked, with no cards and no upgrade.
            locked = mWarbotData?.IsLocked ?? true;
            Up = mWarbotData?.HasCardsForEvolve ?? false;
        }
        else
        {
            mWarbotData = null;
            mWidgetData = WidgetManager.Instance?.GetWidgetData(selected.typeOfGadget);
            var data = mWidgetData;
            CardIcon.Icon = data?.Image is { Length: > 0 } image ? image : UiIcons.Chip;
            // The stored colour parts are floats from 0 to 1 and become bytes; without data the
            // icon stays white.
            CardIcon.Color = data is null ? UiColor.White : new UiColor(ToByte(data.Color.R), ToByte(data.Color.G), ToByte(data.Color.B));
            NameText.Text = WidgetDataExtention.Name(selected.typeOfGadget);
            var level = data?.Level ?? 0;
            LevelText.Text = level > 0 ? (GameServices.IsPersian ? "سطح " : "LVL ") + level.ToString(CultureInfo.InvariantCulture) : string.Empty;
            owned = data?.CardNumber ?? 0;
            needed = data?.CardForNextLevel() ?? 1;
            // Level 0, which missing data also gives, means the gadget is not unlocked; its level
            // text is then empty.
            locked = level <= 0;
            Up = data?.UpgradeCardAvalable ?? false;
        }

        CardClaimedText.Text = owned.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
        // The cast avoids integer division, which would turn 3 of 10 into 0 instead of 0.3. More
        // cards than needed, such as 12 of 10, fill the bar and no more, and a need of zero counts
        // as full instead of dividing by it.
        CardSlider.Value = needed <= 0 ? 1f : Math.Clamp((float)owned / needed, 0f, 1f);
        LockLayout.Active = locked;
        LevelUPAvailable.Active = Up;
        mUpTime = 0f;
        // Starts the pop: Tick adds 3 per second, so full size is reached in about 0.13 s.
        Scale = 0.6f;
    }

    /// <summary>
    /// Only hides the card; its data and texts stay until the next Show.
    /// </summary>
    public void DontShow() => Active = false;

    protected override void Tick(float unscaledDeltaTime)
    {
        // Comes out with a small pop; the arrow bobs while the cards are enough.
        if (Scale < 1f)
        {
            Scale = Math.Min(1f, Scale + (unscaledDeltaTime * 3f));
        }

        if (Up)
        {
            mUpTime += unscaledDeltaTime;
            // The absolute sine moves the arrow between 302 and 294, always upwards from its
            // resting place, about every 0.8 s.
            LevelUPAvailable.AnchoredPosition = new Vector2(-8f, 302f - (8f * MathF.Abs(MathF.Sin(mUpTime * 4f))));
        }
    }

    /// <summary>
    /// Rounds and then clamps, so values outside 0 to 1 can't wrap round: 0.5 gives 128, 1.2 gives
    /// 306 and is cut to 255, and negatives give 0.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
