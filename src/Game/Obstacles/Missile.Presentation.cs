using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Obstacles;

public partial class Missile
{
    private static readonly int s_DeathHash = Animator.StringToHash("Death");
    private static readonly int s_RunHash = Animator.StringToHash("Run");

    public Animator? animator;
    public AudioClip[] movingSound = Array.Empty<AudioClip>();

    protected AudioSource? m_Audio;

    protected override void Awake() => m_Audio = GetComponent<AudioSource>();

    private void Launch()
    {
        animator?.SetTrigger(s_RunHash);
        if (m_Audio is not null && movingSound.Length > 0)
        {
            m_Audio.Clip = movingSound[GameRandom.Range(0, movingSound.Length)];
            m_Audio.Play();
            m_Audio.Loop = true;
        }
    }

    private void SetDeathTrigger() => animator?.SetTrigger(s_DeathHash);
}
