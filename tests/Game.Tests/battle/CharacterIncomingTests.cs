/*
 * Checks the pose and the typed-out speech of CharacterIncoming by stepping the host by hand and
 * reading the dialog text between frames.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.battle;

public class CharacterIncomingTests
{
    [Theory]
    [InlineData(IncomingType.Chitler, -1f, false, false, true)]
    [InlineData(IncomingType.AngrySoldier, 1f, true, false, false)]
    [InlineData(IncomingType.SpeakSoldier, 1f, false, true, false)]
    public void The_speaker_takes_its_pose_and_types_five_symbols_and_a_mark_in_real_time(
        IncomingType type, float scaleX, bool angry, bool speak, bool boss)
    {
        using var scope = new BattleScope();
        var speaker = new GameObject("Speaker").AddComponent<CharacterIncoming>();
        // A first speech is left running, so the second call has to replace its pose and start the
        // silence afresh.
        speaker.StartSpeak(IncomingType.Chitler);
        scope.Host.Frame(0.05f);

        speaker.StartSpeak(type);
        // Game time stands still from here, so the symbols can appear only if typing follows
        // unscaled time.
        Clock.TimeScale = 0f;

        Assert.Equal((scaleX, scaleX, scaleX), (speaker.CharacterScaleX, speaker.DialogScaleX, speaker.Transform.LocalScale.X));
        Assert.Equal((angry, speak, boss), (speaker.Angry, speaker.Speak, speaker.Boss));

        // 0.2 s of silence, then a symbol every 0.1 s, the mark after the fifth.
        scope.Host.Frame(0.15f);
        Assert.Equal(string.Empty, speaker.DialogText);
        // This frame reaches 0.25 s, past the silence, so one symbol shows. The loop ends at 0.65
        // s with five, and the last frame, at 0.75 s, brings the mark.
        scope.Host.Frame(0.1f);
        Assert.Single(speaker.DialogText);
        for (var i = 0; i < 4; i++)
        {
            scope.Host.Frame(0.1f);
        }

        Assert.Equal(5, speaker.DialogText.Length);
        scope.Host.Frame(0.1f);
        Assert.Matches(@"^[@#%$&*]{5}[!?]$", speaker.DialogText);
        Assert.False(speaker.IsSpeaking);
    }
}
