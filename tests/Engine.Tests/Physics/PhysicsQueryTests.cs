/*
 * Checks the physics world's spatial queries (sphere casts, rays and overlap balls), and the layer
 * masks that filter them, against distances worked out by hand. A test creates a host first,
 * places colliders through Place, or through BuildLane for the shared lane, and then queries
 * without running a frame. Queries go either through the static EnginePhysics calls, which are not
 * handed a host, or through the world that PhysicsWorld.Of returns. Default collider sizes matter:
 * the expected numbers rest on spheres and capsules of radius 0.5 and boxes of size 1, so changing
 * a default shifts them.
 */
using System.Globalization;
using System.Numerics;
using BoltBarrage.Engine.Tests.Core;
using EnginePhysics = BoltBarrage.Engine.Physics;

namespace BoltBarrage.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    private const int EnemyLayer = 8;
    private const int SceneryLayer = 9;

    /// <summary>
    /// The names are registered after the host is created because a new host starts with only the
    /// default layer named. Registered earlier, they would be lost and GetMask would throw.
    /// </summary>
    private static EngineHost CreateHost()
    {
        var host = TestHost.Create();
        LayerMask.Register("Enemy", EnemyLayer);
        LayerMask.Register("Scenery", SceneryLayer);
        return host;
    }

    /// <summary>
    /// Returns the collider rather than its object so that a caller can go on to set its size,
    /// radius or trigger flag. Without a layer argument the object sits on layer 0, which the Enemy
    /// and Scenery masks leave out.
    /// </summary>
    private static T Place<T>(string name, Vector3 position, string tag = GameObject.Untagged, int layer = 0)
        where T : Collider, new()
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    /// <summary>A lane down +z: three enemies of each shape, a trigger zone between them, a wall at the end, one enemy off to the side.</summary>
    private static void BuildLane()
    {
        Place<SphereCollider>("sphere", new Vector3(0, 1, 5), "Enemy", EnemyLayer);
        Place<CapsuleCollider>("capsule", new Vector3(0, 1, 10), "Enemy", EnemyLayer);
        Place<BoxCollider>("box", new Vector3(0, 1, 15), "Enemy", EnemyLayer);
        // The zone is created after the box although it lies before the capsule, so hits returned
        // in creation order could not pass for hits sorted by distance.
        var zone = Place<SphereCollider>("zone", new Vector3(0, 1, 8), "Zone");
        zone.Radius = 1f;
        zone.IsTrigger = true;
        Place<BoxCollider>("wall", new Vector3(0, 1, 20), "Wall", SceneryLayer).Size = new Vector3(4, 4, 1);
        // Its near side is at x = 2.5, out of reach of a ball of radius 0.25 cast along x = 0 or x
        // = 1.5.
        Place<SphereCollider>("aside", new Vector3(3, 1, 10), "Enemy", EnemyLayer);
    }

    /// <summary>
    /// Keeps the list's order, so comparing the string checks sorting as well as membership; no
    /// hits give an empty string. The invariant culture keeps the decimal point on machines that
    /// would print a comma.
    /// </summary>
    private static string Describe(List<RaycastHit> hits) =>
        string.Join(" ", hits.Select(h => $"{h.Collider.Name}:{h.Collider.Tag}@{h.Distance.ToString("0.00", CultureInfo.InvariantCulture)}"));

    /// <summary>
    /// A distance is the travel of the ball's centre: the near surface less the cast radius. The
    /// sphere gives 5 - 0.5 - 0.25 = 4.25, the zone 8 - 1 - 0.25 = 6.75 and the wall 20 - 0.5 -
    /// 0.25 = 19.25. A reach of 10 drops the box at 14.25. From x = 1.5 the lane's enemies are
    /// missed, since the ball touches them only within 0.75 of the axis, but the wall spans x from
    /// -2 to 2.
    /// </summary>
    [Theory]
    [InlineData(0f, "Enemy", TriggerQuery.Ignore, float.PositiveInfinity, "sphere:Enemy@4.25 capsule:Enemy@9.25 box:Enemy@14.25")]
    [InlineData(0f, "Everything", TriggerQuery.Include, float.PositiveInfinity, "sphere:Enemy@4.25 zone:Zone@6.75 capsule:Enemy@9.25 box:Enemy@14.25 wall:Wall@19.25")]
    [InlineData(0f, "Everything", TriggerQuery.Ignore, float.PositiveInfinity, "sphere:Enemy@4.25 capsule:Enemy@9.25 box:Enemy@14.25 wall:Wall@19.25")]
    [InlineData(0f, "Everything", TriggerQuery.UseDefault, float.PositiveInfinity, "sphere:Enemy@4.25 zone:Zone@6.75 capsule:Enemy@9.25 box:Enemy@14.25 wall:Wall@19.25")]
    [InlineData(0f, "Enemy", TriggerQuery.Include, 10f, "sphere:Enemy@4.25 capsule:Enemy@9.25")]
    [InlineData(0f, "Scenery", TriggerQuery.Include, float.PositiveInfinity, "wall:Wall@19.25")]
    [InlineData(1.5f, "Enemy", TriggerQuery.Include, float.PositiveInfinity, "")]
    [InlineData(1.5f, "Everything", TriggerQuery.Include, float.PositiveInfinity, "wall:Wall@19.25")]
    public void SphereCastAllFindsTheLaneInOrder(float originX, string layers, TriggerQuery triggers, float maxDistance, string expected)
    {
        using var host = CreateHost();
        BuildLane();
        // "Everything" is not a registered layer name, and GetMask throws on unknown names, so it
        // has to be mapped here.
        var mask = layers == "Everything" ? LayerMask.Everything : LayerMask.GetMask(layers);
        var hits = new List<RaycastHit>();

        var count = EnginePhysics.SphereCastAll(new Vector3(originX, 1, 0), 0.25f, Vector3.UnitZ, maxDistance, mask, hits, triggers);

        Assert.Equal(expected, Describe(hits));
        Assert.Equal(hits.Count, count);
    }

    [Fact]
    public void CastHitsReportTheContactOnTheSurfaceAndKeepTheNearestWhenTheArrayIsShort()
    {
        using var host = CreateHost();
        BuildLane();
        var world = PhysicsWorld.Of(host);
        var hits = new List<RaycastHit>();
        // The direction has length 3 on purpose: contacts and normals must come out as they would
        // for a unit direction.
        world.SphereCastAll(new Vector3(0, 1, 0), 0.25f, new Vector3(0, 0, 3), float.PositiveInfinity, LayerMask.GetMask("Enemy"), hits);
        Assert.All(hits, h => Assert.Equal(-Vector3.UnitZ, h.Normal));
        // The points lie on the near surfaces, half a unit before the centres at z = 5, 10 and 15;
        // the cast radius does not enter into them.
        Assert.Equal([new Vector3(0, 1, 4.5f), new Vector3(0, 1, 9.5f), new Vector3(0, 1, 14.5f)], hits.Select(h => h.Point));

        // Five colliders lie in the path but there is room for two, so the sphere at 4.25 and the
        // zone at 6.75 must win whatever order the search finds them in.
        var nearest = new RaycastHit[2];
        var count = world.SphereCastNonAlloc(new Vector3(0, 1, 0), 0.25f, Vector3.UnitZ, nearest, float.PositiveInfinity, LayerMask.Everything, TriggerQuery.Include);
        Assert.Equal(2, count);
        Assert.Equal(["sphere", "zone"], nearest.Select(h => h.Collider.Name));

        // A cast from inside a collider meets it at once.
        Assert.True(world.Raycast(new Vector3(0, 1, 15), Vector3.UnitZ, 100f, LayerMask.GetMask("Enemy"), out var inside));
        Assert.Equal("box", inside.Collider.Name);
        Assert.Equal(0f, inside.Distance);

        // This switch decides what a query does when it is given no TriggerQuery of its own, so
        // the zone drops out below. The list still holds the three earlier hits, and the exact
        // match also shows that a cast replaces the old contents.
        world.QueriesHitTriggers = false;
        world.SphereCastAll(new Vector3(0, 1, 0), 0.25f, Vector3.UnitZ, float.PositiveInfinity, LayerMask.Everything, hits);
        Assert.Equal("sphere:Enemy@4.25 capsule:Enemy@9.25 box:Enemy@14.25 wall:Wall@19.25", Describe(hits));

        // A zero direction cannot be normalised, so the query must answer with no hit instead of
        // throwing or returning NaN distances.
        Assert.False(world.Raycast(Vector3.Zero, Vector3.Zero, 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void RaycastReturnsTheNearestHitWithinReach()
    {
        using var host = CreateHost();
        BuildLane();
        var enemies = LayerMask.GetMask("Enemy");

        // Seen from behind, the wall's far face is at z = 20.5, hence 30 - 20.5 = 9.5, and the
        // normal points back towards the ray's origin.
        Assert.True(EnginePhysics.Raycast(new Vector3(0, 1, 30), -Vector3.UnitZ, 100f, LayerMask.Everything, out var back));
        Assert.Equal("wall", back.Collider.Name);
        Assert.Equal(9.5f, back.Distance, 5);
        Assert.Equal(Vector3.UnitZ, back.Normal);

        // The mask lets the ray pass through the wall to the box's far face at z = 15.5, which is
        // 14.5 away. The reach of 14 used below therefore just falls short.
        Assert.True(EnginePhysics.Raycast(new Vector3(0, 1, 30), -Vector3.UnitZ, 100f, enemies, out var enemy));
        Assert.Equal("box", enemy.Collider.Name);
        Assert.Equal(new Vector3(0, 1, 15.5f), enemy.Point);

        Assert.False(EnginePhysics.Raycast(new Vector3(0, 1, 30), -Vector3.UnitZ, 14f, enemies, out _));
        Assert.False(EnginePhysics.Raycast(new Vector3(0, 1, 30), Vector3.UnitZ, 100f, LayerMask.Everything, out _));
    }

    /// <summary>
    /// Columns are shape, x and y of the cast, and the distance travelled, or null for a miss.
    /// Edge: x = 1.3 is 0.3 past the side, so the centre stops sqrt(0.25 - 0.09) = 0.4 before the
    /// face, at 10 - 1 - 0.4 = 8.6. Past the corner by 0.45 both ways is 0.636, more than the
    /// radius, so it misses. The turned face at x = 0.2 lies at z = -(1.4142 - 0.2). The capsule's
    /// core ends at x = 1.5, so x = 1.9 meets the cap at 10 - sqrt(0.25 - 0.16) = 9.7.
    /// </summary>
    public static TheoryData<string, float, float, float?> CastCases => new()
    {
        // A box of size 2 at the origin, a ball of radius 0.5 cast from z = -10 along +z.
        { "box", 0f, 0f, 8.5f },
        { "box", 1.3f, 0f, 8.6f },              // grazes the vertical edge at x = 1
        { "box", 1.3f, 1.3f, 8.7354249f },      // grazes the corner
        { "box", 1.45f, 1.45f, null },          // inside the grown box's bounds, but past the rounded corner
        { "box", 1.6f, 0f, null },
        // The same box turned 45° about +y, hit by a ray (radius 0) on its slanted face.
        { "turned-box-ray", 0.2f, 0f, 8.7857864f },
        // A ball of radius 0.5 under a parent scaled by 2 acts as radius 1; hit by a ray.
        { "scaled-sphere-ray", 0f, 0f, 9f },
        { "scaled-sphere-ray", 0.99f, 0f, 9.8589f },
        { "scaled-sphere-ray", 1.01f, 0f, null },
        // A capsule lying along x (height 4, radius 0.5), hit by rays from z = -10.
        { "lying-capsule-ray", 1.2f, 0f, 9.5f },
        { "lying-capsule-ray", 1.9f, 0f, 9.7f },
        { "lying-capsule-ray", 2.1f, 0f, null },
    };

    [Theory]
    [MemberData(nameof(CastCases))]
    public void CastDistancesFollowEachShape(string shape, float x, float y, float? expected)
    {
        using var host = CreateHost();
        var radius = 0.25f;
        switch (shape)
        {
            case "box":
                Place<BoxCollider>("target", Vector3.Zero).Size = new Vector3(2);
                radius = 0.5f;
                break;
            case "turned-box-ray":
                var turned = Place<BoxCollider>("target", Vector3.Zero);
                turned.Size = new Vector3(2);
                turned.Transform.Rotation = MathUtil.FromEulerDegrees(0, 45, 0);
                radius = 0f;
                break;
            case "scaled-sphere-ray":
                var parent = new GameObject("parent");
                parent.Transform.LocalScale = new Vector3(2);
                var ball = Place<SphereCollider>("target", Vector3.Zero);
                // The local transform is kept, so the parent's scale of 2 reaches the ball and
                // doubles its radius of 0.5.
                ball.Transform.SetParent(parent.Transform, keepWorldPosition: false);
                radius = 0f;
                break;
            // Takes the "lying-capsule-ray" rows. Height counts the round caps, so 4 reaches from
            // x = -2 to 2.
            default:
                var capsule = Place<CapsuleCollider>("target", Vector3.Zero);
                capsule.Axis = CapsuleAxis.X;
                capsule.Height = 4f;
                radius = 0f;
                break;
        }

        var found = PhysicsWorld.Of(host).SphereCast(new Vector3(x, y, -10), radius, Vector3.UnitZ, 100f, LayerMask.Everything, out var hit);

        Assert.Equal(expected.HasValue, found);
        if (expected.HasValue)
        {
            Assert.Equal(expected.Value, hit.Distance, 4);
            // The contact lies on the collider's surface, one cast radius from where the ball stopped.
            var ballCenter = new Vector3(x, y, -10 + hit.Distance);
            // For the ray cases the radius is 0, so this demands that the contact point and the
            // end of the travel coincide.
            Assert.Equal(radius, Vector3.Distance(ballCenter, hit.Point), 3);
            Assert.Equal(1f, hit.Normal.Length(), 4);
        }
    }

    [Theory]
    [InlineData(0.4f, "")]
    [InlineData(0.69f, "")]                             // the box's corner is 0.693 away: bounds overlap, the box does not
    [InlineData(0.7f, "box")]
    [InlineData(2.5f, "box capsule")]
    [InlineData(4.6f, "box capsule sphere zone")]
    public void OverlapSphereSeesWhatTouchesTheBall(float radius, string expected)
    {
        // The box's nearest corner is (1, 1, 1), so its distance is sqrt(3 * 0.4 * 0.4) = 0.693.
        // The zone's surface is 5.1 - 0.5 = 4.6 away, and the last row expects a ball of just that
        // radius to find it.
        using var host = CreateHost();
        var center = new Vector3(1.4f, 1.4f, 1.4f);
        Place<BoxCollider>("box", Vector3.Zero).Size = new Vector3(2);
        Place<CapsuleCollider>("capsule", center + new Vector3(0, 0, 3f));   // its side is 2.5 away
        Place<SphereCollider>("sphere", center + new Vector3(5f, 0, 0));    // 4.5 away
        var zone = Place<SphereCollider>("zone", center + new Vector3(0, 0, -5.1f));
        zone.IsTrigger = true;
        var results = new List<Collider>();

        EnginePhysics.OverlapSphere(center, radius, LayerMask.Everything, results);

        Assert.Equal(expected, string.Join(" ", results.Select(c => c.Name)));
        EnginePhysics.OverlapSphere(center, radius, LayerMask.Everything, results, TriggerQuery.Ignore);
        // The zone is expected only after other names, so removing it with its leading space
        // leaves a well-formed list.
        Assert.Equal(expected.Replace(" zone", "", StringComparison.Ordinal), string.Join(" ", results.Select(c => c.Name)));
    }

    [Fact]
    public void OnlyEnabledCollidersOnActiveObjectsAreSeenAndCopiesAreTheirOwn()
    {
        using var host = CreateHost();
        var ball = Place<SphereCollider>("ball", new Vector3(0, 0, 5));
        var world = PhysicsWorld.Of(host);
        // Casts afresh on each call, with no frame run in between, so a change to the collider
        // must reach queries at once.
        bool Seen() => world.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out _);

        ball.Enabled = false;
        Assert.False(Seen());
        ball.Enabled = true;
        ball.GameObject.SetActive(false);
        Assert.False(Seen());
        ball.GameObject.SetActive(true);
        Assert.True(Seen());

        // A copy of a live collider is registered on its own and follows its own transform.
        var copy = GameObject.Instantiate(ball.GameObject, new Vector3(10, 0, 5), Quaternion.Identity);
        Assert.Equal(2, world.ColliderCount);
        Assert.True(world.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, 100f, LayerMask.Everything, out var hit));
        Assert.Same(copy, hit.GameObject);
        // Moved without a frame, the ball must be found at its new place straight away: 7 - 0.5 =
        // 6.5.
        ball.Transform.Position = new Vector3(0, 0, 7);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, out hit));
        Assert.Equal(6.5f, hit.Distance, 5);

        GameObject.Destroy(ball.GameObject);
        Assert.False(Seen());
        // Only the copy is left; destroying the source must not take it along.
        Assert.Equal(1, world.ColliderCount);
    }

    [Fact]
    public void LayerNamesMapToMasksAndUnknownNamesAreRejected()
    {
        using var host = CreateHost();
        // A mask has one bit per layer, here 256 | 512 = 768. The default layer is number 0, hence
        // mask 1 below.
        Assert.Equal((1 << EnemyLayer) | (1 << SceneryLayer), LayerMask.GetMask("Enemy", "Scenery"));
        Assert.Equal(1, LayerMask.GetMask(LayerMask.DefaultName));
        Assert.Equal(EnemyLayer, LayerMask.NameToLayer("Enemy"));
        // Lookup is case-sensitive and answers -1 for an unknown name, whereas GetMask throws, as
        // does registering a known name under another number.
        Assert.Equal(-1, LayerMask.NameToLayer("enemy"));
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Enemies"));
        Assert.Throws<ArgumentException>(() => LayerMask.Register("Enemy", 3));

        // A new host starts with only the default layer named.
        using var next = TestHost.Create();
        Assert.Equal(-1, LayerMask.NameToLayer("Enemy"));
    }
}
