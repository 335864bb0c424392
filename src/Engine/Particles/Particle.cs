using System.Numerics;

namespace KelvoChase.Engine.Particles;

/// <summary>Storage of one particle, in the system's simulation space.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}
