using System.Collections;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Game.Powerups;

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

    // Measured over whole sessions: a run of one kind of segment (a long straight) had ten of it
    // out at once, and two barricades a slot on most of them brought 27 barricades.
    public const int k_SegmentCopies = 12;
    public const int k_ObstacleCopies = 32;

    // A frame's share of the warm-up: a copy is one unit, building a template four. The loadout
    // is done warming well within its first second, before its frames settle.
    public const int k_UnitsPerFrame = 12;
    private const int k_TemplateUnits = 4;

    public const int k_PickupCopies = 3;
    public const int k_RecycledTasks = 48;

    /// <summary>
    /// A routine for a frame task: warms every pool <paramref name="theme"/>'s road draws from,
    /// the pick-ups of <paramref name="powerups"/> (the power-ups the road lays) among them.
    /// </summary>
    public static IEnumerator Warm(ThemeData theme, ConsumableDatabase powerups)
    {
        var pools = new List<(InstancePool pool, int count)>();
        var obstacleKeys = new List<string>();
        int units = 0;
        // Handles for the routines a run starts all the time (a hit's blink, the van's echoes).
        FrameTask.Reserve(k_RecycledTasks);
        Consumable.ReserveRoutines(k_PickupCopies);
        foreach (ThemeZone zone in theme.zones)
        {
            foreach (AssetReference reference in zone.templateList)
            {
                units += AssetLoader.IsBuilt(reference.Key) ? 0 : k_TemplateUnits;
                if (AssetLoader.PoolOf(reference.Key) is not { } pool)
                    continue;
                pools.Add((pool, k_SegmentCopies));
                foreach (AssetReference obstacle in pool.Template.GetComponent<TrackSegment>()?.possibleObstacles ?? Array.Empty<AssetReference>())
                {
                    if (!obstacleKeys.Contains(obstacle.Key))
                        obstacleKeys.Add(obstacle.Key);
                }

                if (units >= k_UnitsPerFrame)
                {
                    units = 0;
                    yield return null;
                }
            }
        }

        foreach (string key in obstacleKeys)
        {
            units += AssetLoader.IsBuilt(key) ? 0 : k_TemplateUnits;
            if (AssetLoader.PoolOf(key) is { } pool)
                pools.Add((pool, k_ObstacleCopies));
        }

        // The coins' template goes through the asset loader too (as the premium token's does),
        // so that what draws it knows it before the run's first coin.
        if (theme.collectibleTemplate is { } coin)
            AssetLoader.Preload(coin.Name);

        // A run has a few pick-ups on the road at once, and the rider holds one or two.
        var pickups = new List<string>();
        if (theme.premiumCollectible is { } premium)
            pickups.Add(premium.Name);
        foreach (Consumable consumable in powerups.consumbales)
            pickups.Add(consumable.SceneObject.Name);
        foreach (string key in pickups)
        {
            if (AssetLoader.PoolOf(key) is { } pool)
                pools.Add((pool, k_PickupCopies));
        }

        // Any template may be drawn for every cloud in the sky, and one more comes as one leaves.
        foreach (SceneObject? cloud in theme.cloudTemplates)
        {
            if (cloud is not null)
                pools.Add((CloudPool(cloud), theme.cloudNumber + 2));
        }

        foreach ((InstancePool pool, int count) in pools)
        {
            while (!pool.Warm(count, 1))
            {
                if (++units < k_UnitsPerFrame)
                    continue;
                units = 0;
                yield return null;
            }
        }
    }
}
