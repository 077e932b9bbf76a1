/*
 * Checks that GameContent.Load accepts good content and refuses bad content with messages that
 * name the file, entry and field. ContentFolder keeps three small valid JSON trees in memory; a
 * test edits a tree, and Load or Errors writes all three to a temporary folder before reading them
 * back. The Faults table pairs one edit with the complete error list it must cause, and a theory
 * runs through the table by name. Other tests damage the written files directly, for faults that a
 * JSON tree cannot hold. The last tests load the shipped content and check its variety, its
 * growing weight and its firing ranges.
 */
using System.Text.Json.Nodes;

namespace BoltBarrage.Game.Tests.battle;

/// <summary>A temporary content folder holding a small valid set of files, to be broken one fault at a time.</summary>
internal sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The order of the enemies matters, because the faults and their messages use indexes: 0
    /// Rifle, 1 Rammer, 2 Drone, 3 Carrier, 4 Overlord, 5 Mothership. Add new ones at the end.
    /// Rammer has no parachute, and Overlord has a spawn rate above zero; faults below rely on
    /// both.
    /// </summary>
    private const string EnemiesText = """
        {
          "bullets": [
            { "name": "Shell", "kind": "Shell", "speed": 100 },
            { "name": "Missile", "kind": "Rocket", "speed": 50, "explodes": true }
          ],
          "enemies": [
            { "name": "Rifle", "type": "jeep", "armor": "wick", "movement": "Grounded", "attack": "Gunner",
              "acceptedTerrain": ["Land"], "parachute": true, "size": [2, 1.5, 4],
              "guns": [{ "bullet": "Shell", "fireRate": 2 }] },
            { "name": "Rammer", "type": "jeep", "armor": "wick", "movement": "Grounded", "attack": "Demolotion",
              "acceptedTerrain": ["Land"], "stoppingDistance": 0, "size": [2, 1.5, 4] },
            { "name": "Drone", "type": "GunnerDrone", "armor": "wick", "movement": "Arial", "attack": "Gunner",
              "acceptedTerrain": ["Land", "Space"], "size": [1, 0.5, 1],
              "guns": [{ "bullet": "Shell", "fireRate": 3, "muzzles": [[0, 0, 1]] }] },
            { "name": "Carrier", "type": "ArmouredCarrier", "armor": "Heavy", "movement": "Grounded", "attack": "Mixed",
              "acceptedTerrain": ["Land"], "size": [3, 3, 7],
              "carrier": { "doors": 2, "gunBullet": "Shell", "rocketBullet": "Missile" } },
            { "name": "Overlord", "type": "KingTank", "armor": "Boss", "movement": "Grounded", "attack": "Boss",
              "acceptedTerrain": ["Land"], "size": [7, 4, 12],
              "guns": [{ "bullet": "Shell", "fireRate": 1 }, { "bullet": "Missile", "fireRate": 0.5 }],
              "boss": { "spawnRate": 0.25, "stopingAndShootingDistance": 15 } },
            { "name": "Mothership", "type": "Big_UFO", "armor": "Boss", "movement": "Arial", "attack": "Boss",
              "acceptedTerrain": ["Space"], "size": [18, 5, 18],
              "guns": [{ "bullet": "Missile", "fireRate": 0.4 }],
              "boss": { "spawnRate": 0, "stopingAndShootingDistance": 10 } }
          ]
        }
        """;

    /// <summary>
    /// The maps have no stages here; the constructor adds them. Desert is fought on Land and Orbit
    /// on Space, by way of their backgrounds. Orbit names no spawned unit, which is valid because
    /// the spawn rate of its boss is 0.
    /// </summary>
    private const string MapsText = """
        {
          "backgrounds": [
            { "name": "Sand", "terrain": "Land", "groundColor": "#C9A66B", "skyColor": "#F2D49B",
              "ambientLight": "#FFFFFF", "fogColor": "#EED7A8", "fogDensity": 0.004 },
            { "name": "Void", "terrain": "Space", "groundColor": "#8C8C8C", "skyColor": "#05060F",
              "ambientLight": "#9EA8C8", "fogColor": "#10121E", "fogDensity": 0.001 }
          ],
          "foregrounds": [{ "name": "Wall" }],
          "maps": [
            { "name": "Desert", "background": "Sand", "foreground": "Wall", "boss": "Overlord", "enemySpawnedByBoss": "Rammer" },
            { "name": "Orbit", "background": "Void", "foreground": "Wall", "boss": "Mothership" }
          ]
        }
        """;

    /// <summary>
    /// Valid with little to spare, so that one edit breaks one rule: exactly two spawn points, both
    /// at depth 175, beyond the far line at 100, and a near line just below 0.
    /// </summary>
    private const string BattlefieldText = """
        {
          "battleLines": { "far": 100, "middle": 50, "near": -2 },
          "spawnPoints": [[-20, 10, 175], [20, 10, 175]],
          "bossSpawnPoint": [0, 12, 190],
          "runAwayPoints": [[60, 0, 150]],
          "base": { "position": [0, 0, -5], "size": [30, 8, 10] },
          "foregroundAnchor": [0, 5, 0]
        }
        """;

    public ContentFolder()
    {
        // The system picks a unique folder name, so tests running side by side do not overwrite
        // each other's files.
        Folder = Directory.CreateTempSubdirectory("bolt-content-").FullName;
        Enemies = JsonNode.Parse(EnemiesText)!.AsObject();
        Maps = JsonNode.Parse(MapsText)!.AsObject();
        Battlefield = JsonNode.Parse(BattlefieldText)!.AsObject();
        // Row m is the roster of map m. Drone is the one enemy here besides the boss that accepts
        // Space, so Orbit's stages draw it alone.
        string[][] rosters = [["Rifle", "Rammer"], ["Drone"]];
        for (var m = 0; m < rosters.Length; m++)
        {
            var stages = new JsonArray();
            for (var s = 0; s < Map.StagesPerMap; s++)
            {
                // New nodes are made for each stage because a JsonNode can have only one parent;
                // adding a shared roster a second time would throw.
                stages.Add(new JsonObject { ["enemies"] = new JsonArray([.. rosters[m].Select(static n => (JsonNode)JsonValue.Create(n))]) });
            }

            Maps["maps"]![m]!["stages"] = stages;
        }
    }

    public string Folder { get; }

    /// <summary>
    /// This tree is live: an edit reaches the disk at the next Write, and not before.
    /// </summary>
    public JsonObject Enemies { get; }

    public JsonObject Maps { get; }

    public JsonObject Battlefield { get; }

    /// <summary>
    /// Returns the node inside the tree, not a copy, so assigning to its fields changes what will
    /// be written.
    /// </summary>
    public JsonNode Enemy(int index) => Enemies["enemies"]![index]!;

    public JsonNode MapAt(int index) => Maps["maps"]![index]!;

    /// <summary>Writes the three files as they are now.</summary>
    public void Write()
    {
        File.WriteAllText(Path.Combine(Folder, GameContent.EnemiesFileName), Enemies.ToJsonString());
        File.WriteAllText(Path.Combine(Folder, GameContent.MapsFileName), Maps.ToJsonString());
        File.WriteAllText(Path.Combine(Folder, GameContent.BattlefieldFileName), Battlefield.ToJsonString());
    }

    /// <summary>
    /// Writes first, so the result reflects the edits made so far. It also overwrites damage done
    /// to the files by hand, which is why tests of such damage call GameContent.Load themselves.
    /// </summary>
    public GameContent Load()
    {
        Write();
        return GameContent.Load(Folder);
    }

    /// <summary>
    /// Fails the test when the content loads after all, or when an exception of another type comes
    /// out. Otherwise it returns the messages in the order they were reported.
    /// </summary>
    public string[] Errors()
    {
        Write();
        return Assert.Throws<ContentException>(() => GameContent.Load(Folder)).Errors.ToArray();
    }

    /// <summary>
    /// Recursive, because the folder still holds the written files and a plain delete would throw.
    /// </summary>
    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public class ContentLoadTests
{
    /// <summary>
    /// Each key is the name shown for the test case. The value holds an edit of a valid folder and
    /// the whole list of errors expected from it, so a fault that sets off a second message must
    /// list that one too. Indexes in the messages count from 0: maps[1].stages[3] is Orbit's fourth
    /// stage.
    /// </summary>
    private static readonly Dictionary<string, (Action<ContentFolder> Break, string[] Errors)> Faults = new()
    {
        ["empty roster"] = (
            static f => f.MapAt(1)["stages"]![3]!["enemies"] = new JsonArray(),
            ["content/maps.json: maps[1].stages[3].enemies: empty roster"]),
        ["nine rosters"] = (
            static f => f.MapAt(0)["stages"]!.AsArray().RemoveAt(9),
            ["content/maps.json: maps[0].stages: a map has exactly ten stages, found 9"]),
        ["unknown template"] = (
            static f => f.MapAt(1)["stages"]![0]!["enemies"]![0] = "Dron",
            ["content/maps.json: maps[1].stages[0].enemies[0]: unknown enemy \"Dron\""]),
        ["ground enemy on a space map"] = (
            static f => f.MapAt(1)["stages"]![2]!["enemies"]!.AsArray().Add("Rifle"),
            ["content/maps.json: maps[1].stages[2].enemies[1]: \"Rifle\" cannot fight on Space (it accepts Land)"]),
        ["boss in a roster"] = (
            static f => f.MapAt(0)["stages"]![9]!["enemies"]!.AsArray().Add("Overlord"),
            ["content/maps.json: maps[0].stages[9].enemies[2]: \"Overlord\" is a boss; bosses come only at the end of every tenth stage"]),
        ["spawning boss without its unit"] = (
            static f => f.MapAt(0).AsObject().Remove("enemySpawnedByBoss"),
            ["content/maps.json: maps[0].enemySpawnedByBoss: missing: \"Overlord\" spawns units"]),
        ["boss that is no boss"] = (
            static f => f.MapAt(0)["boss"] = "Carrier",
            ["content/maps.json: maps[0].boss: \"Carrier\" is not a boss (armour Heavy)"]),
        ["parachute drop of a unit without one"] = (
            static f => f.Enemy(4)["boss"]!["initializeType"] = "Parachute",
            ["content/maps.json: maps[0].enemySpawnedByBoss: \"Overlord\" drops its units by parachute, and \"Rammer\" has none"]),
        ["no maps"] = (
            static f => f.Maps["maps"] = new JsonArray(),
            ["content/maps.json: maps: no maps; stages are drawn from at least one"]),
        ["unknown background"] = (
            static f => f.MapAt(0)["background"] = "Sandy",
            ["content/maps.json: maps[0].background: unknown background \"Sandy\""]),
        ["colour that is no colour"] = (
            static f => f.Maps["backgrounds"]![0]!["fogColor"] = "grey",
            ["content/maps.json: backgrounds[0].fogColor: \"grey\" is not a colour (#RRGGBB or #RRGGBBAA)"]),
        ["gunner without guns"] = (
            static f => f.Enemy(0).AsObject().Remove("guns"),
            ["content/enemies.json: enemies[0].guns: a Gunner enemy needs at least one gun"]),
        ["boss without guns"] = (
            static f => f.Enemy(4)["guns"] = new JsonArray(),
            ["content/enemies.json: enemies[4].guns: a Boss enemy needs at least one gun"]),
        ["zero fire rate"] = (
            static f => f.Enemy(2)["guns"]![0]!["fireRate"] = 0,
            ["content/enemies.json: enemies[2].guns[0].fireRate: must be above 0, found 0"]),
        ["gun without muzzles"] = (
            static f => f.Enemy(2)["guns"]![0]!["muzzles"] = new JsonArray(),
            ["content/enemies.json: enemies[2].guns[0].muzzles: a gun needs at least one muzzle"]),
        ["unknown bullet"] = (
            static f => f.Enemy(0)["guns"]![0]!["bullet"] = "Pebble",
            ["content/enemies.json: enemies[0].guns[0].bullet: unknown bullet \"Pebble\""]),
        ["striker that stops short"] = (
            static f => f.Enemy(1)["stoppingDistance"] = 4,
            ["content/enemies.json: enemies[1].stoppingDistance: a Demolotion enemy strikes the base and must have stopping distance 0"]),
        ["misspelt armour"] = (
            static f => f.Enemy(3)["armor"] = "Hevy",
            ["content/enemies.json: enemies[3].armor: \"Hevy\" is not one of wick, Normal, Heavy, Boss"]),
        ["misspelt field"] = (
            static f =>
            {
                // One misspelling gives two errors: the wrong key is unknown and the right one is
                // missing.
                var gun = f.Enemy(2)["guns"]![0]!.AsObject();
                // The value is cloned because the node still belongs to its old key, and a node
                // that has a parent cannot be attached again.
                gun["fireRat"] = gun["fireRate"]!.DeepClone();
                gun.Remove("fireRate");
            },
            ["content/enemies.json: enemies[2].guns[0].fireRat: unknown field", "content/enemies.json: enemies[2].guns[0].fireRate: missing"]),
        ["carrier with one door"] = (
            static f => f.Enemy(3)["carrier"]!["doors"] = 1,
            ["content/enemies.json: enemies[3].carrier.doors: needs at least two doors, since the gunner and the rocket launcher may be out at once"]),
        ["boss that attacks as a gunner"] = (
            static f => f.Enemy(5)["attack"] = "Gunner",
            ["content/enemies.json: enemies[5].attack: a Boss-armour enemy must attack as Boss (any other attack gives it a negative speed)"]),
        ["two enemies of one name"] = (
            static f => f.Enemy(2)["name"] = "Rifle",
            ["content/enemies.json: enemies[2].name: another enemy is already named \"Rifle\""]),
        ["unknown moving sound"] = (
            static f => f.Enemy(0)["movingSound"] = "move_enigne",
            ["content/enemies.json: enemies[0].movingSound: no sound named \"move_enigne\""]),
        ["stop sound without a moving one"] = (
            static f => f.Enemy(1)["stopSound"] = "stop_brake",
            ["content/enemies.json: enemies[1].stopSound: needs a movingSound: it is played as the movement loop ends"]),
        ["one spawn point"] = (
            static f => f.Battlefield["spawnPoints"]!.AsArray().RemoveAt(1),
            ["content/battlefield.json: spawnPoints: needs at least two spawn points, since the one used last is skipped"]),
        ["near line in front of the base"] = (
            static f => f.Battlefield["battleLines"]!["near"] = 3,
            ["content/battlefield.json: battleLines.near: must be below 0, behind the base's front, so shooters that stop always fire"]),
        ["battle lines out of order"] = (
            static f => f.Battlefield["battleLines"]!["middle"] = 120,
            ["content/battlefield.json: battleLines.middle: must be nearer than the far line"]),
        ["spawn point short of the far line"] = (
            static f => f.Battlefield["spawnPoints"]![1] = new JsonArray(20, 10, 80),
            ["content/battlefield.json: spawnPoints[1]: must lie beyond the far line"]),
        ["point of two numbers"] = (
            static f => f.Battlefield["bossSpawnPoint"] = new JsonArray(0, 12),
            ["content/battlefield.json: bossSpawnPoint: must be three numbers [x, y, z]"]),
    };

    /// <summary>
    /// The theory gets the names alone and looks the edit up again, so xUnit can show each fault as
    /// a case of its own.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Fact]
    public void The_shipped_content_and_the_small_fixture_load()
    {
        // A failed load throws, so reaching the next line already shows that the shipped files are
        // valid.
        var shipped = GameContent.Load(GameContent.ShippedFolder);
        Assert.NotEmpty(shipped.Maps);

        using var folder = new ContentFolder();
        var fixture = folder.Load();
        Assert.Equal(["Desert", "Orbit"], fixture.Maps.Select(static m => m.Name));
        // Same and not Equal: the map must point at the very template that FindEnemy returns, not
        // at a second copy of it.
        Assert.Same(fixture.FindEnemy("Rammer"), fixture.Maps[0].EnemySpawnedByBoss);
        // The map text names no terrain; it comes from Orbit's background, Void.
        Assert.Equal(TerrainType.Space, fixture.Maps[1].Terrain);
    }

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void Content_that_would_break_a_battle_is_refused_naming_file_entry_and_field(string fault)
    {
        using var folder = new ContentFolder();
        Faults[fault].Break(folder);

        // The lists are compared whole, in order and count, so a missing message and an extra one
        // both fail.
        Assert.Equal(Faults[fault].Errors, folder.Errors());
    }

    [Fact]
    public void Missing_and_unreadable_files_are_named_and_every_file_is_reported_at_once()
    {
        using var folder = new ContentFolder();
        // All three files must exist before two of them are spoilt. GameContent.Load is then
        // called directly, since the folder's own methods would write the good files again.
        folder.Write();
        File.Delete(Path.Combine(folder.Folder, GameContent.BattlefieldFileName));
        // The text is cut off as well as wrong, but the reader meets the speed value before it
        // meets the end, so that value is what gets named.
        File.WriteAllText(Path.Combine(folder.Folder, GameContent.EnemiesFileName), """{ "bullets": [{ "name": "Shell", "speed": "fast" """);

        var errors = Assert.Throws<ContentException>(() => GameContent.Load(folder.Folder)).Errors;

        // Two errors and no more: the maps file is sound, and its enemy names are not reported as
        // unknown merely because the enemies file could not be read.
        Assert.Equal(2, errors.Count);
        Assert.Equal("content/battlefield.json: file not found", errors[0]);
        // Just the start is fixed; the rest of the message is left open.
        Assert.StartsWith("content/enemies.json: bullets[0].speed: cannot be read (line 1): ", errors[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The search texts have no spaces because they are matched against the compact JSON that Write
    /// produces, not against the indented text above. The edits are made on text since a JsonObject
    /// cannot hold the same key twice. In the carrier case the added key x takes over the old
    /// object, so the braces still balance.
    /// </summary>
    [Theory]
    [InlineData("\"speed\":100", "\"speed\":100,\"speed\":200", "content/enemies.json: bullets[0]: the key \"speed\" is written twice")]
    [InlineData("{\"bullets\":", "{\"bullets\":[],\"bullets\":", "content/enemies.json: the key \"bullets\" is written twice")]
    [InlineData("\"speed\":100", "\"speed\":\"fast\"", "content/enemies.json: bullets[0].speed: cannot be read (line 1): expected a number, found a text")]
    [InlineData("\"acceptedTerrain\":[\"Land\"]", "\"acceptedTerrain\":\"Land\"", "content/enemies.json: enemies[0].acceptedTerrain: cannot be read (line 1): expected a list, found a text")]
    [InlineData("\"explodes\":true", "\"explodes\":1", "content/enemies.json: bullets[1].explodes: cannot be read (line 1): expected true or false, found a number")]
    [InlineData("\"name\":\"Shell\"", "\"name\":[1]", "content/enemies.json: bullets[0].name: cannot be read (line 1): expected a text, found a list")]
    [InlineData("\"carrier\":{", "\"carrier\":7,\"x\":{", "content/enemies.json: enemies[3].carrier: cannot be read (line 1): expected an object, found a number")]
    public void A_key_written_twice_or_a_value_of_the_wrong_kind_is_named_in_plain_words(string find, string replace, string error)
    {
        using var folder = new ContentFolder();
        folder.Write();
        var path = Path.Combine(folder.Folder, GameContent.EnemiesFileName);
        var text = File.ReadAllText(path);
        // Finds the first match only, and the expected index depends on that: speed 100 belongs to
        // Shell, which is bullets[0], and the first acceptedTerrain belongs to Rifle, enemies[0].
        var at = text.IndexOf(find, StringComparison.Ordinal);
        // Without this check a search text that no longer occurs would give -1 and a baffling
        // slice error. Passing the text as the message shows which one went stale.
        Assert.True(at >= 0, find);
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var errors = Assert.Throws<ContentException>(() => GameContent.Load(folder.Folder)).Errors;

        // Further errors may follow from the same damage, so the first alone is compared.
        Assert.Equal(error, errors[0]);
        // No message may show a .NET type name, which would mean nothing to someone editing the
        // content.
        Assert.DoesNotContain(errors, e => e.Contains("System.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_maps_cover_every_enemy_kind_and_grow_heavier_within_each_block()
    {
        var content = GameContent.Load(GameContent.ShippedFolder);

        // Both sides are sorted, so the order in the file does not matter. A value added to
        // EnemyType fails here until some shipped enemy uses it.
        Assert.Equal(Enum.GetValues<EnemyType>().Order(), content.Enemies.Select(static e => e.EnemyType).Distinct().Order());
        Assert.True(content.Maps.Count >= 3);
        // The counts agree only if no two maps share a boss template.
        Assert.Equal(content.Maps.Count, content.Maps.Select(static m => m.Boss).Distinct().Count());
        // Likewise a new terrain needs a shipped map that is fought on it.
        Assert.Equal(Enum.GetValues<TerrainType>().Order(), content.Maps.Select(static m => m.Terrain).Distinct().Order());

        foreach (var map in content.Maps)
        {
            // Compares the plain average of the roster's weights in the first and the tenth stage.
            // The stages between may rise and fall freely.
            static double MeanWeight(StageInfo info) => info.AvailableEnemy.Average(static e => e.Weight);
            Assert.True(MeanWeight(map.StagesData[0]) < MeanWeight(map.StagesData[9]), map.Name);
        }

        // The opening stage of the first map is held to the wick armour class.
        Assert.All(content.Maps[0].StagesData[0].AvailableEnemy, static e => Assert.Equal(EnemyArmorType.wick, e.ArmorType));

        // Every kind is heard on the move; only those that halt at a line may have a halting sound.
        Assert.All(content.Enemies, static e => Assert.StartsWith(BoltBarrage.Engine.Audio.SoundNames.MovingPrefix, e.MovingSound));
        // Strikers are ruled out because they run on into the base and do not halt at a line.
        Assert.All(content.Enemies.Where(static e => e.StopSound != null), static e => Assert.False(e.IsStriker, e.Name));
    }

    [Fact]
    public void On_the_shipped_battlefield_every_shooter_that_stops_is_already_in_range()
    {
        var content = GameContent.Load(GameContent.ShippedFolder);
        var layout = content.Layout;

        // Both bounds are checked because the front of the base depends on its own position and
        // size and need not lie at 0.
        Assert.True(layout.NearLine < 0 && layout.NearLine <= layout.BaseFront, "the near line lies behind the base's front");
        foreach (var enemy in content.Enemies)
        {
            // Bosses have a rule of their own and leave the loop here, so the range and speed
            // checks below do not apply to them.
            if (enemy.ArmorType == EnemyArmorType.Boss)
            {
                // A boss stops short of the middle line, still within reach of its rockets.
                Assert.InRange(layout.MiddleLine + enemy.Boss!.StopingAndShootingDistance, layout.MiddleLine, layout.FarLine - 1);
                continue;
            }

            if (enemy.AttackType is EnemyAttackType.Gunner or EnemyAttackType.RocketLuncher)
            {
                // It heads for the near line and stops that far from it at the latest.
                var deepestStop = layout.NearLine + enemy.StoppingDistanceOn(layout);
                Assert.True(deepestStop <= enemy.ShootingDepth(layout), enemy.Name);
            }

            // An enemy with zero or negative speed would never reach its line.
            Assert.True(enemy.MovementSpeed > 0, enemy.Name);
        }

        Assert.All(layout.SpawnPoints, p => Assert.True(p.Z > layout.FarLine));
    }
}
