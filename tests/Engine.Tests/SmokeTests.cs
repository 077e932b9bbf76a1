/*
 * Pins the game name the engine reports to its exact spelling.
 */
namespace BoltBarrage.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineNameIsSet() => Assert.Equal("BoltBarrage", EngineInfo.GameName);
}
