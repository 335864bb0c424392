/*
 * Gives the missile its animation and sound: the flight code calls Launch as the flight begins and
 * SetDeathTrigger after the shared impact reaction.
 */
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;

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
        // Without an animator or clips the missile still flies.
        animator?.SetTrigger(s_RunHash);
        LoopSounds.PlayOne(m_Audio, movingSound);
    }

    private void SetDeathTrigger() => animator?.SetTrigger(s_DeathHash);
}
