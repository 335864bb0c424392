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

    // Room for a run's animated things from the start, so that the road's first minute grows nothing.
    private const int Room = 256;
    private readonly List<IAnimated> _live = new(Room);
    private readonly HashSet<IAnimated> _liveSet = new(Room);
    private readonly List<IAnimated> _iteration = new(Room);

    public override int Order => -100;

    public static void Add(IAnimated animated)
    {
        if (S.Instance is null)
        {
            S.Instance = new AnimationSystem();
            Runtime.AddSystem(S.Instance);
        }

        if (S.Instance._liveSet.Add(animated))
            S.Instance._live.Add(animated);
    }

    public static void Remove(IAnimated animated)
    {
        if (S.Instance is not null && S.Instance._liveSet.Remove(animated))
            S.Instance._live.Remove(animated);
    }

    public override void AfterUpdate()
    {
        // Events may enable or disable animators: walk a copy and skip those that left meanwhile.
        _iteration.Clear();
        _iteration.AddRange(_live);
        float dt = Timing.Time.DeltaTime;
        bool pose = Hosting.EngineInstance.Current.Presents;
        foreach (IAnimated animated in _iteration)
        {
            if (_liveSet.Contains(animated))
                animated.Advance(dt, pose);
        }
    }

    public override void Reset()
    {
        _live.Clear();
        _liveSet.Clear();
        _iteration.Clear();
    }
}
