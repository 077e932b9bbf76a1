/*
 * Shows a row of perk slot buttons in the menu and keeps them in step with the game. The
 * constructor makes one button per slot, Init gives each its slot, subscribes to coin, slot and
 * level changes and places the starting badges, and Unbind drops the subscriptions. Each button
 * draws itself from its slot in Refresh. A press either asks to buy a locked slot with gems or
 * passes an open one to the callback given to the constructor.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// The menu's row of perk slots, shown from the level perks open at. A locked slot is bought for
/// gems; an open one opens the perk window for it. Built once; its bindings go with the menu.
/// </summary>
public sealed class MUIPerks : Widget
{
    public const string TitleEn = "PERKS";
    public const string TitleFa = "قابلیت ها";

    /// <summary>
    /// One button per slot, in the order of the manager's slots; Init pairs them by index.
    /// </summary>
    private readonly List<UIPerkSlot> mSlots = [];
    private bool mIsInit;
    /// <summary>
    /// Kept apart from mIsInit so that Unbind can be called at any time, even twice or before Init.
    /// </summary>
    private bool mBound;

    public MUIPerks(Action<PerkSlot> openWindow)
    {
        ArgumentNullException.ThrowIfNull(openWindow);
        Id = "menu.perks";
        Name = "Perks";
        MirrorInRightToLeft = true;
        var title = Add(MenuStyle.Label(TitleEn, TitleFa, UiPalette.SmallSize, bold: true, UiPalette.Accent));
        title.Id = "menu.perks.title";
        title.AnchorMin = Vector2.Zero;
        title.AnchorMax = new Vector2(1f, 0f);
        title.Pivot = new Vector2(0.5f, 0f);
        title.Size = new Vector2(0f, 48f);

        var row = Add(new UiHorizontalLayout
        {
            Name = "Slots",
            Spacing = 10f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        // Leaves 52 at the top: the title's 48 and a gap of 4.
        row.Stretch(0f, 52f, 0f, 0f);
        // The number of buttons is fixed here, so the slot manager must exist by now; without it
        // the row stays empty for good.
        var slots = PerkSlotManager.Instance?.Slots ?? [];
        for (var i = 0; i < slots.Length; i++)
        {
            var button = row.Add(new UIPerkSlot(i, openWindow));
            mSlots.Add(button);
        }
    }

    public IReadOnlyList<UIPerkSlot> SlotButtons => mSlots;

    public bool IsInit => mIsInit;

    /// <summary>
    /// Gives each button its slot (once), binds the refreshes and puts the badges up: unlock on a
    /// random open slot while more perks are owned than slots are open, ready-to-unlock on another
    /// random draw when a perk can be bought now.
    /// </summary>
    public void Init()
    {
        // Evaluated on every call, so a later Init also picks up a change in whether perks are
        // open.
        Active = !PerkManager.IsLock;
        if (mIsInit)
        {
            RefreshAll();
            return;
        }

        mIsInit = true;
        var slots = PerkSlotManager.Instance?.Slots ?? [];
        // The slots are read again here, so the loop stops at the shorter of the two lists. A
        // button left without a slot draws as locked and ignores presses.
        for (var i = 0; i < mSlots.Count && i < slots.Length; i++)
        {
            // Has to come before the badges below, because SetData hides the button's badge.
            mSlots[i].SetData(slots[i]);
        }

        Bind();
        var owned = 0;
        var canBuy = false;
        foreach (var perk in PerkManager.Perks)
        {
            if (!perk.IsLocked)
            {
                owned++;
            }

            canBuy |= perk.CheckForBuy();
        }

        var open = 0;
        foreach (var slot in slots)
        {
            open += slot.IsLocked ? 0 : 1;
        }

        if (mSlots.Count == 0)
        {
            return;
        }

        // With no open slot the badge goes on the first one.
        if (open < owned)
        {
            // With 3 perks owned and 2 slots open, the draw is Range(0, 2). It goes by count, so
            // it relies on the open slots standing first in the row.
            mSlots[open == 0 ? 0 : GameRandom.Range(0, open)].Badge.Show(NotificationType.Unlock);
        }

        if (canBuy)
        {
            // Drawn separately from the one above, so both may land on the same button.
            mSlots[open == 0 ? 0 : GameRandom.Range(0, open)].Badge.Show(NotificationType.ReadyToUnlock);
        }
    }

    /// <summary>
    /// The events are static and would keep this widget alive and refreshing after the menu is
    /// gone, so the menu's owner has to call this. Init does not bind again afterwards, as its
    /// later calls return before Bind.
    /// </summary>
    public void Unbind()
    {
        if (!mBound)
        {
            return;
        }

        mBound = false;
        Player.OnCoinChanged -= OnCoinChanged;
        PerkSlotManager.OnPerkSlotChanghed -= OnPerkSlotChanghed;
        LevelUpManager.OnLevelUp -= OnLevelUp;
    }

    public void RefreshAll()
    {
        foreach (var slot in mSlots)
        {
            slot.Refresh();
        }
    }

    private void Bind()
    {
        if (mBound)
        {
            return;
        }

        mBound = true;
        Player.OnCoinChanged += OnCoinChanged;
        PerkSlotManager.OnPerkSlotChanghed += OnPerkSlotChanghed;
        LevelUpManager.OnLevelUp += OnLevelUp;
    }

    private void OnCoinChanged(Currency prevCredit, Currency newCredit) => RefreshAll();

    /// <summary>
    /// Refreshes the whole row whichever slot is reported.
    /// </summary>
    private void OnPerkSlotChanghed(PerkSlot slot) => RefreshAll();

    /// <summary>
    /// A level up can open the perks, so only the row's visibility is checked again.
    /// </summary>
    private void OnLevelUp(Reward reward) => Active = !PerkManager.IsLock;
}

/// <summary>One slot of the menu's row: its perk's icon, or the lock with the gem price, and a badge.</summary>
public sealed class UIPerkSlot : MenuButton
{
    /// <summary>
    /// The cost goes between the two halves, which carry their own spaces: 50 gives "Do you want to
    /// buy this slot for 50 Gems ?".
    /// </summary>
    public const string QuestionEn = "Do you want to buy this slot for ";
    public const string QuestionEnEnd = " Gems ?";
    public const string QuestionFa = "مي خواهید جایگاه را به قیمت ";
    public const string QuestionFaEnd = " الماس بخرید؟";

    private readonly Action<PerkSlot> mOpenWindow;
    private PerkSlot? mSlot;

    public UIPerkSlot(int index, Action<PerkSlot> openWindow)
    {
        mOpenWindow = openWindow;
        Id = "menu.perks.slot." + index.ToString(CultureInfo.InvariantCulture);
        Color = UiPalette.PanelRaised;
        CornerRadius = 26f;
        OutlineColor = UiPalette.PanelEdge;
        OutlineWidth = 3f;
        Size = new Vector2(108f, 108f);

        Disc = Add(new UiImage { Name = "Disc", CornerRadius = 40f, RaycastTarget = false });
        Disc.Stretch(16f, 16f, 16f, 16f);
        PerkIcon = Disc.Add(new UiImage { Name = "Icon", Color = UiPalette.Text, RaycastTarget = false });
        PerkIcon.Stretch(14f, 14f, 14f, 14f);

        Plus = Add(new UiText("+") { Name = "Plus", FontSize = 64f, Bold = true, Color = UiPalette.TextMuted, HorizontalAlignment = UiTextAlign.Center });
        Plus.Stretch();

        LockLayout = Add(new UiPanel { Name = "Lock", Color = new UiColor(0, 0, 0, 120), CornerRadius = 26f, RaycastTarget = false });
        LockLayout.Stretch();
        LockLayout.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.TextMuted, 44f).At(0.5f, 0f, new Vector2(0f, 34f), new Vector2(44f, 44f)));
        var price = LockLayout.Add(new UiHorizontalLayout { Name = "Price", Spacing = 4f, ChildAlignment = UiAlignment.Center });
        price.Place(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(104f, 36f));
        price.Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 28f));
        SlotCost = price.Add(new UiText
        {
            Id = Id + ".cost",
            FontSize = 28f,
            Bold = true,
            Color = UiPalette.Text,
            Direction = UiTextDirection.LeftToRight,
            FitContentWidth = true,
            Size = new Vector2(0f, 36f),
        });

        UpgradAvailable = Add(new UINotification(Id + ".badge") { MirrorInRightToLeft = true });
        UpgradAvailable.Place(new Vector2(1f, 0f), new Vector2(-8f, 8f), new Vector2(44f, 44f));
        UpgradAvailable.Pivot = new Vector2(0.5f);
        Pressed = Press_OnClick;
    }

    public PerkSlot? Slot => mSlot;

    public UiImage Disc { get; }

    public UiImage PerkIcon { get; }

    public UiText Plus { get; }

    public UiPanel LockLayout { get; }

    public UiText SlotCost { get; }

    public UINotification UpgradAvailable { get; }

    public UINotification Badge => UpgradAvailable;

    /// <summary>
    /// Hides the old badge before refreshing, since Refresh may show an upgrade badge that must
    /// survive.
    /// </summary>
    public void SetData(PerkSlot slot)
    {
        mSlot = slot;
        UpgradAvailable.DontShow();
        Refresh();
    }

    /// <summary>Never hides the badge: only a press does.</summary>
    public void Refresh()
    {
        // Without a slot the button draws as locked at a cost of 0, with neither disc nor plus.
        // The plus marks a slot that is open but empty.
        var slot = mSlot;
        var perk = slot?.PerkInSlot;
        Disc.Active = perk != null;
        Plus.Active = slot != null && perk == null && !slot.IsLocked;
        LockLayout.Active = slot?.IsLocked ?? true;
        SlotCost.Text = (slot?.Cost ?? 0).ToString(CultureInfo.InvariantCulture);
        if (perk != null)
        {
            PerkIcon.Icon = perk.PerkSprite;
            Disc.Color = perk.PerkColor.WithAlpha(210);
            if (perk.CheckForUpgrade())
            {
                UpgradAvailable.Show(NotificationType.Upgrade);
            }
        }
    }

    public void Press_OnClick()
    {
        // Hidden whatever the press leads to. If the perk can still be upgraded, the next Refresh
        // shows it again.
        UpgradAvailable.DontShow();
        if (mSlot == null)
        {
            return;
        }

        if (mSlot.IsLocked)
        {
            CheckForPurchase();
        }
        else
        {
            mOpenWindow(mSlot);
        }
    }

    private void CheckForPurchase()
    {
        // Press_OnClick has already ruled out null. The local copy ties the question to this slot
        // until it is answered.
        var slot = mSlot!;
        var cost = slot.Cost;
        // Turns the player away before asking. Nothing is paid here; BuySlot charges only after
        // the OK, when the balance may have changed.
        if (!Player.Gems.Covers(Currency.GemSack(cost)))
        {
            Alert.Show("Not Enough Gem", "الماس شما کافی نیست", AlertType.Dialog);
            return;
        }

        var text = cost.ToString(CultureInfo.InvariantCulture);
        DialogBox.Show(DialogType.Question, QuestionEn + text + QuestionEnEnd, QuestionFa + text + QuestionFaEnd, () => BuySlot(slot));
    }

    // Two questions may be open for the same slot: the second OK finds it open and pays nothing.
    private void BuySlot(PerkSlot slot)
    {
        // The lock is tested first, so Pay is not reached for a slot that is already open. If Pay
        // fails, the slot stays locked.
        if (slot.IsLocked && Player.Pay(CurrencyType.Gem, slot.Cost))
        {
            slot.UnlockPerkSlot();
            BattleLinks.Analytics.SetDesignEvent("Buy A Slot", string.Empty);
        }

        Refresh();
    }
}
