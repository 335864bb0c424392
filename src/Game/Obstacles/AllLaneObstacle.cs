using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Obstacles;

/// <summary>One obstacle on the centre line whose model covers all three lanes: a barrier to jump or a bar to slide under.</summary>
public class AllLaneObstacle : Obstacle, IJumpedBarrier
{
    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        var placed = new SceneObject?[1];
        yield return PlaceInstance(segment, t, placed);
        if (placed[0] is { } instance)
            AttachToSegment(instance, segment);
    }
}
