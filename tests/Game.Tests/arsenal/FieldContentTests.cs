/*
 * Checks the loader of field.json from two sides. One test loads the shipped content and asserts
 * the least a battle needs. The theory copies the shipped JSON, damages one value, writes the copy
 * to a temporary folder and expects FieldContent.Load to throw a ContentException whose Errors
 * hold the exact message. Because only one value differs from the shipped file, the refusal can be
 * traced to that value.
 */
using System.Text.Json.Nodes;

namespace BoltBarrage.Game.Tests.arsenal;

public sealed class FieldContentTests
{
    [Fact]
    public void The_shipped_field_has_mine_spots_in_front_of_the_base_and_a_battery_with_muzzles()
    {
        var field = FieldContent.Load(GameContent.ShippedFolder);

        Assert.True(field.MineSpots.Count >= 6);
        Assert.All(field.MineSpots, spot => Assert.InRange(spot.Z, 10f, 60f));
        Assert.NotEmpty(field.RocketBattery.Muzzles);
        Assert.True(field.Crate.Speed > 0f);
    }

    // Whatever would leave a battle without mines, rockets or falling crates is refused at load,
    // naming the file, the entry and the field.
    [Theory]
    [InlineData("mineSpots", "[]", "content/field.json: mineSpots: needs at least one mine spot, or no mine could ever be laid")]
    [InlineData("mineSpots", null, "content/field.json: mineSpots: missing")]
    [InlineData("mineSpots", "[[0, 0]]", "content/field.json: mineSpots[0]: must be three numbers [x, y, z]")]
    [InlineData("rocketBattery.muzzles", "[]", "content/field.json: rocketBattery.muzzles: the battery needs at least one muzzle to fire from")]
    [InlineData("rocketBattery", null, "content/field.json: rocketBattery: missing")]
    [InlineData("rocketBattery.rocket.speed", "0", "content/field.json: rocketBattery.rocket.speed: must be above 0, found 0")]
    [InlineData("crate.speed", "0", "content/field.json: crate.speed: must be above 0, found 0")]
    [InlineData("mine.diameter", "-1", "content/field.json: mine.diameter: must be above 0, found -1")]
    [InlineData("crate.sped", "2", "content/field.json: crate.sped: unknown field")]
    public void Broken_field_content_is_refused_with_file_entry_and_field(string path, string? value, string error)
    {
        // A fresh Guid gives each case its own folder, so cases cannot read each other's broken
        // file.
        var folder = Path.Combine(Path.GetTempPath(), "field-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(Path.Combine(GameContent.ShippedFolder, FieldContent.FileName)))!.AsObject();
            var parts = path.Split('.');
            var parent = root;
            // Walks to the object that holds the last name: "rocketBattery.rocket.speed" stops at
            // rocket, and speed is then replaced there. A path without dots skips the loop and
            // edits the root.
            for (var i = 0; i < parts.Length - 1; i++)
            {
                parent = parent[parts[i]]!.AsObject();
            }

            // A null value removes the field, which is how the "missing" cases are made; a name
            // that does not exist yet, such as crate.sped, is added by the other branch.
            if (value == null)
            {
                parent.Remove(parts[^1]);
            }
            else
            {
                parent[parts[^1]] = JsonNode.Parse(value);
            }

            File.WriteAllText(Path.Combine(folder, FieldContent.FileName), root.ToJsonString());

            var refused = Assert.Throws<ContentException>(() => FieldContent.Load(folder));
            Assert.Contains(error, refused.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
