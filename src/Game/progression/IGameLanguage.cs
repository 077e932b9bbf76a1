namespace BoltBarrage.Game;

/// <summary>The language texts are built in.</summary>
public interface IGameLanguage
{
    bool IsPersian { get; }
}

/// <summary>Stand-in language until the settings exist: English.</summary>
public sealed class EnglishLanguage : IGameLanguage
{
    public bool IsPersian => false;
}
