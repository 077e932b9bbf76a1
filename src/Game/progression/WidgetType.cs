/*
 * Identifies the gadgets and gives each its display name. Member names matter as much as the
 * numbers: WidgetManager saves cards under the member name and the level under that name plus Lvl,
 * as in Energy and EnergyLvl, so after a rename the old progress would no longer be found.
 */
namespace BoltBarrage.Game;

/// <summary>The gadgets. The values are saved in the deck's slots: never renumber them.</summary>
public enum WidgetType
{
    BaseSheild = 0,
    CoinMultiplier = 1,
    BaseRegenration = 2,
    AllDamage = 3,
    Health = 4,
    /// <summary>
    /// Zero is BaseSheild, so a WidgetType left unset means that gadget and not None.
    /// </summary>
    None = 5,
    Energy = 6,
    StarBoost = 7,
    SpeedReduction = 8,
    OfflineCoin = 9,
    MoreBox = 10,
    MineField = 11,
    Magazine = 12,
    GemBird = 13,
    EnergyBall = 14,
    /// <summary>
    /// Gets its battle part, MainGunBluePrint, from the default arm of WidgetManager.EnsureWidgets.
    /// </summary>
    MoreMainGunDamage = 15,
}

public static class WidgetDataExtention
{
    /// <summary>The gadget's display name in the current language.</summary>
    public static string Name(WidgetType type)
    {
        // None and undefined values share the last arm, so a new gadget shows as NONE until it has
        // an arm here.
        var (english, persian) = type switch
        {
            WidgetType.BaseSheild => ("BASE SHEILD", "سپر دفاعی"),
            WidgetType.CoinMultiplier => ("COIN MULTIPLIER", "افزاینده سکه"),
            WidgetType.BaseRegenration => ("BASE REGENRATION", "تعمیر مقر"),
            WidgetType.AllDamage => ("HAND OF POWER", "دست قدرت"),
            WidgetType.Health => ("MORE HEALTH", "افزایش سلامت مقر"),
            WidgetType.Energy => ("MORE ENERGY", "افزایش انرژي"),
            WidgetType.StarBoost => ("MORE STARS", "افزایش ستاره"),
            WidgetType.SpeedReduction => ("SLOW ENEMY", "کاهش سرعت دشمنان"),
            WidgetType.OfflineCoin => ("OFFLINE COIN", "سکه خارج بازي"),
            WidgetType.MoreBox => ("MORE PARACHUTE CRATES", "افزایش جعبه"),
            WidgetType.MineField => ("MINE FIELD", "میدان مین"),
            WidgetType.Magazine => ("MAGAZINE", "خشاب"),
            WidgetType.GemBird => ("GEM BIRDS", "پرنده الماسی"),
            WidgetType.EnergyBall => ("ENERGY BALL", "توپ انرژي"),
            WidgetType.MoreMainGunDamage => ("MG BLUE PRINT", "طراحی آبی مسلسل"),
            _ => ("NONE", "هیچ"),
        };
        return GameServices.IsPersian ? persian : english;
    }
}
