using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;
using KelvoChase.Game.Audio;

namespace KelvoChase.Game.Obstacles;

// The impact reaction's clip and sound, kept apart from the placement rules.
public abstract partial class Obstacle
{
    public AudioClip? impactedSound;

    private void PlayImpactReaction()
    {
        SimpleAnimation? clipPlayer = SceneObject.GetComponentInChildren<SimpleAnimation>();
        clipPlayer?.Play();

        AudioSource? audio = GetComponent<AudioSource>();
        if (audio is not null && impactedSound is not null)
        {
            // Heard from where the thing was struck, a little to the side when the rider clipped it changing lanes.
            audio.Stop();
            audio.Loop = false;
            audio.Spatial = true;
            SoundVariety.Play(audio, impactedSound);
        }
    }
}
