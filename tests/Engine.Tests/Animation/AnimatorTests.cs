/*
 * Checks a parameter-driven state machine by running an engine host in fixed steps and reading the
 * current state after them. EnemyAnimator builds the graph that most of the tests share, and
 * StateLog records entries, so the order of states can be compared as well as the last one.
 * Parameters are set first and a frame is run next, because transitions are taken during frames.
 * Play, and switching an object off and on, act without a frame. Each test makes its host before
 * its objects and disposes it at the end.
 */
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.Tests.Core;

namespace BoltBarrage.Engine.Tests.Animation;

public class AnimatorTests
{
    // Frames of an exact binary fraction, so state times add up without rounding.
    private const float Frame = 0.125f;

    /// <summary>
    /// Hears the animator on its own game object and no other, which the bystander in the first
    /// test shows by staying empty. From keeps the last sender, so a test can check which animator
    /// called.
    /// </summary>
    private sealed class StateLog : Component, IAnimatorStateListener
    {
        public readonly List<string> Entered = [];
        public Animator? From;

        public void OnStateEnter(Animator animator, string stateName)
        {
            From = animator;
            Entered.Add(stateName);
        }
    }

    /// <summary>An enemy's states: idle and walk by speed, attack on a trigger (back to idle when done), die from anywhere.</summary>
    private static Animator EnemyAnimator(GameObject on)
    {
        var animator = on.AddComponent<Animator>();
        // The first state added is the one play begins in, so Idle has to stay first.
        animator.AddState("Idle");
        animator.AddState("Walk");
        animator.AddState("Attack", length: 0.5f, loop: false);
        animator.AddState("Die", length: 1f, loop: false);
        animator.AddParameter("Speed", AnimatorParameterType.Float);
        animator.AddParameter("Attack", AnimatorParameterType.Trigger);
        animator.AddParameter("Dead", AnimatorParameterType.Bool);
        animator.AddTransition("Idle", "Walk").When("Speed", ConditionMode.Greater, 0.1f);
        animator.AddTransition("Walk", "Idle").When("Speed", ConditionMode.Less, 0.1f);
        animator.AddAnyStateTransition("Attack").When("Attack", ConditionMode.If);
        // With no condition and no exit time, this waits until the non-looping attack has played
        // out: 0.5 s, or four frames of 0.125 s.
        animator.AddTransition("Attack", "Idle");
        animator.AddAnyStateTransition("Die").When("Dead", ConditionMode.If);
        return animator;
    }

    [Fact]
    public void TransitionsFollowParametersTriggersAndTheEndOfAPlay()
    {
        using var host = TestHost.Create();
        var enemy = new GameObject("enemy");
        var animator = EnemyAnimator(enemy);
        var listener = enemy.AddComponent<StateLog>();
        var bystander = new GameObject("bystander").AddComponent<StateLog>();
        var events = new List<string>();
        // Subscribed before the first frame, since the entry into Idle is expected in the list
        // too.
        animator.StateEntered += events.Add;

        host.Frame(Frame);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetFloat("Speed", 2f);
        host.Frame(Frame);
        Assert.Equal("Walk", animator.CurrentStateName);

        animator.SetTrigger("Attack");
        host.Frame(Frame);
        Assert.Equal("Attack", animator.CurrentStateName);
        // Taking the transition uses the trigger up. Left set, it could start the attack again
        // from any state.
        Assert.False(animator.GetTrigger("Attack"));

        // The attack plays out (0.5 s) before going back; then speed takes it on to walking.
        host.RunFrames(3, Frame);
        Assert.Equal("Attack", animator.CurrentStateName);
        // The frame that entered Attack added no time to it, so three more give 0.375 s of 0.5 s,
        // which is 0.75.
        Assert.Equal(0.75f, animator.NormalizedTime);
        host.Frame(Frame);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Speed is still 2, yet Idle lasted until this frame: the step that ended the attack took
        // no second transition.
        host.Frame(Frame);
        Assert.Equal("Walk", animator.CurrentStateName);

        animator.SetBool("Dead", true);
        // Twenty frames are 2.5 s, well past the 1 s length, and the normalized time stops at 1.
        // Dead stays true, but the any-state transition does not enter Die again, so the previous
        // state is still Walk.
        host.RunFrames(20, Frame);
        Assert.Equal("Die", animator.CurrentStateName);
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.Equal("Walk", animator.PreviousStateName);

        string[] expected = ["Idle", "Walk", "Attack", "Idle", "Walk", "Die"];
        Assert.Equal(expected, events);
        Assert.Equal(expected, listener.Entered);
        Assert.Same(animator, listener.From);
        Assert.Empty(bystander.Entered);
    }

