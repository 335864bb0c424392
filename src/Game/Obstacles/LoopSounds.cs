using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Obstacles;

/// <summary>The moving obstacles' loop: one of their clips, picked at random from the run's generator.</summary>
internal static class LoopSounds
{
    public static void PlayOne(AudioSource? source, AudioClip[] clips)
    {
        if (source is null || clips.Length == 0)
            return;
        source.Loop = true;
        source.Clip = clips[GameRandom.Range(0, clips.Length)];
        source.Play();
    }
}
