namespace KelvoChase.Engine.Audio;

/// <summary>
/// The master bus's limiter, on the audio thread, with no delay. Two stages, linked across both
/// channels so the image does not shift: a fast compressor brings peaks above the knee back
/// toward it (attack 1 ms, release 120 ms), and a safety stage that can only lower the gain
/// catches what the first was too slow for, so no output sample ever exceeds the ceiling.
/// Quiet material (below the knee) passes untouched, bit for bit.
/// </summary>
internal sealed class MasterLimiter
{
    private const float AttackSeconds = 0.001f;
    private const float ReleaseSeconds = 0.12f;
    private const float SafetyReleaseSeconds = 0.05f;

    private readonly float _knee;
    private readonly float _ceiling;
    private readonly float _attack;
    private readonly float _release;
    private readonly float _safetyRelease;
    private float _gain = 1f;
    private float _safetyGain = 1f;

    public MasterLimiter(float knee, float ceiling, int sampleRate)
    {
        _knee = knee;
        _ceiling = ceiling;
        _attack = 1f - MathF.Exp(-1f / (AttackSeconds * sampleRate));
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        _safetyRelease = 1f - MathF.Exp(-1f / (SafetyReleaseSeconds * sampleRate));
    }

    /// <summary>The gain the limiter applies now (1 when idle); for tests.</summary>
    public float Gain => _gain * _safetyGain;

    public void Process(Span<float> interleavedStereo)
    {
        for (int i = 0; i + 1 < interleavedStereo.Length; i += 2)
        {
            float left = interleavedStereo[i];
            float right = interleavedStereo[i + 1];
            float peak = Math.Max(Math.Abs(left), Math.Abs(right));
            if (float.IsNaN(peak) || float.IsInfinity(peak))
            {
                // A broken voice must not poison the bus: drop the frame, keep the state.
                interleavedStereo[i] = 0f;
                interleavedStereo[i + 1] = 0f;
                continue;
            }

            float wanted = peak > _knee ? _knee / peak : 1f;
            _gain += (wanted - _gain) * (wanted < _gain ? _attack : _release);

            float shaped = peak * _gain;
            _safetyGain += (1f - _safetyGain) * _safetyRelease;
            if (shaped * _safetyGain > _ceiling)
                _safetyGain = _ceiling / shaped;

            float gain = _gain * _safetyGain;
            if (gain >= 0.99999f && peak <= _knee)
                continue;
            // The clamp only mends the last bit of float rounding: the gain already brought the peak to the ceiling.
            interleavedStereo[i] = Math.Clamp(left * gain, -_ceiling, _ceiling);
            interleavedStereo[i + 1] = Math.Clamp(right * gain, -_ceiling, _ceiling);
        }
    }

    public void Reset()
    {
        _gain = 1f;
        _safetyGain = 1f;
    }
}
