/*
 * Checks that the shipped gadget file loads whole and that a damaged one is refused with an exact
 * message. The broken cases all start from the shipped JSON: Broken parses it, lets a lambda
 * change one thing and returns the text, which the theory writes to a temporary folder and loads
 * from there.
 */
using System.Text.Json.Nodes;

namespace BoltBarrage.Game.Tests.progression;

public class GadgetContentTests
{
    [Fact]
    public void The_shipped_collection_holds_every_gadget_once_with_a_cap_and_both_descriptions()
    {
        var content = GadgetContent.Load(GameContent.ShippedFolder);

        // None is the empty value, so it needs no entry. Both sides are sorted but not made
        // distinct, so a doubled type fails here just as a missing one does.
        var expected = Enum.GetValues<WidgetType>().Where(t => t != WidgetType.None).Order();
        Assert.Equal(expected, content.Gadgets.Select(g => g.Type).Order());
        Assert.All(content.Gadgets, g => Assert.InRange(g.MaxLevel, 1, 50));
        Assert.All(content.Gadgets, g => Assert.False(string.IsNullOrWhiteSpace(g.EnDescription) || string.IsNullOrWhiteSpace(g.FaDescription)));
        Assert.Equal((15, 3), (content.HowManyDeckAvailable, content.HowManyUnlockAtFirst));
    }

    /// <summary>The shipped file with one change made to its first gadget (or to the file when the path has no index).</summary>
    private static string Broken(Action<JsonObject> change)
    {
        // The parser throws on comments by default, so they are skipped here to let the shipped
        // file carry them.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(GameContent.ShippedFolder, GadgetContent.FileName)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// The cases lean on the shipped order: BaseSheild is at index 0 and MoreMainGunDamage at index
    /// 14. Reordering the file means changing the indexes and messages here.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { Broken(r => r["gadgets"]![0]!["maxLevel"] = 0), "content/gadgets.json: gadgets[0].maxLevel: must be at least 1, found 0" },
        { Broken(r => r["gadgets"]![0]!["type"] = "Laser"), "content/gadgets.json: gadgets[0].type: \"Laser\" is not one of BaseSheild, CoinMultiplier, BaseRegenration, AllDamage, Health, None, Energy, StarBoost, SpeedReduction, OfflineCoin, MoreBox, MineField, Magazine, GemBird, EnergyBall, MoreMainGunDamage" },
        { Broken(r => r["gadgets"]![1]!["type"] = "BaseSheild"), "content/gadgets.json: gadgets[1].type: BaseSheild is already the type of gadgets[0]" },
        { Broken(r => r["gadgets"]![0]!["icon"] = "bird"), "content/gadgets.json: gadgets[0].icon: \"bird\" is not an icon of the interface" },
        { Broken(r => r["gadgets"]![0]!.AsObject().Remove("faDescription")), "content/gadgets.json: gadgets[0].faDescription: missing" },
        { Broken(r => r["howManyUnlockAtFirst"] = 20), "content/gadgets.json: howManyUnlockAtFirst: opens more slots (20) than the deck has (15)" },
        { Broken(r => r["gadgets"]!.AsArray().RemoveAt(14)), "content/gadgets.json: gadgets: has no entry of type MoreMainGunDamage" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_file_stops_the_start_naming_the_file_entry_and_field(string json, string error)
    {
        var folder = Directory.CreateTempSubdirectory("bb-gadgets-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, GadgetContent.FileName), json);
            var thrown = Assert.Throws<ContentException>(() => GadgetContent.Load(folder));
            // The whole list is compared, so one mistake must give one error. Turning gadgets[0]
            // into "Laser" also leaves no BaseSheild entry, yet only the bad type may be reported.
            Assert.Equal([error], thrown.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
