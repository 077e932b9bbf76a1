/*
 * Turns the three JSON content files into the objects that battles use, or refuses them together
 * with the full list of problems found. Load gives each file its own ContentCheck over one shared
 * error list, then reads the battlefield, the enemies with their bullets, and the maps, in that
 * order. Names are resolved to objects along the way, so bullets come before the enemies that fire
 * them, and enemies, backgrounds and foregrounds before the maps that use them. Most readers note
 * ErrorCount on entry, run all their checks, and return null if the count has moved. Nothing is
 * thrown for bad content until the end of Load.
 */
using System.Numerics;
using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>
/// The authored battle content: enemy templates and their bullets, the maps with their scenery and
/// rosters, and the battlefield's layout. Loaded and checked once; whatever would break a battle
/// later is refused here, with every problem named in one <see cref="ContentException"/>.
/// </summary>
public sealed class GameContent
{
    /// <summary>
    /// Serves both as the folder looked up beside the program and as the prefix of file names in
    /// error texts, so a change here shows in both.
    /// </summary>
    public const string FolderName = "content";
    public const string EnemiesFileName = "enemies.json";
    public const string MapsFileName = "maps.json";
    public const string BattlefieldFileName = "battlefield.json";

    /// <summary>
    /// Load runs once, on first access, even with several threads asking. If it throws, Lazy keeps
    /// the exception and throws it again on later accesses, so mended files are not picked up until
    /// the program restarts.
    /// </summary>
    private static readonly Lazy<GameContent> sShipped = new(() => Load(ShippedFolder));

    /// <summary>
    /// In file order, as Load fills it. Guns and carriers refer to these same objects.
    /// </summary>
    public required IReadOnlyList<EnemyBulletData> Bullets { get; init; }

    /// <summary>Every enemy template of the game, in file order.</summary>
    public required IReadOnlyList<EnemyData> Enemies { get; init; }

    /// <summary>Background templates, each carrying its <see cref="BackGround"/>.</summary>
    public required IReadOnlyList<BackGround> BackGrounds { get; init; }

    /// <summary>Foreground templates, each carrying its <see cref="ForGround"/>.</summary>
    public required IReadOnlyList<GameObject> ForGrounds { get; init; }

    /// <summary>
    /// As built by Load there is at least one map, and each has exactly Map.StagesPerMap stages.
    /// </summary>
    public required IReadOnlyList<Map> Maps { get; init; }

    public required BattleLayout Layout { get; init; }

    /// <summary>The content folder beside the program.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The content shipped with the game, loaded on first use.</summary>
    public static GameContent Shipped => sShipped.Value;

    /// <summary>
    /// Compares names exactly, case included, and returns null when none matches. Load refuses
    /// repeated names, so the first match is the only one in loaded content.
    /// </summary>
    public EnemyData? FindEnemy(string name)
    {
        foreach (var enemy in Enemies)
        {
            if (string.Equals(enemy.Name, name, StringComparison.Ordinal))
            {
                return enemy;
            }
        }

        return null;
    }

    /// <summary>Loads and checks the three content files of <paramref name="contentFolder"/>.</summary>
    /// <exception cref="ContentException">Something is missing, unreadable or contradictory.</exception>
    public static GameContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var errors = new List<string>();

        var battlefieldCheck = new ContentCheck(BattlefieldFileName, errors);
        // A file that could not be read arrives as null, and ReadLayout passes the null on without
        // a second error.
        var layout = ReadLayout(battlefieldCheck, battlefieldCheck.Read(contentFolder, ContentJsonContext.Default.BattlefieldFile));

        var enemiesCheck = new ContentCheck(EnemiesFileName, errors);
        var enemiesFile = enemiesCheck.Read(contentFolder, ContentJsonContext.Default.EnemiesFile);
        var bullets = new List<EnemyBulletData>();
        var enemies = new List<EnemyData>();
        if (enemiesFile != null)
        {
            // Fills both lists in place with the entries that passed. They may be incomplete after
            // an error, which does not matter because Load then throws.
            ReadEnemies(enemiesCheck, enemiesFile, bullets, enemies);
        }

        var mapsCheck = new ContentCheck(MapsFileName, errors);
        // Read even when the enemies file is broken, so a missing or malformed maps file is named
        // in the same run; only the checks of its entries wait.
        var mapsFile = mapsCheck.Read(contentFolder, ContentJsonContext.Default.MapsFile);
        var backgrounds = new List<BackGround>();
        var foregrounds = new List<GameObject>();
        var maps = new List<Map>();

        // Maps name enemies; with a broken enemies file every such name would be reported again.
        if (mapsFile != null && enemiesFile != null && enemiesCheck.ErrorCount == 0)
        {
            ReadMaps(mapsCheck, mapsFile, enemies, backgrounds, foregrounds, maps);
        }

        // A null layout comes with at least one error, reported by Read or ReadLayout. Testing it
        // as well shows the compiler that layout is not null below.
        if (errors.Count > 0 || layout == null)
        {
            throw new ContentException(errors);
        }

