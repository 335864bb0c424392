namespace KelvoChase.Engine.Animation;

/// <summary>One state machine of a controller. Later layers write their poses over earlier ones.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyStateTransitions = new();

    internal AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state entered when the animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions checked from whatever state is current, before the state's own.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyStateTransitions;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(Animator.StringToHash(name)) is not null)
            throw new ArgumentException($"The layer {Name} already has a state {name}.", nameof(name));
        var state = new AnimatorState(name, clip);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var transition = new AnimatorStateTransition(destination);
        _anyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (AnimatorState state in _states)
        {
            if (state.NameHash == nameHash)
                return state;
        }

        return null;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));
}
