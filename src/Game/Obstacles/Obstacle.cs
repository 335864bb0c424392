using System.Collections;
using KelvoChase.Engine.Assets;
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
    /// <summary>
    /// The kind's name as the record of a lost run keeps it (its type's name). Taken when the
    /// template is made and copied with it: asking the runtime for a type's name at the run's
    /// last hit would make it again in that frame.
    /// </summary>
    public readonly string kindName;

    protected Obstacle() => kindName = GetType().Name;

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
