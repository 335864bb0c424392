using System.Numerics;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Autopilot;

public sealed class AutopilotDecisionTests : IDisposable
{
    /// <summary>Fractions of the segment after the rider's at which the slots of a layout stand.</summary>
    private static readonly float[] s_Slots = { 0.3f, 0.6f };

    private readonly AutopilotRun m_Run = new(course: false);

    public void Dispose() => m_Run.Dispose();

    public static TheoryData<string, float, string> Layouts()
    {
        // Layout: slots separated by "/", each a list of kind@lane (−1 left, 0 centre, +1 right).
        // Expected: the swipes made until everything is passed, alternatives separated by "|";
        // "*" accepts any. The rider starts in the centre lane.
        var cases = new (string Layout, string Expected)[]
        {
            ("Barricade@0", "LEFT|RIGHT"),
            ("Barricade@-1 Barricade@0", "RIGHT"),
            ("Barricade@0 Barricade@1", "LEFT"),
            ("Barricade@1", ""),
            ("LowBarrier@0", "JUMP"),
            ("HighBar@0", "SLIDE"),
            ("Missile@0", "LEFT|RIGHT"),
            ("Missile@-1", ""),
            ("Barricade@-1 Barricade@0 / Barricade@0 Barricade@1", "RIGHT,LEFT,LEFT"),
            ("Barricade@0 / LowBarrier@0", "LEFT,JUMP|RIGHT,JUMP"),
            ("HighBar@0 / Barricade@0", "SLIDE,LEFT|SLIDE,RIGHT|LEFT,SLIDE|RIGHT,SLIDE"),
            ("Patrol@0", "*"),
            ("Coins@1", "RIGHT"),
        };
        var data = new TheoryData<string, float, string>();
        foreach (float speed in new[] { 5f, 10f })
        {
            foreach ((string layout, string expected) in cases)
                data.Add(layout, speed, expected);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_autopilot_answers_each_layout_with_the_expected_swipes_and_no_hit(string layout, float speed, string expected)
    {
        m_Run.StartRunAndMove(seed: 7);
        TrackManager track = m_Run.Track;
        track.m_Speed = speed;
        track.m_lastMaxSpeed = speed;

        // The first segments of a run are kept clear; the layout goes on the next two.
        TrackSegment first = track.segments[1];
        TrackSegment second = track.segments[2];
        string[] slots = layout.Split('/', StringSplitOptions.TrimEntries);
        for (int slot = 0; slot < slots.Length; slot++)
        {
            foreach (string item in slots[slot].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = item.Split('@');
                PlaceItem(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), first, second, s_Slots[slot]);
            }
        }

        m_Run.Moves.Clear();
        int hits = m_Run.Hits;
        m_Run.RideFor(ObstacleCourse.SegmentLength * 3f);

        Assert.Equal(hits, m_Run.Hits);
        string made = string.Join(",", m_Run.Moves);
        if (expected != "*")
            Assert.Contains(made, expected.Split('|'));
    }

    private void PlaceItem(string kind, int lane, TrackSegment first, TrackSegment second, float t)
    {
        TrackManager track = m_Run.Track;
        switch (kind)
        {
            case "Coins":
                for (int i = 0; i < 5; i++)
                    PlaceCoin(first, t + (i * 2.5f / ObstacleCourse.SegmentLength), lane);
                break;
            case "Missile":
                // A missile waits until its segment is next after the rider's, so it goes one further on.
                SpawnWithLane(ObstacleCourse.Missile, second, t, lane);
                break;
            case "Patrol":
                SpawnWithLane(ObstacleCourse.Patrol, first, t, lane);
                break;
            default:
                ObstacleCourse.Place("Obstacle/" + kind, first, t, lane, track.laneOffset);
                break;
        }
    }

    /// <summary>Lets a kind place itself, with the run's generator seeded so its first draw is <paramref name="lane"/>.</summary>
    private void SpawnWithLane(string kind, TrackSegment segment, float t, int lane)
    {
        int seed = 0;
        for (; ; seed++)
        {
            GameRandom.Seed(seed);
            if (GameRandom.Range(-1, 2) == lane)
                break;
        }

        GameRandom.Seed(seed);
        int before = segment.objectRoot!.ChildCount;
        m_Run.Track.StartTask(ObstacleCourse.Template(kind).GetComponent<Obstacle>()!.Spawn(segment, t));
        Assert.True(m_Run.Host.StepUntil(() => segment.objectRoot.ChildCount > before, 10), kind + " was never placed");
    }

    private void PlaceCoin(TrackSegment segment, float t, int lane)
    {
        segment.GetPointAt(t, out Vector3 position, out Quaternion rotation);
        var coin = new SceneObject("Coin") { Layer = 8 };
        coin.AddComponent<Coin>();
        BoxCollider box = coin.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.5f);
        coin.Transform.Position = position + (Vector3.Transform(Vector3.UnitX, rotation) * (lane * m_Run.Track.laneOffset));
        coin.Transform.SetParent(segment.collectibleTransform, worldPositionStays: true);
    }
}
