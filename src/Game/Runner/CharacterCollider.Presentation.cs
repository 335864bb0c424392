using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Runner;

// Sounds and the hit animation of the rider's body.
public partial class CharacterCollider
{
    private static readonly int s_HitHash = Animator.StringToHash(AnimationParameter.Hit);

    public AudioClip? coinSound;
    public AudioClip? premiumSound;

    protected AudioSource? m_Audio;

    public AudioSource? audio => m_Audio ??= GetComponent<AudioSource>();

    /// <summary>The rider's body is where the world is heard from: the obstacles' sounds pan with the lane it rides in.</summary>
    private void InitSound()
    {
        m_Audio = GetComponent<AudioSource>();
        if (GetComponent<AudioListener>() is null)
            SceneObject.AddComponent<AudioListener>();
    }

    private void PlayCoinSound() => PlayOnce(coinSound);

    private void PlayPremiumSound() => PlayOnce(premiumSound);

    private void PlayHitSound() => PlayOnce(controller?.character?.hitSound);

    private void PlayDeathSound() => PlayOnce(controller?.character?.deathSound);

    private void SetHitTrigger() => controller?.character?.animator?.SetTrigger(s_HitHash);

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null)
            audio?.PlayOneShot(clip);
    }
}
