namespace BoltBarrage.Game;

/// <summary>The sound of a bought gun or upgrade level.</summary>
internal static class UpgradeSound
{
    public static void Play() => SoundManager.PlayUpgrad();
}
