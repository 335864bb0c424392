using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Obstacles;

/// <summary>One obstacle on the centre line whose model covers all three lanes: a barrier to jump or a bar to slide under.</summary>
public class AllLaneObstacle : Obstacle, IJumpedBarrier
{
    protected override bool PlacedOne(SceneObject instance, TrackSegment segment, int index, int lane)
    {
        AttachToSegment(instance, segment);
        return false;
    }
}
