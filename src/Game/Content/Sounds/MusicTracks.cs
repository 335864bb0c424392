using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// The music, in stereo. The run's track is a 32-bar arrangement at 140 beats a minute in A
/// minor, split into four stems of exactly the same length so they stay on the beat: the groove
/// (drums and bass), a pad, an arpeggio and the lead. It moves on as a long run goes: the theme
/// (Am F C G | Am F G E), the theme again lifted an octave at its end, a B part (F G Em Am |
/// Dm G C E) that starts in half time, then a break without kick or snare that builds back into
/// the top, with a fill at the end of each eight bars. The menu's theme is a calm 8-bar loop in
/// C major at 96; the game-over theme a slow 4-bar loop in A minor at 80; the crash stinger a
/// falling A minor stab. Every loop is a whole number of bars (each clip says how long one is);
/// notes and echoes that ring past the end wrap to its start.
/// </summary>
internal static class MusicTracks
{
    public const int k_Rate = 22050;

    private const double k_RunBpm = 140.0;
    private const int k_RunBars = 32;

    /// <summary>The peak of all four run stems playing together.</summary>
    private const double k_RunMixPeak = 0.9;

    // Chord per bar: bass root, then three voiced chord tones (MIDI notes).
    private static readonly int[] s_Am = { 45, 57, 60, 64 };
    private static readonly int[] s_F = { 41, 57, 60, 65 };
    private static readonly int[] s_C = { 48, 55, 60, 64 };
    private static readonly int[] s_G = { 43, 55, 59, 62 };
    private static readonly int[] s_E = { 40, 56, 59, 64 };
    private static readonly int[] s_Em = { 40, 55, 59, 64 };
    private static readonly int[] s_Dm = { 38, 57, 62, 65 };

    private static readonly int[][] s_RunChords =
    {
        s_Am, s_F, s_C, s_G, s_Am, s_F, s_G, s_E, // the theme
        s_Am, s_F, s_C, s_G, s_Am, s_F, s_G, s_E, // the theme again
        s_F, s_G, s_Em, s_Am, s_Dm, s_G, s_C, s_E, // the B part
        s_Am, s_F, s_C, s_G, s_Am, s_F, s_G, s_E, // the break and the build
    };

    // The theme's lead: (start beat, length in beats, MIDI note) over its 32 beats.
    private static readonly (double Beat, double Length, int Note)[] s_RunLead =
    {
        (0, 0.5, 76), (0.5, 0.5, 76), (1, 0.5, 74), (1.5, 1, 76), (2.5, 0.5, 72), (3, 1, 69),
        (4, 1, 69), (5, 0.5, 72), (5.5, 0.5, 74), (6, 1, 72), (7, 1, 69),
        (8, 0.5, 67), (8.5, 0.5, 72), (9, 0.5, 76), (9.5, 1, 79), (10.5, 0.5, 76), (11, 1, 72),
        (12, 1.5, 74), (13.5, 0.5, 71), (14, 1, 67), (15, 1, 71),
        (16, 0.5, 76), (16.5, 0.5, 76), (17, 0.5, 74), (17.5, 1, 76), (18.5, 0.5, 72), (19, 1, 69),
        (20, 1, 77), (21, 0.5, 76), (21.5, 0.5, 74), (22, 1, 72), (23, 1, 69),
        (24, 0.5, 71), (24.5, 0.5, 74), (25, 1, 79), (26, 1, 77), (27, 1, 74),
        (28, 2, 71), (30, 1, 68), (31, 1, 71),
    };

    // The B part's lead, longer notes over its 32 beats.
    private static readonly (double Beat, double Length, int Note)[] s_RunLeadB =
    {
        (0, 1.5, 72), (1.5, 0.5, 74), (2, 2, 76), (4, 1.5, 74), (5.5, 0.5, 71), (6, 2, 67),
        (8, 1.5, 71), (9.5, 0.5, 72), (10, 2, 74), (12, 3, 72), (15, 1, 76),
        (16, 1.5, 77), (17.5, 0.5, 76), (18, 2, 74), (20, 1.5, 74), (21.5, 0.5, 76), (22, 2, 79),
        (24, 2, 76), (26, 1, 74), (27, 1, 72), (28, 3, 71), (31, 1, 68),
    };

