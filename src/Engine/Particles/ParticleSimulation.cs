using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Particles;

/// <summary>Steps every live particle system once per frame in game time, after the updates and animation events.</summary>
internal sealed class ParticleSimulation : EngineSystem
{
    private static ParticleSimulation? s_Instance;
    private readonly List<ParticleSystem> m_Live = new();
    private readonly List<ParticleSystem> m_Iteration = new();

    public static IReadOnlyList<ParticleSystem> Live => s_Instance?.m_Live ?? (IReadOnlyList<ParticleSystem>)Array.Empty<ParticleSystem>();

    public override int Order => 50;

    public static void Add(ParticleSystem system)
    {
        if (s_Instance is null)
        {
            s_Instance = new ParticleSimulation();
            Runtime.AddSystem(s_Instance);
        }

        if (!s_Instance.m_Live.Contains(system))
            s_Instance.m_Live.Add(system);
    }

    public static void Remove(ParticleSystem system) => s_Instance?.m_Live.Remove(system);

    public override void AfterUpdate()
    {
        m_Iteration.Clear();
        m_Iteration.AddRange(m_Live);
        float dt = Timing.Time.DeltaTime;
        foreach (ParticleSystem system in m_Iteration)
        {
            if (!system.IsDestroyed && system.IsActiveAndEnabled)
                system.Simulate(dt);
        }
    }

    public override void Reset()
    {
        m_Live.Clear();
        m_Iteration.Clear();
    }
}
