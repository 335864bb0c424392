using System.Collections;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Obstacles;

/// <summary>Base of every obstacle kind. <see cref="Spawn"/> runs on the loaded template and places instances.</summary>
public abstract class Obstacle : Component
{
    public virtual void Setup()
    {
    }

    public abstract IEnumerator Spawn(TrackSegment segment, float t);

    public virtual void Impacted()
    {
    }
}
