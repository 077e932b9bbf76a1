namespace BoltBarrage.Engine;

/// <summary>Names shared by the engine layer and its hosts.</summary>
public static class EngineInfo
{
    public const string GameName = "BoltBarrage";
}
