namespace KelvoChase.Engine.Timing;

/// <summary>
/// A small generator of its own for choices that must never draw from the game's random
/// sequence (a sound's take and pitch, a prop's look), yet be the same for the same seed.
/// A value type: it lives inside whatever owns it, with no allocation.
/// </summary>
public struct XorShift32
{
    private uint _state;

    /// <summary>Starts from <paramref name="seed"/>; 0, which would stay 0 for ever, starts from a fixed odd number instead.</summary>
    public XorShift32(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next fraction in [0, 1), in steps of 2^-24.</summary>
    public float NextUnit()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) / 16777216f;
    }
}
