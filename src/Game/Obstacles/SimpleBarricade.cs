using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Obstacles;

/// <summary>One or two barricades side by side, always leaving a lane free.</summary>
public class SimpleBarricade : Obstacle
{
    protected const int k_MinObstacleCount = 1;
    protected const int k_MaxObstacleCount = 2;
    protected const int k_LeftMostLaneIndex = -1;
    protected const int k_RightMostLaneIndex = 1;

    public override IEnumerator Spawn(TrackSegment segment, float t)
    {
        TrackManager track = segment.manager ?? TrackManager.instance!;

        int count;
        int startLane;
        if (track.isTutorial && track.firstObstacle && segment == track.currentSegment)
        {
            track.firstObstacle = false;
            count = 1;
            startLane = 0;
        }
        else
        {
            count = GameRandom.Range(k_MinObstacleCount, k_MaxObstacleCount + 1);
            startLane = GameRandom.Range(k_LeftMostLaneIndex, k_RightMostLaneIndex + 1);
        }

        var placed = new SceneObject?[1];
        for (int i = 0; i < count; ++i)
        {
            int lane = startLane + i;
            lane = lane > k_RightMostLaneIndex ? k_LeftMostLaneIndex : lane;

            yield return PlaceInstance(segment, t, placed);
            if (placed[0] is not { } instance)
                yield break;
            if (instance.IsBeingDestroyed)
            {
                Log.Info(SceneObject.Name);
                continue;
            }

            instance.Transform.Position += instance.Transform.Right * lane * track.laneOffset;
            if (!AttachToSegment(instance, segment))
                yield break;
        }
    }
}
