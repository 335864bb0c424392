/*
 * Checks the overlap and ray queries of PhysicsWorld against boxes whose edges can be worked out
 * by hand. Each test places its colliders with Box and then asks by sphere, box or ray; SphereHits
 * wraps the sphere query and hands back names. The buffer _results is shared by these calls, so a
 * result has to be read before the next query overwrites it. Where several names are compared,
 * they are expected in the order the boxes were created. Most tests query without stepping the
 * host, so they also rely on new colliders and changed transforms counting at once.
 */
using System.Numerics;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests.Physics;

public sealed class PhysicsQueryTests : EngineTest
{
    /// <summary>
    /// Queries fill it from index 0 and return how many slots they used; only that many entries
    /// belong to the latest query.
    /// </summary>
    private readonly Collider[] _results = new Collider[8];

    /// <summary>
    /// The position is local to the parent when one is given, because the object is attached with
    /// its local values kept and placed afterwards.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, Transform? parent = null)
    {
        var obj = new SceneObject(name) { Layer = layer };
        if (parent is not null)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Take(count) leaves out slots the query did not fill, and ToArray reads the names at once,
    /// before another query reuses the buffer.
    /// </summary>
    private string[] SphereHits(Vector3 center, float radius, int mask = Layers.AllMask)
    {
        int count = PhysicsWorld.OverlapSphereNonAlloc(center, radius, _results, mask);
        return _results.Take(count).Select(c => c.Name).ToArray();
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: 1 &lt;&lt; 9 lets only Barrier through, plain 1 is
    /// layer 0 with Ground, and 0 matches nothing, so the expected text is empty.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllMask, "Ground Coin Barrier Pickup")]
    [InlineData(1 << 9, "Barrier")]
    [InlineData((1 << 8) | (1 << 10), "Coin Pickup")]
    [InlineData(1, "Ground")]
    [InlineData(0, "")]
    public void A_query_sees_only_the_layers_of_its_mask(int mask, string expected)
    {
        Box("Ground", Vector3.Zero, Vector3.One, layer: 0);
        Box("Coin", Vector3.Zero, Vector3.One, layer: 8);
        Box("Barrier", Vector3.Zero, Vector3.One, layer: 9);
        Box("Pickup", Vector3.Zero, Vector3.One, layer: 10);

        Assert.Equal(expected, string.Join(' ', SphereHits(Vector3.Zero, 1f, mask)));
        int boxes = PhysicsWorld.OverlapBoxNonAlloc(Vector3.Zero, Vector3.One, _results, Quaternion.Identity, mask);
        Assert.Equal(expected, string.Join(' ', _results.Take(boxes).Select(c => c.Name)));
        // The four boxes coincide, so the ray from y = 5 meets all their tops at y = 0.5, a
        // distance of 4.5. The tie must go to the first one created among those in the mask, which
        // is the first expected name.
        bool hit = PhysicsWorld.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit rayHit, 10f, mask);
        Assert.Equal(expected.Length > 0, hit);
        if (hit)
            Assert.Equal(expected.Split(' ')[0], rayHit.Collider.Name);
    }

    [Fact]
    public void Switched_off_inactive_destroyed_and_template_colliders_are_not_seen()
    {
        Box("Live", Vector3.Zero, Vector3.One);
        Box("Off", Vector3.Zero, Vector3.One).Enabled = false;
        Box("Inactive", Vector3.Zero, Vector3.One).SceneObject.SetActive(false);
        var parent = new SceneObject("Parent");
        Box("UnderInactiveParent", Vector3.Zero, Vector3.One, parent: parent.Transform);
        parent.SetActive(false);
        // The step that follows lets the destruction take effect before the colliders are counted.
        SceneObject.Destroy(Box("Destroyed", Vector3.Zero, Vector3.One).SceneObject);
        SceneObject.CreateTemplate("Template").AddComponent<BoxCollider>();
        Host.Step();

        Assert.Equal(new[] { "Live" }, SphereHits(Vector3.Zero, 1f));
        // Being unseen is not the same as being unregistered: the count of 4 fits Live, Off,
        // Inactive and UnderInactiveParent, with the destroyed and the template collider left out.
        Assert.Equal(4, PhysicsWorld.ColliderCount);
    }

    [Fact]
    public void A_query_stops_when_the_buffer_is_full()
    {
        for (int i = 0; i < 5; i++)
            Box($"Coin{i}", new Vector3(0, 0, i), Vector3.One);
        var small = new Collider[3];

        // All five boxes lie within the radius, but the return value is the number written, 3, not
        // the number found. A caller can't tell from it that Coin3 and Coin4 were left out.
        Assert.Equal(3, PhysicsWorld.OverlapSphereNonAlloc(Vector3.Zero, 10f, small));
        Assert.Equal(new[] { "Coin0", "Coin1", "Coin2" }, small.Select(c => c.Name));
        Assert.Equal(0, PhysicsWorld.OverlapSphereNonAlloc(Vector3.Zero, 10f, Array.Empty<Collider>()));
    }

    /// <summary>
    /// The box centre is at local x = 2 + 1 = 3, and each mirror flips its sign: -1 and 1 give -3,
    /// while -1 and -1 cancel out to 3. The offset in Center has to be mirrored too; mirroring the
    /// position alone would give -2 + 1 = -1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, -1f)]
    [InlineData(-1f, -1f, 1f)]
    [InlineData(1f, 1f, 1f)]
    public void A_collider_under_mirrored_parents_sits_where_the_mirrors_put_it(float segmentMirror, float rootMirror, float expectedX)
    {
        var segment = new SceneObject("Segment");
        segment.Transform.LocalScale = new Vector3(segmentMirror, 1, 1);
        var objectRoot = new SceneObject("ObjectRoot");
        objectRoot.Transform.SetParent(segment.Transform, worldPositionStays: false);
        objectRoot.Transform.LocalScale = new Vector3(rootMirror, 1, 1);
        BoxCollider box = Box("Coin", new Vector3(2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: objectRoot.Transform);
        box.Center = new Vector3(1, 0, 0);

        Assert.Equal(new[] { "Coin" }, SphereHits(new Vector3(3 * expectedX, 0, 0), 0.1f));
        Assert.Empty(SphereHits(new Vector3(-3 * expectedX, 0, 0), 0.1f));
    }

    [Fact]
    public void A_collider_follows_its_parent_as_it_moves_turns_and_grows()
    {
        var segment = new SceneObject("Segment");
        BoxCollider box = Box("Barrier", new Vector3(0, 0, 4), new Vector3(1, 1, 1), parent: segment.Transform);
        Assert.Single(SphereHits(new Vector3(0, 0, 4), 0.1f));

        // The child keeps its local z of 4, so it now stands at -100 + 4 = -96 and the old place
        // must be empty.
        segment.Transform.LocalPosition = new Vector3(0, 0, -100);
        Assert.Empty(SphereHits(new Vector3(0, 0, 4), 0.1f));
        Assert.Single(SphereHits(new Vector3(0, 0, -96), 0.1f));

        // A quarter turn about y carries the local +z axis onto world +x, so the offset (0, 0, 4)
        // becomes (4, 0, 0) from the parent.
        segment.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        Assert.Single(SphereHits(new Vector3(4, 0, -100), 0.1f));

        // The scale of 3 along local z moves the centre to 4 * 3 = 12 and stretches the depth to
        // 3, so the box reaches 1.5 along world x. The size of 2 along local x gives a reach of 1
        // along world z. The probes of radius 0.01 lie 0.05 inside and outside these two faces.
        segment.Transform.LocalScale = new Vector3(1, 1, 3);
        box.Size = new Vector3(2, 1, 1);
        Assert.Single(SphereHits(new Vector3(12 + 1.45f, 0, -100), 0.01f));
        Assert.Empty(SphereHits(new Vector3(12 + 1.55f, 0, -100), 0.01f));
        Assert.Single(SphereHits(new Vector3(12, 0, -100 + 0.95f), 0.01f));
        Assert.Empty(SphereHits(new Vector3(12, 0, -100 + 1.05f), 0.01f));
    }

    /// <summary>
    /// The first two rows probe the corner at 1.414: a sphere at 1.45 with radius 0.01 only comes
    /// down to 1.44. The last two stand at (1, 1), which is 1.414 from the centre and so 0.414 from
    /// the face; 0.40 falls short and 0.42 reaches it. A test by bounding box would report both.
    /// </summary>
    [Theory]
    [InlineData(1.35f, 0f, 0.01f, true)]
    [InlineData(1.45f, 0f, 0.01f, false)]
    [InlineData(1f, 1f, 0.40f, false)]
    [InlineData(1f, 1f, 0.42f, true)]
    public void A_sphere_meets_a_turned_box_exactly_not_its_bounding_box(float x, float z, float radius, bool overlaps)
    {
        // Turned by 45 degrees, the unit box reaches 1.414 along x, but its face toward (1, 0, 1) is only 1 away.
        BoxCollider box = Box("Turned", Vector3.Zero, new Vector3(2, 2, 2));
        box.Transform.LocalRotation = MathUtil.Euler(0, 45, 0);

        Assert.Equal(overlaps, SphereHits(new Vector3(x, 0, z), radius).Length == 1);
    }

    [Theory]
    [InlineData(0.03f, true)]
    [InlineData(0.2f, false)]
    public void A_box_query_finds_the_gap_between_two_edges_that_no_face_shows(float gap, bool overlaps)
    {
        // A thin rod passes the cube's vertical edge at (1, 1) crosswise, rolled so that none of
        // the faces of either box separates them; only the cross of the two edges does.
        Box("Cube", Vector3.Zero, new Vector3(2, 2, 2));
        Vector3 along = Vector3.Normalize(new Vector3(1, -1, 0));
        Vector3 outward = Vector3.Normalize(new Vector3(1, 1, 0));
        Vector3 center = new Vector3(1, 1, 0) + outward * gap;
        // The right-hand rotation applies first, so the rod is rolled 45 degrees about its own
        // length and then laid along the edge-crossing direction. Its diagonal then points at the
        // cube's edge and reaches 0.025 * 1.414 = 0.035, which is more than the gap of 0.03 and
        // less than 0.2.
        Quaternion rod = MathUtil.LookRotation(along, Vector3.UnitZ) * MathUtil.AngleAxis(45, Vector3.UnitZ);

        int count = PhysicsWorld.OverlapBoxNonAlloc(center, new Vector3(0.05f, 0.05f, 3f), _results, rod);

        Assert.Equal(overlaps ? 1 : 0, count);
    }

    [Fact]
    public void A_box_query_takes_its_orientation_into_account()
    {
        Box("Coin", new Vector3(5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: 8);

        // The magnet's box: 20 across the track and 1 along it, turned with the rider.
        Assert.Equal(1, PhysicsWorld.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(20, 1, 1), _results, Quaternion.Identity, 1 << 8));
        // Unturned, the box reaches 10 along x and covers the coin. Turned by 90 degrees it
        // reaches only 0.5 along x, while the coin begins at 4.75.
        Assert.Equal(0, PhysicsWorld.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(20, 1, 1), _results, MathUtil.Euler(0, 90, 0), 1 << 8));
    }

    [Fact]
    public void A_ray_reports_the_nearest_collider_of_its_mask_with_point_normal_and_distance()
    {
        Box("Near", new Vector3(0, 0, 3), Vector3.One, layer: 0);
        Box("Barrier", new Vector3(0, 0, 5), Vector3.One, layer: 9);
        Box("FarBarrier", new Vector3(0, 0, 10), Vector3.One, layer: 9);

        // The direction has length 2, yet the distance must come out as 2.5, the near face at 3 -
        // 0.5, so distances are in world units and not in multiples of the direction.
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out RaycastHit any));
        Assert.Equal(("Near", 2.5f), (any.Collider.Name, any.Distance));

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, 1 << 9));
        Assert.Equal("Barrier", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // The limit of 4.4 ends just before the face at 4.5. The next two calls cover a ray with
        // nothing ahead of it and a zero direction, which must give no hit.
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.4f, 1 << 9));
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it_to_the_next()
    {
        Box("AroundOrigin", Vector3.Zero, new Vector3(4, 4, 4));
        Box("Ahead", new Vector3(0, 0, 6), Vector3.One);

        // The far wall of the surrounding box at z = 2 must not count as a hit either; the first
        // face to report is that of Ahead at 5.5.
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("Ahead", hit.Collider.Name);
    }

    [Fact]
    public void A_ray_down_onto_a_tilted_box_gets_the_face_normal()
    {
        BoxCollider ramp = Box("Ramp", Vector3.Zero, new Vector3(4, 1, 4), layer: 9);
        ramp.Transform.LocalRotation = MathUtil.Euler(-30, 0, 0);

        Assert.True(PhysicsWorld.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit hit, 100f, Layers.Mask(9)));

        Vector3 up = ramp.Transform.Up;
        Assert.True(Vector3.Distance(up, hit.Normal) < 1e-5f, $"normal {hit.Normal}, expected {up}");
        // The ray passes through the box centre, where the half thickness of 0.5 is measured along
        // the tilted normal. Straight up that is 0.5 / cos 30 = 0.577, so the distance is about
        // 9.423.
        Assert.Equal(10f - 0.5f / MathF.Cos(30 * MathUtil.Deg2Rad), hit.Distance, 4);
    }
}
