/*
 * Checks how GunContent.Load reads the gun list: the shipped folder and ValidText must load, and
 * one edit to ValidText must be refused with a given error. With applies the edit to a freshly
 * parsed copy and returns JSON text, TempFolder writes that text to disk under
 * GunContent.FileName, and Load is given the folder's path. Refusals are read from
 * ContentException.Errors. The field paths and messages count on the order of guns in ValidText: 0
 * is MG, 1 is Sniper, 2 is LaserGun.
 */
using System.Text.Json.Nodes;

namespace BoltBarrage.Game.Tests.arsenal;

public class GunContentTests
{
    /// <summary>
    /// The smallest list the cases can share: an MG first, a side gun sold for neither gems nor
    /// store money, and a gem gun that is the LaserGun the loader insists on. The Sniper entry
    /// leaves out bulletsPerShot, range, accuracy and every cost, because the defaults test reads
    /// those back. Adding them here would empty that test of meaning.
    /// </summary>
    private const string ValidText = """
        {
          "slots": { "distance": 90, "depth": 2.5, "lowest": 0.15 },
          "guns": [
            { "name": "Main", "type": "MG", "baseDps": 10, "aim": "Manual", "fireRate": 8,
              "icon": "gun-rifle", "enDescription": "Aimed", "faDescription": "اصلی",
              "bulletSpeed": 170, "bullet": { "type": "MainGun" } },
            { "name": "Side", "type": "Sniper", "baseDps": 9, "aim": "LockToTarget", "fireRate": 0.5,
              "icon": "gun-rifle", "enDescription": "Far", "faDescription": "دور",
              "bulletSpeed": 300, "slot": "Left", "sound": "gunshot", "bullet": { "type": "Normal", "color": "#FFFFFF" } },
            { "name": "Laser", "type": "LaserGun", "baseDps": 8, "aim": "Automatic", "fireRate": 1,
              "buyWithGem": true, "gemCost": 120,
              "icon": "gun-beam", "enDescription": "Cuts", "faDescription": "لیزر",
              "bulletSpeed": 300, "slot": "Right", "bullet": { "type": "PassedEnemy" } }
          ]
        }
        """;

    [Fact]
    public void The_shipped_guns_load_the_main_gun_first_and_every_side_gun_on_a_slot()
    {
        var guns = GunContent.Load(GameContent.ShippedFolder);

        Assert.Equal(GunType.MG, guns.Guns[0].Type);
        var kinds = guns.Guns.Select(g => g.Type).ToArray();
        // No duplicates here, and a count of all enum members but one below, together show that
        // each gun type has exactly one entry. The member left over is None, which the loader
        // refuses as a type.
        Assert.Equal(kinds.Length, kinds.Distinct().Count());
        Assert.Equal(Enum.GetValues<GunType>().Length - 1, kinds.Length);
        // The main gun is skipped because it has the opposite rules: it takes no slot and is the
        // one gun allowed MainGun bullets.
        Assert.All(guns.Guns.Skip(1), g =>
        {
            Assert.Contains(g.Slot, new[] { AlignType.Left, AlignType.Right });
            Assert.NotEqual(BulletType.MainGun, g.Bullet.Type);
        });
        // The gun's name is passed as the failure message, so a blank description can be traced to
        // its entry.
        Assert.All(guns.Guns, g => Assert.False(string.IsNullOrWhiteSpace(g.EnDescription) || string.IsNullOrWhiteSpace(g.FaDescription), g.Name));
    }