    // The break holds long notes; the build climbs the chords in quarters.
    private static readonly (double Beat, double Length, int Note)[] s_RunLeadBreak =
    {
        (0, 4, 76), (4, 4, 77), (8, 4, 76), (12, 4, 74),
        (16, 1, 69), (17, 1, 72), (18, 1, 76), (19, 1, 81),
        (20, 1, 69), (21, 1, 72), (22, 1, 77), (23, 1, 81),
        (24, 1, 71), (25, 1, 74), (26, 1, 79), (27, 1, 83),
        (28, 1, 68), (29, 1, 71), (30, 1, 76), (31, 1, 80),
    };

    private static readonly Lazy<AudioClip[]> s_RunStems = new(BuildRunStems);

    /// <summary>The run's four stems: groove, pad, arpeggio, lead.</summary>
    public static AudioClip[] RunStems => s_RunStems.Value;

    /// <summary>The run's stems have been made (reading <see cref="RunStems"/> will not wait).</summary>
    public static bool RunStemsMade => s_RunStems.IsValueCreated;

    /// <summary>How a bar of the run's groove is played.</summary>
    private enum Feel
    {
        Full,
        HalfTime,
        Break,
        Build,
    }

    private static Feel FeelOf(int bar) => bar switch
    {
        >= 16 and < 20 => Feel.HalfTime,
        >= 24 and < 28 => Feel.Break,
        >= 28 => Feel.Build,
        _ => Feel.Full,
    };

    private static AudioClip[] BuildRunStems()
    {
        double beat = 60.0 / k_RunBpm;
        double seconds = beat * 4 * k_RunBars;
        var groove = new SynthBuffer(seconds, k_Rate, loops: true, channels: 2);
        var pad = new SynthBuffer(seconds, k_Rate, loops: true, channels: 2);
        var arp = new SynthBuffer(seconds, k_Rate, loops: true, channels: 2);
        var lead = new SynthBuffer(seconds, k_Rate, loops: true, channels: 2);

        PlayGroove(groove, beat);
        PlayPad(pad, beat);
        PlayArpeggio(arp, beat);
        PlayLead(lead, beat);

        groove.Saturate(1.2);
        foreach (SynthBuffer stem in new[] { groove, pad, arp, lead })
            stem.RemoveDc();

        float peak = 0f;
        for (int i = 0; i < groove.Data.Length; i++)
            peak = Math.Max(peak, Math.Abs(groove.Data[i] + pad.Data[i] + arp.Data[i] + lead.Data[i]));
        double gain = k_RunMixPeak / peak;
        double bar = 4 * beat;
        return new[]
        {
            Finish("RunGroove", groove, gain, bar),
            Finish("RunPad", pad, gain, bar),
            Finish("RunArpeggio", arp, gain, bar),
            Finish("RunLead", lead, gain, bar),
        };
    }

