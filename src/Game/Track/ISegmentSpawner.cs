using System.Collections;

namespace KelvoChase.Game.Track;

/// <summary>
/// A loaded template that places its own instances on a segment: every obstacle kind. The track
/// spawns what a segment lists without knowing the kinds, which sit above it and know the track.
/// </summary>
public interface ISegmentSpawner
{
    IEnumerator Spawn(TrackSegment segment, float t);
}
