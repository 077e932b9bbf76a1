using System.Numerics;
using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>Scene and rotation helpers the guns and bullets share.</summary>
internal static class ArsenalMath
{
    /// <summary>An empty except list for the front-most-enemy query.</summary>
    public static readonly List<Enemy>? NoneExcepted;

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f)
        {
            return to;
        }

        return maxDegrees <= 0f ? from : Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}

internal static class ArsenalScenes
{
    // The enum's name, once: naming it every frame would make a string each time.
    private const string GameSceneName = nameof(Scenes.Game);

    /// <summary>Whether the battle scene is the active one.</summary>
    public static bool InGame
    {
        get
        {
            var host = EngineHost.CurrentOrNull;
            return host != null && string.Equals(host.Scenes.ActiveScene.Name, GameSceneName, StringComparison.Ordinal);
        }
    }
}
