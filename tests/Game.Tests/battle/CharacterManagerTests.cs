/*
 * Checks how character states reach an Animator. The first test runs a whole battle through
 * BattleFixture and follows the soldier from rest to shooting to perk. The second builds a bare
 * figure on its own host and watches a StateChanger write a parameter back.
 */
using BoltBarrage.Engine;
using BoltBarrage.Engine.Animation;

namespace BoltBarrage.Game.Tests.battle;

public class CharacterManagerTests
{
    // The battle drives the soldier through its slot; the animator's "State" carries the number and
    // the figure enters the state of that name.
    [Fact]
    public void The_soldier_on_the_base_takes_the_battles_states_and_hides_his_hand_for_a_warbot()
    {
        using var battle = new BattleFixture(BattleData.Stage());
        var soldier = CharacterManager.Instance!;
        Assert.Same(soldier, BattleLinks.Character);
        Assert.Equal(CharacterState.Rest, soldier.State);

        battle.RunToPlay();
        // The parameter and the entered state are checked apart: a number that matched no
        // transition would pass the first check and fail the second.
        Assert.Equal((int)CharacterState.Shooting, soldier.Animator!.GetInteger(CharacterManager.StateParameter));
        Assert.Equal(nameof(CharacterState.Shooting), soldier.Animator.CurrentStateName);

        CharacterManager.ChangeState(CharacterState.Perk);
        // The new state is asked for at once, but the figure enters it when the animator next
        // runs, hence the frame.
        battle.Frames(1);
        Assert.Equal(nameof(CharacterState.Perk), soldier.Animator.CurrentStateName);

        // The left-hand switch is observed on the RightHand object: false hides it and true shows
        // it.
        soldier.SetLeftHandActive(false);
        Assert.False(soldier.RightHand!.ActiveSelf);
        soldier.SetLeftHandActive(true);
        Assert.True(soldier.RightHand.ActiveSelf);
    }

    // A state that puts the parameter which led into it back, so the figure settles instead of looping.
    [Theory]
    [InlineData("Hit", 0)]
    [InlineData("", 0)]
    [InlineData("Idle", 2)]
    public void A_state_changer_sets_its_parameter_when_its_state_is_entered(string stateName, int expected)
    {
        using var host = new EngineHost(new EngineHostOptions { RethrowExceptions = true });
        var figure = new GameObject("Figure");
        var animator = figure.AddComponent<Animator>();
        animator.AddParameter("Mode", AnimatorParameterType.Int);
        animator.AddState("Idle");
        animator.AddState("Hit");
        // Mode 2 leads into Hit from any state, so a Mode left at 2 would keep this condition
        // true.
        animator.AddAnyStateTransition("Hit").When("Mode", ConditionMode.Equals, 2);
        var changer = figure.AddComponent<StateChanger>();
        changer.StateName = stateName;
        changer.ParmeterName = "Mode";
        changer.ChangeTo = 0;
        // This frame lets the figure settle before Mode changes, so that the next one shows the
        // move into Hit.
        host.Frame(0.1f);

        animator.SetInteger("Mode", 2);
        host.Frame(0.1f);

        Assert.Equal("Hit", animator.CurrentStateName);
        // Hit is the state entered, so a changer named Hit writes 0, and so does one with an empty
        // name. A changer named Idle does not match, and Mode stays at 2.
        Assert.Equal(expected, animator.GetInteger("Mode"));
    }
}