    private static void PlayGroove(SynthBuffer groove, double beat)
    {
        var played = new NoteCache();
        var snares = new SynthBuffer(groove.Seconds, k_Rate, loops: true);
        var bass = new Voice(WaveShape.Saw, Attack: 0.004, Decay: 0.09, Sustain: 0.5, Release: 0.05, Cutoff: 380, CutoffEnvelope: 1400, Resonance: 1.1);
        var heldBass = bass with { Decay = 0.6, Sustain = 0.7, Release = 0.3, CutoffEnvelope = 500 };
        int[] bassPattern = { 0, 0, 12, 0, 0, 0, 12, 7 };
        for (int bar = 0; bar < k_RunBars; bar++)
        {
            int[] chord = s_RunChords[bar];
            double barStart = bar * 4 * beat;
            Feel feel = FeelOf(bar);
            for (int b = 0; b < 4; b++)
            {
                double t = barStart + b * beat;
                groove.Pan = 0;
                if (feel != Feel.Break && (feel != Feel.HalfTime || b is 0 or 2 || (b == 3 && bar % 2 == 1)))
                    Instruments.Kick(groove, t, feel == Feel.Build ? 0.75 + 0.05 * (bar - 28) : 0.95);
                bool snare = feel switch
                {
                    Feel.Full => b is 1 or 3,
                    Feel.HalfTime => b == 2,
                    _ => false,
                };
                if (snare)
                    Instruments.Snare(snares, t, 0.45);

                double hatLevel = feel == Feel.Break ? 0.14 : 0.22;
                groove.Pan = 0.35;
                Instruments.Hat(groove, t + beat * 0.5, hatLevel, bar >= 8 && bar < 16 && b % 2 == 1 ? 0.09 : 0.035);
                groove.Pan = -0.3;
                Instruments.Hat(groove, t, feel == Feel.Break ? 0.05 : 0.08);
                if (feel == Feel.Break)
                {
                    groove.Pan = 0.5;
                    Instruments.Hat(groove, t + beat * 0.25, 0.05);
                    Instruments.Hat(groove, t + beat * 0.75, 0.06);
                }
            }

            groove.Pan = 0;
            PlayFill(snares, bar, barStart, beat);

            if (feel == Feel.Break)
            {
                played.Note(groove, barStart, 4 * beat - 0.1, Wave.Hz(chord[0]), 0.4, heldBass);
                continue;
            }

            for (int e = 0; e < 8; e++)
            {
                if (feel == Feel.HalfTime && e % 2 == 1)
                    continue;
                double length = feel == Feel.HalfTime ? beat * 0.85 : beat * 0.38;
                played.Note(groove, barStart + e * beat * 0.5, length, Wave.Hz(chord[0] + bassPattern[e]), 0.42, bass);
            }
        }

        // The snares in the middle, and a small room round them.
        groove.Mix(snares, 1.0);
        Echo.Apply(snares, groove, 0.011, 0.017, 0.45, 0.55, 5000);
    }

    /// <summary>A run of snares into each new eight bars, growing through the build.</summary>
    private static void PlayFill(SynthBuffer snares, int bar, double barStart, double beat)
    {
        if (bar % 8 != 7)
            return;
        bool build = FeelOf(bar) == Feel.Build;
        int hits = build ? 16 : bar == 15 || bar == 23 ? 8 : 4;
        double from = build ? 0 : 4 - hits * 0.25;
        for (int s = 0; s < hits; s++)
            Instruments.Snare(snares, barStart + (from + s * 0.25) * beat, 0.16 + 0.3 * s / hits);
    }

    private static void PlayPad(SynthBuffer pad, double beat)
    {
        var played = new NoteCache();
        var padVoice = new Voice(WaveShape.Saw, Attack: 0.08, Decay: 0.6, Sustain: 0.75, Release: 0.35, Cutoff: 900, CutoffEnvelope: 700);
        var swell = padVoice with { Attack = 1.2, Cutoff = 1300, CutoffEnvelope = 400 };
        double[] spread = { -0.35, 0.1, 0.45 };
        for (int bar = 0; bar < k_RunBars; bar++)
        {
            int[] chord = s_RunChords[bar];
            double barStart = bar * 4 * beat;
            Voice voice = FeelOf(bar) == Feel.Break ? swell : padVoice;
            for (int n = 1; n < 4; n++)
            {
                // Each chord tone is two saws a little apart in pitch, one to each side: a wide, slowly beating bed.
                double hz = Wave.Hz(chord[n]);
                pad.Pan = Math.Clamp(spread[n - 1] - 0.55, -1, 1);
                played.Note(pad, barStart, 4 * beat - 0.05, hz, 0.16, voice);
                pad.Pan = Math.Clamp(spread[n - 1] + 0.55, -1, 1);
                played.Note(pad, barStart, 4 * beat - 0.05, hz * 1.006, 0.16, voice);
            }
        }

        pad.Pan = 0;
    }

