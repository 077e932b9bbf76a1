using BoltBarrage.Engine;

namespace BoltBarrage.Game;

/// <summary>
/// Puts the pop-up speaker in front of the battle's feedback while the HUD is up: every call goes
/// on to the feedback it wraps, and a request for the speaker shows it at most once a battle, with
/// an even chance each time it is asked.
/// </summary>
public sealed class SpeakerFeedback(IBattleFeedback inner, CharacterIncoming speaker) : IBattleFeedback
{
    private bool mSpoke;

    public IBattleFeedback Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    public bool Spoke => mSpoke;

    public void ShowWin() => Inner.ShowWin();

    public void NearEnemyExplode() => Inner.NearEnemyExplode();

    public void ShowCaracter(IncomingType type)
    {
        Inner.ShowCaracter(type);
        if (mSpoke || speaker.IsDestroyed || GameRandom.Range(0, 2) != 0)
        {
            return;
        }

        mSpoke = true;
        speaker.StartSpeak(type);
        GUIEffectManager.Instance?.ShowCharacterEffect();
    }
}
