using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Whether this is a development build. Only those carry the debug panel, the battle statistics
/// panel, the statistics recorder and the play tests; a release build has none of them.
/// </summary>
public static class DevelopmentBuild
{
#if DEVELOPMENT_BUILD
    public static bool IsOn => true;
#else
    public static bool IsOn => false;
#endif

    /// <summary>Adds the development tools to a game that was just installed; nothing in a release build.</summary>
    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
#if DEVELOPMENT_BUILD
        DebugTools.Install(host);
#endif
    }
}

#if !DEVELOPMENT_BUILD
/// <summary>Release builds record no play statistics.</summary>
internal sealed class NoPlayStatistics : IPlayStatistics
{
    public void AddOrSaveStat(string Key, double value)
    {
    }
}
#endif
