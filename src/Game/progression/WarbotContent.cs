/*
 * Loads the warbot roster, the rank colours and the standing points from JSON and turns them into
 * typed definitions. Load deserialises the text into a loose shape whose fields are all nullable,
 * then the Read methods walk that shape with one shared ContentCheck, which gathers errors instead
 * of stopping at the first. A definition is built only when its own entry added no error, and Load
 * throws if the list holds any, so a caller gets the whole content or an exception. WarBotManager
 * takes the shipped content when it is constructed and calls CreateData on each definition for the
 * records that hold the player's progress; the definitions hold none.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>One warbot as authored: its roster values, its weapon and how it looks and sounds in battle.</summary>
public sealed class WarbotDefinition
{
    /// <summary>
    /// Unique within a loaded roster. Its name begins the manager's save keys (MGBot_Level,
    /// MGBot_Rank) and its number is what a saved deck slot stores, so renaming or renumbering a
    /// kind cuts it off from existing saves.
    /// </summary>
    public Warbot.Type Type { get; init; }

    public Rairity Rarity { get; init; }

    /// <summary>
    /// Above 0 when it comes from the file. It is the damage per second at level 1, where the
    /// growth factor is 1.075^0 + 0.25 × 0 = 1.
    /// </summary>
    public double BaseDps { get; init; }

    /// <summary>
    /// May be 0. Each evolve costs this times the rank reached, so 100 means 100 coins for Private
    /// and 700 for General.
    /// </summary>
    public double UnlockCost { get; init; }

    /// <summary>
    /// Health per rank, not in total: 50 gives an equipped Sergeant (rank 3) 150.
    /// </summary>
    public int BaseHP { get; init; }

    /// <summary>Entry i is the bonus of rank i + 3; null entries give nothing.</summary>
    public IReadOnlyList<BonusStat?> Stats { get; init; } = [];

    /// <summary>
    /// CreateData passes this same object on, not a copy, so writing to its fields would change the
    /// weapon of each record made from this definition.
    /// </summary>
    public required RobotGunData Gun { get; init; }

    /// <summary>The body's colour, also the tint of its picture in the menus.</summary>
    public SceneColor Color { get; init; } = SceneColor.White;

    /// <summary>
    /// Null when the entry names no sound; a name from the file has already been found in the sound
    /// library.
    /// </summary>
    public string? Sound { get; init; }

    /// <summary>
    /// The initialiser matters only for definitions built in code, because ReadRobot rejects an
    /// entry without a bullet.
    /// </summary>
    public GunBulletLook Bullet { get; init; } = new();

    /// <summary>The weapon as the guns' template builder takes it: bullet, flash and impact named after the warbot.</summary>
    public GunDefinition Shot => mShot ??= new GunDefinition
    {
        Name = "Warbot " + Type,
        Type = GunType.None,
        TemplateName = "Warbot" + Type,
        Combat = new GunData { BaseFireRate = Gun.FireRate, BulletSpeed = Gun.BulletSpeed, Range = Gun.Range },
        Bullet = Bullet,
        Color = Color,
        Sound = Sound,
    };

    /// <summary>
    /// Filled by the first read of Shot and returned from then on. The fire rate, bullet speed and
    /// range are copied at that moment, so later changes to Gun do not reach it.
    /// </summary>
    private GunDefinition? mShot;

    /// <summary>A fresh record with nothing of the player's yet: locked, level 1, no cards.</summary>
    public WarBotData CreateData() => new()
    {
        TypeOfRobot = Type,
        TypeOfRarity = Rarity,
        Icon = Engine.UI.UiIcons.Robot,
        BaseDps = new Number(BaseDps, 0),
        UnlockCost = new Number(UnlockCost, 0),
        BaseHP = BaseHP,
        Stats = Stats,
        GunData = Gun,
    };
}

/// <summary>
/// The warbots of content/warbots.json: the roster in its order, the rank colours and the points
/// beside the base where warbots stand in battle. A broken entry stops the start with the file,
/// the entry and the field named.
/// </summary>
public sealed class WarbotContent
{
    /// <summary>
    /// Used to find the file in the content folder and handed to ContentCheck, so that errors can
    /// name it.
    /// </summary>
    public const string FileName = "warbots.json";

    /// <summary>
    /// Lazy puts off reading the file until the first use and runs the load once, even with several
    /// threads asking. It also keeps an exception: after a failed load, each later read throws the
    /// same one without trying the file again.
    /// </summary>
    private static readonly Lazy<WarbotContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    /// <summary>
    /// The order of the file is kept, and it has an effect: the manager's upgrade check stops at
    /// the first warbot in this order that has something to offer.
    /// </summary>
    public required IReadOnlyList<WarbotDefinition> Robots { get; init; }

    /// <summary>One colour per <see cref="Rank"/>, indexed by its number.</summary>
    public required IReadOnlyList<SceneColor> RanksColor { get; init; }

    /// <summary>Where the first, second, … warbot stands, relative to the base's foot.</summary>
    public required IReadOnlyList<Vector3> Placement { get; init; }

    /// <summary>
    /// Throws ContentException when the file is bad, and that surfaces while a WarBotManager is
    /// being constructed, since its Content property starts from this value.
    /// </summary>
    public static WarbotContent Shipped => sShipped.Value;

    /// <summary>
    /// Returns null for a kind the roster lacks. In loaded content the first match is the only one,
    /// because ReadRobots refuses a repeated type.
    /// </summary>
    public WarbotDefinition? Find(Warbot.Type type)
    {
        foreach (var robot in Robots)
        {
            if (robot.Type == type)
            {
                return robot;
            }
        }

        return null;
    }

    /// <exception cref="ContentException">The file is missing, unreadable or contradictory.</exception>
    public static WarbotContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        // Shared with the check below: whatever the readers report lands here, and the count
        // decides at the end whether the load succeeds.
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        // Nothing here reports a null result; the throw further down relies on Read having put its
        // reason into the list.
        var file = check.Read(contentFolder, WarbotJsonContext.Default.WarbotsFile);
        var robots = new List<WarbotDefinition>();
        var colors = new List<SceneColor>();
        var placement = new List<Vector3>();
        if (file != null)
        {
            check.Unknown(string.Empty, file.Unknown);
            ReadColors(check, file.RanksColor, colors);
            ReadPlacement(check, file.Placement, placement);
            ReadRobots(check, file.Robots, robots);
        }

        // Tested only after all three sections are read, so a single failed start lists the
        // mistakes of the colours, the points and the robots together.
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new WarbotContent { Robots = robots, RanksColor = colors, Placement = placement };
    }

    /// <summary>
    /// The list must match the ranks one to one, since WarBotManager.RankColor uses the rank's
    /// number as the index.
    /// </summary>
    private static void ReadColors(ContentCheck check, List<string?>? entries, List<SceneColor> colors)
    {
        // Taken from the enum, currently 8 (Lock to General), so a new rank makes the file need
        // another colour.
        var count = Enum.GetValues<Rank>().Length;
        if (entries == null || entries.Count != count)
        {
            check.Error("ranksColor", "needs one colour per rank, " + count + (entries == null ? ", missing" : ", found " + entries.Count));
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            check.Color(ContentCheck.Index("ranksColor", i), entries[i], required: true, out var color);
            // Added even if the entry was bad, which keeps index i equal to rank i; a list with a
            // bad colour goes no further than the throw in Load.
            colors.Add(color);
        }
    }

    private static void ReadPlacement(ContentCheck check, List<float[]?>? entries, List<Vector3> placement)
    {
        // A minimum, not an exact count: with three deck slots, two points are an error, while
        // four are all read and kept.
        if (entries == null || entries.Count < WarBotManager.DeckSlotNumber)
        {
            check.Error("placement", "needs a point for each of the " + WarBotManager.DeckSlotNumber + " deck slots" + (entries == null ? ", missing" : ", found " + entries.Count));
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            if (check.Vector(ContentCheck.Index("placement", i), entries[i], null, out var point))
            {
                placement.Add(point);
            }
        }
    }

    private static void ReadRobots(ContentCheck check, List<WarbotFileEntry?>? entries, List<WarbotDefinition> robots)
    {
        if (entries == null || entries.Count == 0)
        {
            check.Error("robots", entries == null ? "missing" : "no warbots");
            return;
        }

        // Maps each accepted type to its index in the file, not in the result list. The two differ
        // once a broken entry is skipped, and the message must point at the file's position.
        var seen = new Dictionary<Warbot.Type, int>();
        for (var i = 0; i < entries.Count; i++)
        {
            var path = ContentCheck.Index("robots", i);
            var robot = ReadRobot(check, path, entries[i]);
            // The reason is already reported, so the loop moves on and still checks the entries
            // after it.
            if (robot == null)
            {
                continue;
            }

            if (seen.TryGetValue(robot.Type, out var first))
            {
                check.Error(ContentCheck.Join(path, "type"), robot.Type + " is already the type of " + ContentCheck.Index("robots", first));
                continue;
            }

            seen[robot.Type] = i;
            robots.Add(robot);
        }
    }

    private static WarbotDefinition? ReadRobot(ContentCheck check, string path, WarbotFileEntry? entry)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        // Remembered so that the test at the end sees only this entry's errors; mistakes in
        // earlier robots must not make this one fail. Reading carries on past a bad field, with a
        // fallback in its place, to report the rest too.
        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        check.Enum(ContentCheck.Join(path, "type"), entry.Type, required: true, Warbot.Type.MGBot, out var type);
        check.Enum(ContentCheck.Join(path, "rarity"), entry.Rarity, required: true, Rairity.Common, out var rarity);
        // The argument after the value is the default for an absent field, and null makes the
        // field required. Next comes the lower bound, with exclusive shutting out the bound
        // itself: baseDps 0 is refused here, while unlockCost 0 passes below.
        check.Number(ContentCheck.Join(path, "baseDps"), entry.BaseDps, null, 0f, exclusive: true, out var baseDps);
        check.Number(ContentCheck.Join(path, "unlockCost"), entry.UnlockCost, null, 0f, exclusive: false, out var unlockCost);
        Whole(check, ContentCheck.Join(path, "baseHp"), entry.BaseHp, out var baseHp);
        var stats = ReadStats(check, ContentCheck.Join(path, "stats"), entry.Stats);
        var gun = ReadGun(check, ContentCheck.Join(path, "gun"), entry.Gun);
        // An absent colour is allowed, and the result is then ignored: the definition gets a grey
        // of 0.6, 0.65, 0.7 instead.
        check.Color(ContentCheck.Join(path, "color"), entry.Color, required: false, out var color);
        string? sound = null;
        if (entry.Sound != null)
        {
            // Looked up at load, so a mistyped name stops the start instead of showing up when the
            // warbot first fires.
            if (SoundLibrary.Default.TryGet(entry.Sound, out _))
            {
                sound = entry.Sound;
            }
            else
            {
                check.Error(ContentCheck.Join(path, "sound"), "\"" + entry.Sound + "\" is not a sound of the game");
            }
        }

        var bulletPath = ContentCheck.Join(path, "bullet");
        // Only fills the variable for the missing case; the error reported there keeps this value
        // out of any definition.
        var bullet = new GunBulletLook();
        if (entry.Bullet == null)
        {
            check.Error(bulletPath, "missing");
        }
        else
        {
            check.Unknown(bulletPath, entry.Bullet.Unknown);
            var typePath = ContentCheck.Join(bulletPath, "type");
            if (check.Enum(typePath, entry.Bullet.Type, required: true, BulletType.Normal, out var bulletType) && bulletType == BulletType.MainGun)
            {
                check.Error(typePath, "only the main gun fires MainGun bullets");
            }

            // Without a size the bullet is 0.3 wide and high and 1.5 long on the third axis.
            check.Size(ContentCheck.Join(bulletPath, "size"), entry.Bullet.Size, new Vector3(0.3f, 0.3f, 1.5f), out var size);
            // Unlike the body's colour, an absent one keeps whatever Color hands back.
            check.Color(ContentCheck.Join(bulletPath, "color"), entry.Bullet.Color, required: false, out var bulletColor);
            bullet = new GunBulletLook { Type = bulletType, Size = size, Color = bulletColor };
        }

        // ReadGun returns null only after reporting an error, so the count alone would decide; the
        // null test also lets the compiler treat the gun as present below.
        if (check.ErrorCount != before || gun == null)
        {
            return null;
        }

        return new WarbotDefinition
        {
            Type = type,
            Rarity = rarity,
            BaseDps = baseDps,
            UnlockCost = unlockCost,
            BaseHP = baseHp,
            Stats = stats,
            Gun = gun,
            Color = entry.Color == null ? new SceneColor(0.6f, 0.65f, 0.7f) : color,
            Sound = sound,
            Bullet = bullet,
        };
    }

    /// <summary>
    /// Position carries the rank: in [a, null, b], a belongs to Sergeant (0 + 3) and b to Captain
    /// (2 + 3). Null entries therefore stay in the list, as dropping one would move later bonuses
    /// down a rank. No list at all means no bonuses.
    /// </summary>
    private static List<BonusStat?> ReadStats(ContentCheck check, string path, List<WarbotFileStat?>? entries)
    {
        var stats = new List<BonusStat?>();
        if (entries == null)
        {
            return stats;
        }

        // One entry per rank from Sergeant to General at the most.
        var most = (int)Rank.General - 2;
        // The limit is 7 − 2 = 5, for ranks 3 to 7. A longer list is an error, yet its entries are
        // still read so that their own mistakes are reported as well.
        if (entries.Count > most)
        {
            check.Error(path, "at most " + most + " rank bonuses (Sergeant to General), found " + entries.Count);
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var entryPath = ContentCheck.Index(path, i);
            var entry = entries[i];
            if (entry == null)
            {
                // An empty rank: nothing to enable there.
                stats.Add(null);
                continue;
            }

            check.Unknown(entryPath, entry.Unknown);
            check.Enum(ContentCheck.Join(entryPath, "type"), entry.Type, required: true, BonusStatType.DamageAmplifire, out var type);
            check.Number(ContentCheck.Join(entryPath, "amount"), entry.Amount, null, 0f, exclusive: true, out var amount);
            // The icon follows from the kind of bonus; the file has no field for it.
            stats.Add(new BonusStat { TypeOFStat = type, Amount = amount, Icon = IconOf(type) });
        }

        return stats;
    }

    /// <summary>
    /// Returns a complete weapon or null, and null always comes with a reported error, which makes
    /// ReadRobot drop the whole entry.
    /// </summary>
    private static RobotGunData? ReadGun(ContentCheck check, string path, WarbotFileGun? entry)
    {
        if (entry == null)
        {
            check.Error(path, "missing: a warbot needs its weapon");
            return null;
        }

        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        check.Enum(ContentCheck.Join(path, "targets"), entry.Targets, required: false, EnemyTypeCanAttack.Both, out var targets);
        check.Enum(ContentCheck.Join(path, "aim"), entry.Aim, required: true, AimingType.LockToTarget, out var aim);
        check.Number(ContentCheck.Join(path, "aoe"), entry.Aoe, 0f, 0f, exclusive: false, out var aoe);

        // The interval is 1 ÷ the fire rate and a bullet's damage is shared by the bullets of a volley.
        check.Number(ContentCheck.Join(path, "fireRate"), entry.FireRate, null, 0f, exclusive: true, out var fireRate);
        var bulletsPath = ContentCheck.Join(path, "bulletsPerShot");
        // One bullet when absent. The count divides the damage: 60 per second at 2 volleys of 3
        // bullets is 60 / 2 / 3 = 10 a bullet before bonuses.
        check.Number(bulletsPath, entry.BulletsPerShot, 1f, 1f, exclusive: false, out var bullets);
        // Read as a float, so 2.5 gets this far and is refused because its floor is 2; a whole
        // value passes and is cast to int below.
        if (bullets != MathF.Floor(bullets))
        {
            check.Error(bulletsPath, "must be a whole number");
        }

        check.Number(ContentCheck.Join(path, "bulletSpeed"), entry.BulletSpeed, null, 0f, exclusive: true, out var speed);
        check.Number(ContentCheck.Join(path, "range"), entry.Range, 200f, 0f, exclusive: true, out var range);
        // The cast below drops a fraction, so 2.7 gives 2 ricochets.
        check.Number(ContentCheck.Join(path, "ricochets"), entry.Ricochets, 0f, 0f, exclusive: false, out var ricochets);
        check.Enum(ContentCheck.Join(path, "effect"), entry.Effect, required: false, AttackEffect.Nothing, out var effect);
        check.Number(ContentCheck.Join(path, "effectDuration"), entry.EffectDuration, 0f, 0f, exclusive: false, out var duration);
        // Has no upper bound here, but is capped at 1 when the weapon is built: 1.5 becomes 1
        // without an error.
        check.Number(ContentCheck.Join(path, "speedReduction"), entry.SpeedReduction, 0f, 0f, exclusive: false, out var reduction);
        check.Number(ContentCheck.Join(path, "effectDpsMultiplier"), entry.EffectDpsMultiplier, 0f, 0f, exclusive: false, out var effectDps);
        if (check.ErrorCount != before)
        {
            return null;
        }

        return new RobotGunData
        {
            EnemyAttackType = targets,
            AimType = aim,
            AOE = aoe,
            FireRate = fireRate,
            BulletSpeed = speed,
            Range = range,
            Accuracy = 1f,
            BulletPerShot = (int)bullets,
            RickochetNumber = (int)ricochets,
            EffectType = effect,
            EffectDuration = duration,
            SpeedReduction = MathF.Min(1f, reduction),
            EMP = entry.Emp ?? false,
            EffectDPSMultiplier = effectDps,
        };
    }

    /// <summary>
    /// Reads a required whole number of 0 or more. The result is 0 after a failure, so callers must
    /// go by the error count and not by the value.
    /// </summary>
    private static void Whole(ContentCheck check, string path, float? value, out int result)
    {
        result = 0;
        if (check.Number(path, value, null, 0f, exclusive: false, out var number))
        {
            if (number != MathF.Floor(number) || number > int.MaxValue)
            {
                check.Error(path, "must be a whole number");
                return;
            }

            result = (int)number;
        }
    }

    /// <summary>The picture of a bonus kind in the menus.</summary>
    public static string IconOf(BonusStatType type) => type switch
    {
        BonusStatType.AditionalHealth or BonusStatType.HealthAmplifire or BonusStatType.HPPrecentRegenerationPerSecond => Engine.UI.UiIcons.Heart,
        BonusStatType.AdditnalShield => Engine.UI.UiIcons.Shield,
        BonusStatType.AdditionalEnergy or BonusStatType.FireRateAmplifier => Engine.UI.UiIcons.Energy,
        BonusStatType.CoinMultiplier => Engine.UI.UiIcons.Coin,
        BonusStatType.StarAmplifire => Engine.UI.UiIcons.Star,
        _ => Engine.UI.UiIcons.Robot,
    };
}

// The shape of content/warbots.json as written; every field is optional here so a missing one is
// reported with its file, entry and field.
//
// warbots.json
//   ranksColor: one colour per rank, Lock to General
//   placement: [x, y, z] points beside the base (relative to its foot), at least one per deck slot
//   robots[]: type (Warbot kind, each once), rarity, baseDps (> 0), unlockCost (>= 0), baseHp (whole),
//     stats? [{ type (BonusStatType), amount (> 0) } or null], one per rank from Sergeant up,
//     gun: aim, targets?, aoe?, fireRate (> 0), bulletsPerShot? (whole, >= 1), bulletSpeed (> 0),
//       range?, ricochets?, effect?, effectDuration?, speedReduction?, emp?, effectDpsMultiplier?,
//     color?, sound?, bullet: type (not MainGun), size?, color?
internal sealed class WarbotsFile
{
    /// <summary>
    /// Keys that match no property collect here instead of being dropped, which lets the check see
    /// misspelt names. Matching is case-sensitive camel case, so "RanksColor" for "ranksColor" ends
    /// up here. Null when there are no such keys.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public List<string?>? RanksColor { get; set; }

    /// <summary>
    /// JSON does not fix the length of a point, so each array goes through ContentCheck.Vector
    /// before it becomes a Vector3.
    /// </summary>
    public List<float[]?>? Placement { get; set; }

    public List<WarbotFileEntry?>? Robots { get; set; }
}

internal sealed class WarbotFileEntry
{
    /// <summary>
    /// Extension data holds only the keys of its own object, so each nested shape needs this
    /// property and its own call to ContentCheck.Unknown.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>
    /// Kept as text, like the other enum fields, so a wrong name is reported with its path and
    /// reading goes on, where the deserialiser would stop at it.
    /// </summary>
    public string? Type { get; set; }

    public string? Rarity { get; set; }

    /// <summary>
    /// Single precision, widened to double in the definition: 0.1 in the file arrives as about
    /// 0.1000000015.
    /// </summary>
    public float? BaseDps { get; set; }

    public float? UnlockCost { get; set; }

    /// <summary>
    /// A float although it must be whole: 12.5 then reaches Whole and is reported by path, where an
    /// int property would fail the whole deserialisation.
    /// </summary>
    public float? BaseHp { get; set; }

    public List<WarbotFileStat?>? Stats { get; set; }

    public WarbotFileGun? Gun { get; set; }

    public string? Color { get; set; }

    public string? Sound { get; set; }

    public WarbotFileBullet? Bullet { get; set; }
}

internal sealed class WarbotFileStat
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Type { get; set; }

    public float? Amount { get; set; }
}

internal sealed class WarbotFileGun
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Aim { get; set; }

    public string? Targets { get; set; }

    public float? Aoe { get; set; }

    public float? FireRate { get; set; }

    public float? BulletsPerShot { get; set; }

    public float? BulletSpeed { get; set; }

    public float? Range { get; set; }

    public float? Ricochets { get; set; }

    public string? Effect { get; set; }

    public float? EffectDuration { get; set; }

    public float? SpeedReduction { get; set; }

    /// <summary>
    /// Null, meaning absent, counts as false.
    /// </summary>
    public bool? Emp { get; set; }

    public float? EffectDpsMultiplier { get; set; }
}

internal sealed class WarbotFileBullet
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    public string? Type { get; set; }

    public float[]? Size { get; set; }

    public string? Color { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(WarbotsFile))]
internal sealed partial class WarbotJsonContext : JsonSerializerContext
{
}
