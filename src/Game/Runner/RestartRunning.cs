using KelvoChase.Engine.Animation;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Runner;

/// <summary>On the hit state: when the hit animation ends, the run moves again unless the rider is dead.</summary>
public class RestartRunning : StateMachineBehaviour
{
    private static readonly int s_DeadHash = Animator.StringToHash(AnimationParameter.Dead);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetBool(s_DeadHash))
            return;
        TrackManager.instance?.StartMove();
    }
}
