/*
 * Drives an object pool through a test host: copies of a template are taken with Get, put to sleep
 * with Release and counted while idle. A counting component on the bolt template records which
 * lifecycle callbacks a copy has received, and the host's physics world shows whether its collider
 * takes part. Most tests check identity, that is, whether Get returned the same object or another
 * one. The last two compare the thread's allocated bytes before and after a loop, so everything
 * the loop needs must be created before the first reading.
 */
using System.Numerics;
using BoltBarrage.Engine.Pools;
using BoltBarrage.Engine.Tests.Core;

namespace BoltBarrage.Engine.Tests.Pools;

public class ObjectPoolTests
{
    /// <summary>
    /// Counts are kept per instance, so a copy's tallies tell its own history and reveal whether it
    /// was reused or built anew.
    /// </summary>
    private sealed class Lifecycle : Component
    {
        public int Creations;
        public int Enables;
        public int Disables;
        public int Destructions;

        protected internal override void OnCreated() => Creations++;

        protected internal override void OnEnabled() => Enables++;

        protected internal override void OnDisabled() => Disables++;

        protected internal override void OnDestroyed() => Destructions++;
    }

    /// <summary>
    /// The collider makes being awake visible from outside: an active copy can be hit by a ray and
    /// counted, a sleeping one cannot.
    /// </summary>
    private static GameObject BoltTemplate()
    {
        var template = GameObject.CreateTemplate("bolt");
        template.AddComponent<Lifecycle>();
        template.AddComponent<SphereCollider>().Radius = 0.2f;
        return template;
    }

