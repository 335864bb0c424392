namespace KelvoChase.Engine.Particles;

/// <summary>
/// A particle system's own generator (xorshift32). Effects must never draw from the game's shared
/// generator: a puff of smoke would otherwise change which obstacles the run gets.
/// </summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x6D2B79F5u : seed;

    /// <summary>A fraction in [0, 1).</summary>
    public float NextFloat()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }
}
