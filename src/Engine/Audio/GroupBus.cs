namespace KelvoChase.Engine.Audio;

/// <summary>
/// The audio thread's processing of one mixer group: while the group is dipped or filtered its
/// voices are summed here, then passed through its gain and low-pass into the group above.
/// Both glide to their targets chunk by chunk; the filter comes in and goes out over one chunk
/// as a crossfade with the dry sum, so neither clicks.
/// </summary>
internal sealed class GroupBus
{
    private const float GlideSeconds = 0.03f;
    private const float OpenFraction = 0.95f;

    private enum FilterMode
    {
        Off,
        Engaging,
        On,
        Disengaging,
    }

    private readonly float _openHz;
    private float _gain = 1f;
    private float _cutoff;
    private FilterMode _mode;
    private double _left1;
    private double _left2;
    private double _right1;
    private double _right2;

    public GroupBus(int chunkFrames)
    {
        Buffer = new float[chunkFrames * 2];
        _openHz = Math.Min(AudioMixerGroup.MaxLowPassHz, AudioMixer.SampleRate * 0.45f);
        _cutoff = _openHz;
    }

    /// <summary>Where the group's voices are summed for one chunk (interleaved stereo).</summary>
    public float[] Buffer { get; }

    /// <summary>True while the group has anything to do: a dip, a filter, or either still gliding away.</summary>
    public bool IsActive(in GroupParams target) => _mode != FilterMode.Off || _gain != 1f || target.Attenuation != 1f || target.LowPassHz > 0f;

    public void Reset()
    {
        _gain = 1f;
        _cutoff = _openHz;
        _mode = FilterMode.Off;
        _left1 = _left2 = _right1 = _right2 = 0;
    }

    /// <summary>Processes the first <paramref name="frames"/> of <see cref="Buffer"/> and adds them to <paramref name="into"/>.</summary>
    public void MixInto(Span<float> into, int frames, in GroupParams target)
    {
        float glide = 1f - MathF.Exp(-frames / (GlideSeconds * AudioMixer.SampleRate));
        float startGain = _gain;
        float endGain = startGain + (target.Attenuation - startGain) * glide;
        if (Math.Abs(endGain - target.Attenuation) < 1e-4f)
            endGain = target.Attenuation;
        _gain = endGain;

        float wantHz = target.LowPassHz > 0f ? Math.Min(target.LowPassHz, _openHz) : _openHz;
        if (_mode == FilterMode.Off && target.LowPassHz > 0f)
        {
            _mode = FilterMode.Engaging;
            _cutoff = _openHz;
            _left1 = _left2 = _right1 = _right2 = 0;
        }
        else if (_mode == FilterMode.On && target.LowPassHz <= 0f && _cutoff >= _openHz * OpenFraction)
        {
            _mode = FilterMode.Disengaging;
        }

        _cutoff = MathF.Exp(MathF.Log(_cutoff) + (MathF.Log(wantHz) - MathF.Log(_cutoff)) * glide);

        // The trapezoidal state-variable low-pass (Q 0.707): stable at any cutoff, cheap to retune each chunk.
        double g = Math.Tan(Math.PI * _cutoff / AudioMixer.SampleRate);
        const double k = 1.41421356;
        double a1 = 1.0 / (1.0 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;

        float[] buffer = Buffer;
        for (int i = 0; i < frames; i++)
        {
            float gain = startGain + (endGain - startGain) * ((i + 1) / (float)frames);
            float left = buffer[2 * i];
            float right = buffer[2 * i + 1];
            if (_mode != FilterMode.Off)
            {
                float wet = _mode switch
                {
                    FilterMode.Engaging => (i + 1) / (float)frames,
                    FilterMode.Disengaging => 1f - (i + 1) / (float)frames,
                    _ => 1f,
                };
                float lowLeft = LowPass(left, ref _left1, ref _left2, a1, a2, a3);
                float lowRight = LowPass(right, ref _right1, ref _right2, a1, a2, a3);
                left += (lowLeft - left) * wet;
                right += (lowRight - right) * wet;
            }

            into[2 * i] += left * gain;
            into[2 * i + 1] += right * gain;
        }

        if (_mode == FilterMode.Engaging)
            _mode = FilterMode.On;
        else if (_mode == FilterMode.Disengaging)
            _mode = FilterMode.Off;
    }

    private static float LowPass(float input, ref double ic1, ref double ic2, double a1, double a2, double a3)
    {
        double v3 = input - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2.0 * v1 - ic1;
        ic2 = 2.0 * v2 - ic2;
        return (float)v2;
    }
}