    [Fact]
    public void AReleasedCopyIsReusedInPlaceMovedAndAwake()
    {
        using var host = TestHost.Create();
        var pool = ObjectPool.Of(host);
        var template = BoltTemplate();

        var first = pool.Get(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // The first copy is still out, so nothing is idle and this Get has to make a second
        // object.
        var other = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, other);
        host.Frame(0.02f);
        pool.Release(first);
        Assert.False(first.ActiveSelf);
        Assert.True(pool.IsIdle(first));

        var turned = MathUtil.FromEulerDegrees(0, 90, 0);
        // The pose differs from the first one in both place and turn, so a reused copy that kept
        // its old transform would fail below.
        var again = pool.Get(template, new Vector3(0, 0, 30), turned);

        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 0, 30), again.Transform.Position);
        Assert.Equal(90f, again.Transform.EulerAngles.Y, 3);
        var life = again.GetComponent<Lifecycle>()!;
        // One creation, an enable from each of the two Gets, one disable from the Release between
        // them and no destruction: the copy slept and was not rebuilt.
        Assert.Equal((1, 2, 1, 0), (life.Creations, life.Enables, life.Disables, life.Destructions));
        // Its collider is back in the world where it now is.
        Assert.True(PhysicsWorld.Of(host).Raycast(new Vector3(0, 0, 20), Vector3.UnitZ, 20f, LayerMask.Everything, out var hit));
        // The ray covers z 20 to 40, so it meets the copy at z 30. The other copy sits at the
        // origin, behind the ray's start.
        Assert.Same(again, hit.GameObject);
        Assert.Equal(0, pool.IdleCount(template));
    }

    [Fact]
    public void ReleasingTwiceStacksOnce()
    {
        using var host = TestHost.Create();
        var pool = ObjectPool.Of(host);
        var template = BoltTemplate();
        var bolt = pool.Get(template, Vector3.Zero, Quaternion.Identity);

        pool.Release(bolt);
        pool.Release(bolt);

        Assert.Equal(1, pool.IdleCount(template));
        Assert.Same(bolt, pool.Get(template, Vector3.Zero, Quaternion.Identity));
        // The Get above used up the one idle copy. Had the second Release stacked it again, two
        // callers would now share one object.
        Assert.NotSame(bolt, pool.Get(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(1, bolt.GetComponent<Lifecycle>()!.Disables);
    }

    [Fact]
    public void PrewarmedCopiesSleepUntilTakenAndTheTemplateIsLeftAsItWas()
    {
        using var host = TestHost.Create();
        var pool = ObjectPool.Of(host);
        var template = BoltTemplate();

        pool.Prewarm(template, 5);
        // The count is a total to reach, not a number to add: the second call leaves five idle,
        // not ten.
        pool.Prewarm(template, 5);

        Assert.Equal(5, pool.IdleCount(template));
        Assert.True(template.ActiveSelf);
        Assert.True(template.IsTemplate);
        Assert.Equal(0, PhysicsWorld.Of(host).ColliderCount);
        var bolt = pool.Get(template, Vector3.One, Quaternion.Identity);
        var life = bolt.GetComponent<Lifecycle>()!;
        // No disable is counted, so a prewarmed copy was not woken and put back to sleep before
        // its first use.
        Assert.Equal((1, 1, 0), (life.Creations, life.Enables, life.Disables));
        Assert.Equal(4, pool.IdleCount(template));
        Assert.Equal(1, PhysicsWorld.Of(host).ColliderCount);
    }

    [Fact]
    public void CopiesLostWithTheSceneAreSkippedAndClearDestroysTheIdle()
    {
        using var host = TestHost.Create();
        host.Scenes.Register("battle", _ => { });
        var pool = ObjectPool.Of(host);
        var template = BoltTemplate();
        pool.Prewarm(template, 3);
        var stale = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        // Releasing it makes it idle before the scene changes, so the pool is holding a reference
        // to an object about to be destroyed.
        pool.Release(stale);

        host.Scenes.LoadScene("battle");
        Assert.True(stale.IsDestroyed);
        Assert.Equal(0, pool.TrackedCount);
        var fresh = pool.Get(template, Vector3.Zero, Quaternion.Identity);
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(stale, fresh);

        pool.Release(fresh);
        pool.Clear();
        Assert.True(fresh.IsDestroyed);
        Assert.Equal(0, pool.IdleCount(template));
    }

    [Fact]
    public void ReuseAllocatesNothingOnceWarm()
    {
        using var host = TestHost.Create();
        var pool = ObjectPool.Of(host);
        var template = BoltTemplate();
        var taken = new GameObject[10];

        // Ten copies are out at once in each cycle, and the changing z makes the reused colliders
        // move.
        void Cycle(int frame)
        {
            for (var i = 0; i < taken.Length; i++)
            {
                taken[i] = pool.Get(template, new Vector3(i, 0, frame % 50), Quaternion.Identity);
            }

            host.Frame(GameClock.PhysicsStepSeconds);
            for (var i = 0; i < taken.Length; i++)
            {
                pool.Release(taken[i]);
            }
        }

        // Warm-up: creating the copies, growing buffers and other first-time costs happen here,
        // outside the measurement.
        for (var frame = 0; frame < 100; frame++)
        {
            Cycle(frame);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 200; frame++)
        {
            Cycle(frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 300 cycles of ten Gets were served by the same ten copies.
        Assert.Equal(10, pool.TrackedCount);
    }
    // Copies handed out a few at a time for a long while can all come back at once later: that
    // must not grow the pool's stack in the middle of play.
    [Fact]
    public void Every_copy_coming_back_at_once_allocates_nothing()
    {
        using var host = TestHost.Create();
        var pool = ObjectPool.Of(host);
        var template = GameObject.CreateTemplate("spark");
        var copies = new List<GameObject>(200);
        // Nothing is released while these are taken, so the idle stack has not yet held a single
        // copy. Room for all 150 must exist before the measured loop starts.
        for (var i = 0; i < 150; i++)
        {
            copies.Add(pool.Get(template, Vector3.Zero, Quaternion.Identity));
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var copy in copies)
        {
            pool.Release(copy);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(150, pool.IdleCount(template));
    }
}
