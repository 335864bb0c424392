namespace KelvoChase.Game.Content.Sounds;

/// <summary>The players of the band: pitched notes and the three drums, mixed into a buffer.</summary>
internal static class Instruments
{
    /// <summary>A note held for <paramref name="hold"/> seconds, then released.</summary>
    public static void Note(SynthBuffer b, double start, double hold, double hz, double amp, in Voice v)
    {
        int rate = b.SampleRate;
        int first = (int)Math.Round(start * rate);
        int count = (int)((hold + v.Release) * rate);
        double phaseA = 0, phaseB = 0.37;
        var filter = new Filter();
        double releaseFrom = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)rate;
            double env;
            if (t < hold)
            {
                env = t < v.Attack ? t / v.Attack : v.Sustain + (1.0 - v.Sustain) * Math.Exp(-(t - v.Attack) / Math.Max(1e-4, v.Decay));
                releaseFrom = env;
            }
            else
            {
                double r = (t - hold) / Math.Max(1e-4, v.Release);
                env = releaseFrom * (1.0 - r) * (1.0 - r);
            }

            double vib = v.VibratoDepth > 0 && t > 0.08 ? 1.0 + v.VibratoDepth * Math.Sin(2.0 * Math.PI * v.VibratoHz * t) : 1.0;
            double f = hz * vib;
            double dtA = f / rate;
            double s = Wave.Sample(v.Shape, phaseA, dtA);
            phaseA += dtA;
            phaseA -= Math.Floor(phaseA);
            if (v.Detune != 0)
            {
                double dtB = f * (1.0 + v.Detune) / rate;
                s = 0.5 * (s + Wave.Sample(v.Shape, phaseB, dtB));
                phaseB += dtB;
                phaseB -= Math.Floor(phaseB);
            }

            if (v.Cutoff > 0)
            {
                double cutoff = v.Cutoff + v.CutoffEnvelope * Math.Exp(-t / Math.Max(1e-4, v.Decay));
                s = filter.LowPass(s, cutoff, rate, v.Resonance);
            }

            b.Add(first + i, s * env * amp);
        }
    }

    /// <summary>A bell or chime: sine partials at inharmonic ratios, the higher ones dying sooner.</summary>
    public static void Bell(SynthBuffer b, double start, double hz, double amp, double length, ReadOnlySpan<double> ratios)
    {
        int rate = b.SampleRate;
        int first = (int)Math.Round(start * rate);
        int count = (int)(length * rate);
        for (int p = 0; p < ratios.Length; p++)
        {
            double f = hz * ratios[p];
            if (f >= rate * 0.45)
                continue;
            double partAmp = amp / (1.0 + p * 0.9);
            double tau = length / (2.0 + p * 1.5);

            // A rotating phasor and a running decay: the same sine and exponential without a call per sample.
            double w = 2.0 * Math.PI * f / rate;
            double cosW = Math.Cos(w), sinW = Math.Sin(w);
            double re = 1.0, im = 0.0;
            double decay = Math.Exp(-1.0 / (tau * rate));
            double env = 1.0;
            int attack = (int)(0.002 * rate);
            for (int i = 0; i < count; i++)
            {
                double shaped = env * (i < attack ? i / (double)attack : 1.0) * Tail(i, count);
                b.Add(first + i, partAmp * shaped * im);
                double nextRe = re * cosW - im * sinW;
                im = re * sinW + im * cosW;
                re = nextRe;
                env *= decay;
            }
        }
    }

    /// <summary>A kick: a sine that drops from 155 to 45 Hz with a click on top.</summary>
    public static void Kick(SynthBuffer b, double start, double amp, double decay = 0.32) =>
        Paste(b, start, amp, Template(DrumKind.Kick, decay, b.SampleRate));

    public static void Snare(SynthBuffer b, double start, double amp, double decay = 0.13) =>
        Paste(b, start, amp, Template(DrumKind.Snare, decay, b.SampleRate));

    public static void Hat(SynthBuffer b, double start, double amp, double decay = 0.035) =>
        Paste(b, start, amp, Template(DrumKind.Hat, decay, b.SampleRate));

    /// <summary>Adds <paramref name="hit"/> at <paramref name="start"/> seconds, scaled by <paramref name="amp"/>, at the buffer's pan.</summary>
    private static void Paste(SynthBuffer b, double start, double amp, float[] hit)
    {
        int first = (int)Math.Round(start * b.SampleRate);
        for (int i = 0; i < hit.Length; i++)
            b.Add(first + i, amp * hit[i]);
    }

    /// <summary>
    /// Each drum at a given decay and rate is played once, at full level, and every hit of it is
    /// a copy: a long arrangement has hundreds of them, as a drum machine plays one sample.
    /// </summary>
    private static float[] Template(DrumKind kind, double decay, int rate) =>
        s_Drums.GetOrAdd((kind, decay, rate), static key => key.Kind switch
        {
            DrumKind.Kick => PlayKick(key.Decay, key.Rate),
            DrumKind.Snare => PlaySnare(key.Decay, key.Rate),
            _ => PlayHat(key.Decay, key.Rate),
        });

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(DrumKind Kind, double Decay, int Rate), float[]> s_Drums = new();

    private enum DrumKind
    {
        Kick,
        Snare,
        Hat,
    }

    private static float[] PlayKick(double decay, int rate)
    {
        int count = (int)(decay * 5 * rate);
        var hit = new float[count];
        double phase = 0;
        var noise = new NoiseSource(0xC0FFEEu);
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)rate;
            double f = 45.0 + 110.0 * Math.Exp(-t / 0.035);
            phase += f / rate;
            double env = Math.Min(1.0, t / 0.001) * Math.Exp(-t / decay);
            double click = t < 0.004 ? noise.Next() * Math.Min(1.0, t / 0.0003) * (1.0 - t / 0.004) * 0.25 : 0.0;
            hit[i] = (float)(env * Math.Sin(2.0 * Math.PI * phase) * Tail(i, count) + click);
        }

        return hit;
    }

    private static float[] PlaySnare(double decay, int rate)
    {
        int count = (int)(decay * 4 * rate);
        var hit = new float[count];
        var noise = new NoiseSource(0x5EEDu);
        var filter = new Filter();
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)rate;
            double env = Math.Min(1.0, t / 0.001);
            double rattle = filter.BandPass(noise.Next(), 3200, rate, 0.6) * Math.Exp(-t / decay);
            double body = Math.Sin(2.0 * Math.PI * 185.0 * t) * Math.Exp(-t / 0.05) * 0.6;
            hit[i] = (float)(env * (rattle * 1.6 + body) * Tail(i, count));
        }

        return hit;
    }

    private static float[] PlayHat(double decay, int rate)
    {
        int count = (int)(decay * 5 * rate);
        var hit = new float[count];
        var noise = new NoiseSource(0x4A7u);
        var filter = new Filter();
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)rate;
            double env = Math.Min(1.0, t / 0.0005) * Math.Exp(-t / decay);
            hit[i] = (float)(env * filter.HighPass(noise.Next(), 7000, rate) * Tail(i, count));
        }

        return hit;
    }

    /// <summary>1 until the last fifth of a sound, then down to 0: a decay cut short never clicks.</summary>
    private static double Tail(int i, int count)
    {
        double left = (count - i) / (0.2 * count);
        return left >= 1.0 ? 1.0 : left * left;
    }
}
