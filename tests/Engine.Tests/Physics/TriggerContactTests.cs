/*
 * Checks the enter and exit messages that the physics step sends when colliders begin and stop
 * overlapping, where at least one of the two is a trigger. The small tests put a ContactLog on
 * their balls, advance one step at a time through Step and compare the shared log, message order
 * included. The large ones build moving scenes from Wander and Inside and compare the contacts
 * tracked from messages with a plain check of all pairs. Changes made between steps show up in
 * messages only when the next step runs.
 */
using System.Numerics;
using BoltBarrage.Engine.Tests.Core;

namespace BoltBarrage.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>Writes "self+other" on enter and "self-other" on exit into a shared log.</summary>
    private sealed class ContactLog : Component
    {
        /// <summary>
        /// Ball replaces this list with the test's own, so that messages to different objects land
        /// in one sequence.
        /// </summary>
        public List<string> Log = [];

        protected internal override void OnTriggerEnter(Collider other) => Log.Add(Name + "+" + other.Name);

        protected internal override void OnTriggerExit(Collider other) => Log.Add(Name + "-" + other.Name);
    }

    /// <summary>
    /// The object gets its log component whether or not it is a trigger, because both sides of a
    /// contact are told.
    /// </summary>
    private static SphereCollider Ball(string name, Vector3 position, float radius, bool trigger, List<string> log)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var ball = go.AddComponent<SphereCollider>();
        ball.Radius = radius;
        ball.IsTrigger = trigger;
        go.AddComponent<ContactLog>().Log = log;
        return ball;
    }

    /// <summary>One frame of exactly one physics step; returns what it logged.</summary>
    private static string Step(EngineHost host, List<string> log)
    {
        // Clearing first means the result holds this step's messages alone; a step without changes
        // gives an empty string.
        log.Clear();
        host.Frame(GameClock.PhysicsStepSeconds);
        return string.Join(" ", log);
    }

    [Fact]
    public void MovingThroughATriggerEntersOnceAndExitsOnce()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        Ball("zone", Vector3.Zero, 1f, trigger: true, log);
        var runner = Ball("runner", new Vector3(-3, 0, 0), 0.5f, trigger: false, log);
        var seen = new List<string>();

        // Touching at exactly 1.5 apart counts as overlapping.
        foreach (var x in new[] { -3f, -2f, -1.5f, -1f, 0f, 1f, 1.5f, 2f, 3f })
        {
            runner.Transform.Position = new Vector3(x, 0, 0);
            seen.Add(Step(host, log));
        }

        // The radii add up to 1.5, so contact starts at x = -1.5, still holds at x = 1.5 and ends
        // at x = 2. The steps between are silent because a lasting contact is not reported again.
        Assert.Equal(["", "", "zone+runner runner+zone", "", "", "", "", "zone-runner runner-zone", ""], seen);
        Assert.Equal(0, PhysicsWorld.Of(host).ContactCount);
    }

    [Fact]
    public void ATriggerSwitchedOnOverAnObjectEntersAtTheNextStep()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var zone = Ball("zone", Vector3.Zero, 1f, trigger: true, log);
        // Switched off before the first step, so the overlap exists from the start but has not
        // been reported.
        zone.Enabled = false;
        Ball("runner", new Vector3(0.5f, 0, 0), 0.5f, trigger: false, log);
        Assert.Equal("", Step(host, log));

        zone.Enabled = true;
        Assert.Equal("zone+runner runner+zone", Step(host, log));
        Assert.Equal("", Step(host, log));

        // A trigger activated with its object does the same.
        zone.GameObject.SetActive(false);
        // This step delivers the exit. Without it, going off and on between two steps would log an
        // exit as well as the enter expected below.
        Step(host, log);
        zone.GameObject.SetActive(true);
        Assert.Equal("zone+runner runner+zone", Step(host, log));
    }

    /// <summary>
    /// The rows differ in whether the runner's object can still listen. Destroying or deactivating
    /// the object silences it, so only the zone hears the exit; losing just the collider leaves the
    /// object's log active, so both hear it.
    /// </summary>
    [Theory]
    [InlineData("destroy object", "zone-runner")]
    [InlineData("destroy collider", "zone-runner runner-zone")]
    [InlineData("deactivate object", "zone-runner")]
    [InlineData("disable collider", "zone-runner runner-zone")]
    [InlineData("release and reuse in place", "zone-runner runner-zone zone+runner runner+zone")]
    public void LeavingByAnyMeansSendsExitToWhoeverIsStillThere(string how, string expected)
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        Ball("zone", Vector3.Zero, 1f, trigger: true, log);
        var runner = Ball("runner", Vector3.Zero, 0.5f, trigger: false, log);
        // Establishes the contact that the cases below then break; its messages are cleared by the
        // next Step.
        Step(host, log);

        switch (how)
        {
            case "destroy object":
                GameObject.Destroy(runner.GameObject);
                break;
            case "destroy collider":
                GameObject.Destroy(runner);
                break;
            case "deactivate object":
                runner.GameObject.SetActive(false);
                break;
            case "disable collider":
                runner.Enabled = false;
                break;
            default:
                // A pooled bullet sent back and fired again before the next step hits afresh.
                runner.GameObject.SetActive(false);
                runner.GameObject.SetActive(true);
                break;
        }

        Assert.Equal(expected, Step(host, log));
        // An exit is sent once, and the contact renewed by the reuse case stays quiet.
        Assert.Equal("", Step(host, log));
    }

    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, false, false)]
    public void ContactsNeedATriggerAndLayersThatMeet(bool firstIsTrigger, bool secondIsTrigger, bool layersMeet, bool expectContact)
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        // The balls overlap in all rows, 1 apart with radii adding up to 2, so only the trigger
        // flags and the layer rule decide. Two triggers still give a single enter on each side.
        var first = Ball("a", Vector3.Zero, 1f, firstIsTrigger, log);
        var second = Ball("b", new Vector3(0, 0, 1), 1f, secondIsTrigger, log);
        first.GameObject.Layer = 3;
        second.GameObject.Layer = 4;
        PhysicsWorld.Of(host).SetLayerContacts(3, 4, layersMeet);

        Assert.Equal(expectContact ? "a+b b+a" : "", Step(host, log));
    }

    [Fact]
    public void ChangingALayerOrTheTriggerFlagOfAPlacedColliderChangesItsContacts()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var first = Ball("a", Vector3.Zero, 1f, trigger: true, log);
        var second = Ball("b", new Vector3(0, 0, 1), 1f, trigger: false, log);
        first.GameObject.Layer = 3;
        second.GameObject.Layer = 4;
        PhysicsWorld.Of(host).SetLayerContacts(3, 4, false);
        Assert.Equal("", Step(host, log));

        // Only the pair 3 and 4 was switched off, so moving to layer 5 lets the two meet although
        // neither has moved.
        second.GameObject.Layer = 5;
        Assert.Equal("a+b b+a", Step(host, log));

        // With no trigger left in the pair the contact ends, and both sides get an exit even
        // though the shapes still overlap.
        first.IsTrigger = false;
        Assert.Equal("a-b b-a", Step(host, log));
    }

    /// <summary>Counts, from enter and exit alone, how many of its object's colliders touch each other collider.</summary>
    private sealed class Inside : Component
    {
        /// <summary>
        /// A count is needed because an object may own several colliders. An enemy's capsule and
        /// its range can both touch one bullet, which gives two enters, and the bullet is gone only
        /// after two exits.
        /// </summary>
        public readonly Dictionary<Collider, int> Touching = [];
        public int Events;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Touching[other] = Touching.GetValueOrDefault(other) + 1;
            Events++;
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            var left = Touching.GetValueOrDefault(other) - 1;
            // An exit without a matching enter would otherwise leave a negative count that a later
            // enter could hide.
            if (left < 0)
            {
                Assert.Fail($"{Name} left {other.Name} without entering");
            }
            if (left == 0)
            {
                // Entries at zero are removed so that the dictionary's Count is the number of
                // colliders touched now, which the comparison by hand relies on.
                Touching.Remove(other);
            }
            else
            {
                Touching[other] = left;
            }

            Events++;
        }
    }

    /// <summary>Moves its object each step (before contacts are found) along a closed path, so a long run repeats itself.</summary>
    private sealed class Wander : Component
    {
        public Vector3 Home;
        public Vector3 Reach;
        public float Phase;
        public float Rate;

        protected internal override void OnPhysicsStep()
        {
            Phase += Rate * GameClock.PhysicsStepSeconds;
            // The position is computed from the phase, not added to the last one, so the path
            // closes whenever the phase has grown by a full turn. Height runs at twice the phase
            // and still closes with it.
            Transform.Position = Home + new Vector3(Reach.X * MathF.Sin(Phase), Reach.Y * MathF.Sin(Phase * 2f), Reach.Z * MathF.Cos(Phase));
        }
    }

    /// <summary>
    /// A battlefield: 100 capsule enemies with trigger ranges, 300 small trigger bullets, and box
    /// scenery. Enemies and bullets loop at rates that make the whole scene repeat every 4 s.
    /// </summary>
    private static List<Collider> BuildBattlefield(EngineHost host)
    {
        var all = new List<Collider>();
        var random = host.Random;
        // A rate of 0 leaves out the Wander and draws no phase, so the object stays put. Random
        // draws happen in creation order, so adding or reordering them changes the whole scene for
        // a given seed.
        GameObject Make(string name, Vector3 home, Vector3 reach, float rate)
        {
            var go = new GameObject(name);
            go.Transform.Position = home;
            if (rate != 0f)
            {
                var wander = go.AddComponent<Wander>();
                wander.Home = home;
                wander.Reach = reach;
                wander.Rate = rate;
                wander.Phase = random.Range(0f, 6.28f);
            }

            go.AddComponent<Inside>();
            return go;
        }

        // A rate of pi / 2 takes 2 pi / (pi / 2) = 4 s per loop, and the bullets' rate of pi takes
        // 2 s, so both are back in place after 4 s.
        for (var i = 0; i < 100; i++)
        {
            var enemy = Make("enemy" + i, new Vector3(random.Range(-8f, 8f), 1f, random.Range(5f, 60f)), new Vector3(1f, 0f, 3f), MathF.PI / 2f);
            all.Add(enemy.AddComponent<CapsuleCollider>());
            // The second collider on the same object overlaps the capsule, but colliders of one
            // object must not report each other.
            var range = enemy.AddComponent<SphereCollider>();
            range.Radius = 1.2f;
            range.IsTrigger = true;
            all.Add(range);
        }

        for (var i = 0; i < 300; i++)
        {
            var bullet = Make("bullet" + i, new Vector3(random.Range(-8f, 8f), random.Range(0.5f, 2f), random.Range(0f, 60f)), new Vector3(2f, 0.3f, 6f), MathF.PI);
            var ball = bullet.AddComponent<SphereCollider>();
            ball.Radius = 0.15f;
            ball.IsTrigger = true;
            all.Add(ball);
        }

        for (var i = 0; i < 20; i++)
        {
            var rock = Make("rock" + i, new Vector3(random.Range(-10f, 10f), 0.5f, random.Range(0f, 60f)), Vector3.Zero, 0f);
            var box = rock.AddComponent<BoxCollider>();
            box.Size = new Vector3(random.Range(0.5f, 3f), 1f, random.Range(0.5f, 3f));
            rock.Transform.Rotation = MathUtil.FromEulerDegrees(0, random.Range(0f, 90f), 0);
            all.Add(box);
        }

        return all;
    }

    // The usual cell size, cells so small that most shapes are too big for them, and one cell for everything.
    [Theory]
    [InlineData(PhysicsWorld.DefaultCellSize)]
    [InlineData(0.2f)]
    [InlineData(1000f)]
    public void SweptContactsMatchEveryPairCheckedByHand(float cellSize)
    {
        using var host = TestHost.Create(seed: 7);
        // The seed gives each row the same scene; the cell size may alter how candidate pairs are
        // found, but not which contacts result.
        PhysicsWorld.Of(host).CellSize = cellSize;
        AssertContactsMatchByHand(host, BuildBattlefield(host));
    }

    /// <summary>
    /// Flyers and shots at every height, rising and sinking through each other, so the order by
    /// height that the contact search walks in keeps changing and near misses above and below abound.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.DefaultCellSize)]
    [InlineData(1.5f)]
    public void ContactsBetweenShapesAtManyHeightsMatchEveryPairCheckedByHand(float cellSize)
    {
        using var host = TestHost.Create(seed: 11);
        PhysicsWorld.Of(host).CellSize = cellSize;
        var random = host.Random;
        var all = new List<Collider>();
        for (var i = 0; i < 260; i++)
        {
            var go = new GameObject((i % 2 == 0 ? "flyer" : "shot") + i);
            var home = new Vector3(random.Range(-6f, 6f), random.Range(-4f, 14f), random.Range(0f, 30f));
            go.Transform.Position = home;
            var wander = go.AddComponent<Wander>();
            wander.Home = home;
            wander.Reach = new Vector3(random.Range(0f, 2f), random.Range(2f, 8f), random.Range(0f, 4f));
            // Loops last 2 s for a third of the objects and 4 s for the rest, and since height
            // runs at double phase, neighbours keep overtaking each other vertically.
            wander.Rate = MathF.PI / (i % 3 == 0 ? 1f : 2f);
            wander.Phase = random.Range(0f, 6.28f);
            go.AddComponent<Inside>();
            Collider collider = (i % 4) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                2 => go.AddComponent<CapsuleCollider>(),
                _ => go.AddComponent<SphereCollider>(),
            };
            // Flyers grow up to 5 times and shots shrink to as little as 0.2, so the collider
            // shapes must follow the transform's scale.
            go.Transform.LocalScale = new Vector3(i % 2 == 0 ? random.Range(1f, 5f) : random.Range(0.2f, 0.8f));
            // All 130 shots are triggers, and so are the 26 flyers whose number divides by 10. The
            // other flyers are solid and must not report each other.
            collider.IsTrigger = i % 2 == 1 || i % 10 == 0;
            all.Add(collider);
        }

        AssertContactsMatchByHand(host, all);
    }

    /// <summary>
    /// Steps the scene and, at intervals, recounts the overlaps of all pairs directly from the
    /// shapes. The list must hold all colliders in the scene, since one left out would appear as an
    /// unexpected contact.
    /// </summary>
    private static void AssertContactsMatchByHand(EngineHost host, List<Collider> colliders)
    {
        // An enemy appears in the list once per collider, so duplicates are dropped to check each
        // object once.
        var objects = colliders.Select(c => c.GameObject).Distinct().ToList();
        for (var frame = 0; frame < 150; frame++)
        {
            host.Frame(GameClock.PhysicsStepSeconds);
            // All 150 frames are stepped but only frames 9, 19 and so on up to 149 are compared,
            // because the pair check is quadratic. A message missed in between still shows, as the
            // counts carry over.
            if (frame % 10 != 9)
            {
                continue;
            }

            foreach (var obj in objects)
            {
                var expected = new Dictionary<Collider, int>();
                foreach (var own in obj.Components.OfType<Collider>())
                {
                    foreach (var other in colliders)
                    {
                        // Mirrors the contact rule: different objects, at least one trigger,
                        // shapes overlapping. Layers are left out because these scenes keep all
                        // objects on the default one.
                        if (other.GameObject != obj && (own.IsTrigger || other.IsTrigger) && ShapeMath.Overlaps(own.Shape, other.Shape))
                        {
                            expected[other] = expected.GetValueOrDefault(other) + 1;
                        }
                    }
                }

                var touching = obj.GetComponent<Inside>()!.Touching;
                // Equal sizes plus a match for each expected entry make the two dictionaries
                // equal. A missing key reads as 0 and fails, as expected counts start at 1.
                Assert.True(
                    expected.Count == touching.Count && expected.All(e => touching.GetValueOrDefault(e.Key) == e.Value),
                    $"{obj.Name} at frame {frame}: expected {expected.Count} contacts, has {touching.Count}");
            }
        }

        // Two empty results would agree as well, so a scene with hardly any contacts must fail.
        Assert.True(objects.Sum(o => o.GetComponent<Inside>()!.Events) > 500, "the battlefield should see plenty of contacts");
    }

    [Fact]
    public void StepsAllocateNothingOnceWarm()
    {
        using var host = TestHost.Create(seed: 3);
        BuildBattlefield(host);
        // Three whole loops of the scene: the measured frames repeat moments already seen.
        host.RunFrames(600, GameClock.PhysicsStepSeconds);

        // The counter covers this thread alone. The components' own work is measured too, so the
        // Touching dictionaries must have reached their full size during the warm-up.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300, GameClock.PhysicsStepSeconds);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
