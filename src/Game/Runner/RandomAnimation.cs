using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Runner;

/// <summary>On entering its state, picks one of several variants through an integer parameter.</summary>
public class RandomAnimation : StateMachineBehaviour
{
    public string parameter = string.Empty;
    public int count;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetInteger(parameter, GameRandom.Range(0, count));
}