    // Each fault is reported with the file, the entry and the field; a fire rate of 0 or a volley
    // of no bullets never reaches a division.
    [Theory]
    [InlineData("guns[0].fireRate", 0, "content/guns.json: guns[0].fireRate: must be above 0, found 0")]
    [InlineData("guns[1].fireRate", -1, "content/guns.json: guns[1].fireRate: must be above 0, found -1")]
    [InlineData("guns[1].bulletsPerShot", 0, "content/guns.json: guns[1].bulletsPerShot: must be at least 1, found 0")]
    [InlineData("guns[1].bulletsPerShot", 1.5, "content/guns.json: guns[1].bulletsPerShot: must be a whole number, found 1.5")]
    [InlineData("guns[1].accuracy", 1.5, "content/guns.json: guns[1].accuracy: must be at most 1, found 1.5")]
    [InlineData("guns[0].aim", "LockToTarget", "content/guns.json: guns[0].aim: the main gun follows the crosshair and must aim Manual")]
    [InlineData("guns[1].slot", null, "content/guns.json: guns[1].slot: missing: a side gun sits on a Left or Right slot")]
    [InlineData("guns[0].slot", "Right", "content/guns.json: guns[0].slot: the main gun rides on the rig and takes no side-gun slot")]
    [InlineData("guns[1].bullet.type", "MainGun", "content/guns.json: guns[1].bullet.type: only the main gun fires MainGun bullets")]
    [InlineData("guns[+]", null, "content/guns.json: guns[3].type: Sniper is already the type of guns[1]")]
    [InlineData("guns[0]", null, "content/guns.json: guns: no gun of type MG: the battle needs its main gun")]
    [InlineData("guns[swap]", null, "content/guns.json: guns[0].type: the first gun is the one a new player owns and must be MG, found Sniper")]
    [InlineData("guns[1].type", "None", "content/guns.json: guns[1].type: None is not a gun")]
    [InlineData("guns[2].type", "PlasmaGun", "content/guns.json: guns: no gun of type LaserGun: the laser-gun reward unlocks it")]
    [InlineData("guns[1].sound", "boom", "content/guns.json: guns[1].sound: \"boom\" is not a sound of the game")]
    [InlineData("guns[1].fireRat", 2, "content/guns.json: guns[1].fireRat: unknown field")]
    [InlineData("guns[1].level", 1, "content/guns.json: guns[1].level: unknown field")]
    [InlineData("guns[1].effect", "Burn", "content/guns.json: guns[1].effect: \"Burn\" is not one of Nothing, Bash, Emp, Poison, Freeze")]
    [InlineData("guns[2].gemCost", 0, "content/guns.json: guns[2].gemCost: a gem gun needs a price above 0, found 0")]
    [InlineData("guns[2].gemCost", null, "content/guns.json: guns[2].gemCost: missing: a gem gun needs its price")]
    [InlineData("guns[2].buyWithIAP", true, "content/guns.json: guns[2].buyWithIAP: a gun is sold either for gems or in the store, not both")]
    [InlineData("guns[0].buyWithIAP", true, "content/guns.json: guns[0].buyWithIAP: the main gun is owned from the start and never sold")]
    [InlineData("guns[1].gunBaseCost", 0, "content/guns.json: guns[1].gunBaseCost: must be above 0, found 0")]
    [InlineData("guns[1].icon", "pistol", "content/guns.json: guns[1].icon: \"pistol\" is not one of gun-rifle, ")]
    [InlineData("guns[1].faDescription", null, "content/guns.json: guns[1].faDescription: missing")]
    [InlineData("guns[1].enDescription", " ", "content/guns.json: guns[1].enDescription: empty")]
    public void A_broken_gun_is_refused_with_its_file_entry_and_field(string field, object? value, string error)
    {
        using var folder = new TempFolder();
        folder.Write(GunContent.FileName, With(field, value));

        var refused = Assert.Throws<ContentException>(() => GunContent.Load(folder.Path));

        // One edit may raise several errors, so a single matching line is enough. Comparing only
        // the start lets the "pistol" case stop after the first icon name, so that new icons do
        // not break it.
        Assert.Contains(refused.Errors, line => line.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_valid_list_loads_with_its_defaults()
    {
        using var folder = new TempFolder();
        folder.Write(GunContent.FileName, ValidText);

        var guns = GunContent.Load(folder.Path);

        var side = guns.Find(GunType.Sniper)!;
        // The first four values are absent from the Sniper entry and so are defaults; only the
        // Left slot is read from the text.
        Assert.Equal((1, 200f, 1f, EnemyTypeCanAttack.Both, AlignType.Left), (side.Combat.BulletPerShot, side.Combat.Range, side.Combat.Accuracy, side.Combat.EnemyAttackType, side.Slot));
        Assert.Equal("gunshot", side.Sound);
        Assert.Equal((250d, false, 0, false), (side.GunBaseCost, side.BuyWithGem, side.GemCost, side.BuyWithIAP));
        var laser = guns.Find(GunType.LaserGun)!;
        Assert.Equal((true, 120, "gun-beam"), (laser.BuyWithGem, laser.GemCost, laser.Icon));
        // MainGun must be the very object in the list, not an equal copy.
        Assert.Same(guns.Guns[0], guns.MainGun);
    }

    /// <summary>
    /// Returns ValidText with one change. Three names in brackets are whole-list edits that ignore
    /// the value; any other field is a dotted path whose last part is set to the value, or removed
    /// when the value is null.
    /// </summary>
    private static string With(string field, object? value)
    {
        var root = JsonNode.Parse(ValidText)!;
        var guns = root["guns"]!.AsArray();
        if (field == "guns[+]")
        {
            // A JsonNode can have only one parent, so the entry must be cloned before it is added
            // again. The copy lands at index 3 and repeats the type under a new name.
            var copy = guns[1]!.DeepClone();
            copy["name"] = "Side again";
            guns.Add(copy);
            return root.ToJsonString();
        }

        if (field == "guns[swap]")
        {
            var first = guns[0]!.DeepClone();
            guns.RemoveAt(0);
            // After the removal Sniper is at index 0, so inserting at 1 gives Sniper, MG,
            // LaserGun: the main gun is present but not first.
            guns.Insert(1, first);
            return root.ToJsonString();
        }

        if (field == "guns[0]")
        {
            guns.RemoveAt(0);
            return root.ToJsonString();
        }

        var parts = field.Split('.');
        JsonNode node = root;
        // Walks to the object that holds the field, leaving the last part for the edit. For
        // "guns[1].bullet.type" it goes through guns, entry 1 and bullet, and stops there.
        foreach (var part in parts[..^1])
        {
            // A part such as "guns[1]" is cut at the bracket into the property "guns" and the
            // index 1; a part without a bracket is a plain property.
            node = part.EndsWith(']')
                ? node[part[..part.IndexOf('[', StringComparison.Ordinal)]]![int.Parse(part[(part.IndexOf('[', StringComparison.Ordinal) + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!
                : node[part]!;
        }

        var entry = node.AsObject();
        // Removing a key that is not there does nothing, so the same two steps replace a field,
        // add an unknown one such as fireRat, or leave it missing.
        entry.Remove(parts[^1]);
        if (value != null)
        {
            entry[parts[^1]] = JsonValue.Create(value);
        }

        return root.ToJsonString();
    }

    private sealed class TempFolder : IDisposable
    {
        public TempFolder()
        {
            // The GUID gives each test its own folder, so tests running side by side do not
            // overwrite each other's guns file. System.IO.Path is written in full because the Path
            // property hides it.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bb-guns-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Write(string name, string text) => File.WriteAllText(System.IO.Path.Combine(Path, name), text);

        /// <summary>
        /// Without recursive the delete would throw, as the folder still holds the written file.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
