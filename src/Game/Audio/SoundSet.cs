using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Audio;

/// <summary>
/// One sound of the game as it is heard over and over: its takes (played in turn at random,
/// never the same twice running), how far each play may stray in pitch (± semitones) and level
/// (± dB), its base gain, and for a sound heard in quick runs (coins) the steps in semitones a
/// streak climbs, a play within <see cref="StreakGap"/> seconds of the last keeping it going.
/// </summary>
public sealed class SoundSet
{
    public SoundSet(IReadOnlyList<AudioClip> takes, float pitchSemitones, float levelDb, float gain = 1f, IReadOnlyList<float>? streakSemitones = null, float streakGap = 0f)
    {
        ArgumentNullException.ThrowIfNull(takes);
        if (takes.Count == 0)
            throw new ArgumentException("A sound needs at least one take.", nameof(takes));
        Takes = takes;
        PitchSemitones = Math.Max(0f, pitchSemitones);
        LevelDb = Math.Max(0f, levelDb);
        Gain = Math.Max(0f, gain);
        StreakSemitones = streakSemitones ?? Array.Empty<float>();
        StreakGap = Math.Max(0f, streakGap);
    }

    public IReadOnlyList<AudioClip> Takes { get; }

    /// <summary>The take the game's components hold: plays of it are plays of the set.</summary>
    public AudioClip Primary => Takes[0];

    public float PitchSemitones { get; }

    public float LevelDb { get; }

    public float Gain { get; }

    public IReadOnlyList<float> StreakSemitones { get; }

    public float StreakGap { get; }
}
