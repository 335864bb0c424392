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

    // Room for every sparkle of a run from the start: a streak of coins makes many live at once.
    private const int Room = 64;
    private readonly List<ParticleSystem> _live = new(Room);
    private readonly List<ParticleSystem> _iteration = new(Room);

    public static IReadOnlyList<ParticleSystem> Live => S.Instance?._live ?? (IReadOnlyList<ParticleSystem>)Array.Empty<ParticleSystem>();

    public override int Order => 50;

    public static void Add(ParticleSystem system)
    {
        if (S.Instance is null)
        {
            S.Instance = new ParticleSimulation();
            Runtime.AddSystem(S.Instance);
        }

        if (!S.Instance._live.Contains(system))
            S.Instance._live.Add(system);
    }

    public static void Remove(ParticleSystem system) => S.Instance?._live.Remove(system);

    public override void AfterUpdate()
    {
        // Particles are only ever looked at: nothing is simulated for a session that draws nothing.
        if (!Hosting.EngineInstance.Current.Presents)
            return;
        _iteration.Clear();
        _iteration.AddRange(_live);
        float dt = Timing.Time.DeltaTime;
        foreach (ParticleSystem system in _iteration)
        {
            if (!system.IsDestroyed && system.IsActiveAndEnabled)
                system.Simulate(dt);
        }
    }

    public override void Reset()
    {
        _live.Clear();
        _iteration.Clear();
    }
}
