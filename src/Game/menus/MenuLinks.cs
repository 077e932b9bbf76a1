namespace BoltBarrage.Game;

public delegate void EnergyChangedCallBack(int LastEnrgy, int CurrentEnergy);

public delegate void EnergyLowCallBack();

/// <summary>The energy the stages cost, as the menu shows and spends it; the energy manager implements it.</summary>
public interface IMenuEnergy
{
    int CurrentEnergy { get; }

    int MaxEnergy { get; }

    /// <summary>What the selected stage costs to play.</summary>
    int LevelEnergy { get; }

    /// <summary>Raised after every change of the energy.</summary>
    event EnergyChangedCallBack? OnEnergyChanged;

    /// <summary>Raised when a stage was refused for want of energy.</summary>
    event EnergyLowCallBack? OnEnergyLow;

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
/// Where the menu reaches the parts of the game that are not written yet. Each slot starts with a
/// stand-in and the real manager replaces it when it is created; a new engine host puts the
/// stand-ins back.
/// </summary>
public static class MenuLinks
{
    private static readonly PerHost<IMenuEnergy> sEnergy = new(static () => new StandInMenuEnergy());
    private static readonly PerHost<IPerkSlots> sPerks = new(static () => new StandInPerkSlots());
    private static readonly PerHost<ILevelProgress> sLevels = new(static () => new LevelUpReadout());

    public static IMenuEnergy Energy
    {
        get => sEnergy.Value;
        set => sEnergy.Value = value;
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

/// <summary>
/// Energy until the energy manager exists: a full tank that stages do not drain yet. Every spend
/// is kept, and a test can refuse spending to see the menu's answer.
/// </summary>
public sealed class StandInMenuEnergy : IMenuEnergy
{
    public event EnergyChangedCallBack? OnEnergyChanged;

    public event EnergyLowCallBack? OnEnergyLow;

    public int CurrentEnergy { get; set; } = 30;

    public int MaxEnergy { get; set; } = 30;

    public int LevelEnergy { get; set; }

    /// <summary>When set, every spend is refused as if the tank were empty.</summary>
    public bool Refuse { get; set; }

    public List<int> Spent { get; } = [];

    public int SubscriberCount =>
        (OnEnergyChanged?.GetInvocationList().Length ?? 0) + (OnEnergyLow?.GetInvocationList().Length ?? 0);

    public bool UseEnergy(int amount)
    {
        if (Refuse)
        {
            OnEnergyLow?.Invoke();
            return false;
        }

        Spent.Add(amount);
        return true;
    }

    /// <summary>Sets the energy and announces the change, as a refill or a spend would.</summary>
    public void SetEnergy(int energy)
    {
        var last = CurrentEnergy;
        CurrentEnergy = energy;
        OnEnergyChanged?.Invoke(last, energy);
    }
}

/// <summary>No perks yet: counts how often the slots were to be filled.</summary>
public sealed class StandInPerkSlots : IPerkSlots
{
    public int Fills { get; private set; }

    public void FillFreeSlots() => Fills++;
}
