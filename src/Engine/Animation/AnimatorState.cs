/*
 * Describes one state for the Animator, which each frame reads its speed, calls its behaviours and
 * then tests its transitions in the order they were added, taking the first that holds.
 */
namespace KelvoChase.Engine.Animation;

/// <summary>A state of a layer: the clip it plays, how fast, its transitions and its behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<StateMachineBehaviour> _behaviours = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>
    /// Handed to the player on entering the state, so a replacement set while the state plays is
    /// heard of at the next entry.
    /// </summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>
    /// Read every frame and multiplied by the animator's speed; a negative product counts as 0 and
    /// holds the clip still.
    /// </summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    public IReadOnlyList<StateMachineBehaviour> Behaviours => _behaviours;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var transition = new AnimatorStateTransition(destination);
        _transitions.Add(transition);
        return transition;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new() => AddBehaviour(new T());

    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        // One instance serves every animator of the controller, so fields kept in it are shared
        // between them.
        _behaviours.Add(behaviour);
        return behaviour;
    }

    public override string ToString() => Name;
}
