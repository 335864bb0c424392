namespace KelvoChase.Desktop.Audio;

/// <summary>
/// Something that fills the sound card's buffer: the engine's mixer once it is connected.
/// <see cref="Read"/> runs on the audio thread under raylib's lock, so it must not allocate,
/// block or call raylib; it fills interleaved stereo floats in -1..1.
/// </summary>
public interface IAudioSampleSource
{
    void Read(Span<float> interleavedStereo);
}
