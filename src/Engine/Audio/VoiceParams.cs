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
    public float Gain;
    public bool Loop;
    public bool Paused;
}