    private static void PlayArpeggio(SynthBuffer arp, double beat)
    {
        var played = new NoteCache();
        var dry = new SynthBuffer(arp.Seconds, k_Rate, loops: true);
        var arpVoice = new Voice(WaveShape.Pulse, Attack: 0.003, Decay: 0.07, Sustain: 0.0, Release: 0.05, Cutoff: 2600, CutoffEnvelope: 1800);
        for (int bar = 0; bar < k_RunBars; bar++)
        {
            int[] chord = s_RunChords[bar];
            double barStart = bar * 4 * beat;
            Feel feel = FeelOf(bar);
            int[] notes = bar is >= 16 and < 24
                ? new[] { chord[1] + 12, chord[3] + 12, chord[2] + 12, chord[3] + 24 }
                : new[] { chord[1] + 12, chord[2] + 12, chord[3] + 12, chord[2] + 12 };
            for (int s = 0; s < 16; s++)
            {
                if (feel == Feel.Break && s % 2 == 1)
                    continue;
                double amp = feel switch
                {
                    Feel.Break => 0.18,
                    Feel.Build => 0.18 + 0.12 * ((bar - 28) * 16 + s) / 64.0,
                    _ => 0.3,
                };
                int note = notes[s % 4] + (s / 8 == 1 && s % 4 == 2 ? 12 : 0);
                played.Note(dry, barStart + s * beat * 0.25, beat * 0.12, Wave.Hz(note), amp, arpVoice);
            }
        }

        // A little left of the middle, bouncing a dotted eighth from side to side.
        arp.Pan = -0.2;
        for (int i = 0; i < dry.Length; i++)
            arp.Add(i, dry.Data[i]);
        arp.Pan = 0;
        Echo.Apply(dry, arp, beat * 0.75, beat * 1.5, 0.42, 0.45, 3200);
    }

    private static void PlayLead(SynthBuffer lead, double beat)
    {
        var played = new NoteCache();
        var dry = new SynthBuffer(lead.Seconds, k_Rate, loops: true);
        var leadVoice = new Voice(WaveShape.Square, Attack: 0.01, Decay: 0.25, Sustain: 0.6, Release: 0.09, Cutoff: 1800, CutoffEnvelope: 1600, Detune: 0.004, VibratoHz: 5.5, VibratoDepth: 0.004);
        var held = leadVoice with { Attack = 0.15, Release = 0.4, Cutoff = 1400 };
        double bars = 4 * beat * 8;
        foreach ((double b, double len, int note) in s_RunLead)
            played.Note(dry, b * beat, len * beat * 0.9, Wave.Hz(note), 0.5, leadVoice);

        // The theme again; its second half an octave up.
        foreach ((double b, double len, int note) in s_RunLead)
            played.Note(dry, bars + b * beat, len * beat * 0.9, Wave.Hz(b >= 16 ? note + 12 : note), b >= 16 ? 0.36 : 0.5, leadVoice);
        foreach ((double b, double len, int note) in s_RunLeadB)
            played.Note(dry, 2 * bars + b * beat, len * beat * 0.92, Wave.Hz(note), 0.46, leadVoice);
        foreach ((double b, double len, int note) in s_RunLeadBreak)
            played.Note(dry, 3 * bars + b * beat, len * beat * 0.9, Wave.Hz(note), b < 16 ? 0.3 : 0.4, b < 16 ? held : leadVoice);

        // In the middle, with a short slap on either side.
        lead.Mix(dry, 1.0);
        Echo.Apply(dry, lead, beat * 0.5, beat * 0.75, 0.25, 0.32, 2600);
    }

