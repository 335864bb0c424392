using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// The music. The run's track is one 8-bar loop at 140 beats a minute in A minor
/// (Am F C G | Am F G E), split into four stems of exactly the same length so they stay on the
/// beat: the groove (drums and bass), a pad, an arpeggio and the lead. The menu's theme is a calm
/// 8-bar loop in C major at 96; the game-over theme a slow 4-bar loop in A minor at 80.
/// Every loop is a whole number of bars; notes that ring past the end wrap to its start.
/// </summary>
internal static class MusicTracks
{
    public const int k_Rate = 22050;

    private const double k_RunBpm = 140.0;
    private const int k_RunBars = 8;

    /// <summary>The peak of all four run stems playing together.</summary>
    private const double k_RunMixPeak = 0.9;

    // Chord per bar: bass root, then three voiced chord tones (MIDI notes).
    private static readonly int[][] s_RunChords =
    {
        new[] { 45, 57, 60, 64 }, // Am
        new[] { 41, 57, 60, 65 }, // F
        new[] { 48, 55, 60, 64 }, // C
        new[] { 43, 55, 59, 62 }, // G
        new[] { 45, 57, 60, 64 }, // Am
        new[] { 41, 57, 60, 65 }, // F
        new[] { 43, 55, 59, 62 }, // G
        new[] { 40, 56, 59, 64 }, // E
    };

    // The lead: (start beat, length in beats, MIDI note) over the 32 beats.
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

    private static readonly Lazy<AudioClip[]> s_RunStems = new(BuildRunStems);

    /// <summary>The run's four stems: groove, pad, arpeggio, lead.</summary>
    public static AudioClip[] RunStems => s_RunStems.Value;

    /// <summary>The run's stems have been made (reading <see cref="RunStems"/> will not wait).</summary>
    public static bool RunStemsMade => s_RunStems.IsValueCreated;

    private static AudioClip[] BuildRunStems()
    {
        double beat = 60.0 / k_RunBpm;
        double seconds = beat * 4 * k_RunBars;
        var groove = new SynthBuffer(seconds, k_Rate, loops: true);
        var pad = new SynthBuffer(seconds, k_Rate, loops: true);
        var arp = new SynthBuffer(seconds, k_Rate, loops: true);
        var lead = new SynthBuffer(seconds, k_Rate, loops: true);

        var bass = new Voice(WaveShape.Saw, Attack: 0.004, Decay: 0.09, Sustain: 0.5, Release: 0.05, Cutoff: 380, CutoffEnvelope: 1400, Resonance: 1.1);
        var padVoice = new Voice(WaveShape.Saw, Attack: 0.08, Decay: 0.6, Sustain: 0.75, Release: 0.35, Cutoff: 900, CutoffEnvelope: 700, Detune: 0.006);
        var arpVoice = new Voice(WaveShape.Pulse, Attack: 0.003, Decay: 0.07, Sustain: 0.0, Release: 0.05, Cutoff: 2600, CutoffEnvelope: 1800);
        var leadVoice = new Voice(WaveShape.Square, Attack: 0.01, Decay: 0.25, Sustain: 0.6, Release: 0.09, Cutoff: 1800, CutoffEnvelope: 1600, Detune: 0.004, VibratoHz: 5.5, VibratoDepth: 0.004);
        int[] bassPattern = { 0, 0, 12, 0, 0, 0, 12, 7 };

        for (int bar = 0; bar < k_RunBars; bar++)
        {
            int[] chord = s_RunChords[bar];
            double barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                double t = barStart + b * beat;
                Instruments.Kick(groove, t, 0.95);
                if (b is 1 or 3)
                    Instruments.Snare(groove, t, 0.45);
                Instruments.Hat(groove, t + beat * 0.5, 0.22);
                Instruments.Hat(groove, t, 0.08);
            }

            if (bar == k_RunBars - 1)
            {
                // A little fill into the top of the loop.
                for (int s = 0; s < 4; s++)
                    Instruments.Snare(groove, barStart + 3 * beat + s * beat * 0.25, 0.18 + 0.07 * s);
            }

            for (int e = 0; e < 8; e++)
                Instruments.Note(groove, barStart + e * beat * 0.5, beat * 0.38, Wave.Hz(chord[0] + bassPattern[e]), 0.42, bass);

            for (int n = 1; n < 4; n++)
                Instruments.Note(pad, barStart, 4 * beat - 0.05, Wave.Hz(chord[n]), 0.3, padVoice);

            int[] arpNotes = { chord[1] + 12, chord[2] + 12, chord[3] + 12, chord[2] + 12 };
            for (int s = 0; s < 16; s++)
                Instruments.Note(arp, barStart + s * beat * 0.25, beat * 0.12, Wave.Hz(arpNotes[s % 4] + (s / 8 == 1 && s % 4 == 2 ? 12 : 0)), 0.3, arpVoice);
        }

