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

    private readonly float m_Knee;
    private readonly float m_Ceiling;
    private readonly float m_Attack;
    private readonly float m_Release;
    private readonly float m_SafetyRelease;
    private float m_Gain = 1f;
    private float m_SafetyGain = 1f;

    public MasterLimiter(float knee, float ceiling, int sampleRate)
    {
        m_Knee = knee;
        m_Ceiling = ceiling;
        m_Attack = 1f - MathF.Exp(-1f / (AttackSeconds * sampleRate));
        m_Release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        m_SafetyRelease = 1f - MathF.Exp(-1f / (SafetyReleaseSeconds * sampleRate));
    }

    /// <summary>The gain the limiter applies now (1 when idle); for tests.</summary>
    public float Gain => m_Gain * m_SafetyGain;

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

            float wanted = peak > m_Knee ? m_Knee / peak : 1f;
            m_Gain += (wanted - m_Gain) * (wanted < m_Gain ? m_Attack : m_Release);

            float shaped = peak * m_Gain;
            m_SafetyGain += (1f - m_SafetyGain) * m_SafetyRelease;
            if (shaped * m_SafetyGain > m_Ceiling)
                m_SafetyGain = m_Ceiling / shaped;

            float gain = m_Gain * m_SafetyGain;
            if (gain >= 0.99999f && peak <= m_Knee)
                continue;
            // The clamp only mends the last bit of float rounding: the gain already brought the peak to the ceiling.
            interleavedStereo[i] = Math.Clamp(left * gain, -m_Ceiling, m_Ceiling);
            interleavedStereo[i + 1] = Math.Clamp(right * gain, -m_Ceiling, m_Ceiling);
        }
    }

    public void Reset()
    {
        m_Gain = 1f;
        m_SafetyGain = 1f;
    }
}
