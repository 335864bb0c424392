/*
 * Checks how TrackManager picks segments and lays coins on them: order within a zone, change of
 * zone, mirroring, failed loads and blocked lanes. UseZones swaps the theme's zones and has to run
 * before the track begins; PlacedNames then starts the run and collects segment names through
 * newSegmentCreated. The lane tests instead empty a segment already on the road, place walls with
 * Block, run SpawnCoinAndPowerup on it and read the result back with LanesOfCoins.
 */
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Track;

public sealed class SpawningTests : IDisposable
{
    private readonly TrackFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// Registers a straight segment of 20 units for each key not yet known, so a key may appear in
    /// several zones, then puts the zones into the fixture's theme.
    /// </summary>
    private void UseZones(params (int Length, string[] Keys)[] zones)
    {
        foreach ((_, string[] keys) in zones)
        {
            foreach (string key in keys)
            {
                if (!AssetLoader.IsRegistered(key))
                    AssetLoader.RegisterTemplate(key, TrackFixture.MakeStraightSegment(key, 20f));
            }
        }

        m_Fixture.Theme.zones = zones
            .Select(z => new ThemeZone { length = z.Length, templateList = z.Keys.Select(k => new AssetReference(k)).ToArray() })
            .ToArray();
    }

    private List<string> PlacedNames(int count)
    {
        var names = new List<string>();
        // Set before the run starts, so that the segments laid at the start are recorded too.
        m_Fixture.Track.newSegmentCreated = s => names.Add(s.SceneObject.Name);
        m_Fixture.BeginAndStartMoving();
        // Stops at the first frame that reaches the count, or after 7200 frames, two minutes of
        // play. The list can therefore be longer or shorter than count.
        m_Fixture.Runner.StepUntil(() => names.Count >= count, 60 * 120);
        return names;
    }

    [Fact]
    public void Within_a_zone_the_same_segment_never_comes_twice_in_a_row()
    {
        // Thirty segments of 20 units cover 600, far below the zone length, so no zone change can
        // disturb the order.
        UseZones((100000, new[] { "A", "B", "C" }));
        List<string> names = PlacedNames(30);
        for (int i = 1; i < names.Count; i++)
            Assert.NotEqual(names[i - 1], names[i]);
        // Two names taking turns would pass the loop above, so all three must turn up.
        Assert.Equal(3, names.Distinct().Count());
    }

    [Fact]
    public void A_zone_of_one_segment_always_gives_that_segment()
    {
        UseZones((100000, new[] { "Only" }));
        // With a single entry the rule against repeats has to give way, or no segment could be
        // chosen.
        Assert.All(PlacedNames(12), n => Assert.Equal("Only", n));
    }

    [Fact]
    public void Zones_switch_once_their_length_is_covered_and_wrap_after_the_last()
    {
        // Both zones together cover 60 units and 24 segments cover 480, which leaves room for the
        // list to wrap several times.
        UseZones((30, new[] { "Z0" }), (30, new[] { "Z1" }));
        List<string> names = PlacedNames(24);
        int firstZ1 = names.IndexOf("Z1");
        Assert.True(firstZ1 > 0);
        // A Z0 after the first Z1 can only come from wrapping back to the first zone.
        Assert.Contains("Z0", names.Skip(firstZ1));
    }

    [Fact]
    public void Mirrored_segments_keep_their_obstacles_and_coins_unmirrored()
    {
        m_Fixture.BeginAndStartMoving();
        TrackSegment? mirrored = m_Fixture.Track.segments.FirstOrDefault(s => s.Transform.LocalScale.X < 0f);
        Assert.NotNull(mirrored);
        // The segment is mirrored by a negative X scale; the root's own -1 cancels it, as -1 * -1
        // = 1, so objects below it keep their shape.
        Assert.Equal(-1f, mirrored!.objectRoot!.LocalScale.X);

        // Places a probe one unit to the right of the path's middle and parents it with its world
        // position kept, as an obstacle or coin would sit there.
        mirrored.GetPointAt(0.5f, out Vector3 point, out Quaternion rotation);
        Vector3 lane = point + Vector3.Transform(Vector3.UnitX, rotation);
        var probe = new SceneObject("Probe");
        probe.Transform.Position = lane;
        probe.Transform.SetParent(mirrored.objectRoot, worldPositionStays: true);
        Assert.True(Vector3.Distance(lane, probe.Transform.Position) < 1e-3f);
        Assert.Equal(1f, probe.Transform.LossyScale.X, 4);
        // A result near 1 means the probe's X axis still points to the segment's right; near -1 it
        // would be flipped.
        Assert.True(Vector3.Dot(probe.Transform.TransformVector(Vector3.UnitX), mirrored.Transform.Right) > 0.99f, "the probe is drawn mirrored");
    }

