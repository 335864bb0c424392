/*
 * Runs the patroller's animation and sound: Setup starts the loop, then passes the drawn sweep
 * time to MatchWalkCycle, and Impacted ends with the death trigger.
 */
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Obstacles;

public partial class PatrollingObstacle
{
    private static readonly int s_SpeedRatioHash = Animator.StringToHash("SpeedRatio");
    private static readonly int s_DeadHash = Animator.StringToHash("Dead");

    public Animator? animator;
    public AudioClip[] patrollingSound = Array.Empty<AudioClip>();

    protected AudioSource? m_Audio;

    private void StartPatrolSound()
    {
        m_Audio = GetComponent<AudioSource>();
        LoopSounds.PlayOne(m_Audio, patrollingSound);
    }

    private void MatchWalkCycle(float period)
    {
        if (animator is null)
            return;
        float clipLength = animator.GetCurrentClipLength(0);
        // The period is one sweep there and back; a 1 s clip over 4 s gives a ratio of 0.25.
        animator.SetFloat(s_SpeedRatioHash, clipLength / period);
    }

    private void SetDeadTrigger() => animator?.SetTrigger(s_DeadHash);
}
