using System.Collections;
using System.Globalization;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Obstacles;

/// <summary>
/// Base of every obstacle kind. <see cref="Spawn"/> runs on the loaded template and places
/// instances of its own asset (found under the template's name) on a segment; everything after
/// that happens on the instances.
/// </summary>
public abstract partial class Obstacle : Component
{
    public virtual void Setup()
    {
    }

    public abstract IEnumerator Spawn(TrackSegment segment, float t);

    /// <summary>The reaction to a hit: the impact clip and sound.</summary>
    public virtual void Impacted()
    {
        PlayImpactReaction();
    }

    /// <summary>
    /// Instantiates this obstacle's asset at the path point and waits; the result lands in
    /// <paramref name="placed"/>[0], or a warning is logged and it stays null.
    /// </summary>
    protected IEnumerator PlaceInstance(Vector3 position, Quaternion rotation, SceneObject?[] placed)
    {
        AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(SceneObject.Name, position, rotation);
        yield return op;
        if (op.Result is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load obstacle {0}.", SceneObject.Name));
            placed[0] = null;
            yield break;
        }

        placed[0] = op.Result;
    }

    /// <summary>Puts a placed instance under the segment's object root so it travels and vanishes with the segment.</summary>
    protected static bool AttachToSegment(SceneObject instance, TrackSegment segment)
    {
        if (segment.SceneObject.IsBeingDestroyed || segment.objectRoot is null)
        {
            AssetLoader.ReleaseInstance(instance);
            return false;
        }

        instance.Transform.SetParent(segment.objectRoot, worldPositionStays: true);
        return true;
    }
}
