/*
 * Identifies the battle perks and supplies their menu texts. The number of a PerksType value
 * doubles as the index into four parallel text tables, so enum and tables must change together.
 * The public lookups choose a table, by the current language or a fixed one, and all go through
 * Pick, which does the indexing and covers values without an entry.
 */
namespace BoltBarrage.Game;

/// <summary>The kinds of battle perk, in the order of the perk table; saved slots and quests rely on the numbers.</summary>
public enum PerksType
{
    /// <summary>
    /// The member's name matters as well as its number: PerkSlotManager saves the name of the perk
    /// in a slot and finds it again by exact, case-sensitive match, so after a rename an old save
    /// leaves that slot empty.
    /// </summary>
    FreezeEnemy = 0,
    FireRateBoost = 1,
    GoldBoost = 2,
    PowerBoost = 3,
    AtomeBomb = 4,
    Health = 5,
    AcidRain = 6,
    AddShield = 7,
    MisslesRush = 8,
    Emp = 9,
    LandMine = 10,
    Uzi = 11,
    PortalAll = 12,
}

/// <summary>
/// DeActivated is zero, so a field of this type that was never assigned reads as not active.
/// </summary>
public enum PerkState
{
    DeActivated = 0,
    Activated = 1,
}

/// <summary>The kinds' names and the general descriptions of the menu, in the current language.</summary>
public static class PerkExtention
{
    /// <summary>
    /// Indexed by the enum's number: entry 4 is "Atomic Bomb" because AtomeBomb is 4. Inserting or
    /// reordering an entry shifts the text of the perks after it.
    /// </summary>
    private static readonly string[] sEnglishNames =
    [
        "Freeze All", "More Fire Rate", "More Gold", "More Damage", "Atomic Bomb", "Health Pack", "Acid Rain",
        "Add Sheild", "Missles Rush", "EMP", "Make Minefeild", "UZI", "Portal All",
    ];

    private static readonly string[] sPersianNames =
    [
        "فریز دشمنان", "افزایش نرخ آتش", "افزایش سکه", "افزایش قدرت تفنگ ها", "بمب اتم", "کمک هاي اولیه", "باران اسیدي",
        "سپر دفاعی اضافه", "هجوم موشکی", "بمب مغناطیسی", "ساخت میدان مین", "یوزي", "بازگشت به عقب",
    ];

    private static readonly string[] sEnglishDescriptions =
    [
        "Temporarily freezes all enemies",
        "Temporarily increases your rate of fire",
        "Temporarily earn double gold from destroyed enemies",
        "Temporarily increases firepower of all guns",
        "launch an atomic bomb to destroy enemies",
        "Temporarily heal your hitpoint",
        "Temporarily make an acid rain that slow the enemy",
        "Temporarily add some sheild to your base",
        "launch some deadly missles on some enemies ",
        "Temporarily disable enemies guns and slow them",
        "Plant mines in war fair Mines Detonate if an enemy standing within rang ",
        "Temporarily shoot enemies with a Uzi gun",
        "Make portal and get some enemies back to start points except boss",
    ];

    /// <summary>
    /// Same order and length as the English descriptions; a shorter table would make the last perks
    /// show their enum name instead.
    /// </summary>
    private static readonly string[] sPersianDescriptions =
    [
        "براي مدتي تمامي دشمنان را فريز میکند و متوقفشان مي کند، با ارتقا آن زمانش بیشتر مي شود.",
        "براي مدتي نرخ آتش تمامي تفنگها را افزایش ميدهد، با ارتقا آن قدرتش بيشتر مي شود.",
        "براي مدتي  ميزان سکه بدست امده از دشمنان را دو برابر ميکند، با ارتقا آن زمانش بيشتر مي شود.",
        "براي مدتي قدرت تمامي اسلحه ها بيشتر مي شود، با ارتقا آن قدرتش بيشتر مي شود.",
        "بمب اتم بر سر دشمنان مي اندازید، با ارتقا آن قدرتش بيشتر مي شود.",
        "سلامت مقر را بازیابی میکند، با ارتقا آن قدرتش بيشتر مي شود.",
        "باران اسیدي بر سر دشمنان مي باردکه سرعت آنها را کاهش مي دهد، با ارتقا آن زمانش بيشتر مي شود.",
        "چند سپر دفایی به شما اضافه مي کند و چندین ضربه را دفع مي کند",
        "موشک هایی نابودگر به تعدادي از دشمنان شلیک مي کند",
        "براي مدتي اسلحه دشمنان را از کار می اندازد و سرعتشان را کم مي کند",
        "تعدادي مین بوجود مي آورد و هنگامي که دشمنان نزدیک آنها شوند منفجر مي شوند",
        "با تفنگ یوزی براي مدتي به دشمنان شلیک مي کند",
        "تعدادي از دشمنان را به ابتداي مسیرشان باز مي گرداند بجز رییس",
    ];

    /// <summary>
    /// The language is read on each call, so text already on display has to be fetched again after
    /// a switch.
    /// </summary>
    public static string Name(this PerksType type) => Pick(type, GameServices.IsPersian ? sPersianNames : sEnglishNames);

    public static string Description(this PerksType type) => Pick(type, GameServices.IsPersian ? sPersianDescriptions : sEnglishDescriptions);

    /// <summary>
    /// Ignores the current language, so the result stays the same when the player switches it.
    /// </summary>
    public static string EnglishName(this PerksType type) => Pick(type, sEnglishNames);

    public static string PersianName(this PerksType type) => Pick(type, sPersianNames);

    private static string Pick(PerksType type, string[] texts)
    {
        var index = (int)type;
        // MisslesRush (8) gives texts[8], while an undefined value such as 13 is past the 13
        // entries and gives "13" instead of throwing.
        return index >= 0 && index < texts.Length ? texts[index] : type.ToString();
    }
}
