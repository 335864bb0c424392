namespace KelvoChase.Game.Content.Sounds;

/// <summary>White noise from its own small generator, so sound design never draws from the game's random sequence.</summary>
internal struct NoiseSource
{
    private uint m_State;

    public NoiseSource(uint seed) => m_State = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>-1..1.</summary>
    public double Next()
    {
        m_State ^= m_State << 13;
        m_State ^= m_State >> 17;
        m_State ^= m_State << 5;
        return (m_State >> 8) / 8388607.5 - 1.0;
    }
}
