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
public abstract partial class Obstacle : Component, ISegmentSpawner
{
    public virtual void Setup()
    {
    }

    /// <summary>A routine (for a frame task) that places this kind's instances at slot <paramref name="t"/> of <paramref name="segment"/>.</summary>
    public IEnumerator Spawn(TrackSegment segment, float t) => Placing.Take(this, segment, t);

    /// <summary>The reaction to a hit: the impact clip and sound.</summary>
    public virtual void Impacted()
    {
        PlayImpactReaction();
    }

    /// <summary>
    /// Instantiates this obstacle's asset at the slot's path point and waits; the result lands in
    /// <paramref name="placed"/>[0], or a warning is logged and it stays null. The point is taken
    /// again once the load is done: the world may have been shifted back to the origin meanwhile.
    /// </summary>
    protected IEnumerator PlaceInstance(TrackSegment segment, float t, SceneObject?[] placed)
    {
        segment.GetPointAt(t, out Vector3 position, out Quaternion rotation);
        AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(SceneObject.Name, position, rotation);
        yield return op;
        if (op.Result is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load obstacle {0}.", SceneObject.Name));
            placed[0] = null;
            yield break;
        }

        if (!segment.SceneObject.IsBeingDestroyed)
        {
            segment.GetPointAt(t, out position, out rotation);
            op.Result.Transform.SetPositionAndRotation(position, rotation);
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
