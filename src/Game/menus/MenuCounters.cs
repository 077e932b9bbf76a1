using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.UI;

namespace BoltBarrage.Game;

/// <summary>
/// A header counter of coins or gems: an icon on a pill and the amount. Asked to count, it moves a
/// twentieth of the way to the new amount every 0.03 s of real time for 16 steps, then shows the
/// exact amount; a new amount during counting is taken over by the running count.
/// </summary>
public sealed class UICurrencyCounter : Widget
{
    public const int CountSteps = 16;
    public const float StepSeconds = 0.03f;

    private readonly CurrencyType mType;
    private double mCurrentNumber;
    private double mLastNumber;
    private bool mCounting;
    private float mElapsedTime;
    private bool mAutoHide;
    private int mHidePhase;
    private float mHideStep;
    private float mHideElapsed;
    private readonly char[] mDigits = new char[Number.MaxFormattedLength];

    public UICurrencyCounter(CurrencyType type, string id, string icon, UiColor iconColor)
    {
        mType = type;
        Id = id;
        MirrorInRightToLeft = true;
        var pill = Add(new UiPanel
        {
            Name = "Pill",
            Color = new UiColor(8, 12, 24, 200),
            CornerRadius = 40f,
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        pill.Stretch(30f, 4f, 0f, 4f);
        Icon = Add(new UiImage { Name = "Icon", Icon = icon, Color = iconColor, RaycastTarget = false, MirrorInRightToLeft = true });
        Icon.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        Icon.Pivot = new Vector2(0f, 0.5f);
        AmountText = Add(new UiText("0")
        {
            Id = id + ".text",
            FontSize = 46f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            AutoShrink = true,
            MirrorInRightToLeft = true,
        });
        AmountText.Stretch(96f, 0f, 24f, 0f);
    }

    public CurrencyType Type => mType;

    /// <summary>Whether each counting step ticks (the menu's counters do; the battle's count quietly).</summary>
    public bool CountingSound { get; set; }

    public UiImage Icon { get; }

    public UiText AmountText { get; }

    /// <summary>The amount shown now.</summary>
    public double Shown => mCurrentNumber;

    /// <summary>The amount the counter is counting to (or shows).</summary>
    public double Target => mLastNumber;

    public bool IsCounting => mCounting;

    /// <summary>Steps of the current count done so far.</summary>
    public int Counted { get; private set; }

    protected override bool NeedsTick => true;

    public void Change(int amount, bool counting) => Count(amount, counting);

    public void Change(Number amount, bool counting) => Count(amount ?? Number.Zero, counting);

    /// <summary>Shows itself when the amount changes and fades away <see cref="AutoHideTime"/> seconds later; it starts hidden.</summary>
    public bool AutoHide
    {
        get => mAutoHide;
        set
        {
            mAutoHide = value;
            Opacity = value ? 0f : 1f;
            IsShown = !value;
        }
    }

    public float AutoHideTime { get; set; } = 1f;

    /// <summary>Whether an auto-hiding counter is on screen (fading in, holding or fading out).</summary>
    public bool IsShown { get; private set; } = true;

    public void Count(double amount, bool counting)
    {
        if (mAutoHide)
        {
            mHideElapsed = 0f;
            if (!IsShown)
            {
                IsShown = true;
                mHidePhase = 1;
                mHideStep = 0f;
            }
            else if (mHidePhase == 3)
            {
                // Shown again while fading: it comes back and holds anew.
                mHidePhase = 1;
            }
        }

        mLastNumber = amount;
        Counted = 0;
        if (!counting && !mCounting)
        {
            Show(amount);
            return;
        }

        if (!mCounting)
        {
            mCounting = true;
            mElapsedTime = 0f;
        }
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (mAutoHide && mHidePhase != 0)
        {
            AutoHiding(unscaledDeltaTime);
        }

        if (!mCounting)
        {
            return;
        }

        mElapsedTime += unscaledDeltaTime;
        while (mCounting && mElapsedTime >= StepSeconds)
        {
            mElapsedTime -= StepSeconds;
            Counted++;
            if (Counted > CountSteps)
            {
                mCounting = false;
                Show(mLastNumber);
                return;
            }

            Show(mCurrentNumber + ((mLastNumber - mCurrentNumber) / 20.0));
            if (CountingSound)
            {
                SoundManager.PlayCounting();
            }
        }
    }

    // In physics steps: 0.3 more opacity a step up to full, a hold of AutoHideTime, then 0.05 less a step.
    private void AutoHiding(float unscaledDeltaTime)
    {
        mHideStep += unscaledDeltaTime;
        while (mHideStep >= Engine.GameClock.PhysicsStepSeconds && mHidePhase != 0)
        {
            mHideStep -= Engine.GameClock.PhysicsStepSeconds;
            switch (mHidePhase)
            {
                case 1:
                    Opacity = Math.Min(1f, Opacity + 0.3f);
                    if (Opacity >= 1f)
                    {
                        mHidePhase = 2;
                    }

                    break;
                case 2:
                    mHideElapsed += Engine.GameClock.PhysicsStepSeconds;
                    if (mHideElapsed >= AutoHideTime)
                    {
                        mHidePhase = 3;
                    }

                    break;
                default:
                    Opacity = Math.Max(0f, Opacity - 0.05f);
                    if (Opacity <= 0f)
                    {
                        mHidePhase = 0;
                        IsShown = false;
                    }

                    break;
            }
        }
    }

    private void Show(double amount)
    {
        mCurrentNumber = amount;

        // Formatted into the counter's own buffer: it changes many times a second while counting.
        int length;
        if (mType == CurrencyType.Coin)
        {
            length = Number.Format(Math.Floor(amount), mDigits);
        }
        else
        {
            // The steps show the whole part of the way travelled (50, 97, 142 … toward 1000).
            ((int)Math.Clamp(Math.Floor(amount), int.MinValue, int.MaxValue)).TryFormat(mDigits, out length, default, CultureInfo.InvariantCulture);
        }

        AmountText.SetText(mDigits.AsSpan(0, length));
    }
}

/// <summary>
/// A plain whole-number text with a prefix. Counting up it climbs a fifth of the remaining way
/// (at least 1) every 0.02 s of real time, green for a rise, popping with each step when bolding
/// is on; a fall shows at once (red for a moment).
/// </summary>
public sealed class UICounter : UiText
{
    public const float StepSeconds = 0.02f;
    public const float ColorSeconds = 0.1f;

    private int mCurrentNumber;
    private int mLastNumber;
    private int mAmountPerCount = 1;
    private bool mCounting;
    private float mStepElapsed;
    private float mColorLeft;
    private float mPopLeft;
    private UiColor mRestColor = UiColor.White;

    public string TypeText { get; set; } = string.Empty;

    public bool BoldingAnimation { get; set; }

    public bool ColorAnimation { get; set; } = true;

    public int Shown => mCurrentNumber;

    public bool IsCounting => mCounting;

    protected override bool NeedsTick => true;

    public void Change(int amount, bool counting)
    {
        if (!counting || amount <= mCurrentNumber)
        {
            if (counting && amount < mCurrentNumber && ColorAnimation)
            {
                Flash(UiPalette.Danger);
            }

            mCounting = false;
            mLastNumber = amount;
            Show(amount);
            Scale = 1f;
            return;
        }

        Count(amount);
    }

    public void Count(int amount)
    {
        mLastNumber = amount;
        mAmountPerCount = Math.Max(1, (mLastNumber - mCurrentNumber) / 5);
        if (!mCounting)
        {
            mCounting = true;
            mStepElapsed = 0f;
            if (ColorAnimation)
            {
                Flash(UiPalette.Confirm);
            }
        }
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (!IsActiveInHierarchy)
        {
            // A hidden counter stops its animation where it is.
            if (mCounting)
            {
                mCounting = false;
                Show(mLastNumber);
            }

            mColorLeft = 0f;
            Color = mRestColor;
            Scale = 1f;
            return;
        }

        if (mColorLeft > 0f)
        {
            mColorLeft -= unscaledDeltaTime;
            if (mColorLeft <= 0f)
            {
                Color = mRestColor;
            }
        }

        if (mPopLeft > 0f)
        {
            mPopLeft -= unscaledDeltaTime;
            if (mPopLeft <= 0f)
            {
                Scale = 1f;
            }
        }

        if (!mCounting)
        {
            return;
        }

        mStepElapsed += unscaledDeltaTime;
        while (mCounting && mStepElapsed >= StepSeconds)
        {
            mStepElapsed -= StepSeconds;
            if (mCurrentNumber < mLastNumber)
            {
                Show(Math.Min(mLastNumber, mCurrentNumber + mAmountPerCount));
                Pop(1.5f);
                continue;
            }

            mCounting = false;
            Show(mLastNumber);
            Pop(3f);
        }
    }

    private void Flash(UiColor color)
    {
        if (mColorLeft <= 0f)
        {
            mRestColor = Color;
        }

        Color = color;
        mColorLeft = ColorSeconds;
    }

    private void Pop(float scale)
    {
        if (BoldingAnimation)
        {
            Scale = scale;
            mPopLeft = 0.05f;
        }
    }

    private void Show(int amount)
    {
        mCurrentNumber = amount;
        Text = TypeText + amount.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The header's level: a star with the level number, and a bar of the stars toward the next level.</summary>
public sealed class MUILevelBar : Widget
{
    public static readonly UiColor TrackColor = new(58, 68, 104);

    private int mShownLevel = -1;

    public MUILevelBar()
    {
        Id = "menu.level";
        MirrorInRightToLeft = true;
        XPBar = Add(new UiProgressBar
        {
            Id = "menu.level.bar",
            // The empty track stands out from the header's dark strip, so an empty bar still shows.
            Color = TrackColor,
            CornerRadius = 16f,
            FillColor = UiPalette.LevelFill,
            OutlineColor = new UiColor(255, 255, 255, 90),
            OutlineWidth = 2f,
            MirrorInRightToLeft = true,
        });
        XPBar.Fill.CornerRadius = 12f;
        XPBar.Place(new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(250f, 34f));
        XPBar.Pivot = new Vector2(0f, 0.5f);

        Star = Add(new UiImage { Name = "Star", Icon = UiIcons.Star, Color = UiPalette.StarColor, RaycastTarget = false, MirrorInRightToLeft = true });
        Star.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(112f, 112f));
        Star.Pivot = new Vector2(0f, 0.5f);
        LevelText = Star.Add(new UiText("1")
        {
            Id = "menu.level.text",
            FontSize = 40f,
            Bold = true,
            Color = UiPalette.AccentText,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        LevelText.Stretch(0f, 8f, 0f, 0f);
    }

    public UiImage Star { get; }

    public UiText LevelText { get; }

    public UiProgressBar XPBar { get; }

    public void Refresh()
    {
        var levels = MenuLinks.Levels;
        var level = levels.Level;
        if (level != mShownLevel)
        {
            mShownLevel = level;
            LevelText.Text = level.ToString(CultureInfo.InvariantCulture);
        }

        var next = levels.NextLevelStars;
        XPBar.Value = next <= 0 ? 1f : (float)levels.RemainingStars / next;
    }
}

/// <summary>
/// The header's energy: a bolt and a bar with the energy left out of the tank's size and, below
/// the maximum, the time to the next point. Pressing it opens the energy window; a refused stage
/// shakes it.
/// </summary>
public sealed class UIEnergyBar : Widget
{
    public const float AlertSeconds = 0.5f;
    public const string AlertTrigger = "Alert";

    private const float ShakeDistance = 14f;

    private int mShownEnergy = -1;
    private int mShownMax = -1;
    private int mShownSeconds = -1;
    private float mAlertLeft;
    private bool mBonusBound;
    private Vector2 mRestPosition;

    public UIEnergyBar()
    {
        Id = "menu.energy";
        Name = "EnergyBar";
        MirrorInRightToLeft = true;

        // The whole bar is the button.
        PressArea = Add(new MenuButton { Id = "menu.energy.press", Color = new UiColor(0, 0, 0, 0), OutlineWidth = 0f });
        PressArea.Stretch();
        EnergySlider = Add(new UiProgressBar
        {
            Id = "menu.energy.bar",
            Color = new UiColor(8, 12, 24, 200),
            CornerRadius = 22f,
            FillColor = new UiColor(96, 170, 60),
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            RaycastTarget = false,
            MirrorInRightToLeft = true,
        });
        EnergySlider.Fill.CornerRadius = 18f;
        EnergySlider.Stretch(36f, 18f, 0f, 18f);
        EnergyText = EnergySlider.Add(new UiText
        {
            Id = "menu.energy.text",
            FontSize = 38f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        EnergyText.Stretch(40f, 0f, 8f, 0f);
        RefilText = Add(new UiText
        {
            Id = "menu.energy.refill",
            FontSize = 26f,
            Bold = true,
            Color = UiPalette.EnergyColor,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
            MirrorInRightToLeft = true,
        });
        RefilText.AnchorMin = new Vector2(0f, 1f);
        RefilText.AnchorMax = Vector2.One;
        RefilText.Pivot = new Vector2(0.5f, 0f);
        RefilText.AnchoredPosition = new Vector2(20f, -14f);
        RefilText.Size = new Vector2(-40f, 34f);
        RefilText.Active = false;
        Icon = Add(new UiImage { Name = "Icon", Icon = UiIcons.Energy, Color = UiPalette.EnergyColor, RaycastTarget = false, MirrorInRightToLeft = true });
        Icon.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        Icon.Pivot = new Vector2(0f, 0.5f);
    }

    public UiImage Icon { get; }

    public MenuButton PressArea { get; }

    /// <summary>What pressing the bar does.</summary>
    public Action? Pressed
    {
        get => PressArea.Pressed;
        set => PressArea.Pressed = value;
    }

    public UiProgressBar EnergySlider { get; }

    public UiText EnergyText { get; }

    /// <summary>The time to the next point, shown only below the maximum.</summary>
    public UiText RefilText { get; }

    /// <summary>How often the bar was asked to shake.</summary>
    public int AlertCount { get; private set; }

    public bool IsShaking => mAlertLeft > 0f;

    protected override bool NeedsTick => true;

    public void Refresh()
    {
        var energy = MenuLinks.Energy;
        var current = energy.CurrentEnergy;
        var max = energy.MaxEnergy;
        if (current != mShownEnergy || max != mShownMax)
        {
            mShownEnergy = current;
            mShownMax = max;
            EnergyText.Text = current.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        }

        EnergySlider.Value = max <= 0 ? 0f : Math.Clamp((float)current / max, 0f, 1f);
        RefilText.Active = current < max;
        ShowTime();
    }

    protected override void OnCanvasChanged(UiCanvas? previous)
    {
        base.OnCanvasChanged(previous);
        if (Canvas is not null && !mBonusBound)
        {
            mBonusBound = true;
            BonuseStatManager.OnBonuseStatChanged += OnBonuseStatChanged;
        }
        else if (Canvas is null && mBonusBound)
        {
            mBonusBound = false;
            BonuseStatManager.OnBonuseStatChanged -= OnBonuseStatChanged;
        }
    }

    /// <summary>The animator trigger "Alert": a short shake.</summary>
    public void ShowAlert()
    {
        if (!IsShaking)
        {
            mRestPosition = AnchoredPosition;
        }

        AlertCount++;
        mAlertLeft = AlertSeconds;
    }

    protected override void Tick(float unscaledDeltaTime)
    {
        if (mShownEnergy < mShownMax)
        {
            ShowTime();
        }

        if (mAlertLeft > 0f)
        {
            mAlertLeft = Math.Max(0f, mAlertLeft - unscaledDeltaTime);
            var swing = mAlertLeft <= 0f ? 0f : MathF.Sin(mAlertLeft * 60f) * ShakeDistance * (mAlertLeft / AlertSeconds);
            AnchoredPosition = mRestPosition + new Vector2(swing, 0f);
        }
    }

    // Warbots and gadgets may enlarge the tank.
    private void OnBonuseStatChanged(BonusStatType type, float amount)
    {
        if (type == BonusStatType.AdditionalEnergy)
        {
            Refresh();
        }
    }

    // The text changes once a second, so it is built only then.
    private void ShowTime()
    {
        if (!RefilText.Active)
        {
            return;
        }

        // A tank filled by icons still in flight has no timer left to show.
        var remaining = MenuLinks.Energy.RemainingTime;
        if (remaining <= 0f)
        {
            RefilText.Active = false;
            return;
        }

        var seconds = (int)MathF.Ceiling(remaining);
        if (seconds != mShownSeconds)
        {
            mShownSeconds = seconds;
            RefilText.Text = MathHelper.GetTimeString(seconds);
        }
    }
}
