namespace BoltBarrage.Game;

/// <summary>The stage's rocket battery, as the missile perk fires it.</summary>
public interface IPerkRockets
{
    /// <summary>False until the battery is in the game: the perk is then shown as coming soon.</summary>
    bool IsBuilt { get; }

    /// <summary>Fires <paramref name="count"/> rockets that share one bullet property.</summary>
    void ShootRockets(int count, BulletProperty property);
}

/// <summary>The mine layer, as the minefield perk uses it.</summary>
public interface IPerkMines
{
    /// <summary>False until the mines are in the game: the perk is then shown as coming soon.</summary>
    bool IsBuilt { get; }

    void GenerateMines(int count);
}

/// <summary>No rocket battery yet: the missile perk is coming soon, and every salvo asked for is kept.</summary>
public sealed class ComingSoonRockets : IPerkRockets
{
    public CallLog Log { get; } = new();

    public bool IsBuilt => false;

    public void ShootRockets(int count, BulletProperty property) => Log.Note("ShootRockets {0}", count);
}

/// <summary>No mines yet: the minefield perk is coming soon, and every minefield asked for is kept.</summary>
public sealed class ComingSoonMines : IPerkMines
{
    public CallLog Log { get; } = new();

    public bool IsBuilt => false;

    public void GenerateMines(int count) => Log.Note("GenerateMines {0}", count);
}