        foreach ((double b, double len, int note) in s_RunLead)
            Instruments.Note(lead, b * beat, len * beat * 0.9, Wave.Hz(note), 0.5, leadVoice);

        groove.Saturate(1.2);
        foreach (SynthBuffer stem in new[] { groove, pad, arp, lead })
            stem.RemoveDc();

        var mix = new SynthBuffer(seconds, k_Rate, loops: true);
        foreach (SynthBuffer stem in new[] { groove, pad, arp, lead })
            mix.Mix(stem, 1.0);
        double gain = k_RunMixPeak / mix.Peak();
        return new[]
        {
            Finish("RunGroove", groove, gain),
            Finish("RunPad", pad, gain),
            Finish("RunArpeggio", arp, gain),
            Finish("RunLead", lead, gain),
        };
    }

    public static AudioClip BuildMenuTheme()
    {
        const double bpm = 96.0;
        double beat = 60.0 / bpm;
        const int bars = 8;
        var b = new SynthBuffer(beat * 4 * bars, k_Rate, loops: true);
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
        var padVoice = new Voice(WaveShape.Triangle, Attack: 0.35, Decay: 1.0, Sustain: 0.8, Release: 0.8, Cutoff: 1400, Detune: 0.005);
        var bassVoice = new Voice(WaveShape.Sine, Attack: 0.02, Decay: 0.5, Sustain: 0.7, Release: 0.3);
        ReadOnlySpan<double> bell = stackalloc double[] { 1.0, 2.0, 3.01, 4.2 };
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar];
            double barStart = bar * 4 * beat;
            for (int n = 1; n < 4; n++)
                Instruments.Note(b, barStart, 4 * beat - 0.2, Wave.Hz(chord[n]), 0.16, padVoice);
            Instruments.Note(b, barStart, 2 * beat - 0.1, Wave.Hz(chord[0]), 0.35, bassVoice);
            Instruments.Note(b, barStart + 2 * beat, 2 * beat - 0.1, Wave.Hz(chord[0] + 7), 0.28, bassVoice);
            Instruments.Kick(b, barStart, 0.45, 0.25);
            Instruments.Kick(b, barStart + 2.5 * beat, 0.3, 0.2);
            for (int e = 0; e < 8; e++)
                Instruments.Hat(b, barStart + e * beat * 0.5, e % 2 == 1 ? 0.07 : 0.035, 0.05);
            for (int q = 0; q < 4; q++)
                Instruments.Bell(b, barStart + q * beat, Wave.Hz(melody[bar * 4 + q]), 0.12, beat * 2.2, bell);
        }

        return b.ToClip("MenuTheme", 0.9);
    }

    public static AudioClip BuildGameOverTheme()
    {
        const double bpm = 80.0;
        double beat = 60.0 / bpm;
        const int bars = 4;
        var b = new SynthBuffer(beat * 4 * bars, k_Rate, loops: true);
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
        var padVoice = new Voice(WaveShape.Saw, Attack: 0.5, Decay: 1.2, Sustain: 0.8, Release: 1.0, Cutoff: 700, CutoffEnvelope: 300, Detune: 0.007);
        var bassVoice = new Voice(WaveShape.Sine, Attack: 0.05, Decay: 1.0, Sustain: 0.8, Release: 0.6);
        ReadOnlySpan<double> bell = stackalloc double[] { 1.0, 2.0, 2.76, 5.4 };
        for (int bar = 0; bar < bars; bar++)
        {
            int[] chord = chords[bar];
            double barStart = bar * 4 * beat;
            for (int n = 1; n < 4; n++)
                Instruments.Note(b, barStart, 4 * beat - 0.3, Wave.Hz(chord[n]), 0.15, padVoice);
            Instruments.Note(b, barStart, 4 * beat - 0.3, Wave.Hz(chord[0]), 0.4, bassVoice);
        }

        foreach ((double start, double len, int note) in melody)
            Instruments.Bell(b, start * beat, Wave.Hz(note), 0.2, Math.Max(1.2, len * beat * 1.3), bell);
        return b.ToClip("GameOverTheme", 0.9);
    }

    private static AudioClip Finish(string name, SynthBuffer stem, double gain)
    {
        stem.Scale(gain);
        return new AudioClip(name, stem.Data, 1, stem.SampleRate);
    }
}
