using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Timing;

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
        if (m_Audio is not null && patrollingSound.Length > 0)
        {
            m_Audio.Loop = true;
            m_Audio.Clip = patrollingSound[GameRandom.Range(0, patrollingSound.Length)];
            m_Audio.Play();
        }
    }

    private void MatchWalkCycle(float period)
    {
        if (animator is null)
            return;
        float clipLength = animator.GetCurrentClipLength(0);
        animator.SetFloat(s_SpeedRatioHash, clipLength / period);
    }

    private void SetDeadTrigger() => animator?.SetTrigger(s_DeadHash);
}
