using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Obstacles;

/// <summary>
/// The moving obstacles' loop: one of their clips, picked at random from the run's generator (a
/// draw the road has always made, so a seed keeps giving the same road), heard as a sound of the
/// world (see <see cref="WorldLoop"/>).
/// </summary>
internal static class LoopSounds
{
    public static WorldLoop? PlayOne(AudioSource? source, AudioClip[] clips)
    {
        if (source is null || clips.Length == 0)
            return null;
        return WorldLoop.Attach(source, clips[GameRandom.Range(0, clips.Length)]);
    }
}
