/*
 * Plays a power-up's sound on the rider's single shared source, and reads from an effect's
 * particle system whether it loops and how long it lasts, which decides who releases it.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Particles;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Powerups;

// The activation sound and effect of a power-up.
public abstract partial class Consumable
{
    public AudioClip? activatedSound;

    protected bool HasActivatedSound => activatedSound is not null;

    protected void StartActivatedSound(IPowerupRider c)
    {
        if (activatedSound is null || c.powerupSource is null)
            return;
        c.powerupSource.Clip = activatedSound;
        c.powerupSource.Play();
    }

    private void StopActivatedSound(IPowerupRider c)
    {
        // Another power-up may have put its own clip on the source since; that one plays on.
        if (activatedSound is not null && c.powerupSource is { } source && source.Clip == activatedSound && source.IsPlaying)
            source.Stop();
    }

    /// <summary>
    /// An effect without a particle system counts as looping, so Ended releases it rather than the
    /// timed Release.
    /// </summary>
    private static bool EffectLoops(SceneObject effect) => effect.GetComponentInChildren<ParticleSystem>(includeInactive: true)?.Loop ?? true;

    private static float EffectDuration(SceneObject effect) => effect.GetComponentInChildren<ParticleSystem>(includeInactive: true)?.Duration ?? 1f;
}
