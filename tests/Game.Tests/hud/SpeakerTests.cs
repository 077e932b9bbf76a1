namespace BoltBarrage.Game.Tests.hud;

public sealed class SpeakerTests
{
    // Asked many times in one battle, the speaker shows once (each ask an even chance), types five
    // symbols and a mark, and goes again a moment after; the wrapped feedback hears every ask.
    [Fact]
    public void The_speaker_pops_up_at_most_once_a_battle_and_shows_what_it_says()
    {
        using var battle = new HudBattle(HudStages.Quiet());
        battle.RunToPlay();
        var feedback = Assert.IsType<SpeakerFeedback>(BattleLinks.Feedback);
        var view = battle.Hud.SpeakerView;
        Assert.False(view.Showing);

        for (var i = 0; i < 20 && !feedback.Spoke; i++)
        {
            feedback.ShowCaracter(IncomingType.Chitler);
        }

        Assert.True(feedback.Spoke);
        battle.Seconds(0.1f);
        Assert.True(view.Showing);
        Assert.True(battle.Hud.Speaker.Boss);
        Assert.Equal(-1f, battle.Hud.Speaker.CharacterScaleX);

        battle.Seconds(1f);
        var said = view.Text.Text;
        Assert.Equal(6, said.Length);
        Assert.All(said[..5], static c => Assert.Contains(c, "@#%$&*"));
        Assert.Contains(said[5], "!?");

        var asked = BoltBarrage.Game.Tests.battle.BattleData.Feedback.Log.Calls.Count;
        feedback.ShowCaracter(IncomingType.AngrySoldier);
        Assert.Equal(asked + 1, BoltBarrage.Game.Tests.battle.BattleData.Feedback.Log.Calls.Count);
        Assert.True(battle.Hud.Speaker.Boss);

        battle.Seconds(GUICharacterIncoming.LingerSeconds + 0.1f);
        Assert.False(view.Showing);
    }
}
