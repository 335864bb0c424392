using System.Numerics;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Audio;

/// <summary>
/// Plays the game's effects as sets of takes that vary from play to play (<see cref="SoundSet"/>),
/// each engine with its own sets and its own <see cref="SoundVariation"/> from a fixed seed. The
/// components keep the clip they always had; a clip that is the first take of a set plays as the
/// set, any other clip as it is.
/// </summary>
public static class SoundVariety
{
    public const uint k_Seed = 0x51A7E5u;

    /// <summary>How far a pickup beside the rider is heard to its side: most of the way over at a lane.</summary>
    private const float k_PlaceWidth = 0.5f;
    private const float k_PlaceNearField = 0.6f;

    private sealed class State
    {
        public readonly Dictionary<AudioClip, SoundSet> Sets = new();
        public readonly SoundVariation Chooser = new(k_Seed);
        public Func<IEnumerable<SoundSet>>? Later;
    }

    private static State S => EngineInstance.Current.Local<State>();

    /// <summary>Makes <paramref name="sets"/> the sets of this engine, each under its first take.</summary>
    public static void Use(IEnumerable<SoundSet> sets)
    {
        ArgumentNullException.ThrowIfNull(sets);
        State s = S;
        TakeLater(s);
        foreach (SoundSet set in sets)
            s.Sets[set.Primary] = set;
        s.Chooser.Reserve(s.Sets.Count);
    }

    /// <summary>
    /// As <see cref="Use(IEnumerable{SoundSet})"/>, with the sets made when an effect first asks
    /// for them: the title, which plays no effect, does not wait for their takes to be made.
    /// </summary>
    public static void Use(Func<IEnumerable<SoundSet>> sets)
    {
        ArgumentNullException.ThrowIfNull(sets);
        State s = S;
        TakeLater(s);
        s.Later = sets;
    }

    /// <summary>Makes the sets given to be made later now (a run's screen opening), before a run's first effect asks for them.</summary>
    public static void Prepare() => TakeLater(S);

    public static SoundSet? SetOf(AudioClip? clip)
    {
        if (clip is null)
            return null;
        State s = S;
        TakeLater(s);
        return s.Sets.TryGetValue(clip, out SoundSet? set) ? set : null;
    }

    private static void TakeLater(State s)
    {
        if (s.Later is not { } later)
            return;
        s.Later = null;
        foreach (SoundSet set in later())
            s.Sets[set.Primary] = set;
        s.Chooser.Reserve(s.Sets.Count);
    }

    /// <summary>The next play of <paramref name="clip"/>: its set's choice, or the clip as it is.</summary>
    public static SoundPlay Next(AudioClip clip) =>
        SetOf(clip) is { } set ? S.Chooser.Next(set, Time.GameTimeExact) : new SoundPlay(clip, 1f, 1f);

    /// <summary>
    /// Plays <paramref name="clip"/> once on <paramref name="source"/> as one play of its set;
    /// with <paramref name="at"/>, a little to the side that point lies on from the listener.
    /// </summary>
    public static void PlayOneShot(AudioSource? source, AudioClip? clip, Vector3? at = null)
    {
        if (source is null || clip is null)
            return;
        SoundPlay play = Next(clip);
        source.PlayOneShot(play.Clip, play.Volume, play.Pitch, at is { } point ? PanToward(point) : 0f);
    }

    /// <summary>Gives <paramref name="source"/> one play of <paramref name="clip"/> as its own clip (pitch and volume included) and plays it.</summary>
    public static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source is null || clip is null)
            return;
        SoundPlay play = Next(clip);
        source.Clip = play.Clip;
        source.Pitch = play.Pitch;
        source.Volume = Math.Min(1f, play.Volume);
        source.Play();
    }

    private static float PanToward(Vector3 point)
    {
        if (AudioListener.Current is not { IsDestroyed: false } listener)
            return 0f;
        float side = Vector3.Dot(point - listener.Transform.Position, listener.Transform.Right);
        return k_PlaceWidth * side / MathF.Sqrt(side * side + k_PlaceNearField * k_PlaceNearField);
    }
}
