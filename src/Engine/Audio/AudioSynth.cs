namespace KelvoChase.Engine.Audio;

/// <summary>
/// Builds clips from code. Every sound of the game is synthesized, so these are the only
/// source of clips; the noise generator is local so sound design never touches the game's random sequence.
/// </summary>
public static class AudioSynth
{
    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t).</summary>
    public static AudioClip Generate(string name, float seconds, Func<double, float> wave, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(wave);
        int frames = FrameCount(seconds, sampleRate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
            data[i] = wave(i / (double)sampleRate);
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>A stereo clip; <paramref name="wave"/>(t, channel) gives the left (0) and right (1) samples.</summary>
    public static AudioClip GenerateStereo(string name, float seconds, Func<double, int, float> wave, int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(wave);
        int frames = FrameCount(seconds, sampleRate);
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)sampleRate;
            data[2 * i] = wave(t, 0);
            data[2 * i + 1] = wave(t, 1);
        }

        return new AudioClip(name, data, 2, sampleRate);
    }

    public static AudioClip Sine(string name, float frequency, float seconds, float amplitude = 0.5f, int sampleRate = AudioClip.DefaultSampleRate) =>
        Generate(name, seconds, t => amplitude * (float)Math.Sin(2.0 * Math.PI * frequency * t), sampleRate);

    /// <summary>A constant level: handy to measure gains, and as a DC test signal.</summary>
    public static AudioClip Constant(string name, float value, float seconds, int sampleRate = AudioClip.DefaultSampleRate) =>
        Generate(name, seconds, _ => value, sampleRate);

    public static AudioClip Silence(string name, float seconds, int sampleRate = AudioClip.DefaultSampleRate) =>
        new(name, new float[FrameCount(seconds, sampleRate)], 1, sampleRate);

    /// <summary>White noise from its own generator: the same seed gives the same clip.</summary>
    public static AudioClip Noise(string name, float seconds, float amplitude = 0.5f, uint seed = 1, int sampleRate = AudioClip.DefaultSampleRate)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        int frames = FrameCount(seconds, sampleRate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            data[i] = amplitude * ((state >> 8) / 8388607.5f - 1f);
        }

        return new AudioClip(name, data, 1, sampleRate);
    }

    private static int FrameCount(float seconds, int sampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        return seconds <= 0f ? 0 : (int)Math.Round(seconds * (double)sampleRate);
    }
}
