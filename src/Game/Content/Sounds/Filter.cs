namespace KelvoChase.Game.Content.Sounds;

/// <summary>A state-variable filter (trapezoidal form) that stays stable while its cutoff sweeps.</summary>
internal struct Filter
{
    private double m_Ic1;
    private double m_Ic2;

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void Process(double input, double cutoffHz, double q, int sampleRate)
    {
        double fc = Math.Clamp(cutoffHz, 10.0, sampleRate * 0.45);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        double k = 1.0 / Math.Max(0.1, q);
        double a1 = 1.0 / (1.0 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = input - m_Ic2;
        double v1 = a1 * m_Ic1 + a2 * v3;
        double v2 = m_Ic2 + a2 * m_Ic1 + a3 * v3;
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