    public static AudioClip BuildMenuTheme()
    {
        const double bpm = 96.0;
        double beat = 60.0 / bpm;
        const int bars = 8;
        var b = new SynthBuffer(beat * 4 * bars, k_Rate, loops: true, channels: 2);
        var bellSend = new SynthBuffer(beat * 4 * bars, k_Rate, loops: true);
        var played = new NoteCache();
        int[][] chords =
        {
            new[] { 41, 57, 60, 64 }, // Fmaj7 (F A C E)
            new[] { 43, 55, 59, 62 }, // G
            new[] { 40, 55, 59, 64 }, // Em
            new[] { 45, 57, 60, 64 }, // Am
            new[] { 41, 57, 60, 64 }, // Fmaj7
            new[] { 43, 55, 59, 62 }, // G
            new[] { 48, 55, 60, 65 }, // Csus4
            new[] { 48, 55, 60, 64 }, // C
        };
        int[] melody = { 76, 79, 77, 76, 74, 71, 74, 79, 71, 74, 76, 71, 72, 76, 81, 79, 72, 76, 77, 76, 74, 71, 67, 74, 77, 72, 72, 77, 76, 72, 67, 72 };
        var padVoice = new Voice(WaveShape.Triangle, Attack: 0.35, Decay: 1.0, Sustain: 0.8, Release: 0.8, Cutoff: 1400);
        var bassVoice = new Voice(WaveShape.Sine, Attack: 0.02, Decay: 0.5, Sustain: 0.7, Release: 0.3);
        ReadOnlySpan<double> bell = stackalloc double[] { 1.0, 2.0, 3.01, 4.2 };
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar];
            double barStart = bar * 4 * beat;
            for (int n = 1; n < 4; n++)
            {
                double hz = Wave.Hz(chord[n]);
                b.Pan = -0.7 + 0.2 * n;
                played.Note(b, barStart, 4 * beat - 0.2, hz, 0.08, padVoice);
                b.Pan = 0.3 + 0.2 * n;
                played.Note(b, barStart, 4 * beat - 0.2, hz * 1.005, 0.08, padVoice);
            }

            b.Pan = 0;
            played.Note(b, barStart, 2 * beat - 0.1, Wave.Hz(chord[0]), 0.35, bassVoice);
            played.Note(b, barStart + 2 * beat, 2 * beat - 0.1, Wave.Hz(chord[0] + 7), 0.28, bassVoice);
            Instruments.Kick(b, barStart, 0.45, 0.25);
            Instruments.Kick(b, barStart + 2.5 * beat, 0.3, 0.2);
            for (int e = 0; e < 8; e++)
            {
                b.Pan = e % 2 == 1 ? 0.4 : -0.3;
                Instruments.Hat(b, barStart + e * beat * 0.5, e % 2 == 1 ? 0.07 : 0.035, 0.05);
            }

