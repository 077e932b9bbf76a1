namespace BoltBarrage.Game;

/// <summary>The names of the guns shown to the player, in the current language.</summary>
public static class GunDataExtention
{
    private static string[]? sEnNames;
    private static string[]? sFaNames;

    public static string Name(this GunType type) => Name(type, GameServices.Language.CurrentLanguage);

    /// <summary>The name in <paramref name="language"/>, for screens that hold both texts.</summary>
    public static string Name(this GunType type, Language language)
    {
        var names = language == Language.Fa ? sFaNames ??= BuildFa() : sEnNames ??= BuildEn();
        var index = (int)type;
        return index >= 0 && index < names.Length ? names[index] : type.ToString();
    }

    // Indexed by the enumeration's number; "Homing Missle Left" is the name players know.
    private static string[] BuildEn() =>
    [
        "Machine Gun", "Acid Blaster", "Freeze Ray", "Wave Cannon", "Tesla Tower", "EMP Generator", "Bash Bolt",
        "Cyborg Claw", "Homing Missile Right", "Homing Missle Left", "Sniper Rifle", "Mini Shooter", "None",
        "Old Cannon", "Gatling Gun", "Bazooka", "Grenade launcher", "Laser Gun", "Anti Aircraft", "Cross Bow",
        "Saw Gun", "Portal", "Magic Stick", "PlasmaGun",
    ];

    private static string[] BuildFa() =>
    [
        "مسلسل", "تفنگ اسيدي", "اسلحه یخی", "تفنگ موجی", "برج تسلا", "تفنگ از کار انداز", "صاعقه گیج کننده",
        "دست سایبرگ", "موشک سمت راست", "موشک سمت چپ", "تک تیر انداز", "مسلسل اتوماتیک", "هیچ",
        "توپ جنگی", "تیر بار", "بازوکا", "نارنجک انداز", "تفنگ لیزري", "پدافند", "تیرکمان",
        "تفنگ اره", "پرتال", "چوب جادو", "تفنگ پلاسمایي",
    ];
}

/// <summary>Which enemies a gun can hit, as the gun's information window says it.</summary>
public static class EnemyTypeCanAttackExtention
{
    public static string Name(this EnemyTypeCanAttack value) => Name(value, GameServices.Language.CurrentLanguage);

    public static string Name(this EnemyTypeCanAttack value, Language language)
    {
        var persian = language == Language.Fa;
        return value switch
        {
            EnemyTypeCanAttack.Land => persian ? "فقط به دشمنان زمینی شلیک میکند" : "Attack To Land Enemy Only",
            EnemyTypeCanAttack.Air => persian ? "فقط به دشمنان هوایی شلیک میکند" : "Attack To Air Enemy Only",
            _ => persian ? "به دشمنان هوایی و زمینی شلیک میکند" : "Attack To Air And Land Enemy",
        };
    }
}
