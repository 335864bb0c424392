namespace KelvoChase.Engine.Animation;

/// <summary>
/// Logic attached to an animator state, told when the state is entered and left. A behaviour
/// belongs to the controller, so one instance serves every animator that uses the controller:
/// keep per-animator data on the animator's object, not in fields here.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Each frame the state is current, after it has advanced.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
