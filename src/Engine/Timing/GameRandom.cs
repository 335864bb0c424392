namespace KelvoChase.Engine.Timing;

/// <summary>
/// The one shared random generator (xoshiro128**, seeded through splitmix32). Our own
/// algorithm, so that a seed gives the same draws on every machine and runtime.
/// </summary>
public static class GameRandom
{
    private static uint s_a, s_b, s_c, s_d;

    static GameRandom() => Seed(0);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed)
    {
        uint x = unchecked((uint)seed);
        s_a = SplitMix(ref x);
        s_b = SplitMix(ref x);
        s_c = SplitMix(ref x);
        s_d = SplitMix(ref x);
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
        uint result = RotateLeft(s_b * 5, 7) * 9;
        uint t = s_b << 9;
        s_c ^= s_a;
        s_d ^= s_b;
        s_b ^= s_c;
        s_a ^= s_d;
        s_c ^= t;
        s_d = RotateLeft(s_d, 11);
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
