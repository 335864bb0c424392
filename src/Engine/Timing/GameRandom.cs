namespace KelvoChase.Engine.Timing;

/// <summary>
/// The one shared random generator (xoshiro128**, seeded through splitmix32). Our own
/// algorithm, so that a seed gives the same draws on every machine and runtime.
/// </summary>
public static class GameRandom
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal uint A, B, C, D;

        public State() => SeedInto(this, 0);
    }

    private static State S => Hosting.EngineInstance.Current.RandomState;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => SeedInto(S, seed);

    private static void SeedInto(State state, int seed)
    {
        uint x = unchecked((uint)seed);
        state.A = SplitMix(ref x);
        state.B = SplitMix(ref x);
        state.C = SplitMix(ref x);
        state.D = SplitMix(ref x);
    }

    /// <summary>A seed from the local clock (the low 32 bits of its ticks), for runs that ask for a fresh road.</summary>
    public static int ClockSeed() => unchecked((int)DateTime.Now.Ticks);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A fraction in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    private static uint NextUInt()
    {
        State s = S;
        uint result = RotateLeft(s.B * 5, 7) * 9;
        uint t = s.B << 9;
        s.C ^= s.A;
        s.D ^= s.B;
        s.B ^= s.C;
        s.A ^= s.D;
        s.C ^= t;
        s.D = RotateLeft(s.D, 11);
        return result;
    }

    private static uint RotateLeft(uint value, int count) => (value << count) | (value >> (32 - count));

    private static uint SplitMix(ref uint state)
    {
        state += 0x9E3779B9u;
        uint z = state;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
