using System.Collections;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Track;

/// <summary>
/// Fills the pools of a theme's segments and of the obstacles they may carry, a few copies a
/// frame, before a run needs them: the road then only takes copies out and puts them back, and
/// a run's frames make none. The counts cover the most of one kind a run has out at once (ten
/// segments ahead and those still behind, two barricades a slot).
/// </summary>
public static class TrackPools
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal readonly Dictionary<SceneObject, InstancePool> Clouds = new(ReferenceEqualityComparer.Instance);
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    /// <summary>The pool of one cloud template: clouds come and go all run long.</summary>
    public static InstancePool CloudPool(SceneObject template)
    {
        if (!S.Clouds.TryGetValue(template, out InstancePool? pool))
        {
            pool = new InstancePool(template);
            S.Clouds.Add(template, pool);
        }

        return pool;
    }

    public const int k_SegmentCopies = 6;
    public const int k_ObstacleCopies = 24;
    public const int k_CopiesPerFrame = 4;

    /// <summary>A routine for a frame task: warms every pool <paramref name="theme"/>'s road draws from.</summary>
    public static IEnumerator Warm(ThemeData theme)
    {
        var obstacleKeys = new List<string>();
        int budget = k_CopiesPerFrame;
        foreach (ThemeZone zone in theme.zones)
        {
            foreach (AssetReference reference in zone.templateList)
            {
                // Building a template is a frame's work of its own.
                if (AssetLoader.PoolOf(reference.Key) is not { } pool)
                    continue;
                yield return null;
                if (pool.Template.GetComponent<TrackSegment>() is { } segment)
                {
                    foreach (AssetReference obstacle in segment.possibleObstacles)
                    {
                        if (!obstacleKeys.Contains(obstacle.Key))
                            obstacleKeys.Add(obstacle.Key);
                    }
                }

                while (!pool.Warm(k_SegmentCopies, 1))
                {
                    if (--budget > 0)
                        continue;
                    budget = k_CopiesPerFrame;
                    yield return null;
                }
            }
        }

        // Any template may be drawn for every cloud in the sky, and one more comes as one leaves.
        foreach (SceneObject? cloud in theme.cloudTemplates)
        {
            if (cloud is null)
                continue;
            InstancePool pool = CloudPool(cloud);
            while (!pool.Warm(theme.cloudNumber + 2, 1))
            {
                if (--budget > 0)
                    continue;
                budget = k_CopiesPerFrame;
                yield return null;
            }
        }

        foreach (string key in obstacleKeys)
        {
            if (AssetLoader.PoolOf(key) is not { } pool)
                continue;
            yield return null;
            while (!pool.Warm(k_ObstacleCopies, 1))
            {
                if (--budget > 0)
                    continue;
                budget = k_CopiesPerFrame;
                yield return null;
            }
        }
    }
}
