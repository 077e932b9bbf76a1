namespace BoltBarrage.Game;

/// <summary>Hands the battle's cues to the sound manager; silent while there is none.</summary>
internal sealed class SoundManagerLink : IBattleSounds
{
    public void Play(BattleSound sound) => SoundManager.Instance?.Play(sound);
}
