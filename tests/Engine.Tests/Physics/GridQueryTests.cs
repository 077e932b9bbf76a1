/*
 * Checks PhysicsWorld's overlap, check and cast queries against the plain walk that
 * QueriesWalkEverything switches on, and then how they follow colliders that move, gather, scatter
 * or are switched on and off. For the comparison, BuildField makes a random field, Both runs one
 * query each way on the same state, and Names and Hits turn the answers into text. The tests on
 * allocation share one pattern: warm the grid up, read the thread's byte count, rearrange the
 * colliders and query again, and expect no new bytes. Their results are asserted after the
 * measuring, because an assertion could allocate.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.Tests.Core;

namespace BoltBarrage.Engine.Tests.Physics;

/// <summary>The grid's answers against a walk over every collider, on random moving fields.</summary>
public class GridQueryTests
{
    /// <summary>Spins its object about its own place, so the shapes keep changing between queries.</summary>
    private sealed class Drift : Component
    {
        public Vector3 Velocity;

        /// <summary>
        /// Moves the object in a straight line, by Velocity in units per second times the length of
        /// a step. Its rotation and scale stay as they were.
        /// </summary>
        protected internal override void OnPhysicsStep() =>
            Transform.Position += Velocity * GameClock.PhysicsStepSeconds;
    }

    /// <summary>
    /// A flat field like a battle's: spheres, boxes and capsules of many sizes on three layers,
    /// some triggers, some drifting, a few as long as the field, and a pile sharing one spot so
    /// distances tie.
    /// </summary>
    private static void BuildField(EngineHost host)
    {
        // The host's seeded random makes the field the same in each run. One more draw, or draws
        // in another order, changes everything after it.
        var random = host.Random;
        for (var i = 0; i < 400; i++)
        {
            var go = new GameObject("c" + i.ToString(CultureInfo.InvariantCulture)) { Layer = i % 3 };
            go.Transform.Position = new Vector3(random.Range(-70f, 70f), random.Range(0f, 6f), random.Range(-10f, 300f));
            go.Transform.Rotation = MathUtil.FromEulerDegrees(random.Range(0f, 90f), random.Range(0f, 90f), 0f);
            // Shape and layer both follow i % 3, so among these layer 1 holds the boxes and layer
            // 2 the capsules, the two layers that the single-layer masks pick later.
            Collider collider = (i % 3) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<BoxCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            go.Transform.LocalScale = new Vector3(i % 50 == 0 ? 90f : random.Range(0.3f, 6f));
            collider.IsTrigger = i % 4 == 0;
            if (i % 2 == 0)
            {
                go.AddComponent<Drift>().Velocity = new Vector3(random.Range(-20f, 20f), 0f, random.Range(-60f, 60f));
            }
        }

        // Six spheres at one point. The first query of each frame looks along +Z at them from 2
        // units off, and both ways must break the ties alike.
        for (var i = 0; i < 6; i++)
        {
            var go = new GameObject("pile" + i.ToString(CultureInfo.InvariantCulture));
            go.Transform.Position = new Vector3(10f, 1f, 120f);
            go.AddComponent<SphereCollider>();
        }
    }

    private static string Names(IEnumerable<Collider> colliders) => string.Join(" ", colliders.Select(c => c.Name));

    /// <summary>
    /// R prints a float so that it reads back unchanged, so distances that differ in the last bit
    /// give different text.
    /// </summary>
    private static string Hits(IEnumerable<RaycastHit> hits) =>
        string.Join(" ", hits.Select(h => h.Collider.Name + "@" + h.Distance.ToString("R", CultureInfo.InvariantCulture)));

    /// <summary>Runs a query with the grid and with the plain walk and says both answers.</summary>
    private static (string Grid, string Walk) Both(PhysicsWorld world, Func<string> query)
    {
        // The query must return finished text, not a shared list: both runs fill the same buffers,
        // and the second overwrites the first. The grid is left switched on for later queries.
        world.QueriesWalkEverything = false;
        var grid = query();
        world.QueriesWalkEverything = true;
        var walk = query();
        world.QueriesWalkEverything = false;
        return (grid, walk);
    }

    /// <summary>
    /// At 0.75 the larger shapes span many cells each; 500 is wider than the area the colliders
    /// start in, about 140 by 310, so most of them share very few cells.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.DefaultCellSize)]
    [InlineData(0.75f)]
    [InlineData(500f)]
    public void Every_query_answers_as_a_walk_over_every_collider_would(float cellSize)
    {
        using var host = TestHost.Create(seed: 5);
        BuildField(host);
        var world = PhysicsWorld.Of(host);
        world.CellSize = cellSize;
        var random = new Random(17);
        var list = new List<Collider>();
        var hits = new List<RaycastHit>();
        // Kept short so that the buffers can overflow, and which results make it in is compared
        // too.
        var few = new Collider[3];
        var fewHits = new RaycastHit[2];
        float R(float min, float max) => min + ((float)random.NextDouble() * (max - min));
        var answered = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            // Each frame lasts one physics step, which moves the drifting colliders, so the grid
            // has to follow them between rounds.
            host.Frame(GameClock.PhysicsStepSeconds);
            for (var q = 0; q < 12; q++)
            {
                var center = q == 0 ? new Vector3(10f, 1f, 118f) : new Vector3(R(-80f, 80f), R(-2f, 8f), R(-20f, 320f));
                var radius = R(0f, 30f);
                var mask = q % 3 == 0 ? LayerMask.Everything : 1 << (q % 3);
                var triggers = (TriggerQuery)(q % 3);
                var direction = q == 0 ? Vector3.UnitZ : new Vector3(R(-1f, 1f), R(-0.3f, 0.3f), R(-1f, 1f));
                if (q is 1 or 2)
                {
                    // From far off the field, like a camera's ray, or a ball reaching far past its edge.
                    var aim = new Vector3(R(-70f, 70f), R(0f, 6f), R(-10f, 300f));
                    center = new Vector3(R(-4000f, 4000f), R(-50f, 900f), R(-6000f, 6000f));
                    direction = aim - center;
                    // For q = 2 the radius is the distance to a point in the field plus -200 to
                    // 50, so the ball's edge falls in or near the field.
                    radius = q == 1 ? R(0f, 30f) : direction.Length() + R(-200f, 50f);
                }

                var reach = q % 5 == 0 ? float.PositiveInfinity : R(0f, 400f);
                var castRadius = R(0f, 3f);

                // The walk gives the expected answer. Non-empty ones are counted, since two empty
                // answers agree without proving much.
                void Same((string Grid, string Walk) answer)
                {
                    Assert.Equal(answer.Walk, answer.Grid);
                    if (answer.Walk.Length > 0)
                    {
                        answered++;
                    }
                }

                Same(Both(world, () => { world.OverlapSphere(center, radius, mask, list, triggers); return Names(list); }));
                Same(Both(world, () => Names(few.Take(world.OverlapSphereNonAlloc(center, radius, few, mask, triggers)))));
                Same(Both(world, () => world.CheckSphere(center, radius, mask, triggers) ? "yes" : ""));
                Same(Both(world, () => world.SphereCast(center, castRadius, direction, reach, mask, out var hit, triggers) ? Hits([hit]) : ""));
                Same(Both(world, () => world.Raycast(center, direction, reach, mask, out var hit, triggers) ? Hits([hit]) : ""));
                Same(Both(world, () => { world.SphereCastAll(center, castRadius, direction, reach, mask, hits, triggers); return Hits(hits); }));
                Same(Both(world, () => Hits(fewHits.Take(world.SphereCastNonAlloc(center, castRadius, direction, fewHits, reach, mask, triggers)))));
            }
        }

        // 40 frames of 12 rounds with 7 queries make 3360 comparisons, of which more than 500 must
        // have found something.
        Assert.True(answered > 500, "the queries should find plenty");
    }

    [Fact]
    public void Colliders_switched_off_moved_and_switched_on_between_queries_are_seen_where_they_are()
    {
        using var host = TestHost.Create();
        var go = new GameObject("ball");
        var ball = go.AddComponent<SphereCollider>();
        var world = PhysicsWorld.Of(host);
        var found = new List<Collider>();

        Assert.Equal(1, world.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, found));
        // No frame is run in this test: a query must itself notice moves, switches and size
        // changes made since the last one.
        go.Transform.Position = new Vector3(0f, 0f, 200f);
        Assert.Equal(0, world.OverlapSphere(Vector3.Zero, 1f, LayerMask.Everything, found));
        Assert.Equal(1, world.OverlapSphere(new Vector3(0f, 0f, 200f), 1f, LayerMask.Everything, found));

        ball.Enabled = false;
        // Moved while off, so switching it on again must place it here and not where it was last
        // seen.
        go.Transform.Position = new Vector3(50f, 0f, 0f);
        Assert.Equal(0, world.OverlapSphere(new Vector3(50f, 0f, 0f), 1f, LayerMask.Everything, found));
        ball.Enabled = true;
        Assert.Equal(1, world.OverlapSphere(new Vector3(50f, 0f, 0f), 1f, LayerMask.Everything, found));

        // A parent's move carries the child's collider with it; so does a change of its own size.
        var parent = new GameObject("parent");
        go.Transform.SetParent(parent.Transform, keepWorldPosition: true);
        parent.Transform.Position = new Vector3(0f, 0f, -100f);
        Assert.Equal(1, world.OverlapSphere(new Vector3(50f, 0f, -100f), 1f, LayerMask.Everything, found));
        ball.Radius = 20f;
        // The point is 20 units from the centre at z = -100, within reach because of the new
        // radius.
        Assert.Equal(1, world.OverlapSphere(new Vector3(50f, 0f, -80f), 1f, LayerMask.Everything, found));
    }

    [Fact]
    public void A_crowd_that_gathers_in_one_cell_and_scatters_again_is_seen_alike_and_a_second_time_costs_nothing()
    {
        using var host = TestHost.Create();
        var world = PhysicsWorld.Of(host);
        var crowd = new List<Transform>();
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("m" + i.ToString(CultureInfo.InvariantCulture));
            var ball = go.AddComponent<SphereCollider>();
            ball.Radius = 0.1f;
            ball.IsTrigger = i % 3 == 0;
            crowd.Add(go.Transform);
        }

        var results = new Collider[400];
        void Scatter()
        {
            for (var i = 0; i < crowd.Count; i++)
            {
                // Rows of 20, with 40 units between neighbours: number 21 stands alone at (40, 0,
                // 40), where Near finds one.
                crowd[i].Position = new Vector3((i % 20) * 40f, 0f, (i / 20) * 40f);
            }
        }

        void Gather(Vector3 at)
        {
            for (var i = 0; i < crowd.Count; i++)
            {
                // The line is 2.99 long, so from a point 1 unit along it every ball lies within
                // Near's 3 units.
                crowd[i].Position = at + new Vector3(i * 0.01f, 0f, 0f);
            }
        }

        int Near(Vector3 at) => world.OverlapSphereNonAlloc(at, 3f, results, LayerMask.Everything, TriggerQuery.Include);

        Scatter();
        Assert.Equal(1, Near(new Vector3(40f, 0f, 40f)));
        Gather(new Vector3(20f, 0f, 20f));
        var (grid, walk) = Both(world, () => Names(results.Take(Near(new Vector3(21f, 0f, 20f)))));
        Assert.Equal(walk, grid);
        Assert.Equal(300, Near(new Vector3(21f, 0f, 20f)));
        Scatter();
        Assert.Equal(0, Near(new Vector3(21f, 0f, 20f)));

        // The lists the crowd needed went back when it left: gathering in another cell takes them again.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Gather(new Vector3(100f, 0f, 260f));
        // Kept in a local and asserted after the byte count has been read, so that the assertion
        // cannot add to it.
        var gathered = Near(new Vector3(101f, 0f, 260f));
        Scatter();
        var scattered = Near(new Vector3(40f, 0f, 40f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((300, 1), (gathered, scattered));
    }

    [Fact]
    public void Busy_cells_beyond_their_last_peak_take_stocked_lists_rather_than_each_making_one()
    {
        using var host = TestHost.Create();
        var world = PhysicsWorld.Of(host);
        var balls = new List<Transform>();
        for (var i = 0; i < 120; i++)
        {
            var go = new GameObject("b" + i.ToString(CultureInfo.InvariantCulture));
            go.AddComponent<SphereCollider>().Radius = 0.1f;
            balls.Add(go.Transform);
        }

        var results = new Collider[16];

        // Ten balls share each of the first cells of a row, more than a bucket's first list holds;
        // the others stand one to a cell, far off. Says how many balls are near the first busy cell.
        int Crowd(int busyCells)
        {
            // Balls 0 to 9 form group 0, 10 to 19 group 1, and so on up to group 11. A busy group
            // spans 0.9 units; the first covers x from 4 to 4.9, all within 1 unit of the query's
            // centre at 4.5.
            for (var i = 0; i < balls.Count; i++)
            {
                var group = i / 10;
                balls[i].Position = group < busyCells
                    ? new Vector3((group * 16f) + 4f + ((i % 10) * 0.1f), 0f, 4f)
                    : new Vector3(group * 16f, 0f, 400f + ((i % 10) * 40f));
            }

            return world.OverlapSphereNonAlloc(new Vector3(4.5f, 0f, 4f), 1f, results, LayerMask.Everything, TriggerQuery.Include);
        }

        Assert.Equal(10, Crowd(6));
        Assert.Equal(0, Crowd(0));

        // Each new peak of busy cells used to make one more list, long after the battle warmed up.
        var near = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 7, 8 and 9 are each a new peak after the 6 of the warm-up, with the cells emptied in
        // between. Each round adds 10 + 0, hence 30.
        for (var busy = 7; busy <= 9; busy++)
        {
            near += Crowd(busy) + Crowd(0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30, near);
    }

    [Fact]
    public void A_collider_placed_for_the_first_time_takes_the_room_one_that_left_gave_back()
    {
        using var host = TestHost.Create();
        var world = PhysicsWorld.Of(host);
        var balls = new List<GameObject>();
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("r" + i.ToString(CultureInfo.InvariantCulture));
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            // Balls i and i + 100 share a place, 3 units from the next pair, so the query at the
            // origin finds one ball whichever hundred is shown.
            go.Transform.Position = new Vector3((i % 100) * 3f, 0f, 0f);
            go.SetActive(false);
            balls.Add(go);
        }

        var results = new Collider[4];
        int Show(int from)
        {
            for (var i = 0; i < balls.Count; i++)
            {
                // The loop goes up from 0, so Show(100) switches the first hundred off before it
                // switches the second on, and their room is free to take.
                balls[i].SetActive(i >= from && i < from + 100);
            }

            return world.OverlapSphereNonAlloc(new Vector3(0f, 0f, 0f), 1f, results, LayerMask.Everything, TriggerQuery.Include);
        }

        Assert.Equal(1, Show(0));

        // Pooled copies shown for the first time, as the first hundred go back.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = Show(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, found);
    }
    [Fact]
    public void Big_shapes_shown_for_the_first_time_turned_any_way_take_the_rooms_stocked_for_them()
    {
        using var host = TestHost.Create();
        var world = PhysicsWorld.Of(host);
        List<GameObject> Make(string name, Vector3 scale)
        {
            var made = new List<GameObject>();
            for (var i = 0; i < 30; i++)
            {
                var go = new GameObject(name + i.ToString(CultureInfo.InvariantCulture));
                go.AddComponent<BoxCollider>();
                go.Transform.LocalScale = scale;
                // A 20 by 40 footprint has a diagonal of about 44.7, less than the 70 between
                // places, so boxes turned any way stay apart and the origin touches just the
                // first.
                go.Transform.Position = new Vector3(i * 70f, 0f, 0f);
                go.SetActive(false);
                made.Add(go);
            }

            return made;
        }

        // Small ones first, so the world's own lists have room for thirty.
        var small = Make("s", Vector3.One);
        var big = Make("b", new Vector3(20f, 10f, 40f));
        var results = new Collider[4];
        int Show(List<GameObject> shown)
        {
            // The lambda captures nothing, so its delegate is cached by the first call,
            // Show(small), and costs nothing in the measured one.
            small.ForEach(static go => go.SetActive(false));
            for (var i = 0; i < shown.Count; i++)
            {
                shown[i].Transform.Rotation = MathUtil.FromEulerDegrees(0f, i * 37f, 0f);
                shown[i].SetActive(true);
            }

            return world.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, LayerMask.Everything, TriggerQuery.Include);
        }

        Assert.Equal(1, Show(small));
        // One big box serves as the sample for all 30. Stocking comes before they are first shown
        // and before the byte count is read, so whatever it allocates is not measured.
        world.StockGridRooms([(big[0].GetComponent<BoxCollider>()!, big.Count)]);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var found = Show(big);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, found);
    }
}
