/*
 * Shows rewards as cards in a pop-up and pays them on claim, with a level-up variant on top.
 * OpenWindow resets the state and starts the Opening routine, which fills the cards and then shows
 * the claim button. The press runs the caller's action and starts Claiming, which pays, closes and
 * fires OnClaimFinished. One routine runs at a time, on the owner passed to OpenWindow. Claiming
 * and TearDown share the mNextClaim cursor, so a payout cut short goes on from the first unpaid
 * reward. The level-up window wraps a single reward in a bag and hooks OnOpened.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>A reward window's card: the reward's large picture with its amount, and an optional claimed mark.</summary>
public sealed class UIRewardCard : Widget
{
    public UIRewardCard()
    {
        Name = "RewardCard";
        Add(new UiPanel
        {
            Name = "Back",
            Color = UiPalette.PanelRaised,
            CornerRadius = 34f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 3f,
            RaycastTarget = false,
        }).Stretch();
        Icon = Add(new UiImage { Name = "Icon", Color = UiColor.White, RaycastTarget = false });
        // The last inset, 96, leaves room for the amount, which is 70 high and ends 18 above the
        // card's lower edge: 18 + 70 = 88.
        Icon.Stretch(50f, 24f, 50f, 96f);
        AmounText = Add(new UiText
        {
            Name = "Amount",
            FontSize = 52f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            AutoShrink = true,
            RaycastTarget = false,
        });
        AmounText.Place(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(300f, 70f));
        AmounText.Pivot = new Vector2(0.5f, 1f);
        ClamedLayout = Add(new UiImage { Name = "Claimed", Color = new UiColor(6, 10, 20, 170), CornerRadius = 34f, RaycastTarget = false });
        ClamedLayout.Stretch();
        ClamedLayout.Add(MenuStyle.Icon(UiIcons.Check, UiPalette.Confirm, 0f)).Stretch(80f, 60f, 80f, 100f);
        ClamedLayout.Active = false;
    }

    public UiText AmounText { get; }

    public UiImage Icon { get; }

    public UiImage? ClamedLayout { get; }

    public Reward? Shown { get; private set; }

    /// <summary>
    /// A null reward changes only the visibility and Shown; the old picture, text and mark stay on
    /// the card until a real reward is set.
    /// </summary>
    public void ShowAndSetData(bool show, Reward? reward, string? specialText = null, bool isClamed = false, bool isBigIcon = true)
    {
        Active = show;
        Shown = reward;
        if (reward is null)
        {
            return;
        }

        // Written on each fill, so a reused card drops the mark of an earlier reward.
        if (ClamedLayout is not null)
        {
            ClamedLayout.Active = isClamed;
        }

        // A non-empty specialText replaces the amount. Without it, coins use CoinAmount rather
        // than Count, and a laser gun shows no number.
        AmounText.Text = !string.IsNullOrEmpty(specialText) ? specialText : reward.Type switch
        {
            RewardType.Coin => reward.CoinAmount.ToString(),
            RewardType.LaserGun => string.Empty,
            _ => reward.Count.ToString(CultureInfo.InvariantCulture),
        };
        // The picture for the reward's type is only a fallback for a reward that gives no icon of
        // its own.
        Icon.Icon = reward.Icon(isBigIcon) ?? RewardShowingManager.GetRewardImage(reward.Type, isBigIcon);
    }
}

/// <summary>
/// A bag of rewards as cards, three to a row, revealed a tenth of a second apart, then a claim
/// button. Claiming runs the kept action first and pays the bag once, a reward a second apart,
/// each flying from its card. Torn down while paying, it pays the rest at once.
/// </summary>
public class UIRewardWindow : UIWindow
{
    public const int Columns = 3;
    public const float RevealSpacing = 0.1f;
    public const float ClaimSpacing = 1f;
    public const float CloseDelay = 0.2f;
    public static readonly Vector2 CellSize = new(340f, 320f);
    public static readonly Vector2 CellSpacing = new(40f, 36f);
    public static readonly Vector2 FirstSize = new(1300f, 800f);

    /// <summary>
    /// Cards are reused between bags and the list only grows; card i shows reward i of the current
    /// bag.
    /// </summary>
    private readonly List<UIRewardCard> mRewardCards = [];
    private readonly UiGridLayout mGridGroup;
    private readonly Vector2 mFirstSizeDelta = FirstSize;
    private readonly LanguageText mTitle;
    private RewardsBag? mRewards;
    private Action? mClaimAction;
    /// <summary>
    /// Handle of the running Opening or Claiming. Each clears it when it ends, and StopRoutine
    /// clears it when one is cut short.
    /// </summary>
    private Routine? mRoutine;
    private Component? mRoutineOwner;
    /// <summary>
    /// Index of the next reward to pay. It moves on before each Claim call, so the routine and
    /// TearDown cannot pay the same reward twice.
    /// </summary>
    private int mNextClaim;
    /// <summary>
    /// True only while a claimed bag may still have unpaid rewards, unlike isClaimed, which stays
    /// true until the next OpenWindow.
    /// </summary>
    private bool mClaiming;

    public UIRewardWindow()
        : this("reward.window", "REWARDS", "جوایز")
    {
    }

    protected UIRewardWindow(string id, string EnTitle, string FaTitle)
    {
        Id = id;
        Size = mFirstSizeDelta;
        mTitle = Add(MenuStyle.Label(EnTitle, FaTitle, UiPalette.TitleSize, bold: true, UiPalette.Accent)
            .At(0.5f, 0f, new Vector2(0f, 80f), new Vector2(1000f, 100f)));
        mTitle.Id = id + ".title";
        EnDescrition = Add(new UiText
        {
            Id = id + ".description.en",
            FontSize = UiPalette.BodySize,
            Color = UiPalette.TextMuted,
            HorizontalAlignment = UiTextAlign.Center,
            Wrap = true,
            AutoShrink = true,
        }.At(0.5f, 0f, new Vector2(0f, 170f), new Vector2(1140f, 70f)));
        // Shares its place with the English text, as OpenWindow activates at most one of the two.
        FaDescrition = Add(new UiText
        {
            Id = id + ".description.fa",
            FontSize = UiPalette.BodySize,
            Color = UiPalette.TextMuted,
            HorizontalAlignment = UiTextAlign.Center,
            Wrap = true,
            AutoShrink = true,
        }.At(0.5f, 0f, new Vector2(0f, 170f), new Vector2(1140f, 70f)));
        mGridGroup = Add(new UiGridLayout
        {
            Id = id + ".grid",
            ColumnCount = Columns,
            CellSize = CellSize,
            Spacing = CellSpacing,
            ChildAlignment = UiAlignment.Top,
            MirrorInRightToLeft = true,
        });
        // At the first size these insets leave 800 - 240 - 200 = 360 of height for one 320 row,
        // and 1300 - 120 = 1180 of width for three columns that take 1100.
        mGridGroup.Stretch(60f, 240f, 60f, 200f);
        mRewardCards.Add(mGridGroup.Add(new UIRewardCard()));
        ClaimButtom = Add(MenuStyle.Button(id + ".claim", UiPalette.Confirm, "CLAIM", "دریافت", new Vector2(440f, 130f))
            .At(0.5f, 1f, new Vector2(0f, -110f), new Vector2(440f, 130f)));
        ClaimButtom.Pressed = Claim_OnClick;
    }

    public MenuButton ClaimButtom { get; }

    public UiText EnDescrition { get; }

    public UiText FaDescrition { get; }

    public bool isClaimed { get; private set; }

    public RewardsBag? Rewards => mRewards;

    public IReadOnlyList<UIRewardCard> RewardCards => mRewardCards;

    /// <summary>The frame's configured size, which one row fills.</summary>
    public Vector2 ConfiguredSize => mFirstSizeDelta;

    /// <summary>Rewards of the bag paid so far.</summary>
    public int Claimed => mNextClaim;

    /// <summary>Runs once the window has closed after a claim.</summary>
    public Action? OnClaimFinished { get; set; }

    /// <summary>The frame's height for a bag: a row more per three rewards, none less for an empty bag.</summary>
    public static float HeightFor(int rewards)
    {
        // Rounds up: 3 rewards give 5 / 3 = 1 row and a height of 800, 4 give 6 / 3 = 2 rows and
        // 800 + 356 = 1156. An empty bag gives 0 rows, and Max keeps it at 800.
        var rows = (rewards + Columns - 1) / Columns;
        return FirstSize.Y + ((CellSize.Y + CellSpacing.Y) * Math.Max(0, rows - 1));
    }

    /// <summary>Opens with the bag; the routines run on <paramref name="owner"/> (the menu), so they go with it.</summary>
    public void OpenWindow(RewardsBag reward, Action? claimAction, Component owner, string? EnText = null, string? FaText = null)
    {
        ArgumentNullException.ThrowIfNull(reward);
        ArgumentNullException.ThrowIfNull(owner);
        // Must come before mRoutineOwner is replaced, since the old routine has to be stopped on
        // the component that started it.
        StopRoutine();
        foreach (var card in mRewardCards)
        {
            card.ShowAndSetData(false, null);
        }

        OpenWindow();
        ClaimButtom.Active = false;
        // Opening and Claiming read mRewards without a null check, so it is set before either can
        // start.
        mRewards = reward;
        mClaimAction = claimAction;
        isClaimed = false;
        mClaiming = false;
        mNextClaim = 0;
        var persian = GameServices.IsPersian;
        EnDescrition.Text = EnText ?? string.Empty;
        FaDescrition.Text = FaText ?? string.Empty;
        EnDescrition.Active = !persian && !string.IsNullOrEmpty(EnText);
        FaDescrition.Active = persian && !string.IsNullOrEmpty(FaText);
        Size = new Vector2(mFirstSizeDelta.X, HeightFor(reward.Rewards.Count));
        mRoutineOwner = owner;
        mRoutine = owner.StartRoutine(Opening());
        OnOpened();
    }

    /// <summary>Pays the bag once; a second press does nothing.</summary>
    public void Claim_OnClick()
    {
        // Also covers a call before any bag was opened, and an owner already destroyed, on which
        // no routine should start.
        if (isClaimed || mRewards is null || mRoutineOwner is null || mRoutineOwner.IsDestroyed)
        {
            return;
        }

        // Both flags are set before the action runs: a press made during it returns at the check
        // above, and a TearDown made during it still pays the bag.
        isClaimed = true;
        mClaiming = true;
        mClaimAction?.Invoke();
        ClaimButtom.Active = false;
        // Ends a reveal that is still going if the claim is called before the button appears.
        StopRoutine();
        mRoutine = mRoutineOwner.StartRoutine(Claiming());
    }

    /// <summary>The menu is going: whatever the claim has not paid yet is paid now, without flying.</summary>
    public void TearDown()
    {
        StopRoutine();
        // A bag that was never claimed is not paid here. With 4 rewards and two already paid,
        // mNextClaim is 2, so the loop pays indexes 2 and 3 and the game is saved once after them.
        // OnClaimFinished is not run on this path.
        if (mClaiming && mRewards is not null)
        {
            var rewards = mRewards.Rewards;
            while (mNextClaim < rewards.Count)
            {
                rewards[mNextClaim++].Claim(Vector3.Zero, withDrop: false);
            }

            mClaiming = false;
            GameManager.Instance?.SaveGame();
        }

        CloseWindow();
    }

    /// <summary>
    /// Called at the end of OpenWindow, when the bag, texts and size are set but the cards are
    /// still being revealed.
    /// </summary>
    protected virtual void OnOpened()
    {
    }

    private IEnumerator Opening()
    {
        var rewards = mRewards!.Rewards;
        for (var i = 0; i < rewards.Count; i++)
        {
            yield return Wait.RealSeconds(RevealSpacing);
            // The constructor makes one card, so a first bag of 4 adds three more, one per step.
            while (mRewardCards.Count <= i)
            {
                mRewardCards.Add(mGridGroup.Add(new UIRewardCard()));
            }

            mRewardCards[i].ShowAndSetData(true, rewards[i]);
        }

        // Leftover cards are already hidden, yet each still takes a RevealSpacing: a bag of 2 in a
        // window holding 5 cards shows the button after 5 x 0.1 = 0.5 seconds.
        for (var i = rewards.Count; i < mRewardCards.Count; i++)
        {
            yield return Wait.RealSeconds(RevealSpacing);
            mRewardCards[i].ShowAndSetData(false, null);
        }

        ClaimButtom.Active = true;
        mRoutine = null;
    }

    private IEnumerator Claiming()
    {
        var rewards = mRewards!.Rewards;
        while (mNextClaim < rewards.Count)
        {
            var index = mNextClaim++;
            // A claim made during the reveal can reach a reward that has no card yet; it then
            // starts from zero.
            var from = index < mRewardCards.Count ? MenuStyle.ScreenPointOf(mRewardCards[index]) : Vector3.Zero;
            rewards[index].Claim(from, withDrop: true);
            // No wait follows the last reward, so 3 rewards take two ClaimSpacing waits and then
            // CloseDelay, 2.2 seconds in all.
            if (mNextClaim < rewards.Count)
            {
                yield return Wait.Seconds(ClaimSpacing);
            }
        }

        mClaiming = false;
        yield return Wait.Seconds(CloseDelay);
        // Cleared before the callback, which may reopen the window: clearing it later would lose
        // the handle of the new Opening.
        mRoutine = null;
        CloseWindow();
        // Taken and cleared before the call, so it runs for one claim only and a callback that
        // sets a new one does not have it wiped.
        var finished = OnClaimFinished;
        OnClaimFinished = null;
        finished?.Invoke();
    }

    private void StopRoutine()
    {
        if (mRoutine is not null && mRoutineOwner is { IsDestroyed: false })
        {
            mRoutineOwner.StopRoutine(mRoutine);
        }

        mRoutine = null;
    }
}

/// <summary>The level-up variant: the level reached in its title and the level-up sound whenever it shows.</summary>
public sealed class UILevelUpWindow : UIRewardWindow
{
    public UILevelUpWindow()
        : base("levelup.window", "LEVEL UP!", "ارتقا سطح!")
    {
        // Placed around the window's top edge, with LevelText at nearly the same spot so that the
        // number sits on the star.
        Add(MenuStyle.Icon(UiIcons.Star, UiPalette.StarColor, 150f).At(0.5f, 0f, new Vector2(0f, -20f), new Vector2(150f, 150f)));
        LevelText = Add(new UiText
        {
            Id = "levelup.window.level",
            FontSize = 56f,
            Bold = true,
            Color = UiPalette.AccentText,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        }.At(0.5f, 0f, new Vector2(0f, -14f), new Vector2(150f, 80f)));
    }

    public UiText LevelText { get; }

    /// <summary>Times the level-up sound was played.</summary>
    public int SoundsPlayed { get; private set; }

    public int ShownLevel { get; private set; }

    public void OpenWindow(PendingLevelUp levelUp, Action? claimAction, Component owner)
    {
        ArgumentNullException.ThrowIfNull(levelUp);
        ShownLevel = levelUp.Level;
        LevelText.Text = levelUp.Level.ToString(CultureInfo.InvariantCulture);
        var level = levelUp.Level.ToString(CultureInfo.InvariantCulture);
        // Both languages are passed and the base window shows the one in use. A single reward
        // needs one row, so the window keeps its first size.
        OpenWindow(new RewardsBag([levelUp.Reward]), claimAction, owner, "You reached level " + level, "شما به سطح " + level + " رسیدید");
    }

    /// <summary>
    /// Reached through the base OpenWindow, so the sound plays once per opening, at the start of
    /// the reveal and not at the claim.
    /// </summary>
    protected override void OnOpened()
    {
        SoundsPlayed++;
        SoundManager.PlayLevelUp();
    }
}
