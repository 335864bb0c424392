namespace KelvoChase.Engine.Audio;

/// <summary>What the audio thread needs of one voice: plain values and an immutable clip.</summary>
internal struct VoiceParams
{
    public bool Active;
    public AudioClip? Clip;
    public int Generation;
    public double StartSample;

    /// <summary>Source frames advanced per output frame (pitch × clip rate ÷ output rate).</summary>
    public double Step;

    /// <summary>Gain of each output channel: volume, group chain, distance and pan in one.</summary>
    public float GainLeft;
    public float GainRight;

    /// <summary>Output frames over which the renderer moves to new gains, and fades the voice in and out.</summary>
    public int RampFrames;
    public bool Loop;
    public bool Paused;

    /// <summary>The index of the group the voice plays through.</summary>
    public int Group;
}
