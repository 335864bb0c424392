using KelvoChase.Engine.Audio;

namespace KelvoChase.Desktop.Audio;

/// <summary>The engine's mixer as what the sound card plays; the mixer's own render is safe on the audio thread.</summary>
public sealed class MixerSampleSource(AudioMixer mixer) : IAudioSampleSource
{
    public void Read(Span<float> interleavedStereo) => mixer.Render(interleavedStereo);
}
