namespace KelvoChase.Bench;

/// <summary>
/// The true peak of a signal: the largest magnitude of its samples and of three points between
/// each pair, found by 4× oversampling with a windowed-sinc interpolator (32 taps a phase,
/// Blackman window, each phase's taps summing to one). It catches the overs a converter makes between samples that all sit under
/// the ceiling.
/// </summary>
public static class TruePeakMeter
{
    private const int Factor = 4;
    private const int TapsPerPhase = 32;

    private static readonly double[][] s_phases = BuildPhases();

    /// <summary>The true peak of one channel of <paramref name="interleaved"/> (<paramref name="channels"/> wide), as a linear magnitude.</summary>
    public static double Of(float[] interleaved, int channels, int channel)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        int frames = interleaved.Length / channels;
        double peak = 0;
        int half = TapsPerPhase / 2;
        for (int n = 0; n < frames; n++)
        {
            peak = Math.Max(peak, Math.Abs(interleaved[n * channels + channel]));
            for (int p = 1; p < Factor; p++)
            {
                double[] taps = s_phases[p];
                double sum = 0;
                for (int k = 0; k < TapsPerPhase; k++)
                {
                    int i = n - half + 1 + k;
                    if ((uint)i < (uint)frames)
                        sum += taps[k] * interleaved[i * channels + channel];
                }

                peak = Math.Max(peak, Math.Abs(sum));
            }
        }

        return peak;
    }

    /// <summary>Phase p interpolates at p/4 of the way from sample n to n+1, from samples n−15 … n+16.</summary>
    private static double[][] BuildPhases()
    {
        var phases = new double[Factor][];
        int half = TapsPerPhase / 2;
        for (int p = 0; p < Factor; p++)
        {
            phases[p] = new double[TapsPerPhase];
            double frac = p / (double)Factor;
            for (int k = 0; k < TapsPerPhase; k++)
            {
                double x = k - (half - 1) - frac;
                double sinc = Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = (x + half) / TapsPerPhase;
                double window = 0.42 - 0.5 * Math.Cos(2 * Math.PI * w) + 0.08 * Math.Cos(4 * Math.PI * w);
                phases[p][k] = sinc * window;
            }

            // Each phase passes a steady level unchanged.
            double total = phases[p].Sum();
            for (int k = 0; k < TapsPerPhase; k++)
                phases[p][k] /= total;
        }

        return phases;
    }
}
