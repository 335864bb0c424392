/*
 * Places one or two barricades across a segment. PlanSpawn settles the count and the first lane,
 * and PlacedOne then shifts each instance sideways into its lane and attaches it, its return value
 * deciding whether the next is placed.
 */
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

    protected override int PlanSpawn(TrackSegment segment, out int lane)
    {
        TrackManager track = segment.manager ?? TrackManager.instance!;
        if (track.isTutorial && track.firstObstacle && segment == track.currentSegment)
        {
            // Cleared so that later spawns take the random path; this one makes no random draws.
            track.firstObstacle = false;
            lane = 0;
            return 1;
        }

        // The upper end is exclusive, hence the + 1.
        int count = GameRandom.Range(k_MinObstacleCount, k_MaxObstacleCount + 1);
        lane = GameRandom.Range(k_LeftMostLaneIndex, k_RightMostLaneIndex + 1);
        return count;
    }

    /// <summary>Side by side from the first lane drawn (<paramref name="lane"/>), wrapping from the right lane to the left.</summary>
    protected override bool PlacedOne(SceneObject instance, TrackSegment segment, int index, int lane)
    {
        // From lane 1, index 1 gives 2, which wraps to -1; a third barricade would land on -1 too,
        // so this serves at most two.
        int placedLane = lane + index;
        placedLane = placedLane > k_RightMostLaneIndex ? k_LeftMostLaneIndex : placedLane;
        if (instance.IsBeingDestroyed)
        {
            Log.Info(SceneObject.Name);
            return true;
        }

        TrackManager track = segment.manager ?? TrackManager.instance!;
        instance.Transform.Position += instance.Transform.Right * placedLane * track.laneOffset;
        return AttachToSegment(instance, segment);
    }
}
