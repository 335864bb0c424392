using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Audio;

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
            audio.Stop();
            audio.Loop = false;
            audio.Clip = impactedSound;
            audio.Play();
        }
    }
}
