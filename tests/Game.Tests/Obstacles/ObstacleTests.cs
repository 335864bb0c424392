/*
 * Spawns obstacles on a running track and checks which lane they land in and how they move. Each
 * test registers an obstacle template, starts the track through the fixture, then has PlaceOn run
 * the template's Spawn as a task and collect what was added to the segment. LaneOf turns a world
 * position back into a lane number, so expectations can be written as -1, 0 and 1. GameRandom and
 * AssetLoader are static state, so seeding and latency have to be set just before the spawn they
 * are meant for.
 */
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Tests.Track;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Obstacles;

public sealed class ObstacleTests : IDisposable
{
    private readonly TrackFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// Builds the smallest template a spawn needs: the obstacle component and a box collider. The
    /// one key names both the template object and its entry in the asset loader, so the two stay
    /// matched.
    /// </summary>
    private static SceneObject Register<T>(string key) where T : Obstacle, new()
    {
        SceneObject template = SceneObject.CreateTemplate(key);
        template.Layer = 9;
        template.AddComponent<T>();
        template.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.3f);
        AssetLoader.RegisterTemplate(key, template);
        return template;
    }

    /// <summary>
    /// Returns just the objects this spawn added, by noting the child count first and taking the
    /// children from that index on. That relies on new children being appended. Spawn runs as a
    /// task over frames, so nothing can be read until the runner has stepped. The segment must
    /// already have its object root.
    /// </summary>
    private List<SceneObject> PlaceOn(TrackSegment segment, SceneObject template, float t = 0.5f)
    {
        int before = segment.objectRoot!.ChildCount;
        m_Fixture.Host.StartTask(template.GetComponent<Obstacle>()!.Spawn(segment, t));
        m_Fixture.Runner.StepFrames(6);
        var placed = new List<SceneObject>();
        for (int i = before; i < segment.objectRoot.ChildCount; i++)
            placed.Add(segment.objectRoot.GetChild(i).SceneObject);
        return placed;
    }

    /// <summary>
    /// Projects the offset from the centre line onto the track's right vector, so height and
    /// distance along the track drop out. Rounding hides offsets below half a unit: 0.97 to the
    /// right reads as lane 1. The t given must be the one used for the spawn.
    /// </summary>
    private static float LaneOf(SceneObject obstacle, TrackSegment segment, float t)
    {
        segment.GetPointAt(t, out Vector3 centre, out Quaternion rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Round(Vector3.Dot(obstacle.Transform.Position - centre, right));
    }

    /// <summary>Finds a seed whose first two draws give the barricade count and start lane wanted.</summary>
    private static int SeedFor(int count, int startLane)
    {
        // The search has no upper bound, so ask only for pairs the two ranges can produce, such as
        // count 2 with lane -1. The draws must keep the order and ranges the barricade itself
        // uses, or the seed found stands for another layout.
        for (int seed = 0; ; seed++)
        {
            GameRandom.Seed(seed);
            if (GameRandom.Range(1, 3) == count && GameRandom.Range(-1, 2) == startLane)
                return seed;
        }
    }

    /// <summary>
    /// The lanes are compared in spawn order. With count 2 and start lane 1, the first barricade
    /// takes lane 1 and the second, having no lane 2 to go to, wraps to -1, which leaves lane 0
    /// free.
    /// </summary>
    [Theory]
    [InlineData(2, -1, new[] { -1f, 0f })]
    [InlineData(2, 0, new[] { 0f, 1f })]
    [InlineData(2, 1, new[] { 1f, -1f })]
    [InlineData(1, 1, new[] { 1f })]
    public void Barricades_fill_neighbouring_lanes_and_wrap_so_one_lane_stays_free(int count, int startLane, float[] lanes)
    {
        SceneObject template = Register<SimpleBarricade>("Obstacle/Barricade");
        m_Fixture.BeginAndStartMoving();
        TrackSegment segment = m_Fixture.Track.segments[5];

        // Seeding comes after the track has started, so draws made during start-up can't use up
        // the two that matter. The search has also advanced the generator, hence the second
        // seeding with its result.
        GameRandom.Seed(SeedFor(count, startLane));
        List<SceneObject> placed = PlaceOn(segment, template);

        Assert.Equal(lanes, placed.Select(p => LaneOf(p, segment, 0.5f)).ToArray());
    }

    [Fact]
    public void The_first_tutorial_barricade_on_the_current_segment_is_a_single_one_in_the_centre()
    {
        SceneObject template = Register<SimpleBarricade>("Obstacle/Barricade");
        m_Fixture.Track.tutorialThemeData = m_Fixture.Theme;
        m_Fixture.Track.isTutorial = true;
        m_Fixture.BeginAndStartMoving();
        m_Fixture.Track.firstObstacle = true;
        TrackSegment current = m_Fixture.Track.currentSegment;

        // This seed would normally give two barricades, in lanes 1 and -1. A single one in lane 0
        // can therefore only come from the tutorial rule, which also clears firstObstacle.
        GameRandom.Seed(SeedFor(2, 1));
        List<SceneObject> placed = PlaceOn(current, template);

        Assert.Single(placed);
        Assert.Equal(0f, LaneOf(placed[0], current, 0.5f));
        Assert.False(m_Fixture.Track.firstObstacle);
    }

    [Fact]
    public void A_patrol_with_a_two_second_period_sweeps_two_units_a_second_and_is_back_after_two()
    {
        SceneObject template = Register<PatrollingObstacle>("Obstacle/Patrol");
        PatrollingObstacle patrolTemplate = template.GetComponent<PatrollingObstacle>()!;
        // Equal limits leave a random pick no room, so the period is exactly 2 seconds. A full
        // sweep from 1 to -1 and back covers 4 units, which gives the speed of 2 expected below.
        patrolTemplate.minTime = 2f;
        patrolTemplate.maxTime = 2f;
        m_Fixture.BeginAndStartMoving();
        TrackSegment segment = m_Fixture.Track.segments[5];

        SceneObject patrol = PlaceOn(segment, template).Single();
        var obstacle = patrol.GetComponent<PatrollingObstacle>()!;
        Assert.Equal(2f, obstacle.sweepSpeed, 4);
        Assert.Equal(1f, LaneOf(patrol, segment, 0.5f));

        // Unlike LaneOf this isn't rounded, and it measures from the segment's own origin, so
        // movement of the segment itself doesn't count as sweeping.
        float Lateral() => Vector3.Dot(patrol.Transform.Position - segment.Transform.TransformPoint(Vector3.Zero), segment.Transform.Right);
        // The limit of -0.97 rather than -1 allows for frame steps that turn around without
        // landing on the edge. From there, half a second at 2 units a second leads to the centre
        // and another half to the right lane.
        Assert.True(m_Fixture.Runner.StepUntil(() => Lateral() <= -0.97f, 60 * 3), "never reached the left lane");
        m_Fixture.Runner.StepSeconds(0.5f);
        Assert.InRange(Lateral(), -0.1f, 0.1f);
        m_Fixture.Runner.StepSeconds(0.5f);
        Assert.InRange(Lateral(), 0.9f, 1.01f);

        obstacle.Impacted();
        float stopped = Lateral();
        m_Fixture.Runner.StepSeconds(0.5f);
        Assert.Equal(stopped, Lateral(), 4);
    }

    [Fact]
    public void A_missile_waits_until_its_segment_is_next_after_the_riders_then_flies_at_the_rider()
    {
        SceneObject template = Register<Missile>("Obstacle/Missile");
        m_Fixture.BeginAndStartMoving();
        TrackManager track = m_Fixture.Track;
        TrackSegment target = track.segments[3];

        Missile missile = PlaceOn(target, template).Single().GetComponent<Missile>()!;
        Assert.Equal(-1f, Vector3.Dot(missile.Transform.Forward, target.Transform.Forward), 3);
        Assert.False(missile.isLaunched);

        // The condition runs again on each check, and |= keeps a launch seen on any of them, so
        // one that happened too soon can't be missed. The missile then gets one further step to
        // react to its segment reaching index 1.
        bool launchedEarly = false;
        Assert.True(m_Fixture.Runner.StepUntil(() =>
        {
            bool next = track.segments.Count > 1 && track.segments[1] == target;
            launchedEarly |= !next && missile.isLaunched;
            return next;
        }, 60 * 20));
        Assert.False(launchedEarly);
        m_Fixture.Runner.Step();
        Assert.True(missile.isLaunched);
        Vector3 launchedAt = missile.Transform.Position;
        m_Fixture.Runner.StepSeconds(1f);
        Assert.InRange(Vector3.Distance(launchedAt, missile.Transform.Position), 4.5f, 5.5f);

        // Stopping the track must hold the missile too, and the positions are compared exactly, so
        // even a small drift fails.
        track.StopMove();
        Vector3 held = missile.Transform.Position;
        m_Fixture.Runner.StepSeconds(0.5f);
        Assert.Equal(held, missile.Transform.Position);
    }

    [Fact]
    public void An_all_lane_obstacle_sits_on_the_centre_line_under_the_object_root()
    {
        SceneObject template = Register<AllLaneObstacle>("Obstacle/LowBarrier");
        m_Fixture.BeginAndStartMoving();
        TrackSegment segment = m_Fixture.Track.segments[5];
        SceneObject barrier = PlaceOn(segment, template, 0.25f).Single();
        Assert.Equal(0f, LaneOf(barrier, segment, 0.25f));
        Assert.Same(segment.objectRoot, barrier.Transform.Parent);
    }

    [Fact]
    public void An_obstacle_whose_load_spans_a_shift_of_the_world_still_lands_on_its_slot()
    {
        SceneObject template = Register<AllLaneObstacle>("Obstacle/LowBarrier");
        m_Fixture.BeginAndStartMoving();
        AssetLoader.LatencyFrames = 3;
        TrackSegment segment = m_Fixture.Track.segments[5];

        m_Fixture.Host.StartTask(template.GetComponent<Obstacle>()!.Spawn(segment, 0.5f));
        // The load is still pending here because of the three frames of latency. Moving the
        // segments by the same 100 units now means that a slot position worked out before the load
        // would leave the barrier 100 units away.
        foreach (TrackSegment s in m_Fixture.Track.segments)
            s.Transform.Position -= new Vector3(0f, 0f, 100f);
        m_Fixture.Runner.StepFrames(6);

        SceneObject barrier = segment.objectRoot!.GetChild(segment.objectRoot.ChildCount - 1).SceneObject;
        segment.GetPointAt(0.5f, out Vector3 slot, out _);
        Assert.True(Vector3.Distance(slot, barrier.Transform.Position) < 1e-3f, $"the barrier is {Vector3.Distance(slot, barrier.Transform.Position)} units from its slot");
    }
}
