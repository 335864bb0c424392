using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Animation;

/// <summary>
/// Advances every live animator and clip player once per frame, after all Updates, so that
/// parameters set in Update take effect in the same frame and events land before the frame tasks.
/// </summary>
internal sealed class AnimationSystem : EngineSystem
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal AnimationSystem? Instance;
    }

    private static State S => Hosting.EngineInstance.Current.Animation;

    private readonly List<IAnimated> m_Live = new();
    private readonly HashSet<IAnimated> m_LiveSet = new();
    private readonly List<IAnimated> m_Iteration = new();

    public override int Order => -100;

    public static void Add(IAnimated animated)
    {
        if (S.Instance is null)
        {
            S.Instance = new AnimationSystem();
            Runtime.AddSystem(S.Instance);
        }

        if (S.Instance.m_LiveSet.Add(animated))
            S.Instance.m_Live.Add(animated);
    }

    public static void Remove(IAnimated animated)
    {
        if (S.Instance is not null && S.Instance.m_LiveSet.Remove(animated))
            S.Instance.m_Live.Remove(animated);
    }

    public override void AfterUpdate()
    {
        // Events may enable or disable animators: walk a copy and skip those that left meanwhile.
        m_Iteration.Clear();
        m_Iteration.AddRange(m_Live);
        float dt = Timing.Time.DeltaTime;
        foreach (IAnimated animated in m_Iteration)
        {
            if (m_LiveSet.Contains(animated))
                animated.Advance(dt);
        }
    }

    public override void Reset()
    {
        m_Live.Clear();
        m_LiveSet.Clear();
        m_Iteration.Clear();
    }
}