            for (int q = 0; q < 4; q++)
            {
                b.Pan = q % 2 == 0 ? -0.3 : 0.3;
                Instruments.Bell(b, barStart + q * beat, Wave.Hz(melody[bar * 4 + q]), 0.12, beat * 2.2, bell);
                Instruments.Bell(bellSend, barStart + q * beat, Wave.Hz(melody[bar * 4 + q]), 0.12, beat * 2.2, bell);
            }
        }

        b.Pan = 0;
        Echo.Apply(bellSend, b, beat * 0.75, beat, 0.35, 0.45, 3500);
        return b.ToClip("MenuTheme", 0.9, barSeconds: 4 * beat);
    }

    public static AudioClip BuildGameOverTheme()
    {
        const double bpm = 80.0;
        double beat = 60.0 / bpm;
        const int bars = 4;
        var b = new SynthBuffer(beat * 4 * bars, k_Rate, loops: true, channels: 2);
        var bellSend = new SynthBuffer(beat * 4 * bars, k_Rate, loops: true);
        var played = new NoteCache();
        int[][] chords =
        {
            new[] { 45, 57, 60, 64 }, // Am
            new[] { 41, 57, 60, 65 }, // F
            new[] { 38, 57, 62, 65 }, // Dm
            new[] { 40, 56, 59, 64 }, // E
        };
        (double Beat, double Length, int Note)[] melody =
        {
            (0, 2, 76), (2, 1, 74), (3, 1, 72),
            (4, 3, 69), (7, 1, 72),
            (8, 1, 77), (9, 1, 76), (10, 2, 74),
            (12, 2, 71), (14, 2, 68),
        };
        var padVoice = new Voice(WaveShape.Saw, Attack: 0.5, Decay: 1.2, Sustain: 0.8, Release: 1.0, Cutoff: 700, CutoffEnvelope: 300);
        var bassVoice = new Voice(WaveShape.Sine, Attack: 0.05, Decay: 1.0, Sustain: 0.8, Release: 0.6);
        ReadOnlySpan<double> bell = stackalloc double[] { 1.0, 2.0, 2.76, 5.4 };
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar];
            double barStart = bar * 4 * beat;
            for (int n = 1; n < 4; n++)
            {
                double hz = Wave.Hz(chord[n]);
                b.Pan = -0.8 + 0.15 * n;
                played.Note(b, barStart, 4 * beat - 0.3, hz, 0.075, padVoice);
                b.Pan = 0.35 + 0.15 * n;
                played.Note(b, barStart, 4 * beat - 0.3, hz * 1.007, 0.075, padVoice);
            }

            b.Pan = 0;
            played.Note(b, barStart, 4 * beat - 0.3, Wave.Hz(chord[0]), 0.4, bassVoice);
        }

        foreach ((double start, double len, int note) in melody)
        {
            b.Pan = note % 2 == 0 ? -0.25 : 0.25;
            Instruments.Bell(b, start * beat, Wave.Hz(note), 0.2, Math.Max(1.2, len * beat * 1.3), bell);
            Instruments.Bell(bellSend, start * beat, Wave.Hz(note), 0.2, Math.Max(1.2, len * beat * 1.3), bell);
        }

        b.Pan = 0;
        Echo.Apply(bellSend, b, beat * 0.5, beat * 0.75, 0.4, 0.4, 2500);
        return b.ToClip("GameOverTheme", 0.9, barSeconds: 4 * beat);
    }

    /// <summary>
    /// The crash: an A minor stab that falls an octave as it dies, over a deep boom and a wide
    /// burst of noise, two seconds from hit to silence. It plays on the music's bus as the
    /// run's layers drop away.
    /// </summary>
    public static AudioClip BuildCrashStinger()
    {
        const double length = 2.2;
        var b = new SynthBuffer(length, k_Rate, loops: false, channels: 2);
        var noiseLeft = new NoiseSource(0xC4A5u);
        var noiseRight = new NoiseSource(0x5C4Au);
        var lowLeft = new Filter();
        var lowRight = new Filter();
        int[] chord = { 45, 57, 60, 64, 69 };
        var phases = new double[chord.Length * 2];
        var filters = new Filter[chord.Length * 2];
        double boomPhase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)k_Rate;
            double fall = Math.Pow(2.0, -Math.Min(1.0, t / 1.1));
            double env = Math.Min(1.0, t / 0.004) * Math.Exp(-t / 0.55);
            double left = 0, right = 0;
            for (int n = 0; n < chord.Length; n++)
            {
                for (int side = 0; side < 2; side++)
                {
                    int k = 2 * n + side;
                    double dt = Wave.Hz(chord[n]) * fall * (side == 0 ? 1.0 : 1.008) / k_Rate;
                    double s = Wave.Sample(WaveShape.Saw, phases[k], dt);
                    phases[k] += dt;
                    phases[k] -= Math.Floor(phases[k]);
                    s = filters[k].LowPass(s, 300 + 3200 * Math.Exp(-t / 0.35), k_Rate, 1.2);
                    if (side == 0)
                        left += s;
                    else
                        right += s;
                }
            }

            boomPhase += (38 + 50 * Math.Exp(-t / 0.15)) / k_Rate;
            double boom = Math.Sin(2 * Math.PI * boomPhase) * Math.Exp(-t / 0.5) * 0.9;
            double burstEnv = Math.Exp(-t / 0.3) * 0.5;
            double burstLeft = lowLeft.LowPass(noiseLeft.Next(), 800 + 5000 * Math.Exp(-t / 0.2), k_Rate) * burstEnv;
            double burstRight = lowRight.LowPass(noiseRight.Next(), 800 + 5000 * Math.Exp(-t / 0.2), k_Rate) * burstEnv;
            double tail = t > length - 0.3 ? (length - t) / 0.3 : 1.0;
            b.AddStereo(i, tail * (0.22 * env * left + boom + burstLeft), tail * (0.22 * env * right + boom + burstRight));
        }

        return b.ToClip("CrashStinger", 0.8, fadeOut: 0.05);
    }

    private static AudioClip Finish(string name, SynthBuffer stem, double gain, double barSeconds)
    {
        stem.Scale(gain);
        return new AudioClip(name, stem.Data, stem.Channels, stem.SampleRate) { BarSeconds = barSeconds };
    }
}
