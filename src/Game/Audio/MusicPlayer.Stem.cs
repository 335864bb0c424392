using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Audio;

public partial class MusicPlayer
{
    /// <summary>One layer of the music: the source that plays it, its clip, and the speed ratio from which it is heard.</summary>
    public class Stem
    {
        public AudioSource? source;
        public AudioClip? clip;

        /// <summary>0 or less: always heard.</summary>
        public float startingSpeedRatio;
    }
}
