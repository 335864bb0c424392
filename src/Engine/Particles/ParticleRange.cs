namespace KelvoChase.Engine.Particles;

/// <summary>A value drawn per particle uniformly between <see cref="Min"/> and <see cref="Max"/>; a plain float means a constant.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);

    internal float Pick(ref ParticleRandom random) => Min == Max ? Min : Min + (Max - Min) * random.NextFloat();
}
