namespace KelvoChase.Game.Content;

/// <summary>
/// A fixed, repeatable sequence of fractions used to vary the authored scenery (building
/// heights, gaps, colours). It is seeded from the segment's name, so a segment looks the same
/// on every launch, and it never touches the run's random generator: laying out the assets
/// must not change which segments and obstacles a seeded run gets.
/// </summary>
public sealed class Variation
{
    private Engine.Timing.XorShift32 m_Random;

    public Variation(string seed)
    {
        // FNV-1a: stable across processes, unlike string hash codes.
        uint h = 2166136261;
        foreach (char c in seed)
        {
            h ^= c;
            h *= 16777619;
        }

        m_Random = new Engine.Timing.XorShift32(h);
    }

    /// <summary>The next fraction in [0, 1).</summary>
    public float Next() => m_Random.NextUnit();

    public float Range(float min, float max) => min + (max - min) * Next();

    public T Pick<T>(IReadOnlyList<T> items) => items[Math.Min(items.Count - 1, (int)(Next() * items.Count))];
}