    [Fact]
    public void AnExitTimeHoldsATransitionWhoseConditionsAlreadyHoldAndPlayJumpsAtOnce()
    {
        using var host = TestHost.Create();
        var animator = new GameObject("runner").AddComponent<Animator>();
        animator.AddState("Walk", length: 1f);
        animator.AddState("Run");
        // Hurry is not declared with AddParameter; naming it here and in SetBool is enough.
        animator.AddTransition("Walk", "Run").When("Hurry", ConditionMode.If).AfterExitTime(0.5f);
        animator.SetBool("Hurry", true);

        // The first frame both starts it and plays 0.125 s of it.
        host.RunFrames(3, Frame);
        Assert.Equal("Walk", animator.CurrentStateName);
        // The fourth frame brings the state to 4 x 0.125 = 0.5 s, half of its 1 s length, which
        // meets the exit time.
        host.Frame(Frame);
        Assert.Equal("Run", animator.CurrentStateName);

        var entered = new List<string>();
        animator.StateEntered += entered.Add;
        animator.Play("Walk", 0.25f);
        // Play raises the event before it returns, with no frame run.
        Assert.Equal(["Walk"], entered);
        Assert.Equal(0.25f, animator.NormalizedTime);
        // 0.25 + 0.125 = 0.375 is still short of the exit time; the next frame reaches 0.5.
        host.Frame(Frame);
        Assert.Equal("Walk", animator.CurrentStateName);
        host.Frame(Frame);
        Assert.Equal("Run", animator.CurrentStateName);
    }

    [Fact]
    public void AReusedAnimatorStartsOverUnlessToldToKeepItsState()
    {
        using var host = TestHost.Create();
        var enemy = new GameObject("enemy");
        var animator = EnemyAnimator(enemy);
        var listener = enemy.AddComponent<StateLog>();
        animator.SetBool("Dead", true);
        host.RunFrames(2, Frame);
        Assert.Equal("Die", animator.CurrentStateName);

        enemy.SetActive(false);
        enemy.SetActive(true);
        // Read before another frame runs: switching the object on again enters the first state and
        // resets the parameters. Were Dead still true, the two frames below would lead back to
        // Die.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("Dead"));
        Assert.Equal(["Idle", "Die", "Idle"], listener.Entered);
        host.RunFrames(2, Frame);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.KeepStateOnDisable = true;
        // No frame follows, so nothing but the switch off and on could alter the state that Play
        // set.
        animator.Play("Walk");
        enemy.SetActive(false);
        enemy.SetActive(true);
        Assert.Equal("Walk", animator.CurrentStateName);
    }

    [Fact]
    public void CopiesHaveTheirOwnParametersGraphAndListeners()
    {
        using var host = TestHost.Create();
        var template = GameObject.CreateTemplate("enemy");
        var original = EnemyAnimator(template);
        // Counts calls to a handler on the template's animator. It must stay at zero, because
        // copies do not take over subscribers.
        var heard = 0;
        original.StateEntered += _ => heard++;

        var first = GameObject.Instantiate(template).GetComponent<Animator>()!;
        var second = GameObject.Instantiate(template).GetComponent<Animator>()!;
        // One copy is changed after both exist, so a shared parameter or graph would show up in
        // the second copy or in the template.
        first.SetBool("Dead", true);
        first.AddState("Dance");
        host.Frame(Frame);

        Assert.Equal("Die", first.CurrentStateName);
        Assert.Equal("Idle", second.CurrentStateName);
        Assert.False(second.GetBool("Dead"));
        Assert.Null(second.GetState("Dance"));
        Assert.Null(original.GetState("Dance"));
        Assert.Equal(0, heard);
    }

    [Fact]
    public void MistakesInSetUpAreReported()
    {
        using var host = TestHost.Create();
        var animator = EnemyAnimator(new GameObject("enemy"));

        // Assert.Throws accepts the exact type only. Using a declared parameter as another type
        // gives InvalidOperationException; an unknown or repeated state name gives
        // ArgumentException.
        Assert.Throws<InvalidOperationException>(() => animator.SetBool("Speed", true));
        Assert.Throws<InvalidOperationException>(() => animator.SetTrigger("Dead"));
        Assert.Throws<ArgumentException>(() => animator.Play("Fly"));
        Assert.Throws<ArgumentException>(() => animator.AddTransition("Idle", "Fly"));
        Assert.Throws<ArgumentException>(() => animator.AddState("Idle"));
        // Reading an unknown parameter is no error and gives 0.
        Assert.Equal(0f, animator.GetFloat("Unknown"));
    }
}
