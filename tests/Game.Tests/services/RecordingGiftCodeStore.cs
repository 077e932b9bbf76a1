namespace BoltBarrage.Game.Tests.services;

/// <summary>Keeps each registration, for tests of what a purchase hands to the gift codes.</summary>
internal sealed class RecordingGiftCodeStore : IGiftCodeStore
{
    public List<(string Code, RewardsBag Bag)> Registered { get; } = [];

    public void RegisterGiftCode(string code, RewardsBag bag) => Registered.Add((code, bag));
}
