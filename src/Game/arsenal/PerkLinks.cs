using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>The stage's rocket battery, as the missile perk fires it.</summary>
public interface IPerkRockets
{
    /// <summary>Fires <paramref name="count"/> rockets that share one bullet property.</summary>
    void ShootRockets(int count, BulletProperty property);
}

/// <summary>The mine layer, as the minefield perk uses it.</summary>
public interface IPerkMines
{
    /// <summary>Mine spots free now; with none the perk refuses before it is paid for.</summary>
    int FreeSpots { get; }

    void GenerateMines(int count);
}

/// <summary>The battle's rocket battery: a salvo of its own rocket template, each shot with the battery's launch sound.</summary>
public sealed class BatteryRockets : IPerkRockets
{
    public void ShootRockets(int count, BulletProperty property)
    {
        var battery = Katyusha.Instance;
        if (battery?.Rocket == null)
        {
            Log.e("[Perk] No rocket battery in this battle: the salvo is not fired");
            return;
        }

        SoundLibrary.Default.TryGet(SoundNames.Cannon, out var sound);
        battery.Shoot(count, battery.Rocket, property, sound);
    }
}

/// <summary>The battle's mine layer.</summary>
public sealed class FieldMines : IPerkMines
{
    public int FreeSpots => MineManager.Instance?.FreeSpots ?? 0;

    public void GenerateMines(int count)
    {
        var mines = MineManager.Instance;
        if (mines == null)
        {
            Log.e("[Perk] No mine layer in this battle: no mine is laid");
            return;
        }

        mines.GenerateMines(count);
    }
}
