/*
 * Draws the battle's perk bar and turns a press on one of its buttons into paying for and firing a
 * perk. The bar makes its buttons once, hands them their slots, and after Bind hears the perk and
 * slot events; any of these makes all buttons run Refresh, which rereads slot and perk. Between
 * events the bar's Tick only moves the countdown of active perks through UpdateTime. A press runs
 * PerkButton_OnClick, which acts on the perk, the energy and the game state but writes to none of
 * the button's widgets. Bind and Unbind must be paired, because the events are static and hold on
 * to the bar.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// One button of the battle's perk bar, bound to one perk slot. For an open slot holding a perk it
/// shows the icon, the charges (when it has some and is not active) or the energy price (when it
/// has none and is not active), and while the perk is active a cover with the time left; a locked
/// slot shows the lock cover, an empty one says so.
/// </summary>
public sealed class GUIPerkButton : MenuButton
{
    public const string UnavailableEn = "Unavailable";
    public const string UnavailableFa = "در دسترس نیست";

    /// <summary>
    /// Reused for the countdown text, which is copied here and handed to TimeText as a span.
    /// </summary>
    private readonly char[] mDigits = new char[16];
    /// <summary>
    /// The mShown fields remember what the texts were last written from. -1 means nothing usable is
    /// written yet, so the next comparison with a real value differs and writes.
    /// </summary>
    private int mShownSeconds = -1;
    private int mShownCharges = -1;
    private int mShownEnergy = -1;
    private Perk? mShownPerk;
    private bool mShownPersian;

    public GUIPerkButton(int index)
    {
        // Set before the children are built, because their ids are made from it, such as
        // "hud.perks.slot.0.name".
        Id = "hud.perks.slot." + index.ToString(CultureInfo.InvariantCulture);
        Color = new UiColor(8, 12, 24, 200);
        CornerRadius = 30f;
        OutlineColor = new UiColor(255, 255, 255, 55);
        OutlineWidth = 3f;
        Size = new Vector2(200f, 150f);
        MirrorInRightToLeft = true;

        // The children do not take touches themselves, so a finger on the icon still presses the
        // button.
        Disc = Add(new UiImage { Name = "Disc", CornerRadius = 40f, RaycastTarget = false });
        Disc.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(80f, 80f));
        Disc.Pivot = new Vector2(0.5f, 0f);
        PerkIcon = Disc.Add(new UiImage { Name = "Icon", Color = UiPalette.Text, RaycastTarget = false });
        PerkIcon.Stretch(16f, 16f, 16f, 16f);

        NameText = Add(new UiText
        {
            Id = Id + ".name",
            FontSize = 26f,
            MinFontSize = 16f,
            Bold = true,
            AutoShrink = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
        });
        NameText.AnchorMin = new Vector2(0f, 1f);
        NameText.AnchorMax = Vector2.One;
        NameText.Pivot = new Vector2(0.5f, 1f);
        NameText.AnchoredPosition = new Vector2(0f, -8f);
        NameText.Size = new Vector2(-16f, 44f);

        PriceLayout = Add(new UiPanel
        {
            Name = "Price",
            Color = new UiColor(16, 22, 38, 240),
            CornerRadius = 20f,
            OutlineColor = UiPalette.EnergyColor,
            OutlineWidth = 2f,
            RaycastTarget = false,
        });
        // Price and charges sit in the same corner; Refresh never shows both at once.
        PriceLayout.Place(new Vector2(1f, 0f), new Vector2(-6f, 6f), new Vector2(78f, 40f));
        PriceLayout.Pivot = new Vector2(1f, 0f);
        PriceLayout.Add(MenuStyle.Icon(UiIcons.Energy, UiPalette.EnergyColor, 30f).At(0f, 0.5f, new Vector2(20f, 0f), new Vector2(30f, 30f)));
        EnergyText = PriceLayout.Add(new UiText
        {
            Id = Id + ".energy",
            FontSize = 28f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        // The left inset of 34 keeps the number clear of the energy icon.
        EnergyText.Stretch(34f, 0f, 4f, 0f);

        ChargeLayout = Add(new UiPanel
        {
            Name = "Charges",
            Color = new UiColor(16, 22, 38, 240),
            CornerRadius = 20f,
            OutlineColor = UiPalette.Accent,
            OutlineWidth = 2f,
            RaycastTarget = false,
        });
        ChargeLayout.Place(new Vector2(1f, 0f), new Vector2(-6f, 6f), new Vector2(64f, 40f));
        ChargeLayout.Pivot = new Vector2(1f, 0f);
        ChargeText = ChargeLayout.Add(new UiText
        {
            Id = Id + ".charges",
            FontSize = 28f,
            Bold = true,
            Color = UiPalette.Accent,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        ChargeText.Stretch();

        ActiveCover = Add(new UiPanel { Name = "Active", Color = new UiColor(0, 0, 0, 170), CornerRadius = 30f, RaycastTarget = false });
        ActiveCover.Stretch();
        TimeText = ActiveCover.Add(new UiText
        {
            Id = Id + ".time",
            FontSize = 56f,
            Bold = true,
            Color = UiPalette.Accent,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        TimeText.Stretch();

        LockCover = Add(new UiPanel { Name = "Lock", Color = new UiColor(0, 0, 0, 150), CornerRadius = 30f, RaycastTarget = false });
        LockCover.Stretch();
        LockCover.Add(MenuStyle.Icon(UiIcons.Lock, UiPalette.TextMuted, 64f).At(0.5f, 0.5f, Vector2.Zero, new Vector2(64f, 64f)));

        EmptyText = Add(MenuStyle.Label(GUIPerkWindow.EmptyEn, GUIPerkWindow.EmptyFa, UiPalette.BodySize, bold: true, UiPalette.TextMuted));
        EmptyText.Id = Id + ".empty";
        EmptyText.Stretch(12f, 0f, 12f, 0f);

        Pressed = PerkButton_OnClick;
        // Runs last because it writes to the widgets built above. No slot is set yet, so the
        // button starts out locked.
        Refresh();
    }

    public PerkSlot? Slot { get; private set; }

    public UiImage Disc { get; }

    public UiImage PerkIcon { get; }

    public UiText NameText { get; }

    public UiPanel PriceLayout { get; }

    public UiText EnergyText { get; }

    public UiPanel ChargeLayout { get; }

    public UiText ChargeText { get; }

    /// <summary>Covers the button while its perk is active, with the time left.</summary>
    public UiPanel ActiveCover { get; }

    public UiText TimeText { get; }

    public UiPanel LockCover { get; }

    public LanguageText EmptyText { get; }

    /// <summary>
    /// Null in three cases: no slot, a locked slot, or an open slot without a perk. Callers that
    /// must tell these apart have to look at Slot, as Refresh does.
    /// </summary>
    public Perk? Perk => Slot is { IsLocked: false } slot ? slot.PerkInSlot : null;

    /// <summary>
    /// Null is allowed and is drawn as a locked slot.
    /// </summary>
    public void SetSlot(PerkSlot? slot)
    {
        Slot = slot;
        Refresh();
    }

    /// <summary>
    /// Brings the whole button in line with its slot and perk. It can be called at any time and as
    /// often as wanted: visibility is set on each call, while texts are rewritten only when their
    /// value has changed.
    /// </summary>
    public void Refresh()
    {
        var slot = Slot;
        var locked = slot == null || slot.IsLocked;
        var perk = Perk;
        LockCover.Active = locked;
        EmptyText.Active = !locked && perk == null;
        Disc.Active = perk != null;
        NameText.Active = perk != null;
        if (perk == null)
        {
            PriceLayout.Active = false;
            ChargeLayout.Active = false;
            ActiveCover.Active = false;
            // Forgetting the perk makes the next one write its icon, name and numbers again, even
            // if the same perk comes back.
            mShownPerk = null;
            return;
        }

        var persian = GameServices.IsPersian;
        // The language counts too, because the name and its reading direction depend on it.
        if (!ReferenceEquals(perk, mShownPerk) || persian != mShownPersian)
        {
            mShownPerk = perk;
            mShownPersian = persian;
            PerkIcon.Icon = perk.PerkSprite;
            Disc.Color = perk.PerkColor.WithAlpha(200);
            NameText.Text = perk.DisplayName;
            NameText.Direction = persian ? UiTextDirection.RightToLeft : UiTextDirection.LeftToRight;
            // Forces both numbers to be written again below for the new perk or language.
            mShownCharges = -1;
            mShownEnergy = -1;
        }

        var active = perk.IsActive;
        var charges = perk.ChargeCount;
        ActiveCover.Active = active;
        // The two conditions exclude each other, and an active perk hides both. With 2 charges an
        // idle perk shows "x2"; with 0 it shows its energy price.
        ChargeLayout.Active = !active && charges > 0;
        PriceLayout.Active = !active && charges <= 0;
        if (charges != mShownCharges)
        {
            mShownCharges = charges;
            ChargeText.Text = "x" + charges.ToString(CultureInfo.InvariantCulture);
        }

        // The price is asked for on each refresh, so a changed price appears at the next one, even
        // while its panel is hidden.
        var energy = perk.GetEnergy();
        if (energy != mShownEnergy)
        {
            mShownEnergy = energy;
            EnergyText.Text = energy.ToString(CultureInfo.InvariantCulture);
        }

        if (active)
        {
            // Written at once, so the cover does not appear with the time of an earlier activation
            // until the next Tick.
            UpdateTime(perk);
        }
        else
        {
            // Without this, a new activation that starts on the same whole second as the last one
            // shown would skip its first write.
            mShownSeconds = -1;
        }
    }

    /// <summary>The time left, written only when its whole seconds change.</summary>
    public void UpdateTime(Perk perk)
    {
        ArgumentNullException.ThrowIfNull(perk);
        var remaining = perk.RemainingTime;
        // The cast drops the fraction: 4.9 and 4.1 both give 4 and cause one write, and 3.9 causes
        // the next. The text itself is made from the unrounded time at the moment of the change.
        var seconds = (int)remaining;
        if (seconds == mShownSeconds)
        {
            return;
        }

        mShownSeconds = seconds;
        var text = MathHelper.GetTimeStringWithoutTicks(remaining);
        text.AsSpan().CopyTo(mDigits);
        TimeText.SetText(mDigits.AsSpan(0, Math.Min(text.Length, mDigits.Length)));
    }

    /// <summary>
    /// A locked or empty slot says it is unavailable; an active perk does nothing. Otherwise a perk
    /// without a charge buys one with energy first, fires when it has one, and the battle plays on
    /// (also when the energy fell short).
    /// </summary>
    public void PerkButton_OnClick()
    {
        var perk = Perk;
        if (perk == null)
        {
            // This return and the one for an active perk leave the game state alone, so such a
            // press does not resume the battle.
            Alert.Show(UnavailableEn, UnavailableFa, AlertType.Alert);
            return;
        }

        if (perk.IsActive)
        {
            return;
        }

        // Refused before anything is paid: the perk has told the player why.
        if (perk.RefusesUse())
        {
            GamePlayManager.Instance?.ChangeGameState(GameState.Play);
            return;
        }

        // The order of the two conditions matters: UseEnergy spends, so it may only run when no
        // charge is left. A perk that still has a charge costs no energy here.
        if (perk.ChargeCount <= 0 && MenuLinks.Energy.UseEnergy(perk.GetEnergy()))
        {
            perk.Charge(1, IsUsed: true);
        }

        // Asked again instead of using an else, so that a charge bought just above fires in the
        // same press. If the payment failed, the count is still 0 and the perk is not used.
        if (perk.ChargeCount > 0)
        {
            perk.Use();
        }

        GamePlayManager.Instance?.ChangeGameState(GameState.Play);
    }
}

/// <summary>
/// The perk bar of the battle: button i bound to slot i, refreshed whenever a perk is fired, ends
/// or is charged, and counting down the active ones every frame.
/// </summary>
public sealed class GUIPerkManager : Widget
{
    private readonly List<GUIPerkButton> mButtons = [];
    /// <summary>
    /// True while the handlers are attached; it makes repeated Bind or Unbind calls harmless.
    /// </summary>
    private bool mBound;

    public GUIPerkManager()
    {
        Name = "PerkBar";
        var row = Add(new UiHorizontalLayout
        {
            Name = "Slots",
            Spacing = 22f,
            ChildAlignment = UiAlignment.Center,
            MirrorInRightToLeft = true,
        });
        row.Stretch();
        // Read once, here. Without a slot manager the list is empty and the bar shows only locked
        // buttons.
        var slots = PerkSlotManager.Instance?.Slots ?? [];
        // At least SlotCount buttons are made, and more if there are more slots. With 2 slots and
        // a SlotCount of 3, the third button gets null and shows the lock.
        var count = Math.Max(GUIPerkWindow.SlotCount, slots.Length);
        for (var i = 0; i < count; i++)
        {
            var button = row.Add(new GUIPerkButton(i));
            button.SetSlot(i < slots.Length ? slots[i] : null);
            mButtons.Add(button);
        }
    }

    public IReadOnlyList<GUIPerkButton> Buttons => mButtons;

    protected override bool NeedsTick => true;

    /// <summary>
    /// A second call does nothing; otherwise the handlers would be attached twice, and a single
    /// Unbind would leave one set behind.
    /// </summary>
    public void Bind()
    {
        if (mBound)
        {
            return;
        }

        mBound = true;
        PerkManager.OnActivated += OnPerkChanged;
        PerkManager.OnDeActivated += OnPerkChanged;
        PerkManager.OnCharged += OnPerkChanged;
        PerkSlotManager.OnPerkSlotChanghed += OnSlotChanged;
        // Catches up on changes that happened while the bar was not listening.
        RefreshAll();
    }

    /// <summary>
    /// Releases the static events' hold on this bar. The buttons keep their last look until the
    /// next refresh.
    /// </summary>
    public void Unbind()
    {
        if (!mBound)
        {
            return;
        }

        mBound = false;
        PerkManager.OnActivated -= OnPerkChanged;
        PerkManager.OnDeActivated -= OnPerkChanged;
        PerkManager.OnCharged -= OnPerkChanged;
        PerkSlotManager.OnPerkSlotChanghed -= OnSlotChanged;
    }

    public void RefreshAll()
    {
        for (var i = 0; i < mButtons.Count; i++)
        {
            mButtons[i].Refresh();
        }
    }

    /// <summary>
    /// Only the time text moves here. The delta is not used, because UpdateTime reads the time left
    /// from the perk itself; the cover goes away in Refresh.
    /// </summary>
    protected override void Tick(float unscaledDeltaTime)
    {
        for (var i = 0; i < mButtons.Count; i++)
        {
            var perk = mButtons[i].Perk;
            if (perk != null && perk.IsActive)
            {
                mButtons[i].UpdateTime(perk);
            }
        }
    }

    /// <summary>
    /// Which perk changed does not matter: all buttons are refreshed, and those without a change
    /// write no text.
    /// </summary>
    private void OnPerkChanged(Perk perk) => RefreshAll();

    private void OnSlotChanged(PerkSlot slot) => RefreshAll();
}
