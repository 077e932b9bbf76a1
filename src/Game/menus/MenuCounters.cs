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

    public void Count(double amount, bool counting)
    {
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
            ((int)Math.Round(amount, MidpointRounding.ToEven)).TryFormat(mDigits, out length, default, CultureInfo.InvariantCulture);
        }

        AmountText.SetText(mDigits.AsSpan(0, length));
    }
}

/// <summary>The header's level: a star with the level number, and a bar of the stars toward the next level.</summary>
public sealed class MUILevelBar : Widget
{
    private int mShownLevel = -1;

    public MUILevelBar()
    {
        Id = "menu.level";
        MirrorInRightToLeft = true;
        XPBar = Add(new UiProgressBar
        {
            Id = "menu.level.bar",
            Color = new UiColor(8, 12, 24, 200),
            CornerRadius = 16f,
            FillColor = UiPalette.LevelFill,
            OutlineColor = UiPalette.PanelEdge,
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

/// <summary>The header's energy: a bolt and a bar with the energy left out of the tank's size.</summary>
public sealed class MUIEnergyBar : Widget
{
    private int mShownEnergy = -1;
    private int mShownMax = -1;

    public MUIEnergyBar()
    {
        Id = "menu.energy";
        MirrorInRightToLeft = true;
        Bar = Add(new UiProgressBar
        {
            Id = "menu.energy.bar",
            Color = new UiColor(8, 12, 24, 200),
            CornerRadius = 22f,
            FillColor = new UiColor(96, 170, 60),
            OutlineColor = UiPalette.PanelEdge,
            OutlineWidth = 2f,
            MirrorInRightToLeft = true,
        });
        Bar.Fill.CornerRadius = 18f;
        Bar.Stretch(36f, 18f, 0f, 18f);
        AmountText = Bar.Add(new UiText
        {
            Id = "menu.energy.text",
            FontSize = 38f,
            Bold = true,
            Color = UiPalette.Text,
            HorizontalAlignment = UiTextAlign.Center,
            Direction = UiTextDirection.LeftToRight,
        });
        AmountText.Stretch(40f, 0f, 8f, 0f);
        Icon = Add(new UiImage { Name = "Icon", Icon = UiIcons.Energy, Color = UiPalette.EnergyColor, RaycastTarget = false, MirrorInRightToLeft = true });
        Icon.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        Icon.Pivot = new Vector2(0f, 0.5f);
    }

    public UiImage Icon { get; }

    public UiProgressBar Bar { get; }

    public UiText AmountText { get; }

    public void Refresh()
    {
        var energy = MenuLinks.Energy;
        var current = energy.CurrentEnergy;
        var max = energy.MaxEnergy;
        if (current != mShownEnergy || max != mShownMax)
        {
            mShownEnergy = current;
            mShownMax = max;
            AmountText.Text = current.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        }

        Bar.Value = max <= 0 ? 0f : (float)current / max;
    }
}
