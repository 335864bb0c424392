using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Particles;

/// <summary>
/// Emits small coloured particles from its object: a steady rate and/or bursts per cycle of
/// <see cref="Duration"/> seconds, repeating when <see cref="Loop"/>. Each particle starts with a
/// lifetime, speed (in a cone of <see cref="SpreadAngle"/> around <see cref="Direction"/>) and size,
/// falls with gravity, and fades from <see cref="StartColor"/> to <see cref="EndColor"/>. Particles
/// live in a fixed array of <see cref="MaxParticles"/>; a full array drops new ones. Simulation runs
/// in game time, so a paused game freezes its effects. Randomness comes from the system's own generator.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float MinDuration = 0.01f;
    private const float Gravity = 9.81f;

    // Plain copies of an object clone its components' arrays, so a copy never shares this with its original.
    private Particle[] m_Particles = Array.Empty<Particle>();
    private int m_Count;
    private int m_MaxParticles = 256;
    private float m_Duration = 5f;
    private float m_CycleTime;
    private float m_EmitDebt;
    private bool m_Emitting;
    private bool m_CycleFresh;
    private uint m_Seed = 0x1234567u;
    private ParticleRandom m_Random = new(0x1234567u);

    /// <summary>Every enabled particle system, for the renderer.</summary>
    public static IReadOnlyList<ParticleSystem> LiveSystems => ParticleSimulation.Live;

    public bool PlayOnAwake { get; set; } = true;

    public bool Loop { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds; a system that does not loop stops emitting after one.</summary>
    public float Duration
    {
        get => m_Duration;
        set => m_Duration = float.IsNaN(value) ? MinDuration : Math.Max(MinDuration, value);
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleRange StartLifetime { get; set; } = 1f;

    public ParticleRange StartSpeed { get; set; } = 2f;

    public ParticleRange StartSize { get; set; } = 0.2f;

    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Multiple of Earth gravity pulling particles down the world's y axis.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Emission direction in the object's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/>.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles start within a sphere of this radius around the object.</summary>
    public float ShapeRadius { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Seed of the system's own generator; setting it restarts the generator.</summary>
    public uint RandomSeed
    {
        get => m_Seed;
        set
        {
            m_Seed = value;
            m_Random = new ParticleRandom(value);
        }
    }

    /// <summary>Capacity of the particle array; changing it clears the particles.</summary>
    public int MaxParticles
    {
        get => m_MaxParticles;
        set
        {
            int capacity = Math.Max(1, value);
            if (capacity == m_MaxParticles)
                return;
            m_MaxParticles = capacity;
            m_Particles = new Particle[capacity];
            m_Count = 0;
        }
    }

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/> (or the end of a cycle that does not loop).</summary>
    public bool IsPlaying => m_Emitting;

    public bool IsEmitting => m_Emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => m_Emitting || m_Count > 0;

    public int ParticleCount => m_Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => m_CycleTime;

    /// <summary>Starts emitting from the beginning of a cycle; a system already emitting goes on as it is.</summary>
    public void Play()
    {
        if (m_Emitting)
            return;
        m_Emitting = true;
        m_CycleTime = 0f;
        m_EmitDebt = 0f;
        m_CycleFresh = true;
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop() => m_Emitting = false;

    /// <summary>Removes every particle at once; emission goes on if it was on.</summary>
    public void Clear() => m_Count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        for (int i = 0; i < count && m_Count < m_Particles.Length; i++)
            Spawn();
    }

    /// <summary>The live particle <paramref name="index"/> (0 .. <see cref="ParticleCount"/> − 1) in world space.</summary>
    public ParticleView GetParticle(int index)
    {
        if ((uint)index >= (uint)m_Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No such live particle.");
        ref Particle p = ref m_Particles[index];
        float t = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        Vector3 position = SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);
        float size = p.Size * (1f + (EndSizeScale - 1f) * t);
        return new ParticleView(position, size, Color.Lerp(StartColor, EndColor, t));
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds: ages and moves particles, then emits.</summary>
    internal void Simulate(float deltaTime)
    {
        EnsureStorage();
        if (deltaTime <= 0f)
            return;
        Move(deltaTime);
        if (!m_Emitting)
            return;

        float from = m_CycleTime;
        float to = from + deltaTime;
        EmitOverTime(deltaTime);
        while (m_Emitting && to >= m_Duration)
        {
            EmitBursts(from, m_Duration);
            if (!Loop)
            {
                m_Emitting = false;
                m_CycleTime = m_Duration;
                return;
            }

            to -= m_Duration;
            from = 0f;
            m_CycleFresh = true;
        }

        EmitBursts(from, to);
        m_CycleTime = to;
    }

    protected internal override void OnEnable()
    {
        ParticleSimulation.Add(this);
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable()
    {
        ParticleSimulation.Remove(this);
        m_Emitting = false;
        m_Count = 0;
    }

    private void EnsureStorage()
    {
        if (m_Particles.Length != m_MaxParticles)
        {
            m_Particles = new Particle[m_MaxParticles];
            m_Count = 0;
        }
    }

    private void Move(float dt)
    {
        Vector3 gravity = new(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        int i = 0;
        while (i < m_Count)
        {
            ref Particle p = ref m_Particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to the renderer: fill the hole with the last particle.
                m_Particles[i] = m_Particles[--m_Count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        if (EmissionRate <= 0f)
            return;
        m_EmitDebt += EmissionRate * dt;
        int n = (int)m_EmitDebt;
        m_EmitDebt -= n;
        for (int i = 0; i < n && m_Count < m_Particles.Length; i++)
            Spawn();
    }

    /// <summary>Bursts timed in (from, to]; at the start of a cycle also those at its very start.</summary>
    private void EmitBursts(float from, float to)
    {
        bool inclusive = m_CycleFresh;
        m_CycleFresh = false;
        List<ParticleBurst> bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            float t = bursts[b].Time;
            if (t > to || t < from || (t == from && !inclusive))
                continue;
            for (int i = 0; i < bursts[b].Count && m_Count < m_Particles.Length; i++)
                Spawn();
        }
    }

    private void Spawn()
    {
        ref Particle p = ref m_Particles[m_Count++];
        p.Age = 0f;
        p.Lifetime = Math.Max(0.001f, StartLifetime.Pick(ref m_Random));
        p.Size = Math.Max(0f, StartSize.Pick(ref m_Random));
        Vector3 offset = ShapeRadius > 0f ? RandomInSphere() * ShapeRadius : Vector3.Zero;
        Vector3 velocity = RandomInCone() * StartSpeed.Pick(ref m_Random);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            Quaternion rotation = Transform.Rotation;
            p.Position = Transform.Position + Vector3.Transform(offset, rotation);
            p.Velocity = Vector3.Transform(velocity, rotation);
        }
        else
        {
            p.Position = offset;
            p.Velocity = velocity;
        }
    }

    private Vector3 RandomInCone()
    {
        Vector3 axis = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        float cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f);
        float cos = 1f - (1f - cosMax) * m_Random.NextFloat();
        float sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
        float phi = 2f * MathF.PI * m_Random.NextFloat();
        Vector3 helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(helper, axis));
        Vector3 v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    private Vector3 RandomInSphere()
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var candidate = new Vector3(m_Random.NextFloat() * 2f - 1f, m_Random.NextFloat() * 2f - 1f, m_Random.NextFloat() * 2f - 1f);
            if (candidate.LengthSquared() <= 1f)
                return candidate;
        }

        return Vector3.Zero;
    }
}
