namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// How a pitched note sounds: its oscillator, its envelope (seconds; sustain 0..1), a low-pass
/// whose cutoff opens by <see cref="CutoffEnvelope"/> Hz at the note's start and closes over the
/// decay, a second detuned oscillator, and vibrato.
/// </summary>
internal readonly record struct Voice(
    WaveShape Shape,
    double Attack = 0.005,
    double Decay = 0.2,
    double Sustain = 0.7,
    double Release = 0.1,
    double Cutoff = 0.0,
    double CutoffEnvelope = 0.0,
    double Resonance = 0.707,
    double Detune = 0.0,
    double VibratoHz = 0.0,
    double VibratoDepth = 0.0);
