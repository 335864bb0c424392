namespace KelvoChase.Engine.Particles;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object (a glow that follows the rider).</summary>
    Local,

    /// <summary>Particles stay where they were emitted (exhaust smoke left behind).</summary>
    World,
}
