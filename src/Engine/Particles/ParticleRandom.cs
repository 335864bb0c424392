namespace KelvoChase.Engine.Particles;

/// <summary>
/// A particle system's own generator (xorshift32). Effects must never draw from the game's shared
/// generator: a puff of smoke would otherwise change which obstacles the run gets.
/// </summary>
internal struct ParticleRandom
{
    private uint m_State;

    public ParticleRandom(uint seed) => m_State = seed == 0 ? 0x6D2B79F5u : seed;

    /// <summary>A fraction in [0, 1).</summary>
    public float NextFloat()
    {
        m_State ^= m_State << 13;
        m_State ^= m_State >> 17;
        m_State ^= m_State << 5;
        return (m_State >> 8) / 16777216f;
    }
}
