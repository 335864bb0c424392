namespace KelvoChase.Game.Content;

/// <summary>
/// A fixed, repeatable sequence of fractions used to vary the authored scenery (building
/// heights, gaps, colours). It is seeded from the segment's name, so a segment looks the same
/// on every launch, and it never touches the run's random generator: laying out the assets
/// must not change which segments and obstacles a seeded run gets.
/// </summary>
public sealed class Variation
{
    private uint m_State;

    public Variation(string seed)
    {
        // FNV-1a: stable across processes, unlike string hash codes.
        uint h = 2166136261;
        foreach (char c in seed)
        {
            h ^= c;
            h *= 16777619;
        }

        m_State = h == 0 ? 0x9E3779B9u : h;
    }

    /// <summary>The next fraction in [0, 1).</summary>
    public float Next()
    {
        // xorshift32
        uint x = m_State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_State = x;
        return (x >> 8) / 16777216f;
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    public T Pick<T>(IReadOnlyList<T> items) => items[Math.Min(items.Count - 1, (int)(Next() * items.Count))];
}
