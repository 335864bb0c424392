/*
 * Synthesises the game's effect clips from oscillators, struck notes and filtered noise. Most
 * methods fill a fresh SynthBuffer sample by sample, or through Instruments, and finish in ToClip
 * with a name and a peak; Countdown instead mixes two finished clips. No state is shared between
 * calls, and noise seeds are fixed or derived from a start time. Within a call, filters and phases
 * carry over from one sample to the next, so samples must be computed in order. Loops that use a
 * filter run two laps and write only the second.
 */
using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// The sound effects. One-shots are at 44.1 kHz so the bright ones keep their sparkle; the long
/// loops are at 22.05 kHz to keep them small, each a whole number of its own cycles long.
/// Peaks are set per sound so the mix balances by ear: pickups and impacts in front, loops behind.
/// </summary>
internal static class EffectSounds
{
    private const int k_Rate = 44100;
    /// <summary>
    /// Countdown uses this rate too, although it does not loop: its 7.5 seconds then take 165375
    /// samples.
    /// </summary>
    private const int k_LoopRate = 22050;

    /// <summary>The jump's whoosh; each variant is another gust of air (<paramref name="variant"/> 0 to 2).</summary>
    public static AudioClip Jump(int variant = 0)
    {
        (uint seed, double sweepFrom, double sweep, double toneFrom, double length) = variant switch
        {
            1 => (13u, 450.0, 3400.0, 300.0, 0.32),
            2 => (17u, 600.0, 2800.0, 230.0, 0.36),
            _ => (11u, 500.0, 3200.0, 260.0, 0.34),
        };
        var b = new SynthBuffer(length, k_Rate, loops: false);
        var noise = new NoiseSource(seed);
        var filter = new Filter();
        // Counted in cycles and summed step by step, because the pitch moves: multiplying the
        // current frequency by t would bend the pitch wrongly.
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            // Rises in a line for 40 ms, then decays with a time constant of 90 ms, so at 0.34 s
            // about 0.036 is left.
            double env = Math.Min(1.0, t / 0.04) * Math.Exp(-Math.Max(0, t - 0.04) / 0.09);
            // The band's centre climbs in a line over the clip, for variant 0 from 500 to 3700 Hz,
            // while the quiet tone under it goes from 260 to 760 Hz.
            double air = filter.BandPass(noise.Next(), sweepFrom + sweep * (t / length), k_Rate, 1.4);
            phase += (toneFrom + 500 * t / length) / k_Rate;
            b.Add(i, env * (air * 1.5 + 0.25 * Math.Sin(2 * Math.PI * phase)));
        }

