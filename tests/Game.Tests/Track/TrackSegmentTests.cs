/*
 * Checks how a track segment turns a fraction from 0 to 1 into a position and a rotation on its
 * path, and which child objects it makes when enabled. MakeSegment builds each path from scene
 * objects, one point per tuple. Game services are global state, so they are reset before and after
 * every test.
 */
using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Track;

public sealed class TrackSegmentTests : IDisposable
{
    public TrackSegmentTests()
    {
        Log.EchoToConsole = false;
        GameServices.Reset();
    }

    public void Dispose() => GameServices.Reset();

    private static TrackSegment MakeSegment(params (Vector3 Position, float Yaw)[] points)
    {
        var root = new SceneObject("Segment");
        // The root stays inactive while it is built, since the segment does its setup when enabled
        // and needs pathParent and the points by then. Activating it last starts that setup.
        root.SetActive(false);
        TrackSegment segment = root.AddComponent<TrackSegment>();
        var path = new SceneObject("Path");
        path.Transform.SetParent(root.Transform, worldPositionStays: false);
        foreach ((Vector3 position, float yaw) in points)
        {
            var point = new SceneObject("Point");
            point.Transform.SetParent(path.Transform, worldPositionStays: false);
            point.Transform.LocalPosition = position;
            point.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        }

        segment.pathParent = path.Transform;
        root.SetActive(true);
        return segment;
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void Points_along_a_two_point_path_are_clamped_and_interpolated(float t, float expectedZ)
    {
        // Fractions outside 0 to 1 stick to the ends, so -1 gives the first point and 2 the last.
        TrackSegment segment = MakeSegment((Vector3.Zero, 0f), (new Vector3(0, 0, 10), 0f));
        segment.GetPointAt(t, out Vector3 pos, out _);
        Assert.Equal(expectedZ, pos.Z, 4);
    }

    [Fact]
    public void The_midpoint_rotation_lies_halfway_between_the_two_points()
    {
        TrackSegment segment = MakeSegment((Vector3.Zero, 0f), (new Vector3(0, 0, 10), 40f));
        segment.GetPointAt(0.5f, out _, out Quaternion rot);
        Assert.Equal(20f, MathUtil.ToEuler(rot).Y, 1);
    }

    [Fact]
    public void Uneven_spacing_shares_the_fraction_by_span_not_by_distance()
    {
        // The spans are 1 and 8 long, 9 in total. Half the fraction covers one of the two spans,
        // so it lands on the middle point at z = 1; shared by distance it would land at 4.5.
        TrackSegment segment = MakeSegment((Vector3.Zero, 0f), (new Vector3(0, 0, 1), 0f), (new Vector3(0, 0, 9), 0f));
        Assert.Equal(9f, segment.worldLength, 4);
        segment.GetPointAt(0.5f, out Vector3 pos, out _);
        Assert.Equal(1f, pos.Z, 4);
    }

    [Fact]
    public void A_segment_makes_its_object_root_and_collectibles_children_when_enabled()
    {
        TrackSegment segment = MakeSegment((Vector3.Zero, 0f), (new Vector3(0, 0, 10), 0f));
        Assert.Equal("ObjectRoot", segment.objectRoot!.SceneObject.Name);
        Assert.Same(segment.Transform, segment.objectRoot.Parent);
        Assert.Equal("Collectibles", segment.collectibleTransform!.SceneObject.Name);
        Assert.Same(segment.objectRoot, segment.collectibleTransform.Parent);
    }
}
