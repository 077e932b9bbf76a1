/*
 * Checks when the speaking character appears in battle, what he says and where he stands. One test
 * goes through GUIEffectManager.ShowCaracter, whose random draw is predicted with a second
 * generator on the same seed. The other calls StartSpeak directly, past the draw, and compares the
 * laid-out portrait and bubble.
 */
using BoltBarrage.Engine;

namespace BoltBarrage.Game.Tests.hud;

[Collection("Statics")]
public sealed class SpeakerTests
{
    // Each ask draws from {0, 1} and only a 1 brings him; once he came, asks draw nothing and
    // change nothing, so he speaks at most once a battle.
    [Fact]
    public void The_soldier_comes_on_the_first_ask_that_draws_a_one_and_then_never_again_that_battle()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var effects = Assert.IsType<GUIEffectManager>(BattleLinks.Feedback);
        var view = battle.Hud.SpeakerView;
        Assert.False(view.Showing);

        GameRandom.InitState(31);
        var expected = new UniformRandom(31);
        // Replays the draws on the twin generator to learn which ask brings him. Range leaves out
        // its upper bound, so (0, 2) yields 0 or 1.
        var asks = 1;
        while (expected.Range(0, 2) != 1)
        {
            asks++;
        }

        // These asks all draw 0, so he must still be away after them.
        for (var i = 0; i < asks - 1; i++)
        {
            effects.ShowCaracter(IncomingType.Chitler);
        }

        Assert.False(effects.CharacterInCome);
        effects.ShowCaracter(IncomingType.Chitler);
        Assert.True(effects.CharacterInCome);
        Assert.True(effects.CharacterIncoming.mEffectStarted);
        Assert.Equal(2f, effects.CharacterIncoming.HoldSeconds);

        for (var i = 0; i < 10; i++)
        {
            effects.ShowCaracter(IncomingType.AngrySoldier);
        }

        // Both generators have made the same number of draws only if the ten extra asks drew
        // nothing; one more draw would put them out of step.
        Assert.Equal(expected.Range(0, 1000), GameRandom.Range(0, 1000));
        Assert.Equal(1, effects.CharacterIncoming.Starts);

        battle.Seconds(0.1f);
        Assert.True(view.Showing);
        Assert.True(battle.Hud.Speaker.Boss);
        // The boss's speaker is mirrored, hence the negative horizontal scale.
        Assert.Equal(-1f, battle.Hud.Speaker.CharacterScaleX);

        battle.Seconds(1f);
        var said = view.Text.Text;
        // The finished line is five signs from the set and then a single ! or ?.
        Assert.Equal(6, said.Length);
        Assert.All(said[..5], static c => Assert.Contains(c, "@#%$&*"));
        Assert.Contains(said[5], "!?");

        // He goes once the linger time has run out; the extra 0.1 s covers frame steps.
        battle.Seconds(GUICharacterIncoming.LingerSeconds + 0.1f);
        Assert.False(view.Showing);
    }

    // The soldier stands at the start side of the screen and the boss's speaker at the end side, his
    // bubble beside him toward the middle: in Persian the start side is the right.
    [Theory]
    [InlineData(Language.En, IncomingType.SpeakSoldier, false)]
    [InlineData(Language.En, IncomingType.Chitler, true)]
    [InlineData(Language.Fa, IncomingType.SpeakSoldier, true)]
    [InlineData(Language.Fa, IncomingType.AngrySoldier, true)]
    [InlineData(Language.Fa, IncomingType.Chitler, false)]
    public void The_speaker_stands_on_the_side_the_language_reads_from(Language language, IncomingType type, bool atRight)
    {
        using var battle = new HudBattle(HudStages.Quiet(), language: language);
        battle.RunToPlay();
        battle.Hud.Speaker.StartSpeak(type);
        battle.Seconds(0.1f);
        var view = battle.Hud.SpeakerView;
        Assert.True(view.Showing);
        // The rectangles below are valid only after a layout pass.
        battle.Canvas.EnsureLayout();

        var middle = battle.Canvas.CanvasSize.X / 2f;
        var portrait = view.Portrait.Rect;
        var bubble = view.Text.Parent!.Rect;
        Assert.Equal(atRight, portrait.Center.X > middle);
        // A portrait on the right needs its bubble to the left of it, and the other way round, so
        // one flag serves both checks.
        Assert.Equal(atRight, bubble.Center.X < portrait.Center.X);
        Assert.False(portrait.Overlaps(bubble), $"the portrait {portrait} overlaps the bubble {bubble}");
    }
}