        // Variants 0, 1 and 2 are named Jump, Jump2 and Jump3. Any other number takes the settings
        // of variant 0 but is still named by its own value.
        return b.ToClip(VariantName("Jump", variant), 0.42);
    }

    /// <summary>The slide's scrape on the road; each variant another stretch of grit (<paramref name="variant"/> 0 to 2).</summary>
    public static AudioClip Slide(int variant = 0)
    {
        (uint seed, uint gritSeed, double band, int grain) = variant switch
        {
            1 => (31u, 37u, 2700.0, 330),
            2 => (43u, 47u, 2150.0, 470),
            _ => (23u, 29u, 2400.0, 400),
        };
        var b = new SynthBuffer(0.5, k_Rate, loops: false);
        var noise = new NoiseSource(seed);
        var grit = new NoiseSource(gritSeed);
        var bandPass = new Filter();
        var low = new Filter();
        double roughness = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            // Full level from 20 ms to 0.3 s, then a decay that starts at 1, so the two halves
            // join without a step.
            double env = Math.Min(1.0, t / 0.02) * (t < 0.3 ? 1.0 : Math.Exp(-(t - 0.3) / 0.07));
            // Draws a new loudness every grain samples and holds it in between, which gives the
            // scrape its stutter: 400 samples are about 9 ms. Index 0 passes the test, so
            // roughness is set before its first use.
            if (i % grain == 0)
                roughness = 0.55 + 0.45 * Math.Abs(grit.Next());
            double n = noise.Next();
            // One noise value feeds both filters, so the hiss and the rumble move together. The
            // band falls by 450 Hz over the half second, for variant 0 from 2400 to 1950.
            double scrape = bandPass.BandPass(n, band - 900 * t, k_Rate, 2.0) * 1.8 + low.LowPass(n, 500, k_Rate) * 0.6;
            b.Add(i, env * roughness * scrape);
        }

        return b.ToClip(VariantName("Slide", variant), 0.36);
    }

    /// <summary>A hit that costs a life: a thump and a crunch; each variant another knock (<paramref name="variant"/> 0 to 2).</summary>
    public static AudioClip Hit(int variant = 0)
    {
        (uint seed, double body, double crunchFrom) = variant switch
        {
            1 => (39u, 57.0, 3800.0),
            2 => (43u, 45.0, 5200.0),
            _ => (37u, 50.0, 4500.0),
        };
        var b = new SynthBuffer(0.42, k_Rate, loops: false);
        var noise = new NoiseSource(seed);
        var filter = new Filter();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            // The thump drops quickly to its resting pitch, for variant 0 from 140 Hz towards 50.
            phase += (body + 90 * Math.Exp(-t / 0.05)) / k_Rate;
            double thump = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.12);
            double crunch = filter.LowPass(noise.Next(), 500 + crunchFrom * Math.Exp(-t / 0.06), k_Rate, 1.2) * Math.Exp(-t / 0.09) * 1.6;
            // Tanh squashes the sum into -1 to 1, which thickens the hit. The 1 ms ramp makes the
            // first sample zero; without it the noise would start at full strength with a click.
            b.Add(i, Math.Tanh(2.2 * (thump + crunch)) * Math.Min(1.0, t / 0.001));
        }

        return b.ToClip(VariantName("Hit", variant), 0.34);
    }

    /// <summary>
    /// The crash that ends a run: a boom, broadband noise and a metallic clang squashed together,
    /// then loose parts ringing on top.
    /// </summary>
    public static AudioClip Death()
    {
        var b = new SynthBuffer(1.4, k_Rate, loops: false);
        var noise = new NoiseSource(41);
        var filter = new Filter();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            // Falls from 114 Hz towards 34, and decays more slowly than the boom of Hit.
            phase += (34 + 80 * Math.Exp(-t / 0.12)) / k_Rate;
            double boom = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.35);
            double crash = filter.LowPass(noise.Next(), 300 + 6000 * Math.Exp(-t / 0.25), k_Rate) * Math.Exp(-t / 0.4) * 1.2;
            // The three frequencies are not multiples of one another, so they read as struck metal
            // and not as a musical note.
            double clang = (Math.Sin(2 * Math.PI * 347 * t) + 0.7 * Math.Sin(2 * Math.PI * 563 * t) + 0.5 * Math.Sin(2 * Math.PI * 911 * t)) * Math.Exp(-t / 0.25) * 0.25;
            b.Add(i, Math.Tanh(1.8 * (boom + crash + clang)) * Math.Min(1.0, t / 0.001));
        }

        // Bits of the bike skittering after the crash.
        double[] bits = { 0.38, 0.55, 0.69, 0.86 };
        // Uneven partial ratios again, for metal. These bells are added after the tanh loop, so
        // the crash does not squash them; each is 170 Hz higher than the one before, from 620 to
        // 1130.
        ReadOnlySpan<double> metal = stackalloc double[] { 1.0, 2.7, 5.1 };
        for (int k = 0; k < bits.Length; k++)
            Instruments.Bell(b, bits[k], 620 + 170 * k, 0.12 / (1 + k * 0.4), 0.18, metal);

        return b.ToClip("Death", 0.5, fadeOut: 0.08);
    }

    /// <summary>
    /// Two bells five semitones apart, the higher one 55 ms later, while the clip is still short
    /// enough for coins taken in quick succession.
    /// </summary>
    public static AudioClip Coin()
    {
        var b = new SynthBuffer(0.36, k_Rate, loops: false);
        ReadOnlySpan<double> partials = stackalloc double[] { 1.0, 2.0, 3.0 };
        Instruments.Bell(b, 0.0, Wave.Hz(83), 0.6, 0.12, partials); // B5
        Instruments.Bell(b, 0.055, Wave.Hz(88), 0.8, 0.3, partials); // E6
        return b.ToClip("Coin", 0.3);
    }

    /// <summary>
    /// Four rising bells 70 ms apart, then a lower one under their tails.
    /// </summary>
    public static AudioClip Premium()
    {
        var b = new SynthBuffer(0.95, k_Rate, loops: false);
        ReadOnlySpan<double> bell = stackalloc double[] { 1.0, 2.0, 2.76, 4.07, 5.4 };
        int[] notes = { 88, 92, 95, 100 }; // E6 G#6 B6 E7
        for (int k = 0; k < notes.Length; k++)
            Instruments.Bell(b, k * 0.07, Wave.Hz(notes[k]), 0.5, 0.8 - k * 0.08, bell);
        // Note 76 is an octave below the first note, 88, and comes in 70 ms after the last of the
        // four.
        Instruments.Bell(b, 0.28, Wave.Hz(76), 0.35, 0.65, bell);
        return b.ToClip("Premium", 0.4, fadeOut: 0.05);
    }

    /// <summary>
    /// A square wave that sweeps up, topped by one high bell near the end of the sweep.
    /// </summary>
    public static AudioClip PowerUpUse()
    {
        var b = new SynthBuffer(0.4, k_Rate, loops: false);
        var filter = new Filter();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            // The power makes the rise even in pitch, not in hertz: 180 Hz at the start, 540 at
            // 0.11 s and 1620 from 0.22 s on. The last factor wavers the pitch by 5 percent, 32
            // times a second.
            double f = 180 * Math.Pow(9.0, Math.Min(1.0, t / 0.22)) * (1 + 0.05 * Math.Sin(2 * Math.PI * 32 * t));
            double dt = f / k_Rate;
            double s = Wave.Sample(WaveShape.Square, phase, dt);
            phase += dt;
            // Keeps the phase in 0 to 1, one cycle of the wave shape. It is advanced after
            // sampling, so the first sample is taken at phase 0.
            phase -= Math.Floor(phase);
            double env = Math.Min(1.0, t / 0.005) * Math.Exp(-t / 0.16);
            b.Add(i, filter.LowPass(s, 3500, k_Rate) * env);
        }

        Instruments.Bell(b, 0.2, Wave.Hz(96), 0.25, 0.2, stackalloc double[] { 1.0, 3.0 });
        return b.ToClip("PowerUpUse", 0.4);
    }

    /// <summary>A humming pull that throbs four times a second: 2 s, 220 cycles of its fundamental.</summary>
    public static AudioClip MagnetLoop()
    {
        var b = new SynthBuffer(2.0, k_LoopRate, loops: true);
        var filter = new Filter();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < b.Length; i++)
            {
                double t = i / (double)k_LoopRate;
                // Taken from t and not summed, so both laps get the same input. Over 2 s the 110
                // Hz saw, the 330 Hz sine and the 4 Hz wobble all complete whole cycles (220, 660
                // and 8); a changed rate must keep that or the seam will click.
                double phase = 110.0 * t;
                double s = Wave.Sample(WaveShape.Saw, phase - Math.Floor(phase), 110.0 / k_LoopRate) + 0.5 * Math.Sin(2 * Math.PI * 330 * t);
                double wobble = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 4 * t);
                // Wobble opens the filter and raises the level together: 300 Hz at 0.55 in the
                // trough, 1200 Hz at full level on the crest.
                double v = filter.LowPass(s, 300 + 900 * wobble, k_LoopRate, 2.0) * (0.55 + 0.45 * wobble);

                // The first lap only settles the filter, so the seam meets itself.
                if (pass == 1)
                    b.Add(i, v);
            }
        }

        return b.ToClip("MagnetLoop", 0.24);
    }

    /// <summary>A bright rising arpeggio, eight notes every 1.5 s.</summary>
    public static AudioClip DoublerLoop()
    {
        var b = new SynthBuffer(1.5, k_LoopRate, loops: true);
        ReadOnlySpan<double> bell = stackalloc double[] { 1.0, 2.0, 3.0 };
        int[] notes = { 72, 76, 79, 84, 88, 84, 79, 76 };
        // Starts are 0.1875 s apart, the last at 1.3125 s, which leaves one more equal step before
        // the loop repeats. Even notes are struck harder to give a beat.
        for (int k = 0; k < notes.Length; k++)
            Instruments.Bell(b, k * 1.5 / notes.Length, Wave.Hz(notes[k]), k % 2 == 0 ? 0.5 : 0.35, 0.3, bell);
        return b.ToClip("DoublerLoop", 0.22);
    }

    /// <summary>A shimmering A-major chord, every partial a whole number of cycles in 2 s.</summary>
    public static AudioClip InvincibleLoop()
    {
        var b = new SynthBuffer(2.0, k_LoopRate, loops: true);
        // Each value is a multiple of 0.5 Hz, which is what completes whole cycles in 2 s: 329.5
        // Hz makes 659. Exact tuning would break the seam.
        double[] chord = { 220.0, 277.0, 329.5, 440.0, 554.5, 659.0 };
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_LoopRate;
            double s = 0;
            for (int k = 0; k < chord.Length; k++)
            {
                double f = chord[k];
                // Each tone is doubled 1.5 Hz higher, so the pair beats three times per loop. The
                // offset k keeps the beats of the six pairs from falling together, and the divisor
                // quietens higher tones, down to 0.4 for the last.
                s += (Math.Sin(2 * Math.PI * f * t) + 0.6 * Math.Sin(2 * Math.PI * (f + 1.5) * t + k)) / (1 + k * 0.3);
            }

            double shimmer = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 8 * t);
            // No filter holds state here and each term depends on t alone, so one lap is enough.
            b.Add(i, s * shimmer);
        }

        return b.ToClip("InvincibleLoop", 0.22);
    }

    /// <summary>
    /// A quick run up a major chord, 80 ms a note, then the same four notes held together.
    /// </summary>
    public static AudioClip ExtraLife()
    {
        var b = new SynthBuffer(1.0, k_Rate, loops: false);
        var voice = new Voice(WaveShape.Triangle, Attack: 0.004, Decay: 0.15, Sustain: 0.5, Release: 0.25);
        int[] notes = { 72, 76, 79, 84 };
        for (int k = 0; k < notes.Length; k++)
            Instruments.Note(b, k * 0.08, 0.07, Wave.Hz(notes[k]), 0.5, voice);
        // The chord comes in at 0.34 s; its 0.3 s hold and 0.25 s release end at 0.89 s, inside
        // the 1 s buffer.
        foreach (int n in new[] { 72, 76, 79, 84 })
            Instruments.Note(b, 0.34, 0.3, Wave.Hz(n), 0.3, voice);
        return b.ToClip("ExtraLife", 0.45, fadeOut: 0.06);
    }

    /// <summary>A light barricade knocked over: a hollow knock and a short rattle.</summary>
    public static AudioClip BarricadeImpact()
    {
        var b = new SynthBuffer(0.45, k_Rate, loops: false);
        var noise = new NoiseSource(53);
        var filter = new Filter();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            phase += (70 + 60 * Math.Exp(-t / 0.03)) / k_Rate;
            double thud = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.09);
            // The knock dies faster than the thud, so it colours only the start.
            double knock = (Math.Sin(2 * Math.PI * 230 * t) + 0.6 * Math.Sin(2 * Math.PI * 367 * t)) * Math.Exp(-t / 0.05) * 0.5;
            double rattle = filter.LowPass(noise.Next(), 1400, k_Rate) * Math.Exp(-t / 0.07) * 0.9;
            b.Add(i, Math.Tanh(1.6 * (thud + knock + rattle)));
        }

        return b.ToClip("BarricadeImpact", 0.32);
    }

    /// <summary>A heavy metal barrier: a deep thud with a ringing clang.</summary>
    public static AudioClip BarrierImpact()
    {
        var b = new SynthBuffer(0.7, k_Rate, loops: false);
        var noise = new NoiseSource(59);
        var filter = new Filter();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            phase += (48 + 70 * Math.Exp(-t / 0.04)) / k_Rate;
            double thud = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.14);
            // The clang has the longest decay of the three parts, so the ring outlives the thud
            // and the dust. About 3 percent of it is left at the end, which the fade-out takes to
            // silence.
            double clang = (Math.Sin(2 * Math.PI * 421 * t) + 0.7 * Math.Sin(2 * Math.PI * 663 * t) + 0.4 * Math.Sin(2 * Math.PI * 1034 * t)) * Math.Exp(-t / 0.2) * 0.3;
            double dust = filter.LowPass(noise.Next(), 2500, k_Rate) * Math.Exp(-t / 0.05) * 0.8;
            b.Add(i, Math.Tanh(1.5 * (thud + clang + dust)));
        }

        return b.ToClip("BarrierImpact", 0.32, fadeOut: 0.05);
    }

    /// <summary>A patrol's warbling two-tone buzz: 1 s, its pitch swinging twice, 700 cycles on average.</summary>
    public static AudioClip PatrolLoop()
    {
        var b = new SynthBuffer(1.0, k_LoopRate, loops: true);
        var filter = new Filter();
        for (int pass = 0; pass < 2; pass++)
        {
            // Restarting the phase makes both laps read the same wave; only the filter's state
            // carries over from the first.
            double phase = 0;
            for (int i = 0; i < b.Length; i++)
            {
                double t = i / (double)k_LoopRate;
                // Swings between 580 and 820 Hz. Two full swings cancel out over the second, so
                // the summed phase ends on a whole cycle.
                double f = 700 + 120 * Math.Sin(2 * Math.PI * 2 * t);
                double dt = f / k_LoopRate;
                double s = Wave.Sample(WaveShape.Saw, phase, dt);
                phase += dt;
                phase -= Math.Floor(phase);
                double v = filter.LowPass(s, 1600, k_LoopRate, 1.5) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 12 * t));
                if (pass == 1)
                    b.Add(i, v);
            }
        }

        return b.ToClip("PatrolLoop", 0.2);
    }

    /// <summary>
    /// A patrol being struck: a thud falling from 160 Hz towards 60, a short two-tone clank and a
    /// crunch that gets duller.
    /// </summary>
    public static AudioClip PatrolImpact()
    {
        var b = new SynthBuffer(0.55, k_Rate, loops: false);
        var noise = new NoiseSource(61);
        var filter = new Filter();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            phase += (60 + 100 * Math.Exp(-t / 0.04)) / k_Rate;
            double thud = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.1);
            double clank = (Math.Sin(2 * Math.PI * 512 * t) + 0.5 * Math.Sin(2 * Math.PI * 1290 * t)) * Math.Exp(-t / 0.08) * 0.35;
            double crunch = filter.LowPass(noise.Next(), 800 + 3000 * Math.Exp(-t / 0.05), k_Rate) * Math.Exp(-t / 0.08);
            b.Add(i, Math.Tanh(1.7 * (thud + clank + crunch)));
        }

        return b.ToClip("PatrolImpact", 0.32);
    }

    /// <summary>A missile's roaring whoosh: filtered noise that swells twice a second.</summary>
    public static AudioClip MissileLoop()
    {
        var b = new SynthBuffer(1.0, k_LoopRate, loops: true);
        var source = new NoiseSource(67);
        // The noise is drawn once and kept, so both laps filter the same samples. Fresh noise in
        // the second lap would leave the end of the loop unrelated to its start.
        var white = new double[b.Length];
        for (int i = 0; i < white.Length; i++)
            white[i] = source.Next();
        var band = new Filter();
        var low = new Filter();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < b.Length; i++)
            {
                double t = i / (double)k_LoopRate;
                double swell = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 2 * t);
                // The swell moves the band between 700 and 1200 Hz, and the low rumble stays put
                // under it.
                double roar = band.BandPass(white[i], 700 + 500 * swell, k_LoopRate, 1.5) * 1.4 + low.LowPass(white[i], 180, k_LoopRate) * 1.5;
                if (pass == 1)
                    b.Add(i, roar * (0.6 + 0.4 * swell));
            }
        }

        return b.ToClip("MissileLoop", 0.3);
    }

    /// <summary>
    /// The explosion: a falling boom, a blast whose filter closes from 7200 Hz towards 200, and
    /// scattered crackles.
    /// </summary>
    public static AudioClip MissileImpact()
    {
        var b = new SynthBuffer(1.1, k_Rate, loops: false);
        var noise = new NoiseSource(71);
        var crackle = new NoiseSource(73);
        var filter = new Filter();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            phase += (30 + 90 * Math.Exp(-t / 0.08)) / k_Rate;
            double boom = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.3);
            double blast = filter.LowPass(noise.Next(), 200 + 7000 * Math.Exp(-t / 0.12), k_Rate) * Math.Exp(-t / 0.32) * 1.5;
            double pop = crackle.Next();
            // Lets through only the rare samples near the top of the noise's range, so they sound
            // as separate pops and not as hiss. They have their own noise source, which keeps them
            // independent of the blast.
            double crackles = Math.Abs(pop) > 0.995 ? pop * Math.Exp(-t / 0.4) * 2.0 : 0.0;
            b.Add(i, Math.Tanh(2.0 * (boom + blast + crackles)) * Math.Min(1.0, t / 0.001));
        }

        return b.ToClip("MissileImpact", 0.38, fadeOut: 0.08);
    }

    public static AudioClip CountdownBeep() => Beep("CountdownBeep", Wave.Hz(81), 0.2, 0.36);

    /// <summary>
    /// Note 93 is an octave above the beeps' 81, and the tone lasts about twice as long, so the
    /// start stands out.
    /// </summary>
    public static AudioClip CountdownGo() => Beep("CountdownGo", Wave.Hz(93), 0.42, 0.4);

    /// <summary>
    /// The countdown's whole clip for <c>CountdownSound</c>, which starts it half a second after
    /// the 7-second countdown begins: beeps as "3", "2" and "1" appear, the high "go" as the run
    /// moves. It is cut one clip length after the countdown starts, so the "go" ends before that.
    /// </summary>
    public static AudioClip Countdown(AudioClip beep, AudioClip go)
    {
        const double delay = 0.5;
        var b = new SynthBuffer(7.5, k_LoopRate, loops: false);
        // These are times on the countdown's clock; taking off the delay gives places in the clip,
        // 3.5, 4.5 and 5.5 s. The go starts at 6.5 and, at 0.42 s long, ends at 6.92, which is
        // 7.42 on that clock.
        foreach (double at in new[] { 4.0, 5.0, 6.0 })
            Paste(b, beep, at - delay);
        Paste(b, go, 7.0 - delay);
        // Made without ToClip, so no new peak or fade is asked for: the beeps and the go do not
        // overlap and already have their own levels.
        return new AudioClip("Countdown", b.Data, 1, k_LoopRate);
    }

    /// <summary>
    /// A dry tick for buttons: a 1900 Hz sine and a burst of high noise, both gone within a few
    /// hundredths of a second.
    /// </summary>
    public static AudioClip ButtonClick()
    {
        var b = new SynthBuffer(0.06, k_Rate, loops: false);
        var noise = new NoiseSource(79);
        var filter = new Filter();
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            double tick = Math.Sin(2 * Math.PI * 1900 * t) * Math.Exp(-t / 0.008);
            double snap = filter.HighPass(noise.Next(), 3000, k_Rate) * Math.Exp(-t / 0.003) * 0.5;
            b.Add(i, tick + snap);
        }

        // The snap decays with a time constant of 3 ms, so the fade-in is held to half a
        // millisecond; a long one would swallow the attack.
        return b.ToClip("ButtonClick", 0.32, fadeIn: 0.0005, fadeOut: 0.01);
    }

    /// <summary>The starter's catch and three backfire pops as the bike comes to life.</summary>
    public static AudioClip BikeStart()
    {
        var b = new SynthBuffer(1.1, k_Rate, loops: false);
        var noise = new NoiseSource(83);
        var filter = new Filter();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            // The firing rate climbs from 28 to 50 strokes a second over 0.6 s, then holds.
            double f = 28 + 22 * Math.Min(1.0, t / 0.6);
            phase += f / k_Rate;
            double p = phase - Math.Floor(phase);
            // Each cycle jumps to 1 and dies away before the next, which sounds as a separate
            // stroke.
            double firing = Math.Exp(-p * 9.0);
            double env = Math.Min(1.0, t / 0.15) * (t > 0.9 ? Math.Exp(-(t - 0.9) / 0.06) : 1.0);
            b.Add(i, filter.LowPass(firing * 2 - 0.4 + 0.3 * noise.Next(), 650, k_Rate, 1.3) * env * 0.8);
        }

        // Added after the engine's loop, so the pops lie on top of it and miss its low-pass.
        foreach (double at in new[] { 0.22, 0.48, 0.7 })
            AddPop(b, at, 0.9);
        return b.ToClip("BikeStart", 0.5, fadeOut: 0.05);
    }

    /// <summary>
    /// Two pops, the second weaker. Each lasts 0.09 s, so the first is over before the second
    /// starts at 0.11 s and both fit in the buffer.
    /// </summary>
    public static AudioClip BikeBackfire()
    {
        var b = new SynthBuffer(0.25, k_Rate, loops: false);
        AddPop(b, 0.0, 1.0);
        AddPop(b, 0.11, 0.6);
        return b.ToClip("BikeBackfire", 0.45);
    }

    /// <summary>
    /// The engine at idle-to-cruise: a pulse train of firing strokes at 40 per second, rough and
    /// low-passed, 1 s long (a whole number of strokes). The bike raises its pitch with speed.
    /// </summary>
    public static AudioClip BikeEngineLoop()
    {
        var b = new SynthBuffer(1.0, k_LoopRate, loops: true);
        var source = new NoiseSource(89);
        var white = new double[b.Length];
        for (int i = 0; i < white.Length; i++)
            white[i] = source.Next();
        var body = new Filter();
        var rasp = new Filter();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < b.Length; i++)
            {
                double t = i / (double)k_LoopRate;
                double stroke = 40.0 * t;
                double p = stroke - Math.Floor(stroke);
                // A strong pulse at the start of each stroke and one of half the height midway: at
                // p = 0.5 the remainder is 0, so the second term peaks at 0.5. The uneven pair
                // gives the engine its lope.
                double firing = Math.Exp(-p * 7.0) + 0.5 * Math.Exp(-((p + 0.5) % 1.0) * 9.0);
                // The noise is multiplied by the pulse, so the roughness comes in bursts with the
                // strokes and not as a steady hiss.
                double v = body.LowPass(firing + 0.25 * white[i] * firing, 420, k_LoopRate, 1.6) * 1.2
                    + rasp.BandPass(white[i] * firing, 1600, k_LoopRate, 1.0) * 0.35;
                if (pass == 1)
                    b.Add(i, v);
            }
        }

        return b.ToClip("BikeEngineLoop", 0.22);
    }

    /// <summary>The van's siren: a wail up and down once every 2 s, about 1000 Hz on average.</summary>
    public static AudioClip VanSiren()
    {
        var b = new SynthBuffer(2.0, k_LoopRate, loops: true);
        var filter = new Filter();
        for (int pass = 0; pass < 2; pass++)
        {
            double phase = 0;
            for (int i = 0; i < b.Length; i++)
            {
                double t = i / (double)k_LoopRate;
                // The quarter-cycle shift starts the wail at its lowest, 670 Hz; it peaks at 1330
                // after 1 s and is back at 670 at the seam. The average of 1000 Hz over 2 s gives
                // a whole number of cycles, so the phase meets itself too.
                double f = 1000 + 330 * Math.Sin(2 * Math.PI * 0.5 * t - Math.PI / 2);
                double dt = f / k_LoopRate;
                double s = Wave.Sample(WaveShape.Triangle, phase, dt) * 0.8 + 0.2 * Wave.Sample(WaveShape.Square, phase, dt);
                phase += dt;
                phase -= Math.Floor(phase);
                double v = filter.LowPass(s, 3000, k_LoopRate);
                if (pass == 1)
                    b.Add(i, v);
            }
        }

        return b.ToClip("VanSiren", 0.2);
    }

    /// <summary>The first variant keeps the sound's own name; the others are numbered from 2.</summary>
    private static string VariantName(string name, int variant) => variant == 0 ? name : name + (variant + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes both countdown tones from a filtered square with a quiet sine an octave above it.
    /// </summary>
    private static AudioClip Beep(string name, double hz, double length, double peak)
    {
        var b = new SynthBuffer(length, k_Rate, loops: false);
        var voice = new Voice(WaveShape.Square, Attack: 0.003, Decay: 0.08, Sustain: 0.55, Release: 0.06, Cutoff: 3000, CutoffEnvelope: 2000);
        // The note is held until 0.07 s before the end, which leaves room for the 0.06 s release:
        // a 0.2 s beep is held for 0.13 s.
        Instruments.Note(b, 0, length - 0.07, hz, 0.5, voice);
        Instruments.Note(b, 0, length - 0.07, hz * 2, 0.12, voice with { Shape = WaveShape.Sine });
        return b.ToClip(name, peak);
    }

    /// <summary>
    /// Adds one backfire pop of 0.09 s to what the buffer already holds, starting at a given second
    /// and scaled by amp. The start must not be negative.
    /// </summary>
    private static void AddPop(SynthBuffer b, double at, double amp)
    {
        // Seeding from the start time gives pops at different moments different noise, yet the
        // same pop on each build: 0.22 s gives seed 317.
        var noise = new NoiseSource(97 + (uint)(at * 1000));
        var filter = new Filter();
        int first = (int)(at * b.SampleRate);
        int count = (int)(0.09 * b.SampleRate);
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)b.SampleRate;
            // The filter closes from 2700 Hz towards 200 within a few hundredths of a second, so a
            // sharp crack turns into a dull puff.
            double crack = filter.LowPass(noise.Next(), 2500 * Math.Exp(-t / 0.02) + 200, b.SampleRate) * 2.0;
            double thump = Math.Sin(2 * Math.PI * 85 * t) * Math.Exp(-t / 0.03);
            b.Add(first + i, amp * Math.Tanh(2 * (crack + thump)) * Math.Exp(-t / 0.025) * Math.Min(1.0, t / 0.0005));
        }
    }

    /// <summary>Mixes <paramref name="clip"/> in at <paramref name="at"/> seconds, resampled to the buffer's rate.</summary>
    private static void Paste(SynthBuffer b, AudioClip clip, double at)
    {
        int first = (int)Math.Round(at * b.SampleRate);
        ReadOnlySpan<float> data = clip.Data;
        // Source samples per buffer sample: 2 when a 44100 Hz clip goes into a 22050 Hz buffer.
        double step = clip.SampleRate / (double)b.SampleRate;
        // Stops early enough for the read of i0 + 1 to stay inside the data: 8820 samples at step
        // 2 give 4409 outputs, the last reading 8816 and 8817. An empty clip gives 0 and adds
        // nothing.
        int count = (int)((data.Length - 1) / step);
        for (int i = 0; i < count; i++)
        {
            double pos = i * step;
            int i0 = (int)pos;
            double frac = pos - i0;
            // Blends the two neighbouring samples by the fraction; with a whole step such as 2 the
            // fraction is 0 and the sample is taken as it is.
            b.Add(first + i, data[i0] + (data[i0 + 1] - data[i0]) * frac);
        }
    }
}
