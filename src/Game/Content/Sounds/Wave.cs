namespace KelvoChase.Game.Content.Sounds;

/// <summary>Band-limited oscillators (PolyBLEP edges keep the saw and square from aliasing into hiss).</summary>
internal static class Wave
{
    public static double Hz(int midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69) / 12.0);

    /// <summary>One sample of <paramref name="shape"/> at <paramref name="phase"/> (cycles, 0..1) advancing <paramref name="dt"/> cycles a sample.</summary>
    public static double Sample(WaveShape shape, double phase, double dt) => shape switch
    {
        WaveShape.Sine => Math.Sin(2.0 * Math.PI * phase),
        WaveShape.Triangle => 1.0 - 4.0 * Math.Abs(phase - 0.5),
        WaveShape.Saw => 2.0 * phase - 1.0 - PolyBlep(phase, dt),
        WaveShape.Square => Pulse(phase, dt, 0.5),
        WaveShape.Pulse => Pulse(phase, dt, 0.25),
        _ => 0.0,
    };

    private static double Pulse(double phase, double dt, double duty)
    {
        double v = phase < duty ? 1.0 : -1.0;
        v += PolyBlep(phase, dt);
        double shifted = phase + (1.0 - duty);
        v -= PolyBlep(shifted - Math.Floor(shifted), dt);
        return v;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }
}
