using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Particles;

/// <summary>Steps every live particle system once per frame in game time, after the updates and animation events.</summary>
internal sealed class ParticleSimulation : EngineSystem
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal ParticleSimulation? Instance;
    }

    private static State S => Hosting.EngineInstance.Current.Particles;

    private readonly List<ParticleSystem> m_Live = new();
    private readonly List<ParticleSystem> m_Iteration = new();

    public static IReadOnlyList<ParticleSystem> Live => S.Instance?.m_Live ?? (IReadOnlyList<ParticleSystem>)Array.Empty<ParticleSystem>();

    public override int Order => 50;

    public static void Add(ParticleSystem system)
    {
        if (S.Instance is null)
        {
            S.Instance = new ParticleSimulation();
            Runtime.AddSystem(S.Instance);
        }

        if (!S.Instance.m_Live.Contains(system))
            S.Instance.m_Live.Add(system);
    }

    public static void Remove(ParticleSystem system) => S.Instance?.m_Live.Remove(system);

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
