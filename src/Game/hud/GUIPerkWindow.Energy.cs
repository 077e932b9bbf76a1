/*
 * Builds the energy area of the perk window and keeps it in step with EnergyManager.Instance.
 * BuildEnergyArea runs from the window's constructor and must come first, because the methods that
 * show energy write to the widgets it makes. Entering a canvas subscribes to the energy events and
 * leaving it unsubscribes; a change leads to UpdateEnergy, while a low event starts a short
 * warning. TickEnergy, called from the window's Tick, moves the refill timer and ends that
 * warning.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

// The perk window's energy area: the energy the perks spend, the time to the next point, the
// refill button priced for the missing energy and the short no-energy answer.
public sealed partial class GUIPerkWindow
{
    public const float LowEnergySeconds = 1f;
    public const string NotEnoughEn = "NOT ENOUGH ENERGY";
    public const string NotEnoughFa = "انرژي شما کم است";
    public const string NoEnergyEn = "NO ENERGY";
    public const string NoEnergyFa = "بدون انرژی";
    public const string BeatFlag = "Beat";

    /// <summary>
    /// The largest growth of the pulsing refill button: 0.1 takes it from scale 1 to 1.1.
    /// </summary>
    private const float BeatScale = 0.1f;

    /// <summary>
    /// The mShown fields hold the values last written, so the texts are rebuilt only on a change.
    /// -1 matches no seconds count, which makes the first ShowNextEnergyTime lay out the area even
    /// when no refill runs.
    /// </summary>
    private int mShownEnergy = -1;
    private int mShownMissing = -1;
    private int mShownSeconds = -1;
    /// <summary>
    /// Seconds the warning still has to run; it counts down only while mNoEnergy is set.
    /// </summary>
    private float mLowEnergyLeft;
    private float mBeatTime;
    private bool mNoEnergy;
    /// <summary>
    /// True while subscribed to the energy events, so that they are attached once and detached
    /// once.
    /// </summary>
    private bool mEnergyBound;

    /// <summary>Behind the bolt: 0.118 × current ÷ maximum + 0.3 of it is filled.</summary>
    public UiImage EnergySlider { get; private set; } = null!;

    public UiText EnergyCount { get; private set; } = null!;

    /// <summary>Shown while there is energy; <see cref="NoEnergyObject"/> otherwise.</summary>
    public Widget CountObject { get; private set; } = null!;

    public Widget NoEnergyObject { get; private set; } = null!;

    /// <summary>Shown for a second when a perk could not be paid.</summary>
    public Widget NotEnoughEnergy { get; private set; } = null!;

    /// <summary>Buys the missing energy; shown only below the maximum.</summary>
    public MenuButton RefilEnergy { get; private set; } = null!;

    public UiText RefilGem { get; private set; } = null!;

    public UiText NextEnergyTimer { get; private set; } = null!;

    /// <summary>The refill button's animator flag "Beat": it pulses while set.</summary>
    public bool Beat { get; private set; }

    /// <summary>True while the window shows that the energy ran out.</summary>
    public bool ShowsNoEnergy => mNoEnergy;

    /// <summary>The energy, the refill button and its price, as they stand.</summary>
    public void UpdateEnergy()
    {
        var energy = EnergyManager.Instance;
        var current = energy.CurrentEnergy;
        var max = energy.MaxEnergy;
        // Empty gives 0.3, 5 of 10 gives 0.359 and full gives 0.418. The float factor comes first,
        // so the division is not an integer one, and a maximum of 0 or less skips it.
        EnergySlider.FillAmount = max <= 0 ? 0.3f : (0.118f * current / max) + 0.3f;
        if (current != mShownEnergy)
        {
            mShownEnergy = current;
            EnergyCount.Text = current.ToString(CultureInfo.InvariantCulture);
        }

        // Exactly one of the two is visible; they share the same place.
        CountObject.Active = current > 0;
        NoEnergyObject.Active = current <= 0;

        // Zero or negative when the energy is at or above the maximum, which hides the refill
        // button.
        var missing = max - current;
        RefilEnergy.Active = missing > 0;
        // The price is asked for only when the missing amount changes. With 7 of 10 it is the cost
        // of 3. While the button is hidden the old text stays, and it still belongs to
        // mShownMissing.
        if (missing > 0 && missing != mShownMissing)
        {
            mShownMissing = missing;
            RefilGem.Text = energy.EnergyCost(missing).GemAmount.ToString(CultureInfo.InvariantCulture);
        }

        ShowNextEnergyTime(energy.RemainingTime);
    }

    /// <summary>
    /// Does not redraw anything itself; the display follows OnEnergyChanged.
    /// </summary>
    public void Refill_OnClick() => EnergyManager.Instance.ReFill();

    /// <summary>
    /// Ties the static event subscriptions to being on a canvas, so a removed window is not kept
    /// alive or updated by them. A move straight from one canvas to another matches neither branch
    /// and keeps the subscription.
    /// </summary>
    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        if (Canvas is not null && !mEnergyBound)
        {
            mEnergyBound = true;
            EnergyManager.OnEnergyChanged += OnEnergyChanged;
            EnergyManager.OnEnergyLow += OnEnergyLow;
            // Energy may have changed while the window was not listening.
            UpdateEnergy();
        }
        else if (Canvas is null && mEnergyBound)
        {
            mEnergyBound = false;
            EnergyManager.OnEnergyChanged -= OnEnergyChanged;
            EnergyManager.OnEnergyLow -= OnEnergyLow;
        }
    }

    /// <summary>
    /// The arguments are not used; UpdateEnergy reads the current values from the manager.
    /// </summary>
    private void OnEnergyChanged(int LastEnrgy, int CurrentEnergy) => UpdateEnergy();

    // A perk could not be paid: the refill button beats and the window says so for a second.
    private void OnEnergyLow()
    {
        // Another failed payment during the warning neither extends it nor restarts the beat.
        if (mNoEnergy)
        {
            return;
        }

        mNoEnergy = true;
        Beat = true;
        // The pulse starts at sine 0, which is scale 1, so the button does not jump.
        mBeatTime = 0f;
        NotEnoughEnergy.Active = true;
        mLowEnergyLeft = LowEnergySeconds;
        UpdateEnergy();
    }

    /// <summary>
    /// Called when the second is over and also by CloseWindow, so the window does not reopen with
    /// an old warning. It does no harm when no warning is running.
    /// </summary>
    private void StopLowEnergy()
    {
        mNoEnergy = false;
        Beat = false;
        mLowEnergyLeft = 0f;
        NotEnoughEnergy.Active = false;
        // The pulse can be stopped in the middle of a beat, so the scale has to be put back.
        RefilEnergy.Scale = 1f;
    }

    private void TickEnergy(float unscaledDeltaTime)
    {
        // The time left is read each frame, apart from the events and whether or not a warning is
        // running.
        ShowNextEnergyTime(EnergyManager.Instance.RemainingTime);
        if (!mNoEnergy)
        {
            return;
        }

        mBeatTime += unscaledDeltaTime;
        // The absolute sine only ever enlarges the button. At 9 radians per second a beat lasts π
        // ÷ 9, about 0.35 s, so nearly three fit into the one-second warning.
        RefilEnergy.Scale = 1f + (BeatScale * MathF.Abs(MathF.Sin(mBeatTime * 9f)));
        mLowEnergyLeft -= unscaledDeltaTime;
        if (mLowEnergyLeft <= 0f)
        {
            StopLowEnergy();
        }
    }

    // Built once a second, when the whole second changes; nothing is shown while no refill runs.
    private void ShowNextEnergyTime(float remaining)
    {
        // Rounded up, so 59.2 shows as 60 and 0.3 as 1; the timer disappears only when no time is
        // left. Zero and negative times both give 0.
        var seconds = remaining > 0f ? (int)MathF.Ceiling(remaining) : 0;
        // Also spares the layout calls below, since this runs every frame.
        if (seconds == mShownSeconds)
        {
            return;
        }

        mShownSeconds = seconds;
        NextEnergyTimer.Active = seconds > 0;

        // The count keeps the middle of the pill to itself while no timer stands below it.
        var height = seconds > 0 ? 48f : 76f;
        var offset = seconds > 0 ? -12f : 0f;
        // Both get the same place although one is hidden, so switching between the count and the
        // no-energy label does not shift the text.
        CountObject.Place(new Vector2(1f, 0.5f), new Vector2(-16f, offset), new Vector2(200f, height));
        NoEnergyObject.Place(new Vector2(1f, 0.5f), new Vector2(-16f, offset), new Vector2(200f, height));

        if (seconds > 0)
        {
            NextEnergyTimer.Text = MathHelper.GetTimeString(seconds);
        }
    }

    /// <summary>
    /// Makes the area's widgets in their state before any energy is known: timer, refill button,
    /// no-energy label and warning are hidden, and the count is visible. It fills the properties
    /// declared with null!, so nothing may use them earlier.
    /// </summary>
    private void BuildEnergyArea(Widget card)
    {
        var area = card.Add(new Widget { Name = "Energy", MirrorInRightToLeft = true });
        area.Place(new Vector2(1f, 0f), new Vector2(-40f, 14f), new Vector2(560f, 84f));

        var pill = area.Add(new UiPanel
        {
            Name = "Pill",
            Color = new UiColor(8, 12, 24, 200),
            CornerRadius = 38f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        pill.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(300f, 76f));

        EnergySlider = area.Add(new UiImage
        {
            Id = "hud.perks.energy.fill",
            Color = new UiColor(150, 236, 92, 110),
            CornerRadius = 44f,
            FillMethod = UiFillMethod.Radial,
            FillAmount = 0.3f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        EnergySlider.Place(new Vector2(1f, 0.5f), new Vector2(-212f, 0f), new Vector2(88f, 88f));
        var bolt = area.Add(MenuStyle.Icon(UiIcons.Energy, UiPalette.EnergyColor, 76f));
        bolt.MirrorInRightToLeft = true;
        bolt.Place(new Vector2(1f, 0.5f), new Vector2(-218f, 0f), new Vector2(76f, 76f));

        CountObject = area.Add(new Widget { Name = "CountObject", MirrorInRightToLeft = true });
        // The full-height place used while no timer runs; ShowNextEnergyTime replaces it.
        CountObject.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(200f, 76f));
        EnergyCount = CountObject.Add(new UiText("0")
        {
            Id = "hud.perks.energy",
            FontSize = 40f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        EnergyCount.Stretch();
        NextEnergyTimer = area.Add(new UiText
        {
            Id = "hud.perks.energy.timer",
            FontSize = 24f,
            Bold = true,
            Color = UiPalette.EnergyColor,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            MirrorInRightToLeft = true,
        });
        NextEnergyTimer.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 22f), new Vector2(200f, 30f));
        NextEnergyTimer.Active = false;

        var empty = MenuStyle.Label(NoEnergyEn, NoEnergyFa, 30f, bold: true, UiPalette.Warning);
        empty.AutoShrink = true;
        empty.Id = "hud.perks.energy.none";
        NoEnergyObject = area.Add(empty);
        NoEnergyObject.MirrorInRightToLeft = true;
        NoEnergyObject.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(200f, 76f));
        NoEnergyObject.Active = false;

        RefilEnergy = area.Add(new MenuButton
        {
            Id = "hud.perks.refill",
            Color = UiPalette.Confirm,
            CornerRadius = 34f,
            OutlineColor = new UiColor(255, 255, 255, 60),
            OutlineWidth = 3f,
            MirrorInRightToLeft = true,
        });
        RefilEnergy.Place(new Vector2(1f, 0.5f), new Vector2(-320f, 0f), new Vector2(220f, 76f));
        // The button only asks for the refill; whether it is visible is decided in UpdateEnergy.
        RefilEnergy.Pressed = Refill_OnClick;
        var plus = RefilEnergy.Add(new UiText("+")
        {
            FontSize = 48f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            MirrorInRightToLeft = true,
        });
        plus.Place(new Vector2(0f, 0.5f), new Vector2(14f, -2f), new Vector2(40f, 70f));
        var gem = RefilEnergy.Add(MenuStyle.Icon(UiIcons.Gem, UiPalette.GemColor, 48f));
        gem.MirrorInRightToLeft = true;
        gem.Place(new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(48f, 48f));
        RefilGem = RefilEnergy.Add(new UiText
        {
            Id = "hud.perks.refill.gems",
            FontSize = 40f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            MirrorInRightToLeft = true,
        });
        // The left inset of 108 leaves room for the plus sign and the gem.
        RefilGem.Stretch(108f, 0f, 10f, 0f);
        RefilEnergy.Active = false;

        var warning = new UiPanel
        {
            Id = "hud.perks.noenergy",
            Color = UiPalette.Danger,
            CornerRadius = 22f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        };
        NotEnoughEnergy = area.Add(warning);
        NotEnoughEnergy.Place(new Vector2(1f, 1f), new Vector2(0f, 34f), new Vector2(420f, 48f));
        var warningText = NotEnoughEnergy.Add(MenuStyle.Label(NotEnoughEn, NotEnoughFa, 30f, bold: true));
        warningText.AutoShrink = true;
        warningText.Stretch(12f, 0f, 12f, 0f);
        // Shown by OnEnergyLow and hidden again by StopLowEnergy.
        NotEnoughEnergy.Active = false;
    }
}
