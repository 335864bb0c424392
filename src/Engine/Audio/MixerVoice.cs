namespace KelvoChase.Engine.Audio;

/// <summary>Main-thread bookkeeping of one voice slot.</summary>
internal struct MixerVoice
{
    public bool InUse;
    public AudioSource? Owner;
    public AudioClip? Clip;
    public bool OneShot;
    public float VolumeScale;

    /// <summary>Position in the clip in seconds, advanced by the frame loop.</summary>
    public double Time;

    /// <summary>A non-looping voice that reached its end: silent to the game, kept a moment so the mixer can finish it.</summary>
    public bool Ended;
    public float Linger;
    public int StartFrame;
    public int Generation;
    public double StartSample;
}

/// <summary>What the audio thread needs of one voice: plain values and an immutable clip.</summary>
internal struct VoiceParams
{
    public bool Active;
    public AudioClip? Clip;
    public int Generation;
    public double StartSample;

    /// <summary>Source frames advanced per output frame (pitch × clip rate ÷ output rate).</summary>
    public double Step;
    public float Gain;
    public bool Loop;
    public bool Paused;
}

/// <summary>The audio thread's own playback state of one voice.</summary>
internal struct RenderVoice
{
    public int Generation;
    public double Position;
    public bool Finished;
}
