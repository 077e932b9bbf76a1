/*
 * Turns warbot types, rarities and ranks into text for the player, reading GameServices.IsPersian
 * on each call, so a language switch shows the next time a text is asked for. Type texts pass both
 * versions to Text, which picks one; rarities and ranks test the flag themselves, because their
 * English is the enum member's own name.
 */
namespace BoltBarrage.Game;

/// <summary>The warbots' names and descriptions, their rarities and ranks, in the current language.</summary>
public static class WarbotExtension
{
    /// <summary>
    /// A type without an arm of its own reads as the Mini Gunner, here and in Description, so a new
    /// bot needs an arm in both.
    /// </summary>
    public static string Name(this Warbot.Type type) => type switch
    {
        Warbot.Type.BazokaBot => Text("Rocket Launcher", "بازوکا دار"),
        Warbot.Type.ElectricBot => Text("Electric Bot", "برق دار"),
        Warbot.Type.MedicBot => Text("Medic", "بهیار"),
        Warbot.Type.LaserBot => Text("Super Bot", "سوپر بات"),
        Warbot.Type.AcidBot => Text("Acidic Bot", "اسیدي"),
        _ => Text("Mini Gunner", "تفنگدار"),
    };

    public static string Description(this Warbot.Type type) => type switch
    {
        Warbot.Type.BazokaBot => Text("Shoot massive explosion rockets at enemies", "راکت هايي با قدرت انفجاري بالا به دشمنان شلیک مي کند"),
        Warbot.Type.ElectricBot => Text("Induct severe damage with electric power to enemies", "دشمنان را با قدرت القاي الکتریکی نابود  مي کند"),
        Warbot.Type.MedicBot => Text("It has a small gun but it has the ability to repair your base", "شاید اسلحه کوچکی داشته باشد اما توانایی تعمیر مقر را نیز دارد"),
        Warbot.Type.LaserBot => Text("Super hero that melting enemies with his eyes power", " ابرقهرماني که با لیزر چشمانش دشمنان را ذوب میکند "),
        Warbot.Type.AcidBot => Text("Shoot poisioned bullet to enemies", "به دشمنان گلوله هاي سمی شلیک میکند"),
        _ => Text("It has an automatic machine gun with a perfect fire rate", "با مسلسلي با نرخ آتش بالا به شما کمک خواهد کرد"),
    };

    /// <summary>
    /// English shows the member name as the enum spells it, so renaming a member changes the text
    /// on screen.
    /// </summary>
    public static string Name(this Rairity rairity) => !GameServices.IsPersian
        ? rairity.ToString()
        : rairity switch
        {
            Rairity.Rare => "کمیاب",
            Rairity.Epic => "نایاب",
            Rairity.Legendry => "افسانه اي",
            _ => "معمولي",
        };

    /// <summary>
    /// In Persian a rank outside the seven listed reads as locked, while in English it shows its
    /// member name.
    /// </summary>
    public static string Name(this Rank rank) => !GameServices.IsPersian
        ? rank.ToString()
        : rank switch
        {
            Rank.Private => "سرباز",
            Rank.corporal => "سرجوخه",
            Rank.Sergeant => "گروهبان",
            Rank.Lieutenant => "ستوان",
            Rank.Captain => "سرگرد",
            Rank.Colonel => "سرهنگ",
            Rank.General => "سرتیپ",
            _ => "قفل",
        };

    /// <summary>
    /// White stands in when there is no manager instance to ask.
    /// </summary>
    public static SceneColor RankColor(this Rank rank) => WarBotManager.Instance?.RankColor(rank) ?? SceneColor.White;

    private static string Text(string english, string persian) => GameServices.IsPersian ? persian : english;
}
