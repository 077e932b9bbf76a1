/*
 * Checks the easing curves and the tweens that use them to move transforms or feed setter
 * callbacks as host frames pass. A tween is started by a static Tween call, shaped by chained
 * settings, and then advanced by the frames the test runs. The tests read the value it wrote, its
 * own flags and the host's count of active tweens. Between them they cover delay, pause, clamping,
 * early ends and memory use per frame.
 */
using System.Numerics;
using BoltBarrage.Engine.Animation;
using BoltBarrage.Engine.Tests.Core;

namespace BoltBarrage.Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// The middle values follow from the curves: InOutQuad at 0.25 is 2 x 0.25² = 0.125, and
    /// OutCubic at 0.5 is 1 - 0.5³ = 0.875. Each listed ease must also give 0 at 0 and 1 at 1, or a
    /// tween would jump at its start or end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // overshoots the end before settling
    public void EasingsShapeProgressAndKeepBothEnds(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
    }

    [Fact]
    public void ATweenWaitsOutItsDelayEasesAndEndsExactlyOnItsTargetThenCallsBackOnce()
    {
        using var host = TestHost.Create();
        var label = new GameObject("label");
        label.Transform.Position = new Vector3(0.1f, 0f, 0f);
        var target = new Vector3(0.3f, 0.7f, -1.9f);
        var completions = 0;
        // The delay is three and a half frames of 0.125 s, so it ends in the middle of the fourth.
        var tween = Tween.Position(label.Transform, target, 1f).SetEase(Ease.Linear).SetDelay(0.4375f).OnComplete(() => completions++);

        host.RunFrames(3, 0.125f);
        Assert.Equal(new Vector3(0.1f, 0f, 0f), label.Transform.Position);

        // The frame that ends the delay counts its leftover (0.0625 s) toward the tween.
        host.Frame(0.125f);
        Assert.Equal(0.0625f, tween.Progress, 5);
        host.RunFrames(3, 0.125f);
        Assert.Equal(0.4375f, tween.Progress, 5);
        // Linear from 0.1 to 0.3: 0.1 + 0.2 x 0.4375 = 0.1875.
        Assert.Equal(0.1875f, label.Transform.Position.X, 5);

        // Five of these frames are enough to finish; the others would reveal a callback that fires
        // again. The position is compared without tolerance, so the last step must land on the
        // target itself and not on a rounded blend.
        host.RunFrames(10, 0.125f);
        Assert.Equal(target, label.Transform.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenSystem.Of(host).ActiveCount);
    }

    [Fact]
    public void GameTimeTweensFreezeWhilePausedAndRealTimeTweensDoNot()
    {
        using var host = TestHost.Create();
        var panel = new GameObject("panel");
        var opacity = 0f;
        var fade = Tween.Opacity(() => opacity, v => opacity = v, 1f, 0.5f).SetUnscaledTime();
        var grow = Tween.LocalScale(panel.Transform, new Vector3(2f), 0.5f);

        // Ten frames of 0.1 s are twice the length of either tween. At time scale 0 the scaled
        // clock gives grow none of it, so the scale keeps its starting value of one.
        host.Clock.TimeScale = 0f;
        host.RunFrames(10, 0.1f);

        Assert.True(fade.IsComplete);
        Assert.Equal(1f, opacity);
        Assert.True(grow.IsActive);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void OpacityStaysWithinZeroAndOneUnderAnOvershootingEase()
    {
        using var host = TestHost.Create();
        var seen = new List<float>();
        var opacity = 0f;
        Tween.Opacity(() => opacity, v => { opacity = v; seen.Add(v); }, 1f, 1f).SetEase(Ease.OutBack);
        var raw = 0f;
        var overshot = false;
        // The unclamped twin proves that these frame steps do sample the curve above 1. Without
        // it, the range check on opacity could pass because no overshoot occurred.
        Tween.Float(() => raw, v => { raw = v; overshot |= v > 1f; }, 1f, 1f).SetEase(Ease.OutBack);

        host.RunFrames(20, 0.1f);

        Assert.True(overshot);
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(1f, opacity);
    }

    [Fact]
    public void KillStopsWithoutTheCallbackUnlessAskedToCompleteAndADestroyedObjectEndsItsTweensQuietly()
    {
        using var host = TestHost.Create();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        var calls = new List<string>();
        var killed = Tween.Position(a.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => calls.Add("a"));
        var finished = Tween.Position(b.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => calls.Add("b"));
        var orphaned = Tween.LocalScale(c.Transform, Vector3.Zero, 1f).OnComplete(() => calls.Add("c"));
        // All three tweens are 0.3 s into their 1 s when they are ended in different ways.
        host.RunFrames(3, 0.1f);
        var stoppedAt = a.Transform.Position;

        killed.Kill();
        finished.Kill(complete: true);
        GameObject.Destroy(c);
        // Two seconds is longer than the tweens had left, so one that was still running would move
        // its object or call back by now.
        host.RunFrames(20, 0.1f);

        Assert.Equal(stoppedAt, a.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 0), b.Transform.Position);
        Assert.Equal(["b"], calls);
        // Destroying the object ends its tween as inactive but not complete, which tells it apart
        // from one that reached its target.
        Assert.False(orphaned.IsActive);
        Assert.False(orphaned.IsComplete);
        Assert.Equal(0, TweenSystem.Of(host).ActiveCount);
    }

    [Fact]
    public void RunningTweensAndAnimatorsAllocateNothingPerFrame()
    {
        using var host = TestHost.Create();
        var tweens = new List<Tween>();
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("thing" + i);
            // At 100 s the tweens outlast the 180 frames (3 s) run below, so the measured frames
            // include no endings.
            tweens.Add(Tween.Position(go.Transform, new Vector3(i, 1, 0), 100f).SetEase(Ease.OutBack));
            var animator = go.AddComponent<Animator>();
            animator.AddState("A", length: 0.2f);
            animator.AddState("B", length: 0.3f);
            animator.AddTransition("A", "B").When("Go", ConditionMode.If);
            animator.AddTransition("B", "A").AfterExitTime(1f);
        }

        void Frame()
        {
            // An index loop keeps the test's own code from allocating an enumerator inside the
            // measured frames.
            var roots = host.Scenes.ActiveScene.RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponent<Animator>()!.SetTrigger("Go");
            }

            host.Frame(1f / 60f);
        }

        // Warm-up: one-time costs such as growing buffers fall before the first reading, and the
        // animators pass through both states.
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the tweens were still being worked on, since idle ones would allocate
        // nothing either.
        Assert.All(tweens, t => Assert.True(t.IsActive));
    }
}
