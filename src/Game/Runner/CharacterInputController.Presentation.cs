using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Game.Audio;

namespace KelvoChase.Game.Runner;

// Animation and sound of the rider; kept apart from the movement rules.
public partial class CharacterInputController
{
    private static readonly int s_DeadHash = Animator.StringToHash(AnimationParameter.Dead);
    private static readonly int s_RunStartHash = Animator.StringToHash(AnimationParameter.RunStart);
    private static readonly int s_MovingHash = Animator.StringToHash(AnimationParameter.Moving);
    private static readonly int s_JumpingHash = Animator.StringToHash(AnimationParameter.Jumping);
    private static readonly int s_JumpingSpeedHash = Animator.StringToHash(AnimationParameter.JumpSpeed);
    private static readonly int s_SlidingHash = Animator.StringToHash(AnimationParameter.Sliding);

    public AudioClip? slideSound;
    public AudioClip? powerUpUseSound;
    public AudioSource? powerupSource;

    protected AudioSource? m_Audio;

    private Animator? CharacterAnimator => character is { IsDestroyed: false } c ? c.animator : null;

    private void InitSound() => m_Audio = GetComponent<AudioSource>();

    /// <summary>
    /// The jump's whoosh, for a jump only: the speed recovery after a hit asks for it too, and a
    /// whoosh a second after a crash with the rider on the ground would be heard as a jump that
    /// never happened.
    /// </summary>
    public void PlayJumpSound()
    {
        if (m_Jumping && character?.jumpSound is { } clip)
            SoundVariety.PlayOneShot(m_Audio, clip);
    }

    private void PlaySlideSound()
    {
        if (slideSound is not null)
            SoundVariety.PlayOneShot(m_Audio, slideSound);
    }

    private void PlayPowerUpUseSound()
    {
        if (powerUpUseSound is not null)
            SoundVariety.PlayOneShot(characterCollider?.audio, powerUpUseSound);
    }

    private void SetAnimatorBool(string name, bool value) => CharacterAnimator?.SetBool(HashOf(name), value);

    private void SetAnimatorFloat(string name, float value) => CharacterAnimator?.SetFloat(HashOf(name), value);

    private void PlayAnimatorState(string name) => CharacterAnimator?.Play(HashOf(name));

    /// <summary>Marks the rider dead for the animations (the run is lost).</summary>
    public void SetDead(bool dead) => SetAnimatorBool(AnimationParameter.Dead, dead);

    /// <summary>Silences the power-up sound.</summary>
    public void StopPowerupSound() => powerupSource?.Stop();

    private static int HashOf(string name) => name switch
    {
        AnimationParameter.Dead => s_DeadHash,
        AnimationParameter.RunStart => s_RunStartHash,
        AnimationParameter.Moving => s_MovingHash,
        AnimationParameter.Jumping => s_JumpingHash,
        AnimationParameter.JumpSpeed => s_JumpingSpeedHash,
        AnimationParameter.Sliding => s_SlidingHash,
        _ => Animator.StringToHash(name),
    };
}
