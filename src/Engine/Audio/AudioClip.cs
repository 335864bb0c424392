namespace KelvoChase.Engine.Audio;

/// <summary>
/// A sound: interleaved float PCM of one or two channels. The samples are handed to the mixer's
/// audio thread as they are, so a clip never changes after it is made.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] _data;
    private readonly double _barSeconds;

    /// <summary>Wraps <paramref name="interleavedSamples"/> (taken over, not copied: do not change it afterwards).</summary>
    public AudioClip(string name, float[] interleavedSamples, int channels = 1, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(interleavedSamples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (interleavedSamples.Length % channels != 0)
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleavedSamples));
        Name = name;
        _data = interleavedSamples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>
    /// For music: the length of one bar in seconds, so a player can change the music on a bar
    /// line; 0 for a sound without a beat.
    /// </summary>
    public double BarSeconds
    {
        get => _barSeconds;
        init => _barSeconds = double.IsFinite(value) && value > 0 ? value : 0;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthExact;

    internal double LengthExact => Samples / (double)SampleRate;

    /// <summary>The interleaved samples, read-only.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

    public override string ToString() => Name;
}
