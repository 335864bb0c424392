namespace KelvoChase.Engine.Animation;

/// <summary>A state of a layer: the clip it plays, how fast, its transitions and its behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> m_Transitions = new();
    private readonly List<StateMachineBehaviour> m_Behaviours = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorStateTransition> Transitions => m_Transitions;

    public IReadOnlyList<StateMachineBehaviour> Behaviours => m_Behaviours;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var transition = new AnimatorStateTransition(destination);
        m_Transitions.Add(transition);
        return transition;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new() => AddBehaviour(new T());

    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        m_Behaviours.Add(behaviour);
        return behaviour;
    }

    public override string ToString() => Name;
}