    [Fact]
    public void A_segment_that_fails_to_load_is_skipped_with_a_warning_and_the_road_still_fills()
    {
        UseZones((100000, new[] { "Good", "Broken" }));
        AssetLoader.FailKey("Broken");
        m_Fixture.BeginAndStartMoving();
        m_Fixture.Runner.StepFrames(30);
        Assert.True(Log.Contains(LogLevel.Warning, "Unable to load segment Broken."));
        // The road must still reach its full ten segments, so a failed load can't use up a place.
        Assert.Equal(10, m_Fixture.Track.segments.Count);
        Assert.All(m_Fixture.Track.segments, s => Assert.Equal("Good", s.SceneObject.Name));
    }

    /// <summary>
    /// Stands a wall on layer 9 at fraction t of the path. Lanes 0, 1 and 2 lie one unit apart with
    /// lane 1 in the middle, so lane 2 gives an offset of +1.
    /// </summary>
    private static void Block(TrackSegment segment, float t, int lane)
    {
        segment.GetPointAt(t, out Vector3 point, out Quaternion rotation);
        var wall = new SceneObject("Wall") { Layer = 9 };
        wall.Transform.Position = point + Vector3.Transform(Vector3.UnitX, rotation) * (lane - 1);
        wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(0.8f, 1.5f, 0.6f);
    }

    /// <summary>
    /// Gives the lane of each coin in child order. The distance along the segment's forward axis
    /// finds the middle of the path beside the coin, and the rounded sideways offset plus 1 is the
    /// lane, so -1 becomes lane 0. This holds for straight segments, where forward distance equals
    /// path distance.
    /// </summary>
    private int[] LanesOfCoins(TrackSegment segment)
    {
        var lanes = new List<int>();
        for (int i = 0; i < segment.collectibleTransform!.ChildCount; i++)
        {
            Vector3 p = segment.collectibleTransform.GetChild(i).Position;
            float along = Vector3.Dot(p - segment.Transform.Position, segment.Transform.Forward);
            segment.GetPointAt(along / segment.worldLength, out Vector3 centre, out Quaternion rotation);
            lanes.Add((int)MathF.Round(Vector3.Dot(p - centre, Vector3.Transform(Vector3.UnitX, rotation))) + 1);
        }

        return lanes.ToArray();
    }

    [Fact]
    public void A_blocked_lane_moves_the_coin_line_to_the_next_free_lane_and_it_stays_there()
    {
        m_Fixture.BeginAndStartMoving();
        TrackSegment segment = m_Fixture.Track.segments[6];
        // Free detaches the coin and shortens the child list, so the index steps back; otherwise
        // every second coin would be skipped.
        for (int i = 0; i < segment.collectibleTransform!.ChildCount; i++)
            Coin.coinPool!.Free(segment.collectibleTransform.GetChild(i--).SceneObject);

        // Looks for a seed whose first draw from 0 to 2 is 2, then seeds again because the test
        // draw used that number up. The expected lanes rely on the spawn taking its starting lane
        // from this first draw.
        for (int seed = 0; ; seed++)
        {
            Engine.Timing.GameRandom.Seed(seed);
            if (Engine.Timing.GameRandom.Range(0, 3) == 2)
            {
                Engine.Timing.GameRandom.Seed(seed);
                break;
            }
        }

        Block(segment, 5f / segment.worldLength, 2);
        // No frame is stepped before the lanes are read, so the spawn has to finish inside
        // StartTask.
        m_Fixture.Host.StartTask(m_Fixture.Track.SpawnCoinAndPowerup(segment));

        int[] lanes = LanesOfCoins(segment);
        // Two coins lie in lane 2 before the wall. The third finds it blocked and moves on to lane
        // 0, since the lanes wrap, and the line stays there though lane 2 is free again further
        // on.
        Assert.Equal(new[] { 2, 2, 0, 0, 0, 0, 0, 0 }, lanes);
    }

    [Fact]
    public void A_position_with_all_three_lanes_blocked_is_skipped_and_the_lane_kept()
    {
        m_Fixture.BeginAndStartMoving();
        TrackSegment segment = m_Fixture.Track.segments[6];
        for (int i = 0; i < segment.collectibleTransform!.ChildCount; i++)
            Coin.coinPool!.Free(segment.collectibleTransform.GetChild(i--).SceneObject);
        for (int lane = 0; lane < 3; lane++)
            Block(segment, 5f / segment.worldLength, lane);

        m_Fixture.Host.StartTask(m_Fixture.Track.SpawnCoinAndPowerup(segment));
        int[] lanes = LanesOfCoins(segment);
        // One of the eight positions is lost, and a single distinct lane shows that the line went
        // on where it was. The starting lane doesn't matter, so no seed is set.
        Assert.Equal(7, lanes.Length);
        Assert.Single(lanes.Distinct());
    }
}
