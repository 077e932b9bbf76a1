using System.Runtime.CompilerServices;

namespace BoltBarrage.Game;

public delegate void EnergyChangedCallBack(int LastEnrgy, int CurrentEnergy);

public delegate void NotEnoughEnergyCallBack();

/// <summary>The energy the stages cost, as the menu shows and spends it; the energy manager implements it.</summary>
public interface IMenuEnergy
{
    int CurrentEnergy { get; }

    int MaxEnergy { get; }

    /// <summary>Seconds to the next point; 0 when no refill runs.</summary>
    float RemainingTime { get; }

    /// <summary>The authored cost shown when no stage is selected; a stage's own cost comes first.</summary>
    int LevelEnergy { get; }

    /// <summary>Raised after every change of the energy.</summary>
    event EnergyChangedCallBack? OnEnergyChanged;

    /// <summary>Raised when a stage was refused for want of energy.</summary>
    event NotEnoughEnergyCallBack? OnEnergyLow;

    /// <summary>Spends the amount when there is enough and returns true; otherwise raises <see cref="OnEnergyLow"/>.</summary>
    bool UseEnergy(int amount);
}

/// <summary>The battle perks' slots; the perk manager implements it.</summary>
public interface IPerkSlots
{
    /// <summary>Puts a perk in every free slot before a battle.</summary>
    void FillFreeSlots();
}

/// <summary>The experience levels as the header's level bar shows them; the level manager implements it.</summary>
public interface ILevelProgress
{
    int Level { get; }

    /// <summary>Stars gathered toward the next level.</summary>
    int RemainingStars { get; }

    /// <summary>Stars the next level needs.</summary>
    int NextLevelStars { get; }
}

/// <summary>
/// Where the menu reaches parts of the game written elsewhere. Each slot starts with a plain
/// default and the real manager replaces it when it is created; a new engine host puts the
/// defaults back. The energy is the energy manager's from the start.
/// </summary>
public static class MenuLinks
{
    private static readonly PerHost<StrongBox<IMenuEnergy?>> sEnergy = new(static () => new());
    private static readonly PerHost<IPerkSlots> sPerks = new(static () => new CurrentPerkSlots());
    private static readonly PerHost<ILevelProgress> sLevels = new(static () => new LevelUpReadout());

    /// <summary>The energy manager, unless a test put a double of its own here.</summary>
    public static IMenuEnergy Energy
    {
        get => sEnergy.Value.Value ?? EnergyManager.Instance;
        set => sEnergy.Value.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IPerkSlots Perks
    {
        get => sPerks.Value;
        set => sPerks.Value = value;
    }

    public static ILevelProgress Levels
    {
        get => sLevels.Value;
        set => sLevels.Value = value;
    }
}
