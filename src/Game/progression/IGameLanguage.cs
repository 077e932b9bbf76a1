namespace BoltBarrage.Game;

/// <summary>The language texts are built in.</summary>
public interface IGameLanguage
{
    bool IsPersian { get; }
}

/// <summary>The language of the game's settings.</summary>
public sealed class EnglishLanguage : IGameLanguage
{
    public bool IsPersian => GameServices.IsPersian;
}
