/*
 * Keeps one result window that is built once and refilled for each battle. ShowState takes the
 * outcome and its GameReward, dresses the banner, hides the frame and the button, and starts a
 * chain of timed phases. Tick then runs one countdown, mTimer, and does the next piece of work
 * each time it runs out: ShowFrame with its reward row, the coin count, and last the continue
 * button. ShowState has to come first, since the later steps read the state and reward it stores.
 * CloseWindow ends the chain from whatever phase it has reached.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The end of a battle: "VICTORY" or "DEFEAT" at once, then (two seconds later after a win) the
/// frame with the coins counting up from 0, the other rewards of the battle and, a second after
/// the count, the continue button that leaves the battle. All its waits are in real time, since
/// the battle's clock may stand still by then.
/// </summary>
public sealed class GUIEndGameMenu : UIWindow
{
    /// <summary>The back key does not answer the offer or leave the result: a button does.</summary>
    public override bool ClosesOnBack => false;

    /// <summary>
    /// The waits add up from ShowState: after a win the frame comes at 2 s, the count starts at 2.2
    /// s and the button appears at 3.2 s. Any other state skips WinDelay, giving about 0, 0.2 and
    /// 1.2 s.
    /// </summary>
    public const float WinDelay = 2f;
    public const float BeforeCount = 0.2f;
    public const float AfterCount = 1f;

    /// <summary>The frame's height with a row of rewards; without one it is a row shorter.</summary>
    private const float FrameHeight = 580f;
    /// <summary>
    /// Taken off FrameHeight when there is nothing to list, so the frame is 580 units tall with the
    /// row and 476 without it.
    /// </summary>
    private const float RewardRowHeight = 104f;

    public const string VictoryEn = "VICTORY";
    public const string VictoryFa = "پیروزی";
    public const string DefeatEn = "DEFEAT";
    public const string DefeatFa = "شکست";
    public const string VictoryLineEn = "The base held! Every attacker is down.";
    public const string VictoryLineFa = "پایگاه مقاومت کرد! همه مهاجمان نابود شدند.";
    public const string DefeatLineEn = "The base has fallen.";
    public const string DefeatLineFa = "پایگاه سقوط کرد.";
    public const string QuitLineEn = "You left the battle.";
    public const string QuitLineFa = "شما نبرد را ترک کردید.";

    /// <summary>
    /// Each middle value names the wait in progress, and its work is done when that wait ends. The
    /// phases run in the order written, one step per tick, and ShowState enters at WaitingForFrame
    /// from any of them.
    /// </summary>
    private enum Phase
    {
        Closed,
        WaitingForFrame,
        BeforeCount,
        Counting,
        Done,
    }

    /// <summary>
    /// The items now in Rewards, kept so that the next showing can take them out again. The count
    /// also numbers the next item's id.
    /// </summary>
    private readonly List<Widget> mRewardItems = [];
    private Phase mPhase;
    /// <summary>
    /// Seconds left in the current phase's wait. It may drop below zero, and the excess is carried
    /// into the next wait.
    /// </summary>
    private float mTimer;
    private GameState mState;
    private GameReward? mReward;
    /// <summary>
    /// Set by the first press of the continue button and cleared only by ShowState, so each showing
    /// can leave the battle once.
    /// </summary>
    private bool mContinued;

    public GUIEndGameMenu()
    {
        Id = "hud.end";
        // The window's own panel is fully transparent and has no outline; the half-dark screen
        // behind the result comes from BackdropColor alone.
        Color = new UiColor(0, 0, 0, 0);
        OutlineWidth = 0f;
        BackdropColor = new UiColor(0, 0, 0, 150);
        Stretch();

        // The banner and the frame are laid out for a screen as tall as the reference; on a taller one
        // (a window in portrait) they keep together in its middle rather than hanging from its top.
        var body = Add(new Widget { Name = "Body", RaycastTarget = false });
        body.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, UiCanvas.ReferenceHeight));
        body.Pivot = new Vector2(0.5f, 0.5f);

        // The title shows at once; the victory side wears stars, the defeat side a broken shield.
        var banner = body.Add(new Widget { Name = "Banner" }.At(0.5f, 0f, new Vector2(0f, 230f), new Vector2(1100f, 250f)));
        VictoryLayout = banner.Add(new Widget { Name = "VictoryLayout" });
        VictoryLayout.Stretch();
        for (var i = 0; i < 3; i++)
        {
            // The middle star is larger and sits 26 units higher than its neighbours, and the
            // three are spaced at -160, 0 and 160 around the centre.
            var big = i == 1;
            var star = VictoryLayout.Add(MenuStyle.Icon(UiIcons.Star, UiPalette.StarColor, big ? 150f : 110f));
            star.At(0.5f, 0f, new Vector2((i - 1) * 160f, big ? 60f : 86f), new Vector2(big ? 150f : 110f, big ? 150f : 110f));
        }

        DefeatLayout = banner.Add(new Widget { Name = "DefeatLayout" });
        DefeatLayout.Stretch();
        var shield = DefeatLayout.Add(MenuStyle.Icon(UiIcons.Shield, UiPalette.Warning, 140f)).At(0.5f, 0f, new Vector2(0f, 64f), new Vector2(140f, 140f));
        // The cross gets its size from the insets, not from the 0 passed to Icon: within the 140
        // unit shield they leave a square of 60 by 60.
        shield.Add(MenuStyle.Icon(UiIcons.Close, UiPalette.Text, 0f)).Stretch(40f, 36f, 40f, 44f);

        var ribbon = banner.Add(new UiPanel
        {
            Name = "Ribbon",
            Color = UiPalette.PanelRaised,
            CornerRadius = 56f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 6f,
            RaycastTarget = false,
        }.At(0.5f, 1f, new Vector2(0f, -65f), new Vector2(760f, 130f)));
        Ribbon = ribbon;
        Title = ribbon.Add(new LanguageText(VictoryEn, VictoryFa)
        {
            Id = "hud.end.title",
            FontSize = 96f,
            MinFontSize = 56f,
            Bold = true,
            Color = UiPalette.Accent,
            HorizontalAlignment = UiTextAlign.Center,
            AutoShrink = true,
        });
        Title.Stretch(30f, 4f, 30f, 4f);

        FrameObject = body.Add(MenuStyle.Card("hud.end.frame", 48f));
        FrameObject.Place(new Vector2(0.5f, 0f), new Vector2(0f, 404f), new Vector2(1040f, FrameHeight));
        // The pivot is on the top edge, so when ListRewards changes the height the top stays put
        // below the banner and only the bottom edge moves.
        FrameObject.Pivot = new Vector2(0.5f, 0f);
        FrameObject.Color = new UiColor(20, 27, 46, 245);
        FrameObject.RaycastTarget = true;

        Line = FrameObject.Add(MenuStyle.Label(VictoryLineEn, VictoryLineFa, UiPalette.BodySize, color: UiPalette.TextMuted)
            .At(0.5f, 0f, new Vector2(0f, 62f), new Vector2(960f, 60f)));
        Line.Id = "hud.end.line";
        Line.AutoShrink = true;

        var coinsCaption = FrameObject.Add(MenuStyle.Label("COINS EARNED", "سکه های کسب شده", UiPalette.SmallSize, bold: true, UiPalette.CoinColor)
            .At(0.5f, 0f, new Vector2(0f, 132f), new Vector2(900f, 50f)));
        coinsCaption.Id = "hud.end.coins.caption";

        CoinText = FrameObject.Add(new UICurrencyCounter(CurrencyType.Coin, "hud.end.coins", UiIcons.Coin, UiPalette.CoinColor));
        CoinText.At(0.5f, 0f, new Vector2(0f, 212f), new Vector2(440f, 110f));
        CoinText.AmountText.FontSize = 68f;
        CoinText.Icon.Size = new Vector2(110f, 110f);
        CoinText.AmountText.Stretch(124f, 0f, 24f, 0f);

        Rewards = FrameObject.Add(new UiHorizontalLayout
        {
            Id = "hud.end.rewards",
            Spacing = 28f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        Rewards.At(0.5f, 0f, new Vector2(0f, 340f), new Vector2(960f, 84f));

        ContniueBotton = FrameObject.Add(MenuStyle.Button("hud.end.continue", UiPalette.Confirm, "CONTINUE", "ادامه", new Vector2(480f, 132f), 54f));
        // Anchored to the frame's bottom edge, so the button moves up by itself when the frame
        // loses its reward row.
        ContniueBotton.At(0.5f, 1f, new Vector2(0f, -100f), new Vector2(480f, 132f));
        ContniueBotton.CornerRadius = 44f;
        ContniueBotton.Pressed = Continue_OnClick;
    }

    public Widget VictoryLayout { get; }

    public Widget DefeatLayout { get; }

    public UiPanel Ribbon { get; }

    public LanguageText Title { get; }

    public LanguageText Line { get; }

    /// <summary>The card with the coins, the rewards and the continue button.</summary>
    public UiPanel FrameObject { get; }

    public UICurrencyCounter CoinText { get; }

    /// <summary>The battle's rewards other than coins, one item each.</summary>
    public UiHorizontalLayout Rewards { get; }

    public MenuButton ContniueBotton { get; }

    /// <summary>The state the menu shows.</summary>
    public GameState State => mState;

    /// <summary>
    /// Stays true in the Done phase, while the player reads the result, and turns false only
    /// through CloseWindow.
    /// </summary>
    public bool IsShowing => mPhase != Phase.Closed;

    protected override bool NeedsTick => true;

    /// <summary>
    /// Resets everything an earlier showing may have left behind, so it can be called again for
    /// another battle. A null reward throws before anything is changed.
    /// </summary>
    public void ShowState(GameState state, GameReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        Loading.Instance.DoNotShow();
        ContniueBotton.Active = false;
        ContniueBotton.Interactable = true;
        mContinued = false;
        mState = state;
        mReward = reward;
        FrameObject.Active = false;

        // Everything but Win takes the defeat look. Quit differs from a loss in its line of text
        // here and in the sound choice in ShowFrame.
        var won = state == GameState.Win;
        VictoryLayout.Active = won;
        DefeatLayout.Active = !won;
        Title.SetTexts(won ? VictoryEn : DefeatEn, won ? VictoryFa : DefeatFa);
        Title.Color = won ? UiPalette.Accent : UiPalette.Warning;
        Ribbon.OutlineColor = won ? UiPalette.Accent : UiPalette.Danger;
        if (won)
        {
            Line.SetTexts(VictoryLineEn, VictoryLineFa);
        }
        else if (state == GameState.Quit)
        {
            Line.SetTexts(QuitLineEn, QuitLineFa);
        }
        else
        {
            Line.SetTexts(DefeatLineEn, DefeatLineFa);
        }

        OpenWindow();
        // With 0 the very first tick passes the timer check, so the frame of a lost or abandoned
        // battle appears without a pause.
        mTimer = won ? WinDelay : 0f;
        mPhase = Phase.WaitingForFrame;
    }

    /// <summary>Leaves the battle; a second press (the menu is loading) does nothing.</summary>
    public void Continue_OnClick()
    {
        if (mContinued)
        {
            return;
        }

        mContinued = true;
        ContniueBotton.Interactable = false;
        GamePlayManager.Instance?.QuitGame();
    }

    public override void CloseWindow()
    {
        // Leaving the running phases stops Tick, so a window closed midway does not go on to show
        // its frame, count coins or reveal the button.
        mPhase = Phase.Closed;
        base.CloseWindow();
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (mPhase is Phase.Closed or Phase.Done)
        {
            return;
        }

        mTimer -= unscaledDeltaTime;
        if (mTimer > 0f)
        {
            return;
        }

        switch (mPhase)
        {
            case Phase.WaitingForFrame:
                ShowFrame();
                mPhase = Phase.BeforeCount;
                // Added rather than assigned, so a late tick does not stretch the sequence. If the
                // timer stands at -0.05 here, the next wait is 0.15 s instead of 0.2 s; after a
                // very long tick the next step simply follows on the next one.
                mTimer += BeforeCount;
                break;
            case Phase.BeforeCount:
                // The reward is non-null here because ShowState stores it before leaving Closed.
                // AfterCount is timed from this call, not from a signal that the counter has
                // finished.
                CoinText.Change(mReward!.Coin, counting: true);
                mPhase = Phase.Counting;
                mTimer += AfterCount;
                break;
            case Phase.Counting:
                ContniueBotton.Active = true;
                mPhase = Phase.Done;
                break;
        }
    }

    private void ShowFrame()
    {
        // Only a real loss plays the sound; a battle the player quit stays silent here, and so
        // does a menu that is not on a canvas.
        if (mState == GameState.Loss && Canvas is not null)
        {
            SoundManager.PlayDefaet();
        }

        FrameObject.Active = true;
        FrameObject.Scale = 0.9f;
        // Grows the frame from 0.9 to full size in 0.2 s, going slightly past 1 before settling.
        // Unscaled time keeps it moving when the battle's clock is stopped.
        Engine.Animation.Tween.Float(() => FrameObject.Scale, value => FrameObject.Scale = value, 1f, 0.2f)
            .SetEase(Engine.Animation.Ease.OutBack)
            .SetUnscaledTime();
        // Puts the counter at 0 without animation, so the last battle's total is not seen during
        // the short wait before the count.
        CoinText.Count(0, counting: false);
        ListRewards();
    }

    /// <summary>Every reward of the battle but the coins, which count up on their own.</summary>
    private void ListRewards()
    {
        for (var i = 0; i < mRewardItems.Count; i++)
        {
            mRewardItems[i].RemoveFromParent();
        }

        mRewardItems.Clear();
        var rewards = mReward!.mBag.Rewards;
        for (var i = 0; i < rewards.Count; i++)
        {
            var reward = rewards[i];
            if (reward.Type == RewardType.Coin || reward.Count <= 0)
            {
                continue;
            }

            // The index is read before the item is added, so ids run from 0 without gaps even when
            // entries are skipped: a bag of coins, gems and stars gives gems 0 and stars 1.
            var item = Rewards.Add(MakeRewardItem(reward, mRewardItems.Count));
            mRewardItems.Add(item);
        }

        Rewards.Active = mRewardItems.Count > 0;
        FrameObject.Size = new Vector2(FrameObject.Size.X, Rewards.Active ? FrameHeight : FrameHeight - RewardRowHeight);
    }

    private static Widget MakeRewardItem(Reward reward, int index)
    {
        var id = "hud.end.reward." + index.ToString(CultureInfo.InvariantCulture);
        var item = new UiPanel
        {
            Id = id,
            Color = new UiColor(8, 12, 24, 200),
            CornerRadius = 38f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
            Size = new Vector2(230f, 80f),
            MirrorInRightToLeft = true,
        };
        var (icon, color) = IconOf(reward.Type);
        var image = item.Add(MenuStyle.Icon(icon, color, 64f));
        image.MirrorInRightToLeft = true;
        image.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f));
        image.Pivot = new Vector2(0f, 0.5f);
        // Left-to-right direction keeps the multiplication sign ahead of the digits in Persian
        // too, although the item itself is mirrored.
        var count = item.Add(new UiText("×" + reward.Count.ToString(CultureInfo.InvariantCulture))
        {
            Id = id + ".text",
            FontSize = 44f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            AutoShrink = true,
            MirrorInRightToLeft = true,
        });
        // The icon ends at 14 + 64 = 78 units, so an inset of 84 leaves a gap of 6 before the
        // number.
        count.Stretch(84f, 0f, 16f, 0f);
        return item;
    }

    /// <summary>
    /// Types without an icon of their own get the lock. Coins would as well, but ListRewards
    /// filters them out first.
    /// </summary>
    private static (string Icon, UiColor Color) IconOf(RewardType type) => type switch
    {
        RewardType.Gem => (UiIcons.Gem, UiPalette.GemColor),
        RewardType.Star or RewardType.QuestStar => (UiIcons.Star, UiPalette.StarColor),
        RewardType.Energy => (UiIcons.Energy, UiPalette.EnergyColor),
        RewardType.Heal => (UiIcons.Heart, UiPalette.Warning),
        _ => (UiIcons.Lock, UiPalette.LevelFill),
    };
}
