using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Tests.Autopilot;
using KelvoChase.Game.Track;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Track;

/// <summary>The game's own road, ridden far enough that its segments, obstacles and clouds come back from their pools many times.</summary>
public sealed class PooledRoadTests
{
    [Fact]
    public void Every_piece_the_road_hands_out_again_is_what_a_new_copy_of_it_is()
    {
        using var run = new AutopilotRun(course: null);
        run.StartRunAndMove(seed: 20261226);
        for (int stretch = 0; stretch < 3; stretch++)
            run.RideFor(500f);

        ThemeData theme = run.Track.currentTheme!;
        var keys = new List<string>();
        foreach (ThemeZone zone in theme.zones)
        {
            foreach (AssetReference reference in zone.templateList)
            {
                if (!keys.Contains(reference.Key))
                    keys.Add(reference.Key);
                foreach (AssetReference obstacle in AssetLoader.PoolOf(reference.Key)!.Template.GetComponent<TrackSegment>()!.possibleObstacles)
                {
                    if (!keys.Contains(obstacle.Key))
                        keys.Add(obstacle.Key);
                }
            }
        }

        var pools = new List<InstancePool>();
        foreach (string key in keys)
            pools.Add(AssetLoader.PoolOf(key)!);
        foreach (SceneObject? cloud in theme.cloudTemplates)
            pools.Add(TrackPools.CloudPool(cloud!));
        // The pick-ups: premium tokens and power-ups, laid on the road and taken by the rider.
        var pickups = new List<InstancePool> { AssetLoader.PoolOf(theme.premiumCollectible!.Name)! };
        foreach (Consumable consumable in run.Track.consumableDatabase!.consumbales)
            pickups.Add(AssetLoader.PoolOf(consumable.SceneObject.Name)!);
        pools.AddRange(pickups);

        // The run ends: every piece on the road goes back to its pool, none is lost on the way.
        run.Track.End();
        run.Host.Step();
        foreach (InstancePool pool in pools)
            Assert.True(pool.FreeCount == pool.CopiesMade, $"{pool.Template.Name}: {pool.FreeCount} of {pool.CopiesMade} copies came back");

        int compared = 0;
        int made = 0;
        var kinds = new HashSet<Type>();
        var at = new Vector3(0f, -50f, 400f);
        foreach (InstancePool pool in pools)
        {
            made += pool.CopiesMade;
            while (pool.FreeCount > 0)
            {
                SceneObject reused = pool.Take(at, Quaternion.Identity);
                SceneObject fresh = SceneObject.Instantiate(pool.Template, at, Quaternion.Identity);
                Assert.Equal(CopyState.Describe(fresh), CopyState.Describe(reused));
                if (reused.GetComponent<Obstacle>() is { } obstacle)
                    kinds.Add(obstacle.GetType());
                compared++;
            }
        }

        // More segments were laid than copies made of every kind together: what was compared had been out on the road.
        Assert.True(run.Track.segmentsPlaced + run.Track.segmentsRecycled > made, $"{run.Track.segmentsPlaced} segments placed, {made} copies made");
        Assert.True(compared > 0);
        Assert.True(pickups.Sum(static p => p.CopiesMade) > 0, "no pick-up was laid");
        Assert.Equal(new[] { typeof(AllLaneObstacle), typeof(Missile), typeof(PatrollingObstacle), typeof(SimpleBarricade) }, kinds.OrderBy(static k => k.Name));
    }

    [Fact]
    public void A_road_laid_from_pools_is_the_road_of_new_copies()
    {
        // The same seed ridden twice in one engine: the second run's road comes wholly from
        // copies the first put back, and must be the same road, obstacle for obstacle.
        using var run = new AutopilotRun(course: null);
        List<string> first = RideAndList(run);
        run.Track.End();
        run.Scene.Manager.SwitchState("Loadout");
        run.Host.Step();
        List<string> second = RideAndList(run);

        Assert.Equal(first, second);
    }

    private static List<string> RideAndList(AutopilotRun run)
    {
        run.Track.isRerun = false;
        run.StartRunAndMove(seed: 77);
        run.RideFor(600f);
        var road = new List<string>();
        foreach (TrackSegment segment in run.Track.segments)
        {
            road.Add(segment.SceneObject.Name);
            Transform objects = segment.objectRoot!;
            for (int i = 0; i < objects.ChildCount; i++)
            {
                Transform child = objects.GetChild(i);
                road.Add(FormattableString.Invariant($"  {child.SceneObject.Name} {child.LocalPosition.X:R} {child.LocalPosition.Z:R}"));
            }
        }

        road.Add(FormattableString.Invariant($"score {run.Track.score} distance {run.Track.worldDistance:R} hits {run.Hits}"));
        return road;
    }
}
