namespace KelvoChase.Engine.Audio;

/// <summary>The audio thread's own playback state of one voice.</summary>
internal struct RenderVoice
{
    public int Generation;
    public double Position;
    public bool Finished;
}
