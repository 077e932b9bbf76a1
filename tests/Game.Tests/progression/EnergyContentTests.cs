/*
 * Loads the energy settings from the shipped content folder and from temporary folders holding one
 * faulty file each. The first test bounds the real values, the second pins the exact error text
 * for each kind of mistake.
 */
namespace BoltBarrage.Game.Tests.progression;

public class EnergyContentTests
{
    [Fact]
    public void The_shipped_energy_loads_with_values_a_player_can_live_with()
    {
        var content = EnergyContent.Load(GameContent.ShippedFolder);

        Assert.InRange(content.RefilTime, 60f, 3600f);
        Assert.InRange(content.BaseEnergy, 5, 100);
        // The upper bound is the loaded BaseEnergy, so lowering that value in the content can fail
        // this line too.
        Assert.InRange(content.VideoEnergy, 1, content.BaseEnergy);
        Assert.True(content.EnegyGemCost >= 1);
    }

    [Theory]
    [InlineData("""{ "refilTime": 0.5, "baseEnergy": 20, "videoEnergy": 5, "enegyGemCost": 1 }""", "content/energy.json: refilTime: must be at least 1, found 0.5")]
    [InlineData("""{ "refilTime": 300, "baseEnergy": 0, "videoEnergy": 5, "enegyGemCost": 1 }""", "content/energy.json: baseEnergy: must be at least 1, found 0")]
    [InlineData("""{ "baseEnergy": 20, "videoEnergy": 5, "enegyGemCost": 1 }""", "content/energy.json: refilTime: missing")]
    [InlineData("""{ "refilTime": 300, "baseEnergy": 2.5, "videoEnergy": 5, "enegyGemCost": 1 }""", "content/energy.json: baseEnergy: must be a whole number up to 1000000, found 2.5")]
    [InlineData("""{ "refilTime": 300, "baseEnergy": 20, "videoEnergy": 5, "enegyGemCost": 1, "refillTime": 3 }""", "content/energy.json: refillTime: unknown field")]
    public void A_broken_file_stops_the_start_naming_the_file_and_field(string json, string error)
    {
        var folder = Directory.CreateTempSubdirectory("bb-energy-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, EnergyContent.FileName), json);

            var thrown = Assert.Throws<ContentException>(() => EnergyContent.Load(folder));

            // Comparing the whole list also proves that one mistake gives one error: the
            // unknown-field row holds all four required fields with accepted values, so nothing
            // else is reported.
            Assert.Equal([error], thrown.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
