using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// The battle's object layers and the one table of which of them report trigger contacts to each
/// other. A pair is on only when something on one side listens for the other: the player's bullets
/// listen for enemies (and the main gun's for crates and rockets too); nobody listens for an enemy
/// bullet touching an enemy, the base or another enemy bullet, and streams of player bullets never
/// touch each other. Layers and pairs not named here keep the engine's default (contacts on).
/// </summary>
public static class BattleLayers
{
    /// <summary>Enemies, the base, crates and the rest of the scene.</summary>
    public const int Default = 0;

    /// <summary>Shots of the side guns (and of anything else on the player's side that is not the main gun).</summary>
    public const int PlayerBullet = ArsenalLayers.PlayerBullet;

    /// <summary>Enemy shots and rockets.</summary>
    public const int EnemyBullet = 10;

    /// <summary>The main gun's shots: the only player bullets that hit crates and rockets.</summary>
    public const int MainGunBullet = 11;

    public const string EnemyBulletName = "EnemyBullet";
    public const string MainGunBulletName = "MainGunBullet";

    /// <summary>Every pair of battle layers and whether it reports contacts.</summary>
    public static readonly (int A, int B, bool Contacts)[] Matrix =
    [
        (Default, Default, true),
        (Default, PlayerBullet, true),
        (Default, MainGunBullet, true),
        (Default, EnemyBullet, false),
        (PlayerBullet, PlayerBullet, false),
        (PlayerBullet, MainGunBullet, false),
        (PlayerBullet, EnemyBullet, false),
        (MainGunBullet, MainGunBullet, false),
        (MainGunBullet, EnemyBullet, true),
        (EnemyBullet, EnemyBullet, false),
    ];

    /// <summary>The player's layers, which the crosshair's ray looks through.</summary>
    public const int PlayerBulletsMask = (1 << PlayerBullet) | (1 << MainGunBullet);

    /// <summary>The layer a player bullet of this kind flies on.</summary>
    public static int LayerOf(BulletType type) => type == BulletType.MainGun ? MainGunBullet : PlayerBullet;

    /// <summary>Names the layers and sets the table on the world; safe to repeat.</summary>
    public static void Apply(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Name(ArsenalLayers.PlayerBulletName, PlayerBullet);
        Name(EnemyBulletName, EnemyBullet);
        Name(MainGunBulletName, MainGunBullet);
        foreach (var (a, b, contacts) in Matrix)
        {
            world.SetLayerContacts(a, b, contacts);
        }
    }

    private static void Name(string name, int layer)
    {
        if (LayerMask.NameToLayer(name) < 0)
        {
            LayerMask.Register(name, layer);
        }
    }
}
