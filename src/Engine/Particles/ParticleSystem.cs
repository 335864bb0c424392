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
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 256;
    private float _duration = 5f;
    private float _cycleTime;
    private float _emitDebt;
    private bool _emitting;
    private bool _cycleFresh;
    private uint _seed = 0x1234567u;
    private ParticleRandom _random = new(0x1234567u);

    /// <summary>Every enabled particle system, for the renderer.</summary>
    public static IReadOnlyList<ParticleSystem> LiveSystems => ParticleSimulation.Live;

    public bool PlayOnAwake { get; set; } = true;

    public bool Loop { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds; a system that does not loop stops emitting after one.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsNaN(value) ? MinDuration : Math.Max(MinDuration, value);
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
        get => _seed;
        set
        {
            _seed = value;
            _random = new ParticleRandom(value);
        }
    }

    /// <summary>Capacity of the particle array; changing it clears the particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int capacity = Math.Max(1, value);
            if (capacity == _maxParticles)
                return;
            _maxParticles = capacity;
            _particles = new Particle[capacity];
            _count = 0;
        }
    }

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/> (or the end of a cycle that does not loop).</summary>
    public bool IsPlaying => _emitting;

    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    /// <summary>Starts emitting from the beginning of a cycle; a system already emitting goes on as it is.</summary>
    public void Play()
    {
        if (_emitting)
            return;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _cycleFresh = true;
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every particle at once; emission goes on if it was on.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        for (int i = 0; i < count && _count < _particles.Length; i++)
            Spawn();
    }

    /// <summary>The live particle <paramref name="index"/> (0 .. <see cref="ParticleCount"/> − 1) in world space.</summary>
    public ParticleView GetParticle(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No such live particle.");
        ref Particle p = ref _particles[index];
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
        if (!_emitting)
            return;

        float from = _cycleTime;
        float to = from + deltaTime;
        EmitOverTime(deltaTime);
        while (_emitting && to >= _duration)
        {
            EmitBursts(from, _duration);
            if (!Loop)
            {
                _emitting = false;
                _cycleTime = _duration;
                return;
            }

            to -= _duration;
            from = 0f;
            _cycleFresh = true;
        }

        EmitBursts(from, to);
        _cycleTime = to;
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
        _emitting = false;
        _count = 0;
    }

    private void EnsureStorage()
    {
        if (_particles.Length != _maxParticles)
        {
            _particles = new Particle[_maxParticles];
            _count = 0;
        }
    }

    private void Move(float dt)
    {
        Vector3 gravity = new(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to the renderer: fill the hole with the last particle.
                _particles[i] = _particles[--_count];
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
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        for (int i = 0; i < n && _count < _particles.Length; i++)
            Spawn();
    }

    /// <summary>Bursts timed in (from, to]; at the start of a cycle also those at its very start.</summary>
    private void EmitBursts(float from, float to)
    {
        bool inclusive = _cycleFresh;
        _cycleFresh = false;
        List<ParticleBurst> bursts = Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            float t = bursts[b].Time;
            if (t > to || t < from || (t == from && !inclusive))
                continue;
            for (int i = 0; i < bursts[b].Count && _count < _particles.Length; i++)
                Spawn();
        }
    }

    private void Spawn()
    {
        ref Particle p = ref _particles[_count++];
        p.Age = 0f;
        p.Lifetime = Math.Max(0.001f, StartLifetime.Pick(ref _random));
        p.Size = Math.Max(0f, StartSize.Pick(ref _random));
        Vector3 offset = ShapeRadius > 0f ? RandomInSphere() * ShapeRadius : Vector3.Zero;
        Vector3 velocity = RandomInCone() * StartSpeed.Pick(ref _random);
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
        float cos = 1f - (1f - cosMax) * _random.NextFloat();
        float sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
        float phi = 2f * MathF.PI * _random.NextFloat();
        Vector3 helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(helper, axis));
        Vector3 v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    private Vector3 RandomInSphere()
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var candidate = new Vector3(_random.NextFloat() * 2f - 1f, _random.NextFloat() * 2f - 1f, _random.NextFloat() * 2f - 1f);
            if (candidate.LengthSquared() <= 1f)
                return candidate;
        }

        return Vector3.Zero;
    }
}
