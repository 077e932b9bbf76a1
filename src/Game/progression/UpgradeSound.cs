using BoltBarrage.Engine;
using BoltBarrage.Engine.Audio;

namespace BoltBarrage.Game;

/// <summary>The sound of a bought gun or upgrade level.</summary>
internal static class UpgradeSound
{
    public static void Play()
    {
        var host = EngineHost.CurrentOrNull;
        if (host != null && !host.IsDisposed)
        {
            AudioSystem.Of(host).PlayOneShot(SoundNames.LevelUp, 0.8f);
        }
    }
}