        return new GameContent
        {
            Bullets = bullets,
            Enemies = enemies,
            BackGrounds = backgrounds,
            ForGrounds = foregrounds,
            Maps = maps,
            Layout = layout,
        };
    }

    // ---- battlefield.json -------------------------------------------------------------------

    private static BattleLayout? ReadLayout(ContentCheck check, BattlefieldFile? file)
    {
        if (file == null)
        {
            return null;
        }

        // Taken after Read, so keys written twice are not counted in the comparisons below. They
        // still stop the load, since Load looks at the whole list.
        var before = check.ErrorCount;
        check.Unknown(string.Empty, file.Unknown);

        // Placeholders until all three lines are known. The later checks that use them run only
        // when no error has been reported since before, so these zeros are never compared with
        // real positions.
        int far = 0, middle = 0, near = 0;
        if (file.BattleLines is not { } lines)
        {
            check.Error("battleLines", "missing");
        }
        else
        {
            check.Unknown("battleLines", lines.Unknown);
            var complete = true;
            // Goes through all three so that each missing line is named, not just the first.
            foreach (var (name, value) in new[] { ("far", lines.Far), ("middle", lines.Middle), ("near", lines.Near) })
            {
                if (value == null)
                {
                    check.Error("battleLines." + name, "missing");
                    complete = false;
                }
            }

            // The order can be judged only with all three present. Far 30, middle 20, near -5
            // passes; far 30, middle 30 is refused, as equal lines are not allowed.
            if (complete)
            {
                far = lines.Far!.Value;
                middle = lines.Middle!.Value;
                near = lines.Near!.Value;
                if (middle >= far)
                {
                    check.Error("battleLines.middle", "must be nearer than the far line");
                }

                if (near >= middle)
                {
                    check.Error("battleLines.near", "must be nearer than the middle line");
                }

                // A destination at or beyond depth 0 is shifted at random, up to 6 units away from the
                // base, and a shooter stopping there could stand short of its shooting depth.
                if (near >= 0)
                {
                    check.Error("battleLines.near", "must be below 0, behind the base's front, so shooters that stop always fire");
                }
            }
        }

        // The last argument completes the sentence "needs at least ...", so it has to agree with
        // the minimum passed before it.
        var spawnPoints = Points(check, "spawnPoints", file.SpawnPoints, 2, "two spawn points, since the one used last is skipped");
        // The result of the call is ignored here and in similar places: a failure has raised
        // ErrorCount, which is compared before the value is used.
        check.Vector("bossSpawnPoint", file.BossSpawnPoint, null, out var bossSpawn);
        var runAway = Points(check, "runAwayPoints", file.RunAwayPoints, 1, "one run-away point");
        check.Vector("foregroundAnchor", file.ForegroundAnchor, null, out var anchor);

        var basePosition = Vector3.Zero;
        var baseSize = Vector3.One;
        if (file.Base is not { } baseEntry)
        {
            check.Error("base", "missing");
        }
        else
        {
            check.Unknown("base", baseEntry.Unknown);
            check.Vector("base.position", baseEntry.Position, null, out basePosition);
            // Size stands first so that its own errors are reported whatever came before. The
            // front is compared only when all earlier fields were good, since near or the position
            // might otherwise be a placeholder. With position Z -10 and depth 8 the front lies at
            // -6: near -6 is allowed, near -5 is refused.
            if (check.Size("base.size", baseEntry.Size, null, out baseSize) && check.ErrorCount == before
                && near > basePosition.Z + (baseSize.Z / 2f))
            {
                check.Error("battleLines.near", "must not lie in front of the base's front");
            }
        }

        // Needs a real far line and real points. It also keeps the index right: Points drops bad
        // entries, so only without errors does position i in the list match entry i in the file.
        if (check.ErrorCount == before)
        {
            for (var i = 0; i < spawnPoints.Count; i++)
            {
                // A point exactly on the line is refused: with far 30, Z must be greater than 30.
                if (spawnPoints[i].Z <= far)
                {
                    check.Error(ContentCheck.Index("spawnPoints", i), "must lie beyond the far line");
                }
            }

            if (bossSpawn.Z <= far)
            {
                check.Error("bossSpawnPoint", "must lie beyond the far line");
            }
        }

        // Compared once more because the spawn checks just above may have added errors.
        if (check.ErrorCount != before)
        {
            return null;
        }

        // AttackZone is positional: index 0 is the far line, 1 the middle and 2 the near one.
        return new BattleLayout
        {
            AttackZone = [far, middle, near],
            SpawnPoints = spawnPoints,
            BossSpawnPoint = bossSpawn,
            RunAwayPoints = runAway,
            BasePosition = basePosition,
            BaseSize = baseSize,
            ForegroundAnchor = anchor,
        };
    }

    /// <summary>
    /// Returns the points that could be read, possibly fewer than were written; an error has been
    /// reported for each one left out. A list that is too short is still read, so faults in its
    /// entries are named as well.
    /// </summary>
    private static List<Vector3> Points(ContentCheck check, string path, List<float[]?>? values, int minimum, string why)
    {
        var points = new List<Vector3>();
        if (values == null)
        {
            check.Error(path, "missing");
            return points;
        }

        if (values.Count < minimum)
        {
            check.Error(path, "needs at least " + why);
        }

        for (var i = 0; i < values.Count; i++)
        {
            // With no fallback given, a null entry in the list is reported as missing under its
            // own index.
            if (check.Vector(ContentCheck.Index(path, i), values[i], null, out var point))
            {
                points.Add(point);
            }
        }

        return points;
    }

    // ---- enemies.json -----------------------------------------------------------------------

    private static void ReadEnemies(ContentCheck check, EnemiesFile file, List<EnemyBulletData> bullets, List<EnemyData> enemies)
    {
        check.Unknown(string.Empty, file.Unknown);
        // Holds the names of bullets that were read, including those whose other fields failed.
        // Bullet uses the difference between this set and the list to avoid reporting a broken
        // bullet again at each gun.
        var bulletNames = new HashSet<string>(StringComparer.Ordinal);
        if (file.Bullets == null)
        {
            check.Error("bullets", "missing");
        }
        else
        {
            // Bullets are finished before any enemy is read, because guns and carriers look them
            // up by name in this list.
            for (var i = 0; i < file.Bullets.Count; i++)
            {
                if (ReadBullet(check, ContentCheck.Index("bullets", i), file.Bullets[i], bulletNames) is { } bullet)
                {
                    bullets.Add(bullet);
                }
            }
        }

        var enemyNames = new HashSet<string>(StringComparer.Ordinal);
        if (file.Enemies == null || file.Enemies.Count == 0)
        {
            // A missing list and an empty one are both refused, each with its own wording. An
            // empty bullets list is accepted above and matters only once something names a bullet.
            check.Error("enemies", file.Enemies == null ? "missing" : "no enemy templates");
            return;
        }

        for (var i = 0; i < file.Enemies.Count; i++)
        {
            if (ReadEnemy(check, ContentCheck.Index("enemies", i), file.Enemies[i], enemyNames, bullets, bulletNames) is { } enemy)
            {
                enemies.Add(enemy);
            }
        }
    }

    /// <summary>
    /// Runs all its checks even after one has failed, so that a single load names every bad field
    /// of the entry, and only then decides whether to build the bullet.
    /// </summary>
    private static EnemyBulletData? ReadBullet(ContentCheck check, string path, BulletEntry? entry, HashSet<string> names)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        var name = check.Name(path, entry.Name, names, "bullet");
        check.Enum(ContentCheck.Join(path, "kind"), entry.Kind, required: true, EnemyBulletKind.Shell, out var kind);
        // Required, and above 0: a speed of 0 is refused.
        check.Number(ContentCheck.Join(path, "speed"), entry.Speed, null, 0f, exclusive: true, out var speed);
        check.Enum(ContentCheck.Join(path, "shape"), entry.Shape, required: false, BodyShape.Capsule, out var shape);
        // A bullet without a size gets a thin shape 0.2 wide and high and 0.8 long, whereas an
        // enemy must state its size.
        check.Size(ContentCheck.Join(path, "size"), entry.Size, new Vector3(0.2f, 0.2f, 0.8f), out var size);
        check.Color(ContentCheck.Join(path, "color"), entry.Color, required: false, out var color);
        // A null name has already been reported; naming it here lets the compiler treat it as
        // present below.
        if (check.ErrorCount != before || name == null)
        {
            return null;
        }

        return new EnemyBulletData
        {
            Name = name,
            Kind = kind,
            Speed = speed,
            Explodes = entry.Explodes ?? false,
            Shape = shape,
            Size = size,
            Color = color,
        };
    }

    /// <summary>
    /// First checks each field by itself, then the rules between fields. Bullets must be complete
    /// when this is called, and names gathers the enemy names seen so far to catch repeats.
    /// </summary>
    private static EnemyData? ReadEnemy(
        ContentCheck check, string path, EnemyEntry? entry, HashSet<string> names, List<EnemyBulletData> bullets, HashSet<string> bulletNames)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        var name = check.Name(path, entry.Name, names, "enemy");
        // The &= operator evaluates its right side even when kindsRead is already false, so all
        // four fields are checked and reported. A field that fails leaves its fallback, such as
        // jeep, which must not be taken for what the file says.
        var kindsRead = check.Enum(ContentCheck.Join(path, "type"), entry.Type, required: true, EnemyType.jeep, out var type);
        kindsRead &= check.Enum(ContentCheck.Join(path, "armor"), entry.Armor, required: true, EnemyArmorType.Normal, out var armor);
        kindsRead &= check.Enum(ContentCheck.Join(path, "movement"), entry.Movement, required: true, EnemyMovementType.Grounded, out var movement);
        kindsRead &= check.Enum(ContentCheck.Join(path, "attack"), entry.Attack, required: true, EnemyAttackType.Gunner, out var attack);

        var terrains = new List<TerrainType>();
        var terrainPath = ContentCheck.Join(path, "acceptedTerrain");
        // At least one terrain is needed: an enemy accepting none could not be placed in a stage,
        // since CheckTerrain would refuse it everywhere.
        if (entry.AcceptedTerrain == null || entry.AcceptedTerrain.Count == 0)
        {
            check.Error(terrainPath, entry.AcceptedTerrain == null ? "missing" : "accepts no terrain");
        }
        else
        {
            for (var i = 0; i < entry.AcceptedTerrain.Count; i++)
            {
                var itemPath = ContentCheck.Index(terrainPath, i);
                if (check.Enum(itemPath, entry.AcceptedTerrain[i], required: true, TerrainType.Land, out var terrain))
                {
                    if (terrains.Contains(terrain))
                    {
                        check.Error(itemPath, terrain + " is listed twice");
                    }

                    terrains.Add(terrain);
                }
            }
        }

        var stopPath = ContentCheck.Join(path, "stoppingDistance");
        // Optional, with 0 as the default and the lowest value allowed. A refused value also
        // leaves 0, so the rule for strikers below does not add a second error.
        check.Number(stopPath, entry.StoppingDistance, 0f, 0f, exclusive: false, out var stoppingDistance);

        var guns = new List<EnemyGunData>();
        var gunsPath = ContentCheck.Join(path, "guns");
        // Having no guns is no error at this point; whether they are needed depends on the attack,
        // which is checked further down.
        if (entry.Guns != null)
        {
            for (var i = 0; i < entry.Guns.Count; i++)
            {
                if (ReadGun(check, ContentCheck.Index(gunsPath, i), entry.Guns[i], bullets, bulletNames) is { } gun)
                {
                    guns.Add(gun);
                }
            }
        }

        var movingSound = SoundName(check, ContentCheck.Join(path, "movingSound"), entry.MovingSound);
        var stopSound = SoundName(check, ContentCheck.Join(path, "stopSound"), entry.StopSound);
        // Uses the looked-up names, so a stopSound that was itself unknown is not reported a
        // second time here.
        if (stopSound != null && movingSound == null)
        {
            check.Error(ContentCheck.Join(path, "stopSound"), "needs a movingSound: it is played as the movement loop ends");
        }

        check.Enum(ContentCheck.Join(path, "shape"), entry.Shape, required: false, BodyShape.Box, out var shape);
        check.Size(ContentCheck.Join(path, "size"), entry.Size, null, out var size);
        check.Color(ContentCheck.Join(path, "color"), entry.Color, required: false, out var color);

        // These sections are read even on an enemy that may not have them, so their inner faults
        // are reported too. An absent section gives null without an error.
        var boss = entry.Boss == null ? null : ReadBoss(check, ContentCheck.Join(path, "boss"), entry.Boss);
        var carrier = entry.Carrier == null ? null : ReadCarrier(check, ContentCheck.Join(path, "carrier"), entry.Carrier, bullets, bulletNames);

        // Skipped when one of the four kinds was bad: the fallback values would trigger rules that
        // the file never broke.
        if (kindsRead)
        {
            var isShooter = attack is EnemyAttackType.RocketLuncher or EnemyAttackType.Gunner or EnemyAttackType.Boss;
            // Looks at the guns as written, not at the list read. A shooter whose only gun is
            // faulty therefore gets that gun's error and not also a complaint that it has none.
            if (isShooter && (entry.Guns == null || entry.Guns.Count == 0))
            {
                check.Error(gunsPath, "a " + attack + " enemy needs at least one gun");
            }

            // Strikers must reach the near line itself to hit the base.
            if (attack is EnemyAttackType.Demolotion or EnemyAttackType.Bomber && stoppingDistance != 0f)
            {
                check.Error(stopPath, "a " + attack + " enemy strikes the base and must have stopping distance 0");
            }

            if (armor == EnemyArmorType.Boss && attack != EnemyAttackType.Boss)
            {
                check.Error(ContentCheck.Join(path, "attack"), "a Boss-armour enemy must attack as Boss (any other attack gives it a negative speed)");
            }

            // Together these two branches tie the settings to the armour in both directions. The
            // test is on entry.Boss, since boss is also null when the section exists but is
            // faulty.
            if (armor == EnemyArmorType.Boss && entry.Boss == null)
            {
                check.Error(ContentCheck.Join(path, "boss"), "missing on a Boss-armour enemy");
            }
            else if (armor != EnemyArmorType.Boss && entry.Boss != null)
            {
                check.Error(ContentCheck.Join(path, "boss"), "only Boss-armour enemies have boss settings");
            }

            // The same two-way rule for carriers: settings are present exactly when the type is
            // ArmouredCarrier.
            if (type == EnemyType.ArmouredCarrier && entry.Carrier == null)
            {
                check.Error(ContentCheck.Join(path, "carrier"), "missing on an ArmouredCarrier");
            }
            else if (type != EnemyType.ArmouredCarrier && entry.Carrier != null)
            {
                check.Error(ContentCheck.Join(path, "carrier"), "only an ArmouredCarrier has carrier settings");
            }

            // Only an explicit true is refused; leaving the field out or writing false is fine for
            // a flying enemy.
            if (movement == EnemyMovementType.Arial && entry.Parachute == true)
            {
                check.Error(ContentCheck.Join(path, "parachute"), "a flying enemy is never dropped by parachute");
            }
        }

        // Covers the faults of guns, boss and carrier as well, because they report through the
        // same check.
        if (check.ErrorCount != before || name == null)
        {
            return null;
        }

        return new EnemyData
        {
            Name = name,
            EnemyType = type,
            ArmorType = armor,
            MovementType = movement,
            AttackType = attack,
            AcceptedTerrain = terrains,
            StoppingDistance = stoppingDistance,
            Guns = guns,
            HasParachute = entry.Parachute ?? false,
            MovingSound = movingSound,
            StopSound = stopSound,
            Shape = shape,
            Size = size,
            Color = color,
            Boss = boss,
            Carrier = carrier,
        };
    }

    // Sounds are named clips of the synthesised set; an unknown name is a typing error.
    private static string? SoundName(ContentCheck check, string path, string? name)
    {
        // Sounds are optional: an absent name is silence, not an error.
        if (name == null)
        {
            return null;
        }

        // Only the existence of the clip is tested. The name is what the enemy keeps, so playing
        // it means looking it up again.
        if (!SoundLibrary.Default.TryGet(name, out _))
        {
            check.Error(path, "no sound named \"" + name + "\"");
            return null;
        }

        return name;
    }

    /// <summary>
    /// Returns null for a faulty gun and also, without a new error, for one whose bullet failed its
    /// own checks. The enemy may then be built with fewer guns, but the bullet's error already
    /// keeps the content from being accepted.
    /// </summary>
    private static EnemyGunData? ReadGun(ContentCheck check, string path, GunEntry? entry, List<EnemyBulletData> bullets, HashSet<string> bulletNames)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        var bullet = Bullet(check, ContentCheck.Join(path, "bullet"), entry.Bullet, bullets, bulletNames);
        check.Number(ContentCheck.Join(path, "fireRate"), entry.FireRate, null, 0f, exclusive: true, out var fireRate);
        // A gun without a damageShare gets 1. A written share must be above 0, so 0 cannot be used
        // to make a harmless gun.
        check.Number(ContentCheck.Join(path, "damageShare"), entry.DamageShare, 1f, 0f, exclusive: true, out var damageShare);
        var muzzles = new List<Vector3>();
        var muzzlesPath = ContentCheck.Join(path, "muzzles");
        // Leaving muzzles out means a single muzzle at zero offset, while writing an empty list is
        // an error. An accepted gun thus has at least one muzzle.
        if (entry.Muzzles == null)
        {
            muzzles.Add(Vector3.Zero);
        }
        else if (entry.Muzzles.Count == 0)
        {
            check.Error(muzzlesPath, "a gun needs at least one muzzle");
        }
        else
        {
            for (var i = 0; i < entry.Muzzles.Count; i++)
            {
                if (check.Vector(ContentCheck.Index(muzzlesPath, i), entry.Muzzles[i], null, out var muzzle))
                {
                    muzzles.Add(muzzle);
                }
            }
        }

        // The null test is not covered by the count: Bullet can return null without raising it.
        if (check.ErrorCount != before || bullet == null)
        {
            return null;
        }

        return new EnemyGunData { Bullet = bullet, FireRate = fireRate, DamageShare = damageShare, Muzzles = muzzles };
    }

    /// <summary>
    /// Called only when the section is present. Whether the enemy may have it is decided by
    /// ReadEnemy, not here.
    /// </summary>
    private static BossData? ReadBoss(ContentCheck check, string path, BossEntry entry)
    {
        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        // A rate of 0 is allowed and stands for a boss that spawns nothing: ReadMap asks for a
        // unit to spawn only when the rate is above 0.
        check.Number(ContentCheck.Join(path, "spawnRate"), entry.SpawnRate, null, 0f, exclusive: false, out var spawnRate);
        check.Number(ContentCheck.Join(path, "stopingAndShootingDistance"), entry.StopingAndShootingDistance, null, 0f, exclusive: false, out var stop);
        // Normal when left out. The Parachute value carries a further demand on the spawned unit,
        // checked in ReadMap where both are known.
        check.Enum(ContentCheck.Join(path, "initializeType"), entry.InitializeType, required: false, EnemyInitializeType.Normal, out var init);
        check.Vector(ContentCheck.Join(path, "spawnPoint"), entry.SpawnPoint, Vector3.Zero, out var spawnPoint);
        return check.ErrorCount != before ? null : new BossData
        {
            SpawnRate = spawnRate,
            StopingAndShootingDistance = stop,
            initializeType = init,
            SpawnPoint = spawnPoint,
        };
    }

    private static CarrierData? ReadCarrier(ContentCheck check, string path, CarrierEntry entry, List<EnemyBulletData> bullets, HashSet<string> bulletNames)
    {
        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        var doorsPath = ContentCheck.Join(path, "doors");
        // Null needs its own branch, because null < 2 is false and would slip past the next test.
        // One door is refused, two are accepted.
        if (entry.Doors == null)
        {
            check.Error(doorsPath, "missing");
        }
        else if (entry.Doors < 2)
        {
            check.Error(doorsPath, "needs at least two doors, since the gunner and the rocket launcher may be out at once");
        }

        var gunBullet = Bullet(check, ContentCheck.Join(path, "gunBullet"), entry.GunBullet, bullets, bulletNames);
        var rocketBullet = Bullet(check, ContentCheck.Join(path, "rocketBullet"), entry.RocketBullet, bullets, bulletNames);
        // Doors can be unwrapped because a null one has raised ErrorCount. The bullets are tested
        // separately, as either may be null without a new error.
        return check.ErrorCount != before || gunBullet == null || rocketBullet == null ? null : new CarrierData
        {
            Doors = entry.Doors!.Value,
            GunBullet = gunBullet,
            RocketBullet = rocketBullet,
        };
    }

    /// <summary>
    /// Finds a bullet by exact name. There are three outcomes: the bullet; null with an error for
    /// an absent or unknown name; or null without one when the bullet exists but was refused.
    /// Callers must therefore test for null as well as the error count.
    /// </summary>
    private static EnemyBulletData? Bullet(ContentCheck check, string path, string? name, List<EnemyBulletData> bullets, HashSet<string> bulletNames)
    {
        if (name == null)
        {
            check.Error(path, "missing");
            return null;
        }

        foreach (var bullet in bullets)
        {
            if (string.Equals(bullet.Name, name, StringComparison.Ordinal))
            {
                return bullet;
            }
        }

        // A bullet that exists but failed its own checks was reported already.
        if (!bulletNames.Contains(name))
        {
            check.Error(path, "unknown bullet \"" + name + "\"");
        }

        return null;
    }

    // ---- maps.json --------------------------------------------------------------------------

    private static void ReadMaps(
        ContentCheck check, MapsFile file, List<EnemyData> enemies, List<BackGround> backgrounds, List<GameObject> foregrounds, List<Map> maps)
    {
        // Reached only when the enemies file had no errors, so the enemies list is complete and a
        // name not found in it is really unknown.
        check.Unknown(string.Empty, file.Unknown);
        var backgroundNames = new HashSet<string>(StringComparer.Ordinal);
        if (file.Backgrounds == null)
        {
            check.Error("backgrounds", "missing");
        }
        else
        {
            // Scenery is read before the maps, which look it up by name. As with bullets, the name
            // set also keeps entries that failed, so a map naming one does not produce a second
            // error.
            for (var i = 0; i < file.Backgrounds.Count; i++)
            {
                if (ReadBackground(check, ContentCheck.Index("backgrounds", i), file.Backgrounds[i], backgroundNames) is { } background)
                {
                    backgrounds.Add(background);
                }
            }
        }

        var foregroundNames = new HashSet<string>(StringComparer.Ordinal);
        if (file.Foregrounds == null)
        {
            check.Error("foregrounds", "missing");
        }
        else
        {
            for (var i = 0; i < file.Foregrounds.Count; i++)
            {
                if (ReadForeground(check, ContentCheck.Index("foregrounds", i), file.Foregrounds[i], foregroundNames) is { } foreground)
                {
                    foregrounds.Add(foreground);
                }
            }
        }

        // Without maps there is nothing further to check, but faults in the scenery have been
        // reported by now.
        if (file.Maps == null || file.Maps.Count == 0)
        {
            check.Error("maps", file.Maps == null ? "missing" : "no maps; stages are drawn from at least one");
            return;
        }

        var mapNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < file.Maps.Count; i++)
        {
            // Both the list and the name set are handed over for each kind of scenery: the list to
            // find the object, the set to tell a refused entry from an unknown name.
            if (ReadMap(check, ContentCheck.Index("maps", i), file.Maps[i], mapNames, enemies, backgrounds, backgroundNames, foregrounds, foregroundNames) is { } map)
            {
                maps.Add(map);
            }
        }
    }

    private static BackGround? ReadBackground(ContentCheck check, string path, BackgroundEntry? entry, HashSet<string> names)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        var name = check.Name(path, entry.Name, names, "background");
        check.Enum(ContentCheck.Join(path, "terrain"), entry.Terrain, required: true, TerrainType.Land, out var terrain);
        // All four colours are required, so the white that Color leaves for a missing one never
        // reaches a background.
        check.Color(ContentCheck.Join(path, "groundColor"), entry.GroundColor, required: true, out var ground);
        check.Color(ContentCheck.Join(path, "skyColor"), entry.SkyColor, required: true, out var sky);
        check.Color(ContentCheck.Join(path, "ambientLight"), entry.AmbientLight, required: true, out var ambient);
        check.Color(ContentCheck.Join(path, "fogColor"), entry.FogColor, required: true, out var fog);
        // A density of 0 is allowed, a negative one is not.
        check.Number(ContentCheck.Join(path, "fogDensity"), entry.FogDensity, null, 0f, exclusive: false, out var density);
        if (check.ErrorCount != before || name == null)
        {
            return null;
        }

        // The template is created only after every check has passed, so a refused entry leaves no
        // game object behind. It carries the entry's name, by which ReadMap finds it.
        var background = GameObject.CreateTemplate(name).AddComponent<BackGround>();
        background.Terrain = terrain;
        background.GroundColor = ground;
        background.SkyColor = sky;
        background.AmbientLight = ambient;
        background.FogColor = fog;
        background.FogDencity = density;
        return background;
    }

    /// <summary>
    /// Returns the template itself, where ReadBackground returns its component; the lists and Map
    /// expect them that way. An absent colour becomes white.
    /// </summary>
    private static GameObject? ReadForeground(ContentCheck check, string path, ForegroundEntry? entry, HashSet<string> names)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        var name = check.Name(path, entry.Name, names, "foreground");
        check.Color(ContentCheck.Join(path, "color"), entry.Color, required: false, out var color);
        if (check.ErrorCount != before || name == null)
        {
            return null;
        }

        var template = GameObject.CreateTemplate(name);
        template.AddComponent<ForGround>().Color = color;
        return template;
    }

    /// <summary>
    /// Resolves the names in a map entry to loaded objects, then checks that they fit together:
    /// terrain, boss, the unit the boss spawns, and the stages. A part that cannot be resolved is
    /// left null, and the checks that depend on it are skipped.
    /// </summary>
    private static Map? ReadMap(
        ContentCheck check,
        string path,
        MapEntry? entry,
        HashSet<string> names,
        List<EnemyData> enemies,
        List<BackGround> backgrounds,
        HashSet<string> backgroundNames,
        List<GameObject> foregrounds,
        HashSet<string> foregroundNames)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        var name = check.Name(path, entry.Name, names, "map");

        BackGround? background = null;
        var backgroundPath = ContentCheck.Join(path, "background");
        if (entry.Background == null)
        {
            check.Error(backgroundPath, "missing");
        }
        else
        {
            background = backgrounds.Find(b => string.Equals(b.Name, entry.Background, StringComparison.Ordinal));
            // Null with a known name means that the background was refused and reported earlier,
            // so nothing is added here.
            if (background == null && !backgroundNames.Contains(entry.Background))
            {
                check.Error(backgroundPath, "unknown background \"" + entry.Background + "\"");
            }
        }

        GameObject? foreground = null;
        var foregroundPath = ContentCheck.Join(path, "foreground");
        if (entry.Foreground == null)
        {
            check.Error(foregroundPath, "missing");
        }
        else
        {
            foreground = foregrounds.Find(f => string.Equals(f.Name, entry.Foreground, StringComparison.Ordinal));
            // The same distinction as for the background: only a name that no entry carries is an
            // error.
            if (foreground == null && !foregroundNames.Contains(entry.Foreground))
            {
                check.Error(foregroundPath, "unknown foreground \"" + entry.Foreground + "\"");
            }
        }

        // Without the terrain the roster checks would only add noise.
        var terrain = background?.Terrain;

        var bossPath = ContentCheck.Join(path, "boss");
        // A null result has been reported already as missing or unknown, so the checks on the boss
        // simply do not run.
        var boss = Enemy(check, bossPath, entry.Boss, enemies, required: true);
        if (boss != null)
        {
            if (boss.ArmorType != EnemyArmorType.Boss)
            {
                check.Error(bossPath, "\"" + boss.Name + "\" is not a boss (armour " + boss.ArmorType + ")");
            }
            else
            {
                CheckTerrain(check, bossPath, boss, terrain);
            }
        }

        var spawnedPath = ContentCheck.Join(path, "enemySpawnedByBoss");
        // Null can mean either that no unit is named or that the name is unknown. The last branch
        // below tells them apart by looking at the entry itself.
        var spawned = Enemy(check, spawnedPath, entry.EnemySpawnedByBoss, enemies, required: false);
        if (spawned != null)
        {
            if (spawned.ArmorType == EnemyArmorType.Boss)
            {
                check.Error(spawnedPath, "a boss cannot spawn another boss (\"" + spawned.Name + "\")");
            }
            else
            {
                CheckTerrain(check, spawnedPath, spawned, terrain);
                // A unit dropped by parachute must be Grounded and have a parachute; either one
                // failing is an error. When the boss is unresolved or has no boss settings the
                // pattern does not match and nothing is said.
                if (boss?.Boss is { initializeType: EnemyInitializeType.Parachute }
                    && (spawned.MovementType != EnemyMovementType.Grounded || !spawned.HasParachute))
                {
                    check.Error(spawnedPath, "\"" + boss.Name + "\" drops its units by parachute, and \"" + spawned.Name + "\" has none");
                }
            }
        }
        else if (entry.EnemySpawnedByBoss == null && boss?.Boss is { SpawnRate: > 0f })
        {
            // Reached only when the field is absent; a misspelt name was reported by Enemy. A boss
            // with spawn rate 0 needs no unit.
            check.Error(spawnedPath, "missing: \"" + boss.Name + "\" spawns units");
        }

        var stages = new List<StageInfo>();
        var stagesPath = ContentCheck.Join(path, "stages");
        if (entry.Stages == null)
        {
            check.Error(stagesPath, "missing");
        }
        else
        {
            // A wrong count does not stop the reading below, so faults inside the stages are named
            // too. The message says "ten" in words and has to follow Map.StagesPerMap if that
            // changes.
            if (entry.Stages.Count != Map.StagesPerMap)
            {
                check.Error(stagesPath, "a map has exactly ten stages, found " + entry.Stages.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            for (var i = 0; i < entry.Stages.Count; i++)
            {
                // Faulty stages are skipped, but a map with one is refused as a whole, so in an
                // accepted map position i is stage i of the file.
                if (ReadStage(check, ContentCheck.Index(stagesPath, i), entry.Stages[i], enemies, terrain) is { } stage)
                {
                    stages.Add(stage);
                }
            }
        }

        // The null test on the scenery matters by itself: a map naming a refused background or
        // foreground has no error of its own.
        if (check.ErrorCount != before || name == null || background == null || foreground == null || boss == null)
        {
            return null;
        }

        // EnemySpawnedByBoss may be null here, when the boss has a spawn rate of 0.
        return new Map
        {
            Name = name,
            Boss = boss,
            EnemySpawnedByBoss = spawned,
            BackGround = background,
            ForGround = foreground,
            StagesData = stages,
        };
    }

    /// <summary>
    /// A null terrain means that the map's background could not be resolved; the roster is then
    /// checked for everything but terrain.
    /// </summary>
    private static StageInfo? ReadStage(ContentCheck check, string path, StageEntry? entry, List<EnemyData> enemies, TerrainType? terrain)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        // A stage without a type is Normal.
        check.Enum(ContentCheck.Join(path, "type"), entry.Type, required: false, Stage.Type.Normal, out var type);
        var roster = new List<EnemyData>();
        var rosterPath = ContentCheck.Join(path, "enemies");
        if (entry.Enemies == null)
        {
            check.Error(rosterPath, "missing");
        }
        else if (entry.Enemies.Count == 0)
        {
            check.Error(rosterPath, "empty roster");
        }
        else
        {
            for (var i = 0; i < entry.Enemies.Count; i++)
            {
                var itemPath = ContentCheck.Index(rosterPath, i);
                // Enemy has reported a missing or unknown name, so the loop moves on to check the
                // rest of the roster.
                if (Enemy(check, itemPath, entry.Enemies[i], enemies, required: true) is not { } enemy)
                {
                    continue;
                }

                // Bosses come from the map's own boss field, so one in a roster is refused, and
                // its terrain is not examined.
                if (enemy.ArmorType == EnemyArmorType.Boss)
                {
                    check.Error(itemPath, "\"" + enemy.Name + "\" is a boss; bosses come only at the end of every tenth stage");
                    continue;
                }

                CheckTerrain(check, itemPath, enemy, terrain);
                // An enemy on the wrong terrain is added as well, but the error discards the whole
                // stage. The same name may be listed more than once and is then in the roster as
                // often.
                roster.Add(enemy);
            }
        }

        return check.ErrorCount != before ? null : new StageInfo { StageType = type, AvailableEnemy = roster };
    }

    /// <summary>
    /// The required flag affects only an absent name: it decides whether null comes with an error.
    /// A name that is written but not found is an error in both cases.
    /// </summary>
    private static EnemyData? Enemy(ContentCheck check, string path, string? name, List<EnemyData> enemies, bool required)
    {
        if (name == null)
        {
            if (required)
            {
                check.Error(path, "missing");
            }

            return null;
        }

        foreach (var enemy in enemies)
        {
            if (string.Equals(enemy.Name, name, StringComparison.Ordinal))
            {
                return enemy;
            }
        }

        check.Error(path, "unknown enemy \"" + name + "\"");
        return null;
    }

    private static void CheckTerrain(ContentCheck check, string path, EnemyData enemy, TerrainType? terrain)
    {
        // An unknown terrain passes without a word, since the fault lies with the background and
        // has been reported there.
        if (terrain is { } t && !enemy.AcceptsTerrain(t))
        {
            check.Error(path, "\"" + enemy.Name + "\" cannot fight on " + t + " (it accepts " + string.Join(", ", enemy.AcceptedTerrain) + ")");
        }
    }
}
