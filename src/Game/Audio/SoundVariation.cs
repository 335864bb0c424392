namespace KelvoChase.Game.Audio;

/// <summary>
/// Chooses each play of a sound: a take other than the last one, a pitch and a level within the
/// set's ranges, and the step of a streak. Its numbers come from a generator of its own, so the
/// same seed and the same plays give the same sounds (a render is the same for a seed) and the
/// game's random sequence, which lays out the road, is never touched.
/// </summary>
public sealed class SoundVariation
{
    private readonly Dictionary<SoundSet, (double Last, int Step, int Take)> m_State = new();
    private Engine.Timing.XorShift32 m_Random;

    public SoundVariation(uint seed) => m_Random = new Engine.Timing.XorShift32(seed);

    /// <summary>Makes room for <paramref name="sets"/> sets ahead, so that a set's first play (the run's first hit) grows nothing.</summary>
    public void Reserve(int sets) => m_State.EnsureCapacity(sets);

    /// <summary>The next play of <paramref name="set"/> at <paramref name="now"/> seconds.</summary>
    public SoundPlay Next(SoundSet set, double now)
    {
        ArgumentNullException.ThrowIfNull(set);
        (double last, int step, int take) = m_State.TryGetValue(set, out var state) ? state : (double.NegativeInfinity, -1, -1);

        int streakSteps = set.StreakSemitones.Count;
        step = streakSteps == 0 ? 0 : now - last <= set.StreakGap && step >= 0 ? Math.Min(step + 1, streakSteps - 1) : 0;

        int count = set.Takes.Count;
        if (count > 1)
        {
            // Any take but the last: a pick among the others.
            take = take < 0
                ? Math.Min((int)(Unit() * count), count - 1)
                : (take + 1 + Math.Min((int)(Unit() * (count - 1)), count - 2)) % count;
        }
        else
        {
            take = 0;
        }

        m_State[set] = (now, step, take);
        float semitones = (streakSteps == 0 ? 0f : set.StreakSemitones[step]) + set.PitchSemitones * Signed();
        float db = set.LevelDb * Signed();
        return new SoundPlay(set.Takes[take], MathF.Pow(2f, semitones / 12f), set.Gain * MathF.Pow(10f, db / 20f));
    }

    /// <summary>[0, 1).</summary>
    private float Unit() => m_Random.NextUnit();

    /// <summary>[−1, 1).</summary>
    private float Signed() => Unit() * 2f - 1f;
}
