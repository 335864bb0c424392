namespace KelvoChase.Engine.Audio;

/// <summary>Main-thread bookkeeping of one voice slot.</summary>
internal struct MixerVoice
{
    public bool InUse;
    public AudioSource? Owner;
    public AudioClip? Clip;
    public bool OneShot;
    public float VolumeScale;

    /// <summary>A one-shot's own rate on top of its source's pitch, and its own place left to right on top of the source's pan.</summary>
    public float PitchScale;
    public float Pan;

    /// <summary>Position in the clip in seconds, advanced by the frame loop.</summary>
    public double Time;

    /// <summary>A non-looping voice that reached its end: silent to the game, kept a moment so the mixer can finish it.</summary>
    public bool Ended;
    public float Linger;
    public int StartFrame;
    public int Generation;
    public double StartSample;

    /// <summary>The level last published (the louder channel), for the voice limits and for tools.</summary>
    public float Level;

    /// <summary>Kept among the audible loops of a group with a limit at the last publish.</summary>
    public bool Audible;
}
