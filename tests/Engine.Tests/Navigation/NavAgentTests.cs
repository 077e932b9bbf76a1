/*
 * Walks a NavAgent through simulated frames and checks where it stops, how it speeds up and turns,
 * how it holds still and resumes, and that walking allocates nothing once warm. Every test creates
 * its TestHost first, builds agents with MakeAgent, sets a destination and then steps time with
 * Frame, RunFrames or RunUntil. Many positions are compared exactly, since an agent that arrives
 * is expected to land on its goal to the bit.
 */
using System.Numerics;
using BoltBarrage.Engine.Navigation;
using BoltBarrage.Engine.Tests.Core;

namespace BoltBarrage.Engine.Tests.Navigation;

public class NavAgentTests
{
    private static readonly Vector3 Start = new(0.4f, 0f, -2.1f);
    private static readonly Vector3 Goal = new(3.7f, 0f, 11.3f);

    /// <summary>
    /// The object is put in place before the agent is added, so the component finds its starting
    /// position there. With the defaults, full speed takes 5 / 8 = 0.625 s.
    /// </summary>
    private static NavAgent MakeAgent(Vector3 at, float speed = 5f, float acceleration = 8f)
    {
        var go = new GameObject("walker");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        return agent;
    }

    /// <summary>
    /// Start and Goal lie about 13.8 units apart, so 50 units/s over a 0.3 s frame is a 15 unit
    /// step, longer than the whole way. Infinite acceleration allows that speed from the first
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0f, 5f, 8f, 0f)]
    [InlineData(0.3f, 0f, 5f, float.PositiveInfinity, 0f)]
    [InlineData(0.3f, 0f, 50f, float.PositiveInfinity, 0f)]   // one step would carry it far past
    [InlineData(0.001f, 0f, 5f, 8f, 0f)]
    [InlineData(1f / 7f, 0f, 3.3f, 8f, 0f)]
    [InlineData(1f / 60f, 1.5f, 5f, 8f, 0f)]
    [InlineData(0.3f, 1.5f, 50f, float.PositiveInfinity, 0f)]
    [InlineData(0.001f, 0.25f, 5f, 8f, 0f)]
    [InlineData(1f / 7f, 2f, 3.3f, 8f, 0f)]
    [InlineData(1f / 60f, 0f, 5f, 8f, 900f)]          // far from the origin, where floats are coarse
    [InlineData(0.001f, 0.25f, 5f, 8f, 900f)]
    [InlineData(0.3f, 1.5f, 50f, float.PositiveInfinity, 900f)]
    public void StopsAtTheStoppingDistanceNeverInsideItAndLandsExactlyWhenItIsZero(float frameSeconds, float stopping, float speed, float acceleration, float shift)
    {
        using var host = TestHost.Create();
        var offset = new Vector3(shift, 0f, -0.8f * shift);
        var goal = Goal + offset;
        var agent = MakeAgent(Start + offset, speed, acceleration);
        agent.StoppingDistance = stopping;
        agent.Destination = goal;

        // "Not inside" holds to the resolution of the coordinates: a few units in the last place.
        var tolerance = 4f * MathF.Max(1f, MathF.Abs(goal.X) + MathF.Abs(goal.Z)) * 1.2e-7f;
        var frames = 0;
        while (!agent.HasArrived)
        {
            host.Frame(frameSeconds);
            // With stopping at 0 this bound is below zero, and the exact landing is checked after
            // the loop instead. The tolerance is about 7e-6 near the origin and 8e-4 at a shift of
            // 900.
            if (agent.RemainingDistance < stopping - tolerance)
            {
                Assert.Fail($"went inside the stopping distance: {agent.RemainingDistance}");
            }

            Assert.True(++frames < 100_000, "never arrived");
        }

        Assert.True(agent.RemainingDistance <= stopping);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        if (stopping == 0f)
        {
            Assert.Equal(goal, agent.Transform.Position);
        }

        // Standing still from then on, to the bit.
        var resting = agent.Transform.Position;
        host.RunFrames(5, frameSeconds);
        Assert.Equal(resting, agent.Transform.Position);
        // Arriving keeps the path, which is why Patrol looks at HasArrived as well as HasPath.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void AcceleratesToItsSpeedAndTurnsTowardItsMotionAtItsTurningRate()
    {
        using var host = TestHost.Create();
        var agent = MakeAgent(Vector3.Zero, speed: 4f, acceleration: 2f);
        agent.AngularSpeed = 90f;
        agent.Destination = new Vector3(100f, 0f, 0f);

        host.Frame(0.1f);
        // 2 units/s² for 0.1 s gives 0.2 units/s, and the move uses that new velocity: 0.2 * 0.1 =
        // 0.02. The turn is 90 * 0.1 = 9 degrees.
        Assert.Equal(new Vector3(0.2f, 0f, 0f), agent.Velocity);
        Assert.Equal(0.02f, agent.Transform.Position.X, 6);
        Assert.Equal(9f, agent.Transform.EulerAngles.Y, 3);

        // 3.1 s in all: full speed is reached after 2 s and the quarter turn after 1 s, while the
        // goal is still over 90 units off, so braking plays no part.
        host.RunFrames(30, 0.1f);
        Assert.Equal(4f, agent.Velocity.Length(), 5);
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void WarpMovesAtOnceAndTheWalkGoesOnFromThere()
    {
        using var host = TestHost.Create();
        var agent = MakeAgent(Start);
        agent.BaseOffset = 0.5f;
        agent.Destination = Goal + new Vector3(0, 7, 0);    // the destination's height does not matter
        Assert.Equal(Goal, agent.Destination);
        host.RunFrames(20);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);

        agent.Warp(new Vector3(-6f, 3f, 20f));
        // The height passed to Warp is dropped: y comes out as BaseOffset, 0.5, not 3. The
        // velocity is lost, but the path is kept, so the walk resumes without a new destination.
        Assert.Equal(new Vector3(-6f, 0.5f, 20f), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        Assert.True(host.RunUntil(() => agent.HasArrived, 10f));
        Assert.Equal(new Vector3(Goal.X, 0.5f, Goal.Z), agent.Transform.Position);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("no speed")]
    [InlineData("paused")]
    [InlineData("path reset")]
    public void HoldsStillWhileFrozenAndWalksOnAfterwards(string how)
    {
        using var host = TestHost.Create();
        var agent = MakeAgent(Start);
        agent.Destination = Goal;
        host.RunFrames(10);
        var held = agent.Transform.Position;
        Action resume;
        // Each case freezes the agent mid-walk and leaves in resume the one step that undoes it.
        // After a path reset that step is setting the destination again.
        switch (how)
        {
            case "stopped":
                agent.IsStopped = true;
                resume = () => agent.IsStopped = false;
                break;
            case "no speed":
                agent.Speed = 0f;
                resume = () => agent.Speed = 5f;
                break;
            case "paused":
                host.Clock.TimeScale = 0f;
                resume = () => host.Clock.TimeScale = 1f;
                break;
            default:
                agent.ResetPath();
                Assert.False(agent.HasPath);
                Assert.Equal(0f, agent.RemainingDistance);
                resume = () => agent.Destination = Goal;
                break;
        }

        host.RunFrames(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        resume();
        Assert.True(host.RunUntil(() => agent.HasArrived, 10f));
        Assert.Equal(Goal, agent.Transform.Position);
    }

    [Fact]
    public void WithoutUpdatePositionOnlyTheAgentsOwnPositionMoves()
    {
        using var host = TestHost.Create();
        var agent = MakeAgent(Start);
        agent.UpdatePosition = false;
        agent.Destination = Goal;

        Assert.True(host.RunUntil(() => agent.HasArrived, 10f));
        // Arrival and remaining distance follow NextPosition, so the walk finishes though the
        // object never left Start.
        Assert.Equal(Start, agent.Transform.Position);
        Assert.Equal(Goal, agent.NextPosition);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    /// <summary>Walks its agent back and forth between two points.</summary>
    private sealed class Patrol : Component
    {
        public Vector3 A;
        public Vector3 B;
        private bool mToB;

        protected internal override void OnUpdate()
        {
            var agent = GetComponent<NavAgent>()!;
            // Flipping before the assignment sends the first leg to B, since mToB starts out
            // false. With a stopping distance the agent turns round short of the point.
            if (!agent.HasPath || agent.HasArrived)
            {
                mToB = !mToB;
                agent.Destination = mToB ? B : A;
            }
        }
    }

    [Fact]
    public void WalkingAllocatesNothingOnceWarm()
    {
        using var host = TestHost.Create();
        for (var i = 0; i < 100; i++)
        {
            var agent = MakeAgent(new Vector3(i, 0, 0));
            agent.StoppingDistance = i % 3 * 0.5f;
            var patrol = agent.GameObject.AddComponent<Patrol>();
            patrol.A = new Vector3(i, 0, 0);
            patrol.B = new Vector3(i * 0.5f, 0, 10 + (i % 7));
        }

        // The first run lets one-time allocations happen; the second must add none, not even a
        // byte. The counter covers the current thread, the one RunFrames is called on.
        host.RunFrames(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
