/*
 * Splits a signal, one sample per call, into low, band and high outputs drawn from two shared
 * integrator states. Each pass method runs Process and returns one output, so calling two for the
 * same sample advances the state twice. Each signal needs its own mutable instance, because a
 * copied struct carries on separately.
 */
namespace KelvoChase.Game.Content.Sounds;

/// <summary>A state-variable filter (trapezoidal form) that stays stable while its cutoff sweeps.</summary>
internal struct Filter
{
    private double m_Ic1;
    private double m_Ic2;
    private double m_Cutoff;
    private double m_Q;
    private double m_A1;
    private double m_A2;
    private double m_A3;
    private double m_K;

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void Process(double input, double cutoffHz, double q, int sampleRate)
    {
        // At 22050 Hz the ceiling is 9922.5 Hz, short of the 11025 Hz where the tangent blows up.
        double fc = Math.Clamp(cutoffHz, 10.0, sampleRate * 0.45);

        // The tangent is the costly part; a cutoff that moved by less than a fifth of a percent is not worth it.
        if (q != m_Q || Math.Abs(fc - m_Cutoff) > m_Cutoff * 0.002)
        {
            // Stored only on a recompute, so slow drift adds up until it counts; starting at 0, it
            // forces one on the first call.
            m_Cutoff = fc;
            m_Q = q;
            double g = Math.Tan(Math.PI * fc / sampleRate);
            m_K = 1.0 / Math.Max(0.1, q);
            m_A1 = 1.0 / (1.0 + g * (g + m_K));
            m_A2 = g * m_A1;
            m_A3 = g * m_A2;
        }

        double k = m_K;
        double a1 = m_A1;
        double a2 = m_A2;
        double a3 = m_A3;
        double v3 = input - m_Ic2;
        double v1 = a1 * m_Ic1 + a2 * v3;
        double v2 = m_Ic2 + a2 * m_Ic1 + a3 * v3;
        // Both states move only after v1 and v2 are worked out from the old ones.
        m_Ic1 = 2.0 * v1 - m_Ic1;
        m_Ic2 = 2.0 * v2 - m_Ic2;
        Low = v2;
        Band = v1;
        High = input - k * v1 - v2;
    }

    public double LowPass(double input, double cutoffHz, int sampleRate, double q = 0.707)
    {
        Process(input, cutoffHz, q, sampleRate);
        return Low;
    }

    public double BandPass(double input, double cutoffHz, int sampleRate, double q = 1.0)
    {
        Process(input, cutoffHz, q, sampleRate);
        return Band;
    }

    public double HighPass(double input, double cutoffHz, int sampleRate, double q = 0.707)
    {
        Process(input, cutoffHz, q, sampleRate);
        return High;
    }
}
