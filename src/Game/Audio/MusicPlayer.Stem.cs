using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Audio;

public partial class MusicPlayer
{
    /// <summary>One layer of the music: the source that plays it, its clip, and the speed ratio from which it is heard.</summary>
    public class Stem
    {
        public AudioSource? source;
        public AudioClip? clip;

        /// <summary>
        /// Where a clip still being made off the main thread comes from: null until it is done.
        /// The stem stays silent without a clip and takes it up at the next restart.
        /// </summary>
        public Func<AudioClip?>? madeClip;

        /// <summary>
        /// Makes the clip at once, waiting for its worker if need be: a headless session (a
        /// render, a simulation), which no clock paces, takes the theme this way so that it
        /// always plays the same, where the window goes on without it.
        /// </summary>
        public Func<AudioClip?>? clipNow;

        /// <summary>0 or less: always heard.</summary>
        public float startingSpeedRatio;
    }
}
