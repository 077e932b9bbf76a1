/*
 * Turns the authored gun file into definitions that the rest of the game can use without checking
 * them again. Load reads the JSON, passes the slot section and the gun list to their readers, and
 * throws one exception with the collected errors if there are any; otherwise it returns a
 * GunContent. The readers share one ContentCheck: each reports a mistake and carries on, and a
 * caller tells whether an entry was good by comparing the error count before and after it. The
 * resulting definitions have init-only properties and are shared, so what changes per player, such
 * as the level, goes into the record that CreateBasicData makes afresh on each call.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>How a gun's bullets look and fly, as authored.</summary>
public sealed class GunBulletLook
{
    public BulletType Type { get; init; }

    /// <summary>Width, height and length of the tracer.</summary>
    public Vector3 Size { get; init; } = new(0.2f, 0.2f, 1.5f);

    public SceneColor Color { get; init; } = SceneColor.White;

    /// <summary>Sends the first enemy it hits back to where it entered.</summary>
    public bool Portal { get; init; }
}

/// <summary>One gun as authored in content/guns.json: how it is sold, its combat record and its look.</summary>
public sealed class GunDefinition
{
    public required string Name { get; init; }

    /// <summary>
    /// In loaded content no two guns have the same type, so the type also serves as a key: Find
    /// looks guns up by it and TemplateName falls back to it.
    /// </summary>
    public GunType Type { get; init; }

    /// <summary>Damage per second at level 1.</summary>
    public double BaseDps { get; init; }

    /// <summary>The coin price of the purchase of a coin gun.</summary>
    public double GunBaseCost { get; init; } = 250;

    /// <summary>
    /// Excludes BuyWithIAP in loaded content. When both are false the gun is priced by GunBaseCost,
    /// and the main gun must have both false.
    /// </summary>
    public bool BuyWithGem { get; init; }

    /// <summary>The gem price of the purchase of a gem gun.</summary>
    public int GemCost { get; init; }

    /// <summary>Sold only in the store.</summary>
    public bool BuyWithIAP { get; init; }

    /// <summary>
    /// The loader refuses a missing or blank text in either language, so the default here shows up
    /// only in a definition built in code.
    /// </summary>
    public string EnDescription { get; init; } = "";

    public string FaDescription { get; init; } = "";

    /// <summary>The picture of the gun in the menus, one of <see cref="GunIcons.All"/>.</summary>
    public string Icon { get; init; } = GunIcons.Rifle;

    /// <summary>The authored combat record; every battle works on a copy.</summary>
    public required GunData Combat { get; init; }

    public required GunBulletLook Bullet { get; init; }

    /// <summary>
    /// ReadGun repeats this default for an entry without a colour, because it sets the property in
    /// either case. Change both together, or loaded guns keep the old colour.
    /// </summary>
    public SceneColor Color { get; init; } = new(0.35f, 0.4f, 0.45f);

    /// <summary>The clip of every shot, if any.</summary>
    public string? Sound { get; init; }

    /// <summary>The screen edge of a side gun's slot; none for the main gun.</summary>
    public AlignType Slot { get; init; } = AlignType.none;

    public bool IsMainGun => Type == GunType.MG;

    /// <summary>What its bullet, flash and impact templates are named after (pools know templates by name); the type when none is given.</summary>
    public string TemplateName
    {
        // ReadGun sets no template name, so loaded guns take the type's name. Types do not repeat
        // within one loaded list, so these names do not clash either.
        get => mTemplateName ?? Type.ToString();
        init => mTemplateName = value;
    }

    private readonly string? mTemplateName;

    /// <summary>A fresh ownership record at <paramref name="level"/>.</summary>
    public GunBasicData CreateBasicData(int level = 0) => new()
    {
        Name = Name,
        Type = Type,
        Icon = Icon,
        BuyWithGem = BuyWithGem,
        GemCost = GemCost,
        BuyWithIAP = BuyWithIAP,
        GunBaseCost = new Number(GunBaseCost, 0),
        GunBaseDPS = new Number(BaseDps, 0),
        EnDescription = EnDescription,
        FaDescription = FaDescription,
        mLevel = level,
    };

    public override string ToString() => Name;
}

/// <summary>The pictures a gun can have in the menus (drawn by the interface from their names).</summary>
public static class GunIcons
{
    public const string Rifle = BoltBarrage.Engine.UI.UiIcons.GunRifle;
    public const string Cannon = BoltBarrage.Engine.UI.UiIcons.GunCannon;
    public const string Tower = BoltBarrage.Engine.UI.UiIcons.GunTower;
    public const string Missile = BoltBarrage.Engine.UI.UiIcons.GunMissile;
    public const string Beam = BoltBarrage.Engine.UI.UiIcons.GunBeam;
    public const string Claw = BoltBarrage.Engine.UI.UiIcons.GunClaw;

    /// <summary>
    /// The loader accepts an icon only if it stands in this array, and lists the array in its error
    /// message. A new constant above has to be added here too, or content that uses it is refused.
    /// </summary>
    public static readonly string[] All = [Rifle, Cannon, Tower, Missile, Beam, Claw];
}

/// <summary>Where the side-gun slots sit, as authored.</summary>
public sealed class GunSlotLayout
{
    /// <summary>Pixels from the screen's left or right edge.</summary>
    public float Distance { get; init; } = 90f;

    /// <summary>Units in front of the camera, along its view.</summary>
    public float Depth { get; init; } = 2.5f;

    /// <summary>The lowest slot's height, as a fraction of the screen from its bottom.</summary>
    public float Lowest { get; init; } = 0.15f;
}

/// <summary>
/// The guns of the game from content/guns.json, in unlock order, checked when they load: a broken
/// entry stops the start with the file, the entry and the field named.
/// </summary>
public sealed class GunContent
{
    public const string FileName = "guns.json";

    /// <summary>
    /// Lazy runs the load once, even when several threads ask at the same moment. It also keeps an
    /// exception thrown by the load: after a failure, later reads of Shipped throw the same
    /// exception again without reading the file anew.
    /// </summary>
    private static readonly Lazy<GunContent> sShipped = new(() => Load(GameContent.ShippedFolder));

    /// <summary>
    /// Load keeps the order of the file and refuses a list that does not begin with the main gun,
    /// so index 0 is the gun a new player owns.
    /// </summary>
    public required IReadOnlyList<GunDefinition> Guns { get; init; }

    public required GunSlotLayout Slots { get; init; }

    /// <summary>The guns shipped with the game, loaded on first use.</summary>
    public static GunContent Shipped => sShipped.Value;

    /// <summary>
    /// Searches by type instead of taking index 0, so it also works on content built in code with
    /// another order. Loaded content holds exactly one match, because Load refuses both a missing
    /// main gun and a repeated type.
    /// </summary>
    public GunDefinition MainGun
    {
        get
        {
            foreach (var gun in Guns)
            {
                if (gun.IsMainGun)
                {
                    return gun;
                }
            }

            throw new InvalidOperationException("[GunContent] No main gun: loading should have refused this content.");
        }
    }

    /// <summary>
    /// Returns null when the content has no gun of this type, so callers must handle that. The
    /// first match is the only one in loaded content, since repeated types are refused.
    /// </summary>
    public GunDefinition? Find(GunType type)
    {
        foreach (var gun in Guns)
        {
            if (gun.Type == type)
            {
                return gun;
            }
        }

        return null;
    }

    /// <summary>Loads and checks guns.json of <paramref name="contentFolder"/>.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable or contradictory.</exception>
    public static GunContent Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        // The list is shared with the check, which fills it while the readers run. Nothing is
        // thrown until they have finished, so one start can report several mistakes.
        var errors = new List<string>();
        var check = new ContentCheck(FileName, errors);
        var file = check.Read(contentFolder, GunJsonContext.Default.GunsFile);
        var guns = new List<GunDefinition>();
        var slots = new GunSlotLayout();
        // With no file the readers are skipped, as there is nothing to check. This relies on Read
        // having reported why it returned null: without an error the method would go on to return
        // an empty gun list.
        if (file != null)
        {
            check.Unknown(string.Empty, file.Unknown);
            slots = ReadSlots(check, file.Slots);
            ReadGuns(check, file.Guns, guns);
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        return new GunContent { Guns = guns, Slots = slots };
    }

    /// <summary>
    /// Returns a layout even after an error, so that reading can go on to the guns; Load then
    /// throws and the layout is dropped. Distance may be 0, which is the very edge, while depth
    /// must be above 0 and lowest must lie from 0 to 1.
    /// </summary>
    private static GunSlotLayout ReadSlots(ContentCheck check, SlotsEntry? entry)
    {
        if (entry == null)
        {
            check.Error("slots", "missing");
            return new GunSlotLayout();
        }

        check.Unknown("slots", entry.Unknown);
        check.Number("slots.distance", entry.Distance, null, 0f, exclusive: false, out var distance);
        check.Number("slots.depth", entry.Depth, null, 0f, exclusive: true, out var depth);
        Fraction(check, "slots.lowest", entry.Lowest, null, out var lowest);
        return new GunSlotLayout { Distance = distance, Depth = depth, Lowest = lowest };
    }

    /// <summary>
    /// Adds the good entries to the list in file order and reports the others. Rules about a single
    /// entry belong to ReadGun; those that compare entries or concern the whole list are checked
    /// here.
    /// </summary>
    private static void ReadGuns(ContentCheck check, List<GunFileEntry?>? entries, List<GunDefinition> guns)
    {
        if (entries == null || entries.Count == 0)
        {
            check.Error("guns", entries == null ? "missing" : "no guns");
            return;
        }

        // One set goes to every ReadGun call, so a name can be compared with those of earlier
        // entries. The comparison is ordinal: "Laser" and "laser" count as different names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Maps a type to its index in the file, not in the list of good guns. The two differ once
        // an entry has been skipped, and the error message must point to the place in the file.
        var types = new Dictionary<GunType, int>();
        var mainGuns = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var path = ContentCheck.Index("guns", i);
            var gun = ReadGun(check, path, entries[i], names);
            if (gun == null)
            {
                continue;
            }

            // Find returns the first match, so a second gun of a type could not be reached through
            // it. If entries 1 and 4 share a type, the error is put on entry 4 and names entry 1.
            // A broken entry is skipped before it gets here, so it does not claim its type.
            if (types.TryGetValue(gun.Type, out var first))
            {
                check.Error(ContentCheck.Join(path, "type"), gun.Type + " is already the type of " + ContentCheck.Index("guns", first));
                continue;
            }

            types[gun.Type] = i;
            if (gun.IsMainGun)
            {
                mainGuns++;
            }

            guns.Add(gun);
        }

        // The rules for the whole list run only while there is no error. A main gun with a
        // mistyped field is missing from the list, and reporting "no main gun" as well would send
        // the reader to the wrong place. An error added here also holds back the laser check
        // below.
        if (mainGuns == 0 && check.ErrorCount == 0)
        {
            check.Error("guns", "no gun of type MG: the battle needs its main gun");
        }
        else if (guns.Count > 0 && !guns[0].IsMainGun && check.ErrorCount == 0)
        {
            // A fresh profile owns the first gun of the list: that must be the gun the player aims.
            check.Error(ContentCheck.Join(ContentCheck.Index("guns", 0), "type"), "the first gun is the one a new player owns and must be MG, found " + guns[0].Type);
        }

        if (!types.ContainsKey(GunType.LaserGun) && check.ErrorCount == 0)
        {
            check.Error("guns", "no gun of type LaserGun: the laser-gun reward unlocks it");
        }
    }

    /// <summary>
    /// Checks one entry to its end and returns null if anything in it was wrong. Values read after
    /// an error only let the remaining checks run; they do not reach a definition.
    /// </summary>
    private static GunDefinition? ReadGun(ContentCheck check, string path, GunFileEntry? entry, HashSet<string> names)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        // Errors of earlier entries are already counted, so the test at the end compares with this
        // number and not with zero. Otherwise one bad gun would make the good ones after it fail
        // too.
        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        var name = check.Name(path, entry.Name, names, "gun");
        var typePath = ContentCheck.Join(path, "type");
        // When the type cannot be read, it is unknown whether this is the main gun. The rules that
        // depend on that test typeRead first, so one mistyped type does not bring a row of
        // misleading errors.
        var typeRead = check.Enum(typePath, entry.Type, required: true, GunType.None, out var type);
        if (typeRead && type == GunType.None)
        {
            check.Error(typePath, "None is not a gun");
        }

        var main = type == GunType.MG;
        check.Number(ContentCheck.Join(path, "gunBaseCost"), entry.GunBaseCost, 250f, 0f, exclusive: true, out var baseCost);
        var gem = entry.BuyWithGem ?? false;
        var store = entry.BuyWithIAP ?? false;
        var gemPath = ContentCheck.Join(path, "gemCost");
        Whole(check, gemPath, entry.GemCost, 0, 0, out var gemCost);
        // The check above accepts 0, because guns not sold for gems may leave the price out or at
        // 0. A gem gun needs more, and a missing price gets its own message: the fallback 0 alone
        // would not show whether 0 was written or nothing was.
        if (gem && entry.GemCost is { } authoredGems && authoredGems <= 0f)
        {
            check.Error(gemPath, "a gem gun needs a price above 0, found " + authoredGems.ToString(CultureInfo.InvariantCulture));
        }
        else if (gem && entry.GemCost == null)
        {
            check.Error(gemPath, "missing: a gem gun needs its price");
        }

        if (gem && store)
        {
            check.Error(ContentCheck.Join(path, "buyWithIAP"), "a gun is sold either for gems or in the store, not both");
        }

        if (typeRead && main && (gem || store))
        {
            check.Error(ContentCheck.Join(path, gem ? "buyWithGem" : "buyWithIAP"), "the main gun is owned from the start and never sold");
        }

        var enDescription = Text(check, ContentCheck.Join(path, "enDescription"), entry.EnDescription);
        var faDescription = Text(check, ContentCheck.Join(path, "faDescription"), entry.FaDescription);
        var iconPath = ContentCheck.Join(path, "icon");
        var icon = GunIcons.Rifle;
        if (entry.Icon == null)
        {
            check.Error(iconPath, "missing");
        }
        else if (Array.IndexOf(GunIcons.All, entry.Icon) < 0)
        {
            check.Error(iconPath, "\"" + entry.Icon + "\" is not one of " + string.Join(", ", GunIcons.All));
        }
        else
        {
            icon = entry.Icon;
        }

        check.Number(ContentCheck.Join(path, "baseDps"), entry.BaseDps, null, 0f, exclusive: false, out var baseDps);
        var aimPath = ContentCheck.Join(path, "aim");
        // The enum is read first in the condition so that side guns get their aim from this line
        // too. The main gun must aim Manual because Gun.SetTarget uses the gun manager's target
        // point only for that type.
        if (check.Enum(aimPath, entry.Aim, required: true, AimingType.Manual, out var aim) && typeRead && main && aim != AimingType.Manual)
        {
            check.Error(aimPath, "the main gun follows the crosshair and must aim Manual");
        }

        check.Enum(ContentCheck.Join(path, "targets"), entry.Targets, required: false, EnemyTypeCanAttack.Both, out var targets);

        // Both are divided by (1 ÷ fire rate between volleys, damage ÷ bullets per volley), so
        // neither may be nothing.
        check.Number(ContentCheck.Join(path, "fireRate"), entry.FireRate, null, 0f, exclusive: true, out var fireRate);
        Whole(check, ContentCheck.Join(path, "bulletsPerShot"), entry.BulletsPerShot, 1, 1, out var bulletsPerShot);

        check.Number(ContentCheck.Join(path, "bulletSpeed"), entry.BulletSpeed, null, 0f, exclusive: true, out var speed);
        check.Number(ContentCheck.Join(path, "range"), entry.Range, 200f, 0f, exclusive: true, out var range);
        // When left out, range becomes 200 and accuracy 1, whereas fire rate and bullet speed are
        // given no fallback.
        Fraction(check, ContentCheck.Join(path, "accuracy"), entry.Accuracy, 1f, out var accuracy);
        check.Number(ContentCheck.Join(path, "aoe"), entry.Aoe, 0f, 0f, exclusive: false, out var aoe);
        check.Enum(ContentCheck.Join(path, "effect"), entry.Effect, required: false, AttackEffect.Nothing, out var effect);
        check.Number(ContentCheck.Join(path, "effectDuration"), entry.EffectDuration, 0f, 0f, exclusive: false, out var effectDuration);
        Fraction(check, ContentCheck.Join(path, "speedReduction"), entry.SpeedReduction, 0f, out var speedReduction);
        check.Number(ContentCheck.Join(path, "effectDpsMultiplier"), entry.EffectDpsMultiplier, 0f, 0f, exclusive: false, out var effectDps);
        Whole(check, ContentCheck.Join(path, "ricochets"), entry.Ricochets, 0, 0, out var ricochets);
        check.Color(ContentCheck.Join(path, "color"), entry.Color, required: false, out var color);

        string? sound = null;
        if (entry.Sound != null)
        {
            // The name is looked up while loading, so a mistyped clip stops the start instead of
            // showing up at the gun's first shot. Leaving the sound out is allowed and gives a gun
            // without a clip.
            if (SoundLibrary.Default.TryGet(entry.Sound, out _))
            {
                sound = entry.Sound;
            }
            else
            {
                check.Error(ContentCheck.Join(path, "sound"), "\"" + entry.Sound + "\" is not a sound of the game");
            }
        }

        var slotPath = ContentCheck.Join(path, "slot");
        var slot = AlignType.none;
        if (typeRead && main && entry.Slot != null)
        {
            check.Error(slotPath, "the main gun rides on the rig and takes no side-gun slot");
        }
        else if (typeRead && !main)
        {
            if (entry.Slot == null)
            {
                check.Error(slotPath, "missing: a side gun sits on a Left or Right slot");
            }
            else if (check.Enum(slotPath, entry.Slot, required: true, AlignType.none, out slot) && slot is not (AlignType.Left or AlignType.Right))
            {
                check.Error(slotPath, "side-gun slots are Left or Right, found " + slot);
            }
        }

        // Passes null for an unread type, which tells ReadBullet to skip the rules that pair the
        // gun with its bullet type.
        var bullet = ReadBullet(check, ContentCheck.Join(path, "bullet"), entry.Bullet, typeRead ? main : null);
        if (check.ErrorCount != before || name == null || bullet == null)
        {
            return null;
        }

        // A gem price written for a gun that is not sold for gems is checked above but dropped
        // here, so GemCost is above 0 only for gem guns.
        return new GunDefinition
        {
            Name = name,
            Type = type,
            BaseDps = baseDps,
            GunBaseCost = baseCost,
            BuyWithGem = gem,
            GemCost = gem ? gemCost : 0,
            BuyWithIAP = store,
            EnDescription = enDescription,
            FaDescription = faDescription,
            Icon = icon,
            Combat = new GunData
            {
                EnemyAttackType = targets,
                AimType = aim,
                AOE = aoe,
                BaseFireRate = fireRate,
                BulletSpeed = speed,
                Range = range,
                Accuracy = accuracy,
                BulletPerShot = bulletsPerShot,
                EffectType = effect,
                EffectDuration = effectDuration,
                SpeedReduction = speedReduction,
                EMP = entry.Emp ?? false,
                EffectDPSMultiplier = effectDps,
                RicochetNumber = ricochets,
            },
            Bullet = bullet,
            Color = entry.Color == null ? new SceneColor(0.35f, 0.4f, 0.45f) : color,
            Sound = sound,
            Slot = slot,
        };
    }

    /// <summary>
    /// Follows the same pattern as ReadGun: it counts its own errors and returns null if there were
    /// any. MainGun bullets and the main gun must go together, which is checked in both directions
    /// when mainGun is known.
    /// </summary>
    private static GunBulletLook? ReadBullet(ContentCheck check, string path, GunFileBulletEntry? entry, bool? mainGun)
    {
        if (entry == null)
        {
            check.Error(path, "missing");
            return null;
        }

        var before = check.ErrorCount;
        check.Unknown(path, entry.Unknown);
        var typePath = ContentCheck.Join(path, "type");
        if (check.Enum(typePath, entry.Type, required: true, BulletType.Normal, out var type) && mainGun is { } main)
        {
            if (main && type != BulletType.MainGun)
            {
                check.Error(typePath, "the main gun fires MainGun bullets, which follow the crosshair's aim point");
            }
            else if (!main && type == BulletType.MainGun)
            {
                check.Error(typePath, "only the main gun fires MainGun bullets: a side gun's would vanish whenever the crosshair lets go");
            }
        }

        check.Size(ContentCheck.Join(path, "size"), entry.Size, new Vector3(0.2f, 0.2f, 1.5f), out var size);
        check.Color(ContentCheck.Join(path, "color"), entry.Color, required: false, out var color);
        if (check.ErrorCount != before)
        {
            return null;
        }

        return new GunBulletLook { Type = type, Size = size, Color = color, Portal = entry.Portal ?? false };
    }

    /// <summary>
    /// Reports a missing text and a blank one with different words. A good text is returned as
    /// written, with its outer spaces kept.
    /// </summary>
    private static string Text(ContentCheck check, string path, string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            check.Error(path, value == null ? "missing" : "empty");
            return "";
        }

        return value;
    }

    /// <summary>
    /// Reads a whole number that JSON delivers as a float. The result is set to the fallback first,
    /// so it is usable after a failure as well. For example, 3 equals its floor and gives 3, while
    /// 3.5 has the floor 3, is reported and leaves the fallback.
    /// </summary>
    private static bool Whole(ContentCheck check, string path, float? value, int fallback, int minimum, out int result)
    {
        result = fallback;
        if (!check.Number(path, value, fallback, minimum, exclusive: false, out var number))
        {
            return false;
        }

        if (number != MathF.Floor(number) || number > int.MaxValue)
        {
            check.Error(path, "must be a whole number, found " + number.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        result = (int)number;
        return true;
    }

    /// <summary>
    /// Accepts 0 to 1 with both ends included; the lower end is left to Number. An accuracy of 1.2
    /// is reported and replaced by its fallback 1. A field without a fallback, such as the lowest
    /// slot height, also becomes 1 when it is too large.
    /// </summary>
    private static bool Fraction(ContentCheck check, string path, float? value, float? fallback, out float result)
    {
        if (!check.Number(path, value, fallback, 0f, exclusive: false, out result))
        {
            return false;
        }

        if (result > 1f)
        {
            check.Error(path, "must be at most 1, found " + result.ToString(CultureInfo.InvariantCulture));
            result = fallback ?? 1f;
            return false;
        }

        return true;
    }
}
