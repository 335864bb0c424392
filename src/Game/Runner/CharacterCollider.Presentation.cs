using System.Numerics;
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Game.Audio;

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

    /// <summary>A pickup is heard a little to the side it was caught on (a coin pulled in by the magnet, one taken mid lane change).</summary>
    private void PlayCoinSound(Vector3 at) => SoundVariety.PlayOneShot(audio, coinSound, at);

    private void PlayPremiumSound(Vector3 at) => SoundVariety.PlayOneShot(audio, premiumSound, at);

    /// <summary>The hit's sound, and the music ducks under it.</summary>
    private void PlayHitSound()
    {
        SoundVariety.PlayOneShot(audio, controller?.character?.hitSound);
        MusicPlayer.instance?.OnRiderHit();
    }

    /// <summary>The crash's sound, and the music marks the lost run.</summary>
    private void PlayDeathSound()
    {
        PlayOnce(controller?.character?.deathSound);
        MusicPlayer.instance?.OnRunLost();
    }

    private void SetHitTrigger() => controller?.character?.animator?.SetTrigger(s_HitHash);

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null)
            audio?.PlayOneShot(clip);
    }
}
