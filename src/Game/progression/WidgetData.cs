using System.Numerics;
using BoltBarrage.Game.Gadgets;

namespace BoltBarrage.Game;

/// <summary>
/// One gadget of the collection: its authored values and what the player has of it. Level 0 means
/// not owned; an owned gadget acts by its level alone (its battle part turns the level into
/// bonuses), whether or not it sits in the deck. Levels and cards are held masked in memory.
/// </summary>
public sealed class WidgetData
{
    /// <summary>Stars per level reached by an upgrade.</summary>
    public const int StarsPerLevel = 30;

    private int mLevelEncription = SecureInt.Zero;
    private int mCardNumber = SecureInt.Zero;
    private Widget? mWidgetOfData;

    public string name { get; init; } = string.Empty;

    public WidgetType Type { get; init; }

    /// <summary>The picture the menus draw (one of the interface's icon names).</summary>
    public string Image { get; init; } = string.Empty;

    /// <summary>The tint of the picture.</summary>
    public SceneColor Color { get; init; } = SceneColor.White;

    public string EnDescription { get; init; } = string.Empty;

    public string FaDescription { get; init; } = string.Empty;

    public int MaxLevel { get; init; } = 1;

    /// <summary>The manager this record belongs to; it finds the battle part and raises the collection's events.</summary>
    internal WidgetManager? Owner { get; set; }

    public bool mIsInDeck { get; private set; }

    public int Level
    {
        get => SecureInt.Decrypt(mLevelEncription);
        set => mLevelEncription = SecureInt.Encrypt(value);
    }

    public bool isMaxLevel => Level >= MaxLevel;

    public string Name => WidgetDataExtention.Name(Type);

    public int CardNumber => SecureInt.Decrypt(mCardNumber);

    /// <summary>1 card to unlock (level 0 to 1), then 3, 6, 9, … .</summary>
    public int CardForNextLevel() => Math.Max(1, 3 * Level);

    /// <summary>The same need, indexed by the level reached.</summary>
    public static int CardRequireForLevel(int level) => Math.Max(1, (3 * level) - 3);

    public bool UpgradeCardAvalable => CardNumber >= CardForNextLevel();

    /// <summary>Whether the menus offer an upgrade: cards enough and below the level cap.</summary>
    public bool CanUpgrade => UpgradeCardAvalable && !isMaxLevel;

    /// <summary>How many more cards a chest may hand this gadget.</summary>
    public int CardCanPick => Math.Max(1, (3 * MaxLevel) - 3) - CardNumber;

    /// <summary>Coins for reaching <paramref name="level"/>: 20 × level − 15 (5, 25, 45, …); the first level of the hand of power is free.</summary>
    public Number CostOfUpgrade(int level)
    {
        if (Type == WidgetType.AllDamage && level == 1)
        {
            return new Number(0, 0);
        }

        return new Number(Math.Max(0, (20 * level) - 15), 0);
    }

    /// <summary>The battle part of this gadget, looked up once.</summary>
    public Widget? WidgetOfData => mWidgetOfData ??= Owner?.GetWidget(Type);

    /// <summary>
    /// Raises the level by one (the first raise unlocks the gadget) for the cards of the next level
    /// and its coins; the new level × 30 stars fly from <paramref name="pos"/>. Refused at the
    /// level cap, where the menus offer no upgrade, so a gadget never levels past it.
    /// </summary>
    public bool Upgarde(Vector3 pos)
    {
        if (isMaxLevel)
        {
            return false;
        }

        if (!UpgradeCardAvalable)
        {
            ProgressionLinks.Alerts.ShowDialogAlert("Not Enough Cards", "کارت شما کم است");
            return false;
        }

        if (!Player.Pay(Currency.CoinSack(CostOfUpgrade(Level + 1))))
        {
            return false;
        }

        UpgaradeToNextLevel();
        new Reward(RewardType.Star, Level * StarsPerLevel).Claim(pos, withDrop: true);
        return true;
    }

    public void UpgaradeToNextLevel()
    {
        SetCard(Math.Max(0, CardNumber - CardForNextLevel()));
        BattleLinks.Analytics.SetDesignEvent(Type + "_Upgrade", string.Empty);
        SetLevel(Level + 1, false);
    }

    /// <summary>Stores the level, lets the battle part apply it, and announces it.</summary>
    public void SetLevel(int level, bool isInitialize)
    {
        Level = level;
        WidgetOfData?.Refresh(this);
        Owner?.WidgetLevelChange(this, isInitialize);
    }

    /// <summary>Adds cards without an event (the manager's <c>AddCardToWidget</c> announces them).</summary>
    public void AddCards(int amount) => SetCard((int)Math.Clamp((long)CardNumber + amount, 0, int.MaxValue));

    public void SetCard(int amount) => mCardNumber = SecureInt.Encrypt(Math.Max(0, amount));

    public void SetOrNotSetToDeck(bool isInDeck) => mIsInDeck = isInDeck;
}
