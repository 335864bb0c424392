namespace KelvoChase.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state) into <see cref="Destination"/>: taken on the first
/// frame on which every condition holds and, with <see cref="HasExitTime"/>, the state's normalized
/// time has reached <see cref="ExitTime"/>. A transition with neither is never taken. The switch is
/// immediate; <see cref="Duration"/> is kept for authoring but no crossfade is done.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = the end of its first pass).</summary>
    public float ExitTime { get; set; } = 1f;

    public float Duration { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to. Off by default, so a held bool does not restart the state every frame.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Sets an exit time (normalized); returns this transition for chaining.</summary>
    public AnimatorStateTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}
