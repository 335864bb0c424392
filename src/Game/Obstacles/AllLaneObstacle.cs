using System.Collections;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Obstacles;

/// <summary>An obstacle across all three lanes: a barrier to jump or a bar to slide under.</summary>
public class AllLaneObstacle : Obstacle
{
    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        _ = segment;
        _ = t;
        yield break;
    }
}
