/*
 * Tests raycasts, sphere casts and overlap queries: which colliders they report, at what distance,
 * and with what normal. Many tests start from TwoWalls, two static walls along the X axis on
 * different layers, and fire from the origin, so expected distances are simply the X of a wall's
 * near face. Gravity is off in these tests, which keeps bodies where they were placed. Two
 * comparers, Vector3Comparer and the nested DebugRayComparer, absorb rounding.
 */
using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// Layer indices, not masks: the layer argument takes them as they are, while a query mask
    /// needs 1 &lt;&lt; Near.
    /// </summary>
    private const int Near = 8;
    private const int Far = 9;

    /// <summary>
    /// The walls are 0.5 thick, so they span x 2.75 to 3.25 and 5.75 to 6.25.
    /// </summary>
    private static PhysicsStage TwoWalls()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        stage.Wall("near", new Vector3(3f, 0f, 0f), new Vector3(0.5f, 2f, 2f), layer: Near);
        stage.Wall("far", new Vector3(6f, 0f, 0f), new Vector3(0.5f, 2f, 2f), layer: Far);
        return stage;
    }

    [Theory]
    [InlineData(~0, "near", 2.75f)]
    [InlineData(1 << Far, "far", 5.75f)]
    [InlineData((1 << Near) | (1 << Far), "near", 2.75f)]
    [InlineData(1 << 3, null, 0f)]
    [InlineData(0, null, 0f)]
    public void Raycast_HonoursTheLayerMask(int mask, string? expected, float distance)
    {
        PhysicsStage stage = TwoWalls();

        // The direction has length 2 on purpose: the distance must still come back as 2.75 units
        // and not as a multiple of the vector.
        bool hit = stage.Physics.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), out RaycastHit info, layerMask: mask);

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, info.GameObject.Name);
            Assert.Equal(distance, info.Distance, 1e-3f);
            Assert.Equal(new Vector3(distance, 0f, 0f), info.Point, new Vector3Comparer(1e-3f));
            Assert.Equal(-Vector3.UnitX, info.Normal, new Vector3Comparer(1e-4f));
            // The walls carry no RigidBody, so there is none to report.
            Assert.Null(info.Body);
        }
        else
        {
            Assert.False(info.HasHit);
            // After a miss there is no collider to hand out, and reading the property throws
            // instead of returning null.
            Assert.Throws<InvalidOperationException>(() => info.Collider);
        }
    }

    [Theory]
    [InlineData(2.7f, false)]
    [InlineData(2.8f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void Raycast_StopsAtMaxDistance(float maxDistance, bool hits)
    {
        PhysicsStage stage = TwoWalls();

        // The near face is at 2.75, so the limits 2.7 and 2.8 fall just short of it and just past
        // it.
        Assert.Equal(hits, stage.Physics.Raycast(Vector3.Zero, Vector3.UnitX, maxDistance));
    }

    // A unit sphere at the origin hit from several directions: the normal is the way out of the sphere.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, -0.7f)]
    [InlineData(0.6f, 0.6f)]
    public void Raycast_ReturnsTheSurfaceNormal_OfASphere(float offsetY, float offsetZ)
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        RigidBody ball = stage.Ball("ball", Vector3.Zero, 1f);
        // The offsets stay inside the unit circle, so the ray meets the ball: for 0.6 and 0.6 the
        // squares add up to 0.72, and the hit lies at x -0.53.
        var origin = new Vector3(-5f, offsetY, offsetZ);

        Assert.True(stage.Physics.Raycast(origin, Vector3.UnitX, out RaycastHit hit));

        Assert.Equal(1f, hit.Point.Length(), 1e-3f);
        // The sphere is centred on the origin with radius 1, so the hit point itself, normalised,
        // points straight out.
        Assert.Equal(Vector3.Normalize(hit.Point), hit.Normal, new Vector3Comparer(1e-4f));
        Assert.Same(ball, hit.Body);
        Assert.Same(ball.Transform, hit.Transform);
    }

    [Fact]
    public void Raycast_ReturnsTheFaceNormal_OfATurnedBox()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        GameObject box = stage.Wall("box", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        box.Transform.LocalRotation = turn;
        stage.Run(1);

        // The ray meets the box's own -X face at about x -1.04, well inside its edges, so the
        // expected normal is -X turned by the same 30 degrees.
        Assert.True(stage.Physics.Raycast(new Vector3(-5f, 0.3f, 0.2f), Vector3.UnitX, out RaycastHit hit));

        Assert.Equal(Vector3.Transform(-Vector3.UnitX, turn), hit.Normal, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(QueryTriggers.Hit, "zone")]
    [InlineData(QueryTriggers.Ignore, "near")]
    public void Raycast_HitsTriggers_UnlessTold(QueryTriggers triggers, string expected)
    {
        PhysicsStage stage = TwoWalls();
        // Spans x 1 to 2, in front of the near wall, so the ray meets it first unless triggers are
        // ignored.
        stage.Wall("zone", new Vector3(1.5f, 0f, 0f), Vector3.One).GetComponent<Collider>()!.IsTrigger = true;

        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit, triggers: triggers));

        Assert.Equal(expected, hit.GameObject.Name);
    }

    [Fact]
    public void Raycast_StartingInsideACollider_DoesNotHitIt()
    {
        PhysicsStage stage = TwoWalls();

        // Starts at the centre of the near wall. Neither that wall's inside nor its exit face may
        // count, which leaves the far wall as the first hit.
        Assert.True(stage.Physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, out RaycastHit hit));

        Assert.Equal("far", hit.GameObject.Name);
    }

    [Fact]
    public void Raycasts_AreListedForTheDebugOverlay_DuringTheirFrame()
    {
        PhysicsStage stage = TwoWalls();
        stage.Run(1);
        stage.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _);
        // Nothing stands to the left, so this ray misses. It is then listed at its full length of
        // 4, ending at x -4.
        stage.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _, 4f);

        ReadOnlySpan<DebugRay> rays = stage.Physics.DebugRays;
        Assert.Equal(2, rays.Length);
        Assert.Equal(new DebugRay(Vector3.Zero, new Vector3(2.75f, 0f, 0f), true), rays[0], new DebugRayComparer());
        Assert.Equal(new DebugRay(Vector3.Zero, new Vector3(-4f, 0f, 0f), false), rays[1], new DebugRayComparer());

        // The list covers one frame only; the next frame must start with it empty.
        stage.Run(1);
        Assert.Equal(0, stage.Physics.DebugRays.Length);
    }

    [Fact]
    public void SphereCast_StopsWhereTheSphereFirstTouches()
    {
        PhysicsStage stage = TwoWalls();

        Assert.True(stage.Physics.SphereCast(new Vector3(0f, 0.5f, 0f), 0.5f, Vector3.UnitX, out RaycastHit hit));

        Assert.Equal("near", hit.GameObject.Name);
        // Distance is how far the sphere's centre travels: the face at 2.75 less the radius of
        // 0.5. The hit point lies on the wall itself.
        Assert.Equal(2.25f, hit.Distance, 2e-3f);
        Assert.Equal(2.75f, hit.Point.X, 2e-3f);
        Assert.Equal(-Vector3.UnitX, hit.Normal, new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData(~0, QueryTriggers.Hit, "ball1,ball2,zone,wall")]
    [InlineData(~0, QueryTriggers.Ignore, "ball1,ball2,wall")]
    [InlineData(1 << 5, QueryTriggers.Hit, "ball2,zone")]
    [InlineData(1 << 0, QueryTriggers.Hit, "ball1,wall")]
    [InlineData(1 << 6, QueryTriggers.Hit, "")]
    public void OverlapSphere_FindsTouchingCollidersOnTheMask(int mask, QueryTriggers triggers, string expected)
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        stage.Ball("ball1", new Vector3(1f, 0f, 0f), 0.5f);
        stage.Ball("ball2", new Vector3(0f, 2.4f, 0f), 0.5f, layer: 5);
        stage.Wall("zone", new Vector3(0f, 0f, -2f), Vector3.One, layer: 5).GetComponent<Collider>()!.IsTrigger = true;
        stage.Wall("wall", new Vector3(-2.9f, 0f, 0f), new Vector3(1f, 1f, 1f));
        // Its nearest point is 3.6 - 0.5 = 3.1 away, just beyond the query radius of 3.
        stage.Ball("outside", new Vector3(0f, 0f, 3.6f), 0.5f);
        // Inside the sphere's box, 3.04 from its centre.
        stage.Wall("corner", new Vector3(2.4f, 2.4f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        // Starts with a stale entry to show that the query empties the list first. If it were
        // kept, the count would differ from the expected names and reading its GameObject would
        // throw.
        var results = new List<Collider> { null! };

        int count = stage.Physics.OverlapSphere(Vector3.Zero, 3f, results, mask, triggers);

        Assert.Equal(results.Count, count);
        // The comparison also fixes the order, which matches the order in which the objects were
        // added above.
        Assert.Equal(expected, string.Join(",", results.Select(c => c.GameObject.Name)));
    }

    [Fact]
    public void QueriesAfterASceneChange_SeeTheNewPose()
    {
        var stage = new PhysicsStage(gravity: Vector3.Zero);
        GameObject wall = stage.Wall("wall", new Vector3(3f, 0f, 0f), Vector3.One);
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        stage.Run(1);

        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit));
        // The moved wall is centred on x 5 and one unit wide, so its near face is at 4.5.
        Assert.Equal(4.5f, hit.Distance, 1e-3f);

        wall.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        wall.GetComponent<BoxCollider>()!.Center = new Vector3(0.5f, 0f, 0f);
        stage.Run(1);
        // Three units wide, centre moved 1.5 to the right: the box now spans x 5 to 8.
        Assert.True(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal(5f, hit.Distance, 1e-3f);
        // Fired from the other side as well, because the near face alone would not reveal a wrong
        // width. The far face at 8 is 2 units from x 10.
        Assert.True(stage.Physics.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitX, out hit));
        Assert.Equal(2f, hit.Distance, 1e-3f);

        wall.SetActive(false);
        // No step runs between hiding the wall and this ray, so hiding must take effect on queries
        // at once.
        Assert.False(stage.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    private sealed class DebugRayComparer : IEqualityComparer<DebugRay>
    {
        /// <summary>
        /// Whether the ray hit must match exactly; only the two end points are given a tolerance.
        /// </summary>
        public bool Equals(DebugRay a, DebugRay b) =>
            a.Hit == b.Hit && Vector3.Distance(a.Origin, b.Origin) < 1e-3f && Vector3.Distance(a.End, b.End) < 1e-3f;

        public int GetHashCode(DebugRay r) => 0;
    }
}
