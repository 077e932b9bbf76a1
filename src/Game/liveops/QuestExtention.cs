/*
 * Builds the one-line task text that describes a quest to the player, in English or Persian. The
 * quest's type number picks a row of a fixed table, and the goal is joined to that row's
 * fragments. The shorter overload only looks up the current language and hands over to the one
 * that takes the language as a flag, where the text is made. Nothing is cached or changed, so a
 * new language setting shows at the next call.
 */
using System.Globalization;

namespace BoltBarrage.Game;

/// <summary>The texts of quests in the current language, as the players have always read them.</summary>
public static class QuestExtention
{
    // English prefix, English suffix, Persian suffix, by QuestType number.
    private static readonly (string EnPrefix, string EnSuffix, string FaSuffix)[] sTexts =
    [
        ("Destroy ", " enemies", " دشمن را نابود کنید"),
        ("Get ", " experience stars", " ستاره تجربه بدست بیاورید"),
        ("Get ", " coins", " سکه جمع کنید"),
        ("Get ", " gem", " الماس جمع کنید"),
        ("Open ", " chests ", " صندوق باز کنید"),
        ("Upgrade guns ", " times", " بار تفنگها را ارتقا دهید"),
        ("Use perks ", " times", " بار از قدرت دهنده ها استفاده کنید"),
        ("Upgrade perks ", " times", " بار قدرت دهنده ها را ارتقا دهید"),
        ("Use Missle rush ", " times", " بار از هجوم موشکی استفاده کنید"),
        ("Open ", " rare chests ", " صندوق کمیاب باز کنید"),
        ("Open ", " common chests ", " صندوق معمولي باز کنید"),
        ("Open ", " epic chests ", " صندوق نایاب باز کنید"),
        ("Open ", " legendry chests ", " صندوق افسانه اي باز کنید"),
        ("Get ", " parachute box", " جعبه چتردار بگیریرد"),
        ("Use ", " energy", " انرژي مصرف کنید"),
        ("Upgrade gadgets ", " times", " بار گجت ها را ارتقا دهید"),
        ("Get level up", " times", " ارتقا سطح بدست آورید"),
        ("Use Freeae all ", " times", " بار از فریز دشمنان استفاده کنید"),
        ("Use Atomic bomb ", " times", " بار از بمب اتم استفاده کنید"),
        ("Use More gold ", " times", " بار از افزایش سکه استفاده کنید"),
        ("Use More damage ", " times", " بار از افزایش قدرت تفنگ ها استفاده کنید"),
        ("Use More fire rate ", " times", " بار از افزایش نرخ آتش استفاده کنید"),
        ("Use Acid rain ", " times", " بار از باران اسیدي استفاده کنید"),
        ("Use Health pack ", " times", " بار از کمکهاي اولیه استفاده کنید"),
        ("Use EMP ", " times", " بار از بمب مغناطیسی استفاده کنید"),
        ("Use Add shield ", " times", " بار از سپر دفاعی اضافه استفاده کنید"),
        ("Use Make minefeild ", " times", " بار از ساخت میدان مین استفاده کنید"),
        ("Lose ", " times", " بار ببازید"),
        ("Pass ", " stages", " مرحله را رد کنید"),
        ("Use last chance ", " times", " بار از شانس مجدد استفاده کنید"),
        ("Destroy ", " boss enemy", " رییس را نابود کن"),
        ("Use perks ", " times in a battle", " بار از قدرت دهنده ها در یک نبرد استفاده کنید"),
        ("Use ", " energy in a battle", " انرژي در یک نبرد استفاده کنید"),
        ("Get ", " parachute box in a battle", " جعبه چتردار بگیریرد"),
        ("Start battle ", " times", " نبرد را شروع کنید"),
        ("Get ", " coins in a battle", " سکه در یک نبرد جمع کنید"),
        ("Get ", " gem in a battle", " الماس در یک نبرد جمع کنید"),
        ("Destroy ", " enemies rockets", " موشک دشمن را نابود کنید"),
        ("Destroy ", " enemies rockets in a battle", " موشک دشمن رادر یک نبرد نابود کنید"),
        ("Destroy ", " air enemies", " دشمن هوایی را نابود کنید"),
        ("Destroy ", " land enemies", " دشمن زمینی را نابود کنید"),
        ("Get Spend ", " coins", " سکه خرج کنید"),
    ];

    /// <summary>The quest's task with its goal, in the current language; "Null" for a type the game does not know.</summary>
    public static string Description(this Quest quest) => Description(quest, GameServices.IsPersian);

    /// <summary>
    /// Works from the type and the goal alone, so the text stays the same while the quest's
    /// progress grows.
    /// </summary>
    public static string Description(this Quest quest, bool persian)
    {
        // An extension method can be called on a null quest, so the null gets this far and is
        // refused here by name.
        ArgumentNullException.ThrowIfNull(quest);
        var index = (int)quest.TypeOfQuest;
        // Rows are matched by position only: a row inserted mid-table shifts the text of every
        // later type, and a type numbered past the last row ends up here instead of throwing.
        if (index < 0 || index >= sTexts.Length)
        {
            return "Null";
        }

        // The invariant culture keeps the number independent of the device's region, with no group
        // separators: 2500 gives "2500" and 2.5 gives "2.5", in Persian text too.
        var goal = quest.Goal.ToString(CultureInfo.InvariantCulture);
        var (enPrefix, enSuffix, faSuffix) = sTexts[index];
        // Persian puts the number first and so needs no prefix. With row 0 and a goal of 50,
        // English gives "Destroy 50 enemies"; the spaces around the number come from the table's
        // fragments.
        return persian ? goal + faSuffix : enPrefix + goal + enSuffix;
    }
}
